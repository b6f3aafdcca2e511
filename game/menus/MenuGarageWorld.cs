using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Look;

namespace RozOvudu.Menus;

/// <summary>
/// The 3D garage behind the menu, built in code: a lit workshop floor, walls with shelves, tyres,
/// tool chests and a neon strip, a wall clock, one turntable stand per catalogue bike (only the shown
/// one is visible), and the menu camera on its orbit pivot.
/// </summary>
public static class MenuGarageWorld
{
    public sealed class Result
    {
        public Camera camera = null!;
        public Transform pivot = null!;
        public readonly List<GameObject> stands = new();
        public Transform hourHand = null!, minuteHand = null!, secondHand = null!;
        public Camera thumbnailCamera = null!;
        public RenderTexture thumbnail = null!;
    }

    private static GameObject Box(string name, Material m, Vector3 at, Vector3 size, Transform? parent = null, float yaw = 0f)
    {
        var go = Shapes.CreatePrimitive(PrimitiveType.Cube, m, name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (yaw != 0f) go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    private static GameObject Cylinder(string name, Material m, Vector3 at, Vector3 size, Transform? parent = null, Vector3? euler = null)
    {
        var go = Shapes.CreatePrimitive(PrimitiveType.Cylinder, m, name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (euler is { } e) go.transform.localEulerAngles = e;
        return go;
    }

    public static Result Build()
    {
        var r = new Result();
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.05f, 0.06f, 0.09f);
        RenderSettings.fogStartDistance = 14f;
        RenderSettings.fogEndDistance = 40f;
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.46f);

        var floor = Material.Colored("GarageFloor", new Color(0.2f, 0.21f, 0.24f));
        floor.SetFloat("_Glossiness", 0.7f);
        var tile = Material.Colored("FloorLine", new Color(0.13f, 0.14f, 0.16f));
        var wall = Material.Colored("GarageWall", new Color(0.3f, 0.32f, 0.36f));
        var wallDark = Material.Colored("GarageWallDark", new Color(0.17f, 0.18f, 0.21f));
        var metal = Material.Colored("Metal", new Color(0.55f, 0.57f, 0.6f));
        metal.SetFloat("_Glossiness", 0.8f);
        var rubber = Material.Colored("Tyre", new Color(0.06f, 0.06f, 0.07f));
        var red = Material.Colored("ToolChest", new Color(0.75f, 0.1f, 0.08f));
        red.SetFloat("_Glossiness", 0.6f);
        var neon = Material.Colored("Neon", new Color(1f, 0.5f, 0.15f), new Color(2.2f, 1.0f, 0.25f));
        var neonBlue = Material.Colored("NeonBlue", new Color(0.2f, 0.7f, 1f), new Color(0.3f, 1.2f, 2.0f));
        var stripe = Material.Colored("HazardStripe", new Color(0.95f, 0.75f, 0.1f));
        var clockFace = Material.Colored("ClockFace", new Color(0.95f, 0.95f, 0.92f), new Color(0.3f, 0.3f, 0.28f));
        var hand = Material.Colored("ClockHand", new Color(0.08f, 0.08f, 0.1f));
        var handRed = Material.Colored("ClockHandRed", new Color(0.85f, 0.1f, 0.1f));
        var turntable = Material.Colored("Turntable", new Color(0.15f, 0.16f, 0.19f));
        turntable.SetFloat("_Glossiness", 0.9f);
        var ring = Material.Colored("TurntableRing", new Color(1f, 0.45f, 0.1f), new Color(1.4f, 0.6f, 0.15f));

        var room = new GameObject("Garage").transform;
        Box("Floor", floor, new Vector3(0, -0.05f, 4f), new Vector3(30f, 0.1f, 30f), room);
        for (int i = -6; i <= 6; i++)
        {
            Box("FloorSeamX", tile, new Vector3(i * 2.5f, 0.001f, 4f), new Vector3(0.04f, 0.01f, 30f), room);
            Box("FloorSeamZ", tile, new Vector3(0, 0.001f, 4f + i * 2.5f), new Vector3(30f, 0.01f, 0.04f), room);
        }
        // Back wall with a roller door, side walls and a ceiling beam.
        Box("BackWall", wall, new Vector3(0, 3f, 7f), new Vector3(30f, 6f, 0.3f), room);
        Box("RollerDoor", wallDark, new Vector3(-4.2f, 1.9f, 6.8f), new Vector3(4.6f, 3.8f, 0.1f), room);
        for (int i = 0; i < 12; i++) Box("DoorRib", metal, new Vector3(-4.2f, 0.2f + i * 0.31f, 6.72f), new Vector3(4.5f, 0.04f, 0.04f), room);
        Box("LeftWall", wall, new Vector3(-9f, 3f, 2f), new Vector3(0.3f, 6f, 14f), room);
        Box("RightWall", wall, new Vector3(9f, 3f, 2f), new Vector3(0.3f, 6f, 14f), room);
        Box("HazardLine", stripe, new Vector3(0, 0.005f, 5.6f), new Vector3(16f, 0.01f, 0.15f), room);
        // Neon strips: one along the back wall, a blue one above the door.
        Box("NeonStrip", neon, new Vector3(2.5f, 3.4f, 6.82f), new Vector3(7f, 0.08f, 0.06f), room);
        Box("NeonDoor", neonBlue, new Vector3(-4.2f, 4.05f, 6.82f), new Vector3(4.6f, 0.07f, 0.06f), room);
        // Shelves of tyres and a tool chest on the right.
        for (int s = 0; s < 2; s++)
        {
            Box("Shelf", metal, new Vector3(4.5f, 0.9f + s * 1.3f, 6.4f), new Vector3(3.8f, 0.06f, 0.7f), room);
            for (int t = 0; t < 4; t++)
                Cylinder("Tyre", rubber, new Vector3(3.1f + t * 0.9f, 1.25f + s * 1.3f, 6.4f), new Vector3(0.7f, 0.11f, 0.7f), room, new Vector3(90f, 0, 0));
        }
        Box("ShelfPostL", metal, new Vector3(2.6f, 1.5f, 6.4f), new Vector3(0.06f, 3f, 0.06f), room);
        Box("ShelfPostR", metal, new Vector3(6.4f, 1.5f, 6.4f), new Vector3(0.06f, 3f, 0.06f), room);
        Box("ToolChest", red, new Vector3(7.4f, 0.55f, 5.6f), new Vector3(1.4f, 1.1f, 0.7f), room, -20f);
        for (int d = 0; d < 4; d++) Box("Drawer", metal, new Vector3(7.4f, 0.22f + d * 0.25f, 5.22f), new Vector3(1.2f, 0.02f, 0.05f), room, -20f);
        Box("Workbench", metal, new Vector3(-7.3f, 0.9f, 4.5f), new Vector3(1.2f, 0.08f, 3f), room);
        Box("BenchLegA", metal, new Vector3(-7.3f, 0.45f, 3.2f), new Vector3(0.08f, 0.9f, 0.08f), room);
        Box("BenchLegB", metal, new Vector3(-7.3f, 0.45f, 5.8f), new Vector3(0.08f, 0.9f, 0.08f), room);
        Box("Crate", Material.Colored("Crate", new Color(0.55f, 0.4f, 0.22f)), new Vector3(-7.2f, 1.25f, 4.2f), new Vector3(0.6f, 0.6f, 0.6f), room, 15f);

        // The wall clock; its hands turn about their own z axis from the clock's centre.
        var clock = new GameObject("WallClock").transform;
        clock.SetParent(room, false);
        clock.localPosition = new Vector3(1.6f, 3.9f, 6.82f);
        Cylinder("ClockFace", clockFace, Vector3.Zero, new Vector3(0.9f, 0.03f, 0.9f), clock, new Vector3(90f, 0, 0));
        r.hourHand = Hand("clockAkrep", hand, clock, 0.22f, 0.05f, -0.03f);
        r.minuteHand = Hand("clockYelkovan", hand, clock, 0.36f, 0.035f, -0.04f);
        r.secondHand = Hand("clockSaniye", handRed, clock, 0.4f, 0.015f, -0.05f);

        // One stand per catalogue bike; all at the origin, only the shown one visible.
        var bikes = MotorManager.EnsureCatalogue().motorProperties;
        GarageGloves.Clear();
        for (int i = 0; i < bikes.Count; i++)
        {
            var stand = new GameObject("MotorStand_" + bikes[i].modelName);
            Cylinder("Turntable", turntable, new Vector3(0, 0.06f, 0), new Vector3(3.2f, 0.06f, 3.2f), stand.transform);
            Cylinder("TurntableRing", ring, new Vector3(0, 0.03f, 0), new Vector3(3.35f, 0.03f, 3.35f), stand.transform);
            var mats = new BikeModels.BikeMaterials(BikePaints.Stock[i % BikePaints.Stock.Length], GarageGloves.Current);
            GarageGloves.Register(mats.glove);
            var bike = BikeModels.Create(bikes[i].modelName, mats, "Bike_" + bikes[i].modelName);
            bike.transform.SetParent(stand.transform, false);
            bike.transform.localPosition = new Vector3(0, 0.12f, 0);
            float scale = 1.1f + 0.01f * i;
            bike.transform.localScale = new Vector3(scale, scale, scale);
            stand.SetActive(false);
            r.stands.Add(stand);
        }

        // Lights: a cool key light from the camera's side of the stand (the ambient fills the far side the
        // orbit comes round to), three warm spots on the stand, a rim light from behind. The drawing takes
        // one directional light (the first on) and four local ones.
        Directional("KeyLight", new Vector3(48f, -125f, 0), new Color(0.92f, 0.94f, 1f), 0.85f);
        Spot("StandSpotLeft", new Vector3(-2.5f, 5f, -1.5f), new Color(1f, 0.92f, 0.8f), 2.2f);
        Spot("StandSpotRight", new Vector3(2.8f, 5f, -0.5f), new Color(1f, 0.85f, 0.7f), 1.8f);
        Spot("StandSpotFront", new Vector3(4.5f, 4.2f, 1.8f), new Color(1f, 0.95f, 0.88f), 1.6f);
        var rim = new GameObject("RimLight").AddComponent<Light>();
        rim.type = LightType.Point;
        rim.color = new Color(1f, 0.55f, 0.2f);
        rim.intensity = 1.6f;
        rim.range = 9f;
        rim.transform.position = new Vector3(1.5f, 2.5f, 4.5f);

        // The camera hangs from a pivot at the bike's middle; the orbit turns the pivot, the glide moves the camera.
        var pivot = new GameObject("CameraPivot").transform;
        pivot.position = new Vector3(0, 0.75f, 0);
        pivot.eulerAngles = new Vector3(12f, -110f, 0);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(pivot, false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 80f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.05f, 0.06f, 0.09f);
        // The garage only drifts behind the menu: a low rate is plenty for it (the orbit raises it
        // while the player turns it), and the interface over it still runs at the full rate.
        cam.maxFrameRate = RTSCam.DriftFrameRate;
        camGo.transform.localPosition = new Vector3(0, 0.6f, -8.5f);
        r.camera = cam;
        r.pivot = pivot;

        // A second camera draws the shown bike into the info panel's picture.
        r.thumbnail = new RenderTexture(320, 200);
        var thumbGo = new GameObject("ThumbnailCamera");
        thumbGo.transform.position = new Vector3(-3.2f, 1.5f, -2.6f);
        thumbGo.transform.LookAt(new Vector3(0, 0.75f, 0));
        var thumb = thumbGo.AddComponent<Camera>();
        thumb.fieldOfView = 30f;
        thumb.depth = -2;
        thumb.targetTexture = r.thumbnail;
        thumb.clearFlags = CameraClearFlags.SolidColor;
        thumb.backgroundColor = new Color(0.12f, 0.14f, 0.2f);
        // The bike in the info card changes as slowly as the garage behind the menu.
        thumb.maxFrameRate = RTSCam.DriftFrameRate;
        r.thumbnailCamera = thumb;
        return r;
    }

    private static Transform Hand(string name, Material m, Transform clock, float length, float width, float z)
    {
        var pivot = new GameObject(name).transform;
        pivot.SetParent(clock, false);
        pivot.localPosition = new Vector3(0, 0, z);
        Box(name + "Blade", m, new Vector3(0, length * 0.5f, 0), new Vector3(width, length, 0.01f), pivot);
        return pivot;
    }

    private static void Directional(string name, Vector3 euler, Color c, float intensity)
    {
        var l = new GameObject(name).AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = c;
        l.intensity = intensity;
        l.transform.eulerAngles = euler;
    }

    private static void Spot(string name, Vector3 at, Color c, float intensity)
    {
        var l = new GameObject(name).AddComponent<Light>();
        l.type = LightType.Spot;
        l.color = c;
        l.intensity = intensity;
        l.range = 14f;
        l.spotAngle = 55f;
        l.spotSoftness = 0.5f;
        l.transform.position = at;
        l.transform.LookAt(new Vector3(0, 0.4f, 0));
    }
}
