using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>Base of the scene managers: one cached instance, found or created on demand.</summary>
public abstract class SingleBehaviour<T> : MonoBehaviour where T : SingleBehaviour<T>, new()
{
    private static T? _instance;

    /// <summary>The cached instance while its object lives; else the first active one found; else a new object named after T.</summary>
    public static T Instance
    {
        get
        {
            if (_instance.Alive() && !_instance.gameObject.IsDestroyed) return _instance;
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
    public static new bool IsDestroyed => !_instance.Alive() || _instance.gameObject.IsDestroyed;

    /// <summary>The cached instance without finding or creating one (null when gone).</summary>
    internal static T? Cached => IsDestroyed ? null : _instance;

    /// <summary>Forgets the cached instance (a fresh run).</summary>
    internal static void ForgetInstance() => _instance = null;
}
