using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideRules;

public sealed class RideFlowTests
{
    [Fact]
    public void TimeTrialRunsOutIntoTheContinueOfferThenTheResults()
    {
        using var log = Debug.Capture();
        using var f = new RulesFixture(() => GameStateManager.gameMode = GameMode.TimeTrial);
        Assert.Equal("3", f.Hud.lblCountdown.text);
        f.PastCountdown();
        Assert.Equal(GameState.Running, GameStateManager.gameState);
        f.Seconds(2);
        Assert.InRange(f.Rules.timeLeft, 97f, 99f);
        f.Rules.timeLeft = 0.5f;
        f.Seconds(1);
        Assert.True(f.Hud.isPanelContinueActive, $"lives {GameStateManager.lifeCount} over {f.Hud.isPanelGameOverActive} state {GameStateManager.gameState} left {f.Rules.timeLeft} handling {f.Hud.isHandlingGameOver} avail {f.Hud.isGameOverAvailable} " + string.Join("\n", log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).Take(8)));
        Assert.True(f.Until(() => f.Hud.isPanelGameOverActive, 6));
        Assert.Equal(1, PlayerStats.lifetimePlayCount);
    }
}
