using System.Text.Json;
using System.Text.Json.Nodes;

namespace RozOvudu.App.Automation;

/// <summary>
/// The condition of <c>wait-until</c>: a read form compared with <c>==</c>, <c>!=</c>, <c>&lt;</c>
/// or <c>&gt;</c> to a literal, or a read form alone, which must be true. Numbers compare as
/// numbers (a float field equals the literal written to it), true/false as truth values, the rest
/// as text.
/// </summary>
internal sealed class Condition
{
    private static readonly string[] operators = { "==", "!=", "<", ">" };

    private readonly Func<JsonNode?> read;
    private readonly string op;
    private readonly string literal;

    public string Text { get; }

    private Condition(Func<JsonNode?> read, string op, string literal, string text)
    {
        this.read = read;
        this.op = op;
        this.literal = literal;
        Text = text;
    }

    public static Condition Parse(IReadOnlyList<string> words, AutomationCommands commands)
    {
        int at = -1;
        for (int i = 0; i < words.Count; i++)
            if (operators.Contains(words[i])) { at = i; break; }
        if (at < 0) return new Condition(commands.ReadForm(words), "==", "true", Join(words));
        if (at != words.Count - 2) throw new AutomationException($"'{words[at]}' needs one value after it, then the timeout");
        var read = commands.ReadForm(words.Take(at).ToList());
        return new Condition(read, words[at], words[at + 1], Join(words.Take(at)) + " " + words[at] + " " + CommandSyntax.Quote(words[at + 1]));
    }

    private static string Join(IEnumerable<string> words) => string.Join(' ', words.Select(CommandSyntax.Quote));

    /// <summary>Reads the value now: whether the condition holds, the value, and why it could not be read.</summary>
    public (bool holds, JsonNode? value, string? problem) Test()
    {
        JsonNode? value;
        try
        {
            value = read();
        }
        catch (AutomationException ex)
        {
            // Not there yet (a widget still to appear, a singleton still to load): keep waiting.
            return (false, null, ex.Message);
        }
        return (Holds(value), value, null);
    }

    private bool Holds(JsonNode? value)
    {
        bool isNumber = JsonValues.IsNumber(value, out var v);
        bool literalIsNumber = double.TryParse(literal, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var lit);
        bool numbers = isNumber && literalIsNumber;
        if (op is "<" or ">")
        {
            if (!numbers) throw new AutomationException($"'{op}' compares numbers: {Text} read {JsonValues.Show(value)}");
            return op == "<" ? v < lit : v > lit;
        }
        bool equal;
        if (numbers) equal = Math.Abs(v - lit) <= 1e-6 * Math.Max(1.0, Math.Max(Math.Abs(v), Math.Abs(lit)));
        else if (value is JsonValue b && b.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            equal = bool.TryParse(literal, out var lb) && lb == b.GetValue<bool>();
        else equal = JsonValues.Show(value) == literal;
        return op == "==" ? equal : !equal;
    }
}
