using RozOvudu.Engine;

namespace RozOvudu.Foundation.Desktop;

/// <summary>
/// Immediate drawing of the local services' own windows (the store's confirm dialog, the advert
/// panel, the banner) in virtual-screen units, with buttons that answer the pointer. Texts are drawn
/// as given, never interpreted as markup.
/// </summary>
public static class ServiceOverlay
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color Box = new(0.15f, 0.17f, 0.22f);
    public static readonly Color Accent = new(1f, 0.72f, 0.18f);
    public static readonly Color Muted = new(0.55f, 0.58f, 0.64f);

    public readonly record struct Area(float x, float y, float w, float h)
    {
        public bool Contains(Vector2 p) => p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }

    public static void CentredText(string text, float centreX, float y, float size, Color color) =>
        Overlay.Text(text, centreX - TextMetrics.Width(text, size) / 2f, y, size, color);

    /// <summary>Draws a button and tells whether the pointer pressed it this frame.</summary>
    public static bool Button(Area a, string label, Color fill, bool enabled = true)
    {
        var shown = enabled ? fill : Muted;
        Overlay.Rect(a.x, a.y, a.w, a.h, shown);
        Overlay.RectLines(a.x, a.y, a.w, a.h, Color.white.WithAlpha(0.6f), 2f);
        float size = Math.Min(30f, a.h * 0.55f);
        CentredText(label, a.x + a.w / 2f, a.y + (a.h - size) / 2f, size, enabled ? Color.black : new Color(0.2f, 0.2f, 0.2f));
        return enabled && Input.GetMouseButtonDown(0) && a.Contains(Input.pointerVirtual);
    }

    public static void FullWindow(Color c) => Overlay.Rect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight, c);
}
