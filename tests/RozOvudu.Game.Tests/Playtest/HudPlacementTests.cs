/*
 * Plays short simulated rides through RulesFixture and measures the ride screen, in virtual screen
 * units, to find widgets that cover one another, leave the screen or stand unevenly. A test hands
 * the fixture a callback that sets static game state, runs frames or seconds until the widgets
 * have slid into place, and only then reads their ScreenRect. Reading earlier would measure a
 * widget still on its way in. The later classes use the same fixture to drag the handlebar with
 * the pointer and to walk through a continue the player has no gold for.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.RideRules;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Playtest;

/// <summary>What a player saw wrong on the ride screen: widgets on top of each other and uneven buttons.</summary>
public sealed class HudPlacementTests
{
    /// <summary>
    /// Both sides must be above zero, so widgets that only touch pass: x 0 to 10 beside x 10 to 20
    /// share an edge of width 0 and do not overlap.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b)
    {
        var i = a.Intersect(b);
        return i.width > 0 && i.height > 0;
    }

    /// <summary>
    /// Searches inactive widgets too and returns the first with the name. It throws rather than
    /// returning null, so a renamed widget fails with its name in the message.
    /// </summary>
    private static Widget Child(Transform parent, string name)
    {
        foreach (var w in parent.GetComponentsInChildren<Widget>(true))
            if (w.gameObject.name == name) return w;
        throw new InvalidOperationException("no widget " + name);
    }

    [Fact]
    public void TheSpeedClearsTheBannerAndTheFirstRideCardClearsTheCountdown()
    {
        // The flag is static and is cleared in the setup callback, so that this counts as a first
        // ride and the throttle card comes up.
        using var f = new RulesFixture(() => PlayerStats.everShownTutorialThrottle = false);
        f.Frames(2);
        Assert.True(f.Hud.AccelatorTutorialPanel.activeSelf);
        Assert.True(f.Hud.lblCountdown.isActiveAndEnabled);
        var card = f.Hud.AccelatorTutorialPanel.GetComponent<Widget>()!.ScreenRect;
        Assert.False(Overlap(card, f.Hud.lblCountdown.ScreenRect), $"card {card} on the countdown {f.Hud.lblCountdown.ScreenRect}");

        f.PastCountdown();
        f.Seconds(1.5); // the speed group has slid in
        var speed = Child(f.Hud.SpeedTxt.transform.parent!, "bg").ScreenRect;
        // The banner is not a widget here, so its place is worked out: 320 by 50, centred across
        // and flush with the VirtualHeight edge. On a width of 1280 it would run from x 480 to
        // 800.
        var banner = new UIRect((Screen.VirtualWidth - 320) / 2f, Screen.VirtualHeight - 50, 320, 50);
        Assert.False(Overlap(speed, banner), $"speed {speed} under the banner {banner}");
    }

    [Fact]
    public void PausingEndsTheFirstRideHintSoItDoesNotCoverThePausePanel()
    {
        using var f = new RulesFixture(() => PlayerStats.everShownTutorialThrottle = false);
        f.PastCountdown();
        f.Seconds(0.5); // the buttons' block after the countdown runs out
        Assert.True(f.Hud.AccelatorTutorialPanel.activeSelf);
        // Calls the handler directly, so the test does not depend on the card leaving the pause
        // button free to click.
        f.Hud.OnPauseButtonClicked();
        f.Frames(2);
        Assert.True(f.Hud.isPanelPauseActive);
        Assert.False(f.Hud.AccelatorTutorialPanel.activeSelf);
        Assert.True(PlayerStats.everShownTutorialThrottle);
    }

    [Fact]
    public void TheBottomBrakeOfButtonSteeringClearsTheSpeedAndTheBanner()
    {
        using var f = new RulesFixture(() =>
        {
            ControllerStates.steeringType = SteeringType.Buttons;
            ControllerStates.throttleType = ThrottleType.Auto;
        });
        f.PastCountdown();
        f.Seconds(1.5);
        var brake = f.Hud.btnBottomBrakeET;
        // Guards the measurement: a hidden brake would still have a rectangle, and the overlap
        // check could pass without proving anything.
        Assert.True(brake.isActiveAndEnabled);
        var r = brake.GetComponent<Widget>()!.ScreenRect;
        var speed = Child(f.Hud.SpeedTxt.transform.parent!, "bg").ScreenRect;
        var banner = new UIRect((Screen.VirtualWidth - 320) / 2f, Screen.VirtualHeight - 50, 320, 50);
        Assert.False(Overlap(r, speed) || Overlap(r, banner), $"brake {r}, speed {speed}, banner {banner}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithEverySideControlAndBonusShownNoTwoShareASpot(bool inverted)
    {
        using var f = new RulesFixture(() =>
        {
            // These settings together bring out the optional controls: the level unlocks the look
            // buttons and the manual gearbox needs its gear buttons. The counts of two look and
            // two gear buttons further down confirm that it worked.
            GameStateManager.gameMode = GameMode.Endless;
            GameStateManager.difficultyMode = DifficultyMode.TwoWay;
            PlayerStats.level = LockInfo.lookLevelRequirement;
            ControllerStates.gearType = GearType.Manual;
            ControllerStates.invertControls = inverted;
        });
        f.NoTraffic();
        f.PastCountdown();
        f.Seconds(0.5);
        // Fast, on the oncoming side, a combo running: every bonus group slides in beside the look and gear buttons.
        f.Rules.enabled = false;
        // The rules are switched off first, so that they do not work out a combo of their own over
        // the 4 set here while the groups slide in.
        f.Rules.combo = 4;
        f.Motor.curSpeed = 50f;
        f.Motor.lastLocalPos = new System.Numerics.Vector3(-2.25f, 0f, f.Motor.GetPosZ());
        f.Seconds(1.5);
        var hud = f.Hud;
        // Without this check a bonus group still outside could make the layout look free of
        // overlaps.
        Assert.True(hud.highSpeedMover.isInside && hud.opposingLaneMover.isInside && hud.comboMover.isInside);

        var placed = new List<(string name, UIRect rect)>();
        // Takes the rectangle at the moment of the call, so widgets may be added only after the
        // movers have come to rest.
        void Add(string name, Widget w) => placed.Add((name, w.ScreenRect));
        foreach (var m in new[] { hud.highSpeedMover, hud.opposingLaneMover, hud.comboMover, hud.scoreGroupMover, hud.distanceGroupMover })
            Add(m.name, Child(m.transform, "bg"));
        // Look and gear buttons exist in a left and a right version. Only movers that are inside
        // are measured, since the unused version rests elsewhere.
        foreach (var m in new[] { hud.btnLookLeftLeftMover, hud.btnLookRightLeftMover, hud.btnLookLeftRightMover, hud.btnLookRightRightMover,
                     hud.btnGearUpLeftMover, hud.btnGearDownLeftMover, hud.btnGearUpRightMover, hud.btnGearDownRightMover, hud.btnPauseMover })
            if (m.isInside) Add(m.name, m.GetComponentInChildren<Widget>()!);
        foreach (var w in new Widget[] { hud.btnWheelieLeft.GetComponent<Widget>()!, hud.btnWheelieRight.GetComponent<Widget>()!, hud.wheelieProgressLeft,
                     hud.wheelieProgressRight, hud.btnHornLeft.GetComponent<Widget>()!, hud.btnHornRight.GetComponent<Widget>()! })
            if (w.isActiveAndEnabled) Add(w.name, w);
        // Protects the isInside filter above: if it dropped the buttons, the pair check would pass
        // with nothing to compare.
        Assert.Equal(2, placed.Count(p => p.name.StartsWith("btnLook", StringComparison.Ordinal)));
        Assert.Equal(2, placed.Count(p => p.name.StartsWith("btnGear", StringComparison.Ordinal)));

        var screen = new UIRect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight);
        // Starting j at i + 1 compares each pair once and no widget with itself; 10 widgets give
        // 45 comparisons.
        for (int i = 0; i < placed.Count; i++)
        {
            // Clipping a rectangle to the screen leaves it unchanged only when it lies wholly
            // inside.
            Assert.True(screen.Intersect(placed[i].rect) == placed[i].rect, $"{placed[i].name} {placed[i].rect} is cut off");
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(Overlap(placed[i].rect, placed[j].rect), $"{placed[i].name} {placed[i].rect} on {placed[j].name} {placed[j].rect}");
        }
    }

    [Theory]
    [InlineData(GameMode.Endless)]
    [InlineData(GameMode.Career)]
    public void TheResultsButtonsAreCentredAndInCapitals(GameMode mode)
    {
        using var f = new RulesFixture(() => GameStateManager.gameMode = mode);
        f.NoTraffic();
        f.PastCountdown();
        f.Seconds(0.4);
        // No lives and almost no time left are set together, so that the same crash ends the ride
        // in both modes instead of leading to a continue.
        GameStateManager.lifeCount = 0;
        f.Rules.timeLeft = 0.02f;
        f.Motor.Crash();
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 3));
        f.Seconds(3);

        var shown = f.Hud.panelGameOverButtons.GetComponentsInChildren<Button>(false).Where(b => b.isActiveAndEnabled).ToList();
        Assert.Equal(3, shown.Count);
        var rects = shown.Select(b => b.GetComponent<Widget>()!.ScreenRect).ToList();
        float left = rects.Min(r => r.x), right = rects.Max(r => r.xMax);
        // The row is centred when the midpoint of its outer edges is the screen's middle. The last
        // argument is a tolerance of one unit, not a number of decimals.
        Assert.Equal(Screen.VirtualWidth / 2f, (left + right) / 2f, 1f);
        // The gaps below are between neighbours on screen, and hierarchy order need not be left to
        // right.
        rects.Sort((a, b) => a.x.CompareTo(b.x));
        Assert.Equal(rects[1].x - rects[0].xMax, rects[2].x - rects[1].xMax, 1f); // no hole where a button is hidden
        foreach (var b in shown)
        {
            string caption = b.GetComponentInChildren<Label>()!.text;
            Assert.Equal(caption.ToUpperInvariant(), caption);
        }
    }
}

/// <summary>The Handlebar steering must have a control on the screen to steer with.</summary>
public sealed class HandlebarSteeringTests
{
    [Theory]
    [InlineData(false, "handlebarLeft")]
    [InlineData(true, "handlebarRight")]
    public void HoldingAndMovingTheBarSteersAndLettingGoCentres(bool inverted, string name)
    {
        using var f = new RulesFixture(() =>
        {
            ControllerStates.steeringType = SteeringType.Handlebar;
            ControllerStates.invertControls = inverted;
        });
        f.NoTraffic();
        f.PastCountdown();
        var gui = ControllerGUIManager.Instance;
        // Single throws unless exactly one bar is active across both sides, so a missing bar and a
        // doubled one both fail here. The name check then tells which side it is on.
        var bar = gui.goLeftHandleList.Concat(gui.goRightHandleList).Where(g => g.activeInHierarchy).Single().GetComponent<UIHandlebar>()!;
        Assert.Equal(name, bar.gameObject.name);
        var r = bar.uiWidget.ScreenRect;
        var input = InputController.Instance;

        f.Host.Input.PointerDown(r.center.X, r.center.Y);
        f.Frames(2);
        // Eight moves of 10 units with a frame after each make a drag that ends 80 units right of
        // the press.
        for (int i = 1; i <= 8; i++)
        {
            f.Host.Input.PointerMove(r.center.X + i * 10, r.center.Y);
            f.Frames(1);
        }
        Assert.True(input.isHandlebarPressed);
        Assert.Equal(1f, input.handlebarTilt, 2); // a quarter of the width right is full steering
        // tilt follows handlebarTilt over time, so it gets half a second and need only pass 0.5.
        f.Seconds(0.5);
        Assert.True(input.tilt > 0.5f, $"tilt {input.tilt}");

        // Releases where the drag ended, so that letting go adds no movement of its own.
        f.Host.Input.PointerUp(r.center.X + 80, r.center.Y);
        f.Frames(1);
        Assert.False(input.isHandlebarPressed);
        f.Seconds(1);
        Assert.True(Math.Abs(input.tilt) < 0.1f, $"tilt {input.tilt}");
    }
}

/// <summary>A continue the player cannot afford must not leave an empty screen behind its box.</summary>
public sealed class ContinueShortfallTests
{
    [Fact]
    public void ClosingTheShortfallBoxBringsTheOfferBackWithWorkingButtons()
    {
        using var f = new RulesFixture(() => GameStateManager.gameMode = GameMode.Endless);
        // The shortfall popup offers a gold pack in the ride's message box; the player closes it.
        MessageBoxHooks.goldShortfall = (price, obj, cls, method) =>
            f.Hud.messageBox.Show(MessageBoxType.PopupIAPRequest, "More gold?", "Buy", true, true, MessageBoxImage.None, "");
        // With no gold, accepting the continue has to go through the shortfall hook set above.
        PlayerStats.totalGold = 0;
        f.NoTraffic();
        f.PastCountdown();
        f.Seconds(0.4);
        f.Motor.Crash();
        Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 4));
        f.Seconds(1);
        f.Click(f.Hud.btnContinueYes);
        Assert.False(f.Hud.panelContinue.activeSelf);
        var box = f.Hud.messageBox;
        Assert.True(box.IsActive());
        f.Seconds(5); // the offer waits while the box is up
        Assert.False(f.Hud.isPanelGameOverActive);

        box.OnCloseButtonClicked();
        f.Seconds(0.5);
        Assert.True(f.Hud.panelContinue.activeSelf);
        Assert.True(f.Hud.isPanelContinueActive);
        // Answering No proves that the returned offer's buttons respond, and the gold still at 0
        // shows that nothing was bought on the way.
        f.Click(f.Hud.btnContinueNo);
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 1));
        Assert.Equal(0, PlayerStats.totalGold);
    }
}
