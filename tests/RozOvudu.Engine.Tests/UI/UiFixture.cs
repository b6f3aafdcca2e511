/*
 * Gives interface tests a host, a root and pointer gestures, each followed by one frame so that
 * the interface handles a press before the move or release after it.
 */
using System.Numerics;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tests.UI;

/// <summary>A headless host with one interface root, and taps through the injected pointer.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost host = new();
    public readonly UIRoot root;

    public UiFixture()
    {
        root = UIRoot.Create("UI");
        // One frame runs before a test adds its widgets.
        host.Step();
    }

    public Transform Root => root.transform;

    public static Vector2 Center(Widget w) => w.ScreenRect.center;

    /// <summary>
    /// Coordinates are screen positions with y pointing down, as Center returns them.
    /// </summary>
    public void Down(Vector2 p, int button = 0)
    {
        host.Input.PointerDown(p.X, p.Y, button);
        host.Step();
    }

    public void Move(Vector2 p)
    {
        host.Input.PointerMove(p.X, p.Y);
        host.Step();
    }

    public void Up(Vector2 p, int button = 0)
    {
        host.Input.PointerUp(p.X, p.Y, button);
        host.Step();
    }

    public void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    public void Tap(Widget w) => Tap(Center(w));
}
