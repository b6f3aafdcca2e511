using RozOvudu.App;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Foundation;

/// <summary>
/// The game on the headless host with its own data folder, as a fresh process would start it.
/// <see cref="Restart"/> ends the run (the quit save) and starts a new one on the same folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public RozOvudu.Foundation.Desktop.LocalGameBackend Backend { get; private set; } = null!;

    /// <summary>Runs before the first scene is loaded, after the statics were reset (each start).</summary>
    public Action<GameFixture>? BeforeBoot { get; set; }

    /// <summary>The menu scene is a stand-in screen, so nothing of the menus changes the save (save-format tests).</summary>
    public bool MenuStandIn { get; }

    public GameFixture(bool boot = true, Action<GameFixture>? beforeBoot = null, bool menuStandIn = false)
    {
        MenuStandIn = menuStandIn;
        DataDir = Path.Combine(Path.GetTempPath(), "rz-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        BeforeBoot = beforeBoot;
        if (boot) Boot();
        else Prepare();
    }

    private void Prepare()
    {
        GameRun.ResetStatics();
        DataFolder.Use(DataDir);
        Host = new HeadlessHost();
        Backend = new RozOvudu.Foundation.Desktop.LocalGameBackend();
        GameServices.Backend = Backend;
        DeviceInfo.InternetOverride = true;
        DeviceInfo.SystemLanguageOverride = "English";
        BeforeBoot?.Invoke(this);
    }

    public void Boot()
    {
        Prepare();
        GameBoot.Start(GameScenes.Title);
        if (MenuStandIn) SceneManager.Register(GameScenes.Menu, _ => PlaceholderScreen.Create("Menu", "", null));
        Host.StepFrames(2);
    }

    public string Scene => SceneManager.GetActiveScene().name;

    public void Tap(float x = 640, float y = 420)
    {
        Host.Input.PointerDown(x, y);
        Host.Step();
        Host.Input.PointerUp(x, y);
        Host.Step();
    }

    /// <summary>Steps until the scene is active; false when it did not come within the time.</summary>
    public bool RunUntilScene(string name, double maxSeconds = 20) =>
        Host.RunUntil(() => Scene == name, (int)(maxSeconds * 60));

    /// <summary>From the title with one tap to the menu.</summary>
    public void ToMenu()
    {
        Tap();
        Assert.True(RunUntilScene(GameScenes.Menu), $"stuck on {Scene}");
        Host.Step();
    }

    public void Restart()
    {
        Host.Quit();
        Boot();
    }

    public void Dispose()
    {
        // Tear the run's objects down so nothing of it (interface layers, sound sources) is still
        // registered when the next test starts a runtime.
        foreach (var go in Host.Runtime.EnumerateObjects(true).Where(g => g.transform.parent == null).ToList())
            EngineObject.DestroyImmediate(go);
        GameRun.ResetStatics();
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
