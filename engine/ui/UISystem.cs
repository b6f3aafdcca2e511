/*
 * Drives the interface from the engine's BeforeUpdate event: Attach subscribes Tick, and Tick lays
 * out, handles the pointer, then passes keys to the focused field. Layout walks the active roots,
 * writes its results into the widgets themselves and leaves them sorted in drawList. Hit testing
 * reads that list from the end, so it agrees with what is drawn on top. Queries between ticks call
 * EnsureLayout, which lays out again after a new frame or a MarkDirty. The state is static, so
 * Attach resets roots and pointer state when the runtime changes.
 */
using System.Numerics;

namespace RozOvudu.Engine.UI;

/// <summary>One visible widget as the automation sees it.</summary>
public readonly record struct UIWidgetInfo(string Name, string Path, string Kind, string? Text, UIRect Rect, bool Interactable, Widget Widget);

/// <summary>
/// The retained-mode core shared by every interface layer: each frame it lays out all roots (matrices,
/// inherited alpha, clipping, draw order), routes the pointer to the topmost widget that takes touches
/// (press, release to the pressed widget, click, hover, drag, wheel) and the keyboard to the focused
/// input field, and draws everything in the window host's interface pass.
/// </summary>
public static class UISystem
{
    private static EngineRuntime? attachedTo;
    private static bool drawHooked;
    private static int layoutStamp = -1;
    /// <summary>
    /// Set when a widget is enabled or disabled. Plain field writes such as width or depth do not
    /// set it, so they wait for the next layout.
    /// </summary>
    private static bool dirty = true;
    private static readonly List<Widget> drawList = new(1024);
    private static readonly List<UIRoot> rootScratch = new();
    private static readonly HashSet<int> layersOff = new();
    private static int order;

    // Pointer state.
    private static Interactive? hovered;
    private static Interactive? pressed;
    private static Interactive? dragTarget;
    /// <summary>
    /// -1 means no press is in progress; otherwise 0 to 2, and the other buttons are ignored until
    /// this one is released.
    /// </summary>
    private static int pressButton = -1;
    private static Vector2 pressPos, lastPos;
    private static bool dragging;

    /// <summary>Pointer travel (virtual units) before a press turns into a drag.</summary>
    public static float DragThreshold = 8f;

    /// <summary>
    /// Counts layouts, not frames. Walk stamps the number on each widget it reaches, so a widget
    /// with an older number was left out of the latest layout.
    /// </summary>
    public static int LayoutFrame { get; private set; } = -1;

    /// <summary>The input field that receives typed text, if any.</summary>
    public static InputField? Focused { get; internal set; }

    /// <summary>The widgets of the last layout in draw order (bottom first).</summary>
    public static IReadOnlyList<Widget> DrawOrder
    {
        get
        {
            // The caller gets the live list, which the next layout clears and refills, so copy it
            // before doing anything that may lay out again.
            EnsureLayout();
            return drawList;
        }
    }

    internal static void Attach()
    {
        var rt = EngineRuntime.Current;
        if (attachedTo != rt)
        {
            attachedTo = rt;
            rt.BeforeUpdate += Tick;
            // Roots of an earlier runtime are gone with it.
            UIRoot.active.Clear();
            hovered = pressed = dragTarget = null;
            Focused = null;
            pressButton = -1;
            dragging = false;
            layersOff.Clear();
            layoutStamp = -1;
        }
        UiInspection.Inspector = UIInspector.Instance;
        // These events are static and outlive a runtime, so they are hooked once; a second
        // subscription would draw the interface twice.
        if (!drawHooked)
        {
            drawHooked = true;
            RenderPipeline.DrawInterface += UIDraw.DrawAll;
            DesktopHost.WindowClosing += UIDraw.ForgetTextures;
        }
    }

    internal static void MarkDirty() => dirty = true;

    /// <summary>Switches touches off (or on again) for every root whose object is on this layer.</summary>
    public static void SetLayerInputEnabled(int layer, bool enabled)
    {
        if (enabled) layersOff.Remove(layer);
        else layersOff.Add(layer);
    }

    public static bool LayerInputEnabled(int layer) => !layersOff.Contains(layer);

    private static void Tick()
    {
        // Calls Layout rather than EnsureLayout, to pick up field changes made after an earlier
        // query laid out this frame. The pointer then tests fresh rectangles, and keys come last
        // so that a click moving the focus decides which field gets them.
        Layout();
        HandlePointer();
        Focused?.HandleKeys();
    }

    /// <summary>Lays out again unless this frame's layout is current.</summary>
    public static void EnsureLayout()
    {
        if (dirty || layoutStamp != Time.frameCount) Layout();
    }

    private static readonly Matrix3x2 rootToScreen = new(1, 0, 0, -1, Screen.VirtualWidth / 2f, Screen.VirtualHeight / 2f);

    /// <summary>Computes every widget's matrix, alpha, clip and draw order.</summary>
    public static void Layout()
    {
        if (attachedTo != null && (!EngineRuntime.HasCurrent || attachedTo != EngineRuntime.Current))
        {
            // The runtime was replaced: its roots went with it.
            UIRoot.active.Clear();
            attachedTo = null;
        }
        layoutStamp = Time.frameCount;
        // Cleared before the walk: a ScreenRect read from inside it starts no nested layout, and a
        // MarkDirty during it survives to the next EnsureLayout.
        dirty = false;
        LayoutFrame++;
        drawList.Clear();
        order = 0;
        rootScratch.Clear();
        foreach (var r in UIRoot.active)
            if (r.Alive() && r.isActiveAndEnabled) rootScratch.Add(r);
        rootScratch.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        // The rank passed down is the index after sorting, not sortingOrder itself, so orders -5,
        // 0 and 1000 become ranks 0, 1 and 2.
        for (int i = 0; i < rootScratch.Count; i++)
            Walk(rootScratch[i].transform, rootToScreen, 1f, null, 0, i, rootScratch[i], Screen.VirtualWidth, Screen.VirtualHeight, 0.5f, 0.5f);
        drawList.Sort(static (a, b) => a.sortKey.CompareTo(b.sortKey));
    }

    private static void Walk(Transform t, Matrix3x2 parentM, float parentAlpha, UIRect? clip, int panelDepth, int rootRank, UIRoot root,
        float parentW, float parentH, float parentPx, float parentPy)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        // The first live, enabled widget places the object and hands its size, pivot and alpha to
        // the children; further widgets on the object share its matrix.
        Widget? primary = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && !w.IsDestroyed && w.enabled) { primary = w; break; }

        var lp = t.localPosition;
        float tx = lp.X, ty = lp.Y;
        if (primary != null)
        {
            // Anchors measure from a point of the parent's rectangle; stretched axes also take their size from it.
            float ax = Lerp(primary.anchorMin.X, primary.anchorMax.X, primary.pivot.X);
            float ay = Lerp(primary.anchorMin.Y, primary.anchorMax.Y, primary.pivot.Y);
            // A stretched axis gets its size anew at each layout, replacing what was set: parent
            // width 400, anchors 0 to 1 and sizeDelta -20 give 380.
            if (primary.anchorMin.X != primary.anchorMax.X) primary.width = parentW * (primary.anchorMax.X - primary.anchorMin.X) + primary.sizeDelta.X;
            if (primary.anchorMin.Y != primary.anchorMax.Y) primary.height = parentH * (primary.anchorMax.Y - primary.anchorMin.Y) + primary.sizeDelta.Y;
            // Positions count from the parent's pivot, so the anchor is taken relative to it:
            // anchor 1, parent pivot 0.5 and parent width 400 add 200, the right edge.
            tx += (ax - parentPx) * parentW;
            ty += (ay - parentPy) * parentH;
        }
        var ls = t.localScale;
        var right = Vector3.Transform(Vector3.UnitX, t.localRotation);
        float angle = MathF.Atan2(right.Y, right.X);
        var local = Matrix3x2.CreateScale(ls.X, ls.Y);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
        local.M31 = tx;
        local.M32 = ty;
        var m = local * parentM;
        float childAlpha = parentAlpha;
        var childClip = clip;
        int childPanelDepth = panelDepth;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || w.IsDestroyed || !w.enabled) continue;
            // Runs before Bounds and before the size goes to the children, so both use the new
            // size. An override also wins over a stretched size, as in TouchBlocker.
            w.UpdateContentSize();
            w.world = m;
            // A zero scale has no inverse; the result is then NaN, and as comparisons with NaN are
            // false, ContainsScreenPoint finds no hit.
            Matrix3x2.Invert(m, out w.worldInverse);
            w.finalAlpha = Math.Clamp(parentAlpha * w.color.a, 0f, 1f);
            // A clipping panel gets the clip from above; its own rectangle cuts its children, not
            // itself.
            w.clip = clip;
            w.root = root;
            w.layoutFrame = LayoutFrame;
            w.screenRect = Bounds(w, m);
            // A panel's depth counts from the panel it sits in, so a group stays inside its parent's layer.
            int d = w is Panel ? panelDepth + w.depth : panelDepth;
            // From the top bits down: root rank, 16 bits of panel depth, 16 bits of own depth, 24
            // bits of visit counter. Adding 32768 keeps negatives in order: depth -1 is stored as
            // 32767, below 0 at 32768. A panel has 0 in the own-depth field, so a plain child
            // widget with depth -1 draws beneath it.
            w.sortKey = ((long)rootRank << 56) | ((long)(Math.Clamp(d, -32768, 32767) + 32768) << 40)
                | ((long)(Math.Clamp(w is Panel ? 0 : w.depth, -32768, 32767) + 32768) << 24) | (long)(order++ & 0xFFFFFF);
            drawList.Add(w);
            if (w == primary) childAlpha = w.finalAlpha;
            if (w is Panel p)
            {
                childPanelDepth = panelDepth + p.depth;
                if (p.clipping) childClip = clip is { } c ? c.Intersect(w.screenRect) : w.screenRect;
            }
        }
        float pw = parentW, ph = parentH, ppx = parentPx, ppy = parentPy;
        // An object without a widget passes on the rectangle it was given, so its children anchor
        // to the nearest widget above.
        if (primary != null) { pw = primary.width; ph = primary.height; ppx = primary.pivot.X; ppy = primary.pivot.Y; }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], m, childAlpha, childClip, childPanelDepth, rootRank, root, pw, ph, ppx, ppy);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static UIRect Bounds(Widget w, Matrix3x2 m)
    {
        var (x0, y0, x1, y1) = w.LocalRect;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x1, y1), m);
        var d = Vector2.Transform(new Vector2(x0, y1), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UIRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The topmost widget at a virtual-screen point that takes touches, among roots with input on.</summary>
    public static Widget? HitTest(Vector2 p)
    {
        EnsureLayout();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (!w.raycastTarget || w.root == null || !w.root.TakesInput || !w.isActiveAndEnabled) continue;
            if (w.ContainsScreenPoint(p)) return w;
        }
        return null;
    }

    private static Interactive? TargetOf(Widget? w, Func<Interactive, bool>? want = null)
    {
        for (var t = w?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Interactive it || it.IsDestroyed || !it.enabled) continue;
                if (want != null && !want(it)) continue;
                // The nearest match decides even when switched off: a disabled button inside an
                // enabled one yields null rather than passing the press up.
                return it.isEnabled ? it : null;
            }
            if (t.gameObject.GetComponent<UIRoot>() != null) break;
        }
        return null;
    }

    private static bool Usable(Interactive? i) => i.Alive() && i.isActiveAndEnabled && i.isEnabled;

    /// <summary>
    /// One instance is refilled for each event, so a handler must copy what it wants to keep.
    /// </summary>
    private static readonly PointerEventData data = new();

    private static PointerEventData Data(Vector2 pos, Vector2 delta, int button, Widget? over)
    {
        data.position = pos;
        data.delta = delta;
        data.button = button;
        data.pressPosition = pressPos;
        data.dragging = dragging;
        data.hovered = over?.gameObject;
        return data;
    }

    private static void HandlePointer()
    {
        var pos = Input.pointerVirtual;
        var over = HitTest(pos);
        var target = TargetOf(over);

        if (target != hovered)
        {
            if (Usable(hovered)) hovered!.PointerExit(Data(pos, Vector2.Zero, 0, over));
            hovered = target;
            target?.PointerEnter(Data(pos, Vector2.Zero, 0, over));
        }

        // Press and release are handled in different ticks, so a button that goes down and up
        // within one frame is released at the next.
        if (pressButton < 0)
        {
            for (int b = 0; b < 3; b++)
            {
                if (!Input.GetMouseButtonDown(b)) continue;
                pressButton = b;
                pressPos = lastPos = pos;
                dragging = false;
                pressed = target;
                // May differ from pressed: a button that does not handle drags leaves them to the
                // scroll panel around it.
                dragTarget = TargetOf(over, static i => i.HandlesDrag);
                var field = target as InputField;
                if (Focused != null && Focused != field) Focused.Blur();
                field?.Focus();
                pressed?.PointerDown(Data(pos, Vector2.Zero, b, over));
                break;
            }
        }
        else
        {
            int b = pressButton;
            if (dragTarget != null && !Usable(dragTarget)) dragTarget = null;
            if (!dragging && Vector2.Distance(pos, pressPos) > DragThreshold && dragTarget != null)
            {
                dragging = true;
                dragTarget.BeginDrag(Data(pos, pos - lastPos, b, over));
            }
            if (dragging && dragTarget != null && pos != lastPos)
            {
                dragTarget.Drag(Data(pos, pos - lastPos, b, over));
                // lastPos stays at the press point until the first Drag, which therefore carries
                // the whole travel: press at 100, frames at 105 and 110, first delta 10.
                lastPos = pos;
            }
            if (!Input.GetMouseButton(b))
            {
                var p = pressed;
                bool wasDragging = dragging;
                var dt = dragTarget;
                // Cleared before the callbacks, so a handler finds no press in progress; dragging
                // waits until the end because the event data still reports it.
                pressButton = -1;
                pressed = null;
                dragTarget = null;
                if (Usable(p))
                {
                    p!.PointerUp(Data(pos, Vector2.Zero, b, over));
                    // A drag taken by something else (a scroll panel under the button) cancels the click.
                    if (target == p && (!wasDragging || dt == p)) p.PointerClick(Data(pos, Vector2.Zero, b, over));
                }
                if (wasDragging && Usable(dt)) dt!.EndDrag(Data(pos, Vector2.Zero, b, over));
                dragging = false;
            }
        }

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && TargetOf(over, static i => i is ScrollView) is ScrollView sv) sv.Scroll(wheel);
    }

    /// <summary>Every widget shown now with its name, text and rectangle, in draw order (the automation's list).</summary>
    public static List<UIWidgetInfo> VisibleWidgets()
    {
        EnsureLayout();
        var list = new List<UIWidgetInfo>();
        var screen = new UIRect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight);
        foreach (var w in drawList)
        {
            if (w.finalAlpha <= 0.01f || w is TouchBlocker) continue;
            var r = w.screenRect.Intersect(screen);
            if (w.clip is { } c) r = r.Intersect(c);
            if (r.width <= 0 || r.height <= 0) continue;
            var it = w.GetComponent<Interactive>();
            // Asks the widget's own object, so a label on a child object of a button is listed as
            // not interactable.
            list.Add(new UIWidgetInfo(w.gameObject.name, PathOf(w.transform), w.GetType().Name, w.DisplayText, w.screenRect, it != null && it.isEnabled && it.enabled, w));
        }
        return list;
    }

    /// <summary>The visible widget with this object name (or "/" path suffix), topmost first.</summary>
    public static UIWidgetInfo? FindVisible(string nameOrPath)
    {
        var all = VisibleWidgets();
        // The added slash limits suffix matches to whole names: "ok" finds "menu/ok" but not
        // "menu/book".
        for (int i = all.Count - 1; i >= 0; i--)
            if (all[i].Name == nameOrPath || all[i].Path == nameOrPath || all[i].Path.EndsWith("/" + nameOrPath, StringComparison.Ordinal))
                return all[i];
        return null;
    }

    public static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x != null; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
