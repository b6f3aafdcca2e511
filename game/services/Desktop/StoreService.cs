namespace RozOvudu.Foundation.Desktop;

/// <summary>How the store treats a product: used up on purchase, or owned for good (and restorable).</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>A product as the store reports it: its id, its price in the player's currency, its title.</summary>
public sealed record StoreProduct(string id, StoreProductType type, decimal localizedPrice, string isoCurrencyCode, string localizedTitle)
{
    /// <summary>The price as a decimal in the current culture's number format (no currency).</summary>
    public string localizedPriceString => localizedPrice.ToString("0.00", System.Globalization.CultureInfo.CurrentCulture);
}

/// <summary>A purchase as the store delivers it, with the store's signature over its fields.</summary>
public sealed record PurchaseReceipt(string transactionId, string productId, long purchasedAtUnixMs, string signature)
{
    /// <summary>The signed text: every field but the signature, in a fixed order.</summary>
    public string SignedPayload => $"{transactionId}|{productId}|{purchasedAtUnixMs}";
}

public enum StoreInitFailure
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

public enum StorePurchaseFailure
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>The listener the store reports to; every call arrives on the main thread, a frame or more after the request.</summary>
public interface IStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);
    void OnInitializeFailed(StoreInitFailure reason, string message);

    /// <summary>A purchase to grant. Return true when it was handled; false leaves it pending in the store until <see cref="IStoreService.ConfirmPendingPurchase"/>.</summary>
    bool ProcessPurchase(StoreProduct product, PurchaseReceipt receipt);

    void OnPurchaseFailed(string productId, StorePurchaseFailure reason, string message);
}

/// <summary>The in-app purchase service: products registered by id, purchase, completion, restore.</summary>
public interface IStoreService
{
    bool IsInitialized { get; }

    /// <summary>Registers the products and starts the service; the listener hears of the product list, then of any purchase left pending by an earlier run.</summary>
    void Initialize(IReadOnlyList<(string id, StoreProductType type)> products, IStoreListener listener);

    /// <summary>Starts a purchase; false when it could not be started (not initialised, unknown product, one already open).</summary>
    bool InitiatePurchase(string productId);

    /// <summary>Tells the store a pending purchase has been granted, so it is not delivered again.</summary>
    void ConfirmPendingPurchase(string transactionId);

    /// <summary>Delivers every owned non-consumable again with its receipt; answers success or failure with a message.</summary>
    void RestoreTransactions(Action<bool, string, IReadOnlyList<(StoreProduct product, PurchaseReceipt receipt)>> done);
}
