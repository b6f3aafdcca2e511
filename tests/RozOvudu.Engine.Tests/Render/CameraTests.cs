using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Render;

public sealed class CameraTests : EngineTest
{
    private static Camera MakeCamera(Vector3 at, Vector3 euler, float fov = 60f)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = at;
        cam.transform.eulerAngles = euler;
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 500f;
        return cam;
    }

    [Theory]
    [InlineData(3f, 0f, true, false)]   // +x is on the right
    [InlineData(-3f, 0f, false, false)]
    [InlineData(0f, 3f, false, true)]   // +y is up
    public void WorldAxesLandWhereALeftHandedViewPutsThem(float x, float y, bool right, bool up)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var v = cam.WorldToViewportPoint(new Vector3(x, y, 10f));
        Assert.Equal(10f, v.Z, 3);
        if (x != 0) Assert.Equal(right, v.X > 0.5f);
        else Assert.Equal(0.5f, v.X, 3);
        if (y != 0) Assert.Equal(up, v.Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10f)).Z < 0, "a point behind the camera has negative depth");
        var screen = cam.WorldToScreenPoint(new Vector3(x, y, 10f));
        Assert.Equal(v.X * Screen.width, screen.X, 2);
    }

    [Fact]
    public void PositiveYawTurnsTheViewToTheRight()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 30f, 0));
        var ahead = new Vector3(MathF.Sin(30f * MathUtil.Deg2Rad), 0, MathF.Cos(30f * MathUtil.Deg2Rad)) * 10f;
        var c = cam.WorldToViewportPoint(ahead);
        Assert.Equal(0.5f, c.X, 3);
        Assert.Equal(0.5f, c.Y, 3);
        // What was straight ahead is now on the left of the picture.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, 10f)).X < 0.5f);
        // Positive pitch tips the view down: the ground ahead moves up the picture.
        var pitched = MakeCamera(new Vector3(0, 2, 0), new Vector3(10f, 0, 0));
        var level = MakeCamera(new Vector3(0, 2, 0), Vector3.Zero);
        Assert.True(pitched.WorldToViewportPoint(new Vector3(0, 0, 20f)).Y > level.WorldToViewportPoint(new Vector3(0, 0, 20f)).Y);
    }

    [Fact]
    public void FieldOfViewAndClipPlanesShapeTheProjection()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f);
        // A point on the upper edge of a 60 degree view sits at the top of the picture.
        float edge = MathF.Tan(30f * MathUtil.Deg2Rad) * 10f;
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, edge, 10f)).Y, 3);
        cam.fieldOfView = 70f;
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, edge, 10f)).Y < 1f);

        // Near plane maps to depth -1, far plane to +1 (the GL convention the shader expects).
        var p = cam.projectionMatrix;
        float Ndc(float d)
        {
            var clip = Vector4.Transform(new Vector4(0, 0, -d, 1), p);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Ndc(cam.nearClipPlane), 3);
        Assert.Equal(1f, Ndc(cam.farClipPlane), 3);
    }

    [Fact]
    public void AnExplicitViewMatrixDrivesTheViewUntilReset()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(5, 20, 0));
        var target = new Vector3(4, 1, 30);
        var before = cam.WorldToViewportPoint(target);

        // A shaking rig builds its view as TRS(-shake, shakeRotation, (1, 1, -1)) after the camera's world-to-local.
        Matrix4x4 Shake(Vector3 shake, Quaternion rot) =>
            cam.transform.worldToLocalMatrix * (Matrix4x4.CreateScale(1, 1, -1) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(-shake));
        cam.worldToCameraMatrix = Shake(Vector3.Zero, Quaternion.Identity);
        Assert.True(cam.hasViewOverride);
        var same = cam.WorldToViewportPoint(target);
        Assert.Equal(before.X, same.X, 3);
        Assert.Equal(before.Y, same.Y, 3);

        // Moving the eye 0.5 to the right shifts the picture left; the transform no longer matters.
        cam.worldToCameraMatrix = Shake(new Vector3(0.5f, 0, 0), Quaternion.Identity);
        cam.transform.position += new Vector3(100, 0, 0);
        Assert.True(cam.WorldToViewportPoint(target).X < before.X);

        cam.ResetWorldToCameraMatrix();
        cam.transform.position -= new Vector3(100, 0, 0);
        Assert.Equal(before.X, cam.WorldToViewportPoint(target).X, 3);
    }

    [Fact]
    public void RaysAndViewportPointsRoundTrip()
    {
        var cam = MakeCamera(new Vector3(0, 1.5f, -4), new Vector3(12, -25, 0));
        var world = new Vector3(-3, 0.5f, 12);
        var v = cam.WorldToViewportPoint(world);
        var back = cam.ViewportToWorldPoint(v);
        Assert.True(Vector3.Distance(world, back) < 1e-2f, $"{back}");
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(world));
        var toPoint = Vector3.Normalize(world - ray.origin);
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.9999f);
        Assert.Same(cam, Camera.main);
    }
}
