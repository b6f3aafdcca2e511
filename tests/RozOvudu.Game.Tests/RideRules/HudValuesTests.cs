/*
 * Checks what the ride's HUD shows and how its pause and settings panels act on game state.
 * Running brings a traffic-free ride past its countdown. Tests about displayed values then freeze
 * the bike or the rules, write the numbers they need and call the HUD's PhysicsStep by hand. The
 * settings tests call the HUD's change handlers directly and read the static ControllerStates.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideRules;

public sealed class HudValuesTests
{
    /// <summary>
    /// Starts a ride in the given mode and hands it to the caller, who must dispose it. The extra
    /// callback runs after the mode is set and within the fixture's own set-up, so it can add to or
    /// override the state the ride starts with.
    /// </summary>
    private static RulesFixture Running(GameMode mode, Action? more = null)
    {
        var f = new RulesFixture(() =>
        {
            GameStateManager.gameMode = mode;
            more?.Invoke();
        });
        f.NoTraffic();
        f.PastCountdown();
        f.Seconds(0.4);
        return f;
    }

    /// <summary>
    /// The rows sit on either side of the limits: 100 km/h is enough for the high-speed group and
    /// 99.9 is not, while the opposite-lane group is out at 29 and in at 31. Relax shows neither,
    /// even at 120 in the opposite lane.
    /// </summary>
    [Theory]
    // km/h, opposite lane, mode -> high-speed group in, opposite-lane group in
    [InlineData(100f, false, GameMode.Endless, true, false)]
    [InlineData(99.9f, false, GameMode.Endless, false, false)]
    [InlineData(29f, true, GameMode.Endless, false, false)]
    [InlineData(31f, true, GameMode.TimeTrial, false, true)]
    [InlineData(120f, true, GameMode.Relax, false, false)]
    public void BonusGroupsFollowSpeedAndLane(float kmh, bool opposite, GameMode mode, bool high, bool opp)
    {
        using var f = Running(mode);
        var bike = f.Motor;
        // A running bike would work out its own speed and lane and overwrite the values set here.
        bike.enabled = false;
        bike.curSpeed = kmh * GameStateManager.oneOverMsToKmhFactor;
        bike.isOnOppositeLane = opposite;
        // The bike is held still; its speed and lane stand for the ride.
        f.Hud.PhysicsStep();
        Assert.Equal((high, opp), (f.Hud.highSpeedMover.isInside, f.Hud.opposingLaneMover.isInside));
        Assert.False(mode == GameMode.Relax && f.Hud.scoreGroupMover.isInside);
    }

    [Fact]
    public void MilesShowDistanceAndSpeedConverted()
    {
        using var f = Running(GameMode.Endless, () => Globals.speedUnit = SpeedUnit.Mph);
        f.Motor.enabled = false;
        // 10000 m is 6.21 miles, and a curSpeed of 40 is 100 km/h, shown as 62 mph.
        f.Rules.distanceInMeters = 10000f;
        f.Motor.curSpeed = 40f;
        f.Rules.enabled = false;
        f.Hud.PhysicsStep();
        // The expected text is formatted with the current culture, so the test also holds where
        // the decimal mark is a comma.
        Assert.Equal((6.21f).ToString("F2", System.Globalization.CultureInfo.CurrentCulture), f.Hud.DistanceTxt.text);
        Assert.Equal("62", f.Hud.SpeedTxt.text);
        Assert.Equal(("MPH", "MI."), (f.Hud.lblSpeedUnit.text, f.Hud.lblDistanceUnit.text));
    }

    [Fact]
    public void SteeringByButtonsWithAutoThrottleSwitchesInvertOffAndSettingsSaveOnClose()
    {
        using var f = Running(GameMode.Endless, () =>
        {
            // Invert starts switched on, otherwise the test could not tell that choosing buttons
            // turns it off.
            ControllerStates.throttleType = ThrottleType.Auto;
            ControllerStates.invertControls = true;
        });
        f.Click(f.Hud.btnPause);
        f.Click(f.Hud.btnPauseSettings);
        f.Seconds(0.5);
        // The list's value and the handler are driven separately, as the handler is called by hand
        // with the chosen text.
        f.Hud.comboSteering.value = "Buttons";
        f.Hud.OnSteeringValueChanged("Buttons");
        Assert.Equal(SteeringType.Buttons, ControllerStates.steeringType);
        Assert.False(ControllerStates.invertControls);
        Assert.False(f.Hud.cbInvertControls.isEnabled || f.Hud.cbDetachBrakes.isEnabled);
        f.Hud.OnSldSensitivityValueChanged(0.8f);
        f.Click(f.Hud.btnSettingsClose);
        Assert.False(f.Hud.isPanelSettingsActive);
        // After the restart the settings are loaded again, which shows that closing the panel
        // stored them and that they did not merely survive in memory.
        f.Restart();
        SaveManager.LoadControllerStates();
        Assert.Equal((SteeringType.Buttons, false, 0.8f), (ControllerStates.steeringType, ControllerStates.invertControls, ControllerStates.sensitivity));
    }

    [Theory]
    // language -> the pedals' captions, the results' distance line
    [InlineData("German", "BREMSE", "GAS", "STRECKE")]
    [InlineData("Russian", "ТОРМОЗ", "ГАЗ", "РАССТОЯНИЕ")]
    public void TheRideScreenSpeaksThePlayersLanguageAndItsSettingsListsReadBack(string language, string brake, string gas, string distance)
    {
        using var f = Running(GameMode.Endless, () => Localization.language = language);
        // Passing true includes inactive children, so a caption is found even while its pedal is
        // hidden.
        string Caption(Component c) => c.GetComponentInChildren<Engine.UI.Label>(true)!.text;
        Assert.Equal((brake, gas), (Caption(f.Hud.btnLeftBrakeET), Caption(f.Hud.btnRightThrottleET)));
        Assert.Equal(distance, EngineObject.FindObjectsOfType<Engine.UI.Label>(true).Single(l => l.name == "lblDistance").text);

        // The lists show the choices in the language and a choice picked by its shown text is the setting.
        var steering = f.Hud.comboSteering;
        // Finding the English word here would mean the list was filled with raw keys instead of
        // translated text.
        Assert.DoesNotContain("Buttons", steering.items);
        Assert.Equal(LanguageHelper.GetTextFromKey("Tilt"), steering.value);
        // Indexing the items by the enum's number relies on the list keeping the enum's order.
        // Reordering either one breaks the choice.
        steering.value = steering.items[(int)SteeringType.Handlebar];
        f.Hud.OnSteeringValueChanged(steering.value);
        f.Hud.comboThrottle.value = f.Hud.comboThrottle.items[(int)ThrottleType.Auto];
        f.Hud.OnThrottleValueChanged(f.Hud.comboThrottle.value);
        f.Hud.OnGearValueChanged(f.Hud.comboGear.items[(int)GearType.Manual]);
        Assert.Equal((SteeringType.Handlebar, ThrottleType.Auto, GearType.Manual), (ControllerStates.steeringType, ControllerStates.throttleType, ControllerStates.gearType));
    }

    [Theory]
    // what took the window away, whether the player streams live -> the ride pauses
    [InlineData("background", false, true)]
    [InlineData("background", true, true)]
    [InlineData("window in front", false, true)]
    [InlineData("window in front", true, false)]
    public void TheBackgroundPausesARunningRideAndAWindowInFrontDoesUnlessThePlayerIsLive(string what, bool live, bool pauses)
    {
        // The live check is a static delegate, so the old one is kept and put back in the finally
        // block for the tests that follow.
        var was = RideLink.isPlayerLive;
        RideLink.isPlayerLive = () => live;
        try
        {
            using var f = Running(GameMode.TimeTrial);
            // Time trial has a clock that runs down, which gives a second sign of whether the ride
            // really stopped.
            float clock = f.Rules.timeLeft;
            // Going to the background pauses in every row, but losing focus to another window
            // leaves a live player's ride running.
            if (what == "background") f.Host.SendPause(true);
            else f.Host.SendFocus(false);
            f.Seconds(1);
            Assert.Equal(pauses, f.Hud.isPanelPauseActive);
            Assert.Equal(pauses, Utility.IsGamePaused());
            // A ride that was not paused goes on running: its clock counts down.
            Assert.Equal(pauses, f.Rules.timeLeft == clock);
        }
        finally
        {
            RideLink.isPlayerLive = was;
        }
    }

    [Fact]
    public void TheCriticalClockPulsesRedBelowTenSeconds()
    {
        using var f = Running(GameMode.TimeTrial);
        f.Rules.timeLeft = 9.0f;
        // With the rules switched off the clock stays at the value written here while the HUD
        // reads it.
        f.Rules.enabled = false;
        f.Hud.PhysicsStep();
        Assert.True(f.Hud.isTimerAtCriticValue);
        Assert.Equal(f.Hud.textRedColor, f.Hud.lblTimeValue.color);
        Assert.Equal(1.2f, f.Hud.lblTimeValue.transform.localScale.X, 3);
        // One second later the label must have changed from red to orange, so the warning
        // alternates rather than staying red.
        f.Rules.timeLeft = 8.0f;
        f.Hud.PhysicsStep();
        Assert.Equal(f.Hud.textOrangeColor, f.Hud.lblTimeValue.color);
    }
}
