using System.Diagnostics;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;

namespace RozOvudu.Streaming.Capture;

/// <summary>
/// A live picture from a camera, in a texture the interface can show. With the named camera
/// present, ffmpeg reads it (video4linux) scaled to the asked size; with no camera on the machine
/// the picture is a generated test card, so the overlay and the preview still show that the
/// road works. The owner calls <see cref="Refresh"/> once a frame on the main thread, which moves
/// the newest frame into <see cref="texture"/>.
/// </summary>
public sealed class WebCamPicture
{
    public readonly string deviceName;
    public readonly int requestedWidth, requestedHeight, requestedFPS;
    public readonly Texture2D texture;

    /// <summary>Degrees the picture is turned; a desktop camera delivers it upright.</summary>
    public int videoRotationAngle => 0;

    /// <summary>Whether rows arrive bottom first; ffmpeg hands them top first.</summary>
    public bool videoVerticallyMirrored => false;

    public bool isPlaying { get; private set; }

    /// <summary>True when the picture is the generated test card, not a camera.</summary>
    public bool isTestPicture { get; private set; }

    /// <summary>Frames moved into the texture so far.</summary>
    public int framesShown { get; private set; }

    /// <summary>The program that reads cameras; a setting could point elsewhere.</summary>
    public static string ffmpegPath = "ffmpeg";

    private Process? reader;
    private Thread? readThread;
    private byte[]? latest;
    private readonly object gate = new();

    public WebCamPicture(string? deviceName, int width, int height, int fps)
    {
        this.deviceName = deviceName ?? "";
        requestedWidth = Math.Max(1, width);
        requestedHeight = Math.Max(1, height);
        requestedFPS = Math.Max(1, fps);
        texture = new Texture2D(requestedWidth, requestedHeight) { name = "webcam" };
        texture.Fill(Color.black);
        texture.Apply();
    }

    public void Play()
    {
        if (isPlaying) return;
        var cams = CaptureDevices.Cameras();
        var cam = CaptureDevices.FindCamera(deviceName) ?? (cams.Count > 0 ? cams[0] : null);
        isPlaying = true;
        if (cam == null || cam.path.Length == 0)
        {
            isTestPicture = true;
            return;
        }
        isTestPicture = false;
        StartReader(cam.path);
    }

    public void Stop()
    {
        isPlaying = false;
        var p = reader;
        reader = null;
        if (p != null)
        {
            try
            {
                if (!p.HasExited) p.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        readThread = null;
    }

    /// <summary>Main thread, once a frame: the newest camera frame (or the next test card) into the texture.</summary>
    public void Refresh()
    {
        if (!isPlaying) return;
        byte[]? frame;
        if (isTestPicture)
        {
            DrawTestCard(Time.realtimeSinceStartup);
            frame = null;
        }
        else
        {
            lock (gate)
            {
                frame = latest;
                latest = null;
            }
            if (frame == null) return;
            texture.LoadRawTextureData(frame);
        }
        texture.Apply();
        framesShown++;
    }

    /// <summary>
    /// Once a frame: refreshes the picture and turns and mirrors <paramref name="display"/> to match
    /// the camera (the mirrored rectangle has a negative height, shown as a vertical flip).
    /// </summary>
    public void ShowIn(Sprite? display, ref Vector3 rotationVector, UIRect defaultRect, UIRect fixedRect)
    {
        Refresh();
        if (display == null) return;
        rotationVector.Z = -videoRotationAngle;
        display.transform.localEulerAngles = rotationVector;
        var uv = videoVerticallyMirrored ? fixedRect : defaultRect;
        var s = display.transform.localScale;
        display.transform.localScale = new Vector3(s.X, uv.height < 0 ? -MathF.Abs(s.Y) : MathF.Abs(s.Y), s.Z);
    }

    private void StartReader(string path)
    {
        var psi = new ProcessStartInfo(ffmpegPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-f", "v4l2", "-framerate", requestedFPS.ToString(), "-i", path,
                     "-vf", $"scale={requestedWidth}:{requestedHeight}", "-r", requestedFPS.ToString(),
                     "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
                 })
            psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
            p.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrEmpty(e.Data)) MainThread.Post(() => Debug.LogWarning("[OrbeloLive] webcam " + deviceName + ": " + e.Data));
            };
            p.BeginErrorReadLine();
            reader = p;
            var stream = p.StandardOutput.BaseStream;
            int size = requestedWidth * requestedHeight * 4;
            readThread = new Thread(() => ReadFrames(stream, size)) { IsBackground = true, Name = "webcam reader" };
            readThread.Start();
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // No reader: the camera cannot be opened here, so show the test card rather than black.
            Debug.LogWarning("[OrbeloLive] webcam " + deviceName + ": cannot read the camera (" + ex.Message + "); showing the test picture");
            isTestPicture = true;
        }
    }

    private void ReadFrames(Stream stream, int size)
    {
        try
        {
            while (true)
            {
                var buf = new byte[size];
                int got = 0;
                while (got < size)
                {
                    int n = stream.Read(buf, got, size - got);
                    if (n <= 0) return;
                    got += n;
                }
                lock (gate) latest = buf;
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    private static readonly Color[] Bars =
    {
        new(0.75f, 0.75f, 0.75f), new(0.75f, 0.75f, 0f), new(0f, 0.75f, 0.75f), new(0f, 0.75f, 0f),
        new(0.75f, 0f, 0.75f), new(0.75f, 0f, 0f), new(0f, 0f, 0.75f),
    };

    /// <summary>Colour bars with a white band running across, so a still picture is told from a live one.</summary>
    private void DrawTestCard(float t)
    {
        int w = requestedWidth, h = requestedHeight;
        int band = (int)(t * 40f) % Math.Max(1, w);
        for (int x = 0; x < w; x++)
        {
            var c = Math.Abs(x - band) < 3 ? Color.white : Bars[x * Bars.Length / w];
            for (int y = 0; y < h; y++) texture.SetPixel(x, y, y > h * 3 / 4 ? Dimmed(c) : c);
        }
    }

    private static Color Dimmed(Color c) => new(c.r * 0.35f, c.g * 0.35f, c.b * 0.35f, 1f);
}
