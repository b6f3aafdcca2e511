using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Look;

/// <summary>The glove materials of the garage's riders, kept in the colour of the selected pair (the ride's own colours).</summary>
public static class GarageGloves
{
    private static readonly List<Material> gloves = new();

    public static Color Current => RideLook.GloveColors[Math.Clamp(Globals.selectedGloveIndex, 0, RideLook.GloveColors.Length - 1)];

    /// <summary>A new garage starts a new list (the old scene's materials are gone with it).</summary>
    public static void Clear() => gloves.Clear();

    public static void Register(Material glove) => gloves.Add(glove);

    /// <summary>Every rider in the garage puts on the selected pair.</summary>
    public static void Apply()
    {
        var c = Current;
        foreach (var m in gloves) m.color = c;
    }
}
