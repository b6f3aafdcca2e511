using System.Text;

namespace RozOvudu.Foundation;

/// <summary>
/// The save scrambler: each character is XORed with a cycling key, offset, and written as two
/// symbols of a private table. This is obfuscation against casual editing of the save file, not
/// encryption: anyone with the program can undo it.
/// </summary>
public static class XOREncryptionDecryption
{
    /// <summary>65 distinct printable symbols; the encoder uses the first 64 only.</summary>
    public const string SymbolTable = "kumFY3t4RTavbqiwl21QyDsHECX9SOrWM7-NohKZUJVp5ABfcnG6LxgI0ed_zj8P.";

    private static readonly int[] symbolIndex = BuildIndex();

    private static int[] BuildIndex()
    {
        var idx = new int[128];
        Array.Fill(idx, -1);
        for (int i = 0; i < 64; i++) idx[SymbolTable[i]] = i;
        return idx;
    }

    /// <summary>Scrambles <paramref name="text"/>; null when a character cannot be carried in 8 bits.</summary>
    public static string? Encode(string text, string key)
    {
        int L = key.Length;
        var bits = new StringBuilder(text.Length * 8);
        int p = 0;
        foreach (char c in text)
        {
            int v = (c ^ key[p]) + L;
            if (v > 255) return null;
            bits.Append(DecToBinary(v, 8));
            p = (p + 1) % L;
        }
        var sb = new StringBuilder(text.Length * 2);
        for (int j = 0; j * 4 < bits.Length; j++)
        {
            int n = BinToDec(bits.ToString(j * 4, 4));
            sb.Append(GetB64FromN(4 * n + j % 4));
        }
        return sb.ToString();
    }

    /// <summary>Unscrambles; null when the text is not something <see cref="Encode"/> can have produced.</summary>
    public static string? Decode(string text, string key)
    {
        if (text.Length % 2 != 0) return null;
        int L = key.Length;
        var sb = new StringBuilder(text.Length / 2);
        int p = 0;
        for (int j = 0; j < text.Length; j += 2)
        {
            int hi = GroupValue(text[j], j);
            int lo = GroupValue(text[j + 1], j + 1);
            if (hi < 0 || lo < 0) return null;
            int v = hi << 4 | lo;
            if (v < L) return null;
            sb.Append((char)(key[p] ^ (v - L)));
            p = (p + 1) % L;
        }
        return sb.ToString();
    }

    /// <summary>The 4-bit value a symbol stands for at position j, or -1 for a symbol out of place.</summary>
    private static int GroupValue(char symbol, int j)
    {
        int i = GetNFromB64(symbol);
        if (i < 0 || i % 4 != j % 4) return -1;
        return (i - j % 4) / 4;
    }

    private static string DecToBinary(int value, int width) => Convert.ToString(value, 2).PadLeft(width, '0');

    private static int BinToDec(string digits) => Convert.ToInt32(digits, 2);

    private static char GetB64FromN(int n) => n >= 0 && n < 64 ? SymbolTable[n] : '=';

    private static int GetNFromB64(char symbol) => symbol < 128 ? symbolIndex[symbol] : -1;
}
