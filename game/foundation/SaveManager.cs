/*
 * Moves the game's state between memory and the stored settings, one group of values at a time. A
 * Load method reads through SaveHelper and assigns the stored value, or the default given beside
 * it when both copies do not read back alike; a Save method writes the same keys from the current
 * state. Save methods only hand their values to PlayerPrefs, so a caller finishes with
 * SaveAllGameData. The bike and mission groups work on the lists of MotorManager and
 * MissionManager, which must be filled first. Load a group before saving it, or the starting
 * values in memory replace the stored ones.
 */
using RozOvudu.Engine;
using RozOvudu.Ride;
using K = RozOvudu.Foundation.SaveConstants;
using S = RozOvudu.Foundation.SaveHelper;

namespace RozOvudu.Foundation;

/// <summary>
/// The save groups: one Load and one Save per group of values, moving them between the static
/// state, the catalogue and mission objects and the stored settings. <see cref="SaveAllGameData"/> flushes.
/// </summary>
public static class SaveManager
{
    /// <summary>Due at once on a fresh install: the earliest date at 03:00.</summary>
    public static readonly DateTime DueAtOnce = new(1, 1, 1, 3, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// Collects nothing by itself: the Save method of each changed group must have run before. One
    /// call after several groups is enough, since it covers whatever PlayerPrefs holds by then.
    /// </summary>
    public static void SaveAllGameData() => PlayerPrefs.Save();

    /// <summary>
    /// Clears the store but leaves the static state as it is, so a Save method called afterwards
    /// writes the old values back. Reload the groups, or reset the state in memory, before saving
    /// again.
    /// </summary>
    public static void ResetGameData() => PlayerPrefs.DeleteAll();

    // ---- settings ----

    public static void LoadSettings()
    {
        var audio = AudioManager.Instance;
        audio.MusicMute = S.LoadBool(K.musicMute, false);
        audio.SfxMute = S.LoadBool(K.sfxMute, false);
        // Both volumes start at 0.7 when nothing valid is stored; the mute flags are separate
        // values and do not alter them.
        audio.MusicVolume = S.LoadFloat(K.musicVolume, 0.7f);
        audio.SfxVolume = S.LoadFloat(K.sfxVolume, 0.7f);
        Globals.driveOnLeft = S.LoadBool(K.driveOnLeft, false);
        Globals.showWeatherEffects = S.LoadBool(K.showWeatherEffects, true);
        Globals.showBloodEffects = S.LoadBool(K.showBloodEffects, false);
        GameStateManager.trafficDensityForRelaxMode = S.LoadInt(K.trafficDensityForRelaxMode, 30);
        // Two fallbacks work in turn: a missing entry becomes 0 and is then checked like a stored
        // number, while a number outside the enumeration becomes Kmh.
        Globals.speedUnit = ToEnum(S.LoadInt(K.speedUnit, 0), SpeedUnit.Kmh);
        // The screen height counts only while no quality is stored: a 720-pixel screen then gives
        // Medium and a 1440-pixel one High. A stored number that is no member of the enumeration
        // gives Medium whatever the screen.
        Globals.graphicsQuality = ToEnum(S.LoadInt(K.graphics, (int)DefaultQualityForScreen(Screen.height)), GraphicsQuality.Medium);
        // Stays after the assignment above so that it runs with the loaded quality already in
        // place.
        Globals.AdjustGraphicsQuality();
    }

    /// <summary>
    /// Writes the same ten values that LoadSettings reads; a new setting needs a key, a line in
    /// each method and a default on the loading side.
    /// </summary>
    public static void SaveSettings()
    {
        var audio = AudioManager.Instance;
        S.SaveBool(K.musicMute, audio.MusicMute);
        S.SaveBool(K.sfxMute, audio.SfxMute);
        S.SaveFloat(K.musicVolume, audio.MusicVolume);
        S.SaveFloat(K.sfxVolume, audio.SfxVolume);
        S.SaveBool(K.driveOnLeft, Globals.driveOnLeft);
        S.SaveBool(K.showWeatherEffects, Globals.showWeatherEffects);
        S.SaveBool(K.showBloodEffects, Globals.showBloodEffects);
        // Also stores a quality that came from the screen height, so after the first save the
        // choice is fixed and a different screen no longer changes it.
        S.SaveInt(K.graphics, (int)Globals.graphicsQuality);
        S.SaveInt(K.speedUnit, (int)Globals.speedUnit);
        S.SaveInt(K.trafficDensityForRelaxMode, GameStateManager.trafficDensityForRelaxMode);
    }

    /// <summary>1080 pixels or more: High; 500 to 1079: Medium; below: Low.</summary>
    public static GraphicsQuality DefaultQualityForScreen(int screenHeight) =>
        screenHeight >= 1080 ? GraphicsQuality.High : screenHeight >= 500 ? GraphicsQuality.Medium : GraphicsQuality.Low;

    // ---- controller states ----

    public static void LoadControllerStates()
    {
        // Enumerations in this group are stored as numbers, and ToEnum turns a number without a
        // member into the named fallback.
        ControllerStates.steeringType = ToEnum(S.LoadInt(K.steeringType, 0), SteeringType.Tilt);
        // A missing entry is read as 1 here, unlike the 0 used for steering and gears; Manual is
        // the result for a number that has no member.
        ControllerStates.throttleType = ToEnum(S.LoadInt(K.throttleType, 1), ThrottleType.Manual);
        ControllerStates.gearType = ToEnum(S.LoadInt(K.gearType, 0), GearType.Auto);
        // The default is true, so a fresh install starts with this option on and the next one off.
        ControllerStates.detachBrakes = S.LoadBool(K.detachBrakes, true);
        ControllerStates.invertControls = S.LoadBool(K.invertControls, false);
        ControllerStates.sensitivity = S.LoadFloat(K.sensitivity, 0.5f);
        ControllerStates.calibrationOffset = S.LoadFloat(K.calibrationOffset, 0f);
    }

    /// <summary>
    /// Stores the controller group apart from SaveSettings, so a screen that changes both groups
    /// has to call both methods.
    /// </summary>
    public static void SaveControllerStates()
    {
        S.SaveInt(K.steeringType, (int)ControllerStates.steeringType);
        S.SaveInt(K.throttleType, (int)ControllerStates.throttleType);
        S.SaveInt(K.gearType, (int)ControllerStates.gearType);
        S.SaveBool(K.detachBrakes, ControllerStates.detachBrakes);
        S.SaveBool(K.invertControls, ControllerStates.invertControls);
        S.SaveFloat(K.sensitivity, ControllerStates.sensitivity);
        S.SaveFloat(K.calibrationOffset, ControllerStates.calibrationOffset);
    }

    // ---- player stats ----

    public static void LoadPlayerStats()
    {
        // Assigns defaults as well as stored values, so a second load discards changes to these
        // fields that were not saved.
        PlayerStats.totalCash = S.LoadInt(K.totalCash, 0);
        PlayerStats.totalGold = S.LoadInt(K.totalGold, 0);
        PlayerStats.totalKeys = S.LoadInt(K.totalKeys, 0);
        PlayerStats.extraLifeCount = S.LoadInt(K.extraLifeCount, 0);
        PlayerStats.experience = S.LoadInt(K.experience, 0);
        // The fallback is 1 to match the starting value of PlayerStats.level; with 0 a new player
        // would begin below it.
        PlayerStats.level = S.LoadInt(K.level, 1);
        PlayerStats.localMaxScoreEndlessOneWay = S.LoadInt(K.localMaxScoreEndlessOneWay, 0);
        PlayerStats.localMaxScoreEndlessTwoWay = S.LoadInt(K.localMaxScoreEndlessTwoWay, 0);
        PlayerStats.localMaxScoreTimeTrialOneWay = S.LoadInt(K.localMaxScoreTimeTrialOneWay, 0);
        PlayerStats.localMaxScoreTimeTrialTwoWay = S.LoadInt(K.localMaxScoreTimeTrialTwoWay, 0);
        PlayerStats.lifetimeCash = S.LoadInt(K.lifetimeCash, 0);
        PlayerStats.lifetimeGold = S.LoadInt(K.lifetimeGold, 0);
        PlayerStats.lifetimePlayCount = S.LoadInt(K.lifetimePlayCount, 0);
        PlayerStats.lifetimePlayTime = S.LoadInt(K.lifetimePlayTime, 0);
        PlayerStats.lifetimeContinued = S.LoadInt(K.lifetimeContinued, 0);
        // The distance, the two timers and the top speed are floats and need LoadFloat: LoadInt
        // would reject a stored "12.5" and return the default.
        PlayerStats.lifetimeDistanceTraveled = S.LoadFloat(K.lifetimeDistanceTraveled, 0f);
        PlayerStats.lifetimeOpposingLaneTimer = S.LoadFloat(K.lifetimeOpposingLaneTimer, 0f);
        PlayerStats.lifetimeWheelieTimer = S.LoadFloat(K.lifetimeWheelieTimer, 0f);
        PlayerStats.lifetimeMaxSpeed = S.LoadFloat(K.lifetimeMaxSpeed, 0f);
        PlayerStats.lifetimeCrashes = S.LoadInt(K.lifetimeCrashes, 0);
        PlayerStats.lifetimeOvertakes = S.LoadInt(K.lifetimeOvertakes, 0);
        PlayerStats.lifetimePlayCountAboveMultistrada = S.LoadInt(K.lifetimePlayCountAboveMultistrada, 0);

        // The first start is kept: read back when stored, recorded once when not.
        if (S.HasKey(K.firstTimeTheGameOpened))
            PlayerStats.firstTimeTheGameOpened = S.LoadDateTime(K.firstTimeTheGameOpened, PlayerStats.firstTimeTheGameOpened);
        else
            S.SaveDateTime(K.firstTimeTheGameOpened, PlayerStats.firstTimeTheGameOpened);
    }

    /// <summary>
    /// Rewrites the whole group even when one value changed: 23 values, each kept in two scrambled
    /// copies, make 46 entries.
    /// </summary>
    public static void SavePlayerStats()
    {
        S.SaveInt(K.totalCash, PlayerStats.totalCash);
        S.SaveInt(K.totalGold, PlayerStats.totalGold);
        S.SaveInt(K.totalKeys, PlayerStats.totalKeys);
        S.SaveInt(K.extraLifeCount, PlayerStats.extraLifeCount);
        S.SaveInt(K.experience, PlayerStats.experience);
        S.SaveInt(K.level, PlayerStats.level);
        S.SaveInt(K.localMaxScoreEndlessOneWay, PlayerStats.localMaxScoreEndlessOneWay);
        S.SaveInt(K.localMaxScoreEndlessTwoWay, PlayerStats.localMaxScoreEndlessTwoWay);
        S.SaveInt(K.localMaxScoreTimeTrialOneWay, PlayerStats.localMaxScoreTimeTrialOneWay);
        S.SaveInt(K.localMaxScoreTimeTrialTwoWay, PlayerStats.localMaxScoreTimeTrialTwoWay);
        S.SaveInt(K.lifetimeCash, PlayerStats.lifetimeCash);
        S.SaveInt(K.lifetimeGold, PlayerStats.lifetimeGold);
        S.SaveInt(K.lifetimePlayCount, PlayerStats.lifetimePlayCount);
        S.SaveInt(K.lifetimePlayTime, PlayerStats.lifetimePlayTime);
        S.SaveInt(K.lifetimeContinued, PlayerStats.lifetimeContinued);
        S.SaveFloat(K.lifetimeDistanceTraveled, PlayerStats.lifetimeDistanceTraveled);
        S.SaveFloat(K.lifetimeOpposingLaneTimer, PlayerStats.lifetimeOpposingLaneTimer);
        S.SaveFloat(K.lifetimeWheelieTimer, PlayerStats.lifetimeWheelieTimer);
        S.SaveFloat(K.lifetimeMaxSpeed, PlayerStats.lifetimeMaxSpeed);
        S.SaveInt(K.lifetimeCrashes, PlayerStats.lifetimeCrashes);
        S.SaveInt(K.lifetimeOvertakes, PlayerStats.lifetimeOvertakes);
        S.SaveInt(K.lifetimePlayCountAboveMultistrada, PlayerStats.lifetimePlayCountAboveMultistrada);
        // After a load this writes back the date that was read. Without a load the field still
        // holds the time this process started, which would replace the true first start.
        S.SaveDateTime(K.firstTimeTheGameOpened, PlayerStats.firstTimeTheGameOpened);
    }

    // ---- player terms ----

    public static void LoadPlayerTerms() => PlayerStats.hasAgreedTerms = S.LoadBool(K.hasAgreedTerms, false);

    /// <summary>
    /// The agreement has its own pair of methods, so it can be stored without touching the other
    /// player data.
    /// </summary>
    public static void SavePlayerTerms() => S.SaveBool(K.hasAgreedTerms, PlayerStats.hasAgreedTerms);

    // ---- player actions ----

    public static void LoadPlayerActions()
    {
        // The two purchase flags fall back to false, so an entry whose copies disagree reads as
        // not owned.
        PlayerStats.hasPermanentDoubleCash = S.LoadBool(K.hasPermanentDoubleCash, false);
        PlayerStats.hasPermanentRemoveAds = S.LoadBool(K.hasPermanentRemoveAds, false);
        PlayerStats.everConnectedToFacebook = S.LoadBool(K.everConnectedToFacebook, false);
        PlayerStats.everLikedFacebook = S.LoadBool(K.everLikedFacebook, false);
        PlayerStats.everFollowedInstagram = S.LoadBool(K.everFollowedInstagram, false);
        PlayerStats.everSubscribedYoutube = S.LoadBool(K.everSubscribedYoutube, false);
        PlayerStats.everRatedMe = S.LoadBool(K.everRatedMe, false);
        PlayerStats.everClickedRateMeButton = S.LoadBool(K.everClickedRateMeButton, false);
        // The only flag of this group that falls back to true, in step with its starting value in
        // PlayerStats.
        PlayerStats.tryToConnectGPGSAtStart = S.LoadBool(K.tryToConnectGPGSAtStart, true);
        PlayerStats.everOpenedProfileMenu = S.LoadBool(K.everOpenedProfileMenu, false);
        PlayerStats.everOpenedCareerHelpMenu = S.LoadBool(K.everOpenedCareerHelpMenu, false);
        PlayerStats.everSavedToCloud = S.LoadBool(K.everSavedToCloud, false);
        PlayerStats.hasReceivedStarterKitRewards = S.LoadBool(K.hasReceivedStarterKitRewards, false);
        PlayerStats.hasReceivedHolidayKitRewards = S.LoadBool(K.hasReceivedHolidayKitRewards, false);
        PlayerStats.hasReceivedPremiumKitRewards = S.LoadBool(K.hasReceivedPremiumKitRewards, false);
        PlayerStats.hasReceivedBestofKitRewards = S.LoadBool(K.hasReceivedBestofKitRewards, false);
        PlayerStats.hasReceivedCashPromRewards = S.LoadBool(K.hasReceivedCashPromRewards, false);
        PlayerStats.hasReceivedGoldPromRewards = S.LoadBool(K.hasReceivedGoldPromRewards, false);
        PlayerStats.hasReceivedBikePromRewards = S.LoadBool(K.hasReceivedBikePromRewards, false);
        // A missing date gives DueAtOnce, a moment in year 1 that lies before any present clock
        // time, and not the start time that PlayerStats declares.
        PlayerStats.nextDailyBonusTime = S.LoadDateTime(K.nextDailyBonusTime, DueAtOnce);
        PlayerStats.lastTakenDailyBonusDay = S.LoadInt(K.lastTakenDailyBonusDay, 0);
    }

    /// <summary>
    /// Writes 19 flags, one date and one whole number, the same set that LoadPlayerActions reads; a
    /// flag added to one side only would be lost at the next start or never restored.
    /// </summary>
    public static void SavePlayerActions()
    {
        S.SaveBool(K.hasPermanentDoubleCash, PlayerStats.hasPermanentDoubleCash);
        S.SaveBool(K.hasPermanentRemoveAds, PlayerStats.hasPermanentRemoveAds);
        S.SaveBool(K.everConnectedToFacebook, PlayerStats.everConnectedToFacebook);
        S.SaveBool(K.everLikedFacebook, PlayerStats.everLikedFacebook);
        S.SaveBool(K.everFollowedInstagram, PlayerStats.everFollowedInstagram);
        S.SaveBool(K.everSubscribedYoutube, PlayerStats.everSubscribedYoutube);
        S.SaveBool(K.everRatedMe, PlayerStats.everRatedMe);
        S.SaveBool(K.everClickedRateMeButton, PlayerStats.everClickedRateMeButton);
        S.SaveBool(K.tryToConnectGPGSAtStart, PlayerStats.tryToConnectGPGSAtStart);
        S.SaveBool(K.everOpenedProfileMenu, PlayerStats.everOpenedProfileMenu);
        S.SaveBool(K.everOpenedCareerHelpMenu, PlayerStats.everOpenedCareerHelpMenu);
        S.SaveBool(K.everSavedToCloud, PlayerStats.everSavedToCloud);
        S.SaveBool(K.hasReceivedStarterKitRewards, PlayerStats.hasReceivedStarterKitRewards);
        S.SaveBool(K.hasReceivedHolidayKitRewards, PlayerStats.hasReceivedHolidayKitRewards);
        S.SaveBool(K.hasReceivedPremiumKitRewards, PlayerStats.hasReceivedPremiumKitRewards);
        S.SaveBool(K.hasReceivedBestofKitRewards, PlayerStats.hasReceivedBestofKitRewards);
        S.SaveBool(K.hasReceivedCashPromRewards, PlayerStats.hasReceivedCashPromRewards);
        S.SaveBool(K.hasReceivedGoldPromRewards, PlayerStats.hasReceivedGoldPromRewards);
        S.SaveBool(K.hasReceivedBikePromRewards, PlayerStats.hasReceivedBikePromRewards);
        // ToBinary keeps the kind of the date. DueAtOnce, three hours after the earliest date and
        // of unspecified kind, is stored as "108000000000", its plain tick count.
        S.SaveDateTime(K.nextDailyBonusTime, PlayerStats.nextDailyBonusTime);
        S.SaveInt(K.lastTakenDailyBonusDay, PlayerStats.lastTakenDailyBonusDay);
    }

    // ---- advert statistics ----

    public static void LoadAdStats()
    {
        PlayerStats.lifetimeWatchedVideoCount = S.LoadInt(K.lifetimeWatchedVideoCount, 0);
        // Falls back to true, so the award is active on a fresh install, together with the date
        // below that is already past.
        PlayerStats.isDailyVideoAwardActive = S.LoadBool(K.isDailyVideoAwardActive, true);
        PlayerStats.timeForNextDailyVideoAward = S.LoadDateTime(K.timeForNextDailyVideoAward, DueAtOnce);
        PlayerStats.gamesPlayedAfterLastAd = S.LoadInt(K.gamesPlayedAfterLastAd, 0);
        // This and the counter above are plain counts that start at 0; they are loaded here and
        // not with the lifetime counters of LoadPlayerStats.
        PlayerStats.lastPlayCountWhenMoreAppsClicked = S.LoadInt(K.lastPlayCountWhenMoreAppsClicked, 0);
    }

    /// <summary>
    /// Covers the five values of LoadAdStats. lifetimePlayCount belongs to SavePlayerStats, so code
    /// that changes both groups must save both.
    /// </summary>
    public static void SaveAdStats()
    {
        S.SaveInt(K.lifetimeWatchedVideoCount, PlayerStats.lifetimeWatchedVideoCount);
        S.SaveBool(K.isDailyVideoAwardActive, PlayerStats.isDailyVideoAwardActive);
        S.SaveDateTime(K.timeForNextDailyVideoAward, PlayerStats.timeForNextDailyVideoAward);
        S.SaveInt(K.gamesPlayedAfterLastAd, PlayerStats.gamesPlayedAfterLastAd);
        S.SaveInt(K.lastPlayCountWhenMoreAppsClicked, PlayerStats.lastPlayCountWhenMoreAppsClicked);
    }

    // ---- tutorials ----

    private static readonly (string key, Func<bool> get, Action<bool> set)[] tutorialFlags =
    {
        (K.everShownTutorialProfile, () => PlayerStats.everShownTutorialProfile, v => PlayerStats.everShownTutorialProfile = v),
        (K.everShownTutorialCloud, () => PlayerStats.everShownTutorialCloud, v => PlayerStats.everShownTutorialCloud = v),
        (K.everShownTutorialStarterKit, () => PlayerStats.everShownTutorialStarterKit, v => PlayerStats.everShownTutorialStarterKit = v),
        (K.everShownTutorialCashProm, () => PlayerStats.everShownTutorialCashProm, v => PlayerStats.everShownTutorialCashProm = v),
        (K.everShownTutorialGoldProm, () => PlayerStats.everShownTutorialGoldProm, v => PlayerStats.everShownTutorialGoldProm = v),
        (K.everShownTutorialBikeProm, () => PlayerStats.everShownTutorialBikeProm, v => PlayerStats.everShownTutorialBikeProm = v),
        (K.everShownTutorialPowerUpgradeOnMission, () => PlayerStats.everShownTutorialPowerUpgradeOnMission, v => PlayerStats.everShownTutorialPowerUpgradeOnMission = v),
        (K.everShownTutorialCareer, () => PlayerStats.everShownTutorialCareer, v => PlayerStats.everShownTutorialCareer = v),
        (K.everShownTutorialThrottle, () => PlayerStats.everShownTutorialThrottle, v => PlayerStats.everShownTutorialThrottle = v),
        (K.everShownTutorialBrake, () => PlayerStats.everShownTutorialBrake, v => PlayerStats.everShownTutorialBrake = v),
        (K.everShownTutorialTimeLeft, () => PlayerStats.everShownTutorialTimeLeft, v => PlayerStats.everShownTutorialTimeLeft = v),
        (K.everShownTutorialHighSpeed, () => PlayerStats.everShownTutorialHighSpeed, v => PlayerStats.everShownTutorialHighSpeed = v),
        (K.everShownTutorialWheelie, () => PlayerStats.everShownTutorialWheelie, v => PlayerStats.everShownTutorialWheelie = v),
        (K.everShownTutorialOvertake, () => PlayerStats.everShownTutorialOvertake, v => PlayerStats.everShownTutorialOvertake = v),
    };

    /// <summary>
    /// Walks the table above, where each row ties a key to a getter and a setter of one static
    /// field. Adding a row is enough to have a flag both loaded and saved.
    /// </summary>
    public static void LoadTutorials()
    {
        // A flag that does not read back counts as not shown, so at worst a tutorial appears once
        // more.
        foreach (var (key, _, set) in tutorialFlags) set(S.LoadBool(key, false));
    }

    /// <summary>Every tutorial counts as shown (a development run that measures a ride without its pauses).</summary>
    public static void MarkTutorialsShown()
    {
        // Changes the flags in memory only; the stored ones stay as they were unless SaveTutorials
        // runs later.
        foreach (var (_, _, set) in tutorialFlags) set(true);
    }

    /// <summary>
    /// The getters are called at this moment, so the values written are the current ones and not
    /// those from when the table was built.
    /// </summary>
    public static void SaveTutorials()
    {
        foreach (var (key, get, _) in tutorialFlags) S.SaveBool(key, get());
    }

    // ---- selections ----

    public static void LoadSelections()
    {
        // A missing selection is read as number 0 and then checked by ToEnum; the named member is
        // used only when the number has no member.
        GameStateManager.gameMode = ToEnum(S.LoadInt(K.lastSelectedGameMode, 0), GameMode.Career);
        GameStateManager.difficultyMode = ToEnum(S.LoadInt(K.lastSelectedDifficultyMode, 0), DifficultyMode.OneWay);
        GameStateManager.location = ToEnum(S.LoadInt(K.lastSelectedLocation, 0), Location.Highway);
        GameStateManager.timeOfDay = ToEnum(S.LoadInt(K.lastSelectedTimeOfDay, 0), TimeOfDay.Noon);
    }

    /// <summary>
    /// Stores the chosen mode, difficulty, place and time of day. The selected bike is not part of
    /// this group and has its own method below.
    /// </summary>
    public static void SaveSelections()
    {
        // The casts store member numbers, so new members should take unused numbers and existing
        // ones must keep theirs.
        S.SaveInt(K.lastSelectedGameMode, (int)GameStateManager.gameMode);
        S.SaveInt(K.lastSelectedDifficultyMode, (int)GameStateManager.difficultyMode);
        S.SaveInt(K.lastSelectedLocation, (int)GameStateManager.location);
        S.SaveInt(K.lastSelectedTimeOfDay, (int)GameStateManager.timeOfDay);
    }

    // ---- selected bike ----

    public static void LoadSelectedMotorIndex() =>
        GameStateManager.selectedMotorIndex = MotorManager.GetSelectionIndexByMotorId(S.LoadInt(K.lastSelectedMotorId, 1));

    /// <summary>Only an owned bike is remembered as the selection.</summary>
    public static void SaveSelectedMotorIndex()
    {
        // The selection is a position in this list, but the stored value is the bike's uniqueId;
        // LoadSelectedMotorIndex turns the id back into a position.
        var bikes = MotorManager.Instance.motorProperties;
        int i = GameStateManager.selectedMotorIndex;
        // With five bikes, positions -1 and 5 end here, as does a bike that is only being looked
        // at. The id stored earlier then stays, so the next start returns to the last owned
        // choice. The range tests come first because the list access would throw on such a
        // position.
        if (i < 0 || i >= bikes.Count || !bikes[i].isOwned) return;
        S.SaveInt(K.lastSelectedMotorId, bikes[i].uniqueId);
    }

    // ---- gloves ----

    public static void LoadGloves()
    {
        // The selected position is read on its own and does not depend on the ownership flags
        // loaded below.
        Globals.selectedGloveIndex = S.LoadInt(K.selectedGloveId, 0);
        while (Globals.gloveOwningList.Count < Globals.gloveCount) Globals.gloveOwningList.Add(false);
        // The list has just been filled up to gloveCount, so each position can be assigned; with 4
        // gloves and 1 entry, three were added. Glove 0 is owned by default and the others are
        // not.
        for (int i = 0; i < Globals.gloveCount; i++)
            Globals.gloveOwningList[i] = S.LoadBool(K.gloveIsOwned + i, i == 0);
    }

    /// <summary>
    /// Ownership is stored by position, so changing the order of the gloves would hand a stored
    /// flag to a different glove.
    /// </summary>
    public static void SaveGloves()
    {
        S.SaveInt(K.selectedGloveId, Globals.selectedGloveIndex);
        // The second limit matters when saving happens before LoadGloves has filled the list:
        // positions beyond its end are left out and their stored flags stay unchanged.
        for (int i = 0; i < Globals.gloveCount && i < Globals.gloveOwningList.Count; i++)
            S.SaveBool(K.gloveIsOwned + i, Globals.gloveOwningList[i]);
    }

    // ---- lock info ----

    private static readonly (string key, Func<bool> get, Action<bool> set)[] lockFlags =
    {
        (K.endlessOneWayLevelOwned, () => LockInfo.endlessOneWayLevelOwned, v => LockInfo.endlessOneWayLevelOwned = v),
        (K.endlessTwoWayLevelOwned, () => LockInfo.endlessTwoWayLevelOwned, v => LockInfo.endlessTwoWayLevelOwned = v),
        (K.timeTrialOneWayLevelOwned, () => LockInfo.timeTrialOneWayLevelOwned, v => LockInfo.timeTrialOneWayLevelOwned = v),
        (K.timeTrialTwoWayLevelOwned, () => LockInfo.timeTrialTwoWayLevelOwned, v => LockInfo.timeTrialTwoWayLevelOwned = v),
        (K.relaxOneWayLevelOwned, () => LockInfo.relaxOneWayLevelOwned, v => LockInfo.relaxOneWayLevelOwned = v),
        (K.relaxTwoWayLevelOwned, () => LockInfo.relaxTwoWayLevelOwned, v => LockInfo.relaxTwoWayLevelOwned = v),
        (K.highwayEveningOwned, () => LockInfo.highwayEveningOwned, v => LockInfo.highwayEveningOwned = v),
        (K.highwayNightOwned, () => LockInfo.highwayNightOwned, v => LockInfo.highwayNightOwned = v),
        (K.desertNoonOwned, () => LockInfo.desertNoonOwned, v => LockInfo.desertNoonOwned = v),
        (K.desertEveningOwned, () => LockInfo.desertEveningOwned, v => LockInfo.desertEveningOwned = v),
        (K.desertNightOwned, () => LockInfo.desertNightOwned, v => LockInfo.desertNightOwned = v),
        (K.cityNoonOwned, () => LockInfo.cityNoonOwned, v => LockInfo.cityNoonOwned = v),
        (K.cityEveningOwned, () => LockInfo.cityEveningOwned, v => LockInfo.cityEveningOwned = v),
        (K.cityNightOwned, () => LockInfo.cityNightOwned, v => LockInfo.cityNightOwned = v),
        (K.winterNoonOwned, () => LockInfo.winterNoonOwned, v => LockInfo.winterNoonOwned = v),
        (K.winterEveningOwned, () => LockInfo.winterEveningOwned, v => LockInfo.winterEveningOwned = v),
        (K.winterNightOwned, () => LockInfo.winterNightOwned, v => LockInfo.winterNightOwned = v),
    };

    /// <summary>
    /// Works through lockFlags as LoadTutorials does through its own table. A missing or mismatched
    /// entry reads as not owned.
    /// </summary>
    public static void LoadLockInfo()
    {
        foreach (var (key, _, set) in lockFlags) set(S.LoadBool(key, false));
    }

    /// <summary>
    /// Writes all rows of the table, so one newly bought level or time of day is stored along with
    /// the unchanged ones.
    /// </summary>
    public static void SaveLockInfo()
    {
        foreach (var (key, get, _) in lockFlags) S.SaveBool(key, get());
    }

    // ---- promotion timers ----

    public static void LoadStarterKitTime() => PlayerStats.starterKitTime = S.LoadFloat(K.starterKitTime, 10800f);
    /// <summary>
    /// Stores a single value, so a timer can be written often without rewriting the rest of the
    /// player data; the pairs below work alike.
    /// </summary>
    public static void SaveStarterKitTime() => S.SaveFloat(K.starterKitTime, PlayerStats.starterKitTime);
    public static void LoadCashPromTime() => PlayerStats.cashPromTime = S.LoadFloat(K.cashPromTime, 10800f);
    /// <summary>
    /// The matching loader falls back to 10800, the same number PlayerStats starts with, so a fresh
    /// install and a reset agree.
    /// </summary>
    public static void SaveCashPromTime() => S.SaveFloat(K.cashPromTime, PlayerStats.cashPromTime);
    public static void LoadGoldPromTime() => PlayerStats.goldPromTime = S.LoadFloat(K.goldPromTime, 10800f);
    public static void SaveGoldPromTime() => S.SaveFloat(K.goldPromTime, PlayerStats.goldPromTime);
    public static void LoadBikePromTime() => PlayerStats.bikePromTime = S.LoadFloat(K.bikePromTime, 10800f);
    /// <summary>
    /// The remaining time and the flag for received rewards are stored separately; the flag goes
    /// through SavePlayerActions.
    /// </summary>
    public static void SaveBikePromTime() => S.SaveFloat(K.bikePromTime, PlayerStats.bikePromTime);

    // ---- notification ids ----

    public static void LoadNotificationIds()
    {
        // An id that was never stored loads as -9999. The next SaveNotificationIds writes that
        // number like any other, and it then reads back unchanged.
        Globals.notificationDailyBonusId = S.LoadInt(K.notificationDailyBonusId, -9999);
        Globals.notificationGettingRustyId = S.LoadInt(K.notificationGettingRustyId, -9999);
        Globals.notificationMissedYouId = S.LoadInt(K.notificationMissedYouId, -9999);
    }

    /// <summary>
    /// Must run after a notification id changes, otherwise the next start works with the previous
    /// id.
    /// </summary>
    public static void SaveNotificationIds()
    {
        S.SaveInt(K.notificationDailyBonusId, Globals.notificationDailyBonusId);
        S.SaveInt(K.notificationGettingRustyId, Globals.notificationGettingRustyId);
        S.SaveInt(K.notificationMissedYouId, Globals.notificationMissedYouId);
    }

    // ---- language ----

    /// <summary>The stored language; on a first start the system language picks it and it is saved at once.</summary>
    public static void LoadLanguage()
    {
        // HasKey is true only when both copies exist and agree, so a damaged entry is treated like
        // a first start and the language is chosen anew.
        if (S.HasKey(K.language))
        {
            Localization.language = S.LoadString(K.language, Localization.DefaultLanguage);
            return;
        }
        // Runs only without a readable stored language; a later change of the system language has
        // no effect once one is stored.
        Localization.language = Localization.LanguageForSystem(DeviceInfo.SystemLanguage);
        // Makes the next load take the branch above. The value still waits in PlayerPrefs until
        // something flushes it.
        SaveLanguage();
    }

    /// <summary>
    /// Stored as text and not as a number. SaveString keeps the previous entry if the text has
    /// characters it cannot hold.
    /// </summary>
    public static void SaveLanguage() => S.SaveString(K.language, Localization.language);

    // ---- career missions ----

    public static void LoadMissions()
    {
        // The mission objects are changed in place. World and mission positions are the identity
        // of the stored progress, so inserting a mission in the middle would shift the progress of
        // those after it.
        var worlds = MissionManager.Instance.missionList;
        for (int w = 0; w < worlds.Count; w++)
        {
            // A world that was never saved keeps the states its missions already have. Without
            // this test the fallback below would set them all to LockedHard.
            if (!S.LoadBool(K.missionsEverSaved + w, false)) continue;
            for (int i = 0; i < worlds[w].Count; i++)
            {
                var m = worlds[w][i];
                // Mission 4 of world 1 is read under the key ending "_1_4". Both a missing entry
                // and a number outside the enumeration lock the mission; the check after the loops
                // makes an exception for the very first one.
                m.missionState = ToEnum(S.LoadInt(K.mission + "_" + w + "_" + i, (int)MissionState.LockedHard), MissionState.LockedHard);
                // The score has its own key, so a damaged state does not cost the best score, nor
                // the other way round.
                m.highestScore = S.LoadInt(K.missionScore + "_" + w + "_" + i, 0);
            }
        }
        // A state that did not read back (a damaged copy) must never lock the career's first mission.
        if (worlds.Count > 0 && worlds[0].Count > 0 && worlds[0][0].IsLocked()) worlds[0][0].missionState = MissionState.ReadyNormal;
    }

    /// <summary>
    /// Writes state and score of the missions in all worlds, using the same key endings as
    /// LoadMissions; the two must stay identical.
    /// </summary>
    public static void SaveMissions()
    {
        var worlds = MissionManager.Instance.missionList;
        for (int w = 0; w < worlds.Count; w++)
        {
            for (int i = 0; i < worlds[w].Count; i++)
            {
                S.SaveInt(K.mission + "_" + w + "_" + i, (int)worlds[w][i].missionState);
                S.SaveInt(K.missionScore + "_" + w + "_" + i, worlds[w][i].highestScore);
            }
            // Set after the world's missions have been written, so the mark stands for entries
            // that exist. LoadMissions ignores them without it.
            S.SaveBool(K.missionsEverSaved + w, true);
        }
    }

    // ---- bike stats ----

    public static void LoadMotorStats()
    {
        // Updates the catalogue's own bike objects, so code that asks whether a bike is owned must
        // run after this.
        foreach (var m in MotorManager.Instance.motorProperties)
        {
            // The id is written the same way in SaveMotorStatsByIndex; the key texts must match
            // exactly for a value to be found.
            string id = m.uniqueId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Ownership and the three upgrades fall back to what the object already holds, so a
            // bike without stored stats, such as one newly added, keeps its catalogue values.
            m.isOwned = S.LoadBool(K.motorIsOwned + id, m.isOwned);
            m.powerUpgradeCur = S.LoadInt(K.motorPowerUpgradeCur + id, m.powerUpgradeCur);
            m.handlingUpgradeCur = S.LoadInt(K.motorHandlingUpgradeCur + id, m.handlingUpgradeCur);
            m.brakingUpgradeCur = S.LoadInt(K.motorBrakingUpgradeCur + id, m.brakingUpgradeCur);
            // The position is read as three separate numbers, and a component that does not read
            // back takes its own default while the other two keep their stored values.
            m.selectedColorThumbPosition = S.LoadVec3(K.motorSelectedColorThumbPosition + id, m.defaultColorThumbPosition);
            // The decals fall back to 0 and not to the object's current value, so loading without
            // stored entries clears a decal set earlier in memory.
            m.decal1Index = S.LoadInt(K.motorDecal1 + id, 0);
            m.decal2Index = S.LoadInt(K.motorDecal2 + id, 0);
            m.decal3Index = S.LoadInt(K.motorDecal3 + id, 0);
            m.decal4Index = S.LoadInt(K.motorDecal4 + id, 0);
        }
    }

    /// <summary>
    /// Takes a position in the selection list, not a uniqueId, and stores under the id. One bike
    /// has 11 values, counting the colour position as three.
    /// </summary>
    public static void SaveMotorStatsByIndex(int index)
    {
        var bikes = MotorManager.Instance.motorProperties;
        // Without bikes the upper limit below would be -1, and Math.Clamp throws when its maximum
        // is less than its minimum.
        if (bikes.Count == 0) return;
        int id = MotorManager.GetMotorIdBySelectionIndex(index);
        // A position out of range is moved to the nearest bike: with five bikes, 9 gives the last
        // and -1 the first. The id comes from a separate lookup in MotorManager, which has to
        // settle on the same bike, or the stats would land under another one's keys.
        var m = bikes[Math.Clamp(index, 0, bikes.Count - 1)];
        string sid = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        S.SaveBool(K.motorIsOwned + sid, m.isOwned);
        S.SaveInt(K.motorPowerUpgradeCur + sid, m.powerUpgradeCur);
        S.SaveInt(K.motorHandlingUpgradeCur + sid, m.handlingUpgradeCur);
        S.SaveInt(K.motorBrakingUpgradeCur + sid, m.brakingUpgradeCur);
        S.SaveVec3(K.motorSelectedColorThumbPosition + sid, m.selectedColorThumbPosition);
        S.SaveInt(K.motorDecal1 + sid, m.decal1Index);
        S.SaveInt(K.motorDecal2 + sid, m.decal2Index);
        S.SaveInt(K.motorDecal3 + sid, m.decal3Index);
        S.SaveInt(K.motorDecal4 + sid, m.decal4Index);
    }

    /// <summary>
    /// Relies on selectedMotorIndex being up to date. Unlike SaveSelectedMotorIndex it does not ask
    /// whether the bike is owned, because ownership is one of the stored values.
    /// </summary>
    public static void SaveCurrentMotorStats() => SaveMotorStatsByIndex(GameStateManager.selectedMotorIndex);

    public static void SaveAllMotorStats()
    {
        // The count is taken once before the loop; with no bikes nothing is written.
        int n = MotorManager.GetMotorCount();
        for (int i = 0; i < n; i++) SaveMotorStatsByIndex(i);
    }

    // ---- purchase restore marks ----

    public static bool GetConsumablePurchaseRestored(string productId) => S.LoadBool(K.isConsumablePurchaseRestored + productId, false);

    /// <summary>
    /// Only ever stores true; of the methods here, ResetGameData is the one that removes the mark.
    /// The product id becomes part of the key, and SaveHelper throws ArgumentException for a key it
    /// cannot encode.
    /// </summary>
    public static void SetConsumablePurchaseRestored(string productId) => S.SaveBool(K.isConsumablePurchaseRestored + productId, true);

    /// <summary>A stored number outside the enumeration reads as the default.</summary>
    private static T ToEnum<T>(int value, T fallback) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value) ? (T)(object)value : fallback;
}
