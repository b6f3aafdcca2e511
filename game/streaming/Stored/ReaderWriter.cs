using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Streaming;

/// <summary>Small helpers over the stored settings: texts, records as JSON, numbers and flags.</summary>
public static class ReaderWriter
{
    private static ILogger? Log => ZelkoSDKCore.GetLogger();

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public static string? GetData(string key, string? defaultValue)
    {
        var value = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : defaultValue;
        Log?.Log("[ReaderWriter] GetData key: " + key + ", value: " + value);
        return value;
    }

    /// <summary>The stored record read from its JSON, or T's default when the key is absent or the text is no such record.</summary>
    public static T? GetData<T>(string key) where T : class =>
        PlayerPrefs.HasKey(key) ? RealtimeJson.TryRead<T>(PlayerPrefs.GetString(key), out _) : default;

    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);

    /// <summary>True exactly when the stored whole number (or the default, as 1 or 0) is 1.</summary>
    public static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SaveData(string key, string text) => PlayerPrefs.SetString(key, text ?? "");

    public static void SaveData(string key, object record) => PlayerPrefs.SetString(key, RealtimeJson.Write(record));

    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    public static void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    public static bool HasData(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteData(string key) => PlayerPrefs.DeleteKey(key);
}

/// <summary>A hype progress counter: the four counts of each hype message add up; past nine taps it is triggered.</summary>
public class HypeLayer : MonoBehaviour
{
    public int progressCount;
    public bool isTriggered;

    public int ProgressCount => progressCount;

    public void updateHype(HypeFeature? hypeFeature)
    {
        var c = hypeFeature?.hypeCount;
        if (c == null) return;
        progressCount += c.X + c.Y + c.A + c.B;
        if (progressCount > 9) isTriggered = true;
    }

    public void ResetHype()
    {
        progressCount = 0;
        isTriggered = false;
    }
}
