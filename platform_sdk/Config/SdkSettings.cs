using System.Text.Json;

namespace Ravido.ZelkoSDKCore;

/// <summary>
/// The base addresses of one server environment. The built-in values are the deployment's; a
/// local run or a test points the SDK at the local platform server instead (see <see cref="SdkSettings"/>).
/// </summary>
public sealed class ServerTable
{
    public string remoteConfig = "";
    public string liveApi = "";
    public string analytics = "";
    public string update = "";
    public string esports = "";
    public string community = "";
    public string communityFrontEnd = "";
    public string? userAPIHost;
    public string? notificationAPIHost;

    public ServerTable Copy() => (ServerTable)MemberwiseClone();
}

/// <summary>The file form of the SDK's settings: both server columns and the live API key.</summary>
public sealed class SdkSettingsFile
{
    public ServerTable? staging;
    public ServerTable? production;
    public string? liveApiKey;
}

/// <summary>
/// Settings of the SDK that a deployment, a local run or a test may change: the server table of
/// each environment, the live API key and the network time limits. They are read when the SDK
/// starts (the server table and the key) or at each request (time limits).
/// </summary>
public static class SdkSettings
{
    /// <summary>Names a JSON file in the form of <see cref="SdkSettingsFile"/> that replaces the built-in values.</summary>
    public const string SettingsFileVariable = "ZELKO_SDK_SETTINGS";

    /// <summary>Overrides the live API key alone.</summary>
    public const string LiveApiKeyVariable = "ZELKO_SDK_LIVE_API_KEY";

    /// <summary>The key this edition ships with; a deployment replaces it through the settings.</summary>
    public const string BuiltInLiveApiKey = "7be9c2d4a6f1e8b3c5d7a9e2f4b6c8d1e3a5f7b9c2d4e6a8f1b3d5c7e9a2b4d6";

    public static ServerTable BuiltInStaging() => new()
    {
        remoteConfig = "https://cdn.ravido-platform.example/public/content/assets/other/ravidoconfig/staging",
        liveApi = "https://live-staging.ravido-platform.example/api/v1",
        analytics = "https://analytics.ravido-platform.example/api/v0/ravido",
        update = "https://update-staging.ravido-platform.example/developer/campaign",
        esports = "https://tournament-admin.ravido-platform.example/api",
        community = "https://community-api-staging.ravido-platform.example/",
        communityFrontEnd = "http://community-staging.ravido-platform.example",
        userAPIHost = "https://users-staging.ravido-platform.example",
        notificationAPIHost = "https://leaderboard-staging.ravido-platform.example",
    };

    public static ServerTable BuiltInProduction() => new()
    {
        remoteConfig = "https://cdn.ravido-platform.example/public/content/assets/other/ravidoconfig/production",
        liveApi = "https://live.ravido-platform.example/api/v1",
        analytics = "https://analytics.ravido-platform.example/api/v0/ravido",
        update = "https://leaderboard.ravido-platform.example/developer/campaign/",
        esports = "https://tournament-admin.ravido-platform.example/api",
        community = "https://community-api.ravido-platform.example/",
        communityFrontEnd = "https://community.ravido-platform.example/",
        userAPIHost = "",
        notificationAPIHost = "",
    };

    private static ServerTable? staging;
    private static ServerTable? production;
    private static string? liveApiKey;
    private static bool fileLoaded;

    /// <summary>Server table of every environment but production.</summary>
    public static ServerTable Staging
    {
        get { LoadFileOnce(); return staging ?? BuiltInStaging(); }
        set => staging = value;
    }

    public static ServerTable Production
    {
        get { LoadFileOnce(); return production ?? BuiltInProduction(); }
        set => production = value;
    }

    /// <summary>The live API key sent as x-api-key; defaults to the built-in key.</summary>
    public static string LiveApiKey
    {
        get
        {
            LoadFileOnce();
            if (!string.IsNullOrEmpty(liveApiKey)) return liveApiKey;
            var env = Environment.GetEnvironmentVariable(LiveApiKeyVariable);
            return string.IsNullOrEmpty(env) ? BuiltInLiveApiKey : env;
        }
        set => liveApiKey = value;
    }

    /// <summary>Time limit of one attempt of a request (connection, headers and body).</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>A download fails when no byte arrives for this long.</summary>
    public static TimeSpan DownloadIdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Wait before the first retry; each further retry waits twice as long.</summary>
    public static TimeSpan RetryBackoff { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Retries after the first attempt, for transport failures and 5xx, 408 and 429 answers only.</summary>
    public static int MaxRetries { get; set; } = 3;

    /// <summary>How long (real seconds) a notification waits for the player's profile before it gives up.</summary>
    public static float NotificationProfileTimeout { get; set; } = 30f;

    /// <summary>Whether the renderer can read GPU data back without stalling (the community page hides going live otherwise).</summary>
    public static bool SupportsAsyncGpuReadback { get; set; }

    public static ServerTable For(REnv env) => (env == REnv.Production ? Production : Staging).Copy();

    /// <summary>Points both environments (and the key, when given) at the values of a settings file.</summary>
    public static void Apply(SdkSettingsFile file)
    {
        if (file.staging != null) staging = file.staging;
        if (file.production != null) production = file.production;
        if (!string.IsNullOrEmpty(file.liveApiKey)) liveApiKey = file.liveApiKey;
    }

    /// <summary>Reads a settings file; false (and nothing changed) when it is missing or malformed.</summary>
    public static bool LoadFile(string path)
    {
        try
        {
            var file = JsonSerializer.Deserialize<SdkSettingsFile>(File.ReadAllText(path), SdkJson.Lenient);
            if (file == null) return false;
            Apply(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            RozOvudu.Engine.Debug.LogWarning("[ZelkoSDKCore] SdkSettings! settings file not used: " + ex.Message);
            return false;
        }
    }

    private static void LoadFileOnce()
    {
        if (fileLoaded) return;
        fileLoaded = true;
        var path = Environment.GetEnvironmentVariable(SettingsFileVariable);
        if (!string.IsNullOrWhiteSpace(path)) LoadFile(path);
    }

    /// <summary>Back to the built-in values (tests).</summary>
    public static void Reset()
    {
        staging = null;
        production = null;
        liveApiKey = null;
        fileLoaded = true;
        RequestTimeout = TimeSpan.FromSeconds(20);
        DownloadIdleTimeout = TimeSpan.FromSeconds(30);
        RetryBackoff = TimeSpan.FromMilliseconds(100);
        MaxRetries = 3;
        NotificationProfileTimeout = 30f;
        SupportsAsyncGpuReadback = false;
    }
}
