using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RozOvudu.App.Automation;

/// <summary>
/// The answer to one automation command: <c>{"ok":true,...}</c> with the command's values, or
/// <c>{"ok":false,"error":"..."}</c>.
/// </summary>
public sealed class AutomationReply
{
    private readonly JsonObject body;

    private AutomationReply(JsonObject body) => this.body = body;

    public bool Ok => body["ok"]?.GetValue<bool>() == true;

    /// <summary>The failure's message; null for a success.</summary>
    public string? Error => Ok ? null : body["error"]?.GetValue<string>();

    /// <summary>The answer as one line of JSON.</summary>
    public string Json => body.ToJsonString(lineJson);

    // Plain quotes and brackets keep answers readable; control characters are still escaped, so an answer stays one line.
    private static readonly JsonSerializerOptions lineJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One value of the answer ("text", "value", "scene"...); null when absent.</summary>
    public JsonNode? this[string key] => body[key];

    /// <summary>A value of the answer as a .NET value (string, bool, int, double...).</summary>
    public T Get<T>(string key) =>
        body[key] is { } node ? node.GetValue<T>() : throw new KeyNotFoundException($"the answer has no '{key}': {Json}");

    public static AutomationReply Success(params (string key, JsonNode? value)[] values)
    {
        var o = new JsonObject { ["ok"] = true };
        foreach (var (k, v) in values) o[k] = v;
        return new AutomationReply(o);
    }

    public static AutomationReply Failure(string error) => new(new JsonObject { ["ok"] = false, ["error"] = error });

    public override string ToString() => Json;
}

/// <summary>A command that cannot run: bad syntax, an unknown name, a refused member.</summary>
public sealed class AutomationException(string message) : Exception(message);

/// <summary>Thrown by <see cref="AutomationCommands.Require"/> when a command answers a failure.</summary>
public sealed class AutomationFailedException(string command, string error) : Exception($"'{command}' failed: {error}")
{
    public string Command { get; } = command;
    public string Error { get; } = error;
}
