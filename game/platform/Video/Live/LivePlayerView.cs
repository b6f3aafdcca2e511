/*
 * Assembles a video player as one object tree: a black frame, a picture above a control bar, and
 * the components that play and steer it. Build creates the frame, adds the components, links them
 * to each other, then lays out the bar, using Toggle for its two-state buttons. It keeps no state;
 * the caller owns the returned player and activates its object once a source is set.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Platform.Video.Live;

/// <summary>Builds a player with its picture and control bar inside a rectangle, ready for a watch screen.</summary>
public static class LivePlayerView
{
    public const float BarHeight = 56;

    /// <summary>
    /// The player's object starts inactive: set a source with <c>PlayFromUri</c>, then activate it
    /// to start playing.
    /// </summary>
    public static RavidoVideoPlayer Build(Transform parent, string name, float width, float height)
    {
        var frame = UIKit.Sprite(parent, name, "white", Color.black, width, height);
        frame.raycastTarget = false;
        var go = frame.gameObject;
        // Switched off before the components are added, so the references below are all set by the
        // time the caller activates the object.
        go.SetActive(false);

        // Positions count from the centre. At height 720 the picture is 664 tall and centred at
        // 28, spanning -304 to 360, and the bar fills -360 to -304.
        var picture = UIKit.Sprite(go.transform, "Picture", "white", Color.white, width, height - BarHeight).At(0, BarHeight / 2);
        picture.raycastTarget = false;
        // Left enabled, it would show as a plain white rectangle before any video picture exists.
        picture.enabled = false;
        var fitter = picture.gameObject.AddComponent<AspectRatioFitter>();
        fitter.areaWidth = width;
        fitter.areaHeight = height - BarHeight;

        var video = go.AddComponent<FFmpegVideoPlayer>();
        var audio = go.AddComponent<AudioSource>();
        var player = go.AddComponent<RavidoVideoPlayer>();
        var controls = go.AddComponent<RavidoVideoControls>();
        var canvas = go.AddComponent<RavidoVideoCanvas>();
        // Here videoPlayer is the decoding component; on canvas and controls the same name holds
        // the RavidoVideoPlayer.
        player.videoPlayer = video;
        player.audioSource = audio;
        player.controls = controls;
        canvas.image = picture;
        canvas.aspectRatioFitter = fitter;
        canvas.videoPlayer = player;
        controls.videoPlayer = player;

        float barY = -height / 2 + BarHeight / 2;
        var bar = UIKit.Sprite(go.transform, "ControlBar", "white", UITheme.PanelDark, width, BarHeight).At(0, barY);
        bar.raycastTarget = false;
        controls.playPauseButtons = Toggle(go.transform, "btnVideoPlayPause", "pause", "play", -width / 2 + 36, barY);
        controls.soundOnOffButton = Toggle(go.transform, "btnVideoSound", "sound", "cross", -width / 2 + 90, barY);
        // At width 1280 the slider is 950 wide, from -510 to 440, leaving 200 on the right for the
        // time label. Under 390 it stays at 60.
        float sliderWidth = Math.Max(60, width - 330);
        controls.progressSlider = UIKit.Slider(go.transform, "sldVideoProgress", sliderWidth, 0).At(-width / 2 + 130 + sliderWidth / 2, barY);
        controls.timerText = UIKit.Label(go.transform, "lblVideoTime", "", 20, UITheme.Text).At(width / 2 - 90, barY);
        controls.SetSoundOnOffButtonState(true);
        return player;
    }

    private static RavidoToggleButton Toggle(Transform parent, string name, string on, string off, float x, float y)
    {
        // The button is built with its off icon showing.
        var b = UIKit.IconButton(parent, name, off, 44, UITheme.PanelLight).At(x, y);
        var t = b.gameObject.AddComponent<RavidoToggleButton>();
        t.button = b;
        t.icon = b.transform.Find("Icon")?.GetComponent<Sprite>() ?? b.GetComponent<Sprite>();
        t.onSprite = on;
        t.offSprite = off;
        return t;
    }
}
