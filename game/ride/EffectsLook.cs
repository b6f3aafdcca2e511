/*
 * Draws the ride's effects by copying EffectManager's values into particle emitters and a beam
 * mesh. Start builds the emitters that the manager's flags ask for, plus the scrape sparks in any
 * weather, and leaves the rest null; Apply then skips whatever is null. Without a bike, Start
 * builds nothing. Apply shifts, scales and caps some of the values, so a number changed in
 * EffectManager has to be checked against the one used here.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>The ride's particle emitters, made once at the start and then only moved and re-rated.</summary>
internal sealed class EffectsLook : IEffectsLook
{
    private ParticleSystem? rain, splash, snow, speed, sparks, lens;
    private Transform? rainTrans, splashTrans, snowTrans, speedTrans, sparksTrans, beamTrans;
    private Transform? scrapePos;
    /// <summary>
    /// Starts equal to the manager's isParentOnRight, so the first flip waits for a scrape on the
    /// left.
    /// </summary>
    private bool sparksOnRight = true;

    private static ParticleSystem Emitter(string name, out Transform t)
    {
        var go = new GameObject(name);
        t = go.transform;
        var ps = go.AddComponent<ParticleSystem>();
        // Particles stay where they were born in the world while the emitter is moved along with
        // the bike.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        return ps;
    }

    public void Start(EffectManager fx)
    {
        var bike = fx.motorMover;
        if (bike == null) return;
        // May be null; the sparks then have no parent and do not change sides.
        scrapePos = bike.transform.Find("ScrapePos");
        if (fx.hasRain)
        {
            rain = Emitter("Rain", out rainTrans);
            rainTrans.eulerAngles = new Vector3(90f, 0f, 0f);
            rain.main.startSpeed = 30f;
            rain.main.startLifetime = 0.7f;
            rain.main.startSize = 0.05f;
            // 1000 a second living 0.7 seconds makes 700 alive at once, which just fills this
            // limit.
            rain.main.maxParticles = 700;
            rain.main.startColor = new Color(0.72f, 0.78f, 0.88f, 0.55f);
            rain.emission.rateOverTime = 1000f;
            rain.shape.shapeType = ParticleSystemShapeType.Box;
            rain.shape.scale = new Vector3(36f, 60f, 1f);
            rain.particleRenderer.renderMode = ParticleSystemRenderMode.Stretch;
            rain.particleRenderer.velocityScale = 0.05f;
            rain.particleRenderer.endAlpha = 0.5f;
            rain.Play();

            splash = Emitter("RainSplash", out splashTrans);
            splashTrans.eulerAngles = new Vector3(-90f, 0f, 0f);
            splash.main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
            splash.main.startLifetime = 0.3f;
            splash.main.startSize = new MinMaxCurve(0.06f, 0.14f);
            splash.main.gravityModifier = 0.6f;
            splash.main.maxParticles = 300;
            splash.main.startColor = new Color(0.85f, 0.88f, 0.95f, 0.6f);
            splash.shape.shapeType = ParticleSystemShapeType.Box;
            splash.shape.scale = new Vector3(16f, 30f, 0.1f);
            splash.emission.rateOverTime = 600f;
            splash.Play();

            // Drops landing on the visor, just in front of the eye: they sit, slide a little and go.
            var eye = Camera.main?.transform;
            if (eye != null)
            {
                lens = Emitter("RainLens", out var lensTrans);
                // Overrides Emitter's world space: the drops must ride with the camera instead of
                // staying behind on the road.
                lens.main.simulationSpace = ParticleSystemSimulationSpace.Local;
                lensTrans.SetParent(eye, false);
                lensTrans.localPosition = new Vector3(0f, 0f, 0.4f);
                lens.main.startSpeed = 0f;
                lens.main.startLifetime = new MinMaxCurve(0.8f, 1.8f);
                lens.main.startSize = new MinMaxCurve(0.006f, 0.02f);
                lens.main.gravityModifier = 0.004f;
                lens.main.maxParticles = 40;
                lens.main.startColor = new Color(0.82f, 0.86f, 0.92f, 0.4f);
                lens.shape.shapeType = ParticleSystemShapeType.Box;
                lens.shape.scale = new Vector3(0.5f, 0.28f, 0.01f);
                lens.emission.rateOverTime = 10f;
                lens.Play();
            }
        }
        else if (fx.hasSnow)
        {
            snow = Emitter("Snow", out snowTrans);
            snowTrans.eulerAngles = new Vector3(90f, 0f, 0f);
            snow.main.startSpeed = new MinMaxCurve(2f, 4f);
            // Flakes start 12 m up and live long enough to fall past the rider's eyes to the road.
            snow.main.startLifetime = 5f;
            snow.main.startSize = new MinMaxCurve(0.09f, 0.2f);
            // 200 a second for 5 seconds is about 1000 flakes, so the cap leaves room.
            snow.main.maxParticles = 1400;
            snow.main.startColor = new Color(1f, 1f, 1f, 0.9f);
            snow.emission.rateOverTime = 200f;
            snow.shape.shapeType = ParticleSystemShapeType.Box;
            snow.shape.scale = new Vector3(40f, 90f, 1f);
            snow.Play();
        }
        if (fx.hasSpeedEffect)
        {
            speed = Emitter("SpeedStreaks", out speedTrans);
            // Half a turn sends the streaks back toward the bike from the point 50 units ahead
            // where Apply puts the emitter.
            speedTrans.eulerAngles = new Vector3(0f, 180f, 0f);
            speed.main.startSpeed = new MinMaxCurve(60f, 90f);
            speed.main.startLifetime = 0.8f;
            speed.main.startSize = new MinMaxCurve(0.02f, 0.04f);
            speed.main.maxParticles = 120;
            speed.main.startColor = new Color(1f, 1f, 1f, 0.35f);
            speed.shape.shapeType = ParticleSystemShapeType.Box;
            speed.shape.scale = new Vector3(14f, 5f, 2f);
            speed.particleRenderer.renderMode = ParticleSystemRenderMode.Stretch;
            speed.particleRenderer.additive = true;
            speed.particleRenderer.velocityScale = 0.02f;
            speed.emission.rateOverTime = 0f;
            speed.Play();
        }
        sparks = Emitter("ScrapeSparks", out sparksTrans);
        new SparkSpray(speed: new MinMaxCurve(3f, 8f), lifetime: new MinMaxCurve(0.2f, 0.5f), size: new MinMaxCurve(0.03f, 0.07f),
            color: new Color(1f, 0.75f, 0.3f, 1f), maxParticles: 200, rate: 220f, angle: 25f, radius: 0.05f, velocityScale: 0.03f).Apply(sparks);
        if (scrapePos != null)
        {
            sparksTrans.SetParent(scrapePos, false);
            sparksTrans.localEulerAngles = new Vector3(0f, 160f, 180f);
        }
        // Starts stopped, so that Apply's isEmitting test turns the sparks on at the first scrape.
        sparks.Stop();
        if (fx.hasLightCast)
        {
            var beam = new MeshBuilder();
            // Lies flat on the ground plane, 0.8 wide at the near end and 12 wide 28 units ahead.
            beam.Quad(new Vector3(-0.4f, 0, 0), new Vector3(-6f, 0, 28f), new Vector3(6f, 0, 28f), new Vector3(0.4f, 0, 0), Vector3.UnitY, Color.white);
            var go = Shapes.CreateMeshObject("LightCast", beam.Build("Beam"), new Material("Beam") { additive = true, color = new Color(1f, 0.95f, 0.8f, 0.35f) });
            beamTrans = go.transform;
        }
    }

    public void Apply(EffectManager fx)
    {
        if (rain != null && rainTrans != null)
        {
            // With the manager's shift of 6 up, drops start 18 up; 30 a second for 0.7 seconds
            // carries them 21, enough to reach the road.
            rainTrans.position = fx.rainPosition + new Vector3(0f, 12f, 0f);
            // rainStartSpeed is negative when riding forward, -6.6 at 100 km/h, so its size is
            // added: 36.6.
            rain.main.startSpeed = 30f + Math.Abs(fx.rainStartSpeed);
            // The manager's 5000 is cut to 1000, while its 0 in the tunnel passes through.
            rain.emission.rateOverTime = Math.Min(1000f, fx.rainEmission);
        }
        if (lens != null) lens.emission.rateOverTime = fx.lensEmission;
        if (splash != null && splashTrans != null && fx.motorMover != null)
        {
            splashTrans.position = new Vector3(fx.motorMover.GetPosX(), 0.05f, fx.motorMover.GetPosZ() + 14f);
            // At a standstill the manager's 1500 becomes 600, the rate set in Start.
            splash.emission.rateOverTime = fx.splashEmission * 0.4f;
            splash.main.startLifetime = fx.splashLifetime;
        }
        if (snow != null && snowTrans != null)
        {
            // Added to the manager's 8 up and 50 ahead, this makes 12 up and 25 ahead.
            snowTrans.position = fx.snowPosition + new Vector3(0f, 4f, -25f);
            snow.emission.rateOverTime = fx.snowEmission;
        }
        if (speed != null && speedTrans != null)
        {
            speedTrans.position = fx.speedEffectPosition;
            speed.emission.rateOverTime = fx.speedEmission;
        }
        if (sparks != null)
        {
            // Play and Stop are called only when the state has to change, not on each step.
            if (fx.scrapePlaying && !sparks.isEmitting) sparks.Play();
            else if (!fx.scrapePlaying && sparks.isEmitting) sparks.Stop();
            if (scrapePos != null && fx.isParentOnRight != sparksOnRight)
            {
                sparksOnRight = fx.isParentOnRight;
                var lp = scrapePos.localPosition;
                // Taking the absolute value first makes the result depend on the side alone: 0.4
                // or -0.4 becomes 0.4 on the right and -0.4 on the left. The sparks are a child of
                // this point and move with it.
                scrapePos.localPosition = new Vector3(sparksOnRight ? Math.Abs(lp.X) : -Math.Abs(lp.X), lp.Y, lp.Z);
                sparksTrans!.localEulerAngles = new Vector3(0f, sparksOnRight ? 160f : -160f, 180f);
            }
        }
        if (beamTrans != null)
        {
            beamTrans.position = fx.lightCastPosition;
            // Only the yaw is taken; the mesh already lies flat, so the manager's -90 about X
            // would stand it on end.
            beamTrans.eulerAngles = new Vector3(0f, fx.lightCastEuler.Y, 0f);
        }
    }
}
