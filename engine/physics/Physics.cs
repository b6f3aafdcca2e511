using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>World-wide physics settings and queries. Settings return to their defaults with each new runtime.</summary>
public static class Physics
{
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Rigid bodies rest on the plane y = <see cref="groundHeight"/> while this is on.</summary>
    public static bool groundPlane = true;
    public static float groundHeight;

    /// <summary>
    /// A collider that moves further than this in one step is taken as placed (teleported), not swept
    /// along the way, so recycling an object ahead does not brush everything in between.
    /// </summary>
    public static float maxSweepDistance = 15f;

    private static readonly bool[] ignoredLayers = new bool[32 * 32];

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) return;
        ignoredLayers[layer1 * 32 + layer2] = ignore;
        ignoredLayers[layer2 * 32 + layer1] = ignore;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && ignoredLayers[layer1 * 32 + layer2];

    /// <summary>This pair of colliders never reports.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => PhysicsWorld.Current.SetIgnored(a, b, ignore);

    /// <summary>Live colliders whose volume overlaps the given box now.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation)
    {
        var probe = new Obb(center, orientation, Vector3.Abs(halfExtents));
        return PhysicsWorld.Current.Overlapping(probe).ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    internal static void ResetSettings()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        groundPlane = true;
        groundHeight = 0f;
        maxSweepDistance = 15f;
        Array.Clear(ignoredLayers);
    }
}

/// <summary>
/// The colliders and bodies of one runtime, stepped after each physics step: bodies move first, then
/// trigger pairs are tested and their enter and exit reported on transitions only.
/// </summary>
internal sealed class PhysicsWorld
{
    private static PhysicsWorld? current;

    private readonly EngineRuntime runtime;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly HashSet<(Collider, Collider)> touching = new();
    private readonly HashSet<(Collider, Collider)> ignored = new();

    // Scratch of one step.
    private readonly List<Entry> live = new();
    private readonly HashSet<(Collider, Collider)> nowTouching = new();
    private readonly List<(Collider, Collider)> scratch = new();

    private struct Entry
    {
        public Collider Collider;
        public Obb Pose;
        public Obb From;
        public bool Swept;
        public Vector3 Min, Max;
        public Rigidbody? Body;
        public bool HasReceivers;
    }

    private PhysicsWorld(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AfterFixedStep += Step;
        runtime.ObjectActiveChanged += OnActiveChanged;
    }

    /// <summary>The world of the current runtime (a new runtime starts an empty one).</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (current == null || current.runtime != rt) current = new PhysicsWorld(rt);
            return current;
        }
    }

    public int TouchingPairs => touching.Count;

    public void Add(Collider c) => colliders.Add(c);
    public void Add(Rigidbody b) => bodies.Add(b);

    private static (Collider, Collider) Key(Collider a, Collider b) => a.InstanceId < b.InstanceId ? (a, b) : (b, a);

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            ignored.Add(Key(a, b));
            touching.Remove(Key(a, b));
        }
        else ignored.Remove(Key(a, b));
    }

    /// <summary>A hidden object leaves its pairs silently and will not sweep from where it was hidden.</summary>
    private void OnActiveChanged(GameObject go, bool active)
    {
        if (active) return;
        foreach (var comp in go.components)
        {
            if (comp is not Collider c) continue;
            c.previousPose = null;
            if (touching.Count == 0) continue;
            scratch.Clear();
            foreach (var pair in touching)
                if (pair.Item1 == c || pair.Item2 == c) scratch.Add(pair);
            foreach (var pair in scratch) touching.Remove(pair);
        }
    }

    public IEnumerable<Collider> Overlapping(Obb probe)
    {
        foreach (var c in colliders)
            if (c.IsLive && Obb.Overlap(c.WorldPose(), probe)) yield return c;
    }

    private void Step()
    {
        float dt = Time.fixedDeltaTime;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var b = bodies[i];
            if (b.IsDestroyed)
            {
                bodies.RemoveAt(i);
                continue;
            }
            if (!b.gameObject.activeInHierarchy) continue;
            try
            {
                b.Step(dt);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        TestTriggers();
    }

    private void TestTriggers()
    {
        live.Clear();
        float maxSweepSq = Physics.maxSweepDistance * Physics.maxSweepDistance;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.IsDestroyed)
            {
                colliders.RemoveAt(i);
                continue;
            }
            if (!c.IsLive)
            {
                c.previousPose = null;
                continue;
            }
            var pose = c.WorldPose();
            var from = c.previousPose ?? pose;
            bool swept = c.previousPose.HasValue && Vector3.DistanceSquared(from.Center, pose.Center) <= maxSweepSq
                && from.Center != pose.Center;
            if (!swept) from = pose;
            var h1 = pose.AabbHalfExtents();
            var h0 = from.AabbHalfExtents();
            live.Add(new Entry
            {
                Collider = c,
                Pose = pose,
                From = from,
                Swept = swept,
                Min = Vector3.Min(pose.Center - h1, from.Center - h0),
                Max = Vector3.Max(pose.Center + h1, from.Center + h0),
                Body = c.attachedRigidbody,
                HasReceivers = HasReceivers(c),
            });
            c.previousPose = pose;
        }

        // Sweep and prune along z: the road runs along z, so that axis separates the most.
        live.Sort(static (a, b) => a.Min.Z.CompareTo(b.Min.Z));
        nowTouching.Clear();
        for (int i = 0; i < live.Count; i++)
        {
            var a = live[i];
            for (int j = i + 1; j < live.Count; j++)
            {
                var b = live[j];
                if (b.Min.Z > a.Max.Z) break;
                if (!a.Collider.isTrigger && !b.Collider.isTrigger) continue;
                if (!a.HasReceivers && !b.HasReceivers) continue;
                if (a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y) continue;
                // Parts of one body do not touch each other.
                if (a.Body != null && a.Body == b.Body) continue;
                if (a.Collider.gameObject == b.Collider.gameObject) continue;
                if (Physics.GetIgnoreLayerCollision(a.Collider.gameObject.layer, b.Collider.gameObject.layer)) continue;
                var key = Key(a.Collider, b.Collider);
                if (ignored.Contains(key)) continue;
                if (Touches(a, b)) nowTouching.Add(key);
            }
        }

        // Exits first (pairs that ended), then enters, each on the transition only.
        scratch.Clear();
        foreach (var pair in touching)
            if (!nowTouching.Contains(pair)) scratch.Add(pair);
        foreach (var pair in scratch)
        {
            touching.Remove(pair);
            // A pair whose side was hidden or destroyed leaves without an exit.
            if (!pair.Item1.IsLive || !pair.Item2.IsLive) continue;
            Report(pair.Item1, pair.Item2, false);
        }
        foreach (var pair in nowTouching)
        {
            if (!touching.Add(pair)) continue;
            if (!pair.Item1.IsLive || !pair.Item2.IsLive)
            {
                touching.Remove(pair);
                continue;
            }
            Report(pair.Item1, pair.Item2, true);
        }
    }

    /// <summary>Overlap at the end of the step, or anywhere along the way when either side moved.</summary>
    private static bool Touches(in Entry a, in Entry b)
    {
        if (Obb.Overlap(a.Pose, b.Pose)) return true;
        if (!a.Swept && !b.Swept) return false;
        // Relative travel in the step, sampled finer than the thinner of the two volumes.
        var travel = (a.Pose.Center - a.From.Center) - (b.Pose.Center - b.From.Center);
        float thin = MathF.Max(0.01f, MathF.Min(MinHalf(a.Pose), MinHalf(b.Pose)));
        int samples = Math.Clamp((int)MathF.Ceiling(travel.Length() / thin), 1, 64);
        for (int s = 0; s < samples; s++)
        {
            float t = s / (float)samples;
            if (Obb.Overlap(Obb.Lerp(a.From, a.Pose, t), Obb.Lerp(b.From, b.Pose, t))) return true;
        }
        return false;
    }

    private static float MinHalf(in Obb o) => MathF.Min(o.Half.X, MathF.Min(o.Half.Y, o.Half.Z));

    private static bool HasReceivers(Collider c)
    {
        if (Receives(c.gameObject)) return true;
        var body = c.attachedRigidbody;
        return body != null && body.gameObject != c.gameObject && Receives(body.gameObject);
    }

    private static bool Receives(GameObject go)
    {
        foreach (var comp in go.components)
            if (comp is MonoBehaviour mb && (mb.callbacks & BehaviourCallbacks.Trigger) != 0) return true;
        return false;
    }

    private static void Report(Collider a, Collider b, bool enter)
    {
        Deliver(a, b, enter);
        if (a.IsLive && b.IsLive) Deliver(b, a, enter);
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object (and of its body's object) about <paramref name="other"/>.</summary>
    private static void Deliver(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        Send(go, other, enter);
        var body = self.attachedRigidbody;
        if (body != null && body.gameObject != go) Send(body.gameObject, other, enter);
    }

    private static void Send(GameObject go, Collider other, bool enter)
    {
        var copy = ListPool<Component>.Copy(go.components);
        try
        {
            SendTo(copy, go, other, enter);
        }
        finally
        {
            ListPool<Component>.Return(copy);
        }
    }

    private static void SendTo(List<Component> components, GameObject go, Collider other, bool enter)
    {
        foreach (var comp in components)
        {
            if (comp is not MonoBehaviour mb || mb.IsDestroyed || (mb.callbacks & BehaviourCallbacks.Trigger) == 0) continue;
            if (!go.activeInHierarchy) return;
            try
            {
                if (enter) mb.CallOnTriggerEnter(other);
                else mb.CallOnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }
}
