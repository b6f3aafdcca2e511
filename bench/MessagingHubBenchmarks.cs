using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.AspNetCore.SignalR.Client;
using RozOvudu.PlatformServer;
using RozOvudu.TestSupport;

namespace RozOvudu.Bench;

/// <summary>
/// The platform server's messaging hub under 200 logged-in clients on loopback: 10 channels of 20
/// members. One operation is a burst: every client sends one channel message (200 sends, 3,800
/// deliveries) or one peer message to the next client (200 deliveries), and ends when every
/// delivery has arrived. Each delivery's time from send to arrival is kept (warm-up left out); the 50th, 99th and
/// highest of them are printed when the run ends. With Redis, two servers share a redis-server
/// of the run's own and the clients alternate between them, so half the deliveries cross servers.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: Warmups, iterationCount: 30)]
public class MessagingHubBenchmarks
{
    private const int Warmups = 3;
    private const int Clients = 200;
    private const int ChannelSize = 20;

    [Params(false, true)]
    public bool Redis { get; set; }

    private RedisServer? redis;
    private readonly List<LocalPlatformServer> servers = new();
    private readonly List<HubConnection> connections = new();
    private readonly ConcurrentQueue<long> latencies = new();
    private int received;
    private int expected;
    private TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string label = "";
    private int iterations;
    private volatile bool keep;

    private static string Channel(int i) => "bench-" + (i / ChannelSize).ToString(CultureInfo.InvariantCulture);
    private static string User(int i) => "user-" + i.ToString(CultureInfo.InvariantCulture);

    [GlobalSetup]
    public async Task Setup()
    {
        if (Redis) redis = await RedisServer.StartAsync();
        for (int n = 0; n < (Redis ? 2 : 1); n++)
            servers.Add(await PlatformServerHost.StartAsync(new PlatformServerOptions { Urls = ["http://127.0.0.1:0"], Redis = redis?.Address }));
        long exp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600;
        var ready = Enumerable.Range(0, Clients).Select(async i =>
        {
            var server = servers[i % servers.Count];
            var c = new HubConnectionBuilder().WithUrl(server.LiveRoot + "/hubs/messaging").Build();
            c.On<string, string, string>("ChannelMessage", (_, _, text) => Arrived(text));
            c.On<string, string>("PeerMessage", (_, text) => Arrived(text));
            await c.StartAsync();
            var token = Routes.IssueRealTimeToken(server.Options.RtcSecret, "rtm", User(i), Channel(i), "0", exp)["token"]!.GetValue<string>();
            var login = await c.InvokeAsync<System.Text.Json.JsonElement>("Login", token, User(i));
            if (!login.GetProperty("ok").GetBoolean()) throw new InvalidOperationException("login refused: " + login);
            await c.InvokeAsync<System.Text.Json.JsonElement>("Join", Channel(i));
            return c;
        });
        connections.AddRange(await Task.WhenAll(ready));
    }

    private void Arrived(string text)
    {
        long sent = long.Parse(text, CultureInfo.InvariantCulture);
        if (keep) latencies.Enqueue(Stopwatch.GetTimestamp() - sent);
        if (Interlocked.Increment(ref received) == expected) done.TrySetResult();
    }

    /// <summary>Delivery times of the warm-up iterations are left out.</summary>
    [IterationSetup]
    public void NextIteration() => keep = ++iterations > Warmups;

    private async Task Burst(int deliveries, Func<int, HubConnection, string, Task> send)
    {
        received = 0;
        expected = deliveries;
        done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await Task.WhenAll(connections.Select((c, i) => send(i, c, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture))));
        await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>200 channel messages, each to the 19 other members of its channel.</summary>
    [Benchmark]
    public Task ChannelBurst()
    {
        label = "channel";
        return Burst(Clients * (ChannelSize - 1), (i, c, stamp) => c.SendAsync("SendChannelMessage", Channel(i), stamp));
    }

    /// <summary>200 peer messages, each to the next client.</summary>
    [Benchmark]
    public Task PeerBurst()
    {
        label = "peer";
        return Burst(Clients, (i, c, stamp) => c.SendAsync("SendPeerMessage", User((i + 1) % Clients), stamp));
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        var ms = latencies.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        if (ms.Length > 0)
        {
            double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "// messaging {0}{5}: {1} deliveries, p50 {2:F2} ms, p99 {3:F2} ms, max {4:F2} ms", label, ms.Length, P(0.50), P(0.99), ms[^1], Redis ? " over Redis" : ""));
        }
        foreach (var c in connections) await c.DisposeAsync();
        foreach (var server in servers) await server.DisposeAsync();
        if (redis != null) await redis.DisposeAsync();
    }
}
