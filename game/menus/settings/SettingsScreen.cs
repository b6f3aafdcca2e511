/*
 * Creates the settings panel and its three pop-ups in code and wires their widgets to a
 * MenuSettingsManager. Build makes the manager on an inactive holder, fills its fields as the
 * widgets are made, and activates the holder last so that Awake finds them in place. The row
 * helpers lay out a card with a keyed label and a control, and route onChange to a manager method
 * without passing the value. BuildPreviews has to keep the order that
 * MenuSettingsManager.PreviewIndex counts on.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

/// <summary>Builds the settings panel and its advanced, controls and calibration pop-ups in the widget kit.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Set again by each Build, so it refers to the settings panel built last. The tweeners of the
    /// pop-ups are kept on the manager instead.
    /// </summary>
    public static MenuItemTweener? panelSettingsTweener;

    /// <summary>
    /// Builds the settings under <paramref name="root"/>; the advanced and controls pop-ups go on the
    /// second modal layer and the calibration on the third, each above the dim of the one under it.
    /// </summary>
    public static MenuSettingsManager Build(Transform root, Action? onClose, Action? onCloud, Transform? popupLayer = null, Transform? calibrationLayer = null)
    {
        // With no layers given, everything goes under root; with only popupLayer given, the
        // calibration goes there too. The second line uses the result of the first, so their order
        // matters.
        popupLayer ??= root;
        calibrationLayer ??= popupLayer;
        var holder = new GameObject("MenuSettingsManager");
        holder.transform.SetParent(root, false);
        // Switched off before the component is added, which holds Awake back. On an active holder
        // Awake would run with null fields, skip them, and leave the widgets at their starting
        // values.
        holder.SetActive(false);
        var m = holder.AddComponent<MenuSettingsManager>();

        // Main panel: sound, vibration, language, and the doors to the pop-ups.
        panelSettingsTweener = Menus2UI.Modal(root, "SettingPanel", "Settings", 900, 480, out var card, onClose, "btnSettingsClose");
        m.SettingPanel = panelSettingsTweener.gameObject;
        var c = card.transform;
        SliderRow(c, "Music", "Music", 108, out m.sldMusic, m.OnSldMusicValueChanged);
        SliderRow(c, "Vibration", "Vibration", 32, out m.sldVibration, m.OnVibrationValueChanged);
        var langRow = Menus2UI.Row(c, "rowLanguage", 800, 64, 0, -44);
        Menus2UI.Keyed(langRow.transform, "lblLanguageTitle", "Language", 24, -380, 0, Color.white, left: true);
        // The caption starts blank. ShowLanguage writes it through lblLanguage on the manager's
        // first FixedUpdate.
        m.btnLanguage = UIKit.Button(langRow.transform, "btnLanguage", "", 340, 50, m.OnLanguageButtonClicked, UITheme.PanelLight).At(200, 0);
        m.lblLanguage = m.btnLanguage.GetComponentInChildren<Label>(true);
        // The arrow lies over the button, so it takes no pointer hits; otherwise a tap on it would
        // not reach the button.
        UIKit.Sprite(m.btnLanguage.transform, "Globe", "arrow_right", Color.white, 22, 22).At(150, 0).raycastTarget = false;
        // DoorButton returns an empty icon holder, and the icon method draws its shapes into it.
        GearIcon(DoorButton(c, "btnSettingsAdvanced", "Advanced", -280, -150, m.OnSettingsAdvancedButtonClicked));
        PadIcon(DoorButton(c, "btnSettingsControls", "Controls", 0, -150, m.OnSettingsControlsButtonClicked));
        // The manager has no cloud handler, so the click goes straight to the caller's onCloud,
        // which may be null.
        CloudIcon(DoorButton(c, "btnSettingsCloud", "Cloud", 280, -150, onCloud));
        Menus2UI.Text(c, "lblVersion", "v" + DeviceInfo.AppVersion, 16, 410, -218, UITheme.TextDim);

        // Advanced: graphics, unit and the ride switches.
        m.panelAdvancedTweener = Menus2UI.Modal(popupLayer, "Advance_Popup", "Advanced", 820, 420, out var adv, m.OnAdvancedPanelCloseButtonClicked, "btnAdvancedClose");
        m.Advance_Popup = m.panelAdvancedTweener.gameObject;
        var a = adv.transform;
        // The items are enum member names, and the change handlers compare against the same words.
        // Renaming Medium in the enum, for example, would make that choice fall through to Low in
        // OnGraphicsValueChanged.
        m.comboGraphics = ComboRow(a, "Graphics", "Graphics", Enum.GetNames<GraphicsQuality>(), Globals.graphicsQuality.ToString(), 80, m.OnGraphicsValueChanged, out m.lblComboGraphics);
        // The extra text label is dropped because RefreshComboTexts does not write one for the
        // unit. PopupListTexts still translates the list's caption.
        m.comboSpeedUnit = ComboRow(a, "SpeedUnit", "SpeedUnit", Enum.GetNames<SpeedUnit>(), Globals.speedUnit.ToString(), 10, m.OnSpeedUnitValueChanged, out _);
        // Two switches fill the width of one 740 list row: 366 wide at -187 and 187, they cover
        // -370 to -4 and 4 to 370, with a gap of 8.
        m.cbDriveLeft = ToggleRow(a, "cbDriveLeft", "DriveOnLeft", -187, -62, 366, m.OnCbDriveOnLeftValueChanged, out _);
        m.cbWeatherEffects = ToggleRow(a, "cbWeatherEffects", "WeatherEffects", 187, -62, 366, m.OnCbWeatherEffectsValueChanged, out m.lblWeatherEffects);
        m.cbBloodEffect = ToggleRow(a, "cbBloodEffect", "BloodEffects", -187, -134, 366, m.OnCbBloodEffectValueChanged, out _);

        // Controls: steering, throttle, gears, switches, sensitivity, preview, calibration, reset.
        m.panelControlsTweener = Menus2UI.Modal(popupLayer, "Control_Popup", "Controls", 1100, 580, out var ctl, m.OnControlsPanelCloseButtonClicked, "btnControlsClose");
        // Under the currency bar, as the store.
        m.panelControlsTweener.transform.localPosition = new Vector3(0, -30, 0);
        m.Control_Popup = m.panelControlsTweener.gameObject;
        var k = ctl.transform;
        // The settings form a left column: 460 wide around -265 reaches from -495 to -35, while
        // the preview frame starts at 55. The two switches below fill the same span, from -495 to
        // -269 and from -261 to -35.
        m.comboSteering = ComboRow(k, "Steering", "Steering", Enum.GetNames<SteeringType>(), ControllerStates.steeringType.ToString(), 165, m.OnSteeringValueChanged, out m.lblComboSteering, -265, 460);
        m.comboThrottle = ComboRow(k, "Throttle", "Throttle", Enum.GetNames<ThrottleType>(), ControllerStates.throttleType.ToString(), 97, m.OnThrottleValueChanged, out m.lblComboThrottle, -265, 460);
        m.comboGear = ComboRow(k, "Gear", "Gear", Enum.GetNames<GearType>(), ControllerStates.gearType.ToString(), 29, m.OnGearValueChanged, out m.lblComboGear, -265, 460);
        m.cbDetachBrakes = ToggleRow(k, "cbDetachBrakes", "DetachBrakes", -382, -39, 226, m.OnCbDetachBrakesValueChanged, out m.lblDetachBrakes);
        m.cbDetachBrakesBtn = m.cbDetachBrakes;
        m.cbInvertControls = ToggleRow(k, "cbInvertControls", "InvertControls", -148, -39, 226, m.OnCbInvertControlsValueChanged, out m.lblInvertControls);
        m.cbInvertControlsBtn = m.cbInvertControls;
        // SliderRow does not fit here: this row is narrower and has an icon, and both the icon and
        // the label are kept so that UpdateControlsWrtSteering can grey them.
        var sensRow = Menus2UI.Row(k, "rowSensitivity", 460, 60, -265, -107);
        m.imgSensitivity = UIKit.Sprite(sensRow.transform, "imgSensitivity", "gear", Color.white, 30, 30).At(-205, 0);
        m.lblSensitivity = Menus2UI.Keyed(sensRow.transform, "lblSensitivity", "Sensitivity", 22, -180, 0, Color.white, left: true);
        m.sldSensitivity = UIKit.Slider(sensRow.transform, "sldSensitivity", 200, ControllerStates.sensitivity).At(110, 0);
        m.sldSensitivity.onChange.Add(_ => m.OnSldSensitivityValueChanged());
        m.sldSensitivityBtn = m.sldSensitivity;
        m.btnCalibrateBtn = UIKit.Button(k, "btnCalibrateBtn", "", 220, 56, m.OnCalibrateButtonClicked, UITheme.Teal).At(-382, -200);
        // Kept in a field because the label is greyed together with the button when the steering
        // is not tilt. The reset button is not greyed, so its label is not kept.
        m.lblCalibrate = Menus2UI.FitCaption(m.btnCalibrateBtn, 220, 56);
        m.lblCalibrate.key = "Calibrate";
        var reset = UIKit.Button(k, "btnResetToDefaults", "", 220, 56, m.OnResetToDefaultsButtonClicked, UITheme.PanelLight).At(-148, -200);
        Menus2UI.FitCaption(reset, 220, 56).key = "ResetToDefaults";
        // The previews are all built visible. PreviewHandler, called from Awake, then hides all
        // but the one in use.
        m.AllPreview = BuildPreviews(k);

        // Calibration.
        m.panelCalibrationTweener = Menus2UI.Modal(calibrationLayer, "Callibrate_Popup", "Calibration", 700, 420, out var cal, m.OnCalibrationPanelCloseButtonClicked, "btnCalibrationClose");
        m.Callibrate_Popup = m.panelCalibrationTweener.gameObject;
        var q = cal.transform;
        // A device held level, tilting either way.
        var phone = UIKit.Sprite(q, "imgPhone", "panel_outline", Color.white, 200, 110).At(0, 60);
        phone.type = SpriteType.Sliced;
        var screen = UIKit.Sprite(phone.transform, "Screen", "panel_flat", UITheme.Track, 160, 80);
        screen.type = SpriteType.Sliced;
        UIKit.Sprite(screen.transform, "Level", "bar", UITheme.Teal, 120, 6).raycastTarget = false;
        UIKit.Sprite(screen.transform, "Bubble", "circle", UITheme.AccentLight, 16, 16).raycastTarget = false;
        UIKit.Sprite(q, "TiltLeft", "arrow_left", UITheme.AccentLight, 34, 34).At(-150, 60).raycastTarget = false;
        UIKit.Sprite(q, "TiltRight", "arrow_right", UITheme.AccentLight, 34, 34).At(150, 60).raycastTarget = false;
        // The three texts share one position. Awake hides the success and reset texts, so the
        // description is seen first.
        m.lblCalibrationDescription = Menus2UI.Keyed(q, "lblCalibrationDescription", "CalibrationDescription", 22, 0, -40, UITheme.TextDim);
        m.lblCalibrationSuccess = Menus2UI.Keyed(q, "lblCalibrationSuccess", "CalibrationSuccess", 24, 0, -40, UITheme.Teal, bold: true);
        m.lblCalibrationReset = Menus2UI.Keyed(q, "lblCalibrationReset", "CalibrationReset", 24, 0, -40, UITheme.AccentLight, bold: true);
        var calibrate = UIKit.Button(q, "btnCalibrationCalibrate", "", 220, 56, m.OnCalibrationCalibrateClicked).At(-130, -130);
        calibrate.GetComponentInChildren<Label>(true)!.key = "Calibrate";
        var calReset = UIKit.Button(q, "btnCalibrationReset", "", 220, 56, m.OnCalibrationResetClicked, UITheme.PanelLight).At(130, -130);
        calReset.GetComponentInChildren<Label>(true)!.key = "Reset";

        // Has to stay after the wiring: Awake runs from here, copies the records into the widgets
        // and subscribes to language changes.
        holder.SetActive(true);
        return m;
    }

    /// <summary>
    /// The 400 wide slider around 160 covers -40 to 360 of a row that ends at 400. It starts at
    /// 0.5, and Awake puts in the real value.
    /// </summary>
    private static void SliderRow(Transform parent, string name, string key, float y, out Slider? slider, Action changed)
    {
        var row = Menus2UI.Row(parent, "row" + name, 800, 64, 0, y);
        Menus2UI.Keyed(row.transform, "lbl" + name, key, 24, -380, 0, Color.white, left: true);
        var s = UIKit.Slider(row.transform, "sld" + name, 400, 0.5f).At(160, 0);
        // The new value is dropped, because the manager's handlers read it from their slider
        // field. The next line fills that field before the player can move the slider.
        s.onChange.Add(_ => changed());
        slider = s;
    }

    /// <summary>
    /// Returns the icon holder, not the button, so that the caller can draw on it. The caption, 170
    /// wide and moved right by 22, covers -63 to 107, and an icon up to 40 wide around -90 ends at
    /// -70, so the two do not overlap.
    /// </summary>
    private static Transform DoorButton(Transform parent, string name, string key, float x, float y, Action? click)
    {
        var b = UIKit.Button(parent, name, "", 250, 72, click, UITheme.PanelLight).At(x, y);
        var caption = Menus2UI.FitCaption(b, 170, 72);
        caption.key = key;
        caption.transform.localPosition = new Vector3(22, 2, 0);
        var icon = new GameObject("Icon");
        icon.transform.SetParent(b.transform, false);
        icon.transform.localPosition = new Vector3(-90, 0, 0);
        return icon.transform;
    }

    /// <summary>
    /// Adds one shape at a position relative to the icon holder, closed to pointer hits so that the
    /// door button gets the click.
    /// </summary>
    private static void IconPart(Transform icon, string name, string sprite, Color color, float w, float h, float x, float y)
    {
        var s = UIKit.Sprite(icon, name, sprite, color, w, h).At(x, y);
        s.raycastTarget = false;
        // Only the exact names "panel" and "button" become sliced; others, such as "panel_flat",
        // keep the type that UIKit.Sprite gives them.
        if (sprite is "panel" or "button") s.type = SpriteType.Sliced;
    }

    private static void GearIcon(Transform icon) => IconPart(icon, "Gear", "gear", UITheme.AccentLight, 32, 32, 0, 0);

    /// <summary>A gamepad: a rounded body, a cross pad on the left and two buttons on the right.</summary>
    private static void PadIcon(Transform icon)
    {
        IconPart(icon, "Body", "panel_flat", UITheme.AccentLight, 40, 24, 0, 0);
        // Two thin bars with the same centre make the cross. They and the two buttons use
        // PanelLight, the colour DoorButton gives the button, so they look like holes in the light
        // body.
        IconPart(icon, "PadH", "white", UITheme.PanelLight, 11, 4, -9, 0);
        IconPart(icon, "PadV", "white", UITheme.PanelLight, 4, 11, -9, 0);
        IconPart(icon, "BtnA", "circle", UITheme.PanelLight, 6, 6, 9, -3);
        IconPart(icon, "BtnB", "circle", UITheme.PanelLight, 6, 6, 13, 3);
    }

    /// <summary>A cloud: three round puffs on a flat base.</summary>
    private static void CloudIcon(Transform icon)
    {
        IconPart(icon, "PuffLeft", "circle", UITheme.AccentLight, 18, 18, -10, -2);
        IconPart(icon, "PuffTop", "circle", UITheme.AccentLight, 22, 22, 1, 5);
        IconPart(icon, "PuffRight", "circle", UITheme.AccentLight, 16, 16, 11, -3);
        // Covers x -19 to 19, the outer edges of the left and right puffs, and y -13 to -1, so it
        // closes the gap between them at the bottom.
        IconPart(icon, "Base", "panel_flat", UITheme.AccentLight, 38, 12, 0, -7);
    }

    /// <summary>
    /// Positions follow from the row width. At 740 the label starts at -350 and the 190 wide list
    /// covers 165 to 355; at 460 they are -210 and 25 to 215. Either way the list ends 15 before
    /// the row's right edge.
    /// </summary>
    private static PopupList ComboRow(Transform parent, string name, string key, string[] items, string value, float y, Action changed, out Label? shown, float x = 0, float width = 740)
    {
        var row = Menus2UI.Row(parent, "row" + name, width, 60, x, y);
        Menus2UI.Keyed(row.transform, "lbl" + name, key, 22, -width / 2f + 20, 0, Color.white, left: true);
        var combo = UIKit.PopupList(row.transform, "combo" + name, items, value, 190, 44).At(width / 2f - 110, 0);
        combo.onChange.Add(_ => changed());
        // Translations can be longer than the value names, so the caption shrinks to fit. Its 140
        // around -10 leaves 15 free at the left of the list and 35 at the right.
        combo.captionLabel!.overflow = Overflow.ShrinkContent;
        combo.captionLabel.width = 140;
        combo.captionLabel.height = 40;
        combo.captionLabel.transform.localPosition = new Vector3(-10, 0, 0);
        // Attach sets the caption's text key at once, so the choice is translated from the start
        // and not only after the first LateUpdate.
        PopupListTexts.Attach(combo);
        // The list's own caption shows the choice in the player's language; this label keeps the
        // same text for the screen's refresh and stays out of sight, so the choice is not shown twice.
        shown = Menus2UI.Text(row.transform, "lblCombo" + name, "", 20, width / 2f - 220, 0, UITheme.TextDim);
        shown.alignment = Engine.Text.TextAlignment.Right;
        // With the pivot on the right edge the text grows to the left and ends 15 before the list
        // begins.
        shown.pivot = new Vector2(1, 0.5f);
        shown.gameObject.SetActive(false);
        return combo;
    }

    /// <summary>A switch on a row card of <paramref name="width"/>: the box on the left, its caption beside it.</summary>
    private static Toggle ToggleRow(Transform parent, string name, string key, float x, float y, float width, Action changed, out Label? label)
    {
        var row = Menus2UI.Row(parent, "row" + name, width, 60, x, y);
        // Built unticked; Awake sets the tick from the records without a callback. The box sits 34
        // in from the row's left edge, at -149 for a width of 366.
        var t = UIKit.Toggle(row.transform, name, "", false, 22).At(-width / 2f + 34, 0);
        var l = t.GetComponentInChildren<Label>(true)!;
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        // Gives 286 in a 366 row and 146 in a 226 row; a longer translation shrinks to fit.
        l.width = width - 80;
        l.height = 40;
        // The new state is not passed on, because the handlers flip their own flag. One click must
        // therefore raise this once.
        t.onChange.Add(_ => changed());
        label = l;
        return t;
    }

    /// <summary>Seven layouts of the ride's on-screen controls: tilt, buttons and handlebar, each with manual or automatic throttle, and the gamepad.</summary>
    private static GameObject[] BuildPreviews(Transform parent)
    {
        var frame = UIKit.Card(parent, "panelControlPreview", 440, 300, UITheme.Track).At(275, 30);
        var previews = new GameObject[7];
        // The order has to match PreviewIndex: manual then automatic for tilt, buttons and
        // handlebar, and the gamepad at 6. Each name is also the text key of the caption under its
        // picture.
        string[] steer = { "Tilt", "Tilt", "Buttons", "Buttons", "Handlebar", "Handlebar", "Gamepad" };
        for (int i = 0; i < 7; i++)
        {
            // The layouts lie on top of each other in the frame, each under its own parent, so
            // PreviewHandler can switch a whole picture with one object.
            var p = new GameObject("Preview" + i);
            p.transform.SetParent(frame.transform, false);
            var screen = UIKit.Sprite(p.transform, "Screen", "panel", new Color(0.2f, 0.3f, 0.45f), 400, 220).At(0, 10);
            screen.type = SpriteType.Sliced;
            UIKit.Sprite(p.transform, "Road", "bar", new Color(0.25f, 0.25f, 0.28f), 120, 200).At(0, 10);
            // Even indexes below 6 are the manual layouts: 2 is buttons with manual throttle, 3
            // the same with automatic. Index 6 is even too, but the gamepad has no such pair.
            bool manual = i % 2 == 0 && i < 6;
            switch (steer[i])
            {
                case "Tilt":
                    UIKit.Sprite(p.transform, "TiltArrows", "arrow_left", Color.white, 40, 40).At(-150, 10);
                    UIKit.Sprite(p.transform, "TiltArrows2", "arrow_right", Color.white, 40, 40).At(150, 10);
                    break;
                case "Buttons":
                    UIKit.Sprite(p.transform, "Left", "circle", UITheme.PanelLight, 60, 60).At(-160, -60);
                    UIKit.Sprite(p.transform, "Right", "circle", UITheme.PanelLight, 60, 60).At(-90, -60);
                    break;
                case "Handlebar":
                    UIKit.Sprite(p.transform, "Bar", "bar", UITheme.PanelLight, 160, 20).At(-110, -70);
                    break;
                // Only the gamepad gets here, since the other names have their own case.
                default:
                    UIKit.Sprite(p.transform, "Pad", "panel", UITheme.PanelLight, 140, 80).At(0, -60);
                    break;
            }
            // Gas is drawn for 0, 2, 4 and 6. The automatic layouts 1, 3 and 5 show the brake
            // without it.
            if (manual || i == 6) UIKit.Sprite(p.transform, "Gas", "circle", UITheme.Teal, 60, 60).At(160, -60);
            UIKit.Sprite(p.transform, "Brake", "circle", UITheme.Accent, 50, 50).At(95, -65);
            Menus2UI.Keyed(p.transform, "lblPreview", steer[i], 22, 0, -130, Color.white, bold: true);
            previews[i] = p;
        }
        return previews;
    }
}
