namespace RozOvudu.Engine;

/// <summary>Where the mix goes: a sound device, or nowhere while play state still advances.</summary>
public interface IAudioBackend
{
    /// <summary>"raylib" or "null".</summary>
    string Name { get; }

    /// <summary>True when the mix is really heard (the device pulls it on its own thread).</summary>
    bool RendersAudio { get; }

    /// <summary>Once per frame on the main thread with the frame's real time.</summary>
    void Tick(double realSeconds);

    void Close();
}

/// <summary>
/// No device: nothing is heard, but every voice advances by the real time of each frame, so a
/// one-shot stops playing after its length and loops keep their position, exactly as with sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly AudioMixer mixer;

    internal NullAudioBackend(AudioMixer mixer) => this.mixer = mixer;

    public string Name => "null";
    public bool RendersAudio => false;
    public void Tick(double realSeconds) => mixer.Advance(realSeconds);
    public void Close() { }
}

/// <summary>
/// The sound service behind <see cref="AudioSource"/>, <see cref="AudioListener"/>,
/// <see cref="AudioFade"/> and <see cref="EngineSound"/>. It attaches itself to the running engine
/// on first use and picks its backend each frame: the headless host always uses the null backend;
/// a window host switches to Raylib's device once the window has opened it, and back to the null
/// backend when the window closes or no device opened. Setting ROZOVUDU_AUDIO=off keeps it silent.
/// </summary>
public static class AudioSystem
{
    internal static readonly AudioMixer Mixer = new();
    private static IAudioBackend backend;
    private static EngineRuntime? attached;
    private static bool deviceTried;
    private static readonly List<AudioSource> sources = new();

    static AudioSystem()
    {
        backend = new NullAudioBackend(Mixer);
        EngineRuntime.Created += rt =>
        {
            ResetState();
            Attach(rt);
        };
        DesktopHost.WindowClosing += () => UseNull("the window is closing");
    }

    /// <summary>The backend in use ("null" or "raylib").</summary>
    public static string backendName => backend.Name;

    /// <summary>True while a sound device plays the mix.</summary>
    public static bool hasDevice => backend.RendersAudio;

    /// <summary>Voices now in the mixer (playing, paused or muted).</summary>
    public static int activeVoiceCount => Mixer.VoiceCount;

    /// <summary>Live sources of the running engine, in creation order.</summary>
    public static IReadOnlyList<AudioSource> Sources => sources;

    internal static void EnsureAttached()
    {
        // Never make a runtime just to attach to it; the host's runtime attaches through Created.
        if (!EngineRuntime.HasCurrent) return;
        var rt = EngineRuntime.Current;
        if (!ReferenceEquals(rt, attached)) Attach(rt);
    }

    private static void Attach(EngineRuntime rt)
    {
        attached = rt;
        rt.BeforeUpdate += OnFrame;
        rt.ShuttingDown += ResetState;
    }

    private static void ResetState()
    {
        Mixer.Clear();
        sources.Clear();
        AudioFade.Clear();
        EngineSound.Clear();
        AudioListener.ResetStatics();
        AudioReverbZone.ResetStatics();
    }

    internal static void Register(AudioSource s)
    {
        EnsureAttached();
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal static void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>
    /// Mixes <paramref name="output"/> from the voices now playing (tests and tools listen here;
    /// with a device it also advances what the device will play).
    /// </summary>
    public static void RenderInto(Span<float> output) => Mixer.Render(output);

    private static void OnFrame()
    {
        ChooseBackend();
        backend.Tick(Time.unscaledDeltaTime);
        AudioFade.StepAll(Time.deltaTime, Time.unscaledDeltaTime);
        EngineSound.ReleaseOrphans();
        for (int i = sources.Count - 1; i >= 0; i--)
            if (!sources[i].Alive()) sources.RemoveAt(i);
    }

    private static void ChooseBackend()
    {
        if (Application.isHeadless)
        {
            if (backend.RendersAudio) UseNull("headless");
            return;
        }
        if (backend.RendersAudio || deviceTried || !DesktopHost.WindowOpen) return;
        deviceTried = true;
        if (string.Equals(Environment.GetEnvironmentVariable("ROZOVUDU_AUDIO"), "off", StringComparison.OrdinalIgnoreCase))
        {
            Debug.Log("Audio: ROZOVUDU_AUDIO=off, sound stays silent (null backend)");
            return;
        }
        var device = RaylibAudioBackend.TryOpen(Mixer);
        if (device == null)
        {
            Debug.LogWarning("Audio: no sound device opened; playing silently (null backend)");
            return;
        }
        backend = device;
        Debug.Log("Audio: playing through the Raylib sound device");
        // Make the built-in clips on worker threads now, so the first menu does not wait for its music.
        AudioClips.PreloadAsync().ContinueWith(
            t => Debug.LogError($"Audio: making the clips failed: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    private static void UseNull(string why)
    {
        if (!backend.RendersAudio) return;
        backend.Close();
        backend = new NullAudioBackend(Mixer);
        deviceTried = false;
        Debug.Log($"Audio: null backend ({why})");
    }
}
