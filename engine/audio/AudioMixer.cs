namespace RozOvudu.Engine;

/// <summary>
/// One playing sound in the mixer. The main thread writes the targets (gain, pitch, pause); the
/// output thread renders and ramps the gain over each block so changes never click.
/// </summary>
internal abstract class MixerVoice
{
    /// <summary>Target gain (source volume x mute x one-shot scale); the listener volume applies at the output.</summary>
    internal volatile float gain;
    private float appliedGain = -1f;
    internal volatile bool paused;
    internal volatile bool ignoreListenerPause;
    internal volatile bool finished;

    /// <summary>Writes <paramref name="frames"/> raw samples into <paramref name="buffer"/> (overwriting).</summary>
    protected abstract void Render(Span<float> buffer);

    /// <summary>Moves on by <paramref name="frames"/> without producing sound (silent or no device).</summary>
    protected abstract void Skip(int frames);

    internal void MixInto(Span<float> acc, Span<float> scratch)
    {
        float target = gain;
        if (appliedGain < 0f) appliedGain = target;
        if (target == 0f && appliedGain == 0f)
        {
            Skip(acc.Length);
            return;
        }
        var raw = scratch[..acc.Length];
        Render(raw);
        float g = appliedGain;
        float step = (target - g) / acc.Length;
        for (int i = 0; i < acc.Length; i++)
        {
            g += step;
            acc[i] += raw[i] * g;
        }
        appliedGain = target;
    }

    /// <summary>Back to a fresh voice's state, for a voice the mixer no longer holds.</summary>
    internal void Rewind()
    {
        appliedGain = -1f;
        finished = false;
        paused = false;
    }

    internal void SkipFrames(int frames)
    {
        appliedGain = gain;
        Skip(frames);
    }
}

/// <summary>Plays an <see cref="AudioClip"/> at a pitch, once or looped, with linear interpolation.</summary>
internal sealed class ClipVoice : MixerVoice
{
    internal AudioClip clip;
    /// <summary>Position in clip frames; written by the main thread only under the mixer's lock.</summary>
    internal double position;
    internal volatile float pitch = 1f;
    internal volatile bool loop;

    internal ClipVoice(AudioClip clip) => this.clip = clip;

    internal void Reuse(AudioClip c)
    {
        clip = c;
        position = 0;
        pitch = 1f;
        loop = false;
        ignoreListenerPause = false;
        Rewind();
    }

    private double Step => clip.frequency / (double)AudioSettings.SampleRate * Math.Max(0f, pitch);

    protected override void Render(Span<float> buffer)
    {
        var data = clip.Data;
        int ch = clip.channels;
        int n = clip.samples;
        double step = Step;
        double pos = position;
        bool looping = loop;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (pos >= n)
            {
                if (looping && n > 0) pos %= n;
                else
                {
                    buffer[i..].Clear();
                    finished = true;
                    break;
                }
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = looping ? 0 : i0;
            float a, b;
            if (ch == 1)
            {
                a = data[i0];
                b = data[i1];
            }
            else
            {
                a = 0.5f * (data[2 * i0] + data[2 * i0 + 1]);
                b = 0.5f * (data[2 * i1] + data[2 * i1 + 1]);
            }
            buffer[i] = a + (b - a) * f;
            pos += step;
        }
        position = pos;
    }

    protected override void Skip(int frames)
    {
        int n = clip.samples;
        double pos = position + Step * frames;
        if (pos >= n)
        {
            if (loop && n > 0) pos %= n;
            else
            {
                pos = n;
                finished = true;
            }
        }
        position = pos;
    }
}

/// <summary>
/// Sums every voice into one mono stream at <see cref="AudioSettings.SampleRate"/>. With a device
/// the output thread pulls <see cref="Render"/>; without one the main thread calls
/// <see cref="Advance"/> with the real time of each frame, so play state moves the same way.
/// </summary>
internal sealed class AudioMixer
{
    private const int Block = 256;
    private readonly object gate = new();
    private readonly List<MixerVoice> voices = new();
    private readonly float[] acc = new float[Block];
    private readonly float[] scratch = new float[Block];
    private double pendingFrames;
    private float appliedMaster = -1f;

    internal volatile float masterVolume = 1f;

    /// <summary>Wet level and size of the room around the listener (a reverb zone); 0 is dry.</summary>
    internal volatile float reverbMix;
    internal volatile float reverbSize = 0.5f;
    private readonly RoomReverb room = new();
    private float appliedReverb;
    internal volatile bool listenerPaused;

    internal object Gate => gate;

    /// <summary>Voices still sounding (a stopped voice may take one more block to fade out).</summary>
    internal int VoiceCount
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (var v in voices)
                    if (!v.finished) n++;
                return n;
            }
        }
    }

    // Voices their sources have let go of, taken again once they are out of the mix: a sound restarted
    // on every passing car makes no new voice each time. Main thread only.
    private readonly List<ClipVoice> released = new();
    private const int MaxReleased = 32;

    /// <summary>A voice for the clip: a released one that has finished fading out, else a new one.</summary>
    internal ClipVoice TakeVoice(AudioClip clip)
    {
        lock (gate)
        {
            for (int i = released.Count - 1; i >= 0; i--)
            {
                var v = released[i];
                if (voices.Contains(v)) continue;
                released.RemoveAt(i);
                v.Reuse(clip);
                return v;
            }
        }
        return new ClipVoice(clip);
    }

    /// <summary>The source no longer refers to this (stopped) voice.</summary>
    internal void ReleaseVoice(ClipVoice v)
    {
        lock (gate)
            if (released.Count < MaxReleased && !released.Contains(v)) released.Add(v);
    }

    internal void Add(MixerVoice v)
    {
        lock (gate)
        {
            v.finished = false;
            if (!voices.Contains(v)) voices.Add(v);
        }
    }

    /// <summary>
    /// Stops a voice at once for everyone reading its state; the sound itself ramps to silence over
    /// the next rendered block (cutting a wave mid-swing clicks) and then leaves the mixer.
    /// </summary>
    internal void Remove(MixerVoice v)
    {
        lock (gate)
        {
            v.finished = true;
            v.gain = 0f;
        }
    }

    /// <summary>Stops every voice (a new runtime starts with silence).</summary>
    internal void Clear()
    {
        lock (gate)
        {
            foreach (var v in voices) v.finished = true;
            voices.Clear();
            released.Clear();
            pendingFrames = 0;
        }
    }

    private bool Halted(MixerVoice v) => v.paused || (listenerPaused && !v.ignoreListenerPause);

    /// <summary>Fills <paramref name="output"/> with the mix (output thread, or tests and tools).</summary>
    internal void Render(Span<float> output)
    {
        lock (gate)
        {
            for (int start = 0; start < output.Length; start += Block)
            {
                int n = Math.Min(Block, output.Length - start);
                var a = acc.AsSpan(0, n);
                a.Clear();
                for (int i = voices.Count - 1; i >= 0; i--)
                {
                    var v = voices[i];
                    if (!Halted(v)) v.MixInto(a, scratch);
                    if (v.finished) voices.RemoveAt(i);
                }
                ApplyReverb(a);
                float target = masterVolume;
                if (appliedMaster < 0f) appliedMaster = target;
                float g = appliedMaster, step = (target - g) / n;
                var o = output.Slice(start, n);
                for (int i = 0; i < n; i++)
                {
                    g += step;
                    o[i] = Math.Clamp(a[i] * g, -1f, 1f);
                }
                appliedMaster = target;
            }
        }
    }

    private void ApplyReverb(Span<float> a)
    {
        float target = reverbMix;
        if (target <= 0f && appliedReverb <= 0f) return;
        room.size = reverbSize;
        float m = appliedReverb, step = (target - m) / a.Length;
        for (int i = 0; i < a.Length; i++)
        {
            m += step;
            a[i] += room.Process(a[i]) * m;
        }
        appliedReverb = target;
        // Gone quiet: forget the tail so the next room starts clean.
        if (target <= 0f) room.Clear();
    }

    /// <summary>Moves every voice on by this much time without producing sound (no device).</summary>
    internal void Advance(double seconds)
    {
        if (seconds <= 0) return;
        lock (gate)
        {
            pendingFrames += seconds * AudioSettings.SampleRate;
            int frames = (int)pendingFrames;
            pendingFrames -= frames;
            if (frames == 0) return;
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (!Halted(v)) v.SkipFrames(frames);
                if (v.finished) voices.RemoveAt(i);
            }
        }
    }
}
