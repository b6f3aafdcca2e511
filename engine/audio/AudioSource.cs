namespace RozOvudu.Engine;

/// <summary>
/// A sound source on an object: one clip played from the start by <see cref="Play"/>, any number
/// of overlapping <see cref="PlayOneShot"/>s, and volume, pitch, loop and a mute that is separate
/// from the volume (a muted source keeps playing silently and keeps its volume). Sound is not
/// placed in space. Disabling or destroying the source stops it; with <see cref="playOnAwake"/>
/// (off by default, because sources are made in code) it plays its clip whenever it is enabled.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    private AudioClip? clipField;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private bool muteField;
    private bool loopField;
    private bool ignorePause;
    private bool pausedField;
    private bool autoPlayed;
    private ClipVoice? main;
    private readonly List<(ClipVoice voice, float scale)> oneShots = new();

    public bool playOnAwake { get; set; }

    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(value, clipField)) return;
            // A new clip ends the one that was playing, as a tape change would.
            StopMain();
            clipField = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => volumeField;
        set
        {
            volumeField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyGains();
        }
    }

    /// <summary>Playback rate, 0 to 3 (0 holds the sound where it is); also changes the length in real time.</summary>
    public float pitch
    {
        get => pitchField;
        set
        {
            pitchField = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (main != null) main.pitch = pitchField;
            foreach (var (v, _) in oneShots) v.pitch = pitchField;
        }
    }

    /// <summary>Silences the source without touching its volume or its play state.</summary>
    public bool mute
    {
        get => muteField;
        set
        {
            muteField = value;
            ApplyGains();
        }
    }

    /// <summary>Loops the main clip (one-shots never loop); may change while it plays.</summary>
    public bool loop
    {
        get => loopField;
        set
        {
            loopField = value;
            if (main != null) main.loop = value;
        }
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (interface clicks on a pause screen).</summary>
    public bool ignoreListenerPause
    {
        get => ignorePause;
        set
        {
            ignorePause = value;
            if (main != null) main.ignoreListenerPause = value;
            foreach (var (v, _) in oneShots) v.ignoreListenerPause = value;
        }
    }

    /// <summary>True while the clip or a one-shot is sounding (muted counts as playing; paused does not).</summary>
    public bool isPlaying
    {
        get
        {
            if (pausedField) return false;
            if (main != null && !main.finished) return true;
            foreach (var (v, _) in oneShots)
                if (!v.finished) return true;
            return false;
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop).</summary>
    public bool isPaused => pausedField;

    /// <summary>Position of the main clip in seconds (0 when it is not playing).</summary>
    public float time
    {
        get => main is { finished: false } m ? (float)(m.position / m.clip.frequency) : 0f;
        set
        {
            if (main is not { finished: false } m) return;
            lock (AudioSystem.Mixer.Gate)
                m.position = Math.Clamp(value, 0f, m.clip.length) * m.clip.frequency;
        }
    }

    protected override void Awake() => AudioSystem.Register(this);

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        autoPlayed = playOnAwake && clipField != null;
        if (autoPlayed) Play();
    }

    protected override void Start()
    {
        // A source added in code gets its clip after Awake; play it now if it should have.
        if (playOnAwake && clipField != null && !autoPlayed && !isPlaying) Play();
        autoPlayed = true;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        AudioSystem.Unregister(this);
    }

    /// <summary>Plays the clip from its start (restarting it when it plays; one-shots go on).</summary>
    public void Play()
    {
        if (!CanSound()) return;
        if (clipField == null)
        {
            Debug.LogWarning($"AudioSource on '{name}': Play without a clip");
            return;
        }
        ResumeOneShots();
        var v = main ??= AudioSystem.Mixer.TakeVoice(clipField);
        lock (AudioSystem.Mixer.Gate) v.position = 0;
        v.loop = loopField;
        v.pitch = pitchField;
        v.paused = false;
        v.ignoreListenerPause = ignorePause;
        v.gain = Gain(1f);
        AudioSystem.Mixer.Add(v);
        pausedField = false;
    }

    /// <summary>Plays a clip once over whatever plays, at volume x <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanSound()) return;
        if (oneShot == null)
        {
            Debug.LogWarning($"AudioSource on '{name}': PlayOneShot without a clip");
            return;
        }
        oneShots.RemoveAll(static o => o.voice.finished);
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        var v = new ClipVoice(oneShot)
        {
            pitch = pitchField,
            ignoreListenerPause = ignorePause,
            paused = pausedField,
            gain = Gain(scale),
        };
        oneShots.Add((v, scale));
        AudioSystem.Mixer.Add(v);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in oneShots) AudioSystem.Mixer.Remove(v);
        oneShots.Clear();
        pausedField = false;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        pausedField = true;
        if (main != null) main.paused = true;
        foreach (var (v, _) in oneShots) v.paused = true;
    }

    public void UnPause()
    {
        if (!pausedField) return;
        pausedField = false;
        if (main != null) main.paused = false;
        ResumeOneShots();
    }

    /// <summary>Moves the volume to <paramref name="target"/> over <paramref name="seconds"/>; see <see cref="AudioFade"/>.</summary>
    public AudioFade FadeTo(float target, float seconds, bool realTime = true, Action? onComplete = null) =>
        AudioFade.Start(this, target, seconds, realTime, false, onComplete);

    /// <summary>Fades to silence and then stops the source (its volume goes back to where it was).</summary>
    public AudioFade FadeOutAndStop(float seconds, bool realTime = true, Action? onComplete = null) =>
        AudioFade.Start(this, 0f, seconds, realTime, true, onComplete);

    private void ResumeOneShots()
    {
        foreach (var (v, _) in oneShots) v.paused = false;
    }

    private void StopMain()
    {
        if (main == null) return;
        AudioSystem.Mixer.Remove(main);
        AudioSystem.Mixer.ReleaseVoice(main);
        main = null;
    }

    private bool CanSound()
    {
        if (!this.Alive() || !isActiveAndEnabled) return false;
        AudioSystem.EnsureAttached();
        return true;
    }

    private float Gain(float scale) => muteField ? 0f : volumeField * scale;

    private void ApplyGains()
    {
        if (main != null) main.gain = Gain(1f);
        foreach (var (v, s) in oneShots) v.gain = Gain(s);
    }
}

/// <summary>
/// The ear of the scene. Only its static switches matter: <see cref="volume"/> scales everything
/// heard and <see cref="pause"/> holds every source and engine sound (except sources with
/// <see cref="AudioSource.ignoreListenerPause"/>) where it is until released.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float masterVolume = 1f;
    private static bool paused;

    public static float volume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            AudioSystem.EnsureAttached();
            AudioSystem.Mixer.masterVolume = masterVolume;
        }
    }

    public static bool pause
    {
        get => paused;
        set
        {
            paused = value;
            AudioSystem.EnsureAttached();
            AudioSystem.Mixer.listenerPaused = value;
        }
    }

    internal static void ResetStatics()
    {
        masterVolume = 1f;
        paused = false;
        AudioSystem.Mixer.masterVolume = 1f;
        AudioSystem.Mixer.listenerPaused = false;
    }
}
