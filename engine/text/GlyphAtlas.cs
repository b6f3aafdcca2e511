using Raylib_cs;

namespace RozOvudu.Engine.Text;

// The drawing layer has engine types of these names; here the raw Raylib ones are meant.
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>Where one rasterised glyph sits in its atlas, in pixels of the atlas's size.</summary>
internal readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// The glyphs of one face at one pixel size, keyed by glyph id and rasterised only when a text
/// first needs them (the set grows as new texts appear). Pixels live in memory, so this works
/// without a window; the GPU textures are made on the first draw after the window opens.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    private const int Pad = 1;

    private sealed class Page
    {
        public readonly byte[] pixels = new byte[PageSize * PageSize * 2]; // grey + alpha
        public int shelfX = Pad, shelfY = Pad, shelfH;
        public Texture2D texture;
        public bool uploaded, dirty;
    }

    private readonly FontFace face;
    private readonly List<Page> pages = new();
    private readonly Dictionary<uint, AtlasGlyph> glyphs = new();
    private readonly List<uint> missing = new();

    public int PixelSize { get; }
    public int GlyphCount => glyphs.Count;

    public GlyphAtlas(FontFace face, int pixelSize)
    {
        this.face = face;
        PixelSize = pixelSize;
    }

    public bool TryGet(uint gid, out AtlasGlyph g) => glyphs.TryGetValue(gid, out g);

    /// <summary>Rasterises every glyph of the list that is not in the atlas yet, in one batch.</summary>
    public unsafe void Require(IEnumerable<uint> gids)
    {
        missing.Clear();
        foreach (var g in gids)
            if (g != 0 && !glyphs.ContainsKey(g) && !missing.Contains(g)) missing.Add(g);
        if (missing.Count == 0) return;
        var codes = new int[missing.Count];
        for (int i = 0; i < codes.Length; i++) codes[i] = FontFile.GlyphCodeBase + (int)missing[i];
        var font = face.GlyphIndexedFont;
        GlyphInfo* infos;
        fixed (byte* data = font)
        fixed (int* cps = codes)
            infos = Raylib.LoadFontData(data, font.Length, PixelSize, cps, codes.Length, FontType.Default);
        if (infos == null)
        {
            // Keep empty entries so a face the rasteriser cannot read is not retried every frame.
            foreach (var g in missing) glyphs[g] = new AtlasGlyph(0, 0, 0, 0, 0, 0, 0);
            return;
        }
        try
        {
            for (int i = 0; i < codes.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                int w = img.Data == null ? 0 : img.Width, h = img.Data == null ? 0 : img.Height;
                glyphs[missing[i]] = Place((byte*)img.Data, w, h, info.OffsetX, info.OffsetY);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codes.Length);
        }
    }

    private unsafe AtlasGlyph Place(byte* grey, int w, int h, int offX, int offY)
    {
        if (w <= 0 || h <= 0) return new AtlasGlyph(0, 0, 0, 0, 0, offX, offY);
        w = Math.Min(w, PageSize - 2 * Pad);
        h = Math.Min(h, PageSize - 2 * Pad);
        var page = pages.Count > 0 ? pages[^1] : null;
        if (page != null && page.shelfX + w + Pad > PageSize)
        {
            page.shelfX = Pad;
            page.shelfY += page.shelfH + Pad;
            page.shelfH = 0;
        }
        if (page == null || page.shelfY + h + Pad > PageSize)
        {
            page = new Page();
            pages.Add(page);
        }
        int x = page.shelfX, y = page.shelfY;
        for (int row = 0; row < h; row++)
        {
            int dst = ((y + row) * PageSize + x) * 2;
            for (int col = 0; col < w; col++)
            {
                page.pixels[dst + col * 2] = 255;
                page.pixels[dst + col * 2 + 1] = grey[row * w + col];
            }
        }
        page.shelfX += w + Pad;
        page.shelfH = Math.Max(page.shelfH, h);
        page.dirty = true;
        return new AtlasGlyph(pages.Count - 1, x, y, w, h, offX, offY);
    }

    /// <summary>The GPU texture of a page, made or refreshed now (window host only).</summary>
    public unsafe Texture2D Texture(int pageIndex)
    {
        var p = pages[pageIndex];
        if (!p.uploaded)
        {
            fixed (byte* px = p.pixels)
            {
                var img = new Image { Data = px, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                p.texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(p.texture, TextureFilter.Bilinear);
            p.uploaded = true;
            p.dirty = false;
            GpuResources.NotePictureChange();
        }
        else if (p.dirty)
        {
            fixed (byte* px = p.pixels) Raylib.UpdateTexture(p.texture, px);
            p.dirty = false;
            GpuResources.NotePictureChange();
        }
        return p.texture;
    }

    /// <summary>The window closed: the textures are gone with its context, pixels stay.</summary>
    public void ForgetTextures()
    {
        foreach (var p in pages) p.uploaded = false;
    }

    public void Dispose()
    {
        foreach (var p in pages)
            if (p.uploaded && DesktopHost.WindowOpen) Raylib.UnloadTexture(p.texture);
        pages.Clear();
        glyphs.Clear();
    }

    /// <summary>Coverage of a glyph's pixel (tests check that glyphs really have ink).</summary>
    internal int InkOf(AtlasGlyph g)
    {
        if (g.Width == 0) return 0;
        var p = pages[g.Page];
        int ink = 0;
        for (int r = 0; r < g.Height; r++)
            for (int c = 0; c < g.Width; c++)
                ink += p.pixels[((g.Y + r) * PageSize + g.X + c) * 2 + 1];
        return ink;
    }
}
