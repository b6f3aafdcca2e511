using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// The desktop's one-button system dialog, drawn in the window above everything else. It blocks
/// nothing by itself; the screen that opens it stops its own flow.
/// </summary>
public sealed class NativeDialog : MonoBehaviour
{
    public string title = "";
    public string message = "";
    public string buttonText = "Ok";
    public Action? onButton;

    public static readonly Vector2 Size = new(720, 300);
    public static readonly Vector2 ButtonSize = new(200, 64);

    public static NativeDialog Show(string title, string message, string buttonText, Action onButton)
    {
        var d = new GameObject("NativeDialog").AddComponent<NativeDialog>();
        d.title = title;
        d.message = message;
        d.buttonText = buttonText;
        d.onButton = onButton;
        Debug.Log($"NativeDialog: {title} | {message}");
        return d;
    }

    /// <summary>The button's centre in virtual coordinates (scripted taps aim here).</summary>
    public static Vector2 ButtonCentre => new(Screen.VirtualWidth / 2f, Screen.VirtualHeight / 2f + Size.Y / 2f - ButtonSize.Y / 2f - 24f);

    private static bool OnButton(Vector2 p) =>
        MathF.Abs(p.X - ButtonCentre.X) <= ButtonSize.X / 2f && MathF.Abs(p.Y - ButtonCentre.Y) <= ButtonSize.Y / 2f;

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(0) && OnButton(Input.pointerVirtual)) onButton?.Invoke();
        else if (Input.GetKeyDown(KeyCode.Return)) onButton?.Invoke();
    }

    protected override void LateUpdate()
    {
        float x = (Screen.VirtualWidth - Size.X) / 2f, y = (Screen.VirtualHeight - Size.Y) / 2f;
        Overlay.Rect(0, 0, Screen.VirtualWidth, Screen.VirtualHeight, new Color(0, 0, 0, 0.55f));
        Overlay.Rect(x, y, Size.X, Size.Y, new Color(0.95f, 0.95f, 0.96f));
        Overlay.Text(title, x + 32, y + 28, 34, new Color(0.1f, 0.1f, 0.12f));
        Overlay.Text(message, x + 32, y + 90, 24, new Color(0.2f, 0.2f, 0.24f));
        var b = ButtonCentre;
        Overlay.Rect(b.X - ButtonSize.X / 2f, b.Y - ButtonSize.Y / 2f, ButtonSize.X, ButtonSize.Y, new Color(0.16f, 0.45f, 0.85f));
        Overlay.Text(buttonText, b.X - TextMetrics.Width(buttonText, 28) / 2f, b.Y - 14, 28, Color.white);
    }
}
