using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// The localisation table: key to text in each of the game's 19 languages, read from
/// assets/text/&lt;Language&gt;.json. The active language is set by name; a key the active language
/// lacks shows the key itself and is logged once, so a missing text is visible but never fatal.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "English";

    /// <summary>The languages in the order the settings screen steps through them.</summary>
    public static readonly string[] Languages =
    {
        "English", "Turkish", "Danish", "Dutch", "French", "German", "Hungarian", "Italian", "Polish", "Portuguese",
        "Romanian", "Russian", "Spanish", "Swedish", "Indonesian", "Hindi", "Chinese", "Japanese", "Korean",
    };

    private static string active = DefaultLanguage;
    private static Dictionary<string, string>? table;
    private static readonly Dictionary<string, Dictionary<string, string>> cache = new();
    private static readonly HashSet<string> reportedMissing = new();

    /// <summary>Raised after the active language changed; live labels re-text themselves.</summary>
    public static event Action? onLanguageChanged;

    public static string language
    {
        get => active;
        set
        {
            var name = Array.Find(Languages, l => string.Equals(l, value, StringComparison.OrdinalIgnoreCase));
            if (name == null)
            {
                Debug.LogWarning($"Localization: unknown language '{value}', using {DefaultLanguage}");
                name = DefaultLanguage;
            }
            bool changed = name != active || table == null;
            active = name;
            table = Load(name);
            InstallInWidgetKit();
            // The widget kit's labels re-read their keys (and pick the script's fonts) on their next layout.
            Engine.UI.UILocalization.language = name;
            if (changed) onLanguageChanged?.Invoke();
        }
    }

    /// <summary>Makes this table the source of every widget-kit label that carries a key.</summary>
    public static void InstallInWidgetKit()
    {
        if (Engine.UI.UILocalization.Provider is not TableTexts) Engine.UI.UILocalization.Provider = new TableTexts();
    }

    private sealed class TableTexts : Engine.UI.ITextProvider
    {
        public string? Get(string key) => Localization.Get(key);
    }

    /// <summary>The text of a key in the active language; the key itself when the table lacks it.</summary>
    public static string Get(string key)
    {
        table ??= Load(active);
        if (table.TryGetValue(key, out var text)) return text;
        lock (reportedMissing)
            if (reportedMissing.Add(active + "/" + key)) Debug.LogWarning($"Localization: no text for '{key}' in {active}");
        return key;
    }

    public static bool Has(string key)
    {
        table ??= Load(active);
        return table.ContainsKey(key);
    }

    /// <summary>The keys of one language's table (tests compare the languages).</summary>
    public static IReadOnlyDictionary<string, string> TableOf(string languageName) => Load(languageName);

    /// <summary>The game's language for a system language name; unmatched names (Hindi included) give English.</summary>
    public static string LanguageForSystem(string systemLanguage) => systemLanguage switch
    {
        "Chinese" or "Danish" or "Dutch" or "French" or "German" or "Hungarian" or "Indonesian" or "Italian" or "Japanese"
            or "Korean" or "Polish" or "Portuguese" or "Romanian" or "Russian" or "Spanish" or "Swedish" or "Turkish" => systemLanguage,
        _ => DefaultLanguage,
    };

    private static Dictionary<string, string> Load(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var t)) return t;
            t = new Dictionary<string, string>(StringComparer.Ordinal);
            // The main table first, then each area's own table (assets/text/<area>/<Language>.json),
            // so screens can keep their texts beside each other without sharing one file.
            Merge(t, "text/" + name + ".json", name);
            foreach (var area in Resources.Folders("text")) Merge(t, $"text/{area}/{name}.json", $"{area}/{name}");
            cache[name] = t;
            return t;
        }
    }

    private static void Merge(Dictionary<string, string> into, string path, string label)
    {
        if (!Resources.Exists(path)) return;
        var text = Resources.LoadText(path);
        if (text == null) return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (parsed == null) return;
            foreach (var (k, v) in parsed)
            {
                if (v != null) into[k] = v;
            }
        }
        catch (JsonException ex)
        {
            Debug.LogError($"Localization: the {label} table is unreadable ({ex.Message})");
        }
    }

    /// <summary>Replaces one text of the active language for this run (tests).</summary>
    internal static void SetText(string key, string text)
    {
        table ??= Load(active);
        var copy = new Dictionary<string, string>(table, StringComparer.Ordinal) { [key] = text };
        table = copy;
        Engine.UI.UILocalization.Refresh();
    }

    internal static void ResetForRun()
    {
        active = DefaultLanguage;
        table = null;
        Engine.UI.UILocalization.language = DefaultLanguage;
        onLanguageChanged = null;
        lock (reportedMissing) reportedMissing.Clear();
    }
}
