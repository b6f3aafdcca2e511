namespace RozOvudu.Engine;

/// <summary>
/// A sound held in memory as float samples (-1..1), interleaved when it has two channels. Clips
/// come from a WAV file in assets/ (<see cref="Load"/>), from samples made in code
/// (<see cref="Create(string, float[], int, int)"/>) or from the named registry
/// (<see cref="AudioClips.Get"/>). A clip is immutable once playing sources use it, except through
/// <see cref="SetData"/>, which the mixer reads without copying.
/// </summary>
public sealed class AudioClip
{
    private float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }

    /// <summary>Samples per second of one channel.</summary>
    public int frequency { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int channels { get; }

    /// <summary>Length in sample frames (one frame is one sample of every channel).</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    internal float[] Data => data;

    /// <summary>A clip over these samples (not copied). Stereo data is interleaved left, right.</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = AudioSettings.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>A silent clip of this many frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        Create(name, new float[Math.Max(0, lengthSamples) * channels], channels, frequency);

    /// <summary>Copies samples into the clip from frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool SetData(float[] values, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + values.Length > data.Length) return false;
        Array.Copy(values, 0, data, start, values.Length);
        return true;
    }

    /// <summary>Copies samples out of the clip from frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(float[] values, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = Math.Min(values.Length, data.Length - start);
        Array.Copy(data, start, values, 0, n);
        return true;
    }

    /// <summary>
    /// Loads a clip from a file under assets/ (WAV: 8, 16, 24 or 32-bit integer or 32-bit float PCM,
    /// mono or stereo). A missing or malformed file is logged and answered with null.
    /// </summary>
    public static AudioClip? Load(string assetPath)
    {
        var bytes = Resources.LoadBytes(assetPath);
        if (bytes == null) return null;
        try
        {
            var (samples, ch, rate) = WavFile.Decode(bytes);
            return Create(Path.GetFileNameWithoutExtension(assetPath), samples, ch, rate);
        }
        catch (FormatException ex)
        {
            Debug.LogError($"AudioClip: {assetPath} is not a usable WAV file ({ex.Message})");
            return null;
        }
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file (for inspection and tools).</summary>
    public void SaveWav(string path) => AtomicFile.WriteAllBytes(path, WavFile.Encode(data, channels, frequency));

    public override string ToString() => $"AudioClip({name}, {length:0.###} s, {channels} ch, {frequency} Hz)";
}

/// <summary>The mixer's fixed output format.</summary>
public static class AudioSettings
{
    /// <summary>Output and synthesis rate in samples per second.</summary>
    public const int SampleRate = 44100;
}

/// <summary>RIFF/WAVE reading and writing of PCM and float sample data.</summary>
public static class WavFile
{
    public static (float[] samples, int channels, int frequency) Decode(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) throw new FormatException("no RIFF/WAVE header");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        while (pos + 8 <= b.Length)
        {
            int size = BitConverter.ToInt32(b.Slice(pos + 4, 4));
            if (size < 0) throw new FormatException("negative chunk size");
            int body = pos + 8;
            int avail = Math.Min(size, b.Length - body);
            if (Tag(b, pos, "fmt "))
            {
                if (avail < 16) throw new FormatException("short fmt chunk");
                format = BitConverter.ToUInt16(b.Slice(body, 2));
                channels = BitConverter.ToUInt16(b.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(b.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(b.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format GUID.
                if (format == 0xFFFE && avail >= 26) format = BitConverter.ToUInt16(b.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFmt) throw new FormatException("data before fmt");
                return (DecodeSamples(b.Slice(body, avail), format, channels, rate, bits), channels, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new FormatException("no data chunk");
    }

    private static float[] DecodeSamples(ReadOnlySpan<byte> d, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 2) throw new FormatException($"{channels} channels (1 or 2 supported)");
        if (rate < 1000 || rate > 192000) throw new FormatException($"sample rate {rate}");
        int bytes = bits / 8;
        bool isFloat = format == 3 && bits == 32;
        bool isPcm = format == 1 && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm) throw new FormatException($"format {format} with {bits} bits");
        int frames = d.Length / (bytes * channels);
        var output = new float[frames * channels];
        for (int i = 0; i < output.Length; i++)
        {
            var s = d.Slice(i * bytes, bytes);
            float v = isFloat ? BitConverter.ToSingle(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BitConverter.ToInt16(s) / 32768f,
                24 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                _ => BitConverter.ToInt32(s) / 2147483648f,
            };
            output[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return output;
    }

    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Put(int at, string tag) { for (int i = 0; i < 4; i++) b[at + i] = (byte)tag[i]; }
        Put(0, "RIFF");
        BitConverter.TryWriteBytes(b.AsSpan(4), 36 + dataBytes);
        Put(8, "WAVE");
        Put(12, "fmt ");
        BitConverter.TryWriteBytes(b.AsSpan(16), 16);
        BitConverter.TryWriteBytes(b.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(b.AsSpan(22), (short)channels);
        BitConverter.TryWriteBytes(b.AsSpan(24), frequency);
        BitConverter.TryWriteBytes(b.AsSpan(28), frequency * channels * 2);
        BitConverter.TryWriteBytes(b.AsSpan(32), (short)(channels * 2));
        BitConverter.TryWriteBytes(b.AsSpan(34), (short)16);
        Put(36, "data");
        BitConverter.TryWriteBytes(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            BitConverter.TryWriteBytes(b.AsSpan(44 + i * 2), (short)Math.Round(v * 32767f));
        }
        return b;
    }

    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
