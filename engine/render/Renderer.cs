using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>
/// Something drawn for its object. <see cref="Behaviour.enabled"/> hides it without deactivating the
/// object (blinking, switching lights); an inactive object is never drawn.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] shared = Array.Empty<Material?>();
    private bool instanced;

    /// <summary>Baked-light slot and its scale and offset, kept for the scenes that set them (no baked lighting is drawn).</summary>
    public int lightmapIndex = -1;
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        // A copy of a template shares the template's materials until it asks for its own.
        instanced = false;
        RenderWorld.Current.Renderers.Add(this);
    }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new Material?[1];
            else shared = (Material?[])shared.Clone();
            shared[0] = value;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            instanced = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use, named "... (Instance)").</summary>
    public Material? material
    {
        get
        {
            MakeInstances();
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
        }
    }

    /// <summary>This renderer's own copies of its materials; assign an array to swap them all.</summary>
    public Material?[] materials
    {
        get
        {
            MakeInstances();
            return (Material?[])shared.Clone();
        }
        set
        {
            shared = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            instanced = true;
        }
    }

    private void MakeInstances()
    {
        if (instanced) return;
        instanced = true;
        var copy = new Material?[shared.Length];
        for (int i = 0; i < shared.Length; i++)
            copy[i] = shared[i] == null ? null : new Material(shared[i]!) { name = shared[i]!.name + " (Instance)" };
        shared = copy;
    }

    internal Material? MaterialAt(int index) => shared.Length == 0 ? null : shared[Math.Min(index, shared.Length - 1)];

    /// <summary>Drawn this frame: enabled, on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    protected static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, (ax + ay + az) * 2f);
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var m = Mesh;
            return m == null ? new Bounds(transform.position, Vector3.Zero) : TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }
}

/// <summary>A textured quad that always faces the camera, centred on its object (glows, signs, sprites in the world).</summary>
public sealed class BillboardRenderer : Renderer
{
    /// <summary>Width and height in world units (times the object's scale).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Turn of the quad in the view plane, degrees.</summary>
    public float rotation;

    /// <summary>Keeps the quad upright (turns about the world y axis only), as trees and signs do.</summary>
    public bool upright;

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float r = MathF.Max(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
            return new Bounds(transform.position, new Vector3(r));
        }
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text standing in the world, in the object's x-y plane and read from its front (looking along +z).
/// <see cref="characterSize"/> is the height of a line in local units.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public Color color = Color.white;

    /// <summary>Faces the camera instead of standing in the object's plane.</summary>
    public bool billboard;

    public override Bounds bounds
    {
        get
        {
            var lines = text.Split('\n');
            int longest = lines.Max(l => l.Length);
            var s = transform.lossyScale;
            float w = longest * characterSize * 0.6f * MathF.Abs(s.X);
            float h = lines.Length * characterSize * lineSpacing * MathF.Abs(s.Y);
            return new Bounds(transform.position, new Vector3(w, h, 0.01f));
        }
    }
}
