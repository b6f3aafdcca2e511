/*
 * Follows one crash through simulated time and reads the wreck and the main camera at set moments:
 * in flight after 0.4 s, at rest later, and hidden after the reset. Each position is compared with
 * an earlier one, so the order of the waits matters.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Look;

namespace RozOvudu.Game.Tests.RideWorld;

/// <summary>The wreck of a crash on the headless host: thrown down the road, brought to rest on it, watched by the view, put away by the reset.</summary>
public sealed class BikeWreckTests
{
    [Fact]
    public void ACrashThrowsTheWreckDownTheRoadTheViewFollowsAndTheResetPutsItAway()
    {
        using var f = new RideFixture();
        f.PastBlinking();
        f.Motor.curSpeed = 40f;
        f.Seconds(0.5);
        var wreck = EngineObject.FindObjectOfType<BikeWreck>()!;
        Assert.False(wreck.IsWrecked);
        float z0 = f.Motor.GetPosZ();
        f.Motor.Crash();
        f.Seconds(0.4);
        Assert.True(wreck.IsWrecked);
        var flying = wreck.BikePosition;
        Assert.True(flying.Z > z0 + 5f, $"the wreck stayed where it crashed ({flying.Z} from {z0})");

        f.Seconds(2.5);
        var resting = wreck.BikePosition;
        Assert.True(resting.Z >= flying.Z, "the wreck slid backwards");
        Assert.InRange(resting.Y, 0.3f, 1.2f);
        f.Seconds(0.5);
        Assert.True(Vector3.Distance(resting, wreck.BikePosition) < 0.5f, "the wreck never came to rest");

        var cam = Camera.main!.transform;
        var toWreck = Vector3.Normalize(wreck.BikePosition - cam.position);
        // Both vectors have length 1, so a dot product above 0.9 keeps the wreck within about 26
        // degrees of the view's centre.
        Assert.True(Vector3.Dot(cam.forward, toWreck) > 0.9f, "the view does not look at the wreck");
        Assert.True(cam.position.Y > 1f, "the view lies on the road");

        f.Motor.ResetMotor(false);
        f.Host.Step();
        Assert.False(wreck.IsWrecked);
        // Passing true includes inactive objects; without it a hidden wreck would give an empty
        // list and the check would prove nothing.
        Assert.All(wreck.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.gameObject.activeInHierarchy));
    }
}
