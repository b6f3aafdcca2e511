using System.Text.Json;
using RozOvudu.Engine;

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
        DisplayScript.Answer(
            () => AdvertPanel.Open(AdvertPanel.Kind.Rewarded, RewardedSeconds,
                () => RewardReceived?.Invoke(unit), () => Deferred.Frames(1, () => RewardedHidden?.Invoke(unit))),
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

    public Kind kind;
    public float seconds;
    private double startedAt;
    private Action? onCompleted, onClosed;
    public bool completed { get; private set; }
    private bool closed;

    public static readonly ServiceOverlay.Area CloseButton = new(1160, 30, 90, 60);

    public static AdvertPanel Open(Kind kind, float seconds, Action? completed, Action closed)
    {
        var p = GameObject.CreateWith<AdvertPanel>("AdvertPanel");
        DontDestroyOnLoad(p.gameObject);
        p.kind = kind;
        p.seconds = seconds;
        p.startedAt = Time.realtimeSinceStartupAsDouble;
        p.onCompleted = completed;
        p.onClosed = closed;
        Current = p;
        return p;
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

    protected override void Update()
    {
        if (closed || completed || Remaining > 0) return;
        completed = true;
        onCompleted?.Invoke();
    }

    protected override void LateUpdate()
    {
        if (closed) return;
        ServiceOverlay.FullWindow(new Color(0.06f, 0.07f, 0.1f));
        float cx = Screen.VirtualWidth / 2f;
        Overlay.Text("Advertisement", 30, 40, 24, ServiceOverlay.Muted);
        ServiceOverlay.CentredText("Roz Ovudu", cx, 230, 96, ServiceOverlay.Accent);
        ServiceOverlay.CentredText("Four roads, endless traffic. Ride on!", cx, 350, 34, Color.white);
        int left = (int)Math.Ceiling(Remaining);
        string status = completed
            ? kind == Kind.Rewarded ? "Reward earned - close to collect" : "You can close this advert"
            : kind == Kind.Rewarded ? $"Reward in {left} s" : $"Close in {left} s";
        ServiceOverlay.CentredText(status, cx, 470, 30, completed ? ServiceOverlay.Accent : Color.white);
        float share = seconds <= 0 ? 1f : 1f - Remaining / seconds;
        Overlay.Rect(340, 530, 600, 12, new Color(0.25f, 0.27f, 0.32f));
        Overlay.Rect(340, 530, 600 * share, 12, ServiceOverlay.Accent);
        if (ServiceOverlay.Button(CloseButton, "X", new Color(0.85f, 0.85f, 0.88f), CanClose) || (CanClose && Input.GetKeyDown(KeyCode.Escape))) Close();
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

/// <summary>The banner: a strip at the bottom centre of the window, drawn while it is loaded and wanted.</summary>
public sealed class BannerStrip : MonoBehaviour
{
    public const float Height = 50f;

    public float width = 320f;
    public string unit = "";
    public bool loaded;
    public bool wanted;

    public bool IsVisible => loaded && wanted;

    /// <summary>Where the strip is drawn, in virtual units.</summary>
    public ServiceOverlay.Area Bounds => new((Screen.VirtualWidth - width) / 2f, Screen.VirtualHeight - Height, width, Height);

    protected override void LateUpdate()
    {
        if (!IsVisible || AdvertPanel.Current.Alive()) return;
        var b = Bounds;
        Overlay.Rect(b.x, b.y, b.w, b.h, new Color(0.95f, 0.95f, 0.97f));
        Overlay.RectLines(b.x, b.y, b.w, b.h, ServiceOverlay.Accent, 2f);
        Overlay.Text("Ad", b.x + 8, b.y + 6, 16, ServiceOverlay.Muted);
        ServiceOverlay.CentredText("Roz Ovudu - ride on!", b.x + b.w / 2f, b.y + 14, 22, new Color(0.1f, 0.1f, 0.12f));
    }
}
