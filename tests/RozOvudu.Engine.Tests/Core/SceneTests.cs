/*
 * Covers loading scenes at once and over several frames, copying object trees, and calling
 * component methods by name. Scenes are registered under a name with a builder that creates their
 * objects, and a load runs that builder. An asynchronous load moves on only as the host steps, so
 * those tests step frames and watch the operation's progress.
 */
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    [Fact]
    public void LoadKeepsOnlySurvivingObjects()
    {
        SceneManager.Register("one", _ =>
        {
            new GameObject("plain");
            var keep = new GameObject("keeper");
            // The child is not marked itself; it survives because its parent is.
            new GameObject("keeperChild").transform.SetParent(keep.transform);
            EngineObject.DontDestroyOnLoad(keep);
        });
        SceneManager.Register("two", _ => new GameObject("fresh"));
        host.LoadScene("one");
        var plain = GameObject.Find("plain");
        Assert.NotNull(plain);
        host.LoadScene("two");
        Assert.Equal("two", SceneManager.GetActiveScene().name);
        // The variable still refers to the object after the switch, so Alive is what tells that
        // the engine destroyed it.
        Assert.False(plain.Alive());
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("keeper/keeperChild"));
        Assert.NotNull(GameObject.Find("fresh"));
    }

    [Fact]
    public void AsyncLoadReportsRisingProgressThenSwitches()
    {
        SceneManager.Register("target", _ => new GameObject("t"));
        var op = SceneManager.LoadSceneAsync("target");
        var seen = new List<float>();
        // The limit of 30 frames makes a load that never finishes fail the test instead of hanging
        // it.
        for (int i = 0; i < 30 && !op.isDone; i++)
        {
            host.Step();
            seen.Add(op.progress);
        }
        Assert.True(op.isDone);
        Assert.Equal("target", SceneManager.GetActiveScene().name);
        Assert.True(seen.Count >= 3, "the load should take several frames");
        // Equal to its own sorted copy means progress never falls; equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen[0] < 0.5f);
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercent()
    {
        SceneManager.Register("held", _ => { });
        var op = SceneManager.LoadSceneAsync("held");
        // Set before the first step, so the load can't switch scenes before it is held. It then
        // waits at 0.9 with isDone false until activation is allowed.
        op.allowSceneActivation = false;
        host.StepFrames(20);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 3);
        op.allowSceneActivation = true;
        host.StepFrames(2);
        Assert.True(op.isDone);
    }

    [Fact]
    public void UnknownSceneIsReportedNotThrown()
    {
        using var log = Debug.Capture();
        SceneManager.LoadScene("nowhere");
        host.Step();
        Assert.True(log.ContainsPart("'nowhere' couldn't be loaded"));
    }

    /// <summary>
    /// One reference of each kind that copying must tell apart: a direct one and one in a list,
    /// both pointing inside the copied tree, and one pointing outside it.
    /// </summary>
    private sealed class Holder : MonoBehaviour
    {
        public Transform? part;
        public List<GameObject> list = new();
        public Transform? outside;
    }

    [Fact]
    public void InstantiateCopiesHierarchyAndRedirectsInnerReferences()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("row");
        var label = new GameObject("label");
        label.transform.SetParent(template.transform);
        label.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        h.part = label.transform;
        h.list.Add(label);
        h.outside = outside.transform;
        // The copy takes over the inactive state, so it must be shown by whoever makes it.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.False(copy.activeSelf);
        var copiedLabel = copy.transform.Find("label");
        Assert.NotNull(copiedLabel);
        Assert.Same(copiedLabel, ch.part);
        Assert.Same(copiedLabel!.gameObject, ch.list.Single());
        // The target lies outside the copied tree, so the copy shares it with the template.
        Assert.Same(outside.transform, ch.outside);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedLabel.localPosition);
        Assert.Same(label.transform, h.part); // the template is untouched
    }

    [Fact]
    public void CallsByNameReachOnlyRegisteredTargets()
    {
        int called = 0;
        // Only the pair of Holder and "Retry" is registered. An unregistered method, another
        // component type and a destroyed object each answer false without running the callback, so
        // the count ends at 1.
        MethodRegistry.Register<Holder>("Retry", _ => called++);
        var go = new GameObject("screen");
        go.AddComponent<Holder>();
        Assert.True(MethodRegistry.TryCall(go, "Holder", "Retry"));
        Assert.False(MethodRegistry.TryCall(go, "Holder", "Dispose"));
        Assert.False(MethodRegistry.TryCall(go, "Transform", "Retry"));
        EngineObject.DestroyImmediate(go);
        Assert.False(MethodRegistry.TryCall(go, "Holder", "Retry"));
        Assert.Equal(1, called);
    }
}
