using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace RozOvudu.Engine.Text;

/// <summary>One shaped glyph in font units: glyph id, source index (UTF-16 position), advance and offsets.</summary>
public readonly record struct ShapedGlyph(uint GlyphId, int Cluster, int XAdvance, int XOffset, int YOffset);

/// <summary>
/// One face of a font file, ready to shape: a HarfBuzz font at units-per-em scale (so every position
/// is in font units and independent of the drawn size) and a lazily built glyph-indexed copy for
/// the rasteriser.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;
    private readonly HbFont font;
    private readonly HbBuffer buffer = new();
    private readonly Dictionary<int, bool> coverage = new();
    private byte[]? glyphIndexed;
    private readonly Dictionary<int, GlyphAtlas> atlases = new();

    public FontFile File { get; }
    public string Name => File.FamilyName;
    public bool Bold { get; }

    /// <summary>Font units per pixel of line height: a size of N pixels means ascender - descender = N.</summary>
    public float UnitsPerLine => File.Ascender - File.Descender;

    public FontFace(FontFile file, bool bold)
    {
        File = file;
        Bold = bold;
        blob = Blob.FromFile(file.Path);
        face = new Face(blob, file.FaceIndex);
        font = new HbFont(face);
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
    }

    public bool HasGlyph(int codepoint)
    {
        lock (coverage)
        {
            if (coverage.TryGetValue(codepoint, out var has)) return has;
            has = font.TryGetGlyph((uint)codepoint, out var gid) && gid != 0;
            coverage[codepoint] = has;
            return has;
        }
    }

    /// <summary>Whether a glyph has an outline at all (spaces and shaping placeholders have none).</summary>
    public bool HasInk(uint glyphId) => font.TryGetGlyphExtents(glyphId, out var e) && e.Width != 0 && e.Height != 0;

    /// <summary>Shapes text[start..start+length] (script, direction and language guessed from the text).</summary>
    public void Shape(ReadOnlySpan<char> text, int start, int length, List<ShapedGlyph> into)
    {
        lock (buffer)
        {
            buffer.ClearContents();
            buffer.AddUtf16(text, start, length);
            buffer.GuessSegmentProperties();
            font.Shape(buffer);
            // Spans over the buffer's own memory: shaping a label every frame allocates nothing.
            var infos = buffer.GetGlyphInfoSpan();
            var pos = buffer.GetGlyphPositionSpan();
            for (int i = 0; i < infos.Length; i++)
                into.Add(new ShapedGlyph(infos[i].Codepoint, (int)infos[i].Cluster, pos[i].XAdvance, pos[i].XOffset, pos[i].YOffset));
        }
    }

    internal byte[] GlyphIndexedFont => glyphIndexed ??= File.BuildGlyphIndexedFont();

    /// <summary>The glyph atlas of this face rasterised at a pixel size.</summary>
    internal GlyphAtlas Atlas(int pixelSize)
    {
        if (!atlases.TryGetValue(pixelSize, out var a)) atlases[pixelSize] = a = new GlyphAtlas(this, pixelSize);
        return a;
    }

    internal IEnumerable<GlyphAtlas> Atlases => atlases.Values;

    public override string ToString() => $"{Name}{(Bold ? " Bold" : "")} ({System.IO.Path.GetFileName(File.Path)}#{File.FaceIndex})";

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        buffer.Dispose();
        font.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
