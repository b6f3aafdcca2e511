/*
 * Ties components, a transform and a scene into one object that can be switched on and off and
 * searched. Construction attaches the transform first, registers the object as a scene root and
 * then computes its active state. Both AddComponent forms go through AttachComponent, which tells
 * the runtime about the new component. Searches over children and parents follow the transform
 * links, while the static finders pass the request to the current EngineRuntime.
 */
namespace RozOvudu.Engine;

/// <summary>An object of a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool selfActive = true;
    /// <summary>
    /// Holds selfActive combined with the parent's cached value, so reading the hierarchy state
    /// needs no walk up the parents.
    /// </summary>
    internal bool activeInHierarchyCached = true;

    public string tag = "Untagged";
    public int layer;

    public Transform transform { get; }
    public Scene scene { get; internal set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, EngineRuntime.Current.Scenes.SceneForNewObjects) { }

    internal GameObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
        transform = new Transform();
        // The transform joins the list directly, not through AttachComponent, so OnComponentAdded
        // is not called here for it. It must be in place before RecomputeActive, which reads
        // transform.parent.
        transform.AttachTo(this);
        components.Add(transform);
        scene.AddRoot(this);
        RecomputeActive();
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Components attach in argument order. If one type is rejected, the exception leaves the
        // object in its scene with the earlier ones attached.
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => selfActive;

    /// <summary>Active itself and all its parents.</summary>
    public bool activeInHierarchy => activeInHierarchyCached && !IsDestroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (IsDestroyed || selfActive == value) return;
        selfActive = value;
        transform.RefreshActiveRecursive();
    }

    internal void RecomputeActive()
    {
        var parent = transform.parent;
        // Looks only one level up, so a parent must be recomputed before its children. With an
        // inactive grandparent, the parent caches false, and this object then gets false even if
        // its own flag is true.
        activeInHierarchyCached = selfActive && (parent == null || parent.gameObject.activeInHierarchyCached);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor already supplies the object's transform.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {name}");
        // The component gets its owner and its place in the list before the runtime hears of it,
        // so lookups already find it during that call.
        c.AttachTo(this);
        components.Add(c);
        EngineRuntime.Current.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest attached match; T may also be a base class or an interface.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Component whose class name matches (used by calls by class and method name).</summary>
    public Component? GetComponentByTypeName(string typeName)
    {
        // Compares the exact runtime class name without namespace, so a subclass does not match
        // its base class's name.
        foreach (var c in components)
            if (!c.IsDestroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        // Depth first: the first child's whole subtree is searched before the second child.
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // An inactive object ends the walk for its whole subtree, since its children are inactive
        // in the hierarchy too.
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>First active object with this name in the loaded scenes; a "/" path walks children.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.FindGameObject(name);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.FindAllWithTag(tag);

    /// <summary>A primitive-free object with one component: the common "create an object with a component" step.</summary>
    public static T CreateWith<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        // Leaves the old scene while the scene property still points to it. Descendants only get
        // the new reference; this object alone is added as a root.
        scene.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene target)
    {
        scene = target;
        foreach (var child in transform.children) child.gameObject.SetSceneRecursive(target);
    }
}
