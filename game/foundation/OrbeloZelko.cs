using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Platform;

public enum OrbeloStatus
{
    NONE = 0,
    INPROGRESS = 1,
    INITIALISATION_SUCCESS = 2,
    INITIALISATION_FAILED = 3,
}

public enum ServerEnvironment
{
    Production = 0,
    Staging = 1,
}

/// <summary>Supplies user data to the platform layer on request.</summary>
public interface IUserDataProvider
{
    IReadOnlyDictionary<string, string> GetUserData();
}

/// <summary>What the platform start is given.</summary>
public sealed record InitParams(string userId, string gameId, DisplayOrientation orientation, ServerEnvironment environment,
    GameObject parent, Action<string> messageHandler, IUserDataProvider? dataProvider);

/// <summary>
/// The platform layer's entry: started once per run by the title screen. One instance survives
/// scene loads; later duplicates remove themselves. Initialise returns at once; the platform
/// finishes its start on its own.
/// </summary>
public sealed class OrbeloZelko : PersistentService<OrbeloZelko>
{
    public static OrbeloZelko Instance
    {
        get
        {
            if (instance is { } kept) return kept;
            first = FindObjectOfType<OrbeloZelko>() ?? new GameObject(nameof(OrbeloZelko)).AddComponent<OrbeloZelko>();
            return first;
        }
    }

    public OrbeloStatus status { get; private set; } = OrbeloStatus.NONE;
    public InitParams? initParams { get; private set; }
    public IUserDataProvider? dataProvider { get; private set; }
    public DisplayOrientation orientation { get; private set; } = DisplayOrientation.LandscapeLeft;
    public bool isDebug { get; private set; }

    /// <summary>Starts the platform SDK with these parameters; the SDK layer sets this when it is installed.</summary>
    public static Action<InitParams>? StartSdk { get; set; }

    public void Initialise(string userId, string gameId, bool isDebug, DisplayOrientation orientation, IUserDataProvider? dataProvider = null)
    {
        this.dataProvider = dataProvider;
        this.orientation = orientation;
        this.isDebug = isDebug;
        if (status != OrbeloStatus.NONE) return;
        if (string.IsNullOrWhiteSpace(userId) || string.IsNullOrWhiteSpace(gameId))
        {
            Debug.LogError("OrbeloZelko: Initialise needs a user id and a game id; the platform layer stays off");
            return;
        }
        initParams = new InitParams(userId, gameId, orientation, isDebug ? ServerEnvironment.Staging : ServerEnvironment.Production,
            gameObject, OnPlatformMessage, dataProvider);
        status = OrbeloStatus.INPROGRESS;
        Debug.Log($"OrbeloZelko: platform start for game {gameId} ({initParams.environment})");
        StartSdk?.Invoke(initParams);
    }

    private void OnPlatformMessage(string message) => Debug.Log("OrbeloZelko: " + message);

    internal static void ResetForRun() => first = null;
}
