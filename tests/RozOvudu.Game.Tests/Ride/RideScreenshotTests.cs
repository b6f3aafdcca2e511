using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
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
        // A few windows at a time: the software renderer shares the machine's cores.
        using var gate = new SemaphoreSlim(2);
        var runs = Rides().Select(r => Task.Run(async () =>
        {
            await gate.WaitAsync();
            try
            {
                return Shoot((string)r[0], (string)r[1], dir);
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
            // The default quality draws with the reduced lighting shader; it must compile rather than fall back.
            Assert.DoesNotContain("did not compile", log);
            // The picture is of a ride: the bike never crashed and rode on well above its reset speed.
            Assert.DoesNotContain("MotorMover: crash", log);
            var left = Regex.Match(log, @"Ride: left at (\d+) km/h");
            Assert.True(left.Success, $"{file}: no ride summary\n{log}");
            Assert.True(int.Parse(left.Groups[1].Value, CultureInfo.InvariantCulture) >= 30, $"{file}: {left.Value}");
            var (distinct, dominant, w, h) = PictureCheck.Analyse(file);
            Assert.Equal((1280, 720), (w, h));
            // A drawn road with its scenery, never a flat picture or the sky alone.
            Assert.True(distinct > 60, $"{file}: only {distinct} colours");
            Assert.True(dominant < 0.5, $"{file}: one colour covers {dominant:P0}");
        }
    }

    /// <summary>
    /// Rides by game time, not by frames: a loaded machine draws fewer frames a second, and a ride
    /// counted in frames would run on for many more seconds of traffic.
    /// </summary>
    private static (string file, string log, int code) Shoot(string road, string time, string dir)
    {
        var file = Path.Combine(dir, $"ride-{road}-{time}.png");
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "ride.txt");
        // Up to speed, then cruising, so the picture shows a ride rather than a crash.
        File.WriteAllText(script, $"key UpArrow down\nwait 5.5\nkey UpArrow up\nwait 0.5\nscreenshot \"{file}\"\nquit\n");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", TestPaths.AppDll, "--scene", "game" + road + (time == "Night" ? "Night" : "Day"),
                     "--automation", script, "--data-dir", data })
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
