/*
 * Registers scenes as named builder functions and switches between them at frame boundaries.
 * Callers go through the static SceneManager, which forwards to the current runtime's
 * SceneRegistry. Requests only fill a single pending slot: LoadNow fills it at once, LoadAsync
 * through an operation that AdvanceAsync counts down each frame. ProcessPendingLoad then empties
 * the slot at the end of the frame, destroys the old scene's roots, runs the new builder and
 * raises the events. The runtime must call AdvanceAsync before Update and ProcessPendingLoad last,
 * or requested loads never take effect.
 */
namespace RozOvudu.Engine;

/// <summary>A loaded scene: its name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; }
    public int buildIndex { get; internal set; } = -1;

    internal Scene(string name) => this.name = name;

    /// <summary>
    /// Returns a snapshot, so a caller may destroy or reparent roots while looping over it.
    /// </summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go)
    {
        // The check keeps a root listed once, however often it is added; a duplicate would break
        // the index that root siblings report.
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    public override string ToString() => name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>Scenes registered by name with a builder that creates their objects in code.</summary>
public static class SceneManager
{
    public static void Register(string name, Action<Scene> builder) => EngineRuntime.Current.Scenes.Register(name, builder);
    public static bool IsRegistered(string name) => EngineRuntime.Current.Scenes.IsRegistered(name);

    /// <summary>Loads at the end of the current frame: every object not marked to survive is destroyed.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.Scenes.LoadNow(name);

    /// <summary>Loads over several frames with rising progress; the switch happens when it completes.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => EngineRuntime.Current.Scenes.LoadAsync(name);

    public static Scene GetActiveScene() => EngineRuntime.Current.Scenes.Active;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    internal static void RaiseLoaded(Scene s) => sceneLoaded?.Invoke(s, LoadSceneMode.Single);
    internal static void RaiseUnloaded(Scene s) => sceneUnloaded?.Invoke(s);

    internal static void ClearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}

internal sealed class SceneLoadOperation : AsyncOperation
{
    public readonly string sceneName;
    public int framesLeft;

    public SceneLoadOperation(string sceneName, int frames)
    {
        this.sceneName = sceneName;
        framesLeft = frames;
    }
}

internal sealed class SceneRegistry
{
    private readonly EngineRuntime rt;
    private readonly Dictionary<string, Action<Scene>> builders = new();
    /// <summary>
    /// Name of the scene to switch to at the end of the frame, null when none is wanted. There is
    /// one slot, so a later LoadNow in the same frame replaces an earlier name.
    /// </summary>
    private string? pendingLoad;
    private readonly List<SceneLoadOperation> asyncLoads = new();

    /// <summary>Frames an asynchronous load takes before it switches.</summary>
    public int AsyncLoadFrames { get; set; } = 6;

    public Scene Active { get; private set; }
    /// <summary>
    /// Switch destroys the roots of Active alone, so objects whose root sits here live through a
    /// load.
    /// </summary>
    public Scene DontDestroyScene { get; } = new("DontDestroyOnLoad") { isLoaded = true };

    /// <summary>Objects made while a builder runs belong to the scene being built.</summary>
    public Scene SceneForNewObjects => building ?? Active;
    /// <summary>
    /// Set only while a builder runs inside Switch.
    /// </summary>
    private Scene? building;

    public SceneRegistry(EngineRuntime rt)
    {
        this.rt = rt;
        Active = new Scene("Untitled") { isLoaded = true };
    }

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return Active;
            yield return DontDestroyScene;
        }
    }

    public void LoadNow(string name)
    {
        // Refusing unknown names here is what lets Switch index the dictionary without a check,
        // since names are never removed from it.
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        pendingLoad = name;
    }

    public AsyncOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name, AsyncLoadFrames);
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return op;
        }
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Called once per frame, before Update: advances asynchronous loads.</summary>
    public void AdvanceAsync()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                // With 6 frames, the first call leaves 5 and gives 0.9 * (1 - 5/6) = 0.15, the
                // sixth gives 0.9. Max avoids a division by zero if the setting was changed to 0
                // meanwhile.
                op.progress = 0.9f * (1f - op.framesLeft / (float)Math.Max(1, AsyncLoadFrames));
            }
            if (op.framesLeft <= 0)
            {
                op.progress = 0.9f;
                // An operation that may not activate yet, or that finds the slot taken, stays in
                // the list at 0.9 and tries again next frame.
                if (op.allowSceneActivation && pendingLoad == null)
                {
                    pendingLoad = op.sceneName;
                    pendingOp = op;
                    asyncLoads.RemoveAt(i);
                    // Removal moves the next operation into this index, so step back to avoid
                    // skipping it.
                    i--;
                }
            }
        }
    }

    private SceneLoadOperation? pendingOp;

    /// <summary>Called at the end of the frame: performs a requested switch.</summary>
    public void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        var op = pendingOp;
        // Both slots are emptied before the switch, so a load requested by a builder or an event
        // handler is kept for the next call and not wiped out here.
        pendingLoad = null;
        pendingOp = null;
        Switch(name);
        op?.Complete();
    }

    private void Switch(string name)
    {
        var old = Active;
        // Loops over a copy because destroying objects can change the root list.
        foreach (var go in old.roots.ToArray()) rt.DestroyNow(go);
        old.isLoaded = false;
        SceneManager.RaiseUnloaded(old);

        var scene = new Scene(name) { isLoaded = true };
        Active = scene;
        building = scene;
        rt.BeginDefer();
        try
        {
            builders[name](scene);
        }
        catch (Exception ex)
        {
            // A failing builder does not undo the switch: the scene stays active with whatever was
            // built so far, and the loaded event still follows.
            Debug.LogError($"Scene '{name}' failed to build: {ex}");
        }
        finally
        {
            building = null;
            // Awake and OnEnable run once the whole scene exists, so builders can wire references first.
            rt.EndDefer();
        }
        // Raised after EndDefer, so handlers meet objects that have already had Awake and
        // OnEnable.
        SceneManager.RaiseLoaded(scene);
    }

    public bool HasPendingWork => pendingLoad != null || asyncLoads.Count > 0;
}
