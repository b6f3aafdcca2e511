/*
 * Creates the browse screen's objects once per hub and wires their components to each other;
 * filling them with streams is left to those components. Attach is the entry that reuses a living
 * screen, and Build does the assembly, working from shared parts to the parts that hold them:
 * share sheet, card template, see-all page, row template, back key. RavidoBrowse later copies the
 * row template for its rows. Everything is built hidden, and coordinates are measured from the
 * centre of the parent.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;
using RozOvudu.Streaming.GoLive;

namespace RozOvudu.Platform.Browse;

/// <summary>
/// Builds the browse screen in code, in the menus' look: the header, the two rows of stream cards,
/// the see-all page and the share sheet. The row and card templates lie beside the holders they are
/// copied into, so clearing a holder never takes a template with it.
/// </summary>
public static class BrowseScreen
{
    /// <summary>Above the menus, under the watch screen.</summary>
    public const int SortingOrder = 845;

    private const float W = Screen.VirtualWidth, H = Screen.VirtualHeight;
    private static readonly Color Solid = UITheme.PanelDark.WithAlpha(1f);
    /// <summary>
    /// Centre x of the first card in a row or on the see-all page, chosen so that the card's left
    /// edge lies 40 in from the screen's left edge.
    /// </summary>
    private const float LeftX = -W / 2f + 40 + RavidoStreamContent.Width / 2f;

    /// <summary>The hub's browse screen, made on first use and kept with the hub.</summary>
    public static RavidoBrowse Attach(OrbeloLive hub)
    {
        // A reference alone is not enough: a screen whose object was destroyed fails Alive and is
        // built anew, replacing the old one in hub.browse.
        if (hub.browse is RavidoBrowse existing && existing.Alive()) return existing;
        var screen = Build(hub.transform, hub);
        hub.browse = screen;
        return screen;
    }

    /// <summary>
    /// Accepts a null hub: the screen is then built without a watch screen, keys.watch stays null,
    /// and LiveBackKey passes over its watch steps.
    /// </summary>
    public static RavidoBrowse Build(Transform parent, OrbeloLive? hub)
    {
        var root = UIRoot.Create("OrbeloBrowseUI", SortingOrder);
        root.transform.SetParent(parent, false);
        var go = new GameObject("RavidoBrowse");
        go.transform.SetParent(root.transform, false);
        var browse = go.AddComponent<RavidoBrowse>();
        browse.live = hub;
        browse.openGoLive = () => GoLiveScreen.Open();

        // The panel is a child of the object carrying RavidoBrowse, and opening or closing toggles
        // only the panel. The component itself stays active, so its delayed start of a stream can
        // still run after the panel is hidden.
        var screen = UIKit.Sprite(go.transform, "OrbeloBrowsePanel", "white", Solid, W, H);
        UIKit.Child<TouchBlocker>(screen.transform, "BrowseBlocker");
        browse.browseHolder = screen.gameObject;
        browse.panel = screen;

        var header = Header(screen.transform, browse);
        header.gameObject.SetActive(true);

        browse.browseContentHolder = StreamRowsLayout.Rows(screen.transform, "BrowseRows", "browseContentHolder", W - 40, H - 100, -46, RavidoBrowseContent.RowHeight);
        browse.emptyHint = StreamRowsLayout.EmptyHint(screen.transform, "lblBrowseEmpty", 28, W - 200);

        // The order matters from here: each card holds the sheet's Show, the see-all page and the
        // row template hold the card, and the row template also holds the page.
        var share = SharePopup(go.transform);
        var card = CardTemplate(screen.transform, share);
        var all = SeeAll(go.transform, card, browse);
        browse.browseContent = RowTemplate(screen.transform, card, all, browse);

        // Sits on the outer object, not on the panel, so it goes on recording at each frame's end
        // what is open, even while the panel is hidden.
        var keys = go.AddComponent<LiveBackKey>();
        keys.browse = browse;
        keys.seeAll = all;
        keys.share = share;
        if (hub != null)
        {
            keys.watch = WatchScreen.Attach(hub);
            // Closing the watch screen redraws the cards from the records they already hold, which
            // brings in a view counted meanwhile without another request.
            keys.watch.closed += browse.RefreshCards;
            // A viewer handed into a challenge ride leaves the browse screen with the watch screen.
            keys.watch.browserGO = screen.gameObject;
        }
        // Hidden until RavidoBrowse.execute switches browseHolder on.
        screen.gameObject.SetActive(false);
        return browse;
    }

    private static RavidoBrowseHeader Header(Transform parent, RavidoBrowse browse)
    {
        var bar = UIKit.Sprite(parent, "browseHeader", "white", UITheme.Panel, W, 76).At(0, H / 2f - 38);
        bar.raycastTarget = true;
        var header = bar.gameObject.AddComponent<RavidoBrowseHeader>();
        header.browse = browse;
        header.back = UIKit.IconButton(bar.transform, "btnBrowseBack", "arrow_left", 56, UITheme.PanelLight).At(-W / 2f + 44, 0);
        var title = UIKit.Label(bar.transform, "lblBrowseTitle", "", 32, UITheme.AccentLight, bold: true).At(-W / 2f + 90, 0);
        title.key = "BrowseTitle";
        // With the pivot at the left middle, x is the title's left edge. It starts 90 in, clear of
        // the 56-wide back button, which is centred at 44 and ends at 72.
        title.pivot = new Vector2(0, 0.5f);
        title.alignment = Engine.Text.TextAlignment.Left;
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(500, 46);
        // Placed from the right edge: this button spans 26 to 206 in from it and the profile
        // button 225 to 415, leaving 19 between them.
        header.live = WatchScreen.Captioned(UIKit.Button(bar.transform, "btnBrowseGoLive", "", 180, 54, null, new Color(0.86f, 0.16f, 0.2f)), "GoLiveTitle", 160).At(W / 2f - 116, 0);
        header.profile = WatchScreen.Captioned(UIKit.Button(bar.transform, "btnBrowseProfile", "", 190, 54, null, UITheme.PanelLight), "BrowseMyProfile", 170).At(W / 2f - 320, 0);
        header.Wire();
        return header;
    }

    /// <summary>
    /// The template stays inactive, and so does a fresh copy: RavidoBrowse.populateStreams places
    /// and fills the copy first and only then activates it.
    /// </summary>
    private static RavidoBrowseContent RowTemplate(Transform parent, RavidoStreamContent card, RavidoBrowserAll all, RavidoBrowse browse)
    {
        var rowGo = new GameObject("BrowseRowTemplate");
        rowGo.transform.SetParent(parent, false);
        var row = rowGo.AddComponent<RavidoBrowseContent>();
        row.browse = browse;
        row.streamContent = card;
        row.browseAll = all;
        row.browseTitle = WatchScreen.Left(rowGo.transform, "browseTitle", 28, UITheme.Text, -W / 2f + 40, RavidoBrowseContent.RowHeight / 2f - 22, 600, bold: true);
        var cards = new GameObject("streamContentHolder");
        cards.transform.SetParent(rowGo.transform, false);
        // A card at local x 0 lines up with the row title, whose left edge is also 40 in. The drop
        // of 20 makes room for the title line above the cards.
        cards.transform.localPosition = new Vector3(LeftX, -20, 0);
        row.streamContentHolder = cards.transform;
        row.seeAllBtn = WatchScreen.Captioned(UIKit.Button(rowGo.transform, "seeAllBtn", "", 170, 46, null, UITheme.PanelLight), "BrowseSeeAll", 150)
            .At(W / 2f - 130, RavidoBrowseContent.RowHeight / 2f - 22);
        rowGo.SetActive(false);
        return row;
    }

    /// <summary>
    /// Parented beside the browse panel, not inside it, so hiding the panel leaves this page's own
    /// active flag as it was. That is why LiveBackKey counts the page as open only while the browse
    /// screen is open too.
    /// </summary>
    private static RavidoBrowserAll SeeAll(Transform parent, RavidoStreamContent card, RavidoBrowse browse)
    {
        var page = UIKit.Sprite(parent, "browseAll", "white", Solid, W, H);
        UIKit.Child<TouchBlocker>(page.transform, "SeeAllBlocker");
        var all = page.gameObject.AddComponent<RavidoBrowserAll>();
        all.browse = browse;
        all.streamContent = card;
        var bar = UIKit.Sprite(page.transform, "seeAllHeader", "white", UITheme.Panel, W, 76).At(0, H / 2f - 38);
        all.backBtn = UIKit.IconButton(bar.transform, "btnSeeAllBack", "arrow_left", 56, UITheme.PanelLight).At(-W / 2f + 44, 0);
        all.browseTitle = WatchScreen.Left(bar.transform, "seeAllTitle", 32, UITheme.AccentLight, -W / 2f + 90, 0, 600, bold: true);
        // The list's top edge is at H/2 - 96, 20 below the header bar, which ends at H/2 - 76; its
        // bottom edge is 4 above the screen's.
        var list = UIKit.ScrollView(page.transform, "SeeAllCards", W - 40, H - 100).At(0, -46);
        var holder = new GameObject("streamContentHolder");
        holder.transform.SetParent(list.content!, false);
        // Puts the top edge of the first card 16 below the top of the list, whatever the card's
        // height.
        holder.transform.localPosition = new Vector3(LeftX, (H - 100) / 2f - RavidoStreamContent.Height / 2f - 16, 0);
        all.streamContentHolder = holder.transform;
        // The component was added while the page was active and backBtn still unset. Switching the
        // page off first makes the next activation a real change of state.
        page.gameObject.SetActive(false);
        // Woken once so that its back button is wired before the first opening.
        page.gameObject.SetActive(true);
        page.gameObject.SetActive(false);
        return all;
    }

    private static RavidoStreamContent CardTemplate(Transform parent, SharePopup share)
    {
        float cw = RavidoStreamContent.Width, ch = RavidoStreamContent.Height;
        var back = UIKit.Sprite(parent, "StreamCardTemplate", "panel", UITheme.Panel, cw, ch);
        back.type = SpriteType.Sliced;
        var card = back.gameObject.AddComponent<RavidoStreamContent>();
        card.share = share.Show;

        // A 16:9 picture with a margin of 8 at the top and sides. For example, a card 336 wide
        // gets a picture of 320 by 180, centred 98 below the card's top (8 + 180 / 2).
        var thumb = UIKit.Sprite(back.transform, "thumbnail", "white", UITheme.Track, cw - 16, (cw - 16) * 9 / 16f).At(0, ch / 2f - 8 - (cw - 16) * 9 / 32f);
        card.thumbnail = thumb;
        // The whole picture opens the stream.
        card.streamBtn = thumb.gameObject.AddComponent<Button>();
        // The picture must take pointer hits for the button on it to work; the play hint drawn
        // over it gives them up for the same reason.
        thumb.raycastTarget = true;
        float top = thumb.height / 2f - 22;
        // Both badges start 17 in from the card's left edge: 56 - 78 / 2 here and 76 - 118 / 2 for
        // the recorded one. Change a width and its x together.
        card.liveIndicator = WatchScreen.Badge(thumb.transform, "liveIndicator", "StreamLiveBadge", new Color(0.86f, 0.16f, 0.2f), -cw / 2f + 56, 78, top);
        card.recordedIndicator = WatchScreen.Badge(thumb.transform, "recordedIndicator", "StreamRecordedBadge", UITheme.PanelLight, -cw / 2f + 76, 118, top);
        // The counter is a child of its badge, so it shows and hides with it. Its x leaves a gap
        // of 5 after the badge: 84 - 40 - 39 here, 104 - 40 - 59 for the recorded one.
        card.liveViewCount = ViewCount(card.liveIndicator.transform, 84);
        card.recordedViewCount = ViewCount(card.recordedIndicator.transform, 104);
        // Offsets run from the recorded badge at the top left, yet land in the picture's bottom
        // right corner, 3 from its right edge and 10 from its lower edge. Moving the badge moves
        // this too.
        var duration = UIKit.Sprite(card.recordedIndicator.transform, "durationBack", "panel", UITheme.Dim, 110, 28).At(cw - 142, -thumb.height + 46);
        duration.type = SpriteType.Sliced;
        card.recordedDuration = UIKit.Label(duration.transform, "recordedDuration", "", 17, UITheme.Text);
        card.recordedDuration.overflow = Overflow.ShrinkContent;
        card.recordedDuration.size = new Vector2(100, 24);
        var play = UIKit.Sprite(thumb.transform, "playHint", "play", new Color(1, 1, 1, 0.85f), 44, 44);
        play.raycastTarget = false;

        float y = ch / 2f - 8 - thumb.height - 22;
        card.streamTitleTF = WatchScreen.Left(back.transform, "streamTitleTF", 20, UITheme.Text, -cw / 2f + 12, y, cw - 24, bold: true);
        card.streamerNameTF = WatchScreen.Left(back.transform, "streamerNameTF", 17, UITheme.TextDim, -cw / 2f + 12, y - 28, cw - 140);
        card.profileBtn = UIKit.IconButton(back.transform, "btnCardProfile", "star_white", 36, UITheme.PanelLight).At(cw / 2f - 112, y - 28);
        card.shareBtn = UIKit.IconButton(back.transform, "btnCardShare", "arrow_up", 36, UITheme.PanelLight).At(cw / 2f - 70, y - 28);
        card.clipBtn = UIKit.IconButton(back.transform, "btnCardClip", "plus", 36, UITheme.Teal).At(cw / 2f - 28, y - 28);
        back.gameObject.SetActive(false);
        return card;
    }

    private static Label ViewCount(Transform badge, float x)
    {
        var back = UIKit.Sprite(badge, "viewCountBack", "panel", UITheme.Dim, 80, 28).At(x, 0);
        back.type = SpriteType.Sliced;
        UIKit.Sprite(back.transform, "viewDot", "circle", UITheme.Accent, 10, 10).At(-26, 0).raycastTarget = false;
        var l = UIKit.Label(back.transform, "viewCount", "", 17, UITheme.Text, bold: true).At(8, 0);
        l.overflow = Overflow.ShrinkContent;
        l.size = new Vector2(52, 24);
        return l;
    }

    /// <summary>
    /// One sheet serves every card, since each gets the same Show. The component sits on the
    /// full-screen object, so hiding that takes the shade, blocker and box together.
    /// </summary>
    private static SharePopup SharePopup(Transform parent)
    {
        // The shade is a sibling of the card: a child would take on the shade's alpha.
        var dim = UIKit.Panel(parent, "shareSheet", W, H);
        UIKit.Sprite(dim.transform, "shareShade", "white", UITheme.Dim, W, H);
        UIKit.Child<TouchBlocker>(dim.transform, "ShareBlocker");
        var box = UIKit.Card(dim.transform, "ShareCard", 720, 300, Solid);
        var popup = dim.gameObject.AddComponent<SharePopup>();
        var heading = UIKit.Label(box.transform, "lblShareHeading", "", 30, UITheme.AccentLight, bold: true).At(0, 110);
        heading.key = "BrowseShare";
        popup.title = WatchScreen.Left(box.transform, "shareTitle", 24, UITheme.Text, -320, 60, 640, bold: true);
        popup.text = WatchScreen.Left(box.transform, "shareText", 20, UITheme.TextDim, -320, 20, 640);
        popup.link = WatchScreen.Left(box.transform, "shareLink", 18, UITheme.Teal, -320, -24, 640);
        // Switches off the object that SharePopup.IsOpen reads, so the back key sees the sheet as
        // closed just as after Close.
        WatchScreen.Captioned(UIKit.Button(box.transform, "btnShareClose", "", 200, 56, () => dim.gameObject.SetActive(false), UITheme.Accent), "WatchOk", 180).At(0, -100);
        dim.gameObject.SetActive(false);
        return popup;
    }
}

/// <summary>A desktop's share sheet for a stream: its title, text and link, to copy from the screen.</summary>
public sealed class SharePopup : MonoBehaviour
{
    public Label? title, text, link;

    public bool IsOpen => gameObject.activeSelf;

    public void Show(Ravido.ZelkoSDKCore.RavidoStreamResponse stream)
    {
        // A missing value is written as empty text, so a stream without a title, description or
        // link does not show those of the stream shared before it.
        if (title != null) title.text = stream.streamTitle ?? "";
        if (text != null) text.text = stream.streamDesc ?? "";
        if (link != null) link.text = stream.streamBlobLocation ?? "";
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);
}
