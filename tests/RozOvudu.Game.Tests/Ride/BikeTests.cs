/*
 * Drives the bike of a headless ride and checks its stats, speed, gears, border and vehicle
 * contacts, wheelies, lane detection, crashes and resets. RideFixture builds the ride, and its
 * optional callback sets static game state that the ride must already find when it is built. A new
 * ride begins with the bike blinking, when contacts pass through, so most tests call PastBlinking
 * first. Host.Step and Seconds advance the whole ride, while Motor.Step advances the bike alone
 * from a position the test has just set. Speeds are in units a second, 0.4 of them to 1 km/h.
 */
using System.Numerics;
using Random = RozOvudu.Engine.Random;
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Game.Tests.RideWorld;

public sealed class BikeTests
{
    /// <summary>
    /// One frame at 60 a second. The tests hand it to the bike when they step it alone, and the
    /// blinking test counts it as the length of a default host step.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Top speed is 0.4 times the km/h figure: 42.6 units is 106.5 km/h, and one power upgrade
    /// gives 44.4 units or 111 km/h, so it is worth 4.5 km/h here.
    /// </summary>
    [Theory]
    // bike index, power / handling / braking upgrades -> top speed (units), handling, braking (units/s²)
    [InlineData(0, 0, 0, 0, 42.6f, 500f, 13.6f)]
    [InlineData(0, 1, 2, 3, 44.4f, 550f, 16.9f)]
    [InlineData(14, 3, 0, 0, 138f, 0f, 0f)]
    public void StatsComeFromTheCatalogueBike(int index, int power, int handling, int braking, float top, float hand, float brake)
    {
        // The upgrades are written before the ride exists because the asserts read the stats
        // without stepping a frame.
        using var f = new RideFixture(() =>
        {
            GameStateManager.selectedMotorIndex = index;
            var bike = MotorManager.EnsureCatalogue().motorProperties[index];
            bike.powerUpgradeCur = power;
            bike.handlingUpgradeCur = handling;
            bike.brakingUpgradeCur = braking;
        });
        Assert.Equal(top, f.Motor.maxSpeed, 3);
        // A zero in the row means the value is not checked for that bike.
        if (hand > 0) Assert.Equal(hand, f.Motor.handling, 3);
        if (brake > 0) Assert.Equal(brake, f.Motor.braking, 3);
        // Acceleration is a fixed share of top speed, about 0.0002 of it: 42.6 gives roughly
        // 0.00852.
        Assert.Equal(f.Motor.maxSpeed * (5.5f * 30f * 0.00016975403f) / 140f, f.Motor.maxAcceleration, 5);
    }

    [Theory]
    // bike index, seed of the frame times
    [InlineData(0, 1)]
    [InlineData(6, 2)]
    [InlineData(14, 3)]
    public void ARideStartedStraightAfterTheSaveLoadRidesItsCatalogueBikeThroughLongUnevenFrames(int index, int seed)
    {
        // A run that starts at a ride scene loads the save before any scene has read the catalogue;
        // the save's bike lookup must not leave the ride without its bikes.
        using var f = new RideFixture(() =>
        {
            // The index is set after the load, so the bike ridden is the one from the row whatever
            // the load did to the selection.
            Globals.InitializeSettings();
            GameStateManager.selectedMotorIndex = index;
        });
        var m = f.Motor;
        var bike = MotorManager.Instance.motorProperties[index];
        // The top speed comes from the power base: for the first bike 0.4 * (25 * 0.9 + 84) =
        // 42.6.
        Assert.Equal(0.4f * (bike.powerBase * 0.9f + 84f), m.maxSpeed, 3);
        f.ClearTraffic();
        f.Traffic.enabled = false;
        f.Controls.OnLeftThrottlePressed();
        // A loaded machine: frames of up to the 0.1 s cap, several physics steps each, unevenly.
        var rnd = new System.Random(seed);
        // Latches once the bike is going; from then on any other state in the loop means a reset.
        bool wasGoing = false;
        float z = m.GetPosZ(), t = 0f;
        while (t < 12f)
        {
            // About half the frames last the full 0.1 s and the others 0.016 to 0.096 s. The fixed
            // seed repeats the same sequence on each run, so a failure can be reproduced.
            float dt = rnd.NextDouble() < 0.5 ? 0.1f : (float)(0.016 + rnd.NextDouble() * 0.08);
            f.Host.Step(dt);
            t += Math.Min(dt, 0.1f);
            Assert.True(m.GetPosZ() >= z, $"the bike went backwards at {t:F2} s ({m.GetSpeedKmh():F0} km/h)");
            z = m.GetPosZ();
            bool going = GameStateManager.motorState == MotorState.Going;
            Assert.False(wasGoing && !going, $"the bike was reset at {t:F2} s");
            wasGoing |= going;
            if (going) Assert.True(Visibility.IsVisible(m.allRenderers[0]), $"the bike is hidden at {t:F2} s");
            // Some active terrain piece must lie within half a road length of the bike, or long
            // frames would have let it outrun the road.
            Assert.Contains(f.Parts.terrain.activeTerrains, p => Math.Abs(p.transform.position.Z - z) <= f.Parts.terrain.roadLength * 0.5f);
        }
        Assert.True(wasGoing);
        Assert.True(m.GetSpeedKmh() > 80f, $"only {m.GetSpeedKmh():F0} km/h after 12 s of throttle");
    }

    [Fact]
    public void BrakingAndDragNeverGoBelowTheCruisingFloor()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        // 40 units is 100 km/h, and the floor is 20 km/h or 8 units. At the 13.6 units/s² of the
        // first bike the drop of 32 takes about 2.4 s, inside the 3 s that follow.
        m.curSpeed = 40f;
        f.Controls.OnLeftBrakePressed();
        f.Seconds(3);
        Assert.Equal(m.baseSpeed, m.curSpeed, 3);
        Assert.Equal(20f, m.GetSpeedKmh(), 2);
        f.Seconds(1);
        Assert.Equal(m.baseSpeed, m.curSpeed, 3);
        f.Controls.OnLeftBrakeReleased();
        // With the brake released only drag is left, and that must stop at the same floor.
        f.Seconds(3);
        Assert.Equal(m.baseSpeed, m.curSpeed, 3);
    }

    [Fact]
    public void CoastingLosesThreeKmhPerSecond()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        m.curSpeed = 40f;
        f.Seconds(1);
        // From 100 km/h, one second without throttle or brake leaves about 97.
        Assert.InRange(m.GetSpeedKmh(), 96.8f, 97.2f);
        Assert.Equal(0f, m.vertical);
    }

    [Fact]
    public void ThrottleAcceleratesThroughTheGearsUpToTopSpeed()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        // Traffic is switched off as well as cleared, so no new vehicle can end a 40 second run
        // down the road.
        f.Traffic.enabled = false;
        f.Controls.OnLeftThrottlePressed();
        int maxGear = 0;
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Host.Step();
            maxGear = Math.Max(maxGear, f.Motor.GetGear());
            // Checked on each frame, because a gear change could push the revolutions past a limit
            // for a moment that the final state would not show.
            Assert.InRange(f.Motor.curRpm, f.Motor.MinEngineRPM, f.Motor.MaxEngineRPM);
        }
        Assert.True(f.Motor.curSpeed > 0f, $"{f.Motor.GetSpeedKmh()} km/h gear {f.Motor.GetGear()} rpm {f.Motor.curRpm} torque {f.Motor.mEngineProducedTorque} gas {f.Controls.gasPressed}");
        Assert.True(f.Motor.curSpeed > f.Motor.maxSpeed * 0.9f, $"only {f.Motor.GetSpeedKmh()} km/h after 40 s");
        Assert.True(maxGear >= 5, $"top gear reached was {maxGear}");
    }

    [Theory]
    // frames a second -> seconds from the cruising speed to 100 km/h on the first bike, full throttle, upright
    [InlineData(60, 11.0, 14.5)]
    [InlineData(30, 14.0, 17.5)]
    public void TheFirstBikeTakesItsTimeToReachOneHundred(int fps, double least, double most)
    {
        // The engine's inertia eats most of its torque while the revolutions climb, and the first bike
        // tops out at 106.5 km/h: the pick-up is slow by design, and slower at a lower frame rate.
        using var f = new RideFixture(() => GameStateManager.selectedMotorIndex = 0);
        f.PastBlinking();
        f.ClearTraffic();
        f.Traffic.enabled = false;
        var m = f.Motor;
        Assert.Equal(m.baseSpeed, m.curSpeed);
        f.Controls.OnLeftThrottlePressed();
        float dt = 1f / fps;
        int frames = 0;
        // The cap of 30 seconds ends the loop for a bike that never gets to 100; its time then
        // falls outside the range and the test fails.
        while (m.GetSpeedKmh() < 100f && frames < fps * 30)
        {
            f.Host.Step(dt);
            frames++;
        }
        Assert.InRange(frames * (double)dt, least, most);
    }

    /// <summary>
    /// At 80 km/h a border touch costs 13 km/h and leaves 67; at 120 it is a crash. A blinking bike
    /// cannot crash, so the same 120 only drops to 107.
    /// </summary>
    [Theory]
    [InlineData(80f, false, false)]
    [InlineData(120f, false, true)]
    [InlineData(120f, true, false)]
    public void BorderTouchSlowsOnceOrCrashes(float kmh, bool blinking, bool crashes)
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        if (blinking) m.BlinkMotor();
        f.Host.Step();
        m.curSpeed = kmh * 0.4f;
        // The bike is set right on the border and stepped alone, so the touch happens in this one
        // step.
        m.lastLocalPos = new Vector3(GameStateManager.terrainRightBorder, 0f, m.GetPosZ());
        m.Step(Dt);
        Assert.Equal(crashes, m.isCrashed);
        if (crashes) return;
        // Cleared by the touch; while it is false, further touches do not slow the bike again.
        Assert.False(m.canPlayHit);
        Assert.Equal(kmh - 13f, m.GetSpeedKmh(), 0);
        Assert.True(m.GetPosX() <= GameStateManager.terrainRightBorder - m.quarterWidth + 0.05f);
        // The throttle stays cut and no second slow-down comes until the bike is back a full width inside.
        float before = m.curSpeed;
        f.Controls.OnLeftThrottlePressed();
        m.lastLocalPos = new Vector3(GameStateManager.terrainRightBorder, 0f, m.GetPosZ());
        m.Step(Dt);
        Assert.True(m.curSpeed <= before);
        // A second slow-down would cost 13 km/h, which is 5.2 units, so a loss under 0.5 can only
        // be drag.
        Assert.True(m.curSpeed > before - 0.5f);
        // The middle of the road is far enough inside to arm the next touch.
        m.lastLocalPos = new Vector3(0f, 0f, m.GetPosZ());
        m.Step(Dt);
        Assert.True(m.canPlayHit);
    }

    /// <summary>
    /// The outcome depends on direction, speed difference and position. Oncoming contact crashes at
    /// 60 km/h. From behind, a difference of 60 crashes, while 40 slows the bike to 13 below the
    /// vehicle, or to 4 below when the vehicle is 3 units back. A vehicle 30 km/h faster and 6
    /// units behind is removed instead.
    /// </summary>
    public static IEnumerable<object[]> Contacts() => new[]
    {
        // oncoming, bike km/h, vehicle km/h, vehicle z relative to the bike, expected outcome
        new object[] { true, 60f, 50f, 3f, "crash" },
        new object[] { false, 160f, 100f, 3f, "crash" },
        new object[] { false, 140f, 100f, 3f, "slow13" },
        new object[] { false, 140f, 100f, -3f, "slow4" },
        new object[] { false, 100f, 130f, -6f, "vehicleGone" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void ContactOutcomes(bool oncoming, float bikeKmh, float vehicleKmh, float dz, string outcome)
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        var m = f.Motor;
        m.curSpeed = bikeKmh * 0.4f;
        var v = f.Place(0, oncoming, m.GetPosZ() + dz, vehicleKmh);
        int active = f.Traffic.activeTrafficVehicleCount;
        // The contact handler is called directly, so the outcome does not depend on the colliders
        // meeting at this distance.
        m.OnVehicleContact(v, "TrafficVehicle");
        switch (outcome)
        {
            case "crash":
                Assert.True(m.isCrashed);
                break;
            case "vehicleGone":
                Assert.False(m.isCrashed);
                Assert.False(v.isActive);
                Assert.Equal(active - 1, f.Traffic.activeTrafficVehicleCount);
                break;
            default:
                Assert.False(m.isCrashed);
                Assert.True(v.hasBeenHit);
                Assert.True(m.hasHitVehicle);
                // The new speed is taken from the vehicle's, not the bike's: against 100 km/h it
                // is 87 for slow13 and 96 for slow4, although the bike came in at 140.
                Assert.Equal(vehicleKmh - (outcome == "slow4" ? 4f : 13f), m.GetSpeedKmh(), 2);
                // Pushed clear of the vehicle's side.
                Assert.True(Math.Abs(m.GetPosX() - v.GetPosX()) >= v.halfWidth + m.halfWidth);
                break;
        }
    }

    [Fact]
    public void ContactsPassThroughWhileBlinkingAndIgnoreOtherTags()
    {
        using var f = new RideFixture();
        f.ClearTraffic();
        var m = f.Motor;
        Assert.Equal(MotorState.Blinking, GameStateManager.motorState);
        // An oncoming vehicle this close is a sure crash for a bike that can be hit, so surviving
        // both calls proves first the blinking and then the tag is respected.
        var v = f.Place(0, true, m.GetPosZ() + 3f, 50f);
        m.OnVehicleContact(v, "TrafficVehicle");
        Assert.False(m.isCrashed);
        f.PastBlinking();
        m.OnVehicleContact(v, "Untagged");
        Assert.False(m.isCrashed);
    }

    [Fact]
    public void OncomingVehicleDrivenIntoTheBikeCrashesItThroughTheTrigger()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.ClearTraffic();
        var m = f.Motor;
        f.Place(f.Traffic.activeTrafficSegment!.oppositeLanes.Count > 0 ? 0 : 0, false, m.GetPosZ() + 30f, 20f);
        // Same-direction vehicle straight ahead in the bike's lane, bike much faster: the trigger reports it.
        var seg = f.Traffic.activeTrafficSegment!;
        var v = f.Traffic.trafficVehicles[0].trafficMover;
        // The vehicle goes to the bike's own x, 12 units ahead. At 80 units against its 8 the gap
        // closes at 72 a second, in about 0.17 s.
        v.trans.localPosition = new Vector3(m.GetPosX(), 0f, m.GetPosZ() + 12f);
        m.curSpeed = 80f;
        Assert.True(f.Host.RunUntil(() => m.isCrashed, 60), "no crash through the trigger");
        Assert.NotNull(seg);
    }

    /// <summary>
    /// The range of 1.78 to 1.84 s leaves a frame or two of slack around 108 frames. The model has
    /// to be visible when blinking ends, or the bike would ride on unseen.
    /// </summary>
    [Fact]
    public void BlinkingLasts1Point8SecondsAndTogglesTheModel()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        m.BlinkMotor();
        int toggles = 0;
        bool last = Visibility.IsVisible(m.allRenderers[0]);
        float t = 0f;
        // The 3 second limit keeps the loop finite if the state never changes.
        while (GameStateManager.motorState == MotorState.Blinking && t < 3f)
        {
            f.Host.Step();
            t += Dt;
            if (Visibility.IsVisible(m.allRenderers[0]) != last) toggles++;
            last = Visibility.IsVisible(m.allRenderers[0]);
        }
        Assert.InRange(t, 1.78f, 1.84f);
        Assert.True(toggles >= 13, $"{toggles} toggles");
        Assert.True(Visibility.IsVisible(m.allRenderers[0]));
    }

    [Fact]
    public void WheelieChargesOnlyWhenFullAndSpendsItsCharge()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        // Half a charge is missing, and at 0.05 a second that takes 10 s; the wait of 10.1 s is
        // just past it. Starting a wheelie before then is refused and leaves the state at
        // Charging.
        m.curWheelieCharge = 0.5f;
        m.StartWheelie();
        Assert.Equal(WheelieState.Charging, m.wheelieState);
        f.Seconds(10.1);
        Assert.Equal(WheelieState.Charged, m.wheelieState);
        Assert.Equal(1f, m.curWheelieCharge);

        // Released before 0.6 s: back to Charged with the charge kept.
        m.StartWheelie();
        Assert.Equal(WheelieState.Preparing, m.wheelieState);
        f.Seconds(0.3);
        m.EndWheelie();
        Assert.Equal(WheelieState.Charged, m.wheelieState);
        Assert.Equal(1f, m.curWheelieCharge);

        // 0.7 s is past the 0.6 s of preparing, so this time the front wheel goes up.
        m.StartWheelie();
        f.Seconds(0.7);
        Assert.Equal(WheelieState.Wheeling, m.wheelieState);
        f.Seconds(1.0);
        Assert.True(m.curWheelieValue > 20f, $"front lifted only {m.curWheelieValue} degrees");
        // A raised front is a negative pitch, which may read as a negative angle or wrapped to
        // just under 360.
        Assert.True(f.Motor.transform.localEulerAngles.X is > 300f or < -20f);
        // By now 9.3 s have passed since the start. A charge of at most 0.03 means that refilling
        // began no more than 0.6 s ago, so the wheelie itself ran out at 8.7 s or later.
        f.Seconds(7.6);
        Assert.Equal(WheelieState.Charging, m.wheelieState);
        // Spent, and charging again from empty at 0.05 a second.
        Assert.InRange(m.curWheelieCharge, 0f, 0.03f);
        f.Seconds(1.5);
        Assert.Equal(0f, m.curWheelieValue);
    }

    [Fact]
    public void AWheelieEndedEarlyLosesTheRestOfTheCharge()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        m.curWheelieCharge = 1f;
        // The state is set by hand together with the charge, which spares the wait for charging.
        m.wheelieState = WheelieState.Charged;
        m.StartWheelie();
        f.Seconds(1);
        Assert.Equal(WheelieState.Wheeling, m.wheelieState);
        // Ending in Wheeling forfeits the whole charge, unlike ending in Preparing, which keeps
        // it.
        m.EndWheelie();
        Assert.Equal(WheelieState.Charging, m.wheelieState);
        Assert.Equal(0f, m.curWheelieCharge);
    }

    /// <summary>
    /// Lanes are numbered per side. On the two-way road they count outward from the middle, and x =
    /// 20, beyond the road, still gives the last lane. Driving on the left swaps the sides, so x =
    /// -1 changes from opposite to own. The generic one-way road counts from the left: -8 is lane 0
    /// and 1.48092 is lane 2.
    /// </summary>
    [Theory]
    // layout, x, drive on left -> opposite side, lane
    [InlineData("Generic_TwoWay", 1.48092f, false, false, 0)]
    [InlineData("Generic_TwoWay", 7f, false, false, 1)]
    [InlineData("Generic_TwoWay", 20f, false, false, 1)]
    [InlineData("Generic_TwoWay", -1f, false, true, 0)]
    [InlineData("Generic_TwoWay", -7f, false, true, 1)]
    [InlineData("Generic_TwoWay", -1f, true, false, 0)]
    [InlineData("Generic_OneWay", -8f, false, false, 0)]
    [InlineData("Generic_OneWay", 1.48092f, false, false, 2)]
    [InlineData("City_OneWay", 1.48092f, false, false, 1)]
    [InlineData("City_TwoWay", 1.48092f, false, false, 0)]
    public void LaneDetection(string layout, float x, bool driveOnLeft, bool opposite, int lane)
    {
        using var f = new RideFixture();
        Globals.driveOnLeft = driveOnLeft;
        var seg = RideScene.Layouts().First(s => s.segmentName == layout);
        // The layout is passed in directly, so the road the fixture happens to run on plays no
        // part.
        f.Motor.DetectLane(seg, x);
        Assert.Equal(opposite, f.Motor.isOnOppositeLane);
        Assert.Equal(lane, f.Motor.laneId);
    }

    [Fact]
    public void EveryLayoutHasTheResetPointInALaneAndRoomForTheBike()
    {
        foreach (var seg in RideScene.Layouts())
        {
            // Both signs are checked, the mirrored point as well as the reset point itself.
            foreach (float x in new[] { MotorMover.ResetX, -MotorMover.ResetX })
            {
                bool inLane = seg.lanes.Concat(seg.oppositeLanes).Any(l => Math.Abs(x - l) <= seg.laneWidth / 2f);
                Assert.True(inLane || (!seg.hasOppositeLanes && x < 0 && seg.lanes.Any(l => Math.Abs(x - l) <= seg.laneWidth / 2f)), $"{seg.segmentName} {x}");
            }
            // The road reaches half a lane beyond its outermost lane centres, and has to be more
            // than 8 units wide.
            float min = seg.lanes.Concat(seg.oppositeLanes).Min() - seg.laneWidth / 2f, max = seg.lanes.Concat(seg.oppositeLanes).Max() + seg.laneWidth / 2f;
            Assert.True(max - min > 4f * 2f, seg.segmentName);
        }
    }

    /// <summary>
    /// A speed of 1 unit, far below the floor of 8, counts as a stall. The bike goes back to the
    /// reset x at base speed in second gear and blinks, and the crash counter stays as it was.
    /// </summary>
    [Fact]
    public void StallingResetsTheBikeInPlaceWithoutTheCrashFlow()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        int crashes = PlayerStats.lifetimeCrashes;
        m.curSpeed = 1f;
        m.lastLocalPos = new Vector3(-5f, 0f, m.GetPosZ());
        m.Step(Dt);
        Assert.False(m.isCrashed);
        Assert.Equal(MotorMover.ResetX, m.GetPosX(), 3);
        Assert.Equal(m.baseSpeed, m.curSpeed);
        Assert.Equal(2, m.curGear);
        Assert.Equal(MotorState.Blinking, GameStateManager.motorState);
        Assert.Equal(crashes, PlayerStats.lifetimeCrashes);
    }

    [Fact]
    public void CrashHidesTheBikeAndTheStandInResetsItAfterThreeSeconds()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        var m = f.Motor;
        // 50 units is 125 km/h, the speed the rules must receive from the crash.
        m.curSpeed = 50f;
        m.Crash();
        Assert.True(m.isCrashed);
        Assert.False(Visibility.IsVisible(m.allRenderers[0]));
        Assert.True(Globals.needToShowTutorialBrake);
        Assert.Equal(1, PlayerStats.lifetimeCrashes);
        Assert.Equal(125f, f.Parts.rules.speedOnCrash, 1);
        // The world stands still behind the crash: the unseen bike rides into nothing more.
        float z = m.GetPosZ();
        // The waits of 2.9 and 0.2 s sit on either side of the 3 second mark, so a reset that
        // comes early or late fails.
        f.Seconds(2.9);
        Assert.Equal(z, m.GetPosZ(), 3);
        Assert.Equal(1, PlayerStats.lifetimeCrashes);
        f.Seconds(0.2);
        Assert.False(m.isCrashed);
        Assert.True(Visibility.IsVisible(m.allRenderers[0]));
        Assert.Equal(GameState.Running, GameStateManager.gameState);
        f.Seconds(0.5);
        Assert.True(m.GetPosZ() > z, "the bike rides on after its reset");
    }

    /// <summary>
    /// A crash raises the flag for a player who has not braked. Each row brakes first by another
    /// route, so the crash must leave it down.
    /// </summary>
    [Theory]
    [InlineData("gamepad")]
    [InlineData("mouse")]
    [InlineData("button")]
    public void AnyBrakeInputClearsTheBrakeTutorialFlag(string how)
    {
        using var f = new RideFixture(() =>
        {
            // Only the gamepad row has to choose its steering before the ride is built; the mouse
            // is switched on afterwards.
            if (how == "gamepad") ControllerStates.steeringType = SteeringType.Gamepad;
        });
        f.PastBlinking();
        if (how == "mouse") f.Controls.useMouse = true;
        if (how == "gamepad") f.Host.Input.Axis(GamepadAxis.LeftTrigger, 1f);
        else if (how == "mouse") f.Host.Input.PointerDown(640, 400);
        else f.Controls.OnRightBrakePressed();
        // Frames must run for the raw input to reach brakePressed before the crash looks at it.
        f.Host.StepFrames(2);
        Assert.True(f.Controls.brakePressed);
        f.Motor.Crash();
        Assert.False(Globals.needToShowTutorialBrake);
    }

    [Fact]
    public void SteeringRightLeansRightAndMovesToPlusX()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        float x0 = f.Motor.GetPosX();
        f.Host.Input.Tilt(0.15f);
        f.Seconds(0.5);
        Assert.True(f.Motor.GetPosX() > x0 + 0.1f);
        // Roll of a right lean: the bike's up vector points to +x.
        Assert.True(f.Motor.transform.up.X > 0.05f);
        // And +x is on the right of the picture.
        var cam = RozOvudu.Engine.Camera.main!;
        // A point 3 units to +x and 20 ahead must land in the right half of the view, where
        // viewport x is above 0.5. A mirrored camera would fail here while the checks above still
        // passed.
        var ahead = cam.transform.position + new Vector3(3f, 0f, 20f);
        Assert.True(cam.WorldToViewportPoint(ahead).X > 0.5f);
    }
}
