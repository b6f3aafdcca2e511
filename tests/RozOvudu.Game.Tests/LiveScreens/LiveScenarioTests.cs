/*
 * Runs scenario scripts through the built game and judges them by exit code, by the screenshots
 * they leave and, for the tournament, by the record on the server. The fixture's server is shared
 * by the tests of this class, so streams stored by one run are still there for the next.
 */
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.LiveScreens;

/// <summary>
/// The live screens reached by clicks and keys from the title, in the built game: scenario scripts
/// of this folder's scenarios/ against a local platform server. The window runs take the screenshots
/// (artifacts/screenshots/live/).
/// </summary>
public sealed class LiveScenarioTests : IClassFixture<LiveScenarioServer>
{
    private readonly LiveScenarioServer fixture;

    public LiveScenarioTests(LiveScenarioServer fixture) => this.fixture = fixture;

    private static string Shots => TestPaths.Artifacts("screenshots/live");

    /// <summary>
    /// A picture passes with at least 9 distinct colours and no single colour at 97% or more, at
    /// exactly 1280 by 720.
    /// </summary>
    private static void LooksDrawn(string file)
    {
        var (distinct, dominant, w, h) = PictureCheck.Analyse(file);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(distinct > 8 && dominant < 0.97, $"{file} looks blank ({distinct} colours, {dominant:P1} one colour)");
    }

    [Fact]
    public void EveryLivePathByClicksAndKeys()
    {
        var r = fixture.Run("live-paths.txt", window: false, Shots);
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
    }

    [Fact]
    public void BrowseAndTheWatchScreenWindowedAndFullScreenInTheWindow()
    {
        // Old screenshots go first, so a run that takes none cannot pass on an earlier run's
        // files.
        foreach (var f in new[] { "browse.png", "web-player.png", "watch-windowed.png", "watch-fullscreen.png" }) File.Delete(Path.Combine(Shots, f));
        var r = fixture.Run("browse-watch-shots.txt", window: true, Shots);
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        foreach (var f in new[] { "browse.png", "web-player.png", "watch-windowed.png", "watch-fullscreen.png" }) LooksDrawn(Path.Combine(Shots, f));
    }

    [Fact]
    public void ATournamentLinkStreamsItsRoundAndShowsTheResultInTheWindow()
    {
        File.Delete(Path.Combine(Shots, "tour-result.png"));
        var r = fixture.Run("tour-shots.txt", window: true, Shots,
            link: "rozovudu://tournament?tourid=T1&tournamentName=Cup&gpid=g1&level=3&matchNumber=2&userId=round-chan-3&userName=Rider&roundtime=6");
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        LooksDrawn(Path.Combine(Shots, "tour-result.png"));
        // The link's userId becomes the channel name, and level=3 becomes "Round 3" in the tags.
        // Single fails unless exactly one stored stream has that channel, and isLive must be false
        // again once the round is over.
        var stream = fixture.Server.Store.Find("stream").Select(s => s.json).Single(s => (string?)s["channelName"] == "round-chan-3");
        Assert.Equal(("Esport|Cup|Round 3", false), ((string)stream["tags"]!, (bool)stream["isLive"]!));
    }
}
