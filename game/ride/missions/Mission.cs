/*
 * Describes a career mission and derives its rating and payouts. The constructor copies the goal
 * and rewards, then either takes the given difficulty or has CalculateDifficulty work one out from
 * those fields. The Is... tests read missionState, which combines progress and hardness in a
 * single value, and GetCashReward depends on that state too.
 */
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

public enum MissionType
{
    Finish_in_Time = 0,
    Y_Overtakes_in_X_Secs = 1,
    Y_MaxCombo_in_X_Secs = 2,
    Y_Distance_in_X_Secs = 3,
}

/// <summary>Locked, ready or completed, and for locked and ready how hard the mission is with the selected bike.</summary>
public enum MissionState
{
    /// <summary>
    /// Each Easy, Normal, Hard trio must stay consecutive and in this order: MissionManager adds a
    /// rank of 0 to 2 to LockedEasy or ReadyEasy and casts the sum back.
    /// </summary>
    LockedEasy = 0,
    LockedNormal = 1,
    LockedHard = 2,
    Completed = 3,
    CompletedWithStar = 4,
    ReadyEasy = 5,
    ReadyNormal = 6,
    ReadyHard = 7,
}

/// <summary>One career mission: its road, goal, clock, rewards and difficulty rating.</summary>
public sealed class Mission
{
    public MissionType missionType;
    public MissionState missionState;
    public int highestScore;
    public float totalDistanceInMeters;
    public int totalDistanceInKm;
    public int cpCount;
    public int cpTimeIncrement;
    public int duration;
    public int targetCount;
    public int goldReward;
    public int cashReward;
    public int timeForGold;
    public Location location;
    public DifficultyMode difficultyMode;
    public TimeOfDay timeOfDay;
    public float missionDifficulty;

    public Mission(MissionType missionType, int totalDistanceInKm, int cpCount, int cpTimeIncrement, int duration, int targetCount,
        Location location, float missionDifficulty, DifficultyMode difficultyMode, TimeOfDay timeOfDay, int goldReward, int cashReward, int timeForGold)
    {
        this.missionType = missionType;
        this.totalDistanceInKm = totalDistanceInKm;
        totalDistanceInMeters = totalDistanceInKm * 1000f;
        this.cpCount = cpCount;
        this.cpTimeIncrement = cpTimeIncrement;
        this.duration = duration;
        this.targetCount = targetCount;
        this.location = location;
        this.difficultyMode = difficultyMode;
        this.timeOfDay = timeOfDay;
        this.goldReward = goldReward;
        this.cashReward = cashReward;
        this.timeForGold = timeForGold;
        missionState = MissionState.LockedHard;
        highestScore = 0;
        // A negative rating asks for a derived one. This has to come after the other assignments,
        // since CalculateDifficulty reads them.
        this.missionDifficulty = missionDifficulty < 0 ? CalculateDifficulty() : missionDifficulty;
    }

    /// <summary>A rating derived from the goal, for missions built without one.</summary>
    public float CalculateDifficulty()
    {
        float d;
        switch (missionType)
        {
            case MissionType.Finish_in_Time:
            case MissionType.Y_Distance_in_X_Secs:
                float seconds = missionType == MissionType.Finish_in_Time ? duration + cpTimeIncrement * cpCount : duration;
                float speed = totalDistanceInMeters * 1.2f / Math.Max(1f, seconds);
                // A required speed of 84 rates 40, and each unit above adds 1.5. For example, 8 km
                // in 100 s gives 8000 * 1.2 / 100 = 96, so 58.
                d = (speed - 84f) * 1.5f + 40f;
                break;
            case MissionType.Y_Overtakes_in_X_Secs:
                // 30 overtakes in 60 s give 30 / 55 * 700 - 330, about 52; easy goals are held at
                // 20.
                d = Math.Max(20f, targetCount / (float)(duration - 5) * 700f - 330f);
                break;
            default:
                d = targetCount * 200f / (duration - 8);
                break;
        }
        return difficultyMode == DifficultyMode.TwoWay ? d * 1.2f : d;
    }

    public bool IsCompleted() => missionState is MissionState.Completed or MissionState.CompletedWithStar;
    public bool IsLocked() => missionState is MissionState.LockedEasy or MissionState.LockedNormal or MissionState.LockedHard;
    public bool IsReady() => missionState is MissionState.ReadyEasy or MissionState.ReadyNormal or MissionState.ReadyHard;
    public bool IsEasy() => missionState is MissionState.LockedEasy or MissionState.ReadyEasy;
    public bool IsNormal() => missionState is MissionState.LockedNormal or MissionState.ReadyNormal;
    public bool IsHard() => missionState is MissionState.LockedHard or MissionState.ReadyHard;

    /// <summary>The full cash the first time; once completed a small repeat reward.</summary>
    public int GetCashReward()
    {
        // A completed mission pays a twentieth, between 50 and 1000: a reward of 800 repays 50,
        // 5000 repays 250 and 30000 repays 1000. Doubling comes after the cap, so 2000 is
        // possible.
        int r = !IsCompleted() ? cashReward : cashReward < 1000 ? 50 : Math.Min(cashReward / 20, 1000);
        return PlayerStats.hasPermanentDoubleCash ? r * 2 : r;
    }

    public int GetGoldReward() => goldReward;
}
