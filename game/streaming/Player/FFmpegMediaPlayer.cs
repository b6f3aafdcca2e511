/*
 * Drives a video component and an audio source on one game object, translating their seconds, 0 to
 * 1 volume and events into the milliseconds, 0 to 100 volume and result codes of
 * IStreamMediaPlayer. Open only starts preparation; Play and Seek return -1 until the component is
 * prepared. Commands and component events both change state through SetState, which also tells the
 * observer. Release is final: its flag silences later reports and hides the picture.
 */
using RozOvudu.Engine;
using RozOvudu.Platform.Video;

namespace RozOvudu.Streaming;

/// <summary>A media player whose pictures can be shown (the newest decoded one, null before the first).</summary>
public interface IStreamPicture
{
    Texture2D? Picture { get; }
}

/// <summary>
/// The video client's media player on this machine: the FFmpeg video component on an object of
/// its own (kept across scene loads until released), with its first sound track routed to an
/// audio source so that mute and volume reach it.
/// </summary>
public sealed class FFmpegMediaPlayer : IStreamMediaPlayer, IStreamPicture
{
    private readonly GameObject holder;
    private readonly FFmpegVideoPlayer video;
    private readonly AudioSource audio;
    private IMediaPlayerObserver? observer;
    /// <summary>
    /// Start position in milliseconds, kept from Open until preparation completes, when it can be
    /// applied.
    /// </summary>
    private long startAt;
    private bool released;

    public FFmpegMediaPlayer(int id)
    {
        Id = id;
        holder = new GameObject("StreamMediaPlayer" + id);
        EngineObject.DontDestroyOnLoad(holder);
        audio = holder.AddComponent<AudioSource>();
        video = holder.AddComponent<FFmpegVideoPlayer>();
        video.RouteFirstTrackTo(audio);
        video.prepareCompleted += _ =>
        {
            // Applied before OPEN_COMPLETED is reported, so an observer that calls Play from that
            // report starts at the right place; 1500 ms becomes 1.5 s.
            if (startAt > 0) video.time = startAt / 1000.0;
            SetState(MediaPlayerState.OPEN_COMPLETED);
        };
        video.loopPointReached += _ => SetState(MediaPlayerState.PLAYBACK_COMPLETED);
        video.errorReceived += (_, _) => SetState(MediaPlayerState.FAILED, 4);
    }

    public int Id { get; }
    public MediaPlayerState State { get; private set; } = MediaPlayerState.IDLE;
    public bool Muted => audio.mute;
    public int Volume { get; private set; } = 100;
    public Texture2D? Picture => released ? null : video.texture;

    public void RegisterObserver(IMediaPlayerObserver observer) => this.observer = observer;

    /// <summary>
    /// State is stored before the observer is called, directly and not posted, so a Pause or Resume
    /// made inside the report already sees the new state.
    /// </summary>
    private void SetState(MediaPlayerState state, int error = 0)
    {
        if (released) return;
        State = state;
        observer?.OnPlayerSourceStateChanged(state, error);
    }

    /// <summary>
    /// A result of 0 means only that opening began; success or failure arrives later as
    /// OPEN_COMPLETED or FAILED.
    /// </summary>
    public int Open(string url, long startPosMs)
    {
        if (released) return -1;
        if (string.IsNullOrWhiteSpace(url)) return LoopbackAudienceService.ERR_INVALID_ARGUMENT;
        startAt = Math.Max(0, startPosMs);
        video.source = VideoSource.Url;
        video.url = url;
        SetState(MediaPlayerState.OPENING);
        video.Prepare();
        return 0;
    }

    public int Play()
    {
        if (released || !video.isPrepared) return -1;
        // A finished file is rewound so that it plays again from the start; from PAUSED the
        // position is kept.
        if (State is MediaPlayerState.PLAYBACK_COMPLETED or MediaPlayerState.PLAYBACK_ALL_LOOPS_COMPLETED) video.time = 0;
        video.Play();
        SetState(MediaPlayerState.PLAYING);
        return 0;
    }

    public int Pause()
    {
        if (State != MediaPlayerState.PLAYING) return -1;
        video.Pause();
        SetState(MediaPlayerState.PAUSED);
        return 0;
    }

    public int Resume() => State == MediaPlayerState.PAUSED ? Play() : -1;

    public int Stop()
    {
        if (released || State == MediaPlayerState.IDLE) return -1;
        video.Stop();
        SetState(MediaPlayerState.STOPPED);
        return 0;
    }

    public int Seek(long positionMs)
    {
        if (released || !video.isPrepared) return -1;
        // With a length of 12.5 s, a request for 20000 is held to 12500 and set as 12.5 s.
        video.time = Math.Clamp(positionMs, 0, (long)(video.length * 1000)) / 1000.0;
        var o = observer;
        // The captured observer outlives Release clearing the field, so the flag is checked again
        // when the post runs.
        if (o != null) MainThread.Post(() => { if (!released) o.OnPlayerEvent(1, positionMs); });
        return 0;
    }

    public int GetDuration(out long durationMs)
    {
        // A length of zero gives -1, so callers must check the result before using the duration.
        durationMs = released ? 0 : (long)(video.length * 1000);
        return durationMs > 0 ? 0 : -1;
    }

    public int GetPlayPosition(out long positionMs)
    {
        positionMs = released ? 0 : (long)(video.time * 1000);
        return 0;
    }

    public int Mute(bool muted)
    {
        audio.mute = muted;
        return 0;
    }

    public int AdjustPlayoutVolume(int volume)
    {
        Volume = Math.Clamp(volume, 0, 100);
        // A request for 150 is stored as 100 and played at 1.0.
        audio.volume = Volume / 100f;
        return 0;
    }

    public void Release()
    {
        if (released) return;
        released = true;
        observer = null;
        // Destroying the holder takes both components with it; the check covers an object that is
        // already gone.
        if (holder.Alive()) EngineObject.Destroy(holder);
    }
}
