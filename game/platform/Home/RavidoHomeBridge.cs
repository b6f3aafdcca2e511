using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Platform;

/// <summary>
/// The home page's messages turned into the game's calls, and the view-level events of its web view.
/// Page messages are outside input: only the listed names act, each argument is checked for its size
/// and form, and nothing the page sends is ever run as script or used as a path.
/// </summary>
public sealed class RavidoHomeBridge
{
    private readonly RavidoHomeWebView ravidoWebView;
    private readonly InGameWebView webView;
    private readonly IRavidoHomeWebViewActions actions;
    private DevicesPayload? devices;

    public RavidoHomeBridge(RavidoHomeWebView ravidoWebView, InGameWebView webView, IRavidoHomeWebViewActions actions)
    {
        this.ravidoWebView = ravidoWebView;
        this.webView = webView;
        this.actions = actions;
    }

    private static ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    /// <summary>The last device list sent to the page (null before the first check finished).</summary>
    public DevicesPayload? Devices => devices;

    public const int MaxTitle = 200;
    public const int MaxDescription = 2000;
    public const int MaxDeviceName = 256;
    public const int MaxStreamId = 128;

    public void OnMessageReceived(InGameWebView view, WebViewMessage message)
    {
        if (!Uri.TryCreate(message.rawMessage, UriKind.Absolute, out var uri) ||
            !string.Equals(uri.Scheme, view.messageScheme, StringComparison.OrdinalIgnoreCase)) return;
        CustomLogger?.Log("[HomeWebView message] " + message.rawMessage);
        switch (message.path.ToLowerInvariant())
        {
            case "initlive":
                InitLive();
                break;
            case "startlive":
                StartLive(message);
                break;
            case "grantpremissionslive":
                ravidoWebView.Home();
                GoToSettings();
                break;
            case "confirmquit":
                ravidoWebView.Hide();
                ravidoWebView.Home();
                break;
            case "openlandscape":
                ravidoWebView.Show(DisplayOrientation.LandscapeLeft);
                break;
            case "openportrait":
                ravidoWebView.Show(DisplayOrientation.Portrait);
                break;
            case "watch/live":
            {
                var id = message.Arg("streamId") ?? "";
                if (!IsStreamId(id))
                {
                    Ignore(message, "streamId is not a stream id");
                    break;
                }
                actions.WatchLive(id);
                ravidoWebView.Hide();
                break;
            }
            default:
                Ignore(message, "unknown message");
                break;
        }
    }

    /// <summary>Said in the game log even when the platform's own logging is off: a page sent something wrong.</summary>
    private static void Ignore(WebViewMessage message, string why) =>
        Debug.LogWarning("[HomeWebView message] ignored (" + why + "): " + message.path);

    private void InitLive()
    {
        bool has = actions.HasLiveUser();
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView trigger] initlive has user: ${0}", has));
        if (has) actions.InitLiveUser();
        var check = new RavidoLivePremissions();
        check.payloadCallback = payload =>
        {
            devices = payload;
            var json = payload.ToJson();
            CustomLogger?.Log("[HomeWebView eval] " + json);
            if (!webView.Alive()) return;
            webView.EvaluateJavaScript("window.listDevices(" + json + ")", r =>
            {
                CustomLogger?.Log("[HomeWebView eval-complete] " + r.resultCode.ToString(CultureInfo.InvariantCulture));
                CustomLogger?.Log("[HomeWebView eval-complete] " + r.data);
            });
        };
        check.checkMicrophonePermission();
    }

    private void StartLive(WebViewMessage message)
    {
        var name = message.Arg("name") ?? "";
        var desc = message.Arg("desc") ?? "";
        var cam = message.Arg("cam") ?? "";
        var mic = message.Arg("mic");
        if (name.Length > MaxTitle || desc.Length > MaxDescription || cam.Length > MaxDeviceName || mic?.Length > MaxDeviceName)
        {
            Ignore(message, "an argument is too long");
            return;
        }
        RavidoStreamingData.streamTitle = name;
        RavidoStreamingData.streamDesc = desc;
        RavidoStreamingData.cameraName = cam;
        int micIndex = devices?.GetMicrophoneIndex(mic) ?? -1;
        RavidoStreamingData.microPhoneIndex = micIndex;
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView trigger] Startlive - name:{0}, desc:{1}, cam:{2}, mic:{3} micIndex:{4}", name, desc, cam, mic, micIndex));
        actions.StartLive();
    }

    /// <summary>Stream ids are letters, digits, "-" and "_"; empty passes on as "no id".</summary>
    public static bool IsStreamId(string id)
    {
        if (id.Length > MaxStreamId) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public void GoToSettings() => RavidoLivePremissions.GoToSettings();

    /// <summary>The back key only hides the page; the view is kept.</summary>
    public bool OnWebViewClosed(InGameWebView _webView)
    {
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView] onWebViewClosed->_webView: {0}", _webView.name));
        CustomLogger?.Log("[HomeWebView] Android");
        ravidoWebView.Hide();
        return false;
    }

    public void OnPageFinished(InGameWebView view, int statusCode, string url)
    {
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[HomeWebView OnPageFinished] url:{0}, statusCode: {1}", StripQuery(url), statusCode));
        ravidoWebView.UpdateFrame(DisplayOrientation.Portrait);
        view.Show(false, WebViewTransitionEdge.None, WebViewTransitions.ShowDuration);
    }

    /// <summary>
    /// A page that failed to load is shown like a finished one, so the player sees the view's failure
    /// text and can leave with the back key instead of waiting under the loading screen.
    /// </summary>
    public void OnPageErrored(InGameWebView view, int errorCode, string message, string url)
    {
        CustomLogger?.LogWarning(string.Format(CultureInfo.InvariantCulture, "[HomeWebView OnPageErrored] url:{0}, error: {1} {2}", StripQuery(url), errorCode, message));
        ravidoWebView.UpdateFrame(DisplayOrientation.Portrait);
        view.Show(false, WebViewTransitionEdge.None, WebViewTransitions.ShowDuration);
        actions.Loading(false);
    }

    public void OnWebViewGone(InGameWebView wv) => wv.Reload();

    /// <summary>The page address carries the player's token in its query; logs keep the rest.</summary>
    private static string StripQuery(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }
}
