using System.Numerics;
using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// Small solid parts (boxes of vehicles, crates, poles) drawn together: their vertices are moved to
/// the world on the CPU, their material's colour, glow and gloss are written into the vertices, and
/// the lot goes to the GPU in one draw. A software GL pays far more per draw than per vertex, so
/// this is what keeps a traffic scene fast.
/// </summary>
internal static unsafe class PartBatch
{
    public const int MaxPartVertices = 600;
    private const int Capacity = 65535;
    private const int IndexCapacity = 65535 * 2;

    // A few buffers taken in turn: refilling the one a queued draw still reads would make a software
    // GL wait for that draw to be rasterised.
    private const int Buffers = 3;
    private static readonly Raylib_cs.Mesh[] meshes = new Raylib_cs.Mesh[Buffers];
    private static int current;
    private static Raylib_cs.Mesh mesh;
    private static bool created;
    private static int vertexCount, indexCount;

    public static bool Accepts(Material? mat, Mesh source) =>
        mat != null && mat.mainTexture == null && mat.shaderName != "Unlit" && !mat.doubleSided && !mat.IsTransparent && mat.receivesFog
        && source.vertices.Length <= MaxPartVertices;

    private static void Create()
    {
        for (int i = 0; i < Buffers; i++)
        {
            var m = GpuResources.NewLitMesh(Capacity, IndexCapacity / 3);
            Raylib.UploadMesh(ref m, true);
            meshes[i] = m;
        }
        current = 0;
        mesh = meshes[0];
        created = true;
        GpuResources.OnRelease(Release);
    }

    private static void Release()
    {
        if (created)
            foreach (var m in meshes) Raylib.UnloadMesh(m);
        Array.Clear(meshes);
        mesh = default;
        created = false;
        vertexCount = indexCount = 0;
        HeldLights = 0;
    }

    /// <summary>Adds one sub-mesh of a part; draws what is gathered first when it would not fit.</summary>
    public static void Add(Mesh source, int subMesh, Material mat, in Matrix4x4 model, int lights, Action<Raylib_cs.Mesh> draw)
    {
        if (!created) Create();
        var tris = source.GetTriangles(subMesh);
        int nv = source.vertices.Length;
        if (vertexCount + nv > Capacity || indexCount + tris.Length > IndexCapacity) Flush(draw);

        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var c = mat.color;
        var glow = mat.GetColor("_EmissionColor");
        float gloss = mat.GetFloat("_Glossiness");
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var col = mesh.ColorsAs<byte>();
        var tan = mesh.TangentsAs<float>();
        var idx = mesh.IndicesAs<ushort>();
        int b = vertexCount;
        for (int i = 0; i < nv; i++)
        {
            var p = Vector3.Transform(source.vertices[i], model);
            int o = (b + i) * 3;
            v[o] = p.X;
            v[o + 1] = p.Y;
            v[o + 2] = p.Z;
            var q = i < source.normals.Length ? Vector3.TransformNormal(source.normals[i], normalMatrix) : Vector3.UnitY;
            float len = q.Length();
            if (len > 1e-8f) q /= len;
            n[o] = q.X;
            n[o + 1] = q.Y;
            n[o + 2] = q.Z;
            var vc = i < source.colors.Length ? source.colors[i] : Color.white;
            int k = (b + i) * 4;
            col[k] = Color.ToByte(vc.r * c.r);
            col[k + 1] = Color.ToByte(vc.g * c.g);
            col[k + 2] = Color.ToByte(vc.b * c.b);
            col[k + 3] = 255;
            tan[k] = glow.r * vc.r;
            tan[k + 1] = glow.g * vc.g;
            tan[k + 2] = glow.b * vc.b;
            tan[k + 3] = gloss;
        }
        for (int i = 0; i < tris.Length; i++) idx[indexCount + i] = (ushort)(b + Math.Clamp(tris[i], 0, nv - 1));
        vertexCount += nv;
        indexCount += tris.Length;
        HeldLights |= lights;
    }

    /// <summary>The lights (bits, as the renderer numbers them) that reach any part gathered so far.</summary>
    public static int HeldLights { get; private set; }

    /// <summary>Sends what is gathered and draws it with the lighting shader's per-object values neutral.</summary>
    public static void Flush(Action<Raylib_cs.Mesh> draw)
    {
        if (!created || indexCount == 0) return;
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, mesh.Vertices, vertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexNormals, mesh.Normals, vertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, mesh.Colors, vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexTangents, mesh.Tangents, vertexCount * 16, 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexIndices, mesh.Indices, indexCount * 2, 0);
        var part = mesh;
        part.TriangleCount = indexCount / 3;
        part.VertexCount = vertexCount;
        draw(part);
        vertexCount = indexCount = 0;
        HeldLights = 0;
        current = (current + 1) % Buffers;
        mesh = meshes[current];
    }
}
