/*
 * Holds the purchase state that the shop screens and the purchase listener share. Screens
 * subscribe to the events and ask for products or a purchase; the work is passed to IAPListener,
 * which reports back through the OnQueryInventory, OnPurchase and OnRestoredProducts methods.
 * Those update the prices and states and raise the events. A successful purchase that finds no
 * subscriber is queued, and the next subscription to a success event schedules another attempt one
 * frame later. All state is static, so it lasts across scenes until ResetForRun.
 */
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Foundation;

/// <summary>
/// Success has the value 0, which is also what an unset field of this type would hold; requestState
/// is therefore given NotAvailable explicitly.
/// </summary>
public enum IAPRequestState
{
    RequestSuccess = 0,
    RequestWaiting = 1,
    NotAvailable = 2,
}

/// <summary>
/// Acts as the lock on the single purchase slot: Purchase takes it, and a reported success, a
/// reported failure or a failed start frees it.
/// </summary>
public enum IAPPurchaseState
{
    PurchaseAvailable = 0,
    PurchaseWaiting = 1,
}

public delegate void IAPPurchaseConsumableSuccessHandler(string productId);
public delegate void IAPPurchaseConsumableFailHandler();
public delegate void IAPPurchaseNonconsumableSuccessHandler(string productId);
public delegate void IAPPurchaseNonconsumableFailHandler();
public delegate void IAPPurchaseRestoreHandler(string productId);

/// <summary>
/// The game's one door to real-money purchases: the product table with its shown prices, the state
/// of the product list, the single purchase in flight and the events through which the screens
/// hear of results. It grants nothing itself; the subscribers of the loaded scene do.
/// </summary>
public static class TPIAPManager
{
    /// <summary>
    /// These hold product ids, not shown texts. The product table and the price switches spell the
    /// same ids as literals, so an id changed here alone would no longer match a row or a price.
    /// </summary>
    public static string cash1xStr = "cash1", cash2xStr = "cash2", cash3xStr = "cash3", cash4xStr = "cash4", cash5xStr = "cash5";
    public static string gold1xStr = "gold1", gold2xStr = "gold2", gold3xStr = "gold3", gold4xStr = "gold4", gold5xStr = "gold5";
    public static string doublecashStr = "doublecash", removeadsStr = "removeads";
    public static string starterkitStr = "starterkit", holidaykitStr = "holidaykit", premiumkitStr = "premiumkit", bestofkitStr = "bestofkit";
    public static string bike1Str = "bike1", bike2Str = "bike2", bike3Str = "bike3";
    public static string keyStr = "key", extralifeStr = "extralife";
    public static string cashpromStr = "cashprom", goldpromStr = "goldprom", bikepromStr = "bikeprom";

    /// <summary>
    /// Empty only until the static constructor copies in the fallback prices; a successful product
    /// query then overwrites those the store reported.
    /// </summary>
    public static string cash1xPrice = "", cash2xPrice = "", cash3xPrice = "", cash4xPrice = "", cash5xPrice = "";
    public static string gold1xPrice = "", gold2xPrice = "", gold3xPrice = "", gold4xPrice = "", gold5xPrice = "";
    public static string doublecashPrice = "", removeadsPrice = "";
    public static string starterkitPrice = "", holidaykitPrice = "", premiumkitPrice = "", bestofkitPrice = "";
    public static string bike1Price = "", bike2Price = "", bike3Price = "";
    public static string keyPrice = "", extralifePrice = "";
    public static string cashpromPrice = "", goldpromPrice = "", bikepromPrice = "";

    /// <summary>One row of the product table: id, fallback price and whether it is bought as a permanent product.</summary>
    public sealed record ProductRow(string id, string fallbackPrice, bool nonConsumable);

    /// <summary>The 24 products in registration order.</summary>
    public static readonly IReadOnlyList<ProductRow> productTable = new ProductRow[]
    {
        new("cash1", "1,99", false), new("cash2", "4,99", false), new("cash3", "19,99", false), new("cash4", "49,99", false), new("cash5", "99,99", false),
        new("gold1", "1,99", false), new("gold2", "4,99", false), new("gold3", "19,99", false), new("gold4", "49,99", false), new("gold5", "99,99", false),
        new("doublecash", "4,99", true), new("removeads", "1,99", true), new("starterkit", "6,99", true), new("holidaykit", "9,99", true),
        new("premiumkit", "14,99", true), new("bestofkit", "44,99", true), new("bike1", "9,99", true), new("bike2", "19,99", true),
        new("bike3", "29,99", true), new("key", "1,99", false), new("extralife", "29,99", true), new("cashprom", "4,99", false),
        new("goldprom", "9,99", false), new("bikeprom", "14,99", true),
    };

    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay below productTable;
    /// above it, the table would still be null and the class would fail to load.
    /// </summary>
    public static string[] androidSkus = productTable.Select(p => p.id).ToArray();

    public static string[] iap_skus => androidSkus;

    public static IAPRequestState requestState = IAPRequestState.NotAvailable;
    public static IAPPurchaseState purchaseState = IAPPurchaseState.PurchaseAvailable;
    /// <summary>
    /// The last id asked for of each kind. They are written before the purchase starts and stay set
    /// after it ends, because RouteAsNonConsumable compares later deliveries with them.
    /// </summary>
    public static string lastConsumablePurchaseProductId = "";
    public static string lastNonconsumablePurchaseProductId = "";
    public static bool giveBonusKeyAfterCashPurchase;
    public static bool giveBonusKeyAfterGoldPurchase;
    public static bool isBillingSupperted = true;

    /// <summary>
    /// Kept as plain delegates behind the two success events, so that subscribing can run extra
    /// code and Raise can tell whether anyone listens.
    /// </summary>
    private static IAPPurchaseConsumableSuccessHandler? consumableSuccess;
    private static IAPPurchaseNonconsumableSuccessHandler? nonconsumableSuccess;

    /// <summary>Purchases granted by nobody yet: a purchase that arrives while no screen of the loaded scene listens waits here.</summary>
    private static readonly List<(string productId, string transactionId, bool nonConsumable)> undelivered = new();

    /// <summary>
    /// The new handler is stored first and the flush is scheduled after it; queued purchases
    /// therefore reach the handler on a later frame, not during the subscription itself.
    /// </summary>
    public static event IAPPurchaseConsumableSuccessHandler? iapPurchaseConsumableSuccessEvent
    {
        add
        {
            consumableSuccess += value;
            ScheduleUndelivered();
        }
        remove => consumableSuccess -= value;
    }

    public static event IAPPurchaseConsumableFailHandler? iapPurchaseConsumableFailEvent;

    /// <summary>
    /// Subscribing to either success event schedules the same flush, which tries the whole queue;
    /// items of a kind that still has no handler simply stay in it.
    /// </summary>
    public static event IAPPurchaseNonconsumableSuccessHandler? iapPurchaseNonconsumableSuccessEvent
    {
        add
        {
            nonconsumableSuccess += value;
            ScheduleUndelivered();
        }
        remove => nonconsumableSuccess -= value;
    }

    public static event IAPPurchaseNonconsumableFailHandler? iapPurchaseNonconsumableFailEvent;
    public static event IAPPurchaseRestoreHandler? iapPurchaseRestoreEvent;

    /// <summary>Every failure is reported through the consumable fail event; the non-consumable one is kept for its subscribers only.</summary>
    internal static int NonconsumableFailSubscribers => iapPurchaseNonconsumableFailEvent?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Runs after the field initialisers and before the first use of the class, so productTable is
    /// ready and a screen can show a price before the store has answered.
    /// </summary>
    static TPIAPManager() => ResetPrices();

    public static void Init()
    {
    }

    /// <summary>
    /// Drops the subscribers but leaves the undelivered queue alone: purchases that arrive after
    /// this wait for the next subscriber.
    /// </summary>
    public static void ClearAllEvents()
    {
        consumableSuccess = null;
        nonconsumableSuccess = null;
        iapPurchaseConsumableFailEvent = null;
        iapPurchaseNonconsumableFailEvent = null;
        iapPurchaseRestoreEvent = null;
    }

    /// <summary>True for the products the game sells as permanent (kits, bikes, flags): registered so, and restorable.</summary>
    public static bool IsNonConsumable(string productId) => productTable.Any(p => p.id == productId && p.nonConsumable);

    /// <summary>
    /// The answer comes through OnQueryInventorySucceededEvent or OnQueryInventoryFailedEvent. With
    /// billing marked as unsupported the call ends here and requestState keeps its value.
    /// </summary>
    public static void RequestProductData()
    {
        if (!isBillingSupperted) return;
        Debug.Log("[Ravido][IAP] RequestProductData: " + requestState);
        // A list that was already loaded stays marked as loaded while it is asked for again. The
        // state is set before init, so an answer given during that call is not overwritten with
        // waiting.
        if (requestState != IAPRequestState.RequestSuccess) requestState = IAPRequestState.RequestWaiting;
        var listener = IAPListener.instance;
        if (listener.Alive()) listener!.init();
        else
        {
            Debug.LogWarning("[Ravido][IAP] RequestProductData: no purchase listener is running");
            requestState = IAPRequestState.NotAvailable;
        }
    }

    public static void PurchaseConsumableProduct(string productId) => Purchase(productId, false);

    public static void PurchaseNonconsumableProduct(string productId) => Purchase(productId, true);

    /// <summary>
    /// Takes the slot, remembers how the product was asked for and hands the id to the listener.
    /// The kind comes from the method the caller chose, not from the product table.
    /// </summary>
    private static void Purchase(string productId, bool nonConsumable)
    {
        // A second request while one is waiting is dropped without an event, and the remembered
        // ids keep describing the first.
        if (purchaseState == IAPPurchaseState.PurchaseWaiting) return;
        if (nonConsumable) lastNonconsumablePurchaseProductId = productId;
        else lastConsumablePurchaseProductId = productId;
        // The slot is taken before the listener is called. If the listener reported a result
        // inside that call, taking it afterwards would leave the state waiting with nothing left
        // to free it.
        purchaseState = IAPPurchaseState.PurchaseWaiting;
        var listener = IAPListener.instance;
        bool started = listener.Alive() && listener!.initiateBundlePurchase(productId);
        if (started) return;
        // Nothing will ever answer a purchase that did not start: free the slot now and tell the caller next frame.
        Debug.LogWarning("[Ravido][IAP] purchase of " + productId + " could not start");
        purchaseState = IAPPurchaseState.PurchaseAvailable;
        // Waiting a frame lets the caller return from its purchase call before its fail handler
        // runs.
        Deferred.Frames(1, () => RaiseFail("the purchase could not start"));
    }

    /// <summary>Asks the store for every permanent product the player owns; one restore event follows per product.</summary>
    public static void RestoreCompletedTransactions()
    {
        var listener = IAPListener.instance;
        if (listener.Alive()) listener!.RestorePurchases();
        else Debug.LogWarning("[Ravido][IAP] RestoreCompletedTransactions: no purchase listener is running");
    }

    /// <summary>Restored products, after the listener checked their receipts.</summary>
    internal static void OnRestoredProducts(IEnumerable<string> productIds)
    {
        // A product listed twice raises one event, and consumables or unknown ids raise none:
        // bike1, key, bike1 gives a single event for bike1.
        foreach (var id in productIds.Distinct())
        {
            if (!IsNonConsumable(id)) continue;
            Debug.Log("[Ravido][IAP] restored " + id);
            iapPurchaseRestoreEvent?.Invoke(id);
        }
    }

    /// <summary>
    /// Covers the three numbered bikes; any other id, bikeprom included, gives an empty string.
    /// PriceOf handles the whole table.
    /// </summary>
    public static string GetBikePrice(string iapId) => iapId switch
    {
        "bike1" => bike1Price,
        "bike2" => bike2Price,
        "bike3" => bike3Price,
        _ => "",
    };

    // ---- reports from the listener ----

    public static void OnQueryInventorySucceededEvent(IReadOnlyDictionary<string, StoreProduct>? products)
    {
        // Only null means that no products came. An empty dictionary counts as success and leaves
        // the prices as they were.
        if (products == null)
        {
            Debug.Log("** IAP no product retrieved");
            requestState = IAPRequestState.NotAvailable;
            return;
        }
        Debug.Log("** IAP query succeeded");
        Debug.Log("[Ravido][IAP] OnQueryInventorySucceededEvent: " + requestState);
        requestState = IAPRequestState.RequestSuccess;
        Debug.Log("[Ravido][IAP] OnQueryInventorySucceededEvent: " + IAPRequestState.RequestSuccess);
        foreach (var (id, product) in products)
        {
            // The store may report ids the game does not sell; they are skipped. Products missing
            // from the answer keep their earlier price.
            if (!androidSkus.Contains(id)) continue;
            // The number follows the player's culture and the currency code is appended: 4.99 in
            // USD reads "4.99 USD" in US English and "4,99 USD" in German.
            SetPrice(id, product.localizedPrice.ToString(CultureInfo.CurrentCulture) + " " + product.isoCurrencyCode);
        }
    }

    /// <summary>
    /// Only the state changes; the prices last set, fallback or from the store, remain readable.
    /// </summary>
    public static void OnQueryInventoryFailedEvent(string error)
    {
        Debug.Log("** IAP query failed: " + error);
        requestState = IAPRequestState.NotAvailable;
    }

    /// <summary>A verified purchase. Returns false when no screen took it; it is then kept and handed to the next subscriber.</summary>
    public static bool OnPurchaseSucceededEvent(StoreProduct product, string transactionId = "")
    {
        // The slot is freed before any handler runs, so a handler may start the next purchase at
        // once.
        purchaseState = IAPPurchaseState.PurchaseAvailable;
        Debug.Log("** IAP purchase success");
        bool nonConsumable = RouteAsNonConsumable(product.id);
        if (Raise(product.id, nonConsumable))
        {
            // The same transaction may have been queued by an earlier delivery. Now that it is
            // granted, its queued copy must go, or the next flush would grant it again.
            if (transactionId.Length > 0) undelivered.RemoveAll(u => u.transactionId == transactionId);
            return true;
        }
        // A transaction delivered repeatedly is queued once. Without a transaction id, repeats
        // cannot be told apart, so each delivery is queued.
        if (transactionId.Length == 0 || undelivered.All(u => u.transactionId != transactionId))
            undelivered.Add((product.id, transactionId, nonConsumable));
        Debug.LogWarning("[Ravido][IAP] " + product.id + " bought while no screen listens; it is granted when one does");
        return false;
    }

    /// <summary>
    /// A purchase started by this run goes the way it was started; one delivered without a request of
    /// this run (left pending by an earlier run) goes by the product's own kind, so a permanent product
    /// is granted as itself.
    /// </summary>
    private static bool RouteAsNonConsumable(string productId)
    {
        // The order matters only if one id was asked for in both ways; the permanent route then
        // wins. For a bike1 left by an earlier run, both remembered ids are empty after a fresh
        // start, so the table decides and gives true.
        if (productId == lastNonconsumablePurchaseProductId) return true;
        if (productId == lastConsumablePurchaseProductId) return false;
        return IsNonConsumable(productId);
    }

    /// <summary>
    /// True means that at least one handler was called for this kind; handlers return nothing, so
    /// what they did with the product is not known here. False leaves the purchase for the queue.
    /// </summary>
    private static bool Raise(string productId, bool nonConsumable)
    {
        if (nonConsumable)
        {
            if (nonconsumableSuccess == null) return false;
            nonconsumableSuccess(productId);
            return true;
        }
        if (consumableSuccess == null) return false;
        consumableSuccess(productId);
        return true;
    }

    /// <summary>
    /// True from scheduling until the flush starts, so a screen that subscribes to both success
    /// events in one frame causes one flush, not two.
    /// </summary>
    private static bool flushScheduled;

    private static void ScheduleUndelivered()
    {
        // With an empty queue nothing is scheduled, which makes ordinary subscriptions cost
        // nothing extra.
        if (undelivered.Count == 0 || flushScheduled) return;
        flushScheduled = true;
        // Next frame, once the subscribing screen has finished setting itself up.
        Deferred.Frames(1, FlushUndelivered);
    }

    private static void FlushUndelivered()
    {
        // Cleared first, so a subscription made by a handler during this flush can schedule
        // another for whatever remains.
        flushScheduled = false;
        // Loops over a copy, because items are removed on the way and a handler may cause new ones
        // to be added; changing the list while enumerating it would throw.
        foreach (var item in undelivered.ToArray())
        {
            if (!Raise(item.productId, item.nonConsumable)) continue;
            // Removed only after the handlers have returned, so an item whose handler throws is
            // still in the queue.
            undelivered.Remove(item);
            // The listener is told after the grant, never before, so a purchase still waiting in
            // the queue is not confirmed. An empty transaction id leaves nothing to confirm.
            if (item.transactionId.Length > 0 && IAPListener.instance.Alive()) IAPListener.instance!.ConfirmGranted(item.transactionId);
        }
    }

    /// <summary>Purchases waiting for a screen to grant them (ids).</summary>
    public static IReadOnlyList<string> UndeliveredProducts => undelivered.Select(u => u.productId).ToList();

    /// <summary>
    /// Frees the slot before raising the event, so a fail handler can try again immediately. The
    /// error text goes to the log; the event itself carries no reason.
    /// </summary>
    public static void OnPurchaseFailedEvent(string error, int response)
    {
        purchaseState = IAPPurchaseState.PurchaseAvailable;
        Debug.Log("** IAP purchase failed: " + error);
        RaiseFail(error);
    }

    private static void RaiseFail(string error) => iapPurchaseConsumableFailEvent?.Invoke();

    // ---- prices ----

    private static void SetPrice(string id, string text)
    {
        // An id without a case is ignored silently. A new product needs a row in productTable, a
        // price field and a case both here and in PriceOf, or its price stays empty.
        switch (id)
        {
            case "cash1": cash1xPrice = text; break;
            case "cash2": cash2xPrice = text; break;
            case "cash3": cash3xPrice = text; break;
            case "cash4": cash4xPrice = text; break;
            case "cash5": cash5xPrice = text; break;
            case "gold1": gold1xPrice = text; break;
            case "gold2": gold2xPrice = text; break;
            case "gold3": gold3xPrice = text; break;
            case "gold4": gold4xPrice = text; break;
            case "gold5": gold5xPrice = text; break;
            case "doublecash": doublecashPrice = text; break;
            case "removeads": removeadsPrice = text; break;
            case "starterkit": starterkitPrice = text; break;
            case "holidaykit": holidaykitPrice = text; break;
            case "premiumkit": premiumkitPrice = text; break;
            case "bestofkit": bestofkitPrice = text; break;
            case "bike1": bike1Price = text; break;
            case "bike2": bike2Price = text; break;
            case "bike3": bike3Price = text; break;
            case "key": keyPrice = text; break;
            case "extralife": extralifePrice = text; break;
            case "cashprom": cashpromPrice = text; break;
            case "goldprom": goldpromPrice = text; break;
            case "bikeprom": bikepromPrice = text; break;
        }
    }

    /// <summary>The shown price of a product id (empty for an unknown id).</summary>
    public static string PriceOf(string id) => id switch
    {
        "cash1" => cash1xPrice, "cash2" => cash2xPrice, "cash3" => cash3xPrice, "cash4" => cash4xPrice, "cash5" => cash5xPrice,
        "gold1" => gold1xPrice, "gold2" => gold2xPrice, "gold3" => gold3xPrice, "gold4" => gold4xPrice, "gold5" => gold5xPrice,
        "doublecash" => doublecashPrice, "removeads" => removeadsPrice, "starterkit" => starterkitPrice, "holidaykit" => holidaykitPrice,
        "premiumkit" => premiumkitPrice, "bestofkit" => bestofkitPrice, "bike1" => bike1Price, "bike2" => bike2Price, "bike3" => bike3Price,
        "key" => keyPrice, "extralife" => extralifePrice, "cashprom" => cashpromPrice, "goldprom" => goldpromPrice, "bikeprom" => bikepromPrice,
        _ => "",
    };

    /// <summary>
    /// Puts the table's bare text back, so cash1 shows "1,99" with no currency code until the store
    /// answers again.
    /// </summary>
    private static void ResetPrices()
    {
        foreach (var p in productTable) SetPrice(p.id, p.fallbackPrice);
    }

    /// <summary>Back to the state of a fresh start (tests).</summary>
    internal static void ResetForRun()
    {
        ClearAllEvents();
        ResetPrices();
        requestState = IAPRequestState.NotAvailable;
        purchaseState = IAPPurchaseState.PurchaseAvailable;
        lastConsumablePurchaseProductId = "";
        lastNonconsumablePurchaseProductId = "";
        giveBonusKeyAfterCashPurchase = giveBonusKeyAfterGoldPurchase = false;
        isBillingSupperted = true;
        // Discards purchases still waiting for a handler, without confirming them to the listener.
        undelivered.Clear();
        // If a scheduled flush were lost with the old run, a flag left true would stop
        // ScheduleUndelivered from ever scheduling again. A flush that does still run finds the
        // queue empty and does nothing.
        flushScheduled = false;
    }
}
