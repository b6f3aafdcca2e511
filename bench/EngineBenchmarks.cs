using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;

namespace RozOvudu.Bench;

/// <summary>Cost of the bare loop: a headless frame with many live behaviours, and a scene switch.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private sealed class Ticker : MonoBehaviour
    {
        public float acc;
        protected override void Update() => acc += Time.deltaTime;
        protected override void FixedUpdate() => acc -= Time.fixedDeltaTime;
    }

    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(FrameWith1000Behaviours))]
    public void SetupFrame()
    {
        Debug.toConsole = false;
        host = new HeadlessHost();
        for (int i = 0; i < 1000; i++) new GameObject("t" + i).AddComponent<Ticker>();
        host.StepFrames(120);
    }

    /// <summary>One 60 fps frame (so about one physics step in six of every five frames).</summary>
    [Benchmark]
    public void FrameWith1000Behaviours() => host.Step(1f / 60f);

    [GlobalSetup(Target = nameof(SceneSwitchOf1000Objects))]
    public void SetupSwitch()
    {
        Debug.toConsole = false;
        host = new HeadlessHost();
        Action<Scene> build = _ =>
        {
            for (int i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Ticker>();
        };
        SceneManager.Register("a", build);
        SceneManager.Register("b", build);
        host.LoadScene("a");
    }

    private GameObject pooled = null!;

    [GlobalSetup(Target = nameof(HideAndShowAPooledVehicle))]
    public void SetupPooled()
    {
        Debug.toConsole = false;
        host = new HeadlessHost();
        pooled = new GameObject("vehicle");
        pooled.AddComponent<Ticker>();
        for (int i = 0; i < 6; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(pooled.transform);
            part.AddComponent<Ticker>();
        }
        host.StepFrames(3);
    }

    /// <summary>A ride hides and shows pooled objects all the time: this should make no garbage.</summary>
    [Benchmark]
    public void HideAndShowAPooledVehicle()
    {
        pooled.SetActive(false);
        pooled.SetActive(true);
    }

    private bool flip;

    /// <summary>Destroys 1,000 objects and builds 1,000 new ones.</summary>
    [Benchmark]
    public void SceneSwitchOf1000Objects()
    {
        flip = !flip;
        SceneManager.LoadScene(flip ? "b" : "a");
        host.Step();
    }
}
