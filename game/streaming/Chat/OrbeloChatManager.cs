using System.Collections;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Streaming;

/// <summary>A live screen that takes the comments typed into its chat panel.</summary>
public interface IOrbeloChatSender
{
    void SendMessage(OrbeloLiveChatMessage message);
}

/// <summary>One comment row: a single label with the author in grey and the comment in white.</summary>
public class OrbeloChat : MonoBehaviour
{
    public Widget? holderTF;
    public Label? userNameTF;

    public const string AuthorColour = "#9A9FAA";
    public const string TextColour = "#FFFFFF";

    /// <summary>
    /// Fills the row for a chat comment; other kinds keep the template's text. Names and comments
    /// come from other players, so they are shown literally: markup in them never takes effect.
    /// </summary>
    public void AddChat(int chatType, string? message, OrbeloUserMeta? user)
    {
        if (chatType != (int)ChatType.MESSAGE) return;
        try
        {
            string name = user == null ? RealtimeMessages.GuestName : user.userName ?? "";
            userNameTF!.text = "<color=" + AuthorColour + ">" + RichText.Escape(name) + "</color>  <color=" + TextColour + ">"
                + RichText.Escape(message) + "</color>";
        }
        catch (Exception e)
        {
            OrbeloChatManager.LogError(e.Message);
        }
    }
}

/// <summary>
/// The comment list of the live screens: rows pushed in by the screen that owns the panel (live
/// comments named after their comment id so a delete finds them, stored comments unnamed), a
/// text field whose send hands the comment to the attached screens, and the hub's comment counter.
/// The panel itself never talks to a network.
/// </summary>
public class OrbeloChatManager : MonoBehaviour, IStreamChatPanel
{
    public Transform? ParentGO;
    public OrbeloChat? chatGO;
    public IOrbeloChatSender? liveStream;
    public IOrbeloChatSender? watchStream;
    public InputField? chatMessageTF;
    public ScrollView? contentRect;
    public Label? notificationCountLabel;

    /// <summary>The hub that keeps the counter; the run's hub when not set.</summary>
    public OrbeloLive? live;

    /// <summary>Shown while the list has no rows.</summary>
    public GameObject? emptyHint;

    /// <summary>The text field's placeholder, by localisation key; follows the language.</summary>
    public string? placeholderKey;
    private int placeholderVersion = -1;

    /// <summary>Space between rows, in virtual units.</summary>
    public float rowSpacing = 6f;

    // Without any hub (a panel on its own) the counter still counts here.
    private int localCount;
    private bool layoutDirty;

    private OrbeloLive? Hub => live.Alive() ? live : OrbeloZelko.instance?.orbeloLive is { } h && h.Alive() ? h : null;

    public int chatCount
    {
        get => Hub?.chatCount ?? localCount;
        private set
        {
            if (Hub is { } h) h.chatCount = value;
            else localCount = value;
        }
    }

    internal static void LogError(string message)
    {
        if (ZelkoSDKCore.GetLogger() is { } log) log.LogError(message);
        else Debug.LogError(message);
    }

    public void btn_sendMessage()
    {
        if (chatMessageTF == null) return;
        var text = (chatMessageTF.text ?? "").Trim();
        if (text.Length > 0) ConstructMessage((int)ChatType.MESSAGE, text);
        chatMessageTF.text = "";
    }

    public void ConstructMessage(int chatType, string message)
    {
        var users = ZelkoSDKCore.GetUserService();
        var name = users?.GetUserName();
        var chat = new OrbeloLiveChatMessage
        {
            type = chatType,
            timeStamp = TimeUtils.GetUnixTime(),
            isFromUnity = true,
            data = new OrbeloLiveChatData
            {
                message = message ?? "",
                status = "HOSTED",
                userMeta = new OrbeloUserMeta
                {
                    userId = users?.GetRavidoUserId() ?? "",
                    userName = string.IsNullOrEmpty(name) ? RealtimeMessages.GuestName : name,
                },
            },
        };
        liveStream?.SendMessage(chat);
        watchStream?.SendMessage(chat);
    }

    public void UpdateChat(OrbeloLiveChatMessage? message)
    {
        try
        {
            var row = NewRow();
            row.gameObject.name = message!.data!.commentId ?? "";
            row.AddChat(message.type, message.data.message, message.data.userMeta);
            row.transform.SetAsLastSibling();
            if (gameObject.activeInHierarchy) StartCoroutine(repositionToTopChat());
            chatCount++;
            WriteCount();
        }
        catch (Exception e)
        {
            LogError(e.Message);
        }
    }

    public void AddRecordedChat(int chatType, string? text, bool scroll, OrbeloUserMeta? user)
    {
        chatCount++;
        WriteCount();
        var row = NewRow();
        row.AddChat(chatType, text, user);
        row.transform.SetAsLastSibling();
        if (gameObject.activeInHierarchy && scroll) StartCoroutine(repositionToTopChat());
    }

    public void PopulateChat(RavidoChatResponse? reply)
    {
        ClearChat();
        if (reply?.results == null || reply.results.Length == 0) return;
        foreach (var r in reply.results)
        {
            if (r == null || r.chatType != (int)ChatType.MESSAGE) continue;
            AddRecordedChat(r.chatType, r.commentContents, false, new OrbeloUserMeta { userName = r.userName ?? "" });
        }
        StartCoroutine(repositionToTopChat());
    }

    public void ClearChat()
    {
        if (ParentGO != null)
            foreach (var child in ParentGO.Children.ToList())
                if (child.gameObject != chatGO?.gameObject) Remove(child);
        chatCount = 0;
        if (notificationCountLabel != null) notificationCountLabel.text = "0";
        layoutDirty = true;
    }

    public void DeleteChat(string? commentId)
    {
        if (string.IsNullOrEmpty(commentId) || ParentGO == null) return;
        var row = ShownRows.FirstOrDefault(r => r.gameObject.name == commentId);
        if (row != null) Remove(row.transform);
    }

    // The engine removes a destroyed object at the frame's end; hidden at once, it leaves the list now.
    private void Remove(Transform row)
    {
        row.gameObject.SetActive(false);
        Destroy(row.gameObject);
        layoutDirty = true;
    }

    /// <summary>The rows shown, oldest first (the template and rows being removed left out).</summary>
    public IReadOnlyList<OrbeloChat> ShownRows => ParentGO == null
        ? Array.Empty<OrbeloChat>()
        : ParentGO.Children.Where(c => c.gameObject.activeSelf && c.gameObject != chatGO?.gameObject && c.gameObject.Alive())
            .Select(c => c.gameObject.GetComponent<OrbeloChat>()).Where(c => c != null).Select(c => c!).ToList();

    public IEnumerator repositionToTopChat()
    {
        yield return new WaitForEndOfFrame();
        RebuildLayout(scrollToNewest: true);
    }

    private OrbeloChat NewRow()
    {
        var template = chatGO!;
        var clone = Instantiate(template.gameObject, ParentGO!);
        clone.SetActive(true);
        layoutDirty = true;
        return clone.GetComponent<OrbeloChat>()!;
    }

    private void WriteCount()
    {
        if (notificationCountLabel != null) notificationCountLabel.text = chatCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        if (layoutDirty) RebuildLayout(scrollToNewest: false);
        if (placeholderKey != null && chatMessageTF != null && placeholderVersion != UILocalization.Version)
        {
            placeholderVersion = UILocalization.Version;
            chatMessageTF.placeholder = UILocalization.Get(placeholderKey);
        }
    }

    /// <summary>Stacks the rows top down, newest last; scrolling to the newest puts the last row at the bottom edge.</summary>
    private void RebuildLayout(bool scrollToNewest)
    {
        layoutDirty = false;
        if (ParentGO == null || contentRect?.widget is not { } view) return;
        float top = view.height / 2f, y = 0;
        var rows = ShownRows;
        emptyHint?.SetActive(rows.Count == 0);
        foreach (var row in rows)
        {
            var label = row.userNameTF;
            float h = label != null ? MathF.Max(label.fontSize, label.printedSize.Y) + 10 : 40;
            if (row.holderTF != null) row.holderTF.height = h;
            row.transform.localPosition = new Vector3(0, top - y - h / 2f, 0);
            y += h + rowSpacing;
        }
        if (scrollToNewest)
        {
            float over = MathF.Max(0, y - rowSpacing - view.height);
            var lp = ParentGO.localPosition;
            ParentGO.localPosition = new Vector3(lp.X, over, lp.Z);
        }
        contentRect.InvalidateBounds();
    }
}
