/*
 * Turns the bike's ride state into sound, light and gauges, sending results to an IEngineSound and
 * an optional IBikeLook. StartPresentation sets the starting values the other methods build on.
 * PresentationFrame eases handlebar, load, volume and sound rpm by dt, while PresentationStep
 * compares input, tunnel and beam state with the values kept from the step before and reacts to
 * changes. A change of tunnel shadow starts a fade, which ShadeFadeFrame carries to its end
 * through ApplyShade. NumberText supplies the gauge digits from a cache.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// What the drawing side does for the bike's look: the headlight's beam, material swaps, the scene
/// light in tunnel shadows and the digital gauges. The ride's model builder supplies it; without one
/// (headless tests) the bike keeps only its state.
/// </summary>
public interface IBikeLook
{
    void SetHeadlight(bool visible, float spotAngle, float range, float intensity);
    void ChangeMaterials(bool nightOnly);
    void ChangeMaterialsToOriginal();
    /// <summary>Tunnel-shadow shade: m scales ambient and sun, v in [0, 1] blends far clip, mirror and text colours.</summary>
    void ApplyShade(float m, float v, float farClip);
    void SetDigitalTexts(string speed, string rpm, string gear, bool night);
    /// <summary>
    /// The brake and clutch arguments are true just for the call that reports the press; a later
    /// call passes false again, even while the brake is held.
    /// </summary>
    void SetHands(bool throttle, bool brakeTrigger, bool clutchTrigger);
}

/// <summary>Engine sound, horn, headlight, gauges, hands, handlebar and tunnel shade of the bike.</summary>
public sealed partial class MotorMover
{
    public bool hasSpotlight = true;
    public GameObject? spotLight;
    public float longSpotLightIntensityInLight = 0.8f;
    public float shortSpotLightIntensityInDark = 4.2f;
    public float longSpotLightIntensityInDark = 4.5f;
    public float shortSpotLightIntensityInTunnel = 1.5f;
    public float longSpotLightIntensityInTunnel = 1.7f;
    public SpotLightState spotLightState = SpotLightState.Closed;
    public SpotLightState oldSpotLightState = SpotLightState.Closed;
    public float spotLightAngle, spotLightRange, spotLightIntensity;
    public List<MaterialChange> materialsToBeChanged = new();
    public List<MaterialChange> materialsToBeChangedOnlyAtNight = new();

    public bool hasAnalogSpeedIndicator;
    public Transform? analogSpeedIndicator;
    public float maxAnalogSpeedIndicatorValue = 300f, analogSpeedIndicatorAngleAtZero = 120f, analogSpeedIndicatorAngleAtMax = -120f;
    public bool isAnalogSpeedIndicatorMph;
    public bool hasAnalogRpmIndicator;
    public Transform? analogRpmIndicator;
    public float maxAnalogRpmIndicatorValue = 14000f, analogRpmIndicatorAngleAtZero = 120f, analogRpmIndicatorAngleAtMax = -120f;
    public bool hasDigitalSpeedIndicator, hasDigitalRpmIndicator, hasDigitalGearIndicator;
    public string digitalSpeedIndicatorText = "", digitalRpmIndicatorText = "", digitalGearIndicatorText = "";
    public Color digitalIndicatorColorDay = new(0, 0, 0, 1), digitalIndicatorColorNight = new(0, 0, 0, 1);

    public string eventName = "V1000A";
    public float maxEngineVolume = 1f;
    public float curMaxEngineVolume = 1f;
    public float minEngineVolume;
    public float engineVolumeSmooth = 2.5f;
    public float targetEngineVolume, curEngineVolume;
    public float engineSoundPitch = 1f;
    public bool rotateHandleAroundZ;
    public Transform? handleWheelTrans;
    public float handleRotateAmount;
    public bool isRpmLimiterSoundLow = true;
    public bool oldIsInTunnelShadow, oldIsInTunnel;
    public float orjCameraFarDistance = 200f, nightCameraFarDistance = 500f;
    /// <summary>
    /// ApplyShade writes this and CameraMover hands it to the lens, so a tunnel fade reaches the
    /// camera through this field.
    /// </summary>
    public float cameraFarDistance = 200f;
    public Transform? lensFlareTrans;
    public bool oldGasPressed, oldBrakePressed;

    /// <summary>The engine-sound event; the scene set-up swaps in the synthesiser when sound is on.</summary>
    public IEngineSound engineSound = new SilentEngineSound();
    public IBikeLook? look;

    /// <summary>
    /// Evening counts as dark as well as Night, because the test is for anything other than Noon.
    /// </summary>
    private static bool IsDark => GameStateManager.timeOfDay != TimeOfDay.Noon;

    private void ApplyGloveMaterial()
    {
        // Gloves are coloured by the model builder from Globals.selectedGloveIndex; nothing to load here.
    }

    private void StartPresentation()
    {
        if (GameStateManager.isLensFlareActive) lensFlareTrans = SceneObjectHolder.Current?.lensFlare?.transform;
        if (hasSpotlight)
        {
            spotLightAngle = 65f;
            spotLightRange = 60f;
            spotLightIntensity = shortSpotLightIntensityInDark;
            // Must follow the three assignments above, since SetHeadlight passes those fields on
            // even when the beam is off.
            SetHeadlight(false);
        }
        // Starting both at Closed makes the first UpdateHeadlight in the dark see a change to
        // ShortInDark and open the beam; on an open noon road it sees none.
        spotLightState = oldSpotLightState = SpotLightState.Closed;
        if (IsDark)
        {
            // The two calls cover the general set and the night-only set; tunnels at noon use the
            // general set alone.
            look?.ChangeMaterials(false);
            look?.ChangeMaterials(true);
        }
        engineSound.Start(eventName);
        engineSound.volume = minEngineVolume;
        engineSound.rpm = MinEngineRPM;
        engineSound.load = minLoad;
        engineSound.pitch = engineSoundPitch;
        cameraFarDistance = orjCameraFarDistance;
    }

    private void SetHeadlight(bool visible)
    {
        // Switching the object is what shows or hides the beam; the look receives the angle, range
        // and intensity.
        if (spotLight.Alive()) spotLight.SetActive(visible);
        look?.SetHeadlight(visible, spotLightAngle, spotLightRange, spotLightIntensity);
    }

    public void HornPressed()
    {
        // BeamFor reads this flag on the next PresentationStep, so the horn also flashes the long
        // beam.
        isHorning = true;
        audio?.PlayMotorHorn();
    }

    public void HornReleased()
    {
        isHorning = false;
        audio?.StopMotorHorn();
    }

    /// <summary>
    /// Repeats the last known throttle state so that pulling the clutch does not move the throttle
    /// hand.
    /// </summary>
    private void OnClutch() => look?.SetHands(oldGasPressed, false, true);

    private void WindDownEngine(float dt)
    {
        // Revolutions fall by 10000 a second and stop at MinEngineRPM: with dt 0.02 each call
        // takes off 200.
        curRpm = Math.Max(MinEngineRPM, curRpm - 10000f * dt);
        targetEngineVolume = minEngineVolume;
        curEngineVolume = Mathf.Lerp(curEngineVolume, targetEngineVolume, Mathf.Clamp01(engineVolumeSmooth * dt));
        engineSound.volume = curEngineVolume;
        engineSound.rpm = curRpm;
        engineSound.load = minLoad;
    }

    private void PresentationFrame(float dt)
    {
        handleRotateAmount = Mathf.Lerp(handleRotateAmount, input.tilt * 10f, Mathf.Clamp01(10f * dt));
        if (handleWheelTrans != null)
            handleWheelTrans.localEulerAngles = rotateHandleAroundZ ? new Vector3(0, 0, handleRotateAmount) : new Vector3(0, handleRotateAmount, 0);

        // The brake overrides the throttle, so holding both aims for minLoad.
        float aim = input.gasPressed && !input.brakePressed ? maxLoad : minLoad;
        // The tilt effect scales the part of the load above minLoad: at 1 the full aim is kept, at
        // 0 the load sinks to minLoad.
        curLoad = Mathf.Lerp(curLoad, minLoad + (aim - minLoad) * curTiltEffectOnSpeed, Mathf.Clamp01(5f * dt));

        float x = curRpm;
        // The order of these branches is a priority: a finished ride fades to the minimum even
        // when muted, and pause or mute silences the rev limiter.
        if (RideFinished)
        {
            targetEngineVolume = minEngineVolume;
            curEngineVolume = Mathf.Lerp(curEngineVolume, targetEngineVolume, Mathf.Clamp01(2.6f * dt));
        }
        else if (Utility.IsGamePaused() || (audio != null && audio.SfxMute))
        {
            targetEngineVolume = 0f;
            // Timed by SmartRealTime instead of dt, so the fade to silence does not depend on the
            // frame time passed in; it runs at twice the usual rate.
            curEngineVolume = Mathf.Lerp(curEngineVolume, 0f, Mathf.Clamp01(engineVolumeSmooth * 2f * MainManager.SmartRealTime));
        }
        else if (isRevLimiterActive)
        {
            // The limiter stutters by jumping between 55% and full limiter volume, with no easing.
            // Each phase ends on the first frame past its limit and the surplus is dropped: at 60
            // frames a second the low phase lasts 3 frames (0.05 s) and the high one 4 (0.067 s).
            revLimiterTimer += dt;
            if (isRpmLimiterSoundLow)
            {
                curEngineVolume = curMaxEngineVolume * revLimiterVolumeCoeff * 0.55f;
                if (revLimiterTimer >= 0.036f)
                {
                    isRpmLimiterSoundLow = false;
                    revLimiterTimer = 0f;
                }
            }
            else
            {
                curEngineVolume = curMaxEngineVolume * revLimiterVolumeCoeff;
                if (revLimiterTimer >= 0.06f)
                {
                    isRpmLimiterSoundLow = true;
                    revLimiterTimer = 0f;
                }
            }
        }
        else
        {
            targetEngineVolume = curMaxEngineVolume;
            curEngineVolume = Mathf.Lerp(curEngineVolume, targetEngineVolume, Mathf.Clamp01(engineVolumeSmooth * MainManager.SmartRealTime));
        }
        engineSound.volume = curEngineVolume;

        if (!RideFinished)
        {
            switch (wheelieState)
            {
                case WheelieState.Wheeling:
                    // A wheelie sounds a tenth of MaxEngineRPM above the real revolutions, with a
                    // floor that rises with the charge. For a maximum of 10000 and a charge of 0.5
                    // the result stays within 4750 and 9500. The charge must not exceed 1, because
                    // Math.Clamp throws when its minimum is above its maximum.
                    x = Math.Clamp(Mathf.Lerp(curRpmSoundForWheelie, curRpm + 0.1f * MaxEngineRPM, Mathf.Clamp01(5f * dt)),
                        (MaxEngineRPM - 500f) * curWheelieCharge, MaxEngineRPM - 500f);
                    break;
                case WheelieState.Preparing:
                    x = Mathf.Lerp(curRpmSoundForWheelie, targetRpmSoundForWheelie, Mathf.Clamp01(5f * dt));
                    break;
                default:
                    x = isRevLimiterActive ? rpmForRevLimiter : curRpm;
                    break;
            }
            // Kept in every wheelie state, so the next blend starts from the pitch last heard and
            // does not jump.
            curRpmSoundForWheelie = x;
        }
        // SoundRpm is linear: MinEngineRPM becomes MinSoundRPM, and MaxEngineRPM stays as it is.
        engineSound.rpm = SoundRpm(x);
        engineSound.load = curLoad;
    }

    /// <summary>Engine revolutions mapped onto the sound's range.</summary>
    internal float SoundRpm(float x) => MinSoundRPM + (MaxEngineRPM - MinSoundRPM) * (x - MinEngineRPM) / (MaxEngineRPM - MinEngineRPM);

    private void PresentationStep()
    {
        // Without an audio manager the effects volume counts as 1, which leaves maxEngineVolume as
        // the ceiling.
        curMaxEngineVolume = audio != null && audio.SfxMute ? 0f : (audio?.SfxVolume ?? 1f) * maxEngineVolume;
        if (RideFinished) return;

        bool gas = input.gasPressed, brake = input.brakePressed;
        // The throttle reports both press and release, the brake its press alone; a brake that is
        // merely held sends nothing.
        if (gas != oldGasPressed || (brake && !oldBrakePressed)) look?.SetHands(gas, brake && !oldBrakePressed, false);
        oldGasPressed = gas;
        oldBrakePressed = brake;

        if (lensFlareTrans != null)
        {
            var lp = lensFlareTrans.localPosition;
            lensFlareTrans.localPosition = new Vector3(lp.X, lp.Y, trans.localPosition.Z + 20000f);
        }

        bool inTunnel = TerrainManager.isMotorInTunnel;
        // Tunnels swap materials at noon only, because StartPresentation has already applied the
        // dark look at other times and leaving a tunnel must not undo it.
        if (GameStateManager.timeOfDay == TimeOfDay.Noon && inTunnel != oldIsInTunnel)
        {
            if (inTunnel) look?.ChangeMaterials(false);
            else look?.ChangeMaterialsToOriginal();
        }
        oldIsInTunnel = inTunnel;

        // On Low quality the headlight is never updated and stays closed as StartPresentation left
        // it.
        if (hasSpotlight && Globals.graphicsQuality != GraphicsQuality.Low) UpdateHeadlight(inTunnel);

        bool shadow = TerrainManager.isMotorInTunnelShadow;
        if (shadow != oldIsInTunnelShadow) StartShadeFade(shadow);
        oldIsInTunnelShadow = shadow;

        UpdateGauges();
    }

    /// <summary>
    /// The horn picks the long beam, and darkness takes precedence over the tunnel. At noon on open
    /// road the horn gives LongInLight and no horn gives Closed; at noon in a tunnel they give
    /// LongInTunnel and ShortInTunnel.
    /// </summary>
    internal static SpotLightState BeamFor(bool horn, bool dark, bool inTunnel)
    {
        if (horn) return dark ? SpotLightState.LongInDark : inTunnel ? SpotLightState.LongInTunnel : SpotLightState.LongInLight;
        return dark ? SpotLightState.ShortInDark : inTunnel ? SpotLightState.ShortInTunnel : SpotLightState.Closed;
    }

    private void UpdateHeadlight(bool inTunnel)
    {
        spotLightState = BeamFor(isHorning, IsDark, inTunnel);
        // Beam values are sent on a change of state, so an edit to an intensity field shows only
        // after the next change.
        if (spotLightState == oldSpotLightState) return;
        oldSpotLightState = spotLightState;
        switch (spotLightState)
        {
            case SpotLightState.Closed:
                SetHeadlight(false);
                return;
            case SpotLightState.LongInLight: SetBeam(80f, 68f, longSpotLightIntensityInLight); break;
            case SpotLightState.ShortInDark: SetBeam(75f, 60f, shortSpotLightIntensityInDark); break;
            case SpotLightState.LongInDark: SetBeam(80f, 85f, longSpotLightIntensityInDark); break;
            case SpotLightState.ShortInTunnel: SetBeam(75f, 60f, shortSpotLightIntensityInTunnel); break;
            case SpotLightState.LongInTunnel: SetBeam(80f, 75f, longSpotLightIntensityInTunnel); break;
        }
        // Comes after the switch because SetBeam merely stores the values; this call passes them
        // to the look.
        SetHeadlight(true);
    }

    private void SetBeam(float angle, float range, float intensity)
    {
        spotLightAngle = angle;
        spotLightRange = range;
        spotLightIntensity = intensity;
    }

    private void UpdateGauges()
    {
        float kmh = GetSpeedKmh();
        if (hasAnalogSpeedIndicator && analogSpeedIndicator != null)
        {
            float v = isAnalogSpeedIndicatorMph ? kmh * 0.621371f : kmh;
            // Linear from zero angle to maximum angle. With the defaults 150 is half of 300, so
            // the needle stands at 120 - 120 = 0 degrees. The maximum must not be zero.
            analogSpeedIndicator.localEulerAngles = new Vector3(0, 0,
                analogSpeedIndicatorAngleAtZero + v * (analogSpeedIndicatorAngleAtMax - analogSpeedIndicatorAngleAtZero) / maxAnalogSpeedIndicatorValue);
        }
        if (hasAnalogRpmIndicator && analogRpmIndicator != null)
            analogRpmIndicator.localEulerAngles = new Vector3(0, 0,
                analogRpmIndicatorAngleAtZero + curRpm * (analogRpmIndicatorAngleAtMax - analogRpmIndicatorAngleAtZero) / maxAnalogRpmIndicatorValue);
        if (hasDigitalSpeedIndicator || hasDigitalRpmIndicator || hasDigitalGearIndicator)
        {
            // Digital speed follows the player's unit setting, whereas the analogue dial has its
            // own mph flag. The cast below drops the fraction, so 99.9 reads 99.
            float shown = Globals.speedUnit == SpeedUnit.Mph ? kmh * 0.621371f : kmh;
            digitalSpeedIndicatorText = hasDigitalSpeedIndicator ? NumberText.Of((int)shown) : "";
            digitalRpmIndicatorText = hasDigitalRpmIndicator ? NumberText.Of((int)curRpm) : "";
            // The gear shown is one below the stored value: curGear 2 reads "1".
            digitalGearIndicatorText = hasDigitalGearIndicator ? NumberText.Of(curGear - 1) : "";
            look?.SetDigitalTexts(digitalSpeedIndicatorText, digitalRpmIndicatorText, digitalGearIndicatorText, IsDark);
        }
    }

    private struct ShadeFadeState
    {
        public bool running, darkening;
        /// <summary>
        /// Brightness of the fade: 1 is fully lit, 0 fully dark.
        /// </summary>
        public float v;
    }

    // A fade runs to its end even when the tunnel state flips meanwhile; the next one runs alongside.
    private readonly ShadeFadeState[] shadeFades = new ShadeFadeState[4];

    /// <summary>
    /// Takes the first free slot and starts at the end opposite to the target. When all four slots
    /// are running, the request is dropped.
    /// </summary>
    private void StartShadeFade(bool darkening)
    {
        for (int i = 0; i < shadeFades.Length; i++)
            if (!shadeFades[i].running)
            {
                shadeFades[i] = new ShadeFadeState { running = true, darkening = darkening, v = darkening ? 1f : 0f };
                return;
            }
    }

    /// <summary>The scene darkens on entering a tunnel's shadow and brightens on leaving, faster the faster the bike (one step a frame).</summary>
    private void ShadeFadeFrame(float dt)
    {
        for (int i = 0; i < shadeFades.Length; i++)
        {
            // A ref to the array element, because changes to a copy of the struct would be lost.
            ref var f = ref shadeFades[i];
            if (!f.running) continue;
            // Each step covers a share of the remaining distance and so never quite arrives;
            // within 0.01 of the end the fade snaps to the exact value and frees its slot. At
            // curSpeed 50 and dt 0.02 the share is 6%; at a standstill it is 0 and the fade waits.
            if (f.darkening ? f.v > 0.01f : f.v < 0.99f)
            {
                f.v = Mathf.Lerp(f.v, f.darkening ? 0f : 1f, Mathf.Clamp01(curSpeed * 0.06f * dt));
                ApplyShade(f.v);
            }
            else
            {
                ApplyShade(f.darkening ? 0f : 1f);
                f.running = false;
            }
        }
    }

    private void ApplyShade(float v)
    {
        // Ambient and sun never drop below a fifth of their strength, even at v = 0.
        float m = Math.Max(v, 0.2f);
        // Darkness lengthens the view: with the defaults v = 1 gives 200, v = 0.5 gives 350 and v
        // = 0 gives 500.
        cameraFarDistance = nightCameraFarDistance + Mathf.Clamp01(v) * (orjCameraFarDistance - nightCameraFarDistance);
        look?.ApplyShade(m, Mathf.Clamp01(v), cameraFarDistance);
    }
}

/// <summary>Whole numbers as text without a new string per frame: each value is formatted once.</summary>
public static class NumberText
{
    /// <summary>
    /// Covers 0 to 20000, filled on first use; values outside that range are formatted anew on each
    /// call.
    /// </summary>
    private static readonly string?[] cache = new string?[20001];

    public static string Of(int v)
    {
        if (v < 0 || v >= cache.Length) return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cache[v] ??= v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
