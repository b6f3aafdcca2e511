using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RozOvudu.Engine;

/// <summary>
/// Plays the mix through Raylib's device (opened by the desktop host): one float mono
/// <see cref="AudioStream"/> whose callback pulls the mixer on the device's thread. One stream
/// instead of a Raylib sound per source gives seamless loops, any number of one-shots, exact
/// pitch and gain ramps, and the same play state as the null backend.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // The callback is a plain function pointer, so the mixer it feeds is static.
    private static AudioMixer? target;
    private AudioStream stream;
    private bool open;

    private RaylibAudioBackend(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    public string Name => "raylib";
    public bool RendersAudio => open;

    public static RaylibAudioBackend? TryOpen(AudioMixer mixer)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) return null;
            // About 23 ms per buffer: short enough for clicks to follow the finger, long enough for a busy frame.
            Raylib.SetAudioStreamBufferSizeDefault(1024);
            var s = Raylib.LoadAudioStream(AudioSettings.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(s)) return null;
            target = mixer;
            Raylib.SetAudioStreamCallback(s, &Fill);
            Raylib.PlayAudioStream(s);
            return new RaylibAudioBackend(s);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Audio: Raylib's audio is not available ({ex.Message})");
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var m = target;
            if (m == null) output.Clear();
            else m.Render(output);
        }
        catch (Exception ex)
        {
            // An exception must never cross into the native audio thread.
            output.Clear();
            MainThread.Post(() => Debug.LogError($"Audio: mixing failed: {ex.Message}"));
        }
    }

    public void Tick(double realSeconds) { }

    public void Close()
    {
        if (!open) return;
        open = false;
        target = null;
        try
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"Audio: closing the stream failed ({ex.Message})");
        }
    }
}
