/*
 * Checks video playback at two levels: how sources, probe answers and picture sizes are worked
 * out, and how a player component behaves on a stepped engine. The first class calls static
 * helpers and needs no running engine. The second builds a game object with MakePlayer, starts a
 * video, and uses the inherited Pump to step frames until decoding, which goes on beside the main
 * thread, has caught up. Both take their videos from a VideoMedia fixture, so the ffmpeg tool must
 * be installed even for the tests that only parse text.
 */
using RozOvudu.Engine;
using RozOvudu.Platform.Video;

namespace RozOvudu.Game.Tests.Video;

/// <summary>
/// xUnit makes one VideoMedia for the class and a new instance of this class for each case, so the
/// videos are encoded once and must not be changed by a test.
/// </summary>
public sealed class VideoSourceTests : IClassFixture<VideoMedia>
{
    private readonly VideoMedia media;

    public VideoSourceTests(VideoMedia media) => this.media = media;

    /// <summary>
    /// The refused inputs include ones the tool itself would understand: a leading dash reads as an
    /// option, and concat:, pipe: and rtmp: are protocols of its own. A line break spoils an
    /// otherwise good web address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/rec/abc_0.mp4", true)]
    [InlineData("https://cdn.example/v.mp4", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("-i", false)]
    [InlineData("-filter_complex", false)]
    [InlineData("concat:a.mp4|b.mp4", false)]
    [InlineData("pipe:0", false)]
    [InlineData("rtmp://host/live", false)]
    [InlineData("file:///no/such/file.mp4", false)]
    [InlineData("/no/such/file.mp4", false)]
    [InlineData("http://x/a.mp4\n-y", false)]
    public void OnlyExistingFilesAndWebAddressesReachTheTool(string input, bool accepted)
    {
        // The accepted rows are web addresses, hence the network check; a refusal has to come with
        // a text that says why.
        Assert.Equal(accepted, MediaSource.TryResolve(input, out var s, out var error));
        if (accepted) Assert.True(s.IsNetwork);
        else Assert.NotEmpty(error);
    }

    [Fact]
    public void ALocalFileIsPassedAsItsFullPath()
    {
        // The same file is given as a full path, a path relative to the working directory and a
        // file: address, and all three must resolve to one argument.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, media.Short);
        foreach (var input in new[] { media.Short, relative, new Uri(media.Short).AbsoluteUri })
        {
            Assert.True(MediaSource.TryResolve(input, out var s, out _), input);
            Assert.Equal((media.Short, false, "file"), (s.Argument, s.IsNetwork, s.Protocols));
        }
    }

    /// <summary>
    /// The rows show the fallbacks. 30000/1001 gives 29.97; an average rate of 0/0 gives way to
    /// r_frame_rate, and with no frame count 4 s x 25 makes 100; with neither rate nor duration the
    /// rate is 30 and the length and count are 0.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"video","width":1280,"height":720,"avg_frame_rate":"30000/1001","nb_frames":"300"},{"codec_type":"audio"}],"format":{"duration":"10.01"}}""", 1280, 720, 29.97, 10.01, 300, true)]
    [InlineData("""{"streams":[{"codec_type":"video","width":64,"height":36,"avg_frame_rate":"0/0","r_frame_rate":"25/1"}],"format":{"duration":"4"}}""", 64, 36, 25, 4, 100, false)]
    [InlineData("""{"streams":[{"codec_type":"video","width":64,"height":36}],"format":{}}""", 64, 36, 30, 0, 0, false)]
    public void ProbeAnswersAreRead(string json, int w, int h, double fps, double duration, long frames, bool audio)
    {
        var info = FFmpegTools.ParseProbe(json, out _)!;
        Assert.Equal((w, h, frames, audio), (info.Width, info.Height, info.FrameCount, info.HasAudio));
        Assert.Equal(fps, info.FrameRate, 2);
        Assert.Equal(duration, info.Duration, 3);
    }

    /// <summary>
    /// Sound without pictures, no streams at all and text that is not JSON end alike: a null result
    /// and an error text, with no exception reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"audio"}]}""")]
    [InlineData("""{"streams":[]}""")]
    [InlineData("not json")]
    public void AnAnswerWithoutPicturesIsNoVideo(string json)
    {
        Assert.Null(FFmpegTools.ParseProbe(json, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Larger pictures shrink to fit 1280 x 720 with their shape kept, and smaller ones are not
    /// enlarged. For 1080 x 1920 the width is 1080 x 720 / 1920 = 405, brought down to the even
    /// 404. An unknown size of 0 x 0 still yields 2 x 2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(160, 90, 160, 90)]
    [InlineData(1080, 1920, 404, 720)]
    [InlineData(0, 0, 2, 2)]
    public void PicturesAreDecodedNoLargerThanTheScreen(int w, int h, int ow, int oh) =>
        Assert.Equal((ow, oh), FFmpegVideoPlayer.OutputSize(w, h));
}

/// <summary>
/// The base constructor resets the engine's statics and makes a fresh headless host for each test,
/// while the encoded videos are shared by the whole class.
/// </summary>
public sealed class VideoPlaybackTests : VideoTest, IClassFixture<VideoMedia>
{
    private readonly VideoMedia media;

    public VideoPlaybackTests(VideoMedia media) => this.media = media;

    /// <summary>
    /// The object is switched off before the player component is added and on again only once both
    /// fields are set, so the player does not wake without its video and audio. Pass false to leave
    /// it hidden and see whether playing shows it.
    /// </summary>
    private (RavidoVideoPlayer player, FFmpegVideoPlayer video) MakePlayer(bool active = true)
    {
        var go = new GameObject("Player");
        var video = go.AddComponent<FFmpegVideoPlayer>();
        var audio = go.AddComponent<AudioSource>();
        go.SetActive(false);
        var player = go.AddComponent<RavidoVideoPlayer>();
        player.videoPlayer = video;
        player.audioSource = audio;
        go.SetActive(active);
        return (player, video);
    }

    [Fact]
    public void AFileIsDecodedIntoFramesOfItsSizeUntilTheEndHidesThePlayer()
    {
        var (player, video) = MakePlayer(active: false);
        int ends = 0, loops = 0, mainThreadReports = 0;
        var frames = new List<long>();
        player.OnEnd += () => ends++;
        // Counts the loop points and, separately, those raised on the main thread; both must come
        // to one, so a report from a decoding thread would fail the test.
        video.loopPointReached += _ =>
        {
            loops++;
            if (MainThread.IsMainThread) mainThreadReports++;
        };
        // Set before playback starts, so that the first pictures are counted too.
        video.sendFrameReadyEvents = true;
        video.frameReady += (_, i) => frames.Add(i);

        player.PlayFromUri(media.Short);
        Assert.True(player.IsActive);
        Assert.True(Pump(() => video.isPlaying));
        Assert.Equal((160u, 90u, 10f), (video.width, video.height, video.frameRate));
        Assert.Equal(2.0, video.length, 1);
        Assert.True(Pump(() => video.texture != null));
        Assert.Equal((160, 90), (video.texture!.width, video.texture.height));
        // testsrc draws colour bars: the picture is not one flat colour.
        var px = video.texture.GetRawTextureData();
        // These are distinct byte values, not colours: one flat colour gives at most one value per
        // channel, well under 8.
        Assert.True(px.Distinct().Count() > 8);

        Assert.True(Pump(() => ends > 0));
        Assert.Equal((1, 1, 1), (ends, loops, mainThreadReports));
        Assert.False(player.IsActive);
        Assert.False(video.isPlaying);
        // The clip holds 2 s x 10 = 20 pictures. Fewer may be shown because the game clock runs
        // ahead of real time, but they must come in rising order.
        Assert.InRange(frames.Count, 15, 20);
        Assert.Equal(frames.OrderBy(f => f), frames);
    }

    [Fact]
    public void ALoopingVideoStartsOverAndStaysShown()
    {
        var (player, video) = MakePlayer();
        int ends = 0, loops = 0;
        player.OnEnd += () => ends++;
        video.loopPointReached += _ => loops++;
        player.IsLoop = true;
        player.PlayFromUri(media.Short);
        // A second loop point proves that the video really ran again after the first, not merely
        // that it failed to stop.
        Assert.True(Pump(() => loops >= 2, 30));
        Assert.Equal(0, ends);
        Assert.True(player.IsActive);
        Assert.True(video.isPlaying);
    }

    [Fact]
    public void PausedPlayShowsTheFirstPictureAndSeekingMovesTheTimeAndFrame()
    {
        var (player, video) = MakePlayer(active: false);
        player.UriSource = true;
        player.Uri = media.Long;
        player.Play(false);
        Assert.True(player.IsActive);
        Assert.True(Pump(() => video.texture != null));
        Assert.False(player.IsPlay);
        Assert.Equal(0, video.frame);
        // One second of game time would cover 5 pictures of this video, so a frame still at 0
        // shows that it is held.
        host.StepSeconds(1, 1 / 30f);
        Assert.Equal(0, video.frame);

        // A quarter of 40 s is 10 s, which at 5 pictures a second is frame 50. Seeks finish later,
        // hence the waiting.
        player.Progress = 0.25f;
        Assert.True(Pump(() => video.frame == 50));
        Assert.Equal(10.0, video.time, 2);
        Assert.Equal(0.25f, player.Progress, 2);
        video.frame = 7;
        Assert.True(Pump(() => video.frame == 7));
        Assert.Equal("long.mp4", player.FileName);
    }

    [Fact]
    public void TheSoundTrackPlaysThroughTheRoutedSourceAndFollowsThePicture()
    {
        var (player, video) = MakePlayer();
        var audio = player.audioSource!;
        player.PlayFromUri(media.Short);
        // Real pace is needed here because the sound keeps its own clock; with frames running
        // ahead, the 0.3 s comparison below would mean nothing.
        Assert.True(Pump(() => audio.clip != null, realPace: true));
        Assert.True(Pump(() => audio.isPlaying, realPace: true));
        Assert.Equal(2.0, audio.clip!.length, 1);
        Assert.InRange(Math.Abs(audio.time - video.time), 0, 0.3);
        video.Pause();
        // The pause reaches the audio source while a frame is stepped, whereas Stop below clears
        // the clip without one.
        host.Step();
        Assert.True(audio.isPaused);
        video.Play();
        Assert.True(Pump(() => audio.isPlaying, realPace: true));
        player.Stop();
        Assert.False(audio.isPlaying);
        Assert.Null(audio.clip);

        // Without a route (the plain component alone) nothing sounds.
        var (silent, silentVideo) = MakePlayer();
        // Setting the address on the video component goes round the player's PlayFromUri, so the
        // audio source is never routed, although the player holds a reference to it.
        silentVideo.source = VideoSource.Url;
        silentVideo.url = media.Short;
        silentVideo.Play();
        Assert.True(Pump(() => silentVideo.texture != null));
        host.StepFrames(10);
        Assert.Null(silent.audioSource!.clip);
    }

    [Fact]
    public void AScrubOfManySeeksEndsOnTheLastTarget()
    {
        var (player, video) = MakePlayer();
        player.UriSource = true;
        player.Uri = media.Long;
        player.Play(false);
        Assert.True(Pump(() => video.texture != null));
        // One seek per frame, faster than they need be answered. The targets run 20, 23, ... up to
        // 20 + 3 x 39 = 137.
        for (int i = 0; i < 40; i++)
        {
            video.frame = 20 + 3 * i;
            host.Step(1 / 30f);
        }
        Assert.True(Pump(() => video.frame == 137));
        // Further frames give an answer to an earlier seek the chance to arrive late and move the
        // picture off the last target.
        host.StepFrames(20);
        Assert.Equal(137, video.frame);
        Assert.False(video.isPlaying);
    }

    [Fact]
    public void StopHidesThePlayerAndDropsThePicture()
    {
        var (player, video) = MakePlayer();
        player.PlayFromUri(media.Long);
        Assert.True(Pump(() => video.texture != null && video.isPlaying));
        player.Stop();
        Assert.False(player.IsActive);
        // Checked without stepping a frame: Stop must have let go of the picture by the time it
        // returns.
        Assert.Null(video.texture);
        Assert.False(video.isPrepared);
        Assert.Null(player.Texture);
    }

    public static TheoryData<string> Unplayable => new() { "missing.mp4", "corrupt.mp4", "ftp://host/a.mp4" };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AnUnplayableSourceIsReportedOnceOnTheMainThreadAndOnlyLogged(string name)
    {
        using var log = Debug.Capture();
        var (player, video) = MakePlayer();
        var errors = new List<(string message, bool main)>();
        video.errorReceived += (_, m) => errors.Add((m, MainThread.IsMainThread));
        // A name with a scheme is used whole; the others are looked up in the fixture's folder,
        // where corrupt.mp4 exists and missing.mp4 does not.
        var source = name.Contains("://", StringComparison.Ordinal) ? name : Path.Combine(media.Folder, name);
        player.PlayFromUri(source);
        Assert.True(Pump(() => errors.Count > 0));
        // Waiting ended at the first error, so these frames are what would bring out a second
        // report.
        host.StepFrames(10);
        Assert.Single(errors);
        Assert.True(errors[0].main);
        Assert.True(player.IsActive);
        Assert.False(video.isPlaying);
        Assert.True(log.ContainsPart("Video Player Error.\nPlease check"));
    }
}
