/*
 * Boots the game on a save file cut short, with or without a damaged last-good copy, and checks
 * the cash, the dialog's title and that its button closes it. CareerThen prepares the files in the
 * beforeBoot hook, so the damage is there when start-up reads them.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Foundation;

/// <summary>A damaged save at start-up: the player keeps the career and is told what happened.</summary>
public sealed class SaveNoticeTests
{
    private static Action<GameFixture> CareerThen(Action damage) => _ =>
    {
        PlayerStats.totalCash = 302200;
        SaveManager.SavePlayerStats();
        PlayerPrefs.Save();
        // Drops the copy in memory, so the damage to the file is what start-up meets.
        PlayerPrefs.Unload();
        damage();
        // Clears the live value, so 302200 can only come from a load.
        PlayerStats.totalCash = 0;
    };

    /// <summary>
    /// Keeps the first 20 bytes; a shorter file would throw.
    /// </summary>
    private static void Cut(string file) => File.WriteAllBytes(file, File.ReadAllBytes(file)[..20]);

    [Theory]
    [InlineData(false, 302200, "Your save was restored")]
    [InlineData(true, 0, "Your save could not be read")]
    public void TheMenuTellsThePlayerWhatBecameOfADamagedSave(bool lastGoodDamagedToo, int cash, string title)
    {
        using var game = new GameFixture(beforeBoot: CareerThen(() =>
        {
            Cut(PlayerPrefs.FilePath);
            // With both files cut nothing is left to restore, hence 0 cash.
            if (lastGoodDamagedToo) Cut(PlayerPrefs.LastGoodPath);
        }));
        game.ToMenu();
        game.Host.StepFrames(5);
        Assert.Equal(cash, PlayerStats.totalCash);
        var dialog = EngineObject.FindObjectOfType<NativeDialog>();
        Assert.NotNull(dialog);
        Assert.Equal(title, dialog!.title);
        new RozOvudu.App.Automation.AutomationCommands(game.Host).Require("click NativeDialog/Card/OkButton");
        game.Host.StepFrames(2);
        Assert.Null(EngineObject.FindObjectOfType<NativeDialog>());
    }

    [Fact]
    public void AWholeSaveShowsNothing()
    {
        using var game = new GameFixture(beforeBoot: CareerThen(() => { }));
        game.ToMenu();
        game.Host.StepFrames(5);
        Assert.Equal(302200, PlayerStats.totalCash);
        Assert.Null(EngineObject.FindObjectOfType<NativeDialog>());
    }
}
