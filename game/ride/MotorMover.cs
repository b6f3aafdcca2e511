/*
 * Runs the bike frame by frame. Awake and Start set the state and the catalogue stats, then Update
 * passes frame time to Step, which handles borders, speed, gears and engine, sideways movement,
 * keyboard, wheelie and presentation in that order. lastLocalPos holds the true riding position
 * between frames, so code that moves the bike must update it as well. Traffic contacts arrive
 * through OnTriggerEnter and end in a crash, a slow bump or the vehicle's removal. Wheelie
 * preparation and blinking run as coroutines that communicate with Step through wheelieState and
 * GameStateManager.motorState.
 */
using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// The rider's bike: turns the controls into speed, lean and drift, keeps the bike between the
/// road borders, runs the wheelie, tests contacts with traffic, crashes, resets and blinks.
/// The drivetrain and what the rider sees and hears of the bike are in the other part of this class.
/// </summary>
public sealed partial class MotorMover : MonoBehaviour
{
    public const float ResetX = 1.48092f;

    // Motion and stats.
    public float curStrafe;
    public float curSpeed = 8f;
    public float baseSpeed = 8f;
    public float maxSpeed = 40f;
    public float maxAcceleration = 40f;
    public float handling = 100f;
    public float braking = 40f;
    public int laneId;
    public bool isOnOppositeLane;
    public float curMotorRotation;
    public float motorRotationDamping = 10f;
    public float curTiltEffectOnSpeed;
    public float vertical;
    public float halfWidth = 2f;
    public float frontLength = 17f;
    public float quarterWidth;
    public Transform trans = null!;
    public Vector3 lastLocalPos;
    public Transform? wheeliePos;
    public float wheelieCamHeightCoeff = 0.004f;
    public float wheelieCamStrafeCoeff = 0.003f;
    public CameraShaker? cameraShaker;
    public CameraMover? cameraMover;
    /// <summary>The bike's visible parts, hidden on a crash and toggled while blinking.</summary>
    public List<GameObject> allRenderers = new();
    public GameObject? leftHandMesh, rightHandMesh;

    // Contacts and crash.
    public bool isHorning;
    public bool isCrashed;
    /// <summary>
    /// False from a border touch until the bike is well clear of both borders. Meanwhile the
    /// throttle is dead, wheelies are refused and further touches neither slow the bike nor play
    /// the impact.
    /// </summary>
    public bool canPlayHit = true;
    public bool hasHitVehicle;
    public HitLocation vehicleHitLocation = HitLocation.Back;
    public float vehicleHitTimer;
    public bool isScrapingLeft, isScrapingRight;
    public float curShakeWithBrake;

    // Wheelie.
    public WheelieState wheelieState = WheelieState.Charging;
    public bool isWheelingRight;
    public float curWheelieValue;
    public float curWheelieCharge;
    public float maxWheelieValue;
    public float elapsedWheelieTime, elapsedWheelieFallTime;
    public float targetRpmSoundForWheelie, curRpmSoundForWheelie;

    private InputController input = null!;
    private AudioManager? audio;
    private Coroutine? wheeliePreparation;
    private Coroutine? blinking;
    private bool metalScrapePlaying;

    protected override void Awake()
    {
        isCrashed = false;
        trans = transform;
        lastLocalPos = trans.localPosition;
        cameraMover = GetComponent<CameraMover>();
        wheelieState = WheelieState.Charging;
        ApplyGloveMaterial();
        oldGasPressed = oldBrakePressed = false;
        curRpm = MinEngineRPM;
        curLoad = minLoad;
        curMaxEngineVolume = targetEngineVolume = maxEngineVolume;
        curEngineVolume = minEngineVolume;
        quarterWidth = halfWidth * 0.5f;
        isScrapingLeft = isScrapingRight = false;
        // 20 km/h in internal units, replacing the field defaults. baseSpeed is the floor for
        // braking and drag.
        curSpeed = baseSpeed = 20f * GameStateManager.oneOverMsToKmhFactor;
        isHorning = false;
        longSpotLightIntensityInLight = 0.8f;
        shortSpotLightIntensityInDark = 4.2f;
        longSpotLightIntensityInDark = 4.5f;
        shortSpotLightIntensityInTunnel = 1.5f;
        longSpotLightIntensityInTunnel = 1.7f;
    }

    protected override void Start()
    {
        input = InputController.Instance;
        audio = AudioManager.Instance;
        cameraShaker ??= FindObjectOfType<CameraShaker>();
        ApplyCatalogueStats();
        StartPresentation();
    }

    /// <summary>The power of an ordinary bike, ridden when the catalogue has no bikes.</summary>
    internal const float StandardPower = 50f;

    /// <summary>The selected catalogue bike, or null when the catalogue is empty.</summary>
    internal static MotorProperties? SelectedBike()
    {
        var bikes = MotorManager.EnsureCatalogue().motorProperties;
        // An index outside the list picks the nearest end instead of failing.
        return bikes.Count == 0 ? null : bikes[Math.Clamp(GameStateManager.selectedMotorIndex, 0, bikes.Count - 1)];
    }

    internal static float PowerOf(MotorProperties? bike) =>
        bike == null ? StandardPower : bike.powerBase + bike.powerUpgradeCur * MotorProperties.perUpgradeIncrement;

    /// <summary>Top speed from the bike's power: power x 0.9 + 84 km/h.</summary>
    internal static float TopSpeedOf(float power) => 0.4f * (power * 0.9f + 84f);

    /// <summary>
    /// Top speed, acceleration, handling and braking from the selected catalogue bike. Without a
    /// catalogue a standard bike is ridden: the construction values are placeholders (an acceleration
    /// scale thousands of times too large), never a bike to ride.
    /// </summary>
    internal void ApplyCatalogueStats()
    {
        var bike = SelectedBike();
        if (bike == null) Debug.LogWarning("MotorMover: the bike catalogue is empty; riding a standard bike");
        int inc = MotorProperties.perUpgradeIncrement;
        // Must precede the acceleration line, which scales with it. Power 50 gives 0.4 x (45 + 84)
        // = 51.6.
        maxSpeed = TopSpeedOf(PowerOf(bike));
        // With the default drivetrain constants and a top speed of 51.6 this comes to about
        // 0.0103. It is a scale for torque times gear ratio in HandleSpeed, not an acceleration by
        // itself.
        maxAcceleration = maxSpeed * (FinalGearRatio * EngineTorqueConstant * mSpeedTorqueCoeff) / 140f;
        // Without a bike, handling, braking and the sound event keep the values they already had.
        if (bike == null) return;
        handling = (bike.handlingBase + bike.handlingUpgradeCur * inc) * 5f + 300f;
        braking = 0.4f * ((bike.brakingBase + bike.brakingUpgradeCur * inc) * 0.55f + 12f);
        if (!string.IsNullOrEmpty(bike.soundEventName)) eventName = bike.soundEventName;
    }

    private static bool RideFinished => GameStateManager.gameState == GameState.Finished;

    /// <summary>True while the world stands still behind a crash (or a finished ride without the game-over panel).</summary>
    internal bool IsFrozenAfterFinish => RideFinished && (isCrashed || !RideLink.IsPanelGameOverActive);

    protected override void Update()
    {
        // Runs outside Step, so it continues while the world is frozen after a crash.
        ShadeFadeFrame(Time.deltaTime);
        Step(Time.deltaTime);
    }

    internal void Step(float dt)
    {
        if (RideFinished)
        {
            if (isCrashed || !RideLink.IsPanelGameOverActive)
            {
                WindDownEngine(dt);
                return;
            }
            EndWheelie();
        }

        // The previous frame ended by shifting the visible height for the wheelie. Restoring the
        // stored position first keeps that shift from adding up and from reaching the movement
        // below.
        trans.localPosition = lastLocalPos;
        isScrapingLeft = isScrapingRight = false;
        float tiltIn = input.tilt;
        float left = GameStateManager.terrainLeftBorder, right = GameStateManager.terrainRightBorder;
        float x = trans.position.X;

        // Re-arms border hits only beyond two half widths (4 units by default) from either side,
        // so a bike resting near the border isn't slowed again and again.
        if (!canPlayHit && x > left + 2f * halfWidth && x < right - 2f * halfWidth) canPlayHit = true;

        if (x > right - quarterWidth)
        {
            // A crash ends the frame here, before speed, engine or position change. A slow touch
            // returns false and the frame goes on from the corrected position.
            if (BorderHit(right - quarterWidth)) return;
            if (tiltIn > 0f && !GameStateManager.isInCrossroad) isScrapingRight = true;
        }
        else if (x < left + quarterWidth)
        {
            if (BorderHit(left + quarterWidth)) return;
            if (tiltIn < 0f && !GameStateManager.isInCrossroad) isScrapingLeft = true;
        }

        bool scraping = GameStateManager.gameState == GameState.Running && (isScrapingLeft || isScrapingRight);
        // The loop is switched only when the state changes, so it isn't restarted on every
        // scraping frame.
        if (scraping != metalScrapePlaying && audio != null)
        {
            if (scraping) audio.PlayMetalScrapeLoop();
            else audio.StopMetalScrapeLoop();
        }
        metalScrapePlaying = scraping;

        float kmh = GetSpeedKmh();
        // Leaning costs acceleration, more so at speed: full tilt at 100 km/h leaves half of it,
        // and from 200 km/h upwards none.
        curTiltEffectOnSpeed = 1f - Math.Min(1f, kmh * 0.005f) * Math.Abs(tiltIn);

        // Speed comes first, so it uses the torque computed on the previous frame; gear choice and
        // revolutions then follow the new speed.
        HandleSpeed(dt);
        HandleGear();
        HandleEngineSimulation(dt);

        if (hasHitVehicle)
        {
            vehicleHitTimer += dt;
            if (vehicleHitTimer > 0.5f)
            {
                hasHitVehicle = false;
                vehicleHitTimer = 0f;
            }
        }

        // Lean angle to aim for. Handling 550, speed 40 and full tilt give 1.1 + 2.5 + 10 = 13.6,
        // or about 24.5 in a wheelie. The same angle drives sideways speed, so changing it alters
        // steering as well as looks.
        float target = (handling * 0.002f + (curSpeed - 15f) * 0.1f + 10f) * tiltIn * (wheelieState == WheelieState.Wheeling ? 1.8f : 1f);
        curMotorRotation = Mathf.Lerp(curMotorRotation, target, Mathf.Clamp01(motorRotationDamping * dt));
        // For half a second after a side bump the bike can't lean back towards the vehicle: Left
        // means it sits left of it, so rightward lean is held at zero.
        if (hasHitVehicle)
        {
            if (vehicleHitLocation == HitLocation.Left) curMotorRotation = Math.Min(curMotorRotation, 0f);
            else if (vehicleHitLocation == HitLocation.Right) curMotorRotation = Math.Max(curMotorRotation, 0f);
        }

        curStrafe = curMotorRotation * 0.8f * dt;
        var p = trans.localPosition + new Vector3(curStrafe, 0f, curSpeed * dt);
        // Allows one unit beyond the border, so an outward move can still be seen by the border
        // test on the next frame.
        p.X = Math.Clamp(p.X, left - 1f, right + 1f);
        trans.localPosition = p;
        // Stored before the wheelie height offset is applied below, so the offset stays visual.
        lastLocalPos = p;

        ReadKeyboard();
        WheelieStep(dt);

        trans.localEulerAngles = new Vector3(-curWheelieValue, 0f, -curMotorRotation * 0.8f);
        if (wheeliePos != null)
        {
            // Raising the nose also moves the wheeliePos point; subtracting its height brings that
            // point back to road level.
            var lp = trans.localPosition;
            lp.Y -= wheeliePos.position.Y;
            trans.localPosition = lp;
        }

        PresentationFrame(dt);

        if (input.brakePressed) curShakeWithBrake = Mathf.Lerp(curShakeWithBrake, (GetSpeedKmh() - 20f) * 5f, Mathf.Clamp01(dt));
        else curShakeWithBrake = 0f;
        cameraShaker?.ShakeWithSpeed(curShakeWithBrake + GetSpeedKmh());

        // Braking and drag stop at baseSpeed, but a bump into slow traffic can leave the bike
        // almost standing. Setting isCrashed makes ResetMotor also move it back to its lane and
        // reset the camera.
        if (curSpeed < 1.2f)
        {
            isCrashed = true;
            ResetMotor(false);
        }
    }

    /// <summary>A border touch: a crash above 100 km/h, otherwise pushed back in, slowed once, the throttle cut. True when the frame ends.</summary>
    private bool BorderHit(float clampX)
    {
        // A blinking bike can't crash here: it takes the slow path below whatever its speed.
        if (GetSpeedKmh() > GameStateManager.minOvertakeSpeed && GameStateManager.motorState == MotorState.Going)
        {
            Crash();
            return true;
        }
        EndWheelie();
        var pos = trans.position;
        trans.position = new Vector3(clampX, 0f, pos.Z);
        // Step moves the bike from lastLocalPos, so without this line the push back inside the
        // border would be lost.
        lastLocalPos = trans.localPosition;
        if (canPlayHit)
        {
            audio?.PlayCarImpact();
            canPlayHit = false;
            // The loss is 13 km/h, but never to below baseSpeed.
            curSpeed = Math.Max(baseSpeed, curSpeed - 13f * GameStateManager.oneOverMsToKmhFactor);
            cameraShaker?.CrashWithSpeed(GetSpeedKmh());
        }
        return false;
    }

    internal void HandleSpeed(float dt)
    {
        bool wheeling = wheelieState == WheelieState.Wheeling;
        if (input.brakePressed && curSpeed > baseSpeed)
        {
            vertical = -1f;
            // In a wheelie the brakes work at a tenth of their strength.
            curSpeed = Math.Max(baseSpeed, curSpeed - braking * dt * (wheeling ? 0.1f : 1f));
        }
        else if (!input.gasPressed || changingGear || !canPlayHit || hasHitVehicle)
        {
            vertical = 0f;
        }
        else
        {
            // Pull fades as speed rises but is still 30% at maxSpeed, hence the cap below. At 25.8
            // of 51.6 with torque 120, gear 2 and scale 0.0103, it adds about 0.65 x 120 x 3.1 x
            // 0.0103 = 2.5 per second.
            curSpeed += (1f - 0.7f * curSpeed / maxSpeed) * mEngineProducedTorque * GearRatio[curGear] * maxAcceleration * dt
                * curTiltEffectOnSpeed * (wheeling ? 2.5f : 1f);
            if (curSpeed >= maxSpeed) curSpeed = maxSpeed;
            vertical = 1f;
        }
        // Rolling drag of 3 km/h per second, also under throttle or brake. A bike slowed below
        // baseSpeed by traffic is left alone, as the floor would otherwise lift it.
        if (curSpeed > baseSpeed && !changingGear)
            curSpeed = Math.Max(baseSpeed, curSpeed - 3f * GameStateManager.oneOverMsToKmhFactor * dt);
    }

    private void ReadKeyboard()
    {
        if (Input.GetKeyDown(KeyCode.W)) StartWheelie();
        if (Input.GetKeyUp(KeyCode.W)) EndWheelie();
        if (Input.GetKeyDown(KeyCode.R)) HornPressed();
        if (Input.GetKeyUp(KeyCode.R)) HornReleased();
        if (ControllerStates.gearType == GearType.Manual)
        {
            if (Input.GetKeyDown(KeyCode.A)) GearUp();
            if (Input.GetKeyDown(KeyCode.Z)) GearDown();
        }
        InputController.ForwardArrowKeys(input);
    }

    // ---------------------------------------------------------------- wheelie

    private void WheelieStep(float dt)
    {
        if (wheelieState == WheelieState.Wheeling)
        {
            // Taken before the nose rises further, so once the wheelie ends it still holds the
            // height the fall began from; FallShake uses it.
            maxWheelieValue = curWheelieValue;
            elapsedWheelieTime += dt;
            elapsedWheelieFallTime = 0f;
            curWheelieValue = Mathf.Lerp(curWheelieValue, 36f, Mathf.Clamp01(5f * dt));
            // A full charge lasts about 8.3 seconds, while refilling at 0.05 per second takes 20.
            curWheelieCharge -= 0.12f * dt;
            if (curWheelieCharge <= 0f)
            {
                curWheelieCharge = 0f;
                wheelieState = WheelieState.Charging;
            }
        }
        else
        {
            elapsedWheelieFallTime += dt;
            elapsedWheelieTime = 0f;
            if (curWheelieValue > 0.1f)
            {
                // The drop per step grows with the square of the time spent falling, so the nose
                // sinks gently at first and then quickly.
                curWheelieValue -= 5f * elapsedWheelieFallTime * elapsedWheelieFallTime;
                // The limit sits just above the 0.1 tested on entry, so a fall can't stop between
                // the two without landing. Setting zero makes the shake and sound happen once per
                // fall.
                if (curWheelieValue <= 0.101f)
                {
                    curWheelieValue = 0f;
                    cameraShaker?.FallShake(maxWheelieValue);
                    audio?.PlayWheelieEnd();
                }
            }
            if (wheelieState == WheelieState.Charging)
            {
                curWheelieCharge += 0.05f * dt;
                if (curWheelieCharge >= 1f)
                {
                    curWheelieCharge = 1f;
                    wheelieState = WheelieState.Charged;
                }
            }
        }
    }

    public void StartWheelie()
    {
        Debug.Log("StartWheelie:: " + wheelieState);
        if (wheelieState != WheelieState.Charged || !canPlayHit) return;
        Debug.Log("StartWheelie: " + curWheelieCharge);
        wheelieState = WheelieState.Preparing;
        // A quick release and new press can come before the old coroutine has noticed the state
        // change; stopping it prevents two from running together.
        if (wheeliePreparation != null) StopCoroutine(wheeliePreparation);
        wheeliePreparation = StartCoroutine(PrepareWheelie());
    }

    private IEnumerator PrepareWheelie()
    {
        float t = 0f;
        bool first = true;
        // EndWheelie cancels the preparation merely by changing the state, which ends this loop at
        // its next resume.
        while (wheelieState == WheelieState.Preparing)
        {
            if (first)
            {
                targetRpmSoundForWheelie = curRpmSoundForWheelie = curRpm;
                first = false;
            }
            else
            {
                t += Time.deltaTime;
            }
            if (t > 0.6f)
            {
                wheelieState = WheelieState.Wheeling;
                isWheelingRight = curStrafe > 0f;
                break;
            }
            // The sound target is high, drops to MinSoundRPM between 0.2 and 0.3 seconds, then
            // goes high again until the wheelie starts at 0.6: two blips of the throttle. Tests
            // run from latest to earliest, so their order matters.
            if (t > 0.3f) targetRpmSoundForWheelie = MaxEngineRPM - 500f;
            else if (t > 0.2f) targetRpmSoundForWheelie = MinSoundRPM;
            else if (t > 0f) targetRpmSoundForWheelie = MaxEngineRPM - 500f;
            yield return null;
        }
        wheeliePreparation = null;
    }

    public void EndWheelie()
    {
        // Letting go during preparation keeps the full charge, whereas ending a running wheelie
        // forfeits whatever is left.
        if (wheelieState == WheelieState.Preparing) wheelieState = WheelieState.Charged;
        else if (wheelieState == WheelieState.Wheeling)
        {
            wheelieState = WheelieState.Charging;
            curWheelieCharge = 0f;
        }
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnTriggerEnter(Collider other) => OnVehicleContact(other.GetComponentInParent<TrafficMover>(), other.gameObject.tag);

    internal void OnVehicleContact(TrafficMover? vehicle, string tag)
    {
        if (RideFinished || GameStateManager.motorState == MotorState.Blinking || tag != "TrafficVehicle" || vehicle == null || RideScene.Ghost) return;
        // Oncoming traffic means a crash at any speed, so this precedes the position and speed
        // tests.
        if (vehicle.isOnOppositeLane)
        {
            Crash();
            return;
        }
        float bikeZ = trans.position.Z;
        float vz = vehicle.GetPosZ();
        // The vehicle's front is already behind the bike's position, so it ran into the bike from
        // behind. It is removed and the rider isn't punished.
        if (bikeZ > vz + vehicle.frontLength)
        {
            vehicle.Deactivate(true);
            return;
        }
        if (curSpeed > vehicle.curSpeed + 50f * GameStateManager.oneOverMsToKmhFactor)
        {
            Crash();
            return;
        }
        // Costs 4 km/h when the bike's front is ahead of the vehicle's, otherwise 13. With the
        // bike at 105 (front 122) and a vehicle at 100 with length 20 (front 120), it is 4.
        HitTrafficSlowly(vehicle, vz + vehicle.frontLength < bikeZ + frontLength ? 4f : 13f);
    }

    public void HitTrafficSlowly(TrafficMover vehicle, float speedDecrease)
    {
        cameraShaker?.CrashWithSpeed(GetSpeedKmh());
        audio?.PlayCarImpact();
        audio?.PlayHorn(vehicle.hornType);
        hasHitVehicle = true;
        vehicleHitTimer = 0f;
        // Based on the vehicle's speed, not the bike's, so the bike drops behind it. Zero is the
        // floor here rather than baseSpeed.
        curSpeed = Math.Max(0f, vehicle.curSpeed - speedDecrease * GameStateManager.oneOverMsToKmhFactor);
        vehicle.hasBeenHit = true;

        var p = trans.position;
        float vx = vehicle.GetPosX(), vz = vehicle.GetPosZ();
        // Decides between a rear contact and a side contact, then places the bike 0.1 clear of the
        // vehicle on that side so the two no longer overlap.
        if (p.Z + frontLength * 0.5f < vz - vehicle.frontLength)
        {
            vehicleHitLocation = HitLocation.Back;
            p.Z = vz - vehicle.frontLength - frontLength - 0.1f;
        }
        else if (p.X > vx)
        {
            vehicleHitLocation = HitLocation.Right;
            p.X = vx + vehicle.halfWidth + halfWidth + 0.1f;
        }
        else
        {
            vehicleHitLocation = HitLocation.Left;
            p.X = vx - vehicle.halfWidth - halfWidth - 0.1f;
        }
        p.Y = 0f;
        trans.position = p;
        lastLocalPos = trans.localPosition;
        EndWheelie();
    }

    // ---------------------------------------------------------------- crash, reset, blinking

    public void Crash()
    {
        // Once the ride is finished, further contacts don't count or report a second crash.
        if (RideFinished) return;
        Debug.Log($"MotorMover: crash at {GetSpeedKmh():F0} km/h, x {GetPosX():F2}, z {GetPosZ():F1}");
        isCrashed = true;
        RideLink.hud?.HandleGameOver();
        cameraMover?.Push();
        RideLink.rules?.OnCrash(GetSpeedKmh());
        RideLink.hud?.StartCrashEffect();
        audio?.PlayCarCrash();
        PlayerStats.lifetimeCrashes++;
        if (!input.everBrakePressedInGame) Globals.needToShowTutorialBrake = true;
        SetRenderersVisible(false);
    }

    public void ResetMotor(bool isResuming)
    {
        EndWheelie();
        curWheelieValue = 0f;
        SetRenderersVisible(true);
        // Only a crashed bike is moved: it goes to its starting lane, mirrored for left-hand
        // traffic, and keeps its distance along the road.
        if (isCrashed)
        {
            var p = trans.position;
            trans.position = new Vector3(Globals.driveOnLeft ? -ResetX : ResetX, 0f, p.Z);
            lastLocalPos = trans.localPosition;
            cameraMover?.Reset();
            isCrashed = false;
        }
        // Resuming keeps speed, gear and engine state and gives no blinking period.
        if (!isResuming)
        {
            curGear = 2;
            curSpeed = baseSpeed;
            curRpm = MinEngineRPM;
            curLoad = minLoad;
            mEngineInertialTorque = mEngineDampingTorque = mEngineEngineRadDiff = mEngineProducedTorque = mRpmForInternalUsage = 0f;
            StartBlinking();
        }
        if (Globals.graphicsQuality == GraphicsQuality.High && GameStateManager.isRaining && !TerrainManager.isMotorInTunnel)
            audio?.PlayRain();
    }

    public void BlinkMotor() => StartBlinking();

    private void StartBlinking()
    {
        // Two running blinks would fight over visibility, and the first to finish would end the
        // protected time early.
        if (blinking != null) StopCoroutine(blinking);
        blinking = StartCoroutine(Blink());
    }

    /// <summary>
    /// Fifteen 0.12 s waits of game time, the first fourteen each followed by a visibility switch that
    /// starts hidden. The time is counted with its remainder kept, so the whole lasts 1.8 s at any frame rate.
    /// </summary>
    private IEnumerator Blink()
    {
        // While this state holds, OnVehicleContact ignores traffic and BorderHit can't crash the
        // bike.
        GameStateManager.motorState = MotorState.Blinking;
        bool visible = false;
        float elapsed = 0f;
        int done = 0;
        while (done < 15)
        {
            yield return null;
            elapsed += Time.deltaTime;
            // A long frame completes several waits at once: 0.5 seconds elapsed covers four
            // (0.48). The small tolerance keeps rounding in the sum from delaying a switch by a
            // frame.
            while (done < 15 && elapsed >= 0.12f * (done + 1) - 1e-4f)
            {
                done++;
                if (done < 15)
                {
                    // If the ride finishes during blinking, the bike stays visible instead of
                    // being hidden.
                    SetRenderersVisible(visible || RideFinished);
                    visible = !visible;
                }
            }
        }
        SetRenderersVisible(true);
        GameStateManager.motorState = MotorState.Going;
        blinking = null;
    }

    internal void SetRenderersVisible(bool visible)
    {
        for (int i = 0; i < allRenderers.Count; i++)
            if (allRenderers[i].Alive()) Visibility.Set(allRenderers[i], visible);
    }

    // ---------------------------------------------------------------- lanes

    protected override void FixedUpdate()
    {
        PresentationStep();
        if (RideFinished) return;
        var seg = TrafficManager.ActiveSegment;
        if (seg != null) DetectLane(seg, trans.localPosition.X);
    }

    internal void DetectLane(TrafficSegment seg, float x)
    {
        float w = seg.laneWidth;
        bool twoWay = seg.hasOppositeLanes && seg.oppositeLanes.Count > 0;
        // Left of the first own lane's outer edge counts as the opposite side. With lanes at 2 and
        // 6, opposite lanes at -2 and -6 and width 4, that edge is x = 0.
        if (twoWay && seg.lanes.Count > 0 && x < seg.lanes[0] - w / 2f)
        {
            isOnOppositeLane = true;
            laneId = seg.oppositeLanes.Count - 1;
            // Expects opposite lanes ordered from the middle outwards. In the example above, x =
            // -5 fails -5 > -4 and passes -5 > -8, giving lane 1; beyond the last edge the
            // outermost lane stays.
            for (int i = 0; i < seg.oppositeLanes.Count; i++)
                if (x > seg.oppositeLanes[i] - w / 2f)
                {
                    laneId = i;
                    break;
                }
        }
        else
        {
            isOnOppositeLane = false;
            // Default for a bike beyond the last lane, or 0 when the segment has no lanes. The
            // loop expects lanes ordered from left to right.
            laneId = Math.Max(0, seg.lanes.Count - 1);
            for (int i = 0; i < seg.lanes.Count; i++)
                if (x < seg.lanes[i] + w / 2f)
                {
                    laneId = i;
                    break;
                }
        }
        // Left-hand traffic swaps which side is oncoming. laneId isn't changed and still indexes
        // the list chosen by position.
        if (twoWay && Globals.driveOnLeft) isOnOppositeLane = !isOnOppositeLane;
    }

    // ---------------------------------------------------------------- getters

    public int GetGear() => curGear - 1;
    public float GetMaxSpeed() => maxSpeed;
    public float GetSpeedMs() => curSpeed;
    public float GetSpeedKmh() => curSpeed * GameStateManager.msToKmhFactor;
    public float GetRpm() => curRpm;
    public Vector3 GetPosition() => trans.position;
    public float GetPosX() => trans.position.X;
    public float GetPosZ() => trans.position.Z;
    public float GetHalfWidth() => halfWidth;
    public float GetFrontLength() => frontLength;
    /// <summary>
    /// Returns 0 until Start has fetched the input controller.
    /// </summary>
    public float GetHorizontal() => input != null ? input.tilt : 0f;
    public float GetVertical() => vertical;
    /// <summary>
    /// Linear in speed, 15 per unit, so a change here shifts both the automatic gear points and the
    /// engine revolutions.
    /// </summary>
    public float GetWheelRPM() => curSpeed * 6f * 2.5f;
    public void ResetStrafeSpeed() { }
}
