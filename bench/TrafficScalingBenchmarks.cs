using System.Numerics;
using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;
using Random = RozOvudu.Engine.Random;

namespace RozOvudu.Bench;

/// <summary>
/// The traffic's own step (every vehicle's control step: the car ahead, lane changes, the bike) with
/// far more vehicles than a ride holds, spread over a one-way Highway's four lanes within the range
/// vehicles live in. The cost of a step should grow in line with the count: each vehicle asks only
/// about its own lane near itself.
/// </summary>
[MemoryDiagnoser]
public class TrafficScalingBenchmarks
{
    private HeadlessHost host = null!;
    private TrafficManager traffic = null!;
    private readonly List<TrafficMover> movers = new();
    private string dir = "";

    [Params(1000, 2000)]
    public int Vehicles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameRun.ResetStatics();
        RideRun.ForgetInstances();
        dir = Path.Combine(Path.GetTempPath(), "rz-traffic-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        DataFolder.Use(dir);
        Debug.enabled = false;
        host = new HeadlessHost();
        Random.InitState(5);
        GameStateManager.difficultyMode = DifficultyMode.OneWay;
        GameStateManager.timeOfDay = TimeOfDay.Noon;
        GameStateManager.trafficWarmedUp = true;
        RideScenes.Register();
        host.LoadScene("gameHighwayDay");
        host.Step();
        var parts = RideScene.LastBuilt!;
        traffic = parts.traffic;
        GameStateManager.gameState = GameState.Running;
        var templates = parts.vehicleTemplates;
        var lanes = traffic.LanesFor(false);
        float bikeZ = parts.motor.GetPosZ();
        // Copies of the pool's vehicles, evenly spread: each lane holds a quarter, 400 units of road.
        for (int i = traffic.trafficVehicles.Count; i < Vehicles; i++)
        {
            var obj = EngineObject.Instantiate(templates[i % templates.Count].obj);
            obj.SetActive(true);
            var m = obj.GetComponent<TrafficMover>()!;
            m.manager = traffic;
            m.Setup();
            m.trafficIndex = traffic.trafficVehicles.Count;
            m.SetMotor(parts.motor);
            traffic.trafficVehicles.Add(new TrafficVehicle { obj = obj, trans = obj.transform, collider = obj.GetComponent<Collider>(), trafficMover = m });
        }
        for (int i = 0; i < traffic.trafficVehicles.Count; i++)
        {
            var m = traffic.trafficVehicles[i].trafficMover;
            if (m.isActive) m.Deactivate(true);
            int lane = i % lanes.Count;
            float z = bikeZ + 20f + 400f * (i / lanes.Count) / Math.Max(1, Vehicles / lanes.Count);
            m.Activate(lane, false, new Vector3(lanes[lane], 0f, z), false);
            movers.Add(m);
        }
        Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameRun.ResetStatics();
        RideRun.ForgetInstances();
        DataFolder.Use(null);
        Debug.enabled = true;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>One physics step of the whole traffic.</summary>
    [Benchmark]
    public void TrafficStep() => Step();

    private void Step()
    {
        // Each step is a new physics step: the lanes are sorted again, as in a ride.
        traffic.laneIndex.Invalidate();
        for (int i = 0; i < movers.Count; i++) movers[i].ControlStep(0.02f);
    }
}
