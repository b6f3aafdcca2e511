namespace RozOvudu.Streaming.Capture;

/// <summary>
/// A real-time client that takes every call and keeps nothing: the client under the encoder where
/// there is no service (a development run into a file, the push benchmarks).
/// </summary>
public sealed class NullVideoClient : IRealtimeVideoClient
{
    private readonly string version;

    public NullVideoClient(string version = "none") => this.version = version;

    public string Version => version;
    public int Initialize(string? appId, IRealtimeVideoEvents handler) => 0;
    public int SetExternalVideoSource(bool enabled, bool useTexture, bool encoded) => 0;
    public int EnableAudio() => 0;
    public int DisableAudio() => 0;
    public int EnableVideo() => 0;
    public int SetClientRole(RealtimeClientRole role) => 0;
    public int SetVideoEncoderConfiguration(VideoEncoderSettings settings) => 0;
    public int JoinChannel(string? token, string? channelId, string info, uint uid) => 0;
    public int LeaveChannel() => 0;
    public int PushVideoFrame(ExternalVideoFrame frame, int videoTrackId = 0) => 0;
    public int StartDirectPush(string url, VideoEncoderSettings settings, bool publishMicrophone, bool publishCustomVideo) => 0;
    public int StopDirectPush() => 0;
    public int StartPreview(int sourceType) => 0;
    public int StopPreview() => 0;
}
