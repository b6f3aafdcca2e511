using System.Runtime.CompilerServices;

namespace RozOvudu.Engine.UI;

/// <summary>The widget kit's answer to tools that look at the interface by widget name.</summary>
internal sealed class UIInspector : IUiInspector
{
#pragma warning disable CA2255 // the engine is the one library that owns the interface; registering on load keeps tools working in every host
    [ModuleInitializer]
    internal static void RegisterOnLoad() => UiInspection.Inspector ??= new UIInspector();
#pragma warning restore CA2255

    public IEnumerable<Engine.WidgetInfo> Widgets(string? root)
    {
        foreach (var w in UISystem.VisibleWidgets())
        {
            if (root != null && !UnderRoot(w.Path, root)) continue;
            yield return ToInfo(w);
        }
    }

    public Engine.WidgetInfo? Find(string nameOrPath)
    {
        if (UISystem.FindVisible(nameOrPath) is { } shown) return ToInfo(shown);
        // Hidden widgets are still found, so a tool can tell "not shown" from "no such widget".
        foreach (var w in EngineRuntime.Current.FindObjectsOfType<Widget>(true))
        {
            var path = UISystem.PathOf(w.transform);
            if (w.gameObject.name != nameOrPath && path != nameOrPath && !path.EndsWith("/" + nameOrPath, StringComparison.Ordinal)) continue;
            var r = w.ScreenRect;
            return new Engine.WidgetInfo(w.gameObject.name, path, w.DisplayText, false, EnabledOf(w), new RectF(r.x, r.y, r.width, r.height));
        }
        return null;
    }

    private static bool UnderRoot(string path, string root) =>
        path == root || path.StartsWith(root + "/", StringComparison.Ordinal) || path.Contains("/" + root + "/", StringComparison.Ordinal) || path.EndsWith("/" + root, StringComparison.Ordinal);

    private static bool EnabledOf(Widget w)
    {
        var it = w.GetComponent<Interactive>();
        return it != null && it.isEnabled && it.enabled;
    }

    private static Engine.WidgetInfo ToInfo(WidgetInfo w) =>
        new(w.Name, w.Path, w.Text, true, w.Interactable, new RectF(w.Rect.x, w.Rect.y, w.Rect.width, w.Rect.height));
}
