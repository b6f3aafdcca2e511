using RozOvudu.Engine;
using RozOvudu.Ride;

namespace RozOvudu.Look;

/// <summary>
/// The wreck of a crash: the whole bike and its rider (the cockpit the player rides is hidden by the
/// crash) thrown from where the bike was, tumbling apart, bouncing and sliding down the road with
/// sparks where metal meets asphalt and a few pieces of bodywork flying off; the view turns to follow
/// it. Everything is made once when the ride is dressed and only moved afterwards; the bike's reset
/// puts it away again.
/// </summary>
public sealed class BikeWreck : MonoBehaviour
{
    /// <summary>The ride world is a little larger than metres.</summary>
    public const float Scale = 1.5f;

    private struct Body
    {
        public Transform t;
        public Vector3 v, spin;
        public float radius;
        public bool sliding;
    }

    public MotorMover? motor;
    private Body bike, rider;
    private readonly Body[] debris = new Body[6];
    private ParticleSystem? sparks;
    private Transform? sparksTrans;
    private bool wrecked;
    private Vector3 travel = Vector3.UnitZ;

    /// <summary>Seconds since the crash (tests read it).</summary>
    public float Age { get; private set; }

    public bool IsWrecked => wrecked;

    public Vector3 BikePosition => bike.t != null ? bike.t.position : Vector3.Zero;

    /// <summary>Builds the wreck's bodies for a catalogue bike in these materials, hidden until a crash.</summary>
    public void Build(string modelName, BikeModels.BikeMaterials mats)
    {
        bike = new Body { t = Pivot("WreckBike", Shapes.CreateMeshObject("Bike", BikeModels.Bike(modelName), mats.paint, mats.lights, mats.trim), new Vector3(0, -0.5f, 0)), radius = 0.45f * Scale };
        var spec = BikeModels.For(modelName);
        rider = new Body
        {
            t = Pivot("WreckRider", Shapes.CreateMeshObject("Rider", BikeModels.Rider(modelName), mats.trim, mats.glove, mats.paint), new Vector3(0, -spec.seatY - 0.3f, -spec.seatZ)),
            radius = 0.3f * Scale,
        };
        var piece = new MeshBuilder().Loft(new LoftSection[]
        {
            new(new Vector3(0, 0, -0.12f), 0.06f, 0.015f, 3f), new(new Vector3(0, 0.01f, 0), 0.1f, 0.02f, 3f), new(new Vector3(0, 0, 0.12f), 0.05f, 0.015f, 3f),
        }, Color.white, 8).Build("WreckPiece");
        for (int i = 0; i < debris.Length; i++)
        {
            var go = Shapes.CreateMeshObject("Debris" + i, piece, i % 2 == 0 ? mats.paint : mats.trim);
            go.transform.SetParent(transform, false);
            go.transform.localScale = new Vector3(Scale * (0.6f + 0.15f * i));
            debris[i] = new Body { t = go.transform, radius = 0.03f };
        }
        var sg = new GameObject("WreckSparks");
        sg.transform.SetParent(transform, false);
        sparksTrans = sg.transform;
        sparks = sg.AddComponent<ParticleSystem>();
        sparks.main.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.main.startSpeed = new MinMaxCurve(4f, 11f);
        sparks.main.startLifetime = new MinMaxCurve(0.25f, 0.6f);
        sparks.main.startSize = new MinMaxCurve(0.04f, 0.09f);
        sparks.main.startColor = new Color(1f, 0.72f, 0.28f, 1f);
        sparks.main.gravityModifier = 1f;
        sparks.main.maxParticles = 300;
        sparks.emission.rateOverTime = 320f;
        sparks.shape.angle = 55f;
        sparks.shape.radius = 0.3f;
        sparks.particleRenderer.additive = true;
        sparks.particleRenderer.renderMode = ParticleSystemRenderMode.Stretch;
        sparks.particleRenderer.velocityScale = 0.04f;
        sparks.Stop();
        Show(false);
    }

    private Transform Pivot(string name, GameObject mesh, Vector3 offset)
    {
        var pivot = new GameObject(name).transform;
        pivot.SetParent(transform, false);
        mesh.transform.SetParent(pivot, false);
        mesh.transform.localPosition = offset * Scale;
        mesh.transform.localScale = new Vector3(Scale);
        return pivot;
    }

    private void Show(bool on)
    {
        bike.t?.gameObject.SetActive(on);
        rider.t?.gameObject.SetActive(on);
        foreach (var d in debris) d.t?.gameObject.SetActive(on);
    }

    protected override void LateUpdate()
    {
        if (motor == null || bike.t == null) return;
        if (motor.isCrashed && !wrecked) Throw();
        else if (!motor.isCrashed && wrecked) PutAway();
        if (!wrecked) return;
        float dt = Math.Min(Time.deltaTime, 0.05f);
        Age += dt;
        Step(ref bike, dt, 0.25f);
        Step(ref rider, dt, 0.2f);
        for (int i = 0; i < debris.Length; i++) Step(ref debris[i], dt, 0.35f);
        // Sparks where the bike scrapes along the road.
        if (sparks != null && sparksTrans != null)
        {
            var flat = new Vector3(bike.v.X, 0, bike.v.Z);
            bool scraping = bike.sliding && flat.LengthSquared() > 4f;
            if (scraping != sparks.isEmitting)
            {
                if (scraping) sparks.Play();
                else sparks.Stop();
            }
            sparksTrans.position = new Vector3(bike.t.position.X, 0.1f, bike.t.position.Z);
            if (flat.LengthSquared() > 1e-4f) sparksTrans.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-flat.X, -flat.Z), -0.6f, 0f);
        }
        Follow(dt);
    }

    /// <summary>
    /// The view leaves the thrown head and chases the wreck: from behind and above where the bike was
    /// going, easing in so the cut from the rider's eyes stays smooth, always looking at the wreck.
    /// </summary>
    private void Follow(float dt)
    {
        var cam = Camera.main?.transform;
        if (cam == null) return;
        var target = Vector3.Lerp(bike.t.position, rider.t.position, 0.35f);
        var want = target - travel * (6.5f * Scale) + Vector3.UnitY * (2.6f * Scale) + new Vector3(travel.Z, 0, -travel.X) * (1.6f * Scale);
        float k = 1f - MathF.Exp(-dt * (Age < 0.5f ? 3f : 5f));
        var p = Vector3.Lerp(cam.position, want, k);
        p.Y = MathF.Max(p.Y, 1.2f * Scale);
        cam.position = p;
        if (Vector3.DistanceSquared(target, p) < 0.25f) return;
        var before = cam.rotation;
        cam.LookAt(target);
        cam.rotation = Quaternion.Slerp(before, cam.rotation, Math.Clamp(dt * (Age < 0.4f ? 6f : 12f), 0f, 1f));
    }

    private void Throw()
    {
        wrecked = true;
        Age = 0f;
        var from = motor!.transform;
        var fwd = from.forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var side = new Vector3(fwd.Z, 0, -fwd.X);
        travel = fwd;
        float speed = Math.Max(motor.curSpeed, 6f);
        float lean = Random.Range(-1f, 1f);
        var p = from.position;
        bike.t.SetPositionAndRotation(p + new Vector3(0, 0.5f * Scale, 0), from.rotation);
        bike.v = fwd * speed * 0.85f + Vector3.UnitY * 2.5f + side * (lean * 2f);
        bike.spin = new Vector3(Random.Range(-1f, 1f), Random.Range(-2f, 2f), (lean >= 0 ? 1f : -1f) * Random.Range(4f, 7f));
        rider.t.SetPositionAndRotation(p + new Vector3(0, 1.25f * Scale, 0), from.rotation);
        rider.v = fwd * speed * 0.95f + Vector3.UnitY * 4.5f - side * (lean * 1.5f);
        rider.spin = new Vector3(Random.Range(5f, 8f), Random.Range(-1.5f, 1.5f), Random.Range(-2f, 2f));
        bike.sliding = rider.sliding = false;
        for (int i = 0; i < debris.Length; i++)
        {
            debris[i].t.SetPositionAndRotation(p + new Vector3(0, 0.7f * Scale, 0.4f), Quaternion.Identity);
            var r = Random.insideUnitSphere;
            debris[i].v = fwd * speed * Random.Range(0.6f, 1f) + new Vector3(r.X * 5f, 3f + MathF.Abs(r.Y) * 5f, r.Z * 3f);
            debris[i].spin = r * 12f;
            debris[i].sliding = false;
        }
        Show(true);
        // The thrown head body flies on alone; the view is the wreck's until the bike is reset.
        var cam = Camera.main?.transform;
        if (cam != null && cam.parent != null) cam.SetParent(null, true);
    }

    private void PutAway()
    {
        wrecked = false;
        Show(false);
        sparks?.Stop();
    }

    /// <summary>Flight under gravity, a damped bounce off the road, then sliding to a stop.</summary>
    private static void Step(ref Body b, float dt, float bounce)
    {
        if (b.t == null) return;
        var p = b.t.position;
        b.v.Y -= 9.81f * Scale * dt;
        p += b.v * dt;
        if (p.Y < b.radius)
        {
            p.Y = b.radius;
            if (b.v.Y < -1.5f)
            {
                b.v.Y = -b.v.Y * bounce;
                b.v.X *= 0.8f;
                b.v.Z *= 0.8f;
                b.spin *= 0.7f;
            }
            else
            {
                b.v.Y = 0f;
                b.sliding = true;
                // Asphalt friction: a steady loss of speed while it slides.
                var flat = new Vector3(b.v.X, 0, b.v.Z);
                float s = flat.Length();
                float ns = MathF.Max(0f, s - 9f * dt);
                if (s > 1e-4f) flat *= ns / s;
                b.v.X = flat.X;
                b.v.Z = flat.Z;
                b.spin *= MathF.Max(0f, 1f - 2.5f * dt);
            }
        }
        float w = b.spin.Length();
        var q = b.t.rotation;
        if (w > 1e-4f) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(b.spin / w, w * dt) * q);
        b.t.SetPositionAndRotation(p, q);
    }
}
