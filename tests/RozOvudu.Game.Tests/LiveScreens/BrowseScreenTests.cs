/*
 * Drives the browse screen on the headless host and checks its rows, its cards and the web home
 * page beside them. BuildBrowse wires the screen to a hub and a watch screen and swaps the web
 * view for HomeViewDouble, whose call log the tests compare. Each test feeds category-to-stream
 * dictionaries to execute and steps the host before reading Rows, then acts through buttons, hub
 * edits or the home page's callbacks.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Game.Tests.Streaming;
using RozOvudu.Platform;
using RozOvudu.Platform.Browse;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.LiveScreens;

/// <summary>The home web view as the browse screen drives it, writing down what it is asked.</summary>
public sealed class HomeViewDouble : IRavidoWebView
{
    /// <summary>
    /// Holds only attach, show, hide, load and home. The other members do nothing and leave no
    /// entry, so a test can compare the whole list without listener or activation calls getting in
    /// its way.
    /// </summary>
    public readonly List<string> calls = new();
    public void Attach(GameObject parentGO) => calls.Add("attach");
    public void AddListeners() { }
    public void RemoveListeners() { }
    public void SetActive(bool active) { }
    public void Show(DisplayOrientation o) => calls.Add("show " + o);
    public void Hide() => calls.Add("hide");
    public void Load() => calls.Add("load");
    public void Home() => calls.Add("home");
    public void ChangeOrientation(DisplayOrientation o, bool show) { }
}

public sealed class BrowseScreenTests : WatchTestBase
{
    private RavidoBrowse browse = null!;
    /// <summary>
    /// Counts factory calls, not screens: the factory hands back the same double each time, so a
    /// second creation would show only here.
    /// </summary>
    private int viewsMade;
    private readonly HomeViewDouble home = new();

    public BrowseScreenTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// The factory is replaced before the first host.Step, so the double is in place when the
    /// screen starts running. Tests call this first, since browse and its link to the hub do not
    /// exist until then.
    /// </summary>
    private void BuildBrowse()
    {
        Build();
        hub.watchstream = watch;
        browse = BrowseScreen.Build(hub.transform, hub);
        browse.homeFactory = _ =>
        {
            viewsMade++;
            return home;
        };
        hub.browse = browse;
        host.Step();
    }

    /// <summary>
    /// Numbers the records from 1 and derives the fields from that number: Streams("e", 2, false)
    /// gives e1 and e2, and e2 has 2 views and a duration of 130. Zero records give an empty list.
    /// </summary>
    private static List<RavidoStreamResponse> Streams(string prefix, int n, bool live) =>
        Enumerable.Range(1, n).Select(i => new RavidoStreamResponse
        {
            streamId = prefix + i, streamTitle = "Ride " + prefix + i, isLive = live, streamerName = "S" + i, viewCount = i, streamDuration = 65 * i,
        }).ToList();

    /// <summary>
    /// Keeps the cards' order, so comparisons check sequence as well as content. A card without a
    /// stream makes it throw.
    /// </summary>
    private static string[] Ids(IEnumerable<RavidoStreamContent> cards) => cards.Select(c => c.mStream!.streamId!).ToArray();

    /// <summary>
    /// See-all depends on records left over, not on a full row: 3 of 3 hides it, 4 with a limit of
    /// 3 shows it. A limit of -1 shows no cards but still offers see-all for the 2 records, while
    /// no records at all hide it.
    /// </summary>
    public static TheoryData<int, int, int, bool> Rows => new()
    {
        // maxSpawnItem, records, cards shown, see-all shown
        { 3, 3, 3, false },
        { 3, 4, 3, true },
        { -1, 2, 0, true },
        { 4, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ARowShowsAtMostItsLimitAndSeeAllShowsEveryCard(int max, int records, int shown, bool seeAll)
    {
        BuildBrowse();
        browse.browseContent!.maxSpawnItem = max;
        var list = Streams("r", records, false);
        browse.execute(new() { [OrbeloLive.EndedCategory] = list });
        host.Step();

        var row = Assert.Single(browse.Rows);
        Assert.Equal(list.Take(shown).Select(s => s.streamId), Ids(row.Cards));
        Assert.Equal(seeAll, row.seeAllBtn!.gameObject.activeSelf);
        // Cases whose records all fit have no see-all page to open, so they end here.
        if (!seeAll) return;
        row.seeAllBtn.onClick.Invoke(new Engine.UI.PointerEventData());
        host.Step();
        Assert.True(row.browseAll!.IsOpen);
        // The page is compared with the full list, not with the shortened row: 4 records under a
        // limit of 3 give 4 cards here.
        Assert.Equal(list.Select(s => s.streamId), Ids(row.browseAll.Cards));
        row.browseAll.Close();
        host.Step();
        Assert.Empty(row.browseAll.Cards);
        // The page opens again with its cards: the template was not in the holder that was cleared.
        row.seeAllBtn.onClick.Invoke(new Engine.UI.PointerEventData());
        host.Step();
        Assert.Equal(records, row.browseAll.Cards.Count);
    }

    [Fact]
    public void LiveRowComesFirstAndTheHomePageIsMadeOnce()
    {
        BuildBrowse();
        // The ended category is put in first, so the expected order must come from the screen and
        // not from the dictionary. "Other" holds a stream too, yet no row is expected for it.
        browse.execute(new() { [OrbeloLive.EndedCategory] = Streams("e", 2, false), [OrbeloLive.LiveCategory] = Streams("l", 1, true), ["Other"] = Streams("o", 1, true) });
        host.Step();
        Assert.Equal(new[] { OrbeloLive.LiveCategory, OrbeloLive.EndedCategory }, browse.Rows.Select(r => r.gameObject.name));
        var liveCard = browse.Rows[0].Cards[0];
        Assert.True(liveCard.liveIndicator!.activeSelf);
        Assert.False(liveCard.recordedIndicator!.activeSelf);
        var ended = browse.Rows[1].Cards[1];
        Assert.Equal(("2", "2"), (ended.recordedViewCount!.text, ended.mStream!.viewCount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.False(string.IsNullOrEmpty(ended.recordedDuration!.text));

        // A second, empty result must remove the earlier rows and show the hint, while the home
        // page made for the first result stays in use.
        browse.execute(new());
        host.Step();
        Assert.Empty(browse.Rows);
        Assert.True(browse.emptyHint!.activeSelf);
        Assert.Equal(1, viewsMade);
        Assert.Equal(new[] { "attach", "load", "show Portrait" }, home.calls);
    }

    [Fact]
    public void CardsFollowTheHubsDeletionsAndEditsOnceEach()
    {
        BuildBrowse();
        var live = Streams("l", 2, true);
        var ended = Streams("e", 2, false);
        // The same record sits in both categories, so l1 has two cards and the total is 2 + 3 = 5.
        // Deleting l1 must then take a card out of each row.
        ended.Add(live[0]);
        browse.execute(new() { [OrbeloLive.LiveCategory] = live, [OrbeloLive.EndedCategory] = ended });
        host.Step();
        var cards = browse.Rows.SelectMany(r => r.Cards).ToList();
        // Shown, hidden and shown again: still one handler per card on the hub.
        browse.browseHolder!.SetActive(false);
        browse.browseHolder.SetActive(true);
        host.Step();
        browse.execute(new() { [OrbeloLive.LiveCategory] = live, [OrbeloLive.EndedCategory] = ended });
        host.Step();
        cards = browse.Rows.SelectMany(r => r.Cards).ToList();
        Assert.Equal(5, cards.Count);
        Assert.All(cards, c => Assert.True(c.IsSubscribed));

        live[1].streamTitle = "Renamed";
        hub.UpdateStream(live[1]);
        // Single also proves that the renamed record has exactly one card, as l2 is only in the
        // live list.
        Assert.Equal("Renamed", cards.Single(c => c.mStream == live[1]).streamTitleTF!.text);

        hub.DeleteStream("l1");
        host.Step();
        var left = browse.Rows.SelectMany(r => r.Cards).ToList();
        Assert.Equal(new[] { "l2", "e1", "e2" }, Ids(left));
    }

    [Fact]
    public void CardsOpenTheWatchScreenAndTheHomePageWatchesOnlyRealStreamIds()
    {
        BuildBrowse();
        Stream("live-9", true);
        LoopbackAudienceService.Broadcast("ch-live-9", 3);
        browse.execute(new() { [OrbeloLive.LiveCategory] = new() { Record("live-9") } });
        host.Step();
        browse.Rows[0].Cards[0].btn_comment();
        Assert.True(watch.IsOpen);
        Assert.Equal("live-9", watch.playingStream!.streamId);
        Assert.Contains(calls, c => c.StartsWith("OrbeloLive action=watch_started,streamID=live-9,isLive=True", StringComparison.Ordinal));
        watch.btn_backButton();
        Assert.Contains("home", home.calls);

        // The screen's own fetches of live-9 may still be on their way; none of these ids becomes a request.
        browse.WatchLive("../livesdk/deletestream/live-9");
        browse.WatchLive("");
        // Gives any request caused by the two bad ids time to reach the journal; without the wait
        // the absence check could pass too early.
        Settle();
        Assert.DoesNotContain(server.Journal.Entries, r => r.Target.Contains("deletestream", StringComparison.Ordinal) || r.Path.EndsWith("/getstream/", StringComparison.Ordinal));
        browse.WatchLive("live-9");
        Assert.True(Pump(() => watch.IsOpen));
        Assert.True(browse.HasLiveUser());
    }

    [Fact]
    public void GoingLiveFromTheHomePageHidesItAndStartsTheStreamerASecondLater()
    {
        BuildBrowse();
        browse.liveStream = screens;
        browse.execute(new());
        // Drops what was logged while building, so that "start stream" can only come from
        // StartLive.
        calls.Clear();
        browse.StartLive();
        host.Step(0.5f);
        Assert.DoesNotContain("start stream", calls);
        // Twenty steps of 0.1 bring the total to about 2.5 seconds. The start must therefore fall
        // after the first half second and before that point.
        for (int i = 0; i < 20; i++) host.Step(0.1f);
        Assert.Contains("start stream", calls);
        Assert.Equal("hide", home.calls.Last());
    }
}
