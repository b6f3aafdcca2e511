/*
 * Drives the static purchase facade TPIAPManager against the scripted local store, one headless
 * frame at a time. Most tests set the store's answer, scripts or ledger first, then call
 * StartStore, which creates the listener and requests the product list. They go on to buy or
 * restore, and compare the strings that the handlers from Subscribe add to the shared events list.
 * Whatever should affect start-up has to be in place before StartStore, because ledger entries are
 * verified, delivered and restored while the store starts.
 */
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Game.Tests.Services;

/// <summary>The purchase facade over the local store: product list, prices, purchases, receipts, restore.</summary>
public sealed class PurchaseTests : ServicesTest
{
    /// <summary>
    /// Facade events as text, in the order they arrive. xUnit builds a new instance for each test
    /// case, so the list starts empty.
    /// </summary>
    private readonly List<string> events = new();
    private IAPListener listener = null!;

    /// <summary>
    /// The order is part of the expectation, since the tests compare whole sequences: each row
    /// holds 12 ids, 24 in all.
    /// </summary>
    private static readonly string[] TableOrder =
    {
        "cash1", "cash2", "cash3", "cash4", "cash5", "gold1", "gold2", "gold3", "gold4", "gold5", "doublecash", "removeads",
        "starterkit", "holidaykit", "premiumkit", "bestofkit", "bike1", "bike2", "bike3", "key", "extralife", "cashprom", "goldprom", "bikeprom",
    };

    /// <summary>
    /// The prefix of each entry tells which event fired, so a permanent grant can be told from a
    /// consumable one. The fail events carry no product id. Call this once per test, as a second
    /// call would add the handlers again and double the entries.
    /// </summary>
    private void Subscribe()
    {
        TPIAPManager.iapPurchaseConsumableSuccessEvent += id => events.Add("consumable " + id);
        TPIAPManager.iapPurchaseNonconsumableSuccessEvent += id => events.Add("permanent " + id);
        TPIAPManager.iapPurchaseConsumableFailEvent += () => events.Add("fail");
        TPIAPManager.iapPurchaseNonconsumableFailEvent += () => events.Add("permanent fail");
        TPIAPManager.iapPurchaseRestoreEvent += id => events.Add("restore " + id);
    }

    /// <summary>
    /// Handlers are attached before the request so that grants, failures and restores raised during
    /// start-up are recorded. Pass false to see what the store does while nobody listens.
    /// </summary>
    private void StartStore(bool subscribe = true)
    {
        listener = Make<IAPListener>();
        if (subscribe) Subscribe();
        TPIAPManager.RequestProductData();
        // Leaving RequestWaiting ends the wait, whether the request succeeded or failed, so tests
        // that depend on success assert that state themselves.
        Assert.True(Until(() => TPIAPManager.requestState != IAPRequestState.RequestWaiting), "the product list never came");
        // Two more frames let the start-up deliveries and restores reach the events list before
        // the test looks at it.
        Frames(2);
    }

    [Fact]
    public void TheTwentyFourProductsAreRegisteredInTableOrderWithTheirKinds()
    {
        // The id list is checked before StartStore because it does not depend on a running store.
        Assert.Equal(TableOrder, TPIAPManager.androidSkus);
        StartStore();
        Assert.Equal(TableOrder, Store.Registered.Select(r => r.id));
        // Eleven of the 24 are permanent. The filter keeps registration order, so this array must
        // follow TableOrder. Of the three ids ending in "prom", only bikeprom is permanent.
        var permanent = new[] { "doublecash", "removeads", "starterkit", "holidaykit", "premiumkit", "bestofkit", "bike1", "bike2", "bike3", "extralife", "bikeprom" };
        Assert.Equal(permanent, Store.Registered.Where(r => r.type == StoreProductType.NonConsumable).Select(r => r.id));
        Assert.Equal(24, listener.fetchedIds.Count);
    }

    [Fact]
    public void FallbackPricesShowUntilTheStoreReportsItsOwnAndAgainOnASecondInitialisation()
    {
        // These are read before the store starts. The decimal comma appears although the fixture
        // sets the en-US culture, so the fallback texts do not follow the current culture.
        Assert.Equal("1,99", TPIAPManager.cash1xPrice);
        Assert.Equal("44,99", TPIAPManager.bestofkitPrice);
        Assert.Equal("29,99", TPIAPManager.GetBikePrice("bike3"));
        // GetBikePrice gives an empty text for a known product that is not a bike.
        Assert.Equal("", TPIAPManager.GetBikePrice("cash1"));
        // The store sells cash1 at another price and does not know bestofkit.
        Store.CatalogueOverride = """{"currency":"EUR","products":[{"id":"cash1","price":2.49},{"id":"bike3","price":"31.00","currency":"GBP"},{"id":"other","price":1}]}""";
        StartStore();
        Assert.Equal(IAPRequestState.RequestSuccess, TPIAPManager.requestState);
        // cash1 has no currency of its own and takes the catalogue's, giving "2.49 EUR". bike3 has
        // its price as a string and its own currency, giving "31.00 GBP". bestofkit is absent from
        // the catalogue and keeps its fallback.
        Assert.Equal("2.49 EUR", TPIAPManager.cash1xPrice);
        Assert.Equal("31.00 GBP", TPIAPManager.GetBikePrice("bike3"));
        Assert.Equal("44,99", TPIAPManager.bestofkitPrice);

        Store.CatalogueOverride = """{"currency":"EUR","products":[{"id":"cash1","price":2.99}]}""";
        // A second request leaves the state at RequestSuccess while the new catalogue is on its
        // way. The wait below therefore watches the price, since a wait on the state would end at
        // once.
        TPIAPManager.RequestProductData();
        Assert.Equal(IAPRequestState.RequestSuccess, TPIAPManager.requestState);
        Assert.True(Until(() => TPIAPManager.cash1xPrice == "2.99 EUR"));
        Assert.Equal(IAPRequestState.RequestSuccess, TPIAPManager.requestState);
    }

    [Theory]
    [InlineData(ScriptedOutcome.Fail, IAPRequestState.NotAvailable)]
    [InlineData(ScriptedOutcome.Silent, IAPRequestState.RequestWaiting)]
    public void AStoreThatFailsOrNeverAnswersOffersNoProducts(ScriptedOutcome outcome, IAPRequestState expected)
    {
        Store.InitScript.Outcome = outcome;
        // StartStore is not used here: it waits for the state to leave RequestWaiting, which the
        // silent case never does, so its own assertion would fail.
        listener = Make<IAPListener>();
        TPIAPManager.RequestProductData();
        Frames(30);
        Assert.Equal(expected, TPIAPManager.requestState);
        Assert.Equal("1,99", TPIAPManager.cash1xPrice);
    }

    [Fact]
    public void PurchasesAreRoutedByTheOperationThatStartedThem()
    {
        Store.Answer = PurchaseAnswer.Confirm;
        StartStore();
        TPIAPManager.PurchaseNonconsumableProduct(TPIAPManager.removeadsStr);
        // The call returns with the purchase still open; the answer comes in a later frame.
        Assert.Equal(IAPPurchaseState.PurchaseWaiting, TPIAPManager.purchaseState);
        Assert.True(Until(() => events.Count == 1));
        // Started only after the first event has arrived, because a purchase requested while
        // another is open is dropped.
        TPIAPManager.PurchaseConsumableProduct(TPIAPManager.cash1xStr);
        Assert.True(Until(() => events.Count == 2));
        Assert.Equal(new[] { "permanent removeads", "consumable cash1" }, events);
        Assert.Equal(IAPPurchaseState.PurchaseAvailable, TPIAPManager.purchaseState);
        // Both were granted, so neither is delivered again.
        Assert.All(LocalStore.ReadLedger(), t => Assert.Equal(LocalStore.TransactionState.Confirmed, t.state));
    }

    [Fact]
    public void OnePurchaseAtATimeAndASilentStoreRaisesNothing()
    {
        Store.Answer = PurchaseAnswer.Confirm;
        // The delay keeps gold1 open while gold2 is requested in the same frame.
        Store.PurchaseScript.DelayFrames = 10;
        StartStore();
        TPIAPManager.PurchaseConsumableProduct("gold1");
        TPIAPManager.PurchaseConsumableProduct("gold2");
        Assert.True(Until(() => events.Count > 0));
        // Twenty frames are longer than the ten-frame delay, so a late answer for gold2 would show
        // up here. The dropped request raises neither a success nor a fail event.
        Frames(20);
        Assert.Equal(new[] { "consumable gold1" }, events);

        // From here the store never answers: after 60 frames there is no new event and the
        // purchase still counts as waiting.
        Store.PurchaseScript.Outcome = ScriptedOutcome.Silent;
        TPIAPManager.PurchaseConsumableProduct("gold3");
        Frames(60);
        Assert.Equal(new[] { "consumable gold1" }, events);
        Assert.Equal(IAPPurchaseState.PurchaseWaiting, TPIAPManager.purchaseState);
    }

    /// <summary>
    /// Covers both ways to fail after a valid start: the player declines, or confirms and the
    /// payment fails. The product is permanent and bought through the nonconsumable call, yet the
    /// entry is "fail" and not "permanent fail".
    /// </summary>
    [Theory]
    [InlineData(PurchaseAnswer.Decline, ScriptedOutcome.Succeed)]
    [InlineData(PurchaseAnswer.Confirm, ScriptedOutcome.Fail)]
    public void EveryFailureComesThroughTheConsumableFailEvent(PurchaseAnswer answer, ScriptedOutcome payment)
    {
        Store.Answer = answer;
        Store.PurchaseScript.Outcome = payment;
        StartStore();
        TPIAPManager.PurchaseNonconsumableProduct("removeads");
        Assert.True(Until(() => events.Count > 0));
        // The extra frames would reveal a second event for the same failure.
        Frames(5);
        Assert.Equal(new[] { "fail" }, events);
        Assert.Equal(IAPPurchaseState.PurchaseAvailable, TPIAPManager.purchaseState);
        // A failed purchase leaves no transaction behind, so there is nothing for a later start to
        // deliver.
        Assert.False(LocalStore.ReadLedger().Any());
    }

    [Theory]
    [InlineData("")]
    [InlineData("nosuchproduct")]
    public void APurchaseThatCannotStartFailsAtOnceAndBlocksNothing(string id)
    {
        Store.Answer = PurchaseAnswer.Confirm;
        StartStore();
        TPIAPManager.PurchaseConsumableProduct(id);
        // The state is checked before any frame has run: the purchase is already over when the
        // call returns. The event is checked one frame later.
        Assert.Equal(IAPPurchaseState.PurchaseAvailable, TPIAPManager.purchaseState);
        Frames(1);
        Assert.Equal(new[] { "fail" }, events);
        // A valid purchase straight afterwards shows that the failed one did not leave the facade
        // waiting.
        TPIAPManager.PurchaseConsumableProduct("key");
        Assert.True(Until(() => events.Count == 2));
        Assert.Equal("consumable key", events[1]);
    }

    [Fact]
    public void TheDialogAsksThePlayerToConfirmOrDecline()
    {
        // No Store.Answer is set here, so the store puts the question to the player through its
        // dialog.
        StartStore();
        TPIAPManager.PurchaseConsumableProduct("cash2");
        Frames(1);
        Assert.Equal("cash2", Store.DialogProduct);
        // The product is known after the first frame; the dialog's widgets are checked after a
        // second.
        Frames(1);
        var dialog = StoreDialog.Current!;
        Assert.Equal("4.99 USD", dialog.priceLabel!.text);
        Assert.True(dialog.priceLabel.IsVisible);
        Click(dialog.cancelButton!);
        Assert.True(Until(() => events.Count == 1));
        Assert.Equal("fail", events[0]);
        Assert.Null(Store.DialogProduct);

        // Buying the same product again shows that the cancelled dialog released both the store
        // and the facade.
        TPIAPManager.PurchaseConsumableProduct("cash2");
        Frames(2);
        Click(StoreDialog.Current!.buyButton!);
        Assert.True(Until(() => events.Count == 2));
        Assert.Equal("consumable cash2", events[1]);
    }

    /// <summary>
    /// Stands in for transactions left by an earlier run, so it must be called before StartStore.
    /// </summary>
    private static void WritePending(params LocalStore.Transaction[] transactions) => LocalStore.WriteLedger(transactions.ToList());

    /// <summary>
    /// Builds a transaction whose receipt verifies, as it is signed under the current data folder.
    /// The random id keeps transactions for the same product distinct.
    /// </summary>
    private static LocalStore.Transaction Signed(string product, StoreProductType type, LocalStore.TransactionState state = LocalStore.TransactionState.Pending) =>
        LocalStore.Transaction.From(ReceiptSigner.Sign(Guid.NewGuid().ToString("N"), product, 1_700_000_000_000), type, state);

    [Fact]
    public void APendingPermanentPurchaseOfAnEarlierRunIsGrantedAsItselfOnceAScreenListens()
    {
        WritePending(Signed("removeads", StoreProductType.NonConsumable), Signed("cash3", StoreProductType.Consumable));
        // The title scene starts the store before any screen subscribes.
        StartStore(subscribe: false);
        // With no handler attached, the products wait in ledger order and their transactions stay
        // Pending, so nothing paid for is marked as delivered before it is granted.
        Assert.Equal(new[] { "removeads", "cash3" }, TPIAPManager.UndeliveredProducts);
        Assert.All(LocalStore.ReadLedger(), t => Assert.Equal(LocalStore.TransactionState.Pending, t.state));

        // Subscribing late is enough: within two frames each product goes out through the event of
        // its own kind, and its transaction is then confirmed.
        Subscribe();
        Frames(2);
        Assert.Equal(new[] { "permanent removeads", "consumable cash3" }, events);
        Assert.Empty(TPIAPManager.UndeliveredProducts);
        Assert.All(LocalStore.ReadLedger(), t => Assert.Equal(LocalStore.TransactionState.Confirmed, t.state));

        // A new initialisation (the menu entered again) delivers nothing twice.
        TPIAPManager.RequestProductData();
        Frames(10);
        // Restore entries are left out of the count because a new start also reports owned
        // permanent products; only the two original grants may remain.
        Assert.Equal(2, events.Count(e => !e.StartsWith("restore")));
    }

    [Fact]
    public void AForgedOrAlteredReceiptGrantsNothing()
    {
        var forged = Signed("bestofkit", StoreProductType.NonConsumable);
        // Only the signature is replaced; the rest of the transaction stays as it was signed.
        forged.signature = new string('0', 64);
        var altered = Signed("cash1", StoreProductType.Consumable);
        // Changed after signing, so the signature still belongs to cash1 and no longer matches.
        altered.productId = "cash5";
        WritePending(forged, altered);
        // The capture must open before StartStore, since the receipts are checked while the store
        // starts.
        using var log = Engine.Debug.Capture();
        StartStore();
        // Each rejected transaction raises its own fail event.
        Assert.Equal(new[] { "fail", "fail" }, events);
        Assert.Empty(TPIAPManager.UndeliveredProducts);
        Assert.True(log.ContainsPart("the receipt does not verify"));
    }

    [Fact]
    public void AReceiptFromAnotherInstallDoesNotVerify()
    {
        var receipt = ReceiptSigner.Sign("t1", "cash1", 1);
        // Shows that the receipt is good under the present key, so the later refusal can only come
        // from losing that key.
        Assert.True(ReceiptSigner.Verify(receipt));
        // Both steps are needed to act as another install: the signer drops what it holds in
        // memory, and the key file goes so that the old key cannot be read back.
        ReceiptSigner.Forget();
        File.Delete(Engine.DataFolder.File(ReceiptSigner.KeyFile));
        Assert.False(ReceiptSigner.Verify(receipt));
    }

    [Fact]
    public void RestoreReportsEachOwnedPermanentProductOnce()
    {
        // removeads is owned twice but must be reported once, and cash1 must not be reported
        // because consumables are not restored.
        WritePending(
            Signed("removeads", StoreProductType.NonConsumable, LocalStore.TransactionState.Confirmed),
            Signed("removeads", StoreProductType.NonConsumable, LocalStore.TransactionState.Confirmed),
            Signed("bike2", StoreProductType.NonConsumable, LocalStore.TransactionState.Confirmed),
            Signed("cash1", StoreProductType.Consumable, LocalStore.TransactionState.Confirmed));
        StartStore();
        // The store's start restores too.
        Assert.Equal(new[] { "restore removeads", "restore bike2" }, events);
        events.Clear();
        TPIAPManager.RestoreCompletedTransactions();
        Assert.True(Until(() => events.Count == 2));
        Assert.Equal(new[] { "restore removeads", "restore bike2" }, events);

        events.Clear();
        // A failed restore is silent: it raises no restore event and no fail event either.
        Store.RestoreScript.Outcome = ScriptedOutcome.Fail;
        TPIAPManager.RestoreCompletedTransactions();
        Frames(10);
        Assert.Empty(events);
    }

    [Fact]
    public void ADamagedLedgerIsKeptAsideAndTheStoreStillStarts()
    {
        // The test writes the ledger before the store has started, and WriteAllText does not
        // create missing folders.
        Directory.CreateDirectory(Path.Combine(dataDir, "services"));
        File.WriteAllText(Engine.DataFolder.File(LocalStore.LedgerFile), "{ not json");
        StartStore();
        Assert.Equal(IAPRequestState.RequestSuccess, TPIAPManager.requestState);
        // The unreadable ledger survives under a name with a "damaged-" suffix instead of being
        // overwritten.
        Assert.Contains(Directory.GetFiles(Path.Combine(dataDir, "services")), f => f.Contains("store_transactions.json.damaged-"));
    }
}
