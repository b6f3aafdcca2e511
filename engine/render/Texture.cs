using System.IO.Compression;

namespace RozOvudu.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture the drawing can sample. Pixels live on the CPU side; the GPU copy is made when first
/// drawn with a window open and dropped when the window closes.
/// </summary>
public abstract class Texture
{
    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    /// <summary>Smaller copies are made for distant surfaces (fine patterns such as window grids would shimmer without them).</summary>
    public bool mipMaps;

    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Raised for content changes so the GPU copy is refreshed.</summary>
    internal int version;
}

/// <summary>A texture with pixels set in code (procedural sprites, capture targets) or decoded from PNG bytes.</summary>
public sealed class Texture2D : Texture
{
    private int w, h;

    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    internal byte[] pixels;

    public Texture2D(int width, int height)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        pixels = new byte[w * h * 4];
    }

    public Texture2D(Image image) : this(image.width, image.height)
    {
        Buffer.BlockCopy(image.data, 0, pixels, 0, Math.Min(pixels.Length, image.data.Length));
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Pixel at x, y with y counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return Color.clear;
        int i = (y * w + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        int i = (y * w + x) * 4;
        pixels[i] = Color.ToByte(c.r);
        pixels[i + 1] = Color.ToByte(c.g);
        pixels[i + 2] = Color.ToByte(c.b);
        pixels[i + 3] = Color.ToByte(c.a);
    }

    /// <summary>Every pixel to one colour.</summary>
    public void Fill(Color c)
    {
        byte r = Color.ToByte(c.r), g = Color.ToByte(c.g), b = Color.ToByte(c.b), a = Color.ToByte(c.a);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    /// <summary>The raw RGBA bytes (rows from the top); call <see cref="Apply"/> after changing them.</summary>
    public byte[] GetRawTextureData() => pixels;

    /// <summary>Copies RGBA bytes in (rows from the top); extra bytes are ignored, missing ones stay.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data) => data[..Math.Min(data.Length, pixels.Length)].CopyTo(pixels);

    /// <summary>
    /// Replaces the whole picture with RGBA bytes of the given size (rows from the top), resizing
    /// when the size differs, and marks it changed: one call per new video frame. Missing bytes
    /// leave black, extra bytes are ignored.
    /// </summary>
    public void SetFrame(ReadOnlySpan<byte> rgba, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != w || height != h)
        {
            w = width;
            h = height;
            pixels = new byte[w * h * 4];
        }
        int n = Math.Min(rgba.Length, pixels.Length);
        rgba[..n].CopyTo(pixels);
        if (n < pixels.Length) Array.Clear(pixels, n, pixels.Length - n);
        version++;
    }

    public void Resize(int width, int height)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        pixels = new byte[w * h * 4];
        version++;
    }

    /// <summary>Sends changed pixels to the GPU copy on the next draw.</summary>
    public void Apply() => version++;

    /// <summary>Decodes PNG bytes into this texture (resized to fit); false when the bytes are no picture.</summary>
    public bool LoadImage(byte[] png)
    {
        var img = ImageCodec.Decode(png);
        if (img == null) return false;
        w = img.width;
        h = img.height;
        pixels = img.data;
        version++;
        return true;
    }

    public Image ToImage() => new(w, h, (byte[])pixels.Clone());

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(w, h, pixels);
}

/// <summary>A texture a camera draws into; sampled like any texture afterwards.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int w, h;
    public readonly int depth;

    public RenderTexture(int width, int height, int depth = 24)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        this.depth = depth;
    }

    public override int width => w;
    public override int height => h;

    /// <summary>False once released; a released texture is not drawn into again.</summary>
    public bool IsCreated() => !released;

    internal bool released;

    /// <summary>Frees the GPU copy now (at the next drawing pass when called outside one).</summary>
    public void Release()
    {
        released = true;
        version++;
    }
}

/// <summary>RGBA pixels on the CPU, rows from the top.</summary>
public sealed class Image
{
    public readonly int width;
    public readonly int height;
    public readonly byte[] data;

    public Image(int width, int height, byte[]? data = null)
    {
        this.width = Math.Max(0, width);
        this.height = Math.Max(0, height);
        this.data = data ?? new byte[this.width * this.height * 4];
    }

    public static Image Filled(int width, int height, Color c)
    {
        var img = new Image(width, height);
        byte r = Color.ToByte(c.r), g = Color.ToByte(c.g), b = Color.ToByte(c.b), a = Color.ToByte(c.a);
        for (int i = 0; i < img.data.Length; i += 4)
        {
            img.data[i] = r;
            img.data[i + 1] = g;
            img.data[i + 2] = b;
            img.data[i + 3] = a;
        }
        return img;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = (y * width + x) * 4;
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Nearest-neighbour scale to a new size.</summary>
    public Image Resized(int newWidth, int newHeight)
    {
        var o = new Image(newWidth, newHeight);
        if (width == 0 || height == 0) return o;
        for (int y = 0; y < o.height; y++)
        {
            int sy = Math.Min(height - 1, (int)((y + 0.5f) * height / o.height));
            for (int x = 0; x < o.width; x++)
            {
                int sx = Math.Min(width - 1, (int)((x + 0.5f) * width / o.width));
                Buffer.BlockCopy(data, (sy * width + sx) * 4, o.data, (y * o.width + x) * 4, 4);
            }
        }
        return o;
    }

    /// <summary>The rows in the opposite order (bottom-first pictures for consumers that want them).</summary>
    public Image FlippedVertically()
    {
        var o = new Image(width, height);
        int row = width * 4;
        for (int y = 0; y < height; y++) Buffer.BlockCopy(data, y * row, o.data, (height - 1 - y) * row, row);
        return o;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(width, height, data);
}

/// <summary>PNG writing in managed code (so the headless host can write pictures without the native library) and decoding.</summary>
internal static class ImageCodec
{
    private static readonly uint[] crcTable = BuildCrc();

    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int row = width * 4;
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0);
                    z.Write(rgba, y * row, Math.Min(row, Math.Max(0, rgba.Length - y * row)));
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var c = new byte[4];
        WriteBE(c, 0, crc ^ 0xFFFFFFFFu);
        s.Write(c);
    }

    private static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>Decodes PNG or JPEG bytes through the native image loader (CPU only); null when unreadable.</summary>
    public static unsafe Image? Decode(byte[] bytes)
    {
        if (bytes.Length < 8) return null;
        string ext = bytes[0] == 0x89 && bytes[1] == 0x50 ? ".png" : bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : "";
        if (ext.Length == 0) return null;
        try
        {
            var img = Raylib_cs.Raylib.LoadImageFromMemory(ext, bytes);
            if (img.Data == null || img.Width <= 0) return null;
            try
            {
                Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                var data = new byte[img.Width * img.Height * 4];
                new ReadOnlySpan<byte>(img.Data, data.Length).CopyTo(data);
                return new Image(img.Width, img.Height, data);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }
}
