using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;

namespace RozOvudu.Bench;

/// <summary>
/// Cost of one second of audio (44,100 samples, rendered in the device's 256-sample blocks):
/// the engine-sound synthesiser alone with its values moved every block, and the whole mix of a
/// busy ride (engine, rain loop, scrape loop, music and a dozen one-shots).
/// dotnet run -c Release --project bench -- --filter '*Audio*'
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int Block = 256;
    private readonly float[] block = new float[Block];
    private EngineSynth synth = null!;
    private AudioMixer mixer = null!;

    [Params("V1000A", "I4_600")]
    public string EventName { get; set; } = "V1000A";

    [GlobalSetup]
    public void Setup()
    {
        synth = new EngineSynth(EngineProfile.For(EventName)) { targetLoad = 0.56f };
        mixer = new AudioMixer();
        mixer.Add(new EngineVoice(new EngineSynth(EngineProfile.For(EventName)) { targetRpm = 7000f, targetLoad = 0.56f }) { gain = 0.8f });
        foreach (var loop in new[] { "rain_loop", "metal_scrape_loop", "music_menu" })
            mixer.Add(new ClipVoice(AudioClips.Get(loop)!) { loop = true, gain = 0.5f });
        OneShots();
    }

    private void OneShots()
    {
        string[] names = { "car_crash_1", "car_impact_2", "horn_bus_1", "horn_truck_2", "coin", "click", "thunder_2", "traffic_pass_1", "hit", "buy", "explosion", "jingle_level_up" };
        foreach (var n in names) mixer.Add(new ClipVoice(AudioClips.Get(n)!) { gain = 0.6f, pitch = 1.1f });
    }

    [Benchmark(Description = "engine synth, 1 s of audio")]
    public float EngineSecond()
    {
        float sum = 0;
        for (int i = 0; i < AudioSettings.SampleRate / Block; i++)
        {
            // Revolutions sweep across the whole range as a ride would move them frame by frame.
            synth.targetRpm = 1000f + 11000f * i / (AudioSettings.SampleRate / Block);
            synth.Render(block);
            sum += block[0];
        }
        return sum;
    }

    [Benchmark(Description = "busy ride mix, 1 s of audio")]
    public float MixSecond()
    {
        if (mixer.VoiceCount < 8) OneShots();
        float sum = 0;
        for (int i = 0; i < AudioSettings.SampleRate / Block; i++)
        {
            mixer.Render(block);
            sum += block[0];
        }
        return sum;
    }
}
