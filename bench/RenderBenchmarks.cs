using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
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

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.toConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no display: run the render benchmark under xvfb-run");
        // The runtime steps like the headless host; the frame is then drawn as the window host draws it.
        host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720 });
        SampleScenes.Register();
        host.LoadScene(SampleScenes.RideBench);
        for (int i = 0; i < 30; i++) RideFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GpuResources.ReleaseAll();
        Raylib.CloseWindow();
    }

    /// <summary>Update, physics and particles of one 60 fps frame, then the drawing of it.</summary>
    [Benchmark]
    public void RideFrame()
    {
        host.Step(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        RenderPipeline.DrawScene?.Invoke();
        RenderPipeline.DrawInterface?.Invoke();
        RenderPipeline.AfterDraw?.Invoke();
        Raylib.EndDrawing();
    }
}
