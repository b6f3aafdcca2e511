using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using RozOvudu.Engine;

namespace RozOvudu.Bench;

/// <summary>
/// One drawn frame of a ride-sized scene at 1280 x 720: a road of 40 pieces, 60 vehicles of three
/// boxes each, fog, one spot light and 500 rain particles, drawn by the real scene pass into a real
/// window. Needs a display: run under xvfb-run, e.g.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --filter '*RenderBenchmarks*'
/// Frames per second = 1 / the mean time.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RenderBenchmarks
{
    private HeadlessHost host = null!;
    private MeasureWindow window = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.toConsole = false;
        window = new MeasureWindow(1280, 720, "render benchmark");
        // The runtime steps like the headless host; the frame is then drawn as the window host draws it.
        host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720 });
        SampleScenes.Register();
        host.LoadScene(SampleScenes.RideBench);
        for (int i = 0; i < 30; i++) RideFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Dispose();
    }

    /// <summary>Update, physics and particles of one 60 fps frame, then the drawing of it.</summary>
    [Benchmark]
    public void RideFrame()
    {
        host.Step(1f / 60f);
        window.DrawFrame();
    }
}

/// <summary>
/// One physics step of a ride's contacts, headless: 60 vehicle trigger volumes and a bike that sweeps
/// between them at ride speed, plus the thrown head falling onto the road.
/// </summary>
[MemoryDiagnoser]
public class TriggerStepBenchmarks
{
    private sealed class Contacts : MonoBehaviour
    {
        public int count;
        protected override void OnTriggerEnter(Collider other) => count++;
        protected override void OnTriggerExit(Collider other) => count--;
    }

    private sealed class Ride : MonoBehaviour
    {
        protected override void FixedUpdate()
        {
            var p = transform.position;
            p.Z = p.Z > 700f ? 0f : p.Z + 1.2f;
            transform.position = p;
        }
    }

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.toConsole = false;
        host = new HeadlessHost();
        for (int i = 0; i < 60; i++)
        {
            var v = new GameObject("Vehicle" + i) { tag = "TrafficVehicle" };
            v.transform.position = new System.Numerics.Vector3(-4.8f + (i % 4) * 3.2f, 0.8f, 8f + i * 12f);
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new System.Numerics.Vector3(1.8f, 1.6f, 4.3f);
        }
        var bike = new GameObject("Motor") { tag = "Motor" };
        bike.transform.position = new System.Numerics.Vector3(1.6f, 0.8f, 0f);
        bike.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(0.6f, 1.4f, 2f);
        bike.AddComponent<Rigidbody>().isKinematic = true;
        bike.AddComponent<Contacts>();
        bike.AddComponent<Ride>();
        var head = new GameObject("Head") { tag = "Head" };
        head.transform.position = new System.Numerics.Vector3(0, 3f, 0);
        head.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(0.3f, 0.3f, 0.3f);
        head.AddComponent<Rigidbody>().mass = 5f;
        host.StepFrames(10, 0.02f);
    }

    /// <summary>A frame of exactly one physics step.</summary>
    [Benchmark]
    public void OnePhysicsStep() => host.Step(0.02f);
}
