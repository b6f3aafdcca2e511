namespace RozOvudu.Engine;

/// <summary>
/// Base of everything the engine owns (objects and components).
/// A destroyed engine object is still a live C# reference, so "is it gone?" is always asked
/// through <see cref="EngineObjectExtensions.Alive"/>: <c>if (instance.Alive()) ...</c>.
/// That single pattern covers never-assigned (null) and destroyed references alike.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId = 1;

    public string name = "";

    /// <summary>True once the destroy has taken effect (end of the frame it was asked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy was called until it takes effect.</summary>
    public bool IsDestroyPending { get; internal set; }

    public int InstanceId { get; } = Interlocked.Increment(ref nextInstanceId);

    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!obj.Alive()) return;
        EngineRuntime.Current.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (tests and teardown).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.Alive()) return;
        EngineRuntime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.MoveToScene(EngineRuntime.Current.Scenes.DontDestroyScene);
    }

    public static T Instantiate<T>(T template) where T : EngineObject => Cloner.Instantiate(template, null);

    public static T Instantiate<T>(T template, Transform? parent) where T : EngineObject => Cloner.Instantiate(template, parent);

    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject
    {
        var clone = Cloner.Instantiate(template, null);
        var go = clone as GameObject ?? (clone as Component)!.gameObject;
        go.transform.SetPositionAndRotation(position, rotation);
        return clone;
    }

    /// <summary>First active and enabled component of type T in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Current.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => EngineRuntime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => EngineRuntime.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one liveness test: false for null and for destroyed objects. A destroy asked this
    /// frame takes effect at the frame's end, so until then the object still counts as alive.
    /// </summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
