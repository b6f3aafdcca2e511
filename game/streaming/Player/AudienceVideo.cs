using RozOvudu.Engine;

namespace RozOvudu.Streaming;

/// <summary>Media player states as the video service numbers them.</summary>
public enum MediaPlayerState
{
    IDLE = 0,
    OPENING = 1,
    OPEN_COMPLETED = 2,
    PLAYING = 3,
    PAUSED = 4,
    PLAYBACK_COMPLETED = 5,
    PLAYBACK_ALL_LOOPS_COMPLETED = 6,
    STOPPED = 7,
    FAILED = 100,
}

/// <summary>Where a view's picture comes from.</summary>
public enum VideoSourceType
{
    MEDIA_PLAYER = 5,
    REMOTE = 9,
}

/// <summary>What a viewer's real-time client reports; every report arrives on the main thread.</summary>
public interface IAudienceVideoEvents
{
    void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed);
    void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed);
    void OnError(int code, string message);
    void OnLeaveChannel();
    void OnFirstRemoteVideoDecoded(uint uid, int width, int height, int elapsed);
    void OnUserJoined(uint uid, int elapsed);
    void OnUserOffline(uint uid, int reason);
    void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole);
}

/// <summary>What a media player reports; on the main thread.</summary>
public interface IMediaPlayerObserver
{
    void OnPlayerSourceStateChanged(MediaPlayerState state, int error);

    /// <summary>Event 1 is a finished seek.</summary>
    void OnPlayerEvent(int eventCode, long elapsedMs);

    void OnPreloadEvent(string src, int eventCode);
}

/// <summary>Plays one recorded file. Results are 0 for done and a negative code otherwise.</summary>
public interface IStreamMediaPlayer
{
    int Id { get; }
    MediaPlayerState State { get; }
    void RegisterObserver(IMediaPlayerObserver observer);
    int Open(string url, long startPosMs);
    int Play();
    int Pause();
    int Resume();
    int Stop();
    int Seek(long positionMs);
    int GetDuration(out long durationMs);
    int GetPlayPosition(out long positionMs);
    int Mute(bool muted);
    int AdjustPlayoutVolume(int volume);
    bool Muted { get; }
    int Volume { get; }

    /// <summary>Ends the player for good; later calls fail.</summary>
    void Release();
}

/// <summary>
/// The real-time audio/video client as a viewer uses it: joined as audience, subscribing to the
/// broadcaster's picture and sound, with a media player for recorded files.
/// </summary>
public interface IAudienceVideoClient
{
    string Version { get; }

    int Initialize(string? appId, IAudienceVideoEvents handler);
    int SetLogFile(string path);
    int SetClientRole(RealtimeClientRole role);

    /// <summary>uid 0 lets the service pick the local uid, reported with the join success.</summary>
    int JoinChannel(string? token, string? channelId, uint uid, bool subscribeAudio, bool subscribeVideo);

    int UpdateAudioSubscription(bool subscribeAudio);
    int LeaveChannel();

    /// <summary>May give nothing.</summary>
    IStreamMediaPlayer? CreateMediaPlayer();

    int DestroyMediaPlayer(IStreamMediaPlayer player);
}

/// <summary>
/// The viewer's side of the in-process video service. A desktop has no such service: joins follow
/// the service's rules (initialise first, a token and a channel, the local uid picked on join), and
/// a channel whose broadcaster is this process's own streamer (or one announced with
/// <see cref="Broadcast"/>) reports that user and its first picture. The media player opens local
/// files and addresses on the network, and plays on the game clock.
/// </summary>
public sealed class LoopbackAudienceService : IAudienceVideoClient
{
    public const int ERR_NOT_INITIALIZED = -7;
    public const int ERR_INVALID_ARGUMENT = -2;
    public const int ERR_INVALID_TOKEN = 110;

    private static readonly Dictionary<string, uint> broadcasters = new();
    private static LoopbackAudienceService engine = new();

    public static LoopbackAudienceService Engine => engine;

    /// <summary>A fresh engine and no announced broadcasters (tests).</summary>
    public static void ResetEngine()
    {
        engine = new LoopbackAudienceService();
        MediaPlayerFactory = id => new FFmpegMediaPlayer(id);
        lock (broadcasters) broadcasters.Clear();
    }

    /// <summary>Announces a broadcaster on a channel (uid), as if another device were live there.</summary>
    public static void Broadcast(string channel, uint uid)
    {
        lock (broadcasters) broadcasters[channel] = uid;
    }

    /// <summary>Makes the client's media players (by id): FFmpeg decoding unless set otherwise.</summary>
    public static Func<int, IStreamMediaPlayer> MediaPlayerFactory { get; set; } = id => new FFmpegMediaPlayer(id);

    /// <summary>The length the game-clock media player gives every file it opens.</summary>
    public static long FallbackDurationMs { get; set; } = 60_000;

    /// <summary>When set, the client gives no media player (tests).</summary>
    public bool RefuseMediaPlayer { get; set; }

    private readonly List<string> calls = new();
    private IAudienceVideoEvents? handler;
    private string? appId;
    private uint nextUid = 5000;
    private int joinGeneration;
    private int nextPlayerId = 1;
    private readonly List<IStreamMediaPlayer> players = new();

    public string Version => "loopback-1";

    /// <summary>What the client was asked, in order (never a token).</summary>
    public IReadOnlyList<string> Calls => calls.ToList();

    public string? ChannelId { get; private set; }
    public RealtimeClientRole Role { get; private set; } = RealtimeClientRole.AUDIENCE;
    public bool SubscribedAudio { get; private set; }
    public bool SubscribedVideo { get; private set; }
    public string? LogFile { get; private set; }
    public IReadOnlyList<IStreamMediaPlayer> Players => players;

    private bool Ready => handler != null && !string.IsNullOrEmpty(appId);

    /// <summary>Keeps the call and, once a log file is set, appends it there (calls never carry a token).</summary>
    private void Record(string call)
    {
        calls.Add(call);
        if (LogFile == null) return;
        try
        {
            File.AppendAllText(LogFile, DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + " " + call + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The client's log is a help for support; playing goes on without it.
        }
    }

    public int Initialize(string? appId, IAudienceVideoEvents handler)
    {
        Record("Initialize");
        if (string.IsNullOrWhiteSpace(appId)) return ERR_INVALID_ARGUMENT;
        this.appId = appId;
        this.handler = handler;
        return 0;
    }

    public int SetLogFile(string path)
    {
        if (!Ready)
        {
            Record("SetLogFile");
            return ERR_NOT_INITIALIZED;
        }
        LogFile = path;
        Record("SetLogFile");
        return 0;
    }

    public int SetClientRole(RealtimeClientRole role)
    {
        Record("SetClientRole " + role);
        if (!Ready) return ERR_NOT_INITIALIZED;
        Role = role;
        return 0;
    }

    public int JoinChannel(string? token, string? channelId, uint uid, bool subscribeAudio, bool subscribeVideo)
    {
        Record("JoinChannel " + channelId);
        if (!Ready) return ERR_NOT_INITIALIZED;
        if (string.IsNullOrEmpty(channelId)) return ERR_INVALID_ARGUMENT;
        if (string.IsNullOrEmpty(token))
        {
            Later(h => h.OnError(ERR_INVALID_TOKEN, "invalid token"));
            return 0;
        }
        ChannelId = channelId;
        SubscribedAudio = subscribeAudio;
        SubscribedVideo = subscribeVideo;
        uint local = uid != 0 ? uid : nextUid++;
        int generation = ++joinGeneration;
        Later(h =>
        {
            if (joinGeneration != generation) return;
            h.OnJoinChannelSuccess(channelId, local, 15);
            if (BroadcasterOn(channelId) is not { } remote) return;
            h.OnUserJoined(remote, 20);
            if (subscribeVideo) MainThread.Post(() =>
            {
                if (joinGeneration == generation) h.OnFirstRemoteVideoDecoded(remote, 1280, 720, 40);
            });
        });
        return 0;
    }

    private static uint? BroadcasterOn(string channel)
    {
        lock (broadcasters)
            if (broadcasters.TryGetValue(channel, out var uid)) return uid;
        var streamer = LoopbackVideoService.Engine;
        if (streamer.ChannelId == channel && streamer.Role == RealtimeClientRole.BROADCASTER) return streamer.LocalUid;
        return null;
    }

    public int UpdateAudioSubscription(bool subscribeAudio)
    {
        Record("UpdateAudioSubscription " + subscribeAudio);
        if (!Ready) return ERR_NOT_INITIALIZED;
        SubscribedAudio = subscribeAudio;
        return 0;
    }

    public int LeaveChannel()
    {
        Record("LeaveChannel");
        if (!Ready) return ERR_NOT_INITIALIZED;
        bool wasIn = ChannelId != null;
        ChannelId = null;
        joinGeneration++;
        if (wasIn) Later(h => h.OnLeaveChannel());
        return 0;
    }

    public IStreamMediaPlayer? CreateMediaPlayer()
    {
        Record("CreateMediaPlayer");
        if (!Ready || RefuseMediaPlayer) return null;
        var player = MediaPlayerFactory(nextPlayerId++);
        players.Add(player);
        return player;
    }

    public int DestroyMediaPlayer(IStreamMediaPlayer player)
    {
        Record("DestroyMediaPlayer");
        if (!players.Remove(player)) return ERR_INVALID_ARGUMENT;
        player.Release();
        return 0;
    }

    private void Later(Action<IAudienceVideoEvents> report)
    {
        var h = handler;
        if (h != null) MainThread.Post(() => report(h));
    }
}

/// <summary>
/// A media player that decodes nothing (tests, and machines without FFmpeg): it checks that the file can be reached (a local path,
/// or an http address answering 200), takes its length from the service's setting, and advances its
/// position with the game clock while playing.
/// </summary>
public sealed class LoopbackMediaPlayer : IStreamMediaPlayer
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private IMediaPlayerObserver? observer;
    private long durationMs;
    private long positionMs;
    private float playingSince = -1;
    private int openGeneration;
    private bool released;

    public LoopbackMediaPlayer(int id) => Id = id;

    public int Id { get; }
    public MediaPlayerState State { get; private set; } = MediaPlayerState.IDLE;
    public string? Url { get; private set; }
    public bool Muted { get; private set; }
    public int Volume { get; private set; } = 100;
    public bool Released => released;

    public void RegisterObserver(IMediaPlayerObserver observer) => this.observer = observer;

    public int Open(string url, long startPosMs)
    {
        if (released) return -1;
        if (string.IsNullOrWhiteSpace(url)) return LoopbackAudienceService.ERR_INVALID_ARGUMENT;
        Url = url;
        positionMs = Math.Max(0, startPosMs);
        int generation = ++openGeneration;
        SetState(MediaPlayerState.OPENING);
        _ = Task.Run(async () =>
        {
            var (ok, length) = await Probe(url).ConfigureAwait(false);
            MainThread.Post(() =>
            {
                if (released || generation != openGeneration) return;
                durationMs = length;
                SetState(ok ? MediaPlayerState.OPEN_COMPLETED : MediaPlayerState.FAILED, ok ? 0 : 4);
            });
        });
        return 0;
    }

    private static async Task<(bool ok, long durationMs)> Probe(string url)
    {
        try
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                using var reply = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                return (reply.IsSuccessStatusCode, LoopbackAudienceService.FallbackDurationMs);
            }
            var path = uri is { IsFile: true } ? uri.LocalPath : url;
            if (!File.Exists(path)) return (false, 0);
            long length = LoopbackAudienceService.FallbackDurationMs;
            return (true, length);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or UriFormatException)
        {
            return (false, 0);
        }
    }

    private void SetState(MediaPlayerState state, int error = 0)
    {
        State = state;
        var o = observer;
        if (o != null) MainThread.Post(() => { if (!released) o.OnPlayerSourceStateChanged(state, error); });
    }

    private long Now()
    {
        if (playingSince < 0) return positionMs;
        long at = positionMs + (long)((Time.time - playingSince) * 1000);
        if (durationMs > 0 && at >= durationMs)
        {
            positionMs = durationMs;
            playingSince = -1;
            SetState(MediaPlayerState.PLAYBACK_COMPLETED);
            return durationMs;
        }
        return at;
    }

    public int Play()
    {
        if (State is not (MediaPlayerState.OPEN_COMPLETED or MediaPlayerState.PAUSED or MediaPlayerState.PLAYBACK_COMPLETED
            or MediaPlayerState.PLAYBACK_ALL_LOOPS_COMPLETED or MediaPlayerState.PLAYING)) return -1;
        if (State is MediaPlayerState.PLAYBACK_COMPLETED or MediaPlayerState.PLAYBACK_ALL_LOOPS_COMPLETED) positionMs = 0;
        if (playingSince < 0) playingSince = Time.time;
        SetState(MediaPlayerState.PLAYING);
        return 0;
    }

    public int Pause()
    {
        if (State != MediaPlayerState.PLAYING) return -1;
        positionMs = Now();
        playingSince = -1;
        SetState(MediaPlayerState.PAUSED);
        return 0;
    }

    public int Resume() => State == MediaPlayerState.PAUSED ? Play() : -1;

    public int Stop()
    {
        if (State == MediaPlayerState.IDLE) return -1;
        playingSince = -1;
        positionMs = 0;
        SetState(MediaPlayerState.STOPPED);
        return 0;
    }

    public int Seek(long position)
    {
        if (durationMs <= 0) return -1;
        bool playing = playingSince >= 0;
        positionMs = Math.Clamp(position, 0, durationMs);
        if (playing) playingSince = Time.time;
        var o = observer;
        if (o != null) MainThread.Post(() => { if (!released) o.OnPlayerEvent(1, positionMs); });
        return 0;
    }

    public int GetDuration(out long duration)
    {
        duration = durationMs;
        return durationMs > 0 ? 0 : -1;
    }

    public int GetPlayPosition(out long position)
    {
        position = Now();
        return 0;
    }

    public int Mute(bool muted)
    {
        Muted = muted;
        return 0;
    }

    public int AdjustPlayoutVolume(int volume)
    {
        Volume = Math.Clamp(volume, 0, 100);
        return 0;
    }

    public void Release()
    {
        released = true;
        playingSince = -1;
        observer = null;
    }
}
