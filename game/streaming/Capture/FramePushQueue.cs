namespace RozOvudu.Streaming.Capture;

/// <summary>
/// The captured frames' buffers and the one writer thread that pushes them. A small ring of
/// frame-sized buffers is made once: the main thread rents one for each read-back and queues it when
/// the picture is in; the writer pushes the queued frames in order and gives their buffers back.
/// A frame's buffer belongs to it alone from its read-back until its push returns. When the client
/// falls behind, the oldest waiting frame is dropped (its buffer goes to the newest picture), so
/// what the viewers see stays current and the game never waits. Nothing is allocated per frame.
/// </summary>
public sealed class FramePushQueue : IDisposable
{
    /// <summary>Frames waiting for the writer at most; an older one makes room for a newer.</summary>
    public const int QueueRoom = 2;

    private readonly object gate = new();
    private readonly Stack<byte[]> free;
    private readonly Queue<(byte[] frame, IRealtimeVideoClient? engine)> waiting;
    private readonly Action<byte[], IRealtimeVideoClient?> push;
    private readonly Thread writer;
    private bool stopping;
    private int dropped, pushed;

    public readonly int frameBytes;
    public readonly int buffers;

    /// <summary>Frames dropped because the client was behind, and frames the writer pushed.</summary>
    public int framesDropped => Volatile.Read(ref dropped);
    public int framesPushed => Volatile.Read(ref pushed);

    /// <param name="push">Runs on the writer thread, one frame at a time.</param>
    /// <param name="inFlight">How many buffers can be out at once for read-backs.</param>
    public FramePushQueue(int frameBytes, Action<byte[], IRealtimeVideoClient?> push, int inFlight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameBytes);
        this.frameBytes = frameBytes;
        this.push = push;
        buffers = Math.Max(1, inFlight) + QueueRoom + 1;
        free = new Stack<byte[]>(buffers);
        waiting = new Queue<(byte[], IRealtimeVideoClient?)>(QueueRoom + 1);
        for (int i = 0; i < buffers; i++) free.Push(new byte[frameBytes]);
        writer = new Thread(Write) { IsBackground = true, Name = "frame push" };
        writer.Start();
    }

    /// <summary>A buffer for the next picture: a free one, else the oldest waiting frame's (dropped); null when all are out.</summary>
    public byte[]? Rent()
    {
        lock (gate)
        {
            if (free.Count > 0) return free.Pop();
            if (waiting.Count == 0) return null;
            dropped++;
            return waiting.Dequeue().frame;
        }
    }

    /// <summary>A rented buffer that holds no frame after all (a failed read-back).</summary>
    public void Return(byte[] buffer)
    {
        lock (gate) free.Push(buffer);
    }

    /// <summary>Hands a filled buffer to the writer; past the queue's room the oldest waiting frame is dropped.</summary>
    public void Enqueue(byte[] frame, IRealtimeVideoClient? engine)
    {
        lock (gate)
        {
            if (stopping)
            {
                free.Push(frame);
                return;
            }
            while (waiting.Count >= QueueRoom)
            {
                free.Push(waiting.Dequeue().frame);
                dropped++;
            }
            waiting.Enqueue((frame, engine));
            Monitor.Pulse(gate);
        }
    }

    private void Write()
    {
        while (true)
        {
            (byte[] frame, IRealtimeVideoClient? engine) next;
            lock (gate)
            {
                while (waiting.Count == 0 && !stopping) Monitor.Wait(gate);
                if (waiting.Count == 0) return;
                next = waiting.Dequeue();
            }
            try
            {
                push(next.frame, next.engine);
                Interlocked.Increment(ref pushed);
            }
            catch (Exception ex)
            {
                RozOvudu.Engine.MainThread.Post(() => RozOvudu.Engine.Debug.LogException(ex));
            }
            lock (gate) free.Push(next.frame);
        }
    }

    /// <summary>The writer pushes what is still waiting, then ends (it is not waited for).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.Pulse(gate);
        }
    }
}
