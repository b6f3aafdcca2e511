using System.Collections.Concurrent;
using System.Globalization;

namespace RozOvudu.Engine;

public enum LogLevel
{
    Log,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Message, int Frame);

/// <summary>
/// The game's log: levels log, warning and error, to the console, an optional file and any
/// captures (tests assert exact lines through <see cref="Capture"/>). Safe from any thread.
/// </summary>
public static class Debug
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly List<LogCapture> captures = new();
    private static readonly List<LogLine> history = new();
    private const int HistoryLimit = 20000;
    private static int historyBase;

    /// <summary>The global switch: false silences every line (console, file and captures).</summary>
    public static bool enabled { get; set; } = true;

    public static bool toConsole { get; set; } = true;

    /// <summary>Lines of level below this are not printed to the console (the file and captures get all).</summary>
    public static LogLevel consoleLevel { get; set; } = LogLevel.Log;

    public static void Log(object? message) => Write(LogLevel.Log, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Log, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogException(Exception ex) => Write(LogLevel.Error, ex.ToString());

    public static void Write(LogLevel level, object? message)
    {
        if (!enabled) return;
        var text = message?.ToString() ?? "Null";
        var line = new LogLine(level, text, Time.frameCount);
        lock (gate)
        {
            history.Add(line);
            if (history.Count > HistoryLimit)
            {
                int drop = history.Count - HistoryLimit / 2;
                history.RemoveRange(0, drop);
                historyBase += drop;
            }
            foreach (var c in captures) c.Add(line);
            if (file != null)
            {
                try
                {
                    file.WriteLine(Format(line));
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the console still gets the line.
                }
            }
        }
        if (toConsole && level >= consoleLevel)
        {
            var w = level == LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine(Format(line));
        }
    }

    public static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "[warning] " + line.Message,
        LogLevel.Error => "[error] " + line.Message,
        _ => line.Message,
    };

    /// <summary>Also writes every line to this file (appending), flushed line by line.</summary>
    public static void OpenLogFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseLogFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Starts recording lines until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (gate) captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (gate) captures.Remove(c);
    }

    /// <summary>A position in the log to read lines after (the automation's log marks).</summary>
    public static int Mark()
    {
        lock (gate) return historyBase + history.Count;
    }

    public static List<LogLine> Since(int mark)
    {
        lock (gate)
        {
            int i = Math.Clamp(mark - historyBase, 0, history.Count);
            return history.GetRange(i, history.Count - i);
        }
    }

    public static void DrawLine(System.Numerics.Vector3 from, System.Numerics.Vector3 to, Color color) => Overlay.Line3D(from, to, color);
}

/// <summary>Lines logged while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogLine> lines = new();

    internal void Add(LogLine l) => lines.Enqueue(l);

    public IReadOnlyList<LogLine> Lines => lines.ToArray();
    public IEnumerable<string> Messages => lines.Select(l => l.Message);
    public bool Contains(string message) => lines.Any(l => l.Message == message);
    public bool ContainsPart(string part) => lines.Any(l => l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Debug.Release(this);
}
