using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ravido.ZelkoSDKCore;

/// <summary>
/// The JSON rules of the platform's records: public fields are the keys, exactly as spelled, in
/// declaration order (own fields before inherited ones); every field is written, nulls as null;
/// reading ignores keys without a field and leaves missing fields at the record's default.
/// </summary>
public static class SdkJson
{
    /// <summary>Writes request bodies, and reads replies first.</summary>
    public static readonly JsonSerializerOptions Strict = Make(lenient: false);

    /// <summary>The second reader: also takes numbers in quotes, comments and trailing commas.</summary>
    public static readonly JsonSerializerOptions Lenient = Make(lenient: true);

    private static JsonSerializerOptions Make(bool lenient)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
        };
        if (lenient)
        {
            o.NumberHandling = JsonNumberHandling.AllowReadingFromString;
            o.AllowTrailingCommas = true;
            o.ReadCommentHandling = JsonCommentHandling.Skip;
        }
        o.Converters.Add(new EventPropertiesConverter());
        if (lenient)
        {
            // A null where a number or a flag belongs leaves that field at its default instead of losing the record.
            var inner = new JsonSerializerOptions(o);
            inner.MakeReadOnly(populateMissingResolver: true);
            o.Converters.Add(new NullAsDefault<bool>(inner));
            o.Converters.Add(new NullAsDefault<int>(inner));
            o.Converters.Add(new NullAsDefault<uint>(inner));
            o.Converters.Add(new NullAsDefault<long>(inner));
            o.Converters.Add(new NullAsDefault<float>(inner));
            o.Converters.Add(new NullAsDefault<double>(inner));
        }
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    private sealed class NullAsDefault<T> : JsonConverter<T> where T : struct
    {
        private readonly JsonSerializerOptions inner;

        public NullAsDefault(JsonSerializerOptions inner) => this.inner = inner;

        public override bool HandleNull => true;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? default : JsonSerializer.Deserialize<T>(ref reader, inner);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => JsonSerializer.Serialize(writer, value, inner);
    }

    /// <summary>A body as sent: text is used unchanged, anything else is written by its actual type.</summary>
    public static string ToBody(object data) => data is string s ? s : JsonSerializer.Serialize(data, data.GetType(), Strict);

    public static string Serialize<T>(T value) => value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Strict);

    /// <summary>Tracking events are declared by their base record but written with every field of the actual one.</summary>
    private sealed class EventPropertiesConverter : JsonConverter<BaseEventProperties>
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(BaseEventProperties);

        public override BaseEventProperties? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            var plain = new JsonSerializerOptions(options);
            plain.Converters.Clear();
            return doc.RootElement.Deserialize<BaseEventProperties>(plain);
        }

        public override void Write(Utf8JsonWriter writer, BaseEventProperties value, JsonSerializerOptions options)
        {
            var type = value.GetType();
            if (type == typeof(BaseEventProperties))
            {
                // The plain base record: write its fields without coming back here.
                writer.WriteStartObject();
                foreach (var f in type.GetFields())
                {
                    writer.WritePropertyName(f.Name);
                    JsonSerializer.Serialize(writer, f.GetValue(value), f.FieldType, options);
                }
                writer.WriteEndObject();
                return;
            }
            JsonSerializer.Serialize(writer, value, type, options);
        }
    }
}
