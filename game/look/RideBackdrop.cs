using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Look;

/// <summary>
/// The ride's last picture behind its end screens: the frame the ride stops on is read back, small,
/// and laid on the modal background, which then fades in over it as usual, dimmed by its tint. With
/// no window (tests) or a failed read the background stays the plain dark sheet.
/// </summary>
public static class RideBackdrop
{
    /// <summary>The tint that dims the frame (the background's fade keeps these and changes only its alpha).</summary>
    public static readonly Color Dim = new(0.36f, 0.38f, 0.44f);

    public static void Capture(Sprite backdrop)
    {
        ScreenCapture.RequestReadback(r =>
        {
            if (r.hasError || r.synthetic || r.width <= 0 || !backdrop.Alive()) return;
            backdrop.texture = new Texture2D(r.image) { name = "RideLastFrame", wrapMode = TextureWrapMode.Clamp };
            backdrop.color = new Color(Dim.r, Dim.g, Dim.b, backdrop.color.a);
        }, 640, 360);
    }

    /// <summary>Back to the plain sheet (a continued ride pauses over its live picture, not an old one).</summary>
    public static void Clear(Sprite backdrop, Color sheet)
    {
        if (!backdrop.Alive() || backdrop.texture == null) return;
        backdrop.texture = null;
        backdrop.color = new Color(sheet.r, sheet.g, sheet.b, backdrop.color.a);
    }
}
