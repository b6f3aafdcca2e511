using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// A service object of the whole run: the first instance is kept, survives scene loads, and any
/// later copy (a scene loaded again) removes itself.
/// </summary>
public abstract class PersistentService<T> : MonoBehaviour where T : PersistentService<T>
{
    /// <summary>The kept instance (may be destroyed; read it through <see cref="instance"/>).</summary>
    protected static T? first;

    /// <summary>The run's instance while it is alive.</summary>
    public static T? instance => first.Alive() ? first : null;

    /// <summary>True on a later copy that is removing itself.</summary>
    protected bool IsDuplicate => first != this;

    protected override void Awake()
    {
        if (first.Alive() && first != this)
        {
            Destroy(gameObject);
            return;
        }
        first = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (first == this) first = null;
    }

    /// <summary>Forgets the instance (a new run in tests).</summary>
    internal static void ForgetInstance() => first = null;
}
