using System.Globalization;

namespace RozOvudu.Platform.WebPlayer;

/// <summary>
/// What scripts (the automation commands <c>call</c> and <c>get</c>) read and do in the open player
/// page, as a person watching it would see it: the video's position, length and state and which
/// comments it shows (<see cref="Read"/>, then <see cref="state"/>), and a seek of its video.
/// </summary>
public static class WebPlayerProbe
{
    /// <summary>The page's last reported state as JSON text; empty until one arrives.</summary>
    public static string state = "";

    /// <summary>How many reports have arrived, so a script can wait for a fresh one.</summary>
    public static int reads;

    /// <summary>Asks the open page for its state; false without a page.</summary>
    public static bool Read() => Evaluate("JSON.stringify(window.player.state())", text =>
    {
        state = text;
        reads++;
    });

    /// <summary>Seeks the page's video to a time in seconds, as its own controls would; false without a page.</summary>
    public static bool Seek(double seconds) =>
        double.IsFinite(seconds) && seconds >= 0
        && Evaluate("window.player.video.currentTime = " + seconds.ToString("0.###", CultureInfo.InvariantCulture) + "; 'ok'", _ => { });

    private static bool Evaluate(string script, Action<string> answer)
    {
        var view = RavidoWebPlayer.CurrentView;
        if (view == null) return false;
        view.EvaluateJavaScript(script, r =>
        {
            if (r.ok) answer(r.data);
        });
        return true;
    }
}
