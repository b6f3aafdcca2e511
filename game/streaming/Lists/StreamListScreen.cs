/*
 * Shows the hub's stream lists in a modal card that outlives scene loads. Show builds the layer
 * once, keeps it in a static field and refills it on each call; Build makes the card with an
 * inactive row template holding an inactive tile template. Populate clones the row template per
 * non-empty category and lets the row fill itself with tiles. A tap travels from the row through
 * Selected to onSelected. Hide destroys the rows but keeps the card for the next Show.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;

namespace RozOvudu.Streaming;

/// <summary>
/// The other-streams layer: one row per category of the hub's lists ("Live Streams", then "Ended
/// streams"), each a copy of the row template with tiles copied from the tile template. Picking a
/// tile reports the stream and whether it is live.
/// </summary>
public class StreamListScreen : MonoBehaviour
{
    public const float Width = 1200;
    public const float Height = 640;
    public const float TileWidth = 280;
    public const float TileHeight = 200;
    /// <summary>
    /// Leaves 50 units above the 200 high tile for the category title and margins.
    /// </summary>
    private const float RowHeight = 250;
    public const int SortingOrder = 840;

    public OrbeloCategory? categoryTemplate;
    public Transform? rowsParent;
    public GameObject? emptyHint;
    public OrbeloLive? live;
    public List<OrbeloCategory> rows = new();

    /// <summary>(stream, isLive) of a picked tile.</summary>
    public Action<RavidoStreamResponse, bool>? onSelected;

    /// <summary>
    /// The single layer of the run, reused while it is alive; Show builds another once it has been
    /// destroyed.
    /// </summary>
    private static StreamListScreen? shown;
    /// <summary>
    /// Switches the dimming backdrop, which is a sibling of the card and so is not hidden by
    /// deactivating the card itself.
    /// </summary>
    private Action<bool>? onShown;

    /// <summary>Closes the layer; its rows are destroyed.</summary>
    public void Hide()
    {
        Clear();
        gameObject.SetActive(false);
        onShown?.Invoke(false);
    }

    /// <summary>Fills the rows again from the given lists; an empty category makes no row.</summary>
    public void Populate(Dictionary<string, List<RavidoStreamResponse>>? categories)
    {
        // Clearing first also resets rows.Count, which the loop uses as the index of the next row.
        Clear();
        if (categoryTemplate != null && rowsParent != null && categories != null)
        {
            foreach (var (title, streams) in categories)
            {
                if (streams == null || streams.Count == 0) continue;
                var row = Instantiate(categoryTemplate, rowsParent);
                // The row is added to the list only at the end of the loop, so Count is still its
                // index: the first sits at 0, the second at -250. Skipped categories leave no gap.
                row.transform.localPosition = new Vector3(0, -rows.Count * RowHeight, 0);
                row.live = live;
                // The template is inactive and so is its copy; it has to be switched on to be
                // seen.
                row.gameObject.SetActive(true);
                row.populateCategoryStreams(title, streams, Selected);
                // A category with a known text key gets its title through that key; with a null
                // key the label stays as the row filled it.
                if (row.titleTF != null && OrbeloLive.CategoryTextKey(title) is { } key) row.titleTF.key = key;
                rows.Add(row);
            }
        }
        // Also reached with null lists or a missing template, so the hint then shows instead of a
        // blank card.
        emptyHint?.SetActive(rows.Count == 0);
    }

    /// <summary>
    /// Reads onSelected at the moment of the tap, so a caller may set it after Show has already
    /// filled the rows.
    /// </summary>
    private void Selected(RavidoStreamResponse stream, bool isLive) => onSelected?.Invoke(stream, isLive);

    /// <summary>Destroys every row (closing, refreshing, leaving the layer).</summary>
    public void Clear()
    {
        // A row may have been destroyed elsewhere, so only living ones are destroyed here; the
        // list is emptied in either case.
        foreach (var row in rows)
            if (row.Alive()) Destroy(row.gameObject);
        rows.Clear();
    }

    /// <summary>Shows the run's hub's lists over whatever scene runs (kept across scene loads).</summary>
    public static StreamListScreen Show()
    {
        if (!shown.Alive())
        {
            var root = UIRoot.Create("StreamListUI", SortingOrder);
            // The root is kept rather than the card, because backdrop and card both hang under it.
            EngineObject.DontDestroyOnLoad(root.gameObject);
            var dim = UIKit.Sprite(root.transform, "StreamListDim", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
            dim.raycastTarget = true;
            shown = Build(root.transform);
            // The close button captures this instance, not the static field, which may later point
            // to another layer.
            var layer = shown;
            shown.onShown = on => dim.gameObject.SetActive(on);
            UIKit.IconButton(shown.transform, "btnStreamListClose", "cross", 48, UITheme.PanelLight, () => layer.Hide())
                .At(Width / 2f - 44, Height / 2f - 40);
        }
        shown.gameObject.SetActive(true);
        shown.onShown?.Invoke(true);
        // Read again on every call, so a new hub or changed lists are picked up; without a hub the
        // layer opens with the empty hint.
        var hub = OrbeloZelko.instance?.orbeloLive;
        shown.live = hub;
        shown.Populate(hub?.categoryStream);
        return shown;
    }

    /// <summary>Builds the layer with its row and tile templates under <paramref name="parent"/>.</summary>
    public static StreamListScreen Build(Transform parent, string name = "StreamList")
    {
        var card = UIKit.Card(parent, name, Width, Height, UITheme.PanelDark);
        var screen = card.gameObject.AddComponent<StreamListScreen>();

        var title = UIKit.Label(card.transform, "lblStreamListTitle", "", 32, UITheme.AccentLight, bold: true).At(-Width / 2f + 32, Height / 2f - 40);
        title.key = "StreamListTitle";
        title.pivot = new Vector2(0, 0.5f);
        title.alignment = Engine.Text.TextAlignment.Left;
        title.overflow = Overflow.ShrinkContent;
        // The label runs from x -568 to 472, short of the close button, whose left edge is at 532.
        title.size = new Vector2(Width - 160, 44);

        // The list is 540 high and centred at -30, so it spans y 240 to -300 in the card, just
        // below the title.
        screen.rowsParent = StreamRowsLayout.Rows(card.transform, "StreamRows", "Rows", Width - 40, Height - 100, -30, RowHeight);
        screen.emptyHint = StreamRowsLayout.EmptyHint(card.transform, "lblStreamListEmpty", 26, Width - 200);

        screen.categoryTemplate = RowTemplate(card.transform);
        return screen;
    }

    /// <summary>
    /// Built inactive, with its own tile template inside, so that neither shows before it is
    /// cloned.
    /// </summary>
    private static OrbeloCategory RowTemplate(Transform parent)
    {
        var rowGo = new GameObject("CategoryTemplate");
        rowGo.transform.SetParent(parent, false);
        var row = rowGo.AddComponent<OrbeloCategory>();
        // Distance between tile centres: 280 of tile plus a gap of 20.
        row.tileStep = TileWidth + 20;
        var title = UIKit.Label(rowGo.transform, "titleTF", "", 26, UITheme.Text, bold: true).At(-Width / 2f + 40, RowHeight / 2f - 20);
        title.pivot = new Vector2(0, 0.5f);
        title.alignment = Engine.Text.TextAlignment.Left;
        title.overflow = Overflow.ShrinkContent;
        title.size = new Vector2(Width - 120, 36);
        row.titleTF = title;
        var tiles = new GameObject("Tiles");
        tiles.transform.SetParent(rowGo.transform, false);
        // Tiles are placed by their centre, hence the half tile width: -600 + 40 + 140 = -420 puts
        // the first tile's left edge at -560, flush with the title.
        tiles.transform.localPosition = new Vector3(-Width / 2f + 40 + TileWidth / 2f, -18, 0);
        row.streamsParentGO = tiles.transform;
        row.streamGO = TileTemplate(rowGo.transform);
        rowGo.SetActive(false);
        return row;
    }

    /// <summary>
    /// The back sprite takes the taps for the tile and carries the component whose fields are wired
    /// below to the parts it fills in.
    /// </summary>
    private static OrbeloStreamObject TileTemplate(Transform parent)
    {
        var back = UIKit.Sprite(parent, "StreamTileTemplate", "panel", UITheme.Panel, TileWidth, TileHeight);
        back.type = SpriteType.Sliced;
        back.raycastTarget = true;
        var tile = back.gameObject.AddComponent<OrbeloStreamObject>();

        var thumb = UIKit.Sprite(back.transform, "thumbnailObj", "panel_flat", UITheme.Track, TileWidth - 16, 120).At(0, 32);
        thumb.type = SpriteType.Sliced;
        thumb.borderScale = 0.3f;
        tile.thumbnailObj = thumb;

        tile.liveIcon = Badge(thumb.transform, "liveIcon", "StreamLiveBadge", UITheme.Accent, -TileWidth / 2f + 52, 42);
        // Takes the same corner as the live badge, so the two are meant as alternatives; being
        // wider (110 against 80), its centre lies 12 further right to keep a similar left edge.
        tile.recordedIcon = Badge(thumb.transform, "recordedIcon", "StreamRecordedBadge", UITheme.PanelLight, -TileWidth / 2f + 64, 42, 110);

        var viewers = UIKit.Sprite(thumb.transform, "viewerCount", "panel", UITheme.Dim, 84, 30).At(TileWidth / 2f - 58, 42);
        viewers.type = SpriteType.Sliced;
        var eye = UIKit.Sprite(viewers.transform, "viewerIcon", "circle", UITheme.Accent, 12, 12).At(-26, 0);
        eye.raycastTarget = false;
        tile.userCountTF = UIKit.Label(viewers.transform, "userCountTF", "", 18, UITheme.Text, bold: true).At(10, 0);
        tile.userCountTF.overflow = Overflow.ShrinkContent;
        tile.userCountTF.size = new Vector2(52, 26);

        var duration = UIKit.Sprite(thumb.transform, "streamDurationGO", "panel", UITheme.Dim, 110, 30).At(TileWidth / 2f - 72, -42);
        duration.type = SpriteType.Sliced;
        tile.streamDurationGO = duration.gameObject;
        tile.streamDurationTF = UIKit.Label(duration.transform, "streamDurationTF", "", 18, UITheme.Text);
        tile.streamDurationTF.overflow = Overflow.ShrinkContent;
        tile.streamDurationTF.size = new Vector2(100, 26);

        tile.streamInfoTF = LeftLabel(back.transform, "streamInfoTF", 22, UITheme.Text, true, -46);
        tile.profileTF = LeftLabel(back.transform, "profileTF", 18, UITheme.TextDim, false, -76);
        // The streamer's picture beside the name, fetched by the profile view.
        var avatar = UIKit.Sprite(back.transform, "streamerPic", "circle", UITheme.PanelLight, 22, 22).At(-TileWidth / 2f + 25, -76);
        // Makes room for the picture: the name moves from x -126 to -100 and is narrowed by the
        // same 26, so its right edge stays at 126.
        tile.profileTF.transform.localPosition += new Vector3(26, 0, 0);
        tile.profileTF.size = new Vector2(TileWidth - 54, 26);
        var profile = avatar.gameObject.AddComponent<RozOvudu.Platform.Profiles.OrbeloOtherProfile>();
        profile.picObj = avatar;
        tile.otherProfile = profile;
        back.gameObject.SetActive(false);
        return tile;
    }

    /// <summary>
    /// The left pivot makes x the label's left edge, 14 inside the tile, whatever the width of the
    /// text.
    /// </summary>
    private static Label LeftLabel(Transform parent, string name, float size, Color color, bool bold, float y)
    {
        var label = UIKit.Label(parent, name, "", size, color, bold).At(-TileWidth / 2f + 14, y);
        label.pivot = new Vector2(0, 0.5f);
        label.alignment = Engine.Text.TextAlignment.Left;
        // One line: a long title shrinks rather than running into the name below it.
        label.overflow = Overflow.ShrinkContent;
        // Stream titles and names are shown literally; markup in them is not interpreted.
        label.richText = false;
        label.size = new Vector2(TileWidth - 28, size + 8);
        return label;
    }

    /// <summary>
    /// The caption comes from a text key and shrinks to the badge width less 10.
    /// </summary>
    private static GameObject Badge(Transform parent, string name, string key, Color color, float x, float y, float width = 80)
    {
        var badge = UIKit.Sprite(parent, name, "panel", color, width, 30).At(x, y);
        badge.type = SpriteType.Sliced;
        var text = UIKit.Label(badge.transform, "Label", "", 17, Color.white, bold: true);
        text.key = key;
        text.overflow = Overflow.ShrinkContent;
        text.size = new Vector2(width - 10, 26);
        return badge.gameObject;
    }
}
