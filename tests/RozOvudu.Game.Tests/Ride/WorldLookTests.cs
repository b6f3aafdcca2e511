/*
 * Checks generated scenery by reading its data, then checks it again in running rides. The atlas,
 * road mesh and sky colour tests call the builders directly and inspect pixels, triangles and
 * colours without loading a ride. The last two tests build a RideFixture, let time pass and look
 * at the sky, lamp light and turbine objects in the scene. The helpers Quarter and Near hold the
 * comparisons for atlas coordinates and colours.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Look;
using RozOvudu.Ride;
using Style = RozOvudu.Look.WorldTextures.FacadeStyle;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>The world's look: building fronts, road pieces and their props, the sky and the weather's marks on it.</summary>
public sealed class WorldLookTests
{
    /// <summary>
    /// Alpha carries the glow: the day atlas must be opaque throughout, while at night an alpha
    /// below 0.5 marks a shining pixel.
    /// </summary>
    [Fact]
    public void FacadeAtlasGlowsOnlyInLitGlassAtNight()
    {
        var day = WorldTextures.Facades(false);
        var night = WorldTextures.Facades(true);
        // Each style fills a quarter of the atlas, so half the atlas size divided by the bays and
        // floors gives one cell in pixels.
        int cw = WorldTextures.AtlasSize / 2 / WorldTextures.Bays, ch = WorldTextures.AtlasSize / 2 / WorldTextures.Floors;
        for (int y = 0; y < day.height; y++)
            for (int x = 0; x < day.width; x++)
                Assert.True(day.GetPixel(x, y).a > 0.99f, $"the day atlas is not opaque at {x},{y}");
        foreach (var style in Enum.GetValues<Style>())
        {
            var (u, v) = WorldTextures.Quarter(style);
            // Quarter returns the corner of the style's area as a fraction of the atlas, which is
            // scaled to pixels here.
            int ox = (int)(u * day.width), oy = (int)(v * day.height);
            int lit = 0;
            for (int bay = 0; bay < WorldTextures.Bays; bay++)
                for (int floor = 0; floor < WorldTextures.Floors; floor++)
                {
                    bool glows = false;
                    for (int y = 0; y < ch; y++)
                        for (int x = 0; x < cw; x++)
                        {
                            bool g = night.GetPixel(ox + bay * cw + x, oy + floor * ch + y).a < 0.5f;
                            // Walls and frames at the cell's edge never shine.
                            if (x == 0 || y == 0) Assert.False(g, $"{style}: the edge of cell {bay},{floor} glows");
                            glows |= g;
                        }
                    // The painted pixels and IsLit must agree cell by cell, in both directions: a
                    // lit cell has some glow and a dark one has none.
                    Assert.Equal(WorldTextures.IsLit(style, bay, floor), glows);
                    if (glows) lit++;
                }
            // Every style needs a few lit windows, but not so many that the front looks evenly
            // bright.
            Assert.InRange(lit, 2, 12);
        }
    }

    /// <summary>
    /// Each of the four locations comes once one-way and once two-way.
    /// </summary>
    public static TheoryData<Location, bool> Roads() => new()
    {
        { Location.Highway, false }, { Location.Highway, true }, { Location.Desert, false }, { Location.Desert, true },
        { Location.City, false }, { Location.City, true }, { Location.Winter, false }, { Location.Winter, true },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void RoadPiecesKeepTheLanesClearAndTheirFrontsInOneStyle(Location loc, bool twoWay)
    {
        var seg = RideScene.Layouts().Find(s => s.segmentName == RideSetup.SegmentName(loc, twoWay))!;
        // The carriageway reaches half a lane beyond the outermost lane centres, whichever
        // direction they serve. Centres at 2 and 6 with a width of 4 would give edges at 0 and 8.
        float left = seg.lanes.Concat(seg.oppositeLanes).Min() - seg.laneWidth * 0.5f;
        float right = seg.lanes.Concat(seg.oppositeLanes).Max() + seg.laneWidth * 0.5f;
        // The city has a crossroad where the other locations have a tunnel entrance, so both lists
        // hold five kinds and each road is checked on 30 pieces.
        var kinds = loc == Location.City ? new[] { "start", "plain", "crossroad", "scenic", "end" } : new[] { "start", "plain", "scenic", "tunnelstart", "end" };
        int withFronts = 0;
        foreach (var kind in kinds)
            for (int variant = 0; variant < 6; variant++)
            {
                // Variant 2 also gets the train track outside the city, so the track is held to
                // the same clearance rule.
                var mesh = RoadLook.Piece(loc, seg, kind, variant, 90f, trainTrack: variant == 2 && loc != Location.City);
                Assert.Equal(3, mesh.subMeshCount);
                for (int sub = 0; sub < 3; sub++)
                    foreach (int i in mesh.GetTriangles(sub))
                    {
                        // Going through the triangle indices checks just the vertices that are
                        // drawn. The box below leaves 0.05 free at the edges and covers the
                        // piece's 90 length as 45 either way.
                        var p = mesh.vertices[i];
                        // Above the paint and below a gantry's boards nothing may stand on the carriageway.
                        bool inLanes = p.X > left + 0.05f && p.X < right - 0.05f && p.Y > 0.05f && p.Y < 5f && Math.Abs(p.Z) < 45f;
                        Assert.False(inLanes, $"{loc} {kind} {variant}: sub-mesh {sub} stands on the road at {p}");
                    }
                var fronts = mesh.GetTriangles(RoadLook.FacadeSub);
                if (fronts.Length > 0) withFronts++;
                // Three indices make one triangle, and its first corner sets the quarter the other
                // two must share.
                for (int t = 0; t < fronts.Length; t += 3)
                {
                    // A face's corners lie in one style's quarter of the atlas, so no tile shows its neighbour.
                    var q = Quarter(mesh.uv[fronts[t]]);
                    Assert.Equal(q, Quarter(mesh.uv[fronts[t + 1]]));
                    Assert.Equal(q, Quarter(mesh.uv[fronts[t + 2]]));
                }
            }
        // Every city piece has fronts; the open roads have towns or farms on some pieces.
        if (loc == Location.City) Assert.Equal(kinds.Length * 6, withFronts);
        else Assert.True(withFronts > 0, $"{loc}: no building anywhere");
    }

    /// <summary>
    /// Turns an atlas coordinate into its quarter by doubling and cutting off the fraction: (0.7,
    /// 0.2) becomes (1, 0). Points on the middle lines are refused because they belong to no single
    /// quarter.
    /// </summary>
    private static (int, int) Quarter(Vector2 uv)
    {
        Assert.InRange(uv.X, 0f, 1f);
        Assert.InRange(uv.Y, 0f, 1f);
        Assert.False(Math.Abs(uv.X - 0.5f) < 1e-4f || Math.Abs(uv.Y - 0.5f) < 1e-4f, $"{uv} lies on a quarter's border");
        return ((int)(uv.X * 2f), (int)(uv.Y * 2f));
    }

    [Fact]
    public void SkyMeetsTheFogAtTheHorizonForEveryLook()
    {
        // The weather lists need only the component, so no ride is loaded. The same component is
        // filled anew for each location.
        var wm = new GameObject("wm").AddComponent<WeatherManager>();
        foreach (var loc in Enum.GetValues<Location>())
        {
            WeatherCatalogue.Fill(wm, loc);
            foreach (var (time, list) in new[] { (TimeOfDay.Noon, wm.weatherList), (TimeOfDay.Evening, wm.eveningWeatherList), (TimeOfDay.Night, wm.nightWeatherList) })
                foreach (var w in list)
                    foreach (bool falling in new[] { false, true })
                    {
                        var look = RideSky.For(w, time, loc, falling);
                        // Steps of 0.7 radians give nine directions around the horizon, enough to
                        // catch a tint that appears on one side only.
                        for (float az = 0f; az < MathF.Tau; az += 0.7f)
                        {
                            var flat = new Vector3(MathF.Sin(az), 0f, MathF.Cos(az));
                            var c = SkyDome.ColourAt(look, flat);
                            Assert.True(Near(c, look.fog), $"{loc} {w.weatherName} {time} falling={falling}: the horizon is {c}, the fog {look.fog}");
                        }
                        // The zenith gets a wider tolerance than the horizon, which has to match
                        // the fog closely or a seam would show where far things fade out.
                        var up = SkyDome.ColourAt(look, Vector3.UnitY);
                        Assert.True(Near(up, look.zenith, 0.08f), $"{w.weatherName}: the zenith is {up}, not {look.zenith}");
                        // Rain or snow must come from a closed sky, so separate cloud banks are
                        // off and the cover is full.
                        if (falling)
                        {
                            Assert.False(look.cloudBanks);
                            Assert.Equal(1f, look.cloudiness);
                        }
                    }
        }
    }

    /// <summary>
    /// Compares the three colour channels one by one and ignores alpha. At the default tolerance
    /// 0.50 and 0.515 match, while 0.50 and 0.53 do not.
    /// </summary>
    private static bool Near(Color a, Color b, float tol = 0.02f) =>
        Math.Abs(a.r - b.r) <= tol && Math.Abs(a.g - b.g) <= tol && Math.Abs(a.b - b.b) <= tol;

    /// <summary>
    /// The rows cross night and noon with rain and dry weather, because time decides whether the
    /// lamps shine and weather decides how the road reflects them.
    /// </summary>
    [Theory]
    [InlineData(TimeOfDay.Night, "Rain", true, true)]
    [InlineData(TimeOfDay.Noon, "Rain", false, true)]
    [InlineData(TimeOfDay.Night, "None", true, false)]
    [InlineData(TimeOfDay.Noon, "None", false, false)]
    public void TheRideSkyFollowsTheCameraAndLampsLightTheRoadAfterDark(TimeOfDay time, string weather, bool lit, bool wet)
    {
        using var f = new RideFixture(() =>
        {
            GameStateManager.location = Location.City;
            GameStateManager.timeOfDay = time;
            RideScene.ForcedWeather = weather;
        });
        f.Seconds(1.0);
        var cam = Camera.main!;
        // Single also fails when a second sky exists in the scene.
        var sky = EngineObject.FindObjectsOfType<RideSky>().Single();
        Assert.NotNull(sky.dome);
        // The sky's gradient starts from the fog's colour, so far things fade into it.
        Assert.Equal(CameraClearFlags.Skybox, cam.clearFlags);
        Assert.Equal(RenderSettings.fogColor, RenderSettings.horizonColor);
        Assert.True(Vector3.Distance(sky.dome!.transform.position, cam.transform.position) < 2f, "the sky stayed behind");
        Assert.NotEmpty(sky.lampLight.pieces);
        // Inside this lambda f is a piece of lamp light, not the fixture. Its active state follows
        // the time of day and its mesh follows the weather, independently of each other.
        Assert.All(sky.lampLight.pieces, f =>
        {
            Assert.Equal(lit, f.gameObject.activeSelf);
            Assert.Same(wet ? sky.lampLight.wet : sky.lampLight.dry, f.sharedMesh);
        });
        if (weather == "Rain") Assert.True(RenderSettings.fogEndDistance <= 150f, "rain left the air clear");
    }

    [Fact]
    public void TurbinesOnTheHighwayTurnTheirBlades()
    {
        using var f = new RideFixture(() =>
        {
            GameStateManager.location = Location.Highway;
            GameStateManager.timeOfDay = TimeOfDay.Noon;
        });
        var rotors = EngineObject.FindObjectsOfType<WindMillRotator>().ToList();
        Assert.NotEmpty(rotors);
        // The dot product of two unit rotations is 1 when they are equal. Falling below 0.99 takes
        // a turn of roughly 16 degrees, which half a second must bring.
        var before = rotors[0].rotatorTrans!.rotation;
        f.Seconds(0.5);
        Assert.True(Quaternion.Dot(before, rotors[0].rotatorTrans!.rotation) < 0.99f, "the blades stood still");
    }
}
