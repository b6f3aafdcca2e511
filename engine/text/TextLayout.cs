using System.Globalization;
using System.Numerics;
using System.Text;

namespace RozOvudu.Engine.Text;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>How a text is set: size in virtual pixels (the height from ascender to descender), weight, markup and wrapping.</summary>
public struct TextStyle
{
    public float size;
    public bool bold;
    public bool richText;
    /// <summary>Lines wrap at this width when above zero.</summary>
    public float maxWidth;
    public float lineSpacing;
    public TextAlignment alignment;

    public TextStyle(float size, bool bold = false)
    {
        this.size = size;
        this.bold = bold;
        richText = false;
        maxWidth = 0;
        lineSpacing = 0;
        alignment = TextAlignment.Left;
    }
}

/// <summary>One glyph placed in a text block: x of its origin and y of its baseline, in virtual pixels from the block's top-left.</summary>
public readonly record struct PlacedGlyph(FontFace? Face, uint GlyphId, float X, float Baseline, float Size, Color? Color, int Line);

/// <summary>A laid-out text: its glyphs, lines and printed size.</summary>
public sealed class TextBlock
{
    public readonly List<PlacedGlyph> glyphs = new();
    public readonly List<float> lineWidths = new();
    // Laid out from characters, the text is kept in the block's own buffer and made a string only when asked for.
    private char[] plainChars = Array.Empty<char>();
    private int plainLength;
    private string? plainString = "";
    public float lineHeight;
    public Vector2 size;
    public static readonly TextBlock Empty = new();

    /// <summary>Who lays out into this block again (a label); a copy of that owner takes a block of its own.</summary>
    internal object? owner;

    internal void Clear()
    {
        glyphs.Clear();
        lineWidths.Clear();
        plainString = "";
        plainLength = 0;
        lineHeight = 0;
        size = Vector2.Zero;
    }

    /// <summary>The text without markup.</summary>
    public string plainText => plainString ??= new string(plainChars, 0, plainLength);

    internal ReadOnlySpan<char> Plain => plainString != null ? plainString.AsSpan() : plainChars.AsSpan(0, plainLength);

    internal void SetPlain(string text) => plainString = text;

    internal ReadOnlySpan<char> SetPlain(ReadOnlySpan<char> text)
    {
        if (plainChars.Length < text.Length) plainChars = new char[Math.Max(16, text.Length)];
        text.CopyTo(plainChars);
        plainLength = text.Length;
        plainString = null;
        return plainChars.AsSpan(0, plainLength);
    }
}

/// <summary>
/// Sets text: markup to spans, spans to runs of one face (each character takes the first face of the
/// fallback chain that has it; marks and joiners stay with their base), runs shaped by HarfBuzz,
/// then lines broken at spaces and between ideographs. Works without a window.
/// </summary>
public static class TextLayout
{
    private readonly record struct Run(FontFace? Face, int Start, int Length, Color? Color);

    private readonly record struct Item(FontFace? Face, uint Gid, int Cluster, float Advance, float XOff, float YOff, float Size, Color? Color, bool BreakAfter, bool IsSpace, bool NewLine);

    // Scratch lists of each thread: a label whose text changes every frame (a score, a speed) is laid
    // out again without allocating.
    [ThreadStatic] private static List<TextSpan>? spanScratch;
    [ThreadStatic] private static List<ShapedGlyph>? shapeScratch;
    [ThreadStatic] private static List<Item>? itemScratch;
    [ThreadStatic] private static List<Run>? runScratch;
    [ThreadStatic] private static List<(int start, int end)>? lineScratch;

    /// <summary>The printed size of a text in virtual pixels.</summary>
    public static Vector2 Measure(string text, float size, bool bold = false, bool richText = false) =>
        Layout(text, new TextStyle(size, bold) { richText = richText }).size;

    /// <summary>Lays out a text; <paramref name="into"/>, when given, is cleared and filled instead of a new block.</summary>
    public static TextBlock Layout(string? text, TextStyle style, FontLibrary? library = null, TextBlock? into = null)
    {
        var block = Begin(style, into);
        if (string.IsNullOrEmpty(text)) return block;
        var spans = spanScratch ??= new List<TextSpan>();
        string plain = RichText.Parse(text, style.richText, spans, style.bold);
        block.SetPlain(plain);
        Fill(plain, spans, style, library ?? FontLibrary.Shared, block);
        return block;
    }

    /// <summary>
    /// Lays out characters that are not a string (a number formatted in place), so a text that changes
    /// every frame is set without making one; markup in them is read as with <see cref="Layout(string?, TextStyle, FontLibrary?, TextBlock?)"/>.
    /// </summary>
    public static TextBlock LayoutChars(ReadOnlySpan<char> text, TextStyle style, FontLibrary? library = null, TextBlock? into = null)
    {
        if (style.richText && text.IndexOfAny('[', '<') >= 0) return Layout(new string(text), style, library, into);
        var block = Begin(style, into);
        if (text.IsEmpty) return block;
        var spans = spanScratch ??= new List<TextSpan>();
        spans.Clear();
        spans.Add(new TextSpan(0, text.Length, null, style.bold));
        var plain = block.SetPlain(text);
        Fill(plain, spans, style, library ?? FontLibrary.Shared, block);
        return block;
    }

    private static TextBlock Begin(TextStyle style, TextBlock? into)
    {
        var block = into ?? new TextBlock();
        if (into == TextBlock.Empty) throw new ArgumentException("the shared empty block is not laid out into", nameof(into));
        block.Clear();
        block.lineHeight = Math.Max(1f, style.size) + style.lineSpacing;
        return block;
    }

    private static void Fill(ReadOnlySpan<char> plain, List<TextSpan> spans, TextStyle style, FontLibrary lib, TextBlock block)
    {
        float size = Math.Max(1f, style.size);
        var items = itemScratch ??= new List<Item>();
        items.Clear();
        var shaped = shapeScratch ??= new List<ShapedGlyph>();
        var runs = runScratch ??= new List<Run>();

        foreach (var span in spans)
        {
            var chain = lib.Faces(span.Bold);
            var cjkPref = FontLibrary.GuessCjk(plain);
            runs.Clear();
            Itemise(plain, span, chain, lib, cjkPref, runs);
            foreach (var run in runs)
            {
                if (run.Face == null)
                {
                    AddEstimated(plain, run, size, items);
                    continue;
                }
                shaped.Clear();
                run.Face.Shape(plain, run.Start, run.Length, shaped);
                float k = size / run.Face.UnitsPerLine;
                foreach (var g in shaped)
                {
                    int cl = Math.Clamp(g.Cluster, 0, plain.Length - 1);
                    char c = plain[cl];
                    bool nl = c == '\n';
                    bool space = c == ' ' || c == '\t' || c == '\u3000';
                    bool brk = space || FontLibrary.IsCjk(c) || c == '-' || c == '/';
                    items.Add(new Item(run.Face, nl ? 0 : g.GlyphId, cl, nl ? 0 : g.XAdvance * k, g.XOffset * k, g.YOffset * k, size, run.Color, brk, space, nl));
                }
            }
        }
        BreakLines(items, style, lib, block, size);
    }

    private static void AddEstimated(ReadOnlySpan<char> plain, Run run, float size, List<Item> items)
    {
        // No font file at all: one glyph per code point, measured by a fixed proportion; drawn with the built-in font.
        for (int i = run.Start; i < run.Start + run.Length; i++)
        {
            char c = plain[i];
            if (char.IsLowSurrogate(c)) continue;
            int cp = char.IsHighSurrogate(c) && i + 1 < plain.Length ? char.ConvertToUtf32(c, plain[i + 1]) : c;
            bool nl = c == '\n';
            items.Add(new Item(null, nl ? 0 : (uint)cp, i, nl ? 0 : size * (FontLibrary.IsCjk(cp) ? 1f : 0.55f), 0, 0, size, run.Color, c == ' ' || FontLibrary.IsCjk(cp), c == ' ', nl));
        }
    }

    private static void Itemise(ReadOnlySpan<char> text, TextSpan span, IReadOnlyList<FontFace> chain, FontLibrary lib, CjkPreference pref, List<Run> runs)
    {
        if (chain.Count == 0)
        {
            runs.Add(new Run(null, span.Start, span.Length, span.Color));
            return;
        }
        int end = span.Start + span.Length;
        FontFace? current = null;
        int runStart = span.Start;
        int i = span.Start;
        while (i < end)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < end ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            int len = cp > 0xFFFF ? 2 : 1;
            FontFace? pick;
            if (text[i] == '\n')
            {
                // A line break always ends a run, so that shaping never reaches across lines.
                if (current != null && i > runStart) runs.Add(new Run(current, runStart, i - runStart, span.Color));
                runs.Add(new Run(current ?? chain[0], i, 1, span.Color));
                current = null;
                runStart = i + 1;
                i++;
                continue;
            }
            if (current != null && (StaysWithBase(cp) || (!IsLetter(cp) && current.HasGlyph(cp)))) pick = current;
            else pick = Choose(cp, chain, lib, pref, span.Bold);
            if (current == null)
            {
                current = pick;
                runStart = i;
            }
            else if (pick != current)
            {
                runs.Add(new Run(current, runStart, i - runStart, span.Color));
                current = pick;
                runStart = i;
            }
            i += len;
        }
        if (current != null && end > runStart) runs.Add(new Run(current, runStart, end - runStart, span.Color));
    }

    private static bool IsLetter(int cp) => cp <= 0xFFFF ? char.IsLetter((char)cp) : Rune.IsValid(cp) && Rune.IsLetter(new Rune(cp));

    private static bool StaysWithBase(int cp)
    {
        if (cp is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F) return true;
        if (cp > 0xFFFF) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory((char)cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static FontFace Choose(int cp, IReadOnlyList<FontFace> chain, FontLibrary lib, CjkPreference pref, bool bold)
    {
        if (FontLibrary.IsCjk(cp) && lib.CjkFace(bold, pref) is { } cjk && cjk.HasGlyph(cp)) return cjk;
        // By index: a foreach over the interface would box its enumerator for every character.
        for (int i = 0; i < chain.Count; i++)
            if (chain[i].HasGlyph(cp)) return chain[i];
        return chain[0];
    }

    private static void BreakLines(List<Item> items, TextStyle style, FontLibrary lib, TextBlock block, float size)
    {
        float max = style.maxWidth > 0 ? style.maxWidth : float.MaxValue;
        var faces = lib.Faces(style.bold);
        var primary = faces.Count > 0 ? faces[0] : null;
        float asc = primary != null ? size * primary.File.Ascender / primary.UnitsPerLine : size * 0.8f;
        var lines = lineScratch ??= new List<(int start, int end)>();
        lines.Clear();
        var plain = block.Plain;
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.NewLine)
            {
                lines.Add((lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0;
                continue;
            }
            if (x + it.Advance > max && i > lineStart && !it.IsSpace)
            {
                int cut = lastBreak >= lineStart ? lastBreak + 1 : i;
                lines.Add((lineStart, cut));
                lineStart = cut;
                lastBreak = -1;
                x = 0;
                for (int j = lineStart; j < i; j++) x += items[j].Advance;
            }
            x += it.Advance;
            // A break between ideographs falls before the next one too.
            if (it.BreakAfter) lastBreak = i;
            else if (i + 1 < items.Count && FontLibrary.IsCjk(plain[items[i + 1].Cluster])) lastBreak = i;
        }
        lines.Add((lineStart, items.Count));

        float widest = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var (s, e) = lines[li];
            // Spaces at the ends of a wrapped line take no room.
            while (e > s && items[e - 1].IsSpace) e--;
            int first = s;
            while (first < e && items[first].IsSpace && li > 0) first++;
            float w = 0;
            for (int j = first; j < e; j++) w += items[j].Advance;
            block.lineWidths.Add(w);
            widest = Math.Max(widest, w);
            lines[li] = (first, e);
        }
        float boxWidth = style.maxWidth > 0 && style.alignment != TextAlignment.Left ? Math.Max(widest, 0) : widest;
        for (int li = 0; li < lines.Count; li++)
        {
            var (s, e) = lines[li];
            float w = block.lineWidths[li];
            float pen = style.alignment switch
            {
                TextAlignment.Center => (boxWidth - w) / 2f,
                TextAlignment.Right => boxWidth - w,
                _ => 0f,
            };
            float baseline = li * block.lineHeight + asc;
            for (int j = s; j < e; j++)
            {
                var it = items[j];
                if (it.Gid != 0 && !it.IsSpace) block.glyphs.Add(new PlacedGlyph(it.Face, it.Gid, pen + it.XOff, baseline - it.YOff, it.Size, it.Color, li));
                pen += it.Advance;
            }
        }
        block.size = new Vector2(widest, lines.Count * block.lineHeight - style.lineSpacing);
    }

    /// <summary>Rasterises every glyph of a block into its atlases at this pixel size (also without a window).</summary>
    public static void Prepare(TextBlock block, int pixelSize)
    {
        foreach (var group in block.glyphs.Where(g => g.Face != null).GroupBy(g => g.Face!))
            group.Key.Atlas(pixelSize).Require(group.Select(g => g.GlyphId));
    }

    /// <summary>The atlas pixel size used for text drawn at this many window pixels (a few fixed steps, so atlases are shared).</summary>
    public static int PixelBucket(float windowPixels)
    {
        ReadOnlySpan<int> steps = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160];
        foreach (var s in steps)
            if (windowPixels <= s + 0.5f) return s;
        return 200;
    }
}
