using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// A stand-in for the ride rules and HUD until they exist: picks the road layout and its borders,
/// chooses the weather before anyone's first frame, blinks the bike at the start, resets it 3 s after
/// a crash, counts close calls and shows the speed and gear. The ride rules replace it.
/// </summary>
public sealed class RideSetup : MonoBehaviour, IRideRules, IRideHud
{
    public int closeCalls;
    public float speedOnCrash;
    public MotorMover? motor;
    public bool showReadout = true;
    public TrafficManager? traffic;
    public WeatherManager? weather;

    public bool isOnFirstCountdown => false;
    public bool isPanelGameOverActive => false;

    /// <summary>The layout name for a location and traffic way.</summary>
    public static string SegmentName(Location location, bool twoWay) =>
        (location == Location.City ? "City_" : "Generic_") + (twoWay ? "TwoWay" : "OneWay");

    protected override void Awake()
    {
        RideLink.rules = this;
        RideLink.hud = this;
        // The ride's frame-rate-dependent rules are tuned for 60 frames a second.
        Application.targetFrameRate = 60;
        GameStateManager.gameState = GameState.Running;
        GameStateManager.motorState = MotorState.Going;
        GameStateManager.isInCrossroad = false;
        traffic ??= TrafficManager.Instance;
        weather ??= WeatherManager.Instance;
        traffic.SetTrafficSegment(SegmentName(GameStateManager.location, GameStateManager.difficultyMode == DifficultyMode.TwoWay));
        var seg = traffic.activeTrafficSegment;
        if (seg != null) SetBorders(seg);
        weather.SetRandomWeather();
        if (RideScene.ForcedWeather is { } forced)
        {
            GameStateManager.isRaining = forced == "Rain";
            GameStateManager.isSnowing = forced == "Snow";
        }
    }

    /// <summary>Road borders from the outermost lanes of the layout.</summary>
    internal static void SetBorders(TrafficSegment seg)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var x in seg.lanes)
        {
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        if (seg.hasOppositeLanes)
            foreach (var x in seg.oppositeLanes)
            {
                min = Math.Min(min, x);
                max = Math.Max(max, x);
            }
        GameStateManager.terrainLeftBorder = min - seg.laneWidth * 0.5f;
        GameStateManager.terrainRightBorder = max + seg.laneWidth * 0.5f;
    }

    protected override void Start()
    {
        motor = GameObject.FindWithTag("Motor")?.GetComponent<MotorMover>();
        motor?.BlinkMotor();

    }

    protected override void OnDestroy()
    {
        if (RideLink.rules == this) RideLink.rules = null;
        if (RideLink.hud == this) RideLink.hud = null;
    }

    public void CloseCall(bool isLeft) => closeCalls++;

    public void OnCrash(float speedKmh) => speedOnCrash = speedKmh;

    /// <summary>
    /// As the game-over flow does, the world stands still behind the crash until the reset: a crashed
    /// bike riding on unseen would crash again and again and put its reset off.
    /// </summary>
    public void HandleGameOver()
    {
        GameStateManager.gameState = GameState.Finished;
        Invoke(nameof(ResetAfterCrash), 3f);
    }

    private void ResetAfterCrash()
    {
        if (!motor.Alive() || !motor.isCrashed) return;
        GameStateManager.gameState = GameState.Running;
        motor.ResetMotor(false);
    }

    public void StartCrashEffect() { }

    public void AnimateThunderInner() => thunderFlash = 1f;

    private float thunderFlash;


    protected override void Update()
    {

        if (thunderFlash > 0f)
        {
            Overlay.Rect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight, new Color(1f, 1f, 1f, thunderFlash * 0.6f));
            thunderFlash = Math.Max(0f, thunderFlash - Time.deltaTime * 3f);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Utility.LoadScene(GameScenes.Menu);
            return;
        }
        var rig = motor != null ? motor.cameraMover : null;
        if (rig != null)
        {
            if (Input.GetKeyDown(KeyCode.Q)) rig.LookLeft();
            if (Input.GetKeyDown(KeyCode.E)) rig.LookRight();
            if (Input.GetKeyUp(KeyCode.Q) || Input.GetKeyUp(KeyCode.E)) rig.LookForward();
        }
        if (!showReadout || motor == null) return;
        float kmh = motor.GetSpeedKmh();
        bool mph = Globals.speedUnit == SpeedUnit.Mph;
        int shown = (int)(mph ? Utility.KmhToMph(kmh) : kmh);
        Overlay.Rect(1060, 600, 190, 96, new Color(0f, 0f, 0f, 0.45f));
        Overlay.Text(NumberText.Of(shown), 1076, 606, 56, Color.white);
        Overlay.Text(mph ? "mph" : "km/h", 1190, 640, 22, new Color(1f, 1f, 1f, 0.8f));
        Overlay.Text(GearLabel(motor.GetGear()), 1190, 608, 26, new Color(1f, 0.8f, 0.2f, 1f));
    }

    private static readonly string[] gearLabels = { "N", "1", "2", "3", "4", "5", "6", "7", "8" };
    private static string GearLabel(int g) => g >= 0 && g < gearLabels.Length ? gearLabels[g] : "";
}
