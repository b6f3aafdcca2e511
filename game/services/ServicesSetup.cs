using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Foundation;

/// <summary>
/// Puts the service facades behind the start-up's service seams and creates the run's service
/// objects (purchase listener, advert manager, analytics, back-end, tour data), each of which keeps
/// its first instance and survives scene loads.
/// </summary>
public static class ServicesSetup
{
    public const string ObjectName = "Services";

    /// <summary>The game's services are the facades over the local desktop services from now on.</summary>
    public static void Install()
    {
        GameServices.Backend = new LocalGameBackend();
        GameServices.Purchases = new FacadePurchases();
        GameServices.Adverts = new FacadeAdverts();
        GameServices.Analytics = new FacadeAnalytics();
        GameServices.GamesSignIn = new FacadeGamesSignIn();
    }

    /// <summary>The service objects of the title scene; calling it again (the title scene loaded again) adds nothing.</summary>
    public static void BuildTitleObjects()
    {
        if (!IAPListener.instance.Alive()) Persistent<IAPListener>();
        if (!AdsManager.instance.Alive()) Persistent<AdsManager>();
        if (!AnalyticsWrapper.Instance.Alive()) Persistent<AnalyticsWrapper>();
        if (!BackendManager.myInstance.Alive()) Persistent<BackendManager>();
        if (!LiveopsController.instance.Alive()) Persistent<LiveopsController>();
    }

    private static void Persistent<T>() where T : MonoBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
    }

    /// <summary>Every facade and local service back to a fresh start, as a new process would have them (tests).</summary>
    internal static void ResetForRun()
    {
        TPIAPManager.ResetForRun();
        IAPListener.ResetForRun();
        AdsManager.ResetForRun();
        TPVideoManager.ResetForRun();
        BackendManager.ResetForRun();
        LiveopsController.ResetForRun();
        LeaderBoardManager.ResetForRun();
        AnalyticsWrapper.ResetForRun();
        AdvertisingId.ResetForRun();
        TPGameServicesManager.ResetForRun();
        ReceiptSigner.Forget();
        StoreDialog.Forget();
        AdvertPanel.Forget();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}

/// <summary>Start-up's purchase steps: the facade's Init and the listener's start.</summary>
public sealed class FacadePurchases : IPurchaseService
{
    public void Init() => TPIAPManager.Init();

    public void InitListener()
    {
        if (!IAPListener.instance.Alive()) ServicesSetup.BuildTitleObjects();
        IAPListener.instance!.init();
    }
}

/// <summary>The title screen's advert helpers over the advert manager.</summary>
public sealed class FacadeAdverts : IAdvertService
{
    public void InitRewarded() => TPVideoManager.Init();

    public void InitPopup() => PopupAddManager.Init();

    public void ShowInterstitial(string placement)
    {
        if (AdsManager.instance.Alive()) AdsManager.instance!.showInterstitial(placement);
    }

    public void ShowRewarded(string placement, Action<bool> result)
    {
        if (AdsManager.instance.Alive()) AdsManager.instance!.showRewarded(placement, r => result(r.canReward));
        else Deferred.Frames(1, () => result(false));
    }

    public void ToggleBanner(bool show)
    {
        if (AdsManager.instance.Alive()) AdsManager.instance!.toggleBanner(show);
    }
}

/// <summary>The title screen's event helper over the analytics wrapper; with no wrapper the event is dropped.</summary>
public sealed class FacadeAnalytics : IAnalyticsService
{
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? payload)
    {
        if (AnalyticsWrapper.Instance.Alive()) AnalyticsWrapper.Instance!.logAnalyticsEvent(name, payload);
        else Debug.Log("logAnalyticsEvent: " + name + " (dropped: analytics not started)");
    }
}

/// <summary>The main scene's avatar steps over the games-services facade.</summary>
public sealed class FacadeGamesSignIn : IGamesSignIn
{
    public string avatarName => TPGameServicesManager.avatarName;
    public bool isAvatarGuest => TPGameServicesManager.isAvatarGuest;

    public void Init(MonoBehaviour owner) => TPGameServicesManager.Init(owner);

    public void SetGuestAvatar(string guestName)
    {
        TPGameServicesManager.isAvatarGuest = true;
        TPGameServicesManager.avatarName = guestName;
    }
}
