/*
 * Checks text layout from shaping to rasterised glyphs. Most tests call TextLayout.Layout with a
 * string and a style, then read the returned block's glyphs, size and line widths. The raster
 * checks must call TextLayout.Prepare on that block at a pixel size before asking the face's atlas
 * of the same size for a glyph. Passing a font library of their own lets two tests replace the
 * default fonts, once with the shipped fonts alone and once with none. Markup parsing is tested on
 * RichText directly, without layout.
 */
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// The first value serves only the failure messages; the second is laid out. Several rows
    /// contain a space, a glyph with nothing to draw.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "English", "Garage" },
        { "Turkish", "Ayarlar ğüşıöç" },
        { "Polish", "Zażółć gęślą jaźń" },
        { "Hungarian", "Beállítások őű" },
        { "Romanian", "Setări ășț" },
        { "Russian", "Настройки гаража" },
        { "Hindi", "सेटिंग्स क्षत्रिय" },
        { "Chinese", "设置车库" },
        { "Japanese", "ガレージ設定" },
        { "Korean", "차고 설정" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void EveryScriptMeasuresAndRastersWithInk(string language, string text)
    {
        _ = new HeadlessHost();
        var label = UIKit.Label(UIRoot.Create("UI").transform, "Label", text, 32);
        Assert.True(label.printedSize.X > 10, $"{language} label measured {label.printedSize.X}");
        var block = TextLayout.Layout(text, new TextStyle(32));
        // The label and a direct layout must agree on the width, and a single line at size 32 is
        // exactly 32 high.
        Assert.Equal(label.printedSize.X, block.size.X, 3);
        Assert.Equal(32, block.size.Y, 3);
        Assert.All(block.glyphs, g => Assert.NotNull(g.Face));
        TextLayout.Prepare(block, 32);
        // Glyphs without ink, such as the space in the Turkish row, are left out, since looking
        // for painted pixels would fail on them.
        foreach (var g in block.glyphs.Where(g => g.Face!.HasInk(g.GlyphId)))
        {
            var atlas = g.Face!.Atlas(32);
            Assert.True(atlas.TryGet(g.GlyphId, out var ag));
            Assert.True(atlas.InkOf(ag) > 0, $"{language}: glyph {g.GlyphId} of {g.Face} has no ink");
        }
    }

    [Fact]
    public void ShippedFontsAloneDrawEveryTextOfEveryLanguage()
    {
        // Only the fonts beside the game: a machine without any system fonts still draws every label.
        var shipped = FontLibrary.Discover(new[] { FontLibrary.ShippedFolder });
        // Checked first so that an empty font folder fails with its path, not as a long list of
        // missing glyphs.
        Assert.False(shipped.IsEmpty, $"no fonts in {FontLibrary.ShippedFolder}");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var languages = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "text"), "*.json", SearchOption.AllDirectories))
        {
            // The file name is the language, so files of the same name in different subfolders
            // count once in the set.
            var language = Path.GetFileNameWithoutExtension(file);
            languages.Add(language);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var text = entry.Value.GetString() ?? "";
                foreach (var bold in new[] { false, true })
                {
                    var block = TextLayout.Layout(text, new TextStyle(24, bold), shipped);
                    // Glyph 0 is a font's "missing character" glyph, so a text can have a face and
                    // still not be drawable.
                    if (block.glyphs.Any(g => g.Face == null || g.GlyphId == 0))
                        missing.Add($"{language}/{entry.Name}{(bold ? " (bold)" : "")}: {text}");
                }
            }
        }
        // Guards against a search that finds too few files and passes with nothing checked. The
        // number has to change when a language is added or removed.
        Assert.Equal(19, languages.Count);
        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join("\n", missing.Take(20)));
    }

    [Fact]
    public void DevanagariConjunctIsShapedIntoFewerGlyphs()
    {
        const string ksha = "क्ष"; // ka + virama + ssa: one conjunct
        var block = TextLayout.Layout(ksha, new TextStyle(40));
        Assert.Equal(3, ksha.Length);
        Assert.True(block.glyphs.Count < 3, $"{block.glyphs.Count} glyphs");
        Assert.True(block.glyphs[0].Face!.HasGlyph(0x0915), $"{block.glyphs[0].Face} has no Devanagari");
        // The i-matra sits before its consonant when drawn, although it follows it in the text.
        var ki = TextLayout.Layout("कि", new TextStyle(40));
        Assert.Equal(2, ki.glyphs.Count);
        Assert.True(ki.glyphs[0].X < ki.glyphs[1].X);
    }

    [Fact]
    public void WrapsAtSpacesAndMeasuresEachLine()
    {
        var one = TextLayout.Measure("Ride ride ride", 20);
        // Two of the three words take roughly 0.65 of the full width, so a limit of 0.7 leaves the
        // third for a second line. Two lines at size 20 give the height of 40.
        var wrapped = TextLayout.Layout("Ride ride ride", new TextStyle(20) { maxWidth = one.X * 0.7f });
        Assert.Equal(2, wrapped.lineWidths.Count);
        Assert.True(wrapped.size.X <= one.X * 0.7f);
        Assert.Equal(40, wrapped.size.Y, 3);
    }

    [Fact]
    public void ABlockLaidOutAgainHoldsOnlyTheNewText()
    {
        // One block taken through wrapped, coloured, mixed-script and empty texts matches a fresh layout
        // each time, laid out from the string and from its characters alike.
        var reused = new TextBlock();
        var styles = new (string text, TextStyle style)[]
        {
            ("Ride ride ride ride", new TextStyle(20) { maxWidth = 80 }),
            ("[ff0000]12[-] 345", new TextStyle(24) { richText = true }),
            ("Garage 设置 x", new TextStyle(18, bold: true) { alignment = TextAlignment.Center }),
            ("", new TextStyle(16)),
            ("7", new TextStyle(30)),
        };
        // The order matters: long texts come before the empty one and the single digit, so glyphs
        // or widths left over from an earlier round would show up as a difference from the fresh
        // block.
        foreach (var (text, style) in styles)
        {
            var fresh = TextLayout.Layout(text, style);
            Assert.Same(reused, TextLayout.Layout(text, style, into: reused));
            Assert.Equal(fresh.glyphs, reused.glyphs);
            Assert.Equal(fresh.lineWidths, reused.lineWidths);
            Assert.Equal((fresh.plainText, fresh.size, fresh.lineHeight), (reused.plainText, reused.size, reused.lineHeight));
            Assert.Same(reused, TextLayout.LayoutChars(text.ToCharArray(), style, into: reused));
            Assert.Equal(fresh.glyphs, reused.glyphs);
            Assert.Equal((fresh.plainText, fresh.size), (reused.plainText, reused.size));
        }
    }

    /// <summary>
    /// A doubled opening bracket stands for one literal bracket, so "[[b]" gives "[b]". "[zz]" is
    /// not a recognised tag and stays as typed, without a coloured span.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]red[-] plain", "red plain", true)]
    [InlineData("<color=#00ff00>go</color>!", "go!", true)]
    [InlineData("a [[b] <<c>", "a [b] <c>", false)]
    [InlineData("[zz] stays", "[zz] stays", false)]
    public void MarkupIsParsedAndEscapedTextStaysLiteral(string markup, string plain, bool coloured)
    {
        var spans = new List<TextSpan>();
        Assert.Equal(plain, RichText.Parse(markup, true, spans, false));
        Assert.Equal(coloured, spans.Any(s => s.Color != null));
        var hostile = "[ff0000]x[-]<color=#fff>";
        // The same span list is passed again. In the coloured cases it still holds coloured spans
        // from the first call, so the last check also needs Parse to drop those.
        Assert.Equal(hostile, RichText.Parse(RichText.Escape(hostile), true, spans, false));
        Assert.All(spans, s => Assert.Null(s.Color));
    }

    [Fact]
    public void AtlasesGrowWithNewTextsAndAMachineWithoutFontsStillMeasures()
    {
        var block = TextLayout.Layout("Zq", new TextStyle(48));
        var face = block.glyphs[0].Face!;
        var atlas = face.Atlas(48);
        TextLayout.Prepare(block, 48);
        // The count is taken once Z and q are in the atlas. Preparing the same text must add
        // nothing, and "Zqx" must add just the x. Size 48 appears nowhere else in this class, so
        // no other test here has prepared an x at that size.
        int before = atlas.GlyphCount;
        TextLayout.Prepare(TextLayout.Layout("Zq", new TextStyle(48)), 48);
        Assert.Equal(before, atlas.GlyphCount);
        TextLayout.Prepare(TextLayout.Layout("Zqx", new TextStyle(48)), 48);
        Assert.Equal(before + 1, atlas.GlyphCount);

        // The random name makes the folder certain not to exist; Discover must answer with an
        // empty library, not an exception.
        var none = FontLibrary.Discover(new[] { Path.Combine(Path.GetTempPath(), "no-fonts-here-" + Guid.NewGuid()) });
        Assert.True(none.IsEmpty);
        var estimated = TextLayout.Layout("Garage 車庫", new TextStyle(20), none);
        Assert.True(estimated.size.X > 50);
        // Without fonts the width is an estimate and the glyphs carry no face, so code that draws
        // a block has to expect a null Face.
        Assert.All(estimated.glyphs, g => Assert.Null(g.Face));
    }
}
