/*
 * Runs the menu scene from the static flags in MenuGlobals: click handlers change menuMode and the
 * panel flags and start the slides, while FixedUpdate reads the same flags to place the back
 * button, the movers and the play button. Home and the garage share MenuMode.Garage and differ in
 * isGarageActive. Awake loads the saved selections and blocks the buttons, Start prepares the
 * first screen, and the first FixedUpdate finishes the layout. Play leads from home to the ride
 * set-up and then to the ride. Where a step depends on menuMode or isGarageActive, handlers must
 * test the old value before they write the new one.
 */
using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

/// <summary>
/// The controller of the menu scene: the navigation over <see cref="MenuMode"/>, the start screen, the
/// garage transitions, the modal dim layers, the back key, and the requests a finished ride leaves
/// (open the career map, open the garage on a bike). Ride set-up and tours are in the other parts of
/// this class.
/// </summary>
public sealed partial class MenuManager : SingleBehaviour<MenuManager>
{
    /// <summary>The newest menu object; never cleared, so a ride still reaches the last one's tour state.</summary>
    public static MenuManager? instance;

    /// <summary>Menu-scene entries of this run, raised before the first frame of each.</summary>
    public static int num = 1;

    /// <summary>
    /// True until the first FixedUpdate has chosen between the start screen and the home panels and
    /// laid out the bottom bar; that step must run once per menu scene.
    /// </summary>
    public bool firstUpdate = true;
    /// <summary>
    /// The result of IsPlayEnabled at the last FixedUpdate. Starting at true makes a button that is
    /// disabled from the outset count as a change, so its border is greyed on the first pass.
    /// </summary>
    public bool oldBtnPlayIsEnabled = true;
    /// <summary>
    /// The last state given to the orbit camera, so FixedUpdate writes to the camera when the state
    /// changes and leaves it alone otherwise. The starting value takes the camera to be enabled
    /// when the scene opens.
    /// </summary>
    public bool oldIsCameraRotatorActive = true;
    /// <summary>
    /// The room LayOutBottomButtons keeps free for the play button when it shares out the bottom
    /// strip; it must match the width the button is drawn with.
    /// </summary>
    public float btnPlayWidth = 256f;
    public Color selectionColor = new(1f, 0.247f, 0f, 1f);
    /// <summary>
    /// Seconds spent on the start screen, added up by Update and fed to TouchToStartAlpha.
    /// </summary>
    public float touchToStartLabelTimer;
    /// <summary>
    /// Holds a requested garage opening back by one FixedUpdate: the first pass with
    /// willOpenGarageMenu raised sets this and does nothing more, and the next pass opens the
    /// garage.
    /// </summary>
    public bool forceOpenGarageAvailable;
    /// <summary>
    /// Set when the garage is opened from the career map. Back and the play button then return to
    /// the map instead of home or the set-up, and whichever of them is used clears it.
    /// </summary>
    public bool hasComeToGarageFromCareer;
    public bool trafficDensityPanelOpened;
    public bool isWay;
    /// <summary>
    /// Marks the ride being started as a tour ride. TourLevelIncrement clears it before moving on,
    /// so one won ride advances the tour by one stage at most.
    /// </summary>
    public bool isTourMatch;
    /// <summary>
    /// Zero-based stage index. After the last stage is won it equals the number of stages, which
    /// StartBtn refuses and Level_Btn shows as a finished tour.
    /// </summary>
    public int lastSelectedLevel;
    /// <summary>
    /// The stored claim mark read in Awake; at 1 the free reward button is disabled for this visit
    /// to the menu.
    /// </summary>
    public int IsFreerewardClaim;

    /// <summary>
    /// This pair feeds UpdatePlayButtonColor: the default colours the border, and the ratio of
    /// pressed to default becomes the hover tint.
    /// </summary>
    public Color playButtonGreenColorDefault = new(0.22f, 0.72f, 0.3f);
    public Color playButtonGreenColorPressed = new(0.16f, 0.55f, 0.22f);
    public Color playButtonOrangeColorDefault = new(1f, 0.45f, 0.1f);
    public Color playButtonOrangeColorPressed = new(0.8f, 0.34f, 0.06f);
    public Color playButtonRedColorDefault = new(0.85f, 0.2f, 0.15f);
    public Color playButtonRedColorPressed = new(0.65f, 0.14f, 0.1f);

    // Canvas panels, switched on and off.
    public GameObject? HomePanel, Top_Panel, ModePanel, SettingPanel, Control_Popup, Advance_Popup, Callibrate_Popup, ProfilePopup,
        DailyBonus_Panel, CareerPanel, DailyRankingPanel, LeaderBoardPanel, Tour_Panel, TourPopUp_Panel, renameScreen,
        panelTraficDensity, garageCanvas, canvasHome, uiRootObj, tourGO, playBtn, backBtnObj, modeBtn, selectModeBtn, freeRewardBtn;

    // Panels that slide.
    public MenuItemTweener? startScreenLeftTweener, startScreenBottomTweener, startScreenRightTweener;
    public MenuItemTweener? topTopTweener, topLeftTweener, topRightTweener;
    public MenuItemTweener? panelSettingsTweener, panelGooglePlayTweener, panelStoreTweener;
    public MenuItemTweener? garageRightTweener, garageLeftArrowTweener, garageRightArrowTweener, garageTopButtonsTweener, garageThumbnailsTweener;
    public MenuItemTweener? gameModeTweener, locationTweener, careerTweener, mainBottomButtonsTweener, trafficDensityTweener, profileTweener;
    public MenuItemTweener? exitTopTweener, exitBottomTweener, rightInfoTopTweener, rightInfoRightTweener, rightInfoBottomTweener;

    // Per-frame movers.
    public MenuItemMover? backButtonMover, avatarMover, playButtonMover, difficultyModeMover, difficultyHighScoreMover, timeOfDayMover;
    public MenuItemAlpha? dashedBackgroundAlpha;

    public CameraTweener? cameraTweener;
    public RTSCam? orbitCamera;

    /// <summary>
    /// Dim layers behind stacked pop-ups. Update fades each one by its own isModalBackgroundLevel
    /// flag, so a pop-up raises the flag and does not touch the sprite.
    /// </summary>
    public Sprite? modalBackground1, modalBackground2, modalBackground3;

    public Button? btnPlay;
    public Label? lblPlay;
    public Sprite? infoBackgroundBorder;
    public Label? lblAvatarName, lblAvatarLevel;
    public Sprite? sldAvatarLevel;
    public Sprite? imgAvatar;
    /// <summary>The picture of a player without an avatar (none: the circle with its star).</summary>
    public Button? btnTouchToStart;
    public Label? lblTouchToStart;
    public Label? lblPleaseWait;
    public Label? lblSocial;
    /// <summary>The game's name at the top; the garage puts its offer buttons in that strip, so it steps aside there.</summary>
    public Label? lblLogo;
    public Label? lblCareerMissionPower;
    public Sprite? CareerBikeImg;
    /// <summary>
    /// LayOutBottomButtons needs at least four entries and gives entry i the i-th position, so the
    /// order in which they are added decides where they stand.
    /// </summary>
    public readonly List<Widget> mainBottomButtonBackgrounds = new();
    /// <summary>
    /// FixedUpdate compares these with the player's cash, and the list below with the gold. Code
    /// that changes either amount therefore has no label to update; a new label has only to be
    /// added to the list.
    /// </summary>
    public readonly List<Label> allCoinAmtTexts = new();
    public readonly List<Label> allDaimondTexts = new();
    public Transform? garageRightPanelTrans, mainBottomLeftButtonsTrans;

    // Daily bonus day boxes (filled by the daily-bonus panel when it is built).
    public readonly List<Sprite> AllDayReward = new();
    /// <summary>
    /// Runs parallel to AllDayReward by index but may be shorter, which is why its users check the
    /// bounds before they reach into it.
    /// </summary>
    public readonly List<Sprite> AllDayRewardBtn = new();

    public MenuGarageManager? garage;
    public MenuCareerManager? career;
    public MenuRightInfoPanelManager? rightInfo;

    public AudioSource? clip;

    /// <summary>The shell's labels made from the text table; re-texted when the language changes.</summary>
    public readonly MenuShellText texts = new();

    private static AudioManager Audio => AudioManager.Instance;

    internal static void PlayClick() => Audio.PlayButtonClick();

    internal static void LogEvent(string name)
    {
        // The event is dropped without a trace when no home screen is alive to take it.
        if (HomeScreen.instance.Alive()) HomeScreen.instance!.LogEvent(name);
    }

    /// <summary>
    /// Accepts a missing object, so handlers can name panels that were not built. SetActive is
    /// called only on a real change, which makes it cheap to call at every FixedUpdate.
    /// </summary>
    internal static void SetShown(GameObject? go, bool shown)
    {
        if (go.Alive() && go!.activeSelf != shown) go.SetActive(shown);
    }

    internal static void SetShown(Component? c, bool shown)
    {
        if (c.Alive()) SetShown(c!.gameObject, shown);
    }

    internal static void In(MenuItemTweener? t, float delay)
    {
        if (t.Alive()) t!.MoveIn(delay, true, true);
    }

    internal static void Out(MenuItemTweener? t)
    {
        if (t.Alive()) t!.MoveOut(0f, true);
    }

    internal static void Mover(MenuItemMover? m, bool inside)
    {
        if (m.Alive()) m!.isInside = inside;
    }

    /// <summary>
    /// The saved index is clamped to the list, so index 9 in a list of 5 bikes gives bike 4. An
    /// empty list makes Math.Clamp throw, because its upper bound would be -1; test GetMotorCount
    /// before reading this.
    /// </summary>
    private MotorProperties SelectedBike
    {
        get
        {
            var list = MotorManager.Instance.motorProperties;
            return list[Math.Clamp(GameStateManager.selectedMotorIndex, 0, list.Count - 1)];
        }
    }

    /// <summary>
    /// The count is tested first because SelectedBike cannot be read from an empty list.
    /// </summary>
    private bool SelectedBikeOwned => MotorManager.GetMotorCount() > 0 && SelectedBike.isOwned;

    /// <summary>
    /// The wired reference wins, then the singleton, and null once the singleton reports itself
    /// destroyed. Callers use ?. so that a menu being torn down skips the garage steps. Career
    /// below follows the same rule.
    /// </summary>
    private MenuGarageManager? Garage => garage.Alive() ? garage : MenuGarageManager.IsDestroyed ? null : MenuGarageManager.Instance;

    private MenuCareerManager? Career => career.Alive() ? career : MenuCareerManager.IsDestroyed ? null : MenuCareerManager.Instance;

    protected override void Awake()
    {
        instance = this;
        Localization.onLanguageChanged += OnLanguageChanged;
        // Comes before the set-up below and in Start, which works from the selections loaded here.
        SaveManager.LoadSelections();
        // These flags are static and outlive the scene. One left raised by the last menu would
        // fade a dim layer in over this one and keep the orbit camera switched off.
        MenuGlobals.isModalBackgroundLevel1Active = MenuGlobals.isModalBackgroundLevel2Active = MenuGlobals.isModalBackgroundLevel3Active = false;
        UpdateLevelUI();
        Mover(difficultyModeMover, false);
        Mover(difficultyHighScoreMover, false);
        Mover(timeOfDayMover, false);
        Mover(playButtonMover, false);
        ShowNextOnPlay();
        // Handlers that test isButtonsReady ignore clicks from here on. The main manager ends the
        // block, or the countdown in Update when there is no main manager.
        MenuGlobals.BlockButtons();
        if (lblSocial.Alive()) texts.Bind(lblSocial!, LanguageHelper.GetGooglePlayText, upper: true);
        // Comparing with true covers missing remote data: the null result is not true, so the
        // tournament entry stays hidden until the data exists and enables it.
        SetShown(tourGO, BackendManager.remoteGameData?.enableTournament == true);
        // Defaults are written only where the key is missing, so progress from earlier runs is
        // kept.
        if (!PlayerPrefs.HasKey("TourCount")) PlayerPrefs.SetInt("TourCount", 1);
        if (!PlayerPrefs.HasKey("Tour")) PlayerPrefs.SetInt("Tour", 0);
        if (!PlayerPrefs.HasKey(MenuProfileManager.FreeRewardKey)) PlayerPrefs.SetInt(MenuProfileManager.FreeRewardKey, 0);
        IsFreerewardClaim = PlayerPrefs.GetInt(MenuProfileManager.FreeRewardKey, 0);
        if (IsFreerewardClaim == 1 && freeRewardBtn.Alive() && freeRewardBtn!.GetComponent<Button>() is { } fb) fb.isEnabled = false;
    }

    /// <summary>
    /// The language event is static and would go on calling a destroyed menu, and keep it in
    /// memory, if this handler were not removed.
    /// </summary>
    protected override void OnDestroy() => Localization.onLanguageChanged -= OnLanguageChanged;

    /// <summary>Every text of the shell in the new language: bound captions, the avatar, the mission advice.</summary>
    public void OnLanguageChanged()
    {
        texts.Refresh();
        OnAvatarInfoChanged();
        UpdateCareerMissionPowerLabel();
    }

    /// <summary>The play button's caption: the localised "next", in capitals like every main button.</summary>
    public void ShowNextOnPlay()
    {
        // The method itself is bound, not its result, so texts.Refresh can ask it again after a
        // language change.
        if (lblPlay.Alive()) texts.Bind(lblPlay!, LanguageHelper.GetNextText, upper: true);
    }

    /// <summary>The avatar's level label and the experience towards the next level.</summary>
    public void UpdateLevelUI()
    {
        if (lblAvatarLevel.Alive()) lblAvatarLevel!.text = PlayerStats.level.ToString(System.Globalization.CultureInfo.CurrentCulture);
        // The bar is the share of the next level's cost already earned: 150 of 600 fills 0.25. The
        // cast keeps the division fractional, and the clamp holds a surplus of experience at a
        // full bar.
        if (sldAvatarLevel.Alive())
            sldAvatarLevel!.fillAmount = Math.Clamp(PlayerStats.experience / (float)Utility.CalculateExpToNextLevel(PlayerStats.level + 1), 0f, 1f);
    }

    protected override void Start()
    {
        // The scene is whole now (the mission table, the other screens), so texts built from it are right.
        texts.Refresh();
        SetupDayBoxes();
        SaveManager.SaveStarterKitTime();
        SaveManager.SaveCashPromTime();
        SaveManager.SaveGoldPromTime();
        SaveManager.SaveBikePromTime();
        // Mode Garage with isGarageActive false means the home screen. Both values are static, so
        // they are set here or the menu would open in the state the last visit ended in.
        MenuGlobals.menuMode = MenuMode.Garage;
        MenuGlobals.isGarageActive = false;
        Mover(avatarMover, false);
        HandleGameModeSelection();
        HandleLocationSelection();
        Audio.StopAll(true, false);
        Audio.FadeIn();
        Audio.PlayMenuMusic();
        StartCoroutine(PopupAdSequence());
        MenuLinks.Run("MenuFreeCashManager.CheckForInternet");
        SubscribeGamesServices();
        Utility.ResumeGame();
        // num starts at 1 and rises after this test, so the in-app canvas opens on the second,
        // fourth and every later even entry of a run, and not on the first.
        if (num % 2 == 0) Garage?.OpenInAppCanvas();
        num++;
        SetupTourScreen();
        // Switches to the career map straight away but leaves the request raised; FixedUpdate
        // still has to initialise the map, and it clears the request when done.
        if (MenuGlobals.willOpenCareerMenu) CareerClick();
        SaveNotice.ShowIfAny();
    }

    /// <summary>What a day box of the daily bonus shows.</summary>
    public enum DayBoxState
    {
        Claimed,
        Claimable,
        /// <summary>
        /// Also the state of the next day to be claimed while its bonus is not yet due.
        /// </summary>
        Locked,
    }

    /// <summary>Colour of a claimed day box; the others keep the colour they were built with.</summary>
    public Color claimedDayBoxColor = new(0.18f, 0.5f, 0.26f, 1f);

    /// <summary>
    /// The colour each box had when ColourDayBox first met it, needed to undo the claimed colour.
    /// </summary>
    private readonly Dictionary<Sprite, Color> dayBoxColors = new();

    /// <summary>
    /// A day box's state. Which day may be taken is the free-cash screen's rule (a day is on offer only
    /// when its bonus is due), so the boxes and the take buttons never disagree about the next claim.
    /// </summary>
    public static DayBoxState DayBox(int i)
    {
        // Boxes count from 0 and take buttons from 1, so box 2 is claimable when button 3 is on
        // offer. Otherwise, with day 2 as the last one taken, boxes 0 and 1 are claimed and box 2
        // onwards is locked.
        if (MenuFreeCashManager.AvailableTakeButton() == i + 1) return DayBoxState.Claimable;
        return i < PlayerStats.lastTakenDailyBonusDay ? DayBoxState.Claimed : DayBoxState.Locked;
    }

    private void SetupDayBoxes()
    {
        for (int i = 0; i < AllDayReward.Count; i++)
        {
            var state = DayBox(i);
            ColourDayBox(i, state == DayBoxState.Claimed);
            // A claimable box keeps the sprite it was built with; the other two states get a mark.
            if (i < AllDayRewardBtn.Count && AllDayRewardBtn[i].Alive())
                AllDayRewardBtn[i].spriteName = state switch
                {
                    DayBoxState.Claimed => "check",
                    DayBoxState.Locked => "lock",
                    _ => AllDayRewardBtn[i].spriteName,
                };
        }
    }

    private void ColourDayBox(int i, bool claimed)
    {
        var box = AllDayReward[i];
        if (!box.Alive()) return;
        // Recorded before the first recolouring and not again. Recording later could store the
        // claimed colour as the built one, and the box could not be turned back.
        if (!dayBoxColors.ContainsKey(box)) dayBoxColors[box] = box.color;
        box.color = claimed ? claimedDayBoxColor : dayBoxColors[box];
    }

    /// <summary>After a claim: boxes 0 to n turn to the claimed colour and show the claimed mark.</summary>
    public void AfterDailyBonusClaimBoxColor(int n)
    {
        // n is a zero-based box index and is included, so n = 2 marks three boxes. The second test
        // stops at the end of the list when n lies beyond it.
        for (int i = 0; i <= n && i < AllDayReward.Count; i++)
        {
            ColourDayBox(i, true);
            if (i < AllDayRewardBtn.Count && AllDayRewardBtn[i].Alive()) AllDayRewardBtn[i].spriteName = "check";
        }
    }

    private void SubscribeGamesServices()
    {
        // This class does not unsubscribe these handlers when the menu is destroyed, so clearing
        // first is what keeps handlers of an earlier menu from piling up on the static events.
        TPGameServicesManager.ClearAllEvents();
        TPGameServicesManager.gpgsAuthSuccess += OnGPGSAuthSuccess;
        TPGameServicesManager.gpgsAuthFail += OnGPGSAuthFail;
        TPGameServicesManager.avatarInfoChanged += OnAvatarInfoChanged;
        if (!TPGameServicesManager.IsGameServiceAvailable() && PlayerStats.tryToConnectGPGSAtStart)
        {
            // A player with no recorded plays gets the full sign-in, and a returning one the
            // silent attempt. Neither happens when the service is already available or the player
            // has start-up sign-in switched off.
            if (PlayerStats.lifetimePlayCount <= 0) TPGameServicesManager.AuthenticateGooglePlay();
            else TPGameServicesManager.AuthenticateGooglePlaySilently();
        }
        OnAvatarInfoChanged();
    }

    public void OnGPGSAuthSuccess() => OnAvatarInfoChanged();

    public void OnGPGSAuthFail(string reason)
    {
        // The message appears only if showGooglePlayServicesPopup was raised beforehand. The flag
        // is lowered either way, so one request shows at most one message.
        if (MenuGlobals.showGooglePlayServicesPopup)
            MenuLinks.ShowMessage("Info", LanguageHelper.GetMessage_GGS_ErrorText(), LanguageHelper.GetOkText(), true, false);
        MenuGlobals.showGooglePlayServicesPopup = false;
    }

    /// <summary>The avatar's name and picture on the top bar; the home panels own the one way to show them.</summary>
    public void OnAvatarInfoChanged()
    {
        var home = Menus2UI.Find<MenuHomePanels>();
        if (home != null)
        {
            home.OnAvatarInfoChanged();
            return;
        }
        // Before the home panels exist (the scene is still being built) only the name is shown.
        if (lblAvatarName.Alive())
        {
            // A name that happens to contain markup is then shown letter for letter instead of
            // being read as formatting.
            lblAvatarName!.richText = false;
            lblAvatarName.text = TPGameServicesManager.isAvatarGuest ? LanguageHelper.GetGuestText() : TPGameServicesManager.avatarName;
        }
    }

    /// <summary>
    /// The waits add up: the banner is settled 0.3 s after Start, the menu pop-up is asked for at 2
    /// s and the interstitial is cached at 6 s. The first wait also gives FixedUpdate time to lower
    /// isOnStartingScreen on a return to the menu.
    /// </summary>
    private IEnumerator PopupAdSequence()
    {
        yield return new WaitForSeconds(0.3f);
        // On the start screen the banner needs more than two recorded plays, so the third play is
        // the first to allow it. With fewer, neither branch runs and nothing is shown or hidden.
        if (MenuGlobals.isOnStartingScreen && PlayerStats.lifetimePlayCount > 2) TPLegacyAdsManager.ShowTopBanner();
        else if (!MenuGlobals.isOnStartingScreen)
        {
            TPLegacyAdsManager.HideBanner();
            // The hide is repeated 3 seconds later, which also removes a banner that came up after
            // the first call.
            Invoke(nameof(HideBannerLater), 3f);
        }
        yield return new WaitForSeconds(1.7f);
        PopupAddManager.ShowPopupAd(PopupAddType.MenuAd);
        yield return new WaitForSeconds(4f);
        PopupAddManager.CacheInterstitial();
    }

    public void HideBannerLater() => TPLegacyAdsManager.HideBanner();

    protected override void FixedUpdate()
    {
        if (firstUpdate)
        {
            SetShown(lblPleaseWait, false);
            // hasShownStartScreen is static, so the start screen appears once per run. Coming back
            // from a ride takes the other branch, which puts away the start panels and slides the
            // home panels in.
            if (!MenuGlobals.hasShownStartScreen)
            {
                // The start screen has the garage to itself until the first touch.
                SetShown(HomePanel, false);
                MenuLinks.Run("MenuManager.HideShareScreenButtons");
                MenuGlobals.hasShownStartScreen = true;
            }
            else
            {
                MenuGlobals.isOnStartingScreen = false;
                foreach (var t in new[] { startScreenLeftTweener, startScreenBottomTweener, startScreenRightTweener })
                    if (t.Alive()) t!.gameObject.SetActive(false);
                cameraTweener?.MoveToNormal(0f, false);
                In(topTopTweener, 0f);
                In(topLeftTweener, 0f);
                In(topRightTweener, 0f);
                Mover(playButtonMover, true);
                // With a career or garage request waiting, the bottom bar stays out, because the
                // blocks below are about to open a screen that does not show it.
                if (!MenuGlobals.willOpenCareerMenu && !MenuGlobals.willOpenGarageMenu) In(mainBottomButtonsTweener, 0f);
            }
            LayOutBottomButtons();
            firstUpdate = false;
        }

        // Requests left by a finished ride. The career request is handled first and at most one
        // request is served per step, so a garage request raised together with it waits for the
        // next one.
        if (MenuGlobals.willOpenCareerMenu)
        {
            Career?.InitializeCareerMenu();
            if (dashedBackgroundAlpha.Alive()) dashedBackgroundAlpha!.Hide(0f);
            foreach (var t in new[] { rightInfoTopTweener, rightInfoRightTweener, rightInfoBottomTweener })
                if (t.Alive()) t!.MoveInImmediately(true);
            ShowBikeOnInfoPanel();
            MenuGlobals.menuMode = MenuMode.Career;
            Career?.OnCareerPanelActivated();
            In(careerTweener, 0.1f);
            MenuGlobals.willOpenCareerMenu = false;
        }
        else if (MenuGlobals.willOpenGarageMenu)
        {
            if (!forceOpenGarageAvailable) forceOpenGarageAvailable = true;
            else
            {
                OpenGarageView();
                OpenGarage();
                // The request carries a motor id while CheckAndLoadMotor takes a list index, hence
                // the conversion. It comes after OpenGarage so that the garage is open when its
                // bike is loaded.
                Garage?.CheckAndLoadMotor(MotorManager.GetSelectionIndexByMotorId(MenuGlobals.bikeIdToBeShown));
                MenuGlobals.willOpenGarageMenu = false;
            }
        }

        // Polled, so purchases, rewards and ride earnings need no notification. A label is
        // rewritten only when its text differs.
        string cash = Utility.IntToStr(PlayerStats.totalCash), gold = Utility.IntToStr(PlayerStats.totalGold);
        foreach (var l in allCoinAmtTexts)
            if (l.Alive() && l.text != cash) l.text = cash;
        foreach (var l in allDaimondTexts)
            if (l.Alive() && l.text != gold) l.text = gold;

        SetShown(lblLogo, !MenuGlobals.isGarageActive);
        // Home is the one combination of Garage mode and a closed garage. In every other state the
        // back button is shown and the avatar mover is moved in.
        bool notHome = MenuGlobals.isGarageActive || MenuGlobals.menuMode != MenuMode.Garage;
        Mover(backButtonMover, notHome);
        SetShown(backBtnObj, notHome);
        Mover(avatarMover, notHome);
        bool difficultyIn = MenuGlobals.menuMode == MenuMode.GameMode && GameStateManager.gameMode != GameMode.Career;
        Mover(difficultyModeMover, difficultyIn);
        // The high score needs more than the way selector: the way must be open, and Relax rides
        // are left out.
        Mover(difficultyHighScoreMover, difficultyIn && MenuGlobals.isDifficultyModeAvailable && GameStateManager.gameMode != GameMode.Relax);
        Mover(timeOfDayMover, MenuGlobals.menuMode == MenuMode.Location);

        // The camera may be turned at home and in the garage, and stops while any dim layer is
        // active so that a drag on a pop-up does not swing the bike behind it.
        bool rotatorActive = MenuGlobals.menuMode == MenuMode.Garage && !MenuGlobals.isModalBackgroundLevel1Active
            && !MenuGlobals.isModalBackgroundLevel2Active && !MenuGlobals.isModalBackgroundLevel3Active;
        if (rotatorActive != oldIsCameraRotatorActive)
        {
            if (orbitCamera.Alive()) orbitCamera!.enabled = rotatorActive;
            oldIsCameraRotatorActive = rotatorActive;
        }

        bool playEnabled = IsPlayEnabled();
        if (btnPlay.Alive()) btnPlay!.isEnabled = playEnabled;
        if (playEnabled != oldBtnPlayIsEnabled)
        {
            // The border is greyed once, on the step where play becomes unavailable. Enabling does
            // not repaint it here; UpdatePlayButtonColor, which the click handlers call, brings
            // back the green.
            if (!playEnabled && infoBackgroundBorder.Alive()) infoBackgroundBorder!.color = new Color(0.5f, 0.5f, 0.5f, 1f);
            oldBtnPlayIsEnabled = playEnabled;
        }
    }

    /// <summary>The play button may be pressed: an owned bike, an open way and time, and a reachable mission.</summary>
    public bool IsPlayEnabled()
    {
        // Comes first because no screen may start a ride on a bike the player does not own. The
        // tests that follow apply only in the screen they name.
        if (!SelectedBikeOwned) return false;
        if (MenuGlobals.menuMode == MenuMode.GameMode && !MenuGlobals.isDifficultyModeAvailable) return false;
        if (MenuGlobals.menuMode == MenuMode.Location && !MenuGlobals.isTimeOfDayAvailable) return false;
        // The set-up rests in the location state, so a locked way must dim the button here too.
        if (MenuGlobals.menuMode == MenuMode.Location && GameStateManager.gameMode != GameMode.Career && !MenuGlobals.isDifficultyModeAvailable) return false;
        // Worlds are compared before missions. With world 1, mission 4 active, all of world 0 and
        // world 1 up to mission 4 can be played, while world 1, mission 5 and the whole of world 2
        // cannot.
        if (GameStateManager.gameMode == GameMode.Career && MenuGlobals.menuMode == MenuMode.Career)
        {
            var m = MissionManager.Instance;
            if (m.selectedWorldIndex > m.activeWorldIndex) return false;
            if (m.selectedWorldIndex == m.activeWorldIndex && m.selectedMissionIndex > m.activeMissionIndex) return false;
        }
        return true;
    }

    private void LayOutBottomButtons()
    {
        // Without four backgrounds and both anchors there is nothing to measure, and the bar keeps
        // the layout it was built with.
        if (mainBottomButtonBackgrounds.Count < 4 || !garageRightPanelTrans.Alive() || !mainBottomLeftButtonsTrans.Alive()) return;
        // A quarter of the space between the two anchors once the play button is taken out.
        // Anchors at x = 600 and x = -600 leave 1200 - 256 = 944, so w is 236, b is 118 - 128 =
        // -10, and the two middle buttons stand at -246 and -10. The outer two entries keep fixed
        // places and take only the width.
        float w = MathF.Truncate((garageRightPanelTrans!.localPosition.X - mainBottomLeftButtonsTrans!.localPosition.X - btnPlayWidth) * 0.25f);
        float b = w * 0.5f - btnPlayWidth * 0.5f;
        var positions = new[] { new Vector3(-440, 80, 0), new Vector3(b - w, 80, 0), new Vector3(b, 80, 0), new Vector3(-165, 80, 0) };
        for (int i = 0; i < 4; i++)
        {
            var bg = mainBottomButtonBackgrounds[i];
            if (!bg.Alive()) continue;
            bg.width = w;
            bg.transform.localPosition = positions[i];
        }
    }

    /// <summary>
    /// The touch label's pulse. A plain sine is below zero half the time, which left the strip empty for
    /// a second and a half in every three; the magnitude keeps the same beat, and a floor keeps the words
    /// readable at the bottom of each beat.
    /// </summary>
    public static float TouchToStartAlpha(float timer) => MathF.Max(0.25f, MathF.Abs(MathF.Sin(2f * timer)));

    protected override void Update()
    {
        float d = MainManager.SmartRealTime;
        FadeModal(modalBackground1, MenuGlobals.isModalBackgroundLevel1Active, d);
        FadeModal(modalBackground2, MenuGlobals.isModalBackgroundLevel2Active, d);
        FadeModal(modalBackground3, MenuGlobals.isModalBackgroundLevel3Active, d);
        if (MenuGlobals.isOnStartingScreen && lblTouchToStart.Alive())
        {
            // The pulse repeats about every 1.57 s (half of pi): the alpha starts at its floor of
            // 0.25 and reaches 1 at about 0.79 s.
            touchToStartLabelTimer += Time.deltaTime;
            lblTouchToStart!.color = new Color(1, 1, 1, TouchToStartAlpha(touchToStartLabelTimer));
        }
        // Escape is tested first and the start keys sit in the else branch, so one frame cannot
        // both go back and leave the start screen.
        if (Input.GetKeyDown(KeyCode.Escape)) OnBackKey();
        // On a desktop the start screen also takes the keys a player reaches for first.
        else if (MenuGlobals.isOnStartingScreen && StartKeyDown()) OnTouchToStartButtonClicked();
        // Started on its own (a development run) the menu has no main manager to end the button block.
        if (MainManager.Current == null && !MenuGlobals.isButtonsReady)
        {
            // Without this countdown isButtonsReady would stay false in such a run, and handlers
            // that test it would ignore every click.
            MenuGlobals.animationTimer -= d;
            if (MenuGlobals.animationTimer < 0f) MenuGlobals.UnblockButtons();
        }
    }

    private static bool StartKeyDown() =>
        Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space);

    private static void FadeModal(Sprite? bg, bool on, float d)
    {
        if (!bg.Alive()) return;
        var c = bg!.color;
        // Alpha moves by 2 per second of d, so a layer reaches its limit of 0.95 in about half a
        // second and fades out in the same time. If the flag flips midway, the fade turns round
        // from the alpha it has reached.
        c.a = on ? MathF.Min(c.a + 2f * d, 0.95f) : MathF.Max(c.a - 2f * d, 0f);
        if (c.a <= 0.001f)
        {
            if (bg.gameObject.activeSelf)
            {
                // The faded colour is stored before the object is switched off, so the next
                // fade-in starts from nothing instead of flashing at the old alpha. Once it is
                // inactive, later frames skip both writes.
                bg.color = c;
                bg.gameObject.SetActive(false);
            }
            return;
        }
        // The layer is switched on only when it has some alpha to show.
        if (!bg.gameObject.activeSelf) bg.gameObject.SetActive(true);
        bg.color = c;
    }

    /// <summary>The fixed order in which the back key closes what is open: flag, operation, fallback.</summary>
    private static readonly (Func<bool> open, string operation, Action fallback)[] backKeyOrder =
    {
        (() => MenuGlobals.isExitPanelActive, "MenuManager.OnExitPanelNoClicked", () => MenuGlobals.isExitPanelActive = false),
        (() => MenuGlobals.isTutorialPowerUpgradeOnMissionActive, "MenuTutorialManager.CloseTutorialPowerUpgradeOnMission", () => MenuGlobals.isTutorialPowerUpgradeOnMissionActive = false),
        (() => MenuGlobals.isTutorialImpossibleMissionActive, "MenuTutorialManager.CloseTutorialImpossibleMission", () => MenuGlobals.isTutorialImpossibleMissionActive = false),
        (() => MenuGlobals.isTutorialCareerActive, "MenuTutorialManager.CloseTutorialCareer", () => MenuGlobals.isTutorialCareerActive = false),
        (() => MenuGlobals.isTutorialStarterKitActive, "MenuTutorialManager.CloseTutorialStarterKit", () => MenuGlobals.isTutorialStarterKitActive = false),
        (() => MenuGlobals.isTutorialCashPromActive, "MenuTutorialManager.CloseTutorialCashProm", () => MenuGlobals.isTutorialCashPromActive = false),
        (() => MenuGlobals.isTutorialGoldPromActive, "MenuTutorialManager.CloseTutorialGoldProm", () => MenuGlobals.isTutorialGoldPromActive = false),
        (() => MenuGlobals.isTutorialBikePromActive, "MenuTutorialManager.CloseTutorialBikeProm", () => MenuGlobals.isTutorialBikePromActive = false),
        (() => MenuGlobals.isTutorialProfileActive, "MenuTutorialManager.CloseTutorialProfile", () => MenuGlobals.isTutorialProfileActive = false),
        (() => MenuGlobals.isTutorialCloudActive, "MenuTutorialManager.CloseTutorialCloud", () => MenuGlobals.isTutorialCloudActive = false),
        (() => MenuGlobals.isRateMeActive, "MenuFreeCashManager.OnRateMeCloseClicked", () => MenuGlobals.isRateMeActive = false),
        (() => MenuGlobals.isCloudInfoActive, "MenuCloudManager.OnCloudInfoCloseClicked", () => MenuGlobals.isCloudInfoActive = false),
        (() => MenuGlobals.isCloudActive, "MenuCloudManager.OnCloudCloseClicked", () => MenuGlobals.isCloudActive = false),
        (() => MenuGlobals.isDailyBonusActive, "MenuFreeCashManager.OnDailyBonusCloseClicked", () => MenuGlobals.isDailyBonusActive = false),
        (() => MenuGlobals.isCalibrationActive, "MenuSettingsManager.OnCalibrationPanelCloseButtonClicked", () => MenuGlobals.isCalibrationActive = false),
        (() => MenuGlobals.isControlsActive, "MenuSettingsManager.OnControlsPanelCloseButtonClicked", () => MenuGlobals.isControlsActive = false),
        (() => MenuGlobals.isAdvancedActive, "MenuSettingsManager.OnAdvancedPanelCloseButtonClicked", () => MenuGlobals.isAdvancedActive = false),
        (() => MenuGlobals.isSettingsActive, "MenuManager.OnSettingsCloseButtonClicked", () => MenuGlobals.isSettingsActive = false),
        (() => MenuGlobals.isProfileActive, "MenuManager.OnProfileCloseClicked", () => MenuGlobals.isProfileActive = false),
        (() => MenuGlobals.isCareerHelpActive, "MenuCareerManager.OnCareerHelpCloseClicked", () => MenuGlobals.isCareerHelpActive = false),
        (() => MenuGlobals.isStartingKitPanelActive, "MenuStoreManager.OnStarterKitCloseClicked", () => MenuGlobals.isStartingKitPanelActive = false),
        (() => MenuGlobals.isCashPromPanelActive, "MenuStoreManager.OnCashPromCloseClicked", () => MenuGlobals.isCashPromPanelActive = false),
        (() => MenuGlobals.isGoldPromPanelActive, "MenuStoreManager.OnGoldPromCloseClicked", () => MenuGlobals.isGoldPromPanelActive = false),
        (() => MenuGlobals.isBikePromPanelActive, "MenuStoreManager.OnBikePromCloseClicked", () => MenuGlobals.isBikePromPanelActive = false),
        (() => MenuGlobals.isSocialActive, "MenuManager.OnSocialCloseButtonClicked", () => MenuGlobals.isSocialActive = false),
        (() => MenuGlobals.isShareScreenActive, "MenuManager.OnShareScreenCloseButtonClicked", () => MenuGlobals.isShareScreenActive = false),
        (() => MenuGlobals.isTrafficDensityActive, "MenuManager.OnTrafficDensityCloseClicked", () => instance?.OnTrafficDensityCloseClicked()),
        (() => MenuGlobals.isFreeCashPanelActive, "MenuFreeCashManager.OnFreeCashPanelCloseClicked", () => MenuGlobals.isFreeCashPanelActive = false),
        (() => MenuGlobals.isStoreActive, "MenuManager.OnStoreCloseButtonClicked", () => MenuGlobals.isStoreActive = false),
    };

    /// <summary>What the back key closed last ("message box", an operation name, "garage", "back", "exit"); for tests and logs.</summary>
    public string lastBackKeyAction = "";

    /// <summary>The back key: closes the topmost panel by the fixed order, nothing else.</summary>
    public void OnBackKey()
    {
        // A live screen over the menu takes the key itself.
        if (Platform.Browse.LiveBackKey.Holds) return;
        // An unset hook gives null, which is not true, so without a message box system the key
        // goes on to the panels.
        if (MenuLinks.messageBoxActive?.Invoke() == true)
        {
            // Here an unset hook counts as permission, since null differs from false. A box that
            // refuses to close still uses up the key, so nothing behind it is closed.
            if (MenuLinks.messageBoxCanBeClosed?.Invoke() != false)
            {
                lastBackKeyAction = "message box";
                MenuLinks.messageBoxClose?.Invoke();
            }
            return;
        }
        // The first open entry in list order takes the key and the loop ends there, so one press
        // closes one panel. A panel that opens on top of another must therefore stand earlier in
        // the list.
        foreach (var (open, operation, fallback) in backKeyOrder)
        {
            if (!open()) continue;
            lastBackKeyAction = operation;
            // When Run returns false the fallback lowers the flag itself. Otherwise the entry
            // would stay open and catch every later press.
            if (!MenuLinks.Run(operation)) fallback();
            return;
        }
        // Inside the garage the key steps out one level at a time: the paint preview, then the
        // open sub-panel, and on a later press the garage itself through the test below.
        if (MenuGlobals.menuMode == MenuMode.Garage && MenuGlobals.isGarageActive)
        {
            if (MenuGlobals.isPaintPreviewActive)
            {
                lastBackKeyAction = "MenuGarageManager.ExitPaintPreview";
                Garage?.ExitPaintPreview();
                return;
            }
            if (MenuGlobals.isUpgradeActive) { MenuGlobals.isUpgradeActive = false; lastBackKeyAction = "isUpgradeActive"; return; }
            if (MenuGlobals.isPaintActive) { MenuGlobals.isPaintActive = false; lastBackKeyAction = "isPaintActive"; return; }
            if (MenuGlobals.isGlovesActive) { MenuGlobals.isGlovesActive = false; lastBackKeyAction = "isGlovesActive"; return; }
            if (MenuGlobals.isDecalsActive) { MenuGlobals.isDecalsActive = false; lastBackKeyAction = "isDecalsActive"; return; }
        }
        // Everything that is not home is left the way the on-screen back button leaves it. The
        // checks after this point therefore run only at home.
        if (MenuGlobals.menuMode != MenuMode.Garage || MenuGlobals.isGarageActive)
        {
            lastBackKeyAction = "MenuManager.OnBackButtonClicked";
            OnBackButtonClicked();
            return;
        }
        // The rename popup and the ranking boards sit over the tour screen and close before it.
        if (Menus2UI.Find<MenuHomePanels>()?.CloseTopPopup() == true)
        {
            lastBackKeyAction = "MenuHomePanels.CloseTopPopup";
            return;
        }
        // The tour screen has no flag of its own; without this the back key on it asked to quit the game.
        if (TourPopUp_Panel.Alive() && TourPopUp_Panel!.activeInHierarchy)
        {
            lastBackKeyAction = "MenuManager.CloseBtn";
            CloseBtn();
            return;
        }
        if (Tour_Panel.Alive() && Tour_Panel!.activeInHierarchy)
        {
            lastBackKeyAction = "MenuManager.BackBtn";
            BackBtn();
            return;
        }
        lastBackKeyAction = "MenuManager.OpenExitPanel";
        // If the operation does not run, raising the flag still records the exit panel as open,
        // and the first entry of backKeyOrder closes it on the next press.
        if (!MenuLinks.Run("MenuManager.OpenExitPanel")) MenuGlobals.isExitPanelActive = true;
    }

    // ---- Start screen --------------------------------------------------------------------------

    public void OnTouchToStartButtonClicked()
    {
        // Update calls this for Return, keypad Enter and Space as well as the button, so the
        // method itself checks that the start screen is still up and the buttons are released.
        if (!MenuGlobals.isButtonsReady || !MenuGlobals.isOnStartingScreen) return;
        PlayClick();
        Out(startScreenLeftTweener);
        Out(startScreenBottomTweener);
        Out(startScreenRightTweener);
        In(topTopTweener, 0f);
        In(topLeftTweener, 0f);
        In(topRightTweener, 0f);
        In(mainBottomButtonsTweener, 0f);
        cameraTweener?.MoveToNormal(0f, true);
        Mover(playButtonMover, true);
        SetShown(btnTouchToStart, false);
        SetShown(HomePanel, true);
        StartCoroutine(AfterTouchToStart());
    }

    /// <summary>
    /// isOnStartingScreen stays true for half a second after the touch while the panels slide, so
    /// Update goes on pulsing the label until it is hidden here. The tutorial trigger runs last,
    /// once the start screen no longer counts as open.
    /// </summary>
    private IEnumerator AfterTouchToStart()
    {
        yield return new WaitForSeconds(0.5f);
        SetShown(lblTouchToStart, false);
        MenuGlobals.isOnStartingScreen = false;
        TPLegacyAdsManager.HideBanner();
        Invoke(nameof(HideBannerLater), 3f);
        MenuLinks.Run("MenuManager.StartScreenTutorialTrigger");
    }

    // ---- Play, mode, back, career ----------------------------------------------------------------

    private bool ApplyColourFirst()
    {
        // True means a previewed colour has not been applied yet and the player has just been
        // asked about it; the caller must then stop. Otherwise the garage sub-panels are closed
        // and the preview ended, and the caller may leave the screen.
        if (MenuGlobals.isPaintActive && MenuGlobals.isPaintPreviewActive)
        {
            MenuLinks.ShowMessage("ApplyPaint", LanguageHelper.GetMessageApplyColorText(), LanguageHelper.GetYesText(), true, true);
            return true;
        }
        MenuGlobals.isPaintActive = MenuGlobals.isUpgradeActive = MenuGlobals.isGlovesActive = MenuGlobals.isDecalsActive = false;
        Garage?.ExitPaintPreview();
        return false;
    }

    private void SavePromotionTimers()
    {
        SaveManager.SaveStarterKitTime();
        SaveManager.SaveCashPromTime();
        SaveManager.SaveGoldPromTime();
        SaveManager.SaveBikePromTime();
    }

    private void SaveBikeAndStats()
    {
        SaveManager.SaveSelectedMotorIndex();
        SaveManager.SaveCurrentMotorStats();
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
    }

    /// <summary>The info panel shows the selected bike.</summary>
    private void ShowBikeOnInfoPanel()
    {
        if (MotorManager.GetMotorCount() == 0) return;
        var bike = SelectedBike;
        var info = rightInfo.Alive() ? rightInfo : MenuRightInfoPanelManager.IsDestroyed ? null : MenuRightInfoPanelManager.Instance;
        info?.SetBikeImage(bike.thumbnailName);
        info?.SetBikeName(bike.nickName);
    }

    /// <summary>
    /// Chooses by isGarageActive what leaves the screen, so call it before that flag is changed.
    /// SlideGarageOrBottomIn is its counterpart and follows the same rule.
    /// </summary>
    private void SlideGarageOrBottomOut()
    {
        if (MenuGlobals.isGarageActive)
        {
            Out(garageRightTweener);
            Out(garageLeftArrowTweener);
            Out(garageRightArrowTweener);
            Out(garageTopButtonsTweener);
            Out(garageThumbnailsTweener);
        }
        else
        {
            Out(mainBottomButtonsTweener);
        }
    }

    private void SlideGarageOrBottomIn(float delay)
    {
        if (MenuGlobals.isGarageActive)
        {
            In(garageRightTweener, delay);
            In(garageLeftArrowTweener, delay);
            In(garageRightArrowTweener, delay);
            In(garageTopButtonsTweener, delay);
            In(garageThumbnailsTweener, delay);
        }
        else
        {
            In(mainBottomButtonsTweener, delay);
        }
    }

    /// <summary>
    /// The garage's panels have slid away for the career map, so the garage no longer counts as open.
    /// Left open, the next Back from the map went "home" with the garage's panels sliding back in under
    /// the home screen and no bottom bar, and the back key then closed a garage nobody could see.
    /// </summary>
    private void LeaveGarageForCareer()
    {
        MenuGlobals.isGarageActive = false;
        MenuGlobals.isPaintActive = MenuGlobals.isUpgradeActive = MenuGlobals.isGlovesActive = MenuGlobals.isDecalsActive = false;
        SetShown(garageCanvas, false);
        Garage?.ExitPaintPreview();
        Garage?.AdjustGarageLock();
    }

    /// <summary>From home or the garage to the ride set-up (or back to the career map the garage was opened from).</summary>
    private void EnterSetUp(bool slide)
    {
        // The garage was a detour from the map, so play goes back there with the bike now selected
        // instead of opening the set-up.
        if (hasComeToGarageFromCareer)
        {
            Career?.OnCareerPanelActivated();
            In(careerTweener, MenuGlobals.animationDelay);
            hasComeToGarageFromCareer = false;
            SetShown(CareerPanel, true);
            LeaveGarageForCareer();
            MenuGlobals.menuMode = MenuMode.Career;
        }
        else
        {
            // The mode cards offer Endless, TimeTrial and Relax; Career has its own card on the home screen.
            if (GameStateManager.gameMode == GameMode.Career)
            {
                // Saved at once, so a later LoadSelections does not bring Career back into the
                // set-up.
                GameStateManager.gameMode = GameMode.Endless;
                SaveManager.SaveSelections();
            }
            In(gameModeTweener, MenuGlobals.animationDelay);
            In(locationTweener, MenuGlobals.animationDelay);
            SetShown(btnPlay, true);
            Career?.HideWarning();
            HandleGameModeSelection();
            HandleLocationSelection();
            ShowNextOnPlay();
            UpdateCareerMissionPowerLabel();
            // The mode and location columns slide in together, so the state goes straight to
            // Location and the next press of play starts the ride.
            MenuGlobals.menuMode = MenuMode.Location;
        }
        if (slide)
        {
            In(rightInfoTopTweener, MenuGlobals.animationDelay);
            In(rightInfoRightTweener, MenuGlobals.animationDelay);
        }
        ShowBikeOnInfoPanel();
        // Runs on both paths, so the bike chosen in the garage is stored before the player can
        // start a ride with it.
        SaveBikeAndStats();
    }

    public void OnStartButtonClicked()
    {
        // The pattern does not match a null Career, so a menu without a career manager is not held
        // back by the lock.
        if (Career is { isLockBtn: true } || !MenuGlobals.isButtonsReady) return;
        PlayClick();
        TPLegacyAdsManager.HideBanner();
        SavePromotionTimers();
        if (ApplyColourFirst()) return;
        // One button, three meanings: from home or the garage it opens the set-up, in the set-up
        // it starts the chosen ride, and on the career map it starts the mission. EnterSetUp
        // changes menuMode, which is how the next press reaches a different case.
        switch (MenuGlobals.menuMode)
        {
            case MenuMode.Garage:
            case MenuMode.GameMode:
                SetShown(ModePanel, true);
                SetShown(playBtn, false);
                SetShown(HomePanel, false);
                SetShown(Tour_Panel, false);
                SetShown(TourPopUp_Panel, false);
                // With a bike that is not owned nothing slides and menuMode stays as it is, so no
                // ride can follow.
                if (SelectedBikeOwned)
                {
                    SlideGarageOrBottomOut();
                    EnterSetUp(true);
                }
                break;
            case MenuMode.Location:
                // The set-up stays on screen under the density panel or the black start overlay.
                SetShown(playBtn, true);
                SetShown(Tour_Panel, false);
                SetShown(TourPopUp_Panel, false);
                LogEvent("start_game GameMode: " + GameStateManager.gameMode);
                if (SelectedBikeOwned) StartFromLocation();
                break;
            case MenuMode.Career:
                SetShown(HomePanel, false);
                SetShown(ModePanel, false);
                SetShown(Tour_Panel, false);
                SetShown(TourPopUp_Panel, false);
                if (SelectedBikeOwned) StartCoroutine(PrepareToStartGame());
                LogEvent("start_level " + PlayerPrefs.GetInt("Lvlnum", 0));
                break;
        }
        UpdatePlayButtonColor();
        LogEvent("Startbutton_click");
    }

    public void OnGameModeShow()
    {
        if (!MenuGlobals.isButtonsReady) return;
        SetShown(modeBtn, false);
        SetShown(selectModeBtn, true);
        SetShown(ModePanel, true);
        SetShown(playBtn, false);
        PlayClick();
        SavePromotionTimers();
        if (ApplyColourFirst()) return;
        if (SelectedBikeOwned)
        {
            // The bottom bar is on screen only at home, so it slides out only from there; menuMode
            // still has its old value because EnterSetUp has not run yet.
            if (MenuGlobals.menuMode == MenuMode.Garage && !MenuGlobals.isGarageActive) Out(mainBottomButtonsTweener);
            SetShown(HomePanel, false);
            EnterSetUp(true);
        }
        UpdatePlayButtonColor();
    }

    public void OnBackButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        LeaderBoardManager.instance?.ClearLeaderBoardEntry();
        SetShown(modeBtn, true);
        SetShown(selectModeBtn, false);
        SetShown(ModePanel, false);
        // Each case reads menuMode and isGarageActive to learn where the player came from and
        // writes the new mode near its end. Moving those writes up would make the tests in the
        // case see the new screen.
        switch (MenuGlobals.menuMode)
        {
            case MenuMode.Garage:
                SetShown(HomePanel, true);
                SetShown(Top_Panel, true);
                SetShown(playBtn, true);
                SetShown(canvasHome, true);
                SetShown(uiRootObj, true);
                SetShown(garageCanvas, false);
                SetShown(backBtnObj, false);
                if (hasComeToGarageFromCareer)
                {
                    var g = Garage;
                    // Goes back to the bike at lastSelectableMotorIndex if another one is
                    // selected. This has to precede SaveBikeAndStats below, or the other bike's
                    // index would be stored.
                    if (g != null && g.lastSelectableMotorIndex != GameStateManager.selectedMotorIndex) g.CheckAndLoadMotor(g.lastSelectableMotorIndex);
                    // Must run before LeaveGarageForCareer, which clears the flag this uses to
                    // pick the garage panels; the other way round, the bottom bar would slide out
                    // and the garage panels would stay.
                    SlideGarageOrBottomOut();
                    LeaveGarageForCareer();
                    MenuGlobals.menuMode = MenuMode.Career;
                    SetShown(HomePanel, false);
                    SetShown(CareerPanel, true);
                    In(careerTweener, MenuGlobals.animationDelay);
                    In(rightInfoTopTweener, MenuGlobals.animationDelay);
                    In(rightInfoRightTweener, MenuGlobals.animationDelay);
                    In(rightInfoBottomTweener, MenuGlobals.animationDelay);
                    ShowBikeOnInfoPanel();
                    SaveBikeAndStats();
                    if (dashedBackgroundAlpha.Alive()) dashedBackgroundAlpha!.Hide(0f);
                    hasComeToGarageFromCareer = false;
                    if (g != null)
                        foreach (var m in new[] { g.panelGarageUpgradeMover, g.panelGaragePaintMover, g.panelGarageGlovesMover, g.panelGarageDecalsMover, g.colorPickerMover })
                            Mover(m, false);
                    Career?.OnCareerPanelActivated();
                }
                else if (MenuGlobals.isGarageActive)
                {
                    CloseGarage();
                }
                break;
            case MenuMode.GameMode:
            case MenuMode.Location:
                // Back to the garage when the set-up was opened from it, else home.
                SetShown(HomePanel, !MenuGlobals.isGarageActive);
                SetShown(playBtn, true);
                if (MenuGlobals.menuMode == MenuMode.Location && !MenuGlobals.isGarageActive) SetShown(backBtnObj, false);
                // isGarageActive is left alone while the set-up is open, so it still tells whether
                // the garage panels or the bottom bar should return.
                SlideGarageOrBottomIn(MenuGlobals.animationDelay);
                Out(careerTweener);
                Out(gameModeTweener);
                Out(locationTweener);
                if (dashedBackgroundAlpha.Alive()) dashedBackgroundAlpha!.Hide(0f);
                Out(rightInfoTopTweener);
                Out(rightInfoRightTweener);
                Out(rightInfoBottomTweener);
                MenuGlobals.menuMode = MenuMode.Garage;
                ShowNextOnPlay();
                Garage?.ExitPaintPreview();
                Garage?.AdjustGarageLock();
                break;
            case MenuMode.Career:
                SetShown(HomePanel, true);
                Career?.OnCareerPanelDeactivated();
                Out(careerTweener);
                SetShown(CareerPanel, false);
                Out(rightInfoTopTweener);
                Out(rightInfoRightTweener);
                Out(rightInfoBottomTweener);
                SlideGarageOrBottomIn(MenuGlobals.animationDelay);
                // Reads the stored selections again, so changes made on the map without being
                // saved do not carry over to home.
                SaveManager.LoadSelections();
                SetShown(backBtnObj, false);
                SetShown(btnPlay, true);
                Career?.HideWarning();
                MenuGlobals.menuMode = MenuMode.Garage;
                ShowNextOnPlay();
                UpdateCareerMissionPowerLabel();
                break;
        }
        UpdatePlayButtonColor();
    }

    /// <summary>The career card: the career map with the selected bike and the next mission to play.</summary>
    public void CareerClick()
    {
        // There is no isButtonsReady test here because Start also calls this for a waiting career
        // request, when the block set in Awake may still be on.
        GameStateManager.gameMode = GameMode.Career;
        // Tested before menuMode becomes Career two lines below; after that, the condition could
        // no longer recognise home and the bar would stay on screen.
        if (MenuGlobals.menuMode == MenuMode.Garage && !MenuGlobals.isGarageActive) Out(mainBottomButtonsTweener);
        Career?.OnCareerPanelActivated();
        MenuGlobals.menuMode = MenuMode.Career;
        SetShown(HomePanel, false);
        SetShown(ModePanel, false);
        SetShown(Tour_Panel, false);
        SetShown(TourPopUp_Panel, false);
        SetShown(backBtnObj, true);
        SetShown(modeBtn, true);
        SetShown(CareerPanel, true);
        SetShown(selectModeBtn, false);
        if (SelectedBikeOwned)
        {
            In(rightInfoTopTweener, MenuGlobals.animationDelay);
            In(rightInfoRightTweener, MenuGlobals.animationDelay);
            In(careerTweener, MenuGlobals.animationDelay);
            ShowBikeOnInfoPanel();
            if (CareerBikeImg.Alive()) CareerBikeImg!.spriteName = SelectedBike.thumbnailName;
            SaveBikeAndStats();
        }
        HandleGameModeSelection();
        UpdatePlayButtonColor();
        SaveManager.SaveSelections();
        SaveManager.LoadSelections();
        SetShown(btnPlay, true);
        Career?.HideWarning();
        ShowNextOnPlay();
        UpdateCareerMissionPowerLabel();
        LogEvent("start_level " + PlayerPrefs.GetInt("Lvlnum", 0));
    }

    /// <summary>The power advice of the next mission to play, for the selected bike's current power.</summary>
    public void UpdateCareerMissionPowerLabel()
    {
        if (!lblCareerMissionPower.Alive() || MotorManager.GetMotorCount() == 0) return;
        var mm = MissionManager.Instance;
        // Brings the active world and mission up to date before they are used as indices into
        // missionList.
        mm.CalculateActiveIndex();
        var mission = mm.missionList[mm.activeWorldIndex][mm.activeMissionIndex];
        // Current power is the base plus a fixed gain per upgrade bought: a base of 100 with 3
        // upgrades of 5 each would give 115.
        float power = SelectedBike.powerBase + SelectedBike.powerUpgradeCur * MotorProperties.perUpgradeIncrement;
        // Rates the mission for this power, which the IsEasy and IsNormal tests below rely on, so
        // it has to come before them.
        mm.CalculateDifficultyForMission(power, mission);
        var lbl = lblCareerMissionPower!;
        // No advice is needed for a mission already done or easy for this bike. A normal one gets
        // the recommended power, and anything harder gets the needed power in the warning colour.
        if (mission.IsCompleted() || mission.IsEasy())
        {
            SetShown(lbl, false);
            return;
        }
        SetShown(lbl, true);
        var c = Career;
        if (mission.IsNormal())
        {
            lbl.color = c?.pinBgNormalColor ?? UITheme.Accent;
            lbl.text = LanguageHelper.GetPowerRecommendedText(MissionManager.GetRecommendedPowerFromDifficulty(mission.missionDifficulty));
        }
        else
        {
            lbl.color = c?.pinBgHardColor ?? Color.red;
            lbl.text = LanguageHelper.GetPowerNeededText(MissionManager.GetNeededPowerFromDifficulty(mission.missionDifficulty));
        }
    }

    /// <summary>
    /// The play button's hover shows the pressed shade of the green pair and its border the green. The
    /// widget kit's hover colour tints the button's own colour, so the hover is the shade's ratio to the
    /// default green: the pure green as a tint turned the orange button a muddy olive under the mouse.
    /// </summary>
    public void UpdatePlayButtonColor()
    {
        // With the default greens the tint is about 0.73, 0.76 and 0.73 for red, green and blue, a
        // slight darkening that keeps whatever colour the button has.
        if (btnPlay.Alive()) btnPlay!.hoverColor = ShadeOf(playButtonGreenColorPressed, playButtonGreenColorDefault);
        if (infoBackgroundBorder.Alive()) infoBackgroundBorder!.color = playButtonGreenColorDefault;
    }

    /// <summary>The tint that turns <paramref name="normal"/> into <paramref name="shade"/>.</summary>
    public static Color ShadeOf(Color shade, Color normal)
    {
        // A channel that is almost zero in the normal colour cannot be scaled to the shade, so it
        // gets the neutral factor 1 instead of a division by zero. The ratio stops at 2: from 0.3
        // to 0.9 would need 3 and gets 2.
        static float R(float a, float b) => b > 0.001f ? Math.Clamp(a / b, 0f, 2f) : 1f;
        return new Color(R(shade.r, normal.r), R(shade.g, normal.g), R(shade.b, normal.b), 1f);
    }

    // ---- Garage --------------------------------------------------------------------------------

    /// <summary>The garage's widgets take the screen from the home panels.</summary>
    private void OpenGarageView()
    {
        // Switches the panels and the mode but does not raise isGarageActive, so the screen still
        // counts as home until OpenGarage runs. Callers use the two together, this one first.
        SetShown(HomePanel, false);
        SetShown(Top_Panel, true);
        SetShown(garageCanvas, true);
        SetShown(modeBtn, true);
        SetShown(backBtnObj, true);
        SetShown(selectModeBtn, false);
        MenuGlobals.menuMode = MenuMode.Garage;
    }

    public void OpenGarage()
    {
        Mover(playButtonMover, true);
        MenuGlobals.isGarageActive = true;
        MenuGlobals.isPaintActive = MenuGlobals.isUpgradeActive = MenuGlobals.isGlovesActive = MenuGlobals.isDecalsActive = false;
        SetShown(garageCanvas, true);
        In(garageRightTweener, MenuGlobals.animationDelay);
        In(garageLeftArrowTweener, MenuGlobals.animationDelay);
        In(garageRightArrowTweener, MenuGlobals.animationDelay);
        In(garageTopButtonsTweener, MenuGlobals.animationDelay);
        In(garageThumbnailsTweener, MenuGlobals.animationDelay);
        var g = Garage;
        g?.ExitPaintPreview();
        g?.AdjustGarageLock();
        if (SelectedBikeOwned)
        {
            var b = SelectedBike;
            // The upgrade panel opens by itself only when power, handling or braking can still be
            // raised. The delay of 2.8 times animationDelay lets the garage panels start sliding
            // in first.
            if (b.powerUpgradeCur < b.powerUpgradeMax || b.handlingUpgradeCur < b.handlingUpgradeMax || b.brakingUpgradeCur < b.brakingUpgradeMax)
                Invoke(nameof(OpenUpgradePanelLater), MenuGlobals.animationDelay * 2.8f);
        }
    }

    public void OpenUpgradePanelLater()
    {
        // The garage may have been closed during the delay, and raising the flag then would mark a
        // panel open on another screen.
        if (MenuGlobals.isGarageActive) MenuGlobals.isUpgradeActive = true;
    }

    /// <summary>
    /// Leaves the garage for home: restores the last selectable bike, slides the panels out and
    /// brings the bottom bar back. The home panels are left to the callers, and the saves come last
    /// so that they store the restored bike.
    /// </summary>
    public void CloseGarage()
    {
        var g = Garage;
        if (g != null && g.lastSelectableMotorIndex != GameStateManager.selectedMotorIndex) g.CheckAndLoadMotor(g.lastSelectableMotorIndex);
        Out(garageRightTweener);
        Out(garageLeftArrowTweener);
        Out(garageRightArrowTweener);
        Out(garageTopButtonsTweener);
        Out(garageThumbnailsTweener);
        cameraTweener?.MoveToNormal(0f, true);
        In(mainBottomButtonsTweener, MenuGlobals.animationDelay);
        Mover(playButtonMover, true);
        MenuGlobals.isGarageActive = false;
        MenuGlobals.isPaintActive = MenuGlobals.isUpgradeActive = MenuGlobals.isGlovesActive = MenuGlobals.isDecalsActive = false;
        g?.ExitPaintPreview();
        g?.AdjustGarageLock();
        SaveManager.SavePlayerStats();
        SaveManager.SaveCurrentMotorStats();
    }

    public void OnMainGarageButtonClicked()
    {
        SetShown(HomePanel, false);
        SetShown(Top_Panel, false);
        SetShown(garageCanvas, true);
        SetShown(uiRootObj, false);
        SetShown(modeBtn, true);
        SetShown(backBtnObj, true);
        SetShown(selectModeBtn, false);
        if (locationTweener.Alive()) locationTweener!.enabled = false;
        MenuGlobals.menuMode = MenuMode.Garage;
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        // The garage button is a toggle. The lines above have already hidden the home panels for
        // the opening case, so the closing case has to show them again.
        if (MenuGlobals.isGarageActive)
        {
            CloseGarage();
            SetShown(HomePanel, true);
            SetShown(Top_Panel, true);
            SetShown(uiRootObj, true);
        }
        else
        {
            Out(mainBottomButtonsTweener);
            OpenGarage();
        }
        LogEvent("Garagebutton_click");
    }

    /// <summary>
    /// Slides the whole set-up out itself, because OpenGarage only brings the garage panels in.
    /// hasComeToGarageFromCareer is not set here, so Back leads home and not to the map.
    /// </summary>
    public void GoToGarageFromModeMenu()
    {
        SetShown(ModePanel, false);
        Out(gameModeTweener);
        Out(locationTweener);
        Out(rightInfoTopTweener);
        Out(rightInfoRightTweener);
        Out(rightInfoBottomTweener);
        OpenGarageView();
        OpenGarage();
        if (locationTweener.Alive()) locationTweener!.enabled = false;
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        Out(mainBottomButtonsTweener);
        LogEvent("Garagebutton_click");
    }

    private void GoToGarageFromCareerMenu()
    {
        // Raised first, since it is what makes Back and play return to the map from the garage.
        hasComeToGarageFromCareer = true;
        Career?.OnCareerPanelDeactivated();
        Out(careerTweener);
        SetShown(CareerPanel, false);
        OpenGarageView();
        if (MenuGlobals.isGarageActive)
        {
            In(garageRightTweener, MenuGlobals.animationDelay);
            In(garageLeftArrowTweener, MenuGlobals.animationDelay);
            In(garageRightArrowTweener, MenuGlobals.animationDelay);
            In(garageTopButtonsTweener, MenuGlobals.animationDelay);
            In(garageThumbnailsTweener, MenuGlobals.animationDelay);
            Mover(playButtonMover, true);
        }
        else
        {
            OpenGarage();
        }
        if (dashedBackgroundAlpha.Alive()) dashedBackgroundAlpha!.Hide(0f);
        Out(rightInfoTopTweener);
        Out(rightInfoRightTweener);
        Out(rightInfoBottomTweener);
        SetShown(btnPlay, true);
        Career?.HideWarning();
        MenuGlobals.menuMode = MenuMode.Garage;
        SaveManager.LoadSelections();
        // Opens the upgrade panel at once instead of after the delay. It has to follow OpenGarage,
        // which lowers all four sub-panel flags.
        MenuGlobals.isUpgradeActive = true;
        MenuGlobals.isPaintActive = MenuGlobals.isGlovesActive = MenuGlobals.isDecalsActive = false;
        Garage?.ExitPaintPreview();
        Garage?.AdjustGarageLock();
    }

    public void GoToGarageFromCareerMenuForUpgrade()
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        GoToGarageFromCareerMenu();
        Mover(Garage?.panelGarageUpgradeMover, true);
        var mission = MissionManager.Instance.GetSelectedMission();
        // The lesson is shown once per player, and only for an unlocked mission of normal
        // difficulty for this bike, the case in which the map recommends more power.
        if (!PlayerStats.everShownTutorialPowerUpgradeOnMission && !mission.IsLocked() && mission.IsNormal())
        {
            // Keeps the player from leaving the garage during the wait before the lesson appears.
            MenuGlobals.BlockButtons();
            StartCoroutine(ShowPowerUpgradeTutorialLater());
        }
    }

    private IEnumerator ShowPowerUpgradeTutorialLater()
    {
        // Waits for the slide's delay and its duration plus a small margin, so the lesson opens
        // over panels that have come to rest.
        yield return new WaitForSeconds(MenuGlobals.animationDuration + MenuGlobals.animationDelay + 0.1f);
        MenuLinks.Run("MenuTutorialManager.ShowTutorialPowerUpgradeOnMission");
        // Set and saved only after the lesson was asked for, so a menu closed during the wait
        // shows it another time.
        PlayerStats.everShownTutorialPowerUpgradeOnMission = true;
        SaveManager.SaveTutorials();
    }

    public void GoToGarageFromCareerMenuForNewBike()
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        GoToGarageFromCareerMenu();
        // StrongerBikeFor starts from selectedMotorIndex, so it is called after
        // GoToGarageFromCareerMenu has reloaded the stored selections.
        Garage?.CheckAndLoadMotor(StrongerBikeFor(MissionManager.Instance.GetSelectedMission()));
    }

    /// <summary>The first bike above the selected one strong enough for the mission (skipping bikes sold for money).</summary>
    public static int StrongerBikeFor(Mission mission)
    {
        var bikes = MotorManager.Instance.motorProperties;
        int p = MissionManager.GetRecommendedPowerFromDifficulty(mission.missionDifficulty);
        int count = bikes.Count;
        // Example with 10 bikes and bike 3 selected, where bike 5 is the first strong enough: the
        // result is 5, or 6 if bike 5 is sold for money. The bike after a skipped one is taken
        // without a further test. For bikes 8 and 9 the skip ends at 9, the last bike, which is
        // also the answer when none is strong enough.
        for (int i = GameStateManager.selectedMotorIndex + 1; i < count; i++)
        {
            if (bikes[i].powerBase < p) continue;
            if (!bikes[i].isIAP) return i;
            return i >= count - 2 ? count - 1 : i + 1;
        }
        return count - 1;
    }

    /// <summary>The menu's run-wide state back to a fresh start, as a new process has it (tests, benchmarks).</summary>
    public static void ResetForRun()
    {
        // Statics survive a change of scene, so they are reset by hand here; a new static that
        // holds run state needs a line of its own. The singletons forget their instances so that
        // the next run does not meet objects of the previous one.
        instance = null;
        num = 1;
        MenuGlobals.ResetScreenState();
        MenuLinks.Clear();
        ForgetInstance();
        MenuGarageManager.ForgetInstance();
        MenuCareerManager.ForgetInstance();
        MenuRightInfoPanelManager.ForgetInstance();
        CoinsManager.ForgetInstance();
    }

    public void Unlockall() { }

    public void OnGooglePlayQuestsClicked() { }
}
