using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// The outside services as start-up and the shared helpers use them. Each is an interface with a
/// small local stand-in, so the game starts and runs on one machine; the service facades replace
/// the stand-ins when they are installed.
/// </summary>
public static class GameServices
{
    public static IBackendService Backend { get; set; } = new LocalBackend();
    public static IPurchaseService Purchases { get; set; } = new InertPurchases();
    public static IAdvertService Adverts { get; set; } = new InertAdverts();
    public static IAnalyticsService Analytics { get; set; } = new LogAnalytics();
    public static IGamesSignIn GamesSignIn { get; set; } = new GuestSignIn();

    internal static void ResetForRun()
    {
        Backend = new LocalBackend();
        Purchases = new InertPurchases();
        Adverts = new InertAdverts();
        Analytics = new LogAnalytics();
        GamesSignIn = new GuestSignIn();
    }
}

/// <summary>The answer of a back-end login.</summary>
public sealed record BackendLoginResult(bool Success, string PlayerId, IReadOnlyDictionary<string, string> TitleData);

public interface IBackendService
{
    /// <summary>Logs in with a custom id asking for the profile and the title data; answers on the main thread later.</summary>
    void Login(string customId, Action<BackendLoginResult> done);
}

public interface IPurchaseService
{
    void Init();
    void InitListener();
}

public interface IAdvertService
{
    void InitRewarded();
    void InitPopup();
    void ShowInterstitial(string placement);
    void ShowRewarded(string placement, Action<bool> result);
    void ToggleBanner(bool show);
}

public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? payload);
}

public interface IGamesSignIn
{
    string avatarName { get; }
    bool isAvatarGuest { get; }
    void Init(MonoBehaviour owner);
    void SetGuestAvatar(string guestName);
}

/// <summary>
/// A back-end on this machine: any custom id logs in, and the title data comes from
/// assets/data/titledata.json (overridable). The answer arrives on the next frame, as a network
/// reply would.
/// </summary>
public sealed class LocalBackend : IBackendService
{
    public const string TitleDataAsset = "data/titledata.json";

    /// <summary>Title data to answer with instead of the asset (tests); null entries are left out.</summary>
    public Dictionary<string, string>? TitleData { get; set; }

    /// <summary>When false the login fails (tests of the retry path).</summary>
    public bool Succeeds { get; set; } = true;

    /// <summary>When false the login never answers (tests of a silent service).</summary>
    public bool Answers { get; set; } = true;

    public int LoginCount { get; private set; }

    public void Login(string customId, Action<BackendLoginResult> done)
    {
        LoginCount++;
        if (!Answers) return;
        var data = TitleData ?? ReadAsset();
        var result = Succeeds
            ? new BackendLoginResult(true, "local-" + Short(customId), data)
            : new BackendLoginResult(false, "", new Dictionary<string, string>());
        MainThread.Post(() => done(result));
    }

    private static string Short(string id) => id.Length > 12 ? id[..12] : id;

    private static Dictionary<string, string> ReadAsset()
    {
        var map = new Dictionary<string, string>();
        var text = Resources.LoadText(TitleDataAsset);
        if (text == null) return map;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        }
        catch (JsonException ex)
        {
            Debug.LogError($"LocalBackend: the title data is unreadable ({ex.Message})");
        }
        return map;
    }
}

internal sealed class InertPurchases : IPurchaseService
{
    public void Init() => Debug.Log("Purchases: local store not installed; nothing to sell yet");
    public void InitListener() { }
}

internal sealed class InertAdverts : IAdvertService
{
    public void InitRewarded() { }
    public void InitPopup() { }
    public void ShowInterstitial(string placement) { }
    public void ShowRewarded(string placement, Action<bool> result) => result(false);
    public void ToggleBanner(bool show) { }
}

internal sealed class LogAnalytics : IAnalyticsService
{
    public readonly List<string> events = new();

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? payload) => events.Add(name);
}

internal sealed class GuestSignIn : IGamesSignIn
{
    public string avatarName { get; private set; } = "";
    public bool isAvatarGuest { get; private set; } = true;
    public void Init(MonoBehaviour owner) { }

    public void SetGuestAvatar(string guestName)
    {
        isAvatarGuest = true;
        avatarName = guestName;
    }
}
