using System.Numerics;

namespace RozOvudu.Engine;

public enum CameraClearFlags
{
    /// <summary>A sky gradient from <see cref="RenderSettings.skyColor"/> to <see cref="RenderSettings.horizonColor"/>.</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Keeps the picture of the cameras drawn before and clears depth only (a camera over a sky camera).</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view into the world. Cameras draw in increasing <see cref="depth"/>, so a sky camera at a lower
/// depth is drawn first and the main camera over it with <see cref="CameraClearFlags.Depth"/>.
/// Matrices follow System.Numerics (row vectors: a point maps as p * M, and "A then B" is A * B).
/// The world is left-handed; the view matrix turns it into the right-handed eye space the
/// projection expects by a scale of (1, 1, -1), so the camera looks down eye -z.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public float depth;

    /// <summary>
    /// How many times a second this camera's picture must be drawn at most (0 = every frame). When every
    /// camera on the screen has a cap, the 3D is drawn at the lowest of them and the last picture is shown
    /// again in between, under an interface that still runs at the full rate (a slowly moving menu backdrop).
    /// A camera drawing into a texture with a cap leaves the texture's picture as it is in between.
    /// </summary>
    public float maxFrameRate;

    /// <summary>When a camera drawing into a texture last drew (its cap keeps the texture's picture in between).</summary>
    internal double textureDrawnAt = double.NegativeInfinity;

    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int cullingMask = -1;

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Part of the target drawn into, in 0..1 of its width and height (origin bottom-left).</summary>
    public Rect rect = new(0, 0, 1, 1);

    private Matrix4x4? viewOverride;
    private Matrix4x4? projectionOverride;

    internal override void AttachTo(GameObject go)
    {
        base.AttachTo(go);
        RenderWorld.Current.Cameras.Add(this);
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var w = RenderWorld.Existing;
            if (w == null) return null;
            Camera? any = null;
            foreach (var c in w.Cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var w = RenderWorld.Existing;
            if (w == null) return Array.Empty<Camera>();
            RenderWorld.Prune(w.Cameras);
            return w.Cameras.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray();
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round((targetTexture?.width ?? Screen.width) * rect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round((targetTexture?.height ?? Screen.height) * rect.height));
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World to eye space. Set it to drive the view directly (a shaking rig does); <see cref="ResetWorldToCameraMatrix"/> returns to the transform.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => viewOverride ?? DefaultView(transform);
        set => viewOverride = value;
    }

    public void ResetWorldToCameraMatrix() => viewOverride = null;

    public bool hasViewOverride => viewOverride.HasValue;

    /// <summary>Eye space to clip space (OpenGL depth range -1..1).</summary>
    public Matrix4x4 projectionMatrix
    {
        get => projectionOverride ?? Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
        set => projectionOverride = value;
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    public bool hasProjectionOverride => projectionOverride.HasValue;

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The view of a camera standing at the transform (its scale ignored).</summary>
    public static Matrix4x4 DefaultView(Transform t)
    {
        var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        Matrix4x4.Invert(pose, out var worldToLocal);
        return worldToLocal * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>A perspective projection for eye space looking down -z, vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The eye position in the world (from the view matrix, so an explicit view counts).</summary>
    public Vector3 viewPosition => cameraToWorldMatrix.Translation;

    /// <summary>World point to the viewport: x, y in 0..1 from the bottom-left; z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var eye = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(eye, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -eye.Z);
    }

    /// <summary>World point to window pixels from the bottom-left; z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(rect.x * TargetWidth + v.X * pixelWidth, rect.y * TargetHeight + v.Y * pixelHeight, v.Z);
    }

    /// <summary>Viewport point (z = distance in front of the camera) to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        // z is a depth along the view axis, not along the ray.
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, cameraToWorldMatrix));
        float along = Vector3.Dot(ray.direction, forward);
        return ray.origin + ray.direction * (viewport.Z / MathF.Max(along, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Matrix4x4.Invert(projectionMatrix, out var invProj);
        var ndc = new Vector4(viewport.X * 2f - 1f, viewport.Y * 2f - 1f, -1f, 1f);
        var eye = Vector4.Transform(ndc, invProj);
        var dirEye = new Vector3(eye.X / eye.W, eye.Y / eye.W, eye.Z / eye.W);
        var toWorld = cameraToWorldMatrix;
        var dir = Vector3.Normalize(Vector3.TransformNormal(dirEye, toWorld));
        return new Ray(toWorld.Translation, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewport(screen));

    private Vector3 ScreenToViewport(Vector3 s) =>
        new((s.X - rect.x * TargetWidth) / pixelWidth, (s.Y - rect.y * TargetHeight) / pixelHeight, s.Z);

    private int TargetWidth => targetTexture?.width ?? Screen.width;
    private int TargetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>Whether this camera draws objects of the layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (cullingMask & (1 << layer)) != 0;
}

public readonly struct Ray
{
    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct Rect
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}
