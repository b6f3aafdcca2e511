/*
 * Drives the profile screens against the local platform server, checking both what the player sees
 * and what the server has stored. A test signs in, which sets me, hub and manager, then seeds
 * players and streams, opens a profile and clicks or types through the headless host. Replies
 * arrive over loopback, so results are awaited with Pump, while Settle gives an unwanted late
 * change time to show itself. Scripted rules make chosen requests fail or lag until the script is
 * cleared. The last class tests the small card for another player on its own, without the profile
 * panel.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Game.Tests.Streaming;
using RozOvudu.Platform.Profiles;

namespace RozOvudu.Game.Tests.Profiles;

/// <summary>
/// Covers the signed-in player's own profile, which opens on the edit form with the panel hidden
/// beneath it, and how a save succeeds, fails or races with a late reply.
/// </summary>
public class OwnProfileTests : ProfileTestBase
{
    public OwnProfileTests(LivePlatformServer fixture) : base(fixture) { }

    [Fact]
    public void TheOwnProfileOpensOnItsFormFilledFromTheServerAndASavedEditReadsBack()
    {
        // Has to come first: it sets me, which the seeds below use as the owner of the streams.
        SignedIn();
        Seed("L1", live: true, time: 9, userId: me);
        Seed("R1", live: false, time: 5, userId: me, location: "https://cdn.example/rec/r1");
        Seed("B1", live: true, time: 7, userId: "someone-else");
        // 5400 seconds are 1.5 hours, the figure looked for in the hours label at the end of the
        // stream checks. The changed record is put back under the same keys so that the list still
        // finds it.
        server.Store.Put("stream", "R1", JsonWith(server.Store.Get("stream", "R1")!, "streamDuration", 5400), k1: GameId, k2: me, num: 5);
        // A picture kept with the live profile; the form does not touch it and the save sends it back.
        server.Store.Put("profile", me, new System.Text.Json.Nodes.JsonObject { ["userId"] = me, ["profilepicurl"] = Thumb(1), ["followercount"] = 12 });

        Open(null);

        Assert.True(Shown(manager.Panel!.transform) && Shown(Form) && !Shown(Panel));
        Assert.Equal("rider_er-1", Form.usernameTF!.text);
        Assert.Equal("", Form.userBioTF!.text);
        Assert.False(Form.saveBtn!.isEnabled); // an empty bio cannot be sent

        TypeInto(Form.userBioTF, "Night rider");
        // The leading spaces are trimmed on saving while the tags stay as plain characters, so
        // "Zed <b>fast</b>" is expected on the panel and in the store.
        TypeInto(Form.usernameTF, "  Zed <b>fast</b>");
        Assert.True(Form.saveBtn.isEnabled);
        Click(Form.saveBtn);
        // Waits only for the saving state to end, so that a failed save shows up in the status
        // check below and not as a timeout.
        Assert.True(Pump(() => Form.status != "ProfileSaving"));

        Assert.Equal("ProfileSaved", Form.status);
        Assert.True(Shown(Panel) && !Shown(Form));
        // What the player typed is shown as typed, never read as markup.
        Assert.Equal("Zed <b>fast</b>", Panel.usernameTF!.text);
        Assert.False(Panel.usernameTF.richText);
        Assert.Equal("Night rider", Panel.userbioTF!.text);
        var saved = server.Store.Get("profile", me)!;
        Assert.Equal("Zed <b>fast</b>", (string?)saved["userName"]);
        Assert.Equal("Night rider", (string?)saved["biography"]);
        Assert.Equal("player-1", (string?)saved["gameUserId"]);
        Assert.Equal(Thumb(1), (string?)saved["profilepicurl"]);
        // The panel was hidden under the form when the picture was named; it fetches it once it shows.
        Assert.True(Pump(() => Picture(Panel.picObj!) == "picture"));
        Assert.StartsWith("12 ", Panel.followersTF!.text);

        // The player's own streams, live first, with the time spent live.
        Assert.Equal(new[] { "Ride L1", "Ride R1" }, Rows().Select(r => r.titleTf!.text));
        Assert.Equal(new[] { true, false }, Rows().Select(r => r.liveIcon!.activeSelf));
        Assert.All(Rows(), r => Assert.True(r.moreBtn!.gameObject.activeSelf));
        Assert.Contains("1.5", Panel.hoursLiveTF!.text);

        // Opened again, the form reads the saved profile back from the server.
        manager.CloseProfile(false);
        Assert.False(manager.isOpen);
        // Emptied so that the single GET counted below can only come from the second opening.
        server.Journal.Clear();
        Open(null);
        Assert.Equal("Zed <b>fast</b>", Form.usernameTF.text);
        Assert.Equal("Night rider", Form.userBioTF.text);
        Assert.Single(server.Journal.Matching("GET", "/api/v1/userprofileservice/userProfile/" + me));
    }

    [Fact]
    public void ASaveThePlatformRefusesKeepsTheTypedTextAndGoesThroughOnTheNextTry()
    {
        SignedIn();
        Open(null);
        // The rule keeps answering 500 until the script is cleared, so the first save cannot get
        // through by being sent again.
        server.Script.On("POST", "/api/v1/userprofileservice/userProfile/add").Status(500).Always();
        TypeInto(Form.userBioTF!, "Dust and rain");
        Click(Form.saveBtn!);
        Assert.True(Pump(() => Form.status != "ProfileSaving"));

        Assert.Equal("ProfileSaveFailed", Form.status);
        Assert.True(Shown(Form));
        Assert.Equal("Dust and rain", Form.userBioTF!.text);
        Assert.True(Form.saveBtn!.isEnabled);
        Assert.Null(server.Store.Get("profile", me));

        server.Script.Clear();
        // Nothing is typed again before this click, so the biography that arrives is the text kept
        // from the refused save.
        Click(Form.saveBtn);
        Assert.True(Pump(() => Form.status == "ProfileSaved"));
        Assert.Equal("Dust and rain", (string?)server.Store.Get("profile", me)!["biography"]);
    }

    /// <summary>
    /// Two replies fill the form: the identity, which comes at once, and the live profile, held
    /// back for 700 ms. The bio is typed between them. ShowUserProfile is called directly because
    /// Open would wait for the profile to settle before any typing could start.
    /// </summary>
    [Fact]
    public void ALateLiveProfileReplyDoesNotOverwriteWhatThePlayerHasStartedTyping()
    {
        SignedIn();
        server.Script.On("GET", "/api/v1/userprofileservice/userProfile/*").Delay(TimeSpan.FromMilliseconds(700));
        manager.ShowUserProfile(null);
        Assert.True(Pump(() => Form.usernameTF!.text == "rider_er-1"), "the identity did not fill the form");
        TypeInto(Form.userBioTF!, "Typed before the reply");
        Assert.True(Pump(() => server.Journal.Matching("GET", "/api/v1/userprofileservice/userProfile/").Count == 1));
        // A full second outlasts the 700 ms delay, so the late reply has had its chance to
        // overwrite the field.
        Settle(1000);
        Assert.Equal("Typed before the reply", Form.userBioTF!.text);
        Assert.True(Form.saveBtn!.isEnabled);
    }

    /// <summary>
    /// A null refusal means the pair may be sent. Spaces and tabs alone count as empty, while
    /// spaces around real text are accepted. The long name has 31 characters and is refused for its
    /// length.
    /// </summary>
    [Theory]
    [InlineData("Zed", "Fast", null)]
    [InlineData(" Zed", "Fast ", null)]
    [InlineData("", "Fast", "ProfileFillBoth")]
    [InlineData("   ", "Fast", "ProfileFillBoth")]
    [InlineData("Zed", " \t", "ProfileFillBoth")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcde", "Fast", "ProfileTooLong")]
    public void ANameAndBioAreSentOnlyWhenBothHoldTextWithinTheLimits(string name, string bio, string? refusal)
    {
        Assert.Equal(refusal, EditProfile.Valid(name, bio));
    }

    /// <summary>
    /// Changes the object it is given and returns that same object; the store is updated only when
    /// the caller puts the result back.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject JsonWith(System.Text.Json.Nodes.JsonObject o, string key, int value)
    {
        o[key] = value;
        return o;
    }
}

/// <summary>
/// Covers a profile that belongs to someone else: what it shows, where its streams play, and how it
/// reports a failing server and recovers through the retry button.
/// </summary>
public class OtherPlayerProfileTests : ProfileTestBase
{
    public OtherPlayerProfileTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// Stands in for the watch screen and keeps the ids of the streams handed to it, in order.
    /// </summary>
    private sealed class WatchScreen : IProfileStreamPlayer
    {
        public readonly List<string> played = new();
        public void playUserStream(RavidoStreamResponse stream) => played.Add(stream.streamId!);
    }

    /// <summary>
    /// OpenWebPlayer is static, so a callback left here would still be called in later tests and
    /// write to this test's list.
    /// </summary>
    public override void Dispose()
    {
        ProfilePanel.OpenWebPlayer = null;
        base.Dispose();
    }

    [Fact]
    public void AnotherPlayersProfileShowsTheirDataAsPlainTextAndTheirStreamsToPlayButNotToChange()
    {
        SignedIn();
        OtherPlayer("u-ann", "ann<color=red>", "Ann Rider", "Rides at dawn", Thumb(1));
        Seed("AL", live: true, time: 9, userId: "u-ann");
        Seed("AR", live: false, time: 5, userId: "u-ann", location: "https://cdn.example/rec/ar");
        // Belongs to a third player, so it shows whether the list is filtered by owner.
        Seed("B1", live: false, time: 7, userId: "u-bob", location: "https://cdn.example/rec/b1");
        var watch = new WatchScreen();
        hub.watchstream = watch;
        var web = new List<string>();
        ProfilePanel.OpenWebPlayer = s => web.Add(s.streamId!);

        Open("u-ann");

        Assert.True(Shown(Panel) && !Shown(Form));
        Assert.Equal("ann<color=red>", Panel.usernameTF!.text);
        Assert.False(Panel.usernameTF.richText);
        Assert.Equal("Rides at dawn", Panel.userbioTF!.text);
        Assert.False(Panel.editBtn!.gameObject.activeSelf);
        Assert.True(Pump(() => Picture(Panel.picObj!) == "picture"));
        var rows = Rows();
        Assert.Equal(new[] { "Ride AL", "Ride AR" }, rows.Select(r => r.titleTf!.text));
        // Another player's streams cannot be edited or deleted from here.
        Assert.All(rows, r => Assert.False(r.moreBtn!.gameObject.activeSelf));

        // A recording opens the web player and the profile stays; a live stream goes to the watch screen.
        Click(rows[1].transform.Find("playBtn")!);
        Assert.Equal(new[] { "AR" }, web);
        Assert.True(Shown(Panel));
        // The live stream is clicked last because playing it hides the panel, and the rows could
        // not be clicked after that.
        Click(rows[0].transform.Find("playBtn")!);
        Assert.Equal(new[] { "AL" }, watch.played);
        Assert.False(Shown(Panel));
    }

    /// <summary>
    /// Without an identity the panel shows no name and no rows. When only the live profile or the
    /// stream list fails, the name is there and one row remains, because the hub already knew that
    /// stream.
    /// </summary>
    public static TheoryData<string, string, string, string?, string, int> Failures => new()
    {
        // case, method, path pattern, scripted body (null: a 500), status line, rows still listed
        { "identity answers 500", "GET", "/api/v2/users/details/*", null, "ProfileLoadFailed", 0 },
        { "identity reply cut short", "GET", "/api/v2/users/details/*", "{\"username\":\"an", "ProfileLoadFailed", 0 },
        { "live profile answers 500", "GET", "/api/v1/userprofileservice/userProfile/*", null, "ProfileDetailsFailed", 1 },
        { "stream list answers 500", "GET", "/api/v1/livesdk/getstreams/*", null, "ProfileStreamsFailed", 1 },
        { "stream list is no JSON", "GET", "/api/v1/livesdk/getstreams/*", "<html>busy</html>", "ProfileStreamsFailed", 1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailingServerGivesAClearStateWithARetryThatRecovers(string name, string method, string path, string? body, string status, int rows)
    {
        // Seeded before signing in, since the hub asks for its stream list during sign-in. The two
        // cases with a failing stream list depend on that earlier copy for their one row.
        Seed("AR", live: false, time: 5, userId: "u-ann", location: "https://cdn.example/rec/ar");
        SignedIn(); // the hub's list already holds Ann's stream
        OtherPlayer("u-ann", "ann", "Ann Rider", "Rides at dawn");
        // Scripted only after sign-in, so that the failure strikes the opening of the profile and
        // not the hub's own start.
        var rule = server.Script.On(method, path);
        if (body == null) rule.Status(500).Always();
        else rule.Body(body).Always();

        Open("u-ann");

        Assert.True(Pump(() => Panel.status == status, 3000), name + ": " + Panel.status);
        Assert.True(Shown(Panel.retryBtn), name);
        Assert.Equal(rows, Rows().Count);
        // The expected row count also tells whether the identity loaded: 0 rows goes with an empty
        // name, 1 row with "ann".
        Assert.Equal(rows > 0 ? "ann" : "", Panel.usernameTF!.text);

        server.Script.Clear();
        Click(Panel.retryBtn!);
        // Recovery needs both a cleared status and the row back; either one alone could be true
        // halfway through the reload.
        Assert.True(Pump(() => Panel.status == null && Rows().Count == 1), name + " did not recover: " + Panel.status + " rows " + Rows().Count + " hub " + hub.getUserStreams("u-ann")?.Count);
        Assert.Equal("ann", Panel.usernameTF.text);
        Assert.False(Shown(Panel.retryBtn));
    }
}

/// <summary>
/// Covers the options of the player's own streams, from the row's button through the edit and
/// delete pop-ups to the row, the hub's list and the platform's store.
/// </summary>
public class StreamOptionsTests : ProfileTestBase
{
    public StreamOptionsTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// Looks the row up afresh at each call, as rows change after an edit or a delete. Single
    /// throws when no row or more than one has the title.
    /// </summary>
    private ProfileStreamPanel Row(string title) => Rows().Single(r => r.titleTf!.text == title);

    [Fact]
    public void TheOwnStreamsAreEditedAndDeletedThroughTheirOptionsOnThePlatformToo()
    {
        SignedIn();
        Seed("R1", live: false, time: 5, userId: me, location: "https://cdn.example/rec/r1");
        Seed("R2", live: false, time: 4, userId: me, location: "https://cdn.example/rec/r2");
        Open(null);
        // The own profile opens on the form; going back uncovers the panel with the stream rows.
        Click(Form.transform.Find("backBtn")!);
        Assert.True(Shown(Panel) && !Shown(Form));
        Assert.Equal(2, Rows().Count);

        // Edit: the pop-up comes filled, saves only a real change, and the row and the platform follow.
        var more = Row("Ride R1").moreBtn!;
        Click(more);
        Assert.True(Shown(Panel.profileOption) && OrbeloProfileMoreOption.HasSubscribers, "options not shown; button at " + more.GetComponent<RozOvudu.Engine.UI.Widget>()!.ScreenRect + " shown " + Shown(more) + " rows " + string.Join(",", Rows().Select(r => r.transform.localPosition)));
        Click(Panel.profileOption!.transform.Find("OptionsCard/btnEditStream")!);
        var edit = Panel.editPopup!;
        // HasSubscribers is static. It must drop to false as the options close, or a later choice
        // would also reach the row that was left.
        Assert.True(Shown(edit) && !Shown(Panel.profileOption) && !OrbeloProfileMoreOption.HasSubscribers);
        Assert.Equal("Ride R1", edit.titleTF!.text);
        Assert.False(edit.saveBtn!.isEnabled);
        var limits = hub.gameInfo!;
        // "Ride R1" has 7 characters. The limit is read from the hub's game info, so the test
        // holds for whatever limit the server sends.
        Assert.Equal("7/" + limits.streamTitleLength, edit.titleLengthTF!.text);
        TypeInto(edit.titleTF, " Sunset run ");
        TypeInto(edit.descTF!, "Coast road");
        // The counter includes the outer spaces: "Sunset run" has 10 characters and the two spaces
        // make 12. The saved title is trimmed, as the row shows below.
        Assert.Equal("12/" + limits.streamTitleLength, edit.titleLengthTF.text);
        Assert.True(edit.saveBtn.isEnabled);
        Click(edit.saveBtn);
        Assert.False(Shown(edit));
        // The row changes straight after the click, while the platform's copy is awaited below
        // because it follows over the network.
        Assert.Equal("Sunset run", Rows()[0].titleTf!.text);
        Assert.True(Pump(() => (string?)server.Store.Get("stream", "R1")?["streamTitle"] == "Sunset run"));
        Assert.Equal("Coast road", (string?)server.Store.Get("stream", "R1")!["streamDesc"]);

        // Cancel: nothing changes and no one is left listening.
        server.Journal.Clear();
        Click(Row("Ride R2").moreBtn!);
        Click(Panel.profileOption.transform.Find("OptionsCard/btnCancelOption")!);
        Assert.False(Shown(Panel.profileOption) || Shown(Panel.popup) || Shown(edit));
        Assert.False(OrbeloProfileMoreOption.HasSubscribers);
        // Gives a stray request time to reach the journal before it is checked for being empty.
        Settle(100);
        Assert.Empty(server.Journal.Matching("POST", "/api/v1/livesdk/") .Concat(server.Journal.Matching("DELETE", "/api/v1/")));

        // Delete: asked first, then the row goes and the platform and the hub forget the stream.
        Click(Row("Ride R2").moreBtn!);
        Click(Panel.profileOption.transform.Find("OptionsCard/btnDeleteStream")!);
        Assert.True(Shown(Panel.popup));
        Assert.Equal("Ride R2", Panel.popup!.titleTF!.text);
        Click(Panel.popup.transform.Find("DeleteCard/btnConfirmDelete")!);
        Assert.Equal(new[] { "Sunset run" }, Rows().Select(r => r.titleTf!.text));
        // The row is gone at once, but the server's record disappears only when the delete request
        // has been handled.
        Assert.True(Pump(() => server.Store.Get("stream", "R2") == null));
        Assert.DoesNotContain(hub.getUserStreams(me) ?? new(), s => s.streamId == "R2");
    }

    /// <summary>
    /// Texts are compared after trimming, so "  Ride  " with "Fast " counts as unchanged and cannot
    /// be saved. One real change is enough, yet neither text may be blank: "Ride 2" with an empty
    /// description is refused.
    /// </summary>
    [Theory]
    [InlineData("Ride", "Fast", false)]
    [InlineData("Ride 2", "Fast", true)]
    [InlineData("Ride", "Faster", true)]
    [InlineData("  Ride  ", "Fast ", false)]
    [InlineData("   ", "Fast", false)]
    [InlineData("Ride 2", "", false)]
    public void AStreamEditIsSavedOnlyWhenBothTextsHoldTextAndOneChanged(string title, string desc, bool canSave)
    {
        var stream = new RavidoStreamResponse { streamId = "s", streamTitle = "Ride", streamDesc = "Fast" };
        Assert.Equal(canSave, EditStreamInfo.CanSave(title, desc, stream));
    }
}

/// <summary>
/// Covers the card that shows another player's name and picture, including its fallbacks and
/// replies that arrive in the wrong order.
/// </summary>
public class OtherPlayerViewTests : ProfileTestBase
{
    public OtherPlayerViewTests(LivePlatformServer fixture) : base(fixture) { }

    /// <summary>
    /// Builds a bare card with just the two widgets the view fills, then steps the host once so
    /// that the new component is running before a test uses it.
    /// </summary>
    private OrbeloOtherProfile View()
    {
        var root = UIRoot.Create("CardRoot");
        var card = UIKit.Panel(root.transform, "Card", 300, 100);
        var view = card.gameObject.AddComponent<OrbeloOtherProfile>();
        view.usernameTF = UIKit.Label(card.transform, "usernameTF", "");
        view.picObj = UIKit.Sprite(card.transform, "picObj", ProfileScreens.DefaultPicture, Color.white, 64, 64);
        host.Step();
        return view;
    }

    /// <summary>
    /// Only a missing user name falls back to the full name. An empty one is kept, so the third
    /// case shows an empty label.
    /// </summary>
    [Theory]
    [InlineData("ann", "Ann Rider", "ann")]
    [InlineData(null, "Ann Rider", "Ann Rider")]
    [InlineData("", "Ann Rider", "")]
    public void TheStreamersNameIsTheirUserNameElseTheirFullName(string? username, string fullname, string shown)
    {
        SignedIn();
        OtherPlayer("u-ann", username, fullname);
        var view = View();
        view.updateProfileInfo("u-ann");
        Assert.True(Pump(() => view.userProfile != null));
        Assert.Equal(shown, view.usernameTF!.text);
    }

    /// <summary>
    /// The address "1" stands for a good picture made by Thumb, one starting with a slash is put
    /// under the server's content root, and any other is used as it is.
    /// </summary>
    public static TheoryData<string, string, string> Pictures => new()
    {
        { "a picture", "1", "picture" },
        { "missing on the server", "/media/profiles/none.png", "default" },
        { "too big", "/files/3000000.bin", "default" },
        { "not a picture", "/files/640.bin", "default" },
        { "not a web address", "file:///etc/hostname", "default" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureThatCannotBeShownLeavesTheDefaultOne(string name, string address, string expected)
    {
        SignedIn();
        OtherPlayer("u-pic", "pic", "Pic", avatar: Thumb(2));
        OtherPlayer("u-ann", "ann", "Ann", avatar: address == "1" ? Thumb(1) : address.StartsWith('/') ? server.ContentRoot + address : address);
        var view = View();
        CustomLogger.isLogEnabled = true;
        using var log = Debug.Capture();
        view.updateProfileInfo("u-pic");
        // A picture is loaded first, so that "default" below means the old one was removed and not
        // merely that none had ever been loaded.
        Assert.True(Pump(() => view.picObj!.texture != null), "the first picture did not load: " + string.Join("\n", log.Messages));

        view.updateProfileInfo("u-ann");
        Assert.True(Pump(() => view.usernameTF!.text == "ann"));
        // The name shows that the identity has arrived; the picture is fetched separately and
        // needs this extra time to load or fail.
        Settle(500);
        Assert.True(expected == (view.picObj!.texture != null ? "picture" : "default"), name);
    }

    [Fact]
    public void AnUnknownPlayerShowsAsGuestAndALateReplyAboutAnEarlierPlayerIsDropped()
    {
        SignedIn();
        OtherPlayer("u-slow", "slow", "Slow");
        OtherPlayer("u-fast", "fast", "Fast");
        var view = View();

        view.updateProfileInfo("u-nobody");
        Assert.True(Pump(() => view.usernameTF!.key == OrbeloOtherProfile.GuestKey));
        Assert.Null(view.picObj!.texture);

        server.Script.On("GET", "/api/v2/users/details/u-slow").Delay(TimeSpan.FromMilliseconds(600));
        view.updateProfileInfo("u-slow");
        // Asked for while the reply about u-slow is still held back, so the answers arrive in the
        // opposite order to the requests.
        view.updateProfileInfo("u-fast");
        Assert.True(Pump(() => view.usernameTF!.text == "fast"));
        Assert.True(Pump(() => server.Journal.Matching("GET", "/api/v2/users/details/u-slow").Count == 1));
        // 900 ms outlasts the 600 ms delay, so the name is checked after the reply about u-slow
        // has had time to arrive.
        Settle(900);
        Assert.Equal("fast", view.usernameTF!.text);
        Assert.Equal("u-fast", view.myUserId);
    }
}
