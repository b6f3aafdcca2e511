using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using RozOvudu.Engine;

namespace RozOvudu.Streaming.Capture;

/// <summary>
/// Which addresses the direct push may send to: an rtmp:// or rtmps:// streaming server, and, only
/// where a run allows it (tests, a local recording), a file: address. Anything else would let the
/// remote configuration point the encoder at an arbitrary ffmpeg protocol or option.
/// </summary>
public static class DirectPushAddress
{
    /// <summary>Off by default; tests and local recordings turn it on.</summary>
    public static bool allowFileTargets;

    /// <summary>Null when the address may be used, else why not.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "no push address";
        if (url.Any(char.IsControl) || url.Any(char.IsWhiteSpace)) return "the push address holds blanks or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the push address is not an absolute address";
        if (uri.Scheme is "rtmp" or "rtmps") return uri.Host.Length == 0 ? "the push address names no server" : null;
        if (uri.Scheme == "file") return allowFileTargets ? null : "pushing to a file is not allowed in this run";
        return "the push address must be rtmp:// or rtmps://";
    }
}

/// <summary>
/// The direct push on a desktop: one ffmpeg per stream that takes raw RGBA frames on its input and
/// sends H.264 in FLV to the streaming server (or a container chosen by the file's extension).
/// Frames are queued and written by one writer thread; when the encoder falls behind, frames past
/// the queue's room are dropped rather than held, so a slow network never stalls the capture.
/// </summary>
public sealed class FfmpegDirectPush : IDisposable
{
    public const int QueueRoom = 8;

    private readonly Process process;
    private readonly BlockingCollection<byte[]> queue = new(QueueRoom);
    private readonly Thread writer;
    private readonly int frameBytes;
    private int written, dropped;

    public int framesWritten => Volatile.Read(ref written);
    public int framesDropped => Volatile.Read(ref dropped);
    public bool running => !process.HasExited;

    private FfmpegDirectPush(Process process, int frameBytes)
    {
        this.process = process;
        this.frameBytes = frameBytes;
        writer = new Thread(WriteFrames) { IsBackground = true, Name = "direct push" };
        writer.Start();
    }

    /// <summary>The ffmpeg arguments for a checked address.</summary>
    public static List<string> Arguments(string url, DirectPushSettings s)
    {
        var uri = new Uri(url);
        string rate = s.frameRate.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.width}x{s.height}", "-r", rate, "-i", "pipe:0",
            "-c:v", "libx264", "-preset", "veryfast", "-tune", "zerolatency", "-pix_fmt", "yuv420p",
            "-b:v", s.bitrateKbps + "k", "-minrate", s.minBitrateKbps + "k", "-maxrate", s.bitrateKbps + "k",
            "-bufsize", s.bitrateKbps * 2 + "k", "-g", (Math.Max(1, s.frameRate) * 2).ToString(CultureInfo.InvariantCulture),
        };
        if (uri.Scheme == "file")
        {
            args.Add("file:" + uri.LocalPath);
        }
        else
        {
            args.Add("-f");
            args.Add("flv");
            args.Add(url);
        }
        return args;
    }

    /// <summary>Starts the encoder, or null (logged) when the address is refused or ffmpeg cannot start.</summary>
    public static FfmpegDirectPush? Start(string url, DirectPushSettings s, string ffmpeg = "ffmpeg")
    {
        string? why = DirectPushAddress.Check(url);
        if (why != null)
        {
            Debug.LogError("[OrbeloLive] direct push refused: " + why);
            return null;
        }
        if (s.width <= 0 || s.height <= 0 || s.frameRate <= 0)
        {
            Debug.LogError("[OrbeloLive] direct push refused: no stream size or frame rate");
            return null;
        }
        var psi = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in Arguments(url, s)) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p == null) return null;
            p.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrEmpty(e.Data)) MainThread.Post(() => Debug.LogWarning("[OrbeloLive] direct push: " + e.Data));
            };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            return new FfmpegDirectPush(p, s.width * s.height * 4);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Debug.LogError("[OrbeloLive] direct push: cannot start the encoder: " + ex.Message);
            return null;
        }
    }

    /// <summary>Any thread: queues one frame; false when it does not fit (wrong size, stopped, queue full).</summary>
    public bool Offer(byte[] rgba)
    {
        if (rgba.Length != frameBytes || queue.IsAddingCompleted) return false;
        try
        {
            if (queue.TryAdd(rgba)) return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        Interlocked.Increment(ref dropped);
        return false;
    }

    private void WriteFrames()
    {
        var input = process.StandardInput.BaseStream;
        try
        {
            foreach (var f in queue.GetConsumingEnumerable())
            {
                input.Write(f, 0, f.Length);
                Interlocked.Increment(ref written);
            }
            input.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            MainThread.Post(() => Debug.LogWarning("[OrbeloLive] direct push: the encoder stopped taking frames: " + ex.Message));
        }
        finally
        {
            try
            {
                input.Close();
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Ends the input so the encoder closes the stream (or file) properly; waits up to the time given.</summary>
    public bool Stop(int waitMilliseconds = 5000)
    {
        queue.CompleteAdding();
        writer.Join(waitMilliseconds);
        bool exited = process.WaitForExit(waitMilliseconds);
        if (!exited)
        {
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        }
        return exited;
    }

    public void Dispose()
    {
        if (!queue.IsAddingCompleted) Stop(2000);
        process.Dispose();
        queue.Dispose();
    }
}

/// <summary>
/// The desktop's real-time video client: frames pushed to it go to the direct push when one is
/// running, and on to the service's own client when one is given (the streamer's), so both the
/// encoded stream and the platform's service see every frame.
/// </summary>
public sealed class DesktopRealtimeVideo : IRealtimeVideoClient
{
    private readonly IRealtimeVideoClient? service;
    private volatile FfmpegDirectPush? push;
    public bool previewing { get; private set; }
    public bool audioEnabled { get; private set; } = true;
    public string? pushAddress { get; private set; }

    public DesktopRealtimeVideo(IRealtimeVideoClient? service = null) => this.service = service;

    public FfmpegDirectPush? directPush => push;

    public int PushVideoFrame(ExternalVideoFrame frame, uint videoTrackId = 0)
    {
        push?.Offer(frame.buffer);
        return service?.PushVideoFrame(frame, videoTrackId) ?? 0;
    }

    public int StartDirectPush(string url, DirectPushSettings settings)
    {
        StopDirectPush();
        var p = FfmpegDirectPush.Start(url, settings);
        if (p == null) return -1;
        push = p;
        pushAddress = url;
        service?.StartDirectPush(url, settings);
        return 0;
    }

    public int StopDirectPush()
    {
        var p = push;
        push = null;
        if (p != null)
        {
            p.Stop();
            p.Dispose();
        }
        service?.StopDirectPush();
        return 0;
    }

    public int StartPreview(int sourceType)
    {
        previewing = true;
        return service?.StartPreview(sourceType) ?? 0;
    }

    public int StopPreview()
    {
        previewing = false;
        return service?.StopPreview() ?? 0;
    }

    public int EnableLocalAudio(bool enabled)
    {
        audioEnabled = enabled;
        return service?.EnableLocalAudio(enabled) ?? 0;
    }
}
