/*
 * Opens the settings pop-ups over one another in the real menu scene and presses a button in each,
 * so a tap swallowed by a lower level's dim shows as a flag that did not change. Tap paces the
 * presses and Named finds the button. The checks read static state, and each depends on the taps
 * before it.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.Menus2;

/// <summary>The settings pop-ups in the shell's own menu scene, each above the dim of the level under it.</summary>
public sealed class SettingsLayersTests : Menus2Test
{
    /// <summary>
    /// Inactive widgets are passed over and First throws when nothing matches, so a button that is
    /// not on screen fails the test here.
    /// </summary>
    private static Widget Named(string name) =>
        EngineObject.FindObjectsOfType<Widget>().First(b => b.name == name && b.gameObject.activeInHierarchy);

    /// <summary>A player's tap once the panel has slid in and the buttons are free again.</summary>
    private void Tap(string name)
    {
        Seconds(0.5f);
        Ready();
        Click(Named(name));
        Frames(2);
    }

    [Fact]
    public void EveryPopUpTakesTapsOverTheDimOfTheLevelBelow()
    {
        MotorManager.EnsureCatalogue();
        Globals.InitializeSettings();
        Make<IAPListener>();
        Make<AdsManager>();
        Menus2InMenuScene.Register();
        SceneManager.Register(MenuScene.SceneName, MenuScene.Build);
        host.LoadScene(MenuScene.SceneName);
        Frames(5);
        MenuGlobals.isOnStartingScreen = false;
        Ready();
        Assert.True(MenuLinks.Run("MenuManager.OnSettingsButtonClicked"));

        Tap("btnSettingsAdvanced");
        Assert.True(MenuGlobals.isAdvancedActive);
        bool left = Globals.driveOnLeft;
        Tap("cbDriveLeft");
        Assert.NotEqual(left, Globals.driveOnLeft);
        Tap("btnAdvancedClose");
        Assert.False(MenuGlobals.isAdvancedActive);

        Tap("btnSettingsControls");
        Assert.True(MenuGlobals.isControlsActive);
        Tap("btnCalibrateBtn");
        Assert.True(MenuGlobals.isCalibrationActive);
        // A non-zero offset is planted first, because going from 0 to 0 would pass even if the
        // reset tap never landed.
        ControllerStates.calibrationOffset = 0.3f;
        Tap("btnCalibrationReset");
        Assert.Equal(0f, ControllerStates.calibrationOffset);
    }
}
