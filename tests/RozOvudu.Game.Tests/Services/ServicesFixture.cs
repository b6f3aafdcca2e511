using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Game.Tests.Services;

/// <summary>
/// A fresh run for the service facades: statics reset, its own data folder, the headless host, the
/// local services installed behind the start-up seams, and a fixed number format for price texts.
/// </summary>
public abstract class ServicesTest : IDisposable
{
    protected readonly string dataDir;
    protected HeadlessHost host;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected ServicesTest()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "rz-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Debug.toConsole = false;
        host = NewRun();
    }

    /// <summary>Starts a new run on the same data folder, as a restart of the game would.</summary>
    protected HeadlessHost NewRun()
    {
        GameRun.ResetStatics();
        ServicesSetup.ResetForRun();
        DataFolder.Use(dataDir);
        DeviceInfo.InternetOverride = true;
        DeviceInfo.SystemLanguageOverride = "English";
        host = new HeadlessHost();
        ServicesSetup.Install();
        return host;
    }

    protected void Frames(int n = 1) => host.StepFrames(n);

    protected bool Until(Func<bool> condition, int maxFrames = 600) => host.RunUntil(condition, maxFrames);

    protected LocalStore Store => (LocalStore)IAPListener.Store;
    protected LocalAdvertNetwork Adverts => (LocalAdvertNetwork)AdsManager.Network;
    protected LocalGameBackend Backend => (LocalGameBackend)GameServices.Backend;

    protected static T Make<T>() where T : MonoBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        var c = go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
        return c;
    }

    /// <summary>A press and release of the pointer at a virtual-screen point.</summary>
    protected void Click(float x, float y)
    {
        host.Input.PointerDown(x, y);
        host.Step();
        host.Input.PointerUp(x, y);
        host.Step();
    }

    /// <summary>Presses a widget (or the widget of a control) where a player would, at its centre on screen.</summary>
    protected void Click(Component control)
    {
        var w = control as Engine.UI.Widget ?? control.GetComponent<Engine.UI.Widget>()!;
        var c = w.ScreenRect.center;
        Click(c.X, c.Y);
    }

    public virtual void Dispose()
    {
        GameRun.ResetStatics();
        ServicesSetup.ResetForRun();
        DataFolder.Use(null);
        CultureInfo.CurrentCulture = culture;
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
