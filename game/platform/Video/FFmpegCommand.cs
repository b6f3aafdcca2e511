using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using RozOvudu.Engine;

namespace RozOvudu.Platform.Video;

/// <summary>
/// Receives the reports of a run of the video tool, always on the main thread, in this order:
/// start, log/warning/error lines, then one of success, cancel or failure, then finish.
/// </summary>
public abstract class FFmpegHandlerBase : MonoBehaviour
{
    /// <summary>The run this handler last heard of, and whether it is still going.</summary>
    public long lastExecutionId { get; private set; } = -1;
    public bool isRunning { get; private set; }

    public virtual void OnStart(long executionId)
    {
        lastExecutionId = executionId;
        isRunning = true;
    }

    public virtual void OnLog(long executionId, string message)
    {
    }

    public virtual void OnWarning(long executionId, string message)
    {
    }

    public virtual void OnError(long executionId, string message)
    {
    }

    public virtual void OnSuccess(long executionId)
    {
    }

    public virtual void OnCanceled(long executionId)
    {
    }

    public virtual void OnFail(long executionId)
    {
    }

    public virtual void OnFinish(long executionId) => isRunning = false;
}

/// <summary>
/// Runs the video tool with an argument list (never through a shell) on a thread of its own and
/// hands every report to the handlers on the main thread. One run per call; a run can be cancelled.
/// </summary>
public static class FFmpegCommand
{
    private static long nextId;
    private static readonly ConcurrentDictionary<long, Run> runs = new();

    // A run still going when the game closes would go on writing its file; it ends with the game.
    static FFmpegCommand() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var id in runs.Keys) Cancel(id);
    };

    private sealed class Run
    {
        public volatile bool canceled;
        public Process? process;
    }

    /// <summary>The arguments every run gets first: tagged log lines, no statistics, no reading of the terminal.</summary>
    public static readonly string[] Preamble = ["-hide_banner", "-nostdin", "-nostats", "-loglevel", "level+info"];

    /// <summary>Whether a run is still going.</summary>
    public static bool IsRunning(long executionId) => runs.ContainsKey(executionId);

    /// <summary>Starts a run and returns its id; the reports arrive on the main thread from the next frame on.</summary>
    public static long Execute(IReadOnlyList<string> arguments, IReadOnlyList<FFmpegHandlerBase?>? handlers)
    {
        long id = Interlocked.Increment(ref nextId);
        var run = new Run();
        runs[id] = run;
        var targets = (handlers ?? []).ToArray();
        var args = Preamble.Concat(arguments).ToArray();
        var thread = new Thread(() => Work(id, run, args, targets)) { IsBackground = true, Name = "video tool run" };
        thread.Start();
        return id;
    }

    /// <summary>Stops a run; its handlers hear a cancel. False when no such run is going.</summary>
    public static bool Cancel(long executionId)
    {
        if (!runs.TryGetValue(executionId, out var run)) return false;
        run.canceled = true;
        if (run.process is { } p) FFmpegTools.TryKill(p);
        return true;
    }

    /// <summary>The line as the run would be typed, for the log (arguments with blanks quoted).</summary>
    public static string Describe(IEnumerable<string> arguments) =>
        string.Join(" ", arguments.Select(a => a.Length == 0 || a.Any(char.IsWhiteSpace) ? "\"" + a + "\"" : a));

    private static void Work(long id, Run run, string[] args, FFmpegHandlerBase?[] handlers)
    {
        void Post(Action<FFmpegHandlerBase> report) => MainThread.Post(() =>
        {
            foreach (var h in handlers)
                if (h.Alive()) report(h!);
        });

        Post(h => h.OnStart(id));
        int exit = -1;
        try
        {
            var p = Process.Start(FFmpegTools.StartInfo(FFmpegTools.FFmpegPath, args, redirectOutput: false));
            if (p == null) throw new InvalidOperationException("no process");
            using (p)
            {
                run.process = p;
                if (run.canceled) FFmpegTools.TryKill(p);
                string? line;
                while ((line = p.StandardError.ReadLine()) != null)
                {
                    if (line.Length == 0) continue;
                    var (kind, text) = Classify(line);
                    switch (kind)
                    {
                        case LineKind.Error: Post(h => h.OnError(id, text)); break;
                        case LineKind.Warning: Post(h => h.OnWarning(id, text)); break;
                        default: Post(h => h.OnLog(id, text)); break;
                    }
                }
                p.WaitForExit();
                exit = p.ExitCode;
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            string message = "the video tool could not run: " + ex.Message;
            Post(h => h.OnError(id, message));
        }
        runs.TryRemove(id, out _);
        if (run.canceled) Post(h => h.OnCanceled(id));
        else if (exit == 0) Post(h => h.OnSuccess(id));
        else Post(h => h.OnFail(id));
        Post(h => h.OnFinish(id));
    }

    internal enum LineKind
    {
        Log,
        Warning,
        Error,
    }

    /// <summary>Sorts a log line by the level tag the tool puts in front ("[error] ...", "[mp4 @ 0x..] [warning] ...").</summary>
    internal static (LineKind kind, string text) Classify(string line)
    {
        static bool Has(string l, string tag) => l.Contains("[" + tag + "]", StringComparison.Ordinal);
        if (Has(line, "error") || Has(line, "fatal") || Has(line, "panic")) return (LineKind.Error, line);
        if (Has(line, "warning")) return (LineKind.Warning, line);
        return (LineKind.Log, line);
    }

    /// <summary>A whole number of seconds as the tool's time span: hh:mm:ss, with "d." in front past a day.</summary>
    public static string TimeSpanText(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return t.ToString(t.Days > 0 ? @"d\.hh\:mm\:ss" : @"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}

/// <summary>A second listener of the video tool's runs that writes every report to the platform log.</summary>
public sealed class ConsoleEventsHandler : FFmpegHandlerBase
{
    private static void Write(string text, bool error = false, bool warning = false)
    {
        var logger = Ravido.ZelkoSDKCore.ZelkoSDKCore.GetLogger();
        if (logger != null)
        {
            if (error) logger.LogError(text);
            else if (warning) logger.LogWarning(text);
            else logger.Log(text);
            return;
        }
        if (error) Debug.LogError(text);
        else if (warning) Debug.LogWarning(text);
        else Debug.Log(text);
    }

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    public override void OnStart(long executionId)
    {
        base.OnStart(executionId);
        Write($"OnStart. Execution Id: {Id(executionId)}");
    }

    public override void OnLog(long executionId, string message) => Write($"OnLog. Execution Id: {Id(executionId)}. Message: {message}");

    public override void OnWarning(long executionId, string message) => Write($"OnWarning. Execution Id: {Id(executionId)}. Message: {message}", warning: true);

    public override void OnError(long executionId, string message) => Write($"OnError. Execution Id: {Id(executionId)}. Message: {message}", error: true);

    public override void OnSuccess(long executionId) => Write($"OnSuccess. Execution Id: {Id(executionId)}");

    public override void OnCanceled(long executionId) => Write($"OnCanceled. Execution Id: {Id(executionId)}");

    public override void OnFail(long executionId) => Write($"OnFail. Execution Id: {Id(executionId)}", error: true);
}
