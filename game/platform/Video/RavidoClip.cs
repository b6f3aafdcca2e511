using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Platform.Video;

/// <summary>
/// The clip editor: downloads a stream's recording, shows it with a timeline, cuts the chosen
/// 30 s into a new file with the video tool (beside the main thread; its reports arrive on the
/// main thread), plays the clip and offers the share form.
/// </summary>
public sealed class RavidoClip : FFmpegHandlerBase
{
    public RavidoVideoPlayer? videoPlayer;
    public GameObject? loadingPanel, shareClipPanel, videoPanel, clippedPanel, popupPanel;
    public Transform? frameHolder;
    public RavidoVideoPlayer? clippedPlayer;
    public ShareOptionGroup? toggleGroup;
    public Label? loadingText;
    public RavidoClipSlider? clipSlider;
    public RavidoToggleButton? communityToggleBtn, youtubeBtn, facebookBtn, otherSocialAppsBtn;
    public InputField? titleText, descText;
    public Label? popupTitle;

    /// <summary>The timeline's hint: how long the clip will be, which a recording shorter than a clip shortens.</summary>
    public Label? clipHint;
    public Button? popupBtn;
    public int clipDuration = 30;
    public string videoURL = "";
    public string downloadedUrl = "";
    public string clippedUrl = "";
    public RavidoStreamResponse? ogStreamInfo;
    private FFmpegHandlerBase?[] handlers = [];

    /// <summary>The cancel button of the loading view: shown while a cut runs (it stops the cut) and when there is nothing to download (it leaves).</summary>
    public Button? cancelCutBtn;

    /// <summary>The run of the cut under way, or -1.</summary>
    public long cutExecutionId = -1;

    /// <summary>Where the shared clip was kept, once shared.</summary>
    public string? savedClipPath;

    /// <summary>
    /// How long the share waits for the clip service's answer before it counts the clip as shared:
    /// the desktop service keeps clips on this machine and does not answer.
    /// </summary>
    public static float UploadAnswerWaitSeconds = 3f;

    public FFmpegHandlerBase?[] Handlers => handlers;

    private static void Log(string text)
    {
        var logger = ZelkoSDKCore.GetLogger();
        if (logger != null) logger.Log("[Ravido]", text);
        else Debug.Log("[Ravido] " + text);
    }

    protected override void OnEnable()
    {
        handlers = [this, GetComponent<ConsoleEventsHandler>() ?? gameObject.AddComponent<ConsoleEventsHandler>()];
        FFMPEGExtension.videoCompleted += videoCompleted;
    }

    protected override void OnDisable() => FFMPEGExtension.videoCompleted -= videoCompleted;

    // ---- opening ----

    public void executeClip(RavidoStreamResponse streamData)
    {
        clipSlider?.gameObject.SetActive(false);
        ogStreamInfo = streamData;
        // A record from the platform names a recording on its content server, never a file here.
        Open(streamData.streamBlobLocation ?? "", localAllowed: false);
    }

    public void executeClip(string url)
    {
        clipSlider?.gameObject.SetActive(false);
        Open(url ?? "", localAllowed: true);
    }

    private bool localAllowed;

    private void Open(string address, bool localAllowed)
    {
        this.localAllowed = localAllowed;
        videoURL = RecordingAddress(address);
        SetLoading("ClipPreparing");
        Show(videoPanel, false);
        Show(clippedPanel, false);
        Show(shareClipPanel, false);
        Show(popupPanel, false);
        Download();
    }

    /// <summary>The recording's file: "_0.mp4" is added unless the address's file name already names an ".mp4".</summary>
    public static string RecordingAddress(string address)
    {
        int slash = address.LastIndexOf('/');
        string file = slash >= 0 ? address[(slash + 1)..] : address;
        return file.Contains(".mp4", StringComparison.Ordinal) ? address : address + "_0.mp4";
    }

    /// <summary>The cut clip's path: beside the recording, its name with "Trimmed".</summary>
    public static string TrimmedPath(string downloaded) =>
        Path.Combine(Path.GetDirectoryName(downloaded) ?? "", Path.GetFileNameWithoutExtension(downloaded) + "Trimmed.mp4");

    private void Download()
    {
        downloadedUrl = Path.Combine(DataFolder.Path, "video.mp4");
        if (!Uri.TryCreate(videoURL, UriKind.Absolute, out var address) || (address.IsFile && !localAllowed)
            || !(address.IsFile || address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
        {
            // Nothing to download: the loading view stays, with its cancel button as the way out.
            Log("RavidoClip no recording at: " + videoURL);
            if (cancelCutBtn != null) cancelCutBtn.gameObject.SetActive(true);
            return;
        }
        var target = downloadedUrl;
        void Completed(bool success, long code, string error)
        {
            if (!this.Alive()) return;
            if (!success) Log("RavidoClip Download failed: " + code.ToString(CultureInfo.InvariantCulture) + " " + error);
            clipSlider?.gameObject.SetActive(true);
            ShowClipLength(clipDuration);
            if (clipSlider != null) clipSlider.onLength = length => ShowClipLength(length > 0 ? Math.Min(clipDuration, length) : clipDuration);
            clipSlider?.Init(address, target, clipDuration);
            Show(videoPanel, true);
            if (videoPlayer != null)
            {
                videoPlayer.PlayFromUri(target);
                videoPlayer.VideoPlayer?.Pause();
            }
            Show(loadingPanel, false);
        }
        void Progress(Uri _, float fraction) => Log("Download Progress : " + fraction.ToString(CultureInfo.InvariantCulture));

        if (address.IsFile)
        {
            // A recording on this machine is copied in place of a download.
            CopyLocal(address.LocalPath, target, Completed);
            return;
        }
        var service = ZelkoSDKCore.GetFileDownloadService();
        if (service == null)
        {
            Completed(false, 0, "the platform is not running");
            return;
        }
        service.DownloadFile(address, target, Completed, Progress);
    }

    private static void CopyLocal(string from, string to, Action<bool, long, string> completed)
    {
        Task.Run(() =>
        {
            string error = "";
            try
            {
                if (File.Exists(to)) File.Delete(to);
                File.Copy(from, to);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = ex.Message;
            }
            MainThread.Post(() => completed(error.Length == 0, error.Length == 0 ? 200 : 0, error));
        });
    }

    // ---- the timeline ----

    /// <summary>The hint names the seconds the cut will keep (whole seconds, at least one).</summary>
    public void ShowClipLength(double seconds)
    {
        if (clipHint == null) return;
        int whole = Math.Max(1, (int)Math.Floor(seconds + 1e-6));
        clipHint.key = null;
        clipHint.text = Localization.Get("ClipHint").Replace("%1", whole.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void onPointerDown()
    {
        try
        {
            videoPlayer?.Play(false);
        }
        catch (Exception)
        {
            // Holding the timeline must never break the editor.
        }
    }

    public void onPointerUp()
    {
        try
        {
            videoPlayer?.Play(true);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The cut's start in whole seconds: the window's first frame over the frame rate, 0 when unknown, and never so late that less than a clip is left.</summary>
    public int ClipStartSeconds()
    {
        int start;
        try
        {
            float fps = videoPlayer?.VideoPlayer?.frameRate ?? 0;
            float frames = clipSlider?.GetClipStartFrame() ?? 0;
            double s = Math.Ceiling(frames / fps);
            start = fps > 0 && double.IsFinite(s) ? (int)s : 0;
        }
        catch (Exception)
        {
            start = 0;
        }
        double length = videoPlayer?.VideoPlayer?.length ?? 0;
        if (length > 0) start = Math.Min(start, Math.Max(0, (int)Math.Floor(length - clipDuration)));
        return Math.Max(0, start);
    }

    /// <summary>The video tool's arguments for the cut: overwrite, input, start, length, x264, output.</summary>
    public static List<string> TrimArguments(string input, int startSeconds, int duration, string output) =>
    [
        "-y", "-i", input, "-ss", FFmpegCommand.TimeSpanText(startSeconds), "-t", duration.ToString(CultureInfo.InvariantCulture),
        "-vcodec", "libx264", output,
    ];

    public void btn_nextClip()
    {
        int start = ClipStartSeconds();
        SetLoading("ClipClipping");
        Show(videoPanel, false);
        if (frameHolder != null)
            foreach (var child in frameHolder.Children.ToList()) EngineObject.Destroy(child.gameObject);
        clipSlider?.frameGOs.Clear();
        videoPlayer?.VideoPlayer?.Pause();
        clippedUrl = TrimmedPath(downloadedUrl);
        // Only the editor's own files are passed, and as separate arguments.
        string input = MediaSource.TryResolve(downloadedUrl, out var source, out _) ? source.Argument : Path.GetFullPath(downloadedUrl);
        var args = TrimArguments(input, start, clipDuration, Path.GetFullPath(clippedUrl));
        Log("RavidoClip command: " + FFmpegCommand.Describe(args));
        cutExecutionId = FFmpegCommand.Execute(args, Handlers);
        if (cancelCutBtn != null) cancelCutBtn.gameObject.SetActive(true);
    }

    /// <summary>The loading view's cancel button: stops a cut under way, otherwise leaves the editor.</summary>
    public void btn_cancelCut()
    {
        if (cutExecutionId >= 0) FFmpegCommand.Cancel(cutExecutionId);
        else btn_cancelClip();
    }

    public override void OnStart(long executionId)
    {
        base.OnStart(executionId);
        Log("RavidoClip OnStart");
    }

    public override void OnSuccess(long executionId)
    {
        base.OnSuccess(executionId);
        if (executionId != cutExecutionId) return;
        cutExecutionId = -1;
        videoCompleted();
        Log("RavidoClip OnSuccess");
    }

    public override void OnCanceled(long executionId)
    {
        base.OnCanceled(executionId);
        Log("RavidoClip OnCanceled");
        if (executionId == cutExecutionId) CutEnded();
    }

    public override void OnFail(long executionId)
    {
        base.OnFail(executionId);
        if (executionId == cutExecutionId) CutEnded();
    }

    /// <summary>A cut that failed or was cancelled says so and leaves the way back to the timeline open.</summary>
    private void CutEnded()
    {
        cutExecutionId = -1;
        if (cancelCutBtn != null) cancelCutBtn.gameObject.SetActive(false);
        ShowPopup("ClipFailed", () => btn_discardShare());
    }

    public void videoCompleted()
    {
        if (cancelCutBtn != null) cancelCutBtn.gameObject.SetActive(false);
        btn_EnabledSharingOption(1);
        Show(loadingPanel, false);
        Show(videoPanel, false);
        Show(clippedPanel, true);
        Show(shareClipPanel, true);
        clippedPlayer?.PlayFromUri(clippedUrl);
    }

    // ---- the share form ----

    public void btn_EnabledSharingOption(int id)
    {
        foreach (var b in new[] { communityToggleBtn, youtubeBtn, facebookBtn, otherSocialAppsBtn })
            if (b != null) b.IsOn = false;
        var chosen = id switch
        {
            0 => youtubeBtn,
            2 => facebookBtn,
            3 => otherSocialAppsBtn,
            _ => communityToggleBtn,
        };
        if (chosen != null) chosen.IsOn = true;
    }

    public void btn_shareOptionSelected()
    {
        if ((titleText?.text ?? "").Trim().Length == 0) ShowPopup("ClipTitleInvalid");
        if ((descText?.text ?? "").Trim().Length == 0) ShowPopup("ClipDescInvalid");
        if (toggleGroup == null || !toggleGroup.AnyTogglesOn()) ShowPopup("ClipOptionMissing");
    }

    public void btn_share()
    {
        string title = (titleText?.text ?? "").Trim();
        string desc = (descText?.text ?? "").Trim();
        if (title.Length == 0 || desc.Length == 0) return;
        SetLoading("ClipSharing");
        Show(clippedPanel, false);
        Show(shareClipPanel, false);
        Show(videoPanel, false);
        clippedPlayer?.Stop();
        savedClipPath = KeepClip(clippedUrl, title);
        bool answered = false;
        void Done(bool ok, RavidoStreamResponse? _)
        {
            if (answered || !this.Alive()) return;
            answered = true;
            Show(loadingPanel, false);
            Show(clippedPanel, false);
            Show(shareClipPanel, false);
            Show(videoPanel, false);
        }
        var service = ZelkoSDKCore.GetClipVideoService();
        service?.UploadVideo(clippedUrl, title, desc, ogStreamInfo, (ok, stream) => MainThread.Post(() => Done(ok, stream)));
        StartCoroutine(AnswerOrKeep(() => Done(savedClipPath != null, null)));
    }

    private static System.Collections.IEnumerator AnswerOrKeep(Action done)
    {
        yield return new WaitForSecondsRealtime(UploadAnswerWaitSeconds);
        done();
    }

    /// <summary>Keeps a copy of the clip in the data folder's clips folder, named after its title and time; null when it cannot.</summary>
    public static string? KeepClip(string clip, string title)
    {
        try
        {
            if (!File.Exists(clip)) return null;
            var folder = Path.Combine(DataFolder.Path, "clips");
            Directory.CreateDirectory(folder);
            var safe = new string(title.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').Take(40).ToArray()).Trim('_');
            if (safe.Length == 0) safe = "clip";
            var path = Path.Combine(folder, safe + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".mp4");
            File.Copy(clip, path, overwrite: true);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log("RavidoClip could not keep the clip: " + ex.Message);
            return null;
        }
    }

    public void btn_discardShare()
    {
        Show(loadingPanel, false);
        Show(videoPanel, true);
        Show(clippedPanel, false);
        Show(shareClipPanel, false);
    }

    public void btn_cancelClip()
    {
        Show(shareClipPanel, false);
        Show(videoPanel, false);
        Show(clippedPanel, false);
        clippedPlayer?.Stop();
        clipSlider?.gameObject.SetActive(false);
        videoPlayer?.Stop();
        Show(loadingPanel, false);
        Show(popupPanel, false);
        if (cutExecutionId >= 0) FFmpegCommand.Cancel(cutExecutionId);
        closed?.Invoke();
    }

    /// <summary>Raised when the editor was left; the screen that opened it takes over again.</summary>
    public event Action? closed;

    // ---- the minimum length check (kept for screens that want it) ----

    public void checkVideoDuration()
    {
        var vp = GetComponent<FFmpegVideoPlayer>() ?? gameObject.AddComponent<FFmpegVideoPlayer>();
        vp.source = VideoSource.Url;
        vp.url = videoURL;
        vp.Stop();
        vp.renderMode = VideoRenderMode.None;
        vp.prepareCompleted += videoDurationReceived;
        vp.errorReceived += DurationUnknown;
        vp.Prepare();
    }

    private void DurationUnknown(FFmpegVideoPlayer vp, string message)
    {
        vp.errorReceived -= DurationUnknown;
        vp.prepareCompleted -= videoDurationReceived;
        EngineObject.Destroy(vp);
    }

    public void videoDurationReceived(FFmpegVideoPlayer vp)
    {
        vp.prepareCompleted -= videoDurationReceived;
        vp.errorReceived -= DurationUnknown;
        if (vp.length > 2 * clipDuration)
        {
            Download();
        }
        else
        {
            ShowPopup(null, () => btn_cancelClip());
            if (popupTitle != null)
            {
                popupTitle.key = null;
                popupTitle.text = Localization.Get("ClipTooShort").Replace("%1", (2 * clipDuration).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }
        }
        EngineObject.Destroy(vp);
    }

    // ---- helpers ----

    private void SetLoading(string key)
    {
        if (loadingText != null) loadingText.key = key;
        Show(loadingPanel, true);
        if (cancelCutBtn != null) cancelCutBtn.gameObject.SetActive(false);
    }

    private void ShowPopup(string? key, Action? then = null)
    {
        if (popupTitle != null && key != null) popupTitle.key = key;
        if (popupBtn != null)
        {
            popupBtn.onClick.Clear();
            popupBtn.onClick.Add(() =>
            {
                Show(popupPanel, false);
                then?.Invoke();
            });
        }
        Show(popupPanel, true);
    }

    private static void Show(GameObject? go, bool on) => go?.SetActive(on);
}

/// <summary>The share choices; at most one is on.</summary>
public sealed class ShareOptionGroup
{
    public readonly List<RavidoToggleButton> toggles = new();

    public bool AnyTogglesOn() => toggles.Any(t => t.Alive() && t.IsOn);
}
