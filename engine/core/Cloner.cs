/*
 * Builds a copy of an object tree in two passes that share one map from each source object to its
 * copy. The first pass walks the tree from the top, making new game objects and shallow copies of
 * their components, and fills the map. The second looks up the references held by the copied
 * components in that map and swaps them. It has to wait for the first to finish, because a
 * component may refer to a child that is copied after it.
 */
using System.Collections;
using System.Reflection;

namespace RozOvudu.Engine;

/// <summary>
/// Copies an object with its children and components (a template in the scene becomes a new row,
/// tile or player). Field values are copied; references that point inside the template are
/// redirected to the matching part of the copy, references outside it are kept.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Instantiate<T>(T template, Transform? parent) where T : EngineObject
    {
        // A component stands for its whole game object: all of it is copied, and the matching
        // component is returned.
        var srcGo = template as GameObject ?? (template as Component)?.gameObject
            ?? throw new ArgumentException("only objects and components can be instantiated");
        var rt = EngineRuntime.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        // Deferral lasts until references are remapped, and the finally block ends it even when
        // copying throws.
        rt.BeginDefer();
        try
        {
            copy = CloneHierarchy(srcGo, parent, map);
            // Only the top of a copy is marked; its children keep their names so paths still find them.
            copy.name = srcGo.name + "(Clone)";
            foreach (var (src, dst) in map)
                if (src is Component && src is not Transform) Remap(dst, map);
        }
        finally
        {
            rt.EndDefer();
        }
        if (template is GameObject) return (T)(EngineObject)copy;
        return (T)map[template];
    }

    private static GameObject CloneHierarchy(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var scene = parent != null ? parent.gameObject.scene : EngineRuntime.Current.Scenes.SceneForNewObjects;
        var dst = new GameObject(src.name, scene)
        {
            tag = src.tag,
            layer = src.layer,
        };
        map[src] = dst;
        // The new game object already has its own Transform, so that one is paired here and the
        // loop below skips Transforms.
        map[src.transform] = dst.transform;
        dst.transform.CopyLocalFrom(src.transform);
        if (!src.activeSelf) dst.SetActive(false);
        if (parent != null) dst.transform.SetParent(parent, false);

        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // The copy is shallow: until Remap runs, its arrays and lists are the template's own
            // instances.
            var clone = (Component)memberwiseClone.Invoke(c, null)!;
            clone.IsDestroyed = false;
            clone.IsDestroyPending = false;
            clone.Copied();
            if (clone is MonoBehaviour mb)
            {
                // These flags came over with the template's values, so they are cleared for the
                // copy to start its own life cycle.
                mb.awakeCalled = false;
                mb.startCalled = false;
                mb.enableCalled = false;
                mb.registered = false;
                mb.inLists = false;
            }
            map[c] = clone;
            dst.AttachComponent(clone);
        }
        foreach (var child in src.transform.children.ToArray()) CloneHierarchy(child.gameObject, dst.transform, map);
        return dst;
    }

    private static void Remap(EngineObject clone, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(clone.GetType()))
        {
            var v = f.GetValue(clone);
            switch (v)
            {
                case EngineObject eo when map.TryGetValue(eo, out var to):
                    f.SetValue(clone, to);
                    break;
                case EngineObject[] arr:
                    // Creating the array with its runtime element type lets a Transform[] field
                    // accept it. For example, { child, null, outsider } becomes { child's copy,
                    // null, outsider }.
                    var na = (EngineObject[])Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (int i = 0; i < arr.Length; i++) na[i] = arr[i] != null && map.TryGetValue(arr[i], out var m) ? m : arr[i];
                    f.SetValue(clone, na);
                    break;
                case IList list when v.GetType().IsGenericType && typeof(EngineObject).IsAssignableFrom(v.GetType().GetGenericArguments()[0]):
                    // A new list is made even when no item is in the map, so adding to the copy's
                    // list leaves the template's alone.
                    var nl = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) nl.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                    f.SetValue(clone, nl);
                    break;
            }
        }
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields through a derived type, so
            // each level is asked for its own, stopping before EngineObject.
            for (var cur = t; cur != null && cur != typeof(EngineObject); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && (typeof(EngineObject).IsAssignableFrom(f.FieldType) || typeof(IList).IsAssignableFrom(f.FieldType)))
                        list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
