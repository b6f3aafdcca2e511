namespace RozOvudu.Engine;

/// <summary>Where the screen lands in a read picture: x, y from the top left, in the picture's pixels.</summary>
public readonly record struct PictureArea(int x, int y, int width, int height)
{
    /// <summary>
    /// The area of a picture of <paramref name="picture"/> size that a screen of <paramref name="screen"/> size
    /// covers when it sits at <paramref name="at"/> in a canvas of <paramref name="canvas"/> size and the
    /// canvas is scaled to the picture.
    /// </summary>
    public static PictureArea Fit((int x, int y) canvas, (int x, int y) at, (int x, int y) screen, (int x, int y) picture)
    {
        double sx = picture.x / (double)Math.Max(1, canvas.x), sy = picture.y / (double)Math.Max(1, canvas.y);
        int x0 = Math.Clamp((int)Math.Round(at.x * sx), 0, picture.x), y0 = Math.Clamp((int)Math.Round(at.y * sy), 0, picture.y);
        int x1 = Math.Clamp((int)Math.Round((at.x + screen.x) * sx), x0, picture.x), y1 = Math.Clamp((int)Math.Round((at.y + screen.y) * sy), y0, picture.y);
        return new PictureArea(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Covers(int width, int height) => x <= 0 && y <= 0 && x + this.width >= width && y + this.height >= height;
}

/// <summary>
/// Reads the drawn picture for video at a fixed size, without copies on the main thread: the frame
/// (interface and overlay included) is scaled on the graphics card into a picture of
/// <see cref="width"/> x <see cref="height"/> with the screen in <see cref="area"/> and black around it,
/// read back asynchronously and written, RGBA with the top row first, into a buffer the caller owns.
/// The answer comes at the start of the next frame on the main thread. Nothing is allocated per frame.
/// Without a window the picture is the main camera's background.
/// </summary>
public sealed class FrameReader : IDisposable
{
    /// <summary>
    /// Reads under way at once; a read asked while this many are pending is refused. A read takes four
    /// frames from ask to answer, so a read every frame keeps four under way.
    /// </summary>
    public const int MaxInFlight = 4;

    // Asked this frame; drawn into the reader's picture on the card; being read into a pixel buffer;
    // being copied out of it into the caller's buffer on a worker thread.
    internal enum SlotState { Free, Asked, Drawn, Reading, Copying }

    internal struct Slot
    {
        public SlotState State;
        public byte[]? Buffer;
        public bool Failed;
        public long Order;
    }

    public readonly int width, height;
    public int frameBytes => width * height * 4;

    /// <summary>Where the screen lands in the picture (the whole picture unless set).</summary>
    public PictureArea area;

    /// <summary>Main thread, next frame: the buffer given to <see cref="Ask"/> and whether it holds the picture.</summary>
    public Action<byte[], bool>? done;

    internal readonly Slot[] slots = new Slot[MaxInFlight];
    private long asks;
    private bool disposed;

    /// <summary>The graphics card's side (render texture, pixel buffers); made on first draw.</summary>
    internal IDisposable? gpu;

    public FrameReader(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        this.width = width;
        this.height = height;
        area = new PictureArea(0, 0, width, height);
    }

    public int pending
    {
        get
        {
            int n = 0;
            foreach (var s in slots)
                if (s.State != SlotState.Free) n++;
            return n;
        }
    }

    /// <summary>
    /// Reads this frame's picture into <paramref name="buffer"/> (at least <see cref="frameBytes"/> long).
    /// False when it was not taken (too many reads under way, a short buffer, disposed): the buffer stays the caller's.
    /// </summary>
    public bool Ask(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (disposed || buffer.Length < frameBytes) return false;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].State != SlotState.Free) continue;
            slots[i] = new Slot { State = SlotState.Asked, Buffer = buffer, Order = asks++ };
            ScreenCapture.Track(this);
            return true;
        }
        return false;
    }

    /// <summary>Drops the reads under way (their answers never come) and the graphics card's copies.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Array.Clear(slots);
        ScreenCapture.Untrack(this);
        gpu?.Dispose();
        gpu = null;
    }

    /// <summary>
    /// Start of a frame: answers the reads that are done, oldest first; without a window, every read.
    /// Without <paramref name="startRead"/>, a drawn read is done: <paramref name="readBack"/> fills the
    /// buffer then and there. With it, a read drawn last frame is started into its pixel buffer here,
    /// once the frame it shows is finished (reading it while that frame was still being drawn would make
    /// the main thread wait for it); a frame later <paramref name="readBack"/> starts its copy out on a
    /// worker thread, and the read is answered once <paramref name="copied"/> says that copy is through.
    /// </summary>
    internal void Deliver(bool windowDraws, Action<FrameReader, int, byte[]>? readBack, Action<FrameReader, int>? startRead = null, Func<FrameReader, int, bool>? copied = null)
    {
        bool async = startRead != null;
        var doneState = async ? SlotState.Copying : SlotState.Drawn;
        while (true)
        {
            int pick = -1;
            for (int i = 0; i < slots.Length; i++)
            {
                var s = slots[i];
                if (s.State == SlotState.Free) continue;
                bool ready = s.State == doneState || (s.State == SlotState.Asked && !windowDraws);
                if (ready && (pick < 0 || s.Order < slots[pick].Order)) pick = i;
            }
            if (pick < 0) break;
            var slot = slots[pick];
            bool ok = !slot.Failed;
            try
            {
                // A copy still under way holds back the answers after it, so they keep their order.
                if (slot.State == SlotState.Copying && copied != null && !copied(this, pick)) break;
                if (slot.State == SlotState.Drawn && ok && readBack != null) readBack(this, pick, slot.Buffer!);
                else if (slot.State == SlotState.Asked) FillBackground(slot.Buffer!);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                ok = false;
            }
            slots[pick] = default;
            try
            {
                done?.Invoke(slot.Buffer!, ok);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
            if (disposed) return;
        }
        if (!async) return;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].State != SlotState.Reading) continue;
            slots[i].State = SlotState.Copying;
            if (slots[i].Failed || readBack == null) continue;
            try
            {
                readBack(this, i, slots[i].Buffer!);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                slots[i].Failed = true;
            }
        }
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].State != SlotState.Drawn) continue;
            slots[i].State = SlotState.Reading;
            if (slots[i].Failed) continue;
            try
            {
                startRead!(this, i);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                slots[i].Failed = true;
            }
        }
    }

    /// <summary>No window: black with the main camera's background where the screen lands.</summary>
    internal void FillBackground(byte[] buffer)
    {
        var bg = (Camera.main?.backgroundColor ?? RenderPipeline.clearColor).WithAlpha(1f);
        uint screen = Pack(bg), black = Pack(Color.black);
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(buffer.AsSpan(0, frameBytes));
        var a = area;
        for (int y = 0; y < height; y++)
        {
            var row = px.Slice(y * width, width);
            if (y < a.y || y >= a.y + a.height)
            {
                row.Fill(black);
                continue;
            }
            int x0 = Math.Clamp(a.x, 0, width), x1 = Math.Clamp(a.x + a.width, x0, width);
            row[..x0].Fill(black);
            row[x0..x1].Fill(screen);
            row[x1..].Fill(black);
        }
    }

    private static uint Pack(Color c) =>
        BitConverter.IsLittleEndian
            ? Color.ToByte(c.r) | (uint)Color.ToByte(c.g) << 8 | (uint)Color.ToByte(c.b) << 16 | (uint)Color.ToByte(c.a) << 24
            : (uint)Color.ToByte(c.r) << 24 | (uint)Color.ToByte(c.g) << 16 | (uint)Color.ToByte(c.b) << 8 | Color.ToByte(c.a);
}
