using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Game.Tests.Streaming;

/// <summary>The player's rides reach a running stream as matches, without anyone calling the hub's hooks.</summary>
public sealed class RideMatchReporterTests : LiveHubTestBase
{
    public RideMatchReporterTests(LivePlatformServer fixture) : base(fixture) { }

    [Fact]
    public void ARideIsAMatchFromItsSceneToItsResultsOrToTheNextScene()
    {
        var hub = EnabledHub();
        EngineObject.DontDestroyOnLoad(hub.gameObject);
        foreach (var name in new[] { "gameHighwayDay", "gameCityNight", MainManager.MenuSceneName, Utility.LoadingSceneName })
            SceneManager.Register(name, _ => new GameObject("ground"));
        hub.IsStreamer = true;

        void Load(string scene)
        {
            SceneManager.LoadScene(scene);
            host.StepFrames(2);
        }

        foreach (var (step, expected) in new (Action, string[])[]
                 {
                     (() => Load("gameHighwayDay"), new[] { "game started" }),
                     // Its results end it; the way back to the menu ends nothing more.
                     (() => RideResults.Report(GameMode.Endless, 1200, 61), new[] { "game ended", "challenge True" }),
                     (() => Load(Utility.LoadingSceneName), Array.Empty<string>()),
                     (() => Load(MainManager.MenuSceneName), Array.Empty<string>()),
                     // A restart is a new match; leaving for the menu mid-ride ends the match.
                     (() => Load("gameCityNight"), new[] { "game started" }),
                     (() => Load("gameCityNight"), new[] { "game ended", "challenge True", "game started" }),
                     (() => Load(Utility.LoadingSceneName), new[] { "game ended", "challenge True" }),
                 })
        {
            calls.Clear();
            step();
            Assert.Equal(expected, calls.Where(c => c.StartsWith("game", StringComparison.Ordinal) || c.StartsWith("challenge", StringComparison.Ordinal)));
        }
    }
}
