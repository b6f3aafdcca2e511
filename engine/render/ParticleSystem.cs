/*
 * Keeps live particles packed at the front of one array and advances them by one step per Simulate
 * call: Age moves them and drops the expired, then the emission rate is turned into whole births,
 * which Spawn places using ShapePoint. The settings sit in four module objects that are read again
 * at each step or birth, so changing a start value affects later births only. Play, Stop and Pause
 * mainly set flags and timers that the next step acts on. AttachTo must come first, since it gives
 * the instance its own modules, array and random source and registers it with RenderWorld.
 */
using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>A value fixed or drawn at random between two bounds for each particle.</summary>
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant) => constantMin = constantMax = constant;

    public MinMaxCurve(float min, float max)
    {
        constantMin = min;
        constantMax = max;
    }

    /// <summary>
    /// Reads the upper bound and writes both: a range of 2 to 5 reads as 5, and setting 3 leaves 3
    /// to 3.
    /// </summary>
    public float constant
    {
        readonly get => constantMax;
        set => constantMin = constantMax = value;
    }

    public static implicit operator MinMaxCurve(float v) => new(v);

    /// <summary>
    /// Blends linearly between the bounds: for 2 to 6, a draw of 0.25 gives 3. A fixed value uses
    /// up a draw too, so adding or reordering calls changes what a seed produces.
    /// </summary>
    internal readonly float Pick(System.Random rng) => constantMin + (constantMax - constantMin) * (float)rng.NextDouble();
}

public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}

public enum ParticleSystemShapeType
{
    Cone,
    Sphere,
    Box,
}

public enum ParticleSystemRenderMode
{
    Billboard,
    /// <summary>Stretched along the particle's motion (rain, sparks).</summary>
    Stretch,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

/// <summary>
/// Camera-facing particles from an emitter: emission rate, start speed, lifetime, size and colour,
/// gravity, cone, sphere or box shapes, a fade over life. It moves its particles once a frame after all
/// behaviours (also in the headless host, so tests can count them); only drawing needs a window.
/// </summary>
public sealed class ParticleSystem : Component
{
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startRotation = 0f;
        public Color startColor = Color.white;
        public float gravityModifier;
        /// <summary>
        /// Births beyond this many live particles are dropped, not queued; Spawn treats values
        /// below 1 as 1.
        /// </summary>
        public int maxParticles = 1000;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public bool playOnAwake = true;
        public bool useUnscaledTime;
        /// <summary>
        /// Multiplies the step's time; at zero or below the whole system stands still, because
        /// Simulate returns early.
        /// </summary>
        public float simulationSpeed = 1f;

        internal MainModule Copy() => (MainModule)MemberwiseClone();
    }

    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;

        internal EmissionModule Copy() => (EmissionModule)MemberwiseClone();
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        /// <summary>
        /// Stretches start positions but not directions; for a box these are the full side lengths.
        /// </summary>
        public Vector3 scale = Vector3.One;

        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
    }

    /// <summary>How the particles are drawn.</summary>
    public sealed class RendererModule
    {
        public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;

        /// <summary>With <see cref="ParticleSystemRenderMode.Stretch"/>: length per unit of speed.</summary>
        public float velocityScale = 0.05f;
        public float lengthScale = 1f;

        /// <summary>Texture and tint; null draws soft round dots.</summary>
        public Material? material;
        public bool additive;

        /// <summary>Alpha and size at the end of a particle's life, as shares of its start (1 keeps them).</summary>
        public float endAlpha = 0f;
        public float endSize = 1f;

        public bool enabled = true;

        /// <summary>
        /// The copy is shallow, so the material stays shared with the source while the other
        /// settings become independent.
        /// </summary>
        internal RendererModule Copy() => (RendererModule)MemberwiseClone();
    }

    /// <summary>
    /// Position and Velocity are in the emitter's space or the world's, as simulationSpace stood at
    /// birth; a later change of that setting does not convert them.
    /// </summary>
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public Color Color;
    }

    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public RendererModule particleRenderer { get; private set; } = new();

    /// <summary>
    /// Only the first count entries are alive. Spawn may replace the array when it grows, so a
    /// reference to it should not be kept across births.
    /// </summary>
    internal Particle[] particles = new Particle[64];
    internal int count;
    /// <summary>
    /// Fraction of a particle still owed from earlier steps, always below 1 between steps.
    /// </summary>
    private float emitCarry;
    private float playTime;
    private float delayLeft;
    /// <summary>
    /// Stays true after emission ends, until the last particle has died, so that the remaining ones
    /// keep ageing.
    /// </summary>
    private bool playing;
    private bool emitting;
    private bool paused;
    /// <summary>
    /// Puts the automatic start off until the first Simulate, so playOnAwake can still be changed
    /// after attaching, and an explicit Play or Stop cancels it.
    /// </summary>
    private bool autoPlayPending = true;
    private System.Random rng = new(1);

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        // A copy of a template gets modules and particles of its own.
        main = main.Copy();
        emission = emission.Copy();
        shape = shape.Copy();
        particleRenderer = particleRenderer.Copy();
        particles = new Particle[Math.Max(16, Math.Min(main.maxParticles, 64))];
        count = 0;
        playing = emitting = paused = false;
        autoPlayPending = true;
        // Replaces any earlier seed, so SetRandomSeed has to be called after attaching to have an
        // effect.
        rng = new System.Random(InstanceId);
        RenderWorld.Current.Particles.Add(this);
    }

    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isStopped => !playing && count == 0;
    public bool isPaused => paused;
    public int particleCount => count;

    /// <summary>Seconds since the last Play.</summary>
    public float time => playTime;

    /// <summary>Draws the same particles every run from this seed.</summary>
    public void SetRandomSeed(int seed) => rng = new System.Random(seed);

    public void Play()
    {
        autoPlayPending = false;
        if (paused)
        {
            paused = false;
            return;
        }
        // Restarting while emitting does nothing; after a plain Stop the timers start afresh and
        // particles still alive carry on.
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        playTime = 0f;
        emitCarry = 0f;
        delayLeft = main.startDelay.Pick(rng);
    }

    public void Stop() => Stop(ParticleSystemStopBehavior.StopEmitting);

    public void Stop(ParticleSystemStopBehavior behavior)
    {
        autoPlayPending = false;
        emitting = false;
        paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            count = 0;
            playing = false;
        }
    }

    public void Pause() => paused = true;

    public void Clear() => count = 0;

    /// <summary>Emits this many particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        // Without this, Simulate would not clear the flag again by its usual route; emitting stays
        // untouched, so a burst alone starts no steady emission.
        if (!playing) playing = true;
        var world = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++) Spawn(world);
    }

    /// <summary>One frame of motion, emission and ageing.</summary>
    internal void Simulate()
    {
        if (!gameObject.activeInHierarchy) return;
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (main.playOnAwake) Play();
        }
        if (paused) return;
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (dt <= 0f) return;

        // Ageing comes before emission, so expired particles free room under the cap and newborns
        // are not moved in the step of their birth.
        Age(dt);
        if (!playing) return;
        playTime += dt;
        if (emitting)
        {
            // The step that uses up the delay emits nothing; births begin with the following one.
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
            }
            else if (emission.enabled)
            {
                // Carries fractions over, so low rates work at high frame rates: 10 a second at
                // 0.016 s adds 0.16 a step, and the seventh step reaches 1.12, giving one birth
                // and 0.12 left.
                emitCarry += MathF.Max(0f, emission.rateOverTime.Pick(rng)) * Math.Clamp(RenderSettings.particleDensity, 0f, 1f) * dt;
                int n = (int)emitCarry;
                emitCarry -= n;
                if (n > 0)
                {
                    var world = transform.localToWorldMatrix;
                    for (int i = 0; i < n; i++) Spawn(world);
                }
            }
            // playTime also runs during the start delay, so a duration of 5 with a delay of 2
            // leaves about 3 seconds of emission.
            if (!main.loop && playTime >= main.duration) emitting = false;
        }
        if (!emitting && count == 0) playing = false;
    }

    private void Age(float dt)
    {
        var g = Physics.gravity * main.gravityModifier * dt;
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local)
            g = transform.InverseTransformDirection(g);
        // Survivors slide down over the expired in their old order: if entry 1 of four dies, 2 and
        // 3 move to 1 and 2. As w never passes i, no unread entry is overwritten.
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
    }

    private void Spawn(Matrix4x4 world)
    {
        int cap = Math.Max(1, main.maxParticles);
        if (count >= cap) return;
        // Doubles up to the cap: 64, 128, 256, 512, then 1000 for a cap of 1000. The check above
        // ensures the cap exceeds the current length here.
        if (count >= particles.Length) Array.Resize(ref particles, Math.Min(cap, particles.Length * 2));

        var (pos, dir) = ShapePoint();
        float speed = main.startSpeed.Pick(rng);
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            Lifetime = MathF.Max(0.01f, main.startLifetime.Pick(rng)),
            Size = main.startSize.Pick(rng),
            Rotation = main.startRotation.Pick(rng),
            Color = main.startColor,
        };
        // TransformNormal leaves out the emitter's position but keeps its scale, so a scaled
        // emitter also changes the speed.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.Position = Vector3.Transform(p.Position, world);
            p.Velocity = Vector3.TransformNormal(p.Velocity, world);
        }
        particles[count++] = p;
    }

    private float Rand() => (float)rng.NextDouble();

    private (Vector3 pos, Vector3 dir) ShapePoint()
    {
        if (!shape.enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                var d = RandomDirection();
                // The cube root spreads starts evenly through the volume: a draw of 0.125 gives
                // half the radius, which encloses an eighth of the ball.
                return (d * shape.radius * MathF.Cbrt(Rand()) * shape.scale, d);
            }
            case ParticleSystemShapeType.Box:
            {
                var p = new Vector3(Rand() - 0.5f, Rand() - 0.5f, Rand() - 0.5f) * shape.scale;
                return (p, Vector3.UnitZ);
            }
            default:
            {
                // A cone opening along +z: start on the base disc, head outwards by the cone angle.
                float a = Rand() * MathF.Tau;
                // The square root keeps the disc evenly filled; a plain draw would crowd the
                // centre.
                float r = MathF.Sqrt(Rand());
                var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // The clamp keeps the tangent finite, as it grows without bound towards 90
                // degrees.
                float spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * MathUtil.Deg2Rad);
                // The tilt grows with distance from the disc's centre: at 45 degrees the middle
                // heads straight along z, half way out leans about 27 degrees, and the rim the
                // full 45.
                var dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                return (disc * shape.radius * shape.scale, dir);
            }
        }
    }

    private Vector3 RandomDirection()
    {
        // An even draw of z with an even angle covers the sphere uniformly, without bunching at
        // the poles.
        float z = Rand() * 2f - 1f;
        float a = Rand() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
