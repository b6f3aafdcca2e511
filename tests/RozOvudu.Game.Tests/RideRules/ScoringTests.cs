/*
 * Pins the arithmetic of a ride's scoring, pay and levelling by calling the static functions of
 * RideScoring, and the table in LevelUnlocks, with plain values. No host, scene or fixture is
 * started, so a failing row points straight at a formula or a rate. The double-cash test also
 * depends on shared state: it sets a static flag in PlayerStats and puts it back afterwards.
 */
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideRules;

public sealed class ScoringTests
{
    /// <summary>
    /// Career gives no boost even with wheelie, speed and opposite lane together. In the other rows
    /// speed and opposite lane add up, so both make Two, while a wheelie gives its own state.
    /// </summary>
    [Theory]
    // mode, wheeling, fast, opposite -> boost
    [InlineData(GameMode.Career, true, true, true, ScoreBoostState.None)]
    [InlineData(GameMode.Endless, false, false, false, ScoreBoostState.None)]
    [InlineData(GameMode.Endless, false, true, false, ScoreBoostState.One)]
    [InlineData(GameMode.TimeTrial, false, false, true, ScoreBoostState.One)]
    [InlineData(GameMode.Relax, false, true, true, ScoreBoostState.Two)]
    [InlineData(GameMode.Endless, true, false, false, ScoreBoostState.Wheelie)]
    public void BoostStateFollowsSpeedLaneAndWheelie(GameMode mode, bool wheeling, bool fast, bool opp, ScoreBoostState expected) =>
        Assert.Equal(expected, RideScoring.BoostState(mode, wheeling, fast, opp));

    /// <summary>
    /// The rows fit 4e-7 times the cube of the speed times a factor. At 150 km/h the cube part is
    /// 1.35, so 1.89 means a factor of 1.4 and 4.2525 one of 3.15. At 100 km/h it is 0.4, so the
    /// wheelie rows mean 4, 2.4 and 1.4. Exactly 40 km/h still scores nothing.
    /// </summary>
    [Theory]
    // mode, boost, fast, opposite, km/h -> score of one step
    [InlineData(GameMode.Endless, ScoreBoostState.None, false, false, 40f, 0.0)]
    [InlineData(GameMode.Endless, ScoreBoostState.None, false, false, 40.1f, 0.0257923)]
    [InlineData(GameMode.Endless, ScoreBoostState.One, true, false, 150f, 1.89)]
    [InlineData(GameMode.TimeTrial, ScoreBoostState.Two, true, true, 150f, 4.2525)]
    [InlineData(GameMode.Endless, ScoreBoostState.Wheelie, true, true, 100f, 1.6)]
    [InlineData(GameMode.Endless, ScoreBoostState.Wheelie, true, false, 100f, 0.96)]
    [InlineData(GameMode.Endless, ScoreBoostState.Wheelie, false, false, 100f, 0.56)]
    [InlineData(GameMode.Career, ScoreBoostState.None, true, true, 200f, 5.6)]
    public void ScorePerStepIsTheCubeOfSpeedTimesTheBoost(GameMode mode, ScoreBoostState state, bool fast, bool opp, float v, double expected) =>
        Assert.Equal(expected, RideScoring.StepScore(mode, state, fast, opp, v), 4);

    /// <summary>
    /// A wheelie doubles the bonus and the opposite lane triples it, and the two multiply: at 150
    /// km/h and combo 5 the plain 500 becomes 3000. At 60 km/h a close call pays nothing, whatever
    /// the combo of 3 would add.
    /// </summary>
    [Theory]
    // km/h, combo, wheeling, opposite -> points
    [InlineData(100.5f, 1, false, false, 100)]
    [InlineData(150f, 5, false, false, 500)]
    [InlineData(150f, 5, true, true, 3000)]
    [InlineData(123.4f, 20, false, false, 960)]
    [InlineData(130f, 20, true, false, 2200)]
    [InlineData(130f, 20, false, true, 3300)]
    [InlineData(60f, 3, false, false, 0)]
    public void CloseCallBonus(float v, int combo, bool wheeling, bool opp, int expected) =>
        Assert.Equal(expected, RideScoring.CloseCallBonus(v, combo, wheeling, opp));

    /// <summary>
    /// The base lines are 12.4 km at 75, 30 close calls at 10 and 40 fast seconds at 5, together
    /// 1430. Evening adds 15 percent and night 30, cut to whole numbers before doubling: 1644.5
    /// becomes 1644, then 3288. Relax and Career get no time-of-day bonus in these rows, and Career
    /// halves the base lines.
    /// </summary>
    public static TheoryData<GameMode, TimeOfDay, bool, int[]> MoneyCases => new()
    {
        // mode, time of day, double cash -> distance, close calls, high speed, total, final
        { GameMode.Endless, TimeOfDay.Evening, false, new[] { 930, 300, 200, 1430, 1644 } },
        { GameMode.Endless, TimeOfDay.Evening, true, new[] { 930, 300, 200, 1430, 3288 } },
        { GameMode.TimeTrial, TimeOfDay.Night, false, new[] { 930, 300, 200, 1430, 1859 } },
        { GameMode.Relax, TimeOfDay.Night, false, new[] { 930, 300, 200, 1430, 1430 } },
        { GameMode.Career, TimeOfDay.Evening, false, new[] { 465, 150, 100, 715, 715 } },
        { GameMode.Career, TimeOfDay.Noon, true, new[] { 465, 150, 100, 715, 1430 } },
    };

    [Theory]
    [MemberData(nameof(MoneyCases))]
    public void MoneyLinesOfTwelveKilometresThirtyCloseCallsFortySecondsFast(GameMode mode, TimeOfDay tod, bool doubleCash, int[] e)
    {
        // The 25 seconds in the opposite lane are passed in on purpose, so the zero checked below
        // comes from the one-way flag and not from a missing input.
        var m = RideScoring.Money(mode, tod, false, doubleCash, MoneyRates.Default, 12400f, 30, 40f, 25f, 0);
        Assert.Equal(e, new[] { m.distance, m.overtake, m.highSpeed, m.total, m.final });
        Assert.Equal(0, m.opposite); // one-way rides pay no opposite lane
    }

    /// <summary>
    /// The 25 seconds pay 8.5 each, 212.5 cut to 212, and the Career half of 106.25 is cut to 106.
    /// </summary>
    [Fact]
    public void TwoWayRidesPayTheOppositeLaneAndCareerHalvesIt()
    {
        Assert.Equal(212, RideScoring.Money(GameMode.Endless, TimeOfDay.Noon, true, false, MoneyRates.Default, 0, 0, 0, 25f, 0).opposite);
        Assert.Equal(106, RideScoring.Money(GameMode.Career, TimeOfDay.Noon, true, false, MoneyRates.Default, 0, 0, 0, 25f, 0).opposite);
    }

    /// <summary>
    /// With the permanent flag set, the mission line must still come back as 4000, because Money
    /// applies the doubling itself. Doubling in both places would pay 16000.
    /// </summary>
    [Fact]
    public void PermanentDoubleCashDoublesTheMissionCashOnce()
    {
        PlayerStats.hasPermanentDoubleCash = true;
        try
        {
            var mission = new Mission(MissionType.Y_Overtakes_in_X_Secs, 0, 0, 0, 60, 10, Location.Highway, 50f, DifficultyMode.OneWay, TimeOfDay.Noon, 3, 4000, 40);
            int line = RideScoring.MissionCashBeforeDouble(mission);
            Assert.Equal(4000, line);
            var m = RideScoring.Money(GameMode.Career, TimeOfDay.Noon, false, true, MoneyRates.Default, 0, 0, 0, 0, line);
            Assert.Equal(8000, m.final);
        }
        finally
        {
            // The flag is static, so it must be reset even when an assertion throws, or later
            // tests would see it.
            PlayerStats.hasPermanentDoubleCash = false;
        }
    }

    /// <summary>
    /// Level 1 needs 5330: 5000 plus 1000 leaves 670 to carry over. A gain of 20000 would leave
    /// 19670, but the carry-over stops at 6416 and the level still rises by one.
    /// </summary>
    [Theory]
    // level, experience, gain -> level after, experience after, level-up
    [InlineData(1, 5000, 1000, 2, 670, true)]
    [InlineData(1, 5000, 20000, 2, 6416, true)]
    [InlineData(1, 0, 5329, 1, 5329, false)]
    [InlineData(1, 0, 5330, 2, 0, true)]
    [InlineData(7, 100, 50, 7, 150, false)]
    public void ExperienceRaisesTheLevelByOneAtMostWithACappedCarryOver(int level, int exp, int gain, int levelAfter, int expAfter, bool up)
    {
        var r = RideScoring.Level(level, exp, gain);
        Assert.Equal((levelAfter, expAfter, up), (r.levelAfter, r.expAfter, r.isLevelUp));
    }

    [Fact]
    public void AFirstCareerWinPaysTheMissionExperienceElseFortyPercentOfTheScore()
    {
        Assert.Equal(5650, RideScoring.ExperienceGain(123456, true, 0, 0));
        Assert.Equal(49382, RideScoring.ExperienceGain(123456, false, 0, 0));
    }

    /// <summary>
    /// The pulse swings linearly between 1 at odd seconds and 0 at even ones. The volume starts at
    /// 0.2 with nine seconds left and gains 0.2 a second, reaching its ceiling of 1 at five.
    /// </summary>
    [Theory]
    [InlineData(9.0f, 1f, 0.2f)]
    [InlineData(8.5f, 0.5f, 0.3f)]
    [InlineData(8.0f, 0f, 0.4f)]
    [InlineData(5.0f, 1f, 1f)]
    [InlineData(2.0f, 0f, 1f)]
    public void CriticalTimePulseAndTickVolume(float timeLeft, float pulse, float volume)
    {
        Assert.Equal(pulse, RideScoring.CriticalPulse(timeLeft), 3);
        Assert.Equal(volume, RideScoring.ClockTickVolume(timeLeft), 3);
    }

    /// <summary>
    /// The mission type counts in Career, where Finish_in_Time gets 17 seconds instead of 22.
    /// TimeTrial gets 22 with that same type, and Endless gets none.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Career, MissionType.Y_MaxCombo_in_X_Secs, 22f)]
    [InlineData(GameMode.Career, MissionType.Finish_in_Time, 17f)]
    [InlineData(GameMode.TimeTrial, MissionType.Finish_in_Time, 22f)]
    [InlineData(GameMode.Endless, MissionType.Finish_in_Time, 0f)]
    public void ContinueTimeBonus(GameMode mode, MissionType type, float seconds) =>
        Assert.Equal(seconds, RideScoring.ContinueTimeBonus(mode, type));

    [Theory]
    [InlineData(2, "FeatureUnlocked", "endless", "")]
    [InlineData(4, "FeatureUnlocked", "", "horn2")]
    [InlineData(26, "FeatureUnlocked", "", "look")]
    [InlineData(40, "FeatureReadyForSale", "winter", "")]
    public void LevelUnlockTable(int level, string header, string big, string square)
    {
        // Of gives null for a level without an unlock, such as 3, so callers must check before
        // reading the keys.
        var u = LevelUnlocks.Of(level)!;
        Assert.Equal((header, big, square), (u.headerKey, u.big, u.square));
        Assert.Null(LevelUnlocks.Of(3));
    }
}
