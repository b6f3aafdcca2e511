namespace RozOvudu.Ride;

/// <summary>
/// The active vehicles of each lane and direction, in order along the road, so that "who is ahead of
/// me in my lane" and "is this stretch of lane free" look at a few neighbours instead of the whole
/// pool. Rebuilt at most once a physics step (vehicles move between steps, not during one); a vehicle
/// that is activated, parked or starts a lane change during a step is kept on a short list that every
/// question also looks at, so no answer ever misses it. The questions themselves apply the exact
/// same tests to the live vehicles as a look at the whole pool would.
/// </summary>
internal sealed class TrafficLaneIndex
{
    private struct Entry
    {
        public float z;
        public TrafficMover mover;
    }

    // Lists by direction (0 same, 1 oncoming), then lane.
    private readonly List<Entry>[][] lanes = { new List<Entry>[0], new List<Entry>[0] };
    private readonly List<TrafficMover> touched = new();
    private int builtFrame = -1;
    private float builtTime = float.NaN;
    private float longest;
    private static readonly Comparison<Entry> byZ = static (a, b) => a.z.CompareTo(b.z);

    /// <summary>A vehicle's lane or activity changed: it is looked at by every question until the next rebuild.</summary>
    public void Touch(TrafficMover m)
    {
        if (!touched.Contains(m)) touched.Add(m);
    }

    private List<Entry> Lane(int dir, int lane)
    {
        var byLane = lanes[dir];
        if (lane >= byLane.Length)
        {
            Array.Resize(ref lanes[dir], lane + 1);
            byLane = lanes[dir];
        }
        return byLane[lane] ??= new List<Entry>(64);
    }

    private void EnsureBuilt(List<TrafficVehicle> vehicles)
    {
        int frame = Engine.Time.frameCount;
        float t = Engine.Time.fixedTime;
        if (frame == builtFrame && t == builtTime) return;
        builtFrame = frame;
        builtTime = t;
        touched.Clear();
        longest = 0f;
        foreach (var byLane in lanes)
            foreach (var l in byLane)
                l?.Clear();
        for (int i = 0; i < vehicles.Count; i++)
        {
            var m = vehicles[i].trafficMover;
            if (!m.isActive || m.laneId < 0) continue;
            int dir = m.isOnOppositeLane ? 1 : 0;
            var e = new Entry { z = m.GetPosZ(), mover = m };
            Lane(dir, m.laneId).Add(e);
            if (m.occupyingLaneId >= 0 && m.occupyingLaneId != m.laneId) Lane(dir, m.occupyingLaneId).Add(e);
            if (m.frontLength > longest) longest = m.frontLength;
        }
        foreach (var byLane in lanes)
            foreach (var l in byLane)
                if (l != null && l.Count > 1) l.Sort(byZ);
    }

    /// <summary>Forgets the built lists so the next question rebuilds them (a test that moves vehicles by hand).</summary>
    public void Invalidate()
    {
        builtFrame = -1;
        builtTime = float.NaN;
    }

    /// <summary>First entry of the lane at or past <paramref name="z"/>.</summary>
    private static int LowerBound(List<Entry> l, float z)
    {
        int lo = 0, hi = l.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (l[mid].z < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // Vehicles move by their Update between steps; a little slack covers a question asked in a frame
    // whose moves came after the rebuild.
    private const float Slack = 4f;

    public bool IsLaneAvailableOnPoint(List<TrafficVehicle> vehicles, int laneId, bool isOppositeLane, float pointZ)
    {
        EnsureBuilt(vehicles);
        for (int i = 0; i < touched.Count; i++)
            if (Blocks(touched[i], laneId, isOppositeLane, pointZ)) return false;
        if (laneId < 0) return true;
        var byLane = lanes[isOppositeLane ? 1 : 0];
        if (laneId >= byLane.Length || byLane[laneId] == null) return true;
        var l = byLane[laneId]!;
        float reach = longest + 30f + Slack;
        for (int i = LowerBound(l, pointZ - reach); i < l.Count && l[i].z <= pointZ + reach; i++)
            if (Blocks(l[i].mover, laneId, isOppositeLane, pointZ)) return false;
        return true;
    }

    private static bool Blocks(TrafficMover m, int laneId, bool isOppositeLane, float pointZ)
    {
        if (!m.isActive || m.isOnOppositeLane != isOppositeLane) return false;
        if (m.laneId != laneId && m.occupyingLaneId != laneId) return false;
        float z = m.GetPosZ();
        float margin = m.frontLength + 30f;
        return z > pointZ - margin && z < pointZ + margin;
    }

    public void GetFrontVehicleDistanceAndSpeed(List<TrafficVehicle> vehicles, int tIndex, int laneId, int occupyingLaneId, float frontZ,
        out float dist, out float spd, out bool isInside)
    {
        EnsureBuilt(vehicles);
        dist = spd = 999999f;
        isInside = false;
        for (int i = 0; i < touched.Count; i++)
            if (Consider(touched[i], tIndex, laneId, occupyingLaneId, frontZ, ref dist, ref spd, ref isInside)) return;
        var byLane = lanes[0];
        for (int pass = 0; pass < 2; pass++)
        {
            int lane = pass == 0 ? laneId : occupyingLaneId;
            if (lane < 0 || lane >= byLane.Length || byLane[lane] == null || (pass == 1 && lane == laneId)) continue;
            var l = byLane[lane]!;
            // From the first vehicle that could reach back over the point, forwards until none can be nearer.
            for (int i = LowerBound(l, frontZ - longest - Slack); i < l.Count; i++)
            {
                if (l[i].z - longest - Slack > frontZ + dist) break;
                if (Consider(l[i].mover, tIndex, laneId, occupyingLaneId, frontZ, ref dist, ref spd, ref isInside)) return;
            }
        }
    }

    /// <summary>The whole-pool test for one vehicle; true when the point is inside it (the answer is final).</summary>
    private static bool Consider(TrafficMover m, int tIndex, int laneId, int occupyingLaneId, float frontZ, ref float dist, ref float spd, ref bool isInside)
    {
        if (!m.isActive || m.isOnOppositeLane || m.trafficIndex == tIndex) return false;
        bool shares = m.laneId == laneId || m.occupyingLaneId == laneId
                      || (occupyingLaneId >= 0 && (m.laneId == occupyingLaneId || m.occupyingLaneId == occupyingLaneId));
        if (!shares) return false;
        float z = m.GetPosZ();
        float rear = z - m.frontLength, front = z + m.frontLength;
        if (rear < frontZ && frontZ < front)
        {
            isInside = true;
            spd = m.curSpeed;
            dist = 0f;
            return true;
        }
        if (frontZ <= rear || frontZ == front)
        {
            float gap = rear - frontZ;
            if (gap < dist)
            {
                dist = gap;
                spd = m.curSpeed;
            }
        }
        return false;
    }
}
