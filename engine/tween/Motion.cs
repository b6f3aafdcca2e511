using System.Numerics;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tweening;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
}

/// <summary>
/// One running animation of the tweening component: it captures its start when its delay has passed,
/// then writes an eased value every frame until its duration is over, and calls its completion
/// actions. It counts real time when started at a time scale of at most 0.9 (or when set to).
/// A motion on an object ends with the object.
/// </summary>
public sealed class Motion
{
    internal readonly EngineObject? owner;
    internal Action? capture;
    internal Action<float>? apply; // eased 0..1
    internal float duration, delay, elapsed;
    internal Ease ease = Ease.OutQuad;
    internal bool realTime;
    internal bool started;
    internal int loops = 1; // -1 endless
    internal bool yoyo;
    private readonly UIEvent completed = new();

    public bool isPlaying { get; internal set; } = true;
    public bool isComplete { get; private set; }
    public string kind { get; }

    internal Motion(EngineObject? owner, string kind, float duration)
    {
        this.owner = owner;
        this.kind = kind;
        this.duration = Math.Max(0f, duration);
        realTime = Time.timeScale <= UITweener.RealTimeBelowScale;
    }

    public Motion OnComplete(Action a) { completed.Add(a); return this; }
    public Motion SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }
    public Motion SetEase(Ease e) { ease = e; return this; }
    /// <summary>True: counts real time (keeps playing while the game is paused).</summary>
    public Motion SetUpdate(bool realTimeClock) { realTime = realTimeClock; return this; }
    /// <summary>Repeats; -1 for ever. With yoyo every second pass runs backwards.</summary>
    public Motion SetLoops(int count, bool yoyoLoops = false) { loops = count == 0 ? 1 : count; yoyo = yoyoLoops; return this; }

    /// <summary>Stops; with complete, jumps to the end and runs the completion actions first.</summary>
    public void Kill(bool complete = false)
    {
        if (!isPlaying) return;
        if (complete)
        {
            if (!started) { capture?.Invoke(); started = true; }
            apply?.Invoke(Curve(1f));
            Finish();
        }
        isPlaying = false;
    }

    public void Complete() => Kill(true);

    internal void Step(float scaledDt, float realDt)
    {
        if (!isPlaying) return;
        if (owner != null && !owner.Alive())
        {
            isPlaying = false;
            return;
        }
        elapsed += realTime ? realDt : scaledDt;
        if (elapsed < delay) return;
        if (!started)
        {
            started = true;
            capture?.Invoke();
        }
        float t = elapsed - delay;
        if (duration <= 0f)
        {
            apply?.Invoke(Curve(1f));
            Finish();
            return;
        }
        int pass = (int)(t / duration);
        bool done = loops > 0 && pass >= loops;
        float f = done ? 1f : (t - pass * duration) / duration;
        bool backwards = yoyo && (done ? (loops - 1) % 2 == 1 : pass % 2 == 1);
        if (backwards) f = 1f - f;
        apply?.Invoke(Curve(f));
        if (done) Finish();
    }

    private void Finish()
    {
        isPlaying = false;
        isComplete = true;
        completed.Invoke();
    }

    internal float Curve(float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        return ease switch
        {
            Ease.InSine => 1f - MathF.Cos(f * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(f * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * f) - 1f) / 2f,
            Ease.InQuad => f * f,
            Ease.OutQuad => 1f - (1f - f) * (1f - f),
            Ease.InOutQuad => f < 0.5f ? 2f * f * f : 1f - MathF.Pow(-2f * f + 2f, 2f) / 2f,
            Ease.InCubic => f * f * f,
            Ease.OutCubic => 1f - MathF.Pow(1f - f, 3f),
            Ease.InOutCubic => f < 0.5f ? 4f * f * f * f : 1f - MathF.Pow(-2f * f + 2f, 3f) / 2f,
            Ease.OutBack => 1f + 2.70158f * MathF.Pow(f - 1f, 3f) + 1.70158f * MathF.Pow(f - 1f, 2f),
            _ => f,
        };
    }
}

/// <summary>Runs the motions of one object (added to it on the first motion; motions end with it).</summary>
public sealed class MotionRunner : MonoBehaviour
{
    internal readonly List<Motion> motions = new();

    protected override void Update()
    {
        if (motions.Count == 0) return;
        float dt = Time.deltaTime, real = Time.unscaledDeltaTime;
        // Index loop: a completion action may start another motion on this object.
        for (int i = 0; i < motions.Count; i++) motions[i].Step(dt, real);
        motions.RemoveAll(static m => !m.isPlaying);
    }
}

/// <summary>
/// The tweening component: anchored-position moves of widgets, moves, turns and scales of transforms,
/// punch scale, jumps and camera moves (position and rotation together), fades and any float, each
/// with delay, easing, loops and completion callbacks.
/// </summary>
public static class Tween
{
    private static Motion Start(Component target, string kind, float duration, Action capture, Action<float> apply)
    {
        var go = target.gameObject;
        var runner = go.GetComponent<MotionRunner>() ?? go.AddComponent<MotionRunner>();
        var m = new Motion(target, kind, duration) { capture = capture, apply = apply };
        runner.motions.Add(m);
        return m;
    }

    /// <summary>Moves a widget's anchored position.</summary>
    public static Motion AnchorPos(Widget w, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Start(w, "anchorPos", duration, () => from = w.anchoredPosition, e => w.anchoredPosition = Vector2.Lerp(from, to, e));
    }

    public static Motion Move(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Start(t, "move", duration, () => from = t.position, e => t.position = Vector3.Lerp(from, to, e));
    }

    public static Motion LocalMove(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Start(t, "localMove", duration, () => from = t.localPosition, e => t.localPosition = Vector3.Lerp(from, to, e));
    }

    public static Motion Rotate(Transform t, Quaternion to, float duration)
    {
        Quaternion from = default;
        return Start(t, "rotate", duration, () => from = t.rotation, e => t.rotation = Quaternion.Slerp(from, to, e));
    }

    public static Motion Scale(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Start(t, "scale", duration, () => from = t.localScale, e => t.localScale = Vector3.Lerp(from, to, e));
    }

    /// <summary>
    /// A punch: the scale swings out by <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// times, dying away (less with a higher <paramref name="elasticity"/>), and ends exactly where it began.
    /// </summary>
    public static Motion PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Vector3 from = default;
        var m = Start(t, "punchScale", duration, () => from = t.localScale, f =>
        {
            float swing = MathF.Sin(f * MathF.PI * Math.Max(1, vibrato)) * MathF.Pow(1f - f, 1f + 2f * (1f - Math.Clamp(elasticity, 0, 1)));
            t.localScale = f >= 1f ? from : from + punch * swing;
        });
        m.ease = Ease.Linear;
        return m;
    }

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> hops of <paramref name="power"/> height.</summary>
    public static Motion Jump(Transform t, Vector3 end, float power, int jumps, float duration)
    {
        Vector3 from = default;
        int n = Math.Max(1, jumps);
        var m = Start(t, "jump", duration, () => from = t.position, f =>
        {
            var p = Vector3.Lerp(from, end, f);
            float hop = f * n - MathF.Floor(f * n);
            if (f >= 1f) hop = 0;
            p.Y += power * 4f * hop * (1f - hop);
            t.position = p;
        });
        m.ease = Ease.Linear;
        return m;
    }

    /// <summary>Moves a camera (or any transform) to a position and rotation together.</summary>
    public static Motion CameraMove(Transform camera, Vector3 position, Quaternion rotation, float duration)
    {
        Vector3 p0 = default;
        Quaternion r0 = default;
        var m = Start(camera, "camera", duration, () => { p0 = camera.position; r0 = camera.rotation; }, e =>
        {
            camera.position = Vector3.Lerp(p0, position, e);
            camera.rotation = Quaternion.Slerp(r0, rotation, e);
        });
        m.ease = Ease.InOutSine;
        return m;
    }

    public static Motion Fade(Widget w, float to, float duration)
    {
        float from = 0;
        return Start(w, "fade", duration, () => from = w.alpha, e => w.alpha = from + (to - from) * e);
    }

    /// <summary>Any float on a component's object (a field of view, a volume).</summary>
    public static Motion Float(Component owner, Func<float> get, Action<float> set, float to, float duration)
    {
        float from = 0;
        return Start(owner, "float", duration, () => from = get(), e => set(from + (to - from) * e));
    }

    /// <summary>Stops every motion on an object (of one kind when given).</summary>
    public static int Kill(GameObject go, bool complete = false, string? kind = null)
    {
        var runner = go.GetComponent<MotionRunner>();
        if (runner == null) return 0;
        int n = 0;
        foreach (var m in runner.motions.ToArray())
            if (m.isPlaying && (kind == null || m.kind == kind)) { m.Kill(complete); n++; }
        return n;
    }

    public static bool IsTweening(GameObject go) => go.GetComponent<MotionRunner>()?.motions.Any(m => m.isPlaying) == true;
}
