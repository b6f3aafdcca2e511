using System.Numerics;
using Random = RozOvudu.Engine.Random;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>A ride scene on the headless host with a seeded random source and a 60 fps clock.</summary>
public sealed class RideFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataDir;
    public RideParts Parts { get; private set; } = null!;

    public RideFixture(Action? configure = null, string? scene = null, int seed = 7, bool load = true, bool twoWay = true)
    {
        GameRun.ResetStatics();
        RideRun.ForgetInstances();
        DataDir = Path.Combine(Path.GetTempPath(), "rz-ride-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Use(DataDir);
        Debug.toConsole = false;
        Host = new HeadlessHost();
        RideScene.ForcedWeather = null;
        // Traffic warm-up is once per run of the app; the tests start from a warmed-up run.
        GameStateManager.trafficWarmedUp = true;
        if (twoWay) GameStateManager.difficultyMode = DifficultyMode.TwoWay;
        configure?.Invoke();
        Random.InitState(seed);
        RideScenes.Register();
        scene ??= "game" + GameStateManager.location + (GameStateManager.timeOfDay == TimeOfDay.Night ? "Night" : "Day");
        if (load) Load(scene);
    }

    public void Load(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
        Parts = RideScene.LastBuilt!;
    }

    public MotorMover Motor => Parts.motor;
    public InputController Controls => Parts.input;
    public TrafficManager Traffic => Parts.traffic;

    /// <summary>Steps frames until the bike's start blinking is over.</summary>
    public void PastBlinking() => Assert.True(Host.RunUntil(() => GameStateManager.motorState == MotorState.Going, 400));

    public void Seconds(double s) => Host.StepSeconds(s);

    /// <summary>Takes every vehicle off the road, so a test can place its own.</summary>
    public void ClearTraffic()
    {
        foreach (var v in Traffic.trafficVehicles)
            if (v.trafficMover.isActive) v.trafficMover.Deactivate(true);
        Traffic.targetTrafficVehicleCount = 0;
    }

    public TrafficMover Place(int lane, bool oncoming, float z, float kmh, int index = 0)
    {
        var m = Traffic.trafficVehicles[index].trafficMover;
        var lanes = Traffic.LanesFor(oncoming);
        m.Activate(lane, oncoming, new Vector3(lanes[lane], 0f, z), false);
        m.curSpeed = m.targetSpeed = kmh * 0.4f;
        return m;
    }

    public void Dispose()
    {
        GameRun.ResetStatics();
        RideRun.ForgetInstances();
        DataFolder.Use(null);
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
