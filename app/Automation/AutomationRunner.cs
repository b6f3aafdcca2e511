using System.Collections.Concurrent;
using RozOvudu.Engine;

namespace RozOvudu.App.Automation;

/// <summary>
/// Runs queued commands from the frame loop, one at a time, on the main thread. Hook
/// <see cref="PerFrame"/> into the host (HostOptions.PerFrame); commands may be queued from any
/// thread. A command that finishes lets the next one start in the same frame, so a run of reads
/// costs no frames; waits and input span as many frames as they need.
/// </summary>
public sealed class AutomationRunner
{
    private sealed record Request(string Line, Action<AutomationReply> Done, CancellationToken Cancel);

    private readonly ConcurrentQueue<Request> inbox = new();
    private Request? current;
    private AutomationTask? task;
    private volatile bool closed;

    /// <summary>Guards against a client that floods the queue stalling a single frame.</summary>
    private const int MaxCommandsPerFrame = 256;

    public AutomationCommands Commands { get; }

    public AutomationRunner(AutomationCommands commands) => Commands = commands;

    /// <summary>Nothing running and nothing queued.</summary>
    public bool Idle => task == null && inbox.IsEmpty;

    /// <summary>
    /// Queues a command; <paramref name="done"/> gets its answer on the main thread. Once
    /// <paramref name="cancel"/> fires (its asker went away) the command is not started, or is
    /// stopped where it stands, and the next one runs.
    /// </summary>
    public void Enqueue(string line, Action<AutomationReply> done, CancellationToken cancel = default)
    {
        if (closed)
        {
            done(AutomationReply.Failure("the game is closing"));
            return;
        }
        inbox.Enqueue(new Request(line, done, cancel));
    }

    public void PerFrame()
    {
        for (int n = 0; n < MaxCommandsPerFrame; n++)
        {
            if (task == null)
            {
                if (closed || !inbox.TryDequeue(out current)) return;
                if (current.Cancel.IsCancellationRequested)
                {
                    Deliver(current, AutomationReply.Failure($"'{current.Line.Trim()}' was cancelled before it started"));
                    current = null;
                    continue;
                }
                task = Commands.Start(current.Line);
            }
            if (current!.Cancel.IsCancellationRequested)
            {
                Debug.Log($"automation: '{current.Line.Trim()}' was cancelled: its connection closed");
                task.Abandon($"'{current.Line.Trim()}' was cancelled");
            }
            var reply = task.Poll();
            if (reply == null) return;
            var req = current!;
            task = null;
            current = null;
            Deliver(req, reply);
            // After a quit nothing more runs: the frame ends and the game closes.
            if (Application.QuitRequested) return;
        }
    }

    /// <summary>Answers everything still queued or running with an error (the game is closing).</summary>
    public void Close()
    {
        closed = true;
        if (current != null) Deliver(current, AutomationReply.Failure($"the game closed before '{current.Line.Trim()}' finished"));
        current = null;
        task = null;
        while (inbox.TryDequeue(out var r)) Deliver(r, AutomationReply.Failure("the game is closing"));
    }

    private static void Deliver(Request r, AutomationReply reply)
    {
        try
        {
            r.Done(reply);
        }
        catch (Exception ex)
        {
            Debug.LogError($"automation: delivering the answer to '{r.Line.Trim()}' failed: {ex.Message}");
        }
    }
}
