namespace RozOvudu.Engine;

/// <summary>
/// What one camera leaves out at the lower qualities: renderers too small on screen to show, and
/// renderers the fog covers completely. Worked out once a camera, then asked per renderer with its
/// bounding radius and squared distance (no square roots, nothing allocated).
/// </summary>
internal readonly struct Sight
{
    private readonly float tiny2;
    private readonly float fogEnd;

    public Sight(float minScreenShare, float fieldOfView, bool cullBeyondFog, float fogEndDistance)
    {
        // A bounding radius below share * distance * tan(half the view's angle) is too small to see.
        float tiny = minScreenShare > 0f ? minScreenShare * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) : 0f;
        tiny2 = tiny * tiny;
        fogEnd = cullBeyondFog ? fogEndDistance : float.PositiveInfinity;
    }

    public static Sight For(Camera cam) => new(
        cam.hasProjectionOverride ? 0f : RenderSettings.minScreenShare, cam.fieldOfView,
        RenderSettings.cullBeyondFog && RenderSettings.fog, RenderSettings.fogEndDistance);

    public bool TooSmall(float radius, float distanceSquared) => radius * radius < tiny2 * distanceSquared;

    /// <summary>Whether a material shines by itself (a lamp, a lit window, a blended glow) and so shows however small.</summary>
    public static bool Glows(Material mat)
    {
        if (mat.shaderName == "Unlit" || mat.IsTransparent || mat.GetFloat("_TexGlow") > 0f) return true;
        var e = mat.GetColor("_EmissionColor");
        return e.r + e.g + e.b > 0.01f;
    }

    /// <summary>Whether every point of the bounding sphere lies beyond the fog's end.</summary>
    public bool Fogged(float radius, float distanceSquared)
    {
        float near = fogEnd + radius;
        return distanceSquared > near * near;
    }
}
