namespace RozOvudu.Menus;

/// <summary>States of the menu's navigation; Garage is the home screen, or the garage while it is open.</summary>
public enum MenuMode
{
    Garage = 0,
    GameMode = 1,
    Location = 2,
    Career = 3,
}

/// <summary>Screen state shared by the menu screens and the ride HUD; lives for the whole run.</summary>
public static partial class MenuGlobals
{
    public static float garageUiBarSize = 346f;
    public static MenuMode menuMode = MenuMode.Garage;
    public static bool isDifficultyModeAvailable, isTimeOfDayAvailable;
    public static bool isModalBackgroundLevel1Active, isModalBackgroundLevel2Active;
    public static bool isPaintActive, isPaintPreviewActive, isUpgradeActive, isGlovesActive, isMyGloveActive, isDecalsActive;
    public static bool hasClickedStarterKitButton, hasClickedCashPromButton, hasClickedGoldPromButton, hasClickedBikePromButton;
    public static bool hasShownMissionsFinishedMessage, showGooglePlayServicesPopup, hasShownStartScreen;
    public static bool isOnStartingScreen = true;
    public static bool isShareScreenActive, isGarageActive;
    public static bool isSettingsActive, isSocialActive, isAdvancedActive, isStoreActive, isControlsActive, isCalibrationActive,
        isTrafficDensityActive, isFreeCashPanelActive, isStartingKitPanelActive, isCashPromPanelActive, isGoldPromPanelActive,
        isBikePromPanelActive, isProfileActive, isCareerHelpActive, isDailyBonusActive, isCloudActive, isCloudInfoActive,
        isRateMeActive, isExitPanelActive;
    public static bool isTutorialPowerUpgradeOnMissionActive, isTutorialImpossibleMissionActive, isTutorialCareerActive,
        isTutorialStarterKitActive, isTutorialCashPromActive, isTutorialGoldPromActive, isTutorialBikePromActive,
        isTutorialProfileActive, isTutorialCloudActive;

    public static bool IsButtonsReady() => isButtonsReady;

    /// <summary>Every screen flag back to its start value (a fresh run in tests).</summary>
    public static void ResetScreenState()
    {
        foreach (var f in typeof(MenuGlobals).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public))
            if (f.FieldType == typeof(bool)) f.SetValue(null, false);
        isOnStartingScreen = true;
        isButtonsReady = true;
        animationTimer = 0f;
        menuMode = MenuMode.Garage;
    }
}
