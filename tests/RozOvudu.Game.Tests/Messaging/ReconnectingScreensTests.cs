/*
 * Checks that the streamer's panel, the watch player and the chat panel follow the state of the
 * messaging client they were given. One real client is shared by all three, and its server is
 * stopped and then started again on the same port, so the client enters and leaves reconnecting
 * without being told to. The line must be hidden, then shown with its text, then hidden again on
 * each screen.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Messaging;

/// <summary>The live screens say "Reconnecting…" while their messaging connection is being restored, and stop saying it once it is.</summary>
public sealed class ReconnectingScreensTests : HubTestBase
{
    /// <summary>
    /// Gives the chat panel its client through IMessagingClientHolder. SendMessage does nothing
    /// because no chat is sent through it in this test.
    /// </summary>
    private sealed class ChatHolder : IOrbeloChatSender, IMessagingClientHolder
    {
        public IRealtimeMessagingClient? MessagingClient { get; set; }
        public void SendMessage(OrbeloLiveChatMessage message) { }
    }

    [Fact]
    public async Task StreamerBarPlayerAndChatPanelShowTheReconnectingStateOfTheirClient()
    {
        RozOvudu.Foundation.Localization.InstallInWidgetKit();
        int port = FreePort();
        var dir = TempDirectory();
        var server = await StartServer(port: port, dataDirectory: dir);
        var member = Member(server, "host-1");

        var streamer = new GameObject("OrbeloZelko").AddComponent<OrbeloLiveStream>();
        streamer.RTMClient = member.client;
        streamer.StreamPanel!.SetActive(true);
        var root = UIRoot.Create("WatchUI");
        // The watch screen plays a copy of its template player: the copy's strip follows the copy's client.
        var template = StreamPlayerView.Build(root.transform);
        var player = EngineObject.Instantiate(template, root.transform);
        player.RTMClient = member.client;
        var chat = ChatPanel.Build(root.transform);
        chat.watchStream = new ChatHolder { MessagingClient = member.client };

        var screens = new[] { streamer.StreamPanel.transform, player.transform, chat.transform };
        GameObject Line(Transform screen) => screen.FindDeep("MessagingReconnecting")!.gameObject;
        Settle(100);
        Assert.All(screens, s => Assert.False(Line(s).activeSelf));

        await StopServer(server);
        Assert.True(Until(() => screens.All(s => Line(s).activeSelf)), "a screen does not show the reconnecting state");
        Assert.All(screens, s => Assert.Equal("Reconnecting…", Line(s).GetComponentInChildren<Label>()!.plainText));
        // The template was given no client, so its line must stay hidden even while the copy made
        // from it shows one.
        Assert.False(Line(template.transform).activeSelf);

        await StartServer(port: port, dataDirectory: dir);
        Assert.True(Until(() => screens.All(s => !Line(s).activeSelf), 15), "a screen still shows the reconnecting state");
    }
}
