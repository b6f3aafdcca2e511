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
public static class MenuScene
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
        var wait = UIKit.Label(ctx.layer3, "lblPleaseWait", LanguageHelper.GetMessagePleaseWaitText(), 40, Color.white, bold: true);
        menu.lblPleaseWait = wait;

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
    }

    // ---- Start screen, top bar, home ---------------------------------------------------------

    private static void BuildStartScreen(Transform layer, MenuManager menu)
    {
        var left = Group(layer, "StartScreenLeft", -330, 160);
        var title = Text(left.transform, "lblStartTitle", GameIdentity.Title.ToUpperInvariant(), 92, 0, 0, Color.white, bold: true);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        Text(left.transform, "lblStartTagline", LanguageHelper.GetTextFromKey("TitleTagline"), 28, 0, -72, UITheme.Text);
        menu.startScreenLeftTweener = Tweener(left, ScreenOrientation.Left, false);

        var bottom = Group(layer, "StartScreenBottom", 0, 0);
        var touch = UIKit.Sprite(bottom.transform, "btnTouchToStart", "white", new Color(0, 0, 0, 0.012f), Screen.VirtualWidth, Screen.VirtualHeight);
        var tb = touch.gameObject.AddComponent<Button>();
        tb.onClick.Add(_ => menu.OnTouchToStartButtonClicked());
        menu.btnTouchToStart = tb;
        var strip = UIKit.Sprite(bottom.transform, "TouchStrip", "bar", new Color(0, 0, 0, 0.45f), 620, 70).At(0, -250);
        strip.type = SpriteType.Sliced;
        strip.raycastTarget = false;
        menu.lblTouchToStart = Text(bottom.transform, "lblTouchToStart", LanguageHelper.GetTextFromKey("TapToStart").ToUpperInvariant(), 38, 0, -250, Color.white, bold: true);
        menu.lblTouchToStart.raycastTarget = false;
        menu.startScreenBottomTweener = Tweener(bottom, ScreenOrientation.Bottom, false);

        var right = Group(layer, "StartScreenRight", 470, -320);
        Text(right.transform, "lblStartVersion", "v" + DeviceInfo.AppVersion, 20, 0, 0, UITheme.TextDim);
        menu.startScreenRightTweener = Tweener(right, ScreenOrientation.Right, false);
    }

    private static void BuildTopBar(Transform layer, MenuManager menu, MenuSceneContext ctx)
    {
        var top = Group(layer, "Top_Panel", 0, 0);
        menu.Top_Panel = top.gameObject;

        var logo = Group(top.transform, "TopTop", 0, 318);
        var l = Text(logo.transform, "lblLogo", GameIdentity.Title.ToUpperInvariant(), 40, 0, 0, Color.white, bold: true);
        l.applyGradient = true;
        l.gradientTop = UITheme.AccentLight;
        l.gradientBottom = UITheme.Accent;
        menu.topTopTweener = Tweener(logo, ScreenOrientation.Top, true);

        var left = Group(layer, "TopLeft", 0, 0);
        menu.topLeftTweener = Tweener(left, ScreenOrientation.Top, true);
        var back = UIKit.IconButton(left.transform, "backBtnObj", "arrow_left", 64, UITheme.PanelLight, () => menu.OnBackButtonClicked()).At(-590, 312);
        menu.backBtnObj = back.gameObject;
        menu.backButtonMover = MoverOn<MenuItemMover>(back, ScreenOrientation.Left, true, 200);
        var avatar = Card(left.transform, "Avatar", -400, 312, 280, 64);
        menu.avatarMover = MoverOn<MenuItemMover>(avatar, ScreenOrientation.Left, true, 560);
        var face = Icon(avatar.transform, "imgAvatar", "circle", -108, 0, 48, UITheme.Teal);
        Icon(face.transform, "imgAvatarStar", "star_white", 0, 0, 26);
        menu.imgAvatar = face;
        menu.lblAvatarName = Text(avatar.transform, "lblAvatarName", "Guest", 22, -76, 10, Color.white, bold: true, left: true);
        var lvl = Icon(avatar.transform, "imgLevel", "circle", 108, 0, 46, UITheme.Accent);
        menu.lblAvatarLevel = Text(lvl.transform, "lblAvatarLevel", "1", 22, 0, 1, Color.white, bold: true);
        Bar(avatar.transform, "sldAvatarLevelTrack", -76, -14, 150, 10, UITheme.Track, false);
        menu.sldAvatarLevel = Bar(avatar.transform, "sldAvatarLevel", -76, -14, 150, 10, UITheme.Gold, true);

        var right = Group(top.transform, "TopRight", 0, 0);
        menu.topRightTweener = Tweener(right, ScreenOrientation.Top, true);
        ctx.storeButton = CurrencyCard(right.transform, menu);
    }

    /// <summary>Cash, gold and keys with the store button; every copy's texts follow the player record.</summary>
    private static Button CurrencyCard(Transform parent, MenuManager menu)
    {
        var money = Card(parent, "CurrencyPanel", 430, 312, 400, 60);
        Icon(money.transform, "imgCoin", "coin", -170, 0, 40);
        var cash = Text(money.transform, "lblCoins", "0", 24, -144, 0, UITheme.Gold, bold: true, left: true);
        menu.allCoinAmtTexts.Add(cash);
        Icon(money.transform, "imgGem", "gem", -20, 0, 36);
        var gold = Text(money.transform, "lblGold", "0", 24, 4, 0, Color.white, bold: true, left: true);
        menu.allDaimondTexts.Add(gold);
        Icon(money.transform, "imgKey", "key", 95, 0, 34, UITheme.AccentLight);
        var keys = Text(money.transform, "lblKeys", "0", 24, 118, 0, Color.white, bold: true, left: true);
        keys.gameObject.AddComponent<KeyCountLabel>();
        return UIKit.IconButton(money.transform, "btnStore", "plus", 44, Green, () => RunOrLog("MenuManager.OnStoreButtonClicked")).At(172, 0);
    }

    private static void RunOrLog(string operation)
    {
        if (!MenuLinks.Run(operation)) Debug.Log("MenuScene! " + operation + " is not available in this build");
    }

    private static void BuildHome(Transform layer, MenuManager menu, MenuSceneContext ctx)
    {
        var home = Group(layer, "HomePanel", 0, 0);
        menu.HomePanel = home.gameObject;
        ctx.homePanel = home.transform;
        menu.canvasHome = home.gameObject;

        var careerCard = Card(home.transform, "btnCareer", -450, 95, 300, 250, new Color(0.13f, 0.16f, 0.24f, 0.92f));
        careerCard.gameObject.AddComponent<Button>().onClick.Add(_ => menu.CareerClick());
        var art = UIKit.Sprite(careerCard.transform, "CareerArt", "panel", new Color(0.95f, 0.5f, 0.12f), 276, 120).At(0, 50);
        art.type = SpriteType.Sliced;
        art.gradientBottom = new Color(0.7f, 0.18f, 0.05f);
        art.raycastTarget = false;
        Icon(art.transform, "imgCareerTrophy", "trophy", 0, 4, 78);
        Text(careerCard.transform, "lblCareerTitle", LanguageHelper.GetGameModeText(GameMode.Career).ToUpperInvariant(), 34, 0, -40, Color.white, bold: true).raycastTarget = false;
        var progress = Text(careerCard.transform, "lblCareerProgress", "", 20, 0, -80, UITheme.TextDim);
        progress.raycastTarget = false;
        progress.gameObject.AddComponent<CareerProgressLabel>();

        var modesCard = Card(home.transform, "modeBtn", -450, -135, 300, 150, new Color(0.13f, 0.16f, 0.24f, 0.92f));
        modesCard.gameObject.AddComponent<Button>().onClick.Add(_ => menu.OnGameModeShow());
        menu.modeBtn = modesCard.gameObject;
        Icon(modesCard.transform, "imgModesIcon", "play", -105, 18, 52, UITheme.Teal);
        Text(modesCard.transform, "lblModesTitle", "FREE RIDE", 30, 20, 30, Color.white, bold: true).raycastTarget = false;
        Text(modesCard.transform, "lblModesList", "Endless · Time Trial · Relax", 18, 0, -30, UITheme.TextDim).raycastTarget = false;

        var tour = Btn(home.transform, "tourGO", "TOURS", -120, 250, 200, 56, () => menu.OnTourBtnClick(), UITheme.Teal);
        menu.tourGO = tour.gameObject;

        // The bottom bar of the home screen: settings, more games, social, garage.
        var bottom = Group(layer, "MainBottomButtons", 0, -305);
        menu.mainBottomButtonsTweener = Tweener(bottom, ScreenOrientation.Bottom, true);
        menu.mainBottomLeftButtonsTrans = bottom.transform;
        ctx.settingsButton = BottomButton(bottom.transform, "btnSettings", "gear", "SETTINGS", -400, () => RunOrLog("MenuManager.OnSettingsButtonClicked"));
        ctx.moreGamesButton = BottomButton(bottom.transform, "btnMoreGames", "star_white", "MORE", -270, () => RunOrLog("MenuManager.OnMoreGamesButtonClicked"));
        ctx.socialButton = BottomButton(bottom.transform, "btnSocial", "trophy", LanguageHelper.GetGooglePlayText().ToUpperInvariant(), -140, () => RunOrLog("MenuManager.OnSocialButtonClicked"));
        menu.lblSocial = ctx.socialButton.transform.Find("Caption")?.GetComponent<Label>();
        var garageBtn = Btn(bottom.transform, "btnGarage", "GARAGE", 160, 0, 230, 72, () => menu.OnMainGarageButtonClicked(), UITheme.PanelLight);
        Icon(garageBtn.transform, "btnGarageIcon", "gear", -80, 2, 30);
        garageBtn.transform.Find("Label")!.localPosition = new Vector3(16, 2, 0);

        // The play button of every state: next at home and in the set-up, start on the career map.
        var playGroup = Group(layer, "PlayButtonGroup", 470, -300);
        var glow = UIKit.Sprite(playGroup.transform, "playBtn", "glow", UITheme.Accent.WithAlpha(0.35f), 420, 170);
        glow.raycastTarget = false;
        menu.playBtn = glow.gameObject;
        var border = UIKit.Sprite(playGroup.transform, "infoBackgroundBorder", "button", menu.playButtonGreenColorDefault, 316, 96);
        border.type = SpriteType.Sliced;
        border.raycastTarget = false;
        menu.infoBackgroundBorder = border;
        var play = UIKit.Button(playGroup.transform, "btnPlay", LanguageHelper.GetNextText().ToUpperInvariant(), 300, 82, () => menu.OnStartButtonClicked(), UITheme.Accent);
        play.widget!.As<Sprite>()!.gradientBottom = new Color(0.85f, 0.3f, 0.05f);
        menu.btnPlay = play;
        menu.lblPlay = play.transform.Find("Label")!.GetComponent<Label>();
        menu.lblPlay!.fontSize = 36;
        Icon(play.transform, "imgPlayIcon", "play", 110, 2, 34);
        menu.playButtonMover = MoverOn<MenuItemMover>(playGroup, ScreenOrientation.Right, true, 520);
    }

    private static Button BottomButton(Transform parent, string name, string icon, string caption, float x, Action onClick)
    {
        var b = UIKit.IconButton(parent, name, icon, 70, UITheme.PanelLight, onClick).At(x, 12);
        Text(b.transform, "Caption", caption, 15, 0, -50, UITheme.TextDim, bold: true).raycastTarget = false;
        return b;
    }

    private static T? As<T>(this Widget w) where T : Widget => w as T;

    // ---- Ride set-up -------------------------------------------------------------------------

    private static readonly string[] modeCards = { "EndLess", "TimeTrial", "FreeRide" };
    private static readonly string[] modeTitles = { "ENDLESS", "TIME TRIAL", "FREE RIDE" };
    private static readonly string[] modeIcons = { "play", "sound", "star_white" };
    private static readonly Color[] modeColours = { new(0.95f, 0.45f, 0.1f), new(0.15f, 0.6f, 0.9f), new(0.25f, 0.72f, 0.35f) };

    private static void BuildModeSetUp(Transform layer, MenuManager menu, MenuRightInfoPanelManager info, MenuGarageWorld.Result world)
    {
        var panel = Group(layer, "GameModePanel", 0, 0);
        menu.gameModeTweener = Tweener(panel, ScreenOrientation.Left, true);
        var modePanel = Group(panel.transform, "ModePanel", 0, 0);
        menu.ModePanel = modePanel.gameObject;
        var header = Btn(modePanel.transform, "selectModeBtn", "SELECT MODE", -390, 262, 260, 50, () => { }, UITheme.PanelLight);
        menu.selectModeBtn = header.gameObject;
        menu.modeImage = Icon(header.transform, "modeImage", "endLessOneWay", -150, 0, 1);
        menu.modeImage2 = Icon(header.transform, "modeImage2", "endLessOneWay", -150, 0, 1);

        var modeGlow = UIKit.Sprite(modePanel.transform, "imgModeGlow", "glow", UITheme.Accent.WithAlpha(0.3f), 300, 260);
        modeGlow.raycastTarget = false;
        menu.modeGlow = modeGlow;
        for (int i = 0; i < 3; i++)
        {
            float x = -470 + i * 245;
            var card = Card(modePanel.transform, "btn" + modeCards[i], x, 120, 225, 185, new Color(0.12f, 0.14f, 0.2f, 0.94f));
            string mode = modeCards[i];
            card.gameObject.AddComponent<Button>().onClick.Add(_ => menu.ModeSelectControl(mode));
            var tile = UIKit.Sprite(card.transform, "ModeArt", "panel", modeColours[i], 205, 96).At(0, 32);
            tile.type = SpriteType.Sliced;
            tile.gradientBottom = modeColours[i] * 0.6f;
            tile.raycastTarget = false;
            Icon(tile.transform, "ModeIcon", modeIcons[i], 0, 0, 56);
            var title = Text(card.transform, "lblMode", modeTitles[i], 26, 0, -42, Color.white, bold: true);
            title.raycastTarget = false;
            var outline = UIKit.Sprite(card.transform, "selectModeBG", "panel_outline", UITheme.AccentLight, 233, 193);
            outline.type = SpriteType.Sliced;
            outline.raycastTarget = false;
            outline.enabled = false;
            menu.selectModeBG.Add(outline);
            menu.modeButtons[i + 1] = card.transform;
            menu.modeLabels[i + 1] = title;
        }
        menu.modeSelection = UIKit.Sprite(modePanel.transform, "imgModeSelection", "white", new Color(1, 1, 1, 0), 1, 1);

        // Traffic way, with its lock and the best score of the mode and way.
        var ways = Group(modePanel.transform, "DifficultyPanel", 0, 0);
        // The older layer's way and best-score panels move with these movers; the cards above carry the ways here.
        var legacy = Group(modePanel.transform, "DifficultyLegacy", 0, 2000);
        menu.difficultyModeMover = MoverOn<MenuItemMover>(legacy, ScreenOrientation.Left, true, 900);
        var wayGlow = UIKit.Sprite(ways.transform, "imgWayGlow", "button", UITheme.Accent, 214, 62);
        wayGlow.type = SpriteType.Sliced;
        wayGlow.raycastTarget = false;
        menu.wayGlow = wayGlow;
        menu.waySelection = UIKit.Sprite(ways.transform, "imgWaySelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] wayNames = { "OneWay", "TwoWay" };
        string[] wayTitles = { LanguageHelper.GetOneWayText().ToUpperInvariant(), LanguageHelper.GetTwoWayText().ToUpperInvariant() };
        for (int i = 0; i < 2; i++)
        {
            int w = i;
            var b = Btn(ways.transform, "btn" + wayNames[i], wayTitles[i], -470 + i * 220, 0, 200, 54,
                () => { if (w == 0) menu.OnDifficultyOneWayClicked(); else menu.OnDifficultyTwoWayClicked(); }, new Color(0.2f, 0.23f, 0.31f, 0.95f));
            menu.wayButtons[i] = b.transform;
            menu.wayLabels[i] = b.transform.Find("Label")!.GetComponent<Label>();
            var lockPanel = UIKit.Sprite(b.transform, "LockPanel", "button", new Color(0.07f, 0.08f, 0.11f, 1f), 200, 54);
            lockPanel.type = SpriteType.Sliced;
            Icon(lockPanel.transform, "imgLock", "lock", -78, 0, 28);
            var lvl = Text(lockPanel.transform, "lblLevel", "", 15, -10, 0, UITheme.Text, bold: true);
            UIKit.IconButton(lockPanel.transform, "btnUnlock" + wayNames[i], "key", 40, UITheme.Accent,
                () => { if (w == 0) menu.OnDifficultyModeUnlockOneWayClicked(); else menu.OnDifficultyModeUnlockTwoWayClicked(); }).At(74, 0);
            if (i == 0) { menu.oneWayLockPanel = lockPanel.gameObject; menu.lblOneWayLevel = lvl; }
            else { menu.twoWayLockPanel = lockPanel.gameObject; menu.lblTwoWayLevel = lvl; }
        }
        // Under the right-hand summary, clear of the bike on its stand and of the mode cards.
        var best = Group(ways.transform, "DifficultyHighScore", 340, -150);
        menu.difficultyHighScoreMover = MoverOn<MenuItemMover>(Group(legacy.transform, "DifficultyHighScoreLegacy", 0, 0), ScreenOrientation.Left, true, 900);
        Icon(best.transform, "imgBest", "trophy", -10, 0, 34, UITheme.Gold);
        Text(best.transform, "lblBestHeader", LanguageHelper.GetHighScoreText().ToUpperInvariant(), 16, 14, 12, UITheme.TextDim, bold: true, left: true);
        menu.lblDifficultyHighScore = Text(best.transform, "lblDifficultyHighScore", "---", 24, 14, -12, Color.white, bold: true, left: true);

        // Road and time of day.
        var location = Group(panel.transform, "LocationPanel", 0, 0);
        menu.locationTweener = Tweener(location, ScreenOrientation.Bottom, true);
        Text(location.transform, "lblRoadHeader", "ROAD", 18, -590, -92, UITheme.TextDim, bold: true, left: true);
        var locGlow = UIKit.Sprite(location.transform, "imgLocationGlow", "button", UITheme.Accent, 164, 74);
        locGlow.type = SpriteType.Sliced;
        locGlow.raycastTarget = false;
        menu.locationGlow = locGlow;
        menu.locationSelection = UIKit.Sprite(location.transform, "imgLocationSelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] roads = { "Highway", "Desert", "City", "Winter" };
        Color[] roadColours = { new(0.3f, 0.52f, 0.3f), new(0.82f, 0.62f, 0.32f), new(0.4f, 0.42f, 0.5f), new(0.75f, 0.85f, 0.95f) };
        for (int i = 0; i < 4; i++)
        {
            int road = i;
            var b = Btn(location.transform, "btn" + roads[i], LanguageHelper.GetLocationText((Location)i).ToUpperInvariant(), -530 + i * 168, -140, 150, 62, () =>
            {
                switch (road)
                {
                    case 0: menu.OnLocationHighwayClicked(); break;
                    case 1: menu.OnLocationDesertClicked(); break;
                    case 2: menu.OnLocationCityClicked(); break;
                    default: menu.OnLocationWinterClicked(); break;
                }
            }, roadColours[i] * 0.75f);
            menu.locationButtons[i] = b.transform;
            menu.locationLabels[i] = b.transform.Find("Label")!.GetComponent<Label>();
            menu.locationLabels[i]!.fontSize = 20;
        }

        var times = Group(location.transform, "TimeOfDayPanel", 0, 0);
        menu.timeOfDayMover = MoverOn<MenuItemMover>(times, ScreenOrientation.Bottom, true, 400);
        Text(times.transform, "lblTimeHeader", "TIME OF DAY", 18, -590, -190, UITheme.TextDim, bold: true, left: true);
        var timeGlow = UIKit.Sprite(times.transform, "imgTimeGlow", "button", UITheme.Accent, 214, 74);
        timeGlow.type = SpriteType.Sliced;
        timeGlow.raycastTarget = false;
        menu.timeGlow = timeGlow;
        menu.timeSelection = UIKit.Sprite(times.transform, "imgTimeSelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] timeNames = { "Noon", "Evening", "Night" };
        Color[] timeColours = { new(0.95f, 0.75f, 0.25f), new(0.9f, 0.45f, 0.25f), new(0.2f, 0.25f, 0.5f) };
        for (int i = 0; i < 3; i++)
        {
            int t = i;
            var b = Btn(times.transform, "btn" + timeNames[i], LanguageHelper.GetTimeOfDayText((TimeOfDay)i).ToUpperInvariant(), -500 + i * 220, -238, 200, 62, () =>
            {
                switch (t)
                {
                    case 0: menu.OnTimeOfDayNoonClicked(); break;
                    case 1: menu.OnTimeOfDayEveningClicked(); break;
                    default: menu.OnTimeOfDayNightClicked(); break;
                }
            }, timeColours[i] * 0.7f);
            menu.timeButtons[i] = b.transform;
            menu.timeLabels[i] = b.transform.Find("Label")!.GetComponent<Label>();
            var lockPanel = UIKit.Sprite(b.transform, "LockPanel", "button", new Color(0.07f, 0.08f, 0.11f, 1f), 200, 62);
            lockPanel.type = SpriteType.Sliced;
            menu.timeLockPanels[i] = lockPanel.gameObject;
            var buy = Group(lockPanel.transform, "BuyGroup", 0, 0);
            Icon(buy.transform, "imgCoin", "coin", -78, 0, 30);
            menu.timePriceLabels[i] = Text(buy.transform, "lblPrice", "", 19, -58, 0, UITheme.Gold, bold: true, left: true);
            Btn(buy.transform, "btnBuy" + timeNames[i], LanguageHelper.GetBuyText().ToUpperInvariant(), 58, 0, 76, 44, () =>
            {
                switch (t)
                {
                    case 0: menu.OnTimeOfDayBuyNoonClicked(); break;
                    case 1: menu.OnTimeOfDayBuyEveningClicked(); break;
                    default: menu.OnTimeOfDayBuyNightClicked(); break;
                }
            }, Green).transform.Find("Label")!.GetComponent<Label>()!.fontSize = 16;
            menu.timeBuyGroups[i] = buy.gameObject;
            var unlock = Group(lockPanel.transform, "UnlockGroup", 0, 0);
            Icon(unlock.transform, "imgLock", "lock", -80, 0, 26);
            menu.timeLevelLabels[i] = Text(unlock.transform, "lblLevel", "", 15, -62, 0, UITheme.Text, bold: true, left: true);
            UIKit.IconButton(unlock.transform, "btnUnlock" + timeNames[i], "key", 42, UITheme.Accent, () =>
            {
                switch (t)
                {
                    case 0: menu.OnTimeOfDayUnlockNoonClicked(); break;
                    case 1: menu.OnTimeOfDayUnlockEveningClicked(); break;
                    default: menu.OnTimeOfDayUnlockNightClicked(); break;
                }
            }).At(74, 0);
            menu.timeUnlockGroups[i] = unlock.gameObject;
        }
        Btn(panel.transform, "btnGarageFromMode", "GARAGE", 120, 262, 170, 50, () => menu.GoToGarageFromModeMenu(), UITheme.PanelLight);

        BuildRightInfo(layer, menu, info, world);
    }

    private static readonly string[][] badgeNames =
    {
        new[] { "Career", "Endless", "TimeTrial", "Relax" },
        new[] { "OneWay", "TwoWay" },
        new[] { "Highway", "Desert", "City", "Winter" },
        new[] { "Noon", "Evening", "Night" },
    };

    private static void BuildRightInfo(Transform layer, MenuManager menu, MenuRightInfoPanelManager info, MenuGarageWorld.Result world)
    {
        var top = Group(layer, "RightInfoTop", 470, 160);
        menu.rightInfoTopTweener = Tweener(top, ScreenOrientation.Right, true);
        var card = Card(top.transform, "BikeInfoCard", 0, 0, 330, 210);
        var pic = UIKit.Sprite(card.transform, "imgInfoBikeThumbnail", "white", Color.white, 304, 150).At(0, 18);
        pic.texture = world.thumbnail;
        pic.raycastTarget = false;
        info.imgInfoBikeThumbnail = pic;
        info.lblInfoBikeName = Text(card.transform, "lblInfoBikeName", "", 24, 0, -80, Color.white, bold: true);

        var right = Group(layer, "RightInfoRight", 470, -20);
        menu.rightInfoRightTweener = Tweener(right, ScreenOrientation.Right, true);
        Card(right.transform, "BadgesCard", 0, 0, 330, 190);
        string[] headers = { "MODE", "TRAFFIC", "ROAD", "TIME" };
        var movers = new List<MenuItemMover>();
        for (int g = 0; g < 4; g++)
        {
            float y = 66 - g * 44;
            Text(right.transform, "lblBadgeHeader" + g, headers[g], 16, -150, y, UITheme.TextDim, bold: true, left: true);
            var slot = UIKit.Panel(right.transform, "BadgeSlot" + g, 190, 38, clipping: true).At(60, y);
            foreach (var n in badgeNames[g])
            {
                var badge = UIKit.Sprite(slot.transform, "panelRightInfo" + n, "button", UITheme.PanelLight, 180, 34);
                badge.type = SpriteType.Sliced;
                Text(badge.transform, "Label", BadgeText(g, n), 17, 0, 1, Color.white, bold: true);
                movers.Add(MoverOn<MenuItemMover>(badge, ScreenOrientation.Right, true, 220));
            }
        }
        info.panelRightInfoGameModeCareerMover = movers[0];
        info.panelRightInfoGameModeEndlessMover = movers[1];
        info.panelRightInfoGameModeTimeTrialMover = movers[2];
        info.panelRightInfoGameModeRelaxMover = movers[3];
        info.panelRightInfoDifficultyOneWayMover = movers[4];
        info.panelRightInfoDifficultyTwoWayMover = movers[5];
        info.panelRightInfoLocationHighwayMover = movers[6];
        info.panelRightInfoLocationDesertMover = movers[7];
        info.panelRightInfoLocationCityMover = movers[8];
        info.panelRightInfoLocationWinterMover = movers[9];
        info.panelRightInfoTimeOfDayNoonMover = movers[10];
        info.panelRightInfoTimeOfDayEveningMover = movers[11];
        info.panelRightInfoTimeOfDayNightMover = movers[12];

        var bottom = Group(layer, "RightInfoBottom", 470, -170);
        menu.rightInfoBottomTweener = Tweener(bottom, ScreenOrientation.Right, true);
        menu.lblCareerMissionPower = Text(bottom.transform, "lblCareerMissionPower", "", 20, 0, 0, UITheme.Accent, bold: true);
    }

    private static string BadgeText(int group, string n) => group switch
    {
        0 => n == "Relax" ? "FREE RIDE" : LanguageHelper.GetTextFromKey(n).ToUpperInvariant(),
        1 => LanguageHelper.GetTextFromKey(n).ToUpperInvariant(),
        2 => LanguageHelper.GetLocationText(Enum.Parse<Location>(n)).ToUpperInvariant(),
        _ => LanguageHelper.GetTimeOfDayText(Enum.Parse<TimeOfDay>(n)).ToUpperInvariant(),
    };

    private static void BuildDensity(Transform layer, MenuManager menu)
    {
        var panel = Group(layer, "panelTraficDensity", 0, 0);
        menu.panelTraficDensity = panel.gameObject;
        menu.trafficDensityTweener = Tweener(panel, ScreenOrientation.Top, true);
        var card = Card(panel.transform, "DensityCard", 0, 0, 560, 300, UITheme.PanelDark);
        Text(card.transform, "lblDensityTitle", "TRAFFIC DENSITY", 34, 0, 100, Color.white, bold: true);
        var slider = UIKit.Slider(card.transform, "slDtraficDensityValue", 400, GameStateManager.trafficDensityForRelaxMode / 100f).At(-30, 10);
        slider.onChange.Add(_ => menu.OnTrafficDensitySliderValueChanged());
        menu.slDtraficDensityValue = slider;
        menu.traficDensityText = Text(card.transform, "traficDensityText", GameStateManager.trafficDensityForRelaxMode + "%", 28, 220, 10, UITheme.Gold, bold: true);
        Btn(card.transform, "btnDensityPlay", LanguageHelper.GetPlayText().ToUpperInvariant(), 0, -90, 240, 70, () => menu.OnTrafficDensityPlayClicked(), Green);
        UIKit.IconButton(card.transform, "btnDensityClose", "cross", 52, UITheme.PanelLight, () => menu.OnTrafficDensityCloseClicked()).At(250, 120);
        // The older layer's label and slider get the same values; they sit under the card's own ones.
        var legacy = Group(card.transform, "DensityLegacy", 0, 0);
        menu.lblTrafficDensityValue = Text(legacy.transform, "lblTrafficDensityValue", "", 1, 0, 0);
        menu.sldTrafficDensity = UIKit.Slider(legacy.transform, "sldTrafficDensity", 1, 0.3f);
        legacy.gameObject.SetActive(false);
    }

    // ---- Garage ------------------------------------------------------------------------------

    private static void BuildGarage(Transform layer, MenuManager menu, MenuGarageManager garage, MenuSceneContext ctx)
    {
        var canvas = Group(layer, "garageCanvas", 0, 0);
        menu.garageCanvas = canvas.gameObject;
        ctx.garageCanvas = canvas.transform;
        menu.uiRootObj = null;

        CurrencyCard(Group(canvas.transform, "GarageTop", 0, 0).transform, menu);
        var right = Group(canvas.transform, "GarageRight", 440, 10);
        menu.garageRightTweener = Tweener(right, ScreenOrientation.Right, true);
        menu.garageRightPanelTrans = right.transform;
        var card = Card(right.transform, "GarageCard", 0, 0, 380, 420);
        garage.lblBikeName = Text(card.transform, "lblBikeName", "", 30, 0, 180, Color.white, bold: true);
        var lives = Group(card.transform, "Lives", 0, 150);
        Text(lives.transform, "lblLivesHeader", "LIVES", 15, -10, 0, UITheme.TextDim, bold: true);
        garage.lblContinueCount = Text(lives.transform, "lblContinueCount", "+1", 18, 20, 0, UITheme.Teal, bold: true, left: true);

        // Properties: the three stat rows, shown for an owned bike.
        var props = Group(card.transform, "garageMotorPropertiesPanel", 0, 0);
        garage.garageMotorPropertiesPanel = props.gameObject;
        garage.panelGarageMotorPropertiesTrans = props.transform;
        var rows = new[] { (garage.power, "Power", "POWER", (Action)garage.OnGarageUpgradePowerClicked), (garage.handling, "Handling", "HANDLING", garage.OnGarageUpgradeHandlingClicked), (garage.braking, "Braking", "BRAKING", garage.OnGarageUpgradeBrakingClicked) };
        for (int i = 0; i < 3; i++)
        {
            var (row, key, title, upgrade) = rows[i];
            float y = 110 - i * 88;
            Text(props.transform, "lbl" + key, title, 18, -170, y + 18, UITheme.TextDim, bold: true, left: true);
            row.lblValue = Text(props.transform, "lbl" + key + "Value", "", 20, -30, y + 18, Color.white, bold: true, left: true);
            Text(props.transform, "lbl" + key + "Slash", "/", 16, 12, y + 18, UITheme.TextDim, left: true);
            row.lblMax = Text(props.transform, "lbl" + key + "Max", "", 16, 24, y + 18, UITheme.TextDim, left: true);
            Bar(props.transform, "bar" + key + "Track", -170, y - 8, 220, 16, UITheme.Track, false);
            row.barMaxUi = Bar(props.transform, "bar" + key + "MaxUi", -170, y - 8, 220, 16, UITheme.PanelLight, true);
            row.barNextUi = Bar(props.transform, "bar" + key + "NextUi", -170, y - 8, 220, 16, UITheme.AccentLight, true);
            row.barCurUi = Bar(props.transform, "bar" + key + "CurUi", -170, y - 8, 220, 16, UITheme.Accent, true);
            row.barMax = Bar(props.transform, "bar" + key + "Max", -170, y - 22, 1, 4, UITheme.PanelLight, false);
            row.barNext = Bar(props.transform, "bar" + key + "Next", -170, y - 22, 1, 4, UITheme.AccentLight, false);
            row.barCur = Bar(props.transform, "bar" + key + "Cur", -170, y - 22, 1, 4, UITheme.Accent, false);
            var priceBtn = Btn(props.transform, "upgrade" + key + "PriceBtn", "", 120, y - 4, 112, 46, upgrade, Green);
            Icon(priceBtn.transform, "imgCoin", "coin", -36, 0, 24);
            row.price = priceBtn.transform.Find("Label")!.GetComponent<Label>();
            row.price!.fontSize = 18;
            row.price.transform.localPosition = new Vector3(12, 1, 0);
            row.priceBtn = priceBtn.gameObject;
            row.panelBuy = priceBtn.gameObject;
            row.imgThick = Icon(props.transform, "imgUpgrade" + key + "Thick", "check", 120, y - 4, 34, Green);
            row.valueText = row.lblValue;
            row.maxText = row.lblMax;
        }
        var upgradeAll = Group(card.transform, "panelGarageUpgrade", 0, -160);
        garage.panelGarageUpgradeMover = MoverOn<MenuItemMover>(upgradeAll, ScreenOrientation.Bottom, true, 700);
        var all = Btn(upgradeAll.transform, "panelGarageUpgradeBtn", "UPGRADE ALL", -40, 0, 250, 54, garage.OnGarageUpgradeBickClicked, Green);
        garage.panelGarageUpgradeBtn = all.gameObject;
        var cost = Group(upgradeAll.transform, "UpgradeCost", 130, 0);
        Icon(cost.transform, "imgCoin", "coin", -22, 0, 28);
        garage.panelGarageUpgradeCostText = Text(cost.transform, "panelGarageUpgradeCostText", "", 20, 0, 0, UITheme.Gold, bold: true, left: true);

        // Lock and purchase, shown for a bike not owned.
        var lockPanel = Group(card.transform, "panelGarageLock", 0, 40);
        garage.panelGarageLock = lockPanel.gameObject;
        Icon(lockPanel.transform, "imgBikeLock", "lock", 0, 70, 80);
        garage.lblBikeLevelRequirement = Text(lockPanel.transform, "lblBikeLevelRequirement", "", 22, 0, 8, UITheme.AccentLight, bold: true);
        var price = Group(lockPanel.transform, "lblBikePriceObj", 0, -36);
        garage.lblBikePriceObj = price.gameObject;
        garage.imgMoneyObj = Icon(price.transform, "imgMoney", "coin", -70, 0, 40).gameObject;
        garage.imgGoldObj = Icon(price.transform, "imgGold", "gem", -70, 0, 36).gameObject;
        garage.lblBikePrice = Text(price.transform, "lblBikePrice", "", 34, -40, 0, UITheme.Gold, bold: true, left: true);
        garage.lblBikePriceText = garage.lblBikePrice;
        var iap = Group(lockPanel.transform, "lblBikePriceIAPObj", 0, -36);
        garage.lblBikePriceIAPObj = iap.gameObject;
        garage.lblBikePriceIAP = Text(iap.transform, "lblBikePriceIAP", "", 32, 0, 0, Color.white, bold: true);

        var buttons = Group(card.transform, "panelParchaseBtnObj", 0, -120);
        garage.panelParchaseBtnObj = buttons.gameObject;
        garage.btnBuyBike = Btn(buttons.transform, "btnBuyBike", LanguageHelper.GetBuyText().ToUpperInvariant(), -80, 0, 180, 62, garage.OnGarageBuyBikeClicked, Green);
        garage.btnUnlockBike = Btn(buttons.transform, "btnUnlockBike", LanguageHelper.GetUnlockText().ToUpperInvariant(), -80, 0, 180, 62, garage.OnGarageUnlockBikeClicked, UITheme.Accent);
        Icon(garage.btnUnlockBike.transform, "imgKey", "key", -66, 2, 28);
        garage.btnRentBike = Btn(buttons.transform, "btnRentBike", "RENT", 100, 0, 150, 62, garage.RentBtnClick, UITheme.Teal);
        Icon(garage.btnRentBike.transform, "imgRent", "play", -52, 2, 24);

        var leftArrow = Group(canvas.transform, "GarageLeftArrow", -560, 10);
        menu.garageLeftArrowTweener = Tweener(leftArrow, ScreenOrientation.Left, true);
        garage.btnLeftArrow = UIKit.IconButton(leftArrow.transform, "btnLeftArrow", "arrow_left", 84, UITheme.PanelLight, garage.OnGarageLeftArrowClicked);
        var rightArrow = Group(canvas.transform, "GarageRightArrow", 180, 10);
        menu.garageRightArrowTweener = Tweener(rightArrow, ScreenOrientation.Right, true);
        garage.btnRightArrow = UIKit.IconButton(rightArrow.transform, "btnRightArrow", "arrow_right", 84, UITheme.PanelLight, garage.OnGarageRightArrowClicked);

        var topButtons = Group(canvas.transform, "GarageTopButtons", -190, 235);
        menu.garageTopButtonsTweener = Tweener(topButtons, ScreenOrientation.Top, true);
        var toggles = new (string name, string caption, string icon, Action click)[]
        {
            ("btnGarageUpgrade", "UPGRADE", "arrow_up", garage.OnGarageUpgradeClicked),
            ("btnGaragePaint", "PAINT", "star_white", garage.OnGaragePaintClicked),
            ("btnGarageGloves", "GLOVES", "plus", garage.OnGarageGlovesClicked),
            ("btnGarageDecals", "DECALS", "check", garage.OnGarageDecalsClicked),
        };
        var glows = new Widget[4];
        for (int i = 0; i < 4; i++)
        {
            float x = -240 + i * 160;
            var glow = UIKit.Sprite(topButtons.transform, "img" + toggles[i].name.Substring(3) + "Glow", "button", UITheme.Accent, 156, 62).At(x, 0);
            glow.type = SpriteType.Sliced;
            glow.raycastTarget = false;
            glows[i] = glow;
            var b = Btn(topButtons.transform, toggles[i].name, toggles[i].caption, x, 0, 146, 52, toggles[i].click, new Color(0.2f, 0.23f, 0.31f, 0.95f));
            b.transform.Find("Label")!.GetComponent<Label>()!.fontSize = 18;
        }
        garage.imgGarageUpgradeGlow = glows[0];
        garage.imgGaragePaintGlow = glows[1];
        garage.imgGarageGlovesGlow = glows[2];
        garage.imgGarageDecalsGlow = glows[3];
        foreach (var g in glows) g.gameObject.SetActive(false);

        var thumbs = Group(canvas.transform, "GarageThumbnails", 0, -305, 900, 100);
        menu.garageThumbnailsTweener = Tweener(thumbs, ScreenOrientation.Bottom, true);
        // The fifteen thumbnails are far wider than the screen: they scroll inside a clipped strip that ends
        // where the play button begins, instead of running under it and off the right edge.
        var strip = UIKit.ScrollView(thumbs.transform, "ThumbnailStrip", MenuThumbnailManager.StripWidth, 100, ScrollMovement.Horizontal);
        strip.transform.localPosition = new Vector3(MenuThumbnailManager.StripCentreX, 0, 0);
        ctx.thumbnailParent = strip.content!;
        var counter = Text(thumbs.transform, "lblBikeCounter", "", 22, -190, 70, UITheme.TextDim, bold: true);
        counter.gameObject.AddComponent<BikeCounterLabel>();

        Transform Side(string name, MenuItemMover? assign = null)
        {
            var p = Group(canvas.transform, name, -430, -20, 360, 380);
            return p.transform;
        }
        var paint = Side("panelGaragePaint");
        garage.panelGaragePaintMover = MoverOn<MenuItemMover>(paint.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        var gloves = Side("panelGarageGloves");
        garage.panelGarageGlovesMover = MoverOn<MenuItemMover>(gloves.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        var decals = Side("panelGarageDecals");
        garage.panelGarageDecalsMover = MoverOn<MenuItemMover>(decals.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        var picker = Side("colorPicker");
        garage.colorPickerMover = MoverOn<MenuItemMover>(picker.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        ctx.paintPanel = paint;
        ctx.glovesPanel = gloves;
        ctx.decalsPanel = decals;
        ctx.colorPicker = picker;
        var share = UIKit.IconButton(canvas.transform, "btnShare", "trophy", 60, UITheme.PanelLight, () => RunOrLog("MenuManager.OnShareButtonClicked")).At(-560, -200);
        garage.panelShareButtonMover = MoverOn<MenuItemMover>(share, ScreenOrientation.Left, true, 200);
        garage.panelGaragePlayBtn = menu.btnPlay!.gameObject;
        garage.btnGarageSprite = Icon(canvas.transform, "btnGarageSprite", "gear", 2000, 2000, 1);
        canvas.gameObject.SetActive(false);
    }

    private static void BuildInAppCanvas(Transform layer, MenuGarageManager garage)
    {
        var canvas = Group(layer, "InAppCanvas", 0, 0);
        var card = Card(canvas.transform, "InAppCard", 0, 0, 620, 340, UITheme.PanelDark);
        var title = Text(card.transform, "lblInAppTitle", "SPECIAL OFFER", 40, 0, 120, Color.white, bold: true);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        Icon(card.transform, "imgInAppCoin", "coin", -150, 30, 80);
        Icon(card.transform, "imgInAppGem", "gem", 0, 30, 76);
        Icon(card.transform, "imgInAppKey", "key", 150, 30, 70, UITheme.AccentLight);
        Text(card.transform, "lblInAppText", "Cash, gold and a key in one pack", 22, 0, -40, UITheme.TextDim);
        Btn(card.transform, "btnInAppStore", "SEE OFFERS", 0, -110, 260, 64, () => { garage.OffInAppCanvas(); RunOrLog("MenuManager.OnStoreButtonClicked"); }, Green);
        UIKit.IconButton(card.transform, "btnInAppClose", "cross", 52, UITheme.PanelLight, garage.OffInAppCanvas).At(280, 140);
        garage.InAppCanvas = canvas.gameObject;
        canvas.gameObject.SetActive(false);
    }

    // ---- Career map --------------------------------------------------------------------------

    private const float MapViewWidth = 760, MapViewHeight = 430;

    private static void BuildCareer(Transform layer, MenuManager menu, MenuCareerManager career)
    {
        var panel = Group(layer, "CareerPanel", 0, 0);
        menu.CareerPanel = panel.gameObject;
        menu.careerTweener = Tweener(panel, ScreenOrientation.Left, true);
        career.btnPlay = menu.btnPlay!.gameObject;

        var view = Card(panel.transform, "scrollViewContainer", -250, 15, MapViewWidth + 16, MapViewHeight + 16, UITheme.PanelDark);
        career.scrollViewContainer = UIKit.Panel(view.transform, "MapArea", MapViewWidth, MapViewHeight);
        // The table's sizes (the mission manager of a first start wakes only after the scene is built).
        int[] counts = { MissionTable.World0().Count, MissionTable.World1().Count };
        for (int w = 0; w < 2; w++)
        {
            var sv = UIKit.ScrollView(view.transform, "scrollViewPanelW" + w, MapViewWidth, MapViewHeight, ScrollMovement.Both);
            // Above the card it sits on, so the map's ground (drawn under the pins) stays over the card.
            sv.GetComponent<Panel>()!.depth = 1;
            var map = BuildMap(sv.content!, w, counts[w], career, out var pins);
            if (w == 0) { career.scrollViewPanelW0 = sv; career.world0Map = map; career.missionPins_World0.AddRange(pins); }
            else { career.scrollViewPanelW1 = sv; career.world1Map = map; career.missionPins_World1.AddRange(pins); }
        }

        // World tabs, help and the way to the garage.
        for (int w = 0; w < 2; w++)
        {
            int world = w;
            var tab = Btn(panel.transform, "btnWorld" + w, "WORLD " + (w + 1), -540 + w * 180, 262, 168, 50, () => { if (world == 0) career.OnWorld0Clicked(); else career.OnWorld1Clicked(); }, UITheme.PanelLight);
            var frame = UIKit.Sprite(tab.transform, "Map" + w + "Frame", "panel_outline", UITheme.AccentLight, 176, 58);
            frame.type = SpriteType.Sliced;
            frame.raycastTarget = false;
            var sel = UIKit.Sprite(tab.transform, "imgWorld" + w + "Selection", "bar", UITheme.Accent, 120, 6).At(0, -30);
            sel.raycastTarget = false;
            if (w == 0) { career.Map0Frame = frame.gameObject; career.imgWorld0Selection = sel; }
            else { career.Map1Frame = frame.gameObject; career.imgWorld1Selection = sel; }
        }
        var help = UIKit.IconButton(panel.transform, "btnCareerHelp", "plus", 54, UITheme.PanelLight, career.OnCareerHelpButtonClicked).At(20, 262);
        career.btnCareerHelpMover = MoverOn<MenuItemMover>(help, ScreenOrientation.Top, true, 200);
        var toGarage = Btn(panel.transform, "btnInfoToGarage", "GARAGE", 140, 262, 160, 50, menu.GoToGarageFromCareerMenuForUpgrade, UITheme.PanelLight);
        career.btnInfoToGarageMover = MoverOn<MenuItemMover>(toGarage, ScreenOrientation.Top, true, 200);

        // The mission card that follows the selected pin.
        var cardRoot = new GameObject("panelMissionInfo").transform;
        cardRoot.SetParent(career.scrollViewPanelW0!.content, false);
        career.panelMissionInfoTrans = cardRoot;
        var cardBg = UIKit.Sprite(cardRoot, "imgMissionInfoBg", "panel", new Color(0.08f, 0.09f, 0.13f, 0.95f), 250, 90);
        cardBg.type = SpriteType.Sliced;
        cardBg.pivot = new Vector2(0.5f, 0f);
        cardBg.depth = 5;
        career.imgMissionInfoBg = cardBg;
        career.lblMissionInfoHeader = Text(cardRoot, "lblMissionInfoHeader", "", 22, 0, 72, Color.white, bold: true);
        career.lblMissionInfoHeader.depth = 6;
        career.lblMissionInfoHighestScoreHeader = Text(cardRoot, "lblMissionInfoHighestScoreHeader", LanguageHelper.GetHighScoreText(), 15, -110, 42, UITheme.TextDim, left: true);
        career.lblMissionInfoHighestScoreValue = Text(cardRoot, "lblMissionInfoHighestScoreValue", "-", 17, 110, 42, UITheme.Gold, bold: true);
        career.lblMissionInfoHighestScoreValue.pivot = new Vector2(1, 0.5f);
        career.imgMissionImfoSeparator = UIKit.Sprite(cardRoot, "imgMissionImfoSeparator", "white", new Color(1, 1, 1, 0.15f), 220, 2).At(0, 30);
        career.Modetxt = Text(cardRoot, "Modetxt", "", 15, -75, 14, UITheme.AccentLight, bold: true);
        career.WayTxt = Text(cardRoot, "WayTxt", "", 15, 0, 14, UITheme.AccentLight, bold: true);
        career.Envirnmenttxt = Text(cardRoot, "Envirnmenttxt", "", 15, 75, 14, UITheme.AccentLight, bold: true);
        foreach (var l in new[] { career.lblMissionInfoHighestScoreHeader, career.lblMissionInfoHighestScoreValue, career.Modetxt, career.WayTxt, career.Envirnmenttxt }) l.depth = 6;
        career.startBtn = UIKit.IconButton(cardRoot, "startBtn", "play", 56, Green, menu.OnStartButtonClicked).At(158, 45);
        career.startBtn.widget!.depth = 6;
        career.startBtn.transform.Find("Icon")!.GetComponent<Sprite>()!.depth = 7;
        career.LblMissionNoTxt = career.lblMissionInfoHeader;
        var power = new GameObject("panelPowerInfo").transform;
        power.SetParent(cardRoot, false);
        career.panelPowerInfoObj = power.gameObject;
        career.panelPowerInfoTrans = power;
        var powerBg = UIKit.Sprite(power, "imgPowerInfoBg", "button", new Color(0.05f, 0.06f, 0.08f, 0.92f), 200, 30);
        powerBg.type = SpriteType.Sliced;
        powerBg.depth = 5;
        career.imgPowerInfoBg = powerBg;
        career.lblPowerInfo = Text(power, "lblPowerInfo", "", 16, 0, 0, UITheme.Accent, bold: true);
        career.lblPowerInfo.depth = 6;

        // Rewards under the map.
        var rewards = Card(panel.transform, "CareerInfoPanel", -250, -283, MapViewWidth + 16, 118);
        career.panelCareerInfoAlpha = rewards.gameObject.AddComponent<MenuItemAlpha>();
        Text(rewards.transform, "lblGoalHeader", "GOAL", 16, -370, 34, UITheme.TextDim, bold: true, left: true);
        career.lblCareerInfoCashMission = Text(rewards.transform, "lblCareerInfoCashMission", "", 19, -370, 6, Color.white, left: true);
        career.lblCareerInfoCashMission.overflow = Overflow.ResizeHeight;
        career.lblCareerInfoCashMission.width = 330;
        var cashRow = Group(rewards.transform, "CashReward", -300, -36);
        career.lblCareerInfoCashValue = Text(cashRow.transform, "lblCareerInfoCashValue", "", 24, 0, 0, UITheme.Gold, bold: true);
        career.imgCashTrans = Icon(cashRow.transform, "imgCash", "coin", 40, 0, 34).transform;
        career.LblcareerinfoCashMissionTmp = career.lblCareerInfoCashMission;
        career.LblcareerinfoCashValueTmp = career.lblCareerInfoCashValue;

        career.bonusGlow = UIKit.Sprite(rewards.transform, "bonusGlow", "glow", UITheme.Gold.WithAlpha(0.25f), 360, 140).At(190, 0);
        career.bonusGlow.raycastTarget = false;
        career.lblBonus = Text(rewards.transform, "lblBonus", "BONUS", 16, 20, 34, UITheme.Gold, bold: true, left: true);
        career.imgBonusLine = Bar(rewards.transform, "imgBonusLine", 15, 34, 60, 3, Color.white, false);
        career.imgBonusLineObj = career.imgBonusLine.gameObject;
        career.lblCareerInfoGoldMission = Text(rewards.transform, "lblCareerInfoGoldMission", "", 19, 20, 6, Color.white, left: true);
        career.imgLine1 = Bar(rewards.transform, "imgLine1", 15, 6, 100, 3, Color.white, false);
        career.imgLine1Obj = career.imgLine1.gameObject;
        career.imgLine2 = Bar(rewards.transform, "imgLine2", 15, 10, 100, 2, Color.white, false);
        career.imgTick = Icon(rewards.transform, "imgTick", "check", 200, 6, 30, Green);
        var goldRow = Group(rewards.transform, "GoldReward", 90, -36);
        career.lblCareerInfoGoldValue = Text(goldRow.transform, "lblCareerInfoGoldValue", "", 24, 0, 0, Color.white, bold: true);
        career.imgGold = Icon(goldRow.transform, "imgGold", "gem", 40, 0, 32);
        career.LblcareerinfoGoldMissionTmp = career.lblCareerInfoGoldMission;
        career.LblcareerinfoGoldValueTmp = career.lblCareerInfoGoldValue;

        // The warning in place of the play button when the bike is too weak.
        var warning = Card(layer, "panelMissionWarning", 470, -255, 330, 150, new Color(0.16f, 0.08f, 0.06f, 0.95f));
        career.panelMissionWarning = warning.gameObject;
        career.lblMissionWarningOrange = Text(warning.transform, "lblMissionWarningOrange", "RECOMMENDED", 20, 0, 52, UITheme.Accent, bold: true);
        career.lblMissionWarningRed = Text(warning.transform, "lblMissionWarningRed", "TOO HARD", 20, 0, 52, new Color(1f, 0.3f, 0.25f), bold: true);
        career.lblMissionWarningDescription = Text(warning.transform, "lblMissionWarningDescription", "", 17, 0, 18, Color.white);
        career.btnMissionWarningUpgrade = Btn(warning.transform, "btnMissionWarningUpgrade", "UPGRADE", -72, -40, 150, 52, menu.GoToGarageFromCareerMenuForUpgrade, Green);
        career.btnMissionWarningGarage = Btn(warning.transform, "btnMissionWarningGarage", "NEW BIKE", -72, -40, 150, 52, menu.GoToGarageFromCareerMenuForNewBike, UITheme.Teal);
        career.btnMissionWarningNext = Btn(warning.transform, "btnMissionWarningNext", LanguageHelper.GetPlayText().ToUpperInvariant(), 82, -40, 130, 52, () =>
        {
            career.HideWarning();
            MenuManager.SetShown(menu.btnPlay, true);
        }, UITheme.Accent);
        warning.gameObject.SetActive(false);
    }

    /// <summary>One world's map: land, a road winding through the pins, the pins in mission order.</summary>
    private static Sprite BuildMap(Transform content, int world, int count, MenuCareerManager career, out List<Button> pins)
    {
        int perRow = world == 0 ? 7 : 6;
        int rows = (count + perRow - 1) / perRow;
        float dx = 165, dy = 125;
        float w = perRow * dx + 160, h = rows * dy + 140;
        var land = UIKit.Sprite(content, "world" + world + "Map", "white", world == 0 ? new Color(0.36f, 0.55f, 0.3f) : new Color(0.78f, 0.84f, 0.9f), w, h);
        land.gradientBottom = world == 0 ? new Color(0.76f, 0.62f, 0.36f) : new Color(0.45f, 0.52f, 0.65f);
        land.raycastTarget = false;
        land.depth = -10;
        var rng = new System.Random(17 + world);
        for (int i = 0; i < 28; i++)
        {
            var c = world == 0
                ? (i % 3 == 0 ? new Color(0.22f, 0.42f, 0.22f, 0.6f) : i % 3 == 1 ? new Color(0.2f, 0.45f, 0.75f, 0.5f) : new Color(0.85f, 0.72f, 0.45f, 0.5f))
                : (i % 2 == 0 ? new Color(1f, 1f, 1f, 0.55f) : new Color(0.35f, 0.45f, 0.6f, 0.45f));
            var blob = UIKit.Sprite(content, "Terrain", "circle", c, 80 + (float)rng.NextDouble() * 160, 60 + (float)rng.NextDouble() * 120)
                .At(((float)rng.NextDouble() - 0.5f) * w, ((float)rng.NextDouble() - 0.5f) * h);
            blob.raycastTarget = false;
            blob.depth = -9;
        }
        Vector2 PinAt(int i)
        {
            int r = i / perRow, k = i % perRow;
            if (r % 2 == 1) k = perRow - 1 - k;
            return new Vector2(-w / 2 + 80 + dx * 0.5f + k * dx, h / 2 - 70 - dy * 0.5f - r * dy + (k % 2 == 0 ? 18 : -18));
        }
        for (int i = 1; i < count; i++)
        {
            var a = PinAt(i - 1);
            var b = PinAt(i);
            var d = b - a;
            var seg = UIKit.Sprite(content, "Road", "bar", new Color(0.2f, 0.2f, 0.22f, 0.9f), d.Length() + 14, 14).At((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            seg.type = SpriteType.Sliced;
            seg.raycastTarget = false;
            seg.depth = -8;
            seg.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        }
        pins = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var at = PinAt(i);
            var body = UIKit.Sprite(content, MissionPin.NamePrefix + (i + 1), "circle", Color.white, 58, 58).At(at.X, at.Y);
            var pin = body.gameObject.AddComponent<MissionPin>();
            pin.body = body;
            pin.icon = Icon(body.transform, "Icon", "lock", 0, 4, 28);
            var num = Text(body.transform, "lblNumber", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 15, 0, -40, Color.white, bold: true);
            num.effect = TextEffect.Outline;
            num.raycastTarget = false;
            var b = body.gameObject.AddComponent<Button>();
            var go = body.gameObject;
            b.onClick.Add(_ => career.OnMissionPinClicked(go));
            pins.Add(b);
        }
        if (career.pinBg == null)
        {
            var glow = UIKit.Sprite(content, "pinBg", "glow", Color.white, 130, 130);
            glow.raycastTarget = false;
            glow.depth = -1;
            career.pinBg = glow;
        }
        return land;
    }

    private static void BuildCareerHelp(Transform layer, MenuCareerManager career)
    {
        var panel = Group(layer, "panelCareerHelp", 0, 0);
        career.panelCareerHelpTweener = Tweener(panel, ScreenOrientation.Top, true);
        var card = Card(panel.transform, "CareerHelpCard", 0, 0, 640, 360, UITheme.PanelDark);
        Text(card.transform, "lblCareerHelpTitle", LanguageHelper.GetGameModeText(GameMode.Career).ToUpperInvariant(), 36, 0, 130, Color.white, bold: true);
        string[] lines =
        {
            "Pick a mission pin and press Play.",
            "Finish the goal to unlock the next pin;",
            "beat the bonus goal for a star and gold.",
            "Orange and red pins need more power:",
            "upgrade your bike or buy a stronger one.",
        };
        for (int i = 0; i < lines.Length; i++) Text(card.transform, "lblCareerHelp" + i, lines[i], 22, 0, 70 - i * 36, UITheme.Text);
        UIKit.IconButton(card.transform, "btnCareerHelpClose", "cross", 52, UITheme.PanelLight, career.OnCareerHelpCloseClicked).At(290, 150);
    }

    // ---- Tours -------------------------------------------------------------------------------

    private static void BuildTours(Transform layer, Transform popupLayer, MenuManager menu)
    {
        var panel = Group(layer, "Tour_Panel", 0, 0);
        menu.Tour_Panel = panel.gameObject;
        var card = Card(panel.transform, "TourMapCard", -160, 0, 900, 560, UITheme.PanelDark);
        var name = LiveopsController.instance.Alive() ? LiveopsController.instance!.tourData?.tourName ?? "" : "";
        Text(card.transform, "lblTourName", name.Length > 0 ? name.ToUpperInvariant() : "TOUR", 34, 0, 240, Color.white, bold: true).richText = false;
        var map = UIKit.Sprite(card.transform, "TourMap", "panel", new Color(0.2f, 0.35f, 0.5f), 860, 400).At(0, 10);
        map.type = SpriteType.Sliced;
        map.raycastTarget = false;
        menu.tourScreenParent = map.transform;
        menu.TourStageTxt = Text(card.transform, "TourStageTxt", "", 26, -300, -230, UITheme.Gold, bold: true);
        menu.TourPlacetxt = Text(card.transform, "TourPlacetxt", "", 24, -60, -230, Color.white);
        Btn(card.transform, "btnTourStart", "START", 320, -230, 180, 60, menu.StartBtn, Green);
        Btn(panel.transform, "btnTourBack", "BACK", 470, -280, 200, 64, menu.BackBtn, UITheme.PanelLight);

        var template = UIKit.Sprite(panel.transform, "tourLocationTemplate", "circle", Color.white, 52, 52);
        template.gameObject.AddComponent<Button>();
        var pill = UIKit.Sprite(template.transform, "Name", "button", new Color(0, 0, 0, 0.7f), 150, 34).At(0, -44);
        pill.type = SpriteType.Sliced;
        Text(pill.transform, "Text", "", 16, 0, 0, Color.white, bold: true);
        template.gameObject.SetActive(false);
        menu.tourLocationTemplate = template.gameObject;
        panel.gameObject.SetActive(false);

        var popup = Group(popupLayer, "TourPopUp_Panel", 0, 0);
        menu.TourPopUp_Panel = popup.gameObject;
        var pc = Card(popup.transform, "TourPopupCard", 0, 0, 560, 360, UITheme.PanelDark);
        var images = Group(pc.transform, "TourPopupImage", 0, 50);
        menu.TourPopupImage = images.transform;
        var checkpoints = LiveopsController.instance.Alive() ? LiveopsController.instance!.tourData?.tourCheckpoints ?? new List<Checkpoint>() : new List<Checkpoint>();
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var page = Group(images.transform, "Stage" + (i + 1), 0, 0);
            Icon(page.transform, "imgStage", "trophy", 0, 30, 90, UITheme.Gold);
            Text(page.transform, "lblStage", checkpoints[i].checkpointName, 28, 0, -50, Color.white, bold: true).richText = false;
        }
        Btn(pc.transform, "btnTourGo", LanguageHelper.GetPlayText().ToUpperInvariant(), 0, -120, 240, 68, menu.OnTourStartButton, Green);
        UIKit.IconButton(pc.transform, "btnTourClose", "cross", 52, UITheme.PanelLight, menu.CloseBtn).At(250, 150);
        popup.gameObject.SetActive(false);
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

/// <summary>The home screen's career card: the next mission to play.</summary>
public sealed class CareerProgressLabel : MonoBehaviour
{
    protected override void Start()
    {
        var mm = MissionManager.Instance;
        mm.CalculateActiveIndex();
        int n = mm.activeMissionIndex + 1 + (mm.activeWorldIndex == 1 ? mm.missionList[0].Count : 0);
        var l = GetComponent<Label>();
        if (l != null) l.text = mm.AreAllMissionsCompleted() ? LanguageHelper.GetMessageMissionsCompletedText() : LanguageHelper.GetMissionXText(n) + " / 78";
    }
}
