using System.Text.Json;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Platform;

/// <summary>The player as the platform edition knows them: a name and a unique id.</summary>
[Serializable]
public class RavidoProfile
{
    public string? userName;
    public string? avatarUrl;
    public string? uniqueUserId;
    public string? gpid;
    /// <summary>The avatar picture as image file bytes; not filled in this edition.</summary>
    public byte[]? avatarPic;
}

/// <summary>
/// Sign-in to the games service (on a desktop, the local games profile) for the platform layer: every
/// finished attempt rebuilds the player's profile, and a failed one starts another.
/// </summary>
public static class RavidoPlayServices
{
    /// <summary>
    /// A failed attempt is tried again at once the first time; after that each new attempt waits
    /// twice as long as the last, up to a minute, so a service that fails straight away (a desktop
    /// profile without a name) does not retry every frame.
    /// </summary>
    public const double MaxRetryDelaySeconds = 60;

    private static int failuresInARow;

    /// <summary>
    /// Whether the user component signs in as soon as it starts. A phone signs into its account on
    /// launch; on a desktop the games profile is the player's own choice (the game's menu asks for it),
    /// so the platform does not sign in behind the player's back.
    /// </summary>
    public static bool SignInOnStart { get; set; }

    public static IGamesSignInService Service => TPGameServicesManager.SignIn;

    public static bool isUserSignedIn() => Service.IsAuthenticated;

    public static void authenticate()
    {
        Debug.Log("[Ravido] RavidoPlayServices! authenticate");
        Service.Authenticate(false, (status, id, name) => ProcessAuthentication(status, id, name));
    }

    public static void attemptSilentAuthentication() =>
        Service.Authenticate(true, (status, id, name) => ProcessAuthentication(status, id, name));

    public static void signOut()
    {
    }

    /// <summary>The delay before the attempt that follows the given number of failures in a row.</summary>
    public static double RetryDelay(int failures) => failures <= 1 ? 0 : Math.Min(MaxRetryDelaySeconds, Math.Pow(2, failures - 1));

    public static void ProcessAuthentication(SignInStatus status, string playerId, string playerName)
    {
        Debug.Log($"[Ravido] RavidoPlayServices! ProcessAuthentication-> {status}, signed in: {isUserSignedIn()}");
        if (status != SignInStatus.Success)
        {
            failuresInARow++;
            double wait = RetryDelay(failuresInARow);
            if (wait <= 0) authenticate();
            else Deferred.RealSeconds(wait, authenticate);
        }
        else
        {
            failuresInARow = 0;
            TPGameServicesManager.avatarName = playerName;
            TPGameServicesManager.isAvatarGuest = false;
        }
        RavidoUser.Instance?.OnAuthenticated(status == SignInStatus.Success ? (playerId, playerName) : null);
    }

    internal static void ResetForRun()
    {
        failuresInARow = 0;
        SignInOnStart = false;
    }

    // Leaderboards and achievements of the games service: a desktop profile has none, so these only log.

    public static void submitScore(string leaderboardId, long score)
    {
        if (isUserSignedIn()) Debug.Log($"[Ravido] RavidoPlayServices! submitScore-> {leaderboardId} : {score} (no leaderboards on this device)");
    }

    public static void showLeaderboard(string leaderboardId)
    {
    }

    public static void showLeaderboards()
    {
    }

    public static void unlockAchievement(string id)
    {
    }

    public static void revealAchievement(string id)
    {
    }

    public static void incrementAchievement(string id, int numSteps)
    {
    }

    public static void showAchievements()
    {
    }
}

/// <summary>Holds the player's profile; starts the first sign-in when it starts. The first one is kept.</summary>
public class RavidoUser : MonoBehaviour
{
    public const string LocalProfileKey = "playerlocalData";

    private static RavidoUser? instance;

    public RavidoProfile? userProfile;

    private static readonly JsonSerializerOptions ProfileJson = new() { IncludeFields = true };

    public static RavidoUser? Instance => instance.Alive() ? instance : null;

    public RavidoProfile? profile => userProfile;

    protected override void Awake()
    {
        if (Instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (instance == this && RavidoPlayServices.SignInOnStart) RavidoPlayServices.authenticate();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void DoSocialLogin() => RavidoPlayServices.authenticate();

    public void FetchGPID()
    {
    }

    /// <summary>The signed-in account's profile; else the one stored on this device; else a guest made from the device id.</summary>
    public void OnAuthenticated((string id, string name)? account)
    {
        if (account is { } a)
        {
            userProfile = new RavidoProfile { userName = a.name, uniqueUserId = a.id };
            return;
        }
        userProfile = StoredProfile() ?? Guest(DeviceInfo.DeviceUniqueIdentifier);
    }

    public static RavidoProfile Guest(string deviceId) => new()
    {
        uniqueUserId = deviceId,
        userName = "Guest_" + (deviceId.Length < 4 ? deviceId : deviceId[^4..]),
    };

    /// <summary>The profile kept under "playerlocalData", or null when there is none or it is unreadable.</summary>
    private static RavidoProfile? StoredProfile()
    {
        if (!PlayerPrefs.HasKey(LocalProfileKey)) return null;
        try
        {
            using var doc = JsonDocument.Parse(PlayerPrefs.GetString(LocalProfileKey));
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Deserialize<RavidoProfile>(ProfileJson) : null;
        }
        catch (JsonException ex)
        {
            Debug.LogWarning("[Ravido] RavidoUser! the stored profile is unreadable: " + ex.Message);
            return null;
        }
    }

    internal static void ForgetInstance() => instance = null;
}
