/*
 * Runs the store screen and its four timed offers, from price labels to buying and closing. Awake
 * hooks the grant handlers to TPIAPManager and asks for product data; button methods then send
 * product ids to that facade, and outcomes return through its events. FixedUpdate polls the
 * request state and PlayerStats, rewrites labels whose value changed, and runs each offer's
 * condition, countdown and button. OpenOffer and CloseOffer keep the static flags in MenuGlobals
 * in step with the offer panels. GarageHooks lets a grant redraw the garage without a reference to
 * it.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

public enum NonconsumableState
{
    NotAvailable = 0,
    AlreadyPurchased = 1,
    Ready = 2,
}

/// <summary>What the garage offers the store for refreshing its views after a grant; the garage sets them.</summary>
public static class GarageHooks
{
    /// <summary>Redraws the garage's lock and upgrade display of the shown bike.</summary>
    public static Action? refreshLockAndUpgrades;

    /// <summary>Redraws the garage's continue (extra life) count.</summary>
    public static Action? refreshContinueCount;

    /// <summary>Opens the profile panel's shop screen on a page (0 gloves and cash, 1 paint).</summary>
    public static Action<int>? openShopPage;

    public static void Clear() => refreshLockAndUpgrades = refreshContinueCount = null;
}

/// <summary>
/// The store screen and the one place where a paid product becomes game value: packs, kits, keys,
/// extra life, double cash and remove ads, restores, and the four timed offers with their countdowns.
/// It listens to the purchase facade from its creation to its destruction.
/// </summary>
public sealed partial class MenuStoreManager : SingleBehaviour<MenuStoreManager>
{
    public GameObject? scrollView;
    public Label? lblStoreWaiting, lblStoreNotAvailable;
    public GameObject? btnDoubleCash, lblDoubleCashPurchased, btnRemoveAds, lblRemoveAdsPurchased, btnExtraLife, lblExtraLifePurchased;
    /// <summary>
    /// Slots 0 to 4 are cash1 to cash5 and slots 5 to 9 are gold1 to gold5, the order of the ids in
    /// CopyPrices. A slot may stay empty.
    /// </summary>
    public Label?[] packPrices = new Label?[10];
    public Label? lblDoubleCashPrice, lblUnlockKeyPrice, lblExtraLifePrice, lblRemoveAdsPrice, lblUnlockKeyCount;
    public readonly Offer starterKit = new("starterkit"), cashProm = new("cashprom"), goldProm = new("goldprom"), bikeProm = new("bikeprom");

    /// <summary>
    /// The key count FixedUpdate last wrote to the label. It starts at 0, like the text written in
    /// Awake, so a player without keys needs no update.
    /// </summary>
    public int oldTotalKey;
    /// <summary>
    /// Starts as NotAvailable, so FixedUpdate reveals the product list only once the request has
    /// left that state.
    /// </summary>
    public IAPRequestState oldRequestState = IAPRequestState.NotAvailable;
    /// <summary>
    /// The old values start as NotAvailable, while FixedUpdate computes only AlreadyPurchased or
    /// Ready. The first step therefore sees a change for each product and sets its label and
    /// button.
    /// </summary>
    public NonconsumableState removeAdsState, oldRemoveAdsState, doubleCashState, oldDoubleCashState, extraLifeState, oldExtraLifeState;

    /// <summary>The cash promotion's pack, the gold promotion's pack and the bike promotion's bike name.</summary>
    public const int CashPromAmount = 120000, GoldPromAmount = 250;
    public const string BikePromName = "YNH S1";

    /// <summary>One timed offer: its panel, its button on the home screen and its countdown.</summary>
    public sealed class Offer
    {
        public readonly string productId;
        public MenuItemTweener? panelTweener;
        public MenuItemMover? btnMover;
        public GameObject? imgRedPoint;
        public Label? lblBuy, lblTimer, lblDescription, lblOld;
        public Transform? button;
        /// <summary>
        /// Seconds since the button and timer text were last refreshed. The time left for the offer
        /// is kept in PlayerStats instead.
        /// </summary>
        public float checkTimer;

        public Offer(string productId) => this.productId = productId;

        /// <summary>
        /// Also false when the offer has no live button mover.
        /// </summary>
        public bool IsButtonInside => btnMover.Alive() && btnMover!.isInside;

        public void SetButton(bool inside)
        {
            if (btnMover.Alive()) btnMover!.isInside = inside;
        }
    }

    /// <summary>
    /// Pairs Subscribe with OnDestroy, so the handlers are added once and removed once.
    /// </summary>
    private bool subscribed;

    protected override void Awake()
    {
        Menus2UI.SetShown(scrollView, false);
        Menus2UI.SetShown(lblStoreWaiting, false);
        if (lblUnlockKeyCount.Alive()) lblUnlockKeyCount!.text = LanguageHelper.GetTotalKeysText(0);
        // The handlers go in before the request, so anything the facade reports early already
        // finds them.
        Subscribe();
        TPIAPManager.RequestProductData();
        // The catalogue has to exist before the owning states can be worked out from its bikes.
        MotorManager.EnsureCatalogue();
        MotorManager.UpdateMotorOwningStates();
        Foundation.Localization.onLanguageChanged += OnLanguageChanged;
    }

    /// <summary>Texts written from code follow a language change like the keyed labels do.</summary>
    private void OnLanguageChanged()
    {
        // Uses the count last shown; if the total has changed since, the next FixedUpdate corrects
        // the label.
        if (lblUnlockKeyCount.Alive()) lblUnlockKeyCount!.text = LanguageHelper.GetTotalKeysText(oldTotalKey);
        // The nulls leave the starter kit's description and old price labels as they are; only its
        // buy text is rewritten.
        FillOffer(starterKit, null, null, TPIAPManager.starterkitPrice);
        // The old price label takes another product's price. Keep these arguments equal to those
        // in OnCashPromButtonClicked, or the panel's content would change with the language; the
        // same goes for the next two offers.
        FillOffer(cashProm, CashPromDescription, TPIAPManager.bike1Price, TPIAPManager.cashpromPrice);
        FillOffer(goldProm, GoldPromDescription, TPIAPManager.gold3xPrice, TPIAPManager.goldpromPrice);
        FillOffer(bikeProm, BikePromDescription, TPIAPManager.bike3Price, TPIAPManager.bikepromPrice);
    }

    /// <summary>
    /// Computed on each read, so the text follows the current language and quotes the same constant
    /// that is paid out.
    /// </summary>
    private static string CashPromDescription => LanguageHelper.GetSaleDescriptionText(Utility.IntToStr(CashPromAmount));
    private static string GoldPromDescription => LanguageHelper.GetSaleDescriptionGoldText(Utility.IntToStr(GoldPromAmount));
    private static string BikePromDescription => LanguageHelper.GetBikeSaleText(BikePromName);

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        // Clearing first keeps a handler left from an earlier screen from granting the same
        // purchase a second time. Listeners that others added before this point are dropped as
        // well.
        TPIAPManager.ClearAllEvents();
        TPIAPManager.iapPurchaseConsumableSuccessEvent += OnPurchaseConsumableSuccess;
        TPIAPManager.iapPurchaseConsumableFailEvent += OnPurchaseConsumableFail;
        TPIAPManager.iapPurchaseNonconsumableSuccessEvent += OnPurchaseNonconsumableSuccess;
        TPIAPManager.iapPurchaseNonconsumableFailEvent += OnPurchaseNonconsumableFail;
        TPIAPManager.iapPurchaseRestoreEvent += OnPurchaseRestore;
    }

    protected override void Start()
    {
        // The clicked flags are static and outlive this screen, so a red point the player has
        // already answered stays hidden when the menu is built again.
        if (MenuGlobals.hasClickedStarterKitButton) Menus2UI.SetShown(starterKit.imgRedPoint, false);
        if (MenuGlobals.hasClickedCashPromButton) Menus2UI.SetShown(cashProm.imgRedPoint, false);
        if (MenuGlobals.hasClickedGoldPromButton) Menus2UI.SetShown(goldProm.imgRedPoint, false);
        if (MenuGlobals.hasClickedBikePromButton) Menus2UI.SetShown(bikeProm.imgRedPoint, false);
        // Buttons start outside, and RunOffer brings them in once their offer holds.
        foreach (var o in Offers) o.SetButton(false);
    }

    protected override void OnDestroy()
    {
        // The event is static, so a handler left on it would keep this destroyed screen reachable
        // and still be called.
        Foundation.Localization.onLanguageChanged -= OnLanguageChanged;
        if (!subscribed) return;
        subscribed = false;
        TPIAPManager.iapPurchaseConsumableSuccessEvent -= OnPurchaseConsumableSuccess;
        TPIAPManager.iapPurchaseConsumableFailEvent -= OnPurchaseConsumableFail;
        TPIAPManager.iapPurchaseNonconsumableSuccessEvent -= OnPurchaseNonconsumableSuccess;
        TPIAPManager.iapPurchaseNonconsumableFailEvent -= OnPurchaseNonconsumableFail;
        TPIAPManager.iapPurchaseRestoreEvent -= OnPurchaseRestore;
    }

    /// <summary>
    /// Builds a new array on each read, but the offers in it are the same objects.
    /// </summary>
    public IEnumerable<Offer> Offers => new[] { starterKit, cashProm, goldProm, bikeProm };

    /// <summary>
    /// Shows the true count at once. oldTotalKey is not touched, so FixedUpdate may write the same
    /// text once more.
    /// </summary>
    public void Initialize()
    {
        if (lblUnlockKeyCount.Alive()) lblUnlockKeyCount!.text = LanguageHelper.GetTotalKeysText(PlayerStats.totalKeys);
    }

    // ---- buttons ----

    private static void BuyConsumable(string id)
    {
        Menus2UI.Click();
        TPIAPManager.PurchaseConsumableProduct(id);
    }

    private static void BuyNonconsumable(string id)
    {
        Menus2UI.Click();
        TPIAPManager.PurchaseNonconsumableProduct(id);
    }

    /// <summary>
    /// The ids sent here must match the case labels in OnPurchaseConsumableSuccess, where the digit
    /// selects the amount.
    /// </summary>
    public void OnStoreCash1Clicked() => BuyConsumable("cash1");
    public void OnStoreCash2Clicked() => BuyConsumable("cash2");
    public void OnStoreCash3Clicked() => BuyConsumable("cash3");
    public void OnStoreCash4Clicked() => BuyConsumable("cash4");
    public void OnStoreCash5Clicked() => BuyConsumable("cash5");
    public void OnStoreGold1Clicked() => BuyConsumable("gold1");
    public void OnStoreGold2Clicked() => BuyConsumable("gold2");
    public void OnStoreGold3Clicked() => BuyConsumable("gold3");
    public void OnStoreGold4Clicked() => BuyConsumable("gold4");
    public void OnStoreGold5Clicked() => BuyConsumable("gold5");
    public void OnStoreUnlockKeyClicked() => BuyConsumable("key");
    /// <summary>
    /// These three are permanent products, so they use the non-consumable call and are granted in
    /// OnPurchaseNonconsumableSuccess.
    /// </summary>
    public void OnStoreRemoveAdsClicked() => BuyNonconsumable("removeads");
    public void OnStoreDoubleCashClicked() => BuyNonconsumable("doublecash");
    public void OnStoreExtraLifeClicked() => BuyNonconsumable("extralife");

    public void OnStoreRestorePurchasesClicked()
    {
        Menus2UI.Click();
        // Restored products come back as ids through OnPurchaseRestore, not through the success
        // handlers.
        TPIAPManager.RestoreCompletedTransactions();
    }

    /// <summary>
    /// The ref arguments pass the static flags themselves, so one OpenOffer can serve the four
    /// offers while each keeps its own flags.
    /// </summary>
    public void OnStarterKitButtonClicked() => OpenOffer(starterKit, ref MenuGlobals.hasClickedStarterKitButton, ref MenuGlobals.isStartingKitPanelActive, null, null, TPIAPManager.starterkitPrice);

    public void OnCashPromButtonClicked() => OpenOffer(cashProm, ref MenuGlobals.hasClickedCashPromButton, ref MenuGlobals.isCashPromPanelActive,
        CashPromDescription, TPIAPManager.bike1Price, TPIAPManager.cashpromPrice);

    public void OnGoldPromButtonClicked() => OpenOffer(goldProm, ref MenuGlobals.hasClickedGoldPromButton, ref MenuGlobals.isGoldPromPanelActive,
        GoldPromDescription, TPIAPManager.gold3xPrice, TPIAPManager.goldpromPrice);

    public void OnBikePromButtonClicked() => OpenOffer(bikeProm, ref MenuGlobals.hasClickedBikePromButton, ref MenuGlobals.isBikePromPanelActive,
        BikePromDescription, TPIAPManager.bike3Price, TPIAPManager.bikepromPrice);

    private static void OpenOffer(Offer o, ref bool clicked, ref bool active, string? description, string? oldPrice, string price)
    {
        // A tap while the menu is not ready is dropped before any flag changes.
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        clicked = true;
        Menus2UI.SetShown(o.imgRedPoint, false);
        active = true;
        // The four offers share this one flag and CloseOffer clears it, so the code relies on a
        // single offer panel being open at a time.
        MenuGlobals.isModalBackgroundLevel1Active = true;
        o.panelTweener?.MoveIn(0, true, true);
        // Texts are written on each opening, so the panel shows the prices known at that moment.
        FillOffer(o, description, oldPrice, price);
    }

    /// <summary>
    /// A null description or old price means that the label keeps its text. The buy label joins
    /// word and price: "Buy" and "4.99" give "Buy (4.99)".
    /// </summary>
    private static void FillOffer(Offer o, string? description, string? oldPrice, string price)
    {
        if (o.lblDescription.Alive() && description != null) o.lblDescription!.text = description;
        if (o.lblOld.Alive() && oldPrice != null) o.lblOld!.text = oldPrice;
        if (o.lblBuy.Alive()) o.lblBuy!.text = LanguageHelper.GetBuyText() + " (" + price + ")";
    }

    public void OnStarterKitBuyClicked() => BuyOffer(() => TPIAPManager.PurchaseNonconsumableProduct("starterkit"));
    public void OnCashPromBuyClicked() => BuyOffer(() => TPIAPManager.PurchaseConsumableProduct("cashprom"));
    public void OnGoldPromBuyClicked() => BuyOffer(() => TPIAPManager.PurchaseConsumableProduct("goldprom"));
    public void OnBikePromBuyClicked() => BuyOffer(() => TPIAPManager.PurchaseNonconsumableProduct("bikeprom"));

    /// <summary>
    /// The purchase comes in as a delegate so that the readiness check can refuse it before the
    /// facade is called.
    /// </summary>
    private static void BuyOffer(Action purchase)
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        purchase();
        // ResultText later replaces this waiting text with the outcome and makes the box closable.
        Menus2UI.Find<MenuMessageManager>()?.Show(MessageBoxType.Info, LanguageHelper.GetMessagePleaseWaitText(), LanguageHelper.GetOkText(),
            false, false, MessageBoxImage.None, "");
    }

    public void OnStarterKitCloseClicked() => CloseOffer(starterKit, ref MenuGlobals.isStartingKitPanelActive, true);
    public void OnCashPromCloseClicked() => CloseOffer(cashProm, ref MenuGlobals.isCashPromPanelActive, true);
    public void OnGoldPromCloseClicked() => CloseOffer(goldProm, ref MenuGlobals.isGoldPromPanelActive, true);
    public void OnBikePromCloseClicked() => CloseOffer(bikeProm, ref MenuGlobals.isBikePromPanelActive, true);

    /// <summary>
    /// The player's close button passes gated as true, a grant passes false. With isButtonsReady
    /// false, the tap is ignored but a paid offer still closes.
    /// </summary>
    private static void CloseOffer(Offer o, ref bool active, bool gated)
    {
        if (gated && !MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        active = false;
        MenuGlobals.isModalBackgroundLevel1Active = false;
        o.panelTweener?.MoveOut(0, false);
    }

    public bool IsStarterKitButtonInside() => starterKit.IsButtonInside;
    public bool IsCashPromButtonInside() => cashProm.IsButtonInside;
    public bool IsGoldPromButtonInside() => goldProm.IsButtonInside;
    public bool IsBikePromButtonInside() => bikeProm.IsButtonInside;

    public void onProductIdFetchEvent(string productid) => Debug.Log("[Ravido] onProductIdFetchEvent:: " + productid);

    // ---- offer conditions ----

    private static bool StoreReady => TPIAPManager.requestState == IAPRequestState.RequestSuccess;

    /// <summary>
    /// RunOffer lowers starterKitTime only while this holds, so the countdown pauses when another
    /// condition fails and the offer ends once the time reaches 0. Removed ads also end it, and
    /// each kit removes them.
    /// </summary>
    public static bool HasStarterKitCampaign() => StoreReady && PlayerStats.starterKitTime > 0 && !PlayerStats.hasPermanentRemoveAds
        && !MotorManager.hasAnyBikeBetterThanNinja300;

    /// <summary>
    /// The count must exceed 30, so 30 plays are not enough and 31 are.
    /// </summary>
    public static bool HasCashPromCampaign() => StoreReady && PlayerStats.cashPromTime > 0 && !PlayerStats.hasReceivedCashPromRewards
        && PlayerStats.lifetimePlayCount > 30;

    /// <summary>
    /// Reads the availability stored for the cash promotion, so the two promotions do not run at
    /// the same time.
    /// </summary>
    public static bool HasGoldPromCampaign() => StoreReady && !Globals.cashPromAvailable && PlayerStats.goldPromTime > 0
        && !PlayerStats.hasReceivedGoldPromRewards && CareerProgress.IsCompleted(0, 40);

    /// <summary>
    /// The two bike flags frame a range: the lower one must be set and the upper one must not. More
    /// than 30 plays in the matching counter are needed as well.
    /// </summary>
    public static bool HasBikePromCampaign() => StoreReady && PlayerStats.bikePromTime > 0 && !PlayerStats.hasReceivedBikePromRewards
        && MotorManager.hasAnyBikeBetterThanMultistrada && !MotorManager.hasAnyBikeBetterThanYamahaR1
        && PlayerStats.lifetimePlayCountAboveMultistrada > 30;

    // ---- each physics step ----

    protected override void FixedUpdate()
    {
        var state = TPIAPManager.requestState;
        if (state != oldRequestState)
        {
            // Prices are copied only on success; a change to another state leaves the price labels
            // as they were.
            if (state == IAPRequestState.RequestSuccess) CopyPrices();
            Menus2UI.SetShown(scrollView, true);
            Menus2UI.SetShown(lblStoreWaiting, false);
            Menus2UI.SetShown(lblStoreNotAvailable, false);
            oldRequestState = state;
        }

        // Polling PlayerStats picks up purchases, restores and loaded saves alike, so the grant
        // code need not touch these labels.
        removeAdsState = PlayerStats.hasPermanentRemoveAds ? NonconsumableState.AlreadyPurchased : NonconsumableState.Ready;
        if (removeAdsState != oldRemoveAdsState) ShowOwned(ref oldRemoveAdsState, removeAdsState, lblRemoveAdsPurchased, btnRemoveAds);
        doubleCashState = PlayerStats.hasPermanentDoubleCash ? NonconsumableState.AlreadyPurchased : NonconsumableState.Ready;
        if (doubleCashState != oldDoubleCashState) ShowOwned(ref oldDoubleCashState, doubleCashState, lblDoubleCashPurchased, btnDoubleCash);
        extraLifeState = PlayerStats.extraLifeCount > 0 ? NonconsumableState.AlreadyPurchased : NonconsumableState.Ready;
        if (extraLifeState != oldExtraLifeState) ShowOwned(ref oldExtraLifeState, extraLifeState, lblExtraLifePurchased, btnExtraLife);

        // Tests for any difference, so the label also follows when keys are spent.
        if (PlayerStats.totalKeys != oldTotalKey)
        {
            if (lblUnlockKeyCount.Alive()) lblUnlockKeyCount!.text = LanguageHelper.GetTotalKeysText(PlayerStats.totalKeys);
            oldTotalKey = PlayerStats.totalKeys;
        }

        float dt = Time.fixedDeltaTime;
        Globals.starterKitAvailable = HasStarterKitCampaign();
        RunOffer(starterKit, Globals.starterKitAvailable, ref PlayerStats.starterKitTime, dt, HomeOrCareerButtonIn());
        Globals.cashPromAvailable = HasCashPromCampaign();
        RunOffer(cashProm, Globals.cashPromAvailable, ref PlayerStats.cashPromTime, dt, PromotionButtonIn());
        // Must stay after the cash promotion's lines, because HasGoldPromCampaign reads the
        // cashPromAvailable value set there in this same step.
        Globals.goldPromAvailable = HasGoldPromCampaign();
        RunOffer(goldProm, Globals.goldPromAvailable, ref PlayerStats.goldPromTime, dt, PromotionButtonIn());
        Globals.bikePromAvailable = HasBikePromCampaign();
        RunOffer(bikeProm, Globals.bikePromAvailable, ref PlayerStats.bikePromTime, dt, HomeOrCareerButtonIn());
    }

    private static bool HomeOrCareerButtonIn() =>
        (MenuGlobals.menuMode == MenuMode.Garage || MenuGlobals.menuMode == MenuMode.Career)
        && !MenuGlobals.isOnStartingScreen && !MenuGlobals.isShareScreenActive;

    /// <summary>
    /// Stricter than HomeOrCareerButtonIn: in Garage mode with isGarageActive true, that one gives
    /// true and this one false. Career mode gives the same answer in both.
    /// </summary>
    private static bool PromotionButtonIn() =>
        (MenuGlobals.menuMode == MenuMode.Career || (MenuGlobals.menuMode == MenuMode.Garage && !MenuGlobals.isGarageActive))
        && !MenuGlobals.isOnStartingScreen && !MenuGlobals.isShareScreenActive;

    private static void RunOffer(Offer o, bool holds, ref float timer, float dt, bool buttonIn)
    {
        // When the offer does not hold, its button leaves at once and its time stands still,
        // without waiting for the refresh interval.
        if (!holds)
        {
            o.SetButton(false);
            return;
        }
        timer -= dt;
        o.checkTimer += dt;
        // The countdown runs each step, but button and text change only about every 0.4 seconds.
        // The small tolerance absorbs float rounding: twenty steps of 0.02 may add up to slightly
        // less than 0.4 and would otherwise wait one more step.
        if (o.checkTimer < 0.4f - 1e-5f) return;
        // Placed before it is moved in, so the button enters at the position that suits the
        // current garage state.
        if (buttonIn) StoreScreen.PlaceOfferButton(o, MenuGlobals.isGarageActive);
        o.SetButton(buttonIn);
        if (buttonIn)
        {
            // The cast drops the fraction: 61.7 shows as 61, and 0.9 becomes 0, which hides the
            // button just before the offer's time runs out.
            int seconds = (int)timer;
            if (seconds <= 0) o.SetButton(false);
            else if (o.lblTimer.Alive()) o.lblTimer!.text = Utility.SecondsToStr(seconds);
        }
        o.checkTimer = 0f;
    }

    /// <summary>
    /// Label and buy button are shown in turn, never together. Writing the new state back through
    /// old makes this run once per change instead of once per step.
    /// </summary>
    private static void ShowOwned(ref NonconsumableState old, NonconsumableState now, GameObject? purchasedLabel, GameObject? buyButton)
    {
        Menus2UI.SetShown(purchasedLabel, now == NonconsumableState.AlreadyPurchased);
        Menus2UI.SetShown(buyButton, now != NonconsumableState.AlreadyPurchased);
        old = now;
    }

    private void CopyPrices()
    {
        // The order must match the slots of packPrices, and there may be no more ids than slots,
        // since the loop uses one index for both.
        string[] ids = { "cash1", "cash2", "cash3", "cash4", "cash5", "gold1", "gold2", "gold3", "gold4", "gold5" };
        for (int i = 0; i < ids.Length; i++)
            if (packPrices[i].Alive()) packPrices[i]!.text = TPIAPManager.PriceOf(ids[i]);
        if (lblDoubleCashPrice.Alive()) lblDoubleCashPrice!.text = TPIAPManager.doublecashPrice;
        if (lblUnlockKeyPrice.Alive()) lblUnlockKeyPrice!.text = TPIAPManager.keyPrice;
        if (lblExtraLifePrice.Alive()) lblExtraLifePrice!.text = TPIAPManager.extralifePrice;
        if (lblRemoveAdsPrice.Alive()) lblRemoveAdsPrice!.text = TPIAPManager.removeadsPrice;
    }
}
