/*
 * Checks when overlapping colliders report enter and exit, and to whom. Volume makes the host and
 * a trigger box, and Mover then adds a kinematic body; both carry a TriggerLog whose list the
 * tests compare as a whole sequence. Real separation gives an exit, while hiding or destroying one
 * side ends the pair without one, and showing it again gives a new enter. Volume has to be called
 * before Mover, because it creates the host that both objects live under.
 */
using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Physics;

/// <summary>Records what the engine reports to one object.</summary>
public sealed class TriggerLog : MonoBehaviour
{
    /// <summary>
    /// Kept in order of arrival, so a missing, doubled or swapped event fails the comparison. The
    /// name recorded is that of the other collider's own object, which for a child collider is the
    /// child and not its body.
    /// </summary>
    public readonly List<string> events = new();

    protected override void OnTriggerEnter(Collider other) => events.Add("enter " + other.gameObject.name);
    protected override void OnTriggerExit(Collider other) => events.Add("exit " + other.gameObject.name);
}

/// <summary>Moves its object along z by a fixed amount each physics step (a kinematic mover, as the bike is).</summary>
public sealed class StepMover : MonoBehaviour
{
    public float perStep;

    /// <summary>
    /// Runs once per physics step of 0.02 seconds, so 0.5 per step is 25 units per second.
    /// </summary>
    protected override void FixedUpdate() => transform.position += new Vector3(0, 0, perStep);
}

public sealed class TriggerTests
{
    /// <summary>
    /// Only this side is a trigger, and it has no rigidbody; the body is on the mover's side. The
    /// log is added last and returned, so callers can read the events without looking the component
    /// up.
    /// </summary>
    private static (HeadlessHost host, GameObject vehicle, TriggerLog vehicleLog) Volume(Vector3 size, Vector3 at)
    {
        var host = new HeadlessHost();
        var go = new GameObject("vehicle") { tag = "TrafficVehicle" };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return (host, go, go.AddComponent<TriggerLog>());
    }

    private static (GameObject go, TriggerLog log) Mover(Vector3 at, Vector3 size)
    {
        var go = new GameObject("bike") { tag = "Motor" };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return (go, go.AddComponent<TriggerLog>());
    }

    [Fact]
    public void EnterAndExitAreReportedToBothSidesOnlyOnTransitions()
    {
        var (host, vehicle, vehicleLog) = Volume(new Vector3(2, 2, 4), new Vector3(0, 1, 10));
        var (bike, bikeLog) = Mover(new Vector3(0, 1, 0), Vector3.One);
        var mover = bike.AddComponent<StepMover>();
        mover.perStep = 0.5f;

        host.StepSeconds(1.0); // 50 steps: z goes 0 -> 25, passing the volume at z 7.5..12.5
        Assert.Equal(new[] { "enter vehicle", "exit vehicle" }, bikeLog.events);
        Assert.Equal(new[] { "enter bike", "exit bike" }, vehicleLog.events);
        Assert.Equal("TrafficVehicle", vehicle.tag);

        // Standing inside reports nothing more.
        mover.perStep = 0f;
        // Placing the bike inside the volume raises an enter of its own, so the log is cleared
        // after three frames and only the time spent standing still is judged.
        bike.transform.position = new Vector3(0, 1, 10);
        host.StepFrames(3);
        bikeLog.events.Clear();
        host.StepFrames(30);
        Assert.Empty(bikeLog.events);
    }

    [Theory]
    [InlineData(true)]  // the object is deactivated
    [InlineData(false)] // only its collider is switched off
    public void HiddenWhileOverlappingDropsThePairSilentlyAndEntersAfresh(bool deactivateObject)
    {
        var (host, vehicle, vehicleLog) = Volume(new Vector3(2, 2, 4), new Vector3(0, 1, 0));
        var (bike, bikeLog) = Mover(new Vector3(0, 1, 0), Vector3.One);
        host.StepFrames(3);
        Assert.Equal(new[] { "enter vehicle" }, bikeLog.events);

        // Both ways of hiding must behave alike: the whole object goes inactive, or it stays
        // active with only its collider off.
        void Show(bool on)
        {
            if (deactivateObject) vehicle.SetActive(on);
            else vehicle.GetComponent<BoxCollider>()!.enabled = on;
        }

        Show(false);
        host.StepFrames(5);
        // Still one entry: losing the partner this way adds no exit, so code that counts enters
        // against exits cannot rely on them balancing.
        Assert.Equal(new[] { "enter vehicle" }, bikeLog.events);

        Show(true);
        host.StepFrames(3);
        Assert.Equal(new[] { "enter vehicle", "enter vehicle" }, bikeLog.events);
        Assert.Equal(new[] { "enter bike", "enter bike" }, vehicleLog.events);
    }

    [Fact]
    public void HiddenAndShownWithinOneStepStillEntersAfresh()
    {
        var (host, vehicle, _) = Volume(new Vector3(2, 2, 4), new Vector3(0, 1, 0));
        var (_, bikeLog) = Mover(new Vector3(0, 1, 0), Vector3.One);
        host.StepFrames(3);
        // No physics step runs between these two calls, so comparing overlaps from step to step
        // would see no change. The second enter shows that the switch-off itself ends the pair.
        vehicle.SetActive(false);
        vehicle.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(new[] { "enter vehicle", "enter vehicle" }, bikeLog.events);
    }

    [Theory]
    [InlineData(3f)]   // 150 units per second
    [InlineData(12f)]  // far faster than the game ever goes
    public void AFastMoverCannotPassThroughAThinVolumeInOneStep(float perStep)
    {
        // A 0.1-unit-thin gate across the road; the mover jumps clean over it between two steps.
        var (host, _, gateLog) = Volume(new Vector3(4, 2, 0.1f), new Vector3(0, 1, 5));
        // Starts so that one step clears the gate. With perStep 3 the mover goes from z 2.9 to
        // 5.9: its front edge is at 3.15 before and its rear edge at 5.65 after, while the gate
        // fills only 4.95 to 5.05. No step ends in an overlap, so the events must come from the
        // path between.
        var (bike, bikeLog) = Mover(new Vector3(0, 1, 5 - perStep * 0.5f - 0.6f), new Vector3(0.5f, 0.5f, 0.5f));
        var mover = bike.AddComponent<StepMover>();
        host.StepFrames(2);
        // Speed is set only after two frames at rest, so the first jump begins from a position the
        // physics has already seen.
        mover.perStep = perStep;
        host.StepFrames(6);
        Assert.Equal(new[] { "enter vehicle", "exit vehicle" }, bikeLog.events);
        Assert.Equal(new[] { "enter bike", "exit bike" }, gateLog.events);
    }

    [Fact]
    public void AChildColliderReportsToItsBodyAndAHiddenParentDropsThePair()
    {
        var (host, vehicle, vehicleLog) = Volume(new Vector3(2, 2, 4), new Vector3(0, 1, 0));
        var bike = new GameObject("bike");
        // The body has no collider of its own; the wheel below supplies the shape, and the events
        // still reach the log beside the body.
        bike.AddComponent<Rigidbody>().isKinematic = true;
        var bikeLog = bike.AddComponent<TriggerLog>();
        var part = new GameObject("frontWheel");
        part.transform.SetParent(bike.transform, false);
        part.transform.localPosition = new Vector3(0, 1, 0);
        part.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.6f, 0.6f);
        host.StepFrames(2);
        Assert.Equal(new[] { "enter vehicle" }, bikeLog.events);
        Assert.Equal(new[] { "enter frontWheel" }, vehicleLog.events);

        var pool = new GameObject("pool");
        // Keeping the world position leaves the vehicle overlapping the wheel, so only the
        // parent's deactivation can end the pair.
        vehicle.transform.SetParent(pool.transform, true);
        pool.SetActive(false);
        host.StepFrames(3);
        pool.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(new[] { "enter vehicle", "enter vehicle" }, bikeLog.events);
    }

    [Fact]
    public void APlacedObjectIsNotSweptAlongTheWayItWasMoved()
    {
        var (host, _, _) = Volume(new Vector3(4, 2, 1), new Vector3(0, 1, 50));
        var (bike, bikeLog) = Mover(new Vector3(0, 1, 0), Vector3.One);
        host.StepFrames(2);
        // The straight path from z 0 to 100 crosses the volume at 50. Unlike StepMover's motion,
        // this jump is made from outside the physics step and must not count as travel.
        bike.transform.position = new Vector3(0, 1, 100); // recycled far ahead in one go
        host.StepFrames(2);
        Assert.Empty(bikeLog.events);
    }

    [Fact]
    public void RotatedVolumesUseTheirOrientation()
    {
        // A long thin box turned 90 degrees lies across x instead of z.
        var (host, vehicle, _) = Volume(new Vector3(0.2f, 1, 6), new Vector3(0, 0.5f, 0));
        // Turned, the box covers x -3 to 3 and z -0.1 to 0.1. The mover at x 2.5 touches it only
        // if the rotation is honoured, and at z 2.5 it would touch only the unturned box.
        vehicle.transform.eulerAngles = new Vector3(0, 90, 0);
        var (bike, bikeLog) = Mover(new Vector3(2.5f, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        host.StepFrames(2);
        Assert.Equal(new[] { "enter vehicle" }, bikeLog.events);
        bike.transform.position = new Vector3(0, 0.5f, 2.5f);
        host.StepFrames(2);
        Assert.Equal(new[] { "enter vehicle", "exit vehicle" }, bikeLog.events);
    }

    [Fact]
    public void NoStepsWhilePausedAndDestroyedSidesLeaveWithoutExit()
    {
        var (host, vehicle, _) = Volume(new Vector3(2, 2, 2), new Vector3(0, 1, 0));
        var (_, bikeLog) = Mover(new Vector3(0, 1, 5), Vector3.One);
        Time.timeScale = 0f;
        // The vehicle is moved right onto the bike, yet the overlap goes unnoticed until time runs
        // again.
        vehicle.transform.position = new Vector3(0, 1, 5);
        host.StepFrames(10);
        Assert.Empty(bikeLog.events);
        Time.timeScale = 1f;
        host.StepFrames(2);
        Assert.Equal(new[] { "enter vehicle" }, bikeLog.events);
        EngineObject.Destroy(vehicle);
        host.StepFrames(3);
        Assert.Equal(new[] { "enter vehicle" }, bikeLog.events);
    }
}
