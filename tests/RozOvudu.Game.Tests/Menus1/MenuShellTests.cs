/*
 * Checks the frame around the menu's screens: the start screen, the back key, the modal
 * background, a request to open the garage, and the state of the play button. Each test builds its
 * own MenuFixture and then either presses handlers or sets the static flags of MenuGlobals and
 * GameStateManager directly. Since the menu picks up many changes in its per-frame work, the tests
 * step the host before they read the result. Loading the menu scene again replaces
 * MenuManager.instance, so it is read afresh after a load.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class MenuShellTests
{
    [Fact]
    public void FirstEntryWaitsOnTheStartScreenAndLaterEntriesSkipIt()
    {
        using var m = new MenuFixture();
        Assert.True(MenuGlobals.isOnStartingScreen);
        Assert.False(m.Menu.HomePanel!.activeSelf);
        // The bottom bar passes when it is inactive, or when it is active but parked at a height
        // of -400 or lower.
        Assert.False(m.Menu.mainBottomButtonsTweener!.gameObject.activeSelf && m.Menu.mainBottomButtonsTweener.transform.localPosition.Y > -400);
        m.TouchToStart();
        Assert.False(MenuGlobals.isOnStartingScreen);
        Assert.True(m.Menu.HomePanel.activeSelf);
        Assert.False(m.Menu.btnTouchToStart!.gameObject.activeSelf);
        // The touch label pulses with the sine of twice its timer while the start screen is up.
        Assert.True(m.Menu.touchToStartLabelTimer > 0);

        // The counter is static, so the test compares with the value before the load instead of a
        // fixed number. If it was 2, the new entry makes it 3 and the offer canvas must be open;
        // if it was 1, the canvas must stay shut.
        int entry = MenuManager.num;
        Utility.LoadScene(GameScenes.Menu);
        Assert.True(m.Game.RunUntilScene(GameScenes.Menu, 3));
        m.Host.StepSeconds(0.5);
        Assert.False(MenuGlobals.isOnStartingScreen);
        Assert.Equal(entry + 1, MenuManager.num);
        Assert.True(MenuManager.instance!.HomePanel!.activeSelf);
        // Every second entry of a run opens the in-app offer canvas.
        Assert.Equal(entry % 2 == 0, MenuGarageManager.Instance.InAppCanvas!.activeSelf);
    }

    [Fact]
    public void BackKeyClosesTheTopmostPanelByTheFixedOrder()
    {
        using var m = new MenuFixture();
        m.TouchToStart();
        // All three are open at once and are set in another order than the one expected below, so
        // the closing order can come from OnBackKey alone.
        MenuGlobals.isSettingsActive = MenuGlobals.isStoreActive = MenuGlobals.isTutorialCareerActive = true;
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // A close may block the buttons for its animation, and no time passes in this loop, so
            // the block is lifted before each press.
            MenuGlobals.UnblockButtons();
            m.Menu.OnBackKey();
            order.Add(m.Menu.lastBackKeyAction);
        }
        Assert.Equal(new[] { "MenuTutorialManager.CloseTutorialCareer", "MenuManager.OnSettingsCloseButtonClicked", "MenuManager.OnStoreCloseButtonClicked" }, order);
        Assert.False(MenuGlobals.isSettingsActive || MenuGlobals.isStoreActive || MenuGlobals.isTutorialCareerActive);

        // A screen that offers its close operation gets it instead of the fallback.
        int closed = 0;
        MenuLinks.Set("MenuFreeCashManager.OnDailyBonusCloseClicked", () => { closed++; MenuGlobals.isDailyBonusActive = false; });
        MenuGlobals.isDailyBonusActive = true;
        MenuGlobals.UnblockButtons();
        m.Menu.OnBackKey();
        Assert.Equal(1, closed);

        // A message box that may not be closed swallows the key.
        bool boxUp = true, boxClosed = false;
        // The link reads the local variable at each call, so setting boxUp to false later takes
        // the box away without another link.
        MenuLinks.messageBoxActive = () => boxUp;
        MenuLinks.messageBoxCanBeClosed = () => false;
        MenuLinks.messageBoxClose = () => boxClosed = true;
        MenuGlobals.isSettingsActive = true;
        m.Menu.OnBackKey();
        Assert.False(boxClosed);
        Assert.True(MenuGlobals.isSettingsActive);
        boxUp = false;
        MenuGlobals.isSettingsActive = false;

        // In the garage: the paint preview first, then the top panels one by one, then the garage closes.
        m.Press(m.Menu.OnMainGarageButtonClicked);
        Assert.True(MenuGlobals.isGarageActive);
        MenuGlobals.isPaintPreviewActive = true;
        MenuGlobals.isUpgradeActive = MenuGlobals.isDecalsActive = true;
        var garageOrder = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            MenuGlobals.UnblockButtons();
            m.Menu.OnBackKey();
            garageOrder.Add(m.Menu.lastBackKeyAction);
        }
        // Panels inside the garage are recorded by their flag's name, the other steps by class and
        // method. The fourth press finds no inner panel left and leaves the garage.
        Assert.Equal(new[] { "MenuGarageManager.ExitPaintPreview", "isUpgradeActive", "isDecalsActive", "MenuManager.OnBackButtonClicked" }, garageOrder);
        Assert.False(MenuGlobals.isGarageActive);

        // At home the key opens the exit panel; the next press closes it. The real Escape key goes the same way.
        MenuGlobals.UnblockButtons();
        // This press goes through the input and the frame loop, unlike the direct calls to
        // OnBackKey above, so it also covers the wiring of the key.
        m.Host.Input.KeyTap(KeyCode.Escape);
        m.Host.StepFrames(2);
        Assert.True(MenuGlobals.isExitPanelActive);
        MenuGlobals.UnblockButtons();
        m.Menu.OnBackKey();
        Assert.False(MenuGlobals.isExitPanelActive);
    }

    [Fact]
    public void ModalBackgroundFadesOnRealFrameTimeAndNeverPastNinetyFivePercent()
    {
        using var m = new MenuFixture();
        var dim = m.Menu.modalBackground1!;
        MenuGlobals.isModalBackgroundLevel1Active = true;
        m.Host.StepSeconds(0.2);
        Assert.True(dim.gameObject.activeSelf);
        // A straight fade from zero to between 0.3 and 0.5 in 0.2 seconds gains 1.5 to 2.5 a
        // second, so the further second below would run far past 0.95 without the cap.
        Assert.InRange(dim.color.a, 0.3f, 0.5f);
        m.Host.StepSeconds(1);
        Assert.Equal(0.95f, dim.color.a, 3);
        MenuGlobals.isModalBackgroundLevel1Active = false;
        m.Host.StepSeconds(0.6);
        Assert.False(dim.gameObject.activeSelf);
    }

    [Fact]
    public void AGarageRequestOpensTheGarageOnTheNamedBikeAfterTheFirstStep()
    {
        using var m = new MenuFixture();
        // The selection is stored as a position in the bike list, not as a motor id, so id 8 is
        // translated before the comparison.
        int index = MotorManager.GetSelectionIndexByMotorId(8);
        MenuGlobals.willOpenGarageMenu = true;
        MenuGlobals.bikeIdToBeShown = 8;
        Utility.LoadScene(GameScenes.Menu);
        Assert.True(m.Game.RunUntilScene(GameScenes.Menu, 3));
        m.Host.RunUntil(() => MenuManager.instance!.forceOpenGarageAvailable, 60);
        // The garage must still be shut when it first becomes available and open only in a later
        // step.
        Assert.False(MenuGlobals.isGarageActive);
        Assert.True(m.Host.RunUntil(() => MenuGlobals.isGarageActive, 10));
        // The request is used up, so the next menu entry does not open the garage again.
        Assert.False(MenuGlobals.willOpenGarageMenu);
        Assert.Equal(index, GameStateManager.selectedMotorIndex);
        Assert.True(MenuManager.instance!.garageCanvas!.activeSelf);
    }

    [Fact]
    public void PlayButtonNeedsAnOwnedBikeAndAnOpenTime()
    {
        using var m = new MenuFixture();
        // Every way is open at this level (a locked way dims the button too); times still need buying.
        PlayerStats.level = 50;
        m.ToSetUp();
        Assert.Equal(MenuMode.Location, MenuGlobals.menuMode);
        // Setting the location alone does not refresh the locks; HandleLocationSelection does
        // that, and the frames after it bring the button up to date.
        GameStateManager.location = Location.City;
        m.Menu.HandleLocationSelection();
        m.Host.StepFrames(3);
        Assert.False(m.Menu.btnPlay!.isEnabled);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.Menu.infoBackgroundBorder!.color);
        GameStateManager.location = Location.Highway;
        m.Menu.HandleLocationSelection();
        m.Host.StepFrames(3);
        Assert.True(m.Menu.btnPlay.isEnabled);
        // No handler is called here: the button has to notice the unowned bike during the frames
        // that follow.
        GameStateManager.selectedMotorIndex = 3;
        m.Host.StepFrames(3);
        Assert.False(m.Menu.btnPlay.isEnabled);
    }
}
