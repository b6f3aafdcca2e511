/*
 * Builds the ride set-up screen, where the player picks mode, traffic way, road and time of day,
 * along with its summary and the traffic density dialog. BuildModeSetUp lays out the choices,
 * calls BuildTimeLock for each time of day and ends with BuildRightInfo; BuildDensity makes the
 * dialog on its own. No choice is kept here: buttons call MenuManager, which receives the created
 * widgets in arrays and fields by position. The order of the name arrays therefore decides which
 * handler, lock and badge belong together. Texts with a fixed key go through Keyed or
 * KeyedCaption, while levels, prices and scores are left blank or with a dummy for the menu to
 * fill.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Ride set-up -------------------------------------------------------------------------

    private static readonly string[] modeCards = { "EndLess", "TimeTrial", "FreeRide" };
    /// <summary>
    /// Runs parallel to modeCards and modeColours: entry i of each describes card i. A mode that is
    /// added or moved needs the same change in all three, and in the loop that builds the cards.
    /// </summary>
    private static readonly string[] modeTitleKeys = { "SetupEndless", "SetupTimeTrial", "SetupFreeRide" };
    private static readonly Color[] modeColours = { new(0.95f, 0.45f, 0.1f), new(0.15f, 0.6f, 0.9f), new(0.25f, 0.72f, 0.35f) };
    /// <summary>
    /// Fully opaque, so that the button or badge area under a lock does not show through.
    /// </summary>
    private static readonly Color LockedPanel = new(0.07f, 0.08f, 0.11f, 1f);

    /// <summary>A label that follows a localisation key and shrinks to fit its box in longer languages.</summary>
    private static Label Keyed(Label l, string key, float width, float height = 0)
    {
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        l.width = width;
        // A height of zero means one taken from the font, 1.6 times its size: a size 18 header
        // gets 28.8. The font size must be set before this call for that to fit.
        l.height = height > 0 ? height : l.fontSize * 1.6f;
        return l;
    }

    /// <summary>The stopwatch drawn on the Time Trial card: a ring, a crown and a hand.</summary>
    private static void Stopwatch(Transform parent, float size)
    {
        var ring = Icon(parent, "ModeIcon", "ring", 0, -3, size);
        // Each part is a child of the ring and measured as a fraction of its size, so the whole
        // drawing scales with one number. At size 60 the crown is 12 wide, 7.2 high and 33.6 above
        // the centre.
        Icon(ring.transform, "Crown", "white", 0, size * 0.56f, size * 0.2f).height = size * 0.12f;
        Icon(ring.transform, "Button", "white", size * 0.36f, size * 0.4f, size * 0.1f).transform.localEulerAngles = new Vector3(0, 0, -45);
        // The hand's middle is raised so that it starts at the hub rather than crossing it. At
        // size 60 it is 18 tall with its middle at 8.4, so it runs from just below the centre to
        // 17.4.
        var hand = Icon(ring.transform, "Hand", "white", 0, size * 0.14f, size * 0.07f);
        hand.height = size * 0.3f;
        Icon(ring.transform, "Hub", "circle", 0, 0, size * 0.14f);
    }

    /// <summary>
    /// Groups are nested here so that they move together: the road panel is a child of the whole
    /// panel, and the time panel a child of the road panel. The info and world arguments are not
    /// used for the choices; they are passed on to BuildRightInfo.
    /// </summary>
    private static void BuildModeSetUp(Transform layer, MenuManager menu, MenuRightInfoPanelManager info, MenuGarageWorld.Result world)
    {
        var panel = Group(layer, "GameModePanel", 0, 0);
        menu.gameModeTweener = Tweener(panel, ScreenOrientation.Left, true);
        var modePanel = Group(panel.transform, "ModePanel", 0, 0);
        menu.ModePanel = modePanel.gameObject;
        // Used as a heading only: it has the look of a button, but its click handler is empty.
        var header = Btn(modePanel.transform, "selectModeBtn", "", -390, 262, 260, 50, () => { }, UITheme.PanelLight);
        header.KeyedCaption("SetupSelectMode", 236, 40);
        menu.selectModeBtn = header.gameObject;
        menu.modeImage = Icon(header.transform, "modeImage", "endLessOneWay", -150, 0, 1);
        menu.modeImage2 = Icon(header.transform, "modeImage2", "endLessOneWay", -150, 0, 1);

        var modeGlow = UIKit.Sprite(modePanel.transform, "imgModeGlow", "glow", UITheme.Accent.WithAlpha(0.3f), 300, 260);
        modeGlow.raycastTarget = false;
        menu.modeGlow = modeGlow;
        for (int i = 0; i < 3; i++)
        {
            // Cards start at -470 and stand 245 apart, so the three are centred at -470, -225 and
            // 20. At a width of 225 this leaves 20 between them.
            float x = -470 + i * 245;
            var card = Card(modePanel.transform, "btn" + modeCards[i], x, 120, 225, 185, new Color(0.12f, 0.14f, 0.2f, 0.94f));
            // Copied inside the loop because the click runs much later. Reading modeCards[i] in
            // the handler would use the loop's final i, 3, which is outside the array.
            string mode = modeCards[i];
            card.gameObject.AddComponent<Button>().onClick.Add(_ => menu.ModeSelectControl(mode));
            var tile = UIKit.Sprite(card.transform, "ModeArt", "panel", modeColours[i], 205, 96).At(0, 32);
            tile.type = SpriteType.Sliced;
            tile.gradientBottom = modeColours[i] * 0.6f;
            tile.raycastTarget = false;
            if (i == 0) Icon(tile.transform, "ModeIcon", "play", 0, 0, 56);
            else if (i == 1) Stopwatch(tile.transform, 60);
            else Icon(tile.transform, "ModeIcon", "star_white", 0, 0, 56);
            var title = Keyed(Text(card.transform, "lblMode", "", 26, 0, -42, Color.white, bold: true), modeTitleKeys[i], 205, 40);
            title.raycastTarget = false;
            // Four units larger than the card on each side, so it frames it. It starts disabled,
            // leaving no card marked until the menu enables one.
            var outline = UIKit.Sprite(card.transform, "selectModeBG", "panel_outline", UITheme.AccentLight, 233, 193);
            outline.type = SpriteType.Sliced;
            outline.raycastTarget = false;
            outline.enabled = false;
            menu.selectModeBG.Add(outline);
            // Cards fill places 1 to 3 of modeButtons and modeLabels, and place 0 is not set here.
            // The outlines in selectModeBG count from 0, so Time Trial is outline 1 but button 2.
            menu.modeButtons[i + 1] = card.transform;
            menu.modeLabels[i + 1] = title;
        }
        // One unit in size and with an alpha of zero, so it is not seen; the menu only receives
        // the reference. The way, road and time selections are made in the same way.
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
        for (int i = 0; i < 2; i++)
        {
            // Each handler needs its own copy. All of them would share i, which is 2 once the loop
            // ends, and both buttons would then choose the two-way branch.
            int w = i;
            var b = Btn(ways.transform, "btn" + wayNames[i], "", -470 + i * 220, 0, 200, 54,
                () => { if (w == 0) menu.OnDifficultyOneWayClicked(); else menu.OnDifficultyTwoWayClicked(); }, new Color(0.2f, 0.23f, 0.31f, 0.95f));
            menu.wayButtons[i] = b.transform;
            menu.wayLabels[i] = b.KeyedCaption("Setup" + wayNames[i], 184, 40);
            // The same size as the button, so it covers the caption completely. It is built
            // showing; the menu gets it below in the field of its way and can hide it from there.
            var lockPanel = UIKit.Sprite(b.transform, "LockPanel", "button", LockedPanel, 200, 54);
            lockPanel.type = SpriteType.Sliced;
            Icon(lockPanel.transform, "imgLock", "lock", -80, 0, 24);
            var lvl = Text(lockPanel.transform, "lblLevel", "", 15, -66, 0, UITheme.Text, bold: true, left: true);
            // Shrinking is set by hand, not through Keyed, because this label has no fixed key:
            // the menu writes its text.
            lvl.overflow = Overflow.ShrinkContent;
            lvl.width = 108;
            lvl.height = 24;
            // One key opens the way below its level.
            var unlock = Btn(lockPanel.transform, "btnUnlock" + wayNames[i], "", 68, 0, 56, 40,
                () => { if (w == 0) menu.OnDifficultyModeUnlockOneWayClicked(); else menu.OnDifficultyModeUnlockTwoWayClicked(); }, UITheme.Accent);
            Icon(unlock.transform, "imgKey", "key", -9, 0, 22);
            unlock.transform.Find("Label")!.GetComponent<Label>()!.text = "1";
            // Moves the number to the right of the centre, since the key icon stands left of it on
            // the same small button.
            unlock.transform.Find("Label")!.localPosition = new Vector3(14, 1, 0);
            if (i == 0) { menu.oneWayLockPanel = lockPanel.gameObject; menu.lblOneWayLevel = lvl; }
            else { menu.twoWayLockPanel = lockPanel.gameObject; menu.lblTwoWayLevel = lvl; }
        }
        // Under the right-hand summary, clear of the bike on its stand and of the mode cards.
        var best = Group(ways.transform, "DifficultyHighScore", 340, -150);
        menu.difficultyHighScoreGroup = best.gameObject;
        // This mover sits on an empty group under the legacy one, so running it does not shift the
        // visible best score, which the menu reaches through difficultyHighScoreGroup.
        menu.difficultyHighScoreMover = MoverOn<MenuItemMover>(Group(legacy.transform, "DifficultyHighScoreLegacy", 0, 0), ScreenOrientation.Left, true, 900);
        Icon(best.transform, "imgBest", "trophy", -10, 0, 34, UITheme.Gold);
        Keyed(Text(best.transform, "lblBestHeader", "", 16, 14, 12, UITheme.TextDim, bold: true, left: true), "SetupHighScore", 200);
        // The dashes stand until the menu writes a score.
        menu.lblDifficultyHighScore = Text(best.transform, "lblDifficultyHighScore", "---", 24, 14, -12, Color.white, bold: true, left: true);

        // Road and time of day.
        var location = Group(panel.transform, "LocationPanel", 0, 0);
        // The road panel has this tweener of its own and also follows the one on its parent panel,
        // so its place on screen comes from both.
        menu.locationTweener = Tweener(location, ScreenOrientation.Bottom, true);
        Keyed(Text(location.transform, "lblRoadHeader", "", 18, -622, -92, UITheme.TextDim, bold: true, left: true), "SetupRoad", 300);
        var locGlow = UIKit.Sprite(location.transform, "imgLocationGlow", "button", UITheme.Accent, 164, 74);
        locGlow.type = SpriteType.Sliced;
        locGlow.raycastTarget = false;
        menu.locationGlow = locGlow;
        menu.locationSelection = UIKit.Sprite(location.transform, "imgLocationSelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] roads = { "Highway", "Desert", "City", "Winter" };
        // Matched to roads by position, and to the cases in the click handler below. A new road
        // needs an entry in both arrays, a case and a higher loop bound.
        Color[] roadColours = { new(0.3f, 0.52f, 0.3f), new(0.82f, 0.62f, 0.32f), new(0.4f, 0.42f, 0.5f), new(0.75f, 0.85f, 0.95f) };
        for (int i = 0; i < 4; i++)
        {
            // A copy for each button. With i itself, each click would see 4 and fall to the
            // default case, Winter.
            int road = i;
            var b = Btn(location.transform, "btn" + roads[i], "", -540 + i * 168, -140, 150, 62, () =>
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
            menu.locationLabels[i] = b.KeyedCaption("Setup" + roads[i], 136, 36);
            // Set after KeyedCaption has made the label, so this size replaces the one it was
            // given there.
            menu.locationLabels[i]!.fontSize = 20;
        }

        var times = Group(location.transform, "TimeOfDayPanel", 0, 0);
        // The times hang under the road panel: they ride along with its tweener, and this mover
        // can shift them separately.
        menu.timeOfDayMover = MoverOn<MenuItemMover>(times, ScreenOrientation.Bottom, true, 400);
        Keyed(Text(times.transform, "lblTimeHeader", "", 18, -622, -190, UITheme.TextDim, bold: true, left: true), "SetupTimeOfDay", 300);
        var timeGlow = UIKit.Sprite(times.transform, "imgTimeGlow", "button", UITheme.Accent, 226, 90);
        timeGlow.type = SpriteType.Sliced;
        timeGlow.raycastTarget = false;
        menu.timeGlow = timeGlow;
        menu.timeSelection = UIKit.Sprite(times.transform, "imgTimeSelection", "white", new Color(1, 1, 1, 0), 1, 1);
        string[] timeNames = { "Noon", "Evening", "Night" };
        Color[] timeColours = { new(0.95f, 0.75f, 0.25f), new(0.9f, 0.45f, 0.25f), new(0.2f, 0.25f, 0.5f) };
        for (int i = 0; i < 3; i++)
        {
            // A copy for each button, as with the roads; with i itself, each click would see 3 and
            // choose Night.
            int t = i;
            var b = Btn(times.transform, "btn" + timeNames[i], "", -520 + i * 224, -248, 210, 76, () =>
            {
                switch (t)
                {
                    case 0: menu.OnTimeOfDayNoonClicked(); break;
                    case 1: menu.OnTimeOfDayEveningClicked(); break;
                    default: menu.OnTimeOfDayNightClicked(); break;
                }
            }, timeColours[i] * 0.7f);
            menu.timeButtons[i] = b.transform;
            menu.timeLabels[i] = b.KeyedCaption("Setup" + timeNames[i], 190, 40);
            menu.timeLabels[i]!.fontSize = 24;
            // Noon has no bonus, so its caption stays in the middle. Evening and Night raise
            // theirs by 9 to make room for the coin line at -22. The percentages are plain text
            // here, not read from a setting.
            if (i > 0)
            {
                menu.timeLabels[i]!.transform.localPosition = new Vector3(0, 9, 0);
                var bonus = Group(b.transform, "CashBonus", 0, -22);
                Icon(bonus.transform, "imgCoin", "coin", -28, 0, 18);
                Text(bonus.transform, "lblBonus", i == 1 ? "+15%" : "+30%", 16, -15, 0, UITheme.Gold, bold: true, left: true).effect = TextEffect.Shadow;
                if (i == 1) menu.lblEveningBonus = bonus;
                else menu.lblNightBonus = bonus;
            }
            // Comes after the caption and the bonus have been made, as the lock has to lie over
            // both.
            BuildTimeLock(b.transform, menu, t, timeNames[t]);
        }
        var toGarage = Btn(panel.transform, "btnGarageFromMode", "", 120, 262, 170, 50, () => menu.GoToGarageFromModeMenu(), UITheme.PanelLight);
        toGarage.KeyedCaption("SetupGarage", 150, 40);

        // The summary is built last and hangs on the layer, not on the panel, so it does not move
        // with the mode panel's tweener.
        BuildRightInfo(layer, menu, info, world);
    }

    /// <summary>
    /// A time of day's lock over its button: at or above the level, the price and a buy button; below it,
    /// the level it needs and an unlock button that costs one key and the price.
    /// </summary>
    private static void BuildTimeLock(Transform button, MenuManager menu, int t, string timeName)
    {
        var lockPanel = UIKit.Sprite(button, "LockPanel", "button", LockedPanel, 210, 76);
        lockPanel.type = SpriteType.Sliced;
        menu.timeLockPanels[t] = lockPanel.gameObject;
        // The lock hides the button's own caption, so the name of the time is repeated in small
        // type at its top edge.
        Keyed(Text(lockPanel.transform, "lblLockedTime", "", 13, 0, 26, UITheme.TextDim, bold: true), "Setup" + timeName, 190, 18);

        // BuyGroup and UnlockGroup take up the same space, so only one may show at a time. Both
        // are built active, and the menu gets them in timeBuyGroups and timeUnlockGroups to switch
        // between them.
        var buy = Group(lockPanel.transform, "BuyGroup", 0, 0);
        Icon(buy.transform, "imgCoin", "coin", -70, 4, 24);
        // The price appears twice, here and in timeUnlockPriceLabels for the group below the
        // level. Both are blank at first and need filling.
        menu.timePriceLabels[t] = Text(buy.transform, "lblPrice", "", 20, -52, 4, UITheme.Gold, bold: true, left: true);
        var buyBtn = Btn(buy.transform, "btnBuy" + timeName, "", 0, -22, 190, 28, () =>
        {
            // No copy is needed in this handler: t is a parameter, so each call of the method
            // already has its own.
            switch (t)
            {
                case 0: menu.OnTimeOfDayBuyNoonClicked(); break;
                case 1: menu.OnTimeOfDayBuyEveningClicked(); break;
                default: menu.OnTimeOfDayBuyNightClicked(); break;
            }
        }, Green);
        buyBtn.KeyedCaption("SetupBuy", 170, 24)!.fontSize = 16;
        menu.timeBuyGroups[t] = buy.gameObject;

        var unlock = Group(lockPanel.transform, "UnlockGroup", 0, 0);
        Icon(unlock.transform, "imgLock", "lock", -84, 4, 20);
        var level = Text(unlock.transform, "lblLevel", "", 15, -70, 4, UITheme.Text, bold: true, left: true);
        level.overflow = Overflow.ShrinkContent;
        level.width = 164;
        level.height = 22;
        menu.timeLevelLabels[t] = level;
        var unlockBtn = Btn(unlock.transform, "btnUnlock" + timeName, "", 0, -22, 190, 28, () =>
        {
            switch (t)
            {
                case 0: menu.OnTimeOfDayUnlockNoonClicked(); break;
                case 1: menu.OnTimeOfDayUnlockEveningClicked(); break;
                default: menu.OnTimeOfDayUnlockNightClicked(); break;
            }
        }, UITheme.Accent);
        // The cost of unlocking below the level: one key and the price.
        var caption = unlockBtn.transform.Find("Label")!.GetComponent<Label>()!;
        // The line reads key, 1, plus, coin, price. The key icon is centred at -74, this text
        // starts at -60, the coin is at -10 and the price starts at 2. A longer text here would
        // run into the coin.
        caption.text = "1  +";
        caption.fontSize = 15;
        // Moves the anchor to the left edge, so the position below is where the text begins and
        // not where its middle falls.
        caption.pivot = new Vector2(0, 0.5f);
        caption.alignment = Engine.Text.TextAlignment.Left;
        caption.transform.localPosition = new Vector3(-60, 1, 0);
        Icon(unlockBtn.transform, "imgKey", "key", -74, 0, 20);
        Icon(unlockBtn.transform, "imgCoin", "coin", -10, 0, 18);
        var cost = Text(unlockBtn.transform, "lblUnlockPrice", "", 15, 2, 1, Color.white, bold: true, left: true);
        cost.effect = TextEffect.Shadow;
        menu.timeUnlockPriceLabels[t] = cost;
        menu.timeUnlockGroups[t] = unlock.gameObject;
    }

    /// <summary>
    /// One row for each line of the summary, in the order of the headers in BuildRightInfo. The
    /// order inside the rows matters as well: the badges' movers are collected in it and then
    /// handed out by number.
    /// </summary>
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
        // The picture is made from a plain white sprite and then given the thumbnail texture of
        // the garage world.
        pic.texture = world.thumbnail;
        pic.raycastTarget = false;
        info.imgInfoBikeThumbnail = pic;
        info.lblInfoBikeName = Text(card.transform, "lblInfoBikeName", "", 24, 0, -80, Color.white, bold: true);

        var right = Group(layer, "RightInfoRight", 470, -20);
        menu.rightInfoRightTweener = Tweener(right, ScreenOrientation.Right, true);
        Card(right.transform, "BadgesCard", 0, 0, 330, 190);
        string[] headers = { "SetupMode", "SetupTraffic", "SetupRoad", "SetupTime" };
        var movers = new List<MenuItemMover>();
        for (int g = 0; g < 4; g++)
        {
            // Rows lie at 66, 22, -22 and -66. The step of 44 leaves 6 units between slots that
            // are 38 high.
            float y = 66 - g * 44;
            Keyed(Text(right.transform, "lblBadgeHeader" + g, "", 16, -150, y, UITheme.TextDim, bold: true, left: true), headers[g], 118, 26);
            // All badges of a group lie on the same spot in this slot. Clipping cuts off what
            // leaves it, so a badge that has slid out to the right does not show over the rest of
            // the card.
            var slot = UIKit.Panel(right.transform, "BadgeSlot" + g, 190, 38, clipping: true).At(60, y);
            slot.depth = 1;
            // What shows while no choice of the group is playable (a locked way or time): the badges slide
            // out and uncover it.
            var none = UIKit.Sprite(slot.transform, "panelRightInfoLocked", "button", LockedPanel, 180, 34);
            none.type = SpriteType.Sliced;
            none.raycastTarget = false;
            Icon(none.transform, "imgLock", "lock", -70, 0, 18, UITheme.TextDim).depth = 1;
            Keyed(Text(none.transform, "Label", "", 16, 8, 1, UITheme.TextDim, bold: true), "SetupLocked", 130, 28).depth = 1;
            foreach (var n in badgeNames[g])
            {
                var badge = UIKit.Sprite(slot.transform, "panelRightInfo" + n, "button", UITheme.PanelLight, 180, 34);
                badge.type = SpriteType.Sliced;
                // Depth sets the stacking inside the slot: the locked panel's icon and text at 1,
                // the badge at 2 and its caption at 3. At a lower depth than 2, the badge could
                // let the locked text show through.
                badge.depth = 2;
                // BadgeKey turns Relax into SetupFreeRide, the key used on the mode card, so both
                // show the same words. Names without a case of their own get the prefix, as City
                // becomes SetupCity.
                Keyed(Text(badge.transform, "Label", "", 17, 0, 1, Color.white, bold: true), BadgeKey(n), 168, 28).depth = 3;
                movers.Add(MoverOn<MenuItemMover>(badge, ScreenOrientation.Right, true, 220));
            }
        }
        // The numbers follow badgeNames read row by row: modes 0 to 3, ways 4 and 5, roads 6 to 9,
        // times 10 to 12. City, third in the roads, is 4 + 2 + 2 = 8. A name inserted in any row
        // shifts the numbers after it, so these lines must change with it.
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

    /// <summary>The summary badge's caption: the mode cards' names for the modes, the buttons' for the rest.</summary>
    private static string BadgeKey(string n) => n switch
    {
        "Endless" => "SetupEndless",
        "Relax" => "SetupFreeRide",
        _ => "Setup" + n,
    };

    /// <summary>
    /// Builds the dialog that sets how dense the traffic is in relax mode. The slider and the
    /// percentage both start from the value in GameStateManager; after that, changes, play and
    /// close go to the menu.
    /// </summary>
    private static void BuildDensity(Transform layer, MenuManager menu)
    {
        var panel = Group(layer, "panelTraficDensity", 0, 0);
        menu.panelTraficDensity = panel.gameObject;
        menu.trafficDensityTweener = Tweener(panel, ScreenOrientation.Top, true);
        var card = Card(panel.transform, "DensityCard", 0, 0, 560, 320, UITheme.PanelDark);
        Keyed(Text(card.transform, "lblDensityTitle", "", 34, 0, 112, Color.white, bold: true), "SetupTrafficDensity", 440, 48);
        Keyed(Text(card.transform, "lblDensityHint", "", 19, 0, 70, UITheme.TextDim), "SetupDensityHint", 480, 28);
        // The stored value is a percentage and the slider takes a fraction, so 40 becomes 0.4.
        // Dividing by 100f keeps the fraction, which a whole-number division would drop.
        var slider = UIKit.Slider(card.transform, "slDtraficDensityValue", 380, GameStateManager.trafficDensityForRelaxMode / 100f).At(-40, 14);
        // Added after the slider has its starting value, so building the dialog does not report a
        // change. The new value is not passed on to the menu.
        slider.onChange.Add(_ => menu.OnTrafficDensitySliderValueChanged());
        menu.slDtraficDensityValue = slider;
        Keyed(Text(card.transform, "lblDensityLow", "", 15, -230, -18, UITheme.TextDim, left: true), "SetupDensityLow", 150, 22);
        var high = Keyed(Text(card.transform, "lblDensityHigh", "", 15, 150, -18, UITheme.TextDim), "SetupDensityHigh", 150, 22);
        // Anchored at its right edge so that the text ends at 150, where the slider ends: it is
        // 380 wide around -40, from -230 to 150. The low label starts at -230 for the same reason.
        high.pivot = new Vector2(1, 0.5f);
        high.alignment = Engine.Text.TextAlignment.Right;
        menu.traficDensityText = Text(card.transform, "traficDensityText", GameStateManager.trafficDensityForRelaxMode + "%", 28, 210, 14, UITheme.Gold, bold: true);
        var play = Btn(card.transform, "btnDensityPlay", "", 0, -100, 240, 70, () => menu.OnTrafficDensityPlayClicked(), Green);
        play.KeyedCaption("SetupPlay", 210, 50);
        UIKit.IconButton(card.transform, "btnDensityClose", "cross", 52, UITheme.PanelLight, () => menu.OnTrafficDensityCloseClicked()).At(250, 130);
        // The older layer's label and slider get the same values; they sit under the card's own ones.
        var legacy = Group(card.transform, "DensityLegacy", 0, 0);
        menu.lblTrafficDensityValue = Text(legacy.transform, "lblTrafficDensityValue", "", 1, 0, 0);
        menu.sldTrafficDensity = UIKit.Slider(legacy.transform, "sldTrafficDensity", 1, 0.3f);
        // Switched off so that neither is seen or touched. The menu's two references still point
        // to real objects, so code that writes to them does not meet null.
        legacy.gameObject.SetActive(false);
    }
}
