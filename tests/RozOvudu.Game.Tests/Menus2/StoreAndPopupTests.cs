/*
 * Follows purchases from the store's answer into the save, and the pop-up that offers a pack when
 * cash, gold or a key is missing. Most tests open the menu, act through S.store, S.popup or
 * S.paint, step frames while the answer arrives and then read the static PlayerStats. Restart
 * stands for closing and reopening the game, so values checked after it must have survived in the
 * save. The two pack-choosing theories call PopupIAPManager directly and need no menu.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class StoreAndPopupTests : Menus2Test
{
    /// <summary>What one bought product adds, from a fresh save: cash, gold, keys, extra life, the bike it grants (catalogue index, -1 none).</summary>
    public static TheoryData<string, bool, int, int, int, int, int> Grants => new()
    {
        { "cash1", false, 20000, 0, 0, 0, -1 },
        { "cash3", false, 250000, 0, 0, 0, -1 },
        { "cash5", false, 1800000, 0, 0, 0, -1 },
        { "gold2", false, 0, 60, 0, 0, -1 },
        { "gold4", false, 0, 700, 0, 0, -1 },
        { "key", false, 0, 0, 1, 0, -1 },
        { "cashprom", false, 120000, 0, 0, 0, -1 },
        { "goldprom", false, 0, 250, 0, 0, -1 },
        { "extralife", true, 0, 0, 0, 1, -1 },
        { "doublecash", true, 0, 0, 0, 0, -1 },
        { "removeads", true, 0, 0, 0, 0, -1 },
        { "starterkit", true, 20000, 20, 0, 0, 2 },
        { "holidaykit", true, 20000, 20, 0, 1, -1 },
        { "premiumkit", true, 60000, 60, 0, 0, 8 },
        { "bestofkit", true, 250000, 250, 0, 0, 14 },
        { "bikeprom", true, 0, 0, 0, 0, 11 },
        { "bike1", true, 0, 0, 0, 0, 12 },
        { "bike3", true, 0, 0, 0, 0, 14 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void EveryProductIsGrantedOnceAndIsInTheSaveAfterARestart(string id, bool permanent, int cash, int gold, int keys, int life, int bike)
    {
        OpenMenu();
        if (permanent) TPIAPManager.PurchaseNonconsumableProduct(id);
        else TPIAPManager.PurchaseConsumableProduct(id);
        // The answer comes over later frames, so the test waits for the purchase state to be
        // available again and steps three more frames before reading the totals.
        Assert.True(Until(() => TPIAPManager.purchaseState == IAPPurchaseState.PurchaseAvailable), "the purchase never settled");
        Frames(3);

        // Runs before and after the restart with the same numbers, which catches both a lost grant
        // and a repeated one: a second starterkit would show 40000 cash instead of 20000.
        void Check()
        {
            Assert.Equal(cash, PlayerStats.totalCash);
            Assert.Equal(cash, PlayerStats.lifetimeCash);
            Assert.Equal(gold, PlayerStats.totalGold);
            Assert.Equal(keys, PlayerStats.totalKeys);
            Assert.Equal(life, PlayerStats.extraLifeCount);
            if (bike >= 0) Assert.True(Bike(bike).isOwned, id + " did not give its bike");
            Assert.Equal(id == "doublecash", PlayerStats.hasPermanentDoubleCash);
            // The four kits remove the ads as well as removeads itself, while permanent double
            // cash comes from its own product alone.
            Assert.Equal(id is "removeads" or "starterkit" or "holidaykit" or "premiumkit" or "bestofkit", PlayerStats.hasPermanentRemoveAds);
        }
        Check();
        // Granted bikes are saved even though they are not the selected bike, and nothing is granted again at the next start.
        Restart();
        Frames(10);
        Check();
    }

    [Fact]
    public void AKitBoughtWhileTheGameWasClosedIsGrantedAtTheNextStartAndARestoreDoesNotPayTwice()
    {
        Store.Answer = PurchaseAnswer.Confirm;
        MotorManager.EnsureCatalogue();
        Make<IAPListener>();
        TPIAPManager.RequestProductData();
        Assert.True(Until(() => TPIAPManager.requestState == IAPRequestState.RequestSuccess));
        // Bought with no screen listening, as when the game closes before the store answers.
        TPIAPManager.PurchaseNonconsumableProduct("premiumkit");
        // With no screen to take it, the purchase waits in UndeliveredProducts and pays nothing
        // yet. The restart below has to find it there and deliver it.
        Assert.True(Until(() => TPIAPManager.UndeliveredProducts.Count == 1));
        Assert.Equal(0, PlayerStats.totalCash);

        Restart();
        Assert.True(Until(() => PlayerStats.totalCash == 60000));
        Assert.True(Bike(8).isOwned);
        Assert.True(PlayerStats.hasReceivedPremiumKitRewards);

        // The received flag is already set, so the restore must leave the totals alone. The 30
        // frames give a second payment, which would make 120000 cash, time to show up.
        TPIAPManager.RestoreCompletedTransactions();
        Frames(30);
        Assert.Equal(60000, PlayerStats.totalCash);
        Assert.Equal(60, PlayerStats.totalGold);

        // A restore on a fresh save gives the kit's currency once and its bike.
        PlayerStats.totalCash = 0;
        PlayerStats.hasReceivedPremiumKitRewards = false;
        Bike(8).isOwned = false;
        // With the flag cleared, the first call pays 60000 and the second must add nothing.
        S.store.OnPurchaseRestore("premiumkit");
        S.store.OnPurchaseRestore("premiumkit");
        Assert.Equal(60000, PlayerStats.totalCash);
        Assert.True(Bike(8).isOwned);
    }

    [Fact]
    public void ABonusKeyComesWithTheNextCashPackAndExtraLifeIsSetNotAdded()
    {
        OpenMenu();
        TPIAPManager.giveBonusKeyAfterCashPurchase = true;
        // The bonus flag is used up by one purchase: cash3 brings its 250000 and one key, and the
        // flag is then off, so a later pack brings no key.
        S.store.OnPurchaseConsumableSuccess("cash3");
        Assert.Equal((250000, 1), (PlayerStats.totalCash, PlayerStats.totalKeys));
        Assert.False(TPIAPManager.giveBonusKeyAfterCashPurchase);
        S.store.OnPurchaseNonconsumableSuccess("extralife");
        // The repeated call must leave the count at 1, not raise it to 2.
        S.store.OnPurchaseNonconsumableSuccess("extralife");
        Assert.Equal(1, PlayerStats.extraLifeCount);
    }

    [Fact]
    public void OffersNeedTheStoreAndCountDownOnlyWhileTheirConditionHolds()
    {
        // Without a ready store the offer stays off and its timer keeps all 10800 seconds, however
        // many frames pass.
        OpenMenu(storeReady: false);
        Frames(30);
        Assert.False(Globals.starterKitAvailable);
        Assert.Equal(10800f, PlayerStats.starterKitTime);

        Restart();
        MenuGlobals.isOnStartingScreen = false;
        float before = PlayerStats.starterKitTime;
        PlayerStats.lifetimePlayCount = 40;
        PlayerStats.cashPromTime = 10800f;
        Seconds(2);
        Assert.True(Globals.starterKitAvailable);
        Assert.True(Globals.cashPromAvailable);
        Assert.False(Globals.goldPromAvailable);
        // Two seconds of frames should take about 2 from the timer; the margin of 0.2 either way
        // allows for the size of the frame steps.
        Assert.InRange(before - PlayerStats.starterKitTime, 1.8f, 2.2f);
        Assert.True(S.store.IsStarterKitButtonInside());
        Assert.Matches(@"\d", S.store.starterKit.lblTimer!.text);

        // Once the gold promotion has been bought, its received flag ends the campaign, so it is
        // not offered again.
        S.store.OnPurchaseConsumableSuccess("goldprom");
        Assert.True(PlayerStats.hasReceivedGoldPromRewards);
        Assert.False(MenuStoreManager.HasGoldPromCampaign());
    }

    /// <summary>
    /// The limit is inclusive: a shortfall of 20000 is still met by cash1, while 20001 moves up to
    /// cash2 and its 60000.
    /// </summary>
    [Theory]
    [InlineData(15000, "cash1", 20000)]
    [InlineData(20000, "cash1", 20000)]
    [InlineData(20001, "cash2", 60000)]
    [InlineData(250000, "cash3", 250000)]
    [InlineData(700001, "cash5", 1800000)]
    [InlineData(900000, "cash5", 1800000)]
    public void TheSmallestCashPackThatCoversTheShortfallIsOffered(int shortfall, string pack, int amount)
    {
        var p = PopupIAPManager.ChooseCashPack(shortfall);
        Assert.Equal((pack, amount), (p.productId, p.amount));
    }

    /// <summary>
    /// By the Grants table gold2 gives 60 and gold4 gives 700, so 61 has to move up to gold3, 700
    /// fits gold4 exactly and 701 needs gold5.
    /// </summary>
    [Theory]
    [InlineData(20, "gold1")]
    [InlineData(61, "gold3")]
    [InlineData(700, "gold4")]
    [InlineData(701, "gold5")]
    public void TheSmallestGoldPackThatCoversTheShortfallIsOffered(int shortfall, string pack) =>
        Assert.Equal(pack, PopupIAPManager.ChooseGoldPack(shortfall).productId);

    /// <summary>
    /// Moves bike 0's first decal one step right, to index 1, without applying it. Ready comes
    /// before and after the click so that neither this press nor the caller's next one is ignored.
    /// </summary>
    private void BrowseDecal1()
    {
        GameStateManager.selectedMotorIndex = 0;
        S.paint.ResetDecals();
        Ready();
        S.paint.OnDecal1RightClicked();
        Ready();
    }

    [Fact]
    public void ADecalShortfallBuysThePackAndRetriesTheApplyByName()
    {
        OpenMenu();
        PlayerStats.totalCash = 40;
        BrowseDecal1();
        Assert.Equal(1, S.paint.tmpSelectedDecalIndex[0]);
        // The apply cannot be paid for, so it raises an offer instead. With 40 in hand and 60
        // missing, the smallest pack that covers the gap is cash1.
        S.paint.OnDecal1ApplyClicked();
        Assert.Equal("cash1", S.popup.lastProductId);
        Assert.True(Box.IsActive());
        Assert.Equal(MessageBoxType.PopupIAPRequest, Box.messageBoxType);
        Assert.Equal("cash1", S.popup.lastProductId);
        Assert.Equal(60, S.popup.lastNeededCash);
        Assert.Contains("60", Box.lblMessage.text);

        // The first OK accepts the offer and turns the box into the result box. The pack arrives
        // some frames later, taking the cash from 40 to 20040, and only the second OK sets off the
        // retry.
        ClickOk();
        Assert.Equal(MessageBoxType.PopupIAPResult, Box.messageBoxType);
        Assert.True(Until(() => PlayerStats.totalCash == 20040), "the pack was not granted");
        Assert.True(Box.btnMessageOK.activeSelf);
        ClickOk();
        Frames(3);
        // The retry applied the decal and paid for it.
        Assert.Equal(1, Bike(0).decal1Index);
        Assert.Equal(20040 - Bike(0).decalPrice, PlayerStats.totalCash);

        Restart();
        Assert.Equal(1, Bike(0).decal1Index);
        Assert.Equal(20040 - Bike(0).decalPrice, PlayerStats.totalCash);
    }

    [Fact]
    public void AFailedPurchaseRetriesNothing()
    {
        OpenMenu();
        Store.Answer = PurchaseAnswer.Decline;
        PlayerStats.totalCash = 40;
        BrowseDecal1();
        S.paint.OnDecal1ApplyClicked();
        ClickOk();
        // The OK button becoming active is the sign that the store has answered, here with a
        // refusal.
        Assert.True(Until(() => Box.btnMessageOK.activeSelf), "the failure never reached the box");
        Assert.Equal(LanguageHelper.GetMessagePurchaseFailText(), Box.lblMessage.text);
        // Closing the box repeats the apply only if the balance covers the remembered shortfall.
        // Here 40 does not cover 60, so the decal and the cash stay as they were.
        ClickOk();
        Frames(3);
        Assert.Equal(0, Bike(0).decal1Index);
        Assert.Equal(40, PlayerStats.totalCash);
        Assert.False(Box.IsActive());
    }

    [Fact]
    public void AFollowUpOfferAfterARetryStaysOnScreen()
    {
        OpenMenu();
        // 10 cash short of a 100 price: the balance after a failed purchase still covers the remembered shortfall,
        // so the retry runs, is still short and offers again.
        PlayerStats.totalCash = 95;
        BrowseDecal1();
        Bike(0).decalPrice = 100;
        S.popup.HandleCashPopup(100, S.paint.gameObject, MenuGaragePaintManager.ClassName, "OnDecal1ApplyClicked");
        // The remembered shortfall is set by hand to 90, which 95 in cash covers, so the retry is
        // let through even though the price of 100 is still out of reach.
        S.popup.lastNeededCash = 90;
        Store.Answer = PurchaseAnswer.Decline;
        ClickOk();
        Assert.True(Until(() => Box.btnMessageOK.activeSelf));
        // This OK both closes the failure and starts the retry, so the closing must not take the
        // new offer down with it.
        ClickOk();
        Frames(3);
        Assert.True(Box.IsActive(), "the second offer was hidden");
        Assert.Equal(MessageBoxType.PopupIAPRequest, Box.messageBoxType);
    }

    [Fact]
    public void UnlockOffersAndTheNotReadyFallback()
    {
        OpenMenu();
        PlayerStats.totalKeys = 0;
        PlayerStats.totalCash = 100;
        // With a cash shortfall of 0 and no key, the key itself is offered. When 5000 is asked
        // for, a cash pack is offered instead and the bonus flag promises the key along with it.
        S.popup.HandleUnlockCashPopup(0, S.paint.gameObject, MenuGaragePaintManager.ClassName, "OnDecal1ApplyClicked");
        Assert.Equal("key", S.popup.lastProductId);
        S.popup.HandleUnlockCashPopup(5000, S.paint.gameObject, MenuGaragePaintManager.ClassName, "OnDecal1ApplyClicked");
        Assert.Equal("cash1", S.popup.lastProductId);
        Assert.True(TPIAPManager.giveBonusKeyAfterCashPurchase);

        // Not ready and no garage page: nothing is created, nothing is shown in the menu.
        TPIAPManager.requestState = IAPRequestState.NotAvailable;
        Box.HideMessageBox();
        int opened = 0;
        S.popup.HandleGoldPopup(5, S.paint.gameObject, "InGameHUDManager", "OnContinueYesClicked");
        Assert.False(Box.IsActive());
        // The hook is set only after the gold call, so the count of 1 belongs to the cash call
        // alone, which comes from the garage page and opens the shop instead of a box.
        PopupIAPManager.openInAppCanvas = () => opened++;
        S.popup.HandleCashPopup(5, S.paint.gameObject, MenuGaragePaintManager.ClassName, "OnDecal1ApplyClicked");
        Assert.Equal(1, opened);
    }
}
