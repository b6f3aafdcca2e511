using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Streaming;

/// <summary>
/// Tells the live hub when the player's matches start and end, so a running stream's viewers learn
/// it (game status, hype bars, the challenge closing): a ride scene coming up starts a match; the
/// ride's results, or any other scene coming up, end it, and the streamer may challenge again.
/// </summary>
public class RideMatchReporter : MonoBehaviour
{
    private static readonly HashSet<string> RideScenes = BuildRideScenes();

    /// <summary>A match was reported started and not yet ended.</summary>
    public bool inMatch;

    private OrbeloLive? Hub => GetComponent<OrbeloLive>();

    public static bool IsRideScene(string? name) => name != null && RideScenes.Contains(name);

    private static HashSet<string> BuildRideScenes()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var road in Enum.GetValues<Location>())
            foreach (var light in Enum.GetValues<TimeOfDay>())
                names.Add(Utility.RideSceneName(road, light));
        return names;
    }

    protected override void Awake()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        RideResults.finished += OnRideFinished;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        RideResults.finished -= OnRideFinished;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // A restarted ride is a new match: the old one ends first.
        EndMatch();
        if (!IsRideScene(scene.name)) return;
        inMatch = true;
        Hub?.GameStarted();
    }

    private void OnRideFinished(GameMode mode, int score, float seconds) => EndMatch();

    private void EndMatch()
    {
        if (!inMatch) return;
        inMatch = false;
        var hub = Hub;
        if (hub == null) return;
        hub.GameEnded();
        hub.ToggleStreamerChallege(true);
    }
}
