namespace RozOvudu.Engine.Text;

/// <summary>Which Han glyph forms to prefer (the same ideograph is drawn differently per language).</summary>
public enum CjkPreference
{
    Auto,
    Japanese,
    Korean,
    SimplifiedChinese,
    TraditionalChinese,
}

/// <summary>
/// The fonts the game's 19 languages need, found by file name: first the Noto fonts the game ships in
/// the fonts/ folder beside it, then the usual system font folders (Debian's Noto packages first, then
/// common fonts of other desktops), in a fallback order per weight:
/// Latin, Greek and Cyrillic; Devanagari; Japanese, Korean, Chinese. When no font file is found at all,
/// text falls back to the window library's built-in font.
/// </summary>
public sealed class FontLibrary
{
    private static FontLibrary? shared;
    private static readonly object gate = new();

    /// <summary>The library of this machine's fonts, found on first use.</summary>
    public static FontLibrary Shared
    {
        get
        {
            lock (gate) return shared ??= Discover(DefaultFolders());
        }
    }

    /// <summary>The Han forms used when a text gives no hint (kana mean Japanese, hangul Korean); set from the active language.</summary>
    public static CjkPreference Preference { get; set; } = CjkPreference.Auto;

    private readonly List<FontFace> regular = new();
    private readonly List<FontFace> bold = new();
    private readonly Dictionary<CjkPreference, FontFace> cjkRegular = new();
    private readonly Dictionary<CjkPreference, FontFace> cjkBold = new();

    /// <summary>No font file was found: measuring estimates and drawing uses the built-in font.</summary>
    public bool IsEmpty => regular.Count == 0;

    internal IEnumerable<FontFace> AllFaces => regular.Concat(bold).Concat(cjkRegular.Values).Concat(cjkBold.Values).Distinct();

    public IReadOnlyList<FontFace> Faces(bool boldWeight) => boldWeight && bold.Count > 0 ? bold : regular;

    // Base names tried in order for each role; the first file found wins.
    private static readonly string[] latinRegular = { "NotoSans_400Regular.ttf", "NotoSans-Regular.ttf", "NotoSans[wdth,wght].ttf", "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc" };
    private static readonly string[] latinBold = { "NotoSans_700Bold.ttf", "NotoSans-Bold.ttf", "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf" };
    private static readonly string[] devaRegular = { "NotoSansDevanagari_400Regular.ttf", "NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari[wdth,wght].ttf", "Lohit-Devanagari.ttf", "Nirmala.ttf", "Kohinoor.ttc", "FreeSans.ttf" };
    private static readonly string[] devaBold = { "NotoSansDevanagari_700Bold.ttf", "NotoSansDevanagari-Bold.ttf", "NirmalaB.ttf", "FreeSansBold.ttf" };
    // The shipped fonts hold one language's Han forms a file; a system collection holds them all.
    private static readonly string[][] shippedCjkRegular = { new[] { "NotoSansJP_400Regular.ttf" }, new[] { "NotoSansKR_400Regular.ttf" }, new[] { "NotoSansSC_400Regular.ttf" } };
    private static readonly string[][] shippedCjkBold = { new[] { "NotoSansJP_700Bold.ttf" }, new[] { "NotoSansKR_700Bold.ttf" }, new[] { "NotoSansSC_700Bold.ttf" } };
    private static readonly string[] cjkRegularFiles = { "NotoSansCJK-Regular.ttc", "NotoSansCJKjp-Regular.otf", "NotoSansCJKsc-Regular.otf", "NotoSansCJKkr-Regular.otf", "msyh.ttc", "YuGothM.ttc", "malgun.ttf", "PingFang.ttc", "Hiragino Sans GB.ttc", "AppleSDGothicNeo.ttc" };
    private static readonly string[] cjkBoldFiles = { "NotoSansCJK-Bold.ttc", "NotoSansCJKjp-Bold.otf", "msyhbd.ttc", "YuGothB.ttc", "malgunbd.ttf" };
    private static readonly string[] lastResort = { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "FreeSans.ttf", "NotoSansSymbols2-Regular.ttf" };

    /// <summary>The fonts the game ships, beside its executable.</summary>
    public static string ShippedFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");

    public static IEnumerable<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return ShippedFolder;
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (home.Length > 0)
        {
            yield return System.IO.Path.Combine(home, ".local/share/fonts");
            yield return System.IO.Path.Combine(home, ".fonts");
        }
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (win.Length > 0) yield return win;
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    /// <summary>Finds the fonts in these folders (searched recursively, file names matched exactly).</summary>
    public static FontLibrary Discover(IEnumerable<string> folders)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var dir in folders)
        {
            if (!Directory.Exists(dir)) continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(dir, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }).ToList();
            }
            catch (IOException)
            {
                continue;
            }
            foreach (var f in files)
            {
                var ext = System.IO.Path.GetExtension(f).ToLowerInvariant();
                if (ext is ".ttf" or ".otf" or ".ttc") byName.TryAdd(System.IO.Path.GetFileName(f), f);
            }
        }
        var lib = new FontLibrary();
        lib.Build(byName);
        return lib;
    }

    private void Build(Dictionary<string, string> files)
    {
        var loaded = new Dictionary<string, IReadOnlyList<FontFile>>();
        IReadOnlyList<FontFile>? Load(string[] names)
        {
            foreach (var n in names)
            {
                if (!files.TryGetValue(n, out var path)) continue;
                if (loaded.TryGetValue(path, out var l)) return l;
                try
                {
                    l = FontFile.LoadAll(path);
                    loaded[path] = l;
                    return l;
                }
                catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
                {
                    Debug.LogWarning($"Fonts: skipped {path}: {ex.Message}");
                }
            }
            return null;
        }

        void AddFirst(List<FontFace> into, bool isBold, params string[][] roles)
        {
            foreach (var names in roles)
            {
                var l = Load(names);
                if (l != null && l.Count > 0 && !into.Any(f => f.File == l[0])) into.Add(new FontFace(l[0], isBold));
            }
        }

        AddFirst(regular, false, latinRegular, devaRegular);
        AddFirst(bold, true, latinBold, devaBold);
        IReadOnlyList<FontFile>? Cjk(string[][] shipped, string[] system)
        {
            var faces = shipped.Select(Load).Where(l => l != null).SelectMany(l => l!).ToList();
            return faces.Count > 0 ? faces : Load(system);
        }
        AddCjk(Cjk(shippedCjkRegular, cjkRegularFiles), regular, cjkRegular, false);
        AddCjk(Cjk(shippedCjkBold, cjkBoldFiles), bold, cjkBold, true);
        AddFirst(regular, false, lastResort);
        AddFirst(bold, true, lastResort);
        if (bold.Count > 0 && bold.Count < regular.Count)
        {
            // A bold chain that lacks a script borrows the regular face for it.
            foreach (var f in regular)
                if (!bold.Any(b => b.File.Path == f.File.Path)) bold.Add(f);
        }
        if (regular.Count == 0) Debug.LogWarning("Fonts: no font files found; using the built-in font");
    }

    private static void AddCjk(IReadOnlyList<FontFile>? faces, List<FontFace> chain, Dictionary<CjkPreference, FontFace> byPref, bool isBold)
    {
        if (faces == null || faces.Count == 0) return;
        FontFace? first = null;
        foreach (var (pref, tag) in new[] { (CjkPreference.Japanese, "JP"), (CjkPreference.Korean, "KR"), (CjkPreference.SimplifiedChinese, "SC"), (CjkPreference.TraditionalChinese, "TC") })
        {
            var file = faces.FirstOrDefault(f => f.FamilyName.EndsWith(" " + tag, StringComparison.Ordinal) || f.FamilyName.Contains(" " + tag + " ", StringComparison.Ordinal));
            if (file == null) continue;
            var face = new FontFace(file, isBold);
            byPref[pref] = face;
            first ??= face;
        }
        if (first == null)
        {
            first = new FontFace(faces[0], isBold);
            byPref[CjkPreference.SimplifiedChinese] = first;
        }
        chain.Add(first);
    }

    /// <summary>The face for Han, kana and hangul in this text (kana mean Japanese, hangul Korean, else the preference).</summary>
    internal FontFace? CjkFace(bool boldWeight, CjkPreference pref)
    {
        var map = boldWeight && cjkBold.Count > 0 ? cjkBold : cjkRegular;
        if (map.Count == 0) return null;
        if (pref == CjkPreference.Auto) pref = CjkPreference.SimplifiedChinese;
        return map.TryGetValue(pref, out var f) ? f : map.Values.First();
    }

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x1100 and <= 0x11FF or >= 0x20000 and <= 0x2FA1F;

    /// <summary>Guesses the Han forms from the text itself: kana mean Japanese, hangul mean Korean.</summary>
    internal static CjkPreference GuessCjk(ReadOnlySpan<char> text)
    {
        foreach (var ch in text)
        {
            if (ch is >= '\u3040' and <= '\u30FF') return CjkPreference.Japanese;
            if (ch is >= '\uAC00' and <= '\uD7AF' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F') return CjkPreference.Korean;
        }
        return Preference;
    }
}
