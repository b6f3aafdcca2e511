using System.Security.Cryptography;
using System.Text;
using RozOvudu.Engine;

namespace RozOvudu.Foundation.Desktop;

/// <summary>
/// Signs and checks purchase receipts with HMAC-SHA256 under a random key made once per install and
/// kept in the data folder. The local store signs every purchase it delivers; the purchase listener
/// checks the signature before anything is granted, so a purchase written into the store's file by
/// hand (or altered there) is refused. The key is never logged.
/// </summary>
public static class ReceiptSigner
{
    public const string KeyFile = "services/receipt.key";
    private const int KeyBytes = 32;

    private static byte[]? key;
    private static string? keyFolder;

    private static byte[] Key
    {
        get
        {
            // The key belongs to the data folder; a test or a --data-dir run on another folder has its own.
            if (key != null && keyFolder == DataFolder.Path) return key;
            keyFolder = DataFolder.Path;
            key = LoadOrCreate(DataFolder.File(KeyFile));
            return key;
        }
    }

    private static byte[] LoadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var stored = Convert.FromBase64String(File.ReadAllText(path).Trim());
                if (stored.Length == KeyBytes) return stored;
                Debug.LogWarning("ReceiptSigner: the receipt key is unreadable; a new one is made and older receipts no longer verify");
            }
        }
        catch (FormatException)
        {
            Debug.LogWarning("ReceiptSigner: the receipt key is unreadable; a new one is made and older receipts no longer verify");
        }
        catch (IOException ex)
        {
            Debug.LogWarning($"ReceiptSigner: cannot read the receipt key ({ex.Message})");
        }
        var made = RandomNumberGenerator.GetBytes(KeyBytes);
        try
        {
            AtomicFile.WriteAllText(path, Convert.ToBase64String(made));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ReceiptSigner: cannot keep the receipt key ({ex.Message}); receipts of this run will not verify in the next");
        }
        return made;
    }

    public static string Sign(string payload) => Convert.ToHexString(HMACSHA256.HashData(Key, Encoding.UTF8.GetBytes(payload))).ToLowerInvariant();

    public static PurchaseReceipt Sign(string transactionId, string productId, long purchasedAtUnixMs)
    {
        var unsigned = new PurchaseReceipt(transactionId, productId, purchasedAtUnixMs, "");
        return unsigned with { signature = Sign(unsigned.SignedPayload) };
    }

    /// <summary>True when the receipt's signature is the store's for exactly these fields.</summary>
    public static bool Verify(PurchaseReceipt? receipt)
    {
        if (receipt == null || string.IsNullOrEmpty(receipt.signature) || string.IsNullOrEmpty(receipt.transactionId)) return false;
        byte[] given;
        try
        {
            given = Convert.FromHexString(receipt.signature);
        }
        catch (FormatException)
        {
            return false;
        }
        var expected = HMACSHA256.HashData(Key, Encoding.UTF8.GetBytes(receipt.SignedPayload));
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>Forgets the cached key (a fresh run in tests).</summary>
    internal static void Forget()
    {
        key = null;
        keyFolder = null;
    }
}
