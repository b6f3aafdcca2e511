using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Ride set-up -------------------------------------------------------------------------

    private static readonly string[] modeCards = { "EndLess", "TimeTrial", "FreeRide" };
    private static readonly string[] modeTitles = { "ENDLESS", "TIME TRIAL", "FREE RIDE" };
    private static readonly string[] modeIcons = { "play", "sound", "star_white" };
    private static readonly Color[] modeColours = { new(0.95f, 0.45f, 0.1f), new(0.15f, 0.6f, 0.9f), new(0.25f, 0.72f, 0.35f) };

    private static void BuildModeSetUp(Transform layer, MenuManager menu, MenuRightInfoPanelManager info, MenuGarageWorld.Result world)
    {
        var panel = Group(layer, "GameModePanel", 0, 0);
        menu.gameModeTweener = Tweener(panel, ScreenOrientation.Left, true);
        var modePanel = Group(panel.transform, "ModePanel", 0, 0);
        menu.ModePanel = modePanel.gameObject;
        var header = Btn(modePanel.transform, "selectModeBtn", "SELECT MODE", -390, 262, 260, 50, () => { }, UITheme.PanelLight);
        menu.selectModeBtn = header.gameObject;
        menu.modeImage = Icon(header.transform, "modeImage", "endLessOneWay", -150, 0, 1);
        menu.modeImage2 = Icon(header.transform, "modeImage2", "endLessOneWay", -150, 0, 1);

        var modeGlow = UIKit.Sprite(modePanel.transform, "imgModeGlow", "glow", UITheme.Accent.WithAlpha(0.3f), 300, 260);
        modeGlow.raycastTarget = false;
        menu.modeGlow = modeGlow;
        for (int i = 0; i < 3; i++)
        {
            float x = -470 + i * 245;
            var card = Card(modePanel.transform, "btn" + modeCards[i], x, 120, 225, 185, new Color(0.12f, 0.14f, 0.2f, 0.94f));
            string mode = modeCards[i];
            card.gameObject.AddComponent<Button>().onClick.Add(_ => menu.ModeSelectControl(mode));
            var tile = UIKit.Sprite(card.transform, "ModeArt", "panel", modeColours[i], 205, 96).At(0, 32);
            tile.type = SpriteType.Sliced;
            tile.gradientBottom = modeColours[i] * 0.6f;
            tile.raycastTarget = false;
            Icon(tile.transform, "ModeIcon", modeIcons[i], 0, 0, 56);
            var title = Text(card.transform, "lblMode", modeTitles[i], 26, 0, -42, Color.white, bold: true);
            title.raycastTarget = false;
            var outline = UIKit.Sprite(card.transform, "selectModeBG", "panel_outline", UITheme.AccentLight, 233, 193);
            outline.type = SpriteType.Sliced;
            outline.raycastTarget = false;
            outline.enabled = false;
            menu.selectModeBG.Add(outline);
            menu.modeButtons[i + 1] = card.transform;
            menu.modeLabels[i + 1] = title;
        }
        menu.modeSelection = UIKit.Sprite(modePanel.transform, "imgModeSelection", "white", new Color(1, 1, 1, 0), 1, 1);

        // Traffic way, with its lock and the best score of the mode and way.
        var ways = Group(modePanel.transform, "DifficultyPanel", 0, 0);
        // The older layer's way and best-score panels move with these movers; the cards above carry the ways here.
        var legacy = Group(modePanel.transform, "DifficultyLegacy", 0, 2000);
        menu.difficultyModeMover = MoverOn<MenuItemMover>(legacy, ScreenOrientation.Left, true, 900);
        var wayGlow = UIKit.Sprite(ways.transform, "imgWayGlow", "button", UITheme.Accent, 214, 62);
        wayGlow.type = SpriteType.Sliced;
        wayGlow.raycastTarget = false;
        menu.wayGlow = wayGlow;
        menu.waySelection = UIKit.Sprite(ways.transform, "imgWaySelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] wayNames = { "OneWay", "TwoWay" };
        string[] wayTitles = { LanguageHelper.GetOneWayText().ToUpperInvariant(), LanguageHelper.GetTwoWayText().ToUpperInvariant() };
        for (int i = 0; i < 2; i++)
        {
            int w = i;
            var b = Btn(ways.transform, "btn" + wayNames[i], wayTitles[i], -470 + i * 220, 0, 200, 54,
                () => { if (w == 0) menu.OnDifficultyOneWayClicked(); else menu.OnDifficultyTwoWayClicked(); }, new Color(0.2f, 0.23f, 0.31f, 0.95f));
            menu.wayButtons[i] = b.transform;
            menu.wayLabels[i] = b.transform.Find("Label")!.GetComponent<Label>();
            var lockPanel = UIKit.Sprite(b.transform, "LockPanel", "button", new Color(0.07f, 0.08f, 0.11f, 1f), 200, 54);
            lockPanel.type = SpriteType.Sliced;
            Icon(lockPanel.transform, "imgLock", "lock", -78, 0, 28);
            var lvl = Text(lockPanel.transform, "lblLevel", "", 15, -10, 0, UITheme.Text, bold: true);
            UIKit.IconButton(lockPanel.transform, "btnUnlock" + wayNames[i], "key", 40, UITheme.Accent,
                () => { if (w == 0) menu.OnDifficultyModeUnlockOneWayClicked(); else menu.OnDifficultyModeUnlockTwoWayClicked(); }).At(74, 0);
            if (i == 0) { menu.oneWayLockPanel = lockPanel.gameObject; menu.lblOneWayLevel = lvl; }
            else { menu.twoWayLockPanel = lockPanel.gameObject; menu.lblTwoWayLevel = lvl; }
        }
        // Under the right-hand summary, clear of the bike on its stand and of the mode cards.
        var best = Group(ways.transform, "DifficultyHighScore", 340, -150);
        menu.difficultyHighScoreMover = MoverOn<MenuItemMover>(Group(legacy.transform, "DifficultyHighScoreLegacy", 0, 0), ScreenOrientation.Left, true, 900);
        Icon(best.transform, "imgBest", "trophy", -10, 0, 34, UITheme.Gold);
        Text(best.transform, "lblBestHeader", LanguageHelper.GetHighScoreText().ToUpperInvariant(), 16, 14, 12, UITheme.TextDim, bold: true, left: true);
        menu.lblDifficultyHighScore = Text(best.transform, "lblDifficultyHighScore", "---", 24, 14, -12, Color.white, bold: true, left: true);

        // Road and time of day.
        var location = Group(panel.transform, "LocationPanel", 0, 0);
        menu.locationTweener = Tweener(location, ScreenOrientation.Bottom, true);
        Text(location.transform, "lblRoadHeader", "ROAD", 18, -590, -92, UITheme.TextDim, bold: true, left: true);
        var locGlow = UIKit.Sprite(location.transform, "imgLocationGlow", "button", UITheme.Accent, 164, 74);
        locGlow.type = SpriteType.Sliced;
        locGlow.raycastTarget = false;
        menu.locationGlow = locGlow;
        menu.locationSelection = UIKit.Sprite(location.transform, "imgLocationSelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] roads = { "Highway", "Desert", "City", "Winter" };
        Color[] roadColours = { new(0.3f, 0.52f, 0.3f), new(0.82f, 0.62f, 0.32f), new(0.4f, 0.42f, 0.5f), new(0.75f, 0.85f, 0.95f) };
        for (int i = 0; i < 4; i++)
        {
            int road = i;
            var b = Btn(location.transform, "btn" + roads[i], LanguageHelper.GetLocationText((Location)i).ToUpperInvariant(), -530 + i * 168, -140, 150, 62, () =>
            {
                switch (road)
                {
                    case 0: menu.OnLocationHighwayClicked(); break;
                    case 1: menu.OnLocationDesertClicked(); break;
                    case 2: menu.OnLocationCityClicked(); break;
                    default: menu.OnLocationWinterClicked(); break;
                }
            }, roadColours[i] * 0.75f);
            menu.locationButtons[i] = b.transform;
            menu.locationLabels[i] = b.transform.Find("Label")!.GetComponent<Label>();
            menu.locationLabels[i]!.fontSize = 20;
        }

        var times = Group(location.transform, "TimeOfDayPanel", 0, 0);
        menu.timeOfDayMover = MoverOn<MenuItemMover>(times, ScreenOrientation.Bottom, true, 400);
        Text(times.transform, "lblTimeHeader", "TIME OF DAY", 18, -590, -190, UITheme.TextDim, bold: true, left: true);
        var timeGlow = UIKit.Sprite(times.transform, "imgTimeGlow", "button", UITheme.Accent, 214, 74);
        timeGlow.type = SpriteType.Sliced;
        timeGlow.raycastTarget = false;
        menu.timeGlow = timeGlow;
        menu.timeSelection = UIKit.Sprite(times.transform, "imgTimeSelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] timeNames = { "Noon", "Evening", "Night" };
        Color[] timeColours = { new(0.95f, 0.75f, 0.25f), new(0.9f, 0.45f, 0.25f), new(0.2f, 0.25f, 0.5f) };
        for (int i = 0; i < 3; i++)
        {
            int t = i;
            var b = Btn(times.transform, "btn" + timeNames[i], LanguageHelper.GetTimeOfDayText((TimeOfDay)i).ToUpperInvariant(), -500 + i * 220, -238, 200, 62, () =>
            {
                switch (t)
                {
                    case 0: menu.OnTimeOfDayNoonClicked(); break;
                    case 1: menu.OnTimeOfDayEveningClicked(); break;
                    default: menu.OnTimeOfDayNightClicked(); break;
                }
            }, timeColours[i] * 0.7f);
            menu.timeButtons[i] = b.transform;
            menu.timeLabels[i] = b.transform.Find("Label")!.GetComponent<Label>();
            var lockPanel = UIKit.Sprite(b.transform, "LockPanel", "button", new Color(0.07f, 0.08f, 0.11f, 1f), 200, 62);
            lockPanel.type = SpriteType.Sliced;
            menu.timeLockPanels[i] = lockPanel.gameObject;
            var buy = Group(lockPanel.transform, "BuyGroup", 0, 0);
            Icon(buy.transform, "imgCoin", "coin", -78, 0, 30);
            menu.timePriceLabels[i] = Text(buy.transform, "lblPrice", "", 19, -58, 0, UITheme.Gold, bold: true, left: true);
            Btn(buy.transform, "btnBuy" + timeNames[i], LanguageHelper.GetBuyText().ToUpperInvariant(), 58, 0, 76, 44, () =>
            {
                switch (t)
                {
                    case 0: menu.OnTimeOfDayBuyNoonClicked(); break;
                    case 1: menu.OnTimeOfDayBuyEveningClicked(); break;
                    default: menu.OnTimeOfDayBuyNightClicked(); break;
                }
            }, Green).transform.Find("Label")!.GetComponent<Label>()!.fontSize = 16;
            menu.timeBuyGroups[i] = buy.gameObject;
            var unlock = Group(lockPanel.transform, "UnlockGroup", 0, 0);
            Icon(unlock.transform, "imgLock", "lock", -80, 0, 26);
            menu.timeLevelLabels[i] = Text(unlock.transform, "lblLevel", "", 15, -62, 0, UITheme.Text, bold: true, left: true);
            UIKit.IconButton(unlock.transform, "btnUnlock" + timeNames[i], "key", 42, UITheme.Accent, () =>
            {
                switch (t)
                {
                    case 0: menu.OnTimeOfDayUnlockNoonClicked(); break;
                    case 1: menu.OnTimeOfDayUnlockEveningClicked(); break;
                    default: menu.OnTimeOfDayUnlockNightClicked(); break;
                }
            }).At(74, 0);
            menu.timeUnlockGroups[i] = unlock.gameObject;
        }
        Btn(panel.transform, "btnGarageFromMode", "GARAGE", 120, 262, 170, 50, () => menu.GoToGarageFromModeMenu(), UITheme.PanelLight);

        BuildRightInfo(layer, menu, info, world);
    }

    private static readonly string[][] badgeNames =
    {
        new[] { "Career", "Endless", "TimeTrial", "Relax" },
        new[] { "OneWay", "TwoWay" },
        new[] { "Highway", "Desert", "City", "Winter" },
        new[] { "Noon", "Evening", "Night" },
    };

    private static void BuildRightInfo(Transform layer, MenuManager menu, MenuRightInfoPanelManager info, MenuGarageWorld.Result world)
    {
        var top = Group(layer, "RightInfoTop", 470, 160);
        menu.rightInfoTopTweener = Tweener(top, ScreenOrientation.Right, true);
        var card = Card(top.transform, "BikeInfoCard", 0, 0, 330, 210);
        var pic = UIKit.Sprite(card.transform, "imgInfoBikeThumbnail", "white", Color.white, 304, 150).At(0, 18);
        pic.texture = world.thumbnail;
        pic.raycastTarget = false;
        info.imgInfoBikeThumbnail = pic;
        info.lblInfoBikeName = Text(card.transform, "lblInfoBikeName", "", 24, 0, -80, Color.white, bold: true);

        var right = Group(layer, "RightInfoRight", 470, -20);
        menu.rightInfoRightTweener = Tweener(right, ScreenOrientation.Right, true);
        Card(right.transform, "BadgesCard", 0, 0, 330, 190);
        string[] headers = { "MODE", "TRAFFIC", "ROAD", "TIME" };
        var movers = new List<MenuItemMover>();
        for (int g = 0; g < 4; g++)
        {
            float y = 66 - g * 44;
            Text(right.transform, "lblBadgeHeader" + g, headers[g], 16, -150, y, UITheme.TextDim, bold: true, left: true);
            var slot = UIKit.Panel(right.transform, "BadgeSlot" + g, 190, 38, clipping: true).At(60, y);
            foreach (var n in badgeNames[g])
            {
                var badge = UIKit.Sprite(slot.transform, "panelRightInfo" + n, "button", UITheme.PanelLight, 180, 34);
                badge.type = SpriteType.Sliced;
                Text(badge.transform, "Label", BadgeText(g, n), 17, 0, 1, Color.white, bold: true);
                movers.Add(MoverOn<MenuItemMover>(badge, ScreenOrientation.Right, true, 220));
            }
        }
        info.panelRightInfoGameModeCareerMover = movers[0];
        info.panelRightInfoGameModeEndlessMover = movers[1];
        info.panelRightInfoGameModeTimeTrialMover = movers[2];
        info.panelRightInfoGameModeRelaxMover = movers[3];
        info.panelRightInfoDifficultyOneWayMover = movers[4];
        info.panelRightInfoDifficultyTwoWayMover = movers[5];
        info.panelRightInfoLocationHighwayMover = movers[6];
        info.panelRightInfoLocationDesertMover = movers[7];
        info.panelRightInfoLocationCityMover = movers[8];
        info.panelRightInfoLocationWinterMover = movers[9];
        info.panelRightInfoTimeOfDayNoonMover = movers[10];
        info.panelRightInfoTimeOfDayEveningMover = movers[11];
        info.panelRightInfoTimeOfDayNightMover = movers[12];

        var bottom = Group(layer, "RightInfoBottom", 470, -170);
        menu.rightInfoBottomTweener = Tweener(bottom, ScreenOrientation.Right, true);
        menu.lblCareerMissionPower = Text(bottom.transform, "lblCareerMissionPower", "", 20, 0, 0, UITheme.Accent, bold: true);
    }

    private static string BadgeText(int group, string n) => group switch
    {
        0 => n == "Relax" ? "FREE RIDE" : LanguageHelper.GetTextFromKey(n).ToUpperInvariant(),
        1 => LanguageHelper.GetTextFromKey(n).ToUpperInvariant(),
        2 => LanguageHelper.GetLocationText(Enum.Parse<Location>(n)).ToUpperInvariant(),
        _ => LanguageHelper.GetTimeOfDayText(Enum.Parse<TimeOfDay>(n)).ToUpperInvariant(),
    };

    private static void BuildDensity(Transform layer, MenuManager menu)
    {
        var panel = Group(layer, "panelTraficDensity", 0, 0);
        menu.panelTraficDensity = panel.gameObject;
        menu.trafficDensityTweener = Tweener(panel, ScreenOrientation.Top, true);
        var card = Card(panel.transform, "DensityCard", 0, 0, 560, 300, UITheme.PanelDark);
        Text(card.transform, "lblDensityTitle", "TRAFFIC DENSITY", 34, 0, 100, Color.white, bold: true);
        var slider = UIKit.Slider(card.transform, "slDtraficDensityValue", 400, GameStateManager.trafficDensityForRelaxMode / 100f).At(-30, 10);
        slider.onChange.Add(_ => menu.OnTrafficDensitySliderValueChanged());
        menu.slDtraficDensityValue = slider;
        menu.traficDensityText = Text(card.transform, "traficDensityText", GameStateManager.trafficDensityForRelaxMode + "%", 28, 220, 10, UITheme.Gold, bold: true);
        Btn(card.transform, "btnDensityPlay", LanguageHelper.GetPlayText().ToUpperInvariant(), 0, -90, 240, 70, () => menu.OnTrafficDensityPlayClicked(), Green);
        UIKit.IconButton(card.transform, "btnDensityClose", "cross", 52, UITheme.PanelLight, () => menu.OnTrafficDensityCloseClicked()).At(250, 120);
        // The older layer's label and slider get the same values; they sit under the card's own ones.
        var legacy = Group(card.transform, "DensityLegacy", 0, 0);
        menu.lblTrafficDensityValue = Text(legacy.transform, "lblTrafficDensityValue", "", 1, 0, 0);
        menu.sldTrafficDensity = UIKit.Slider(legacy.transform, "sldTrafficDensity", 1, 0.3f);
        legacy.gameObject.SetActive(false);
    }
}
