using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>
/// Triangles with positions, normals, texture coordinates and vertex colours. Faces are wound
/// clockwise when seen from their front in the left-handed world. Each sub-mesh is drawn with the
/// renderer's material of the same index. Up to 65,535 vertices a mesh.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    private List<int[]> subMeshes = new() { Array.Empty<int>() };

    internal int version;
    public Bounds bounds { get; private set; }

    /// <summary>
    /// Has the mesh sent to the GPU at the next drawn frame rather than when it first comes into
    /// view: a copy swapped in later (a far copy) then costs nothing in the middle of a ride.
    /// </summary>
    public void PrepareForDrawing() => GpuResources.Queue(this);

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            version++;
        }
    }

    /// <summary>All triangles of every sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes = new List<int[]> { value };
            version++;
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] tris, int subMesh)
    {
        if (subMesh >= subMeshes.Count) subMeshCount = subMesh + 1;
        subMeshes[subMesh] = tris;
        version++;
    }

    public int vertexCount => vertices.Length;

    /// <summary>Marks the arrays as changed so the GPU copy is rebuilt on the next draw.</summary>
    public void MarkDynamic() => version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Face-weighted smooth normals (shared vertices are smoothed; split vertices keep hard edges).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                var fn = Vector3.Cross(b - a, c - a);
                n[tris[i]] += fn;
                n[tris[i + 1]] += fn;
                n[tris[i + 2]] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        version++;
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}

/// <summary>Builds meshes from boxes, cylinders and quads, each with its own vertex colour.</summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> pos = new();
    private readonly List<Vector3> nrm = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> cols = new();
    private readonly List<List<int>> subs = new() { new List<int>() };
    private int sub;

    public int VertexCount => pos.Count;

    /// <summary>
    /// Share of the corners round surfaces are built with (1 as asked; 0.5 half as many, never below
    /// what keeps the shape): a far copy of a mesh is the same calls built with a lower detail.
    /// </summary>
    public float Detail { get; set; } = 1f;

    private int Corners(int asked, int least) => Math.Max(least, Detail >= 1f ? asked : (int)MathF.Round(asked * Math.Max(0.05f, Detail)));

    /// <summary>Following faces go into this sub-mesh (drawn with that material index).</summary>
    public MeshBuilder SubMesh(int index)
    {
        while (subs.Count <= index) subs.Add(new List<int>());
        sub = index;
        return this;
    }

    /// <summary>A flat quad a-b-c-d facing <paramref name="normal"/> (its winding is fixed up to match).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color,
        Vector2? uvMin = null, Vector2? uvMax = null)
    {
        var u0 = uvMin ?? Vector2.Zero;
        var u1 = uvMax ?? Vector2.One;
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
        for (int k = 0; k < 4; k++)
        {
            nrm.Add(normal);
            cols.Add(color);
        }
        uvs.Add(new Vector2(u0.X, u1.Y)); uvs.Add(new Vector2(u0.X, u0.Y)); uvs.Add(new Vector2(u1.X, u0.Y)); uvs.Add(new Vector2(u1.X, u1.Y));
        var t = subs[sub];
        // Clockwise seen from the front in the left-handed world: the face's cross product points along its normal.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f)
        {
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
            t.Add(i); t.Add(i + 2); t.Add(i + 3);
        }
        else
        {
            t.Add(i); t.Add(i + 2); t.Add(i + 1);
            t.Add(i); t.Add(i + 3); t.Add(i + 2);
        }
        return this;
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, optionally turned.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Vector3 N(Vector3 n) => Vector3.Transform(n, q);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), N(Vector3.UnitZ), color);
        Quad(P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, -1), N(-Vector3.UnitZ), color);
        Quad(P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), P(1, -1, -1), N(Vector3.UnitX), color);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), N(-Vector3.UnitX), color);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), N(Vector3.UnitY), color);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), N(-Vector3.UnitY), color);
        return this;
    }

    /// <summary>A closed cylinder along <paramref name="axis"/> (unit y by default).</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int segments = 16, Vector3? axis = null)
    {
        var up = Vector3.Normalize(axis ?? Vector3.UnitY);
        var q = RotationFromUp(up);
        segments = Corners(segments, 3);
        float hh = height * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            float x0 = MathF.Cos(a0) * radius, z0 = MathF.Sin(a0) * radius;
            float x1 = MathF.Cos(a1) * radius, z1 = MathF.Sin(a1) * radius;
            var nMid = Vector3.Transform(Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0, MathF.Sin((a0 + a1) * 0.5f))), q);
            Quad(P(x0, -hh, z0), P(x0, hh, z0), P(x1, hh, z1), P(x1, -hh, z1), nMid, color);
            Triangle(P(0, hh, 0), P(x0, hh, z0), P(x1, hh, z1), up, color);
            Triangle(P(0, -hh, 0), P(x1, -hh, z1), P(x0, -hh, z0), -up, color);
        }
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c);
        for (int k = 0; k < 3; k++)
        {
            nrm.Add(normal);
            cols.Add(color);
        }
        uvs.Add(Vector2.Zero); uvs.Add(new Vector2(0, 1)); uvs.Add(Vector2.One);
        var t = subs[sub];
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f) { t.Add(i); t.Add(i + 1); t.Add(i + 2); }
        else { t.Add(i); t.Add(i + 2); t.Add(i + 1); }
        return this;
    }

    private static Quaternion RotationFromUp(Vector3 up)
    {
        var d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    public Mesh Build(string name = "Mesh")
    {
        if (pos.Count > 65535) throw new InvalidOperationException($"mesh {name} has {pos.Count} vertices; the limit is 65535");
        var m = new Mesh(name)
        {
            vertices = pos.ToArray(),
            normals = nrm.ToArray(),
            uv = uvs.ToArray(),
            colors = cols.ToArray(),
        };
        m.subMeshCount = subs.Count;
        for (int i = 0; i < subs.Count; i++) m.SetTriangles(subs[i].ToArray(), i);
        m.RecalculateBounds();
        return m;
    }
}
