using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Menus;

/// <summary>
/// Shows a pop-up list's choices in the player's language. The list keeps the plain value names
/// ("Tilt", "Manual", "High"), which the settings read and select by; each is also the text key of
/// its shown name, so the caption and the open list show the translation and follow a language change.
/// </summary>
public sealed class PopupListTexts : MonoBehaviour
{
    public PopupList? list;

    public static PopupListTexts Attach(PopupList list)
    {
        var t = list.gameObject.AddComponent<PopupListTexts>();
        t.list = list;
        t.Apply();
        return t;
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!list.Alive()) return;
        var caption = list!.captionLabel;
        // Setting the list's value writes the plain name into the caption, which drops its key.
        if (caption != null && caption.key != list.value) caption.key = list.value.Length == 0 ? null : list.value;
        if (PopupList.Showing != list || !list.isOpen) return;
        var root = list.GetComponentInParent<UIRoot>();
        var open = root?.transform.Find(list.gameObject.name + " List");
        if (open == null) return;
        foreach (var label in open.GetComponentsInChildren<Label>(true))
            if (label.key == null && list.items.Contains(label.text)) label.key = label.text;
    }
}
