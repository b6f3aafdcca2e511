/*
 * Scene changes leave the target name in Globals.sceneToBeLoaded and then open the loading scene,
 * whose SceneLoader picks it up. Pausing and resuming work as a pair over Time.timeScale and
 * hasFadeOutMusic, the flag telling the resume which fade to undo. The remaining helpers calculate
 * or format without changing state, though some read GameStateManager, PlayerStats or Globals at
 * the moment of the call.
 */
using System.Globalization;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>Static helpers: scene changes, ride start, pause, unit conversion, number formats and the economy formulas.</summary>
public static class Utility
{
    public static bool hasFadeOutMusic = false;

    public const string LoadingSceneName = "loadingScene";

    /// <summary>Every change after the title goes through the loading scene, which then loads the target.</summary>
    public static void LoadScene(string sceneName)
    {
        // Set before the load because SceneLoader copies it once as its coroutine starts; an
        // unregistered name ends at the menu.
        Globals.sceneToBeLoaded = sceneName;
        SceneManager.LoadScene(LoadingSceneName);
    }

    public static string RideSceneName(Location location, TimeOfDay timeOfDay)
    {
        // The result must match a registered scene name, such as "gameDesertNight"; unlisted
        // locations fall back to Highway, and times other than Night to Day.
        string road = location switch
        {
            Location.Highway => "Highway",
            Location.Desert => "Desert",
            Location.City => "City",
            Location.Winter => "Winter",
            _ => "Highway",
        };
        string light = timeOfDay switch
        {
            TimeOfDay.Night => "Night",
            _ => "Day",
        };
        return "game" + road + light;
    }

    public static void StartGame()
    {
        AudioManager.Instance.StopAll(true, true);
        LoadScene(RideSceneName(GameStateManager.location, GameStateManager.timeOfDay));
    }

    public static void PauseGame(bool fadeOutMusic)
    {
        Time.timeScale = 0f;
        // The latest pause decides which fade ResumeGame reverses.
        hasFadeOutMusic = fadeOutMusic;
        if (fadeOutMusic) AudioManager.Instance.FadeOut();
        else AudioManager.Instance.FadeOutOnlySfx();
    }

    public static void ResumeGame()
    {
        // Returns to normal speed, not to whatever scale was in force before the pause.
        Time.timeScale = 1f;
        if (hasFadeOutMusic)
        {
            AudioManager.Instance.FadeIn();
            hasFadeOutMusic = false;
        }
        else
        {
            AudioManager.Instance.FadeInOnlySfx();
        }
    }

    public static bool IsGamePaused() => Time.timeScale < 0.1f;

    public static float KmhToMph(float kmh) => kmh * 0.621371f;

    public static float KmToMiles(float km) => km * 0.621371f;

    /// <summary>Thousands-separated in the player's culture: 1234567 gives "1,234,567" in English.</summary>
    public static string IntToStr(int value) => value.ToString("#,###0", CultureInfo.CurrentCulture);

    /// <summary>Hours, minutes and seconds, at least two digits each: 3725 gives "01:02:05".</summary>
    public static string SecondsToStr(int seconds)
    {
        int h = seconds / 3600;
        // Evaluated left to right: 3725 % 3600 leaves 125, and 125 / 60 gives 2 minutes.
        int m = seconds % 3600 / 60;
        int s = seconds % 60;
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
    }

    public static bool CompareColorEquality(Color c1, Color c2) =>
        Approximately(c1.r, c2.r) && Approximately(c1.g, c2.g) && Approximately(c1.b, c2.b) && Approximately(c1.a, c2.a);

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude; the tiny floor lets two zeros pass the
    /// strict comparison.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Odd prices: 1, 3, 5 for 0, 1, 2 lives used.
    /// </summary>
    public static int GetContinuePrice() => 2 * GameStateManager.usedLifeCount + 1;

    public static int CalculateLevelAwardCash(int level) => level * 100 * (PlayerStats.hasPermanentDoubleCash ? 2 : 1);

    /// <summary>
    /// Integer division: levels 1 to 9 give 1, level 10 gives 2.
    /// </summary>
    public static int CalculateLevelAwardGold(int level) => level / 10 + 1;

    /// <summary>
    /// Quadratic growth: level 1 needs 5330, level 2 needs 8020.
    /// </summary>
    public static int CalculateExpToNextLevel(int level) => (480 * level + 1250) * level + 3600;

    public static int CalculateExpRewardForMission(int worldIndex, int missionIndex)
    {
        // Index 0 gives n = 43 in world 1 (reward 234550) but n = 1 elsewhere (5650).
        int n = worldIndex == 1 ? missionIndex + 43 : missionIndex + 1;
        return (100 * n + 1050) * n + 4500;
    }

    /// <summary>A thing tagged with quality q shows at that setting and every better one.</summary>
    public static bool IsGfxQualityAllowed(GraphicsQuality q) => Globals.graphicsQuality <= q;
}
