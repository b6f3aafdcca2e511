/*
 * From turns a runtime value into a JSON tree by trying scalars and vectors first, then
 * dictionaries, then other sequences, and last the value's text. It calls itself for the contents
 * of containers, with depth and MaxItems bounding the walk. IsNumber and Show read nodes back, one
 * as a double and one as plain text. The class keeps no state between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RozOvudu.App.Automation;

/// <summary>Game values as JSON, and JSON read back for comparisons.</summary>
public static class JsonValues
{
    /// <summary>
    /// Applies to each container on its own, so a list of lists can hold up to 200 times 200
    /// values; entries past the limit are left out without a marker.
    /// </summary>
    private const int MaxItems = 200;

    public static JsonNode? From(object? value, int depth = 0)
    {
        // Strings must be matched here, since a string is also IEnumerable and would otherwise
        // become an array of characters.
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case char c: return JsonValue.Create(c.ToString());
            case Enum e: return JsonValue.Create(e.ToString());
            // JSON has no NaN or infinity, so those are written as strings such as "NaN".
            case float f: return double.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));
            case int or long or short or byte or sbyte or uint or ulong or ushort or decimal:
                return JsonNode.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!);
            case Vector2 v: return new JsonObject { ["x"] = v.X, ["y"] = v.Y };
            case Vector3 v: return new JsonObject { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z };
            case Vector4 v: return new JsonObject { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z, ["w"] = v.W };
            case Quaternion q: return new JsonObject { ["x"] = q.X, ["y"] = q.Y, ["z"] = q.Z, ["w"] = q.W };
        }
        // Containers open at depth 0 and 1; one found at depth 2 falls through to its text.
        // Dictionaries go before sequences because they are enumerable too.
        if (depth < 2 && value is IDictionary dict)
        {
            var o = new JsonObject();
            int n = 0;
            foreach (DictionaryEntry e in dict)
            {
                if (n++ >= MaxItems) break;
                o[Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? ""] = From(e.Value, depth + 1);
            }
            return o;
        }
        if (depth < 2 && value is IEnumerable list)
        {
            var a = new JsonArray();
            foreach (var item in list)
            {
                if (a.Count >= MaxItems) break;
                a.Add(From(item, depth + 1));
            }
            return a;
        }
        return JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads the number from its JSON text, which works whichever numeric type the node holds. The
    /// string "5" gives false, and value is then 0.
    /// </summary>
    public static bool IsNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The value as a script would write it: strings bare, the rest as JSON.</summary>
    public static string Show(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };
}
