using System.Runtime.CompilerServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace RozOvudu.Engine;

/// <summary>
/// GPU copies of meshes and textures, made on first draw (only ever inside a window host's drawing)
/// and all released when the window closes. Other drawing code of the engine (the interface) gets
/// its textures here too.
/// </summary>
internal static unsafe class GpuResources
{
    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh[] Parts = Array.Empty<Raylib_cs.Mesh>();
        public int Version = -1;
    }

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version = -1;
        public int Width, Height;
    }

    private static readonly ConditionalWeakTable<Mesh, GpuMesh> meshes = new();
    private static readonly ConditionalWeakTable<Texture, GpuTexture> textures = new();
    private static readonly List<GpuMesh> allMeshes = new();
    private static readonly List<GpuTexture> allTextures = new();
    private static bool hooked;
    private static readonly List<Action> releasers = new();

    /// <summary>Runs when the window closes, with the other GPU copies (owners of their own buffers).</summary>
    public static void OnRelease(Action release)
    {
        Hook();
        if (!releasers.Contains(release)) releasers.Add(release);
    }

    private static void Hook()
    {
        if (hooked) return;
        hooked = true;
        DesktopHost.WindowClosing += ReleaseAll;
    }

    /// <summary>The uploaded parts (one per sub-mesh) of a mesh, rebuilt when it changed.</summary>
    private static readonly List<Mesh> toPrepare = new();

    /// <summary>A mesh to upload at the next drawn frame, before it is first needed (see <see cref="Mesh.PrepareForDrawing"/>).</summary>
    public static void Queue(Mesh mesh)
    {
        lock (toPrepare) toPrepare.Add(mesh);
    }

    /// <summary>Forgets what was queued (a new runtime; a headless one never draws).</summary>
    public static void ClearQueue()
    {
        lock (toPrepare) toPrepare.Clear();
    }

    /// <summary>Uploads what was queued; the frame's drawing calls this with the GL ready.</summary>
    public static void UploadQueued()
    {
        if (toPrepare.Count == 0) return;
        lock (toPrepare)
        {
            foreach (var m in toPrepare) Parts(m);
            toPrepare.Clear();
        }
    }

    public static Raylib_cs.Mesh[] Parts(Mesh mesh)
    {
        Hook();
        var g = meshes.GetValue(mesh, static _ => new GpuMesh());
        if (g.Version == mesh.version && g.Parts.Length > 0) return g.Parts;
        if (g.Parts.Length > 0) Unload(g);
        else allMeshes.Add(g);
        g.Version = mesh.version;
        // One entry per sub-mesh (so entry i goes with material i); an empty sub-mesh stays empty.
        var parts = new Raylib_cs.Mesh[mesh.subMeshCount];
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (mesh.vertices.Length > 65535)
            {
                if (s == 0) Debug.LogWarning($"Drawing: mesh {mesh.name} has {mesh.vertices.Length} vertices (at most 65535 are drawn); it is skipped");
                continue;
            }
            if (tris.Length < 3 || mesh.vertices.Length == 0) continue;
            parts[s] = Upload(mesh, tris);
        }
        g.Parts = parts;
        return g.Parts;
    }

    /// <summary>
    /// A mesh with every buffer the lit shader reads: position, normal, texture coordinate, colour,
    /// the per-vertex glow (in the tangent slot, filled by batched parts, zero elsewhere) and indices.
    /// </summary>
    internal static Raylib_cs.Mesh NewLitMesh(int vertices, int triangles)
    {
        var m = new Raylib_cs.Mesh(vertices, triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocTangents();
        m.AllocIndices();
        return m;
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh, int[] tris)
    {
        int n = mesh.vertices.Length;
        var m = NewLitMesh(n, tris.Length / 3);
        var v = m.VerticesAs<float>();
        var nr = m.NormalsAs<float>();
        var uv = m.TexCoordsAs<float>();
        var col = m.ColorsAs<byte>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < n; i++)
        {
            var p = mesh.vertices[i];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            var q = i < mesh.normals.Length ? mesh.normals[i] : System.Numerics.Vector3.UnitY;
            nr[i * 3] = q.X;
            nr[i * 3 + 1] = q.Y;
            nr[i * 3 + 2] = q.Z;
            var t = i < mesh.uv.Length ? mesh.uv[i] : System.Numerics.Vector2.Zero;
            uv[i * 2] = t.X;
            uv[i * 2 + 1] = t.Y;
            var c = i < mesh.colors.Length ? mesh.colors[i] : Color.white;
            col[i * 4] = Color.ToByte(c.r);
            col[i * 4 + 1] = Color.ToByte(c.g);
            col[i * 4 + 2] = Color.ToByte(c.b);
            col[i * 4 + 3] = Color.ToByte(c.a);
        }
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)Math.Clamp(tris[i], 0, n - 1);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Counts the textures loaded or rewritten on the GPU, the glyph pages' included: a frame whose
    /// quads are all the same as the last one's still looks different when one of these changed.
    /// </summary>
    public static long PictureChanges { get; private set; }

    internal static void NotePictureChange() => PictureChanges++;

    /// <summary>The GPU texture for an engine texture (a render texture's colour buffer for render textures).</summary>
    public static RlTexture Get(Texture texture)
    {
        Hook();
        var g = textures.GetValue(texture, static _ => new GpuTexture());
        if (g.Version == texture.version && g.Texture.Id != 0) return g.Texture;
        PictureChanges++;
        // A picture that changes every frame at the same size (video) is rewritten in place.
        if (texture is Texture2D same && g.Texture.Id != 0 && !g.IsTarget && g.Width == same.width && g.Height == same.height)
        {
            fixed (byte* p = same.pixels) Raylib.UpdateTexture(g.Texture, p);
            g.Version = texture.version;
            return g.Texture;
        }
        if (g.Texture.Id != 0) UnloadTexture(g);
        else if (!allTextures.Contains(g)) allTextures.Add(g);
        g.Version = texture.version;
        switch (texture)
        {
            case RenderTexture rt when !rt.released:
                g.Target = Raylib.LoadRenderTexture(rt.width, rt.height);
                g.Texture = g.Target.Texture;
                g.IsTarget = true;
                break;
            case Texture2D t2:
                fixed (byte* p = t2.pixels)
                {
                    uint id = Rlgl.LoadTexture(p, t2.width, t2.height, PixelFormat.UncompressedR8G8B8A8, 1);
                    g.Texture = new RlTexture { Id = id, Width = t2.width, Height = t2.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
                g.IsTarget = false;
                break;
            default:
                return default;
        }
        g.Width = texture.width;
        g.Height = texture.height;
        // Bilinear within the nearest smaller copy: far cheaper than blending two copies on a software GL.
        if (texture.mipMaps && texture is Texture2D && g.Texture.Id != 0)
        {
            var t = g.Texture;
            Raylib.GenTextureMipmaps(ref t);
            g.Texture = t;
        }
        Raylib.SetTextureFilter(g.Texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.Texture, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return g.Texture;
    }

    /// <summary>The framebuffer of a render texture, made on first use.</summary>
    public static RenderTexture2D Target(RenderTexture rt)
    {
        Get(rt);
        return textures.TryGetValue(rt, out var g) ? g.Target : default;
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts)
            if (p.VaoId != 0 || p.VertexCount != 0) Raylib.UnloadMesh(p);
        g.Parts = Array.Empty<Raylib_cs.Mesh>();
    }

    private static void UnloadTexture(GpuTexture g)
    {
        if (g.IsTarget) Raylib.UnloadRenderTexture(g.Target);
        else if (g.Texture.Id != 0) Rlgl.UnloadTexture(g.Texture.Id);
        g.Texture = default;
        g.Target = default;
        g.Version = -1;
    }

    /// <summary>The window is going away: every GPU copy goes with it; the engine objects keep their data.</summary>
    public static void ReleaseAll()
    {
        foreach (var g in allMeshes)
        {
            Unload(g);
            g.Version = -1;
        }
        allMeshes.Clear();
        foreach (var g in allTextures) UnloadTexture(g);
        allTextures.Clear();
        meshes.Clear();
        textures.Clear();
        foreach (var r in releasers) r();
        SceneRenderer.ReleaseShader();
    }
}
