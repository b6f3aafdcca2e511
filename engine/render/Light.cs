namespace RozOvudu.Engine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

/// <summary>
/// A light. One directional light is the sun; spot and point lights (the nearest few to the camera,
/// up to <see cref="MaxLocal"/>) light the surfaces around them. A spot shines along the object's forward (+z).
/// </summary>
public sealed class Light : Behaviour
{
    public const int MaxLocal = 4;

    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>Share of the cone over which the edge fades (0 hard, 1 soft all the way in).</summary>
    public float spotSoftness = 0.25f;

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        RenderWorld.Current.Lights.Add(this);
    }

    /// <summary>The sun: <see cref="RenderSettings.sun"/> when set and on, else the first enabled directional light.</summary>
    public static Light? Sun()
    {
        var s = RenderSettings.sun;
        if (s.Alive() && s.isActiveAndEnabled) return s;
        var w = RenderWorld.Existing;
        if (w == null) return null;
        foreach (var l in w.Lights)
            if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
        return null;
    }
}
