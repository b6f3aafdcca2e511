using System.Collections.Concurrent;

namespace RozOvudu.Engine;

/// <summary>
/// Hands work from other threads (web replies, worker threads) to the main thread, where it runs
/// at the start of the next frame, before Update.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting (tests wait for replies with it).</summary>
    public static int Pending => queue.Count;

    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain()
    {
        // Only what was queued before this drain runs now; later posts wait for the next frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    internal static void Clear()
    {
        while (queue.TryDequeue(out _)) { }
    }
}

/// <summary>
/// The only way to call a method by class and method name: an explicit list of allowed targets.
/// Names that come from elsewhere can reach nothing that was not registered here.
/// </summary>
public static class MethodRegistry
{
    private static readonly Dictionary<(string, string), Action<Component>> targets = new();

    public static void Register<T>(string methodName, Action<T> call) where T : Component
    {
        lock (targets) targets[(typeof(T).Name, methodName)] = c => call((T)c);
    }

    public static bool IsRegistered(string className, string methodName)
    {
        lock (targets) return targets.ContainsKey((className, methodName));
    }

    /// <summary>Calls the registered method on the object's component of that class; false when nothing matches.</summary>
    public static bool TryCall(GameObject? target, string className, string methodName)
    {
        if (!target.Alive()) return false;
        Action<Component>? call;
        lock (targets)
        {
            if (!targets.TryGetValue((className, methodName), out call)) call = null;
        }
        if (call == null)
        {
            Debug.LogWarning($"MethodRegistry: {className}.{methodName} is not a registered target");
            return false;
        }
        var component = target.GetComponentByTypeName(className);
        if (!component.Alive()) return false;
        call(component);
        return true;
    }
}
