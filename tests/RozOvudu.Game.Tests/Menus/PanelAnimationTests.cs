/*
 * Runs the menu animation components on a headless host and checks where an object ends up, how
 * visible it is and when it is switched off. Tests place a component under a UI root with Item,
 * let one step run so it takes up its starting state, start a move and then advance time in
 * seconds or frames. The time scale and the button block are global, so the constructor and
 * Dispose put them back around each test.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Menus;

namespace RozOvudu.Game.Tests.Menus;

public sealed class PanelAnimationTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly UIRoot root;

    public PanelAnimationTests()
    {
        Debug.toConsole = false;
        DataFolder.Use(TestSupport.TestPaths.TempDir());
        host = new HeadlessHost();
        // MoveIn and ScaleToBig can leave the global button flag blocked, so a test must not
        // depend on which one ran before it.
        MenuGlobals.UnblockButtons();
        root = UIRoot.Create("UI Root");
    }

    public void Dispose()
    {
        // Some tests pause the game by setting the scale to zero, which would freeze game time for
        // later tests.
        Time.timeScale = 1f;
        DataFolder.Use(null);
    }

    private T Item<T>(string name, Vector3 at) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        // The position is set before the component is added, so the component finds it as its
        // scene place from the start.
        go.transform.localPosition = at;
        go.AddComponent<Panel>();
        return go.AddComponent<T>();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The frame lengths differ so that a step which would overshoot is covered too. With no side
    /// chosen, outside is 500 units to the left: 40 - 500 = -460.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    [InlineData(0.1f)]
    public void MoverStartedOutsideComesBackExactlyToItsScenePlace(float frame)
    {
        var m = Item<MenuItemMover>("panel", new Vector3(40, 20, 0));
        m.startOutside = true;
        m.isInside = false;
        host.Step(frame);
        Near(new Vector3(-460, 20, 0), m.transform.localPosition);
        Assert.Equal(MenuItemMoveState.Outside, m.state);

        m.isInside = true;
        Assert.True(host.RunUntil(() => m.state == MenuItemMoveState.Inside, 200, frame));
        // Compared exactly, unlike the first check with Near: the mover has to land on the stored
        // place, or small errors would add up over repeated moves.
        Assert.Equal(new Vector3(40, 20, 0), m.transform.localPosition);

        m.isInside = false;
        Assert.True(host.RunUntil(() => m.state == MenuItemMoveState.Outside, 200, frame));
        Assert.Equal(new Vector3(-460, 20, 0), m.transform.localPosition);
    }

    [Fact]
    public void OptimizedMoverHidesItsTargetWhileOutsideAndMovesWhilePaused()
    {
        var target = new GameObject("box");
        target.transform.SetParent(root.transform, false);
        target.AddComponent<Panel>();
        var m = Item<MenuItemMoverOptimized>("mover", Vector3.Zero);
        // This mover acts on another object, so activity and position are read from the target and
        // not from the mover.
        m.targetObj = target;
        m.screenOrientation = ScreenOrientation.Bottom;
        m.startOutside = true;
        m.isInside = false;
        host.Step();
        Assert.False(target.activeSelf);

        Time.timeScale = 0f;
        m.isInside = true;
        host.Step();
        // The target must be active from the first step of the move in, or the slide would not be
        // seen.
        Assert.True(target.activeSelf);
        Assert.True(host.RunUntil(() => m.state == MenuItemMoveState.Inside, 120));
        Assert.Equal(Vector3.Zero, target.transform.localPosition);
    }

    /// <summary>
    /// Both cases are still visible at 0.2 seconds. By 0.4 the panel has come to rest 1700 units to
    /// the right, and it is switched off there if that was asked for.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TweenerMoveOutSlidesThenDeactivatesOnlyWhenAsked(bool deactivate)
    {
        var t = Item<MenuItemTweener>("panel", new Vector3(0, 0, 0));
        t.screenOrientation = ScreenOrientation.Right;
        host.Step();
        t.MoveOut(0f, deactivate);
        host.StepSeconds(0.2);
        Assert.True(t.gameObject.activeSelf);
        host.StepSeconds(0.2);
        Near(new Vector3(1700, 0, 0), t.transform.localPosition);
        Assert.Equal(!deactivate, t.gameObject.activeSelf);
    }

    [Fact]
    public void TweensPlayOnRealTimeWhileTheGameIsPaused()
    {
        var t = Item<MenuItemTweener>("panel", Vector3.Zero);
        t.startOutside = true;
        t.screenOrientation = ScreenOrientation.Top;
        host.Step();
        Near(new Vector3(0, 1700, 0), t.transform.localPosition);
        Time.timeScale = 0f;
        t.MoveIn(0f, true, true);
        // Buttons are blocked at the moment the move is started, before any frame has run.
        Assert.False(MenuGlobals.isButtonsReady);
        host.StepSeconds(0.4);
        Near(Vector3.Zero, t.transform.localPosition);
    }

    [Fact]
    public void ScalerGrowsFadesAndParksTheCountdownWord()
    {
        var s = Item<MenuItemScaler>("lblCount", new Vector3(0, 100, 0));
        host.Step();
        s.ScaleToBig(0f, true, true, AlphaTweenType.ToZero);
        Assert.False(MenuGlobals.isButtonsReady);
        host.StepSeconds(0.25);
        // At 0.25 seconds the word is still in its place. By 0.35 it has grown to three times its
        // size, faded to zero and been parked far off the screen.
        Assert.NotEqual(new Vector3(5000, 5000, 0), s.transform.localPosition);
        host.StepSeconds(0.1);
        Near(new Vector3(3, 3, 3), s.transform.localScale);
        Assert.Equal(0f, s.GetComponent<Panel>()!.alpha, 3);
        Assert.Equal(new Vector3(5000, 5000, 0), s.transform.localPosition);
    }

    [Fact]
    public void ShowerClosesToItsOutLookAndDeactivatesShortlyAfter()
    {
        var s = Item<MenuItemShower>("hint", Vector3.Zero);
        host.Step();
        s.Close(0f, true);
        // The closing tween is done at 0.32 seconds and rests at alpha 0.1 and scale 0.01, not at
        // zero. The object goes inactive a little later, within the next 0.15.
        host.StepSeconds(0.32);
        Assert.Equal(0.1f, s.GetComponent<Panel>()!.alpha, 3);
        Near(new Vector3(0.01f, 0.01f, 1f), s.transform.localScale);
        Assert.True(s.gameObject.activeSelf);
        host.StepSeconds(0.15);
        Assert.False(s.gameObject.activeSelf);

        // Starts from the inactive object left by Close, so Show has to activate it as well as
        // bring back scale and alpha.
        s.Show(0f, true, false);
        host.StepSeconds(0.35);
        Assert.Equal(1f, s.GetComponent<Panel>()!.alpha, 3);
        Near(Vector3.One, s.transform.localScale);
    }

    [Fact]
    public void AlphaHelperHidesThenShows()
    {
        var a = Item<MenuItemAlpha>("fade", Vector3.Zero);
        host.Step();
        a.Hide(0f);
        host.StepSeconds(0.35);
        Assert.False(a.gameObject.activeSelf);
        a.ShowImmediately();
        // No fade is waited for here: three frames are enough for full alpha after
        // ShowImmediately.
        host.StepFrames(3);
        Assert.True(a.gameObject.activeSelf);
        Assert.Equal(1f, a.GetComponent<Panel>()!.alpha, 3);
    }
}
