using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// The two scrambling directions of the save, each with its key. The keys are settings with the
/// shipped values as defaults (environment ROZOVUDU_SAVE_KEY and ROZOVUDU_SAVE_CONTROL_KEY, nine
/// lower-case letters each); changing them makes an existing save unreadable, so they stay fixed
/// for a save's life. The scrambling only hides the values from casual editing.
/// </summary>
public static class StringEncryptor
{
    public const string DefaultNormalKey = "vexqorlin";
    public const string DefaultControlKey = "mudajepks";
    public const string NormalKeyVariable = "ROZOVUDU_SAVE_KEY";
    public const string ControlKeyVariable = "ROZOVUDU_SAVE_CONTROL_KEY";

    private static string? normalKey;
    private static string? controlKey;

    public static string NormalKey
    {
        get => normalKey ??= FromSetting(NormalKeyVariable, DefaultNormalKey);
        set => normalKey = Valid(value) ? value : throw new ArgumentException("a save key is nine lower-case letters");
    }

    public static string ControlKey
    {
        get => controlKey ??= FromSetting(ControlKeyVariable, DefaultControlKey);
        set => controlKey = Valid(value) ? value : throw new ArgumentException("a save key is nine lower-case letters");
    }

    /// <summary>Back to the settings (or defaults) at the next use.</summary>
    public static void ResetKeys()
    {
        normalKey = null;
        controlKey = null;
    }

    private static string FromSetting(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(v)) return fallback;
        if (Valid(v)) return v;
        Debug.LogWarning($"{variable} is not nine lower-case letters; the default save key is used");
        return fallback;
    }

    private static bool Valid(string? k) => k is { Length: 9 } && k.All(c => c is >= 'a' and <= 'z');

    public static string? EncryptStr(string text) => XOREncryptionDecryption.Encode(text, NormalKey);
    public static string? DecryptStr(string text) => XOREncryptionDecryption.Decode(text, NormalKey);
    public static string? EncryptStrControl(string text) => XOREncryptionDecryption.Encode(text, ControlKey);
    public static string? DecryptStrControl(string text) => XOREncryptionDecryption.Decode(text, ControlKey);
}
