/*
 * Exercises the home web view on the headless host, with a recording engine in place of a browser,
 * so that a test plays the page by raising the session's events itself. The rig's constructor
 * starts the platform, swaps in the recorders and attaches the view, and its Dispose puts the
 * process-wide settings back, so tests hold it in a using. A test then calls the view, steps
 * frames of game time, and compares the recorded action calls, sessions and screen orientation
 * with what it expects. The frame size test does without the rig and builds a bare view over SDK
 * parameters of its own.
 */
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>
/// The game on the headless host with the platform started against the local server, and a home web
/// view attached to a stand-in browse screen whose page is played by the test.
/// </summary>
internal sealed class HomeRig : IDisposable
{
    public readonly PlatformGame Platform;
    public readonly RecordingWebViewEngine Engine = new();
    public readonly RecordingActions Actions = new();
    public readonly RavidoHomeWebView View;
    public readonly GameObject Browse;
    /// <summary>
    /// Sixty steps of this length make one second of game time at a time scale of 1, so a wait of
    /// 0.3 s ends at about frame 18 and one of 0.6 s at about frame 36.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// An engine passed in takes the place of the recording one. Session then has nothing to
    /// return, because the recording engine never opens a session.
    /// </summary>
    public HomeRig(PlatformServerFixture s, IWebViewEngine? engine = null)
    {
        Platform = new PlatformGame(s.Server);
        Platform.StartUpDone();
        // No capture devices unless a test names some.
        CaptureDevices.Source = new FixedCaptureDevices();
        // The factory is static and must be set before the view is created and attached, so that
        // the web view gets this engine and not a real browser.
        InGameWebView.EngineFactory = () => engine ?? Engine;
        // The orientation is static too. Starting from LandscapeLeft means that a show in
        // LandscapeLeft needs no turn and takes effect without stepping a frame.
        Screen.orientation = DisplayOrientation.LandscapeLeft;
        View = (RavidoHomeWebView)RavidoWebViewFactory.CreateHomeWebView(Actions);
        Browse = new GameObject("Browse");
        View.Attach(Browse);
        PageOrigin = InGameWebView.OriginOf(new Uri(s.Server.ServicesRoot));
        // Messages come from the community page's site even before a test has the page loaded.
        View.webView!.messageOrigins.Add(PageOrigin);
    }

    /// <summary>The site the community page comes from: the only sender the view hears.</summary>
    public readonly string PageOrigin;

    /// <summary>
    /// Single throws when there is no session or more than one, so each use also checks that
    /// exactly one was opened.
    /// </summary>
    public RecordingSession Session => Engine.Sessions.Single();
    public InGameWebView WebView => View.webView!;

    public void Step(int frames = 1) => Platform.Game.Host.StepFrames(frames, Frame);

    /// <summary>A page message as the browser hands it over.</summary>
    public void Page(string raw, string? origin = null) => Session.Events.MessageAddress(raw, origin ?? PageOrigin);

    /// <summary>
    /// All that is reset here is static and would carry over into the next test. The platform goes
    /// last, after the settings are back.
    /// </summary>
    public void Dispose()
    {
        // Replacing the factory also drops the closure that kept this rig's engine reachable.
        InGameWebView.EngineFactory = ChromiumWebViewEngine.CreateDefault;
        InGameWebView.SetLogLevel(WebViewLogLevel.Info);
        Screen.orientation = DisplayOrientation.LandscapeLeft;
        CaptureDevices.Reset();
        LivePermissions.Reset();
        RavidoStreamingData.streamTitle = RavidoStreamingData.streamDesc = RavidoStreamingData.cameraName = null;
        RavidoStreamingData.microPhoneIndex = 0;
        Platform.Dispose();
    }
}

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. The tests here rely on
/// that, since they change the static screen, time and web view settings.
/// </summary>
[Collection(PlatformServerCollection.Name)]
public sealed class HomeWebViewTests
{
    private readonly PlatformServerFixture s;

    public HomeWebViewTests(PlatformServerFixture fixture) => s = fixture;

    /// <summary>
    /// A turn takes two waits of 0.3 s: the loading screen goes on at once, the screen rotates at
    /// 0.3, and the view changes at 0.6, just before the loading screen goes off. When the
    /// orientation already fits, the change comes at 0.0 and Loading:on is not asked for.
    /// PortraitUpsideDown does not count as Portrait, so that row turns as well, and a hide in
    /// portrait turns to LandscapeLeft first.
    /// </summary>
    public static TheoryData<DisplayOrientation, string, bool, string[]> Transitions => new()
    {
        // screen at the start, what is asked, shown at the start -> what happens, at seconds of game time
        { DisplayOrientation.LandscapeLeft, "show:LandscapeLeft", false, new[] { "0.0 show", "0.0 Loading:off" } },
        { DisplayOrientation.LandscapeLeft, "show:Portrait", false, new[] { "0.0 Loading:on", "0.3 rotate:Portrait", "0.6 show", "0.6 Loading:off" } },
        { DisplayOrientation.Portrait, "show:Portrait", false, new[] { "0.0 show", "0.0 Loading:off" } },
        { DisplayOrientation.PortraitUpsideDown, "show:Portrait", false, new[] { "0.0 Loading:on", "0.3 rotate:Portrait", "0.6 show", "0.6 Loading:off" } },
        { DisplayOrientation.LandscapeLeft, "hide", true, new[] { "0.0 hide", "0.0 Loading:off" } },
        { DisplayOrientation.Portrait, "hide", true, new[] { "0.0 Loading:on", "0.3 rotate:LandscapeLeft", "0.6 hide", "0.6 Loading:off" } },
        // Sequences run side by side; the one that ends last decides.
        { DisplayOrientation.LandscapeLeft, "show:Portrait,hide", false, new[] { "0.0 Loading:on", "0.0 Loading:off", "0.3 rotate:Portrait", "0.6 show", "0.6 Loading:off" } },
        { DisplayOrientation.Portrait, "hide,show:Portrait", true, new[] { "0.0 Loading:on", "0.0 Loading:off", "0.3 rotate:LandscapeLeft", "0.6 hide", "0.6 Loading:off" } },
    };

    /// <summary>
    /// The log is fed from two sides: action calls arrive through the watcher as they are made,
    /// while rotation and visibility raise no call here and are found by comparing them with the
    /// values last seen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void ShowAndHideTurnTheScreenFirstUnderTheLoadingScreen(DisplayOrientation start, string asked, bool shownAtStart, string[] expected)
    {
        using var rig = new HomeRig(s);
        // Shown on the web view itself and not through the home view, so no turning sequence is
        // under way when the test begins.
        if (shownAtStart) rig.WebView.Show();
        // Set after the rig, whose constructor forces LandscapeLeft, and before the first value is
        // remembered, or the start itself would be logged as a rotation.
        Screen.orientation = start;
        var log = new List<string>();
        float t0 = Time.time;
        var seenOrientation = Screen.orientation;
        bool seenShowing = rig.WebView.isShowing;
        // One decimal hides a frame of drift: a change seen at 0.317 s still reads 0.3. The
        // invariant culture keeps the decimal point on every machine.
        string At() => (Time.time - t0).ToString("0.0", CultureInfo.InvariantCulture);
        // Each check stores the new value while building its log entry, so a change is logged
        // once. A change that is undone between two looks goes unseen.
        void Observe()
        {
            // View changes made before an action call in the same frame are written first.
            if (Screen.orientation != seenOrientation) log.Add(At() + " rotate:" + (seenOrientation = Screen.orientation));
            if (rig.WebView.isShowing != seenShowing) log.Add(At() + ((seenShowing = rig.WebView.isShowing) ? " show" : " hide"));
        }
        rig.Actions.Calls.Clear();
        var watcher = new ActionWatch(rig.Actions, call =>
        {
            // At the end of a turn the view shows and Loading:off follows in the same frame.
            // Without this look the log would hold "0.6 Loading:off" ahead of "0.6 show".
            Observe();
            log.Add(At() + " " + call);
        });
        var frames = new List<UIRect>();
        // The operations are issued with no frame between them, so their sequences overlap. In
        // "show:Portrait,hide" from landscape, the hide still finds a landscape screen and ends at
        // 0.0, while the show runs on to 0.6. The slice op[5..] cuts off "show:".
        foreach (var op in asked.Split(','))
        {
            if (op == "hide") rig.View.Hide();
            else rig.View.Show(Enum.Parse<DisplayOrientation>(op[5..]));
            // Read before any frame is stepped, so it holds the frame the call itself applied and
            // not one set later in the sequence.
            frames.Add(rig.WebView.frame);
        }
        // Catches a change made directly by the calls with no action call after it, while the
        // clock still reads 0.0.
        Observe();
        // One second runs well past the last expected entry at 0.6, so a stray late call or
        // rotation would also break the comparison.
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            Observe();
        }
        watcher.Dispose();
        Assert.Equal(expected, log);
        // A show applies its frame before any turn; a hide keeps the frame it had.
        if (asked.StartsWith("show:", StringComparison.Ordinal))
            Assert.Equal(asked.Contains("Portrait", StringComparison.Ordinal) ? rig.View.portraitFrame : rig.View.landscapeFrame, frames[0]);
    }

    /// <summary>
    /// The waits of a turn run on scaled game time. At scale 0 the 120 frames add nothing to it, so
    /// the sequence stays at its first step with the loading screen on.
    /// </summary>
    [Fact]
    public void WithTimeStoppedATurningSequenceWaitsForTimeToRunAgain()
    {
        using var rig = new HomeRig(s);
        try
        {
            Time.timeScale = 0;
            rig.View.Show(DisplayOrientation.Portrait);
            rig.Step(120);
            Assert.Equal(new[] { "Loading:on" }, rig.Actions.Calls);
            Assert.Equal(DisplayOrientation.LandscapeLeft, Screen.orientation);
            Time.timeScale = 1;
            rig.Step(60);
            Assert.Equal(new[] { "Loading:on", "Loading:off" }, rig.Actions.Calls);
            Assert.True(rig.WebView.isShowing);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails. Otherwise
            // later tests would run with time stopped.
            Time.timeScale = 1;
        }
    }

    /// <summary>
    /// The portrait frame takes the shorter side as its width whichever way the game lies: 1920 by
    /// 1080 gives 1080 by 1920, and so does 1080 by 1920. The landscape frame is the same pair
    /// swapped.
    /// </summary>
    [Theory]
    [InlineData(DisplayOrientation.LandscapeLeft, 1920, 1080, 1080, 1920)]
    [InlineData(DisplayOrientation.LandscapeRight, 1280, 720, 720, 1280)]
    [InlineData(DisplayOrientation.Portrait, 1080, 1920, 1080, 1920)]
    [InlineData(DisplayOrientation.PortraitUpsideDown, 720, 1280, 720, 1280)]
    public void TheFramesComeFromTheGameOrientationAndTheNativeSize(DisplayOrientation game, int x, int y, float portraitW, float portraitH)
    {
        using var g = new RozOvudu.Game.Tests.Foundation.GameFixture(boot: false);
        try
        {
            ZelkoSDKCore.ResetForTests();
            // The game orientation and the native size are both in place before the view is built,
            // since its frames are read straight after construction.
            ZelkoSDKCore.Init(new InitParams("user-1", "game-1", game, REnv.Staging, null, null));
            ScreenUtils.ScreenSize = new ScreenDimensions(x, y);
            var view = new RavidoHomeWebView(new RecordingActions());
            Assert.Equal(new UIRect(0, 0, portraitW, portraitH), view.portraitFrame);
            Assert.Equal(new UIRect(0, 0, portraitH, portraitW), view.landscapeFrame);
            Assert.Equal(game, view.gameOrientation);
        }
        finally
        {
            SdkForTests.Reset();
        }
    }

    [Fact]
    public void AttachingTwiceKeepsOneViewWithOneSetOfListeners()
    {
        using var rig = new HomeRig(s);
        var first = rig.WebView;
        rig.View.Attach(rig.Browse);
        Assert.Same(first, rig.WebView);
        Assert.Single(rig.Browse.transform.Children, c => c.name == "Home");
        Assert.Single(rig.Engine.Sessions);
        // A message shows up doubled listeners where the child and session counts might not: with
        // two sets attached, WatchLive:abc would be recorded twice.
        rig.Page("ravido://watch/live?streamId=abc");
        Assert.Equal(new[] { "WatchLive:abc" }, rig.Actions.Calls.Where(c => c.StartsWith("WatchLive", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadAsksForTheLoadingScreenAndOpensTheCommunityAddressOnItsHostOnly()
    {
        using var rig = new HomeRig(s);
        rig.View.Load();
        Assert.Equal(new[] { "Loading:on" }, rig.Actions.Calls);
        var address = Assert.Single(rig.Session.Loads);
        var uri = new Uri(address);
        Assert.Equal(new Uri(s.Server.ServicesRoot).Host, uri.Host);
        Assert.Equal("/community/", uri.AbsolutePath);
        Assert.Contains("source=game&launctype=game&referer=game_home", address, StringComparison.Ordinal);
        // The predicate handed to the session decides which addresses may load. It accepts the
        // address just opened, and refuses both another host and a file address.
        Assert.True(rig.Session.Options.mayLoad(uri));
        Assert.False(rig.Session.Options.mayLoad(new Uri("http://example.com/")));
        Assert.False(rig.Session.Options.mayLoad(new Uri("file:///etc/passwd")));
        // Nothing shows until the page has finished.
        Assert.False(rig.WebView.isShowing);
        Assert.Equal(default, rig.WebView.frame);

        // A refused address stops at the web view: the session still has its one load, and the
        // failure is set.
        rig.WebView.Load("http://example.com/elsewhere");
        Assert.Single(rig.Session.Loads);
        Assert.NotNull(rig.WebView.failure);
    }

    [Fact]
    public void EveryFinishedPageShowsTheViewInPortraitEvenAfterAHide()
    {
        using var rig = new HomeRig(s);
        rig.View.Load();
        rig.Session.Events.PageFinished(200, "http://127.0.0.1/community/?token=secret");
        Assert.True(rig.WebView.isShowing);
        Assert.Equal(rig.View.portraitFrame, rig.WebView.frame);
        rig.View.Hide();
        // One second covers the 0.6 s a hide needs when the screen has to turn first.
        rig.Step(60);
        Assert.False(rig.WebView.isShowing);
        // Counted once the hide has finished, so its own loading calls are included and any later
        // one would raise the number.
        int calls = rig.Actions.Calls.Count;
        // A link followed inside the page, or the reload after a lost content process.
        rig.Session.Events.ContentProcessTerminated();
        Assert.Equal(1, rig.Session.Reloads);
        rig.Session.Events.PageFinished(200, "http://127.0.0.1/community/other");
        Assert.True(rig.WebView.isShowing);
        Assert.Equal(rig.View.portraitFrame, rig.WebView.frame);
        // The loading screen is left to the show and hide sequences.
        Assert.Equal(calls, rig.Actions.Calls.Count);
    }

    [Fact]
    public void TheBackKeyOnlyHidesThePageAndKeepsTheView()
    {
        using var rig = new HomeRig(s);
        rig.View.Show(DisplayOrientation.LandscapeLeft);
        Assert.True(rig.WebView.isShowing);
        // The key goes in through the host's input, and the frames after it let the game read the
        // key and pass it on to the view.
        rig.Platform.Game.Host.Input.KeyTap(KeyCode.Escape);
        rig.Step(3);
        Assert.False(rig.WebView.isShowing);
        Assert.True(rig.WebView.Alive());
        rig.View.Show(DisplayOrientation.LandscapeLeft);
        Assert.True(rig.WebView.isShowing);
    }

    /// <summary>
    /// With no browser the view itself becomes the error display: it shows with a status key, and
    /// the engine's reason goes to the log. Loading:off has to follow, or the loading screen would
    /// stay on with no page ever finishing.
    /// </summary>
    [Fact]
    public void WithoutABrowserThePageFailsVisiblyAndTheLoadingScreenGoesOff()
    {
        using var rig = new HomeRig(s, new NoBrowserWebViewEngine("no browser here"));
        using var log = Debug.Capture();
        rig.View.Load();
        rig.Step();
        Assert.True(rig.WebView.isShowing);
        Assert.Equal("WebViewNoBrowser", rig.WebView.statusKey);
        Assert.Equal(new[] { "Loading:on", "Loading:off" }, rig.Actions.Calls);
        Assert.True(log.ContainsPart("no browser here"));
        var answers = new List<WebViewResult>();
        rig.WebView.EvaluateJavaScript("1+1", answers.Add);
        // The answer is there without stepping a frame, and Single checks that the callback ran
        // exactly once.
        Assert.Equal(WebViewResult.NoPage, Assert.Single(answers).resultCode);
    }
}

/// <summary>Passes each action call to a watcher as it is made.</summary>
internal sealed class ActionWatch : IDisposable
{
    private readonly RecordingActions actions;
    /// <summary>
    /// The callback is assigned and not added, so a second watcher on the same actions displaces
    /// the first, and disposing either one clears the slot.
    /// </summary>
    public ActionWatch(RecordingActions actions, Action<string> onCall)
    {
        this.actions = actions;
        actions.OnCall = onCall;
    }

    public void Dispose() => actions.OnCall = null;
}
