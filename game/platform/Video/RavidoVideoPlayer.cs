using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform.Video;

/// <summary>
/// A plain player without controls for the clip editor: plays one video from an address or a clip,
/// shows itself while it plays and hides when stopped. Errors are only logged.
/// </summary>
/// <summary>Common base of the platform's player components.</summary>
public class RavidoPlayer : MonoBehaviour
{
}

/// <summary>What both video players offer over their video component: the source, looping, the picture, the sound route.</summary>
public abstract class VideoPlayerFront : RavidoPlayer
{
    public FFmpegVideoPlayer? videoPlayer;
    public AudioSource? audioSource;

    public FFmpegVideoPlayer? VideoPlayer => videoPlayer;

    public bool IsPlay => videoPlayer?.isPlaying ?? false;

    public bool UriSource
    {
        get => videoPlayer?.source == VideoSource.Url;
        set => videoPlayer?.SetSource(value ? VideoSource.Url : VideoSource.VideoClip);
    }

    public string Uri
    {
        get => videoPlayer?.url ?? "";
        set => videoPlayer?.SetUrl(value);
    }

    public VideoClip? Clip
    {
        get => videoPlayer?.clip;
        set => videoPlayer?.SetClip(value);
    }

    public string FileName => VideoPlayerReports.FileName(videoPlayer);

    public bool IsLoop
    {
        get => videoPlayer?.isLooping ?? false;
        set
        {
            if (videoPlayer != null) videoPlayer.isLooping = value;
        }
    }

    public Texture? Texture => videoPlayer?.texture;

    public void InitAudio() => videoPlayer?.RouteFirstTrackTo(audioSource);
}

public sealed class RavidoVideoPlayer : VideoPlayerFront
{

    /// <summary>Raised when a video that does not loop reaches its end.</summary>
    public event Action OnEnd = () => { };

    private bool subscribed;

    public float Progress
    {
        get => VideoPlayerReports.Progress(videoPlayer);
        set
        {
            if (videoPlayer is { canSetTime: true }) videoPlayer.time = videoPlayer.length * value;
        }
    }

    public float Volume
    {
        get => audioSource?.volume ?? 0;
        set
        {
            if (audioSource != null) audioSource.volume = value;
        }
    }

    public bool IsActive
    {
        get => gameObject.activeInHierarchy;
        set => gameObject.SetActive(value);
    }

    public bool IsVisible
    {
        get => IsActive;
        set => IsActive = value;
    }

    protected override void Awake() => Subscribe();

    private void Subscribe()
    {
        if (subscribed || videoPlayer == null) return;
        subscribed = true;
        videoPlayer.loopPointReached += OnEndInternal;
        videoPlayer.errorReceived += OnErrorReceived;
    }

    public void PlayFromUri(string uri)
    {
        InitAudio();
        UriSource = true;
        Uri = uri;
        Play(true);
    }

    public void PlayFromUri(System.Uri uri) => PlayFromUri(uri.IsFile ? uri.LocalPath : uri.AbsoluteUri);

    public void PlayFromUrl(string url) => PlayFromUri(url);

    public void PlayFromPath(string path) => PlayFromUri(path);

    public void PlayFromClip(VideoClip clip)
    {
        InitAudio();
        UriSource = false;
        Clip = clip;
        Play(true);
    }

    public void Play(bool value)
    {
        IsActive = true;
        IsVisible = true;
        // A player made while its object was inactive subscribes on first use.
        Subscribe();
        if (videoPlayer == null) return;
        if (value) videoPlayer.Play();
        else videoPlayer.Pause();
    }

    public void Stop()
    {
        videoPlayer?.Stop();
        IsActive = false;
        IsVisible = false;
    }

    public void Enable(bool flag)
    {
        IsActive = flag;
        IsVisible = flag;
    }

    private void OnEndInternal(FFmpegVideoPlayer source)
    {
        if (source.isLooping) return;
        Stop();
        OnEnd();
    }

    private void OnErrorReceived(FFmpegVideoPlayer source, string message) => VideoPlayerReports.LogError(message);
}

/// <summary>Shows a video's picture in an image that keeps the picture's aspect ratio inside its area.</summary>
public abstract class VideoPictureCanvas : MonoBehaviour
{
    public Sprite? image;
    public AspectRatioFitter? aspectRatioFitter;
    public bool hasTexture;

    protected abstract FFmpegVideoPlayer? Video { get; }

    protected override void Update()
    {
        var tex = Video?.texture;
        bool has = tex != null;
        if (has == hasTexture) return;
        hasTexture = has;
        if (image == null) return;
        if (!has)
        {
            image.enabled = false;
            return;
        }
        image.texture = tex;
        image.spriteName = null;
        image.enabled = true;
        if (aspectRatioFitter != null) aspectRatioFitter.aspectRatio = tex!.width / (float)tex.height;
    }
}

/// <summary>The plain player's picture.</summary>
public sealed class RavidoVideoCanvas : VideoPictureCanvas
{
    public RavidoVideoPlayer? videoPlayer;

    protected override FFmpegVideoPlayer? Video => videoPlayer?.VideoPlayer;
}

/// <summary>What both players report the same way.</summary>
public static class VideoPlayerReports
{
    /// <summary>The file-name part of an address, or the clip's name, or the empty text.</summary>
    public static string FileName(FFmpegVideoPlayer? vp)
    {
        if (vp == null) return "";
        if (vp.source == VideoSource.Url)
        {
            var u = vp.url;
            int slash = Math.Max(u.LastIndexOf('/'), u.LastIndexOf('\\'));
            return slash >= 0 ? u[(slash + 1)..] : u;
        }
        return vp.clip?.name ?? "";
    }

    /// <summary>time / length when the length is known, else 0.</summary>
    public static float Progress(FFmpegVideoPlayer? vp)
    {
        if (vp == null) return 0;
        float len = (float)vp.length;
        return len > 0 ? (float)vp.time / len : 0;
    }

    /// <summary>Logs a video error at error level through the platform log when there is one.</summary>
    public static void LogError(string message)
    {
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Video Player Error.\nPlease check {0} supported formats.\n{1}", Application.platform, message);
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.LogError(text);
        else Debug.LogError(text);
    }
}

/// <summary>Sizes its image to the largest rectangle of the given aspect ratio that fits the area.</summary>
public sealed class AspectRatioFitter : MonoBehaviour
{
    public float areaWidth = 640, areaHeight = 360;
    private float ratio = 16f / 9f;

    public float aspectRatio
    {
        get => ratio;
        set
        {
            ratio = value > 0 && float.IsFinite(value) ? value : 16f / 9f;
            Fit();
        }
    }

    protected override void Awake() => Fit();

    private void Fit()
    {
        var w = GetComponent<Widget>();
        if (w == null) return;
        float width = areaWidth, height = areaWidth / ratio;
        if (height > areaHeight)
        {
            height = areaHeight;
            width = areaHeight * ratio;
        }
        w.width = width;
        w.height = height;
    }
}
