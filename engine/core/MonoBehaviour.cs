using System.Collections;
using System.Reflection;

namespace RozOvudu.Engine;

/// <summary>
/// Base of scripted components. Override the callbacks you need; the runtime calls only the ones a
/// class overrides, so empty callbacks cost nothing per frame.
/// Order per frame: input, physics steps (FixedUpdate), Update, timed steps, LateUpdate, drawing,
/// end-of-frame steps, destroys.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enableCalled;
    internal BehaviourCallbacks callbacks;
    internal bool registered;
    internal bool inLists;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>A trigger volume began touching a collider of this object (tested after each physics step).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger volume stopped touching a collider of this object.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed step; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) EngineRuntime.Current.Coroutines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => EngineRuntime.Current.Coroutines.StopAll(this);

    /// <summary>Calls the named method of this class after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => EngineRuntime.Current.Invokes.Add(this, methodName, delaySeconds, -1f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        EngineRuntime.Current.Invokes.Add(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke() => EngineRuntime.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineRuntime.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => EngineRuntime.Current.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => EngineRuntime.Current.Invokes.IsInvoking(this, methodName);

    public static void print(object? message) => Debug.Log(message);

    // The runtime reaches the protected callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
}

[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
}

internal static class CallbackScan
{
    private static readonly Dictionary<Type, BehaviourCallbacks> cache = new();

    public static BehaviourCallbacks For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var v)) return v;
            v = BehaviourCallbacks.None;
            if (Overrides(t, "Update")) v |= BehaviourCallbacks.Update;
            if (Overrides(t, "FixedUpdate")) v |= BehaviourCallbacks.FixedUpdate;
            if (Overrides(t, "LateUpdate")) v |= BehaviourCallbacks.LateUpdate;
            if (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider))) v |= BehaviourCallbacks.Trigger;
            cache[t] = v;
            return v;
        }
    }

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(MonoBehaviour);
    }
}
