using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.LiveScreens;

/// <summary>The live screens reached by clicks and keys from the title, in the built game.</summary>
public sealed class LiveScenarioTests : IClassFixture<LiveScenarioServer>
{
    private readonly LiveScenarioServer fixture;

    public LiveScenarioTests(LiveScenarioServer fixture) => this.fixture = fixture;

    [Fact]
    public void BrowseAndWatchScreensInTheWindow()
    {
        var shots = TestPaths.Artifacts("screenshots/live");
        var r = fixture.Run("probe.txt", window: true, shots);
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
    }
}
