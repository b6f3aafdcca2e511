/*
 * Checks how raw input becomes steering, throttle and brake values, which control groups each
 * setting shows, and how the camera answers to speed, looking, braking and a crash. The pure
 * formulas are called directly with numbers. The other tests build a RideFixture, feed its
 * simulated input, run frames and then read the controls or the camera rig. Control settings are
 * static, so they are set in the fixture's callback before the ride is built, and values are read
 * only after frames have run.
 */
using System.Numerics;
using Random = RozOvudu.Engine.Random;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideWorld;

public sealed class ControlsAndCameraTests
{
    /// <summary>
    /// The rows fit a gain of 3 + 4 * sensitivity on the calibrated reading, limited to -1..1. At
    /// 0.5 the gain is 5: (0.3 - 0.2) * 5 = 0.5, and -0.5 * 5 = -2.5 becomes -1.
    /// </summary>
    [Theory]
    // sensitivity, sideways reading, calibration -> steering
    [InlineData(0.5f, 0.1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.2f, 0f, 1f)]
    [InlineData(0f, 0.1f, 0f, 0.3f)]
    [InlineData(1f, 0.1f, 0f, 0.7f)]
    [InlineData(0.5f, 0.3f, 0.2f, 0.5f)]
    [InlineData(0.5f, -0.5f, 0f, -1f)]
    public void TiltSteeringUsesGainAndCalibration(float sensitivity, float reading, float calibration, float expected)
    {
        using var f = new RideFixture(() =>
        {
            ControllerStates.sensitivity = sensitivity;
            ControllerStates.calibrationOffset = calibration;
        });
        f.Host.Input.Tilt(reading);
        f.Host.StepFrames(30);
        Assert.Equal(expected, f.Controls.tilt, 3);
    }

    /// <summary>
    /// The gain rises in a straight line, 0.525 + 0.7 * sensitivity, so half a stick at sensitivity
    /// 0.5 steers 0.4375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.525f)]
    [InlineData(0.5f, 0.875f)]
    [InlineData(1f, 1.225f)]
    public void GamepadStickGainFollowsSensitivity(float sensitivity, float gain)
    {
        using var f = new RideFixture(() =>
        {
            ControllerStates.steeringType = SteeringType.Gamepad;
            ControllerStates.sensitivity = sensitivity;
        });
        f.Host.Input.Axis(GamepadAxis.LeftX, 0.5f);
        f.Host.StepFrames(30);
        Assert.Equal(Math.Min(1f, 0.5f * gain), f.Controls.tilt, 2);
    }

    [Fact]
    public void DpadOverridesTheStickAndTheStickSteersOnceItIsReleased()
    {
        using var f = new RideFixture(() => ControllerStates.steeringType = SteeringType.Gamepad);
        f.Host.Input.KeyDown(KeyCode.JoystickDpadRight);
        f.Host.StepFrames(10);
        Assert.Equal(1f, f.Controls.tilt, 2);
        f.Host.Input.KeyUp(KeyCode.JoystickDpadRight);
        f.Host.Input.Axis(GamepadAxis.LeftX, -0.4f);
        f.Host.StepFrames(30);
        // The stick at -0.4 times 0.875, the gain for sensitivity 0.5, is -0.35.
        Assert.Equal(-0.35f, f.Controls.tilt, 2);
    }

    /// <summary>
    /// Six a second is 0.1 in a frame of 1/60 s. 0.95 stops at 1, both buttons together take 0.5
    /// back to 0.4, and 0.05 ends on 0 instead of swinging past it.
    /// </summary>
    [Fact]
    public void ArrowButtonsRampSixPerSecondAndBothReturnToCentre()
    {
        Assert.Equal(-0.1f, InputController.ButtonSteering(0f, true, false, 1f / 60f), 4);
        Assert.Equal(1f, InputController.ButtonSteering(0.95f, false, true, 1f / 60f), 4);
        Assert.Equal(0.4f, InputController.ButtonSteering(0.5f, true, true, 1f / 60f), 4);
        Assert.Equal(0f, InputController.ButtonSteering(0.05f, false, false, 1f / 60f), 4);
        Assert.Equal(0f, InputController.ButtonSteering(-0.05f, true, true, 1f / 60f), 4);
    }

    /// <summary>
    /// With automatic throttle the gas is on unless the brake is held; with manual it follows the
    /// button.
    /// </summary>
    [Theory]
    [InlineData(ThrottleType.Auto, false, false, true)]
    [InlineData(ThrottleType.Auto, true, false, false)]
    [InlineData(ThrottleType.Manual, false, false, false)]
    [InlineData(ThrottleType.Manual, false, true, true)]
    public void ThrottleAndBrakeFlags(ThrottleType throttle, bool brake, bool throttleButton, bool gas)
    {
        using var f = new RideFixture(() => ControllerStates.throttleType = throttle);
        if (brake) f.Controls.OnRightBrakePressed();
        if (throttleButton) f.Controls.OnRightThrottlePressed();
        f.Host.StepFrames(2);
        Assert.Equal(gas, f.Controls.gasPressed);
        Assert.Equal(brake, f.Controls.brakePressed);
    }

    [Fact]
    public void NoThrottleOrBrakeDuringTheFirstCountdownAndNoSteeringOutsideARunningRide()
    {
        using var f = new RideFixture();
        var countdown = new CountdownRules();
        // Replaces the fixture's rules once the ride is built, so the controls see a countdown
        // that the test can end at will.
        RideLink.rules = countdown;
        f.Controls.OnRightBrakePressed();
        f.Controls.OnLeftThrottlePressed();
        f.Host.StepFrames(2);
        Assert.False(f.Controls.gasPressed);
        Assert.False(f.Controls.brakePressed);
        // The countdown ends before the steering check, which leaves the finished game state as
        // the reason for zero. A tilt of 0.5 would otherwise steer fully.
        countdown.counting = false;
        GameStateManager.gameState = GameState.Finished;
        f.Host.Input.Tilt(0.5f);
        f.Host.StepFrames(10);
        Assert.Equal(0f, f.Controls.tilt);
    }

    /// <summary>
    /// Rules that answer only the countdown question; close calls and crashes are ignored.
    /// </summary>
    private sealed class CountdownRules : IRideRules
    {
        public bool counting = true;
        public bool isOnFirstCountdown => counting;
        public void CloseCall(bool isLeft) { }
        public void OnCrash(float speedKmh) { }
    }

    [Fact]
    public void CalibrationStoresAClampedReading()
    {
        using var f = new RideFixture();
        f.Host.Input.Tilt(0.7f);
        // The frame lets the new tilt reach the input before Calibrate reads it.
        f.Host.Step();
        InputController.Calibrate();
        // The reading of 0.7 is stored as 0.5, the upper limit.
        Assert.Equal(0.5f, ControllerStates.calibrationOffset);
        InputController.ResetCalibration();
        Assert.Equal(0f, ControllerStates.calibrationOffset);
    }

    [Theory]
    // steering, throttle, detached brakes, inverted -> shown groups
    [InlineData(SteeringType.Tilt, ThrottleType.Auto, true, false, "tilt leftThrottleBrake leftBigBrake rightThrottleBrake rightBigBrake")]
    [InlineData(SteeringType.Tilt, ThrottleType.Manual, true, false, "tilt leftThrottleBrake leftBigBrake rightThrottleBrake rightBigThrottle")]
    [InlineData(SteeringType.Tilt, ThrottleType.Manual, false, false, "tilt rightThrottleBrake rightBrake rightThrottle")]
    [InlineData(SteeringType.Buttons, ThrottleType.Auto, true, false, "leftArrowLeft rightArrowRight bottomBrake")]
    [InlineData(SteeringType.Buttons, ThrottleType.Manual, true, false, "leftArrowLeft leftArrowRight rightThrottleBrake rightBrake rightThrottle")]
    [InlineData(SteeringType.Buttons, ThrottleType.Manual, true, true, "rightArrowLeft rightArrowRight leftThrottleBrake leftBrake leftThrottle")]
    [InlineData(SteeringType.Handlebar, ThrottleType.Auto, true, false, "leftHandle rightThrottleBrake rightBigBrake")]
    [InlineData(SteeringType.Gamepad, ThrottleType.Manual, true, false, "gamepad")]
    public void ControlLayouts(SteeringType s, ThrottleType t, bool detach, bool invert, string shown)
    {
        var l = new ControllerGUIManager.Layout(s, t, detach, invert);
        var flags = new Dictionary<string, bool>
        {
            ["tilt"] = l.tilt, ["gamepad"] = l.gamepad, ["leftHandle"] = l.leftHandle, ["leftArrowLeft"] = l.leftArrowLeft,
            ["leftArrowRight"] = l.leftArrowRight, ["leftThrottleBrake"] = l.leftThrottleBrake, ["leftBigBrake"] = l.leftBigBrake,
            ["leftBrake"] = l.leftBrake, ["leftBigThrottle"] = l.leftBigThrottle, ["leftThrottle"] = l.leftThrottle,
            ["rightHandle"] = l.rightHandle, ["rightArrowLeft"] = l.rightArrowLeft, ["rightArrowRight"] = l.rightArrowRight,
            ["rightThrottleBrake"] = l.rightThrottleBrake, ["rightBigBrake"] = l.rightBigBrake, ["rightBrake"] = l.rightBrake,
            ["rightBigThrottle"] = l.rightBigThrottle, ["rightThrottle"] = l.rightThrottle, ["bottomBrake"] = l.bottomBrake,
        };
        // Both sides are sorted, so the order of names in a row is free, but a missing group fails
        // and so does an extra one.
        Assert.Equal(shown.Split(' ').OrderBy(x => x), flags.Where(kv => kv.Value).Select(kv => kv.Key).OrderBy(x => x));
    }

    /// <summary>
    /// The rows fit 60 degrees plus 1 for each 75 km/h, with a ceiling of 70: 300 km/h gives 64,
    /// and 1000 would give 73.3 but stops at 70.
    /// </summary>
    [Theory]
    [InlineData(20f, 60.27f)]
    [InlineData(300f, 64f)]
    [InlineData(1000f, 70f)]
    public void FieldOfViewWidensWithSpeed(float kmh, float fov) => Assert.Equal(fov, CameraMover.FovForSpeed(kmh * 0.4f), 1);

    /// <summary>
    /// The rows fit 200 for each km/h, held between 10000 and 25000: 40 km/h would give 8000 and is
    /// raised, 300 would give 60000 and is cut.
    /// </summary>
    [Theory]
    [InlineData(40f, 10000f)]
    [InlineData(100f, 20000f)]
    [InlineData(125f, 25000f)]
    [InlineData(300f, 25000f)]
    public void CrashThrowForce(float kmh, float force) => Assert.Equal(force, CameraMover.PushForce(kmh));

    [Fact]
    public void LookingTurnsTheViewAndShiftsItSideways()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var rig = f.Motor.GetComponent<CameraMover>()!;
        rig.LookRight();
        f.Seconds(0.5);
        // After half a second the view is still turning or just there, and it must not swing past
        // 45 degrees.
        Assert.True(rig.currentLookAngle > 30f && rig.currentLookAngle <= 45f, $"look {rig.currentLookAngle}");
        f.Seconds(3);
        Assert.InRange(rig.oldStrafeX, 0.12f, 0.19f);
        rig.LookLeft();
        f.Seconds(3);
        Assert.InRange(rig.currentLookAngle, -45f, -44f);
        rig.LookForward();
        f.Seconds(3);
        Assert.InRange(rig.currentLookAngle, -0.5f, 0.5f);
    }

    [Fact]
    public void BrakingPushesTheViewForward()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        var rig = f.Motor.GetComponent<CameraMover>()!;
        f.Controls.OnLeftBrakePressed();
        for (int i = 0; i < 120; i++)
        {
            // The brake would otherwise slow the bike to its floor; restoring the speed each frame
            // keeps it braking at 100 km/h for all 120 frames.
            f.Motor.curSpeed = 40f;
            f.Host.Step();
        }
        Assert.InRange(rig.forwardDistance, 0.095f, 0.101f);
    }

    [Fact]
    public void CrashThrowsTheHeadAndTheResetParksItWithItsMotionCleared()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var cam = f.Parts.camera.transform;
        var head = f.Parts.head.GetComponent<Rigidbody>()!;
        f.Motor.curSpeed = 50f;
        f.Motor.Crash();
        // The camera hangs on the thrown head, which is how the crash moves the view; the reset
        // has to detach it again.
        Assert.Same(f.Parts.head.transform, cam.parent);
        f.Seconds(0.5);
        // Either sign of the throw will do: the head is still moving, or it has already travelled.
        Assert.True(head.velocity.Length() > 0.5f || head.transform.position.Z > 1f);
        f.Motor.ResetMotor(false);
        Assert.Null(cam.parent);
        Assert.Equal(Vector3.Zero, head.velocity);
        Assert.Equal(Vector3.Zero, head.angularVelocity);
        Assert.Equal(new Vector3(0, 5, -1000), head.transform.position);
        // Another second shows that the parked head stays put; leftover speed or gravity would
        // carry it away.
        f.Seconds(1);
        Assert.Equal(new Vector3(0, 5, -1000), head.transform.position);
    }

    /// <summary>
    /// Steering is x divided by a quarter of the width, limited to -1..1. With a width of 100, 10 /
    /// 25 = 0.4, and -60 / 25 = -2.4 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(25f, 100f, 1f)]
    [InlineData(10f, 100f, 0.4f)]
    [InlineData(-60f, 100f, -1f)]
    public void HandlebarReachesFullSteeringAQuarterWidthFromItsCentre(float x, float width, float tilt) =>
        Assert.Equal(tilt, UIHandlebarMath.Tilt(x, width), 4);
}
