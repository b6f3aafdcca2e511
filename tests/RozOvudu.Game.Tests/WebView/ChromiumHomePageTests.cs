/*
 * Drives the local server's home page in a real Chromium and checks the whole way from page to
 * game and back. HomeRig joins the page view, the recorded game actions and a stepped platform;
 * Eval runs a script in the page and Click sends pointer input through the game. The single test
 * is one long session whose steps build on each other: load, device list, messages, navigation,
 * crash and hand-over to a stream. Browser answers arrive while frames are stepped, so nearly
 * every step waits in Pump.
 */
using System.Numerics;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>Runs only where a Chromium is installed (CI installs one).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip text set in the constructor makes xUnit report the test as skipped, with this reason,
    /// instead of failing on a machine without the browser.
    /// </summary>
    public ChromiumFactAttribute()
    {
        if (ChromiumWebViewEngine.FindBrowser() == null)
            Skip = "no Chromium on this machine: install chromium or set " + ChromiumWebViewEngine.BrowserVariable;
    }
}

/// <summary>
/// Classes in one xUnit collection share the server fixture and do not run in parallel with each
/// other, which matters because these tests write static state such as the screen orientation and
/// the streaming form.
/// </summary>
[Collection(PlatformServerCollection.Name)]
public sealed class ChromiumHomePageTests
{
    private readonly PlatformServerFixture s;

    public ChromiumHomePageTests(PlatformServerFixture fixture) => s = fixture;

    /// <summary>
    /// Holds a closing script tag, both kinds of quote and a U+2028 line separator, so a name
    /// pasted into script text without escaping would not come back equal.
    /// </summary>
    private const string OddMicrophone = "</script>\"'\u2028mic";

    [ChromiumFact]
    public void TheLocalHomePageLoadsShowsTalksToTheBridgeAndAnswersTheGamesScripts()
    {
        using var rig = new HomeRig(s, ChromiumWebViewEngine.CreateDefault());
        using var log = Debug.Capture();
        // Set before the page loads, because the device list is read from here when the page asks
        // for it.
        CaptureDevices.Source = new FixedCaptureDevices(new[] { new CameraDevice("Cam F", true) }, new[] { "Mic A", OddMicrophone });
        var p = rig.Platform;
        var view = rig.WebView;

        rig.View.Load();
        // Stops on a failure as well, so a broken load is reported at once by the next check and
        // not after 30 seconds.
        Assert.True(p.Pump(() => view.isShowing || view.failure != null, 30), "the page never finished");
        Assert.Null(view.failure);
        Assert.Equal(rig.View.portraitFrame, view.frame);
        Assert.Contains("/community/?", view.url, StringComparison.Ordinal);
        // The page asks to be upright: the screen turns under the loading screen, which then goes off.
        Assert.True(p.Pump(() => rig.Actions.Calls.Contains("Loading:off"), 10), "the page's openportrait never arrived");
        Assert.Equal(new[] { "Loading:on", "Loading:on", "Loading:off" }, rig.Actions.Calls);
        Assert.Equal(DisplayOrientation.Portrait, Screen.orientation);
        Assert.True(p.Pump(() => view.showsPicture, 15), "no picture of the page arrived " + string.Join("\n", log.Messages.Where(m => m.Contains("WebView", StringComparison.Ordinal))));
        Assert.True(view.pictureTexture.height > view.pictureTexture.width, "a portrait page is taller than wide");

        Assert.Equal(new WebViewResult(WebViewResult.Success, "3"), Eval(rig, "1 + 2"));
        // A script that throws must still be answered, with its own result code; otherwise Eval
        // would run out of time.
        Assert.Equal(WebViewResult.ScriptError, Eval(rig, "throw new Error('no')").resultCode);

        // The player clicks the page's button: the click goes into the page, the page asks initlive,
        // and the device list comes back into the page intact.
        Click(rig, "btnGoLive");
        Assert.True(p.Pump(() => rig.Actions.Calls.Contains("HasLiveUser"), 15), "the click never reached the bridge "+ string.Join("\n", log.Messages.Where(m => m.Contains("WebView", StringComparison.Ordinal))));
        Assert.True(p.Pump(() => Eval(rig, "window.received.devices ? 'yes' : 'no'").data == "yes", 10), "the page never got its devices");
        // Microphones are joined before cameras, and the odd name must survive the trip into the
        // page unchanged.
        Assert.Equal("Mic A|" + OddMicrophone + "|Cam F", Eval(rig, "window.received.devices.microphones.concat(window.received.devices.cameras).join('|')").data);
        Assert.Equal("Cam F", RavidoStreamingData.cameraName);

        // Hostile and unknown messages, a page outside the allowed hosts, then a good message behind them.
        Eval(rig, "location.href = 'ravido://watch/live?streamId=..%2F..%2Fadmin'");
        Eval(rig, "location.href = 'ravido://rm?path=%2Fetc'");
        Eval(rig, "location.href = 'http://127.0.0.2:9/elsewhere'");
        // The good message is sent last, so its arrival shows that the bad ones before it have had
        // their turn. JSON serialising turns the odd name into a valid script literal.
        Eval(rig, "window.send('startlive', { name: 'Evening ride', desc: 'calm', cam: 'Cam F', mic: " + System.Text.Json.JsonSerializer.Serialize(OddMicrophone) + " })");
        Assert.True(p.Pump(() => rig.Actions.Calls.Contains("StartLive"), 10), "startlive never arrived");
        // Index 1 is the odd microphone's place in the list the page was given, after "Mic A".
        Assert.Equal(("Evening ride", "calm", 1), (RavidoStreamingData.streamTitle, RavidoStreamingData.streamDesc, RavidoStreamingData.microPhoneIndex));
        Assert.DoesNotContain(rig.Actions.Calls, c => c.StartsWith("WatchLive", StringComparison.Ordinal));
        Assert.Equal("/community/", Eval(rig, "location.pathname").data);

        // The game's call to go home reaches the page's function.
        rig.View.Home();
        Assert.True(p.Pump(() => Eval(rig, "window.received.navigations.join()").data == "home", 10), "navigateTo never ran");

        // A lost content process is answered with a reload: the page finishes again and shows.
        Eval(rig, "window.marker = 1");
        // The marker lives only in the page's memory, so finding it undefined later proves a true
        // reload. The counter is attached before the crash so that the finish cannot be missed.
        int finished = 0;
        view.OnPageFinished += (_, _, _) => finished++;
        ((ChromiumSession)view.sessionForTests).CrashForTests();
        Assert.True(p.Pump(() => finished == 1, 20), "the page was not loaded again after its process ended " + string.Join("\n", log.Messages.Where(m => m.Contains("WebView", StringComparison.Ordinal))));
        Assert.Equal("undefined", Eval(rig, "typeof window.marker").data);
        Assert.True(view.isShowing);

        // watch/live hands the id over and hides the page.
        Eval(rig, "window.send('watch/live', { streamId: 'str-9' })");
        Assert.True(p.Pump(() => rig.Actions.Calls.Contains("WatchLive:str-9") && !view.isShowing, 10), "watch/live never arrived");
    }

    /// <summary>
    /// Turns the callback form into a plain return value by stepping frames until the answer comes.
    /// It asserts only that there was an answer, so callers check the result code themselves where
    /// it matters.
    /// </summary>
    private static WebViewResult Eval(HomeRig rig, string script)
    {
        WebViewResult? answer = null;
        rig.WebView.EvaluateJavaScript(script, r => answer = r);
        Assert.True(rig.Platform.Pump(() => answer != null, 10), "no answer to " + script);
        return answer!.Value;
    }

    /// <summary>Presses and releases the game's pointer over an element of the page.</summary>
    private static void Click(HomeRig rig, string elementId)
    {
        // The page reports the element's centre in CSS pixels as "x,y" with a point for decimals,
        // hence the invariant parsing.
        var at = Eval(rig, "(function () { var r = document.getElementById('" + elementId + "').getBoundingClientRect(); return (r.left + r.width / 2) + ',' + (r.top + r.height / 2); })()").data.Split(',');
        var css = new Vector2(float.Parse(at[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture));
        var shown = rig.WebView.DisplayRect();
        float scale = Screen.VirtualScale;
        // CSS pixels are scaled to window pixels, moved by the view's corner, then turned into the
        // game's virtual units. With a corner at (100, 50) and a scale of 1.5, the page point (20,
        // 40) is window point (130, 110).
        var v = Input.WindowToVirtual(new Vector2(shown.x, shown.y) + css * scale);
        var input = rig.Platform.Game.Host.Input;
        input.PointerMove(v.X, v.Y);
        // Frames are stepped between move, press and release so that they are not all handed over
        // at once.
        rig.Step(2);
        input.PointerDown(v.X, v.Y);
        rig.Step(2);
        input.PointerUp(v.X, v.Y);
        rig.Step(2);
    }
}
