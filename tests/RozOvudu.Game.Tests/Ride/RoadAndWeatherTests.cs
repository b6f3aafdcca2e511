/*
 * Checks how the road is laid and recycled, how the tunnel and train behave, and how weather, rain
 * and thunder follow the ride. The road tests skip scene loading, build a TerrainManager through
 * Road from groups made by Group, and pass positions to RoadStep by hand. The others load a full
 * ride, often once per seed, because the choice under test is random. Flags such as isTunnelActive
 * and isRaining are static, so each test creates its RideFixture first, which resets the ride's
 * statics, and disposes it before the next seed.
 */
using System.Numerics;
using Random = RozOvudu.Engine.Random;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideWorld;

public sealed class RoadAndWeatherTests
{
    /// <summary>
    /// Makes a group whose piece names carry the group name, an underscore and S, i0, i1 and so on,
    /// or E. Tests read the laying order back from these names, so group names must not contain an
    /// underscore themselves.
    /// </summary>
    private static RoadGroup Group(string name, int inner, int loops, bool tunnel = false, bool train = false, GraphicsQuality q = GraphicsQuality.Low)
    {
        var g = new RoadGroup { groupName = name, loopCount = loops, hasTunnel = tunnel, hasTrain = train, requiredGfxQuality = q };
        g.startingRoadPart = new GameObject(name + "_S");
        for (int i = 0; i < inner; i++) g.innerRoadParts.Add(new GameObject(name + "_i" + i));
        g.endingRoadPart = new GameObject(name + "_E");
        return g;
    }

    /// <summary>A road on its own in a bare scene: the groups given, no bike (the test moves p itself).</summary>
    private static TerrainManager Road(HeadlessHost host, params RoadGroup[] groups)
    {
        var go = new GameObject("Terrain");
        // The object stays inactive until the groups and tunnel measures are filled in, so the
        // manager starts with complete data; the step after activation lets it lay its first
        // pieces.
        go.SetActive(false);
        var t = go.AddComponent<TerrainManager>();
        t.roadGroups.AddRange(groups);
        t.tunnelObject = new GameObject("Tunnel");
        t.trainObject = new GameObject("Train");
        t.tunnelLength = 200f;
        t.tunnelShadowLength = 30f;
        t.tunnelDistanceToStartingRoad = 100f;
        go.SetActive(true);
        host.Step();
        return t;
    }

    /// <summary>
    /// Takes the part after the underscore and drops anything from the first space on, so a copy
    /// named "b_i1 x" still reads as "i1".
    /// </summary>
    private static string Name(GameObject g) => g.name.Split('_')[1].Split(' ')[0];

    [Fact]
    public void RecyclesOnePiecePerStepAndKeepsFourInPlace()
    {
        using var f = new RideFixture(load: false);
        var t = Road(f.Host, Group("a", 6, 1));
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, t.activeTerrains.Select(p => p.transform.localPosition.Z));
        // Pieces are 90 apart and 44 is still short of the first threshold. A jump to 1000 passes
        // many pieces, yet each call moves only one: the last piece goes from 270 to 360, then to
        // 450. The pieces left start at 180, and targetZ is 45 beyond that, at 225.
        t.RoadStep(44f);
        Assert.Equal(0f, t.activeTerrains[0].transform.localPosition.Z);
        t.RoadStep(1000f);
        Assert.Equal(4, t.activeTerrains.Count);
        Assert.Equal(360f, t.activeTerrains[^1].transform.localPosition.Z);
        t.RoadStep(1000f);
        Assert.Equal(450f, t.activeTerrains[^1].transform.localPosition.Z);
        Assert.Equal(225f, t.targetZ);
        Assert.All(t.activeTerrains, p => Assert.True(Visibility.IsVisible(p)));
    }

    /// <summary>
    /// With three inner pieces and four places on the road, the second i0 is laid while the first
    /// is still in place. The group must then supply another object; moving the first one would
    /// leave a gap, which the Distinct counts catch.
    /// </summary>
    [Fact]
    public void ShortGroupsRepeatInOrderWithoutTakingAPieceStillOnTheRoad()
    {
        using var f = new RideFixture(load: false);
        var first = Group("a", 5, 1);
        var shortGroup = Group("b", 3, 2);
        var t = Road(f.Host, first, shortGroup);
        var laid = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            // One unit past the threshold lays exactly one new piece a call, so the last active
            // piece is the new one.
            t.RoadStep(t.targetZ + 1f);
            var last = t.activeTerrains[^1];
            if (last.name.StartsWith("b_")) laid.Add(Name(last));
            // Every piece in place is shown, at its own z, and the one just laid is among them.
            Assert.All(t.activeTerrains, p => Assert.True(Visibility.IsVisible(p), p.name + " hidden"));
            Assert.Equal(4, t.activeTerrains.Select(p => p.transform.localPosition.Z).Distinct().Count());
            Assert.Equal(4, t.activeTerrains.Distinct().Count());
        }
        // Only the first pass through group b is compared: its start, the three inner pieces twice
        // for two loops, then its end.
        Assert.Equal(new[] { "S", "i0", "i1", "i2", "i0", "i1", "i2", "E" }, laid.Take(8));
    }

    /// <summary>
    /// Group a has only three inner pieces and group b has a tunnel, so neither may open the road.
    /// The search has to give up with -1 and lay nothing rather than keep looking.
    /// </summary>
    [Fact]
    public void FirstGroupSearchEndsWhenNoGroupQualifies()
    {
        using var f = new RideFixture(load: false);
        var t = Road(f.Host, Group("a", 3, 1), Group("b", 6, 1, tunnel: true));
        Assert.Equal(-1, t.FindFirstGroup());
        Assert.Empty(t.activeTerrains);
    }

    [Theory]
    [InlineData(GraphicsQuality.Low, "a")]
    [InlineData(GraphicsQuality.High, "ab")]
    public void OnlyGroupsAllowedAtTheQualityAreLaid(GraphicsQuality quality, string expected)
    {
        using var f = new RideFixture(() => Globals.graphicsQuality = quality, load: false);
        var t = Road(f.Host, Group("a", 5, 1), Group("b", 5, 1, q: GraphicsQuality.High));
        var groups = new HashSet<char>();
        // A group here is seven pieces long, so 40 steps go through more than five groups and give
        // the High one several chances to be picked.
        for (int i = 0; i < 40; i++)
        {
            t.RoadStep(t.targetZ + 1f);
            groups.Add(t.activeTerrains[^1].name[0]);
        }
        Assert.Equal(expected, new string(groups.OrderBy(c => c).ToArray()));
    }

    [Fact]
    public void TunnelFlagsTrainAndReverb()
    {
        using var f = new RideFixture(load: false);
        // Reseeding just before the road is built fixes the order in which groups are picked.
        Random.InitState(3);
        var t = Road(f.Host, Group("a", 5, 1, train: true), Group("t", 5, 1, tunnel: true));
        for (int i = 0; i < 40 && !TerrainManager.isTunnelActive; i++) t.RoadStep(t.targetZ + 1f);
        Assert.True(TerrainManager.isTunnelActive);
        Assert.True(Visibility.IsVisible(t.tunnelObject));
        float entrance = TerrainManager.tunnelPosZ - TerrainManager.tunnelHalfLength;
        float exit = TerrainManager.tunnelPosZ + TerrainManager.tunnelHalfLength;
        // The train is switched on by hand so that entering the tunnel has something to turn off.
        t.trainObject!.SetActive(true);
        t.isTrainActive = true;

        // The shadow is 30 long and runs ahead of the tunnel at both ends: it begins between 31
        // and 29 before the entrance, and has already ended 29 before the exit, while the bike is
        // still inside.
        t.RoadStep(entrance - 31f);
        Assert.False(TerrainManager.isMotorInTunnelShadow);
        t.RoadStep(entrance - 29f);
        Assert.True(TerrainManager.isMotorInTunnelShadow);
        Assert.False(TerrainManager.isMotorInTunnel);
        t.RoadStep(entrance + 1f);
        Assert.True(TerrainManager.isMotorInTunnel);
        Assert.True(AudioManager.Instance.reverbZoneEnabled);
        Assert.False(t.isTrainActive);
        Assert.False(t.trainObject.activeSelf);
        t.RoadStep(exit - 29f);
        Assert.False(TerrainManager.isMotorInTunnelShadow);
        Assert.True(TerrainManager.isMotorInTunnel);
        t.RoadStep(exit + 1f);
        Assert.False(TerrainManager.isMotorInTunnel);
        Assert.False(TerrainManager.isTunnelActive);
        Assert.False(AudioManager.Instance.reverbZoneEnabled);
        // The flags and the reverb end at the exit, but the tunnel object stays visible for a
        // while behind the bike and is hidden within 3.1 seconds.
        Assert.True(Visibility.IsVisible(t.tunnelObject));
        f.Seconds(3.1);
        Assert.False(Visibility.IsVisible(t.tunnelObject));
    }

    /// <summary>
    /// Seeds without a train are skipped, and the final range demands that some of the twelve rides
    /// have one and some do not. The speed is measured over a single 0.1 second step.
    /// </summary>
    [Fact]
    public void TrainRunsAtMostOncePerRideAtFiftyFivePercentOfTopSpeed()
    {
        int shown = 0;
        for (int seed = 0; seed < 12; seed++)
        {
            using var f = new RideFixture(() => GameStateManager.location = Location.Highway, seed: seed);
            var t = f.Parts.terrain;
            if (!t.isTrainActive) continue;
            shown++;
            float z0 = t.trainTrans!.localPosition.Z;
            f.Host.Step(0.1f);
            Assert.Equal(f.Motor.maxSpeed * 0.55f * 0.1f, t.trainTrans.localPosition.Z - z0, 2);
            Assert.Equal(30.1f, t.trainTrans.localPosition.X, 3);
        }
        Assert.InRange(shown, 1, 11);
    }

    [Theory]
    [InlineData(TimeOfDay.Noon, "Clear Hazy Overcast")]
    [InlineData(TimeOfDay.Evening, "Sunset Dusk StormEvening")]
    [InlineData(TimeOfDay.Night, "Night NightStorm")]
    public void WeatherIsDrawnFromTheListOfTheTimeOfDay(TimeOfDay time, string names)
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var f = new RideFixture(() => GameStateManager.timeOfDay = time, seed: seed);
            seen.Add(f.Parts.weather.activeWeather!.weatherName);
        }
        // Subset takes the allowed names first: whatever was drawn must be on the list, but a
        // listed weather that no seed drew does not fail the test.
        Assert.Subset(names.Split(' ').ToHashSet(), seen);
    }

    /// <summary>
    /// In the city the flare object must be off for every seed; on the highway one flare among the
    /// eight seeds is enough.
    /// </summary>
    [Theory]
    [InlineData(Location.Highway, true)]
    [InlineData(Location.City, false)]
    public void LensFlareNeverInTheCity(Location location, bool canShow)
    {
        bool any = false;
        for (int seed = 0; seed < 8; seed++)
        {
            using var f = new RideFixture(() => GameStateManager.location = location, seed: seed);
            any |= GameStateManager.isLensFlareActive;
            if (!canShow) Assert.False(f.Parts.holder.lensFlare!.activeSelf);
        }
        Assert.Equal(canShow, any);
    }

    [Theory]
    [InlineData(Location.Highway, true, "rain")]
    [InlineData(Location.Winter, true, "snow")]
    [InlineData(Location.Highway, false, "")]
    public void RainOrSnowOnlyWithWeatherEffectsOn(Location location, bool effects, string expected)
    {
        var kinds = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            using var f = new RideFixture(() =>
            {
                GameStateManager.location = location;
                GameStateManager.timeOfDay = TimeOfDay.Evening;
                Globals.showWeatherEffects = effects;
            }, seed: seed);
            Assert.False(GameStateManager.isRaining && GameStateManager.isSnowing);
            if (GameStateManager.isRaining) kinds.Add("rain");
            if (GameStateManager.isSnowing) kinds.Add("snow");
        }
        // One expected word also rules out the other kind: a single snowy ride on the highway
        // would add "snow" and fail the comparison.
        Assert.Equal(expected, string.Join(" ", kinds));
    }

    /// <summary>
    /// Emission drops by 10 for each km/h: 1500 at rest, 1500 - 300 = 1200 at 30, and 0 at 150.
    /// Lifetime does not follow such a straight line, which would give 0.26 at 30 instead of 0.2.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f, 0.1f)]
    [InlineData(0f, 1500f, 0.3f)]
    [InlineData(30f, 1200f, 0.2f)]
    public void RainSplashesFollowSpeed(float kmh, float emission, float lifetime)
    {
        using var f = new RideFixture(() => RideScene.ForcedWeather = "Rain");
        var fx = f.Parts.effects;
        Assert.True(fx.hasRain);
        f.Motor.curSpeed = kmh * 0.4f;
        fx.EffectStep(0.02f);
        Assert.Equal(emission, fx.splashEmission, 1);
        Assert.Equal(lifetime, fx.splashLifetime, 3);
    }

    [Fact]
    public void TunnelSilencesRainAndStopsTheThunderClock()
    {
        using var f = new RideFixture(() => RideScene.ForcedWeather = "Rain");
        var fx = f.Parts.effects;
        fx.thunderTimer = 0f;
        TerrainManager.isMotorInTunnel = true;
        fx.EffectStep(0.02f);
        Assert.Equal(0f, fx.rainEmission);
        Assert.Equal(0f, fx.splashEmission);
        // Fifty seconds pass here, longer than any thunder interval these tests allow, so a
        // running clock would show.
        for (int i = 0; i < 100; i++) fx.EffectStep(0.5f);
        Assert.Equal(0f, fx.thunderTimer);
        TerrainManager.isMotorInTunnel = false;
        fx.EffectStep(0.02f);
        Assert.Equal(5000f, fx.rainEmission);
    }

    [Fact]
    public void ThunderFlashesFirstAndSoundsAfterItsDelayUnlessTheBikeIsInTheTunnel()
    {
        using var f = new RideFixture(() => RideScene.ForcedWeather = "Rain");
        var fx = f.Parts.effects;
        Assert.InRange(fx.thunderInterval, 4f, 19f);
        // Setting the timer to its interval makes the next step strike. That step draws the
        // sound's delay and a new interval. Waiting 2.3 seconds outlasts the longest delay of 2.2
        // but not the shortest new interval of 10, so exactly one thunder can have sounded.
        fx.thunderTimer = fx.thunderInterval;
        fx.EffectStep(0.02f);
        Assert.InRange(fx.thunderSoundDelay, 0.8f, 2.2f);
        Assert.InRange(fx.thunderInterval, 10f, 29f);
        f.Seconds(2.3);
        Assert.Equal(1, fx.thundersPlayed);

        fx.thunderTimer = fx.thunderInterval;
        fx.EffectStep(0.02f);
        // The bike enters the tunnel between flash and sound, and one step runs with the flag set;
        // the pending sound is dropped and the count stays at 1.
        TerrainManager.isMotorInTunnel = true;
        fx.EffectStep(0.02f);
        f.Seconds(2.3);
        Assert.Equal(1, fx.thundersPlayed);
    }
}
