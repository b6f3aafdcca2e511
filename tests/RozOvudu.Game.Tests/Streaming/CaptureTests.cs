/*
 * Exercises OrbeloLiveCapture on a headless host, from the geometry of a frame to a video file
 * that ffprobe can read. A test usually builds a capture with NewCapture, starts it, moves
 * simulated time on with the host's step methods, and then uses WaitFor, because pushing goes on
 * outside the stepping and finishes in real time. RecordingVideoClient takes the place of the
 * real-time client and keeps copies of frames and a log of calls. The clear colour, the data
 * folder, the file-target flag and StreamerLinks are static, so Dispose puts them back after each
 * test.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using Debug = RozOvudu.Engine.Debug;
using RozOvudu.Engine.UI;
using RozOvudu.Menus;
using RozOvudu.Streaming;
using RozOvudu.Streaming.Capture;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>
/// A real-time client that keeps every frame pushed to it, from whichever thread. The pusher reuses
/// a frame's buffer once the call returns, so the kept frame holds a copy; <see cref="hold"/> makes
/// each push slow and checks that the bytes did not change under it.
/// </summary>
public sealed class RecordingVideoClient : IRealtimeVideoClient
{
    /// <summary>
    /// Milliseconds each push sleeps. At 0 the comparison is skipped too, so changedWhilePushing
    /// stays 0 and proves nothing.
    /// </summary>
    public int hold;
    public int changedWhilePushing;
    /// <summary>
    /// Buffers that are inside a PushVideoFrame call right now, told apart by identity and not by
    /// content. The set is also the lock for itself and for the overlappingPushes count.
    /// </summary>
    private readonly HashSet<byte[]> inPush = new(ReferenceEqualityComparer.Instance);
    public int overlappingPushes;
    public readonly ConcurrentQueue<ExternalVideoFrame> frames = new();
    public readonly ConcurrentQueue<string> calls = new();
    public string Version => "test";
    /// <summary>
    /// Logs the call in order and answers 0. PushVideoFrame does not go through here, so a test can
    /// compare the whole call list without frames in between.
    /// </summary>
    private int Call(string c)
    {
        calls.Enqueue(c);
        return 0;
    }
    public int Initialize(string? appId, IRealtimeVideoEvents handler) => Call("Initialize");
    public int SetExternalVideoSource(bool enabled, bool useTexture, bool encoded) => Call("SetExternalVideoSource");
    public int EnableAudio() => Call("EnableAudio");
    public int DisableAudio() => Call("DisableAudio");
    public int EnableVideo() => Call("EnableVideo");
    public int SetClientRole(RealtimeClientRole role) => Call("SetClientRole");
    public int SetVideoEncoderConfiguration(VideoEncoderSettings settings) => Call("SetVideoEncoderConfiguration");
    public int JoinChannel(string? token, string? channelId, string info, uint uid) => Call("JoinChannel");
    public int LeaveChannel() => Call("LeaveChannel");
    public int PushVideoFrame(ExternalVideoFrame frame, int videoTrackId = 0)
    {
        // Taken before the sleep, so it holds the bytes as they were when the push began; a frame
        // without a buffer is kept with a null one.
        var copy = frame.buffer?.ToArray();
        lock (inPush)
            if (frame.buffer != null && !inPush.Add(frame.buffer)) overlappingPushes++;
        if (hold > 0)
        {
            Thread.Sleep(hold);
            // Interlocked because pushes that overlap could reach this line on two threads at
            // once, outside the lock.
            if (copy != null && !copy.AsSpan().SequenceEqual(frame.buffer)) Interlocked.Increment(ref changedWhilePushing);
        }
        lock (inPush)
            if (frame.buffer != null) inPush.Remove(frame.buffer);
        // Queued last, so a frame that shows up in the count has finished its push. The tests that
        // wait on frames.Count depend on this order.
        frames.Enqueue(new ExternalVideoFrame
        {
            type = frame.type, format = frame.format, buffer = copy, stride = frame.stride, height = frame.height, rotation = frame.rotation, timestamp = frame.timestamp,
        });
        return 0;
    }
    public int StartDirectPush(string url, VideoEncoderSettings settings, bool publishMicrophone, bool publishCustomVideo) =>
        Call($"StartDirectPush {url} {settings.width}x{settings.height}@{settings.frameRate} {settings.bitrate} mic={publishMicrophone} video={publishCustomVideo}");
    public int StopDirectPush() => Call("StopDirectPush");
    public int StartPreview(int sourceType) => Call("StartPreview " + sourceType);
    public int StopPreview() => Call("StopPreview");
}

public sealed class CaptureTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string dir = RozOvudu.TestSupport.TestPaths.TempDir();
    private readonly string previousFolder;
    private readonly Color oldClear = RenderPipeline.clearColor;

    public CaptureTests()
    {
        Debug.toConsole = false;
        // Put back whatever folder the run had, so tests after this one see the same save as before.
        previousFolder = DataFolder.Path;
        DataFolder.Use(dir);
        ZelkoSDKCore.ResetForTests();
        host = new HeadlessHost();
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so a colour, flag
    /// or engine factory set by one case does not reach the next.
    /// </summary>
    public void Dispose()
    {
        RenderPipeline.clearColor = oldClear;
        DirectPushAddress.allowFileTargets = false;
        StreamerLinks.Reset();
        DataFolder.Use(previousFolder);
    }

    /// <summary>
    /// Builds a capture that stands alone, without a streamer beside it. The push address is
    /// rtmpServer with the channel name put straight after it, so a server value has to end in its
    /// own separator; a null client stands for an engine that is not there.
    /// </summary>
    private static OrbeloLiveCapture NewCapture(IRealtimeVideoClient? client, (int, int) size, int fps = 30)
    {
        var c = new GameObject("capture").AddComponent<OrbeloLiveCapture>();
        c.engineSource = () => client;
        c.streamSize = size;
        c.textureSize = size;
        c.deviceSpecificRatio = new CaptureRate(fps, 800);
        c.rtc_channel_name = "chan1";
        c.rtmpServer = "rtmp://127.0.0.1:1935/live/";
        return c;
    }

    /// <summary>
    /// Polls in real time and does not step the host, so only work on other threads can make the
    /// condition come true. It is asked once more after the deadline, so a result that arrives
    /// during the last sleep still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, int ms = 5000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition() && sw.ElapsedMilliseconds < ms) Thread.Sleep(5);
        return condition();
    }

    /// <summary>
    /// The gap is half of what the texture has over the screen: (1350 - 1080) / 2 = 135, on y in
    /// landscape and on x in portrait. A screen as large as the texture sits at 0, 0.
    /// </summary>
    [Theory]
    [InlineData(DisplayOrientation.LandscapeLeft, 2400, 1350, 2400, 1080, 0, 135)]
    [InlineData(DisplayOrientation.LandscapeRight, 1600, 1200, 1600, 1200, 0, 0)]
    [InlineData(DisplayOrientation.Portrait, 1350, 2400, 1080, 2400, 135, 0)]
    public void TheScreenIsCentredOnTheTexturesLongSide(DisplayOrientation o, int tw, int th, int sw, int sh, int x, int y) =>
        Assert.Equal((x, y), OrbeloLiveCapture.Placement(o, (tw, th), new UIRect(0, 0, sw, sh)));

    /// <summary>
    /// Offset and size shrink by the same factor as the canvas. In the first case that is 720 /
    /// 1350 = 0.533, so y is 135 * 0.533 = 72 and the height is 1080 * 0.533 = 576, which leaves 72
    /// rows free below as well.
    /// </summary>
    [Theory]
    // A 2400 x 1080 screen at y 135 of a 2400 x 1350 canvas, scaled to 1280 x 720.
    [InlineData(2400, 1350, 0, 135, 2400, 1080, 1280, 720, 0, 72, 1280, 576)]
    // Portrait: 1080 x 2400 at x 135 of 1350 x 2400, to 720 x 1280.
    [InlineData(1350, 2400, 135, 0, 1080, 2400, 720, 1280, 72, 0, 576, 1280)]
    // The screen fills the canvas: the whole picture.
    [InlineData(1280, 720, 0, 0, 1280, 720, 640, 360, 0, 0, 640, 360)]
    public void TheScreensPlaceInThePictureFollowsTheCanvas(int cw, int ch, int ax, int ay, int sw, int sh, int pw, int ph, int x, int y, int w, int h) =>
        Assert.Equal(new PictureArea(x, y, w, h), PictureArea.Fit((cw, ch), (ax, ay), (sw, sh), (pw, ph)));

    [Fact]
    public void AFrameIsTheScreenLetterboxedInBlackTopRowFirst()
    {
        // Without a window the screen is the background colour; rows 1 and 2 of a 2 x 4 picture.
        RenderPipeline.clearColor = new Color(1, 0, 0, 1);
        // The area covers rows 1 and 2, so rows 0 and 3 are left for the black bars.
        var reader = new FrameReader(2, 4) { area = new PictureArea(0, 1, 2, 2) };
        byte[]? got = null;
        reader.done = (b, ok) => got = ok ? b : null;
        // Filled with 7 and not left at zero, so a bar that was never written would not pass for
        // black.
        var buffer = Enumerable.Repeat((byte)7, 2 * 4 * 4).ToArray();
        Assert.True(reader.Ask(buffer));
        // Ask only accepts the request; the test looks for the bytes after this step, when done
        // has been called with the very buffer that was handed in.
        host.Step();
        Assert.Same(buffer, got);
        // Four bytes a pixel and two pixels a row: pixel (1, 1) starts at byte (1 * 2 + 1) * 4 =
        // 12. The order is red, green, blue, alpha, as the red clear colour shows.
        byte[] Px(int x, int y) => buffer.AsSpan((y * 2 + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, Px(0, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(1, 1));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(0, 2));
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, Px(1, 3));
        // A short buffer is refused and stays the caller's; so is a read once disposed.
        Assert.False(reader.Ask(new byte[8]));
        reader.Dispose();
        Assert.False(reader.Ask(buffer));
    }

    [Fact]
    public void FramesComeAtTheStreamRateEachWithItsOwnBytesOnEveryStream()
    {
        var client = new RecordingVideoClient();
        var c = NewCapture(client, (32, 18));
        RenderPipeline.clearColor = new Color(1, 0, 0, 1);
        c.initiateCapture();
        host.StepSeconds(1.0, 1f / 60);
        // A headless second goes by in milliseconds: the writer may drop the oldest waiting frames.
        Assert.True(WaitFor(() => client.frames.Count + c.framesDropped == c.framesCaptured));
        int first = c.framesCaptured;
        // Paced on real time: the full 30 a second at 60 frames a second, never more.
        Assert.InRange(first, 28, 30);
        Assert.Contains(client.calls, x => x == "StartDirectPush rtmp://127.0.0.1:1935/live/chan1 32x18@30 800 mic=True video=True");
        Assert.Contains("StartPreview 9", client.calls);

        var early = client.frames.ToArray();
        var earlyCopy = early.Select(f => f.buffer!.ToArray()).ToArray();
        RenderPipeline.clearColor = new Color(0, 0, 1, 1);
        host.StepSeconds(0.5, 1f / 60);
        Assert.True(WaitFor(() => client.frames.Count + c.framesDropped == c.framesCaptured));
        var all = client.frames.ToArray();
        Assert.All(all, f =>
        {
            Assert.Equal(32 * 18 * 4, f.buffer!.Length);
            // The stride is counted in pixels: 32 for this picture, not the 128 bytes a row takes
            // up.
            Assert.Equal((32, 18, 1, 4, 0), (f.stride, f.height, f.type, f.format, f.rotation));
        });
        for (int i = 0; i < early.Length; i++) Assert.Equal(earlyCopy[i], early[i].buffer);
        // Byte 0 is red and byte 2 is blue, so the first frame shows the colour set before the
        // start and the last one the colour set half way.
        Assert.Equal(255, all[0].buffer![0]);
        Assert.Equal(255, all[^1].buffer![2]);
        // A tick is 100 nanoseconds, so dividing by 10000 gives milliseconds of local time, the
        // unit and clock the frame stamps are compared in.
        long now = DateTime.Now.Ticks / 10000;
        Assert.InRange(all[^1].timestamp, now - 60_000, now + 1000);

        // A second stream of the same run keeps the same rate.
        c.StopCapture();
        host.StepSeconds(0.3, 1f / 60);
        // Noted 0.3 seconds after the stop, so a read that was still under way can land before the
        // count is taken.
        int stopped = c.framesCaptured;
        host.StepSeconds(0.5, 1f / 60);
        Assert.Equal(stopped, c.framesCaptured);
        c.initiateCapture();
        host.StepSeconds(1.0, 1f / 60);
        // framesCaptured runs on from one stream to the next, so the second stream is measured as
        // a difference.
        Assert.InRange(c.framesCaptured - stopped, 28, 30);
    }

    /// <summary>
    /// The 45 case is the telling one. A game frame lasts 22.2 ms and a stream frame 33.3 ms, so
    /// waiting a full 33.3 ms after each capture would take every second frame, about 22 a second.
    /// Reaching 29 or 30 needs the lateness of one capture to be taken off the wait for the next.
    /// </summary>
    [Theory]
    // Frames a second of the game: at or above the stream's rate the stream gets all 30; below, every frame.
    [InlineData(30, 29, 30)]
    [InlineData(45, 29, 30)]
    [InlineData(144, 29, 30)]
    [InlineData(20, 19, 20)]
    public void CaptureIsPacedOnRealTime(int gameFps, int min, int max)
    {
        var c = NewCapture(null, (16, 16));
        c.initiateCapture();
        // The first half second is left out of the count, so whatever the start costs does not
        // shift the result.
        host.StepSeconds(0.5, 1f / gameFps);
        int before = c.framesCaptured;
        host.StepSeconds(1.0, 1f / gameFps);
        Assert.InRange(c.framesCaptured - before, min, max);
    }

    [Fact]
    public void CapturingAllocatesNothingOnTheMainThread()
    {
        var client = new RecordingVideoClient();
        // Lets the host run in before the idle baseline is measured.
        host.StepFrames(30, 1f / 60);
        // The least of three windows: something done once (a first upload, a type loaded by a test before
        // this one) lands in one window only, while a cost paid every frame shows in all of them.
        long Bytes(int frames)
        {
            long least = long.MaxValue;
            for (int w = 0; w < 3; w++)
            {
                // Counts this thread alone, so the copies RecordingVideoClient makes on a pushing
                // thread stay out of the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.StepFrames(frames, 1f / 60);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        // What the host itself allocates in 120 frames without a capture; it is subtracted below,
        // so only the capture's own share is judged.
        long idle = Bytes(120);
        var c = NewCapture(client, (64, 36));
        c.initiateCapture();
        host.StepFrames(30, 1f / 60);
        long capturing = Bytes(120);
        // 390 steps at 60 a second are 6.5 seconds, or about 195 frames at 30 a second. Without
        // this check a capture that had stalled would pass the allocation test.
        Assert.True(c.framesCaptured > 150);
        // Sixty frames read back, queued and pushed in each 120: none of it costs the main thread an allocation.
        Assert.True(capturing - idle < 120 * 16, $"{capturing - idle} bytes more over 120 frames");
    }

    [Fact]
    public void ASlowClientNeverSeesItsFrameChangeAndTheOldestWaitingFramesGiveWay()
    {
        // At 60 ms a push the client falls far behind: the loop covers 1.5 simulated seconds,
        // about 45 captures, in a fraction of a second of real time, so frames have to be dropped.
        var client = new RecordingVideoClient { hold = 60 };
        var c = NewCapture(client, (32, 18));
        c.initiateCapture();
        for (int i = 0; i < 90; i++)
        {
            // A new colour each frame, so a reused buffer would show.
            RenderPipeline.clearColor = new Color(i % 2, (i / 2) % 2, (i / 4) % 2, 1);
            host.Step(1f / 60);
            Thread.Sleep(2);
        }
        c.StopCapture();
        // Frames still waiting at the stop are also pushed or counted as dropped, so the sum has
        // to come out even here too.
        Assert.True(WaitFor(() => client.frames.Count + c.framesDropped == c.framesCaptured), $"{client.frames.Count} {c.framesDropped} {c.framesCaptured}");
        Assert.True(c.framesDropped > 0);
        Assert.Equal(0, client.changedWhilePushing);
        Assert.Equal(0, client.overlappingPushes);
        // Pushed in the order they were read.
        var stamps = client.frames.Select(f => f.timestamp).ToArray();
        // Sorting must change nothing; equal stamps are allowed, as two frames can fall in the
        // same millisecond.
        Assert.Equal(stamps.Order(), stamps);
    }

    [Fact]
    public void WithoutAClientFramesAreDroppedQuietlyAndTheLoopGoesOn()
    {
        var c = NewCapture(null, (16, 16));
        using var log = Debug.Capture();
        c.initiateCapture();
        host.StepSeconds(0.5, 1f / 60);
        // Half a second at 30 a second would give about 15; more than 5 is enough to show that the
        // loop did not end at the first missing client.
        Assert.True(c.framesCaptured > 5);
        Assert.DoesNotContain(log.Messages, m => m.Contains("Push Video frame"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Check answers null for an address it accepts. Beyond the scheme, the cases pin down that a
    /// host and a stream name must be there, that spaces and percent escapes in the path are
    /// refused, and that a file address passes only while allowFileTargets is on.
    /// </summary>
    [Theory]
    [InlineData("rtmp://live.example.net/app/key", false, true)]
    [InlineData("rtmps://live.example.net:443/app/key", false, true)]
    [InlineData("rtmp://127.0.0.1:1935/live/x", false, true)]
    [InlineData("http://live.example.net/app", false, false)]
    [InlineData("-f", false, false)]
    [InlineData("rtmp:///nohost", false, false)]
    [InlineData("rtmp://live.example.net/a b", false, false)]
    [InlineData("file:///tmp/out.mp4", false, false)]
    [InlineData("file:///tmp/out.mp4", true, true)]
    [InlineData("", false, false)]
    [InlineData("rtmp://127.0.0.1:1935/live/", false, false)]
    [InlineData("rtmp://127.0.0.1:1935/live/ch%3Fx=1", false, false)]
    [InlineData("rtmp://127.0.0.1:1935/live/ch%0A", false, false)]
    [InlineData("rtmp://127.0.0.1:1935/live/chan_1-A", false, true)]
    public void OnlyStreamingServersOrAllowedFilesArePushedTo(string url, bool files, bool ok)
    {
        DirectPushAddress.allowFileTargets = files;
        Assert.Equal(ok, DirectPushAddress.Check(url) == null);
    }

    [Fact]
    public void TheDirectPushToAFileMakesAPlayableVideo()
    {
        DirectPushAddress.allowFileTargets = true;
        var client = new RecordingVideoClient();
        // Has to come before Install, which builds its client around the factory it finds here;
        // that is how StopDirectPush still reaches this recording client at the end.
        StreamerLinks.VideoEngine = () => client;
        FfmpegPushingClient.Install();
        var engine = StreamerLinks.VideoEngine();
        Assert.IsType<FfmpegPushingClient>(engine);
        string file = Path.Combine(dir, "push-chan1");
        var c = NewCapture(engine, (160, 90));
        // The prefix "push-" and the channel "chan1" run together into the name push-chan1, the
        // file that is probed below.
        c.rtmpServer = new Uri(Path.Combine(dir, "push-")).AbsoluteUri;
        RenderPipeline.clearColor = new Color(0.2f, 0.6f, 0.9f, 1);
        c.initiateCapture();
        // The encoder stamps frames by the wall clock: the frames must come over real time, as a game's do.
        for (int i = 0; i < 90; i++)
        {
            host.Step(1f / 60);
            Thread.Sleep(16);
        }
        // Held in a local because StopCapture sets directPush back to null.
        var push = ((FfmpegPushingClient)engine).directPush!;
        // Frames the capture dropped never reach the push, so they are taken off before comparing.
        // Two frames may still be on their way.
        Assert.True(WaitFor(() => push.framesWritten + push.framesDropped >= c.framesCaptured - c.framesDropped - 2), $"{push.framesWritten} {push.framesDropped} {c.framesCaptured} {push.running} {string.Join(";", client.calls)}");
        c.StopCapture();
        Assert.Null(((FfmpegPushingClient)engine).directPush);
        Assert.Contains("StopDirectPush", client.calls);

        string info = Probe(file);
        var parts = info.Split(',');
        Assert.Equal(new[] { "h264", "160", "90" }, parts[..3]);
        // The loop takes at least 90 * 16 ms = 1.44 seconds, time for some 43 frames at 30 a
        // second; asking for 10 leaves room for a slow machine.
        Assert.True(int.Parse(parts[3], CultureInfo.InvariantCulture) >= 10, info);
    }

    [Fact]
    public void TheOverlayControlsMoveBothDragBoundsTogether()
    {
        var c = NewCapture(null, (16, 16));
        c.profileDragScript = new GameObject("profile").AddComponent<Dragscript>();
        c.cameraDragScript = new GameObject("camera").AddComponent<Dragscript>();
        c.cameraOnGO = new GameObject("on");
        c.cameraOffGO = new GameObject("off");
        (float, float, float, float) Bounds(int w, int h) => (0, 0, 1552 - w, h - 720);
        // Both drag scripts must get the same rectangle. For 372 x 112, Bounds gives (0, 0, 1552 -
        // 372, 112 - 720) = (0, 0, 1180, -608).
        void Expect(int w, int h)
        {
            Assert.Equal(Bounds(w, h), c.profileDragScript.dragRect);
            Assert.Equal(Bounds(w, h), c.cameraDragScript.dragRect);
        }

        c.setPanel();
        Expect(372, 112);
        Assert.False(c.cameraOnGO.activeSelf);
        Assert.True(c.cameraOffGO.activeSelf);
        c.btn_toggleCameraOnOff();
        Assert.True(c.cameraOnGO.activeSelf);
        // The order of presses matters, since the bounds depend on both toggles. Enlarging the
        // camera gives 382 x 308 and shrinking it 600 x 112, not the 372 of the start; the first
        // panel press leaves that as it is and only the second brings 372 back.
        c.btn_toggleCameraMinMax();
        Expect(382, 308);
        c.btn_toggleCameraMinMax();
        Expect(600, 112);
        c.btn_togglePanelMinMax();
        Expect(600, 112);
        c.btn_togglePanelMinMax();
        Expect(372, 112);
    }

    [Fact]
    public void TheMuteButtonSwitchesTheMicrophoneOnlyWithAClient()
    {
        RecordingVideoClient? client = null;
        var c = NewCapture(null, (16, 16));
        // The lambda reads the local variable at each call, so assigning client further down is
        // enough to give the capture an engine.
        c.engineSource = () => client;
        c.muteIcon = new GameObject("mute");
        c.unmuteIcon = new GameObject("unmute");
        c.unmuteIcon.SetActive(false);
        c.btn_toggleAudio();
        // Without a client the press changes neither icon, so the icons keep matching the real
        // state of the microphone.
        Assert.True(c.muteIcon.activeSelf);
        client = new RecordingVideoClient();
        c.btn_toggleAudio();
        Assert.Equal((false, true), (c.muteIcon.activeSelf, c.unmuteIcon.activeSelf));
        c.btn_toggleAudio();
        // Two calls for three presses: the first press had nobody to call.
        Assert.Equal(new[] { "DisableAudio", "EnableAudio" }, client.calls);
    }

    [Fact]
    public void TheWebcamOverlayShowsATestPictureWithoutACameraAndStopsAtTheStop()
    {
        // The source is static and this class's Dispose does not reset it, hence the finally
        // block.
        RozOvudu.Platform.CaptureDevices.Source = new RozOvudu.Platform.FixedCaptureDevices();
        try
        {
            var c = NewCapture(null, (16, 16));
            c.camDisplay = UIKit.Sprite(UIRoot.Create("overlay").transform, "camDisplay", "white", Color.white, 178, 100);
            c.renderCamera();
            host.StepSeconds(1.0, 1f / 60);
            Assert.NotNull(c.webCamTexture);
            Assert.True(c.webCamTexture!.isTestPicture);
            Assert.True(c.webCamTexture.framesShown > 10);
            Assert.Same(c.webCamTexture.texture, c.camDisplay.texture);
            // The picture takes the size of the camDisplay sprite it is shown on.
            Assert.Equal((178, 100), (c.webCamTexture.texture.width, c.webCamTexture.texture.height));
            c.stopRenderingCamera();
            Assert.Null(c.webCamTexture);
        }
        finally
        {
            RozOvudu.Platform.CaptureDevices.Reset();
        }
    }

    [Fact]
    public void BesideTheStreamerTheCaptureTakesItsSizesChannelAndClient()
    {
        var go = new GameObject("hub");
        var streamer = go.AddComponent<OrbeloLiveStream>();
        var capture = go.AddComponent<OrbeloLiveCapture>();
        Assert.Same(capture, go.GetComponent<IStreamCapture>());
        var client = new RecordingVideoClient();
        streamer.RTCClient = client;
        streamer.streamSize = (48, 27);
        streamer.textureSize = (48, 27);
        streamer._rect = (0, 0, 48, 27);
        // Only the streamer is given sizes, rate, channel and client. The capture is given just
        // its server address, so the values checked below must have come from the component beside
        // it.
        streamer.deviceSpecificRatio = new streamScreenRatio { frameRate = 15, bitRate = 600 };
        streamer.rtc_channel_name = "beside";
        capture.rtmpServer = "rtmp://127.0.0.1/live/";
        capture.initiateCapture();
        host.StepSeconds(1.0, 1f / 60);
        Assert.True(WaitFor(() => client.frames.Count + capture.framesDropped == capture.framesCaptured));
        Assert.InRange(capture.framesCaptured, 13, 15);
        Assert.All(client.frames, f => Assert.Equal(48 * 27 * 4, f.buffer!.Length));
        // One array shared by both components, not two with equal content.
        Assert.Same(capture.capturedBytes, streamer.capturedBytes);
        Assert.Contains(client.calls, c => c.StartsWith("StartDirectPush rtmp://127.0.0.1/live/beside 48x27@15 600", StringComparison.Ordinal));
        Assert.True(capture.overlay!.activeSelf);
        Assert.NotNull(capture.webCamTexture);
        Assert.Same(capture.webCamTexture!.texture, capture.camDisplay!.texture);

        // At the stop the overlay hides and the webcam goes.
        capture.StopCapture();
        Assert.False(capture.overlay.activeSelf);
        Assert.Null(capture.webCamTexture);
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free one. The listener is stopped before returning so
        // that the server process can bind the port itself.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Whether something listens on the loopback port, read from the kernel's table so no connection is used up.</summary>
    private static bool Listening(int port) =>
        File.ReadLines("/proc/net/tcp").Skip(1).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Any(f => f[1].EndsWith(":" + port.ToString("X4", CultureInfo.InvariantCulture), StringComparison.Ordinal) && f[3] == "0A");

    /// <summary>
    /// Decodes the first video stream to count its frames and returns "codec,width,height,frames".
    /// A failed run comes back as text instead of an exception, so it shows up in the assertion
    /// that reads it.
    /// </summary>
    private static string Probe(string file)
    {
        var probe = Process.Start(new ProcessStartInfo("ffprobe", new[]
        {
            "-v", "error", "-select_streams", "v:0", "-count_frames", "-show_entries", "stream=codec_name,width,height,nb_read_frames", "-of", "csv=p=0", file,
        }) { RedirectStandardOutput = true })!;
        // Read to the end before waiting; the other way round, a full output pipe could leave both
        // processes waiting for each other.
        string info = probe.StandardOutput.ReadToEnd().Trim();
        probe.WaitForExit();
        return probe.ExitCode == 0 ? info : "ffprobe failed: " + info;
    }

    [Fact]
    public void TheDirectPushReachesAStreamingServerOnLoopback()
    {
        int port = FreePort();
        string received = Path.Combine(dir, "received.flv");
        // With -listen 1 ffmpeg acts as the server and serves a single connection, writing the
        // stream unchanged to the file until the sender goes away.
        using var server = Process.Start(new ProcessStartInfo("ffmpeg", new[]
        {
            "-hide_banner", "-loglevel", "error", "-y", "-listen", "1", "-timeout", "20", "-i", $"rtmp://127.0.0.1:{port}/live/chan1", "-c", "copy", received,
        }) { RedirectStandardError = true })!;
        try
        {
            // The stream may start only once the port is open. Listening looks for the port as
            // four hex digits, 1935 being 078F, in state 0A, which is listen in the Linux table.
            Assert.True(WaitFor(() => Listening(port), 10000), "the loopback server did not start");
            var client = new RecordingVideoClient();
            var engine = new FfmpegPushingClient(client);
            var c = NewCapture(engine, (160, 90));
            c.rtmpServer = $"rtmp://127.0.0.1:{port}/live/";
            c.initiateCapture();
            host.StepSeconds(2.0, 1f / 60);
            Assert.NotNull(engine.directPush);
            Assert.True(WaitFor(() => engine.directPush!.framesWritten + engine.directPush.framesDropped >= c.framesCaptured - c.framesDropped - 2));
            c.StopCapture();
            // The server exits when the push closes its connection, and only then is the file
            // complete enough to probe.
            Assert.True(server.WaitForExit(15000), "the server did not see the stream end");
            var parts = Probe(received).Split(',');
            Assert.Equal(new[] { "h264", "160", "90" }, parts[..3]);
        }
        finally
        {
            // Reached with the server still running when an assertion above failed; otherwise it
            // would outlive the test.
            if (!server.HasExited) server.Kill();
        }
    }
}
