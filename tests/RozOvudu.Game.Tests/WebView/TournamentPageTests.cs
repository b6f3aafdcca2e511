/*
 * Plays the tournament page in real Chromium against the local server and checks what the game
 * makes of the page's messages. Both tests begin with OpenFromStrip, which goes from the start
 * screen through the menu strip and returns the view once the page has its data. One then joins a
 * round and follows it through the ride and the result screen to the next ride. The other sends
 * messages from a second site, and then an inflated launch from the page itself, and expects no
 * challenge from either. Browser and server run in real time, so results are polled with a time
 * limit.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Game.Tests.Platform;
using RozOvudu.Platform;
using RozOvudu.Platform.WebView;
using RozOvudu.Ride;
using static RozOvudu.Game.Tests.WebView.PageDriver;

namespace RozOvudu.Game.Tests.WebView;

/// <summary>The tournament page of the local server in real Chromium, from the menu strip to the result screen.</summary>
[Collection(PlatformServerCollection.Name)]
public sealed class TournamentPageTests
{
    private readonly PlatformServerFixture s;

    public TournamentPageTests(PlatformServerFixture fixture) => s = fixture;

    /// <summary>
    /// Needs a platform whose start-up is done. The view it returns is showing and filled, so a
    /// caller can click in it at once.
    /// </summary>
    private static InGameWebView OpenFromStrip(PlatformGame p)
    {
        var tour = p.Entry.orbeloTournament!;
        Assert.True(tour.isEnabled, "the server's configuration switches the tournaments on");
        // The player touches the start screen, and the home screen shows the strip.
        RozOvudu.Menus.MenuManager.instance!.btnTouchToStart!.SimulateClick();
        // The home screen needs this time to follow the touch before its strip can be checked and
        // clicked.
        p.Game.Host.StepSeconds(0.7);
        var strip = OrbeloMenuController.Instance!;
        Assert.True(strip.eSportGO!.isActiveAndEnabled && strip.eSportGO.interactable);
        // Capturing starts just before the click, so that a page that never shows can be explained
        // by the last fifteen log messages.
        using var log = Debug.Capture();
        strip.eSportGO.SimulateClick();
        Assert.True(p.Pump(() => tour.webView.Alive() && tour.webView!.isShowing, 10), "the tournament page never showed: " + string.Join("\n", log.Messages.TakeLast(15)));
        var view = tour.webView!;
        // The page shows before its data has arrived. Until window.received is set the script
        // answers 'none', and after that it gives the number of tournaments as text.
        Assert.True(Until(p, view, "window.received ? String(window.received.tournaments) : 'none'", "2", 30), "the page never listed the server's tournaments");
        return view;
    }

    [ChromiumFact]
    public void FromTheMenuStripAJoinedRoundBecomesAnEsportsRideAndTheResultScreenFollowsIt()
    {
        using var p = new PlatformGame(s.Server);
        p.StartUpDone();
        var entry = p.Entry;
        var tour = entry.orbeloTournament!;
        var view = OpenFromStrip(p);
        Assert.True(entry.loadingScreenGO!.activeSelf, "the loading screen stays behind the page");
        Assert.Equal(DisplayOrientation.Portrait, Screen.orientation);

        // The element id is "join-" followed by the room id that the challenge must carry below.
        Click(p, view, "join-cup-highway-r1");
        Assert.True(p.Pump(() => entry.isRavidoChallenge, 20), "joining never started a challenge");
        Assert.False(tour.webView.Alive(), "the page goes once the round is joined");
        var info = entry.challengeInfo!;
        Assert.Equal(RavidoChallengeType.ESPORTS, info.type);
        Assert.Equal("cup-highway-r1", info.roomId);
        // Kept in a local because the same object is asked after the ride whether the player won.
        var u = tour.tourUser!;
        Assert.Equal(("cup-highway", "Highway Cup", 100u, 5000u, 1u), (u.TOUR_ID, u.TOUR_NAME, u.ROUND_DURATION, u.PRIZE_POOL, u.ROUND_NUMBER));
        Assert.StartsWith("esp-", u.USER_ID, StringComparison.Ordinal);
        // The player stands in the second slot of the challenge's users, at index 1.
        Assert.Equal((u.USER_NAME, u.USER_ID), (info.user![1].userName, info.user[1].userId));

        // The ride: a time trial on the highway; when its clock runs out, the result screen follows.
        Assert.True(p.Game.RunUntilScene("gameHighwayDay", 30), "the match ride never loaded, stuck on " + p.Game.Scene);
        Assert.Equal(GameMode.TimeTrial, GameStateManager.gameMode);
        Assert.False(entry.loadingScreenGO.activeSelf);
        p.Game.Host.StepFrames(6 * 60);
        var rules = EngineObject.FindObjectOfType<GameManager>()!;
        // Cuts the ride's clock down so that it runs out by the game's own rule, without riding
        // out the whole round.
        rules.timeLeft = 0.2f;
        Assert.True(p.Pump(() => tour.resultShown, 30), $"no result screen after the ride: {entry.isRavidoChallenge} {entry.challengeInfo?.type} {tour.tourUser != null} {tour.lastScore} {GameStateManager.gameState} {p.Game.Scene}");
        Assert.True(tour.lastScore >= 0);
        Assert.Equal("Result", tour.titleTF!.text);
        // The expected text goes through the same number formatting as the game's, so any
        // separators in the label match.
        Assert.Contains(Utility.IntToStr(tour.lastScore), tour.scorePanel!.transform.Find("lblTourScore")!.GetComponent<Engine.UI.Label>()!.text, StringComparison.Ordinal);
        // The finished challenge has been cleared by now, so the one awaited at the end can only
        // come from the proceed button.
        Assert.Null(entry.challengeInfo);
        // The score travels to the server in real time, so the journal is polled for an update
        // whose path names this round.
        Assert.True(p.Pump(() => s.Server.Journal.Entries.Any(e => e.Path.Contains("/match/update/cup-highway-r1", StringComparison.Ordinal)), 10), "the score never reached the esports service");

        // Nobody else rode the match, so the player won it and proceeds: the next ride is handed over.
        Assert.True(u.isWinner);
        Assert.Equal("PlatformTourProceed", tour.buttonLabelTF!.key);
        // The result screen closes within the click itself, while the next challenge arrives later
        // and has to be waited for.
        tour.resultScreen!.transform.FindDeep("btnTourProceed")!.GetComponent<Engine.UI.Button>()!.SimulateClick();
        Assert.False(tour.resultShown);
        Assert.True(p.Pump(() => entry.challengeInfo?.type == RavidoChallengeType.ESPORTS, 15), "the winner did not proceed");
    }

    [ChromiumFact]
    public void OnlyThePagesOwnSiteIsHeardAndALaunchTheEsportsRecordDoesNotBearOutStartsNothing()
    {
        // Declared first and so disposed last: the site keeps answering until the game and its
        // browser are gone.
        using var hostile = new HostileSite(new Uri(s.Server.ServicesRoot).Host);
        using var p = new PlatformGame(s.Server);
        p.StartUpDone();
        using var log = Debug.Capture();
        var entry = p.Entry;
        var tour = entry.orbeloTournament!;
        var view = OpenFromStrip(p);
        // A release build keeps the web view quiet; the test wants to read why a message was turned away.
        InGameWebView.SetLogLevel(WebViewLogLevel.Info);
        // A site of the page's host that may load in the view (a link followed from the page) but is not the page's own.
        view.allowedHosts.Add(new Uri(hostile.Root).Host);
        // Serializing the address turns it into a quoted script string. The closing 'ok' gives
        // Eval a value to wait for.
        Eval(p, view, "location.href = " + System.Text.Json.JsonSerializer.Serialize(hostile.Root + "/") + "; 'ok'");
        // Both halves are needed: the count shows that the other site's page was fetched, and the
        // log shows that its message was refused because of where it came from.
        Assert.True(p.Pump(() => hostile.Served > 0 && log.ContainsPart("ignored a page message from " + hostile.Root), 15), "the other site's message was not turned away");
        // The site sends its close 100 ms after its launch, so the view may only be judged after a
        // further wait.
        p.Settle(700);
        Assert.True(view.isShowing, "a close from another site closed the page");
        Assert.Null(tour.tourUser);
        Assert.False(entry.isRavidoChallenge);

        // The other site's document has replaced the page, so window.received has to be filled
        // anew before the page can speak again.
        view.Load(tour.PageAddress());
        Assert.True(Until(p, view, "window.received ? String(window.received.tournaments) : 'none'", "2", 20), "the page did not come back");
        // The page itself claims a bigger prize than the record holds: the launch is refused and the loading screen goes.
        // (Sent well after the script has answered: the page goes as soon as the request is taken.)
        Eval(p, view, "setTimeout(function () { window.platformPage.send('tournament', { matchid: 'cup-night-r2', matchNumber: '2', team: 'team-x', userId: 'esp-someone', level: '2', " +
                      "gpid: 'g', tournamentName: 'Night Riders', tourId: 'cup-night', currenttimeStemp: '1700000000', starttimestamp: '1700000000', " +
                      "roundtime: '100', prizepool: '999999', userName: 'Someone & \"Co\" = x' }); }, 300); 'sent'");
        Assert.True(p.Pump(() => log.ContainsPart("launch refused"), 15), "the launch was not checked");
        // The name holds an ampersand, quotes and an equals sign, which would split or cut the
        // value if it travelled unencoded. It arrives whole.
        Assert.Equal("Someone & \"Co\" = x", tour.tourUser!.USER_NAME);
        // The claimed prize is still on the user although the launch was refused, so the request
        // is read in full before it is checked against the record.
        Assert.Equal(999999u, tour.tourUser.PRIZE_POOL);
        Assert.False(entry.isRavidoChallenge);
        Assert.False(tour.isTournamentBuild);
        Assert.False(entry.loadingScreenGO!.activeSelf);
    }

    /// <summary>A site of its own on the page's host, whose page tries to speak to the game.</summary>
    private sealed class HostileSite : IDisposable
    {
        private readonly HttpListener listener = new();
        /// <summary>
        /// Has no trailing slash, which is the form in which the log names a message's sender.
        /// Addresses and the listener prefix add the slash.
        /// </summary>
        public readonly string Root;
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it. The
        /// serving task writes it while the test reads it.
        /// </summary>
        public int Served;

        public HostileSite(string host)
        {
            // Port 0 lets the system pick a free port. HttpListener needs a definite port in its
            // prefix, so the probe only learns the number and lets it go again. The host must be a
            // literal IP address, as Parse throws on a name.
            var probe = new TcpListener(IPAddress.Parse(host), 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Root = "http://" + host + ":" + port;
            listener.Prefixes.Add(Root + "/");
            listener.Start();
            // Not awaited: the loop runs beside the test until Dispose stops the listener.
            _ = Task.Run(Serve);
        }

        /// <summary>
        /// Tries two messages, first a complete launch and 100 ms later a close, so a test can see
        /// that neither is obeyed.
        /// </summary>
        private const string Page = "<!DOCTYPE html><html><body><script>" +
            "location.href = 'ravido://tournament?matchid=m&matchNumber=1&team=t&userId=u&level=1&gpid=g&tournamentName=n&tourId=T&currenttimeStemp=1&starttimestamp=1&roundtime=1&prizepool=1&userName=x';" +
            "setTimeout(function () { location.href = 'ravido://tournamentclose'; }, 100);" +
            "</script></body></html>";

        /// <summary>
        /// Answers every path with the same page, one request at a time.
        /// </summary>
        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes a pending wait throw. Those exceptions are the
                // normal way out of the loop and not an error.
                try
                {
                    ctx = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                Interlocked.Increment(ref Served);
                var bytes = Encoding.UTF8.GetBytes(Page);
                ctx.Response.ContentType = "text/html; charset=utf-8";
                // Counts the encoded bytes, not the characters, and has to be set before the body
                // is written.
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            listener.Stop();
            listener.Close();
        }
    }
}
