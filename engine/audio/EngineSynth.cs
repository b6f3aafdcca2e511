namespace RozOvudu.Engine;

/// <summary>
/// The character of one engine sound: the firing pattern over the four-stroke cycle (two crank
/// turns) and the exhaust's resonances. Profiles are chosen by event name; unknown names get a
/// stable variation of one of the built-in layouts, so every bike sounds its own way.
/// </summary>
public sealed class EngineProfile
{
    public required string layout { get; init; }

    /// <summary>Firing points as fractions of the 720-degree cycle, ascending, in [0, 1).</summary>
    public required float[] firing { get; init; }

    /// <summary>Exhaust body, bark and rasp resonances in Hz at pitch 1.</summary>
    public float bodyHz { get; init; } = 110f;
    public float barkHz { get; init; } = 430f;
    public float raspHz { get; init; } = 1900f;

    /// <summary>Combustion-to-combustion variation (1 normal).</summary>
    public float roughness { get; init; } = 1f;

    /// <summary>Gear and cam-chain whine at high revolutions (1 normal).</summary>
    public float whine { get; init; } = 1f;

    /// <summary>Exhaust crackle on a closed throttle at high revolutions (1 normal).</summary>
    public float crackle { get; init; } = 1f;

    /// <summary>
    /// The load parameter's scale: <see cref="loadIdle"/> is a closed throttle, <see cref="loadFull"/>
    /// full throttle; values in between blend, values outside are clamped. The ride sends 0.44 to 0.56.
    /// </summary>
    public float loadIdle { get; init; } = 0.44f;
    public float loadFull { get; init; } = 0.56f;

    private static readonly Dictionary<string, EngineProfile> byName = new(StringComparer.OrdinalIgnoreCase);

    public static readonly EngineProfile Single = new() { layout = "single", firing = new[] { 0f }, bodyHz = 95f, barkHz = 380f, raspHz = 1700f, roughness = 1.3f };
    public static readonly EngineProfile VTwin = new() { layout = "vtwin", firing = new[] { 0f, 0.375f }, bodyHz = 105f, barkHz = 410f, raspHz = 1800f, roughness = 1.15f };
    public static readonly EngineProfile ParallelTwin = new() { layout = "paralleltwin", firing = new[] { 0f, 0.5f }, bodyHz = 120f, barkHz = 470f, raspHz = 2100f };
    public static readonly EngineProfile Triple = new() { layout = "triple", firing = new[] { 0f, 1f / 3f, 2f / 3f }, bodyHz = 125f, barkHz = 520f, raspHz = 2300f, whine = 1.3f };
    public static readonly EngineProfile Inline4 = new() { layout = "inline4", firing = new[] { 0f, 0.25f, 0.5f, 0.75f }, bodyHz = 140f, barkHz = 600f, raspHz = 2600f, roughness = 0.8f, whine = 1.6f };
    public static readonly EngineProfile V4 = new() { layout = "v4", firing = new[] { 0f, 0.25f, 0.375f, 0.625f }, bodyHz = 130f, barkHz = 540f, raspHz = 2400f, whine = 1.2f };

    private static readonly EngineProfile[] layouts = { Single, VTwin, ParallelTwin, Triple, Inline4, V4 };

    static EngineProfile()
    {
        Register("V1000A", VTwin);
    }

    /// <summary>Gives an event name its own profile (a bike's catalogue entry names its event).</summary>
    public static void Register(string eventName, EngineProfile profile)
    {
        lock (byName) byName[eventName] = profile;
    }

    /// <summary>
    /// The profile of an event: a registered one, else one derived from the name: a layout word in
    /// it ("single", "vtwin", "twin", "triple", "i4" or "four", "v4" or "super"; a name starting with "V" is a V-twin) or, failing that, a layout chosen by the name's
    /// hash; the resonances vary by up to 15 percent with the name.
    /// </summary>
    public static EngineProfile For(string eventName)
    {
        lock (byName)
            if (byName.TryGetValue(eventName, out var p)) return p;
        var rng = SynthRng.FromName(eventName);
        var n = eventName.ToLowerInvariant();
        var basis = n.Contains("single") ? Single
            : n.Contains("triple") ? Triple
            : n.Contains("v4") ? V4
            : n.Contains("i4") || n.Contains("four") ? Inline4
            : n.Contains("super") ? V4
            : n.Contains("vtwin") || (n.StartsWith('v') && !n.Contains("twin")) ? VTwin
            : n.Contains("twin") ? ParallelTwin
            : layouts[(int)(rng.NextULong() % (ulong)layouts.Length)];
        var made = new EngineProfile
        {
            layout = basis.layout,
            firing = basis.firing,
            bodyHz = basis.bodyHz * rng.Range(0.85f, 1.15f),
            barkHz = basis.barkHz * rng.Range(0.85f, 1.15f),
            raspHz = basis.raspHz * rng.Range(0.85f, 1.15f),
            roughness = basis.roughness * rng.Range(0.85f, 1.15f),
            whine = basis.whine * rng.Range(0.7f, 1.3f),
            crackle = basis.crackle * rng.Range(0.6f, 1.4f),
        };
        Register(eventName, made);
        return made;
    }
}

/// <summary>
/// A motorbike engine made from its physics rather than from recordings: every combustion is an
/// impulse into three exhaust resonances, on top of the engine orders (harmonics of the cycle
/// frequency weighted by the firing pattern, so their spacing follows the revolutions); noise
/// gated by each combustion adds roughness that grows with load; a closed throttle at high
/// revolutions crackles; the rev limiter cuts the ignition in bursts. Parameters set between
/// blocks are ramped across the next block, so per-frame updates never step audibly.
/// </summary>
internal sealed class EngineSynth
{
    private const int Orders = 24;
    private const float Rate = AudioSettings.SampleRate;

    private readonly EngineProfile profile;
    private readonly float[] cosW = new float[Orders + 1];
    private readonly float[] sinW = new float[Orders + 1];
    private readonly float orderNorm;

    internal volatile float targetRpm = 1000f;
    internal volatile float targetLoad;
    internal volatile float targetPitch = 1f;
    internal volatile bool limiter;

    private float rpm = -1f, pitch = 1f, load;
    private double phase;
    private double nextFireAt;
    private int fireIndex;
    private float carry;
    private float combustionEnv;
    private float orderEnv;
    private float lastStrength;
    private float whinePhase;
    private float cutTimer;
    private bool cutting;
    private Biquad body, bark, rasp, hiss;
    private DcBlocker dcIn, dcOut;
    private SynthRng rng;

    internal EngineSynth(EngineProfile profile, ulong seed = 1)
    {
        this.profile = profile;
        rng = new SynthRng(seed);
        int n = profile.firing.Length;
        float norm = 0f;
        for (int k = 1; k <= Orders; k++)
        {
            float c = 0f, s = 0f;
            foreach (var off in profile.firing)
            {
                c += MathF.Cos(2f * MathF.PI * k * off);
                s += MathF.Sin(2f * MathF.PI * k * off);
            }
            // Higher orders fall off: the exhaust pulse is rounded, not a click. The mean firing
            // frequency (order n) is the line the ear follows as the pitch; it leads.
            float w = MathF.Pow(k, -0.75f) / n * (k == n ? 2.2f : 1f);
            cosW[k] = c * w;
            sinW[k] = s * w;
            norm += MathF.Sqrt(c * c + s * s) * w;
        }
        orderNorm = 1f / Math.Max(0.1f, norm);
        nextFireAt = profile.firing[0];
    }

    internal EngineProfile Profile => profile;

    /// <summary>Produces the next samples of the engine (overwriting the buffer).</summary>
    internal void Render(Span<float> output)
    {
        int frames = output.Length;
        if (frames == 0) return;
        float rpm1 = Math.Clamp(float.IsFinite(targetRpm) ? targetRpm : 1000f, 200f, 16000f);
        float pitch1 = Math.Clamp(float.IsFinite(targetPitch) ? targetPitch : 1f, 0.25f, 3f);
        if (rpm < 0f) rpm = rpm1;
        float rpm0 = rpm, pitch0 = pitch;
        float loadTarget = Math.Clamp((targetLoad - profile.loadIdle) / Math.Max(1e-3f, profile.loadFull - profile.loadIdle), 0f, 1f);
        bool limiting = limiter;

        // The exhaust warms and the resonances climb a little with the revolutions.
        float rn = rpm1 / 12000f;
        body.SetBandPass(profile.bodyHz * pitch1 * (1f + 0.25f * rn), 4.5f);
        bark.SetBandPass(profile.barkHz * pitch1 * (1f + 0.35f * rn), 3.5f);
        rasp.SetBandPass(profile.raspHz * pitch1 * (1f + 0.2f * rn), 2.2f);
        hiss.SetBandPass(2600f * pitch1, 0.7f);

        float loadCoef = 1f - MathF.Exp(-1f / (0.03f * Rate));
        float envDecay = MathF.Exp(-1f / (0.0035f * Rate));
        float orderCoef = 1f - MathF.Exp(-1f / (0.004f * Rate));
        float inv = 1f / frames;
        int cylinders = profile.firing.Length;

        for (int i = 0; i < frames; i++)
        {
            float t = (i + 1) * inv;
            float r = (rpm0 + (rpm1 - rpm0) * t) * (pitch0 + (pitch1 - pitch0) * t);
            load += (loadTarget - load) * loadCoef;
            double inc = r / 120.0 / Rate;

            if (limiting)
            {
                // Ignition cut in bursts: 36 ms cut, 60 ms firing.
                cutTimer += 1f / Rate;
                if (cutTimer >= (cutting ? 0.036f : 0.06f))
                {
                    cutTimer = 0f;
                    cutting = !cutting;
                }
            }
            else
            {
                cutting = false;
                cutTimer = 0f;
            }

            float excite = carry, pop = 0f;
            carry = 0f;
            while (phase + inc >= nextFireAt)
            {
                float frac = (float)((nextFireAt - phase) / inc);
                float a = Firing(r, out float crack);
                excite += a * (1f - frac);
                carry += a * frac;
                pop += crack;
                if (a > combustionEnv) combustionEnv = a;
                lastStrength = a;
                fireIndex++;
                if (fireIndex >= cylinders)
                {
                    fireIndex = 0;
                    nextFireAt += 1.0 - profile.firing[cylinders - 1] + profile.firing[0];
                }
                else
                {
                    nextFireAt += profile.firing[fireIndex] - profile.firing[fireIndex - 1];
                }
            }
            phase += inc;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                nextFireAt -= 1.0;
            }

            // Engine orders: sum over k of the firing pattern's k-th harmonic of the cycle.
            float fc = r / 120f;
            float limitHz = 2400f;
            float x = 2f * MathF.PI * (float)phase;
            float c1 = MathF.Cos(x), s1 = MathF.Sin(x);
            float ck = c1, sk = s1, orders = 0f;
            for (int k = 1; k <= Orders; k++)
            {
                float f = k * fc;
                if (f >= limitHz) break;
                float taper = Math.Min(1f, (limitHz - f) / (0.3f * limitHz));
                orders += (cosW[k] * ck + sinW[k] * sk) * taper;
                float cn = ck * c1 - sk * s1;
                sk = sk * c1 + ck * s1;
                ck = cn;
            }
            orderEnv += ((cutting ? 0.08f : 1f) * lastStrength - orderEnv) * orderCoef;
            orders *= orderNorm * orderEnv;

            float res = body.Process(excite) * 2.2f
                + bark.Process(excite) * 1.6f * (0.55f + 0.45f * load)
                + rasp.Process(excite * (0.4f + 0.6f * load) + pop) * 1.4f;

            float noise = hiss.Process(rng.Bipolar() * combustionEnv) * profile.roughness * (0.12f + 0.3f * load);
            combustionEnv *= envDecay;

            whinePhase += r / 60f * 6.5f / Rate;
            if (whinePhase >= 1f) whinePhase -= 1f;
            float spin = r / 12000f;
            float whine = MathF.Sin(2f * MathF.PI * whinePhase) * profile.whine * 0.025f * spin * spin;

            float y = dcIn.Process(orders * 0.6f + res + noise + whine);
            float drive = 1.3f + 1.7f * load;
            // Saturation makes the sound asymmetric; the second blocker takes out what that adds.
            output[i] = dcOut.Process(MathF.Tanh(y * drive)) * (0.75f - 0.25f * load);
        }
        rpm = rpm1;
        pitch = pitch1;
    }

    /// <summary>Strength of one combustion; a crackle comes out separately into the rasp.</summary>
    private float Firing(float r, out float crack)
    {
        crack = 0f;
        // More firings per second at high revolutions: each is a little weaker so loudness grows gently.
        float scale = MathF.Pow(Math.Max(r, 300f) / 3000f, -0.4f);
        float idle = Math.Clamp((2500f - r) / 1500f, 0f, 1f);
        float jitter = 1f + profile.roughness * (0.05f + 0.2f * load + 0.25f * idle) * rng.Gaussian();
        float strength = (0.6f + 0.4f * load) * Math.Max(0.1f, jitter) * scale;
        if (cutting)
        {
            if (rng.Next() < 0.3f) crack = 0.9f * scale;
            return 0f;
        }
        if (load < 0.25f && r > 4500f && rng.Next() < profile.crackle * 0.05f * (1f - load / 0.25f))
            crack = rng.Range(0.4f, 1.0f) * scale;
        return strength;
    }
}
