/*
 * Checks InGameWebView against a recording engine: where the page is drawn, which input reaches
 * it, what the back key does and which addresses load. Each test builds a Rig, which puts the
 * recorder into the static engine factory and creates the view on a game object. The test acts on
 * the view or on the host's simulated input, stepping frames where input has to be processed, then
 * compares what the recorded session received.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Game.Tests.Foundation;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.WebView;

public sealed class WebViewComponentTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly RecordingWebViewEngine Engine = new();
        public readonly InGameWebView View;

        public Rig()
        {
            // The factory is static and must be swapped before the view is created; the change
            // outlives this rig until Dispose puts the default back.
            InGameWebView.EngineFactory = () => Engine;
            View = new GameObject("Page").AddComponent<InGameWebView>();
            View.allowedHosts.Add("127.0.0.1");
        }

        /// <summary>
        /// Single throws unless exactly one session was opened, so using this also checks that
        /// count.
        /// </summary>
        public RecordingSession Session => Engine.Sessions.Single();

        public void Dispose()
        {
            InGameWebView.EngineFactory = ChromiumWebViewEngine.CreateDefault;
            Game.Dispose();
        }
    }

    /// <summary>
    /// The portrait row scales by the smaller ratio, min(1280/720, 720/1280) = 0.5625, which gives
    /// 405x720 and a left edge of (1280 - 405) / 2 = 437.5.
    /// </summary>
    public static TheoryData<UIRect, UIRect, bool> Frames => new()
    {
        // frame (window pixels) -> where the page is drawn, whether the game beside it is shaded
        { new UIRect(100, 50, 400, 300), new UIRect(100, 50, 400, 300), false },
        { new UIRect(0, 0, 1280, 720), new UIRect(0, 0, 1280, 720), false },
        // A portrait phone frame on the landscape window: fitted and centred, keeping its shape.
        { new UIRect(0, 0, 720, 1280), new UIRect(437.5f, 0, 405, 720), true },
        { new UIRect(0, 0, 2560, 1440), new UIRect(0, 0, 1280, 720), true },
        // No frame yet covers the window.
        { default, new UIRect(0, 0, 1280, 720), false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void FramesThatDoNotFitTheWindowAreScaledDownAndCentred(UIRect frame, UIRect drawn, bool shaded)
    {
        using var rig = new Rig();
        rig.View.frame = frame;
        rig.View.Show();
        Assert.Equal(drawn, rig.View.DisplayRect());
        Assert.Equal(shaded, rig.View.transform.Find("WebViewLayer")!.Find("WebViewShade")!.gameObject.activeSelf);
        Assert.Equal(((int)drawn.width, (int)drawn.height, 1f), rig.Session.Viewport);
    }

    [Fact]
    public void InputReachesThePageOnlyWhileItShowsAndHasThePointer()
    {
        using var rig = new Rig();
        var input = rig.Game.Host.Input;
        rig.View.frame = new UIRect(200, 100, 400, 300);
        void Step() => rig.Game.Host.StepFrames(1);

        input.PointerDown(300, 150);
        Step();
        input.PointerUp(300, 150);
        Step();
        Assert.Empty(rig.Session.Input);

        rig.View.Show();
        input.PointerMove(300, 150);
        Step();
        input.PointerDown(300, 150);
        Step();
        input.Type("hi\n");
        input.KeyTap(KeyCode.Backspace);
        input.Wheel(1);
        Step();
        // A release outside still ends the press the page saw.
        input.PointerUp(900, 600);
        Step();
        input.PointerDown(900, 600);
        input.Type("lost");
        Step();
        input.PointerUp(900, 600);
        Step();
        // Positions are relative to the frame: 300,150 minus its corner 200,100 is 100,50, and the
        // release at 900,600 becomes 700,500. The wheel is expected before text and keys although
        // it was queued after them, and the newline leaves no entry. The press that began outside
        // and the text after it are absent.
        Assert.Equal(new[] { "move 100,50", "down0 100,50", "wheel -100", "type hi", "key Backspace", "up0 700,500" }, rig.Session.Input);
    }

    [Fact]
    public void TheBackKeyClosesTheViewUnlessAHandlerKeepsIt()
    {
        using var rig = new Rig();
        bool keep = true;
        // The handler's false answer vetoes the close; it reads keep on each call, so flipping the
        // variable later changes the outcome for the same view.
        rig.View.OnShouldClose += _ => !keep;
        rig.View.Show();
        rig.Game.Host.Input.KeyTap(KeyCode.Escape);
        rig.Game.Host.StepFrames(2);
        Assert.True(rig.View.Alive() && rig.View.isShowing);

        keep = false;
        rig.Game.Host.Input.KeyTap(KeyCode.Escape);
        rig.Game.Host.StepFrames(2);
        Assert.False(rig.View.Alive());
        Assert.True(rig.Session.Disposed);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000/page", true)]
    [InlineData("https://127.0.0.1/page", true)]
    [InlineData("http://127.0.0.2/page", false)]
    [InlineData("ftp://127.0.0.1/page", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ravido://initlive", false)]
    [InlineData("not an address", false)]
    public void OnlyHttpAddressesOfTheAllowedHostsLoad(string address, bool loads)
    {
        using var rig = new Rig();
        var errors = new List<int>();
        rig.View.OnPageErrored += (_, code, _, _) => errors.Add(code);
        rig.View.Load(address);
        Assert.Equal(loads, rig.Session.Loads.Count == 1);
        // A refused address must report BlockedCode exactly once, and an accepted one no error at
        // all.
        Assert.Equal(loads ? Array.Empty<int>() : new[] { InGameWebView.BlockedCode }, errors);
    }
}
