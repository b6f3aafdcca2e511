/*
 * Checks that each group of saved state survives a restart, and what loads when nothing, or only
 * part of a save, is there. The state lives in static fields and in managers such as AudioManager,
 * MotorManager and MissionManager, which a trip to the menu fills from the save. A test therefore
 * reaches the menu first, changes the state, calls the group's own save method and then
 * SaveAllGameData, restarts, reaches the menu again and only then compares. The menu changes some
 * values itself, such as the offer timers and the daily bonus time, so those checks allow a range
 * or prepare extra state.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class SaveGroupTests
{
    [Fact]
    public void AFreshInstallLoadsTheDefaults()
    {
        using var game = new GameFixture(menuStandIn: true);
        game.ToMenu();
        var audio = AudioManager.Instance;
        Assert.Equal((1, 0, 0, 0, 0), (PlayerStats.level, PlayerStats.totalCash, PlayerStats.totalGold, PlayerStats.totalKeys, PlayerStats.experience));
        // The default follows the screen height: Medium covers 500 to 1079.
        Assert.Equal(GraphicsQuality.Medium, Globals.graphicsQuality);
        Assert.False(Globals.showWeatherEffects); // Medium quality switches weather off
        Assert.Equal((0.7f, 0.7f, false, false), (audio.SfxVolume, audio.MusicVolume, audio.SfxMute, audio.MusicMute));
        Assert.Equal((GameMode.Career, DifficultyMode.OneWay, Location.Highway, TimeOfDay.Noon),
            (GameStateManager.gameMode, GameStateManager.difficultyMode, GameStateManager.location, GameStateManager.timeOfDay));
        // The selection is an index into the bikes, while the save holds a bike id, so the index
        // is turned into an id before comparing.
        Assert.Equal(1, MotorManager.GetMotorIdBySelectionIndex(GameStateManager.selectedMotorIndex));
        Assert.Equal(0, Globals.selectedGloveIndex);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false, false }, Globals.gloveOwningList);
        Assert.Equal((SteeringType.Tilt, ThrottleType.Manual, GearType.Auto, true, false, 0.5f, 0f),
            (ControllerStates.steeringType, ControllerStates.throttleType, ControllerStates.gearType, ControllerStates.detachBrakes,
             ControllerStates.invertControls, ControllerStates.sensitivity, ControllerStates.calibrationOffset));
        // The menu's offers count down from 10800 s while it is up, and a player with no ride has the daily bonus due from 03:00 tomorrow.
        Assert.All(new[] { PlayerStats.starterKitTime, PlayerStats.cashPromTime, PlayerStats.goldPromTime, PlayerStats.bikePromTime }, t => Assert.InRange(t, 10790f, 10800f));
        // Midnight today plus 27 hours is 03:00 tomorrow.
        Assert.True(PlayerStats.nextDailyBonusTime <= DateTime.Now.Date.AddHours(27));
        Assert.Equal(SaveManager.DueAtOnce, PlayerStats.timeForNextDailyVideoAward);
        Assert.True(PlayerStats.isDailyVideoAwardActive);
        Assert.True(PlayerStats.tryToConnectGPGSAtStart);
        Assert.Equal("English", Localization.language);
        Assert.True(MotorManager.Instance.motorProperties[0].isOwned);
        Assert.Equal(MissionState.ReadyEasy, MissionManager.Instance.missionList[0][0].missionState);
        // The ids are loaded by hand here, so the check does not depend on start-up having read
        // them; -9999 is what loads when none was saved.
        SaveManager.LoadNotificationIds();
        Assert.Equal(-9999, Globals.notificationDailyBonusId);
    }

    /// <summary>
    /// Both limits belong to the higher grade: 1080 is High and 1079 Medium, 500 is Medium and 499
    /// Low.
    /// </summary>
    [Theory]
    [InlineData(1080, GraphicsQuality.High)]
    [InlineData(2160, GraphicsQuality.High)]
    [InlineData(1079, GraphicsQuality.Medium)]
    [InlineData(720, GraphicsQuality.Medium)]
    [InlineData(500, GraphicsQuality.Medium)]
    [InlineData(499, GraphicsQuality.Low)]
    public void DefaultQualityFollowsTheScreenHeight(int height, GraphicsQuality q) => Assert.Equal(q, SaveManager.DefaultQualityForScreen(height));

    /// <summary>
    /// One case of the round trip: Change sets the live state, Save writes that group, and Check
    /// compares after the restart. The three run at different times, so Check must fetch managers
    /// anew through Instance and not hold on to objects from before the restart.
    /// </summary>
    public sealed record Group(string Name, Action Change, Action Save, Action Check)
    {
        /// <summary>
        /// A record's own ToString would print the delegates too; the name alone keeps the test
        /// case readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Changed values should differ from what a fresh install loads, or a lost value would go
    /// unnoticed: effects volume goes from 0.7 to 0.25, for example. A new group needs only an
    /// entry here, as EachGroupRoundTripsAcrossARestart runs them all.
    /// </summary>
    public static TheoryData<Group> Groups() => new()
    {
        new Group("settings", () =>
        {
            AudioManager.Instance.MusicMute = true;
            AudioManager.Instance.SfxVolume = 0.25f;
            AudioManager.Instance.MusicVolume = 0.5f;
            Globals.driveOnLeft = true;
            Globals.showBloodEffects = true;
            // High quality goes with the weather setting below, because a fresh install at Medium
            // has weather switched off.
            Globals.graphicsQuality = GraphicsQuality.High;
            Globals.showWeatherEffects = true;
            Globals.speedUnit = SpeedUnit.Mph;
            GameStateManager.trafficDensityForRelaxMode = 55;
        }, SaveManager.SaveSettings, () =>
        {
            var a = AudioManager.Instance;
            // Effects mute was not touched and must still be false, so the two mute flags cannot
            // share a key.
            Assert.Equal((true, false, 0.25f, 0.5f), (a.MusicMute, a.SfxMute, a.SfxVolume, a.MusicVolume));
            Assert.Equal((true, true, true, GraphicsQuality.High, SpeedUnit.Mph, 55),
                (Globals.driveOnLeft, Globals.showBloodEffects, Globals.showWeatherEffects, Globals.graphicsQuality, Globals.speedUnit, GameStateManager.trafficDensityForRelaxMode));
        }),
        new Group("controller states", () =>
        {
            ControllerStates.steeringType = SteeringType.Handlebar;
            ControllerStates.throttleType = ThrottleType.Auto;
            ControllerStates.gearType = GearType.Manual;
            ControllerStates.detachBrakes = false;
            ControllerStates.invertControls = true;
            ControllerStates.sensitivity = 0.8f;
            ControllerStates.calibrationOffset = -0.25f;
        }, SaveManager.SaveControllerStates, () =>
            Assert.Equal((SteeringType.Handlebar, ThrottleType.Auto, GearType.Manual, false, true, 0.8f, -0.25f),
                (ControllerStates.steeringType, ControllerStates.throttleType, ControllerStates.gearType, ControllerStates.detachBrakes,
                 ControllerStates.invertControls, ControllerStates.sensitivity, ControllerStates.calibrationOffset))),
        new Group("player stats", () =>
        {
            // Each number is different, so two values swapped between keys would show.
            PlayerStats.totalCash = 123456;
            PlayerStats.totalGold = 77;
            PlayerStats.totalKeys = 3;
            PlayerStats.level = 12;
            PlayerStats.experience = 999;
            PlayerStats.localMaxScoreTimeTrialTwoWay = 4242;
            PlayerStats.lifetimePlayCount = 8;
            // 12.75 and the 287.5 below are exact in binary, so they can be compared without a
            // tolerance.
            PlayerStats.lifetimeDistanceTraveled = 12.75f;
            PlayerStats.lifetimeMaxSpeed = 287.5f;
            PlayerStats.lifetimePlayCountAboveMultistrada = 2;
        }, SaveManager.SavePlayerStats, () =>
        {
            Assert.Equal((123456, 77, 3, 12, 999, 4242, 8, 2), (PlayerStats.totalCash, PlayerStats.totalGold, PlayerStats.totalKeys, PlayerStats.level,
                PlayerStats.experience, PlayerStats.localMaxScoreTimeTrialTwoWay, PlayerStats.lifetimePlayCount, PlayerStats.lifetimePlayCountAboveMultistrada));
            Assert.Equal((12.75f, 287.5f), (PlayerStats.lifetimeDistanceTraveled, PlayerStats.lifetimeMaxSpeed));
        }),
        new Group("player terms", () => PlayerStats.hasAgreedTerms = true, SaveManager.SavePlayerTerms, () => Assert.True(PlayerStats.hasAgreedTerms)),
        new Group("player actions", () =>
        {
            PlayerStats.hasPermanentDoubleCash = true;
            // True on a fresh install, so false is the value that proves it was stored.
            PlayerStats.tryToConnectGPGSAtStart = false;
            PlayerStats.hasReceivedBikePromRewards = true;
            PlayerStats.nextDailyBonusTime = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Local);
            PlayerStats.lastTakenDailyBonusDay = 4;
            // A player who has ridden keeps a future due time (the menu moves it for one who never has).
            PlayerStats.lifetimePlayCount = 1;
            // The play count belongs to the player stats, which SavePlayerActions does not stand
            // in for, so it is saved here.
            SaveManager.SavePlayerStats();
        }, SaveManager.SavePlayerActions, () =>
        {
            Assert.Equal((true, false, true, 4), (PlayerStats.hasPermanentDoubleCash, PlayerStats.tryToConnectGPGSAtStart, PlayerStats.hasReceivedBikePromRewards, PlayerStats.lastTakenDailyBonusDay));
            Assert.Equal(new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Local), PlayerStats.nextDailyBonusTime);
        }),
        new Group("advert statistics", () =>
        {
            PlayerStats.lifetimeWatchedVideoCount = 9;
            // True on a fresh install, so false must come from the save.
            PlayerStats.isDailyVideoAwardActive = false;
            // Check compares with a date of unspecified kind; that works because DateTime equality
            // looks only at the ticks.
            PlayerStats.timeForNextDailyVideoAward = new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Local);
            PlayerStats.gamesPlayedAfterLastAd = 2;
        }, SaveManager.SaveAdStats, () =>
            Assert.Equal((9, false, new DateTime(2026, 12, 31, 23, 0, 0), 2),
                (PlayerStats.lifetimeWatchedVideoCount, PlayerStats.isDailyVideoAwardActive, PlayerStats.timeForNextDailyVideoAward, PlayerStats.gamesPlayedAfterLastAd))),
        new Group("tutorials", () =>
        {
            PlayerStats.everShownTutorialCareer = true;
            PlayerStats.everShownTutorialOvertake = true;
            // Set to true but expected false after the restart, which also shows that the restart
            // clears static state and that the checks do not see leftovers.
            PlayerStats.everShownTutorialImpossibleMission = true;
        }, SaveManager.SaveTutorials, () =>
        {
            Assert.True(PlayerStats.everShownTutorialCareer && PlayerStats.everShownTutorialOvertake);
            Assert.False(PlayerStats.everShownTutorialImpossibleMission); // has no key
        }),
        new Group("selections", () =>
        {
            GameStateManager.gameMode = GameMode.Relax;
            GameStateManager.difficultyMode = DifficultyMode.TwoWay;
            GameStateManager.location = Location.Winter;
            GameStateManager.timeOfDay = TimeOfDay.Night;
        }, SaveManager.SaveSelections, () =>
            Assert.Equal((GameMode.Relax, DifficultyMode.TwoWay, Location.Winter, TimeOfDay.Night),
                (GameStateManager.gameMode, GameStateManager.difficultyMode, GameStateManager.location, GameStateManager.timeOfDay))),
        new Group("selected bike", () =>
        {
            // Ownership comes first: the selection of a bike the player does not own is not
            // remembered.
            MotorManager.Instance.motorProperties[3].isOwned = true;
            GameStateManager.selectedMotorIndex = 3;
        }, () =>
        {
            SaveManager.SaveSelectedMotorIndex();
            // Ownership is stored with the bike stats, so the index alone would bring back a
            // selection of an unowned bike.
            SaveManager.SaveAllMotorStats();
        }, () => Assert.Equal(3, GameStateManager.selectedMotorIndex)),
        new Group("gloves", () =>
        {
            Globals.gloveOwningList[4] = true;
            Globals.selectedGloveIndex = 4;
        }, SaveManager.SaveGloves, () =>
        {
            Assert.Equal(4, Globals.selectedGloveIndex);
            // Glove 0 is owned from the start and glove 5 was never given, so the list must come
            // back entry by entry, not as all or none.
            Assert.True(Globals.gloveOwningList[0] && Globals.gloveOwningList[4] && !Globals.gloveOwningList[5]);
        }),
        new Group("lock info", () =>
        {
            // Two locks are opened and a third is checked to be still closed, so a load that
            // opened everything would fail.
            LockInfo.relaxTwoWayLevelOwned = true;
            LockInfo.winterNightOwned = true;
        }, SaveManager.SaveLockInfo, () => Assert.True(LockInfo.relaxTwoWayLevelOwned && LockInfo.winterNightOwned && !LockInfo.cityNoonOwned)),
        new Group("promotion timers", () =>
        {
            PlayerStats.starterKitTime = 100.5f;
            PlayerStats.cashPromTime = 200f;
            PlayerStats.goldPromTime = 300f;
            // Zero must stay zero: a finished offer that read as missing would start again at
            // 10800.
            PlayerStats.bikePromTime = 0f;
        }, () =>
        {
            // Each timer has its own save method, so all four are called.
            SaveManager.SaveStarterKitTime();
            SaveManager.SaveCashPromTime();
            SaveManager.SaveGoldPromTime();
            SaveManager.SaveBikePromTime();
        }, () =>
        {
            // The menu's running starter-kit offer may have counted a few steps down since the load.
            Assert.InRange(PlayerStats.starterKitTime, 100f, 100.5f);
            // These three are compared exactly, so they must not count down on the way to the
            // menu.
            Assert.Equal((200f, 300f, 0f), (PlayerStats.cashPromTime, PlayerStats.goldPromTime, PlayerStats.bikePromTime));
        }),
        new Group("notification ids", () =>
        {
            Globals.notificationDailyBonusId = 11;
            Globals.notificationGettingRustyId = 12;
            Globals.notificationMissedYouId = 13;
        }, SaveManager.SaveNotificationIds, () =>
        {
            // Loaded by hand, as in the fresh install test, so that the values come from the save.
            SaveManager.LoadNotificationIds();
            Assert.Equal((11, 12, 13), (Globals.notificationDailyBonusId, Globals.notificationGettingRustyId, Globals.notificationMissedYouId));
        }),
        new Group("language", () => Localization.language = "Korean", SaveManager.SaveLanguage, () => Assert.Equal("Korean", Localization.language)),
        new Group("career missions", () =>
        {
            // The first index is the world and the second the mission, matching the _world_mission
            // ending of the mission keys.
            var m = MissionManager.Instance.missionList;
            m[0][0].missionState = MissionState.CompletedWithStar;
            m[0][0].highestScore = 31337;
            m[0][1].missionState = MissionState.ReadyNormal;
            // Sets only a score in the second world, so state and score are shown to be kept apart
            // and for more than one world.
            m[1][35].highestScore = 5;
        }, SaveManager.SaveMissions, () =>
        {
            // Mission 2 of world 0 was not changed and must still be locked.
            var m = MissionManager.Instance.missionList;
            Assert.Equal((MissionState.CompletedWithStar, 31337, MissionState.ReadyNormal, 5, MissionState.LockedHard),
                (m[0][0].missionState, m[0][0].highestScore, m[0][1].missionState, m[1][35].highestScore, m[0][2].missionState));
        }),
        new Group("bike stats", () =>
        {
            // The last of the 15 bikes, so a loop that stops one short would lose it.
            var b = MotorManager.Instance.motorProperties[14];
            b.isOwned = true;
            b.powerUpgradeCur = 3;
            b.handlingUpgradeCur = 2;
            b.brakingUpgradeCur = 1;
            b.selectedColorThumbPosition = new Vector3(0.25f, 0.5f, 0);
            b.decal3Index = 7;
        }, SaveManager.SaveAllMotorStats, () =>
        {
            var b = MotorManager.Instance.motorProperties[14];
            // decal1Index was left alone and stays 0, so the decal slots do not share a key.
            Assert.Equal((true, 3, 2, 1, 7, 0), (b.isOwned, b.powerUpgradeCur, b.handlingUpgradeCur, b.brakingUpgradeCur, b.decal3Index, b.decal1Index));
            Assert.Equal(new Vector3(0.25f, 0.5f, 0), b.selectedColorThumbPosition);
            // The test never sets this flag; it must come back true once bike 14 is owned.
            Assert.True(MotorManager.hasAnyBikeBetterThanYamahaR1);
            Assert.False(MotorManager.Instance.motorProperties[13].isOwned);
        }),
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void EachGroupRoundTripsAcrossARestart(Group group)
    {
        using var game = new GameFixture(menuStandIn: true);
        // The first trip to the menu loads the save; changes made before it would be overwritten.
        game.ToMenu();
        group.Change();
        group.Save();
        // The group's save comes first, so that this call writes the new values out before the
        // restart drops the live state.
        SaveManager.SaveAllGameData();
        game.Restart();
        // Loading happens on the way to the menu, so Check has to wait for it.
        game.ToMenu();
        group.Check();
    }

    [Fact]
    public void TheFirstStartIsKeptAcrossRestarts()
    {
        using var game = new GameFixture(menuStandIn: true);
        game.ToMenu();
        var first = PlayerStats.firstTimeTheGameOpened;
        SaveManager.SaveAllGameData();
        // Lets the clock move on, so a start time taken anew after the restart would differ from
        // the first.
        Thread.Sleep(20);
        game.Restart();
        game.ToMenu();
        Assert.Equal(first, PlayerStats.firstTimeTheGameOpened);
    }

    [Fact]
    public void AnUnownedSelectionIsNotRememberedAndAVanishedBikeSelectsTheFirst()
    {
        using var game = new GameFixture(menuStandIn: true);
        game.ToMenu();
        var bikes = MotorManager.Instance.motorProperties;
        GameStateManager.selectedMotorIndex = 5;
        // The test rests on bike 5 being unowned, so that is checked before saving.
        Assert.False(bikes[5].isOwned);
        SaveManager.SaveSelectedMotorIndex();
        SaveManager.SaveAllGameData();
        game.Restart();
        game.ToMenu();
        // Falls back to the first bike, not to 5.
        Assert.Equal(0, GameStateManager.selectedMotorIndex);

        // No bike has the id 999, as after a bike has left the catalogue. The load is called
        // directly, without a restart.
        SaveHelper.SaveInt(SaveConstants.lastSelectedMotorId, 999);
        SaveManager.LoadSelectedMotorIndex();
        Assert.Equal(0, GameStateManager.selectedMotorIndex);
    }

    [Fact]
    public void MissionKeysOfANeverSavedWorldAreIgnored()
    {
        using var game = new GameFixture(menuStandIn: true);
        game.ToMenu();
        // Both worlds get a completed mission, but only world 0 gets the flag below that says it
        // was ever saved.
        SaveHelper.SaveInt(SaveConstants.mission + "_1_0", (int)MissionState.Completed);
        SaveHelper.SaveInt(SaveConstants.mission + "_0_3", (int)MissionState.Completed);
        SaveHelper.SaveBool(SaveConstants.missionsEverSaved + 0, true);
        SaveManager.SaveAllGameData();
        game.Restart();
        game.ToMenu();
        var m = MissionManager.Instance.missionList;
        // World 0 has its flag, so its stored state is used.
        Assert.Equal(MissionState.Completed, m[0][3].missionState);
        // Only mission 3 was written, so mission 0 has no stored state. ReadyNormal differs from
        // the ReadyEasy of a fresh install.
        Assert.Equal(MissionState.ReadyNormal, m[0][0].missionState); // the first mission is never locked by a state that did not read back
        // The completed state under _1_0 is passed over because world 1 has no flag.
        Assert.Equal(MissionState.LockedHard, m[1][0].missionState);
    }

    [Fact]
    public void TheSystemLanguagePicksTheFirstLanguageOnlyOnce()
    {
        // The override is set before boot, because the language is chosen during start-up.
        using var game = new GameFixture(beforeBoot: g => DeviceInfo.SystemLanguageOverride = "Turkish");
        game.ToMenu();
        Assert.Equal("Turkish", Localization.language);
        // The hook is replaced before the restart so that the second start sees a German system.
        game.BeforeBoot = g => DeviceInfo.SystemLanguageOverride = "German";
        game.Restart();
        game.ToMenu();
        // The test saves nothing itself, so the first choice has to be kept by the game and
        // outrank the system language.
        Assert.Equal("Turkish", Localization.language);
    }
}
