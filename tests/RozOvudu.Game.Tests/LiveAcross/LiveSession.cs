using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.LiveAcross;

/// <summary>
/// One platform server and two players, A and B, each a game process of its own in a window on
/// one virtual screen, with its own data folder. Everything started here ends with it.
/// </summary>
public sealed partial class LiveSession : IDisposable
{
    public const string GameId = "rozovudu-desktop";

    private readonly List<IDisposable> owned = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string Folder { get; } = TestPaths.TempDir();
    public VirtualScreen Screen { get; }
    public ServerProcess Server { get; }
    public GameProcess A { get; }
    public GameProcess B { get; private set; }

    private readonly Xunit.Abstractions.ITestOutputHelper? output;

    /// <summary>With a test's output, the end of each game's live log goes there (it explains a failure).</summary>
    public LiveSession(Xunit.Abstractions.ITestOutputHelper? output = null)
    {
        this.output = output;
        try
        {
            Screen = Own(new VirtualScreen());
            Server = Own(new ServerProcess(Folder));
            // The two start side by side: each takes seconds to load.
            var a = Task.Run(() => new GameProcess("a", Folder, Screen, Server));
            var b = Task.Run(() => new GameProcess("b", Folder, Screen, Server));
            try
            {
                Task.WaitAll(a, b);
            }
            finally
            {
                if (a.IsCompletedSuccessfully) Own(a.Result);
                if (b.IsCompletedSuccessfully) Own(b.Result);
            }
            A = a.Result;
            B = b.Result;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private T Own<T>(T child) where T : IDisposable
    {
        owned.Add(child);
        return child;
    }

    /// <summary>From the title to the home screen, with the platform's live features on.</summary>
    public static void Enter(GameProcess game)
    {
        game.Do("key Space tap");
        game.Do("wait-scene menuScene 60");
        game.Do("wait-until get OrbeloLive.isEnabled 60");
        game.Do("wait-until get MenuGlobals.isOnStartingScreen 30");
        game.Do("wait-real 1");
        game.Do("key Space tap");
        game.Do("wait-until get MenuGlobals.isOnStartingScreen == false 10");
        game.Do("wait-until visible btnOrbeloLive 20");
    }

    /// <summary>The go-live screen: a title and a description, then start; returns once the stream runs, with the time since its video went out.</summary>
    public static Stopwatch GoLive(GameProcess game, string title, string description)
    {
        // With no stream on the platform yet, no button leads to the go-live screen: it is opened by name.
        game.Do("call GoLiveScreen.Open");
        game.Do("wait-until visible btnGoLiveStart 10");
        Fill(game, "inputStreamTitle", title);
        Fill(game, "inputStreamDesc", description);
        game.Do("wait-until enabled btnGoLiveStart 10");
        game.Do("click btnGoLiveStart");
        // The live part starts with the push; asked every frame.
        if (!ChildProcesses.WaitFor(() => game.Get("LiveVideoProbe.pushing")?.GetValue<bool>() == true, 60))
            throw new Xunit.Sdk.XunitException($"game {game.Name}: the stream's video never went out\n{game.Output.Tail()}");
        var pushing = Stopwatch.StartNew();
        game.Do("wait-until get OrbeloLive.IsStreamer 60");
        game.Do("wait-until visible btnStreamStop 30");
        game.Do("wait-until get LiveVideoProbe.pushedFrames > 10 30");
        return pushing;
    }

    /// <summary>Replaces what a text field holds (the go-live screen keeps the last stream's texts).</summary>
    private static void Fill(GameProcess game, string field, string text)
    {
        game.Do("click " + field);
        for (int i = game.Text(field).Length; i > 0; i--) game.Do("key Backspace tap");
        game.Do("type \"" + text + "\"");
    }

    /// <summary>An endless ride on the Winter road that goes on through crashes (the ride tells the live hub itself that a match runs).</summary>
    public static void Ride(GameProcess game)
    {
        game.Do("set PlayerStats.everShownTutorialThrottle true");
        game.Do("set PlayerStats.everShownTutorialHighSpeed true");
        game.Do("set GameStateManager.gameMode Endless");
        game.Do("set GameStateManager.location Winter");
        game.Do("call Utility.StartGame");
        game.Do("wait-scene gameWinterDay 60");
        game.Do("set ControllerStates.throttleType Auto");
        // Lives and gold to spare: a crash in traffic offers a continue, which KeepRiding takes.
        game.Do("set GameStateManager.lifeCount 99");
        game.Do("set PlayerStats.totalGold 100000");
    }

    private static bool Visible(GameProcess game, string widget) => game.Send("visible " + widget)["visible"]?.GetValue<bool>() == true;

    /// <summary>After a crash, takes the continue the ride offers (for gold), so the ride goes on; true when it did.</summary>
    public static bool KeepRiding(GameProcess game)
    {
        if (!Visible(game, "btnContinueYes")) return false;
        game.Send("click btnContinueYes");
        return true;
    }

    /// <summary>Pauses the ride with its pause button, which hides while the bike crashes or counts down.</summary>
    public static void Pause(GameProcess game)
    {
        if (!ChildProcesses.WaitFor(() =>
            {
                if (Visible(game, "btnPauseContinue")) return true;
                KeepRiding(game);
                if (Visible(game, "btnPause")) game.Send("click btnPause");
                return Visible(game, "btnPauseContinue");
            }, 60))
            throw new Xunit.Sdk.XunitException($"game {game.Name}: the ride could not be paused\n{game.LiveLog()}");
    }

    /// <summary>The menu strip's Live button to the browse screen, past its home page.</summary>
    public static void Browse(GameProcess game)
    {
        // The strip may still sit under the short loading screen of a closed live screen: press again.
        for (int attempt = 0; ; attempt++)
        {
            game.Do("wait-until visible btnOrbeloLive 20");
            game.Do("click btnOrbeloLive");
            if (game.Send("wait-until visible OrbeloBrowsePanel 10")["ok"]!.GetValue<bool>()) break;
            if (attempt == 3) game.Do("wait-until visible OrbeloBrowsePanel 1");
        }
        game.Do("wait-until get RavidoBrowse.HomePageShowing 20");
        game.Do("key Escape tap");
        game.Do("wait-until get RavidoBrowse.HomePageShowing == false 10");
    }

    /// <summary>Back from the watch screen and the browse screen to the home screen.</summary>
    public static void LeaveBrowse(GameProcess game)
    {
        if (game.Do("visible OrbeloWatchPanel")["visible"]!.GetValue<bool>())
        {
            game.Do("click btnWatchBack");
            game.Do("wait-until visible OrbeloWatchPanel == false 10");
        }
        game.Do("click btnBrowseBack");
        game.Do("wait-until visible OrbeloBrowsePanel == false 10");
    }

    /// <summary>A card of the browse screen to the watch screen, once its picture or recording plays.</summary>
    public static void Open(GameProcess game, string streamId)
    {
        game.Do("click open-" + streamId);
        game.Do("wait-until visible OrbeloWatchPanel 20");
        var shown = game.Send("wait-until visible ravidoLoadingCanvas == false 40");
        if (shown["ok"]?.GetValue<bool>() != true)
            throw new Xunit.Sdk.XunitException($"game {game.Name}: the watch screen never showed stream {streamId}: {shown["error"]}; " +
                $"watched channel '{game.Get("LiveVideoProbe.watchedChannel")}', {game.Get("LiveVideoProbe.watchedDecoded")} pictures decoded, {game.Get("LiveVideoProbe.watchedFrames")} shown, " +
                $"{Ffmpegs(game).Length} decoders running\n{game.LiveLog()}");
    }

    /// <summary>The stop button and its confirmation; the live time on the clock when the stop was confirmed.</summary>
    public static TimeSpan StopStream(GameProcess game, Stopwatch live)
    {
        game.Do("click btnStreamStop");
        game.Do("wait-until visible btnStopYes 10");
        game.Do("click btnStopYes");
        var stopped = live.Elapsed;
        game.Do("wait-until get OrbeloLive.IsStreamer == false 30");
        return stopped;
    }

    /// <summary>Types a line into the chat panel under a root and sends it.</summary>
    public static void Chat(GameProcess game, string panel, string line)
    {
        game.Do($"click {panel}/inputChatMessage");
        game.Do("type \"" + line + "\"");
        game.Do($"click {panel}/btnChatSend");
    }

    /// <summary>How many rows of the chat panel end with the line (a row shows the sender's name, then the line).</summary>
    public static int ChatRows(GameProcess game, string panel, string line) =>
        game.Widgets(panel).Count(w => w.name == "userNameTF" && w.text.EndsWith(line, StringComparison.Ordinal));

    /// <summary>Waits until the line shows in the panel, then lets more messages arrive; how many rows hold it.</summary>
    public static int ChatRowsOnceArrived(GameProcess game, string panel, string line)
    {
        ChildProcesses.WaitFor(() => ChatRows(game, panel, line) > 0, 20);
        game.Do("wait-real 1");
        return ChatRows(game, panel, line);
    }

    /// <summary>The ids of the game's ffmpeg processes (encoders and decoders).</summary>
    public static int[] Ffmpegs(GameProcess game) => ChildProcesses.Children(game.ProcessId, "ffmpeg");

    /// <summary>The game's streams as the platform lists them: live and recorded records.</summary>
    public JsonObject Streams()
    {
        var settings = JsonNode.Parse(File.ReadAllText(Server.SettingsFile))!;
        using var request = new HttpRequestMessage(HttpMethod.Get, Server.LiveRoot + "/api/v1/livesdk/getstreams/" + GameId);
        request.Headers.Add("x-api-key", (string)settings["liveApiKey"]!);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var reply = http.Send(request);
        reply.EnsureSuccessStatusCode();
        return JsonNode.Parse(reply.Content.ReadAsStream())!.AsObject();
    }

    /// <summary>The stream record of a channel, live or recorded, or null.</summary>
    public JsonObject? Stream(string channel) =>
        Streams()["live"]!.AsArray().Concat(Streams()["recorded"]!.AsArray())
            .Select(s => s!.AsObject()).FirstOrDefault(s => (string?)s["channelName"] == channel);

    public static (string codec, double seconds) Probe(string file)
    {
        var psi = new ProcessStartInfo("ffprobe") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name:format=duration", "-of", "csv=p=0", file })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && lines.Length >= 2, "ffprobe could not read " + file + ": " + err.Result);
        return (lines[0], double.Parse(lines[^1], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        foreach (var game in owned.OfType<GameProcess>())
            output?.WriteLine($"--- game {game.Name} ---\n{game.LiveLog(25)}");
        // Players first, then the server (and its relay), then the screen.
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            try
            {
                owned[i].Dispose();
            }
            catch (Exception)
            {
                // One child that will not stop must not keep the others running.
            }
        }
        owned.Clear();
        http.Dispose();
        try
        {
            if (Environment.GetEnvironmentVariable("ROZOVUDU_KEEP_LIVE_RUNS") == null) Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
