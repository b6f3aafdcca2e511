using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>What a sky shows: its colours, where the sun or moon stands, clouds and stars.</summary>
public sealed record SkyLook
{
    public Color zenith = new(0.22f, 0.45f, 0.85f);
    public Color horizon = new(0.72f, 0.84f, 0.95f);

    /// <summary>The fog's colour: the sky meets the ground in it, so far geometry fades into the sky.</summary>
    public Color fog = new(0.72f, 0.82f, 0.92f);

    public Color sun = new(1f, 0.97f, 0.9f);

    /// <summary>Towards the sun (or the moon at night), world space, unit length.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(0.3f, 0.5f, 1f));

    /// <summary>How wide and strong the light round the sun is (0 none, 1 a low evening sun).</summary>
    public float sunGlow = 0.3f;

    public bool night;

    /// <summary>0 a clear sky, 1 an overcast one (no sun disc, grey clouds all round).</summary>
    public float cloudiness = 0.3f;

    public Color cloud = new(1f, 1f, 1f);

    /// <summary>Banks of cloud round the horizon (off under a closed grey sky).</summary>
    public bool cloudBanks = true;
}

/// <summary>
/// The sky round the camera. Its colours are the camera's sky gradient, from the fog's colour at the
/// horizon up (the cheapest sky: one quad over the pixels nothing covers); over it a mesh of what
/// lights the sky (the sun or the moon, stars at night, the glow round a low sun) and a ring of
/// clouds. It follows the camera and is made once per ride.
/// </summary>
public sealed class SkyDome : MonoBehaviour
{
    /// <summary>Inside the camera's far plane, beyond the end of the fog.</summary>
    public const float Radius = 245f;

    /// <summary>The height up to which the fog blends from its own colour to the sky's horizon colour.</summary>
    public const float FogUpElevation = 20f;

    /// <summary>Where the top of the ride camera's view stands, roughly: the gradient's upper colour is the sky's there.</summary>
    public const float ViewTopElevation = 34f;

    public Camera? follow;
    private Transform? clouds;
    private float drift;

    /// <summary>The sky object for a camera: its lights, glow and clouds, coloured by <paramref name="look"/>.</summary>
    public static SkyDome Create(Camera camera, SkyLook look, int seed)
    {
        var lights = new Material("SkyLights") { shaderName = "Unlit", receivesFog = false, renderQueue = 3000 };
        var go = Shapes.CreateMeshObject("SkyDome", BuildDome(look, seed), lights);
        var sky = go.AddComponent<SkyDome>();
        sky.follow = camera;
        if (Glow(look) > 0.2f)
        {
            var glow = Shapes.CreateMeshObject("SunGlow", BuildGlow(look), new Material("SkyGlow") { shaderName = "Unlit", receivesFog = false, additive = true });
            glow.transform.SetParent(go.transform, false);
        }
        if (look.cloudBanks && look.cloudiness > 0.01f)
        {
            var mat = new Material("Clouds") { shaderName = "Unlit", receivesFog = false, renderQueue = 3000, mainTexture = WorldTextures.Cloud() };
            mat.color = new Color(1f, 1f, 1f, Math.Clamp((look.night ? 0.35f : 0.55f) + look.cloudiness * 0.45f, 0f, 1f));
            var c = Shapes.CreateMeshObject("Clouds", BuildClouds(look, seed), mat);
            c.transform.SetParent(go.transform, false);
            sky.clouds = c.transform;
        }
        camera.clearFlags = CameraClearFlags.Skybox;
        RenderSettings.horizonColor = look.fog;
        RenderSettings.skyColor = BaseColourAt(look, ViewTopElevation);
        sky.Follow();
        return sky;
    }

    protected override void LateUpdate()
    {
        Follow();
        if (clouds != null)
        {
            drift += Time.deltaTime * 0.4f;
            if (drift > 360f) drift -= 360f;
            clouds.localEulerAngles = new Vector3(0f, drift, 0f);
        }
    }

    private void Follow()
    {
        if (follow != null && follow.isActiveAndEnabled) transform.position = follow.transform.position;
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>The sky's own colour at an elevation, without the sun's glow.</summary>
    internal static Color BaseColourAt(SkyLook look, float elev)
    {
        // Up to the fog's upper height the sky blends just as the fog does (by the sine of the
        // elevation), so anything fogged stands in sky of its own colour.
        if (elev <= 0f) return look.fog;
        if (elev < FogUpElevation) return Mix(look.fog, look.horizon, MathF.Sin(elev * MathUtil.Deg2Rad) / MathF.Sin(FogUpElevation * MathUtil.Deg2Rad));
        return Mix(look.horizon, look.zenith, MathF.Pow((elev - FogUpElevation) / (90f - FogUpElevation), 0.5f));
    }

    private static float Glow(SkyLook look) => look.sunGlow * (1f - look.cloudiness * 0.7f);

    /// <summary>The light the sun scatters toward <paramref name="dir"/>: broad for a low sun, none at the horizon itself.</summary>
    internal static float GlowAt(SkyLook look, Vector3 dir)
    {
        float elev = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float toSun = Math.Max(0f, Vector3.Dot(dir, look.sunDirection));
        // At the horizon the sky must be the fog's colour, or fogged hills would stand out against the glow.
        float rise = Math.Clamp(elev / 6f, 0f, 1f);
        return MathF.Pow(toSun, 6f) * Glow(look) * rise * rise * (3f - 2f * rise) * 0.6f;
    }

    /// <summary>The sky's colour looking along <paramref name="dir"/> (unit, world space): its own and the sun's glow.</summary>
    internal static Color ColourAt(SkyLook look, Vector3 dir)
    {
        var c = BaseColourAt(look, MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * MathUtil.Rad2Deg);
        float k = GlowAt(look, dir);
        return new Color(Math.Min(1f, c.r + look.sun.r * k), Math.Min(1f, c.g + look.sun.g * k), Math.Min(1f, c.b + look.sun.b * k), 1f);
    }

    private static Vector3 Dir(float elevDeg, float azimuth)
    {
        float e = elevDeg * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(e) * MathF.Sin(azimuth), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(azimuth));
    }

    /// <summary>The stars at night, then the sun or the moon over them (a later face covers an earlier one).</summary>
    internal static Mesh BuildDome(SkyLook look, int seed)
    {
        var b = new MeshBuilder();
        var rng = new System.Random(seed * 31 + 7);
        if (look.night)
        {
            // Stars: small and many near the horizon's haze, fewer and brighter higher up.
            for (int i = 0; i < 420; i++)
            {
                float elev = 3f + MathF.Pow((float)rng.NextDouble(), 1.4f) * 80f;
                var dir = Dir(elev, (float)rng.NextDouble() * MathF.Tau);
                float bright = 0.35f + (float)rng.NextDouble() * 0.65f;
                bright *= Math.Clamp((elev - 3f) / 10f, 0.2f, 1f) * (1f - look.cloudiness * 0.8f);
                float size = 0.35f + (float)rng.NextDouble() * (bright > 0.8f ? 0.5f : 0.25f);
                var tint = rng.Next(5) == 0 ? new Color(0.8f, 0.85f, 1f) : rng.Next(6) == 0 ? new Color(1f, 0.9f, 0.75f) : Color.white;
                Disc(b, dir * (Radius - 1f), -dir, size, new Color(tint.r * bright, tint.g * bright, tint.b * bright), 4);
            }
        }
        if (look.cloudiness < 0.85f)
        {
            var sd = look.sunDirection;
            var centre = sd * (Radius - 2f);
            if (look.night)
            {
                // The moon with a few darker seas.
                Disc(b, centre, -sd, 6f, new Color(0.88f, 0.9f, 0.86f), 20);
                Basis(-sd, out var u, out var v);
                Disc(b, centre + (u * 1.8f + v * 1.2f) - sd * 0.2f, -sd, 1.8f, new Color(0.72f, 0.74f, 0.72f), 10);
                Disc(b, centre + (-u * 2f - v * 0.6f) - sd * 0.2f, -sd, 1.4f, new Color(0.75f, 0.77f, 0.74f), 10);
                Disc(b, centre + (u * 0.4f - v * 2.6f) - sd * 0.2f, -sd, 1.1f, new Color(0.7f, 0.72f, 0.7f), 10);
            }
            else
            {
                Disc(b, centre, -sd, 9f, Mix(look.sun, Color.white, 0.4f), 20);
                Disc(b, centre - sd * 0.3f, -sd, 6.5f, Color.white, 20);
            }
        }
        return b.Build("SkyDome");
    }

    /// <summary>
    /// The glow round a low sun, added to the gradient: a patch of the sky round the sun, each corner
    /// carrying the light scattered toward it, so it fades out to nothing at its edges.
    /// </summary>
    internal static Mesh BuildGlow(SkyLook look)
    {
        var b = new MeshBuilder();
        var sd = look.sunDirection;
        float sunAz = MathF.Atan2(sd.X, sd.Z);
        float[] elevs = { 0f, 3f, 7f, 12f, 18f, 26f, 36f, 50f };
        const int cols = 14;
        const float span = 1.7f;
        Color At(float elev, float az)
        {
            float k = GlowAt(look, Dir(elev, az));
            return new Color(look.sun.r * k, look.sun.g * k, look.sun.b * k, 1f);
        }
        for (int r = 0; r + 1 < elevs.Length; r++)
            for (int c = 0; c < cols; c++)
            {
                float a0 = sunAz - span * 0.5f + span * c / cols, a1 = sunAz - span * 0.5f + span * (c + 1) / cols;
                Vector3 P(float e, float az) => Dir(e, az) * (Radius - 4f);
                var n = -Vector3.Normalize(Dir((elevs[r] + elevs[r + 1]) * 0.5f, (a0 + a1) * 0.5f));
                b.TriangleColoured(P(elevs[r], a0), P(elevs[r + 1], a0), P(elevs[r + 1], a1), n, At(elevs[r], a0), At(elevs[r + 1], a0), At(elevs[r + 1], a1));
                b.TriangleColoured(P(elevs[r], a0), P(elevs[r + 1], a1), P(elevs[r], a1), n, At(elevs[r], a0), At(elevs[r + 1], a1), At(elevs[r], a1));
            }
        return b.Build("SunGlow");
    }

    private static void Basis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY, n));
        v = Vector3.Cross(n, u);
    }

    private static void Disc(MeshBuilder b, Vector3 centre, Vector3 normal, float radius, Color c, int segments)
    {
        Basis(normal, out var u, out var v);
        if (segments == 4)
        {
            // A star: the same diamond as two triangles on four corners, not four on twelve (the
            // software GL shades every corner on the main thread, and there are hundreds of stars).
            b.Quad(centre + u * radius, centre + v * radius, centre - u * radius, centre - v * radius, normal, c);
            return;
        }
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            b.Triangle(centre, centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius, centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius, normal, c);
        }
    }

    /// <summary>Cloud banks round the horizon: quads facing the centre, more of them the cloudier the sky.</summary>
    internal static Mesh BuildClouds(SkyLook look, int seed)
    {
        var b = new MeshBuilder();
        var rng = new System.Random(seed * 17 + 3);
        int count = 8 + (int)(look.cloudiness * 18f);
        const float r = Radius - 25f;
        for (int i = 0; i < count; i++)
        {
            float az = (i + (float)rng.NextDouble() * 0.8f) * MathF.Tau / count;
            float elev = 3f + (float)rng.NextDouble() * (8f + look.cloudiness * 10f);
            float w = 45f + (float)rng.NextDouble() * 70f, h = w * (0.28f + (float)rng.NextDouble() * 0.12f);
            var dir = Dir(elev, az);
            var centre = dir * r;
            var n = -Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
            // Lit from the sun's side: brighter toward it, and tinted by the low sun.
            float lit = 0.75f + 0.25f * Math.Max(0f, Vector3.Dot(dir, look.sunDirection));
            var c = new Color(look.cloud.r * lit, look.cloud.g * lit, look.cloud.b * lit);
            bool flip = rng.Next(2) == 0;
            var uv0 = new Vector2(flip ? 1f : 0f, 0f);
            var uv1 = new Vector2(flip ? 0f : 1f, 1f);
            var bl = centre - side * (w * 0.5f) - Vector3.UnitY * (h * 0.5f);
            b.Quad(bl, bl + Vector3.UnitY * h, bl + Vector3.UnitY * h + side * w, bl + side * w, n, c, uv0, uv1);
        }
        return b.Build("Clouds");
    }
}
