using System.Runtime.InteropServices;
using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// A few GL entry points raylib does not wrap in a usable form (framebuffer blits with a filter,
/// pixel buffers), taken from the pointers raylib itself loaded for the window's context. Any of
/// them may be missing (another build of raylib): callers check and fall back.
/// </summary>
internal static unsafe class GlEntry
{
    public const uint GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_FRAMEBUFFER = 0x8D40;
    public const uint GL_PIXEL_PACK_BUFFER = 0x88EB, GL_STREAM_READ = 0x88E1, GL_MAP_READ_BIT = 0x0001;
    public const uint GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401, GL_COLOR_BUFFER_BIT = 0x4000, GL_LINEAR = 0x2601, GL_NEAREST = 0x2600;

    private static bool loaded;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    public static delegate* unmanaged<uint, uint, void> bindFramebuffer;
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    public static delegate* unmanaged<int, uint*, void> genBuffers;
    public static delegate* unmanaged<int, uint*, void> deleteBuffers;
    public static delegate* unmanaged<uint, uint, void> bindBuffer;
    public static delegate* unmanaged<uint, nint, void*, uint, void> bufferData;
    public static delegate* unmanaged<uint, nint, nint, uint, void*> mapBufferRange;
    public static delegate* unmanaged<uint, byte> unmapBuffer;
    public static delegate* unmanaged<void> flush;

    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        void* Get(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) && slot != 0 ? *(void**)slot : null;
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer");
        readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get("glReadPixels");
        genBuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenBuffers");
        deleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteBuffers");
        bindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer");
        bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData");
        mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Get("glMapBufferRange");
        unmapBuffer = (delegate* unmanaged<uint, byte>)Get("glUnmapBuffer");
        flush = (delegate* unmanaged<void>)Get("glFlush");
    }

    /// <summary>Pixel buffers (reads that do not wait) are there.</summary>
    public static bool HasPixelBuffers
    {
        get
        {
            Load();
            return genBuffers != null && bindBuffer != null && bufferData != null && mapBufferRange != null && unmapBuffer != null && readPixels != null;
        }
    }

    public static bool HasBlit
    {
        get
        {
            Load();
            return blit != null;
        }
    }

    /// <summary>Hands what is drawn so far to the GL to work on now (a software GL starts rasterising it).</summary>
    public static void Flush()
    {
        Load();
        if (flush != null) flush();
    }

    public static void BindFramebuffer(uint target, uint id)
    {
        Load();
        if (bindFramebuffer != null) bindFramebuffer(target, id);
        else Rlgl.BindFramebuffer(target, id);
    }

    /// <summary>
    /// Copies the colour of one framebuffer into another, scaled with a linear filter (dst y0 above y1
    /// flips); a copy at the same size (flipped or not) takes the nearest texel, which is the same picture
    /// for less work.
    /// </summary>
    public static void Blit(uint from, uint to, int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1)
    {
        if (!HasBlit) throw new InvalidOperationException("this GL has no framebuffer blit");
        BindFramebuffer(GL_READ_FRAMEBUFFER, from);
        BindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        bool same = Math.Abs(sx1 - sx0) == Math.Abs(dx1 - dx0) && Math.Abs(sy1 - sy0) == Math.Abs(dy1 - dy0);
        blit(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, GL_COLOR_BUFFER_BIT, same ? GL_NEAREST : GL_LINEAR);
    }
}
