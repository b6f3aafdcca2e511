/*
 * Checks the state that renderers, materials, animators, particle systems and screen capture keep
 * when nothing is drawn. The tests set values, step the inherited host where time matters, and
 * read the results back. A recurring rule is ownership: a copied object or material can be changed
 * without altering its source, while a shared material stays shared until a renderer asks for its
 * own. Time scale, render settings and gravity are global, so a value changed by one step stays in
 * force for the following steps until it is set back or a new host is made.
 */
using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Render;

/// <summary>What the drawing components keep in the headless host, where nothing is drawn.</summary>
public sealed class DrawingStateTests : EngineTest
{
    [Fact]
    public void RenderersHideApartFromActivationAndMaterialsSwapByName()
    {
        var shared = Material.Colored("Body_Day", Color.red);
        var car = Shapes.CreateVehicle(VehicleShape.Car, Color.blue);
        var r = car.GetComponent<MeshRenderer>()!;
        r.sharedMaterials = new[] { shared, Shapes.LightsMaterial() };

        r.enabled = false;
        Assert.True(car.activeInHierarchy);
        // Visibility needs both the renderer enabled and the object active; each is switched off
        // here in turn.
        Assert.False(r.isVisible);
        r.enabled = true;
        car.SetActive(false);
        Assert.False(r.isVisible);
        car.SetActive(true);

        // The renderer's own copy: changing it leaves the shared material alone.
        r.material!.color = Color.green;
        Assert.Equal("Body_Day (Instance)", r.material!.name);
        Assert.Equal(Color.red, shared.color);

        // A night swap replaces every material whose name contains the old one's name.
        var night = Material.Colored("Body_Night", Color.black);
        var mats = r.materials;
        // The slot now holds "Body_Day (Instance)", so an equality test on the name would miss it;
        // Contains still matches.
        for (int i = 0; i < mats.Length; i++)
            if (mats[i]!.name.Contains(shared.name)) mats[i] = night;
        r.materials = mats;
        // The very same night object sits in the slot, so assigning an array through materials
        // does not clone its entries.
        Assert.Same(night, r.sharedMaterials[0]);
        Assert.Equal(2, r.sharedMaterials.Length);

        // A copy of the object shares materials until it asks for its own.
        var copy = EngineObject.Instantiate(car);
        var cr = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(night, cr.sharedMaterial);
        // This read gives the copied car its own material, so the 5 shows up in its slot while
        // night still reads 0.
        cr.material!.SetFloat("_FresnelPower", 5f);
        Assert.Equal(0f, night.GetFloat("_FresnelPower"));
        Assert.Equal(5f, cr.sharedMaterial!.GetFloat("_FresnelPower"));
        Assert.True(cr.bounds.size.Z > 4f);
    }

    [Fact]
    public void MaterialPropertiesKeepNamedValuesAndTransparencyFollowsAlpha()
    {
        var m = new Material("_Mirror");
        Assert.False(m.IsTransparent);
        m.SetColor("_Color", new Color(1, 1, 1, 0.5f));
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        m.SetFloat("_EmissionFactor", 0.64f);
        // Alpha 0.5 in _Color is enough to make the material transparent; no separate flag is set.
        Assert.True(m.IsTransparent);
        Assert.True(m.HasProperty("_EmissionFactor"));
        Assert.False(m.HasProperty("_Nothing"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Offset"));
        var copy = new Material(m);
        copy.SetFloat("_EmissionFactor", 0f);
        Assert.Equal(0.64f, m.GetFloat("_EmissionFactor"));
    }

    [Fact]
    public void AnimatorParametersAndTriggersBelongToEachCopy()
    {
        var hand = new GameObject("RightHand").AddComponent<Animator>();
        hand.SetBool("throttle", true);
        hand.SetTrigger("brake");
        // The copy is taken while the trigger is still pending, so it starts with its own pending
        // "brake".
        var copy = EngineObject.Instantiate(hand.gameObject).GetComponent<Animator>()!;
        // Consuming clears the trigger, so it answers true once per set. The history below keeps
        // the name even after that.
        Assert.True(hand.ConsumeTrigger("brake"));
        Assert.False(hand.ConsumeTrigger("brake"));
        Assert.True(copy.IsTriggerSet("brake"));
        copy.SetBool("throttle", false);
        Assert.True(hand.GetBool("throttle"));
        Assert.Equal(new[] { "brake" }, hand.TriggerHistory);
    }

    [Fact]
    public void BuiltFacesAreWoundClockwiseSeenFromOutside()
    {
        // Clockwise from the front in the left-handed world: each face's cross product points outwards.
        foreach (var mesh in new[] { Shapes.PrimitiveMesh(PrimitiveType.Cube), Shapes.PrimitiveMesh(PrimitiveType.Cylinder), Shapes.PrimitiveMesh(PrimitiveType.Sphere) })
        {
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                // For corners (0,0,0), (0,1,0), (1,0,0) this gives (0,0,-1), towards a viewer at
                // negative z who sees them run clockwise. These meshes surround the origin, so the
                // face centre itself serves as the outward direction.
                var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                if (n.LengthSquared() < 1e-12f) continue; // the sphere's poles
                Assert.True(Vector3.Dot(n, c) > 0f, $"{mesh.name} triangle {i / 3} faces inwards");
            }
        }
        var road = Shapes.RoadPiece(new RoadStyle { length = 20f, lanesPerSide = 2, laneWidth = 3f, shoulder = 1f, vergeWidth = 10f });
        Assert.Equal(20f, road.bounds.size.Z, 2);
        // Each side has two 3-unit lanes and a 1-unit shoulder, which makes 7, plus a 10-unit
        // verge: 34 across in all.
        Assert.True(road.bounds.size.X > 2 * 7f + 2 * 10f - 0.01f);
        Assert.Equal(2, Shapes.VehicleMesh(VehicleShape.Bus).subMeshCount);
    }

    [Fact]
    public void ParticlesEmitAgeAndStopInTheHeadlessHost()
    {
        var ps = new GameObject("Shower").AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1f;
        ps.main.startSpeed = 2f;
        ps.emission.rateOverTime = 100f;
        ps.main.maxParticles = 1000;
        host.StepSeconds(2);
        Assert.True(ps.isPlaying);
        // 100 per second living 1 second settles at about 100 alive, well below the cap of 1000.
        Assert.InRange(ps.particleCount, 90, 110);

        // A lower quality thins the emission out.
        RenderSettings.particleDensity = 0.3f;
        // One full second is needed: it lets the particles emitted at the old density die, leaving
        // 100 * 0.3 = 30.
        host.StepSeconds(1);
        Assert.InRange(ps.particleCount, 25, 35);
        RenderSettings.particleDensity = 1f;

        ps.Stop();
        Assert.False(ps.isEmitting);
        // Stop ends emission but lets living particles finish. The youngest has up to 1 second
        // left, so 1.1 seconds empties the system, and only then is isStopped checked.
        host.StepSeconds(1.1);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Emit(30);
        Assert.Equal(30, ps.particleCount);
        ps.main.maxParticles = 40;
        // 30 alive plus 30 asked for would be 60, but the cap of 40 holds for direct emission too.
        ps.Emit(30);
        Assert.Equal(40, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ParticlesFollowTheirClockAndCopiesOwnTheirSettings()
    {
        var scaled = new GameObject("Scaled").AddComponent<ParticleSystem>();
        var real = new GameObject("Real").AddComponent<ParticleSystem>();
        real.main.useUnscaledTime = true;
        foreach (var ps in new[] { scaled, real })
        {
            ps.main.startLifetime = 10f;
            ps.emission.rateOverTime = 50f;
        }
        // Set before the first step, so the scaled system never gets any running time, while the
        // unscaled one emits about 50. The 10-second lifetime keeps any of them from expiring
        // during the count.
        Time.timeScale = 0f;
        host.StepSeconds(1);
        Assert.Equal(0, scaled.particleCount);
        Assert.InRange(real.particleCount, 45, 55);
        Time.timeScale = 1f;

        var copy = EngineObject.Instantiate(scaled.gameObject).GetComponent<ParticleSystem>()!;
        copy.emission.rateOverTime = 5f;
        Assert.Equal(50f, scaled.emission.rateOverTime.constant);
        Assert.Equal(0, copy.particleCount);

        // Not playing on awake: nothing comes until Play.
        var idle = new GameObject("Idle").AddComponent<ParticleSystem>();
        // Setting this after AddComponent is still in time, because no step has run since the
        // component was added.
        idle.main.playOnAwake = false;
        host.StepSeconds(0.5);
        Assert.Equal(0, idle.particleCount);
        idle.Play();
        host.StepSeconds(0.5);
        Assert.True(idle.particleCount > 0);
    }

    [Fact]
    public void ReadBackAnswersOneFrameLaterWithTheBackgroundWhenHeadless()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
        ReadbackResult? got = null;
        int askedFrame = Time.frameCount;
        ScreenCapture.RequestReadback(r => got = r, 320, 180, flipRows: true);
        // The callback does not run inside the request; it arrives during the next step, which is
        // why the frame number is compared as well.
        Assert.Null(got);
        host.Step();
        Assert.NotNull(got);
        Assert.Equal(askedFrame + 1, Time.frameCount);
        Assert.False(got!.hasError);
        Assert.True(got.synthetic);
        Assert.Equal((320, 180), (got.width, got.height));
        Assert.Equal(320 * 180 * 4, got.GetData().Length);
        var px = got.image.GetPixel(10, 10);
        // Colours are compared as bytes because the picture stores 8 bits per channel.
        Assert.Equal(Color.ToByte(0.4f), Color.ToByte(px.g));
        var now = ScreenCapture.ReadScreenNow()!;
        Assert.Equal((Screen.width, Screen.height), (now.width, now.height));
        Assert.Equal(Color.ToByte(0.6f), Color.ToByte(now.GetPixel(0, 0).b));

        // The debug capture key writes a PNG the same way.
        var path = Path.Combine(dataDir, "shot.png");
        ScreenCapture.CaptureScreenshot(path);
        host.Step();
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, bytes[..4]);
        // The 1 by 1 size is only a placeholder; loading gives the texture the picture's own size.
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(bytes));
        Assert.Equal((Screen.width, Screen.height), (decoded.width, decoded.height));
        Assert.Equal(Color.ToByte(0.6f), Color.ToByte(decoded.GetPixel(5, 5).b));
        // Bytes that are no picture (or a cut-off one) leave the texture as it was.
        Assert.False(decoded.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        // 40 bytes hold the PNG signature and header chunk (8 + 25 = 33) but no complete pixel
        // data, so a valid start alone is not accepted.
        Assert.False(decoded.LoadImage(bytes[..40]));
        Assert.Equal(Screen.width, decoded.width);
    }

    [Fact]
    public void SceneSettingsStartFreshWithEachRuntime()
    {
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = 12f;
        // The Engine prefix is needed: from this namespace, plain Physics means the neighbouring
        // test namespace.
        Engine.Physics.gravity = Vector3.Zero;
        // Constructing a host is enough to restore the defaults; it is never stepped.
        _ = new HeadlessHost();
        Assert.False(RenderSettings.fog);
        Assert.Equal(300f, RenderSettings.fogEndDistance);
        Assert.Equal(-9.81f, Engine.Physics.gravity.Y);
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(SampleScenes.Sample, "Sparks")]
    [InlineData(SampleScenes.RideBench, "Rain")]
    public void TheSampleScenesBuildAndRunHeadless(string scene, string particles)
    {
        // Capture begins before the scene is registered and loaded, so errors raised while
        // building it are caught too.
        using var log = Debug.Capture();
        SampleScenes.Register();
        host.LoadScene(scene);
        host.StepSeconds(1);
        Assert.NotNull(Camera.main);
        Assert.True(RenderSettings.fog);
        Assert.NotNull(Light.Sun());
        Assert.NotNull(GameObject.FindWithTag("Motor"));
        Assert.True(GameObject.Find(particles)!.GetComponent<ParticleSystem>()!.particleCount > 50);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
