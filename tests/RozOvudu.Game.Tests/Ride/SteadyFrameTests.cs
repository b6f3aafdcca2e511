using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.RideRules;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>
/// A long ride at night in the rain with the largest traffic, the throttle held and the traffic
/// passing through the bike: once warm, its frames leave nothing for the collector on the main thread.
/// </summary>
public sealed class SteadyFrameTests
{
    private static void Busiest()
    {
        GameStateManager.difficultyMode = DifficultyMode.TwoWay;
        GameStateManager.timeOfDay = TimeOfDay.Night;
        GameStateManager.location = Location.Highway;
        RideScene.ForcedWeather = "Rain";
        RideScene.MaxTraffic = true;
        RideScene.Ghost = true;
    }

    /// <summary>
    /// Bytes the main thread allocated a frame after a long warm-up (pools full, clips made): the least
    /// of three windows, so a one-time cost (work an earlier test left queued for the main thread) does
    /// not pass for a per-frame one, which would show in every window. With what the runtime sampled.
    /// </summary>
    private static async Task<(double bytes, string what)> BytesAFrame(HeadlessHost host)
    {
        await AudioClips.PreloadAsync();
        host.Input.KeyDown(KeyCode.UpArrow);
        host.StepFrames(3600);
        const int frames = 1200;
        double least = double.MaxValue;
        using var sampler = new AllocationSampler();
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(frames);
            least = Math.Min(least, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
        }
        return (least, sampler.Summary());
    }

    [Fact]
    public async Task TheRidingWorldAllocatesNothing()
    {
        try
        {
            using var f = new RideFixture(Busiest, scene: "gameHighwayNight");
            var (bytes, what) = await BytesAFrame(f.Host);
            Assert.True(f.Traffic.activeTrafficVehicleCount > 5, "the road should be busy");
            // Nothing a frame: a rare first (a voice for a sound that never overlapped itself before)
            // stays far under a byte a frame over twenty seconds of riding.
            Assert.True(bytes < 1, $"{bytes:F2} bytes a frame; sampled: {what}");
        }
        finally
        {
            RideScene.MaxTraffic = RideScene.Ghost = false;
        }
    }

    [Fact]
    public async Task WithItsRulesAndHudARideAllocatesNothing()
    {
        try
        {
            using var f = new RulesFixture(Busiest, scene: "gameHighwayNight");
            var (bytes, what) = await BytesAFrame(f.Host);
            Assert.True(f.Motor.GetSpeedKmh() > 30, "the bike should be riding");
            // The score, the distance and the timers are formatted in place and laid out again in the
            // labels' own blocks; the input and everything else reuse what they have.
            Assert.True(bytes < 1, $"{bytes:F2} bytes a frame; sampled: {what}");
        }
        finally
        {
            RideScene.MaxTraffic = RideScene.Ghost = false;
        }
    }
}
