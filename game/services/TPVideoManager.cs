using RozOvudu.Engine;

namespace RozOvudu.Foundation;

public delegate void VideoCompleteHandler();
public delegate void VideoStartHandler();

public enum VideoAdType
{
    LegacyAds = 0,
    LegacyVideoAds = 1,
    Mediation = 2,
}

/// <summary>
/// The rewarded-video facade of the screens. <see cref="videoCompleted"/> is raised only when the
/// advert earned its reward; a video that is not ready, fails or is closed early raises nothing, so
/// a caller that paused the game must also listen to <see cref="videoEnded"/> to resume.
/// </summary>
public static class TPVideoManager
{
    public static event VideoCompleteHandler? videoCompleted;
    public static event VideoStartHandler? videoStarted;

    /// <summary>Raised after every rewarded request with its answer, rewarded or not.</summary>
    public static event Action<RewardedVideoResponse>? videoEnded;

    public static VideoAdType curVideoAd = VideoAdType.Mediation;
    public static int videoOrder;

    public static void Init()
    {
    }

    public static void ClearAllEvents()
    {
    }

    public static bool IsAdAvailable()
    {
        bool available = AdsManager.instance.Alive() && AdsManager.instance!.isRewardVideoAvailable();
        Debug.Log("TPVideoManager! IsAdAvailable?:: " + available);
        return available;
    }

    public static VideoAdType GetCurrentVideoType() => curVideoAd;

    public static void DisplayAd()
    {
        videoStarted?.Invoke();
        switch (curVideoAd)
        {
            case VideoAdType.Mediation:
                if (AdsManager.instance.Alive()) AdsManager.instance!.showRewarded("", OnRewardedAnswer);
                else OnRewardedAnswer(new RewardedVideoResponse { canReward = false, reason = NoRewardReason.ADS_NOT_AVAILABLE });
                break;
            case VideoAdType.LegacyAds:
                TPLegacyAdsManager.DisplayAd();
                break;
            case VideoAdType.LegacyVideoAds:
                TPLegacyVideoAdsManager.DisplayAd();
                break;
        }
        videoOrder = videoOrder == 0 ? 1 : 0;
    }

    private static void OnRewardedAnswer(RewardedVideoResponse response)
    {
        Debug.Log("TPVideoManager! rewarded answer: " + response);
        if (response.canReward) videoCompleted?.Invoke();
        videoEnded?.Invoke(response);
    }

    public static bool HasWatchedCompletely() => curVideoAd switch
    {
        VideoAdType.LegacyAds => TPLegacyAdsManager.HasWatchedCompletely(),
        VideoAdType.LegacyVideoAds => TPLegacyVideoAdsManager.HasWatchedCompletely(),
        _ => true,
    };

    internal static void ResetForRun()
    {
        videoCompleted = null;
        videoStarted = null;
        videoEnded = null;
        curVideoAd = VideoAdType.Mediation;
        videoOrder = 0;
    }
}

public delegate void LegacyAdCompletedHandler();

/// <summary>An older advert facade kept for its callers; nothing it does reaches the player.</summary>
public static class TPLegacyAdsManager
{
    public static event LegacyAdCompletedHandler? adCompleted;

    private static bool watched;
    private static bool forceShow;
    private static bool bannerCreated;

    public static bool isBannerCreated => bannerCreated;

    public static void Init() { }
    public static void HideBanner() { }
    public static void ShowTopBanner() { }
    public static void ShowInterstitial() { }
    public static void RequestVideoAd() { }
    public static void OnInterstitialReceived() { }

    public static void RequestInterstitial(bool force)
    {
        if (!Globals.isCriticallyLowDevice) forceShow = force;
    }

    public static bool IsAdAvailable() => !Globals.isCriticallyLowDevice;
    public static bool HasCachedInsterstitial() => !Globals.isCriticallyLowDevice;

    public static void DisplayAd()
    {
        if (!Globals.isCriticallyLowDevice) watched = false;
    }

    public static bool HasWatchedCompletely()
    {
        bool w = watched;
        watched = false;
        return w;
    }

    public static void ClearAllEvents() => adCompleted = null;

    public static void OnBannerReceived() => bannerCreated = true;
    public static void OnBannerFailed() => bannerCreated = false;
    public static void OnInterstitialFailed() => forceShow = false;

    public static void OnRewardEarned()
    {
        watched = true;
        adCompleted?.Invoke();
    }

    /// <summary>The reward-load failure would ask again after 0.5 s on a host component that nothing sets, so it asks nothing.</summary>
    public static void OnRewardLoadFailed()
    {
    }

    internal static bool ForceShowRequested => forceShow;
}

/// <summary>A second older video facade kept for its callers.</summary>
public static class TPLegacyVideoAdsManager
{
    public const string placementId = "rewardedVideo";

    public static event LegacyAdCompletedHandler? adCompleted;

    private static bool watched;

    public static void Init() { }
    public static void ClearAllEvents() => adCompleted = null;
    public static bool IsAdAvailable() => false;

    public static void DisplayAd()
    {
        if (!Globals.isCriticallyLowDevice) watched = false;
    }

    public static bool HasWatchedCompletely()
    {
        bool w = watched;
        watched = false;
        return w;
    }

    internal static void RaiseCompleted() => adCompleted?.Invoke();
}

public enum PopupAddType
{
    MenuAd = 0,
    InGameAd = 1,
}

/// <summary>The pop-up interstitial shell: the menu and the ride still call it; it shows nothing.</summary>
public static class PopupAddManager
{
    public static int numGamesToBePlayedToShowAd = 2;

    public static void Init()
    {
        if (Globals.isCriticallyLowDevice) return;
    }

    public static void CacheInterstitial() { }
    public static void ShowPopupAd(PopupAddType adType) { }
}
