/*
 * Drops, pushes and slows one box-shaped rigidbody in a headless host, then checks where it ends
 * up and how fast it moves. Each test takes a new host and body from Head, sets the body's fields,
 * steps simulated time and reads the state back. No ground object is made here, so the resting
 * height is what shows that there is ground at y 0. Most expected values are ranges, because
 * stepped motion only approximates the closed formula.
 */
using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    private static (HeadlessHost host, Rigidbody body) Head(Vector3 at)
    {
        // The host comes first because the object is created without naming one.
        var host = new HeadlessHost();
        var go = new GameObject("Head") { tag = "Head" };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 5f;
        return (host, rb);
    }

    [Fact]
    public void FallsUnderGravityAndComesToRestOnTheGround()
    {
        var (host, rb) = Head(new Vector3(0, 10, 0));
        host.StepSeconds(0.5);
        // Free fall: about g t^2 / 2 = 1.2 units after half a second.
        Assert.InRange(rb.position.Y, 10f - 1.35f, 10f - 1.05f);
        // 9.81 * 0.5 gives about 4.9 downwards.
        Assert.InRange(rb.velocity.Y, -5.2f, -4.6f);

        host.StepSeconds(5);
        Assert.InRange(rb.position.Y, 0.14f, 0.17f); // half the box above the ground
        Assert.True(rb.velocity.Length() < 0.2f);
    }

    [Fact]
    public void ForceAtAPointThrowsAndSpinsAndAResetStopsIt()
    {
        var (host, rb) = Head(new Vector3(0, 1.5f, 0));
        rb.drag = 0.5f;
        rb.angularDrag = 2f;
        host.StepFrames(2);
        // A push forward and up below the centre: it flies forward and tumbles about x.
        rb.AddForceAtPosition(new Vector3(0, 0.8f, 1) * 2000f, rb.position + new Vector3(0, -0.15f, 0));
        host.StepFrames(3);
        Assert.True(rb.velocity.Z > 3f, $"forward speed {rb.velocity.Z}");
        Assert.True(rb.velocity.Y > 0f);
        Assert.True(MathF.Abs(rb.angularVelocity.X) > 0.5f, $"spin {rb.angularVelocity}");

        host.StepSeconds(3);
        Assert.True(rb.position.Z > 2f);
        // A tumbled 0.3 cube has its centre between 0.15 (flat on a face) and 0.26 (balanced on a
        // corner).
        Assert.InRange(rb.position.Y, 0.1f, 0.4f);

        // Parked and reset, as the crash view does when the bike comes back.
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        // Without this, gravity would pull the body down from y 5 during the next second, and the
        // position is compared exactly.
        rb.isKinematic = true;
        rb.transform.SetPositionAndRotation(new Vector3(0, 5, -1000), Quaternion.Identity);
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0, 5, -1000), rb.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void DragSlowsAndKinematicBodiesIgnoreForces()
    {
        var (host, rb) = Head(new Vector3(0, 50, 0));
        rb.useGravity = false;
        rb.drag = 1f;
        rb.velocity = new Vector3(10, 0, 0);
        host.StepSeconds(1);
        Assert.InRange(rb.velocity.X, 3.3f, 3.9f); // about e^-1 of the start
        rb.isKinematic = true;
        // On a mass of 5 this impulse would add 200 units per second, so an unchanged position
        // shows it had no effect.
        rb.AddForce(new Vector3(0, 0, 1000), ForceMode.Impulse);
        var p = rb.position;
        host.StepSeconds(0.5);
        Assert.Equal(p, rb.position);
    }
}
