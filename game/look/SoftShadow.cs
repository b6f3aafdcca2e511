using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>
/// A shadow lying on the road under a vehicle: a rounded patch, dark in the middle and fading to
/// nothing at its edge through its vertex alpha (no texture, so it costs one plain blended draw).
/// It spans -1..1 in x and z; scale it to the vehicle.
/// </summary>
public static class SoftShadow
{
    private static Mesh? mesh;

    public static Mesh Mesh => mesh ??= Build();

    private static Mesh Build()
    {
        const int n = 20;
        var v = new List<Vector3> { Vector3.Zero };
        var c = new List<Color> { Color.white };
        foreach (var (scale, alpha) in new[] { (0.72f, 1f), (1f, 0f) })
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                // A squarish outline (superellipse), like a car's footprint.
                float x = MathF.Sign(ca) * MathF.Pow(MathF.Abs(ca), 0.5f), z = MathF.Sign(sa) * MathF.Pow(MathF.Abs(sa), 0.5f);
                v.Add(new Vector3(x * scale, 0, z * scale));
                c.Add(new Color(1, 1, 1, alpha));
            }
        var t = new List<int>();
        for (int i = 0; i < n; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % n, oa = 1 + n + i, ob = 1 + n + (i + 1) % n;
            // Seen from above, clockwise.
            t.AddRange(new[] { 0, b, a });
            t.AddRange(new[] { a, b, ob, a, ob, oa });
        }
        var m = new Mesh("SoftShadow")
        {
            vertices = v.ToArray(),
            colors = c.ToArray(),
            normals = Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray(),
            uv = new Vector2[v.Count],
        };
        m.triangles = FaceUp(m.vertices, t.ToArray());
        m.RecalculateBounds();
        return m;
    }

    private static int[] FaceUp(Vector3[] v, int[] t)
    {
        for (int i = 0; i + 2 < t.Length; i += 3)
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        return t;
    }
}
