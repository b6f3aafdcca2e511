using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>
/// A volume on an object. Pairs in which at least one side is a trigger report
/// OnTriggerEnter and OnTriggerExit to the behaviours of both objects, tested after each physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        // A copy of a template starts where it is placed, not swept from the template's pose.
        previousPose = null;
        PhysicsWorld.Current.Add(this);
    }

    /// <summary>The body this collider moves with: on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Axis-aligned box around the volume in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var p = WorldPose();
            return new Bounds(p.Center, p.AabbHalfExtents() * 2f);
        }
    }

    internal bool IsLive => !IsDestroyed && enabled && IsAttached && gameObject.activeInHierarchy;

    internal abstract Obb WorldPose();

    /// <summary>The pose at the end of the previous physics step (for the swept test); null when new or just shown.</summary>
    internal Obb? previousPose;
}

/// <summary>A box volume: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Obb WorldPose()
    {
        var t = transform;
        var rot = t.rotation;
        var scale = t.lossyScale;
        var half = Vector3.Abs(size * scale) * 0.5f;
        return new Obb(t.TransformPoint(center), rot, half);
    }
}

/// <summary>World-space axis-aligned box.</summary>
public readonly struct Bounds
{
    public Vector3 center { get; }
    public Vector3 size { get; }

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
}

/// <summary>An oriented box: centre, rotation and half extents along its own axes.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        Rotation = rotation;
        Half = half;
    }

    public Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Half size of the world axis-aligned box that holds this box.</summary>
    public Vector3 AabbHalfExtents()
    {
        var x = AxisX * Half.X;
        var y = AxisY * Half.Y;
        var z = AxisZ * Half.Z;
        return Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
    }

    public static Obb Lerp(Obb a, Obb b, float t) =>
        new(Vector3.Lerp(a.Center, b.Center, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Half, b.Half, t));

    /// <summary>Separating-axis test of two oriented boxes (touching faces count as overlapping).</summary>
    public static bool Overlap(in Obb a, in Obb b)
    {
        Span<Vector3> ax = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bx = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ae = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> be = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = be[0] * absR[i * 3] + be[1] * absR[i * 3 + 1] + be[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ae[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ae[0] * absR[j] + ae[1] * absR[3 + j] + ae[2] * absR[6 + j];
            float proj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(proj) > ra + be[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ae[i1] * absR[i2 * 3 + j] + ae[i2] * absR[i1 * 3 + j];
                float rb = be[j1] * absR[i * 3 + j2] + be[j2] * absR[i * 3 + j1];
                float proj = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>The eight corners in world space.</summary>
    public void Corners(Span<Vector3> into)
    {
        var x = AxisX * Half.X;
        var y = AxisY * Half.Y;
        var z = AxisZ * Half.Z;
        int k = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    into[k++] = Center + x * sx + y * sy + z * sz;
    }
}
