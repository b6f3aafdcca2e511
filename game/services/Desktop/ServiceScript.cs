using RozOvudu.Engine;

namespace RozOvudu.Foundation.Desktop;

/// <summary>How a local service answers a request.</summary>
public enum ScriptedOutcome
{
    /// <summary>The request succeeds (the service's normal behaviour).</summary>
    Succeed = 0,
    /// <summary>The request fails with <see cref="ServiceScript.FailureReason"/>.</summary>
    Fail = 1,
    /// <summary>The request is never answered, as a hung service would do.</summary>
    Silent = 2,
}

/// <summary>
/// The answer plan of one kind of request of a local service: success, failure or silence, and how
/// many frames the answer takes. Upcoming outcomes can be queued one per request ahead of the default,
/// so a test (or a developer trying the game) can play out a sequence such as five failed loads and
/// then a success.
/// </summary>
public sealed class ServiceScript
{
    private readonly Queue<ScriptedOutcome> upcoming = new();

    public ScriptedOutcome Outcome { get; set; } = ScriptedOutcome.Succeed;

    /// <summary>Frames until the answer arrives; at least one, as with any service reply.</summary>
    public int DelayFrames { get; set; } = 1;

    public string FailureReason { get; set; } = "The service reported an error";

    /// <summary>How many requests this script has answered or swallowed.</summary>
    public int Calls { get; private set; }

    /// <summary>Queues outcomes for the next requests, in order; afterwards <see cref="Outcome"/> applies again.</summary>
    public ServiceScript Then(params ScriptedOutcome[] outcomes)
    {
        foreach (var o in outcomes) upcoming.Enqueue(o);
        return this;
    }

    /// <summary>The outcome of the next request (consumes a queued one).</summary>
    public ScriptedOutcome Next()
    {
        Calls++;
        return upcoming.Count > 0 ? upcoming.Dequeue() : Outcome;
    }

    /// <summary>Plays one request: <paramref name="success"/> or <paramref name="failure"/> a few frames later, or nothing.</summary>
    public void Answer(Action success, Action<string> failure)
    {
        switch (Next())
        {
            case ScriptedOutcome.Succeed:
                Deferred.Frames(DelayFrames, success);
                break;
            case ScriptedOutcome.Fail:
                string reason = FailureReason;
                Deferred.Frames(DelayFrames, () => failure(reason));
                break;
        }
    }
}

/// <summary>Work for the main thread a number of frames or real seconds from now.</summary>
public static class Deferred
{
    /// <summary>Runs at the start of a frame at least <paramref name="frames"/> frames from now (at least one).</summary>
    public static void Frames(int frames, Action action)
    {
        if (frames <= 1) MainThread.Post(action);
        else MainThread.Post(() => Frames(frames - 1, action));
    }

    /// <summary>Runs at the start of the first frame after this much real time has passed.</summary>
    public static void RealSeconds(double seconds, Action action)
    {
        double due = Time.realtimeSinceStartupAsDouble + seconds;
        Poll(due, action);
    }

    private static void Poll(double due, Action action) => MainThread.Post(() =>
    {
        if (Time.realtimeSinceStartupAsDouble >= due - 1e-9) action();
        else Poll(due, action);
    });
}
