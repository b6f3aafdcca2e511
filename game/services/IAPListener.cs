using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Foundation;

/// <summary>
/// The only code that talks to the purchase service. It starts the service with the product table,
/// keeps the product records the service reported, starts purchases, checks each purchase's receipt
/// before reporting it to <see cref="TPIAPManager"/>, and restores permanent products.
/// </summary>
public sealed class IAPListener : PersistentService<IAPListener>, IStoreListener
{

    /// <summary>The purchase service this run uses (the local store unless a test puts another in).</summary>
    public static IStoreService Store { get; set; } = new LocalStore();

    public bool allowEditorTestPurchase = true;
    public readonly Dictionary<string, StoreProduct> fetchedIds = new();
    public bool pageInitiated;

    /// <summary>Transactions already granted in this run: a receipt delivered twice is granted once.</summary>
    private readonly HashSet<string> grantedTransactions = new();

    public void init() => StartCoroutine(InitStep());

    private IEnumerator InitStep()
    {
        // The service is started on the next frame, as the engine's online services would be.
        yield return null;
        try
        {
            var registration = new List<(string, StoreProductType)>();
            foreach (var id in TPIAPManager.androidSkus)
            {
                Debug.Log("[INFO][Ravido] Initialising IAP: " + id);
                registration.Add((id, TPIAPManager.IsNonConsumable(id) ? StoreProductType.NonConsumable : StoreProductType.Consumable));
            }
            Debug.Log("[INFO][Ravido] Initialising IAP");
            Store.Initialize(registration, this);
        }
        catch (Exception ex)
        {
            Debug.LogWarning("[INFO][Ravido] IAP start failed: " + ex.Message);
        }
    }

    /// <summary>Starts the purchase of a product the service reported; false when it cannot start.</summary>
    public bool initiateBundlePurchase(string bundleID)
    {
        if (string.IsNullOrEmpty(bundleID) || !fetchedIds.ContainsKey(bundleID)) return false;
        return Store.InitiatePurchase(bundleID);
    }

    public void RestorePurchases()
    {
        Debug.Log("[INFO][Ravido] RestorePurchases");
        Store.RestoreTransactions((ok, error, restored) =>
        {
            OnRestore(ok, error);
            if (!ok) return;
            var verified = new List<string>();
            foreach (var (product, receipt) in restored)
            {
                if (receipt.productId == product.id && ReceiptSigner.Verify(receipt)) verified.Add(product.id);
                else Debug.LogError("[INFO][Ravido] restore refused for " + product.id + ": the receipt does not verify");
            }
            TPIAPManager.OnRestoredProducts(verified);
        });
    }

    public void OnRestore(bool isSuccess, string error) =>
        Debug.Log("[INFO][Ravido] OnRestore: " + isSuccess + " :: " + error);

    public void initiateStorePage()
    {
        Debug.Log("[INFO][Ravido] initiateStorePage: " + pageInitiated);
        pageInitiated = true;
    }

    /// <summary>Reports a verified purchase; false when no screen took it yet.</summary>
    public bool OnProductPurchased(StoreProduct product, string transactionId = "")
    {
        Debug.Log("[INFO][Ravido] Purchase complete: " + product.id + " - " + product.localizedPriceString);
        return TPIAPManager.OnPurchaseSucceededEvent(product, transactionId);
    }

    public void OnProductFailed(string productId, string description) =>
        Debug.Log("[INFO][Ravido] OnProductFailed:: " + description);

    /// <summary>A product list that arrived outside the service's start (kept for other store front-ends).</summary>
    public void OnProductsFetched(IReadOnlyList<StoreProduct> products)
    {
        Debug.Log("[INFO][Ravido] OnProductsFetched: " + products.Count);
        foreach (var p in products)
        {
            Debug.Log("[INFO][Ravido] OnProductsFetched: " + p.id);
            fetchedIds[p.id] = p;
        }
        initiateStorePage();
        TPIAPManager.OnQueryInventorySucceededEvent(fetchedIds);
    }

    /// <summary>A purchase notice that arrived outside the service's report; only a verified receipt grants.</summary>
    public void OnPurchaseComplete(StoreProduct product, PurchaseReceipt receipt)
    {
        Debug.Log("[INFO][Ravido] OnPurchaseComplete: " + product.id);
        if (ProcessPurchase(product, receipt)) Store.ConfirmPendingPurchase(receipt.transactionId);
    }

    // ---- the service's reports ----

    public void OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        Debug.Log("[INFO][Ravido] OnInitialized: " + products.Count);
        foreach (var p in products) fetchedIds[p.id] = p;
        RestorePurchases();
        initiateStorePage();
        TPIAPManager.OnQueryInventorySucceededEvent(fetchedIds);
    }

    public void OnInitializeFailed(StoreInitFailure reason, string message)
    {
        Debug.Log("[INFO][Ravido] OnInitializeFailed : " + message + " :: " + reason);
        TPIAPManager.OnQueryInventoryFailedEvent(message);
    }

    public bool ProcessPurchase(StoreProduct product, PurchaseReceipt receipt)
    {
        Debug.Log("[INFO][Ravido] Purchase complete: " + product.id);
        if (receipt.productId != product.id || !ReceiptSigner.Verify(receipt))
        {
            // A purchase the store did not sign grants nothing; the caller hears of a failure.
            Debug.LogError("[INFO][Ravido] purchase of " + product.id + " refused: the receipt does not verify");
            TPIAPManager.OnPurchaseFailedEvent(StorePurchaseFailure.SignatureInvalid.ToString(), 0);
            return false;
        }
        if (!grantedTransactions.Add(receipt.transactionId))
        {
            Debug.LogWarning("[INFO][Ravido] purchase " + receipt.transactionId + " was already granted");
            return true;
        }
        bool taken = OnProductPurchased(product, receipt.transactionId);
        // Not taken by any screen: it stays pending in the store until a screen grants it.
        if (!taken) grantedTransactions.Remove(receipt.transactionId);
        return taken;
    }

    /// <summary>A purchase that waited for a screen has now been granted.</summary>
    internal void ConfirmGranted(string transactionId)
    {
        grantedTransactions.Add(transactionId);
        Store.ConfirmPendingPurchase(transactionId);
    }

    public void OnPurchaseFailed(string productId, StorePurchaseFailure reason, string message)
    {
        Debug.Log("[INFO][Ravido] OnPurchaseFailed : " + productId + " :: " + reason);
        OnProductFailed(productId, message);
        TPIAPManager.OnPurchaseFailedEvent(reason.ToString(), 0);
    }

    internal static void ResetForRun()
    {
        first = null;
        Store = new LocalStore();
    }
}
