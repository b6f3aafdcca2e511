using System.Collections.Concurrent;
using System.Globalization;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

/// <summary>The one logging interface of the platform code.</summary>
public interface ILogger
{
    void Log(string message);
    void Log(string message, Color color);
    void Log(string tag, string message);
    void LogWarning(string message);
    void LogError(string message);
    void Log(object? message, Color? color = null);
}

public enum LogType : byte
{
    Warning = 0,
    Log = 1,
    Error = 2,
}

public readonly record struct LogInfo(LogType logType, string logData);

/// <summary>
/// Logger of the platform code. Any thread may log: lines go into a lock-free queue and reach the
/// engine's log once per frame, on the main thread. One global switch silences all of it.
/// </summary>
public sealed class CustomLogger : MonoBehaviour, ILogger
{
    private static CustomLogger? _logger;

    /// <summary>Global switch; the SDK turns it off once it has started.</summary>
    public static volatile bool isLogEnabled = true;

    internal readonly ConcurrentQueue<LogInfo> logInfo = new();

    public static CustomLogger? Logger => _logger.Alive() ? _logger : null;

    public static CustomLogger CreateLogger(GameObject? parentGo)
    {
        var go = parentGo ?? new GameObject("CustomLogger");
        var logger = go.AddComponent<CustomLogger>();
        _logger = logger;
        DontDestroyOnLoad(go);
        return logger;
    }

    public void DebugLog(string text) => Enqueue(LogType.Log, text);
    public void DebugLogWarning(string text) => Enqueue(LogType.Warning, text);
    public void DebugLogError(string text) => Enqueue(LogType.Error, text);

    private static void Enqueue(LogType type, string text)
    {
        var target = _logger;
        if (target == null) return;
        target.logInfo.Enqueue(new LogInfo(type, text + "\n" + Environment.StackTrace));
    }

    /// <summary>Lines waiting for the next frame.</summary>
    public int Pending => logInfo.Count;

    public void Log(string message)
    {
        if (!isLogEnabled) return;
        Enqueue(LogType.Log, message);
    }

    public void Log(string message, Color color)
    {
        if (!isLogEnabled) return;
        Enqueue(LogType.Log, Colored(message, color));
    }

    public void Log(string tag, string message)
    {
        if (!isLogEnabled) return;
        Enqueue(LogType.Log, "[" + tag + "] " + message);
    }

    public void LogWarning(string message)
    {
        if (!isLogEnabled) return;
        Enqueue(LogType.Warning, message);
    }

    public void LogError(string message)
    {
        if (!isLogEnabled) return;
        Enqueue(LogType.Error, message);
    }

    public void Log(object? message, Color? color = null)
    {
        if (!isLogEnabled) return;
        Enqueue(LogType.Log, Colored(message?.ToString() ?? "Null", color ?? new Color(0, 0, 0, 1)));
    }

    internal static string Colored(string message, Color c)
    {
        static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var hex = string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", B(c.r), B(c.g), B(c.b), B(c.a));
        return string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", hex, message);
    }

    protected override void Update() => Drain();

    internal void Drain()
    {
        while (logInfo.TryDequeue(out var line))
        {
            switch (line.logType)
            {
                case LogType.Error: Debug.LogError(line.logData); break;
                case LogType.Warning: Debug.LogWarning(line.logData); break;
                default: Debug.Log(line.logData); break;
            }
        }
    }

    protected override void OnDestroy()
    {
        Drain();
        if (_logger == this) _logger = null;
    }

    internal static void ResetForTests()
    {
        _logger = null;
        isLogEnabled = true;
    }
}
