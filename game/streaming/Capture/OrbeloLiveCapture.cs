using System.Collections;
using System.Numerics;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Menus;
using RozOvudu.Platform;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Streaming.Capture;

/// <summary>Frame rate and bit rate (kbit/s) of one stream.</summary>
public readonly record struct CaptureRate(int frameRate, int bitRate);

/// <summary>
/// The streamer's picture: reads the game's screen at the stream's frame rate, fitted into the
/// stream size on the graphics card, and pushes each frame as raw RGBA from one writer thread, each
/// frame in a buffer of its own from a small ring; starts the direct push to the streaming server; shows the streamer's webcam
/// in a draggable overlay with its controls. It sits beside the streamer on the hub's object and
/// takes the stream's sizes, rate, channel and client from it when capture starts; without a
/// streamer the fields set on it are used.
/// </summary>
public sealed class OrbeloLiveCapture : MonoBehaviour, IStreamCapture
{
    public const int camera_width = 178, camera_height = 100, camera_fps = 30;

    /// <summary>Source type of the pushed picture for the client's preview.</summary>
    public const int CustomVideoSource = 9;

    // Sizes and rate of this stream (set by the streamer before capture starts).
    public (int x, int y) textureSize;
    public (int x, int y) streamSize;
    public UIRect _rect;
    public CaptureRate deviceSpecificRatio = new(30, 2000);
    public DisplayOrientation orientation = DisplayOrientation.LandscapeLeft;

    public bool isRtcStreamEnabled = true;
    public bool isStreamCancelled;
    public string? rtc_channel_name;
    public string? streamId;

    /// <summary>The streaming server's address the channel name is appended to; null reads the remote live settings.</summary>
    public string? rtmpServer;

    public OrbeloLive? hub;

    /// <summary>The streamer beside it; null finds the one on this object.</summary>
    public OrbeloLiveStream? streamer;

    /// <summary>The real-time client the frames go to; null (with no streamer) drops them.</summary>
    public Func<IRealtimeVideoClient?>? engineSource;

    public byte[] capturedBytes = Array.Empty<byte>();
    public float _nextCaptureTime;
    /// <summary>Raw RGBA, on every graphics back end.</summary>
    public int videoBufferFormat = RgbaFormat;
    public const int RgbaFormat = 4, RawDataBuffer = 1;
    public Coroutine? shareRoutine;
    public long streamStartTimeMicroSeconds;
    public WebCamPicture? webCamTexture;
    public Vector3 rotationVector;
    public readonly UIRect defaultRect = new(0, 0, 1, 1);
    public readonly UIRect fixedRect = new(0, 1, 1, -1);
    public Dictionary<string, string> multiChannelInfo = new();

    // The overlay.
    public Sprite? camDisplay;
    public GameObject? cameraOnGO, cameraOffGO, cameraHolder, nsGO, fsGO, muteIcon, unmuteIcon;
    public Dragscript? profileDragScript, cameraDragScript;
    public Animator? panelAnimator;
    public bool isCameraTurnedOff, isCameraMaximised, isPanelMaximised;

    /// <summary>The webcam overlay, built when the first stream with a streamer starts.</summary>
    public GameObject? overlay;

    /// <summary>Frames handed to workers (each with its own buffer) and frames the workers pushed.</summary>
    public int framesCaptured;
    private int framesPushed;
    public int framesPushedCount => Volatile.Read(ref framesPushed);

    private OrbeloLive? Hub => hub.Alive() ? hub : hub = GetComponent<OrbeloLive>() ?? FindObjectOfType<OrbeloLive>();
    private OrbeloLiveStream? Streamer => streamer.Alive() ? streamer : streamer = GetComponent<OrbeloLiveStream>();

    /// <summary>The client frames and the direct push go to: the streamer's while it holds one.</summary>
    private IRealtimeVideoClient? Engine => engineSource != null ? engineSource() : Streamer?.RTCClient;

    protected override void Awake() => FfmpegPushingClient.Install();

    /// <summary>Takes this stream's values from the streamer, when there is one.</summary>
    private void TakeStreamValues()
    {
        var s = Streamer;
        if (s == null) return;
        textureSize = s.textureSize;
        streamSize = s.streamSize;
        _rect = new UIRect(s._rect.x, s._rect.y, s._rect.width, s._rect.height);
        deviceSpecificRatio = new CaptureRate(s.deviceSpecificRatio.frameRate, s.deviceSpecificRatio.bitRate);
        isRtcStreamEnabled = s.isRtcStreamEnabled;
        isStreamCancelled = s.isStreamCancelled;
        rtc_channel_name = s.rtc_channel_name;
        streamId = s.streamResponse?.streamId;
        if (!overlay.Alive()) overlay = CameraOverlay.Build(this);
        overlay!.SetActive(true);
        if (ZelkoSDKCore.GetScreenOrientation() is { } o) orientation = o;
    }

    public void initiateCapture()
    {
        TakeStreamValues();
        if (isStreamCancelled) return;
        LiveLog.Log(string.Format("[OrbeloLive] OrbeloLiveStream! startScreenShare GraphicsDeviceType:{0}", "OpenGL"));
        capturedBytes = Array.Empty<byte>();
        videoBufferFormat = RgbaFormat;
        StartCoroutine(renderCameraRoutine());
        try
        {
            cdnpush();
        }
        catch (Exception ex)
        {
            LiveLog.Log("[OrbeloLive] OrbeloLiveStream! cdnpush " + ex.Message);
        }
        shareRoutine = StartCoroutine(doScreenShare());
        var h = Hub;
        if (h != null) h.IsStreamer = true;
        var entry = FindObjectOfType<OrbeloZelko>();
        if (entry != null)
        {
            entry.globalChannelName = rtc_channel_name;
            entry.globalStreamId = streamId;
        }
        multiChannelInfo = new Dictionary<string, string>();
    }

    public void cdnpush()
    {
        var engine = Engine ?? throw new InvalidOperationException("no real-time client");
        LiveLog.Log(string.Format("cdnpush:: width: {0}, height:{1}, frameRate: {2}, bitrate: {3} ", streamSize.x, streamSize.y, deviceSpecificRatio.frameRate, deviceSpecificRatio.bitRate));
        var settings = new VideoEncoderSettings
        {
            codec = "H264",
            width = streamSize.x,
            height = streamSize.y,
            frameRate = deviceSpecificRatio.frameRate,
            bitrate = deviceSpecificRatio.bitRate,
            minBitrate = deviceSpecificRatio.bitRate,
            degradationPreference = DegradationPreference.MAINTAIN_QUALITY,
            mirrorMode = VideoMirrorMode.DISABLED,
        };
        string server = rtmpServer ?? ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.liveParams?.orbeloRTMPServer ?? "";
        string url = server + rtc_channel_name;
        LiveLog.Log("publishUrl :: " + url);
        int r = engine.StartDirectPush(url, settings, publishMicrophone: true, publishCustomVideo: true);
        if (r != 0) LiveLog.Error("[OrbeloLive] OrbeloLiveStream! cdnpush failed: " + r);
        engine.StartPreview(CustomVideoSource);
    }

    /// <summary>Where the screen lands in the capture texture: centred on the texture's long side.</summary>
    public static (int x, int y) Placement(DisplayOrientation o, (int x, int y) texture, UIRect rect)
    {
        bool landscape = o is DisplayOrientation.LandscapeLeft or DisplayOrientation.LandscapeRight;
        return landscape
            ? (0, Math.Max(0, (int)((texture.y - rect.height) * 0.5f)))
            : (Math.Max(0, (int)((texture.x - rect.width) * 0.5f)), 0);
    }

    private FramePump? pump;
    private Action<byte[], IRealtimeVideoClient?>? pushAction;

    /// <summary>Frames the client was too slow for (the oldest waiting one gives way to the newest).</summary>
    public int framesDropped => pump?.framesDropped ?? 0;

    /// <summary>The pump for this stream's size, made once and kept for later streams of the same size.</summary>
    private FramePump? PreparePump()
    {
        if (streamSize.x <= 0 || streamSize.y <= 0) return null;
        if (pump == null || pump.width != streamSize.x || pump.height != streamSize.y)
        {
            pump?.Dispose();
            pushAction ??= pushVideoFrame;
            pump = new FramePump(streamSize, pushAction) { arrived = captureReadbackCompleted, engine = () => Engine };
        }
        pump.Place(orientation, textureSize, _rect);
        return pump;
    }

    private IEnumerator doScreenShare()
    {
        var h = Hub;
        if (h != null) h.streamStartTime = TimeUtils.GetUnixTime();
        streamStartTimeMicroSeconds = TimeUtils.GetUnixTimeInMicroSecond();
        // The host times stored comments from the streamer's start (milliseconds into the stream).
        if (Streamer is { } st) st.streamStartTimeMicroSeconds = streamStartTimeMicroSeconds;
        if (!isRtcStreamEnabled) yield break;
        yield return new WaitForEndOfFrame();
        _nextCaptureTime = 1f / Math.Max(1, deviceSpecificRatio.frameRate);
        var p = PreparePump();
        if (p == null) yield break;
        yield return p.Run(_nextCaptureTime, static () => true, m => LiveLog.Log("[OrbeloLive] OrbeloLiveStream! ReadPixels " + m));
    }

    /// <summary>Main thread: a read-back is in; its buffer is this frame's own until the writer has pushed it.</summary>
    public bool captureReadbackCompleted(byte[] frame)
    {
        capturedBytes = frame;
        if (Streamer is { } st) st.capturedBytes = frame;
        framesCaptured++;
        return true;
    }

    /// <summary>
    /// Writer thread: one frame to the real-time client; without a client the frame is dropped. The
    /// buffer is reused once the call returns, so a client that keeps frames copies them.
    /// </summary>
    public void pushVideoFrame(byte[] bytes, IRealtimeVideoClient? engine)
    {
        if (engine == null) return;
        var frame = new ExternalVideoFrame
        {
            type = RawDataBuffer,
            format = videoBufferFormat,
            buffer = bytes,
            stride = streamSize.x,
            height = streamSize.y,
            rotation = 0,
            timestamp = DateTime.Now.Ticks / 10000,
        };
        int ret;
        try
        {
            ret = engine.PushVideoFrame(frame, 0);
        }
        catch (Exception ex)
        {
            LiveLog.Error("[OrbeloLive] OrbeloLiveStream! Failed: Push Video frame " + ex.Message);
            return;
        }
        Interlocked.Increment(ref framesPushed);
        if (ret != 0) LiveLog.Log(string.Format("[OrbeloLive] OrbeloLiveStream! Failed: Push Video frame {0}", ret));
    }

    /// <summary>The webcam picture (also asked for again when a scene has loaded).</summary>
    public void renderCamera() => StartCoroutine(renderCameraRoutine());

    private IEnumerator renderCameraRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        if (webCamTexture != null && !webCamTexture.isPlaying)
        {
            webCamTexture.Play();
            yield return null;
        }
        LiveLog.Log("[OrbeloLive] OrbeloLiveStream! renderCamera");
        try
        {
            _ = CaptureDevices.Cameras();
            webCamTexture?.Stop();
            var pic = new WebCamPicture(RavidoStreamingData.cameraName, camera_width, camera_height, camera_fps);
            if (camDisplay != null) camDisplay.texture = pic.texture;
            webCamTexture = pic;
            pic.Play();
        }
        catch (Exception ex)
        {
            LiveLog.Error("[OrbeloLive Exception] OrbeloLiveStream! Camera display :" + ex.Message);
        }
    }

    public void stopRenderingCamera()
    {
        if (webCamTexture is { isPlaying: true } pic)
        {
            pic.Stop();
            webCamTexture = null;
            if (camDisplay != null) camDisplay.texture = null;
        }
    }

    protected override void Update() => webCamTexture?.ShowIn(camDisplay, ref rotationVector, defaultRect, fixedRect);

    /// <summary>The stop's share of the capture: the loop, the direct push and preview, the webcam.</summary>
    public void StopCapture()
    {
        if (shareRoutine != null)
        {
            StopCoroutine(shareRoutine);
            shareRoutine = null;
        }
        // The streamer stops the direct push and the preview with its client.
        if (engineSource != null)
        {
            var engine = engineSource();
            engine?.StopDirectPush();
            engine?.StopPreview();
        }
        webCamTexture?.Stop();
        webCamTexture = null;
        if (camDisplay != null) camDisplay.texture = null;
        if (overlay.Alive()) overlay!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        webCamTexture?.Stop();
        pump?.Dispose();
        pump = null;
    }

    // Overlay controls: both draggable overlays always share one set of bounds.
    private void Bounds(int width, int height)
    {
        profileDragScript?.rectChanged(0, 0, width, height);
        cameraDragScript?.rectChanged(0, 0, width, height);
    }

    public void setPanel()
    {
        turnCameraOff();
        Bounds(372, 112);
    }

    public void btn_toggleCameraOnOff()
    {
        if (!isCameraTurnedOff)
        {
            turnCameraOn();
            isCameraTurnedOff = true;
        }
        else
        {
            turnCameraOff();
            isCameraTurnedOff = false;
        }
    }

    public void turnCameraOn() => ShowCamera(true);
    public void turnCameraOff() => ShowCamera(false);

    private void ShowCamera(bool on)
    {
        cameraOnGO?.SetActive(on);
        cameraHolder?.SetActive(on);
        cameraOffGO?.SetActive(!on);
    }

    public void btn_toggleCameraMinMax()
    {
        if (isCameraMaximised)
        {
            panelAnimator?.SetTrigger("camNormal");
            nsGO?.SetActive(false);
            fsGO?.SetActive(true);
            isCameraMaximised = false;
            Bounds(600, 112);
        }
        else
        {
            panelAnimator?.SetTrigger("camFull");
            nsGO?.SetActive(true);
            fsGO?.SetActive(false);
            isCameraMaximised = true;
            Bounds(382, 308);
        }
    }

    public void btn_togglePanelMinMax()
    {
        if (isPanelMaximised)
        {
            panelAnimator?.SetTrigger("collapse");
            isPanelMaximised = false;
            Bounds(372, 112);
        }
        else
        {
            panelAnimator?.SetTrigger("expand");
            isPanelMaximised = true;
            Bounds(600, 112);
        }
    }

    public void btn_toggleAudio()
    {
        var engine = Engine;
        if (engine == null) return;
        bool muting = muteIcon != null && muteIcon.activeSelf;
        LiveLog.Log("[OrbeloLive] OrbeloLiveStream! btn_toggleAudio " + (muting ? "off" : "on"));
        if (muting) engine.DisableAudio();
        else engine.EnableAudio();
        unmuteIcon?.SetActive(!(unmuteIcon.activeSelf));
        muteIcon?.SetActive(!(muteIcon.activeSelf));
    }
}
