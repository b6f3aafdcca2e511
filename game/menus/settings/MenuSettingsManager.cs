/*
 * Keeps the settings widgets in step with the shared records in Globals, ControllerStates,
 * AudioManager and PlayerPrefs. Awake copies the records into the widgets, and the first
 * FixedUpdate sets settingsInitialized, which the slider and list handlers wait for before they
 * write anything back. A change goes to its record first, and the methods that grey, preview or
 * re-text widgets then read that record. The pop-up handlers swap panels, set flags in MenuGlobals
 * and save through SaveManager. SettingsScreen.Build has to fill the widget fields before Awake
 * runs.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

/// <summary>
/// The settings screen: music and vibration, language, graphics quality, units, the ride switches, the
/// controls with their previews and the tilt calibration. Values live in the shared records and are
/// stored when the pop-ups and the panel close.
/// </summary>
public sealed class MenuSettingsManager : SingleBehaviour<MenuSettingsManager>
{
    /// <summary>
    /// NextLanguage walks this list in order and wraps at the end. An entry must match the value of
    /// Localization.language exactly, since the lookup compares whole strings, case included.
    /// </summary>
    public static readonly string[] LanguageCycle =
    {
        "English", "Turkish", "Danish", "Dutch", "French", "German", "Hungarian", "Italian", "Polish", "Portuguese",
        "Romanian", "Russian", "Spanish", "Swedish", "Indonesian", "Hindi", "Chinese", "Japanese", "Korean",
    };

    /// <summary>
    /// SettingsScreen.Build fills these widget fields. They are nullable, and a missing widget is
    /// skipped so that the rest of a refresh still runs.
    /// </summary>
    public GameObject? SettingPanel, Advance_Popup, Control_Popup, Callibrate_Popup;
    public Slider? sldMusic, sldVibration, sldSensitivity;
    public Toggle? cbMusic, cbDriveLeft, cbWeatherEffects, cbBloodEffect, cbDetachBrakes, cbInvertControls;
    /// <summary>
    /// These are the parts that Enable switches on and off. Build points them at the same objects
    /// as cbDetachBrakes, cbInvertControls and sldSensitivity, so disabling one disables the
    /// control itself.
    /// </summary>
    public Interactive? cbDetachBrakesBtn, cbInvertControlsBtn, sldSensitivityBtn;
    public Button? btnCalibrateBtn, btnLanguage;
    public Label? lblWeatherEffects, lblDetachBrakes, lblInvertControls, lblSensitivity, lblCalibrate, lblLanguage;
    public Sprite? imgSensitivity;
    public PopupList? comboGraphics, comboSpeedUnit, comboSteering, comboThrottle, comboGear;
    public Label? lblComboGraphics, lblComboSteering, lblComboThrottle, lblComboGear;
    public Label? lblCalibrationDescription, lblCalibrationSuccess, lblCalibrationReset;
    public MenuItemTweener? panelAdvancedTweener, panelControlsTweener, panelCalibrationTweener;
    /// <summary>
    /// PreviewIndex gives positions in this array, so its order must be the one BuildPreviews uses.
    /// The empty default lets PreviewHandler run with nothing to show.
    /// </summary>
    public GameObject[] AllPreview = Array.Empty<GameObject>();

    /// <summary>
    /// While this is false the slider and list handlers return at once, so filling the widgets
    /// cannot write back to the records. The toggle handlers have no such check and rely on
    /// SetWithoutNotify instead.
    /// </summary>
    public bool settingsInitialized;
    /// <summary>
    /// Seconds left for the calibration result text; -1 means that nothing is being timed.
    /// </summary>
    public float calibrationTime = -1f;

    /// <summary>
    /// PlayerPrefs keys. With a changed VibrationKey the stored value would go unread and the
    /// slider would start at 0.5 again.
    /// </summary>
    public const string VibrationKey = "VibrationValue", MusicKey = "MusicValue";

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Called when the language changes, so the shell can re-text what it owns (play label, guest name).</summary>
    public static Action? onChangeLanguage;

    /// <summary>
    /// Toggles and sliders are filled without a callback. A toggle handler flips its flag whenever
    /// it runs, so a callback here would invert the player's choice.
    /// </summary>
    protected override void Awake()
    {
        // The lists are set by plain assignment, so this leans on settingsInitialized still being
        // false: a list handler called now returns without effect.
        SelectCombos();
        PreviewHandler();
        if (sldVibration.Alive()) sldVibration!.SetValueWithoutNotify(PlayerPrefs.HasKey(VibrationKey) ? PlayerPrefs.GetFloat(VibrationKey, 0.5f) : 0.5f);
        var audio = AudioManager.Instance;
        cbMusic?.SetWithoutNotify(!audio.MusicMute);
        sldMusic?.SetValueWithoutNotify(audio.MusicVolume);
        // The box means "music on", the opposite of MusicMute, and the volume slider is hidden
        // while the music is muted.
        Menus2UI.SetShown(sldMusic, !audio.MusicMute);
        cbDriveLeft?.SetWithoutNotify(Globals.driveOnLeft);
        cbBloodEffect?.SetWithoutNotify(Globals.showBloodEffects);
        cbDetachBrakes?.SetWithoutNotify(ControllerStates.detachBrakes);
        cbInvertControls?.SetWithoutNotify(ControllerStates.invertControls);
        sldSensitivity?.SetValueWithoutNotify(ControllerStates.sensitivity);
        // These two calls come after the ticks are set, because they may clear a tick and disable
        // a control that the current quality, steering or throttle does not allow.
        AdjustWeatherEffectsWRTGraphics();
        UpdateControlsWrtSteering();
        Menus2UI.SetShown(lblCalibrationSuccess, false);
        Menus2UI.SetShown(lblCalibrationReset, false);
        calibrationTime = -1f;
        RefreshComboTexts();
        // The subscription is on a static member, which would keep calling this object after its
        // widgets are gone, so OnDestroy removes the same handler.
        Foundation.Localization.onLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy() => Foundation.Localization.onLanguageChanged -= OnLanguageChanged;

    /// <summary>However the language changed, the language button and the choices' texts show the new one.</summary>
    private void OnLanguageChanged()
    {
        ShowLanguage();
        RefreshComboTexts();
    }

    /// <summary>
    /// Selects by enum member name, which is also how Build fills the lists, so
    /// GraphicsQuality.High selects "High". Translated text goes to the labels, not into these
    /// values.
    /// </summary>
    private void SelectCombos()
    {
        if (comboGraphics.Alive()) comboGraphics!.value = Globals.graphicsQuality.ToString();
        if (comboSpeedUnit.Alive()) comboSpeedUnit!.value = Globals.speedUnit.ToString();
        if (comboSteering.Alive()) comboSteering!.value = ControllerStates.steeringType.ToString();
        if (comboThrottle.Alive()) comboThrottle!.value = ControllerStates.throttleType.ToString();
        if (comboGear.Alive()) comboGear!.value = ControllerStates.gearType.ToString();
    }

    protected override void FixedUpdate()
    {
        if (!settingsInitialized)
        {
            ShowLanguage();
            settingsInitialized = true;
        }
        // Both calibration buttons set the time to 1.5 and the text ends at 0.1 or below, so it
        // stays for about 1.4 seconds. Going back to -1 makes the labels switch once instead of on
        // each later tick.
        if (calibrationTime > 0)
        {
            calibrationTime -= Time.fixedDeltaTime;
            if (calibrationTime <= 0.1f)
            {
                Menus2UI.SetShown(lblCalibrationDescription, true);
                Menus2UI.SetShown(lblCalibrationReset, false);
                Menus2UI.SetShown(lblCalibrationSuccess, false);
                calibrationTime = -1f;
            }
        }
    }

    /// <summary>
    /// Adds the language id in brackets when it differs from the translated name: "Deutsch" with
    /// "German" gives "Deutsch  (German)", while equal texts are shown once.
    /// </summary>
    private void ShowLanguage()
    {
        string native = Foundation.Localization.Get("LanguageName"), name = Foundation.Localization.language;
        if (lblLanguage.Alive()) lblLanguage!.text = native == name ? native : native + "  (" + name + ")";
        if (btnLanguage.Alive()) btnLanguage!.name = "btnLanguage";
    }

    /// <summary>Index of the shown control preview: steering and throttle pick one of seven layouts.</summary>
    public static int PreviewIndex(SteeringType s, ThrottleType t) => s switch
    {
        SteeringType.Tilt => t == ThrottleType.Manual ? 0 : 1,
        SteeringType.Buttons => t == ThrottleType.Manual ? 2 : 3,
        SteeringType.Handlebar => t == ThrottleType.Manual ? 4 : 5,
        _ => 6,
    };

    /// <summary>
    /// Shows one preview and hides the others. Buttons with automatic throttle give index 3, so
    /// only AllPreview[3] is shown. A steering type without its own case in PreviewIndex would land
    /// on 6.
    /// </summary>
    public void PreviewHandler()
    {
        int index = PreviewIndex(ControllerStates.steeringType, ControllerStates.throttleType);
        for (int i = 0; i < AllPreview.Length; i++) Menus2UI.SetShown(AllPreview[i], i == index);
    }

    /// <summary>
    /// Weather effects are allowed at High quality only. Below it the shared flag itself is
    /// cleared, not just the tick, so the earlier choice is not remembered.
    /// </summary>
    public void AdjustWeatherEffectsWRTGraphics()
    {
        bool high = Globals.graphicsQuality == GraphicsQuality.High;
        if (!high)
        {
            Globals.showWeatherEffects = false;
            cbWeatherEffects?.SetWithoutNotify(false);
        }
        else cbWeatherEffects?.SetWithoutNotify(Globals.showWeatherEffects);
        if (cbWeatherEffects.Alive()) cbWeatherEffects!.isEnabled = high;
        if (lblWeatherEffects.Alive()) lblWeatherEffects!.color = high ? Color.white : Grey;
    }

    /// <summary>
    /// Detached brakes and calibration are offered for tilt steering only, sensitivity for tilt and
    /// gamepad. The brakes box is unticked on screen only; ControllerStates.detachBrakes keeps its
    /// value.
    /// </summary>
    public void UpdateControlsWrtSteering()
    {
        var s = ControllerStates.steeringType;
        if (s != SteeringType.Tilt) cbDetachBrakes?.SetWithoutNotify(false);
        bool tilt = s == SteeringType.Tilt;
        Enable(cbDetachBrakesBtn, lblDetachBrakes, tilt);
        Enable(btnCalibrateBtn, lblCalibrate, tilt);
        bool sens = s is SteeringType.Tilt or SteeringType.Gamepad;
        Enable(sldSensitivityBtn, lblSensitivity, sens);
        if (sldSensitivity.Alive()) sldSensitivity!.isEnabled = sens;
        if (imgSensitivity.Alive()) imgSensitivity!.color = sens ? Color.white : Grey;
        // Invert controls depends on the steering as well as the throttle, so a steering change
        // has to run this too.
        UpdateControlsWrtThrottle();
    }

    /// <summary>
    /// Invert controls is disabled for the gamepad and for buttons with automatic throttle. Buttons
    /// with manual throttle leave it enabled, and switching that to automatic unticks and greys it.
    /// </summary>
    public void UpdateControlsWrtThrottle()
    {
        bool blocked = ControllerStates.steeringType == SteeringType.Buttons && ControllerStates.throttleType == ThrottleType.Auto;
        bool gamepad = ControllerStates.steeringType == SteeringType.Gamepad;
        if (blocked || gamepad) cbInvertControls?.SetWithoutNotify(false);
        Enable(cbInvertControlsBtn, lblInvertControls, !blocked && !gamepad);
    }

    /// <summary>
    /// Sets a control and its label colour together so that they cannot disagree, and skips
    /// whichever of the two is missing.
    /// </summary>
    private static void Enable(Interactive? control, Label? label, bool on)
    {
        if (control.Alive()) control!.isEnabled = on;
        if (label.Alive()) label!.color = on ? Color.white : Grey;
    }

    /// <summary>
    /// The hook is null when no ride view has set it, and then nothing happens. Callers change
    /// ControllerStates first, since no values are passed along.
    /// </summary>
    private static void AdjustControllerGUI() => ControllerGUIHooks.adjust?.Invoke();

    // ---- value changes ----

    public void OnCbMusicValueChanged()
    {
    }

    /// <summary>
    /// Applies the volume and stores it in the same step, so the music level does not wait for a
    /// pop-up to close.
    /// </summary>
    public void OnSldMusicValueChanged()
    {
        if (!settingsInitialized || sldMusic == null) return;
        AudioManager.Instance.MusicVolume = sldMusic.value;
        PlayerPrefs.SetFloat(MusicKey, sldMusic.value);
    }

    public void OnVibrationValueChanged()
    {
        if (!settingsInitialized || sldVibration == null) return;
        DeviceInfo.Vibrate(100, 200);
        PlayerPrefs.SetFloat(VibrationKey, sldVibration.value);
    }

    /// <summary>
    /// An empty value is ignored, and a name other than Medium or High counts as Low, so a new
    /// quality level needs its own case here.
    /// </summary>
    public void OnGraphicsValueChanged()
    {
        if (!settingsInitialized) return;
        string caption = comboGraphics?.value ?? "";
        if (caption.Length == 0) return;
        var q = caption == "Medium" ? GraphicsQuality.Medium : caption == "High" ? GraphicsQuality.High : GraphicsQuality.Low;
        if (q != Globals.graphicsQuality)
        {
            Globals.graphicsQuality = q;
            // Has to come before AdjustWeatherEffectsWRTGraphics, which at High shows this flag as
            // it stands. A move from Low to High therefore ends with the box ticked.
            if (q == GraphicsQuality.High) Globals.showWeatherEffects = true;
            Globals.AdjustGraphicsQuality();
            // Without a garage paint manager the painter is null and only the shared quality
            // changes.
            var painter = Menus2UI.Find<MenuGaragePaintManager>()?.activeMotorPainter;
            if (painter.Alive()) painter!.AdjustGraphics();
        }
        AdjustWeatherEffectsWRTGraphics();
        RefreshComboTexts();
    }

    /// <summary>
    /// Only "Mph" selects Mph; another non-empty name gives Kmh. No text refresh follows, because
    /// RefreshComboTexts has no label for this list.
    /// </summary>
    public void OnSpeedUnitValueChanged()
    {
        if (!settingsInitialized) return;
        string caption = comboSpeedUnit?.value ?? "";
        if (caption.Length == 0) return;
        var u = caption == "Mph" ? SpeedUnit.Mph : SpeedUnit.Kmh;
        if (u != Globals.speedUnit) Globals.speedUnit = u;
    }

    /// <summary>
    /// Picking the same steering again does nothing, which also ends a callback caused by
    /// SelectCombos. The record is written before the calls below it, because they read
    /// ControllerStates.
    /// </summary>
    public void OnSteeringValueChanged()
    {
        if (!settingsInitialized) return;
        string caption = comboSteering?.value ?? "";
        if (caption.Length == 0) return;
        var s = caption switch { "Buttons" => SteeringType.Buttons, "Handlebar" => SteeringType.Handlebar, "Gamepad" => SteeringType.Gamepad, _ => SteeringType.Tilt };
        if (s == ControllerStates.steeringType) return;
        ControllerStates.steeringType = s;
        AdjustControllerGUI();
        UpdateControlsWrtSteering();
        PreviewHandler();
        RefreshComboTexts();
    }

    /// <summary>
    /// Follows the steering handler but runs only the throttle half of the greying, since brakes,
    /// calibration and sensitivity depend on the steering alone.
    /// </summary>
    public void OnThrottleValueChanged()
    {
        if (!settingsInitialized) return;
        string caption = comboThrottle?.value ?? "";
        if (caption.Length == 0) return;
        var t = caption == "Manual" ? ThrottleType.Manual : ThrottleType.Auto;
        if (t == ControllerStates.throttleType) return;
        ControllerStates.throttleType = t;
        AdjustControllerGUI();
        UpdateControlsWrtThrottle();
        PreviewHandler();
        RefreshComboTexts();
    }

    public void OnGearValueChanged()
    {
        if (!settingsInitialized) return;
        string caption = comboGear?.value ?? "";
        if (caption.Length == 0) return;
        var g = caption == "Manual" ? GearType.Manual : GearType.Auto;
        if (g != ControllerStates.gearType) ControllerStates.gearType = g;
        RefreshComboTexts();
    }

    public void OnSldSensitivityValueChanged()
    {
        if (!settingsInitialized || sldSensitivity == null) return;
        ControllerStates.sensitivity = sldSensitivity.value;
    }

    /// <summary>
    /// Flips the shared flag instead of reading the box, then shows the flag without a callback; a
    /// callback would run this handler again and flip it back. The other switches below work the
    /// same way.
    /// </summary>
    public void OnCbDriveOnLeftValueChanged()
    {
        Menus2UI.Click();
        Globals.driveOnLeft = !Globals.driveOnLeft;
        cbDriveLeft?.SetWithoutNotify(Globals.driveOnLeft);
    }

    public void OnCbWeatherEffectsValueChanged()
    {
        // Below High the click only puts the box back to unticked, with no sound and no change to
        // the flag.
        if (Globals.graphicsQuality != GraphicsQuality.High)
        {
            cbWeatherEffects?.SetWithoutNotify(false);
            return;
        }
        Menus2UI.Click();
        Globals.showWeatherEffects = !Globals.showWeatherEffects;
        cbWeatherEffects?.SetWithoutNotify(Globals.showWeatherEffects);
    }

    public void OnCbBloodEffectValueChanged()
    {
        Menus2UI.Click();
        Globals.showBloodEffects = !Globals.showBloodEffects;
        cbBloodEffect?.SetWithoutNotify(Globals.showBloodEffects);
    }

    public void OnCbDetachBrakesValueChanged()
    {
        Menus2UI.Click();
        ControllerStates.detachBrakes = !ControllerStates.detachBrakes;
        AdjustControllerGUI();
        cbDetachBrakes?.SetWithoutNotify(ControllerStates.detachBrakes);
    }

    public void OnCbInvertControlsValueChanged()
    {
        Menus2UI.Click();
        ControllerStates.invertControls = !ControllerStates.invertControls;
        AdjustControllerGUI();
        cbInvertControls?.SetWithoutNotify(ControllerStates.invertControls);
    }

    // ---- language ----

    public static string NextLanguage(string current)
    {
        // Korean is the last of the 19 entries, so index 18 gives (18 + 1) % 19 = 0, English. A
        // language outside the list gives -1 and moves to Turkish, the same step as from English.
        int i = Array.IndexOf(LanguageCycle, current);
        return i < 0 ? "Turkish" : LanguageCycle[(i + 1) % LanguageCycle.Length];
    }

    /// <summary>One step of the language cycle; every label with a key re-texts itself on the next layout.</summary>
    public void OnLanguageButtonClicked()
    {
        Menus2UI.Click();
        Foundation.Localization.language = NextLanguage(Foundation.Localization.language);
        ShowLanguage();
        // Invoked by this button and not by OnLanguageChanged. The language is already set here,
        // so listeners read the new one.
        onChangeLanguage?.Invoke();
        SelectCombos();
        RefreshComboTexts();
    }

    /// <summary>
    /// Takes the texts from the records, not from the lists, so a handler must update its record
    /// before calling this.
    /// </summary>
    public void RefreshComboTexts()
    {
        if (lblComboGraphics.Alive()) lblComboGraphics!.text = LanguageHelper.GetGraphicsQualityText(Globals.graphicsQuality);
        if (lblComboSteering.Alive()) lblComboSteering!.text = LanguageHelper.GetTextFromKey(ControllerStates.steeringType.ToString());
        if (lblComboThrottle.Alive()) lblComboThrottle!.text = LanguageHelper.GetTextFromKey(ControllerStates.throttleType.ToString());
        if (lblComboGear.Alive()) lblComboGear!.text = LanguageHelper.GetTextFromKey(ControllerStates.gearType.ToString());
    }

    // ---- pop-ups ----

    public void OnSettingsAdvancedButtonClicked()
    {
        Menus2UI.SetShown(SettingPanel, false);
        Menus2UI.SetShown(Advance_Popup, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.isModalBackgroundLevel2Active = true;
        panelAdvancedTweener?.MoveIn(0, true, true);
        MenuGlobals.isAdvancedActive = true;
    }

    public void OnAdvancedPanelCloseButtonClicked()
    {
        Menus2UI.SetShown(Advance_Popup, false);
        Menus2UI.SetShown(SettingPanel, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        SaveManager.SaveSettings();
        MenuGlobals.isModalBackgroundLevel2Active = false;
        panelAdvancedTweener?.MoveOut(0, false);
        MenuGlobals.isAdvancedActive = false;
    }

    public void OnSettingsControlsButtonClicked()
    {
        Menus2UI.SetShown(SettingPanel, false);
        Menus2UI.SetShown(Control_Popup, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        panelControlsTweener?.MoveInImmediately(true);
        MenuGlobals.isControlsActive = true;
    }

    /// <summary>
    /// The control handlers change ControllerStates in memory only. Closing this pop-up or the
    /// calibration is what hands those values to SaveManager.
    /// </summary>
    public void OnControlsPanelCloseButtonClicked()
    {
        Menus2UI.SetShown(Control_Popup, false);
        Menus2UI.SetShown(SettingPanel, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        SaveManager.SaveControllerStates();
        SaveManager.SaveAllGameData();
        MenuGlobals.isModalBackgroundLevel2Active = false;
        panelControlsTweener?.MoveOut(0, false);
        MenuGlobals.isControlsActive = false;
    }

    public void OnCalibrateButtonClicked()
    {
        Menus2UI.SetShown(Control_Popup, false);
        Menus2UI.SetShown(Callibrate_Popup, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.isModalBackgroundLevel3Active = true;
        panelCalibrationTweener?.MoveIn(0, true, true);
        MenuGlobals.isCalibrationActive = true;
    }

    /// <summary>Closing the calibration goes back to the controls pop-up it was opened from, which is still the open panel.</summary>
    public void OnCalibrationPanelCloseButtonClicked()
    {
        Menus2UI.SetShown(Callibrate_Popup, false);
        if (MenuGlobals.isControlsActive) Menus2UI.SetShown(Control_Popup, true);
        else Menus2UI.SetShown(SettingPanel, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        SaveManager.SaveControllerStates();
        MenuGlobals.isModalBackgroundLevel3Active = false;
        panelCalibrationTweener?.MoveOut(0, false);
        MenuGlobals.isCalibrationActive = false;
    }

    public void OnCalibrationCalibrateClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        // The three texts sit at the same place in the panel, so the other two have to be hidden
        // when one is shown.
        Menus2UI.SetShown(lblCalibrationDescription, false);
        Menus2UI.SetShown(lblCalibrationReset, false);
        Menus2UI.SetShown(lblCalibrationSuccess, true);
        // Keeps the X reading at the moment of the click, limited to the range -0.5 to 0.5: a
        // reading of 0.7 is stored as 0.5, and -0.2 is stored unchanged.
        ControllerStates.calibrationOffset = Math.Clamp(Input.acceleration.X, -0.5f, 0.5f);
        // Starts the countdown in FixedUpdate. Another click sets it to 1.5 again, so the text
        // gets its full time.
        calibrationTime = 1.5f;
    }

    public void OnCalibrationResetClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        Menus2UI.SetShown(lblCalibrationDescription, false);
        Menus2UI.SetShown(lblCalibrationSuccess, false);
        Menus2UI.SetShown(lblCalibrationReset, true);
        ControllerStates.calibrationOffset = 0f;
        calibrationTime = 1.5f;
    }

    /// <summary>
    /// Restores the control settings only and leaves the calibration offset as it is. Nothing is
    /// saved here; that waits until the pop-up closes.
    /// </summary>
    public void OnResetToDefaultsButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        // The records are all written before a widget is touched. Setting a list may run its
        // handler, which then finds no difference from the record.
        ControllerStates.steeringType = SteeringType.Buttons;
        ControllerStates.throttleType = ThrottleType.Manual;
        ControllerStates.gearType = GearType.Auto;
        ControllerStates.detachBrakes = true;
        ControllerStates.invertControls = false;
        ControllerStates.sensitivity = 0.5f;
        PreviewHandler();
        SelectCombos();
        cbDetachBrakes?.SetWithoutNotify(true);
        cbInvertControls?.SetWithoutNotify(false);
        sldSensitivity?.SetValueWithoutNotify(0.5f);
        AdjustControllerGUI();
        // Has to follow the ticks above: the steering is now Buttons, so this unticks and greys
        // the brakes box while the record keeps true.
        UpdateControlsWrtSteering();
        RefreshComboTexts();
    }
}

/// <summary>The ride's control-layout view, redrawn when the control settings change (set by the ride's controls when present).</summary>
public static class ControllerGUIHooks
{
    /// <summary>
    /// Takes no arguments, so the receiver has to read ControllerStates for the new layout.
    /// </summary>
    public static Action? adjust;
}
