namespace RozOvudu.Engine;

/// <summary>
/// Moves a source's volume in a straight line to a level over a number of seconds, stepped once
/// per frame before Update. On real time (the default) a fade keeps moving while the game is
/// paused (time scale 0) and reaches its level after that much real time; on game time it follows
/// the time scale and stands still while paused. A new fade of a source replaces its running one;
/// a fade whose source is destroyed ends without its completion action.
/// </summary>
public sealed class AudioFade
{
    private static readonly List<AudioFade> running = new();

    private readonly float from;
    private float elapsed;

    private AudioFade(AudioSource source, float from, float target, float duration, bool realTime, bool stopAtEnd, Action? onComplete)
    {
        this.source = source;
        this.from = from;
        this.target = target;
        this.duration = duration;
        this.realTime = realTime;
        this.stopAtEnd = stopAtEnd;
        this.onComplete = onComplete;
    }

    public AudioSource source { get; }
    public float target { get; }
    public float duration { get; }
    public bool realTime { get; }

    /// <summary>Stops the source once silent and gives it back the volume it had when the fade began.</summary>
    public bool stopAtEnd { get; }

    public bool isDone { get; private set; }

    private readonly Action? onComplete;

    public static AudioFade Start(AudioSource source, float target, float seconds, bool realTime = true, bool stopAtEnd = false, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        AudioSystem.EnsureAttached();
        Cancel(source);
        float to = float.IsFinite(target) ? Math.Clamp(target, 0f, 1f) : 0f;
        var f = new AudioFade(source, source.volume, to, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f, realTime, stopAtEnd, onComplete);
        running.Add(f);
        if (f.duration == 0f) f.Finish();
        return f;
    }

    /// <summary>Ends any fade of the source where it stands (no completion action).</summary>
    public static void Cancel(AudioSource source)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(running[i].source, source)) continue;
            running[i].isDone = true;
            running.RemoveAt(i);
        }
    }

    public static bool IsFading(AudioSource source)
    {
        foreach (var f in running)
            if (ReferenceEquals(f.source, source)) return true;
        return false;
    }

    /// <summary>Ends this fade where it stands (no completion action).</summary>
    public void Cancel()
    {
        isDone = true;
        running.Remove(this);
    }

    internal static void StepAll(float gameDelta, float realDelta)
    {
        if (running.Count == 0) return;
        // A snapshot, because completion actions may start or cancel fades.
        foreach (var f in running.ToArray())
        {
            if (f.isDone) continue;
            if (!f.source.Alive())
            {
                f.isDone = true;
                running.Remove(f);
                continue;
            }
            f.elapsed += f.realTime ? realDelta : gameDelta;
            if (f.elapsed >= f.duration) f.Finish();
            else f.source.volume = f.from + (f.target - f.from) * (f.elapsed / f.duration);
        }
    }

    private void Finish()
    {
        running.Remove(this);
        isDone = true;
        if (!source.Alive()) return;
        if (stopAtEnd && target == 0f)
        {
            source.Stop();
            source.volume = from;
        }
        else
        {
            source.volume = target;
        }
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    internal static void Clear() => running.Clear();
}
