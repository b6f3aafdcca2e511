using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>
/// Builds the template player the watch screen copies for each stream: the video area, the control
/// bar (play and pause, sound on and off, full screen, seek bar with its time) and the stream-ended
/// overlay. The copy is started with <see cref="OrbeloVideoPlayer.playRecordedVideo"/>.
/// </summary>
public static class StreamPlayerView
{
    public const float Width = 720;
    public const float Height = 404;

    public static OrbeloVideoPlayer Build(Transform parent, string name = "OrbeloVideoPlayer")
    {
        var back = UIKit.Sprite(parent, name, "white", Color.black, Width, Height);
        var player = back.gameObject.AddComponent<OrbeloVideoPlayer>();

        var video = UIKit.Panel(back.transform, "videoParent", Width, Height, clipping: true);
        video.anchorMin = Vector2.Zero;
        video.anchorMax = Vector2.One;
        player.videoParent = video.transform;

        var bar = UIKit.Sprite(back.transform, "controlsGO", "panel_flat", UITheme.Dim, Width, 64).At(0, -Height / 2f + 32);
        bar.type = SpriteType.Sliced;
        bar.borderScale = 0.3f;
        player.controlsGO = bar.gameObject;

        player.playBtnObj = UIKit.IconButton(bar.transform, "btnPlay", "play", 48, UITheme.Accent, player.btn_togglePlay).At(-Width / 2f + 36, 0).gameObject;
        player.pauseBtnObj = UIKit.IconButton(bar.transform, "btnPause", "pause", 48, UITheme.Accent, player.btn_togglePlay).At(-Width / 2f + 36, 0).gameObject;
        player.pauseBtnObj.SetActive(false);
        player.muteObj = UIKit.IconButton(bar.transform, "btnMute", "sound", 44, UITheme.PanelLight, () => player.btn_toggleMute(true)).At(Width / 2f - 96, 0).gameObject;
        player.unmuteObj = UIKit.IconButton(bar.transform, "btnUnmute", "cross", 44, UITheme.PanelLight, () => player.btn_toggleMute(false)).At(Width / 2f - 96, 0).gameObject;
        player.unmuteObj.SetActive(false);
        player.fullScreenObj = UIKit.IconButton(bar.transform, "btnFullScreen", "plus", 44, UITheme.PanelLight, () => player.toggleFullScreen(true)).At(Width / 2f - 40, 0).gameObject;

        var seek = UIKit.Slider(bar.transform, "seekBar", Width - 380, 0).At(-70, 0);
        seek.minValue = 0;
        seek.maxValue = 1;
        player.seekBar = seek;
        var drag = seek.gameObject.AddComponent<SeekDrag>();
        drag.player = player;
        seek.onChange.Add(_ => drag.Moved());

        var timer = UIKit.Label(bar.transform, "timerTF", "", 18, UITheme.Text).At(Width / 2f - 180, 0);
        timer.overflow = Overflow.ShrinkContent;
        timer.size = new Vector2(120, 28);
        player.timerTF = timer;

        var ended = UIKit.Sprite(back.transform, "streamEndedObj", "white", UITheme.Dim, Width, Height);
        ended.anchorMin = Vector2.Zero;
        ended.anchorMax = Vector2.One;
        var endedText = UIKit.Label(ended.transform, "lblStreamEnded", "", 30, UITheme.Text, bold: true);
        endedText.key = "StreamEnded";
        endedText.overflow = Overflow.ShrinkContent;
        endedText.size = new Vector2(Width - 60, 50);
        ended.gameObject.SetActive(false);
        player.streamEndedObj = ended.gameObject;
        MessagingStatusLine.Add(back.transform, null, 280, 0, Height / 2f - 30);
        return player;
    }
}

/// <summary>Turns a drag of the seek bar into its start and its end (the pointer let go).</summary>
public sealed class SeekDrag : MonoBehaviour
{
    public OrbeloVideoPlayer? player;
    private bool dragging;

    public void Moved()
    {
        // The player moves the bar itself while it plays; only a pointer on it starts a drag.
        if (dragging || player == null || !Input.GetMouseButton(0)) return;
        dragging = true;
        player.OnSlideStartTimeSlider();
    }

    protected override void Update()
    {
        if (!dragging || Input.GetMouseButton(0)) return;
        dragging = false;
        player?.OnSlideStopTimeSlider();
    }
}
