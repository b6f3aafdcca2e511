/*
 * Builds the career screen in code: the scrollable maps of two worlds, the selected mission's card
 * and rewards under them, a warning for a bike that is too weak, and a help panel. BuildCareer
 * drives the work, calling BuildMap once per world and then the card, rewards and warning
 * builders, while BuildCareerHelp makes its panel separately. The builders keep no state of their
 * own: they store widget references in MenuCareerManager and MenuManager, and clicks go back to
 * methods of those managers. MenuManager's play button has to exist before BuildCareer runs.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Career map --------------------------------------------------------------------------

    private const float MapViewWidth = 760, MapViewHeight = 366;

    private static void BuildCareer(Transform layer, MenuManager menu, MenuCareerManager career)
    {
        // This group is what careerTweener moves, so whatever must travel with the career screen
        // is parented to it. The warning panel hangs on the layer itself and is not carried along.
        var panel = Group(layer, "CareerPanel", 0, 0);
        menu.CareerPanel = panel.gameObject;
        menu.careerTweener = Tweener(panel, ScreenOrientation.Left, true);
        // The play button is shared with the rest of the menu and is built before this call. The
        // exclamation mark merely silences the compiler, so a missing button would throw here.
        career.btnPlay = menu.btnPlay!.gameObject;

        // The card is 16 units larger than the map view in both directions, which leaves a rim
        // around the map. Resize both through the two constants so they stay in step.
        var view = Card(panel.transform, "scrollViewContainer", -250, 47, MapViewWidth + 16, MapViewHeight + 16, UITheme.PanelDark);
        career.scrollViewContainer = UIKit.Panel(view.transform, "MapArea", MapViewWidth, MapViewHeight);
        // The table's sizes (the mission manager of a first start wakes only after the scene is built).
        int[] counts = { MissionTable.World0().Count, MissionTable.World1().Count };
        for (int w = 0; w < 2; w++)
        {
            var sv = UIKit.ScrollView(view.transform, "scrollViewPanelW" + w, MapViewWidth, MapViewHeight, ScrollMovement.Both);
            // Above the card it sits on, so the map's ground (drawn under the pins) stays over the card.
            sv.GetComponent<Panel>()!.depth = 1;
            // Index i of the returned list is mission i + 1. AddRange appends, so that relation
            // holds in the manager's list as long as the list is empty at this point.
            var map = BuildMap(sv.content!, w, counts[w], career, out var pins);
            if (w == 0) { career.scrollViewPanelW0 = sv; career.world0Map = map; career.missionPins_World0.AddRange(pins); }
            else { career.scrollViewPanelW1 = sv; career.world1Map = map; career.missionPins_World1.AddRange(pins); }
        }

        // World tabs, help and the way to the garage.
        for (int w = 0; w < 2; w++)
        {
            // The handler needs its own copy of the index. A for loop shares one variable between
            // its passes, and w is 2 by the time of a click, so without the copy both tabs would
            // open world 1.
            int world = w;
            var tab = Btn(panel.transform, "btnWorld" + w, "", -540 + w * 180, 262, 168, 50, () => { if (world == 0) career.OnWorld0Clicked(); else career.OnWorld1Clicked(); }, UITheme.PanelLight);
            tab.KeyedCaption("SetupWorld" + (w + 1), 150, 40);
            // The frame is 176 by 58 over a tab of 168 by 50, so it stands out 4 units on each
            // side. It covers the whole tab, which is why its raycastTarget is off: otherwise it
            // could take the tab's clicks.
            var frame = UIKit.Sprite(tab.transform, "Map" + w + "Frame", "panel_outline", UITheme.AccentLight, 176, 58);
            frame.type = SpriteType.Sliced;
            frame.raycastTarget = false;
            var sel = UIKit.Sprite(tab.transform, "imgWorld" + w + "Selection", "bar", UITheme.Accent, 120, 6).At(0, -30);
            sel.raycastTarget = false;
            if (w == 0) { career.Map0Frame = frame.gameObject; career.imgWorld0Selection = sel; }
            else { career.Map1Frame = frame.gameObject; career.imgWorld1Selection = sel; }
        }
        var help = UIKit.Button(panel.transform, "btnCareerHelp", "?", 54, 54, career.OnCareerHelpButtonClicked, UITheme.PanelLight).At(20, 262);
        help.GetComponent<Sprite>()!.spriteName = "circle";
        career.btnCareerHelpMover = MoverOn<MenuItemMover>(help, ScreenOrientation.Top, true, 200);
        // Goes through the same handler as the upgrade button of the mission warning, so a change
        // to that route affects both.
        var toGarage = Btn(panel.transform, "btnInfoToGarage", "", 140, 262, 160, 50, menu.GoToGarageFromCareerMenuForUpgrade, UITheme.PanelLight);
        toGarage.KeyedCaption("SetupGarage", 140, 40);
        career.btnInfoToGarageMover = MoverOn<MenuItemMover>(toGarage, ScreenOrientation.Top, true, 200);

        // Under the map: the selected mission's card on the left, its goal and bonus goal beside it. The
        // glowing pin on the map shows which mission the card is about, so the card never covers the path.
        var strip = Card(panel.transform, "CareerInfoPanel", -250, -256, MapViewWidth + 16, 188);
        career.panelCareerInfoAlpha = strip.gameObject.AddComponent<MenuItemAlpha>();
        BuildMissionCard(strip.transform, menu, career);
        BuildMissionRewards(strip.transform, career);
        BuildMissionWarning(layer, menu, career);
    }

    /// <summary>The mission card: number, start, best score, road, way and time, and the power advice under it.</summary>
    private static void BuildMissionCard(Transform strip, MenuManager menu, MenuCareerManager career)
    {
        // The root sits at the card's top edge, 8 units under the strip's own top at 94, so
        // positions inside the card are measured downwards and are negative. Across, the card
        // spans -384 to -112 in the strip, just left of the divider at -96.
        var cardRoot = new GameObject("panelMissionInfo").transform;
        cardRoot.SetParent(strip, false);
        cardRoot.localPosition = new Vector3(-248, 86, 0);
        career.panelMissionInfoTrans = cardRoot;
        // Grows down from the card's top: the header alone for a locked mission, with the best score otherwise.
        var cardBg = UIKit.Sprite(cardRoot, "imgMissionInfoBg", "panel", new Color(0.16f, 0.19f, 0.27f, 1f), 272, 90);
        cardBg.type = SpriteType.Sliced;
        cardBg.pivot = new Vector2(0.5f, 1f);
        cardBg.raycastTarget = false;
        career.imgMissionInfoBg = cardBg;
        career.lblMissionInfoHeader = Text(cardRoot, "lblMissionInfoHeader", "", 22, -122, -17, Color.white, bold: true, left: true);
        // Both fields point at the same label, so text or colour set through one shows through the
        // other as well.
        career.LblMissionNoTxt = career.lblMissionInfoHeader;
        career.startBtn = UIKit.IconButton(cardRoot, "startBtn", "play", 30, Green, menu.OnStartButtonClicked).At(116, -17);
        career.imgMissionImfoSeparator = UIKit.Sprite(cardRoot, "imgMissionImfoSeparator", "white", new Color(1, 1, 1, 0.15f), 248, 2).At(0, -35);
        var hsHeader = Text(cardRoot, "lblMissionInfoHighestScoreHeader", "", 16, -122, -56, UITheme.TextDim, left: true);
        // Header and value share one line from opposite ends. The header is anchored at its left
        // edge, x -122, and the value at its right edge, x 122, so a longer score grows towards
        // the middle and not out of the card.
        hsHeader.pivot = new Vector2(0, 0.5f);
        career.lblMissionInfoHighestScoreHeader = Keyed(hsHeader, "SetupHighScore", 140, 24);
        career.lblMissionInfoHighestScoreValue = Text(cardRoot, "lblMissionInfoHighestScoreValue", "-", 20, 122, -56, UITheme.Gold, bold: true);
        career.lblMissionInfoHighestScoreValue.pivot = new Vector2(1, 0.5f);
        career.lblMissionInfoHighestScoreValue.alignment = Engine.Text.TextAlignment.Right;

        // Road, traffic way and time of day of the ride, as tags along the strip's foot.
        var tags = new Label[3];
        // Centres come out at -92, 0 and 92. At 86 wide the tags leave gaps of 6 and reach from
        // -135 to 135, just inside the 272 wide card. Their lower edge is at 86 - 160 - 14 = -88
        // in the strip, whose foot is at -94.
        for (int i = 0; i < 3; i++)
        {
            var tag = UIKit.Sprite(cardRoot, "MissionTag" + i, "button", new Color(0.1f, 0.12f, 0.17f, 1f), 86, 28).At(-92 + i * 92, -160);
            tag.type = SpriteType.Sliced;
            tag.raycastTarget = false;
            var l = Text(tag.transform, "Label", "", 14, 0, 1, UITheme.AccentLight, bold: true);
            // The tag's size is fixed, so a long word shrinks into 80 by 22 and does not run into
            // the neighbouring tag.
            l.overflow = Overflow.ShrinkContent;
            l.width = 80;
            l.height = 22;
            tags[i] = l;
        }
        // The order of the tags on screen is fixed by these indices: 0 is the left tag, 2 the
        // right one.
        career.Modetxt = tags[0];
        career.WayTxt = tags[1];
        career.Envirnmenttxt = tags[2];

        // No position is set, so the panel starts at the card root's origin. Its background hangs
        // down from there by its top pivot, and the label at -15 is the middle of the 30 high box.
        var power = new GameObject("panelPowerInfo").transform;
        power.SetParent(cardRoot, false);
        career.panelPowerInfoObj = power.gameObject;
        career.panelPowerInfoTrans = power;
        var powerBg = UIKit.Sprite(power, "imgPowerInfoBg", "button", new Color(0.05f, 0.06f, 0.08f, 0.95f), 200, 30);
        powerBg.type = SpriteType.Sliced;
        powerBg.pivot = new Vector2(0.5f, 1f);
        powerBg.raycastTarget = false;
        career.imgPowerInfoBg = powerBg;
        career.lblPowerInfo = Text(power, "lblPowerInfo", "", 16, 0, -15, UITheme.Accent, bold: true);
    }

    /// <summary>The goal with its cash reward and the bonus goal with its gold, struck through and ticked once won.</summary>
    private static void BuildMissionRewards(Transform strip, MenuCareerManager career)
    {
        var divider = UIKit.Sprite(strip, "imgRewardsDivider", "white", new Color(1, 1, 1, 0.08f), 2, 160).At(-96, 0);
        divider.raycastTarget = false;
        // Column centres in the strip. With a width of 216 the goal column spans -68 to 148 and
        // the bonus column 164 to 380, so both fit between the divider at -96 and the strip's
        // right edge at 388.
        const float goalX = 40, bonusX = 272, columnWidth = 216;
        Keyed(Text(strip, "lblGoalHeader", "", 16, goalX, 70, UITheme.TextDim, bold: true), "SetupGoal", columnWidth, 24);
        career.lblCareerInfoCashMission = Text(strip, "lblCareerInfoCashMission", "", 18, goalX, 30, Color.white);
        // The width is fixed and the height follows the text, so a long goal wraps into more lines
        // within its column.
        career.lblCareerInfoCashMission.overflow = Overflow.ResizeHeight;
        career.lblCareerInfoCashMission.width = columnWidth;
        // The row's origin is 16 left of the column centre because the coin stands to the right of
        // the value: the value is centred at 24 and the coin at 64, which balances the pair around
        // 40.
        var cashRow = Group(strip, "CashReward", goalX - 16, -52);
        career.lblCareerInfoCashValue = Text(cashRow.transform, "lblCareerInfoCashValue", "", 26, 0, 0, UITheme.Gold, bold: true);
        career.imgCashTrans = Icon(cashRow.transform, "imgCash", "coin", 40, 0, 34).transform;
        // Second names for the labels made above, not new widgets.
        career.LblcareerinfoCashMissionTmp = career.lblCareerInfoCashMission;
        career.LblcareerinfoCashValueTmp = career.lblCareerInfoCashValue;

        career.bonusGlow = UIKit.Sprite(strip, "bonusGlow", "glow", UITheme.Gold.WithAlpha(0.22f), 300, 190).At(bonusX, 0);
        career.bonusGlow.raycastTarget = false;
        career.lblBonus = Keyed(Text(strip, "lblBonus", "", 16, bonusX, 70, UITheme.Gold, bold: true), "SetupBonus", columnWidth, 24);
        // Set after Keyed has given the label its 216 by 24 box, so this overflow mode is the one
        // that stands.
        career.lblBonus.overflow = Overflow.ResizeFreely;
        career.imgBonusLine = Bar(strip, "imgBonusLine", bonusX, 70, 60, 3, Color.white, false);
        // With a centred pivot the strike line keeps its middle on the header when its width
        // changes. At the starting width of 60 it spans 242 to 302.
        career.imgBonusLine.pivot = new Vector2(0.5f, 0.5f);
        career.imgBonusLineObj = career.imgBonusLine.gameObject;
        career.lblCareerInfoGoldMission = Text(strip, "lblCareerInfoGoldMission", "", 18, bonusX, 30, Color.white);
        career.lblCareerInfoGoldMission.overflow = Overflow.ResizeHeight;
        career.lblCareerInfoGoldMission.width = columnWidth - 40;
        career.imgLine1 = Bar(strip, "imgLine1", bonusX, 30, 100, 3, Color.white, false);
        career.imgLine1.pivot = new Vector2(0.5f, 0.5f);
        career.imgLine1Obj = career.imgLine1.gameObject;
        career.imgLine2 = Bar(strip, "imgLine2", bonusX, 26, 100, 2, Color.white, false);
        career.imgLine2.pivot = new Vector2(0.5f, 0.5f);
        career.imgTick = Icon(strip, "imgTick", "check", bonusX + 80, 30, 30, Green);
        var goldRow = Group(strip, "GoldReward", bonusX - 16, -52);
        career.lblCareerInfoGoldValue = Text(goldRow.transform, "lblCareerInfoGoldValue", "", 26, 0, 0, Color.white, bold: true);
        career.imgGold = Icon(goldRow.transform, "imgGold", "gem", 40, 0, 32);
        career.LblcareerinfoGoldMissionTmp = career.lblCareerInfoGoldMission;
        career.LblcareerinfoGoldValueTmp = career.lblCareerInfoGoldValue;
    }

    /// <summary>The warning in place of the play button when the bike is too weak, clear of the floating offer buttons above it.</summary>
    private static void BuildMissionWarning(Transform layer, MenuManager menu, MenuCareerManager career)
    {
        // Parented to the layer, not to the career panel, so the panel's tweener does not move it.
        var warning = Card(layer, "panelMissionWarning", 470, -292, 330, 126, new Color(0.16f, 0.08f, 0.06f, 0.96f));
        career.panelMissionWarning = warning.gameObject;
        // The two headings occupy the same spot, as do the upgrade and new bike buttons below.
        // They are alternatives: whoever shows the warning has to leave one of each pair visible,
        // or their texts overlap.
        career.lblMissionWarningOrange = Keyed(Text(warning.transform, "lblMissionWarningOrange", "", 17, 0, 46, UITheme.Accent, bold: true), "SetupWarningRecommended", 306, 24);
        career.lblMissionWarningRed = Keyed(Text(warning.transform, "lblMissionWarningRed", "", 17, 0, 46, new Color(1f, 0.3f, 0.25f), bold: true), "SetupWarningNeeded", 306, 24);
        var description = Text(warning.transform, "lblMissionWarningDescription", "", 15, 0, 15, Color.white);
        description.overflow = Overflow.ShrinkContent;
        description.width = 310;
        description.height = 38;
        career.lblMissionWarningDescription = description;
        career.btnMissionWarningUpgrade = Btn(warning.transform, "btnMissionWarningUpgrade", "", -78, -35, 150, 44, menu.GoToGarageFromCareerMenuForUpgrade, Green);
        career.btnMissionWarningUpgrade.KeyedCaption("SetupUpgrade", 136, 32);
        career.btnMissionWarningGarage = Btn(warning.transform, "btnMissionWarningGarage", "", -78, -35, 150, 44, menu.GoToGarageFromCareerMenuForNewBike, UITheme.Teal);
        career.btnMissionWarningGarage.KeyedCaption("SetupNewBike", 136, 32);
        // Accepting the risk does not start the ride from this handler: it dismisses the warning
        // and brings back the play button, which the player then presses. The button is read from
        // the menu at click time, not when the scene is built.
        career.btnMissionWarningNext = Btn(warning.transform, "btnMissionWarningNext", "", 80, -35, 146, 44, () =>
        {
            career.HideWarning();
            MenuManager.SetShown(menu.btnPlay, true);
        }, UITheme.Accent);
        career.btnMissionWarningNext.KeyedCaption("SetupRideAnyway", 132, 32);
        warning.gameObject.SetActive(false);
    }

    /// <summary>One world's map: land, a road winding through the pins, the pins in mission order.</summary>
    private static Sprite BuildMap(Transform content, int world, int count, MenuCareerManager career, out List<Button> pins)
    {
        int perRow = world == 0 ? 7 : 6;
        // Division rounded up: 15 missions at 7 per row give (15 + 6) / 7 = 3 rows, 14 give 2, and
        // none give 0, which leaves just the margin as height.
        int rows = (count + perRow - 1) / perRow;
        float dx = 165, dy = 125;
        // World 0 comes to 7 * 165 + 160 = 1315 units wide and world 1 to 1150, both wider than
        // the 760 unit view, so the map scrolls sideways.
        float w = perRow * dx + 160, h = rows * dy + 140;
        var land = UIKit.Sprite(content, "world" + world + "Map", "white", world == 0 ? new Color(0.36f, 0.55f, 0.3f) : new Color(0.78f, 0.84f, 0.9f), w, h);
        land.gradientBottom = world == 0 ? new Color(0.76f, 0.62f, 0.36f) : new Color(0.45f, 0.52f, 0.65f);
        land.raycastTarget = false;
        // Depths keep the layers apart whatever the order of creation: land -10, terrain -9, road
        // -8, selection glow -1, and the pins above them at their default.
        land.depth = -10;
        // A fixed seed per world gives the same terrain on each build. Every blob draws four
        // numbers, for width, height, x and y, so adding or reordering a draw changes the blobs
        // that follow.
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
        // Centre of the pin with zero-based index i, on a path that runs back and forth. Odd rows
        // are mirrored: with 7 per row, index 6 is column 6 of row 0, and index 7 has k = 0,
        // mirrored to 6, so it lies right under it. The shift of 18 up or down uses the mirrored
        // column, hence that drop is exactly 125 and the road turns straight down.
        Vector2 PinAt(int i)
        {
            int r = i / perRow, k = i % perRow;
            if (r % 2 == 1) k = perRow - 1 - k;
            return new Vector2(-w / 2 + 80 + dx * 0.5f + k * dx, h / 2 - 70 - dy * 0.5f - r * dy + (k % 2 == 0 ? 18 : -18));
        }
        // Starts at the second pin, joining each one to its predecessor, so a world with one
        // mission or none gets no road.
        for (int i = 1; i < count; i++)
        {
            var a = PinAt(i - 1);
            var b = PinAt(i);
            var d = b - a;
            // The segment is centred between its pins and is 14 longer than their distance, 7 past
            // each centre, so that joints close at the bends. A turn between rows gives 125 + 14 =
            // 139.
            var seg = UIKit.Sprite(content, "Road", "bar", new Color(0.2f, 0.2f, 0.22f, 0.9f), d.Length() + 14, 14).At((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            seg.type = SpriteType.Sliced;
            seg.raycastTarget = false;
            seg.depth = -8;
            // Turns the horizontal bar into the direction of travel, in degrees. A step from
            // column 0 to 1 has d = (165, -36), about -12 degrees, and a drop between rows gives
            // -90.
            seg.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        }
        pins = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var at = PinAt(i);
            // Names and printed numbers count from 1 while the loop counts from 0. The click
            // handler passes on the pin's object and no index, so keep the prefix and number in
            // step with the code that reads them.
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
        // The two maps share one glow. The first map built, world 0, creates it in its own
        // content, and the second call finds the field set and leaves it alone.
        if (career.pinBg == null)
        {
            var glow = UIKit.Sprite(content, "pinBg", "glow", Color.white, 130, 130);
            glow.raycastTarget = false;
            glow.depth = -1;
            career.pinBg = glow;
        }
        return land;
    }

    /// <summary>
    /// Builds the help card on its own group with its own tweener, so it slides in and out
    /// independently of the career panel.
    /// </summary>
    private static void BuildCareerHelp(Transform layer, MenuCareerManager career)
    {
        var panel = Group(layer, "panelCareerHelp", 0, 0);
        career.panelCareerHelpTweener = Tweener(panel, ScreenOrientation.Top, true);
        var card = Card(panel.transform, "CareerHelpCard", 0, 0, 680, 330, UITheme.PanelDark);
        Keyed(Text(card.transform, "lblCareerHelpTitle", "", 36, 0, 118, Color.white, bold: true), "SetupCareer", 520, 50);
        // Five lines at 58, 20, -18, -56 and -94. Label names count from 0 but the text keys from
        // 1, so lblCareerHelp0 shows SetupCareerHelp1. Another line needs its own key and more
        // height in the card.
        for (int i = 0; i < 5; i++)
            Keyed(Text(card.transform, "lblCareerHelp" + i, "", 22, 0, 58 - i * 38, UITheme.Text), "SetupCareerHelp" + (i + 1), 620, 34);
        UIKit.IconButton(card.transform, "btnCareerHelpClose", "cross", 52, UITheme.PanelLight, career.OnCareerHelpCloseClicked).At(310, 136);
    }
}
