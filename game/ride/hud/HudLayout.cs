/*
 * Creates the whole interface of a ride, from the score to the results and the tutorial cards, and
 * stores the widgets in the fields of InGameHUDManager, GameUIControler and the lists of
 * ControllerGUIManager. Build is the way in: it makes the HUD objects first, lets one method per
 * area add its widgets, and calls SetUpWhenCreated at the end, when the fields are filled. The
 * small helpers give the areas a common look and a common way to slide in and out. Positions are
 * measured from the middle of the screen, with y going up. Many widgets are alternatives that
 * share one spot, and the layout leaves the choice between them to the HUD.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Ride;

/// <summary>
/// Builds the ride's interface in code, in the interface kit's look, and hands every widget to the
/// HUD. Object names are stable (they are the names the automation clicks: "btnPause",
/// "btnPauseContinue", "btnContinueNo", "btnGameOverHome" ...).
/// </summary>
public static class HudLayout
{
    /// <summary>
    /// Half the virtual screen, so the edges lie at -W, W, -H and H. The score group at -W + 170
    /// with a plate 300 wide therefore runs from 20 to 320 inside the left edge.
    /// </summary>
    private const float W = Screen.VirtualWidth / 2f, H = Screen.VirtualHeight / 2f;

    /// <summary>
    /// The colour Plate falls back to when its caller passes none.
    /// </summary>
    private static readonly Color Glass = new(0.06f, 0.08f, 0.12f, 0.55f);

    /// <summary>A localised caption, or the English fallback when the table has no such key.</summary>
    private static string T(string key, string fallback)
    {
        // The lookup happens once, while the HUD is built, and the widgets receive a plain string.
        // A change of language does not reach a caption made here until its text is set again or
        // the HUD is rebuilt.
        return RozOvudu.Foundation.Localization.Has(key) ? RozOvudu.Foundation.Localization.Get(key) : fallback;
    }

    /// <summary>
    /// Returns a HUD that is already set up. The rules object is handed to it before any widget is
    /// made.
    /// </summary>
    public static InGameHUDManager Build(RideParts? parts, GameManager rules)
    {
        // The canvas is the parent of the widgets, while the HUD's own object gets no parent, so
        // switching parts of the canvas off does not switch off the HUD's code.
        var root = UIRoot.Create("Canvas", 10);
        var hudObj = new GameObject("InGameHUDManager");
        var hud = hudObj.AddComponent<InGameHUDManager>();
        hud.gameManager = rules;
        // Needed before the area methods run: BuildContinue and BuildResults write their labels
        // straight into this controller, and would fail on null without it.
        hud.uiControler = hudObj.AddComponent<GameUIControler>();
        var gameplay = new GameObject("GameplayPanel");
        gameplay.transform.SetParent(root.transform, false);
        var g = gameplay.transform;

        // The area methods use the HUD's own colours and fields, but not each other's widgets, so
        // their order is one of creation only: crash overlays first, the level 1 sheet between the
        // riding widgets and the pause, continue and results panels, the level 2 sheet between the
        // results and the settings, reward and tutorial panels. Keep a new panel on the right side
        // of its sheet.
        BuildCrashOverlays(hud, g);
        BuildValueGroups(hud, g);
        BuildMissionGroup(hud, g);
        BuildControls(hud, g);
        BuildCloseCallLabels(hud, g);
        BuildCountdown(hud, g);
        hud.modalBackgroundLevel1 = Modal(g, "modalBackgroundLevel1", out hud.modalBackgroundLevel1Script, 100);
        BuildPause(hud, g);
        BuildContinue(hud, g);
        BuildResults(hud, g);
        hud.modalBackgroundLevel2 = Modal(g, "modalBackgroundLevel2", out hud.modalBackgroundLevel2Script, 300);
        BuildSettings(hud, g);
        BuildRewardPanels(hud, g);
        BuildTutorials(hud, g);
        // A white sheet over the full screen with alpha 0: it is there from the start but can't be
        // seen until its alpha is raised.
        var thunder = UIKit.Sprite(g, "imgWhiteThunder", "white", new Color(1, 1, 1, 0), Screen.VirtualWidth, Screen.VirtualHeight);
        hud.imgWhiteThunder = thunder;
        // This label and the message box hang on the canvas itself and not on GameplayPanel, so
        // they can still show when the ride's widgets are switched off.
        var wait = UIKit.Label(root.transform, "lblPleaseWait", T("MessagePleaseWait", "Please wait..."), 34, Color.white, bold: true).At(0, 0);
        wait.depth = 900;
        hud.lblPleaseWaitObj = wait.gameObject;
        hud.messageBox = MenuMessageManager.Create(root.transform, false);
        // Has to stay last. It runs on a HUD whose widget fields the calls above have filled; a
        // widget made after it would miss the setup.
        hud.SetUpWhenCreated();
        return hud;
    }

    /// <summary>The colour of the modal backgrounds' plain sheet.</summary>
    internal static readonly Color ModalSheet = new(0.02f, 0.03f, 0.06f);

    /// <summary>
    /// Gives back two handles to one object: the GameObject, to switch the sheet on and off, and
    /// its sprite, to fade it. The sheet starts with alpha 0, so switching it on alone darkens
    /// nothing.
    /// </summary>
    private static GameObject Modal(Transform parent, string name, out Sprite sprite, int depth)
    {
        sprite = UIKit.Sprite(parent, name, "white", ModalSheet.WithAlpha(0f), Screen.VirtualWidth, Screen.VirtualHeight);
        // The blocker is a child of the sheet, so it stops touches only while the sheet is active.
        // A sheet left active at alpha 0 would still hold back presses, unseen.
        var block = UIKit.Child<TouchBlocker>(sprite.transform, "Blocker");
        block.fullScreen = true;
        sprite.gameObject.SetActive(false);
        return sprite.gameObject;
    }

    /// <summary>
    /// An empty object that carries a mover; widgets are added as its children and slide with it.
    /// The position given is the resting place, and the distance has to carry the group's innermost
    /// edge past the screen edge. For the score, the boost icons reach to 353 from the left edge
    /// (170 + 168 + 15), so the default of 500 clears it by 147.
    /// </summary>
    private static MenuItemMover Group(Transform parent, string name, float x, float y, ScreenOrientation side, float distance = 500f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        var m = go.AddComponent<MenuItemMover>();
        m.screenOrientation = side;
        // Both directions get the same distance; the side stored above tells which edge the group
        // belongs to, so callers need to give just one number.
        m.moveRightVec = new Vector3(distance, 0, 0);
        m.moveUpVec = new Vector3(0, distance, 0);
        // These two go together: the group begins off the screen and is marked as not inside, and
        // it has to be moved in before the player sees it.
        m.isInside = false;
        m.startOutside = true;
        return m;
    }

    private static Sprite Plate(Transform parent, string name, float w, float h, Color? c = null)
    {
        var s = UIKit.Sprite(parent, name, "panel", c ?? Glass, w, h);
        // Sliced drawing stretches the middle of the picture and keeps its corners, so one picture
        // serves plates of very different sizes.
        s.type = SpriteType.Sliced;
        return s;
    }

    /// <summary>
    /// By default x is the middle of the text; with left set it is the left edge, so the text grows
    /// to the right. Callers that want a right edge set the pivot and the alignment themselves
    /// afterwards.
    /// </summary>
    private static Label Caption(Transform parent, string name, string text, float size, float x, float y, Color? c = null, bool bold = false, bool left = false)
    {
        var l = UIKit.Label(parent, name, text, size, c, bold).At(x, y);
        if (left)
        {
            l.pivot = new Vector2(0, 0.5f);
            l.alignment = TextAlignment.Left;
        }
        // The shadow is set on every caption here, so a caller that wants an outline has to set it
        // after this call.
        l.effect = TextEffect.Shadow;
        return l;
    }

    private static void BuildValueGroups(InGameHUDManager hud, Transform g)
    {
        // Score, top left.
        var score = Group(g, "ScoreGroup", -W + 170, H - 52, ScreenOrientation.Left);
        Plate(score.transform, "bg", 300, 72);
        hud.ScoreTxt = Caption(score.transform, "ScoreTxt", "0", 40, 120, 0, hud.textOrangeColor, bold: true);
        // The right edge is pinned at 120, so a longer score grows to the left, towards its
        // caption, and not into the boost icon at 168.
        hud.ScoreTxt.pivot = new Vector2(1, 0.5f);
        hud.ScoreTxt.alignment = TextAlignment.Right;
        Caption(score.transform, "lblScore", T("Score", "SCORE"), 18, -130, 0, UITheme.TextDim, left: true);
        // The three boost icons stand on the same point, so they can be read only when no more
        // than one is active. The HUD gets their GameObjects, to switch them whole.
        hud.scoreOneBoost = UIKit.Sprite(score.transform, "scoreOneBoost", "arrow_up", hud.textGreenColor, 28, 28).At(168, 0).gameObject;
        hud.scoreTwoBoost = UIKit.Sprite(score.transform, "scoreTwoBoost", "star", hud.textGreenColor, 30, 30).At(168, 0).gameObject;
        hud.scoreWheelieBoost = UIKit.Sprite(score.transform, "scoreWheelieBoost", "star_white", hud.textWheelieColor, 30, 30).At(168, 0).gameObject;
        hud.scoreGroupMover = score;

        // Distance under the score.
        var dist = Group(g, "DistanceGroup", -W + 130, H - 122, ScreenOrientation.Left);
        Plate(dist.transform, "bg", 220, 52);
        hud.DistanceTxt = Caption(dist.transform, "DistanceTxt", "0.00", 30, 40, 0, Color.white, bold: true);
        // The number ends at 40 and its unit starts at 50, so the gap between them stays 10
        // however many digits the distance has.
        hud.DistanceTxt.pivot = new Vector2(1, 0.5f);
        hud.DistanceTxt.alignment = TextAlignment.Right;
        hud.lblDistanceUnit = Caption(dist.transform, "lblDistanceUnit", "KM", 18, 50, -2, UITheme.TextDim, left: true);
        hud.distanceGroupMover = dist;

        // Time left, top centre.
        var time = Group(g, "TimeLeftGroup", 0, H - 50, ScreenOrientation.Top, 220);
        hud.bckTimeImg = Plate(time.transform, "bckTimeImg", 200, 76, hud.textGrayColor.WithAlpha(0.35f));
        hud.TimeTxt = Caption(time.transform, "TimeTxt", "100.0", 44, -8, 0, hud.textOrangeColor, bold: true);
        // Two fields for one label: a text or colour set through either shows in the same place.
        hud.lblTimeValue = hud.TimeTxt;
        hud.lblTimeSeconds = Caption(time.transform, "lblTimeSeconds", T("RideSeconds", "s"), 24, 72, -6, hud.textOrangeColor, bold: true);
        hud.timeLeftMover = time;

        // Speed, bottom centre.
        // Kept above the advert banner, which takes the bottom centre of the screen.
        var speed = Group(g, "SpeedGroup", 0, -H + 110, ScreenOrientation.Bottom, 260);
        Plate(speed.transform, "bg", 200, 90);
        hud.SpeedTxt = Caption(speed.transform, "SpeedTxt", "0", 54, 0, 8, Color.white, bold: true);
        hud.lblSpeedUnit = Caption(speed.transform, "lblSpeedUnit", "KMH", 18, 0, -30, UITheme.TextDim);
        hud.speedGroupMover = speed;

        // The bonus groups on the right.
        hud.highSpeedMover = BonusGroup(g, "HighSpeedGroup", H - 130, T("HighSpeed", "HIGH SPEED"), out hud.lblHighSpeedValue);
        // The right column steps down by 60 with plates 50 high, which leaves 10 between the two
        // bonus groups. The combo plate is 56 high, so the gap above it is 7.
        hud.opposingLaneMover = BonusGroup(g, "OpposingLaneGroup", H - 190, T("OppositeLane", "OPPOSITE LANE"), out hud.lblOpposingLaneValue);
        var combo = Group(g, "ComboGroup", W - 140, H - 250, ScreenOrientation.Right, 400);
        Plate(combo.transform, "bg", 250, 56);
        Caption(combo.transform, "lblCombo", T("Combo", "COMBO"), 18, -110, 6, UITheme.TextDim, left: true);
        hud.lblComboValue = Caption(combo.transform, "lblComboValue", "0", 32, 100, 4, UITheme.AccentLight, bold: true);
        var track = UIKit.Sprite(combo.transform, "comboTrack", "bar", UITheme.Track, 220, 8).At(0, -20);
        track.type = SpriteType.Sliced;
        // The fill has the same size and place as the track behind it. Its type is Filled, so
        // progress is shown by drawing a part of the bar, and its width stays 220.
        hud.sldComboProgress = UIKit.Sprite(combo.transform, "sldComboProgress", "bar", UITheme.Accent, 220, 8).At(0, -20);
        hud.sldComboProgress.type = SpriteType.Filled;
        hud.comboMover = combo;
        // Stands in the right corner but leaves by the top, so it needs only 200 to go: its button
        // ends 80 below the upper edge.
        hud.btnPauseMover = Group(g, "PauseGroup", W - 48, H - 48, ScreenOrientation.Top, 200);
        hud.btnPause = UIKit.IconButton(hud.btnPauseMover.transform, "btnPause", "pause", 64, UITheme.PanelDark);
    }

    /// <summary>
    /// Makes one row of the right column. The value label goes back through the out parameter and
    /// the mover as the result, because the HUD writes the one and slides the other.
    /// </summary>
    private static MenuItemMover BonusGroup(Transform g, string name, float y, string caption, out Label value)
    {
        var m = Group(g, name, W - 140, y, ScreenOrientation.Right, 400);
        Plate(m.transform, "bg", 250, 50);
        Caption(m.transform, "lblCaption", caption, 18, -110, 0, UITheme.TextDim, left: true);
        value = Caption(m.transform, "lblValue", "0.0", 28, 96, 0, hud_green, bold: true);
        return m;
    }

    /// <summary>
    /// A fixed colour, since BonusGroup is not given the HUD whose colours the other groups use. In
    /// bytes it is 60, 255, 0.
    /// </summary>
    private static readonly Color hud_green = new(0.2353f, 1f, 0f, 1f);

    /// <summary>
    /// Two plates joined edge to edge: the upper is 70 high and ends at -35, and the path plate, 30
    /// high at -50, starts there. Move one and the other has to follow.
    /// </summary>
    private static void BuildMissionGroup(InGameHUDManager hud, Transform g)
    {
        var m = Group(g, "MissionGroup", 0, H - 140, ScreenOrientation.Top, 420);
        Plate(m.transform, "bg", 560, 70);
        hud.missionPathBg = Plate(m.transform, "PathBg", 560, 30, UITheme.PanelDark);
        hud.missionPathBg.transform.localPosition = new Vector3(0, -50, 0);
        hud.missionLabel = Caption(m.transform, "missionLabel", "", 20, 0, 18, UITheme.AccentLight, bold: true);
        hud.missionValueLabel = Caption(m.transform, "missionValueLabel", "", 22, 0, -10, Color.white);
        // The track is 460 wide around x 25, so it runs from -205 to 255. The motor mark starts at
        // -200 and the finish stands at 250, each 5 inside its end; a change of the width has to
        // shift both.
        var track = UIKit.Sprite(m.transform, "missionTrack", "bar", Color.white, 460, 6).At(25, -50);
        track.type = SpriteType.Sliced;
        hud.missionTrack = track.transform;
        hud.missionTrackSprite = track;
        var motor = UIKit.Sprite(m.transform, "missionMotor", "circle", UITheme.Accent, 18, 18).At(-200, -47);
        hud.missionMotor = motor.transform;
        hud.missionMotorSprite = motor;
        hud.missionFinishLine = UIKit.Sprite(m.transform, "missionFinishLine", "check", Color.white, 22, 22).At(250, -50).transform;
        // Six rings are made in advance, all in the middle of the track, and need placing before
        // they mean anything. A mission can show no more checkpoints than this loop makes.
        for (int i = 0; i < 6; i++)
            hud.MissionCheckpoints.Add(UIKit.Sprite(m.transform, "missionCheckpoint" + (i + 1), "ring", UITheme.Teal, 16, 16).At(0, -50).transform);
        hud.missionGroupMover = m;
    }

    /// <summary>
    /// Builds the controls for every steering and pedal choice at once. Each one goes into its own
    /// list of ControllerGUIManager, so a choice can be shown or hidden by list, without building
    /// anything during the ride. Controls from different lists may overlap, as they are
    /// alternatives.
    /// </summary>
    private static void BuildControls(InGameHUDManager hud, Transform g)
    {
        var gui = ControllerGUIManager.Instance;
        // The three panels share one height: 180 tall around -H + 110, so they run from 20 to 200
        // above the lower edge. Only the x differs.
        Widget BottomPanel(string name, float x)
        {
            var p = UIKit.Panel(g, name, 400, 180).At(x, -H + 110);
            return p;
        }
        hud.panelBottomControlsLeftWidget = BottomPanel("panelBottomControlsLeft", -W + 210);
        hud.panelBottomControlsRightWidget = BottomPanel("panelBottomControlsRight", W - 210);
        hud.panelBottomControlsCenterWidget = BottomPanel("panelBottomControlsCenter", 0);
        var left = hud.panelBottomControlsLeftWidget.transform;
        var right = hud.panelBottomControlsRightWidget.transform;
        var center = hud.panelBottomControlsCenterWidget.transform;

        // The two arrows are 110 wide with 30 between them. The right panel mirrors the places:
        // -120 and 20 here become 120 and -20 there, so each pair lies equally far from its side
        // of the screen.
        hud.btnLeftArrowLeftET = Arrow(left, "btnLeftArrowLeft", "arrow_left", -120, -10, gui.goLeftArrowLeftList);
        hud.btnLeftArrowRightET = Arrow(left, "btnLeftArrowRight", "arrow_right", 20, -10, gui.goLeftArrowRightList);
        var ltb = new GameObject("LeftThrottleBrake");
        ltb.transform.SetParent(left, false);
        // The pedals of one side hang on a common parent with its own list, so the whole pedal set
        // can be switched with one object while each pedal keeps its own switch.
        gui.goLeftThrottleBrakeList.Add(ltb);
        // A big pedal covers -170 to 10 and the small pair -170 to -50 and -30 to 90. The big ones
        // therefore lie over the small ones and over each other: show either one big pedal or the
        // small pair.
        hud.btnLeftBigBrakeET = Pedal(ltb.transform, "btnLeftBigBrake", T("RideBrake", "BRAKE"), -80, -10, 180, gui.goLeftBigBrakeList, UITheme.PanelLight);
        hud.btnLeftBrakeET = Pedal(ltb.transform, "btnLeftBrake", T("RideBrake", "BRAKE"), -110, -10, 120, gui.goLeftBrakeList, UITheme.PanelLight);
        hud.btnLeftBigThrottleET = Pedal(ltb.transform, "btnLeftBigThrottle", T("RideGas", "GAS"), -80, -10, 180, gui.goLeftBigThrottleList, UITheme.Accent);
        hud.btnLeftThrottleET = Pedal(ltb.transform, "btnLeftThrottle", T("RideGas", "GAS"), 30, -10, 120, gui.goLeftThrottleList, UITheme.Accent);

        hud.btnRightArrowLeftET = Arrow(right, "btnRightArrowLeft", "arrow_left", -20, -10, gui.goRightArrowLeftList);
        hud.btnRightArrowRightET = Arrow(right, "btnRightArrowRight", "arrow_right", 120, -10, gui.goRightArrowRightList);
        var rtb = new GameObject("RightThrottleBrake");
        rtb.transform.SetParent(right, false);
        gui.goRightThrottleBrakeList.Add(rtb);
        // The places mirror the left side but the roles do not: the small brake stays to the left
        // of the small throttle on both sides, so the hand finds the same order after the controls
        // are inverted.
        hud.btnRightBigBrakeET = Pedal(rtb.transform, "btnRightBigBrake", T("RideBrake", "BRAKE"), 80, -10, 180, gui.goRightBigBrakeList, UITheme.PanelLight);
        hud.btnRightBrakeET = Pedal(rtb.transform, "btnRightBrake", T("RideBrake", "BRAKE"), -30, -10, 120, gui.goRightBrakeList, UITheme.PanelLight);
        hud.btnRightBigThrottleET = Pedal(rtb.transform, "btnRightBigThrottle", T("RideGas", "GAS"), 80, -10, 180, gui.goRightBigThrottleList, UITheme.Accent);
        hud.btnRightThrottleET = Pedal(rtb.transform, "btnRightThrottle", T("RideGas", "GAS"), 110, -10, 120, gui.goRightThrottleList, UITheme.Accent);
        // Beside the speed and the advert banner, which hold the bottom centre.
        hud.btnBottomBrakeET = Pedal(center, "btnBottomBrake", T("RideBrake", "BRAKE"), -270, -40, 200, gui.goBottomBrakeList, UITheme.PanelLight);

        Handlebar(left, "handlebarLeft", -40, gui.goLeftHandleList);
        Handlebar(right, "handlebarRight", 40, gui.goRightHandleList);

        // The horns sit above the other controls of their panel: pedals and arrows end at 45 and
        // the horn begins at 72.
        hud.btnHornLeft = UIKit.IconButton(left, "btnHornLeft", "sound", 56, UITheme.PanelDark).At(-150, 100);
        hud.btnHornRight = UIKit.IconButton(right, "btnHornRight", "sound", 56, UITheme.PanelDark).At(150, 100);

        // The group rests on the middle of the screen, so the places of its children are screen
        // places, and both sides move with one mover. The bars reach up to y 0, so the distance of
        // 520 has to stay greater than H for the group to leave by the lower edge.
        var wheelie = Group(g, "WheelieGroup", 0, 0, ScreenOrientation.Bottom, 520);
        hud.btncanvasWheelie = wheelie;
        hud.btnWheelieLeft = UIKit.IconButton(wheelie.transform, "btnWheelieLeft", "arrow_up", 70, UITheme.PanelDark).At(-W + 60, -60);
        hud.btnWheelieRight = UIKit.IconButton(wheelie.transform, "btnWheelieRight", "arrow_up", 70, UITheme.PanelDark).At(W - 60, -60);
        hud.wheelieProgressLeft = WheelieBar(wheelie.transform, "wheelieProgressLeft", -W + 110);
        hud.wheelieProgressRight = WheelieBar(wheelie.transform, "wheelieProgressRight", W - 110);

        // The look buttons sit side by side under the bonus groups of the right (or, inverted, under the
        // distance on the left), the gear button inward of the wheelie button: no two share a spot.
        const float lookY = 40f, gearY = -60f;
        hud.btnLookLeftLeftMover = SideButton(g, "btnLookLeftLeft", "arrow_left", -W + 50, lookY, ScreenOrientation.Left, out hud.btnLookLeftLeft);
        hud.btnLookRightLeftMover = SideButton(g, "btnLookRightLeft", "arrow_right", -W + 120, lookY, ScreenOrientation.Left, out hud.btnLookRightLeft);
        hud.btnLookLeftRightMover = SideButton(g, "btnLookLeftRight", "arrow_left", W - 120, lookY, ScreenOrientation.Right, out hud.btnLookLeftRight);
        hud.btnLookRightRightMover = SideButton(g, "btnLookRightRight", "arrow_right", W - 50, lookY, ScreenOrientation.Right, out hud.btnLookRightRight);
        // Gear up and gear down of one side stand on exactly the same point, each with its own
        // mover. One has to be out before the other comes in, or they cover each other.
        hud.btnGearUpLeftMover = SideButton(g, "btnGearUpLeft", "plus", -W + 190, gearY, ScreenOrientation.Left, out var gul);
        hud.btnGearDownLeftMover = SideButton(g, "btnGearDownLeft", "arrow_down", -W + 190, gearY, ScreenOrientation.Left, out var gdl);
        hud.btnGearUpRightMover = SideButton(g, "btnGearUpRight", "plus", W - 190, gearY, ScreenOrientation.Right, out var gur);
        hud.btnGearDownRightMover = SideButton(g, "btnGearDownRight", "arrow_down", W - 190, gearY, ScreenOrientation.Right, out var gdr);
        // SideButton hands out an EventTrigger, which is enough for the look buttons. The gear
        // fields need a Button, so these casts hold only as long as SideButton makes its control
        // with IconButton.
        hud.btnGearUpLeft = (Button)gul;
        hud.btnGearDownLeft = (Button)gdl;
        hud.btnGearUpRight = (Button)gur;
        hud.btnGearDownRight = (Button)gdr;
    }

    /// <summary>
    /// Gives the button back as an EventTrigger, so that holding and letting go can be followed as
    /// well as a click, and files its object in the list that shows or hides this arrangement.
    /// </summary>
    private static EventTrigger Arrow(Transform parent, string name, string icon, float x, float y, List<GameObject> list)
    {
        var b = UIKit.IconButton(parent, name, icon, 110, UITheme.PanelDark.WithAlpha(0.75f)).At(x, y);
        list.Add(b.gameObject);
        return b;
    }

    // The handlebar steering's control: a bar held and moved sideways, its thumb under the finger.
    private static void Handlebar(Transform parent, string name, float x, List<GameObject> list)
    {
        var b = UIKit.Button(parent, name, "", 300, 110, null, UITheme.PanelDark.WithAlpha(0.6f)).At(x, -10);
        // Bar and thumb are children of the button, so they move and hide with it. The thumb is 70
        // wide on a bar of 260 and starts in its middle.
        var bar = Plate(b.transform, "Bar", 260, 16, Color.white.WithAlpha(0.5f));
        var thumb = UIKit.Sprite(b.transform, "Thumb", "circle", UITheme.Accent, 70, 70);
        var h = b.gameObject.AddComponent<UIHandlebar>();
        // The widget, the thumb and the bar are set before Bind ties the steering to the button,
        // so the object is complete by the time touches can reach it.
        h.uiWidget = b.GetComponent<Widget>()!;
        h.thumbTrans = thumb.transform;
        h.barTrans = bar.transform;
        h.Bind(b);
        list.Add(b.gameObject);
    }

    /// <summary>
    /// Width and place come from the caller while the height is fixed at 110, so the pedals of a
    /// row line up. The object goes into its list in the same way as an arrow.
    /// </summary>
    private static EventTrigger Pedal(Transform parent, string name, string caption, float x, float y, float width, List<GameObject> list, Color color)
    {
        var b = UIKit.Button(parent, name, caption, width, 110, null, color.WithAlpha(0.8f)).At(x, y);
        // Some languages' words for the pedals are long: they shrink to the pedal rather than spill over it.
        var l = b.GetComponentInChildren<Label>()!;
        l.overflow = Overflow.ShrinkContent;
        // Leaves 8 free on each side: a small pedal of 120 gives its word 104. Shrinking needs
        // this fixed box, as without a width there is no limit to shrink to.
        l.width = width - 16;
        l.height = 60;
        list.Add(b.gameObject);
        return b;
    }

    /// <summary>
    /// Returns only the filling bar; the track behind it stays as it is. Both are 120 tall around
    /// -60, the height of the wheelie buttons, so the bar runs from -120 to 0 beside its button.
    /// </summary>
    private static Sprite WheelieBar(Transform parent, string name, float x)
    {
        var back = UIKit.Sprite(parent, name + "Track", "bar", UITheme.Track, 12, 120).At(x, -60);
        back.type = SpriteType.Sliced;
        var bar = UIKit.Sprite(parent, name, "bar", Color.white, 12, 120).At(x, -60);
        bar.type = SpriteType.Filled;
        bar.fillDirection = FillDirection.Vertical;
        return bar;
    }

    /// <summary>
    /// The distance follows from x: W - |x| takes the centre to the screen edge and 80 more takes
    /// it beyond. At x = -W + 50 that gives 130, at -W + 190 it gives 270, and in both cases a
    /// button 60 wide ends 50 outside. It holds for x between -W and W.
    /// </summary>
    private static MenuItemMover SideButton(Transform g, string name, string icon, float x, float y, ScreenOrientation side, out EventTrigger button)
    {
        // Slid out far enough to leave the screen from wherever it stands in its column.
        var m = Group(g, name + "Group", x, y, side, W - Math.Abs(x) + 80f);
        button = UIKit.IconButton(m.transform, name, icon, 60, UITheme.PanelDark.WithAlpha(0.8f));
        return m;
    }

    /// <summary>
    /// Makes a fixed pool of labels, so a close call in the ride reuses a slot and creates nothing.
    /// Slot i of the four arrays belongs together, and the arrays need room for CloseCallSlots
    /// entries.
    /// </summary>
    private static void BuildCloseCallLabels(InGameHUDManager hud, Transform g)
    {
        var holder = new GameObject("CloseCallLabels");
        holder.transform.SetParent(g, false);
        holder.transform.localPosition = new Vector3(0, -40, 0);
        for (int i = 0; i < InGameHUDManager.CloseCallSlots; i++)
        {
            // A free slot is parked at y 5000, far above the screen, and not switched off; to show
            // it, it is moved into view.
            var l = Caption(holder.transform, "closeCallText" + i, "", 40, 0, 5000, Color.white, bold: true);
            l.effect = TextEffect.Outline;
            hud.closeCallTexts[i] = l;
            hud.closeCallTransforms[i] = l.transform;
            var s = Caption(holder.transform, "lblSecondsText" + i, "", 24, 0, 5000, Color.white, bold: true, left: true);
            hud.lblSecondsTexts[i] = s;
            hud.lblSecondsTransforms[i] = s.transform;
        }
    }

    private static void BuildCountdown(InGameHUDManager hud, Transform g)
    {
        var l = Caption(g, "lblCountdown", "3", 120, 0, 40, Color.white, bold: true);
        l.applyGradient = true;
        l.gradientTop = UITheme.AccentLight;
        l.gradientBottom = UITheme.Accent;
        // Replaces the shadow that Caption has just set. The gradient likewise lies over the white
        // passed in above.
        l.effect = TextEffect.Outline;
        hud.lblCountdown = l;
        hud.lblCountdownTrans = l.transform;
        var scaler = l.gameObject.AddComponent<MenuItemScaler>();
        // At the big end of the scaling the size 120 digits appear as large as 264, so the space
        // around them has to allow for that and not only for their resting size.
        scaler.scaleBig = 2.2f;
        scaler.scaleSmall = 1f;
        hud.lblCountdownScaler = scaler;
    }

    /// <summary>
    /// Two blood stains and two cracked visors, all with alpha 0, so a crash only has to raise
    /// their alpha. Each pair leans to opposite sides, to cover more of the screen.
    /// </summary>
    private static void BuildCrashOverlays(InGameHUDManager hud, Transform g)
    {
        for (int i = 0; i < 2; i++)
        {
            var blood = UIKit.Sprite(g, "bloodSplatter" + i, "glow", new Color(0.55f, 0.02f, 0.02f, 0f), 900, 700).At(i == 0 ? -240 : 260, i == 0 ? 80 : -40);
            hud.bloodSplatters.Add(blood);
            // A visor cracked where the face struck it (drawn once, shared by every ride).
            var glass = UIKit.Sprite(g, "glassBreaker" + i, "white", new Color(1f, 1f, 1f, 0f), 900, 900).At(i == 0 ? 180 : -200, i == 0 ? 60 : -20);
            glass.texture = Look.LookTextures.Crack(i);
            // A crack is 900 by 900 and present even when it can't be seen; without this it could
            // take presses meant for the buttons below it.
            glass.raycastTarget = false;
            hud.glassBreakers.Add(glass);
        }
    }

    // Button captions are shown in capitals whatever case the language table gives them, so a
    // panel never mixes "HOME" with "Next".
    private static Button PanelButton(Transform parent, string name, string caption, float x, float y, float w = 260, Color? c = null) =>
        UIKit.Button(parent, name, caption.ToUpper(System.Globalization.CultureInfo.CurrentCulture), w, 68, null, c).At(x, y);

    /// <summary>
    /// The outer object is what gets switched, and the card hangs in it. Four buttons 68 high at
    /// steps of 80 leave 12 between them, and the last ends 16 above the card's lower edge, so a
    /// fifth needs a taller card.
    /// </summary>
    private static void BuildPause(InGameHUDManager hud, Transform g)
    {
        var screen = new GameObject("pauseScreen");
        screen.transform.SetParent(g, false);
        var card = UIKit.Card(screen.transform, "PauseCard", 520, 440, UITheme.PanelDark);
        Caption(card.transform, "lblPaused", T("Paused", "PAUSED"), 46, 0, 160, Color.white, bold: true);
        hud.btnPauseContinue = PanelButton(card.transform, "btnPauseContinue", T("Continue", "CONTINUE"), 0, 70, 340);
        hud.btnPauseRestart = PanelButton(card.transform, "btnPauseRestart", T("Restart", "RESTART"), 0, -10, 340, UITheme.PanelLight);
        hud.btnPauseSettings = PanelButton(card.transform, "btnPauseSettings", T("Settings", "SETTINGS"), 0, -90, 340, UITheme.PanelLight);
        hud.btnPauseHome = PanelButton(card.transform, "btnPauseHome", T("Home", "HOME"), 0, -170, 340, UITheme.PanelLight);
        screen.SetActive(false);
        hud.pauseScreen = screen;
    }

    /// <summary>
    /// Makes a panel slide in from the given side. With startHidden it starts both off the screen
    /// and inactive, so it has to be opened through the tweener.
    /// </summary>
    private static MenuItemTweener Tweened(GameObject obj, ScreenOrientation side, bool startHidden = true)
    {
        var t = obj.AddComponent<MenuItemTweener>();
        t.screenOrientation = side;
        t.startOutside = startHidden;
        t.startDeactive = startHidden;
        return t;
    }

    /// <summary>
    /// The values given to the switches, lists and the slider are only starting ones: nothing here
    /// reads the player's settings, so these have to be written into the widgets before the panel
    /// is shown.
    /// </summary>
    private static void BuildSettings(InGameHUDManager hud, Transform g)
    {
        var card = UIKit.Card(g, "panelSettings", 720, 520, UITheme.PanelDark);
        hud.panelSettingsTweener = Tweened(card.gameObject, ScreenOrientation.Top);
        var c = card.transform;
        // Put into capitals by hand, because this key also names the pause button and only
        // PanelButton does that by itself.
        Caption(c, "lblSettings", T("Settings", "SETTINGS").ToUpper(System.Globalization.CultureInfo.CurrentCulture), 38, 0, 215, Color.white, bold: true);
        hud.cbMusic = UIKit.Toggle(c, "cbMusic", T("Music", "Music"), true).At(-300, 140);
        hud.cbSound = UIKit.Toggle(c, "cbSound", T("Sound", "Sound"), true).At(40, 140);
        Caption(c, "lblSteering", T("Steering", "Steering"), 22, -300, 70, UITheme.TextDim, left: true);
        // The choices come from the enum through the HUD's own text methods, which also give the
        // starting text, so a list and its chosen entry use the same words.
        hud.comboSteering = UIKit.PopupList(c, "comboSteering", InGameHUDManager.ChoiceTexts<SteeringType>(), InGameHUDManager.ChoiceText(SteeringType.Tilt), 240).At(130, 70);
        hud.lblComboSteering = hud.comboSteering.captionLabel!;
        Caption(c, "lblThrottle", T("Throttle", "Throttle"), 22, -300, 10, UITheme.TextDim, left: true);
        hud.comboThrottle = UIKit.PopupList(c, "comboThrottle", InGameHUDManager.ChoiceTexts<ThrottleType>(), InGameHUDManager.ChoiceText(ThrottleType.Manual), 240).At(130, 10);
        hud.lblComboThrottle = hud.comboThrottle.captionLabel!;
        Caption(c, "lblGear", T("Gears", "Gears"), 22, -300, -50, UITheme.TextDim, left: true);
        hud.comboGear = UIKit.PopupList(c, "comboGear", InGameHUDManager.ChoiceTexts<GearType>(), InGameHUDManager.ChoiceText(GearType.Auto), 240).At(130, -50);
        hud.lblComboGear = hud.comboGear.captionLabel!;
        hud.cbDetachBrakes = UIKit.Toggle(c, "cbDetachBrakes", T("DetachBrakes", "Detached brakes"), true).At(-300, -115);
        // The toggle makes its own label; it is fetched here so the HUD can change the words or
        // colour along with the switch. The list captions above are kept for the same use.
        hud.lblDetachBrakes = hud.cbDetachBrakes.GetComponentInChildren<Label>()!;
        hud.cbInvertControls = UIKit.Toggle(c, "cbInvertControls", T("InvertControls", "Invert controls"), false).At(40, -115);
        hud.lblInvertControls = hud.cbInvertControls.GetComponentInChildren<Label>()!;
        hud.imgSensitivity = UIKit.Sprite(c, "imgSensitivity", "gear", Color.white, 30, 30).At(-300, -175);
        hud.lblSensitivity = Caption(c, "lblSensitivity", T("Sensitivity", "Sensitivity"), 22, -270, -175, Color.white, left: true);
        hud.sldSensitivity = UIKit.Slider(c, "sldSensitivity", 300, 0.5f).At(130, -175);
        hud.btnSettingsClose = UIKit.IconButton(c, "btnSettingsClose", "cross", 56).At(320, 220);
    }

    /// <summary>
    /// Three answers to a crash: pay with gems, decline, or watch a video. The free button has its
    /// own mover, so it can come in separately or stay away while the rest of the card is shown.
    /// </summary>
    private static void BuildContinue(InGameHUDManager hud, Transform g)
    {
        var card = UIKit.Card(g, "ContinuePanel", 600, 380, UITheme.PanelDark);
        var c = card.transform;
        hud.panelContinue = card.gameObject;
        hud.panelContinueTweener = Tweened(card.gameObject, ScreenOrientation.Top);
        hud.lblContinueReason = Caption(c, "lblContinueReason", "", 40, 0, 140, hud.textRedColor, bold: true);
        Caption(c, "lblContinueQuestion", T("ContinueQuestion", "Continue the ride?"), 26, 0, 85, Color.white);
        var ui = hud.uiControler;
        // The caption is empty because a gem and a price take its place on the button. The gem
        // takes no touches, so a press on it still counts for the button.
        hud.btnContinueYes = PanelButton(c, "btnContinueYes", "", -130, 0, 220);
        UIKit.Sprite(hud.btnContinueYes.transform, "Gem", "gem", Color.white, 32, 32).At(-50, 2).raycastTarget = false;
        ui.lblContinueDaimondPrice = Caption(hud.btnContinueYes.transform, "lblContinueDaimondPrice", "1", 30, 10, 2, Color.white, bold: true);
        hud.btnContinueNo = PanelButton(c, "btnContinueNo", T("No", "NO"), 130, 0, 220, UITheme.PanelLight);
        var free = new GameObject("ContinueFree");
        free.transform.SetParent(c, false);
        // The mover sits on the outer object and moves the inner one. The outer stays in place as
        // the fixed reference, and the inner keeps its resting place of -90 under the two answer
        // buttons.
        var freeInner = new GameObject("FreeInner");
        freeInner.transform.SetParent(free.transform, false);
        freeInner.transform.localPosition = new Vector3(0, -90, 0);
        hud.btnContinueFree = PanelButton(freeInner.transform, "btnContinueFree", T("Watch", "WATCH VIDEO"), 0, 0, 480, UITheme.Teal);
        var mover = free.AddComponent<MenuItemMoverOptimized>();
        mover.targetObj = freeInner;
        mover.screenOrientation = ScreenOrientation.Bottom;
        mover.moveUpVec = new Vector3(0, 600, 0);
        mover.startOutside = true;
        mover.isInside = false;
        hud.panelContinueFreeMover = mover;
        ui.sldContinue = UIKit.Slider(c, "sldContinue", 480, 1f).At(0, -160);
        // The slider serves as a display, starting full; switched off, it can't be dragged by the
        // player.
        ui.sldContinue.isEnabled = false;
    }

    /// <summary>
    /// Builds the results as a score card, a summary card and a row of buttons, one below the
    /// other. The labels are shared between the HUD and its controller, which both need to write
    /// some of them.
    /// </summary>
    private static void BuildResults(InGameHUDManager hud, Transform g)
    {
        var over = new GameObject("GameOverPanel");
        over.transform.SetParent(g, false);
        var popup = new GameObject("OverPopup");
        popup.transform.SetParent(over.transform, false);
        hud.overPopup = popup;
        // The same object as the popup: it is switched on as a whole and shaken as a whole, with
        // both cards and the buttons in it.
        hud.panelShaker = popup.transform;
        var ui = hud.uiControler;

        var scoreP = UIKit.Card(popup.transform, "panelGameOverScore", 980, 170, UITheme.PanelDark).At(0, 230);
        hud.panelGameOverScore = scoreP.gameObject;
        var s = scoreP.transform;
        Caption(s, "lblScoreCaption", T("Score", "SCORE"), 20, -440, 55, UITheme.TextDim, left: true);
        hud.lblGameOverScoreValue = Caption(s, "lblGameOverScoreValue", "0", 52, -440, 5, UITheme.Gold, bold: true, left: true);
        ui.lblGameOverScoreValue = hud.lblGameOverScoreValue;
        hud.lblGameOverNegativeResult = Caption(s, "lblGameOverNegativeResult", "", 30, 130, 45, hud.textRedColor, bold: true);
        hud.lblGameOverNegativeResultTrans = hud.lblGameOverNegativeResult.transform;
        hud.lblGameOverNegativeResultScaler = hud.lblGameOverNegativeResult.gameObject.AddComponent<MenuItemScaler>();
        hud.lblGameOverPositiveResult = Caption(s, "lblGameOverPositiveResult", "", 36, 130, 5, hud.textGreenColor, bold: true);
        hud.lblGameOverPositiveResultScaler = hud.lblGameOverPositiveResult.gameObject.AddComponent<MenuItemScaler>();
        hud.lblGameOverPositiveResultScaler.scaleBig = 1.6f;
        // The line is a child of the result text, so it moves and scales with it. Its pivot is at
        // the left, so from a width of 2 it grows to the right when widened.
        hud.imgMissionCompletedLine = UIKit.Sprite(hud.lblGameOverNegativeResult.transform, "imgMissionCompletedLine", "white", hud.textRedColor, 2, 5);
        hud.imgMissionCompletedLine.pivot = new Vector2(0, 0.5f);
        Caption(s, "lblLevelCaption", T("RideLevel", "LEVEL"), 20, -440, -50, UITheme.TextDim, left: true);
        hud.lblGameOverLevel = Caption(s, "lblGameOverLevel", "1", 34, -345, -52, Color.white, bold: true);
        hud.lblGameOverLevelTrans = hud.lblGameOverLevel.transform;
        // The next level lies exactly over the present one and starts hidden, so the two numbers
        // can change places without a jump.
        hud.lblGameOverLevelUpper = Caption(s, "lblGameOverLevelUpper", "2", 34, -345, -52, UITheme.AccentLight, bold: true);
        hud.lblGameOverLevelUpper.gameObject.SetActive(false);
        var barBack = UIKit.Sprite(s, "levelTrack", "bar", UITheme.Track, 640, 16).At(40, -52);
        barBack.type = SpriteType.Sliced;
        hud.sldGameOverLevelLeft = UIKit.Sprite(s, "sldGameOverLevelLeft", "bar", UITheme.Teal, 640, 16).At(40, -52);
        hud.sldGameOverLevelLeft.type = SpriteType.Filled;
        // Same place and size as the left bar, 640 wide from -280 to 360, but with alpha 0, so
        // only the left bar shows at first.
        hud.sldGameOverLevelRight = UIKit.Sprite(s, "sldGameOverLevelRight", "bar", UITheme.Teal.WithAlpha(0f), 640, 16).At(40, -52);
        hud.sldGameOverLevelRight.type = SpriteType.Filled;

        var sum = UIKit.Card(popup.transform, "panelGameOverSummary", 980, 330, UITheme.Panel).At(0, -25);
        hud.panelGameOverSummary = sum.gameObject;
        var t = sum.transform;
        // The height of the next row. Line uses it and lowers it by 44, so the order of the calls
        // is the order on the card: 125, 81, 37, -7 and -51. After five rows it stands at -95.
        float y = 125;
        // One line a kind of earning: its caption, what was ridden and the cash it brought.
        void Line(string name, string caption, out Label value, out Label money)
        {
            Caption(t, "lbl" + name, caption, 24, -440, y, UITheme.TextDim, left: true);
            value = Caption(t, "lblGameOver" + name + "Value", "-", 26, 40, y, Color.white, bold: true);
            money = Caption(t, "lblGameOver" + name + "Money", "", 26, 440, y, UITheme.Gold, bold: true);
            // Pinned at the right edge 440, where the total below ends too, so the amounts form a
            // straight column whatever their length.
            money.pivot = new Vector2(1, 0.5f);
            money.alignment = TextAlignment.Right;
            y -= 44;
        }
        Line("Distance", T("RideDistance", "DISTANCE"), out ui.lblGameOverDistanceValue, out ui.lblGameOverDistanceMoney);
        Line("CloseCalls", T("RideCloseCalls", "CLOSE CALLS"), out ui.lblGameOverOvertakeValue, out ui.lblGameOverOvertakeMoney);
        Line("HighSpeed", T("HighSpeed", "HIGH SPEED"), out ui.lblGameOverHighSpeedValue, out ui.lblGameOverHighSpeedMoney);
        Line("OppositeLane", T("OppositeLane", "OPPOSITE LANE"), out ui.lblGameOverOppositeValue, out ui.lblGameOverOppositeMoney);
        Line("Mission", T("RideMission", "MISSION"), out ui.lblGameOverMissionValue, out ui.lblGameOverMissionMoney);
        hud.lblGameOverMissionValue = ui.lblGameOverMissionValue;
        // With y at -95 the bar is centred on -101 and covers -129 to -73. A sixth row would push
        // it down by 44, beyond the card's lower edge at -165.
        var totalBar = UIKit.Sprite(t, "totalBar", "panel_flat", UITheme.PanelDark, 940, 56).At(0, y - 6);
        totalBar.type = SpriteType.Sliced;
        Caption(t, "lblTotal", T("Total", "TOTAL"), 28, -440, y - 6, Color.white, bold: true, left: true);
        UIKit.Sprite(t, "CoinIcon", "coin", Color.white, 34, 34).At(250, y - 6);
        ui.lblGameOverTotalMoney = Caption(t, "lblGameOverTotalMoney", "0", 36, 440, y - 6, UITheme.Gold, bold: true);
        ui.lblGameOverTotalMoney.pivot = new Vector2(1, 0.5f);
        ui.lblGameOverTotalMoney.alignment = TextAlignment.Right;
        // The two bonus notes rest at 620, outside the card, whose edge is at 490. Their texts
        // stand at -71 and -135, one to each side of the total's height, so both can be in at
        // once.
        var tod = Group(t, "TotalTimeOfDay", 620, y - 6, ScreenOrientation.Right, 700);
        hud.lblGameOverTotalTimeOfDay = Caption(tod.transform, "lblGameOverTotalTimeOfDay", "", 24, 0, 30, UITheme.AccentLight, bold: true);
        hud.lblGameOverTotalTimeOfDayMover = tod;
        var dbl = Group(t, "TotalDouble", 620, y - 40, ScreenOrientation.Right, 700);
        hud.lblGameOverTotalDouble = Caption(dbl.transform, "lblGameOverTotalDouble", "", 24, 0, 0, hud.textGreenColor, bold: true);
        hud.lblGameOverTotalDoubleMover = dbl;

        var buttons = new GameObject("panelGameOverButtons");
        buttons.transform.SetParent(popup.transform, false);
        buttons.transform.localPosition = new Vector3(0, -270, 0);
        hud.panelGameOverButtons = buttons;
        var b = buttons.transform;
        // Six buttons share three places: home on the left, next or restart on the right, and
        // retry, green retry or leaderboard in the middle. The HUD has to leave at most one active
        // at each place.
        hud.btnGameOverHome = PanelButton(b, "btnGameOverHome", T("Home", "HOME"), -240, 0, 220, UITheme.PanelLight);
        hud.btnGameOverMissionRestart = PanelButton(b, "btnGameOverMissionRestart", T("Retry", "RETRY"), 0, 0, 220, UITheme.PanelLight);
        hud.btnGameOverMissionNext = PanelButton(b, "btnGameOverMissionNext", T("Next", "NEXT"), 240, 0, 220);
        hud.btnGameOverRestart = PanelButton(b, "btnGameOverRestart", T("Restart", "RESTART"), 240, 0, 220);
        hud.btnGameOverMissionRestartGreen = PanelButton(b, "btnGameOverMissionRestartGreen", T("Retry", "RETRY"), 0, 0, 220, UITheme.Teal);
        hud.btnGameOverLeaderboard = PanelButton(b, "btnGameOverLeaderboard", T("Leaderboard", "BOARDS"), 0, 0, 220, UITheme.PanelLight);
        // Hidden only after everything is in it; switching this one object on brings up the whole
        // result.
        popup.SetActive(false);
    }

    /// <summary>
    /// Gives back the tweener, which opens the card, and through the out parameter the card's
    /// transform, on which the caller places the rest.
    /// </summary>
    private static MenuItemTweener RewardCard(Transform g, string name, string title, out Transform c)
    {
        var card = UIKit.Card(g, name, 600, 380, UITheme.PanelDark);
        c = card.transform;
        // The name is looked up by BuildRewardPanels, so it has to stay lblTitle here and there.
        var l = Caption(c, "lblTitle", title, 40, 0, 140, UITheme.AccentLight, bold: true);
        l.applyGradient = true;
        l.gradientTop = UITheme.AccentLight;
        l.gradientBottom = UITheme.Accent;
        return Tweened(card.gameObject, ScreenOrientation.Top);
    }

    private static void BuildRewardPanels(InGameHUDManager hud, Transform g)
    {
        hud.panelLevelRewardTweener = RewardCard(g, "panelLevelReward", T("LevelUp", "LEVEL UP!"), out var lr);
        hud.lblLevelRewardDesc = Caption(lr, "lblLevelRewardDesc", "", 26, 0, 70, Color.white);
        UIKit.Sprite(lr, "CashIcon", "coin", Color.white, 40, 40).At(-150, 0);
        hud.lblLevelRewardPriceCash = Caption(lr, "lblLevelRewardPriceCash", "0", 32, -80, 0, UITheme.Gold, bold: true, left: true);
        UIKit.Sprite(lr, "GoldIcon", "gem", Color.white, 40, 40).At(60, 0);
        hud.lblLevelRewardPriceGold = Caption(lr, "lblLevelRewardPriceGold", "0", 32, 100, 0, Color.white, bold: true, left: true);
        hud.btnLevelRewardOk = PanelButton(lr, "btnLevelRewardOk", T("Ok", "OK"), 0, -120);

        hud.panelMissionRewardTweener = RewardCard(g, "panelMissionReward", T("MissionReward", "GOLD STAR!"), out var mr);
        UIKit.Sprite(mr, "Star", "star", Color.white, 90, 90).At(0, 50);
        UIKit.Sprite(mr, "GoldIcon", "gem", Color.white, 40, 40).At(-40, -30);
        hud.lblMissionRewardPriceGold = Caption(mr, "lblMissionRewardPriceGold", "0", 34, 0, -30, Color.white, bold: true, left: true);
        hud.btnMissionRewardOk = PanelButton(mr, "btnMissionRewardOk", T("Ok", "OK"), 0, -120);

        // The title is empty at first, as several kinds of feature use this card; the header label
        // is found by its name so that it can be filled later.
        hud.panelFeatureUnlockTweener = RewardCard(g, "panelFeatureUnlock", "", out var fu);
        hud.lblFeatureUnlockHeader = fu.Find("lblTitle")!.GetComponent<Label>()!;
        hud.lblFeature = Caption(fu, "lblFeature", "", 30, 0, 85, Color.white, bold: true);
        hud.lblFeatureTrans = hud.lblFeature.transform;
        // Four pictures for different kinds of unlock, lying partly over each other. Only the big
        // and the small one fit together: the big ends at -5 and the small starts at 40. Nothing
        // hides them here, so the HUD has to choose before showing the card.
        hud.imgFeatureBike = UIKit.Sprite(fu, "imgFeatureBike", "key", Color.white, 200, 110).At(0, -5);
        hud.imgFeatureBikeTrans = hud.imgFeatureBike.transform;
        hud.imgFeatureBig = UIKit.Sprite(fu, "imgFeatureBig", "trophy", Color.white, 110, 110).At(-60, -5);
        hud.imgFeatureSmall = UIKit.Sprite(fu, "imgFeatureSmall", "arrow_right", Color.white, 60, 60).At(70, -5);
        hud.imgFeatureSquare = UIKit.Sprite(fu, "imgFeatureSquare", "star_white", Color.white, 110, 110).At(0, -5);
        hud.btnFeatureUnlockOk = PanelButton(fu, "btnFeatureUnlockOk", T("Ok", "OK"), -130, -125, 220);
        // Two objects, as with the free continue: the outer holds the mover and the inner is
        // moved, so the view button can stay away while OK remains.
        var view = new GameObject("FeatureUnlockView");
        view.transform.SetParent(fu, false);
        var viewInner = new GameObject("ViewInner");
        viewInner.transform.SetParent(view.transform, false);
        hud.btnFeatureUnlockView = PanelButton(viewInner.transform, "btnFeatureUnlockView", T("Inspect", "VIEW"), 130, -125, 220, UITheme.Teal);
        var vm = view.AddComponent<MenuItemMoverOptimized>();
        vm.targetObj = viewInner;
        vm.screenOrientation = ScreenOrientation.Bottom;
        vm.moveUpVec = new Vector3(0, 600, 0);
        vm.startOutside = true;
        vm.isInside = false;
        hud.btnFeatureUnlockViewMover = vm;

        var promo = UIKit.Card(g, "panelPromotion", 420, 170, UITheme.PanelDark).At(W - 240, -H + 260);
        hud.panelPromotionTweener = Tweened(promo.gameObject, ScreenOrientation.Right);
        hud.lblPromotionMessage = Caption(promo.transform, "lblPromotionMessage", "", 22, 0, 35, Color.white);
        // The message is not known yet, so it shrinks to fit a box of 380 by 70 on a card 420
        // wide.
        hud.lblPromotionMessage.overflow = Overflow.ShrinkContent;
        hud.lblPromotionMessage.width = 380;
        hud.lblPromotionMessage.height = 70;
        hud.btnPromotionOk = PanelButton(promo.transform, "btnPromotionOk", "", 0, -45, 260);
        // The button is made without words; its label is kept so the text can follow the
        // promotion.
        hud.lblPromotionBtn = hud.btnPromotionOk.GetComponentInChildren<Label>()!;
    }

    // The first-ride cards show during the start countdown, so they sit above its digits.
    private const float TutorialY = 175;

    private static void BuildTutorials(InGameHUDManager hud, Transform g)
    {
        var tp = new GameObject("TutorialPanel");
        tp.transform.SetParent(g, false);
        var bg = new GameObject("BG");
        bg.transform.SetParent(tp.transform, false);
        GameObject Panel(string name, string text, float y, out Button? ok, string? okName)
        {
            var card = UIKit.Card(bg.transform, name, 640, 200, UITheme.PanelDark.WithAlpha(0.92f)).At(0, y);
            Caption(card.transform, "lblText", text, 28, 0, 40, Color.white, bold: true);
            // Without a button name the card gets no OK button and the out value is null. Such a
            // card can't be closed by the player, so other code has to take it away.
            ok = okName != null ? PanelButton(card.transform, okName, T("Ok", "OK"), 0, -50, 220) : null;
            card.gameObject.SetActive(false);
            return card.gameObject;
        }
        // The exclamation marks in this method are sound because a button name is passed in the
        // same call; a card given null for its name has to discard the button, as the brake and
        // steer cards do.
        hud.AccelatorTutorialPanel = Panel("AccelaterTutorial", T("TutorialThrottle", "Hold GAS to speed up, steer past the traffic"), TutorialY, out var thr, "btnTutorialThrottleOK");
        hud.btnTutorialThrottleOK = thr!;
        hud.BrakeTutorialPanel = Panel("BrakeTutorial_2", T("TutorialBrake", "Press BRAKE to slow down"), TutorialY, out _, null);
        hud.SteerTutorialPanel = Panel("SteerTutorial", T("TutorialSteer", "Steer left and right"), TutorialY, out _, null);
        // These two cards are about riding at speed, when the countdown is over, so they can sit
        // lower, at 60.
        hud.HighSpeedTutorialPanel = Panel("HighSpeedTutorial_4", T("TutorialHighSpeed", "Above 100 km/h you earn close calls and bonus points"), 60, out var hs, "btnTutorialHighSpeedOK");
        hud.btnTutorialHighSpeedOK = hs!;
        hud.overTakePanel = Panel("OverTackTutorial_5", T("TutorialOvertake", "Pass cars closely at speed to count overtakes"), 60, out var ot, "btnTutorialOvertakeOK");
        hud.btnTutorialOvertakeOK = ot!;
    }
}

/// <summary>
/// The value labels and buttons of the continue offer and the results, filled by the HUD. It shares
/// the HUD's widgets, so its buttons carry no second binding.
/// </summary>
public sealed class GameUIControler : SingleBehaviour<GameUIControler>
{
    /// <summary>
    /// Whichever of these is set before Start gets a click handler there; one that is null is
    /// passed over.
    /// </summary>
    public Button? continueBtn, watchAd, g_Home, g_Next, g_Retry;
    /// <summary>
    /// Null until BuildContinue and BuildResults have run, whatever the null! says to the compiler.
    /// Writing a value before the layout is built fails.
    /// </summary>
    public Label lblGameOverScoreValue = null!, lblGameOverTotalMoney = null!, lblContinueDaimondPrice = null!, lblGameOverDistanceValue = null!,
        lblGameOverOvertakeValue = null!, lblGameOverHighSpeedValue = null!, lblGameOverOppositeValue = null!, lblGameOverMissionValue = null!,
        lblGameOverDistanceMoney = null!, lblGameOverOvertakeMoney = null!, lblGameOverHighSpeedMoney = null!, lblGameOverOppositeMoney = null!,
        lblGameOverMissionMoney = null!;
    public Slider sldContinue = null!;

    /// <summary>
    /// The handlers only pass the click on to the HUD, so its rules stay in one place. Start adds
    /// them without removing any, so a button already bound by the HUD would act twice on one click
    /// if it were set here too.
    /// </summary>
    protected override void Start()
    {
        var hud = InGameHUDManager.Instance;
        continueBtn?.onClick.Add(_ => hud.OnContinueYesClicked());
        watchAd?.onClick.Add(_ => hud.OnContinueFreeButtonClicked());
        g_Home?.onClick.Add(_ => hud.OnHomeButtonClicked());
        g_Next?.onClick.Add(_ => hud.OnNextMissionButtonClicked());
        g_Retry?.onClick.Add(_ => hud.OnRestartButtonClicked());
    }

    /// <summary>
    /// Writes the score, distance, overtakes and high speed time, and leaves the money, opposite
    /// lane and mission labels alone. The score is passed in while the rest is read from
    /// GameManager, whose totals must still be those of the finished ride.
    /// </summary>
    public void GameOverSetValues(int score)
    {
        var gm = GameManager.Instance;
        lblGameOverScoreValue.text = score.ToString(System.Globalization.CultureInfo.CurrentCulture);
        // Worked out in kilometres first and changed to miles only if the player chose them: 3250
        // metres give 3.25, or about 2.02 in miles. The label carries no unit.
        float km = gm.distanceInMeters * 0.001f;
        if (Globals.speedUnit == SpeedUnit.Mph) km = Utility.KmToMiles(km);
        // The player's culture sets the decimal sign, so the same distance may read 3.25 or 3,25.
        lblGameOverDistanceValue.text = km.ToString("F2", System.Globalization.CultureInfo.CurrentCulture);
        lblGameOverOvertakeValue.text = NumberText.Of(gm.overtakeCount);
        lblGameOverHighSpeedValue.text = gm.totalHighSpeedTimer.ToString("F1", System.Globalization.CultureInfo.CurrentCulture);
    }
}
