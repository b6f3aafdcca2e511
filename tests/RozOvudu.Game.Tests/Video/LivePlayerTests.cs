/*
 * Tests the live video player together with its controls, canvas and ready-made view. The
 * constructor wires player, video, sound and controls by hand on an inactive object; a test gives
 * it an address and then activates it, which starts playback. From there state flows both ways:
 * buttons and slider act on the player, and the player's state comes back in icons, slider and
 * time label. Playback needs frames to run, so results are pumped for.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Utils;
using RozOvudu.Platform.Video;
using Live = RozOvudu.Platform.Video.Live;

namespace RozOvudu.Game.Tests.Video;

public sealed class LivePlayerTests : VideoTest, IClassFixture<VideoMedia>
{
    private readonly VideoMedia media;
    private readonly Live.RavidoVideoPlayer player;
    private readonly Live.RavidoVideoControls controls;
    private readonly FFmpegVideoPlayer video;

    public LivePlayerTests(VideoMedia media)
    {
        this.media = media;
        var root = UIRoot.Create("LiveTest");
        var go = new GameObject("LivePlayer");
        go.transform.SetParent(root.transform, false);
        // Switched off before the components are added, so that enabling, which attaches listeners
        // and starts playback, happens only after the references below are set.
        go.SetActive(false);
        video = go.AddComponent<FFmpegVideoPlayer>();
        var audio = go.AddComponent<AudioSource>();
        player = go.AddComponent<Live.RavidoVideoPlayer>();
        controls = go.AddComponent<Live.RavidoVideoControls>();
        player.videoPlayer = video;
        player.audioSource = audio;
        player.controls = controls;
        // Player and controls point at each other, and both links must be set before the object is
        // activated.
        controls.videoPlayer = player;
        controls.playPauseButtons = Toggle(root.transform, "btnPlayPause", "pause", "play");
        controls.soundOnOffButton = Toggle(root.transform, "btnSound", "sound", "cross");
        controls.progressSlider = UIKit.Slider(root.transform, "sldProgress", 400, 0).At(0, -200);
        controls.timerText = UIKit.Label(root.transform, "lblTime", "", 20).At(0, -240);
    }

    private static RavidoToggleButton Toggle(Transform parent, string name, string on, string off)
    {
        var b = UIKit.Button(parent, name, "", 80, 60);
        var t = b.gameObject.AddComponent<RavidoToggleButton>();
        t.button = b;
        t.icon = UIKit.Sprite(b.transform, "Icon", off, Color.white, 30, 30);
        t.onSprite = on;
        t.offSprite = off;
        return t;
    }

    [Fact]
    public void EnablingWithAnAddressStartsPlayingAndTheEndStopsDetachesAndReports()
    {
        player.PlayFromUri(media.Short);
        Assert.False(video.isPrepared); // the address alone does not start it
        int ends = 0;
        // Subscribed before activation, so an end of the short video cannot be missed.
        player.OnEnd += () => ends++;
        player.gameObject.SetActive(true);
        Assert.True(controls.playPauseButtons!.IsOn);
        Assert.True(Pump(() => player.IsPlay));
        Assert.True(Pump(() => video.texture != null));
        Assert.True(Pump(() => ends > 0));
        Assert.Equal(1, ends);
        // The end stops the video and takes the listeners off slider and button. Listeners left
        // behind would be added again at the next enabling and answer one press twice.
        Assert.False(video.isPrepared);
        Assert.Equal(0, controls.progressSlider!.onChange.Count);
        Assert.Equal(0, controls.playPauseButtons.Button!.onClick.Count);
    }

    [Fact]
    public void ALoopingVideoGoesOnWithoutReportingAnEnd()
    {
        player.PlayFromUri(media.Short);
        player.IsLoop = true;
        int ends = 0, loops = 0;
        player.OnEnd += () => ends++;
        // Counts passes on the underlying video, because the player itself stays silent when
        // looping. Without this the test could not tell a loop from a video that has not ended
        // yet.
        video.loopPointReached += _ => loops++;
        player.gameObject.SetActive(true);
        Assert.True(Pump(() => loops >= 1, 30));
        Assert.Equal(0, ends);
        Assert.True(player.IsPlay);
        // The slider's listener is still attached once: a pass of the loop neither removes it nor
        // adds another.
        Assert.Equal(1, controls.progressSlider!.onChange.Count);
    }

    [Fact]
    public void MuteKeepsTheVolumeAndUnmuteGivesItBack()
    {
        player.gameObject.SetActive(true);
        // Unmuting before any mute gives the stored 0.
        controls.soundOnOffButton!.IsOn = false;
        // The button's state decides what a press does: on stores the volume and silences, off
        // gives the stored one back. Nothing has been stored yet, so the volume becomes 0, and the
        // icon stays off because it follows the volume.
        controls.OnSoundOnOffButton();
        Assert.Equal(0f, player.Volume);
        Assert.False(controls.soundOnOffButton.IsOn);

        player.Volume = 0.6f;
        // Setting a volume above zero turns the icon on without a press.
        Assert.True(controls.soundOnOffButton.IsOn);
        controls.OnSoundOnOffButton();
        Assert.Equal((0.6f, 0f, false), (controls.previousVolume, player.Volume, controls.soundOnOffButton.IsOn));
        controls.OnSoundOnOffButton();
        Assert.Equal((0.6f, true), (player.Volume, controls.soundOnOffButton.IsOn));
    }

    [Fact]
    public void TheSliderSeeksAndTheLabelReadsElapsedAndTotalTime()
    {
        player.PlayFromUri(media.Long);
        player.gameObject.SetActive(true);
        Assert.True(Pump(() => video.isPrepared));
        // Paused first, so the picture stays where the slider puts it and the exact frame can be
        // checked. Half of 40 s is 20 s, which at 5 pictures a second is frame 100.
        player.Play(false);
        controls.progressSlider!.value = 0.5f;
        Assert.True(Pump(() => video.frame == 100));
        Assert.Equal(20.0, video.time, 2);
        // The label and slider are brought up to date by a frame, so one must run after the seek
        // has landed.
        host.Step();
        Assert.Equal("00 :20 / 00 :40", controls.timerText!.text);
        Assert.Equal(0.5f, controls.progressSlider.value, 2);
        Assert.False(controls.playPauseButtons!.IsOn);
        controls.OnPlayPauseButton();
        Assert.True(controls.playPauseButtons.IsOn);
        Assert.True(Pump(() => player.IsPlay));
    }

    [Fact]
    public void TheOverlayFlagLivesThreeSecondsAfterTheLastUse()
    {
        player.gameObject.SetActive(true);
        controls.EnableOverlay(true);
        controls.ResetUpdateTime();
        // 149 frames of 0.02 s make 2.98 s, just under the limit; two more make 3.02 s, just over
        // it.
        host.StepFrames(149, 0.02f);
        Assert.True(controls.isOverlayVisible);
        host.StepFrames(2, 0.02f);
        Assert.False(controls.isOverlayVisible);
    }

    [Fact]
    public void TheBuiltViewPlaysWhenShownAndItsButtonsPauseAndMute()
    {
        var root = UIRoot.Create("ViewTest");
        var view = Live.LivePlayerView.Build(root.transform, "Watch", 800, 500);
        view.PlayFromUri(media.Long);
        // Built inactive or not, the view starts its video when shown, without a separate call to
        // play.
        view.gameObject.SetActive(true);
        Assert.True(Pump(() => view.IsPlay && view.Texture != null));
        var c = view.videoControls!;
        Tap(c.playPauseButtons!.Button!);
        Assert.False(view.IsPlay);
        Assert.False(c.playPauseButtons.IsOn);
        view.Volume = 0.8f;
        Tap(c.soundOnOffButton!.Button!);
        Assert.Equal(0f, view.Volume);
        Assert.False(c.soundOnOffButton.IsOn);
    }

    /// <summary>
    /// Presses at the button's centre through the pointer input, with a frame between down and up
    /// so that both are seen.
    /// </summary>
    private void Tap(Button b)
    {
        var at = b.GetComponent<Widget>()!.ScreenRect.center;
        host.Input.PointerDown(at.X, at.Y);
        host.Step();
        host.Input.PointerUp(at.X, at.Y);
        host.StepFrames(2);
    }

    [Fact]
    public void TheCanvasTakesThePicturesAspectRatio()
    {
        // Starts at 640 x 360, so the final size can only come from the fitter. In an area of 400
        // x 400 a 160 x 90 picture takes the full width, and its height is 400 * 90 / 160 = 225.
        var image = UIKit.Sprite(player.transform, "Picture", "white", Color.white, 640, 360);
        var fitter = image.gameObject.AddComponent<AspectRatioFitter>();
        fitter.areaWidth = 400;
        fitter.areaHeight = 400;
        var canvas = player.gameObject.AddComponent<Live.RavidoVideoCanvas>();
        canvas.image = image;
        canvas.aspectRatioFitter = fitter;
        canvas.videoPlayer = player;
        player.PlayFromUri(media.Short);
        player.gameObject.SetActive(true);
        Assert.True(Pump(() => canvas.hasTexture));
        // The texture has arrived, but the fitter needs one more frame to apply its ratio to the
        // image.
        host.Step();
        Assert.Equal(160f / 90f, fitter.aspectRatio, 3);
        Assert.Equal((400f, 225f), (image.width, image.height));
        Assert.True(image.enabled);
    }
}
