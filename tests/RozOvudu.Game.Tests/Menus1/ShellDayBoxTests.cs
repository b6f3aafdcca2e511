/*
 * Checks the five day boxes of the daily bonus against a fixed clock. Each row gives the days
 * taken and whether a bonus is due, from which MenuManager.DayBox must derive the five states;
 * where a box is claimable, the claim colouring is then run on it and the later boxes must stay as
 * they were.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using static RozOvudu.Menus.MenuManager.DayBoxState;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class ShellDayBoxTests
{
    public static IEnumerable<object[]> Days() => new[]
    {
        new object[] { 0, true, new[] { Claimable, Locked, Locked, Locked, Locked } },
        new object[] { 2, true, new[] { Claimed, Claimed, Claimable, Locked, Locked } },
        // Not due yet: the next day is not on offer, whatever the count of days taken says.
        new object[] { 2, false, new[] { Claimed, Claimed, Locked, Locked, Locked } },
        new object[] { 5, true, new[] { Claimed, Claimed, Claimed, Claimed, Claimable } },
        new object[] { 5, false, new[] { Claimed, Claimed, Claimed, Claimed, Claimed } },
    };

    /// <summary>The day boxes follow the free-cash screen's claim rule, and a claim colours its box at once.</summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void DayBoxesShowWhatHasBeenTakenAndWhatIsOnOffer(int daysTaken, bool due, MenuManager.DayBoxState[] expected)
    {
        using var m = new MenuFixture();
        var now = new DateTime(2026, 5, 4, 12, 0, 0);
        // Pins the menu's clock, so due means one hour past and not due means five hours ahead.
        MenuShellHooks.now = () => now;
        PlayerStats.lastTakenDailyBonusDay = daysTaken;
        PlayerStats.nextDailyBonusTime = due ? now.AddHours(-1) : now.AddHours(5);
        Assert.Equal(expected, Enumerable.Range(0, 5).Select(MenuManager.DayBox));

        var boxes = m.Menu.AllDayReward;
        Assert.Equal(5, boxes.Count);
        // ToArray reads the colours now; a lazy query would read them after the claim and compare
        // the boxes with themselves.
        var before = boxes.Select(b => b.color).ToArray();
        // For two days taken and a bonus due this is 2, leaving boxes 3 and 4 to compare. Without
        // a claimable box it is -1 and the test ends.
        int offered = Array.IndexOf(expected, Claimable);
        if (offered < 0) return;
        m.Menu.AfterDailyBonusClaimBoxColor(offered);
        Assert.Equal(m.Menu.claimedDayBoxColor, boxes[offered].color);
        Assert.Equal("check", m.Menu.AllDayRewardBtn[offered].spriteName);
        for (int i = offered + 1; i < 5; i++) Assert.Equal(before[i], boxes[i].color);
    }
}
