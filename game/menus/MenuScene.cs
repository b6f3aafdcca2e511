using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

/// <summary>What a panel builder of another menu file gets: the scene's managers and the places to put its panels.</summary>
public sealed class MenuSceneContext
{
    public UIRoot root = null!;
    public MenuManager menu = null!;
    public MenuGarageManager garage = null!;
    public MenuCareerManager career = null!;
    public MenuRightInfoPanelManager rightInfo = null!;
    /// <summary>The home screen's panel, the garage's widgets, the strip for bike thumbnails, the garage's paint, gloves and decal panels.</summary>
    public Transform homePanel = null!, garageCanvas = null!, thumbnailParent = null!, paintPanel = null!, glovesPanel = null!, decalsPanel = null!, colorPicker = null!;
    /// <summary>Layers above the base screens: over dim level 1, 2 and 3 (message box, ride start), in that order.</summary>
    public Transform layer1 = null!, layer2 = null!, layer3 = null!;
    /// <summary>The bottom-bar slots of the home screen (settings, more games, social) for their handlers.</summary>
    public Button settingsButton = null!, moreGamesButton = null!, socialButton = null!, storeButton = null!;
}

/// <summary>A builder of panels that another menu file adds to the menu scene, run in order after the shell is built.</summary>
public sealed record MenuPanelBuilder(int order, string name, Action<MenuSceneContext> build);

/// <summary>
/// Builds "menuScene" in code: the 3D garage with the menu camera, and every widget of the menu shell,
/// the ride set-up, tours, garage, career map and info panel, named as the automation knows them.
/// Other menu files register their panels in <see cref="PanelBuilders"/>.
/// </summary>
public static partial class MenuScene
{
    public const string SceneName = "menuScene";

    private static readonly List<MenuPanelBuilder> builders = new();

    /// <summary>The registered panel builders in their order.</summary>
    public static IReadOnlyList<MenuPanelBuilder> PanelBuilders => builders.OrderBy(b => b.order).ToList();

    /// <summary>Adds (or replaces, by name) a panel builder of another menu file.</summary>
    public static void RegisterPanel(int order, string name, Action<MenuSceneContext> build)
    {
        builders.RemoveAll(b => b.name == name);
        builders.Add(new MenuPanelBuilder(order, name, build));
    }

    /// <summary>The context of the menu scene built last (tests and the other menu files).</summary>
    public static MenuSceneContext? Current { get; private set; }

    private static readonly Color Green = new(0.2f, 0.68f, 0.3f);
    private static readonly Color Glass = new(0.09f, 0.11f, 0.16f, 0.86f);

    private static bool retryTargetsRegistered;

    public static void Build(Scene scene)
    {
        MenuLinks.Clear();
        if (!retryTargetsRegistered)
        {
            MenuManager.RegisterRetryTargets();
            retryTargetsRegistered = true;
        }
        MotorManager.EnsureCatalogue();
        if (EngineObject.FindObjectOfType<MissionManager>(true) == null) new GameObject(nameof(MissionManager)).AddComponent<MissionManager>();
        var world = MenuGarageWorld.Build();

        var ctx = new MenuSceneContext();
        var managers = new GameObject("MenuManager");
        var menu = managers.AddComponent<MenuManager>();
        var garage = new GameObject("MenuGarageManager").AddComponent<MenuGarageManager>();
        var career = new GameObject("MenuCareerManager").AddComponent<MenuCareerManager>();
        var info = new GameObject("MenuRightInfoPanelManager").AddComponent<MenuRightInfoPanelManager>();
        new GameObject("DragGestureSource").AddComponent<DragGestureSource>();
        ctx.menu = menu;
        ctx.garage = garage;
        ctx.career = career;
        ctx.rightInfo = info;
        menu.garage = garage;
        menu.career = career;
        menu.rightInfo = info;

        var orbit = world.camera.gameObject.AddComponent<RTSCam>();
        orbit.isRotate = true;
        orbit.pivot = world.pivot;
        var glide = world.camera.gameObject.AddComponent<CameraTweener>();
        glide.farPosition = new Vector3(0, 0.6f, -8.5f);
        glide.normalPosition = new Vector3(0, 0.5f, -7.2f);
        glide.closePosition = new Vector3(0, 0.4f, -6f);
        menu.orbitCamera = orbit;
        menu.cameraTweener = glide;
        garage.motorStands.AddRange(world.stands);
        garage.clockAkrep = world.hourHand;
        garage.clockYelkovan = world.minuteHand;
        garage.clockSaniye = world.secondHand;

        var root = UIRoot.Create("MenuUI");
        ctx.root = root;
        Transform Layer(string name, int depth)
        {
            var p = UIKit.Panel(root.transform, name, Screen.VirtualWidth, Screen.VirtualHeight);
            p.depth = depth;
            return p.transform;
        }
        var layer0 = Layer("Screens", 0);
        menu.modalBackground1 = Dim(root.transform, "ModalBackground1", 100);
        ctx.layer1 = Layer("Layer1", 110);
        menu.modalBackground2 = Dim(root.transform, "ModalBackground2", 200);
        ctx.layer2 = Layer("Layer2", 210);
        menu.modalBackground3 = Dim(root.transform, "ModalBackground3", 300);
        ctx.layer3 = Layer("Layer3", 310);

        BuildStartScreen(layer0, menu);
        BuildTopBar(layer0, menu, ctx);
        BuildHome(layer0, menu, ctx);
        BuildModeSetUp(layer0, menu, info, world);
        BuildGarage(layer0, menu, garage, ctx);
        BuildCareer(layer0, menu, career);
        BuildTours(layer0, ctx.layer1, menu);
        BuildDensity(ctx.layer1, menu);
        BuildCareerHelp(ctx.layer1, career);
        BuildInAppCanvas(ctx.layer1, garage);

        BuildCoinBurst(ctx.layer3, root.transform);
        var wait = UIKit.Label(ctx.layer3, "lblPleaseWait", "", 40, Color.white, bold: true);
        menu.lblPleaseWait = menu.texts.Bind(wait, LanguageHelper.GetMessagePleaseWaitText);

        Current = ctx;
        foreach (var b in PanelBuilders)
        {
            try
            {
                b.build(ctx);
            }
            catch (Exception ex)
            {
                Debug.LogError($"MenuScene! panel '{b.name}' could not be built: {ex.Message}");
            }
        }
        LinkDayBoxes(root.transform, menu);
    }

    /// <summary>The daily bonus panel's five day boxes and their lock marks, for the shell to colour by claim.</summary>
    private static void LinkDayBoxes(Transform root, MenuManager menu)
    {
        menu.AllDayReward.Clear();
        menu.AllDayRewardBtn.Clear();
        for (int i = 1; i <= 5; i++)
        {
            if (root.FindDeep("boxDay" + i)?.GetComponent<Sprite>() is not { } box) return;
            menu.AllDayReward.Add(box);
            if (box.transform.FindDeep("lockedTake" + i)?.GetComponent<Sprite>() is { } mark) menu.AllDayRewardBtn.Add(mark);
        }
    }

    // ---- Small builders ----------------------------------------------------------------------

    private static Sprite Dim(Transform root, string name, int depth)
    {
        var holder = UIKit.Panel(root, name + "Layer", Screen.VirtualWidth, Screen.VirtualHeight);
        holder.depth = depth;
        var dim = UIKit.Sprite(holder.transform, name, "white", new Color(0.02f, 0.03f, 0.05f, 0f), Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        dim.gameObject.SetActive(false);
        return dim;
    }

    private static Panel Group(Transform parent, string name, float x, float y, float w = 10, float h = 10)
    {
        var p = UIKit.Panel(parent, name, w, h);
        p.transform.localPosition = new Vector3(x, y, 0);
        return p;
    }

    private static MenuItemTweener Tweener(Component c, ScreenOrientation side, bool startOutside)
    {
        var t = c.gameObject.AddComponent<MenuItemTweener>();
        t.screenOrientation = side;
        t.startOutside = startOutside;
        return t;
    }

    private static T MoverOn<T>(Component c, ScreenOrientation side, bool startOutside, float distance = 500f) where T : MenuItemMover, new()
    {
        var m = c.gameObject.AddComponent<T>();
        m.screenOrientation = side;
        m.startOutside = startOutside;
        m.isInside = !startOutside;
        m.moveRightVec = new Vector3(distance, 0, 0);
        m.moveUpVec = new Vector3(0, distance, 0);
        return m;
    }

    private static Label Text(Transform parent, string name, string text, float size, float x, float y, Color? color = null, bool bold = false, bool left = false)
    {
        var l = UIKit.Label(parent, name, text, size, color, bold).At(x, y);
        if (left)
        {
            l.pivot = new Vector2(0, 0.5f);
            l.alignment = Engine.Text.TextAlignment.Left;
        }
        return l;
    }

    private static Button Btn(Transform parent, string name, string caption, float x, float y, float w, float h, Action onClick, Color? color = null) =>
        UIKit.Button(parent, name, caption, w, h, onClick, color).At(x, y);

    private static Sprite Icon(Transform parent, string name, string sprite, float x, float y, float size, Color? color = null)
    {
        var s = UIKit.Sprite(parent, name, sprite, color ?? Color.white, size, size).At(x, y);
        s.raycastTarget = false;
        return s;
    }

    private static Sprite Card(Transform parent, string name, float x, float y, float w, float h, Color? color = null) =>
        UIKit.Card(parent, name, w, h, color ?? Glass).At(x, y);

    private static Sprite Bar(Transform parent, string name, float x, float y, float w, float h, Color color, bool filled)
    {
        var s = UIKit.Sprite(parent, name, "bar", color, w, h).At(x, y);
        s.type = filled ? SpriteType.Filled : SpriteType.Sliced;
        s.pivot = new Vector2(0, 0.5f);
        s.raycastTarget = false;
        return s;
    }

    /// <summary>The coin burst: a coin template, six spawn points (the free reward uses the last), the coin counter as target.</summary>
    private static void BuildCoinBurst(Transform layer, Transform root)
    {
        var coins = new GameObject(nameof(CoinsManager)).AddComponent<CoinsManager>();
        var template = UIKit.Sprite(layer, "coinObject", "coin", Color.white, 40, 40);
        template.raycastTarget = false;
        template.gameObject.SetActive(false);
        coins.coinObject = template.gameObject;
        var spawns = new[] { new Vector2(-400, 0), new Vector2(-200, 0), new Vector2(0, 0), new Vector2(200, 0), new Vector2(400, 0), new Vector2(0, -120) };
        foreach (var p in spawns)
        {
            var point = new GameObject("CoinSpawn").transform;
            point.SetParent(layer, false);
            point.localPosition = new Vector3(p.X, p.Y, 0);
            coins.coinObjectParent.Add(point);
        }
        var target = root.FindDeep("imgCoin")?.GetComponent<Widget>();
        coins.ShopCoindegigPosition = target;
        coins.DailyRewdegigPosition = target;
        MenuProfileManager.coinBurst = coins.Burst;
    }

}

/// <summary>Shows the player's keys.</summary>
public sealed class KeyCountLabel : MonoBehaviour
{
    protected override void FixedUpdate()
    {
        var l = GetComponent<Label>();
        string t = PlayerStats.totalKeys.ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (l != null && l.text != t) l.text = t;
    }
}

/// <summary>Shows which bike of the catalogue the garage shows ("3 / 15").</summary>
public sealed class BikeCounterLabel : MonoBehaviour
{
    protected override void FixedUpdate()
    {
        var l = GetComponent<Label>();
        string t = $"{GameStateManager.selectedMotorIndex + 1} / {MotorManager.GetMotorCount()}";
        if (l != null && l.text != t) l.text = t;
    }
}
