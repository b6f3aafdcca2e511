namespace RozOvudu.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Headless,
}

/// <summary>The running program: frame rate, identity, folders, quitting.</summary>
public static class Application
{
    private static int targetFps = -1;

    /// <summary>Frames per second the window host aims for; -1 means the host's default (60).</summary>
    public static int targetFrameRate
    {
        get => targetFps;
        set
        {
            targetFps = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    internal static event Action<int>? TargetFrameRateChanged;

    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "com.rozovudu.desktop";
    public static string productName { get; set; } = "Roz Ovudu";

    public static bool isHeadless { get; internal set; } = true;
    public static bool isFocused { get; internal set; } = true;
    public static bool isPlaying { get; internal set; }
    public static bool runInBackground { get; set; } = true;

    public static RuntimePlatform platform =>
        isHeadless ? RuntimePlatform.Headless
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The folder of the save, the log and the local services' data.</summary>
    public static string persistentDataPath => DataFolder.Path;

    /// <summary>Where the build's assets live.</summary>
    public static string dataPath => Resources.Root;

    public static bool QuitRequested { get; private set; }
    public static int QuitExitCode { get; private set; }

    public static event Action? quitting;

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        QuitExitCode = exitCode;
    }

    internal static void RaiseQuitting() => quitting?.Invoke();

    /// <summary>Opens an address with the desktop's opener (logged; does nothing headless).</summary>
    public static void OpenURL(string url)
    {
        Debug.Log($"OpenURL: {url}");
        OpenUrlHandler?.Invoke(url);
    }

    /// <summary>Set by a host that can open addresses; tests leave it unset or record calls.</summary>
    public static Action<string>? OpenUrlHandler { get; set; }

    internal static void ResetForRun()
    {
        QuitRequested = false;
        QuitExitCode = 0;
        targetFps = -1;
        isFocused = true;
    }
}

/// <summary>The window or the headless virtual screen.</summary>
public static class Screen
{
    /// <summary>The virtual screen that interface coordinates and input scripts use.</summary>
    public const int VirtualWidth = 1280;
    public const int VirtualHeight = 720;

    public static int width { get; internal set; } = VirtualWidth;
    public static int height { get; internal set; } = VirtualHeight;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    /// <summary>A phone would dim after this many seconds; a desktop keeps the value only.</summary>
    public static int sleepTimeout { get; set; } = SystemSetting;

    public static DisplayOrientation orientation { get; set; } = DisplayOrientation.LandscapeLeft;

    public static float dpi => 96f;

    /// <summary>Window pixels per virtual unit (uniform; the shorter side decides).</summary>
    public static float VirtualScale => Math.Min(width / (float)VirtualWidth, height / (float)VirtualHeight);
}

public enum DisplayOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
