using System.Text.Json;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using Button = RozOvudu.Engine.UI.Button;
using Label = RozOvudu.Engine.UI.Label;
using Sprite = RozOvudu.Engine.UI.Sprite;

namespace RozOvudu.Foundation.Desktop;

/// <summary>
/// The advert mediation service as the game uses it: rewarded adverts, interstitials and one banner,
/// each loaded, checked for readiness and shown by advert unit id. Every notice arrives on the main
/// thread, a frame or more after what caused it.
/// </summary>
public interface IAdvertNetwork
{
    bool IsInitialized { get; }
    void Initialize(string appKey, Action onInitialized);

    event Action<string>? RewardedLoaded;
    event Action<string, string>? RewardedLoadFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardReceived;
    event Action<string>? RewardedHidden;
    event Action<string, string>? RewardedDisplayFailed;
    void LoadRewarded(string unit);
    bool IsRewardedReady(string unit);
    void ShowRewarded(string unit);

    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string>? InterstitialHidden;
    void LoadInterstitial(string unit);
    bool IsInterstitialReady(string unit);
    void ShowInterstitial(string unit);

    event Action<string>? BannerLoaded;
    event Action<string, string>? BannerLoadFailed;
    /// <summary>Creates the banner at the bottom centre with this width (virtual units) and loads it; it shows only after <see cref="ShowBanner"/>.</summary>
    void CreateBanner(string unit, float width);
    void LoadBanner(string unit);
    void ShowBanner(string unit);
    void HideBanner(string unit);
}

/// <summary>
/// Adverts on a desktop: the "advert" is the game's own full-window panel with a countdown on real
/// time and a close button; a rewarded one earns its reward only when the countdown completed. The
/// banner is a 320-unit strip at the bottom centre. Loads, displays and the start can be scripted to
/// succeed, fail, take a while or never answer.
/// </summary>
public sealed class LocalAdvertNetwork : IAdvertNetwork
{
    public const string SettingsAsset = "services/adverts.json";

    private readonly HashSet<string> readyRewarded = new();
    private readonly HashSet<string> readyInterstitial = new();

    public bool IsInitialized { get; private set; }

    public ServiceScript InitScript { get; } = new();
    public ServiceScript RewardedLoadScript { get; } = new() { FailureReason = "No fill" };
    public ServiceScript InterstitialLoadScript { get; } = new() { FailureReason = "No fill" };
    public ServiceScript BannerLoadScript { get; } = new() { FailureReason = "No fill" };
    /// <summary>Whether a ready advert manages to show (failure reports a display failure).</summary>
    public ServiceScript DisplayScript { get; } = new() { FailureReason = "The advert could not be shown" };

    /// <summary>Seconds of the rewarded advert's countdown (real time).</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Seconds before an interstitial can be closed (real time).</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    public int RewardedLoadRequests { get; private set; }
    public int InterstitialLoadRequests { get; private set; }
    public int BannerLoadRequests { get; private set; }

    public BannerStrip? Banner { get; private set; }

    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardReceived;
    public event Action<string>? RewardedHidden;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? BannerLoaded;
    public event Action<string, string>? BannerLoadFailed;

    public LocalAdvertNetwork()
    {
        var text = Resources.Exists(SettingsAsset) ? Resources.LoadText(SettingsAsset) : null;
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (Seconds(doc.RootElement, "rewardedSeconds") is { } rs && rs > 0) RewardedSeconds = rs;
            if (Seconds(doc.RootElement, "interstitialSeconds") is { } isec && isec >= 0) InterstitialSeconds = isec;
        }
        catch (JsonException ex)
        {
            Debug.LogWarning($"LocalAdvertNetwork: {SettingsAsset} is unreadable ({ex.Message}); default timings apply");
        }
    }

    private static float? Seconds(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f)
            ? f
            : null;

    public void Initialize(string appKey, Action onInitialized)
    {
        InitScript.Answer(() =>
        {
            if (!IsInitialized) Debug.Log("LocalAdvertNetwork: adverts are the game's own panel; nothing is fetched or tracked");
            IsInitialized = true;
            onInitialized();
        }, reason => Debug.LogWarning("LocalAdvertNetwork: start failed: " + reason));
    }

    public void LoadRewarded(string unit)
    {
        RewardedLoadRequests++;
        RewardedLoadScript.Answer(() =>
        {
            readyRewarded.Add(unit);
            RewardedLoaded?.Invoke(unit);
        }, reason => RewardedLoadFailed?.Invoke(unit, reason));
    }

    public bool IsRewardedReady(string unit) => readyRewarded.Contains(unit);

    public void ShowRewarded(string unit)
    {
        if (AdvertPanel.Current.Alive() || !readyRewarded.Remove(unit))
        {
            Deferred.Frames(1, () => RewardedDisplayFailed?.Invoke(unit, "No advert is ready"));
            return;
        }
        DisplayScript.Answer(() =>
            {
                AdvertPanel.Open(AdvertPanel.Kind.Rewarded, RewardedSeconds,
                    () => RewardReceived?.Invoke(unit), () => Deferred.Frames(1, () => RewardedHidden?.Invoke(unit)));
                RewardedDisplayed?.Invoke(unit);
            },
            reason => RewardedDisplayFailed?.Invoke(unit, reason));
    }

    public void LoadInterstitial(string unit)
    {
        InterstitialLoadRequests++;
        InterstitialLoadScript.Answer(() =>
        {
            readyInterstitial.Add(unit);
            InterstitialLoaded?.Invoke(unit);
        }, reason => InterstitialLoadFailed?.Invoke(unit, reason));
    }

    public bool IsInterstitialReady(string unit) => readyInterstitial.Contains(unit);

    public void ShowInterstitial(string unit)
    {
        if (AdvertPanel.Current.Alive() || !readyInterstitial.Remove(unit)) return;
        DisplayScript.Answer(
            () => AdvertPanel.Open(AdvertPanel.Kind.Interstitial, InterstitialSeconds, null,
                () => Deferred.Frames(1, () => InterstitialHidden?.Invoke(unit))),
            reason => InterstitialLoadFailed?.Invoke(unit, reason));
    }

    public void CreateBanner(string unit, float width)
    {
        if (!Banner.Alive())
        {
            Banner = GameObject.CreateWith<BannerStrip>("AdvertBanner");
            EngineObject.DontDestroyOnLoad(Banner.gameObject);
        }
        Banner!.width = width;
        Banner.unit = unit;
        LoadBanner(unit);
    }

    public void LoadBanner(string unit)
    {
        BannerLoadRequests++;
        BannerLoadScript.Answer(() =>
        {
            if (Banner.Alive()) Banner!.loaded = true;
            BannerLoaded?.Invoke(unit);
        }, reason =>
        {
            if (Banner.Alive()) Banner!.loaded = false;
            BannerLoadFailed?.Invoke(unit, reason);
        });
    }

    public void ShowBanner(string unit)
    {
        if (Banner.Alive()) Banner!.wanted = true;
    }

    public void HideBanner(string unit)
    {
        if (Banner.Alive()) Banner!.wanted = false;
    }
}

/// <summary>The full-window advert: a countdown on real time, then (for a rewarded one) the reward; the close button ends it.</summary>
public sealed class AdvertPanel : MonoBehaviour
{
    public enum Kind
    {
        Rewarded = 0,
        Interstitial = 1,
    }

    public static AdvertPanel? Current { get; private set; }

    internal static void Forget() => Current = null;

    public const float BarWidth = 600f;

    public Kind kind;
    public float seconds;
    private double startedAt;
    private Action? onCompleted, onClosed;
    public bool completed { get; private set; }
    private bool closed;

    public Button? closeButton;
    public Label? statusLabel;
    private Sprite? barFill;

    public static AdvertPanel Open(Kind kind, float seconds, Action? completed, Action closed)
    {
        var root = UIRoot.Create("AdvertPanel", ServiceLayers.Advert);
        DontDestroyOnLoad(root.gameObject);
        var p = root.gameObject.AddComponent<AdvertPanel>();
        p.kind = kind;
        p.seconds = seconds;
        p.startedAt = Time.realtimeSinceStartupAsDouble;
        p.onCompleted = completed;
        p.onClosed = closed;
        p.Build(root.transform);
        Current = p;
        p.Refresh();
        return p;
    }

    private void Build(Transform root)
    {
        var bg = UIKit.Sprite(root, "Background", "white", new Color(0.16f, 0.2f, 0.3f), Screen.VirtualWidth, Screen.VirtualHeight);
        bg.gradientBottom = new Color(0.04f, 0.05f, 0.08f);
        bg.depth = -10;
        UIKit.Child<TouchBlocker>(root, "Blocker");
        UIKit.Label(root, "AdTag", "Advertisement", 22, UITheme.TextDim).At(-540, 320);
        var title = UIKit.Label(root, "Title", "Roz Ovudu", 104, Color.white, bold: true).At(0, 110);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        UIKit.Label(root, "Tagline", "Four roads, endless traffic. Ride on!", 34).At(0, 10);
        statusLabel = UIKit.Label(root, "Status", "", 30, Color.white, bold: true).At(0, -100);
        var track = UIKit.Sprite(root, "BarTrack", "white", UITheme.Track, BarWidth, 14).At(0, -160);
        track.depth = 1;
        barFill = UIKit.Sprite(root, "BarFill", "white", UITheme.Accent, 0, 14).At(-BarWidth / 2f, -160);
        barFill.pivot = new Vector2(0, 0.5f);
        barFill.depth = 2;
        closeButton = UIKit.IconButton(root, "CloseButton", "cross", 72, UITheme.PanelLight, Close).At(580, 300);
    }

    /// <summary>Real seconds left in the countdown.</summary>
    public float Remaining => (float)Math.Max(0, seconds - (Time.realtimeSinceStartupAsDouble - startedAt));

    /// <summary>An interstitial can be closed once its countdown ran out; a rewarded advert at any time, giving up the reward.</summary>
    public bool CanClose => kind == Kind.Rewarded || completed;

    public void Close()
    {
        if (closed || !CanClose) return;
        closed = true;
        if (Current == this) Current = null;
        Destroy(gameObject);
        onClosed?.Invoke();
    }

    private BackKey.Handle? backKey;

    protected override void Update()
    {
        if (closed) return;
        if (!completed && Remaining <= 0)
        {
            completed = true;
            onCompleted?.Invoke();
        }
        // The advert is the topmost screen: Escape closes it once it may close, and never reaches the screen beneath.
        backKey ??= BackKey.While(gameObject, () =>
        {
            if (CanClose) Close();
        });
        Refresh();
    }

    private void Refresh()
    {
        int left = (int)Math.Ceiling(Remaining);
        if (statusLabel.Alive())
        {
            statusLabel!.text = completed
                ? kind == Kind.Rewarded ? "Reward earned - close to collect" : "You can close this advert"
                : kind == Kind.Rewarded ? $"Reward in {left} s" : $"Close in {left} s";
            statusLabel.color = completed ? UITheme.AccentLight : Color.white;
        }
        if (barFill.Alive()) barFill!.width = BarWidth * (seconds <= 0 ? 1f : 1f - Remaining / seconds);
        if (closeButton.Alive()) closeButton!.isEnabled = CanClose;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (!closed)
        {
            closed = true;
            onClosed?.Invoke();
        }
    }
}

/// <summary>The banner: a strip at the bottom centre of the window, shown while it is loaded and wanted and no advert covers it.</summary>
public sealed class BannerStrip : MonoBehaviour
{
    public const float Height = 50f;

    public float width = 320f;
    public string unit = "";
    public bool loaded;
    public bool wanted;

    public UIRoot? view;
    public Sprite? strip;

    public bool IsVisible => loaded && wanted;

    /// <summary>Where the strip is meant to be, in virtual units from the top-left corner.</summary>
    public UIRect Bounds => new((Screen.VirtualWidth - width) / 2f, Screen.VirtualHeight - Height, width, Height);

    protected override void Start() => Build();

    private void Build()
    {
        view = UIRoot.Create("AdvertBannerView", ServiceLayers.Banner);
        DontDestroyOnLoad(view.gameObject);
        strip = UIKit.Sprite(view.transform, "Strip", "panel", new Color(0.95f, 0.95f, 0.97f), width, Height).At(0, -(Screen.VirtualHeight - Height) / 2f);
        strip.type = SpriteType.Sliced;
        strip.raycastTarget = true;
        UIKit.Label(strip.transform, "AdTag", "Ad", 14, new Color(0.4f, 0.42f, 0.48f), bold: true).At(-width / 2f + 16, 12);
        UIKit.Label(strip.transform, "Text", "Roz Ovudu - ride on!", 22, new Color(0.1f, 0.1f, 0.12f), bold: true);
        view.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!view.Alive()) return;
        bool show = IsVisible && !AdvertPanel.Current.Alive();
        if (view!.gameObject.activeSelf != show) view.gameObject.SetActive(show);
        if (strip.Alive() && strip!.width != width) strip.width = width;
    }

    protected override void OnDestroy()
    {
        if (view.Alive()) Destroy(view!.gameObject);
    }
}

/// <summary>Where the local services' windows sit among the game's interface roots.</summary>
public static class ServiceLayers
{
    public const int Banner = 900;
    public const int Dialog = 1000;
    public const int Advert = 1100;
}
