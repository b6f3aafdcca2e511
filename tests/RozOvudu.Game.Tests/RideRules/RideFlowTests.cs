/*
 * Checks how a ride moves between countdown, running, pause, crash, continue offer, results and
 * leaving. Each test builds a ride in a chosen mode, usually takes it past the countdown, and then
 * pushes it on by writing the clock, crashing the bike or pressing buttons. Two kinds of input are
 * mixed on purpose: Click goes through the button, while a direct call to a HUD handler tests the
 * handler's own refusal. Waiting is done with Seconds, Frames and Until, and many assertions
 * depend on these lengths, so a change to a countdown or panel time shows up here.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideRules;

public sealed class RideFlowTests
{
    /// <summary>
    /// Sets the mode first and runs the extra action after it, both before the ride is built, so
    /// bike lives, throttle type or tutorial flags are in place when the ride reads them.
    /// </summary>
    private static RulesFixture Ride(GameMode mode, Action? more = null) => new(() =>
    {
        GameStateManager.gameMode = mode;
        more?.Invoke();
    });

    private static void Running(RulesFixture f)
    {
        f.NoTraffic();
        f.PastCountdown();
        f.NoTraffic();
        f.Seconds(0.4); // the go word blocks the buttons while it grows
    }

    [Fact]
    public void TheCountdownShowsThreeTwoOneAndGoOnRealTimeThenTheGroupsSlideIn()
    {
        using var f = Ride(GameMode.TimeTrial);
        f.NoTraffic();
        var seen = new List<string>();
        f.Until(() =>
        {
            var t = f.Hud.lblCountdown.text;
            // The label is polled on each pass and stored only when it changes, so the list
            // becomes the order of the words shown, however long each one stays.
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            return !f.Rules.isOnFirstCountdown;
        }, 5);
        Assert.Equal(new[] { "3", "2", "1", LanguageHelper.GetGoText() }, seen);
        Assert.Equal(100f, f.Rules.timeLeft, 3); // the clock waits for the go
        Assert.True(f.Hud.timeLeftMover.isInside && f.Hud.scoreGroupMover.isInside && f.Hud.btnPauseMover.isInside);
        f.Seconds(1);
        // One second after the go the 100 s clock has lost about one second, so it starts with the
        // go and not with the first digit.
        Assert.InRange(f.Rules.timeLeft, 98.9f, 99.1f);
    }

    [Fact]
    public void ResumeFromPauseCountsDownWhileTheGameStaysPaused()
    {
        using var f = Ride(GameMode.Endless);
        f.NoTraffic();
        f.Frames(10);
        // The handler is called directly because the refusal itself is tested: a pause is not
        // allowed before the ride has begun.
        f.Hud.OnPauseButtonClicked(); // during the first countdown: nothing
        Assert.False(f.Hud.isPanelPauseActive);
        Running(f);
        f.Frames(20);
        f.Click(f.Hud.btnPause);
        Assert.True(f.Hud.isPanelPauseActive && Utility.IsGamePaused());
        // Play time is the measure of a real pause. It must stay exactly equal through the resume
        // countdown and grow only after the go.
        float played = f.Rules.gamePlayTime;
        f.Click(f.Hud.btnPauseContinue);
        Assert.Equal("3", f.Hud.lblCountdown.text);
        f.Seconds(0.6);
        Assert.Equal("2", f.Hud.lblCountdown.text);
        Assert.True(Utility.IsGamePaused());
        f.Hud.OnPauseButtonClicked(); // still paused by the countdown: nothing
        Assert.False(f.Hud.isPanelPauseActive);
        Assert.Equal(played, f.Rules.gamePlayTime);
        // With the 0.6 s above this makes 1.7 s since the continue click, enough for the digits to
        // finish and the pause to lift.
        f.Seconds(1.1);
        Assert.False(Utility.IsGamePaused());
        f.Seconds(0.5);
        Assert.True(f.Rules.gamePlayTime > played);
    }

    /// <summary>
    /// Career stands here twice because the clock decides: with 5 s left the bike is put back after
    /// the wait, with 0.1 s left the ride stops. Endless stops even with 100 s left.
    /// </summary>
    public static TheoryData<GameMode, float, bool, double> EndRules => new()
    {
        // mode, time left at the crash, bike reset (else stop), seconds before the outcome
        { GameMode.Career, 5f, true, 3 },
        { GameMode.TimeTrial, 50f, true, 3 },
        { GameMode.Relax, 100f, true, 3 },
        { GameMode.Endless, 100f, false, 2 },
        { GameMode.Career, 0.1f, false, 0 },
    };

    [Theory]
    [MemberData(nameof(EndRules))]
    public void ACrashResetsTheBikeOrStopsTheRideByModeAndTimeLeft(GameMode mode, float left, bool reset, double wait)
    {
        using var f = Ride(mode);
        Running(f);
        f.Seconds(2);
        f.Rules.timeLeft = left;
        int lives = GameStateManager.lifeCount;
        f.Motor.Crash();
        f.Frames(1);
        Assert.Equal(GameState.Finished, GameStateManager.gameState);
        // A row with no wait has no earlier moment to look at. The others are checked about 0.2 s
        // before the outcome and again 0.2 s after it, which pins the delay from both sides.
        if (wait > 0)
        {
            f.Seconds(wait - 0.2);
            Assert.False(f.Hud.isPanelContinueActive);
            Assert.True(f.Motor.isCrashed);
        }
        f.Seconds(0.4);
        if (reset)
        {
            Assert.False(f.Motor.isCrashed);
            Assert.Equal(GameState.Running, GameStateManager.gameState);
            // Putting the bike back is free: no life is used.
            Assert.Equal(lives, GameStateManager.lifeCount);
            // The clock starts at 5 s and runs for the 2.8 s and 0.4 s waited, which leaves about
            // 1.8 s.
            if (mode == GameMode.Career) Assert.InRange(f.Rules.timeLeft, 1.5f, 2.1f); // the clock ran on during the wait
        }
        else
        {
            Assert.True(f.Hud.isPanelContinueActive);
            Assert.False(f.Hud.isPanelGameOverActive);
        }
    }

    /// <summary>
    /// Two ways to skip the continue offer in Endless: no lives left, or too long without throttle.
    /// The second sets 200 s, beyond the limit of three minutes, with manual throttle, and names
    /// running out of time as the reason.
    /// </summary>
    [Fact]
    public void WithoutLivesOrAfterThreeMinutesIdleTheResultsFollowAtOnce()
    {
        using (var f = Ride(GameMode.Endless))
        {
            Running(f);
            GameStateManager.lifeCount = 0;
            f.Motor.Crash();
            // An Endless crash takes about 2 s to reach its outcome; 0.2 s more leaves room for
            // the panel to open.
            f.Seconds(2.2);
            Assert.True(f.Hud.isPanelGameOverActive);
            Assert.False(f.Hud.isPanelContinueActive);
        }
        using (var f = Ride(GameMode.Endless, () => ControllerStates.throttleType = ThrottleType.Manual))
        {
            Running(f);
            f.Rules.endlessNonThrottleTime = 200f;
            f.Motor.Crash();
            f.Seconds(2.2);
            Assert.True(f.Hud.isPanelGameOverActive);
            Assert.Equal(LanguageHelper.GetTextFromKey("TimeIsUp"), f.Hud.lblGameOverNegativeResult.text);
        }
    }

    [Fact]
    public void ContinuesCostOneThenThreeGoldAndAddTimeAShortfallRetriesByName()
    {
        // Three lives allow three continues, so gold and not lives is what runs short in the third
        // round.
        using var f = Ride(GameMode.TimeTrial, () => MotorManager.EnsureCatalogue().motorProperties[0].lifeCount = 3);
        var asked = new List<(int price, string method)>();
        // The hook records the request for gold in place of the popup, so the test can see the
        // price and the handler name to be called again.
        MessageBoxHooks.goldShortfall = (price, obj, cls, method) => asked.Add((price, method));
        // Four gold cover exactly the first two prices: 4 - 1 = 3, then 3 - 3 = 0.
        PlayerStats.totalGold = 4;
        Running(f);
        for (int round = 0; round < 2; round++)
        {
            f.Rules.timeLeft = 0.02f;
            Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 2));
            Assert.Equal(round == 0 ? "1" : "3", f.Hud.uiControler.lblContinueDaimondPrice.text);
            f.Click(f.Hud.btnContinueYes);
            Assert.Equal(round == 0 ? 3 : 0, PlayerStats.totalGold);
            // A continue adds 22 s to a clock that has just run out.
            Assert.InRange(f.Rules.timeLeft, 21.9f, 22.1f);
            Assert.Equal(GameState.Finished, GameStateManager.gameState); // until the countdown's go
            Assert.True(f.Until(() => GameStateManager.gameState == GameState.Running, 3));
            f.Seconds(0.4);
        }
        f.Rules.timeLeft = 0.02f;
        Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 2));
        f.Click(f.Hud.btnContinueYes);
        Assert.Equal(new[] { (5, "OnContinueYesClicked") }, asked);
        // The third continue costs 5 with no gold in hand, so only the shortfall is reported. The
        // life is not taken until the price can be paid.
        Assert.Equal(1, GameStateManager.lifeCount);
        // The popup sold a pack: it calls the handler again by class and method name.
        PlayerStats.totalGold = 5;
        f.Frames(30); // still inside the restarted 4 s
        // The retry goes through the registry by class and method name, so renaming either without
        // its registration would break the purchase path. This time 5 gold pay the price and the
        // last life goes.
        Assert.True(MethodRegistry.TryCall(f.Hud.gameObject, "InGameHUDManager", "OnContinueYesClicked"));
        Assert.Equal(0, PlayerStats.totalGold);
        Assert.Equal(0, GameStateManager.lifeCount);
        Assert.True(MethodRegistry.IsRegistered("InGameHUDManager", "OnSkipMissionClicked"));
    }

    [Fact]
    public void AnOfferThatRanOutBlocksItsButtonsAndNeverChargesLate()
    {
        using var f = Ride(GameMode.TimeTrial);
        PlayerStats.totalGold = 10;
        Running(f);
        f.Rules.timeLeft = 0.02f;
        Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 2));
        int lives = GameStateManager.lifeCount;
        // Nobody answers the offer, and its own countdown of about 4 s opens the results.
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 4.5));
        Assert.False(MenuGlobals.isButtonsReady); // sliding out
        // Called directly, once while the panel slides out and again a second later, so the
        // refusal cannot rest on the slide alone. Gold, lives and game state must stay as they
        // were.
        f.Hud.OnContinueYesClicked();
        f.Seconds(1);
        f.Hud.OnContinueYesClicked();
        f.Hud.OnContinueNoClicked();
        Assert.Equal(10, PlayerStats.totalGold);
        Assert.Equal(lives, GameStateManager.lifeCount);
        Assert.Equal(GameState.Finished, GameStateManager.gameState);
    }

    /// <summary>
    /// Waits until a rewarded video is ready. Without it a missing free-continue panel could simply
    /// mean that no advert had loaded yet.
    /// </summary>
    private static void WaitForVideo(RulesFixture f) =>
        Assert.True(f.Until(TPVideoManager.IsAdAvailable, 10), "no rewarded video loaded");

    [Fact]
    public void AFreeVideoContinueUsesALifeOnceAndAVideoClosedEarlyGivesTheOfferBack()
    {
        using var f = Ride(GameMode.TimeTrial, () => MotorManager.EnsureCatalogue().motorProperties[0].lifeCount = 3);
        PlayerStats.totalGold = 0;
        Running(f);
        WaitForVideo(f);
        f.Rules.timeLeft = 0.02f;
        Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 2));
        Assert.True(f.Hud.panelContinueFreeMover.isInside);

        // Closed before its end: no reward, but the ride flow comes back.
        f.Click(f.Hud.btnContinueFree);
        Assert.True(Utility.IsGamePaused());
        // One second is shorter than the rewarded length, so closing now counts as breaking off.
        // The pause ends, no life is used and the offer is still open.
        f.Seconds(1);
        f.Click(AdvertPanel.Current!.closeButton!);
        f.Frames(3);
        Assert.False(Utility.IsGamePaused());
        Assert.True(f.Hud.isPanelContinueActive && f.Hud.btnContinueYes.isEnabled);
        Assert.Equal(3, GameStateManager.lifeCount);
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 5)); // the offer's own countdown still ends it
    }

    [Fact]
    public void AWatchedVideoContinuesForFreeAndIsNotOfferedAgain()
    {
        using var f = Ride(GameMode.TimeTrial, () => MotorManager.EnsureCatalogue().motorProperties[0].lifeCount = 3);
        Running(f);
        WaitForVideo(f);
        f.Rules.timeLeft = 0.02f;
        Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 2));
        f.Click(f.Hud.btnContinueFree);
        f.Seconds(f.Adverts.RewardedSeconds + 0.5);
        f.Click(AdvertPanel.Current!.closeButton!);
        f.Frames(3);
        // The watched video uses one of the three lives, as a paid continue would.
        Assert.Equal(2, GameStateManager.lifeCount);
        Assert.False(f.Hud.isVideoAwardPermitted);
        Assert.True(f.Until(() => GameStateManager.gameState == GameState.Running, 3));
        // A second video is loaded on purpose, so the free panel stays away because the award is
        // used up and not for lack of an advert.
        WaitForVideo(f);
        f.Rules.timeLeft = 0.02f;
        Assert.True(f.Until(() => f.Hud.isPanelContinueActive, 2));
        // Gives the free panel time to slide in, if it were going to.
        f.Frames(20);
        Assert.False(f.Hud.panelContinueFreeMover.isInside);
    }

    /// <summary>
    /// The back key acts on one layer at a time: settings over pause, then a message box over
    /// pause, then the pause itself, whose closing starts the resume countdown.
    /// </summary>
    [Fact]
    public void BackKeyClosesTheTopmostPanelFirst()
    {
        using var f = Ride(GameMode.Endless);
        Running(f);
        f.Back();
        Assert.True(f.Hud.isPanelPauseActive);
        f.Click(f.Hud.btnPauseSettings);
        f.Seconds(0.5);
        Assert.True(f.Hud.isPanelSettingsActive);
        f.Back();
        Assert.False(f.Hud.isPanelSettingsActive);
        Assert.True(f.Hud.isPanelPauseActive);
        f.Seconds(0.5);
        f.Hud.messageBox.Show(MessageBoxType.Info, "wait", "Ok", false, false, MessageBoxImage.None, "");
        f.Seconds(0.5);
        f.Back(); // a box that cannot be closed swallows the key
        Assert.True(f.Hud.messageBox.IsActive() && f.Hud.isPanelPauseActive);
        // Only code can remove this box, since the key was refused. The next press then reaches
        // the pause panel.
        f.Hud.messageBox.HideMessageBox();
        f.Seconds(0.5);
        f.Back();
        Assert.False(f.Hud.isPanelPauseActive);
        Assert.True(f.Until(() => !Utility.IsGamePaused(), 3));
    }

    [Fact]
    public void TheMessageBoxPausesARunningRideAndLeavesAPausedOnePaused()
    {
        using var f = Ride(GameMode.Endless);
        Running(f);
        var box = f.Hud.messageBox;
        box.Show(MessageBoxType.Info, "one", "Ok", true, false, MessageBoxImage.Gold3x, "");
        Assert.True(Utility.IsGamePaused());
        Assert.Equal("SACK OF GOLD", box.imgPromotion.spriteName);
        // A second box over the first keeps the state the first one found.
        box.Show(MessageBoxType.Info, "two", "Ok", true, false, MessageBoxImage.None, "");
        Assert.False(box.imgPromotionObj!.activeSelf);
        // The box moves although game time stands still, so its mover has to run on real time.
        f.Seconds(0.6); // it slides in while the game is paused
        Assert.Equal(MenuItemMoveState.Inside, box.panelMessageBoxMover.state);
        box.OnOKButtonClicked();
        // The ride runs again because the first box found it running. Had the second box stored
        // its own finding, a paused game, OK would have left the ride stuck.
        Assert.False(Utility.IsGamePaused());

        f.Click(f.Hud.btnPause);
        f.Seconds(0.6);
        box.Show(MessageBoxType.Info, "three", "Ok", false, true, MessageBoxImage.None, "");
        f.Seconds(0.6);
        box.OnCloseButtonClicked();
        // This box opened over a pause the player had chosen, so closing it must leave both the
        // pause and its panel in place.
        Assert.True(Utility.IsGamePaused());
        Assert.True(f.Hud.isPanelPauseActive);
    }

    [Fact]
    public void TheHighSpeedTutorialPausesOnceAndItsOwnButtonLeavesNoSecondCountdown()
    {
        using var f = Ride(GameMode.Endless, () => PlayerStats.everShownTutorialHighSpeed = false);
        f.NoTraffic();
        PlayerStats.everShownTutorialHighSpeed = false;
        Running(f);
        // At 60 = 150 km/h one unit is 2.5 km/h, so 41 gives 102.5 km/h, just above 100.
        f.Motor.curSpeed = 41f;
        f.Frames(2);
        Assert.True(f.Hud.isPanelTutorialHighSpeedActive && Utility.IsGamePaused(), $"{f.Motor.GetSpeedKmh()} {GameStateManager.gameState} {PlayerStats.everShownTutorialHighSpeed}");
        // Calls the handler of the tutorial's own button, which hides the panel and starts the
        // resume countdown.
        f.Hud.StartCountdownAndRuncall();
        Assert.True(f.Until(() => !Utility.IsGamePaused(), 3));
        Assert.False(f.Hud.isPanelTutorialHighSpeedActive);
        f.Seconds(0.4);
        f.Back(); // now a plain pause, not a dismissal and a countdown
        Assert.True(f.Hud.isPanelPauseActive);
        f.Restart();
        // The flag must come back true after a restart, or the tutorial would interrupt the next
        // ride as well.
        Assert.True(PlayerStats.everShownTutorialHighSpeed);
    }

    [Fact]
    public void CloseCallsBuildTheComboAndItsBonusAndRelaxIgnoresThem()
    {
        using (var f = Ride(GameMode.Endless))
        {
            Running(f);
            f.Motor.curSpeed = 60f; // 150 km/h
            float before = f.Rules.score;
            // Each call raises the combo by one and pays 100 times the new combo. The side flag
            // alternates and is true on the fifth call, whose text stands at x = -215.
            for (int i = 0; i < 5; i++) f.Rules.CloseCall(i % 2 == 0);
            Assert.Equal(5, f.Rules.combo);
            Assert.InRange(f.Rules.score - before, 1500f, 1500.5f); // 100 + 200 + 300 + 400 + 500
            Assert.Equal("+500", f.Hud.closeCallTexts[f.Hud.curCloseCallTextNo].text);
            Assert.Equal(-215f, f.Hud.closeCallTransforms[f.Hud.curCloseCallTextNo].localPosition.X);
            f.Seconds(1);
            f.Motor.curSpeed = 60f;
            Assert.True(f.Hud.comboMover.isInside);
            f.Motor.curSpeed = 60f;
            // Combined with the second before, 4.6 s pass without a close call, long enough for
            // the combo to fall back to zero.
            f.Seconds(3.6);
            Assert.Equal(0, f.Rules.combo); // lapsed without a close call
        }
        using (var f = Ride(GameMode.Relax))
        {
            Running(f);
            f.Motor.curSpeed = 60f;
            f.Rules.CloseCall(true);
            Assert.Equal((0, 0), (f.Rules.combo, f.Rules.overtakeCount));
        }
    }

    [Fact]
    public void HomeLeavesForTheMenuAndRestartRunsTheSameRide()
    {
        using (var f = Ride(GameMode.Endless))
        {
            Running(f);
            GameStateManager.lifeCount = 0;
            f.Motor.Crash();
            Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 3));
            // The home button is pressed only once it is enabled and the panels have stopped
            // blocking input; an earlier click would go nowhere.
            Assert.True(f.Until(() => MenuGlobals.isButtonsReady && f.Hud.btnGameOverHome.isEnabled, 3));
            f.Click(f.Hud.btnGameOverHome);
            Assert.True(f.Until(() => f.Scene == "menuScene", 10), f.Scene);
        }
        using (var f = Ride(GameMode.Endless))
        {
            Running(f);
            var first = f.Hud;
            f.Click(f.Hud.btnPause);
            Assert.True(f.Hud.isPanelPauseActive);
            f.Click(f.Hud.btnPauseRestart);
            Assert.True(f.Until(() => f.Scene == "loadingScene", 2), f.Scene);
            // The scene has the same name before and after, so a different HUD instance is what
            // proves that the ride was loaded again.
            Assert.True(f.Until(() => f.Scene == "gameWinterDay" && InGameHUDManager.Instance != first, 10), f.Scene);
            // The first ride was already past its countdown, so finding it active shows that the
            // rules started afresh.
            Assert.True(f.Rules.isOnFirstCountdown);
        }
    }
}
