/*
 * Covers rotation and parenting maths, input events, scripted replay, seeded random numbers and
 * the clock. Input queued on the host shows up in the static Input class only after a step, so the
 * input tests alternate between queuing, stepping and reading. Vectors are compared through Near,
 * since rotations leave small rounding errors.
 */
using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Core;

public sealed class TransformAndInputTests : EngineTest
{
    /// <summary>
    /// Passes when the points lie less than tol apart; pointer checks use a wider 0.01.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Unrotated, forward is +Z and up is +Y. A 90 degree yaw takes forward to +X, a 90 degree
    /// pitch takes it to -Y, and a 90 degree roll takes up to -X.
    /// </summary>
    [Fact]
    public void YawTurnsRightPitchTipsDownRollTiltsLeft()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        t.eulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.forward);
        t.eulerAngles = new Vector3(0, 0, 90);
        Near(-Vector3.UnitX, t.up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 45)]
    [InlineData(0, 270, 5)]
    [InlineData(80, 120, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Rotations are compared instead of angles, as different angle triples can mean the same
        // turn. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
        // Roll first, then pitch, then yaw.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.99999f);
    }

    [Fact]
    public void ChildrenFollowParentsAndKeepWorldPoseWhenReparented()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // moved by the parent to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));

        // Passing true keeps the world pose, so the local values must take over the parent's turn
        // and offset.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Assert.Same(child, child.root);
    }

    [Fact]
    public void KeyDownAndUpLastOneFrame()
    {
        host.Input.KeyDown(KeyCode.Space);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        host.Input.KeyUp(KeyCode.Space);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));

        // A tap queues both halves of the press, and they are spread over two frames so that down
        // and up can each be seen.
        host.Input.KeyTap(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void ScriptedPointerHandsBackToTheMouseAfterItsRelease()
    {
        host.Input.PointerDown(100, 200);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        host.Input.PointerUp(100, 200);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Near(new Vector3(100, 200, 0), new Vector3(Input.pointerVirtual, 0), 0.01f);
        // The release frame still reports the scripted position; the mouse takes over in the
        // frames after it.
        host.StepFrames(2);
        // The headless "mouse" sits at the window's corner.
        Assert.Equal(Vector2.Zero, Input.WindowToVirtual(new Vector2(Input.mousePosition.X, Screen.height - Input.mousePosition.Y)));

        host.Input.Axis(GamepadAxis.LeftX, 0.7f);
        host.Step();
        Assert.True(Input.gamepadConnected);
        Assert.Equal(0.7f, Input.GetAxis(GamepadAxis.LeftX));
    }

    /// <summary>
    /// A bare number or an f prefix means a frame, and an s suffix means seconds. At 60 frames a
    /// second 0.1 s is about frame 6, so the pointer is down by frame 7, and the checks at frames 2
    /// and 10 fall right on the key events.
    /// </summary>
    [Fact]
    public void ScriptReplaysEventsAtTheirFrameOrTime()
    {
        var script = InputScript.Parse("""
            # press and release
            2 key down Space
            0.1s pointer down 640 360
            f10 key up Space
            0.5s tilt -0.5
            """);
        var opts = new HostOptions { Headless = true, Script = script };
        // The script is given through the options, so this test needs a host of its own beside the
        // inherited one.
        var h = new HeadlessHost(opts);
        h.StepFrames(2);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        h.StepFrames(5);
        Assert.True(Input.GetMouseButton(0));
        Near(new Vector3(640, 360, 0), new Vector3(Input.pointerVirtual, 0), 0.01f);
        h.StepFrames(3);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        h.StepSeconds(0.5);
        Assert.Equal(-0.5f, Input.acceleration.X);
    }

    [Theory]
    [InlineData("x key down Space", "neither a frame number")]
    [InlineData("1 key down Spaceship", "unknown key")]
    [InlineData("1 pointer down 10", "pointer down|up|move")]
    [InlineData("1 fly 3", "unknown event")]
    public void BadScriptLinesAreNamed(string line, string message)
    {
        // The comment line in front puts the bad line second, which shows that comment lines count
        // in the reported number.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("# head\n" + line));
        Assert.Contains("line 2", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void SeededRandomRepeatsAndStaysInRange()
    {
        // Setting the same seed again restarts the sequence, so both arrays must match value for
        // value.
        Random.InitState(42);
        var a = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 10)).ToArray();
        Random.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // For whole numbers the upper bound is left out, so Range(0, 10) gives 0 to 9; an empty
        // range such as (5, 5) returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.Equal(5, Random.Range(5, 5));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
            Assert.True(Random.insideUnitSphere.LengthSquared() <= 1f);
        }
    }

    [Fact]
    public void TimeCapsLongFramesAndStallsKeepRealTime()
    {
        host.Step();
        double game = Time.timeAsDouble, real = Time.realtimeSinceStartupAsDouble;
        // The next frame lasts 5 s plus a normal 1/60 s, about 5.017 s of real time. Game time
        // moves by the 0.1 s cap only, while the unscaled delta keeps the full length.
        host.Stall(5);
        host.Step();
        Assert.Equal(0.1, Time.timeAsDouble - game, 3);
        Assert.Equal(5 + 1 / 60.0, Time.realtimeSinceStartupAsDouble - real, 3);
        Assert.True(Time.unscaledDeltaTime > 5f);
    }
}
