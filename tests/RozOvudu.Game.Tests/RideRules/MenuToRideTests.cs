/*
 * Plays one Endless ride from the menu to its results and back, then restarts the game to see what
 * was stored. GameFixture carries the run across scenes, and each stage waits for a condition with
 * a limit before the next begins.
 */
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideRules;

/// <summary>The whole run: title, menu, a ride through the loading scene, the results, back to the menu, a restart.</summary>
public sealed class MenuToRideTests
{
    [Fact]
    public void ARideFromTheMenuEndsInResultsThatAreInTheSaveAfterARestart()
    {
        using var game = new GameFixture();
        game.ToMenu();
        PlayerStats.everShownTutorialThrottle = PlayerStats.everShownTutorialHighSpeed = true;
        GameStateManager.gameMode = GameMode.Endless;
        GameStateManager.location = Location.Winter;
        GameStateManager.trafficWarmedUp = true;
        Utility.StartGame();
        Assert.True(game.RunUntilScene("gameWinterDay", 20), game.Scene);
        var rules = GameManager.Instance;
        var hud = InGameHUDManager.Instance;
        Assert.True(game.Host.RunUntil(() => !rules.isOnFirstCountdown, 300));
        game.Host.StepSeconds(3);
        // The cash is read just before the crash, so the difference afterwards is what the results
        // paid out.
        int cashBefore = PlayerStats.totalCash;
        // With no lives left the crash leads to the results.
        GameStateManager.lifeCount = 0;
        rules.motorMover!.Crash();
        Assert.True(game.Host.RunUntil(() => hud.isPanelGameOverActive, 300));
        int cash = PlayerStats.totalCash;
        Assert.Equal(cashBefore + hud.targetGameOverTotalMoneyFinal, cash);
        // The home button is clicked only once the menus accept input and the button is enabled.
        Assert.True(game.Host.RunUntil(() => MenuGlobals.isButtonsReady && hud.btnGameOverHome.isEnabled, 300));
        hud.btnGameOverHome.SimulateClick();
        Assert.True(game.RunUntilScene(GameScenes.Menu, 20), game.Scene);

        game.Restart();
        game.ToMenu();
        // Both values come from after the restart: the cash must equal the total seen on the
        // results, and the one ride must be counted once.
        Assert.Equal((cash, 1), (PlayerStats.totalCash, PlayerStats.lifetimePlayCount));
    }
}
