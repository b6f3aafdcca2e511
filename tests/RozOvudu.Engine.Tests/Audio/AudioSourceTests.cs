/*
 * Exercises audio sources, the listener, fades, reverb and scene changes without a sound device.
 * Time moves in two ways: host steps run frames, which play states, positions and fades are
 * checked against, while Rms and RenderInto pull mixed samples directly so that loudness can be
 * measured. Tone and Source build the usual set-up, a sine clip on a new object. Assertions on
 * time allow a margin, because stepping goes by whole frames.
 */
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Audio;

/// <summary>Sources, the listener and fades on the headless host (the null backend, real frames).</summary>
public sealed class AudioSourceTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with its own host, made
    /// before any source.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// A 440 Hz sine with peak 0.5, whose RMS is 0.5 / √2, about 0.354. The loudness checks build
    /// on that figure.
    /// </summary>
    private static AudioClip Tone(float seconds, string name = "tone")
    {
        var s = new float[(int)(seconds * AudioSettings.SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / AudioSettings.SampleRate);
        return AudioClip.Create(name, s);
    }

    private static AudioSource Source(AudioClip? clip = null, string name = "speaker")
    {
        var src = new GameObject(name).AddComponent<AudioSource>();
        src.clip = clip;
        return src;
    }

    /// <summary>
    /// Renders the next stretch of the mix and returns its root mean square. Each call moves the
    /// sound on, so some tests call it only to get past a ramp or a clip's end.
    /// </summary>
    private static float Rms(float seconds)
    {
        var buf = new float[(int)(seconds * AudioSettings.SampleRate)];
        AudioSystem.RenderInto(buf);
        double sum = 0;
        foreach (var v in buf) sum += v * v;
        return (float)Math.Sqrt(sum / buf.Length);
    }

    [Fact]
    public void HeadlessHostAlwaysUsesTheNullBackend()
    {
        Source(Tone(0.2f)).Play();
        host.Step();
        Assert.Equal("null", AudioSystem.backendName);
        Assert.False(AudioSystem.hasDevice);
    }

    /// <summary>
    /// A clip that does not loop lasts its length divided by its pitch. At pitch 2, 0.5 s is over
    /// after 0.25 s, before the 0.3 s stepped; at pitch 0.5 it lasts 1 s and still plays at 0.9 s.
    /// </summary>
    [Theory]
    // clip length, pitch, loop, real seconds stepped, still playing
    [InlineData(0.5f, 1f, false, 0.45, true)]
    [InlineData(0.5f, 1f, false, 0.55, false)]
    [InlineData(0.5f, 2f, false, 0.3, false)]
    [InlineData(0.5f, 0.5f, false, 0.9, true)]
    [InlineData(0.5f, 1f, true, 3.0, true)]
    public void PlayStateFollowsTheClipLengthOnRealTime(float length, float pitch, bool loop, double seconds, bool playing)
    {
        var src = Source(Tone(length));
        src.pitch = pitch;
        src.loop = loop;
        src.Play();
        Assert.True(src.isPlaying);
        // Paused game: sound still runs on real time.
        Time.timeScale = 0f;
        host.StepSeconds(seconds);
        Assert.Equal(playing, src.isPlaying);
        Assert.Equal(pitch, src.pitch);
    }

    [Fact]
    public void OneShotsOverlapAndEndAfterTheirOwnLength()
    {
        var src = Source(Tone(2f));
        src.PlayOneShot(Tone(0.2f, "short"), 0.5f);
        src.PlayOneShot(Tone(0.6f, "long"));
        // Play was not called, so both voices are one-shots, and the source's own 2 s clip takes
        // none.
        Assert.Equal(2, AudioSystem.activeVoiceCount);
        // After 0.3 s the 0.2 s shot has ended and the 0.6 s one goes on; at 0.7 s in all both are
        // over.
        host.StepSeconds(0.3);
        Assert.True(src.isPlaying);
        Assert.Equal(1, AudioSystem.activeVoiceCount);
        host.StepSeconds(0.4);
        Assert.False(src.isPlaying);
        Assert.Equal(0, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void PlayRestartsFromTheStartAndStopEndsEverything()
    {
        var src = Source(Tone(1f));
        src.Play();
        host.StepSeconds(0.8);
        Assert.InRange(src.time, 0.75f, 0.85f);
        src.Play();
        Assert.Equal(0f, src.time);
        // 0.8 + 0.5 s is more than the 1 s clip, so it can only still be playing if the second
        // Play began again at zero.
        host.StepSeconds(0.5);
        Assert.True(src.isPlaying);
        // Adds a second voice, so that Stop has to end the one-shot as well as the main clip.
        src.PlayOneShot(Tone(1f, "over"));
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void AStoppedSoundsVoiceServesTheNextOneWithoutTyingTheTwoSourcesTogether()
    {
        // Restarted on every passing car: the voices are taken again once faded out, never shared.
        var a = Source(Tone(2f, "a"), "a");
        var b = Source(Tone(1f, "b"), "b");
        for (int i = 0; i < 6; i++)
        {
            a.Stop();
            a.Play();
            host.StepFrames(2);
        }
        a.Stop();
        host.StepFrames(2);
        b.loop = true;
        b.pitch = 2f;
        b.Play();
        a.Play();
        host.StepSeconds(0.3);
        Assert.Equal(2, AudioSystem.activeVoiceCount);
        Assert.InRange(a.time, 0.25f, 0.35f);
        // Position counts clip time: 0.3 s at pitch 2 is 0.6 s into b, while a, at pitch 1, stands
        // at 0.3 s.
        Assert.InRange(b.time, 0.55f, 0.65f);
        a.Stop();
        Assert.True(b.isPlaying);
        // By now b has run 2.6 s of clip time through a 1 s clip, so it plays only if its loop
        // flag survived a's stop.
        host.StepSeconds(1.0);
        Assert.True(b.isPlaying && b.loop, "the looping source plays on after the other stopped");
        Assert.False(a.isPlaying);
        Assert.Equal(1, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void PauseHoldsThePositionUntilUnPause()
    {
        var src = Source(Tone(1f));
        src.Play();
        host.StepSeconds(0.4);
        src.Pause();
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        host.StepSeconds(2.0);
        Assert.InRange(src.time, 0.35f, 0.45f);
        src.UnPause();
        Assert.True(src.isPlaying);
        // 0.4 s before the pause plus 0.5 s is 0.9 s, just short of the end; the next 0.2 s passes
        // it. The 2 s spent paused must not count.
        host.StepSeconds(0.5);
        Assert.True(src.isPlaying);
        host.StepSeconds(0.2);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void MuteSilencesWithoutTouchingVolumeOrPlayState()
    {
        var src = Source(Tone(5f));
        src.loop = true;
        src.volume = 0.8f;
        src.Play();
        float loud = Rms(0.1f);
        Assert.InRange(loud, 0.25f, 0.3f); // 0.5 sine x 0.8

        src.mute = true;
        Rms(0.02f); // the gain ramps down over one block
        Assert.Equal(0f, Rms(0.1f));
        Assert.Equal(0.8f, src.volume);
        Assert.True(src.isPlaying);
        src.volume = 0.4f; // a volume change while muted is kept, not heard
        Assert.Equal(0f, Rms(0.05f));

        src.mute = false;
        Rms(0.02f);
        // Volume went from 0.8 to 0.4 while muted, so half the earlier loudness is expected,
        // within 5 percent.
        Assert.InRange(Rms(0.1f), loud / 2f * 0.95f, loud / 2f * 1.05f);
    }

    [Fact]
    public void ListenerPauseHoldsSourcesButNotThoseThatIgnoreIt()
    {
        var music = Source(Tone(1f, "music"), "music");
        var click = Source(Tone(0.3f, "click"), "click");
        click.ignoreListenerPause = true;
        music.Play();
        click.Play();
        AudioListener.pause = true;
        host.StepSeconds(0.5);
        // Unlike Pause on the source itself, a listener pause leaves isPlaying true and only holds
        // the position.
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 0f, 0.02f);
        Assert.False(click.isPlaying);
        AudioListener.pause = false;
        host.StepSeconds(0.5);
        Assert.InRange(music.time, 0.45f, 0.55f);
    }

    [Fact]
    public void ListenerVolumeScalesTheMix()
    {
        var src = Source(Tone(2f));
        src.Play();
        float full = Rms(0.1f);
        AudioListener.volume = 0.25f;
        // Lets the gain settle at its new level before measuring.
        Rms(0.02f);
        Assert.InRange(Rms(0.1f), full * 0.24f, full * 0.26f);
    }

    [Fact]
    public void DisablingOrDestroyingTheObjectStopsItsSound()
    {
        var a = Source(Tone(2f), "a");
        var b = Source(Tone(2f), "b");
        a.Play();
        b.Play();
        // Deactivating stops the sound at once, while the destroyed object is checked only after a
        // frame has run.
        a.gameObject.SetActive(false);
        Assert.False(a.isPlaying);
        EngineObject.Destroy(b.gameObject);
        host.Step();
        Assert.Equal(0, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsASourceMadeInCode()
    {
        var go = new GameObject("ambience");
        var src = go.AddComponent<AudioSource>();
        // Set after AddComponent, so the source can't have started when it was added; the next
        // frame starts it. Switching the object off and on again starts it without a frame.
        src.playOnAwake = true;
        src.loop = true;
        src.clip = Tone(1f);
        host.Step();
        Assert.True(src.isPlaying);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(src.isPlaying);
    }

    [Theory]
    [InlineData(true, 0.2f)]   // real time: reaches its level although the game is paused
    [InlineData(false, 1.0f)]  // game time: stands still while paused
    public void FadeWhileTheGameIsPaused(bool realTime, float expected)
    {
        var src = Source(Tone(5f));
        src.Play();
        Time.timeScale = 0f;
        bool done = false;
        src.FadeTo(0.2f, 0.5f, realTime, () => done = true);
        // A straight fade from 1 to 0.2 over 0.5 s would stand at 0.68 after 0.2 s, inside the
        // band.
        host.StepFrames(12);
        if (realTime) Assert.InRange(src.volume, 0.6f, 0.75f);
        else Assert.Equal(1f, src.volume);
        host.StepSeconds(0.5);
        Assert.Equal(expected, src.volume, 3);
        Assert.Equal(realTime, done);
        if (realTime) return;
        Time.timeScale = 1f;
        // None of the fade ran during the pause, so its full 0.5 s is still to come.
        host.StepSeconds(0.55);
        Assert.Equal(0.2f, src.volume, 3);
        Assert.True(done);
    }

    [Fact]
    public void ANewFadeTakesOverAndFadeOutAndStopRestoresTheVolume()
    {
        var src = Source(Tone(5f));
        src.volume = 0.7f;
        src.Play();
        var first = src.FadeTo(1f, 1f);
        host.StepSeconds(0.2);
        var second = src.FadeOutAndStop(0.3f);
        // Starting the second fade ends the first at once, so anything waiting on the first is not
        // left hanging.
        Assert.True(first.isDone);
        host.StepSeconds(0.35);
        Assert.True(second.isDone);
        Assert.False(src.isPlaying);
        // The first fade had brought the volume from 0.7 to about 0.76 when the second began. That
        // level comes back after the stop, not zero, so a later Play is audible.
        Assert.InRange(src.volume, 0.7f, 0.8f);
    }

    [Fact]
    public void StopFadesOutWithinOneBlockInsteadOfCutting()
    {
        var src = Source(Tone(2f));
        src.Play();
        // Gets the tone sounding first, otherwise there would be nothing to fade.
        Rms(0.05f);
        src.Stop();
        Assert.False(src.isPlaying);
        var tail = new float[512];
        AudioSystem.RenderInto(tail);
        // The first block ramps down (no jump to zero), everything after it is silent.
        Assert.True(tail[..32].Max(Math.Abs) > 0.05f);
        Assert.Equal(0f, tail[256..].Max(Math.Abs));
        Assert.True(tail[200..256].Max(Math.Abs) < tail[..56].Max(Math.Abs));
    }

    [Fact]
    public void AReverbZoneLeavesATailOnlyWhileEnabled()
    {
        var src = Source(Tone(0.1f));
        var zone = new GameObject("tunnel").AddComponent<AudioReverbZone>();
        zone.reverbLevel = 0.5f;
        src.Play();
        // Renders past the 0.1 s clip, so the next measurement can hear only the reverb.
        Rms(0.12f);
        Assert.True(Rms(0.2f) > 0.005f, "no tail in the room");

        zone.enabled = false;
        // Drains what is left of the old tail, which would otherwise spoil the exact zero below.
        Rms(0.5f);
        src.Play();
        Rms(0.12f);
        Assert.Equal(0f, Rms(0.2f));
    }

    [Fact]
    public void ASceneChangeEndsTheSceneSoundsButNotThoseKeptAcrossLoads()
    {
        AudioSource? ambience = null, music = null;
        SceneManager.Register("street", _ =>
        {
            ambience = Source(Tone(1f, "rain"), "rain");
            ambience.loop = true;
            ambience.playOnAwake = true;
            // Music outlives scene changes, so loading the street again must not make a second
            // one.
            if (music != null) return;
            music = Source(Tone(1f, "music"), "music");
            music.loop = true;
            music.playOnAwake = true;
            EngineObject.DontDestroyOnLoad(music.gameObject);
        });
        SceneManager.Register("garage", _ => new GameObject("floor"));
        host.LoadScene("street");
        // Sources with playOnAwake start on a frame, so one must run before they are checked.
        host.Step();
        Assert.True(ambience!.isPlaying && music!.isPlaying);
        host.LoadScene("garage");
        host.Step();
        Assert.False(ambience.Alive());
        Assert.True(music.isPlaying);
        Assert.Equal(1, AudioSystem.activeVoiceCount);
    }
}
