/*
 * Hands camera lookup, lens and view settings to delegates that RideLook.Dress assigns; a missing
 * or null lookup falls back to the MainCamera tag, and missing lens or view delegates do nothing.
 */
using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Ride;

/// <summary>Where the ride cameras meet the drawing layer's main camera.</summary>
public static class RideCameraLink
{
    public static Func<Transform?>? findMainCamera;
    public static Action<float, float>? applyLens;
    public static Action<Matrix4x4>? applyView;

    public static Transform? MainCameraTransform() => findMainCamera?.Invoke() ?? GameObject.FindWithTag("MainCamera")?.transform;
    public static void Apply(float fov, float far) => applyLens?.Invoke(fov, far);
    public static void ApplyView(Matrix4x4 view) => applyView?.Invoke(view);
}
