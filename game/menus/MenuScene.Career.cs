using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Career map --------------------------------------------------------------------------

    private const float MapViewWidth = 760, MapViewHeight = 430;

    private static void BuildCareer(Transform layer, MenuManager menu, MenuCareerManager career)
    {
        var panel = Group(layer, "CareerPanel", 0, 0);
        menu.CareerPanel = panel.gameObject;
        menu.careerTweener = Tweener(panel, ScreenOrientation.Left, true);
        career.btnPlay = menu.btnPlay!.gameObject;

        var view = Card(panel.transform, "scrollViewContainer", -250, 15, MapViewWidth + 16, MapViewHeight + 16, UITheme.PanelDark);
        career.scrollViewContainer = UIKit.Panel(view.transform, "MapArea", MapViewWidth, MapViewHeight);
        // The table's sizes (the mission manager of a first start wakes only after the scene is built).
        int[] counts = { MissionTable.World0().Count, MissionTable.World1().Count };
        for (int w = 0; w < 2; w++)
        {
            var sv = UIKit.ScrollView(view.transform, "scrollViewPanelW" + w, MapViewWidth, MapViewHeight, ScrollMovement.Both);
            // Above the card it sits on, so the map's ground (drawn under the pins) stays over the card.
            sv.GetComponent<Panel>()!.depth = 1;
            var map = BuildMap(sv.content!, w, counts[w], career, out var pins);
            if (w == 0) { career.scrollViewPanelW0 = sv; career.world0Map = map; career.missionPins_World0.AddRange(pins); }
            else { career.scrollViewPanelW1 = sv; career.world1Map = map; career.missionPins_World1.AddRange(pins); }
        }

        // World tabs, help and the way to the garage.
        for (int w = 0; w < 2; w++)
        {
            int world = w;
            var tab = Btn(panel.transform, "btnWorld" + w, "WORLD " + (w + 1), -540 + w * 180, 262, 168, 50, () => { if (world == 0) career.OnWorld0Clicked(); else career.OnWorld1Clicked(); }, UITheme.PanelLight);
            var frame = UIKit.Sprite(tab.transform, "Map" + w + "Frame", "panel_outline", UITheme.AccentLight, 176, 58);
            frame.type = SpriteType.Sliced;
            frame.raycastTarget = false;
            var sel = UIKit.Sprite(tab.transform, "imgWorld" + w + "Selection", "bar", UITheme.Accent, 120, 6).At(0, -30);
            sel.raycastTarget = false;
            if (w == 0) { career.Map0Frame = frame.gameObject; career.imgWorld0Selection = sel; }
            else { career.Map1Frame = frame.gameObject; career.imgWorld1Selection = sel; }
        }
        var help = UIKit.IconButton(panel.transform, "btnCareerHelp", "plus", 54, UITheme.PanelLight, career.OnCareerHelpButtonClicked).At(20, 262);
        career.btnCareerHelpMover = MoverOn<MenuItemMover>(help, ScreenOrientation.Top, true, 200);
        var toGarage = Btn(panel.transform, "btnInfoToGarage", "GARAGE", 140, 262, 160, 50, menu.GoToGarageFromCareerMenuForUpgrade, UITheme.PanelLight);
        career.btnInfoToGarageMover = MoverOn<MenuItemMover>(toGarage, ScreenOrientation.Top, true, 200);

        // The mission card that follows the selected pin.
        var cardRoot = new GameObject("panelMissionInfo").transform;
        cardRoot.SetParent(career.scrollViewPanelW0!.content, false);
        career.panelMissionInfoTrans = cardRoot;
        var cardBg = UIKit.Sprite(cardRoot, "imgMissionInfoBg", "panel", new Color(0.08f, 0.09f, 0.13f, 0.95f), 250, 90);
        cardBg.type = SpriteType.Sliced;
        cardBg.pivot = new Vector2(0.5f, 0f);
        cardBg.depth = 5;
        career.imgMissionInfoBg = cardBg;
        career.lblMissionInfoHeader = Text(cardRoot, "lblMissionInfoHeader", "", 22, 0, 72, Color.white, bold: true);
        career.lblMissionInfoHeader.depth = 6;
        career.lblMissionInfoHighestScoreHeader = Text(cardRoot, "lblMissionInfoHighestScoreHeader", LanguageHelper.GetHighScoreText(), 15, -110, 42, UITheme.TextDim, left: true);
        career.lblMissionInfoHighestScoreValue = Text(cardRoot, "lblMissionInfoHighestScoreValue", "-", 17, 110, 42, UITheme.Gold, bold: true);
        career.lblMissionInfoHighestScoreValue.pivot = new Vector2(1, 0.5f);
        career.imgMissionImfoSeparator = UIKit.Sprite(cardRoot, "imgMissionImfoSeparator", "white", new Color(1, 1, 1, 0.15f), 220, 2).At(0, 30);
        career.Modetxt = Text(cardRoot, "Modetxt", "", 15, -75, 14, UITheme.AccentLight, bold: true);
        career.WayTxt = Text(cardRoot, "WayTxt", "", 15, 0, 14, UITheme.AccentLight, bold: true);
        career.Envirnmenttxt = Text(cardRoot, "Envirnmenttxt", "", 15, 75, 14, UITheme.AccentLight, bold: true);
        foreach (var l in new[] { career.lblMissionInfoHighestScoreHeader, career.lblMissionInfoHighestScoreValue, career.Modetxt, career.WayTxt, career.Envirnmenttxt }) l.depth = 6;
        career.startBtn = UIKit.IconButton(cardRoot, "startBtn", "play", 56, Green, menu.OnStartButtonClicked).At(158, 45);
        career.startBtn.widget!.depth = 6;
        career.startBtn.transform.Find("Icon")!.GetComponent<Sprite>()!.depth = 7;
        career.LblMissionNoTxt = career.lblMissionInfoHeader;
        var power = new GameObject("panelPowerInfo").transform;
        power.SetParent(cardRoot, false);
        career.panelPowerInfoObj = power.gameObject;
        career.panelPowerInfoTrans = power;
        var powerBg = UIKit.Sprite(power, "imgPowerInfoBg", "button", new Color(0.05f, 0.06f, 0.08f, 0.92f), 200, 30);
        powerBg.type = SpriteType.Sliced;
        powerBg.depth = 5;
        career.imgPowerInfoBg = powerBg;
        career.lblPowerInfo = Text(power, "lblPowerInfo", "", 16, 0, 0, UITheme.Accent, bold: true);
        career.lblPowerInfo.depth = 6;

        // Rewards under the map.
        var rewards = Card(panel.transform, "CareerInfoPanel", -250, -283, MapViewWidth + 16, 118);
        career.panelCareerInfoAlpha = rewards.gameObject.AddComponent<MenuItemAlpha>();
        Text(rewards.transform, "lblGoalHeader", "GOAL", 16, -370, 34, UITheme.TextDim, bold: true, left: true);
        career.lblCareerInfoCashMission = Text(rewards.transform, "lblCareerInfoCashMission", "", 19, -370, 6, Color.white, left: true);
        career.lblCareerInfoCashMission.overflow = Overflow.ResizeHeight;
        career.lblCareerInfoCashMission.width = 330;
        var cashRow = Group(rewards.transform, "CashReward", -300, -36);
        career.lblCareerInfoCashValue = Text(cashRow.transform, "lblCareerInfoCashValue", "", 24, 0, 0, UITheme.Gold, bold: true);
        career.imgCashTrans = Icon(cashRow.transform, "imgCash", "coin", 40, 0, 34).transform;
        career.LblcareerinfoCashMissionTmp = career.lblCareerInfoCashMission;
        career.LblcareerinfoCashValueTmp = career.lblCareerInfoCashValue;

        career.bonusGlow = UIKit.Sprite(rewards.transform, "bonusGlow", "glow", UITheme.Gold.WithAlpha(0.25f), 360, 140).At(190, 0);
        career.bonusGlow.raycastTarget = false;
        career.lblBonus = Text(rewards.transform, "lblBonus", "BONUS", 16, 20, 34, UITheme.Gold, bold: true, left: true);
        career.imgBonusLine = Bar(rewards.transform, "imgBonusLine", 15, 34, 60, 3, Color.white, false);
        career.imgBonusLineObj = career.imgBonusLine.gameObject;
        career.lblCareerInfoGoldMission = Text(rewards.transform, "lblCareerInfoGoldMission", "", 19, 20, 6, Color.white, left: true);
        career.imgLine1 = Bar(rewards.transform, "imgLine1", 15, 6, 100, 3, Color.white, false);
        career.imgLine1Obj = career.imgLine1.gameObject;
        career.imgLine2 = Bar(rewards.transform, "imgLine2", 15, 10, 100, 2, Color.white, false);
        career.imgTick = Icon(rewards.transform, "imgTick", "check", 200, 6, 30, Green);
        var goldRow = Group(rewards.transform, "GoldReward", 90, -36);
        career.lblCareerInfoGoldValue = Text(goldRow.transform, "lblCareerInfoGoldValue", "", 24, 0, 0, Color.white, bold: true);
        career.imgGold = Icon(goldRow.transform, "imgGold", "gem", 40, 0, 32);
        career.LblcareerinfoGoldMissionTmp = career.lblCareerInfoGoldMission;
        career.LblcareerinfoGoldValueTmp = career.lblCareerInfoGoldValue;

        // The warning in place of the play button when the bike is too weak.
        var warning = Card(layer, "panelMissionWarning", 470, -255, 330, 150, new Color(0.16f, 0.08f, 0.06f, 0.95f));
        career.panelMissionWarning = warning.gameObject;
        career.lblMissionWarningOrange = Text(warning.transform, "lblMissionWarningOrange", "RECOMMENDED", 20, 0, 52, UITheme.Accent, bold: true);
        career.lblMissionWarningRed = Text(warning.transform, "lblMissionWarningRed", "TOO HARD", 20, 0, 52, new Color(1f, 0.3f, 0.25f), bold: true);
        career.lblMissionWarningDescription = Text(warning.transform, "lblMissionWarningDescription", "", 17, 0, 18, Color.white);
        career.btnMissionWarningUpgrade = Btn(warning.transform, "btnMissionWarningUpgrade", "UPGRADE", -72, -40, 150, 52, menu.GoToGarageFromCareerMenuForUpgrade, Green);
        career.btnMissionWarningGarage = Btn(warning.transform, "btnMissionWarningGarage", "NEW BIKE", -72, -40, 150, 52, menu.GoToGarageFromCareerMenuForNewBike, UITheme.Teal);
        career.btnMissionWarningNext = Btn(warning.transform, "btnMissionWarningNext", LanguageHelper.GetPlayText().ToUpperInvariant(), 82, -40, 130, 52, () =>
        {
            career.HideWarning();
            MenuManager.SetShown(menu.btnPlay, true);
        }, UITheme.Accent);
        warning.gameObject.SetActive(false);
    }

    /// <summary>One world's map: land, a road winding through the pins, the pins in mission order.</summary>
    private static Sprite BuildMap(Transform content, int world, int count, MenuCareerManager career, out List<Button> pins)
    {
        int perRow = world == 0 ? 7 : 6;
        int rows = (count + perRow - 1) / perRow;
        float dx = 165, dy = 125;
        float w = perRow * dx + 160, h = rows * dy + 140;
        var land = UIKit.Sprite(content, "world" + world + "Map", "white", world == 0 ? new Color(0.36f, 0.55f, 0.3f) : new Color(0.78f, 0.84f, 0.9f), w, h);
        land.gradientBottom = world == 0 ? new Color(0.76f, 0.62f, 0.36f) : new Color(0.45f, 0.52f, 0.65f);
        land.raycastTarget = false;
        land.depth = -10;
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
        Vector2 PinAt(int i)
        {
            int r = i / perRow, k = i % perRow;
            if (r % 2 == 1) k = perRow - 1 - k;
            return new Vector2(-w / 2 + 80 + dx * 0.5f + k * dx, h / 2 - 70 - dy * 0.5f - r * dy + (k % 2 == 0 ? 18 : -18));
        }
        for (int i = 1; i < count; i++)
        {
            var a = PinAt(i - 1);
            var b = PinAt(i);
            var d = b - a;
            var seg = UIKit.Sprite(content, "Road", "bar", new Color(0.2f, 0.2f, 0.22f, 0.9f), d.Length() + 14, 14).At((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            seg.type = SpriteType.Sliced;
            seg.raycastTarget = false;
            seg.depth = -8;
            seg.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        }
        pins = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var at = PinAt(i);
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
        if (career.pinBg == null)
        {
            var glow = UIKit.Sprite(content, "pinBg", "glow", Color.white, 130, 130);
            glow.raycastTarget = false;
            glow.depth = -1;
            career.pinBg = glow;
        }
        return land;
    }

    private static void BuildCareerHelp(Transform layer, MenuCareerManager career)
    {
        var panel = Group(layer, "panelCareerHelp", 0, 0);
        career.panelCareerHelpTweener = Tweener(panel, ScreenOrientation.Top, true);
        var card = Card(panel.transform, "CareerHelpCard", 0, 0, 640, 360, UITheme.PanelDark);
        Text(card.transform, "lblCareerHelpTitle", LanguageHelper.GetGameModeText(GameMode.Career).ToUpperInvariant(), 36, 0, 130, Color.white, bold: true);
        string[] lines =
        {
            "Pick a mission pin and press Play.",
            "Finish the goal to unlock the next pin;",
            "beat the bonus goal for a star and gold.",
            "Orange and red pins need more power:",
            "upgrade your bike or buy a stronger one.",
        };
        for (int i = 0; i < lines.Length; i++) Text(card.transform, "lblCareerHelp" + i, lines[i], 22, 0, 70 - i * 36, UITheme.Text);
        UIKit.IconButton(card.transform, "btnCareerHelpClose", "cross", 52, UITheme.PanelLight, career.OnCareerHelpCloseClicked).At(290, 150);
    }
}
