/*
 * Sends the game's analytics events and user properties to a client, and turns install-attribution
 * notices into events. On start the wrapper builds a controller around the static client,
 * identifies the install, sends the app-open event, then subscribes to the attribution service and
 * starts it. Events pass through logAnalyticsEvent to the controller, which forwards them to the
 * client; user properties take the same route without its exception handling. The controller drops
 * whatever arrives before its Init. A separate static class builds event names as plain strings
 * for callers to pass in.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Foundation;

public enum AnalyticsProvider
{
    /// <summary>
    /// With this value Start creates no controller and returns before subscribing, so events are
    /// written to the debug log but go no further.
    /// </summary>
    NONE = 0,
    HOSTED = 1,
}

/// <summary>The analytics provider as the wrapper drives it.</summary>
public interface AnalyticsController
{
    void Init(string id);
    void LogEvent(string eventName, IReadOnlyDictionary<string, string>? payload);
    void SetUserId(string id);
    void SetUserProperty(string key, string value);
}

/// <summary>The provider over the product-analytics client.</summary>
public sealed class HostedAnalyticsController : AnalyticsController
{
    /// <summary>
    /// Null until Init copies source here; that null is what makes the other methods do nothing
    /// before initialisation.
    /// </summary>
    private IAnalyticsClient? client;
    private readonly IAnalyticsClient source;

    public HostedAnalyticsController(IAnalyticsClient source) => this.source = source;

    public void Init(string id)
    {
        client = source;
        client.Init(id);
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string>? payload) => client?.LogEvent(eventName, payload);

    /// <summary>
    /// The id goes out twice, as the "userid" property and as the client's own user id. Before Init
    /// both are skipped.
    /// </summary>
    public void SetUserId(string id)
    {
        if (client == null) return;
        client.SetUserProperty("userid", id);
        client.SetUserId(id);
    }

    public void SetUserProperty(string key, string value) => client?.SetUserProperty(key, value);
}

/// <summary>
/// The game's one entry point for analytics: identifies the install, sends the start-up events,
/// forwards the attribution notices as events and offers <see cref="logAnalyticsEvent"/> to the rest
/// of the game, which never fails towards its caller.
/// </summary>
public sealed class AnalyticsWrapper : PersistentService<AnalyticsWrapper>
{
    /// <summary>
    /// The trailing space is part of the name as sent; trimming it would produce a different event
    /// name.
    /// </summary>
    public const string AppOpenEvent = "app_open ";
    public const int AdvertisingIdTimeoutMs = 1000;

    public static AnalyticsWrapper? Instance => instance;

    /// <summary>The analytics client this run uses (the local log unless a test puts another in).</summary>
    public static IAnalyticsClient Client { get; set; } = new LocalAnalyticsLog();

    /// <summary>The install-attribution service of this run.</summary>
    public static IAttributionService Attribution { get; set; } = new LocalAttribution();

    public AnalyticsProvider provider = AnalyticsProvider.HOSTED;
    public string appId = AnalyticsSettings.Read().appId;
    public AnalyticsController? analyticsController;

    protected override void OnDestroy()
    {
        // A duplicate leaves Start early and never subscribes, so it has no handlers to detach.
        if (IsDuplicate) return;
        base.OnDestroy();
        Attribution.OpenAppAttribute -= openAppAttribute;
        Attribution.ConversionData -= conversionSuccessEvent;
        Attribution.AppOpenAttribution -= appOpenAttributionEvent;
        Attribution.DeepLink -= deepLinkEvent;
    }

    protected override void Start()
    {
        // Only the registered instance goes on; a second one subscribing as well would report each
        // attribution notice twice.
        if (Instance != this) return;
        // The controller keeps the client present at this moment, so a test has to assign Client
        // before Start runs.
        if (provider == AnalyticsProvider.HOSTED) analyticsController = new HostedAnalyticsController(Client);
        if (analyticsController == null) return;
        initialise(DeviceInfo.DeviceUniqueIdentifier);
        Attribution.OpenAppAttribute += openAppAttribute;
        Attribution.ConversionData += conversionSuccessEvent;
        Attribution.AppOpenAttribution += appOpenAttributionEvent;
        Attribution.DeepLink += deepLinkEvent;
        // Started after the handlers are attached, so a notice raised during the call still
        // reaches them.
        Attribution.Start();
    }

    /// <summary>
    /// Needs analyticsController to be set already. Init must come first, because the hosted
    /// controller ignores the user id and the app-open event until then.
    /// </summary>
    public void initialise(string userId)
    {
        analyticsController!.Init(appId);
        analyticsController.SetUserId(userId);
        logAnalyticsEvent(AppOpenEvent, null);
        AdvertisingId.Request(AdvertisingIdTimeoutMs, id =>
        {
            // A null or empty advertising id sends no event at all, rather than one with a blank
            // value.
            if (!string.IsNullOrEmpty(id)) logAnalyticsEvent("GPIDTracker", new Dictionary<string, string> { ["GPID"] = id });
        });
    }

    /// <summary>
    /// Exceptions from the controller are caught and logged, so callers need no handling of their
    /// own. Without a controller only the debug line is written.
    /// </summary>
    public void logAnalyticsEvent(string event_name, IReadOnlyDictionary<string, string>? payload)
    {
        Debug.Log("logAnalyticsEvent: " + event_name);
        try
        {
            analyticsController?.LogEvent(event_name, payload);
        }
        catch (Exception ex)
        {
            Debug.LogError("AnalyticsWrapper! logAnalyticsEvent failed: " + ex.Message);
        }
    }

    /// <summary>
    /// Does nothing without a controller; an exception from the client reaches the caller, unlike
    /// in logAnalyticsEvent.
    /// </summary>
    public void setUserProperty(string key, string value) => analyticsController?.SetUserProperty(key, value);

    public void openAppAttribute(string src) => setUserProperty("install_source", src);

    public void conversionSuccessEvent(string args)
    {
        try
        {
            logAnalyticsEvent("conversionevent", new Dictionary<string, string> { ["args"] = args });
        }
        catch (Exception ex)
        {
            Debug.LogError("[KwR Exception] AnalyticsWrapper! conversionSuccessEvent, message: " + ex.Message);
        }
    }

    public void appOpenAttributionEvent(string args)
    {
        try
        {
            logAnalyticsEvent("attributionEvent", new Dictionary<string, string> { ["args"] = args });
        }
        catch (Exception ex)
        {
            Debug.LogError("[KwR Exception] AnalyticsWrapper! appOpenAttributionEvent, message: " + ex.Message);
        }
    }

    public void deepLinkEvent(IReadOnlyDictionary<string, string> arg)
    {
        try
        {
            logAnalyticsEvent("deepLinkEvent", arg);
        }
        catch (Exception ex)
        {
            Debug.LogError("[KwR Exception] AnalyticsWrapper! deepLinkEvent, message: " + ex.Message);
        }
    }

    internal static void ResetForRun()
    {
        first = null;
        Client = new LocalAnalyticsLog();
        Attribution = new LocalAttribution();
    }
}

/// <summary>The game's analytics event names, built exactly as they are sent.</summary>
public static class AnalyticsEvents
{
    public const string AppOpen = AnalyticsWrapper.AppOpenEvent;
    /// <summary>
    /// This and the names the wrapper sends itself, such as "conversionevent" and "install_source",
    /// are repeated there as literals, so a rename has to be made in both places.
    /// </summary>
    public const string GPIDTracker = "GPIDTracker";
    public const string Conversion = "conversionevent";
    public const string Attribution = "attributionEvent";
    public const string DeepLink = "deepLinkEvent";
    public const string Interstitial = "af_inters";
    public const string RewardClick = "ad_reward_onclick";
    public const string StartButton = "Startbutton_click";
    public const string GarageButton = "Garagebutton_click";
    public const string DailyRewardButton = "DailyRewardbutton_click";
    public const string UserIdProperty = "userid";
    public const string InstallSourceProperty = "install_source";

    /// <summary>
    /// The invariant culture keeps the number's text, including a minus sign, independent of the
    /// player's regional settings.
    /// </summary>
    private static string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The mode is written by its enum member name, so renaming a GameMode member changes the
    /// events sent.
    /// </summary>
    public static string StartGame(GameMode mode) => "start_game GameMode: " + mode;
    public static string StartLevel(int mission) => "start_level " + N(mission);
    public static string StartLevel(int mission, GameMode mode) => "start_level " + N(mission) + " GameMode " + mode;
    /// <summary>
    /// No space before the number, unlike start_level: mission 5 gives "win_level5" here but
    /// "start_level 5" there.
    /// </summary>
    public static string WinLevel(int mission) => "win_level" + N(mission);
    public static string FailLevel(int mission) => "fail_level" + N(mission);
    public static string WinMode(GameMode mode) => "win_Mode " + mode;
    public static string FailMode(GameMode mode) => "fail_Mode " + mode;
}
