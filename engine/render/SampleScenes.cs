using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>
/// Scenes that show the drawing layer on its own: "engineSample" (an evening road in fog with traffic,
/// street lamps, a sign, crates and a shower of sparks, watched from behind a bike) and
/// "engineRideBench" (a ride-sized load that reports its frame rate). Register them on a runtime
/// with <see cref="Register"/>; <see cref="Decorate"/> lets other engine parts add their own
/// pieces (an interface panel) to the sample.
/// </summary>
public static class SampleScenes
{
    public const string Sample = "engineSample";
    public const string RideBench = "engineRideBench";
    public const string Lights = "engineLights";

    /// <summary>Runs at the end of building the sample scene.</summary>
    public static event Action<Scene>? Decorate;

    public static void Register()
    {
        SceneManager.Register(Sample, BuildSample);
        SceneManager.Register(RideBench, BuildRideBench);
        SceneManager.Register(Lights, BuildLights);
    }

    /// <summary>
    /// Two textured tiles seen from above in the dark: a red lamp over the left one and a green spot over
    /// the right one, each out of the other tile's reach. <see cref="LightsProbe"/> reads the picture in
    /// the full and in the reduced look.
    /// </summary>
    private static void BuildLights(Scene scene)
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.08f, 0.08f, 0.08f);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        cam.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0, 16f, 0);
        camGo.transform.eulerAngles = new Vector3(90f, 0, 0);
        var white = new Texture2D(4, 4) { name = "tile" };
        white.Fill(Color.white);
        var probe = camGo.AddComponent<LightsProbe>();
        foreach (float x in new[] { -5.5f, 5.5f })
        {
            var tile = Shapes.CreatePrimitive(PrimitiveType.Plane, new Material("Tile" + x) { color = new Color(0.8f, 0.8f, 0.8f), mainTexture = white }, "Tile" + x);
            tile.transform.position = new Vector3(x, 0, 0);
        }
        // A small tile out of both lights' reach: drawn by a program of its own, which must get the frame's ambient light too.
        var far = Shapes.CreatePrimitive(PrimitiveType.Plane, new Material("TileFar") { color = new Color(0.8f, 0.8f, 0.8f), mainTexture = white }, "TileFar");
        far.transform.position = new Vector3(0, 0, 7f);
        far.transform.localScale = new Vector3(0.2f, 1f, 0.2f);
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1f, 0.1f, 0.1f);
        lamp.intensity = 1.5f;
        lamp.range = 5f;
        lamp.transform.position = new Vector3(-5.5f, 2.5f, 0);
        var spot = new GameObject("Spot").AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.color = new Color(0.1f, 1f, 0.1f);
        spot.intensity = 1.5f;
        spot.range = 6f;
        spot.spotAngle = 70f;
        spot.transform.position = new Vector3(5.5f, 3f, 0);
        spot.transform.eulerAngles = new Vector3(90f, 0, 0);
        probe.lamp = lamp.transform.position with { Y = 0 };
        probe.spot = spot.transform.position with { Y = 0 };
        probe.dark = new Vector3(-10f, 0, 4f);
        probe.edge = new Vector3(-8.5f, 0, 0);
        probe.far = new Vector3(0, 0, 7f);
    }

    private static readonly Color[] paints =
    {
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.28f, 0.62f), new(0.88f, 0.88f, 0.86f), new(0.12f, 0.12f, 0.13f),
        new(0.95f, 0.72f, 0.1f), new(0.2f, 0.45f, 0.25f), new(0.55f, 0.57f, 0.6f), new(0.45f, 0.12f, 0.4f),
    };

    /// <summary>Lane centres of a two-way road of two lanes a side (left of centre is oncoming traffic).</summary>
    private static float Lane(RoadStyle s, int lane) => -s.lanesPerSide * s.laneWidth + (lane + 0.5f) * s.laneWidth;

    private static void EveningLight()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.7f, 0.62f, 0.58f);
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 230f;
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.46f);
        RenderSettings.skyColor = new Color(0.2f, 0.3f, 0.5f);
        RenderSettings.horizonColor = new Color(0.86f, 0.66f, 0.5f);

        var sun = new GameObject("Directional light").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.8f, 0.62f);
        sun.intensity = 0.85f;
        sun.transform.eulerAngles = new Vector3(28f, -35f, 0f);
    }

    private static (Camera main, Camera sky) Cameras(float far)
    {
        // The sky camera draws the sky gradient and the sky layer, under everything.
        var skyGo = new GameObject("SkyCamera");
        var sky = skyGo.AddComponent<Camera>();
        sky.depth = -1;
        sky.clearFlags = CameraClearFlags.Skybox;
        sky.cullingMask = 1 << 8;
        sky.farClipPlane = 1200f;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Depth;
        cam.cullingMask = ~(1 << 8);
        cam.farClipPlane = far;
        cam.fieldOfView = 60f;
        camGo.AddComponent<SampleFollow>().sky = sky;
        return (cam, sky);
    }

    private static void BuildSample(Scene scene)
    {
        EveningLight();
        var style = new RoadStyle();
        var roadMesh = Shapes.RoadPiece(style);
        var roadMat = new Material("Road");
        for (int i = 0; i < 14; i++) Shapes.CreateMeshObject("Road" + i, roadMesh, roadMat).transform.position = new Vector3(0, 0, i * style.length - 20f);

        // Distant hills fading into the fog.
        var hillMat = Material.Colored("Hill", new Color(0.27f, 0.36f, 0.24f));
        var rng = new System.Random(7);
        for (int i = 0; i < 16; i++)
        {
            var hill = Shapes.CreatePrimitive(PrimitiveType.Sphere, hillMat, "Hill" + i);
            float side = i % 2 == 0 ? -1f : 1f;
            hill.transform.position = new Vector3(side * (45f + (float)rng.NextDouble() * 40f), -4f, 20f + i * 14f);
            hill.transform.localScale = new Vector3(40f + (float)rng.NextDouble() * 30f, 14f + (float)rng.NextDouble() * 12f, 34f);
        }

        // Street lamps: pole, arm, a glowing head and a halo; the near ones light the road.
        var poleMat = Material.Colored("Pole", new Color(0.35f, 0.36f, 0.38f));
        var lampMat = Material.Colored("Lamp", new Color(1f, 0.9f, 0.7f), new Color(1.4f, 1.2f, 0.8f));
        var halo = new Material("Halo") { additive = true, color = new Color(1f, 0.8f, 0.5f, 0.5f) };
        for (int i = 0; i < 7; i++)
        {
            float z = 10f + i * 36f;
            float x = style.HalfWidth + 1.2f;
            var pole = Shapes.CreatePrimitive(PrimitiveType.Cylinder, poleMat, "LampPole" + i);
            pole.transform.position = new Vector3(x, 4f, z);
            pole.transform.localScale = new Vector3(0.22f, 4f, 0.22f);
            var arm = Shapes.CreatePrimitive(PrimitiveType.Cube, poleMat, "LampArm" + i);
            arm.transform.position = new Vector3(x - 1.3f, 7.9f, z);
            arm.transform.localScale = new Vector3(2.8f, 0.14f, 0.18f);
            var head = Shapes.CreatePrimitive(PrimitiveType.Cube, lampMat, "LampHead" + i);
            head.transform.position = new Vector3(x - 2.5f, 7.75f, z);
            head.transform.localScale = new Vector3(0.8f, 0.18f, 0.45f);
            var glow = new GameObject("LampHalo" + i).AddComponent<BillboardRenderer>();
            glow.sharedMaterial = halo;
            glow.size = new Vector2(2.6f, 2.6f);
            glow.transform.position = head.transform.position + new Vector3(0, -0.2f, 0);
            if (i < 3)
            {
                var l = new GameObject("LampLight" + i).AddComponent<Light>();
                l.type = LightType.Point;
                l.color = new Color(1f, 0.82f, 0.6f);
                l.intensity = 1.1f;
                l.range = 16f;
                l.transform.position = head.transform.position + new Vector3(0, -1f, 0);
            }
        }

        // Traffic on both sides of the road, each car creeping along its lane.
        var kinds = new[] { VehicleShape.Car, VehicleShape.Car, VehicleShape.Van, VehicleShape.Car, VehicleShape.Bus, VehicleShape.Car, VehicleShape.Truck, VehicleShape.Car, VehicleShape.Car };
        for (int i = 0; i < kinds.Length; i++)
        {
            int lane = i % 4;
            var v = Shapes.CreateVehicle(kinds[i], paints[i % paints.Length], name: "Traffic" + i);
            v.tag = "TrafficVehicle";
            bool oncoming = lane < 2;
            v.transform.position = new Vector3(Lane(style, lane), 0, 22f + i * 17f + (lane % 2) * 6f);
            v.transform.eulerAngles = new Vector3(0, oncoming ? 180f : 0f, 0);
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 1.6f, 4.5f);
            box.center = new Vector3(0, 0.8f, 0);
            v.AddComponent<SampleDriver>().speed = oncoming ? 9f : 5f;
        }

        // Road works: crates stacked on the verge and a shower of sparks from a grinder.
        var crate = Material.Colored("Crate", new Color(0.46f, 0.33f, 0.19f));
        var barrier = Material.Colored("Barrier", new Color(0.95f, 0.45f, 0.08f), new Color(0.25f, 0.1f, 0f));
        Vector3 site = new(style.HalfWidth + 3.5f, 0, 34f);
        var boxes = new (Vector3 at, float size, float yaw)[]
        {
            (new(0, 0.6f, 0), 1.2f, 8f), (new(1.3f, 0.6f, 0.3f), 1.2f, -5f), (new(0.6f, 1.8f, 0.1f), 1.2f, 20f),
            (new(-1.1f, 0.45f, 1.6f), 0.9f, 35f), (new(2.2f, 0.4f, -1.4f), 0.8f, 12f),
        };
        foreach (var (at, size, yaw) in boxes)
        {
            var c = Shapes.CreatePrimitive(PrimitiveType.Cube, crate, "Crate");
            c.transform.position = site + at;
            c.transform.localScale = new Vector3(size);
            c.transform.eulerAngles = new Vector3(0, yaw, 0);
        }
        for (int i = 0; i < 4; i++)
        {
            var b = Shapes.CreatePrimitive(PrimitiveType.Cube, barrier, "Barrier" + i);
            b.transform.position = new Vector3(style.HalfWidth - 0.4f, 0.5f, 26f + i * 3f);
            b.transform.localScale = new Vector3(0.35f, 1f, 2.2f);
        }
        var sparksGo = new GameObject("Sparks");
        sparksGo.transform.position = site + new Vector3(-1.4f, 1.1f, -1.8f);
        sparksGo.transform.eulerAngles = new Vector3(-70f, -60f, 0f);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.SetRandomSeed(11);
        sparks.main.startSpeed = new MinMaxCurve(3f, 7f);
        sparks.main.startLifetime = new MinMaxCurve(0.5f, 1.2f);
        sparks.main.startSize = new MinMaxCurve(0.06f, 0.14f);
        sparks.main.startColor = new Color(1f, 0.75f, 0.3f, 1f);
        sparks.main.gravityModifier = 1f;
        sparks.main.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.main.maxParticles = 400;
        sparks.emission.rateOverTime = 260f;
        sparks.shape.angle = 30f;
        sparks.shape.radius = 0.05f;
        sparks.particleRenderer.additive = true;
        sparks.particleRenderer.renderMode = ParticleSystemRenderMode.Stretch;
        sparks.particleRenderer.velocityScale = 0.03f;
        sparks.particleRenderer.endAlpha = 0.2f;
        var sparkLight = sparksGo.AddComponent<Light>();
        sparkLight.color = new Color(1f, 0.6f, 0.25f);
        sparkLight.intensity = 0.45f;
        sparkLight.range = 5f;

        // A direction sign with 3D text.
        var signMat = Material.Colored("Sign", new Color(0.05f, 0.35f, 0.2f));
        var sign = Shapes.CreatePrimitive(PrimitiveType.Cube, signMat, "Sign");
        sign.transform.position = new Vector3(-style.HalfWidth - 2.2f, 3.6f, 40f);
        sign.transform.localScale = new Vector3(5.6f, 2.2f, 0.12f);
        sign.transform.eulerAngles = new Vector3(0, 12f, 0);
        foreach (float dx in new[] { -1.8f, 1.8f })
        {
            var post = Shapes.CreatePrimitive(PrimitiveType.Cube, poleMat, "SignPost");
            post.transform.position = sign.transform.TransformPoint(new Vector3(dx / 5.6f, -0.5f, 0)) + new Vector3(0, -1.2f, 0.1f);
            post.transform.localScale = new Vector3(0.12f, 2.8f, 0.12f);
        }
        var text = new GameObject("SignText").AddComponent<TextMesh>();
        text.text = "ROZ OVUDU\nCITY 12 km";
        text.characterSize = 0.8f;
        text.transform.position = sign.transform.position + sign.transform.TransformDirection(new Vector3(0, 0, -0.08f));
        text.transform.rotation = sign.transform.rotation;

        // A roadside screen showing what a traffic camera over the road sees (a render texture).
        var feed = new RenderTexture(320, 180) { name = "TrafficFeed" };
        var trafficCam = new GameObject("TrafficCamera").AddComponent<Camera>();
        trafficCam.targetTexture = feed;
        trafficCam.clearFlags = CameraClearFlags.Skybox;
        trafficCam.cullingMask = ~(1 << 8);
        trafficCam.farClipPlane = 300f;
        trafficCam.fieldOfView = 50f;
        trafficCam.transform.position = new Vector3(2f, 22f, 110f);
        trafficCam.transform.LookAt(new Vector3(0, 0, 40f));
        var frame = Shapes.CreatePrimitive(PrimitiveType.Cube, Material.Colored("ScreenFrame", new Color(0.12f, 0.12f, 0.14f)), "ScreenFrame");
        frame.transform.position = new Vector3(style.HalfWidth + 6f, 4.2f, 78f);
        frame.transform.localScale = new Vector3(7.4f, 4.4f, 0.3f);
        frame.transform.eulerAngles = new Vector3(0, -18f, 0);
        var screenMat = new Material("ScreenFeed") { shaderName = "Unlit", mainTexture = feed };
        var screen = Shapes.CreatePrimitive(PrimitiveType.Quad, screenMat, "Screen");
        screen.transform.position = frame.transform.position + frame.transform.TransformDirection(new Vector3(0, 0, -0.17f));
        screen.transform.rotation = frame.transform.rotation;
        screen.transform.localScale = new Vector3(6.9f, 3.9f, 1f);
        var legMat = Material.Colored("ScreenLeg", new Color(0.3f, 0.3f, 0.32f));
        foreach (float dx in new[] { -2.6f, 2.6f })
        {
            var leg = Shapes.CreatePrimitive(PrimitiveType.Cube, legMat, "ScreenLeg");
            leg.transform.position = frame.transform.position + frame.transform.TransformDirection(new Vector3(dx, 0, 0)) + new Vector3(0, -3.1f, 0);
            leg.transform.localScale = new Vector3(0.25f, 2.2f, 0.25f);
        }

        // The rider's bike with its headlight, and the camera behind it.
        var bike = Shapes.CreateBike(new Color(0.85f, 0.12f, 0.1f), "Motor");
        bike.tag = "Motor";
        bike.transform.position = new Vector3(Lane(style, 2), 0, 6f);
        var headlight = new GameObject("Headlight");
        headlight.transform.SetParent(bike.transform, false);
        headlight.transform.localPosition = new Vector3(0, 0.95f, 0.75f);
        headlight.transform.localEulerAngles = new Vector3(8f, 0, 0);
        var spot = headlight.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.spotAngle = 65f;
        spot.range = 60f;
        spot.intensity = 2.4f;
        spot.color = new Color(1f, 0.96f, 0.86f);
        bike.AddComponent<SampleDriver>().speed = 5f;
        bike.AddComponent<SampleEngineNoise>();

        var (cam, _) = Cameras(400f);
        var follow = cam.gameObject.GetComponent<SampleFollow>()!;
        follow.target = bike.transform;
        follow.offset = new Vector3(-0.6f, 2.1f, -5.2f);
        follow.lookAhead = new Vector3(0, 1.2f, 12f);
        follow.LateUpdateNow();
        cam.gameObject.AddComponent<ReadbackProbe>();

        Decorate?.Invoke(scene);
    }

    private static void BuildRideBench(Scene scene)
    {
        EveningLight();
        Application.targetFrameRate = 100000;
        var style = new RoadStyle();
        var roadMesh = Shapes.RoadPiece(style);
        var roadMat = new Material("Road");
        for (int i = 0; i < 40; i++) Shapes.CreateMeshObject("Road" + i, roadMesh, roadMat).transform.position = new Vector3(0, 0, i * style.length - 20f);

        // Vehicles of three boxes each: body, cabin, bumper.
        var cabinMat = Material.Colored("Glass", new Color(0.15f, 0.18f, 0.24f));
        var bumperMat = Material.Colored("Bumper", new Color(0.1f, 0.1f, 0.1f));
        for (int i = 0; i < 60; i++)
        {
            var v = new GameObject("Vehicle" + i) { tag = "TrafficVehicle" };
            v.transform.position = new Vector3(Lane(style, i % 4), 0, 8f + i * 12f);
            var body = Shapes.CreatePrimitive(PrimitiveType.Cube, Material.Colored("Paint", paints[i % paints.Length]), "Body");
            body.transform.SetParent(v.transform, false);
            body.transform.localPosition = new Vector3(0, 0.75f, 0);
            body.transform.localScale = new Vector3(1.8f, 0.8f, 4.3f);
            var cabin = Shapes.CreatePrimitive(PrimitiveType.Cube, cabinMat, "Cabin");
            cabin.transform.SetParent(v.transform, false);
            cabin.transform.localPosition = new Vector3(0, 1.45f, -0.3f);
            cabin.transform.localScale = new Vector3(1.6f, 0.6f, 2.2f);
            var bumper = Shapes.CreatePrimitive(PrimitiveType.Cube, bumperMat, "Bumper");
            bumper.transform.SetParent(v.transform, false);
            bumper.transform.localPosition = new Vector3(0, 0.35f, 2.2f);
            bumper.transform.localScale = new Vector3(1.8f, 0.25f, 0.15f);
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.8f, 1.6f, 4.3f);
            var driver = v.AddComponent<SampleDriver>();
            driver.speed = i % 4 < 2 ? -8f : 6f;
            // Round and round the stretch in front of the bike's loop, so any frame is like any other.
            driver.wrapFrom = -20f;
            driver.wrapLength = 760f;
        }

        var bike = Shapes.CreateBike(new Color(0.1f, 0.3f, 0.8f), "Motor");
        bike.tag = "Motor";
        // Riding between the two lanes of its side, as riders do, past the slower traffic.
        bike.transform.position = new Vector3((Lane(style, 2) + Lane(style, 3)) * 0.5f, 0, 0f);
        var bikeDriver = bike.AddComponent<SampleDriver>();
        bikeDriver.speed = 14f;
        bikeDriver.wrapFrom = 0f;
        bikeDriver.wrapLength = 400f;
        var spot = new GameObject("Headlight").AddComponent<Light>();
        spot.transform.SetParent(bike.transform, false);
        spot.transform.localPosition = new Vector3(0, 0.95f, 0.75f);
        spot.type = LightType.Spot;
        spot.spotAngle = 70f;
        spot.range = 60f;
        spot.intensity = 2.4f;

        var rainGo = new GameObject("Rain");
        rainGo.transform.SetParent(bike.transform, false);
        // Ahead of the bike and above it, as the ride's rain is.
        rainGo.transform.localPosition = new Vector3(0, 8f, 30f);
        rainGo.transform.localEulerAngles = new Vector3(90f, 0, 0);
        var rain = rainGo.AddComponent<ParticleSystem>();
        rain.main.startSpeed = 18f;
        rain.main.startLifetime = 0.6f;
        rain.main.startSize = 0.05f;
        rain.main.maxParticles = 500;
        rain.main.startColor = new Color(0.75f, 0.8f, 0.9f, 0.6f);
        rain.main.simulationSpace = ParticleSystemSimulationSpace.World;
        rain.emission.rateOverTime = 900f;
        rain.shape.shapeType = ParticleSystemShapeType.Box;
        rain.shape.scale = new Vector3(30f, 40f, 1f);
        rain.particleRenderer.renderMode = ParticleSystemRenderMode.Stretch;
        rain.Emit(500);

        var (cam, _) = Cameras(300f);
        var follow = cam.gameObject.GetComponent<SampleFollow>()!;
        follow.target = bike.transform;
        // The rider's eye, just ahead of the helmet, over the fairing.
        follow.offset = new Vector3(0, 1.72f, 0.3f);
        follow.lookAhead = new Vector3(0, 1.2f, 20f);
        cam.gameObject.AddComponent<FrameRateMeter>();
    }
}

/// <summary>Drives its object straight along z at a steady speed (the sample's traffic), wrapping round a stretch of road.</summary>
public sealed class SampleDriver : MonoBehaviour
{
    public float speed = 5f;
    public float wrapFrom = -30f;
    public float wrapLength = 0f;

    protected override void Update()
    {
        var p = transform.position;
        float dir = MathF.Abs(transform.eulerAngles.Y - 180f) < 1f ? -1f : 1f;
        p.Z += speed * dir * Time.deltaTime;
        if (wrapLength > 0f)
        {
            if (p.Z > wrapFrom + wrapLength) p.Z -= wrapLength;
            else if (p.Z < wrapFrom) p.Z += wrapLength;
        }
        transform.position = p;
    }
}

/// <summary>The sample bike's engine: the synthesiser revving slowly up and down through the rev range.</summary>
public sealed class SampleEngineNoise : MonoBehaviour
{
    public EngineSoundEvent? engine;

    protected override void Start() => engine = EngineSound.Start("engine_single", gameObject);

    protected override void Update()
    {
        if (engine == null) return;
        float wave = 0.5f + 0.5f * MathF.Sin(Time.time * 0.6f);
        engine.rpm = 1500f + 9000f * wave;
        engine.load = 0.44f + 0.12f * wave;
        engine.volume = 0.6f;
    }
}

/// <summary>Keeps the camera behind a target and looking ahead of it, after everything has moved; the sky camera turns with it.</summary>
public sealed class SampleFollow : MonoBehaviour
{
    public Transform? target;
    public Camera? sky;
    public Vector3 offset = new(0, 2, -5);
    public Vector3 lookAhead = new(0, 1, 10);

    protected override void LateUpdate() => LateUpdateNow();

    public void LateUpdateNow()
    {
        if (!target.Alive()) return;
        var p = target.position;
        transform.position = p + offset;
        transform.LookAt(p + lookAhead);
        if (sky.Alive())
        {
            sky.transform.rotation = transform.rotation;
            sky.fieldOfView = GetComponent<Camera>()?.fieldOfView ?? sky.fieldOfView;
        }
    }
}

/// <summary>Reads the drawn picture back once, a second in, and logs what came back (a self-check of the capture path).</summary>
public sealed class ReadbackProbe : MonoBehaviour
{
    public int atFrame = 20;
    private int frames;

    protected override void Update()
    {
        if (++frames != atFrame) return;
        ScreenCapture.RequestReadback(r =>
        {
            if (r.hasError)
            {
                Debug.LogWarning("Sample: the read-back failed");
                return;
            }
            var shades = new HashSet<int>();
            var d = r.image.data;
            for (int i = 0; i < d.Length; i += 4 * 97) shades.Add(d[i] >> 4 << 8 | d[i + 1] >> 4 << 4 | d[i + 2] >> 4);
            Debug.Log($"Sample: read back {r.width}x{r.height} ({(r.synthetic ? "synthetic" : "drawn")}), {shades.Count} shades");
            full = r.image;
            CompareVideoFrame();
        }, 320, 180);
        // The same frame through the video reader: scaled on the graphics card into a letterboxed picture.
        video = new FrameReader(160, 120) { area = new PictureArea(0, 15, 160, 90) };
        videoBuffer = new byte[video.frameBytes];
        video.done = (_, ok) =>
        {
            videoOk = ok;
            videoIn = true;
            CompareVideoFrame();
        };
        video.Ask(videoBuffer);
        // And at the screen's own size, as a stream of the window's size reads it.
        whole = new FrameReader(Screen.width, Screen.height);
        wholeBuffer = new byte[whole.frameBytes];
        whole.done = (_, ok) =>
        {
            wholeOk = ok;
            wholeIn = true;
            CompareVideoFrame();
        };
        whole.Ask(wholeBuffer);
    }

    private FrameReader? video, whole;
    private byte[] wholeBuffer = Array.Empty<byte>();
    private bool wholeIn, wholeOk;
    private byte[] videoBuffer = Array.Empty<byte>();
    private bool videoIn, videoOk;
    private Image? full;

    /// <summary>Logs how the video picture's border and screen area compare with the full read-back of the same frame.</summary>
    private void CompareVideoFrame()
    {
        CompareWholeFrame();
        if (!videoIn || full == null || video == null) return;
        video.Dispose();
        if (!videoOk)
        {
            Debug.LogWarning("Sample: the video read failed");
            return;
        }
        long border = 0, diff = 0;
        int n = 0;
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < 160; x++)
            {
                int i = (y * 160 + x) * 4;
                if (y < 15 || y >= 105)
                {
                    border += videoBuffer[i] + videoBuffer[i + 1] + videoBuffer[i + 2];
                    continue;
                }
                // The full read-back is 320 x 180: two of its pixels a video pixel, each way.
                int j = (((y - 15) * 2 + 1) * 320 + x * 2 + 1) * 4;
                for (int c = 0; c < 3; c++) diff += Math.Abs(videoBuffer[i + c] - full.data[j + c]);
                n += 3;
            }
        Debug.Log($"Sample: video frame 160x120, border {border}, differs from the screen by {diff / (double)Math.Max(1, n):0.0} a channel");
    }

    /// <summary>Logs how the screen-sized video picture (a stream's usual size) compares with the full read-back: rows and channels in order.</summary>
    private void CompareWholeFrame()
    {
        if (!wholeIn || full == null || whole == null) return;
        int w = whole.width, h = whole.height;
        whole.Dispose();
        whole = null;
        if (!wholeOk)
        {
            Debug.LogWarning("Sample: the screen-sized video read failed");
            return;
        }
        long diff = 0;
        int n = 0;
        for (int y = 0; y < 180; y++)
            for (int x = 0; x < 320; x++)
            {
                int i = ((y * h / 180 + h / 360) * w + x * w / 320 + w / 640) * 4, j = (y * 320 + x) * 4;
                for (int c = 0; c < 3; c++) diff += Math.Abs(wholeBuffer[i + c] - full.data[j + c]);
                n += 3;
            }
        Debug.Log($"Sample: video frame {w}x{h} differs from the screen by {diff / (double)Math.Max(1, n):0.0} a channel");
    }
}

/// <summary>
/// Reads the lights scene back in the full look and then in the reduced one, and logs the colour under
/// the lamp, under the spot, on a corner out of reach and near the lamp's reach
/// and on a tile no light reaches ("Lights full: lamp r,g,b; spot r,g,b; dark r,g,b; edge r,g,b; far r,g,b").
/// </summary>
public sealed class LightsProbe : MonoBehaviour
{
    public Vector3 lamp, spot, dark, edge, far;
    private int frames;

    protected override void Update()
    {
        frames++;
        if (frames == 5) (RenderSettings.fullLighting, RenderSettings.maxLocalLights) = (true, Light.MaxLocal);
        if (frames == 25) (RenderSettings.fullLighting, RenderSettings.maxLocalLights) = (false, 2);
        if (frames != 15 && frames != 35) return;
        string look = frames == 15 ? "full" : "reduced";
        var cam = GetComponent<Camera>()!;
        ScreenCapture.RequestReadback(r =>
        {
            if (r.hasError)
            {
                Debug.LogWarning("Lights: the read-back failed");
                return;
            }
            string At(Vector3 world)
            {
                var v = cam.WorldToViewportPoint(world);
                int x = Math.Clamp((int)(v.X * r.width), 2, r.width - 3), y = Math.Clamp((int)((1f - v.Y) * r.height), 2, r.height - 3);
                int[] sum = new int[3];
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                        for (int c = 0; c < 3; c++) sum[c] += r.image.data[((y + dy) * r.width + x + dx) * 4 + c];
                return $"{sum[0] / 25},{sum[1] / 25},{sum[2] / 25}";
            }
            Debug.Log($"Lights {look}: lamp {At(lamp)}; spot {At(spot)}; dark {At(dark)}; edge {At(edge)}; far {At(far)}");
        }, 320, 180);
    }
}

/// <summary>Counts drawn frames and reports the rate when the program closes ("[bench] fps ...").</summary>
public sealed class FrameRateMeter : MonoBehaviour
{
    public int warmupFrames = 60;
    private int frames;
    private double started;

    public double FramesPerSecond { get; private set; }

    protected override void Update()
    {
        frames++;
        if (frames == warmupFrames) started = Time.realtimeSinceStartupAsDouble;
        if (frames > warmupFrames)
        {
            double elapsed = Time.realtimeSinceStartupAsDouble - started;
            if (elapsed > 0) FramesPerSecond = (frames - warmupFrames) / elapsed;
        }
    }

    protected override void OnApplicationQuit()
    {
        var line = $"[bench] fps {FramesPerSecond:F1} over {Math.Max(0, frames - warmupFrames)} frames at {Screen.width}x{Screen.height} ({SceneRenderer.LastDrawCalls} mesh draws a frame, scene pass {SceneRenderer.AverageDrawMs:F2} ms on the main thread)";
        Debug.Log(line);
        Console.WriteLine(line);
    }
}
