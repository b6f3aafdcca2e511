using System.Numerics;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tweening;

/// <summary>The widget kit's easing curves (sine based).</summary>
public enum TweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

public enum TweenStyle
{
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// Base of the widget kit's tweens: one value of the object driven from <c>from</c> to <c>to</c> over
/// <see cref="duration"/> after <see cref="delay"/>, eased, once, looping or ping-ponging, on game time or
/// (with <see cref="ignoreTimeScale"/>) real time. <c>Begin</c> starts or restarts the one tween of its kind
/// on an object; a tween started while the time scale is at most 0.9 runs on real time, so interface
/// motion keeps playing while the game is paused. Completion actions are set (replacing) or added.
/// </summary>
public abstract class UITweener : MonoBehaviour
{
    /// <summary>At or below this time scale a tween that starts runs on real time.</summary>
    public const float RealTimeBelowScale = 0.9f;

    public TweenMethod method = TweenMethod.Linear;
    public TweenStyle style = TweenStyle.Once;
    public float duration = 1f;
    public float delay;
    public bool ignoreTimeScale = true;

    /// <summary>Raised when a Once tween reaches its end.</summary>
    public readonly UIEvent onFinished = new();

    private float factor;
    private float direction = 1f;
    private float delayLeft;
    private bool started;

    /// <summary>Where the tween is, 0..1 (before easing).</summary>
    public float tweenFactor
    {
        get => factor;
        set
        {
            factor = Math.Clamp(value, 0f, 1f);
            Sample(factor, false);
        }
    }

    public bool isPlayingForward => direction > 0;

    /// <summary>Replaces every completion action with this one.</summary>
    public void SetOnFinished(Action a) => onFinished.Set(a);

    public void AddOnFinished(Action a) => onFinished.Add(a);

    public void RemoveOnFinished(Action a) => onFinished.Remove(a);

    public static float Ease(TweenMethod m, float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        return m switch
        {
            TweenMethod.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - f)),
            TweenMethod.EaseOut => MathF.Sin(0.5f * MathF.PI * f),
            TweenMethod.EaseInOut => f - MathF.Sin(f * 2f * MathF.PI) / (2f * MathF.PI),
            _ => f,
        };
    }

    /// <summary>Gets or adds the tween of type T on an object and starts it afresh from the object's current value.</summary>
    protected static T Prepare<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var tw = go.GetComponent<T>() ?? go.AddComponent<T>();
        tw.style = TweenStyle.Once;
        tw.method = TweenMethod.Linear;
        tw.duration = duration;
        tw.delay = 0;
        tw.onFinished.Clear();
        tw.CaptureFrom();
        tw.Restart();
        return tw;
    }

    /// <summary>Starts from the beginning now (the delay counts from here).</summary>
    public void Restart()
    {
        ignoreTimeScale = Time.timeScale <= RealTimeBelowScale || forceRealTime;
        factor = 0f;
        direction = 1f;
        delayLeft = -1f;
        started = true;
        enabled = true;
    }

    /// <summary>Set to make this tween always count real time, whatever the time scale when it starts.</summary>
    public bool forceRealTime;

    /// <summary>Plays towards to (forward) or back towards from, from where it is.</summary>
    public void Play(bool forward = true)
    {
        direction = forward ? 1f : -1f;
        ignoreTimeScale = Time.timeScale <= RealTimeBelowScale || forceRealTime;
        started = true;
        delayLeft = -1f;
        enabled = true;
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void ResetToBeginning()
    {
        factor = direction > 0 ? 0f : 1f;
        Sample(factor, false);
    }

    /// <summary>Jumps to the end and completes (actions run).</summary>
    public void Finish()
    {
        factor = direction > 0 ? 1f : 0f;
        Complete();
    }

    protected override void Start()
    {
        if (!started) Restart();
    }

    protected override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (delayLeft < 0f) delayLeft = delay;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft; // what is left of this frame after the delay runs out
            delayLeft = 0f;
        }
        Advance(dt);
    }

    internal void Advance(float dt)
    {
        float step = duration > 0f ? dt / duration : float.PositiveInfinity;
        factor += step * direction;
        switch (style)
        {
            case TweenStyle.Loop:
                if (factor > 1f) factor -= MathF.Floor(factor);
                else if (factor < 0f) factor -= MathF.Floor(factor);
                if (float.IsInfinity(factor) || float.IsNaN(factor)) factor = 0f;
                break;
            case TweenStyle.PingPong:
                if (float.IsInfinity(factor) || float.IsNaN(factor)) factor = direction > 0 ? 1f : 0f;
                while (factor > 1f || factor < 0f)
                {
                    if (factor > 1f) { factor = 2f - factor; direction = -1f; }
                    else { factor = -factor; direction = 1f; }
                }
                break;
            default:
                if (factor >= 1f || factor <= 0f && direction < 0)
                {
                    factor = Math.Clamp(factor, 0f, 1f);
                    Complete();
                    return;
                }
                break;
        }
        Sample(factor, false);
    }

    private void Complete()
    {
        Sample(factor, true);
        enabled = false;
        started = false;
        onFinished.Invoke();
    }

    private void Sample(float f, bool finished) => OnUpdate(Ease(method, f), finished);

    /// <summary>Writes the value for an eased factor (0 = from, 1 = to).</summary>
    protected abstract void OnUpdate(float eased, bool finished);

    /// <summary>Takes the object's current value as the start.</summary>
    protected abstract void CaptureFrom();
}

/// <summary>Moves the local position (or the world position with <see cref="worldSpace"/>).</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
    }

    protected override void OnUpdate(float e, bool finished) => value = Vector3.Lerp(from, to, e);
    protected override void CaptureFrom() => from = value;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var tw = go.GetComponent<TweenPosition>() ?? go.AddComponent<TweenPosition>();
        tw.worldSpace = worldSpace;
        tw = Prepare<TweenPosition>(go, duration);
        tw.to = pos;
        if (duration <= 0f) tw.Finish();
        return tw;
    }
}

/// <summary>Turns the local rotation between two sets of Euler angles.</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from, to;

    protected override void OnUpdate(float e, bool finished) => transform.localEulerAngles = Vector3.Lerp(from, to, e);

    protected override void CaptureFrom()
    {
        from = transform.localEulerAngles;
        // Angles come back in [0, 360); keep the turn short when the target is given in (-180, 180].
        for (int i = 0; i < 3; i++)
        {
            float f = i == 0 ? from.X : i == 1 ? from.Y : from.Z;
            if (f > 180f) f -= 360f;
            if (i == 0) from.X = f; else if (i == 1) from.Y = f; else from.Z = f;
        }
    }

    public static TweenRotation Begin(GameObject go, float duration, Vector3 euler)
    {
        var tw = Prepare<TweenRotation>(go, duration);
        tw.to = euler;
        if (duration <= 0f) tw.Finish();
        return tw;
    }
}

/// <summary>Scales the local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    protected override void OnUpdate(float e, bool finished) => transform.localScale = Vector3.Lerp(from, to, e);
    protected override void CaptureFrom() => from = transform.localScale;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var tw = Prepare<TweenScale>(go, duration);
        tw.to = scale;
        if (duration <= 0f) tw.Finish();
        return tw;
    }
}

/// <summary>Fades the alpha of the object's widget (a panel's alpha fades everything in it).</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f, to = 1f;

    public float value
    {
        get => GetComponent<Widget>()?.alpha ?? 1f;
        set
        {
            var w = GetComponent<Widget>();
            if (w != null) w.alpha = value;
        }
    }

    protected override void OnUpdate(float e, bool finished) => value = from + (to - from) * e;
    protected override void CaptureFrom() => from = value;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var tw = Prepare<TweenAlpha>(go, duration);
        tw.to = alpha;
        if (duration <= 0f) tw.Finish();
        return tw;
    }
}
