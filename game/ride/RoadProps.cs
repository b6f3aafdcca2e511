using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Look;
using Style = RozOvudu.Look.WorldTextures.FacadeStyle;

namespace RozOvudu.Ride;

/// <summary>
/// Buildings with window-grid fronts, kerbs and the roadside things of each road, added to a road
/// piece's mesh: sub-mesh 0 is the lit body, 1 what glows at night, 2 the textured building fronts.
/// </summary>
internal static partial class RoadLook
{
    internal const int BodySub = 0, GlowSub = 1, FacadeSub = 2;
    private const float FloorHeight = WorldTextures.TileHeight / WorldTextures.Floors;

    private static readonly Color PoleGrey = new(0.42f, 0.44f, 0.47f);
    private static readonly Color LampHead = new(1f, 0.9f, 0.68f);

    /// <summary>
    /// A wall covered in facade tiles from <paramref name="y0"/> to <paramref name="y1"/>, starting at
    /// <paramref name="start"/> (on the ground) and running <paramref name="width"/> along <paramref name="along"/>.
    /// Every other whole tile is mirrored so the lit windows do not repeat in step.
    /// </summary>
    internal static void Facade(MeshBuilder b, Vector3 start, Vector3 along, Vector3 normal, float width, float y0, float y1, Style style, Color tint, int seed)
    {
        b.SubMesh(FacadeSub);
        var (qu, qv) = WorldTextures.Quarter(style);
        const float e = 2f / WorldTextures.AtlasSize, span = 0.5f - 2f * e;
        int ti = 0;
        for (float s = 0; s < width - 0.05f; s += WorldTextures.TileWidth, ti++)
        {
            float tw = Math.Min(WorldTextures.TileWidth, width - s);
            int fi = 0;
            for (float y = y0; y < y1 - 0.05f; y += WorldTextures.TileHeight, fi++)
            {
                float th = Math.Min(WorldTextures.TileHeight, y1 - y);
                float uL = qu + e, uR = qu + e + span * tw / WorldTextures.TileWidth;
                if (tw >= WorldTextures.TileWidth - 0.01f && ((ti + fi + seed) & 1) == 1) (uL, uR) = (uR, uL);
                float vB = qv + 0.5f - e, vT = vB - span * th / WorldTextures.TileHeight;
                var a = new Vector3(start.X, y, start.Z) + along * s;
                b.Quad(a, a + Up * th, a + along * tw + Up * th, a + along * tw, normal, tint, new Vector2(uL, vT), new Vector2(uR, vB));
            }
        }
        b.SubMesh(BodySub);
    }

    /// <summary>Which walls of a building carry windows.</summary>
    [Flags]
    internal enum Walls { None = 0, MinusX = 1, PlusX = 2, MinusZ = 4, PlusZ = 8 }

    /// <summary>
    /// A block standing on the ground around <paramref name="c"/>: window fronts on the named walls from
    /// <paramref name="windowsFrom"/> up, plain walls elsewhere (the far side is left out: nobody sees it),
    /// a flat roof with a parapet or a pitched one.
    /// </summary>
    internal static void Building(MeshBuilder b, Vector3 c, float sx, float sz, int floors, Style style, Color tint, Walls windows, Walls hidden,
        float windowsFrom, bool pitched, Color roof, int seed)
    {
        float h = windowsFrom + floors * FloorHeight;
        float x0 = c.X - sx * 0.5f, x1 = c.X + sx * 0.5f, z0 = c.Z - sz * 0.5f, z1 = c.Z + sz * 0.5f;
        var wall = Sh(tint, 0.92f);
        void Side(Walls w, Vector3 start, Vector3 along, Vector3 n, float width)
        {
            if ((hidden & w) != 0) return;
            if ((windows & w) != 0)
            {
                Facade(b, start, along, n, width, windowsFrom, h, style, tint, seed + (int)w);
                if (windowsFrom > 0.01f)
                    b.Quad(start, start + Up * windowsFrom, start + along * width + Up * windowsFrom, start + along * width, n, Sh(wall, 0.8f));
            }
            else b.Quad(start, start + Up * h, start + along * width + Up * h, start + along * width, n, wall);
        }
        Side(Walls.MinusX, new Vector3(x0, 0, z1), -Vector3.UnitZ, -Vector3.UnitX, sz);
        Side(Walls.PlusX, new Vector3(x1, 0, z0), Vector3.UnitZ, Vector3.UnitX, sz);
        Side(Walls.MinusZ, new Vector3(x0, 0, z0), Vector3.UnitX, -Vector3.UnitZ, sx);
        Side(Walls.PlusZ, new Vector3(x1, 0, z1), -Vector3.UnitX, Vector3.UnitZ, sx);
        if (pitched)
        {
            // Ridge along the longer side, eaves over the walls.
            bool alongZ = sz >= sx;
            float rise = Math.Min(sx, sz) * 0.35f;
            float o = 0.35f;
            if (alongZ)
            {
                var l0 = new Vector3(x0 - o, h, z0 - o); var l1 = new Vector3(x0 - o, h, z1 + o);
                var r0 = new Vector3(x1 + o, h, z0 - o); var r1 = new Vector3(x1 + o, h, z1 + o);
                var t0 = new Vector3(c.X, h + rise, z0 - o); var t1 = new Vector3(c.X, h + rise, z1 + o);
                b.Quad(l0, t0, t1, l1, Vector3.Normalize(new Vector3(-rise, sx * 0.5f, 0)), roof);
                b.Quad(r1, t1, t0, r0, Vector3.Normalize(new Vector3(rise, sx * 0.5f, 0)), roof);
                b.Triangle(new Vector3(x0, h, z0), new Vector3(c.X, h + rise, z0), new Vector3(x1, h, z0), -Vector3.UnitZ, wall);
                b.Triangle(new Vector3(x1, h, z1), new Vector3(c.X, h + rise, z1), new Vector3(x0, h, z1), Vector3.UnitZ, wall);
            }
            else
            {
                var f0 = new Vector3(x0 - o, h, z0 - o); var f1 = new Vector3(x1 + o, h, z0 - o);
                var k0 = new Vector3(x0 - o, h, z1 + o); var k1 = new Vector3(x1 + o, h, z1 + o);
                var t0 = new Vector3(x0 - o, h + rise, c.Z); var t1 = new Vector3(x1 + o, h + rise, c.Z);
                b.Quad(f1, t1, t0, f0, Vector3.Normalize(new Vector3(0, sz * 0.5f, -rise)), roof);
                b.Quad(k0, t0, t1, k1, Vector3.Normalize(new Vector3(0, sz * 0.5f, rise)), roof);
                b.Triangle(new Vector3(x0, h, z1), new Vector3(x0, h + rise, c.Z), new Vector3(x0, h, z0), -Vector3.UnitX, wall);
                b.Triangle(new Vector3(x1, h, z0), new Vector3(x1, h + rise, c.Z), new Vector3(x1, h, z1), Vector3.UnitX, wall);
            }
        }
        else
        {
            Strip(b, x0, x1, z0, z1, h, roof);
            // Parapet and a plant room on the taller blocks.
            b.Box(new Vector3(c.X, h + 0.3f, z0 + 0.15f), new Vector3(sx, 0.6f, 0.3f), Sh(tint, 0.7f));
            b.Box(new Vector3((hidden & Walls.MinusX) != 0 ? x1 - 0.15f : x0 + 0.15f, h + 0.3f, c.Z), new Vector3(0.3f, 0.6f, sz), Sh(tint, 0.7f));
            if (floors >= 6) b.Box(new Vector3(c.X, h + 1.3f, c.Z), new Vector3(sx * 0.35f, 2.6f, sz * 0.3f), Sh(roof, 1.1f));
        }
    }

    private static Style CityStyle(float h, System.Random rng) =>
        h > 42f ? Style.Office : rng.Next(3) switch { 0 => Style.Brick, 1 => Style.Flats, _ => h > 28f ? Style.Office : Style.Flats };

    /// <summary>A shop front along a city block: dark glass, a coloured fascia, lit at night for some shops.</summary>
    private static void ShopFront(MeshBuilder b, float x, float side, float z0, float z1, System.Random rng)
    {
        var fascias = new[] { new Color(0.7f, 0.12f, 0.1f), new Color(0.12f, 0.3f, 0.55f), new Color(0.15f, 0.45f, 0.25f), new Color(0.85f, 0.6f, 0.1f), new Color(0.2f, 0.2f, 0.22f) };
        for (float z = z0 + 0.6f; z < z1 - 2.5f; z += 7f)
        {
            float ze = Math.Min(z1 - 0.6f, z + 6.2f);
            float mid = (z + ze) * 0.5f, len = ze - z;
            b.Box(new Vector3(x - side * 0.05f, 1.45f, mid), new Vector3(0.1f, 2.5f, len), new Color(0.12f, 0.15f, 0.18f));
            b.Box(new Vector3(x - side * 0.12f, 3.2f, mid), new Vector3(0.24f, 0.7f, len + 0.2f), fascias[rng.Next(fascias.Length)]);
            if (rng.NextDouble() < 0.55)
            {
                b.SubMesh(GlowSub);
                b.Quad(new Vector3(x - side * 0.12f, 0.5f, z + 0.3f), new Vector3(x - side * 0.12f, 2.5f, z + 0.3f),
                    new Vector3(x - side * 0.12f, 2.5f, ze - 0.3f), new Vector3(x - side * 0.12f, 0.5f, ze - 0.3f), new Vector3(-side, 0, 0),
                    rng.NextDouble() < 0.6 ? new Color(0.62f, 0.5f, 0.34f) : new Color(0.42f, 0.52f, 0.6f));
                b.SubMesh(BodySub);
            }
        }
    }

    /// <summary>Kerb stones along a pavement edge: a top and a face per stone, joints between them.</summary>
    private static void Kerb(MeshBuilder b, float x, float side, float z0, float z1, Color stone)
    {
        const float len = 1f, top = 0.2f, width = 0.3f;
        int i = 0;
        for (float z = z0; z < z1 - 0.05f; z += len, i++)
        {
            float ze = Math.Min(z1, z + len - 0.04f);
            var c = Sh(stone, i % 3 == 0 ? 0.94f : i % 3 == 1 ? 1.02f : 0.98f);
            float xi = x, xo = x + side * width;
            Strip(b, Math.Min(xi, xo), Math.Max(xi, xo), z, ze, top, c);
            b.Quad(new Vector3(xi, 0, z), new Vector3(xi, top, z), new Vector3(xi, top, ze), new Vector3(xi, 0, ze), new Vector3(-side, 0, 0), Sh(c, 0.85f));
        }
        // The joints show the darker gutter below.
        Strip(b, Math.Min(x, x - side * 0.35f), Math.Max(x, x - side * 0.35f), z0, z1, 0.006f, new Color(0.16f, 0.16f, 0.17f));
    }

    /// <summary>Paving slabs: the pavement's top with a joint every 1.5 m.</summary>
    private static void Paving(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color slab)
    {
        int i = 0;
        for (float z = z0; z < z1 - 0.05f; z += 1.5f, i++)
        {
            float ze = Math.Min(z1, z + 1.45f);
            Strip(b, x0, x1, z, ze, y, Sh(slab, i % 2 == 0 ? 1f : 0.97f));
            Strip(b, x0, x1, ze, Math.Min(z1, z + 1.5f), y, Sh(slab, 0.82f));
        }
    }

    private static void StreetLamp(MeshBuilder b, float x, float z, float armDir, float height = 9.5f)
    {
        b.Box(new Vector3(x, 0.3f, z), new Vector3(0.45f, 0.6f, 0.45f), Sh(PoleGrey, 0.8f));
        b.Cylinder(new Vector3(x, height * 0.5f, z), 0.12f, height, PoleGrey, 8);
        b.Box(new Vector3(x + armDir * 1.2f, height + 0.1f, z), new Vector3(2.5f, 0.16f, 0.18f), PoleGrey);
        b.Box(new Vector3(x + armDir * 2.3f, height + 0.05f, z), new Vector3(0.9f, 0.22f, 0.45f), Sh(PoleGrey, 0.7f));
        b.SubMesh(GlowSub);
        b.Box(new Vector3(x + armDir * 2.3f, height - 0.08f, z), new Vector3(0.75f, 0.06f, 0.35f), LampHead);
        b.SubMesh(BodySub);
    }

    private static void BusStop(MeshBuilder b, float x, float side, float z)
    {
        var frame = new Color(0.3f, 0.32f, 0.35f);
        float back = x + side * 1.7f;
        b.Box(new Vector3(back, 1.25f, z), new Vector3(0.08f, 2.5f, 4f), new Color(0.5f, 0.6f, 0.66f));
        b.Box(new Vector3(x + side * 0.9f, 2.55f, z), new Vector3(1.9f, 0.1f, 4.3f), frame);
        foreach (float dz in new[] { -2f, 2f })
            b.Box(new Vector3(back, 1.25f, z + dz), new Vector3(0.1f, 2.5f, 0.1f), frame);
        b.Box(new Vector3(x + side * 1.3f, 0.5f, z + 0.5f), new Vector3(0.45f, 0.08f, 2.4f), new Color(0.35f, 0.25f, 0.18f));
        // The advert at the end lights up at night.
        b.Box(new Vector3(x + side * 0.9f, 1.3f, z - 2.05f), new Vector3(1.5f, 2.1f, 0.12f), frame);
        b.SubMesh(GlowSub);
        b.Quad(new Vector3(x + side * 0.25f, 0.45f, z - 2.12f), new Vector3(x + side * 0.25f, 2.15f, z - 2.12f),
            new Vector3(x + side * 1.55f, 2.15f, z - 2.12f), new Vector3(x + side * 1.55f, 0.45f, z - 2.12f), -Vector3.UnitZ, new Color(0.85f, 0.9f, 1f));
        b.SubMesh(BodySub);
        // The sign on its pole at the kerb.
        b.Cylinder(new Vector3(x + side * 0.4f, 1.4f, z + 2.6f), 0.05f, 2.8f, PoleGrey, 6);
        b.Box(new Vector3(x + side * 0.4f, 2.7f, z + 2.6f), new Vector3(0.05f, 0.5f, 0.5f), new Color(0.1f, 0.4f, 0.2f));
    }

    private static void StreetTree(MeshBuilder b, float x, float z, Palette pal, System.Random rng)
    {
        Strip(b, x - 0.6f, x + 0.6f, z - 0.6f, z + 0.6f, 0.205f, new Color(0.28f, 0.22f, 0.16f));
        b.Cylinder(new Vector3(x, 1.5f, z), 0.14f, 3f, pal.trunk, 6);
        var leaf = rng.Next(2) == 0 ? pal.foliage : pal.foliageDark;
        b.Ellipsoid(new Vector3(x, 4f, z), new Vector3(1.7f, 1.6f, 1.7f), leaf, 7, 4);
        b.Ellipsoid(new Vector3(x + 0.5f, 4.9f, z - 0.3f), new Vector3(1.1f, 1f, 1.1f), Sh(leaf, 1.12f), 6, 3);
    }

    /// <summary>The things along a city street: lamps, trees in pits, a bus stop, benches, bins and bollards.</summary>
    private static void CityStreet(MeshBuilder b, Palette pal, float l, float r, float hz, System.Random rng, bool crossing, int variant)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            float kerb = side < 0 ? l : r;
            float x = kerb + side * 0.9f;
            for (float z = -hz + (side < 0 ? 30f : 8f); z < hz; z += 45f)
            {
                if (crossing && Math.Abs(z) < 13f) continue;
                StreetLamp(b, x, z, -side);
            }
            for (float z = -hz + (side < 0 ? 12f : 24f); z < hz - 2f; z += 22f)
            {
                if (crossing && Math.Abs(z) < 14f) continue;
                StreetTree(b, kerb + side * 1.6f, z, pal, rng);
            }
            if ((variant + (side > 0 ? 1 : 0)) % 3 == 0 && !crossing) BusStop(b, kerb + side * 1.6f, side, -hz * 0.3f);
            for (int i = 0; i < 3; i++)
            {
                float z = -hz + 5f + (float)rng.NextDouble() * (hz * 2f - 10f);
                if (crossing && Math.Abs(z) < 13f) continue;
                switch (rng.Next(3))
                {
                    case 0:
                        b.Box(new Vector3(kerb + side * 3.6f, 0.65f, z), new Vector3(0.5f, 0.08f, 1.8f), new Color(0.4f, 0.28f, 0.18f));
                        b.Box(new Vector3(kerb + side * 3.85f, 0.95f, z), new Vector3(0.08f, 0.5f, 1.8f), new Color(0.4f, 0.28f, 0.18f));
                        b.Box(new Vector3(kerb + side * 3.6f, 0.42f, z), new Vector3(0.4f, 0.45f, 0.1f), new Color(0.2f, 0.2f, 0.22f));
                        break;
                    case 1:
                        b.Cylinder(new Vector3(kerb + side * 0.7f, 0.7f, z), 0.3f, 1f, new Color(0.2f, 0.32f, 0.24f), 8);
                        break;
                    default:
                        b.Cylinder(new Vector3(kerb + side * 0.6f, 0.55f, z), 0.13f, 0.7f, new Color(0.75f, 0.12f, 0.1f), 6);
                        break;
                }
            }
        }
    }

    /// <summary>Reflector posts: white with a black band, a small reflector catching the headlight.</summary>
    private static void MarkerPosts(MeshBuilder b, float x, float hz, float every, Color band)
    {
        for (float z = -hz + 3f; z < hz; z += every)
        {
            b.Box(new Vector3(x, 0.55f, z), new Vector3(0.12f, 1.1f, 0.12f), new Color(0.92f, 0.92f, 0.9f));
            b.Box(new Vector3(x, 0.95f, z), new Vector3(0.13f, 0.2f, 0.13f), band);
            b.SubMesh(GlowSub);
            b.Box(new Vector3(x, 0.95f, z - 0.07f), new Vector3(0.08f, 0.08f, 0.01f), new Color(0.9f, 0.5f, 0.1f));
            b.SubMesh(BodySub);
        }
    }

    /// <summary>A gantry across the road with two direction boards.</summary>
    private static void SignGantry(MeshBuilder b, float l, float r, float z)
    {
        var steel = new Color(0.6f, 0.62f, 0.65f);
        foreach (float x in new[] { l - 1.2f, r + 1.2f }) b.Box(new Vector3(x, 3.6f, z), new Vector3(0.35f, 7.2f, 0.35f), steel);
        b.Box(new Vector3((l + r) * 0.5f, 7f, z), new Vector3(r - l + 2.8f, 0.3f, 0.3f), steel);
        b.Box(new Vector3((l + r) * 0.5f, 6.3f, z), new Vector3(r - l + 2.8f, 0.2f, 0.2f), steel);
        float w = (r - l) * 0.42f;
        foreach (float cx in new[] { l + (r - l) * 0.27f, l + (r - l) * 0.73f })
        {
            b.Box(new Vector3(cx, 6.6f, z - 0.25f), new Vector3(w, 2f, 0.08f), new Color(0.08f, 0.36f, 0.2f));
            // White lettering and an arrow, as bars.
            for (int i = 0; i < 2; i++)
                b.Box(new Vector3(cx - w * 0.12f, 6.95f - i * 0.55f, z - 0.3f), new Vector3(w * (0.55f - i * 0.12f), 0.16f, 0.02f), new Color(0.95f, 0.95f, 0.95f));
            b.Box(new Vector3(cx + w * 0.36f, 6.6f, z - 0.3f), new Vector3(0.12f, 0.9f, 0.02f), new Color(0.95f, 0.95f, 0.95f));
        }
    }

    /// <summary>A sign on a post beside the road: round, triangular or a rectangle board.</summary>
    private static void RoadSign(MeshBuilder b, float x, float z, int kind)
    {
        b.Cylinder(new Vector3(x, 1.2f, z), 0.05f, 2.4f, PoleGrey, 6);
        switch (kind % 3)
        {
            case 0:
                b.Cylinder(new Vector3(x, 2.5f, z - 0.06f), 0.38f, 0.05f, new Color(0.85f, 0.1f, 0.1f), 14, Vector3.UnitZ);
                b.Cylinder(new Vector3(x, 2.5f, z - 0.09f), 0.29f, 0.02f, new Color(0.96f, 0.96f, 0.96f), 14, Vector3.UnitZ);
                break;
            case 1:
                b.Triangle(new Vector3(x - 0.45f, 2.2f, z - 0.06f), new Vector3(x, 2.98f, z - 0.06f), new Vector3(x + 0.45f, 2.2f, z - 0.06f), -Vector3.UnitZ, new Color(0.9f, 0.12f, 0.1f));
                b.Triangle(new Vector3(x - 0.33f, 2.28f, z - 0.08f), new Vector3(x, 2.84f, z - 0.08f), new Vector3(x + 0.33f, 2.28f, z - 0.08f), -Vector3.UnitZ, new Color(0.97f, 0.97f, 0.95f));
                break;
            default:
                b.Box(new Vector3(x, 2.55f, z - 0.05f), new Vector3(1.4f, 0.8f, 0.05f), new Color(0.1f, 0.3f, 0.65f));
                b.Box(new Vector3(x, 2.6f, z - 0.08f), new Vector3(0.9f, 0.12f, 0.01f), Color.white);
                break;
        }
    }

    private static void Fence(MeshBuilder b, float x, float hz, Color wood)
    {
        for (float z = -hz; z < hz; z += 4.5f) b.Box(new Vector3(x, 0.6f, z), new Vector3(0.14f, 1.2f, 0.14f), Sh(wood, 0.85f));
        b.Box(new Vector3(x, 0.95f, 0), new Vector3(0.06f, 0.12f, hz * 2f), wood);
        b.Box(new Vector3(x, 0.5f, 0), new Vector3(0.06f, 0.12f, hz * 2f), wood);
    }

    /// <summary>Telegraph poles with a cross-arm and sagging wires, along the desert road.</summary>
    private static void TelegraphLine(MeshBuilder b, float x, float hz)
    {
        var wood = new Color(0.36f, 0.27f, 0.2f);
        for (float z = -hz + 10f; z < hz; z += 30f)
        {
            b.Cylinder(new Vector3(x, 4f, z), 0.13f, 8f, wood, 6);
            b.Box(new Vector3(x, 7.5f, z), new Vector3(1.8f, 0.12f, 0.12f), wood);
        }
        foreach (float dx in new[] { -0.75f, 0.75f })
            for (float z = -hz; z < hz - 0.1f; z += 15f)
            {
                // Two straight pieces per span sag the wire in the middle.
                bool firstHalf = ((int)((z + hz) / 15f)) % 2 == 0;
                float ya = firstHalf ? 7.55f : 7.05f, yb = firstHalf ? 7.05f : 7.55f;
                b.Rod(new Vector3(x + dx, ya, z), new Vector3(x + dx, yb, z + 15f), 0.018f, new Color(0.12f, 0.12f, 0.12f), 3);
            }
    }

    /// <summary>A farm wind turbine's tower and nacelle; its blades turn on their own object.</summary>
    private static void TurbineTower(MeshBuilder b, Vector3 p)
    {
        b.Lathe(p, Vector3.UnitY, new Vector2[] { new(1.1f, 0f), new(0.75f, 18f), new(0.5f, 34f) }, new Color(0.92f, 0.92f, 0.93f), 10);
        b.Box(p + new Vector3(0, 34.6f, -0.4f), new Vector3(1.4f, 1.5f, 3.6f), new Color(0.9f, 0.9f, 0.91f));
    }

    /// <summary>Where a piece stands its turbines (the blades' objects are placed at the same spots).</summary>
    internal static IEnumerable<Vector3> TurbineSpots(Location loc, int variant, float l, float r, float hz)
    {
        if (loc != Location.Highway || variant % 2 != 0) yield break;
        yield return new Vector3(r + 55f, 0, -hz * 0.4f);
        yield return new Vector3(r + 80f, 0, hz * 0.35f);
        if (variant % 4 == 0) yield return new Vector3(l - 70f, 0, 0f);
    }

    /// <summary>Three blades round a hub that turn about the mesh's own y axis, built once for every turbine.</summary>
    internal static Mesh TurbineBlades()
    {
        var b = new MeshBuilder();
        var white = new Color(0.94f, 0.94f, 0.95f);
        b.Ellipsoid(Vector3.Zero, new Vector3(0.55f, 0.9f, 0.55f), white, 8, 4);
        for (int i = 0; i < 3; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 3f);
            b.Box(Vector3.Transform(new Vector3(0, 0.3f, 8f), q), new Vector3(0.9f, 0.15f, 15f), white, q);
        }
        return b.Build("TurbineBlades");
    }

    /// <summary>Width of the paved shoulder outside the edge lines.</summary>
    internal static float Shoulder(Location loc) => loc == Location.City ? 0.6f : loc == Location.Highway ? 2.8f : 1.8f;

    /// <summary>A few houses set back from the road: a village, a farm or a settlement, by road.</summary>
    private static void Hamlet(MeshBuilder b, Location loc, Palette pal, float edge, float side, float hz, System.Random rng, int count)
    {
        var walls = loc switch
        {
            Location.Desert => new[] { new Color(0.86f, 0.7f, 0.52f), new Color(0.8f, 0.62f, 0.46f), new Color(0.9f, 0.8f, 0.64f) },
            Location.Winter => new[] { new Color(0.62f, 0.44f, 0.3f), new Color(0.85f, 0.82f, 0.76f), new Color(0.55f, 0.36f, 0.26f) },
            _ => new[] { new Color(0.92f, 0.9f, 0.84f), new Color(0.86f, 0.76f, 0.6f), new Color(0.8f, 0.82f, 0.84f) },
        };
        var roof = loc switch { Location.Winter => pal.snowCap, Location.Desert => new Color(0.7f, 0.55f, 0.4f), _ => new Color(0.55f, 0.22f, 0.16f) };
        float z = -hz + 8f + (float)rng.NextDouble() * 10f;
        for (int i = 0; i < count && z < hz - 8f; i++)
        {
            // A town on the open road has a block of flats among its houses.
            bool block = loc != Location.Desert && i == 0 && count >= 2 && rng.NextDouble() < 0.6;
            float sx = block ? 11f + (float)rng.NextDouble() * 3f : 7f + (float)rng.NextDouble() * 4f;
            float sz = block ? 18f + (float)rng.NextDouble() * 8f : 8f + (float)rng.NextDouble() * 6f;
            float x = edge + side * (14f + (float)rng.NextDouble() * 22f + sx * 0.5f);
            var facing = side < 0 ? Walls.PlusX : Walls.MinusX;
            var wall = block ? new Color(0.84f, 0.8f, 0.72f) : walls[rng.Next(walls.Length)];
            Building(b, new Vector3(x, 0, z + sz * 0.5f), sx, sz, block ? 3 + rng.Next(3) : 1 + rng.Next(2), block ? Style.Flats : Style.House, wall,
                facing | Walls.MinusZ, side < 0 ? Walls.MinusX : Walls.PlusX, 0.4f, !block && loc != Location.Desert, block ? Sh(wall, 0.6f) : roof, i);
            if (loc == Location.Desert && i == 0)
            {
                // A water tank on legs beside the first house.
                float tx = x + side * (sx * 0.5f + 4f);
                foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                    b.Box(new Vector3(tx + dx, 3f, z + dz), new Vector3(0.2f, 6f, 0.2f), new Color(0.4f, 0.32f, 0.25f));
                b.Cylinder(new Vector3(tx, 7.2f, z), 1.8f, 2.6f, new Color(0.55f, 0.45f, 0.36f), 12);
            }
            z += sz + 6f + (float)rng.NextDouble() * 12f;
        }
    }

    /// <summary>The open road's own things, after its verges, rails and trees are laid.</summary>
    private static void OpenRoadProps(MeshBuilder b, Palette pal, Location loc, float l, float r, float hz, System.Random rng, string kind, int variant, bool trainTrack)
    {
        switch (loc)
        {
            case Location.Highway:
                MarkerPosts(b, l - 1.3f, hz, 25f, new Color(0.1f, 0.1f, 0.1f));
                MarkerPosts(b, r + 1.3f, hz, 25f, new Color(0.1f, 0.1f, 0.1f));
                if (variant % 3 == 1) SignGantry(b, l, r, 0f);
                else RoadSign(b, r + 2.4f, -hz * 0.5f, variant);
                Fence(b, l - 12f, hz, new Color(0.5f, 0.38f, 0.26f));
                if (!trainTrack) Fence(b, r + 14f, hz, new Color(0.5f, 0.38f, 0.26f));
                foreach (var p in TurbineSpots(loc, variant, l, r, hz)) TurbineTower(b, p);
                if (kind != "scenic" && variant % 3 != 1) Hamlet(b, loc, pal, l, -1f, hz, rng, 2);
                break;
            case Location.Desert:
                TelegraphLine(b, l - 6f, hz);
                RoadSign(b, r + 2f, -hz * 0.2f, variant + 1);
                if (variant % 3 == 0) Hamlet(b, loc, pal, r, 1f, hz, rng, 3);
                if (variant % 3 == 1)
                {
                    // A billboard on two legs facing the road.
                    float bx = l - 14f;
                    foreach (float dz in new[] { -3f, 3f }) b.Box(new Vector3(bx, 3f, dz), new Vector3(0.3f, 6f, 0.3f), new Color(0.35f, 0.3f, 0.26f));
                    b.Box(new Vector3(bx, 6.5f, 0), new Vector3(0.3f, 4f, 9f), new Color(0.95f, 0.82f, 0.3f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
                    b.Box(new Vector3(bx + 0.15f, 6.9f, -0.2f), new Vector3(0.3f, 1.4f, 6.4f), new Color(0.75f, 0.15f, 0.1f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
                }
                break;
            case Location.Winter:
                // Snow poles mark the edge for the ploughs; banks of ploughed snow behind the rails.
                MarkerPosts(b, l - 1.2f, hz, 20f, new Color(0.95f, 0.4f, 0.1f));
                MarkerPosts(b, r + 1.2f, hz, 20f, new Color(0.95f, 0.4f, 0.1f));
                foreach (float x in new[] { l - 2.2f, r + 2.2f })
                    for (float z = -hz; z < hz; z += 9f)
                        b.Ellipsoid(new Vector3(x, 0.1f, z + 4.5f), new Vector3(1.3f, 0.55f + (float)rng.NextDouble() * 0.3f, 5.4f), pal.snowCap, 8, 4);
                if (variant % 2 == 0) Hamlet(b, loc, pal, variant % 4 == 0 ? l : r, variant % 4 == 0 ? -1f : 1f, hz, rng, 3);
                RoadSign(b, r + 2.6f, hz * 0.3f, variant + 1);
                break;
        }
    }

    /// <summary>
    /// The light of a piece's street lamps on the road after dark (drawn by adding light): a soft pool
    /// under each lamp head and, on a wet road, a brighter pool and the lamp's streak mirrored toward
    /// the rider, fading out. Null when the piece's road has no lamps.
    /// </summary>
    internal static Mesh? LampLight(Location loc, TrafficSegment seg, float len, bool wet)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var x in seg.lanes) { min = Math.Min(min, x); max = Math.Max(max, x); }
        foreach (var x in seg.oppositeLanes) { min = Math.Min(min, x); max = Math.Max(max, x); }
        float sh = Shoulder(loc);
        float l = min - seg.laneWidth * 0.5f - sh, r = max + seg.laneWidth * 0.5f + sh, hz = len * 0.5f;
        var b = new MeshBuilder();
        var heads = new List<(float x, float z)>();
        if (loc == Location.City)
        {
            for (float z = -hz + 30f; z < hz; z += 45f) heads.Add((l - 0.9f + 2.3f, z));
            for (float z = -hz + 8f; z < hz; z += 45f) heads.Add((r + 0.9f - 2.3f, z));
        }
        else
            for (float z = -hz + 15f; z < hz; z += 45f) heads.Add((r + 2.2f - 2.3f, z));
        var pool = wet ? new Color(0.28f, 0.23f, 0.14f) : new Color(0.21f, 0.17f, 0.11f);
        // In the city the pool lies at the pavement's height so it lights the slabs as well as the road.
        float poolY = loc == Location.City ? 0.215f : 0.035f;
        var bright = new Color(0.34f, 0.28f, 0.18f);
        var none = new Color(0f, 0f, 0f);
        var n = Vector3.UnitY;
        foreach (var (x, z) in heads)
        {
            // The pool: a fan bright under the lamp, dark at its rim.
            const int seg8 = 10;
            const float radius = 5.5f;
            var c = new Vector3(x, poolY, z);
            for (int i = 0; i < seg8; i++)
            {
                float a0 = i * MathF.Tau / seg8, a1 = (i + 1) * MathF.Tau / seg8;
                b.TriangleColoured(c, c + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius * 1.3f),
                    c + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius * 1.3f), n, pool, none, none);
            }
            if (!wet) continue;
            // The streak toward the rider.
            b.TriangleColoured(new Vector3(x - 0.35f, 0.04f, z - 2f), new Vector3(x + 0.35f, 0.04f, z - 2f), new Vector3(x + 0.08f, 0.04f, z - 11f), n, bright, bright, none);
            b.TriangleColoured(new Vector3(x - 0.35f, 0.04f, z - 2f), new Vector3(x + 0.08f, 0.04f, z - 11f), new Vector3(x - 0.08f, 0.04f, z - 11f), n, bright, none, none);
        }
        return heads.Count == 0 ? null : b.Build((wet ? "WetLampLight_" : "LampLight_") + loc);
    }
}

