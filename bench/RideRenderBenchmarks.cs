using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace RozOvudu.Bench;

/// <summary>
/// The rendered ride in a real window under Xvfb (1280 x 720, the machine's software OpenGL): a
/// two-way Highway ride at Night in the rain with the largest traffic count (15 vehicles), no frame
/// cap, 2,400 frames, every tutorial marked shown (so no panel pauses the ride). The game logs its frame rate once all vehicles are on the road; the benchmark
/// prints that figure and measures the whole run. "World" draws the ride world with the stand-in
/// rules; "WithHud" is the ride as the game registers it, with its rules and HUD.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class RideRenderBenchmarks
{
    public const string Frames = "2400";

    private static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RozOvudu.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private static string AppDll()
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            var p = Path.Combine(Repo(), "app", "bin", config, "net10.0", "RozOvudu.dll");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("build the app first (dotnet build app -c Release)");
    }

    [Params("World", "WithHud")]
    public string Ride { get; set; } = "World";

    [Benchmark]
    public double NightRainRideWithLargestTraffic()
    {
        var data = Path.Combine(Path.GetTempPath(), "rz-ride-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var script = Path.Combine(data, "throttle.txt");
        File.WriteAllText(script, "10 key down UpArrow\n");
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", AppDll(), "--scene", "gameHighwayNight", "--frames", Frames,
                     "--input", script, "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["ROZOVUDU_RIDE"] = "Night,TwoWay,Bike0,Rain,MaxTraffic,Uncapped,Tutored" + (Ride == "World" ? ",WorldOnly" : "");
        using (var p = Process.Start(psi)!)
        {
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
        double fps = 0;
        foreach (var line in File.ReadAllLines(Path.Combine(data, "game.log")))
        {
            if (!line.Contains("Ride: with all")) continue;
            Console.WriteLine("// " + line);
            int open = line.LastIndexOf('(');
            var num = line[(open + 1)..].Split(' ')[0];
            fps = double.Parse(num, CultureInfo.InvariantCulture);
        }
        Directory.Delete(data, true);
        return fps;
    }
}
