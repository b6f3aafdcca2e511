using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace RozOvudu.Platform.Video;

/// <summary>One decoded picture: RGBA bytes (rows from the top) and its time in the video.</summary>
public sealed class DecodedFrame
{
    public required byte[] Pixels;
    public required long Index;
    public required double Time;
}

/// <summary>
/// One run of the video tool that turns a source into raw RGBA pictures from a start time on.
/// A reader thread fills a short queue (it waits while the queue is full, so memory stays small);
/// the main thread takes pictures out. Disposing kills the run.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    private const int QueueLength = 4;

    private readonly BlockingCollection<DecodedFrame> frames = new(QueueLength);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly Process? process;
    private readonly string[] lastErrors = new string[4];
    private int errorCount;
    private volatile bool finished;
    private volatile string? failure;

    public readonly int Width, Height;
    public readonly double FrameRate;
    public readonly long FirstIndex;

    /// <summary>True once the run has ended and every picture it made has been read.</summary>
    public bool Finished => finished && frames.Count == 0 && peeked == null;

    /// <summary>Why the run failed (ended with an error code, or could not start); null while it runs or when it ended well.</summary>
    public string? Failure => finished ? failure : null;

    /// <summary>Pictures made so far.</summary>
    public long Produced { get; private set; }

    public VideoDecoder(MediaSource source, int width, int height, double frameRate, long startFrame)
    {
        Width = width;
        Height = height;
        FrameRate = frameRate > 0 ? frameRate : 30;
        FirstIndex = Math.Max(0, startFrame);
        var args = new List<string> { "-hide_banner", "-nostdin", "-loglevel", "error", "-protocol_whitelist", source.Protocols };
        if (FirstIndex > 0) args.AddRange(["-ss", Seconds(FirstIndex / FrameRate)]);
        args.AddRange(["-i", source.Argument, "-map", "0:v:0", "-an", "-sn",
            "-vf", $"scale={width.ToString(CultureInfo.InvariantCulture)}:{height.ToString(CultureInfo.InvariantCulture)}",
            "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        process = FFmpegTools.StartFFmpeg(args, line => lastErrors[errorCount++ % lastErrors.Length] = line, out var why);
        if (process == null)
        {
            failure = why;
            finished = true;
            frames.CompleteAdding();
            return;
        }
        var reader = new Thread(Read) { IsBackground = true, Name = "video decode" };
        reader.Start();
    }

    internal static string Seconds(double s) => Math.Max(0, s).ToString("0.######", CultureInfo.InvariantCulture);

    private void Read()
    {
        var stream = process!.StandardOutput.BaseStream;
        int size = Width * Height * 4;
        long index = FirstIndex;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                if (!spare.TryTake(out var buf) || buf.Length != size) buf = new byte[size];
                int got = 0;
                while (got < size)
                {
                    int n = stream.Read(buf, got, size - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < size) break;
                frames.Add(new DecodedFrame { Pixels = buf, Index = index, Time = index / FrameRate }, cancel.Token);
                index++;
                Produced++;
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped from outside, or the pipe went away with the process.
        }
        try
        {
            if (!cancel.IsCancellationRequested && process.WaitForExit(5000))
            {
                process.WaitForExit();
                if (process.ExitCode != 0) failure = LastError() ?? "the video tool ended with code " + process.ExitCode.ToString(CultureInfo.InvariantCulture);
                else if (Produced == 0) failure = "the video has no pictures";
            }
        }
        catch (InvalidOperationException)
        {
        }
        finished = true;
        try
        {
            frames.CompleteAdding();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private string? LastError()
    {
        if (errorCount == 0) return null;
        return lastErrors[(errorCount - 1) % lastErrors.Length];
    }

    /// <summary>The next picture, when one is ready (never waits).</summary>
    public bool TryTake(out DecodedFrame frame)
    {
        try
        {
            return frames.TryTake(out frame!);
        }
        catch (ObjectDisposedException)
        {
            frame = null!;
            return false;
        }
    }

    /// <summary>The next picture's time without taking it, or null.</summary>
    public DecodedFrame? Peek
    {
        get
        {
            if (peeked == null && TryTake(out var f)) peeked = f;
            return peeked;
        }
    }

    private DecodedFrame? peeked;

    /// <summary>Takes the picture <see cref="Peek"/> showed (or the next one).</summary>
    public bool Take(out DecodedFrame frame)
    {
        if (peeked != null)
        {
            frame = peeked;
            peeked = null;
            return true;
        }
        return TryTake(out frame);
    }

    /// <summary>Gives a picture's bytes back for the next pictures.</summary>
    public void Recycle(DecodedFrame frame) => spare.Add(frame.Pixels);

    public void Dispose()
    {
        cancel.Cancel();
        if (process != null)
        {
            FFmpegTools.TryKill(process);
            process.Dispose();
        }
    }
}
