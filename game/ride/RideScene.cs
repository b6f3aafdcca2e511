using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>Registers the builder of the eight ride scenes ("game" + road + "Day" or "Night").</summary>
public static class RideScenes
{
    public static readonly string[] Roads = { "Highway", "Desert", "City", "Winter" };

    public static void Register()
    {
        foreach (var road in Roads)
            foreach (var light in new[] { "Day", "Night" })
            {
                SceneManager.Register("game" + road + light, _ => RideScene.Build());
            }
    }
}

/// <summary>
/// Builds a ride scene in code from the shared state (mode, traffic way, road, time of day, bike):
/// rules stand-in, controls, bike with camera rig, traffic pool, road pieces, weather and effects.
/// </summary>
public static class RideScene
{
    /// <summary>Applied when a ride scene is started directly (development runs): "Evening,TwoWay,Rain".</summary>
    public const string DevEnvironment = "ROZOVUDU_RIDE";

    public static readonly string[] SegmentNames = { "City_OneWay", "City_TwoWay", "Generic_OneWay", "Generic_TwoWay" };

    /// <summary>Dresses the logic objects with models and lights (the drawing side sets it).</summary>
    public static Action<RideParts>? decorate;

    /// <summary>The parts of the ride scene built last.</summary>
    public static RideParts? LastBuilt { get; private set; }

    public static RideParts Build() => Build(null);

    /// <summary>Builds the ride; <paramref name="rules"/> creates the ride's rules and HUD on the built world instead of the stand-in.</summary>
    public static RideParts Build(Action<RideParts>? rules)
    {
        Visibility.Clear();
        var parts = new RideParts();
        // The first object tells which scene is being built.
        parts.input = GameObject.CreateWith<InputController>("InputController");
        ApplySceneName(parts.input.gameObject.scene.name);
        ApplyDevEnvironment();
        // A development run can measure the world alone, with the stand-in in place of the rules and HUD.
        if (WorldOnly) rules = null;
        // Loaded straight from the command line the catalogue may not exist yet.
        MotorManager.EnsureCatalogue();
        if (rules == null) parts.rules = GameObject.CreateWith<RideSetup>("RideRules");
        BuildHolder(parts);
        BuildTraffic(parts);
        BuildBike(parts);
        BuildCamera(parts);
        BuildRoad(parts);
        BuildWeather(parts);
        parts.effects = GameObject.CreateWith<EffectManager>("EffectManager");
        RideLook.Dress(parts);
        if (rules == null)
        {
            parts.rules.traffic = parts.traffic;
            parts.rules.weather = parts.weather;
        }
        else rules(parts);
        decorate?.Invoke(parts);
        GameObject.CreateWith<RideRunLog>("RideRunLog").parts = parts;
        if (Stream) GameObject.CreateWith<RozOvudu.Streaming.Capture.DevStreamRun>("DevStream");
        LastBuilt = parts;
        Debug.Log($"Ride: {GameStateManager.location} at {GameStateManager.timeOfDay}, {GameStateManager.difficultyMode}, {GameStateManager.gameMode}, bike {GameStateManager.selectedMotorIndex}");
        return parts;
    }

    /// <summary>
    /// The scene is the road ("game" + road + "Day" or "Night"): its road is the ride's location, and
    /// its light decides between night and the two day looks, whatever the shared state said.
    /// </summary>
    internal static void ApplySceneName(string scene)
    {
        foreach (var road in RideScenes.Roads)
        {
            if (!scene.StartsWith("game" + road, StringComparison.Ordinal)) continue;
            GameStateManager.location = Enum.Parse<Location>(road);
            if (scene.EndsWith("Night", StringComparison.Ordinal)) GameStateManager.timeOfDay = TimeOfDay.Night;
            else if (GameStateManager.timeOfDay == TimeOfDay.Night) GameStateManager.timeOfDay = TimeOfDay.Noon;
            return;
        }
    }

    internal static void ApplyDevEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(DevEnvironment);
        if (string.IsNullOrWhiteSpace(v)) return;
        foreach (var raw in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Enum.TryParse<TimeOfDay>(raw, true, out var t)) GameStateManager.timeOfDay = t;
            else if (Enum.TryParse<Location>(raw, true, out var l)) GameStateManager.location = l;
            else if (Enum.TryParse<DifficultyMode>(raw, true, out var d)) GameStateManager.difficultyMode = d;
            else if (Enum.TryParse<GameMode>(raw, true, out var m)) GameStateManager.gameMode = m;
            else if (Enum.TryParse<GraphicsQuality>(raw, true, out var q))
            {
                Globals.graphicsQuality = q;
                Globals.AdjustGraphicsQuality();
            }
            else if (raw.Equals("Rain", StringComparison.OrdinalIgnoreCase)) ForcedWeather = "Rain";
            else if (raw.Equals("Snow", StringComparison.OrdinalIgnoreCase)) ForcedWeather = "Snow";
            else if (raw.Equals("MaxTraffic", StringComparison.OrdinalIgnoreCase)) MaxTraffic = true;
            else if (raw.Equals("Uncapped", StringComparison.OrdinalIgnoreCase)) Uncapped = true;
            else if (raw.Equals("WorldOnly", StringComparison.OrdinalIgnoreCase)) WorldOnly = true;
            else if (raw.Equals("Tutored", StringComparison.OrdinalIgnoreCase)) SaveManager.MarkTutorialsShown();
            else if (raw.Equals("Ghost", StringComparison.OrdinalIgnoreCase)) Ghost = true;
            else if (raw.Equals("Stream", StringComparison.OrdinalIgnoreCase)) Stream = true;
            else if (raw.StartsWith("Bike", StringComparison.OrdinalIgnoreCase) && int.TryParse(raw.AsSpan(4), out int b)) GameStateManager.selectedMotorIndex = b;
        }
    }

    /// <summary>Development runs: the traffic at its largest count from the start, and no frame cap (to measure the frame rate).</summary>
    public static bool MaxTraffic, Uncapped, WorldOnly;

    /// <summary>Development runs that measure a long ride: traffic passes through the bike instead of ending the ride.</summary>
    public static bool Ghost;

    /// <summary>Development runs that measure a ride while it streams (720p30 into a file of the data folder).</summary>
    public static bool Stream;

    /// <summary>Rain or snow asked for by a development run; otherwise the weather's own draw decides.</summary>
    public static string? ForcedWeather;

    /// <summary>The four road layouts; the reset x of ±1.48092 lies in a lane of each, and each is wider than four bike half-widths.</summary>
    public static List<TrafficSegment> Layouts() => new()
    {
        new TrafficSegment { segmentName = "City_OneWay", laneWidth = 4f, lanes = new() { -4f, 0f, 4f } },
        new TrafficSegment
        {
            segmentName = "City_TwoWay", laneWidth = 4f, lanes = new() { 2f, 6f },
            hasOppositeLanes = true, oppositeLanes = new() { -2f, -6f },
        },
        new TrafficSegment { segmentName = "Generic_OneWay", laneWidth = 4.5f, lanes = new() { -6.75f, -2.25f, 2.25f, 6.75f } },
        new TrafficSegment
        {
            segmentName = "Generic_TwoWay", laneWidth = 4.5f, lanes = new() { 2.25f, 6.75f },
            hasOppositeLanes = true, oppositeLanes = new() { -2.25f, -6.75f },
        },
    };

    private static void BuildHolder(RideParts parts)
    {
        var holder = GameObject.CreateWith<SceneObjectHolder>("SceneObjectHolder");
        holder.directionalLight = new GameObject("Directional light");
        holder.directionalLight.transform.eulerAngles = new Vector3(40f, -30f, 0f);
        holder.lensFlare = new GameObject("LensFlare");
        holder.lensFlare.SetActive(false);
        holder.skyObject = new GameObject("Sky");
        parts.holder = holder;
    }

    /// <summary>Vehicle kinds of the pool: body, colour index, horn and size (half width, front length).</summary>
    public static readonly (string kind, int colour, HornType horn, float halfWidth, float frontLength)[] VehicleKinds =
    {
        ("sedan", 0, HornType.Car, 1.5f, 3.3f), ("sedan", 1, HornType.Car, 1.5f, 3.3f), ("sedan", 2, HornType.Car, 1.5f, 3.3f),
        ("hatch", 3, HornType.Car, 1.45f, 2.9f), ("hatch", 4, HornType.Car, 1.45f, 2.9f), ("hatch", 5, HornType.Car, 1.45f, 2.9f),
        ("suv", 6, HornType.Car, 1.6f, 3.5f), ("suv", 7, HornType.Car, 1.6f, 3.5f), ("van", 8, HornType.Car, 1.6f, 3.8f),
        ("sedan", 9, HornType.Car, 1.5f, 3.3f), ("hatch", 10, HornType.Car, 1.45f, 2.9f), ("suv", 11, HornType.Car, 1.6f, 3.5f),
        ("bus", 0, HornType.Bus, 1.8f, 8f), ("bus", 1, HornType.Bus, 1.8f, 8f),
        ("truck", 0, HornType.Truck, 1.8f, 7f), ("truck", 1, HornType.Truck, 1.8f, 7f),
    };

    private static void BuildTraffic(RideParts parts)
    {
        var main = GameObject.CreateWith<MainTrafficManager>("MainTrafficManager");
        main.trafficSegmentTypes = Layouts();
        var templatesRoot = new GameObject("TrafficTemplates");
        templatesRoot.SetActive(false);
        foreach (var k in VehicleKinds)
        {
            var v = new GameObject("Traffic_" + k.kind + "_" + k.colour) { tag = "TrafficVehicle" };
            v.transform.SetParent(templatesRoot.transform, false);
            var mover = v.AddComponent<TrafficMover>();
            mover.hornType = k.horn;
            mover.halfWidth = k.halfWidth;
            mover.frontLength = k.frontLength;
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(k.halfWidth * 2f, k.kind is "bus" or "truck" ? 4.5f : 2.2f, k.frontLength * 2f);
            box.center = new Vector3(0f, box.size.Y * 0.5f, 0f);
            float rear = -k.frontLength, front = k.frontLength, w = k.halfWidth;
            Part(v, "shadow", new Vector3(0.4f, 0.02f, 0.4f));
            Part(v, "shadowHigh", new Vector3(0.4f, 0.02f, 0.4f));
            Part(v, "stop_left", new Vector3(-w + 0.35f, 1.1f, rear));
            Part(v, "stop_right", new Vector3(w - 0.35f, 1.1f, rear));
            if (k.kind is "bus" or "truck") Part(v, "stop_middle", new Vector3(0f, 3.9f, rear));
            Part(v, "shortlight_left", new Vector3(-w + 0.4f, 0.9f, front));
            Part(v, "shortlight_right", new Vector3(w - 0.4f, 0.9f, front));
            Part(v, "backlight_left", new Vector3(-w + 0.35f, 1.25f, rear));
            Part(v, "backlight_right", new Vector3(w - 0.35f, 1.25f, rear));
            Part(v, "signal_left", new Vector3(-w + 0.1f, 1.0f, rear));
            Part(v, "signal_right", new Vector3(w - 0.1f, 1.0f, rear));
            Part(v, "tr_light_ground", new Vector3(0f, 0.03f, front + 6f));
            main.trafficTemplates.Add(v);
            parts.vehicleTemplates.Add((v, k.kind, k.colour));
        }
        parts.trafficRoot = templatesRoot;
        parts.traffic = GameObject.CreateWith<TrafficManager>("TrafficManager");
        parts.traffic.main = main;
    }

    internal static GameObject Part(GameObject parent, string name, Vector3 localPos)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent.transform, false);
        g.transform.localPosition = localPos;
        return g;
    }

    private static void BuildBike(RideParts parts)
    {
        var bike = new GameObject("Motor") { tag = "Motor" };
        bike.transform.position = new Vector3(Globals.driveOnLeft ? -MotorMover.ResetX : MotorMover.ResetX, 0f, 0f);
        var mover = bike.AddComponent<MotorMover>();
        mover.halfWidth = 2f;
        mover.frontLength = 1.3f;
        var box = bike.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.8f, 1.5f, 2.2f);
        box.center = new Vector3(0f, 0.75f, 0.1f);
        var rig = bike.AddComponent<CameraMover>();
        var model = Part(bike, "Model", Vector3.Zero);
        mover.allRenderers.Add(model);
        mover.wheeliePos = Part(bike, "WheeliePos", new Vector3(0f, 0f, -0.75f)).transform;
        var anchor = Part(bike, "CameraAnchor", new Vector3(0f, 1.55f, -0.35f));
        rig.parentTrans = anchor.transform;
        var handle = Part(model, "Handlebar", new Vector3(0f, 1.05f, 0.45f));
        mover.handleWheelTrans = handle.transform;
        mover.leftHandMesh = Part(handle, "LeftHand", new Vector3(-0.34f, 0.02f, 0f));
        mover.rightHandMesh = Part(handle, "RightHand", new Vector3(0.34f, 0.02f, 0f));
        mover.spotLight = Part(bike, "SpotLight", new Vector3(0f, 0.9f, 0.9f));
        Part(bike, "ScrapePos", new Vector3(0.4f, 0.1f, 0.2f));
        ApplyGearbox(mover);
        parts.motor = mover;
    }

    /// <summary>
    /// Six gears whose top gear reaches the bike's top speed just under the limiter, the lower ones
    /// spaced so each shift drops the revolutions by about a fifth.
    /// </summary>
    internal static void ApplyGearbox(MotorMover m)
    {
        float top = MotorMover.TopSpeedOf(MotorMover.PowerOf(MotorMover.SelectedBike()));
        float perUnit = 6f * 2.5f * m.FinalGearRatio * 0.5f;
        float topRatio = (m.MaxEngineRPM - 400f) / (top * perUnit);
        var ratios = new float[8];
        for (int g = 2; g < 8; g++) ratios[g] = topRatio * MathF.Pow(1.18f, 7 - g);
        m.GearRatio = ratios;
    }

    private static void BuildCamera(RideParts parts)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = parts.motor.transform.position + new Vector3(0f, 1.55f, -0.35f);
        parts.shaker = cam.AddComponent<CameraShaker>();
        parts.motor.cameraShaker = parts.shaker;
        parts.motor.GetComponent<CameraMover>()!.cameraTrans = cam.transform;
        parts.camera = cam;
        var head = new GameObject("Head") { tag = "Head" };
        head.transform.position = new Vector3(0f, 5f, -1000f);
        var body = head.AddComponent<Rigidbody>();
        body.mass = 60f;
        body.angularDrag = 0.6f;
        body.Sleep();
        var hb = head.AddComponent<BoxCollider>();
        hb.size = new Vector3(0.3f, 0.3f, 0.3f);
        parts.head = head;
    }

    private static void BuildRoad(RideParts parts)
    {
        var terrainObj = new GameObject("TerrainManager");
        var roadRoot = new GameObject("Road");
        var t = terrainObj.AddComponent<TerrainManager>();
        t.roadLength = 90f;
        t.tunnelLength = 220f;
        t.tunnelDistanceToStartingRoad = 110f;
        t.tunnelShadowLength = 25f;
        var loc = GameStateManager.location;
        bool city = loc == Location.City;
        GameObject Piece(string name, string kind)
        {
            var p = new GameObject(name);
            p.transform.SetParent(roadRoot.transform, false);
            parts.roadPieces.Add((p, kind));
            if (kind == "crossroad")
            {
                var zone = Part(p, "CrossroadZone", new Vector3(0f, 1f, 0f));
                var box = zone.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(40f, 3f, 16f);
                zone.AddComponent<CrossroadZone>();
            }
            return p;
        }
        RoadGroup Group(string name, int inner, int loops, bool tunnel, bool train, GraphicsQuality q, string innerKind)
        {
            var g = new RoadGroup { groupName = name, loopCount = loops, hasTunnel = tunnel, hasTrain = train, requiredGfxQuality = q };
            g.startingRoadPart = Piece(name + "_start", tunnel ? "tunnelstart" : "start");
            for (int i = 0; i < inner; i++)
                g.innerRoadParts.Add(Piece(name + "_" + i, city && i % 3 == 2 ? "crossroad" : innerKind));
            g.endingRoadPart = Piece(name + "_end", "end");
            return g;
        }
        t.roadGroups.Add(Group("open", 6, 2, false, !city, GraphicsQuality.Low, "plain"));
        t.roadGroups.Add(Group("tunnel", 4, 1, true, false, GraphicsQuality.Low, "plain"));
        t.roadGroups.Add(Group("scenic", 5, 1, false, !city, GraphicsQuality.Medium, "scenic"));
        t.tunnelObject = new GameObject("Tunnel");
        if (!city)
        {
            t.trainObject = new GameObject("Train");
        }
        t.reverbZone = new GameObject("ReverbZone");
        parts.terrain = t;
    }

    private static void BuildWeather(RideParts parts)
    {
        var wm = GameObject.CreateWith<WeatherManager>("WeatherManager");
        WeatherCatalogue.Fill(wm, GameStateManager.location);
        wm.lensFlare = parts.holder.lensFlare;
        parts.weather = wm;
    }
}

/// <summary>The objects of one built ride scene, for the model builder and for tests.</summary>
public sealed class RideParts
{
    public RideSetup rules = null!;
    public InputController input = null!;
    public SceneObjectHolder holder = null!;
    public TrafficManager traffic = null!;
    public GameObject trafficRoot = null!;
    public List<(GameObject obj, string kind, int colour)> vehicleTemplates = new();
    public MotorMover motor = null!;
    public CameraShaker shaker = null!;
    public GameObject camera = null!;
    public GameObject head = null!;
    public TerrainManager terrain = null!;
    public List<(GameObject obj, string kind)> roadPieces = new();
    public WeatherManager weather = null!;
    public EffectManager effects = null!;
}

/// <summary>Fresh-run helpers for tests and benchmarks.</summary>
internal static class RideRun
{
    /// <summary>Forgets the ride's cached scene singletons (a runtime thrown away without destroying its objects).</summary>
    public static void ForgetInstances()
    {
        InputController.ForgetInstance();
        TrafficManager.ForgetInstance();
        MainTrafficManager.ForgetInstance();
        TerrainManager.ForgetInstance();
        WeatherManager.ForgetInstance();
        EffectManager.ForgetInstance();
        ControllerGUIManager.ForgetInstance();
        RideLink.rules = null;
        RideLink.hud = null;
        RideScene.ForcedWeather = null;
        RideScene.MaxTraffic = RideScene.Uncapped = RideScene.WorldOnly = false;
        Visibility.Clear();
    }
}
