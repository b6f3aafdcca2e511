/*
 * Tests the engine sound at two levels. EngineSynth is rendered straight into arrays and judged by
 * its spectrum and loudness, with Power and PeakHz measuring single frequencies. EngineSound is
 * started on a game object under a headless host to check its values, its lookup by name and its
 * end with the owner. A last test covers the profiles that event names map to.
 */
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Audio;

public sealed class EngineSoundTests
{
    private const int Rate = AudioSettings.SampleRate;

    /// <summary>Renders the synthesiser as the mixer would, in blocks, with the values held.</summary>
    private static float[] Render(string eventName, float rpm, float load, float seconds, bool limiter = false)
    {
        var synth = new EngineSynth(EngineProfile.For(eventName)) { targetRpm = rpm, targetLoad = load, limiter = limiter };
        // The first quarter second is rendered and thrown away, so measurements start after the
        // synthesiser has settled on its targets.
        var warm = new float[Rate / 4];
        synth.Render(warm);
        var buf = new float[(int)(seconds * Rate)];
        // Blocks are 256 samples, and the last is shorter when the length does not divide evenly.
        for (int i = 0; i < buf.Length; i += 256) synth.Render(buf.AsSpan(i, Math.Min(256, buf.Length - i)));
        return buf;
    }

    /// <summary>Power of one frequency (Goertzel).</summary>
    private static double Power(float[] x, double hz)
    {
        // Runs a two-term recursion tuned to hz over the samples. The result is not divided by the
        // length, so only powers from buffers of equal length can be compared.
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    /// <summary>
    /// Tries frequencies in 1 Hz steps and returns the strongest, so the true peak may lie between
    /// two steps.
    /// </summary>
    private static double PeakHz(float[] x, double from, double to)
    {
        double best = from, bestPower = -1;
        for (double f = from; f <= to; f += 1)
        {
            double p = Power(x, f);
            if (p > bestPower) (best, bestPower) = (f, p);
        }
        return best;
    }

    [Theory]
    [InlineData("V1000A")]
    [InlineData("I4_600")]
    [InlineData("single_450")]
    public void SpectrumIsMadeOfEngineOrdersThatClimbWithRpm(string eventName)
    {
        double lastPeak = 0;
        // The closest pair of speeds, 8000 and 11500, differs by a factor of 1.44, which is why
        // the peak must climb by more than 1.4 each time.
        foreach (var rpm in new[] { 1500f, 4000f, 8000f, 11500f })
        {
            var x = Render(eventName, rpm, 0.56f, 1f);
            double cycle = rpm / 120.0; // one four-stroke cycle is two turns
            // Energy sits on whole orders of the cycle frequency, not between them.
            double on = 0, off = 0;
            // At 1500 rpm the cycle is 12.5 Hz, so this compares 12.5, 25 up to 100 Hz with 18.75,
            // 31.25 up to 106.25 Hz.
            for (int k = 1; k <= 8; k++)
            {
                on += Power(x, k * cycle);
                off += Power(x, (k + 0.5) * cycle);
            }
            Assert.True(on > 4 * off, $"{eventName} at {rpm} rpm: orders {on:E2} vs between {off:E2}");
            double peak = PeakHz(x, 10, 1600);
            Assert.True(peak > lastPeak * 1.4, $"{eventName}: peak {peak} Hz at {rpm} rpm after {lastPeak} Hz");
            double order = peak / cycle;
            // Half a step of the 1 Hz search is 0.04 of an order at 12.5 Hz, so a true order
            // passes the 0.1 limit.
            Assert.True(Math.Abs(order - Math.Round(order)) < 0.1, $"{eventName}: peak {peak} Hz is not an order of {cycle:F1} Hz");
            lastPeak = peak;
        }
    }

    [Fact]
    public void LoadAddsRoughnessAndTheLimiterStutters()
    {
        // Sums the energy left after a 3 kHz high-pass. Both renders last 0.5 s, so the sums
        // compare directly.
        static double HighBand(float[] x)
        {
            var hp = Biquad.HighPass(3000f, 0.7f);
            double e = 0;
            foreach (var v in x) { var y = hp.Process(v); e += y * y; }
            return e;
        }
        // Same speed, with load 0.44 against 0.56, so load alone makes the difference.
        var closed = Render("V1000A", 7000f, 0.44f, 0.5f);
        var open = Render("V1000A", 7000f, 0.56f, 0.5f);
        Assert.True(HighBand(open) > 2 * HighBand(closed));

        // Short-window loudness varies far more while the ignition is being cut.
        static double Variation(float[] x)
        {
            var rms = new List<double>();
            for (int i = 0; i + 441 <= x.Length; i += 441)
                rms.Add(Math.Sqrt(x.AsSpan(i, 441).ToArray().Average(v => v * v)));
            double mean = rms.Average();
            return Math.Sqrt(rms.Average(r => (r - mean) * (r - mean))) / mean;
        }
        var limited = Render("V1000A", 11800f, 0.56f, 1f, limiter: true);
        var free = Render("V1000A", 11800f, 0.56f, 1f);
        Assert.True(Variation(limited) > 2 * Variation(free), $"{Variation(limited):F2} vs {Variation(free):F2}");
    }

    [Fact]
    public void EventKeepsItsValuesWithoutADeviceAndEndsWithItsOwner()
    {
        var host = new HeadlessHost();
        var bike = new GameObject("bike");
        var ev = EngineSound.Start("V1000A", bike);
        ev.volume = 0.6f;
        // Above the top of the range on purpose: it must read back as 16000.
        ev.rpm = 20000f;
        Assert.True(ev.SetParameter("Load", 0.5f));
        // An unknown parameter name is refused with false and must leave the other values alone.
        Assert.False(ev.SetParameter("gear", 3f));
        ev.pitch = 0.95f;
        host.StepSeconds(1.0);
        Assert.True(ev.isPlaying);
        Assert.Equal((0.6f, 16000f, 0.5f, 0.95f), (ev.volume, ev.rpm, ev.load, ev.pitch));
        Assert.Same(ev, EngineSound.Find("V1000A"));
        Assert.Equal(1, AudioSystem.activeVoiceCount);

        EngineObject.Destroy(bike);
        // Gives the event frames in which to notice that its owner is gone and free its voice.
        host.StepFrames(2);
        Assert.True(ev.isReleased);
        Assert.False(ev.isPlaying);
        Assert.Null(EngineSound.Find("V1000A"));
        Assert.Equal(0, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void ProfilesComeFromTheNameAndRepeat()
    {
        foreach (var (name, layout) in new[]
        {
            ("V1000A", "vtwin"), ("I4_600", "inline4"), ("engine_single", "single"), ("engine_twin", "paralleltwin"),
            ("engine_vtwin", "vtwin"), ("engine_triple", "triple"), ("engine_four", "inline4"), ("engine_super", "v4"),
        })
            Assert.Equal(layout, EngineProfile.For(name).layout);
        // Asking twice for a name outside the list above must return the same profile object.
        Assert.Same(EngineProfile.For("X_Bike_7"), EngineProfile.For("X_Bike_7"));
        // Two separate synthesisers must agree sample for sample, so any noise in the sound has to
        // repeat from run to run.
        Assert.Equal(Render("ZR750", 5000f, 0.5f, 0.1f), Render("ZR750", 5000f, 0.5f, 0.1f));
    }
}
