/*
 * Supplies the sample-by-sample building blocks of the synthesised audio: repeatable random
 * numbers, tone-shaping filters, removal of constant offset and a room echo. Every type here
 * carries memory from one call to the next, so each signal needs its own instance, fed in playing
 * order. The generator, the filter and the DC blocker are structs: a copy takes the current state
 * and then runs on separately, so advance them through a variable or field, not a temporary copy.
 */
namespace RozOvudu.Engine;

/// <summary>A small seeded generator for sound synthesis (apart from the game's Random stream).</summary>
internal struct SynthRng
{
    /// <summary>
    /// Must not be zero: the shifts and XORs would keep it at zero and every draw would return 0.
    /// </summary>
    private ulong state;

    public SynthRng(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>
    /// Folds each character into a hash that wraps on overflow. Unlike string.GetHashCode, it gives
    /// the same seed in every run, so a named sound repeats.
    /// </summary>
    public static SynthRng FromName(string name)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in name) h = (h ^ c) * 1099511628211UL;
        return new SynthRng(h);
    }

    public ulong NextULong()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>[0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1 << 24);

    /// <summary>[-1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    /// <summary>
    /// Takes one draw, so adding or reordering calls changes every later random value of the same
    /// generator.
    /// </summary>
    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>Roughly normal, mean 0, deviation 1 (sum of four uniforms).</summary>
    public float Gaussian() => (Next() + Next() + Next() + Next() - 2f) * 1.732f;
}

/// <summary>Second-order filter (transposed direct form II) with the usual audio shapes.</summary>
internal struct Biquad
{
    /// <summary>
    /// The b and a values set the shape; z1 and z2 hold the signal's recent past. The Set methods
    /// leave z1 and z2 alone, so a running filter can be retuned without a restart.
    /// </summary>
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(float hz, float q, float rate = AudioSettings.SampleRate)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q, rate);
        return f;
    }

    public static Biquad HighPass(float hz, float q, float rate = AudioSettings.SampleRate)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q, rate);
        return f;
    }

    public static Biquad BandPass(float hz, float q, float rate = AudioSettings.SampleRate)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q, rate);
        return f;
    }

    public void SetLowPass(float hz, float q, float rate = AudioSettings.SampleRate)
    {
        Prepare(hz, q, rate, out float cw, out float alpha);
        float a0 = 1 + alpha;
        // Dividing by a0 here spares Process a division per sample.
        b0 = (1 - cw) / 2 / a0;
        b1 = (1 - cw) / a0;
        b2 = b0;
        a1 = -2 * cw / a0;
        a2 = (1 - alpha) / a0;
    }

    public void SetHighPass(float hz, float q, float rate = AudioSettings.SampleRate)
    {
        Prepare(hz, q, rate, out float cw, out float alpha);
        float a0 = 1 + alpha;
        b0 = (1 + cw) / 2 / a0;
        b1 = -(1 + cw) / a0;
        b2 = b0;
        a1 = -2 * cw / a0;
        a2 = (1 - alpha) / a0;
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandPass(float hz, float q, float rate = AudioSettings.SampleRate)
    {
        Prepare(hz, q, rate, out float cw, out float alpha);
        float a0 = 1 + alpha;
        b0 = alpha / a0;
        b1 = 0;
        b2 = -alpha / a0;
        a1 = -2 * cw / a0;
        a2 = (1 - alpha) / a0;
    }

    private static void Prepare(float hz, float q, float rate, out float cw, out float alpha)
    {
        // Keeps the corner below half the sample rate: at 48000 the ceiling is 21600. The sine
        // below then stays positive, and so does alpha, which keeps the filter stable.
        float f = Math.Clamp(hz, 5f, rate * 0.45f);
        float w = 2f * MathF.PI * f / rate;
        cw = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * Math.Max(0.05f, q));
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Needs the old z2, so z1 must be updated first.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Process(Span<float> s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Process(s[i]);
    }
}

/// <summary>Removes the constant part of a signal (a one-pole high-pass near 20 Hz).</summary>
internal struct DcBlocker
{
    private float x1, y1;

    public float Process(float x)
    {
        // A steady input makes x - x1 zero, leaving only the old output, which shrinks to about 6%
        // after 1000 samples.
        float y = x - x1 + 0.9972f * y1;
        x1 = x;
        y1 = y;
        return y;
    }
}

/// <summary>A small room (four damped combs into two all-passes), one sample at a time.</summary>
internal sealed class RoomReverb
{
    /// <summary>
    /// Delays in samples, so the room's timing follows the sample rate. Unequal lengths keep the
    /// echoes from piling up together.
    /// </summary>
    private static readonly int[] CombLengths = { 1557, 1617, 1491, 1422 };
    private static readonly int[] AllPassLengths = { 225, 556 };
    private readonly float[][] combs = CombLengths.Select(n => new float[n]).ToArray();
    private readonly float[][] allPasses = AllPassLengths.Select(n => new float[n]).ToArray();
    private readonly int[] combAt = new int[CombLengths.Length];
    private readonly int[] allAt = new int[AllPassLengths.Length];
    private readonly float[] combLow = new float[CombLengths.Length];

    /// <summary>0 (short) to 1 (long tail).</summary>
    public float size = 0.5f;

    /// <summary>How much of the top each reflection loses (0 bright, 1 dull).</summary>
    public float damping = 0.3f;

    /// <summary>The reverberated part of the next sample (add it to the dry signal).</summary>
    public float Process(float x)
    {
        // Ranges from 0.7 to 0.98 (0.84 at the default size); staying below 1 is what makes the
        // tail die away.
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f), d = damping, wet = 0f;
        for (int c = 0; c < combs.Length; c++)
        {
            var buf = combs[c];
            // Read before the slot is overwritten, so the echo is one full buffer old. Nothing is
            // heard until the shortest comb, 1422 samples, comes round.
            float o = buf[combAt[c]];
            combLow[c] = o * (1f - d) + combLow[c] * d;
            buf[combAt[c]] = x * 0.25f + combLow[c] * feedback;
            if (++combAt[c] >= buf.Length) combAt[c] = 0;
            wet += o;
        }
        for (int a = 0; a < allPasses.Length; a++)
        {
            var buf = allPasses[a];
            float b = buf[allAt[a]];
            buf[allAt[a]] = wet + b * 0.5f;
            if (++allAt[a] >= buf.Length) allAt[a] = 0;
            // Uses wet as it was before this stage, so the buffer write must come first; the
            // result feeds the next all-pass.
            wet = b - wet;
        }
        return wet;
    }

    public void Clear()
    {
        // The read positions can stay where they are, since an emptied buffer sounds the same from
        // any slot.
        foreach (var b in combs) Array.Clear(b);
        foreach (var b in allPasses) Array.Clear(b);
        Array.Clear(combLow);
    }
}
