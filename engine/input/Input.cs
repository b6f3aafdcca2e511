using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>What the input devices report in one frame. Hosts fill it; scripts add to it.</summary>
public sealed class InputState
{
    public const int AxisCount = 6;

    public readonly HashSet<KeyCode> keys = new();
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 pointer;
    public readonly bool[] pointerButtons = new bool[3];
    public float wheel;
    public readonly float[] axes = new float[AxisCount];
    public bool gamepadConnected;
    /// <summary>The tilt source: device acceleration in g; x is the steering tilt in [-1, 1].</summary>
    public Vector3 acceleration = new(0, 0, -1);
    public string typed = "";

    /// <summary>Adds every key of one set to another; unlike UnionWith it boxes no enumerator, so a frame's input allocates nothing.</summary>
    internal static void AddAll(HashSet<KeyCode> into, HashSet<KeyCode> from)
    {
        foreach (var k in from) into.Add(k);
    }

    public void CopyFrom(InputState o)
    {
        keys.Clear();
        AddAll(keys, o.keys);
        pointer = o.pointer;
        Array.Copy(o.pointerButtons, pointerButtons, 3);
        wheel = o.wheel;
        Array.Copy(o.axes, axes, AxisCount);
        gamepadConnected = o.gamepadConnected;
        acceleration = o.acceleration;
        typed = o.typed;
    }
}

/// <summary>
/// The input of the current frame: keys, the mouse as the primary pointer (a phone's touch),
/// the wheel, gamepad axes and buttons, the tilt source and typed text. Down and up are true for
/// exactly the frame in which the change happened.
/// </summary>
public static class Input
{
    private static readonly InputState now = new();
    private static readonly InputState before = new();

    /// <summary>Scripted input (tests, --input and automation) that the host merges into each poll.</summary>
    public static readonly InputInjector Injected = new();

    private static readonly HashSet<KeyCode> consumed = new();

    public static bool GetKey(KeyCode k) => now.keys.Contains(k);
    public static bool GetKeyDown(KeyCode k) => now.keys.Contains(k) && !before.keys.Contains(k) && !consumed.Contains(k);

    /// <summary>Takes this frame's press of a key: nobody else sees it go down (the back key's topmost screen took it).</summary>
    public static void Consume(KeyCode k) => consumed.Add(k);
    public static bool GetKeyUp(KeyCode k) => !now.keys.Contains(k) && before.keys.Contains(k);

    public static bool anyKey => now.keys.Count > 0 || now.pointerButtons[0] || now.pointerButtons[1] || now.pointerButtons[2];
    public static bool anyKeyDown
    {
        get
        {
            foreach (var k in now.keys) if (!before.keys.Contains(k)) return true;
            for (int i = 0; i < 3; i++) if (now.pointerButtons[i] && !before.pointerButtons[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && now.pointerButtons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && now.pointerButtons[button] && !before.pointerButtons[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !now.pointerButtons[button] && before.pointerButtons[button];

    /// <summary>Pointer in window pixels with the origin at the bottom-left (the common engine convention).</summary>
    public static Vector3 mousePosition => new(now.pointer.X, Screen.height - now.pointer.Y, 0);

    /// <summary>Pointer in virtual-screen units (1280 x 720, origin top-left), where widgets live.</summary>
    public static Vector2 pointerVirtual => WindowToVirtual(now.pointer);

    public static Vector2 mouseScrollDelta => new(0, now.wheel);

    public static bool gamepadConnected => now.gamepadConnected;
    public static float GetAxis(GamepadAxis axis) => now.axes[(int)axis];

    /// <summary>The tilt source; on a desktop it is fed by keys, the mouse or a gamepad stick.</summary>
    public static Vector3 acceleration => now.acceleration;

    /// <summary>Text typed this frame.</summary>
    public static string inputString => now.typed;

    public static int touchCount => now.pointerButtons[0] ? 1 : 0;

    /// <summary>Called by the host once per frame with what the devices report.</summary>
    public static void BeginFrame(InputState devices)
    {
        before.CopyFrom(now);
        now.CopyFrom(devices);
        Injected.ApplyTo(now);
        consumed.Clear();
        anyActivity = now.keys.Count > 0 || now.pointerButtons[0] || now.pointerButtons[1] || now.pointerButtons[2] ||
            now.wheel != 0 || now.typed.Length > 0 || now.pointer != before.pointer ||
            MathF.Abs(now.axes[0]) > 0.2f || MathF.Abs(now.axes[1]) > 0.2f || MathF.Abs(now.axes[2]) > 0.2f || MathF.Abs(now.axes[3]) > 0.2f ||
            now.axes[4] > 0.2f || now.axes[5] > 0.2f;
    }

    private static bool anyActivity;

    /// <summary>Whether anything is pressed, held, moved or typed this frame (a window nobody touches may draw less).</summary>
    public static bool anyActivityThisFrame => anyActivity;

    public static Vector2 WindowToVirtual(Vector2 window)
    {
        float s = Screen.VirtualScale;
        float ox = (Screen.width - Screen.VirtualWidth * s) / 2f;
        float oy = (Screen.height - Screen.VirtualHeight * s) / 2f;
        return new Vector2((window.X - ox) / s, (window.Y - oy) / s);
    }

    public static Vector2 VirtualToWindow(Vector2 v)
    {
        float s = Screen.VirtualScale;
        float ox = (Screen.width - Screen.VirtualWidth * s) / 2f;
        float oy = (Screen.height - Screen.VirtualHeight * s) / 2f;
        return new Vector2(v.X * s + ox, v.Y * s + oy);
    }

    internal static void Reset()
    {
        var empty = new InputState();
        before.CopyFrom(empty);
        now.CopyFrom(empty);
        Injected.Clear();
    }
}

/// <summary>
/// Input written by scripts, kept across frames until changed, and laid over the devices' input.
/// Pointer positions are virtual-screen units.
/// </summary>
public sealed class InputInjector
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> tapPending = new();
    private Vector2? pointer;
    private readonly bool[] buttons = new bool[3];
    private bool pointerActive;
    private int releasePointerAfter = -1;
    private float wheel;
    private readonly float?[] axes = new float?[InputState.AxisCount];
    private Vector3? tilt;
    private string typed = "";

    public void KeyDown(KeyCode k) => held.Add(k);
    public void KeyUp(KeyCode k) => held.Remove(k);

    /// <summary>Down in the next frame, up in the one after.</summary>
    public void KeyTap(KeyCode k) => tapPending.Add(k);

    public void PointerMove(float vx, float vy)
    {
        pointer = new Vector2(vx, vy);
        pointerActive = true;
        releasePointerAfter = -1;
    }

    public void PointerDown(float vx, float vy, int button = 0)
    {
        PointerMove(vx, vy);
        buttons[button] = true;
    }

    public void PointerUp(float vx, float vy, int button = 0)
    {
        PointerMove(vx, vy);
        buttons[button] = false;
        // Once every button is up the scripted pointer lets the real mouse have the pointer back,
        // one frame later so the release is still seen where it happened.
        if (!buttons[0] && !buttons[1] && !buttons[2]) releasePointerAfter = 1;
    }

    /// <summary>Gives the pointer back to the real mouse at once.</summary>
    public void ReleasePointer()
    {
        pointer = null;
        pointerActive = false;
        Array.Clear(buttons);
        releasePointerAfter = -1;
    }

    public void Wheel(float delta) => wheel += delta;
    public void Axis(GamepadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public void ReleaseAxis(GamepadAxis axis) => axes[(int)axis] = null;

    /// <summary>Sets the tilt source's steering value in [-1, 1].</summary>
    public void Tilt(float x) => tilt = new Vector3(Math.Clamp(x, -1f, 1f), 0, -1);
    public void ReleaseTilt() => tilt = null;
    public void Type(string text) => typed += text;

    public void Clear()
    {
        held.Clear();
        tapPending.Clear();
        pointer = null;
        pointerActive = false;
        Array.Clear(buttons);
        wheel = 0;
        Array.Clear(axes);
        tilt = null;
        typed = "";
    }

    internal void ApplyTo(InputState s)
    {
        // A tap holds its key for exactly one frame.
        if (tapPending.Count > 0)
        {
            InputState.AddAll(s.keys, tapPending);
            tapPending.Clear();
        }
        InputState.AddAll(s.keys, held);
        if (pointerActive && pointer is { } p)
        {
            s.pointer = Input.VirtualToWindow(p);
            for (int i = 0; i < 3; i++) s.pointerButtons[i] |= buttons[i];
            if (releasePointerAfter > 0) releasePointerAfter--;
            else if (releasePointerAfter == 0) ReleasePointer();
        }
        s.wheel += wheel;
        wheel = 0;
        for (int i = 0; i < axes.Length; i++)
        {
            if (axes[i] is not { } a) continue;
            s.axes[i] = a;
            // A scripted stick is a gamepad as far as the game can tell.
            s.gamepadConnected = true;
        }
        if (tilt is { } t) s.acceleration = t;
        if (typed.Length > 0)
        {
            s.typed += typed;
            typed = "";
        }
    }
}
