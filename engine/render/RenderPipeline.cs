namespace RozOvudu.Engine;

/// <summary>
/// What a window host draws each frame, in order: the 3D scene, then the interface, then the
/// immediate overlay. The drawing services attach their passes here; the headless host draws nothing.
/// </summary>
public static class RenderPipeline
{
    /// <summary>Background when no camera clears the frame.</summary>
    public static Color clearColor = new(0.05f, 0.06f, 0.08f, 1f);

    public static Action? DrawScene;
    public static Action? DrawInterface;

    /// <summary>Runs after everything is drawn, before the frame is shown (screen capture reads here).</summary>
    public static Action? AfterDraw;
}
