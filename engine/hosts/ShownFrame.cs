using RozOvudu.Engine.UI;

namespace RozOvudu.Engine;

/// <summary>
/// Tells the window host when a frame would show just what the window shows already, so that it
/// need not be drawn at all: a menu sitting still draws one picture sixty times a second, and on a
/// software GL clearing, copying the kept 3D picture and presenting it cost most of a core.
/// A frame is the same when the scene pass would draw nothing new, the interface's commands and
/// every texture they use are unchanged, nothing reads the screen, and the window's size and clear
/// colour are the same. When only the interface moves over still 3D and nobody has touched the
/// window for <see cref="IdleAfter"/> seconds, its animations are shown at <see cref="IdleFrameRate"/>.
/// The window is still drawn at least every <see cref="KeepAtMost"/> seconds, so that one uncovered
/// by another window is soon whole again.
/// </summary>
internal static class ShownFrame
{
    /// <summary>The longest a drawn frame stands for the following ones, in seconds.</summary>
    public const double KeepAtMost = 0.25;

    /// <summary>After this many seconds with no input the window counts as idle.</summary>
    public const double IdleAfter = 1.0;

    /// <summary>The rate an idle window shows its interface's animations at, when its 3D is still.</summary>
    public const double IdleFrameRate = 30;

    private static double activeAt = double.NegativeInfinity;

    private static readonly Action defaultScene = SceneRenderer.Draw;
    private static readonly Action defaultInterface = UIDraw.DrawAll;

    private static bool known;
    private static double drawnAt;
    private static int width, height;
    private static Color clear;
    private static SceneRenderer.OnScreen scene;
    private static long picture, textures;
    private static int asked;

    /// <summary>Frames drawn since the program started (the frame meter counts them).</summary>
    public static long Drawn { get; private set; }

    /// <summary>The next frame is drawn whatever it shows (something will read it from the screen).</summary>
    public static void DrawNext() => Interlocked.Exchange(ref asked, 1);

    /// <summary>
    /// True when this frame would show what the window shows already. The interface is gathered here
    /// either way, and drawn from that gathering if the frame is drawn after all.
    /// </summary>
    public static bool Unchanged(double now)
    {
        if (Input.anyActivityThisFrame) activeAt = now;
        bool ownInterface = RenderPipeline.DrawInterface == defaultInterface;
        if (ownInterface) UIDraw.Prepare();
        // Taken before the frame is drawn: an ask that comes while it is drawn is kept for the next one.
        if (Interlocked.Exchange(ref asked, 0) != 0) return false;
        if (!known || now - drawnAt >= KeepAtMost) return false;
        if (RenderPipeline.DrawScene is { } s && s != defaultScene) return false;
        if (RenderPipeline.DrawInterface != null && !ownInterface) return false;
        if (Screen.width != width || Screen.height != height || RenderPipeline.clearColor != clear) return false;
        if (ScreenCapture.HasRequests || Overlay.Pending.Count > 0) return false;
        var onScreen = SceneRenderer.WithoutRedrawing();
        if (onScreen == null || onScreen != scene) return false;
        if (scene == SceneRenderer.OnScreen.Picture && SceneTarget.Drawings != picture) return false;
        bool same = (!ownInterface || UIDraw.SameAsDrawn) && GpuResources.PictureChanges == textures;
        // Only the interface moves (a pulsing label) and nobody has touched the window for a while:
        // its animations are shown at a lower rate.
        if (!same && (now - activeAt < IdleAfter || now - drawnAt >= 0.9 / IdleFrameRate)) return false;
        return true;
    }

    /// <summary>The host drew this frame: what it showed is what later frames are compared with.</summary>
    public static void Shown(double now)
    {
        known = true;
        drawnAt = now;
        width = Screen.width;
        height = Screen.height;
        clear = RenderPipeline.clearColor;
        scene = SceneRenderer.LastOnScreen;
        picture = SceneTarget.Drawings;
        textures = GpuResources.PictureChanges;
        Drawn++;
    }

    /// <summary>The window is new or its pictures are gone: nothing is known to be on it.</summary>
    public static void Forget() => known = false;
}
