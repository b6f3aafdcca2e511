using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Foundation;

public enum NoRewardReason
{
    ADS_NOT_AVAILABLE = 0,
    ADS_NOT_LOADED = 1,
    ADS_CLOSED_BEFORE_COMPLETE = 2,
}

/// <summary>The answer to one rewarded advert request.</summary>
public sealed class RewardedVideoResponse
{
    public bool canReward;
    public string placementId = "";
    public NoRewardReason reason = NoRewardReason.ADS_NOT_AVAILABLE;

    // A paid-out answer carries no reason worth showing.
    public override string ToString() => canReward ? $"canReward=True placement={placementId}" : $"canReward=False reason={reason} placement={placementId}";
}

/// <summary>An advert provider as the manager drives it.</summary>
public interface Ads
{
    void init(string appkey);
    void showRewarded(string placement);
    void showInterstitial(string placement);
    void toggleBanner(bool show);
    void retryRewarded();
    bool isRewardVideoAvailable();
}

/// <summary>
/// Owns the advert provider for the whole run: rewarded adverts with a callback, interstitials and the
/// banner. A paid remove-ads (or the plain "No_Ads" setting) stops interstitials and the banner.
/// </summary>
public sealed class AdsManager : PersistentService<AdsManager>
{
    public enum Provider
    {
        NONE = 0,
        SECONDARY = 1,
        MEDIATION = 2,
    }


    /// <summary>The advert service this run uses (the local one unless a test puts another in).</summary>
    public static IAdvertNetwork Network { get; set; } = new LocalAdvertNetwork();

    public string appKey = "local-desktop-adverts";
    public Provider adProvider = Provider.MEDIATION;
    public Ads? ads;
    public Action<RewardedVideoResponse>? rewardedCB;

    protected override void Start()
    {
        if (instance != this) return;
        if (adProvider == Provider.MEDIATION) ads = new MediationAds(this, Network, MediationAds.Units.FromSettings());
        ads?.init(appKey);
    }

    /// <summary>True when the player paid to remove adverts or the plain setting switches them off.</summary>
    public static bool AdvertsRemoved => PlayerStats.hasPermanentRemoveAds || PlayerPrefs.GetInt("No_Ads", 0) == 1;

    public void showRewarded(string placement, Action<RewardedVideoResponse>? callback)
    {
        if (ads == null)
        {
            // No provider: the request still ends, with no reward, so no caller waits for ever.
            Deferred.Frames(1, () => callback?.Invoke(new RewardedVideoResponse { canReward = false, reason = NoRewardReason.ADS_NOT_AVAILABLE }));
            return;
        }
        if (ads is MediationAds { IsShowingRewarded: true } m)
        {
            // The advert on screen still answers its own caller; this one hears at once that none is free.
            Debug.Log("AdsManager! showRewarded while one is showing; the new request is answered with no reward");
            var busy = new RewardedVideoResponse { canReward = false, reason = NoRewardReason.ADS_NOT_AVAILABLE, placementId = m.units.rewarded };
            Deferred.Frames(1, () => callback?.Invoke(busy));
            return;
        }
        rewardedCB = callback;
        ads.showRewarded(placement);
    }

    public void showInterstitial(string placement)
    {
        if (AdvertsRemoved)
        {
            Debug.Log("AdsManager! interstitial skipped: adverts are removed");
            return;
        }
        ads?.showInterstitial(placement);
    }

    public void toggleBanner(bool shouldShow) => ads?.toggleBanner(shouldShow && !AdvertsRemoved);

    public bool isRewardVideoAvailable() => ads != null && ads.isRewardVideoAvailable();

    public void retryRewarded(float delay)
    {
        if (ads == null) return;
        Invoke(nameof(retry), delay);
    }

    public void retry() => ads?.retryRewarded();

    /// <summary>Schedules the next interstitial load after a failed one.</summary>
    public void retryInterstitial(float delay)
    {
        if (ads == null) return;
        Invoke(nameof(retryInterstitialLoad), delay);
    }

    public void retryInterstitialLoad() => (ads as MediationAds)?.LoadInterstitial();

    /// <summary>Schedules the next banner load after a failed one.</summary>
    public void retryBanner(float delay)
    {
        if (ads == null) return;
        Invoke(nameof(retryBannerLoad), delay);
    }

    public void retryBannerLoad() => (ads as MediationAds)?.LoadBanner();

    public void onRewardedVideoComplete(RewardedVideoResponse response) => rewardedCB?.Invoke(response);

    internal static void ResetForRun()
    {
        first = null;
        Network = new LocalAdvertNetwork();
    }
}

/// <summary>
/// The provider over the advert mediation service. Load failures of every kind retry after 2, 4, 8,
/// 16, 32 and then every 64 seconds until a load succeeds; each kind counts its own failures.
/// </summary>
public sealed class MediationAds : Ads
{
    /// <summary>The three advert unit ids (build configuration).</summary>
    public sealed record Units(string rewarded, string interstitial, string banner)
    {
        public static readonly Units Default = new("5e0a1c3b7d9f2468", "a1b2c3d4e5f60718", "0f1e2d3c4b5a6978");

        public static Units FromSettings()
        {
            var text = Resources.Exists(LocalAdvertNetwork.SettingsAsset) ? Resources.LoadText(LocalAdvertNetwork.SettingsAsset) : null;
            if (text == null) return Default;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(text);
                var r = doc.RootElement;
                string Unit(string key, string fallback) =>
                    r.ValueKind == System.Text.Json.JsonValueKind.Object && r.TryGetProperty(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String
                        && IsUnitId(v.GetString()) ? v.GetString()! : fallback;
                return new Units(Unit("rewardedAdUnit", Default.rewarded), Unit("interstitialUnit", Default.interstitial), Unit("bannerUnit", Default.banner));
            }
            catch (System.Text.Json.JsonException)
            {
                return Default;
            }
        }

        private static bool IsUnitId(string? s) => s is { Length: 16 } && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
    }

    /// <summary>Real seconds a rewarded advert may take to appear before the request counts as a failed display.</summary>
    public const float DisplayTimeoutSeconds = 10f;

    /// <summary>Longest wait between retries, as a power of two.</summary>
    public const int MaxRetryExponent = 6;

    public bool isRewarded;
    public int retryAttempt;
    public int interstitialRetryAttempt;
    public int bannerRetryAttempt;
    public readonly Units units;

    public string rewardedAdUnit => units.rewarded;
    public string interstitialUnit => units.interstitial;
    public string bannerUnit => units.banner;

    private readonly AdsManager owner;
    private readonly IAdvertNetwork network;

    /// <summary>The callback of the rewarded advert now on screen; its answer goes there and nowhere else.</summary>
    private Action<RewardedVideoResponse>? showingCallback;

    public bool IsShowingRewarded { get; private set; }

    private bool displayed;
    private int showNumber;

    /// <summary>Every retry delay scheduled, by kind, in order (the log of the back-off).</summary>
    public readonly List<(string kind, float delay)> scheduledRetries = new();

    public MediationAds(AdsManager owner, IAdvertNetwork network, Units units)
    {
        this.owner = owner;
        this.network = network;
        this.units = units;
    }

    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MaxRetryExponent, attempt));

    public void init(string appkey)
    {
        network.RewardedLoaded += _ => retryAttempt = 0;
        network.RewardedLoadFailed += (_, error) =>
        {
            retryAttempt++;
            float delay = RetryDelay(retryAttempt);
            Debug.Log($"MediationAds! rewarded load failed ({error}); retry in {delay} s");
            scheduledRetries.Add(("rewarded", delay));
            if (owner.Alive()) owner.retryRewarded(delay);
        };
        network.RewardedDisplayed += _ => displayed = true;
        network.RewardReceived += _ => isRewarded = true;
        network.RewardedHidden += unit =>
        {
            bool rewarded = isRewarded;
            Answer(new RewardedVideoResponse
            {
                canReward = rewarded,
                placementId = unit,
                reason = rewarded ? NoRewardReason.ADS_NOT_AVAILABLE : NoRewardReason.ADS_CLOSED_BEFORE_COMPLETE,
            });
            network.LoadRewarded(units.rewarded);
        };
        network.RewardedDisplayFailed += (unit, _) =>
        {
            Answer(new RewardedVideoResponse { canReward = isRewarded, placementId = unit, reason = NoRewardReason.ADS_NOT_LOADED });
            network.LoadRewarded(units.rewarded);
        };
        network.InterstitialLoaded += _ => interstitialRetryAttempt = 0;
        network.InterstitialLoadFailed += (_, error) =>
        {
            interstitialRetryAttempt++;
            float delay = RetryDelay(interstitialRetryAttempt);
            Debug.Log($"MediationAds! interstitial load failed ({error}); retry in {delay} s");
            scheduledRetries.Add(("interstitial", delay));
            if (owner.Alive()) owner.retryInterstitial(delay);
        };
        network.InterstitialHidden += _ => network.LoadInterstitial(units.interstitial);
        network.BannerLoaded += _ => bannerRetryAttempt = 0;
        network.BannerLoadFailed += (_, error) =>
        {
            bannerRetryAttempt++;
            float delay = RetryDelay(bannerRetryAttempt);
            Debug.Log($"MediationAds! banner load failed ({error}); retry in {delay} s");
            scheduledRetries.Add(("banner", delay));
            if (owner.Alive()) owner.retryBanner(delay);
        };
        network.Initialize(appkey, () =>
        {
            Debug.Log($"MediationAds! initialised: rewarded {units.rewarded}, interstitial {units.interstitial}, banner {units.banner}");
            network.LoadRewarded(units.rewarded);
            network.LoadInterstitial(units.interstitial);
            network.CreateBanner(units.banner, 320f);
        });
    }

    public void showRewarded(string placement)
    {
        var callback = owner.Alive() ? owner.rewardedCB : null;
        if (network.IsRewardedReady(units.rewarded))
        {
            showingCallback = callback;
            IsShowingRewarded = true;
            displayed = false;
            int show = ++showNumber;
            network.ShowRewarded(units.rewarded);
            // A service that never puts the advert up must not hold every later request.
            Deferred.RealSeconds(DisplayTimeoutSeconds, () =>
            {
                if (show != showNumber || !IsShowingRewarded || displayed) return;
                Debug.LogWarning("MediationAds! the rewarded advert did not appear; the request ends without a reward");
                Answer(new RewardedVideoResponse { canReward = false, placementId = units.rewarded, reason = NoRewardReason.ADS_NOT_LOADED });
                network.LoadRewarded(units.rewarded);
            });
            return;
        }
        var response = new RewardedVideoResponse { canReward = isRewarded, reason = NoRewardReason.ADS_NOT_LOADED, placementId = units.rewarded };
        isRewarded = false;
        callback?.Invoke(response);
    }

    private void Answer(RewardedVideoResponse response)
    {
        var callback = showingCallback;
        showingCallback = null;
        IsShowingRewarded = false;
        // Every answer reports only a reward earned by the advert it closes.
        isRewarded = false;
        callback?.Invoke(response);
    }

    public void showInterstitial(string placement)
    {
        if (network.IsInterstitialReady(units.interstitial)) network.ShowInterstitial(units.interstitial);
    }

    public void toggleBanner(bool show)
    {
        if (show) network.ShowBanner(units.banner);
        else network.HideBanner(units.banner);
    }

    public void retryRewarded() => network.LoadRewarded(units.rewarded);

    public void LoadInterstitial() => network.LoadInterstitial(units.interstitial);

    public void LoadBanner() => network.LoadBanner(units.banner);

    public bool isRewardVideoAvailable() => network.IsRewardedReady(units.rewarded);
}
