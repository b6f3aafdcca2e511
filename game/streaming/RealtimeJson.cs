using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RozOvudu.Streaming;

/// <summary>
/// Writing and reading of the messaging channel's records. A message is one compact JSON object
/// with every public field as a key in declaration order: integers as numbers, enumerations as
/// their value, an unset text as "" and an unset nested record as an object of its defaults, so
/// every peer always finds every key. Reading keeps the defaults for missing keys and ignores
/// keys the record does not have; anything that cannot be read is an error, never an exception.
/// </summary>
public static class RealtimeJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions readOptions = MakeReadOptions();

    private static JsonSerializerOptions MakeReadOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        o.Converters.Add(new TextNullAsEmpty());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Write(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
            WriteObject(w, message, message.GetType());
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteObject(Utf8JsonWriter w, object? value, Type type)
    {
        value ??= Activator.CreateInstance(type)!;
        w.WriteStartObject();
        foreach (var f in Fields(type))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), f.FieldType);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v, Type t)
    {
        if (t == typeof(string)) w.WriteStringValue((string?)v ?? "");
        else if (t == typeof(bool)) w.WriteBooleanValue((bool)v!);
        else if (t == typeof(int)) w.WriteNumberValue((int)v!);
        else if (t == typeof(long)) w.WriteNumberValue((long)v!);
        else if (t == typeof(uint)) w.WriteNumberValue((uint)v!);
        else if (t.IsEnum) w.WriteNumberValue(Convert.ToInt64(v));
        else if (t.IsClass) WriteObject(w, v, t);
        else throw new NotSupportedException("no wire form for " + t.Name);
    }

    private static FieldInfo[] Fields(Type t) => fieldsByType.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray());

    /// <summary>
    /// Reads the envelope's type code. False (with the reason) when the text is not a JSON object
    /// or its type is not an integer; a missing type reads as 0, like any missing key.
    /// </summary>
    public static bool TryReadType(string? text, out int type, out string error)
    {
        type = 0;
        error = "";
        if (string.IsNullOrEmpty(text))
        {
            error = "empty message";
            return false;
        }
        text = MendSurrogates(text);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "message is not a JSON object";
                return false;
            }
            if (!doc.RootElement.TryGetProperty("type", out var t)) return true;
            if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out type))
            {
                error = "message type is not an integer";
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            error = "message is not JSON: " + ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Replaces each lone surrogate, raw or written as a \u escape, with U+FFFD. A browser can send
    /// one (a chat text cut inside an emoji), and the JSON reader refuses the whole text for it; the
    /// rest of the message is still good. Escaped backslashes are skipped, so "\\uD800" stays text.
    /// </summary>
    public static string MendSurrogates(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsSurrogate(c)) break;
            if (c != '\\' || i + 1 >= text.Length) continue;
            if (text[i + 1] == 'u') break;
            i++; // an escape pair such as \" or \\: its second character is never the start of anything
        }
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, i);
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i += 2;
            }
            else if (char.IsSurrogate(c))
            {
                sb.Append('\uFFFD');
                i++;
            }
            else if (c == '\\' && i + 1 < text.Length && text[i + 1] != 'u')
            {
                sb.Append(c).Append(text[i + 1]);
                i += 2;
            }
            else if (c == '\\' && EscapedUnit(text, i) is { } unit && char.IsSurrogate(unit))
            {
                if (char.IsHighSurrogate(unit) && EscapedUnit(text, i + 6) is { } low && char.IsLowSurrogate(low))
                {
                    sb.Append(text, i, 12);
                    i += 12;
                }
                else
                {
                    sb.Append("\\uFFFD");
                    i += 6;
                }
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    private static char? EscapedUnit(string text, int at)
    {
        if (at + 6 > text.Length || text[at] != '\\' || text[at + 1] != 'u') return null;
        return ushort.TryParse(text.AsSpan(at + 2, 4), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var u) ? (char)u : null;
    }

    /// <summary>Reads the whole text as <typeparamref name="T"/>; null with the reason when it does not fit the record.</summary>
    public static T? TryRead<T>(string? text, out string error) where T : class => (T?)TryRead(text, typeof(T), out error);

    internal static object? TryRead(string? text, Type type, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(text))
        {
            error = "empty message";
            return null;
        }
        text = MendSurrogates(text);
        try
        {
            var value = JsonSerializer.Deserialize(text, type, readOptions);
            if (value == null) error = "message is null";
            return value;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>A null where a text belongs reads as "", as an unset text is written.</summary>
    private sealed class TextNullAsEmpty : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                _ => throw new JsonException("expected a text, found " + reader.TokenType),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value ?? "");
    }
}
