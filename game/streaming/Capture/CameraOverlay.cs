using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Menus;

namespace RozOvudu.Streaming.Capture;

/// <summary>
/// The streamer's own webcam overlay: the picture in a frame the player can drag, with the camera
/// and microphone switches under it. Built on a root above the game; it is wired to a capture
/// component, which shows and hides its parts.
/// </summary>
public static class CameraOverlay
{
    /// <summary>
    /// Above the game and the chat, below the stream's own bar and every full screen (the clip
    /// editor, the go-live form), so the picture never hides their controls.
    /// </summary>
    public const int SortingOrder = 870;

    /// <summary>Where the picture starts: the top-left corner, under the stream's bar (its LIVE badge and viewer count).</summary>
    public static readonly Vector2 StartCentre = new(-Screen.VirtualWidth / 2f + 16 + PanelWidth / 2f, Screen.VirtualHeight / 2f - 16 - 112 - 14 - PanelHeight / 2f);

    public const float PanelWidth = 210, PanelHeight = 190;

    public static GameObject Build(OrbeloLiveCapture capture)
    {
        var root = UIRoot.Create("LiveCameraOverlay", SortingOrder);
        root.transform.SetParent(capture.transform, false);

        var panel = UIKit.Card(root.transform, "CameraPanel", PanelWidth, PanelHeight, UITheme.PanelDark);
        panel.transform.localPosition = new Vector3(StartCentre.X, StartCentre.Y, 0);
        var drag = panel.gameObject.AddComponent<EventTrigger>();
        var dragscript = panel.gameObject.AddComponent<Dragscript>();
        dragscript.mTransform = panel.transform;
        drag.onDragStart.Add(e => dragscript.OnBeginDrag(e.position));
        drag.onDrag.Add(e => dragscript.OnDrag(e.position));
        drag.onDragEnd.Add(e => dragscript.OnEndDrag(e.position));

        var holder = UIKit.Sprite(panel.transform, "cameraHolder", "panel_flat", UITheme.Track, 186, 108).At(0, 30);
        holder.type = SpriteType.Sliced;
        var display = UIKit.Sprite(holder.transform, "camDisplay", "white", Color.white, OrbeloLiveCapture.camera_width, OrbeloLiveCapture.camera_height);
        display.raycastTarget = false;

        var camButton = UIKit.IconButton(panel.transform, "btnCameraOnOff", "play", 52, UITheme.PanelLight, capture.btn_toggleCameraOnOff).At(-40, -58);
        var on = UIKit.Sprite(camButton.transform, "cameraOn", "check", UITheme.Teal, 22, 22).At(16, 16);
        var off = UIKit.Sprite(camButton.transform, "cameraOff", "cross", UITheme.Accent, 22, 22).At(16, 16);
        on.raycastTarget = off.raycastTarget = false;

        var micButton = UIKit.IconButton(panel.transform, "btnMicrophone", "sound", 52, UITheme.PanelLight, capture.btn_toggleAudio).At(40, -58);
        var mute = UIKit.Sprite(micButton.transform, "muteIcon", "check", UITheme.Teal, 22, 22).At(16, 16);
        var unmute = UIKit.Sprite(micButton.transform, "unmuteIcon", "cross", UITheme.Accent, 22, 22).At(16, 16);
        mute.raycastTarget = unmute.raycastTarget = false;
        unmute.gameObject.SetActive(false);

        capture.camDisplay = display;
        capture.cameraHolder = holder.gameObject;
        capture.cameraOnGO = on.gameObject;
        capture.cameraOffGO = off.gameObject;
        capture.muteIcon = mute.gameObject;
        capture.unmuteIcon = unmute.gameObject;
        capture.cameraDragScript = dragscript;
        if (capture.webCamTexture != null) display.texture = capture.webCamTexture.texture;
        return root.gameObject;
    }
}
