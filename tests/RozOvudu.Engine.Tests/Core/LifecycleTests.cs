/*
 * Pins down when the runtime calls into components and when it resumes coroutines. Recorder and
 * Runner write what happened to a list, the tests advance the host by frames or seconds, and the
 * list's order is then compared. Time.timeScale is static and shared with the runtime, so tests
 * change it between steps to tell game time from real time.
 */
using System.Collections;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Core;

/// <summary>
/// Logs lifecycle callbacks by name. Update and LateUpdate are logged for the first frame only, so
/// the list stays short enough to compare whole however many frames run.
/// </summary>
public sealed class Recorder : MonoBehaviour
{
    public readonly List<string> calls = new();
    public int fixedCount;
    public int updateCount;

    protected override void Awake() => calls.Add("Awake");
    protected override void OnEnable() => calls.Add("OnEnable");
    protected override void Start() => calls.Add("Start");
    protected override void Update()
    {
        updateCount++;
        if (updateCount == 1) calls.Add("Update");
    }
    protected override void FixedUpdate() => fixedCount++;
    protected override void LateUpdate()
    {
        // The Contains check keeps a single entry even if LateUpdate runs again before a second
        // Update.
        if (updateCount == 1 && !calls.Contains("LateUpdate")) calls.Add("LateUpdate");
    }
    protected override void OnDisable() => calls.Add("OnDisable");
    protected override void OnDestroy() => calls.Add("OnDestroy");

    /// <summary>
    /// Raised only through Fire, which the invoke test schedules by its name.
    /// </summary>
    public int fired;
    public void Fire() => fired++;
}

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void CallbacksRunInOrderAndStartPrecedesFirstUpdate()
    {
        var r = GameObject.CreateWith<Recorder>("r");
        // Awake and OnEnable have run by the time CreateWith returns, while Start waits for the
        // first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.calls);

        EngineObject.Destroy(r.gameObject);
        Assert.True(r.gameObject.Alive()); // takes effect at the end of the frame
        host.Step();
        Assert.False(r.gameObject.Alive());
        Assert.False(r.Alive());
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.calls.TakeLast(2));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    /// <summary>
    /// The fixed step is 0.02 s of scaled time: one second at scale 0.5 gives 0.5 s of game time,
    /// so 0.5 / 0.02 = 25 steps, and scale 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 50)]
    [InlineData(0.5f, 1f, 25)]
    [InlineData(2f, 1f, 100)]
    [InlineData(0f, 1f, 0)]
    public void PhysicsStepsFollowScaledTime(float scale, float seconds, int expectedSteps)
    {
        var r = GameObject.CreateWith<Recorder>("r");
        host.Step();
        // Steps taken in the first frame, at normal scale, are subtracted from the count.
        int before = r.fixedCount;
        Time.timeScale = scale;
        // 0.02 s frames keep the 0.1 s cap on scaled frame time out of the way.
        host.StepSeconds(seconds, 0.02f);
        // Two steps either way allow for rounding and for time left over from earlier frames;
        // Math.Max keeps the lower bound from going below zero.
        Assert.InRange(r.fixedCount - before, Math.Max(0, expectedSteps - 2), expectedSteps + 2);
    }

    [Fact]
    public void InactiveObjectGetsNoCallbacksAndWakesWhenShown()
    {
        var parent = new GameObject("parent");
        // The parent is hidden before the child joins it, so the component is added to an object
        // inactive in the hierarchy, and even Awake is put off until the parent is shown.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        host.StepFrames(3);
        Assert.Empty(r.calls);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.calls);
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>());

        parent.SetActive(false);
        // No step comes between, so OnDisable must run inside SetActive itself.
        Assert.Equal("OnDisable", r.calls[^1]);
    }

    /// <summary>
    /// The 0.5 s delay is used up in parts: 0.4 s passes, the 2 s pause adds nothing, and 0.2 s
    /// more makes 0.6 s. One further second shows that the call doesn't repeat.
    /// </summary>
    [Fact]
    public void InvokeByNameFiresOnceAfterItsDelayOnGameTime()
    {
        var r = GameObject.CreateWith<Recorder>("r");
        r.Invoke(nameof(Recorder.Fire), 0.5f);
        Assert.True(r.IsInvoking(nameof(Recorder.Fire)));
        host.StepSeconds(0.4);
        Assert.Equal(0, r.fired);

        Time.timeScale = 0f; // a paused game holds game-time invokes
        host.StepSeconds(2);
        Assert.Equal(0, r.fired);

        Time.timeScale = 1f;
        host.StepSeconds(0.2);
        Assert.Equal(1, r.fired);
        host.StepSeconds(1);
        Assert.Equal(1, r.fired);
        Assert.False(r.IsInvoking());

        r.Invoke(nameof(Recorder.Fire), 0.1f);
        r.CancelInvoke(nameof(Recorder.Fire));
        host.StepSeconds(0.5);
        Assert.Equal(1, r.fired);
    }

    [Fact]
    public void SceneBuilderWiresObjectsBeforeAwake()
    {
        Recorder? seen = null;
        // The builder runs inside LoadScene and hands the component out through the captured
        // variable, so the list can be checked both during the build and after it.
        SceneManager.Register("built", _ =>
        {
            var r = GameObject.CreateWith<Recorder>("r");
            Assert.Empty(r.calls); // Awake waits until the whole scene exists
            seen = r;
        });
        host.LoadScene("built");
        Assert.NotNull(seen);
        Assert.Equal("Awake", seen!.calls[0]);
    }
}

public sealed class CoroutineTests : EngineTest
{
    private sealed class Runner : MonoBehaviour
    {
        public readonly List<string> log = new();

        public IEnumerator GameWait(float s)
        {
            yield return new WaitForSeconds(s);
            log.Add("game");
        }

        public IEnumerator RealWait(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            log.Add("real");
        }

        /// <summary>
        /// Waits in turn on a started coroutine, a bare nested enumerator and a condition. The
        /// condition needs four log entries: chain-start, game and inner make three, so the caller
        /// must add one of its own or the chain never ends.
        /// </summary>
        public IEnumerator Chain()
        {
            log.Add("chain-start");
            yield return StartCoroutine(GameWait(0.1f));
            yield return Inner();
            yield return new WaitUntil(() => log.Count >= 4);
            log.Add("chain-end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            log.Add("inner");
        }

        public IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            log.Add("eof@" + Time.frameCount);
            yield return new WaitForFixedUpdate();
            log.Add("fixed");
        }
    }

    [Fact]
    public void GameWaitsHoldWhilePausedAndRealWaitsRunOn()
    {
        var r = GameObject.CreateWith<Runner>("r");
        // Time is stopped before either wait starts, so one real second completes only the
        // realtime wait.
        Time.timeScale = 0f;
        r.StartCoroutine(r.GameWait(0.5f));
        r.StartCoroutine(r.RealWait(0.5f));
        host.StepSeconds(1);
        Assert.Equal(new[] { "real" }, r.log);
        Time.timeScale = 1f;
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "real", "game" }, r.log);
    }

    [Fact]
    public void StepsNestAndWaitOnEachOther()
    {
        var r = GameObject.CreateWith<Runner>("r");
        var co = r.StartCoroutine(r.Chain());
        Assert.Equal(new[] { "chain-start" }, r.log); // runs at once up to its first wait
        // Supplies the fourth entry that the WaitUntil in Chain counts on.
        r.log.Add("filler");
        host.StepSeconds(0.5);
        Assert.Equal(new[] { "chain-start", "filler", "game", "inner", "chain-end" }, r.log);
        Assert.True(co.IsFinished);
    }

    [Fact]
    public void EndOfFrameAndFixedStepWaits()
    {
        var r = GameObject.CreateWith<Runner>("r");
        host.Step();
        r.StartCoroutine(r.EndOfFrame());
        host.Step();
        // The frame number logged at the end of the frame is still current after Step returns, so
        // both sides read the same value.
        Assert.Equal("eof@" + Time.frameCount, r.log.Single());
        // A 0.03 s frame is longer than the 0.02 s fixed step, so at least one fixed step falls in
        // it.
        host.Step(0.03f);
        Assert.Equal("fixed", r.log[^1]);
    }

    [Fact]
    public void StepsStopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        var a = GameObject.CreateWith<Runner>("a");
        var b = GameObject.CreateWith<Runner>("b");
        a.StartCoroutine(a.GameWait(0.2f));
        b.StartCoroutine(b.GameWait(0.2f));
        a.gameObject.SetActive(false);
        EngineObject.Destroy(b.gameObject);
        host.StepSeconds(0.5);
        // Showing the object again must not resume its old wait: a further 0.5 s, well over the
        // 0.2 s asked for, still logs nothing, and the runtime holds no coroutine for either
        // object.
        a.gameObject.SetActive(true);
        host.StepSeconds(0.5);
        Assert.Empty(a.log);
        Assert.Empty(b.log);
        Assert.Equal(0, host.Runtime.ActiveCoroutines);
    }
}
