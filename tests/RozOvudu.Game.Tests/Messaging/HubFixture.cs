using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;
using RozOvudu.Streaming;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.Messaging;

/// <summary>A game-side member of the hub: its client, one channel and everything it heard, in order.</summary>
public sealed class HubMember
{
    public readonly HubMessagingClient client;
    public readonly IRealtimeChannel channel;
    public readonly List<string> got = new();
    public bool? loggedIn;
    public bool? joined;

    private readonly Func<bool> onFrameThread;

    public HubMember(string hubUrl, string channelName, Func<bool> onFrameThread)
    {
        this.onFrameThread = onFrameThread;
        client = new HubMessagingClient(hubUrl);
        client.PeerMessageReceived += (from, text) => Add("peer " + from + ": " + text);
        channel = client.CreateChannel(channelName);
        channel.MessageReceived += (from, text) => Add(from + ": " + text);
        channel.MemberJoined += id => Add("joined " + id);
        channel.MemberLeft += id => Add("left " + id);
        channel.AttributesUpdated += a => Add("attributes " + string.Join(",", a.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value)));
    }

    private void Add(string line)
    {
        // Every report must come from the frame loop, as the game's screens expect.
        Assert.True(onFrameThread(), "a report came outside a frame: " + line);
        lock (got) got.Add(line);
    }

    public string[] Heard
    {
        get
        {
            lock (got) return got.ToArray();
        }
    }
}

/// <summary>
/// Platform servers started in-process on loopback for one test class, a headless host whose
/// frames deliver the clients' reports, and helpers for members, tokens and raw hub connections.
/// </summary>
public abstract class HubTestBase : IAsyncLifetime
{
    protected readonly HeadlessHost host = new(new HostOptions { Headless = true, PerFrame = () => Thread.Sleep(1) });
    private readonly List<LocalPlatformServer> servers = new();
    private readonly List<IAsyncDisposable> clients = new();
    private readonly List<string> folders = new();

    // Async tests step frames from whichever thread they continue on; reports must come from the stepping one.
    private volatile int frameThread = -1;

    protected HubTestBase()
    {
        Debug.toConsole = false;
        HubMessagingClient.FirstRetryDelay = TimeSpan.FromMilliseconds(50);
        HubMessagingClient.LastRetryDelay = TimeSpan.FromMilliseconds(400);
    }

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual async Task DisposeAsync()
    {
        foreach (var c in clients) await c.DisposeAsync();
        foreach (var s in servers) await s.DisposeAsync();
        foreach (var f in folders) Directory.Delete(f, true);
        HubMessagingClient.FirstRetryDelay = TimeSpan.FromMilliseconds(250);
        HubMessagingClient.LastRetryDelay = TimeSpan.FromSeconds(5);
    }

    protected async Task<LocalPlatformServer> StartServer(string? redis = null, int port = 0, string? dataDirectory = null)
    {
        var s = await PlatformServerHost.StartAsync(new PlatformServerOptions
        {
            Urls = ["http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture)],
            Redis = redis,
            DataDirectory = dataDirectory,
        });
        servers.Add(s);
        return s;
    }

    protected async Task StopServer(LocalPlatformServer s)
    {
        servers.Remove(s);
        await s.DisposeAsync();
    }

    /// <summary>A data folder that outlives one server (a restart) and is removed after the test.</summary>
    protected string TempDirectory()
    {
        var d = Path.Combine(Path.GetTempPath(), "hub-tests-" + Guid.NewGuid().ToString("N"));
        folders.Add(d);
        return d;
    }

    protected static string HubUrl(LocalPlatformServer s) => s.LiveRoot + MessagingServices.HubPath;

    protected static int FreePort() => RedisServer.FreePort();

    /// <summary>A messaging token as the server's token route issues it (the expiry in Unix seconds can be set to the past).</summary>
    protected static string Token(LocalPlatformServer s, string userId, string kind = "rtm", long? expires = null) =>
        Routes.IssueRealTimeToken(s.Options.RtcSecret, kind, userId, "rtm_any", "0", expires ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600)["token"]!.GetValue<string>();

    /// <summary>Steps frames until the condition holds or the time is up.</summary>
    protected bool Until(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void Step()
    {
        frameThread = Environment.CurrentManagedThreadId;
        try
        {
            host.Step();
        }
        finally
        {
            frameThread = -1;
        }
    }

    /// <summary>Steps frames for a while, so that anything that was going to arrive has.</summary>
    protected void Settle(int ms = 300)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < end) Step();
    }

    /// <summary>A member logged in (with a token of its own) and in the channel.</summary>
    protected HubMember Member(LocalPlatformServer s, string userId, string channel = "rtm_chan-1", string? token = null)
    {
        var m = NewMember(s, channel);
        m.client.Login(token ?? Token(s, userId), userId, ok => m.loggedIn = ok);
        Assert.True(Until(() => m.loggedIn != null), "no login answer");
        Assert.True(m.loggedIn, "login refused");
        m.channel.Join(ok => m.joined = ok);
        Assert.True(Until(() => m.joined != null), "no join answer");
        Assert.True(m.joined, "join refused");
        return m;
    }

    protected HubMember NewMember(LocalPlatformServer s, string channel = "rtm_chan-1")
    {
        var m = new HubMember(HubUrl(s), channel, () => frameThread == Environment.CurrentManagedThreadId);
        clients.Add(m.client);
        return m;
    }

    /// <summary>A hub connection without the game's client, for what the client never sends.</summary>
    protected async Task<HubConnection> Raw(LocalPlatformServer s, string? userId = null)
    {
        var c = new HubConnectionBuilder().WithUrl(HubUrl(s)).Build();
        clients.Add(c);
        await c.StartAsync();
        if (userId != null)
        {
            var r = await c.InvokeAsync<JsonElement>("Login", Token(s, userId), userId);
            Assert.True(r.GetProperty("ok").GetBoolean(), r.ToString());
        }
        return c;
    }

    protected static (bool ok, string reason) Reply(JsonElement e) => (e.GetProperty("ok").GetBoolean(), e.GetProperty("reason").GetString() ?? "");
}
