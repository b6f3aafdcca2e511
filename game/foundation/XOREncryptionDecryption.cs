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
    /// <remarks>
    /// Each character becomes v = (c XOR key) + key length, written as 8 bits; the bits are read in
    /// groups of 4 and the group at position j with value n becomes the symbol at 4n + (j mod 4).
    /// With two groups a character, that is the high and the low half of v.
    /// </remarks>
    public static string? Encode(string text, string key)
    {
        int L = key.Length;
        var output = new char[text.Length * 2];
        int p = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int v = (text[i] ^ key[p]) + L;
            if (v > 255) return null;
            int j = 2 * i;
            output[j] = GetB64FromN(4 * (v >> 4) + j % 4);
            output[j + 1] = GetB64FromN(4 * (v & 15) + (j + 1) % 4);
            p = (p + 1) % L;
        }
        return new string(output);
    }

    /// <summary>Unscrambles; null when the text is not something <see cref="Encode"/> can have produced.</summary>
    public static string? Decode(string text, string key)
    {
        if (text.Length % 2 != 0) return null;
        int L = key.Length;
        var output = new char[text.Length / 2];
        int p = 0;
        for (int j = 0; j < text.Length; j += 2)
        {
            int hi = GroupValue(text[j], j);
            int lo = GroupValue(text[j + 1], j + 1);
            if (hi < 0 || lo < 0) return null;
            int v = hi << 4 | lo;
            if (v < L) return null;
            output[j / 2] = (char)(key[p] ^ (v - L));
            p = (p + 1) % L;
        }
        return new string(output);
    }

    /// <summary>The 4-bit value a symbol stands for at position j, or -1 for a symbol out of place.</summary>
    private static int GroupValue(char symbol, int j)
    {
        int i = GetNFromB64(symbol);
        if (i < 0 || i % 4 != j % 4) return -1;
        return (i - j % 4) / 4;
    }

    private static char GetB64FromN(int n) => n >= 0 && n < 64 ? SymbolTable[n] : '=';

    private static int GetNFromB64(char symbol) => symbol < 128 ? symbolIndex[symbol] : -1;
}
