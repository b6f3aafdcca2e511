/*
 * Drives the home screen's social panel, share screen, profile gift and exit question through the
 * real menu scene. A test creates a MenuFixture, passes the title with TouchToStart, calls
 * handlers or clicks widgets, steps the host so that delays and slides can run, then reads labels
 * and the static flags in MenuGlobals and PlayerStats. Those flags are shared by all screens, so
 * the order of presses, steps and checks matters. Tests that check saving either spoil the value
 * in memory and reload it, or restart the fixture on the same save.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Game.Tests.Foundation;
using RozOvudu.Game.Tests.Menus1;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus2;

/// <summary>
/// The home screen's social panel and share screen in the real menu scene, reached from the title over
/// the local services: the games sign-in and its states, and the bike show-off view with its camera moves.
/// </summary>
public sealed class HomePanelsTests
{
    /// <summary>
    /// Looked up again on each access, so a test that wants to keep one instance stores it in a
    /// local, and must look it up anew after a restart.
    /// </summary>
    private static MenuHomePanels Home => Menus2UI.Find<MenuHomePanels>()!;

    private static MenuMessageManager Box => Menus2UI.Find<MenuMessageManager>()!;

    /// <summary>
    /// The cast throws if the sign-in is not the local one, so these tests depend on the local
    /// services being installed by the fixture.
    /// </summary>
    private static LocalGamesProfile Profile => (LocalGamesProfile)TPGameServicesManager.SignIn;

    /// <summary>
    /// A missing or destroyed object counts as not shown, and so does an active one below an
    /// inactive parent, because activeInHierarchy looks at the whole chain.
    /// </summary>
    private static bool Shown(GameObject? go) => go.Alive() && go!.activeInHierarchy;

    /// <summary>Closes the message box once it has finished sliding in, as a player can.</summary>
    private static void Dismiss(MenuFixture f)
    {
        // The close handler is called only after the slide has ended, and RunUntil returning false
        // fails the test here rather than at a later, less clear check.
        Assert.True(f.Host.RunUntil(() => Box.panelMessageBoxMover.state != MenuItemMoveState.Moving), "the box never settled");
        f.Press(Box.OnCloseButtonClicked);
        f.Host.StepSeconds(0.5);
        Assert.False(Box.IsActive());
    }

    /// <summary>
    /// Walks one panel through guest, failed, signed in and signed out in a single run, so each
    /// state also proves that the one before it left nothing behind.
    /// </summary>
    [Fact]
    public void SigningInFailingAndSigningOutMoveTheSocialPanelThroughItsStates()
    {
        using var f = new MenuFixture();
        f.TouchToStart();
        var home = Home;
        f.Press(home.OnMainSocialButtonClicked);
        Assert.True(MenuGlobals.isSocialActive);
        Assert.True(Shown(home.btnSignIn) && !Shown(home.btnSignOut), "a guest is offered the sign-in");
        Assert.Equal(LanguageHelper.GetTextFromKey("PlayingAsGuest"), home.lblSignInState!.text);

        // Asked for and failed: one box, the games-services one with its inspect button, and the flags cleared.
        Profile.Script.Outcome = ScriptedOutcome.Fail;
        // Ten frames of delay leave time to read the "SigningIn" caption before the answer
        // arrives, and the 15 frames stepped afterwards outlast it. The delay stays set for the
        // successful attempt further down.
        Profile.Script.DelayFrames = 10;
        f.Press(home.OnGooglePlaySignInClicked);
        Assert.Equal(LanguageHelper.GetTextFromKey("SigningIn"), home.lblSignInState.text);
        Assert.True(PlayerStats.tryToConnectGPGSAtStart);
        f.Host.StepFrames(15);
        Assert.True(Box.IsActive());
        Assert.Equal(MessageBoxType.GPGS, Box.messageBoxType);
        Assert.Equal(LanguageHelper.GetMessage_GGS_ErrorText(), Box.lblMessage.text);
        Assert.Equal(LanguageHelper.GetInspectText(), Box.lblMessageOK.text);
        Assert.False(MenuGlobals.showGooglePlayServicesPopup);
        Assert.False(PlayerStats.tryToConnectGPGSAtStart);
        Assert.True(Shown(home.btnSignIn));
        Dismiss(f);

        // A name from outside the game is shown as typed, on the panel and on the top bar.
        const string name = "<b>Vex</b> [99]";
        // The name holds markup and brackets. A label with rich text on could swallow the tags, so
        // the checks below want both the exact text and richText off.
        LocalGamesProfile.WriteProfile("local-vex", name);
        Profile.Script.Outcome = ScriptedOutcome.Succeed;
        f.Press(home.OnGooglePlaySignInClicked);
        f.Host.StepFrames(15);
        Assert.False(Box.IsActive());
        Assert.True(Shown(home.btnSignOut) && !Shown(home.btnSignIn));
        Assert.False(MenuGlobals.showGooglePlayServicesPopup);
        foreach (var label in new[] { home.lblAvatarName!, f.Menu.lblAvatarName! })
        {
            Assert.Equal(name, label.text);
            Assert.False(label.richText);
        }
        Assert.Equal(LanguageHelper.GetTextFromKey("SignedInAs").Replace("%1", name), home.lblSignInState.text);
        // Cleared in memory only, so the true read back after LoadPlayerActions must have come
        // from the save.
        PlayerStats.tryToConnectGPGSAtStart = false;
        SaveManager.LoadPlayerActions();
        Assert.True(PlayerStats.tryToConnectGPGSAtStart, "the automatic sign-in choice is saved");

        f.Press(home.OnGooglePlaySignOutClicked);
        Assert.True(Shown(home.btnSignIn) && !Shown(home.btnSignOut));
        Assert.Equal(LanguageHelper.GetGuestText(), f.Menu.lblAvatarName!.text);
        Assert.Equal(LanguageHelper.GetTextFromKey("PlayingAsGuest"), home.lblSignInState.text);
        // Loaded again after the sign-out, so the false below is the stored choice and not just
        // the flag in memory.
        SaveManager.LoadPlayerActions();
        Assert.False(PlayerStats.tryToConnectGPGSAtStart);
    }

    /// <summary>
    /// The word is found in any letter case and anywhere in the reason: "CANCELLED" inside a padded
    /// sentence and a bare "Cancel" both give the short box. A network error or an empty reason
    /// gives no box.
    /// </summary>
    [Theory]
    [InlineData("  The player CANCELLED the sign-in ", true)]
    [InlineData("Cancel", true)]
    [InlineData("network unreachable", false)]
    [InlineData("", false)]
    public void AFailureThePlayerDidNotAskForShowsOnlyTheShortBoxAndOnlyForACancel(string reason, bool shortBox)
    {
        using var f = new MenuFixture();
        f.TouchToStart();
        // Starts as true so that the false at the end can only come from the failure callback.
        // With the popup flag false, the failure counts as one the player did not ask for.
        PlayerStats.tryToConnectGPGSAtStart = true;
        MenuGlobals.showGooglePlayServicesPopup = false;
        TPGameServicesManager.OnAuthenticationFail(reason);
        f.Host.StepFrames(2);
        Assert.Equal(shortBox, Box.IsActive());
        if (shortBox)
        {
            Assert.Equal(MessageBoxType.Info, Box.messageBoxType);
            Assert.Equal(LanguageHelper.GetMessage_GGS_Error_ShortText(), Box.lblMessage.text);
            // The short box has no close button, so OK is its way out.
            Assert.False(Box.btnMessageClose.activeSelf);
        }
        Assert.False(PlayerStats.tryToConnectGPGSAtStart);
    }

    /// <summary>
    /// Runs once from the garage and once from home. Both must end in the garage with the camera at
    /// closePosition, which shows that closing does not return to the screen the player came from.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheShareScreenPullsTheCameraBackAndAlwaysReturnsToTheOpenGarage(bool fromGarage)
    {
        using var f = new MenuFixture();
        f.TouchToStart();
        var menu = f.Menu;
        var camera = menu.cameraTweener!;
        if (fromGarage)
        {
            f.Press(menu.OnMainGarageButtonClicked);
            f.Host.StepSeconds(1);
            Assert.True(MenuGlobals.isGarageActive);
        }
        var share = Home.shareScreen!;
        // Run reports whether the named link was handled, so a missing link fails here instead of
        // leaving the share screen silently closed.
        f.Press(() => Assert.True(MenuLinks.Run("MenuManager.OnShareButtonClicked")));
        Assert.True(MenuGlobals.isShareScreenActive);
        Assert.False(MenuGlobals.isGarageActive || MenuGlobals.isUpgradeActive || MenuGlobals.isPaintActive);
        f.Host.StepSeconds(1);
        Assert.Equal(camera.farPosition, camera.transform.localPosition);
        Assert.True(Shown(share.shareButtons));
        Assert.True(Shown(menu.startScreenLeftTweener!.gameObject));
        Assert.False(Shown(menu.btnTouchToStart!.gameObject) || Shown(menu.HomePanel));

        // The photo: the buttons step aside for the frame read, then the player hears where it went.
        f.Press(share.OnSavePhotoClicked);
        // Hiding the buttons, reading the frame and showing them again takes several frames, so
        // the photo path is read only after three.
        f.Host.StepFrames(3);
        var photo = share.lastPhoto;
        Assert.NotNull(photo);
        Assert.True(File.Exists(photo) && new FileInfo(photo!).Length > 0);
        Assert.StartsWith(DataFolder.File(MenuShareScreen.PhotoFolder), photo);
        Assert.True(Box.IsActive());
        Assert.Contains(photo!, Box.lblMessage.text);
        Assert.True(Shown(share.shareButtons));
        Dismiss(f);

        // The block is lifted first, so that the back key is judged by the action it picks and not
        // by a block left from the box.
        MenuGlobals.UnblockButtons();
        menu.OnBackKey();
        Assert.Equal("MenuManager.OnShareScreenCloseButtonClicked", menu.lastBackKeyAction);
        // The camera has to travel the whole way back before its position is compared for equality
        // with closePosition.
        f.Host.StepSeconds(1.5);
        Assert.False(MenuGlobals.isShareScreenActive);
        Assert.True(MenuGlobals.isGarageActive);
        Assert.Equal(MenuMode.Garage, MenuGlobals.menuMode);
        Assert.Equal(camera.closePosition, camera.transform.localPosition);
        Assert.False(Shown(share.shareButtons));
        Assert.True(Shown(menu.garageCanvas) && !Shown(menu.HomePanel));
        Assert.False(Shown(menu.startScreenLeftTweener.gameObject));
        // The first bike has upgrades left: the garage opens on its upgrade panel as opening the garage does.
        Assert.True(MenuGlobals.isUpgradeActive);
    }

    /// <summary>A press and release of the pointer on a widget's centre, as a player clicks.</summary>
    private static void Click(MenuFixture f, Component control)
    {
        // Lifts any block left by an earlier action, which could otherwise make the click do
        // nothing.
        MenuGlobals.UnblockButtons();
        var c = control.GetComponent<Widget>()!.ScreenRect.center;
        f.Host.Input.PointerDown(c.X, c.Y);
        // The press gets a frame of its own. With down and up in the same frame the widget might
        // not see two separate events.
        f.Host.Step();
        f.Host.Input.PointerUp(c.X, c.Y);
        f.Host.StepFrames(2);
    }

    /// <summary>
    /// Uses real pointer clicks instead of calling handlers, because a direct call would not show
    /// that the disabled gift button ignores the player.
    /// </summary>
    [Fact]
    public void TheHomeScreenOpensTheProfileAndGivesItsFreeGiftOncePerInstallation()
    {
        using var f = new MenuFixture();
        f.TouchToStart();
        var profile = Menus2UI.Find<MenuProfileManager>()!;
        // The gift is measured against this starting amount, so the test does not depend on how
        // much cash a new player has.
        int cash = PlayerStats.totalCash;

        Click(f, profile.freeRewardBtn!);
        Assert.Equal(cash + 200, PlayerStats.totalCash);
        Assert.False(profile.freeRewardBtn!.isEnabled);
        Click(f, profile.freeRewardBtn);
        Assert.Equal(cash + 200, PlayerStats.totalCash);

        f.Restart();
        f.TouchToStart();
        // The restart builds the scene anew, so the manager found before it is no longer the one
        // on screen.
        profile = Menus2UI.Find<MenuProfileManager>()!;
        Assert.Equal(cash + 200, PlayerStats.totalCash);
        Assert.False(profile.freeRewardBtn!.isEnabled, "the gift stays taken in a later run");

        var bar = f.Menu.mainBottomButtonsTweener!.transform.Find("btnProfile")!;
        Click(f, bar);
        Assert.True(MenuGlobals.isProfileActive);
        Assert.True(PlayerStats.everOpenedProfileMenu);
    }

    /// <summary>
    /// The top half appears first and the bottom half follows: after 0.2 seconds only the top is
    /// active, and after 0.35 seconds both are.
    /// </summary>
    [Fact]
    public void TheExitQuestionComesInTwoHalvesAndTheBackKeyClosesBoth()
    {
        using var f = new MenuFixture();
        f.TouchToStart();
        var home = Home;
        var top = home.panelExitTopTweener!.gameObject;
        var bottom = home.panelExitBottomTweener!.gameObject;
        MenuGlobals.UnblockButtons();
        f.Menu.OnBackKey();
        Assert.Equal("MenuManager.OpenExitPanel", f.Menu.lastBackKeyAction);
        Assert.True(MenuGlobals.isExitPanelActive && MenuGlobals.isModalBackgroundLevel1Active);
        f.Host.StepSeconds(0.2);
        Assert.True(top.activeSelf);
        Assert.False(bottom.activeSelf);
        // Unblocked between the two halves, so the block seen after the second one appears must
        // have been set by it and cannot be left from the first.
        MenuGlobals.UnblockButtons();
        f.Host.StepSeconds(0.15);
        Assert.True(bottom.activeSelf);
        Assert.False(MenuGlobals.isButtonsReady, "the second half blocks the buttons again");

        f.Host.StepSeconds(0.5);
        // Resting positions are recorded once both slides are over. After the back key each half
        // must have left its own position, which catches one that stays behind.
        var (topIn, bottomIn) = (top.transform.localPosition, bottom.transform.localPosition);
        MenuGlobals.UnblockButtons();
        f.Menu.OnBackKey();
        Assert.Equal("MenuManager.OnExitPanelNoClicked", f.Menu.lastBackKeyAction);
        Assert.False(MenuGlobals.isExitPanelActive || MenuGlobals.isModalBackgroundLevel1Active);
        f.Host.StepSeconds(0.6);
        Assert.NotEqual(topIn, top.transform.localPosition);
        Assert.NotEqual(bottomIn, bottom.transform.localPosition);
    }

    /// <summary>
    /// Checks texts written by code, which a change of language has to write again: the guest name
    /// in two places, the social caption and the play label.
    /// </summary>
    [Fact]
    public void ALanguageChangeRetextsTheGuestNameTheSocialCaptionAndThePlayLabel()
    {
        using var f = new MenuFixture();
        f.TouchToStart();
        Assert.True(TPGameServicesManager.isAvatarGuest);
        var settings = Menus2UI.Find<MenuSettingsManager>()!;
        f.Press(settings.OnLanguageButtonClicked);
        Assert.NotEqual("English", Localization.language);
        string guest = LanguageHelper.GetGuestText();
        Assert.NotEqual("Guest", guest);
        Assert.Equal(guest, TPGameServicesManager.avatarName);
        Assert.Equal(guest, f.Menu.lblAvatarName!.text);
        Assert.Equal(guest, Home.lblAvatarName!.text);
        Assert.Equal(LanguageHelper.GetGooglePlayText(), f.Menu.lblSocial!.text);
        Assert.Equal(LanguageHelper.GetNextText(), f.Menu.lblPlay!.text);
        // The language is static and outlives the fixture, so it is put back for the tests that
        // run after this one.
        Localization.language = "English";
    }
}
