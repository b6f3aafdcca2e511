/*
 * Builds the go-live form in code and connects its controls to the components that run it.
 * OrbeloStreamSettings sits on the full-screen backdrop and holds three page components for
 * details, audio and video, plus the permission popup and the loading cover. Build creates the
 * controls first, then assigns them to the components, and only then adds the change handlers.
 * Open keeps one screen for the run, shows it and ties the back key to its close method, while a
 * direct call to Build returns a separate hidden screen that Open, IsOpen and Close know nothing
 * about.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Engine.Text;
using static RozOvudu.Engine.EngineObject;

namespace RozOvudu.Streaming.GoLive;

/// <summary>Builds the go-live settings screen in the theme's look; it starts hidden.</summary>
public static class GoLiveScreen
{
    /// <summary>
    /// Higher than the chat panel's 850, so the form covers an open chat.
    /// </summary>
    public const int SortingOrder = 910;

    /// <summary>
    /// Shown as written, without localisation. The list starts on the first entry, which agrees
    /// with the P720 default in GoLivePrefs.
    /// </summary>
    public static readonly string[] QualityNames = { "720p", "1080p" };

    /// <summary>Localisation keys of the stream languages, in <see cref="StreamLanguage"/> order.</summary>
    public static readonly string[] LanguageKeys =
        Enum.GetNames<StreamLanguage>().Select(n => "GoLiveLang" + n).ToArray();

    /// <summary>
    /// Filled by Open only. It can outlive its engine object, which is why it is tested with Alive
    /// and not against null.
    /// </summary>
    private static OrbeloStreamSettings? shown;

    /// <summary>Opens the run's go-live settings screen, building it the first time (it then stays for the run).</summary>
    public static OrbeloStreamSettings Open()
    {
        if (!shown.Alive())
        {
            shown = Build();
            // Build puts the screen under a UI root of its own, so that root is what has to
            // survive a scene load.
            DontDestroyOnLoad(shown.transform.root.gameObject);
        }
        shown!.gameObject.SetActive(true);
        // Back does the same as the close button. An open handle is kept, so opening the form
        // twice doesn't register a second one.
        if (backKey is not { IsOpen: true }) backKey = BackKey.While(shown.gameObject, shown.btn_closeMe);
        return shown;
    }

    private static BackKey.Handle? backKey;

    /// <summary>Whether the run's go-live screen shows.</summary>
    public static bool IsOpen => shown.Alive() && shown!.gameObject.activeInHierarchy;

    /// <summary>Closes the run's go-live screen as its close button does.</summary>
    public static void Close()
    {
        // Does nothing when the screen was never built, was destroyed or is already hidden.
        if (IsOpen) shown!.btn_closeMe();
    }

    /// <summary>
    /// Makes a new, hidden screen on each call; the caller has to activate it. With a parent, the
    /// UI root is attached below it and keeps its local placement.
    /// </summary>
    public static OrbeloStreamSettings Build(Transform? parent = null)
    {
        var root = UIRoot.Create("GoLiveUI", SortingOrder);
        if (parent != null) root.transform.SetParent(parent, false);

        var screen = Dimmed(root.transform, "GoLiveSettings");
        // The menu and its 3D scene stay behind; they must not read through the form.
        screen.GetComponent<Sprite>()!.color = new Color(0.02f, 0.03f, 0.05f, 0.92f);
        // Added before the controls because the close, tab and start buttons bind to its methods.
        // Its own fields are filled in further down.
        var s = screen.AddComponent<OrbeloStreamSettings>();
        var card = UIKit.Card(screen.transform, "GoLiveCard", 1040, 620, UITheme.PanelDark.WithAlpha(1f));

        var title = Keyed(UIKit.Label(card.transform, "lblGoLiveTitle", "", 40, UITheme.AccentLight, bold: true).At(0, 262), "GoLiveTitle", 700, 56);
        title.overflow = Overflow.ShrinkContent;
        UIKit.IconButton(card.transform, "btnGoLiveClose", "cross", 60, UITheme.PanelLight, s.btn_closeMe).At(470, 262);

        // The strings name the page to the settings component, so they must stay in step with what
        // toggle_valueChanged expects.
        s.detailsToggle = Tab(card.transform, "btnTabDetails", "GoLiveTabDetails", -250, () => s.toggle_valueChanged("details"));
        s.audioToggle = Tab(card.transform, "btnTabAudio", "GoLiveTabAudio", 0, () => s.toggle_valueChanged("audio"));
        s.videoToggle = Tab(card.transform, "btnTabVideo", "GoLiveTabVideo", 250, () => s.toggle_valueChanged("video"));

        // Details
        var details = UIKit.Panel(card.transform, "DetailsTab", 960, 320).At(0, -20);
        // The three pages occupy the same 960 by 320 area, so all start switched off and only one
        // should show at a time. Each is hidden before its component is added, while that
        // component's fields are still unset.
        details.gameObject.SetActive(false);
        Caption(details.transform, "lblStreamTitle", "GoLiveStreamTitle", 110);
        // Spans x -190 to 350. The other fields and device lists on the pages also begin at -190,
        // so a change of width needs a new centre: 620 wide at 120 gives -190 again.
        var titleTF = UIKit.InputField(details.transform, "inputStreamTitle", "", 540, 56).At(80, 110);
        var titleCount = Counter(details.transform, "lblTitleCount", 110);
        Caption(details.transform, "lblStreamDesc", "GoLiveStreamDescription", 30);
        var descTF = UIKit.InputField(details.transform, "inputStreamDesc", "", 540, 56).At(80, 30);
        var descCount = Counter(details.transform, "lblDescCount", 30);
        Caption(details.transform, "lblStreamLanguage", "GoLiveLanguage", -60);
        // The entries are translated once, here, and passed as plain text in LanguageKeys order;
        // English, for instance, comes from the key GoLiveLangEnglish.
        var language = UIKit.PopupList(details.transform, "listStreamLanguage", LanguageKeys.Select(UILocalization.Get), UILocalization.Get(LanguageKeys[0]), 260, 56).At(-60, -60);
        var qualityCaption = Keyed(UIKit.Label(details.transform, "lblStreamQuality", "", 24, UITheme.TextDim).At(150, -60), "GoLiveQuality", 150, 40);
        qualityCaption.overflow = Overflow.ShrinkContent;
        var quality = UIKit.PopupList(details.transform, "listStreamQuality", QualityNames, QualityNames[0], 180, 56).At(330, -60);
        var hint = Keyed(UIKit.Label(details.transform, "lblDetailsHint", "", 20, UITheme.TextDim).At(0, -140), "GoLiveDetailsHint", 900, 40);
        hint.overflow = Overflow.ShrinkContent;
        var d = details.gameObject.AddComponent<OrbeloDetailSettings>();

        // Audio
        var audio = UIKit.Panel(card.transform, "AudioTab", 960, 320).At(0, -20);
        audio.gameObject.SetActive(false);
        Caption(audio.transform, "lblMicrophone", "GoLiveMicrophone", 110);
        // Begins with no entries, since devices are not looked up while building.
        var mic = UIKit.PopupList(audio.transform, "listMicrophone", Array.Empty<string>(), "", 620, 56).At(120, 110);
        // Lies exactly where the microphone list is, so the two must not show together. The audio
        // component receives both, this one as noDeviceGO.
        var noMic = Keyed(UIKit.Label(audio.transform, "lblNoMicrophone", "", 26, UITheme.TextDim).At(120, 110), "GoLiveNoMicrophone", 620, 50);
        noMic.overflow = Overflow.ShrinkContent;
        var micNote = Keyed(UIKit.Label(audio.transform, "lblMicrophoneNote", "", 22, UITheme.TextDim).At(0, 10), "GoLiveMicrophoneNote", 880, 80);
        micNote.overflow = Overflow.ClampContent;
        var a = audio.gameObject.AddComponent<OrbeloAudioSettings>();
        a.MicDropDown = mic;
        a.noDeviceGO = noMic.gameObject;

        // Video
        var video = UIKit.Panel(card.transform, "VideoTab", 960, 320).At(0, -20);
        video.gameObject.SetActive(false);
        Caption(video.transform, "lblCamera", "GoLiveCamera", 110);
        var cam = UIKit.PopupList(video.transform, "listCamera", Array.Empty<string>(), "", 620, 56).At(120, 110);
        // Shares the camera list's place in the same way as the microphone notice.
        var noCam = Keyed(UIKit.Label(video.transform, "lblNoCamera", "", 26, UITheme.TextDim).At(120, 110), "GoLiveNoCamera", 620, 50);
        noCam.overflow = Overflow.ShrinkContent;
        var frame = UIKit.Sprite(video.transform, "PreviewFrame", "panel_flat", UITheme.Track, 372, 212).At(0, -40);
        frame.type = SpriteType.Sliced;
        // The 356 by 200 picture is close to 16:9 and leaves a border of 8 units at the sides and
        // 6 above and below inside the frame.
        var display = UIKit.Sprite(frame.transform, "camDisplay", "white", Color.white, 356, 200);
        display.raycastTarget = false;
        var v = video.gameObject.AddComponent<OrbeloVideoSettings>();
        v.videoDropDown = cam;
        v.camDisplay = display;
        v.noDeviceGO = noCam.gameObject;

        var start = UIKit.Button(card.transform, "btnGoLiveStart", "", 320, 72, s.btn_startStreaming, UITheme.Accent).At(0, -250);
        ButtonCaption(start, "GoLiveStart", 280);
        // Off until the details tab has checked a title and a description.
        start.interactable = false;

        // The details component also gets the start button, which lies outside its page on the
        // card, because that page's checks decide when streaming may start.
        d.titleTF = titleTF;
        d.descTF = descTF;
        d.titleLengthTF = titleCount;
        d.descLengthTF = descCount;
        d.streamBtn = start;
        d.qualityDropDown = quality;
        d.languageDropDown = language;
        // Handlers are added after the fields above are set, so a change event cannot reach a
        // component whose controls are still missing. The value in the event is ignored; the
        // methods take no argument.
        titleTF.onChange.Add(_ => d.txt_valueChanged());
        descTF.onChange.Add(_ => d.txt_valueChanged());
        quality.onChange.Add(_ => d.OnQualitySelected());
        language.onChange.Add(_ => d.OnLanguageSelected());
        mic.onChange.Add(_ => a.OnMicrophoneSelected());
        cam.onChange.Add(_ => v.OnVideoSourceSelected());

        s.detailsSettings = d;
        s.audioSettings = a;
        s.videoSettings = v;

        // Permission refused
        var popup = Dimmed(screen.transform, "PermissionPopup");
        var box = UIKit.Card(popup.transform, "PermissionCard", 640, 320, UITheme.Panel);
        var pTitle = Keyed(UIKit.Label(box.transform, "lblPermissionTitle", "", 34, UITheme.AccentLight, bold: true).At(0, 100), "GoLivePermissionTitle", 580, 50);
        pTitle.overflow = Overflow.ShrinkContent;
        var pText = Keyed(UIKit.Label(box.transform, "lblPermissionMessage", "", 24, UITheme.Text).At(0, 20), "GoLivePermissionMessage", 560, 90);
        pText.overflow = Overflow.ClampContent;
        var open = UIKit.Button(box.transform, "btnPermissionSettings", "", 260, 64, s.btn_GoToSettings, UITheme.Accent).At(-140, -95);
        ButtonCaption(open, "GoLiveOpenSettings", 230);
        // Closes only the popup and leaves the form open behind it.
        var shut = UIKit.Button(box.transform, "btnPermissionClose", "", 220, 64, () => popup.SetActive(false), UITheme.PanelLight).At(150, -95);
        ButtonCaption(shut, "GoLiveClose", 190);
        popup.SetActive(false);
        s.permissionPopup = popup;

        // Starting
        var loading = Dimmed(screen.transform, "GoLiveLoading");
        var lc = UIKit.Card(loading.transform, "GoLiveLoadingCard", 460, 130, UITheme.PanelDark);
        var lt = Keyed(UIKit.Label(lc.transform, "lblGoLiveLoading", "", 30, UITheme.Text, bold: true), "GoLiveStarting", 400, 50);
        lt.overflow = Overflow.ShrinkContent;
        loading.SetActive(false);
        s.loadingGO = loading;

        // Hidden only once everything is in place; Open switches it on.
        screen.SetActive(false);
        return s;
    }

    /// <summary>
    /// Makes a screen-sized backdrop for the form, the popup and the loading cover. The blocker is
    /// its first child, so cards added by the caller come after it.
    /// </summary>
    private static GameObject Dimmed(Transform parent, string name)
    {
        var dim = UIKit.Sprite(parent, name, "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        return dim.gameObject;
    }

    /// <summary>
    /// Gives a label its localisation key and a fixed box, then returns the same label for
    /// chaining. Labels are created with empty text because the key supplies it.
    /// </summary>
    private static Label Keyed(Label l, string key, float width, float height)
    {
        l.key = key;
        l.size = new Vector2(width, height);
        return l;
    }

    /// <summary>
    /// Places a left-aligned caption from x -450 to -250, 60 units before the controls begin; a
    /// longer translation shrinks to fit.
    /// </summary>
    private static void Caption(Transform parent, string name, string key, float y)
    {
        var l = Keyed(UIKit.Label(parent, name, "", 24, UITheme.TextDim).At(-450, y), key, 200, 44);
        l.pivot = new Vector2(0, 0.5f);
        l.alignment = TextAlignment.Left;
        l.overflow = Overflow.ShrinkContent;
    }

    /// <summary>
    /// Starts at x 370, 20 units past the end of the text fields. The 0/0 is a starting text, and
    /// the label is handed to the details component.
    /// </summary>
    private static Label Counter(Transform parent, string name, float y)
    {
        var l = UIKit.Label(parent, name, "0/0", 22, UITheme.TextDim).At(370, y);
        l.pivot = new Vector2(0, 0.5f);
        l.alignment = TextAlignment.Left;
        return l;
    }

    /// <summary>
    /// With tabs 230 wide and 250 apart, 20 units stay free between neighbours.
    /// </summary>
    private static Button Tab(Transform parent, string name, string key, float x, Action onClick)
    {
        var b = UIKit.Button(parent, name, "", 230, 56, onClick, UITheme.PanelLight).At(x, 185);
        ButtonCaption(b, key, 200);
        return b;
    }

    /// <summary>
    /// The width is kept below the button's own, such as 280 on the 320-wide start button, to leave
    /// a margin around the caption.
    /// </summary>
    private static void ButtonCaption(Button b, string key, float width) => b.KeyedCaption(key, width);
}
