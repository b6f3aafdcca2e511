/*
 * Boots the whole game against the fixture's local server and checks how the platform start-up
 * ends. Each test prepares the server or the static hooks of OrbeloZelko in beforeBoot, because
 * the start reads them while the game boots. It then waits with StartUpDone or Pump and reads the
 * status, the menu strip, the advertising id and the server's journal of requests. The start goes
 * from the remote configuration through the game record and the token to a final status, and a
 * failed start is tried again after a delay.
 */
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Platform;

namespace RozOvudu.Game.Tests.Platform;

/// <summary>
/// The collection shares one server fixture among its tests and keeps them from running in
/// parallel, which matters because they change the server's configuration and scripted replies.
/// </summary>
[Collection(PlatformServerCollection.Name)]
public sealed class StartUpTests
{
    private readonly PlatformServerFixture s;

    public StartUpTests(PlatformServerFixture fixture) => s = fixture;

    /// <summary>
    /// The hub needs both the live and the community switch: with community off it stays down even
    /// though live is on. The tournament follows its own switch while live is on. With live off
    /// nothing starts, and the status rests at INPROGRESS, neither success nor failure.
    /// </summary>
    public static TheoryData<bool, bool, bool, ZelkoStatus, bool, bool, bool, bool> Switches => new()
    {
        // live, community, esport -> status, hub started, community started, tournament started, strip shown
        { true, true, true, ZelkoStatus.INITIALISATION_SUCCESS, true, true, true, true },
        { true, true, false, ZelkoStatus.INITIALISATION_SUCCESS, true, true, false, true },
        { true, false, true, ZelkoStatus.INITIALISATION_SUCCESS, false, false, true, true },
        { true, false, false, ZelkoStatus.INITIALISATION_SUCCESS, false, false, false, true },
        { false, true, true, ZelkoStatus.INPROGRESS, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void TheRemoteSwitchesDecideWhatStartsAndWhetherTheStripShows(bool live, bool community, bool esport,
        ZelkoStatus status, bool hub, bool communityOn, bool tournament, bool strip)
    {
        using var p = new PlatformGame(s.Server, PlatformGame.Config(s.Server, live, community, esport));
        p.StartUpDone();
        var e = p.Entry;
        Assert.Equal(status, e.zelkoStatus);
        // The hub has no flag to read here; liveParams being set is the sign that it was started.
        Assert.Equal(hub, e.orbeloLive!.liveParams != null);
        Assert.Equal(communityOn, e.orbeloCommunity!.isEnabled);
        Assert.Equal(tournament, e.orbeloTournament!.isEnabled);
        Assert.Equal(strip, OrbeloMenuController.Instance!.IsShown);
        Assert.Equal(tournament, OrbeloMenuController.Instance.eSportGO!.gameObject.activeSelf);
        // Whatever the switches, the configuration came, the token was asked and the advertising id is set.
        Assert.NotNull(e.orbeloConfigParams?.zelkoConfig);
        Assert.Single(s.Server.Journal.Matching("POST", "/api/v2/users/auth/token"));
        Assert.Equal(DeviceInfo.DeviceUniqueIdentifier, ZelkoSDKCore.GetAdId());
    }

    /// <summary>
    /// The three cases fail at different points: no document to fetch, valid JSON without the
    /// zelkoConfig key, and JSON that breaks off after the key.
    /// </summary>
    public static TheoryData<string?> BrokenConfigs => new()
    {
        null, // no document at all
        """{"somethingElse":{}}""",
        """{"zelkoConfig":""",
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void AMissingOrUnusableConfigurationIsAFailureWithNothingStarted(string? document)
    {
        using var p = new PlatformGame(s.Server, beforeBoot: _ =>
        {
            // Both environments are changed, so the result does not depend on which one the game
            // asks for.
            foreach (var env in new[] { "staging", "production" })
            {
                if (document == null) s.Server.RemoveConfig(env, s.Server.Options.GameId);
                else s.Server.SetConfig(env, s.Server.Options.GameId, document);
            }
        });
        p.StartUpDone();
        Assert.Equal(ZelkoStatus.INITIALISATION_FAILURE, p.Entry.zelkoStatus);
        // The failure must stop the start before its later steps, so no token is requested and the
        // advertising id stays unset.
        Assert.Empty(s.Server.Journal.Matching("POST", "/api/v2/users/auth/token"));
        Assert.Null(ZelkoSDKCore.GetAdId());
        Assert.False(OrbeloMenuController.Instance!.IsShown);
        Assert.Null(p.Entry.orbeloLive!.liveParams);
    }

    [Fact]
    public void AFailedStartIsLoggedAndTriedAgainUntilTheServerAnswers()
    {
        using var log = Debug.Capture();
        using var p = new PlatformGame(s.Server, beforeBoot: _ =>
        {
            // Short delays let at least two failures happen within the time Pump waits.
            OrbeloZelko.StartRetryDelays = new[] { 0.3, 0.6 };
            foreach (var env in new[] { "staging", "production" }) s.Server.RemoveConfig(env, s.Server.Options.GameId);
        });
        p.StartUpDone();
        Assert.Equal(ZelkoStatus.INITIALISATION_FAILURE, p.Entry.zelkoStatus);
        // Two log lines are awaited because the first one proves a failure, and the second proves
        // that a retry ran and failed as well.
        Assert.True(p.Pump(() => log.Lines.Count(l => l.Message.Contains("[Orbelo] the platform did not start", StringComparison.Ordinal)) >= 2),
            "a failed start is written to the log and tried again");
        Assert.True(log.ContainsPart("attempt 2"), string.Join("\n", log.Messages.Where(m => m.Contains("Orbelo"))));

        // The server comes back: the next attempt starts the platform without a restart of the game.
        foreach (var env in new[] { "staging", "production" }) s.Server.SetConfig(env, s.Server.Options.GameId, s.Server.DefaultConfigTemplate());
        Assert.True(p.Pump(() => p.Entry.zelkoStatus == ZelkoStatus.INITIALISATION_SUCCESS), "the retry never started the platform");
        Assert.True(OrbeloMenuController.Instance!.IsShown);
        Assert.True(log.ContainsPart("the platform started after"));
    }

    [Fact]
    public void AStripMadeWhileTheStartIsUnderWayStaysHiddenUntilTheStartCompletes()
    {
        // The token answer comes late, so the menu and its strip exist before the start-up ends.
        using var p = new PlatformGame(s.Server, beforeBoot: _ => s.Server.Script.On("POST", "/api/v2/users/auth/token").Delay(TimeSpan.FromSeconds(3)));
        // Read straight after construction, with no pumping, while the delayed token reply still
        // holds the start open.
        Assert.Equal(ZelkoStatus.INPROGRESS, p.Entry.zelkoStatus);
        Assert.False(OrbeloMenuController.Instance!.IsShown);
        Assert.True(p.Pump(() => p.Entry.zelkoStatus == ZelkoStatus.INITIALISATION_SUCCESS));
        Assert.True(OrbeloMenuController.Instance.IsShown);
    }

    /// <summary>
    /// A refused token is not treated like a missing configuration: the start still ends in
    /// success.
    /// </summary>
    [Fact]
    public void AFailedCommunityTokenStillCompletesTheStart()
    {
        using var p = new PlatformGame(s.Server, beforeBoot: _ => s.Server.Script.On("POST", "/api/v2/users/auth/token").Status(401));
        Assert.True(p.Pump(() => p.Entry.zelkoStatus == ZelkoStatus.INITIALISATION_SUCCESS));
    }

    [Fact]
    public void AFailedGameRecordMarksAFailureThatTheLaterTokenStepOverwrites()
    {
        using var p = new PlatformGame(s.Server, beforeBoot: _ =>
        {
            // A game record reply without any game in it.
            s.Server.Script.On("GET", "/api/v1/livesdk/games/game/*").Body("""{"results":[]}""");
            // The delay keeps the failure visible. The token step sets success afterwards, and
            // with a quick reply that could happen before Pump had looked at the status.
            s.Server.Script.On("POST", "/api/v2/users/auth/token").Delay(TimeSpan.FromSeconds(1));
        }, toMenu: false);
        // With toMenu false the constructor does not go on to the menu. The tap continues from
        // there, so pumping begins early enough to see the failure before it is overwritten.
        p.Game.Tap();
        Assert.True(p.Pump(() => p.Entry.zelkoStatus == ZelkoStatus.INITIALISATION_FAILURE));
        Assert.True(p.Pump(() => p.Entry.zelkoStatus == ZelkoStatus.INITIALISATION_SUCCESS));
    }

    /// <summary>
    /// An error outweighs an id that came with it, and an empty id counts the same as none.
    /// </summary>
    public static TheoryData<string?, string?, bool> AdIdAnswers => new()
    {
        // id, error -> the device's own id is used
        { "ad-1234_5678", null, false },
        { "ad-1234_5678", "limited", true },
        { "", null, true },
        { null, null, true },
    };

    [Theory]
    [MemberData(nameof(AdIdAnswers))]
    public void TheAdvertisingIdFallsBackToTheDeviceIdOnAnyFault(string? id, string? error, bool deviceId)
    {
        using var p = new PlatformGame(s.Server, beforeBoot: _ => OrbeloZelko.AdvertisingIds = new FixedAdId(new AdvertisingIdAnswer(id, true, error)));
        p.StartUpDone();
        Assert.Equal(deviceId ? DeviceInfo.DeviceUniqueIdentifier : id, ZelkoSDKCore.GetAdId());
        // Trimming drops the underscore and keeps the hyphen, so "ad-1234_5678" becomes
        // "ad-12345678".
        if (!deviceId) Assert.Equal("ad-12345678", ZelkoSDKCore.GetTrimmedAdId());
    }

    [Fact]
    public void AnAdvertisingIdThatNeverAnswersGivesUpAfterASecond()
    {
        using var p = new PlatformGame(s.Server, beforeBoot: _ => OrbeloZelko.AdvertisingIds = new SilentAdId());
        Assert.True(p.Pump(() => p.Entry.zelkoStatus == ZelkoStatus.INITIALISATION_SUCCESS, 15));
        Assert.Equal(DeviceInfo.DeviceUniqueIdentifier, ZelkoSDKCore.GetAdId());
    }

    /// <summary>
    /// Gives the prepared answer through the main-thread queue, so the caller gets it after Request
    /// has returned. The time-out plays no part.
    /// </summary>
    private sealed class FixedAdId(AdvertisingIdAnswer answer) : IAdvertisingIdService
    {
        public void Request(int timeoutMs, Action<AdvertisingIdAnswer> done) => MainThread.Post(() => done(answer));
    }

    /// <summary>A source that never answers: the game's time-out has to.</summary>
    private sealed class SilentAdId : IAdvertisingIdService
    {
        /// <summary>
        /// The game's real service does the work here, so the time-out under test is its own and
        /// not one written for the test.
        /// </summary>
        private readonly GameAdvertisingIdService inner = new();

        public void Request(int timeoutMs, Action<AdvertisingIdAnswer> done)
        {
            // The silent source is installed just before the call is passed on, so the real
            // service finds it when it asks for an id.
            RozOvudu.Foundation.Desktop.AdvertisingId.Source = new NeverSource();
            inner.Request(timeoutMs, done);
        }

        private sealed class NeverSource : RozOvudu.Foundation.Desktop.IAdvertisingIdSource
        {
            public void Request(Action<string> answer)
            {
            }
        }
    }

    [Fact]
    public void TheUserInfoEventKeepsTheInstallDateAndReportsThePreviousLaunch()
    {
        var first = new DateTime(2026, 3, 1, 10, 0, 0, 250);
        var now = first;
        // The delegate captures now, so the later assignment moves the game's clock to the second
        // launch.
        using var p = new PlatformGame(s.Server, beforeBoot: _ => OrbeloZelko.LocalNow = () => now);
        p.StartUpDone();
        var e1 = p.Entry.userProperties!;
        string stamp1 = OrbeloZelko.TimeStamp(first);
        // On a first launch the install date is the current time and is stored at once. The
        // previous launch is the text "Null", not a null reference.
        Assert.Equal((stamp1, "Null", stamp1), (e1.installedDate, e1.lastLaunchedDate, PlayerPrefs.GetString(OrbeloZelko.InstalledDateKey)));
        Assert.Equal((BackendManager.myBackendID, "KwR", "EN", (string?)null), (e1.userId, e1.gameId, e1.locale, e1.gpid));

        // Sent as a user-info batch and nothing else.
        var sent = Assert.Single(s.Server.Journal.Matching("POST", "/api/v0/ravido/"));
        using (var doc = JsonDocument.Parse(sent.Body))
        {
            var batch = doc.RootElement;
            Assert.Equal(1, batch.GetProperty("userInfoEvents").GetArrayLength());
            Assert.Equal(stamp1, batch.GetProperty("userInfoEvents")[0].GetProperty("installedDate").GetString());
            // The unused categories must be present in the JSON with a null value. GetProperty
            // would throw if the serializer left them out.
            foreach (var other in new[] { "customGameEvents", "gameUpdatesEvents", "liveStreamHypetrainEvents", "tournamentEvents" })
                Assert.Equal(JsonValueKind.Null, batch.GetProperty(other).ValueKind);
        }

        // The restart keeps the stored preferences. Two days later the install date is still the
        // first stamp, and the last launch reported is also the first one, because the event is
        // filled before the new launch time replaces it in storage.
        now = first.AddDays(2);
        p.Game.Restart();
        p.Game.ToMenu();
        p.StartUpDone();
        var e2 = p.Entry.userProperties!;
        Assert.NotSame(e1, e2);
        Assert.Equal((stamp1, stamp1), (e2.installedDate, e2.lastLaunchedDate));
        Assert.Equal(OrbeloZelko.TimeStamp(now), PlayerPrefs.GetString(OrbeloZelko.LastLaunchedDateKey));
    }

    /// <summary>
    /// The clock reading is counted from 1970 as it stands, with no time-zone shift: 10:00:00.250
    /// on the second row gives 1772359200 seconds, then 250 milliseconds. The expected text is
    /// therefore the same on machines in any zone.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 0, 0, "0")]
    [InlineData(2026, 3, 1, 10, 0, 0, 250, "1772359200250")]
    public void TimeStampsAreWholeMillisecondsOfTheLocalClock(int y, int mo, int d, int h, int mi, int sec, int ms, string expected) =>
        Assert.Equal(expected, OrbeloZelko.TimeStamp(new DateTime(y, mo, d, h, mi, sec, ms)));
}
