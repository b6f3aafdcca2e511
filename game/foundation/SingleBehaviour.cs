using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>Base of the scene managers: one cached instance, found or created on demand.</summary>
public abstract class SingleBehaviour<T> : MonoBehaviour where T : SingleBehaviour<T>, new()
{
    private static T? _instance;

    // The run the cached instance belongs to: an object of a finished run is never handed out again.
    private static EngineRuntime? _instanceRun;

    private static bool CachedAlive => _instance.Alive() && !_instance.gameObject.IsDestroyed && ReferenceEquals(_instanceRun, EngineRuntime.Current);

    /// <summary>The cached instance while its object lives; else the first active one found; else a new object named after T.</summary>
    public static T Instance
    {
        get
        {
            if (CachedAlive) return _instance!;
            _instanceRun = EngineRuntime.Current;
            var found = FindObjectOfType<T>();
            if (found != null)
            {
                _instance = found;
                return found;
            }
            _instance = new GameObject(typeof(T).Name).AddComponent<T>();
            return _instance;
        }
    }

    /// <summary>True when the cached instance is missing or gone; never creates one.</summary>
    public static new bool IsDestroyed => !CachedAlive;

    /// <summary>The cached instance without finding or creating one (null when gone).</summary>
    internal static T? Cached => IsDestroyed ? null : _instance;

    /// <summary>Forgets the cached instance (a fresh run).</summary>
    internal static void ForgetInstance() => _instance = null;
}
