namespace RozOvudu.Engine;

/// <summary>
/// Engine sounds by event name: <c>var ev = EngineSound.Start("V1000A", gameObject)</c>, then every
/// frame <c>ev.volume</c>, <c>ev.rpm</c>, <c>ev.load</c> and <c>ev.pitch</c>. The sound is synthesised
/// (<see cref="EngineProfile"/> picks the engine's character from the name). An event tied to an
/// object is released when the object is destroyed; scene loads therefore end a ride's engine.
/// Without a device every value stays readable and the event keeps its play state.
/// </summary>
public static class EngineSound
{
    private static readonly List<EngineSoundEvent> events = new();

    /// <summary>Events started and not yet released.</summary>
    public static IReadOnlyList<EngineSoundEvent> Events => events;

    /// <summary>The most recently started live event of this name, or null.</summary>
    public static EngineSoundEvent? Find(string eventName)
    {
        for (int i = events.Count - 1; i >= 0; i--)
            if (events[i].eventName == eventName) return events[i];
        return null;
    }

    /// <summary>Creates and starts the event; <paramref name="owner"/> (optional) bounds its life.</summary>
    public static EngineSoundEvent Start(string eventName, GameObject? owner = null)
    {
        var ev = Create(eventName, owner);
        ev.Start();
        return ev;
    }

    /// <summary>Creates the event stopped.</summary>
    public static EngineSoundEvent Create(string eventName, GameObject? owner = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        AudioSystem.EnsureAttached();
        var ev = new EngineSoundEvent(eventName, EngineProfile.For(eventName), owner);
        events.Add(ev);
        return ev;
    }

    internal static void Remove(EngineSoundEvent ev) => events.Remove(ev);

    internal static void ReleaseOrphans()
    {
        for (int i = events.Count - 1; i >= 0; i--)
            if (events[i].OwnerGone) events[i].Release();
    }

    internal static void Clear()
    {
        foreach (var ev in events.ToArray()) ev.Release();
        events.Clear();
    }
}

/// <summary>One running engine sound. Values are clamped to their ranges and read back as clamped.</summary>
public sealed class EngineSoundEvent
{
    private readonly EngineVoice voice;
    private readonly GameObject? owner;
    private readonly bool hasOwner;
    private float volumeField = 1f;
    private float rpmField = 1000f;
    private float loadField;
    private float pitchField = 1f;
    private bool limiterField;
    private bool released;

    internal EngineSoundEvent(string eventName, EngineProfile profile, GameObject? owner)
    {
        this.eventName = eventName;
        this.owner = owner;
        hasOwner = owner != null;
        voice = new EngineVoice(new EngineSynth(profile, SynthRng.FromName(eventName).NextULong()));
        voice.gain = volumeField;
        loadField = profile.loadIdle;
        Push();
    }

    public string eventName { get; }

    public EngineProfile profile => voice.synth.Profile;

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => volumeField;
        set
        {
            volumeField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            voice.gain = volumeField;
        }
    }

    /// <summary>Engine revolutions per minute, 200 to 16000.</summary>
    public float rpm
    {
        get => rpmField;
        set
        {
            rpmField = float.IsFinite(value) ? Math.Clamp(value, 200f, 16000f) : rpmField;
            Push();
        }
    }

    /// <summary>Engine load on the profile's scale (see <see cref="EngineProfile.loadIdle"/>).</summary>
    public float load
    {
        get => loadField;
        set
        {
            loadField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : loadField;
            Push();
        }
    }

    /// <summary>Frequency factor of the whole sound, 0.25 to 3.</summary>
    public float pitch
    {
        get => pitchField;
        set
        {
            pitchField = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 3f) : 1f;
            Push();
        }
    }

    /// <summary>While set, the ignition cuts in bursts (the rev limiter's stutter).</summary>
    public bool limiter
    {
        get => limiterField;
        set
        {
            limiterField = value;
            voice.synth.limiter = value;
        }
    }

    public bool isPlaying => !released && !voice.finished && !voice.paused;
    public bool isPaused => voice.paused;
    public bool isReleased => released;

    public void Start()
    {
        if (released) return;
        voice.paused = false;
        voice.gain = volumeField;
        AudioSystem.Mixer.Add(voice);
    }

    public void Stop()
    {
        if (released) return;
        AudioSystem.Mixer.Remove(voice);
    }

    public void SetPaused(bool paused) => voice.paused = paused;

    /// <summary>Stops the event for good and forgets it.</summary>
    public void Release()
    {
        if (released) return;
        Stop();
        released = true;
        EngineSound.Remove(this);
    }

    public void SetVolume(float v) => volume = v;
    public void SetPitch(float p) => pitch = p;

    /// <summary>Sets "rpm" or "load" (any letter case); false for an unknown name.</summary>
    public bool SetParameter(string name, float value)
    {
        switch (name.ToLowerInvariant())
        {
            case "rpm":
                rpm = value;
                return true;
            case "load":
                load = value;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Reads "rpm", "load", "volume" or "pitch"; NaN for an unknown name.</summary>
    public float GetParameter(string name) => name.ToLowerInvariant() switch
    {
        "rpm" => rpmField,
        "load" => loadField,
        "volume" => volumeField,
        "pitch" => pitchField,
        _ => float.NaN,
    };

    internal bool OwnerGone => hasOwner && !owner.Alive();

    private void Push()
    {
        var s = voice.synth;
        s.targetRpm = rpmField;
        s.targetLoad = loadField;
        s.targetPitch = pitchField;
    }
}

internal sealed class EngineVoice : MixerVoice
{
    internal readonly EngineSynth synth;

    internal EngineVoice(EngineSynth synth) => this.synth = synth;

    protected override void Render(Span<float> buffer) => synth.Render(buffer);

    // Silent: nothing to keep; the synthesiser picks up the current values when heard again.
    protected override void Skip(int frames) { }
}

/// <summary>Renders an engine event without a device: a run from idle through every gear to the limiter.</summary>
public static class EngineSoundDemo
{
    public static float[] Run(string eventName, float seconds)
    {
        var synth = new EngineSynth(EngineProfile.For(eventName), SynthRng.FromName(eventName).NextULong());
        var output = new float[(int)(seconds * AudioSettings.SampleRate)];
        const int frame = 735; // one 60 Hz frame
        for (int i = 0; i < output.Length; i += frame)
        {
            float t = i / (float)output.Length;
            // Idle, then four gears that each climb to 11,500 and drop back on the shift, then the limiter.
            float gears = (t - 0.1f) / 0.8f * 4f;
            float inGear = gears - MathF.Floor(gears);
            float from = gears < 1f ? 2500f : 7000f;
            synth.targetRpm = t < 0.1f ? 1000f : t > 0.9f ? 11900f : from + (11500f - from) * inGear;
            synth.targetLoad = t < 0.1f ? 0.44f : 0.56f;
            synth.limiter = t > 0.9f;
            synth.Render(output.AsSpan(i, Math.Min(frame, output.Length - i)));
        }
        return output;
    }
}
