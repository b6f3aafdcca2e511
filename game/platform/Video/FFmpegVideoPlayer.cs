using RozOvudu.Engine;

namespace RozOvudu.Platform.Video;

public enum VideoSource
{
    VideoClip,
    Url,
}

/// <summary>Where decoded pictures go: into <see cref="FFmpegVideoPlayer.texture"/>, or nowhere (only the video's facts are read).</summary>
public enum VideoRenderMode
{
    Texture,
    None,
}

public enum VideoAudioOutputMode
{
    None,
    AudioSource,
    Direct,
}

/// <summary>A video file shipped with the game (under assets/) or anywhere on disk, by name.</summary>
public sealed class VideoClip
{
    public string name = "";

    /// <summary>The file: a path inside assets/, or a full path.</summary>
    public string originalPath = "";

    public VideoClip()
    {
    }

    public VideoClip(string path)
    {
        originalPath = path;
        name = Path.GetFileNameWithoutExtension(path);
    }

    internal string Resolve() => Path.IsPathRooted(originalPath) ? originalPath : Path.Combine(AppContext.BaseDirectory, "assets", originalPath);
}

/// <summary>
/// The video component: plays one source (a clip or an address) through the video tool into a
/// texture, on the real-time clock. The first sound track plays through the audio source it is
/// routed to (videos up to <see cref="MaxSoundSeconds"/> long; longer ones play without sound, as
/// their sound would take too much memory). Errors are reported through
/// <see cref="errorReceived"/>, never thrown. Main thread only; the decoding runs beside it.
/// </summary>
public sealed class FFmpegVideoPlayer : MonoBehaviour
{
    /// <summary>Decoded pictures are scaled down to fit this size; the interface never shows more.</summary>
    public const int MaxWidth = 1280, MaxHeight = 720;

    /// <summary>The longest video whose sound is decoded (the whole track is held in memory).</summary>
    public const double MaxSoundSeconds = 300;

    private const int SoundRate = 44100;

    private VideoSource sourceField = VideoSource.VideoClip;
    private string urlField = "";
    private VideoClip? clipField;

    public bool isLooping;
    public bool sendFrameReadyEvents;
    public VideoRenderMode renderMode = VideoRenderMode.Texture;
    public VideoAudioOutputMode audioOutputMode = VideoAudioOutputMode.Direct;
    public ushort controlledAudioTrackCount;
    private readonly Dictionary<ushort, AudioSource?> audioTargets = new();
    private readonly HashSet<ushort> enabledTracks = new();

    public event Action<FFmpegVideoPlayer>? prepareCompleted;
    public event Action<FFmpegVideoPlayer>? started;
    public event Action<FFmpegVideoPlayer>? loopPointReached;
    public event Action<FFmpegVideoPlayer, string>? errorReceived;
    public event Action<FFmpegVideoPlayer, long>? frameReady;

    private MediaSource media;
    private MediaInfo? info;
    private VideoDecoder? decoder;
    private int generation;
    private bool preparing, prepared, playing, playRequested, needPicture, failureReported;
    private double clock;
    private long pendingFrame;
    private long shownFrame = -1;
    private double shownTime;
    private Texture2D? picture;
    private bool hasPicture;
    private AudioClip? sound;
    private AudioSource? soundPlayingOn;

    public VideoSource source
    {
        get => sourceField;
        set
        {
            if (value == sourceField) return;
            Stop();
            sourceField = value;
        }
    }

    public string url
    {
        get => urlField;
        set
        {
            value ??= "";
            if (value == urlField) return;
            Stop();
            urlField = value;
        }
    }

    public VideoClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(value, clipField)) return;
            Stop();
            clipField = value;
        }
    }

    public void SetSource(VideoSource value) => source = value;
    public void SetUrl(string value) => url = value;
    public void SetClip(VideoClip? value) => clip = value;

    public bool isPrepared => prepared;
    public bool isPlaying => playing;
    public bool isPaused => prepared && !playing;

    /// <summary>Setting the time or frame works at any moment (before the start it sets where playing begins).</summary>
    public bool canSetTime => true;

    public double length => info?.Duration ?? 0;
    public float frameRate => (float)(info?.FrameRate ?? 0);
    public ulong frameCount => (ulong)Math.Max(0, info?.FrameCount ?? 0);
    public uint width => (uint)(info?.Width ?? 0);
    public uint height => (uint)(info?.Height ?? 0);

    /// <summary>The picture shown, null until the first one arrived (and after Stop).</summary>
    public Texture2D? texture => hasPicture ? picture : null;

    /// <summary>The position in seconds.</summary>
    public double time
    {
        get
        {
            if (!prepared) return info != null && info.FrameRate > 0 ? pendingFrame / info.FrameRate : 0;
            if (playing && !needPicture) return Math.Min(clock, Math.Max(length, shownTime));
            return shownTime;
        }
        set
        {
            double fps = info?.FrameRate ?? 0;
            if (fps <= 0)
            {
                pendingSeconds = Math.Max(0, value);
                if (!prepared) return;
            }
            SeekFrame((long)Math.Round(Math.Max(0, value) * (fps > 0 ? fps : 30)));
        }
    }

    private double? pendingSeconds;

    /// <summary>The index of the picture shown (from 0); setting it jumps there.</summary>
    public long frame
    {
        get => prepared ? Math.Max(0, shownFrame) : pendingFrame;
        set => SeekFrame(Math.Max(0, value));
    }

    public void SetTargetAudioSource(ushort track, AudioSource? target) => audioTargets[track] = target;
    public AudioSource? GetTargetAudioSource(ushort track) => audioTargets.GetValueOrDefault(track);

    public void EnableAudioTrack(ushort track, bool on)
    {
        if (on) enabledTracks.Add(track);
        else enabledTracks.Remove(track);
    }

    public bool IsAudioTrackEnabled(ushort track) => enabledTracks.Contains(track);

    /// <summary>The first audio track to one audio source (the settings are kept; the sound is not played).</summary>
    public void RouteFirstTrackTo(AudioSource? target)
    {
        audioOutputMode = VideoAudioOutputMode.AudioSource;
        controlledAudioTrackCount = 1;
        SetTargetAudioSource(0, target);
        EnableAudioTrack(0, true);
    }

    /// <summary>Opens the source and reads its facts; <see cref="prepareCompleted"/> follows, or <see cref="errorReceived"/>.</summary>
    public void Prepare()
    {
        if (prepared || preparing) return;
        preparing = true;
        failureReported = false;
        int gen = ++generation;
        string? input = sourceField == VideoSource.Url ? urlField : clipField?.Resolve();
        if (!MediaSource.TryResolve(input, out var m, out var error))
        {
            MainThread.Post(() => Failed(gen, error));
            return;
        }
        media = m;
        Task.Run(() =>
        {
            var probed = FFmpegTools.Probe(m, out var why);
            MainThread.Post(() =>
            {
                if (probed == null) Failed(gen, why);
                else Ready(gen, probed);
            });
        });
    }

    private void Failed(int gen, string error)
    {
        if (gen != generation || !this.Alive()) return;
        preparing = false;
        playRequested = false;
        Report(error);
    }

    private void Report(string error)
    {
        if (failureReported) return;
        failureReported = true;
        errorReceived?.Invoke(this, error);
    }

    private void Ready(int gen, MediaInfo probed)
    {
        if (gen != generation || !this.Alive()) return;
        preparing = false;
        prepared = true;
        info = probed;
        if (pendingSeconds is { } s)
        {
            pendingFrame = (long)Math.Round(s * probed.FrameRate);
            pendingSeconds = null;
        }
        StartDecoder(pendingFrame);
        if (probed.HasAudio && probed.Duration is > 0 and <= MaxSoundSeconds && SoundTarget != null) LoadSound(gen, media);
        prepareCompleted?.Invoke(this);
        if (!prepared || gen != generation) return;
        if (playRequested) BeginPlaying();
    }

    /// <summary>Where the sound goes: the audio source of track 0, when the sound is routed to one and the track is on.</summary>
    private AudioSource? SoundTarget =>
        audioOutputMode == VideoAudioOutputMode.AudioSource && enabledTracks.Contains(0) && audioTargets.GetValueOrDefault((ushort)0) is { } a && a.Alive() ? a : null;

    private void LoadSound(int gen, MediaSource m)
    {
        Task.Run(() =>
        {
            var samples = DecodeSound(m);
            MainThread.Post(() =>
            {
                if (gen != generation || !this.Alive() || samples == null || samples.Length == 0) return;
                sound = AudioClip.Create("video sound", samples, 1, SoundRate);
            });
        });
    }

    /// <summary>The first sound track as mono samples, or null when it cannot be read (the video then plays silent).</summary>
    private static float[]? DecodeSound(MediaSource m)
    {
        var args = new[]
        {
            "-hide_banner", "-nostdin", "-loglevel", "error", "-protocol_whitelist", m.Protocols, "-i", m.Argument,
            "-map", "0:a:0", "-vn", "-ac", "1", "-ar", SoundRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1",
        };
        try
        {
            using var p = System.Diagnostics.Process.Start(FFmpegTools.StartInfo(FFmpegTools.FFmpegPath, args));
            if (p == null) return null;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            using var bytes = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(bytes);
            p.WaitForExit();
            if (p.ExitCode != 0) return null;
            var raw = bytes.GetBuffer().AsSpan(0, (int)bytes.Length & ~3);
            return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw).ToArray();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Keeps the sound with the picture: playing while the picture plays, at the picture's time.</summary>
    private void SyncSound()
    {
        var target = SoundTarget;
        if (target == null || sound == null)
        {
            StopSound();
            return;
        }
        if (target.clip != sound) target.clip = sound;
        soundPlayingOn = target;
        if (playing && !needPicture)
        {
            if (target.isPaused) target.UnPause();
            else if (!target.isPlaying)
            {
                if (clock >= sound.length) return;
                target.Play();
            }
            if (Math.Abs(target.time - clock) > 0.2) target.time = (float)clock;
        }
        else if (target.isPlaying)
        {
            target.Pause();
        }
    }

    private void StopSound()
    {
        if (soundPlayingOn.Alive() && soundPlayingOn!.clip == sound && sound != null)
        {
            soundPlayingOn.Stop();
            soundPlayingOn.clip = null;
        }
        soundPlayingOn = null;
    }

    private const double SeekHoldSeconds = 2;
    private long? deferredSeek;
    private double seekStartedAt = double.NegativeInfinity;

    private void StartDecoder(long startFrame)
    {
        deferredSeek = null;
        seekStartedAt = Time.realtimeSinceStartupAsDouble;
        decoder?.Dispose();
        if (info == null) return;
        if (info.FrameCount > 0) startFrame = Math.Min(startFrame, info.FrameCount - 1);
        var (w, h) = OutputSize(info.Width, info.Height);
        decoder = new VideoDecoder(media, w, h, info.FrameRate, Math.Max(0, startFrame));
        clock = decoder.FirstIndex / decoder.FrameRate;
        needPicture = true;
    }

    /// <summary>The decoded size: the video's own, scaled down to fit the largest shown size, in even numbers.</summary>
    public static (int w, int h) OutputSize(int w, int h)
    {
        w = Math.Max(2, w);
        h = Math.Max(2, h);
        double k = Math.Min(1.0, Math.Min(MaxWidth / (double)w, MaxHeight / (double)h));
        int ow = Math.Max(2, (int)Math.Round(w * k / 2) * 2);
        int oh = Math.Max(2, (int)Math.Round(h * k / 2) * 2);
        return (ow, oh);
    }

    private void BeginPlaying()
    {
        if (playing) return;
        playing = true;
        started?.Invoke(this);
    }

    public void Play()
    {
        if (!prepared)
        {
            playRequested = true;
            Prepare();
            return;
        }
        // Playing again after the end starts over.
        if (decoder == null || (decoder.Finished && !needPicture && clock >= EndTime())) SeekFrame(0);
        BeginPlaying();
    }

    public void Pause()
    {
        if (!prepared)
        {
            playRequested = false;
            Prepare();
            return;
        }
        playing = false;
    }

    /// <summary>Ends playing and decoding; the picture goes, the position returns to the start.</summary>
    public void Stop()
    {
        generation++;
        decoder?.Dispose();
        decoder = null;
        preparing = prepared = playing = playRequested = needPicture = false;
        pendingFrame = 0;
        pendingSeconds = null;
        deferredSeek = null;
        shownFrame = -1;
        shownTime = 0;
        clock = 0;
        hasPicture = false;
        info = null;
        StopSound();
        sound = null;
    }

    private void SeekFrame(long index)
    {
        if (!prepared)
        {
            pendingFrame = index;
            return;
        }
        if (info!.FrameCount > 0) index = Math.Min(index, info.FrameCount - 1);
        // Already on its way there (or shown while paused): nothing to restart.
        if (decoder != null && ((needPicture && decoder.FirstIndex == index) || (!playing && !needPicture && shownFrame == index)))
        {
            deferredSeek = null;
            return;
        }
        // While a seek still waits for its picture, a scrub's stream of new targets is held back
        // (the latest kept) until that picture is in, so every seek shows something instead of
        // each restarting the one before; a seek that takes too long gives way.
        if (decoder != null && needPicture && Time.realtimeSinceStartupAsDouble - seekStartedAt < SeekHoldSeconds)
        {
            deferredSeek = index;
            return;
        }
        StartDecoder(index);
    }

    private double EndTime()
    {
        if (decoder == null || info == null) return 0;
        double lastShown = shownFrame >= 0 ? (shownFrame + 1) / decoder.FrameRate : 0;
        return Math.Max(lastShown, 0);
    }

    protected override void Update()
    {
        if (!prepared || decoder == null) return;
        if (deferredSeek is { } held && (!needPicture || Time.realtimeSinceStartupAsDouble - seekStartedAt >= SeekHoldSeconds)) StartDecoder(held);
        var d = decoder;
        DecodedFrame? show = null;
        if (needPicture)
        {
            if (d.Take(out var first))
            {
                show = first;
                needPicture = false;
                clock = first.Time;
            }
        }
        else if (playing)
        {
            clock += Time.unscaledDeltaTime;
            while (d.Peek is { } next && next.Time <= clock + 1e-6)
            {
                if (show != null) d.Recycle(show);
                d.Take(out show);
            }
            // Waiting for pictures (a slow source) holds the clock, so nothing is skipped.
            if (show == null && d.Peek == null && !d.Finished)
                clock = Math.Min(clock, shownTime + 1 / d.FrameRate);
        }
        if (show != null) Show(d, show);
        if (d.Failure is { } failure)
        {
            Report(failure);
            if (d.Produced == 0)
            {
                playing = false;
                decoder = null;
                d.Dispose();
                return;
            }
        }
        if (playing && !needPicture && d.Finished && clock >= EndTime()) ReachedEnd();
        if (decoder != null) SyncSound();
    }

    private void Show(VideoDecoder d, DecodedFrame f)
    {
        shownFrame = f.Index;
        shownTime = f.Time;
        if (renderMode == VideoRenderMode.Texture)
        {
            picture ??= new Texture2D(d.Width, d.Height) { name = "video", wrapMode = TextureWrapMode.Clamp };
            picture.SetFrame(f.Pixels, d.Width, d.Height);
            hasPicture = true;
        }
        d.Recycle(f);
        if (sendFrameReadyEvents) frameReady?.Invoke(this, f.Index);
    }

    private void ReachedEnd()
    {
        int gen = generation;
        if (isLooping)
        {
            StartDecoder(0);
            loopPointReached?.Invoke(this);
            return;
        }
        playing = false;
        loopPointReached?.Invoke(this);
        if (gen != generation) return;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
