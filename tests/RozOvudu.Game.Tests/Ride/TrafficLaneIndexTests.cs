/*
 * Compares TrafficManager's lane queries with two plain scans of the vehicle pool, FreeByPool and
 * AheadByPool, which serve as the reference. Both tests ride past the start blinking, clear the
 * road and disable the manager, so only the vehicles they place themselves count. One then asks
 * random questions about random pools; the other adds a vehicle between two questions.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;
using System.Numerics;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>
/// The lane index answers exactly what a look at the whole pool answers: random pools on a two-way
/// road, vehicles in lanes and halfway through lane changes, parked ones, and questions all along it.
/// </summary>
public sealed class TrafficLaneIndexTests
{
    /// <summary>
    /// A vehicle blocks both its own lane and the one it is moving into, for its front length plus
    /// 30 on either side. With a front length of 2 at z 100 it blocks points between 68 and 132;
    /// the two limits themselves are free.
    /// </summary>
    private static bool FreeByPool(TrafficManager t, int laneId, bool opposite, float pointZ)
    {
        foreach (var tv in t.trafficVehicles)
        {
            var m = tv.trafficMover;
            if (!m.isActive || m.isOnOppositeLane != opposite) continue;
            if (m.laneId != laneId && m.occupyingLaneId != laneId) continue;
            float z = m.GetPosZ();
            if (z > pointZ - (m.frontLength + 30f) && z < pointZ + m.frontLength + 30f) return false;
        }
        return true;
    }

    /// <summary>
    /// Finds the nearest vehicle ahead in the same direction that shares either lane; an occupying
    /// of -1 means there is no second lane. The distance is 999999 when nobody is ahead.
    /// </summary>
    private static (float dist, bool inside) AheadByPool(TrafficManager t, int self, int laneId, int occupying, float frontZ)
    {
        float dist = 999999f;
        foreach (var tv in t.trafficVehicles)
        {
            var m = tv.trafficMover;
            if (!m.isActive || m.isOnOppositeLane || m.trafficIndex == self) continue;
            bool shares = m.laneId == laneId || m.occupyingLaneId == laneId || (occupying >= 0 && (m.laneId == occupying || m.occupyingLaneId == occupying));
            if (!shares) continue;
            float rear = m.GetPosZ() - m.frontLength, front = m.GetPosZ() + m.frontLength;
            // For a rear at 108 and a front at 112, a frontZ of 100 gives 8 and 110 gives 0 with
            // inside set. Exactly 108 gives 0 without inside, and exactly 112 gives -4, which
            // beats any vehicle further on. Past 112 the vehicle is ignored.
            if (rear < frontZ && frontZ < front) return (0f, true);
            if ((frontZ <= rear || frontZ == front) && rear - frontZ < dist) dist = rear - frontZ;
        }
        return (dist, false);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AnswersMatchALookAtThePool(int seed)
    {
        GameStateManager.difficultyMode = DifficultyMode.TwoWay;
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        var t = f.Traffic;
        var rng = new System.Random(seed);
        float z0 = f.Motor.GetPosZ();
        for (int round = 0; round < 5; round++)
        {
            foreach (var tv in t.trafficVehicles)
            {
                var m = tv.trafficMover;
                if (m.isActive) m.Deactivate(true);
                // About a fifth of the pool stays parked, and neither side may count those
                // vehicles.
                if (rng.NextDouble() < 0.2) continue;
                bool opp = rng.NextDouble() < 0.4;
                int lanes = t.LanesFor(opp).Count;
                // X is that of lane 0 whatever lane is drawn; the scans go by lane number and z
                // alone.
                m.Activate(rng.Next(lanes), opp, new Vector3(t.LanesFor(opp)[0], 0f, z0 + (float)rng.NextDouble() * 300f), false);
                // Some are halfway into the next lane.
                if (!opp && rng.NextDouble() < 0.3) m.occupyingLaneId = (m.laneId + 1) % lanes;
            }
            // The occupying lanes were written straight into the movers, so the index has to be
            // told to rebuild before it is asked.
            t.laneIndex.Invalidate();
            for (int q = 0; q < 200; q++)
            {
                bool opp = rng.NextDouble() < 0.5;
                int lane = rng.Next(t.LanesFor(opp).Count);
                // Questions run from 20 behind the stretch holding the vehicles to 40 beyond it,
                // so both of its ends are covered.
                float z = z0 - 20f + (float)rng.NextDouble() * 360f;
                Assert.Equal(FreeByPool(t, lane, opp, z), t.IsLaneAvailableOnPoint(lane, opp, z));
                int self = rng.Next(t.trafficVehicles.Count);
                int occupying = rng.NextDouble() < 0.3 ? rng.Next(t.LanesFor(false).Count) : -1;
                var (dist, inside) = AheadByPool(t, self, lane, occupying, z);
                t.GetFrontVehicleDistanceAndSpeed(self, lane, occupying, z, out float d, out _, out bool ins);
                Assert.Equal(inside, ins);
                Assert.Equal(dist, d);
            }
        }
    }

    [Fact]
    public void AVehicleActivatedDuringAStepIsSeenAtOnce()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        float z = f.Motor.GetPosZ() + 100f;
        // This first question makes the index exist while the lane is empty. The vehicle placed
        // next, 10 further on, lies within the 30 margin, so an answer from the old index would
        // still be free.
        Assert.True(f.Traffic.IsLaneAvailableOnPoint(0, false, z));
        // Same frame, same step: the index was built a moment ago without this vehicle.
        f.Place(0, false, z + 10f, 50f, 2);
        Assert.False(f.Traffic.IsLaneAvailableOnPoint(0, false, z));
        // A self of -1 leaves no vehicle out. The expected distance is to the rear of the placed
        // vehicle: 10 to its middle, less its front length.
        f.Traffic.GetFrontVehicleDistanceAndSpeed(-1, 0, -1, z, out float d, out _, out bool inside);
        Assert.False(inside);
        Assert.Equal(10f - f.Traffic.trafficVehicles[2].trafficMover.frontLength, d, 3);
    }
}
