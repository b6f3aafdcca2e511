using RozOvudu.Engine;

namespace RozOvudu.Ride;

public enum WheelieState
{
    Preparing = 0,
    Charging = 1,
    Charged = 2,
    Wheeling = 3,
}

/// <summary>Where the bike is relative to the vehicle it touched.</summary>
public enum HitLocation
{
    Left = 0,
    Right = 1,
    Back = 2,
}

public enum TrafficState
{
    GoingForward = 0,
    ChangingLane = 1,
}

public enum SpotLightState
{
    Closed = 0,
    LongInLight = 1,
    ShortInDark = 2,
    LongInDark = 3,
    ShortInTunnel = 4,
    LongInTunnel = 5,
}

public enum SunOrientation
{
    Left = 0,
    Middle = 1,
    Right = 2,
}

public enum RoadPutState
{
    Starting = 0,
    Inner = 1,
    Ending = 2,
}

/// <summary>A material swap on one object of the bike (night and tunnel looks).</summary>
public sealed class MaterialChange
{
    public GameObject? objToBeChanged;
    public string oldMaterial = "";
    public string newMaterial = "";
}

/// <summary>
/// What the ride world needs of the ride rules: the countdown flag, the close-call report and the
/// crash speed. The rules component of the ride scene sets <see cref="RideLink.rules"/>.
/// </summary>
public interface IRideRules
{
    bool isOnFirstCountdown { get; }
    void CloseCall(bool isLeft);
    void OnCrash(float speedKmh);
}

/// <summary>What the ride world needs of the ride HUD: the game-over flow and its effects.</summary>
public interface IRideHud
{
    bool isPanelGameOverActive { get; }
    void HandleGameOver();
    void StartCrashEffect();
    void AnimateThunderInner();
}

/// <summary>The rules and HUD of the running ride scene; null parts are simply skipped.</summary>
public static class RideLink
{
    public static IRideRules? rules;
    public static IRideHud? hud;

    public static bool IsOnFirstCountdown => rules?.isOnFirstCountdown ?? false;
    public static bool IsPanelGameOverActive => hud?.isPanelGameOverActive ?? false;

    /// <summary>Whether the player streams live now, so that viewers watch the ride.</summary>
    public static Func<bool> isPlayerLive = () => RozOvudu.Platform.OrbeloZelko.instance?.orbeloLive is { IsStreamer: true };
}
