using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Platform.WebPlayer;

/// <summary>
/// One stream in the platform's web player page, in a web view over the whole screen. Made with
/// the stream's record, it opens the page at once; the page asks for the upright or the lying
/// layout, closes itself, or starts a streamer challenge. The back key leaves the lying layout
/// first, then closes the page.
/// </summary>
public sealed class RavidoWebPlayer
{
    /// <summary>The platform's hosted player page when the configuration names none.</summary>
    public const string DefaultPageAddress = "https://player.ravido-platform.example/pwa/index.html?";
    public const string ChannelLogo = "https://content.ravido-platform.example/public/content/assets/other/channel_logo.png";
    public const string PartnerValue = "rozovudu-desktop";
    public const string PageVersion = "3.4.0";
    public const string ImpressionId = "4f1c2d7e-9a3b-4c6d-8e5f-0a1b2c3d4e5f";
    public const string BackScript = "window.backbuttonpressed()";

    public RavidoStreamResponse? mStream;
    public InGameWebView? webView;
    public bool isLandscape;

    private static OrbeloZelko? Entry => OrbeloZelko.instance;
    private static RavidoWebPlayer? current;
    private bool viewCounting;

    /// <summary>
    /// A recorded stream's view was counted on the platform; the record (the one its card shows)
    /// holds the platform's new count.
    /// </summary>
    public static event Action<RavidoStreamResponse>? viewCounted;

    /// <summary>Whether a player page is open (what a script waits on after opening a recording).</summary>
    public static bool IsOpen => current != null && current.webView.Alive();

    /// <summary>The web view of the open player page, or null.</summary>
    internal static InGameWebView? CurrentView => IsOpen ? current!.webView : null;

    /// <summary>Whether the open player page is on screen (it takes the back key from then on).</summary>
    public static bool IsShowing => IsOpen && current!.webView!.isShowing;

    public RavidoWebPlayer(RavidoStreamResponse stream)
    {
        mStream = stream;
        createPage();
    }

    public void createPage()
    {
        Entry?.toggleLoading(true);
        if (Entry?.isDebugBuild == true) InGameWebView.SetWebContentsDebuggingEnabled(true);
        if (webView.Alive()) return;
        var address = PageAddress(mStream!, ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.webPlayerURL, Entry?.gameUserId);
        webView = PlatformPages.Create(null, "RavidoWebPlayer", address);
        current = this;
        ZelkoSDKCore.GetLogger()?.Log("[RavidoWebPlayer] page " + PlatformPages.ForLog(address));
        webView.OnShouldClose += onClose;
        webView.Load(address);
        webView.OnPageFinished += OnPageFinished;
        webView.OnPageFinished += (_, _, _) => CountView();
        // A page that cannot load still takes the loading screen down and shows why.
        webView.OnPageErrored += (v, code, reason, url) => OnPageFinished(v, code, url);
        webView.OnMessageReceived += OnMessage;
    }

    private void OnPageFinished(InGameWebView view, int status, string url)
    {
        Entry?.toggleLoading(false);
        var (portrait, _) = Frames();
        view.frame = portrait;
        view.UpdateFrame();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RavidoWebPlayer] frame {0}, screen {1}x{2}, dpi {3}", portrait, Screen.width, Screen.height, Screen.dpi.ToString("0", CultureInfo.InvariantCulture)));
        view.Show(false, WebViewTransitionEdge.None, 0.4f);
    }

    /// <summary>
    /// One view of a recording, once its page is up, counted by the platform itself (two viewers
    /// at once both count); the card learns the new count from the platform's answer.
    /// </summary>
    private void CountView()
    {
        var s = mStream;
        if (s == null || s.isLive || viewCounting || !Streaming.WatchLinks.IsStreamId(s.streamId)) return;
        viewCounting = true;
        ZelkoSDKCore.GetRestClient()?.AddStreamView(s.streamId, (ok, code, reply) =>
        {
            if (!ok || code != 200 || reply == null || reply.streamId != s.streamId) return;
            s.viewCount = reply.viewCount;
            viewCounted?.Invoke(s);
        });
    }

    /// <summary>The page address: the base, then the stream's and the game's values in a fixed order, each escaped.</summary>
    public static string PageAddress(RavidoStreamResponse s, string? configured, string? gameUserId)
    {
        var pairs = new List<(string, string?)>();
        if (s.isLive)
        {
            pairs.Add(("slugid", s.channelName));
            pairs.Add(("playerType", "LIVE"));
            pairs.Add(("channel", s.channelName));
            pairs.Add(("userId", gameUserId));
            pairs.Add(("videoUrl", ""));
            pairs.Add(("videoId", s.channelName));
            pairs.Add(("videoOrientation", "landscape"));
            pairs.Add(("streamUrl", s.streamBlobLocation));
            pairs.Add(("openAdInNewWindow", "True"));
            pairs.Add(("oem", PartnerValue));
            pairs.Add(("env", "production"));
        }
        else
        {
            pairs.Add(("playerType", "FILE_STREAM"));
            pairs.Add(("videoUrl", s.streamBlobLocation));
            pairs.Add(("userId", gameUserId));
            pairs.Add(("time", "0"));
            pairs.Add(("enableNativeKeyboard", "true"));
            pairs.Add(("videoViewCount", s.viewCount.ToString(CultureInfo.InvariantCulture)));
            pairs.Add(("openAdInNewWindow", "true"));
            pairs.Add(("oem", PartnerValue));
            pairs.Add(("env", "production"));
            pairs.Add(("videoId", s.streamId));
        }
        pairs.Add(("packageName", Application.identifier));
        pairs.Add(("gameName", Application.productName));
        pairs.Add(("channelLogo", ChannelLogo));
        pairs.Add(("streamerName", s.streamerName));
        pairs.Add(("pwaV", PageVersion));
        pairs.Add(("impnId", ImpressionId));
        pairs.Add(("webPageId", "VCLive"));
        pairs.Add(("title", s.streamTitle));
        pairs.Add(("source", "game"));
        var @base = string.IsNullOrEmpty(configured) ? DefaultPageAddress : configured;
        return @base + PlatformPages.Query(pairs);
    }

    /// <summary>(portrait, landscape) frames from the native screen size and the game's orientation.</summary>
    public static (UIRect portrait, UIRect landscape) Frames()
    {
        var size = ScreenUtils.ScreenSize;
        var o = ZelkoSDKCore.GetScreenOrientation() ?? Entry?.screenOrientation ?? DisplayOrientation.LandscapeLeft;
        bool landscapeGame = o is DisplayOrientation.LandscapeLeft or DisplayOrientation.LandscapeRight;
        float a = landscapeGame ? size.x : size.y, b = landscapeGame ? size.y : size.x;
        return (new UIRect(0, 0, b, a), new UIRect(0, 0, a, b));
    }

    private void OnMessage(InGameWebView view, WebViewMessage message)
    {
        switch (message.path.ToLowerInvariant())
        {
            case "openlandscape":
                isLandscape = true;
                Screen.orientation = DisplayOrientation.LandscapeLeft;
                view.frame = Frames().landscape;
                view.UpdateFrame();
                break;
            case "openportrait":
                isLandscape = false;
                Screen.orientation = DisplayOrientation.Portrait;
                view.frame = Frames().portrait;
                view.UpdateFrame();
                break;
            case "closeplayer":
                onClose(view);
                break;
            case OrbeloZelko.StreamerChallengePath:
                var intent = Community.OrbeloCommunityController.ReadIntent(message.Arg("intentData"));
                if (intent != null) Entry?.startRavidoChallenge(intent.ToChallenge());
                break;
        }
    }

    /// <summary>The back key: the lying layout goes upright first; the upright page closes.</summary>
    public bool onClose(InGameWebView view)
    {
        if (isLandscape)
        {
            isLandscape = false;
            Screen.orientation = DisplayOrientation.Portrait;
            if (webView.Alive()) webView!.EvaluateJavaScript(BackScript, r => Debug.Log("[RavidoWebPlayer] back: " + r.resultCode.ToString(CultureInfo.InvariantCulture)));
            return false;
        }
        Stop();
        return true;
    }

    public void Stop()
    {
        if (!webView.Alive()) return;
        try
        {
            var s = mStream;
            OrbeloZelko.instance?.orbeloLive?.logLiveEvent(new Dictionary<string, object>
            {
                ["action"] = "watch_stopped", ["streamID"] = s?.streamId ?? "", ["isLive"] = s?.isLive == true, ["streamerName"] = s?.streamerName ?? "",
            });
        }
        catch (Exception e)
        {
            Debug.LogWarning("[RavidoWebPlayer] watch_stopped: " + e.Message);
        }
        var v = webView!;
        webView = null;
        if (current == this) current = null;
        v.Hide();
        EngineObject.Destroy(v.gameObject);
    }
}
