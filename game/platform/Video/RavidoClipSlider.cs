using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform.Video;

/// <summary>
/// The clip editor's timeline: a scrolling strip of thumbnails (one per 15 s, fetched from beside
/// the recording on the content server), a window of 30 s moved by a slider, and a play head inside
/// the window. The recording itself is only probed for its frame rate, length and picture size.
/// </summary>
public sealed class RavidoClipSlider : MonoBehaviour
{
    public const float ThumbnailHeight = 100;

    public ScrollView? frameScroll;
    public Transform? frameHolder;
    public Slider? controllerSlider;
    public Slider? headSlider;
    public RavidoVideoPlayer? videoPlayer;
    public float frameWidth;
    public float frameThumbnailWidth;
    public FFmpegVideoPlayer? framePlayer;
    public int clipDuration = 30;
    public readonly List<GameObject> frameGOs = new();
    public float scrollStartFrame;
    public float frameRate;
    public Widget? sliderGraphicRT;
    public Widget? scrollRectT;
    public Transform? contentRectT;
    public Widget? headSliderRectT;
    public Uri? cdnUri;

    /// <summary>The strip's width when the scene has no viewport widget.</summary>
    public float viewportWidth = 1000;

    private float contentRestX = float.NaN;
    private float lastContentX = float.NaN;

    protected override void Start()
    {
        sliderGraphicRT ??= controllerSlider?.thumb;
        scrollRectT ??= frameScroll?.GetComponent<Widget>();
        contentRectT ??= frameScroll?.content;
        headSliderRectT ??= headSlider?.GetComponent<Widget>();
    }

    private static void Log(string text)
    {
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.Log("[Ravido]", text);
        else Debug.Log("[Ravido] " + text);
    }

    public void Init(Uri cndUri, string videoUrl, int clipDuration)
    {
        cdnUri = cndUri;
        this.clipDuration = clipDuration;
        framePlayer ??= GetComponent<FFmpegVideoPlayer>() ?? gameObject.AddComponent<FFmpegVideoPlayer>();
        framePlayer.source = VideoSource.Url;
        framePlayer.url = videoUrl;
        framePlayer.Stop();
        framePlayer.renderMode = VideoRenderMode.None;
        framePlayer.prepareCompleted -= Prepared;
        framePlayer.frameReady -= FrameReady;
        framePlayer.prepareCompleted += Prepared;
        framePlayer.frameReady += FrameReady;
        framePlayer.sendFrameReadyEvents = true;
        framePlayer.Prepare();
    }

    /// <summary>Told the recording's length in seconds once it is known.</summary>
    public Action<double>? onLength;

    public void Prepared(FFmpegVideoPlayer vp)
    {
        onLength?.Invoke(vp.length);
        Log(string.Format(CultureInfo.InvariantCulture, "RavidoClipSlider Prepared frames: {0} length: {1} frameRate: {2}", vp.frameCount, vp.length, vp.frameRate));
        controllerSlider?.gameObject.SetActive(true);
        if (controllerSlider != null) controllerSlider.value = 0;
        if (headSlider != null) headSlider.value = 0;
        vp.Pause();
        frameRate = vp.frameRate;
        if (frameRate > 0) Geometry(vp);
        vp.frame = 1;
    }

    private void Geometry(FFmpegVideoPlayer vp)
    {
        float ratio = vp.height > 0 ? vp.width / (float)vp.height : 16f / 9f;
        frameThumbnailWidth = ratio * ThumbnailHeight;
        frameWidth = frameThumbnailWidth / (clipDuration * 0.5f * frameRate);
        UpdateSliderBoundaries();
    }

    public void FrameReady(FFmpegVideoPlayer vp, long frameIndex)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "RavidoClipSlider FrameReady index: {0} time: {1} frame: {2}", frameIndex, vp.time, vp.frame));
        // The row is built once per opening; later pictures of the probe player add nothing.
        if (frameGOs.Count > 0) return;
        LoadFrames(vp, 0, null);
    }

    public void LoadFrames(FFmpegVideoPlayer vp, int frameIndex, Texture? texture)
    {
        if (frameRate == 0)
        {
            frameRate = vp.frameRate;
            if (frameRate > 0) Geometry(vp);
        }
        int step = (int)(clipDuration * 0.5f);
        if (step <= 0) return;
        int seconds = (int)vp.length;
        for (int s = frameIndex; s < seconds; s += step)
        {
            var thumb = UIKit.Sprite(frameHolder ?? transform, "Thumb" + (s / step).ToString("000", CultureInfo.InvariantCulture), "white", Color.white, frameThumbnailWidth, ThumbnailHeight);
            thumb.raycastTarget = false;
            var loader = thumb.gameObject.AddComponent<FrameTextureDownloader>();
            loader.ri = thumb;
            int slot = frameGOs.Count;
            thumb.transform.localPosition = new Vector3(-ViewportWidth / 2f + frameThumbnailWidth * (slot + 0.5f), 0, 0);
            if (texture != null)
            {
                thumb.texture = texture;
                thumb.spriteName = null;
            }
            thumb.transform.localScale = Vector3.One;
            frameGOs.Add(thumb.gameObject);
            if (cdnUri != null) loader.Download(cdnUri, s, framePlayer?.url);
        }
        frameScroll?.InvalidateBounds();
    }

    private float ViewportWidth => scrollRectT != null ? scrollRectT.width : viewportWidth;

    /// <summary>The strip width the whole recording takes (thumbnails at 15 s each).</summary>
    private float RecordingWidth => framePlayer != null && frameRate > 0 ? (float)framePlayer.length * frameRate * frameWidth : 0;

    /// <summary>
    /// How far the window can travel: the viewport less the window, and never past the recording's
    /// end, so the window always covers video that exists.
    /// </summary>
    public float FreeWidth()
    {
        float strip = ViewportWidth;
        if (RecordingWidth > 0) strip = Math.Min(strip, RecordingWidth - ContentScroll());
        return Math.Max(0, strip - 2 * frameThumbnailWidth);
    }

    private float ContentScroll()
    {
        if (contentRectT == null) return 0;
        if (float.IsNaN(contentRestX)) contentRestX = contentRectT.localPosition.X;
        return Math.Abs(contentRectT.localPosition.X - contentRestX);
    }

    protected override void Update()
    {
        // The strip reports its scrolling as its content moves.
        if (contentRectT != null)
        {
            float x = contentRectT.localPosition.X;
            if (x != lastContentX)
            {
                lastContentX = x;
                OnFrameScroll(new Vector2(x, 0));
            }
        }
        if (sliderGraphicRT != null && frameThumbnailWidth > 0 && controllerSlider != null)
        {
            // The window sits over the part of the strip the controller points at.
            var parent = sliderGraphicRT.transform.parent;
            float left = -ViewportWidth / 2f + frameThumbnailWidth + controllerSlider.value * FreeWidth();
            var world = frameScroll != null ? frameScroll.transform.TransformPoint(new Vector3(left, 0, 0)) : new Vector3(left, 0, 0);
            var local = parent != null ? parent.InverseTransformPoint(world) : world;
            var p = sliderGraphicRT.transform.localPosition;
            sliderGraphicRT.transform.localPosition = new Vector3(local.X, p.Y, p.Z);
        }
    }

    public void OnFrameScroll(Vector2 position)
    {
        if (frameWidth <= 0) return;
        scrollStartFrame = (int)(ContentScroll() / frameWidth);
        UpdatePlayerFrame();
    }

    public void OnSliderValueChanged() => UpdatePlayerFrame();

    public void UpdatePlayerFrame()
    {
        if (frameWidth <= 0 || controllerSlider == null) return;
        float head = headSlider?.value ?? 0;
        long frame = (long)Math.Ceiling(scrollStartFrame + controllerSlider.value * FreeWidth() / frameWidth + head * 2 * frameThumbnailWidth / frameWidth);
        var vp = videoPlayer?.VideoPlayer;
        // The strip settles over many frames; only a new frame number is worth a seek.
        if (vp == null || (frame == lastRequestedFrame && vp.isPrepared)) return;
        lastRequestedFrame = frame;
        vp.frame = frame;
    }

    private long lastRequestedFrame = -1;

    /// <summary>The first frame of the window: the frames scrolled off plus those the window was moved past.</summary>
    public float GetClipStartFrame()
    {
        float moved = frameWidth > 0 && controllerSlider != null ? controllerSlider.value * FreeWidth() / frameWidth : 0;
        return scrollStartFrame + moved;
    }

    public void UpdateSliderBoundaries()
    {
        if (sliderGraphicRT != null) sliderGraphicRT.width = 2 * frameThumbnailWidth;
        if (headSliderRectT != null) headSliderRectT.width = 2 * frameThumbnailWidth;
    }

    /// <summary>A copy of a picture that can be read and changed apart from its source.</summary>
    public static Texture2D DuplicateTexture(Texture2D videoFrame)
    {
        var copy = new Texture2D(videoFrame.width, videoFrame.height);
        copy.SetFrame(videoFrame.GetRawTextureData(), videoFrame.width, videoFrame.height);
        return copy;
    }

    protected override void OnDisable()
    {
        foreach (var go in frameGOs) EngineObject.Destroy(go);
        frameGOs.Clear();
        if (framePlayer != null)
        {
            framePlayer.prepareCompleted -= Prepared;
            framePlayer.frameReady -= FrameReady;
        }
        lastContentX = float.NaN;
        lastRequestedFrame = -1;
    }
}

/// <summary>One thumbnail of the timeline; its picture comes from the content server beside the recording.</summary>
public sealed class FrameTextureDownloader : MonoBehaviour
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public Sprite? ri;

    /// <summary>The picture's address, once worked out (for the log and tests).</summary>
    public Uri? address;

    public bool loaded;

    protected override void Start()
    {
        ri ??= GetComponent<Sprite>();
        if (ri != null && !loaded) ri.color = new Color(0, 0, 0, 0);
    }

    /// <summary>The thumbnail address for a second of a recording, or null when the address names no ".mp4" recording.</summary>
    public static Uri? ThumbnailAddress(Uri cdnUri, int seekPos)
    {
        string path = cdnUri.AbsolutePath;
        int slash = path.LastIndexOf('/');
        string folder = slash >= 0 ? path[..slash] : "";
        string file = slash >= 0 ? path[(slash + 1)..] : path;
        var pieces = path.Contains("_0", StringComparison.Ordinal) ? file.Split("_0.") : file.Split('.');
        if (pieces.Length != 2 || pieces[1] != "mp4") return null;
        int index = seekPos / 15;
        string relative = string.Format(CultureInfo.InvariantCulture, "frames/thumb{0:000}.jpg", index);
        return new Uri(cdnUri.GetLeftPart(UriPartial.Authority) + folder + "/" + relative);
    }

    /// <summary>The recording as it lies on this machine (the editor's downloaded copy), read when no thumbnail is ready.</summary>
    private string? localCopy;

    public void Download(Uri cdnUri, int seekPos, string? localRecording = null)
    {
        localCopy = localRecording;
        ri ??= GetComponent<Sprite>();
        if (ri != null) ri.color = new Color(0, 0, 0, 0);
        address = ThumbnailAddress(cdnUri, seekPos);
        if (!gameObject.activeInHierarchy) return;
        if (address == null) StartCoroutine(FromRecording(cdnUri, seekPos, "no thumbnail address"));
        else if (address.IsFile) StartCoroutine(ReadLocal(address, cdnUri, seekPos));
        else if (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps) StartCoroutine(Fetch(address, cdnUri, seekPos));
    }

    // A recording on this machine may keep its thumbnails in the same layout beside it.
    private IEnumerator ReadLocal(Uri uri, Uri recording, int seekPos)
    {
        if (!File.Exists(uri.LocalPath))
        {
            yield return FromRecording(recording, seekPos, "no thumbnail beside the recording");
            yield break;
        }
        var read = File.ReadAllBytesAsync(uri.LocalPath);
        yield return new WaitUntil(() => read.IsCompleted);
        if (read.IsFaulted || read.IsCanceled)
        {
            yield return FromRecording(recording, seekPos, read.Exception?.GetBaseException().Message ?? "the read was cancelled");
            yield break;
        }
        ShowPicture(uri, read.Result);
    }

    private IEnumerator Fetch(Uri uri, Uri recording, int seekPos)
    {
        var task = http.GetAsync(uri);
        yield return new WaitUntil(() => task.IsCompleted);
        if (task.IsFaulted || task.IsCanceled)
        {
            yield return FromRecording(recording, seekPos, task.Exception?.GetBaseException().Message ?? "the request was cancelled");
            yield break;
        }
        using var response = task.Result;
        if (!response.IsSuccessStatusCode)
        {
            yield return FromRecording(recording, seekPos, "HTTP/1.1 " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
            yield break;
        }
        var read = response.Content.ReadAsByteArrayAsync();
        yield return new WaitUntil(() => read.IsCompleted);
        if (read.IsFaulted || read.IsCanceled)
        {
            LogError(read.Exception?.GetBaseException().Message ?? "the read was cancelled");
            yield break;
        }
        ShowPicture(uri, read.Result);
    }

    /// <summary>
    /// No ready thumbnail (a recording on this machine, or a server without them): the frame at that
    /// second is taken from the recording itself with the video tool.
    /// </summary>
    private IEnumerator FromRecording(Uri recording, int seekPos, string why)
    {
        Debug.Log($"FrameTextureDownloader: the thumbnail at {seekPos} s comes from the recording itself ({why})");
        var source = localCopy is { Length: > 0 } copy && File.Exists(copy) ? new Uri(Path.GetFullPath(copy)) : recording;
        var frame = Task.Run(() => ExtractFrame(source, seekPos));
        yield return new WaitUntil(() => frame.IsCompleted);
        if (frame.IsFaulted || frame.Result == null)
        {
            LogError($"no thumbnail at {seekPos} s of {recording.AbsoluteUri}: {frame.Exception?.GetBaseException().Message ?? "the video tool made no picture"}");
            yield break;
        }
        ShowPicture(recording, frame.Result);
    }

    /// <summary>One frame of a recording as a small JPEG (blocking; off the main thread), or null.</summary>
    public static byte[]? ExtractFrame(Uri recording, int seconds)
    {
        var input = recording.IsFile ? recording.LocalPath : recording.AbsoluteUri;
        var args = FFmpegCommand.Preamble.Concat(new[]
        {
            "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", input, "-frames:v", "1",
            "-vf", "scale=" + ThumbnailWidth.ToString(CultureInfo.InvariantCulture) + ":-2", "-f", "image2pipe", "-c:v", "mjpeg", "pipe:1",
        });
        using var p = System.Diagnostics.Process.Start(FFmpegTools.StartInfo(FFmpegTools.FFmpegPath, args));
        if (p == null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        using var bytes = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(bytes);
        if (!p.WaitForExit(20_000))
        {
            FFmpegTools.TryKill(p);
            return null;
        }
        copy.Wait(5000);
        return p.ExitCode == 0 && bytes.Length > 0 ? bytes.ToArray() : null;
    }

    /// <summary>The width the video tool scales a thumbnail taken from a recording to.</summary>
    public const int ThumbnailWidth = 192;

    private void ShowPicture(Uri uri, byte[] bytes)
    {
        var picture = new Texture2D(2, 2) { wrapMode = TextureWrapMode.Clamp };
        if (!picture.LoadImage(bytes))
        {
            LogError("the thumbnail is no picture: " + uri.AbsoluteUri);
            return;
        }
        if (ri == null) return;
        loaded = true;
        ri.color = Color.white;
        ri.texture = picture;
        ri.spriteName = null;
    }

    private static void LogError(string message)
    {
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.LogError(message);
        else Debug.LogError(message);
    }
}
