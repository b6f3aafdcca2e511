/*
 * Drives the platform entry, OrbeloZelko, on a headless host: deep links, challenges, the loading
 * screen, the skip popup and the start of the SDK. Each test builds an EntryRun, which resets the
 * statics, creates the host, sets the launch address and steps two frames so the entry has
 * started; disposing it destroys the scene and resets the statics again. The tests then call the
 * entry directly and check its public state, the captured log, or the parameters handed to a
 * recording StartSdk. The entry is reached through a static Instance, so one run must be disposed
 * before the next is built.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Platform;

namespace RozOvudu.Game.Tests.Platform;

/// <summary>The entry on a bare headless run (no platform start needed for links and challenges).</summary>
public sealed class EntryRun : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly OrbeloZelko Entry;

    /// <summary>
    /// The order matters: statics are reset before the host exists, and both the before hook and
    /// the launch address are in place before Instance is asked for, because the entry handles that
    /// address as it starts.
    /// </summary>
    public EntryRun(string launchAddress = "", Action? before = null)
    {
        GameRun.ResetStatics();
        Host = new HeadlessHost();
        before?.Invoke();
        DeepLinks.absoluteURL = launchAddress;
        Entry = OrbeloZelko.Instance;
        // These frames let the entry start, so a test can read the handled launch address straight
        // after construction.
        Host.StepFrames(2);
    }

    public void Dispose()
    {
        // Only parentless objects are destroyed, as children go with their parent. ToList takes a
        // snapshot first, since destroying objects changes the set being enumerated.
        foreach (var go in Host.Runtime.EnumerateObjects(true).Where(g => g.transform.parent == null).ToList())
            EngineObject.DestroyImmediate(go);
        GameRun.ResetStatics();
    }
}

public sealed class DeepLinkTests
{
    /// <summary>
    /// The JSON is unescaped and holds no "=" or "&amp;", so it survives the splitting of the
    /// query. The user pair and the streamer pair become the two sides of the challenge.
    /// </summary>
    private const string Intent = """{"userId":"u-7","userName":"Mira","roomId":"room-3","streamerId":"s-1","streamerName":"Kestrel","acceptedId":""}""";

    /// <summary>
    /// Keys match in any case and the last match wins, so LAUNCHTYPE=live followed by
    /// LaunchType=tour gives "tour". A part must split into exactly one key and one value:
    /// "launchtype=a=b" has three pieces and gives "". Text after a second "?" is not read as a new
    /// query.
    /// </summary>
    public static TheoryData<string, string> LaunchTypes => new()
    {
        { "rozovudu://open?a=1&launchtype=Watch", "Watch" },
        { "rozovudu://open?LAUNCHTYPE=live&x=2&LaunchType=tour", "tour" },
        { "rozovudu://open?launchtype=a=b", "" },
        { "rozovudu://open?launchtype", "" },
        { "rozovudu://open", "" },
        { "rozovudu://open?x=1?launchtype=late", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(LaunchTypes))]
    public void TheLaunchTypeIsTheLastExactKeyValuePairOfTheFirstQuery(string link, string expected)
    {
        using var run = new EntryRun();
        run.Entry.onDeepLinkActivated(link);
        // The link is stored as it came, even when it is empty or holds no launch type.
        Assert.Equal(link, run.Entry.deepLinkValue);
        Assert.Equal(expected, run.Entry.launchType);
    }

    /// <summary>
    /// The path must match as a whole, so accept-challenge in front of streamer-challenge is
    /// refused. The data is read raw: the percent-escaped form of the accepted JSON is ignored, and
    /// an extra "=" inside a name (Mi=ra) spoils it. Valid JSON of the wrong shape, such as an
    /// array, null or a number for userId, is ignored too, and 5000 nested brackets must not bring
    /// the entry down.
    /// </summary>
    public static TheoryData<string, bool> Links => new()
    {
        { "rozovudu://platform/streamer-challenge?data=" + Intent, true },
        { "rozovudu://platform/streamer-challenge?data=" + Intent + "&launchtype=challenge", false }, // "=" of the next part cuts the JSON
        { "rozovudu://platform/accept-challenge/streamer-challenge?data=" + Intent, false },
        { "rozovudu://platform/streamer-challenge?data=" + Intent.Replace("Mira", "Mi=ra"), false },
        { "rozovudu://platform/streamer-challenge?data", false },
        { "rozovudu://platform/streamer-challenge?data=not json", false },
        { "rozovudu://platform/streamer-challenge?data=[1,2]", false },
        { "rozovudu://platform/streamer-challenge?data=null", false },
        { "rozovudu://platform/streamer-challenge?data={\"userId\":5}", false },
        { "rozovudu://platform/streamer-challenge?data=" + Uri.EscapeDataString(Intent), false },
        { "rozovudu://platform/streamer-challenge?data=" + new string('[', 5000) + new string(']', 5000), false },
        { "rozovudu://platform/streamer-challenge", false },
        { "rozovudu://platform/other?data=" + Intent, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyAWellFormedStreamerChallengeLinkStartsAChallenge(string link, bool starts)
    {
        using var run = new EntryRun();
        int raised = 0;
        // Subscribed once the entry has started, so the count covers only the link activated
        // below.
        OrbeloZelko.onChallenge += () => raised++;
        using var log = Debug.Capture();
        run.Entry.onDeepLinkActivated(link);
        Assert.Equal(starts, run.Entry.isRavidoChallenge);
        // Every link leaves one line in the log, opened or ignored, without the player data of its query.
        var said = log.Messages.Where(m => m.StartsWith("[Orbelo] opened with", StringComparison.Ordinal) || m.StartsWith("[Orbelo] ignored the link", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        if (starts) Assert.StartsWith("[Orbelo] opened with a streamer-challenge link", said[0]);
        Assert.DoesNotContain("Mira", said[0]);
        Assert.Equal(starts ? 1 : 0, raised);
        Assert.Equal(starts, run.Entry.loadingScreenGO!.activeSelf);
        // An ignored link leaves no challenge to inspect.
        if (!starts) return;
        var info = run.Entry.challengeInfo!;
        Assert.Equal((RavidoChallengeType.STREAMER, "room-3"), (info.type, info.roomId));
        // The streamer comes first and the player who followed the link second, neither marked as
        // a bot.
        Assert.Equal(new (string?, string?, bool)[] { ("Kestrel", "s-1", false), ("Mira", "u-7", false) }, info.user!.Select(u => (u.userName, u.userId, u.isBot)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("rozovudu://open?launchtype=Watch")]
    public void TheLaunchAddressIsHandledOnceWhenTheEntryStarts(string address)
    {
        using var run = new EntryRun(address);
        Assert.Equal(address, run.Entry.deepLinkValue);
        Assert.Equal(address.Length > 0 ? "Watch" : "", run.Entry.launchType);
        // A marker value exposes a repeat: if a later frame handled the launch address again, it
        // would overwrite "seen".
        run.Entry.deepLinkValue = "seen";
        run.Host.StepFrames(3);
        Assert.Equal("seen", run.Entry.deepLinkValue);

        // A link that opens the running game goes the same way.
        DeepLinks.Raise("rozovudu://platform/streamer-challenge?data=" + Intent);
        Assert.True(run.Entry.isRavidoChallenge);
    }

    [Fact]
    public void ClearingTheChallengeLeavesTheLoadingScreenToItsCaller()
    {
        using var run = new EntryRun();
        var e = run.Entry;
        e.startRavidoChallenge(new VCStreamerUser { userId = "a", streamerId = "b" }.ToChallenge());
        Assert.True(e.loadingScreenGO!.activeSelf);
        // Passing null drops the flag and the challenge info but does not hide the loading screen.
        // Whoever clears a challenge has to call toggleLoading(false) as well, or the screen stays
        // until its timeout.
        e.startRavidoChallenge(null);
        Assert.False(e.isRavidoChallenge);
        Assert.Null(e.challengeInfo);
        Assert.True(e.loadingScreenGO.activeSelf);
        e.toggleLoading(false);
        Assert.False(e.loadingScreenGO.activeSelf);
    }

    [Fact]
    public void ALoadingScreenNobodyTakesDownGivesUpSoTheGameIsNotLockedBehindIt()
    {
        using var run = new EntryRun();
        // A community challenge: nothing in this build rides it, so its loading screen stays up.
        run.Entry.startRavidoChallenge(new RavidoChallengeInfo { type = RavidoChallengeType.COMMUNITY, roomId = "r-1", user = new RavidoChallengeUser[2] });
        var loading = run.Entry.loadingScreenGO!;
        // One second short of the limit the screen is still up; two more seconds take it one
        // second past.
        run.Host.StepSeconds(PlatformScreens.LoadingTimeoutSeconds - 1);
        Assert.True(loading.activeSelf);
        run.Host.StepSeconds(2);
        Assert.False(loading.activeSelf);
        // The timeout hides only the screen; the challenge itself stays open.
        Assert.True(run.Entry.isRavidoChallenge);
        // Shown again, it gets its full time again.
        run.Entry.toggleLoading(true);
        // The clock must restart on showing: the first showing already ran past the limit, so time
        // carried over would hide the screen at once.
        run.Host.StepSeconds(PlatformScreens.LoadingTimeoutSeconds - 1);
        Assert.True(loading.activeSelf);
    }

    /// <summary>
    /// A community result is posted when my score is at least theirs, so 9:1 and 5:5 post and 1:9
    /// does not, unless the other side is a bot. A streamer challenge is closed without posting. An
    /// esports challenge keeps its flag although its info is cleared.
    /// </summary>
    public static TheoryData<RavidoChallengeType, int, int, bool, bool, bool> Completions => new()
    {
        // type, my score, their score, their side a bot -> still flagged, result posted
        { RavidoChallengeType.STREAMER, 1, 9, false, false, false },
        { RavidoChallengeType.COMMUNITY, 9, 1, false, false, true },
        { RavidoChallengeType.COMMUNITY, 5, 5, false, false, true },
        { RavidoChallengeType.COMMUNITY, 1, 9, false, false, false },
        { RavidoChallengeType.COMMUNITY, 1, 9, true, false, true },
        { RavidoChallengeType.ESPORTS, 9, 1, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void ACompletedChallengeIsClosedByItsKind(RavidoChallengeType type, int mine, int theirs, bool bot, bool stillFlagged, bool posted)
    {
        using var run = new EntryRun();
        using var log = Debug.Capture();
        var e = run.Entry;
        e.startRavidoChallenge(new RavidoChallengeInfo
        {
            type = type,
            roomId = "r",
            user = new[] { new RavidoChallengeUser { userId = "me" }, new RavidoChallengeUser { userId = "them", isBot = bot } },
        });
        // Filled in beforehand so that the emptied name checked below proves it was cleared.
        e.challengeUserName = "them";
        e.challengeCompleted(mine, theirs, false);
        Assert.Equal(stillFlagged, e.isRavidoChallenge);
        Assert.Null(e.challengeInfo);
        Assert.Equal("", e.challengeUserName);
        // Posting is observed through its log line, which gives my score first, for example
        // "postResult-> 9 : 1".
        Assert.Equal(posted, log.ContainsPart("postResult-> " + mine + " : " + theirs));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSkipPopupPassesThePlayersAnswerOn(bool leave)
    {
        using var run = new EntryRun();
        var e = run.Entry;
        e.startRavidoChallenge(new VCStreamerUser().ToChallenge());
        bool? answer = null;
        // The challenge is closed at once, before the player answers; the callback only reports
        // the choice, true for yes and false for no.
        e.stopRavidoChallenge(a => answer = a);
        Assert.False(e.isRavidoChallenge);
        Assert.Null(e.challengeInfo);
        Assert.True(e.challengeSkipPopup!.activeSelf);
        // The popup gets a frame on screen before the button's position is read from it.
        run.Host.Step();
        var button = e.challengeSkipPopup.transform.Find("SkipCard")!.Find(leave ? "btnSkipYes" : "btnSkipNo")!;
        var at = button.GetComponent<RozOvudu.Engine.UI.Widget>()!.ScreenRect.center;
        // Press and release fall in separate frames, so the interface sees a pointer go down and
        // then up on the same button.
        run.Host.Input.PointerDown(at.X, at.Y);
        run.Host.Step();
        run.Host.Input.PointerUp(at.X, at.Y);
        run.Host.Step();
        Assert.Equal(leave, answer);
        Assert.False(e.challengeSkipPopup.activeSelf);
    }
}

public sealed class InitialiseTests
{
    /// <summary>
    /// Null, empty and whitespace-only values all count as blank, for either id.
    /// </summary>
    [Theory]
    [InlineData("", "game")]
    [InlineData("   ", "game")]
    [InlineData(null, "game")]
    [InlineData("user", "\t")]
    [InlineData("user", null)]
    public void ABlankIdStartsNothingAndALaterCallWithBothIdsStillCan(string? user, string? game)
    {
        using var run = new EntryRun();
        var starts = new List<Ravido.ZelkoSDKCore.InitParams>();
        // A recorder takes the place of the real SDK start, so the test sees the parameters and
        // nothing is launched.
        OrbeloZelko.StartSdk = starts.Add;
        run.Entry.Initialise(user, game, false, DisplayOrientation.LandscapeLeft);
        // The status has to stay NONE after a refused call, because that is what leaves the way
        // open for the valid call that follows.
        Assert.Equal(ZelkoStatus.NONE, run.Entry.zelkoStatus);
        Assert.Empty(starts);
        run.Entry.Initialise("user", "game", false, DisplayOrientation.LandscapeLeft);
        Assert.Equal(ZelkoStatus.INPROGRESS, run.Entry.zelkoStatus);
        Assert.Single(starts);
    }

    [Theory]
    [InlineData(true, Ravido.ZelkoSDKCore.REnv.Staging)]
    [InlineData(false, Ravido.ZelkoSDKCore.REnv.Production)]
    public void TheDebugFlagPicksTheServersAndALaterCallOnlyOverwritesTheStoredThree(bool debug, Ravido.ZelkoSDKCore.REnv env)
    {
        using var run = new EntryRun();
        var starts = new List<Ravido.ZelkoSDKCore.InitParams>();
        OrbeloZelko.StartSdk = starts.Add;
        var e = run.Entry;
        e.Initialise("user-1", "game-1", debug, DisplayOrientation.LandscapeLeft);
        var p = Assert.Single(starts);
        Assert.Equal(("user-1", "game-1", env, DisplayOrientation.LandscapeLeft), (p.userId, p.gameId, p.serverEnv, p.screenOrientation));
        Assert.Same(e.gameObject, p.sdkGO);

        // Set by hand, since the recording StartSdk never reports success.
        e.zelkoStatus = ZelkoStatus.INITIALISATION_SUCCESS;
        e.Initialise("user-2", "game-2", !debug, DisplayOrientation.Portrait);
        Assert.Single(starts);
        Assert.Equal((ZelkoStatus.INITIALISATION_SUCCESS, "user-1", "game-1"), (e.zelkoStatus, e.gameUserId, e.gameId));
        // The second call changes the stored debug flag and orientation, while the ids and the
        // status keep their values and no second start is made.
        Assert.Equal((!debug, DisplayOrientation.Portrait), (e.isDebugBuild, e.screenOrientation));
    }
}
