using System.Globalization;
using System.Text;

namespace RozOvudu.App.Automation;

/// <summary>
/// Splitting a command line into words: spaces separate, double quotes keep spaces inside one
/// word, and a backslash in quotes escapes the next character.
/// </summary>
public static class CommandSyntax
{
    public static List<string> Tokenize(string line)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        bool inWord = false, quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length) sb.Append(line[++i]);
                else if (c == '"') quoted = false;
                else sb.Append(c);
            }
            else if (c == '"')
            {
                quoted = true;
                inWord = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) words.Add(sb.ToString());
                sb.Clear();
                inWord = false;
            }
            else
            {
                sb.Append(c);
                inWord = true;
            }
        }
        if (quoted) throw new AutomationException("a quoted word is not closed");
        if (inWord) words.Add(sb.ToString());
        return words;
    }

    public static double Number(string word, string what)
    {
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new AutomationException($"{what} must be a number, not '{word}'");
        return v;
    }

    /// <summary>The longest wait or time-out a command may ask for: no test or demo needs more, and a longer one only wedges the channel.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames a command may wait (an hour at 60 frames a second).</summary>
    public const int MaxFrames = 216_000;

    public static double Seconds(string word, string what)
    {
        var v = Number(word, what);
        if (v < 0) throw new AutomationException($"{what} cannot be negative");
        if (v > MaxSeconds) throw new AutomationException($"{what} may be at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds, not {word}");
        return v;
    }

    public static int WholeNumber(string word, string what)
    {
        if (!int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
            throw new AutomationException($"{what} must be a whole number, not '{word}'");
        return v;
    }

    /// <summary>An enum value by name (any case); numbers are not names.</summary>
    public static bool TryEnum(Type enumType, string word, out object? value)
    {
        value = null;
        if (word.Length == 0 || char.IsDigit(word[0]) || word[0] == '-' || word[0] == '+') return false;
        if (!Enum.TryParse(enumType, word, true, out var v)) return false;
        value = v;
        return true;
    }

    public static string Quote(string s) =>
        s.Length > 0 && !s.Any(c => char.IsWhiteSpace(c) || c == '"' || c == '\\') ? s : "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
