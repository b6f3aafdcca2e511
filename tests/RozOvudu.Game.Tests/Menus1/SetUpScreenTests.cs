/*
 * Looks at what the ride set-up shows and allows: the play button against locked times and ways,
 * the best score of the chosen mode and way, and captions after a change of language. Most tests
 * set the player's level or scores, open the set-up through the fixture, pick a card with
 * ModeSelectControl and then read the menu's widgets. The language test differs: it collects the
 * labels of several screens once, redraws them in English and in German, and compares the texts.
 */
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class SetUpScreenTests
{
    [Fact]
    public void ACardPicksWinterWhoseLocksGatePlayAndTheRoadOnScreenIsTheOneRidden()
    {
        using var m = new MenuFixture();
        PlayerStats.level = 5;
        m.ToSetUp();
        m.Press(() => m.Menu.ModeSelectControl("EndLess"));
        m.Host.StepFrames(3);
        Assert.Equal(Location.Winter, GameStateManager.location);
        // Below Winter's levels every time is locked: play is off and each time offers its unlock for one key and the full price.
        Assert.False(MenuGlobals.isTimeOfDayAvailable);
        Assert.False(m.Menu.btnPlay!.isEnabled);
        Assert.True(m.Menu.timeUnlockGroups[0]!.activeSelf);
        // The expected text is formatted from the game's own price with the current culture, so
        // neither a price change nor the machine's number format breaks the test.
        Assert.Equal(LockInfo.winterNoonPrice.ToString(CultureInfo.CurrentCulture), m.Menu.timeUnlockPriceLabels[0]!.text);

        // Highway's noon is always open: the ride goes there, not back to Winter.
        m.Press(m.Menu.OnLocationHighwayClicked);
        m.Host.StepFrames(3);
        Assert.True(m.Menu.btnPlay.isEnabled);
        m.Press(m.Menu.OnStartButtonClicked);
        Assert.True(m.Game.RunUntilScene(Utility.RideSceneName(Location.Highway, TimeOfDay.Noon), 5), "stuck on " + m.Game.Scene);
        Assert.Equal((GameMode.Endless, Location.Highway), (GameStateManager.gameMode, GameStateManager.location));
    }

    [Theory]
    // Free ride at level 12 has both ways locked (14 and 32); Endless one-way opens at 2.
    [InlineData("FreeRide", 12, false)]
    [InlineData("EndLess", 12, true)]
    public void PlayOnTheSetUpStartsNothingWhileTheWayIsLocked(string card, int level, bool starts)
    {
        using var m = new MenuFixture();
        PlayerStats.level = level;
        m.ToSetUp();
        m.Press(() => m.Menu.ModeSelectControl(card));
        m.Press(m.Menu.OnLocationHighwayClicked);
        // Highway's noon is open, so the way is the one thing left that can hold the ride back
        // here.
        Assert.Equal(starts, MenuGlobals.isDifficultyModeAvailable);
        m.Host.StepFrames(2);
        Assert.Equal(starts, m.Menu.btnPlay!.isEnabled);
        // Press calls the handler even while the button is disabled, so this tests the handler's
        // own check and not just the dimmed button.
        m.Press(m.Menu.OnStartButtonClicked);
        m.Host.StepSeconds(0.5);
        // Without that check the Free ride row would stop at the density panel, still in the menu
        // scene, and the scene check alone would miss it.
        Assert.False(MenuGlobals.isTrafficDensityActive);
        Assert.Equal(starts, m.Game.Scene != GameScenes.Menu);
    }

    [Theory]
    // A way never finished shows "---"; Free ride keeps no score, so no best score is shown for it.
    [InlineData("EndLess", DifficultyMode.OneWay, 0, true)]
    [InlineData("TimeTrial", DifficultyMode.TwoWay, 12345, true)]
    [InlineData("FreeRide", DifficultyMode.OneWay, 500, false)]
    public void TheBestScoreIsThatOfTheModeAndWayAndOnlyForScoredModes(string card, DifficultyMode way, int score, bool shown)
    {
        using var m = new MenuFixture();
        PlayerStats.level = 40;
        // All four scores start at 777 and one is then replaced, so a label that reads the wrong
        // mode or way shows 777 and fails.
        PlayerStats.localMaxScoreEndlessOneWay = PlayerStats.localMaxScoreTimeTrialOneWay = 777;
        PlayerStats.localMaxScoreEndlessTwoWay = PlayerStats.localMaxScoreTimeTrialTwoWay = 777;
        if (card == "EndLess") PlayerStats.localMaxScoreEndlessOneWay = score;
        if (card == "TimeTrial") PlayerStats.localMaxScoreTimeTrialTwoWay = score;
        m.ToSetUp();
        // Another card is picked first, so the score has to follow a real change of mode.
        m.Press(() => m.Menu.ModeSelectControl(card == "EndLess" ? "TimeTrial" : "EndLess"));
        m.Press(() => m.Menu.ModeSelectControl(card));
        m.Press(way == DifficultyMode.OneWay ? m.Menu.OnDifficultyOneWayClicked : m.Menu.OnDifficultyTwoWayClicked);
        Assert.Equal(shown, m.Menu.difficultyHighScoreGroup!.activeSelf);
        // A stored 0 means no finished ride and reads "---"; 12345 goes through the game's own
        // number formatting.
        if (shown) Assert.Equal(score == 0 ? "---" : Utility.IntToStr(score), m.Menu.lblDifficultyHighScore!.text);
    }

    /// <summary>Labels that show data (the bike's and the tour's names), not a caption of the game's own.</summary>
    private static bool IsData(Label l) =>
        l.name is "lblInfoBikeName" or "TourPlacetxt" or "lblTourName" or "lblStage"
        || l.transform.parent?.parent?.gameObject.name.StartsWith("TourStage", StringComparison.Ordinal) == true;

    /// <summary>
    /// Texts of digits or signs alone read the same in any language, so they are left out of the
    /// comparison.
    /// </summary>
    private static bool HasLetters(string s) => s.Any(char.IsLetter);

    [Fact]
    public void NoCaptionOfTheSetUpCareerOrTourScreensStaysInEnglishInAnotherLanguage()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        var root = MenuScene.Current!.root.transform;
        string[] screens = { "GameModePanel", "RightInfoRight", "panelTraficDensity", "CareerPanel", "panelMissionWarning", "panelCareerHelp", "Tour_Panel", "TourPopUp_Panel" };
        // Hidden labels are included, since these screens are not all open at once. The list is
        // built once, so the same label objects are compared before and after the switch.
        var labels = screens.SelectMany(s => root.FindDeep(s)!.GetComponentsInChildren<Label>(true)).Where(l => !IsData(l)).ToList();
        // Captions set from code change only when that code runs again, so the four calls are
        // repeated after the language switch.
        void Redraw()
        {
            m.Menu.HandleGameModeSelection();
            m.Menu.HandleLocationSelection();
            m.Career.UpdateCareerGUI();
            m.Menu.Level_Btn(0);
        }
        Redraw();
        var english = labels.ToDictionary(l => l, l => l.text);
        // Guards the comparison: if the first texts were not English, finding them changed or
        // unchanged would prove nothing.
        Assert.Contains(english.Values, t => t == "TIME TRIAL");

        Localization.language = "German";
        Redraw();
        // "Mission %1" reads the same in German.
        var unchanged = labels.Where(l => HasLetters(english[l]) && l.text == english[l] && l.key == null && l.name != "lblMissionInfoHeader")
            .Select(l => l.name + " '" + l.text + "'").ToList();
        Assert.True(unchanged.Count == 0, "still in English: " + string.Join(", ", unchanged));
        // A changed text could still be wrong, so one caption is checked for its exact German
        // wording.
        Assert.Equal("ZEITFAHREN", root.FindDeep("btnTimeTrial")!.FindDeep("lblMode")!.GetComponent<Label>()!.text);
    }
}
