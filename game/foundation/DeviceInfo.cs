using System.Globalization;
using System.Net.NetworkInformation;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// What the game asks of the device on a desktop: network reachability (the operating system's
/// view, no probe of outside hosts), the app's version and identifier, the store page, the system
/// language, a per-install random id, and the phone-only facilities as no-ops.
/// </summary>
public static class DeviceInfo
{
    public const string PackageIdentifierDefault = "com.rozovudu.desktop";
    public const string StoreDetailsAddress = "https://store.rozovudu.example/apps/details?id=";
    public const string DeviceIdFile = "device_id";

    /// <summary>ROZOVUDU_NETWORK=offline or online pins the answer for a scripted run of the game.</summary>
    public const string NetworkVariable = "ROZOVUDU_NETWORK";

    /// <summary>Tests and the automation set this to simulate a network going away and coming back.</summary>
    public static bool? InternetOverride { get; set; } = FromEnvironment();

    private static bool? FromEnvironment() => Environment.GetEnvironmentVariable(NetworkVariable)?.Trim().ToLowerInvariant() switch
    {
        "offline" => false,
        "online" => true,
        _ => null,
    };

    /// <summary>Overrides the system language name (tests).</summary>
    public static string? SystemLanguageOverride { get; set; }

    private static string? deviceId;

    public static bool IsInternetReachable
    {
        get
        {
            if (InternetOverride is { } forced) return forced;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    public static string AppVersion => Application.version;

    public static string PackageIdentifier => Application.identifier;

    public static string StorePageAddress => StoreDetailsAddress + PackageIdentifier;

    /// <summary>Hands the app's store page to the desktop's opener (logged).</summary>
    public static void OpenStorePage() => Application.OpenURL(StorePageAddress);

    /// <summary>A desktop has no vibration motor.</summary>
    public static void Vibrate(long milliseconds, int strength)
    {
    }

    /// <summary>The system language as a language name, from the current UI culture; any "zh-*" culture is Chinese.</summary>
    public static string SystemLanguage => SystemLanguageOverride ?? LanguageNameOf(CultureInfo.CurrentUICulture);

    public static string LanguageNameOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "zh" => "Chinese",
        "da" => "Danish",
        "nl" => "Dutch",
        "en" => "English",
        "fr" => "French",
        "de" => "German",
        "hu" => "Hungarian",
        "id" => "Indonesian",
        "it" => "Italian",
        "ja" => "Japanese",
        "ko" => "Korean",
        "pl" => "Polish",
        "pt" => "Portuguese",
        "ro" => "Romanian",
        "ru" => "Russian",
        "es" => "Spanish",
        "sv" => "Swedish",
        "tr" => "Turkish",
        "hi" => "Hindi",
        _ => "Unknown",
    };

    /// <summary>A random id made once per install and kept in the data folder; never a hardware id.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            if (deviceId != null) return deviceId;
            var path = DataFolder.File(DeviceIdFile);
            try
            {
                if (File.Exists(path))
                {
                    var stored = File.ReadAllText(path).Trim();
                    if (stored.Length == 32 && stored.All(Uri.IsHexDigit)) return deviceId = stored;
                }
                var made = Guid.NewGuid().ToString("N");
                AtomicFile.WriteAllText(path, made);
                return deviceId = made;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"DeviceInfo: cannot keep the install id ({ex.Message}); using one for this run");
                return deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }

    internal static void ResetForRun()
    {
        InternetOverride = FromEnvironment();
        SystemLanguageOverride = null;
        deviceId = null;
    }
}
