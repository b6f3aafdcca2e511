namespace RozOvudu.Engine;

/// <summary>
/// What one runtime has to draw: cameras, renderers, lights, particle systems. Components add
/// themselves when attached; destroyed ones are dropped lazily. A new runtime starts an empty world.
/// </summary>
internal sealed class RenderWorld
{
    private static RenderWorld? current;

    public readonly EngineRuntime Runtime;
    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> Particles = new();

    private RenderWorld(EngineRuntime runtime)
    {
        Runtime = runtime;
        runtime.AfterLateUpdate += Simulate;
        runtime.BeforeUpdate += ScreenCapture.DeliverPending;
    }

    public static RenderWorld Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (current == null || current.Runtime != rt)
            {
                current = new RenderWorld(rt);
            }
            return current;
        }
    }

    /// <summary>The world if one exists for the live runtime (drawing never creates one).</summary>
    public static RenderWorld? Existing => current != null && EngineRuntime.HasCurrent && current.Runtime == EngineRuntime.Current ? current : null;

    public static void Prune<T>(List<T> list) where T : Component => list.RemoveAll(static c => c.IsDestroyed);

    /// <summary>Particles move once per frame after all behaviours have moved their emitters.</summary>
    private void Simulate()
    {
        for (int i = Particles.Count - 1; i >= 0; i--)
        {
            var ps = Particles[i];
            if (ps.IsDestroyed)
            {
                Particles.RemoveAt(i);
                continue;
            }
            try
            {
                ps.Simulate();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }
}
