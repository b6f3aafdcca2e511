/*
 * Tests camera motion, drawing rate, set-up badges and coin bursts by changing state and stepping
 * the host until the effect shows. The orbit tests raise drag gestures or set speeds on the menu's
 * orbit camera directly; the glide test uses a bare CameraTweener without booting the game. Menu
 * state lives in statics such as MenuGlobals and GameStateManager, so a test sets those before the
 * frames that should react to them.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus1;

public sealed class MenuCameraTests
{
    [Fact]
    public void DragsSetTheOrbitSpeedsInsideTheirAreaAndThePitchStaysInItsLimits()
    {
        using var m = new MenuFixture();
        var cam = m.Menu.orbitCamera!;
        float w = Screen.width, h = Screen.height;
        // The start screen takes no drags; the camera turns on its own at 4 degrees a second.
        DragGestureSource.Raise(new DragGesture(0.5f * w, 0.5f * h, 20, 10, 1));
        Assert.False(cam.dragged);
        Assert.Equal(4f, cam.orbitSpeedY);
        m.TouchToStart();

        // The same drag, at 0.7 of the width, is ignored with the garage active and taken without
        // it, so only the flag decides.
        MenuGlobals.isGarageActive = true;
        DragGestureSource.Raise(new DragGesture(0.7f * w, 0.5f * h, 20, 10, 1));
        Assert.False(cam.dragged);
        MenuGlobals.isGarageActive = false;
        DragGestureSource.Raise(new DragGesture(0.7f * w, 0.5f * h, 20, 10, 1));
        Assert.True(cam.dragged);
        // Sideways movement drives the Y speed and vertical movement the X speed with its sign
        // turned: 20 gives 108 and 10 gives -54, 5.4 per unit.
        Assert.Equal((-54f, 108f), (cam.orbitSpeedX, cam.orbitSpeedY));
        // The secondary button marks the drag but leaves the speeds.
        DragGestureSource.Raise(new DragGesture(0.5f * w, 0.5f * h, 1, 1, 2));
        Assert.Equal(-54f, cam.orbitSpeedX);

        cam.enabled = true;
        cam.orbitSpeedX = 5000f;
        m.Host.StepFrames(5);
        float pitch = Mathf.Repeat(cam.pivot!.eulerAngles.X, 360f);
        // Repeat gives an angle from 0 to 360, so a pitch of -10 reads as 350; folding it back
        // makes the -20 limit comparable.
        if (pitch > 180f) pitch -= 360f;
        Assert.InRange(pitch, -20.01f, 70.01f);
        // A flick coasts down once dragged.
        float before = MathF.Abs(cam.orbitSpeedY);
        m.Host.StepFrames(30);
        Assert.True(MathF.Abs(cam.orbitSpeedY) < before);
    }

    [Fact]
    public void TheDriftingGarageIsDrawnAtALowRateAndATurnOrAGlideInFull()
    {
        using var m = new MenuFixture();
        var orbit = m.Menu.orbitCamera!;
        var view = orbit.GetComponent<Camera>()!;
        m.Host.StepFrames(3);
        Assert.Equal(RTSCam.DriftFrameRate, view.maxFrameRate);
        orbit.orbitSpeedY = 60f;
        m.Host.StepFrames(1);
        Assert.Equal(0f, view.maxFrameRate);
        orbit.orbitSpeedY = 4f;
        m.Host.StepFrames(1);
        Assert.Equal(RTSCam.DriftFrameRate, view.maxFrameRate);
        // Gliding between its positions moves the camera: every frame is drawn.
        orbit.transform.localPosition += new Vector3(0, 0, 0.2f);
        m.Host.StepFrames(1);
        Assert.Equal(0f, view.maxFrameRate);
        m.Host.StepFrames(1);
        Assert.Equal(RTSCam.DriftFrameRate, view.maxFrameRate);
    }

    [Fact]
    public void AGlideAskedBeforeTheFirstFrameRunsAfterTheJumpToFar()
    {
        using var game = new Foundation.GameFixture(boot: false);
        var go = new GameObject("Cam");
        var t = go.AddComponent<CameraTweener>();
        t.farPosition = new Vector3(0, 0, -9);
        t.normalPosition = new Vector3(0, 0, -6);
        t.MoveToNormal(0f, true);
        Assert.True(t.toBeMovedToNormal);
        // Before the first frame the request is only noted and the buttons stay ready. The first
        // frame makes the jump to far, clears the note and starts the glide, which takes the
        // buttons away.
        Assert.True(MenuGlobals.isButtonsReady);
        game.Host.StepFrames(1);
        Assert.True(t.isInitialied);
        Assert.False(t.toBeMovedToNormal);
        Assert.False(MenuGlobals.isButtonsReady);
        game.Host.StepSeconds(0.5);
        Assert.Equal(-6f, go.transform.localPosition.Z, 2);
    }

    [Fact]
    public void InfoBadgesFollowTheSetUp()
    {
        using var m = new MenuFixture();
        var info = m.Menu.rightInfo!;
        m.ToSetUp();
        GameStateManager.location = Location.Desert;
        GameStateManager.timeOfDay = TimeOfDay.Evening;
        LockInfo.desertEveningOwned = true;
        m.Menu.HandleLocationSelection();
        m.Host.StepFrames(3);
        Assert.True(info.panelRightInfoLocationDesertMover!.isInside);
        Assert.False(info.panelRightInfoLocationHighwayMover!.isInside);
        Assert.True(info.panelRightInfoTimeOfDayEveningMover!.isInside);
        Assert.True(info.panelRightInfoGameModeEndlessMover!.isInside);
        // The change of menu mode alone must send the badges out again, with location and game
        // mode left as they were.
        MenuGlobals.menuMode = MenuMode.Garage;
        m.Host.StepFrames(3);
        Assert.False(info.panelRightInfoLocationDesertMover.isInside || info.panelRightInfoGameModeEndlessMover.isInside);
    }
}

public sealed class CoinBurstTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurstSpawnsTenCoinsAndRemovesThemAfterPointEightSeconds(bool towardsShop)
    {
        using var m = new MenuFixture();
        var coins = CoinsManager.Instance;
        // OnCoinShopClick is what makes the coins travel; without it they must stay within 1 unit
        // of their start.
        if (towardsShop) coins.OnCoinShopClick();
        var start = coins.coinObjectParent[5].position;
        coins.StartCoroutine(coins.DuumyCoinSpawn(5));
        // The coins exist as soon as the coroutine is started, before a frame is stepped, so the
        // count can be checked at once.
        Assert.Equal(10, coins.coins.Count);
        m.Host.StepSeconds(0.4);
        Assert.Equal(towardsShop, coins.coins.Any(c => c.Alive() && Vector3.Distance(c.transform.position, start) > 1f));
        // Together with the 0.4 s already stepped this makes 0.9 s, just past the 0.8 s a burst
        // lasts.
        m.Host.StepSeconds(0.5);
        Assert.Empty(coins.coins);
    }
}
