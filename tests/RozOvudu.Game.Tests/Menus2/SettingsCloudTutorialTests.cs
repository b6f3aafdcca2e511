/*
 * Exercises the settings, cloud record, spotlight tutorial and the shell's own menu scene over the
 * headless host. Most tests open the menu with the base class, change values through the screens'
 * handlers and read the static state those handlers write. Persistence is proved by Restart, which
 * loads the same save in a new run. Ready is called between presses because screens block the
 * buttons while they change. The last class loads the real menu scene and reaches the same screens
 * through the shell's named links.
 */
using System.Numerics;
using System.Text;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Menus2;

public sealed class SettingsCloudTutorialTests : Menus2Test
{
    /// <summary>
    /// Unblocks before the press so that it is accepted, and again after three frames so that the
    /// caller's next press is too.
    /// </summary>
    private void OpenSettings()
    {
        Ready();
        S.home.OnMainSettingsButtonClicked();
        Frames(3);
        Ready();
    }

    [Fact]
    public void GraphicsQualityReachesTheRendererAndTheWeatherSwitchAndIsSaved()
    {
        OpenMenu();
        OpenSettings();
        var m = S.settings;
        S.paint.activeMotorPainter!.AdjustGraphics();
        // Assigning value runs the combo's change handler, so the globals and render settings can
        // be read on the next line without stepping a frame.
        m.comboGraphics!.value = "High";
        Assert.Equal(GraphicsQuality.High, Globals.graphicsQuality);
        Assert.True(Globals.showWeatherEffects);
        Assert.True(m.cbWeatherEffects!.isEnabled);
        Assert.Equal((4, 1f, 1f, true), (RenderSettings.maxLocalLights, RenderSettings.particleDensity, RenderSettings.renderScale, RenderSettings.fullLighting));
        m.comboGraphics.value = "Medium";
        // Medium lowers the lights and particles and drops full lighting but keeps the full render
        // scale. Only Low touches the scale.
        Assert.Equal((2, 0.6f, 1f, false), (RenderSettings.maxLocalLights, RenderSettings.particleDensity, RenderSettings.renderScale, RenderSettings.fullLighting));
        m.comboGraphics.value = "Low";
        // Low draws the 3D at half the window's size each way: a quarter of the pixels to fill.
        Assert.Equal((1, 0.3f, 0.5f, false), (RenderSettings.maxLocalLights, RenderSettings.particleDensity, RenderSettings.renderScale, RenderSettings.fullLighting));
        Assert.False(Globals.showWeatherEffects);
        Assert.False(m.cbWeatherEffects.isEnabled);
        Assert.All(S.paint.activeMotorPainter.toBeDeactivatedOnLowGfx, o => Assert.False(o.activeSelf));
        // The weather switch does nothing below High.
        m.OnCbWeatherEffectsValueChanged();
        Assert.False(Globals.showWeatherEffects);
        m.comboSpeedUnit!.value = "Mph";
        Ready();
        S.home.OnSettingsCloseButtonClicked();

        Restart();
        // The test makes no save call of its own, so the values found after the restart were
        // stored by the settings screen.
        Assert.Equal(GraphicsQuality.Low, Globals.graphicsQuality);
        Assert.Equal(SpeedUnit.Mph, Globals.speedUnit);
    }

    [Fact]
    public void TheLanguageButtonReTextsEveryShownLabelAtOnceAndIsSaved()
    {
        OpenMenu();
        OpenSettings();
        S.freeCash.CheckForInternet();
        Frames(2);
        Assert.Equal("English", RozOvudu.Foundation.Localization.language);
        S.settings.OnLanguageButtonClicked();
        Assert.Equal("Turkish", RozOvudu.Foundation.Localization.language);
        Frames(1);
        var turkish = RozOvudu.Foundation.Localization.TableOf("Turkish");
        // Labels without a key are left out, since there is no table entry to compare them with.
        // The minimum count keeps the loop from passing on a nearly empty list.
        var keyed = EngineObject.FindObjectsOfType<Label>().Where(l => l.key != null).ToList();
        Assert.True(keyed.Count > 10, "too few texts with keys: " + keyed.Count);
        foreach (var l in keyed)
        {
            _ = l.ScreenRect; // a layout pass, as a drawn frame makes
            Assert.True(turkish.ContainsKey(l.key!), "no Turkish text for " + l.key);
            Assert.Equal(turkish[l.key!], l.text);
        }
        Assert.Equal(turkish["FacebookLikeDesc"], S.freeCash.lblFacebookDescription!.text);
        Assert.Contains("Türkçe", S.settings.lblLanguage!.text);
        Ready();
        S.home.OnSettingsCloseButtonClicked();
        Restart();
        Assert.Equal("Turkish", RozOvudu.Foundation.Localization.language);
    }

    /// <summary>
    /// Korean is the last language and wraps to English. An unknown name goes on to Turkish, just
    /// as English does, so it is treated as if English were the current one.
    /// </summary>
    [Theory]
    [InlineData("Korean", "English")]
    [InlineData("English", "Turkish")]
    [InlineData("Klingon", "Turkish")]
    public void TheLanguageCycleWraps(string from, string to) => Assert.Equal(to, MenuSettingsManager.NextLanguage(from));

    [Fact]
    public void ControlsCalibrationAndDefaults()
    {
        OpenMenu();
        OpenSettings();
        var m = S.settings;
        m.OnSettingsControlsButtonClicked();
        Ready();
        m.comboSteering!.value = "Buttons";
        m.comboThrottle!.value = "Auto";
        Assert.False(m.cbInvertControlsBtn!.isEnabled);
        // Buttons with automatic throttle selects preview 3, and the next check makes sure the
        // previous preview was switched off.
        Assert.True(m.AllPreview[3].activeSelf);
        Assert.Single(m.AllPreview, p => p.activeSelf);
        m.comboSteering.value = "Tilt";
        Ready();
        m.OnCalibrateButtonClicked();
        Assert.False(m.Control_Popup!.activeSelf);
        // The tilt is held for two frames so that the input is read before the calibration uses
        // it. The reading of 0.9 is stored as 0.5, so the offset is not the raw tilt.
        host.Input.Tilt(0.9f);
        Frames(2);
        Ready();
        m.OnCalibrationCalibrateClicked();
        Assert.Equal(0.5f, ControllerStates.calibrationOffset);
        Ready();
        m.OnCalibrationPanelCloseButtonClicked();
        // Closing the calibration goes back to the controls it came from.
        Assert.True(m.Control_Popup.activeSelf);
        Assert.True(MenuGlobals.isControlsActive);
        Ready();
        m.OnResetToDefaultsButtonClicked();
        // Reset brings the steering back from Tilt to Buttons but leaves the calibration of 0.5
        // alone.
        Assert.Equal((SteeringType.Buttons, 0.5f), (ControllerStates.steeringType, ControllerStates.calibrationOffset));
        Ready();
        m.OnControlsPanelCloseButtonClicked();
        Restart();
        Assert.Equal((SteeringType.Buttons, 0.5f), (ControllerStates.steeringType, ControllerStates.calibrationOffset));
    }

    // ---- cloud record ----

    private void SetProgress()
    {
        PlayerStats.totalCash = 12345;
        PlayerStats.totalGold = 67;
        PlayerStats.level = 9;
        // Has a third decimal on purpose: the record keeps two and cuts instead of rounding, so
        // this comes back as 123.45 and not 123.46.
        PlayerStats.lifetimeDistanceTraveled = 123.456f;
        PlayerStats.hasPermanentDoubleCash = true;
        Bike(3).isOwned = true;
        Bike(3).powerUpgradeCur = 2;
        Bike(3).decal2Index = 4;
        Bike(3).selectedColorThumbPosition = new Vector3(-12.5f, -30.25f, 0);
        Globals.gloveOwningList[4] = true;
        LockInfo.desertNightOwned = true;
    }

    /// <summary>
    /// Saves a known state to the cloud, spoils it in memory, loads it back and restarts. Checking
    /// after the restart shows that loading also writes the local save and does not only fill the
    /// static fields.
    /// </summary>
    [Fact]
    public void TheCloudRecordRoundTripsAndRestoresThePlayerRecordAcrossARestart()
    {
        OpenMenu();
        SetProgress();
        var table = CloudRecord.Build();
        Assert.False(table.ContainsKey("25"));
        // A bike that is not owned has no entry at all, and loading has to read that absence as
        // not owned.
        Assert.False(table.ContainsKey(CloudRecord.MOTOR_IS_OWNED + Bike(1).uniqueId));
        Assert.Equal("12345", table["16"]);
        Ready();
        S.cloud.ActivateCloudPanel(MenuCloudManager.DefaultSaveName);
        Assert.True(S.cloud.SaveToCloud());

        // Every value set here differs from the saved one, so a field that loading skips is
        // noticed.
        PlayerStats.totalCash = 1;
        PlayerStats.hasPermanentDoubleCash = false;
        Bike(3).isOwned = false;
        // Bike 1 gains an owner and a decal after the save, to show that loading takes things away
        // as well as giving them.
        Bike(1).isOwned = true;
        Bike(1).decal1Index = 3;
        Globals.gloveOwningList[4] = false;
        LockInfo.desertNightOwned = false;
        Assert.True(S.cloud.LoadFromCloud());
        Restart();
        Assert.Equal((12345, 67, 9), (PlayerStats.totalCash, PlayerStats.totalGold, PlayerStats.level));
        Assert.Equal(123.45f, PlayerStats.lifetimeDistanceTraveled, 3);
        Assert.True(PlayerStats.hasPermanentDoubleCash);
        Assert.True(Bike(3).isOwned);
        Assert.Equal((2, 4), (Bike(3).powerUpgradeCur, Bike(3).decal2Index));
        Assert.Equal(new Vector3(-12.5f, -30.25f, 0), Bike(3).selectedColorThumbPosition);
        // A bike missing from the record is not owned and loses its upgrades and decals.
        Assert.False(Bike(1).isOwned);
        Assert.Equal(0, Bike(1).decal1Index);
        Assert.True(Globals.gloveOwningList[4]);
        Assert.True(LockInfo.desertNightOwned);
    }

    /// <summary>
    /// Each entry breaks one rule at a different depth: the encoding, the JSON shape, the value
    /// type, the range or the length. Most are valid Base64, so they get past decoding and must be
    /// refused later.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "not Base64", "%%% not a record %%%" },
        { "an array", Convert.ToBase64String(Encoding.UTF8.GetBytes("[\"1\",\"2\"]")) },
        { "a number value", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"1\":5}")) },
        { "a nested object", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"1\":{\"$type\":\"x\"}}")) },
        { "negative cash", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"1\":\"-5\",\"2\":\"9\"}")) },
        { "level 0", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"2\":\"9\",\"6\":\"0\"}")) },
        { "a decal out of range", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"2\":\"9\",\"281\":\"True\",\"531\":\"99\"}")) },
        { "a long value", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"1\":\"" + new string('1', 100) + "\"}")) },
        { "oversized", new string('A', CloudRecord.MaxTextLength + 4) },
        { "binary bytes", Convert.ToBase64String(new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0 }) },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void AMalformedOrOversizedRecordChangesNothingAndIsReportedAsNotLoaded(string what, string text)
    {
        OpenMenu();
        // Known balances are saved first, so any part of a bad record that got through would show
        // up as a change.
        PlayerStats.totalCash = 500;
        PlayerStats.totalGold = 3;
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        S.cloud.activeLoadedData = text;
        using var log = Debug.Capture();
        Assert.False(S.cloud.LoadFromCloud(), what);
        // Level 1 is the starting level, which the test never sets.
        Assert.Equal((500, 3, 1), (PlayerStats.totalCash, PlayerStats.totalGold, PlayerStats.level));
        Assert.True(log.ContainsPart("Error in json: "), what);
        // An empty or null record gives dashes in the summary rather than an exception.
        Assert.Equal(("-", "-"), (CloudRecord.Summary("").cash, CloudRecord.Summary(null).gold));
    }

    /// <summary>
    /// The order matters: delete and load come first while no save exists and must report failure,
    /// then save, load and delete must each report success.
    /// </summary>
    [Fact]
    public void DeleteAndLoadAreReportedAsDoneOnlyWhenTheyWere()
    {
        OpenMenu();
        Ready();
        S.cloud.ActivateCloudPanel(MenuCloudManager.DefaultSaveName);
        Ready();
        S.cloud.OnCloudInfoDeleteClicked();
        Assert.Equal(LanguageHelper.GetCloudDeleteFailText(), Box.lblMessage.text);
        Ready();
        S.cloud.OnCloudInfoLoadClicked();
        Assert.Equal(LanguageHelper.GetCloudLoadFailText(), Box.lblMessage.text);

        Ready();
        S.cloud.OnCloudInfoSaveClicked();
        Assert.Equal(LanguageHelper.GetCloudSaveSuccessText(), Box.lblMessage.text);
        Assert.True(PlayerStats.everSavedToCloud);
        Ready();
        S.cloud.OnCloudInfoLoadClicked();
        Assert.Equal(LanguageHelper.GetCloudLoadSuccessText(), Box.lblMessage.text);
        Ready();
        S.cloud.OnCloudInfoDeleteClicked();
        Assert.Equal(LanguageHelper.GetCloudDeleteSuccessText(), Box.lblMessage.text);
        // Looks in the storage itself, so the success message is not taken at its word.
        Assert.Null(LocalSavedGames.Load(MenuCloudManager.DefaultSaveName));
    }

    // ---- spotlight tutorial ----

    [Fact]
    public void TheSpotlightFliesToItsTargetAndApplyTakesTheFirstTutorialOfItsOrder()
    {
        OpenMenu();
        var t = S.tutorial;
        var target = new GameObject("profileTarget");
        target.transform.position = new Vector3(1.5f, -0.5f, 0);
        t.targets[(int)MenuTutorial.Profile] = target.transform;
        int profileOpened = 0, settingsOpened = 0;
        // Set after OpenMenu, because opening the menu clears every entry of this static array.
        MenuTutorialManager.applyActions[(int)MenuTutorial.Profile] = () => profileOpened++;
        MenuTutorialManager.applyActions[(int)MenuTutorial.Cloud] = () => settingsOpened++;

        // Cloud is shown before Profile, yet Apply handles Profile first. The tutorials follow a
        // fixed order and not the order in which they were shown.
        t.ShowTutorialCloud();
        Ready();
        t.ShowTutorialProfile();
        Assert.False(MenuGlobals.isButtonsReady);
        Seconds(0.35f);
        Assert.Equal(target.transform.position, t.imgTutorialMaskTrans!.position);
        Assert.Equal(new Vector3(1.25f, 0.4f, 1), t.imgTutorialMaskTrans.localScale);

        Ready();
        t.ApplyTutorialClicked();
        Assert.False(MenuGlobals.isTutorialProfileActive);
        Assert.True(MenuGlobals.isTutorialCloudActive);
        // The action runs with a delay: not yet after 0.3 seconds, but done by 0.5. The tutorial's
        // flag is cleared at once.
        Seconds(0.3f);
        Assert.Equal(0, profileOpened);
        Seconds(0.2f);
        Assert.Equal(1, profileOpened);

        Ready();
        t.ApplyTutorialClicked();
        Seconds(0.5f);
        Assert.Equal(1, settingsOpened);
        Assert.False(MenuGlobals.isTutorialCloudActive);
        // The mask needs time to go away after the last tutorial closes, so it is checked a second
        // later.
        Seconds(1f);
        Assert.False(t.panelTutorialMask!.activeSelf);

        // The impossible-mission tutorial's Apply only closes it.
        Ready();
        t.ShowTutorialImpossibleMission();
        Ready();
        t.ApplyTutorialClicked();
        Assert.False(MenuGlobals.isTutorialImpossibleMissionActive);
    }

    /// <summary>
    /// Needs no menu, since the choice depends only on static values. Each step removes the current
    /// winner and looks at what comes next.
    /// </summary>
    [Fact]
    public void TheStartScreenPicksAtMostOneTutorialInItsOrder()
    {
        PlayerStats.lifetimePlayCount = 5;
        Globals.starterKitAvailable = true;
        Assert.Equal(MenuTutorial.StarterKit, MenuProfileManager.PickTutorial());
        PlayerStats.everShownTutorialStarterKit = true;
        Assert.Equal(MenuTutorial.Profile, MenuProfileManager.PickTutorial());
        PlayerStats.everOpenedProfileMenu = true;
        Assert.Null(MenuProfileManager.PickTutorial());
        // At 5 plays nothing was left to show, while at 13 the cloud tutorial becomes due, so its
        // threshold lies above 5 and no higher than 13.
        PlayerStats.lifetimePlayCount = 13;
        Assert.Equal(MenuTutorial.Cloud, MenuProfileManager.PickTutorial());
    }
}

/// <summary>The screens inside the shell's own menu scene, reached the way the shell reaches them.</summary>
public sealed class MenuSceneTests : Menus2Test
{
    /// <summary>
    /// Repeats the preparation of OpenMenu by hand, because this test loads the shell's real scene
    /// instead of the small one the base class registers.
    /// </summary>
    [Fact]
    public void TheShellsButtonsOpenTheseScreensAndTheGaragePaintsItsBikes()
    {
        Store.Answer = RozOvudu.Foundation.Desktop.PurchaseAnswer.Confirm;
        MotorManager.EnsureCatalogue();
        Globals.InitializeSettings();
        Make<IAPListener>();
        Make<AdsManager>();
        // Registered before the scene loads, so that these screens are there when the shell builds
        // its menu.
        Menus2InMenuScene.Register();
        SceneManager.Register(MenuScene.SceneName, MenuScene.Build);
        host.LoadScene(MenuScene.SceneName);
        Assert.True(Until(() => TPIAPManager.requestState == IAPRequestState.RequestSuccess));
        Frames(5);
        MenuGlobals.UnblockButtons();

        Assert.True(MenuLinks.Run("MenuManager.OnStoreButtonClicked"));
        Assert.True(MenuGlobals.isStoreActive);
        Ready();
        Assert.True(MenuLinks.Run("MenuManager.OnStoreCloseButtonClicked"));
        Ready();
        Assert.True(MenuLinks.Run("MenuManager.OnSettingsButtonClicked"));
        Assert.True(MenuGlobals.isSettingsActive);
        // The answer differs from the true that is passed in, so it comes from the store screen's
        // handler and is not that argument handed back.
        Assert.False(MenuLinks.Ask("MenuStoreManager.HasGoldPromCampaign", true));

        var paint = Menus2UI.Find<MenuGaragePaintManager>()!;
        Assert.Equal(MotorManager.GetMotorCount(), paint.painters.Count);
        Assert.All(paint.painters, p => Assert.NotEmpty(p.materialsToBeColored));
        // Set directly instead of opening the paint panel, as only the colour's way from the
        // picker to the bike is tested here.
        MenuGlobals.isPaintActive = true;
        paint.Picker!.SetThumbPosition(-100, -70, 0);
        paint.OnGaragePaintCustomColorSelected();
        Assert.Equal(paint.Picker.Value, paint.activeMotorPainter!.materialsToBeColored[0].GetColor("_Color"));

        // A shortfall of the shell's own handlers goes through the popup and its box.
        PlayerStats.totalCash = 0;
        // With no cash the whole 5000 is missing, so the popup has to answer with a box.
        MenuLinks.CashShortfall(5000, paint.gameObject, MenuGaragePaintManager.ClassName, "OnDecal1ApplyClicked");
        Assert.True(MenuLinks.messageBoxActive!());
    }
}
