/*
 * Covers the way from the ride set-up into a ride: which ways and times are open, what they cost,
 * and which mode, location and time a ride takes from the mode cards, a career mission or the
 * tour. The tests put player data straight into the static PlayerStats, LockInfo and
 * GameStateManager, then call the menu's Handle methods to recompute the locks or press the click
 * handlers. Purchases that cannot be paid end up in the fixture's Shortfalls list in place of a
 * popup. Tests that start a ride run the host until the expected scene is loaded.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class RideSetUpTests
{
    [Theory]
    // mode, way, level, owned: the way is open at or above its level, or once owned; Career is always open.
    [InlineData(GameMode.Endless, DifficultyMode.OneWay, 1, false, false)]
    [InlineData(GameMode.Endless, DifficultyMode.OneWay, 2, false, true)]
    [InlineData(GameMode.Endless, DifficultyMode.TwoWay, 19, false, false)]
    [InlineData(GameMode.Endless, DifficultyMode.TwoWay, 19, true, true)]
    [InlineData(GameMode.TimeTrial, DifficultyMode.OneWay, 6, false, true)]
    [InlineData(GameMode.TimeTrial, DifficultyMode.TwoWay, 23, false, false)]
    [InlineData(GameMode.Relax, DifficultyMode.OneWay, 13, false, false)]
    [InlineData(GameMode.Relax, DifficultyMode.TwoWay, 32, false, true)]
    [InlineData(GameMode.Career, DifficultyMode.TwoWay, 1, false, true)]
    public void WayGatesFollowLevelRequirementsAndOwnership(GameMode mode, DifficultyMode way, int level, bool owned, bool open)
    {
        using var m = new MenuFixture();
        PlayerStats.level = level;
        GameStateManager.gameMode = mode;
        GameStateManager.difficultyMode = way;
        // WayOwned returns a reference, so this assignment writes the ownership flag itself.
        // Career is skipped because it is open without a purchase.
        if (mode != GameMode.Career) MenuManager.WayOwned(mode, way) = owned;
        // This call works out availability; HandleGameModeSelection below brings the lock panels
        // in line with it. Two-way Endless at level 19 shows its lock while unowned and loses it
        // once owned, at the same level.
        m.Menu.HandleDifficultyModeLock();
        Assert.Equal(open, MenuGlobals.isDifficultyModeAvailable);
        m.Menu.HandleGameModeSelection();
        if (mode != GameMode.Career)
        {
            var lockPanel = way == DifficultyMode.OneWay ? m.Menu.oneWayLockPanel! : m.Menu.twoWayLockPanel!;
            Assert.Equal(!open, lockPanel.activeSelf);
        }
    }

    [Theory]
    // Reaching the level never opens a time: it shows the buy group with the price; below it the unlock group with the level.
    [InlineData(Location.Desert, TimeOfDay.Noon, 12, "5000", null)]
    [InlineData(Location.Desert, TimeOfDay.Noon, 11, null, "12")]
    [InlineData(Location.City, TimeOfDay.Night, 36, "50000", null)]
    [InlineData(Location.Highway, TimeOfDay.Evening, 3, null, "10")]
    [InlineData(Location.Winter, TimeOfDay.Evening, 40, "40000", null)]
    public void TimeLocksShowPriceOrLevel(Location location, TimeOfDay time, int level, string? price, string? requirement)
    {
        using var m = new MenuFixture();
        PlayerStats.level = level;
        GameStateManager.location = location;
        m.Menu.HandleLocationSelection();
        // The time's enum value is the index into the panel, group and label arrays, with Noon at
        // 0.
        int t = (int)time;
        // The lock is up in all rows, whether or not the level is reached. Each row gives either a
        // price or a level, so exactly one of the two groups is visible: Desert Noon offers 5000
        // at level 12 and asks for level 12 at level 11.
        Assert.True(m.Menu.timeLockPanels[t]!.activeSelf);
        Assert.Equal(price != null, m.Menu.timeBuyGroups[t]!.activeSelf);
        Assert.Equal(requirement != null, m.Menu.timeUnlockGroups[t]!.activeSelf);
        if (price != null) Assert.Equal(price, m.Menu.timePriceLabels[t]!.text);
        // The label may hold words around the number, so only the number is looked for.
        if (requirement != null) Assert.Contains(requirement, m.Menu.timeLevelLabels[t]!.text);
        // Highway Noon has no lock at all.
        GameStateManager.location = Location.Highway;
        m.Menu.HandleLocationSelection();
        Assert.False(m.Menu.timeLockPanels[0]!.activeSelf);
    }

    [Fact]
    public void DesertWithNoonLockedFallsBackToAnOwnedTimeOrStays()
    {
        using var m = new MenuFixture();
        GameStateManager.timeOfDay = TimeOfDay.Noon;
        // Noon is locked and Night is the one owned time, so the selection moves to Night.
        LockInfo.desertNightOwned = true;
        GameStateManager.location = Location.Desert;
        m.Menu.HandleLocationSelection();
        Assert.Equal(TimeOfDay.Night, GameStateManager.timeOfDay);
        LockInfo.desertEveningOwned = true;
        // The last call changed the time, so Noon is chosen again. With Evening and Night both
        // owned, Evening wins.
        GameStateManager.timeOfDay = TimeOfDay.Noon;
        m.Menu.HandleLocationSelection();
        Assert.Equal(TimeOfDay.Evening, GameStateManager.timeOfDay);
        LockInfo.desertEveningOwned = LockInfo.desertNightOwned = false;
        GameStateManager.timeOfDay = TimeOfDay.Noon;
        m.Menu.HandleLocationSelection();
        // With nothing owned there is nowhere to fall back to: Noon stays selected but is marked
        // unavailable, which keeps the ride from being offered.
        Assert.Equal(TimeOfDay.Noon, GameStateManager.timeOfDay);
        Assert.False(MenuGlobals.isTimeOfDayAvailable);
    }

    [Fact]
    public void BuyingAndUnlockingTakeTheCostOrAskThePopupWithTheRetryTarget()
    {
        using var m = new MenuFixture();
        GameStateManager.location = Location.Desert;
        PlayerStats.level = 12;
        // One short of the price of 5000, so the purchase must fail without taking anything.
        PlayerStats.totalCash = 4999;
        m.Press(m.Menu.OnTimeOfDayBuyNoonClicked);
        var ask = Assert.Single(m.Shortfalls);
        // The request carries the full price and names the handler that was pressed, which is all
        // a later retry needs. The last value tells a plain purchase from an unlock with a key.
        Assert.Equal((5000, m.Menu.gameObject, "MenuManager", "OnTimeOfDayBuyNoonClicked", false), ask);
        Assert.False(LockInfo.desertNoonOwned);
        Assert.Equal(4999, PlayerStats.totalCash);

        // After a pack purchase the popup calls the same handler again by name.
        PlayerStats.totalCash = 6000;
        // The retry does not go through Press, so the button block has to be lifted by hand.
        MenuGlobals.UnblockButtons();
        Assert.True(MethodRegistry.TryCall(ask.target, ask.cls, ask.method));
        Assert.True(LockInfo.desertNoonOwned);
        // 6000 less 5000 leaves 1000, and the time just bought also becomes the selected one.
        Assert.Equal(1000, PlayerStats.totalCash);
        Assert.Equal(TimeOfDay.Noon, GameStateManager.timeOfDay);

        // Below the level: one key and the full price; with a key but too little cash the popup gets the price, not the difference.
        m.Shortfalls.Clear();
        // Level 12 is still below Evening's level, so this is the unlock path. The key is there,
        // but 9000 is less than the price of 10000.
        PlayerStats.totalKeys = 1;
        PlayerStats.totalCash = 9000;
        m.Press(m.Menu.OnTimeOfDayUnlockEveningClicked);
        Assert.Equal((10000, "OnTimeOfDayUnlockEveningClicked", true), (m.Shortfalls[0].price, m.Shortfalls[0].method, m.Shortfalls[0].unlock));
        PlayerStats.totalCash = 12000;
        m.Press(m.Menu.OnTimeOfDayUnlockEveningClicked);
        Assert.True(LockInfo.desertEveningOwned);
        // 12000 less 10000 leaves 2000, and the single key is spent. The failed attempt before it
        // took neither.
        Assert.Equal((0, 2000), (PlayerStats.totalKeys, PlayerStats.totalCash));

        // A way costs one key; without one the popup is asked with amount 0.
        m.Shortfalls.Clear();
        // No key is left from the evening unlock, so the first press has to fail. Endless decides
        // which mode's two-way flag gets unlocked.
        GameStateManager.gameMode = GameMode.Endless;
        m.Press(m.Menu.OnDifficultyModeUnlockTwoWayClicked);
        Assert.Equal((0, "OnDifficultyModeUnlockTwoWayClicked"), (m.Shortfalls[0].price, m.Shortfalls[0].method));
        PlayerStats.totalKeys = 1;
        m.Press(m.Menu.OnDifficultyModeUnlockTwoWayClicked);
        Assert.True(LockInfo.endlessTwoWayLevelOwned);
        Assert.Equal(DifficultyMode.TwoWay, GameStateManager.difficultyMode);

        // Everything bought is in the save.
        m.Restart();
        Assert.True(LockInfo.desertNoonOwned && LockInfo.desertEveningOwned && LockInfo.endlessTwoWayLevelOwned);
        // Still the 2000 left after the evening, since unlocking the way took a key and no cash.
        Assert.Equal(2000, PlayerStats.totalCash);
    }

    [Fact]
    public void EveryShortfallHandlerIsARegisteredRetryTarget()
    {
        using var m = new MenuFixture();
        // A retry finds its handler by name at run time, so a handler missing from the registry
        // would go unnoticed by the compiler. The name doubles as the failure message.
        foreach (var name in MenuManager.RetryHandlers) Assert.True(MethodRegistry.IsRegistered("MenuManager", name), name);
        // The fixed count makes a handler added to or dropped from the list show up here.
        Assert.Equal(8, MenuManager.RetryHandlers.Length);
        Assert.True(MethodRegistry.IsRegistered("MenuGarageManager", "OnGarageUpgradeBrakingClicked"));
    }

    /// <summary>
    /// Card name, expected mode and expected scene. The scene is the same in all rows because a
    /// mode card selects Winter.
    /// </summary>
    public static TheoryData<string, GameMode, string> Rides => new()
    {
        { "EndLess", GameMode.Endless, "gameWinterDay" },
        { "TimeTrial", GameMode.TimeTrial, "gameWinterDay" },
        { "FreeRide", GameMode.Relax, "gameWinterDay" },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void ARideFromTheModeCardsRunsOnWinterWithTheChosenModeAndWay(string card, GameMode mode, string scene)
    {
        using var m = new MenuFixture();
        // High enough for the two-way choice below, whose gate in Free ride is level 32.
        PlayerStats.level = 40;
        m.ToSetUp();
        Assert.Equal(MenuMode.Location, MenuGlobals.menuMode);
        m.Press(() => m.Menu.ModeSelectControl(card));
        m.Press(m.Menu.OnDifficultyTwoWayClicked);
        // The same handler serves two screens: on the home screen it opens the set-up, as in
        // ToSetUp, and on the set-up it starts the ride.
        m.Press(m.Menu.OnStartButtonClicked);
        // Relax stops at the traffic density panel first, and the ride starts from that panel's
        // own play button.
        if (mode == GameMode.Relax)
        {
            Assert.True(MenuGlobals.isTrafficDensityActive);
            m.Press(m.Menu.OnTrafficDensityPlayClicked);
        }
        Assert.Equal(mode, GameStateManager.gameMode);
        Assert.Equal(DifficultyMode.TwoWay, GameStateManager.difficultyMode);
        Assert.Equal(Location.Winter, GameStateManager.location);
        Assert.True(m.Game.RunUntilScene(scene, 5), "stuck on " + m.Game.Scene);
        Assert.Equal(scene, Globals.sceneToBeLoaded);
    }

    [Fact]
    public void ACareerRideTakesTheMissionsRoadAndNumber()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        var mm = MissionManager.Instance;
        // The expected road is read from the mission list, so the test still holds when the
        // mission data changes.
        var first = mm.missionList[0][0];
        Assert.Equal(MenuMode.Career, MenuGlobals.menuMode);
        // Opening the career map already copies the mission's road into the game state, before
        // play is pressed.
        Assert.Equal((first.location, first.difficultyMode, first.timeOfDay), (GameStateManager.location, GameStateManager.difficultyMode, GameStateManager.timeOfDay));
        // The stored mission number counts from 1, while the list index above is 0.
        Assert.Equal(1, PlayerPrefs.GetInt("Lvlnum", 0));
        m.Press(m.Menu.OnStartButtonClicked);
        string scene = Utility.RideSceneName(first.location, first.timeOfDay);
        Assert.True(m.Game.RunUntilScene(scene, 5), "stuck on " + m.Game.Scene);
        Assert.Equal(GameMode.Career, GameStateManager.gameMode);
    }

    [Fact]
    public void ATourRideIsCareerTwoWayHighwayNoonEvenWhileButtonsAreBlocked()
    {
        using var m = new MenuFixture();
        // Location and time start out different from the tour's, so the test proves that both are
        // overwritten.
        GameStateManager.location = Location.Desert;
        GameStateManager.timeOfDay = TimeOfDay.Night;
        MenuGlobals.BlockButtons(5f);
        // Called directly, because Press would lift the block that this test is about.
        m.Menu.OnTourStartButton();
        Assert.True(m.Menu.isTourMatch);
        Assert.Equal((GameMode.Career, DifficultyMode.TwoWay, Location.Highway, TimeOfDay.Noon),
            (GameStateManager.gameMode, GameStateManager.difficultyMode, GameStateManager.location, GameStateManager.timeOfDay));
        Assert.True(m.Game.RunUntilScene("gameHighwayDay", 8), "stuck on " + m.Game.Scene);
        // A won tour ride moves the stored stage on, once.
        var menu = MenuManager.instance!;
        menu.TourLevelIncrement();
        // The second call for the same ride must change nothing: the stored stage goes from 0 to 1
        // and stays there.
        menu.TourLevelIncrement();
        Assert.Equal(1, PlayerPrefs.GetInt("Tour", 0));
    }

    [Fact]
    public void MissingTourDataLeavesAnEmptyTourScreenAndTheCareerRequestStillRuns()
    {
        using var m = new MenuFixture();
        // With the title data's tour: one stage per checkpoint, only the stored one clickable.
        int stages = LiveopsController.instance!.tourData.tourCheckpoints.Count;
        Assert.Equal(stages, m.Menu.Levelselector.Count);
        // With a single stage there is no later one to be locked, so these checks need at least
        // two.
        if (stages > 1)
        {
            Assert.Equal("LevelContinue", m.Menu.Levelselector[0].GetComponent<Engine.UI.Sprite>()!.spriteName);
            Assert.False(m.Menu.Levelselector[1].GetComponent<Engine.UI.Button>()!.isEnabled);
            Assert.Equal("Stage 1", m.Menu.TourStageTxt!.text);
        }

        // The data is swapped before the load because the stage buttons are built while the menu
        // starts.
        LiveopsController.instance.tourData = new TourData();
        Utility.LoadScene(GameScenes.Menu);
        Assert.True(m.Game.RunUntilScene(GameScenes.Menu, 3));
        m.Host.StepSeconds(0.3);
        var game = m.Game;
        var menu = MenuManager.instance!;
        Assert.Empty(menu.Levelselector);
        // The stage is stored as an index from 0, so 5 is shown as "Stage 6". The label must work
        // although no stage button exists.
        PlayerPrefs.SetInt("Tour", 5);
        menu.Level_Btn(5);
        Assert.Equal("Stage 6", menu.TourStageTxt!.text);
        menu.StartBtn();
        Assert.False(menu.TourPopUp_Panel!.activeSelf);

        // The career request is handled during the same start-up that builds the tour screen, so
        // an error over the missing tour would keep it from running.
        MenuGlobals.willOpenCareerMenu = true;
        Utility.LoadScene(GameScenes.Menu);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 3));
        game.Host.StepSeconds(0.2);
        Assert.Equal(MenuMode.Career, MenuGlobals.menuMode);
        Assert.False(MenuGlobals.willOpenCareerMenu);
    }

    [Fact]
    public void TheDensitySliderShowsTheSavedDensityAndOnlyMovesItOnceOpened()
    {
        using var m = new MenuFixture();
        GameStateManager.trafficDensityForRelaxMode = 64;
        // The panel is closed, so the slider's change must not be written back; if it were, the
        // density would become 20.
        m.Menu.slDtraficDensityValue!.value = 0.2f;
        Assert.Equal(64, GameStateManager.trafficDensityForRelaxMode);
        // Opening copies the saved 64 into the slider as 0.64, and from then on moving the slider
        // writes the density.
        m.Menu.OpenTrafficDensityPanel();
        Assert.Equal(0.64f, m.Menu.slDtraficDensityValue.value, 3);
        Assert.Equal("64%", m.Menu.traficDensityText!.text);
        m.Menu.slDtraficDensityValue.value = 0.999f;
        // 0.999 is 99.9 percent, which is cut down to 99 and not rounded up to 100.
        Assert.Equal(99, GameStateManager.trafficDensityForRelaxMode);
        Assert.Equal("99%", m.Menu.traficDensityText.text);
        m.Press(m.Menu.OnTrafficDensityCloseClicked);
        Assert.False(MenuGlobals.isTrafficDensityActive);
        // Closing must also release the dark background, or it would stay over the set-up screen.
        Assert.False(MenuGlobals.isModalBackgroundLevel1Active);
    }
}
