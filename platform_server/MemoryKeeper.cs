namespace RozOvudu.PlatformServer;

/// <summary>
/// Hands memory back after a burst of large request bodies. Their buffers are garbage as soon as
/// the request ends, but the collector only frees the large-object regions at its next full
/// collection, which an idle server may never reach; so once large bodies have come in and the
/// server has been quiet for a moment, one full, compacting collection returns them, and the C
/// allocator is asked to give back what SQLite freed (it keeps freed blocks of that size).
/// </summary>
internal static partial class MemoryKeeper
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: nothing to ask.
        }
    }

    /// <summary>Bodies from this size count as large.</summary>
    public const long LargeBody = 256 * 1024;

    private const long Threshold = 32L * 1024 * 1024;
    private static long pending;
    private static long lastLargeTicks;
    private static int collecting;

    /// <summary>Notes a request body of this many bytes.</summary>
    public static void Noted(long bytes)
    {
        if (bytes < LargeBody) return;
        Interlocked.Exchange(ref lastLargeTicks, Environment.TickCount64);
        if (Interlocked.Add(ref pending, bytes) >= Threshold && Interlocked.CompareExchange(ref collecting, 1, 0) == 0)
            _ = Task.Run(CollectWhenQuiet);
    }

    private static async Task CollectWhenQuiet()
    {
        try
        {
            while (Environment.TickCount64 - Interlocked.Read(ref lastLargeTicks) < 1000) await Task.Delay(250).ConfigureAwait(false);
            Interlocked.Exchange(ref pending, 0);
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimNativeHeap();
        }
        finally
        {
            Interlocked.Exchange(ref collecting, 0);
        }
    }
}
