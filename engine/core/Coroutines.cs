/*
 * Runs iterator-based coroutines and delayed calls by method name, both driven by
 * EngineRuntime.Frame. CoroutineScheduler advances a coroutine until it yields a wait, then files
 * it in one of three lists: running, endOfFrame or afterFixed. The matching run method later takes
 * it out and advances it again. Stopping only sets IsFinished, and the next pass drops the
 * coroutine. InvokeScheduler keeps its own entries, which Run checks against game time after the
 * frame phase of the coroutines.
 */
using System.Collections;
using System.Reflection;

namespace RozOvudu.Engine;

/// <summary>A running timed step; also something another step can wait on.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    /// <summary>
    /// Nested enumerators, innermost on top. Only the top one is advanced, and the coroutine ends
    /// when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Kept apart from the stack so that Stop can match the routine by reference while a nested one
    /// is on top.
    /// </summary>
    internal readonly IEnumerator root;
    internal WaitKind wait;
    internal double waitUntil;
    internal CustomYieldInstruction? custom;
    internal Coroutine? waitingOn;
    internal AsyncOperation? asyncOp;
    /// <summary>
    /// The frame in which the yield happened, not the frame to resume in; IsReady wants a later
    /// one.
    /// </summary>
    internal int resumeFrame;

    public bool IsFinished { get; internal set; }

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        root = routine;
        stack.Push(routine);
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Custom,
    Other,
    Async,
}

/// <summary>Runs every timed step of the runtime in the frame phase each one waits for.</summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineRuntime rt;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> endOfFrame = new();
    private readonly List<Coroutine> afterFixed = new();
    /// <summary>
    /// Shared by RunFramePhase and RunQueue, so neither may run inside the other: the inner call
    /// would change the list the outer one is looping over.
    /// </summary>
    private readonly List<Coroutine> scratch = new();

    public CoroutineScheduler(EngineRuntime rt) => this.rt = rt;

    public int Count => running.Count + endOfFrame.Count + afterFixed.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.Alive() || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            // The caller still gets an object, already marked finished, so another coroutine that
            // yields it carries on at once instead of waiting forever.
            co.IsFinished = true;
            return co;
        }
        // The routine runs up to its first wait before Start returns, so its opening code executes
        // inside the caller's own call.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => co.IsFinished = true;

    public void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        foreach (var list in new[] { running, endOfFrame, afterFixed })
            foreach (var co in list)
                if (co.owner == owner && co.root == routine) co.IsFinished = true;
    }

    // Plain loops, no predicate: these run on every deactivation, which a ride does constantly.
    public void StopAll(MonoBehaviour owner)
    {
        Mark(running, owner, null);
        Mark(endOfFrame, owner, null);
        Mark(afterFixed, owner, null);
    }

    public void StopAllOf(GameObject go)
    {
        Mark(running, null, go);
        Mark(endOfFrame, null, go);
        Mark(afterFixed, null, go);
    }

    /// <summary>
    /// Callers pass either an owner or an object and null for the other. A null owner matches
    /// nothing, as listed coroutines have one. IsAttached is checked first because gameObject
    /// throws on an unattached component.
    /// </summary>
    private static void Mark(List<Coroutine> list, MonoBehaviour? owner, GameObject? go)
    {
        foreach (var co in list)
            if (co.owner == owner || (go != null && co.owner.IsAttached && co.owner.gameObject == go)) co.IsFinished = true;
    }

    /// <summary>Steps waiting on frames, game or real time, conditions or other steps.</summary>
    public void RunFramePhase()
    {
        if (running.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(running);
        // The list is emptied before the loop because Advance adds to it. Coroutines that wait
        // again, or are started during this pass, land in running and are not looked at until the
        // next frame.
        running.Clear();
        foreach (var co in scratch)
        {
            // An inactive object ends the coroutine for good; it does not pause it. Merely
            // disabling the owner component is not tested here.
            if (co.IsFinished || !OwnerAlive(co)) { co.IsFinished = true; continue; }
            if (IsReady(co)) Advance(co);
            else running.Add(co);
        }
        scratch.Clear();
    }

    public void RunEndOfFrame() => RunQueue(endOfFrame);

    public void RunAfterFixedStep() => RunQueue(afterFixed);

    /// <summary>Resumes every step of a one-shot queue (end of frame, after a physics step).</summary>
    private void RunQueue(List<Coroutine> queue)
    {
        if (queue.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(queue);
        // Emptying the queue first means that a coroutine yielding the same wait again is resumed
        // by the next call, not looped within this one.
        queue.Clear();
        foreach (var co in scratch)
        {
            if (co.IsFinished || !OwnerAlive(co)) { co.IsFinished = true; continue; }
            Advance(co);
        }
        scratch.Clear();
    }

    private static bool OwnerAlive(Coroutine co) => co.owner.Alive() && co.owner.gameObject.activeInHierarchy;

    private bool IsReady(Coroutine co)
    {
        switch (co.wait)
        {
            // A null yielded during Update of frame 10 stores 10, so the frame phase of frame 10
            // passes over it and frame 11 resumes it.
            case WaitKind.NextFrame: return rt.frameIndex > co.resumeFrame;
            // Resumes in the first frame phase at or past the due time: a 0.5 second wait begun at
            // 2.0 is due at 2.5, and with frames at 2.49 and 2.52 it resumes at 2.52.
            case WaitKind.GameTime: return Time.timeAsDouble >= co.waitUntil;
            case WaitKind.RealTime: return Time.realtimeSinceStartupAsDouble >= co.waitUntil;
            case WaitKind.Custom: return !co.custom!.keepWaiting;
            // Finished also covers a coroutine that was stopped or that threw, so the waiter
            // continues in those cases too.
            case WaitKind.Other: return co.waitingOn!.IsFinished;
            case WaitKind.Async: return co.asyncOp!.isDone;
            // Not reached by EndOfFrame or FixedStep waits, which sit in their own lists.
            default: return true;
        }
    }

    /// <summary>Runs the step until it waits again or ends.</summary>
    private void Advance(Coroutine co)
    {
        // Looping lets finished nested routines and waits that are already over continue in the
        // same call, without costing a frame.
        while (true)
        {
            if (co.stack.Count == 0) { co.IsFinished = true; return; }
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                // An exception ends the whole coroutine. Outer enumerators on the stack are not
                // resumed, so they cannot catch what a nested one threw.
                co.IsFinished = true;
                return;
            }
            // The routine may have passed its own coroutine to Stop during MoveNext; returning
            // here keeps it from being queued again.
            if (co.IsFinished) return;
            if (!moved)
            {
                // With the nested routine removed, the next turn of the loop resumes the one that
                // yielded it.
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    co.resumeFrame = rt.frameIndex;
                    running.Add(co);
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.GameTime;
                    co.waitUntil = Time.timeAsDouble + w.seconds;
                    running.Add(co);
                    return;
                case WaitForSecondsRealtime wr:
                    co.wait = WaitKind.RealTime;
                    co.waitUntil = Time.realtimeSinceStartupAsDouble + wr.seconds;
                    running.Add(co);
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    endOfFrame.Add(co);
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedStep;
                    afterFixed.Add(co);
                    return;
                case CustomYieldInstruction c:
                    if (!c.keepWaiting) continue;
                    co.wait = WaitKind.Custom;
                    co.custom = c;
                    running.Add(co);
                    return;
                case Coroutine other:
                    if (other.IsFinished) continue;
                    co.wait = WaitKind.Other;
                    co.waitingOn = other;
                    running.Add(co);
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.wait = WaitKind.Async;
                    co.asyncOp = op;
                    running.Add(co);
                    return;
                case IEnumerator nested:
                    // The nested routine takes its first step on the next turn of the loop, in
                    // this same call.
                    co.stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as a plain "yield return 0" does.
                    co.wait = WaitKind.NextFrame;
                    co.resumeFrame = rt.frameIndex;
                    running.Add(co);
                    return;
            }
        }
    }

    public void Clear()
    {
        running.Clear();
        endOfFrame.Clear();
        afterFixed.Clear();
    }
}

/// <summary>Calls by method name after a delay on game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public MonoBehaviour target = null!;
        public string method = "";
        public double due;
        /// <summary>
        /// Seconds between calls; zero or less means the entry is used once.
        /// </summary>
        public float repeat;
        /// <summary>
        /// A flag is needed besides removal from entries, since Run may still hold the entry in
        /// scratch when a called method cancels it.
        /// </summary>
        public bool cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly List<Entry> scratch = new();
    /// <summary>
    /// Misses are stored as null, so an unknown name is searched for once per type. It is static,
    /// hence the lock in Resolve.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    public void Add(MonoBehaviour target, string method, float delay, float repeat)
    {
        // Checking here rejects unknown names early and lets Run rely on a non-null result for the
        // same type and name.
        if (Resolve(target.GetType(), method) == null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        // A negative delay counts as zero. The entry runs at the first Run call that finds it due.
        entries.Add(new Entry { target = target, method = method, due = Time.timeAsDouble + Math.Max(0f, delay), repeat = repeat });
    }

    public void Cancel(MonoBehaviour target, string? method)
    {
        foreach (var e in entries)
            if (e.target == target && (method == null || e.method == method)) e.cancelled = true;
        entries.RemoveAll(e => e.cancelled);
    }

    public bool IsInvoking(MonoBehaviour target, string? method)
    {
        foreach (var e in entries)
            if (!e.cancelled && e.target == target && (method == null || e.method == method)) return true;
        return false;
    }

    /// <summary>
    /// Due entries are collected before any call, because a called method may add or cancel entries
    /// and so change the list. Whatever it adds, even with no delay, waits for the next Run.
    /// </summary>
    public void Run()
    {
        if (entries.Count == 0) return;
        scratch.Clear();
        foreach (var e in entries)
            if (!e.cancelled && Time.timeAsDouble >= e.due) scratch.Add(e);
        foreach (var e in scratch)
        {
            if (e.cancelled) continue;
            if (!e.target.Alive()) { e.cancelled = true; continue; }
            // An invoke on an inactive object is skipped but kept (a repeating one fires again later).
            if (e.target.gameObject.activeInHierarchy)
            {
                try
                {
                    Resolve(e.target.GetType(), e.method)!.Invoke(e.target, null);
                }
                catch (TargetInvocationException ex)
                {
                    // Reflection wraps what the method threw, so the inner exception is logged.
                    // The loop then goes on, and a repeating entry stays scheduled.
                    Debug.LogException(ex.InnerException ?? ex);
                }
            }
            // Adding to the old due time, not to the current time, prevents drift: due at 1.0,
            // repeating every 0.5 and run at 1.02, the next call is due at 1.5. One pass makes at
            // most one call per entry, so overdue repeats catch up over later frames.
            if (e.repeat > 0f) e.due += e.repeat;
            else e.cancelled = true;
        }
        entries.RemoveAll(x => x.cancelled);
        scratch.Clear();
    }

    public void Clear() => entries.Clear();

    private static MethodInfo? Resolve(Type t, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((t, name), out var m)) return m;
            m = null;
            // Walks from the actual type up to its bases, because GetMethod on a derived type does
            // not return private methods of a base class. The most derived match wins, and only
            // methods without parameters count.
            for (var cur = t; cur != null && m == null; cur = cur.BaseType)
                m = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methodCache[(t, name)] = m;
            return m;
        }
    }
}
