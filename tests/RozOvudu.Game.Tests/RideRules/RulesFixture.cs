using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideRules;

/// <summary>
/// A ride with its rules and HUD on the headless host, on its own data folder, 60 frames per second.
/// <see cref="Restart"/> ends the run and loads the save into a fresh one, as a new process would.
/// </summary>
public sealed class RulesFixture : IDisposable
{
    public readonly string DataDir;
    public HeadlessHost Host { get; private set; } = null!;

    public RulesFixture(Action? configure = null, string scene = "gameWinterDay", bool load = true)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "rz-rules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Fresh();
        // Rides of the mode panel run on the Winter road, as the scene loaded here.
        GameStateManager.location = Location.Winter;
        configure?.Invoke();
        if (load) Load(scene);
    }

    private void Fresh()
    {
        ResetStatics();
        DataFolder.Use(DataDir);
        Debug.toConsole = false;
        Host = new HeadlessHost();
        ServicesSetup.ResetForRun();
        ServicesSetup.Install();
        ServicesSetup.BuildTitleObjects();
        GameStateManager.trafficWarmedUp = true;
        Engine.Random.InitState(11);
        GameScenes.RegisterAll();
        SaveManager.LoadPlayerStats();
        SaveManager.LoadTutorials();
        SaveManager.LoadMissions();
        // The tutorials that pause a ride are shown in their own tests.
        PlayerStats.everShownTutorialThrottle = PlayerStats.everShownTutorialHighSpeed = PlayerStats.everShownTutorialOvertake = true;
    }

    public LocalAdvertNetwork Adverts => (LocalAdvertNetwork)AdsManager.Network;
    public LocalStore Store => (LocalStore)IAPListener.Store;

    private static void ResetStatics()
    {
        ServicesSetup.ResetForRun();
        GameRun.ResetStatics();
        RideRun.ForgetInstances();
        GameManager.ForgetInstance();
        InGameHUDManager.ForgetInstance();
        GameUIControler.ForgetInstance();
        MenuMessageManager.ForgetInstance();
        MenuGlobals.ResetRideRequests();
        MessageBoxHooks.Clear();
        TPVideoManager.ResetForRun();
    }

    public void Load(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    public GameManager Rules => GameManager.Instance;
    public InGameHUDManager Hud => InGameHUDManager.Instance;
    public MotorMover Motor => Rules.motorMover!;
    public string Scene => SceneManager.GetActiveScene().name;

    public void Frames(int n) => Host.StepFrames(n);
    public void Seconds(double s) => Host.StepSeconds(s);
    public bool Until(Func<bool> c, double maxSeconds = 30) => Host.RunUntil(c, (int)(maxSeconds * 60));

    /// <summary>Takes the traffic off the road and keeps it off, so no vehicle decides a test.</summary>
    public void NoTraffic()
    {
        var t = TrafficManager.Instance;
        foreach (var v in t.trafficVehicles)
            if (v.trafficMover.isActive) v.trafficMover.Deactivate(true);
        t.targetTrafficVehicleCount = 0;
        t.minNumberOfTrafficVehicles = t.maxNumberOfTrafficVehicles = 0;
    }

    /// <summary>A tap on a virtual-screen point.</summary>
    public void Tap(float x, float y)
    {
        Host.Input.PointerDown(x, y);
        Host.Step();
        Host.Input.PointerUp(x, y);
        Host.Step();
    }

    public void Back()
    {
        Host.Input.KeyDown(KeyCode.Escape);
        Host.Step();
        Host.Input.KeyUp(KeyCode.Escape);
        Host.Step();
    }

    /// <summary>Steps through the start countdown until the ride runs.</summary>
    public void PastCountdown() => Assert.True(Until(() => !Rules.isOnFirstCountdown, 5), "the countdown never ended");

    /// <summary>Clicks a button by its handlers, as a tap would.</summary>
    public void Click(Engine.UI.EventTrigger b)
    {
        b.SimulateClick();
        Host.Step();
    }

    /// <summary>Ends the run (the quit save) and starts a new one on the same data folder, then loads the save.</summary>
    public void Restart()
    {
        Host.Quit();
        Fresh();
    }

    public void Dispose()
    {
        ResetStatics();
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
