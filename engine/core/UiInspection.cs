namespace RozOvudu.Engine;

/// <summary>A rectangle in virtual-screen units (1280 x 720, origin top-left).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float CenterX => X + Width / 2f;
    public float CenterY => Y + Height / 2f;

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// What tools may see of one widget: its name, its path of names from the top of its tree
/// ("MenuRoot/Garage/btnBuy"), the text it shows (null when it shows none), whether it is shown
/// and whether it takes input, and where it is on the virtual screen.
/// </summary>
public sealed record WidgetInfo(string Name, string Path, string? Text, bool Visible, bool Enabled, RectF VirtualRect);

/// <summary>
/// Read-only access to the interface's widgets by name, for automation and tests. The interface
/// kit provides the implementation; tools never touch widgets through it, they only look and
/// then act through the normal input path.
/// </summary>
public interface IUiInspector
{
    /// <summary>Every widget under <paramref name="root"/> (a name or path), or every widget when null, parents before children.</summary>
    IEnumerable<WidgetInfo> Widgets(string? root);

    /// <summary>The widget with this name, or at this path of names; null when there is none.</summary>
    WidgetInfo? Find(string nameOrPath);
}

/// <summary>Where the interface kit registers its inspector.</summary>
public static class UiInspection
{
    /// <summary>The running interface's inspector; null until an interface kit registers one.</summary>
    public static IUiInspector? Inspector { get; set; }
}
