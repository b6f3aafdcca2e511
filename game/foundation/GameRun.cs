/*
 * Resets static state across the game's classes in one call, mostly through each class's own reset
 * method, with a few fields that are set here directly.
 */
using RozOvudu.Menus;
using RozOvudu.Platform;
using RozOvudu.Ride;

namespace RozOvudu.Foundation;

/// <summary>Puts the game's static state back to a fresh start, as a new process would have it (tests, benchmarks).</summary>
internal static class GameRun
{
    /// <summary>
    /// A new static field must be added here or to its own class's reset, or its value carries over
    /// into the next run in the same process.
    /// </summary>
    public static void ResetStatics()
    {
        Globals.ResetToDefaults();
        GameStateManager.ResetToDefaults();
        LockInfo.ResetToDefaults();
        PlayerStats.ResetToDefaults();
        ControllerStates.ResetToDefaults();
        MenuGlobals.ResetButtonBlock();
        MenuManager.ResetForRun();
        Localization.ResetForRun();
        DeviceInfo.ResetForRun();
        Look.BikePaints.Clear();
        ServicesSetup.ResetForRun();
        GameServices.ResetForRun();
        BackendManager.ResetForRun();
        MainManager.ResetForRun();
        OrbeloZelko.ResetForRun();
        SceneLoader.Once = false;
        HomeScreen.instance = null;
        Utility.hasFadeOutMusic = false;
        SoundSources.Factory = SoundSources.EngineFactory;
        AudioManager.ForgetInstance();
        MotorManager.ForgetInstance();
        MissionManager.ForgetInstance();
        Engine.PlayerPrefs.Unload();
    }
}
