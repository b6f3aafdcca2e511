/*
 * Builds in code the objects of three scenes, with one public method for each. Each method lays
 * out pictures and texts first and creates the component that runs the scene last, so that
 * finished widgets can be handed to it as fields. The main and loading scenes share the picture
 * made by Backdrop, while the title stands over Look.TitleStage. Words that depend on the language
 * come through KeyLabel; the game's title and version are given as plain text.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Ride;

namespace RozOvudu.Foundation;

/// <summary>The objects of the title, main and loading scenes.</summary>
public static class FoundationScenes
{
    private static readonly Color Night = new(0.1f, 0.13f, 0.22f);
    private static readonly Color NightBottom = new(0.03f, 0.04f, 0.07f);

    /// <summary>
    /// Passes an empty text and sets the key instead, so the words are not fixed at build time; a
    /// misspelt key is not noticed here.
    /// </summary>
    private static Label KeyLabel(Transform parent, string name, string key, float size, Color? color = null, bool bold = false)
    {
        var l = UIKit.Label(parent, name, "", size, color, bold);
        l.key = key;
        return l;
    }

    /// <summary>The night sky and a road with its dashes, shared by the start-up screens.</summary>
    private static UIRoot Backdrop(string rootName)
    {
        var root = UIRoot.Create(rootName);
        var bg = UIKit.Sprite(root.transform, "Background", "white", Night, Screen.VirtualWidth, Screen.VirtualHeight);
        bg.gradientBottom = NightBottom;
        // Depths climb from -100 to -97, so sky, glow, road and dashes are layered in that order.
        bg.depth = -100;
        var glow = UIKit.Sprite(bg.transform, "Glow", "glow", UITheme.Accent.WithAlpha(0.16f), 1100, 700).At(0, 40);
        glow.depth = -99;
        var road = UIKit.Sprite(root.transform, "Road", "white", new Color(0.13f, 0.14f, 0.17f), Screen.VirtualWidth, 150).At(0, -272);
        road.depth = -98;
        // Eight dashes 160 apart run from -560 to 560, even about the road's middle; each is 84
        // wide, which leaves gaps of 76.
        for (int i = 0; i < 8; i++)
        {
            var dash = UIKit.Sprite(road.transform, "Dash" + i, "white", new Color(0.92f, 0.9f, 0.8f, 0.8f), 84, 10).At(-560 + i * 160, 0);
            dash.depth = -97;
        }
        return root;
    }

    public static void BuildTitle(Scene scene)
    {
        // The title stands over a bike on a road at dusk; a shade under the sky keeps the words clear.
        Look.TitleStage.Build();
        var root = UIRoot.Create("TitleUI");
        // At 0.55 of the height and centred 0.225 above the middle, the shade just reaches the top
        // edge (0.225 + 0.275 = 0.5) and ends 0.05 below the middle, where its alpha has faded to
        // 0 and shows no edge.
        var shade = UIKit.Sprite(root.transform, "Shade", "white", new Color(0.03f, 0.03f, 0.07f, 0.55f), Screen.VirtualWidth, Screen.VirtualHeight * 0.55f).At(0, Screen.VirtualHeight * 0.225f);
        shade.gradientBottom = new Color(0.03f, 0.03f, 0.07f, 0f);
        shade.depth = -100;
        shade.raycastTarget = false;
        var title = UIKit.Label(root.transform, "GameTitle", GameIdentity.Title, 104, Color.white, bold: true).At(0, 150);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        KeyLabel(root.transform, "Tagline", "TitleTagline", 30, UITheme.TextDim).At(0, 66);
        var prompt = KeyLabel(root.transform, "TapToStart", "TapToStart", 40, Color.white, bold: true).At(0, -110);
        prompt.effect = TextEffect.Shadow;
        UIKit.Label(root.transform, "Version", "v" + DeviceInfo.AppVersion, 20, UITheme.TextDim.WithAlpha(0.7f)).At(580, -340);

        var panelRoot = UIRoot.Create("ConnectionCanvas", sortingOrder: 10);
        var dim = UIKit.Sprite(panelRoot.transform, "Dim", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        // The dim layer takes pointer hits meant for widgets below it; HomeScreen reads the tap
        // from Input, so a tap still retries the connection.
        dim.raycastTarget = true;
        var card = UIKit.Card(panelRoot.transform, "Card", 780, 300);
        KeyLabel(card.transform, "Title", "NoConnectionTitle", 40, UITheme.AccentLight, bold: true).At(0, 90);
        var message = KeyLabel(card.transform, "Message", "NoConnectionMessage", 26).At(0, 15);
        message.overflow = Overflow.ResizeHeight;
        message.width = 700;
        var retry = KeyLabel(card.transform, "Retry", "NoConnectionRetry", 22, UITheme.TextDim).At(0, -80);
        retry.overflow = Overflow.ResizeHeight;
        retry.width = 700;
        // Hidden until HomeScreen.CheckConnection finds no internet; it turns the whole root on
        // and off.
        panelRoot.gameObject.SetActive(false);

        ServicesSetup.BuildTitleObjects();
        var home = new GameObject("HomeScreen");
        home.AddComponent<RootDontDestroy>();
        // Both references below are set after AddComponent, so HomeScreen's Awake must not count
        // on them; its Start reads the prompt.
        var screen = home.AddComponent<HomeScreen>();
        screen.tapToStart = prompt;
        screen.connectionCanvas = panelRoot.gameObject;
    }

    public static void BuildMain(Scene scene)
    {
        var root = Backdrop("MainUI");
        UIKit.Label(root.transform, "GameTitle", GameIdentity.Title, 72, UITheme.AccentLight, bold: true).At(0, 120);
        // A manager that is still alive from an earlier visit is kept, so building the main scene
        // again makes no second one.
        if (FindExisting<AudioManager>() == null) new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        MotorManager.EnsureCatalogue();
        if (FindExisting<MissionManager>() == null) new GameObject(nameof(MissionManager)).AddComponent<MissionManager>();
        new GameObject(nameof(MainManager)).AddComponent<MainManager>();
    }

    private static T? FindExisting<T>() where T : MonoBehaviour => EngineObject.FindObjectOfType<T>(true);

    public static void BuildLoading(Scene scene)
    {
        var root = Backdrop("LoadingUI");
        var drive = UIKit.Panel(root.transform, "DriveSafely", 900, 220).At(0, 90);
        var driveTitle = KeyLabel(drive.transform, "Title", "DriveSafely", 56, Color.white, bold: true).At(0, 45);
        driveTitle.applyGradient = true;
        driveTitle.gradientTop = UITheme.AccentLight;
        driveTitle.gradientBottom = UITheme.Accent;
        var driveText = KeyLabel(drive.transform, "Message", "DriveSafelyMessage", 26, UITheme.TextDim).At(0, -30);
        driveText.overflow = Overflow.ResizeHeight;
        driveText.width = 860;
        drive.gameObject.SetActive(false);

        var lblLoading = KeyLabel(root.transform, "LoadingLabel", "Loading", 34, Color.white, bold: true).At(-20, -150);
        var lblPoint = UIKit.Label(root.transform, "LoadingDots", "", 34, Color.white, bold: true).At(40, -150);
        // The left pivot pins the start of the dots at x = 40, so the text grows to the right and
        // does not shift as it gets longer.
        lblPoint.pivot = new Vector2(0f, 0.5f);
        lblPoint.alignment = Engine.Text.TextAlignment.Left;
        var spinner = UIKit.Sprite(root.transform, "Spinner", "ring", UITheme.AccentLight, 56, 56).At(570, -300);
        // A plain ring looks the same at any angle; the off-centre dot, as its child, makes a turn
        // visible.
        UIKit.Sprite(spinner.transform, "Tick", "circle", Color.white, 14, 14).At(0, 22);
        var bar = UIKit.Slider(root.transform, "Progress", 640, 0f).At(0, -190);
        // A progress bar, not a control: no knob to drag.
        if (bar.thumb.Alive()) bar.thumb.gameObject.SetActive(false);

        var loader = new GameObject("SceneLoader").AddComponent<SceneLoader>();
        loader.loading = spinner;
        loader.lblLoading = lblLoading;
        loader.lblPoint = lblPoint;
        loader.sldProgress = bar;
        loader.lblDrifeSafelyObj = drive.gameObject;
    }
}
