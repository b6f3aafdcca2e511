using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// The home screen's modal panels: settings, store, social (games sign-in), exit, the weekly and
/// daily rankings, and the games sign-in event handlers.
/// </summary>
public sealed class MenuHomePanels : SingleBehaviour<MenuHomePanels>
{
    public MenuItemTweener? panelSettingsTweener, panelStoreTweener, panelGooglePlayTweener, panelExitTopTweener, panelExitBottomTweener;
    public GameObject? Callibrate_Popup, DailyRankingPanel, LeaderBoardPanel, HomePanel, Tour_Panel;
    public GameObject? btnSignIn, btnSignOut;
    public Label? lblAvatarName, lblSocial;

    /// <summary>Opens the maker's page and the games-services app page; addresses of this desktop build.</summary>
    public const string DeveloperPage = "https://store.rozovudu.example/developer";
    public const string GamesServicesAppPage = "https://store.rozovudu.example/app/games-services";

    /// <summary>Closes an open garage before a panel opens (the garage sets it).</summary>
    public static Action? closeGarage;

    private bool subscribed;

    protected override void Awake()
    {
        TPGameServicesManager.gpgsAuthSuccess += OnGPGSAuthSuccess;
        TPGameServicesManager.gpgsAuthFail += OnGPGSAuthFail;
        TPGameServicesManager.avatarInfoChanged += OnAvatarInfoChanged;
        subscribed = true;
        MessageBoxHooks.gamesServicesInspect = () => Instance.OnGooglePlayGameServicesInspectClicked();
        MenuShellHooks.openSettings = OnMainSettingsButtonClicked;
        MenuSettingsManager.onChangeLanguage = OnChangeLanguage;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        TPGameServicesManager.gpgsAuthSuccess -= OnGPGSAuthSuccess;
        TPGameServicesManager.gpgsAuthFail -= OnGPGSAuthFail;
        TPGameServicesManager.avatarInfoChanged -= OnAvatarInfoChanged;
        subscribed = false;
    }

    public void OnMainSettingsButtonClicked()
    {
        Menus2UI.SetShown(panelSettingsTweener?.gameObject, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        if (MenuGlobals.isGarageActive) closeGarage?.Invoke();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        panelSettingsTweener?.MoveIn(0, true, true);
        MenuGlobals.isSettingsActive = true;
        Menus2UI.Find<MenuSettingsManager>()?.RefreshComboTexts();
    }

    public void OnSettingsCloseButtonClicked()
    {
        Menus2UI.SetShown(Callibrate_Popup, false);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        SaveManager.SaveSettings();
        SaveManager.SaveLanguage();
        SaveManager.SaveAllGameData();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelSettingsTweener?.MoveOut(0, false);
        MenuGlobals.isSettingsActive = false;
    }

    public void OnMainStoreButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        Menus2UI.Find<MenuStoreManager>()?.Initialize();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        panelStoreTweener?.MoveIn(0, true, true);
        MenuGlobals.isStoreActive = true;
    }

    public void OnStoreCloseButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelStoreTweener?.MoveOut(0, false);
        MenuGlobals.isStoreActive = false;
    }

    public void OnMainSocialButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        if (MenuGlobals.isGarageActive) closeGarage?.Invoke();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        ShowSignIn(!TPGameServicesManager.IsGameServiceAvailable() || TPGameServicesManager.isAvatarGuest);
        panelGooglePlayTweener?.MoveIn(0, true, true);
        MenuGlobals.isSocialActive = true;
    }

    public void OnSocialCloseButtonClicked()
    {
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelGooglePlayTweener?.MoveOut(0, false);
        MenuGlobals.isSocialActive = false;
    }

    private void ShowSignIn(bool signIn)
    {
        Menus2UI.SetShown(btnSignIn, signIn);
        Menus2UI.SetShown(btnSignOut, !signIn);
    }

    public void OpenExitPanel()
    {
        if (!MenuGlobals.isButtonsReady) return;
        StartCoroutine(OpenExit());
    }

    private System.Collections.IEnumerator OpenExit()
    {
        MenuGlobals.isModalBackgroundLevel1Active = true;
        MenuGlobals.isExitPanelActive = true;
        panelExitTopTweener?.MoveIn(0, true, true);
        yield return new WaitForSeconds(0.3f);
        MenuGlobals.BlockButtons();
        panelExitBottomTweener?.MoveIn(0, true, true);
        SaveManager.SaveStarterKitTime();
        SaveManager.SaveCashPromTime();
        SaveManager.SaveGoldPromTime();
        SaveManager.SaveBikePromTime();
    }

    public void OnExitPanelYesClicked() => Application.Quit();

    public void OnExitPanelNoClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        MenuGlobals.isExitPanelActive = false;
        panelExitTopTweener?.MoveOut(0, false);
        panelExitBottomTweener?.MoveOut(0, false);
    }

    public void OnMainMoreGamesButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.BlockButtons();
        MenuShellHooks.openUrl(DeveloperPage);
    }

    public void DailyRankingBtn() => Menus2UI.SetShown(DailyRankingPanel, true);
    public void DailyRankingCloseBtn() => Menus2UI.SetShown(DailyRankingPanel, false);
    public void LeaderBoardBtn() => Menus2UI.SetShown(LeaderBoardPanel, true);
    public void LeaderBoardCloseBtn() => Menus2UI.SetShown(LeaderBoardPanel, false);
    public void OnDailyRewardtoggled(bool isShowing) => Menus2UI.SetShown(HomePanel, !isShowing);

    public void OnChangeLanguage()
    {
        if (TPGameServicesManager.isAvatarGuest)
        {
            TPGameServicesManager.avatarName = LanguageHelper.GetGuestText();
            if (lblAvatarName.Alive()) lblAvatarName!.text = TPGameServicesManager.avatarName;
        }
        if (lblSocial.Alive()) lblSocial!.text = LanguageHelper.GetGooglePlayText();
    }

    // ---- games sign-in ----

    public void OnGooglePlaySignInClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.showGooglePlayServicesPopup = true;
        MenuGlobals.BlockButtons();
        PlayerStats.tryToConnectGPGSAtStart = true;
        SaveManager.SavePlayerActions();
        TPGameServicesManager.AuthenticateGooglePlay();
    }

    public void OnGooglePlaySignOutClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.showGooglePlayServicesPopup = false;
        MenuGlobals.BlockButtons();
        PlayerStats.tryToConnectGPGSAtStart = false;
        SaveManager.SavePlayerActions();
        TPGameServicesManager.SignOutGooglePlay();
        ShowSignIn(true);
    }

    public void OnGPGSAuthSuccess()
    {
        PlayerStats.tryToConnectGPGSAtStart = true;
        SaveManager.SavePlayerActions();
        ShowSignIn(false);
        MenuGlobals.showGooglePlayServicesPopup = false;
    }

    public void OnGPGSAuthFail(string reason)
    {
        PlayerStats.tryToConnectGPGSAtStart = false;
        SaveManager.SavePlayerActions();
        ShowSignIn(true);
        var box = Menus2UI.Find<MenuMessageManager>();
        if (MenuGlobals.showGooglePlayServicesPopup)
        {
            box?.Show(MessageBoxType.GPGS, LanguageHelper.GetMessage_GGS_ErrorText(), LanguageHelper.GetInspectText(), true, true, MessageBoxImage.None, "");
            MenuGlobals.showGooglePlayServicesPopup = false;
        }
        else if ((reason ?? "").Trim().ToLowerInvariant().Contains("cancel", StringComparison.Ordinal))
            box?.Show(MessageBoxType.Info, LanguageHelper.GetMessage_GGS_Error_ShortText(), LanguageHelper.GetOkText(), true, false, MessageBoxImage.None, "");
    }

    public void OnGooglePlayGameServicesInspectClicked() => MenuShellHooks.openUrl(GamesServicesAppPage);

    public void OnAvatarInfoChanged()
    {
        if (lblAvatarName.Alive()) lblAvatarName!.text = TPGameServicesManager.avatarName;
    }

    public void OnGooglePlayLeaderboardsClicked()
    {
        Menus2UI.SetShown(Tour_Panel, false);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        TPGameServicesManager.ShowLeaderboards(true);
    }

    public void OnGooglePlayAchievementsClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        TPGameServicesManager.ShowAchievements();
    }

    /// <summary>Builds the social, exit and ranking panels; the settings and store panels come from their own screens.</summary>
    public static MenuHomePanels Build(Transform root, MenuItemTweener? settings, MenuItemTweener? store)
    {
        var holder = new GameObject("MenuHomePanels");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var m = holder.AddComponent<MenuHomePanels>();
        m.panelSettingsTweener = settings;
        m.panelStoreTweener = store;

        m.panelGooglePlayTweener = Menus2UI.Modal(root, "panelSocial", "Social", 640, 380, out var social, m.OnSocialCloseButtonClicked, "btnSocialClose");
        m.lblAvatarName = Menus2UI.Text(social.transform, "lblAvatarName", TPGameServicesManager.avatarName, 28, 0, 80, Color.white, bold: true);
        m.btnSignIn = UIKit.Button(social.transform, "btnSignIn", "", 280, 64, m.OnGooglePlaySignInClicked, UITheme.Teal).At(0, -20).gameObject;
        m.btnSignIn.GetComponentInChildren<Label>(true)!.key = "SignIn";
        m.btnSignOut = UIKit.Button(social.transform, "btnSignOut", "", 280, 64, m.OnGooglePlaySignOutClicked, UITheme.PanelLight).At(0, -20).gameObject;
        m.btnSignOut.GetComponentInChildren<Label>(true)!.key = "SignOut";
        var lb = UIKit.Button(social.transform, "btnLeaderboards", "", 260, 54, m.OnGooglePlayLeaderboardsClicked, UITheme.PanelLight).At(-140, -110);
        lb.GetComponentInChildren<Label>(true)!.key = "Leaderboards";
        var ach = UIKit.Button(social.transform, "btnAchievements", "", 260, 54, m.OnGooglePlayAchievementsClicked, UITheme.PanelLight).At(140, -110);
        ach.GetComponentInChildren<Label>(true)!.key = "Achievements";

        m.panelExitTopTweener = Menus2UI.Modal(root, "panelExitTop", "Quit", 600, 180, out var top);
        Menus2UI.Keyed(top.transform, "lblExitQuestion", "MessageQuit", 26, 0, -10, Color.white);
        m.panelExitTopTweener.transform.localPosition = new Vector3(0, 110, 0);
        m.panelExitBottomTweener = Menus2UI.Modal(root, "panelExitBottom", "Quit", 600, 150, out var bottom);
        // The answer card sits right under the question as one dialog: a second "Quit" header over the
        // buttons read as a second dialog and ran into them.
        m.panelExitBottomTweener.transform.localPosition = new Vector3(0, -70, 0);
        bottom.transform.Find("Header")?.gameObject.SetActive(false);
        var yes = UIKit.Button(bottom.transform, "btnExitYes", "", 200, 60, m.OnExitPanelYesClicked).At(-120, 0);
        yes.GetComponentInChildren<Label>(true)!.key = "Yes";
        var no = UIKit.Button(bottom.transform, "btnExitNo", "", 200, 60, m.OnExitPanelNoClicked, UITheme.PanelLight).At(120, 0);
        no.GetComponentInChildren<Label>(true)!.key = "No";

        m.LeaderBoardPanel = RankingPanel(root, "LeaderBoardPanel", "WeeklyRanking", m.LeaderBoardCloseBtn, out var weekly);
        m.DailyRankingPanel = RankingPanel(root, "DailyRankingPanel", "DailyRanking", m.DailyRankingCloseBtn, out var daily);
        if (LeaderBoardManager.instance == null)
        {
            var lbm = holder.AddComponent<LeaderBoardManager>();
            lbm.leaderBoardParent = weekly;
            lbm.dailyLeaderBoardParent = daily;
        }
        holder.SetActive(true);
        return m;
    }

    private static GameObject RankingPanel(Transform root, string name, string key, Action close, out Transform rows)
    {
        var card = UIKit.Card(root, name, 620, 600, UITheme.PanelDark);
        Menus2UI.Keyed(card.transform, "lblTitle", key, 32, 0, 260, UITheme.AccentLight, bold: true);
        UIKit.IconButton(card.transform, "btn" + name + "Close", "cross", 56, UITheme.PanelLight, close).At(280, 270);
        var list = new GameObject("Rows");
        list.transform.SetParent(card.transform, false);
        list.transform.localPosition = new Vector3(0, 200, 0);
        rows = list.transform;
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
