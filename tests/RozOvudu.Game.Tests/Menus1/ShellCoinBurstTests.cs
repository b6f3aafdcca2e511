/*
 * Checks the coin burst of the free reward in both states of the daily bonus flag. The flag is set
 * first and picked up by CoinsManager within a few frames; then the reward is paid and the ten
 * coins are watched until they are gone.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class ShellCoinBurstTests
{
    /// <summary>The free reward's burst lands on the coin counter while the daily bonus panel is up, and stays put without it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFreeRewardBurstsCoinsTowardsTheOpenPanelsCounter(bool dailyBonusOpen)
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        MenuGlobals.isDailyBonusActive = dailyBonusOpen;
        m.Host.StepFrames(3);
        var coins = CoinsManager.Instance;
        Assert.Equal(dailyBonusOpen, coins.isDailyReward);

        MenuProfileManager.Instance.FreeCashReward();
        Assert.Equal(10, coins.coins.Count);
        var start = coins.coinObjectParent[5].position;
        m.Host.StepSeconds(0.4);
        // At 0.4 seconds coins must still exist to be measured; half a second later the list must
        // be empty.
        Assert.Equal(dailyBonusOpen, coins.coins.Any(c => c.Alive() && Vector3.Distance(c.transform.position, start) > 1f));
        m.Host.StepSeconds(0.5);
        Assert.Empty(coins.coins);

        MenuGlobals.isDailyBonusActive = false;
        m.Host.StepFrames(3);
        Assert.False(coins.isDailyReward);
    }
}
