namespace RozOvudu.Engine;

/// <summary>
/// The frame loop and the bookkeeping of every live object. One runtime exists at a time; hosts
/// create it and call <see cref="Frame"/> once per frame. There is no central game loop above it:
/// behaviours get their callbacks in this order each frame:
/// main-thread posts, async scene progress, Start of new behaviours, physics steps (FixedUpdate,
/// then after-step hooks and WaitForFixedUpdate steps), Update, timed steps and invokes,
/// LateUpdate, drawing, end-of-frame steps, destroys, scene switch.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? current;

    public static EngineRuntime Current => current ??= new EngineRuntime();

    public static bool HasCurrent => current != null;

    /// <summary>Starts a fresh runtime and clears all engine-wide state (time, input, log captures stay).</summary>
    public static EngineRuntime Reset()
    {
        current?.Shutdown();
        Time.Reset();
        Input.Reset();
        Overlay.Reset();
        BackKey.Reset();
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        SceneManager.ClearEvents();
        Application.ResetForRun();
        current = new EngineRuntime();
        Created?.Invoke(current);
        return current;
    }

    /// <summary>Raised for each new runtime so engine services (drawing, sound) can attach to it.</summary>
    public static event Action<EngineRuntime>? Created;

    internal readonly SceneRegistry Scenes;
    internal readonly CoroutineScheduler Coroutines;
    internal readonly InvokeScheduler Invokes = new();

    private readonly List<MonoBehaviour?> updateList = new(1024);
    private readonly List<MonoBehaviour?> fixedList = new(1024);
    private readonly List<MonoBehaviour?> lateList = new(1024);
    private readonly List<MonoBehaviour> startQueue = new(256);
    private readonly List<MonoBehaviour> startScratch = new(256);
    private int removedSlots;

    private readonly List<(EngineObject obj, double due)> destroyQueue = new();
    private readonly List<EngineObject> destroyScratch = new();

    /// <summary>While above zero, Awake and OnEnable of new components wait (a scene or a clone is being built).</summary>
    private int deferDepth;
    private readonly List<MonoBehaviour> deferred = new();

    private double fixedAccumulator;
    internal int frameIndex;

    /// <summary>Runs after each physics step, after FixedUpdate (trigger tests hook here).</summary>
    public event Action? AfterFixedStep;

    /// <summary>Runs each frame before Update, after input.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs each frame after LateUpdate, before drawing (sound fades, tweens' final writes).</summary>
    public event Action? AfterLateUpdate;

    /// <summary>Runs when the runtime is shut down (services release windows and devices).</summary>
    public event Action? ShuttingDown;

    private EngineRuntime()
    {
        Scenes = new SceneRegistry(this);
        Coroutines = new CoroutineScheduler(this);
    }

    public int ActiveCoroutines => Coroutines.Count;

    /// <summary>Frames an asynchronous scene load takes.</summary>
    public int AsyncLoadFrames
    {
        get => Scenes.AsyncLoadFrames;
        set => Scenes.AsyncLoadFrames = Math.Max(1, value);
    }

    /// <summary>One frame of <paramref name="realDelta"/> real seconds; <paramref name="draw"/> is the host's drawing.</summary>
    public void Frame(float realDelta, Action? draw = null)
    {
        if (realDelta < 0f) realDelta = 0f;
        frameIndex++;
        Time.frameCount = frameIndex;
        Time.realtimeD += realDelta;
        Time.unscaledFrameDelta = realDelta;
        Time.unscaledTimeD += realDelta;
        float scaled = Math.Min(realDelta, Time.maximumDeltaTime) * Time.timeScale;
        Time.frameDelta = scaled;
        Time.timeD += scaled;

        MainThread.Drain();
        Scenes.AdvanceAsync();
        BeforeUpdate?.Invoke();
        RunStarts();
        BackKey.Dispatch();

        fixedAccumulator += scaled;
        float step = Time.fixedDeltaTime;
        if (step > 0f && Time.timeScale > 0f)
        {
            int steps = 0;
            while (fixedAccumulator >= step - 1e-7 && steps < Time.maximumFixedStepsPerFrame)
            {
                fixedAccumulator -= step;
                Time.fixedTimeD += step;
                Time.inFixedStep = true;
                RunList(fixedList, BehaviourCallbacks.FixedUpdate);
                AfterFixedStep?.Invoke();
                Time.inFixedStep = false;
                Coroutines.RunAfterFixedStep();
                steps++;
            }
            // A long stall does not build up a backlog of steps.
            if (fixedAccumulator > step) fixedAccumulator = step;
            if (fixedAccumulator < 0) fixedAccumulator = 0;
        }

        RunStarts();
        RunList(updateList, BehaviourCallbacks.Update);
        Coroutines.RunFramePhase();
        Invokes.Run();
        RunList(lateList, BehaviourCallbacks.LateUpdate);
        AfterLateUpdate?.Invoke();

        draw?.Invoke();

        Coroutines.RunEndOfFrame();
        Overlay.EndFrame();
        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        CompactLists();
    }

    private void RunList(List<MonoBehaviour?> list, BehaviourCallbacks which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.registered || !b.startCalled) continue;
            try
            {
                switch (which)
                {
                    case BehaviourCallbacks.Update: b.CallUpdate(); break;
                    case BehaviourCallbacks.FixedUpdate: b.CallFixedUpdate(); break;
                    default: b.CallLateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startScratch.Clear();
        startScratch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startScratch)
        {
            if (b.startCalled || !b.isActiveAndEnabled) continue;
            b.startCalled = true;
            try
            {
                b.CallStart();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        startScratch.Clear();
    }

    // ---- lifecycle bookkeeping ----

    internal void OnComponentAdded(Component c)
    {
        if (c is not MonoBehaviour b) return;
        b.callbacks = CallbackScan.For(b.GetType());
        if (deferDepth > 0)
        {
            deferred.Add(b);
            return;
        }
        Activate(b);
    }

    private void Activate(MonoBehaviour b)
    {
        if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            Call(b, static x => x.CallAwake());
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.enableCalled) Enable(b);
    }

    private void Enable(MonoBehaviour b)
    {
        b.enableCalled = true;
        Register(b);
        Call(b, static x => x.CallOnEnable());
    }

    private void Disable(MonoBehaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        Unregister(b);
        Call(b, static x => x.CallOnDisable());
    }

    private static void Call(MonoBehaviour b, Action<MonoBehaviour> a)
    {
        try
        {
            a(b);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    private void Register(MonoBehaviour b)
    {
        if (!b.startCalled) startQueue.Add(b);
        if (b.registered) return;
        b.registered = true;
        // Still physically listed from before (removed but not yet compacted): just switch it back on.
        if (b.inLists) return;
        b.inLists = true;
        if ((b.callbacks & BehaviourCallbacks.Update) != 0) updateList.Add(b);
        if ((b.callbacks & BehaviourCallbacks.FixedUpdate) != 0) fixedList.Add(b);
        if ((b.callbacks & BehaviourCallbacks.LateUpdate) != 0) lateList.Add(b);
    }

    private void Unregister(MonoBehaviour b)
    {
        if (!b.registered) return;
        b.registered = false;
        removedSlots++;
        unregisteredSinceCompact.Add(b);
    }

    private static readonly Predicate<MonoBehaviour?> unlisted = static x => x == null || !x.registered;

    private void CompactLists()
    {
        if (removedSlots == 0) return;
        updateList.RemoveAll(unlisted);
        fixedList.RemoveAll(unlisted);
        lateList.RemoveAll(unlisted);
        removedSlots = 0;
        MarkUnlisted();
    }

    private readonly List<MonoBehaviour> unregisteredSinceCompact = new();

    private void MarkUnlisted()
    {
        foreach (var b in unregisteredSinceCompact)
            if (!b.registered) b.inLists = false;
        unregisteredSinceCompact.Clear();
    }

    /// <summary>An object's active-in-hierarchy state flipped (physics drops the pairs of a hidden object).</summary>
    internal event Action<GameObject, bool>? ObjectActiveChanged;

    internal void OnActiveChanged(GameObject go, bool active)
    {
        ObjectActiveChanged?.Invoke(go, active);
        if (deferDepth > 0) return;
        var copy = ListPool<Component>.Copy(go.components);
        foreach (var c in copy)
        {
            if (c is not MonoBehaviour b) continue;
            if (active) Activate(b);
            else Disable(b);
        }
        ListPool<Component>.Return(copy);
        if (!active) Coroutines.StopAllOf(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour bh)
    {
        if (bh is not MonoBehaviour b || !b.IsAttached || b.IsDestroyed || deferDepth > 0) return;
        if (!b.gameObject.activeInHierarchy) return;
        if (b.enabled) Activate(b);
        else Disable(b);
    }

    /// <summary>Runs <paramref name="build"/> with Awake and OnEnable held back until it returns.</summary>
    public void Batch(Action build)
    {
        deferDepth++;
        try
        {
            build();
        }
        finally
        {
            deferDepth--;
            if (deferDepth == 0) FlushDeferred();
        }
    }

    internal void BeginDefer() => deferDepth++;

    internal void EndDefer()
    {
        deferDepth--;
        if (deferDepth == 0) FlushDeferred();
    }

    private void FlushDeferred()
    {
        while (deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var b in batch) Activate(b);
        }
    }

    // ---- destroy ----

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Debug.LogError("Destroying the transform component is not permitted; destroy the object instead.");
            return;
        }
        obj.IsDestroyPending = true;
        destroyQueue.Add((obj, Time.timeAsDouble + Math.Max(0f, delay)));
    }

    private void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        destroyScratch.Clear();
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            var (obj, due) = destroyQueue[i];
            if (due <= Time.timeAsDouble + 1e-9)
            {
                destroyScratch.Add(obj);
                destroyQueue.RemoveAt(i);
            }
        }
        for (int i = destroyScratch.Count - 1; i >= 0; i--) DestroyNow(destroyScratch[i]);
        destroyScratch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Component c:
                DestroyComponent(c, true);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) DestroyGameObject(child.gameObject);
        foreach (var c in go.components.ToArray())
            if (c is not Transform) DestroyComponent(c, false);
        go.IsDestroyed = true;
        go.transform.IsDestroyed = true;
        Coroutines.StopAllOf(go);
        if (go.transform.parent == null) go.scene.RemoveRoot(go);
        go.transform.DetachForDestroy();
    }

    private void DestroyComponent(Component c, bool removeFromObject)
    {
        if (c.IsDestroyed) return;
        if (c is MonoBehaviour b)
        {
            if (b.awakeCalled)
            {
                Disable(b);
                Coroutines.StopAll(b);
                Invokes.Cancel(b, null);
                Call(b, static x => x.CallOnDestroy());
            }
            Unregister(b);
        }
        c.IsDestroyed = true;
        if (removeFromObject) c.gameObject.components.Remove(c);
    }

    // ---- lookups ----

    private IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed) yield break;
        if (!includeInactive && !go.activeInHierarchy) yield break;
        yield return go;
        foreach (var child in go.transform.children.ToArray())
            foreach (var g in Walk(child.gameObject, includeInactive))
                yield return g;
    }

    /// <summary>Every object of the loaded scenes, depth first (the automation's object list).</summary>
    public IEnumerable<GameObject> EnumerateObjects(bool includeInactive = false) => AllObjects(includeInactive);

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour bh || bh.enabled)) return t;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour bh || bh.enabled)) list.Add(t);
        return list;
    }

    internal GameObject? FindGameObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var go in AllObjects(false))
            {
                if (go.name != parts[0] || go.transform.parent != null) continue;
                var t = go.transform.Find(parts[1]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in AllObjects(false))
            if (go.name == nameOrPath) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects(false))
            if (go.tag == tag) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag) => AllObjects(false).Where(g => g.tag == tag).ToArray();

    // ---- application events ----

    private IEnumerable<MonoBehaviour> LiveBehaviours()
    {
        foreach (var go in AllObjects(false).ToArray())
            foreach (var c in go.components.ToArray())
                if (c is MonoBehaviour b && b.isActiveAndEnabled) yield return b;
    }

    /// <summary>
    /// The window lost (false) or regained (true) the keyboard focus: another window came in front
    /// of it, or went away. The program still runs and shows; only the focus reports go out.
    /// </summary>
    public void SendApplicationFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        foreach (var b in LiveBehaviours()) Call(b, x => x.CallOnApplicationFocus(focused));
    }

    /// <summary>The program went to the background (true) or came back (false): a phone's pause and resume, a minimised window.</summary>
    public void SendApplicationPause(bool paused)
    {
        Application.isFocused = !paused;
        foreach (var b in LiveBehaviours())
        {
            Call(b, x => x.CallOnApplicationFocus(!paused));
            Call(b, x => x.CallOnApplicationPause(paused));
        }
    }

    /// <summary>The program is closing: quit callbacks, then the stored settings are saved.</summary>
    public void SendApplicationQuit()
    {
        foreach (var b in LiveBehaviours()) Call(b, static x => x.CallOnApplicationQuit());
        Application.RaiseQuitting();
        PlayerPrefs.Save();
    }

    private void Shutdown()
    {
        ShuttingDown?.Invoke();
        Coroutines.Clear();
        Invokes.Clear();
    }

    /// <summary>Scene switch or async load still to happen.</summary>
    public bool HasPendingSceneWork => Scenes.HasPendingWork;

    public IEnumerable<string> RegisteredScenes => Scenes.Names;
}
