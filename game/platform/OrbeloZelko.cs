using System.Globalization;
using System.Runtime.InteropServices;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Platform.Community;
using RozOvudu.Platform.Notifications;
using RozOvudu.Platform.Tournament;
using RozOvudu.Streaming;
using ILogger = Ravido.ZelkoSDKCore.ILogger;

namespace RozOvudu.Platform;

public enum ZelkoStatus
{
    NONE = 0,
    INPROGRESS = 1,
    INITIALISATION_SUCCESS = 2,
    INITIALISATION_FAILURE = 3,
}

public delegate void OnOrbeloZelkoInitialised();
public delegate void OnRavidoChallengeInitiated();
public delegate void OnToggleGameAudio(bool muteGameAudio);
public delegate void OnLiveStreamToggle(bool isRunning);

/// <summary>
/// The game's one entry into the live-gaming platform. The title screen starts it once per run;
/// from there it drives the platform's start on its own (SDK, configuration, user-info event,
/// advertising id, community token, the feature controllers, the menu strip) and then serves the
/// features as their shared hub: status, configuration, controllers, loading screen, the running
/// challenge and the deep links. One instance survives scene loads; later copies remove themselves.
/// </summary>
public sealed partial class OrbeloZelko : PersistentService<OrbeloZelko>
{
    public const string InstalledDateKey = "ravido_installed_date";
    public const string LastLaunchedDateKey = "ravido_last_launched_date";
    public const int AdvertisingIdTimeoutMs = 1000;
    public const string ConfigWarning = "[Orbelo] OrbeloZelko! Initialisation failed due to config values";
    public const string BlankIdError = "[Orbelo] OrbeloZelko! Initialiser, User ID should not be null! Please pass User ID";

    public static event OnOrbeloZelkoInitialised? onInitialised;
    public static event OnRavidoChallengeInitiated? onChallenge;
    public static event OnToggleGameAudio? onToggleGameAudio;
    public static event OnLiveStreamToggle? liveStreamToggle;

    public IZelkoSDKOptionalDataProvider? optionalDataProvider;
    public ZelkoStatus zelkoStatus = ZelkoStatus.NONE;
    public string? gameUserId;
    public string? gameId;
    public DisplayOrientation screenOrientation = DisplayOrientation.LandscapeLeft;
    public bool isRavidoChallenge;
    public RavidoChallengeInfo? challengeInfo;
    public bool isDebugBuild;
    public string? deepLinkValue;
    public RavidoConfig? orbeloConfigParams;
    public GameObject? loadingScreenGO;
    public GameObject? challengeSkipPopup;
    public OrbeloLive? orbeloLive;
    public OrbeloTournament? orbeloTournament;
    public OrbeloCommunityController? orbeloCommunity;
    public OrbeloDataTracking? orbeloAnalytics;
    public string userProfileRedirection = "";
    public string? globalChannelName;
    public string? globalStreamId;
    public string launchType = "";
    public string challengeUserName = "";
    public UserEventProperties? userProperties;
    public Action<bool>? challengeSkippedCB;

    /// <summary>Real seconds between start-up attempts after a failed start; the last wait repeats until the server answers.</summary>
    private static readonly double[] DefaultStartRetryDelays = { 5, 10, 30, 60, 120 };
    public static double[] StartRetryDelays { get; set; } = DefaultStartRetryDelays;
    private int failedStarts;
    private InitParams? startParams;

    /// <summary>Replaces the SDK start when set (tests that only look at what the entry hands over).</summary>
    public static Action<InitParams>? StartSdk { get; set; }

    /// <summary>Where the advertising id comes from.</summary>
    public static IAdvertisingIdService AdvertisingIds { get; set; } = new GameAdvertisingIdService();

    /// <summary>The local wall clock of the stored dates; tests pin it.</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>The run's entry, made on first use (it then lives for the whole run).</summary>
    public static OrbeloZelko Instance
    {
        get
        {
            if (instance is { } kept) return kept;
            first = FindObjectOfType<OrbeloZelko>() ?? new GameObject(nameof(OrbeloZelko)).AddComponent<OrbeloZelko>();
            return first;
        }
    }

    public ZelkoStatus isIntialised => zelkoStatus;
    public string? game_user_id => gameUserId;
    public string? gpid => ZelkoSDKCore.GetTrimmedAdId();
    public string? actualGPID => ZelkoSDKCore.GetTrimmedAdId();
    public string? game_id => gameId;
    public DisplayOrientation actualOrientation => screenOrientation;
    public bool ravidoChallenge => isRavidoChallenge;
    public RavidoChallengeInfo? ravidoChallengeInfo => challengeInfo;
    public bool debugBuild => isDebugBuild;
    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // What a scene would hold under the entry: the feature controllers and the platform's own screens.
        orbeloLive ??= Part<OrbeloLive>("OrbeloLive");
        Profiles.ProfileScreens.Attach(orbeloLive);
        Browse.BrowseScreen.Attach(orbeloLive);
        orbeloCommunity ??= Part<OrbeloCommunityController>("OrbeloCommunity");
        orbeloTournament ??= Part<OrbeloTournament>("OrbeloTournament");
        Part<StreamerChallengeRide>("StreamerChallengeRide");
        orbeloAnalytics ??= Part<OrbeloDataTracking>("OrbeloDataTracking");
        if (RavidoUser.Instance == null) Part<RavidoUser>("RavidoUser");
        if (NotificationManager.Instance == null) Part<NotificationManager>("NotificationManager");
        if (loadingScreenGO == null || challengeSkipPopup == null)
        {
            var screens = PlatformScreens.Build(transform, this);
            loadingScreenGO ??= screens.loading;
            challengeSkipPopup ??= screens.skipPopup;
        }
    }

    private T Part<T>(string name) where T : MonoBehaviour, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        return go.AddComponent<T>();
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        DeepLinks.deepLinkActivated += onDeepLinkActivated;
        onDeepLinkActivated(DeepLinks.absoluteURL);
    }

    protected override void OnDestroy()
    {
        if (IsDuplicate) return;
        DeepLinks.deepLinkActivated -= onDeepLinkActivated;
        base.OnDestroy();
    }

    // ---- start-up ----

    public void Initialise(string? userId, string? _gameId, bool isDebug, DisplayOrientation orientation, IZelkoSDKOptionalDataProvider? dataProvider = null)
    {
        optionalDataProvider = dataProvider;
        screenOrientation = orientation;
        isDebugBuild = isDebug;
        if (zelkoStatus != ZelkoStatus.NONE) return;
        if (string.IsNullOrWhiteSpace(userId) || string.IsNullOrWhiteSpace(_gameId))
        {
            // Before the SDK runs there is no platform logger; the game's log still tells why nothing started.
            if (CustomLogger is { } log) log.LogError(BlankIdError);
            else Debug.LogError(BlankIdError);
            return;
        }
        var p = new InitParams(userId, _gameId, screenOrientation, isDebugBuild ? REnv.Staging : REnv.Production, gameObject, OnCoreSDKMessage, dataProvider);
        zelkoStatus = ZelkoStatus.INPROGRESS;
        gameUserId = userId;
        gameId = _gameId;
        startParams = p;
        if (StartSdk != null)
        {
            StartSdk(p);
            return;
        }
        ZelkoSDKCore.Init(p);
        ZelkoSDKCore.AndroidNativeInit();
    }

    public void OnCoreSDKMessage(RSDKMessageType type, RSDKMessageStatus status)
    {
        switch (type)
        {
            case RSDKMessageType.RSDK_INIT:
                OnConfigMessage(status);
                break;
            case RSDKMessageType.RSDK_GAME:
                if (status == RSDKMessageStatus.STATUS_ERROR) Fail();
                break;
            default:
                CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[OnCoreSDKMessage] Unhandled -> {0} : {1}", type, status));
                break;
        }
    }

    private void OnConfigMessage(RSDKMessageStatus status)
    {
        if (status == RSDKMessageStatus.STATUS_OK)
        {
            if (failedStarts > 0) Debug.Log($"[Orbelo] the platform started after {failedStarts} failed attempt(s)");
            failedStarts = 0;
            orbeloConfigParams = ZelkoSDKCore.GetRavidoConfig();
            updateUserSessionInfo();
            if (orbeloConfigParams?.zelkoConfig != null)
            {
                RequestAdvertisingId();
                return;
            }
        }
        Fail();
        RetryStartLater();
    }

    /// <summary>
    /// A start that got no usable configuration (the server down, a time-out, a broken document) is
    /// written to the game's log and tried again with a growing wait, so the platform comes up once the
    /// network or the server is back, without a restart of the game.
    /// </summary>
    private void RetryStartLater()
    {
        var delays = StartRetryDelays.Length > 0 ? StartRetryDelays : DefaultStartRetryDelays;
        double wait = delays[Math.Min(failedStarts, delays.Length - 1)];
        failedStarts++;
        var from = SDKCoreRuntime.Get()?.ServerConfig.RemoteConfigUri?.GetLeftPart(UriPartial.Authority) ?? "the platform server";
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "[Orbelo] the platform did not start (attempt {0}: no usable configuration from {1}); trying again in {2:0.##} s", failedStarts, from, wait));
        StartCoroutine(RetryStart(wait));
    }

    private System.Collections.IEnumerator RetryStart(double wait)
    {
        yield return new WaitForSecondsRealtime((float)wait);
        if (zelkoStatus != ZelkoStatus.INITIALISATION_FAILURE || startParams == null) yield break;
        zelkoStatus = ZelkoStatus.INPROGRESS;
        if (StartSdk != null) StartSdk(startParams);
        else if (!ZelkoSDKCore.RetryInit()) zelkoStatus = ZelkoStatus.INITIALISATION_FAILURE;
    }

    private void Fail()
    {
        CustomLogger?.LogWarning(ConfigWarning);
        zelkoStatus = ZelkoStatus.INITIALISATION_FAILURE;
    }

    private void RequestAdvertisingId()
    {
        try
        {
            AdvertisingIds.Request(AdvertisingIdTimeoutMs, OnAdvertisingId);
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError("[Orbelo] OrbeloZelko! advertising id request failed: " + ex.Message);
            OnAdvertisingId(new AdvertisingIdAnswer(null, false, ex.Message));
        }
    }

    private bool adIdAnswered;

    private void OnAdvertisingId(AdvertisingIdAnswer answer)
    {
        // The service answers once; a late second answer must not start the token step again.
        if (adIdAnswered || !this.Alive()) return;
        adIdAnswered = true;
        string id = answer.error != null || string.IsNullOrEmpty(answer.id) ? DeviceInfo.DeviceUniqueIdentifier : answer.id;
        ZelkoSDKCore.SetAdId(id);
        ZelkoSDKCore.GetConnectService()?.Init(OnCommunityConnected);
    }

    /// <summary>The community token step is over (got or not: the start-up goes on either way).</summary>
    private void OnCommunityConnected(bool _)
    {
        if (!this.Alive()) return;
        if (orbeloConfigParams?.zelkoConfig?.liveParams?.isEnabled != true) return;
        initialiseStones();
    }

    private void initialiseStones()
    {
        var z = orbeloConfigParams!.zelkoConfig!;
        // A controller that fails to start must not leave the start-up unfinished.
        PlatformPageLinks.Install();
        if (z.communityParams?.isEnabled == true)
        {
            Guard("live hub", () => orbeloLive?.execute(z.liveParams));
            Guard("community", () => orbeloCommunity?.execute());
        }
        if (z.esportParams?.isEnabled == true) Guard("tournament", () => orbeloTournament?.execute(z.esportParams));
        zelkoStatus = ZelkoStatus.INITIALISATION_SUCCESS;
        Guard("initialised event", () => onInitialised?.Invoke());
        OrbeloMenuController.Instance?.zelkoInitialised(true);
    }

    private void Guard(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Debug.LogError($"[Orbelo] OrbeloZelko! {what} failed to start: {ex.Message}");
        }
    }

    // ---- user-info event ----

    public void updateUserSessionInfo()
    {
        if (userProperties != null) return;
        var now = LocalNow();
        var p = new UserEventProperties
        {
            userId = gameUserId,
            sessionId = gameUserId + "_" + now.ToString("D", CultureInfo.CurrentCulture),
            deviceModel = DeviceModel,
            deviceBrand = DeviceBrand,
            city = "Bangalore",
            state = "Karnataka",
            country = "IN",
        };
        p.installedDate = PlayerPrefs.HasKey(InstalledDateKey) ? PlayerPrefs.GetString(InstalledDateKey) : getCurrentTimeStamp();
        p.locale = "EN";
        p.gpid = ZelkoSDKCore.GetTrimmedAdId();
        p.platform = Application.platform.ToString();
        p.deviceOS = RuntimeInformation.OSDescription;
        p.gameId = "KwR";
        p.packageId = Application.identifier;
        p.carrier = "Null";
        p.time = getCurrentTimeStamp();
        p.lastLaunchedDate = PlayerPrefs.HasKey(LastLaunchedDateKey) ? PlayerPrefs.GetString(LastLaunchedDateKey) : "Null";
        userProperties = p;
        PlayerPrefs.SetString(LastLaunchedDateKey, getCurrentTimeStamp());
        PlayerPrefs.Save();
        orbeloAnalytics?.logSuperSetEvent(DataTrackingEvents.userInfoEvents, p);
    }

    // A desktop's model and maker are not known; its host name is not sent, as it often carries a person's name.
    private static string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
    private const string DeviceBrand = "PC";

    /// <summary>Milliseconds from 1970 to the local wall-clock time, as digits; the first one taken is also the install date.</summary>
    public string getCurrentTimeStamp()
    {
        string stamp = TimeStamp(LocalNow());
        if (!PlayerPrefs.HasKey(InstalledDateKey)) PlayerPrefs.SetString(InstalledDateKey, stamp);
        return stamp;
    }

    internal static string TimeStamp(DateTime local) =>
        Math.Round((local - new DateTime(1970, 1, 1)).TotalMilliseconds, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    // ---- services to the features ----

    public void toggleLoading(bool isEnabled)
    {
        if (loadingScreenGO != null) loadingScreenGO.SetActive(isEnabled);
    }

    public void toggleGameAudio(bool muteGameAudio) => onToggleGameAudio?.Invoke(muteGameAudio);

    public void toggleLiveStream(bool isRunning) => liveStreamToggle?.Invoke(isRunning);

    /// <summary>Platform analytics events of the features; this edition does not send them anywhere.</summary>
    public void logEvent(string eventName, IReadOnlyDictionary<string, object>? payload)
    {
    }

    internal static void ResetForRun()
    {
        first = null;
        onInitialised = null;
        onChallenge = null;
        onToggleGameAudio = null;
        liveStreamToggle = null;
        StartSdk = null;
        StartRetryDelays = DefaultStartRetryDelays;
        AdvertisingIds = new GameAdvertisingIdService();
        LocalNow = () => DateTime.Now;
        DeepLinks.ResetForRun();
        OrbeloMenuController.ForgetInstance();
        RavidoUser.ForgetInstance();
        RavidoPlayServices.ResetForRun();
        NotificationManager.ResetForRun();
        PlatformPageLinks.Uninstall();
        ResetSdk?.Invoke();
    }

    /// <summary>Puts the SDK back to never started (set by test runs, which start it many times in one process).</summary>
    internal static Action? ResetSdk { get; set; }
}
