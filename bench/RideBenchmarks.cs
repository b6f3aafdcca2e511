using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Bench;

/// <summary>
/// A two-way Highway ride at night in the rain with the largest traffic count (15 vehicles, the
/// slowest bike), headless: one physics step with its frame, and one 60 fps frame, after a minute
/// of riding so pools, caches and timed steps are warm.
/// </summary>
[MemoryDiagnoser]
public class RideBenchmarks
{
    private HeadlessRideRun run = null!;
    private HeadlessHost host = null!;
    private RideParts parts = null!;

    /// <summary>With the bike's trigger box on, it touches (and passes through) the vehicles it meets; off, the ride has no contact events.</summary>
    [Params(true, false)]
    public bool Contacts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRideRun("ride", 11);
        host = run.host;
        GameStateManager.difficultyMode = DifficultyMode.TwoWay;
        GameStateManager.timeOfDay = TimeOfDay.Night;
        GameStateManager.selectedMotorIndex = 0;
        GameStateManager.trafficWarmedUp = true;
        Globals.graphicsQuality = GraphicsQuality.High;
        RideScene.ForcedWeather = "Rain";
        RideScenes.Register();
        host.LoadScene("gameHighwayNight");
        host.Step();
        parts = RideScene.LastBuilt!;
        var t = parts.traffic;
        t.forceRespawn = true;
        t.minNumberOfTrafficVehicles = t.targetTrafficVehicleCount = t.maxNumberOfTrafficVehicles;
        parts.input.OnLeftThrottlePressed();
        parts.motor.GetComponent<BoxCollider>()!.enabled = Contacts;
        for (int i = 0; i < 60 * 60; i++) Ride(1f / 60f);
    }

    /// <summary>
    /// The bike rides through the traffic untouched (as while it blinks), so the measured ride stays
    /// steady: no crash, reset or log line, just riding with every vehicle moving and testing.
    /// </summary>
    private void Ride(float dt)
    {
        GameStateManager.motorState = MotorState.Blinking;
        host.Step(dt);
    }

    [GlobalCleanup]
    public void Cleanup() => run.End();

    /// <summary>A frame of 0.02 s: exactly one physics step (rules, bike, traffic, road, effects) and the frame's own work.</summary>
    [Benchmark]
    public void PhysicsStepWithItsFrame() => Ride(0.02f);

    /// <summary>A 60 fps frame of the steady ride (a physics step in five frames of six).</summary>
    [Benchmark]
    public void Frame60() => Ride(1f / 60f);

    /// <summary>The vehicles on the road when measured (kept in the results).</summary>
    public int ActiveVehicles => parts.traffic.activeTrafficVehicleCount;
}
