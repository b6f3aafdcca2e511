using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

public enum REnv
{
    Dev = 0,
    Staging = 1,
    Production = 2,
}

public enum RSDKMessageType
{
    RSDK_INIT = 0,
    RSDK_GAME = 1,
    RSDK_USER = 2,
}

public enum RSDKMessageStatus
{
    STATUS_OK = 0,
    STATUS_ERROR = 1,
}

public enum SDKInitializationStatus
{
    NONE = 0,
    INPROGRESS = 1,
    INITIALISATION_SUCCESS = 2,
    INITIALISATION_FAILURE = 3,
}

public class ZelkoSDKOptionalUserData
{
    public string? userDisplayName;
    public string? userBio;
}

public interface IZelkoSDKOptionalDataProvider
{
    ZelkoSDKOptionalUserData GetUserInfo();
}

/// <summary>Start parameters of the SDK.</summary>
public class InitParams
{
    public string? userId;
    public string? gameId;
    public DisplayOrientation screenOrientation;
    public REnv serverEnv;
    public GameObject? sdkGO;
    public IZelkoSDKOptionalDataProvider? optionalDataProvider;
    public Action<RSDKMessageType, RSDKMessageStatus>? onSDKMessage;

    public InitParams(string? userId, string? gameId, DisplayOrientation screenOrientation, REnv serverEnv, GameObject? sdkGO,
        Action<RSDKMessageType, RSDKMessageStatus>? onSDKMessage, IZelkoSDKOptionalDataProvider? optionalDataProvider = null)
    {
        this.userId = userId;
        this.gameId = gameId;
        this.screenOrientation = screenOrientation;
        this.serverEnv = serverEnv;
        this.sdkGO = sdkGO;
        this.onSDKMessage = onSDKMessage;
        this.optionalDataProvider = optionalDataProvider;
    }
}

public interface ISDKCoreRuntime
{
    IRavidoRestClient? GetRestClient();
    DisplayOrientation? GetScreenOrientation();
    void AndroidNativeInit();
    RavidoConfig? GetRavidoConfig();
    GameInfo? GetGameInfo();
    void SetAdId(string? adId);
    string? GetAdId();
    string? GetTrimmedAdId();
    string GetChannelName();
    IOrbeloUpdateService? GetUpdateService();
    IFileDownloadService? GetFileDownloadService();
    IClipVideoService? GetClipVideoService();
    IRavidoConnectService? GetRavidoConnectService();
    IUserService? GetUserService();
    INotificationService? GetNotificationService();
    ILogger? GetLogger();
}

/// <summary>The SDK as the game sees it: one start, then getters (all null before the start).</summary>
public static class ZelkoSDKCore
{
    private static ISDKCoreRuntime? rt;

    public static void Init(InitParams? initParams)
    {
        if (rt != null) return;
        if (initParams == null)
        {
            Debug.LogError("[ZelkoSDKCore] Init! no start parameters");
            return;
        }
        rt = SDKCoreRuntime.Create(initParams);
    }

    public static string Version() => "0.0.1v";

    /// <summary>Starts a failed start-up again (the server was down or its answer unusable); false when there is nothing to retry.</summary>
    public static bool RetryInit() => rt is SDKCoreRuntime r && r.RetryInit();

    public static void AndroidNativeInit() => rt?.AndroidNativeInit();
    public static IRavidoRestClient? GetRestClient() => rt?.GetRestClient();
    public static DisplayOrientation? GetScreenOrientation() => rt?.GetScreenOrientation();
    public static RavidoConfig? GetRavidoConfig() => rt?.GetRavidoConfig();
    public static GameInfo? GetGameInfo() => rt?.GetGameInfo();
    public static void SetAdId(string? adId) => rt?.SetAdId(adId);
    public static string? GetAdId() => rt?.GetAdId();
    public static string? GetTrimmedAdId() => rt?.GetTrimmedAdId();
    public static string? GetChannelName() => rt?.GetChannelName();
    public static IOrbeloUpdateService? GetUpdateService() => rt?.GetUpdateService();
    public static IFileDownloadService? GetFileDownloadService() => rt?.GetFileDownloadService();
    public static IClipVideoService? GetClipVideoService() => rt?.GetClipVideoService();
    public static IRavidoConnectService? GetConnectService() => rt?.GetRavidoConnectService();
    public static IUserService? GetUserService() => rt?.GetUserService();
    public static INotificationService? GetNotificationService() => rt?.GetNotificationService();
    public static ILogger? GetLogger() => rt?.GetLogger();

    /// <summary>Forgets the runtime and every SDK singleton, so a test can start the SDK again.</summary>
    internal static void ResetForTests()
    {
        rt = null;
        SDKCoreRuntime.Instance = null;
        HTTPClient.ResetForTests();
        CustomLogger.ResetForTests();
        AsyncStepHelper.ResetForTests();
        ScreenUtils.ResetForTests();
        SDKCoreRuntime.ResetChannelClock();
    }
}

public sealed class SDKCoreRuntime : ISDKCoreRuntime
{
    public static SDKCoreRuntime? Instance { get; internal set; }

    internal InitParams initParams;
    internal ServerConfiguration serverConfig;
    internal RavidoInternalRestClient internalAPIClient;
    internal IRavidoRestClient ravidoRestClient;
    internal SDKInitializationStatus initStatus = SDKInitializationStatus.NONE;
    internal GameObject? sdkCoreGO;
    internal RavidoConfig? ravidoConfig;
    internal GameInfo? gameInfo;
    internal UserTokenResponse? communityUser;
    internal UserTokenResponse2? communityTokenResponse;
    internal string? trimmedAdId;
    internal CustomLogger? logger;
    internal string? adId;
    internal IOrbeloUpdateService? orbeloUpdateService;
    internal IFileDownloadService? fileDownloadService;
    internal IClipVideoService? clipVideoService;
    internal IRavidoConnectService? ravidoConnectService;
    internal IUserService? userService;
    internal INotificationService? notificationService;

    public InitParams InitParameters => initParams;
    public ServerConfiguration ServerConfig => serverConfig;
    public RavidoInternalRestClient InternalClient => internalAPIClient;
    public SDKInitializationStatus InitStatus => initStatus;
    public UserTokenResponse2? CommunityToken => communityTokenResponse;
    public UserTokenResponse? CommunityUser => communityUser;

    private SDKCoreRuntime(InitParams initParams)
    {
        Debug.Log("[SDKCoreRuntime] creating...");
        this.initParams = initParams;
        AttachBehaviors();
        serverConfig = ServerConfiguration.Get(initParams.serverEnv);
        internalAPIClient = RavidoInternalRestClient.Create(serverConfig);
        ravidoRestClient = RavidoRestClient.Create(serverConfig);
    }

    public static SDKCoreRuntime Create(InitParams initParams)
    {
        Instance ??= new SDKCoreRuntime(initParams);
        if (Instance.initStatus == SDKInitializationStatus.NONE) Instance.Init();
        return Instance;
    }

    public static SDKCoreRuntime? Get() => Instance;

    private void AttachBehaviors()
    {
        if (!sdkCoreGO.Alive())
        {
            sdkCoreGO = new GameObject("ZelkoSDKCore");
            if (initParams.sdkGO.Alive()) sdkCoreGO.transform.SetParent(initParams.sdkGO.transform, false);
            sdkCoreGO.AddComponent<HTTPClient>();
            logger = CustomLogger.CreateLogger(sdkCoreGO);
            sdkCoreGO.AddComponent<AsyncStepHelper>();
        }
        CustomLogger.isLogEnabled = false;
        logger?.Log("[SDKCoreRuntime] attaching behaviours...");
    }

    private void Init()
    {
        initStatus = SDKInitializationStatus.INPROGRESS;
        new SDKInitializer(internalAPIClient, initParams).Execute(OnConfig);
    }

    internal bool RetryInit()
    {
        if (initStatus != SDKInitializationStatus.INITIALISATION_FAILURE) return false;
        Init();
        return true;
    }

    private void OnConfig(RavidoConfig? config, RavidoUserProfile? profile)
    {
        if (config == null)
        {
            initStatus = SDKInitializationStatus.INITIALISATION_FAILURE;
            NotifyFaiure(RSDKMessageType.RSDK_INIT);
            return;
        }
        ravidoConfig = config;
        // A document without its main section starts nothing, so it is a failed start.
        if (!OnInitComplete())
        {
            initStatus = SDKInitializationStatus.INITIALISATION_FAILURE;
            NotifyFaiure(RSDKMessageType.RSDK_INIT);
            return;
        }
        initStatus = SDKInitializationStatus.INITIALISATION_SUCCESS;
        NotifySucess(RSDKMessageType.RSDK_INIT);
    }

    private bool OnInitComplete()
    {
        var zelko = ravidoConfig?.zelkoConfig;
        var appId = zelko?.liveParams?.appId;
        var id = appId ?? initParams.gameId;
        if (zelko == null) return false;
        serverConfig.OnSDKInit(zelko);
        CreateServices();
        internalAPIClient.GetGameInfo(id, (ok, code, model) =>
        {
            if (!ok) return;
            if (model == null)
            {
                gameInfo = null;
                NotifyFaiure(RSDKMessageType.RSDK_GAME);
                return;
            }
            gameInfo = model.results is { Length: > 0 } r ? r[0] : null;
            if (gameInfo != null) NotifySucess(RSDKMessageType.RSDK_GAME);
            else NotifyFaiure(RSDKMessageType.RSDK_GAME);
        });
        return true;
    }

    private void CreateServices()
    {
        orbeloUpdateService = new OrbeloUpdateService();
        fileDownloadService = new FileDownloadService(new Dictionary<string, WebRequestHandle>());
        clipVideoService = new ClipVideoService();
        userService = new UserService(null);
        ravidoConnectService = new RavidoConnectService();
        notificationService = new NotificationService();
    }

    private void NotifySucess(RSDKMessageType type) => initParams.onSDKMessage?.Invoke(type, RSDKMessageStatus.STATUS_OK);

    private void NotifyFaiure(RSDKMessageType type) => initParams.onSDKMessage?.Invoke(type, RSDKMessageStatus.STATUS_ERROR);

    public void SetCommunityUser(UserTokenResponse user) => communityUser = user;

    public void SetCommunityToken(UserTokenResponse2 token) => communityTokenResponse = token;

    public string? AdId
    {
        get
        {
            if (!string.IsNullOrEmpty(adId)) return adId;
            adId = AdIdUtils.LoadAdId();
            return adId;
        }
        set
        {
            if (value == null) return;
            adId = value;
            trimmedAdId = value.Replace("_", "");
        }
    }

    public IRavidoRestClient? GetRestClient() => ravidoRestClient;
    public DisplayOrientation? GetScreenOrientation() => initParams?.screenOrientation;

    public void AndroidNativeInit()
    {
        if (sdkCoreGO.Alive()) sdkCoreGO.AddComponent<AndroidNativeLoader>();
    }

    public RavidoConfig? GetRavidoConfig() => ravidoConfig;
    public GameInfo? GetGameInfo() => gameInfo;
    public void SetAdId(string? id) => AdId = id;
    public string? GetAdId() => adId;
    public string? GetTrimmedAdId() => trimmedAdId;
    public IOrbeloUpdateService? GetUpdateService() => orbeloUpdateService;
    public IFileDownloadService? GetFileDownloadService() => fileDownloadService;
    public IClipVideoService? GetClipVideoService() => clipVideoService;
    public IRavidoConnectService? GetRavidoConnectService() => ravidoConnectService;
    public IUserService? GetUserService() => userService;
    public INotificationService? GetNotificationService() => notificationService;
    public ILogger? GetLogger() => logger.Alive() ? logger : null;

    // ---- channel names ----

    private static long lastChannelMillis;

    internal static void ResetChannelClock() => Interlocked.Exchange(ref lastChannelMillis, 0);

    /// <summary>
    /// A new channel name on every call: the digest of the user id and the UTC instant. The instant is
    /// written with fixed-width fields (so 12:01:23 and 12:12:03 cannot read alike), and two calls in
    /// the same millisecond still get distinct instants.
    /// </summary>
    public string GetChannelName()
    {
        long now = (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        long used;
        while (true)
        {
            long last = Interlocked.Read(ref lastChannelMillis);
            used = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref lastChannelMillis, used, last) == last) break;
        }
        return ChannelName(initParams?.userId, DateTime.UnixEpoch.AddMilliseconds(used));
    }

    public static string ChannelName(string? userId, DateTime utc) =>
        Md5Upper((userId ?? "") + utc.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture));

    internal static string Md5Upper(string text) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(text)));
}

/// <summary>One start-up: fetches the remote configuration and hands it to the runtime.</summary>
public sealed class SDKInitializer
{
    public enum InitStage
    {
        Pending = 0,
        RemoteConfigCompleted = 1,
        UserProfileCompleted = 2,
        CommunityToken = 3,
        SdkInitCompleted = 1,
    }

    private InitStage initStage = InitStage.Pending;
    private readonly RavidoInternalRestClient internalRestClient;
    private readonly InitParams initParams;
    private RavidoConfig? ravidoConfig;
    private RavidoUserProfile? userProfile;
    private Action<RavidoConfig?, RavidoUserProfile?>? initCompletionCallback;

    public SDKInitializer(RavidoInternalRestClient internalRestClient, InitParams initParams)
    {
        this.internalRestClient = internalRestClient;
        this.initParams = initParams;
    }

    public void Execute(Action<RavidoConfig?, RavidoUserProfile?> callback)
    {
        initCompletionCallback = callback;
        var held = ravidoConfig?.zelkoConfig?.liveParams?.appId;
        GetRemoteConfig(!string.IsNullOrEmpty(held) ? held : initParams.gameId);
    }

    public void GetRemoteConfig(string? id)
    {
        internalRestClient.GetRemoteConfig(id, (ok, code, config) =>
        {
            ravidoConfig = config;
            initStage |= InitStage.RemoteConfigCompleted;
            if (initStage == InitStage.RemoteConfigCompleted) initCompletionCallback?.Invoke(ravidoConfig, userProfile);
        });
    }

    public void GetUserProfile(string? userId)
    {
        internalRestClient.GetRavidoUserProfile(userId, (ok, code, profile) =>
        {
            userProfile = profile;
            initStage |= InitStage.UserProfileCompleted;
            CheckForCompletion();
        });
    }

    public void CheckForCompletion()
    {
        if (initStage == (InitStage.RemoteConfigCompleted | InitStage.UserProfileCompleted)) initCompletionCallback?.Invoke(ravidoConfig, userProfile);
    }
}
