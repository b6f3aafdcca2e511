using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

public static class TextureBytes
{
    /// <summary>A picture of RGBA bytes, rows from the top.</summary>
    public static Texture2D ToTexture(this byte[] rgba, int width, int height)
    {
        var t = new Texture2D(width, height);
        t.LoadRawTextureData(rgba);
        t.Apply();
        return t;
    }
}

/// <summary>The paint spectrum: hue across, from white at the top through full colour to black at the bottom.</summary>
public static class ColorSpectrum
{
    public const int Width = 192, Height = 96;

    private static Texture2D? texture;
    private static byte[]? pixels;

    public static Color At(float u, float v)
    {
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        float s = Math.Min(1f, 2f * (1f - v)), val = Math.Min(1f, 2f * v);
        float h = u * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = val * (1 - s), q = val * (1 - s * f), t = val * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (val, t, p), 1 => (q, val, p), 2 => (p, val, t), 3 => (p, q, val), 4 => (t, p, val), _ => (val, p, q) };
        return new Color(r, g, b, 1f);
    }

    /// <summary>The spectrum picture; row 0 is the top (v = 1).</summary>
    public static Texture2D Texture
    {
        get
        {
            if (texture != null) return texture;
            texture = Pixels.ToTexture(Width, Height);
            return texture;
        }
    }

    private static byte[] Pixels
    {
        get
        {
            if (pixels != null) return pixels;
            var px = new byte[Width * Height * 4];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = At((x + 0.5f) / Width, 1f - (y + 0.5f) / Height);
                    int o = (y * Width + x) * 4;
                    px[o] = (byte)(c.r * 255 + 0.5f);
                    px[o + 1] = (byte)(c.g * 255 + 0.5f);
                    px[o + 2] = (byte)(c.b * 255 + 0.5f);
                    px[o + 3] = 255;
                }
            return pixels = px;
        }
    }

    /// <summary>Bilinear sample of the picture at texture coordinates (v = 0 bottom, 1 top), clamped at the edges.</summary>
    public static Color Sample(float u, float v)
    {
        var px = Pixels;
        float fx = Math.Clamp(u, 0f, 1f) * Width - 0.5f, fy = (1f - Math.Clamp(v, 0f, 1f)) * Height - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1), y0 = Math.Clamp((int)MathF.Floor(fy), 0, Height - 1);
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float tx = Math.Clamp(fx - x0, 0f, 1f), ty = Math.Clamp(fy - y0, 0f, 1f);
        Color P(int x, int y)
        {
            int o = (y * Width + x) * 4;
            return new Color(px[o] / 255f, px[o + 1] / 255f, px[o + 2] / 255f, 1f);
        }
        var top = Color.Lerp(P(x0, y0), P(x1, y0), tx);
        var bottom = Color.Lerp(P(x0, y1), P(x1, y1), tx);
        return Color.Lerp(top, bottom, ty);
    }
}

/// <summary>
/// The paint panel's colour picker: a spectrum hanging below the picker's origin and a thumb moved by
/// touch; the colour is what the spectrum holds under the thumb.
/// </summary>
public sealed class MyColorPickerForUI : MonoBehaviour
{
    public static MyColorPickerForUI? Instance { get; private set; }

    public event Action? onChange;

    /// <summary>True when a touch starts on the spectrum, false when it lets go (so a drag there turns nothing else).</summary>
    public event Action<bool>? onHeld;
    public Sprite? colorSpectrum;
    public Sprite? thumb;
    public Color mValue = Color.white;
    public Transform? thumbTrans;
    public float W = 384, H = 192;

    public Color Value => mValue;

    protected override void Awake() => Instance = this;

    /// <summary>Makes this the picker found through <see cref="Instance"/> (at creation, before it is first shown).</summary>
    public void Register() => Instance = this;

    protected override void Start()
    {
        thumbTrans = thumb?.transform;
        if (colorSpectrum != null)
        {
            W = colorSpectrum.width;
            H = colorSpectrum.height;
            var trigger = colorSpectrum.gameObject.GetComponent<EventTrigger>() ?? colorSpectrum.gameObject.AddComponent<EventTrigger>();
            trigger.onPress.Add(e =>
            {
                onHeld?.Invoke(true);
                OnPointer(e.position);
            });
            trigger.onDrag.Add(e => OnPointer(e.position));
            trigger.onRelease.Add(_ => onHeld?.Invoke(false));
        }
        SetValue(ColorUnderThumb());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A touch at a screen point: the thumb goes there, clamped to the spectrum, and picks the colour under it.</summary>
    public void OnPointer(Vector2 screen)
    {
        if (colorSpectrum == null) return;
        var r = colorSpectrum.ScreenRect;
        float x = screen.X - r.center.X;
        float y = r.y - screen.Y; // the spectrum hangs below the origin at its top edge
        PlaceThumb(x, y);
    }

    /// <summary>Clamps a local thumb position as a touch does: x across the width, y from -H up to a hair above 0.</summary>
    public Vector3 Clamp(float x, float y) => new(Math.Clamp(x, -W / 2f, W / 2f), Math.Clamp(y, -H, H / 5000f), 0);

    private void PlaceThumb(float x, float y)
    {
        var p = Clamp(x, y);
        if (thumbTrans != null) thumbTrans.localPosition = p;
        thumbPos = p;
        SetValue(ColorUnderThumb());
    }

    private Vector3 thumbPos;

    public Vector3 GetThumbPosition() => thumbPos;

    public void SetThumbPosition(float x, float y, float z)
    {
        thumbPos = new Vector3(x, y, z);
        if (thumbTrans != null) thumbTrans.localPosition = thumbPos;
        SetValue(ColorUnderThumb());
    }

    private Color ColorUnderThumb() => ColorAt(thumbPos);

    /// <summary>The colour under a thumb position, without moving the thumb.</summary>
    public Color ColorAt(Vector3 position) => ColorSpectrum.Sample((position.X + W / 2f) / W, (position.Y + H) / H);

    public void SetValue(Color c)
    {
        float dr = c.r - mValue.r, dg = c.g - mValue.g, db = c.b - mValue.b, da = c.a - mValue.a;
        if (dr * dr + dg * dg + db * db + da * da < 1e-10f) return;
        mValue = c;
        if (gameObject.activeInHierarchy) onChange?.Invoke();
    }
}

/// <summary>The widget-kit picker that follows the bike's stored spectrum position for the colour listeners.</summary>
public sealed class MyColorPicker : MonoBehaviour
{
    private static MyColorPicker? current;
    public readonly List<Action> onChange = new();
    public Color mValue = Color.white;
    public float w = 384, h = 192;
    private Vector3 thumbPos;

    public static MyColorPicker? Instance => current.Alive() ? current : current = FindObjectOfType<MyColorPicker>();

    public Color Value => mValue;

    public Vector3 GetThumbPosition() => thumbPos;

    public void SetThumbPosition(float x, float y, float z)
    {
        thumbPos = new Vector3(Math.Clamp(x, -w / 2f, w / 2f), Math.Clamp(y, -h / 2f, h / 2f), 0);
        var c = ColorSpectrum.Sample((thumbPos.X + w / 2f) / w, (thumbPos.Y + h / 2f) / h);
        if (Utility.CompareColorEquality(c, mValue)) return;
        mValue = c;
        if (gameObject.activeInHierarchy)
            foreach (var a in onChange.ToArray()) a();
    }
}

/// <summary>The paintable parts, low-quality extras and decal surfaces of one bike on its stand.</summary>
public sealed class MenuMotorPainter : MonoBehaviour
{
    public readonly List<Engine.Material> materialsToBeColored = new();
    public readonly List<Widget> widgetsToBeColored = new();
    public readonly List<GameObject> toBeDeactivatedOnLowGfx = new();
    public readonly List<GameObject> decal1Objects = new(), decal2Objects = new(), decal3Objects = new(), decal4Objects = new();

    private Color? stockColor;

    /// <summary>The colour the bike came with, before any paint.</summary>
    public Color StockColor => stockColor ?? GetColor();

    /// <summary>The decal surfaces' own materials (3D slots), tinted to stand out from the paint.</summary>
    public readonly List<Engine.Material> decalMaterials = new();

    public void SetColor(Color c)
    {
        stockColor ??= GetColor();
        foreach (var m in materialsToBeColored) m.SetColor("_Color", c);
        foreach (var w in widgetsToBeColored)
            if (w.Alive()) w.color = c;
        var tint = DecalTintOn(c);
        foreach (var m in decalMaterials) m.SetColor("_Color", tint);
    }

    /// <summary>Light decals on dark paint, dark ones on light paint, so a decal never vanishes into the bike.</summary>
    public static Color DecalTintOn(Color paint)
    {
        float luma = 0.299f * paint.r + 0.587f * paint.g + 0.114f * paint.b;
        return luma > 0.6f ? new Color(0.08f, 0.08f, 0.1f, 0.95f) : new Color(0.97f, 0.97f, 0.97f, 0.95f);
    }

    public Color GetColor() => materialsToBeColored.Count > 0 ? materialsToBeColored[0].GetColor("_Color")
        : widgetsToBeColored.Count > 0 ? widgetsToBeColored[0].color : Color.white;

    public void AdjustGraphics()
    {
        bool show = Globals.graphicsQuality != GraphicsQuality.Low;
        foreach (var o in toBeDeactivatedOnLowGfx)
            if (o.Alive()) o.SetActive(show);
    }

    public List<GameObject> DecalObjects(int slot) => slot switch { 1 => decal1Objects, 2 => decal2Objects, 3 => decal3Objects, _ => decal4Objects };

    public void SetDecalActivation(int slot, bool on)
    {
        foreach (var o in DecalObjects(slot))
            if (o.Alive()) o.SetActive(on);
    }

    public void SetDecal1Activation(bool on) => SetDecalActivation(1, on);
    public void SetDecal2Activation(bool on) => SetDecalActivation(2, on);
    public void SetDecal3Activation(bool on) => SetDecalActivation(3, on);
    public void SetDecal4Activation(bool on) => SetDecalActivation(4, on);
}
