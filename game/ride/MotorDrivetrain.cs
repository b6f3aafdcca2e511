/*
 * Models the bike's engine between road speed and engine sound. While no gear change is running,
 * HandleGear picks or keeps a gear from wheel revolutions, then HandleEngineSimulation turns speed
 * and gear into curRpm and from that computes mEngineProducedTorque, which HandleSpeed multiplies
 * into acceleration. A shift sets changingGear, which pauses the simulation and cuts the throttle
 * until the GearChange coroutine clears it. The rev limiter works through the same state and
 * lowers the pitch of the IEngineSound, whose two implementations either record values or forward
 * them to a running sound event.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>The engine-sound event of a bike, driven every frame by volume, revolutions, load and pitch.</summary>
public interface IEngineSound
{
    void Start(string eventName);
    float volume { get; set; }
    float rpm { get; set; }
    float load { get; set; }
    float pitch { get; set; }
}

/// <summary>An engine sound that keeps what it was sent and plays nothing (no sound device, tests).</summary>
public sealed class SilentEngineSound : IEngineSound
{
    public string eventName = "";
    public bool started;
    public void Start(string name)
    {
        eventName = name;
        started = true;
    }

    public float volume { get; set; }
    public float rpm { get; set; }
    public float load { get; set; }
    public float pitch { get; set; } = 1f;
}

/// <summary>The drivetrain of the bike: automatic and manual gears, engine revolutions, torque and the rev limiter.</summary>
public sealed partial class MotorMover
{
    public int curGear = 2;
    public float curRpm, prevRpm;
    public bool isRevLimiterActive;
    public float revLimiterTimer;
    public bool hasRevLimiter = true;
    public float revLimiterVolumeCoeff = 0.7f;
    public float revLimiterPitchCoeff = 0.95f;
    public float revLimiterRpmCoeff = 0.8f;
    public bool changingGear;
    public bool handlingChangingGear;
    public float minLoad = 0.44f, maxLoad = 0.56f, curLoad = 0.44f;
    /// <summary>
    /// Indexed by curGear. Slots 0 and 1 carry no drive, so the riding gears are 2 to 7, and their
    /// ratios must fall as the index rises because ChooseGear scans on that assumption.
    /// </summary>
    public float[] GearRatio = { 0f, 0f, 3.1f, 2.3f, 1.85f, 1.55f, 1.35f, 1.2f };
    public float MaxEngineRPM = 12000f;
    public float MinEngineRPM = 1000f;
    public float MinSoundRPM = 1000f;
    public float MaxEngineTorque = 120f;
    public float EngineTorqueConstant = 30f;
    public float EngineInertia = 0.5f;
    public float EngineFriction = 0.2f;
    public float FinalGearRatio = 5.5f;
    public float GearRpmRatio = 0.5f;
    public float mEngineInertialTorque, mEngineDampingTorque, mEngineEngineRadDiff, mEngineProducedTorque, mRpmForInternalUsage;
    public bool mClutchEffect, mClutchRpmSmooth;
    public float mSpeedTorqueCoeff = 0.00016975403f;
    public float rpmForRevLimiter;

    private static readonly WaitForSeconds GearChangeWait = new(0.05f);

    public void GearUp() => ShiftGear(curGear + 1);
    public void GearDown() => ShiftGear(curGear - 1);

    public void ShiftGear(int gear)
    {
        if (gear <= 1 || gear >= GearRatio.Length) return;
        // Set even when the requested gear is already engaged. Automatic mode asks again on its
        // frames, so its revolutions keep passing through the smoothing in GetEngineRPM.
        mClutchEffect = true;
        if (gear == curGear) return;
        curGear = gear;
        changingGear = true;
        OnClutch();
        DeactivateRevLimiter();
    }

    internal void HandleGear()
    {
        if (changingGear && !handlingChangingGear)
        {
            // Raised before the coroutine starts, so later frames of the same shift don't start a
            // second wait.
            handlingChangingGear = true;
            StartCoroutine(GearChange());
        }
        if (changingGear) return;
        if (curGear < 2) return;
        // Engine revolutions before the gear ratio is applied. At speed 100 this is 100 x 15 x 5.5
        // x 0.5 = 4125.
        float w = GetWheelRPM() * FinalGearRatio * GearRpmRatio;
        if (w <= 10f) return;
        int chosen = ChooseGear(w);
        if (ControllerStates.gearType == GearType.Auto) ShiftGear(chosen);
    }

    /// <summary>The lowest gear that keeps the engine at or below its top revolutions less 100 (the top gear when none does).</summary>
    internal int ChooseGear(float w)
    {
        int n = GearRatio.Length;
        // Scans from the second-highest gear down for one that would over-rev, and takes the gear
        // above it. With w = 4125 the limit is 11900 / 4125 = 2.88; only gear 2 (3.1) exceeds it,
        // so the result is 3.
        for (int i = n - 2; i >= 2; i--)
            if (GearRatio[i] > (MaxEngineRPM - 100f) / w) return i + 1;
        return 2;
    }

    private System.Collections.IEnumerator GearChange()
    {
        yield return GearChangeWait;
        changingGear = false;
        handlingChangingGear = false;
    }

    internal void HandleEngineSimulation(float dt)
    {
        // During a shift curRpm and the produced torque keep their last values.
        if (changingGear) return;
        float r = GetEngineRPM(dt);
        // The manual ceiling of 11900 still lies above the 11895 at which CalculateEngineTorque
        // starts the limiter. Lowering it by more than 5 would stop the limiter from triggering.
        curRpm = ControllerStates.gearType == GearType.Auto
            ? Math.Clamp(r, MinEngineRPM, MaxEngineRPM)
            : Math.Clamp(r, MinEngineRPM, MaxEngineRPM - 100f);
        // Change in revolutions since the last simulated frame, in radians per second.
        // CalculateEngineTorque reads it, so it must be set first, and prevRpm may be updated only
        // afterwards.
        mEngineEngineRadDiff = curGear == 1 ? 0f : Math.Clamp((curRpm - prevRpm) * 0.1047197f, -10f, 10f);
        mEngineProducedTorque = CalculateEngineTorque();
        prevRpm = curRpm;
    }

    private float GetEngineRPM(float dt)
    {
        if (curGear == 1) return prevRpm + mEngineProducedTorque / EngineInertia * dt * 9.5493f;
        float r = GetWheelRPM() * GearRatio[curGear] * FinalGearRatio * 0.5f;
        // A jump of 1000 or more, or a clutch flag, starts a glide towards r that lasts until the
        // gap is under 50. At speed 60, shifting from gear 2 to 3 drops r from 7672 to 5692; with
        // dt 0.02 the first step covers a fifth of that gap.
        if (Math.Abs(r - mRpmForInternalUsage) >= 1000f || mClutchRpmSmooth || mClutchEffect)
        {
            mRpmForInternalUsage = Mathf.Lerp(mRpmForInternalUsage, r, Mathf.Clamp01(10f * dt));
            mClutchRpmSmooth = true;
            if (Math.Abs(r - mRpmForInternalUsage) < 50f) mClutchRpmSmooth = mClutchEffect = false;
            return mRpmForInternalUsage;
        }
        mRpmForInternalUsage = r;
        return r;
    }

    private float CalculateEngineTorque()
    {
        mEngineDampingTorque = curRpm < MinEngineRPM + 20f ? 0f : EngineFriction + EngineFriction * curRpm * 0.1047197f;
        mEngineInertialTorque = curGear == 1 ? 0f : mEngineEngineRadDiff * 30f;
        float t = input.gasPressed ? 1f : 0f;
        if (ControllerStates.gearType == GearType.Manual)
        {
            if (curRpm > MaxEngineRPM - 105f || changingGear)
            {
                t = 0f;
                // The top gear cuts torque too but doesn't raise the limiter flag, as there is no
                // higher gear to shift to.
                if (hasRevLimiter && curGear < GearRatio.Length - 1)
                {
                    rpmForRevLimiter = curRpm;
                    isRevLimiterActive = true;
                    engineSound.pitch = engineSoundPitch * revLimiterPitchCoeff;
                }
            }
            // Falling revolutions alone don't clear the limiter; it takes a released throttle, the
            // brake, a wheelie or a shift.
            if (isRevLimiterActive && (!input.gasPressed || input.brakePressed || wheelieState == WheelieState.Preparing
                                       || wheelieState == WheelieState.Wheeling || changingGear))
                DeactivateRevLimiter();
        }
        else if (curRpm > MaxEngineRPM - 5f || changingGear)
        {
            t = 0f;
        }
        // With the throttle open the damping cancels out, leaving 120 less the inertial torque.
        // Closed, at a steady 6000 rpm, the result is about -125.9.
        return t * (MaxEngineTorque + mEngineDampingTorque) - mEngineDampingTorque - mEngineInertialTorque;
    }

    private void DeactivateRevLimiter()
    {
        isRevLimiterActive = false;
        engineSound.pitch = engineSoundPitch;
    }

    public static float RpmToRds(float rpm) => rpm * 0.1047197f;
    public static float RdsToRpm(float rds) => rds * 9.5493f;
}

/// <summary>The bike's engine on the sound layer's synthesiser, its life bound to the bike.</summary>
public sealed class SynthEngineSound : IEngineSound
{
    private readonly GameObject owner;
    private EngineSoundEvent? ev;
    private float v, r, l, p = 1f;

    public SynthEngineSound(GameObject owner) => this.owner = owner;

    /// <summary>
    /// Call this before setting levels: the setters reach the event only once it exists, and
    /// earlier values stay in the fields.
    /// </summary>
    public void Start(string eventName) => ev = EngineSound.Start(eventName, owner);

    public float volume
    {
        get => v;
        set
        {
            v = value;
            if (ev != null) ev.volume = value;
        }
    }

    public float rpm
    {
        get => r;
        set
        {
            r = value;
            if (ev != null) ev.rpm = value;
        }
    }

    public float load
    {
        get => l;
        set
        {
            l = value;
            if (ev != null) ev.load = value;
        }
    }

    public float pitch
    {
        get => p;
        set
        {
            p = value;
            if (ev != null) ev.pitch = value;
        }
    }
}
