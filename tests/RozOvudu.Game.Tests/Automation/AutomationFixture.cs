using RozOvudu.App.Automation;
using RozOvudu.Engine;

namespace RozOvudu.Game.Tests.Automation;

/// <summary>A widget of the stand-in interface: a named rectangle on the virtual screen, with text.</summary>
public class TestWidget : MonoBehaviour
{
    public RectF rect;
    public string? text;
    public bool interactable = true;

    public bool Contains(System.Numerics.Vector2 p) => rect.Contains(p.X, p.Y);

    public static T Create<T>(string name, RectF rect, string? text = null, Transform? parent = null) where T : TestWidget, new()
    {
        var w = GameObject.CreateWith<T>(name);
        w.rect = rect;
        w.text = text;
        if (parent != null) w.transform.SetParent(parent);
        return w;
    }
}

/// <summary>
/// A button that, like a real one, reacts only to the pointer: pressed and released inside it
/// while it is interactable.
/// </summary>
public sealed class TestButton : TestWidget
{
    public int clicks;
    public Action? onClick;
    private bool pressedInside;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) pressedInside = interactable && Contains(Input.pointerVirtual);
        if (Input.GetMouseButtonUp(0))
        {
            if (pressedInside && interactable && Contains(Input.pointerVirtual))
            {
                clicks++;
                onClick?.Invoke();
            }
            pressedInside = false;
        }
    }
}

/// <summary>The inspector the interface kit will provide, over the test widgets of the loaded scenes.</summary>
public sealed class FakeInspector : IUiInspector
{
    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    private static WidgetInfo Info(TestWidget w) =>
        new(w.gameObject.name, PathOf(w.transform), w.text, w.isActiveAndEnabled, w.interactable, w.rect);

    public IEnumerable<WidgetInfo> Widgets(string? root)
    {
        var all = EngineObject.FindObjectsOfType<TestWidget>(true).Select(Info);
        if (root == null) return all;
        var r = Find(root);
        return r == null ? Enumerable.Empty<WidgetInfo>() : all.Where(i => i.Path == r.Path || i.Path.StartsWith(r.Path + "/", StringComparison.Ordinal));
    }

    public WidgetInfo? Find(string nameOrPath) =>
        EngineObject.FindObjectsOfType<TestWidget>(true).Select(Info).FirstOrDefault(i => i.Path == nameOrPath || (!nameOrPath.Contains('/') && i.Name == nameOrPath));
}

/// <summary>A singleton of the test's own code, reached by get/set/call when its assembly is allowed.</summary>
public sealed class TestGarage : MonoBehaviour
{
    public static TestGarage? Instance { get; internal set; }

    public int bikes = 1;
    public string selected = "starter";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public string Select(string bike, int price)
    {
        selected = bike;
        bikes += price > 0 ? 1 : 0;
        return selected;
    }
}

/// <summary>A component singleton without a static Instance: found as the active component of its type.</summary>
public sealed class TestRider : MonoBehaviour
{
    public float speed = 12.5f;
}

/// <summary>
/// A fresh headless game for each test with the stand-in interface registered: "autoTitle" has a
/// start button that goes to "autoMenu", which has a greeting label, a buy button and a disabled
/// locked button.
/// </summary>
public abstract class AutomationTest : IDisposable
{
    public const string TitleScene = "autoTitle";
    public const string MenuScene = "autoMenu";

    protected readonly HeadlessHost host;
    protected readonly AutomationCommands auto;
    private readonly string dataDir;
    private readonly IUiInspector? realInspector = UiInspection.Inspector;

    protected AutomationTest()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "rozovudu-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataFolder.Use(dataDir);
        PlayerPrefs.Unload();
        Debug.toConsole = false;
        AutomationProbe.Reset();
        // A runtime torn down by the previous test does not destroy its objects.
        TestGarage.Instance = null;
        host = new HeadlessHost();
        UiInspection.Inspector = new FakeInspector();
        auto = new AutomationCommands(host, new[] { typeof(AutomationTest).Assembly });
        SceneManager.Register(TitleScene, _ =>
        {
            var start = TestWidget.Create<TestButton>("btnStart", new RectF(540, 500, 200, 80), "Start");
            start.onClick = () => SceneManager.LoadScene(MenuScene);
        });
        SceneManager.Register(MenuScene, _ =>
        {
            var root = TestWidget.Create<TestWidget>("MenuRoot", new RectF(0, 0, 1280, 720)).transform;
            TestWidget.Create<TestWidget>("lblGreeting", new RectF(100, 40, 600, 60), "Hello rider", root);
            TestWidget.Create<TestButton>("btnBuy", new RectF(100, 200, 240, 80), "Buy", root).onClick = () => AutomationProbe.counter++;
            var locked = TestWidget.Create<TestButton>("btnLocked", new RectF(400, 200, 240, 80), "Locked", root);
            locked.interactable = false;
            locked.onClick = () => AutomationProbe.counter += 100;
            new GameObject("Garage").AddComponent<TestGarage>();
            new GameObject("Rider").AddComponent<TestRider>();
        });
        host.LoadScene(TitleScene);
    }

    protected TestButton Button(string name) => GameObject.Find(name)!.GetComponent<TestButton>()!;

    public virtual void Dispose()
    {
        // The widget kit registers its inspector once per process; later tests need it back.
        UiInspection.Inspector = realInspector;
        AutomationProbe.Reset();
        PlayerPrefs.Unload();
        DataFolder.Use(null);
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
