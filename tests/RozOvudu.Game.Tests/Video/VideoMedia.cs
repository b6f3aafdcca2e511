using System.Diagnostics;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Platform.Video;

namespace RozOvudu.Game.Tests.Video;

/// <summary>Small test videos made with the video tool's own test sources when the class starts; nothing is kept.</summary>
public sealed class VideoMedia : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "rozovudu-video-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>2 s at 10 pictures a second, 160 x 90, with a tone.</summary>
    public string Short => Path.Combine(Folder, "short.mp4");

    /// <summary>40 s at 5 pictures a second, 64 x 36.</summary>
    public string Long => Path.Combine(Folder, "long.mp4");

    /// <summary>Bytes that are no video.</summary>
    public string Corrupt => Path.Combine(Folder, "corrupt.mp4");

    public VideoMedia()
    {
        Directory.CreateDirectory(Folder);
        Make(Short, "testsrc=size=160x90:rate=10:duration=2", withTone: 2);
        Make(Long, "testsrc=size=64x36:rate=5:duration=40", withTone: 0);
        var junk = new byte[4096];
        new System.Random(7).NextBytes(junk);
        File.WriteAllBytes(Corrupt, junk);
    }

    public static void Make(string path, string source, double withTone)
    {
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", source };
        if (withTone > 0) args.AddRange(["-f", "lavfi", "-i", "sine=frequency=440:duration=" + withTone.ToString(CultureInfo.InvariantCulture), "-c:a", "aac"]);
        args.AddRange(["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", path]);
        var r = Run("ffmpeg", args);
        Assert.True(r.code == 0, "making a test video failed: " + r.err);
    }

    public static (int code, string output, string err) Run(string tool, IEnumerable<string> args)
    {
        using var p = Process.Start(FFmpegTools.StartInfo(tool, args))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>The length of a video's picture stream in seconds, as the prober reads it.</summary>
    public static double Duration(string path)
    {
        var r = Run("ffprobe", ["-v", "error", "-select_streams", "v:0", "-show_entries", "format=duration", "-of", "csv=p=0", path]);
        Assert.Equal(0, r.code);
        return double.Parse(r.output.Trim(), CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A bare engine on the headless host whose frames also let real time pass, for work done beside the main thread.</summary>
public abstract class VideoTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "rozovudu-video-data-" + Guid.NewGuid().ToString("N")[..8]);

    protected VideoTest()
    {
        GameRun.ResetStatics();
        DataFolder.Use(dataDir);
        host = new HeadlessHost();
    }

    /// <summary>Steps frames of 1/30 s until the condition holds; false after the real time runs out.</summary>
    protected bool Pump(Func<bool> condition, double seconds = 20, bool realPace = false)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            host.Step(1 / 30f);
            // Frames usually run far ahead of real time; at real pace the game clock keeps step with the sound's.
            Thread.Sleep(realPace ? 33 : 2);
        }
        return true;
    }

    public virtual void Dispose()
    {
        DataFolder.Use(null);
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // Never made, or still held by an ending process: the temporary folder is cleaned later.
        }
    }
}
