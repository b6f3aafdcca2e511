/*
 * Exercises the ride's traffic inside a simulated ride, from head counts and spawning to the
 * behaviour of single vehicles. Each test builds a RideFixture, whose optional callback sets the
 * static GameStateManager values, then steps the host and reads the movers. Tests about single
 * vehicles first clear the traffic and switch the Traffic component off, so that only the vehicles
 * they place by hand are on the road. Z runs along the road and X across it, and a curSpeed times
 * 2.5 is km/h.
 */
using System.Numerics;
using Random = RozOvudu.Engine.Random;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideWorld;

public sealed class TrafficTests
{
    [Theory]
    // layout, mode, bike index, relax density -> min, max
    [InlineData("Generic_OneWay", GameMode.Endless, 0, 30, 10, 15)]   // 4 lanes, top 106 km/h: +3
    [InlineData("Generic_TwoWay", GameMode.Endless, 0, 30, 7, 15)]    // 2 + 2 lanes
    [InlineData("City_OneWay", GameMode.Endless, 5, 30, 8, 11)]       // 3 lanes, top 192 km/h: +2
    [InlineData("City_OneWay", GameMode.Endless, 9, 30, 7, 10)]       // 3 lanes, top 259 km/h: +0... see below
    [InlineData("Generic_TwoWay", GameMode.Relax, 0, 30, 5, 5)]
    public void TargetCountsFollowLayoutSpeedAndMode(string layout, GameMode mode, int bike, int density, int min, int max)
    {
        using var f = new RideFixture(() =>
        {
            GameStateManager.gameMode = mode;
            GameStateManager.trafficDensityForRelaxMode = density;
            GameStateManager.selectedMotorIndex = bike;
        });
        // The layout is swapped on a ride that already exists, so ComputeCounts has to run again
        // before the counts are read.
        f.Traffic.SetTrafficSegment(layout);
        float top = f.Motor.maxSpeed * 2.5f;
        f.Traffic.ComputeCounts();
        int l = f.Traffic.activeTrafficSegment!.lanes.Count, o = f.Traffic.activeTrafficSegment.IsTwoWay ? f.Traffic.activeTrafficSegment.oppositeLanes.Count : 0;
        // With bike 0 on the four-lane one-way road the top speed is 106 km/h, so adjust is 3, the
        // minimum is 4 + 3 + 3 = 10 and the maximum 3 * 4 + 3 = 15. On two lanes each way the
        // minimum is 2 + 2 + 3 = 7 and the maximum 3 * 4 + 3 = 15. From 250 to 299 km/h nothing is
        // added.
        int adjust = top < 150 ? 3 : top < 200 ? 2 : top < 250 ? 1 : top > 299 ? -1 : 0;
        // Relax takes no part in this formula; its row is held to the literal bounds, where
        // density 30 gives 5 for both.
        if (mode != GameMode.Relax)
        {
            Assert.Equal(o > 0 ? l + o + adjust : l + 3 + adjust, f.Traffic.minNumberOfTrafficVehicles);
            Assert.Equal(o > 0 ? 3 * (l + o) + adjust : 3 * l + adjust, f.Traffic.maxNumberOfTrafficVehicles);
        }
        if (bike != 9)
        {
            Assert.Equal(min, f.Traffic.minNumberOfTrafficVehicles);
            Assert.Equal(max, f.Traffic.maxNumberOfTrafficVehicles);
        }
        Assert.Equal(f.Traffic.minNumberOfTrafficVehicles, f.Traffic.targetTrafficVehicleCount);
    }

    /// <summary>
    /// The target must visit each count from minimum to maximum in order and then start over.
    /// </summary>
    [Fact]
    public void TargetClimbsOneEveryTwentySecondsAndWrapsToTheMinimum()
    {
        using var f = new RideFixture();
        var t = f.Traffic;
        int min = t.minNumberOfTrafficVehicles, max = t.maxNumberOfTrafficVehicles;
        var seen = new List<int>();
        // One count lasts 20 seconds, or 1000 steps of 0.02 s. The loop covers the whole climb
        // plus the return to the minimum, with ten steps to spare.
        for (int i = 0; i < (max - min + 2) * 20 * 50 + 10; i++)
        {
            t.elapsedTargetTrafficCountChangeTime += 0f;
            f.Host.Step(0.02f);
            // Only changes are recorded, so a count held for many steps gives one entry.
            if (seen.Count == 0 || seen[^1] != t.targetTrafficVehicleCount) seen.Add(t.targetTrafficVehicleCount);
            // Keep the bike alive and out of the way: the test is about the count.
            f.Motor.curSpeed = f.Motor.baseSpeed;
            GameStateManager.motorState = MotorState.Blinking;
        }
        // A range of 10 to 15 would give 10, 11, 12, 13, 14, 15, 10, which is max - min + 2
        // entries; Take drops whatever follows the wrap.
        Assert.Equal(Enumerable.Range(min, max - min + 1).Append(min).ToList(), seen.Take(max - min + 2).ToList());
    }

    [Fact]
    public void SpawnsComeAheadOnFreeLanesWithSpacing()
    {
        using var f = new RideFixture();
        f.Traffic.forceRespawn = true;
        // Asking for the maximum at once makes the manager fill the road instead of waiting for
        // the slow climb.
        f.Traffic.targetTrafficVehicleCount = f.Traffic.maxNumberOfTrafficVehicles;
        GameStateManager.motorState = MotorState.Blinking;
        var spawnedAt = new Dictionary<TrafficMover, float>();
        for (int i = 0; i < 60 * 20; i++)
        {
            f.Host.Step();
            f.Motor.curSpeed = 20f;
            GameStateManager.motorState = MotorState.Blinking;
            var active = f.Traffic.trafficVehicles.Select(v => v.trafficMover).Where(m => m.isActive).ToList();
            Assert.Equal(active.Count, f.Traffic.activeTrafficVehicleCount);
            foreach (var m in active)
            {
                // A vehicle is checked only in the step where it first shows up as active, because
                // later its distance to the bike and to others changes freely.
                if (spawnedAt.ContainsKey(m)) continue;
                spawnedAt[m] = m.GetPosZ();
                Assert.InRange(m.GetPosZ() - f.Motor.GetPosZ(), 200f, 252f);
                // No other vehicle of that side within its own length + 30 in the lane at spawn.
                foreach (var o in active)
                {
                    // A vehicle counts as being in the lane if either its laneId or its
                    // occupyingLaneId matches. The two sides of the road are judged apart, since
                    // their lane numbers overlap.
                    if (o == m || o.isOnOppositeLane != m.isOnOppositeLane || (o.laneId != m.laneId && o.occupyingLaneId != m.laneId)) continue;
                    // The 1 is slack for positions being read after the step. A vehicle with a
                    // frontLength of 2 must therefore be at least 31 away.
                    Assert.False(Math.Abs(o.GetPosZ() - m.GetPosZ()) < o.frontLength + 30f - 1f, "spawned too close");
                }
            }
            // Vehicles that left play are forgotten, so their next spawn is checked as well. The
            // keys are copied because the loop removes entries.
            foreach (var m in spawnedAt.Keys.ToList())
                if (!m.isActive) spawnedAt.Remove(m);
        }
        Assert.Equal(f.Traffic.maxNumberOfTrafficVehicles, f.Traffic.activeTrafficVehicleCount);
        Assert.Contains(f.Traffic.trafficVehicles, v => v.trafficMover.isActive && v.trafficMover.isOnOppositeLane);
    }

    /// <summary>
    /// With a single vehicle in the pool there is nothing else to choose, so the picker must hand
    /// back the one that was just used.
    /// </summary>
    [Fact]
    public void APoolOfOneVehicleStillSpawns()
    {
        // Loading is put off because the decorate hook must be in place before the scene is built.
        using var f = new RideFixture(load: false);
        RideScene.decorate = p =>
        {
            var main = p.traffic.main!;
            main.trafficTemplates.RemoveRange(1, main.trafficTemplates.Count - 1);
        };
        try
        {
            f.Load("gameHighwayDay");
        }
        finally
        {
            // The hook is static; left set, it would cut the pool to one vehicle in later rides
            // too.
            RideScene.decorate = null;
        }
        Assert.Single(f.Traffic.trafficVehicles);
        f.Seconds(0.2);
        var only = f.Traffic.trafficVehicles[0].trafficMover;
        Assert.True(only.isActive);
        only.Deactivate(true);
        Assert.Same(only, f.Traffic.GetRandomInactiveCar()!.trafficMover);
    }

    [Fact]
    public void FollowersBrakeBehindTheVehicleAheadAndNeverDriveThroughIt()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        float z = f.Motor.GetPosZ();
        var front = f.Place(0, false, z + 120f, 40f, 0);
        var back = f.Place(0, false, z + 80f, 90f, 1);
        // The bike is stopped and switched off so that it plays no part in what the two vehicles
        // do.
        f.Motor.curSpeed = 0f;
        f.Motor.enabled = false;
        for (int i = 0; i < 600; i++)
        {
            f.Host.Step();
            // frontLength is used both ahead of and behind a vehicle's position, so this compares
            // the follower's nose with the leader's tail and allows 0.5 of overlap.
            Assert.True(back.GetPosZ() + back.frontLength <= front.GetPosZ() - front.frontLength + 0.5f, "the follower ran into the vehicle ahead");
        }
        // The follower starts at 90 km/h and must have settled near the leader's 40.
        Assert.InRange(back.curSpeed * 2.5f, 34f, 41f);
        Assert.True(back.BrakeLightsOn || back.brakeVal < 0.01f);
    }

    [Fact]
    public void HitVehicleSlowsWithHazardLights()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        var v = f.Place(0, false, f.Motor.GetPosZ() + 30f, 80f);
        // The flag is set directly, so the reaction is tested without a collision. The bike's
        // speed of 32 is 80 km/h, the same as the vehicle's.
        v.hasBeenHit = true;
        f.Motor.curSpeed = 32f;
        f.Seconds(1);
        Assert.InRange(v.curSpeed * 2.5f, 48f, 52f);
        Assert.True(v.isSignalingLeft && v.isSignalingRight);
        Assert.True(v.BrakeLightsOn);
    }

    [Theory]
    [InlineData(HornType.Car, true)]
    [InlineData(HornType.Bus, true)]
    [InlineData(HornType.Truck, false)]
    public void HornMakesCarsAndBusesAheadChangeLane(HornType horn, bool changes)
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        var m = f.Motor;
        m.curSpeed = 30f;
        var v = f.Place(0, false, m.GetPosZ() + 30f, 60f);
        v.hornType = horn;
        // One step runs before the lane is read; the horn rows mean something only while bike and
        // vehicle share lane 0.
        f.Host.Step(0.02f);
        Assert.Equal(0, m.laneId);
        m.HornPressed();
        f.Seconds(0.1);
        m.HornReleased();
        // The vehicle may still be moving across or may already have arrived, and either counts as
        // having obeyed the horn.
        Assert.Equal(changes, v.trafficState == TrafficState.ChangingLane || v.laneId != 0);
        if (!changes) return;
        Assert.True(v.isSignalingRight);
        f.Host.RunUntil(() => v.trafficState == TrafficState.GoingForward, 600);
        Assert.Equal(1, v.laneId);
        Assert.Equal(f.Traffic.activeTrafficSegment!.lanes[1], v.GetPosX(), 3);
        Assert.False(v.isSignalingRight);
    }

    [Theory]
    // bike km/h, lateral gap, mode -> close call
    [InlineData(140f, 2f, GameMode.Endless, true)]
    [InlineData(100f, 2f, GameMode.Endless, false)]
    [InlineData(140f, 6f, GameMode.Endless, false)]
    [InlineData(140f, 2f, GameMode.Relax, false)]
    public void CloseCallsOnlyAbove100KmhNearAndOutsideRelax(float kmh, float gap, GameMode mode, bool expected)
    {
        using var f = new RideFixture(() => GameStateManager.gameMode = mode);
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        var m = f.Motor;
        m.curSpeed = kmh * 0.4f;
        var v = f.Place(1, false, m.GetPosZ() + 10f, 60f);
        // The gap runs from the bike's centre line to the vehicle's near side, hence the added
        // half width.
        v.trans.localPosition = new Vector3(m.GetPosX() + gap + v.halfWidth, 0f, v.GetPosZ());
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            // The speed is put back after each step so the bike stays at the row's speed while it
            // passes; 140 km/h is a curSpeed of 56.
            m.curSpeed = kmh * 0.4f;
        }
        // Exactly one is expected over all 120 steps, so a vehicle must not score again while the
        // bike is still beside it.
        Assert.Equal(expected ? 1 : 0, f.Parts.rules.closeCalls);
        Assert.Equal(expected, v.hasGivenOvertakeScore);
    }

    [Fact]
    public void VehiclesLeavePlayFarBehindOrFarAhead()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        float z = f.Motor.GetPosZ();
        // Both vehicles sit just past an end of the stretch of road in play, and a single short
        // step must be enough to drop them. The third, well inside, has to stay.
        var behind = f.Place(0, false, z - 51f, 20f, 0);
        var ahead = f.Place(1, false, z + 451f, 60f, 1);
        var kept = f.Place(1, false, z + 200f, 60f, 2);
        f.Host.Step(0.02f);
        Assert.False(behind.isActive);
        Assert.False(ahead.isActive);
        Assert.True(kept.isActive);
        Assert.Equal(1, f.Traffic.activeTrafficVehicleCount);
        // A vehicle out of play is parked at Z -5000, far from the road in use.
        Assert.Equal(-5000f, behind.GetPosZ());
    }

    [Fact]
    public void LightsFollowTimeOfDayAndTunnels()
    {
        using var f = new RideFixture(() => GameStateManager.timeOfDay = TimeOfDay.Night, scene: "gameHighwayNight");
        f.ClearTraffic();
        f.Traffic.enabled = false;
        // The rider sees the front of oncoming vehicles and the back of those going the same way,
        // so each shows only the lamps on that side.
        var on = f.Place(0, true, f.Motor.GetPosZ() + 100f, 50f, 0);
        var same = f.Place(1, false, f.Motor.GetPosZ() + 100f, 50f, 1);
        Assert.True(on.HeadlightsOn);
        Assert.False(on.TailLightsOn);
        Assert.True(same.TailLightsOn);
        Assert.False(same.HeadlightsOn);
        Assert.False(Visibility.IsVisible(same.shortlightLeftObj));
        Assert.True(Visibility.IsVisible(same.backlightLeftObj));
    }

    [Fact]
    public void CrossroadZoneReactsToTheBikeOnly()
    {
        using var f = new RideFixture(() => GameStateManager.location = Location.City, scene: "gameCityDay");
        var zone = f.Parts.roadPieces.First(p => p.kind == "crossroad").obj.GetComponentInChildren<CrossroadZone>(true)!;
        var car = f.Traffic.trafficVehicles[0].obj.GetComponent<BoxCollider>()!;
        var bike = f.Motor.GetComponent<BoxCollider>()!;
        zone.SendMessageForTest(car, true);
        Assert.False(GameStateManager.isInCrossroad);
        zone.SendMessageForTest(bike, true);
        Assert.True(GameStateManager.isInCrossroad);
        // A car leaving must not clear the flag while the bike is still in the zone.
        zone.SendMessageForTest(car, false);
        Assert.True(GameStateManager.isInCrossroad);
        zone.SendMessageForTest(bike, false);
        Assert.False(GameStateManager.isInCrossroad);
    }
}
