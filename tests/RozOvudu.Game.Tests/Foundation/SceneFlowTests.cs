/*
 * Drives the game from the title through the main and loading scenes to the menu, and checks what
 * holds it back: a forced update, a lost connection, a login that fails or stays silent, or a bad
 * target scene. Conditions are set in the beforeBoot hook, because start-up acts on them; the test
 * then taps and steps the host frame by frame, so waits are measured on the game's clock. It also
 * covers the platform start and the real-time clock behind button blocking. The application
 * version, the address handler and the SDK starter are static, so tests that set them restore them
 * in finally.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Platform;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Foundation;

public sealed class SceneFlowTests
{
    /// <summary>
    /// The raw string starts with two dollar signs, so single braces are JSON and only double ones
    /// are filled in. The sdk flag is written by hand because C# would print True, which is not
    /// JSON.
    /// </summary>
    private static string GameDataJson(string version = "1.0.0", bool sdk = true, string gameId = "rozovudu-test") =>
        $$"""{"forceUpdateVersion":"{{version}}","force_update_title":"Update","force_update_message":"Please update","enableRavidoSDK":{{(sdk ? "true" : "false")}},"ravidoGameId":"{{gameId}}"}""";

    /// <summary>
    /// Null gives an empty dictionary, so the GameData key is missing altogether; other text is
    /// passed on as it is, valid JSON or not.
    /// </summary>
    private static Action<GameFixture> WithGameData(string? json) => g =>
        g.Backend.TitleData = json == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["GameData"] = json };

    [Fact]
    public void TapGoesThroughMainAndLoadingToTheMenuOnTheSpecifiedClock()
    {
        using var game = new GameFixture(beforeBoot: WithGameData(GameDataJson()));
        using var log = Debug.Capture();
        Assert.Equal(GameScenes.Title, game.Scene);
        Assert.Equal(180, Screen.sleepTimeout);
        game.Host.StepSeconds(0.5);
        Assert.Equal(1, HomeScreen.instance!.isRemoteConfigFetched);
        var prompt = HomeScreen.instance.tapToStart!;
        var scales = new List<float>();
        // Samples the pulsing prompt over 120 frames; its scale has to come near both ends of the
        // range from 1 to 1.2.
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            scales.Add(prompt.transform.localScale.X);
        }
        Assert.InRange(scales.Max(), 1.15f, 1.2f);
        Assert.InRange(scales.Min(), 1f, 1.05f);

        game.Tap();
        Assert.True(HomeScreen.instance.IsStart);
        Assert.True(HomeScreen.instance.tapToStartAudioSource.isPlaying);
        // Still on the title after 1.8 s and gone within another 0.5 s, so the change comes 1.8 to
        // 2.3 s after the tap.
        game.Host.StepSeconds(1.8);
        Assert.Equal(GameScenes.Title, game.Scene);
        Assert.True(game.RunUntilScene(GameScenes.Loading, 0.5));
        game.Host.Step();
        // B marks the way onward; the forced update test expects A and no B.
        Assert.Contains("B", log.Messages);
        Assert.Contains("Globals.sceneToBeLoaded : 1 || menuScene", log.Messages);
        var loader = EngineObject.FindObjectOfType<SceneLoader>()!;
        Assert.True(loader.lblDrifeSafelyObj!.activeSelf);
        // Already cleared while the label is showing, so later loads in the run go without it.
        Assert.False(Globals.showDriveSafelyLabel);

        // The first load of a run waits 4 s, cycling the dots, before loading.
        var dots = new HashSet<string>();
        double start = Time.realtimeSinceStartupAsDouble;
        // Stops just short of the 4 s wait, so the scene must still be Loading; the menu then has
        // 0.6 s to appear.
        while (Time.realtimeSinceStartupAsDouble - start < 3.9)
        {
            game.Host.Step();
            dots.Add(loader.lblPoint!.text);
        }
        Assert.Equal(GameScenes.Loading, game.Scene);
        Assert.Equal(new HashSet<string> { "", ".", "..", "..." }, dots);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 0.6));
        Assert.True(SceneLoader.Once);

        // Later changes show no label and load at once.
        Utility.LoadScene(GameScenes.Menu);
        game.Host.Step();
        Assert.Equal(GameScenes.Loading, game.Scene);
        Assert.False(EngineObject.FindObjectOfType<SceneLoader>()!.lblDrifeSafelyObj!.activeSelf);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 0.3));
    }

    [Fact]
    public void MainSceneLoadsTheSaveAndKeepsOneCatalogueAndOneManagerPerRun()
    {
        using var game = new GameFixture();
        game.ToMenu();
        Assert.Equal("Guest", GameServices.GamesSignIn.avatarName);
        Assert.True(GameServices.GamesSignIn.isAvatarGuest);
        Assert.Equal(GameMode.Career, GameStateManager.gameMode);
        int bikes = MotorManager.GetMotorCount();
        Assert.Equal(15, bikes);

        // Enters the main scene a second time, which would double the managers and bikes if they
        // were created again without a check.
        SceneManager.LoadScene(GameScenes.Main);
        game.Host.Step();
        Assert.True(game.RunUntilScene(GameScenes.Menu, 2));
        Assert.Single(EngineObject.FindObjectsOfType<MotorManager>());
        Assert.Equal(bikes, EngineObject.FindObjectsOfType<MotorProperties>().Count);
        Assert.Single(EngineObject.FindObjectsOfType<MainManager>());
        Assert.Single(EngineObject.FindObjectsOfType<MissionManager>());
        Assert.Single(EngineObject.FindObjectsOfType<AudioManager>());
        Assert.Single(EngineObject.FindObjectsOfType<HomeScreen>());
    }

    [Fact]
    public void ForcedUpdateBlocksAnOlderAppBehindTheDialog()
    {
        // Collects the addresses, so the test opens no browser.
        var opened = new List<string>();
        try
        {
            using var game = new GameFixture(beforeBoot: g =>
            {
                // WithGameData returns an action, so it has to be called with the fixture to take
                // effect.
                WithGameData(GameDataJson("2.0"))(g);
                Application.version = "1.9.9";
                Application.OpenUrlHandler = opened.Add;
            });
            using var log = Debug.Capture();
            game.Tap();
            // Longer than the normal way to the menu, which takes at most about 6.8 s, so staying
            // on the title means the start is blocked.
            game.Host.StepSeconds(8);
            Assert.Equal(GameScenes.Title, game.Scene);
            // The filter lets B through as well, so the exact list also proves that the way onward
            // was not taken.
            Assert.Equal(new[] { "F1 forceupdateVersion 2.0", "currentVersion 1.9.9", "F2 forceupdateVersion 2.0", "A" },
                log.Messages.Where(m => m.StartsWith("F1") || m.StartsWith("F2") || m.StartsWith("current") || m is "A" or "B"));
            var dialog = HomeScreen.instance!.forceUpdateDialog!;
            Assert.Equal(("Update", "Please update", "Ok"), (dialog.title, dialog.message, dialog.buttonText));
            // Taps where the button is drawn, so the click takes the same path as a player's.
            var centre = dialog.button!.GetComponent<Engine.UI.Widget>()!.ScreenRect.center;
            game.Tap(centre.X, centre.Y);
            Assert.Equal(new[] { DeviceInfo.StoreDetailsAddress + Application.identifier }, opened);
            game.Host.StepSeconds(3);
            // Opening the store page does not lift the block.
            Assert.Equal(GameScenes.Title, game.Scene);
        }
        finally
        {
            Application.version = "1.0.0";
            Application.OpenUrlHandler = null;
        }
    }

    /// <summary>
    /// Parts are compared as numbers from the left: 2.1 beats 2.0.5 on the second part. A missing
    /// part ranks below 0, so 2.0 is lower than 2.0.0. A remote version that is empty or not a
    /// version never forces an update.
    /// </summary>
    [Theory]
    [InlineData("1.9.9", "2.0", true)]
    [InlineData("2.0", "2.0", false)]
    [InlineData("2.0", "2.0.0", true)]
    [InlineData("2.1", "2.0.5", false)]
    [InlineData("1.0.0", "", false)]
    [InlineData("1.0.0", "soon", false)]
    public void VersionComparison(string app, string remote, bool lower) => Assert.Equal(lower, HomeScreen.IsVersionLower(app, remote));

    /// <summary>
    /// The limit itself passes: only a version below the remote one is stopped.
    /// </summary>
    [Fact]
    public void TheSameVersionStartsNormally()
    {
        try
        {
            using var game = new GameFixture(beforeBoot: g =>
            {
                WithGameData(GameDataJson("2.0"))(g);
                Application.version = "2.0";
            });
            game.ToMenu();
        }
        finally
        {
            Application.version = "1.0.0";
        }
    }

    [Fact]
    public void OfflineAtStartUpShowsThePanelAndRecoversOnRealTime()
    {
        using var game = new GameFixture(beforeBoot: g => DeviceInfo.InternetOverride = false);
        game.Tap();
        game.Host.StepSeconds(2.2);
        var home = HomeScreen.instance!;
        Assert.True(home.isShowingPopup);
        Assert.True(home.connectionCanvas!.activeSelf);
        // Game time stands still while the panel is up, so the recovery has to run on real time.
        Assert.Equal(0f, Time.timeScale);
        game.Host.StepSeconds(10);
        Assert.Equal(GameScenes.Title, game.Scene);
        Assert.True(home.isShowingPopup);

        DeviceInfo.InternetOverride = true;
        // The connection is noticed again within 1.1 s without a tap.
        game.Host.StepSeconds(1.1);
        Assert.False(home.isShowingPopup);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 6));
    }

    [Fact]
    public void ATapWhileThePanelShowsRetriesAtOnce()
    {
        using var game = new GameFixture(beforeBoot: g => DeviceInfo.InternetOverride = false);
        game.Tap();
        game.Host.StepSeconds(2.2);
        DeviceInfo.InternetOverride = true;
        // No frames are stepped after this tap, so the tap itself must close the panel and restart
        // time.
        game.Tap();
        Assert.False(HomeScreen.instance!.isShowingPopup);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ATapBeforeTheFirstLoginAnswersStartsNoSecondLogin()
    {
        // The backend takes the login but never replies, so the first attempt stays open.
        using var game = new GameFixture(beforeBoot: g => g.Backend.Answers = false);
        game.Tap();
        game.Tap();
        game.Host.StepSeconds(6);
        Assert.Equal(1, game.Backend.LoginCount);
        // Stays 0 until the remote data arrives; it is 1 after a normal start.
        Assert.Equal(0, HomeScreen.instance!.isRemoteConfigFetched);
        Assert.Equal(GameScenes.Title, game.Scene);
    }

    [Fact]
    public void AFailedLoginIsRetriedAndStartUpGoesOnOnceItSucceeds()
    {
        using var game = new GameFixture(beforeBoot: g => g.Backend.Succeeds = false);
        game.Tap();
        game.Host.StepSeconds(4.5);
        // Only one tap was made, so the further attempts come from the game itself.
        Assert.True(game.Backend.LoginCount >= 2);
        Assert.Equal(GameScenes.Title, game.Scene);
        game.Backend.Succeeds = true;
        // Needs no new tap: the start that was waiting goes on once a retry succeeds.
        Assert.True(game.RunUntilScene(GameScenes.Menu, 12));
    }

    /// <summary>
    /// Three ways to have no usable data: the key missing, text that is not JSON, and valid JSON
    /// that is not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void MissingRemoteDataMeansNoForcedUpdateAndNoPlatformStart(string? gameData)
    {
        using var game = new GameFixture(beforeBoot: WithGameData(gameData));
        game.ToMenu();
        // The platform object is not even created, which goes further than being left idle.
        Assert.Null(EngineObject.FindObjectOfType<OrbeloZelko>());
    }

    [Fact]
    public void PlatformSwitchedOffIsNeverTouched()
    {
        using var game = new GameFixture(beforeBoot: WithGameData(GameDataJson(sdk: false)));
        game.ToMenu();
        Assert.Null(EngineObject.FindObjectOfType<OrbeloZelko>());
    }

    [Fact]
    public void PlatformStartsOnceWithTheBackendIdAndRemoteGameId()
    {
        var starts = new List<InitParams>();
        using var game = new GameFixture(beforeBoot: g =>
        {
            WithGameData(GameDataJson(gameId: "game-42"))(g);
            // Records the parameters in place of starting the real SDK.
            OrbeloZelko.StartSdk = starts.Add;
        });
        try
        {
            game.ToMenu();
            var entry = OrbeloZelko.Instance;
            // The recorder never reports a result, so the status stays at INPROGRESS.
            Assert.Equal(ZelkoStatus.INPROGRESS, entry.zelkoStatus);
            var p = Assert.Single(starts);
            Assert.Equal(("game-42", REnv.Production, DisplayOrientation.LandscapeLeft), (p.gameId, p.serverEnv, p.screenOrientation));
            Assert.Equal(BackendManager.myBackendID, p.userId);
            // A second call with other values must not start the SDK again; the list still holds
            // one entry.
            entry.Initialise("other", "other", true, DisplayOrientation.Portrait);
            Assert.Single(starts);
            Assert.True(entry.isDebugBuild);
        }
        finally
        {
            OrbeloZelko.StartSdk = null;
        }
    }

    [Fact]
    public void ABlankGameIdLeavesThePlatformOff()
    {
        // Two spaces count as no id, so a check for an empty string alone would not do.
        using var game = new GameFixture(beforeBoot: WithGameData(GameDataJson(gameId: "  ")));
        using var log = Debug.Capture();
        game.ToMenu();
        Assert.Equal(ZelkoStatus.NONE, OrbeloZelko.Instance.zelkoStatus);
        Assert.True(log.ContainsPart("OrbeloZelko! Initialiser, User ID should not be null!"));
    }

    [Fact]
    public void TheTitleObjectOutlivesItsSceneButChecksNoMore()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var home = HomeScreen.instance;
        Assert.True(home.Alive());
        Assert.True(home.flowFinished);
        // The connection is lost after the flow has finished. On the title a tap and 2.2 s offline
        // bring up the panel and stop time; here 6 s must change nothing.
        DeviceInfo.InternetOverride = false;
        game.Tap();
        game.Host.StepSeconds(6);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(home.isShowingPopup);
        Assert.Equal(GameScenes.Menu, game.Scene);
    }

    /// <summary>
    /// A name that does not exist, the loading scene given as its own target, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("noSuchScene")]
    [InlineData("loadingScene")]
    [InlineData("")]
    public void ABadTargetEndsOnTheMenuInsteadOfHanging(string target)
    {
        using var game = new GameFixture();
        game.ToMenu();
        using var log = Debug.Capture();
        Utility.LoadScene(target);
        game.Host.StepFrames(3);
        // The menu is the fallback, and the log line below shows that it was reached that way and
        // not by a normal load.
        Assert.True(game.RunUntilScene(GameScenes.Menu, 1));
        Assert.True(log.ContainsPart("SceneLoader: unknown target scene"));
    }

    [Fact]
    public void SmartRealTimeIsCappedWhilePausedAndButtonBlocksCountDown()
    {
        using var game = new GameFixture();
        game.ToMenu();
        // The block lasts between 0.2 and 0.35 s.
        MenuGlobals.BlockButtons();
        game.Host.StepSeconds(0.2);
        Assert.False(MenuGlobals.isButtonsReady);
        game.Host.StepSeconds(0.15);
        Assert.True(MenuGlobals.isButtonsReady);

        Time.timeScale = 0f;
        // One frame 300 s long, as after the app was suspended: realtime takes in all of it, while
        // SmartRealTime stops at 0.1, so timers do not jump.
        game.Host.Stall(300);
        game.Host.Step();
        Assert.True(MainManager.realtime > 299f);
        Assert.Equal(0.1f, MainManager.SmartRealTime);
        game.Host.Step();
        // The cap leaves nothing behind: the next frame is an ordinary one of about 1/60 s.
        Assert.InRange(MainManager.SmartRealTime, 0.016f, 0.017f);
        // Blocks count down on real time while paused.
        MenuGlobals.BlockButtons();
        game.Host.StepSeconds(0.4);
        Assert.True(MenuGlobals.isButtonsReady);
        Time.timeScale = 1f;
        game.Host.Step();
        // With time running again, SmartRealTime is simply the frame's deltaTime.
        Assert.Equal(Time.deltaTime, MainManager.SmartRealTime);
    }
}
