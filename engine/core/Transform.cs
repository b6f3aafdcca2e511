/*
 * Keeps each object's place in the hierarchy and converts between local and world space. Only
 * local position, rotation and scale are stored; world values are worked out on each read by
 * walking up the parents, so moving a parent needs no update of its children. World setters do the
 * reverse and store a local value. SetParent is the one path that links a transform to a new
 * parent, and it keeps three things in step: the child lists, the scene's root list and the cached
 * active state.
 */
using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>
/// Position, rotation and scale with a parent and ordered children.
/// The world is left-handed: x right, y up, z forward. Euler angles are degrees, applied
/// roll about z first, then pitch about x, then yaw about y (positive yaw turns forward to the right,
/// positive pitch tips the nose down).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    /// <summary>
    /// List order is the sibling order, which also decides which child Find and FindDeep meet
    /// first.
    /// </summary>
    internal readonly List<Transform> children = new();

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parentTransform == null ? gameObject.scene.IndexOfRoot(gameObject) : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.children;
        // Only children of a parent can be reordered; for a root the call has no effect.
        if (list == null) return;
        list.Remove(this);
        // Clamped after the removal, so the count excludes this transform. Among three siblings,
        // int.MaxValue becomes 2, which appends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentTransform) return;
        // Walks up from the new parent before anything is changed, so a refused cycle leaves the
        // hierarchy as it was. A loop would make every walk to the root endless.
        for (var t = newParent; t != null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");

        // World values must be read before relinking, because the getters go through the current
        // parent.
        Vector3 wp = position;
        Quaternion wr = rotation;
        Vector3 ws = lossyScale;

        var go = gameObject;
        if (parentTransform == null) go.scene.RemoveRoot(go);
        else parentTransform.children.Remove(this);

        parentTransform = newParent;
        if (newParent == null)
        {
            go.scene.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            // Taking on a parent also moves the whole subtree to the parent's scene; detaching
            // leaves it in the scene it is in.
            if (go.scene != newParent.gameObject.scene) go.SetSceneRecursive(newParent.gameObject.scene);
        }

        if (worldPositionStays)
        {
            // These setters now convert through the new parent. Scale has no world setter, so it
            // is divided by hand: a world scale of 2 under a parent of 4 is stored as 0.5.
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // Whether an object is active depends on its ancestors, so a new parent can switch the
        // subtree on or off.
        RefreshActiveRecursive();
    }

    /// <summary>
    /// A divisor near zero returns the value undivided, which keeps infinities and NaN out of
    /// positions and scales under a flattened parent.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    internal void RefreshActiveRecursive()
    {
        var go = gameObject;
        bool was = go.activeInHierarchyCached;
        go.RecomputeActive();
        bool now = go.activeInHierarchyCached;
        // Reports only real changes, and for the parent before its children.
        if (was != now) EngineRuntime.Current.OnActiveChanged(go, now);
        if (children.Count == 0) return;
        // The callback above can run code that changes the hierarchy, so the loop uses a pooled
        // copy of the list.
        var copy = ListPool<Transform>.Copy(children);
        foreach (var child in copy) child.RefreshActiveRecursive();
        ListPool<Transform>.Return(copy);
    }

    public Vector3 localPosition
    {
        get => localPos;
        set => localPos = value;
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalised on every write, so rounding errors from many small Rotate calls do not build
        // up into a distorted rotation.
        set => localRot = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => localScl;
        set => localScl = value;
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRot = MathUtil.FromEuler(value);
    }

    public Vector3 position
    {
        get => parentTransform == null ? localPos : parentTransform.TransformPoint(localPos);
        set => localPos = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand rotation applies first: local, then the parent's. A parent yaw of 90 with
        // a local yaw of 30 gives 120.
        get => parentTransform == null ? localRot : parentTransform.rotation * localRot;
        set => localRot = parentTransform == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // Multiplies component by component up the chain; rotations play no part.
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPos = p;
        localRotation = r;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        // Scale, then rotate, then move, and on to the parent. With scale 2, no rotation and
        // position (1,0,0), the point (1,0,0) becomes (3,0,0).
        var v = Vector3.Transform(p * localScl, localRot) + localPos;
        return parentTransform == null ? v : parentTransform.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes the ancestors first, from the root down, then this transform's own steps in
        // reverse: move, rotate, scale. It must mirror TransformPoint, or the position setter
        // would not read back what was written.
        var v = parentTransform == null ? p : parentTransform.InverseTransformPoint(p);
        v = Vector3.Transform(v - localPos, Quaternion.Inverse(localRot));
        return new Vector3(SafeDiv(v.X, localScl.X), SafeDiv(v.Y, localScl.Y), SafeDiv(v.Z, localScl.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// Subtracting the transformed origin cancels the translation, so scale and rotation apply.
    /// TransformDirection applies rotation alone and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => TransformPoint(v) - TransformPoint(Vector3.Zero);

    public void Translate(Vector3 delta) => Translate(delta, Space.Self);

    public void Translate(Vector3 delta, Space space)
    {
        // In self space only the direction is local: the distance stays in world units whatever
        // the scale.
        if (space == Space.World) position += delta;
        else position += TransformDirection(delta);
    }

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    public void Rotate(Vector3 eulerDegrees) => Rotate(eulerDegrees, Space.Self);

    public void Rotate(Vector3 eulerDegrees, Space space)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathUtil.Deg2Rad);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // Within about a millionth of a unit there is no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Child by name, or a path of names separated by "/" (inactive children too).</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // An empty path has no parts and returns this transform. Each part takes the first child
        // of that name and does not go back to a later namesake if the rest of the path fails.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at itself, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // System.Numerics uses row vectors, so the product reads left to right in the same
            // order as TransformPoint, with the parent's matrix last.
            var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            return parentTransform == null ? m : m * parentTransform.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale has no inverse; the identity is returned then.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    internal void CopyLocalFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
    }

    /// <summary>
    /// Unlike SetParent, this neither adds the object to the scene's roots nor keeps its world
    /// position.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parentTransform != null)
        {
            parentTransform.children.Remove(this);
            parentTransform = null;
        }
    }
}

public enum Space
{
    World,
    Self,
}
