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
public sealed class LiveSession : IDisposable
{
    public const string GameId = "rozovudu-desktop";

    private readonly List<IDisposable> owned = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string Folder { get; } = TestPaths.TempDir();
    public VirtualScreen Screen { get; }
    public ServerProcess Server { get; }
    public GameProcess A { get; }
    public GameProcess B { get; private set; }

    public LiveSession()
    {
        try
        {
            Screen = Own(new VirtualScreen());
            Server = Own(new ServerProcess(Folder));
            A = Own(new GameProcess("a", Folder, Screen, Server));
            B = Own(new GameProcess("b", Folder, Screen, Server));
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

    /// <summary>From the title into the menu, with the platform's live features on.</summary>
    public static void Enter(GameProcess game)
    {
        game.Do("key Space tap");
        game.Do("wait-scene menuScene 60");
        game.Do("wait-until get OrbeloLive.isEnabled 60");
    }

    /// <summary>The go-live screen: a title and a description, then start; true once the stream runs.</summary>
    public static void GoLive(GameProcess game, string title, string description)
    {
        // No button of the menu opens the go-live screen yet.
        game.Do("call GoLiveScreen.Open");
        game.Do("wait-until visible btnGoLiveStart 10");
        game.Do("click inputStreamTitle");
        game.Do("type \"" + title + "\"");
        game.Do("click inputStreamDesc");
        game.Do("type \"" + description + "\"");
        game.Do("wait-until enabled btnGoLiveStart 10");
        game.Do("click btnGoLiveStart");
        game.Do("wait-until get OrbeloLive.IsStreamer 60");
        game.Do("wait-until visible btnStreamStop 30");
    }

    /// <summary>The stop button and its confirmation.</summary>
    public static void StopStream(GameProcess game)
    {
        game.Do("click btnStreamStop");
        if (game.Do("visible btnStopYes")["visible"]?.GetValue<bool>() == true) game.Do("click btnStopYes");
        game.Do("wait-until get OrbeloLive.IsStreamer == false 30");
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

    /// <summary>B again, after it was killed: a new process on the same data folder.</summary>
    public GameProcess RestartB()
    {
        B.Dispose();
        owned.Remove(B);
        B = Own(new GameProcess("b", Folder, Screen, Server));
        return B;
    }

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
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
