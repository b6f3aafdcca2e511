using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>What the audio manager needs of a sound source: its clip played from the start, volume, pitch, mute, loop.</summary>
public interface ISoundSource
{
    string clipName { get; }
    float volume { get; set; }
    float pitch { get; set; }
    bool mute { get; set; }
    bool loop { get; set; }
    bool isPlaying { get; }

    /// <summary>Position of the playing clip in seconds.</summary>
    float time { get; }

    void Play();
    void Stop();
}

/// <summary>
/// A game sound on the engine's audio: an <see cref="AudioSource"/> on the owner object whose clip,
/// named in the engine's clip generator, is made the first time it plays (so a scene with forty
/// sounds does not synthesise them all before its first frame).
/// </summary>
public sealed class EngineSoundSource : ISoundSource
{
    private readonly AudioSource source;

    public EngineSoundSource(GameObject owner, string clipName, bool loop)
    {
        this.clipName = clipName;
        source = owner.AddComponent<AudioSource>();
        source.loop = loop;
    }

    public string clipName { get; }
    public AudioSource Source => source;

    public float volume
    {
        get => source.volume;
        set => source.volume = value;
    }

    public float pitch
    {
        get => source.pitch;
        set => source.pitch = value;
    }

    public bool mute
    {
        get => source.mute;
        set => source.mute = value;
    }

    public bool loop
    {
        get => source.loop;
        set => source.loop = value;
    }

    public bool isPlaying => source.Alive() && source.isPlaying;

    public float time => source.Alive() ? source.time : 0f;

    public void Play()
    {
        if (!source.Alive()) return;
        source.clip ??= AudioClips.Get(clipName);
        source.Play();
    }

    public void Stop()
    {
        if (source.Alive()) source.Stop();
    }
}

/// <summary>Makes the game's sound sources (tests may put another maker in).</summary>
public static class SoundSources
{
    public static readonly Func<GameObject, string, bool, ISoundSource> EngineFactory = (owner, clip, loop) => new EngineSoundSource(owner, clip, loop);

    public static Func<GameObject, string, bool, ISoundSource> Factory { get; set; } = EngineFactory;

    public static ISoundSource Create(GameObject owner, string clipName, bool loop = false) => Factory(owner, clipName, loop);

    private static int preloadStarted;

    /// <summary>Starts making every clip on worker threads, once per run of the program.</summary>
    public static void PreloadInBackground()
    {
        if (Interlocked.Exchange(ref preloadStarted, 1) == 1) return;
        _ = AudioClips.PreloadAsync();
    }
}
