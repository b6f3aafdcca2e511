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
        public Label lblCash = null!, lblGold = null!;
    }

    public const string StoreScene = "menus.store", SettingsScene = "menus.settings", PaintScene = "menus.paint", FreeCashScene = "menus.freecash",
        CloudScene = "menus.cloud", ProfileScene = "menus.profile";

    /// <summary>The message box and retry hooks that also serve a ride scene (its continue and skip shortfalls).</summary>
    public static void RegisterHooks()
    {
        PopupIAPManager.RegisterBoxHooks();
        MenuGaragePaintManager.RegisterHooks();
    }

    public static void RegisterScenes()
    {
        RegisterHooks();
        SceneManager.Register(StoreScene, _ => Preview(s => s.home.OnMainStoreButtonClicked()));
        SceneManager.Register(SettingsScene, _ => Preview(s => s.home.OnMainSettingsButtonClicked()));
        SceneManager.Register(PaintScene, _ => Preview(s =>
        {
            MenuGlobals.isPaintActive = true;
            s.paint.gameObject.SetActive(true);
            s.paint.OnGaragePaintClicked();
            // A colour picked and a decal browsed, as a player trying a new look sees them.
            MyColorPickerForUI.Instance?.SetThumbPosition(-60, -60, 0);
            s.paint.OnDecal1RightClicked();
            MenuGlobals.UnblockButtons();
            s.paint.OnDecal2RightClicked();
            MenuGlobals.UnblockButtons();
            s.paint.OnDecal2RightClicked();
        }, paintShown: true));
        SceneManager.Register(FreeCashScene, _ => Preview(s => s.freeCash.OnFreeCashButtonClicked()));
        SceneManager.Register(CloudScene, _ => Preview(s => s.cloud.ActivateCloudPanel(MenuCloudManager.DefaultSaveName)));
        SceneManager.Register(ProfileScene, _ => Preview(s => s.profile.OnProfileButtonClicked()));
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
        s.store = StoreScreen.Build(root, () => s.home.OnStoreCloseButtonClicked());
        s.cloud = CloudScreen.Build(root);
        s.settings = SettingsScreen.Build(root, () => s.home.OnSettingsCloseButtonClicked(), s.cloud.OnSettingsCloudButtonClicked);
        s.freeCash = FreeCashScreen.Build(root);
        s.profile = MenuProfileManager.Build(root);
        s.home = MenuHomePanels.Build(root, SettingsScreen.panelSettingsTweener, StoreScreen.panelStoreTweener);
        s.home.Callibrate_Popup = s.settings.Callibrate_Popup;
        s.tutorial = MenuTutorialManager.Build(root, new Dictionary<MenuTutorial, Transform>());
        MenuShellHooks.openProfile = s.profile.OnProfileButtonClicked;
        MenuTutorialManager.applyActions[(int)MenuTutorial.Profile] = s.profile.OnProfileButtonClicked;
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
        var cash = Menus2UI.Text(bar.transform, "lblTotalCash", "", 26, -155, 0, UITheme.Gold, bold: true, left: true);
        UIKit.Sprite(bar.transform, "imgGold", "gem", Color.white, 34, 34).At(50, 0);
        var gold = Menus2UI.Text(bar.transform, "lblTotalGold", "", 26, 75, 0, Color.white, bold: true, left: true);
        bar.gameObject.AddComponent<CurrencyBarView>().Bind(cash, gold);
        return (cash, gold);
    }

    private static UIRoot Preview(Action<Screens> open, bool paintShown = false)
    {
        Foundation.Localization.InstallInWidgetKit();
        // A screen opened on its own still buys and shows adverts through the local services.
        if (!IAPListener.instance.Alive())
        {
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
        dim.depth = -50;
        dim.gameObject.SetActive(true);
        dim.gameObject.AddComponent<ModalDimView>().dim = dim;
        MenuMessageManager.Create(root.transform, true);
        var opener = new GameObject("Opener").AddComponent<PreviewOpener>();
        opener.open = () => open(screens);
        return root;
    }
}

/// <summary>Shows the cash and gold totals.</summary>
public sealed class CurrencyBarView : MonoBehaviour
{
    private Label? cash, gold;
    private int shownCash = -1, shownGold = -1;

    public void Bind(Label c, Label g)
    {
        cash = c;
        gold = g;
    }

    protected override void Update()
    {
        if (PlayerStats.totalCash != shownCash && cash != null) cash.text = Utility.IntToStr(shownCash = PlayerStats.totalCash);
        if (PlayerStats.totalGold != shownGold && gold != null) gold.text = Utility.IntToStr(shownGold = PlayerStats.totalGold);
    }
}

/// <summary>The first modal dim layer, shown while a first-level panel asks for it.</summary>
public sealed class ModalDimView : MonoBehaviour
{
    public Sprite? dim;

    protected override void Update()
    {
        if (dim == null) return;
        float target = MenuGlobals.isModalBackgroundLevel1Active || MenuGlobals.isModalBackgroundLevel2Active ? 0.55f : 0f;
        dim.color = new Color(0, 0, 0, target);
        dim.raycastTarget = target > 0;
    }
}

/// <summary>Opens a screen on the first frame, once the panels have taken their places.</summary>
public sealed class PreviewOpener : MonoBehaviour
{
    public Action? open;
    private int frames;

    protected override void Update()
    {
        if (++frames != 2) return;
        MenuGlobals.UnblockButtons();
        open?.Invoke();
    }
}
