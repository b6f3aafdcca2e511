using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;

namespace RozOvudu.Menus;

/// <summary>
/// Shared builders of the menu's modal panels and rows, so the store, settings, free cash, paint,
/// cloud and profile screens look alike: a dark card sliding up from below with a gradient title,
/// a round close button and rows of cards.
/// </summary>
public static class Menus2UI
{
    /// <summary>A modal panel under <paramref name="parent"/>: the returned tweener's object is the panel holder, started outside and hidden.</summary>
    public static MenuItemTweener Modal(Transform parent, string name, string titleKey, float width, float height, out Sprite card, Action? onClose = null, string closeName = "btnClose")
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(parent, false);
        holder.layer = parent.gameObject.layer;
        card = UIKit.Card(holder.transform, name + "Card", width, height, UITheme.PanelDark);
        var header = UIKit.Sprite(card.transform, "Header", "panel", UITheme.Panel, width - 24, 70).At(0, height / 2f - 47);
        header.type = SpriteType.Sliced;
        var title = UIKit.Label(header.transform, "lblTitle", "", 34, Color.white, bold: true);
        title.key = titleKey;
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        if (onClose != null) UIKit.IconButton(card.transform, closeName, "cross", 56, UITheme.PanelLight, onClose).At(width / 2f - 30, height / 2f - 30);
        var tw = holder.AddComponent<MenuItemTweener>();
        tw.screenOrientation = ScreenOrientation.Bottom;
        tw.moveUpVec = new Vector3(0, 900, 0);
        tw.startOutside = true;
        tw.startDeactive = true;
        return tw;
    }

    /// <summary>A label placed at (x, y); left aligned when <paramref name="left"/>.</summary>
    public static Label Text(Transform parent, string name, string text, float size, float x, float y, Color? color = null, bool bold = false, bool left = false)
    {
        var l = UIKit.Label(parent, name, text, size, color, bold).At(x, y);
        if (left)
        {
            l.pivot = new Vector2(0, 0.5f);
            l.alignment = TextAlignment.Left;
        }
        return l;
    }

    /// <summary>A label that follows the active language through its key.</summary>
    public static Label Keyed(Transform parent, string name, string key, float size, float x, float y, Color? color = null, bool bold = false, bool left = false)
    {
        var l = Text(parent, name, "", size, x, y, color, bold, left);
        l.key = key;
        return l;
    }

    /// <summary>A row card of the panel's lists.</summary>
    public static Sprite Row(Transform parent, string name, float width, float height, float x, float y, Color? color = null)
    {
        var s = UIKit.Sprite(parent, name, "panel", color ?? UITheme.Panel, width, height).At(x, y);
        s.type = SpriteType.Sliced;
        s.raycastTarget = true;
        return s;
    }

    /// <summary>The menu's backdrop: a deep blue gradient with a warm glow, as the other menu screens use.</summary>
    public static Sprite Backdrop(Transform root)
    {
        var bg = UIKit.Sprite(root, "Background", "white", new Color(0.16f, 0.22f, 0.34f), Screen.VirtualWidth, Screen.VirtualHeight);
        bg.gradientBottom = new Color(0.05f, 0.06f, 0.1f);
        bg.depth = -100;
        var glow = UIKit.Sprite(bg.transform, "Glow", "glow", UITheme.Accent.WithAlpha(0.16f), 900, 900).At(-420, 260);
        glow.depth = -99;
        return bg;
    }

    /// <summary>A full-screen dim layer behind modal panels; hidden until a panel asks for it.</summary>
    public static Sprite Dim(Transform root, string name, int depth)
    {
        var d = UIKit.Sprite(root, name, "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        d.depth = depth;
        d.raycastTarget = true;
        d.gameObject.SetActive(false);
        return d;
    }

    /// <summary>Shows or hides a control's object, ignoring one that is missing.</summary>
    public static void SetShown(Component? c, bool shown)
    {
        if (c.Alive() && c!.gameObject.activeSelf != shown) c.gameObject.SetActive(shown);
    }

    public static void SetShown(GameObject? go, bool shown)
    {
        if (go.Alive() && go!.activeSelf != shown) go.SetActive(shown);
    }

    /// <summary>The scene's one instance of a screen, found without creating one where none was built.</summary>
    public static T? Find<T>() where T : Foundation.SingleBehaviour<T>, new() => Foundation.SingleBehaviour<T>.Cached ?? EngineObject.FindObjectOfType<T>(true);

    /// <summary>Plays the menu's button click when a sound manager is up.</summary>
    public static void Click() => Foundation.AudioManager.Instance.PlayButtonClick();

    public static void Buy() => Foundation.AudioManager.Instance.PlayBuy();

    /// <summary>A button's caption keeps inside the button in long languages: it shrinks to the button's width less a margin.</summary>
    public static Label FitCaption(Button button, float width, float height)
    {
        var label = button.GetComponentInChildren<Label>(true)!;
        label.overflow = Overflow.ShrinkContent;
        label.width = width - 14;
        label.height = height - 8;
        return label;
    }

    /// <summary>
    /// Where a screen's floating buttons go: the screens' own layer under the modal dimmer, so an open panel
    /// covers them instead of having them on top of its own buttons. Built without the menu's layers (a
    /// preview), the given parent.
    /// </summary>
    public static Transform ScreenLayer(Transform panelLayer) => panelLayer.parent?.Find("Screens") ?? panelLayer;
}
