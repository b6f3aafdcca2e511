using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Streaming.Capture;

/// <summary>Lines of the live screens: through the platform's logger when it runs, else the engine's log. Safe from any thread.</summary>
public static class LiveLog
{
    public static void Log(string text)
    {
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.Log(text);
        else if (MainThread.IsMainThread) Debug.Log(text);
        else MainThread.Post(() => Debug.Log(text));
    }

    public static void Error(string text)
    {
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.LogError(text);
        else if (MainThread.IsMainThread) Debug.LogError(text);
        else MainThread.Post(() => Debug.LogError(text));
    }
}
