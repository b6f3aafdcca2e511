using System.Diagnostics;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>
/// The real window under Xvfb: one picture per road and time of day of the ride world (with the
/// stand-in readout in place of the HUD), kept under artifacts/screenshots/ for people to look at.
/// </summary>
public sealed class RideScreenshotTests
{
    public static IEnumerable<object[]> Rides()
    {
        foreach (var road in new[] { "Highway", "Desert", "City", "Winter" })
            foreach (var time in new[] { "Noon", "Evening", "Night" })
                yield return new object[] { road, time };
    }

    [Fact]
    public async Task EveryRoadAndTimeOfDayDrawsARide()
    {
        var dir = TestPaths.Artifacts("screenshots");
        var script = Path.Combine(TestPaths.TempDir(), "throttle.txt");
        // Up to speed, then cruising, so the picture shows a ride rather than a crash.
        File.WriteAllText(script, "10 key down UpArrow\n380 key up UpArrow\n");
        // A few windows at a time: the software renderer shares the machine's cores.
        using var gate = new SemaphoreSlim(2);
        var runs = Rides().Select(r => Task.Run(async () =>
        {
            await gate.WaitAsync();
            try
            {
                return Shoot((string)r[0], (string)r[1], dir, script);
            }
            finally
            {
                gate.Release();
            }
        })).ToArray();
        var results = await Task.WhenAll(runs);
        foreach (var (file, log, code) in results)
        {
            Assert.True(code == 0, $"{file}: exit {code}\n{log}");
            Assert.Contains("Ride: ", log);
            var (distinct, dominant, w, h) = PictureCheck.Analyse(file);
            Assert.Equal((1280, 720), (w, h));
            // A drawn ride, never a flat picture; a night road is dark and has fewer shades than by day.
            int least = file.Contains("Night", StringComparison.Ordinal) ? 8 : 20;
            Assert.True(distinct > least, $"{file}: only {distinct} colours");
            Assert.True(dominant < 0.9, $"{file}: one colour covers {dominant:P0}");
        }
    }

    private static (string file, string log, int code) Shoot(string road, string time, string dir, string script)
    {
        var file = Path.Combine(dir, $"ride-{road}-{time}.png");
        var data = TestPaths.TempDir();
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", TestPaths.AppDll, "--scene", "game" + road + (time == "Night" ? "Night" : "Day"),
                     "--frames", "420", "--input", script, "--screenshot", file, "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["ROZOVUDU_RIDE"] = time + (time == "Night" ? ",TwoWay,Bike12" : time == "Evening" ? ",OneWay,Bike3" : ",TwoWay,Bike6") + ",MaxTraffic,WorldOnly";
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            return (file, "timed out", -1);
        }
        var log = File.Exists(Path.Combine(data, "game.log")) ? File.ReadAllText(Path.Combine(data, "game.log")) : so.Result + se.Result;
        return (file, log, p.ExitCode);
    }
}
