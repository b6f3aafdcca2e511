/*
 * Fills a pool with one copy of each usable vehicle template in Start, then reuses those copies
 * for the whole ride. FixedUpdate moves the wanted count and, on a timer that keeps getting
 * shorter, calls CheckForRespawn, which pairs a parked vehicle with a side and a free lane and
 * hands both to TrafficMover.Activate. The mover raises activeTrafficVehicleCount there and lowers
 * it again when it leaves play, so the two classes share that counter. The layout should be chosen
 * with SetTrafficSegment before Start, because ComputeCounts reads its lanes there, and nothing
 * spawns while it is null.
 */
using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Ride;

/// <summary>A road layout: lanes of the rider's side in increasing x (index 0 at the centre line), oncoming lanes in decreasing x.</summary>
public sealed class TrafficSegment
{
    public string segmentName = "";
    public List<float> lanes = new();
    public float laneWidth = 1f;
    public bool hasOppositeLanes;
    public List<float> oppositeLanes = new();

    /// <summary>
    /// Needs the flag and a non-empty list, so a layout flagged two-way without any oncoming lanes
    /// counts as one-way.
    /// </summary>
    public bool IsTwoWay => hasOppositeLanes && oppositeLanes.Count > 0;
}

/// <summary>One vehicle of the pool.</summary>
public sealed class TrafficVehicle
{
    public GameObject obj = null!;
    public Transform trans = null!;
    public Collider? collider;
    public TrafficMover trafficMover = null!;
}

/// <summary>The vehicle templates and the road layouts of the ride scene.</summary>
public sealed class MainTrafficManager : SingleBehaviour<MainTrafficManager>
{
    public List<GameObject> trafficTemplates = new();
    public List<GameObject> trafficTemplatesHighGfx = new();
    public List<TrafficSegment> trafficSegmentTypes = new();
}

/// <summary>
/// The traffic of a ride: a fixed pool of vehicles, the number wanted on the road (climbing one per
/// 20 s from a minimum to a maximum and back), and the spawn tests that place vehicles 250 units
/// ahead of the bike on free lanes.
/// </summary>
public sealed class TrafficManager : SingleBehaviour<TrafficManager>
{
    /// <summary>
    /// Once true, a spawn test runs on every fixed step instead of on the timer.
    /// </summary>
    public bool forceRespawn;
    /// <summary>
    /// Seconds between spawn tests; FixedUpdate takes 0.2 off after each one.
    /// </summary>
    public float trafficRespawnTime = 3f;
    public float trafficRespawnDistance = 250f;
    public float targetTrafficCountChangeTime = 20f;
    public TrafficSegment? activeTrafficSegment;
    public List<TrafficVehicle> trafficVehicles = new();
    /// <summary>
    /// Kept by the movers: Activate adds one, Deactivate(true) takes one off.
    /// </summary>
    public int activeTrafficVehicleCount;
    public int targetTrafficVehicleCount;
    public int maxNumberOfTrafficVehicles = 15;
    public int minNumberOfTrafficVehicles = 5;
    public float elapsedRespawnTime, elapsedTargetTrafficCountChangeTime;
    /// <summary>
    /// Same-direction spawns needed before one of them may change lanes, redrawn from 8 to 14 each
    /// time it is reached.
    /// </summary>
    public int randChangeLaneCount = 10;
    public int curChangeLaneNo;
    public MotorMover? motorMover;
    public MainTrafficManager? main;

    private static TrafficManager? current;
    /// <summary>
    /// Set at the end of Start, so FixedUpdate does nothing before the pool exists.
    /// </summary>
    private bool started;

    /// <summary>The road layout of the running ride (null outside a ride).</summary>
    public static TrafficSegment? ActiveSegment => current.Alive() ? current.activeTrafficSegment : null;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this manager, so one that has since taken over
        // in Awake stays current.
        if (current == this) current = null;
    }

    /// <summary>
    /// Takes the first layout with this name; an unknown name leaves the previous layout in place.
    /// The wanted counts are not recomputed here.
    /// </summary>
    public void SetTrafficSegment(string name)
    {
        main ??= MainTrafficManager.Instance;
        foreach (var s in main.trafficSegmentTypes)
            if (s.segmentName == name)
            {
                activeTrafficSegment = s;
                return;
            }
    }

    public TrafficSegment? GetTrafficSegment() => activeTrafficSegment;

    protected override void Start()
    {
        motorMover = GameObject.FindWithTag("Motor")?.GetComponent<MotorMover>();
        randChangeLaneCount = Random.Range(8, 15);
        // Comes after the motor lookup because the counts depend on the bike's top speed.
        ComputeCounts();
        main ??= MainTrafficManager.Instance;
        // At high quality the standard templates still serve when the high list is empty.
        var templates = Globals.graphicsQuality == GraphicsQuality.High && main.trafficTemplatesHighGfx.Count > 0
            ? main.trafficTemplatesHighGfx
            : main.trafficTemplates;
        foreach (var template in templates)
        {
            var obj = Instantiate(template);
            obj.SetActive(true);
            var mover = obj.GetComponent<TrafficMover>();
            if (mover == null)
            {
                Debug.LogWarning("TrafficManager: template " + template.name + " has no TrafficMover");
                Destroy(obj);
                continue;
            }
            // Must precede Setup, which otherwise falls back to the global manager instance.
            mover.manager = this;
            mover.Setup();
            var tv = new TrafficVehicle { obj = obj, trans = obj.transform, collider = obj.GetComponent<Collider>(), trafficMover = mover };
            mover.isOnOppositeLane = false;
            mover.laneId = 0;
            mover.occupyingLaneId = -1;
            // Equals the vehicle's position in trafficVehicles and is passed back in the front
            // vehicle query, so the pool must not be reordered.
            mover.trafficIndex = trafficVehicles.Count;
            if (motorMover != null) mover.SetMotor(motorMover);
            trafficVehicles.Add(tv);
            // Parks the copy without touching the counter, since it was never counted as active.
            mover.Deactivate(false);
        }
        // Starts the timer full, so the first running step already makes a spawn test.
        elapsedRespawnTime = trafficRespawnTime;
        if (!GameStateManager.trafficWarmedUp) StartCoroutine(WarmUp());
        started = true;
    }

    /// <summary>The minimum and maximum wanted counts for the layout, the bike's top speed and the mode.</summary>
    internal void ComputeCounts()
    {
        var seg = activeTrafficSegment;
        int l = seg?.lanes.Count ?? 0, o = seg != null && seg.IsTwoWay ? seg.oppositeLanes.Count : 0;
        if (seg != null && seg.IsTwoWay)
        {
            // Two lanes each way give a maximum of 12 and a minimum of 4; a bike with a top speed
            // of 180 km/h then adds 2 to both, for 14 and 6.
            maxNumberOfTrafficVehicles = 3 * (l + o);
            minNumberOfTrafficVehicles = l + o;
        }
        else
        {
            maxNumberOfTrafficVehicles = 3 * l;
            minNumberOfTrafficVehicles = l + 3;
        }
        // Without a bike a top speed of 40 m/s is assumed.
        float top = (motorMover?.maxSpeed ?? 40f) * GameStateManager.msToKmhFactor;
        int adjust = top < 150f ? 3 : top < 200f ? 2 : top < 250f ? 1 : top > 299f ? -1 : 0;
        maxNumberOfTrafficVehicles += adjust;
        minNumberOfTrafficVehicles += adjust;
        // Both limits become equal, so the count holds steady: a density of 35 gives 5 by integer
        // division, and each step up to 6 falls straight back to 5.
        if (GameStateManager.gameMode == GameMode.Relax)
            maxNumberOfTrafficVehicles = minNumberOfTrafficVehicles = GameStateManager.trafficDensityForRelaxMode / 6;
        targetTrafficVehicleCount = minNumberOfTrafficVehicles;
    }

    /// <summary>
    /// Shows each vehicle in turn for one short wait and parks it again. The vehicles never become
    /// active here, hence Deactivate(false). FixedUpdate holds all traffic back until the flag is
    /// set, and because the flag lives in GameStateManager, a later manager that finds it set skips
    /// this pass.
    /// </summary>
    private IEnumerator WarmUp()
    {
        var wait = new WaitForSeconds(0.0005f);
        foreach (var tv in trafficVehicles)
        {
            tv.trans.localPosition = new Vector3(0, 100, 100);
            Visibility.Set(tv.obj, true);
            yield return wait;
            tv.trafficMover.Deactivate(false);
        }
        GameStateManager.trafficWarmedUp = true;
    }

    protected override void FixedUpdate()
    {
        if (!started || GameStateManager.gameState != GameState.Running || !GameStateManager.trafficWarmedUp || motorMover == null) return;
        float dt = Time.deltaTime;
        elapsedTargetTrafficCountChangeTime += dt;
        if (elapsedTargetTrafficCountChangeTime > targetTrafficCountChangeTime)
        {
            elapsedTargetTrafficCountChangeTime = 0f;
            targetTrafficVehicleCount++;
            // Drops to the minimum in one step after passing the maximum: with limits 4 and 12 the
            // count runs 4, 5 and so on to 12, then 4 again.
            if (targetTrafficVehicleCount > maxNumberOfTrafficVehicles) targetTrafficVehicleCount = minNumberOfTrafficVehicles;
        }
        if (forceRespawn)
        {
            CheckForRespawn();
            return;
        }
        elapsedRespawnTime += dt;
        if (elapsedRespawnTime > trafficRespawnTime)
        {
            CheckForRespawn();
            elapsedRespawnTime = 0f;
            // Shortens the wait whether or not a vehicle was placed. From 3 s it reaches zero
            // after about fifteen tests, and from then on forceRespawn takes over.
            trafficRespawnTime -= 0.2f;
            if (trafficRespawnTime <= 0f) forceRespawn = true;
        }
    }

    /// <summary>The lanes a vehicle of that side drives on (the lists swap when driving on the left on a two-way road).</summary>
    internal List<float> LanesFor(bool oncoming)
    {
        var seg = activeTrafficSegment!;
        bool swap = Globals.driveOnLeft && seg.IsTwoWay;
        // The two flags cancel out: oncoming traffic with swapped sides uses lanes, just as
        // same-direction traffic without a swap does.
        return oncoming != swap ? seg.oppositeLanes : seg.lanes;
    }

    /// <summary>
    /// Places at most one vehicle per call, and gives up without changing anything when the road is
    /// full enough, the pool has none parked or no lane is free.
    /// </summary>
    internal void CheckForRespawn()
    {
        var seg = activeTrafficSegment;
        if (seg == null || motorMover == null || activeTrafficVehicleCount >= targetTrafficVehicleCount) return;
        var tv = GetRandomInactiveCar();
        if (tv == null) return;

        bool oncoming = false;
        if (seg.IsTwoWay)
        {
            int same = 0, opp = 0;
            foreach (var v in trafficVehicles)
                if (v.trafficMover.isActive)
                {
                    if (v.trafficMover.isOnOppositeLane) opp++;
                    else same++;
                }
            // Forces an oncoming vehicle when they are fewer than a third of the others, else
            // tosses a coin. With 4 going along and 1 oncoming, 3 < 4 forces it; with 2 oncoming,
            // 6 < 4 fails and chance decides.
            oncoming = opp * 3 < same || Random.Range(0, 2) == 0;
        }

        var lanes = LanesFor(oncoming);
        if (lanes.Count == 0) return;
        float spawnZ = motorMover.GetPosZ() + trafficRespawnDistance;
        // Starts at a random lane and wraps round so each is tried once: three lanes from index 2
        // are tried as 2, 0, 1.
        int start = Random.Range(0, lanes.Count);
        int lane = -1;
        for (int k = 0; k < lanes.Count; k++)
        {
            int i = (start + k) % lanes.Count;
            if (IsLaneAvailableOnPoint(i, oncoming, spawnZ))
            {
                lane = i;
                break;
            }
        }
        if (lane < 0) return;

        bool canChange = false;
        if (!oncoming)
        {
            // Counts just the same-direction spawns that found a lane, as oncoming vehicles never
            // change lanes.
            curChangeLaneNo++;
            if (curChangeLaneNo >= randChangeLaneCount)
            {
                canChange = true;
                randChangeLaneCount = Random.Range(8, 15);
                curChangeLaneNo = 0;
            }
        }
        tv.trafficMover.Activate(lane, oncoming, new Vector3(lanes[lane], 0f, spawnZ), canChange);
    }

    /// <summary>
    /// An inactive vehicle from a random starting index, looking at every entry once. (Looking at one
    /// fewer than the pool holds would never find the only vehicle of a pool of one.)
    /// </summary>
    public TrafficVehicle? GetRandomInactiveCar()
    {
        int n = trafficVehicles.Count;
        if (n == 0) return null;
        int start = Random.Range(0, n);
        for (int k = 0; k < n; k++)
        {
            // The modulo wraps the search, so a pool of 4 starting at 3 is read as 3, 0, 1, 2.
            // Null means every vehicle is driving.
            var tv = trafficVehicles[(start + k) % n];
            if (!tv.trafficMover.isActive) return tv;
        }
        return null;
    }

    /// <summary>The active vehicles by lane and direction, in road order (the two questions below ask it).</summary>
    internal readonly TrafficLaneIndex laneIndex = new();

    public bool IsLaneAvailableOnPoint(int laneId, bool isOppositeLane, float pointZ) =>
        laneIndex.IsLaneAvailableOnPoint(trafficVehicles, laneId, isOppositeLane, pointZ);

    public void GetFrontVehicleDistanceAndSpeed(int tIndex, int laneId, int occupyingLaneId, float frontZ, out float dist, out float spd, out bool isInside) =>
        laneIndex.GetFrontVehicleDistanceAndSpeed(trafficVehicles, tIndex, laneId, occupyingLaneId, frontZ, out dist, out spd, out isInside);
}
