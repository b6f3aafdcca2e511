using Ravido.ZelkoSDKCore;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>A live stream whose stop message never came: the player learns from the platform that it ended once the broadcaster's video goes.</summary>
public sealed class PlayerEndedTests : PlayerTestBase
{
    public PlayerEndedTests(LivePlatformServer fixture) : base(fixture) => OrbeloVideoPlayer.EndCheckSeconds = 0.2f;

    public override void Dispose()
    {
        OrbeloVideoPlayer.EndCheckSeconds = 2f;
        base.Dispose();
    }

    [Theory]
    // (the platform's record live when the video goes, it ends a little later, the video comes back first) -> shown ended
    [InlineData(false, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, false)]
    public void WhenTheBroadcastersVideoGoesThePlayerAsksThePlatformWhetherTheStreamEnded(bool liveAtFirst, bool endsLater, bool videoBack, bool shownEnded)
    {
        Build();
        Seed("s-gone", true, 10, "host-1", channel: "ch-gone");
        LoopbackAudienceService.Broadcast("ch-gone", 77);
        Play(new RavidoStreamResponse { streamId = "s-gone", channelName = "ch-gone", isLive = true });
        Assert.True(Pump(() => loaded == 1), "the live stream did not load");
        var video = new UserEventHandler(player);

        if (!liveAtFirst) Seed("s-gone", false, 11, "host-1", channel: "ch-gone");
        video.OnUserOffline(77, 0);
        Assert.True(Pump(() => Requests("GET", "/api/v1/livesdk/getstream/s-gone").Count > 0), "the platform was not asked");
        if (videoBack) video.OnUserJoined(77, 0);
        if (endsLater) Seed("s-gone", false, 12, "host-1", channel: "ch-gone");
        Pump(() => player.streamEndedObj!.activeSelf, 400);
        Assert.Equal(shownEnded, player.streamEndedObj!.activeSelf);
        if (!shownEnded && !videoBack)
            Assert.True(Pump(() => Requests("GET", "/api/v1/livesdk/getstream/s-gone").Count > 2), "the player stopped asking while the video was gone");
    }
}
