using RozOvudu.Engine;

namespace RozOvudu.Look;

/// <summary>
/// The colour each catalogue bike wears: its stock paint, or what the player bought for it in the
/// garage. The garage writes down the colours it shows; the ride, the wreck and the title read them,
/// so the bike a player rides is the one they painted.
/// </summary>
public static class BikePaints
{
    /// <summary>Stock paints in catalogue order (the stronger, the bolder).</summary>
    public static readonly Color[] Stock =
    {
        new(0.85f, 0.12f, 0.1f), new(0.1f, 0.35f, 0.8f), new(0.1f, 0.62f, 0.3f), new(0.92f, 0.62f, 0.08f),
        new(0.15f, 0.15f, 0.17f), new(0.9f, 0.9f, 0.92f), new(0.5f, 0.1f, 0.55f), new(0.95f, 0.35f, 0.05f),
        new(0.05f, 0.55f, 0.7f), new(0.35f, 0.75f, 0.1f), new(0.75f, 0.05f, 0.15f), new(0.12f, 0.2f, 0.55f),
        new(0.95f, 0.8f, 0.1f), new(0.2f, 0.2f, 0.24f), new(0.1f, 0.85f, 0.75f),
    };

    private static readonly Dictionary<int, Color> shown = new();

    /// <summary>The garage shows bike <paramref name="index"/> in this colour (stock or bought).</summary>
    public static void Record(int index, Color c)
    {
        if (index >= 0) shown[index] = c.WithAlpha(1f);
    }

    /// <summary>The colour of bike <paramref name="index"/>: as last shown in the garage, else its stock paint.</summary>
    public static Color Of(int index) =>
        shown.TryGetValue(index, out var c) ? c : Stock[Math.Abs(index) % Stock.Length];

    /// <summary>Forgets what the garage showed (a new run of the game, a test).</summary>
    public static void Clear() => shown.Clear();
}
