using RozOvudu.Foundation;

namespace RozOvudu.Ride;

public enum ScoreBoostState
{
    None = 0,
    One = 1,
    Two = 2,
    Wheelie = 3,
}

public enum SparkleLocation
{
    None = 0,
    HighScore = 1,
    Level = 2,
}

public enum CloseCallLocation
{
    Left = 0,
    Right = 1,
    Center = 2,
}

/// <summary>The cash rates of the results (per km, per close call, per second fast, per second in the opposite lane).</summary>
public readonly record struct MoneyRates(float perKm, float perOvertake, float perSpeedSecond, float perOppositeSecond)
{
    public static readonly MoneyRates Default = new(75f, 10f, 5f, 8.5f);
}

/// <summary>The money lines of one ride and the totals after each bonus; <see cref="final"/> is what is paid.</summary>
public struct RideMoney
{
    public int distance, overtake, highSpeed, opposite, mission, total;
    public bool evening, night, doubled;
    public int withEvening, withNight, withDouble, final;
}

/// <summary>Experience and level after a ride: at most one level-up, the carry-over capped.</summary>
public readonly record struct LevelResult(int levelAfter, int expAfter, bool isLevelUp, int expToNextLevel, int expAnimateTo, int expToNextNextLevel);

/// <summary>The ride's arithmetic: score per step, close-call bonus, money lines and experience.</summary>
public static class RideScoring
{
    /// <summary>The score multiplier class: Career never boosts; wheeling beats the lane and speed boosts.</summary>
    public static ScoreBoostState BoostState(GameMode mode, bool wheeling, bool fast, bool opposite)
    {
        if (mode == GameMode.Career) return ScoreBoostState.None;
        if (wheeling) return ScoreBoostState.Wheelie;
        if (fast && opposite) return ScoreBoostState.Two;
        return fast || opposite ? ScoreBoostState.One : ScoreBoostState.None;
    }

    public static float Multiplier(ScoreBoostState state, bool fast, bool opposite) => state switch
    {
        ScoreBoostState.One => 1.4f,
        ScoreBoostState.Two => 1.8f,
        ScoreBoostState.Wheelie => fast && opposite ? 4.0f : fast || opposite ? 2.4f : 1.4f,
        _ => 1.0f,
    };

    public static float ScoreRate(GameMode mode) => mode == GameMode.Endless ? 4e-7f : 7e-7f;

    /// <summary>Score of one physics step at v km/h (nothing at 40 km/h or below).</summary>
    public static float StepScore(GameMode mode, ScoreBoostState state, bool fast, bool opposite, float v) =>
        v > 40f ? Multiplier(state, fast, opposite) * v * v * v * ScoreRate(mode) : 0f;

    /// <summary>
    /// Points of a close call at v km/h as the combo-th of its combo: 20 per km/h over 100 plus 500,
    /// capped at 100 per combo step, cut to tens; x2 while wheeling, x3 in the opposite lane.
    /// </summary>
    public static int CloseCallBonus(float v, int combo, bool wheeling, bool opposite)
    {
        // Never negative, should a caller ever report a pass below 75 km/h.
        int bonus = Math.Max(0, Math.Min((int)(20f * (v - 100f) + 500f), 100 * combo));
        bonus = bonus / 10 * 10;
        if (wheeling) bonus *= 2;
        if (opposite) bonus *= 3;
        return bonus;
    }

    /// <summary>The mission's cash line before any double-cash bonus (the results' own bonus line doubles it once).</summary>
    public static int MissionCashBeforeDouble(Mission m)
    {
        if (!m.IsCompleted()) return m.cashReward;
        return m.cashReward < 1000 ? 50 : Math.Min(m.cashReward / 20, 1000);
    }

    public static RideMoney Money(GameMode mode, TimeOfDay timeOfDay, bool twoWay, bool doubleCash, MoneyRates rates,
        float distanceInMeters, int overtakes, float highSpeedSeconds, float oppositeSeconds, int missionCash)
    {
        var r = new RideMoney
        {
            distance = (int)((double)distanceInMeters * 0.001 * rates.perKm),
            overtake = (int)((double)rates.perOvertake * overtakes),
            highSpeed = (int)((double)highSpeedSeconds * rates.perSpeedSecond),
            opposite = twoWay ? (int)((double)oppositeSeconds * rates.perOppositeSecond) : 0,
        };
        if (mode == GameMode.Career)
        {
            r.distance /= 2;
            r.overtake /= 2;
            r.highSpeed /= 2;
            r.opposite /= 2;
            r.mission = missionCash;
        }
        r.total = r.distance + r.overtake + r.highSpeed + r.opposite + r.mission;
        r.final = r.total;
        if (mode is GameMode.Endless or GameMode.TimeTrial)
        {
            if (timeOfDay == TimeOfDay.Evening)
            {
                r.evening = true;
                r.withEvening = (int)(r.total * 1.15);
                r.final = r.withEvening;
            }
            else if (timeOfDay == TimeOfDay.Night)
            {
                r.night = true;
                r.withNight = (int)(r.total * 1.3);
                r.final = r.withNight;
            }
        }
        if (doubleCash)
        {
            r.doubled = true;
            r.withDouble = r.final * 2;
            r.final = r.withDouble;
        }
        return r;
    }

    /// <summary>Experience of a ride: 40% of the score, or the mission's reward on its first win.</summary>
    public static int ExperienceGain(int score, bool firstCareerWin, int world, int index) =>
        firstCareerWin ? Utility.CalculateExpRewardForMission(world, index) : (int)(score * 0.4);

    public static LevelResult Level(int level, int exp, int gain)
    {
        int toNext = Utility.CalculateExpToNextLevel(level);
        if (exp + gain < toNext) return new LevelResult(level, exp + gain, false, toNext, exp + gain, 0);
        int after = level + 1;
        int toNextNext = Utility.CalculateExpToNextLevel(after);
        int carry = Math.Clamp(exp + gain - toNext, 0, (int)(0.8 * toNextNext));
        return new LevelResult(after, carry, true, toNext, toNext, toNextNext);
    }

    /// <summary>Seconds a continue adds to the clock.</summary>
    public static float ContinueTimeBonus(GameMode mode, MissionType missionType) => mode switch
    {
        GameMode.Career => missionType == MissionType.Y_MaxCombo_in_X_Secs ? 22f : 17f,
        GameMode.TimeTrial => 22f,
        _ => 0f,
    };

    /// <summary>The critical-time pulse: a two-second triangle wave between 0 and 1.</summary>
    public static float CriticalPulse(float timeLeft)
    {
        int n = (int)timeLeft;
        float f = timeLeft - n;
        float b = n % 2 != 0 ? 1f - f : f;
        return Math.Clamp(b, 0f, 1f);
    }

    public static float ClockTickVolume(float timeLeft) => Math.Min(2f * (1f - 0.1f * timeLeft), 1f);
}
