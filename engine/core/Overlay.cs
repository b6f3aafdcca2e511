using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>
/// Immediate-mode drawing for debug views and placeholders: calls made during a frame are drawn
/// over the scene in that frame's drawing phase, then dropped. Coordinates are virtual-screen units
/// (1280 x 720, origin top-left). The headless host keeps the frame's list for inspection.
/// </summary>
public static class Overlay
{
    public enum Kind { Rect, RectLines, Text, Line3D, Line2D }

    public readonly record struct Command(Kind Kind, Vector2 A, Vector2 B, Vector3 P, Vector3 Q, float Size, Color Color, string? Text);

    private static readonly List<Command> commands = new(64);
    private static readonly List<Command> lastFrame = new(64);

    public static void Rect(float x, float y, float w, float h, Color color) =>
        commands.Add(new Command(Kind.Rect, new Vector2(x, y), new Vector2(w, h), default, default, 0, color, null));

    public static void RectLines(float x, float y, float w, float h, Color color, float thickness = 1f) =>
        commands.Add(new Command(Kind.RectLines, new Vector2(x, y), new Vector2(w, h), default, default, thickness, color, null));

    public static void Text(string text, float x, float y, float size, Color color) =>
        commands.Add(new Command(Kind.Text, new Vector2(x, y), default, default, default, size, color, text));

    public static void Line(float x1, float y1, float x2, float y2, Color color, float thickness = 1f) =>
        commands.Add(new Command(Kind.Line2D, new Vector2(x1, y1), new Vector2(x2, y2), default, default, thickness, color, null));

    public static void Line3D(Vector3 from, Vector3 to, Color color) =>
        commands.Add(new Command(Kind.Line3D, default, default, from, to, 1f, color, null));

    /// <summary>What was drawn in the last completed frame.</summary>
    public static IReadOnlyList<Command> LastFrame => lastFrame;

    internal static List<Command> Pending => commands;

    internal static void EndFrame()
    {
        lastFrame.Clear();
        lastFrame.AddRange(commands);
        commands.Clear();
    }

    internal static void Reset()
    {
        commands.Clear();
        lastFrame.Clear();
    }
}
