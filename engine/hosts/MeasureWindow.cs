using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// A bare window for measuring drawing from tools and benchmarks: the runtime is stepped by a
/// headless host, and each <see cref="DrawFrame"/> draws the pipeline as the window host does.
/// </summary>
public sealed class MeasureWindow : IDisposable
{
    public MeasureWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no display: run under xvfb-run");
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        RenderPipeline.ClearScreen();
        RenderPipeline.DrawScene?.Invoke();
        RenderPipeline.DrawInterface?.Invoke();
        RenderPipeline.AfterDraw?.Invoke();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        GpuResources.ReleaseAll();
        Raylib.CloseWindow();
    }
}
