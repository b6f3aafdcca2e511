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
    void Play();
    void Stop();
}

/// <summary>
/// A source that keeps every observable value but plays nothing; used until a sound device is
/// attached through <see cref="SoundSources.Factory"/>, and by tests.
/// </summary>
public sealed class SilentSoundSource : ISoundSource
{
    public SilentSoundSource(string clipName, bool loop)
    {
        this.clipName = clipName;
        this.loop = loop;
    }

    public string clipName { get; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool mute { get; set; }
    public bool loop { get; set; }
    public bool isPlaying { get; private set; }
    public int playCount { get; private set; }

    public void Play()
    {
        isPlaying = true;
        playCount++;
    }

    public void Stop() => isPlaying = false;
}

/// <summary>Makes the game's sound sources; the presentation layer's audio replaces the factory.</summary>
public static class SoundSources
{
    public static Func<EngineHost, string, bool, ISoundSource> Factory { get; set; } = (_, clip, loop) => new SilentSoundSource(clip, loop);

    public static ISoundSource Create(Engine.GameObject owner, string clipName, bool loop = false) => Factory(new EngineHost(owner), clipName, loop);

    /// <summary>The object a source is attached to.</summary>
    public readonly record struct EngineHost(Engine.GameObject Owner);
}
