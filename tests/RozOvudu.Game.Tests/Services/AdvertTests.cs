/*
 * Drives the advert manager through whole requests against a local advert network whose load and
 * display answers are scripted. StartAdverts hooks the static video events into one list, creates
 * the manager and steps a few frames, so the first loads have answered by the time a test asks for
 * an advert. A script that should affect those first loads must therefore be set before
 * StartAdverts, while a display script can be set after it. Tests then press or close the current
 * AdvertPanel, step frames so the callbacks arrive, and compare the recorded order of events.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Game.Tests.Services;

/// <summary>Rewarded adverts, interstitials and the banner over the local advert panel.</summary>
public sealed class AdvertTests : ServicesTest
{
    /// <summary>
    /// Holds the video events in the order they were raised. The end entry carries its reason, plus
    /// "rewarded" when the response allows a reward.
    /// </summary>
    private readonly List<string> events = new();
    private AdsManager manager = null!;

    private MediationAds Mediation => (MediationAds)manager.ads!;

    /// <summary>
    /// The handlers are attached before the manager exists, so nothing it raises while starting is
    /// missed.
    /// </summary>
    private void StartAdverts()
    {
        TPVideoManager.videoStarted += () => events.Add("started");
        TPVideoManager.videoCompleted += () => events.Add("completed");
        TPVideoManager.videoEnded += r => events.Add("ended " + r.reason + (r.canReward ? " rewarded" : ""));
        manager = Make<AdsManager>();
        Frames(6);
    }

    /// <summary>
    /// Finishing the countdown marks the panel completed, but the completed event waits until the
    /// player closes it. The rewarded end still carries the reason ADS_NOT_AVAILABLE, so callers
    /// must judge success by canReward and not by the reason.
    /// </summary>
    [Fact]
    public void ARewardedAdvertWatchedToTheEndRewardsOnce()
    {
        StartAdverts();
        Assert.True(TPVideoManager.IsAdAvailable());
        TPVideoManager.DisplayAd();
        Assert.True(Until(() => AdvertPanel.Current.Alive()));
        host.StepSeconds(Adverts.RewardedSeconds + 0.1);
        Assert.True(AdvertPanel.Current!.completed);
        Assert.DoesNotContain("completed", events);
        // The next advert will still be loading when this one closes.
        Adverts.RewardedLoadScript.Outcome = ScriptedOutcome.Silent;
        Click(AdvertPanel.Current!.closeButton!);
        Assert.True(Until(() => events.Contains("completed")));
        Assert.Equal(new[] { "started", "completed", "ended ADS_NOT_AVAILABLE rewarded" }, events);

        // Asking now answers at once without a reward.
        Frames(3);
        events.Clear();
        TPVideoManager.DisplayAd();
        Frames(3);
        Assert.Equal(new[] { "started", "ended ADS_NOT_LOADED" }, events);
    }

    /// <summary>
    /// Two seconds is less than the advert's length, so the label is still counting down. Closing
    /// then skips the completed event and ends without a reward.
    /// </summary>
    [Fact]
    public void ClosingBeforeTheCountdownEndsIsNoReward()
    {
        StartAdverts();
        TPVideoManager.DisplayAd();
        Assert.True(Until(() => AdvertPanel.Current.Alive()));
        host.StepSeconds(2);
        Frames(1);
        Assert.StartsWith("Reward in ", AdvertPanel.Current!.statusLabel!.text);
        Click(AdvertPanel.Current!.closeButton!);
        Frames(3);
        Assert.Equal(new[] { "started", "ended ADS_CLOSED_BEFORE_COMPLETE" }, events);
        Assert.False(AdvertPanel.Current.Alive());
    }

    /// <summary>
    /// The failure is scripted before the start so that the very first load fails. The request
    /// still gets an end after its start, which lets a waiting caller carry on, and no panel opens.
    /// </summary>
    [Fact]
    public void NoAdvertLoadedRaisesOnlyTheStart()
    {
        Adverts.RewardedLoadScript.Outcome = ScriptedOutcome.Fail;
        StartAdverts();
        Assert.False(TPVideoManager.IsAdAvailable());
        TPVideoManager.DisplayAd();
        Frames(3);
        Assert.Equal(new[] { "started", "ended ADS_NOT_LOADED" }, events);
        Assert.False(AdvertPanel.Current.Alive());
    }

    /// <summary>
    /// A display that gives no answer keeps the first request open. A second request meanwhile is
    /// refused at once with ADS_NOT_AVAILABLE, and the time-out later ends the first with
    /// ADS_NOT_LOADED. Without that time-out the pending request would block later adverts.
    /// </summary>
    [Fact]
    public void AnAdvertThatNeverShowsEndsAfterTheDisplayTimeOut()
    {
        StartAdverts();
        Adverts.DisplayScript.Outcome = ScriptedOutcome.Silent;
        TPVideoManager.DisplayAd();
        Frames(30);
        Assert.Equal(new[] { "started" }, events);
        TPVideoManager.DisplayAd();
        Frames(2);
        Assert.Equal(new[] { "started", "started", "ended ADS_NOT_AVAILABLE" }, events);
        // After the display time-out the first request ends too, and the next advert can be asked for.
        host.StepSeconds(MediationAds.DisplayTimeoutSeconds);
        Assert.Equal("ended ADS_NOT_LOADED", events.Last());
        Adverts.DisplayScript.Outcome = ScriptedOutcome.Succeed;
        Frames(3);
        TPVideoManager.DisplayAd();
        Assert.True(Until(() => AdvertPanel.Current.Alive()));
    }

    /// <summary>
    /// Each request keeps its own callback. The second caller is refused while the first advert is
    /// showing, and must not replace the first callback or be answered again when that advert
    /// closes.
    /// </summary>
    [Fact]
    public void ASecondRequestWhileOneIsShowingLeavesTheFirstCallerItsAnswer()
    {
        StartAdverts();
        var first = new List<RewardedVideoResponse>();
        var second = new List<RewardedVideoResponse>();
        manager.showRewarded("", first.Add);
        Assert.True(Until(() => AdvertPanel.Current.Alive()));
        manager.showRewarded("", second.Add);
        Frames(2);
        Assert.Single(second);
        Assert.False(second[0].canReward);
        host.StepSeconds(Adverts.RewardedSeconds + 0.1);
        AdvertPanel.Current!.Close();
        Frames(2);
        Assert.Single(first);
        Assert.True(first[0].canReward);
        Assert.Single(second);
    }

    /// <summary>
    /// The waits double from 2 seconds and stay at 64. A successful load resets the sequence, so
    /// the next failure waits 2 seconds again.
    /// </summary>
    [Theory]
    [InlineData("rewarded")]
    [InlineData("interstitial")]
    [InlineData("banner")]
    public void FailedLoadsBackOffTwoFourEightUpToSixtyFourSecondsAndASuccessStartsAgain(string kind)
    {
        var script = kind switch
        {
            "rewarded" => Adverts.RewardedLoadScript,
            "interstitial" => Adverts.InterstitialLoadScript,
            _ => Adverts.BannerLoadScript,
        };
        script.Outcome = ScriptedOutcome.Fail;
        // The six waits before the seventh entry add up to 126 seconds, so long frames keep the
        // number of steps down.
        host.FrameDelta = 0.1f;
        StartAdverts();
        // Reads the retry list afresh on each call and keeps one kind, because the manager
        // schedules retries for all three in the same list.
        List<float> Delays() => Mediation.scheduledRetries.Where(r => r.kind == kind).Select(r => r.delay).ToList();
        Assert.True(Until(() => Delays().Count == 7, 5000));
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, Delays());

        script.Outcome = ScriptedOutcome.Succeed;
        // The success takes effect when the pending 64-second retry runs, so the test waits for
        // one more call of the script before failing it again.
        int loadsBefore = script.Calls;
        Assert.True(Until(() => script.Calls > loadsBefore, 1000));
        Frames(2);
        script.Outcome = ScriptedOutcome.Fail;
        // All three loads are started whichever kind is tested. Just the one whose script fails
        // adds a new delay for this kind.
        Mediation.retryRewarded();
        Mediation.LoadInterstitial();
        Mediation.LoadBanner();
        Frames(2);
        Assert.Equal(2f, Delays().Last());
    }

    [Fact]
    public void InterstitialsShowWithACountdownAndAPaidRemoveAdsStopsThem()
    {
        StartAdverts();
        GameServices.Adverts.ShowInterstitial("");
        Assert.True(Until(() => AdvertPanel.Current.Alive()));
        Assert.Equal(AdvertPanel.Kind.Interstitial, AdvertPanel.Current!.kind);
        Assert.False(AdvertPanel.Current.CanClose);
        host.StepSeconds(Adverts.InterstitialSeconds + 0.1);
        Click(AdvertPanel.Current!.closeButton!);
        Assert.False(AdvertPanel.Current.Alive());
        Frames(3);
        // With a next interstitial ready, its absence below can be put down to the paid flag and
        // not to an empty slot.
        Assert.True(Adverts.IsInterstitialReady(Mediation.interstitialUnit), "the next interstitial is loaded after a close");

        PlayerStats.hasPermanentRemoveAds = true;
        GameServices.Adverts.ShowInterstitial("");
        Frames(5);
        Assert.False(AdvertPanel.Current.Alive());
    }

    [Fact]
    public void TheBannerIsABottomCentreStrip320Wide()
    {
        StartAdverts();
        var banner = Adverts.Banner!;
        Assert.False(banner.IsVisible);
        GameServices.Adverts.ToggleBanner(true);
        Frames(2);
        Assert.True(banner.IsVisible);
        // The strip spans 480 to 800, centred on 640, and its bottom edge is at 720.
        var expected = new Engine.UI.UIRect(480, 670, 320, 50);
        Assert.Equal(expected, banner.Bounds);
        Assert.True(banner.strip!.IsVisible);
        Assert.Equal(expected, banner.strip.ScreenRect);
        GameServices.Adverts.ToggleBanner(false);
        Assert.False(banner.IsVisible);

        // The stored preference alone keeps the banner hidden, even when it is asked for.
        PlayerPrefs.SetInt("No_Ads", 1);
        GameServices.Adverts.ToggleBanner(true);
        Assert.False(banner.IsVisible);
    }

    /// <summary>
    /// Closing straight away answers false exactly once, so the title screen is not left waiting
    /// for a reward.
    /// </summary>
    [Fact]
    public void TheTitleHelperAnswersItsRewardedCallback()
    {
        StartAdverts();
        var answers = new List<bool>();
        GameServices.Adverts.ShowRewarded("", answers.Add);
        Assert.True(Until(() => AdvertPanel.Current.Alive()));
        AdvertPanel.Current!.Close();
        Frames(2);
        Assert.Equal(new[] { false }, answers);
    }
}
