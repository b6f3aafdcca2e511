using RozOvudu.Engine;

namespace RozOvudu.Platform.WebView;

/// <summary>How much the web views write to the game log.</summary>
public enum WebViewLogLevel
{
    Verbose = 0,
    Debug = 10,
    Info = 20,
    Warning = 30,
    Error = 80,
    Critical = 90,
    Off = 99,
}

/// <summary>The answer to a script run in a page: code 0 with the value as text, otherwise the failure.</summary>
public readonly record struct WebViewResult(int resultCode, string data)
{
    public const int Success = 0;
    public const int ScriptError = -1;
    public const int NoPage = -2;

    public bool ok => resultCode == Success;
}

/// <summary>What a page session reports. A real browser reports on the main thread (it posts there itself).</summary>
public interface IWebViewSessionEvents
{
    void PageStarted(string url);
    void PageFinished(int statusCode, string url);
    void PageFailed(int errorCode, string message, string url);
    /// <summary>
    /// A navigation to an address of the message scheme (never loaded), with the origin of the
    /// document that asked for it as the browser knows it ("" when it cannot tell).
    /// </summary>
    void MessageAddress(string raw, string origin);
    void Picture(byte[] png);
    void ContentProcessTerminated();
}

/// <summary>One page in a browser: what the web view component drives.</summary>
public interface IWebViewSession : IDisposable
{
    void Load(string url);
    void Reload();
    void Evaluate(string script, Action<WebViewResult>? completion);
    /// <summary>The page's layout size in CSS pixels and the device pixels per CSS pixel of its picture.</summary>
    void Resize(int cssWidth, int cssHeight, float deviceScale);
    /// <summary>Pictures are only taken while the view shows.</summary>
    void SetVisible(bool visible);
    void SetBackground(Color color);

    void PointerMove(float x, float y);
    void PointerButton(float x, float y, int button, bool down);
    void Wheel(float x, float y, float deltaX, float deltaY);
    void TypeText(string text);
    void PressKey(KeyCode key);
}

/// <summary>Makes page sessions; <see cref="Available"/> false means the machine has no browser to show pages with.</summary>
public interface IWebViewEngine
{
    bool Available { get; }
    /// <summary>Why pages cannot be shown (empty when they can).</summary>
    string UnavailableReason { get; }
    IWebViewSession Open(IWebViewSessionEvents events, WebViewSessionOptions options);
}

/// <summary>What a session needs to know from its view at the start.</summary>
public sealed class WebViewSessionOptions
{
    public string messageScheme = InGameWebView.DefaultScheme;
    /// <summary>Whether a page document at this address may load (main page and frames).</summary>
    public Func<Uri, bool> mayLoad = _ => false;
}

/// <summary>
/// The stand-in when no browser is on this machine: every load fails at once with a clear reason, so the
/// view shows that reason in its frame instead of an empty picture.
/// </summary>
public sealed class NoBrowserWebViewEngine : IWebViewEngine
{
    public NoBrowserWebViewEngine(string reason) => UnavailableReason = reason;

    public bool Available => false;
    public string UnavailableReason { get; }

    public IWebViewSession Open(IWebViewSessionEvents events, WebViewSessionOptions options) => new Session(events, UnavailableReason);

    private sealed class Session(IWebViewSessionEvents events, string reason) : IWebViewSession
    {
        private string url = "";

        public void Load(string address)
        {
            url = address;
            events.PageFailed(NoBrowserCode, reason, address);
        }

        public void Reload() => Load(url);
        public void Evaluate(string script, Action<WebViewResult>? completion) => completion?.Invoke(new WebViewResult(WebViewResult.NoPage, reason));
        public void Resize(int cssWidth, int cssHeight, float deviceScale) { }
        public void SetVisible(bool visible) { }
        public void SetBackground(Color color) { }
        public void PointerMove(float x, float y) { }
        public void PointerButton(float x, float y, int button, bool down) { }
        public void Wheel(float x, float y, float deltaX, float deltaY) { }
        public void TypeText(string text) { }
        public void PressKey(KeyCode key) { }
        public void Dispose() { }
    }

    /// <summary>The error code a load reports when there is no browser.</summary>
    public const int NoBrowserCode = -1000;
}
