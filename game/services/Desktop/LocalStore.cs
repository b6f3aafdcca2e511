using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using Button = RozOvudu.Engine.UI.Button;
using Label = RozOvudu.Engine.UI.Label;

namespace RozOvudu.Foundation.Desktop;

/// <summary>How the local store settles a purchase once it is started.</summary>
public enum PurchaseAnswer
{
    /// <summary>The in-window dialog asks the player to confirm or decline.</summary>
    AskPlayer = 0,
    /// <summary>Confirmed without a dialog (tests, scripted runs).</summary>
    Confirm = 1,
    /// <summary>Declined without a dialog.</summary>
    Decline = 2,
}

/// <summary>
/// The purchase service on a desktop: the products and their prices come from
/// assets/services/store_products.json; a purchase opens a confirm-or-decline dialog in the window;
/// every purchase is signed (<see cref="ReceiptSigner"/>) and written to the data folder as pending
/// until the game confirms it was granted, so a purchase interrupted by a crash or a quit is
/// delivered again at the next initialisation; owned non-consumables can be restored. No money
/// changes hands: this is the store of a desktop build and says so in its dialog.
/// </summary>
public sealed class LocalStore : IStoreService
{
    public const string ProductsAsset = "services/store_products.json";
    public const string LedgerFile = "services/store_transactions.json";

    private readonly Dictionary<string, StoreProduct> products = new();
    private IStoreListener? listener;
    private string? openPurchase;

    public bool IsInitialized { get; private set; }

    /// <summary>Answers of the service start: success reports the product list.</summary>
    public ServiceScript InitScript { get; } = new();

    /// <summary>What happens after the purchase was confirmed: success delivers it, failure declines the payment, silence hangs.</summary>
    public ServiceScript PurchaseScript { get; } = new() { FailureReason = "The payment was declined" };

    public ServiceScript RestoreScript { get; } = new() { FailureReason = "The store could not be reached" };

    public PurchaseAnswer Answer { get; set; } = PurchaseAnswer.AskPlayer;

    /// <summary>A product list to sell instead of the shipped one (same JSON form; tests and price trials).</summary>
    public string? CatalogueOverride { get; set; }

    /// <summary>The products as registered by the last initialisation, in order.</summary>
    public IReadOnlyList<(string id, StoreProductType type)> Registered { get; private set; } = Array.Empty<(string, StoreProductType)>();

    /// <summary>The product whose confirm dialog is showing, if any.</summary>
    public string? DialogProduct => StoreDialog.Current.Alive() ? StoreDialog.Current!.productId : null;

    public void Initialize(IReadOnlyList<(string id, StoreProductType type)> registered, IStoreListener storeListener)
    {
        listener = storeListener;
        Registered = registered.ToList();
        InitScript.Answer(() => CompleteInit(registered), reason => storeListener.OnInitializeFailed(StoreInitFailure.PurchasingUnavailable, reason));
    }

    private void CompleteInit(IReadOnlyList<(string id, StoreProductType type)> registered)
    {
        var catalogue = ReadCatalogue();
        if (catalogue == null)
        {
            listener?.OnInitializeFailed(StoreInitFailure.NoProductsAvailable, "the store's product list is missing or unreadable");
            return;
        }
        products.Clear();
        foreach (var (id, type) in registered)
        {
            // A registered id the store does not sell is left out of the list, as a real store does.
            if (!catalogue.TryGetValue(id, out var entry)) continue;
            products[id] = new StoreProduct(id, type, entry.price, entry.currency, entry.title);
        }
        if (!IsInitialized) Debug.Log($"LocalStore: the desktop store sells {products.Count} products; no payment is taken");
        IsInitialized = true;
        var list = registered.Where(r => products.ContainsKey(r.id)).Select(r => products[r.id]).ToList();
        listener?.OnInitialized(list);
        // Purchases an earlier run did not confirm are delivered again now.
        var pending = ReadLedger().Where(t => t.state == TransactionState.Pending).ToList();
        if (pending.Count > 0) Deferred.Frames(1, () => DeliverPending(pending));
    }

    private void DeliverPending(List<Transaction> pending)
    {
        foreach (var t in pending)
        {
            var product = products.GetValueOrDefault(t.productId) ?? new StoreProduct(t.productId, t.type, 0m, "", t.productId);
            Debug.Log($"LocalStore: delivering the pending purchase {t.productId} ({t.transactionId})");
            if (listener != null && listener.ProcessPurchase(product, t.Receipt)) ConfirmPendingPurchase(t.transactionId);
        }
    }

    public bool InitiatePurchase(string productId)
    {
        if (!IsInitialized || listener == null || openPurchase != null) return false;
        if (!products.TryGetValue(productId, out var product)) return false;
        openPurchase = productId;
        switch (Answer)
        {
            case PurchaseAnswer.Confirm:
                Deferred.Frames(1, () => Confirmed(product));
                break;
            case PurchaseAnswer.Decline:
                Deferred.Frames(1, () => Declined(product));
                break;
            default:
                StoreDialog.Open(product, () => Confirmed(product), () => Declined(product));
                break;
        }
        return true;
    }

    private void Confirmed(StoreProduct product)
    {
        PurchaseScript.Answer(() => Complete(product), reason => Fail(product, StorePurchaseFailure.PaymentDeclined, reason));
    }

    private void Declined(StoreProduct product) => Fail(product, StorePurchaseFailure.UserCancelled, "The purchase was cancelled");

    private void Fail(StoreProduct product, StorePurchaseFailure reason, string message)
    {
        openPurchase = null;
        listener?.OnPurchaseFailed(product.id, reason, message);
    }

    private void Complete(StoreProduct product)
    {
        openPurchase = null;
        var receipt = ReceiptSigner.Sign(Guid.NewGuid().ToString("N"), product.id, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var ledger = ReadLedger();
        ledger.Add(Transaction.From(receipt, product.type, TransactionState.Pending));
        try
        {
            WriteLedger(ledger);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A purchase the store cannot record is not taken: the player is told it failed.
            Debug.LogError($"LocalStore: cannot record the purchase of {product.id} ({ex.Message})");
            listener?.OnPurchaseFailed(product.id, StorePurchaseFailure.Unknown, "The purchase could not be recorded");
            return;
        }
        if (listener != null && listener.ProcessPurchase(product, receipt)) ConfirmPendingPurchase(receipt.transactionId);
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        var ledger = ReadLedger();
        bool changed = false;
        foreach (var t in ledger)
        {
            if (t.transactionId != transactionId || t.state != TransactionState.Pending) continue;
            t.state = TransactionState.Confirmed;
            changed = true;
        }
        if (!changed) return;
        try
        {
            WriteLedger(ledger);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It stays pending and is delivered again next time; the listener grants a transaction once per run.
            Debug.LogWarning($"LocalStore: cannot mark {transactionId} as granted ({ex.Message})");
        }
    }

    public void RestoreTransactions(Action<bool, string, IReadOnlyList<(StoreProduct product, PurchaseReceipt receipt)>> done)
    {
        RestoreScript.Answer(() =>
        {
            var owned = ReadLedger()
                .Where(t => t.type == StoreProductType.NonConsumable && t.state == TransactionState.Confirmed)
                .GroupBy(t => t.productId)
                .Select(g => g.First())
                .Select(t => (products.GetValueOrDefault(t.productId) ?? new StoreProduct(t.productId, t.type, 0m, "", t.productId), t.Receipt))
                .ToList();
            done(true, "", owned);
        }, reason => done(false, reason, Array.Empty<(StoreProduct, PurchaseReceipt)>()));
    }

    // ---- the product list ----

    private sealed record CatalogueEntry(decimal price, string currency, string title);

    private Dictionary<string, CatalogueEntry>? ReadCatalogue()
    {
        var text = CatalogueOverride ?? Resources.LoadText(ProductsAsset);
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            string currency = root.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() ?? "USD" : "USD";
            var map = new Dictionary<string, CatalogueEntry>();
            if (!root.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            foreach (var p in list.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.String) continue;
                if (!p.TryGetProperty("price", out var priceEl) || !TryPrice(priceEl, out var price)) continue;
                var id = idEl.GetString()!;
                var cur = p.TryGetProperty("currency", out var pc) && pc.ValueKind == JsonValueKind.String ? pc.GetString()! : currency;
                var title = p.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : id;
                map[id] = new CatalogueEntry(price, cur, title);
            }
            return map;
        }
        catch (JsonException ex)
        {
            Debug.LogError($"LocalStore: {ProductsAsset} is unreadable ({ex.Message})");
            return null;
        }
    }

    private static bool TryPrice(JsonElement e, out decimal price)
    {
        price = 0m;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetDecimal(out price) && price >= 0;
        return e.ValueKind == JsonValueKind.String
            && decimal.TryParse(e.GetString(), NumberStyles.Number, CultureInfo.InvariantCulture, out price) && price >= 0;
    }

    // ---- the ledger of purchases ----

    public enum TransactionState
    {
        Pending = 0,
        Confirmed = 1,
    }

    public sealed class Transaction
    {
        public string transactionId { get; set; } = "";
        public string productId { get; set; } = "";
        public StoreProductType type { get; set; }
        public long purchasedAtUnixMs { get; set; }
        public string signature { get; set; } = "";
        public TransactionState state { get; set; }

        [JsonIgnore]
        public PurchaseReceipt Receipt => new(transactionId, productId, purchasedAtUnixMs, signature);

        public static Transaction From(PurchaseReceipt r, StoreProductType type, TransactionState state) => new()
        {
            transactionId = r.transactionId,
            productId = r.productId,
            type = type,
            purchasedAtUnixMs = r.purchasedAtUnixMs,
            signature = r.signature,
            state = state,
        };
    }

    private static readonly JsonSerializerOptions LedgerJson = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static List<Transaction> ReadLedger()
    {
        var path = DataFolder.File(LedgerFile);
        if (!File.Exists(path)) return new List<Transaction>();
        try
        {
            return JsonSerializer.Deserialize<List<Transaction>>(File.ReadAllText(path), LedgerJson)?.Where(t => t != null).ToList()
                ?? new List<Transaction>();
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            // Keep the damaged file for inspection rather than overwrite the player's purchases.
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Debug.LogError($"LocalStore: the purchase ledger is unreadable ({ex.Message}); kept as {Path.GetFileName(aside)}");
            try
            {
                File.Move(path, aside, true);
            }
            catch (IOException)
            {
            }
            return new List<Transaction>();
        }
    }

    public static void WriteLedger(List<Transaction> ledger) =>
        AtomicFile.WriteAllText(DataFolder.File(LedgerFile), JsonSerializer.Serialize(ledger, LedgerJson));
}

/// <summary>The store's confirm-or-decline window for one purchase, over everything else and taking every touch.</summary>
public sealed class StoreDialog : MonoBehaviour
{
    public static StoreDialog? Current { get; private set; }

    internal static void Forget() => Current = null;

    public string productId = "";
    public Button? buyButton, cancelButton;
    public Label? titleLabel, priceLabel;
    private Action? onConfirm, onDecline;
    private bool answered;

    public static StoreDialog Open(StoreProduct product, Action confirm, Action decline)
    {
        var root = UIRoot.Create("StoreDialog", ServiceLayers.Dialog);
        DontDestroyOnLoad(root.gameObject);
        var d = root.gameObject.AddComponent<StoreDialog>();
        d.productId = product.id;
        d.onConfirm = confirm;
        d.onDecline = decline;
        d.Build(root.transform, product);
        Current = d;
        return d;
    }

    private void Build(Transform root, StoreProduct product)
    {
        var dim = UIKit.Sprite(root, "Dim", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        dim.depth = -10;
        UIKit.Child<TouchBlocker>(root, "Blocker");
        var card = UIKit.Card(root, "Card", 620, 340);
        UIKit.Label(card.transform, "Heading", "Confirm your purchase", 34, UITheme.AccentLight, bold: true).At(0, 120);
        titleLabel = UIKit.Label(card.transform, "Product", product.localizedTitle, 30).At(0, 60);
        titleLabel.richText = false;
        priceLabel = UIKit.Label(card.transform, "Price", product.localizedPriceString + " " + product.isoCurrencyCode, 30, Color.white, bold: true).At(0, 12);
        UIKit.Label(card.transform, "Note", "Desktop store: no payment is taken", 20, UITheme.TextDim).At(0, -38);
        buyButton = UIKit.Button(card.transform, "BuyButton", "Buy", 240, 70, () => Choose(true)).At(-140, -110);
        cancelButton = UIKit.Button(card.transform, "CancelButton", "Cancel", 240, 70, () => Choose(false), UITheme.PanelLight).At(140, -110);
    }

    public void Choose(bool confirm)
    {
        if (answered) return;
        answered = true;
        if (Current == this) Current = null;
        Destroy(gameObject);
        (confirm ? onConfirm : onDecline)?.Invoke();
    }

    private BackKey.Handle? backKey;

    protected override void Update()
    {
        if (answered) return;
        backKey ??= BackKey.While(gameObject, () => Choose(false));
        if (Input.GetKeyDown(KeyCode.Return)) Choose(true);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        // A dialog removed without an answer (the game closing) counts as declined, so no purchase stays open.
        if (!answered)
        {
            answered = true;
            onDecline?.Invoke();
        }
    }
}
