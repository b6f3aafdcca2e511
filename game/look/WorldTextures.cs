using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>
/// The world's pictures, drawn in code once and shared by every ride: an atlas of four building
/// fronts (window grids with frames and glass) in a day and a night version, where the night one
/// marks its lit windows as glowing, and a soft cloud.
/// </summary>
public static class WorldTextures
{
    /// <summary>Side of the facade atlas in pixels; each of its four quarters is one style.</summary>
    public const int AtlasSize = 512;

    /// <summary>Windows across and floors up in one quarter of the atlas.</summary>
    public const int Bays = 4, Floors = 4;

    /// <summary>Size of one repeat of a facade in metres (bays of 3.2 m, floors of 3.5 m).</summary>
    public const float TileWidth = Bays * 3.2f, TileHeight = Floors * 3.5f;

    public enum FacadeStyle
    {
        /// <summary>Glass curtain wall with thin mullions and spandrel bands.</summary>
        Office = 0,
        /// <summary>Plain walls with framed windows, sills and curtains.</summary>
        Flats = 1,
        /// <summary>Brick with tall windows under lintels.</summary>
        Brick = 2,
        /// <summary>Small windows with shutters, for houses and low blocks.</summary>
        House = 3,
    }

    private static readonly Texture2D?[] facades = new Texture2D?[2];
    private static Texture2D? cloud;
    private static readonly object gate = new();

    /// <summary>The quarter of the atlas a style takes: u and v of its top-left corner (v runs down).</summary>
    public static (float u, float v) Quarter(FacadeStyle style) => ((int)style % 2 * 0.5f, (int)style / 2 * 0.5f);

    /// <summary>
    /// Share of the windows lit at night, per style (offices are emptier than flats), and the seed of
    /// their pattern. A cell is lit when its hash falls under the share.
    /// </summary>
    internal static bool IsLit(FacadeStyle style, int bay, int floor)
    {
        float share = style switch { FacadeStyle.Office => 0.3f, FacadeStyle.Flats => 0.45f, FacadeStyle.Brick => 0.4f, _ => 0.5f };
        uint h = (uint)(bay * 73856093) ^ (uint)(floor * 19349663) ^ (uint)((int)style * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f < share;
    }

    /// <summary>The facade atlas; at night lit windows carry alpha 0 (they glow), everything else alpha 1.</summary>
    public static Texture2D Facades(bool night)
    {
        lock (gate)
        {
            int k = night ? 1 : 0;
            if (facades[k] is { } done) return done;
            var t = new Texture2D(AtlasSize, AtlasSize) { name = night ? "facades-night" : "facades-day", wrapMode = TextureWrapMode.Clamp, mipMaps = true };
            int q = AtlasSize / 2;
            foreach (FacadeStyle style in Enum.GetValues<FacadeStyle>())
            {
                var (u, v) = Quarter(style);
                PaintStyle(t, style, (int)(u * AtlasSize), (int)(v * AtlasSize), q, night);
            }
            t.Apply();
            facades[k] = t;
            return t;
        }
    }

    private static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    /// <summary>Value noise blended smoothly between lattice points (no blocky steps at a cloud's edge).</summary>
    private static float Smooth(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Noise(x0, y0, seed), b = Noise(x0 + 1, y0, seed), c = Noise(x0, y0 + 1, seed), d = Noise(x0 + 1, y0 + 1, seed);
        return (a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy;
    }

    private static void PaintStyle(Texture2D t, FacadeStyle style, int ox, int oy, int size, bool night)
    {
        int cw = size / Bays, ch = size / Floors;
        var warm = new Color(1f, 0.82f, 0.5f);
        var cool = new Color(0.78f, 0.86f, 1f);
        var screen = new Color(0.55f, 0.7f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int bay = x / cw, floor = y / ch;
                // Cell coordinates 0..1, y down from the top of the floor.
                float cx = (x % cw + 0.5f) / cw, cy = (y % ch + 0.5f) / ch;
                float grain = Noise(ox + x, oy + y, (int)style) * 0.06f;
                Color c;
                bool glass = false;
                float gx = 0f, gy = 0f;
                switch (style)
                {
                    case FacadeStyle.Office:
                    {
                        // Spandrel band at the floor line, thin mullions, a split in each pane.
                        if (cy > 0.8f) c = new Color(0.55f, 0.57f, 0.6f);
                        else if (cx < 0.04f || cx > 0.96f || cy < 0.04f) c = new Color(0.78f, 0.8f, 0.82f);
                        else if (Math.Abs(cx - 0.5f) < 0.012f) c = new Color(0.7f, 0.72f, 0.75f);
                        else
                        {
                            glass = true;
                            gx = (cx - 0.04f) / 0.92f;
                            gy = (cy - 0.04f) / 0.76f;
                            c = default;
                        }
                        break;
                    }
                    case FacadeStyle.Flats:
                    {
                        bool frame = cx > 0.2f && cx < 0.8f && cy > 0.18f && cy < 0.74f;
                        bool pane = cx > 0.24f && cx < 0.76f && cy > 0.22f && cy < 0.7f;
                        bool sill = cx > 0.17f && cx < 0.83f && cy >= 0.74f && cy < 0.8f;
                        if (pane)
                        {
                            glass = Math.Abs(cx - 0.5f) > 0.015f;
                            gx = (cx - 0.24f) / 0.52f;
                            gy = (cy - 0.22f) / 0.48f;
                            c = glass ? default : new Color(0.92f, 0.92f, 0.9f);
                        }
                        else if (frame) c = new Color(0.95f, 0.95f, 0.93f);
                        else if (sill) c = new Color(0.72f, 0.72f, 0.7f);
                        else c = new Color(0.86f, 0.85f, 0.82f) * (0.97f + grain);
                        break;
                    }
                    case FacadeStyle.Brick:
                    {
                        // Courses of brick with offset joints; tall windows under a stone lintel.
                        int by = y / 6, bx = (x + (by % 2) * 6) / 12;
                        bool joint = y % 6 == 0 || (x + (by % 2) * 6) % 12 == 0;
                        float brick = 0.85f + Noise(bx, by, 7) * 0.2f;
                        bool pane = cx > 0.28f && cx < 0.72f && cy > 0.16f && cy < 0.82f;
                        bool surround = cx > 0.25f && cx < 0.75f && cy > 0.13f && cy < 0.85f;
                        bool lintel = cx > 0.22f && cx < 0.78f && cy > 0.07f && cy <= 0.13f;
                        if (pane)
                        {
                            bool bar = Math.Abs(cx - 0.5f) < 0.012f || Math.Abs(cy - 0.45f) < 0.01f;
                            glass = !bar;
                            gx = (cx - 0.28f) / 0.44f;
                            gy = (cy - 0.16f) / 0.66f;
                            c = glass ? default : new Color(0.3f, 0.28f, 0.26f);
                        }
                        else if (surround) c = new Color(0.28f, 0.26f, 0.24f);
                        else if (lintel) c = new Color(0.85f, 0.82f, 0.76f);
                        else c = joint ? new Color(0.75f, 0.73f, 0.7f) : new Color(0.95f * brick, 0.7f * brick, 0.6f * brick);
                        break;
                    }
                    default:
                    {
                        // A small window with open shutters either side.
                        bool pane = cx > 0.34f && cx < 0.66f && cy > 0.28f && cy < 0.68f;
                        bool frame = cx > 0.31f && cx < 0.69f && cy > 0.25f && cy < 0.71f;
                        bool shutter = (cx > 0.18f && cx <= 0.31f || cx >= 0.69f && cx < 0.82f) && cy > 0.25f && cy < 0.71f;
                        if (pane)
                        {
                            glass = Math.Abs(cy - 0.48f) > 0.012f;
                            gx = (cx - 0.34f) / 0.32f;
                            gy = (cy - 0.28f) / 0.4f;
                            c = glass ? default : new Color(0.95f, 0.95f, 0.93f);
                        }
                        else if (frame) c = new Color(0.95f, 0.95f, 0.93f);
                        else if (shutter) c = ((int)(cy * 40f) % 2 == 0) ? new Color(0.42f, 0.5f, 0.38f) : new Color(0.36f, 0.44f, 0.33f);
                        else c = new Color(0.9f, 0.88f, 0.84f) * (0.96f + grain);
                        break;
                    }
                }
                bool lit = glass && night && IsLit(style, bay, floor);
                if (glass)
                {
                    if (lit)
                    {
                        // Lit rooms: warm or cool light, a curtain edge, brighter toward the middle.
                        int kind = (int)(Noise(bay, floor, 11) * 10f);
                        var l = kind < 6 ? warm : kind < 9 ? cool : screen;
                        float fall = 0.75f + 0.25f * (1f - Math.Abs(gx - 0.5f) * 2f) * (1f - Math.Abs(gy - 0.55f));
                        if (kind % 3 == 0 && gx < 0.22f) fall *= 0.55f;
                        c = new Color(l.r * fall, l.g * fall, l.b * fall, 0f);
                    }
                    else
                    {
                        // Dark glass with the sky's sheen toward the top, and a diagonal glint.
                        float sheen = 0.22f + (1f - gy) * 0.16f + ((gx + gy) % 0.5f < 0.06f ? 0.08f : 0f);
                        if (night) sheen *= 0.35f;
                        c = new Color(0.28f * sheen + 0.04f, 0.36f * sheen + 0.05f, 0.5f * sheen + 0.07f);
                        // Some rooms are curtained: lighter cloth behind the glass.
                        if (!night && style != FacadeStyle.Office && Noise(bay, floor, 5) < 0.3f && gx < 0.3f) c = new Color(0.5f, 0.46f, 0.4f);
                    }
                }
                t.SetPixel(ox + x, oy + y, new Color(Math.Min(1f, c.r), Math.Min(1f, c.g), Math.Min(1f, c.b), lit ? 0f : 1f));
            }
    }

    /// <summary>A soft cloud: lumpy, bright on top, fading to clear at its edge.</summary>
    public static Texture2D Cloud()
    {
        lock (gate)
        {
            if (cloud != null) return cloud;
            const int w = 256, h = 128;
            var t = new Texture2D(w, h) { name = "cloud", wrapMode = TextureWrapMode.Clamp, mipMaps = true };
            var rng = new System.Random(4242);
            var blobs = new (float x, float y, float r)[14];
            for (int i = 0; i < blobs.Length; i++)
                blobs[i] = (0.2f + (float)rng.NextDouble() * 0.6f, 0.45f + (float)rng.NextDouble() * 0.25f, 0.12f + (float)rng.NextDouble() * 0.14f);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float fx = x / (float)w, fy = y / (float)h;
                    float d = 0f;
                    foreach (var b in blobs)
                    {
                        float dx = (fx - b.x) / b.r, dy = (fy - b.y) / (b.r * 2f);
                        d = MathF.Max(d, 1f - MathF.Sqrt(dx * dx + dy * dy));
                    }
                    float n = Smooth(x / 5f, y / 5f, 3) * 0.25f + Smooth(x / 11f, y / 11f, 9) * 0.35f;
                    float a = Math.Clamp((d + n * 0.5f - 0.25f) * 2.2f, 0f, 1f);
                    // The bottom of a cloud is flatter and greyer.
                    if (fy > 0.7f) a *= Math.Clamp((0.85f - fy) / 0.15f, 0f, 1f);
                    float shade = 0.78f + 0.22f * (1f - fy);
                    t.SetPixel(x, y, new Color(shade, shade, shade * 1.02f, a * a * (3f - 2f * a)));
                }
            t.Apply();
            cloud = t;
            return t;
        }
    }
}
