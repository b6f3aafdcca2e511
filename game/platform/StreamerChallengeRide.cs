using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Platform;

/// <summary>
/// A streamer challenge is a ride: once the entry has recorded one (the streamer picked a viewer,
/// or the viewer was handed in by the streamer's start), this takes the player from wherever they
/// are into the challenge's ride, and closes the challenge when that ride ends or is left.
/// Both sides ride the same road: the room (the streamer's id) decides it, so each process works it
/// out alone and they agree.
/// </summary>
public class StreamerChallengeRide : MonoBehaviour
{
    /// <summary>The ride both sides of a room ride.</summary>
    public readonly record struct Settings(GameMode mode, DifficultyMode difficulty, Location location, TimeOfDay timeOfDay);

    private static readonly Location[] Roads = { Location.Highway, Location.Desert, Location.City, Location.Winter };
    private static readonly TimeOfDay[] Lights = { TimeOfDay.Noon, TimeOfDay.Evening, TimeOfDay.Night };

    /// <summary>The room of the ride running now, or null while no challenge ride runs.</summary>
    public string? ridingRoom;

    /// <summary>The challenge ride a room stands for: a one-way time trial on a road and in a light the room picks.</summary>
    public static Settings SettingsFor(string? roomId)
    {
        // A stable hash of the text (string.GetHashCode differs between processes).
        uint h = 2166136261;
        foreach (char c in roomId ?? "") h = (h ^ c) * 16777619;
        return new Settings(GameMode.TimeTrial, DifficultyMode.OneWay, Roads[h % (uint)Roads.Length], Lights[h / (uint)Roads.Length % (uint)Lights.Length]);
    }

    private static OrbeloZelko? Entry => OrbeloZelko.instance;

    protected override void Awake()
    {
        OrbeloZelko.onChallenge += OnChallengeStarted;
        RideResults.finished += OnRideFinished;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        OrbeloZelko.onChallenge -= OnChallengeStarted;
        RideResults.finished -= OnRideFinished;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    private void OnChallengeStarted()
    {
        if (!this.Alive() || Entry is not { isRavidoChallenge: true, challengeInfo: { type: RavidoChallengeType.STREAMER } info }) return;
        StartCoroutine(StartRide(info));
    }

    private IEnumerator StartRide(RavidoChallengeInfo info)
    {
        // The screen that handed the challenge over closes in this frame; the ride loads after it.
        yield return null;
        if (Entry is not { } entry || entry.challengeInfo != info) yield break;
        var s = SettingsFor(info.roomId);
        GameStateManager.gameMode = s.mode;
        GameStateManager.difficultyMode = s.difficulty;
        GameStateManager.location = s.location;
        GameStateManager.timeOfDay = s.timeOfDay;
        ridingRoom = info.roomId ?? "";
        var them = info.user is { Length: > 1 } u ? u[0].userName + " vs " + u[1].userName : "";
        Debug.Log($"[Orbelo] streamer challenge ride in room {ridingRoom}: {s.location} at {s.timeOfDay}, {them}");
        entry.toggleLoading(false);
        Utility.StartGame();
    }

    private void OnRideFinished(GameMode mode, int score, float seconds)
    {
        if (ridingRoom == null || Entry is not { challengeInfo.type: RavidoChallengeType.STREAMER } entry) return;
        ridingRoom = null;
        entry.challengeCompleted(score, 0, false);
    }

    // Leaving the ride for the menu before its end also ends the challenge, so the next ride is a plain one.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (ridingRoom == null || !IsMenu(scene.name)) return;
        ridingRoom = null;
        if (Entry is { challengeInfo.type: RavidoChallengeType.STREAMER } entry) entry.challengeCompleted(0, 0, false);
    }

    private static bool IsMenu(string scene) => scene == MainManager.MenuSceneName;
}
