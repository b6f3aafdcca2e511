/*
 * Holds the player's progress in static fields that the whole process shares. Nothing here stores
 * itself: SaveManager's Load methods fill the fields from the saved settings and its Save methods
 * write them back, so a change lives only in memory until the matching Save method runs.
 * ResetToDefaults returns the fields to their starting values by reflection in two steps, first a
 * plain value chosen by type, then the few defaults that differ from it.
 */
namespace RozOvudu.Foundation;

/// <summary>The player record: currencies, experience, best scores, lifetime counters and one-time flags.</summary>
public static class PlayerStats
{
    public static int totalCash, totalGold, totalKeys;
    public static int extraLifeCount;
    public static int experience;
    /// <summary>
    /// The starting level of 1 is repeated in ResetToDefaults and as the fallback in
    /// SaveManager.LoadPlayerStats, so the three must change together.
    /// </summary>
    public static int level = 1;
    public static int localMaxScoreEndlessOneWay, localMaxScoreEndlessTwoWay, localMaxScoreTimeTrialOneWay, localMaxScoreTimeTrialTwoWay;
    public static int lifetimeCash, lifetimeGold, lifetimePlayCount, lifetimePlayTime, lifetimeContinued;
    public static float lifetimeDistanceTraveled, lifetimeOpposingLaneTimer, lifetimeWheelieTimer, lifetimeMaxSpeed;
    public static int lifetimeCrashes, lifetimeOvertakes, lifetimePlayCountAboveMultistrada;
    public static bool hasAgreedTerms, hasPermanentDoubleCash, hasPermanentRemoveAds;
    public static bool everConnectedToFacebook, everLikedFacebook, everFollowedInstagram, everSubscribedYoutube, everRatedMe, everClickedRateMeButton;
    public static bool tryToConnectGPGSAtStart = true;
    /// <summary>
    /// Taken when the class is initialised; SaveManager.LoadPlayerStats then replaces it with the
    /// stored date or, when none is stored, records this one.
    /// </summary>
    public static DateTime firstTimeTheGameOpened = DateTime.Now;
    public static bool everOpenedProfileMenu, everOpenedCareerHelpMenu, everSavedToCloud;
    public static int lastTakenDailyBonusDay;
    public static DateTime nextDailyBonusTime = DateTime.Now;
    /// <summary>
    /// The 10800 of the four timers also stands in ResetToDefaults and in SaveManager's timer
    /// loaders.
    /// </summary>
    public static float starterKitTime = 10800f;
    public static bool hasReceivedStarterKitRewards, hasReceivedHolidayKitRewards, hasReceivedPremiumKitRewards, hasReceivedBestofKitRewards;
    public static float cashPromTime = 10800f;
    public static bool hasReceivedCashPromRewards;
    public static float goldPromTime = 10800f;
    public static bool hasReceivedGoldPromRewards;
    public static float bikePromTime = 10800f;
    public static bool hasReceivedBikePromRewards;
    public static bool everShownTutorialProfile, everShownTutorialCloud, everShownTutorialStarterKit, everShownTutorialCashProm,
        everShownTutorialGoldProm, everShownTutorialBikeProm, everShownTutorialPowerUpgradeOnMission, everShownTutorialImpossibleMission,
        everShownTutorialCareer, everShownTutorialThrottle, everShownTutorialBrake, everShownTutorialTimeLeft, everShownTutorialHighSpeed,
        everShownTutorialWheelie, everShownTutorialOvertake;
    public static int lifetimeWatchedVideoCount;
    public static bool isDailyVideoAwardActive = true;
    public static DateTime timeForNextDailyVideoAward = DateTime.Now;
    public static int gamesPlayedAfterLastAd, lastPlayCountWhenMoreAppsClicked;

    /// <summary>Every field back to its declared default, as on a fresh start (tests, a restart of the game in-process).</summary>
    internal static void ResetToDefaults()
    {
        foreach (var f in typeof(PlayerStats).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public))
        {
            // A const or readonly field cannot be reassigned this way, so it is passed over.
            if (f.IsLiteral || f.IsInitOnly) continue;
            // The target type is object, so each value is boxed in its own type; an int field gets
            // an int 0, not a float.
            object? v = f.FieldType == typeof(int) ? 0
                : f.FieldType == typeof(float) ? 0f
                : f.FieldType == typeof(bool) ? false
                : f.FieldType == typeof(DateTime) ? DateTime.Now
                : null;
            // A field of any other type yields null above and keeps its current value, so a new
            // type needs its own case.
            if (v != null) f.SetValue(null, v);
        }
        // These lines must follow the loop, which has just set the same fields to 0 or false; a
        // new field with another starting value needs a line here.
        level = 1;
        tryToConnectGPGSAtStart = true;
        starterKitTime = cashPromTime = goldPromTime = bikePromTime = 10800f;
        isDailyVideoAwardActive = true;
    }
}
