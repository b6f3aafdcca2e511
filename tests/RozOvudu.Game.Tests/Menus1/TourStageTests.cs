/*
 * Follows the tour from one won stage to a finished tour. Progress is the number under the "Tour"
 * key of PlayerPrefs, and the stage list is checked after the menu scene is loaded again, so the
 * tests write or raise the number, re-enter and read the sprites of the stage buttons.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class TourStageTests
{
    /// <summary>
    /// Returns the MenuManager of the newly loaded scene. Callers must use it in place of the one
    /// they held, which belongs to the scene just left.
    /// </summary>
    private static MenuManager Reenter(MenuFixture m)
    {
        Utility.LoadScene(GameScenes.Menu);
        Assert.True(m.Game.RunUntilScene(GameScenes.Menu, 3));
        m.Host.StepSeconds(0.3);
        return MenuManager.instance!;
    }

    /// <summary>
    /// Writes the stages as one string, with a star for an enabled button. One stage won gives
    /// "LevelPass,LevelContinue*,LevelClose" at the start: passed, open to choose, locked.
    /// </summary>
    private static string States(MenuManager menu) =>
        string.Join(",", menu.Levelselector.Select(s => s.GetComponent<Sprite>()!.spriteName + (s.GetComponent<Button>()!.isEnabled ? "*" : "")));

    [Fact]
    public void AWonStageOpensTheNextAtTheNextEntryAndAFinishedTourOffersNone()
    {
        using var m = new MenuFixture();
        int stages = LiveopsController.instance!.tourData.tourCheckpoints.Count;
        // The test reads the third stage, so a shorter tour would fail further down with a less
        // clear message.
        Assert.True(stages >= 3, "the title data's tour has too few stages for this test");
        PlayerPrefs.SetInt("Tour", 1);
        var menu = Reenter(m);
        Assert.StartsWith("LevelPass,LevelContinue*,LevelClose", States(menu));
        Assert.Equal("1 / " + stages, menu.lblTourProgress!.text);

        // Closing the pop-up and coming back keeps the stage: the start only wrote the same stage again.
        menu.OnTourBtnClick();
        menu.StartBtn();
        Assert.True(menu.TourPopUp_Panel!.activeSelf);
        menu.CloseBtn();
        Assert.Equal(1, PlayerPrefs.GetInt("Tour", 0));
        Assert.True(menu.Tour_Panel!.activeSelf);

        menu.OnTourStartButton();
        // Stands for winning the stage, and raises the stored count from 1 to 2.
        menu.TourLevelIncrement();
        Assert.Equal(2, PlayerPrefs.GetInt("Tour", 0));
        m.Game.RunUntilScene(Utility.RideSceneName(Location.Highway, TimeOfDay.Noon), 5);
        menu = Reenter(m);
        Assert.StartsWith("LevelPass,LevelPass,LevelContinue*", States(menu));
        Assert.Equal("Stage 3", menu.TourStageTxt!.text);

        // Every stage won: all passed, none to choose, and the screen says the tour is done.
        PlayerPrefs.SetInt("Tour", stages);
        menu = Reenter(m);
        Assert.Equal(string.Join(",", Enumerable.Repeat("LevelPass", stages)), States(menu));
        Assert.Equal(Localization.Get("SetupTourComplete"), menu.TourPlacetxt!.text);
        Assert.Equal(stages + " / " + stages, menu.lblTourProgress!.text);
        // With no stage left, the start button must not open the pop-up.
        menu.StartBtn();
        Assert.False(menu.TourPopUp_Panel!.activeSelf);
    }
}
