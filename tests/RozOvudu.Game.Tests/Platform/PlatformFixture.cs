using System.Runtime.CompilerServices;
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.Foundation;
using RozOvudu.Platform;
using RozOvudu.PlatformServer;

namespace RozOvudu.Game.Tests.Platform;

/// <summary>
/// Every game run of this test assembly starts with a never-started SDK whose servers are a closed
/// loopback port, so a run that enables the platform never reaches beyond this machine; the
/// platform tests point it at the local server.
/// </summary>
internal static class SdkForTests
{
    public const string Nowhere = "http://127.0.0.1:9";

    [ModuleInitializer]
    internal static void Install()
    {
        OrbeloZelko.ResetSdk = Reset;
        Reset();
    }

    public static void Reset()
    {
        ZelkoSDKCore.ResetForTests();
        SdkSettings.Reset();
        SdkSettings.RetryBackoff = TimeSpan.FromMilliseconds(5);
        SdkSettings.RequestTimeout = TimeSpan.FromSeconds(5);
        var t = new ServerTable
        {
            remoteConfig = Nowhere, liveApi = Nowhere, analytics = Nowhere, update = Nowhere, esports = Nowhere,
            community = Nowhere + "/", communityFrontEnd = Nowhere, userAPIHost = Nowhere, notificationAPIHost = Nowhere,
        };
        SdkSettings.Apply(new SdkSettingsFile { staging = t, production = t.Copy() });
    }

    public static void PointAt(LocalPlatformServer s) =>
        SdkSettings.Apply(JsonSerializer.Deserialize<SdkSettingsFile>(s.SdkSettingsJson(), SdkJson.Strict)!);
}

public sealed class PlatformServerFixture : IAsyncLifetime
{
    public LocalPlatformServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await PlatformServerHost.StartAsync(new PlatformServerOptions());

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

[CollectionDefinition(Name)]
public sealed class PlatformServerCollection : ICollectionFixture<PlatformServerFixture>
{
    public const string Name = "local platform server";
}

/// <summary>The game from its title scene with the platform switched on and pointed at the local server.</summary>
public sealed class PlatformGame : IDisposable
{
    public readonly GameFixture Game;
    public readonly LocalPlatformServer Server;

    public PlatformGame(LocalPlatformServer server, string? configJson = null, Action<GameFixture>? beforeBoot = null, bool toMenu = true)
    {
        Server = server;
        server.Journal.Clear();
        server.Script.Clear();
        foreach (var env in new[] { "staging", "production" })
            server.SetConfig(env, server.Options.GameId, configJson ?? server.DefaultConfigTemplate());
        Game = new GameFixture(beforeBoot: g =>
        {
            g.Backend.TitleData = new Dictionary<string, string>
            {
                ["GameData"] = $$"""{"forceUpdateVersion":"1.0.0","enableRavidoSDK":true,"ravidoGameId":"{{server.Options.GameId}}"}""",
            };
            SdkForTests.PointAt(server);
            beforeBoot?.Invoke(g);
        });
        if (toMenu) Game.ToMenu();
    }

    public OrbeloZelko Entry => OrbeloZelko.Instance;

    /// <summary>Steps frames, letting real time pass for the server's answers, until the condition holds (false after the time).</summary>
    public bool Pump(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Game.Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps for a while so that anything already under way has arrived.</summary>
    public void Settle(int ms = 300) => Pump(() => false, ms / 1000.0);

    /// <summary>Waits until the start-up has gone as far as it goes: a final status, or the community step answered.</summary>
    public void StartUpDone()
    {
        Assert.True(Pump(() => Entry.zelkoStatus is ZelkoStatus.INITIALISATION_SUCCESS or ZelkoStatus.INITIALISATION_FAILURE
            || Server.Journal.Entries.Any(e => e.Path.Contains("/auth/token", StringComparison.Ordinal))), "the start-up never got anywhere");
        Settle();
    }

    public void Dispose()
    {
        Game.Dispose();
        Server.Script.Clear();
        SdkForTests.Reset();
    }

    /// <summary>The default configuration with some switches changed ("liveParams" etc. to on or off).</summary>
    public static string Config(LocalPlatformServer server, bool live = true, bool community = true, bool esport = false, bool tracking = true)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(server.DefaultConfigTemplate())!;
        var z = doc["zelkoConfig"]!;
        z["liveParams"]!["isEnabled"] = live;
        z["communityParams"]!["isEnabled"] = community;
        z["esportParams"]!["isEnabled"] = esport;
        z["dataTrackingParams"]!["isEnabled"] = tracking;
        return doc.ToJsonString();
    }
}
