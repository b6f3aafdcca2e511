/*
 * Checks the tournament side of the platform: reading launch links, refusing or accepting a
 * launch, the request sent by the tournament page, and the message about the state of a round.
 * Links and page messages both fill a RavidoTournamentUser, which the tests flatten to one line of
 * text for comparison. Each test that needs the live object takes orbeloTournament from a fresh
 * EntryRun and steps its host to let timers, launches and page closing happen.
 */
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.WebView;
using RozOvudu.Platform.Tournament;
using RozOvudu.Platform.WebView;

namespace RozOvudu.Game.Tests.Platform;

public sealed class TournamentTests
{
    /// <summary>
    /// Joins the fields in a fixed order that the expected strings must follow. A null text field
    /// becomes an empty place, so null and "" look the same here. Numbers use the invariant
    /// culture, which keeps the sign of -5 independent of the machine's settings.
    /// </summary>
    private static string Record(RavidoTournamentUser? u) => u == null ? "none" : string.Join("|",
        u.TOUR_ID, u.ROOM_ID, u.TEAM_ID, u.USER_ID, u.CHANNEL_ID, u.USER_NAME, u.TOUR_NAME, u.GPID,
        u.ROUND_NUMBER.ToString(CultureInfo.InvariantCulture), u.MATCH_NUMBER.ToString(CultureInfo.InvariantCulture),
        u.PRIZE_POOL.ToString(CultureInfo.InvariantCulture), u.ROUND_DURATION.ToString(CultureInfo.InvariantCulture),
        u.START_TIME.ToString(CultureInfo.InvariantCulture), u.CURRENT_TIME.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Keys take effect in link order: gpid sets the round to 1, so a level before it is lost and a
    /// level after it wins. A pair without exactly one "=" is passed over and still counts as
    /// clean, as with team=a=b. Splitting comes before decoding, so %26 and %3D survive inside a
    /// name. Unsigned numbers refuse a sign and anything above 4294967295, while the time stamps
    /// accept -5 but not 1e3. A tourid by itself is enough to make the link a launch.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Links => new()
    {
        // link -> read cleanly, a launch, the record: tour|room|team|user|channel|name|tourName|gpid|round|match|prize|roundTime|start|current
        { "x?tourid=T1&matchid=R9", true, true, "T1|R9|||||||0|0|0|0|0|0" },
        { "x?level=3&gpid=G", true, false, "|||||||G|1|0|0|0|0|0" },
        { "x?gpid=G&level=3", true, false, "|||||||G|3|0|0|0|0|0" },
        { "x?userId=U7&team=a=b&matchNumber", true, false, "|||U7|U7||||0|0|0|0|0|0" },
        { "x?userName=A%26B%3DC+D&tournamentName=Cup%20%231", true, false, "|||||A&B=C D|Cup #1||0|0|0|0|0|0" },
        { "x?starttimestamp=-5&currenttimeStemp=1700000000&matchNumber=2", true, false, "||||||||0|2|0|0|-5|1700000000" },
        // A number that is not one is skipped, and the rest of the link is still read.
        { "x?prizepool=12x&roundtime=100&tourid=T", false, true, "T||||||||0|0|0|100|0|0" },
        { "x?prizepool=-1&level=+2&roundtime=4294967296", false, false, "||||||||0|0|0|0|0|0" },
        { "x?starttimestamp=1e3", false, false, "||||||||0|0|0|0|0|0" },
        { "no query", true, false, "||||||||0|0|0|0|0|0" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void LaunchLinksAreReadKeyByKeyWithDecodedValuesAndStrictNumbers(string link, bool clean, bool launch, string record)
    {
        using var run = new EntryRun();
        var t = run.Entry.orbeloTournament!;
        Assert.Equal(clean, t.ReadLaunchLink(link, true));
        Assert.Equal(launch, t.isTournamentBuild);
        Assert.Equal(record, Record(t.tourUser));
    }

    [Fact]
    public void OneRoundTimerRunsAtATimeAndAnEmptyLinkStartsNothingAgain()
    {
        using var run = new EntryRun();
        using var log = Debug.Capture();
        var t = run.Entry.orbeloTournament!;
        t.onDeepLinkActivated("x?currenttimeStemp=100");
        run.Host.StepSeconds(1.5);
        // The second link must replace the running timer. After a further 3.05 seconds the count
        // is 3; a timer that carried on would have passed 4, and two together would count faster
        // still.
        t.onDeepLinkActivated("x?currenttimeStemp=200");
        run.Host.StepSeconds(3.05);
        Assert.Equal(3, t.timeElapsedSinceTourStart);

        // A launch asks for its match once; with no platform signed in it is refused, and the loading screen goes.
        run.Entry.toggleLoading(true);
        t.onDeepLinkActivated("x?tourid=T&matchid=R");
        run.Host.StepSeconds(1);
        Assert.Single(log.Messages, m => m.Contains("launch refused", StringComparison.Ordinal));
        Assert.False(t.isTournamentBuild);
        Assert.False(run.Entry.loadingScreenGO!.activeSelf);

        // The flag is set by hand because the refusal cleared it. An empty or null link must leave
        // it alone and must not ask for the match again, so the log still holds one refusal.
        t.isTournamentBuild = true;
        t.onDeepLinkActivated("");
        t.onDeepLinkActivated(null);
        run.Host.StepSeconds(1);
        Assert.Single(log.Messages, m => m.Contains("launch refused", StringComparison.Ordinal));
        Assert.True(t.isTournamentBuild);
    }

    /// <summary>
    /// Each case alters a single field, so the name returned can come from that difference alone.
    /// The empty case matches no branch of the switch and leaves both records equal, which gives
    /// null.
    /// </summary>
    public static TheoryData<string, string?> Claims => new()
    {
        // what the launch claims differently from the record -> what the check names
        { "", null },
        { "user", "user id" },
        { "name", "user name" },
        { "team", "team" },
        { "prize", "prize pool" },
        { "time", "round time" },
        { "room", "match" },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void ALaunchMustMatchTheEsportsRecordOfThePlayer(string changed, string? mismatch)
    {
        var u = new RavidoTournamentUser { TOUR_ID = "T", ROOM_ID = "R", USER_ID = "esp-1", USER_NAME = "Rider", TEAM_ID = "t1", PRIZE_POOL = 500, ROUND_DURATION = 100 };
        var e = new RavidoTournamentEntry { tourId = "T", matchId = "R", userId = "esp-1", userName = "Rider", team = "t1", prizePool = 500, roundTime = 100 };
        switch (changed)
        {
            case "user": u.USER_ID = "esp-2"; break;
            // The trailing space counts as a difference: names are compared exactly, without
            // trimming.
            case "name": u.USER_NAME = "Rider "; break;
            case "team": u.TEAM_ID = null; break;
            case "prize": u.PRIZE_POOL = 5000; break;
            case "time": u.ROUND_DURATION = 99; break;
            case "room": u.ROOM_ID = "R2"; break;
        }
        Assert.Equal(mismatch, OrbeloTournament.Mismatch(u, e));
    }

    [Fact]
    public void ThePagesTournamentRequestNeedsAllThirteenValuesAndABadNumberLeavesThePageOpen()
    {
        using var run = new EntryRun();
        var engine = new RecordingWebViewEngine();
        // The factory is static and must be replaced before the page opens, since the view takes
        // its engine from it. The finally block sets the default factory again for later tests.
        InGameWebView.EngineFactory = () => engine;
        try
        {
            var t = run.Entry.orbeloTournament!;
            t.execute(new EsportParams { isEnabled = true, frontendUri = "http://127.0.0.5:9/tournament/?adid={0}" });
            t.btn_openTournament();
            run.Host.StepSeconds(0.3);
            var view = t.webView!;
            Assert.True(view.isShowing);
            var args = new Dictionary<string, string>
            {
                ["matchid"] = "R1", ["matchNumber"] = "1", ["team"] = "t", ["userId"] = "esp-1", ["level"] = "4", ["gpid"] = "g",
                ["tournamentName"] = "Cup & Co", ["tourId"] = "T", ["currenttimeStemp"] = "10", ["starttimestamp"] = "5", ["roundtime"] = "100",
                ["prizepool"] = "50", ["userName"] = "A&b=c",
            };
            // The values go through Query, which encodes them, so "A&b=c" and "Cup & Co" arrive as
            // single values and are not split at their own separators.
            string Message(Dictionary<string, string> a) => "ravido://tournament?" + PlatformPages.Query(a.Select(kv => (kv.Key, (string?)kv.Value)));
            void Send(string raw) => engine.Sessions.Single().Events.MessageAddress(raw, "http://127.0.0.5:9");

            // With one of the thirteen values missing the request is dropped whole: no record is
            // made and the page stays.
            Send(Message(args.Where(kv => kv.Key != "userName").ToDictionary()));
            Assert.Null(t.tourUser);
            Assert.Same(view, t.webView);

            run.Entry.toggleLoading(false);
            // A bad number differs from a missing value: the record is filled in with a prize pool
            // of 0, but the launch goes no further. The extra second makes sure that the page is
            // not closed late.
            Send(Message(new Dictionary<string, string>(args) { ["prizepool"] = "lots" }));
            Assert.Equal(0u, t.tourUser!.PRIZE_POOL);
            Assert.False(run.Entry.loadingScreenGO!.activeSelf);
            Assert.Same(view, t.webView);
            run.Host.StepSeconds(1);
            Assert.Same(view, t.webView);

            Send(Message(args));
            Assert.Equal("T|R1|t|esp-1|esp-1|A&b=c|Cup & Co|g|1|1|50|100|5|10", Record(t.tourUser));
            Assert.True(run.Entry.loadingScreenGO.activeSelf);
            // Closing is not immediate, so two frames pass before the view is expected to be gone.
            run.Host.StepFrames(2);
            Assert.False(view.Alive());
            Assert.Null(t.webView);
        }
        finally
        {
            InGameWebView.EngineFactory = ChromiumWebViewEngine.CreateDefault;
        }
    }

    /// <summary>
    /// With a start at 160 and a duration of 100, time 100 is 60 seconds early, hence "1m". Time
    /// 200 is 40 seconds into the round. Time 400 is 240 seconds after the start, beyond the
    /// round's length, which promotes the player in round 1 but not in round 3.
    /// </summary>
    public static TheoryData<long, long, uint, string, bool> Rounds => new()
    {
        // now (current + elapsed), round start, round number -> message, promoted
        { 100, 160, 1, "Next round starts in 1m", false },
        { 200, 160, 1, "Round Started! \n Wait 1m for next player. \n If not, You will be the winner!", false },
        { 400, 160, 1, "Congrats! Promoted to next round", true },
        { 400, 160, 3, "Round Started! \n Wait 1m for next player. \n If not, You will be the winner!", false },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void TheRoundStatusTellsWhereTheRoundStands(long now, long start, uint round, string startOfMessage, bool promoted)
    {
        using var run = new EntryRun();
        var t = run.Entry.orbeloTournament!;
        // No link has been read in this run, so no timer adds elapsed seconds and CURRENT_TIME
        // alone stands for now.
        t.tourUser = new RavidoTournamentUser { CURRENT_TIME = now, START_TIME = start, ROUND_DURATION = 100, ROUND_NUMBER = round };
        var st = t.getTimeStatus();
        Assert.Equal(promoted, st.isAutoPromote);
        // The first word and the presence of " Wait " tell the three messages apart; the rest of
        // the text is not compared.
        Assert.StartsWith(startOfMessage.Split(' ')[0], st.msgText, StringComparison.Ordinal);
        Assert.Equal(startOfMessage.Contains("Wait", StringComparison.Ordinal), st.msgText.Contains(" Wait ", StringComparison.Ordinal));
    }
}
