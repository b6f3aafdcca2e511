using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming.Capture;

/// <summary>
/// A development run that measures a ride while it streams: the real capture at 720p and 30 frames a
/// second, through the real encoder, into a file of the data folder (no platform, no server). At the
/// end it logs how many frames a second were captured and what the writer and the encoder dropped.
/// </summary>
public sealed class DevStreamRun : MonoBehaviour
{
    /// <summary>Frames captured before the count starts (the encoder warming up).</summary>
    public const float WarmupSeconds = 3f;

    private OrbeloLiveCapture? capture;
    private FfmpegPushingClient? client;
    private double countFrom = -1;
    private int capturedAtStart, pushedAtStart;

    /// <summary>The client under the encoder: takes every frame and keeps none (there is no service here).</summary>
    private sealed class Sink : IRealtimeVideoClient
    {
        public string Version => "dev";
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

    protected override void Start()
    {
        DirectPushAddress.allowFileTargets = true;
        client = new FfmpegPushingClient(new Sink());
        capture = gameObject.AddComponent<OrbeloLiveCapture>();
        capture.engineSource = () => client;
        capture.streamSize = (1280, 720);
        capture.textureSize = (Screen.width, Screen.height);
        capture._rect = new UIRect(0, 0, Screen.width, Screen.height);
        capture.deviceSpecificRatio = new CaptureRate(30, 2500);
        capture.rtc_channel_name = "dev-stream.mp4";
        capture.rtmpServer = new Uri(Path.Combine(DataFolder.Path, "x")).AbsoluteUri[..^1];
        capture.initiateCapture();
        countFrom = Time.realtimeSinceStartupAsDouble + WarmupSeconds;
    }

    protected override void Update()
    {
        if (capture == null || countFrom < 0 || Time.realtimeSinceStartupAsDouble < countFrom) return;
        capturedAtStart = capture.framesCaptured;
        pushedAtStart = capture.framesPushedCount;
        countFrom = -Time.realtimeSinceStartupAsDouble;
    }

    protected override void OnApplicationQuit()
    {
        if (capture == null) return;
        double since = -countFrom;
        double seconds = since > 0 ? Time.realtimeSinceStartupAsDouble - since : 0;
        var push = client?.directPush;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[stream] 1280x720 at 30: {0:F1} frames a second captured over {1:F1} s ({2} captured, {3} pushed, {4} dropped by the writer; the encoder wrote {5}, dropped {6})",
            seconds > 0 ? (capture.framesCaptured - capturedAtStart) / seconds : 0, seconds, capture.framesCaptured - capturedAtStart,
            capture.framesPushedCount - pushedAtStart, capture.framesDropped, push?.framesWritten ?? 0, push?.framesDropped ?? 0));
        capture.StopCapture();
    }
}
