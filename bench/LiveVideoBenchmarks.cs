using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;
using RozOvudu.Streaming;
using RozOvudu.Streaming.Capture;

namespace RozOvudu.Bench;

/// <summary>A real-time client that takes every call (the benchmarks measure the push, not the in-process service).</summary>
internal sealed class NullVideoClient : IRealtimeVideoClient
{
    public string Version => "bench";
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

/// <summary>
/// The delay from the broadcaster's picture to the viewer's screen through the platform server's
/// relay: the real encoder pushes a 1280 x 720 picture 30 times a second; each run turns the
/// picture from dark to light (or back) and waits until the viewer's decoded, uploaded picture
/// shows it. The time of one run is the delay.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class LiveVideoDelayBenchmarks
{
    private const int W = 1280, H = 720;
    private LocalPlatformServer server = null!;
    private FfmpegDirectPush push = null!;
    private LiveVideoReader reader = null!;
    private Thread pusher = null!;
    private volatile bool light, running = true;
    private byte[] dark = null!, bright = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toConsole = false;
        server = PlatformServerHost.StartAsync(new PlatformServerOptions()).GetAwaiter().GetResult();
        var relay = server.Relay ?? throw new InvalidOperationException("no media relay: " + server.MediaRelayProblem);
        var url = relay.PublishRoot + "bench-delay";
        dark = Filled(20);
        bright = Filled(235);
        push = FfmpegDirectPush.Start(url, new VideoEncoderSettings { width = W, height = H, frameRate = 30, bitrate = 2500 })
               ?? throw new InvalidOperationException("the encoder did not start");
        pusher = new Thread(() =>
        {
            var next = DateTime.UtcNow;
            while (running)
            {
                // A copy per frame, as the capture hands over.
                push.Offer((byte[])(light ? bright : dark).Clone());
                next += TimeSpan.FromSeconds(1.0 / 30);
                var wait = next - DateTime.UtcNow;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }) { IsBackground = true };
        pusher.Start();
        reader = new LiveVideoReader(url, W, H);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (reader.Picture == null)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the viewer saw nothing: " + reader.Failure);
            Thread.Sleep(5);
        }
    }

    private static byte[] Filled(byte v)
    {
        var b = new byte[W * H * 4];
        for (int i = 0; i < b.Length; i += 4)
        {
            b[i] = b[i + 1] = b[i + 2] = v;
            b[i + 3] = 255;
        }
        return b;
    }

    /// <summary>Light or dark, from the middle of the newest picture on the viewer's side.</summary>
    private bool ViewerSeesLight()
    {
        reader.Picture?.ToString();
        var p = reader.LastPixels;
        if (p == null) return false;
        int mid = (H / 2 * W + W / 2) * 4;
        return p[mid] > 128;
    }

    [Benchmark(Description = "broadcaster picture to viewer screen")]
    public void PictureToViewer()
    {
        bool want = !light;
        light = want;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (ViewerSeesLight() != want)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the change never reached the viewer");
            Thread.SpinWait(200);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        running = false;
        pusher.Join();
        reader.Dispose();
        push.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/// <summary>
/// The broadcaster's frame cost with and without a stream: 120 frames of a headless game run,
/// with the screen capture pushing 1280 x 720 at 30 a second through the real encoder to the
/// relay, against the same frames with no capture.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class LiveVideoFrameRateBenchmarks
{
    private LocalPlatformServer server = null!;
    private HeadlessHost host = null!;
    private OrbeloLiveCapture? capture;
    private FfmpegPushingClient client = null!;

    [Params(false, true)]
    public bool Streaming;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toConsole = false;
        server = PlatformServerHost.StartAsync(new PlatformServerOptions()).GetAwaiter().GetResult();
        var relay = server.Relay ?? throw new InvalidOperationException("no media relay: " + server.MediaRelayProblem);
        host = new HeadlessHost();
        host.Step();
        if (!Streaming) return;
        client = new FfmpegPushingClient(new NullVideoClient());
        capture = new GameObject("capture").AddComponent<OrbeloLiveCapture>();
        capture.engineSource = () => client;
        capture.streamSize = (1280, 720);
        capture.textureSize = (1280, 720);
        capture.deviceSpecificRatio = new CaptureRate(30, 2500);
        capture.rtc_channel_name = "bench-fps";
        capture.rtmpServer = relay.PublishRoot;
        capture.initiateCapture();
        host.StepSeconds(1.0, 1f / 60);
    }

    [Benchmark(Description = "120 game frames")]
    public void Frames()
    {
        for (int i = 0; i < 120; i++) host.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        capture?.StopCapture();
        client?.StopDirectPush();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
