/*
 * Runs the interface during a ride, from its set-up to the pause menu. Attach builds it, Awake
 * subscribes to the store events, SetUpWhenCreated gives the widgets their values, and Start finds
 * the motor, binds the handlers and begins the countdown, whose end sets the ride running. From
 * then on PhysicsStep writes the values and FrameStep handles gamepad, fades and back key. Flags
 * for each open panel are the shared state: handlers set them, and the back key uses them to find
 * the topmost panel. The ride resumes from a pause through CountdownAndRun.
 */
using System.Collections;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Ride;

/// <summary>
/// The interface of a ride: the countdown, the values of each physics step, the on-screen and
/// gamepad controls, the back key, pause and the in-ride settings, the modal backgrounds; and the end
/// of the ride (crash effects, continue offer, results, rewards), the tutorials and the HUD
/// animations, in the other parts of this class. Widgets are built in code by <see cref="HudLayout"/>.
/// </summary>
public sealed partial class InGameHUDManager : SingleBehaviour<InGameHUDManager>, IRideHud
{
    // Value labels.
    public Label ScoreTxt = null!, TimeTxt = null!, DistanceTxt = null!, SpeedTxt = null!;
    public Label lblHighSpeedValue = null!, lblOpposingLaneValue = null!, lblComboValue = null!, lblTimeValue = null!, lblTimeSeconds = null!;
    public Label lblSpeedUnit = null!, lblDistanceUnit = null!;
    public Sprite bckTimeImg = null!, sldComboProgress = null!, wheelieProgressLeft = null!, wheelieProgressRight = null!;
    public GameObject scoreOneBoost = null!, scoreTwoBoost = null!, scoreWheelieBoost = null!, lblPleaseWaitObj = null!;
    public Slider? WheelieSlidervalue;

    // Group movers.
    public MenuItemMover scoreGroupMover = null!, timeLeftMover = null!, opposingLaneMover = null!, highSpeedMover = null!, comboMover = null!,
        speedGroupMover = null!, distanceGroupMover = null!, missionGroupMover = null!, btnPauseMover = null!, btncanvasWheelie = null!;
    public MenuItemMover btnGearUpLeftMover = null!, btnGearDownLeftMover = null!, btnGearUpRightMover = null!, btnGearDownRightMover = null!,
        btnLookLeftLeftMover = null!, btnLookLeftRightMover = null!, btnLookRightLeftMover = null!, btnLookRightRightMover = null!;

    // Bottom controls.
    public Widget panelBottomControlsLeftWidget = null!, panelBottomControlsRightWidget = null!, panelBottomControlsCenterWidget = null!;
    public EventTrigger btnLeftArrowLeftET = null!, btnLeftArrowRightET = null!, btnLeftBigBrakeET = null!, btnLeftBrakeET = null!,
        btnLeftBigThrottleET = null!, btnLeftThrottleET = null!, btnRightArrowLeftET = null!, btnRightArrowRightET = null!,
        btnRightBigBrakeET = null!, btnRightBrakeET = null!, btnRightBigThrottleET = null!, btnRightThrottleET = null!, btnBottomBrakeET = null!,
        btnWheelieLeft = null!, btnWheelieRight = null!, btnHornLeft = null!, btnHornRight = null!,
        btnLookLeftLeft = null!, btnLookLeftRight = null!, btnLookRightLeft = null!, btnLookRightRight = null!;
    public Button btnGearUpLeft = null!, btnGearDownLeft = null!, btnGearUpRight = null!, btnGearDownRight = null!, btnPause = null!;

    // Pause and settings.
    public GameObject pauseScreen = null!;
    public Button btnPauseHome = null!, btnPauseSettings = null!, btnPauseRestart = null!, btnPauseContinue = null!, btnSettingsClose = null!;
    public MenuItemTweener panelSettingsTweener = null!;
    public Toggle cbMusic = null!, cbSound = null!, cbDetachBrakes = null!, cbInvertControls = null!;
    public Slider sldSensitivity = null!;
    public PopupList comboSteering = null!, comboThrottle = null!, comboGear = null!;
    public Label lblComboSteering = null!, lblComboThrottle = null!, lblComboGear = null!;
    public Label lblDetachBrakes = null!, lblSensitivity = null!, lblInvertControls = null!;
    public Sprite imgSensitivity = null!;

    // Countdown.
    public Label lblCountdown = null!;
    public Transform lblCountdownTrans = null!;
    public MenuItemScaler lblCountdownScaler = null!;

    // Modal backgrounds.
    public GameObject modalBackgroundLevel1 = null!, modalBackgroundLevel2 = null!;
    public Sprite modalBackgroundLevel1Script = null!, modalBackgroundLevel2Script = null!;

    // Others.
    public MotorMover? motorMover;
    public CameraMover? cameraMover;
    public ControllerGUIManager? controllerGUIManager;
    public Mission currentMission = null!;
    public GameObject? sparkleCam;
    public ParticleSystem? sparkles;
    public Transform? sparklesTrans;
    public GameManager gameManager = null!;
    public GameUIControler uiControler = null!;
    public MenuMessageManager messageBox = null!;

    /// <summary>
    /// Gate for the settings handlers: they ignore changes until the first physics step, so values
    /// set during creation are not taken for the player's choices.
    /// </summary>
    public bool settingsInitialized;
    /// <summary>
    /// Request for CountdownAndRun to blink the motor when it ends; it is cleared once served.
    /// </summary>
    public bool blinkMotorAfterCountdown;
    /// <summary>
    /// Target states of the two backgrounds; StepModal moves the opacity towards them frame by
    /// frame.
    /// </summary>
    public bool isModalBackgroundLevel1Active, isModalBackgroundLevel2Active;
    /// <summary>
    /// These panel flags must match what is on screen, because OnBackKey decides by them alone
    /// which handler to run.
    /// </summary>
    public bool isPanelPauseActive, isPanelSettingsActive;
    public bool isPanelContinueActive, isPanelGameOverActive, isPanelLevelRewardActive, isPanelMissionRewardActive, isPanelFeatureUnlockActive;
    public bool isPanelTutorialHighSpeedActive, isPanelTutorialOvertakeActive;
    /// <summary>
    /// The older copy lets HandleCriticalTime start and stop the clock tick once per change instead
    /// of at each step.
    /// </summary>
    public bool isTimerAtCriticValue, oldIsTimerAtCriticValue;
    /// <summary>
    /// Last tunnel state the mission strip was coloured for.
    /// </summary>
    public bool isMotorInTunnel;
    /// <summary>
    /// False while the mission description is on show; ActivateMissionPanel sets it once progress
    /// may be written.
    /// </summary>
    public bool isMissionValueLabelReady;
    /// <summary>
    /// Starts as Charging to match the colour SetUpWhenCreated gives the wheelie bars, so the first
    /// real change is noticed.
    /// </summary>
    public WheelieState oldWheelieState = WheelieState.Charging;
    public ScoreBoostState oldScoreBoostState = ScoreBoostState.None;
    public string extentionStr = "_Android";
    public Color wheelieNormalColor = new(1f, 0.345f, 1f, 1f);
    public Color wheelieChargingColor = new(1f, 1f, 1f, 1f);
    public Color textOrangeColor = new(1f, 0.702f, 0f, 1f);
    public Color textGreenColor = new(0.2353f, 1f, 0f, 1f);
    public Color textWheelieColor = new(1f, 0.5882f, 1f, 1f);
    public Color textRedColor = new(1f, 0.176f, 0.176f, 1f);
    public Color textGrayColor = new(0.7843f, 0.7843f, 0.7843f, 1f);
    /// <summary>
    /// Size of the time display at the top of its critical pulse; lower pulse values give sizes
    /// between 1 and this.
    /// </summary>
    public Vector3 textScaleVec = new(1.2f, 1.2f, 1f);
    public Color missionSpriteDayColor, missionSpriteNightColor;
    /// <summary>
    /// Ends of the mission strip in local units. The motor marker, the checkpoints and the finish
    /// line are all placed between these two.
    /// </summary>
    public float missionTrackStartX = -200f, missionTrackEndX = 250f;

    bool IRideHud.isPanelGameOverActive => isPanelGameOverActive;

    private bool firstFrameDone;
    /// <summary>
    /// Guards the set-up done inside the first physics step, which also opens settingsInitialized.
    /// </summary>
    private bool firstStepDone;
    /// <summary>
    /// The countdown in progress, or null; kept so that a new one can stop it first.
    /// </summary>
    private Coroutine? countdown;

    // Last shown values: a text is formatted again only when what it shows changes.
    private int shownScore = int.MinValue, shownSpeed = int.MinValue, shownDistance = int.MinValue, shownHighSpeed = int.MinValue,
        shownOpposite = int.MinValue, shownTime = int.MinValue, shownMissionValue = int.MinValue, shownCombo = int.MinValue;

    /// <summary>
    /// Built once in SetUpWhenCreated. GamepadKey tells them apart by reference, so they must not
    /// be rebuilt or copied as new strings elsewhere.
    /// </summary>
    private string hornButton = "", wheelieButton = "", lookLeftButton = "", lookRightButton = "";

    /// <summary>The ride's rules and HUD on a built ride world: the one entry the scene builder calls.</summary>
    public static InGameHUDManager Attach(RideParts parts)
    {
        // The rules object comes first because the layout is handed it while building.
        var rules = GameObject.CreateWith<GameManager>("GameManager");
        var hud = HudLayout.Build(parts, rules);
        return hud;
    }

    /// <summary>
    /// Makes the HUD reachable through RideLink and subscribes to the store. Each subscription here
    /// has its counterpart in OnDestroy; one left out would keep a destroyed HUD receiving purchase
    /// results.
    /// </summary>
    protected override void Awake()
    {
        RideLink.hud = this;
        // Registers the two handlers under their method names, so they can be called by name as
        // well as by button.
        MethodRegistry.Register<InGameHUDManager>(nameof(OnContinueYesClicked), h => h.OnContinueYesClicked());
        MethodRegistry.Register<InGameHUDManager>(nameof(OnSkipMissionClicked), h => h.OnSkipMissionClicked());
        TPIAPManager.iapPurchaseConsumableSuccessEvent += OnPurchaseConsumableSuccess;
        TPIAPManager.iapPurchaseConsumableFailEvent += OnPurchaseConsumableFail;
        TPIAPManager.iapPurchaseNonconsumableSuccessEvent += OnPurchaseNonConsumableSuccess;
        TPIAPManager.iapPurchaseNonconsumableFailEvent += OnPurchaseNonConsumableFail;
    }

    /// <summary>Set-up when the scene's objects exist (called by the layout once every widget is in place).</summary>
    internal void SetUpWhenCreated()
    {
        // Needs every widget to exist, as nearly all lines write to one. It runs before the
        // handlers are bound in Start.
        isPanelGameOverActive = false;
        blinkMotorAfterCountdown = false;
        SetModalBackground1Enabled(false);
        SetModalBackground2Enabled(false);
        // The boxes mean "on" while the manager stores "muted", hence the negation here and in
        // both handlers.
        cbMusic.SetWithoutNotify(!AudioManager.Instance.MusicMute);
        cbSound.SetWithoutNotify(!AudioManager.Instance.SfxMute);
        // The list shows translated text, so the setting goes through ChoiceText; ChoiceOf does
        // the way back.
        comboSteering.value = ChoiceText(ControllerStates.steeringType);
        comboThrottle.value = ChoiceText(ControllerStates.throttleType);
        comboGear.value = ChoiceText(ControllerStates.gearType);
        cbDetachBrakes.SetWithoutNotify(ControllerStates.detachBrakes);
        cbInvertControls.SetWithoutNotify(ControllerStates.invertControls);
        sldSensitivity.SetValueWithoutNotify(ControllerStates.sensitivity);
        controllerGUIManager = ControllerGUIManager.Instance;
        wheelieProgressLeft.color = wheelieChargingColor;
        wheelieProgressRight.color = wheelieChargingColor;
        btnFeatureUnlockViewMover.isInside = false;
        panelContinueFreeMover.isInside = false;
        imgMissionCompletedLine.gameObject.SetActive(false);
        bool mph = Globals.speedUnit == SpeedUnit.Mph;
        lblSpeedUnit.text = mph ? "MPH" : "KMH";
        lblDistanceUnit.text = mph ? "MI." : "KM";
        missionSpriteDayColor = missionMotorSprite.color;
        // White with the day colour's own opacity, so only the tint differs between day and night.
        missionSpriteNightColor = new Color(1f, 1f, 1f, missionSpriteDayColor.a);
        // At noon the day colour stays and PhysicsStep swaps it in tunnels; at other times the
        // night colour is set here for the whole ride.
        if (GameStateManager.timeOfDay != TimeOfDay.Noon) SetMissionStripColor(missionSpriteNightColor);
        imgWhiteThunder.color = new Color(1f, 1f, 1f, 0f);
        imgWhiteThunder.gameObject.SetActive(false);
        hornButton = "Horn" + extentionStr;
        wheelieButton = "Wheelie" + extentionStr;
        lookLeftButton = "LookLeft" + extentionStr;
        lookRightButton = "LookRight" + extentionStr;
    }

    /// <summary>
    /// Order matters: the motor is looked up before ActivateButtons, which needs it for the gear
    /// buttons, and the mission is fetched before the countdown, whose end starts the mission
    /// panel.
    /// </summary>
    protected override void Start()
    {
        btnHornRight.gameObject.SetActive(false);
        Title?.ShowBanner();
        // May come back null; the methods that use the motor or camera check for that, so the HUD
        // still runs without them.
        motorMover = GameObject.FindWithTag("Motor")?.GetComponent<MotorMover>();
        cameraMover = motorMover?.GetComponent<CameraMover>();
        controllerGUIManager?.AdjustControllerGUI();
        ActivateButtons();
        UpdateControlsWrtSteering();
        // The value groups wait off screen until EndFirstCountdown slides in those that the mode
        // uses.
        timeLeftMover.PutOutside();
        scoreGroupMover.PutOutside();
        distanceGroupMover.PutOutside();
        speedGroupMover.PutOutside();
        btncanvasWheelie.PutOutside();
        btnPauseMover.PutOutside();
        lblGameOverTotalTimeOfDayMover.PutOutside();
        lblGameOverTotalDoubleMover.PutOutside();
        continueTimer = maxContinueTime;
        foreach (var s in bloodSplatters) HideOverlay(s);
        foreach (var s in glassBreakers) HideOverlay(s);
        PrepareCloseCallLabels();
        sparkleCam?.SetActive(false);
        AudioManager.Instance.PlayInGameMusic();
        currentMission = MissionManager.Instance.GetSelectedMission();
        missionGroupMover.PutOutside();
        // Bound after the controls have received their first values, so those assignments do not
        // reach the change handlers.
        BindHandlers();
        countdown = StartCoroutine(CountdownAndRun());
        // Relax mode asks for an ad after 45 seconds and every 45 seconds from then on.
        if (GameStateManager.gameMode == GameMode.Relax) InvokeRepeating(nameof(CallAd), 45f, 45f);
        if (!PlayerStats.everShownTutorialThrottle)
        {
            Debug.Log("Enter");
            Title?.HideBanner();
            AccelatorTutorialPanel.SetActive(true);
            // The hint leaves by itself once the first seconds of riding have shown it.
            Invoke(nameof(EndThrottleTutorial), ThrottleTutorialSeconds);
        }
    }

    public const float ThrottleTutorialSeconds = 8f;

    /// <summary>
    /// The player may have closed the hint by its button or by pausing before the timer ran out, so
    /// it is ended only if still up.
    /// </summary>
    private void EndThrottleTutorial()
    {
        if (AccelatorTutorialPanel.activeSelf) OnFTUECompleted();
    }

    protected override void OnDisable() => Title?.HideBanner();

    protected override void OnDestroy()
    {
        // Lets go of the link only while it points here, so a newer HUD that has already taken it
        // over stays connected.
        if (RideLink.hud == this) RideLink.hud = null;
        TPIAPManager.iapPurchaseConsumableSuccessEvent -= OnPurchaseConsumableSuccess;
        TPIAPManager.iapPurchaseConsumableFailEvent -= OnPurchaseConsumableFail;
        TPIAPManager.iapPurchaseNonconsumableSuccessEvent -= OnPurchaseNonConsumableSuccess;
        TPIAPManager.iapPurchaseNonconsumableFailEvent -= OnPurchaseNonConsumableFail;
        // The video listener lives as long as the ride scene.
        TPVideoManager.videoCompleted -= OnVideoCompleted;
        TPVideoManager.videoEnded -= OnVideoEnded;
    }

    /// <summary>
    /// Goes through the pause button's handler, so that method's own conditions, such as no pause
    /// in the first countdown, hold here too.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        // Going to the background reports the lost focus first, which may have paused the ride already.
        if (paused && GameStateManager.gameState == GameState.Running && !Utility.IsGamePaused()) OnPauseButtonClicked();
    }

    /// <summary>
    /// Another window in front pauses a ride as going to the background does, except while the
    /// player streams live: viewers watch the ride, and a click into a chat or another window must
    /// not freeze it for them.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && GameStateManager.gameState == GameState.Running && !Utility.IsGamePaused() && !RideLink.isPlayerLive()) OnPauseButtonClicked();
    }

    private void CallAd()
    {
        Title?.ShowInterstitial();
    }

    /// <summary>
    /// Connects each widget to its handler. Controls that exist on both sides of the screen share
    /// one handler. It adds without removing, so a second call would make every press count twice;
    /// Start calls it once.
    /// </summary>
    private void BindHandlers()
    {
        var input = InputController.Instance;
        PressRelease(btnLeftArrowLeftET, input.OnLeftButtonPressed, input.OnLeftButtonReleased);
        PressRelease(btnRightArrowLeftET, input.OnLeftButtonPressed, input.OnLeftButtonReleased);
        PressRelease(btnLeftArrowRightET, input.OnRightButtonPressed, input.OnRightButtonReleased);
        PressRelease(btnRightArrowRightET, input.OnRightButtonPressed, input.OnRightButtonReleased);
        PressRelease(btnLeftBigBrakeET, input.OnLeftBrakePressed, input.OnLeftBrakeReleased);
        PressRelease(btnLeftBrakeET, input.OnLeftBrakePressed, input.OnLeftBrakeReleased);
        PressRelease(btnLeftBigThrottleET, input.OnLeftThrottlePressed, input.OnLeftThrottleReleased);
        PressRelease(btnLeftThrottleET, input.OnLeftThrottlePressed, input.OnLeftThrottleReleased);
        PressRelease(btnRightBigBrakeET, input.OnRightBrakePressed, input.OnRightBrakeReleased);
        PressRelease(btnRightBrakeET, input.OnRightBrakePressed, input.OnRightBrakeReleased);
        PressRelease(btnRightBigThrottleET, input.OnRightThrottlePressed, input.OnRightThrottleReleased);
        PressRelease(btnRightThrottleET, input.OnRightThrottlePressed, input.OnRightThrottleReleased);
        // The bottom brake counts as the right brake for the input controller.
        PressRelease(btnBottomBrakeET, input.OnRightBrakePressed, input.OnRightBrakeReleased);
        PressRelease(btnWheelieLeft, OnWheeliePressed, OnWheelieReleased);
        PressRelease(btnWheelieRight, OnWheeliePressed, OnWheelieReleased);
        PressRelease(btnHornLeft, OnHornPressed, OnHornReleased);
        PressRelease(btnHornRight, OnHornPressed, OnHornReleased);
        PressRelease(btnLookLeftLeft, OnLookLeftPressed, OnLookLeftReleased);
        PressRelease(btnLookLeftRight, OnLookLeftPressed, OnLookLeftReleased);
        PressRelease(btnLookRightLeft, OnLookRightPressed, OnLookRightReleased);
        PressRelease(btnLookRightRight, OnLookRightPressed, OnLookRightReleased);
        Click(btnGearUpLeft, OnGearUpButtonClicked);
        Click(btnGearUpRight, OnGearUpButtonClicked);
        Click(btnGearDownLeft, OnGearDownButtonClicked);
        Click(btnGearDownRight, OnGearDownButtonClicked);
        Click(btnPause, OnPauseButtonClicked);
        Click(btnPauseContinue, OnContinueButtonClicked);
        Click(btnPauseSettings, OnSettingsButtonClicked);
        Click(btnSettingsClose, OnSettingsCloseButtonClicked);
        cbMusic.onChange.Add(OnCbMusicValueChanged);
        cbSound.onChange.Add(OnCbSoundFXValueChanged);
        cbDetachBrakes.onChange.Add(OnCbDetachBrakesValueChanged);
        cbInvertControls.onChange.Add(OnCbInvertControlsValueChanged);
        sldSensitivity.onChange.Add(OnSldSensitivityValueChanged);
        comboSteering.onChange.Add(OnSteeringValueChanged);
        comboThrottle.onChange.Add(OnThrottleValueChanged);
        comboGear.onChange.Add(OnGearValueChanged);
        Click(btnTutorialHighSpeedOK, OnTutorialHighSpeedOkClicked);
        Click(btnTutorialOvertakeOK, OnTutorialOvertakeOkClicked);
        Click(btnTutorialThrottleOK, OnFTUECompleted);
        Click(btnGameOverHome, OnHomeButtonClicked);
        Click(btnPauseHome, OnHomeButtonClicked);
        // The four restart buttons, in the results and the pause menu, lead to the same handler.
        Click(btnGameOverRestart, OnRestartButtonClicked);
        Click(btnGameOverMissionRestart, OnRestartButtonClicked);
        Click(btnGameOverMissionRestartGreen, OnRestartButtonClicked);
        Click(btnPauseRestart, OnRestartButtonClicked);
        Click(btnGameOverLeaderboard, OnLeaderboardsButtonClicked);
        Click(btnGameOverMissionNext, OnNextMissionButtonClicked);
        Click(btnContinueYes, OnContinueYesClicked);
        Click(btnContinueNo, OnContinueNoClicked);
        Click(btnContinueFree, OnContinueFreeButtonClicked);
        Click(btnLevelRewardOk, OnPanelRewardOkClicked);
        Click(btnMissionRewardOk, OnMissionRewardOkClicked);
        Click(btnFeatureUnlockOk, OnFeatureUnlockOkClicked);
        Click(btnFeatureUnlockView, OnFeatureUnlockViewClicked);
        Click(btnPromotionOk, OnPromotionClicked);
    }

    /// <summary>
    /// Pairs press with release, so a held control gets both ends; the event's argument is dropped
    /// because the handlers take none.
    /// </summary>
    private static void PressRelease(EventTrigger et, Action press, Action release)
    {
        et.onPress.Add(_ => press());
        et.onRelease.Add(_ => release());
    }

    private static void Click(EventTrigger b, Action click) => b.onClick.Add(_ => click());

    // ---- Physics step ----

    protected override void FixedUpdate() => PhysicsStep();

    /// <summary>The HUD's work of one physics step (values, continue offer, crash overlays, critical time).</summary>
    internal void PhysicsStep()
    {
        // One-time work of the first step: the boost signs and the waiting label are hidden, then
        // settingsInitialized lets the settings handlers act.
        if (!firstStepDone)
        {
            firstStepDone = true;
            scoreOneBoost.SetActive(false);
            scoreTwoBoost.SetActive(false);
            scoreWheelieBoost.SetActive(false);
            lblPleaseWaitObj.SetActive(false);
            settingsInitialized = true;
        }
        var gm = gameManager;
        var mode = GameStateManager.gameMode;
        // Values are written only while the ride runs, but the continue offer and the crash
        // overlays below must go on after it has stopped.
        if (GameStateManager.gameState == GameState.Running) WriteValues(gm, mode);
        HandleContinue(Time.fixedDeltaTime);
        HandleCrashEffects(Time.fixedDeltaTime);
        // The two modes in which EndFirstCountdown also shows the time left.
        if (mode is GameMode.Career or GameMode.TimeTrial) HandleCriticalTime(gm);
        // Recolours on a change of state only, and only at noon, since at other times the strip
        // has its night colour already.
        if (GameStateManager.timeOfDay == TimeOfDay.Noon && TerrainManager.isMotorInTunnel != isMotorInTunnel)
        {
            isMotorInTunnel = TerrainManager.isMotorInTunnel;
            SetMissionStripColor(isMotorInTunnel ? missionSpriteNightColor : missionSpriteDayColor);
        }
    }

    /// <summary>
    /// Refreshes the labels from the rules and the motor. Each text is formatted again only when
    /// the rounded number behind it differs from the last one shown, which spares work on the many
    /// steps without a visible change.
    /// </summary>
    private void WriteValues(GameManager gm, GameMode mode)
    {
        float v = motorMover != null ? motorMover.GetSpeedKmh() : 0f;
        bool mph = Globals.speedUnit == SpeedUnit.Mph;
        // The cast drops the fraction, so 1234.9 shows as 1234.
        int s = (int)gm.GetScore();
        if (s != shownScore)
        {
            shownScore = s;
            WriteGrouped(ScoreTxt, s);
        }
        float km = gm.distanceInMeters * 0.001f;
        if (mph) km = Utility.KmToMiles(km);
        // Counts hundredths for the comparison. The small addition keeps a float result such as
        // 114.99999, meant as 1.15, from being taken for 114.
        int centi = (int)MathF.Floor(km * 100f + 0.0001f);
        if (centi != shownDistance)
        {
            shownDistance = centi;
            WriteFixed(DistanceTxt, km, "F2");
        }
        // Compared as a whole number in the displayed unit, so switching between km/h and mph
        // needs no special case.
        int sp = (int)(mph ? Utility.KmhToMph(v) : v);
        if (sp != shownSpeed)
        {
            shownSpeed = sp;
            SpeedTxt.text = NumberText.Of(sp);
        }
        // Gets the speed in km/h, and may pause the ride from inside this step.
        CheckRideTutorials(v);
        bool notRelax = mode != GameMode.Relax;
        // A combo is shown from 2 upwards; Relax mode shows none of these three groups.
        comboMover.isInside = notRelax && gm.combo > 1;
        highSpeedMover.isInside = notRelax && v >= GameStateManager.minOvertakeSpeed;
        // Riding on the opposite lane counts for the display from 30 km/h, whichever unit is
        // shown.
        opposingLaneMover.isInside = notRelax && motorMover != null && motorMover.isOnOppositeLane && v >= 30f;
        // Timers are written only while their group is meant to be in view, so hidden ones cost no
        // formatting.
        if (highSpeedMover.isInside) WriteTenths(lblHighSpeedValue, gm.curHighSpeedTimer, ref shownHighSpeed);
        if (opposingLaneMover.isInside) WriteTenths(lblOpposingLaneValue, gm.curOpposingLaneTimer, ref shownOpposite);
        if (timeLeftMover.isInside) WriteTenths(TimeTxt, gm.timeLeft, ref shownTime);
        // 0.28571 is about 1/3.5: a timer of 3.5 fills the bar and 1.75 fills half of it.
        if (comboMover.isInside) sldComboProgress.fillAmount = gm.comboTimer * 0.28571f;
        if (motorMover != null)
        {
            // Colour is touched on a state change only, while the fill below follows the charge at
            // each step.
            if (motorMover.wheelieState != oldWheelieState)
            {
                var c = motorMover.wheelieState == WheelieState.Charging ? wheelieChargingColor : wheelieNormalColor;
                wheelieProgressLeft.color = c;
                wheelieProgressRight.color = c;
                oldWheelieState = motorMover.wheelieState;
            }
            // A charge of 1 fills three quarters of the picture.
            float fill = motorMover.curWheelieCharge * 0.75f;
            wheelieProgressLeft.fillAmount = fill;
            wheelieProgressRight.fillAmount = fill;
        }
        if (mode != GameMode.Career)
        {
            // Signs and score colour depend on the state alone, so they are set together when it
            // changes and the new state is remembered.
            if (gm.scoreBoostState != oldScoreBoostState)
            {
                var b = gm.scoreBoostState;
                scoreOneBoost.SetActive(b == ScoreBoostState.One);
                scoreTwoBoost.SetActive(b == ScoreBoostState.Two);
                scoreWheelieBoost.SetActive(b == ScoreBoostState.Wheelie);
                ScoreTxt.color = b switch
                {
                    ScoreBoostState.One or ScoreBoostState.Two => textGreenColor,
                    ScoreBoostState.Wheelie => textWheelieColor,
                    _ => textOrangeColor,
                };
                oldScoreBoostState = b;
            }
        }
        else if (isMissionValueLabelReady)
        {
            // Career rides show mission progress instead of score boosts, once the description has
            // left.
            WriteMissionProgress(gm, mph);
        }
    }

    private void WriteMissionProgress(GameManager gm, bool mph)
    {
        var m = currentMission;
        // Progress is measured by the motor's position along the road, or by the distance ridden
        // when there is no motor.
        float z = motorMover != null ? motorMover.GetPosZ() : gm.distanceInMeters;
        switch (m.missionType)
        {
            case MissionType.Finish_in_Time:
                var p = missionMotor.localPosition;
                // A mission without a length gives 0 instead of a division by zero. Halfway, t =
                // 0.5 puts the marker at -200 + 450 x 0.5 = 25.
                float t = m.totalDistanceInMeters > 0f ? z / m.totalDistanceInMeters : 0f;
                missionMotor.localPosition = new Vector3(missionTrackStartX + (missionTrackEndX - missionTrackStartX) * t, p.Y, p.Z);
                break;
            case MissionType.Y_Overtakes_in_X_Secs:
                // Counts down: with a target of 10 and 3 overtakes done it shows 7.
                WriteInt(missionValueLabel, m.targetCount - gm.overtakeCount, ref shownMissionValue);
                break;
            case MissionType.Y_MaxCombo_in_X_Secs:
                // Uses the current combo, so the number goes up again when the combo falls.
                WriteInt(missionValueLabel, m.targetCount - gm.combo, ref shownMissionValue);
                break;
            case MissionType.Y_Distance_in_X_Secs:
                float left = (m.totalDistanceInMeters - z) * 0.001f;
                if (mph) left = Utility.KmToMiles(left);
                int centi = (int)MathF.Floor(left * 100f + 0.0001f);
                // shownMissionValue holds hundredths here and whole counts in the cases above;
                // that works because a mission keeps one type.
                if (centi != shownMissionValue)
                {
                    shownMissionValue = centi;
                    WriteFixed(missionValueLabel, left, "F2");
                }
                break;
        }
    }

    /// <summary>
    /// Rounds to tenths and writes only if they changed: 12.34 becomes 123 and shows as 12.3. Each
    /// label needs its own shown variable, or two labels would suppress each other's updates.
    /// </summary>
    private static void WriteTenths(Label label, float value, ref int shown)
    {
        int tenths = (int)MathF.Round(value * 10f);
        if (tenths == shown) return;
        shown = tenths;
        WriteFixed(label, value, "F1");
    }

    // Numbers that change while riding are formatted in place: the score alone changes nearly every
    // frame and would otherwise make a string each time.
    private static void WriteGrouped(Label label, int value)
    {
        // The buffer lives on the stack and is handed on as a span, so no string is made here;
        // should it prove too short, the fallback builds one.
        Span<char> text = stackalloc char[32];
        if (value.TryFormat(text, out int n, "#,###0", CultureInfo.CurrentCulture)) label.SetText(text[..n]);
        else label.text = Utility.IntToStr(value);
    }

    private static void WriteFixed(Label label, float value, string format)
    {
        // Same approach with room for 48 characters; the player's culture decides the decimal sign
        // in both branches.
        Span<char> text = stackalloc char[48];
        if (value.TryFormat(text, out int n, format, CultureInfo.CurrentCulture)) label.SetText(text[..n]);
        else label.text = value.ToString(format, CultureInfo.CurrentCulture);
    }

    private static void WriteInt(Label label, int value, ref int shown)
    {
        if (value == shown) return;
        shown = value;
        label.text = NumberText.Of(value);
    }

    /// <summary>
    /// Below ten seconds in a running ride, plays the clock tick and makes the time display pulse;
    /// otherwise it only stops the sound.
    /// </summary>
    private void HandleCriticalTime(GameManager gm)
    {
        isTimerAtCriticValue = gm.timeLeft < 10f && GameStateManager.gameState == GameState.Running;
        if (isTimerAtCriticValue != oldIsTimerAtCriticValue)
        {
            if (isTimerAtCriticValue) AudioManager.Instance.PlayClockTick();
            else AudioManager.Instance.StopClockTick();
            oldIsTimerAtCriticValue = isTimerAtCriticValue;
        }
        if (!isTimerAtCriticValue) return;
        // The volume is set at each step, so the silence of the pause panel has to be decided here
        // too, or the next step would undo the zero set by OnPauseButtonClicked.
        AudioManager.Instance.SetClockTickVolume(isPanelPauseActive ? 0f : RideScoring.ClockTickVolume(gm.timeLeft));
        float b = RideScoring.CriticalPulse(gm.timeLeft);
        var c = Lerp(textOrangeColor, textRedColor, b);
        lblTimeValue.color = c;
        lblTimeSeconds.color = c;
        bckTimeImg.color = Lerp(textGrayColor, textRedColor, b);
        // Blends between normal size and textScaleVec: a pulse of 0.5 gives 1.1 in width and
        // height.
        var scale = Vector3.One + b * (textScaleVec - Vector3.One);
        lblTimeValue.transform.localScale = scale;
        lblTimeSeconds.transform.localScale = scale;
    }

    /// <summary>
    /// Blends all four channels and does not limit t, so a caller must keep it within 0 to 1 to
    /// stay between the two colours.
    /// </summary>
    internal static Color Lerp(Color a, Color b, float t) =>
        new(a.r + t * (b.r - a.r), a.g + t * (b.g - a.g), a.b + t * (b.b - a.b), a.a + t * (b.a - a.a));

    public void SetComboValue(int combo)
    {
        // Skips repeated values, so callers can report the combo as often as they like.
        if (combo == shownCombo) return;
        shownCombo = combo;
        lblComboValue.text = NumberText.Of(combo);
    }

    // ---- Frame ----

    protected override void Update() => FrameStep();

    /// <summary>The HUD's work of one frame (gamepad, results animations, modal fades, close-call labels, back key).</summary>
    internal void FrameStep()
    {
        if (ControllerStates.steeringType == SteeringType.Gamepad || Globals.isIOSControllerConnected) HandleGamepad();
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            foreach (var s in bloodSplatters) s.gameObject.SetActive(false);
            foreach (var s in glassBreakers) s.gameObject.SetActive(false);
        }
        float dt = Time.deltaTime;
        // Coin counting runs beside the levelling steps, while levelling and what follows it
        // exclude each other within a frame.
        if (isHandlingCoinCounting) HandleCoinCounting(dt);
        if (isHandlingLeveling) HandleLeveling(dt);
        else if (isHandlingAfterLeveling) HandleAfterLeveling(dt);
        float smart = MainManager.SmartRealTime;
        // A ride started on its own (a development run) has no main manager to lift the button block.
        if (!MenuGlobals.isButtonsReady && MainManager.Current == null)
        {
            MenuGlobals.animationTimer -= smart;
            if (MenuGlobals.animationTimer < 0f) MenuGlobals.UnblockButtons();
        }
        // Driven by the main manager's time rather than the frame time, because the backgrounds
        // must fade while the ride is paused.
        StepModalBackgrounds(smart);
        StepCloseCallLabels(dt);
        // The back key is ignored while a video is awaited and in the frame it ended, so the key
        // press that closes a video does not also act on a panel.
        if (Input.GetKeyDown(KeyCode.Escape) && !isAwaitingVideo && Time.frameCount != videoEndedFrame) OnBackKey();
    }

    /// <summary>
    /// Turns gamepad presses into the same motor and camera calls as the on-screen buttons. Each
    /// feature is checked against the level its lock requires.
    /// </summary>
    private void HandleGamepad()
    {
        int level = PlayerStats.level;
        if (motorMover != null && level >= LockInfo.hornLevelRequirement)
        {
            if (GamepadDown(hornButton)) motorMover.HornPressed();
            if (GamepadUp(hornButton)) motorMover.HornReleased();
        }
        if (motorMover != null && level >= LockInfo.wheelieLevelRequirement)
        {
            if (GamepadDown(wheelieButton)) motorMover.StartWheelie();
            if (GamepadUp(wheelieButton)) motorMover.EndWheelie();
        }
        if (cameraMover != null && level >= LockInfo.lookLevelRequirement)
        {
            if (GamepadDown(lookLeftButton)) cameraMover.LookLeft();
            if (GamepadDown(lookRightButton)) cameraMover.LookRight();
            // Letting go of either shoulder button turns the view forward, even if the other is
            // still held.
            if (GamepadUp(lookLeftButton) || GamepadUp(lookRightButton)) cameraMover.LookForward();
        }
    }

    /// <summary>The gamepad key behind a ride button name (X horn, Y wheelie, shoulders look).</summary>
    private KeyCode GamepadKey(string name) =>
        ReferenceEquals(name, hornButton) ? KeyCode.JoystickButton2
        : ReferenceEquals(name, wheelieButton) ? KeyCode.JoystickButton3
        : ReferenceEquals(name, lookLeftButton) ? KeyCode.JoystickButton4
        : KeyCode.JoystickButton5;

    /// <summary>
    /// Expects one of the four name fields itself: GamepadKey compares references, and a string it
    /// does not recognise is treated as look right.
    /// </summary>
    private bool GamepadDown(string name) => Input.GetKeyDown(GamepadKey(name));

    private bool GamepadUp(string name) => Input.GetKeyUp(GamepadKey(name));

    /// <summary>The back key: the open message box first, then the topmost panel by a fixed order.</summary>
    public void OnBackKey()
    {
        if (messageBox.IsActive())
        {
            // An open box swallows the key even when it may not be closed, so nothing beneath it
            // reacts.
            if (messageBox.canBeClosed) messageBox.OnCloseButtonClicked();
            return;
        }
        // The chain runs from what lies on top to what lies below: settings before the pause panel
        // they open over, reward panels before the results. A new panel needs its flag tested at
        // the right place here.
        if (isPanelTutorialHighSpeedActive)
        {
            isPanelTutorialHighSpeedActive = false;
            OnTutorialHighSpeedOkClicked();
        }
        else if (isPanelTutorialOvertakeActive)
        {
            isPanelTutorialOvertakeActive = false;
            OnTutorialOvertakeOkClicked();
        }
        else if (isPanelSettingsActive) OnSettingsCloseButtonClicked();
        else if (isPanelFeatureUnlockActive) OnFeatureUnlockOkClicked();
        else if (isPanelMissionRewardActive) OnMissionRewardOkClicked();
        else if (isPanelLevelRewardActive) OnPanelRewardOkClicked();
        else if (isPanelPauseActive) OnContinueButtonClicked();
        else if (isPanelContinueActive) OnContinueNoClicked();
        else if (isPanelGameOverActive) OnHomeButtonClicked();
        else if (GameStateManager.gameState == GameState.Running && !Utility.IsGamePaused()) OnPauseButtonClicked();
    }

    // ---- Modal backgrounds ----

    public void SetModalBackground1Enabled(bool on)
    {
        // The touch blocker switches at once while the picture fades over the next frames, so
        // touches are stopped from the first moment. The first child must carry the blocker.
        isModalBackgroundLevel1Active = on;
        modalBackgroundLevel1.transform.GetChild(0).GetComponent<TouchBlocker>()!.enabled = on;
    }

    public void SetModalBackground2Enabled(bool on)
    {
        isModalBackgroundLevel2Active = on;
        modalBackgroundLevel2.transform.GetChild(0).GetComponent<TouchBlocker>()!.enabled = on;
    }

    private void StepModalBackgrounds(float d)
    {
        // Behind the results the first background may become fully opaque; in other cases both
        // stop at 0.95.
        StepModal(modalBackgroundLevel1, modalBackgroundLevel1Script, isModalBackgroundLevel1Active, isPanelGameOverActive ? 1f : 0.95f, d);
        StepModal(modalBackgroundLevel2, modalBackgroundLevel2Script, isModalBackgroundLevel2Active, 0.95f, d);
    }

    /// <summary>
    /// Moves one background a step towards shown or hidden, at 1.8 opacity per second, so a full
    /// fade to 0.95 takes about 0.53 seconds.
    /// </summary>
    private static void StepModal(GameObject obj, Sprite sprite, bool on, float cap, float d)
    {
        float a = sprite.color.a;
        float target = on ? Math.Min(a + 1.8f * d, cap) : Math.Max(a - 1.8f * d, 0f);
        // When the cap drops from 1 to 0.95 the present opacity is kept, which avoids a sudden
        // jump.
        if (on && a > cap) target = a;
        // Practically invisible: the object is switched off, and later calls return before
        // touching the colour.
        if (target <= 0.001f)
        {
            if (!obj.activeSelf) return;
            sprite.color = sprite.color.WithAlpha(target);
            obj.SetActive(false);
            return;
        }
        if (!obj.activeSelf) obj.SetActive(true);
        if (target != a) sprite.color = sprite.color.WithAlpha(target);
    }

    // ---- Countdown ----

    public void StartCountdownAndRun()
    {
        // Two countdowns at once would both write the label and resume the ride, so the running
        // one is stopped first.
        if (countdown != null) StopCoroutine(countdown);
        countdown = StartCoroutine(CountdownAndRun());
    }

    /// <summary>Whether a countdown is running now (pause does nothing meanwhile).</summary>
    public bool IsCountingDown { get; private set; }

    /// <summary>
    /// Shows 3, 2 and 1 for half a second each, then sets the ride running after about 1.5 seconds.
    /// It serves the start of the ride, the end of a pause and the end of a tutorial.
    /// </summary>
    private IEnumerator CountdownAndRun()
    {
        IsCountingDown = true;
        // The last run let the label grow and fade to nothing, so opacity, size and place are
        // reset before it is used again.
        lblCountdown.color = lblCountdown.color.WithAlpha(1f);
        lblCountdownTrans.localScale = Vector3.One;
        lblCountdownTrans.localPosition = Vector3.Zero;
        foreach (var n in CountdownTexts)
        {
            lblCountdown.text = n;
            // Counted with SmartRealTime, since the ride may be paused throughout the countdown.
            float timer = MainManager.SmartRealTime;
            while (timer < 0.5f)
            {
                yield return null;
                timer += MainManager.SmartRealTime;
            }
        }
        lblCountdown.text = LanguageHelper.GetGoText();
        // The final text grows and fades by itself, so the ride starts without waiting for it.
        lblCountdownScaler.ScaleToBig(0f, true, true, AlphaTweenType.ToZero);
        GameStateManager.gameState = GameState.Running;
        Utility.ResumeGame();
        IsCountingDown = false;
        if (blinkMotorAfterCountdown)
        {
            motorMover?.BlinkMotor();
            blinkMotorAfterCountdown = false;
        }
        // The HUD groups slide in after the first countdown only; later ones find them in place.
        if (gameManager.isOnFirstCountdown) EndFirstCountdown();
        countdown = null;
    }

    private static readonly string[] CountdownTexts = { "3", "2", "1" };

    /// <summary>
    /// Brings in what the mode needs: time for career and time trial, score for all but Relax, and
    /// distance, speed, pause and wheelie controls for all.
    /// </summary>
    private void EndFirstCountdown()
    {
        var mode = GameStateManager.gameMode;
        if (mode is GameMode.Career or GameMode.TimeTrial) timeLeftMover.isInside = true;
        if (mode != GameMode.Relax) scoreGroupMover.isInside = true;
        else timeLeftMover.PutOutside();
        distanceGroupMover.isInside = true;
        speedGroupMover.isInside = true;
        btnPauseMover.isInside = true;
        btncanvasWheelie.isInside = true;
        if (mode == GameMode.Career) StartCoroutine(ActivateMissionPanel());
        // From here on pausing is allowed and this method is not run again by later countdowns.
        gameManager.isOnFirstCountdown = false;
        int lvl = PlayerPrefs.GetInt("Lvlnum", 0);
        LogEvent("start_level " + lvl + " GameMode " + mode);
    }

    /// <summary>The title screen while its object still exists; its helpers are skipped once it is gone.</summary>
    private static HomeScreen? Title => HomeScreen.instance.Alive() ? HomeScreen.instance : null;

    internal static void LogEvent(string name)
    {
        // Logs through the title screen while it exists, else straight to analytics, so an event
        // is not lost when that screen is gone.
        if (Title is { } t) t.LogEvent(name);
        else GameServices.Analytics.LogEvent(name, null);
    }

    // ---- Pause and settings ----

    public void OnPauseButtonClicked()
    {
        Debug.Log("pauseClicked");
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.SetClockTickVolume(0f);
        AudioManager.Instance.PlayButtonClick();
        // A pause is refused unless the ride runs, is not paused yet and has its first countdown
        // behind it.
        if (GameStateManager.gameState != GameState.Running || Utility.IsGamePaused() || gameManager.isOnFirstCountdown) return;
        Debug.Log("GamePause");
        // The first-ride throttle hint is done once the player pauses; left up, it would cover the pause panel.
        if (AccelatorTutorialPanel.activeSelf) OnFTUECompleted();
        // The game state stays Running during a pause; Utility.IsGamePaused is what tells the two
        // apart.
        Utility.PauseGame(true);
        SetModalBackground1Enabled(true);
        pauseScreen.SetActive(true);
        isPanelPauseActive = true;
    }

    public void OnContinueButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.PlayButtonClick();
        // The panel goes at once but the ride stays paused: CountdownAndRun resumes it when it
        // reaches its end.
        StartCountdownAndRun();
        SetModalBackground1Enabled(false);
        pauseScreen.SetActive(false);
        isPanelPauseActive = false;
    }

    public void OnSettingsButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.PlayButtonClick();
        // Uses the second background, which lies over the pause panel and its own first one.
        SetModalBackground2Enabled(true);
        panelSettingsTweener.MoveIn(0f, true, true);
        isPanelSettingsActive = true;
        // The shown choices are read from the settings each time the panel opens, so they match
        // the current values and language.
        lblComboSteering.text = LanguageHelper.GetTextFromKey(ControllerStates.steeringType.ToString());
        lblComboThrottle.text = LanguageHelper.GetTextFromKey(ControllerStates.throttleType.ToString());
        lblComboGear.text = LanguageHelper.GetTextFromKey(ControllerStates.gearType.ToString());
    }

    /// <summary>
    /// The place where in-ride settings are saved: the change handlers below alter only the values
    /// in memory.
    /// </summary>
    public void OnSettingsCloseButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.PlayButtonClick();
        SaveManager.SaveControllerStates();
        SaveManager.SaveSettings();
        SaveManager.SaveAllGameData();
        SetModalBackground2Enabled(false);
        panelSettingsTweener.MoveOut(0f, false);
        isPanelSettingsActive = false;
    }

    /// <summary>The choices of an in-ride settings list, in the player's language, in the order of the setting's values.</summary>
    internal static string[] ChoiceTexts<T>() where T : struct, Enum => Enum.GetValues<T>().Select(ChoiceText).ToArray();

    /// <summary>
    /// The name of the enum value serves as the language key, so renaming a value needs the key
    /// renamed too.
    /// </summary>
    internal static string ChoiceText<T>(T choice) where T : struct, Enum => LanguageHelper.GetTextFromKey(choice.ToString());

    /// <summary>The setting a list shows: by the shown text's place in the list, or by the value's own name; otherwise the fallback.</summary>
    internal static T ChoiceOf<T>(PopupList list, string shown, T fallback) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        // The position counts because ChoiceTexts lists the texts in the order of the enum values.
        // If two choices share a text, the first one wins.
        int i = list.items.IndexOf(shown);
        if (i >= 0 && i < values.Length) return values[i];
        // IsDefined is needed because TryParse also accepts plain numbers, so "99" would otherwise
        // become a value that no setting knows.
        return Enum.TryParse<T>(shown, out var v) && Enum.IsDefined(v) ? v : fallback;
    }

    public void OnSteeringValueChanged(string value)
    {
        if (!settingsInitialized) return;
        Debug.Log(value + " :: " + ControllerStates.steeringType);
        // The setting is stored before the calls below, which read it to lay out the controls; a
        // text that matches nothing becomes Tilt.
        ControllerStates.steeringType = ChoiceOf(comboSteering, value, SteeringType.Tilt);
        Debug.Log(ControllerStates.steeringType.ToString());
        controllerGUIManager?.AdjustControllerGUI();
        UpdateControlsWrtSteering();
        ActivateButtons();
    }

    public void OnThrottleValueChanged(string value)
    {
        if (!settingsInitialized) return;
        ControllerStates.throttleType = ChoiceOf(comboThrottle, value, ThrottleType.Auto);
        controllerGUIManager?.AdjustControllerGUI();
        // The throttle choice can make inverted controls unavailable, so that toggle is checked
        // again.
        UpdateControlsWrtThrottle();
    }

    public void OnGearValueChanged(string value)
    {
        if (!settingsInitialized) return;
        ControllerStates.gearType = ChoiceOf(comboGear, value, GearType.Auto);
        // The gear buttons appear or leave with this choice; nothing else in the layout is
        // touched.
        ActivateButtons();
    }

    public void OnCbDetachBrakesValueChanged(bool on)
    {
        if (!settingsInitialized) return;
        AudioManager.Instance.PlayButtonClick();
        ControllerStates.detachBrakes = on;
        controllerGUIManager?.AdjustControllerGUI();
    }

    public void OnCbInvertControlsValueChanged(bool on)
    {
        if (!settingsInitialized) return;
        AudioManager.Instance.PlayButtonClick();
        ControllerStates.invertControls = on;
        controllerGUIManager?.AdjustControllerGUI();
        // Inverting also moves the look and gear buttons to the other side, which
        // AdjustControllerGUI is not relied on to do.
        ActivateButtons();
    }

    public void OnSldSensitivityValueChanged(float value)
    {
        if (!settingsInitialized) return;
        ControllerStates.sensitivity = value;
    }

    public void OnCbMusicValueChanged(bool on)
    {
        if (!settingsInitialized) return;
        AudioManager.Instance.PlayButtonClick();
        AudioManager.Instance.MusicMute = !on;
    }

    public void OnCbSoundFXValueChanged(bool on)
    {
        if (!settingsInitialized) return;
        AudioManager.Instance.PlayButtonClick();
        AudioManager.Instance.SfxMute = !on;
    }

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public void UpdateControlsWrtSteering()
    {
        var s = ControllerStates.steeringType;
        // A toggle switched off here tells its handler, which clears the setting once the ride runs.
        if (s != SteeringType.Tilt) cbDetachBrakes.value = false;
        // Detached brakes belong to tilt steering, while sensitivity matters for tilt and gamepad;
        // unavailable settings are disabled and greyed.
        bool detach = s == SteeringType.Tilt;
        bool sens = s is SteeringType.Tilt or SteeringType.Gamepad;
        cbDetachBrakes.isEnabled = detach;
        sldSensitivity.isEnabled = sens;
        lblDetachBrakes.color = detach ? Color.white : Grey;
        lblSensitivity.color = sens ? Color.white : Grey;
        imgSensitivity.color = sens ? Color.white : Grey;
        // Inverted controls depend on steering and throttle together, so a steering change must
        // update them as well.
        UpdateControlsWrtThrottle();
    }

    public void UpdateControlsWrtThrottle()
    {
        var s = ControllerStates.steeringType;
        // Unavailable with a gamepad, and with button steering when the throttle is automatic.
        // Button steering with another throttle type keeps the option.
        bool disabled = (s == SteeringType.Buttons && ControllerStates.throttleType == ThrottleType.Auto) || s == SteeringType.Gamepad;
        if (disabled) cbInvertControls.value = false;
        cbInvertControls.isEnabled = !disabled;
        lblInvertControls.color = disabled ? Grey : Color.white;
    }

    /// <summary>
    /// Chooses which side's copy of the look and gear buttons is on screen. Call it after any
    /// change of gear type or inversion, and once the motor is known.
    /// </summary>
    public void ActivateButtons()
    {
        bool inv = ControllerStates.invertControls;
        if (PlayerStats.level >= LockInfo.lookLevelRequirement)
        {
            btnLookLeftLeftMover.isInside = inv;
            btnLookRightLeftMover.isInside = inv;
            btnLookLeftRightMover.isInside = !inv;
            btnLookRightRightMover.isInside = !inv;
        }
        else
        {
            btnLookLeftLeftMover.isInside = btnLookRightLeftMover.isInside = btnLookLeftRightMover.isInside = btnLookRightRightMover.isInside = false;
        }
        // Gear buttons need the manual setting and a motor with a rev limiter; without a motor
        // they stay away.
        bool gears = ControllerStates.gearType == GearType.Manual && motorMover != null && motorMover.hasRevLimiter;
        // Up sits on the left and down on the right; inverted controls swap the two.
        btnGearUpLeftMover.isInside = gears && !inv;
        btnGearDownRightMover.isInside = gears && !inv;
        btnGearDownLeftMover.isInside = gears && inv;
        btnGearUpRightMover.isInside = gears && inv;
    }

    public void ShowBottomControllers() => SetBottomAlpha(1f);

    public void HideBottomControllers() => SetBottomAlpha(0.05f);

    /// <summary>
    /// Only the opacity changes, so hidden controls stay in place at 0.05 and are not switched off.
    /// </summary>
    private void SetBottomAlpha(float a)
    {
        panelBottomControlsLeftWidget.alpha = a;
        panelBottomControlsRightWidget.alpha = a;
        panelBottomControlsCenterWidget.alpha = a;
    }

    // ---- Control handlers ----

    public void OnWheeliePressed() => motorMover?.StartWheelie();
    public void OnWheelieReleased() => motorMover?.EndWheelie();
    public void OnHornPressed() => motorMover?.HornPressed();
    public void OnHornReleased() => motorMover?.HornReleased();
    public void OnLookLeftPressed() => cameraMover?.LookLeft();
    /// <summary>
    /// Both look buttons end in the forward view when released, as on the gamepad.
    /// </summary>
    public void OnLookLeftReleased() => cameraMover?.LookForward();
    public void OnLookRightPressed() => cameraMover?.LookRight();
    public void OnLookRightReleased() => cameraMover?.LookForward();
    public void OnGearUpButtonClicked() => motorMover?.GearUp();
    public void OnGearDownButtonClicked() => motorMover?.GearDown();

    /// <summary>
    /// A text set here stays until the whole score next changes, because WriteValues compares with
    /// the last number it wrote itself.
    /// </summary>
    public void SetScoreText(string text) => ScoreTxt.text = text;
    public void SetComboText(string text) => lblComboValue.text = text;
}

/// <summary>Small helpers on the HUD's movers.</summary>
internal static class HudMoverExtensions
{
    /// <summary>Puts a group off screen at once, before or after its first frame.</summary>
    public static void PutOutside(this MenuItemMover m)
    {
        // The target is set for every mover, and startOutside covers those not yet initialised.
        // The block below handles the others by moving them at once, without a slide.
        m.isInside = false;
        m.startOutside = true;
        if (m.isInitialied && m.state != MenuItemMoveState.Outside)
        {
            m.transform.localPosition = m.OutPosition;
            // The state must follow the position, so that the mover treats the group as already
            // outside.
            m.state = MenuItemMoveState.Outside;
        }
    }
}
