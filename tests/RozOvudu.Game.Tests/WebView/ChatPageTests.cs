using System.Text.Json;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Game.Tests.Streaming;
using RozOvudu.Platform.WebChat;
using RozOvudu.Platform.WebView;
using RozOvudu.Streaming;
using static RozOvudu.Game.Tests.WebView.PageDriver;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>
/// The web chat page of the local server in real Chromium, with a streamer in the game on the
/// server's messaging hub: the streamer's hidden copy of the page, and a web viewer's own.
/// </summary>
public sealed class ChatPageTests : StreamerTestBase
{
    public ChatPageTests(LivePlatformServer fixture) : base(fixture)
    {
        StreamerLinks.MessagingClient = MessagingServices.CreateClient;
        StreamerLinks.ChatBridgeFactory = ChatPageBridge.Create;
    }

    private const string Ready = "String(!!(window.chat && window.chat.ready))";

    private static string Json(string s) => JsonSerializer.Serialize(s);

    [ChromiumFact]
    public void ALineTypedInTheWebChatReachesTheStreamerInTheGameAndTheStreamersLinesReachThePage()
    {
        Build();
        var messaging = streamer.gameObject.AddComponent<OrbeloHostMessaging>();
        var panel = ChatPanel.Build(UIRoot.Create("StreamerChat", 10).transform);
        streamer.chatManager = panel;
        panel.liveStream = messaging;
        GoLiveAndWait();
        var bridge = Assert.IsType<ChatPageBridge>(streamer.chatPageBridge);
        var hidden = bridge.webView!;
        Assert.False(hidden.isShowing);
        Assert.True(Until(host, hidden, Ready, "true", 30), "the streamer's chat page never joined the channel");

        // A web viewer opens the stream's chat page in a browser.
        var address = server.ServicesRoot + "/webchat/index.html?" + PlatformPages.Query(new (string, string?)[]
        {
            ("channel", streamer.rtc_channel_name), ("displayName", "Bea \"B\" & co"), ("source", "web"),
        });
        var web = PlatformPages.Create(null, "WebViewer", address);
        web.frame = new UIRect(0, 0, 640, 720);
        web.Load(address);
        web.Show();
        Assert.True(Until(host, web, Ready, "true", 30), "the web viewer's page never joined the channel");

        // The viewer types a line with quotes, a backslash and a line separator: it reaches the streamer's chat intact.
        const string line = "go \"faster\" \\ now\u2028please";
        Click(host, web, "text");
        Type(host, line);
        Assert.True(Wait(host, () => ChatPanelDriver.Lines(panel).Any(l => l.EndsWith(line, StringComparison.Ordinal)), 15),
            "the web line never reached the streamer: " + string.Join(" | ", ChatPanelDriver.Lines(panel)));
        var kept = Assert.Single(streamer.remoteChats);
        // Kept for the stream's stored comments under the viewer's name, and under the sender the hub stamped.
        Assert.Equal(("Bea \"B\" & co", line), (kept.userName, kept.commentContents));
        Assert.StartsWith("web-", kept.userId, StringComparison.Ordinal);

        // The streamer's own line goes out on the channel and shows on the web (the viewer's page
        // is put away first, so the streamer's touches reach the game's panel).
        web.Hide();
        ChatPanelDriver.TypeAndSend(host, panel, "thanks for riding along");
        Assert.True(Until(host, web, "String(window.chat.lines.some(function (l) { return l.text === 'thanks for riding along'; }))", "true"),
            "the streamer's line never reached the web page");
        Assert.Single(ChatPanelDriver.Lines(panel), l => l.EndsWith(line, StringComparison.Ordinal));

        // What the game pushes into its page arrives there exactly as it was.
        const string odd = "it's \"quoted\" \\ </script>\u2028\u2029end";
        bridge.sendMessage(new OrbeloLiveChatMessage { data = new OrbeloLiveChatData { message = odd, userMeta = new OrbeloUserMeta { userName = "Streamer", userId = "u1" } } });
        Assert.True(Until(host, hidden, "String(window.chat.pushed.length > 0 && window.chat.pushed[0].text === " + Json(odd) + ")", "true"), "the pushed comment was changed on the way");

        bridge.Stop();
        Assert.Null(bridge.webView);
        bridge.sendMessage(new OrbeloLiveChatMessage { data = new OrbeloLiveChatData { message = "after the stop" } });
        host.StepFrames(2);
        Assert.False(hidden.Alive());
        EngineObject.Destroy(web.gameObject);
    }
}
