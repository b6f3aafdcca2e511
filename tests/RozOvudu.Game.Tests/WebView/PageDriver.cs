using System.Globalization;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>Drives a page shown in an in-game web view the way a player and the game would.</summary>
internal static class PageDriver
{
    /// <summary>Steps the game, letting real time pass for the browser and the servers, until the condition holds.</summary>
    public static bool Wait(HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs a script in the page and waits for its answer.</summary>
    public static WebViewResult Eval(HeadlessHost host, InGameWebView view, string script)
    {
        WebViewResult? answer = null;
        view.EvaluateJavaScript(script, r => answer = r);
        Assert.True(Wait(host, () => answer != null, 10), "no answer to " + script);
        return answer!.Value;
    }

    public static WebViewResult Eval(PlatformGame p, InGameWebView view, string script) => Eval(p.Game.Host, view, script);

    /// <summary>Steps the game until the script gives that text (false after the time).</summary>
    public static bool Until(HeadlessHost host, InGameWebView view, string script, string expected, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (!view.Alive()) return false;
            if (Eval(host, view, script).data == expected) return true;
            Wait(host, () => false, 0.1);
        }
        return false;
    }

    public static bool Until(PlatformGame p, InGameWebView view, string script, string expected, double seconds = 15) =>
        Until(p.Game.Host, view, script, expected, seconds);

    /// <summary>Presses and releases the game's pointer over an element of the page.</summary>
    public static void Click(HeadlessHost host, InGameWebView view, string elementId)
    {
        var at = Eval(host, view, "(function () { var r = document.getElementById('" + elementId + "').getBoundingClientRect(); return (r.left + r.width / 2) + ',' + (r.top + r.height / 2); })()").data.Split(',');
        var css = new Vector2(float.Parse(at[0], CultureInfo.InvariantCulture), float.Parse(at[1], CultureInfo.InvariantCulture));
        var shown = view.DisplayRect();
        var v = Input.WindowToVirtual(new Vector2(shown.x, shown.y) + css * Screen.VirtualScale);
        host.Input.PointerMove(v.X, v.Y);
        host.StepFrames(2);
        host.Input.PointerDown(v.X, v.Y);
        host.StepFrames(2);
        host.Input.PointerUp(v.X, v.Y);
        host.StepFrames(2);
    }

    public static void Click(PlatformGame p, InGameWebView view, string elementId) => Click(p.Game.Host, view, elementId);

    /// <summary>Types into the focused element of the page through the game's keyboard, then Enter.</summary>
    public static void Type(HeadlessHost host, string text)
    {
        host.Input.Type(text);
        host.StepFrames(2);
        host.Input.KeyTap(KeyCode.Return);
        host.StepFrames(2);
    }
}
