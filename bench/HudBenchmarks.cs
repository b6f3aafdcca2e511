using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Bench;

/// <summary>
/// The ride HUD in a steady ride: one physics step of value writes plus one frame of animations,
/// with the values standing still, with the score climbing every step (the text is rebuilt on each
/// change), and a whole ride frame of world, rules and HUD for comparison.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private HeadlessHost host = null!;
    private InGameHUDManager hud = null!;
    private GameManager rules = null!;
    private MotorMover motor = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toConsole = false;
        GameRun.ResetStatics();
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "rz-bench-hud"));
        host = new HeadlessHost();
        GameStateManager.trafficWarmedUp = true;
        GameStateManager.gameMode = GameMode.Endless;
        PlayerStats.everShownTutorialThrottle = PlayerStats.everShownTutorialHighSpeed = PlayerStats.everShownTutorialOvertake = true;
        RideRulesScenes.Register();
        host.LoadScene("gameWinterDay");
        var traffic = TrafficManager.Instance;
        traffic.minNumberOfTrafficVehicles = traffic.maxNumberOfTrafficVehicles = traffic.targetTrafficVehicleCount = 0;
        host.StepSeconds(3);
        hud = InGameHUDManager.Instance;
        rules = GameManager.Instance;
        motor = rules.motorMover!;
        // Warm every path once (first-step set-up, boost icons, combo and bonus groups).
        motor.curSpeed = 48f;
        host.StepSeconds(2);
        for (int i = 0; i < 200; i++) Values();
        if (GameStateManager.gameState != GameState.Running || rules.isOnFirstCountdown)
            throw new InvalidOperationException("the ride is not running: " + GameStateManager.gameState);
        string before = hud.ScoreTxt.text;
        rules.score += 1000f;
        Values();
        if (hud.ScoreTxt.text == before) throw new InvalidOperationException($"the score text did not follow: {before} paused={Utility.IsGamePaused()}");
    }

    private void Values()
    {
        hud.PhysicsStep();
        hud.FrameStep();
    }

    /// <summary>Speed, distance, score and clock standing still: nothing to format.</summary>
    [Benchmark]
    public void HudStepAndFrameSteadyValues()
    {
        Values();
    }

    /// <summary>The score climbs by one point each step, as at full speed: one score text per step.</summary>
    [Benchmark]
    public void HudStepAndFrameClimbingScore()
    {
        // Kept well inside a float's whole numbers, or adding one point would stop changing it.
        rules.score = rules.score >= 999_000f ? 1000f : rules.score + 1f;
        Values();
    }

    /// <summary>A whole 60 fps frame of the ride with its world, rules and HUD.</summary>
    [Benchmark]
    public void RideFrame() => host.Step(1f / 60f);
}
