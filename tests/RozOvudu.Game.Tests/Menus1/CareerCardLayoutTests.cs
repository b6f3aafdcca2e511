/*
 * Checks that the career screen's mission card and warning fit their places for missions in
 * different rows of both worlds. The test opens the career map, forces a mission's state and
 * difficulty, redraws, and then compares widget rectangles from the UI inspector. It also checks
 * that the warning replaces nothing it should not cover, and that the ride tags are localized.
 */
using RozOvudu.Engine;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class CareerCardLayoutTests
{
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Allows half a unit on every side, so rounding in the layout does not count as leaving the
    /// frame.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    [Theory]
    // Top row, a middle row and the last pin of each world, locked and open, hard enough for the power advice.
    [InlineData(0, 0, MissionState.ReadyHard)]
    [InlineData(0, 13, MissionState.ReadyNormal)]
    [InlineData(0, 41, MissionState.LockedHard)]
    [InlineData(1, 0, MissionState.ReadyHard)]
    [InlineData(1, 35, MissionState.LockedNormal)]
    public void TheMissionCardAndItsAdviceSitInTheStripUnderTheMapClearOfEveryPin(int world, int mission, MissionState state)
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        var mm = MissionManager.Instance;
        // World and mission must be set before GetSelectedMission is called, as it looks the
        // mission up by these two indexes. UpdateCareerGUI then redraws the card from the changed
        // mission.
        mm.selectedWorldIndex = world;
        mm.selectedMissionIndex = mission;
        mm.GetSelectedMission().missionState = state;
        mm.GetSelectedMission().missionDifficulty = 60;
        m.Career.UpdateCareerGUI();
        m.Host.StepSeconds(1.5);

        var ui = UiInspection.Inspector!;
        var widgets = ui.Widgets(null).Where(w => w.Visible).ToList();
        var map = ui.Find("scrollViewContainer")!.VirtualRect;
        var strip = ui.Find("CareerInfoPanel")!.VirtualRect;
        var card = widgets.Where(w => w.Path.Contains("/panelMissionInfo/", StringComparison.Ordinal)).ToList();
        // Proves that the power advice is part of the card in this case; the loop would otherwise
        // pass without having looked at it.
        Assert.Contains(card, w => w.Name == "imgPowerInfoBg");
        foreach (var w in card)
        {
            Assert.False(Overlap(w.VirtualRect, map), $"{w.Name} covers the map");
            Assert.True(Inside(w.VirtualRect, strip), $"{w.Name} leaves the strip: {w.VirtualRect} outside {strip}");
        }
        // A ready mission too hard for the bike swaps the play button for the warning, which stays clear of the floating offers.
        bool warned = state is MissionState.ReadyHard or MissionState.ReadyNormal;
        // Locked missions show the power advice too, but the warning is kept for those that could
        // be started.
        Assert.Equal(warned, m.Career.panelMissionWarning!.activeSelf);
        if (warned)
        {
            string[] floating = { "btnStarterKit", "btnCashProm", "btnGoldProm", "btnBikeProm", "btnFreeCash", "btnDailyBonus" };
            var warning = ui.Find("panelMissionWarning")!.VirtualRect;
            Assert.DoesNotContain(widgets, w => floating.Contains(w.Name) && Overlap(w.VirtualRect, warning));
            // The virtual screen measures 1280 by 720, whatever the window size.
            Assert.True(Inside(warning, new RectF(0, 0, 1280, 720)), $"the warning leaves the screen: {warning}");
        }
        // The road, way and time tags name the mission's ride in the player's language.
        var ride = mm.GetSelectedMission();
        // The label keeps the mode's name as its key and shows the translated text, so both are
        // compared.
        Assert.Equal(ride.difficultyMode.ToString(), m.Career.WayTxt!.key);
        Assert.Equal(RozOvudu.Foundation.Localization.Get(ride.difficultyMode.ToString()), m.Career.WayTxt.text);
    }
}
