/*
 * Checks the pictures that purchase offers show in the message box, and how a gold shortfall
 * during a ride behaves while the store is unavailable. The first test opens the menu through the
 * base class and counts the sprites below the box's promotion image for growing shortfalls. The
 * second builds a small scene with only a ride message box and calls the static shortfall hook
 * directly. Both set the static balances in PlayerStats first, since the offer depends on what the
 * player lacks.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class PopupPicturesAndRideTests : Menus2Test
{
    /// <summary>
    /// Counts inactive sprites too, since the lookup includes them, so the result describes the
    /// picture as built rather than what is visible. The picture must already exist, or the
    /// assertion fails.
    /// </summary>
    private int Pieces(string sprite)
    {
        var picture = Box.imgPromotion.transform.Find(PackPicture.ObjectName);
        Assert.NotNull(picture);
        return picture!.GetComponentsInChildren<Sprite>(true).Count(s => s.spriteName == sprite);
    }

    [Fact]
    public void EachOfferShowsItsPackAsAPictureThatGrowsWithThePack()
    {
        OpenMenu();
        // With empty balances the shortfall equals the full price, so each price below leads to a
        // pack of its own.
        PlayerStats.totalCash = 0;
        PlayerStats.totalGold = 0;
        int lastCoins = 0, lastGems = 0;
        foreach (int price in new[] { 10000, 50000, 200000, 600000, 900000 })
        {
            S.popup.HandleCashPopup(price, S.store.gameObject, nameof(MenuStoreManager), "");
            Assert.True(Box.imgPromotionObj!.activeSelf);
            int coins = Pieces("coin");
            Assert.True(coins > lastCoins, $"the pack for {price} shows {coins} coins, no more than the smaller pack");
            Assert.Equal(0, Pieces("gem"));
            lastCoins = coins;
        }
        // Gems are compared only with gems of the previous pack, starting from zero, so the
        // smallest pack must show at least one.
        foreach (int price in new[] { 10, 50, 200, 600, 900 })
        {
            S.popup.HandleGoldPopup(price, S.store.gameObject, nameof(MenuStoreManager), "");
            int gems = Pieces("gem");
            Assert.True(gems > lastGems, $"the pack for {price} gold shows {gems} gems");
            Assert.Equal(0, Pieces("coin"));
            lastGems = gems;
        }
        PlayerStats.totalKeys = 0;
        PlayerStats.totalCash = 100;
        S.popup.HandleUnlockCashPopup(0, S.store.gameObject, nameof(MenuStoreManager), "");
        Assert.Equal("key", S.popup.lastProductId);
        Assert.True(Pieces("key") > 0);
        Assert.Equal(0, Pieces("gem"));
        // One picture at a time, however many offers came before.
        Frames(2);
        Assert.Single(Box.imgPromotion.transform.Children, c => c.gameObject.activeSelf);

        // A box without a pack hides the picture with the disc.
        Box.Show(MessageBoxType.Info, "x", "OK", true, false, MessageBoxImage.None, "");
        Assert.False(Box.imgPromotionObj!.activeInHierarchy);
    }

    private const string RideLike = "popupRideTest";

    [Fact]
    public void InARideTheStoreNotReadySaysSoAndLeavesThePauseAsItWas()
    {
        // Set before the listener is made, so the store's start fails and never reaches
        // RequestSuccess.
        Store.InitScript.Outcome = ScriptedOutcome.Fail;
        Make<IAPListener>();
        MenuMessageManager rideBox = null!;
        SceneManager.Register(RideLike, _ =>
        {
            var root = UIRoot.Create("HudRoot");
            rideBox = MenuMessageManager.Create(root.transform, isMenu: false);
            PopupIAPManager.RegisterBoxHooks();
            Assert.NotNull(PopupIAPManager.Instance);
        });
        host.LoadScene(RideLike);
        Frames(5);
        int opened = 0;
        PopupIAPManager.openInAppCanvas = () => opened++;
        PlayerStats.totalGold = 0;
        // The continue offer holds the ride paused while it waits for an answer.
        Time.timeScale = 0f;

        // Called directly, as RegisterBoxHooks is what fills this hook. The null-forgiving call
        // throws if it did not.
        MessageBoxHooks.goldShortfall!(5, rideBox.gameObject, "InGameHUDManager", "OnContinueYesClicked");
        Assert.True(rideBox.IsActive());
        Assert.Equal(LanguageHelper.GetMessageStoreRequestNotAvailableText(), rideBox.lblMessage.text);
        Assert.True(rideBox.btnMessageOK.activeSelf);
        // The counter stays at zero because the player gets a message instead of the purchase
        // screen.
        Assert.Equal(0, opened);
        Assert.NotEqual(IAPRequestState.RequestSuccess, TPIAPManager.requestState);

        Assert.True(Until(() => rideBox.panelMessageBoxMover.state != MenuItemMoveState.Moving));
        rideBox.OnOKButtonClicked();
        Assert.False(rideBox.IsActive());
        // Closing the box must not resume time, since the continue offer still waits behind it.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, PlayerStats.totalGold);
        // Time scale is static, so it is set running again for later tests.
        Time.timeScale = 1f;
    }
}
