using System.Numerics;

namespace RozOvudu.Engine;

public enum PrimitiveType
{
    Cube,
    Cylinder,
    Plane,
    Quad,
    Sphere,
}

public enum VehicleShape
{
    Car,
    Van,
    Bus,
    Truck,
}

/// <summary>How a road piece looks: lanes, markings, shoulders, verges and rails.</summary>
public sealed class RoadStyle
{
    public float length = 20f;
    public int lanesPerSide = 2;
    public float laneWidth = 3.2f;
    public bool twoWay = true;
    public float shoulder = 0.8f;
    public float vergeWidth = 14f;
    public bool guardRails = true;
    public Color asphalt = new(0.22f, 0.23f, 0.25f);
    public Color marking = new(0.92f, 0.92f, 0.88f);
    public Color centreLine = new(0.95f, 0.78f, 0.2f);
    public Color verge = new(0.33f, 0.45f, 0.22f);
    public Color rail = new(0.72f, 0.74f, 0.76f);

    public float HalfWidth => (twoWay ? lanesPerSide * 2 : lanesPerSide) * laneWidth * 0.5f + shoulder;
}

/// <summary>
/// Procedural meshes and ready-made objects: primitives, road pieces, vehicles and a bike. Meshes of
/// the same shape are shared; each object gets its own renderer. Parts are vertex-coloured, so a
/// vehicle is one mesh with a body material (sub-mesh 0) and an emissive lights material (sub-mesh 1).
/// </summary>
public static class Shapes
{
    private static readonly Dictionary<string, Mesh> cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    public static Mesh PrimitiveMesh(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cached("cube", () => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("Cube")),
        PrimitiveType.Cylinder => Cached("cylinder", () => new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 2f, Color.white, 20).Build("Cylinder")),
        PrimitiveType.Plane => Cached("plane", () => new MeshBuilder()
            .Quad(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5), Vector3.UnitY, Color.white).Build("Plane")),
        PrimitiveType.Quad => Cached("quad", () => new MeshBuilder()
            .Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), -Vector3.UnitZ, Color.white).Build("Quad")),
        _ => Cached("sphere", () => Sphere(0.5f, 16, 12)),
    };

    /// <summary>An object with a mesh renderer of the primitive (no collider: add one where it is needed).</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Material? material = null, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? new Material(type.ToString());
        return go;
    }

    /// <summary>An object drawing this mesh with these materials.</summary>
    public static GameObject CreateMeshObject(string name, Mesh mesh, params Material[] materials)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return go;
    }

    private static Mesh Sphere(float radius, int segments, int rings)
    {
        var m = new Mesh("Sphere");
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.Tau;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * radius);
                uvs.Add(new Vector2(u, v));
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row, c = b + 1, d = a + 1;
                // Seen from outside, clockwise in the left-handed world.
                tris.AddRange(new[] { a, d, c, a, c, b });
            }
        m.vertices = verts.ToArray();
        m.uv = uvs.ToArray();
        m.triangles = FixWinding(m.vertices, tris.ToArray(), static p => p);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// A sphere seen from inside, coloured from the zenith through the horizon to the ground: the
    /// sky object a sky camera draws (use an unlit material without fog, see <see cref="SkyMaterial"/>).
    /// </summary>
    public static Mesh SkyDome(float radius, Color zenith, Color horizon, Color ground)
    {
        // Few, well-shaped triangles: a software GL pays for every screen tile a triangle touches.
        float[] elevations = { -30f, -5f, 0f, 8f, 20f, 38f, 62f, 90f };
        const int segments = 16;
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        foreach (float e in elevations)
        {
            float el = e * MathUtil.Deg2Rad;
            float h = MathF.Sin(el);
            var c = h >= 0 ? Color.Lerp(horizon, zenith, MathF.Pow(h, 0.6f)) : Color.Lerp(horizon, ground, MathF.Min(1f, -h * 4f));
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                verts.Add(new Vector3(MathF.Cos(el) * MathF.Cos(a), h, MathF.Cos(el) * MathF.Sin(a)) * radius);
                cols.Add(c);
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r + 1 < elevations.Length; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row, c = b + 1, d = a + 1;
                tris.AddRange(new[] { a, b, c, a, c, d });
            }
        var v = verts.ToArray();
        var m = new Mesh("SkyDome")
        {
            vertices = v,
            colors = cols.ToArray(),
            uv = new Vector2[v.Length],
            normals = v.Select(static p => -Vector3.Normalize(p)).ToArray(),
        };
        // Seen from inside: each face points towards the centre.
        m.triangles = FixWinding(v, tris.ToArray(), static p => -p);
        m.RecalculateBounds();
        return m;
    }

    public static Material SkyMaterial(string name = "Sky") => new(name) { shaderName = "Unlit", receivesFog = false };

    /// <summary>Turns each triangle so its face points along the given outward direction.</summary>
    private static int[] FixWinding(Vector3[] v, int[] t, Func<Vector3, Vector3> outward)
    {
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward((a + b + c) / 3f)) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        return t;
    }

    /// <summary>A straight road piece from z = 0 to z = length, centred on x = 0, with markings, verges and rails.</summary>
    public static Mesh RoadPiece(RoadStyle style)
    {
        var b = new MeshBuilder();
        float L = style.length;
        float hw = style.HalfWidth;
        var up = Vector3.UnitY;
        void Strip(float x0, float x1, float z0, float z1, float y, Color c) =>
            b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), up, c);

        Strip(-hw, hw, 0, L, 0f, style.asphalt);
        // Verges a touch below the road so the seam never flickers.
        Strip(-hw - style.vergeWidth, -hw, 0, L, -0.02f, style.verge);
        Strip(hw, hw + style.vergeWidth, 0, L, -0.02f, style.verge);

        const float lineW = 0.15f, lift = 0.01f;
        float roadHalf = hw - style.shoulder;
        // Worn wheel tracks in every lane and a dusty shoulder, so the asphalt is not one flat colour.
        int laneCount = style.twoWay ? style.lanesPerSide * 2 : style.lanesPerSide;
        var worn = style.asphalt * 0.92f;
        worn.a = 1f;
        for (int i = 0; i < laneCount; i++)
        {
            float c = -roadHalf + (i + 0.5f) * style.laneWidth;
            foreach (float off in new[] { -0.8f, 0.8f }) Strip(c + off - 0.28f, c + off + 0.28f, 0, L, lift * 0.5f, worn);
        }
        var dust = Color.Lerp(style.asphalt, style.verge, 0.25f) * 1.08f;
        dust.a = 1f;
        Strip(-hw, -roadHalf - lineW, 0, L, lift * 0.5f, dust);
        Strip(roadHalf + lineW, hw, 0, L, lift * 0.5f, dust);
        Strip(-roadHalf - lineW, -roadHalf, 0, L, lift, style.marking);
        Strip(roadHalf, roadHalf + lineW, 0, L, lift, style.marking);
        for (int i = 1; i < laneCount; i++)
        {
            float x = -roadHalf + i * style.laneWidth;
            bool centre = style.twoWay && i == style.lanesPerSide;
            if (centre)
            {
                Strip(x - 0.2f, x - 0.05f, 0, L, lift, style.centreLine);
                Strip(x + 0.05f, x + 0.2f, 0, L, lift, style.centreLine);
                continue;
            }
            // Dashes of 3 units every 9, the same on every piece so the pattern runs on.
            for (float z = 1f; z < L; z += 9f) Strip(x - lineW * 0.5f, x + lineW * 0.5f, z, MathF.Min(z + 3f, L), lift, style.marking);
        }

        if (style.guardRails)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (hw + 0.35f);
                b.Box(new Vector3(x, 0.62f, L * 0.5f), new Vector3(0.08f, 0.3f, L), style.rail);
                for (float z = 1f; z < L; z += 4f) b.Box(new Vector3(x + side * 0.08f, 0.35f, z), new Vector3(0.1f, 0.7f, 0.1f), style.rail * 0.7f);
            }
        }
        return b.Build("RoadPiece");
    }

    /// <summary>A vehicle mesh facing +z with its wheels on y = 0: body (sub-mesh 0) and lights (sub-mesh 1).</summary>
    public static Mesh VehicleMesh(VehicleShape shape) => Cached("vehicle-" + shape, () => BuildVehicle(shape));

    private static Mesh BuildVehicle(VehicleShape shape)
    {
        var b = new MeshBuilder();
        var glass = new Color(0.16f, 0.2f, 0.26f);
        var dark = new Color(0.08f, 0.08f, 0.09f);
        var white = Color.white;
        float w, len, bodyH, wheelR;
        switch (shape)
        {
            case VehicleShape.Bus:
                w = 2.5f; len = 11f; bodyH = 3.0f; wheelR = 0.5f;
                b.Box(new Vector3(0, wheelR + bodyH * 0.5f, 0), new Vector3(w, bodyH, len), white);
                b.Box(new Vector3(0, wheelR + bodyH * 0.62f, 0.1f), new Vector3(w + 0.02f, bodyH * 0.32f, len - 1.2f), glass);
                b.Box(new Vector3(0, wheelR + bodyH * 0.55f, len * 0.5f + 0.01f), new Vector3(w - 0.3f, bodyH * 0.45f, 0.02f), glass);
                break;
            case VehicleShape.Truck:
                w = 2.5f; len = 10f; bodyH = 3.2f; wheelR = 0.55f;
                b.Box(new Vector3(0, wheelR + 1.3f, len * 0.5f - 1.2f), new Vector3(w, 2.2f, 2.4f), white);
                b.Box(new Vector3(0, wheelR + 1.75f, len * 0.5f - 0.02f), new Vector3(w - 0.3f, 0.9f, 0.06f), glass);
                b.Box(new Vector3(0, wheelR + 0.25f + bodyH * 0.5f, -1.3f), new Vector3(w, bodyH, len - 2.8f), new Color(0.85f, 0.86f, 0.88f));
                b.Box(new Vector3(0, wheelR + 0.15f, 0), new Vector3(w * 0.8f, 0.3f, len), dark);
                break;
            case VehicleShape.Van:
                w = 2.0f; len = 5.0f; bodyH = 1.9f; wheelR = 0.36f;
                b.Box(new Vector3(0, wheelR + bodyH * 0.5f, 0), new Vector3(w, bodyH, len), white);
                b.Box(new Vector3(0, wheelR + bodyH * 0.72f, len * 0.5f - 0.4f), new Vector3(w + 0.02f, bodyH * 0.35f, 0.9f), glass);
                break;
            default:
                w = 1.8f; len = 4.3f; bodyH = 0.75f; wheelR = 0.33f;
                b.Box(new Vector3(0, wheelR + bodyH * 0.5f, 0), new Vector3(w, bodyH, len), white);
                // Cabin: glass all round with a body-coloured roof.
                b.Box(new Vector3(0, wheelR + bodyH + 0.3f, -0.25f), new Vector3(w - 0.2f, 0.6f, 2.2f), glass);
                b.Box(new Vector3(0, wheelR + bodyH + 0.63f, -0.25f), new Vector3(w - 0.25f, 0.06f, 2.0f), white);
                break;
        }
        // Wheels.
        float wz = len * 0.5f - wheelR * 2.2f;
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                b.Cylinder(new Vector3(sx * (w * 0.5f - 0.12f), wheelR, sz * wz), wheelR, 0.28f, dark, 12, Vector3.UnitX);
        // Bumpers.
        b.Box(new Vector3(0, wheelR + 0.05f, len * 0.5f + 0.04f), new Vector3(w * 0.98f, 0.22f, 0.1f), dark);
        b.Box(new Vector3(0, wheelR + 0.05f, -len * 0.5f - 0.04f), new Vector3(w * 0.98f, 0.22f, 0.1f), dark);

        // Lights in their own sub-mesh so they can glow and be switched by material.
        b.SubMesh(1);
        float ly = wheelR + 0.35f;
        var head = new Color(1f, 0.97f, 0.85f);
        var tail = new Color(0.9f, 0.08f, 0.06f);
        foreach (float sx in new[] { -1f, 1f })
        {
            b.Box(new Vector3(sx * (w * 0.5f - 0.3f), ly, len * 0.5f + 0.03f), new Vector3(0.35f, 0.16f, 0.05f), head);
            b.Box(new Vector3(sx * (w * 0.5f - 0.25f), ly, -len * 0.5f - 0.03f), new Vector3(0.3f, 0.16f, 0.05f), tail);
        }
        return b.Build("Vehicle" + shape);
    }

    /// <summary>A bike with a rider's shape, facing +z, wheels on y = 0: frame (sub-mesh 0) and lights (sub-mesh 1).</summary>
    public static Mesh BikeMesh() => Cached("bike", BuildBike);

    private static Mesh BuildBike()
    {
        var b = new MeshBuilder();
        var dark = new Color(0.07f, 0.07f, 0.08f);
        var metal = new Color(0.6f, 0.62f, 0.65f);
        var white = Color.white;
        const float r = 0.32f;
        b.Cylinder(new Vector3(0, r, 0.72f), r, 0.12f, dark, 16, Vector3.UnitX);
        b.Cylinder(new Vector3(0, r, -0.72f), r, 0.16f, dark, 16, Vector3.UnitX);
        b.Box(new Vector3(0, 0.62f, 0.05f), new Vector3(0.3f, 0.32f, 1.0f), white);          // tank and body
        b.Box(new Vector3(0, 0.78f, -0.45f), new Vector3(0.28f, 0.1f, 0.6f), dark);           // seat
        b.Box(new Vector3(0, 0.45f, 0.05f), new Vector3(0.22f, 0.22f, 0.5f), metal);          // engine
        b.Box(new Vector3(0, 0.7f, 0.62f), new Vector3(0.06f, 0.6f, 0.06f), metal, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f)); // fork
        b.Box(new Vector3(0, 0.98f, 0.52f), new Vector3(0.7f, 0.04f, 0.04f), dark);           // handlebar
        b.Box(new Vector3(0, 0.92f, 0.62f), new Vector3(0.34f, 0.28f, 0.12f), white);         // fairing
        // Rider: legs, body leaning forward, head.
        var suit = new Color(0.15f, 0.17f, 0.22f);
        b.Box(new Vector3(0, 1.15f, -0.2f), new Vector3(0.38f, 0.6f, 0.26f), suit, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        b.Box(new Vector3(0.2f, 0.72f, -0.15f), new Vector3(0.12f, 0.12f, 0.55f), suit);
        b.Box(new Vector3(-0.2f, 0.72f, -0.15f), new Vector3(0.12f, 0.12f, 0.55f), suit);
        b.Box(new Vector3(0, 1.48f, 0.05f), new Vector3(0.26f, 0.28f, 0.3f), white);          // helmet
        b.SubMesh(1);
        b.Box(new Vector3(0, 0.95f, 0.69f), new Vector3(0.16f, 0.1f, 0.03f), new Color(1f, 0.97f, 0.85f));
        b.Box(new Vector3(0, 0.82f, -0.78f), new Vector3(0.14f, 0.06f, 0.03f), new Color(0.9f, 0.08f, 0.06f));
        return b.Build("Bike");
    }

    /// <summary>The emissive look of lights sub-meshes: white vertex colours times a glow.</summary>
    public static Material LightsMaterial(float glow = 0.8f) =>
        Material.Colored("Lights", Color.white, new Color(glow, glow * 0.9f, glow * 0.8f));

    /// <summary>A vehicle object: body in the given paint, lights glowing.</summary>
    public static GameObject CreateVehicle(VehicleShape shape, Color paint, Material? lights = null, string? name = null)
    {
        var body = Material.Colored("Paint", paint);
        body.SetFloat("_Glossiness", 0.5f);
        return CreateMeshObject(name ?? shape.ToString(), VehicleMesh(shape), body, lights ?? LightsMaterial());
    }

    public static GameObject CreateBike(Color paint, string name = "Bike")
    {
        var body = Material.Colored("BikePaint", paint);
        body.SetFloat("_Glossiness", 0.6f);
        return CreateMeshObject(name, BikeMesh(), body, LightsMaterial(1.2f));
    }
}
