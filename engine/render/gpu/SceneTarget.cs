using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// Where the cameras that draw to the screen draw when the picture is cheaper made off screen: at
/// <see cref="RenderSettings.renderScale"/> of the window's size (a software rasteriser pays per
/// pixel, so a lower scale cuts the fill cost by its square), and kept between redraws when
/// every screen camera caps how often it is drawn (<see cref="Camera.maxFrameRate"/>). The picture is then
/// scaled onto the screen, and the interface is drawn over it at the window's own size.
/// </summary>
internal static class SceneTarget
{
    private static RenderTexture2D target;
    private static int width, height;
    private static double drawnAt = double.NegativeInfinity;
    private static bool hooked;

    /// <summary>Counts the drawings made into the kept picture, so a frame can tell whether it changed.</summary>
    public static long Drawings { get; private set; }

    /// <summary>Whether this frame's screen cameras go off screen.</summary>
    public static bool InUse(float cap) => GlEntry.HasBlit && (RenderSettings.renderScale < 0.999f || cap > 0);

    /// <summary>The lowest cap of the screen cameras, or 0 when any of them draws every frame.</summary>
    public static float Cap(List<Camera> cameras)
    {
        float cap = float.MaxValue;
        bool any = false;
        foreach (var c in cameras)
        {
            if (c.targetTexture != null) continue;
            if (c.maxFrameRate <= 0) return 0;
            cap = Math.Min(cap, c.maxFrameRate);
            any = true;
        }
        return any ? cap : 0;
    }

    /// <summary>The size the screen cameras draw at this frame.</summary>
    public static (int w, int h) Size()
    {
        float s = Math.Clamp(RenderSettings.renderScale, 0.25f, 1f);
        return (Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * s)), Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * s)));
    }

    /// <summary>
    /// True when the kept picture may stand for this frame (the 3D is capped and was drawn recently
    /// enough at this size), so the cameras need not draw.
    /// </summary>
    public static bool CanReuse(float cap)
    {
        var (w, h) = Size();
        if (target.Id == 0 || w != width || h != height || cap <= 0) return false;
        double age = Time.realtimeSinceStartupAsDouble - drawnAt;
        // Drawn again in the frame of the next due time; a little early beats a whole frame late.
        return age >= 0 && age < 0.9 / cap;
    }

    /// <summary>Starts drawing into the target (made or remade at this frame's size) and clears it.</summary>
    public static void Begin(Color clear)
    {
        var (w, h) = Size();
        if (target.Id == 0 || w != width || h != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w;
            height = h;
            if (!hooked)
            {
                hooked = true;
                GpuResources.OnRelease(Release);
            }
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(DesktopHost.ToRl(clear));
        drawnAt = Time.realtimeSinceStartupAsDouble;
        Drawings++;
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>The kept picture onto the whole screen.</summary>
    public static void Show()
    {
        if (target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlEntry.Blit(target.Id, 0, 0, 0, width, height, 0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        GlEntry.BindFramebuffer(GlEntry.GL_FRAMEBUFFER, 0);
    }

    private static void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        width = height = 0;
        Drawings++;
        drawnAt = double.NegativeInfinity;
    }
}
