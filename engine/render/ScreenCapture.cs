namespace RozOvudu.Engine;

/// <summary>The outcome of a read-back: the frame's pixels, or an error.</summary>
public sealed class ReadbackResult
{
    public bool hasError { get; }
    public bool done => true;

    /// <summary>RGBA pixels with rows from the top; empty on error.</summary>
    public Image image { get; }

    /// <summary>True when no window drew the frame (the headless host): the picture is the camera's background.</summary>
    public bool synthetic { get; }

    public int width => image.width;
    public int height => image.height;

    internal ReadbackResult(Image image, bool hasError, bool synthetic)
    {
        this.image = image;
        this.hasError = hasError;
        this.synthetic = synthetic;
    }

    /// <summary>The bytes as they came back (valid for as long as the caller keeps them; copy to keep them past the callback if reused).</summary>
    public ReadOnlySpan<byte> GetData() => image.data;
}

/// <summary>
/// Reading the drawn picture. <see cref="RequestReadback"/> reads the frame being drawn, after
/// everything (interface and overlay included), and answers at the start of the next frame on the main
/// thread, so callers never wait for pixels. Without a window the answer is a picture of the main
/// camera's background, flagged <see cref="ReadbackResult.synthetic"/>.
/// </summary>
public static class ScreenCapture
{
    private sealed record Request(RenderTexture? Source, int Width, int Height, bool FlipRows, Action<ReadbackResult> Done)
    {
        public Image? Captured;
        public bool Failed;
        public bool Drawn;
    }

    private static readonly List<Request> asked = new();
    private static readonly List<Request> answering = new();

    /// <summary>This build reads back asynchronously (the streaming set-up asks).</summary>
    public static bool supportsAsyncReadback => true;

    /// <summary>
    /// Reads this frame's picture (or a render texture's), scaled to width x height when they are
    /// above zero, and hands it to <paramref name="done"/> next frame. flipRows gives bottom-first rows.
    /// </summary>
    public static void RequestReadback(Action<ReadbackResult> done, int width = 0, int height = 0, bool flipRows = false, RenderTexture? source = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = RenderWorld.Current;
        asked.Add(new Request(source, width, height, flipRows, done));
    }

    /// <summary>
    /// Reads what is drawn so far, at once. In a window this works only inside the drawing phase
    /// (from a <see cref="RenderPipeline"/> pass; null elsewhere); headless it is the main camera's background.
    /// </summary>
    public static Image? ReadScreenNow()
    {
        if (!DesktopHost.WindowOpen) return Image.Filled(Screen.width, Screen.height, (Camera.main?.backgroundColor ?? RenderPipeline.clearColor).WithAlpha(1f));
        return inDrawing ? SceneRenderer.ReadScreen() : null;
    }

    /// <summary>Set by the scene pass from the start of drawing until the frame's captures are read.</summary>
    internal static bool inDrawing;

    /// <summary>Writes the current frame as a PNG once it is drawn (the debug capture key).</summary>
    public static void CaptureScreenshot(string path)
    {
        RequestReadback(r =>
        {
            if (r.hasError) return;
            try
            {
                AtomicFile.WriteAllBytes(path, r.image.EncodeToPNG());
                Debug.Log($"Screenshot written to {Path.GetFullPath(path)}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Screenshot: cannot write {path}: {ex.Message}");
            }
        });
    }

    /// <summary>The window host calls this after the frame is drawn: fills the requests of this frame.</summary>
    internal static void CaptureDrawn(Func<RenderTexture?, Image?> read)
    {
        foreach (var r in asked)
        {
            if (r.Drawn) continue;
            r.Drawn = true;
            try
            {
                r.Captured = read(r.Source);
                r.Failed = r.Captured == null;
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                r.Failed = true;
            }
        }
    }

    private static readonly List<FrameReader> readers = new();

    internal static void Track(FrameReader r)
    {
        // The world of the live runtime answers the reads at the start of each frame.
        _ = RenderWorld.Current;
        if (!readers.Contains(r)) readers.Add(r);
    }

    internal static void Untrack(FrameReader r) => readers.Remove(r);

    /// <summary>The window host, once the frame is drawn: the video readers' copies of it start on the graphics card.</summary>
    internal static void DrawReaders(Action<FrameReader, int> draw)
    {
        foreach (var r in readers)
        {
            for (int i = 0; i < r.slots.Length; i++)
            {
                if (r.slots[i].State != FrameReader.SlotState.Asked) continue;
                try
                {
                    draw(r, i);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                    r.slots[i].Failed = true;
                }
                r.slots[i].State = FrameReader.SlotState.Drawn;
            }
        }
    }

    /// <summary>Start of a frame: answers what was asked in the frame before.</summary>
    internal static void DeliverPending()
    {
        for (int i = readers.Count - 1; i >= 0; i--)
            if (i < readers.Count) readers[i].Deliver(DesktopHost.WindowOpen, FrameGrab.ReadBack, FrameGrab.Asynchronous ? FrameGrab.StartRead : null, FrameGrab.Copied);
        if (asked.Count == 0) return;
        answering.Clear();
        answering.AddRange(asked);
        asked.Clear();
        foreach (var r in answering)
        {
            // Asked after the last frame was drawn (at its very end): a window reads the next one.
            if (!r.Drawn && DesktopHost.WindowOpen)
            {
                asked.Add(r);
                continue;
            }
            ReadbackResult result;
            if (r.Drawn)
            {
                if (r.Failed || r.Captured == null) result = new ReadbackResult(new Image(0, 0), true, false);
                else result = new ReadbackResult(Shape(r.Captured, r), false, false);
            }
            else
            {
                int w = r.Source?.width ?? Screen.width, h = r.Source?.height ?? Screen.height;
                var bg = Camera.main?.backgroundColor ?? RenderPipeline.clearColor;
                result = new ReadbackResult(Shape(Image.Filled(w, h, bg.WithAlpha(1f)), r), false, true);
            }
            try
            {
                r.Done(result);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        answering.Clear();
    }

    private static Image Shape(Image img, Request r)
    {
        if (r.Width > 0 && r.Height > 0 && (r.Width != img.width || r.Height != img.height)) img = img.Resized(r.Width, r.Height);
        return r.FlipRows ? img.FlippedVertically() : img;
    }

    internal static void ResetPending()
    {
        foreach (var r in readers.ToArray()) r.Dispose();
        readers.Clear();
        asked.Clear();
        answering.Clear();
    }

    internal static bool HasRequests => asked.Count > 0 || readers.Count > 0;
}
