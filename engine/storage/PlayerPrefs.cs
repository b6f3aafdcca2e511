using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RozOvudu.Engine;

/// <summary>
/// Stored settings: typed string, int and float values by key, kept in one JSON file in the data
/// folder. Changes live in memory until <see cref="Save"/> (the app also saves on quit). Saving is
/// atomic, and the last save that read back whole is kept beside the current one: a current file that
/// cannot be read is moved aside and the last good one is restored; only when both are unreadable
/// does the game start on defaults. <see cref="LastLoadProblem"/> tells the game which happened, so
/// it can tell the player.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    public const string LastGoodFileName = "prefs.last-good.json";

    private enum Kind : byte { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string Text);

    private static readonly object gate = new();
    private static Dictionary<string, Entry>? values;
    private static string? loadedFrom;
    private static bool dirty;

    /// <summary>Where the settings live; follows the data folder unless set.</summary>
    public static string FilePath => DataFolder.File(FileName);

    /// <summary>The copy of the last save that read back whole.</summary>
    public static string LastGoodPath => DataFolder.File(LastGoodFileName);

    /// <summary>What went wrong with the last load, or null when the save read back (or there was none yet).</summary>
    public static SaveLoadProblem? LastLoadProblem { get; private set; }

    /// <summary>Hands out the load problem once (the screen that tells the player takes it).</summary>
    public static SaveLoadProblem? TakeLoadProblem()
    {
        lock (gate)
        {
            _ = Values;
            var p = LastLoadProblem;
            LastLoadProblem = null;
            return p;
        }
    }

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
        LastLoadProblem = null;
        var lastGood = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, LastGoodFileName);
        bool hasCurrent = File.Exists(path) || Directory.Exists(path);
        bool hasLastGood = File.Exists(lastGood) || Directory.Exists(lastGood);
        if (!hasCurrent && !hasLastGood) return;

        string? why = null;
        if (hasCurrent)
        {
            if (TryRead(path, values, out why)) return;
            var aside = MoveAside(path);
            Debug.LogWarning($"PlayerPrefs: the save could not be read ({why}); moved to {aside}");
        }
        else
        {
            why = "the save file was missing";
        }

        string? lastWhy = null;
        if (hasLastGood && TryRead(lastGood, values, out lastWhy))
        {
            Debug.LogWarning("PlayerPrefs: restored the last good save");
            LastLoadProblem = new SaveLoadProblem(SaveRecovery.RestoredLastGood, why!);
            // The restored save becomes the current one at once, so a crash now does not lose it again.
            dirty = true;
            WriteCurrent(path, values);
            return;
        }
        if (hasLastGood && lastWhy != null)
        {
            var aside = MoveAside(lastGood);
            Debug.LogWarning($"PlayerPrefs: the last good save could not be read either ({lastWhy}); moved to {aside}");
        }
        values.Clear();
        Debug.LogWarning("PlayerPrefs: starting on defaults");
        LastLoadProblem = new SaveLoadProblem(SaveRecovery.StartedFresh, why!);
    }

    /// <summary>Reads a save into the map (cleared first); false with the reason when it is not a whole, readable save.</summary>
    private static bool TryRead(string file, Dictionary<string, Entry> into, out string? why)
    {
        into.Clear();
        try
        {
            if (Directory.Exists(file)) throw new IOException("a folder stands where the file should be");
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length == 0) throw new JsonException("the file is empty");
            Parse(bytes, into);
            why = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException)
        {
            into.Clear();
            why = ex.Message;
            return false;
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        using var doc = JsonDocument.Parse(bytes);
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
            into[p.Name] = new Entry(kind, v[1].GetString() ?? "");
        }
    }

    private static string MoveAside(string file)
    {
        var aside = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(file)) Directory.Move(file, aside);
            else File.Move(file, aside, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"PlayerPrefs: could not move {System.IO.Path.GetFileName(file)} aside ({ex.Message})");
        }
        return aside;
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

    /// <summary>
    /// Writes the settings to disk through a temporary file, flush, rename and a sync of the folder;
    /// once the new save reads back whole, the same bytes become the last good copy the same way.
    /// </summary>
    public static void Save()
    {
        lock (gate)
        {
            var map = Values;
            if (!dirty && File.Exists(FilePath)) return;
            WriteCurrent(FilePath, map);
        }
    }

    private static void WriteCurrent(string path, Dictionary<string, Entry> map)
    {
        var bytes = Serialise(map);
        try
        {
            if (Directory.Exists(path)) MoveAside(path);
            AtomicFile.WriteAllBytes(path, bytes);
            dirty = false;
            // Only a save that reads back whole becomes the last good copy.
            var lastGood = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, LastGoodFileName);
            if (TryRead(path, new Dictionary<string, Entry>(StringComparer.Ordinal), out var why))
            {
                if (Directory.Exists(lastGood)) MoveAside(lastGood);
                AtomicFile.WriteAllBytes(lastGood, bytes);
            }
            else Debug.LogError($"PlayerPrefs: the save just written does not read back ({why}); the last good copy is kept");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"PlayerPrefs: save failed, the previous save is kept ({ex.Message})");
        }
    }

    private static byte[] Serialise(Dictionary<string, Entry> map)
    {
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
        return ms.ToArray();
    }
}

/// <summary>What the game did about a save that could not be read.</summary>
public enum SaveRecovery
{
    /// <summary>The current save was damaged; the last good copy was restored.</summary>
    RestoredLastGood,

    /// <summary>Neither the save nor its last good copy could be read; the game starts on defaults.</summary>
    StartedFresh,
}

/// <summary>A damaged save and what was done about it (the reason is for the log and the message box's details).</summary>
public sealed record SaveLoadProblem(SaveRecovery Recovery, string Reason);
