/*
 * Runs tweens and motions on a headless host, whose stepped frames move time on by a sixtieth of a
 * second each. The component tweens are started with Begin on a game object and adjusted
 * afterwards; the motions are started through Tween and chained with delay, ease and completion
 * calls. The expected values are read off after a counted number of frames, so changing a duration
 * or a frame count means working the numbers out again. Time.timeScale is static, and tests that
 * change it set it back to 1 at their end.
 */
using System.Numerics;
using RozOvudu.Engine.Tweening;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tests.Tween;

public class TweenTests
{
    /// <summary>
    /// The halfway values follow a quarter sine wave: EaseOut gives sin(45°) = 0.7071 and EaseIn
    /// gives 1 - 0.7071 = 0.2929. The two symmetrical curves pass through 0.5.
    /// </summary>
    [Theory]
    [InlineData(TweenMethod.Linear, 0.5f)]
    [InlineData(TweenMethod.EaseIn, 0.2929f)]
    [InlineData(TweenMethod.EaseOut, 0.7071f)]
    [InlineData(TweenMethod.EaseInOut, 0.5f)]
    public void EasingsRunFromZeroToOneAndTweensLandExactlyOnTheirTarget(TweenMethod method, float half)
    {
        Assert.Equal(0f, UITweener.Ease(method, 0f), 5);
        Assert.Equal(1f, UITweener.Ease(method, 1f), 5);
        Assert.Equal(half, UITweener.Ease(method, 0.5f), 3);

        var host = new HeadlessHost();
        var go = new GameObject("Panel");
        var tw = TweenPosition.Begin(go, 0.3f, new Vector3(100, -50, 0));
        tw.method = method;
        int finished = 0;
        tw.SetOnFinished(() => finished++);
        host.StepFrames(30); // 0.5 s at 60 fps, well past the end
        Assert.Equal(new Vector3(100, -50, 0), go.transform.localPosition);
        // The tween ends after about 18 of the 30 frames, and the frames left over must not call
        // the action again.
        Assert.Equal(1, finished);
        Assert.False(tw.enabled);
    }

    [Fact]
    public void PingPongAndLoopKeepRunningOnRealTimeWhileTheGameIsPaused()
    {
        var host = new HeadlessHost();
        Time.timeScale = 0f;
        var a = new GameObject("PingPong");
        var pp = TweenScale.Begin(a, 1f, new Vector3(2, 2, 2));
        pp.style = TweenStyle.PingPong;
        var b = new GameObject("Loop");
        var loop = TweenRotation.Begin(b, 1f, new Vector3(0, 0, 90));
        loop.style = TweenStyle.Loop;
        // The test never sets this flag; Begin, called here with the time scale at 0, has left it
        // true.
        Assert.True(pp.ignoreTimeScale && loop.ignoreTimeScale);

        host.StepFrames(90, 1f / 60f); // 1.5 s of real time, no game time
        Assert.Equal(0f, Time.time);
        Assert.Equal(1.5f, a.transform.localScale.X, 2); // on its way back: factor 0.5
        Assert.False(pp.isPlayingForward);
        Assert.Equal(45f, b.transform.localEulerAngles.Z, 1); // wrapped to the start and halfway again
        // Another second makes 2.5 s, halfway through the third leg. The scale reads 1.5 as it did
        // before, so only the direction flag tells the two legs apart.
        host.StepFrames(60, 1f / 60f);
        Assert.Equal(1.5f, a.transform.localScale.X, 2); // forward again at 2.5 s
        Assert.True(pp.isPlayingForward && pp.enabled);
        Time.timeScale = 1f;
    }

    [Fact]
    public void GameTimeTweensStopWhileTheGameIsPausedAndDelaysWait()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Label");
        var w = go.AddComponent<Sprite>();
        var fade = TweenAlpha.Begin(go, 1f, 0f);
        // The delay takes up the first 30 frames, and the next 30 bring the fade halfway. The 60
        // paused frames must add nothing, and the last 40 frames, about 0.67 s, outlast the 0.5 s
        // that remain.
        fade.delay = 0.5f;
        Assert.False(fade.ignoreTimeScale);
        host.StepFrames(30);
        Assert.Equal(1f, w.alpha, 3); // still in its delay
        host.StepFrames(30);
        Assert.Equal(0.5f, w.alpha, 1);
        Time.timeScale = 0f;
        host.StepFrames(60);
        Assert.Equal(0.5f, w.alpha, 1);
        Time.timeScale = 1f;
        host.StepFrames(40);
        Assert.Equal(0f, w.alpha, 3);
    }

    [Fact]
    public void ANewTweenOfAKindRestartsThatKindAndCompletionActionsAreSetOrAdded()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Panel");
        var calls = new List<string>();
        var first = TweenPosition.Begin(go, 1f, new Vector3(100, 0, 0));
        first.AddOnFinished(() => calls.Add("first"));
        host.StepFrames(30);
        var second = TweenPosition.Begin(go, 0.5f, new Vector3(0, 200, 0));
        // Begin reuses the component already on the object: it takes the current position as the
        // new start, here 50 after half of a one-second move to 100, and clears the earlier
        // completion actions.
        Assert.Same(first, second);
        Assert.Single(go.GetComponents<TweenPosition>());
        Assert.Equal(50f, second.from.X, 0); // starts where the first one was
        second.AddOnFinished(() => calls.Add("a"));
        second.AddOnFinished(() => calls.Add("b"));
        host.StepFrames(40);
        Assert.Equal(new[] { "a", "b" }, calls); // Begin dropped the first tween's action
        Assert.Equal(new Vector3(0, 200, 0), go.transform.localPosition);

        calls.Clear();
        var again = TweenPosition.Begin(go, 0.2f, Vector3.Zero);
        again.AddOnFinished(() => calls.Add("x"));
        // SetOnFinished replaces what AddOnFinished stored, so "x" is lost and only "y" is called.
        again.SetOnFinished(() => calls.Add("y"));
        host.StepFrames(20);
        Assert.Equal(new[] { "y" }, calls);
        // Other kinds on the same object run side by side.
        TweenScale.Begin(go, 0.2f, new Vector3(3, 3, 3));
        TweenAlpha.Begin(go, 0.2f, 0f);
        // No frame is stepped after these two calls, so this checks the attached component and not
        // any movement.
        Assert.Single(go.GetComponents<TweenScale>());
    }

    [Fact]
    public void MotionsPunchJumpAndMoveCamerasWithCompletionCallbacks()
    {
        var host = new HeadlessHost();
        var root = UIRoot.Create("UI");
        var icon = UIKit.Sprite(root.transform, "Coin", "coin", Color.white, 64, 64);
        var cam = new GameObject("Camera").transform;
        var ball = new GameObject("Ball").transform;
        var done = new List<string>();

        Tweening.Tween.PunchScale(icon.transform, new Vector3(0.3f, 0.3f, 0), 0.4f).OnComplete(() => done.Add("punch"));
        Tweening.Tween.AnchorPos(icon, new Vector2(200, 100), 0.3f).SetEase(Ease.OutBack).OnComplete(() => done.Add("anchor"));
        float peak = 0;
        Tweening.Tween.Jump(ball, new Vector3(10, 0, 0), 2f, 2, 0.5f).OnComplete(() => done.Add("jump"));
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Tweening.Tween.CameraMove(cam, new Vector3(0, 5, -10), target, 0.5f).SetDelay(0.2f).OnComplete(() => done.Add("camera"));
        bool scaledDuring = false;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            peak = MathF.Max(peak, ball.position.Y);
            // The punch ends at the scale it began with, so its effect can be seen only by
            // watching the frames in between.
            scaledDuring |= icon.transform.localScale.X > 1.05f;
        }
        // The order follows the end times: 0.3 s, 0.4 s, 0.5 s, and 0.2 s of delay plus 0.5 s for
        // the camera. The 60 frames cover them all.
        Assert.Equal(new[] { "anchor", "punch", "jump", "camera" }, done);
        Assert.True(scaledDuring);
        Assert.Equal(Vector3.One, icon.transform.localScale);
        Assert.Equal(new Vector2(200, 100), icon.anchoredPosition);
        // Frames sample the arc and can miss its very top, hence the single decimal.
        Assert.Equal(2f, peak, 1);
        Assert.Equal(new Vector3(10, 0, 0), ball.position);
        Assert.Equal(new Vector3(0, 5, -10), cam.position);
        Assert.True(Quaternion.Dot(target, cam.rotation) > 0.9999f);
    }

    [Fact]
    public void MotionsStartedWhilePausedRunOnRealTimeAndEndWithTheirObject()
    {
        var host = new HeadlessHost();
        Time.timeScale = 0.5f;
        var t = new GameObject("Item").transform;
        var m = Tweening.Tween.LocalMove(t, new Vector3(0, 100, 0), 0.5f);
        // 31 frames are about 0.52 s of real time but only 0.26 s of game time at half speed, so
        // the 0.5 s move can be complete only if it runs on real time.
        host.StepFrames(31);
        Assert.True(m.isComplete);
        Time.timeScale = 1f;

        var gone = new GameObject("Gone").transform;
        bool called = false;
        Tweening.Tween.Scale(gone, Vector3.Zero, 1f).OnComplete(() => called = true);
        host.Step();
        EngineObject.Destroy(gone.gameObject);
        // 90 frames would be more than enough for the one-second motion to finish, had its object
        // not been destroyed.
        host.StepFrames(90);
        Assert.False(called);
    }
}
