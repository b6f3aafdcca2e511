/*
 * Works out, from the bike's motion, the weather and the tunnel, how strong each ride effect
 * should be and where it should sit, and plays the rain and thunder sounds. Start picks the
 * effects for the whole ride and then starts the look. Each FixedUpdate runs the thunder delay,
 * then EffectStep, then hands the fresh values to the look, while Update moves only the light
 * beam. The look reads this object's public fields and has to be assigned before Start runs, or
 * its own Start is not called.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>What the drawing side does with the effect values (emitters, sparks, beam) after each change.</summary>
public interface IEffectsLook
{
    void Start(EffectManager fx);
    void Apply(EffectManager fx);
}

/// <summary>
/// The particle effects around the bike: speed streaks, scrape sparks, rain with splashes and lens
/// drops, snow, the thunder's timing, and a beam for low quality at night. It keeps the values; the
/// look supplied by the scene turns them into particles.
/// </summary>
public sealed class EffectManager : SingleBehaviour<EffectManager>
{
    public Vector3 rainShiftVec = new(0, 6, 40);
    public Vector3 snowShiftVec = new(0, 8, 50);
    public Vector3 forwardVec = new(0, 0, 1);
    public Vector3 upVec = new(0, 1, 0);
    public bool isParentOnRight = true;
    public MotorMover? motorMover;
    public bool isNight;
    public bool isMotorInTunnel;
    public float thunderTimer;
    public float thunderInterval = 10f;
    public IEffectsLook? look;

    // The effect values, as the emitters should show them now.
    public bool hasSpeedEffect, hasRain, hasSnow, hasLightCast;
    public Vector3 speedEffectPosition, rainPosition, snowPosition;
    public float speedEmission;
    public bool scrapePlaying;
    public float rainEmission = 5000f, lensEmission = 10f, snowEmission = 200f;
    public float rainStartSpeed;
    public float splashEmission, splashLifetime = 0.3f;
    public Vector3 lightCastPosition, lightCastEuler;
    public int thundersPlayed;
    /// <summary>
    /// Seconds until the pending thunder sound; zero or less means none is pending.
    /// </summary>
    public float thunderSoundDelay;

    private AudioManager audio = null!;

    protected override void Start()
    {
        motorMover = GameObject.FindWithTag("Motor")?.GetComponent<MotorMover>();
        audio = AudioManager.Instance;
        isParentOnRight = true;
        bool low = Globals.graphicsQuality == GraphicsQuality.Low;
        hasSpeedEffect = !low && !GameStateManager.isRaining;
        isNight = GameStateManager.timeOfDay != TimeOfDay.Noon;
        hasLightCast = isNight && low;
        hasRain = GameStateManager.isRaining;
        hasSnow = !hasRain && GameStateManager.isSnowing;
        if (hasRain) audio.PlayRain();
        thunderInterval = Random.Range(4, 20);
        // Comes last because the look reads the has flags and motorMover to decide what to build.
        look?.Start(this);
    }

    protected override void FixedUpdate()
    {
        if (motorMover == null) return;
        // Runs before EffectStep, so a delay drawn in this step starts counting down in the next
        // one.
        ThunderSoundStep(Time.deltaTime);
        EffectStep(Time.deltaTime);
        look?.Apply(this);
    }

    internal void EffectStep(float dt)
    {
        var bike = motorMover!;
        float v = bike.GetSpeedKmh();
        var pos = new Vector3(bike.GetPosX(), 0f, bike.GetPosZ());
        if (hasSpeedEffect)
        {
            speedEffectPosition = pos + forwardVec * 50f + upVec * 2f;
            // The cast drops the fraction: 93 km/h gives 18.
            speedEmission = GameStateManager.gameState == GameState.Running ? (int)(v * 0.2f) : 0f;
        }

        bool scraping = bike.isScrapingLeft || bike.isScrapingRight;
        scrapePlaying = scraping;
        // The side is kept while nothing scrapes, and left wins when both sides do.
        if (bike.isScrapingLeft && isParentOnRight) isParentOnRight = false;
        else if (bike.isScrapingRight && !bike.isScrapingLeft && !isParentOnRight) isParentOnRight = true;

        bool inTunnel = TerrainManager.isMotorInTunnel;
        // Acts only on entering or leaving, so the rain sound is started or stopped once per
        // crossing.
        if (inTunnel != isMotorInTunnel)
        {
            if (hasRain)
            {
                if (inTunnel) audio.StopRain();
                else audio.PlayRain();
                lensEmission = inTunnel ? 0f : 10f;
                rainEmission = inTunnel ? 0f : 5000f;
            }
            else if (hasSnow)
            {
                snowEmission = inTunnel ? 0f : 200f;
            }
            isMotorInTunnel = inTunnel;
        }

        if (hasRain)
        {
            rainPosition = pos + rainShiftVec;
            rainStartSpeed = v * -0.066f;
            // The early return also holds thunderTimer still, so no flash comes in the tunnel and
            // the wait resumes outside.
            if (inTunnel)
            {
                splashEmission = 0f;
                splashLifetime = 0.1f;
                return;
            }
            // 60 km/h gives 900, and from 150 km/h there is no splash. The lifetime stays at 0.3
            // up to 20 km/h and reaches its floor of 0.1 at 40.
            splashEmission = Math.Clamp(1500f - 10f * v, 0f, 1500f);
            splashLifetime = Math.Clamp(0.5f - 0.01f * v, 0.1f, 0.3f);
            thunderTimer += dt;
            if (thunderTimer > thunderInterval)
            {
                // The next flash is at least 10 seconds away, longer than the longest delay, so a
                // pending sound is not overwritten.
                thunderSoundDelay = Random.Range(0.8f, 2.2f);
                thunderTimer = 0f;
                thunderInterval = Random.Range(10, 30);
                RideLink.hud?.AnimateThunderInner();
            }
        }
        else if (hasSnow)
        {
            snowPosition = pos + snowShiftVec;
        }
    }

    /// <summary>The thunder sound follows its flash after a delay of game time, unless the bike is then in the tunnel.</summary>
    private void ThunderSoundStep(float dt)
    {
        if (thunderSoundDelay <= 0f) return;
        thunderSoundDelay -= dt;
        if (thunderSoundDelay > 0f) return;
        // A sound that falls due in the tunnel or outside the running state is dropped, not
        // postponed, since its delay is already used up.
        if (!isMotorInTunnel && GameStateManager.gameState == GameState.Running)
        {
            audio.PlayThunder();
            thundersPlayed++;
        }
    }

    protected override void Update()
    {
        if (!hasLightCast || motorMover == null) return;
        float h = motorMover.handleRotateAmount;
        lightCastPosition = new Vector3(motorMover.GetPosX() + h * 0.1f, 0.3f, motorMover.GetPosZ() + 6f);
        lightCastEuler = new Vector3(-90f, h, 0f);
    }
}
