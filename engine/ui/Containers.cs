using System.Numerics;
using RozOvudu.Engine.Text;

namespace RozOvudu.Engine.UI;

/// <summary>
/// A choice from a list of texts: a tap opens the list over everything else, a tap on an item
/// selects it, a tap elsewhere closes it. Setting <see cref="value"/> or <see cref="index"/> from code
/// raises <see cref="onChange"/> too, when the choice changes.
/// </summary>
public class PopupList : Interactive
{
    public readonly List<string> items = new();
    public readonly UIEvent<string> onChange = new();
    /// <summary>Shows the current choice, when set.</summary>
    public Label? captionLabel;
    public float itemHeight = 40;
    public float fontSize = 22;
    public Color listColor = UITheme.PanelDark.WithAlpha(1f);
    public Color highlightColor = UITheme.Accent;

    private string current = "";
    private GameObject? openList;

    private static PopupList? reporting;

    /// <summary>The list whose change is being reported, while its handlers run (one handler can serve several lists).</summary>
    public static PopupList? Current => reporting;

    /// <summary>The popup that is open now (set by the list itself).</summary>
    public static PopupList? Showing { get; private set; }

    public string value
    {
        get => current;
        set
        {
            value ??= "";
            if (value == current) return;
            current = value;
            if (captionLabel != null) captionLabel.text = current;
            var before = reporting;
            reporting = this;
            try { onChange.Invoke(current); }
            finally { reporting = before; }
        }
    }

    public int index
    {
        get => items.IndexOf(current);
        set
        {
            if (value >= 0 && value < items.Count) this.value = items[value];
        }
    }

    public bool isOpen => openList.Alive();

    private static readonly Color Idle = new(1, 1, 1, 0.04f);

    protected override void OnClick(PointerEventData e)
    {
        if (isOpen) Close();
        else Open();
    }

    public void Open()
    {
        Close();
        var w = widget;
        var root = GetComponentInParent<UIRoot>();
        if (w == null || root == null || items.Count == 0) return;
        Showing = this;
        openList = new GameObject(gameObject.name + " List");
        openList.transform.SetParent(root.transform, false);
        // Over everything on this root; a full-screen blocker under the list closes it on an outside tap.
        var panel = openList.AddComponent<Panel>();
        panel.depth = 30000;
        panel.width = Screen.VirtualWidth;
        panel.height = Screen.VirtualHeight;
        var blocker = UIKit.Child<TouchBlocker>(openList.transform, "Outside");
        var outside = blocker.gameObject.AddComponent<EventTrigger>();
        outside.onClick.Add(_ => Close());

        var rect = w.ScreenRect;
        float listW = MathF.Max(rect.width, 160), listH = items.Count * itemHeight + 12;
        float below = rect.yMax + listH <= Screen.VirtualHeight ? rect.yMax : rect.y - listH;
        var bg = UIKit.Sprite(openList.transform, "Items", "panel", listColor, listW, listH);
        bg.type = SpriteType.Sliced;
        bg.raycastTarget = true;
        bg.pivot = new Vector2(0, 1);
        bg.transform.localPosition = new Vector3(rect.x - Screen.VirtualWidth / 2f, Screen.VirtualHeight / 2f - below, 0);
        for (int i = 0; i < items.Count; i++)
        {
            string item = items[i];
            // The row is a touch area with a highlight and a caption beside each other, so fading the
            // highlight never fades the caption.
            var row = UIKit.Panel(bg.transform, "Item " + item, listW - 12, itemHeight - 4);
            row.transform.localPosition = new Vector3(0, listH / 2f - 6 - itemHeight * (i + 0.5f), 0);
            var mark = UIKit.Sprite(row.transform, "Highlight", "bar", item == current ? highlightColor : Idle, listW - 12, itemHeight - 4);
            mark.type = SpriteType.Sliced;
            var btn = row.gameObject.AddComponent<Button>();
            btn.tweenTarget = mark;
            UIKit.Label(row.transform, "Label", item, fontSize);
            btn.onClick.Add(_ =>
            {
                Close();
                value = item;
            });
            if (item != current)
            {
                btn.onHoverOver.Add(_ => btn.SetDefaultColor(highlightColor.WithAlpha(0.45f)));
                btn.onHoverOut.Add(_ => btn.SetDefaultColor(Idle));
            }
        }
    }

    public void Close()
    {
        if (openList.Alive()) Destroy(openList);
        openList = null;
        if (Showing == this) Showing = null;
    }

    protected override void OnDisable() => Close();
}

public enum ScrollMovement
{
    Horizontal,
    Vertical,
    Both,
}

/// <summary>
/// A clipped panel whose <see cref="content"/> is dragged (or wheeled) within it, keeps sliding after a
/// flick, springs back inside its bounds, and can spring to a chosen position (<see cref="SpringTo"/>).
/// It runs on real time, so it works while the game is paused.
/// </summary>
public class ScrollView : Interactive
{
    public Transform? content;
    public ScrollMovement movement = ScrollMovement.Vertical;
    public float momentumDamping = 6f;
    public float springStrength = 13f;
    public float wheelStep = 60f;

    private Vector2 velocity;
    private bool dragging;
    private Vector2? springTarget;
    private UIEvent? springDone;

    /// <summary>Raised when a spring to a position arrives.</summary>
    public readonly UIEvent onSpringFinished = new();

    internal override bool HandlesDrag => true;

    protected override void Awake()
    {
        base.Awake();
        var p = GetComponent<Panel>();
        if (p != null) p.clipping = true;
    }

    private Vector2 Axis(Vector2 v) => movement switch
    {
        ScrollMovement.Horizontal => new Vector2(v.X, 0),
        ScrollMovement.Vertical => new Vector2(0, v.Y),
        _ => v,
    };

    /// <summary>Moves the content towards this local position with a spring (real time).</summary>
    public void SpringTo(Vector2 contentPosition, float strength = 13f)
    {
        springTarget = contentPosition;
        springStrength = strength;
        velocity = Vector2.Zero;
        springDone = onSpringFinished;
    }

    public bool isSpringing => springTarget != null;

    /// <summary>Puts the content back at its start (after its items changed) and stops any motion.</summary>
    public void ResetPosition()
    {
        springTarget = null;
        velocity = Vector2.Zero;
        if (content == null) return;
        content.localPosition = new Vector3(0, 0, content.localPosition.Z);
        var over = Overshoot();
        Move(-over);
        restingAt = new Vector3(float.NaN, 0, 0);
    }

    /// <summary>Checks the bounds again on the next frame (call after adding or removing items).</summary>
    public void InvalidateBounds() => restingAt = new Vector3(float.NaN, 0, 0);

    internal void Scroll(float wheel)
    {
        if (content == null) return;
        springTarget = null;
        Move(Axis(new Vector2(-wheel * wheelStep, -wheel * wheelStep)));
    }

    protected override void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        springTarget = null;
        velocity = Vector2.Zero;
    }

    protected override void OnDrag(PointerEventData e)
    {
        if (content == null) return;
        var d = ToLocalDelta(e.delta);
        // Past the bounds the content follows at half speed, so the edge is felt.
        var over = Overshoot();
        if (over.X != 0) d.X *= 0.5f;
        if (over.Y != 0) d.Y *= 0.5f;
        Move(d);
        float dt = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    protected override void OnEndDrag(PointerEventData e) => dragging = false;

    private Vector2 ToLocalDelta(Vector2 screenDelta)
    {
        var w = widget;
        if (w == null) return Axis(new Vector2(screenDelta.X, -screenDelta.Y));
        var a = w.ScreenToLocal(Vector2.Zero);
        var b = w.ScreenToLocal(screenDelta);
        return Axis(b - a);
    }

    private void Move(Vector2 d)
    {
        var lp = content!.localPosition;
        content.localPosition = new Vector3(lp.X + d.X, lp.Y + d.Y, lp.Z);
    }

    private readonly List<Widget> contentScratch = new();

    /// <summary>How far the content lies outside where it may be (local units, zero when inside).</summary>
    public Vector2 Overshoot()
    {
        var w = widget;
        if (content == null || w == null) return Vector2.Zero;
        UISystem.EnsureLayout();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        contentScratch.Clear();
        Collect(content, contentScratch);
        foreach (var cw in contentScratch)
        {
            if (cw.layoutFrame != UISystem.LayoutFrame) continue;
            var r = cw.screenRect;
            var a = w.ScreenToLocal(new Vector2(r.x, r.y));
            var b = w.ScreenToLocal(new Vector2(r.xMax, r.yMax));
            minX = MathF.Min(minX, MathF.Min(a.X, b.X)); maxX = MathF.Max(maxX, MathF.Max(a.X, b.X));
            minY = MathF.Min(minY, MathF.Min(a.Y, b.Y)); maxY = MathF.Max(maxY, MathF.Max(a.Y, b.Y));
        }
        if (minX > maxX) return Vector2.Zero;
        var (x0, y0, x1, y1) = w.LocalRect;
        return Axis(new Vector2(Fit(minX, maxX, x0, x1, horizontal: true), Fit(minY, maxY, y0, y1, horizontal: false)));
    }

    private static void Collect(Transform t, List<Widget> into)
    {
        if (!t.gameObject.activeSelf) return;
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget cw && cw.enabled) into.Add(cw);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    private static float Fit(float cMin, float cMax, float vMin, float vMax, bool horizontal)
    {
        // Content smaller than the view rests at its start (left, or top).
        if (cMax - cMin <= vMax - vMin) return horizontal ? cMin - vMin : cMax - vMax;
        if (cMin > vMin) return cMin - vMin;
        if (cMax < vMax) return cMax - vMax;
        return 0;
    }

    private Vector3 restingAt = new(float.NaN, 0, 0);

    protected override void LateUpdate()
    {
        if (content == null || dragging) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        // At rest and untouched since: nothing to do (no bounds walk every frame).
        if (springTarget == null && velocity == Vector2.Zero && content.localPosition == restingAt) return;
        if (springTarget is { } target)
        {
            var lp = content.localPosition;
            var cur = new Vector2(lp.X, lp.Y);
            var next = Vector2.Lerp(cur, target, 1 - MathF.Exp(-springStrength * dt));
            if (Vector2.Distance(next, target) < 0.5f)
            {
                next = target;
                springTarget = null;
            }
            content.localPosition = new Vector3(next.X, next.Y, lp.Z);
            if (springTarget == null) springDone?.Invoke();
            return;
        }
        if (velocity.LengthSquared() > 1f)
        {
            Move(velocity * dt);
            velocity *= MathF.Exp(-momentumDamping * dt);
        }
        else velocity = Vector2.Zero;
        var over = Overshoot();
        if (over != Vector2.Zero)
        {
            velocity = Vector2.Zero;
            var back = -over * (1 - MathF.Exp(-springStrength * dt));
            if (back.Length() < 0.5f) back = -over;
            Move(back);
        }
        else if (velocity == Vector2.Zero) restingAt = content.localPosition;
    }
}

public enum InputValidation
{
    None,
    Integer,
    Alphanumeric,
}

/// <summary>
/// A line of editable text: a tap focuses it, typed characters go in (up to <see cref="characterLimit"/>),
/// Backspace deletes, Enter submits and Escape leaves. It shows its text (or the placeholder) in a label child.
/// </summary>
public class InputField : Interactive
{
    public readonly UIEvent<string> onChange = new();
    public readonly UIEvent<string> onSubmit = new();
    public Label? textLabel;
    public string placeholder = "";
    public Color textColor = Color.white;
    public Color placeholderColor = new(1, 1, 1, 0.45f);
    public int characterLimit;
    public InputValidation validation;
    /// <summary>The field's picture takes this colour while it has the keyboard.</summary>
    public Color? focusColor = UITheme.PanelLight;

    private Color? restColor;

    private string value = "";
    private float blink;
    private float repeatAt;

    public bool isFocused => UISystem.Focused == this;

    public string text
    {
        get => value;
        set
        {
            var v = Filter(value ?? "");
            if (v == this.value) return;
            this.value = v;
            Show();
            onChange.Invoke(this.value);
        }
    }

    public UIEvent<string> onValueChanged => onChange;
    public UIEvent<string> onEndEdit => onSubmit;

    private string Filter(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            if (validation == InputValidation.Integer && !(char.IsDigit(ch) || (ch == '-' && sb.Length == 0))) continue;
            if (validation == InputValidation.Alphanumeric && !char.IsLetterOrDigit(ch)) continue;
            sb.Append(ch);
        }
        var r = sb.ToString();
        if (characterLimit > 0 && r.Length > characterLimit) r = r[..characterLimit];
        return r;
    }

    protected override void Start()
    {
        base.Start();
        Show();
    }

    internal void Focus()
    {
        if (UISystem.Focused != this) BackKey.Push(name + " (typing)", Blur, () => isFocused && this.Alive() && gameObject.activeInHierarchy);
        UISystem.Focused = this;
        blink = 0;
        Show();
    }

    internal void Blur()
    {
        if (UISystem.Focused == this) UISystem.Focused = null;
        Show();
    }

    public void Select() => Focus();
    public void DeactivateInputField() => Blur();

    internal void HandleKeys()
    {
        if (!isActiveAndEnabled || !isEnabled)
        {
            Blur();
            return;
        }
        var typed = Input.inputString;
        if (typed.Length > 0) text = value + typed;
        bool back = Input.GetKeyDown(KeyCode.Backspace);
        if (Input.GetKey(KeyCode.Backspace) && !back && Time.realtimeSinceStartup >= repeatAt) { back = true; repeatAt = Time.realtimeSinceStartup + 0.05f; }
        else if (back) repeatAt = Time.realtimeSinceStartup + 0.45f;
        if (back && value.Length > 0)
        {
            int cut = value.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1])) cut--;
            text = value[..cut];
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Blur();
            onSubmit.Invoke(value);
        }
    }

    protected override void Update()
    {
        if (!isFocused) return;
        blink += Time.unscaledDeltaTime;
        Show();
    }

    private void Show()
    {
        var bg = widget;
        if (bg != null && focusColor is { } fc)
        {
            if (isFocused && restColor == null)
            {
                restColor = bg.color;
                bg.color = fc.WithAlpha(bg.color.a);
            }
            else if (!isFocused && restColor is { } rest)
            {
                bg.color = rest.WithAlpha(bg.color.a);
                restColor = null;
            }
        }
        if (textLabel == null) return;
        bool caret = isFocused && (blink % 1f) < 0.55f;
        if (value.Length == 0 && !isFocused)
        {
            textLabel.text = RichText.Escape(placeholder);
            textLabel.color = placeholderColor;
        }
        else
        {
            textLabel.text = RichText.Escape(value) + (caret ? "|" : isFocused ? " " : "");
            textLabel.color = textColor;
        }
    }

    protected override void OnDisable() => Blur();
}
