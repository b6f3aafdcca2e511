/*
 * Builds the whole clip editor from code and shares one copy of it. Either `Open` overload takes
 * the editor from `Instance`, which calls `Build` when there is no live one, then shows it, hooks
 * its `closed` event and the back key, and finally hands it the clip to run. `Build` creates the
 * views switched off and wires them to a `RavidoClip`, whose methods handle the button presses.
 * When `closed` is raised, `Hide` only deactivates the screen, so the next `Open` reuses the same
 * objects.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Platform.Video;

/// <summary>
/// Builds the clip editor's screen: the timeline view (recording, thumbnail strip, window and play
/// head), the loading view, the clip view with the share form, and a one-button message.
/// </summary>
public static class ClipEditorScreen
{
    /// <summary>Above the menus, below the platform's loading screen.</summary>
    public const int SortingOrder = 880;

    /// <summary>
    /// Width of the thumbnail strip, its background and the slider below it, also given to the
    /// timeline as `viewportWidth`; these must agree for slider positions to line up with the
    /// thumbnails.
    /// </summary>
    public const float StripWidth = 1000;

    /// <summary>
    /// The one editor that `Instance`, `IsOpen` and `Hide` work on; null until `Instance` is first
    /// read.
    /// </summary>
    private static RavidoClip? shared;

    /// <summary>The editor, made on first use; it survives scene loads and starts hidden.</summary>
    public static RavidoClip Instance
    {
        get
        {
            if (shared.Alive()) return shared!;
            shared = Build();
            // Protecting the root, not just the screen object, keeps the whole tree that `Build`
            // made across a scene change.
            EngineObject.DontDestroyOnLoad(shared.transform.root.gameObject);
            return shared;
        }
    }

    /// <summary>Whether the editor shows (without making one).</summary>
    public static bool IsOpen => shared.Alive() && shared!.gameObject.activeInHierarchy;

    /// <summary>Opens the editor on a recording's address (or a video file on this machine).</summary>
    public static void Open(string address)
    {
        var clip = Instance;
        clip.gameObject.SetActive(true);
        // Removing before adding leaves exactly one subscription on the reused editor; without it,
        // a third `Open` would make one close call `Hide` three times.
        clip.closed -= Hide;
        clip.closed += Hide;
        TakeBackKey(clip);
        // Runs last, so that if `closed` is raised during this call, `Hide` is already attached
        // and the screen still goes away.
        clip.executeClip(address);
    }

    /// <summary>Opens the editor on a stream's recording.</summary>
    public static void Open(Ravido.ZelkoSDKCore.RavidoStreamResponse stream)
    {
        // Same order as the other overload: show, subscribe once, take the back key, then run the
        // clip.
        var clip = Instance;
        clip.gameObject.SetActive(true);
        clip.closed -= Hide;
        clip.closed += Hide;
        TakeBackKey(clip);
        clip.executeClip(stream);
    }

    /// <summary>
    /// Kept between openings so that `TakeBackKey` can tell whether the earlier registration still
    /// holds.
    /// </summary>
    private static BackKey.Handle? backKey;

    /// <summary>Escape does what the visible way out does: stop a cut under way, else leave the editor.</summary>
    private static void TakeBackKey(RavidoClip clip)
    {
        // Opening the editor again while it is already showing keeps the open handle instead of
        // registering a second one for the same key.
        if (backKey is { IsOpen: true }) return;
        backKey = BackKey.While(clip.gameObject, clip.btn_cancelCut);
    }

    /// <summary>
    /// Deactivates without destroying, so `IsOpen` turns false while `shared` and its views stay
    /// ready for reuse.
    /// </summary>
    private static void Hide()
    {
        if (shared.Alive()) shared!.gameObject.SetActive(false);
    }

    /// <summary>
    /// Each call makes a separate, inactive editor and leaves `shared` alone; storing it and
    /// keeping it across scenes is the work of `Instance`.
    /// </summary>
    public static RavidoClip Build()
    {
        var root = UIRoot.Create("RavidoClipUI", SortingOrder);
        var screen = UIKit.Sprite(root.transform, "RavidoClip", "white", UITheme.PanelDark.WithAlpha(1f), Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(screen.transform, "Blocker");
        // Switched off before the editor components are added and left so on return; `Open` turns
        // it on.
        screen.gameObject.SetActive(false);
        var clip = screen.gameObject.AddComponent<RavidoClip>();
        screen.gameObject.AddComponent<ConsoleEventsHandler>();

        var header = Keyed(UIKit.Label(screen.transform, "lblClipHeader", "", 34, UITheme.AccentLight, bold: true).At(0, 322), "ClipHeader", 900, 50);

        // ---- timeline view ----
        var videoPanel = new GameObject("videoPanel");
        videoPanel.transform.SetParent(screen.transform, false);
        // Same size and place as the player that follows, so black shows while the picture is
        // disabled or does not fill the area.
        Backdrop(videoPanel.transform, "VideoBackdrop", 720, 405).At(0, 85);
        clip.videoPlayer = Player(videoPanel.transform, "videoPlayer", 720, 405, 0, 85);
        clip.clipHint = Keyed(UIKit.Label(videoPanel.transform, "lblClipHint", "", 20, UITheme.TextDim).At(0, -129), "ClipHint", 1000, 30);

        var strip = UIKit.ScrollView(videoPanel.transform, "frameScroll", StripWidth, RavidoClipSlider.ThumbnailHeight, ScrollMovement.Horizontal).At(0, -195);
        var stripBack = UIKit.Sprite(strip.transform, "StripBack", "white", UITheme.Track, StripWidth, RavidoClipSlider.ThumbnailHeight);
        stripBack.raycastTarget = false;
        // Moves the background ahead of the scroll content, so that it lies behind the thumbnails.
        stripBack.transform.SetAsFirstSibling();
        var slider = new GameObject("clipSlider");
        slider.transform.SetParent(videoPanel.transform, false);
        var timeline = slider.AddComponent<RavidoClipSlider>();
        // Centred on the strip at y -195 and 12 taller, so it stands out 6 units above and 6 below
        // the thumbnails. It ignores the pointer, leaving drags to the strip underneath.
        var window = UIKit.Sprite(videoPanel.transform, "SelectionWindow", "panel", UITheme.Accent.WithAlpha(0.35f), 2 * 178, RavidoClipSlider.ThumbnailHeight + 12).At(0, -195);
        window.type = SpriteType.Sliced;
        window.raycastTarget = false;
        var controller = UIKit.Slider(videoPanel.transform, "controllerSlider", StripWidth, 0).At(0, -318);
        // A child of the window, so it moves along with it; its local y of -72 comes to -267 in
        // the panel, above the controller slider at -318.
        var head = UIKit.Slider(window.transform, "headSlider", 300, 0).At(0, -72);
        // Both sliders call the same handler and drop the new value, so the timeline has to read
        // the positions from the slider references set below.
        controller.onChange.Add(_ => timeline.OnSliderValueChanged());
        head.onChange.Add(_ => timeline.OnSliderValueChanged());
        timeline.frameScroll = strip;
        timeline.frameHolder = strip.content;
        timeline.controllerSlider = controller;
        timeline.headSlider = head;
        timeline.videoPlayer = clip.videoPlayer;
        timeline.sliderGraphicRT = window;
        timeline.scrollRectT = strip.GetComponent<Widget>();
        timeline.viewportWidth = StripWidth;
        // This object carries just the timeline component. The strip, window and controller slider
        // are children of `videoPanel`, so switching it off does not hide them.
        slider.SetActive(false);

        var cancel = UIKit.Button(videoPanel.transform, "btnClipCancel", "", 200, 52, clip.btn_cancelClip, UITheme.PanelLight).At(-520, 322);
        Caption(cancel, "ClipCancel");
        var next = UIKit.Button(videoPanel.transform, "btnClipNext", "", 200, 52, clip.btn_nextClip, UITheme.Accent).At(520, 322);
        Caption(next, "ClipNext");
        videoPanel.SetActive(false);

        // ---- clip view and share form ----
        var clippedPanel = new GameObject("clippedPanel");
        clippedPanel.transform.SetParent(screen.transform, false);
        Backdrop(clippedPanel.transform, "ClipBackdrop", 640, 360).At(-270, 30);
        clip.clippedPlayer = Player(clippedPanel.transform, "clippedPlayer", 640, 360, -270, 30);
        clip.clippedPlayer.IsLoop = true;
        clippedPanel.SetActive(false);

        // Parented to the screen rather than to `clippedPanel`, so the two are shown and hidden
        // separately. They sit side by side: the clip ends at x 50 (-270 + 320) and the card
        // starts at 95 (345 - 250).
        var share = UIKit.Card(screen.transform, "shareClipPanel", 500, 560, UITheme.Panel).At(345, 0);
        Keyed(UIKit.Label(share.transform, "lblShareHeader", "", 28, UITheme.AccentLight, bold: true).At(0, 240), "ClipShareHeader", 460, 40);
        Keyed(UIKit.Label(share.transform, "lblTitleHint", "", 20, UITheme.TextDim).At(0, 190), "ClipTitleHint", 440, 28);
        clip.titleText = UIKit.InputField(share.transform, "inputClipTitle", "", 440, 52).At(0, 152);
        clip.titleText.characterLimit = 80;
        Keyed(UIKit.Label(share.transform, "lblDescHint", "", 20, UITheme.TextDim).At(0, 104), "ClipDescHint", 440, 28);
        clip.descText = UIKit.InputField(share.transform, "inputClipDesc", "", 440, 52).At(0, 66);
        clip.descText.characterLimit = 200;
        // Must exist before the `Option` calls, since each adds its toggle to this group.
        clip.toggleGroup = new ShareOptionGroup();
        // The number passed on a click is not the toggle's place in the group: this one is added
        // first but passes 1, while the second passes 0. Reordering the buttons must not renumber
        // them.
        clip.communityToggleBtn = Option(share.transform, "btnShareCommunity", "ClipCommunity", -112, -10, () => clip.btn_EnabledSharingOption(1), clip.toggleGroup);
        clip.youtubeBtn = Option(share.transform, "btnShareYouTube", "ClipYouTube", 112, -10, () => clip.btn_EnabledSharingOption(0), clip.toggleGroup);
        clip.facebookBtn = Option(share.transform, "btnShareFacebook", "ClipFacebook", -112, -70, () => clip.btn_EnabledSharingOption(2), clip.toggleGroup);
        clip.otherSocialAppsBtn = Option(share.transform, "btnShareOther", "ClipOtherApps", 112, -70, () => clip.btn_EnabledSharingOption(3), clip.toggleGroup);
        // One press makes both calls in this order, so the selected option is handled before
        // sharing begins.
        var shareBtn = UIKit.Button(share.transform, "btnClipShare", "", 300, 60, () =>
        {
            clip.btn_shareOptionSelected();
            clip.btn_share();
        }, UITheme.Accent).At(0, -160);
        Caption(shareBtn, "ClipShare");
        var discard = UIKit.Button(share.transform, "btnClipDiscard", "", 300, 56, clip.btn_discardShare, UITheme.PanelLight).At(0, -230);
        Caption(discard, "ClipDiscard");
        share.gameObject.SetActive(false);

        // ---- loading view ----
        var loading = UIKit.Card(screen.transform, "loadingPanel", 560, 200, UITheme.Panel).At(0, 0);
        var ring = UIKit.Sprite(loading.transform, "ClipLoadingRing", "ring", UITheme.Accent, 48, 48).At(0, 55);
        ring.raycastTarget = false;
        // Sits off-centre inside the ring and is its child, so it circles as the ring turns and
        // makes the rotation visible.
        var dot = UIKit.Sprite(ring.transform, "ClipLoadingDot", "circle", UITheme.AccentLight, 14, 14).At(0, 20);
        dot.raycastTarget = false;
        ring.gameObject.AddComponent<Spinner>();
        clip.loadingText = Keyed(UIKit.Label(loading.transform, "lblClipLoading", "", 30, UITheme.Text, bold: true).At(0, 0), "ClipPreparing", 500, 44);
        clip.cancelCutBtn = UIKit.Button(loading.transform, "btnClipStopCut", "", 200, 52, clip.btn_cancelCut, UITheme.PanelLight).At(0, -60);
        Caption(clip.cancelCutBtn, "ClipCancel");
        clip.cancelCutBtn.gameObject.SetActive(false);
        loading.gameObject.SetActive(false);

        // ---- message ----
        var popup = UIKit.Sprite(screen.transform, "popupPanel", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(popup.transform, "Blocker");
        var box = UIKit.Card(popup.transform, "PopupCard", 620, 240, UITheme.PanelDark.WithAlpha(1f));
        clip.popupTitle = UIKit.Label(box.transform, "lblClipPopup", "", 26, UITheme.Text).At(0, 35);
        clip.popupTitle.overflow = Overflow.ClampContent;
        clip.popupTitle.size = new Vector2(560, 100);
        // Made without a click action; a press does nothing of its own until one is attached
        // through `clip.popupBtn`.
        clip.popupBtn = UIKit.Button(box.transform, "btnClipPopupOk", "", 200, 56, null, UITheme.Accent).At(0, -70);
        Caption(clip.popupBtn, "ClipOk");
        popup.gameObject.SetActive(false);

        // All five panels are inactive at this point, so a new editor shows only its background
        // and header until one is switched on.
        clip.videoPanel = videoPanel;
        clip.clippedPanel = clippedPanel;
        clip.shareClipPanel = share.gameObject;
        clip.loadingPanel = loading.gameObject;
        clip.popupPanel = popup.gameObject;
        // The same content object the timeline received, so both work on one set of thumbnails.
        clip.frameHolder = strip.content;
        clip.clipSlider = timeline;
        _ = header;
        return clip;
    }

    /// <summary>Turns the loading ring on real time, so waiting shows even while the game is paused.</summary>
    private sealed class Spinner : MonoBehaviour
    {
        protected override void Update()
        {
            var e = transform.localEulerAngles;
            // At 240 degrees a second a full turn takes 1.5 seconds; a frame of 1/60 second turns
            // it by 4 degrees.
            transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z - 240f * Time.unscaledDeltaTime);
        }
    }

    private static Sprite Backdrop(Transform parent, string name, float w, float h)
    {
        var s = UIKit.Sprite(parent, name, "white", Color.black, w, h);
        s.raycastTarget = false;
        return s;
    }

    /// <summary>
    /// Puts decoder, sound, fitter and canvas on one object and links them while it is inactive, so
    /// the references are set before it is first activated.
    /// </summary>
    private static RavidoVideoPlayer Player(Transform parent, string name, float w, float h, float x, float y)
    {
        var image = UIKit.Sprite(parent, name, "white", Color.white, w, h).At(x, y);
        image.raycastTarget = false;
        // Keeps the plain white sprite from showing as a white rectangle before there is a
        // picture.
        image.enabled = false;
        var go = image.gameObject;
        go.SetActive(false);
        var video = go.AddComponent<FFmpegVideoPlayer>();
        var audio = go.AddComponent<AudioSource>();
        var fitter = go.AddComponent<AspectRatioFitter>();
        fitter.areaWidth = w;
        fitter.areaHeight = h;
        var player = go.AddComponent<RavidoVideoPlayer>();
        player.videoPlayer = video;
        player.audioSource = audio;
        var canvas = go.AddComponent<RavidoVideoCanvas>();
        canvas.image = image;
        canvas.aspectRatioFitter = fitter;
        canvas.videoPlayer = player;
        return player;
    }

    /// <summary>
    /// Makes a share button with an icon at the left and adds it to the group. A click only runs
    /// `onClick`; nothing here flips `IsOn`.
    /// </summary>
    private static RavidoToggleButton Option(Transform parent, string name, string key, float x, float y, Action onClick, ShareOptionGroup group)
    {
        var b = UIKit.Button(parent, name, "", 210, 48, onClick, UITheme.PanelLight).At(x, y);
        var l = b.transform.Find("Label")!.GetComponent<Label>()!;
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        l.size = new Vector2(150, 36);
        // Shifted right to clear the icon: the text box spans x -57 to 93 and the icon -93 to -67,
        // leaving 10 units between them and 12 at either edge of the 210-wide button.
        l.transform.localPosition = new Vector3(18, 0, 0);
        var icon = UIKit.Sprite(b.transform, "Icon", "circle", UITheme.AccentLight, 26, 26).At(-80, 0);
        icon.raycastTarget = false;
        var t = b.gameObject.AddComponent<RavidoToggleButton>();
        t.button = b;
        t.icon = icon;
        t.onSprite = "check";
        t.offSprite = "circle";
        // Not redundant although the field is already false: the setter refreshes the icon from
        // `offSprite`, so it must come after the icon and both names are set.
        t.IsOn = false;
        group.toggles.Add(t);
        return t;
    }

    /// <summary>
    /// Gives a label its text key and a fixed box in which longer text shrinks, then returns the
    /// same label so the call can wrap its creation.
    /// </summary>
    private static Label Keyed(Label l, string key, float w, float h)
    {
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        l.size = new Vector2(w, h);
        return l;
    }

    /// <summary>
    /// Needs a child named "Label" on the button and throws if there is none. The width is read
    /// once, so a button resized later keeps the old caption box.
    /// </summary>
    private static void Caption(Button b, string key)
    {
        var l = b.transform.Find("Label")!.GetComponent<Label>()!;
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        // Leaves 15 units free on each side: a 200-wide button gets a 170-wide caption.
        l.size = new Vector2(b.GetComponent<Widget>()!.width - 30, 40);
    }
}
