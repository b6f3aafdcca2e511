using RozOvudu.Engine;
using RozOvudu.Menus;

namespace RozOvudu.Foundation;

/// <summary>
/// The manager of "mainScene": survives every later scene load, loads the whole save once per run,
/// asks for the menu, keeps the clock that runs while the game is paused and counts down the
/// menu button block.
/// </summary>
public sealed class MainManager : MonoBehaviour
{
    public const string MenuSceneName = "menuScene";

    private static MainManager? current;

    /// <summary>Real seconds between the last two frames.</summary>
    public static float realtime;

    public float lastRealTime;

    /// <summary>Frame time while the game runs; while it is paused, real frame time capped at 0.1 s.</summary>
    public static float SmartRealTime
    {
        get
        {
            if (!Utility.IsGamePaused()) return Time.deltaTime;
            float r = current.Alive() ? realtime : Time.unscaledDeltaTime;
            return Math.Min(r, 0.1f);
        }
    }

    public static MainManager? Current => current.Alive() ? current : null;

    protected override void Awake()
    {
        if (current.Alive() && current != this)
        {
            // The run's manager already exists (the main scene was loaded again): keep that one and
            // its loaded save; this copy only passes on to the menu (in Start) and goes.
            return;
        }
        current = this;
        DontDestroyOnLoad(gameObject);
        GameServices.GamesSignIn.Init(this);
        Globals.InitializeSettings();
        lastRealTime = Time.realtimeSinceStartup;
    }

    protected override void Start()
    {
        Utility.LoadScene(MenuSceneName);
        if (current != this) Destroy(gameObject);
    }

    protected override void Update()
    {
        if (current != this) return;
        realtime = Time.realtimeSinceStartup - lastRealTime;
        lastRealTime = Time.realtimeSinceStartup;
        if (!MenuGlobals.isButtonsReady)
        {
            MenuGlobals.animationTimer -= SmartRealTime;
            if (MenuGlobals.animationTimer < 0f) MenuGlobals.UnblockButtons();
        }
    }

    internal static void ResetForRun()
    {
        current = null;
        realtime = 0f;
    }
}
