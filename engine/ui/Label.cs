using System.Numerics;
using RozOvudu.Engine.Text;

namespace RozOvudu.Engine.UI;

/// <summary>Where localised texts come from; the game plugs its localisation table in here.</summary>
public interface ITextProvider
{
    /// <summary>The text of a key in the active language, or null when the key is unknown.</summary>
    string? Get(string key);
}

/// <summary>The pluggable text provider and the active language, shared by every label with a key.</summary>
public static class UILocalization
{
    private static ITextProvider? provider;
    private static string lang = "English";

    /// <summary>Bumped whenever texts may have changed; labels with a key re-read on the next layout.</summary>
    public static int Version { get; private set; }

    public static ITextProvider? Provider
    {
        get => provider;
        set { provider = value; Version++; }
    }

    /// <summary>The active language's name; Chinese, Japanese and Korean also pick their Han glyph forms.</summary>
    public static string language
    {
        get => lang;
        set
        {
            lang = value ?? "English";
            FontLibrary.Preference = lang switch
            {
                "Chinese" => CjkPreference.SimplifiedChinese,
                "Japanese" => CjkPreference.Japanese,
                "Korean" => CjkPreference.Korean,
                _ => CjkPreference.Auto,
            };
            Version++;
        }
    }

    /// <summary>Tells labels to read their keys again (after the table's texts changed).</summary>
    public static void Refresh() => Version++;

    /// <summary>The text of a key; a missing key shows as the key itself so it is easy to spot.</summary>
    public static string Get(string key) => provider?.Get(key) ?? key;
}

public enum Overflow
{
    /// <summary>The widget takes the printed size.</summary>
    ResizeFreely,
    /// <summary>The text shrinks to fit the widget.</summary>
    ShrinkContent,
    /// <summary>Lines wrap at the widget's width; the height follows.</summary>
    ResizeHeight,
    /// <summary>Lines wrap at the width; the widget keeps its size.</summary>
    ClampContent,
}

public enum TextEffect
{
    None,
    Shadow,
    Outline,
}

/// <summary>
/// A text: set directly or by a localisation <see cref="key"/>, in any of the game's scripts, with
/// inline colour and bold markup (<see cref="RichText"/>), an optional vertical two-colour gradient,
/// a shadow or outline, and its measured <see cref="printedSize"/>.
/// </summary>
public class Label : Widget
{
    // Null while the text is held as characters (set by SetText): a number written every frame makes no string.
    private string? textValue = "";
    private char[]? chars;
    private int charCount, charsVersion;
    private string? charsText;
    private string? keyValue;
    private int keyVersion = -1;

    public float fontSize = 24;
    public bool bold;
    public TextAlignment alignment = TextAlignment.Center;
    public Overflow overflow = Overflow.ResizeFreely;
    /// <summary>Interpret markup; outside text must go through <see cref="RichText.Escape"/>.</summary>
    public bool richText = true;
    public float lineSpacing;
    public bool applyGradient;
    public Color gradientTop = Color.white;
    public Color gradientBottom = new(0.7f, 0.7f, 0.7f);
    public TextEffect effect = TextEffect.None;
    public Color effectColor = new(0, 0, 0, 0.6f);
    public Vector2 effectDistance = new(1.5f, 1.5f);

    private TextBlock? block;
    private (string? text, int charsVersion, float size, bool bold, bool rich, float wrap, float spacing, TextAlignment align, CjkPreference han) laidOut;
    private float shrink = 1f;

    public string text
    {
        get
        {
            ResolveKey();
            return textValue ?? (charsText ??= new string(chars!, 0, charCount));
        }
        set
        {
            keyValue = null;
            textValue = value ?? "";
        }
    }

    /// <summary>Sets the text from characters (a number formatted in place) without making a string of them.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (keyValue == null && textValue == null && value.SequenceEqual(chars.AsSpan(0, charCount))) return;
        keyValue = null;
        if (chars == null || chars.Length < value.Length) chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(chars);
        charCount = value.Length;
        textValue = null;
        charsText = null;
        charsVersion++;
    }

    internal override void Copied()
    {
        base.Copied();
        // The copy's characters are its own: the original writing its number again must not change the copy's.
        if (chars != null) chars = (char[])chars.Clone();
    }

    /// <summary>A localisation key; while set, the text follows the active language.</summary>
    public string? key
    {
        get => keyValue;
        set
        {
            keyValue = value;
            keyVersion = -1;
            ResolveKey();
        }
    }

    private void ResolveKey()
    {
        if (keyValue == null || keyVersion == UILocalization.Version) return;
        keyVersion = UILocalization.Version;
        textValue = UILocalization.Get(keyValue);
    }

    /// <summary>The size the text takes on screen, in virtual units (after shrinking to fit).</summary>
    public Vector2 printedSize
    {
        get
        {
            var b = Block();
            return b.size * shrink;
        }
    }

    /// <summary>The text without markup.</summary>
    public string plainText => Block().plainText;

    public override string? DisplayText => plainText;

    internal TextBlock Block()
    {
        ResolveKey();
        float wrap = overflow is Overflow.ResizeHeight or Overflow.ClampContent ? width : 0;
        var want = (textValue, textValue == null ? charsVersion : 0, fontSize, bold, richText, wrap, lineSpacing, alignment, FontLibrary.Preference);
        // A copied label (a row made from a template) starts with its original's block: it lays out
        // into a block of its own, never into the one the original shows.
        if (block != null && !ReferenceEquals(block.owner, this)) block = null;
        if (block == null || laidOut != want)
        {
            laidOut = want;
            // The label's own block is filled again: a text that changes every frame allocates nothing.
            var style = new TextStyle(fontSize, bold) { richText = richText, maxWidth = wrap, lineSpacing = lineSpacing, alignment = alignment };
            block = textValue != null ? TextLayout.Layout(textValue, style, into: block) : TextLayout.LayoutChars(chars.AsSpan(0, charCount), style, into: block);
            block.owner = this;
        }
        return block;
    }

    internal override void UpdateContentSize()
    {
        var b = Block();
        shrink = 1f;
        switch (overflow)
        {
            case Overflow.ResizeFreely:
                width = MathF.Max(1, b.size.X);
                height = MathF.Max(fontSize, b.size.Y);
                break;
            case Overflow.ResizeHeight:
                height = MathF.Max(fontSize, b.size.Y);
                break;
            case Overflow.ShrinkContent:
                if (b.size.X > width || b.size.Y > height)
                    shrink = MathF.Max(0.05f, MathF.Min(width / MathF.Max(1, b.size.X), height / MathF.Max(1, b.size.Y)));
                break;
        }
    }

    private static readonly Vector2[] OutlineCorners = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1) };

    internal override void Draw(UIDrawContext ctx)
    {
        var b = Block();
        if (b.glyphs.Count == 0) return;
        var (x0, y0, x1, y1) = LocalRect;
        float k = shrink;
        float bw = b.size.X * k, bh = b.size.Y * k;
        float x = alignment switch
        {
            TextAlignment.Left => x0,
            TextAlignment.Right => x1 - bw,
            _ => (x0 + x1) / 2f - bw / 2f,
        };
        float yTop = (y0 + y1) / 2f + bh / 2f;
        var baseColor = color.WithAlpha(finalAlpha);
        Color? gt = applyGradient ? gradientTop : null, gb = applyGradient ? gradientBottom : null;
        if (effect != TextEffect.None)
        {
            var ec = effectColor.WithAlpha(effectColor.a * finalAlpha);
            if (effect == TextEffect.Shadow)
                UIDraw.Text(this, b, x, yTop, k, ec, null, null, new Vector2(effectDistance.X, -effectDistance.Y));
            else
                foreach (var d in OutlineCorners)
                    UIDraw.Text(this, b, x, yTop, k, ec, null, null, d * effectDistance);
        }
        UIDraw.Text(this, b, x, yTop, k, baseColor, gt, gb, Vector2.Zero);
    }
}
