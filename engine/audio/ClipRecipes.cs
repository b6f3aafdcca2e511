namespace RozOvudu.Engine;

/// <summary>How each built-in sound is made. Every recipe is seeded by its name, so it repeats exactly.</summary>
internal static class ClipRecipes
{
    private static readonly (float, float, float)[] MetalParts =
    {
        (1f, 1f, 0.25f), (2.76f, 0.7f, 0.18f), (5.40f, 0.5f, 0.12f), (8.93f, 0.35f, 0.08f), (13.34f, 0.25f, 0.05f),
    };

    private static readonly (float, float, float)[] BellParts =
    {
        (1f, 1f, 0.9f), (2f, 0.45f, 0.6f), (3.01f, 0.25f, 0.4f), (4.2f, 0.15f, 0.25f), (5.43f, 0.08f, 0.15f),
    };

    // ---- traffic ----

    public static Tape Impact(int variant)
    {
        var t = new Tape(0.6f, false, "car_impact_" + variant);
        float pitch = 1f + 0.12f * (variant - 2);
        // Body thump: a falling low tone.
        t.Tone(0f, 0.35f, 120f * pitch, Wave.Sine, 0.9f, Env.Pluck(0.22f), 45f * pitch);
        // Panel clank: a dented sheet rings briefly.
        t.Partials(0.004f, 0.5f, 310f * pitch, 0.35f, MetalParts);
        // The crunch of the contact.
        t.Noise(0f, 0.18f, 0.8f, Env.Pluck(0.09f), Biquad.BandPass(900f * pitch, 0.6f));
        t.Drive(1.6f);
        t.Edges();
        t.Normalize(0.85f);
        return t;
    }

    public static Tape Crash(int variant, float seconds)
    {
        var t = new Tape(seconds, false, "car_crash_" + variant);
        // Boom of the hit.
        t.Tone(0f, 0.6f, 90f, Wave.Sine, 1.0f, Env.Pluck(0.45f), 32f);
        t.Noise(0f, 0.5f, 1.4f, Env.Pluck(0.35f), Biquad.LowPass(1600f, 0.7f), 0.4f);
        // Metal folding: a few heavy clanks close together.
        for (int i = 0; i < 3 + variant % 2; i++)
        {
            float at = 0.02f + i * t.rng.Range(0.05f, 0.16f);
            t.Partials(at, 0.8f, t.rng.Range(180f, 420f), t.rng.Range(0.25f, 0.45f), MetalParts);
            t.Noise(at, 0.12f, 0.5f, Env.Pluck(0.08f), Biquad.BandPass(t.rng.Range(1200f, 2500f), 1.2f));
        }
        // Scrape and slide along the road.
        t.Sweep(0.1f, seconds * 0.55f, 0.35f, new Env(0.05f, seconds * 0.5f, 0f, 0.1f), 2600f, 900f, 2f);
        // Debris and glass tinkle falling afterwards.
        int bits = 14 + 4 * variant;
        for (int i = 0; i < bits; i++)
        {
            float at = t.rng.Range(0.15f, seconds * 0.85f);
            float amp = 0.18f * (1f - at / seconds);
            if (t.rng.Next() < 0.5f) t.Partials(at, 0.25f, t.rng.Range(2500f, 5200f), amp, BellParts);
            else t.Noise(at, 0.05f, amp * 1.5f, Env.Pluck(0.03f), Biquad.BandPass(t.rng.Range(1500f, 4500f), 2f));
        }
        t.Drive(1.8f);
        t.Reverb(0.3f, 0.12f);
        t.Edges(0.001f, 0.08f);
        t.Normalize(0.9f);
        return t;
    }

    public static Tape TrafficPass(int variant, float seconds)
    {
        var t = new Tape(seconds, false, "traffic_pass_" + variant);
        float mid = seconds * 0.45f;
        // Loudest as the vehicle passes: a bell curve around the middle.
        Func<float, float> swell = x => MathF.Exp(-MathF.Pow((x - mid) / (seconds * 0.22f), 2f));
        t.Sweep(0f, seconds, 0.9f, new Env(0.01f, 0f, 1f, 0.05f), 500f, 1800f, 0.8f, x => swell(x) * (x < mid ? 1f : 0.8f));
        // Tyre and engine tone dropping in pitch (Doppler).
        float f0 = 160f + 25f * variant;
        t.Tone(0f, seconds, f0 * 1.12f, Wave.Saw, 0.12f, new Env(0.05f, 0f, 1f, 0.1f), f0 * 0.86f);
        for (int i = 0; i < t.Length; i++) t.s[i] *= 0.35f + 0.65f * swell(i / (float)Tape.Rate);
        t.Filter(Biquad.LowPass(2800f, 0.7f));
        t.Edges(0.02f, 0.05f);
        t.Normalize(0.7f);
        return t;
    }

    /// <summary>An electric horn: tones sounding together through a small horn body.</summary>
    public static Tape Horn(string name, float[] tones, float beep, Wave wave, int beeps, float bodyHz)
    {
        float gap = 0.09f;
        var t = new Tape(beeps * beep + (beeps - 1) * gap + 0.05f, false, name);
        for (int b = 0; b < beeps; b++)
        {
            float at = b * (beep + gap);
            foreach (var hz in tones)
                t.Tone(at, beep, hz, wave, 0.4f, new Env(0.012f, 0.05f, 0.85f, 0.035f), -1f, 6f, 0.004f, 0.45f);
        }
        t.Filter(Biquad.BandPass(bodyHz, 0.9f));
        t.Filter(Biquad.HighPass(180f, 0.7f));
        t.Drive(2.2f);
        t.Edges();
        t.Normalize(0.8f);
        return t;
    }

    /// <summary>A truck's air horn: a brassy chord that swells as the air pressure builds.</summary>
    public static Tape AirHorn(string name, float[] tones, float seconds)
    {
        var t = new Tape(seconds, false, name);
        foreach (var hz in tones)
        {
            t.Tone(0f, seconds, hz * 0.94f, Wave.Saw, 0.3f, new Env(0.12f, 0.2f, 0.9f, 0.15f), hz, 4.5f, 0.003f);
            t.Tone(0f, seconds, hz * 1.003f, Wave.Saw, 0.15f, new Env(0.15f, 0.2f, 0.9f, 0.15f), hz * 1.003f);
        }
        t.Noise(0f, seconds, 0.06f, new Env(0.05f, 0.3f, 0.5f, 0.15f), Biquad.BandPass(3000f, 0.8f));
        t.Filter(Biquad.LowPass(2600f, 0.9f));
        t.Filter(Biquad.BandPass(700f, 0.5f));
        t.Drive(1.8f);
        t.Edges(0.005f, 0.05f);
        t.Normalize(0.85f);
        return t;
    }

    /// <summary>The rider's horn, a 1 s loop: both tones complete whole cycles, so the loop has no seam.</summary>
    public static Tape MotorHorn()
    {
        var t = new Tape(1f, true, "horn_motor");
        var full = new Env(0f, 0f, 1f, 0f);
        t.Tone(0f, 1f, 420f, Wave.Square, 0.35f, full, pulseWidth: 0.5f);
        t.Tone(0f, 1f, 525f, Wave.Square, 0.3f, full, pulseWidth: 0.5f);
        t.Filter(Biquad.BandPass(2000f, 0.8f));
        t.Drive(2f);
        t.Normalize(0.75f);
        return t;
    }

    public static Tape MetalScrape()
    {
        var t = new Tape(2f, true, "metal_scrape_loop");
        // Grinding: noise through metal resonances with a rough, fast flutter.
        foreach (var (hz, q, amp) in new[] { (2100f, 8f, 1f), (3400f, 10f, 0.8f), (5200f, 9f, 0.6f), (7600f, 6f, 0.4f) })
            t.Noise(0f, 2f, amp, new Env(0f, 0f, 1f, 0f), Biquad.BandPass(hz, q));
        float[] flutter = new float[t.Length];
        float v = 0.6f;
        for (int i = 0; i < t.Length; i++)
        {
            if (i % 900 == 0) v = t.rng.Range(0.35f, 1f);
            flutter[i] = v;
        }
        var smooth = Biquad.LowPass(40f, 0.7f);
        // Run once to settle the filter on the loop's end, so the start matches it.
        for (int i = 0; i < t.Length; i++) smooth.Process(flutter[i]);
        for (int i = 0; i < t.Length; i++) t.s[i] *= smooth.Process(flutter[i]);
        // A squeal that wanders a little (whole cycles over the loop keep it seamless).
        t.Tone(0f, 2f, 2950f, Wave.Sine, 0.05f, new Env(0f, 0f, 1f, 0f), -1f, 1.5f, 0.01f);
        t.Normalize(0.7f);
        return t;
    }

    public static Tape Coin()
    {
        var t = new Tape(0.45f, false, "coin");
        t.Tone(0f, 0.08f, 1975f, Wave.Square, 0.25f, Env.Pluck(0.07f));
        t.Tone(0.07f, 0.38f, 2637f, Wave.Square, 0.25f, Env.Pluck(0.35f));
        t.Partials(0.07f, 0.38f, 2637f, 0.3f, BellParts);
        t.Filter(Biquad.LowPass(7000f, 0.7f));
        t.Edges();
        t.Normalize(0.7f);
        return t;
    }

    /// <summary>The results' counter: coin pings eight times a second, 1 s loop.</summary>
    public static Tape CoinLoop()
    {
        var t = new Tape(1f, true, "coin_loop");
        for (int i = 0; i < 8; i++)
        {
            float hz = i % 2 == 0 ? 2349f : 2637f;
            t.Partials(i / 8f, 0.3f, hz, 0.35f, BellParts);
            t.Tone(i / 8f, 0.03f, hz * 2f, Wave.Square, 0.08f, Env.Pluck(0.025f));
        }
        t.Normalize(0.65f);
        return t;
    }

    public static Tape Explosion()
    {
        var t = new Tape(2.6f, false, "explosion");
        t.Tone(0f, 1.2f, 70f, Wave.Sine, 1f, Env.Pluck(1.0f), 28f);
        t.Noise(0f, 2.6f, 1.6f, new Env(0.004f, 2.2f, 0f, 0.2f), Biquad.LowPass(900f, 0.6f), 0.7f);
        t.Noise(0f, 0.35f, 0.8f, Env.Pluck(0.25f), Biquad.BandPass(2200f, 0.5f));
        for (int i = 0; i < 10; i++)
            t.Noise(t.rng.Range(0.2f, 1.6f), 0.06f, 0.25f, Env.Pluck(0.05f), Biquad.BandPass(t.rng.Range(800f, 3000f), 1.5f));
        t.Drive(2f);
        t.Reverb(0.5f, 0.2f);
        t.Edges(0.001f, 0.15f);
        t.Normalize(0.9f);
        return t;
    }

    public static Tape Hit()
    {
        var t = new Tape(0.3f, false, "hit");
        t.Tone(0f, 0.2f, 180f, Wave.Sine, 1f, Env.Pluck(0.15f), 70f);
        t.Noise(0f, 0.08f, 0.9f, Env.Pluck(0.05f), Biquad.BandPass(1500f, 0.7f));
        t.Drive(1.5f);
        t.Edges();
        t.Normalize(0.85f);
        return t;
    }

    // ---- interface ----

    private static void Bell(Tape t, float at, float note, float amp, float length)
    {
        t.Partials(at, length, Tape.Midi(note), amp, BellParts);
        t.Tone(at, length * 0.5f, Tape.Midi(note), Wave.Triangle, amp * 0.5f, Env.Pluck(length * 0.45f));
    }

    public static Tape LevelUp()
    {
        var t = new Tape(1.6f, false, "jingle_level_up");
        float[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) Bell(t, i * 0.11f, notes[i], 0.3f, 1.1f);
        foreach (var n in new float[] { 72, 76, 79, 84, 88 }) t.Tone(0.44f, 1.1f, Tape.Midi(n), Wave.Triangle, 0.09f, new Env(0.01f, 0.9f, 0.2f, 0.2f));
        t.Reverb(0.6f, 0.25f);
        t.Edges(0.001f, 0.1f);
        t.Normalize(0.75f);
        return t;
    }

    public static Tape FeatureUnlock()
    {
        var t = new Tape(1.8f, false, "jingle_feature_unlock");
        // A quick sparkle rising through two octaves, then a held chord.
        float[] run = { 79, 83, 86, 91, 95, 98 };
        for (int i = 0; i < run.Length; i++) Bell(t, i * 0.055f, run[i], 0.18f, 0.6f);
        foreach (var n in new float[] { 67, 71, 74, 79 }) t.Tone(0.35f, 1.3f, Tape.Midi(n), Wave.Saw, 0.06f, new Env(0.06f, 0.8f, 0.4f, 0.35f), -1f, 5f, 0.003f);
        t.Sweep(0.3f, 1.2f, 0.08f, new Env(0.2f, 0.8f, 0f, 0.2f), 4000f, 9000f, 3f);
        t.Filter(Biquad.LowPass(8000f, 0.7f));
        t.Reverb(0.7f, 0.3f);
        t.Edges(0.001f, 0.1f);
        t.Normalize(0.75f);
        return t;
    }

    public static Tape MissionReward()
    {
        var t = new Tape(1.9f, false, "jingle_mission_reward");
        // A small brass fanfare: two pickups and a held major chord.
        void Brass(float at, float len, float[] notes)
        {
            foreach (var n in notes) t.Tone(at, len, Tape.Midi(n), Wave.Saw, 0.14f, new Env(0.025f, 0.2f, 0.75f, 0.08f), -1f, 5.5f, 0.004f);
        }
        Brass(0f, 0.13f, new float[] { 67, 72 });
        Brass(0.16f, 0.13f, new float[] { 67, 72 });
        Brass(0.32f, 1.3f, new float[] { 64, 67, 72, 76 });
        t.Tone(0.32f, 1.2f, Tape.Midi(48), Wave.Triangle, 0.25f, new Env(0.01f, 1f, 0.3f, 0.2f));
        t.Filter(Biquad.LowPass(3200f, 0.8f));
        t.Reverb(0.6f, 0.25f);
        t.Edges(0.001f, 0.1f);
        t.Normalize(0.8f);
        return t;
    }

    public static Tape Buy()
    {
        var t = new Tape(0.8f, false, "buy");
        // Till drawer clack, then the bell.
        t.Noise(0f, 0.05f, 0.7f, Env.Pluck(0.04f), Biquad.BandPass(1800f, 1.2f));
        t.Tone(0f, 0.06f, 300f, Wave.Sine, 0.5f, Env.Pluck(0.05f), 150f);
        t.Partials(0.07f, 0.7f, 1568f, 0.35f, BellParts);
        t.Partials(0.07f, 0.7f, 2093f, 0.3f, BellParts);
        t.Reverb(0.3f, 0.15f);
        t.Edges();
        t.Normalize(0.75f);
        return t;
    }

    /// <summary>Tick and tock once a second, a loop (played once it is one tick-tock).</summary>
    public static Tape ClockTick()
    {
        var t = new Tape(1f, true, "clock_tick");
        void Tick(float at, float hz)
        {
            t.Noise(at, 0.03f, 0.9f, Env.Pluck(0.02f, 0.0005f), Biquad.BandPass(hz * 2.5f, 2.5f));
            t.Tone(at, 0.05f, hz, Wave.Sine, 0.35f, Env.Pluck(0.04f, 0.0005f));
        }
        // Starts a hair after zero so the loop's seam falls in silence.
        Tick(0.002f, 1500f);
        Tick(0.502f, 1250f);
        t.Normalize(0.7f);
        return t;
    }

    public static Tape Click()
    {
        var t = new Tape(0.05f, false, "click");
        t.Tone(0f, 0.03f, 1800f, Wave.Sine, 0.6f, Env.Pluck(0.025f, 0.0005f), 1200f);
        t.Noise(0f, 0.012f, 0.5f, Env.Pluck(0.008f, 0.0003f), Biquad.HighPass(3000f, 0.7f));
        t.Edges(0.0003f, 0.01f);
        t.Normalize(0.6f);
        return t;
    }

    public static Tape Tap()
    {
        var t = new Tape(0.5f, false, "tap");
        Bell(t, 0f, 81, 0.35f, 0.45f);
        Bell(t, 0.08f, 88, 0.3f, 0.4f);
        t.Reverb(0.4f, 0.2f);
        t.Edges();
        t.Normalize(0.7f);
        return t;
    }

    public static Tape WheelieEnd()
    {
        var t = new Tape(0.45f, false, "wheelie_end");
        t.Tone(0f, 0.3f, 95f, Wave.Sine, 1f, Env.Pluck(0.2f), 55f);
        t.Noise(0f, 0.1f, 0.6f, Env.Pluck(0.07f), Biquad.LowPass(700f, 0.8f), 0.5f);
        // Suspension bottoming: a short spring twang.
        t.Partials(0.01f, 0.35f, 420f, 0.12f, MetalParts);
        t.Drive(1.4f);
        t.Edges();
        t.Normalize(0.8f);
        return t;
    }

    // ---- weather ----

    public static Tape Rain()
    {
        var t = new Tape(4f, true, "rain_loop");
        var steady = new Env(0f, 0f, 1f, 0f);
        t.Noise(0f, 4f, 0.5f, steady, Biquad.LowPass(5500f, 0.6f), 0.3f);
        t.Noise(0f, 4f, 0.25f, steady, Biquad.BandPass(1200f, 0.5f), 0.6f);
        t.Filter(Biquad.HighPass(350f, 0.6f));
        // Single drops on near surfaces.
        for (int i = 0; i < 220; i++)
        {
            float at = t.rng.Range(0f, 4f);
            float hz = t.rng.Range(2500f, 6500f);
            t.Tone(at, 0.015f, hz, Wave.Sine, t.rng.Range(0.03f, 0.12f), Env.Pluck(0.012f, 0.0005f), hz * 0.7f);
        }
        t.Normalize(0.6f);
        return t;
    }

    public static Tape Thunder(int variant, float seconds, bool near)
    {
        var t = new Tape(seconds, false, "thunder_" + variant);
        if (near)
        {
            // The crack of a close strike.
            t.Noise(0f, 0.4f, 1.1f, Env.Pluck(0.3f, 0.002f), Biquad.HighPass(900f, 0.6f));
        }
        // Rolling rumble: deep noise swelling in a few waves.
        int rolls = 3 + variant % 2;
        var at = new float[rolls];
        for (int i = 0; i < rolls; i++) at[i] = (near ? 0.05f : 0.3f) + i * seconds / (rolls + 1.5f) + t.rng.Range(0f, 0.3f);
        float Rolls(float x)
        {
            float v = 0f;
            for (int i = 0; i < rolls; i++)
            {
                float d = x - at[i];
                if (d > 0f) v += MathF.Exp(-d / (0.5f + 0.3f * i)) * (1f - 0.15f * i) * Math.Min(1f, d / 0.08f);
            }
            return v;
        }
        t.Noise(0f, seconds, 2.5f, new Env(0.01f, 0f, 1f, seconds * 0.4f), Biquad.LowPass(near ? 420f : 260f, 0.7f), 1f, Rolls);
        t.Filter(Biquad.HighPass(28f, 0.7f));
        t.Drive(1.5f);
        t.Reverb(0.8f, 0.25f, 0.5f);
        t.Edges(0.002f, 0.3f);
        t.Normalize(0.9f);
        return t;
    }

    // ---- music ----

    /// <summary>
    /// The menu loop: eight bars at 112 beats a minute in A minor (Am, F, C, G twice): drums, a
    /// plucked bass, a soft pad, an arpeggio with an echo and, in the second half, a lead tune.
    /// Everything is written on a circular tape, so tails and echoes run over into the start.
    /// </summary>
    public static Tape MenuMusic()
    {
        const float bpm = 112f;
        float beat = 60f / bpm, bar = 4f * beat;
        var t = new Tape(8f * bar, true, "music_menu");
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        int[] roots = { 45, 41, 36, 43 };

        var arp = new Tape(t.Seconds, true, "music_menu_arp");
        for (int b = 0; b < 8; b++)
        {
            float b0 = b * bar;
            var chord = chords[b % 4];
            int root = roots[b % 4];
            // Pad: two detuned saws per note, whole bar, slow swell.
            foreach (var n in chord)
            {
                t.Tone(b0, bar, Tape.Midi(n), Wave.Saw, 0.045f, new Env(0.25f, 0.6f, 0.8f, 0.3f));
                t.Tone(b0, bar, Tape.Midi(n) * 1.004f, Wave.Saw, 0.045f, new Env(0.25f, 0.6f, 0.8f, 0.3f));
            }
            // Bass: eighth notes, octave lift on the off-beats.
            for (int e = 0; e < 8; e++)
            {
                int n = root + (e % 2 == 1 && e != 7 ? 12 : 0);
                t.Tone(b0 + e * beat / 2f, beat / 2f * 0.95f, Tape.Midi(n), Wave.Saw, 0.2f, new Env(0.004f, 0.22f, 0.35f, 0.03f));
            }
            // Arpeggio: sixteenths over the chord, two octaves up.
            int[] order = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int s = 0; s < 16; s++)
            {
                int n = chord[order[s % 8]] + 12 + (s >= 8 && s % 4 == 3 ? 12 : 0);
                arp.Tone(b0 + s * beat / 4f, beat / 4f, Tape.Midi(n), Wave.Square, 0.05f, Env.Pluck(0.14f), pulseWidth: 0.25f);
            }
            // Drums.
            for (int q = 0; q < 4; q++)
            {
                float at = b0 + q * beat;
                if (q % 2 == 0) t.Tone(at, 0.3f, 150f, Wave.Sine, 0.55f, Env.Pluck(0.26f, 0.001f), 45f);
                else
                {
                    t.Noise(at, 0.2f, 0.28f, Env.Pluck(0.16f, 0.001f), Biquad.BandPass(1900f, 0.7f));
                    t.Tone(at, 0.1f, 190f, Wave.Triangle, 0.15f, Env.Pluck(0.08f, 0.001f));
                }
                t.Noise(at + beat / 2f, 0.05f, 0.1f, Env.Pluck(0.035f, 0.0005f), Biquad.HighPass(7000f, 0.7f));
                t.Noise(at, 0.04f, 0.05f, Env.Pluck(0.03f, 0.0005f), Biquad.HighPass(8000f, 0.7f));
            }
        }
        // Lead tune over bars 5 to 8 (beat offsets from bar 5, lengths in beats).
        (int note, float at, float len)[] tune =
        {
            (76, 0, 1.5f), (74, 1.5f, 0.5f), (72, 2, 1), (69, 3, 1),
            (72, 4, 1.5f), (74, 5.5f, 0.5f), (76, 6, 2),
            (79, 8, 1.5f), (76, 9.5f, 0.5f), (72, 10, 1), (76, 11, 1),
            (74, 12, 1.5f), (71, 13.5f, 0.5f), (74, 14, 1), (69, 15, 1),
        };
        foreach (var (note, at, len) in tune)
            t.Tone(4f * bar + at * beat, len * beat * 0.95f, Tape.Midi(note), Wave.Triangle, 0.16f, new Env(0.01f, 0.3f, 0.6f, 0.06f), -1f, 5f, 0.004f);

        arp.Filter(Biquad.LowPass(3500f, 0.7f));
        arp.Echo(beat * 0.75f, 0.35f, 0.45f);
        for (int i = 0; i < t.Length; i++) t.s[i] += arp.s[i];
        t.Filter(Biquad.LowPass(9000f, 0.7f));
        t.Filter(Biquad.HighPass(30f, 0.7f));
        t.Reverb(0.55f, 0.18f);
        t.Drive(1.2f);
        t.Normalize(0.8f);
        return t;
    }
}
