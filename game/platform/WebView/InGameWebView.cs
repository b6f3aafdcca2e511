using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform.WebView;

/// <summary>Where a show or hide would slide from, if it were animated.</summary>
public enum WebViewTransitionEdge
{
    None,
    Top,
    Left,
    Bottom,
    Right,
}

/// <summary>
/// A web page shown inside the game window. The page is rendered by a browser session into a texture
/// drawn at the view's frame (screen pixels, from the top left; or the rectangle of a bound widget),
/// on its own interface layer. While the view shows and the pointer is over it, the pointer, the wheel
/// and typed keys go to the page, and the back key (Escape) asks <see cref="OnShouldClose"/>.
/// The page talks to the game only by navigating to addresses of <see cref="messageScheme"/>; those
/// are never loaded and arrive as <see cref="OnMessageReceived"/>. Documents load only from
/// http(s) addresses whose host is in <see cref="allowedHosts"/>.
/// </summary>
public sealed class InGameWebView : MonoBehaviour, IWebViewSessionEvents
{
    public const string DefaultScheme = "ravido";

    /// <summary>Above the game's screens, under the platform's loading screen and pop-ups.</summary>
    public const int SortingOrder = 880;

    /// <summary>The browser behind every new view; tests put a double here.</summary>
    public static Func<IWebViewEngine> EngineFactory { get; set; } = ChromiumWebViewEngine.CreateDefault;

    /// <summary>When on, pages' console output goes to the game log.</summary>
    public static bool contentDebugging { get; private set; }

    public static WebViewLogLevel logLevel { get; private set; } = WebViewLogLevel.Info;

    public static void SetWebContentsDebuggingEnabled(bool enabled) => contentDebugging = enabled;

    public static void SetLogLevel(WebViewLogLevel level) => logLevel = level;

    internal static void Log(WebViewLogLevel level, string text)
    {
        if (level < logLevel || logLevel == WebViewLogLevel.Off) return;
        if (level >= WebViewLogLevel.Error) Debug.LogError("[WebView] " + text);
        else if (level >= WebViewLogLevel.Warning) Debug.LogWarning("[WebView] " + text);
        else Debug.Log("[WebView] " + text);
    }

    public delegate bool ShouldCloseHandler(InGameWebView view);

    public event Action<InGameWebView, WebViewMessage>? OnMessageReceived;
    /// <summary>The back key: the view closes (and is destroyed) only when no handler answers false.</summary>
    public event ShouldCloseHandler? OnShouldClose;
    public event Action<InGameWebView, string>? OnPageStarted;
    public event Action<InGameWebView, int, string>? OnPageFinished;
    /// <summary>A page that could not load: error code, reason, address.</summary>
    public event Action<InGameWebView, int, string, string>? OnPageErrored;
    public event Action<InGameWebView>? OnWebContentProcessTerminated;

    private readonly WebViewSessionOptions sessionOptions = new();

    /// <summary>The scheme of the page's message addresses.</summary>
    public string messageScheme
    {
        get => sessionOptions.messageScheme;
        set => sessionOptions.messageScheme = value;
    }

    /// <summary>Hosts whose http(s) documents may load; compared without letter case.</summary>
    public readonly List<string> allowedHosts = new();

    /// <summary>
    /// Origins ("http://host:port") whose documents may send messages. Empty: only the origin of
    /// the address last given to <see cref="Load"/>, so a frame or page of any other site is never heard.
    /// </summary>
    public readonly List<string> messageOrigins = new();

    private string loadedOrigin = "";

    /// <summary>The frame in screen pixels, from the top left of the window.</summary>
    public UIRect frame;

    /// <summary>When set, the view covers this widget's rectangle instead of <see cref="frame"/>.</summary>
    public Widget? referenceRectTransform;

    public string url { get; private set; } = "";
    public bool isShowing { get; private set; }
    public Color backgroundColor { get; private set; } = Color.white;

    /// <summary>The last failure of a load, or null while the page is fine.</summary>
    public string? failure { get; private set; }

    private IWebViewEngine engine = null!;
    private IWebViewSession session = null!;
    private UIRoot layer = null!;
    private Sprite shade = null!;
    private Sprite backdrop = null!;
    private Sprite picture = null!;
    private Label status = null!;
    private Texture2D texture = null!;

    /// <summary>The latest picture of the page.</summary>
    internal Texture2D pictureTexture => texture;

    internal bool showsPicture => hasPicture;

    internal IWebViewSession sessionForTests => session;

    internal string? statusKey => status.gameObject.activeSelf ? status.key : null;
    private bool hasPicture;
    private UIRect shown;
    private (int w, int h, float s) viewport = (-1, -1, -1);
    private bool applied;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private readonly bool[] pressedInside = new bool[3];

    protected override void Awake()
    {
        engine = EngineFactory();
        sessionOptions.mayLoad = MayLoad;
        session = engine.Open(this, sessionOptions);
        layer = UIRoot.Create("WebViewLayer", SortingOrder);
        layer.transform.SetParent(transform, false);
        // A frame meant for the whole screen that had to be fitted into the window leaves bands at its
        // sides; the shade there keeps the game's screens behind from taking the clicks.
        shade = UIKit.Sprite(layer.transform, "WebViewShade", "white", new Color(0, 0, 0, 0.8f), Screen.VirtualWidth * 4, Screen.VirtualHeight * 4);
        shade.raycastTarget = true;
        shade.depth = -1;
        shade.gameObject.SetActive(false);
        backdrop = UIKit.Sprite(layer.transform, "WebViewBackground", "white", backgroundColor, 10, 10);
        backdrop.raycastTarget = true; // the page takes the touches over it, not the game below
        texture = new Texture2D(1, 1);
        picture = UIKit.Sprite(backdrop.transform, "WebViewPage", "white", Color.white, 10, 10);
        picture.texture = texture;
        picture.depth = 1;
        picture.gameObject.SetActive(false);
        status = UIKit.Label(backdrop.transform, "lblWebViewStatus", "", 26, UITheme.Text);
        status.depth = 2;
        status.overflow = Overflow.ClampContent;
        status.gameObject.SetActive(false);
        layer.gameObject.SetActive(false);
        if (!engine.Available) Log(WebViewLogLevel.Warning, "pages cannot be shown: " + engine.UnavailableReason);
    }

    private bool MayLoad(Uri uri) =>
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        allowedHosts.Any(h => string.Equals(h, uri.Host, StringComparison.OrdinalIgnoreCase));

    /// <summary>Loads an address; one outside the allowed hosts is refused and reported as a failed page.</summary>
    public void Load(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !MayLoad(uri))
        {
            Log(WebViewLogLevel.Error, "refused to load an address outside the allowed hosts: " + (uri?.GetLeftPart(UriPartial.Path) ?? "(not an address)"));
            PageFailed(BlockedCode, "address not allowed", address);
            return;
        }
        url = address;
        loadedOrigin = OriginOf(uri);
        ApplyFrame();
        session.Load(address);
    }

    public const int BlockedCode = -1100;

    public void Reload()
    {
        if (url.Length == 0) return;
        session.Reload();
    }

    public void EvaluateJavaScript(string script, Action<WebViewResult>? completion = null) => session.Evaluate(script, completion);

    public void SetBackgroundColor(Color color)
    {
        backgroundColor = color;
        backdrop.color = color;
        session.SetBackground(color);
    }

    /// <summary>Shows at once; no animation is drawn, the arguments are kept for the callers' sake.</summary>
    public bool Show(bool fade = false, WebViewTransitionEdge edge = WebViewTransitionEdge.None, float duration = 0.4f, Action? completionHandler = null)
    {
        if (!isShowing) backKey = RozOvudu.Engine.BackKey.Push("web view", BackKey, () => isShowing && this.Alive());
        isShowing = true;
        layer.gameObject.SetActive(true);
        ApplyFrame();
        session.SetVisible(true);
        completionHandler?.Invoke();
        return true;
    }

    public bool Hide(bool fade = false, WebViewTransitionEdge edge = WebViewTransitionEdge.None, float duration = 0.4f, Action? completionHandler = null)
    {
        isShowing = false;
        layer.gameObject.SetActive(false);
        session.SetVisible(false);
        ReleasePointer();
        completionHandler?.Invoke();
        return true;
    }

    /// <summary>Applies the frame (or the bound widget's rectangle) now.</summary>
    public void UpdateFrame() => ApplyFrame();

    /// <summary>
    /// The rectangle the page covers in window pixels. A frame larger than the window (a portrait
    /// frame on a landscape desktop window) is scaled down to fit and centred, keeping its shape.
    /// </summary>
    public UIRect DisplayRect() => Fit().rect;

    private (UIRect rect, bool fitted) Fit()
    {
        var f = frame;
        if (referenceRectTransform.Alive())
        {
            var r = referenceRectTransform!.ScreenRect;
            var tl = Input.VirtualToWindow(new Vector2(r.x, r.y));
            var br = Input.VirtualToWindow(new Vector2(r.xMax, r.yMax));
            f = new UIRect(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        }
        float sw = Screen.width, sh = Screen.height;
        if (f.width <= 0 || f.height <= 0) return (new UIRect(0, 0, sw, sh), false);
        if (f.x >= 0 && f.y >= 0 && f.xMax <= sw + 0.5f && f.yMax <= sh + 0.5f) return (f, false);
        float k = Math.Min(1f, Math.Min(sw / f.width, sh / f.height));
        float w = f.width * k, h = f.height * k;
        return (new UIRect((sw - w) / 2f, (sh - h) / 2f, w, h), true);
    }

    private void ApplyFrame()
    {
        applied = true;
        (shown, bool fitted) = Fit();
        shade.gameObject.SetActive(fitted);
        var tl = Input.WindowToVirtual(new Vector2(shown.x, shown.y));
        var br = Input.WindowToVirtual(new Vector2(shown.xMax, shown.yMax));
        var size = br - tl;
        backdrop.size = size;
        backdrop.transform.localPosition = new Vector3((tl.X + br.X) / 2f - Screen.VirtualWidth / 2f, Screen.VirtualHeight / 2f - (tl.Y + br.Y) / 2f, 0);
        picture.size = size;
        status.size = new Vector2(Math.Max(40, size.X - 40), Math.Max(40, size.Y - 40));
        // The page lays out in CSS pixels of the virtual screen; its picture has the window's pixels.
        float scale = Math.Max(0.25f, Screen.VirtualScale);
        var vp = ((int)Math.Round(shown.width / scale), (int)Math.Round(shown.height / scale), scale);
        if (vp != viewport)
        {
            viewport = vp;
            session.Resize(vp.Item1, vp.Item2, vp.Item3);
        }
    }

    protected override void LateUpdate()
    {
        // The window may have been resized, or the bound widget moved.
        if (isShowing && applied && DisplayRect() != shown) ApplyFrame();
    }

    protected override void Update()
    {
        if (!isShowing) return;
        ForwardInput();
    }

    private RozOvudu.Engine.BackKey.Handle? backKey;

    /// <summary>What the back key does (the view is the topmost screen while shown): close and destroy the view unless a handler says no.</summary>
    public void BackKey()
    {
        bool close = true;
        if (OnShouldClose != null)
            foreach (ShouldCloseHandler h in OnShouldClose.GetInvocationList())
                close &= h(this);
        if (!close) return;
        Hide();
        Destroy(gameObject);
    }

    private void ForwardInput()
    {
        if (!engine.Available) return;
        var m = Input.mousePosition;
        var window = new Vector2(m.X, Screen.height - m.Y);
        bool inside = shown.Contains(window);
        float s = viewport.s > 0 ? viewport.s : 1f;
        float x = (window.X - shown.x) / s, y = (window.Y - shown.y) / s;
        if (inside && window != lastPointer) session.PointerMove(x, y);
        lastPointer = window;
        for (int b = 0; b < 3; b++)
        {
            if (Input.GetMouseButtonDown(b) && inside)
            {
                pressedInside[b] = true;
                session.PointerButton(x, y, b, true);
            }
            else if (Input.GetMouseButtonUp(b) && pressedInside[b])
            {
                pressedInside[b] = false;
                session.PointerButton(x, y, b, false);
            }
        }
        if (!inside) return;
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0) session.Wheel(x, y, 0, -wheel * WheelStep);
        var typed = Input.inputString;
        if (!string.IsNullOrEmpty(typed))
        {
            var printable = new string(typed.Where(c => !char.IsControl(c)).ToArray());
            if (printable.Length > 0) session.TypeText(printable);
        }
        foreach (var key in Keys)
            if (Input.GetKeyDown(key)) session.PressKey(key);
    }

    /// <summary>CSS pixels a wheel notch scrolls.</summary>
    public const float WheelStep = 100f;

    private static readonly KeyCode[] Keys =
    {
        KeyCode.Backspace, KeyCode.Tab, KeyCode.Return, KeyCode.Delete, KeyCode.Home, KeyCode.End, KeyCode.PageUp, KeyCode.PageDown,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow,
    };

    private void ReleasePointer()
    {
        for (int b = 0; b < 3; b++)
        {
            if (!pressedInside[b]) continue;
            pressedInside[b] = false;
            session.PointerButton(0, 0, b, false);
        }
    }

    // ---- what the session reports (main thread) ----

    public void PageStarted(string address)
    {
        if (!this.Alive()) return;
        Log(WebViewLogLevel.Debug, "page started " + Shorten(address));
        OnPageStarted?.Invoke(this, address);
    }

    public void PageFinished(int statusCode, string address)
    {
        if (!this.Alive()) return;
        url = address;
        failure = null;
        status.gameObject.SetActive(false);
        Log(WebViewLogLevel.Info, "page finished " + statusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Shorten(address));
        OnPageFinished?.Invoke(this, statusCode, address);
    }

    public void PageFailed(int errorCode, string message, string address)
    {
        if (!this.Alive()) return;
        failure = message;
        Log(WebViewLogLevel.Error, "page failed (" + errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + message + ") " + Shorten(address));
        status.key = engine.Available ? "WebViewLoadFailed" : "WebViewNoBrowser";
        status.gameObject.SetActive(true);
        picture.gameObject.SetActive(false);
        hasPicture = false;
        OnPageErrored?.Invoke(this, errorCode, message, address);
    }

    public static string OriginOf(Uri uri) => uri.GetLeftPart(UriPartial.Authority).ToLowerInvariant();

    /// <summary>Whether a document of this origin may talk to the game through this view.</summary>
    public bool AcceptsMessagesFrom(string origin)
    {
        if (string.IsNullOrEmpty(origin)) return false;
        if (messageOrigins.Count > 0) return messageOrigins.Any(o => string.Equals(o.TrimEnd('/'), origin, StringComparison.OrdinalIgnoreCase));
        return loadedOrigin.Length > 0 && string.Equals(loadedOrigin, origin, StringComparison.OrdinalIgnoreCase);
    }

    public void MessageAddress(string raw, string origin)
    {
        if (!this.Alive()) return;
        if (!AcceptsMessagesFrom(origin))
        {
            Log(WebViewLogLevel.Warning, "ignored a page message from " + (origin.Length == 0 ? "an unknown sender" : origin) + ", not the page's own site");
            return;
        }
        var message = WebViewMessage.Parse(raw, messageScheme);
        if (message == null)
        {
            Log(WebViewLogLevel.Warning, "ignored a page message that does not read as " + messageScheme + "://path?args");
            return;
        }
        OnMessageReceived?.Invoke(this, message);
    }

    public void Picture(byte[] png)
    {
        if (!this.Alive() || !isShowing) return;
        if (!texture.LoadImage(png))
        {
            Log(WebViewLogLevel.Warning, "the page's picture did not decode");
            return;
        }
        if (!hasPicture && failure == null)
        {
            hasPicture = true;
            picture.gameObject.SetActive(true);
        }
    }

    public void ContentProcessTerminated()
    {
        if (!this.Alive()) return;
        Log(WebViewLogLevel.Error, "the page's content process ended");
        OnWebContentProcessTerminated?.Invoke(this);
    }

    /// <summary>Addresses in the log lose their query: it may carry a token.</summary>
    private static string Shorten(string address)
    {
        int q = address.IndexOf('?');
        return q < 0 ? address : address[..q] + "?…";
    }

    protected override void OnDestroy()
    {
        session.Dispose();
    }
}
