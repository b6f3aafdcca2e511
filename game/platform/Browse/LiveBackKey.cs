using RozOvudu.Engine;
using RozOvudu.Platform.Profiles;
using RozOvudu.Platform.Video;
using RozOvudu.Platform.WebView;
using RozOvudu.Streaming;
using RozOvudu.Streaming.GoLive;

namespace RozOvudu.Platform.Browse;

/// <summary>
/// The back key (Escape) over the live screens: it closes the topmost one, so that the player goes
/// back the way they came (go-live settings, clip editor, profile or share sheet, then the watch
/// screen's full-screen layout, the watch screen, the see-all page, and last the browse screen).
/// A web page on top takes the key itself. What was open is read at the end of each frame, so the
/// menu behind, which hears the same key press, knows to leave it alone.
/// </summary>
public sealed class LiveBackKey : MonoBehaviour
{
    public RavidoBrowse? browse;
    public OrbeloWatchStream? watch;
    public RavidoBrowserAll? seeAll;
    public SharePopup? share;

    private static LiveBackKey? current;
    private bool openAtFrameEnd;
    private bool pageAtFrameEnd;

    /// <summary>Whether a live screen held the back key when the last frame ended (the menu then ignores it).</summary>
    public static bool Holds => current.Alive() && current!.openAtFrameEnd;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>The fixed order in which the key closes what is open: whether it is open, and how it closes.</summary>
    private IEnumerable<(Func<bool> open, Action close)> Order()
    {
        yield return (() => GoLiveScreen.IsOpen, () => GoLiveScreen.Close());
        yield return (() => ClipEditorScreen.IsOpen, () => ClipEditorScreen.Instance.btn_cancelClip());
        yield return (() => UserProfileManager.Instance?.Panel?.activeSelf == true, () => UserProfileManager.Instance!.CloseProfile(false));
        yield return (() => share.Alive() && share!.IsOpen, () => share!.Close());
        yield return (() => watch.Alive() && watch!.IsOpen && watch.isNormalFullscreen, () => watch!.btn_toggleFullScreen(false));
        yield return (() => watch.Alive() && watch!.IsOpen, () => watch!.btn_backButton());
        yield return (() => seeAll.Alive() && seeAll!.IsOpen && browse.Alive() && browse!.IsOpen, () => seeAll!.Close());
        yield return (() => browse.Alive() && browse!.IsOpen, () => browse!.Close());
    }

    private bool AnyOpen() => Order().Skip(4).Any(o => o.open());

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || pageAtFrameEnd || !openAtFrameEnd) return;
        foreach (var (open, close) in Order())
        {
            if (!open()) continue;
            close();
            return;
        }
    }

    protected override void LateUpdate()
    {
        openAtFrameEnd = AnyOpen();
        pageAtFrameEnd = FindObjectsOfType<InGameWebView>().Any(v => v.isShowing);
    }
}
