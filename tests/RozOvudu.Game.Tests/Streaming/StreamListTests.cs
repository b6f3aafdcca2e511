/*
 * Checks the stream list screen, the multi-stream bar and the stream info block as widgets built
 * in code, with no scene behind them. The list tests go through Shown, which writes records into
 * the local server's store, lets an enabled hub fetch them, and fills a screen from the hub's
 * categoryStream. Deletions and edits then go through the hub, and the tiles are expected to
 * follow by their own subscriptions. The bar and info tests need no stored records: they hand
 * response objects straight to the widgets. Removed objects are checked for life after a host
 * step.
 */
using System.Text.Json.Nodes;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

public sealed class StreamListTests : LiveHubTestBase
{
    private readonly List<(string id, bool live)> picked = new();

    public StreamListTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// Writes straight into the server's store, so it has to run before the hub fetches. The time
    /// goes in twice, as a field of the record and as the store's num key, and the two must agree.
    /// A live record has no recording location yet, so that field is null.
    /// </summary>
    private void Put(string id, bool live, string title, long time, int viewCount = 0, int liveUsers = 0, int duration = 0)
    {
        var record = new JsonObject
        {
            ["streamId"] = id,
            ["streamTitle"] = title,
            ["streamerName"] = "rider " + id,
            ["channelName"] = "ch-" + id,
            ["isLive"] = live,
            ["streamBlobLocation"] = live ? null : server.ContentRoot + "/media/recordings/ch-" + id,
            ["gameid"] = GameId,
            ["userId"] = "u-" + id,
            ["viewCount"] = viewCount,
            ["numberOfCurrentlyLiveUsers"] = liveUsers,
            ["streamDuration"] = duration,
            ["streamLiveStatusUpdatedTime"] = time,
        };
        server.Store.Put("stream", id, record, k1: GameId, k2: "u-" + id, num: time);
    }

    /// <summary>The hub fetched the seeded streams; the list shows its categories.</summary>
    private (OrbeloLive hub, StreamListScreen screen) Shown()
    {
        // The three records differ in the numbers a tile may show: L1 has live users but no views,
        // R1 has views and a length but no live users. A tile that read the wrong field would show
        // 0.
        Put("L1", true, "<b>Night</b> ride", 300, liveUsers: 17);
        Put("L2", true, "Rush hour", 200, liveUsers: 3);
        Put("R1", false, "Old race", 100, viewCount: 42, duration: 3725);
        var hub = EnabledHub();
        var screen = StreamListScreen.Build(UIRoot.Create("ListUI").transform);
        screen.live = hub;
        screen.onSelected = (s, live) => picked.Add((s.streamId!, live));
        screen.Populate(hub.categoryStream);
        host.Step();
        return (hub, screen);
    }

    /// <summary>
    /// Single throws when no living tile, or more than one, carries the id. Tiles of streams about
    /// to be deleted must therefore be looked up before the deletion.
    /// </summary>
    private static OrbeloStreamObject Tile(StreamListScreen screen, string id) =>
        screen.rows.SelectMany(r => r.tiles).Single(t => t.Alive() && t.streamResponse?.streamId == id);

    [Fact]
    public void RowsAndTilesAreBuiltFromTheHubsLists()
    {
        var (_, screen) = Shown();

        Assert.Equal(new[] { OrbeloLive.LiveCategory, OrbeloLive.EndedCategory }, screen.rows.Select(r => r.gameObject.name));
        Assert.Equal(new[] { "L1", "L2" }, screen.rows[0].tiles.Select(t => t.streamResponse!.streamId));
        Assert.False(screen.emptyHint!.activeSelf);

        // Live: viewers now, no length. Recorded: its length and its views.
        var live = Tile(screen, "L1");
        Assert.False(live.streamDurationGO!.activeSelf);
        Assert.True(live.liveIcon!.activeSelf);
        Assert.False(live.recordedIcon!.activeSelf);
        Assert.Equal("17", live.userCountTF!.text);
        Assert.Equal("rider L1", live.profileTF!.text);
        var recorded = Tile(screen, "R1");
        Assert.True(recorded.streamDurationGO!.activeSelf);
        Assert.True(recorded.recordedIcon!.activeSelf);
        // 3725 seconds is 1 × 3600 + 2 × 60 + 5, hence 01, 02 and 05; the spaces before the colons
        // belong to the expected format.
        Assert.Equal("01 :02 :05", recorded.streamDurationTF!.text);
        Assert.Equal("42", recorded.userCountTF!.text);

        // Platform titles are shown as they are written, never as markup.
        Assert.Equal("<b>Night</b> ride", live.streamInfoTF!.text);
        Assert.False(live.streamInfoTF.richText);
        Assert.Equal("<b>Night</b> ride", live.streamInfoTF.plainText);

        // A tap passes the record's own live flag; each copy answers for itself.
        live.GetComponent<Button>()!.onClick.Invoke(new PointerEventData());
        recorded.GetComponent<Button>()!.onClick.Invoke(new PointerEventData());
        Assert.Equal(new[] { ("L1", true), ("R1", false) }, picked);
    }

    [Fact]
    public void TilesFollowDeletionsAndEditsWhileShownAndStopWhenHidden()
    {
        var (hub, screen) = Shown();
        // All three tiles are taken while alive, because Tile could not find them again after
        // their streams are deleted.
        var l1 = Tile(screen, "L1");
        var l2 = Tile(screen, "L2");
        var r1 = Tile(screen, "R1");

        // Another stream's deletion leaves the tile listening; its own removes it.
        hub.DeleteStream("L2");
        host.Step();
        Assert.True(l1.Alive());
        Assert.True(l1.IsSubscribed);
        Assert.False(l2.Alive());

        // An edit of the record shows the new title at once.
        l1.streamResponse!.streamTitle = "Renamed";
        // The title is changed on the very object the tile holds, and the label is read without a
        // step in between, so UpdateStream has to reach the tile synchronously.
        hub.UpdateStream(l1.streamResponse);
        Assert.Equal("Renamed", l1.streamInfoTF!.text);

        // A hidden tile no longer listens, and is not subscribed again when shown.
        r1.gameObject.SetActive(false);
        Assert.False(r1.IsSubscribed);
        r1.gameObject.SetActive(true);
        hub.DeleteStream("R1");
        host.Step();
        // R1's own stream is gone, yet the tile lives: hiding it ended the subscription that would
        // have removed it, and showing it again did not bring that back.
        Assert.True(r1.Alive());

        // Destroyed rows leave nothing subscribed behind.
        screen.Clear();
        host.Step();
        Assert.False(l1.Alive());
        // No assertion follows; the test passes here if deleting a stream whose tile is already
        // destroyed throws nothing.
        hub.DeleteStream("L1");
        host.Step();
    }

    [Fact]
    public void AnEmptyListShowsItsHint()
    {
        // No Put comes first, so the hub has no streams to hand over and Populate makes no rows.
        var hub = EnabledHub();
        var screen = StreamListScreen.Build(UIRoot.Create("ListUI").transform);
        screen.Populate(hub.categoryStream);
        Assert.Empty(screen.rows);
        Assert.True(screen.emptyHint!.activeSelf);
    }

    /// <summary>
    /// Builds a bar with a radius of 64 and a spacing of 12, the figures behind the heights
    /// expected in the test. The entry template is switched off so that it does not show as an
    /// entry itself.
    /// </summary>
    private static OrbeloMultiStream Bar()
    {
        var root = UIRoot.Create("BarUI");
        var bar = UIKit.Sprite(root.transform, "MultiStream", "panel", UITheme.Panel, 90, 10);
        var multi = bar.gameObject.AddComponent<OrbeloMultiStream>();
        multi.streamerRadius = 64;
        multi.spacing = 12;
        var template = UIKit.Sprite(bar.transform, "entry", "circle", UITheme.Accent, 64, 64);
        UIKit.Label(template.transform, "Label", "", 16);
        template.gameObject.SetActive(false);
        multi.multiStreamBtn = template;
        return multi;
    }

    [Fact]
    public void TheMultiStreamBarHoldsTheMatchesStreams()
    {
        StartSdk();
        var bar = Bar();
        var played = new List<(string, bool)>();
        Action<RavidoStreamResponse, bool> play = (s, flag) => played.Add((s.streamId!, flag));

        bar.addStreamer(new RavidoStreamResponse { streamId = "main", streamerName = "<i>me</i>" }, play);
        // The same id again is a duplicate and adds nothing. With a single stream there is nothing
        // to switch to, so the bar stays hidden until a second one arrives.
        bar.addStreamer(new RavidoStreamResponse { streamId = "main" }, play);
        Assert.Single(bar.Streams);
        Assert.False(bar.gameObject.activeSelf);

        bar.addStreamer(new RavidoStreamResponse { streamId = "opp", isLive = false }, play);
        Assert.True(bar.gameObject.activeSelf);
        // Two entries give 2 × 12 + 2 × 64 + 10 = 162.
        Assert.Equal(2 * 12 + 2 * 64 + 10, bar.GetComponent<Widget>()!.height);
        // The checks on entries[0] and entries[1] rely on the values coming in the order of
        // adding: main first, then opp.
        var entries = bar.multiChannelStreamers!.Values.ToArray();
        Assert.False(entries[0].GetComponent<Button>()!.interactable);
        Assert.True(entries[1].GetComponent<Button>()!.interactable);
        Assert.Equal(0f, entries[1].GetComponent<Sprite>()!.color.a);
        entries[1].GetComponent<Button>()!.onClick.Invoke(new PointerEventData());
        // The callback gets true although opp was added with isLive false, so the flag is not the
        // record's live state.
        Assert.Equal(new[] { ("opp", true) }, played);

        // An unknown id is ignored and both streams stay.
        bar.removeStreamer("nobody");
        Assert.Equal(2, bar.Streams.Count);
        bar.removeStreamer("opp");
        Assert.Single(bar.Streams);
        Assert.False(bar.gameObject.activeSelf);
        // One entry is left, so the height falls to 64 + 12 + 10 = 86, and the bar hides again.
        Assert.Equal(64 + 12 + 10, bar.GetComponent<Widget>()!.height);

        bar.multiStreamEnded();
        host.Step();
        Assert.Empty(bar.Streams);
        Assert.False(entries[0].Alive());
    }

    [Fact]
    public void TheInfoBlockShowsTheStreamAndItsFollowers()
    {
        // Installed before the labels are filled, since the followers label is expected as worded
        // text, "12 followers", and not as a bare number.
        RozOvudu.Foundation.Localization.InstallInWidgetKit();
        var root = UIRoot.Create("InfoUI");
        var info = new GameObject("Info").AddComponent<OrbeloStreamInfo>();
        info.transform.SetParent(root.transform, false);
        info.followersTF = UIKit.Label(info.transform, "f", "");
        info.streamTitleTF = UIKit.Label(info.transform, "t", "");
        info.streamDescTF = UIKit.Label(info.transform, "d", "");
        info.streamerNameTF = UIKit.Label(info.transform, "n", "");

        info.updateStreamInfo(new RavidoStreamResponse { streamerName = "Ada", numberOfFollowersOfStreamer = 12, streamTitle = "T", streamDesc = null });

        // The null description has to come out as an empty text.
        Assert.Equal(("Ada", "12 followers", "T", ""), (info.streamerNameTF.text, info.followersTF.text, info.streamTitleTF.text, info.streamDescTF.text));
    }
}
