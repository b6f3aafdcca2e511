using System.Diagnostics;
using System.Globalization;

namespace RozOvudu.Engine;

/// <summary>
/// Measures a window run for benchmarks, when the environment asks for it
/// (ROZOVUDU_MEASURE="warmup=120,frames=600[,uncapped]"): after the warm-up frames it counts the
/// given frames and logs one "[measure]" line with the frame rate, the process's CPU time a frame
/// (every thread, the software rasteriser's included), what the main thread allocated a frame and
/// how many full collections ran. "uncapped" lifts the frame cap for the whole run; "allocs" also
/// logs which types the main thread allocated while measured (the runtime's sampled allocation events).
/// </summary>
public sealed class FrameMeter
{
    public const string Environment = "ROZOVUDU_MEASURE";

    public readonly int warmup, frames;
    public readonly bool uncapped;
    private readonly bool allocs;
    private AllocationSampler? sampler;
    private int seen;
    private long startTicks, startAlloc;
    private TimeSpan startCpu;
    private int startGen2;
    private long startDrawn;

    /// <summary>The meter of this run, or null when none was asked for.</summary>
    public static FrameMeter? Current { get; } = FromEnvironment(System.Environment.GetEnvironmentVariable(Environment));

    private FrameMeter(int warmup, int frames, bool uncapped, bool allocs)
    {
        this.warmup = warmup;
        this.frames = frames;
        this.uncapped = uncapped;
        this.allocs = allocs;
    }

    public static FrameMeter? FromEnvironment(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        int warmup = 120, frames = 600;
        bool uncapped = false, allocs = false;
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split('=', 2);
            if (kv[0] == "uncapped") uncapped = true;
            else if (kv[0] == "allocs") allocs = true;
            else if (kv.Length == 2 && int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
            {
                if (kv[0] == "warmup") warmup = n;
                else if (kv[0] == "frames" && n > 0) frames = n;
            }
        }
        return new FrameMeter(warmup, frames, uncapped, allocs);
    }

    public bool Done => seen >= warmup + frames;

    /// <summary>The host calls this after each frame is shown.</summary>
    public void AfterFrame()
    {
        if (Done) return;
        if (seen == warmup)
        {
            startTicks = Stopwatch.GetTimestamp();
            startCpu = Process.GetCurrentProcess().TotalProcessorTime;
            startAlloc = GC.GetAllocatedBytesForCurrentThread();
            startGen2 = GC.CollectionCount(2);
            startDrawn = ShownFrame.Drawn;
            if (allocs) sampler = new AllocationSampler();
        }
        seen++;
        if (!Done) return;
        if (sampler != null)
        {
            Debug.Log("[measure] main thread allocations, sampled about every 100 KB: " + sampler.Summary());
            sampler.Dispose();
            sampler = null;
        }
        double s = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - startCpu).TotalMilliseconds;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - startAlloc;
        int gen2 = GC.CollectionCount(2) - startGen2;
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "[measure] {0} frames in {1:F2} s: {2:F1} fps, CPU {3:F2} ms a frame ({4:F2} cores), main thread allocated {5:F0} bytes a frame, {6} full collections; last 3D frame {7} draws, {8} triangles, scene pass {9:F2} ms; interface {10} quads; {11} frames drawn",
            frames, s, frames / s, cpu / frames, cpu / 1000.0 / s, alloc / (double)frames, gen2,
            SceneRenderer.LastDrawCalls, SceneRenderer.LastTriangles, SceneRenderer.AverageDrawMs, UI.UIDraw.LastQuads, ShownFrame.Drawn - startDrawn));
    }
}

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) of the thread that made it, by type.</summary>
public sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> types = new();
    private readonly uint osThread = (uint)OsThreadId();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int LinuxThreadId();

    private static int OsThreadId()
    {
        try
        {
            return OperatingSystem.IsLinux() ? LinuxThreadId() : 0;
        }
        catch (EntryPointNotFoundException)
        {
            return 0;
        }
    }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // The runtime's GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (osThread != 0 && e.OSThreadId != osThread) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        lock (types) types[name] = types.GetValueOrDefault(name) + 1;
    }

    public string Summary()
    {
        lock (types)
            return types.Count == 0 ? "none" : string.Join(", ", types.OrderByDescending(t => t.Value).Take(20).Select(t => $"{t.Key} x{t.Value}"));
    }
}
