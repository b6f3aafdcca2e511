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
    /// <summary>The social panel's avatar name and picture, and the line that says how the player is signed in.</summary>
    public Label? lblAvatarName, lblSocial, lblSignInState;
    public Sprite? imgAvatar;
    public RankingBoardView? weeklyBoard, dailyBoard;
    public GameObject? renameScreen;
    public PlayerDataHandler? nameHandler;
    public InputField? renameField;
    public MenuShareScreen? shareScreen;

    /// <summary>Opens the maker's page and the games-services app page; addresses of this desktop build.</summary>
    public const string DeveloperPage = "https://store.rozovudu.example/developer";
    public const string GamesServicesAppPage = "https://store.rozovudu.example/app/games-services";

    public static readonly Color GuestAvatarColor = UITheme.PanelLight;
    public static readonly Color SignedInAvatarColor = UITheme.Teal;

    private bool subscribed;
    private Texture2D? avatarPicture;

    /// <summary>The menu shell of the scene being built or run; none when a panel is opened on its own.</summary>
    internal static MenuManager? Shell
    {
        get
        {
            if (MenuManager.instance.Alive()) return MenuManager.instance;
            // While the scene is being built the shell has not woken yet; the scene's context knows it.
            var building = MenuScene.Current?.menu;
            return building.Alive() ? building : null;
        }
    }

    protected override void Awake()
    {
        Subscribe();
        MessageBoxHooks.gamesServicesInspect = () => Instance.OnGooglePlayGameServicesInspectClicked();
        MenuShellHooks.openSettings = OnMainSettingsButtonClicked;
        MenuSettingsManager.onChangeLanguage = OnChangeLanguage;
        MenuShellHooks.setHomePanelShown = shown => OnDailyRewardtoggled(!shown);
    }

    protected override void Start()
    {
        // The shell clears the games-services events and puts its own avatar refresh on them when the menu
        // starts; these handlers do all of its work and the sign-in states besides, so they take the events
        // over: one set of handlers, one error box.
        var shell = Shell;
        if (shell != null)
        {
            TPGameServicesManager.gpgsAuthSuccess -= shell.OnGPGSAuthSuccess;
            TPGameServicesManager.gpgsAuthFail -= shell.OnGPGSAuthFail;
            TPGameServicesManager.avatarInfoChanged -= shell.OnAvatarInfoChanged;
        }
        Subscribe();
        OnAvatarInfoChanged();
    }

    private void Subscribe()
    {
        Unsubscribe();
        TPGameServicesManager.gpgsAuthSuccess += OnGPGSAuthSuccess;
        TPGameServicesManager.gpgsAuthFail += OnGPGSAuthFail;
        TPGameServicesManager.avatarInfoChanged += OnAvatarInfoChanged;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        TPGameServicesManager.gpgsAuthSuccess -= OnGPGSAuthSuccess;
        TPGameServicesManager.gpgsAuthFail -= OnGPGSAuthFail;
        TPGameServicesManager.avatarInfoChanged -= OnAvatarInfoChanged;
        subscribed = false;
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Closes the garage when a home panel opens over it.</summary>
    private static void CloseOpenGarage()
    {
        if (MenuGlobals.isGarageActive) Shell?.CloseGarage();
    }

    public void OnMainSettingsButtonClicked()
    {
        Menus2UI.SetShown(panelSettingsTweener?.gameObject, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        CloseOpenGarage();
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

    /// <summary>The settings panel's rename: the rename popup over the menu, the settings saved and closed (no ready test).</summary>
    public void OnRenamePanelOn()
    {
        RenameScreen.Open(nameHandler, renameField);
        Menus2UI.Click();
        SaveManager.SaveSettings();
        SaveManager.SaveLanguage();
        SaveManager.SaveAllGameData();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelSettingsTweener?.MoveOut(0, false);
        MenuGlobals.isSettingsActive = false;
    }

    /// <summary>The boards' own way to the rename popup: over the board, which stays open behind it.</summary>
    public void OnRenameClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        RenameScreen.Open(nameHandler, renameField);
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
        CloseOpenGarage();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        ShowSignIn(ShouldOfferSignIn());
        OnAvatarInfoChanged();
        panelGooglePlayTweener?.MoveIn(0, true, true);
        MenuGlobals.isSocialActive = true;
    }

    /// <summary>
    /// The service counts as always available, which alone would offer only the sign-out; a guest is not
    /// signed in to anything, so a guest gets the sign-in button.
    /// </summary>
    public static bool ShouldOfferSignIn() => !TPGameServicesManager.IsGameServiceAvailable() || TPGameServicesManager.isAvatarGuest;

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

    /// <summary>The sign-in line of the social panel: asked and waiting, signed in under a name, or a guest.</summary>
    public static string SignInStateText()
    {
        if (MenuGlobals.showGooglePlayServicesPopup) return LanguageHelper.GetTextFromKey("SigningIn");
        if (TPGameServicesManager.isAvatarGuest) return LanguageHelper.GetTextFromKey("PlayingAsGuest");
        return LanguageHelper.GetTextFromKey("SignedInAs").Replace("%1", TPGameServicesManager.avatarName, StringComparison.Ordinal);
    }

    protected override void Update()
    {
        if (!lblSignInState.Alive() || !lblSignInState!.gameObject.activeInHierarchy) return;
        string t = SignInStateText();
        if (lblSignInState.text != t) lblSignInState.text = t;
    }

    public void OpenExitPanel()
    {
        // The back key reaches here when no shell panel is open; a popup of these panels is closed first.
        if (CloseTopPopup()) return;
        if (!MenuGlobals.isButtonsReady) return;
        StartCoroutine(OpenExit());
    }

    /// <summary>Closes the topmost of the rename popup and the boards; false when none is open.</summary>
    public bool CloseTopPopup()
    {
        if (renameScreen.Alive() && renameScreen!.activeSelf)
        {
            nameHandler?.CloseBtnClick();
            return true;
        }
        if (DailyRankingPanel.Alive() && DailyRankingPanel!.activeSelf)
        {
            DailyRankingCloseBtn();
            return true;
        }
        if (LeaderBoardPanel.Alive() && LeaderBoardPanel!.activeSelf)
        {
            LeaderBoardCloseBtn();
            return true;
        }
        return false;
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
        // The page opens outside the game (or not at all without a browser): say where it went.
        NativeDialog? told = null;
        told = NativeDialog.Show(Localization.Get("MoreGamesTitle"), Localization.Get("MoreGamesOpening") + "\n" + DeveloperPage, Localization.Get("MoreGamesOk"), () =>
        {
            if (told.Alive()) EngineObject.Destroy(told!.gameObject);
        });
        BackKey.While(told.gameObject, () => EngineObject.Destroy(told.gameObject));
    }

    public void DailyRankingBtn() => Menus2UI.SetShown(DailyRankingPanel, true);
    public void DailyRankingCloseBtn() => Menus2UI.SetShown(DailyRankingPanel, false);
    public void LeaderBoardBtn() => Menus2UI.SetShown(LeaderBoardPanel, true);
    public void LeaderBoardCloseBtn() => Menus2UI.SetShown(LeaderBoardPanel, false);
    public void OnDailyRewardtoggled(bool isShowing) => Menus2UI.SetShown(HomePanel, !isShowing);

    public void OnChangeLanguage()
    {
        var shell = Shell;
        if (shell != null && shell.lblPlay.Alive()) shell.lblPlay!.text = LanguageHelper.GetNextText();
        if (TPGameServicesManager.isAvatarGuest)
        {
            TPGameServicesManager.avatarName = LanguageHelper.GetGuestText();
            ShowAvatarName();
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

    /// <summary>The avatar's name and picture, here and on the menu's top bar: the player's picture, or the guest picture.</summary>
    public void OnAvatarInfoChanged()
    {
        ShowAvatarName();
        var picture = AvatarPicture();
        ShowAvatarPicture(imgAvatar, picture);
        var shell = Shell;
        if (shell != null) ShowAvatarPicture(shell.imgAvatar, picture);
    }

    private void ShowAvatarName()
    {
        // Names come from outside the game: plain text, never markup.
        foreach (var l in new[] { lblAvatarName, Shell?.lblAvatarName })
        {
            if (!l.Alive()) continue;
            l!.richText = false;
            // A guest's name is the table's guest text, so it follows the language too.
            l.text = TPGameServicesManager.isAvatarGuest ? LanguageHelper.GetGuestText() : TPGameServicesManager.avatarName;
        }
    }

    /// <summary>The player's picture as a texture, or null for the guest picture (also when the bytes do not decode).</summary>
    private Texture2D? AvatarPicture()
    {
        var bytes = TPGameServicesManager.avatarTexture;
        if (bytes == null) return null;
        avatarPicture ??= new Texture2D(1, 1);
        return avatarPicture.LoadImage(bytes) ? avatarPicture : null;
    }

    private static void ShowAvatarPicture(Sprite? image, Texture2D? picture)
    {
        if (!image.Alive()) return;
        image!.texture = picture;
        image.color = picture != null ? Color.white : TPGameServicesManager.isAvatarGuest ? GuestAvatarColor : SignedInAvatarColor;
        // The guest picture is the circle with its star; a real picture replaces both.
        var star = image.transform.childCount > 0 ? image.transform.GetChild(0).gameObject : null;
        Menus2UI.SetShown(star, picture == null);
    }

    public void OnGooglePlayLeaderboardsClicked()
    {
        Menus2UI.SetShown(Tour_Panel, false);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        TPGameServicesManager.ShowLeaderboards(true);
        // The games service has no boards of its own here; the game's weekly board is what there is to show.
        LeaderBoardBtn();
    }

    public void OnGooglePlayAchievementsClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        TPGameServicesManager.ShowAchievements();
        Menus2UI.Find<MenuMessageManager>()?.Show(MessageBoxType.Info, LanguageHelper.GetTextFromKey("AchievementsUnavailable"),
            LanguageHelper.GetOkText(), true, false, MessageBoxImage.None, "");
    }

    /// <summary>Builds the social, exit and ranking panels and the share screen; the settings and store panels come from their own screens.</summary>
    public static MenuHomePanels Build(Transform root, MenuItemTweener? settings, MenuItemTweener? store)
    {
        var holder = new GameObject("MenuHomePanels");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var m = holder.AddComponent<MenuHomePanels>();
        m.panelSettingsTweener = settings;
        m.panelStoreTweener = store;
        var shell = Shell;
        if (shell != null)
        {
            m.HomePanel = shell.HomePanel;
            m.Tour_Panel = shell.Tour_Panel;
            m.lblSocial = shell.lblSocial;
        }

        BuildSocial(root, m);
        BuildExit(root, m);
        BuildRankings(root, m, shell);
        m.shareScreen = MenuShareScreen.Build(holder.transform);
        holder.SetActive(true);
        return m;
    }

    private static void BuildSocial(Transform root, MenuHomePanels m)
    {
        m.panelGooglePlayTweener = Menus2UI.Modal(root, "panelSocial", "Social", 640, 420, out var social, m.OnSocialCloseButtonClicked, "btnSocialClose");
        var c = social.transform;
        m.imgAvatar = UIKit.Sprite(c, "imgSocialAvatar", "circle", GuestAvatarColor, 84, 84).At(-200, 90);
        UIKit.Sprite(m.imgAvatar.transform, "imgSocialAvatarStar", "star_white", Color.white, 44, 44).raycastTarget = false;
        m.lblAvatarName = Menus2UI.Text(c, "lblSocialAvatarName", TPGameServicesManager.avatarName, 30, -140, 108, Color.white, bold: true, left: true);
        m.lblAvatarName.richText = false;
        m.lblAvatarName.overflow = Overflow.ShrinkContent;
        m.lblAvatarName.width = 380;
        m.lblAvatarName.height = 40;
        m.lblSignInState = Menus2UI.Text(c, "lblSignInState", SignInStateText(), 20, -140, 70, UITheme.TextDim, left: true);
        m.lblSignInState.richText = false;
        m.lblSignInState.overflow = Overflow.ShrinkContent;
        m.lblSignInState.width = 380;
        m.lblSignInState.height = 30;
        m.btnSignIn = UIKit.Button(c, "btnSignIn", "", 280, 64, m.OnGooglePlaySignInClicked, UITheme.Teal).At(0, -20).gameObject;
        m.btnSignIn.GetComponentInChildren<Label>(true)!.key = "SignIn";
        m.btnSignOut = UIKit.Button(c, "btnSignOut", "", 280, 64, m.OnGooglePlaySignOutClicked, UITheme.PanelLight).At(0, -20).gameObject;
        m.btnSignOut.GetComponentInChildren<Label>(true)!.key = "SignOut";
        var lb = UIKit.Button(c, "btnLeaderboards", "", 260, 54, m.OnGooglePlayLeaderboardsClicked, UITheme.PanelLight).At(-140, -120);
        lb.GetComponentInChildren<Label>(true)!.key = "Leaderboards";
        Menus2UI.FitCaption(lb, 260, 54);
        var ach = UIKit.Button(c, "btnAchievements", "", 260, 54, m.OnGooglePlayAchievementsClicked, UITheme.PanelLight).At(140, -120);
        ach.GetComponentInChildren<Label>(true)!.key = "Achievements";
        Menus2UI.FitCaption(ach, 260, 54);
        m.ShowSignIn(ShouldOfferSignIn());
    }

    private static void BuildExit(Transform root, MenuHomePanels m)
    {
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
    }

    /// <summary>
    /// The weekly and daily boards, the board manager that fills them, and on the tour screen (when the
    /// menu has one) a button for each with the player's rank under its name.
    /// </summary>
    private static void BuildRankings(Transform root, MenuHomePanels m, MenuManager? shell)
    {
        m.weeklyBoard = RankingBoardView.Build(root, "LeaderBoardPanel", "WeeklyRanking", false, m.LeaderBoardCloseBtn, m.OnRenameClicked, out var weeklyRow, out var weeklyRank);
        m.dailyBoard = RankingBoardView.Build(root, "DailyRankingPanel", "DailyRanking", true, m.DailyRankingCloseBtn, m.OnRenameClicked, out var dailyRow, out var dailyRank);
        var rename = RenameScreen.Build(root, out var field);
        m.nameHandler = rename;
        m.renameScreen = rename.renamePopup;
        m.renameField = field;
        m.LeaderBoardPanel = m.weeklyBoard.gameObject;
        m.DailyRankingPanel = m.dailyBoard.gameObject;
        m.weeklyBoard.tourPanel = m.dailyBoard.tourPanel = m.Tour_Panel;

        // The boards of this menu scene are the ones filled, whatever an earlier scene left behind.
        var lbm = m.gameObject.AddComponent<LeaderBoardManager>();
        LeaderBoardManager.instance = lbm;
        lbm.leaderBoardObject = weeklyRow;
        lbm.dailyRanObj = dailyRow;
        lbm.leaderBoardParent = m.weeklyBoard.rows;
        lbm.dailyLeaderBoardParent = m.dailyBoard.rows;
        lbm.rankText = weeklyRank;
        lbm.dailyRankText = dailyRank;

        MenuLinks.Set("MenuManager.OnRenamePanelOn", m.OnRenamePanelOn);
        if (shell == null) return;
        shell.renameScreen = m.renameScreen;
        shell.LeaderBoardPanel = m.LeaderBoardPanel;
        shell.DailyRankingPanel = m.DailyRankingPanel;
        var card = shell.Tour_Panel.Alive() ? shell.Tour_Panel!.transform.Find("TourMapCard") : null;
        if (card == null) return;
        lbm.weeklyOutSideRankShowText = TourButton(card, "btnWeeklyRanking", "WeeklyRanking", -330, m.LeaderBoardBtn);
        lbm.dailyOutSideRankShowText = TourButton(card, "btnDailyRanking", "DailyRanking", 330, m.DailyRankingBtn);
    }

    /// <summary>A board's button in the tour card's title row: its name, and the player's rank once the board has it.</summary>
    private static Label TourButton(Transform card, string name, string key, float x, Action open)
    {
        var b = UIKit.Button(card, name, "", 210, 56, open, UITheme.PanelLight).At(x, 238);
        var caption = b.GetComponentInChildren<Label>(true)!;
        caption.key = key;
        caption.fontSize = 18;
        caption.transform.localPosition = new Vector3(0, 9, 0);
        caption.overflow = Overflow.ShrinkContent;
        caption.width = 196;
        caption.height = 24;
        var rank = Menus2UI.Text(b.transform, "lblRank", "", 15, 0, -13, UITheme.Gold, bold: true);
        rank.raycastTarget = false;
        return rank;
    }
}
