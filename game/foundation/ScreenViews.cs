using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// A piece of the start-up screens on the virtual screen: an anchored position (from the screen
/// centre, y up, as the widget kit anchors), a scale and a visibility. Drawn each frame in LateUpdate,
/// so the order in which a scene creates its views is the order they are painted.
/// </summary>
public abstract class ScreenView : MonoBehaviour
{
    public Vector2 anchoredPosition;
    public float scale = 1f;
    public Color color = Color.white;
    public bool visible = true;

    /// <summary>Top-left based virtual coordinates of the anchored point.</summary>
    public Vector2 ScreenPoint => new(Screen.VirtualWidth / 2f + anchoredPosition.X, Screen.VirtualHeight / 2f - anchoredPosition.Y);

    protected override void LateUpdate()
    {
        if (visible) Draw();
    }

    protected abstract void Draw();
}

/// <summary>A filled rectangle centred on its anchor.</summary>
public sealed class ScreenPanel : ScreenView
{
    public Vector2 size = new(Screen.VirtualWidth, Screen.VirtualHeight);

    protected override void Draw()
    {
        var p = ScreenPoint;
        float w = size.X * scale, h = size.Y * scale;
        Overlay.Rect(p.X - w / 2f, p.Y - h / 2f, w, h, color);
    }

    public bool Contains(Vector2 virtualPoint)
    {
        var p = ScreenPoint;
        float w = size.X * scale, h = size.Y * scale;
        return virtualPoint.X >= p.X - w / 2f && virtualPoint.X <= p.X + w / 2f && virtualPoint.Y >= p.Y - h / 2f && virtualPoint.Y <= p.Y + h / 2f;
    }
}

/// <summary>
/// A label that shows the text of its localisation key (or a fixed text), centred on its anchor,
/// and takes the new language's text as soon as the language changes.
/// </summary>
public sealed class ScreenLabel : ScreenView
{
    public float fontSize = 32f;
    public bool centred = true;
    private string key = "";
    private string fixedText = "";

    public string text { get; private set; } = "";

    public string localizationKey
    {
        get => key;
        set
        {
            key = value ?? "";
            Retext();
        }
    }

    public void SetText(string value)
    {
        key = "";
        fixedText = value ?? "";
        Retext();
    }

    protected override void OnEnable()
    {
        Localization.onLanguageChanged += Retext;
        Retext();
    }

    protected override void OnDisable() => Localization.onLanguageChanged -= Retext;

    private void Retext() => text = key.Length > 0 ? Localization.Get(key) : fixedText;

    /// <summary>Printed width of the text at its scale, in virtual units.</summary>
    public float PrintedWidth => TextMetrics.Width(text, fontSize * scale);

    protected override void Draw()
    {
        if (text.Length == 0) return;
        var p = ScreenPoint;
        float size = fontSize * scale;
        float x = centred ? p.X - PrintedWidth / 2f : p.X;
        Overlay.Text(text, x, p.Y - size / 2f, size, color);
    }
}

/// <summary>Estimated printed sizes for the overlay's font (a wide character counts double).</summary>
public static class TextMetrics
{
    public static float Width(string text, float size)
    {
        float units = 0f;
        foreach (char c in text) units += c >= 0x1100 ? 1f : 0.55f;
        return units * size;
    }
}

/// <summary>Keeps its object, with everything under it, alive across scene loads.</summary>
public sealed class RootDontDestroy : MonoBehaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
