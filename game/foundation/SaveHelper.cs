using System.Globalization;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// Typed access to the stored settings with a double copy: every value is stored once scrambled
/// with the normal key and once with the control key, and counts only when both copies exist and
/// unscramble to the same text. Anything else reads as absent, so the caller's default applies.
/// Numbers are written in the invariant culture and read invariant first, then in the current
/// culture (saves written by builds that used the player's culture still read back right).
/// </summary>
public static class SaveHelper
{
    public static void SaveString(string key, string value)
    {
        var normal = StringEncryptor.EncryptStr(value);
        var control = StringEncryptor.EncryptStrControl(value);
        if (normal == null || control == null)
        {
            // The format carries 8-bit characters only; keep the previous value rather than a broken one.
            Debug.LogWarning($"SaveHelper: a value for '{key}' has characters the save cannot hold; it was not saved");
            return;
        }
        PlayerPrefs.SetString(StoreKey(key), normal);
        PlayerPrefs.SetString(ControlStoreKey(key), control);
    }

    public static void SaveInt(string key, int value) => SaveString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SaveFloat(string key, float value) => SaveString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SaveBool(string key, bool value) => SaveString(key, value ? "True" : "False");

    /// <summary>As the 64-bit binary form (ticks with the kind in the top bits), in decimal.</summary>
    public static void SaveDateTime(string key, DateTime value) => SaveString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture));

    public static void SaveColor(string key, Color c)
    {
        SaveFloat(key + "r", c.r);
        SaveFloat(key + "g", c.g);
        SaveFloat(key + "b", c.b);
    }

    public static void SaveVec3(string key, Vector3 v)
    {
        SaveFloat(key + "0", v.X);
        SaveFloat(key + "1", v.Y);
        SaveFloat(key + "2", v.Z);
    }

    public static bool HasKey(string key) => TryRead(key, out _);

    public static string LoadString(string key, string defaultValue) => TryRead(key, out var s) ? s : defaultValue;

    public static int LoadInt(string key, int defaultValue)
    {
        if (!TryRead(key, out var s)) return defaultValue;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out v) ? v : defaultValue;
    }

    public static float LoadFloat(string key, float defaultValue)
    {
        if (!TryRead(key, out var s)) return defaultValue;
        // NumberStyles.Float has no thousands separator, so "0,7" is not misread as 7 in the invariant pass.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        return float.TryParse(s, NumberStyles.Float, CultureInfo.CurrentCulture, out v) ? v : defaultValue;
    }

    public static bool LoadBool(string key, bool defaultValue) =>
        TryRead(key, out var s) && bool.TryParse(s, out var v) ? v : defaultValue;

    public static DateTime LoadDateTime(string key, DateTime defaultValue)
    {
        if (!TryRead(key, out var s) || !long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bin)) return defaultValue;
        try
        {
            return DateTime.FromBinary(bin);
        }
        catch (ArgumentException)
        {
            return defaultValue;
        }
    }

    public static Color LoadColor(string key, Color defaultValue) =>
        new(LoadFloat(key + "r", defaultValue.r), LoadFloat(key + "g", defaultValue.g), LoadFloat(key + "b", defaultValue.b), 1f);

    public static Vector3 LoadVec3(string key, Vector3 defaultValue) =>
        new(LoadFloat(key + "0", defaultValue.X), LoadFloat(key + "1", defaultValue.Y), LoadFloat(key + "2", defaultValue.Z));

    public static void DeleteAllKeys() => PlayerPrefs.DeleteAll();

    public static void WriteToDisc() => PlayerPrefs.Save();

    // Key names repeat on every save; their scrambled forms are kept per scrambler key.
    private static readonly Dictionary<(string keyName, string scrambler), string> storeKeys = new();

    /// <summary>The store key of the normal copy (20 symbols for a 10-character name).</summary>
    public static string StoreKey(string key) => Scrambled(key, StringEncryptor.NormalKey);

    public static string ControlStoreKey(string key) => Scrambled(key, StringEncryptor.ControlKey);

    private static string Scrambled(string key, string scrambler)
    {
        lock (storeKeys)
        {
            if (storeKeys.TryGetValue((key, scrambler), out var s)) return s;
            s = XOREncryptionDecryption.Encode(key, scrambler) ?? throw new ArgumentException($"key '{key}' is not plain ASCII");
            if (storeKeys.Count > 20000) storeKeys.Clear();
            storeKeys[(key, scrambler)] = s;
            return s;
        }
    }

    private static bool TryRead(string key, out string value)
    {
        value = "";
        string nk = StoreKey(key), ck = ControlStoreKey(key);
        if (!PlayerPrefs.HasKey(nk) || !PlayerPrefs.HasKey(ck)) return false;
        var normal = StringEncryptor.DecryptStr(PlayerPrefs.GetString(nk, ""));
        var control = StringEncryptor.DecryptStrControl(PlayerPrefs.GetString(ck, ""));
        if (normal == null || control == null || normal != control) return false;
        value = normal;
        return true;
    }
}
