/*
 * Plays through the garage and the career map on the menu fixture and checks the rules behind the
 * buttons: prices, locks, renting, power advice and tutorials. The tests set player stats, bikes
 * and missions through their global managers, press a button and read back both the stats and the
 * widgets. Values changed behind the screen's back need an explicit refresh, such as
 * AdjustGarageLock or UpdateCareerGUI, before widgets are read. The fixture can also restart the
 * game, which shows what was really saved.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class GarageTests
{
    /// <summary>
    /// Looks the bike up on each call, so after a restart it reads the reloaded list and not an
    /// object from before.
    /// </summary>
    private static MotorProperties Bike(int i) => MotorManager.Instance.motorProperties[i];

    private static void OpenGarage(MenuFixture m)
    {
        m.TouchToStart();
        m.Press(m.Menu.OnMainGarageButtonClicked);
        m.Host.StepSeconds(0.5);
        Assert.True(MenuGlobals.isGarageActive);
    }

    /// <summary>
    /// One stat costs 500 at level zero and 250 more per level reached. All three thus cost 3 x 500
    /// = 1500 at first and 3 x 750 = 2250 after one round, and a level adds 5 points to the stat.
    /// </summary>
    [Fact]
    public void UpgradesCostBasePlusHalfPerLevelAndAllThreeNeedTheWholeSum()
    {
        using var m = new MenuFixture();
        OpenGarage(m);
        var g = m.Garage;
        var bike = Bike(0);
        bike.powerBase = bike.handlingBase = bike.brakingBase = 50;
        g.HandleUpgradesUI();
        g.AdjustGarageLock();
        Assert.Equal(("50", "65"), (g.power.lblValue!.text, g.power.lblMax!.text));
        Assert.Equal("1,500", g.panelGarageUpgradeCostText!.text);

        PlayerStats.totalCash = 1499;
        m.Press(g.OnGarageUpgradeBickClicked);
        // One coin short buys none of the three and opens shop page 0; there is no partial
        // upgrade.
        Assert.Equal(0, g.lastShopPage);
        Assert.Equal(0, bike.brakingUpgradeCur);

        PlayerStats.totalCash = 1500;
        m.Press(g.OnGarageUpgradeBickClicked);
        Assert.Equal((1, 1, 1, 0), (bike.powerUpgradeCur, bike.handlingUpgradeCur, bike.brakingUpgradeCur, PlayerStats.totalCash));
        Assert.Equal("2,250", g.panelGarageUpgradeCostText.text);
        Assert.Equal("55", g.handling.lblValue!.text);

        // Braking hands its shortfall to the popup with itself as the retry target; power opens the shop's gold page.
        PlayerStats.totalCash = 100;
        m.Press(g.OnGarageUpgradeBrakingClicked);
        var ask = Assert.Single(m.Shortfalls);
        // The price handed over is the full 750, not the 650 still missing. Target, class and
        // method are what the popup needs to repeat the purchase later.
        Assert.Equal((750, g.gameObject, "MenuGarageManager", "OnGarageUpgradeBrakingClicked"), (ask.price, ask.target, ask.cls, ask.method));
        m.Press(g.OnGarageUpgradePowerClicked);
        Assert.Equal(1, g.lastShopPage);
        PlayerStats.totalCash = 800;
        // The retry is called directly and not through Press, so the button block is lifted by
        // hand first.
        MenuGlobals.UnblockButtons();
        Assert.True(MethodRegistry.TryCall(ask.target, ask.cls, ask.method));
        // 800 - 750 leaves 50, and braking goes from level 1 to 2.
        Assert.Equal((2, 50), (bike.brakingUpgradeCur, PlayerStats.totalCash));

        // A maxed stat's button does nothing; with braking maxed the upgrade-all button goes.
        bike.brakingUpgradeCur = bike.brakingUpgradeMax;
        PlayerStats.totalCash = 100000;
        m.Press(g.OnGarageUpgradeBrakingClicked);
        Assert.Equal(100000, PlayerStats.totalCash);
        g.AdjustGarageLock();
        Assert.False(g.panelGarageUpgradeBtn!.activeSelf);
    }

    [Fact]
    public void BuyingUnlockingAndSelectingAreSavedAndReadBackAfterARestart()
    {
        using var m = new MenuFixture();
        OpenGarage(m);
        var g = m.Garage;
        m.Press(g.OnGarageRightArrowClicked);
        // The arrow selects the next bike even though it isn't owned yet; owning it is what the
        // lock panel and the buttons below are about.
        Assert.Equal(1, GameStateManager.selectedMotorIndex);
        var brisa = Bike(1);

        // At the required level the buy button is offered, one below the unlock button.
        PlayerStats.level = brisa.requiredLevel - 1;
        g.AdjustGarageLock();
        Assert.True(g.btnUnlockBike!.gameObject.activeSelf);
        Assert.False(g.btnBuyBike!.gameObject.activeSelf);
        PlayerStats.level = brisa.requiredLevel;
        g.AdjustGarageLock();
        Assert.True(g.btnBuyBike.gameObject.activeSelf);
        // Reaching the level swaps the unlock button for the buy button, but the lock panel stays
        // until the bike is bought.
        Assert.True(g.panelGarageLock!.activeSelf);

        PlayerStats.totalCash = brisa.price - 1;
        m.Press(g.OnGarageBuyBikeClicked);
        Assert.False(brisa.isOwned);
        // The cash shortage leads to page 0 of the shop; the missing key further down leads to
        // page 1.
        Assert.Equal(0, g.lastShopPage);
        PlayerStats.totalCash = brisa.price + 250;
        m.Press(g.OnGarageBuyBikeClicked);
        Assert.True(brisa.isOwned);
        Assert.Equal(250, PlayerStats.totalCash);
        Assert.Equal(1, g.lastSelectableMotorIndex);
        Assert.False(g.panelGarageLock.activeSelf);

        // A gold bike below its level: no key never takes gold; a key and the price unlock it.
        int falco = MotorManager.Instance.motorProperties.FindIndex(b => b.isGold);
        g.CheckAndLoadMotor(falco);
        PlayerStats.level = 1;
        PlayerStats.totalGold = 1000;
        PlayerStats.totalKeys = 0;
        m.Press(g.OnGarageUnlockBikeClicked);
        // There is gold enough for the bike, so the missing key alone stops the unlock, and the
        // gold must be untouched.
        Assert.Equal((1, 1000), (g.lastShopPage, PlayerStats.totalGold));
        PlayerStats.totalKeys = 1;
        m.Press(g.OnGarageUnlockBikeClicked);
        Assert.True(Bike(falco).isOwned);
        // Both are taken together: the one key and the full price in gold.
        Assert.Equal((0, 1000 - Bike(falco).price), (PlayerStats.totalKeys, PlayerStats.totalGold));

        m.Press(g.OnGarageUpgradeHandlingClicked);
        // Everything below is read from saved data, so a purchase that had changed memory alone
        // would show up here.
        m.Restart();
        Assert.Equal(falco, GameStateManager.selectedMotorIndex);
        Assert.True(Bike(1).isOwned && Bike(falco).isOwned);
        Assert.False(Bike(2).isOwned);
        Assert.Equal(250, PlayerStats.totalCash);
    }

    /// <summary>
    /// The rent is granted for a reward, or when no advert was available at all. An advert closed
    /// early or not yet loaded gives nothing.
    /// </summary>
    [Theory]
    [InlineData(false, NoRewardReason.ADS_NOT_AVAILABLE, true)]
    [InlineData(false, NoRewardReason.ADS_CLOSED_BEFORE_COMPLETE, false)]
    [InlineData(false, NoRewardReason.ADS_NOT_LOADED, false)]
    [InlineData(true, NoRewardReason.ADS_NOT_AVAILABLE, true)]
    public void RentingNeedsAWatchedAdvertOrNoneAvailableAndRidesTheRentedBike(bool canReward, NoRewardReason reason, bool granted)
    {
        using var m = new MenuFixture();
        OpenGarage(m);
        var g = m.Garage;
        GameStateManager.gameMode = GameMode.Endless;
        g.CheckAndLoadMotor(4);
        g.OnRentAdvertAnswered(new RewardedVideoResponse { canReward = canReward, reason = reason });
        Assert.Equal(granted, MenuGlobals.isRentedBike);
        if (!granted)
        {
            // After a refusal the bike stays on show in the garage, without being rented.
            Assert.Equal(4, GameStateManager.selectedMotorIndex);
            return;
        }
        Assert.Equal(4, GameStateManager.rentedMotorIndex);
        // The rented bike has an index of its own, and the selection falls back to bike 0, so a
        // bike the player doesn't own is not left selected.
        Assert.Equal(0, GameStateManager.selectedMotorIndex);
        // A granted rent goes straight on to the ride, with no further press.
        Assert.True(m.Game.RunUntilScene("gameWinterDay", 5), "stuck on " + m.Game.Scene);
        // The next garage start-up drops the rent.
        Utility.LoadScene(GameScenes.Menu);
        Assert.True(m.Game.RunUntilScene(GameScenes.Menu, 3));
        m.Host.StepSeconds(0.5);
        Assert.False(MenuGlobals.isRentedBike);
    }

    [Fact]
    public void WallClockHandsFollowTheTime()
    {
        // At 15:30:45.5 the hour hand stands at 3.5 x 30 = 105 degrees, without counting the
        // seconds. The minute hand stands at 30 x 6 plus 45 x 0.1, which is 184.5. The second hand
        // stands at 45 x 6 = 270, and the 500 milliseconds add half a degree.
        var (h, min, s) = MenuGarageManager.ClockAngles(new DateTime(2026, 1, 1, 15, 30, 45, 500));
        Assert.Equal(105f, h, 3);
        Assert.Equal(184.5f, min, 3);
        Assert.Equal(270.5f, s, 3);
    }
}

public sealed class CareerMapTests
{
    /// <summary>
    /// Resolved through the manager's current indexes on each read, so it follows every change of
    /// selection.
    /// </summary>
    private static Mission Selected => MissionManager.Instance.GetSelectedMission();

    /// <summary>
    /// The indexes are set first because Selected depends on them; in the other order the state and
    /// difficulty would go to the mission selected before.
    /// </summary>
    private static void Select(MenuFixture m, int world, int index, MissionState state, float difficulty)
    {
        var mm = MissionManager.Instance;
        mm.selectedWorldIndex = world;
        mm.selectedMissionIndex = index;
        Selected.missionState = state;
        Selected.missionDifficulty = difficulty;
        m.Career.UpdateCareerGUI();
    }

    [Fact]
    public void CardNumbersMissionsAcrossBothWorldsAndWritesTheRide()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        Assert.Equal(42, m.Career.missionPins_World0.Count);
        Assert.Equal(36, m.Career.missionPins_World1.Count);
        Select(m, 1, 4, MissionState.ReadyEasy, 10);
        // Numbers run on across worlds: 42 missions in the first world plus index 4 plus 1 gives
        // 47. The same number goes to the preferences and to the card's header.
        Assert.Equal(47, PlayerPrefs.GetInt("Lvlnum", 0));
        Assert.Contains("47", m.Career.lblMissionInfoHeader!.text);
        // Selecting a mission also writes its place and time of day into the global state the ride
        // is started from.
        Assert.Equal((Selected.location, Selected.timeOfDay), (GameStateManager.location, GameStateManager.timeOfDay));
        Assert.Equal(Selected.location.ToString(), m.Career.Modetxt!.text);
        Assert.Equal("-", m.Career.lblMissionInfoHighestScoreValue!.text);
        Assert.True(m.Career.scrollViewPanelW1!.gameObject.activeSelf);
        Assert.False(m.Career.scrollViewPanelW0!.gameObject.activeSelf);
    }

    [Fact]
    public void AdviceFollowsTheSelectedBikesPower()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        var bike = MotorManager.Instance.motorProperties[0];
        // With a base of 25 and no upgrades bought, the bike can still reach 40. That is the
        // margin the first case relies on.
        bike.powerBase = 25;
        bike.powerUpgradeCur = 0;
        // Best power 40 reaches what a 45 mission needs (35): upgrade, and the next button is off for a hard one.
        Select(m, 0, 3, MissionState.ReadyHard, 45);
        Assert.Equal(("Upgrade", "Needed"), (m.Career.warningAdvice, m.Career.warningSuffix));
        Assert.False(m.Career.btnMissionWarningNext!.isEnabled);
        Assert.True(m.Career.panelMissionWarning!.activeSelf);
        Assert.False(m.Menu.btnPlay!.gameObject.activeSelf);
        Assert.Contains("35", m.Career.lblPowerInfo!.text);
        // A normal mission on a fully upgraded bike always asks for a new bike.
        bike.powerUpgradeCur = bike.powerUpgradeMax;
        Select(m, 0, 3, MissionState.ReadyNormal, 20);
        Assert.Equal(("NewBike", "Recommended"), (m.Career.warningAdvice, m.Career.warningSuffix));
        Assert.True(m.Career.btnMissionWarningNext.isEnabled);
        Assert.True(m.Career.btnMissionWarningGarage!.gameObject.activeSelf);
        // Locked and hard: the power advice, but no warning.
        Select(m, 0, 3, MissionState.LockedHard, 45);
        Assert.True(m.Career.panelPowerInfoObj!.activeSelf);
        Assert.False(m.Career.panelMissionWarning.activeSelf);
        Assert.False(m.Career.startBtn!.isEnabled);
        // A starred mission strikes its bonus goal through and ticks it.
        Select(m, 0, 3, MissionState.CompletedWithStar, 45);
        Assert.True(m.Career.imgTick!.gameObject.activeSelf && m.Career.imgLine1Obj!.activeSelf);
        Assert.False(m.Career.bonusGlow!.gameObject.activeSelf || m.Career.panelMissionWarning.activeSelf || m.Career.panelPowerInfoObj.activeSelf);
    }

    [Fact]
    public void AClickedLockedPinBlocksPlayOnlyWhileItIsSelected()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        var pin = m.Career.missionPins_World0[5].gameObject;
        // Pin names count from 1 and list indexes from 0, so "MissionPin_6" selects index 5.
        Assert.Equal("MissionPin_6", pin.name);
        m.Career.OnMissionPinClicked(pin);
        Assert.Equal(5, MissionManager.Instance.selectedMissionIndex);
        Assert.True(m.Career.isLockBtn);
        m.Press(m.Menu.OnStartButtonClicked);
        Assert.Equal(GameScenes.Menu, m.Game.Scene);
        // Checked again after a short wait, because a scene change could be delayed and slip past
        // the first check.
        m.Host.StepSeconds(0.3);
        Assert.Equal(GameScenes.Menu, m.Game.Scene);

        // Back on the playable first mission, play starts it.
        m.Career.OnMissionPinClicked(m.Career.missionPins_World0[0].gameObject);
        Assert.False(m.Career.isLockBtn);
        m.Press(m.Menu.OnStartButtonClicked);
        Assert.True(m.Game.RunUntilScene(Utility.RideSceneName(GameStateManager.location, GameStateManager.timeOfDay), 5));

        // A pin whose name is not a number leaves the selection alone.
        var stray = new GameObject("MissionPin_x");
        m.Career.OnMissionPinClicked(stray);
        Assert.Equal(0, MissionManager.Instance.selectedMissionIndex);
    }

    [Fact]
    public void FirstOpeningAfterARideStartsOnlyTheCareerTutorial()
    {
        using var m = new MenuFixture();
        // One finished ride and both flags unset are the starting point for the career tutorial;
        // the flags are set by hand so that saved values play no part.
        PlayerStats.lifetimePlayCount = 1;
        PlayerStats.everOpenedCareerHelpMenu = PlayerStats.everShownTutorialCareer = false;
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        Assert.Equal("Career", m.Career.startedTutorial);
        // The tutorial is named at once, but it is marked as shown a little later, hence the wait.
        m.Host.StepSeconds(0.7);
        Assert.True(PlayerStats.everShownTutorialCareer);
        Assert.False(PlayerStats.everShownTutorialImpossibleMission);
    }

    [Fact]
    public void NewBikeAdviceLooksForTheFirstStrongEnoughBikeSkippingMoneyBikes()
    {
        using var m = new MenuFixture();
        var bikes = MotorManager.Instance.motorProperties;
        GameStateManager.selectedMotorIndex = 0;
        var mission = MissionManager.Instance.missionList[0][0];
        mission.missionDifficulty = 90;
        int p = MissionManager.GetRecommendedPowerFromDifficulty(90);
        // The search starts at index 1, after the selected bike 0, and takes the first whose power
        // before upgrades is enough.
        int expected = bikes.FindIndex(1, b => b.powerBase >= p);
        Assert.Equal(expected, MenuManager.StrongerBikeFor(mission));
        mission.missionDifficulty = 1000;
        // No bike is strong enough for a difficulty of 1000, so the last one in the list is the
        // answer.
        Assert.Equal(bikes.Count - 1, MenuManager.StrongerBikeFor(mission));
        int firstMoneyBike = bikes.FindIndex(b => b.isIAP);
        mission.missionDifficulty = bikes[firstMoneyBike].powerBase - 20;
        // Selecting the bike right before the money bike makes the money bike the next in line,
        // and the difficulty is set 20 below its power base. The expected answer is one place
        // further on, which shows that it was passed over.
        GameStateManager.selectedMotorIndex = firstMoneyBike - 1;
        Assert.Equal(firstMoneyBike + 1, MenuManager.StrongerBikeFor(mission));
    }
}
