/*
 * Tests the named sound clips and the WAV reader and writer beneath them. Each listed clip is
 * fetched and its samples measured for level, offset and clicks; other tests cover aliases,
 * unknown names and clips read from the assets folder. WAV data is encoded and decoded again,
 * built by hand chunk by chunk, and damaged on purpose. Tests that need files run inside
 * WithAssets, which swaps the static Resources.Root and puts it back afterwards.
 */
using System.Text;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// One test row per listed name, so a newly listed clip is measured without a change here.
    /// </summary>
    public static TheoryData<string> ClipNames() => new(AudioClips.Names);

    /// <summary>
    /// Decides which end check a clip gets: loops must join end to start, and the rest must begin
    /// and end near zero. A new loop without the suffix has to be added here.
    /// </summary>
    private static bool IsLoop(string name) => name.EndsWith("_loop", StringComparison.Ordinal) || name is "music_menu" or "horn_motor" or "clock_tick";

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryNamedClipIsMadeAudibleCleanAndLoopsJoin(string name)
    {
        var clip = AudioClips.Get(name);
        Assert.NotNull(clip);
        // A second request must return the same object, so clips are kept and not made anew.
        Assert.Same(clip, AudioClips.Get(name));
        var s = new float[clip.samples];
        clip.GetData(s, 0);
        Assert.InRange(clip.length, 0.04f, 20f);

        double sum = 0, mean = 0;
        float peak = 0, maxStep = 0;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]));
            peak = Math.Max(peak, Math.Abs(s[i]));
            sum += s[i] * s[i];
            mean += s[i];
            // The largest jump between neighbouring samples is the yardstick for the loop seam
            // below.
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(sum / s.Length) > 0.01, "too quiet");
        // A mean away from zero would make a step whenever the sound starts or stops.
        Assert.True(Math.Abs(mean / s.Length) < 0.02, "carries a constant offset");
        if (IsLoop(name))
        {
            // The seam is no bigger a step than the sound itself takes.
            Assert.True(Math.Abs(s[^1] - s[0]) <= maxStep, $"seam {Math.Abs(s[^1] - s[0])} > {maxStep}");
        }
        else
        {
            Assert.True(Math.Abs(s[0]) < 0.05f && Math.Abs(s[^1]) < 0.05f, "one-shot starts or ends with a click");
        }
    }

    [Fact]
    public void AliasesUnknownNamesAndAssetOverrides()
    {
        foreach (var (alias, name) in AudioClips.Aliases)
            Assert.Same(AudioClips.Get(name), AudioClips.Get(alias));
        // Captures the log, because an unknown name is reported there and answered with null, not
        // an exception.
        using (var log = Debug.Capture())
        {
            Assert.Null(AudioClips.Get("no_such_sound"));
            Assert.True(log.ContainsPart("no clip named 'no_such_sound'"));
        }

        WithAssets(root =>
        {
            Directory.CreateDirectory(Path.Combine(root, "audio"));
            var samples = new float[] { 0f, 0.5f, -0.5f, 0.25f };
            File.WriteAllBytes(Path.Combine(root, "audio", "door_slam.wav"), WavFile.Encode(samples, 1, 22050));
            var clip = AudioClips.Get("door_slam");
            Assert.NotNull(clip);
            // These are the figures of the file just written, so a match shows that the clip was
            // read from the folder.
            Assert.Equal((4, 22050, 1), (clip.samples, clip.frequency, clip.channels));
            Assert.True(AudioClips.Exists("door_slam"));
        });
    }

    /// <summary>Runs with the assets folder pointed at a fresh temporary folder.</summary>
    private static void WithAssets(Action<string> body)
    {
        var root = Directory.CreateTempSubdirectory("rozovudu-assets-");
        var before = Resources.Root;
        try
        {
            Resources.Root = root.FullName;
            body(root.FullName);
        }
        finally
        {
            // Restored even when the body throws, since the root is static and later tests would
            // otherwise look in a deleted folder.
            Resources.Root = before;
            root.Delete(true);
        }
    }

    [Fact]
    public void WavRoundTripsStereoAndFloat()
    {
        // Samples are interleaved left and right, so these six values are three stereo frames,
        // with full scale in both directions.
        var stereo = new float[] { 0f, 0f, 0.5f, -0.5f, 1f, -1f };
        var (back, ch, rate) = WavFile.Decode(WavFile.Encode(stereo, 2, 48000));
        Assert.Equal((2, 48000), (ch, rate));
        // Compared to three decimals, which leaves room for rounding in the encoding.
        for (int i = 0; i < stereo.Length; i++) Assert.Equal(stereo[i], back[i], 3);

        // 32-bit float PCM with an extra chunk before the data.
        var body = new List<byte>();
        // Writes one RIFF chunk: tag, length, data, and a pad byte after odd data that the length
        // does not count. The 3-byte LIST chunk thus takes 8 + 3 + 1 = 12 bytes, and a reader that
        // forgets the pad misses the data chunk.
        void Add(string tag, byte[] data)
        {
            body.AddRange(Encoding.ASCII.GetBytes(tag));
            body.AddRange(BitConverter.GetBytes(data.Length));
            body.AddRange(data);
            if (data.Length % 2 == 1) body.Add(0);
        }
        var fmt = new List<byte>();
        // Format code 3 is IEEE float. The fields after it are channels, sample rate, bytes per
        // second, bytes per frame and bits per sample.
        fmt.AddRange(BitConverter.GetBytes((short)3));
        fmt.AddRange(BitConverter.GetBytes((short)1));
        fmt.AddRange(BitConverter.GetBytes(44100));
        fmt.AddRange(BitConverter.GetBytes(44100 * 4));
        fmt.AddRange(BitConverter.GetBytes((short)4));
        fmt.AddRange(BitConverter.GetBytes((short)32));
        Add("fmt ", fmt.ToArray());
        Add("LIST", new byte[] { 1, 2, 3 });
        Add("data", new[] { 0.25f, -0.75f }.SelectMany(BitConverter.GetBytes).ToArray());
        // The RIFF size counts the WAVE tag and the chunks but not its own 8 bytes. Here the
        // chunks take 24 + 12 + 16 = 52 bytes, so it holds 56.
        var file = Encoding.ASCII.GetBytes("RIFF").Concat(BitConverter.GetBytes(body.Count + 4)).Concat(Encoding.ASCII.GetBytes("WAVE")).Concat(body).ToArray();
        var (f, fch, frate) = WavFile.Decode(file);
        Assert.Equal(new[] { 0.25f, -0.75f }, f);
        Assert.Equal((1, 44100), (fch, frate));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // The damage is done by offset in a standard header: the format code is at byte 20, the
        // channel count at byte 22, and the data chunk starts at byte 36. Each case edits its own
        // copy, so it has a single fault.
        var good = WavFile.Encode(new float[] { 0.1f, 0.2f }, 1, 44100);
        var threeChannels = (byte[])good.Clone();
        threeChannels[22] = 3;
        var adpcm = (byte[])good.Clone();
        adpcm[20] = 2;
        var noData = good[..36];
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", Encoding.ASCII.GetBytes("this is not a sound file at all") },
            { "three channels", threeChannels },
            { "compressed", adpcm },
            { "no data chunk", noData },
        };
    }

    /// <summary>
    /// The two layers report differently: Decode throws FormatException, while AudioClip.Load
    /// returns null and logs the file name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void MalformedWavIsRefusedWithAClearError(string what, byte[] bytes)
    {
        Assert.Throws<FormatException>(() => WavFile.Decode(bytes));
        WithAssets(root =>
        {
            File.WriteAllBytes(Path.Combine(root, "bad.wav"), bytes);
            using var log = Debug.Capture();
            Assert.Null(AudioClip.Load("bad.wav"));
            Assert.True(log.ContainsPart("bad.wav is not a usable WAV file"), what);
        });
    }
}
