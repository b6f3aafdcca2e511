/*
 * Draws a cracked pane of glass in memory and caches it by seed, so asking for a seed again
 * returns the same texture. Crack gathers opacity in a float array: rays first, then rings joining
 * points the rays recorded, so that order matters. Line stamps each stroke into the array, and
 * pixels are written only at the end, with a central bruise added. Lookup and drawing both run
 * under the lock on the cache.
 */
using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>Pictures the look needs, drawn in code once and shared: a cracked visor for the crash.</summary>
public static class LookTextures
{
    private static readonly Dictionary<int, Texture2D> cracks = new();

    /// <summary>
    /// A pane of glass cracked from a point of impact: long crooked cracks running out, rings of short
    /// ones joining them, white with a soft edge on a clear ground. Different seeds crack differently.
    /// </summary>
    public static Texture2D Crack(int seed, int size = 512)
    {
        lock (cracks)
        {
            if (cracks.TryGetValue(seed, out var t)) return t;
            t = new Texture2D(size, size) { name = "crack" + seed, wrapMode = TextureWrapMode.Clamp };
            // The picture depends on the order of draws from this generator, so an added or moved
            // draw changes the cracks of every seed.
            var rng = new System.Random(seed * 7919 + 13);
            var alpha = new float[size * size];
            float c = size * 0.5f;
            int rays = 11 + rng.Next(5);
            var ends = new List<(float x, float y)>[rays];
            for (int r = 0; r < rays; r++)
            {
                ends[r] = new List<(float, float)>();
                // Jitter stays under 0.6 of a slot, so rays start in angular order and neighbours
                // by index are neighbours on the glass.
                float a = (r + (float)rng.NextDouble() * 0.6f) * MathF.Tau / rays;
                float x = c, y = c;
                // At size 512 a ray is about 154 to 246 pixels long, short of the 256 to the edge.
                float len = size * (0.3f + 0.18f * (float)rng.NextDouble());
                int steps = 9;
                for (int s = 0; s < steps; s++)
                {
                    a += ((float)rng.NextDouble() - 0.5f) * 0.5f;
                    float nx = x + MathF.Cos(a) * len / steps, ny = y + MathF.Sin(a) * len / steps;
                    Line(alpha, size, x, y, nx, ny, 1.6f - s * 0.12f, 0.95f - s * 0.06f);
                    x = nx;
                    y = ny;
                    ends[r].Add((x, y));
                }
            }
            // Rings of short cracks between neighbouring rays, thinner further out.
            for (int ring = 1; ring < 7; ring += 2)
                for (int r = 0; r < rays; r++)
                {
                    if (rng.NextDouble() < 0.3) continue;
                    var p = ends[r][Math.Min(ring, ends[r].Count - 1)];
                    // The far end may sit one step further out, which skews the ring; the modulo
                    // joins the last ray to the first.
                    var q = ends[(r + 1) % rays][Math.Min(ring + (rng.NextDouble() < 0.5 ? 0 : 1), ends[(r + 1) % rays].Count - 1)];
                    Line(alpha, size, p.x, p.y, q.x, q.y, 1.1f - ring * 0.1f, 0.7f - ring * 0.06f);
                }
            // A dull bruise where it struck.
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Distance in units of 6% of the size: the bruise adds 0.5 at the centre and
                    // nothing beyond about 31 pixels at 512.
                    float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size * 0.06f);
                    float a = Math.Clamp(alpha[y * size + x] + MathF.Max(0f, 0.5f - d * 0.5f), 0f, 1f);
                    t.SetPixel(x, y, new Color(0.92f, 0.96f, 1f, a));
                }
            t.Apply();
            cracks[seed] = t;
            return t;
        }
    }

    private static void Line(float[] alpha, int size, float x0, float y0, float x1, float y1, float width, float strength)
    {
        float len = MathF.Max(1f, MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)));
        // Two samples per pixel; the minimum length of 1 keeps n at least 2, so the divisions by n
        // hold even for a zero-length stroke.
        int n = (int)(len * 2f);
        float w = MathF.Max(0.6f, width);
        int reach = (int)MathF.Ceiling(w + 1f);
        for (int i = 0; i <= n; i++)
        {
            float px = x0 + (x1 - x0) * i / n, py = y0 + (y1 - y0) * i / n;
            for (int dy = -reach; dy <= reach; dy++)
                for (int dx = -reach; dx <= reach; dx++)
                {
                    int x = (int)px + dx, y = (int)py + dy;
                    // As unsigned, a negative coordinate becomes huge, so one test covers both
                    // edges.
                    if ((uint)x >= (uint)size || (uint)y >= (uint)size) continue;
                    float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                    float a = Math.Clamp(1f - (d - w * 0.5f) / 1.2f, 0f, 1f) * strength;
                    int k = y * size + x;
                    // Keeping the maximum stops overlapping samples from building up opacity.
                    if (a > alpha[k]) alpha[k] = a;
                }
        }
    }
}
