/*
 * Pins the career's mission table and the motorcycle catalogue, together with the rules that join
 * them: mission difficulty against a bike's power, rewards, navigation, ownership flags, upgrade
 * prices and lives. The tests run against the managers of a booted game, because missions and
 * bikes are shared objects that the tests change in place. Most set a state or a selected index
 * first, call the calculation, and then read the result from the same objects. The fixture resets
 * the statics around each test, so those changes do not carry over.
 */
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class CareerAndCatalogueTests : IDisposable
{
    private readonly GameFixture game = new();

    public CareerAndCatalogueTests() => game.ToMenu();

    public void Dispose() => game.Dispose();

    private static MissionManager Missions => MissionManager.Instance;
    private static List<MotorProperties> Bikes => MotorManager.Instance.motorProperties;

    [Fact]
    public void TheTableHas42And36MissionsInTheirOpeningOrder()
    {
        var m = Missions.missionList;
        Assert.Equal(new[] { 42, 36 }, m.Select(w => w.Count));
        // Both worlds are joined into one list of 78, so the difficulty check further down also
        // covers the step from the last mission of the first world to the first of the second.
        var all = m.SelectMany(w => w).ToList();
        Assert.Equal(15f, all[0].missionDifficulty);
        Assert.Equal(320f, all[^1].missionDifficulty);
        Assert.All(all.Zip(all.Skip(1)), p => Assert.True(p.First.missionDifficulty <= p.Second.missionDifficulty));
        var first = all[0];
        Assert.Equal((MissionType.Finish_in_Time, 3000f, 2, 30, 40, Location.City, TimeOfDay.Noon, 500, 1, 20),
            (first.missionType, first.totalDistanceInMeters, first.cpCount, first.cpTimeIncrement, first.duration, first.location, first.timeOfDay, first.cashReward, first.goldReward, first.timeForGold));
        // Index 55 lies in the second world: 55 - 42 = 13, so this is missionList[1][13].
        var m56 = all[55];
        Assert.Equal((MissionType.Finish_in_Time, 20, 1, 100, 90, Location.Highway, DifficultyMode.TwoWay, TimeOfDay.Night, 35, 45000),
            (m56.missionType, m56.totalDistanceInKm, m56.cpCount, m56.cpTimeIncrement, m56.duration, m56.location, m56.difficultyMode, m56.timeOfDay, m56.goldReward, m56.cashReward));
        Assert.Equal(MissionType.Y_Overtakes_in_X_Secs, m[0][4].missionType);
        Assert.Equal(MissionState.ReadyEasy, all[0].missionState);
        // On a fresh start just the first mission is open.
        Assert.All(all.Skip(1), x => Assert.True(x.IsLocked()));
    }

    [Theory]
    [InlineData(15f, 20, 5)]
    [InlineData(100f, 105, 90)]
    [InlineData(320f, 340, 290)]
    [InlineData(235f, 250, 215)]
    public void PowerNeededAndRecommended(float difficulty, int recommended, int needed)
    {
        Assert.Equal(recommended, MissionManager.GetRecommendedPowerFromDifficulty(difficulty));
        Assert.Equal(needed, MissionManager.GetNeededPowerFromDifficulty(difficulty));
    }

    [Theory]
    [InlineData(MissionState.ReadyEasy, 105f, MissionState.ReadyEasy)]
    [InlineData(MissionState.ReadyHard, 104f, MissionState.ReadyNormal)]
    [InlineData(MissionState.ReadyEasy, 90f, MissionState.ReadyNormal)]
    [InlineData(MissionState.ReadyNormal, 89f, MissionState.ReadyHard)]
    [InlineData(MissionState.LockedHard, 200f, MissionState.LockedEasy)]
    [InlineData(MissionState.LockedEasy, 10f, MissionState.LockedHard)]
    [InlineData(MissionState.Completed, 10f, MissionState.Completed)]
    [InlineData(MissionState.CompletedWithStar, 500f, MissionState.CompletedWithStar)]
    public void DifficultyAgainstABikesPower(MissionState before, float power, MissionState after)
    {
        var mission = Missions.missionList[0][18]; // difficulty 100
        mission.missionState = before;
        Missions.CalculateDifficultyForMission(power, mission);
        Assert.Equal(after, mission.missionState);
        Assert.Equal(power < 90f, MissionManager.IsDifficultyImpossible(power, 100f));
        Assert.Equal(power >= 105f, MissionManager.IsDifficultyEasy(power, 100f));
    }

    [Fact]
    public void TheStrongestBikeFullyUpgradedCanRideTheHardestMission()
    {
        var strongest = Bikes[^1];
        Assert.Equal(24, strongest.uniqueId);
        strongest.isOwned = true;
        strongest.powerUpgradeCur = strongest.powerUpgradeMax;
        // 290 is exactly the power needed for difficulty 320, while 340 is recommended. The
        // hardest mission therefore comes out as normal, with nothing to spare: a lower maximum
        // here, or a harder last mission, would make it impossible.
        Assert.Equal(290f, strongest.Power);
        // CalculateDifficulties grades the missions for the selected bike, so the index has to be
        // set before the call.
        GameStateManager.selectedMotorIndex = Bikes.Count - 1;
        Missions.CalculateDifficulties();
        var last = Missions.missionList[1][35];
        Assert.Equal(MissionState.LockedNormal, last.missionState);
        Assert.False(MissionManager.IsDifficultyImpossible(strongest.Power, last.missionDifficulty));
        // The starter bike finds the first mission easy.
        GameStateManager.selectedMotorIndex = 0;
        Missions.CalculateDifficulties();
        Assert.Equal(MissionState.ReadyEasy, Missions.missionList[0][0].missionState);
    }

    [Fact]
    public void CashRewardsFallOnceCompletedAndDoubleWithDoubleCash()
    {
        var first = Missions.missionList[0][0];
        var last = Missions.missionList[1][35];
        var rewards = new List<int>();
        // Each pass adds four rewards: first and last mission while open, then both once
        // completed. The reduction is no fixed fraction, as 500 falls to 50 but 150000 falls to
        // 1000. Double cash then doubles the open and the completed rewards alike.
        foreach (bool doubled in new[] { false, true })
        {
            PlayerStats.hasPermanentDoubleCash = doubled;
            first.missionState = MissionState.ReadyEasy;
            last.missionState = MissionState.LockedHard;
            rewards.Add(first.GetCashReward());
            rewards.Add(last.GetCashReward());
            first.missionState = MissionState.Completed;
            last.missionState = MissionState.CompletedWithStar;
            rewards.Add(first.GetCashReward());
            rewards.Add(last.GetCashReward());
        }
        PlayerStats.hasPermanentDoubleCash = false;
        Assert.Equal(new[] { 500, 150000, 50, 1000, 1000, 300000, 100, 2000 }, rewards);
        // The gold reward is still reported in full although the mission is completed with a star
        // by now.
        Assert.Equal(100, last.GetGoldReward());
    }

    [Fact]
    public void NavigationAcrossTheWorlds()
    {
        var m = Missions;
        m.selectedWorldIndex = 0;
        // 41 is the last index of the first world, so the next mission comes from the start of the
        // second.
        m.selectedMissionIndex = 41;
        Assert.Same(m.missionList[1][0], m.GetNextMission());
        m.selectedWorldIndex = 1;
        m.selectedMissionIndex = 34;
        Assert.Same(m.missionList[1][35], m.GetNextMission());
        Assert.False(m.IsSelectedMissionLastMission());
        m.selectedMissionIndex = 35;
        Assert.True(m.IsSelectedMissionLastMission());
        m.selectedWorldIndex = 0;
        // Index 4 holds the first mission of type Y_Overtakes_in_X_Secs.
        m.selectedMissionIndex = 4;
        Assert.True(m.IsSelectedMissionFirstOvertakeMission());

        foreach (var x in m.missionList[0]) x.missionState = MissionState.Completed;
        Assert.Equal(41, m.GetLastAvailableMissionForWorld(0));
        // The second world is still locked throughout, and the answer is then its first index
        // rather than -1.
        Assert.Equal(0, m.GetLastAvailableMissionForWorld(1));
        // The active indices are not updated by a state change; CalculateActiveIndex has to run
        // afterwards to find the open mission.
        m.missionList[1][0].missionState = MissionState.ReadyNormal;
        m.CalculateActiveIndex();
        Assert.Equal((1, 0), (m.activeWorldIndex, m.activeMissionIndex));
        Assert.False(m.AreAllMissionsCompleted());
    }

    [Fact]
    public void MissionDescriptionsFillTheirTexts()
    {
        var m = Missions.missionList[0];
        Assert.Equal("Make 10 close overtakes in 40 seconds", MissionManager.GetMissionDescription(m[4]));
        Assert.Equal("Ride 2 km in 50 seconds", MissionManager.GetMissionDescription(m[6]));
        Assert.Equal("Reach a combo of 8 in 45 seconds", MissionManager.GetMissionDescription(m[15]));
        // The 20 seconds are the mission's timeForGold.
        Assert.Equal("Finish with 20 seconds left for a star", MissionManager.GetMissionBonusDescription(m[0]));
    }

    [Fact]
    public void TheCatalogueIsOrderedWithTheReferenceBikes()
    {
        Assert.Equal(15, MotorManager.GetMotorCount());
        Assert.Equal(1, Bikes[0].uniqueId);
        // Motor ids are not in catalogue order, so the ids are turned into selection indices,
        // which must already be ascending.
        var order = new[] { 8, 10, 22, 14, 16, 19, 18, 24 }.Select(MotorManager.GetSelectionIndexByMotorId).ToArray();
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal(MotorManager.GetSelectionIndexByMotorId(8), MotorManager.indexNinja300);
        Assert.Equal(MotorManager.GetSelectionIndexByMotorId(24), MotorManager.indexH2R);
        Assert.True(MotorManager.indexMultistrada < MotorManager.indexYamahaR1);
        // Strictly rising base power is what lets a higher index stand for a stronger bike.
        Assert.All(Bikes.Zip(Bikes.Skip(1)), p => Assert.True(p.First.powerBase < p.Second.powerBase));
        Assert.Equal(new[] { "bike1", "bike2", "bike3" }, Bikes.Where(b => b.isIAP).Select(b => b.iapId_Android));
        Assert.Equal(Bikes.Count - 1, MotorManager.GetSelectionIndexBy_IAP_Id("bike3"));
        // The lookups treat bad input differently. An unknown purchase id gives -1, a selection
        // index out of range is clamped to the first or last bike, and an unknown motor id gives
        // 0, which a caller cannot tell from the first bike.
        Assert.Equal(-1, MotorManager.GetSelectionIndexBy_IAP_Id("nope"));
        Assert.Equal(Bikes[0].uniqueId, MotorManager.GetMotorIdBySelectionIndex(-3));
        Assert.Equal(Bikes[^1].uniqueId, MotorManager.GetMotorIdBySelectionIndex(99));
        Assert.Equal(0, MotorManager.GetSelectionIndexByMotorId(12345));
    }

    [Fact]
    public void OwnershipFlagsCountTheReferenceBikeItself()
    {
        // Ownership is cleared first so that the flags depend on the bikes set here alone. They
        // are stored values and change when UpdateMotorOwningStates runs, not when isOwned does.
        foreach (var b in Bikes) b.isOwned = false;
        Bikes[MotorManager.indexNinja300].isOwned = true;
        MotorManager.UpdateMotorOwningStates();
        Assert.Equal((true, false, false), (MotorManager.hasAnyBikeBetterThanNinja300, MotorManager.hasAnyBikeBetterThanMultistrada, MotorManager.hasAnyBikeBetterThanYamahaR1));
        // One place above the second reference bike sets its flag but is still below the third,
        // whose flag stays false.
        Bikes[MotorManager.indexMultistrada + 1].isOwned = true;
        MotorManager.UpdateMotorOwningStates();
        Assert.Equal((true, true, false), (MotorManager.hasAnyBikeBetterThanNinja300, MotorManager.hasAnyBikeBetterThanMultistrada, MotorManager.hasAnyBikeBetterThanYamahaR1));
    }

    [Fact]
    public void UpgradePricesAndLivesPerRide()
    {
        var b = Bikes[0];
        Assert.Equal(500, b.baseUpgradePrice);
        // Each step adds 250 to the base of 500. Every part has its own level, so braking at level
        // 2 costs 1000 while power at level 0 still costs 500.
        Assert.Equal(new[] { 500, 750, 1000 }, Enumerable.Range(0, 3).Select(b.GetUpgradePrice));
        b.brakingUpgradeCur = 2;
        Assert.Equal(1000, b.GetBrakingUpgradePrice());
        Assert.Equal(500, b.GetPowerUpgradePrice());
        GameStateManager.selectedMotorIndex = MotorManager.GetSelectionIndexByMotorId(24);
        PlayerStats.extraLifeCount = 2;
        GameStateManager.usedLifeCount = 4;
        // Reset reads the selected bike and the extra lives, so both are set before it; it also
        // clears the used lives.
        GameStateManager.Reset();
        Assert.Equal((5, 0, GameState.Running, MotorState.Going), (GameStateManager.lifeCount, GameStateManager.usedLifeCount, GameStateManager.gameState, GameStateManager.motorState));
    }
}
