/*
 * Paints the interface pictures into one atlas in memory and serves them by name, as pixels or as
 * a GPU texture. The public lookups and TextureId go through EnsurePainted, which runs PaintAll
 * once under a lock: NewCell reserves a square and records its definition, then Fill layers shapes
 * into it. Shapes are signed distance functions, negative inside, combined by Min (union), Max
 * (intersection) and negation (cut-out). The float buffer is then turned into bytes, and TextureId
 * uploads those when no upload is current.
 */
using System.Numerics;
using Raylib_cs;

namespace RozOvudu.Engine.UI;

// The drawing layer has engine types of these names; here the raw Raylib ones are meant.
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>A named picture in the interface atlas; <see cref="border"/> (left, bottom, right, top pixels) keeps corners unstretched when sliced.</summary>
public sealed record UISpriteDef(string name, int x, int y, int w, int h, Vector4 border);

/// <summary>
/// The interface's own pictures, painted in code into one atlas in a single look: soft rounded
/// panels and buttons, round knobs, gold coins and stars, a lock, a key, arrows and simple icons.
/// Most are white with shading so that a widget's colour tints them; collectibles keep their colours.
/// Painting happens in memory on first use; the GPU texture follows on the first draw.
/// </summary>
public static class UISprites
{
    /// <summary>
    /// At 128 pixels a cell this gives 8 cells in a row and room for 64 in all; PaintAll uses 35. A
    /// 65th would start at y = 1024, past the end of the buffer, so more pictures than that need a
    /// larger atlas.
    /// </summary>
    public const int AtlasSize = 1024;
    private const int Cell = 128;

    private static readonly Dictionary<string, UISpriteDef> defs = new();
    private static float[]? paint; // premultiplied RGBA while painting
    /// <summary>
    /// RGBA bytes with straight alpha, row by row from the top. Non-null also means that painting
    /// is finished.
    /// </summary>
    private static byte[]? pixels;
    private static Texture2D texture;
    private static bool uploaded;
    /// <summary>
    /// Index of the next free cell; it only grows, so the order of NewCell calls in PaintAll
    /// decides where a picture lies.
    /// </summary>
    private static int next;

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            EnsurePainted();
            return defs.Keys;
        }
    }

    public static UISpriteDef? Get(string? name)
    {
        // A null name is answered without painting anything; an unknown name also gives null,
        // after painting.
        if (name == null) return null;
        EnsurePainted();
        return defs.TryGetValue(name, out var d) ? d : null;
    }

    /// <summary>
    /// Clears only the flag: the next TextureId uploads the kept pixels again, with no repaint.
    /// </summary>
    internal static void ForgetTexture() => uploaded = false;

    /// <summary>One sprite as an engine texture, for drawing it in the 3D scene (a coin billboard).</summary>
    public static RozOvudu.Engine.Texture2D? ToTexture(string name)
    {
        var d = Get(name);
        if (d == null) return null;
        var tex = new RozOvudu.Engine.Texture2D(d.w, d.h) { name = name };
        var px = tex.GetRawTextureData();
        // Copies one row at a time because a sprite's rows lie a full atlas width apart. "panel"
        // is cell 1, at x = 128, so its first row starts at byte 512 and is 512 bytes long. Get
        // has already painted, so pixels is set.
        for (int row = 0; row < d.h; row++)
            Buffer.BlockCopy(pixels!, ((d.y + row) * AtlasSize + d.x) * 4, px, row * d.w * 4, d.w * 4);
        tex.Apply();
        return tex;
    }

    internal static unsafe uint TextureId()
    {
        // Uploading needs Raylib's graphics context, so the window must be open by the first call
        // and the call must come from the thread that owns it.
        EnsurePainted();
        if (!uploaded)
        {
            // The image borrows the managed array, which stays pinned until the upload has copied
            // it. Raylib did not allocate this memory, so the image must not be passed to
            // UnloadImage.
            fixed (byte* p = pixels)
            {
                var img = new Image { Data = p, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            uploaded = true;
        }
        return texture.Id;
    }

    /// <summary>Alpha of one atlas pixel (tests check that the pictures are really painted).</summary>
    internal static byte AlphaAt(int x, int y)
    {
        EnsurePainted();
        return pixels![(y * AtlasSize + x) * 4 + 3];
    }

    private static readonly object gate = new();

    private static void EnsurePainted()
    {
        // Checked again inside the lock, because another thread may have finished painting while
        // this one waited.
        if (pixels != null) return;
        lock (gate)
        {
            if (pixels != null) return;
            paint = new float[AtlasSize * AtlasSize * 4];
            PaintAll();
            var px = new byte[AtlasSize * AtlasSize * 4];
            for (int i = 0; i < AtlasSize * AtlasSize; i++)
            {
                // Undoes the premultiplication: 0.8 at alpha 0.5 was stored as 0.4, and 0.4 / 0.5
                // gives 0.8 back. Pixels with zero alpha are skipped to avoid dividing by zero and
                // stay all zero.
                float a = paint[i * 4 + 3];
                px[i * 4 + 3] = Color.ToByte(a);
                if (a <= 0) continue;
                px[i * 4] = Color.ToByte(paint[i * 4] / a);
                px[i * 4 + 1] = Color.ToByte(paint[i * 4 + 1] / a);
                px[i * 4 + 2] = Color.ToByte(paint[i * 4 + 2] / a);
            }
            // Frees 16 MiB of floats. pixels is assigned last because a non-null value lets
            // callers skip the lock.
            paint = null;
            pixels = px;
        }
    }

    // ---- painting: signed distances in cell pixels, centred, y down ----

    private delegate float Sdf(float u, float v);

    /// <summary>
    /// Takes the next cell, left to right and then down: index 9 lands at (128, 128). The one
    /// border value applies to all four sides, and zero leaves nothing to keep unstretched.
    /// </summary>
    private static (int ox, int oy) NewCell(string name, float border = 0)
    {
        int i = next++;
        int ox = (i % (AtlasSize / Cell)) * Cell, oy = (i / (AtlasSize / Cell)) * Cell;
        defs[name] = new UISpriteDef(name, ox, oy, Cell, Cell, new Vector4(border));
        return (ox, oy);
    }

    /// <summary>Fills a shape, antialiased over one pixel, with a colour that may vary with position.</summary>
    private static void Fill((int ox, int oy) cell, Sdf sdf, Func<float, float, Color> color)
    {
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                // Samples pixel centres, so u and v run from -63.5 to 63.5, with negative v in the
                // upper half.
                float u = x + 0.5f - Cell / 2f, v = y + 0.5f - Cell / 2f;
                // Coverage is full half a pixel inside the edge, 0.5 on it and none half a pixel
                // outside, which gives the soft edge.
                float cov = Math.Clamp(0.5f - sdf(u, v), 0f, 1f);
                if (cov <= 0) continue;
                var c = color(u, v);
                float a = c.a * cov;
                int i = ((cell.oy + y) * AtlasSize + cell.ox + x) * 4;
                // Lays the new colour over what is there, so later fills cover earlier ones. With
                // a = 0.25, a quarter of the new colour joins three quarters of the old.
                float keep = 1 - a;
                paint![i] = c.r * a + paint[i] * keep;
                paint[i + 1] = c.g * a + paint[i + 1] * keep;
                paint[i + 2] = c.b * a + paint[i + 2] * keep;
                paint[i + 3] = a + paint[i + 3] * keep;
            }
    }

    private static void Fill((int, int) cell, Sdf sdf, Color c) => Fill(cell, sdf, (_, _) => c);

    /// <summary>
    /// Blends from top at v = from to bottom at v = to; with the default range the middle of the
    /// cell, v = 0, is an even mix.
    /// </summary>
    private static Func<float, float, Color> VGrad(Color top, Color bottom, float from = -64, float to = 64) =>
        (_, v) => Color.Lerp(top, bottom, (v - from) / (to - from));

    /// <summary>
    /// Distance to a rounded box; hw and hh are half sizes that include the corner radius r. For
    /// Box(u, v, 62, 62, 32) the point (62, 0) gives 0, the centre -62, and the square corner (62,
    /// 62) about 13, so it lies outside.
    /// </summary>
    private static float Box(float u, float v, float hw, float hh, float r)
    {
        float qx = MathF.Abs(u) - hw + r, qy = MathF.Abs(v) - hh + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Circle(float u, float v, float r) => MathF.Sqrt(u * u + v * v) - r;

    /// <summary>
    /// Distance to a line with round ends, t being half its thickness. Clamping h keeps the nearest
    /// point between a and b; the two must differ, or the division is 0 / 0.
    /// </summary>
    private static float Segment(float u, float v, Vector2 a, Vector2 b, float t)
    {
        var p = new Vector2(u, v);
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - t;
    }

    /// <summary>
    /// The nearest segment wins, which also rounds the joints. Fewer than two points leave the
    /// maximum distance, so nothing is drawn.
    /// </summary>
    private static float Polyline(float u, float v, float t, params Vector2[] pts)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, Segment(u, v, pts[i], pts[i + 1], t));
        return d;
    }

    /// <summary>Exact distance to a closed polygon, negative inside.</summary>
    private static float Polygon(float u, float v, Vector2[] pts)
    {
        var p = new Vector2(u, v);
        float d = Vector2.DistanceSquared(p, pts[0]);
        float s = 1;
        // j trails i and starts at the last point, so the outline closes itself without repeating
        // the first point.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
        {
            var e = pts[j] - pts[i];
            var w = p - pts[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // The sign flips whenever an edge crosses the horizontal line through p on one side of
            // it, so an odd count means inside, whichever way round the points are listed.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static Vector2[] Star(float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts at -90 degrees, which is straight up with y down, and alternates outer and
            // inner points: five tips make ten corners 36 degrees apart.
            float ang = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
        }
        return pts;
    }

    private static Color Grey(float g, float a = 1) => new(g, g, g, a);

    private static readonly Color gold = new(1f, 0.82f, 0.25f), goldDark = new(0.72f, 0.44f, 0.05f), goldLight = new(1f, 0.95f, 0.62f);

    private static void PaintAll()
    {
        var white = NewCell("white", 0);
        // A constant distance of -10 means full coverage over the whole cell, edges included;
        // shadow and glow use the same trick and shape themselves by alpha.
        Fill(white, (_, _) => -10, Color.white);

        // Panels: a lighter rim and a soft top-to-bottom shade, so a dark tint reads as a raised card.
        var panel = NewCell("panel", 40);
        // The face on the next line is inset by 3 with its radius cut by 3 too, so the rim has an
        // even width. Margin 2 plus radius 32 ends the corner at pixel 34, inside the border of
        // 40; a larger radius needs a larger border.
        Fill(panel, (u, v) => Box(u, v, 62, 62, 32), Grey(1f));
        Fill(panel, (u, v) => Box(u, v, 59, 59, 29), VGrad(Grey(0.95f), Grey(0.84f)));

        var flat = NewCell("panel_flat", 40);
        Fill(flat, (u, v) => Box(u, v, 62, 62, 32), Color.white);

        var bar = NewCell("bar", 20);
        Fill(bar, (u, v) => Box(u, v, 62, 62, 16), Color.white);

        // Buttons: glossy top, darker lip at the bottom edge.
        var button = NewCell("button", 40);
        Fill(button, (u, v) => Box(u, v + 1, 62, 61, 30), Grey(0.62f));
        Fill(button, (u, v) => Box(u, v - 2, 62, 58, 28), VGrad(Grey(1f), Grey(0.80f), -60, 56));
        // A gloss over the upper part, its alpha fading from 0.45 to 0 by v = -20 so that it has
        // no hard lower edge.
        Fill(button, (u, v) => Box(u, v + 36, 54, 20, 20), VGrad(Grey(1f, 0.45f), Grey(1f, 0f), -60, -20));

        var outline = NewCell("panel_outline", 40);
        Fill(outline, (u, v) => MathF.Abs(Box(u, v, 59, 59, 30)) - 3, Color.white);

        var shadow = NewCell("shadow", 56);
        Fill(shadow, (u, v) => -10, (u, v) =>
        {
            float d = Box(u, v, 40, 40, 24);
            // Full strength up to 8 pixels inside the box, gone 16 outside. On the box edge it is
            // 1 - 8/24 = 0.67, squared and times 0.55, about 0.24.
            float a = Math.Clamp(1 - (d + 8) / 24f, 0, 1);
            return new Color(0, 0, 0, a * a * 0.55f);
        });

        var circle = NewCell("circle");
        Fill(circle, (u, v) => Circle(u, v, 62), Color.white);

        var ring = NewCell("ring");
        Fill(ring, (u, v) => MathF.Abs(Circle(u, v, 56)) - 6, Color.white);

        var glow = NewCell("glow");
        Fill(glow, (_, _) => -10, (u, v) =>
        {
            float t = Math.Clamp(1 - MathF.Sqrt(u * u + v * v) / 64f, 0, 1);
            // Squaring makes the falloff soft: halfway out, at 32 pixels, alpha is 0.25.
            return new Color(1, 1, 1, t * t);
        });

        // The slider knob: a white disc with a rim and a shadow under it.
        var knob = NewCell("knob");
        // The shadow disc is painted first, 5 pixels lower; its lowest point is at 61, still
        // inside the cell's 64.
        Fill(knob, (u, v) => Circle(u, v - 5, 56), new Color(0, 0, 0, 0.35f));
        Fill(knob, (u, v) => Circle(u, v, 54), Grey(0.72f));
        Fill(knob, (u, v) => Circle(u, v, 48), VGrad(Grey(1f), Grey(0.88f), -48, 48));

        var box = NewCell("checkbox", 40);
        Fill(box, (u, v) => MathF.Abs(Box(u, v, 56, 56, 24)) - 5, Color.white);

        var star = Star(60, 25);
        var starCell = NewCell("star");
        // Subtracting 2 grows the outline and rounds its tips; adding 5 below insets the face,
        // leaving a rim of about 7 pixels. star_empty has the same geometry, so the two can be
        // swapped in place.
        Fill(starCell, (u, v) => Polygon(u, v, star) - 2, goldDark);
        Fill(starCell, (u, v) => Polygon(u, v, star) + 5, VGrad(goldLight, gold, -50, 40));
        var starEmpty = NewCell("star_empty");
        Fill(starEmpty, (u, v) => Polygon(u, v, star) - 2, Grey(0.35f));
        Fill(starEmpty, (u, v) => Polygon(u, v, star) + 5, Grey(0.55f));
        var starWhite = NewCell("star_white");
        Fill(starWhite, (u, v) => Polygon(u, v, star) - 2, Color.white);

        var coin = NewCell("coin");
        Fill(coin, (u, v) => Circle(u, v, 60), goldDark);
        Fill(coin, (u, v) => Circle(u, v - 2, 52), VGrad(goldLight, gold, -52, 50));
        Fill(coin, (u, v) => MathF.Abs(Circle(u, v - 2, 40)) - 2, new Color(0.85f, 0.55f, 0.08f));
        var small = Star(24, 10);
        Fill(coin, (u, v) => Polygon(u, v - 2, small), new Color(0.9f, 0.6f, 0.1f));
        // Scaling u by 1.3 squeezes the circle into an upright ellipse, about 9 pixels to either
        // side and 12 up and down.
        Fill(coin, (u, v) => Circle((u + 22) * 1.3f, v + 26, 12), new Color(1, 1, 1, 0.45f));

        var gem = NewCell("gem");
        var gemPts = new[] { new Vector2(-56, -16), new Vector2(-28, -48), new Vector2(28, -48), new Vector2(56, -16), new Vector2(0, 56) };
        Fill(gem, (u, v) => Polygon(u, v, gemPts) - 2, new Color(0.05f, 0.35f, 0.6f));
        Fill(gem, (u, v) => Polygon(u, v, gemPts) + 4, VGrad(new Color(0.55f, 0.95f, 1f), new Color(0.1f, 0.6f, 0.95f), -48, 56));
        var facet = new[] { new Vector2(-28, -16), new Vector2(0, -44), new Vector2(28, -16), new Vector2(0, 48) };
        Fill(gem, (u, v) => Polygon(u, v, facet), new Color(1, 1, 1, 0.28f));

        var lockCell = NewCell("lock");
        Fill(lockCell, (u, v) =>
        {
            float shackle = MathF.Abs(Circle(u, v + 14, 28)) - 8;
            shackle = MathF.Max(shackle, v + 14); // upper half only
            // The legs sit at u = -28 and 28 and are 16 wide like the shackle's band (20 to 36),
            // so they continue it down into the body.
            float legs = MathF.Min(Box(u + 28, v - 2, 8, 16, 0), Box(u - 28, v - 2, 8, 16, 0));
            return MathF.Min(MathF.Min(shackle, legs), Box(u, v - 26, 46, 34, 10));
        }, Color.white);
        // A second fill in dark grey, so the keyhole is painted over the body and stays darker
        // than it under a tint.
        Fill(lockCell, (u, v) => MathF.Min(Circle(u, v - 20, 9), Box(u, v - 34, 4, 12, 2)), Grey(0.25f));

        var key = NewCell("key");
        // Bow, shaft and two teeth joined by Min; the shaft starts at u = -22, inside the bow's
        // band, so no gap shows.
        Fill(key, (u, v) => MathF.Min(MathF.Abs(Circle(u + 32, v, 20)) - 8,
            MathF.Min(Box(u - 14, v, 36, 7, 3), MathF.Min(Box(u - 34, v - 14, 6, 12, 2), Box(u - 14, v - 12, 6, 10, 2)))), Color.white);

        // Points right. The other arrows feed it mirrored or swapped coordinates: (-v, u) puts the
        // tip at v = -22, which is up.
        Sdf chevron = (u, v) => Polyline(u, v, 9, new Vector2(-14, -38), new Vector2(22, 0), new Vector2(-14, 38));
        Fill(NewCell("arrow_right"), chevron, Color.white);
        Fill(NewCell("arrow_left"), (u, v) => chevron(-u, v), Color.white);
        Fill(NewCell("arrow_up"), (u, v) => chevron(-v, u), Color.white);
        Fill(NewCell("arrow_down"), (u, v) => chevron(v, u), Color.white);

        Fill(NewCell("check"), (u, v) => Polyline(u, v, 10, new Vector2(-38, 2), new Vector2(-12, 28), new Vector2(38, -28)), Color.white);
        Fill(NewCell("cross"), (u, v) => MathF.Min(Segment(u, v, new(-34, -34), new(34, 34), 9), Segment(u, v, new(-34, 34), new(34, -34), 9)), Color.white);
        Fill(NewCell("plus"), (u, v) => MathF.Min(Box(u, v, 40, 9, 4), Box(u, v, 9, 40, 4)), Color.white);
        var tri = new[] { new Vector2(-30, -42), new Vector2(44, 0), new Vector2(-30, 42) };
        Fill(NewCell("play"), (u, v) => Polygon(u, v, tri) - 4, Color.white);
        Fill(NewCell("pause"), (u, v) => MathF.Min(Box(u + 22, v, 12, 42, 5), Box(u - 22, v, 12, 42, 5)), Color.white);
        var roof = new[] { new Vector2(0, -50), new Vector2(54, -2), new Vector2(-54, -2) };
        // Max with the negated box cuts the door out of the joined roof and walls.
        Fill(NewCell("home"), (u, v) => MathF.Max(MathF.Min(Polygon(u, v, roof) - 3, Box(u, v - 22, 36, 30, 4)), -Box(u, v - 34, 11, 20, 3)), Color.white);
        Fill(NewCell("gear"), (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v), ang = MathF.Atan2(v, u);
            // The cosine peaks eight times in a turn, giving eight teeth; scaling and clamping
            // flatten it, so the radius rests at 34 or 54 with short slopes between. The Max below
            // also cuts the hole of radius 18.
            float teeth = 44 + 10 * Math.Clamp(MathF.Cos(ang * 8) * 2.2f, -1, 1);
            return MathF.Max(r - teeth, 18 - r);
        }, Color.white);
        Fill(NewCell("sound"), (u, v) => MathF.Min(Polygon(u, v, new[] { new Vector2(-44, -14), new Vector2(-22, -14), new Vector2(4, -40), new Vector2(4, 40), new Vector2(-22, 14), new Vector2(-44, 14) }) - 2,
            MathF.Max(MathF.Abs(Circle(u + 4, v, 30)) - 5, -u + 14)), Color.white);
        // Taking Abs(u) in the last ring mirrors one handle to both sides.
        Fill(NewCell("trophy"), (u, v) => MathF.Min(MathF.Min(MathF.Max(Circle(u, v + 10, 38), v + 10 - 40 < 0 ? -(v + 48) : v - 24), Box(u, v - 36, 26, 8, 3)),
            MathF.Min(Box(u, v - 20, 8, 14, 2), MathF.Abs(Circle(MathF.Abs(u) - 38, v + 18, 14)) - 5)), Color.white);
        // Likes, followers and subscribers, as plain pictures rather than anybody's mark.
        var heartTip = new[] { new Vector2(-40, -4), new Vector2(40, -4), new Vector2(0, 42) };
        Fill(NewCell("heart"), (u, v) => MathF.Min(MathF.Min(Circle(u + 20, v + 14, 23), Circle(u - 20, v + 14, 23)), Polygon(u, v, heartTip)), Color.white);
        // The body is a circle of radius 38 around v = 42, cut flat at v = 40 so that only
        // shoulders remain.
        Fill(NewCell("person"), (u, v) => MathF.Min(Circle(u, v + 20, 19), MathF.Max(Circle(u, v - 42, 38), v - 40)), Color.white);
        var bellBody = new[] { new Vector2(-26, -14), new Vector2(26, -14), new Vector2(36, 26), new Vector2(-36, 26) };
        // Dome, body, rim, clapper and top knob overlap, so Min merges them into one outline.
        Fill(NewCell("bell"), (u, v) => MathF.Min(MathF.Min(MathF.Min(Circle(u, v + 14, 26), Polygon(u, v, bellBody)), Box(u, v - 28, 42, 6, 4)),
            MathF.Min(Circle(u, v - 42, 9), Circle(u, v + 42, 7))), Color.white);
    }
}
