using System.Globalization;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>Drives a page shown in an in-game web view the way a player and the game would.</summary>
internal static class PageDriver
{
    /// <summary>Runs a script in the page and waits for its answer.</summary>
    public static WebViewResult Eval(PlatformGame p, InGameWebView view, string script)
    {
        WebViewResult? answer = null;
        view.EvaluateJavaScript(script, r => answer = r);
        Assert.True(p.Pump(() => answer != null, 10), "no answer to " + script);
        return answer!.Value;
    }

    /// <summary>Steps the game until the script gives that text (false after the time).</summary>
    public static bool Until(PlatformGame p, InGameWebView view, string script, string expected, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (!view.Alive()) return false;
            if (Eval(p, view, script).data == expected) return true;
            p.Settle(100);
        }
        return false;
    }

    /// <summary>Presses and releases the game's pointer over an element of the page.</summary>
    public static void Click(PlatformGame p, InGameWebView view, string elementId)
    {
        var at = Eval(p, view, "(function () { var r = document.getElementById('" + elementId + "').getBoundingClientRect(); return (r.left + r.width / 2) + ',' + (r.top + r.height / 2); })()").data.Split(',');
        var css = new Vector2(float.Parse(at[0], CultureInfo.InvariantCulture), float.Parse(at[1], CultureInfo.InvariantCulture));
        var shown = view.DisplayRect();
        var v = Input.WindowToVirtual(new Vector2(shown.x, shown.y) + css * Screen.VirtualScale);
        var input = p.Game.Host.Input;
        input.PointerMove(v.X, v.Y);
        p.Game.Host.StepFrames(2);
        input.PointerDown(v.X, v.Y);
        p.Game.Host.StepFrames(2);
        input.PointerUp(v.X, v.Y);
        p.Game.Host.StepFrames(2);
    }

    /// <summary>Types into the focused element of the page through the game's keyboard.</summary>
    public static void Type(PlatformGame p, string text, bool enter = true)
    {
        var input = p.Game.Host.Input;
        input.Type(text);
        p.Game.Host.StepFrames(2);
        if (!enter) return;
        input.KeyTap(KeyCode.Return);
        p.Game.Host.StepFrames(2);
    }
}
