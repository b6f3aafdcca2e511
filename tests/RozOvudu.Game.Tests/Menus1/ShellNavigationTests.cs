/*
 * Walks the menu between the start screen, home, career map, set-up and garage, and checks where
 * Play and Back lead. Press runs a menu handler, and the steps after it leave time for the panels
 * to move before the state is read. The tests compare menuMode, the garage flags and the visible
 * panels together, because the mode alone does not tell which screen is shown.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class ShellNavigationTests
{
    /// <summary>The garage opened from the career map for an upgrade leads back to the map, by Play or by Back.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGarageReachedFromTheCareerMapReturnsToIt(bool byPlay)
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        Assert.Equal(MenuMode.Career, MenuGlobals.menuMode);

        m.Press(m.Menu.GoToGarageFromCareerMenuForUpgrade);
        m.Host.StepSeconds(0.6);
        Assert.Equal(MenuMode.Garage, MenuGlobals.menuMode);
        Assert.True(MenuGlobals.isGarageActive);
        Assert.True(MenuGlobals.isUpgradeActive);
        // This marker tells a garage visit from the map apart from one begun at home; it must be
        // cleared on return, or the next Play or Back could be taken for another return.
        Assert.True(m.Menu.hasComeToGarageFromCareer);

        m.Press(byPlay ? m.Menu.OnStartButtonClicked : m.Menu.OnBackButtonClicked);
        m.Host.StepSeconds(0.5);
        Assert.Equal(MenuMode.Career, MenuGlobals.menuMode);
        Assert.False(m.Menu.hasComeToGarageFromCareer);
        Assert.True(m.Menu.CareerPanel!.activeSelf);
        Assert.False(m.Garage.panelGarageUpgradeMover!.isInside);

        // From the map again, Play starts the selected mission.
        m.Press(m.Menu.OnStartButtonClicked);
        // Loading takes a number of frames, so the test runs until the active scene is no longer
        // the menu, up to a limit of 600.
        Assert.True(m.Host.RunUntil(() => SceneManager.GetActiveScene().name != MenuScene.SceneName, 600));
        Assert.Equal(GameMode.Career, GameStateManager.gameMode);
    }

    /// <summary>Map, garage, back to the map, back home: the home screen has its bottom bar and the garage counts as closed.</summary>
    [Fact]
    public void HomeAfterAGarageVisitFromTheCareerMapIsTheWholeHomeScreen()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        m.Press(m.Menu.CareerClick);
        m.Press(m.Menu.GoToGarageFromCareerMenuForUpgrade);
        m.Host.StepSeconds(0.6);
        m.Press(m.Menu.OnBackButtonClicked);
        m.Host.StepSeconds(0.5);
        Assert.Equal(MenuMode.Career, MenuGlobals.menuMode);
        m.Press(m.Menu.OnBackButtonClicked);
        m.Host.StepSeconds(0.6);

        // MenuMode.Garage also covers the home screen. What separates the two is isGarageActive,
        // false at home and true once the garage is open, so both have to be checked.
        Assert.Equal(MenuMode.Garage, MenuGlobals.menuMode);
        Assert.False(MenuGlobals.isGarageActive);
        Assert.True(m.Menu.HomePanel!.activeSelf);
        Assert.False(m.Menu.garageCanvas!.activeSelf);
        var bar = m.Menu.mainBottomButtonsTweener!;
        // An active bar can still have been moved off screen, so its position is compared too. The
        // tolerance of 1 allows for a tween that ends slightly short of inPosition.
        Assert.True(bar.gameObject.activeInHierarchy && System.Numerics.Vector3.Distance(bar.transform.localPosition, bar.inPosition) < 1f, "the bottom bar stayed out");
        // The back key at home now asks to quit rather than closing a garage that is not on screen.
        MenuGlobals.UnblockButtons();
        m.Menu.OnBackKey();
        Assert.Equal("MenuManager.OpenExitPanel", m.Menu.lastBackKeyAction);
    }

    /// <summary>
    /// Sends the key through the host's input rather than calling a handler, so the start screen's
    /// own key handling is what gets tested.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void AKeyLeavesTheStartScreenLikeATouch(KeyCode key)
    {
        using var m = new MenuFixture();
        Assert.True(MenuGlobals.isOnStartingScreen);
        MenuGlobals.UnblockButtons();
        m.Host.Input.KeyTap(key);
        m.Host.StepSeconds(0.8);
        Assert.False(MenuGlobals.isOnStartingScreen);
        Assert.True(m.Menu.HomePanel!.activeSelf);
    }

    /// <summary>
    /// Back has two meanings in one mode: from the set-up it returns to MenuMode.Garage with the
    /// home panel up, and from the open garage it keeps that mode and clears isGarageActive. The
    /// back button itself is hidden at home.
    /// </summary>
    [Fact]
    public void BackFromTheSetUpGoesHomeAndFromTheGarageClosesIt()
    {
        using var m = new MenuFixture();
        m.ToSetUp();
        Assert.Equal(MenuMode.Location, MenuGlobals.menuMode);
        m.Press(m.Menu.OnBackButtonClicked);
        m.Host.StepSeconds(0.5);
        Assert.Equal(MenuMode.Garage, MenuGlobals.menuMode);
        Assert.True(m.Menu.HomePanel!.activeSelf);
        Assert.False(m.Menu.backBtnObj!.activeSelf);

        m.Press(m.Menu.OnMainGarageButtonClicked);
        m.Host.StepSeconds(0.5);
        Assert.True(MenuGlobals.isGarageActive);
        Assert.True(m.Menu.backBtnObj.activeSelf);
        m.Press(m.Menu.OnBackButtonClicked);
        m.Host.StepSeconds(0.5);
        Assert.False(MenuGlobals.isGarageActive);
        Assert.True(m.Menu.HomePanel.activeSelf);
        Assert.False(m.Menu.garageCanvas!.activeSelf);
    }
}
