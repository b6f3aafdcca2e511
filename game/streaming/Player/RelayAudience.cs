using System.Diagnostics;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Platform.Video;

namespace RozOvudu.Streaming;

/// <summary>
/// Reads one live channel from the media relay: an FFmpeg decoder on its own thread turns the
/// stream into RGBA pictures of a fixed size (the stream's picture fitted inside, bars around it)
/// and keeps only the newest few (a short queue; older pictures are dropped, never waited for, so
/// the picture shown stays close to live). The main thread uploads only the newest picture, when
/// <see cref="Picture"/> is read. Disposing ends the decoder process.
/// </summary>
public sealed class LiveVideoReader : IStreamPicture, IDisposable
{
    public const int QueueRoom = 3;

    private readonly Process? process;
    private readonly Thread? reader;
    private readonly Queue<byte[]> ready = new();
    private readonly Stack<byte[]> spare = new();
    private readonly object gate = new();
    private readonly int frameBytes;
    private Texture2D? texture;
    private volatile bool disposed;
    private volatile string? lastError;
    private long decoded, dropped, shown;

    public string Url { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pictures decoded, dropped unseen (the main thread was slower than the stream) and uploaded.</summary>
    public long Decoded => Interlocked.Read(ref decoded);
    public long Dropped => Interlocked.Read(ref dropped);
    public long Shown => Interlocked.Read(ref shown);

    // Given to the constructor, so that no report can come before its listener is there.
    private readonly Action? firstPicture;
    private readonly Action<string>? ended;

    /// <summary>The newest picture's bytes, copied on the main thread (tests and the frame-delay benchmark read them).</summary>
    public byte[]? LastPixels { get; private set; }

    public int ProcessId { get; }

    private static readonly HashSet<LiveVideoReader> open = new();

    static LiveVideoReader()
    {
        Application.quitting += EndAll;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    /// <summary>Ends every decoder of this process (the game is closing).</summary>
    public static void EndAll()
    {
        LiveVideoReader[] all;
        lock (open) all = open.ToArray();
        foreach (var r in all) r.Dispose();
    }

    /// <summary>
    /// Starts reading at once. <paramref name="firstPicture"/> runs once on the decoder thread with
    /// the first picture; <paramref name="ended"/> once when the stream ends or cannot be read (with why).
    /// </summary>
    public LiveVideoReader(string url, int width, int height, Action? firstPicture = null, Action<string>? ended = null)
    {
        this.firstPicture = firstPicture;
        this.ended = ended;
        lock (open) open.Add(this);
        Url = url;
        Width = Math.Max(2, width & ~1);
        Height = Math.Max(2, height & ~1);
        frameBytes = Width * Height * 4;
        string w = Width.ToString(CultureInfo.InvariantCulture), h = Height.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-nostdin", "-loglevel", "error", "-protocol_whitelist", "rtmp,rtmps,tcp,tls",
            // The relay holds a new viewer's video back until the broadcaster's next key frame
            // (up to a key-frame interval, 2 s for our encoder) while its sound may already flow:
            // the probe must last longer than that or it ends knowing only the sound, and there is
            // no picture to map. It ends as soon as both streams are known, so a longer limit
            // costs nothing then. The probed packets are kept (no "nobuffer"): dropping them would
            // drop that key frame and wait for the next one; no frame-rate probe either, for the
            // same reason.
            "-flags", "low_delay", "-probesize", "1000000", "-analyzeduration", "3000000", "-fpsprobesize", "0",
            // A channel that sends nothing for a while ends the run (the client then tries again),
            // so no decoder is left waiting on a stream that never comes, even after the game is gone.
            "-rw_timeout", "5000000",
            "-i", url, "-map", "0:v:0", "-an", "-sn",
            "-vf", $"scale={w}:{h}:force_original_aspect_ratio=decrease,pad={w}:{h}:(ow-iw)/2:(oh-ih)/2",
            "-fps_mode", "passthrough", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        };
        process = FFmpegTools.StartFFmpeg(args, line => lastError = line, out var why);
        if (process == null)
        {
            lastError = why;
            ended?.Invoke(why ?? "the video decoder could not start");
            return;
        }
        ProcessId = process.Id;
        reader = new Thread(Read) { IsBackground = true, Name = "live video decode" };
        reader.Start();
    }

    /// <summary>Why the reader stopped, when it did.</summary>
    public string? Failure => lastError;

    public bool Running => reader?.IsAlive == true;

    private void Read()
    {
        var stream = process!.StandardOutput.BaseStream;
        bool first = true;
        try
        {
            while (!disposed)
            {
                byte[] buf;
                lock (gate) buf = spare.Count > 0 ? spare.Pop() : new byte[frameBytes];
                int got = 0;
                while (got < frameBytes)
                {
                    int n = stream.Read(buf, got, frameBytes - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < frameBytes) break;
                lock (gate)
                {
                    if (ready.Count == QueueRoom)
                    {
                        spare.Push(ready.Dequeue());
                        Interlocked.Increment(ref dropped);
                    }
                    ready.Enqueue(buf);
                }
                Interlocked.Increment(ref decoded);
                if (first)
                {
                    first = false;
                    firstPicture?.Invoke();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The decoder went away.
        }
        if (!disposed)
        {
            try
            {
                process.WaitForExit(2000);
            }
            catch (InvalidOperationException)
            {
            }
            ended?.Invoke(lastError ?? "the stream ended");
        }
    }

    /// <summary>Main thread: the newest picture (uploaded now when a newer one came), or null before the first.</summary>
    public Texture2D? Picture
    {
        get
        {
            if (disposed) return null;
            byte[]? newest = null;
            lock (gate)
            {
                while (ready.Count > 0)
                {
                    var f = ready.Dequeue();
                    if (newest != null)
                    {
                        spare.Push(newest);
                        Interlocked.Increment(ref dropped);
                    }
                    newest = f;
                }
            }
            if (newest != null)
            {
                texture ??= new Texture2D(Width, Height) { name = "live video", wrapMode = TextureWrapMode.Clamp };
                texture.SetFrame(newest, Width, Height);
                LastPixels ??= new byte[frameBytes];
                Buffer.BlockCopy(newest, 0, LastPixels, 0, frameBytes);
                Interlocked.Increment(ref shown);
                lock (gate) spare.Push(newest);
            }
            return texture;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (open) open.Remove(this);
        if (process != null)
        {
            FFmpegTools.TryKill(process);
            try
            {
                process.WaitForExit(2000);
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
    }
}

/// <summary>The relay pictures of the channels this process watches, for the views that show them.</summary>
public static class LiveRelayPictures
{
    private static readonly Dictionary<string, LiveVideoReader> byChannel = new();

    /// <summary>The channel watched last (while it is still watched).</summary>
    public static string? CurrentChannel { get; private set; }

    public static LiveVideoReader? Current => Find(CurrentChannel);

    public static LiveVideoReader? Find(string? channel)
    {
        if (string.IsNullOrEmpty(channel)) return null;
        lock (byChannel) return byChannel.TryGetValue(channel, out var r) ? r : null;
    }

    internal static void Set(string channel, LiveVideoReader? reader)
    {
        lock (byChannel)
        {
            if (reader == null)
            {
                byChannel.Remove(channel);
                if (CurrentChannel == channel) CurrentChannel = null;
            }
            else
            {
                byChannel[channel] = reader;
                CurrentChannel = channel;
            }
        }
    }
}

/// <summary>
/// The viewer's real-time client when the configuration names a streaming server: every call goes
/// to the client it wraps (which keeps the service's rules and its media player for recordings),
/// and a live channel joined for video is also read back from the relay. The broadcaster is
/// reported as a remote user when its first picture is decoded, and as gone when its stream ends;
/// the views of that user show the decoded pictures. Without a streaming server it adds nothing.
/// </summary>
public sealed class RelayAudienceClient : IAudienceVideoClient
{
    /// <summary>The uid the relay's broadcaster of a channel is reported with.</summary>
    public static uint BroadcasterUid(string channel)
    {
        uint h = 2166136261;
        foreach (char c in channel) h = (h ^ c) * 16777619;
        return (h & 0x7FFFFFFF) | 1;
    }

    /// <summary>How long to wait before reading a channel again after its stream ended or failed.</summary>
    public static TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// A wrapper of the process's engine for one player. Each player reads its own channel from the
    /// relay with its own handler, so a player that closes after the next one opened (the watch
    /// screen swapping streams) never stops the new one's picture or takes its reports.
    /// </summary>
    public static RelayAudienceClient Around(IAudienceVideoClient engine) => new(engine);

    private readonly IAudienceVideoClient inner;
    private IAudienceVideoEvents? handler;
    private LiveVideoReader? reader;
    private string? channel;
    private int generation;
    private bool innerReported;
    private bool reported;

    public RelayAudienceClient(IAudienceVideoClient inner) => this.inner = inner;

    public IAudienceVideoClient wrapped => inner;
    public LiveVideoReader? relayReader => reader;

    public string Version => inner.Version;

    public int Initialize(string? appId, IAudienceVideoEvents handler)
    {
        this.handler = handler;
        return inner.Initialize(appId, new Watch(this, handler));
    }

    public int SetLogFile(string path) => inner.SetLogFile(path);
    public int SetClientRole(RealtimeClientRole role) => inner.SetClientRole(role);
    public int UpdateAudioSubscription(bool subscribeAudio) => inner.UpdateAudioSubscription(subscribeAudio);
    public IStreamMediaPlayer? CreateMediaPlayer() => inner.CreateMediaPlayer();
    public int DestroyMediaPlayer(IStreamMediaPlayer player) => inner.DestroyMediaPlayer(player);

    public int JoinChannel(string? token, string? channelId, uint uid, bool subscribeAudio, bool subscribeVideo)
    {
        StopReading();
        int r = inner.JoinChannel(token, channelId, uid, subscribeAudio, subscribeVideo);
        if (r != 0 || string.IsNullOrEmpty(token) || !subscribeVideo || channelId == null) return r;
        var url = LiveChannels.PlayAddress(channelId, out var why);
        if (url == null)
        {
            if (LiveEntry.Config()?.zelkoConfig?.liveParams != null) Debug.LogWarning("[Orbelo] live video: " + why);
            return r;
        }
        channel = channelId;
        innerReported = reported = false;
        StartReading(url, ++generation);
        return r;
    }

    public int LeaveChannel()
    {
        StopReading();
        return inner.LeaveChannel();
    }

    private void StartReading(string url, int gen)
    {
        var live = LiveEntry.Config()?.zelkoConfig?.liveParams;
        int a = live?.streamDefaultResolution is > 0 and <= 3840 ? (int)live.streamDefaultResolution : 1280;
        int b = live?.streamDefaultResolution1 is > 0 and <= 3840 ? (int)live.streamDefaultResolution1 : 720;
        var ch = channel!;
        LiveVideoReader? r = null;
        void First() => MainThread.Post(() =>
        {
            if (gen != generation || innerReported || reported || r == null) return;
            reported = true;
            uint remote = BroadcasterUid(ch);
            handler?.OnUserJoined(remote, 0);
            handler?.OnFirstRemoteVideoDecoded(remote, r.Width, r.Height, 0);
        });
        void Ended(string why) => MainThread.Post(() =>
        {
            if (gen != generation) return;
            if (reported)
            {
                Debug.Log("[Orbelo] live video: the relay stream of " + ch + " ended: " + why);
                handler?.OnUserOffline(BroadcasterUid(ch), 0);
            }
            reported = false;
            // The broadcaster may come back (or not have started yet): read the channel again.
            var old = reader;
            Task.Delay(RetryDelay).ContinueWith(_ => MainThread.Post(() =>
            {
                if (gen != generation || reader != old) return;
                old?.Dispose();
                StartReading(url, gen);
            }), TaskScheduler.Default);
        });
        r = new LiveVideoReader(url, Math.Max(a, b), Math.Min(a, b), First, Ended);
        reader = r;
        LiveRelayPictures.Set(ch, r);
    }

    private void StopReading()
    {
        generation++;
        var r = reader;
        reader = null;
        if (channel != null && LiveRelayPictures.Find(channel) == r) LiveRelayPictures.Set(channel, null);
        channel = null;
        r?.Dispose();
    }

    /// <summary>Passes the wrapped client's reports on, noting when it reported a broadcaster itself.</summary>
    private sealed class Watch(RelayAudienceClient owner, IAudienceVideoEvents h) : IAudienceVideoEvents
    {
        public void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed) => h.OnJoinChannelSuccess(channelId, localUid, elapsed);
        public void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed) => h.OnRejoinChannelSuccess(channelId, localUid, elapsed);
        public void OnError(int code, string message) => h.OnError(code, message);
        public void OnLeaveChannel() => h.OnLeaveChannel();

        public void OnFirstRemoteVideoDecoded(uint uid, int width, int height, int elapsed)
        {
            owner.innerReported = true;
            if (!owner.reported) h.OnFirstRemoteVideoDecoded(uid, width, height, elapsed);
        }

        public void OnUserJoined(uint uid, int elapsed)
        {
            owner.innerReported = true;
            if (!owner.reported) h.OnUserJoined(uid, elapsed);
        }

        public void OnUserOffline(uint uid, int reason) => h.OnUserOffline(uid, reason);
        public void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole) => h.OnClientRoleChanged(oldRole, newRole);
    }
}
