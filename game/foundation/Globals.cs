using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>Settings and flags of the whole game, shared by every scene.</summary>
public static class Globals
{
    public static bool hasNotch = false;
    public static float notchShiftValue = 50.0f;
    public static GraphicsQuality graphicsQuality = GraphicsQuality.Medium;
    public static SpeedUnit speedUnit = SpeedUnit.Kmh;
    public static bool isCriticallyLowDevice = false;
    public static bool driveOnLeft = false;
    public static bool showBloodEffects = false;
    public static bool showWeatherEffects = true;
    public static int gloveCount = 10;
    public static int selectedGloveIndex = 0;
    public static List<bool> gloveOwningList = new();
    public static int[] glovePrices = { 0, 1000, 1500, 2000, 2500, 3500, 5000, 5000, 5000, 5000 };
    public static string sceneToBeLoaded = "";
    public static bool showDriveSafelyLabel = true;
    public static int gamesPlayed = 0;
    public static VideoAdLocation videoAdLocation = VideoAdLocation.Menu;
    public static bool needToShowTutorialTimeLeft = false;
    public static bool needToShowTutorialBrake = false;
    public static bool hasNotificationsHandled = false;
    public static int notificationDailyBonusId = -9999;
    public static int notificationGettingRustyId = -9999;
    public static int notificationMissedYouId = -9999;
    public static bool starterKitAvailable = false;
    public static bool cashPromAvailable = false;
    public static bool goldPromAvailable = false;
    public static bool bikePromAvailable = false;
    public static bool isIOSControllerConnected = false;

    /// <summary>The game's page in the desktop store, as the rate-me flow opens it.</summary>
    public const string googlePlayMarketLink = "https://store.rozovudu.example/app/" + DeviceInfo.PackageIdentifierDefault;

    /// <summary>The start-up load, once per run, when the main scene's manager is created.</summary>
    public static void InitializeSettings()
    {
        gloveOwningList.Clear();
        for (int i = 0; i < gloveCount; i++) gloveOwningList.Add(i == 0);
        Screen.sleepTimeout = Screen.NeverSleep;

        SaveManager.LoadSettings();
        SaveManager.LoadControllerStates();
        SaveManager.LoadPlayerStats();
        SaveManager.LoadPlayerActions();
        SaveManager.LoadSelectedMotorIndex();
        SaveManager.LoadSelections();
        SaveManager.LoadLockInfo();
        SaveManager.LoadGloves();
        SaveManager.LoadAdStats();
        SaveManager.LoadTutorials();
        SaveManager.LoadStarterKitTime();
        SaveManager.LoadCashPromTime();
        SaveManager.LoadGoldPromTime();
        SaveManager.LoadBikePromTime();

        GameServices.GamesSignIn.SetGuestAvatar(LanguageHelper.GetGuestText());
    }

    /// <summary>Applies the chosen quality to the engine.</summary>
    public static void AdjustGraphicsQuality()
    {
        QualitySettings.SetQualityLevel(1);
        // The renderer follows the player's choice: fewer lights per surface and thinner particles below High.
        RenderSettings.maxLocalLights = graphicsQuality switch { GraphicsQuality.High => Light.MaxLocal, GraphicsQuality.Medium => 2, _ => 1 };
        // Below High the lighting shader drops its per-pixel extras (only the headlight, or two lights, stay per pixel).
        RenderSettings.fullLighting = graphicsQuality == GraphicsQuality.High;
        RenderSettings.particleDensity = graphicsQuality switch { GraphicsQuality.High => 1f, GraphicsQuality.Medium => 0.6f, _ => 0.3f };
        // Low draws the 3D at half the window's size and scales it up under the interface: the fill cost
        // falls with its square. Medium draws at full size: with the reduced lighting, the off-screen
        // picture's wait and scaling pass cost a software GL more than the pixels they save.
        RenderSettings.renderScale = graphicsQuality == GraphicsQuality.Low ? 0.5f : 1f;
        // Below High the far copies of the traffic take over sooner, props a couple of pixels across
        // are left out and nothing is drawn that the fog hides completely: fewer corners for the CPU's
        // vertex work with no loss near the camera.
        RenderSettings.detailDistanceScale = graphicsQuality switch { GraphicsQuality.High => 1f, GraphicsQuality.Medium => 0.75f, _ => 0.55f };
        RenderSettings.minScreenShare = graphicsQuality switch { GraphicsQuality.High => 0f, GraphicsQuality.Medium => 0.006f, _ => 0.012f };
        RenderSettings.cullBeyondFog = graphicsQuality != GraphicsQuality.High;
        Application.targetFrameRate = 60;
        if (graphicsQuality != GraphicsQuality.High) showWeatherEffects = false;
    }

    /// <summary>Puts every field back to its declared default (a fresh run in tests).</summary>
    internal static void ResetToDefaults()
    {
        hasNotch = false;
        notchShiftValue = 50f;
        graphicsQuality = GraphicsQuality.Medium;
        speedUnit = SpeedUnit.Kmh;
        isCriticallyLowDevice = false;
        driveOnLeft = false;
        showBloodEffects = false;
        showWeatherEffects = true;
        gloveCount = 10;
        selectedGloveIndex = 0;
        gloveOwningList = new List<bool>();
        glovePrices = new[] { 0, 1000, 1500, 2000, 2500, 3500, 5000, 5000, 5000, 5000 };
        sceneToBeLoaded = "";
        showDriveSafelyLabel = true;
        gamesPlayed = 0;
        videoAdLocation = VideoAdLocation.Menu;
        needToShowTutorialTimeLeft = false;
        needToShowTutorialBrake = false;
        hasNotificationsHandled = false;
        notificationDailyBonusId = notificationGettingRustyId = notificationMissedYouId = -9999;
        starterKitAvailable = cashPromAvailable = goldPromAvailable = bikePromAvailable = false;
        isIOSControllerConnected = false;
    }
}

/// <summary>The engine's quality levels as the game sees them: one level index.</summary>
public static class QualitySettings
{
    public static int level { get; private set; } = 1;

    public static void SetQualityLevel(int index) => level = Math.Max(0, index);
}
