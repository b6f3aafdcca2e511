using System.Globalization;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.Tweening;
using RozOvudu.Engine.UI;

namespace RozOvudu.Menus;

/// <summary>A draggable overlay kept inside bounds (least x, greatest y, greatest x, least y of its anchored position).</summary>
public sealed class Dragscript : MonoBehaviour
{
    public Transform? mTransform;
    public bool isBottomAligned;
    public Vector3 initialpos, mouseInitialPos, distance;
    /// <summary>Bounds: x = least x, y = greatest y, width = greatest x, height = least y.</summary>
    public (float x, float y, float width, float height) dragRect;

    public void rectChanged(int startX, int startY, int width, int height) => dragRect = (startX, startY, 1552 - width, height - 720);

    /// <summary>
    /// Bounds from the enclosing interface: a bottom-aligned overlay may go from the left edge to the
    /// right and from the bottom up to the top; otherwise the bounds follow the overlay's anchors.
    /// Nothing happens outside an interface or without an overlay to move.
    /// </summary>
    public void rectChanged()
    {
        if (GetComponentInParent<UIRoot>() == null) return;
        var overlay = (mTransform ?? transform).GetComponent<Widget>();
        if (overlay == null) return;
        dragRect = isBottomAligned
            ? (0, Screen.VirtualHeight - overlay.height, Screen.VirtualWidth - overlay.width, 0)
            : (0, 0, 1600 - 1600 * overlay.anchorMax.X, -720 * overlay.anchorMin.Y);
    }

    public void OnBeginDrag(Vector2 pointer)
    {
        mouseInitialPos = new Vector3(pointer, 0);
        var p = mTransform != null ? mTransform.localPosition : transform.position;
        initialpos = mTransform != null ? new Vector3(p.X, p.Y, 0) : p;
    }

    /// <summary>A drag event with the pointer in screen pixels (y up); positions at or beyond the right or top edge are ignored.</summary>
    public void OnDrag(Vector2 pointer)
    {
        if (pointer.X >= Screen.VirtualWidth || pointer.Y >= Screen.VirtualHeight) return;
        distance = new Vector3(pointer, 0) - mouseInitialPos;
        if (mTransform == null)
        {
            transform.position = initialpos + distance;
            return;
        }
        float x = initialpos.X + distance.X;
        if (x < dragRect.x) x = dragRect.x;
        if (x > dragRect.width) x = dragRect.width;
        float y = initialpos.Y + distance.Y;
        if (y > dragRect.y) y = dragRect.y;
        if (y < dragRect.height) y = dragRect.height;
        mTransform.localPosition = new Vector3(x, y, 0);
    }

    public void OnEndDrag(Vector2 pointer)
    {
    }
}

/// <summary>A countdown text (days, hours, minutes, seconds) that keeps running while the game is closed.</summary>
public sealed class RealTimer : MonoBehaviour
{
    public const string TourTimeKey = "TOUR_TIME_KEY", EndTimeKey = "EndTime";
    public Label[] timeTexts = Array.Empty<Label>();
    public DateTime D1, D2, EndTime, FinalTIme;

    /// <summary>The clock the countdown reads; tests move it.</summary>
    public static Func<DateTime> now = () => DateTime.Now;

    private static readonly DateTime FirstCountdown = new(2024, 5, 6, 23, 59, 59);

    private static bool TryRead(string key, out DateTime value)
    {
        value = default;
        string s = PlayerPrefs.GetString(key, "");
        return s.Length > 0 && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
    }

    public static DateTime LoadTourTime() => TryRead(TourTimeKey, out var v) ? v : FirstCountdown;

    protected override void Start()
    {
        FinalTIme = LoadTourTime();
        Debug.Log("FinalTime : " + FinalTIme.ToString(CultureInfo.InvariantCulture));
        D1 = now();
        if (TryRead(EndTimeKey, out var end))
        {
            EndTime = end;
            var away = D1 - EndTime;
            if (away > TimeSpan.Zero && FinalTIme - DateTime.MinValue > away) FinalTIme -= away;
        }
        D2 = FinalTIme;
        Application.quitting += OnQuit;
    }

    protected override void OnDestroy() => Application.quitting -= OnQuit;

    public static string Format(DateTime d) => d.Day + "d " + d.Hour + "h " + d.Minute + "m " + d.Second + "s";

    protected override void Update()
    {
        var left = now() - D1;
        D2 = FinalTIme - DateTime.MinValue > left ? FinalTIme - left : DateTime.MinValue;
        foreach (var t in timeTexts)
            if (t.Alive()) t.text = Format(D2);
    }

    private void OnQuit()
    {
        PlayerPrefs.SetString(TourTimeKey, D2.ToString(CultureInfo.InvariantCulture));
        EndTime = now();
        PlayerPrefs.SetString(EndTimeKey, EndTime.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }
}

/// <summary>A button's press animation: a short scale punch during which the button takes no taps.</summary>
public sealed class PunchAnim : MonoBehaviour
{
    public readonly List<Action> onComplete = new();
    public Button? button;
    public Vector3 actualScale = Vector3.One;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        actualScale = transform.localScale;
        button?.onClick.Add(_ => ButtonPunchAnim());
    }

    public void ButtonPunchAnim()
    {
        if (button != null) button.isEnabled = false;
        transform.localScale = actualScale;
        var punch = Tween.PunchScale(transform, new Vector3(0.2f, 0.2f, 0.2f), 0.15f, 10, 1f);
        Menus2UI.Click();
        punch.OnComplete(() =>
        {
            transform.localScale = actualScale;
            foreach (var a in onComplete) a();
            if (button != null) button.isEnabled = true;
        });
    }
}

/// <summary>A full-screen fade from one colour to another, removed a second after it ends.</summary>
public sealed class GUIDrawer : MonoBehaviour
{
    public Color startColor = new(1, 1, 1, 1), endColor = new(1, 1, 1, 0), currentColor;
    public float duration = 3f, t;

    protected override void Start()
    {
        currentColor = startColor;
        Destroy(gameObject, duration + 1f);
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        currentColor = Color.Lerp(startColor, endColor, Math.Clamp(t / duration, 0f, 1f));
        Overlay.Rect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight, currentColor);
    }
}

/// <summary>Switches an animated object on by its "available" flag, and hands it on to a second animator when that one is shown.</summary>
public sealed class SwitchAnim : MonoBehaviour
{
    public Animator? myAnim, animator;
    public bool autoPlay;
    public bool isFirst = true;

    protected override void OnEnable()
    {
        if (!isFirst || !autoPlay) return;
        isFirst = false;
        myAnim?.SetBool("available", true);
    }

    public void switchNextAnim(int id)
    {
        myAnim?.SetBool("available", false);
        if (animator != null && animator.gameObject.activeInHierarchy) animator.SetBool("available", true);
        else myAnim?.SetBool("available", true);
    }
}

/// <summary>Colours the material of the renderer on its object with the colour picker's value when the picker changes.</summary>
public sealed class UIColorRenderer : MonoBehaviour
{
    public void OnColorChange()
    {
        var picker = MyColorPicker.Instance;
        var renderer = GetComponent<Renderer>();
        if (picker != null && renderer?.material is { } m) m.color = picker.Value;
    }
}

/// <summary>A material with a colour value for a login screen effect; kept for the scene data that names it.</summary>
public sealed class EchoLoginMaterial
{
    public Material? material;
    public Vector4 value = Vector4.One;
}

/// <summary>Marks a number field with the least and greatest value an editor should offer for it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public readonly float minLimit, maxLimit;

    public MinMaxRangeAttribute(float minLimit, float maxLimit)
    {
        this.minLimit = minLimit;
        this.maxLimit = maxLimit;
    }
}

/// <summary>A click receiver that only logs, for buttons wired in the scene data.</summary>
public sealed class CanvasHandler : MonoBehaviour
{
    public void PlayBtnClick() => Debug.Log("Click Here");
}

/// <summary>Colours a widget with the colour picker's value when the picker changes.</summary>
public sealed class UIColorWidget : MonoBehaviour
{
    public Widget? widget;

    public void OnColorChange()
    {
        var picker = MyColorPicker.Instance;
        if (picker != null && widget.Alive()) widget!.color = picker.Value;
    }
}

/// <summary>F9 writes the screen to screenshotN.png in the working folder, skipping names that exist.</summary>
public sealed class TakeScreenshot : MonoBehaviour
{
    public int screenshotCount;

    /// <summary>The next free file name (screenshot1.png, screenshot2.png, ...).</summary>
    public string NextName()
    {
        do screenshotCount++;
        while (File.Exists("screenshot" + screenshotCount + ".png"));
        return "screenshot" + screenshotCount + ".png";
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F9)) ScreenCapture.CaptureScreenshot(NextName());
    }
}
