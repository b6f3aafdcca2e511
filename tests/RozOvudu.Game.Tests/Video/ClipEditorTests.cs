/*
 * Tests the clip editor at two levels: its address and path rules by plain calls, and the whole
 * screen by feeding it a recording and working its panels. For the screen, the constructor resets
 * the SDK, points it at the local server, starts it and waits for its download service before
 * building the editor. A test then starts a step with executeClip or a button, and pumps until a
 * panel, flag or file shows the outcome, because downloads, thumbnails and cuts finish later. The
 * SDK and the upload wait are static state shared by the tests, so Dispose puts both back.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform.Video;
using RozOvudu.PlatformServer;

namespace RozOvudu.Game.Tests.Video;

public sealed class ClipEditorRuleTests
{
    /// <summary>
    /// The suffix test looks at the end of the address and respects case: ".mp4" is left alone,
    /// ".MP4" still gets "_0.mp4" added, and ".mp4" inside a folder name does not count.
    /// </summary>
    [Theory]
    [InlineData("http://h/rec/abc", "http://h/rec/abc_0.mp4")]
    [InlineData("http://h/rec/abc_0.mp4", "http://h/rec/abc_0.mp4")]
    [InlineData("http://h/rec/abc.mp4", "http://h/rec/abc.mp4")]
    [InlineData("http://h/rec/abc.MP4", "http://h/rec/abc.MP4_0.mp4")]
    [InlineData("http://h/a.mp4dir/abc", "http://h/a.mp4dir/abc_0.mp4")]
    public void TheRecordingIsTheAddressWithItsFileSuffixAddedOnce(string given, string used) =>
        Assert.Equal(used, RavidoClip.RecordingAddress(given));

    /// <summary>
    /// The picture number is the second divided by 15, rounded down and written with three digits:
    /// 90 gives 006, 29 gives 001. The file name and query are dropped while scheme, port and
    /// folders stay. The answer is null unless the name is a single part followed by .mp4, so
    /// "a.b.mp4" has no thumbnails.
    /// </summary>
    [Theory]
    [InlineData("http://h:81/rec/abc_0.mp4", 0, "http://h:81/rec/frames/thumb000.jpg")]
    [InlineData("http://h/rec/abc_0.mp4", 90, "http://h/rec/frames/thumb006.jpg")]
    [InlineData("http://h/rec/abc.mp4", 29, "http://h/rec/frames/thumb001.jpg")]
    [InlineData("https://h/a/b/abc_0.mp4?x=1", 15, "https://h/a/b/frames/thumb001.jpg")]
    [InlineData("http://h/rec/abc_0.webm", 0, null)]
    [InlineData("http://h/rec/abc", 0, null)]
    [InlineData("http://h/rec/a.b.mp4", 0, null)]
    public void ThumbnailsLieInTheFramesFolderBesideTheRecording(string recording, int second, string? thumb) =>
        Assert.Equal(thumb, FrameTextureDownloader.ThumbnailAddress(new Uri(recording), second)?.AbsoluteUri);

    /// <summary>
    /// "Trimmed" goes between name and extension, so the cut has its own file and does not
    /// overwrite the recording it is read from.
    /// </summary>
    [Fact]
    public void TheCutClipLiesBesideTheRecording() =>
        Assert.Equal(Path.Combine("/data", "videoTrimmed.mp4"), RavidoClip.TrimmedPath(Path.Combine("/data", "video.mp4")));
}

/// <summary>
/// Tests in one xUnit collection do not run side by side. That matters here because they change
/// static SDK settings and use the same server.
/// </summary>
[Collection(PlatformServerCollection.Name)]
public sealed class ClipEditorTests : VideoTest, IClassFixture<VideoMedia>
{
    private readonly VideoMedia media;
    private readonly LocalPlatformServer server;
    private readonly RavidoClip editor;

    public ClipEditorTests(VideoMedia media, PlatformServerFixture fixture)
    {
        this.media = media;
        server = fixture.Server;
        // xUnit builds a new instance for each test, so this clears what an earlier one left in
        // the static SDK before the new address is set.
        SdkForTests.Reset();
        SdkForTests.PointAt(server);
        var messages = new List<RSDKMessageType>();
        ZelkoSDKCore.Init(new InitParams("player-1", server.Options.GameId, DisplayOrientation.LandscapeLeft, REnv.Staging, new GameObject("OrbeloZelko"),
            (type, _) => messages.Add(type)));
        // Init returns before the SDK is ready. The editor is built only once the download service
        // exists.
        Assert.True(Pump(() => ZelkoSDKCore.GetFileDownloadService() != null), "the SDK did not start");
        // A static setting, shortened so that sharing does not hold up the test. Dispose must set
        // it back to 3, or later tests would run with half a second.
        RavidoClip.UploadAnswerWaitSeconds = 0.5f;
        editor = ClipEditorScreen.Build();
        editor.gameObject.SetActive(true);
    }

    public override void Dispose()
    {
        RavidoClip.UploadAnswerWaitSeconds = 3f;
        SdkForTests.Reset();
        base.Dispose();
    }

    /// <summary>A 40 s recording and its first thumbnail on the content server; the other thumbnails are missing.</summary>
    private string PublishRecording()
    {
        var folder = Path.Combine(server.MediaDirectory, "recordings");
        Directory.CreateDirectory(Path.Combine(folder, "frames"));
        // Stored as ride_0.mp4 although the returned address ends in /ride, so the download
        // succeeds only if the editor adds the suffix itself.
        File.Copy(media.Long, Path.Combine(folder, "ride_0.mp4"), true);
        var r = VideoMedia.Run("ffmpeg", ["-v", "error", "-y", "-i", media.Long, "-frames:v", "1", Path.Combine(folder, "frames", "thumb000.jpg")]);
        Assert.Equal(0, r.code);
        return server.ContentRoot + "/media/recordings/ride";
    }

    /// <summary>
    /// A missing panel counts as closed, so a check that a panel is off also passes when it was not
    /// built.
    /// </summary>
    private bool On(GameObject? panel) => panel != null && panel.activeSelf;

    /// <summary>
    /// Compares the text's key and not the words on screen, so the checks do not depend on wording.
    /// A missing key reads as empty.
    /// </summary>
    private string LoadingKey => editor.loadingText!.key ?? "";

    [Fact]
    public void ARecordingIsDownloadedShownWithItsTimelineCutToThirtySecondsAndShared()
    {
        editor.executeClip(new RavidoStreamResponse { streamId = "s1", streamBlobLocation = PublishRecording() });
        // Nothing is pumped between executeClip and these checks, so the loading view and the
        // completed address must be in place when the call returns.
        Assert.Equal("ClipPreparing", LoadingKey);
        Assert.True(On(editor.loadingPanel) && !On(editor.videoPanel) && !On(editor.clippedPanel) && !On(editor.shareClipPanel));
        Assert.EndsWith("/media/recordings/ride_0.mp4", editor.videoURL);

        // Waits for the thumbnails as well as the panel, because the checks below count and
        // measure them.
        Assert.True(Pump(() => On(editor.videoPanel) && editor.clipSlider!.frameGOs.Count > 0, 30));
        Assert.False(On(editor.loadingPanel));
        Assert.Equal(Path.Combine(dataDir, "video.mp4"), editor.downloadedUrl);
        Assert.Equal(new FileInfo(media.Long).Length, new FileInfo(editor.downloadedUrl).Length);
        // 40 s: thumbnails for seconds 0, 15 and 30; 64 x 36 pictures make them 100 high and 178 wide.
        var slider = editor.clipSlider!;
        Assert.Equal(3, slider.frameGOs.Count);
        Assert.Equal(177.78f, slider.frameThumbnailWidth, 1);
        Assert.Equal(slider.frameThumbnailWidth / 75f, slider.frameWidth, 3);
        // At one thumbnail per 15 s, two of them span 30 s, the length of the cut.
        Assert.Equal(2 * slider.frameThumbnailWidth, slider.sliderGraphicRT!.width, 2);
        var loaders = slider.frameGOs.Select(g => g.GetComponent<FrameTextureDownloader>()!).ToList();
        Assert.True(Pump(() => loaders[0].loaded));
        // The third thumbnail stands for second 30, and 30 / 15 = 2 gives thumb002.
        // PublishRecording made only thumb000, so this one has to take the fallback.
        Assert.EndsWith("/media/recordings/frames/thumb002.jpg", loaders[2].address!.AbsoluteUri);
        // A thumbnail the server does not have is taken from the recording itself.
        Assert.True(Pump(() => loaders[2].loaded, 30), "the missing thumbnail was not made from the recording");
        Assert.Equal(1f, loaders[2].ri!.color.a);
        // The recording's first picture stands still.
        var recording = editor.videoPlayer!;
        Assert.True(Pump(() => recording.Texture != null));
        Assert.True(recording.IsActive);
        Assert.False(recording.IsPlay);

        // Facebook is chosen before the cut on purpose. After the cut, community is on and
        // facebook off, which shows that opening the share form resets the choice.
        editor.btn_EnabledSharingOption(2);
        editor.btn_nextClip();
        Assert.Equal("ClipClipping", LoadingKey);
        Assert.True(On(editor.loadingPanel) && !On(editor.videoPanel));
        Assert.True(Pump(() => On(editor.clippedPanel), 60));
        Assert.True(On(editor.shareClipPanel) && !On(editor.loadingPanel));
        // The timeline's thumbnails must be gone from the holder once the cut is done, or a later
        // recording would be shown among old pictures.
        Assert.DoesNotContain(editor.frameHolder!.Children, c => c.gameObject.GetComponent<FrameTextureDownloader>() != null);
        Assert.Equal(Path.Combine(dataDir, "videoTrimmed.mp4"), editor.clippedUrl);
        // The last argument is the number of decimals, so the length is compared in whole seconds.
        // An encoded file may be a few hundredths of a second off 30.
        Assert.Equal(30, VideoMedia.Duration(editor.clippedUrl), 0);
        Assert.True(editor.communityToggleBtn!.IsOn);
        Assert.False(editor.facebookBtn!.IsOn);
        Assert.True(Pump(() => editor.clippedPlayer!.IsPlay));

        // Spaces alone count as no title, so the share form has to stay open after the press.
        editor.titleText!.text = "  ";
        editor.descText!.text = "a fine pass";
        editor.btn_share();
        Assert.True(On(editor.shareClipPanel)); // no title: nothing happens
        editor.titleText.text = " Close call ";
        editor.btn_share();
        Assert.Equal("ClipSharing", LoadingKey);
        Assert.True(On(editor.loadingPanel) && !On(editor.clippedPanel) && !On(editor.shareClipPanel));
        Assert.True(Pump(() => !On(editor.loadingPanel)));
        Assert.False(On(editor.clippedPanel) || On(editor.shareClipPanel) || On(editor.videoPanel));
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "clips")));
        // The title is trimmed and its inner space becomes an underscore: " Close call " gives
        // "Close_call-", followed by a part that is not checked.
        Assert.StartsWith("Close_call-", Path.GetFileName(kept));
        // Reading both lengths also shows that the clip was copied and not moved, since
        // FileInfo.Length throws for a file that is gone.
        Assert.Equal(new FileInfo(editor.clippedUrl).Length, new FileInfo(kept).Length);
    }

    [Fact]
    public void AFailedDownloadStillOpensTheTimelineAndTheFailedCutSaysSoAndLeadsBack()
    {
        // The server has no such recording. The editor still opens the timeline, but without
        // thumbnails, and the problem is reported only when the cut finds no input.
        editor.executeClip(server.ContentRoot + "/media/recordings/none");
        Assert.True(Pump(() => On(editor.videoPanel), 20));
        Assert.Empty(editor.clipSlider!.frameGOs);
        editor.btn_nextClip();
        Assert.True(Pump(() => On(editor.popupPanel), 30));
        Assert.Equal("ClipFailed", editor.popupTitle!.key);
        // The popup lies over the loading view, which keeps its clipping text until the popup's
        // button leads back to the timeline.
        Assert.Equal("ClipClipping", LoadingKey);
        Click(editor.popupBtn!);
        Assert.False(On(editor.popupPanel));
        Assert.True(On(editor.videoPanel) && !On(editor.loadingPanel));
    }

    /// <summary>
    /// The flag picks the overload: true sends the address inside a stream record, false sends it
    /// as a plain string. The rows cover a relative address, an ftp address and a file address from
    /// a record.
    /// </summary>
    public static TheoryData<string, bool> NoRecording => new()
    {
        { "recordings/none", false }, { "ftp://host/rec/a", false }, { "file:///etc/passwd", true },
    };

    [Theory]
    [MemberData(nameof(NoRecording))]
    public void WithoutARecordingToFetchNothingStartsAndTheLoadingViewOffersTheWayOut(string address, bool fromRecord)
    {
        bool closed = false;
        editor.closed += () => closed = true;
        if (fromRecord) editor.executeClip(new RavidoStreamResponse { streamBlobLocation = address });
        else editor.executeClip(address);
        // That nothing starts cannot be waited for, so thirty frames give a wrongly started
        // download or panel change time to show.
        host.StepFrames(30);
        Assert.True(On(editor.loadingPanel));
        Assert.False(On(editor.videoPanel));
        Assert.False(File.Exists(Path.Combine(dataDir, "video.mp4")));
        Assert.True(editor.cancelCutBtn!.gameObject.activeSelf);
        // This button is the way out of a loading view that would otherwise stay, as no download
        // will end it. It must raise closed and hide both the timeline and the loading panel.
        Click(editor.cancelCutBtn);
        Assert.True(closed);
        Assert.False(editor.clipSlider!.gameObject.activeSelf);
        Assert.False(On(editor.loadingPanel));
    }

    [Fact]
    public void AShortRecordingOnThisMachineGetsItsThumbnailsAHintOfItsOwnLengthAndAPreviewThatFollowsTheWindow()
    {
        var local = Path.Combine(dataDir, "short-ride.mp4");
        Directory.CreateDirectory(dataDir);
        VideoMedia.Make(local, "testsrc=size=64x36:rate=5:duration=10", 0);
        // Capturing begins before executeClip, so messages from the first load attempt are
        // included in the checks and in the failure text.
        using var log = Debug.Capture();
        // A file on this machine, given through the string overload as a file address, opens like
        // a downloaded recording.
        editor.executeClip(new Uri(local).AbsoluteUri);
        Assert.True(Pump(() => On(editor.videoPanel) && editor.clipSlider!.frameGOs.Count > 0, 30));
        var loader = editor.clipSlider!.frameGOs[0].GetComponent<FrameTextureDownloader>()!;
        Assert.True(Pump(() => loader.loaded, 30), "no thumbnail: " + string.Join(" | ", log.Messages.Where(m => m.Contains("thumb", StringComparison.OrdinalIgnoreCase))));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("DirectoryNotFound", StringComparison.Ordinal));
        // The hint names the shorter of recording and cut length: this recording lasts 10 s, so it
        // must say 10 and not the usual 30.
        Assert.True(Pump(() => editor.clipHint!.text.Contains("10", StringComparison.Ordinal)), editor.clipHint!.text);
        Assert.DoesNotContain("30", editor.clipHint.text);

        // Moving the play head inside the window moves the preview off its first picture.
        var preview = editor.videoPlayer!.VideoPlayer!;
        // The frame number is read only after the first picture is there. Read earlier, it could
        // rise through loading alone and the test would pass without a seek.
        Assert.True(Pump(() => preview.isPrepared && editor.videoPlayer.Texture != null));
        long before = preview.frame;
        editor.clipSlider.headSlider!.value = 0.8f;
        editor.clipSlider.OnSliderValueChanged();
        Assert.True(Pump(() => preview.frame > before + 3), $"the preview stayed on frame {preview.frame}");
    }

    [Fact]
    public void ACutCanBeStoppedFromTheLoadingView()
    {
        var local = Path.Combine(dataDir, "long.mp4");
        Directory.CreateDirectory(dataDir);
        // Ten minutes of a larger picture keep the cut busy long enough to stop it.
        VideoMedia.Make(local, "testsrc=size=320x180:rate=25:duration=120", 0);
        editor.executeClip(new Uri(local).AbsoluteUri);
        Assert.True(Pump(() => On(editor.videoPanel), 30));
        editor.btn_nextClip();
        Assert.True(editor.cancelCutBtn!.gameObject.activeSelf);
        // The run reports its start on a later frame, so waiting here makes the click stop a cut
        // that is really under way.
        Assert.True(Pump(() => editor.isRunning));
        Click(editor.cancelCutBtn);
        // A stopped cut ends in the popup, as a failed one does, and must not open the clip view.
        Assert.True(Pump(() => On(editor.popupPanel), 30));
        Assert.False(On(editor.clippedPanel));
    }

    /// <summary>
    /// Ids outside 0 to 3 fall back to community, on both sides of the range.
    /// </summary>
    public static TheoryData<int, string> Options => new()
    {
        { 0, "youtube" }, { 1, "community" }, { 2, "facebook" }, { 3, "other" }, { 7, "community" }, { -1, "community" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void OneShareOptionIsOnAtATime(int id, string chosen)
    {
        // Another option is switched on first, so a choice that fails to turn the old one off
        // leaves two on and breaks the comparison below.
        editor.btn_EnabledSharingOption(3);
        editor.btn_EnabledSharingOption(id);
        var on = new Dictionary<string, bool>
        {
            ["youtube"] = editor.youtubeBtn!.IsOn, ["community"] = editor.communityToggleBtn!.IsOn,
            ["facebook"] = editor.facebookBtn!.IsOn, ["other"] = editor.otherSocialAppsBtn!.IsOn,
        };
        Assert.Equal([chosen], on.Where(p => p.Value).Select(p => p.Key));
    }

    /// <summary>
    /// The checks run in the order title, description, option, and a later problem replaces an
    /// earlier message. With all three wrong, the first row therefore gets the option message.
    /// </summary>
    [Theory]
    [InlineData("", "", false, "ClipOptionMissing")]
    [InlineData("", "d", true, "ClipTitleInvalid")]
    [InlineData("t", "  ", true, "ClipDescInvalid")]
    [InlineData("t", "d", false, "ClipOptionMissing")]
    public void TheShareChecksTellTheLastProblem(string title, string desc, bool optionOn, string message)
    {
        editor.titleText!.text = title;
        editor.descText!.text = desc;
        // No option id means "none", since unknown ids select community. The toggles are therefore
        // switched off directly.
        foreach (var t in editor.toggleGroup!.toggles) t.IsOn = false;
        if (optionOn) editor.btn_EnabledSharingOption(1);
        editor.btn_shareOptionSelected();
        Assert.True(On(editor.popupPanel));
        Assert.Equal(message, editor.popupTitle!.key);
        Click(editor.popupBtn!);
        Assert.False(On(editor.popupPanel));
    }

    /// <summary>
    /// Presses through the pointer input at the button's centre instead of calling its handler. The
    /// first step lets a panel opened just before take its place on screen, and the step between
    /// down and up lets a frame see the press before the release.
    /// </summary>
    private void Click(Button b)
    {
        host.Step();
        var at = b.GetComponent<Widget>()!.ScreenRect.center;
        host.Input.PointerDown(at.X, at.Y);
        host.Step();
        host.Input.PointerUp(at.X, at.Y);
        host.StepFrames(2);
    }
}
