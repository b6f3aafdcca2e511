using RozOvudu.Engine;

namespace RozOvudu.Ride;

/// <summary>
/// Showing and hiding the ride's pooled objects (vehicles, their lamps, road pieces, the bike while it
/// blinks) by their renderers and trigger volumes rather than by deactivating them: the objects stay
/// live, so hiding and showing many times a second costs no work beyond the switch itself.
/// </summary>
internal static class Visibility
{
    private sealed class Parts
    {
        public Renderer[] renderers = Array.Empty<Renderer>();
        public Collider[] colliders = Array.Empty<Collider>();
        public Light[] lights = Array.Empty<Light>();
        public bool visible = true;
    }

    private static readonly Dictionary<GameObject, Parts> cache = new(ReferenceEqualityComparer.Instance);

    private static Parts Of(GameObject go)
    {
        if (!cache.TryGetValue(go, out var p))
        {
            p = new Parts
            {
                renderers = go.GetComponentsInChildren<Renderer>(true).ToArray(),
                colliders = go.GetComponentsInChildren<Collider>(true).ToArray(),
                lights = go.GetComponentsInChildren<Light>(true).ToArray(),
                visible = go.activeSelf,
            };
            cache[go] = p;
        }
        return p;
    }

    public static void Set(GameObject? go, bool on)
    {
        if (go == null || go.IsDestroyed) return;
        var p = Of(go);
        // The first showing of an object built hidden makes it live once; later it only switches.
        if (on && !go.activeSelf) go.SetActive(true);
        p.visible = on;
        for (int i = 0; i < p.renderers.Length; i++) p.renderers[i].enabled = on;
        for (int i = 0; i < p.colliders.Length; i++) p.colliders[i].enabled = on;
        for (int i = 0; i < p.lights.Length; i++) p.lights[i].enabled = on;
    }

    /// <summary>Finds an object's parts now (while the scene is built), so its first showing mid-ride allocates nothing.</summary>
    public static void Learn(GameObject? go)
    {
        if (go != null && !go.IsDestroyed) Of(go);
    }

    public static bool IsVisible(GameObject? go) => go != null && go.activeInHierarchy && Of(go).visible;

    /// <summary>Forgets the objects of a finished scene.</summary>
    public static void Clear() => cache.Clear();
}
