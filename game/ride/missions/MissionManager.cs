/*
 * Holds the mission table and answers which mission is selected, next or active. Awake fills the
 * two worlds, opens the first mission and then loads the saved progress. CalculateDifficulties
 * turns the selected bike's power into an Easy, Normal or Hard rank for each uncompleted mission,
 * using two power thresholds derived from the mission's difficulty. The selected indices are plain
 * fields that the lookups use unchecked, so they must point into missionList.
 */
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>The career table with the selected and the active mission, rated against the selected bike's power.</summary>
public sealed class MissionManager : SingleBehaviour<MissionManager>
{
    public List<List<Mission>> missionList = new();
    public int activeWorldIndex;
    public int selectedWorldIndex;
    public int activeMissionIndex;
    public int selectedMissionIndex;

    protected override void Awake()
    {
        // One table per run: it outlives every scene change.
        DontDestroyOnLoad(gameObject);
        activeWorldIndex = selectedWorldIndex = activeMissionIndex = selectedMissionIndex = 0;
        missionList.Clear();
        missionList.Add(MissionTable.World0());
        missionList.Add(MissionTable.World1());
        missionList[0][0].missionState = MissionState.ReadyEasy;
        SaveManager.LoadMissions();
    }

    public Mission GetSelectedMission() => missionList[selectedWorldIndex][selectedMissionIndex];

    /// <summary>
    /// Moves on to the first mission of the next world after a world's last one. It needs a later
    /// mission to exist, which IsSelectedMissionLastMission tells beforehand.
    /// </summary>
    public Mission GetNextMission()
    {
        if (selectedMissionIndex + 1 < missionList[selectedWorldIndex].Count) return missionList[selectedWorldIndex][selectedMissionIndex + 1];
        return missionList[selectedWorldIndex + 1][0];
    }

    public bool IsSelectedMissionLastMission() =>
        selectedWorldIndex == missionList.Count - 1 && selectedMissionIndex == missionList[selectedWorldIndex].Count - 1;

    public bool IsSelectedMissionFirstOvertakeMission() => selectedWorldIndex == 0 && selectedMissionIndex == 4;

    /// <summary>
    /// Looks only at the last mission of the last world, so it relies on missions being completed
    /// in order.
    /// </summary>
    public bool AreAllMissionsCompleted() => missionList[^1][^1].IsCompleted();

    public int GetLastAvailableMissionForWorld(int world)
    {
        var list = missionList[world];
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsCompleted()) return i;
        return list.Count - 1;
    }

    public void CalculateActiveIndex()
    {
        activeWorldIndex = missionList[0][^1].IsCompleted() ? 1 : 0;
        var list = missionList[activeWorldIndex];
        // The last mission is the fallback when the loop finds none ready, as when the whole world
        // is completed.
        activeMissionIndex = list.Count - 1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsReady())
            {
                activeMissionIndex = i;
                break;
            }
        }
    }

    public void CalculateDifficulties()
    {
        var bikes = MotorManager.Instance.motorProperties;
        if (bikes.Count == 0) return;
        var bike = bikes[Math.Clamp(GameStateManager.selectedMotorIndex, 0, bikes.Count - 1)];
        float power = bike.powerBase + MotorProperties.perUpgradeIncrement * bike.powerUpgradeCur;
        foreach (var world in missionList)
            foreach (var m in world)
                CalculateDifficultyForMission(power, m);
    }

    public void CalculateDifficultyForMission(float power, Mission mission)
    {
        // Writing a rank here would erase the completed state, and with it the star.
        if (mission.IsCompleted()) return;
        int recommended = GetRecommendedPowerFromDifficulty(mission.missionDifficulty);
        int needed = GetNeededPowerFromDifficulty(mission.missionDifficulty);
        // At difficulty 52 the thresholds are 60 and 45, so power 60 ranks 0 (easy), 50 ranks 1
        // (normal) and 40 ranks 2 (hard).
        int rank = power >= recommended ? 0 : power >= needed ? 1 : 2;
        mission.missionState = mission.IsReady()
            ? (MissionState)((int)MissionState.ReadyEasy + rank)
            : (MissionState)((int)MissionState.LockedEasy + rank);
    }

    /// <summary>
    /// 5% of the difficulty but at least 5, so the percentage takes over above 100.
    /// </summary>
    private static float Margin(float d) => Math.Max(0.05f * d, 5f);

    /// <summary>
    /// Rounds towards the higher multiple of five: 42 becomes 45. The double remainder keeps this
    /// right for negative values, where -7 becomes -5.
    /// </summary>
    private static int RoundUpToFive(int v) => v % 5 == 0 ? v : v + (5 - (v % 5 + 5) % 5);

    public static int GetRecommendedPowerFromDifficulty(float d) => RoundUpToFive((int)(d + Margin(d)));

    public static int GetNeededPowerFromDifficulty(float d) => RoundUpToFive((int)(d - 2f * Margin(d)));

    public static bool IsDifficultyImpossible(float power, float d) => power < GetNeededPowerFromDifficulty(d);

    public static bool IsDifficultyEasy(float power, float d) => power >= GetRecommendedPowerFromDifficulty(d);

    public static string GetMissionDescription(Mission mission) => mission.missionType switch
    {
        MissionType.Finish_in_Time => LanguageHelper.GetMissionFinishInTimeText(),
        MissionType.Y_Overtakes_in_X_Secs => LanguageHelper.GetMissionOvertakeText(mission.duration, mission.targetCount),
        MissionType.Y_MaxCombo_in_X_Secs => LanguageHelper.GetMissionMaxComboText(mission.duration, mission.targetCount),
        MissionType.Y_Distance_in_X_Secs => LanguageHelper.GetMissionDistanceText(mission.duration, mission.totalDistanceInKm),
        _ => "",
    };

    public static string GetMissionBonusDescription(Mission mission) => LanguageHelper.GetMissionCompleteEarlyText(mission.timeForGold);
}
