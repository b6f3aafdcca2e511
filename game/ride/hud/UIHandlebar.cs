/*
 * Turns pointer events on the handlebar widget into a tilt for the InputController. Press raises
 * or drops isHandlebarPressed, and UpdateTilt moves the thumb and writes handlebarTilt only while
 * that flag is up. FixedUpdate reads the controller's separate tilt value back to turn the bar.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Ride;

/// <summary>
/// The on-screen handlebar of the Handlebar steering: a finger (or the mouse) held on it and moved
/// sideways steers; the bar graphic turns with the smoothed steering.
/// </summary>
public sealed class UIHandlebar : MonoBehaviour
{
    public Widget uiWidget = null!;
    public Transform thumbTrans = null!;
    public Transform barTrans = null!;

    internal void Bind(EventTrigger trigger)
    {
        trigger.onPress.Add(e => Press(true, e.position));
        trigger.onDrag.Add(e => UpdateTilt(e.position));
        trigger.onRelease.Add(e => Press(false, e.position));
    }

    private static InputController? Input => InputController.Instance.Alive() ? InputController.Instance : null;

    internal void Press(bool pressed, Vector2 pointer)
    {
        var input = Input;
        if (input == null) return;
        // Set before UpdateTilt runs, because that method returns early while the flag is false.
        input.isHandlebarPressed = pressed;
        if (pressed) UpdateTilt(pointer);
        else
        {
            input.handlebarTilt = 0f;
            thumbTrans.localPosition = new Vector3(0f, thumbTrans.localPosition.Y, 0f);
        }
    }

    internal void UpdateTilt(Vector2 pointer)
    {
        var input = Input;
        if (input == null || !input.isHandlebarPressed) return;
        float w = uiWidget.width;
        // The offset from the widget's centre is held to 40% of the width each way: at width 200,
        // a pointer 120 to the right gives x = 80.
        float x = Math.Clamp(pointer.X - uiWidget.ScreenRect.center.X, -0.4f * w, 0.4f * w);
        thumbTrans.localPosition = new Vector3(x, thumbTrans.localPosition.Y, 0f);
        input.handlebarTilt = UIHandlebarMath.Tilt(x, w);
    }

    protected override void FixedUpdate()
    {
        var input = Input;
        if (input != null) barTrans.localEulerAngles = new Vector3(0f, 0f, -15f * input.tilt);
    }
}
