/*
 * Measures an SDK against a platform server on loopback. StartServer must run first, since it
 * points the SDK settings at that server; StartSdk then makes a new host and waits for the
 * start-up messages, and StopServer takes both down. Answers arrive in callbacks that set captured
 * variables, and Pump steps the host until those satisfy a condition. One derived class times GETs
 * on an SDK that stays started, with a bare HTTP client as baseline; the other times the start
 * itself, repeated on one server.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.PlatformServer;

namespace RozOvudu.Bench;

/// <summary>A local platform server on loopback and an SDK started against it, stepped by a headless host.</summary>
public abstract class SdkBenchBase
{
    protected LocalPlatformServer server = null!;
    protected HeadlessHost host = null!;
    private string dataDir = "";

    protected void StartServer()
    {
        Debug.toConsole = false;
        // The GUID gives the run a directory of its own, so data saved by an earlier run cannot
        // affect the timings.
        dataDir = Path.Combine(Path.GetTempPath(), "sdk-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dataDir);
        server = PlatformServerHost.StartAsync(new PlatformServerOptions()).GetAwaiter().GetResult();
        // Reset comes before Apply so that nothing from earlier settings remains under those of
        // the server just started.
        SdkSettings.Reset();
        SdkSettings.Apply(JsonSerializer.Deserialize<SdkSettingsFile>(server.SdkSettingsJson(), SdkJson.Strict)!);
    }

    /// <summary>A fresh engine run and SDK start; returns when the game record is in.</summary>
    protected void StartSdk()
    {
        // StartUp calls this method again and again on one server, so what the previous start left
        // behind is cleared first.
        ZelkoSDKCore.ResetForTests();
        host = new HeadlessHost();
        int messages = 0;
        bool failed = false;
        ZelkoSDKCore.Init(new InitParams("bench-user", server.Options.GameId, DisplayOrientation.LandscapeLeft, REnv.Staging, new GameObject("OrbeloZelko"), (t, s) =>
        {
            messages++;
            failed |= s != RSDKMessageStatus.STATUS_OK;
        }));
        // Counts messages of either status, so a failed start also ends the wait and reaches the
        // check below. With fewer than two messages Pump times out instead.
        Pump(() => messages >= 2);
        if (failed) throw new InvalidOperationException("the SDK did not start");
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. It steps
    /// without sleeping and gives up with an exception after 30 seconds.
    /// </summary>
    protected void Pump(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("no answer from the local server");
            host.Step();
        }
    }

    protected void StopServer()
    {
        ZelkoSDKCore.ResetForTests();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>GET operations through the REST client against the local server.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class SdkRestBenchmarks : SdkBenchBase
{
    private IRavidoRestClient rest = null!;
    private string streamId = "";

    [GlobalSetup]
    public void Setup()
    {
        StartServer();
        StartSdk();
        rest = ZelkoSDKCore.GetRestClient()!;
        bool done = false;
        // The GET benchmarks read this one stream, so setup waits for the callback that brings its
        // id.
        rest.AddStream(new RavidoStreamRequest { streamTitle = "Bench ride", channelName = "bench", gameid = server.Options.GameId }, (ok, code, v) =>
        {
            streamId = v?.streamId ?? "";
            done = true;
        });
        Pump(() => done);
    }

    [GlobalCleanup]
    public void Cleanup() => StopServer();

    /// <summary>
    /// One client serves all passes, so its pooled connections are reused.
    /// </summary>
    private static readonly HttpClient raw = new();

    /// <summary>The same GET with a bare HTTP client and no engine: what the loopback and the server cost alone.</summary>
    [Benchmark(OperationsPerInvoke = 1000, Baseline = true)]
    public int BareHttpClientGets()
    {
        var url = server.LiveRoot + "/api/v1/livesdk/getstream/" + streamId;
        int ok = 0;
        // The count must match OperationsPerInvoke, by which the measured time is divided.
        for (int i = 0; i < 1000; i++)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, url);
            req.Headers.TryAddWithoutValidation("x-api-key", server.Options.LiveApiKey);
            using var res = raw.Send(req);
            if (res.IsSuccessStatusCode) ok++;
        }
        return ok;
    }

    /// <summary>One thousand GETs, each started when the previous answer is in.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int SequentialGets()
    {
        int ok = 0;
        for (int i = 0; i < 1000; i++)
        {
            // Each pass has its own flag, and the next GET starts only once it is set.
            bool done = false;
            rest.GetStreamById(streamId, (success, code, v) =>
            {
                if (success && v != null) ok++;
                done = true;
            });
            Pump(() => done);
        }
        if (ok != 1000) throw new InvalidOperationException($"{1000 - ok} GETs failed");
        return ok;
    }

    /// <summary>One hundred GETs in flight at once; every one must succeed.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public int ConcurrentGets()
    {
        int answered = 0, ok = 0;
        for (int i = 0; i < 100; i++)
        {
            rest.GetStreamById(streamId, (success, code, v) =>
            {
                answered++;
                if (success && v != null) ok++;
            });
        }
        // Waits for answers, not successes, so a failed GET is reported below at once and not as a
        // timeout.
        Pump(() => answered == 100);
        if (ok != 100) throw new InvalidOperationException($"{100 - ok} of 100 concurrent GETs failed");
        return ok;
    }
}

/// <summary>SDK start-up against the local server: configuration fetched and the game record in.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class SdkStartupBenchmarks : SdkBenchBase
{
    /// <summary>
    /// The server starts here, outside the measured time.
    /// </summary>
    [GlobalSetup]
    public void Setup() => StartServer();

    [GlobalCleanup]
    public void Cleanup() => StopServer();

    [Benchmark]
    public void StartUp() => StartSdk();
}
