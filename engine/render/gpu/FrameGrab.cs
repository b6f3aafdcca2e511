using Raylib_cs;
using static RozOvudu.Engine.GlEntry;

namespace RozOvudu.Engine;

/// <summary>
/// The graphics card's side of <see cref="FrameReader"/>: the finished frame is blitted (scaled,
/// flipped so rows come out top first, placed in the reader's area) into a render texture of the
/// picture's size; the next frame, that frame finished, starts its read into a pixel buffer; the
/// frame after maps that buffer and a worker thread copies it out, and the buffer is unmapped once
/// the copy is through. Nothing waits for drawing in between, and the main thread copies nothing.
/// Where the GL entry points for pixel buffers cannot be found, the small picture is read at once
/// instead (still no full-size copy).
/// </summary>
internal static unsafe class FrameGrab
{
    private sealed class Gpu : IDisposable
    {
        public RenderTexture2D target;
        public readonly uint[] pbo = new uint[FrameReader.MaxInFlight];
        public readonly Copy[] copies = [.. Enumerable.Range(0, FrameReader.MaxInFlight).Select(_ => new Copy())];
        public int blitFrame = -1;
        public PictureArea clearedFor = new(-1, -1, 0, 0);
        public bool live = true;

        public void Dispose()
        {
            if (!live) return;
            live = false;
            owners.Remove(this);
            // A worker still copying out of a mapped buffer finishes before the buffers go.
            foreach (var c in copies) c.Wait();
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = default;
            if (deleteBuffers != null)
                fixed (uint* p = pbo)
                    deleteBuffers(pbo.Length, p);
            Array.Clear(pbo);
        }
    }

    private static readonly List<Gpu> owners = new();

    /// <summary>Whether reads go through pixel buffers (answered a frame later without a wait).</summary>
    public static bool Asynchronous => HasPixelBuffers;

    private static Gpu Ensure(FrameReader r)
    {
        if (r.gpu is Gpu { live: true } g) return g;
        GpuResources.OnRelease(ReleaseAll);
        g = new Gpu { target = Raylib.LoadRenderTexture(r.width, r.height) };
        if (g.target.Id == 0) throw new InvalidOperationException("no render texture for the read picture");
        if (Asynchronous)
        {
            fixed (uint* p = g.pbo) genBuffers(g.pbo.Length, p);
            foreach (var id in g.pbo)
            {
                bindBuffer(GL_PIXEL_PACK_BUFFER, id);
                bufferData(GL_PIXEL_PACK_BUFFER, r.frameBytes, null, GL_STREAM_READ);
            }
            bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
        }
        owners.Add(g);
        r.gpu = g;
        return g;
    }

    /// <summary>The window is closing: the copies go with the context; the readers make new ones in a new window.</summary>
    private static void ReleaseAll()
    {
        foreach (var g in owners.ToArray()) g.Dispose();
        owners.Clear();
    }

    /// <summary>
    /// After the frame is drawn: scale it into the reader's texture (once a frame); without pixel
    /// buffers, read it at once.
    /// </summary>
    public static void Draw(FrameReader r, int slot)
    {
        var g = Ensure(r);
        Rlgl.DrawRenderBatchActive();
        if (g.blitFrame != Time.frameCount)
        {
            var a = r.area;
            if (!a.Covers(r.width, r.height) && g.clearedFor != a)
            {
                // The border stays black: the blit only ever writes inside the area.
                Rlgl.EnableFramebuffer(g.target.Id);
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                g.clearedFor = a;
            }
            int sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
            // GL rows run bottom-up: the screen's top goes to the texture's first row, so the read comes out top first.
            Blit(0, g.target.Id, 0, 0, sw, sh, a.x, a.y + a.height, a.x + a.width, a.y);
            g.blitFrame = Time.frameCount;
        }
        if (Asynchronous)
        {
            BindFramebuffer(GL_FRAMEBUFFER, 0);
            return;
        }
        BindFramebuffer(GL_READ_FRAMEBUFFER, g.target.Id);
        try
        {
            ReadNow(r, g, r.slots[slot].Buffer!);
        }
        finally
        {
            BindFramebuffer(GL_FRAMEBUFFER, 0);
        }
    }

    /// <summary>
    /// Start of the next frame, the drawn one finished: starts slot's read of the reader's texture into
    /// its pixel buffer (a software GL copies it now, without waiting; a card copies it meanwhile).
    /// </summary>
    public static void StartRead(FrameReader r, int slot)
    {
        if (r.gpu is not Gpu { live: true } g) throw new InvalidOperationException("the window closed before the picture was read");
        BindFramebuffer(GL_READ_FRAMEBUFFER, g.target.Id);
        try
        {
            bindBuffer(GL_PIXEL_PACK_BUFFER, g.pbo[slot]);
            readPixels(0, 0, r.width, r.height, GL_RGBA, GL_UNSIGNED_BYTE, null);
            bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
        }
        finally
        {
            BindFramebuffer(GL_FRAMEBUFFER, 0);
        }
    }

    private static void ReadNow(FrameReader r, Gpu g, byte[] into)
    {
        if (readPixels != null)
        {
            fixed (byte* p = into) readPixels(0, 0, r.width, r.height, GL_RGBA, GL_UNSIGNED_BYTE, p);
            return;
        }
        void* data = Rlgl.ReadTexturePixels(g.target.Texture.Id, r.width, r.height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new InvalidOperationException("the read picture could not be read back");
        try
        {
            new ReadOnlySpan<byte>(data, r.frameBytes).CopyTo(into);
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>
    /// A copy out of a mapped pixel buffer on a worker thread; made once a slot, so starting one
    /// allocates nothing.
    /// </summary>
    private sealed class Copy : IThreadPoolWorkItem
    {
        private nint from;
        private byte[]? into;
        private int bytes;
        private int running;

        /// <summary>The slot's pixel buffer is mapped (main thread only).</summary>
        public bool mapped;

        public bool Running => Volatile.Read(ref running) != 0;

        public void Start(void* source, byte[] target, int length)
        {
            (from, into, bytes) = ((nint)source, target, length);
            Volatile.Write(ref running, 1);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                new ReadOnlySpan<byte>((void*)from, bytes).CopyTo(into);
            }
            finally
            {
                into = null;
                Volatile.Write(ref running, 0);
            }
        }

        public void Wait()
        {
            var spin = new SpinWait();
            while (Running) spin.SpinOnce();
        }
    }

    /// <summary>Next frame: maps slot's pixel buffer and starts copying it into the reader's buffer on a worker.</summary>
    public static void ReadBack(FrameReader r, int slot, byte[] into)
    {
        if (!Asynchronous) return;
        if (r.gpu is not Gpu { live: true } g) throw new InvalidOperationException("the window closed before the picture was read");
        bindBuffer(GL_PIXEL_PACK_BUFFER, g.pbo[slot]);
        try
        {
            void* p = mapBufferRange(GL_PIXEL_PACK_BUFFER, 0, r.frameBytes, GL_MAP_READ_BIT);
            if (p == null) throw new InvalidOperationException("the read picture could not be mapped");
            g.copies[slot].mapped = true;
            g.copies[slot].Start(p, into, r.frameBytes);
        }
        finally
        {
            bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
        }
    }

    /// <summary>Whether slot's copy is through; once it is, its pixel buffer is unmapped for the next read.</summary>
    public static bool Copied(FrameReader r, int slot)
    {
        if (!Asynchronous) return true;
        if (r.gpu is not Gpu { live: true } g) throw new InvalidOperationException("the window closed before the picture was read");
        var c = g.copies[slot];
        if (c.Running) return false;
        if (!c.mapped) return true;
        c.mapped = false;
        bindBuffer(GL_PIXEL_PACK_BUFFER, g.pbo[slot]);
        unmapBuffer(GL_PIXEL_PACK_BUFFER);
        bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
        return true;
    }
}
