using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// The menu shell's labels whose text is made from the localisation table (upper-cased captions,
/// texts with values in them). Each keeps the recipe of its text and is re-texted when the language
/// changes, so no caption of the shell stays behind in the previous language.
/// </summary>
public sealed class MenuShellText
{
    private readonly List<(Label label, Func<string> text, bool upper)> bound = new();

    /// <summary>Gives a label its text now and again after each language change; returns the label.</summary>
    public Label Bind(Label label, Func<string> text, bool upper = false)
    {
        bound.RemoveAll(b => ReferenceEquals(b.label, label));
        bound.Add((label, text, upper));
        Apply(label, text, upper);
        return label;
    }

    /// <summary>A label whose text is one table key, upper-cased for a caption when asked.</summary>
    public Label BindKey(Label label, string key, bool upper = false) => Bind(label, () => LanguageHelper.GetTextFromKey(key), upper);

    /// <summary>Re-texts every bound label that is still alive and forgets the others.</summary>
    public void Refresh()
    {
        bound.RemoveAll(b => !b.label.Alive());
        foreach (var (label, text, upper) in bound) Apply(label, text, upper);
    }

    public int Count => bound.Count;

    private static void Apply(Label label, Func<string> text, bool upper)
    {
        if (!label.Alive()) return;
        string t = text();
        label.text = upper ? Upper(t) : t;
    }

    /// <summary>
    /// A caption in capitals by the rules of the active language (a Turkish "i" becomes a dotted
    /// capital), so the look of the captions does not need a second, upper-case copy of each text.
    /// </summary>
    public static string Upper(string text) => text.ToUpper(CultureOf(Localization.language));

    public static CultureInfo CultureOf(string language)
    {
        string name = language switch
        {
            "Turkish" => "tr-TR",
            "Danish" => "da-DK",
            "Dutch" => "nl-NL",
            "French" => "fr-FR",
            "German" => "de-DE",
            "Hungarian" => "hu-HU",
            "Italian" => "it-IT",
            "Polish" => "pl-PL",
            "Portuguese" => "pt-PT",
            "Romanian" => "ro-RO",
            "Russian" => "ru-RU",
            "Spanish" => "es-ES",
            "Swedish" => "sv-SE",
            "Indonesian" => "id-ID",
            "Hindi" => "hi-IN",
            "Chinese" => "zh-CN",
            "Japanese" => "ja-JP",
            "Korean" => "ko-KR",
            _ => "en-US",
        };
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
