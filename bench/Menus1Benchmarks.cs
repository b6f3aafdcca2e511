using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Bench;

/// <summary>
/// The menu scene: building it (3D garage, every panel and the 78 career pins), one idle frame of the
/// home screen, and one frame of the career map with its card being redrawn (a pin click).
/// </summary>
[MemoryDiagnoser]
public class Menus1Benchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toConsole = false;
        GameRun.ResetStatics();
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "rz-bench-menus1"));
        host = new HeadlessHost();
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.Menu);
        host.StepSeconds(1);
        MenuGlobals.UnblockButtons();
        MenuManager.instance!.OnTouchToStartButtonClicked();
        host.StepSeconds(1);
        MenuGlobals.UnblockButtons();
        MenuManager.instance.CareerClick();
        host.StepSeconds(1);
        if (MenuGlobals.menuMode != MenuMode.Career) throw new InvalidOperationException("the career map did not open");
    }

    /// <summary>A whole menu scene switch: old scene torn down, new one built and its first frame run.</summary>
    [Benchmark]
    public void BuildMenuScene()
    {
        host.LoadScene(GameScenes.Menu);
        host.Step();
    }

    /// <summary>One frame of the menu with nothing being pressed.</summary>
    [Benchmark]
    public void IdleMenuFrame() => host.Step();

    /// <summary>Selecting another mission: card, advice, rewards, pin glow and scroll, then a frame.</summary>
    [Benchmark]
    public void CareerPinClickAndFrame()
    {
        var career = MenuManager.instance!.career!;
        var mm = Ride.MissionManager.Instance;
        mm.selectedMissionIndex = (mm.selectedMissionIndex + 1) % 10;
        career.UpdateCareerGUI();
        host.Step();
    }
}
