using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// The outside services as start-up and the shared helpers use them: interfaces answered by the
/// service facades over the desktop services, so the game starts and runs on one machine.
/// </summary>
public static class GameServices
{
    public static IBackendService Backend { get; set; } = new Desktop.LocalGameBackend();
    public static IPurchaseService Purchases { get; set; } = new FacadePurchases();
    public static IAdvertService Adverts { get; set; } = new FacadeAdverts();
    public static IAnalyticsService Analytics { get; set; } = new FacadeAnalytics();
    public static IGamesSignIn GamesSignIn { get; set; } = new FacadeGamesSignIn();

    internal static void ResetForRun() => ServicesSetup.Install();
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
