using System.Text.Json;
using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>One local platform server on loopback for the live hub's tests.</summary>
public sealed class LivePlatformServer : IAsyncLifetime
{
    public LocalPlatformServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await PlatformServerHost.StartAsync(new PlatformServerOptions());

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

[CollectionDefinition(Name)]
public sealed class LivePlatformCollection : ICollectionFixture<LivePlatformServer>
{
    public const string Name = "live platform server";
}

/// <summary>
/// A fresh engine run on the headless host with the SDK started against the local server, the
/// hub on the entry's object with recording stand-ins for the screens, and the entry's calls
/// written to <see cref="calls"/>.
/// </summary>
[Collection(LivePlatformCollection.Name)]
public abstract class LiveHubTestBase : IDisposable
{
    protected readonly LocalPlatformServer server;
    protected readonly HeadlessHost host;
    protected readonly List<string> calls = new();
    protected readonly RecordingScreens screens;
    private readonly string dataDir;
    private readonly List<(RSDKMessageType, RSDKMessageStatus)> sdkMessages = new();

    protected LiveHubTestBase(LivePlatformServer fixture)
    {
        server = fixture.Server;
        server.Journal.Clear();
        server.Script.Clear();
        foreach (var (id, _) in server.Store.Find("stream")) server.Store.Delete("stream", id);
        dataDir = Path.Combine(Path.GetTempPath(), "live-hub-tests-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dataDir);
        PlayerPrefs.Unload();
        ZelkoSDKCore.ResetForTests();
        SdkSettings.Reset();
        SdkSettings.RetryBackoff = TimeSpan.FromMilliseconds(5);
        SdkSettings.RequestTimeout = TimeSpan.FromSeconds(5);
        SdkSettings.Apply(JsonSerializer.Deserialize<SdkSettingsFile>(server.SdkSettingsJson(), SdkJson.Strict)!);
        LiveEntry.Reset();
        LiveEntry.ToggleLoading = on => calls.Add("loading " + (on ? "on" : "off"));
        LiveEntry.ToggleLiveStream = running => calls.Add("live stream " + (running ? "on" : "off"));
        LiveEntry.LogEvent = (name, payload) => calls.Add(name + " " + string.Join(",", payload.Select(kv => kv.Key + "=" + kv.Value)));
        LiveEntry.MenuStripInitialised = shown => calls.Add("menu strip " + (shown ? "shown" : "hidden"));
        LiveEntry.RefreshMenuButtons = () => calls.Add("menu buttons");
        // Replies arrive in real time; a frame that sleeps a little lets them in while the clock stays steppable.
        host = new HeadlessHost(new HostOptions { Headless = true, PerFrame = () => Thread.Sleep(1) });
        screens = new RecordingScreens(calls);
        Debug.toConsole = false;
    }

    protected string GameId => server.Options.GameId;

    /// <summary>
    /// Starts the SDK against the local server and gives it an advertising id and (unless asked
    /// not to) the community auth token, as the entry does; the server takes changes only with it.
    /// </summary>
    protected void StartSdk(string? adId = "ad-1234", bool gameRecord = true, bool signIn = true)
    {
        ZelkoSDKCore.Init(new InitParams("player-1", GameId, DisplayOrientation.LandscapeLeft, REnv.Staging, new GameObject("OrbeloZelko"),
            (t, s) => sdkMessages.Add((t, s))));
        Assert.True(Pump(() => sdkMessages.Count >= (gameRecord ? 2 : 1)), "the SDK did not start");
        if (!gameRecord) Settle(300);
        Assert.Equal((RSDKMessageType.RSDK_INIT, RSDKMessageStatus.STATUS_OK), sdkMessages[0]);
        if (adId != null) ZelkoSDKCore.SetAdId(adId);
        if (!signIn) return;
        bool? signedIn = null;
        ZelkoSDKCore.GetConnectService()!.Init(ok => signedIn = ok);
        Assert.True(Pump(() => signedIn != null) && signedIn == true, "the SDK got no community token");
        Assert.True(Pump(() => ZelkoSDKCore.GetUserService()!.GetRavidoUserId() != null), "no platform profile");
    }

    /// <summary>The signed-in player's name, as chat shows it.</summary>
    protected static string Me => ZelkoSDKCore.GetUserService()!.GetUserName()!;

    protected LiveParams ServerLiveParams => ZelkoSDKCore.GetRavidoConfig()!.zelkoConfig!.liveParams!;

    protected OrbeloLive NewHub()
    {
        var hub = new GameObject("OrbeloLive").AddComponent<OrbeloLive>();
        hub.browse = screens;
        hub.watchstream = screens;
        hub.liveStream = screens;
        host.Step();
        return hub;
    }

    /// <summary>A hub that passed the gate with the server's live settings.</summary>
    protected OrbeloLive EnabledHub()
    {
        StartSdk();
        var hub = NewHub();
        hub.execute(ServerLiveParams);
        Assert.True(hub.isEnabled);
        Assert.True(Pump(() => Requests("GET", "/api/v1/livesdk/getstreams/").Count == 1));
        Settle();
        calls.Clear();
        return hub;
    }

    /// <summary>Puts a stream record straight into the server's store.</summary>
    protected void Seed(string id, bool live, long time, string userId, string? location = null, string? channel = null)
    {
        var record = new JsonObject
        {
            ["streamId"] = id,
            ["streamTitle"] = "Ride " + id,
            ["channelName"] = channel ?? "ch-" + id,
            ["isLive"] = live,
            ["streamBlobLocation"] = location,
            ["gameid"] = GameId,
            ["userId"] = userId,
            ["streamLiveStatusUpdatedTime"] = time,
        };
        server.Store.Put("stream", id, record, k1: GameId, k2: userId, num: time);
    }

    protected IReadOnlyList<JournalEntry> Requests(string method, string prefix) => server.Journal.Matching(method, prefix);

    /// <summary>
    /// Steps until the condition holds. Answers come from the server's threads in real time, so a
    /// loaded machine gets at least <paramref name="minSeconds"/> of it, however quickly the frames go.
    /// </summary>
    protected bool Pump(Func<bool> condition, int maxFrames = 8000, double minSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || clock.Elapsed.TotalSeconds < minSeconds; i++)
        {
            if (condition()) return true;
            host.Step();
            if (i >= maxFrames) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps frames for a while so that anything already answered is delivered.</summary>
    protected void Settle(int ms = 150)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < end) host.Step();
    }

    protected static string[] Ids(IEnumerable<RavidoStreamResponse>? list) => list?.Select(s => s.streamId!).ToArray() ?? Array.Empty<string>();

    public virtual void Dispose()
    {
        ZelkoSDKCore.ResetForTests();
        SdkSettings.Reset();
        LiveEntry.Reset();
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

/// <summary>The browse screen, watch screen and streamer as the hub sees them, writing down what reaches them.</summary>
public sealed class RecordingScreens : ILiveBrowseScreen, ILiveWatchScreen, ILiveStreamerHooks
{
    private readonly List<string> calls;

    public RecordingScreens(List<string> calls) => this.calls = calls;

    public Dictionary<string, List<RavidoStreamResponse>>? shown;
    private bool outOfFocus;

    public void execute(Dictionary<string, List<RavidoStreamResponse>> categoryStream)
    {
        shown = categoryStream;
        calls.Add("browse " + string.Join(",", categoryStream.Keys));
    }

    public void OnStreamEnded() => calls.Add("browse stream ended");
    public void showNoStreamMessage() => calls.Add("no stream message");
    public void stopRenderingCamera() => calls.Add("camera off");
    public void renderCamera() => calls.Add("camera on");
    public void GameStarted() => calls.Add("game started");
    public void GameEnded() => calls.Add("game ended");
    public void setHypetrainItems(List<string> hypetrain) => calls.Add("hype items " + string.Join(",", hypetrain));
    public void ResetHype() => calls.Add("reset hype");
    public void setChallengeInteractable(bool isInteractable) => calls.Add("challenge " + isInteractable);

    public bool appOutOfFocus
    {
        get => outOfFocus;
        set
        {
            outOfFocus = value;
            calls.Add("out of focus " + value);
        }
    }

    public void OpponentLiveStarted(string[] opponentChannelName) => calls.Add("opponent live " + string.Join(",", opponentChannelName));
    public void opponentLiveEnded(string streamId) => calls.Add("opponent ended " + streamId);
    public void InitializeStream(Action onInitialised) => onInitialised();
    public void StartStream() => calls.Add("start stream");
}
