/*
 * Names the entries of the stored progress for SaveManager, which passes them to SaveHelper.
 * SaveHelper scrambles each name before it reaches PlayerPrefs, so the texts here are not the ones
 * found in the store. Some names are complete keys, while others are stems to which SaveManager
 * adds a bike id, a glove number, a world and mission position or a product id. The list at the
 * end is built by reflection, so a new public string constant joins it by itself, and stems appear
 * there without their endings.
 */
namespace RozOvudu.Foundation;

/// <summary>
/// Key names of the stored progress. Every name is a fixed 10-character text of lower-case letters
/// and digits; they are part of the save format and never change once a build has shipped.
/// </summary>
public static class SaveConstants
{
    /// <summary>
    /// If this text changed, SaveHelper would find nothing under the new name and LoadSettings
    /// would fall back to its default, as if the player had never chosen; the same holds for the
    /// other keys.
    /// </summary>
    public const string musicMute = "asd336ghh3";
    public const string sfxMute = "pfi2oteflj";
    public const string musicVolume = "50u5bd4xzj";
    public const string sfxVolume = "y2llnapyxf";
    public const string graphics = "bvm9qfvac8";
    /// <summary>
    /// Its presence matters as well as its value: LoadLanguage picks the system language when this
    /// key does not read back.
    /// </summary>
    public const string language = "oluu7sl7g1";
    public const string driveOnLeft = "s92hoiuvff";
    public const string showBloodEffects = "m6zdkwk604";
    public const string showWeatherEffects = "eto9vs98vg";
    public const string trafficDensityForRelaxMode = "5169mrb180";
    public const string speedUnit = "hma8yzng9e";
    public const string steeringType = "bnluv70wk9";
    public const string throttleType = "dhb3a31n33";
    public const string gearType = "78l0m8jiye";
    public const string detachBrakes = "ztt9l9tgpn";
    public const string invertControls = "8q7vyxcrbu";
    public const string sensitivity = "6o724s4rs1";
    public const string calibrationOffset = "0somitu7fo";
    public const string totalCash = "bvbbfgt46c";
    public const string totalGold = "y5bn2k0wtf";
    public const string totalKeys = "02a8x9frkr";
    public const string extraLifeCount = "cvlk0mzdov";
    public const string experience = "twuks4cnld";
    /// <summary>
    /// A missing entry loads as 1, while the other whole-number player stats load as 0.
    /// </summary>
    public const string level = "mef80b7s4l";
    public const string localMaxScoreEndlessOneWay = "u2e81fri9q";
    public const string localMaxScoreEndlessTwoWay = "38vjbds2fl";
    public const string localMaxScoreTimeTrialOneWay = "z5z7lzrwlz";
    public const string localMaxScoreTimeTrialTwoWay = "h48kpeqe44";
    public const string lifetimeCash = "cd1lod7ydv";
    public const string lifetimeGold = "qa2x3xgdzj";
    public const string lifetimePlayCount = "8qsrtln3sr";
    public const string lifetimePlayTime = "70l8qzucc9";
    public const string lifetimeContinued = "5vgme9f5d7";
    public const string lifetimeDistanceTraveled = "ttlqr59hwi";
    public const string lifetimeOpposingLaneTimer = "sky03299sl";
    public const string lifetimeWheelieTimer = "z4csfp78bg";
    public const string lifetimeMaxSpeed = "g1ljdssyoh";
    public const string lifetimeCrashes = "iy03lhi4ux";
    public const string lifetimeOvertakes = "u4a9z15xgr";
    public const string lifetimePlayCountAboveMultistrada = "pyqac53w20";
    /// <summary>
    /// Holds the bike's uniqueId and not its place in the list, so the choice does not depend on
    /// the order of the bikes.
    /// </summary>
    public const string lastSelectedMotorId = "xjgc5wrnaq";
    /// <summary>
    /// A stem, like the other bike keys below: the bike's uniqueId follows directly, so bike 12 is
    /// stored under this text plus "12".
    /// </summary>
    public const string motorIsOwned = "c2a1cdpnzr";
    public const string motorPowerUpgradeCur = "f010euwb61";
    public const string motorHandlingUpgradeCur = "ykw0ev87jt";
    public const string motorBrakingUpgradeCur = "h38yg92xmz";
    /// <summary>
    /// SaveVec3 adds one more digit after the bike id for the component, so bike 3 uses the endings
    /// "30", "31" and "32". The last digit is the component, which keeps bike 3 apart from bike 30
    /// with its "300", "301" and "302".
    /// </summary>
    public const string motorSelectedColorThumbPosition = "nhgexkqdyw";
    public const string motorDecal1 = "55kdhm4ggo";
    public const string motorDecal2 = "gl1d8ccn4w";
    public const string motorDecal3 = "558sw78tw5";
    public const string motorDecal4 = "nfjvwinfoh";
    /// <summary>
    /// A stem followed by the glove's position in the owning list, counted from 0.
    /// </summary>
    public const string gloveIsOwned = "7xvir18f1g";
    /// <summary>
    /// The value stored here is Globals.selectedGloveIndex, a position in the list.
    /// </summary>
    public const string selectedGloveId = "1qvpjybxpn";
    public const string hasAgreedTerms = "gvkfs60s99";
    public const string hasPermanentDoubleCash = "wmfxhc4ipa";
    public const string hasPermanentRemoveAds = "rxo0kyhpy8";
    public const string everConnectedToFacebook = "sxav2s94i0";
    public const string everLikedFacebook = "iiupk0xxd4";
    public const string everFollowedInstagram = "lcwl0t6s68";
    public const string everSubscribedYoutube = "bnn778h9wr";
    public const string everRatedMe = "s1b7osur0p";
    public const string everClickedRateMeButton = "q181iwu565";
    public const string tryToConnectGPGSAtStart = "9qr1kh0pvd";
    public const string everOpenedProfileMenu = "z947gdlxf7";
    public const string everOpenedCareerHelpMenu = "ym0fsen31u";
    public const string everSavedToCloud = "dh0dqown6z";
    public const string lastTakenDailyBonusDay = "g9wvkn4638";
    /// <summary>
    /// Stored as the decimal text of the date's 64-bit binary form, which keeps the kind of the
    /// date with its ticks.
    /// </summary>
    public const string nextDailyBonusTime = "3m9tz908u6";
    /// <summary>
    /// Each of the four promotion timers has its own Load and Save pair in SaveManager, apart from
    /// the flags that tell whether the rewards were received.
    /// </summary>
    public const string starterKitTime = "rxjlvzkonl";
    public const string hasReceivedStarterKitRewards = "xoqo7hkcx0";
    public const string hasReceivedHolidayKitRewards = "kal1pt1cvt";
    public const string hasReceivedPremiumKitRewards = "k9h5tt7io2";
    public const string hasReceivedBestofKitRewards = "e8m01ccj9d";
    public const string cashPromTime = "4fxetbe7l4";
    public const string hasReceivedCashPromRewards = "ws3bvky1o1";
    public const string goldPromTime = "vkxcy8p2rx";
    public const string hasReceivedGoldPromRewards = "5b4k2kzfpb";
    public const string bikePromTime = "ce0nualmpw";
    public const string hasReceivedBikePromRewards = "upg0oijxs8";
    public const string lifetimeWatchedVideoCount = "pamcwv1a21";
    public const string isDailyVideoAwardActive = "n4ddt5b820";
    public const string timeForNextDailyVideoAward = "6jn69skazl";
    /// <summary>
    /// LoadPlayerStats tests whether this key reads back to decide between restoring the date and
    /// recording it.
    /// </summary>
    public const string firstTimeTheGameOpened = "5sw148ohze";
    public const string gamesPlayedAfterLastAd = "9okm82arov";
    public const string lastPlayCountWhenMoreAppsClicked = "i1phf0ruwf";
    /// <summary>
    /// A stem completed with the world and mission positions, each after an underscore. The
    /// separators keep world 1, mission 11 ("_1_11") apart from world 11, mission 1 ("_11_1").
    /// </summary>
    public const string mission = "b7890okm11";
    public const string missionScore = "ikiukof49e";
    /// <summary>
    /// A stem followed by the world number without an underscore; LoadMissions leaves a world alone
    /// unless this mark is true.
    /// </summary>
    public const string missionsEverSaved = "2w66926mg4";
    /// <summary>
    /// The four selections are stored as the numbers of their enumeration members, so renumbering a
    /// member would change what an old save means.
    /// </summary>
    public const string lastSelectedGameMode = "kpk8goyoc8";
    public const string lastSelectedDifficultyMode = "pkfcw9y5a9";
    public const string lastSelectedLocation = "1xnn1xfzgn";
    public const string lastSelectedTimeOfDay = "d4ykzbdye5";
    /// <summary>
    /// The ownership keys from here to the winter ones are paired with their LockInfo fields in
    /// SaveManager.lockFlags; a key without a row there is neither loaded nor saved by that group.
    /// </summary>
    public const string endlessOneWayLevelOwned = "9x31td0a9u";
    public const string endlessTwoWayLevelOwned = "ct41d192mi";
    public const string timeTrialOneWayLevelOwned = "0kg5af4kbp";
    public const string timeTrialTwoWayLevelOwned = "f1na9xd7ed";
    public const string relaxOneWayLevelOwned = "1phsgs44ei";
    public const string relaxTwoWayLevelOwned = "6tvz9tqnaa";
    public const string highwayEveningOwned = "dmjslu0fb1";
    public const string highwayNightOwned = "tq9fqzcdr9";
    public const string desertNoonOwned = "t2gvz841gk";
    public const string desertEveningOwned = "k2ub9a46pl";
    public const string desertNightOwned = "325r39k3wn";
    public const string cityNoonOwned = "9379djzug3";
    public const string cityEveningOwned = "vd7gqbdvsx";
    public const string cityNightOwned = "nrx5zurpxy";
    public const string winterNoonOwned = "jey7yoxiyd";
    public const string winterEveningOwned = "xkw1c50bf5";
    public const string winterNightOwned = "ehnzlmv999";
    /// <summary>
    /// The tutorial keys are paired with their PlayerStats fields in SaveManager.tutorialFlags,
    /// which drives loading and saving alike.
    /// </summary>
    public const string everShownTutorialProfile = "enhhn6f6b2";
    public const string everShownTutorialCloud = "h2phsxxl7q";
    public const string everShownTutorialStarterKit = "voo2vmrvts";
    public const string everShownTutorialCashProm = "wevlx2j9d9";
    public const string everShownTutorialGoldProm = "7xb8y931ru";
    public const string everShownTutorialBikeProm = "fooisk3enx";
    public const string everShownTutorialPowerUpgradeOnMission = "qcirb23u8g";
    public const string everShownTutorialCareer = "lds5cdtpxm";
    public const string everShownTutorialThrottle = "5m2xy1gk5j";
    public const string everShownTutorialBrake = "ufdhk6369e";
    public const string everShownTutorialTimeLeft = "qh4xthkoku";
    public const string everShownTutorialHighSpeed = "6voaal8bwx";
    public const string everShownTutorialWheelie = "wfx5p4yfy7";
    public const string everShownTutorialOvertake = "wgi9w7twm0";
    public const string notificationDailyBonusId = "jqroqjcyhp";
    public const string notificationGettingRustyId = "for14r8idq";
    public const string notificationMissedYouId = "qdktagx7du";
    /// <summary>
    /// A stem followed by the product id, which gives each product its own mark.
    /// </summary>
    public const string isConsumablePurchaseRestored = "pn6n7ve6xd";

    /// <summary>Every key name in declaration order (126).</summary>
    public static IReadOnlyList<string> All { get; } = typeof(SaveConstants)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .OrderBy(f => f.MetadataToken)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
