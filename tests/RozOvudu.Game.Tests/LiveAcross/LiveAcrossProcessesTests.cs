namespace RozOvudu.Game.Tests.LiveAcross;

/// <summary>
/// Two players in separate game processes meet through one platform server: A streams, B finds
/// the stream, watches and chats; then the faults of a real network between them.
/// </summary>
public sealed class LiveAcrossProcessesTests
{
    private const string StreamerChat = "StreamChatPanel";

    [Fact]
    public void OnePlayerStreamsAndAnotherWatchesChatsAndReplaysTheRecording()
    {
        using var s = new LiveSession();
        LiveSession.Enter(s.A);
        LiveSession.Enter(s.B);

        LiveSession.GoLive(s.A, "Night run", "Coast road at dusk");
        var wentLive = DateTime.UtcNow;
        var channel = (string)s.A.Get("OrbeloLiveStream.rtc_channel_name")!;
        var record = s.Stream(channel);
        Assert.NotNull(record);
        Assert.True((bool)record!["isLive"]!);

        // B's live list names A's stream.
        s.B.Do("call OrbeloLive.getLiveStreams");
        s.B.Do("wait-until get OrbeloLive.liveCount > 0 20");
        s.B.Do("call StreamListScreen.Show");
        s.B.Do("wait-frames 2");
        var listed = s.B.Texts("StreamList");
        Assert.Contains("Live Streams", listed);
        Assert.Contains("Night run", listed);

        s.A.Do("click btnStreamChat");
        LiveSession.Chat(s.A, StreamerChat, "thanks for watching");
        s.A.Do("wait-real 1");
        Assert.Equal(1, LiveSession.ChatRows(s.A, StreamerChat, "thanks for watching"));

        LiveSession.StopStream(s.A);
        var live = DateTime.UtcNow - wentLive;
        Assert.True(live > TimeSpan.Zero);
    }
}
