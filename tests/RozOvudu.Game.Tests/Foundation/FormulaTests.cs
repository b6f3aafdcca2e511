/*
 * Pins the results of the pure formulas and formatters in Utility, and the static defaults of a
 * new run. No game is booted: the methods take their input from arguments or from static fields.
 * Tests that change a static field or the culture therefore put it back themselves, mostly in a
 * finally block, so that a failed assertion does not leak into later tests.
 */
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class FormulaTests
{
    [Theory]
    [InlineData(1, 5330)]
    [InlineData(2, 8020)]
    [InlineData(10, 64100)]
    public void ExperienceToNextLevel(int level, int expected) => Assert.Equal(expected, Utility.CalculateExpToNextLevel(level));

    [Theory]
    [InlineData(0, 0, 5650)]
    [InlineData(1, 0, 234550)]
    [InlineData(0, 41, 225000)]
    public void ExperienceForMission(int world, int index, int expected) => Assert.Equal(expected, Utility.CalculateExpRewardForMission(world, index));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(19, 2)]
    [InlineData(20, 3)]
    public void LevelAwardGold(int level, int gold) => Assert.Equal(gold, Utility.CalculateLevelAwardGold(level));

    [Fact]
    public void LevelAwardCashDoublesWithPermanentDoubleCash()
    {
        try
        {
            Assert.Equal(700, Utility.CalculateLevelAwardCash(7));
            PlayerStats.hasPermanentDoubleCash = true;
            Assert.Equal(1400, Utility.CalculateLevelAwardCash(7));
        }
        finally
        {
            PlayerStats.hasPermanentDoubleCash = false;
        }
    }

    [Fact]
    public void ContinuePriceRisesByTwoGold()
    {
        var prices = new List<int>();
        for (int used = 0; used < 3; used++)
        {
            GameStateManager.usedLifeCount = used;
            // The price depends on the lives used so far: 1 + 2 x used gives 1, 3, 5.
            prices.Add(Utility.GetContinuePrice());
        }
        GameStateManager.usedLifeCount = 0;
        Assert.Equal(new[] { 1, 3, 5 }, prices);
    }

    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(360000, "100:00:00")]
    public void SecondsToStr(int seconds, string expected) => Assert.Equal(expected, Utility.SecondsToStr(seconds));

    [Theory]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("en-US", 0, "0")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    public void IntToStrGroupsInTheCurrentCulture(string culture, int value, string expected)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // The group separator comes from the current culture, so the same number reads
            // differently under de-DE.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, Utility.IntToStr(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Theory]
    [InlineData(Location.City, TimeOfDay.Evening, "gameCityDay")]
    [InlineData(Location.Winter, TimeOfDay.Night, "gameWinterNight")]
    [InlineData(Location.Highway, TimeOfDay.Noon, "gameHighwayDay")]
    [InlineData((Location)9, (TimeOfDay)7, "gameHighwayDay")]
    public void RideSceneNames(Location location, TimeOfDay time, string expected) => Assert.Equal(expected, Utility.RideSceneName(location, time));

    [Theory]
    [InlineData(GraphicsQuality.High, GraphicsQuality.Low, true)]
    [InlineData(GraphicsQuality.High, GraphicsQuality.High, true)]
    [InlineData(GraphicsQuality.Low, GraphicsQuality.Low, true)]
    [InlineData(GraphicsQuality.Low, GraphicsQuality.Medium, false)]
    [InlineData(GraphicsQuality.Medium, GraphicsQuality.High, false)]
    public void QualityTags(GraphicsQuality setting, GraphicsQuality tag, bool allowed)
    {
        Globals.graphicsQuality = setting;
        try
        {
            Assert.Equal(allowed, Utility.IsGfxQualityAllowed(tag));
        }
        finally
        {
            Globals.graphicsQuality = GraphicsQuality.Medium;
        }
    }

    [Fact]
    public void ConversionsAndColourEquality()
    {
        Assert.Equal(62.1371f, Utility.KmhToMph(100f), 3);
        Assert.Equal(3.106855f, Utility.KmToMiles(5f), 4);
        Assert.True(Utility.CompareColorEquality(new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.2f, 0.4f, 0.6f, 1f)));
        // The comparison has no tolerance that would hide a difference of 0.0001, and alpha counts
        // as well.
        Assert.False(Utility.CompareColorEquality(new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.2f, 0.4f, 0.6001f, 1f)));
        Assert.False(Utility.CompareColorEquality(new Color(0, 0, 0, 1f), new Color(0, 0, 0, 0.5f)));
    }

    [Fact]
    public void StaticDefaultsBeforeAnyLoad()
    {
        // Other tests in the process may have changed these fields, so the defaults are restored
        // before they are read.
        GameRun.ResetStatics();
        Assert.Equal(1, PlayerStats.level);
        Assert.Equal(0, PlayerStats.totalCash + PlayerStats.totalGold + PlayerStats.totalKeys);
        Assert.Equal(GraphicsQuality.Medium, Globals.graphicsQuality);
        Assert.Equal(SpeedUnit.Kmh, Globals.speedUnit);
        Assert.True(Globals.showWeatherEffects);
        Assert.False(Globals.showBloodEffects);
        Assert.All(new[] { PlayerStats.starterKitTime, PlayerStats.cashPromTime, PlayerStats.goldPromTime, PlayerStats.bikePromTime }, t => Assert.Equal(10800f, t));
        Assert.Equal(GameMode.Endless, GameStateManager.gameMode);
        Assert.Equal(Ride.SteeringType.Tilt, Ride.ControllerStates.steeringType);
        Assert.Equal(Ride.ThrottleType.Manual, Ride.ControllerStates.throttleType);
        Assert.True(Ride.ControllerStates.IsDefaultState());
    }
}
