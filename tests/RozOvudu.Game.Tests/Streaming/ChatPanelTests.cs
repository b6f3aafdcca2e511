/*
 * Tests the chat panel through the headless host, using real pointer and keyboard input for
 * sending and direct calls for incoming comments. Each test gets a fresh panel built by
 * ChatPanel.Build, with a RecordingChatSender in place of the streamer's screen. ChatPanelDriver
 * clicks, types and reads the rows back as plain text. Changes to the panel are checked after
 * stepping the host, since layout and row removal are read from the stepped state.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>The screen a panel hands its comments to, writing down what it got.</summary>
public sealed class RecordingChatSender : IOrbeloChatSender
{
    private readonly string name;
    /// <summary>
    /// Shared between senders, so one list shows the order in which different screens got a
    /// message.
    /// </summary>
    private readonly List<(string who, OrbeloLiveChatMessage message)> into;

    public RecordingChatSender(string name, List<(string, OrbeloLiveChatMessage)> into)
    {
        this.name = name;
        this.into = into;
    }

    public void SendMessage(OrbeloLiveChatMessage message) => into.Add((name, message));
}

/// <summary>Driving a chat panel the way a player does: pointer and keyboard through the headless host.</summary>
public static class ChatPanelDriver
{
    /// <summary>
    /// Presses and releases at the centre of the widget in separate steps, so the host sees the
    /// button down for one frame. The position is read once, before the press.
    /// </summary>
    public static void Click(HeadlessHost host, Widget w)
    {
        var r = w.ScreenRect;
        float x = r.x + r.width / 2f, y = r.y + r.height / 2f;
        host.Input.PointerDown(x, y);
        host.Step();
        host.Input.PointerUp(x, y);
        host.Step();
    }

    /// <summary>Types into the panel's field and presses its send button.</summary>
    public static void TypeAndSend(HeadlessHost host, OrbeloChatManager panel, string text)
    {
        // The click gives the field the keyboard; without it the typed text would have nowhere to
        // go. The step after typing lets the text arrive before the send button is pressed.
        Click(host, panel.chatMessageTF!.widget!);
        host.Input.Type(text);
        host.Step();
        Click(host, panel.transform.Find("btnChatSend")!.GetComponent<Widget>()!);
    }

    /// <summary>
    /// A text row reads as the name, two spaces and the comment, for example "Ben  yo".
    /// </summary>
    public static string[] Lines(OrbeloChatManager panel) => panel.ShownRows.Select(r => r.userNameTF!.plainText).ToArray();
}

public class ChatPanelTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { Headless = true });
    private readonly List<(string who, OrbeloLiveChatMessage message)> sent = new();
    private readonly OrbeloChatManager panel;

    public ChatPanelTests()
    {
        ZelkoSDKCore.ResetForTests();
        Debug.toConsole = false;
        var root = UIRoot.Create("ChatTestUI", 10);
        panel = ChatPanel.Build(root.transform);
        // watchStream is left unset here, so a test that wants a second receiver adds it.
        panel.liveStream = new RecordingChatSender("streamer", sent);
        host.Step();
    }

    public void Dispose() => Debug.toConsole = true;

    /// <summary>
    /// Builds an incoming comment. Type 22 is shown as name and text; the cases below pass 105 for
    /// a kind whose text is not shown.
    /// </summary>
    private static OrbeloLiveChatMessage Live(string id, string name, string text, int type = 22) => new()
    {
        type = type,
        data = new OrbeloLiveChatData { commentId = id, message = text, userMeta = new OrbeloUserMeta { userName = name } },
    };

    [Fact]
    public void SendTrimsTheTypedTextHandsItToBothScreensStreamerFirstAndEmptiesTheField()
    {
        panel.watchStream = new RecordingChatSender("viewer", sent);
        // Trimmed, this is empty: nothing is sent, yet the field is cleared all the same.
        ChatPanelDriver.TypeAndSend(host, panel, "   ");
        Assert.Empty(sent);
        Assert.Equal("", panel.chatMessageTF!.text);

        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        ChatPanelDriver.TypeAndSend(host, panel, "  nice jump!  ");
        Assert.Equal(new[] { "streamer", "viewer" }, sent.Select(s => s.who));
        // Both screens get the same object, so a change made by one receiver would be seen by the
        // other.
        Assert.Same(sent[0].message, sent[1].message);
        var m = sent[0].message;
        Assert.Equal((22, true, "nice jump!", "HOSTED", "Guest", ""), (m.type, m.isFromUnity, m.data!.message, m.data.status, m.data.userMeta!.userName, m.data.userMeta.profileIcon));
        // Whole seconds of UTC, with two seconds of room for the steps between typing and sending.
        Assert.InRange(m.timeStamp, before, before + 2);
        Assert.Equal("", m.data.commentId);
        Assert.Equal("", panel.chatMessageTF.text);
    }

    [Fact]
    public void NamesAndCommentsFromOthersShowLiterallyNeverAsMarkup()
    {
        panel.UpdateChat(Live("100", "<color=#FF0000>Boss</color>", "[b]gg[/b] <b>wp"));
        // Without user data the row falls back to the name Guest.
        panel.AddRecordedChat(22, "stored <<", false, null);
        host.Step();

        Assert.Equal(new[] { "<color=#FF0000>Boss</color>  [b]gg[/b] <b>wp", "Guest  stored <<" }, ChatPanelDriver.Lines(panel));
    }

    /// <summary>
    /// Each case holds its description, the action on an empty panel, the rows expected afterwards
    /// and the text of the counter.
    /// </summary>
    public static TheoryData<string, Action<OrbeloChatManager>, string[], string> RowCases => new()
    {
        {
            "two live rows and a delete keep the count",
            p => { p.UpdateChat(Live("1", "Ana", "hi")); p.UpdateChat(Live("2", "Ben", "yo")); p.DeleteChat("1"); },
            new[] { "Ben  yo" }, "2"
        },
        {
            "a delete of an unknown or empty id changes nothing",
            p => { p.UpdateChat(Live("1", "Ana", "hi")); p.DeleteChat("9"); p.DeleteChat(""); p.DeleteChat(null); },
            new[] { "Ana  hi" }, "1"
        },
        {
            "a row of another kind keeps the template's text and is counted",
            p => p.UpdateChat(Live("1", "Ana", "sticker", type: 105)),
            new[] { "" }, "1"
        },
        {
            "stored rows are not found by a delete and keep their stored names",
            p =>
            {
                // Stored comments go by other rules than live ones. The 105 entry gets no row and
                // is not counted, while a live 105 gets an empty row that is. An empty stored name
                // stays empty, which leaves "  second" with only its two spaces in front.
                p.PopulateChat(new RavidoChatResponse { results = new[]
                {
                    new RecordingChatMessage { commentId = "5", chatType = 22, commentContents = "first", userName = "Cleo" },
                    new RecordingChatMessage { commentId = "6", chatType = 105, commentContents = "sticker", userName = "Dan" },
                    new RecordingChatMessage { commentId = "7", chatType = 22, commentContents = "second", userName = "" },
                } });
                // Has no effect although a comment with id 5 was loaded: only live rows can be
                // found by their id.
                p.DeleteChat("5");
            },
            new[] { "Cleo  first", "  second" }, "2"
        },
        {
            "loading stored comments replaces the rows and restarts the count",
            p => { p.UpdateChat(Live("1", "Ana", "hi")); p.PopulateChat(new RavidoChatResponse { results = Array.Empty<RecordingChatMessage>() }); },
            Array.Empty<string>(), "0"
        },
        {
            "clearing removes every row and shows 0",
            p => { p.UpdateChat(Live("1", "Ana", "hi")); p.AddRecordedChat(22, "old", true, new OrbeloUserMeta { userName = "Eve" }); p.ClearChat(); },
            Array.Empty<string>(), "0"
        },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void RowsAndTheCounter(string why, Action<OrbeloChatManager> act, string[] lines, string count)
    {
        act(panel);
        host.StepFrames(2);
        Assert.True(lines.SequenceEqual(ChatPanelDriver.Lines(panel)), why + ": " + string.Join(" | ", ChatPanelDriver.Lines(panel)));
        Assert.Equal(count, panel.notificationCountLabel!.text);
        // The hint must be visible exactly when there are no rows.
        Assert.Equal(lines.Length == 0, panel.emptyHint!.activeSelf);
    }

    [Fact]
    public void TheNewestRowIsScrolledIntoViewBelowTheOlderOnes()
    {
        // Twenty rows are more than the view can hold, which the last assertion confirms by
        // finding the oldest one above its top edge.
        for (int i = 0; i < 20; i++) panel.UpdateChat(Live(i.ToString(), "Rider" + i, "comment number " + i));
        host.StepFrames(3);

        var view = panel.contentRect!.widget!.ScreenRect;
        var rows = panel.ShownRows.Select(r => r.holderTF!.ScreenRect).ToList();
        // Screen y grows downwards, so each row must end before the next begins; half a pixel is
        // allowed for rounding.
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.First.yMax <= pair.Second.y + 0.5f, "rows overlap or are out of order"));
        var newest = rows[^1];
        Assert.True(newest.yMax <= view.yMax + 0.5f && newest.y >= view.y, $"the newest row is not in view: {newest} in {view}, first {rows[0]}, content {panel.ParentGO!.localPosition}");
        Assert.True(rows[0].y < view.y, "the oldest row should have scrolled out of view");
    }
}
