namespace RozOvudu.Engine;

internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>Attack, decay to a sustain level, release at the end of the note (seconds, level 0..1).</summary>
internal readonly record struct Env(float attack, float decay, float sustain, float release)
{
    /// <summary>Percussive: instant attack, exponential-looking decay over <paramref name="decay"/>.</summary>
    public static Env Pluck(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.01f);

    public float At(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack <= 0f ? 1f : Math.Min(1f, t / attack);
        float level;
        if (t < attack) level = a;
        else if (decay <= 0f) level = 1f;
        else
        {
            // Exponential approach to the sustain level (about 1 % left after the decay time).
            float d = MathF.Exp(-4.6f * (t - attack) / decay);
            level = sustain + (1f - sustain) * d;
        }
        float untilEnd = length - t;
        if (release > 0f && untilEnd < release) level *= untilEnd / release;
        return level;
    }
}

/// <summary>
/// A buffer that sounds are written into, optionally circular: on a circular tape whatever runs
/// past the end comes round to the start, so a loop made on it joins without a seam.
/// </summary>
internal sealed class Tape
{
    public const int Rate = AudioSettings.SampleRate;
    public readonly float[] s;
    public readonly bool circular;
    public SynthRng rng;

    public Tape(float seconds, bool circular, string seedName)
    {
        s = new float[Math.Max(1, (int)(seconds * Rate))];
        this.circular = circular;
        rng = SynthRng.FromName(seedName);
    }

    public int Length => s.Length;
    public float Seconds => s.Length / (float)Rate;

    public void Add(int i, float v)
    {
        if ((uint)i >= (uint)s.Length)
        {
            if (!circular) return;
            i %= s.Length;
            if (i < 0) i += s.Length;
        }
        s[i] += v;
    }

    /// <summary>A tone whose frequency may glide from <paramref name="hz"/> to <paramref name="hzEnd"/>.</summary>
    public void Tone(float start, float length, float hz, Wave wave, float amp, Env env, float hzEnd = -1f, float vibratoHz = 0f, float vibratoDepth = 0f, float pulseWidth = 0.5f)
    {
        if (hzEnd < 0f) hzEnd = hz;
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        double ph = rng.Next();
        // A glide is exponential: the same frequency ratio every sample.
        float glide = hzEnd == hz || n == 0 ? 1f : MathF.Pow(hzEnd / hz, 1f / n);
        float f = hz;
        float vibStep = 2f * MathF.PI * vibratoHz / Rate;
        for (int j = 0; j < n; j++)
        {
            float t = j / (float)Rate;
            float e = env.At(t, length);
            float fj = vibratoDepth > 0f ? f * (1f + vibratoDepth * MathF.Sin(vibStep * j)) : f;
            f *= glide;
            if (e == 0f && j > 0) continue;
            float dt = fj / Rate;
            ph += dt;
            if (ph >= 1.0) ph -= 1.0;
            float p = (float)ph;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Saw => 2f * p - 1f - PolyBlep(p, dt),
                _ => (p < pulseWidth ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep((p + 1f - pulseWidth) % 1f, dt),
            };
            Add(i0 + j, v * e * amp);
        }
    }

    /// <summary>Inharmonic partials (bells, metal): each ratio decays at its own rate.</summary>
    public void Partials(float start, float length, float hz, float amp, ReadOnlySpan<(float ratio, float gain, float decay)> parts)
    {
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        foreach (var (ratio, gain, decay) in parts)
        {
            float f = hz * ratio;
            if (f > Rate * 0.45f) continue;
            float w = 2f * MathF.PI * f / Rate, ph = rng.Next() * 6.283f;
            float k = MathF.Exp(-4.6f / (decay * Rate));
            float e = 1f;
            for (int j = 0; j < n; j++)
            {
                float attack = Math.Min(1f, j / (0.001f * Rate));
                Add(i0 + j, MathF.Sin(ph + w * j) * e * attack * gain * amp);
                e *= k;
                if (e < 1e-4f) break;
            }
        }
    }

    /// <summary>Filtered noise under an envelope; <paramref name="color"/> 0 white, 1 brown-ish.</summary>
    public void Noise(float start, float length, float amp, Env env, Biquad filter, float color = 0f, Func<float, float>? shape = null)
    {
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        float lp = 0f;
        for (int j = 0; j < n; j++)
        {
            float t = j / (float)Rate;
            float w = rng.Bipolar();
            lp += (w - lp) * (1f - 0.97f * color);
            float x = w * (1f - color) + lp * color * 3f;
            float y = filter.Process(x) * env.At(t, length) * amp;
            if (shape != null) y *= shape(t);
            Add(i0 + j, y);
        }
    }

    /// <summary>Noise through a band-pass whose centre glides from <paramref name="hz0"/> to <paramref name="hz1"/>.</summary>
    public void Sweep(float start, float length, float amp, Env env, float hz0, float hz1, float q, Func<float, float>? shape = null)
    {
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        var bp = new Biquad();
        for (int j = 0; j < n; j++)
        {
            float t = j / (float)Rate;
            if ((j & 31) == 0) bp.SetBandPass(hz0 * MathF.Pow(hz1 / hz0, t / length), q);
            float y = bp.Process(rng.Bipolar()) * env.At(t, length) * amp;
            if (shape != null) y *= shape(t);
            Add(i0 + j, y);
        }
    }

    public void Filter(Biquad f)
    {
        // A circular tape is run twice so the filter's state at the seam is the settled one.
        if (circular) for (int j = 0; j < s.Length; j++) f.Process(s[j]);
        for (int j = 0; j < s.Length; j++) s[j] = f.Process(s[j]);
    }

    public void Drive(float amount)
    {
        float norm = 1f / MathF.Tanh(amount);
        for (int j = 0; j < s.Length; j++) s[j] = MathF.Tanh(s[j] * amount) * norm;
    }

    /// <summary>A feedback echo (the repeats of a circular tape come round to the start).</summary>
    public void Echo(float seconds, float feedback, float mix)
    {
        int d = (int)(seconds * Rate);
        var dry = (float[])s.Clone();
        var wet = new float[s.Length];
        int passes = circular ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int j = 0; j < s.Length; j++)
            {
                int k = j - d;
                float back = k >= 0 ? wet[k] : circular ? wet[k + s.Length] : 0f;
                wet[j] = dry[j] + back * feedback;
            }
        for (int j = 0; j < s.Length; j++) s[j] = dry[j] + (wet[j] - dry[j]) * mix;
    }

    /// <summary>Adds a room's reverberation (a circular tape's tail comes round to the start).</summary>
    public void Reverb(float size, float mix, float damping = 0.3f)
    {
        var room = new RoomReverb { size = size, damping = damping };
        if (circular) foreach (var v in s) room.Process(v);
        for (int j = 0; j < s.Length; j++) s[j] += room.Process(s[j]) * mix;
    }

    /// <summary>Scales to this peak level.</summary>
    public void Normalize(float peak)
    {
        float m = 0f;
        foreach (var v in s) m = Math.Max(m, MathF.Abs(v));
        if (m < 1e-6f) return;
        float g = peak / m;
        for (int j = 0; j < s.Length; j++) s[j] *= g;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public void Edges(float fadeIn = 0.002f, float fadeOut = 0.02f)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * Rate)), b = Math.Min(s.Length, (int)(fadeOut * Rate));
        for (int j = 0; j < a; j++) s[j] *= j / (float)a;
        for (int j = 0; j < b; j++) s[s.Length - 1 - j] *= j / (float)b;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
