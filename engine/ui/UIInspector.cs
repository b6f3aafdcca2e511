/*
 * Reports the interface as plain records by walking the object trees under the active roots.
 * Widgets settles the layout, takes the set of widgets on display, then lets Collect go depth
 * first through a root, or through the subtree that FindTransform picks in it. Find filters the
 * same full list. No state is kept here between calls, so the result is a snapshot.
 */
using System.Runtime.CompilerServices;

namespace RozOvudu.Engine.UI;

/// <summary>
/// The interface kit's answer to the tools' widget questions: every object that carries a widget under
/// the running roots, with its name, path, the text it shows (a button shows its caption), whether it
/// is shown and takes input, and its rectangle on the virtual screen.
/// </summary>
public sealed class UIInspector : IUiInspector
{
    public static readonly UIInspector Instance = new();

#pragma warning disable CA2255 // the engine is the one library that owns the interface; registering on load keeps tools working in every host
    /// <summary>
    /// Runs when the assembly's module loads; ??= leaves in place an inspector that was set before.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterOnLoad() => UiInspection.Inspector ??= Instance;
#pragma warning restore CA2255

    public IEnumerable<WidgetInfo> Widgets(string? root)
    {
        UISystem.EnsureLayout();
        var shown = VisibleSet();
        var list = new List<WidgetInfo>();
        // The walk goes over a copy, since enabling or disabling a root changes the active list.
        foreach (var r in UIRoot.active.ToArray())
        {
            if (!r.Alive()) continue;
            Transform? start = r.transform;
            if (root != null)
            {
                // The search runs per root: a name found under two roots yields both subtrees, and
                // one found nowhere yields an empty list.
                start = FindTransform(r.transform, root);
                if (start == null) continue;
            }
            Collect(start, shown, list);
        }
        return list;
    }

    public WidgetInfo? Find(string nameOrPath)
    {
        WidgetInfo? first = null;
        foreach (var w in Widgets(null))
        {
            // "Card/PlayButton" matches a path ending in "/Card/PlayButton"; the added slash keeps
            // "Button" from matching "PlayButton".
            if (w.Name != nameOrPath && w.Path != nameOrPath && !w.Path.EndsWith("/" + nameOrPath, StringComparison.Ordinal)) continue;
            // A visible match wins at once; a hidden one is kept only as the fallback.
            if (w.Visible) return w;
            first ??= w;
        }
        return first;
    }

    private static HashSet<Widget> VisibleSet()
    {
        var set = new HashSet<Widget>();
        foreach (var v in UISystem.VisibleWidgets()) set.Add(v.Widget);
        return set;
    }

    private static Transform? FindTransform(Transform top, string nameOrPath)
    {
        if (UISystem.PathOf(top) == nameOrPath || top.gameObject.name == nameOrPath) return top;
        foreach (var c in top.Children)
        {
            var p = UISystem.PathOf(c);
            if (c.gameObject.name == nameOrPath || p == nameOrPath || p.EndsWith("/" + nameOrPath, StringComparison.Ordinal)) return c;
            var deeper = FindTransform(c, nameOrPath);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private static void Collect(Transform t, HashSet<Widget> shown, List<WidgetInfo> into)
    {
        var go = t.gameObject;
        if (go.IsDestroyed) return;
        // An object with no widget, or with a TouchBlocker here, gets no entry, but its children
        // are still walked.
        var widget = go.GetComponent<Widget>();
        if (widget != null && widget is not TouchBlocker)
        {
            var interactive = go.GetComponent<Interactive>();
            bool visible = go.activeInHierarchy && go.GetComponents<Widget>().Any(shown.Contains);
            // A field shows what was typed (not its caret or placeholder); a control shows its caption.
            string? text = interactive is InputField field ? field.text
                : go.GetComponent<Label>()?.plainText ?? (interactive != null ? go.GetComponentInChildren<Label>()?.plainText : null);
            var r = widget.screenRect;
            into.Add(new WidgetInfo(go.name, UISystem.PathOf(t), text, visible,
                interactive != null && interactive.enabled && interactive.isEnabled && go.activeInHierarchy,
                new RectF(r.x, r.y, r.width, r.height)));
        }
        foreach (var c in t.Children) Collect(c, shown, into);
    }
}
