using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Foundation;

/// <summary>
/// The desktop's one-button system dialog, drawn in the window above every interface layer. It
/// blocks nothing by itself; the screen that opens it stops its own flow.
/// </summary>
public sealed class NativeDialog : MonoBehaviour
{
    public string title = "";
    public string message = "";
    public string buttonText = "Ok";
    public Action? onButton;
    public Button? button { get; private set; }

    public static NativeDialog Show(string title, string message, string buttonText, Action onButton)
    {
        var root = UIRoot.Create("NativeDialog", sortingOrder: 1000);
        var d = root.gameObject.AddComponent<NativeDialog>();
        d.title = title;
        d.message = message;
        d.buttonText = buttonText;
        d.onButton = onButton;

        var dim = UIKit.Sprite(root.transform, "Dim", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        dim.raycastTarget = true;
        var card = UIKit.Card(root.transform, "Card", 720, 320, new Color(0.95f, 0.95f, 0.96f));
        UIKit.Label(card.transform, "Title", title, 34, new Color(0.1f, 0.1f, 0.12f), bold: true).At(0, 105);
        var body = UIKit.Label(card.transform, "Message", message, 24, new Color(0.2f, 0.2f, 0.24f)).At(0, 20);
        body.overflow = Overflow.ResizeHeight;
        body.width = 640;
        d.button = UIKit.Button(card.transform, "OkButton", buttonText, 220, 64, () => d.onButton?.Invoke(), new Color(0.16f, 0.45f, 0.85f)).At(0, -105);
        Debug.Log($"NativeDialog: {title} | {message}");
        return d;
    }

    protected override void Update()
    {
        // The dialog's one button also answers the keyboard.
        if (Input.GetKeyDown(KeyCode.Return)) onButton?.Invoke();
    }
}
