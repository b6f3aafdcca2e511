/*
 * Parses the table directory of a font held in memory, reads its metrics and family name, and can
 * rebuild one face as a new font with a different character map. LoadAll reads the bytes once and
 * constructs one object per face, so the faces of a collection share the same array. The
 * constructor fills the table map first, because the metrics, the name lookup and
 * BuildGlyphIndexedFont find their data through it. FontFace caches the rebuilt bytes, and
 * GlyphAtlas passes them to the rasteriser.
 */
using System.Buffers.Binary;
using System.Text;

namespace RozOvudu.Engine.Text;

/// <summary>
/// Reads the few tables of an OpenType/TrueType file (or one face of a collection) that layout
/// needs, and writes the face out as a stand-alone font whose character map sends private code
/// points U+F0000 + glyph id to that glyph. The rasteriser only takes code points; that map lets it
/// draw any shaped glyph, including ligatures and conjuncts that have no code point of their own.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// GlyphAtlas.Require adds glyph ids to this same constant, so the map written below and the
    /// codes asked for must change together: glyph 5 is requested as 0xF0005.
    /// </summary>
    public const int GlyphCodeBase = 0xF0000;

    /// <summary>
    /// Shared by the faces that LoadAll creates from one file, so it must stay unmodified.
    /// </summary>
    private readonly byte[] data;
    private readonly int faceOffset;
    /// <summary>
    /// Offsets count from the start of the file, not of the face; if a tag is listed twice, the
    /// last record wins.
    /// </summary>
    private readonly Dictionary<string, (int offset, int length)> tables = new();

    public string Path { get; }
    public int FaceIndex { get; }
    public string FamilyName { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    private FontFile(string path, byte[] data, int faceIndex)
    {
        Path = path;
        this.data = data;
        FaceIndex = faceIndex;
        faceOffset = FaceOffsets(data)[faceIndex];
        int numTables = U16(faceOffset + 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = faceOffset + 12 + i * 16;
            string tag = Encoding.ASCII.GetString(data, rec, 4);
            // A value above int.MaxValue turns negative in these casts, and the check below
            // rejects it. The sum there is taken as long so that it cannot overflow.
            int off = (int)U32(rec + 8), len = (int)U32(rec + 12);
            if (off < 0 || len < 0 || (long)off + len > data.Length) throw new InvalidDataException($"{path}: table {tag} lies outside the file");
            tables[tag] = (off, len);
        }
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        var hhea = Table("hhea");
        Ascender = S16(hhea + 4);
        // Signed and normally negative, so Ascender - Descender adds the two parts: 1000 and -200
        // give a line of 1200 units.
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        GlyphCount = U16(Table("maxp") + 4);
        FamilyName = ReadFamilyName() ?? System.IO.Path.GetFileNameWithoutExtension(path);
        if (UnitsPerEm <= 0 || Ascender - Descender <= 0) throw new InvalidDataException($"{path}: bad font metrics");
    }

    /// <summary>Every face of a font file (one for a plain font, several for a collection).</summary>
    public static IReadOnlyList<FontFile> LoadAll(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var list = new List<FontFile>();
        int n = FaceOffsets(bytes).Length;
        for (int i = 0; i < n; i++) list.Add(new FontFile(path, bytes, i));
        return list;
    }

    public bool HasTable(string tag) => tables.ContainsKey(tag);

    private static int[] FaceOffsets(byte[] d)
    {
        if (d.Length < 12) throw new InvalidDataException("not a font file");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (tag == 0x74746366) // 'ttcf'
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(8));
            // The cap on n is tested before n * 4 is computed, which keeps that product from
            // overflowing.
            if (n <= 0 || n > 256 || 12 + n * 4 > d.Length) throw new InvalidDataException("bad font collection header");
            var offs = new int[n];
            for (int i = 0; i < n; i++) offs[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(12 + i * 4));
            return offs;
        }
        if (tag is 0x00010000 or 0x4F54544F or 0x74727565) return new[] { 0 }; // TrueType, 'OTTO', 'true'
        throw new InvalidDataException("not a font file");
    }

    private int Table(string tag) =>
        tables.TryGetValue(tag, out var t) ? t.offset : throw new InvalidDataException($"{Path}: no {tag} table");

    /// <summary>
    /// These readers throw ArgumentOutOfRangeException past the end of the data; FontLibrary.Build
    /// catches it as an ArgumentException and tries the next file name.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));

    /// <summary>
    /// The first family record (name id 1) of platform 3 or 0 wins, decoded as big-endian UTF-16.
    /// Failing that, the first record of another platform is read as Latin-1, and null makes the
    /// constructor use the file name. FontLibrary.AddCjk picks faces by tags such as " JP" in this
    /// name.
    /// </summary>
    private string? ReadFamilyName()
    {
        if (!tables.TryGetValue("name", out var t)) return null;
        int count = U16(t.offset + 2), strings = t.offset + U16(t.offset + 4);
        string? fallback = null;
        for (int i = 0; i < count; i++)
        {
            int r = t.offset + 6 + i * 12;
            int platform = U16(r), nameId = U16(r + 6), len = U16(r + 8), off = U16(r + 10);
            if (nameId != 1 || strings + off + len > data.Length) continue;
            if (platform == 3 || platform == 0) return Encoding.BigEndianUnicode.GetString(data, strings + off, len);
            fallback ??= Encoding.Latin1.GetString(data, strings + off, len);
        }
        return fallback;
    }

    /// <summary>This face as a plain font file whose only character map is glyph id + <see cref="GlyphCodeBase"/>.</summary>
    public byte[] BuildGlyphIndexedFont()
    {
        var keep = tables.Where(kv => kv.Key != "cmap").OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        // cmap: version 0, one subtable (Windows, full Unicode), format 12 with one group.
        var cmap = new byte[4 + 8 + 16 + 12];
        var c = cmap.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(c[2..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(c[4..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(c[6..], 10);
        BinaryPrimitives.WriteUInt32BigEndian(c[8..], 12);
        BinaryPrimitives.WriteUInt16BigEndian(c[12..], 12);
        BinaryPrimitives.WriteUInt32BigEndian(c[16..], (uint)(16 + 12));
        BinaryPrimitives.WriteUInt32BigEndian(c[24..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(c[28..], GlyphCodeBase);
        // The end code is inclusive: 1000 glyphs cover 0xF0000 to 0xF03E7. Max keeps the end from
        // falling below the start when the count is zero.
        BinaryPrimitives.WriteUInt32BigEndian(c[32..], (uint)(GlyphCodeBase + Math.Max(0, GlyphCount - 1)));
        BinaryPrimitives.WriteUInt32BigEndian(c[36..], 0);

        int n = keep.Count + 1;
        int headerLen = 12 + n * 16;
        long total = headerLen + Align(cmap.Length) + keep.Sum(kv => (long)Align(kv.Value.length));
        var outBytes = new byte[total];
        var o = outBytes.AsSpan();
        data.AsSpan(faceOffset, 4).CopyTo(o); // keep the sfnt version ('OTTO' tells the rasteriser to read CFF outlines)
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)n);
        int entries = tables.Count(kv => kv.Key != "cmap") + 1;
        int pow = 1, log = 0;
        // Finds the largest power of two not above the table count for the directory's binary
        // search fields: 10 tables give pow 8 and log 3, so 128, 3 and 32 are written.
        while (pow * 2 <= entries) { pow *= 2; log++; }
        BinaryPrimitives.WriteUInt16BigEndian(o[6..], (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(o[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(o[10..], (ushort)(n * 16 - pow * 16));

        // A null src means the bytes come from data at the old offset; only the new cmap brings
        // its own array.
        var all = keep.Select(kv => (tag: kv.Key, src: (byte[]?)null, kv.Value.offset, kv.Value.length)).ToList();
        all.Add(("cmap", cmap, 0, cmap.Length));
        // Appending cmap broke the order, and readers may binary search the directory by tag.
        all.Sort((a, b) => string.CompareOrdinal(a.tag, b.tag));
        int at = headerLen, rec = 12;
        foreach (var (tag, src, off, len) in all)
        {
            Encoding.ASCII.GetBytes(tag, o.Slice(rec, 4));
            BinaryPrimitives.WriteUInt32BigEndian(o[(rec + 8)..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(o[(rec + 12)..], (uint)len);
            (src ?? data).AsSpan(off, len).CopyTo(o[at..]);
            at += Align(len);
            rec += 16;
        }
        return outBytes;
    }

    /// <summary>
    /// Rounds up to a multiple of four, so 5 becomes 8 and 8 stays 8. The total size and the write
    /// position must both use it, or the copies would overrun the array.
    /// </summary>
    private static int Align(int n) => (n + 3) & ~3;
}
