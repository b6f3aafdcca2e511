using System.Numerics;
using RozOvudu.Engine;

namespace RozOvudu.Ride;

/// <summary>Turns its object about its y axis at 100 degrees a second from its starting angles.</summary>
public sealed class Rotate : MonoBehaviour
{
    public Vector3 angle;

    protected override void Start() => angle = transform.localEulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Time.deltaTime;
        transform.localEulerAngles = angle;
    }
}

/// <summary>Turns about its own axes at <see cref="speed"/> degrees a second, from a random phase.</summary>
public sealed class Rotate1 : MonoBehaviour
{
    public Vector3 speed;

    protected override void Start() => transform.Rotate(speed * Random.Range(0f, 1f));

    protected override void Update() => transform.Rotate(speed * Time.deltaTime);

    public void Main() { }
}

/// <summary>Turns about the world's up axis by <see cref="speed"/> degrees every frame.</summary>
public sealed class RotateGame : MonoBehaviour
{
    public float speed = 2f;

    protected override void Update() => transform.Rotate(Vector3.UnitY, speed, Space.World);
}

/// <summary>Counts a timer the material's "_EnvTimer" reads (scrolling water, signs).</summary>
public sealed class SetScrollSpeed : MonoBehaviour
{
    public bool flipDirection;
    public float speed;
    public float timer;
    private Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        timer += Time.deltaTime * speed * (flipDirection ? -1f : 1f);
        rend?.sharedMaterial?.SetFloat("_EnvTimer", timer);
    }

    public void Main() { }
}

/// <summary>Copies lightmap data to its renderer: from another object, a connected renderer, or its stored values.</summary>
public sealed class LightmapConnection : MonoBehaviour
{
    public bool useoverrideObject;
    public GameObject? overrideObject;
    public Renderer? connectedRenderer;
    public int lightmapIndex = -1;
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);

    protected override void Start()
    {
        var own = GetComponent<Renderer>();
        if (own == null) return;
        var source = useoverrideObject ? overrideObject?.GetComponent<Renderer>() : connectedRenderer;
        own.lightmapIndex = source?.lightmapIndex ?? lightmapIndex;
        own.lightmapScaleOffset = source?.lightmapScaleOffset ?? lightmapScaleOffset;
    }

    public void AddData(int index, Vector4 scaleOffset)
    {
        lightmapIndex = index;
        lightmapScaleOffset = scaleOffset;
    }

    public void AddRendererConnection(Renderer r) => connectedRenderer = r;
}

/// <summary>A camera helper whose callbacks do nothing.</summary>
public sealed class CameraRotate : MonoBehaviour
{
    public int speed;
}

/// <summary>The on-screen handlebar's steering: the thumb's x within ±0.4 of the widget's width, full steering a quarter width from the centre.</summary>
public static class UIHandlebarMath
{
    public static float Tilt(float thumbLocalX, float widgetWidth)
    {
        if (widgetWidth <= 0f) return 0f;
        float x = Math.Clamp(thumbLocalX, -0.4f * widgetWidth, 0.4f * widgetWidth);
        return Math.Clamp(4f * x / widgetWidth, -1f, 1f);
    }
}
