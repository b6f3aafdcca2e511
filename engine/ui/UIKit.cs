/*
 * Builds interface objects in code and hands back the widget or control the caller will go on
 * configuring. Child creates the named object under its parent; Panel, Sprite and Label set up one
 * widget on top of it, and the larger controls put a control component on a background sprite's
 * own object and hang labels and icons below it. Because the control shares the background's
 * object, moving its transform moves the whole group. At positions a result and returns it, so
 * calls chain. UITheme supplies the default colours.
 */
using System.Numerics;

namespace RozOvudu.Engine.UI;

/// <summary>The interface's one palette: dark slate cards, a warm orange accent, light text.</summary>
public static class UITheme
{
    /// <summary>
    /// Channels run from 0 to 1 with alpha last; PanelDark (0.96) and Dim (0.65) are the two that
    /// let what lies behind show through.
    /// </summary>
    public static readonly Color PanelDark = new(0.11f, 0.13f, 0.19f, 0.96f);
    public static readonly Color Panel = new(0.17f, 0.2f, 0.28f, 1f);
    public static readonly Color PanelLight = new(0.26f, 0.3f, 0.4f, 1f);
    public static readonly Color Accent = new(1f, 0.45f, 0.1f, 1f);
    public static readonly Color AccentLight = new(1f, 0.66f, 0.25f, 1f);
    public static readonly Color Teal = new(0.1f, 0.75f, 0.7f, 1f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f, 1f);
    public static readonly Color TextDim = new(0.66f, 0.7f, 0.78f, 1f);
    public static readonly Color Track = new(0.06f, 0.07f, 0.1f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.65f);
}

/// <summary>
/// Builders for interface objects in code, in the theme's look: each makes a named child object with
/// its widget and controls wired together. Names are the objects' names, which the automation uses.
/// </summary>
public static class UIKit
{
    /// <summary>
    /// Parent and layer are set before the component is added, so T already has its place in the
    /// tree when it starts. The layer has to follow the parent because a root's input is switched
    /// by layer.
    /// </summary>
    public static T Child<T>(Transform parent, string name) where T : Widget, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.layer = parent.gameObject.layer;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Sets x and y relative to the parent and keeps z; returning w with its own type is what
    /// allows a property to be set right after the call.
    /// </summary>
    public static T At<T>(this T w, float x, float y) where T : Component
    {
        var lp = w.transform.localPosition;
        w.transform.localPosition = new Vector3(x, y, lp.Z);
        return w;
    }

    public static Panel Panel(Transform parent, string name, float width, float height, bool clipping = false)
    {
        var p = Child<Panel>(parent, name);
        p.size = new Vector2(width, height);
        p.clipping = clipping;
        return p;
    }

    public static Sprite Sprite(Transform parent, string name, string sprite, Color color, float width, float height)
    {
        var s = Child<Sprite>(parent, name);
        s.spriteName = sprite;
        s.color = color;
        s.size = new Vector2(width, height);
        return s;
    }

    /// <summary>A rounded card with a soft shadow under it.</summary>
    public static Sprite Card(Transform parent, string name, float width, float height, Color? color = null)
    {
        // The shadow reaches 20 units past the card at each side and 22 at top and bottom: a 430 x
        // 330 card gets one of 470 x 374. Depth -1 puts it behind the card.
        var shadow = Sprite(parent, name + " Shadow", "shadow", Color.white, width + 40, height + 44);
        shadow.type = SpriteType.Sliced;
        shadow.depth = -1;
        var card = Sprite(parent, name, "panel", color ?? UITheme.Panel, width, height);
        card.type = SpriteType.Sliced;
        card.raycastTarget = true; // a card takes the touches that miss its controls
        // Moved under the card so that it follows the card's position. The offset is set after the
        // move because it is relative to the new parent: 6 units down leaves 28 showing below and
        // 16 above.
        shadow.transform.SetParent(card.transform, false);
        shadow.transform.localPosition = new Vector3(0, -6, 0);
        return card;
    }

    public static Label Label(Transform parent, string name, string text, float fontSize = 24, Color? color = null, bool bold = false)
    {
        var l = Child<Label>(parent, name);
        l.text = text;
        l.fontSize = fontSize;
        l.color = color ?? UITheme.Text;
        l.bold = bold;
        return l;
    }

    public static Button Button(Transform parent, string name, string caption, float width = 220, float height = 64, Action? onClick = null, Color? color = null)
    {
        var bg = Sprite(parent, name, "button", color ?? UITheme.Accent, width, height);
        bg.type = SpriteType.Sliced;
        var b = bg.gameObject.AddComponent<Button>();
        // The caption takes 42% of the height, capped at 30: a height of 64 gives 26.88, while 72
        // would give 30.24 and is held at 30. KeyedCaption looks this child up by the name
        // "Label", so the two must agree.
        var l = Label(bg.transform, "Label", caption, MathF.Min(30, height * 0.42f), Color.white, bold: true);
        l.effect = TextEffect.Shadow;
        l.effectColor = new Color(0, 0, 0, 0.35f);
        l.transform.localPosition = new Vector3(0, 2, 0);
        if (onClick != null) b.onClick.Add(_ => onClick());
        return b;
    }

    /// <summary>
    /// Gives a button of <see cref="Button(Transform, string, string, float, float, Action?, Color?)"/> its caption by
    /// text key, shrunk rather than spilling out in a longer language.
    /// </summary>
    public static Label? KeyedCaption(this Button b, string key, float width, float height = 44)
    {
        // Null when the button has no "Label" child, as with one from IconButton, whose child is
        // "Icon".
        var label = b.transform.Find("Label")?.GetComponent<Label>();
        if (label == null) return null;
        label.key = key;
        label.overflow = Overflow.ShrinkContent;
        // The size is the box the text is shrunk to fit, so width should stay within the button's
        // own width.
        label.size = new Vector2(width, height);
        return label;
    }

    /// <summary>A round icon button (arrows, pause, close).</summary>
    public static Button IconButton(Transform parent, string name, string icon, float size = 64, Color? color = null, Action? onClick = null)
    {
        var bg = Sprite(parent, name, "circle", color ?? UITheme.PanelLight, size, size);
        var b = bg.gameObject.AddComponent<Button>();
        var i = Sprite(bg.transform, "Icon", icon, Color.white, size * 0.5f, size * 0.5f);
        // Leaves touches on the icon to the circle, which carries the Button.
        i.raycastTarget = false;
        if (onClick != null) b.onClick.Add(_ => onClick());
        return b;
    }

    public static Toggle Toggle(Transform parent, string name, string caption, bool on = false, float fontSize = 24)
    {
        var box = Sprite(parent, name, "panel_flat", UITheme.Track, 44, 44);
        box.type = SpriteType.Sliced;
        box.borderScale = 0.25f;
        var t = box.gameObject.AddComponent<Toggle>();
        var check = Sprite(box.transform, "Check", "check", UITheme.Accent, 34, 34);
        t.checkmark = check;
        // The starting state is set without raising the change event, and the mark's alpha is then
        // set by hand to agree with it.
        t.SetWithoutNotify(on);
        check.alpha = on ? 1 : 0;
        var l = Label(box.transform, "Label", caption, fontSize);
        // With the pivot at the left middle the caption grows to the right from x = 36, which is
        // 14 units past the edge of the 44-unit box.
        l.pivot = new Vector2(0, 0.5f);
        l.alignment = Text.TextAlignment.Left;
        l.transform.localPosition = new Vector3(36, 0, 0);
        l.raycastTarget = true; // a tap on the caption toggles too
        return t;
    }

    public static Slider Slider(Transform parent, string name, float width = 300, float value = 0.5f)
    {
        var track = Sprite(parent, name, "panel_flat", UITheme.Track, width, 14);
        track.type = SpriteType.Sliced;
        track.borderScale = 0.2f;
        var s = track.gameObject.AddComponent<Slider>();
        var fill = Sprite(track.transform, "Fill", "panel_flat", UITheme.Accent, width, 14);
        fill.type = SpriteType.Filled;
        fill.gradientBottom = new Color(0.85f, 0.3f, 0.05f);
        fill.borderScale = 0.2f;
        var knob = Sprite(track.transform, "Thumb", "knob", Color.white, 40, 40);
        knob.raycastTarget = false;
        // Fill and knob are assigned before the value, so that setting it finds both parts in
        // place.
        s.foreground = fill;
        s.thumb = knob;
        s.SetValueWithoutNotify(value);
        // A taller touch area than the thin track.
        var hit = Child<TouchBlocker>(track.transform, "Hit");
        // Takes its own size instead of the whole screen. The extra 40 units of width are 20 at
        // either end, half the knob, so a knob at 0 or 1 can still be grabbed over its full width.
        hit.fullScreen = false;
        hit.size = new Vector2(width + 40, 48);
        return s;
    }

    public static PopupList PopupList(Transform parent, string name, IEnumerable<string> items, string value, float width = 240, float height = 52)
    {
        var bg = Sprite(parent, name, "button", UITheme.PanelLight, width, height);
        bg.type = SpriteType.Sliced;
        var p = bg.gameObject.AddComponent<PopupList>();
        // Items and caption label are both in place before the value is assigned, which comes
        // last.
        p.items.AddRange(items);
        var caption = Label(bg.transform, "Caption", value, 22);
        var arrow = Sprite(bg.transform, "Arrow", "arrow_down", UITheme.TextDim, 20, 20);
        // Centred 22 units inside the right edge: for a width of 240 that is x = 98, so the arrow
        // spans 88 to 108 of 120.
        arrow.transform.localPosition = new Vector3(width / 2f - 22, 0, 0);
        p.captionLabel = caption;
        p.value = value;
        return p;
    }

    public static ScrollView ScrollView(Transform parent, string name, float width, float height, ScrollMovement movement = ScrollMovement.Vertical)
    {
        var panel = Panel(parent, name, width, height, clipping: true);
        var sv = panel.gameObject.AddComponent<ScrollView>();
        sv.movement = movement;
        // A bare object without a widget; callers parent their items to it through sv.content, and
        // the clipping panel above cuts off what leaves the view.
        var content = new GameObject("Content");
        content.transform.SetParent(panel.transform, false);
        sv.content = content.transform;
        // The panel itself takes drags that start between items.
        var area = Child<TouchBlocker>(panel.transform, "Area");
        area.fullScreen = false;
        area.size = new Vector2(width, height);
        // Area was added after Content, so it is moved ahead of it to lie under the items and
        // leave them their touches.
        area.transform.SetAsFirstSibling();
        return sv;
    }

    /// <summary>
    /// A full-screen area under everything else on its root that reports drags (position, delta, button)
    /// wherever no widget takes the touch: orbiting a camera, moving an overlay.
    /// </summary>
    public static EventTrigger DragArea(Transform parent, string name)
    {
        var area = Child<TouchBlocker>(parent, name);
        // Far below the depths used elsewhere in the kit; fullScreen keeps its default here,
        // unlike the sized areas of Slider and ScrollView.
        area.depth = -30000;
        area.transform.SetAsFirstSibling();
        return area.gameObject.AddComponent<EventTrigger>();
    }

    public static InputField InputField(Transform parent, string name, string placeholder, float width = 320, float height = 52)
    {
        var bg = Sprite(parent, name, "panel_flat", UITheme.Track, width, height);
        bg.type = SpriteType.Sliced;
        bg.borderScale = 0.3f;
        var f = bg.gameObject.AddComponent<InputField>();
        var l = Label(bg.transform, "Text", "", 22);
        l.pivot = new Vector2(0, 0.5f);
        l.alignment = Text.TextAlignment.Left;
        // Text starts 14 units inside the left edge, at x = -146 for a width of 320, and grows to
        // the right from there.
        l.transform.localPosition = new Vector3(-width / 2f + 14, 0, 0);
        f.textLabel = l;
        f.placeholder = placeholder;
        return f;
    }
}
