/*
 * Builds the visible side of a ride scene and connects it to the game objects that already exist.
 * Dress sets up camera and sun, then calls DressBike, DressTraffic and DressRoad, and passes the
 * road's scenery material and lamp set to RideSky. The helper classes are handed to the ride code
 * as its look objects: BikeLook answers MotorMover, WeatherLook applies a chosen weather,
 * VehicleLook fades a vehicle's light pool and SunGlare places the sun's glow. Dress must run
 * before the ride starts using them, with the parts it dereferences already in place.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Look;

namespace RozOvudu.Ride;

/// <summary>
/// Dresses a built ride scene: camera, sun, sky and fog for the chosen weather, the cockpit of the
/// selected bike, the traffic models with their named light parts, the road pieces, tunnel and train,
/// and the particle effects. Every model is made here in code.
/// </summary>
public static class RideLook
{
    /// <summary>
    /// Indexed by the vehicle's colour number modulo the length, so adding or removing a paint
    /// changes which colour a number gives.
    /// </summary>
    private static readonly Color[] carPaints =
    {
        new(0.72f, 0.08f, 0.08f), new(0.1f, 0.25f, 0.6f), new(0.9f, 0.9f, 0.88f), new(0.1f, 0.1f, 0.11f),
        new(0.95f, 0.7f, 0.1f), new(0.18f, 0.42f, 0.24f), new(0.55f, 0.57f, 0.6f), new(0.42f, 0.1f, 0.36f),
        new(0.85f, 0.42f, 0.1f), new(0.3f, 0.55f, 0.75f), new(0.6f, 0.5f, 0.38f), new(0.22f, 0.22f, 0.3f),
    };

    /// <summary>
    /// Picked in the same wrapping way as the car paints.
    /// </summary>
    private static readonly Color[] truckPaints =
    {
        new(0.85f, 0.12f, 0.1f), new(0.15f, 0.3f, 0.6f), new(0.92f, 0.92f, 0.9f), new(0.2f, 0.5f, 0.25f),
    };

    /// <summary>Glove colours by glove index (the garage's ten pairs).</summary>
    public static readonly Color[] GloveColors =
    {
        new(0.12f, 0.12f, 0.13f), new(0.6f, 0.1f, 0.08f), new(0.12f, 0.28f, 0.6f), new(0.85f, 0.85f, 0.85f), new(0.9f, 0.6f, 0.1f),
        new(0.15f, 0.45f, 0.2f), new(0.45f, 0.3f, 0.18f), new(0.5f, 0.1f, 0.45f), new(0.1f, 0.55f, 0.6f), new(0.75f, 0.65f, 0.2f),
    };

    /// <summary>
    /// Needs the traffic manager, directional light and lens flare objects to exist, and at least
    /// one traffic segment type.
    /// </summary>
    public static void Dress(RideParts p)
    {
        var loc = GameStateManager.location;
        bool dark = GameStateManager.timeOfDay != TimeOfDay.Noon;
        // Looks up the segment by location and by one-way or two-way traffic; when no name
        // matches, the first segment type is used, so the road can still be built.
        var seg = p.traffic.main!.trafficSegmentTypes.Find(s => s.segmentName == RideSetup.SegmentName(loc, GameStateManager.difficultyMode == DifficultyMode.TwoWay))
                  ?? p.traffic.main.trafficSegmentTypes[0];

        // Camera and sun.
        var cam = p.camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 260f;
        cam.fieldOfView = 60f;
        // These delegates are static and outlive the scene, so each looks up Camera.main when
        // called and holds no reference to the camera made here.
        RideCameraLink.findMainCamera = () => Camera.main?.transform;
        RideCameraLink.applyLens = (fov, far) =>
        {
            var c = Camera.main;
            if (c == null) return;
            c.fieldOfView = fov;
            // The far plane never comes nearer than 260: the bike's default 200 is raised to 260,
            // while the 500 of a dark tunnel passes unchanged.
            c.farClipPlane = Math.Max(far, 260f);
        };
        RideCameraLink.applyView = view =>
        {
            var c = Camera.main;
            if (c != null) c.worldToCameraMatrix = view;
        };
        var sun = p.holder.directionalLight!.AddComponent<Light>();
        sun.type = LightType.Directional;
        (float grey, float intensity) = GameStateManager.timeOfDay switch
        {
            TimeOfDay.Noon => (1f, 1.2f),
            TimeOfDay.Evening => (0.6f, 0.4f),
            _ => (0.26f, 0.2f),
        };
        // The grey level must be set before weather is applied, because WeatherLook multiplies the
        // sun's colour by the sky's tint.
        sun.color = new Color(grey, grey, grey, 1f);
        sun.intensity = intensity;
        RenderSettings.sun = sun;
        p.weather.look = new WeatherLook(sun);

        DressBike(p, dark);
        DressTraffic(p, dark);
        // RideSky receives the same material and lamp set that the road pieces use, so changes it
        // makes to them show on the whole road.
        var (scenery, lamps) = DressRoad(p, loc, seg, dark);
        p.effects.look = new EffectsLook();
        var sky = new GameObject("RideSky").AddComponent<RideSky>();
        sky.cam = cam;
        sky.scenery = scenery;
        sky.lampLight = lamps;

        // The lens flare's glow: a soft disc and a wide haze, both additive.
        var flare = p.holder.lensFlare!;
        var glowGo = new GameObject("SunGlow");
        var disc = glowGo.AddComponent<BillboardRenderer>();
        disc.sharedMaterial = new Material("SunDisc") { additive = true, color = new Color(1f, 0.95f, 0.8f, 0.9f) };
        disc.size = new Vector2(7f, 7f);
        var haze = new GameObject("SunHaze").AddComponent<BillboardRenderer>();
        // The haze hangs under the disc's object with no offset, so moving that one transform
        // moves both.
        haze.transform.SetParent(glowGo.transform, false);
        haze.sharedMaterial = new Material("SunHaze") { additive = true, color = new Color(1f, 0.85f, 0.6f, 0.16f) };
        haze.size = new Vector2(24f, 24f);
        glowGo.transform.SetParent(flare.transform, false);
        // SunGlare collects the disc and haze from this transform in its Start, so the glow must
        // be assigned before then.
        flare.AddComponent<SunGlare>().glow = glowGo.transform;
    }

    // ------------------------------------------------------------------ bike

    private static Material Mat(string name, Color c, Color? emission = null, float gloss = 0.2f)
    {
        // The gloss goes into the same "_Glossiness" property that BikeLook later rewrites for the
        // bike's paint.
        var m = Material.Colored(name, c, emission);
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>
    /// Parents without keeping the world pose, so pos counts in the parent's own space. The object
    /// is returned for callers that go on to rotate or hide it.
    /// </summary>
    private static GameObject Mesh(GameObject parent, string name, Mesh mesh, Vector3 pos, params Material[] mats)
    {
        var go = Shapes.CreateMeshObject(name, mesh, mats);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        return go;
    }

    private static void DressBike(RideParts p, bool dark)
    {
        var m = p.motor;
        // The first renderer object is the parent of the tank, wheel, fairing and gauges, so the
        // motor must have one.
        var model = m.allRenderers[0];
        // A negative selection is treated as bike 0. The lookup below also caps the index at the
        // last bike, and an empty list gives an empty model name.
        int index = Math.Max(0, GameStateManager.selectedMotorIndex);
        var bikes = MotorManager.Instance.motorProperties;
        string modelName = bikes.Count > 0 ? bikes[Math.Clamp(index, 0, bikes.Count - 1)].modelName : "";
        var spec = BikeModels.For(modelName);
        // Bikes without a fairing show a bare headlamp and clocks ahead of the bars.
        bool cruiser = !(spec.fairing || spec.halfFairing);
        // Bikes from index 9 up carry the digital screen, the others two dials; this choice also
        // decides which gauge flags are set on the motor.
        bool digital = index >= 9;
        // The gloss of 0.7 is repeated in BikeLook.ChangeMaterialsToOriginal; change both
        // together, or the paint will look different after the first tunnel.
        var paint = Mat("BikePaint", BikePaints.Of(index), gloss: 0.7f);
        var black = Mat("BikeBlack", new Color(0.06f, 0.06f, 0.07f), gloss: 0.3f);
        var metal = Mat("BikeMetal", new Color(0.62f, 0.64f, 0.68f), gloss: 0.8f);
        var dial = Mat("DialFace", new Color(0.05f, 0.05f, 0.06f));
        // The glove index is clamped, so a selection outside the table gives the nearest end
        // colour instead of an exception.
        var glove = Mat("Glove", GloveColors[Math.Clamp(Globals.selectedGloveIndex, 0, GloveColors.Length - 1)], gloss: 0.15f);
        var screen = new Material("Windscreen") { color = new Color(0.55f, 0.65f, 0.75f, 0.25f) };
        // The marks shine at 0.8 in the dark, so the dial can be read, and at a faint 0.1 by day.
        var marks = Mat("DialMarks", new Color(0.9f, 0.9f, 0.9f), new Color(dark ? 0.8f : 0.1f, dark ? 0.8f : 0.1f, dark ? 0.8f : 0.1f));
        var needle = Mat("Needle", new Color(1f, 0.25f, 0.1f), new Color(0.9f, 0.2f, 0.05f));

        // Camera anchor at the rider's eyes, pitched a little down at the road.
        var anchor = p.motor.GetComponent<CameraMover>()!.parentTrans!;
        anchor.localPosition = new Vector3(0f, 2.22f, -0.85f);
        anchor.localEulerAngles = new Vector3(6f, 0f, 0f);
        // Copied after the anchor has its final pose. CameraMover turns the camera toward the
        // anchor by degrees, so a camera left elsewhere would swing into place at the start.
        p.camera.transform.position = anchor.position;
        p.camera.transform.rotation = anchor.rotation;

        // Tank, frame and front wheel (seen past the dash when leaning).
        // The tank the rider looks down on, lofted like the bike's own, and the front of the seat.
        var body = new MeshBuilder();
        // A tank 0.17 wide keeps the drawn width at 1; the clamp limits the effect for extreme
        // bikes. A width of 0.2 gives about 1.18, while 0.25 would give 1.47 and is held at 1.35.
        float tw = Math.Clamp(spec.tankWidth / 0.17f, 0.8f, 1.35f);
        body.Loft(new LoftSection[]
        {
            new(new Vector3(0, 1.42f, -0.44f), 0.2f * tw, 0.1f, 2.6f),
            new(new Vector3(0, 1.47f, -0.2f), 0.29f * tw, 0.17f, 2.6f),
            new(new Vector3(0, 1.51f, 0.15f), 0.32f * tw, 0.2f, 2.6f),
            new(new Vector3(0, 1.48f, 0.45f), 0.27f * tw, 0.16f, 2.6f),
            new(new Vector3(0, 1.43f, 0.64f), 0.15f * tw, 0.09f, 2.4f),
        }, Color.white, 20);
        body.Loft(new LoftSection[]
        {
            new(new Vector3(0, 1.3f, -0.38f), 0.16f, 0.05f, 3f),
            new(new Vector3(0, 1.31f, -0.6f), 0.25f, 0.075f, 3f),
            new(new Vector3(0, 1.32f, -0.9f), 0.26f, 0.08f, 3f),
        }, new Color(0.08f, 0.08f, 0.09f), 14);
        // The filler cap catches the light.
        body.Cylinder(new Vector3(0, 1.705f, 0.12f), 0.06f, 0.012f, new Color(0.55f, 0.56f, 0.6f), 16);
        var bodyGo = Mesh(model, "Tank", body.Build("BikeTank"), Vector3.Zero, paint);
        var mirrors = new MeshBuilder();
        // x is the side, -1 or 1. Multiplying both offsets and the arm's roll by it mirrors one
        // set of numbers to the other side.
        foreach (float x in new[] { -1f, 1f })
        {
            mirrors.Box(new Vector3(x * 0.4f, 1.8f, 0.72f), new Vector3(0.16f, 0.025f, 0.025f), new Color(0.08f, 0.08f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.4f));
            mirrors.Box(new Vector3(x * 0.52f, 1.86f, 0.7f), new Vector3(0.17f, 0.09f, 0.05f), new Color(0.08f, 0.08f, 0.09f));
            // The glass lies 0.026 nearer the rider than the middle of the housing, so it shows on
            // the rider's side.
            mirrors.Box(new Vector3(x * 0.52f, 1.86f, 0.674f), new Vector3(0.15f, 0.075f, 0.004f), new Color(0.62f, 0.7f, 0.78f));
        }
        Mesh(model, "Mirrors", mirrors.Build("BikeMirrors"), Vector3.Zero, black);

        var front = new MeshBuilder();
        // The radius equals the height of the centre, 0.46, so the tyre just touches the ground at
        // y = 0.
        front.Cylinder(new Vector3(0, 0.46f, 1.35f), 0.46f, 0.18f, new Color(0.07f, 0.07f, 0.08f), 18, Vector3.UnitX);
        // The hub is 0.2 wide against the tyre's 0.18, so its ends stand out from the tyre and
        // stay visible.
        front.Cylinder(new Vector3(0, 0.46f, 1.35f), 0.24f, 0.2f, new Color(0.6f, 0.6f, 0.62f), 12, Vector3.UnitX);
        Mesh(model, "FrontWheel", front.Build("BikeFrontWheel"), Vector3.Zero, black);

        // Fairing and dash, or a naked headlamp and clocks for cruisers.
        var dash = new MeshBuilder();
        if (!cruiser)
        {
            // The fairing's nose under the gauges and its cheeks either side, smooth like the bike's.
            dash.Loft(new LoftSection[]
            {
                new(new Vector3(0, 1.5f, 0.6f), 0.34f, 0.11f, 2.8f),
                new(new Vector3(0, 1.5f, 0.82f), 0.3f, 0.11f, 2.8f),
                new(new Vector3(0, 1.47f, 1.0f), 0.2f, 0.08f, 2.6f),
                new(new Vector3(0, 1.44f, 1.1f), 0.08f, 0.04f, 2.4f),
            }, Color.white, 18);
            // The cheeks are added to the same builder as the nose, so the whole fairing becomes
            // one mesh with one paint.
            foreach (float x in new[] { -1f, 1f })
                dash.Loft(new LoftSection[]
                {
                    new(new Vector3(x * 0.3f, 1.5f, 0.42f), 0.03f, 0.12f, 3f),
                    new(new Vector3(x * 0.35f, 1.5f, 0.62f), 0.045f, 0.19f, 3f),
                    new(new Vector3(x * 0.31f, 1.52f, 0.86f), 0.03f, 0.14f, 3f),
                }, Color.white, 10);
            Mesh(model, "Fairing", dash.Build("BikeFairing"), Vector3.Zero, paint);
            var glass = new MeshBuilder();
            glass.Box(new Vector3(0, 1.86f, 0.9f), new Vector3(0.52f, 0.3f, 0.02f), Color.white, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
            Mesh(model, "Windscreen", glass.Build("BikeScreen"), Vector3.Zero, screen);
        }
        else
        {
            dash.Cylinder(new Vector3(0, 1.38f, 1.05f), 0.2f, 0.26f, Color.white, 16, Vector3.UnitZ);
            Mesh(model, "Headlamp", dash.Build("BikeHeadlamp"), Vector3.Zero, metal);
        }

        // Gauge pod: two dials with needles, or a digital screen.
        var pod = new MeshBuilder();
        var podTrans = new GameObject("Gauges");
        podTrans.transform.SetParent(model.transform, false);
        podTrans.transform.localPosition = new Vector3(0, 1.7f, 0.62f);
        // Tips the pod back to face the rider. In its space a more negative z is nearer the eye,
        // which the layers below rely on: face at -0.005, marks and texts at -0.012, needles at
        // -0.016.
        podTrans.transform.localEulerAngles = new Vector3(-35f, 0f, 0f);
        if (!digital)
        {
            foreach (float x in new[] { -0.13f, 0.13f })
            {
                pod.Cylinder(new Vector3(x, 0, 0.02f), 0.115f, 0.05f, new Color(0.1f, 0.1f, 0.11f), 20, Vector3.UnitZ);
                pod.Cylinder(new Vector3(x, 0, -0.005f), 0.1f, 0.01f, new Color(0.04f, 0.04f, 0.05f), 20, Vector3.UnitZ);
            }
            Mesh(podTrans, "Dials", pod.Build("BikeDials"), Vector3.Zero, dial);
            var ticks = new MeshBuilder();
            foreach (float x in new[] { -0.13f, 0.13f })
                for (int i = 0; i <= 10; i++)
                {
                    // Eleven marks run from 120 to -120 degrees in steps of 24, the same sweep as
                    // the needles. Mark 0 is at 120, mark 5 points straight up at 0 and mark 10 is
                    // at -120, so one step is worth 30 on the speed dial and 1400 on the rpm dial.
                    float a = (120f - i * 24f) * MathF.PI / 180f;
                    // The added quarter turn makes angle 0 point up instead of right, which
                    // matches a needle whose mesh extends along y.
                    var c = new Vector3(x + MathF.Cos(a + MathF.PI / 2f) * 0.085f, MathF.Sin(a + MathF.PI / 2f) * 0.085f, -0.012f);
                    ticks.Box(c, new Vector3(0.008f, 0.02f, 0.002f), Color.white, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
                }
            Mesh(podTrans, "DialMarks", ticks.Build("BikeTicks"), Vector3.Zero, marks);
            // Shifted up by half its length so that the needle turns about its lower end. Both
            // dials share the mesh.
            var needleMesh = new MeshBuilder().Box(new Vector3(0, 0.04f, 0), new Vector3(0.008f, 0.08f, 0.004f), Color.white).Build("Needle");
            // An empty object at the dial's centre; MotorMover.UpdateGauges sets its rotation, and
            // the needle mesh below it follows.
            var speedNeedle = new GameObject("SpeedNeedle");
            speedNeedle.transform.SetParent(podTrans.transform, false);
            speedNeedle.transform.localPosition = new Vector3(-0.13f, 0, -0.016f);
            Mesh(speedNeedle, "Needle", needleMesh, Vector3.Zero, needle);
            var rpmNeedle = new GameObject("RpmNeedle");
            rpmNeedle.transform.SetParent(podTrans.transform, false);
            rpmNeedle.transform.localPosition = new Vector3(0.13f, 0, -0.016f);
            Mesh(rpmNeedle, "Needle", needleMesh, Vector3.Zero, needle);
            // These flags and transforms switch on the analogue branches of
            // MotorMover.UpdateGauges.
            m.hasAnalogSpeedIndicator = m.hasAnalogRpmIndicator = true;
            m.analogSpeedIndicator = speedNeedle.transform;
            m.analogRpmIndicator = rpmNeedle.transform;
            // Maximum values and angles must agree with the marks drawn above, or the needles will
            // point at the wrong numbers.
            m.maxAnalogSpeedIndicatorValue = 300f;
            m.analogSpeedIndicatorAngleAtZero = 120f;
            m.analogSpeedIndicatorAngleAtMax = -120f;
            m.maxAnalogRpmIndicatorValue = 14000f;
            m.analogRpmIndicatorAngleAtZero = 120f;
            m.analogRpmIndicatorAngleAtMax = -120f;
        }
        else
        {
            pod.Box(new Vector3(0, 0, 0.02f), new Vector3(0.36f, 0.2f, 0.05f), new Color(0.1f, 0.1f, 0.11f));
            pod.Box(new Vector3(0, 0, -0.005f), new Vector3(0.32f, 0.16f, 0.01f), new Color(0.55f, 0.62f, 0.58f));
            // The screen is lit from within only when it is dark; by day it has no emission.
            Mesh(podTrans, "Screen", pod.Build("BikeLcd"), Vector3.Zero, Mat("Lcd", Color.white, dark ? new Color(0.25f, 0.32f, 0.3f) : null));
            // Makes UpdateGauges produce the three texts, which reach the screen through
            // BikeLook.SetDigitalTexts.
            m.hasDigitalSpeedIndicator = m.hasDigitalRpmIndicator = m.hasDigitalGearIndicator = true;
            m.digitalIndicatorColorDay = new Color(0.05f, 0.05f, 0.05f, 1f);
            m.digitalIndicatorColorNight = new Color(0.2f, 0.9f, 1f, 1f);
        }

        // Handlebar with grips, levers, mirrors and the rider's gloved hands; it turns with the steering.
        var bar = m.handleWheelTrans!.gameObject;
        bar.transform.localPosition = new Vector3(0f, 1.58f, 0.4f);
        var hb = new MeshBuilder();
        hb.Box(new Vector3(0, 0, 0), new Vector3(0.74f, 0.045f, 0.045f), new Color(0.08f, 0.08f, 0.09f));
        hb.Box(new Vector3(0, -0.06f, 0.02f), new Vector3(0.2f, 0.08f, 0.12f), new Color(0.55f, 0.56f, 0.6f));
        foreach (float x in new[] { -1f, 1f })
        {
            hb.Cylinder(new Vector3(x * 0.44f, 0, -0.01f), 0.032f, 0.16f, new Color(0.1f, 0.1f, 0.1f), 10, Vector3.UnitX);
            hb.Box(new Vector3(x * 0.36f, 0.015f, 0.08f), new Vector3(0.17f, 0.014f, 0.02f), new Color(0.55f, 0.56f, 0.6f));
            hb.Box(new Vector3(x * 0.3f, 0.01f, 0.0f), new Vector3(0.05f, 0.06f, 0.07f), new Color(0.15f, 0.15f, 0.17f));
        }
        Mesh(bar, "Bar", hb.Build("BikeBar"), Vector3.Zero, black);
        // Gloved hands round the grips: fingers, the back of the hand, a cuff, and the sleeve behind.
        var hand = new MeshBuilder();
        hand.Ellipsoid(new Vector3(0, 0.02f, 0.0f), new Vector3(0.062f, 0.052f, 0.056f), Color.white, 12, 6);
        hand.Ellipsoid(new Vector3(0, 0.055f, -0.085f), new Vector3(0.055f, 0.042f, 0.075f), Color.white, 12, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
        hand.Tube(new Vector3[] { new(0, 0.07f, -0.14f), new(0, 0.1f, -0.24f), new(0, 0.14f, -0.4f) }, new float[] { 0.05f, 0.056f, 0.062f },
            new Color(0.16f, 0.17f, 0.2f), 12, true);
        var handMesh = hand.Build("Hand");
        // One hand mesh serves both sides. Math.Sign keeps each hand on the side where it already
        // is, and 0.44 and -0.01 are the offsets of the grips built above.
        foreach (var h in new[] { m.leftHandMesh!, m.rightHandMesh! })
        {
            h.transform.localPosition = new Vector3(Math.Sign(h.transform.localPosition.X) * 0.44f, 0f, -0.01f);
            Mesh(h, "Glove", handMesh, Vector3.Zero, glove);
        }

        // The headlight: a spot light the bike opens and closes.
        var spot = m.spotLight!;
        spot.transform.localPosition = new Vector3(0f, 1.5f, 1.1f);
        spot.transform.localEulerAngles = new Vector3(9f, 0f, 0f);
        var light = spot.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = new Color(1f, 0.96f, 0.86f);
        // Range, angle and intensity repeat the values MotorMover.StartPresentation begins with;
        // SetHeadlight overwrites them from then on.
        light.range = 60f;
        light.spotAngle = 65f;
        light.intensity = 4.2f;

        // The whole bike and rider, hidden until a crash throws them down the road.
        var wreck = new GameObject("BikeWreck").AddComponent<BikeWreck>();
        wreck.motor = m;
        // Built with the colours of the paint and glove materials, so the thrown bike matches the
        // one that was ridden.
        wreck.Build(modelName, new BikeModels.BikeMaterials(paint.color, glove.color));

        m.engineSound = new SynthEngineSound(m.gameObject);
        // Created once the paint has its final colour, because the constructor stores that colour
        // for restoring later.
        var look = new BikeLook(m, light, paint, bodyGo, podTrans);
        m.look = look;
        // Bikes with dials get no text objects; SetDigitalTexts skips the ones that are missing.
        if (digital) look.BuildTexts(podTrans);
    }

    // ------------------------------------------------------------------ traffic

    private static void DressTraffic(RideParts p, bool dark)
    {
        // The lamps of a body glow in their own colours (white heads, red tails); brighter once it is dark.
        var lampsDay = Mat("Lamps", Color.white, new Color(0.25f, 0.25f, 0.25f), gloss: 0.9f);
        var lampsNight = Mat("Lamps", Color.white, new Color(1.3f, 1.25f, 1.15f), gloss: 0.9f);
        var trim = Mat("Trim", Color.white, gloss: 0.55f);
        var head = Mat("Headlight", new Color(1f, 0.97f, 0.88f), new Color(1.6f, 1.5f, 1.3f));
        var tail = Mat("TailLight", new Color(0.9f, 0.1f, 0.08f), new Color(0.8f, 0.05f, 0.03f));
        var brake = Mat("BrakeLight", new Color(1f, 0.12f, 0.1f), new Color(1.6f, 0.12f, 0.08f));
        var signal = Mat("Indicator", new Color(1f, 0.6f, 0.1f), new Color(1.6f, 0.8f, 0.1f));
        // The sun's soft shadow beside each vehicle by day (the dark patch right under it is in its body).
        var shadow = new Material("Shadow") { color = new Color(0f, 0f, 0f, 0.45f) };
        var haloHead = new Material("HeadHalo") { additive = true, color = new Color(1f, 0.95f, 0.8f, 0.55f) };
        var haloRed = new Material("RedHalo") { additive = true, color = new Color(1f, 0.1f, 0.05f, 0.45f) };
        var haloAmber = new Material("AmberHalo") { additive = true, color = new Color(1f, 0.6f, 0.1f, 0.7f) };
        var haloBrake = new Material("BrakeHalo") { additive = true, color = new Color(1f, 0.12f, 0.06f, 0.8f) };
        var pool = new Material("LightPool") { additive = true, color = new Color(1f, 0.92f, 0.75f, 0.5f) };
        // Lens and pool meshes are made once and shared by all the vehicles, as are the materials
        // above.
        var lampMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.55f, 0.26f, 0.08f), Color.white).Build("Lamp");
        // A flat patch 10 long that widens from 4.4 at the back to 5.2 at the front.
        var poolMesh = new MeshBuilder().Quad(new Vector3(-2.2f, 0, -5f), new Vector3(-2.6f, 0, 5f), new Vector3(2.6f, 0, 5f), new Vector3(2.2f, 0, -5f), Vector3.UnitY, Color.white).Build("PoolQuad");

        foreach (var (v, kind, colour) in p.vehicleTemplates)
        {
            var mover = v.GetComponent<TrafficMover>()!;
            // The model takes its size from the mover's half width and front length, so what is
            // drawn fits the space the traffic code works with.
            var model = TrafficModels.For(kind, colour, mover.halfWidth, mover.frontLength);
            // A bus has two colours, 0 and everything else. Trucks and cars wrap round their
            // tables: truck colour 5 takes paint 1 of four, and car colour 13 takes paint 1 of
            // twelve. Colour numbers must not be negative.
            var paintColour = kind == "bus" ? (colour == 0 ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.2f, 0.45f, 0.7f))
                : kind == "truck" ? truckPaints[colour % truckPaints.Length] : carPaints[colour % carPaints.Length];
            var paint = Mat("Paint", paintColour, gloss: 0.6f);
            var bodyGo = Shapes.CreateMeshObject("Body", model.mesh, paint, dark ? lampsNight : lampsDay, trim);
            bodyGo.transform.SetParent(v.transform, false);
            mover.wheelRadiusForHighGfx = model.wheelRadius;
            for (int i = 0; i < model.wheels.Length; i++)
            {
                var wheel = Shapes.CreateMeshObject("Wheel" + i, model.wheel, trim);
                wheel.transform.SetParent(v.transform, false);
                wheel.transform.localPosition = model.wheels[i];
            }
            float lampY = model.headLampY;
            foreach (var name in new[] { "stop_left", "stop_right", "stop_middle", "shortlight_left", "shortlight_right", "backlight_left", "backlight_right", "signal_left", "signal_right" })
            {
                var part = v.transform.Find(name)?.gameObject;
                // A vehicle need not have every lamp; names that are not found are passed over.
                if (part == null) continue;
                var lp = part.transform.localPosition;
                bool frontLamp = name.StartsWith("shortlight");
                // The middle stop lamp keeps the height it already has. Indicators sit 0.3 above
                // the tail lamps, the other stop lamps and the back lights level with them, and
                // the headlamps at the model's own lamp height.
                float y = name == "stop_middle" ? lp.Y : name.StartsWith("signal") ? model.tailLampY + 0.3f : name.StartsWith("stop") ? model.tailLampY : frontLamp ? lampY : model.tailLampY;
                float x = lp.X;
                // Places the lamp 0.12 beyond the end of the body so the bodywork does not cover
                // it: for a front length of 2.2 headlamps stand at 2.32 and all the others at
                // -2.32.
                float z = frontLamp ? mover.frontLength + 0.12f : -mover.frontLength - 0.12f;
                // Indicators move to the corners, with the sign of x keeping them on their side: a
                // half width of 0.9 gives 0.75 left or right.
                if (name.StartsWith("signal")) x = Math.Sign(x) * (mover.halfWidth - 0.15f);
                part.transform.localPosition = new Vector3(x, y, z);
                // One renderer a lamp: a glowing lens by day, a halo of light in the dark.
                if (dark)
                {
                    var halo = part.AddComponent<BillboardRenderer>();
                    halo.sharedMaterial = frontLamp ? haloHead : name.StartsWith("signal") ? haloAmber : name.StartsWith("stop") ? haloBrake : haloRed;
                    // Headlamp halos are the largest and back lights the smallest, so braking and
                    // indicating, at 1.5, stand out from the running lights at 1.1.
                    halo.size = frontLamp ? new Vector2(2.4f, 2.4f) : name.StartsWith("backlight") ? new Vector2(1.1f, 1.1f) : new Vector2(1.5f, 1.5f);
                }
                else
                {
                    var mat = frontLamp ? head : name.StartsWith("stop") ? brake : name.StartsWith("signal") ? signal : tail;
                    part.AddComponent<MeshFilter>().sharedMesh = lampMesh;
                    part.AddComponent<MeshRenderer>().sharedMaterial = mat;
                }
            }
            // Blended patches cost a software renderer dearly under the night's lamps: by day only.
            foreach (var sname in dark ? Array.Empty<string>() : new[] { "shadow", "shadowHigh" })
            {
                var s = v.transform.Find(sname)!.gameObject;
                // The shared shadow mesh is stretched to the vehicle's size, slightly past its
                // outline, so that an edge shows around the body.
                s.transform.localScale = new Vector3(mover.halfWidth * 1.05f, 1f, mover.frontLength * 1.08f);
                Mesh(s, "Blob", SoftShadow.Mesh, Vector3.Zero, shadow);
            }
            var ground = v.transform.Find("tr_light_ground")!.gameObject;
            if (dark) Mesh(ground, "Pool", poolMesh, Vector3.Zero, pool);
            // Added after the pool, because VehicleLook.Awake searches for a renderer below
            // "tr_light_ground" and gives up when there is none.
            v.AddComponent<VehicleLook>();
            // Receives the full mesh and its coarser version, the pair needed for changing detail
            // with distance.
            var detail = v.AddComponent<VehicleDetail>();
            detail.near = model.mesh;
            detail.far = model.far;
        }
    }

    // ------------------------------------------------------------------ road

    private static (Material scenery, LampLightSet lamps) DressRoad(RideParts p, Location loc, TrafficSegment seg, bool dark)
    {
        var body = Mat("Scenery", Color.white, gloss: 0.05f);
        var glow = Mat("SceneryGlow", Color.white, dark ? new Color(1.1f, 1f, 0.85f) : new Color(0.05f, 0.05f, 0.05f));
        // Building fronts: the window atlas; after dark its lit windows shine by themselves.
        var fronts = Mat("Facades", Color.white, gloss: 0.12f);
        fronts.mainTexture = WorldTextures.Facades(dark);
        // The glow is set for the dark alone; by day the fronts keep the material's default.
        if (dark) fronts.SetFloat("_TexGlow", 1.25f);
        Mesh? blades = null;
        var lampMat = new Material("LampLight") { shaderName = "Unlit", additive = true };
        var lampLight = new LampLightSet();
        // The wet version is made at once, whereas the dry one waits in the loop below for the
        // first piece that has lamps.
        lampLight.wet = RoadLook.LampLight(loc, seg, p.terrain.roadLength, true);
        int variant = 0;
        // The outer edges of the road, half a lane beyond the outermost lanes of either direction.
        // Lanes at -6, -2, 2 and 6 with a width of 4 give -8 and 8. There must be at least one
        // lane, as Min and Max throw on an empty sequence.
        float min = seg.lanes.Concat(seg.oppositeLanes).Min() - seg.laneWidth * 0.5f;
        float max = seg.lanes.Concat(seg.oppositeLanes).Max() + seg.laneWidth * 0.5f;
        // Collects the start, end and inner pieces of the groups with a train, so the loop below
        // can tell by a lookup whether a piece needs a railway.
        var train = new HashSet<GameObject>();
        foreach (var g in p.terrain.roadGroups)
            if (g.hasTrain)
            {
                if (g.startingRoadPart != null) train.Add(g.startingRoadPart);
                if (g.endingRoadPart != null) train.Add(g.endingRoadPart);
                foreach (var i in g.innerRoadParts) train.Add(i);
            }
        foreach (var (obj, kind) in p.roadPieces)
        {
            // variant goes up right after this use, so for the rest of the loop body this piece's
            // number is variant - 1. The railway is drawn only if the scene really has a train
            // object.
            var mesh = RoadLook.Piece(loc, seg, kind, variant++, p.terrain.roadLength, train.Contains(obj) && p.terrain.trainObject != null);
            var go = Shapes.CreateMeshObject("Model", mesh, body, glow, fronts);
            go.transform.SetParent(obj.transform, false);
            // Below High the pieces further down the road show a coarser copy of themselves.
            if (RenderSettings.detailDistanceScale < 1f)
            {
                var pieceDetail = go.AddComponent<RoadPieceDetail>();
                pieceDetail.near = mesh;
                // Uses variant - 1 so that the coarse copy is of the same variant as the near
                // mesh; another number would make the scenery change when the detail switches.
                pieceDetail.far = RoadLook.Piece(loc, seg, kind, variant - 1, p.terrain.roadLength, train.Contains(obj) && p.terrain.trainObject != null, far: true);
                pieceDetail.halfLength = p.terrain.roadLength * 0.5f;
                mesh.PrepareForDrawing();
                pieceDetail.far.PrepareForDrawing();
            }
            // The lamps' light on the road, one shared mesh for the pieces that have lamps (the sky
            // shows it after dark and swaps in the wet one in the rain).
            bool lamps = loc != Location.Desert || (variant - 1) % 2 == 0;
            // The dry mesh is built for the first lit piece and reused for the others through ??=.
            var lampMesh = lamps ? lampLight.dry ??= RoadLook.LampLight(loc, seg, p.terrain.roadLength, false) : null;
            if (lampMesh != null)
            {
                var s = Mesh(go, "LampLight", lampMesh, Vector3.Zero, lampMat);
                s.SetActive(false);
                // The filters are kept so that one pass over this list can exchange the mesh on
                // all the lit pieces.
                lampLight.pieces.Add(s.GetComponent<MeshFilter>()!);
            }
            // Wind turbines turn their blades (one shared mesh) on objects of their own.
            float sh = RoadLook.Shoulder(loc);
            foreach (var spot in RoadLook.TurbineSpots(loc, variant - 1, min - sh, max + sh, p.terrain.roadLength * 0.5f))
            {
                // Built on the first turbine found, so a road without turbines never makes the
                // mesh.
                blades ??= RoadLook.TurbineBlades();
                // The blades' own up axis points down the road at the rider, the axis they turn about.
                var hub = Mesh(go, "TurbineBlades", blades, spot + new Vector3(0f, 34.6f, -2.4f), body);
                hub.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
                // Turns the blades about their own axis by a different amount for each piece, so
                // they do not all stand alike: 37 degrees on the first piece, 74 on the second. It
                // has to come after the tilt above, which sets the angles outright.
                hub.transform.Rotate(0f, variant * 37f, 0f);
                go.AddComponent<WindMillRotator>().rotatorTrans = hub.transform;
            }
        }
        float left = GameStateManager.terrainLeftBorder, right = GameStateManager.terrainRightBorder;
        // The tunnel spans the road edges worked out above, so it fits whatever lanes the segment
        // has.
        var tunnel = RoadLook.Tunnel(loc, min, max, p.terrain.tunnelLength, body, Mat("TunnelLamps", Color.white, new Color(1.3f, 1f, 0.6f)));
        tunnel.transform.SetParent(p.terrain.tunnelObject!.transform, false);
        if (p.terrain.trainObject != null)
        {
            var t = Shapes.CreateMeshObject("TrainModel", RoadLook.Train(new Color(0.75f, 0.12f, 0.12f)), Mat("Train", Color.white, gloss: 0.5f));
            t.transform.SetParent(p.terrain.trainObject.transform, false);
            t.transform.localPosition = new Vector3(0f, -1.3f, 0f);
        }
        _ = left;
        _ = right;
        return (body, lampLight);
    }
}

/// <summary>The bike's presentation on the drawing layer: headlight, tunnel shade, night dash and digital texts.</summary>
internal sealed class BikeLook : IBikeLook
{
    private readonly MotorMover motor;
    private readonly Light light;
    private readonly Material paint;
    private readonly Color paintColour;
    /// <summary>
    /// Null until BuildTexts has run, which happens for digital bikes only.
    /// </summary>
    private TextMesh? speed, rpm, gear;
    private Color ambient0, sun0;
    /// <summary>
    /// True while ambient0 and sun0 hold the light from before the current shade; ApplyShade sets
    /// and clears it.
    /// </summary>
    private bool captured;

    public BikeLook(MotorMover motor, Light light, Material paint, GameObject body, GameObject pod)
    {
        this.motor = motor;
        this.light = light;
        this.paint = paint;
        // Stored at creation so that ChangeMaterialsToOriginal can restore it.
        paintColour = paint.color;
        _ = body;
        _ = pod;
    }

    /// <summary>
    /// Must run before the texts can appear. They hang on the gauge pod and so share its tilt
    /// toward the rider.
    /// </summary>
    public void BuildTexts(GameObject pod)
    {
        TextMesh Text(string name, Vector3 pos, float size)
        {
            var t = new GameObject(name).AddComponent<TextMesh>();
            t.transform.SetParent(pod.transform, false);
            t.transform.localPosition = pos;
            t.characterSize = size;
            t.anchor = TextAnchor.MiddleCenter;
            return t;
        }
        // Speed is the large figure, with rpm small beneath it and the gear to the right; z -0.012
        // puts them in front of the screen's face at -0.005.
        speed = Text("SpeedText", new Vector3(-0.03f, 0.01f, -0.012f), 0.09f);
        rpm = Text("RpmText", new Vector3(-0.03f, -0.055f, -0.012f), 0.035f);
        gear = Text("GearText", new Vector3(0.12f, 0f, -0.012f), 0.1f);
    }

    /// <summary>
    /// Sets the beam's shape whether or not it is visible; MotorMover.SetHeadlight turns the spot
    /// light object itself on and off.
    /// </summary>
    public void SetHeadlight(bool visible, float spotAngle, float range, float intensity)
    {
        light.spotAngle = spotAngle;
        light.range = range;
        light.intensity = intensity;
    }

    /// <summary>
    /// The call for the night-only set changes nothing here; the general one lowers the gloss from
    /// 0.7 to 0.3.
    /// </summary>
    public void ChangeMaterials(bool nightOnly)
    {
        // At night and in tunnels the paint loses its sunlit sheen.
        if (!nightOnly) paint.SetFloat("_Glossiness", 0.3f);
    }

    public void ChangeMaterialsToOriginal()
    {
        paint.SetFloat("_Glossiness", 0.7f);
        paint.color = paintColour;
    }

    /// <summary>
    /// Scales the light from the values stored at the start of the shade, not from the current
    /// ones, so repeated steps do not multiply up: m = 0.5 followed by m = 0.2 gives 0.2 of the
    /// full light, not 0.1.
    /// </summary>
    public void ApplyShade(float m, float v, float farClip)
    {
        if (!captured)
        {
            ambient0 = RenderSettings.ambientLight;
            sun0 = RenderSettings.sun != null ? RenderSettings.sun.color : Color.white;
            captured = true;
        }
        RenderSettings.ambientLight = ambient0 * m;
        if (RenderSettings.sun != null) RenderSettings.sun.color = sun0 * m;
        // Released once the light is practically full again, and after the writes above, so the
        // next shade stores whatever light the weather has set by then.
        if (v >= 0.99f) captured = false;
    }

    public void SetDigitalTexts(string s, string r, string g, bool night)
    {
        // The colours are read from the motor on each call, so a change to its fields shows at the
        // next update.
        var c = night ? motor.digitalIndicatorColorNight : motor.digitalIndicatorColorDay;
        if (speed != null)
        {
            speed.text = s;
            speed.color = c;
        }
        if (rpm != null)
        {
            rpm.text = r;
            rpm.color = c;
        }
        if (gear != null)
        {
            gear.text = g;
            gear.color = c;
        }
    }

    /// <summary>
    /// The right hand tips 14 degrees while the throttle is open. The left tips 8 degrees for the
    /// clutch and returns on the next call without the trigger, whatever caused that call.
    /// </summary>
    public void SetHands(bool throttle, bool brakeTrigger, bool clutchTrigger)
    {
        var right = motor.rightHandMesh;
        if (right != null) right.transform.localEulerAngles = new Vector3(throttle ? -14f : 0f, 0f, 0f);
        var left = motor.leftHandMesh;
        if (left != null) left.transform.localEulerAngles = new Vector3(clutchTrigger ? -8f : 0f, 0f, 0f);
    }
}

/// <summary>Per vehicle: its own light-pool material, faded by the distance to the bike.</summary>
public sealed class VehicleLook : MonoBehaviour
{
    private Material? pool;

    protected override void Awake()
    {
        var mover = GetComponent<TrafficMover>();
        var r = transform.FindDeep("tr_light_ground")?.GetComponentInChildren<MeshRenderer>(true);
        if (mover == null || r == null || r.sharedMaterial == null) return;
        // The copy keeps the fade to this vehicle; writing to the shared material would change the
        // pools of the others as well.
        pool = new Material(r.sharedMaterial);
        r.sharedMaterial = pool;
        var baseColour = pool.color;
        // Half the mover's alpha is used, so at 1 the pool reaches 0.5, the alpha the shared
        // material was made with. The colour is always taken from the stored base.
        mover.onLightGroundAlpha = m => pool.color = baseColour.WithAlpha(m.lightGroundAlpha * 0.5f);
    }
}

/// <summary>Sky, fog, ambient light and the traffic's tint for the chosen weather.</summary>
internal sealed class WeatherLook : IWeatherLook
{
    private readonly Light sun;

    public WeatherLook(Light sun) => this.sun = sun;

    public void Apply(Weather w, float carShade)
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = w.fogColor;
        bool night = GameStateManager.timeOfDay == TimeOfDay.Night;
        // Fog begins at 15 by night and at 30 otherwise; evening uses the daytime figures.
        RenderSettings.fogStartDistance = night ? 15f : 30f;
        // Night comes first in the choice: 170 with or without rain. By day or evening rain and
        // snow pull the fog in from 230 to 160.
        RenderSettings.fogEndDistance = night ? 170f : GameStateManager.isRaining || GameStateManager.isSnowing ? 160f : 230f;
        RenderSettings.ambientLight = w.ambientColor;
        // A weather with no entry in the table still sets fog and ambient light, but leaves the
        // sky colours and the sun as they are.
        if (WeatherCatalogue.Skies.TryGetValue(w.weatherName, out var sky))
        {
            RenderSettings.skyColor = sky.top;
            // Mixing half the fog colour into the horizon softens the line where the fogged
            // distance meets the sky.
            RenderSettings.horizonColor = Color.Lerp(sky.horizon, w.fogColor, 0.5f);
            sun.color = sun.color * sky.sun;
        }
        _ = carShade;
    }
}

/// <summary>
/// The sun's glare: the flare object sits far ahead of the bike (the bike keeps it 20,000 units
/// ahead), and its glow is drawn in that direction close to the camera, where the fog does not veil it.
/// </summary>
public sealed class SunGlare : MonoBehaviour
{
    public Transform? glow;

    /// <summary>Rain or snow cloud hides the sun, whatever the flare's state.</summary>
    public bool veiled;
    private BillboardRenderer[] parts = Array.Empty<BillboardRenderer>();
    /// <summary>
    /// Begins as true to match renderers that start enabled, so the first frame in a tunnel or
    /// under cloud counts as a change and hides them.
    /// </summary>
    private bool shown = true;

    protected override void Start()
    {
        // Runs once and includes inactive children; a glow assigned later would be moved but not
        // hidden.
        if (glow != null) parts = glow.GetComponentsInChildren<BillboardRenderer>(true).ToArray();
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (glow == null || cam == null) return;
        // No sun inside a tunnel.
        bool show = !TerrainManager.isMotorInTunnel && !veiled;
        // The renderers are touched only when visibility changes, while the glow's position is
        // updated each frame, even when hidden, so it is in the right place on reappearing.
        if (show != shown)
        {
            shown = show;
            for (int i = 0; i < parts.Length; i++) parts[i].enabled = show;
        }
        var eye = cam.transform.position;
        // Uses only the direction to the flare, so its great distance has no effect on where the
        // glow ends up: always 60 units from the eye.
        var dir = Vector3.Normalize(transform.position - eye);
        glow.position = eye + dir * 60f;
    }
}
