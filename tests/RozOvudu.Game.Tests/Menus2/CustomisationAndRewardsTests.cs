/*
 * Checks what the garage's paint shop, the daily bonus, the rewarded videos and the profile do to
 * the player's cash, gold and stored choices. The tests set PlayerStats directly, call the
 * handlers a button would call, and compare exact balances. Ready is called between clicks so that
 * the next one is accepted, and Restart shows what was saved. The daily bonus runs on the clock
 * the tests move by hand, while the grade and profile tests need no open menu because they work
 * from static values.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class CustomisationAndRewardsTests : Menus2Test
{
    /// <summary>
    /// Selects the bike before the paint panel is activated, and gives the panel two frames before
    /// its handlers are called. The tests read activeMotorPainter only after this, and call it
    /// again after a restart.
    /// </summary>
    private void ShowBike(int index)
    {
        GameStateManager.selectedMotorIndex = index;
        MenuGlobals.isPaintActive = true;
        S.paint.gameObject.SetActive(true);
        Frames(2);
        S.paint.OnGaragePaintClicked();
        S.paint.ResetDecals();
        Ready();
    }

    [Fact]
    public void PaintAndDecalsCostTheirPriceAndTheLookSurvivesARestart()
    {
        OpenMenu();
        ShowBike(0);
        int paintPrice = Bike(0).paintPrice, decalPrice = Bike(0).decalPrice;
        // Enough for one paint and two decals and nothing more. The balance must go to 2 *
        // decalPrice after the paint and to 0 after both decals, so any extra charge would show.
        PlayerStats.totalCash = paintPrice + 2 * decalPrice;
        var picker = MyColorPickerForUI.Instance!;
        var before = S.paint.activeMotorPainter!.GetColor();

        // A picked colour is previewed; cancelling brings the stored colour back for free.
        picker.SetThumbPosition(-100, -70, 0);
        Assert.True(MenuGlobals.isPaintPreviewActive);
        Assert.NotEqual(before, S.paint.activeMotorPainter.GetColor());
        S.paint.OnGaragePaintCancelClicked();
        Assert.Equal(before, S.paint.activeMotorPainter.GetColor());
        Assert.Equal(paintPrice + 2 * decalPrice, PlayerStats.totalCash);

        // Confirming with exactly the price pays it.
        picker.SetThumbPosition(-100, -70, 0);
        // Read while still a preview, to be compared with the colour the bike has after the
        // restart.
        var bought = S.paint.activeMotorPainter.GetColor();
        S.paint.OnGaragePaintConfirmClicked();
        Assert.Equal(2 * decalPrice, PlayerStats.totalCash);
        Assert.Equal(new Vector3(-100, -70, 0), Bike(0).selectedColorThumbPosition);

        // Browsing wraps at both ends; applying slots 1 and 2 pays twice; removing is free.
        S.paint.OnDecal3LeftClicked();
        // One step left from index 0 must land on the last decal, and one step right from there on
        // 0 again. Browsing changes only the temporary index and costs nothing.
        Assert.Equal(S.paint.decals.Count - 1, S.paint.tmpSelectedDecalIndex[2]);
        Ready();
        S.paint.OnDecal3RightClicked();
        Assert.Equal(0, S.paint.tmpSelectedDecalIndex[2]);
        Ready();
        S.paint.OnDecal1RightClicked();
        Ready();
        S.paint.OnDecal1ApplyClicked();
        Ready();
        S.paint.OnDecal2RightClicked();
        Ready();
        S.paint.OnDecal2RightClicked();
        Ready();
        S.paint.OnDecal2ApplyClicked();
        Assert.Equal(0, PlayerStats.totalCash);
        Ready();
        S.paint.OnDecal1LeftClicked();
        Ready();
        S.paint.OnDecal1ApplyClicked();
        // Slot 1 went from 1 back to 0, which means no decal, and slot 2 stays at 2. The cash was
        // already 0, so removal has to work without money.
        Assert.Equal((0, 2), (Bike(0).decal1Index, Bike(0).decal2Index));
        Assert.Equal(0, PlayerStats.totalCash);

        Restart();
        Assert.Equal(new Vector3(-100, -70, 0), Bike(0).selectedColorThumbPosition);
        Assert.Equal((0, 2), (Bike(0).decal1Index, Bike(0).decal2Index));
        // The painter is set up anew, so the colour and decals read next come from the loaded data
        // and not from the earlier preview.
        ShowBike(0);
        Assert.Equal(bought, S.paint.activeMotorPainter!.GetColor());
        Assert.True(S.paint.activeMotorPainter.decal2Objects[0].activeSelf);
        Assert.False(S.paint.activeMotorPainter.decal1Objects[0].activeSelf);
    }

    [Fact]
    public void PaintAndGloveShortfallsOpenTheShopAndBuyNothing()
    {
        OpenMenu();
        ShowBike(0);
        var pages = new List<int>();
        // Records the page asked for instead of opening the shop, so both shortfalls can be
        // checked in order: page 1 for the paint, then page 0 for the glove.
        GarageHooks.openShopPage = pages.Add;
        PlayerStats.totalCash = 10;
        MyColorPickerForUI.Instance!.SetThumbPosition(-50, -50, 0);
        S.paint.OnGaragePaintConfirmClicked();
        Ready();
        S.paint.OnGloveClicked(S.paint.MyGlovList[2]);
        Assert.Equal(new[] { 1, 0 }, pages);
        // The refused purchase leaves the picked colour in preview, so the player does not lose
        // the choice by going to the shop.
        Assert.True(MenuGlobals.isPaintPreviewActive);
        Assert.False(Globals.gloveOwningList[2]);

        PlayerStats.totalCash = Globals.glovePrices[2];
        Ready();
        S.paint.OnGloveClicked(S.paint.MyGlovList[2]);
        // Having exactly the price is enough, and buying a glove also puts it on. Glove 0 can then
        // be chosen with no cash left.
        Assert.Equal((0, 2), (PlayerStats.totalCash, Globals.selectedGloveIndex));
        Ready();
        S.paint.OnGloveClicked(S.paint.MyGlovList[0]);
        Assert.Equal(0, Globals.selectedGloveIndex);
        Restart();
        Assert.True(Globals.gloveOwningList[2]);
    }

    /// <summary>
    /// The two rows sit on either side of the smallest change that counts: 0.000005 must stay
    /// silent and 0.00002 must fire once.
    /// </summary>
    [Theory]
    [InlineData(0.000005f, false)]
    [InlineData(0.00002f, true)]
    public void ThePickerFiresOnlyForARealChange(float delta, bool fires)
    {
        OpenMenu();
        S.paint.gameObject.SetActive(true);
        Frames(1);
        var picker = S.paint.Picker!;
        int fired = 0;
        picker.onChange += () => fired++;
        var c = picker.Value;
        // Adds the delta to red, or subtracts it where adding would be cut off. With red at 1,
        // 1.00002 clamps back to 1, so 0.99998 is used and a real difference remains.
        picker.SetValue(new Color(Math.Clamp(c.r + delta, 0, 1) == c.r ? c.r - delta : c.r + delta, c.g, c.b, c.a));
        Assert.Equal(fires ? 1 : 0, fired);
        var clamped = picker.Clamp(0, 500);
        // Y runs downwards from the top edge to -H. The upper limit is slightly above zero: an H
        // of 200 would give 0.04 for any larger Y, and -200 for anything below the bottom.
        Assert.Equal(picker.H / 5000f, clamped.Y);
        Assert.Equal(-picker.H, picker.Clamp(0, -5000).Y);
    }

    [Fact]
    public void TheDailyBonusPaysEachDueDayOnceAndAMissedDayKeepsTheStreak()
    {
        // A fresh save at 15:00: day 1 at once.
        OpenMenu();
        PlayerStats.lifetimePlayCount = 0;
        S.freeCash.StartCoroutine(S.freeCash.HandleDailyBonus());
        Frames(2);
        Assert.Equal(1, MenuFreeCashManager.AvailableTakeButton());
        S.freeCash.OnDailyBonusTakeClicked();
        Assert.Equal((200, 0, 200, 0), (PlayerStats.totalCash, PlayerStats.totalGold, PlayerStats.lifetimeCash, PlayerStats.lifetimeGold));
        // A claim at 15:00 makes the next day due at 03:00 two dates later, 36 hours on. The loop
        // below claims daily at 04:00, so the gap is not a fixed length.
        Assert.Equal(clock.Date.AddDays(2).AddHours(3), PlayerStats.nextDailyBonusTime);

        // Claiming twice pays once.
        S.freeCash.OnDailyBonusTakeClicked();
        Assert.Equal(200, PlayerStats.totalCash);

        // Day 2 is due at 03:00 two days later; claimed at 10:00.
        clock = clock.Date.AddDays(2).AddHours(10);
        PlayerStats.lifetimePlayCount = 3;
        Assert.Equal(2, MenuFreeCashManager.AvailableTakeButton());
        S.freeCash.OnDailyBonusTakeClicked();
        Assert.Equal((1200, 1), (PlayerStats.totalCash, PlayerStats.totalGold));
        // Zero means that nothing can be claimed; otherwise the result is the number of the day on
        // offer, starting at 1.
        Assert.Equal(0, MenuFreeCashManager.AvailableTakeButton());

        // A missed day: nothing is due until 03:00 of the next day, then the streak goes on at day 3.
        clock = clock.AddDays(3);
        Restart();
        Frames(3);
        Assert.Equal(0, MenuFreeCashManager.AvailableTakeButton());
        clock = clock.Date.AddDays(1).AddHours(4);
        Assert.Equal(3, MenuFreeCashManager.AvailableTakeButton());
        Ready();
        S.freeCash.OnDailyBonusTakeClicked();
        // Day 3 adds 2000 cash and one gold to the 1200 and 1 held before, so the missed day cost
        // waiting time but no progress.
        Assert.Equal((3200, 2), (PlayerStats.totalCash, PlayerStats.totalGold));

        // From the fifth claim on every claim pays day 5.
        for (int day = 4; day <= 7; day++)
        {
            clock = clock.AddDays(1);
            Ready();
            S.freeCash.OnDailyBonusTakeClicked();
        }
        // Day 4 pays 2000, and the claims numbered 5, 6 and 7 pay 3000 each, 14200 in all. The
        // stored day goes on counting past 5 although the reward no longer grows.
        Assert.Equal(3200 + 2000 + 3 * 3000, PlayerStats.totalCash);
        Assert.Equal(7, PlayerStats.lastTakenDailyBonusDay);
        Restart();
        Assert.Equal(3200 + 2000 + 3 * 3000, PlayerStats.totalCash);
        Assert.Equal(7, PlayerStats.lastTakenDailyBonusDay);
    }

    /// <summary>
    /// Waits for the advert to appear and then to finish before closing it, since the tests that
    /// use it expect the reward of a completed view. Separate messages tell which of the two waits
    /// failed.
    /// </summary>
    private void WatchAdvert()
    {
        Assert.True(Until(() => AdvertPanel.Current.Alive(), 300), "no advert panel");
        Assert.True(Until(() => AdvertPanel.Current!.completed, 600), "the advert never finished");
        AdvertPanel.Current!.Close();
    }

    [Fact]
    public void AMenuVideoPaysGoldFirstThenCashAndOtherPlacesAreIgnored()
    {
        OpenMenu();
        // Shortens the advert so the test does not sit through a full one.
        Adverts.RewardedSeconds = 0.2f;
        Assert.True(Until(() => S.freeCash.btnVideo!.isEnabled, 300), "no advert became available");
        Ready();
        S.freeCash.OnVideoClicked();
        WatchAdvert();
        Assert.True(Until(() => PlayerStats.totalGold == 2, 600), "the first video paid no gold");
        // Paying the gold switches the daily award off; the next video then pays 200 cash instead.
        Assert.False(PlayerStats.isDailyVideoAwardActive);

        // A completed video is credited here only if it was started from this screen. The place is
        // left at Continue, so the second click below has to set it again for its cash to be paid.
        Globals.videoAdLocation = VideoAdLocation.Continue;
        S.freeCash.OnVideoCompleted();
        Assert.Equal(0, PlayerStats.totalCash);

        Assert.True(Until(() => S.freeCash.btnVideo!.isEnabled, 300));
        Ready();
        S.freeCash.OnVideoClicked();
        WatchAdvert();
        Assert.True(Until(() => PlayerStats.totalCash == 200, 600), "the second video paid no cash");
        Restart();
        Assert.Equal((200, 2), (PlayerStats.totalCash, PlayerStats.totalGold));
    }

    [Fact]
    public void SocialPagesPayOnceAndTheFreeRewardIsSavedAtOnce()
    {
        OpenMenu();
        S.freeCash.OnFacebookClicked();
        // The payment is not immediate, so the test gives it 1.5 seconds. The second visit gets
        // the same time, so a late double payment would be seen.
        Seconds(1.5f);
        Ready();
        S.freeCash.OnFacebookClicked();
        Seconds(1.5f);
        Assert.Equal(2, PlayerStats.totalGold);
        Assert.True(S.freeCash.imgFacebookThick!.activeSelf);

        S.profile.FreeCashReward();
        S.profile.FreeCashReward();
        Assert.Equal(200, PlayerStats.totalCash);
        // No later save of the player stats happens: the reward must already be stored.
        NewRun();
        // Reads the stored values back without any further save. The cash, the gold and the mark
        // that the free reward was taken must all be there: without the mark a new run could pay
        // it again.
        SaveManager.LoadPlayerStats();
        SaveManager.LoadPlayerActions();
        Assert.Equal(200, PlayerStats.totalCash);
        Assert.Equal(2, PlayerStats.totalGold);
        Assert.Equal(1, PlayerPrefs.GetInt(MenuProfileManager.FreeRewardKey, 0));
    }

    /// <summary>
    /// Fewer than three plays give "-" whatever the speed. 104 km in 1000 seconds is 374.4 km/h and
    /// earns an A, 104.1 km is 374.76 km/h and earns an A+. 1000 km in 10 seconds, an impossible
    /// speed, gets an F rather than the top grade.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 1000f, "-")]
    [InlineData(3, 10, 1000f, "F")]
    [InlineData(3, 1000, 104f, "A")]
    [InlineData(3, 1000, 104.1f, "A+")]
    [InlineData(5, 1000, 30.1f, "D")]
    public void TheGradeFollowsTheAverageSpeed(int plays, int seconds, float km, string grade)
    {
        PlayerStats.lifetimePlayCount = plays;
        PlayerStats.lifetimePlayTime = seconds;
        PlayerStats.lifetimeDistanceTraveled = km;
        Assert.Equal(grade, MenuProfileManager.Grade(MenuProfileManager.AverageSpeed(), plays));
    }

    /// <summary>
    /// Looks rows up by name, so names must be unique or ToDictionary throws. Only the unit endings
    /// are checked, for distance as well as for both speeds, as one setting governs them all.
    /// </summary>
    [Fact]
    public void ProfileRowsUseTheChosenUnit()
    {
        PlayerStats.lifetimeDistanceTraveled = 10;
        PlayerStats.lifetimeMaxSpeed = 100;
        Globals.speedUnit = SpeedUnit.Mph;
        var rows = MenuProfileManager.Rows().ToDictionary(r => r.name, r => r.value);
        Assert.EndsWith(" MI.", rows["TotalDistance"]);
        Assert.EndsWith(" MPH", rows["MaxSpeed"]);
        Assert.EndsWith(" MPH", rows["AverageSpeed"]);
    }
}
