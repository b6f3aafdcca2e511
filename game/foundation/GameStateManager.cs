/*
 * Holds the chosen ride and its running state in static fields, so they outlast a scene change
 * without being passed along. Choices such as mode, place and bike stay until overwritten, while
 * Reset starts the running state afresh and works out the lives from the chosen bike and
 * PlayerStats. ResetToDefaults puts back the choices too.
 */
namespace RozOvudu.Foundation;

/// <summary>The ride to be played or being played: written by the menus and the save, read by the ride.</summary>
public static class GameStateManager
{
    public static GameMode gameMode = GameMode.Endless;
    public static DifficultyMode difficultyMode = DifficultyMode.OneWay;
    public static Location location = Location.Highway;
    public static TimeOfDay timeOfDay = TimeOfDay.Noon;
    public static bool isLensFlareActive = false;
    public static bool isRaining = false;
    public static bool isSnowing = false;
    public static bool trafficWarmedUp = false;
    public static int trafficDensityForRelaxMode = 30;
    /// <summary>
    /// This factor and the next are reciprocals (2.5 times 0.4 is 1) and must be changed together.
    /// </summary>
    public static float msToKmhFactor = 2.5f;
    public static float oneOverMsToKmhFactor = 0.4f;
    public static float minOvertakeSpeed = 100f;
    public static float terrainLeftBorder = -9f;
    public static float terrainRightBorder = 9f;
    public static int selectedMotorIndex = 0;
    public static int rentedMotorIndex = 0;
    public static float braking = 100f;
    public static float handling = 100f;
    public static GameState gameState = GameState.Running;
    public static MotorState motorState = MotorState.Going;
    public static int lifeCount = 0;
    public static int usedLifeCount = 0;
    public static bool isInCrossroad = false;

    /// <summary>Called when a ride scene's rules object is created.</summary>
    public static void Reset()
    {
        gameState = GameState.Running;
        motorState = MotorState.Going;
        var bikes = MotorManager.Instance.motorProperties;
        // An empty catalogue gives one life; otherwise the index is held within the list, so with
        // 5 bikes an index of 9 reads the bike at 4 instead of throwing.
        int own = bikes.Count == 0 ? 1 : bikes[Math.Clamp(selectedMotorIndex, 0, bikes.Count - 1)].lifeCount;
        lifeCount = own + PlayerStats.extraLifeCount;
        usedLifeCount = 0;
        isInCrossroad = false;
        isLensFlareActive = false;
    }

    internal static void ResetToDefaults()
    {
        // These values repeat the ones in the field declarations, so a changed default has to be
        // changed in both places.
        gameMode = GameMode.Endless;
        difficultyMode = DifficultyMode.OneWay;
        location = Location.Highway;
        timeOfDay = TimeOfDay.Noon;
        isLensFlareActive = isRaining = isSnowing = trafficWarmedUp = false;
        trafficDensityForRelaxMode = 30;
        msToKmhFactor = 2.5f;
        oneOverMsToKmhFactor = 0.4f;
        minOvertakeSpeed = 100f;
        terrainLeftBorder = -9f;
        terrainRightBorder = 9f;
        selectedMotorIndex = rentedMotorIndex = 0;
        braking = handling = 100f;
        gameState = GameState.Running;
        motorState = MotorState.Going;
        lifeCount = usedLifeCount = 0;
        isInCrossroad = false;
    }
}
