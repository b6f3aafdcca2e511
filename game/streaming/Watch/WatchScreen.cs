/*
 * Assembles the watch screen's widget tree and wires it to an OrbeloWatchStream. Attach reuses the
 * hub's living screen or calls Build, which creates the component first and then fills its fields
 * while the helpers make each part, so button handlers can refer to it from the start. Parts that
 * depend on state begin hidden and are switched on later by the component. Positions are measured
 * from the centre of the virtual screen or of the parent widget. Whatever hangs under defaultLayer
 * disappears with it, while the video, the pop-up and the full-screen panel hang directly under
 * the main panel.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Platform.Profiles;
using RozOvudu.Platform.Video;
using RozOvudu.Streaming.GoLive;

namespace RozOvudu.Streaming;

/// <summary>
/// Builds the watch screen in code, in the menus' look: the video with its loading cover and the
/// stream's information on the left, the chat (or the other streams) on the right, the hype bars
/// under the video, the challenge pop-up, and the full-screen layer with its side panel.
/// </summary>
public static class WatchScreen
{
    /// <summary>Over the browse screen, under the profile, clip and go-live screens.</summary>
    public const int SortingOrder = 860;

    /// <summary>
    /// The virtual screen's size. With the origin at the centre, the edges lie at plus and minus
    /// half of these.
    /// </summary>
    private const float W = Screen.VirtualWidth, H = Screen.VirtualHeight;
    public static readonly Vector3 VideoPosition = new(-240, 92, 0);
    /// <summary>
    /// Half the screen less half the panel's width less 24 leaves a margin of 24 units on the
    /// right. The other-streams card uses the same place, since the two replace each other.
    /// </summary>
    private static readonly Vector3 ChatPosition = new(W / 2f - ChatPanel.Width / 2f - 24, -40, 0);

    /// <summary>
    /// The dark panel colour with its alpha forced to 1, so that nothing behind the screen or its
    /// pop-ups shows through.
    /// </summary>
    private static readonly Color Solid = new(UITheme.PanelDark.r, UITheme.PanelDark.g, UITheme.PanelDark.b, 1f);

    /// <summary>The hub's watch screen, made on first use and kept with the hub.</summary>
    public static OrbeloWatchStream Attach(OrbeloLive hub)
    {
        // A destroyed screen fails the Alive test and is built again instead of being handed out.
        if (hub.watchstream is OrbeloWatchStream existing && existing.Alive()) return existing;
        var screen = Build(hub.transform, hub);
        hub.watchstream = screen;
        return screen;
    }

    /// <summary>
    /// The hub may be null: the component then looks up the run's hub itself, and the profile
    /// manager stays unset.
    /// </summary>
    public static OrbeloWatchStream Build(Transform parent, OrbeloLive? hub)
    {
        var root = UIRoot.Create("OrbeloWatchUI", SortingOrder);
        root.transform.SetParent(parent, false);
        var holder = new GameObject("WatchStream");
        holder.transform.SetParent(root.transform, false);
        var w = holder.AddComponent<OrbeloWatchStream>();
        w.live = hub;
        w.openClipEditor = address =>
        {
            ClipEditorScreen.Open(address);
            // Read after Open, so that the handler is attached to the editor that was opened.
            var clip = ClipEditorScreen.Instance;
            void Closed()
            {
                // The handler removes itself, so opening the editor several times does not pile up
                // handlers and each closing restores the layers once.
                clip.closed -= Closed;
                // The editor is a separate screen and can close after this one has been destroyed.
                if (w.Alive()) w.closeClipping();
            }
            clip.closed += Closed;
        };
        w.openGoLive = () => GoLiveScreen.Open();
        w.userProfile = hub?.profileManager as UserProfileManager;

        var panel = UIKit.Sprite(holder.transform, "OrbeloWatchPanel", "white", Solid, W, H);
        // Keeps touches that miss a control from reaching the screen underneath.
        UIKit.Child<TouchBlocker>(panel.transform, "WatchBlocker");
        w.panel = panel.gameObject;

        // Holds the header, stream information, hype card and right column. btn_clipVideo hides
        // them all by switching off this one object.
        var layer = new GameObject("defaultLayer");
        layer.transform.SetParent(panel.transform, false);
        w.defaultLayer = layer;
        Header(layer.transform, w);

        // The video area: the template player the surface copies, the cover over it while it loads.
        var videoHolder = UIKit.Panel(panel.transform, "videoHolder", StreamPlayerView.Width, StreamPlayerView.Height, clipping: true);
        videoHolder.transform.localPosition = VideoPosition;
        var surface = videoHolder.gameObject.AddComponent<OrbeloVideoSurface>();
        surface.watchStream = w;
        surface.videoHolder = videoHolder;
        // Gives the surface the video's place in the window, the same value the holder was just
        // given.
        surface.windowedPosition = VideoPosition;
        var template = StreamPlayerView.Build(videoHolder.transform, "OrbeloVideoPlayerTemplate");
        // The template itself must not play or show; only the copies do.
        template.gameObject.SetActive(false);
        surface.orbeloVideoPlayer = template;
        w.videoSurface = surface;

        var badges = UIKit.Panel(videoHolder.transform, "streamBadges", 300, 40);
        badges.anchorMin = badges.anchorMax = new Vector2(0, 1);
        badges.transform.localPosition = new Vector3(166, -30, 0);
        // Both badges share a left edge: -92 less half of 96 and -78 less half of 124 are both
        // -140. The viewer count starts at 15, clear of the wider badge, which ends at -16.
        surface.liveIcon = Badge(badges.transform, "liveIcon", "StreamLiveBadge", new Color(0.86f, 0.16f, 0.2f), -92, 96);
        surface.recordedIcon = Badge(badges.transform, "recordedIcon", "StreamRecordedBadge", UITheme.PanelLight, -78, 124);
        var viewers = UIKit.Sprite(badges.transform, "viewerCount", "panel", UITheme.Dim, 90, 32).At(60, 0);
        viewers.type = SpriteType.Sliced;
        UIKit.Sprite(viewers.transform, "viewerDot", "circle", UITheme.Accent, 12, 12).At(-28, 0).raycastTarget = false;
        surface.userCountTF = UIKit.Label(viewers.transform, "userCountTF", "0", 20, UITheme.Text, bold: true).At(10, 0);
        surface.userCountTF.overflow = Overflow.ShrinkContent;
        surface.userCountTF.size = new Vector2(56, 28);
        // Neither badge shows until the surface knows whether the stream is live or recorded.
        surface.liveIcon.SetActive(false);
        surface.recordedIcon.SetActive(false);

        // Added to the video holder after the badges, and covers the whole video area while a
        // stream loads.
        w.ravidoLoadingCanvas = Cover(videoHolder.transform, w);

        // The panel is 110 high, so a centre 62 below the video's lower edge leaves a gap of 7.
        var info = UIKit.Panel(layer.transform, "streamInfo", StreamPlayerView.Width, 110).At(VideoPosition.X, VideoPosition.Y - StreamPlayerView.Height / 2f - 62);
        w.streamInfo = StreamInfo(info.transform);

        // Beside the stream's information, under the video: full screen, and a clip of a recording.
        float actionsX = VideoPosition.X + StreamPlayerView.Width / 2f - 84;
        // The same height as the information's centre. The two 44-high buttons sit 26 above and
        // below it, which leaves 8 between them.
        float infoY = VideoPosition.Y - StreamPlayerView.Height / 2f - 62;
        w.fullscreenBtn = Captioned(UIKit.Button(layer.transform, "btnWatchFullScreen", "", 160, 44, () => w.btn_toggleFullScreen(true), UITheme.PanelLight), "WatchFullScreen", 144)
            .At(actionsX, infoY + 26).gameObject;
        w.clipBtn = Captioned(UIKit.Button(layer.transform, "btnWatchClip", "", 160, 44, w.btn_clipVideo, UITheme.Teal), "WatchClip", 144)
            .At(actionsX, infoY - 26).gameObject;
        // firstFrameVideoLoaded shows it again for recordings that can be clipped.
        w.clipBtn.SetActive(false);

        // Hype: four taps with their bars under the video.
        var hype = UIKit.Card(layer.transform, "hypBoxGO", StreamPlayerView.Width, 128, UITheme.Panel).At(VideoPosition.X, -H / 2f + 80);
        // btn_toggleChat swaps this card with chatBoxGO.
        w.hypBoxGO = hype.gameObject;
        w.hypeBtn = HypeBox(hype.transform, w, out w.fillX, out w.fillY, out w.fillA, out w.fillB);

        // Right column: chat, or the other streams.
        var chatLayer = new GameObject("chatLayer");
        chatLayer.transform.SetParent(layer.transform, false);
        w.chatLayer = chatLayer;
        w.chatManager = ChatPanel.Build(chatLayer.transform, "WatchChatPanel");
        w.chatManager.watchStream = w;
        w.chatManager.live = hub;
        w.chatManager.transform.localPosition = ChatPosition;
        // Remembered because the full-screen layout moves the chat panel, which has to return here
        // afterwards.
        w.chatHomePosition = ChatPosition;
        w.chatBoxGO = w.chatManager.gameObject;
        // Null when the panel has no message field or the field's object carries no Widget.
        w.chatBox = w.chatManager.chatMessageTF?.GetComponent<Widget>();
        // Chat appears with the first video frame, not during loading.
        chatLayer.SetActive(false);

        var others = UIKit.Card(layer.transform, "otherStreamLayer", ChatPanel.Width, ChatPanel.Height, UITheme.PanelDark);
        others.transform.localPosition = ChatPosition;
        w.otherStreamLayer = others.gameObject;
        var rows = UIKit.ScrollView(others.transform, "OtherStreamRows", ChatPanel.Width - 20, ChatPanel.Height - 80).At(0, -20);
        var rowsRoot = new GameObject("Rows");
        rowsRoot.transform.SetParent(rows.content!, false);
        // Half the view's height less 110 puts the first row's centre 110 units below the top;
        // populateOtherStream places further rows downwards from there.
        rowsRoot.transform.localPosition = new Vector3(0, (ChatPanel.Height - 80) / 2f - 110, 0);
        w.categoryParentGO = rowsRoot.transform;
        // The template hangs under the card, not under Rows, so it stays out of the list that
        // populateOtherStream fills.
        w.categoryGO = OtherStreamRow(others.transform);
        others.gameObject.SetActive(false);

        var multi = UIKit.Panel(panel.transform, "multiStream", 120, 90);
        multi.transform.localPosition = new Vector3(VideoPosition.X - StreamPlayerView.Width / 2f + 70, VideoPosition.Y, 0);
        w.multiStream = multi.gameObject.AddComponent<OrbeloMultiStream>();
        var entry = UIKit.Sprite(multi.transform, "multiStreamBtn", "circle", UITheme.Accent, 64, 64);
        entry.raycastTarget = true;
        UIKit.Label(entry.transform, "lblStreamer", "", 14, UITheme.Text, bold: true).At(0, -42).overflow = Overflow.ShrinkContent;
        // The button serves the bar as a pattern and stays hidden, as does the bar itself until
        // streams are added.
        entry.gameObject.SetActive(false);
        w.multiStream.multiStreamBtn = entry;
        multi.gameObject.SetActive(false);

        // A child of the main panel rather than the default layer, so its exit button does not
        // depend on that layer being visible.
        w.fullScreenTransform = FullScreenPanel(panel.transform, w);
        w.challengeRequestPopup = ChallengePopup(panel.transform, w, out w.requestTitleText);

        var loading = UIKit.Label(panel.transform, "lblWatchListLoading", "", 28, UITheme.TextDim);
        loading.key = "PlatformLoading";
        loading.gameObject.SetActive(false);
        // executeWatch shows this text while the list of streams is awaited.
        w.loadingGO = loading.gameObject;

        // Hangs under the holder, outside the main panel, so the message can appear while the
        // panel is closed.
        w.noStreamGO = NoStream(holder.transform, w);
        // An empty object, switched in step with the default layer when clipping begins and ends;
        // the editor opens as its own screen.
        w.clippingLayer = new GameObject("clippingLayer");
        w.clippingLayer.transform.SetParent(holder.transform, false);
        w.clippingLayer.SetActive(false);

        // Closed until playUserStream opens it; IsOpen reads this same object.
        panel.gameObject.SetActive(false);
        return w;
    }

    private static void Header(Transform parent, OrbeloWatchStream w)
    {
        var bar = UIKit.Sprite(parent, "watchHeader", "white", UITheme.Panel, W, 72).At(0, H / 2f - 36);
        bar.raycastTarget = true;
        // The button is 56 wide, so a centre 44 from the edge leaves a margin of 16.
        UIKit.IconButton(bar.transform, "btnWatchBack", "arrow_left", 56, UITheme.PanelLight, w.btn_backButton).At(-W / 2f + 44, 0);
        var title = UIKit.Label(bar.transform, "lblWatchTitle", "", 30, UITheme.AccentLight, bold: true).At(-W / 2f + 90, 0);
        title.key = "WatchTitle";
        // With the pivot at the left middle, x names the title's left edge, so a longer
        // translation grows to the right, away from the back button.
        title.pivot = new Vector2(0, 0.5f);
        title.alignment = Engine.Text.TextAlignment.Left;
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(380, 44);
        w.goLiveBtn = Captioned(UIKit.Button(bar.transform, "btnWatchGoLive", "", 170, 52, w.btn_goLive, new Color(0.86f, 0.16f, 0.2f)), "GoLiveTitle", 150)
            .At(W / 2f - 110, 0).gameObject;
        // Measured from the right edge, go-live covers 25 to 195, this one 215 to 405 and the
        // other-streams button 415 to 625. Widening one means moving those to its left.
        Captioned(UIKit.Button(bar.transform, "btnWatchProfile", "", 190, 52, w.btn_gotoUserProfile, UITheme.PanelLight), "BrowseMyProfile", 170).At(W / 2f - 310, 0);
        Captioned(UIKit.Button(bar.transform, "btnWatchOtherStreams", "", 210, 52, w.btn_toggleOtherStreamLayer, UITheme.PanelLight), "WatchOtherStreams", 190).At(W / 2f - 520, 0);
    }

    private static OrbeloStreamInfo StreamInfo(Transform parent)
    {
        var info = parent.gameObject.AddComponent<OrbeloStreamInfo>();
        var pic = UIKit.Sprite(parent, "streamerPic", "circle", UITheme.PanelLight, 64, 64).At(-StreamPlayerView.Width / 2f + 36, 14);
        // The picture doubles as the streamer's profile control, which the stream's information
        // fills in.
        var profile = pic.gameObject.AddComponent<OrbeloOtherProfile>();
        profile.picObj = pic;
        info.otherProfile = profile;
        float x = -StreamPlayerView.Width / 2f + 80;
        // Starting 80 from the left with a width of 270 less than the video, the text ends 190
        // before the right edge; the buttons beside it begin at 164, so they stay clear.
        info.streamTitleTF = Left(parent, "streamTitleTF", 26, UITheme.Text, x, 30, StreamPlayerView.Width - 270, bold: true);
        info.streamerNameTF = Left(parent, "streamerNameTF", 20, UITheme.AccentLight, x, 0, 240);
        // The name takes 240 units from x, so 250 leaves 10 before the followers.
        info.followersTF = Left(parent, "followersTF", 20, UITheme.TextDim, x + 250, 0, 200);
        info.streamDescTF = Left(parent, "streamDescTF", 20, UITheme.TextDim, x, -30, StreamPlayerView.Width - 270);
        return info;
    }

    private static Button HypeBox(Transform parent, OrbeloWatchStream w, out Sprite? fx, out Sprite? fy, out Sprite? fa, out Sprite? fb)
    {
        var title = UIKit.Label(parent, "lblHype", "", 22, UITheme.AccentLight, bold: true).At(-StreamPlayerView.Width / 2f + 80, 36);
        title.key = "WatchHype";
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(140, 32);
        var fills = new Sprite[4];
        string[] names = { "X", "Y", "A", "B" };
        Color[] colors = { UITheme.Accent, UITheme.Teal, UITheme.Gold, new(0.55f, 0.45f, 1f) };
        Button? first = null;
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass: a for loop has one i for all its lambdas, and a handler
            // reading i itself would see 4 after the loop.
            int item = i + 1;
            float x = -115 + i * 135;
            // The order of names and colours must match btn_hypeTrainSupport, which reads 1 as X,
            // 2 as Y, 3 as A and 4 as B.
            var b = UIKit.Button(parent, "btnHype" + names[i], names[i], 64, 52, () => w.btn_hypeTrainSupport(item), colors[i]).At(x - 40, 10);
            first ??= b;
            var track = UIKit.Sprite(parent, "hypeTrack" + names[i], "bar", UITheme.Track, 120, 16).At(x, -34);
            track.type = SpriteType.Sliced;
            var fill = UIKit.Sprite(track.transform, "fill" + names[i], "bar", colors[i], 120, 16);
            // A filled sprite shows the part given by fillAmount, which updateHypeBars sets: 0.25
            // shows a quarter of the bar over the track.
            fill.type = SpriteType.Filled;
            fill.fillAmount = 0;
            fills[i] = fill;
            var hint = UIKit.Label(parent, "lblHypeTap" + names[i], "", 16, UITheme.TextDim).At(x + 34, 10);
            hint.key = "WatchHypeTap";
            hint.overflow = Overflow.ShrinkContent;
            hint.size = new Vector2(72, 24);
        }
        (fx, fy, fa, fb) = (fills[0], fills[1], fills[2], fills[3]);
        // The four taps go on and off together; the first stands for them as the hype control.
        var group = parent.gameObject.AddComponent<Button>();
        // The control returned as hypeBtn is this extra Button on the card itself, not one of the
        // four. It starts off because taps count only once the host's game runs.
        group.interactable = false;
        // The search includes the card's own object, hence the test against group. Buttons under
        // inactive objects are included too.
        foreach (var b in parent.GetComponentsInChildren<Button>(true))
            if (b != group) b.interactable = false;
        // highlightHypetrain sets just the group; this component passes the state on to the four
        // taps.
        parent.gameObject.AddComponent<FollowInteractable>().source = group;
        return group;
    }

    /// <summary>Keeps every button under the object as interactable as one source button.</summary>
    private sealed class FollowInteractable : MonoBehaviour
    {
        public Button? source;

        protected override void Update()
        {
            // Checked each frame, so a change to the source reaches the taps without a call. A
            // button is written only when it differs.
            if (source == null) return;
            foreach (var b in GetComponentsInChildren<Button>(true))
                if (b != source && b.interactable != source.interactable) b.interactable = source.interactable;
        }
    }

    private static CoverGroup Cover(Transform parent, OrbeloWatchStream w)
    {
        var back = UIKit.Panel(parent, "ravidoLoadingCanvas", StreamPlayerView.Width, StreamPlayerView.Height);
        var dim = UIKit.Sprite(back.transform, "coverBack", "white", new Color(0.05f, 0.06f, 0.09f, 1f), StreamPlayerView.Width, StreamPlayerView.Height);
        // The picture lets touches through because the blocker below is the part that takes them,
        // and interactable switches that blocker.
        dim.raycastTarget = false;
        var cover = back.gameObject.AddComponent<CoverGroup>();
        cover.panel = back;
        cover.blocker = UIKit.Child<TouchBlocker>(back.transform, "coverBlocker");
        // Limits the blocker to the video's area, so the header, and with it the back button,
        // still works while a stream loads.
        cover.blocker.fullScreen = false;
        cover.blocker.size = back.size;
        var ring = UIKit.Sprite(back.transform, "coverRing", "ring", UITheme.Accent, 64, 64).At(0, 50);
        ring.raycastTarget = false;
        ring.gameObject.AddComponent<Spin>();
        w.loadingLabel = UIKit.Label(back.transform, "loadingLabel", "", 30, UITheme.Text, bold: true).At(0, -14);
        w.loadingLabel.overflow = Overflow.ShrinkContent;
        w.loadingLabel.size = new Vector2(StreamPlayerView.Width - 60, 44);
        // Filled through SetPlain, since it shows a title and a name typed by users.
        w.loadingStreamInfoTF = UIKit.Label(back.transform, "loadingStreamInfoTF", "", 22, UITheme.TextDim).At(0, -56);
        w.loadingStreamInfoTF.overflow = Overflow.ShrinkContent;
        w.loadingStreamInfoTF.size = new Vector2(StreamPlayerView.Width - 60, 34);
        back.gameObject.SetActive(false);
        return cover;
    }

    private static OrbeloCategory OtherStreamRow(Transform parent)
    {
        var rowGo = new GameObject("OtherStreamRowTemplate");
        rowGo.transform.SetParent(parent, false);
        var row = rowGo.AddComponent<OrbeloCategory>();
        row.tileStep = 0;
        // Starting 24 from the left and 48 narrower than the panel, it leaves 24 on each side, in
        // line with the tile below. It ends at 79, just over the tile's top at 75.
        var title = Left(rowGo.transform, "titleTF", 22, UITheme.Text, -ChatPanel.Width / 2f + 24, 96, ChatPanel.Width - 48, bold: true);
        row.titleTF = title;
        var tiles = new GameObject("Tiles");
        tiles.transform.SetParent(rowGo.transform, false);
        row.streamsParentGO = tiles.transform;
        var tile = UIKit.Sprite(rowGo.transform, "OtherStreamTile", "panel", UITheme.Panel, ChatPanel.Width - 48, 150);
        tile.type = SpriteType.Sliced;
        tile.raycastTarget = true;
        var t = tile.gameObject.AddComponent<OrbeloStreamObject>();
        // Text starts 40 from the panel's edge, which is 16 inside the tile.
        t.streamInfoTF = Left(tile.transform, "streamInfoTF", 22, UITheme.Text, -ChatPanel.Width / 2f + 40, 30, ChatPanel.Width - 90, bold: true);
        t.profileTF = Left(tile.transform, "profileTF", 18, UITheme.TextDim, -ChatPanel.Width / 2f + 40, -4, 260);
        t.userCountTF = Left(tile.transform, "userCountTF", 18, UITheme.AccentLight, -ChatPanel.Width / 2f + 40, -36, 120);
        t.liveIcon = Badge(tile.transform, "liveIcon", "StreamLiveBadge", new Color(0.86f, 0.16f, 0.2f), 110, -36, 90);
        t.recordedIcon = Badge(tile.transform, "recordedIcon", "StreamRecordedBadge", UITheme.PanelLight, 110, -36, 130);
        // Tile and row are both patterns and stay inactive; populateOtherStream activates its copy
        // of the row.
        tile.gameObject.SetActive(false);
        row.streamGO = t;
        rowGo.SetActive(false);
        return row;
    }

    private static Widget FullScreenPanel(Transform parent, OrbeloWatchStream w)
    {
        var side = UIKit.Sprite(parent, "fullScreenTransform", "white", Solid, OrbeloWatchStream.SidePanelWidth, H);
        side.raycastTarget = true;
        // The word passed here selects the side panel's content in btn_toggleChatHype, so both
        // must be spelled alike. The buttons lie 96 either side of the middle, 22 apart.
        w.commentBtnFS = Captioned(UIKit.Button(side.transform, "btnFSComments", "", 170, 48, () => w.btn_toggleChatHype("comments"), UITheme.PanelLight), "WatchComments", 150).At(-96, H / 2f - 36);
        // highlightHypetrain enables and disables this one together with the hype taps.
        w.hypeBtnFS = Captioned(UIKit.Button(side.transform, "btnFSHype", "", 170, 48, () => w.btn_toggleChatHype("hypetrain"), UITheme.PanelLight), "WatchHype", 150).At(96, H / 2f - 36);
        side.gameObject.SetActive(false);

        // The controls over the video while it fills the screen: leave, and show or hide the side panel.
        var controls = UIKit.Panel(side.transform, "fsControls", 10, 10);
        // Lies 60 beyond the panel's left edge, over the video. As a child of the side panel it
        // moves and hides with it.
        controls.transform.localPosition = new Vector3(-OrbeloWatchStream.SidePanelWidth / 2f - 60, H / 2f - 40, 0);
        UIKit.IconButton(controls.transform, "btnExitFullScreen", "cross", 52, UITheme.PanelLight, () => w.btn_toggleFullScreen(false)).At(0, 0);
        UIKit.IconButton(controls.transform, "btnFSSidePanel", "plus", 52, UITheme.PanelLight, w.btn_minmaxFS).At(-64, 0);
        return side;
    }

    private static GameObject ChallengePopup(Transform parent, OrbeloWatchStream w, out Label? title)
    {
        // Centred on the video, where the viewer is looking; the solid colour keeps the picture
        // from showing through the text.
        var card = UIKit.Card(parent, "challengeRequestPopup", 560, 230, Solid).At(VideoPosition.X, VideoPosition.Y);
        var icon = UIKit.Sprite(card.transform, "challengeIcon", "trophy", UITheme.Gold, 56, 56).At(-220, 60);
        icon.raycastTarget = false;
        // Handed back through the out parameter so that a request can write the challenger's name
        // into it.
        title = UIKit.Label(card.transform, "requestTitleText", "", 28, UITheme.Text, bold: true).At(30, 60);
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(440, 44);
        var ask = UIKit.Label(card.transform, "lblChallengeAsk", "", 22, UITheme.TextDim).At(0, 10);
        ask.key = "WatchChallengeAsk";
        ask.overflow = Overflow.ShrinkContent;
        ask.size = new Vector2(500, 34);
        // Both answers end in acceptOrReject, which hides the card itself. At 125 either side of
        // the middle the 220-wide buttons are 30 apart.
        Captioned(UIKit.Button(card.transform, "btnChallengeAccept", "", 220, 60, () => w.acceptOrReject(true), UITheme.Accent), "WatchChallengeAccept", 200).At(-125, -60);
        Captioned(UIKit.Button(card.transform, "btnChallengeReject", "", 220, 60, () => w.acceptOrReject(false), UITheme.PanelLight), "WatchChallengeReject", 200).At(125, -60);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    private static GameObject NoStream(Transform parent, OrbeloWatchStream w)
    {
        // The shade is a sibling of the card: a child would take on the shade's alpha.
        var dim = UIKit.Panel(parent, "noStreamGO", W, H);
        UIKit.Sprite(dim.transform, "noStreamShade", "white", UITheme.Dim, W, H);
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        var card = UIKit.Card(dim.transform, "NoStreamCard", 560, 220, Solid);
        var text = UIKit.Label(card.transform, "lblNoStream", "", 28, UITheme.Text, bold: true).At(0, 40);
        text.key = "StreamListEmpty";
        text.overflow = Overflow.ShrinkContent;
        text.size = new Vector2(500, 44);
        // Dismisses the message alone; the watch panel and the stream are left as they were.
        Captioned(UIKit.Button(card.transform, "btnNoStreamOk", "", 200, 60, () => dim.gameObject.SetActive(false), UITheme.Accent), "WatchOk", 180).At(0, -50);
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    internal static GameObject Badge(Transform parent, string name, string key, Color color, float x, float width, float y = 0)
    {
        var b = UIKit.Sprite(parent, name, "panel", color, width, 32).At(x, y);
        b.type = SpriteType.Sliced;
        var l = UIKit.Label(b.transform, "lbl" + name, "", 18, Color.white, bold: true);
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        // Leaves 6 units free at each end; a longer translation shrinks to fit instead of spilling
        // over.
        l.size = new Vector2(width - 12, 26);
        return b.gameObject;
    }

    internal static Label Left(Transform parent, string name, float size, Color color, float x, float y, float width, bool bold = false)
    {
        var l = UIKit.Label(parent, name, "", size, color, bold).At(x, y);
        // Makes x the left edge rather than the centre, which the callers' offsets rely on.
        l.pivot = new Vector2(0, 0.5f);
        l.alignment = Engine.Text.TextAlignment.Left;
        l.overflow = Overflow.ShrinkContent;
        // The height follows the font: size 26 gives a line box of 38.
        l.size = new Vector2(width, size + 12);
        // These labels mostly carry titles, names and descriptions typed by users, so markup in
        // them is shown as text.
        l.richText = false;
        return l;
    }

    internal static Button Captioned(Button b, string key, float width)
    {
        // The caption is set by key, not by text, and kept within the given width; the button is
        // returned so that At can be chained.
        b.KeyedCaption(key, width, 40);
        return b;
    }

    private sealed class Spin : MonoBehaviour
    {
        /// <summary>
        /// One clockwise turn takes 1.5 seconds (360 / 240). Unscaled time keeps the ring turning
        /// when the game's time is slowed or stopped.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, 0, -240f * Time.unscaledDeltaTime));
    }
}
