/*
 * Turns the player's control settings into a set of yes/no flags and switches lists of on-screen
 * objects on or off to match. AdjustControllerGUI takes a Layout from Current, which reads the
 * static ControllerStates at that moment, and passes each flag with its list to Show. Nothing is
 * cached, so after a setting changes AdjustControllerGUI has to run again before the screen
 * follows. Layout works from its arguments alone, so a combination can be worked out without a
 * scene.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>Which on-screen control groups show for the current control settings.</summary>
public sealed class ControllerGUIManager : SingleBehaviour<ControllerGUIManager>
{
    public List<GameObject> goTiltList = new(), goGamepadList = new(), goLeftHandleList = new(), goLeftArrowLeftList = new(),
        goLeftArrowRightList = new(), goLeftThrottleBrakeList = new(), goLeftBigBrakeList = new(), goLeftBrakeList = new(),
        goLeftBigThrottleList = new(), goLeftThrottleList = new(), goRightHandleList = new(), goRightArrowLeftList = new(),
        goRightArrowRightList = new(), goRightThrottleBrakeList = new(), goRightBigBrakeList = new(), goRightBrakeList = new(),
        goRightBigThrottleList = new(), goRightThrottleList = new(), goBottomBrakeList = new();

    /// <summary>The shown flags of the nineteen groups, in declaration order.</summary>
    public readonly struct Layout
    {
        public readonly bool tilt, gamepad, leftHandle, leftArrowLeft, leftArrowRight, leftThrottleBrake, leftBigBrake, leftBrake,
            leftBigThrottle, leftThrottle, rightHandle, rightArrowLeft, rightArrowRight, rightThrottleBrake, rightBigBrake, rightBrake,
            rightBigThrottle, rightThrottle, bottomBrake;

        public Layout(SteeringType s, ThrottleType th, bool d, bool i)
        {
            bool T = s == SteeringType.Tilt, B = s == SteeringType.Buttons, H = s == SteeringType.Handlebar, G = s == SteeringType.Gamepad;
            bool A = th == ThrottleType.Auto, M = !A;
            // Buttons with auto throttle splits the arrows, one on each side, and puts the brake
            // at the bottom; f therefore switches off the side pedals below.
            bool f = B && A;
            tilt = T;
            gamepad = G;
            leftHandle = H && !i;
            leftArrowLeft = f || (B && !i);
            leftArrowRight = B && M && !i;
            rightHandle = H && i;
            rightArrowLeft = B && M && i;
            rightArrowRight = f || (B && i);
            bottomBrake = f;
            // Pedals go on the side opposite the handlebar or arrows: left when inverted, right
            // otherwise. Only tilt with detached brakes uses both sides.
            bool L = !G && (i || (T && d));
            leftThrottleBrake = !f && L;
            // Auto throttle needs just a brake, so it gets the big one. With manual throttle,
            // detached tilt gives each side one big pedal: brake left and throttle right in the
            // defaults, the reverse when inverted.
            leftBigBrake = !f && L && (A || (T && d && !i));
            leftBigThrottle = !f && L && M && T && d && i;
            // What remains is a side that must hold both pedals, as with a manual handlebar, so
            // the two small ones show together.
            leftBrake = leftThrottle = !f && L && M && !leftBigBrake && !leftBigThrottle;
            bool R = !G && (!i || (T && d));
            rightThrottleBrake = !f && R;
            rightBigBrake = !f && R && (A || (T && d && i));
            rightBigThrottle = !f && R && M && T && d && !i;
            rightBrake = rightThrottle = !f && R && M && !rightBigBrake && !rightBigThrottle;
        }
    }

    public static Layout Current => new(ControllerStates.steeringType, ControllerStates.throttleType, ControllerStates.detachBrakes, ControllerStates.invertControls);

    public void AdjustControllerGUI()
    {
        var l = Current;
        Show(goTiltList, l.tilt);
        Show(goGamepadList, l.gamepad);
        Show(goLeftHandleList, l.leftHandle);
        Show(goLeftArrowLeftList, l.leftArrowLeft);
        Show(goLeftArrowRightList, l.leftArrowRight);
        Show(goLeftThrottleBrakeList, l.leftThrottleBrake);
        Show(goLeftBigBrakeList, l.leftBigBrake);
        Show(goLeftBrakeList, l.leftBrake);
        Show(goLeftBigThrottleList, l.leftBigThrottle);
        Show(goLeftThrottleList, l.leftThrottle);
        Show(goRightHandleList, l.rightHandle);
        Show(goRightArrowLeftList, l.rightArrowLeft);
        Show(goRightArrowRightList, l.rightArrowRight);
        Show(goRightThrottleBrakeList, l.rightThrottleBrake);
        Show(goRightBigBrakeList, l.rightBigBrake);
        Show(goRightBrakeList, l.rightBrake);
        Show(goRightBigThrottleList, l.rightBigThrottle);
        Show(goRightThrottleList, l.rightThrottle);
        Show(goBottomBrakeList, l.bottomBrake);
    }

    /// <summary>
    /// Entries that are no longer alive are skipped. An object listed in two groups ends with the
    /// flag of the later call.
    /// </summary>
    private static void Show(List<GameObject> list, bool on)
    {
        foreach (var g in list)
            if (g.Alive()) g.SetActive(on);
    }
}
