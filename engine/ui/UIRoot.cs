using System.Numerics;

namespace RozOvudu.Engine.UI;

/// <summary>
/// The top of one interface layer: a virtual screen of 1280 x 720 units (origin at its centre, y up)
/// scaled uniformly to the window. Roots draw in order of <see cref="sortingOrder"/>; each one's
/// <see cref="inputEnabled"/> switches its touches on and off as a whole (the event camera of a layer).
/// </summary>
public sealed class UIRoot : MonoBehaviour
{
    public int sortingOrder;
    public bool inputEnabled = true;

    internal static readonly List<UIRoot> active = new();

    /// <summary>A new root object with this component (and nothing else).</summary>
    public static UIRoot Create(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<UIRoot>();
        r.sortingOrder = sortingOrder;
        return r;
    }

    protected override void OnEnable()
    {
        UISystem.Attach();
        if (!active.Contains(this)) active.Add(this);
        UISystem.MarkDirty();
    }

    protected override void OnDisable()
    {
        active.Remove(this);
        UISystem.MarkDirty();
    }

    /// <summary>Input on for this root and for the layer of its object.</summary>
    internal bool TakesInput => inputEnabled && UISystem.LayerInputEnabled(gameObject.layer);
}

/// <summary>What a pointer event carries: where (virtual screen), how far it moved since the last event, which button.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public int button;
    public bool dragging;
    /// <summary>The widget under the pointer when the event was raised.</summary>
    public GameObject? hovered;
}
