using System.Text;

namespace RozOvudu.Engine.Text;

/// <summary>A stretch of plain text with its inline colour and weight.</summary>
public readonly record struct TextSpan(int Start, int Length, Color? Color, bool Bold);

/// <summary>
/// The inline markup of labels: colours as [RRGGBB] ... [-] or &lt;color=#RRGGBB&gt; ... &lt;/color&gt;
/// (optionally with alpha as RRGGBBAA), bold as [b] ... [/b] or &lt;b&gt; ... &lt;/b&gt;, and "[[" and "&lt;&lt;" for a
/// literal bracket. Text that comes from outside (player names, chat, server replies) goes through
/// <see cref="Escape"/> so it cannot change how the rest of the label looks.
/// </summary>
public static class RichText
{
    /// <summary>Makes a text show literally inside markup.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOfAny(new[] { '[', '<' }) < 0) return text;
        return text.Replace("[", "[[").Replace("<", "<<");
    }

    /// <summary>Splits markup into the plain text and its spans; tags that are not understood stay as text.</summary>
    public static string Parse(string markup, bool enabled, List<TextSpan> spans, bool baseBold)
    {
        spans.Clear();
        if (!enabled || (markup.IndexOf('[') < 0 && markup.IndexOf('<') < 0))
        {
            spans.Add(new TextSpan(0, markup.Length, null, baseBold));
            return markup;
        }
        var sb = new StringBuilder(markup.Length);
        var colours = new Stack<Color>();
        int boldDepth = 0;
        int spanStart = 0;
        Color? spanColour = null;
        bool spanBold = baseBold;

        void Flush()
        {
            if (sb.Length > spanStart) spans.Add(new TextSpan(spanStart, sb.Length - spanStart, spanColour, spanBold));
            spanStart = sb.Length;
            spanColour = colours.Count > 0 ? colours.Peek() : null;
            spanBold = baseBold || boldDepth > 0;
        }

        int i = 0;
        while (i < markup.Length)
        {
            char ch = markup[i];
            if ((ch == '[' || ch == '<') && i + 1 < markup.Length && markup[i + 1] == ch)
            {
                sb.Append(ch);
                i += 2;
                continue;
            }
            if (ch == '[' || ch == '<')
            {
                char close = ch == '[' ? ']' : '>';
                int end = markup.IndexOf(close, i + 1);
                if (end > i && end - i <= 20)
                {
                    var tag = markup.AsSpan(i + 1, end - i - 1);
                    if (TryTag(tag, ch == '<', colours, ref boldDepth))
                    {
                        Flush();
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        if (spans.Count == 0) spans.Add(new TextSpan(0, 0, null, baseBold));
        return sb.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, bool angle, Stack<Color> colours, ref int boldDepth)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > 0) boldDepth--; return true; }
        if (angle)
        {
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colours.Count > 0) colours.Pop(); return true; }
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.FromHex(tag[6..].ToString()) is { } c) { colours.Push(c); return true; }
            return false;
        }
        if (tag.SequenceEqual("-")) { if (colours.Count > 0) colours.Pop(); return true; }
        if ((tag.Length == 6 || tag.Length == 8) && Color.FromHex(tag.ToString()) is { } hc) { colours.Push(hc); return true; }
        return false;
    }
}
