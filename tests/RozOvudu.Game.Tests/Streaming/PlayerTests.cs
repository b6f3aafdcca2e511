/*
 * Tests the stream player from joining to closing, for live streams and for recordings, against a
 * local HTTP server and in-process video and messaging services. PlayerTestBase resets the shared
 * static services in its constructor, and Build must run before Play because it creates the player
 * and clears the request journal. Play counts the player's callbacks in viewers and loaded, while
 * WatchDouble records what the player sends to the watch screen. Results arrive over later frames,
 * so tests pump the host until a condition holds, or let it settle when they expect nothing to
 * happen.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>The watch screen as the player reports to it.</summary>
public sealed class WatchDouble : IStreamWatchScreen
{
    /// <summary>
    /// Messages and lookups are kept in order of arrival, repeats included, so tests can check
    /// exact counts.
    /// </summary>
    public readonly List<string> messages = new();
    public readonly List<string> lookups = new();
    public void msgReceived(string text) => messages.Add(text);
    public void getStreamById(string streamId) => lookups.Add(streamId);
}

/// <summary>A player built from its template view, against the local server and fresh in-process services.</summary>
public abstract class PlayerTestBase : LiveHubTestBase
{
    protected readonly WatchDouble watch = new();
    protected OrbeloVideoPlayer player = null!;
    protected OrbeloChatManager chat = null!;
    /// <summary>
    /// Running total of the player's viewer reports: additions add n and removals subtract it, so
    /// one join followed by one leave returns to 0.
    /// </summary>
    protected int viewers;
    /// <summary>
    /// Number of times the player reported its stream as loaded; tests expect exactly 1 on success
    /// and 0 when nothing could be shown.
    /// </summary>
    protected int loaded;

    protected PlayerTestBase(LivePlatformServer fixture) : base(fixture)
    {
        // The engine, the messaging service and the links are static, so state from an earlier
        // test would otherwise show up in this one's calls and channels.
        LoopbackAudienceService.ResetEngine();
        // Playing on the game clock; the decoding player has a test of its own.
        LoopbackAudienceService.MediaPlayerFactory = id => new LoopbackMediaPlayer(id);
        LoopbackMessagingService.ResetShared();
        PlayerLinks.Reset();
        // The player gets its client from the same shared service that Host uses, which is what
        // lets the two ends reach each other.
        PlayerLinks.MessagingClient = () => LoopbackMessagingService.Shared.CreateClient();
        // This is the name under which the player logs in to messaging; tests address peer
        // messages to it and look for it when the player leaves.
        PlayerLinks.GameUserId = () => "viewer-1";
    }

    protected LoopbackAudienceService Video => LoopbackAudienceService.Engine;

    protected void Build()
    {
        StartSdk();
        var root = UIRoot.Create("WatchUI");
        chat = ChatPanel.Build(root.transform);
        player = StreamPlayerView.Build(root.transform);
        player.watchStream = watch;
        host.Step();
        // Startup requests are dropped here, so later request counts hold only what the player
        // caused. This is why Single() can be used on the token requests.
        server.Journal.Clear();
    }

    /// <summary>
    /// A removal arrives as added = false with a positive n, hence the sign change.
    /// </summary>
    protected void Play(RavidoStreamResponse stream) =>
        player.playRecordedVideo(stream, (added, n) => viewers += added ? n : -n, () => loaded++);

    /// <summary>The streamer's end of the messaging channel.</summary>
    protected IRealtimeChannel Host(string channel, IReadOnlyDictionary<string, string>? attributes = null)
    {
        var client = LoopbackMessagingService.Shared.CreateClient();
        client.Login("host-token", "host-1", _ => { });
        // The login answer comes on a later step, and a join needs a logged-in client.
        host.Step();
        // The player puts the same prefix on the stream's channel name, so "ch-live" meets at
        // "rtm_ch-live".
        var ch = client.CreateChannel("rtm_" + channel);
        bool joined = false;
        ch.Join(ok => joined = ok);
        Assert.True(Pump(() => joined));
        // Attributes are set only after the join is confirmed, and before the caller starts the
        // viewer, so the player has to pick up values that were already there.
        if (attributes != null) ch.AddOrUpdateAttributes(attributes, false, 1);
        return ch;
    }

    protected void StepSeconds(float seconds)
    {
        // Advances by game time in 0.05 s frames, so it can run past the target by up to about one
        // frame. Checks near a boundary need that much room.
        float end = Time.time + seconds;
        while (Time.time < end) host.Step(0.05f);
    }

    public override void Dispose()
    {
        // These are statics that individual tests change. They go back to their defaults before
        // the base class tears down the host.
        CustomLogger.isLogEnabled = false;
        PlayerLinks.Reset();
        LoopbackAudienceService.ResetEngine();
        LoopbackAudienceService.FallbackDurationMs = 60_000;
        base.Dispose();
    }
}

/// <summary>
/// Covers live streams, where the player uses two connections: the video channel and a messaging
/// channel beside it.
/// </summary>
public sealed class PlayerLiveTests : PlayerTestBase
{
    public PlayerLiveTests(LivePlatformServer fixture) : base(fixture) { }

    [Fact]
    public void ALiveStreamIsJoinedAsAudienceWithItsMessagingChannel()
    {
        Build();
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        // Only the value under "OSI" should lead to a lookup; the second attribute is there to
        // show that others are ignored.
        var streamer = Host("ch-live", new Dictionary<string, string> { ["OSI"] = "opponent-7", ["other"] = "x" });
        LoopbackAudienceService.Broadcast("ch-live", 4242);

        Play(new RavidoStreamResponse { streamId = "s-live", channelName = "ch-live", isLive = true });
        // Video and messaging finish independently, so both are awaited before anything is
        // checked.
        Assert.True(Pump(() => player.RTMChannel?.IsJoined == true && loaded == 1), "the viewer did not join");
        Settle();

        // Audience on the stream's own channel; the messaging side on its "rtm_" channel.
        var rtc = Requests("GET", "/api/v1/liveapi/rtc/token/").Single();
        Assert.Contains("role=1", rtc.Target);
        Assert.Contains("channel=ch-live", rtc.Target);
        var rtm = Requests("GET", "/api/v1/liveapi/rtm/token/").Single();
        Assert.Contains("role=0", rtm.Target);
        Assert.Contains("channel=rtm_ch-live", rtm.Target);
        // The whole list is compared, so order matters and any extra call fails. A live stream
        // creates no media player, unlike a recording, which has CreateMediaPlayer in third place.
        Assert.Equal(new[] { "Initialize", "SetLogFile", "SetClientRole AUDIENCE", "JoinChannel ch-live" }, Video.Calls);
        Assert.Equal("rtm_ch-live", player.RTMChannel!.Name);
        Assert.Null(player.MediaPlayer);
        Assert.Equal(player.rtc_user_id, player.getRtmUserId().ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The broadcaster's picture is shown with the sound on; the opponent named on the channel is looked up.
        Assert.Equal("4242", player.mediaPlayerLoaded!.name);
        Assert.True(player.mediaPlayerLoaded.activeSelf);
        Assert.True(player.muteObj!.activeSelf);
        Assert.False(player.unmuteObj!.activeSelf);
        // Whichever of the two buttons it is, exactly one must be showing.
        Assert.False(player.pauseBtnObj!.activeSelf == player.playBtnObj!.activeSelf);
        Assert.Equal(new[] { "opponent-7" }, watch.lookups);

        // Channel and peer messages reach the watch screen; viewers move by one without a member list.
        streamer.SendMessage("{\"messageType\":1}");
        var peer = LoopbackMessagingService.Shared.CreateClient();
        peer.Login("t", "host-2", _ => { });
        host.Step();
        peer.SendPeerMessage("viewer-1", "{\"messageType\":7}");
        Assert.True(Pump(() => watch.messages.Count == 2));
        // Sorted because channel and peer messages may arrive in either order.
        Assert.Equal(new[] { "{\"messageType\":1}", "{\"messageType\":7}" }, watch.messages.OrderBy(m => m));
        var other = LoopbackMessagingService.Shared.CreateClient();
        other.Login("t", "viewer-2", _ => { });
        host.Step();
        var otherChannel = other.CreateChannel("rtm_ch-live");
        otherChannel.Join(null);
        // The streamer was already in the channel and was not counted, so the 1 comes from this
        // newcomer alone.
        Assert.True(Pump(() => viewers == 1));
        otherChannel.Leave();
        Assert.True(Pump(() => viewers == 0));

        // The client writes its log in the data folder, and no token reaches any log.
        var file = Path.Combine(DataFolder.Path, "rtc.log");
        Assert.Equal(Application.persistentDataPath + "/rtc.log", Video.LogFile);
        Assert.Contains("JoinChannel ch-live", File.ReadAllText(file));
        var tokens = new[] { player.rtc_token!, player.rtm_token! };
        // The tokens must be present first, or the search of the logs would prove nothing.
        Assert.All(tokens, t => Assert.False(string.IsNullOrEmpty(t)));
        var logged = string.Join("\n", log.Messages) + File.ReadAllText(file);
        Assert.All(tokens, t => Assert.DoesNotContain(t, logged));

        // Play and seek do nothing for a live stream.
        player.btn_togglePlay();
        player.OnSlideStopTimeSlider();
        Assert.Equal(0, player.GetVideoTime());
        Assert.Equal("", player.timerTF!.text);
    }

    [Fact]
    public void MuteAndAppPauseSwitchTheSoundSubscription()
    {
        Build();
        LoopbackAudienceService.Broadcast("ch-m", 9);
        Play(new RavidoStreamResponse { streamId = "s-m", channelName = "ch-m", isLive = true });
        Assert.True(Pump(() => loaded == 1));
        Assert.True(Video.SubscribedAudio);

        // Pausing the app drops the sound subscription and resuming restores it, as long as the
        // viewer has not muted.
        host.SendPause(true);
        Assert.False(Video.SubscribedAudio);
        host.SendPause(false);
        Assert.True(Video.SubscribedAudio);

        player.btn_toggleMute(true);
        Assert.False(Video.SubscribedAudio);
        Assert.True(player.unmuteObj!.activeSelf);
        // The viewer's own mute outlasts a pause and resume; resuming must not bring the sound
        // back.
        host.SendPause(true);
        host.SendPause(false);
        Assert.False(Video.SubscribedAudio);
    }

    [Fact]
    public void ClosingLeavesEverythingOnceAndTheLeaveRemovesThePlayer()
    {
        Build();
        var streamer = Host("ch-c");
        var left = new List<string>();
        // Watching from the streamer's side proves that the viewer really left the messaging
        // channel, not just that the player dropped its references.
        streamer.MemberLeft += who => left.Add(who);
        LoopbackAudienceService.Broadcast("ch-c", 5);
        Play(new RavidoStreamResponse { streamId = "s-c", channelName = "ch-c", isLive = true });
        Assert.True(Pump(() => player.RTMChannel?.IsJoined == true && loaded == 1));
        // Kept from before closing, so that the destruction of the picture can be checked on its
        // own.
        var view = player.mediaPlayerLoaded!;

        // Closing twice must act once: the second call finds the engine already gone and adds no
        // further LeaveChannel.
        player.closingWatchPanel();
        player.closingWatchPanel();

        Assert.Single(Video.Calls, "LeaveChannel");
        Assert.Null(player.RtcEngine);
        Assert.Null(player.RTMChannel);
        Assert.Null(player.RTMClient);
        // The player and its picture are destroyed only after the leave is reported, frames later,
        // so this waits rather than checking at once.
        Assert.True(Pump(() => !player.Alive() && !view.Alive()));
        Assert.True(Pump(() => left.Contains("viewer-1")));
        Assert.Null(Video.ChannelId);
    }

    /// <summary>
    /// Each name selects a case in the test's switch and then the expectations that belong to it.
    /// </summary>
    public static TheoryData<string> LiveFailures => new() { "no audience token", "no messaging token", "messaging login refused" };

    [Theory]
    [MemberData(nameof(LiveFailures))]
    public void LiveFailuresStopAtTheirStep(string failure)
    {
        Build();
        LoopbackAudienceService.Broadcast("ch-f", 3);
        switch (failure)
        {
            // Always makes every matching request fail, so a retry cannot rescue the token.
            case "no audience token": server.Script.On("GET", "/api/v1/liveapi/rtc/token/*").Status(500).Always(); break;
            case "no messaging token": server.Script.On("GET", "/api/v1/liveapi/rtm/token/*").Status(500).Always(); break;
            // Build leaves this link alone and the player asks for the id when it logs in, so
            // replacing it here still takes effect. Without a user id the login is refused.
            case "messaging login refused": PlayerLinks.GameUserId = () => null; break;
        }
        Play(new RavidoStreamResponse { streamId = "s-f", channelName = "ch-f", isLive = true });
        // There is no event to wait for when something should not happen, so time is given for any
        // wrong step to show.
        Settle(600);

        if (failure == "no audience token")
        {
            // Nothing started and nothing shown.
            Assert.Empty(Video.Calls);
            Assert.Null(player.mediaPlayerLoaded);
            Assert.Equal(0, loaded);
        }
        else
        {
            // The picture plays on without chat, counts or messages.
            Assert.Equal(1, loaded);
            Assert.True(player.mediaPlayerLoaded!.activeSelf);
            // Comparing with true accepts both a channel that was never made and one that was not
            // joined.
            Assert.True(player.RTMChannel?.IsJoined != true);
        }
        if (failure == "messaging login refused") Assert.False(player.RTMClient!.IsLoggedIn);
        if (failure == "no messaging token") Assert.False(player.RTMClient!.IsLoggedIn);
    }
}

/// <summary>
/// Covers recordings, where the picture comes from a media file and the timeline drives the replay
/// of comments.
/// </summary>
public sealed class PlayerRecordedTests : PlayerTestBase
{
    public PlayerRecordedTests(LivePlatformServer fixture) : base(fixture) { }

    private static readonly HttpClient http = new();

    /// <summary>
    /// Puts a file where the platform serves recordings. Four bytes are enough by default because
    /// the loopback player runs on the clock and decodes nothing; the decoding test passes a real
    /// video.
    /// </summary>
    private void Upload(string name, byte[]? bytes = null)
    {
        using var reply = http.PutAsync(server.UploadAddress("recordings/" + name, "player-1"), new ByteArrayContent(bytes ?? new byte[] { 0, 0, 0, 24 })).Result;
        Assert.True(reply.IsSuccessStatusCode);
    }

    [Fact]
    public void ARecordingIsDecodedAndShownFromThePlatformsAddress()
    {
        var file = Path.Combine(Path.GetTempPath(), "player-test-" + Guid.NewGuid().ToString("N") + ".mp4");
        // Needs ffmpeg on the path. The 320x180 picture and 3 s length give the 16:9 ratio and the
        // total of 3 checked below.
        var make = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("ffmpeg",
            new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=10:duration=3", "-pix_fmt", "yuv420p", "-y", file })
        { RedirectStandardError = true })!;
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
        // Replaces the clock-driven player set by the base constructor, and must come before Play,
        // which creates the media player.
        LoopbackAudienceService.MediaPlayerFactory = id => new FFmpegMediaPlayer(id);
        Build();
        Upload("ch-v_0.mp4", File.ReadAllBytes(file));
        File.Delete(file);

        Play(new RavidoStreamResponse { streamId = "s-v", channelName = "ch-v", streamBlobLocation = server.ContentRoot + "/media/recordings/ch-v" });
        Assert.True(Pump(() => player.mediaPlayerLoaded?.GetComponent<Sprite>()?.texture != null, 20000), "no picture was shown");

        Assert.Equal(MediaPlayerState.PLAYING, player.MediaPlayer!.State);
        Assert.True(Pump(() => player.totalDuration == 3));
        Assert.Equal(16f / 9f, player.mediaPlayerLoaded!.GetComponent<AspectFitInParent>()!.aspectRatio, 3);
        Assert.EndsWith(" / 00 :03", player.timerTF!.text);
        player.closingWatchPanel();
        Assert.Null(player.MediaPlayer);
    }

    /// <summary>
    /// Builds comments in the given order, numbered from 0. A stamp is milliseconds as text, so
    /// "5999" is due 5.999 s into the recording.
    /// </summary>
    private static RavidoChatResponse Comments(params string?[] stamps) => new()
    {
        results = stamps.Select((s, i) => new RecordingChatMessage
        {
            commentId = "c" + i, chatType = 22, commentContents = "comment " + i, timeStamp = s, userName = "rider " + i,
        }).ToArray(),
    };

    private int Shown => chat.ShownRows.Count;

    /// <summary>
    /// A location without a file name gets "_0.mp4" added, so "ch-rec" opens "ch-rec_0.mp4"; one
    /// that already ends that way is used as it is.
    /// </summary>
    [Theory]
    [InlineData("ch-rec", "ch-rec_0.mp4")]
    [InlineData("ch-done_0.mp4", "ch-done_0.mp4")]
    public void ARecordedStreamJoinsThenOpensItsFile(string location, string file)
    {
        Build();
        Upload(file);
        var url = server.ContentRoot + "/media/recordings/" + file;
        Play(new RavidoStreamResponse { streamId = "s-r", channelName = "ch-r", isLive = false, streamBlobLocation = server.ContentRoot + "/media/recordings/" + location });

        Assert.True(Pump(() => player.MediaPlayer?.State == MediaPlayerState.PLAYING && loaded == 1), "the recording did not play");
        Assert.Equal(new[] { "Initialize", "SetLogFile", "CreateMediaPlayer", "SetClientRole AUDIENCE", "JoinChannel ch-r" }, Video.Calls);
        Assert.Equal(url, ((LoopbackMediaPlayer)player.MediaPlayer!).Url);
        Assert.Contains("role=1", Requests("GET", "/api/v1/liveapi/rtc/token/").Single().Target);
        // A recording still joins the video channel as audience but asks for no messaging token
        // and makes no messaging client.
        Assert.Empty(Requests("GET", "/api/v1/liveapi/rtm/"));
        Assert.Null(player.RTMClient);
        Assert.Equal(player.MediaPlayer!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), player.mediaPlayerLoaded!.name);
        Assert.True(player.mediaPlayerLoaded.activeSelf);
        Assert.True(player.pauseBtnObj!.activeSelf);
        Assert.False(player.playBtnObj!.activeSelf);
    }

    [Fact]
    public void ProgressReplaysCommentsAndSeekingBackToTheStartReplaysThemAgain()
    {
        Build();
        Upload("ch-p_0.mp4");
        // Ninety seconds gives the "01 :30" total and the seek bar maximum of 90 checked below.
        LoopbackAudienceService.FallbackDurationMs = 90_000;
        Play(new RavidoStreamResponse { streamId = "s-p", channelName = "ch-p", streamBlobLocation = server.ContentRoot + "/media/recordings/ch-p" });
        // Comments replay in list order, so the one whose stamp is not a number waits behind the 9
        // s one and then shows straight after it.
        player.SetChats(Comments("5999", "9000", "not a number"), chat);
        Assert.True(Pump(() => player.MediaPlayer?.State == MediaPlayerState.PLAYING));
        Assert.Equal(0, Shown);

        // Stamped 5.999 s: still held at 5.9 s of play, shown once past 6 s.
        StepSeconds(5.9f);
        Assert.Equal(0, Shown);
        Assert.Equal("00 :05 / 01 :30", player.timerTF!.text);
        StepSeconds(0.3f);
        Assert.Equal(1, Shown);
        Assert.Equal(90, player.seekBar!.maxValue);

        // A seek to 12.7 goes to 12 s; position updates wait for the seek to finish.
        player.OnSlideStartTimeSlider();
        player.seekBar.value = 12.7f;
        player.OnSlideStopTimeSlider();
        Assert.True(player.isSlideTimeSlider);
        player.MediaPlayer!.GetPlayPosition(out var at);
        // 12.7 is cut to whole seconds, giving 12000 ms. The range leaves less than one 50 ms
        // frame of play on top.
        Assert.InRange(at, 12000, 12049);
        Assert.True(Pump(() => !player.isSlideTimeSlider));
        StepSeconds(0.3f);
        Assert.Equal(3, Shown);   // the 9 s comment, then the unstamped one, one a frame

        // Back to the start: the panel clears and the replay begins again from the first comment.
        player.OnSlideStartTimeSlider();
        player.seekBar.value = 0;
        player.OnSlideStopTimeSlider();
        Assert.True(Pump(() => Shown == 0 && player.currentChatIndex == 0));
        // At about 6.2 s only the first comment is due; the 9 s one holds back itself and the one
        // after it.
        StepSeconds(6.2f);
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void PlayTogglesPauseResumeAndRestartAfterTheEnd()
    {
        Build();
        Upload("ch-t_0.mp4");
        LoopbackAudienceService.FallbackDurationMs = 3_000;
        Play(new RavidoStreamResponse { streamId = "s-t", channelName = "ch-t", streamBlobLocation = server.ContentRoot + "/media/recordings/ch-t" });
        Assert.True(Pump(() => player.MediaPlayer?.State == MediaPlayerState.PLAYING));
        var media = player.MediaPlayer!;

        player.btn_togglePlay();
        Assert.Equal(MediaPlayerState.PAUSED, media.State);
        Assert.True(player.playBtnObj!.activeSelf);
        player.btn_togglePlay();
        Assert.Equal(MediaPlayerState.PLAYING, media.State);
        Assert.True(player.pauseBtnObj!.activeSelf);

        // Half a second beyond the 3 s length, so playback reaches its end.
        StepSeconds(3.5f);
        Assert.True(Pump(() => player.playBtnObj.activeSelf));
        Assert.Equal(MediaPlayerState.PLAYBACK_COMPLETED, media.State);
        player.btn_togglePlay();
        Assert.Equal(MediaPlayerState.PLAYING, media.State);
        media.GetPlayPosition(out var at);
        // A position close to 0 shows that play restarted from the beginning instead of resuming
        // at the 3000 ms end.
        Assert.True(at < 500);

        player.btn_toggleMute(true);
        // Muting sets both the flag and the volume, and unmuting must restore both.
        Assert.Equal((true, 0), (media.Muted, media.Volume));
        player.btn_toggleMute(false);
        Assert.Equal((false, 100), (media.Muted, media.Volume));
    }

    public static TheoryData<string> RecordedFailures => new() { "recording gone", "no media player" };

    [Theory]
    [MemberData(nameof(RecordedFailures))]
    public void RecordedFailuresShowNothingAndAreLogged(string failure)
    {
        Build();
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        // One case makes the engine refuse a media player; the other uploads only a different
        // file, so the address built for "ch-g" leads to nothing.
        if (failure == "no media player") Video.RefuseMediaPlayer = true;
        else Upload("other_0.mp4");
        Play(new RavidoStreamResponse { streamId = "s-g", channelName = "ch-g", streamBlobLocation = server.ContentRoot + "/media/recordings/ch-g" });
        Settle(800);

        // Neither failure may leave a picture object behind or report the stream as loaded.
        Assert.Null(player.mediaPlayerLoaded);
        Assert.Equal(0, loaded);
        if (failure == "no media player")
        {
            Assert.True(log.ContainsPart("CreateMediaPlayer failed!"));
            Assert.True(log.ContainsPart("[OrbeloException] OrbeloVideoPlayer! startPlayingVideo->msg: "));
        }
        else Assert.Equal(MediaPlayerState.FAILED, player.MediaPlayer!.State);

        // Leaving still drops what was made.
        player.closingWatchPanel();
        Assert.Null(player.MediaPlayer);
        Assert.Null(player.RtcEngine);
    }
}
