/*
 * Builds the small menu screens and wires them to one another, either for previews or inside the
 * full menu scene. RegisterScenes registers preview scenes whose builder, Preview, sets up a root,
 * calls Build and leaves a PreviewOpener to open one screen some frames later. In the menu scene,
 * Install builds the same screens on the context's layers, and Link then publishes their methods
 * through static hooks and string-named links. Both paths collect the screens in a Screens object
 * that callbacks read when clicked, so build order matters. The static hooks point at whichever
 * set was built last.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// Puts the store, shortfall popup, customisation, free cash, settings, cloud, tutorial, profile and
/// home panels into a menu scene, and offers a scene per screen for looking at one on its own.
/// </summary>
public static class Menus2Panels
{
    /// <summary>The screens of one menu scene, built closed.</summary>
    public sealed class Screens
    {
        public MenuStoreManager store = null!;
        public MenuSettingsManager settings = null!;
        public MenuFreeCashManager freeCash = null!;
        public MenuGaragePaintManager paint = null!;
        public MenuCloudManager cloud = null!;
        public MenuProfileManager profile = null!;
        public MenuHomePanels home = null!;
        public MenuTutorialManager tutorial = null!;
        public PopupIAPManager popup = null!;
        /// <summary>
        /// Preview fills these from CurrencyBar. Build and Install leave them null, so code handed
        /// a Screens object must not count on them.
        /// </summary>
        public Label lblCash = null!, lblGold = null!;
    }

    public const string StoreScene = "menus.store", SettingsScene = "menus.settings", PaintScene = "menus.paint", FreeCashScene = "menus.freecash",
        CloudScene = "menus.cloud", ProfileScene = "menus.profile", ShortfallScene = "menus.shortfall";

    /// <summary>The message box and retry hooks that also serve a ride scene (its continue and skip shortfalls).</summary>
    public static void RegisterHooks()
    {
        // RegisterScenes, Build and Install each come through here, so these calls repeat within
        // one run. Anything added must bear being registered again.
        PopupIAPManager.RegisterBoxHooks();
        MenuGaragePaintManager.RegisterHooks();
    }

    public static void RegisterScenes()
    {
        RegisterHooks();
        Menus2InMenuScene.Register();
        SceneManager.Register(StoreScene, _ => Preview(s => s.home.OnMainStoreButtonClicked()));
        SceneManager.Register(SettingsScene, _ => Preview(s => s.home.OnMainSettingsButtonClicked()));
        SceneManager.Register(PaintScene, _ => Preview(s =>
        {
            // The paint screen is reached without the garage around it, so its active flag and
            // object are set by hand before its click handler runs.
            MenuGlobals.isPaintActive = true;
            s.paint.gameObject.SetActive(true);
            s.paint.OnGaragePaintClicked();
            // A colour picked and a decal browsed, as a player trying a new look sees them.
            MyColorPickerForUI.Instance?.SetThumbPosition(-60, -60, 0);
            s.paint.OnDecal1RightClicked();
            // These decal clicks all run inside one Update, which gives PreviewButtonBlock no
            // frame to count a block down between them. Unblocking by hand keeps a block left by
            // one click from standing at the next.
            MenuGlobals.UnblockButtons();
            s.paint.OnDecal2RightClicked();
            MenuGlobals.UnblockButtons();
            s.paint.OnDecal2RightClicked();
        }, paintShown: true));
        SceneManager.Register(FreeCashScene, _ => Preview(s => s.freeCash.OnFreeCashButtonClicked()));
        SceneManager.Register(CloudScene, _ => Preview(s => s.cloud.ActivateCloudPanel(MenuCloudManager.DefaultSaveName)));
        SceneManager.Register(ProfileScene, _ => Preview(s => s.profile.OnProfileButtonClicked()));
        // An unlock the player cannot pay: no key and too little cash, so the cash pack comes with a free key.
        SceneManager.Register(ShortfallScene, _ => Preview(s => s.popup.HandleUnlockCashPopup(45000, s.store.gameObject, nameof(MenuStoreManager), ""), waitForStore: true));
    }

    /// <summary>Builds every screen under an interface root, closed; a menu shell calls this from its scene builder.</summary>
    public static Screens Build(Transform root, bool paintShown = false)
    {
        RegisterHooks();
        MotorManager.EnsureCatalogue();
        var s = new Screens();
        s.popup = PopupIAPManager.Instance;
        s.paint = PaintScreen.Build(root);
        s.paint.gameObject.SetActive(paintShown);
        // The lambda reads s.home when the button is clicked, because home is built further down.
        // Passing s.home.OnStoreCloseButtonClicked directly would bind it now, while home is still
        // null, and throw.
        s.store = StoreScreen.Build(root, () => s.home.OnStoreCloseButtonClicked());
        s.cloud = CloudScreen.Build(root);
        // The cloud handler is bound at once, unlike the close callback beside it, so the cloud
        // screen has to be built before settings.
        s.settings = SettingsScreen.Build(root, () => s.home.OnSettingsCloseButtonClicked(), s.cloud.OnSettingsCloudButtonClicked);
        s.freeCash = FreeCashScreen.Build(root);
        s.profile = MenuProfileManager.Build(root);
        // Keep this after the store and settings builds: the two tweeners are read from static
        // members of those classes at this moment, not looked up later.
        s.home = MenuHomePanels.Build(root, SettingsScreen.panelSettingsTweener, StoreScreen.panelStoreTweener);
        s.home.Callibrate_Popup = s.settings.Callibrate_Popup;
        s.tutorial = MenuTutorialManager.Build(root, new Dictionary<MenuTutorial, Transform>());
        // From here on the targets are static, so the next Build or Install replaces these
        // delegates, and until then they keep pointing at this set of screens.
        MenuShellHooks.openProfile = s.profile.OnProfileButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.Profile] = s.profile.OnProfileButtonClicked;
        // The cloud tutorial leads to settings, not straight to the cloud panel, since the
        // settings screen was given the cloud button's handler above.
        MenuTutorialManager.applyActions[(int)MenuTutorial.Cloud] = s.home.OnMainSettingsButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.StarterKit] = s.store.OnStarterKitButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.CashProm] = s.store.OnCashPromButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.GoldProm] = s.store.OnGoldPromButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.BikeProm] = s.store.OnBikePromButtonClicked;
        return s;
    }

    /// <summary>The currency bar along the top, updated every frame.</summary>
    public static (Label cash, Label gold) CurrencyBar(Transform root)
    {
        var bar = UIKit.Sprite(root, "panelCurrency", "panel", UITheme.PanelDark, 420, 56).At(380, 322);
        bar.type = SpriteType.Sliced;
        UIKit.Sprite(bar.transform, "imgCash", "coin", Color.white, 36, 36).At(-180, 0);
        // Left alignment pins the text's left edge, so a longer total grows to the right. Cash
        // starts at -155 and the gem sits at 50, which leaves under 205 units before they meet.
        // The text is empty until CurrencyBarView first updates.
        var cash = Menus2UI.Text(bar.transform, "lblTotalCash", "", 26, -155, 0, UITheme.Gold, bold: true, left: true);
        UIKit.Sprite(bar.transform, "imgGold", "gem", Color.white, 34, 34).At(50, 0);
        var gold = Menus2UI.Text(bar.transform, "lblTotalGold", "", 26, 75, 0, Color.white, bold: true, left: true);
        bar.gameObject.AddComponent<CurrencyBarView>().Bind(cash, gold);
        return (cash, gold);
    }

    private static UIRoot Preview(Action<Screens> open, bool paintShown = false, bool waitForStore = false)
    {
        Foundation.Localization.InstallInWidgetKit();
        // A screen opened on its own still buys and shows adverts through the local services.
        if (!IAPListener.instance.Alive())
        {
            // The listener's check also decides for the adverts object. Both are marked to survive
            // scene loads, so a later preview that finds the listener alive skips this whole block
            // and adds no duplicates.
            ServicesSetup.Install();
            var listener = new GameObject(nameof(IAPListener));
            listener.AddComponent<IAPListener>();
            EngineObject.DontDestroyOnLoad(listener);
            var ads = new GameObject(nameof(AdsManager));
            ads.AddComponent<AdsManager>();
            EngineObject.DontDestroyOnLoad(ads);
        }
        var root = UIRoot.Create("MenuRoot");
        Menus2UI.Backdrop(root.transform);
        var logo = Menus2UI.Text(root.transform, "lblLogo", "ROZ OVUDU", 40, -620, 322, Color.white, bold: true, left: true);
        logo.applyGradient = true;
        logo.gradientTop = UITheme.AccentLight;
        logo.gradientBottom = UITheme.Accent;
        var screens = Build(root.transform, paintShown);
        (screens.lblCash, screens.lblGold) = CurrencyBar(root.transform);
        var dim = Menus2UI.Dim(root.transform, "ModalBackground1", 50);
        // Replaces the depth of 50 passed just above, placing the layer over the backdrop at -100
        // and its glow at -99.
        dim.depth = -50;
        // Menus2UI.Dim returns a deactivated object, and ModalDimView needs an active one for its
        // Update to run. From then on the layer is hidden by zero alpha, not by deactivation.
        dim.gameObject.SetActive(true);
        dim.gameObject.AddComponent<ModalDimView>().dim = dim;
        MenuMessageManager.Create(root.transform, true);
        // Setting the opener's fields after AddComponent is early enough, because it reads them in
        // Update and not while being added.
        var opener = new GameObject("Opener").AddComponent<PreviewOpener>();
        opener.open = () => open(screens);
        opener.waitForStore = waitForStore;
        opener.gameObject.AddComponent<PreviewButtonBlock>();
        return root;
    }
}

/// <summary>Shows the cash and gold totals.</summary>
public sealed class CurrencyBarView : MonoBehaviour
{
    private Label? cash, gold;
    /// <summary>
    /// Starting at -1 makes a total of 0 differ on the first Update, so an empty purse shows its
    /// zero and not a blank label.
    /// </summary>
    private int shownCash = -1, shownGold = -1;

    public void Bind(Label c, Label g)
    {
        cash = c;
        gold = g;
    }

    protected override void Update()
    {
        // The shown value is stored only when a label exists, so updates before Bind lose nothing.
        // A total of 1500 is formatted once, then skipped each frame until it changes.
        if (PlayerStats.totalCash != shownCash && cash != null) cash.text = Utility.IntToStr(shownCash = PlayerStats.totalCash);
        if (PlayerStats.totalGold != shownGold && gold != null) gold.text = Utility.IntToStr(shownGold = PlayerStats.totalGold);
    }
}

/// <summary>The dim layer of a screen opened on its own, shown while any modal panel asks for one.</summary>
public sealed class ModalDimView : MonoBehaviour
{
    public Sprite? dim;

    protected override void Update()
    {
        if (dim == null) return;
        // The three modal levels share this one layer and do not add up: one open panel or three
        // give the same 0.55 alpha, switched at once without a fade.
        float target = MenuGlobals.isModalBackgroundLevel1Active || MenuGlobals.isModalBackgroundLevel2Active || MenuGlobals.isModalBackgroundLevel3Active ? 0.55f : 0f;
        dim.color = new Color(0, 0, 0, target);
        // The sprite covers the full screen even when transparent, so it must stop taking clicks
        // at alpha 0 or the buttons beneath would be unreachable.
        dim.raycastTarget = target > 0;
    }
}

/// <summary>
/// A screen opened on its own has no main manager to count the panel animations' button block down,
/// so its buttons would stay blocked after the first panel moved; this counts it down the same way.
/// </summary>
public sealed class PreviewButtonBlock : MonoBehaviour
{
    protected override void Update()
    {
        if (MenuGlobals.isButtonsReady) return;
        // Unscaled time keeps the countdown going when the time scale is zero. With 0.25 left and
        // frames of 0.1 seconds it goes 0.15, 0.05, -0.05, and the buttons return on the third
        // frame.
        MenuGlobals.animationTimer -= Time.unscaledDeltaTime;
        if (MenuGlobals.animationTimer < 0f) MenuGlobals.UnblockButtons();
    }
}

/// <summary>Opens a screen on the first frame, once the panels have taken their places.</summary>
public sealed class PreviewOpener : MonoBehaviour
{
    public Action? open;
    /// <summary>Waits for the purchase service too, for screens whose offers need its prices.</summary>
    public bool waitForStore;
    /// <summary>
    /// Counts updates until the screen opens, then holds -1 to mark the work as done.
    /// </summary>
    private int frames;

    protected override void Update()
    {
        if (frames < 0) return;
        // Without waiting, the first Update returns at 1 and the second opens at 2. With
        // waitForStore it holds on until the request succeeds or the count reaches 300, about five
        // seconds at 60 frames a second, so a store that does not answer delays the screen but
        // cannot keep it shut.
        if (++frames < 2 || (waitForStore && TPIAPManager.requestState != IAPRequestState.RequestSuccess && frames < 300)) return;
        // Marked done before the action runs, so an exception inside open does not cause another
        // attempt on the next frame.
        frames = -1;
        MenuGlobals.UnblockButtons();
        open?.Invoke();
    }
}

/// <summary>Puts these screens into the menu scene the shell builds, and answers the shell's calls by name.</summary>
public static class Menus2InMenuScene
{
    public const string PanelName = "menus2";

    public static void Register() => MenuScene.RegisterPanel(100, PanelName, Install);

    private static void Install(MenuSceneContext ctx)
    {
        Menus2Panels.RegisterHooks();
        // Follows the same order as Build for the same reasons: cloud before settings, and home
        // after store and settings. A screen added to one usually belongs in the other too.
        var s = new Menus2Panels.Screens { popup = PopupIAPManager.Instance };

        // Customisation inside the garage's own side panels, painting the 3D bikes on their stands.
        var paint = PaintScreen.InstallInGarage(ctx);
        var paintHolder = paint.gameObject;
        s.paint = paint;

        s.store = StoreScreen.Build(ctx.layer1, () => s.home.OnStoreCloseButtonClicked());
        s.cloud = CloudScreen.Build(ctx.layer2);
        s.settings = SettingsScreen.Build(ctx.layer1, () => s.home.OnSettingsCloseButtonClicked(), s.cloud.OnSettingsCloudButtonClicked, ctx.layer2, ctx.layer3);
        s.freeCash = FreeCashScreen.Build(ctx.layer1);
        s.profile = MenuProfileManager.Build(ctx.layer1);
        s.home = MenuHomePanels.Build(ctx.layer1, SettingsScreen.panelSettingsTweener, StoreScreen.panelStoreTweener);
        s.home.Callibrate_Popup = s.settings.Callibrate_Popup;
        s.tutorial = MenuTutorialManager.Build(ctx.layer3, new Dictionary<MenuTutorial, Transform>());
        // An existing box is reused, even an inactive one, so that the links below and the scene
        // share a single message box.
        var box = Menus2UI.Find<MenuMessageManager>() ?? MenuMessageManager.Create(ctx.layer3, true);
        paintHolder.AddComponent<TakeScreenshot>();
        Link(ctx, s, box);
    }

    /// <summary>
    /// Must run after all screens are built: most handlers here are bound directly to their screen,
    /// and binding to a null one throws.
    /// </summary>
    private static void Link(MenuSceneContext ctx, Menus2Panels.Screens s, MenuMessageManager box)
    {
        MenuLinks.cashShortfall = s.popup.HandleCashPopup;
        MenuLinks.unlockCashShortfall = s.popup.HandleUnlockCashPopup;
        // Only the exact text "ApplyPaint" selects the paint box; any other kind, null included,
        // falls back to the Info type.
        MenuLinks.showMessage = (kind, message, ok, hasOk, hasClose) =>
            box.Show(kind == "ApplyPaint" ? MessageBoxType.ApplyPaint : MessageBoxType.Info, message, ok, hasOk, hasClose, MessageBoxImage.None, "");
        MenuLinks.messageBoxActive = box.IsActive;
        MenuLinks.messageBoxCanBeClosed = box.CanBeClosed;
        MenuLinks.messageBoxClose = box.OnCloseButtonClicked;
        MenuLinks.unlockThumbnail = MenuThumbnailManager.UnlockThumbnailIfPresent;
        // The argument is ignored, so each requested page opens the store in the same way as its
        // main button.
        MenuLinks.openShopPage = _ => s.home.OnMainStoreButtonClicked();
        GarageHooks.openShopPage = MenuLinks.OpenShopPage;
        // Only while this menu scene lives: a ride that finds the store not ready must get nothing.
        PopupIAPManager.openInAppCanvas = () =>
        {
            // The static hook keeps s reachable after the scene has gone, and a destroyed home is
            // still a non-null reference, hence Alive() in place of a null check.
            if (s.home.Alive()) MenuLinks.OpenShopPage(0);
        };
        MenuShellHooks.afterDailyBonusClaimBoxColor = ctx.menu.AfterDailyBonusClaimBoxColor;

        // The strings are lookup keys, and the compiler does not check them. Their prefix need not
        // be the class that answers: MenuManager names go to home or profile, MenuGarageManager
        // names to paint. Renaming a method here must leave its key alone.
        MenuLinks.Set("MenuManager.OnSettingsButtonClicked", s.home.OnMainSettingsButtonClicked);
        MenuLinks.Set("MenuManager.OnStoreButtonClicked", s.home.OnMainStoreButtonClicked);
        MenuLinks.Set("MenuManager.OnSocialButtonClicked", s.home.OnMainSocialButtonClicked);
        MenuLinks.Set("MenuManager.OnMoreGamesButtonClicked", s.home.OnMainMoreGamesButtonClicked);
        MenuLinks.Set("MenuManager.OpenExitPanel", s.home.OpenExitPanel);
        MenuLinks.Set("MenuManager.OnExitPanelNoClicked", s.home.OnExitPanelNoClicked);
        MenuLinks.Set("MenuManager.OnSettingsCloseButtonClicked", s.home.OnSettingsCloseButtonClicked);
        MenuLinks.Set("MenuManager.OnStoreCloseButtonClicked", s.home.OnStoreCloseButtonClicked);
        MenuLinks.Set("MenuManager.OnSocialCloseButtonClicked", s.home.OnSocialCloseButtonClicked);
        MenuLinks.Set("MenuManager.OnProfileCloseClicked", s.profile.OnProfileCloseClicked);
        MenuLinks.Set("MenuManager.StartScreenTutorialTrigger", s.profile.TriggerTutorial);
        MenuLinks.Set("MenuGarageManager.ExitPaintPreview", s.paint.ExitPaintPreview);
        MenuLinks.Set("MenuGarageManager.PlaceColourPickerThumb", s.paint.OnGaragePaintClicked);
        MenuLinks.Set("MenuGarageManager.RefreshGloves", s.paint.RefreshGloves);
        MenuLinks.Set("MenuGarageManager.ResetDecalSlots", s.paint.ResetDecals);
        // Looked up at call time because this code does not build the thumbnail manager; where
        // none is found the call does nothing.
        MenuLinks.Set("MenuThumbnailManager.ScrollThumbnailsToSelectedMotor", () => Menus2UI.Find<MenuThumbnailManager>()?.ScrollThumbnailsToSelectedMotor());
        MenuLinks.Set("MenuFreeCashManager.CheckForInternet", s.freeCash.CheckForInternet);
        MenuLinks.Set("MenuFreeCashManager.UpdateRateMeButton", s.freeCash.UpdateRateMeButton);
        MenuLinks.Set("MenuFreeCashManager.OnRateMeCloseClicked", s.freeCash.OnRateMeCloseClicked);
        MenuLinks.Set("MenuFreeCashManager.OnDailyBonusCloseClicked", s.freeCash.OnDailyBonusCloseClicked);
        MenuLinks.Set("MenuFreeCashManager.OnFreeCashPanelCloseClicked", s.freeCash.OnFreeCashPanelCloseClicked);
        MenuLinks.Set("MenuCloudManager.OnCloudCloseClicked", s.cloud.OnCloudCloseClicked);
        MenuLinks.Set("MenuCloudManager.OnCloudInfoCloseClicked", s.cloud.OnCloudInfoCloseClicked);
        MenuLinks.Set("MenuSettingsManager.OnAdvancedPanelCloseButtonClicked", s.settings.OnAdvancedPanelCloseButtonClicked);
        MenuLinks.Set("MenuSettingsManager.OnControlsPanelCloseButtonClicked", s.settings.OnControlsPanelCloseButtonClicked);
        MenuLinks.Set("MenuSettingsManager.OnCalibrationPanelCloseButtonClicked", s.settings.OnCalibrationPanelCloseButtonClicked);
        // Each word forms three keys and an enum name. "CashProm" gives ShowTutorialCashProm,
        // CloseTutorialCashProm and OnCashPromCloseClicked, and Enum.Parse throws if MenuTutorial
        // has no member spelt that way.
        foreach (var kind in new[] { "StarterKit", "CashProm", "GoldProm", "BikeProm" })
        {
            var t = Enum.Parse<MenuTutorial>(kind);
            MenuLinks.Set("MenuTutorialManager.ShowTutorial" + kind, () => s.tutorial.Show(t));
            MenuLinks.Set("MenuTutorialManager.CloseTutorial" + kind, () => s.tutorial.Close(t));
            // BikeProm is served by the default arm, so a fifth word in the array would get the
            // bike close handler unless it has its own arm.
            MenuLinks.Set("MenuStoreManager.On" + kind + "CloseClicked", kind switch
            {
                "StarterKit" => s.store.OnStarterKitCloseClicked,
                "CashProm" => s.store.OnCashPromCloseClicked,
                "GoldProm" => s.store.OnGoldPromCloseClicked,
                _ => s.store.OnBikePromCloseClicked,
            });
        }
        // The four campaign queries are static, while the four button queries below are bound to
        // this scene's store.
        MenuLinks.SetQuery("MenuStoreManager.HasStarterKitCampaign", MenuStoreManager.HasStarterKitCampaign);
        MenuLinks.SetQuery("MenuStoreManager.HasCashPromCampaign", MenuStoreManager.HasCashPromCampaign);
        MenuLinks.SetQuery("MenuStoreManager.HasGoldPromCampaign", MenuStoreManager.HasGoldPromCampaign);
        MenuLinks.SetQuery("MenuStoreManager.HasBikePromCampaign", MenuStoreManager.HasBikePromCampaign);
        MenuLinks.SetQuery("MenuStoreManager.IsStarterKitButtonInside", s.store.IsStarterKitButtonInside);
        MenuLinks.SetQuery("MenuStoreManager.IsCashPromButtonInside", s.store.IsCashPromButtonInside);
        MenuLinks.SetQuery("MenuStoreManager.IsGoldPromButtonInside", s.store.IsGoldPromButtonInside);
        MenuLinks.SetQuery("MenuStoreManager.IsBikePromButtonInside", s.store.IsBikePromButtonInside);
        // These tutorials need only a show and close pair. The key takes the enum member's name,
        // as in ShowTutorialCareer, so renaming a member changes its key.
        foreach (var t in new[] { MenuTutorial.PowerUpgradeOnMission, MenuTutorial.ImpossibleMission, MenuTutorial.Career, MenuTutorial.Profile, MenuTutorial.Cloud })
        {
            var tt = t;
            MenuLinks.Set("MenuTutorialManager.ShowTutorial" + t, () => s.tutorial.Show(tt));
            MenuLinks.Set("MenuTutorialManager.CloseTutorial" + t, () => s.tutorial.Close(tt));
        }
        // The first six entries repeat those in Build, so change both together.
        MenuTutorialManager.applyActions[(int)MenuTutorial.Profile] = s.profile.OnProfileButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.Cloud] = s.home.OnMainSettingsButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.StarterKit] = s.store.OnStarterKitButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.CashProm] = s.store.OnCashPromButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.GoldProm] = s.store.OnGoldPromButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.BikeProm] = s.store.OnBikePromButtonClicked;
        // This action and the career one come from the scene context, which Build does not have,
        // so Build leaves those two slots untouched.
        MenuTutorialManager.applyActions[(int)MenuTutorial.PowerUpgradeOnMission] = ctx.garage.OnGarageUpgradePowerClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.Career] = ctx.career.OnCareerHelpButtonClicked;
    }
}
