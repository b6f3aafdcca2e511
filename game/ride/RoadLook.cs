/*
 * Builds the geometry of the ride's surroundings from boxes, cones and flat strips, with no model
 * files. Piece lays the road surface and its paint, then hands the same mesh builder, palette and
 * random generator to the city methods or the open-road ones, which add what stands beside it.
 * Since that generator is shared, the order of the calls and the number of draws in each decide
 * where everything lands. The kind strings tested here are the ones RideScene.BuildRoad gives its
 * pieces. Tunnel and Train stand apart: each starts its own builder and draws no random numbers.
 */
using RozOvudu.Engine;
using Style = RozOvudu.Look.WorldTextures.FacadeStyle;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// The road pieces, tunnel and train of each road, built in code in one low-poly look: one
/// vertex-coloured mesh per piece (ground, road, markings and scenery) and an emissive sub-mesh for
/// what glows at night (windows, lamps).
/// </summary>
internal static partial class RoadLook
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>A colour made darker or lighter, staying opaque.</summary>
    internal static Color Sh(Color c, float f) => new(Math.Min(1f, c.r * f), Math.Min(1f, c.g * f), Math.Min(1f, c.b * f), 1f);

    /// <summary>
    /// One road's colours. A field can serve for different things by location: snowCap tops the
    /// winter pines, peaks and tunnel hill, but in the desert it colours the slab on top of a mesa.
    /// </summary>
    internal sealed class Palette
    {
        public Color asphalt, verge, vergeFar, marking, centre, kerb, rock, foliage, foliageDark, trunk, snowCap;
    }

    /// <summary>
    /// The last arm serves the highway, and would also catch a location added later without colours
    /// of its own. Each call makes a new palette, so changing a returned one affects nobody else.
    /// </summary>
    internal static Palette For(Location loc) => loc switch
    {
        Location.Desert => new Palette
        {
            asphalt = new(0.32f, 0.3f, 0.29f), verge = new(0.84f, 0.7f, 0.48f), vergeFar = new(0.8f, 0.62f, 0.42f),
            marking = new(0.93f, 0.92f, 0.86f), centre = new(0.96f, 0.76f, 0.2f), kerb = new(0.72f, 0.62f, 0.5f),
            rock = new(0.66f, 0.38f, 0.24f), foliage = new(0.36f, 0.52f, 0.26f), foliageDark = new(0.28f, 0.42f, 0.2f),
            trunk = new(0.42f, 0.32f, 0.22f), snowCap = new(0.8f, 0.5f, 0.32f),
        },
        Location.City => new Palette
        {
            asphalt = new(0.2f, 0.21f, 0.23f), verge = new(0.6f, 0.6f, 0.6f), vergeFar = new(0.45f, 0.46f, 0.48f),
            marking = new(0.92f, 0.92f, 0.9f), centre = new(0.95f, 0.78f, 0.2f), kerb = new(0.72f, 0.72f, 0.7f),
            rock = new(0.5f, 0.5f, 0.52f), foliage = new(0.26f, 0.45f, 0.22f), foliageDark = new(0.2f, 0.36f, 0.18f),
            trunk = new(0.35f, 0.26f, 0.18f), snowCap = new(0.6f, 0.6f, 0.6f),
        },
        Location.Winter => new Palette
        {
            asphalt = new(0.26f, 0.27f, 0.3f), verge = new(0.92f, 0.94f, 0.97f), vergeFar = new(0.86f, 0.89f, 0.94f),
            marking = new(0.9f, 0.9f, 0.9f), centre = new(0.92f, 0.75f, 0.25f), kerb = new(0.85f, 0.87f, 0.9f),
            rock = new(0.5f, 0.52f, 0.58f), foliage = new(0.16f, 0.32f, 0.22f), foliageDark = new(0.12f, 0.25f, 0.18f),
            trunk = new(0.3f, 0.22f, 0.16f), snowCap = new(0.96f, 0.97f, 1f),
        },
        _ => new Palette
        {
            asphalt = new(0.24f, 0.25f, 0.27f), verge = new(0.36f, 0.52f, 0.24f), vergeFar = new(0.32f, 0.46f, 0.22f),
            marking = new(0.93f, 0.93f, 0.9f), centre = new(0.96f, 0.78f, 0.2f), kerb = new(0.7f, 0.72f, 0.74f),
            rock = new(0.45f, 0.47f, 0.42f), foliage = new(0.22f, 0.42f, 0.2f), foliageDark = new(0.17f, 0.34f, 0.16f),
            trunk = new(0.38f, 0.28f, 0.18f), snowCap = new(0.4f, 0.5f, 0.3f),
        },
    };

    /// <summary>
    /// A flat rectangle facing up. Callers must pass x0 below x1 and z0 below z1: swapping a pair
    /// turns the corner order round while the normal still points up. That is why code mirroring
    /// the left side of the road sorts its values with Math.Min and Math.Max first.
    /// </summary>
    private static void Strip(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color c) =>
        b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Up, c);

    /// <summary>
    /// A cone without a base, so it should stand on or in something. The corner count is used as
    /// given and not scaled by the builder's Detail; radius and height must both be above zero, or
    /// the normal cannot be computed.
    /// </summary>
    internal static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, Color c, int segments = 7)
    {
        var tip = baseCentre + new Vector3(0, height, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var mid = (p0 + p1) * 0.5f - baseCentre;
            // One flat normal per facet: outwards through the middle of its base edge, tilted up
            // by radius / height, the slope of the round cone. With radius 2.4 and height 4.5 the
            // tilt is 0.53 up for 1 out, about 28 degrees.
            var n = Vector3.Normalize(new Vector3(mid.X, radius / height * mid.Length(), mid.Z));
            b.Triangle(p0, tip, p1, n, c);
        }
    }

    /// <summary>
    /// A road piece of the ride's layout: centred on its origin, <paramref name="len"/> long. Its far
    /// copy (<paramref name="far"/>) is the same piece with round things in fewer corners, half the
    /// guard rail's posts and without the rumble strips' bars, for when the camera is well away from it.
    /// </summary>
    internal static Mesh Piece(Location loc, TrafficSegment seg, string kind, int variant, float len, bool trainTrack, bool far = false)
    {
        var pal = For(loc);
        var b = new MeshBuilder { Detail = far ? 0.5f : 1f };
        // Near and far copies of a piece get the same seed, so their scenery matches when one
        // replaces the other. This holds only while both make the same draws in the same order; a
        // draw made for one copy alone would shift everything after it. String hash codes in .NET
        // differ between processes, so the layout is repeatable within a run, not across runs.
        var rng = new System.Random(variant * 7919 + (int)loc * 131 + kind.GetHashCode() % 1000);
        float hz = len * 0.5f;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var x in seg.lanes) { min = Math.Min(min, x); max = Math.Max(max, x); }
        foreach (var x in seg.oppositeLanes) { min = Math.Min(min, x); max = Math.Max(max, x); }
        // The same sum as RideSetup.SetBorders, so the painted edges agree with the borders set
        // for the ride. City_TwoWay has outer lanes at -6 and 6, 4 wide, which gives -8 and 8.
        // Opposite lanes are read without asking hasOppositeLanes, so that list must exist, and be
        // empty on a one-way road.
        float left = min - seg.laneWidth * 0.5f, right = max + seg.laneWidth * 0.5f;
        bool city = loc == Location.City;
        // The open roads keep a hard shoulder outside the edge line; the city's lanes run to the gutter.
        float shoulder = Shoulder(loc);
        bool crossing = kind == "crossroad";

        // Asphalt, a paler worn band where the wheels run in each lane, and patches.
        // Side by side rather than layered, so no pixel of the road is drawn twice.
        var all = new List<float>(seg.lanes);
        all.AddRange(seg.oppositeLanes);
        // The sweep below and the lane lines further down need the lanes from left to right. The
        // list is a copy, so the layout keeps its own order.
        all.Sort();
        // The x up to which asphalt has been laid. Each wheel band first fills the gap from here
        // to its own left edge, then moves this to its right edge. A lane at -6.75 gets bands from
        // -7.95 to -7.25 and from -6.25 to -5.55. Bands reach 1.2 to each side of a lane, so lane
        // centres must be more than 2.4 apart or the filler strips would turn inside out.
        float ax = left - shoulder;
        foreach (float lane in all)
            foreach (float dx in new[] { -0.85f, 0.85f })
            {
                Strip(b, ax, lane + dx - 0.35f, -hz, hz, 0f, pal.asphalt);
                Strip(b, lane + dx - 0.35f, lane + dx + 0.35f, -hz, hz, 0f, Sh(pal.asphalt, 1.1f));
                ax = lane + dx + 0.35f;
            }
        Strip(b, ax, right + shoulder, -hz, hz, 0f, pal.asphalt);
        for (int i = 0; i < 2; i++)
        {
            // The 3 and the 8 held back keep a patch inside the piece: it is at most 2 wide and 4
            // long.
            float px = left + (float)rng.NextDouble() * (right - left - 3f), pz = -hz + (float)rng.NextDouble() * (hz * 2f - 8f);
            Strip(b, px, px + 0.8f + (float)rng.NextDouble() * 1.2f, pz, pz + 1.5f + (float)rng.NextDouble() * 2.5f, 0.012f, Sh(pal.asphalt, 0.92f));
        }
        // Edge lines, and the shoulder's outer line and chevrons where there is one.
        Strip(b, left - 0.1f, left + 0.12f, -hz, hz, 0.02f, pal.marking);
        Strip(b, right - 0.12f, right + 0.1f, -hz, hz, 0.02f, pal.marking);
        if (!city)
        {
            Strip(b, left - shoulder, left - shoulder + 0.35f, -hz, hz, 0.008f, Sh(pal.asphalt, 0.75f));
            Strip(b, right + shoulder - 0.35f, right + shoulder, -hz, hz, 0.008f, Sh(pal.asphalt, 0.75f));
            // Rumble strip: short bars just outside the edge lines.
            for (float z = -hz; z < hz && !far; z += 1.5f)
            {
                Strip(b, left - 0.55f, left - 0.2f, z, z + 0.5f, 0.016f, Sh(pal.asphalt, 1.35f));
                Strip(b, right + 0.2f, right + 0.55f, z, z + 0.5f, 0.016f, Sh(pal.asphalt, 1.35f));
            }
        }
        for (int i = 0; i + 1 < all.Count; i++)
        {
            float x = (all[i] + all[i + 1]) * 0.5f;
            // The centre line goes in the gap that straddles x = 0. City_TwoWay sorts to -6, -2,
            // 2, 6, so its lines fall at -4, 0 and 4, and the one at 0 becomes the double line.
            // One-way roads get dashes in each gap.
            bool centre = seg.IsTwoWay && all[i] < 0 && all[i + 1] > 0;
            if (centre)
            {
                Strip(b, x - 0.3f, x - 0.08f, -hz, hz, 0.02f, pal.centre);
                Strip(b, x + 0.08f, x + 0.3f, -hz, hz, 0.02f, pal.centre);
                continue;
            }
            // Dashes are 6 long and start every 15. On a piece 90 long they begin at -43, -28,
            // -13, 2, 17 and 32, and the next piece's first falls at 47, exactly 15 on, so the
            // rhythm runs through the joint. A length that 15 does not divide would break it.
            for (float z = -hz + 2f; z < hz; z += 15f)
            {
                // z + 3 is the middle of the dash. On a piece 90 long this drops the dashes
                // starting at -13 and 2; the nearest ones left end at -22 and start at 17, clear
                // of the zebra crossings, which reach 12.5 from the middle.
                if (crossing && Math.Abs(z + 3f) < 14f) continue;
                Strip(b, x - 0.11f, x + 0.11f, z, Math.Min(z + 6f, hz), 0.02f, pal.marking);
            }
        }

        if (city)
        {
            CitySides(b, pal, left - shoulder, right + shoulder, hz, rng, crossing, variant);
            CityStreet(b, pal, left - shoulder, right + shoulder, hz, rng, crossing, variant);
        }
        else
        {
            OpenSides(b, pal, loc, left - shoulder, right + shoulder, hz, rng, kind, trainTrack);
            OpenRoadProps(b, pal, loc, left - shoulder, right + shoulder, hz, rng, kind, variant, trainTrack);
            // Lamps along the open road's right side (every other desert piece has none).
            if (loc != Location.Desert || variant % 2 == 0)
                for (float z = -hz + 15f; z < hz; z += 45f) StreetLamp(b, right + shoulder + 2.2f, z, -1f);
        }
        // Every piece has a facade sub-mesh, even an empty one, so the materials line up.
        b.SubMesh(FacadeSub);
        b.SubMesh(BodySub);
        return b.Build("Road_" + loc + "_" + kind + variant);
    }

    /// <summary>
    /// Ground, rails or kerb, railway, scattered scenery and the far skyline of a road outside the
    /// city. l and r are the outer edges of the shoulders, not the lane borders, and l must be
    /// negative and r positive because the rail posts take their side from the sign of x.
    /// </summary>
    private static void OpenSides(MeshBuilder b, Palette pal, Location loc, float l, float r, float hz, System.Random rng, string kind, bool trainTrack)
    {
        float reach = 170f;
        Strip(b, l - reach, l, -hz, hz, -0.03f, pal.verge);
        Strip(b, r, r + reach, -hz, hz, -0.03f, pal.verge);
        // Guard rails on the highway and in winter; a low kerb in the desert.
        if (loc != Location.Desert)
            foreach (float x in new[] { l - 0.4f, r + 0.4f })
            {
                b.Box(new Vector3(x, 0.95f, 0), new Vector3(0.12f, 0.45f, hz * 2f), new Color(0.74f, 0.76f, 0.78f));
                // The far copy can halve the posts without disturbing the scenery because no
                // random number is drawn here. A piece 90 long has 15 posts a side near and 8 far.
                for (float z = -hz + 1f; z < hz; z += b.Detail < 1f ? 12f : 6f) b.Box(new Vector3(x + Math.Sign(x) * 0.12f, 0.5f, z), new Vector3(0.16f, 1f, 0.16f), new Color(0.55f, 0.56f, 0.58f));
            }
        else
            foreach (float x in new[] { l - 0.3f, r + 0.3f })
                b.Box(new Vector3(x, 0.12f, 0), new Vector3(0.5f, 0.24f, hz * 2f), pal.kerb);

        if (trainTrack)
        {
            // The middle of the track. The scenery loop below repeats this number to keep trees
            // off the rails, so the two must change together.
            float tx = 30.1f;
            Strip(b, tx - 3f, tx + 3f, -hz, hz, 0.02f, new Color(0.42f, 0.38f, 0.34f));
            for (float z = -hz + 0.5f; z < hz; z += 2.2f) b.Box(new Vector3(tx, 0.12f, z), new Vector3(4f, 0.18f, 0.6f), new Color(0.3f, 0.24f, 0.18f));
            foreach (float dx in new[] { -1.1f, 1.1f }) b.Box(new Vector3(tx + dx, 0.3f, 0), new Vector3(0.18f, 0.2f, hz * 2f), new Color(0.6f, 0.6f, 0.62f));
            // Masts 30 apart, starting 10 in, keep even spacing across pieces 90 long: -35, -5,
            // 25, then 55 on the next.
            for (float z = -hz + 10f; z < hz; z += 30f)
            {
                b.Box(new Vector3(tx + 3.5f, 4.5f, z), new Vector3(0.25f, 9f, 0.25f), new Color(0.45f, 0.45f, 0.48f));
                b.Box(new Vector3(tx, 8.6f, z), new Vector3(7.2f, 0.2f, 0.2f), new Color(0.45f, 0.45f, 0.48f));
            }
            b.Box(new Vector3(tx, 8.4f, 0), new Vector3(0.05f, 0.05f, hz * 2f), new Color(0.2f, 0.2f, 0.2f));
        }

        // The shorter count goes to the start, end and tunnel-start pieces.
        int count = kind == "scenic" ? 26 : kind == "plain" ? 16 : 10;
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float dist = 6f + (float)rng.NextDouble() * 60f;
            // Anything within 6 of the track moves 12 further out, which clears it from either
            // side: an object at x = 28 lands at 40, about 10 beyond the rails.
            if (trainTrack && side > 0 && Math.Abs(r + dist - 30.1f) < 6f) dist += 12f;
            float x = side < 0 ? l - dist : r + dist;
            float z = -hz + (float)rng.NextDouble() * hz * 2f;
            var p = new Vector3(x, 0f, z);
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            switch (loc)
            {
                case Location.Desert:
                    // A rock takes one more random number than a cactus, for its turn. Its box
                    // reaches slightly below the ground so that the tilt does not leave an edge
                    // hanging.
                    if (i % 3 == 0) Cactus(b, p, s, pal);
                    else b.Box(p + new Vector3(0, 0.6f * s, 0), new Vector3(2.4f * s, 1.4f * s, 1.8f * s), pal.rock,
                        Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 3f, 0.1f, 0.05f));
                    break;
                case Location.Winter:
                    Pine(b, p, s * 1.2f, pal, true);
                    break;
                default:
                    if (i % 4 == 0) Pine(b, p, s, pal, false);
                    else Tree(b, p, s, pal, rng);
                    break;
            }
        }

        // Far hills, mesas or mountains, fading into the fog.
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side < 0 ? l - 90f - (float)rng.NextDouble() * 50f : r + 90f + (float)rng.NextDouble() * 50f;
            // One hill to each quarter of the piece, on alternating sides: on a piece 90 long at
            // -33.75, -11.25, 11.25 and 33.75.
            float z = -hz + (i + 0.5f) * hz * 0.5f;
            float h = 18f + (float)rng.NextDouble() * 30f;
            switch (loc)
            {
                case Location.Desert:
                    // A mesa: a broad base, a narrower cap and a fringe of scree.
                    b.Box(new Vector3(x, h * 0.3f - 1f, z), new Vector3(70f, h * 0.6f, 50f), pal.rock);
                    // The tiers overlap so that no gap shows. At h = 30 the base spans -1 to 17,
                    // this tier 14 to 29 and the slab above it 28.7 to 30.1.
                    b.Box(new Vector3(x + 6f, h * 0.75f - 1f, z - 4f), new Vector3(44f, h * 0.5f, 34f), Sh(pal.rock, 1.08f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
                    b.Box(new Vector3(x + 6f, h - 0.6f, z - 4f), new Vector3(46f, 1.4f, 36f), pal.snowCap, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
                    Cone(b, new Vector3(x - 30f, -1f, z + 10f), 18f, h * 0.35f, Sh(pal.verge, 0.9f), 6);
                    break;
                case Location.Winter:
                    Cone(b, new Vector3(x, -1f, z), 40f, h * 1.6f, pal.rock, 6);
                    // The snow covers the top 45 percent of the peak, with the same six corners so
                    // the facets line up. The extra 0.3 of height keeps its sides just outside the
                    // rock instead of in the same plane. At h = 30 the rock ends at 47, while the
                    // snow runs from 25.4 to 47.3.
                    Cone(b, new Vector3(x, h * 1.6f * 0.55f - 1f, z), 40f * 0.45f, h * 1.6f * 0.45f + 0.3f, pal.snowCap, 6);
                    break;
                default:
                    Cone(b, new Vector3(x, -2f, z), 45f, h, pal.vergeFar, 7);
                    break;
            }
        }
    }

    /// <summary>
    /// The lower crown starts at 2.8 s, below the trunk's top at 3.2 s, so the two join at any
    /// scale. The choice of green takes one draw from the piece's generator.
    /// </summary>
    private static void Tree(MeshBuilder b, Vector3 p, float s, Palette pal, System.Random rng)
    {
        b.Cylinder(p + new Vector3(0, 1.6f * s, 0), 0.22f * s, 3.2f * s, pal.trunk, 5);
        var c = rng.Next(2) == 0 ? pal.foliage : pal.foliageDark;
        // A crown of two lumps, the top one lighter where the sun falls.
        b.Ellipsoid(p + new Vector3(0, 4.5f * s, 0), new Vector3(2f, 1.7f, 2f) * s, c, 6, 3);
        b.Ellipsoid(p + new Vector3(0.7f * s, 5.5f * s, -0.4f * s), new Vector3(1.3f, 1.2f, 1.3f) * s, Sh(c, 1.1f), 5, 3);
    }

    private static void Pine(MeshBuilder b, Vector3 p, float s, Palette pal, bool snow)
    {
        b.Box(p + new Vector3(0, 0.9f * s, 0), new Vector3(0.4f * s, 1.8f * s, 0.4f * s), pal.trunk);
        Cone(b, p + new Vector3(0, 1.5f * s, 0), 2.4f * s, 4.5f * s, pal.foliageDark);
        Cone(b, p + new Vector3(0, 3.6f * s, 0), 1.8f * s, 3.6f * s, pal.foliage);
        // The snow starts at 5.6 s, where the green cone is 0.8 s in radius; at 0.95 s it
        // overhangs, and its tip at 7.3 s covers the green one at 7.2 s.
        if (snow) Cone(b, p + new Vector3(0, 5.6f * s, 0), 0.95f * s, 1.7f * s, pal.snowCap);
    }

    private static void Cactus(MeshBuilder b, Vector3 p, float s, Palette pal)
    {
        var g = new Color(0.3f, 0.5f, 0.28f);
        b.Box(p + new Vector3(0, 2f * s, 0), new Vector3(0.6f * s, 4f * s, 0.6f * s), g);
        b.Box(p + new Vector3(0.7f * s, 2.4f * s, 0), new Vector3(0.9f * s, 0.45f * s, 0.45f * s), g);
        b.Box(p + new Vector3(1.05f * s, 3.1f * s, 0), new Vector3(0.45f * s, 1.4f * s, 0.45f * s), g);
        b.Box(p + new Vector3(-0.6f * s, 1.8f * s, 0), new Vector3(0.7f * s, 0.4f * s, 0.4f * s), g);
        b.Box(p + new Vector3(-0.85f * s, 2.4f * s, 0), new Vector3(0.4f * s, 1.1f * s, 0.4f * s), g);
    }

    private static readonly Color[] facades =
    {
        new(0.62f, 0.58f, 0.52f), new(0.48f, 0.5f, 0.56f), new(0.7f, 0.66f, 0.6f), new(0.42f, 0.36f, 0.32f),
        new(0.56f, 0.6f, 0.64f), new(0.66f, 0.52f, 0.42f), new(0.35f, 0.38f, 0.42f),
    };

    /// <summary>
    /// Pavements, buildings and, at a junction, the side street for both sides of a city piece.
    /// Coordinates are worked outwards from the road edge by multiplying with side, so the left
    /// half needs its x values sorted before drawing.
    /// </summary>
    private static void CitySides(MeshBuilder b, Palette pal, float l, float r, float hz, System.Random rng, bool crossing, int variant)
    {
        const float walk = 5f;
        // Half the width of the side street. The trigger box that RideScene.BuildRoad puts on a
        // crossroad reaches 8 from the middle, so it lies inside this opening; keep the two in
        // step.
        float crossHalf = 9f;
        foreach (float side in new[] { -1f, 1f })
        {
            float inner = side < 0 ? l : r;
            float outer = inner + side * walk;
            float x0 = Math.Min(inner, outer), x1 = Math.Max(inner, outer);
            // Pavement slabs, kerb stones at the road edge (broken by the side street at a junction).
            if (crossing)
            {
                Paving(b, x0, x1, -hz, -crossHalf, 0.2f, pal.verge);
                Paving(b, x0, x1, crossHalf, hz, 0.2f, pal.verge);
                Kerb(b, inner, side, -hz, -crossHalf, pal.kerb);
                Kerb(b, inner, side, crossHalf, hz, pal.kerb);
                foreach (float zc in new[] { -crossHalf, crossHalf })
                    b.Quad(new Vector3(x0, 0, zc), new Vector3(x0, 0.2f, zc), new Vector3(x1, 0.2f, zc), new Vector3(x1, 0, zc), new Vector3(0, 0, -Math.Sign(zc)), Sh(pal.kerb, 0.85f));
                Strip(b, Math.Min(outer, outer + side * 120f), Math.Max(outer, outer + side * 120f), -crossHalf, crossHalf, 0f, pal.asphalt);
                Strip(b, x0, x1, -crossHalf, crossHalf, 0f, pal.asphalt);
            }
            else
            {
                Paving(b, x0, x1, -hz, hz, 0.2f, pal.verge);
                Kerb(b, inner, side, -hz, hz, pal.kerb);
            }
            // Blocks along the street: a shop floor, then floors of windows; the far wall is never seen.
            var facing = side < 0 ? Walls.PlusX : Walls.MinusX;
            var back = side < 0 ? Walls.MinusX : Walls.PlusX;
            float z = -hz;
            int k = 0;
            // Stopping 2 short of the end guarantees the last block a positive length after the
            // 1.2 gap is taken off: at least 0.8.
            while (z < hz - 2f)
            {
                float depth = 14f + (float)rng.NextDouble() * 10f;
                float width = 14f + (float)rng.NextDouble() * 12f;
                float zEnd = Math.Min(hz, z + width);
                // A block that would come within 2 of the side street is dropped, not shortened,
                // and building resumes beyond it. The jump lands exactly on the limit, where the
                // strict comparison no longer holds, so this cannot repeat for ever.
                if (crossing && zEnd > -crossHalf - 2f && z < crossHalf + 2f)
                {
                    z = crossHalf + 2f;
                    continue;
                }
                float h = 12f + (float)rng.NextDouble() * (variant % 3 == 0 ? 60f : 38f);
                int floors = Math.Max(2, (int)((h - 4f) / FloorHeight));
                // k moves on by one per block, so neighbours differ in colour, and the right side
                // is two colours ahead of the left. With variant 1 the first blocks take entries 3
                // and 5. The variant must not be negative, or the index could be too.
                var c = facades[(k + variant * 3 + (side > 0 ? 2 : 0)) % facades.Length];
                float len = zEnd - z - 1.2f;
                float bx = outer + side * depth * 0.5f;
                Building(b, new Vector3(bx, 0, (z + zEnd) * 0.5f), depth, len, floors, CityStyle(h, rng), c, facing | Walls.MinusZ, back, 4f, false, Sh(c, 0.6f), k + variant);
                ShopFront(b, outer, side, (z + zEnd) * 0.5f - len * 0.5f, (z + zEnd) * 0.5f + len * 0.5f, rng);
                z = zEnd;
                k++;
            }
            // Distant towers behind the blocks.
            for (int i = 0; i < 3; i++)
            {
                float h = 50f + (float)rng.NextDouble() * 60f;
                int floors = (int)(h / FloorHeight);
                // Tower centres stand 45, 63 and 81 behind the pavement. The nearest wall is
                // therefore at 37, past the deepest street block at 24.
                Building(b, new Vector3(outer + side * (45f + i * 18f), 0, -hz + (i + 0.5f) * hz * 0.66f), 16f, 16f, floors,
                    i == 1 ? Style.Flats : Style.Office, Sh(facades[(i + 4) % facades.Length], 0.9f), facing | Walls.MinusZ, back, 0f, false, new Color(0.3f, 0.3f, 0.32f), i);
            }
        }
        if (crossing)
        {
            // Zebra crossings either side of the junction.
            foreach (float zc in new[] { -crossHalf - 2f, crossHalf + 2f })
                for (float x = l + 0.8f; x < r - 0.6f; x += 1.6f) Strip(b, x, x + 0.8f, zc - 1.5f, zc + 1.5f, 0.022f, pal.marking);
            // Traffic lights on the corners.
            foreach (float side in new[] { -1f, 1f })
            {
                float x = (side < 0 ? l : r) + side * 1.2f;
                b.Box(new Vector3(x, 2.8f, -crossHalf - 3.5f), new Vector3(0.25f, 5.6f, 0.25f), new Color(0.2f, 0.2f, 0.22f));
                b.Box(new Vector3(x, 5.6f, -crossHalf - 3.5f), new Vector3(0.6f, 1.6f, 0.5f), new Color(0.1f, 0.1f, 0.12f));
                b.SubMesh(GlowSub);
                var lamps = new[] { new Color(0.9f, 0.1f, 0.05f), new Color(0.25f, 0.18f, 0.05f), new Color(0.05f, 0.22f, 0.1f) };
                // The housing's front is at 3.75 before the side street's edge and the lamps are
                // centred at 3.78, so they stand just proud of it. The top lamp is the bright one;
                // the other two have dim colours.
                for (int i = 0; i < 3; i++)
                    b.Box(new Vector3(x, 6.1f - i * 0.5f, -crossHalf - 3.78f), new Vector3(0.32f, 0.32f, 0.05f), lamps[i]);
                // Switching back matters: without it the second pole, and whatever the caller adds
                // next, would go into the glowing sub-mesh.
                b.SubMesh(BodySub);
            }
        }
    }

    /// <summary>A tunnel of the given length: walls, roof, lit strips, portals and the hill around it.</summary>
    internal static GameObject Tunnel(Location loc, float left, float right, float length, Material body, Material glow)
    {
        var pal = For(loc);
        var b = new MeshBuilder();
        float hz = length * 0.5f;
        float l = left - 2f, r = right + 2f;
        float h = 8f;
        var wall = new Color(0.55f, 0.55f, 0.53f);
        b.Box(new Vector3(l - 0.5f, h * 0.5f, 0), new Vector3(1f, h, length), wall);
        b.Box(new Vector3(r + 0.5f, h * 0.5f, 0), new Vector3(1f, h, length), wall);
        b.Box(new Vector3((l + r) * 0.5f, h + 0.5f, 0), new Vector3(r - l + 2f, 1f, length), Sh(wall, 0.7f));
        // Hill over the tunnel, and portal faces.
        var hill = loc == Location.Desert ? pal.rock : loc == Location.Winter ? pal.snowCap : pal.vergeFar;
        // The hill is 3 shorter than the tunnel at each end, exactly the depth of the portal
        // blocks that fill that space. It rests on the roof's top at 9, and the side hills begin
        // at the outer faces of the walls.
        b.Box(new Vector3((l + r) * 0.5f, h + 7f, 0), new Vector3(r - l + 160f, 12f, length - 6f), hill);
        b.Box(new Vector3(l - 40f, 8f, 0), new Vector3(78f, 16f, length - 6f), hill);
        b.Box(new Vector3(r + 40f, 8f, 0), new Vector3(78f, 16f, length - 6f), hill);
        foreach (float z in new[] { -hz, hz })
        {
            float s = Math.Sign(z);
            b.Box(new Vector3((l + r) * 0.5f, h + 2.5f, z - s * 1.5f), new Vector3(r - l + 6f, 4f, 3f), new Color(0.62f, 0.6f, 0.56f));
            b.Box(new Vector3(l - 2f, h * 0.5f + 1f, z - s * 1.5f), new Vector3(4f, h + 2f, 3f), new Color(0.62f, 0.6f, 0.56f));
            b.Box(new Vector3(r + 2f, h * 0.5f + 1f, z - s * 1.5f), new Vector3(4f, h + 2f, 3f), new Color(0.62f, 0.6f, 0.56f));
        }
        // Lamps along the roof.
        b.SubMesh(1);
        for (float z = -hz + 4f; z < hz; z += 8f)
        {
            b.Box(new Vector3(l + 0.5f, h - 0.6f, z), new Vector3(0.3f, 0.3f, 3f), new Color(1f, 0.75f, 0.4f));
            b.Box(new Vector3(r - 0.5f, h - 0.6f, z), new Vector3(0.3f, 0.3f, 3f), new Color(1f, 0.75f, 0.4f));
        }
        var go = Shapes.CreateMeshObject("TunnelModel", b.Build("Tunnel"), body, glow);
        // A few real lights inside; the renderer takes the nearest to the eye.
        for (float z = -hz + 20f; z < hz; z += 40f)
        {
            var lg = new GameObject("TunnelLight");
            // As children of the model the lights move with the tunnel. At a length of 220 there
            // are five, from z = -90 to 70; a range of 22 against a spacing of 40 makes neighbours
            // just overlap.
            lg.transform.SetParent(go.transform, false);
            lg.transform.localPosition = new Vector3(0f, h - 1.5f, z);
            var light = lg.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = new Color(1f, 0.78f, 0.5f);
            light.intensity = 1.3f;
            light.range = 22f;
        }
        return go;
    }

    /// <summary>A passenger train: locomotive and four carriages facing +z, wheels at y = 0.</summary>
    internal static Mesh Train(Color livery)
    {
        var b = new MeshBuilder();
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var glass = new Color(0.15f, 0.2f, 0.28f);
        float z = 0f;
        for (int i = 0; i < 5; i++)
        {
            float len = 22f;
            var c = i == 0 ? Sh(livery, 0.9f) : livery;
            b.Box(new Vector3(0, 3.2f, z), new Vector3(4.2f, 4.6f, len), c);
            b.Box(new Vector3(0, 5.7f, z), new Vector3(3.8f, 0.5f, len - 0.6f), Sh(c, 0.8f));
            // Slightly wider than the body, 4.25 against 4.2, so the window band shows on the
            // sides instead of lying in the same plane.
            b.Box(new Vector3(0, 3.9f, z), new Vector3(4.25f, 1.3f, len - 3f), glass);
            b.Box(new Vector3(0, 1.5f, z), new Vector3(4.3f, 0.4f, len), new Color(0.9f, 0.9f, 0.92f));
            b.Box(new Vector3(0, 0.55f, z), new Vector3(3.2f, 1.1f, len - 3f), dark);
            if (i == 0) b.Box(new Vector3(0, 3.8f, z + len * 0.5f + 0.6f), new Vector3(4f, 3f, 1.2f), Sh(livery, 0.7f));
            // Cars are added backwards, 22.8 apart, so the mesh's origin is the middle of the
            // locomotive, not of the train. The nose reaches z = 12.2 and the tail -102.2, which
            // matters to whoever places or hides it.
            z -= len + 0.8f;
        }
        return b.Build("Train");
    }
}
