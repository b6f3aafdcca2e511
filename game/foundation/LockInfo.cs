/*
 * Holds the progression gates as plain static data: a level requirement for each feature, game
 * mode and road variant, an owned flag for modes and roads, and a price for roads. Nothing here
 * compares a level, charges a price or sets a flag to true, so callers must do those checks and
 * then write the flag themselves. The state lasts as long as the process, which is why
 * ResetToDefaults exists to clear ownership between runs.
 */
namespace RozOvudu.Foundation;

/// <summary>Progression gates: level requirements, prices and owned flags of modes, roads and features.</summary>
public static class LockInfo
{
    /// <summary>
    /// These three have a level requirement alone, with no owned flag or price, so there is no
    /// ownership for ResetToDefaults to clear.
    /// </summary>
    public static int hornLevelRequirement = 4;
    public static int wheelieLevelRequirement = 8;
    public static int lookLevelRequirement = 26;

    /// <summary>
    /// Modes pair an owned flag with a level and have no price. Each two-way variant sits 18 levels
    /// above its one-way partner: 2 and 20, 6 and 24, 14 and 32.
    /// </summary>
    public static bool endlessOneWayLevelOwned = false;
    public static int endlessOneWayLevelRequirement = 2;
    public static bool endlessTwoWayLevelOwned = false;
    public static int endlessTwoWayLevelRequirement = 20;
    public static bool timeTrialOneWayLevelOwned = false;
    public static int timeTrialOneWayLevelRequirement = 6;
    public static bool timeTrialTwoWayLevelOwned = false;
    public static int timeTrialTwoWayLevelRequirement = 24;
    public static bool relaxOneWayLevelOwned = false;
    public static int relaxOneWayLevelRequirement = 14;
    public static bool relaxTwoWayLevelOwned = false;
    public static int relaxTwoWayLevelRequirement = 32;

    /// <summary>
    /// Road variants carry all three values. Within one road both price and level rise from noon to
    /// evening to night, for example desert at 5000, 10000 and 20000 for levels 12, 18 and 28.
    /// </summary>
    public static bool highwayEveningOwned = false;
    public static int highwayEveningPrice = 3000;
    public static int highwayEveningLevelRequirement = 10;
    public static bool highwayNightOwned = false;
    public static int highwayNightPrice = 10000;
    public static int highwayNightLevelRequirement = 16;
    public static bool desertNoonOwned = false;
    public static int desertNoonPrice = 5000;
    public static int desertNoonLevelRequirement = 12;
    public static bool desertEveningOwned = false;
    public static int desertEveningPrice = 10000;
    public static int desertEveningLevelRequirement = 18;
    public static bool desertNightOwned = false;
    public static int desertNightPrice = 20000;
    public static int desertNightLevelRequirement = 28;
    public static bool cityNoonOwned = false;
    public static int cityNoonPrice = 12000;
    public static int cityNoonLevelRequirement = 22;
    public static bool cityEveningOwned = false;
    public static int cityEveningPrice = 25000;
    public static int cityEveningLevelRequirement = 30;
    public static bool cityNightOwned = false;
    public static int cityNightPrice = 50000;
    public static int cityNightLevelRequirement = 36;
    public static bool winterNoonOwned = false;
    public static int winterNoonPrice = 20000;
    public static int winterNoonLevelRequirement = 34;
    public static bool winterEveningOwned = false;
    public static int winterEveningPrice = 40000;
    public static int winterEveningLevelRequirement = 38;
    public static bool winterNightOwned = false;
    public static int winterNightPrice = 80000;
    public static int winterNightLevelRequirement = 40;

    /// <summary>
    /// Clears ownership only; prices and level requirements keep their current values, even if
    /// changed at run time. A new owned flag must be added here too, or it would carry over into
    /// the next run.
    /// </summary>
    internal static void ResetToDefaults()
    {
        endlessOneWayLevelOwned = endlessTwoWayLevelOwned = false;
        timeTrialOneWayLevelOwned = timeTrialTwoWayLevelOwned = false;
        relaxOneWayLevelOwned = relaxTwoWayLevelOwned = false;
        highwayEveningOwned = highwayNightOwned = false;
        desertNoonOwned = desertEveningOwned = desertNightOwned = false;
        cityNoonOwned = cityEveningOwned = cityNightOwned = false;
        winterNoonOwned = winterEveningOwned = winterNightOwned = false;
    }
}
