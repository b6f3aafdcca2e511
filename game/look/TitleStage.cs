using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>
/// The scene behind the title: a superbike and its rider on an empty road at dusk, headlamp on,
/// the sky fading from the afterglow to night, a city's lit windows and street lamps along the far
/// side, the camera drifting slowly round the bike. Built in code when the title scene is built.
/// </summary>
public static class TitleStage
{
    public const string BikeModel = "Tempesta";

    public static GameObject Build()
    {
        var root = new GameObject("TitleStage");
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.36f, 0.26f, 0.3f);
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 140f;
        RenderSettings.ambientLight = new Color(0.32f, 0.3f, 0.4f);
        RenderSettings.skyColor = new Color(0.08f, 0.1f, 0.24f);
        RenderSettings.horizonColor = new Color(0.95f, 0.5f, 0.3f);

        var sun = new GameObject("DuskSun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.6f, 0.42f);
        sun.intensity = 0.75f;
        sun.transform.eulerAngles = new Vector3(12f, 120f, 0f);
        sun.transform.SetParent(root.transform, false);

        // The road: two lanes each way, its verges and rails, pieces laid end to end.
        var style = new RoadStyle { length = 40f, lanesPerSide = 2, laneWidth = 3.4f, verge = new Color(0.22f, 0.26f, 0.2f), guardRails = true };
        var roadMat = Material.Colored("TitleRoad", Color.white);
        roadMat.SetFloat("_Glossiness", 0.25f);
        var piece = Shapes.RoadPiece(style);
        for (int i = -2; i < 4; i++)
        {
            var r = Shapes.CreateMeshObject("TitleRoad" + i, piece, roadMat);
            r.transform.SetParent(root.transform, false);
            r.transform.localPosition = new Vector3(0, 0, i * style.length);
        }

        // A skyline on the far side with lit windows, and street lamps along the road.
        var city = new MeshBuilder();
        var rng = new System.Random(3);
        var wall = new Color(0.12f, 0.12f, 0.16f);
        var lit = new MeshBuilder();
        for (int i = 0; i < 26; i++)
        {
            float w = 8f + (float)rng.NextDouble() * 10f, h = 12f + (float)rng.NextDouble() * 38f, d = 10f;
            float x = 34f + (float)rng.NextDouble() * 30f, z = -60f + i * 9f;
            city.Box(new Vector3(x, h * 0.5f, z), new Vector3(d, h, w), wall);
            // A grid of windows on the face towards the road, some lit.
            for (float wy = 3f; wy < h - 2f; wy += 3.2f)
                for (float wz = -w * 0.5f + 1.2f; wz < w * 0.5f - 1f; wz += 2.1f)
                    if (rng.NextDouble() < 0.45)
                        lit.Quad(new Vector3(x - d * 0.5f - 0.02f, wy, z + wz), new Vector3(x - d * 0.5f - 0.02f, wy + 1.4f, z + wz),
                            new Vector3(x - d * 0.5f - 0.02f, wy + 1.4f, z + wz + 1.1f), new Vector3(x - d * 0.5f - 0.02f, wy, z + wz + 1.1f), -Vector3.UnitX,
                            rng.NextDouble() < 0.7 ? new Color(1f, 0.82f, 0.5f) : new Color(0.7f, 0.85f, 1f));
        }
        var cityGo = Shapes.CreateMeshObject("TitleSkyline", city.Build("TitleSkyline"), Material.Colored("TitleCity", Color.white));
        cityGo.transform.SetParent(root.transform, false);
        var litGo = Shapes.CreateMeshObject("TitleWindows", lit.Build("TitleWindows"), new Material("TitleWindowsLit") { shaderName = "Unlit", color = Color.white });
        litGo.transform.SetParent(root.transform, false);
        var lamps = new MeshBuilder();
        for (float z = -40f; z < 140f; z += 22f)
        {
            lamps.Rod(new Vector3(-9.5f, 0, z), new Vector3(-9.5f, 7.5f, z), 0.12f, new Color(0.35f, 0.36f, 0.4f), 6);
            lamps.Rod(new Vector3(-9.5f, 7.5f, z), new Vector3(-7.5f, 7.8f, z), 0.08f, new Color(0.35f, 0.36f, 0.4f), 6);
        }
        var lampGo = Shapes.CreateMeshObject("TitleLampPosts", lamps.Build("TitleLampPosts"), Material.Colored("TitleLampPost", Color.white));
        lampGo.transform.SetParent(root.transform, false);
        var glowMat = new Material("TitleLampGlow") { additive = true, color = new Color(1f, 0.8f, 0.5f, 0.7f) };
        for (float z = -40f; z < 140f; z += 22f)
        {
            var g = new GameObject("TitleLampGlow").AddComponent<BillboardRenderer>();
            g.sharedMaterial = glowMat;
            g.size = new Vector2(2.6f, 2.6f);
            g.transform.SetParent(root.transform, false);
            g.transform.localPosition = new Vector3(-7.4f, 7.6f, z);
        }

        // The bike in the near lane, leaning a touch into a bend, headlamp and tail lamp glowing.
        var mats = new BikeModels.BikeMaterials(new Color(0.85f, 0.12f, 0.1f), new Color(0.12f, 0.12f, 0.13f), 1.6f);
        var bike = BikeModels.Create(BikeModel, mats, "TitleBike");
        bike.transform.SetParent(root.transform, false);
        bike.transform.localPosition = new Vector3(1.7f, 0, 0);
        bike.transform.localScale = new Vector3(1.5f);
        bike.transform.localEulerAngles = new Vector3(0, -8f, 6f);
        var head = new GameObject("TitleHeadlamp").AddComponent<Light>();
        head.type = LightType.Spot;
        head.color = new Color(1f, 0.95f, 0.85f);
        head.intensity = 3.5f;
        head.range = 40f;
        head.spotAngle = 50f;
        head.transform.SetParent(bike.transform, false);
        head.transform.localPosition = new Vector3(0, 0.9f, 0.9f);
        head.transform.localEulerAngles = new Vector3(10f, 0, 0);
        var beam = new GameObject("TitleHeadlampGlow").AddComponent<BillboardRenderer>();
        beam.sharedMaterial = new Material("TitleBeam") { additive = true, color = new Color(1f, 0.95f, 0.85f, 0.8f) };
        beam.size = new Vector2(0.9f, 0.9f);
        beam.transform.SetParent(bike.transform, false);
        beam.transform.localPosition = new Vector3(0, 0.86f, 0.85f);
        var shadow = Shapes.CreateMeshObject("TitleBikeShadow", new MeshBuilder().Ellipsoid(Vector3.Zero, new Vector3(0.35f, 0.01f, 1.1f), Color.white, 14, 3).Build("Shadow"),
            new Material("TitleShadow") { color = new Color(0, 0, 0, 0.45f) });
        shadow.transform.SetParent(bike.transform, false);
        shadow.transform.localPosition = new Vector3(0, 0.01f, 0);

        // The camera, low and in front, looking back at the bike; the title sits in the sky above it.
        var pivot = new GameObject("TitleCameraPivot");
        pivot.transform.SetParent(root.transform, false);
        pivot.transform.localPosition = new Vector3(1.7f, 1.1f, 0.2f);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(pivot.transform, false);
        camGo.transform.localPosition = new Vector3(0, 0.3f, -8.6f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 300f;
        cam.clearFlags = CameraClearFlags.Skybox;
        pivot.AddComponent<TitleOrbit>();
        return root;
    }
}

/// <summary>The title camera's slow swing round the bike, looking at it, in real time (the title runs before any game clock matters).</summary>
public sealed class TitleOrbit : MonoBehaviour
{
    public float yawCentre = 150f, yawSwing = 22f, period = 24f;

    /// <summary>How far above the bike the camera aims, so the bike sits low under the title.</summary>
    public float lookAbove = 1.2f;

    /// <summary>Degrees the camera turns away from the bike, so it stands to one side of the picture.</summary>
    public float turnAside = 11f;

    protected override void LateUpdate()
    {
        float t = Time.realtimeSinceStartup;
        float yaw = yawCentre + MathF.Sin(t * MathF.Tau / period) * yawSwing;
        transform.localEulerAngles = new Vector3(4f, yaw, 0f);
        var cam = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (cam == null) return;
        cam.LookAt(transform.position + new Vector3(0, lookAbove, 0));
        // The bike stands right of the middle, clear of the words.
        cam.Rotate(0f, -turnAside, 0f);
    }
}
