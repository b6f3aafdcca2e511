/*
 * Drives one pooled vehicle through repeated lives: Setup finds its parts once, Activate places it
 * and resets its state, and Deactivate parks it for reuse. While active, FixedUpdate runs
 * ControlStep, which decides speed, lamps, scoring and lane changes, and Update runs Move, which
 * applies the chosen speed and sideways drift every frame. The two meet in curSpeed, trafficState,
 * laneId and occupyingLaneId. Oncoming vehicles leave ControlStep early, so following, braking and
 * lane changing apply to the rider's direction alone. The manager's active count and lane index
 * must be kept in step whenever a vehicle enters play or claims a lane.
 */
using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>
/// One traffic vehicle: drives along its lane, follows and brakes behind the vehicle ahead, changes
/// lanes now and then (or when horned at), shows head, tail, brake and indicator lights, flashes its
/// headlights at a bike in its lane, reports close calls and leaves play far behind or far ahead.
/// </summary>
public sealed class TrafficMover : MonoBehaviour
{
    public List<GameObject> lightsForHighGfx = new();
    public float wheelRadiusForHighGfx = 1f;
    public float oneOverWheelRadiusForHighGfx = 1f;
    public List<Transform> wheelsForHighGfx = new();
    public bool hasGivenOvertakeScore;
    public bool hasDoneSelector;
    /// <summary>
    /// Distances behind and ahead of the bike at which the vehicle leaves play. The forward one
    /// must exceed the manager's spawn distance of 250, or a new vehicle would be parked on its
    /// first control step.
    /// </summary>
    public float deactivationBackDistance = 50f;
    public float deactivationForwardDistance = 450f;
    public HornType hornType = HornType.Car;
    public float halfWidth = 1.5f;
    /// <summary>
    /// Distance from the vehicle's origin to its nose, added to z when measuring the gap ahead.
    /// </summary>
    public float frontLength = 5f;
    public float motorHalfWidth = 2f;
    /// <summary>
    /// Sideways units per second, set anew at the start of each lane change.
    /// </summary>
    public float laneChangeSpeed = 0.8f;
    public float laneChangeMinDistance = 20f;
    public float laneChangeMaxDistance = 120f;
    public float brakeVal;
    public float brakePower = 50f;
    public float throttleVal;
    public float throttleDamping = 10f;
    public float throttlePower = 16f;
    public float targetSpeed = 16f;
    public float curSpeed = 16f;
    public int trafficIndex;
    public bool isActive;
    public bool isOnOppositeLane;
    public bool hasBeenHit;
    public bool canChangeLane;
    public int laneId;
    /// <summary>
    /// The lane being moved into, or -1 when no change is under way. Until the change ends laneId
    /// still names the old lane, so the vehicle holds both.
    /// </summary>
    public int occupyingLaneId = -1;
    public float occupyingLaneX;
    public GameObject? stopLeftObj, stopRightObj, stopMiddleObj;
    public GameObject? shortlightLeftObj, shortlightRightObj;
    public GameObject? backlightLeftObj, backlightRightObj;
    public GameObject? signalLeftObj, signalRightObj;
    public GameObject? lightGround;
    public Color lightColor = Color.white;
    public float lightGroundAlpha;
    public bool isLightGroundActive;
    public bool isSignalingLeft, isSignalingRight;
    public bool signalBlink;
    public float signalBlinkTimer;
    public float signalBlinkTime = 0.3f;
    public MotorMover? motorMover;
    public Transform trans = null!;
    public Transform? shadowTrans;
    /// <summary>
    /// Shadow offsets and scale stored without sign; Activate puts the signs on for the sun's side
    /// and the driving direction.
    /// </summary>
    public float absShadowX, shadowY, absShadowZ, absScaleX = 1f;
    public TrafficState trafficState = TrafficState.GoingForward;
    public bool oldIsInTunnel;
    /// <summary>Called when the light pool's alpha changes (the model builder tints its material).</summary>
    public Action<TrafficMover>? onLightGroundAlpha;

    internal TrafficManager manager = null!;
    private bool setUp;
    private bool headlightsOn, tailLightsOn, brakeLightsOn;
    /// <summary>
    /// Seconds, shared by all vehicles; the patterns in StartSelector refer to these by index, so
    /// the order matters.
    /// </summary>
    private static readonly WaitForSeconds[] FlashWaits = { new(0.65f), new(0.3f), new(0.1f), new(0.6f), new(0.5f), new(0.15f) };

    /// <summary>Finds its parts once; the pool calls it when the copy is made.</summary>
    public void Setup()
    {
        // Activate and Deactivate call this as well, so later calls must do nothing. Quality, time
        // of day and similar settings are therefore read once per copy.
        if (setUp) return;
        setUp = true;
        trans = transform;
        // A full brake takes off 150 km/h per second, converted to m/s.
        brakePower = 150f * GameStateManager.oneOverMsToKmhFactor;
        targetSpeed = curSpeed = 50f * GameStateManager.oneOverMsToKmhFactor;
        signalBlinkTime = 0.3f;
        occupyingLaneId = -1;
        // The floor of 0.01 prevents a division by zero for a wheel radius of 0.
        oneOverWheelRadiusForHighGfx = 1f / Math.Max(0.01f, wheelRadiusForHighGfx);
        // The wheels that turn are this copy's own children named "Wheel..." (never a template's).
        wheelsForHighGfx.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (c.name.StartsWith("Wheel", StringComparison.Ordinal)) wheelsForHighGfx.Add(c);
        }
        bool high = Globals.graphicsQuality == GraphicsQuality.High;
        // High quality prefers shadowHigh and falls back to shadow. In that fallback both lookups
        // return the same object, and the comparison below keeps it from being hidden.
        var shadow = Child(high ? "shadowHigh" : "shadow") ?? Child("shadow");
        var other = Child(high ? "shadow" : "shadowHigh");
        if (other != null && other != shadow) other.SetActive(false);
        if (shadow != null)
        {
            shadowTrans = shadow.transform;
            var lp = shadowTrans.localPosition;
            absShadowX = Math.Abs(lp.X);
            shadowY = lp.Y;
            absShadowZ = Math.Abs(lp.Z);
            absScaleX = Math.Abs(shadowTrans.localScale.X);
        }
        stopLeftObj = Child("stop_left");
        stopRightObj = Child("stop_right");
        stopMiddleObj = Child("stop_middle");
        shortlightLeftObj = Child("shortlight_left");
        shortlightRightObj = Child("shortlight_right");
        backlightLeftObj = Child("backlight_left");
        backlightRightObj = Child("backlight_right");
        signalLeftObj = Child("signal_left");
        signalRightObj = Child("signal_right");
        lightGround = Child("tr_light_ground");
        // The light pool is drawn just when the model has one, quality is above low and it is not
        // noon. UpdateLightGround does nothing otherwise.
        isLightGroundActive = lightGround != null && Globals.graphicsQuality != GraphicsQuality.Low && GameStateManager.timeOfDay != TimeOfDay.Noon;
        if (lightGround != null && !isLightGroundActive) lightGround.SetActive(false);
        SetHeadlights(false);
        SetTailLights(false);
        SetBrakeLights(false);
        Show(signalLeftObj, false);
        Show(signalRightObj, false);
        if (high) SetHighGfxLights(GameStateManager.isRaining);
        manager ??= TrafficManager.Instance;
    }

    private GameObject? Child(string n) => transform.FindDeep(n)?.gameObject;

    private static void Show(GameObject? o, bool on) => Visibility.Set(o, on);

    private void SetHighGfxLights(bool on)
    {
        for (int i = 0; i < lightsForHighGfx.Count; i++) Show(lightsForHighGfx[i], on);
    }

    public void SetMotor(MotorMover m)
    {
        motorMover = m;
        // Copied once, so a later change of the bike's width is not seen until SetMotor is called
        // again.
        motorHalfWidth = m.halfWidth;
    }

    public float GetPosX() => trans.localPosition.X;
    public float GetPosZ() => trans.localPosition.Z;

    public bool HeadlightsOn => headlightsOn;
    public bool TailLightsOn => tailLightsOn;
    public bool BrakeLightsOn => brakeLightsOn;

    private void SetHeadlights(bool on)
    {
        headlightsOn = on;
        Show(shortlightLeftObj, on);
        Show(shortlightRightObj, on);
    }

    private void SetTailLights(bool on)
    {
        tailLightsOn = on;
        Show(backlightLeftObj, on);
        Show(backlightRightObj, on);
    }

    private void SetBrakeLights(bool on)
    {
        brakeLightsOn = on;
        Show(stopLeftObj, on);
        Show(stopRightObj, on);
        Show(stopMiddleObj, on);
    }

    /// <summary>
    /// Puts a parked vehicle on the road. The lane is an index into the list LanesFor returns for
    /// that side, and position must already carry that lane's x. Call it for inactive vehicles,
    /// since each call adds one to the active count.
    /// </summary>
    public void Activate(int lane, bool oncoming, Vector3 position, bool changeLane)
    {
        Setup();
        occupyingLaneId = -1;
        occupyingLaneX = 0f;
        laneId = lane;
        isOnOppositeLane = oncoming;
        canChangeLane = changeLane;
        // A different blink period per vehicle keeps their indicators from flashing in step.
        signalBlinkTime = Random.Range(0.25f, 0.45f);
        if (canChangeLane)
        {
            laneChangeMinDistance = 20f;
            laneChangeMaxDistance = Random.Range(60f, 150f);
        }
        trafficState = TrafficState.GoingForward;
        throttleVal = brakeVal = 0f;
        hasGivenOvertakeScore = hasDoneSelector = hasBeenHit = oldIsInTunnel = false;
        isSignalingLeft = isSignalingRight = signalBlink = false;
        signalBlinkTimer = 0f;

        trans.localPosition = position;
        if (oncoming)
        {
            // Half a turn about the vertical axis makes it face the bike.
            trans.localRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            curSpeed = 50f * GameStateManager.oneOverMsToKmhFactor;
        }
        else
        {
            trans.localRotation = Quaternion.Identity;
            float top = motorMover?.maxSpeed ?? 40f;
            // Draws a whole speed between a fifth and half of the bike's top speed: for 40 that is
            // 8 to 19, the upper bound being excluded. The inner Max keeps the range from being
            // empty when the top speed is very low.
            curSpeed = Random.Range((int)(top * 0.2f), Math.Max((int)(top * 0.2f) + 1, (int)(top * 0.5f)));
        }
        targetSpeed = curSpeed;

        // Shown first: showing the vehicle switches all its parts on, the lamps are then set one by one.
        Visibility.Set(gameObject, true);
        bool dark = GameStateManager.timeOfDay != TimeOfDay.Noon;
        // In the dark a vehicle lights the end that faces the bike: headlights when oncoming, tail
        // lights when going the same way.
        SetHeadlights(dark && oncoming);
        SetTailLights(dark && !oncoming);
        SetBrakeLights(false);
        Show(signalLeftObj, false);
        Show(signalRightObj, false);

        if (shadowTrans != null)
        {
            bool sunRight = WeatherManager.ActiveWeather?.sunOrientation == SunOrientation.Right;
            float sx = sunRight ? -absShadowX : absShadowX;
            float scale = sunRight ? absScaleX : -absScaleX;
            float sz = -absShadowZ;
            // An oncoming vehicle is turned half round, so its local x and z axes point the other
            // way. Negating both offsets and the scale keeps the shadow on the same side in the
            // world.
            if (oncoming)
            {
                sx = -sx;
                scale = -scale;
                sz = absShadowZ;
            }
            shadowTrans.localPosition = new Vector3(sx, shadowY, sz);
            var ls = shadowTrans.localScale;
            shadowTrans.localScale = new Vector3(scale, ls.Y, ls.Z);
        }
        if (Globals.graphicsQuality == GraphicsQuality.High && GameStateManager.isRaining) SetHighGfxLights(true);
        isActive = true;
        manager.activeTrafficVehicleCount++;
        // Comes last so the lane index is told about a vehicle whose lane, side and position are
        // already set.
        manager.laneIndex.Touch(this);
    }

    /// <summary>
    /// Pass true just for a vehicle that Activate has counted; the pool set-up and the warm-up pass
    /// false. A second call with true would lower the count twice and let too many vehicles spawn.
    /// </summary>
    public void Deactivate(bool decreaseVehicleCount)
    {
        Setup();
        trans.localPosition = new Vector3(0, 0, -5000);
        Visibility.Set(gameObject, false);
        isActive = false;
        if (decreaseVehicleCount) manager.activeTrafficVehicleCount--;
    }

    private bool FrozenAfterFinish => motorMover != null && motorMover.IsFrozenAfterFinish;

    protected override void Update() => Move(Time.deltaTime);

    /// <summary>
    /// Runs on after the finish with the last speed, though ControlStep has stopped, until the bike
    /// reports that it is frozen.
    /// </summary>
    internal void Move(float dt)
    {
        if (!isActive || FrozenAfterFinish) return;
        var p = trans.localPosition;
        p.Z += (isOnOppositeLane ? -curSpeed : curSpeed) * dt;
        if (trafficState == TrafficState.ChangingLane)
        {
            if (occupyingLaneId == laneId)
            {
                trafficState = TrafficState.GoingForward;
            }
            else
            {
                bool up = occupyingLaneId > laneId;
                // Same-direction lanes normally grow in x with their index. When the sides are
                // swapped they come from the list that runs in decreasing x, so a higher index
                // then lies towards smaller x.
                if (Globals.driveOnLeft && (TrafficManager.ActiveSegment?.IsTwoWay ?? false)) up = !up;
                p.X += (up ? 1f : -1f) * laneChangeSpeed * dt;
                // Tests for passing the lane centre, not for equality, since a frame's step can
                // overshoot; x is then snapped to it. At 0.8 units per second a shift of 3 units
                // takes 3.75 s.
                if (up ? p.X >= occupyingLaneX : p.X <= occupyingLaneX)
                {
                    p.X = occupyingLaneX;
                    p.Y = 0f;
                    // Must read occupyingLaneId before it is reset to -1 below.
                    laneId = occupyingLaneId;
                    trafficState = TrafficState.GoingForward;
                    occupyingLaneId = -1;
                    isSignalingLeft = isSignalingRight = false;
                    Show(signalLeftObj, false);
                    Show(signalRightObj, false);
                }
            }
        }
        trans.localPosition = p;
        if (Globals.graphicsQuality == GraphicsQuality.High)
        {
            // Distance over radius gives radians, and 57.29578 turns them into degrees: 10 units
            // per second for 0.02 s on a radius of 0.5 is 0.4 rad, about 22.9 degrees.
            float turn = dt * oneOverWheelRadiusForHighGfx * curSpeed * 57.29578f;
            for (int i = 0; i < wheelsForHighGfx.Count; i++) wheelsForHighGfx[i].Rotate(turn, 0f, 0f);
        }
    }

    protected override void FixedUpdate()
    {
        if (!isActive || GameStateManager.gameState == GameState.Finished || motorMover == null) return;
        ControlStep(Time.deltaTime);
    }

    internal void ControlStep(float dt)
    {
        var bike = motorMover!;
        float z = GetPosZ(), x = GetPosX();
        float bikeZ = bike.GetPosZ(), bikeX = bike.GetPosX();
        // Positive when the vehicle is ahead of the bike, negative once the bike has passed it.
        float delta = z - bikeZ;

        if (z < bikeZ - deactivationBackDistance || z > bikeZ + deactivationForwardDistance)
        {
            Deactivate(true);
            // Stops here because the vehicle now sits at its parking place, and everything below
            // would work with the old position.
            return;
        }

        bool inTunnel = TerrainManager.isTunnelActive && z > TerrainManager.tunnelPosZ - TerrainManager.tunnelHalfLength
                        && z < TerrainManager.tunnelPosZ + TerrainManager.tunnelHalfLength;
        // Acts only on entering or leaving, so lamps set elsewhere, such as by a headlight flash,
        // are not overwritten on every step.
        if (inTunnel != oldIsInTunnel)
        {
            oldIsInTunnel = inTunnel;
            if (Globals.graphicsQuality == GraphicsQuality.High && GameStateManager.isRaining) SetHighGfxLights(!inTunnel);
            // At other times of day the lamps are on already, so the tunnel switches them just at
            // noon.
            if (GameStateManager.timeOfDay == TimeOfDay.Noon)
            {
                if (isOnOppositeLane) SetHeadlights(inTunnel);
                else SetTailLights(inTunnel);
            }
        }

        if (!isOnOppositeLane)
        {
            signalBlinkTimer += dt;
            if (signalBlinkTimer > signalBlinkTime)
            {
                signalBlink = !signalBlink;
                // Lamps are written only when the blink toggles, so a new signal appears at the
                // next toggle to on.
                Show(signalLeftObj, isSignalingLeft && signalBlink);
                Show(signalRightObj, isSignalingRight && signalBlink);
                signalBlinkTimer = 0f;
            }
        }

        // Holds once per activation, for either direction, in a short stretch just after the bike
        // has passed. With a frontLength of 5, delta must lie between -8.5 and -2, and with half
        // widths of 1.5 and 2 the centres must be less than 4.5 apart sideways.
        if (delta < -2f && !hasGivenOvertakeScore && GameStateManager.gameState == GameState.Running
            && GameStateManager.motorState == MotorState.Going && GameStateManager.gameMode != GameMode.Relax
            && bike.GetSpeedKmh() > GameStateManager.minOvertakeSpeed
            && Math.Abs(x - bikeX) < halfWidth + motorHalfWidth + 1f && delta + frontLength > -3.5f)
        {
            AudioManager.Instance.PlayTrafficPass();
            hasGivenOvertakeScore = true;
            // The argument is true when the vehicle is on the side of smaller x.
            RideLink.rules?.CloseCall(x < bikeX);
        }

        if (isOnOppositeLane)
        {
            if (!hasDoneSelector && GameStateManager.timeOfDay == TimeOfDay.Noon && bike.isOnOppositeLane
                && bike.laneId == laneId && delta > 40f && delta < 74f)
            {
                // Set before the pattern is drawn, so a vehicle gets one chance per activation
                // even if the draw gives no flash.
                hasDoneSelector = true;
                StartCoroutine(StartSelector());
            }
            UpdateLightGround(delta);
            return;
        }

        // Asks about both the current lane and the one being entered, so the vehicle also keeps
        // its distance from traffic in the lane it is moving into.
        manager.GetFrontVehicleDistanceAndSpeed(trafficIndex, laneId, occupyingLaneId, z + frontLength, out float dist, out float spd, out bool isInside);
        brakeVal = 0f;
        throttleVal = 0f;
        float newSpeed;
        float kmh = GameStateManager.oneOverMsToKmhFactor;
        if (hasBeenHit)
        {
            isSignalingLeft = isSignalingRight = true;
            brakeVal = 1f;
            // A hit vehicle loses 30 km/h per second with both indicators on: from 50 km/h it
            // stands after about 1.7 s.
            curSpeed = Math.Max(0f, curSpeed - 30f * kmh * dt);
        }
        // When overlapping the vehicle ahead, speed is set at once to 3 km/h below its speed, so
        // the two drift apart without gradual braking.
        if (isInside) newSpeed = Math.Max(0f, spd - 3f * kmh);
        else if (dist < 40f)
        {
            // Braking grows as the gap closes: 0 at 40 units, 0.65 at 20 and full from about 9.2
            // down. The speed is not braked further than 3 km/h below that of the vehicle ahead.
            brakeVal = Math.Max(brakeVal, Mathf.Clamp01(1.3f - 0.0325f * dist));
            newSpeed = Math.Max(0f, Math.Max(spd - 3f * kmh, curSpeed - brakeVal * brakePower * dt));
        }
        else if (hasBeenHit)
        {
            // A hit vehicle rolls to a stop; it never opens its throttle again.
            newSpeed = curSpeed;
        }
        else
        {
            throttleVal = Math.Min(1f, throttleVal + throttleDamping * dt);
            newSpeed = Math.Min(targetSpeed, curSpeed + throttleVal * throttlePower * dt);
        }
        // The branches above can return more than the current speed when the vehicle ahead is
        // faster; the Min keeps a hit vehicle from picking up speed again.
        curSpeed = hasBeenHit ? Math.Min(curSpeed, newSpeed) : newSpeed;

        bool brakeOn = brakeVal >= 0.01f;
        if (brakeOn != brakeLightsOn) SetBrakeLights(brakeOn);

        // The horn makes a vehicle other than a truck willing to move over and widens its window
        // to 0 to 150 units ahead of the bike, so the test below can start the change in this same
        // step.
        if (bike.isHorning && hornType != HornType.Truck && trafficState == TrafficState.GoingForward
            && Math.Abs(delta) < 50f && laneId == bike.laneId)
        {
            canChangeLane = true;
            laneChangeMinDistance = 0f;
            laneChangeMaxDistance = 150f;
        }

        // If no lane is free canChangeLane stays true, and the attempt repeats on each step while
        // the vehicle is inside the window.
        if (canChangeLane && z > bikeZ + laneChangeMinDistance && z < bikeZ + laneChangeMaxDistance) TryChangeLane(z);

        UpdateLightGround(delta);
    }

    private void TryChangeLane(float z)
    {
        var lanes = manager.LanesFor(false);
        int n = lanes.Count;
        if (n < 2) return;
        int target;
        // The outermost lanes have a single neighbour; a middle lane picks either at random, so
        // from lane 1 of three the target is 0 or 2.
        if (laneId >= n - 1) target = n - 2;
        else if (laneId == 0) target = 1;
        else if (n > 2) target = laneId + (Random.Range(0, 2) == 1 ? 1 : -1);
        else return;
        if (!manager.IsLaneAvailableOnPoint(target, false, z)) return;
        occupyingLaneX = lanes[target];
        // Claims the target lane before the index is told, so the claim is in place when other
        // vehicles ask for that lane.
        occupyingLaneId = target;
        manager.laneIndex.Touch(this);
        canChangeLane = false;
        trafficState = TrafficState.ChangingLane;
        // Faster vehicles cross more quickly: a speed of 16 gives 0.578 units per second sideways.
        laneChangeSpeed = Math.Clamp(curSpeed * 0.003f + 0.53f, 0.5f, 1.2f);
        bool swap = Globals.driveOnLeft && (TrafficManager.ActiveSegment?.IsTwoWay ?? false);
        bool right = target > laneId;
        // Must follow the same rule as the direction test in Move, or the indicator would show the
        // wrong side.
        if (swap) right = !right;
        if (right) isSignalingRight = true;
        else isSignalingLeft = true;
    }

    private void UpdateLightGround(float delta)
    {
        if (!isLightGroundActive) return;
        // Fades with distance on either side of the bike: nearly 1 beside it, about 0.5 at 30
        // units and 0 from 60 on. The callback runs just when the value changes.
        float a = Mathf.Clamp01((60f - Math.Abs(delta)) * 0.0166666f);
        if (a == lightGroundAlpha) return;
        lightGroundAlpha = a;
        onLightGroundAlpha?.Invoke(this);
    }

    /// <summary>
    /// Flashes the headlights in one of four patterns. Draws from 4 to 11 give an empty pattern, so
    /// two vehicles in three do not flash.
    /// </summary>
    private IEnumerator StartSelector()
    {
        int pattern = Random.Range(0, 12);
        // On and off durations of each flash pattern, by index into the shared waits.
        int[] steps = pattern switch
        {
            0 => new[] { 0 },
            1 => new[] { 1, 2, 3 },
            2 => new[] { 1, 2, 1, 2, 3 },
            3 => new[] { 4, 5, 3 },
            _ => Array.Empty<int>(),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            // The vehicle may have been parked during the wait, and its lamps must then stay as
            // Deactivate left them.
            if (i > 0 && !isActive) yield break;
            // Even steps are on, odd ones off: pattern 1 is on for 0.3 s, off for 0.1 s and on for
            // 0.6 s. Each pattern ends on a lit step, so the lamps are switched off after the
            // loop.
            SetHeadlights(i % 2 == 0);
            yield return FlashWaits[steps[i]];
        }
        if (steps.Length > 0 && isActive) SetHeadlights(false);
    }
}
