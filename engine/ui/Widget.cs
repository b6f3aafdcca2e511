using System.Numerics;

namespace RozOvudu.Engine.UI;

/// <summary>A list of handlers: add, remove, or set (replacing all others); raised in order.</summary>
public sealed class UIEvent
{
    private readonly List<Action> handlers = new();

    public void Add(Action a) { if (!handlers.Contains(a)) handlers.Add(a); }
    public void Remove(Action a) => handlers.Remove(a);
    public void Set(Action a) { handlers.Clear(); handlers.Add(a); }
    public void Clear() => handlers.Clear();
    public int Count => handlers.Count;

    // The canvas kit's spelling.
    public void AddListener(Action a) => Add(a);
    public void RemoveListener(Action a) => Remove(a);
    public void RemoveAllListeners() => Clear();

    public void Invoke()
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>A list of handlers taking one argument.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> handlers = new();

    private Dictionary<Action, Action<T>>? plain;

    public void Add(Action<T> a) { if (!handlers.Contains(a)) handlers.Add(a); }
    public void Remove(Action<T> a) => handlers.Remove(a);
    public void Set(Action<T> a) { Clear(); handlers.Add(a); }
    public void Clear() { handlers.Clear(); plain?.Clear(); }
    public int Count => handlers.Count;
    public void AddListener(Action<T> a) => Add(a);
    public void RemoveListener(Action<T> a) => Remove(a);
    public void RemoveAllListeners() => Clear();

    /// <summary>A handler that does not need the argument (a click handler with no parameters).</summary>
    public void Add(Action a)
    {
        plain ??= new Dictionary<Action, Action<T>>();
        if (plain.ContainsKey(a)) return;
        Action<T> wrapped = _ => a();
        plain[a] = wrapped;
        handlers.Add(wrapped);
    }

    public void Remove(Action a)
    {
        if (plain != null && plain.Remove(a, out var wrapped)) handlers.Remove(wrapped);
    }

    public void Set(Action a) { Clear(); Add(a); }
    public void AddListener(Action a) => Add(a);
    public void RemoveListener(Action a) => Remove(a);

    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>A rectangle in virtual-screen units (origin top-left, y down).</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public UIRect Intersect(UIRect o)
    {
        float x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y), x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        return new UIRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public override string ToString() => FormattableString.Invariant($"({x:0.#}, {y:0.#}, {width:0.#} x {height:0.#})");
}

/// <summary>
/// Base of everything on an interface: a rectangle of <see cref="width"/> x <see cref="height"/>
/// around the pivot of its object's transform, in the parent's space (x right, y up, origin at the
/// screen centre for children of the root). Position, rotation (about z) and scale come from the
/// transform hierarchy; colour and alpha multiply down the hierarchy (a parent panel's alpha fades
/// everything in it). Widgets draw in order of their panel's depth, then their own depth, then
/// hierarchy order; the one drawn last under the pointer receives the touch.
/// </summary>
public abstract class Widget : MonoBehaviour
{
    public float width = 100;
    public float height = 100;
    /// <summary>0..1 within the rectangle; (0.5, 0.5) is the centre, (0, 0) the bottom-left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.white;
    public int depth;
    /// <summary>Takes touches (and blocks them from what is under it).</summary>
    public bool raycastTarget;

    /// <summary>
    /// False for a touch area that shows nothing: it takes touches as its alpha says but is never
    /// drawn (a nearly clear full-screen catcher would otherwise cost a blended pass over the screen).
    /// </summary>
    public bool drawn = true;

    /// <summary>
    /// Anchors in the parent's rectangle (0..1): the local position counts from this point of it
    /// (the centre by default), and where min and max differ on an axis the widget stretches on it.
    /// </summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>Extra size on a stretched axis (negative for margins).</summary>
    public Vector2 sizeDelta;

    // Written by the layout pass.
    internal Matrix3x2 world;           // local (y up) to virtual screen (y down)
    internal Matrix3x2 worldInverse;
    internal float finalAlpha = 1f;
    internal UIRect? clip;
    internal long sortKey;
    internal int layoutFrame = -1;
    internal UIRoot? root;
    internal UIRect screenRect;

    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    public Vector2 size
    {
        get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    /// <summary>Alpha after every parent's alpha, clamped to [0, 1].</summary>
    public float FinalAlpha => finalAlpha;

    /// <summary>The rectangle this widget covers on the virtual screen (axis-aligned bounds after rotation).</summary>
    public UIRect ScreenRect
    {
        get
        {
            UISystem.EnsureLayout();
            return screenRect;
        }
    }

    /// <summary>Shown and laid out this frame (active, enabled, under an active root, not fully faded).</summary>
    public bool IsVisible => isActiveAndEnabled && root != null && layoutFrame == UISystem.LayoutFrame && finalAlpha > 0.001f;

    /// <summary>Local rectangle (y up) relative to the pivot.</summary>
    public (float x0, float y0, float x1, float y1) LocalRect => (-pivot.X * width, -pivot.Y * height, (1 - pivot.X) * width, (1 - pivot.Y) * height);

    /// <summary>
    /// Position of the pivot relative to the anchor point in the parent's rectangle. With the default
    /// anchors (the parent's centre) it is the local position; the transform's local position always holds it.
    /// </summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = transform.localPosition;
            return new Vector2(lp.X, lp.Y);
        }
        set
        {
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(value.X, value.Y, lp.Z);
        }
    }

    /// <summary>Whether a virtual-screen point lies on this widget (inside its rotated rectangle and its clip).</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        if (clip is { } c && !c.Contains(p)) return false;
        var l = Vector2.Transform(p, worldInverse);
        var (x0, y0, x1, y1) = LocalRect;
        return l.X >= x0 && l.X <= x1 && l.Y >= y0 && l.Y <= y1;
    }

    /// <summary>Virtual-screen point of a local point (y up, relative to the pivot).</summary>
    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, world);

    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, worldInverse);

    /// <summary>Set the size to what the content needs (labels); called by the layout before placing.</summary>
    internal virtual void UpdateContentSize() { }

    /// <summary>Draws the widget; only the window host calls this.</summary>
    internal virtual void Draw(UIDrawContext ctx) { }

    /// <summary>The text the automation shows for this widget, if it has one.</summary>
    public virtual string? DisplayText => null;

    protected override void OnEnable() => UISystem.MarkDirty();
    protected override void OnDisable() => UISystem.MarkDirty();
}

/// <summary>
/// A group with no picture of its own: its alpha fades its children, and with <see cref="clipping"/>
/// it cuts what they draw (and where they take touches) to its rectangle. Its depth orders whole groups
/// and counts from the depth of the panel it sits in.
/// </summary>
public class Panel : Widget
{
    public bool clipping;
}

/// <summary>
/// An area that takes touches so that nothing under it does (the modal dim behind a pop-up); it has no
/// picture, so it is switched on and off apart from whatever shows the dim. Full screen unless sized.
/// </summary>
public sealed class TouchBlocker : Widget
{
    public bool fullScreen = true;

    protected override void Awake()
    {
        raycastTarget = true;
        depth = -1;
    }

    internal override void UpdateContentSize()
    {
        if (!fullScreen) return;
        width = Screen.VirtualWidth * 4;
        height = Screen.VirtualHeight * 4;
    }
}
