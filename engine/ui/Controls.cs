using System.Numerics;

namespace RozOvudu.Engine.UI;

/// <summary>
/// Base of everything that reacts to the pointer. It sits on an object with a widget (the touch area,
/// which it marks as a touch target). A disabled control (<see cref="isEnabled"/> false) still blocks
/// touches under it but receives no events.
/// </summary>
public abstract class Interactive : MonoBehaviour
{
    private bool interactableFlag = true;

    public bool isEnabled
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            OnEnabledChanging();
            interactableFlag = value;
            if (!value) { isPressed = false; isHovered = false; }
            OnEnabledChanged();
        }
    }

    /// <summary>The canvas kit's name for <see cref="isEnabled"/>.</summary>
    public bool interactable
    {
        get => isEnabled;
        set => isEnabled = value;
    }

    public bool isHovered { get; private set; }
    public bool isPressed { get; private set; }

    /// <summary>The widget on the same object (the touch area and usually the picture).</summary>
    public Widget? widget => GetComponent<Widget>();

    internal virtual bool HandlesDrag => false;

    protected override void Awake() => MarkTarget();

    protected override void Start() => MarkTarget();

    private void MarkTarget()
    {
        foreach (var w in GetComponents<Widget>())
            if (w is not Label) { w.raycastTarget = true; return; }
        if (GetComponent<Widget>() is { } any) any.raycastTarget = true;
    }

    protected virtual void OnEnabledChanging() { }
    protected virtual void OnEnabledChanged() { }
    protected virtual void OnHover(bool over, PointerEventData e) { }
    protected virtual void OnPress(PointerEventData e) { }
    protected virtual void OnRelease(PointerEventData e) { }
    protected virtual void OnClick(PointerEventData e) { }
    protected virtual void OnBeginDrag(PointerEventData e) { }
    protected virtual void OnDrag(PointerEventData e) { }
    protected virtual void OnEndDrag(PointerEventData e) { }

    internal void PointerEnter(PointerEventData e) { isHovered = true; OnHover(true, e); }
    internal void PointerExit(PointerEventData e) { isHovered = false; OnHover(false, e); }
    internal void PointerDown(PointerEventData e) { isPressed = true; OnPress(e); }
    internal void PointerUp(PointerEventData e) { isPressed = false; OnRelease(e); }
    internal void PointerClick(PointerEventData e) => OnClick(e);
    internal void BeginDrag(PointerEventData e) => OnBeginDrag(e);
    internal void Drag(PointerEventData e) => OnDrag(e);
    internal void EndDrag(PointerEventData e) => OnEndDrag(e);

    /// <summary>Clicks as if the player tapped it (ignored while disabled); used by the automation and tests.</summary>
    public void SimulateClick()
    {
        if (!isEnabled || !isActiveAndEnabled) return;
        var e = new PointerEventData { position = widget?.ScreenRect.center ?? Vector2.Zero };
        PointerDown(e);
        PointerUp(e);
        PointerClick(e);
    }
}

/// <summary>
/// Press, release, click, hover and drag as events. The release always goes to the widget that was
/// pressed, wherever the pointer is by then; a click only when it is released over that widget.
/// </summary>
public class EventTrigger : Interactive
{
    public readonly UIEvent<PointerEventData> onPress = new();
    public readonly UIEvent<PointerEventData> onRelease = new();
    public readonly UIEvent<PointerEventData> onClick = new();
    public readonly UIEvent<PointerEventData> onHoverOver = new();
    public readonly UIEvent<PointerEventData> onHoverOut = new();
    public readonly UIEvent<PointerEventData> onDragStart = new();
    public readonly UIEvent<PointerEventData> onDrag = new();
    public readonly UIEvent<PointerEventData> onDragEnd = new();

    internal override bool HandlesDrag => onDrag.Count > 0 || onDragStart.Count > 0 || onDragEnd.Count > 0;

    protected override void OnHover(bool over, PointerEventData e) => (over ? onHoverOver : onHoverOut).Invoke(e);
    protected override void OnPress(PointerEventData e) => onPress.Invoke(e);
    protected override void OnRelease(PointerEventData e) => onRelease.Invoke(e);
    protected override void OnClick(PointerEventData e) => onClick.Invoke(e);
    protected override void OnBeginDrag(PointerEventData e) => onDragStart.Invoke(e);
    protected override void OnDrag(PointerEventData e) => onDrag.Invoke(e);
    protected override void OnEndDrag(PointerEventData e) => onDragEnd.Invoke(e);
}

/// <summary>
/// A button: <see cref="onClick"/>, and a tint of its picture that follows its state (normal, hover,
/// pressed, disabled), eased over a tenth of a second of real time so it also works while paused.
/// </summary>
public class Button : EventTrigger
{
    public Color? defaultColor;
    public Color hoverColor = new(1.08f, 1.08f, 1.08f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f);
    /// <summary>The widget that shows the state; defaults to the picture on this object.</summary>
    public Widget? tweenTarget;
    public float fadeDuration = 0.1f;

    private Color current, applied;
    private bool started;

    protected override void Start()
    {
        base.Start();
        tweenTarget ??= widget;
        defaultColor ??= tweenTarget?.color ?? Color.white;
        current = Target();
        Apply();
        started = true;
    }

    private Color StateTint => !isEnabled ? disabledColor : isPressed ? pressedColor : isHovered ? hoverColor : Color.white;

    private Color Target()
    {
        var d = defaultColor ?? Color.white;
        var m = StateTint;
        return new Color(d.r * m.r, d.g * m.g, d.b * m.b, d.a);
    }

    /// <summary>A colour written to the picture by other code becomes the new normal colour, instead of being faded away.</summary>
    private void AdoptOutsideColor()
    {
        var c = tweenTarget!.color;
        if (MathF.Abs(c.r - applied.r) + MathF.Abs(c.g - applied.g) + MathF.Abs(c.b - applied.b) < 0.002f) return;
        // The game means its normal colour, whatever state the button is in just now.
        defaultColor = new Color(c.r, c.g, c.b, (defaultColor ?? Color.white).a);
        current = Target();
        Apply();
    }

    /// <summary>The picture of the button's sprite (the language button shows the language's own).</summary>
    public string? normalSprite
    {
        get => (tweenTarget ?? widget) is Sprite s ? s.spriteName : null;
        set
        {
            if ((tweenTarget ?? widget) is Sprite s) s.spriteName = value;
        }
    }

    /// <summary>Sets the normal colour (and shows it at once).</summary>
    public void SetDefaultColor(Color c)
    {
        defaultColor = c;
        current = Target();
        Apply();
    }

    protected override void OnEnabledChanging()
    {
        if (started && tweenTarget != null) AdoptOutsideColor();
    }

    protected override void OnEnabledChanged()
    {
        if (!started) return;
        current = Target();
        Apply();
    }

    protected override void Update()
    {
        if (!started || tweenTarget == null) return;
        AdoptOutsideColor();
        var target = Target();
        if (current == target) return;
        float k = fadeDuration <= 0 ? 1 : Math.Clamp(Time.unscaledDeltaTime / fadeDuration, 0, 1);
        current = Color.Lerp(current, target, k < 1 ? MathF.Max(k, 0.25f) : 1);
        if (MathF.Abs(current.r - target.r) + MathF.Abs(current.g - target.g) + MathF.Abs(current.b - target.b) < 0.01f) current = target;
        Apply();
    }

    private void Apply()
    {
        if (tweenTarget == null) return;
        // Keep the widget's own alpha: fades belong to the panels and tweens.
        tweenTarget.color = new Color(current.r, current.g, current.b, tweenTarget.color.a);
        applied = tweenTarget.color;
    }
}

/// <summary>
/// An on/off switch. Setting <see cref="value"/> (from a tap or from code) raises <see cref="onChange"/>
/// when it changes; toggles that share a <see cref="group"/> under one root act as radio buttons.
/// </summary>
public class Toggle : Interactive
{
    public readonly UIEvent<bool> onChange = new();
    /// <summary>What shows the "on" state (shown while on, hidden while off).</summary>
    public Widget? checkmark;
    public int group;

    private bool on;

    public bool value
    {
        get => on;
        set => Set(value, true);
    }

    private static Toggle? reporting;

    /// <summary>The toggle whose change is being reported, while its handlers run.</summary>
    public static Toggle? Current => reporting;

    /// <summary>The canvas kit's name for <see cref="value"/>.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public UIEvent<bool> onValueChanged => onChange;

    public void SetWithoutNotify(bool v) => Set(v, false);

    private void Set(bool v, bool notify)
    {
        if (v == on)
        {
            ShowState();
            return;
        }
        on = v;
        if (on && group != 0) ClearGroup();
        ShowState();
        if (!notify) return;
        var before = reporting;
        reporting = this;
        try { onChange.Invoke(on); }
        finally { reporting = before; }
    }

    private void ClearGroup()
    {
        var root = transform.root;
        foreach (var t in root.gameObject.GetComponentsInChildren<Toggle>(true))
            if (t != this && t.group == group && t.on) t.value = false;
    }

    private void ShowState()
    {
        if (checkmark != null) checkmark.alpha = on ? 1f : 0f;
    }

    protected override void Start()
    {
        base.Start();
        ShowState();
    }

    protected override void OnClick(PointerEventData e)
    {
        // A radio button that is on stays on when tapped again.
        if (group != 0 && on) return;
        value = !on;
    }
}

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along
/// the widget, or from code; every change raises <see cref="onChange"/> (also when set from code).
/// The foreground shows the fraction (a filled sprite's fill, else its width) and the thumb rides on it.
/// </summary>
public class Slider : Interactive
{
    public readonly UIEvent<float> onChange = new();
    public Widget? foreground;
    public Widget? thumb;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Above 1: the value snaps to this many evenly spaced steps.</summary>
    public int numberOfSteps;

    private float current;
    private float fullForeground = -1;

    public UIEvent<float> onValueChanged => onChange;

    private static Slider? reporting;

    /// <summary>The slider whose change is being reported, while its handlers run.</summary>
    public static Slider? Current => reporting;

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;
        set => Set(minValue + Math.Clamp(value, 0, 1) * (maxValue - minValue), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (numberOfSteps > 1 && hi > lo)
        {
            float step = (hi - lo) / (numberOfSteps - 1);
            v = lo + MathF.Round((v - lo) / step) * step;
        }
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Constrain(v);
        bool changed = v != current;
        current = v;
        ShowValue();
        if (!changed || !notify) return;
        var before = reporting;
        reporting = this;
        try { onChange.Invoke(current); }
        finally { reporting = before; }
    }

    protected override void Start()
    {
        base.Start();
        ShowValue();
    }

    internal override bool HandlesDrag => true;

    private void ShowValue()
    {
        var self = widget;
        if (self == null) return;
        float n = Math.Clamp(normalizedValue, 0, 1);
        if (foreground is Sprite { type: SpriteType.Filled } fs) fs.fillAmount = n;
        else if (foreground != null)
        {
            if (fullForeground < 0) fullForeground = direction == SliderDirection.LeftToRight ? self.width : self.height;
            if (direction == SliderDirection.LeftToRight) foreground.width = MathF.Max(0.01f, fullForeground * n);
            else foreground.height = MathF.Max(0.01f, fullForeground * n);
        }
        if (thumb != null)
        {
            var (x0, y0, x1, y1) = self.LocalRect;
            var lp = thumb.transform.localPosition;
            thumb.transform.localPosition = direction == SliderDirection.LeftToRight
                ? new Vector3(x0 + (x1 - x0) * n, lp.Y, lp.Z)
                : new Vector3(lp.X, y0 + (y1 - y0) * n, lp.Z);
        }
    }

    private void FromPointer(Vector2 screen)
    {
        var self = widget;
        if (self == null) return;
        var l = self.ScreenToLocal(screen);
        var (x0, y0, x1, y1) = self.LocalRect;
        float n = direction == SliderDirection.LeftToRight ? (l.X - x0) / MathF.Max(0.001f, x1 - x0) : (l.Y - y0) / MathF.Max(0.001f, y1 - y0);
        normalizedValue = Math.Clamp(n, 0, 1);
    }

    protected override void OnPress(PointerEventData e) => FromPointer(e.position);
    protected override void OnDrag(PointerEventData e) => FromPointer(e.position);
}
