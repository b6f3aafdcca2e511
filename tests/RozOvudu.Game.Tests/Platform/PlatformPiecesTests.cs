/*
 * Checks the small platform helpers and two pieces of screen furniture without a server. The first
 * class calls utilities directly, with fixed inputs and a replaceable clock, and compares their
 * exact output. The second builds menu strips and splash logos inside an EntryRun and advances its
 * host by hand, so that start-up code and per-frame updates run at known points. Several helpers
 * keep static state, such as the clock delegate and the video-completed event, so the tests that
 * change those put them back before they end.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Platform;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Game.Tests.Platform;

public sealed class PlatformUtilityTests
{
    /// <summary>
    /// The parts are split first and rounded afterwards. With seconds hidden, a started minute
    /// counts as a whole one, so 59 gives "01 :" and 3599 gives "60 :" without carrying into the
    /// hour. With preventZeros, zero or negative input is raised to one second: -5 reads "00 :01",
    /// and int.MinValue with seconds hidden rounds up to "01 :". Without the day unit, 86400 stays
    /// at 24 hours.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, true, "00 :01")]
    [InlineData(59, true, true, true, "00 :59")]
    [InlineData(60, true, true, true, "01 :00")]
    [InlineData(75, true, true, true, "01 :15")]
    [InlineData(3600, true, true, true, "01 :00 :00")]
    [InlineData(86400, true, true, true, "1 :00 :00")]
    [InlineData(90061, true, true, true, "1 :01 :01 :01")]
    [InlineData(3661, true, true, true, "01 :01 :01")]
    [InlineData(86400, true, false, true, "24 :00 :00")]
    [InlineData(59, false, true, true, "01 :")]
    [InlineData(3599, false, true, true, "60 :")]
    [InlineData(3600, false, true, true, "01 :00 :")]
    [InlineData(0, false, true, false, "00 :")]
    [InlineData(0, true, true, false, "00 :")]
    [InlineData(-5, true, true, true, "00 :01")]
    [InlineData(int.MinValue, false, false, true, "01 :")]
    public void DurationsReadAsThePlatformWritesThem(int seconds, bool showSeconds, bool dayUnit, bool preventZeros, string expected) =>
        Assert.Equal(expected, StringUtils.ConvertSecondsToDayHrMinFormat(seconds, showSeconds, dayUnit, preventZeros));

    [Fact]
    public void UnixTimesCutToWholeUnitsAndTheSecondsStopAtTheLargest32BitValue()
    {
        // The clock delegate is static, so the finally block must restore it even when an
        // assertion fails, or later tests would read a frozen time.
        try
        {
            // The 999 milliseconds show that seconds are cut, not rounded: 1798279200 stays as it
            // is. Despite its name, GetUnixTimeInMicroSecond counts milliseconds, so adding one
            // second below raises it by 1000.
            var t = new DateTime(2026, 12, 26, 10, 0, 0, 999, DateTimeKind.Utc);
            // The lambda captures the variable t, so assigning t later moves the clock without
            // setting the delegate again.
            TimeUtils.UtcNow = () => t;
            Assert.Equal((1798279200, 1798279200999L), (TimeUtils.GetUnixTime(), TimeUtils.GetUnixTimeInMicroSecond()));
            t = t.AddSeconds(1);
            Assert.Equal(1000, TimeUtils.GetUnixTimeInMicroSecond() - 1798279200999L);
            // This moment is second 2147483648, one more than an int can hold. GetUnixTime stops
            // at int.MaxValue, while the long millisecond value goes on counting.
            t = new DateTime(2038, 1, 19, 3, 14, 8, DateTimeKind.Utc);
            Assert.Equal(int.MaxValue, TimeUtils.GetUnixTime());
            Assert.Equal(2147483648000L, TimeUtils.GetUnixTimeInMicroSecond());
        }
        finally
        {
            TimeUtils.UtcNow = () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void ThePictureListCyclesInOrderAndAnEmptyOneGivesNothing()
    {
        var list = new RandomSprite { sprites = new[] { "a", "b", "c" }, currentSprite = 0 };
        // The index moves before the picture is read, so starting at 0 gives "b" first, and the
        // step after "c" wraps round to "a".
        Assert.Equal(new[] { "b", "c", "a", "b" }, Enumerable.Range(0, 4).Select(_ => list.GetNextSprite()));
        Assert.Null(new RandomSprite { sprites = Array.Empty<string>() }.GetNextSprite());
        Assert.Null(new RandomSprite().GetNextSprite());
    }

    [Fact]
    public void SettingTheToggleAlwaysRefreshesItsIcon()
    {
        GameRun.ResetStatics();
        _ = new HeadlessHost();
        var root = UIRoot.Create("T");
        var t = root.gameObject.AddComponent<RavidoToggleButton>();
        t.icon = UIKit.Sprite(root.transform, "Icon", "x", Color.white, 10, 10);
        t.onSprite = "pause";
        t.offSprite = "play";
        t.IsOn = false;
        Assert.Equal("play", t.icon.spriteName);
        // The icon is changed behind the toggle's back, then IsOn is set to the value it already
        // has. The setter must not return early on an unchanged value, or "stale" would remain.
        t.icon.spriteName = "stale";
        t.IsOn = false;
        Assert.Equal("play", t.icon.spriteName);
        t.IsOn = true;
        Assert.Equal("pause", t.icon.spriteName);
        EngineObject.DestroyImmediate(root.gameObject);
    }

    [Fact]
    public void ResultsAndAMissingDataAsset()
    {
        var ok = Result<int>.Success(4);
        var failed = Result.Failure("no clip");
        Assert.Equal((true, 4, (Exception?)null), (ok.IsSuccess, ok.Data, ok.Exception));
        Assert.Equal((false, "no clip"), (failed.IsSuccess, failed.Exception!.Message));
        Assert.True(Result.Success().IsSuccess);
        Assert.Null(MissingAsset.Instance);
    }

    /// <summary>
    /// No data asset exists for this type, so reading Instance has to give null instead of
    /// throwing.
    /// </summary>
    private sealed class MissingAsset : SingletonDataAsset<MissingAsset>
    {
    }

    [Fact]
    public void TheVideoToolsReportsGoToTheLogAndASuccessIsAnnounced()
    {
        using var log = Debug.Capture();
        int done = 0;
        void Count() => done++;
        // The event is static and would hold on to this handler after the test, so it is removed
        // below. Execution 8 then succeeds with nobody listening: it is still logged, while the
        // count stays at 1.
        FFMPEGExtension.videoCompleted += Count;
        var x = new FFMPEGExtension();
        x.OnStart(7);
        x.OnLog(7, "frame=1");
        x.OnSuccess(7);
        FFMPEGExtension.videoCompleted -= Count;
        x.OnSuccess(8);
        Assert.Equal(1, done);
        Assert.True(log.ContainsPart("On Log. Execution Id: 7. Message: frame=1"));
        Assert.True(log.ContainsPart("On Success. Execution Id: 8"));
    }

    /// <summary>
    /// Insets are scaled by rectWidth / sw. In the last case that is 640 / 1280 = 0.5, so the left
    /// inset of 60 becomes 30. The right inset, 1280 - (60 + 1160) = 60, becomes -30, because the
    /// maximum corner moves inwards with a negative offset. In the second case y = 40 lifts the
    /// bottom edge and leaves the top at 720 - (40 + 680) = 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 1280, 720, 0, 0, 1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 1280, 720, 0, 40, 1280, 680, 0, 40, 0, 0)]
    [InlineData(640, 1280, 720, 60, 0, 1160, 720, 30, 0, -30, 0)]
    public void TheSafeAreaMovesEachEdgeInByItsInset(float rectWidth, float sw, float sh, float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = SafeArea.Fit(rectWidth, sw, sh, (x, y, w, h));
        Assert.Equal((minX, minY, maxX, maxY), (min.X, min.Y, max.X, max.Y));
    }

    [Theory]
    [InlineData(DataTrackingEvents.customGameEvents)]
    [InlineData(DataTrackingEvents.gameUpdatesEvents)]
    [InlineData(DataTrackingEvents.liveStreamHypetrainEvents)]
    [InlineData(DataTrackingEvents.tournamentEvents)]
    [InlineData(DataTrackingEvents.userInfoEvents)]
    [InlineData((DataTrackingEvents)9)]
    public void ATrackingBatchCarriesTheEventInItsOwnCategoryOnly(DataTrackingEvents category)
    {
        var e = new BaseEventProperties { eventName = "x" };
        var batch = OrbeloDataTracking.Batch(category, e);
        // The value 9 is cast from outside the enum. Batch answers it with null, so the arrays may
        // be read below for defined categories alone.
        if (!Enum.IsDefined(category))
        {
            Assert.Null(batch);
            return;
        }
        var arrays = new Dictionary<DataTrackingEvents, BaseEventProperties[]?>
        {
            [DataTrackingEvents.customGameEvents] = batch!.customGameEvents,
            [DataTrackingEvents.gameUpdatesEvents] = batch.gameUpdatesEvents,
            [DataTrackingEvents.liveStreamHypetrainEvents] = batch.liveStreamHypetrainEvents,
            [DataTrackingEvents.tournamentEvents] = batch.tournamentEvents,
            [DataTrackingEvents.userInfoEvents] = batch.userInfoEvents,
        };
        foreach (var (k, v) in arrays)
        {
            // The unused categories must be null, not empty arrays, and the used one must hold the
            // same event object, not a copy.
            if (k == category) Assert.Same(e, Assert.Single(v!));
            else Assert.Null(v);
        }
    }
}

public sealed class MenuStripAndSplashTests
{
    [Fact]
    public void AStripMadeAfterTheStartShowsUnlessAChallengeOrStreamKeepsItAsMade()
    {
        using var run = new EntryRun();
        var e = run.Entry;
        // NewStrip makes the strip with alpha 1 by default, so a hidden result here proves that
        // the strip hid itself.
        Assert.False(NewStrip(run.Host).IsShown); // status NONE
        e.zelkoStatus = ZelkoStatus.INITIALISATION_SUCCESS;
        var shown = NewStrip(run.Host);
        Assert.True(shown.IsShown);
        Assert.Same(shown, OrbeloMenuController.Instance);

        // In a challenge the successful status no longer forces the strip to show. It keeps the
        // alpha it was made with, which is why both starting values are tried.
        e.isRavidoChallenge = true;
        Assert.True(NewStrip(run.Host, startShown: true).IsShown);
        Assert.False(NewStrip(run.Host, startShown: false).IsShown);
        e.isRavidoChallenge = false;
        // A streamer has the same effect as a challenge. The strip is made hidden, since one made
        // visible would pass either way.
        e.orbeloLive!.IsStreamer = true;
        Assert.False(NewStrip(run.Host, startShown: false).IsShown);
    }

    [Fact]
    public void WithTheLiveHubOffTheCommunityButtonHidesAndNothingOpens()
    {
        using var run = new EntryRun();
        var e = run.Entry;
        e.zelkoStatus = ZelkoStatus.INITIALISATION_SUCCESS;
        var strip = NewStrip(run.Host);
        Assert.False(strip.communityGO!.gameObject.activeSelf);
        Assert.False(strip.eSportGO!.gameObject.activeSelf);
        using var log = Debug.Capture();
        strip.btn_launchLive();
        strip.btn_launchCommunity();
        strip.btn_launcheSport();
        Assert.False(log.ContainsPart("btn_openTournament"));

        // Enabling the tournament has to reveal the button on the strip that already exists, so
        // the strip is not rebuilt before the check.
        e.orbeloTournament!.execute(new EsportParams { isEnabled = true });
        Assert.True(strip.eSportGO.gameObject.activeSelf);
        strip.btn_launcheSport();
        Assert.True(log.ContainsPart("btn_openTournament"));

        strip.updateLiveCount(0);
        Assert.Equal("0", strip.liveCount!.text);
        strip.updateLiveCount(1234);
        Assert.Equal("1234", strip.liveCount.text);
    }

    [Fact]
    public void TheStripsTextsFollowTheLanguage()
    {
        using var run = new EntryRun();
        RozOvudu.Foundation.Localization.InstallInWidgetKit();
        var strip = NewStrip(run.Host);
        run.Host.Step();
        // The label is looked up once and read again after the language changes, so the text must
        // be replaced in place. Each reading follows a host step, which gives the label its chance
        // to update.
        var label = strip.liveGO!.transform.Find("Label")!.GetComponent<Label>()!;
        Assert.Equal("LIVE", label.text);
        RozOvudu.Foundation.Localization.language = "Turkish";
        run.Host.Step();
        Assert.Equal("CANLI", label.text);
    }

    /// <summary>
    /// Builds a strip and sets its alpha within one Batch, so that the strip's start-up code finds
    /// the chosen starting state. Callers read IsShown straight after this returns, without another
    /// step.
    /// </summary>
    private static OrbeloMenuController NewStrip(HeadlessHost host, bool startShown = true)
    {
        var root = UIRoot.Create("Menu");
        OrbeloMenuController? made = null;
        host.Runtime.Batch(() =>
        {
            made = OrbeloMenuController.Build(root.transform);
            made.canvasGroup!.alpha = startShown ? 1 : 0;
        });
        return made!;
    }

    [Fact]
    public void TheSplashHidesItselfWithoutAClipAndOtherwiseShowsItsPictureWhileItPlays()
    {
        using var run = new EntryRun();
        // This logo has no video player, so its first step must switch the whole object off
        // instead of waiting for a clip that cannot end.
        var bare = new GameObject("Logo").AddComponent<RavidoLogo>();
        run.Host.Step();
        Assert.False(bare.gameObject.activeSelf);

        var clip = new Clip();
        var root = UIRoot.Create("Splash");
        RavidoLogo? logo = null;
        run.Host.Runtime.Batch(() =>
        {
            logo = root.gameObject.AddComponent<RavidoLogo>();
            logo.videoPlayer = clip;
            logo.rawVideoImg = UIKit.Sprite(root.transform, "Picture", "white", Color.white, 100, 100);
        });
        // The picture stays hidden until the clip reports that it has started. Being told to play
        // is not enough, which is why playing is checked before Start is raised by hand.
        Assert.False(logo!.rawVideoImg!.gameObject.activeSelf);
        run.Host.Step();
        Assert.True(clip.playing);
        clip.Start();
        Assert.True(logo.rawVideoImg.gameObject.activeSelf);
        clip.End();
        Assert.False(logo.gameObject.activeSelf);
    }

    /// <summary>
    /// A clip driven by the test. Play records the request and raises nothing, so the test decides
    /// when the started and end events arrive and can look at the logo between them.
    /// </summary>
    private sealed class Clip : ILogoClip
    {
        public bool playing;
        public event Action? started;
        public event Action? loopPointReached;

        public void Play() => playing = true;
        public void Start() => started?.Invoke();
        public void End() => loopPointReached?.Invoke();
    }
}
