using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;

namespace Ravido.ZelkoSDKCore.Tests;

/// <summary>One local platform server on 127.0.0.1 to 127.0.0.5 for the whole test run.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public LocalPlatformServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await PlatformServerHost.StartAsync(new PlatformServerOptions { EnableControlRoutes = true });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "platform server";
}

/// <summary>
/// Base of the tests: a fresh engine run on the headless host, fresh SDK statics and settings that
/// point at the local server, and the server's journal and scripts emptied.
/// </summary>
[Collection(ServerCollection.Name)]
public abstract class SdkTestBase : IDisposable
{
    protected readonly LocalPlatformServer server;
    protected readonly HeadlessHost host;
    protected readonly List<(RSDKMessageType type, RSDKMessageStatus status)> messages = new();
    private readonly string dataDir;

    protected SdkTestBase(ServerFixture fixture)
    {
        server = fixture.Server;
        server.Journal.Clear();
        server.Script.Clear();
        dataDir = Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dataDir);
        PlayerPrefs.Unload();
        ZelkoSDKCore.ResetForTests();
        SdkSettings.Reset();
        SdkSettings.RetryBackoff = TimeSpan.FromMilliseconds(5);
        SdkSettings.RequestTimeout = TimeSpan.FromSeconds(5);
        PointAt(server);
        // Replies arrive in real time; a frame that sleeps a little lets them in while the clock stays steppable.
        host = new HeadlessHost(new HostOptions { Headless = true, PerFrame = () => Thread.Sleep(1) });
        Debug.toConsole = false;
    }

    protected static void PointAt(LocalPlatformServer s)
    {
        var file = JsonSerializer.Deserialize<SdkSettingsFile>(s.SdkSettingsJson(), SdkJson.Strict)!;
        SdkSettings.Apply(file);
    }

    protected void OnMessage(RSDKMessageType type, RSDKMessageStatus status) => messages.Add((type, status));

    /// <summary>Starts the SDK and waits for the configuration message (and the game record when it comes).</summary>
    protected void StartSdk(REnv env = REnv.Staging, string? gameId = null, string? userId = "player-1", bool waitForGame = true)
    {
        var root = new GameObject("OrbeloZelko");
        ZelkoSDKCore.Init(new InitParams(userId, gameId ?? server.Options.GameId, DisplayOrientation.LandscapeLeft, env, root, OnMessage));
        Assert.True(Pump(() => messages.Count >= 1), "no start-up message");
        if (waitForGame && messages[0] == (RSDKMessageType.RSDK_INIT, RSDKMessageStatus.STATUS_OK))
            Assert.True(Pump(() => messages.Count >= 2), "no game-record message");
    }

    /// <summary>Starts the SDK and obtains the community auth token.</summary>
    protected void StartWithToken(string userId = "player-1")
    {
        StartSdk(userId: userId);
        bool? result = null;
        ZelkoSDKCore.GetConnectService()!.Init(ok => result = ok);
        Assert.True(Pump(() => result != null));
        Assert.True(result);
        // The token step also fetches the player's profile.
        Assert.True(Pump(() => ZelkoSDKCore.GetUserService()!.GetUserName() != null));
    }

    /// <summary>Steps frames until the condition holds (false after about ten seconds).</summary>
    protected bool Pump(Func<bool> condition, int maxFrames = 8000) => host.RunUntil(condition, maxFrames);

    /// <summary>Steps a few frames so that anything already answered is delivered.</summary>
    protected void Settle(int ms = 150)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < end) host.Step();
    }

    protected JournalEntry Single(string method, string pathPrefix)
    {
        var list = server.Journal.Matching(method, pathPrefix);
        Assert.True(list.Count == 1, $"{list.Count} requests {method} {pathPrefix}: {string.Join(", ", server.Journal.Entries)}");
        return list[0];
    }

    public virtual void Dispose()
    {
        ZelkoSDKCore.ResetForTests();
        SdkSettings.Reset();
        server.Script.Clear();
        Debug.toConsole = true;
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
