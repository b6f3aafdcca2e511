using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// The ride's control reader: each frame it turns the chosen steering scheme into one steering
/// value <see cref="tilt"/> in [-1, 1] and the two flags <see cref="gasPressed"/> and
/// <see cref="brakePressed"/>. The HUD's on-screen buttons (and the arrow keys) set its button flags.
/// </summary>
public sealed class InputController : SingleBehaviour<InputController>
{
    public float tilt;
    public bool brakePressed;
    public bool gasPressed = true;
    public bool everBrakePressedInGame;
    public bool leftBrakePressed, rightBrakePressed;
    public bool leftThrottlePressed, rightThrottlePressed;
    public bool leftButtonPressed, rightButtonPressed;
    public float oldTilt;
    public float tiltDamping = 30f;
    public bool useMouse;
    public bool isHandlebarPressed;
    public float handlebarTilt;
    public string extentionStr = "_Android";

    /// <summary>Steering gain of the tilt reading: 3 at sensitivity 0, 7 at 1.</summary>
    public static float TiltGain => ControllerStates.sensitivity * 4f + 3f;

    protected override void Start()
    {
        tilt = oldTilt = 0f;
        brakePressed = false;
        gasPressed = false;
    }

    protected override void Update() => ReadControls(Time.deltaTime);

    internal void ReadControls(float dt)
    {
        bool running = GameStateManager.gameState == GameState.Running;
        bool autoThrottle = ControllerStates.throttleType == ThrottleType.Auto;
        float raw;
        if (ControllerStates.steeringType == SteeringType.Gamepad || Globals.isIOSControllerConnected)
        {
            float d = RideGamepad.GetAxis("HorizontalDpad" + extentionStr);
            raw = d < -0.1f || d > 0.1f
                ? d
                : Math.Clamp(RideGamepad.GetAxis("HorizontalStick" + extentionStr) * TiltGain * 0.175f, -1f, 1f);
            if (!running) raw = 0f;
            else
            {
                brakePressed = RideGamepad.GetButton("Brake" + extentionStr);
                gasPressed = autoThrottle ? !brakePressed : RideGamepad.GetButton("Throttle" + extentionStr);
            }
        }
        else if (useMouse)
        {
            raw = 0f;
            if (ControllerStates.steeringType == SteeringType.Tilt)
            {
                float w = Math.Max(1, Screen.width);
                raw = Math.Clamp(Input.mousePosition.X, 0f, w) / w * 2f - 1f;
            }
            if (!running) raw = 0f;
            else
            {
                brakePressed = Input.GetMouseButton(0);
                gasPressed = !Input.GetMouseButton(1);
            }
        }
        else
        {
            switch (ControllerStates.steeringType)
            {
                case SteeringType.Handlebar:
                    raw = isHandlebarPressed ? handlebarTilt : 0f;
                    break;
                case SteeringType.Buttons:
                    raw = ButtonSteering(tilt, leftButtonPressed, rightButtonPressed, dt);
                    break;
                default:
                    raw = Math.Clamp((Input.acceleration.X - ControllerStates.calibrationOffset) * TiltGain, -1f, 1f);
                    break;
            }
            if (!running) raw = 0f;
            else
            {
                brakePressed = leftBrakePressed || rightBrakePressed;
                gasPressed = autoThrottle ? !brakePressed : leftThrottlePressed || rightThrottlePressed;
            }
        }

        if (RideLink.IsOnFirstCountdown)
        {
            gasPressed = false;
            brakePressed = false;
        }
        // Any brake counts for the brake tutorial: gamepad and mouse as well as the buttons and keys.
        if (brakePressed) everBrakePressedInGame = true;

        oldTilt = Mathf.Lerp(oldTilt, raw, Mathf.Clamp01(tiltDamping * dt));
        tilt = oldTilt;
    }

    /// <summary>The arrow buttons: 6 per second toward the held side, back toward 0 (not past it) otherwise.</summary>
    internal static float ButtonSteering(float current, bool left, bool right, float dt)
    {
        float step = 6f * dt;
        if (left && !right) return Math.Max(-1f, current - step);
        if (right && !left) return Math.Min(1f, current + step);
        if (current > 0f) return Math.Max(0f, current - step);
        if (current < 0f) return Math.Min(0f, current + step);
        return 0f;
    }

    /// <summary>Stores the current sideways reading as level, within [-0.5, 0.5].</summary>
    public static void Calibrate() => ControllerStates.calibrationOffset = Math.Clamp(Input.acceleration.X, -0.5f, 0.5f);

    public static void ResetCalibration() => ControllerStates.calibrationOffset = 0f;

    public void OnLeftBrakePressed()
    {
        leftBrakePressed = true;
        everBrakePressedInGame = true;
    }

    public void OnRightBrakePressed()
    {
        rightBrakePressed = true;
        everBrakePressedInGame = true;
    }

    public void OnLeftBrakeReleased() => leftBrakePressed = false;
    public void OnRightBrakeReleased() => rightBrakePressed = false;
    public void OnLeftThrottlePressed() => leftThrottlePressed = true;
    public void OnLeftThrottleReleased() => leftThrottlePressed = false;
    public void OnRightThrottlePressed() => rightThrottlePressed = true;
    public void OnRightThrottleReleased() => rightThrottlePressed = false;
    public void OnLeftButtonPressed() => leftButtonPressed = true;
    public void OnLeftButtonReleased() => leftButtonPressed = false;
    public void OnRightButtonPressed() => rightButtonPressed = true;
    public void OnRightButtonReleased() => rightButtonPressed = false;

    /// <summary>The arrow keys press and release the on-screen controls: left and right steer, up throttles, down brakes.</summary>
    internal static void ForwardArrowKeys(InputController ic)
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) ic.OnLeftButtonPressed();
        if (Input.GetKeyUp(KeyCode.LeftArrow)) ic.OnLeftButtonReleased();
        if (Input.GetKeyDown(KeyCode.RightArrow)) ic.OnRightButtonPressed();
        if (Input.GetKeyUp(KeyCode.RightArrow)) ic.OnRightButtonReleased();
        if (Input.GetKeyDown(KeyCode.UpArrow)) ic.OnLeftThrottlePressed();
        if (Input.GetKeyUp(KeyCode.UpArrow)) ic.OnLeftThrottleReleased();
        if (Input.GetKeyDown(KeyCode.DownArrow)) ic.OnLeftBrakePressed();
        if (Input.GetKeyUp(KeyCode.DownArrow)) ic.OnLeftBrakeReleased();
    }
}

/// <summary>A keyboard forwarder for scenes that have controls but no bike.</summary>
public sealed class BikeCheck : MonoBehaviour
{
    protected override void Update() => InputController.ForwardArrowKeys(InputController.Instance);
}

/// <summary>
/// The gamepad's named axes and buttons of the ride on the engine's gamepad: the d-pad and the left
/// stick steer, the right trigger (or the A button) throttles, the left trigger (or B) brakes.
/// </summary>
public static class RideGamepad
{
    public static float GetAxis(string name)
    {
        if (name.StartsWith("HorizontalDpad", StringComparison.Ordinal))
            return (Input.GetKey(KeyCode.JoystickDpadRight) ? 1f : 0f) - (Input.GetKey(KeyCode.JoystickDpadLeft) ? 1f : 0f);
        if (name.StartsWith("HorizontalStick", StringComparison.Ordinal)) return Input.GetAxis(GamepadAxis.LeftX);
        return 0f;
    }

    public static bool GetButton(string name)
    {
        if (name.StartsWith("Brake", StringComparison.Ordinal))
            return Input.GetAxis(GamepadAxis.LeftTrigger) > 0.5f || Input.GetKey(KeyCode.JoystickButton1);
        if (name.StartsWith("Throttle", StringComparison.Ordinal))
            return Input.GetAxis(GamepadAxis.RightTrigger) > 0.5f || Input.GetKey(KeyCode.JoystickButton0);
        return false;
    }
}
