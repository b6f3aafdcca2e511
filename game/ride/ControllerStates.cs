/*
 * Holds the ride's control choices as static values that the input reader and the on-screen layout
 * read directly, so a change raises no event and counts from their next read.
 */
namespace RozOvudu.Ride;

public enum SteeringType
{
    Tilt = 0,
    Buttons = 1,
    Handlebar = 2,
    Gamepad = 3,
}

public enum ThrottleType
{
    Auto = 0,
    Manual = 1,
}

public enum GearType
{
    Auto = 0,
    Manual = 1,
}

/// <summary>The player's control settings, saved by the controller-states group.</summary>
public static class ControllerStates
{
    public static SteeringType steeringType = SteeringType.Tilt;
    public static ThrottleType throttleType = ThrottleType.Manual;
    public static GearType gearType = GearType.Auto;
    public static bool detachBrakes = true;
    public static bool invertControls = false;
    /// <summary>
    /// InputController's TiltGain is built from this; 0.5 gives a gain of 5.
    /// </summary>
    public static float sensitivity = 0.5f;
    public static float calibrationOffset = 0f;

    /// <summary>Gears, sensitivity and calibration are not compared.</summary>
    public static bool IsDefaultState() =>
        detachBrakes && !invertControls && steeringType == SteeringType.Tilt && throttleType == ThrottleType.Manual;

    /// <summary>
    /// Repeats the field initialisers above, so a default has to be changed in both places, and in
    /// IsDefaultState if it is compared there.
    /// </summary>
    public static void ResetToDefaults()
    {
        steeringType = SteeringType.Tilt;
        throttleType = ThrottleType.Manual;
        gearType = GearType.Auto;
        detachBrakes = true;
        invertControls = false;
        sensitivity = 0.5f;
        calibrationOffset = 0f;
    }
}
