using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>One cross-section of a loft: its centre, half sizes across and up, and how square it is (2 round, 4 and up boxy).</summary>
public readonly record struct LoftSection(Vector3 Centre, float HalfWidth, float HalfHeight, float Squareness = 2f);

public enum WheelStyle
{
    /// <summary>Thin wire spokes from hub to rim (dirt bikes, cruisers).</summary>
    Wire,
    /// <summary>A few broad cast arms (road bikes, cars).</summary>
    Cast,
    /// <summary>A closed disc (scooters, lorries).</summary>
    Disc,
}

/// <summary>
/// Smooth surfaces built from rings of points: solids of revolution, lofts through cross-sections,
/// tubes along a path, tori and wheels. Neighbouring faces of a surface share their corners, so the
/// normals are smoothed across them; each face is turned to face away from its ring's centre.
/// </summary>
public sealed partial class MeshBuilder
{
    /// <summary>
    /// A surface through <paramref name="rows"/> rings of <paramref name="ring"/> points each (closed
    /// around), with the centre of each ring to tell outside from inside; optional flat caps at either end.
    /// </summary>
    public MeshBuilder Rings(ReadOnlySpan<Vector3> points, int rows, int ring, ReadOnlySpan<Vector3> centres, Color color,
        bool capStart = false, bool capEnd = false)
    {
        if (rows < 2 || ring < 3 || points.Length < rows * ring || centres.Length < rows) return this;
        int b = pos.Count;
        var acc = new Vector3[rows * ring];
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < ring; s++)
            {
                pos.Add(points[r * ring + s]);
                uvs.Add(new Vector2(s / (float)ring, r / (float)(rows - 1)));
                cols.Add(color);
            }
        var t = subs[sub];
        for (int r = 0; r + 1 < rows; r++)
            for (int s = 0; s < ring; s++)
            {
                int s1 = (s + 1) % ring;
                int a = r * ring + s, c = (r + 1) * ring + s, d = (r + 1) * ring + s1, e = r * ring + s1;
                var pa = points[a];
                var pc = points[c];
                var pd = points[d];
                var pe = points[e];
                var mid = (pa + pc + pd + pe) * 0.25f;
                var outward = mid - (centres[r] + centres[r + 1]) * 0.5f;
                // Two triangles, each turned on its own, so a degenerate corner (a pole) never flips its twin.
                Tri(t, acc, b, a, c, d, pa, pc, pd, outward);
                Tri(t, acc, b, a, d, e, pa, pd, pe, outward);
            }
        for (int i = 0; i < acc.Length; i++)
        {
            var n = acc[i];
            nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Normalize(points[i] - centres[i / ring] + new Vector3(0, 1e-4f, 0)));
        }
        if (capStart) Cap(points[..ring], centres[0], centres.Length > 1 ? centres[0] - centres[1] : -Vector3.UnitZ, color);
        if (capEnd) Cap(points.Slice((rows - 1) * ring, ring), centres[rows - 1], rows > 1 ? centres[rows - 1] - centres[rows - 2] : Vector3.UnitZ, color);
        return this;
    }

    private static void Tri(List<int> t, Vector3[] acc, int b, int i0, int i1, int i2, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        var fn = Vector3.Cross(p1 - p0, p2 - p0);
        if (fn.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(fn, outward) < 0f)
        {
            (i1, i2) = (i2, i1);
            fn = -fn;
        }
        t.Add(b + i0); t.Add(b + i1); t.Add(b + i2);
        acc[i0] += fn;
        acc[i1] += fn;
        acc[i2] += fn;
    }

    /// <summary>A flat fan closing a ring, facing <paramref name="facing"/>.</summary>
    private void Cap(ReadOnlySpan<Vector3> ringPoints, Vector3 centre, Vector3 facing, Color color)
    {
        if (facing.LengthSquared() < 1e-12f) return;
        var n = Vector3.Normalize(facing);
        for (int s = 0; s < ringPoints.Length; s++)
            Triangle(centre, ringPoints[s], ringPoints[(s + 1) % ringPoints.Length], n, color);
    }

    /// <summary>
    /// A solid of revolution about <paramref name="axis"/> through <paramref name="origin"/>: each
    /// profile point is (radius, distance along the axis). <paramref name="depth"/> squeezes the rings
    /// front to back (an oval tank, a helmet).
    /// </summary>
    public MeshBuilder Lathe(Vector3 origin, Vector3 axis, ReadOnlySpan<Vector2> profile, Color color, int segments = 16,
        float depth = 1f, bool caps = false)
    {
        var up = Vector3.Normalize(axis);
        Basis(up, out var u, out var v);
        segments = Corners(segments, 3);
        var pts = new Vector3[profile.Length * segments];
        var centres = new Vector3[profile.Length];
        for (int r = 0; r < profile.Length; r++)
        {
            var c = origin + up * profile[r].Y;
            centres[r] = c;
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                pts[r * segments + s] = c + (u * MathF.Cos(a) + v * (MathF.Sin(a) * depth)) * profile[r].X;
            }
        }
        return Rings(pts, profile.Length, segments, centres, color, caps, caps);
    }

    /// <summary>An ellipsoid with these half sizes, optionally turned.</summary>
    public MeshBuilder Ellipsoid(Vector3 centre, Vector3 radii, Color color, int segments = 14, int rings = 8, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        rings = Corners(rings, 2);
        segments = Corners(segments, 3);
        var pts = new Vector3[(rings + 1) * segments];
        var centres = new Vector3[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = -MathF.Cos(phi), rad = MathF.Sin(phi);
            centres[r] = centre + Vector3.Transform(new Vector3(0, y * radii.Y, 0), q);
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                pts[r * segments + s] = centre + Vector3.Transform(new Vector3(MathF.Cos(a) * rad * radii.X, y * radii.Y, MathF.Sin(a) * rad * radii.Z), q);
            }
        }
        // Ring centres on the axis make a pole's faces point outward along it.
        centres[0] = centre;
        centres[rings] = centre;
        return Rings(pts, rings + 1, segments, centres, color);
    }

    /// <summary>
    /// A body lofted through cross-sections along their centres' path: rounded rectangles (superellipses)
    /// standing across the path, so a tank, a seat or a car's body is one smooth surface.
    /// </summary>
    public MeshBuilder Loft(ReadOnlySpan<LoftSection> sections, Color color, int segments = 16, bool caps = true)
    {
        int rows = sections.Length;
        if (rows < 2) return this;
        segments = Corners(segments, 4);
        var pts = new Vector3[rows * segments];
        var centres = new Vector3[rows];
        for (int r = 0; r < rows; r++)
        {
            var c = sections[r].Centre;
            centres[r] = c;
            var prev = sections[Math.Max(0, r - 1)].Centre;
            var next = sections[Math.Min(rows - 1, r + 1)].Centre;
            var tangent = next - prev;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitZ;
            tangent = Vector3.Normalize(tangent);
            var refUp = MathF.Abs(Vector3.Dot(tangent, Vector3.UnitY)) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
            var side = Vector3.Normalize(Vector3.Cross(refUp, tangent));
            var upv = Vector3.Cross(tangent, side);
            float p = 2f / Math.Max(0.5f, sections[r].Squareness);
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                float x = MathF.Sign(ca) * MathF.Pow(MathF.Abs(ca), p), y = MathF.Sign(sa) * MathF.Pow(MathF.Abs(sa), p);
                pts[r * segments + s] = c + side * (x * sections[r].HalfWidth) + upv * (y * sections[r].HalfHeight);
            }
        }
        return Rings(pts, rows, segments, centres, color, caps, caps);
    }

    /// <summary>A round tube along a path, its radius given per point (a limb, a frame rail, an exhaust).</summary>
    public MeshBuilder Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, Color color, int segments = 10, bool caps = true)
    {
        if (path.Length < 2) return this;
        Span<LoftSection> s = path.Length <= 32 ? stackalloc LoftSection[path.Length] : new LoftSection[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            float r = radii.Length == 0 ? 0.02f : radii[Math.Min(i, radii.Length - 1)];
            s[i] = new LoftSection(path[i], r, r);
        }
        return Loft(s, color, segments, caps);
    }

    /// <summary>A straight round tube from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public MeshBuilder Rod(Vector3 a, Vector3 b, float radius, Color color, int segments = 8) =>
        Tube(new Vector3[] { a, b }, new float[] { radius }, color, segments);

    /// <summary>A ring torus about <paramref name="axis"/> (a tyre, a rim, a headlamp's bezel).</summary>
    public MeshBuilder Torus(Vector3 centre, Vector3 axis, float major, float minor, Color color, int segments = 24, int sides = 8,
        float flatten = 1f)
    {
        var up = Vector3.Normalize(axis);
        Basis(up, out var u, out var v);
        sides = Corners(sides, 3);
        segments = Corners(segments, 3);
        // Rings run around the tube's cross-section; each ring's centre is the tube's core there.
        var pts = new Vector3[(segments + 1) * sides];
        var centres = new Vector3[segments + 1];
        for (int r = 0; r <= segments; r++)
        {
            float a = r * MathF.Tau / segments;
            var radial = u * MathF.Cos(a) + v * MathF.Sin(a);
            var core = centre + radial * major;
            centres[r] = core;
            for (int s = 0; s < sides; s++)
            {
                float b = s * MathF.Tau / sides;
                pts[r * sides + s] = core + radial * (MathF.Cos(b) * minor) + up * (MathF.Sin(b) * minor * flatten);
            }
        }
        return Rings(pts, segments + 1, sides, centres, color);
    }

    /// <summary>
    /// A wheel turning about <paramref name="axle"/> (x by default): a rounded tyre, a rim, a hub and
    /// spokes, cast arms or a disc, in the tyre's and the rim's colours.
    /// </summary>
    public MeshBuilder Wheel(Vector3 centre, float radius, float width, WheelStyle style, Color tyre, Color rim, int spokes = 0,
        Vector3? axle = null)
    {
        var ax = Vector3.Normalize(axle ?? Vector3.UnitX);
        Basis(ax, out var u, out var v);
        float tyreR = Math.Min(width * 0.5f, radius * 0.3f);
        Torus(centre, ax, radius - tyreR, tyreR, tyre, 28, 8, width * 0.5f / tyreR);
        float rimR = radius - tyreR * 1.9f;
        Torus(centre, ax, rimR, width * 0.12f, rim, 24, 6, 2.2f);
        float hubR = Math.Max(radius * 0.12f, 0.02f);
        Cylinder(centre, hubR, width * 0.9f, rim, 12, ax);
        switch (style)
        {
            case WheelStyle.Disc:
                Cylinder(centre, rimR, width * 0.35f, new Color(rim.r * 0.85f, rim.g * 0.85f, rim.b * 0.85f), 20, ax);
                break;
            case WheelStyle.Cast:
            {
                int n = spokes > 0 ? spokes : 5;
                for (int i = 0; i < n; i++)
                {
                    float a = i * MathF.Tau / n;
                    var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
                    var side = u * MathF.Cos(a + MathF.PI / 2) + v * MathF.Sin(a + MathF.PI / 2);
                    Tube(new Vector3[] { centre + dir * hubR, centre + dir * (rimR * 0.6f) + side * (rimR * 0.06f), centre + dir * rimR + side * (rimR * 0.12f) },
                        new float[] { width * 0.16f, width * 0.11f, width * 0.09f }, rim, 6, false);
                }
                break;
            }
            default:
            {
                int n = spokes > 0 ? spokes : 16;
                for (int i = 0; i < n; i++)
                {
                    float a = i * MathF.Tau / n;
                    var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
                    // Laced spokes: alternate sides of the hub, crossing to the rim.
                    var hub = centre + ax * ((i % 2 == 0 ? 1 : -1) * width * 0.3f) + (u * MathF.Cos(a + 0.5f) + v * MathF.Sin(a + 0.5f)) * hubR;
                    Rod(hub, centre + dir * rimR, 0.0045f + radius * 0.004f, rim, 4);
                }
                break;
            }
        }
        return this;
    }

    /// <summary>Two unit vectors square to <paramref name="up"/> and to each other.</summary>
    private static void Basis(Vector3 up, out Vector3 u, out Vector3 v)
    {
        var refv = MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(refv, up));
        v = Vector3.Cross(up, u);
    }
}
