using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming.Capture;

/// <summary>
/// A stream's picture from the screen to its client: a <see cref="FrameReader"/> of the stream's
/// size (scaled on the graphics card, read back without waiting) and a <see cref="FramePushQueue"/>
/// (a small ring of buffers, one writer thread), paced on real time so that a game at or above the
/// stream's rate gives the full rate. Made once per stream size and kept for later streams.
/// </summary>
public sealed class FramePump : IDisposable
{
    private readonly FrameReader reader;
    private readonly FramePushQueue queue;

    /// <summary>Main thread, when a picture is in: its buffer (the frame's own until pushed); return false to drop it.</summary>
    public Func<byte[], bool>? arrived;

    /// <summary>Read on the main thread for each frame, handed to the writer with it.</summary>
    public Func<IRealtimeVideoClient?> engine = static () => null;

    public int width => reader.width;
    public int height => reader.height;
    public int framesDropped => queue.framesDropped;

    /// <param name="push">Writer thread: one frame to the client.</param>
    public FramePump((int x, int y) streamSize, Action<byte[], IRealtimeVideoClient?> push)
    {
        reader = new FrameReader(streamSize.x, streamSize.y);
        queue = new FramePushQueue(reader.frameBytes, push, FrameReader.MaxInFlight);
        reader.done = Arrived;
    }

    /// <summary>The screen's place in the picture: the screen area <paramref name="rect"/> placed in a canvas of <paramref name="texture"/>.</summary>
    public void Place(DisplayOrientation orientation, (int x, int y) texture, UIRect rect)
    {
        var screen = (x: Screen.width, y: Screen.height);
        var tex = texture.x > 0 && texture.y > 0 ? texture : screen;
        var r = rect.width > 0 && rect.height > 0 ? rect : new UIRect(0, 0, screen.x, screen.y);
        reader.area = PictureArea.Fit(tex, OrbeloLiveCapture.Placement(orientation, tex, r), ((int)r.width, (int)r.height), (reader.width, reader.height));
    }

    /// <summary>
    /// The capture loop: each frame near the next capture time (1 / <paramref name="frameRate"/> apart
    /// in real time, so a paused game keeps streaming) asks for that frame's picture, while
    /// <paramref name="going"/> holds. Read-backs overlap instead of waiting for each other.
    /// </summary>
    public IEnumerator Run(float interval, Func<bool> going, Action<string> readFailed)
    {
        double due = Time.realtimeSinceStartupAsDouble + interval;
        while (going())
        {
            yield return null;
            double now = Time.realtimeSinceStartupAsDouble;
            if (now < due - interval * 0.25) continue;
            due = now - due > interval ? now + interval : due + interval;
            var buffer = queue.Rent();
            if (buffer == null) continue;
            bool asked;
            try
            {
                asked = reader.Ask(buffer);
            }
            catch (Exception ex)
            {
                readFailed(ex.Message);
                asked = false;
            }
            if (!asked) queue.Return(buffer);
        }
    }

    private void Arrived(byte[] frame, bool ok)
    {
        if (!ok || frame.Length != queue.frameBytes || arrived?.Invoke(frame) == false)
        {
            if (frame.Length == queue.frameBytes) queue.Return(frame);
            return;
        }
        queue.Enqueue(frame, engine());
    }

    /// <summary>Reads under way are dropped; frames already waiting are still pushed.</summary>
    public void Dispose()
    {
        reader.Dispose();
        queue.Dispose();
    }
}
