namespace RozOvudu.Engine;

/// <summary>The clock of the running frame. Values are written by the runtime only.</summary>
public static class Time
{
    internal static double timeD;
    internal static double unscaledTimeD;
    internal static double fixedTimeD;
    internal static double realtimeD;
    internal static float frameDelta;
    internal static float unscaledFrameDelta;
    internal static bool inFixedStep;
    private static float scale = 1f;

    /// <summary>Game time in seconds since start (scaled).</summary>
    public static float time => inFixedStep ? (float)fixedTimeD : (float)timeD;
    public static double timeAsDouble => inFixedStep ? fixedTimeD : timeD;

    /// <summary>Scaled frame time, capped by <see cref="maximumDeltaTime"/>; the physics step length inside FixedUpdate.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public static float unscaledDeltaTime => unscaledFrameDelta;
    public static float unscaledTime => (float)unscaledTimeD;
    public static float fixedTime => (float)fixedTimeD;

    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedUnscaledDeltaTime => fixedDeltaTime;

    /// <summary>Upper bound of one frame's scaled time; a long stall advances game time by at most this.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many physics steps run in one frame.</summary>
    public static int maximumFixedStepsPerFrame { get; set; } = 8;

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    public static float realtimeSinceStartup => (float)realtimeD;
    public static double realtimeSinceStartupAsDouble => realtimeD;

    public static int frameCount { get; internal set; }

    public static bool inFixedTimeStep => inFixedStep;

    internal static void Reset()
    {
        timeD = unscaledTimeD = fixedTimeD = realtimeD = 0;
        frameDelta = unscaledFrameDelta = 0;
        inFixedStep = false;
        scale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 0.1f;
        frameCount = 0;
    }
}
