/*
 * Assembles the chat panel from UIKit pieces and hands them to an OrbeloChatManager, which then
 * fills and runs it. A typed comment travels from the field or button to btn_sendMessage and on to
 * whichever screen has set liveStream or watchStream on the returned manager; with neither set, it
 * goes nowhere although the field still clears. Show keeps one panel for the process and reuses it
 * while its object is alive, and Post adds rows through that same panel.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>
/// Builds the chat panel the live screens carry: a title with the comment counter, the scrolling
/// comment list, and a text field with its send button (Enter sends too).
/// </summary>
public static class ChatPanel
{
    public const float Width = 440;
    public const float Height = 600;
    private const float ListHeight = 440;
    /// <summary>
    /// 400 units, which leaves 8 on either side inside the 416-wide list.
    /// </summary>
    private const float RowWidth = Width - 40;

    /// <summary>Above the ride and menu screens, under the platform's own pop-ups.</summary>
    public const int SortingOrder = 850;

    /// <summary>
    /// Set by Show alone; a panel made by calling Build directly is its caller's to keep.
    /// </summary>
    private static OrbeloChatManager? shown;

    /// <summary>Builds a panel under <paramref name="parent"/>; the screen that owns it attaches itself as sender.</summary>
    public static OrbeloChatManager Build(Transform parent, string name = "OrbeloChatPanel")
    {
        var card = UIKit.Card(parent, name, Width, Height, UITheme.PanelDark);
        var manager = card.gameObject.AddComponent<OrbeloChatManager>();

        var title = UIKit.Label(card.transform, "lblChatTitle", "", 28, UITheme.AccentLight, bold: true).At(-Width / 2f + 24, Height / 2f - 36);
        title.key = "ChatTitle";
        title.pivot = new Vector2(0, 0.5f);
        title.alignment = Engine.Text.TextAlignment.Left;
        title.overflow = Overflow.ShrinkContent;
        // Starting at x -196, the 290-wide box ends at 94, short of the badge, whose left edge is
        // at 112.
        title.size = new Vector2(Width - 150, 40);

        var badge = UIKit.Sprite(card.transform, "ChatCountBadge", "panel", UITheme.Accent, 84, 40).At(Width / 2f - 66, Height / 2f - 36);
        badge.type = SpriteType.Sliced;
        var count = UIKit.Label(badge.transform, "lblChatCount", "0", 22, Color.white, bold: true);
        count.overflow = Overflow.ShrinkContent;
        count.size = new Vector2(74, 34);

        var list = UIKit.ScrollView(card.transform, "ChatList", Width - 24, ListHeight).At(0, 4);
        var listBack = UIKit.Sprite(list.transform, "ChatListBack", "panel_flat", UITheme.Track, Width - 24, ListHeight);
        listBack.type = SpriteType.Sliced;
        listBack.borderScale = 0.3f;
        listBack.raycastTarget = false;
        listBack.transform.SetAsFirstSibling();
        // Together with the first sibling place, this keeps the backing behind the rows.
        listBack.depth = -1;

        // Hangs on the list rather than on list.content, because ClearChat destroys the children
        // of the content. RebuildLayout shows it when no rows are left.
        var empty = UIKit.Label(list.transform, "lblChatEmpty", "", 22, UITheme.TextDim);
        empty.key = "ChatEmpty";
        empty.overflow = Overflow.ClampContent;
        empty.size = new Vector2(RowWidth - 20, 80);

        manager.ParentGO = list.content;
        // Despite its name this is the scroll view: RebuildLayout measures its height and moves
        // ParentGO inside it.
        manager.contentRect = list;
        manager.notificationCountLabel = count;
        manager.emptyHint = empty.gameObject;
        manager.chatGO = RowTemplate(card.transform);
        // The client is looked up through a lambda because no sender is attached yet while the
        // panel is being built.
        MessagingStatusLine.Add(card.transform, () => MessagingStatusLine.ClientOf(manager.liveStream, manager.watchStream), Width - 48, 0, ListHeight / 2f - 18);

        var field = UIKit.InputField(card.transform, "inputChatMessage", "", Width - 160, 56).At(-62, -Height / 2f + 50);
        field.characterLimit = 200;
        manager.chatMessageTF = field;
        // Only the key is set here; the manager's LateUpdate writes the text and writes it again
        // when the localisation version changes.
        manager.placeholderKey = "ChatPlaceholder";
        field.onSubmit.Add(_ => manager.btn_sendMessage());

        var send = UIKit.Button(card.transform, "btnChatSend", "", 112, 56, manager.btn_sendMessage, UITheme.Accent).At(Width / 2f - 70, -Height / 2f + 50);
        if (send.GetComponentInChildren<Label>() is { } caption)
        {
            caption.key = "ChatSend";
            caption.overflow = Overflow.ShrinkContent;
            caption.size = new Vector2(100, 40);
        }
        return manager;
    }

    /// <summary>
    /// Builds the row that NewRow clones for each comment. Its height of 40 is provisional:
    /// RebuildLayout sets holderTF to the printed text height plus 10, so a long comment that wraps
    /// gets a taller row.
    /// </summary>
    private static OrbeloChat RowTemplate(Transform parent)
    {
        var back = UIKit.Sprite(parent, "ChatRowTemplate", "panel_flat", UITheme.Panel, RowWidth, 40);
        back.type = SpriteType.Sliced;
        back.borderScale = 0.3f;
        back.raycastTarget = false;
        var label = UIKit.Label(back.transform, "userNameTF", "", 22, UITheme.Text);
        label.alignment = Engine.Text.TextAlignment.Left;
        label.overflow = Overflow.ResizeHeight;
        label.width = RowWidth - 24;
        var row = back.gameObject.AddComponent<OrbeloChat>();
        row.holderTF = back;
        row.userNameTF = label;
        // Stays hidden for good, as NewRow activates only the clones.
        back.gameObject.SetActive(false);
        return row;
    }

    private static BackKey.Handle? backKey;

    /// <summary>
    /// Registers the back key only when no open handle is held, so repeated calls to Show don't
    /// stack handlers. Back hides the panel without destroying it, so its rows and counter are
    /// still there next time.
    /// </summary>
    private static void TakeBackKey(OrbeloChatManager manager)
    {
        if (backKey is not { IsOpen: true }) backKey = BackKey.While(manager.gameObject, () => manager.gameObject.SetActive(false));
    }

    /// <summary>A panel of its own over whatever scene runs, kept across scene loads (automation and local runs).</summary>
    public static OrbeloChatManager Show()
    {
        // Tests for a live object, not just null, so a destroyed panel is built anew.
        if (shown.Alive())
        {
            shown.gameObject.SetActive(true);
            TakeBackKey(shown!);
            return shown;
        }
        var root = UIRoot.Create("OrbeloChatUI", SortingOrder);
        EngineObject.DontDestroyOnLoad(root.gameObject);
        var manager = Build(root.transform);
        // Leaves a 30-unit margin at the right: with a virtual width of 1280 the centre lands at
        // 390 and the right edge at 610 of 640.
        manager.transform.localPosition = new Vector3(Screen.VirtualWidth / 2f - Width / 2f - 30, 0, 0);
        // The close button takes the title row's right end; the counter moves in beside it.
        UIKit.IconButton(manager.transform, "btnChatClose", "cross", 44, UITheme.PanelLight, () => manager.gameObject.SetActive(false))
            .At(Width / 2f - 40, Height / 2f - 36);
        // Found by object name, so the name must stay the same as in Build.
        if (manager.transform.Find("ChatCountBadge") is { } badge)
            badge.localPosition = new Vector3(Width / 2f - 124, Height / 2f - 36, 0);
        shown = manager;
        TakeBackKey(manager);
        return manager;
    }

    /// <summary>Puts one stored comment on the open panel (automation and local runs).</summary>
    public static void Post(string userName, string text) =>
        Show().AddRecordedChat((int)ChatType.MESSAGE, text, true, new OrbeloUserMeta { userName = userName ?? "" });
}
