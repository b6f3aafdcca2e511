using System.Diagnostics;
using System.Text.Json.Nodes;

namespace RozOvudu.Game.Tests.LiveAcross;

/// <summary>The live screens as a player reaches them: a match ridden and left, cards' pictures and counts, the player page.</summary>
public sealed partial class LiveSession
{
    /// <summary>
    /// Back from a ride to the home screen with the menu strip, by whichever home button the ride
    /// shows: the pause menu's, or the results' once the ride has ended (a crash first asks whether
    /// to go on).
    /// </summary>
    public static void LeaveRide(GameProcess game)
    {
        if (!ChildProcesses.WaitFor(() =>
            {
                if ((string?)game.Send("scene")["scene"] == "menuScene") return true;
                foreach (var button in new[] { "btnGameOverHome", "btnPauseHome", "btnContinueNo", "btnPause" })
                    if (Visible(game, button))
                    {
                        game.Send("click " + button);
                        break;
                    }
                return false;
            }, 90))
            throw new Xunit.Sdk.XunitException($"game {game.Name}: no way home from the ride\n{game.LiveLog()}");
        game.Do("wait-until get MenuGlobals.isButtonsReady 30");
        ClosePopups(game);
        if (game.Get("MenuGlobals.isOnStartingScreen")?.GetValue<bool>() == true)
        {
            game.Do("key Space tap");
            game.Do("wait-until get MenuGlobals.isOnStartingScreen == false 10");
        }
        game.Do("wait-until visible btnOrbeloLive 30");
    }

    /// <summary>
    /// What the home screen may put up after a ride, closed as a player would: the advert (once its
    /// countdown lets it close) and the shop's offer. Both may come a moment after the screen.
    /// </summary>
    public static void ClosePopups(GameProcess game)
    {
        var quiet = Stopwatch.StartNew();
        var until = DateTime.UtcNow.AddSeconds(40);
        while (quiet.Elapsed.TotalSeconds < 4)
        {
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"game {game.Name}: the home screen's pop-ups never closed");
            bool any = false;
            if (Visible(game, "AdTag"))
            {
                // The back key closes the advert once its countdown allows, and reaches nothing beneath it.
                game.Send("key Escape tap");
                any = true;
            }
            else if (Visible(game, "btnInAppClose"))
            {
                game.Send("click btnInAppClose");
                any = true;
            }
            if (any) quiet.Restart();
            Thread.Sleep(200);
        }
    }

    /// <summary>Waits until the card of a stream shows its picture, then saves that picture as a PNG.</summary>
    public static void SaveCardPicture(GameProcess game, string streamId, string png)
    {
        if (!ChildProcesses.WaitFor(() => game.Do("call BrowseProbe.CardHasPicture " + streamId)["value"]?.GetValue<bool>() == true, 40))
            throw new Xunit.Sdk.XunitException($"game {game.Name}: the card of {streamId} never showed a picture\n{game.LiveLog()}");
        if (game.Do($"call BrowseProbe.SaveCardPicture {streamId} {png} 320")["value"]?.GetValue<bool>() != true)
            throw new Xunit.Sdk.XunitException($"game {game.Name}: the card's picture could not be saved");
    }

    /// <summary>The open player page as its viewer sees it now: the video's position and state and its comments.</summary>
    public static JsonObject PlayerPage(GameProcess game)
    {
        int before = game.Get("WebPlayerProbe.reads")!.GetValue<int>();
        if (game.Do("call WebPlayerProbe.Read")["value"]?.GetValue<bool>() != true) throw new Xunit.Sdk.XunitException($"game {game.Name}: no player page is open");
        game.Do($"wait-until get WebPlayerProbe.reads > {before} 10");
        var text = (string)game.Get("WebPlayerProbe.state")!;
        // The page's answer is a JSON text, handed over as a JSON string.
        var node = JsonNode.Parse(text);
        if (node is JsonValue v && v.TryGetValue<string>(out var inner)) node = JsonNode.Parse(inner);
        return node!.AsObject();
    }

    /// <summary>Seeks the page's video and waits until the page stands at the new time.</summary>
    public static JsonObject SeekPlayerPage(GameProcess game, double seconds)
    {
        game.Do("call WebPlayerProbe.Seek " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        JsonObject page = new();
        ChildProcesses.WaitFor(() =>
        {
            page = PlayerPage(game);
            return Math.Abs((double)page["currentTime"]! - seconds) < 0.5 && (int)page["readyState"]! >= 2;
        }, 20);
        return page;
    }

    /// <summary>The comments the page shows (their texts) and the times of all of them, in milliseconds.</summary>
    public static (string[] shown, Dictionary<string, double> at) PageComments(JsonObject page)
    {
        var all = page["comments"]!.AsArray().Select(c => c!.AsObject()).ToList();
        return (all.Where(c => (bool)c["shown"]!).Select(c => (string)c["text"]!).ToArray(),
                all.ToDictionary(c => (string)c["text"]!, c => (double)c["at"]!));
    }
}
