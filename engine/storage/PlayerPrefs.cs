using System.Globalization;
using System.Text.Json;

namespace RozOvudu.Engine;

/// <summary>
/// Stored settings: typed string, int and float values by key, kept in one JSON file in the data
/// folder. Changes live in memory until <see cref="Save"/> (the app also saves on quit). Saving is
/// atomic; a corrupt file is moved aside and the game starts on defaults.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private enum Kind : byte { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string Text);

    private static readonly object gate = new();
    private static Dictionary<string, Entry>? values;
    private static string? loadedFrom;
    private static bool dirty;

    /// <summary>Where the settings live; follows the data folder unless set.</summary>
    public static string FilePath => DataFolder.File(FileName);

    private static Dictionary<string, Entry> Values
    {
        get
        {
            var path = FilePath;
            if (values == null || loadedFrom != path) Load(path);
            return values!;
        }
    }

    /// <summary>Forgets what is in memory; the next access reads the file again (a restart of the game).</summary>
    public static void Unload()
    {
        lock (gate)
        {
            values = null;
            loadedFrom = null;
            dirty = false;
        }
    }

    private static void Load(string path)
    {
        values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        loadedFrom = path;
        dirty = false;
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("root is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new JsonException($"bad entry {p.Name}");
                var kind = v[0].GetString() switch
                {
                    "s" => Kind.String,
                    "i" => Kind.Int,
                    "f" => Kind.Float,
                    _ => throw new JsonException($"bad kind for {p.Name}"),
                };
                values[p.Name] = new Entry(kind, v[1].GetString() ?? "");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, true);
            }
            catch (IOException)
            {
            }
            Debug.LogWarning($"PlayerPrefs: stored settings were unreadable ({ex.Message}); moved to {aside} and starting on defaults");
            values.Clear();
        }
    }

    public static bool HasKey(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            if (Values.Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            Values.Clear();
            dirty = true;
        }
    }

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? ""));
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    private static void Set(string key, Entry e)
    {
        lock (gate)
        {
            Values[key] = e;
            dirty = true;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Int && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Float && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    /// <summary>Keys in memory (tests and the save inspector).</summary>
    public static IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate) return Values.Keys.ToArray();
        }
    }

    /// <summary>Writes the settings to disk: temporary file, flush, rename over the old one.</summary>
    public static void Save()
    {
        lock (gate)
        {
            var map = Values;
            if (!dirty && File.Exists(FilePath)) return;
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                foreach (var (k, e) in map)
                {
                    w.WriteStartArray(k);
                    w.WriteStringValue(e.Kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" });
                    w.WriteStringValue(e.Text);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, ms.ToArray());
                dirty = false;
            }
            catch (IOException ex)
            {
                Debug.LogError($"PlayerPrefs: save failed, the previous save is kept ({ex.Message})");
            }
        }
    }
}
