/*
 * Builds a fixed tree of panels and children once, then times layout and hit tests over it. Setup
 * throws unless the draw order holds exactly 500 widgets, so a changed count can't pass unnoticed
 * as a change in speed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Bench;

/// <summary>
/// One frame of the interface core with 500 widgets: the layout pass (matrices, inherited alpha,
/// clipping, draw order) and the pointer's hit test, as every frame runs them.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost host = null!;
    private readonly Vector2[] points = { new(100, 100), new(640, 360), new(1200, 700), new(400, 500) };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = UIRoot.Create("UI");
        int made = 0;
        // Each panel counts itself and nine children, so 50 panels make 500, in rows of five:
        // panel 7 sits at x 0, y 200.
        for (int p = 0; made < 500; p++)
        {
            var panel = UIKit.Panel(root.transform, $"Panel{p}", 240, 160, clipping: p % 3 == 0).At(-520 + p % 5 * 260, 260 - p / 5 * 60);
            made++;
            for (int i = 0; i < 9 && made < 500; i++, made++)
            {
                Widget w = (i % 3) switch
                {
                    0 => UIKit.Sprite(panel.transform, $"Sprite{i}", "panel", Color.white, 60, 30),
                    1 => UIKit.Label(panel.transform, $"Label{i}", "Score 12,345", 18),
                    _ => UIKit.Sprite(panel.transform, $"Icon{i}", "coin", Color.white, 24, 24),
                };
                w.At(-90 + i * 20, -40 + i * 8);
                // Labels (i of 1, 4 and 7) take no pointer hits; the one at 4 is also turned 15
                // degrees, so layout meets a rotated widget.
                w.raycastTarget = i % 3 != 1;
                w.transform.localEulerAngles = new Vector3(0, 0, i == 4 ? 15 : 0);
            }
        }
        host.Step();
        UISystem.Layout();
        if (UISystem.DrawOrder.Count != 500) throw new InvalidOperationException($"{UISystem.DrawOrder.Count} widgets");
    }

    [Benchmark(Description = "layout + hit test, 500 widgets")]
    public Widget? LayoutAndHitTest()
    {
        UISystem.Layout();
        Widget? last = null;
        // A miss keeps the earlier hit; returning the result keeps the calls from being optimised
        // away.
        foreach (var p in points) last = UISystem.HitTest(p) ?? last;
        return last;
    }
}
