using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;

namespace RozOvudu.Bench;

/// <summary>
/// What a player sees, in a real window under Xvfb with the machine's software GL (1280 x 720), each
/// run as its own process beside a bare Raylib scene built here (<see cref="BareScenes"/>), in pairs
/// (game, bare, game, bare, ...) so that the load of a shared machine falls on both alike:
/// - Ride: a riding bike (every tutorial marked shown, the throttle held, an endless ride with the
///   traffic passing through, so no crash, mission or timer ends it), Highway at night in the rain with the largest traffic, no frame cap, at the
///   default quality (Medium), also set against the bare ride drawing as many triangles as the game's
///   last 3D frame; RideByQuality: the same at Low, Medium and High;
/// - MenuIdle: the menu left alone at its 60 fps cap (cores used), and uncapped against the bare menu;
/// - RideStreaming: the same ride while it streams 720p30 through the real capture and encoder, against
///   the same ride not streaming and against the bare ride.
/// Each prints the game's and the bare scene's "[measure]" lines and the median of the paired ratios,
/// and returns that ratio. Build the app first: dotnet build app -c Release; then
/// dotnet run -c Release --project bench -- --filter '*FrameCost*'
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FrameCostBenchmarks
{
    public const int Pairs = 3;
    private const string RideEnv = "Night,TwoWay,Bike0,Rain,MaxTraffic,Uncapped,Tutored,Ghost,Endless";

    public sealed record Measure(double fps, double cpuMs, double cores, double allocPerFrame, int fullCollections, int triangles, string line);

    private static readonly Regex MeasureLine = new(
        @"\[measure\] \d+ frames in [0-9.]+ s: ([0-9.]+) fps, CPU ([0-9.]+) ms a frame \(([0-9.]+) cores\), main thread allocated ([0-9.]+) bytes a frame, (\d+) full collections(?:; last 3D frame \d+ draws, (\d+) triangles)?");

    private static Measure Parse(string text, string what)
    {
        var m = MeasureLine.Match(text);
        if (!m.Success) throw new InvalidOperationException($"{what}: no [measure] line\n{text}");
        double D(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        int triangles = m.Groups[6].Success ? int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture) : 0;
        return new Measure(D(1), D(2), D(3), D(4), int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), triangles, m.Value);
    }

    /// <summary>The game for warm-up plus measured frames; its game.log (and the stream line, when streaming).</summary>
    private static (Measure m, string log) Game(string scene, string? ride, int warmup, int frames, bool uncapped)
    {
        var data = Path.Combine(Path.GetTempPath(), "rz-frame-cost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var script = Path.Combine(data, "throttle.txt");
            File.WriteAllText(script, "10 key down UpArrow\n");
            var args = new List<string> { "dotnet", AppUnderXvfb.AppDll(), "--scene", scene, "--frames", (warmup + frames + 5).ToString(CultureInfo.InvariantCulture), "--data-dir", data };
            if (ride != null) args.AddRange(new[] { "--input", script });
            var env = new Dictionary<string, string>
            {
                ["ROZOVUDU_MEASURE"] = $"warmup={warmup},frames={frames}" + (uncapped ? ",uncapped" : ""),
            };
            if (ride != null) env["ROZOVUDU_RIDE"] = ride;
            string output = AppUnderXvfb.Run(args, env);
            var logFile = Path.Combine(data, "game.log");
            string log = File.Exists(logFile) ? File.ReadAllText(logFile) : output;
            return (Parse(log, scene), log);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static Measure Bare(string kind, int warmup, int frames, int fps = 0, int triangles = 0)
    {
        var dll = typeof(BareScenes).Assembly.Location;
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        return Parse(AppUnderXvfb.Run(new[] { "dotnet", dll, "--bare", kind, I(warmup), I(frames), I(fps), I(triangles) },
            new Dictionary<string, string>()), "bare " + kind);
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static void Say(string s) => Console.WriteLine("// " + s);

    [Benchmark]
    public double Ride()
    {
        var ratios = new List<double>();
        var sameLoad = new List<double>();
        for (int i = 0; i < Pairs; i++)
        {
            var (g, _) = Game("gameHighwayNight", RideEnv, 600, 900, uncapped: true);
            var b = Bare("ride", 120, 900);
            // The same bare ride with its models made of as many triangles as the game's last 3D frame.
            var bt = Bare("ride", 120, 900, 0, g.triangles);
            ratios.Add(g.fps / b.fps);
            sameLoad.Add(g.fps / bt.fps);
            Say($"ride {g.line}");
            Say($"bare {b.line}");
            Say($"bare, {g.triangles} triangles {bt.line}");
        }
        string Listed(List<double> v) => string.Join(", ", v.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)));
        double r = Median(ratios);
        Say($"Ride: {r:F2} of the bare ride's frame rate (median of {Pairs} pairs: {Listed(ratios)})");
        Say($"Ride: {Median(sameLoad):F2} of the bare ride drawing as many triangles (pairs: {Listed(sameLoad)})");
        return r;
    }

    /// <summary>The same ride at each graphics quality against the same bare ride (Medium is the default).</summary>
    [Benchmark]
    public double RideByQuality()
    {
        var lines = new List<string>();
        double medium = 0;
        foreach (var quality in new[] { "Low", "Medium", "High" })
        {
            var ratios = new List<double>();
            var cpu = new List<double>();
            for (int i = 0; i < Pairs; i++)
            {
                var (g, _) = Game("gameHighwayNight", RideEnv + "," + quality, 600, 900, uncapped: true);
                var b = Bare("ride", 120, 900);
                ratios.Add(g.fps / b.fps);
                cpu.Add(g.cpuMs / b.cpuMs);
                Say($"{quality} {g.line}");
                Say($"bare {b.line}");
            }
            double r = Median(ratios);
            if (quality == "Medium") medium = r;
            lines.Add($"{quality}: {r:F2} of the bare ride's frame rate, {Median(cpu):F2} times its CPU a frame (pairs: {string.Join(", ", ratios.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})");
        }
        foreach (var l in lines) Say(l);
        return medium;
    }

    [Benchmark]
    public double MenuIdle()
    {
        var ratios = new List<double>();
        var cores = new List<double>();
        for (int i = 0; i < Pairs; i++)
        {
            var (idle, _) = Game("menuScene", null, 180, 600, uncapped: false);
            cores.Add(idle.cores);
            Say($"menu at its cap {idle.line}");
            var (g, _) = Game("menuScene", null, 180, 600, uncapped: true);
            var b = Bare("menu", 120, 600);
            ratios.Add(g.fps / b.fps);
            Say($"menu uncapped {g.line}");
            Say($"bare {b.line}");
        }
        var bareIdle = Bare("menu", 120, 600, 60);
        Say($"bare menu at 60 {bareIdle.line}");
        double r = Median(ratios);
        Say($"Menu: {r:F2} of the bare menu's frame rate; idle at 60 fps it keeps {Median(cores):F2} cores busy (bare: {bareIdle.cores:F2})");
        return r;
    }

    [Benchmark]
    public double RideStreaming()
    {
        var keep = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < Pairs; i++)
        {
            var (s, log) = Game("gameHighwayNight", RideEnv + ",Stream", 600, 900, uncapped: true);
            var (plain, _) = Game("gameHighwayNight", RideEnv, 600, 900, uncapped: true);
            var b = Bare("ride", 120, 900);
            keep.Add(s.fps / plain.fps);
            bare.Add(s.fps / b.fps);
            Say($"streaming {s.line}");
            foreach (var l in log.Split('\n').Where(l => l.Contains("[stream]", StringComparison.Ordinal))) Say(l.Trim());
            Say($"not streaming {plain.line}");
            Say($"bare {b.line}");
        }
        double r = Median(keep);
        Say($"Streaming: the ride keeps {r:F2} of its frame rate ({Median(bare):F2} of the bare ride's)");
        return r;
    }
}
