/*
 * Ties a component to its owning object and forwards tag access and component lookups to it.
 * AttachTo sets the owner; until then gameObject throws, and so do transform, tag and the lookups,
 * which go through it. Behaviour adds an on/off flag and reports its changes to the current
 * EngineRuntime.
 */
namespace RozOvudu.Engine;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal virtual void AttachTo(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    internal bool IsAttached => owner != null;

    /// <summary>This is a fresh field-by-field copy: buffers of its own that it writes in place are copied here.</summary>
    internal virtual void Copied()
    {
    }

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            // Assigning the present value returns early, so the runtime hears of real changes
            // only.
            if (enabledFlag == value) return;
            // The flag must be stored before the call, because the runtime reads enabled back to
            // choose between activating and disabling the behaviour.
            enabledFlag = value;
            EngineRuntime.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>
    /// IsAttached is tested before gameObject, whose getter throws without an owner.
    /// </summary>
    public bool isActiveAndEnabled => enabledFlag && IsAttached && gameObject.activeInHierarchy && !IsDestroyed;
}
