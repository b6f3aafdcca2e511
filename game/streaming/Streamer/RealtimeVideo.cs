using RozOvudu.Engine;

namespace RozOvudu.Streaming;

public enum RealtimeClientRole
{
    BROADCASTER = 1,
    AUDIENCE = 2,
}

public enum VideoOrientationMode
{
    ADAPTIVE = 0,
    FIXED_LANDSCAPE = 1,
    FIXED_PORTRAIT = 2,
}

public enum DegradationPreference
{
    MAINTAIN_QUALITY = 0,
    MAINTAIN_FRAMERATE = 1,
}

public enum VideoMirrorMode
{
    AUTO = 0,
    ENABLED = 1,
    DISABLED = 2,
}

/// <summary>How the client encodes the published video.</summary>
public sealed class VideoEncoderSettings
{
    public int width;
    public int height;
    public int frameRate;
    public int bitrate;
    public int minBitrate = -1;
    public string codec = "H264";
    public VideoOrientationMode orientationMode = VideoOrientationMode.ADAPTIVE;
    public DegradationPreference degradationPreference = DegradationPreference.MAINTAIN_QUALITY;
    public VideoMirrorMode mirrorMode = VideoMirrorMode.AUTO;
}

/// <summary>One raw frame pushed into the client.</summary>
public sealed class ExternalVideoFrame
{
    /// <summary>1 = raw data.</summary>
    public int type = 1;

    /// <summary>4 = RGBA.</summary>
    public int format = 4;

    public byte[]? buffer;
    public int stride;
    public int height;
    public int cropLeft;
    public int cropTop;
    public int cropRight;
    public int cropBottom;
    public int rotation;
    public long timestamp;
}

/// <summary>What the real-time client reports; every report arrives on the main thread.</summary>
public interface IRealtimeVideoEvents
{
    void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed);
    void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed);
    void OnError(int code, string message);
    void OnLeaveChannel();
    void OnFirstLocalVideoFramePublished(int elapsed);
    void OnLocalVideoStateChanged(int state, int reason);
    void OnUserJoined(uint uid, int elapsed);
    void OnUserOffline(uint uid, int reason);
    void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole);
}

/// <summary>
/// The real-time audio/video client: one engine per process, joined to one channel at a time.
/// Results are 0 for done and a negative code otherwise; what follows a join arrives as events.
/// </summary>
public interface IRealtimeVideoClient
{
    string Version { get; }

    int Initialize(string? appId, IRealtimeVideoEvents handler);
    int SetExternalVideoSource(bool enabled, bool useTexture, bool encoded);
    int EnableAudio();
    int DisableAudio();
    int EnableVideo();
    int SetClientRole(RealtimeClientRole role);
    int SetVideoEncoderConfiguration(VideoEncoderSettings settings);

    /// <summary>uid 0 lets the service pick the local uid, reported with the join success.</summary>
    int JoinChannel(string? token, string? channelId, string info, uint uid);

    int LeaveChannel();

    /// <summary>Accepted from any thread.</summary>
    int PushVideoFrame(ExternalVideoFrame frame, int videoTrackId = 0);

    /// <summary>Publishes the microphone and pushed video also straight to a streaming server.</summary>
    int StartDirectPush(string url, VideoEncoderSettings settings, bool publishMicrophone, bool publishCustomVideo);

    int StopDirectPush();
    int StartPreview(int sourceType);
    int StopPreview();
}

/// <summary>
/// The real-time video service inside this process. A desktop has no such service: this engine
/// keeps the service's rules (initialise before use, a token and a channel to join, the local uid
/// picked on join, the first pushed frame after a join reported as published) and records what it
/// is asked, so a local run and the tests see the stream go through its steps. Nothing leaves the
/// process.
/// </summary>
public sealed class LoopbackVideoService : IRealtimeVideoClient
{
    public const int ERR_NOT_INITIALIZED = -7;
    public const int ERR_INVALID_ARGUMENT = -2;
    public const int ERR_NOT_IN_CHANNEL = -113;
    public const int ERR_INVALID_TOKEN = 110;

    private static LoopbackVideoService engine = new();

    /// <summary>The process-wide engine.</summary>
    public static LoopbackVideoService Engine => engine;

    /// <summary>A fresh engine for a new run (tests).</summary>
    public static void ResetEngine() => engine = new LoopbackVideoService();

    private readonly List<string> calls = new();
    private IRealtimeVideoEvents? handler;
    private string? appId;
    private uint nextUid = 1000;
    private int joinGeneration;
    private int publishedGeneration;
    private long framesPushed;

    public string Version => "loopback-1";

    /// <summary>What the client was asked, in order (never a token).</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (calls) return calls.ToList();
        }
    }

    public string? ChannelId { get; private set; }
    public uint LocalUid { get; private set; }
    public RealtimeClientRole Role { get; private set; } = RealtimeClientRole.AUDIENCE;
    public bool AudioEnabled { get; private set; }
    public bool VideoEnabled { get; private set; }
    public bool ExternalSource { get; private set; }
    public VideoEncoderSettings? Encoder { get; private set; }
    public string? DirectPushUrl { get; private set; }
    public bool Previewing { get; private set; }
    public long FramesPushed => Interlocked.Read(ref framesPushed);

    /// <summary>When set, a join is refused with this error code (reported as an error event).</summary>
    public int? RefuseJoinWith { get; set; }

    private void Record(string call)
    {
        lock (calls) calls.Add(call);
    }

    private bool Ready => handler != null && !string.IsNullOrEmpty(appId);

    public int Initialize(string? appId, IRealtimeVideoEvents handler)
    {
        Record("Initialize");
        if (string.IsNullOrWhiteSpace(appId)) return ERR_INVALID_ARGUMENT;
        this.appId = appId;
        this.handler = handler;
        return 0;
    }

    public int SetExternalVideoSource(bool enabled, bool useTexture, bool encoded)
    {
        Record("SetExternalVideoSource");
        if (!Ready) return ERR_NOT_INITIALIZED;
        ExternalSource = enabled && !encoded;
        return 0;
    }

    public int EnableAudio() => Switch("EnableAudio", () => AudioEnabled = true);

    public int DisableAudio() => Switch("DisableAudio", () => AudioEnabled = false);

    public int EnableVideo() => Switch("EnableVideo", () => VideoEnabled = true);

    public int SetClientRole(RealtimeClientRole role)
    {
        var old = Role;
        int r = Switch("SetClientRole " + role, () => Role = role);
        if (r == 0 && ChannelId != null && old != role) Later(h => h.OnClientRoleChanged(old, role));
        return r;
    }

    public int SetVideoEncoderConfiguration(VideoEncoderSettings settings) =>
        Switch($"SetVideoEncoderConfiguration {settings.width}x{settings.height}@{settings.frameRate} {settings.bitrate}", () => Encoder = settings);

    private int Switch(string call, Action apply)
    {
        Record(call);
        if (!Ready) return ERR_NOT_INITIALIZED;
        apply();
        return 0;
    }

    public int JoinChannel(string? token, string? channelId, string info, uint uid)
    {
        Record("JoinChannel " + channelId);
        if (!Ready) return ERR_NOT_INITIALIZED;
        if (string.IsNullOrEmpty(channelId)) return ERR_INVALID_ARGUMENT;
        if (string.IsNullOrEmpty(token))
        {
            Later(h => h.OnError(ERR_INVALID_TOKEN, "invalid token"));
            return 0;
        }
        if (RefuseJoinWith is { } code)
        {
            Later(h => h.OnError(code, "join refused"));
            return 0;
        }
        ChannelId = channelId;
        LocalUid = uid != 0 ? uid : nextUid++;
        int generation = Interlocked.Increment(ref joinGeneration);
        var joinedUid = LocalUid;
        Later(h =>
        {
            if (Volatile.Read(ref joinGeneration) == generation) h.OnJoinChannelSuccess(channelId, joinedUid, 12);
        });
        return 0;
    }

    public int LeaveChannel()
    {
        Record("LeaveChannel");
        if (!Ready) return ERR_NOT_INITIALIZED;
        bool wasIn = ChannelId != null;
        ChannelId = null;
        Interlocked.Increment(ref joinGeneration);
        if (wasIn) Later(h => h.OnLeaveChannel());
        return 0;
    }

    public int PushVideoFrame(ExternalVideoFrame frame, int videoTrackId = 0)
    {
        if (!Ready) return ERR_NOT_INITIALIZED;
        if (frame.buffer == null || frame.stride <= 0 || frame.height <= 0 || frame.buffer.Length < frame.stride * frame.height * 4)
            return ERR_INVALID_ARGUMENT;
        int generation = Volatile.Read(ref joinGeneration);
        if (Volatile.Read(ref joinGeneration) == 0 || ChannelId == null || !ExternalSource) return ERR_NOT_IN_CHANNEL;
        Interlocked.Increment(ref framesPushed);
        // The first frame of each join is reported as published, once.
        if (Interlocked.Exchange(ref publishedGeneration, generation) != generation)
            Later(h =>
            {
                if (Volatile.Read(ref joinGeneration) == generation) h.OnFirstLocalVideoFramePublished(33);
            });
        return 0;
    }

    public int StartDirectPush(string url, VideoEncoderSettings settings, bool publishMicrophone, bool publishCustomVideo)
    {
        Record("StartDirectPush");
        if (!Ready) return ERR_NOT_INITIALIZED;
        if (!Uri.TryCreate(url, UriKind.Absolute, out _)) return ERR_INVALID_ARGUMENT;
        DirectPushUrl = url;
        return 0;
    }

    public int StopDirectPush() => Switch("StopDirectPush", () => DirectPushUrl = null);

    public int StartPreview(int sourceType) => Switch("StartPreview", () => Previewing = true);

    public int StopPreview() => Switch("StopPreview", () => Previewing = false);

    private void Later(Action<IRealtimeVideoEvents> report)
    {
        var h = handler;
        if (h != null) MainThread.Post(() => report(h));
    }
}
