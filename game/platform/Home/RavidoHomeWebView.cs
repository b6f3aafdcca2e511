/*
 * Hosts the home page in an in-game web view and joins it to a message bridge and a component that
 * turns the screen. Attach comes first: it builds these parts, and until then the calls to show,
 * hide, load or navigate leave the page untouched. Page messages reach the bridge, which calls
 * back here to show, hide, resize or return home. Showing and hiding go through the transitions
 * component, which in turn calls ChangeOrientation while the loading screen is up.
 */
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Platform;

/// <summary>The platform's home page in a web view, made and driven by the browse screen.</summary>
public class RavidoHomeWebView : RavidoWebViewBase, IRavidoWebView
{
    public InGameWebView? webView;
    public RavidoHomeBridge? bridge;
    public readonly IRavidoHomeWebViewActions actions;
    public WebViewTransitions? transtionCMP;

    public const string HomeScript = "window.navigateTo(\"home\")";

    public RavidoHomeWebView(IRavidoHomeWebViewActions actions) : base("Home") => this.actions = actions;

    public virtual void Attach(GameObject parentGO)
    {
        // A live view is kept, so repeated calls are harmless; once it is destroyed, a new object,
        // view and bridge are built.
        if (webView.Alive()) return;
        var go = new GameObject(name);
        go.transform.SetParent(parentGO.transform, false);
        // The debug flag of the platform start also opens the pages' console to the log.
        InGameWebView.SetWebContentsDebuggingEnabled(OrbeloZelko.Instance.debugBuild);
        webView = go.AddComponent<InGameWebView>();
        transtionCMP = go.AddComponent<WebViewTransitions>();
        bridge = new RavidoHomeBridge(this, webView, actions);
        webView.SetBackgroundColor(new Color(0, 0, 0, 1));
        transtionCMP.Init(actions, this);
        AddListeners();
    }

    /// <summary>
    /// Attach already calls this. A second call without RemoveListeners would subscribe the bridge
    /// twice, so one startlive message would start the stream twice.
    /// </summary>
    public virtual void AddListeners()
    {
        if (webView == null || bridge == null) return;
        webView.OnMessageReceived += bridge.OnMessageReceived;
        webView.OnShouldClose += bridge.OnWebViewClosed;
        webView.OnPageFinished += bridge.OnPageFinished;
        webView.OnWebContentProcessTerminated += bridge.OnWebViewGone;
        webView.OnPageErrored += bridge.OnPageErrored;
    }

    public virtual void RemoveListeners()
    {
        InGameWebView.SetLogLevel(WebViewLogLevel.Off);
        if (webView == null || bridge == null) return;
        // Unsubscribing works because the field still holds the bridge instance that was
        // subscribed.
        webView.OnMessageReceived -= bridge.OnMessageReceived;
        webView.OnShouldClose -= bridge.OnWebViewClosed;
        webView.OnPageFinished -= bridge.OnPageFinished;
        webView.OnWebContentProcessTerminated -= bridge.OnWebViewGone;
        webView.OnPageErrored -= bridge.OnPageErrored;
    }

    public virtual void SetActive(bool active)
    {
        if (webView.Alive()) webView!.gameObject.SetActive(active);
    }

    public virtual void ChangeOrientation(DisplayOrientation o, bool show)
    {
        if (Screen.orientation != o) Screen.orientation = o;
    }

    internal void UpdateFrame(DisplayOrientation o)
    {
        // Chosen by the requested orientation, not the current one, because Show sets the frame
        // before the screen turns. On a 1920x1080 landscape game, portrait gives 1080 wide by 1920
        // high.
        var frame = IsPortrait(o) ? portraitFrame : landscapeFrame;
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView] UpdateFrame current:{0}, frame:{1}", Screen.orientation, frame));
        if (!webView.Alive()) return;
        webView!.frame = frame;
        webView.UpdateFrame();
    }

    public virtual void Show(DisplayOrientation o)
    {
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView] Show game:{0}, current:{1}, portrait:{2}, landscape:{3}", gameOrientation, Screen.orientation, portraitFrame, landscapeFrame));
        UpdateFrame(o);
        if (webView.Alive() && transtionCMP.Alive()) transtionCMP!.Show(webView!, o);
    }

    public virtual void Hide()
    {
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView] Hide game:{0}, current:{1}", gameOrientation, Screen.orientation));
        // Returns the screen to the orientation the game had when this object was constructed,
        // whatever the page last asked for.
        if (webView.Alive() && transtionCMP.Alive()) transtionCMP!.Hide(webView!, gameOrientation);
    }

    /// <summary>Loads the community page; only its host may load in the view.</summary>
    public virtual void Load()
    {
        if (!webView.Alive()) return;
        actions.Loading(true);
        var address = ZelkoSDKCore.GetConnectService()?.GetCommunityPageUri() ?? "";
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            // The host must be listed before Load below; the case-insensitive check keeps repeated
            // loads from adding it again.
            if (!webView!.allowedHosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase)) webView.allowedHosts.Add(uri.Host);
            address = uri.AbsoluteUri;
        }
        webView!.Load(address);
    }

    public virtual void Home()
    {
        if (webView.Alive()) webView!.EvaluateJavaScript(HomeScript);
    }
}
