/*
 * Records what a web view asks of its browser and what the home page asks of the browse screen, so
 * tests can compare plain lists and flags. The engine keeps a RecordingSession for each Open call,
 * and the session turns calls into strings or stored values. RecordingActions does the same for
 * the home page's requests, with LiveUser as the answer a test can set.
 */
using RozOvudu.Engine;
using RozOvudu.Platform;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>A browser that only records what it is told; the test plays the page's part through <see cref="Events"/>.</summary>
internal sealed class RecordingWebViewEngine : IWebViewEngine
{
    public readonly List<RecordingSession> Sessions = new();
    public bool Available => true;
    public string UnavailableReason => "";

    public IWebViewSession Open(IWebViewSessionEvents events, WebViewSessionOptions options)
    {
        var s = new RecordingSession(events, options);
        Sessions.Add(s);
        return s;
    }
}

internal sealed class RecordingSession(IWebViewSessionEvents events, WebViewSessionOptions options) : IWebViewSession
{
    public readonly IWebViewSessionEvents Events = events;
    public readonly WebViewSessionOptions Options = options;
    public readonly List<string> Loads = new();
    public readonly List<string> Scripts = new();
    public int Reloads;
    public (int w, int h, float s) Viewport;
    public bool Visible;
    /// <summary>What each script answers; unset answers success with "".</summary>
    public Func<string, WebViewResult>? Answer;

    public void Load(string url) => Loads.Add(url);
    public void Reload() => Reloads++;

    /// <summary>
    /// The completion runs inside this call, before Evaluate returns. The script is listed before
    /// Answer is asked, so an Answer handler already finds it in Scripts.
    /// </summary>
    public void Evaluate(string script, Action<WebViewResult>? completion)
    {
        Scripts.Add(script);
        var answer = Answer?.Invoke(script) ?? new WebViewResult(WebViewResult.Success, "");
        completion?.Invoke(answer);
    }

    public void Resize(int cssWidth, int cssHeight, float deviceScale) => Viewport = (cssWidth, cssHeight, deviceScale);
    public void SetVisible(bool visible) => Visible = visible;
    public void SetBackground(Color color) { }
    /// <summary>Input that reached the page, in page coordinates.</summary>
    public readonly List<string> Input = new();
    public bool Disposed;

    /// <summary>
    /// Rounded to whole numbers and formatted with the invariant culture, so expected strings do
    /// not depend on the machine's locale.
    /// </summary>
    public void PointerMove(float x, float y) => Input.Add(FormattableString.Invariant($"move {x:0},{y:0}"));
    public void PointerButton(float x, float y, int button, bool down) => Input.Add(FormattableString.Invariant($"{(down ? "down" : "up")}{button} {x:0},{y:0}"));
    /// <summary>
    /// Only the vertical delta is kept; the position and deltaX are dropped.
    /// </summary>
    public void Wheel(float x, float y, float deltaX, float deltaY) => Input.Add(FormattableString.Invariant($"wheel {deltaY:0}"));
    public void TypeText(string text) => Input.Add("type " + text);
    public void PressKey(KeyCode key) => Input.Add("key " + key);
    public void Dispose() => Disposed = true;
}

/// <summary>The browse screen's side of the home page, written down in call order.</summary>
internal sealed class RecordingActions : IRavidoHomeWebViewActions
{
    public readonly List<string> Calls = new();
    public bool LiveUser;
    /// <summary>Sees each call as it is made.</summary>
    public Action<string>? OnCall;

    /// <summary>
    /// OnCall runs before the call is listed, so a handler reading Calls finds only the earlier
    /// ones. During HasLiveUser it can still set LiveUser in time for the answer.
    /// </summary>
    private void Add(string call)
    {
        OnCall?.Invoke(call);
        Calls.Add(call);
    }

    public bool HasLiveUser()
    {
        Add("HasLiveUser");
        return LiveUser;
    }

    public void InitLiveUser() => Add("InitLiveUser");
    public void StartLive() => Add("StartLive");
    public void WatchLive(string streamId) => Add("WatchLive:" + streamId);
    public void Loading(bool isLoading) => Add(isLoading ? "Loading:on" : "Loading:off");
}
