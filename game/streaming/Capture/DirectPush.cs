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
        if (uri.Scheme is "rtmp" or "rtmps")
        {
            if (uri.Host.Length == 0) return "the push address names no server";
            return LiveChannels.IsValid(uri.Segments[^1]) ? null : "the channel name is not one a streaming server takes";
        }
        if (uri.Scheme == "file") return allowFileTargets ? null : "pushing to a file is not allowed in this run";
        return "the push address must be rtmp:// or rtmps://";
    }
}

/// <summary>
/// The direct push on a desktop: one ffmpeg per stream that takes raw RGBA frames on its input and
/// sends H.264 with AAC sound (silence: no microphone is captured on a desktop) in FLV to the
/// streaming server (a file keeps the container its extension names). Frames are stamped with the
/// time they arrive, so the stream runs on the wall clock whatever rate the capture manages.
/// Frames are queued and written by one writer thread; when the encoder falls behind, frames past
/// the queue's room are dropped rather than held, so a slow network never stalls the capture.
/// A push that fails (the server refuses or drops the connection, the encoder ends or stops
/// taking frames) raises <see cref="Failed"/> once and ends the encoder.
/// </summary>
public sealed class FfmpegDirectPush : IDisposable
{
    public const int QueueRoom = 8;

    /// <summary>How long one frame may take to go into the encoder before the push counts as stuck.</summary>
    public static TimeSpan StallLimit { get; set; } = TimeSpan.FromSeconds(5);

    private readonly Process process;
    private readonly BlockingCollection<byte[]> queue = new(QueueRoom);
    private readonly Thread writer;
    private readonly Timer watchdog;
    private readonly int frameBytes;
    private int written, dropped, failed;
    private long writingSince;
    private volatile bool stopping;
    private volatile string? lastError;

    public int framesWritten => Volatile.Read(ref written);

    /// <summary>When the encoder took its first frame (UTC ticks), or 0 before.</summary>
    public long firstFrameTicks => Interlocked.Read(ref firstWritten);
    private long firstWritten;
    public int framesDropped => Volatile.Read(ref dropped);
    public bool running => !process.HasExited;
    public int processId { get; }

    /// <summary>Why the push failed, once, from a worker thread; never raised for a stop asked for.</summary>
    public event Action<string>? Failed;

    /// <summary>Set once <see cref="Failed"/> was raised.</summary>
    public string? failure { get; private set; }

    private FfmpegDirectPush(Process process, int frameBytes)
    {
        this.process = process;
        this.frameBytes = frameBytes;
        processId = process.Id;
        writer = new Thread(WriteFrames) { IsBackground = true, Name = "direct push" };
        writer.Start();
        watchdog = new Timer(_ => Watch(), null, 250, 250);
    }

    private void Watch()
    {
        if (stopping || Volatile.Read(ref failed) != 0) return;
        bool exited;
        try
        {
            exited = process.HasExited;
        }
        catch (InvalidOperationException)
        {
            return;
        }
        if (exited)
        {
            // Let the last lines of its error output arrive before saying why.
            Thread.Sleep(50);
            Fail(lastError ?? "the encoder ended");
            return;
        }
        long since = Interlocked.Read(ref writingSince);
        if (since != 0 && DateTime.UtcNow.Ticks - since > StallLimit.Ticks) Fail("the streaming server stopped taking the stream");
    }

    private void Fail(string why)
    {
        if (stopping || Interlocked.Exchange(ref failed, 1) != 0) return;
        failure = why;
        try
        {
            queue.CompleteAdding();
        }
        catch (ObjectDisposedException)
        {
            // Disposed meanwhile: the stop asked for wins.
            return;
        }
        Kill();
        Failed?.Invoke(why);
    }

    private void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own meanwhile.
        }
    }

    /// <summary>The ffmpeg arguments for a checked address.</summary>
    public static List<string> Arguments(string url, VideoEncoderSettings s)
    {
        var uri = new Uri(url);
        string rate = s.frameRate.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-use_wallclock_as_timestamps", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.width}x{s.height}", "-i", "pipe:0",
            "-f", "lavfi", "-i", "anullsrc=channel_layout=stereo:sample_rate=44100",
            "-map", "0:v:0", "-map", "1:a:0", "-shortest", "-fps_mode", "cfr", "-r", rate,
            "-c:v", "libx264", "-preset", "veryfast", "-tune", "zerolatency", "-threads", EncoderThreads(s).ToString(CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p",
            "-b:v", s.bitrate + "k", "-minrate", Math.Max(0, s.minBitrate) + "k", "-maxrate", s.bitrate + "k",
            "-bufsize", s.bitrate * 2 + "k", "-g", (Math.Max(1, s.frameRate) * 2).ToString(CultureInfo.InvariantCulture),
            "-c:a", "aac", "-b:a", "96k",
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

    /// <summary>
    /// The encoder's threads: one for each 720p30's worth of pixels a second (one such thread encodes
    /// the game's 720p at about 50 frames a second here). Left to itself x264 starts one and a half a
    /// core, and their bursts take the cores the game is drawing on from it.
    /// </summary>
    public static int EncoderThreads(VideoEncoderSettings s)
    {
        double load = (double)s.width * s.height * s.frameRate / (1280 * 720 * 30);
        return Math.Clamp((int)Math.Ceiling(load), 1, Environment.ProcessorCount);
    }

    /// <summary>
    /// The encoder runs below the game's priority, so a frame the game is drawing is not held up by it;
    /// it has the cores the game leaves idle, and a stream that falls behind drops its oldest frames.
    /// Set before the encoder reads its first frame, so the threads it starts then inherit it.
    /// </summary>
    private static void YieldToTheGame(Process p)
    {
        try
        {
            p.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            // Ended already, or not allowed here: it runs at the game's priority.
        }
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
        if (ffmpeg == "ffmpeg") ffmpeg = RozOvudu.Platform.Video.FFmpegTools.FFmpegPath;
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
            YieldToTheGame(p);
            var push = new FfmpegDirectPush(p, s.width * s.height * 4);
            p.ErrorDataReceived += (_, e) =>
            {
                if (string.IsNullOrEmpty(e.Data)) return;
                push.lastError = e.Data.Trim();
                MainThread.Post(() => Debug.LogWarning("[OrbeloLive] direct push: " + e.Data));
            };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            return push;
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
                Interlocked.Exchange(ref writingSince, DateTime.UtcNow.Ticks);
                input.Write(f, 0, f.Length);
                Interlocked.Exchange(ref writingSince, 0);
                spare.Add(f);
                Interlocked.CompareExchange(ref firstWritten, DateTime.UtcNow.Ticks, 0);
                Interlocked.Increment(ref written);
            }
            input.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            Interlocked.Exchange(ref writingSince, 0);
            if (!stopping)
            {
                MainThread.Post(() => Debug.LogWarning("[OrbeloLive] direct push: the encoder stopped taking frames: " + ex.Message));
                // The encoder's own last words say more than a broken pipe.
                Thread.Sleep(100);
                Fail(lastError ?? "the encoder stopped taking frames");
            }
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
        stopping = true;
        watchdog.Change(Timeout.Infinite, Timeout.Infinite);
        try
        {
            queue.CompleteAdding();
        }
        catch (ObjectDisposedException)
        {
        }
        if (!writer.Join(waitMilliseconds)) Kill();
        bool exited = process.WaitForExit(waitMilliseconds);
        if (!exited)
        {
            Kill();
            process.WaitForExit(2000);
        }
        return exited;
    }

    public void Dispose()
    {
        if (!stopping) Stop(2000);
        watchdog.Dispose();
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
    /// <summary>Reported through the client's error event when the direct push cannot start or is lost.</summary>
    public const int ERR_DIRECT_PUSH_FAILED = -201;

    private readonly IRealtimeVideoClient inner;
    private volatile FfmpegDirectPush? push;
    private IRealtimeVideoEvents? handler;
    private VideoEncoderSettings? pushSettings;
    private int pushGeneration;
    private readonly object pushGate = new();
    private volatile bool reconnectingNow;

    /// <summary>How long a push that was getting through keeps trying to get back to the streaming server once lost, before the stream counts as failed.</summary>
    public static TimeSpan ReconnectLimit { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The pause between two tries to get back.</summary>
    public static TimeSpan ReconnectDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>True while a lost push tries to get back to the streaming server (the stream panel says so).</summary>
    public bool reconnecting => reconnectingNow;

    public FfmpegPushingClient(IRealtimeVideoClient inner)
    {
        this.inner = inner;
        Latest = this;
    }

    /// <summary>The client made last in this process (what the automation probes read).</summary>
    public static FfmpegPushingClient? Latest { get; private set; }

    /// <summary>
    /// The newest frame handed to the push with its size, or null. The capture reuses its buffers, so
    /// read it on the main thread: it then holds a whole frame, that one or a newer one of the stream.
    /// </summary>
    public (byte[] rgba, int width, int height)? lastFrame { get; private set; }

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
    public int Initialize(string? appId, IRealtimeVideoEvents handler)
    {
        this.handler = handler;
        return inner.Initialize(appId, new PublishGate(this, handler));
    }

    /// <summary>How long a push must run after its first frame before its frames count as published.</summary>
    public static TimeSpan ConfirmAfter { get; set; } = TimeSpan.FromMilliseconds(750);

    private bool pushAsked;

    /// <summary>
    /// The first frame counts as published once the push to the streaming server has carried
    /// frames for a moment (a refused or dropped connection ends the encoder well within that), so
    /// the streamer never says "live" over a push that is not getting through. Without a push of
    /// its own asked for, the wrapped client's report passes as it is.
    /// </summary>
    private void WhenPublished(Action report)
    {
        if (!pushAsked)
        {
            report();
            return;
        }
        var p = push;
        if (p == null) return;
        var since = DateTime.UtcNow;
        void Check()
        {
            if (!ReferenceEquals(push, p) || p.failure != null) return;
            if (p.framesWritten > 0 && p.running && DateTime.UtcNow - since >= ConfirmAfter)
            {
                report();
                return;
            }
            Task.Delay(50).ContinueWith(_ => MainThread.Post(Check), TaskScheduler.Default);
        }
        Check();
    }

    /// <summary>The wrapped client's reports, with the first published frame held back until the push is through.</summary>
    private sealed class PublishGate(FfmpegPushingClient owner, IRealtimeVideoEvents h) : IRealtimeVideoEvents
    {
        public void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed) => h.OnJoinChannelSuccess(channelId, localUid, elapsed);
        public void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed) => h.OnRejoinChannelSuccess(channelId, localUid, elapsed);
        public void OnError(int code, string message) => h.OnError(code, message);
        public void OnLeaveChannel() => h.OnLeaveChannel();
        public void OnFirstLocalVideoFramePublished(int elapsed) => owner.WhenPublished(() => h.OnFirstLocalVideoFramePublished(elapsed));
        public void OnLocalVideoStateChanged(int state, int reason) => h.OnLocalVideoStateChanged(state, reason);
        public void OnUserJoined(uint uid, int elapsed) => h.OnUserJoined(uid, elapsed);
        public void OnUserOffline(uint uid, int reason) => h.OnUserOffline(uid, reason);
        public void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole) => h.OnClientRoleChanged(oldRole, newRole);
    }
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
        if (frame.buffer != null && push is { } p)
        {
            p.Offer(frame.buffer);
            lastFrame = (frame.buffer, frame.stride, frame.height);
        }
        return inner.PushVideoFrame(frame, videoTrackId);
    }

    public int StartDirectPush(string url, VideoEncoderSettings settings, bool publishMicrophone, bool publishCustomVideo)
    {
        StopOwnPush();
        pushAsked = true;
        var p = string.IsNullOrEmpty(DirectPushAddress.Check(url)) ? FfmpegDirectPush.Start(url, settings) : null;
        if (p == null)
        {
            var why = DirectPushAddress.Check(url) ?? "the video encoder could not start";
            // A configuration without a streaming server means the platform has no live video.
            if (url.Length == 0 || !Uri.TryCreate(url, UriKind.Absolute, out _)) why = "live video is unavailable: no streaming server is configured";
            Report(why);
            return ERR_DIRECT_PUSH_FAILED;
        }
        pushAddress = url;
        pushSettings = settings;
        Follow(p, pushGeneration, lostAt: null);
        return inner.StartDirectPush(url, settings, publishMicrophone, publishCustomVideo);
    }

    /// <summary>
    /// Makes <paramref name="p"/> the push and watches it. A push that never got through (the
    /// server refused it at the start) fails the stream at once. One that was getting through and
    /// is lost (the streaming server went away or restarted, the connection dropped, the encoder
    /// stalled) is started again on the same address until one gets through again or
    /// <see cref="ReconnectLimit"/> has passed since the loss; only then does the stream fail.
    /// </summary>
    private void Follow(FfmpegDirectPush p, int generation, DateTime? lostAt)
    {
        int reported = 0;
        void Lost(string why)
        {
            if (Interlocked.Exchange(ref reported, 1) != 0) return;
            // The encoder is gone already; drop it here so that nothing is left behind. A push
            // that is no longer this client's (stopped, or started anew) has nobody to tell.
            if (Interlocked.CompareExchange(ref push, null, p) != p) return;
            ThreadPool.QueueUserWorkItem(_ => p.Dispose());
            var now = DateTime.UtcNow;
            long first = p.firstFrameTicks;
            bool wasThrough = first != 0 && now.Ticks - first >= ConfirmAfter.Ticks;
            if (lostAt == null && !wasThrough)
            {
                Report(why);
                return;
            }
            var since = wasThrough ? now : lostAt!.Value;
            if (now - since >= ReconnectLimit)
            {
                reconnectingNow = false;
                Report(why);
                return;
            }
            if (!reconnectingNow) MainThread.Post(() => Debug.LogWarning("[OrbeloLive] direct push lost (" + why + "): reconnecting"));
            reconnectingNow = true;
            Task.Delay(ReconnectDelay).ContinueWith(_ => Retry(generation, since, why), TaskScheduler.Default);
        }
        lock (pushGate)
        {
            if (generation != pushGeneration)
            {
                // The stream stopped while this encoder started: it has nothing to send.
                ThreadPool.QueueUserWorkItem(_ => p.Dispose());
                return;
            }
            push = p;
        }
        p.Failed += Lost;
        // It may have failed before anyone listened.
        if (p.failure is { } early) Lost(early);
        else if (lostAt != null) ThreadPool.QueueUserWorkItem(_ => WatchUntilThrough(p, generation));
    }

    /// <summary>One more try to get back to the streaming server after a loss.</summary>
    private void Retry(int generation, DateTime lostAt, string why)
    {
        if (generation != Volatile.Read(ref pushGeneration) || pushAddress == null || pushSettings == null) return;
        var p = FfmpegDirectPush.Start(pushAddress, pushSettings);
        if (p != null)
        {
            Follow(p, generation, lostAt);
            return;
        }
        if (DateTime.UtcNow - lostAt >= ReconnectLimit)
        {
            reconnectingNow = false;
            Report(why);
            return;
        }
        Task.Delay(ReconnectDelay).ContinueWith(_ => Retry(generation, lostAt, why), TaskScheduler.Default);
    }

    /// <summary>A push started again is through once it has carried frames for a moment: the stream is back.</summary>
    private void WatchUntilThrough(FfmpegDirectPush p, int generation)
    {
        while (ReferenceEquals(push, p) && generation == Volatile.Read(ref pushGeneration) && p.failure == null)
        {
            long first = p.firstFrameTicks;
            if (first != 0 && p.running && DateTime.UtcNow.Ticks - first >= ConfirmAfter.Ticks)
            {
                reconnectingNow = false;
                MainThread.Post(() => Debug.Log("[OrbeloLive] direct push: back on the streaming server"));
                return;
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Tells the client's owner, on the main thread, that the push failed.</summary>
    private void Report(string why)
    {
        var h = handler;
        MainThread.Post(() =>
        {
            Debug.LogError("[OrbeloLive] direct push failed: " + why);
            h?.OnError(ERR_DIRECT_PUSH_FAILED, why);
        });
    }

    public int StopDirectPush()
    {
        StopOwnPush();
        return inner.StopDirectPush();
    }

    private void StopOwnPush()
    {
        FfmpegDirectPush? p;
        lock (pushGate)
        {
            pushGeneration++;
            reconnectingNow = false;
            p = push;
            push = null;
        }
        if (p == null) return;
        // A file is finished before the call returns, so it can be opened at once; a server may be
        // slow to take the end of the stream, and the game must not wait for it.
        if (pushAddress?.StartsWith("file:", StringComparison.Ordinal) == true) p.Dispose();
        else ThreadPool.QueueUserWorkItem(_ => p.Dispose());
    }
}
