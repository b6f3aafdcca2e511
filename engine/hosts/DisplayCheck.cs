using System.Runtime.InteropServices;

namespace RozOvudu.Engine;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it finds no
/// display, so the desktop host asks first and the game can say what to do instead.
/// </summary>
public static class DisplayCheck
{
    public const string Advice = "run it under xvfb-run (xvfb-run -a dotnet run --project app) or with --headless";

    /// <summary>Why no window can be opened here, or null when a display answers (or the system always has one).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "no display found (DISPLAY is not set)";
        if (!string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland) && XServerAnswers() == false)
            return $"no display found (nothing answers at DISPLAY={x})";
        return null;
    }

    private static IntPtr heldDisplay;

    /// <summary>
    /// Opens a connection to the X server named by DISPLAY; null when the X library is not there to
    /// ask. The connection stays open for the run: closing the server's only client makes it reset,
    /// and the window's own connection a moment later would then be refused.
    /// </summary>
    private static unsafe bool? XServerAnswers()
    {
        if (heldDisplay != IntPtr.Zero) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) return null;
        heldDisplay = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        return heldDisplay != IntPtr.Zero;
    }
}
