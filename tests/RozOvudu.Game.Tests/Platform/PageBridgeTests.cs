using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.WebView;
using RozOvudu.Platform.WebChat;
using RozOvudu.Platform.WebPlayer;
using RozOvudu.Platform.WebView;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Platform;

/// <summary>The web player's and the chat page's addresses and messages, with a browser that only records.</summary>
public sealed class PageBridgeTests : IDisposable
{
    private readonly EntryRun run = new();
    private readonly RecordingWebViewEngine engine = new();

    /// <summary>
    /// Field initialisers run before this body, so the run has already reset the statics when the
    /// factory is replaced.
    /// </summary>
    public PageBridgeTests() => InGameWebView.EngineFactory = () => engine;

    public void Dispose()
    {
        // The factory is static, so leaving the recorder in place would leak it into later tests.
        InGameWebView.EngineFactory = ChromiumWebViewEngine.CreateDefault;
        run.Dispose();
    }

    /// <summary>
    /// Splits first and unescapes after, so a value with an unescaped "&amp;" or "=" would come out
    /// wrong and fail the test. A repeated key or one without "=" throws.
    /// </summary>
    private static Dictionary<string, string> QueryOf(string address) =>
        address[(address.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));

    private static string[] KeysOf(string address) => address[(address.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=')[0]).ToArray();

    [Fact]
    public void ThePlayerPageAddressCarriesTheStreamInItsOrderWithEveryValueEscaped()
    {
        // The stream address and the title contain "&" and "=" on purpose, to show that they are
        // escaped.
        var live = new RavidoStreamResponse { isLive = true, channelName = "ch1", streamBlobLocation = "http://relay/live/ch1/index.m3u8?a=1&b=2", streamTitle = "Fast & far = fun", streamerName = "Ana" };
        var a = RavidoWebPlayer.PageAddress(live, "http://pages/player/?", "u-1");
        // For a live stream the channel name fills slugid, channel and videoId, and videoUrl is
        // left empty.
        Assert.StartsWith("http://pages/player/?slugid=ch1&playerType=LIVE&channel=ch1&userId=u-1&videoUrl=&videoId=ch1&videoOrientation=landscape&streamUrl=", a, StringComparison.Ordinal);
        Assert.Equal(new[] { "slugid", "playerType", "channel", "userId", "videoUrl", "videoId", "videoOrientation", "streamUrl", "openAdInNewWindow", "oem", "env",
            "packageName", "gameName", "channelLogo", "streamerName", "pwaV", "impnId", "webPageId", "title", "source" }, KeysOf(a));
        var q = QueryOf(a);
        Assert.Equal((live.streamBlobLocation, "Fast & far = fun", "True", "game"), (q["streamUrl"], q["title"], q["openAdInNewWindow"], q["source"]));

        var recorded = new RavidoStreamResponse { streamId = "s-9", streamBlobLocation = "http://content/media/rec_0.mp4", viewCount = 42, streamTitle = "t" };
        // An empty configured address falls back to the default page. This stream is not marked
        // live, so it gets the FILE_STREAM form with its own order of keys.
        var r = RavidoWebPlayer.PageAddress(recorded, "", "u-1");
        Assert.StartsWith(RavidoWebPlayer.DefaultPageAddress + "playerType=FILE_STREAM&videoUrl=", r, StringComparison.Ordinal);
        Assert.Equal(new[] { "playerType", "videoUrl", "userId", "time", "enableNativeKeyboard", "videoViewCount", "openAdInNewWindow", "oem", "env", "videoId" },
            KeysOf(r).Take(10));
        q = QueryOf(r);
        // The two forms spell the same switch differently, "True" for live and "true" for a
        // recording, so they cannot share one formatting.
        Assert.Equal(("0", "true", "42", "true", "s-9"), (q["time"], q["enableNativeKeyboard"], q["videoViewCount"], q["openAdInNewWindow"], q["videoId"]));
    }

    /// <summary>
    /// The configured base is used exactly as given: without a trailing "?" the first key runs
    /// straight on, as in "chatchannel=". Empty and null both select the default.
    /// </summary>
    [Theory]
    [InlineData("http://pages/chat/index.html?", "http://pages/chat/index.html?channel=")]
    [InlineData("", ChatPageBridge.DefaultPageAddress + "channel=")]
    [InlineData(null, ChatPageBridge.DefaultPageAddress + "channel=")]
    [InlineData("http://pages/chat", "http://pages/chatchannel=")]
    public void TheChatPageAddressIsTheBaseAndSixPairsEachValueEscaped(string? configured, string start)
    {
        var a = ChatPageBridge.PageAddress(configured, "ch 1", "42", "Bea & \"co\"=x", null);
        Assert.StartsWith(start, a, StringComparison.Ordinal);
        // Cuts the base off but keeps "channel=", then puts a "?" in front, so the helpers can
        // parse the pairs even when the base has none.
        var pairs = "?" + a[(start.Length - "channel=".Length)..];
        Assert.Equal(new[] { "channel", "slugId", "userId", "displayName", "avatar", "source" }, KeysOf(pairs));
        var q = QueryOf(pairs);
        Assert.Equal(("ch 1", ChatPageBridge.FixedSlugId, "Bea & \"co\"=x", "", "game"), (q["channel"], q["slugId"], q["displayName"], q["avatar"], q["source"]));
    }

    /// <summary>
    /// Missing fields get fallbacks, so a message with only text arrives from "Editor" with id
    /// 123445 and the default avatar. The host matches in any case. A literal NULL, a missing
    /// message, broken JSON, an array, a number as text or an unknown host raises nothing.
    /// </summary>
    public static TheoryData<string, string?> PageMessages => new()
    {
        // message -> the comment raised (name|text|userId|avatar), or none
        { "ravido://chat?message=" + Uri.EscapeDataString("{\"name\":\"Bea\",\"text\":\"hi \\\"you\\\"\\u2028there\",\"userId\":\"w1\",\"avatar\":\"a\"}"), "Bea|hi \"you\"\u2028there|w1|a" },
        { "ravido://Chat?message=" + Uri.EscapeDataString("{\"text\":\"no name\"}"), "Editor|no name|123445|" + ChatPageBridge.DefaultAvatar },
        { "ravido://chat?message=NULL", null },
        { "ravido://chat", null },
        { "ravido://chat?message=" + Uri.EscapeDataString("{not json"), null },
        { "ravido://chat?message=" + Uri.EscapeDataString("[1,2]"), null },
        { "ravido://chat?message=" + Uri.EscapeDataString("{\"text\":5}"), null },
        { "ravido://other?message=" + Uri.EscapeDataString("{\"text\":\"x\"}"), null },
    };

    [Theory]
    [MemberData(nameof(PageMessages))]
    public void TheChatPagesMessagesBecomeCommentsAndAnythingUnreadableRaisesNothing(string raw, string? raised)
    {
        var bridge = new ChatPageBridge("ch1", "ch1", "42", "Host", null);
        var got = new List<WebChatComponent>();
        bridge.webChatReceived += got.Add;
        bridge.onMessageReceived(bridge.webView!, WebViewMessage.Parse(raw, "ravido")!);
        // SingleOrDefault gives null when nothing was raised, matching the expected null, and
        // throws if a message raised two comments.
        Assert.Equal(raised, got.Select(c => c.name + "|" + c.text + "|" + c.userId + "|" + c.avatar).SingleOrDefault());
    }

    [Fact]
    public void ChallengeEventsGoBothWaysAndAStoppedPageTakesNothing()
    {
        var bridge = new ChatPageBridge("ch1", "ch1", "42", "Host", null);
        var session = engine.Sessions.Single();
        var got = new List<WebChallengeComponent>();
        bridge.webChallengeReceived += got.Add;
        bridge.onMessageReceived(bridge.webView!, WebViewMessage.Parse("ravido://challenge?message=" + Uri.EscapeDataString("{\"type\":107,\"userId\":\"w1\",\"userName\":\"Bea\"}"), "ravido")!);
        // The roomId missing from the JSON arrives as an empty string, not null.
        Assert.Equal((107, "w1", "Bea", ""), (got.Single().type, got[0].userId, got[0].userName, got[0].roomId));

        bridge.SendChallengeMessage("", "", "", "", 108, "");
        Assert.Equal("listenForChallengeEvents({\"type\":108,\"challengeId\":\"\",\"acceptedId\":\"\",\"roomId\":\"\",\"streamerId\":\"\",\"userId\":\"\",\"userName\":\"\",\"name\":\"\"})", session.Scripts.Last());
        bridge.sendMessage(new OrbeloLiveChatMessage { data = new OrbeloLiveChatData { message = "a\u2028b\u2029c\"", userMeta = new OrbeloUserMeta { userName = "N" } } });
        // U+2028 and U+2029 are sent as escapes because older JavaScript treats them as line ends
        // inside a string literal, which would break the script.
        Assert.Equal("listenForNewComment({\"avatar\":\"\",\"name\":\"N\",\"text\":\"a\\u2028b\\u2029c\\\"\",\"userId\":\"\"})", session.Scripts.Last());

        bridge.Stop();
        // Counted after Stop, so a script run by stopping itself would not disturb the comparison.
        int scripts = session.Scripts.Count;
        bridge.sendMessage(new OrbeloLiveChatMessage { data = new OrbeloLiveChatData { message = "late" } });
        bridge.SendChallengeMessage("c", "", "r", "s", 106, "n");
        Assert.Equal(scripts, session.Scripts.Count);
    }
}
