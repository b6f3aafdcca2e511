/*
 * Starts the analytics wrapper on the local log and reads the written events back to check their
 * names, payloads and order. StartAnalytics creates the wrapper and steps a few frames, in which
 * it sends its start-up events. Anything that start-up depends on, such as the advertising id
 * source, has to be in place before that call. The last two tests need no wrapper and check the
 * exact text of the event names.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Game.Tests.Services;

/// <summary>Analytics and attribution written to the local JSON-lines log.</summary>
public sealed class AnalyticsTests : ServicesTest
{
    private static List<string> Names() => LocalAnalyticsLog.ReadEvents().Select(e => e.name).ToList();

    private AnalyticsWrapper StartAnalytics()
    {
        var w = Make<AnalyticsWrapper>();
        Frames(5);
        return w;
    }

    /// <summary>
    /// The blank at the end of "app_open " is part of the name and must not be trimmed. The
    /// install's first run reports is_first_launch as true and the next run on the same data
    /// reports false.
    /// </summary>
    [Fact]
    public void StartUpSendsAppOpenWithItsTrailingBlankAndTheAttributionNotices()
    {
        StartAnalytics();
        var events = LocalAnalyticsLog.ReadEvents();
        Assert.Equal("app_open ", events[0].name);
        Assert.Null(events[0].payload);
        Assert.Equal(new[] { "app_open ", "conversionevent" }, events.Select(e => e.name));
        Assert.Contains("\"af_status\":\"Organic\"", events[1].payload!["args"]);
        Assert.Contains("\"is_first_launch\":true", events[1].payload!["args"]);
        // The user id and install source are read from the raw lines, since ReadEvents returned
        // just the two events above.
        var lines = File.ReadAllLines(LocalAnalyticsLog.LogPath);
        Assert.Contains(lines, l => l.Contains("\"key\":\"userid\"") && l.Contains(DeviceInfo.DeviceUniqueIdentifier));
        Assert.Contains(lines, l => l.Contains("\"key\":\"install_source\"") && l.Contains("\"value\":\"desktop\""));

        // The log carries on across runs, so Last picks the conversion event of the second start.
        NewRun();
        StartAnalytics();
        Assert.Contains("\"is_first_launch\":false", LocalAnalyticsLog.ReadEvents().Last(e => e.name == "conversionevent").payload!["args"]);
    }

    /// <summary>
    /// An answer after 40 frames is in time and one after 90 is too late. An empty id, a failure
    /// and silence all send nothing.
    /// </summary>
    [Theory]
    [InlineData("", 1, ScriptedOutcome.Succeed, false)]
    [InlineData("3f2b-advertising-id", 1, ScriptedOutcome.Succeed, true)]
    [InlineData("3f2b-advertising-id", 40, ScriptedOutcome.Succeed, true)]
    [InlineData("3f2b-advertising-id", 90, ScriptedOutcome.Succeed, false)]
    [InlineData("3f2b-advertising-id", 1, ScriptedOutcome.Silent, false)]
    [InlineData("3f2b-advertising-id", 1, ScriptedOutcome.Fail, false)]
    public void TheAdvertisingIdIsSentOnlyWhenItComesWithinTheTimeOut(string id, int answerFrames, ScriptedOutcome outcome, bool sent)
    {
        var source = new LocalAdvertisingId { Configured = id };
        source.Script.DelayFrames = answerFrames;
        source.Script.Outcome = outcome;
        AdvertisingId.Source = source;
        StartAnalytics();
        // Runs past the slowest answer at 90 frames, so an id sent late would show up in the log.
        Frames(120);
        var gpid = LocalAnalyticsLog.ReadEvents().Where(e => e.name == "GPIDTracker").ToList();
        Assert.Equal(sent ? 1 : 0, gpid.Count);
        if (sent) Assert.Equal(id, gpid[0].payload!["GPID"]);
    }

    /// <summary>
    /// An event logged before the wrapper exists is dropped, not queued: it does not appear after
    /// the start either.
    /// </summary>
    [Fact]
    public void EventsGoThroughTheTitleHelperAndAreDroppedBeforeAnalyticsStarts()
    {
        GameServices.Analytics.LogEvent("Startbutton_click", null);
        var w = StartAnalytics();
        GameServices.Analytics.LogEvent(AnalyticsEvents.GarageButton, null);
        w.logAnalyticsEvent("NotificationLaunch", new Dictionary<string, string> { ["notificationTitle"] = "Roz Ovudu" });
        var events = LocalAnalyticsLog.ReadEvents();
        Assert.DoesNotContain("Startbutton_click", events.Select(e => e.name));
        Assert.Null(events.Single(e => e.name == "Garagebutton_click").payload);
        Assert.Equal("Roz Ovudu", events.Single(e => e.name == "NotificationLaunch").payload!["notificationTitle"]);
    }

    /// <summary>
    /// One deep link gives two events: deepLinkEvent carries the map's entries as its payload, and
    /// attributionEvent carries the map as text under "args".
    /// </summary>
    [Fact]
    public void ADeepLinkIsSentWithItsMapAndAsAnAttribution()
    {
        StartAnalytics();
        ((LocalAttribution)AnalyticsWrapper.Attribution).RaiseDeepLink(new Dictionary<string, string> { ["LAUNCHTYPE"] = "challenge" });
        var events = LocalAnalyticsLog.ReadEvents();
        Assert.Equal("challenge", events.Single(e => e.name == "deepLinkEvent").payload!["LAUNCHTYPE"]);
        Assert.Contains("LAUNCHTYPE", events.Single(e => e.name == "attributionEvent").payload!["args"]);
    }

    [Fact]
    public void WithoutAProviderEventsAreOnlyLogged()
    {
        var go = new GameObject("AnalyticsWrapper");
        var w = go.AddComponent<AnalyticsWrapper>();
        // The provider is set before the first frame, so start-up already runs without one and
        // leaves the log file empty.
        w.provider = AnalyticsProvider.NONE;
        Frames(3);
        using var log = Debug.Capture();
        w.logAnalyticsEvent("win_Mode Endless", null);
        Assert.True(log.Contains("logAnalyticsEvent: win_Mode Endless"));
        Assert.Empty(Names());
    }

    /// <summary>
    /// No blank or underscore stands between "level" and the number, unlike the start names, which
    /// write "start_level 7".
    /// </summary>
    [Theory]
    [InlineData("win_level12", "win")]
    [InlineData("fail_level12", "fail")]
    public void CareerResultNamesRunTheMissionNumberOnDirectly(string expected, string kind) =>
        Assert.Equal(expected, kind == "win" ? AnalyticsEvents.WinLevel(12) : AnalyticsEvents.FailLevel(12));

    /// <summary>
    /// The separators differ from name to name: StartGame puts a colon after GameMode, while
    /// StartLevel has none and leaves the mode out altogether when it is not given.
    /// </summary>
    [Fact]
    public void ModeAndLevelNamesAreExact()
    {
        Assert.Equal("win_Mode Endless", AnalyticsEvents.WinMode(GameMode.Endless));
        Assert.Equal("fail_Mode Relax", AnalyticsEvents.FailMode(GameMode.Relax));
        Assert.Equal("start_level 7 GameMode TimeTrial", AnalyticsEvents.StartLevel(7, GameMode.TimeTrial));
        Assert.Equal("start_level 7", AnalyticsEvents.StartLevel(7));
        Assert.Equal("start_game GameMode: Endless", AnalyticsEvents.StartGame(GameMode.Endless));
        Assert.Equal("app_open ", AnalyticsEvents.AppOpen);
    }
}
