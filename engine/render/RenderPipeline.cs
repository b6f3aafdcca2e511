namespace RozOvudu.Engine;

/// <summary>
/// What a window host draws each frame, in order: the 3D scene, then the interface, then the
/// immediate overlay. The drawing services attach their passes here (add with +=, so the built-in
/// scene pass and screen capture stay); the headless host draws nothing.
/// </summary>
public static class RenderPipeline
{
    /// <summary>Background when no camera clears the frame.</summary>
    public static Color clearColor = new(0.05f, 0.06f, 0.08f, 1f);

    /// <summary>The cameras of the scene; further 3D passes are added after it.</summary>
    public static Action? DrawScene = SceneRenderer.Draw;

    public static Action? DrawInterface;

    /// <summary>
    /// Runs after everything is drawn, before the frame is shown (screen capture reads here). The
    /// window host does not draw a frame that would show what the window shows already, so a reader
    /// added here asks for its frame with <see cref="DrawNextFrame"/>.
    /// </summary>
    public static Action? AfterDraw = SceneRenderer.CaptureForRequests;

    /// <summary>The window hosts' clear of the screen before the passes, left out when the scene covers it anyway.</summary>
    internal static void ClearScreen()
    {
        if (!SceneRenderer.CoversScreen()) Raylib_cs.Raylib.ClearBackground(DesktopHost.ToRl(clearColor));
    }

    /// <summary>The next frame is drawn even if it shows what the window shows already (any thread).</summary>
    public static void DrawNextFrame() => ShownFrame.DrawNext();
}
