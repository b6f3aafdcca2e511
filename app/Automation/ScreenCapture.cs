/*
 * Ask stores a request in a single slot and calls for a frame; the AfterDraw handler empties the
 * slot, writes the image and fills in the result. The caller keeps the Request and reads the
 * outcome from it. The gate lock guards the slot and the hook flag, but not the fields of a
 * request.
 */
using RozOvudu.Engine;

namespace RozOvudu.App.Automation;

/// <summary>Screenshots asked for by commands, written from the window's draw phase.</summary>
internal static class ScreenCapture
{
    internal sealed class Request(string path)
    {
        public string Path { get; } = path;
        public bool Done { get; set; }
        public bool Ok { get; set; }
        public string? Error { get; set; }
    }

    private static readonly object gate = new();
    private static Request? pending;
    private static bool hooked;

    public static Request Ask(string path)
    {
        var r = new Request(path);
        lock (gate)
        {
            if (!hooked)
            {
                hooked = true;
                RenderPipeline.AfterDraw += OnAfterDraw;
            }
            // The slot holds one request, so the older one is finished with an error and whoever
            // waits on it is released.
            if (pending != null)
            {
                pending.Error = "another screenshot replaced this one";
                pending.Done = true;
            }
            pending = r;
        }
        RenderPipeline.DrawNextFrame();
        return r;
    }

    public static void Cancel(Request r)
    {
        // Clears the slot just when it still holds this request, so a newer one survives. An error
        // set earlier is kept.
        lock (gate)
            if (pending == r) pending = null;
        r.Error ??= "no frame was drawn to capture";
    }

    private static void OnAfterDraw()
    {
        Request? r;
        // Taking the request out under the lock lets the file be written outside it, so Ask is not
        // held up by the disk.
        lock (gate)
        {
            r = pending;
            pending = null;
        }
        if (r == null) return;
        try
        {
            r.Ok = DesktopHost.WriteScreenshot(r.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            r.Error = $"the screenshot could not be written to {r.Path}: {ex.Message}";
        }
        // Set last, after Ok or Error has its value.
        r.Done = true;
    }
}
