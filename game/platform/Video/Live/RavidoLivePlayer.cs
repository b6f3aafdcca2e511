/*
 * Plays video through an FFmpeg-backed player and keeps an optional control bar in step with it.
 * The player and the bar hold references to each other, and neither class sets them, so both must
 * be assigned from outside. Button clicks and slider moves go from the bar to the player's Play,
 * Volume and Progress, whose setters then write the resulting state back to the bar. PlayFromUri
 * and PlayFromClip attach the bar's handlers, and Stop detaches them. The canvas only exposes the
 * player's picture source, while the surface separately records the current stream and its viewer
 * count.
 */
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Platform.Video.Live;

/// <summary>A player of live streams (its picture comes from the real-time channel).</summary>
public class RavidoStreamPlayer : RavidoPlayer
{
}

/// <summary>
/// A player with an optional control bar: it starts whatever source is set when it is enabled,
/// echoes its progress to the bar each frame, and only logs errors.
/// </summary>
public sealed class RavidoVideoPlayer : VideoPlayerFront
{
    public RavidoVideoControls? controls;

    /// <summary>
    /// Starts with an empty handler, so OnEndInternal can raise it without a null check.
    /// </summary>
    public event Action OnEnd = () => { };

    public RavidoVideoControls? videoControls => controls;

    private static void Log(string text)
    {
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.Log(text);
        else Debug.Log(text);
    }

    public float Progress
    {
        get => VideoPlayerReports.Progress(videoPlayer);
        set
        {
            // Without a player, or when it cannot seek, the request is dropped and the bar is not
            // moved either.
            if (videoPlayer is not { canSetTime: true }) return;
            // The value is a fraction of the length: 0.25 of a 200 s video seeks to 50 s.
            videoPlayer.time = videoPlayer.length * value;
            controls?.SetProgress(value);
        }
    }

    public float Volume
    {
        get => audioSource?.volume ?? 0;
        set
        {
            if (audioSource != null) audioSource.volume = value;
            // Any volume above 0 shows as sound on, so muting from code also updates the button.
            controls?.SetSoundOnOffButtonState(value > 0);
        }
    }

    protected override void OnEnable()
    {
        if (videoPlayer != null)
        {
            videoPlayer.started += onStarted;
            videoPlayer.loopPointReached += OnEndInternal;
            videoPlayer.errorReceived += OnErrorReceived;
        }
        // Runs after the handlers are attached, so a start made here is also reported to
        // onStarted.
        Play(true);
    }

    protected override void OnDisable()
    {
        // Mirrors OnEnable, so that enabling again does not leave each event handled twice.
        if (videoPlayer == null) return;
        videoPlayer.started -= onStarted;
        videoPlayer.loopPointReached -= OnEndInternal;
        videoPlayer.errorReceived -= OnErrorReceived;
    }

    protected override void Update() => controls?.SetProgress(Progress);

    /// <summary>
    /// The url, path and System.Uri variants all end up here.
    /// </summary>
    public void PlayFromUri(string uri)
    {
        Log("[Ravido] RavidoVideoPlayer! PlayFromUri, uri: " + uri);
        InitAudio();
        UriSource = true;
        Uri = uri;
        controls?.execute();
    }

    public void PlayFromUri(System.Uri uri)
    {
        Log("[Ravido] RavidoVideoPlayer! PlayFromUri(Uri), uri: " + uri);
        PlayFromUri(uri.IsFile ? uri.LocalPath : uri.AbsoluteUri);
    }

    public void PlayFromUrl(string url)
    {
        Log("[Ravido] RavidoVideoPlayer! PlayFromUrl, url: " + url);
        PlayFromUri(url);
    }

    public void PlayFromPath(string path)
    {
        Log("[Ravido] RavidoVideoPlayer! PlayFromPath, path: " + path);
        PlayFromUri(path);
    }

    public void PlayFromClip(VideoClip clip)
    {
        Log("[Ravido] RavidoVideoPlayer! PlayFromClip, clip: " + clip.name);
        InitAudio();
        UriSource = false;
        Clip = clip;
        controls?.execute();
    }

    public void Play(bool value)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "[Ravido] RavidoVideoPlayer! Play, value: {0}", value));
        if (videoPlayer != null)
        {
            // Which field counts depends on the source mode: a leftover clip does not count in Url
            // mode, nor a leftover url in clip mode.
            bool hasSource = videoPlayer.source == VideoSource.Url ? videoPlayer.url.Length > 0 : videoPlayer.clip != null;
            // Nothing set yet: nothing to start, and nothing to report as an error.
            if (hasSource)
            {
                if (value) videoPlayer.Play();
                else videoPlayer.Pause();
            }
        }
        controls?.SetPlayPauseButtonState(value);
    }

    public void Stop()
    {
        Log("[Ravido] RavidoVideoPlayer! Stop");
        videoPlayer?.Stop();
        controls?.disable();
    }

    private void onStarted(FFmpegVideoPlayer source) => Log("[Ravido] RavidoVideoPlayer! onStarted");

    private void OnEndInternal(FFmpegVideoPlayer source)
    {
        Log("[Ravido] RavidoVideoPlayer! OnEndInternal");
        // A looping video reaches this point on every pass, so it neither stops nor raises OnEnd.
        if (source.isLooping) return;
        // Stopping comes before OnEnd, so a handler may start the next video without this Stop
        // ending it and detaching the bar again.
        Stop();
        OnEnd();
    }

    private void OnErrorReceived(FFmpegVideoPlayer source, string message) => VideoPlayerReports.LogError(message);
}

/// <summary>The control bar: play/pause, sound on/off, a progress slider and the time label.</summary>
public sealed class RavidoVideoControls : MonoBehaviour
{
    public RavidoToggleButton? playPauseButtons;
    public RavidoToggleButton? soundOnOffButton;
    public Slider? progressSlider;
    public Label? timerText;
    public float hideOverlayTimeSec = 3f;
    public RavidoVideoPlayer? videoPlayer;
    public float previousVolume;
    public bool isOverlayVisible;
    public float lastUpdateTime;

    private static void Log(string text)
    {
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.Log(text);
        else Debug.Log(text);
    }

    public void execute()
    {
        playPauseButtons?.Button?.onClick.Add(OnPlayPauseButton);
        soundOnOffButton?.Button?.onClick.Add(OnSoundOnOffButton);
        progressSlider?.onChange.Add(OnChangeProgressSlider);
    }

    /// <summary>
    /// Must remove exactly the handlers that execute adds; one missed here would still react after
    /// Stop.
    /// </summary>
    public void disable()
    {
        playPauseButtons?.Button?.onClick.Remove(OnPlayPauseButton);
        soundOnOffButton?.Button?.onClick.Remove(OnSoundOnOffButton);
        progressSlider?.onChange.Remove(OnChangeProgressSlider);
    }

    public void SetProgress(float value)
    {
        // Set without notifying, because the player calls this every frame and a change event
        // would make OnChangeProgressSlider seek each time.
        progressSlider?.SetValueWithoutNotify(value);
        if (timerText == null) return;
        var vp = videoPlayer?.VideoPlayer;
        // The label reads the player's clock, not the value passed in, and drops fractions: 75.9 s
        // counts as 75. Without a linked player both times are 0.
        int t = vp != null ? (int)vp.time : 0;
        int len = vp != null ? (int)vp.length : 0;
        timerText.text = StringUtils.ConvertSecondsToDayHrMinFormat(t, true, true, true) + " / " + StringUtils.ConvertSecondsToDayHrMinFormat(len, true, true, true);
    }

    public void SetPlayPauseButtonState(bool value)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "[Ravido] RavidoVideoControls! SetPlayPauseButtonState, value: {0}", value));
        if (playPauseButtons != null) playPauseButtons.IsOn = value;
    }

    public void SetSoundOnOffButtonState(bool value)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "[Ravido] RavidoVideoControls! SetSoundOnOffButtonState, value: {0}", value));
        if (soundOnOffButton != null) soundOnOffButton.IsOn = value;
    }

    public void OnPlayPauseButton()
    {
        // IsOn means playing, so a click asks for the opposite; a missing button counts as paused
        // and asks to play.
        videoPlayer?.Play(!(playPauseButtons?.IsOn ?? false));
        lastUpdateTime = Time.time;
    }

    public void OnSoundOnOffButton()
    {
        if (videoPlayer != null)
        {
            if (soundOnOffButton?.IsOn ?? false)
            {
                // Saved before muting, because the next line overwrites it. From 0.8, one click
                // stores 0.8 and sets 0, which turns the button off; the next click takes the else
                // branch and restores 0.8.
                previousVolume = videoPlayer.Volume;
                videoPlayer.Volume = 0;
            }
            else
            {
                videoPlayer.Volume = previousVolume;
            }
        }
        lastUpdateTime = Time.time;
    }

    public void OnChangeProgressSlider(float value)
    {
        // If the player refuses the seek, its next Update puts the slider back to the real
        // progress.
        if (videoPlayer != null) videoPlayer.Progress = value;
        lastUpdateTime = Time.time;
    }

    public void ResetUpdateTime() => lastUpdateTime = Time.time;

    /// <summary>
    /// Leaves lastUpdateTime alone, so pair it with ResetUpdateTime when showing; otherwise an old
    /// time lets the next Update clear the flag.
    /// </summary>
    public void EnableOverlay(bool flag) => isOverlayVisible = flag;

    protected override void Update()
    {
        // With the default 3 s and a last action at 10 s, the flag clears on the first frame after
        // 13 s.
        if (isOverlayVisible && Time.time - lastUpdateTime > hideOverlayTimeSec) isOverlayVisible = false;
    }
}

/// <summary>The live player's picture, in an image that keeps its aspect ratio.</summary>
public sealed class RavidoVideoCanvas : VideoPictureCanvas
{
    public RavidoVideoPlayer? videoPlayer;

    protected override FFmpegVideoPlayer? Video => videoPlayer?.VideoPlayer;
}

/// <summary>Holds the stream being shown and a tally of its live viewers.</summary>
public sealed class RavidoVideoSurface : MonoBehaviour
{
    public RavidoPlayer? streamPlayer;
    public RavidoPlayer? videoPlayer;
    public RavidoStreamResponse? playingStream;
    public int totalLiveUsers;

    public void updateVideoSurface(RavidoStreamResponse stream)
    {
        Debug.Log("[Ravido] RavidoVideoSurface! updateVideoSurface: " + stream.streamTitle);
        playingStream = stream;
        // The tally belongs to one stream, so viewer changes must be reported after this call or
        // they are lost.
        totalLiveUsers = 0;
    }

    public void SetChats(object? chats, object? chatManager)
    {
    }

    /// <summary>
    /// The count is a change, not a new total. Removals stop at zero: 3 viewers minus 5 gives 0.
    /// </summary>
    public void updateTotalLiveUsers(bool added, int count) =>
        totalLiveUsers = added ? totalLiveUsers + count : Math.Max(0, totalLiveUsers - count);
}
