using RozOvudu.Engine;
using RozOvudu.Ride;

namespace RozOvudu.Foundation;

/// <summary>The objects of the title, main and loading scenes.</summary>
public static class FoundationScenes
{
    private static readonly Color Night = new(0.05f, 0.07f, 0.12f);
    private static readonly Color Accent = new(1f, 0.72f, 0.18f);

    private static T View<T>(string name, Vector2 anchored, Transform? parent = null) where T : ScreenView, new()
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var v = go.AddComponent<T>();
        v.anchoredPosition = anchored;
        return v;
    }

    private static ScreenLabel Label(string name, Vector2 anchored, float size, string key, Transform? parent = null)
    {
        var l = View<ScreenLabel>(name, anchored, parent);
        l.fontSize = size;
        if (key.Length > 0) l.localizationKey = key;
        return l;
    }

    private static void Backdrop(Color color)
    {
        var bg = View<ScreenPanel>("Background", Vector2.Zero);
        bg.color = color;
        // A road stripe so the screen reads as the game's.
        var road = View<ScreenPanel>("Road", new Vector2(0, -250));
        road.size = new Vector2(Screen.VirtualWidth, 160);
        road.color = new Color(0.12f, 0.13f, 0.16f);
        for (int i = 0; i < 8; i++)
        {
            var dash = View<ScreenPanel>("RoadDash", new Vector2(-560 + i * 160, -250));
            dash.size = new Vector2(80, 10);
            dash.color = new Color(0.9f, 0.9f, 0.85f, 0.8f);
        }
    }

    public static void BuildTitle(Scene scene)
    {
        Backdrop(Night);
        var title = Label("GameTitle", new Vector2(0, 150), 96, "");
        title.SetText(GameIdentity.Title);
        title.color = Accent;
        Label("Tagline", new Vector2(0, 70), 30, "TitleTagline").color = new Color(0.85f, 0.88f, 0.95f);
        var prompt = Label("TapToStart", new Vector2(0, -110), 40, "TapToStart");
        var version = Label("Version", new Vector2(560, -330), 20, "");
        version.SetText("v" + DeviceInfo.AppVersion);
        version.color = new Color(1, 1, 1, 0.5f);

        var panel = new GameObject("ConnectionCanvas");
        var dim = View<ScreenPanel>("Dim", Vector2.Zero, panel.transform);
        dim.color = new Color(0, 0, 0, 0.7f);
        var box = View<ScreenPanel>("Box", Vector2.Zero, panel.transform);
        box.size = new Vector2(760, 280);
        box.color = new Color(0.16f, 0.18f, 0.24f);
        Label("Title", new Vector2(0, 80), 40, "NoConnectionTitle", panel.transform).color = Accent;
        Label("Message", new Vector2(0, 10), 26, "NoConnectionMessage", panel.transform);
        Label("Retry", new Vector2(0, -80), 24, "NoConnectionRetry", panel.transform).color = new Color(1, 1, 1, 0.7f);
        panel.SetActive(false);

        var home = new GameObject("HomeScreen");
        home.AddComponent<RootDontDestroy>();
        var screen = home.AddComponent<HomeScreen>();
        screen.tapToStart = prompt;
        screen.connectionCanvas = panel;
    }

    public static void BuildMain(Scene scene)
    {
        Backdrop(Night);
        if (FindExisting<AudioManager>() == null) new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        MotorManager.EnsureCatalogue();
        if (FindExisting<MissionManager>() == null) new GameObject(nameof(MissionManager)).AddComponent<MissionManager>();
        new GameObject(nameof(MainManager)).AddComponent<MainManager>();
    }

    private static T? FindExisting<T>() where T : MonoBehaviour => EngineObject.FindObjectOfType<T>(true);

    public static void BuildLoading(Scene scene)
    {
        Backdrop(Night);
        var drive = new GameObject("DriveSafely");
        Label("DriveSafelyTitle", new Vector2(0, 120), 54, "DriveSafely", drive.transform).color = Accent;
        Label("DriveSafelyText", new Vector2(0, 50), 26, "DriveSafelyMessage", drive.transform);
        drive.SetActive(false);

        var lblLoading = Label("LoadingLabel", new Vector2(-40, -160), 34, "Loading");
        lblLoading.centred = true;
        var lblPoint = Label("LoadingDots", new Vector2(40, -160), 34, "");
        lblPoint.centred = false;
        var spinner = View<ScreenPanel>("Spinner", new Vector2(560, -300));
        spinner.size = Vector2.Zero;
        spinner.color = Color.clear;
        var bar = View<LoadingBar>("Progress", new Vector2(0, -330));
        bar.color = Accent;

        var loader = new GameObject("SceneLoader").AddComponent<SceneLoader>();
        loader.loading = spinner;
        loader.lblLoading = lblLoading;
        loader.lblPoint = lblPoint;
        loader.sldProgress = bar;
        loader.lblDrifeSafelyObj = drive;
    }
}
