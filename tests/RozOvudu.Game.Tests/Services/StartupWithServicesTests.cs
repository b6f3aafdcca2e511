/*
 * Boots the whole game with the local services installed and follows it from the title scene to
 * the menu. Boot prepares the services through the fixture's beforeBoot hook, ToMenu runs the
 * game, and the tests then read the static state that the facades left behind. Each test resets
 * the services in a finally block, which runs before the game fixture is disposed.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Game.Tests.Foundation;

namespace RozOvudu.Game.Tests.Services;

/// <summary>The game from its title scene to the menu with the real facades over the local services.</summary>
public sealed class StartupWithServicesTests
{
    /// <summary>
    /// The order matters: old service state is reset, the local services are installed, and the
    /// title objects are built on top of them. The extra step comes last so that it can script a
    /// backend that already exists.
    /// </summary>
    private static GameFixture Boot(Action<GameFixture>? more = null) => new(beforeBoot: g =>
    {
        ServicesSetup.ResetForRun();
        ServicesSetup.Install();
        ServicesSetup.BuildTitleObjects();
        more?.Invoke(g);
    });

    [Fact]
    public void StartUpLogsInStartsTheStoreAndAdvertsAndReportsTheAppOpen()
    {
        using var game = Boot();
        try
        {
            game.ToMenu();
            Assert.Equal(GameScenes.Menu, game.Scene);
            Assert.StartsWith("Guest_", BackendManager.myName);
            Assert.False(string.IsNullOrEmpty(BackendManager.myBackendID));
            Assert.Equal("rozovudu-desktop", BackendManager.remoteGameData!.ravidoGameId);
            Assert.Equal("Coastal Highway Tour", LiveopsController.instance!.tourData.tourName);
            Assert.Equal(IAPRequestState.RequestSuccess, TPIAPManager.requestState);
            Assert.EndsWith(" USD", TPIAPManager.cash1xPrice);
            Assert.True(TPVideoManager.IsAdAvailable());
            Assert.True(TPGameServicesManager.isAvatarGuest);
            Assert.Equal(LanguageHelper.GetGuestText(), TPGameServicesManager.avatarName);
            // The trailing space belongs to the event name, and the comparison is exact.
            Assert.Equal("app_open ", LocalAnalyticsLog.ReadEvents().First().name);
            // The objects of the services live on in the menu scene.
            Assert.True(IAPListener.instance.Alive() && AdsManager.instance.Alive() && AnalyticsWrapper.Instance.Alive() && BackendManager.myInstance.Alive());
        }
        finally
        {
            ServicesSetup.ResetForRun();
        }
    }

    [Fact]
    public void AFailedLoginIsRetriedByTheTitleAndTheGameStillStarts()
    {
        // Queues one failure for the login before the game boots, so the title scene's first
        // attempt meets it.
        using var game = Boot(_ => ((LocalGameBackend)GameServices.Backend).LoginScript.Then(ScriptedOutcome.Fail));
        try
        {
            game.ToMenu();
            Assert.Equal(GameScenes.Menu, game.Scene);
            // The first call is the scripted failure, so at least one more is needed to reach the
            // menu with remote data.
            Assert.True(((LocalGameBackend)GameServices.Backend).LoginScript.Calls >= 2);
            Assert.NotNull(BackendManager.remoteGameData);
        }
        finally
        {
            ServicesSetup.ResetForRun();
        }
    }
}
