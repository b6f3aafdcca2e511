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
/// sends H.264 in FLV to the streaming server (a file keeps the container its extension names).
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
    public static List<string> Arguments(string url, VideoEncoderSettings s)
    {
        var uri = new Uri(url);
        string rate = s.frameRate.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.width}x{s.height}", "-r", rate, "-i", "pipe:0",
            "-c:v", "libx264", "-preset", "veryfast", "-tune", "zerolatency", "-pix_fmt", "yuv420p",
            "-b:v", s.bitrate + "k", "-minrate", Math.Max(0, s.minBitrate) + "k", "-maxrate", s.bitrate + "k",
            "-bufsize", s.bitrate * 2 + "k", "-g", (Math.Max(1, s.frameRate) * 2).ToString(CultureInfo.InvariantCulture),
        };
        // A file named like a video keeps its container; everything else is sent as the server takes it.
        bool namedFile = uri.Scheme == "file" && Path.GetExtension(uri.LocalPath).Length > 1;
        if (!namedFile)
        {
            args.Add("-f");
            args.Add("flv");
        }
        args.Add(uri.Scheme == "file" ? "file:" + uri.LocalPath : url);
        return args;
    }

    /// <summary>Starts the encoder, or null (logged) when the address is refused or ffmpeg cannot start.</summary>
    public static FfmpegDirectPush? Start(string url, VideoEncoderSettings s, string ffmpeg = "ffmpeg")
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

    // The caller reuses its buffer once the push returns: queued frames are copies in buffers of our own.
    private readonly ConcurrentBag<byte[]> spare = new();

    /// <summary>Any thread: queues a copy of one frame; false when it does not fit (wrong size, stopped, queue full).</summary>
    public bool Offer(byte[] rgba)
    {
        if (rgba.Length != frameBytes) return false;
        try
        {
            if (queue.IsAddingCompleted) return false;
            if (queue.Count < QueueRoom)
            {
                var copy = spare.TryTake(out var b) ? b : new byte[frameBytes];
                rgba.CopyTo(copy, 0);
                if (queue.TryAdd(copy)) return true;
                spare.Add(copy);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
        {
            // A worker that was still under way when the stream stopped.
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
                spare.Add(f);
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
/// The desktop's direct push: the real-time client with ffmpeg behind its direct-push calls.
/// Every other call goes to the client it wraps; pushed frames go to both, so the service sees
/// the stream and the streaming server gets it encoded. <see cref="Install"/> puts it in front of
/// the run's engine.
/// </summary>
public sealed class FfmpegPushingClient : IRealtimeVideoClient
{
    private readonly IRealtimeVideoClient inner;
    private volatile FfmpegDirectPush? push;

    public FfmpegPushingClient(IRealtimeVideoClient inner) => this.inner = inner;

    public IRealtimeVideoClient wrapped => inner;
    public FfmpegDirectPush? directPush => push;
    public string? pushAddress { get; private set; }

    /// <summary>Wraps the streamer's engine once; calling it again changes nothing.</summary>
    public static void Install()
    {
        var source = StreamerLinks.VideoEngine;
        if (source() is FfmpegPushingClient) return;
        FfmpegPushingClient? made = null;
        StreamerLinks.VideoEngine = () =>
        {
            var engine = source();
            if (made == null || !ReferenceEquals(made.inner, engine)) made = new FfmpegPushingClient(engine);
            return made;
        };
    }

    public string Version => inner.Version;
    public int Initialize(string? appId, IRealtimeVideoEvents handler) => inner.Initialize(appId, handler);
    public int SetExternalVideoSource(bool enabled, bool useTexture, bool encoded) => inner.SetExternalVideoSource(enabled, useTexture, encoded);
    public int EnableAudio() => inner.EnableAudio();
    public int DisableAudio() => inner.DisableAudio();
    public int EnableVideo() => inner.EnableVideo();
    public int SetClientRole(RealtimeClientRole role) => inner.SetClientRole(role);
    public int SetVideoEncoderConfiguration(VideoEncoderSettings settings) => inner.SetVideoEncoderConfiguration(settings);
    public int JoinChannel(string? token, string? channelId, string info, uint uid) => inner.JoinChannel(token, channelId, info, uid);
    public int LeaveChannel() => inner.LeaveChannel();
    public int StartPreview(int sourceType) => inner.StartPreview(sourceType);
    public int StopPreview() => inner.StopPreview();

    public int PushVideoFrame(ExternalVideoFrame frame, int videoTrackId = 0)
    {
        if (frame.buffer != null) push?.Offer(frame.buffer);
        return inner.PushVideoFrame(frame, videoTrackId);
    }

    public int StartDirectPush(string url, VideoEncoderSettings settings, bool publishMicrophone, bool publishCustomVideo)
    {
        StopOwnPush();
        var p = FfmpegDirectPush.Start(url, settings);
        if (p == null) return -1;
        push = p;
        pushAddress = url;
        return inner.StartDirectPush(url, settings, publishMicrophone, publishCustomVideo);
    }

    public int StopDirectPush()
    {
        StopOwnPush();
        return inner.StopDirectPush();
    }

    private void StopOwnPush()
    {
        var p = push;
        push = null;
        if (p == null) return;
        // A file is finished before the call returns, so it can be opened at once; a server may be
        // slow to take the end of the stream, and the game must not wait for it.
        if (pushAddress?.StartsWith("file:", StringComparison.Ordinal) == true) p.Dispose();
        else ThreadPool.QueueUserWorkItem(_ => p.Dispose());
    }
}
