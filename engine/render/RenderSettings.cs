namespace RozOvudu.Engine;

public enum FogMode
{
    Linear = 1,
}

/// <summary>Scene-wide lighting and fog, read by the lighting shader each frame.</summary>
public static class RenderSettings
{
    public static bool fog;
    public static FogMode fogMode = FogMode.Linear;
    public static Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static float fogStartDistance;
    public static float fogEndDistance = 300f;

    /// <summary>
    /// The fog's colour looking up at <see cref="fogUpElevation"/> degrees and above (a sky's colour there);
    /// between the horizon and that height it blends from <see cref="fogColor"/>. Alpha 0: the fog is one colour.
    /// </summary>
    public static Color fogColorUp = new(0, 0, 0, 0);
    public static float fogUpElevation = 20f;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The sun; when unset the first enabled directional light is taken.</summary>
    public static Light? sun;

    /// <summary>Sky colours a camera with <see cref="CameraClearFlags.Skybox"/> clears to: zenith and horizon.</summary>
    public static Color skyColor = new(0.32f, 0.52f, 0.82f, 1f);
    public static Color horizonColor = new(0.78f, 0.84f, 0.9f, 1f);

    /// <summary>How many spot and point lights may light a surface (0 to <see cref="Light.MaxLocal"/>); lower qualities take fewer.</summary>
    public static int maxLocalLights = Light.MaxLocal;

    /// <summary>
    /// Every light, the sun's highlight and the fog worked out per pixel (the full look); off, the
    /// lighting shader takes a cheaper form that a software rasteriser can afford (see the scene renderer).
    /// </summary>
    public static bool fullLighting = true;

    /// <summary>Share of each particle system's emission that is drawn (1 = all); lower qualities thin out rain and sparks.</summary>
    public static float particleDensity = 1f;

    /// <summary>
    /// Share of the window's width and height the 3D is drawn at (0.25 to 1), then scaled up under
    /// the interface; lower qualities take less, which cuts the fill cost by its square.
    /// </summary>
    public static float renderScale = 1f;

    /// <summary>
    /// Below this share of the view's half height (a renderer's bounding radius against its distance)
    /// a renderer is not drawn: a prop a pixel or two across costs its every corner and shows nothing.
    /// 0 draws everything in view.
    /// </summary>
    public static float minScreenShare;

    /// <summary>
    /// Renderers lit with fog that lie wholly beyond <see cref="fogEndDistance"/> are not drawn: they
    /// would come out in the fog's own colour, which is what the sky behind them shows.
    /// </summary>
    public static bool cullBeyondFog;

    /// <summary>Scales the distances at which models switch to their plain far copies (below 1: sooner).</summary>
    public static float detailDistanceScale = 1f;

    /// <summary>Back to the defaults (a new runtime does this).</summary>
    public static void Reset()
    {
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogColorUp = new Color(0, 0, 0, 0);
        fogUpElevation = 20f;
        ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        sun = null;
        skyColor = new Color(0.32f, 0.52f, 0.82f, 1f);
        horizonColor = new Color(0.78f, 0.84f, 0.9f, 1f);
        maxLocalLights = Light.MaxLocal;
        fullLighting = true;
        particleDensity = 1f;
        renderScale = 1f;
        minScreenShare = 0f;
        cullBeyondFog = false;
        detailDistanceScale = 1f;
    }
}
