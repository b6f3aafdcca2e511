/*
 * Runs OrbeloLiveCapture and OrbeloLive on one GameObject against a local platform server, from
 * going live to the stop. The base class supplies the host, the Video service that counts pushed
 * frames and the waiting helpers, and the constructor swaps in fixed capture devices before the
 * test begins. The test goes live, waits for frames, stops, and then checks that the frame count
 * stands still.
 */
using RozOvudu.Engine;
using RozOvudu.Platform;
using RozOvudu.Streaming;
using RozOvudu.Streaming.Capture;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>The real capture beside the real streamer, against the local platform server.</summary>
public sealed class CaptureStreamTests : StreamerTestBase
{
    public CaptureStreamTests(LivePlatformServer fixture) : base(fixture)
    {
        CaptureDevices.Source = new FixedCaptureDevices();
    }

    public override void Dispose()
    {
        CaptureDevices.Reset();
        base.Dispose();
    }

    [Fact]
    public void AStreamThatGoesLivePushesTheGamesPictureUntilItStops()
    {
        StartSdk();
        var go = new GameObject("OrbeloZelko");
        var real = go.AddComponent<OrbeloLiveCapture>();
        hub = go.AddComponent<OrbeloLive>();
        streamer = (OrbeloLiveStream)hub.liveStream!;
        host.Step();
        hub.execute(ServerLiveParams);
        Settle();

        GoLiveAndWait();
        Assert.True(Pump(() => Video.FramesPushed > 5), "no frames reached the video service");
        Assert.True(hub.IsStreamer, "the stream stopped: " + streamer.lastFailure);
        Assert.Equal(ServerLiveParams.orbeloRTMPServer + streamer.rtc_channel_name, Video.DirectPushUrl);
        Assert.Equal(streamer.streamSize.x * streamer.streamSize.y * 4, real.capturedBytes.Length);
        Assert.True(real.overlay!.activeSelf);

        streamer.btn_stopStream();
        Assert.True(Pump(() => !streamer.StreamPanel!.activeSelf));
        Settle();
        // Counted only after Settle; if the share loop still ran, the simulated second below would
        // raise the number.
        long after = Video.FramesPushed;
        host.StepSeconds(1.0);
        Assert.Equal(after, Video.FramesPushed);
        Assert.Null(real.shareRoutine);
        Assert.False(real.overlay.activeSelf);
    }
}
