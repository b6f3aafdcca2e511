using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class FreeCashDailyBoxesTests : Menus2Test
{
    /// <summary>What each of the five day boxes shows: T take button, V tick of a claimed day, L lock.</summary>
    private string Boxes()
    {
        var m = S.freeCash;
        m.UpdateDailyBonusGUI();
        return string.Concat(Enumerable.Range(0, 5).Select(i =>
            m.btnDayTake[i]!.activeSelf ? 'T' : m.imgDayThick[i]!.activeSelf ? 'V' : m.lockedTake[i]!.activeSelf ? 'L' : '-'));
    }

    [Fact]
    public void ClaimedDaysShowATickNotALockAndTheDayDueItsTakeButton()
    {
        OpenMenu();
        PlayerStats.lifetimePlayCount = 3;
        PlayerStats.lastTakenDailyBonusDay = 0;
        PlayerStats.nextDailyBonusTime = clock.AddHours(1);
        Assert.Equal("TLLLL", Boxes());

        Ready();
        S.freeCash.OnDailyBonusTakeClicked();
        Assert.Equal("VLLLL", Boxes());
        // Day 2 is due at 03:00 two days on: its box counts down to it, no other box does.
        var left = PlayerStats.nextDailyBonusTime - clock;
        Assert.Equal(Utility.SecondsToStr((int)left.TotalSeconds), S.freeCash.lblDayCountDown[1]!.text);
        Assert.Single(S.freeCash.lblDayCountDown, l => l!.gameObject.activeSelf);

        clock = PlayerStats.nextDailyBonusTime.AddHours(1);
        Assert.Equal("VTLLL", Boxes());
        Assert.DoesNotContain(S.freeCash.lblDayCountDown, l => l!.gameObject.activeSelf);
        Ready();
        S.freeCash.OnDailyBonusTakeClicked();
        Assert.Equal("VVLLL", Boxes());

        // Past the fifth day the fifth box repeats: taken today, then due again the next day.
        PlayerStats.lastTakenDailyBonusDay = 6;
        PlayerStats.nextDailyBonusTime = clock.AddHours(5);
        Assert.Equal("VVVVV", Boxes());
        clock = clock.AddHours(6);
        Assert.Equal("VVVVT", Boxes());
    }
}
