using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Profiles;
using RozOvudu.Platform.Utils;
using RozOvudu.Platform.Video;
using RozOvudu.Platform.WebPlayer;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Browse;

/// <summary>One category row: its title, at most <see cref="maxSpawnItem"/> cards and the see-all button.</summary>
public class RavidoBrowseContent : MonoBehaviour
{
    public const float RowHeight = 300;
    public const float CardStep = RavidoStreamContent.Width + 20;

    public Label? browseTitle;
    public RavidoStreamContent? streamContent;
    public Transform? streamContentHolder;
    public Button? seeAllBtn;
    public RavidoBrowserAll? browseAll;
    public int maxSpawnItem = 4;
    public List<RavidoStreamResponse> streamList = new();
    public RavidoBrowse? browse;

    public void execute(string title, List<RavidoStreamResponse> list)
    {
        streamList = list;
        gameObject.name = title;
        if (browseTitle != null)
        {
            browseTitle.text = title;
            // The two categories the hub fills are shown in the player's language.
            browseTitle.key = OrbeloLive.CategoryTextKey(title);
        }
        int n = Math.Clamp(maxSpawnItem, 0, list.Count);
        for (int i = 0; i < n; i++) RavidoStreamContent.Spawn(streamContent, streamContentHolder, list[i], i * CardStep, browse);
        if (seeAllBtn == null) return;
        seeAllBtn.gameObject.SetActive(n < list.Count);
        // A copy of the row shares its template's event list, so it takes a button of its own.
        seeAllBtn = RavidoStreamContent.Own(seeAllBtn);
        seeAllBtn!.onClick.Add(_ => browseAll?.execute(title, streamList));
    }

    public IReadOnlyList<RavidoStreamContent> Cards => RavidoStreamContent.In(streamContentHolder);
}

/// <summary>The see-all page of one row: every card of it, in a scrolling grid.</summary>
public class RavidoBrowserAll : MonoBehaviour
{
    public const int Columns = 4;

    public Label? browseTitle;
    public RavidoStreamContent? streamContent;
    public Transform? streamContentHolder;
    public Button? backBtn;
    public List<RavidoStreamResponse> streamList = new();
    public RavidoBrowse? browse;

    protected override void Awake() => backBtn?.onClick.Set(_ => Close());

    public void execute(string title, List<RavidoStreamResponse> list)
    {
        Clear();
        streamList = list;
        if (browseTitle != null)
        {
            browseTitle.text = title;
            browseTitle.key = OrbeloLive.CategoryTextKey(title);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var card = RavidoStreamContent.Spawn(streamContent, streamContentHolder, list[i], (i % Columns) * RavidoBrowseContent.CardStep, browse);
            if (card != null) card.transform.localPosition += new Vector3(0, -(i / Columns) * (RavidoStreamContent.Height + 24), 0);
        }
        gameObject.SetActive(true);
    }

    public bool IsOpen => gameObject.activeSelf;

    public void Close()
    {
        Clear();
        gameObject.SetActive(false);
    }

    private void Clear()
    {
        if (streamContentHolder == null) return;
        foreach (var child in streamContentHolder.Children().ToList()) Destroy(child.gameObject);
    }

    public IReadOnlyList<RavidoStreamContent> Cards => RavidoStreamContent.In(streamContentHolder);
}

/// <summary>The header of the browse screen: back to the game, go live, and the player's own profile.</summary>
public class RavidoBrowseHeader : MonoBehaviour
{
    public Button? back;
    public Button? live;
    public Button? profile;
    public RavidoBrowse? browse;
    private bool wired;

    // The actions are added once for the header's life, not again on every showing.
    protected override void OnEnable() => Wire();

    public void Wire()
    {
        if (wired || back == null || live == null || profile == null) return;
        wired = true;
        back?.onClick.Add(_ => browse?.Close());
        live?.onClick.Add(_ => browse?.openGoLive?.Invoke());
        profile?.onClick.Add(_ =>
        {
            var hub = browse?.Hub;
            if (hub != null) ProfileScreens.Attach(hub).ShowUserProfile(null);
        });
    }
}

/// <summary>
/// One stream card: its picture, title, streamer, the live or recorded mark with the view count and
/// length, and its profile, share and clip actions. While enabled it follows the hub's deletions
/// and edits of its stream.
/// </summary>
public class RavidoStreamContent : MonoBehaviour
{
    public const float Width = 280;
    public const float Height = 236;

    public Label? streamTitleTF;
    public Label? streamerNameTF;
    public Sprite? thumbnail;
    public GameObject? liveIndicator;
    public GameObject? recordedIndicator;
    public Label? liveViewCount;
    public Label? recordedViewCount;
    public Label? recordedDuration;
    public Button? streamBtn;
    public Button? clipBtn;
    public Button? profileBtn;
    public Button? shareBtn;
    public RavidoStreamResponse? mStream;
    public RavidoBrowse? browse;

    /// <summary>The share sheet of the card's stream (title, text and link), made by the browse screen.</summary>
    public Action<RavidoStreamResponse>? share;

    private OrbeloLive? subscribedTo;
    private bool wired;
    private ProfileImages.Request? picture;
    private string? pictureFor;

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    private OrbeloLive? Hub => browse?.Hub ?? OrbeloZelko.instance?.orbeloLive;

    /// <summary>A copy of the card template, filled with one stream, in the holder at x.</summary>
    internal static RavidoStreamContent? Spawn(RavidoStreamContent? template, Transform? holder, RavidoStreamResponse stream, float x, RavidoBrowse? browse)
    {
        if (template == null || holder == null || stream == null) return null;
        var card = Instantiate(template, holder);
        card.transform.localPosition = new Vector3(x, 0, 0);
        // Each card and its picture (the control that opens it) are named after their stream.
        card.gameObject.name = "card-" + stream.streamId;
        if (card.thumbnail != null) card.thumbnail.gameObject.name = "open-" + stream.streamId;
        if (card.recordedViewCount != null) card.recordedViewCount.gameObject.name = "views-" + stream.streamId;
        if (card.liveViewCount != null) card.liveViewCount.gameObject.name = "viewers-" + stream.streamId;
        if (card.clipBtn != null) card.clipBtn.gameObject.name = "clip-" + stream.streamId;
        if (card.profileBtn != null) card.profileBtn.gameObject.name = "profile-" + stream.streamId;
        if (card.shareBtn != null) card.shareBtn.gameObject.name = "share-" + stream.streamId;
        card.browse = browse;
        card.share = template.share;
        card.updateContent(stream);
        card.gameObject.SetActive(true);
        return card;
    }

    internal static IReadOnlyList<RavidoStreamContent> In(Transform? holder) =>
        holder == null ? Array.Empty<RavidoStreamContent>()
            : holder.Children().Select(t => t.GetComponent<RavidoStreamContent>()).Where(c => c.Alive()).ToList()!;

    public void updateContent(RavidoStreamResponse stream)
    {
        mStream = stream;
        OrbeloStreamObject.SetText(streamTitleTF, stream.streamTitle);
        OrbeloStreamObject.SetText(streamerNameTF, stream.streamerName);
        LoadPicture(stream);
        liveIndicator?.SetActive(stream.isLive);
        recordedIndicator?.SetActive(!stream.isLive);
        ShowCounts(stream);
        clipBtn?.gameObject.SetActive(ZelkoSDKCore.GetClipVideoService()?.CanClip(stream) == true);
        Wire();
    }

    private void ShowCounts(RavidoStreamResponse stream)
    {
        var views = stream.viewCount.ToString(CultureInfo.InvariantCulture);
        if (stream.isLive) OrbeloStreamObject.SetText(liveViewCount, views);
        else
        {
            OrbeloStreamObject.SetText(recordedDuration, StringUtils.ConvertSecondsToDayHrMinFormat(Math.Max(0, stream.streamDuration), true, true, true));
            OrbeloStreamObject.SetText(recordedViewCount, views);
        }
    }

    /// <summary>The platform counted a view of a stream (its player page opened): a card of it shows the new count.</summary>
    private void OnViewCounted(RavidoStreamResponse counted)
    {
        if (mStream == null || !string.Equals(mStream.streamId, counted.streamId, StringComparison.Ordinal)) return;
        mStream.viewCount = counted.viewCount;
        ShowCounts(mStream);
    }

    /// <summary>The card's own stream in its picture, as the platform grabs a frame of it; none when it has no picture.</summary>
    private void LoadPicture(RavidoStreamResponse stream)
    {
        if (thumbnail == null || (pictureFor == stream.streamId && picture != null)) return;
        pictureFor = stream.streamId;
        thumbnail.texture = null;
        thumbnail.color = UITheme.Track;
        var pattern = ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.streamThumbnailUrl;
        if (string.IsNullOrEmpty(pattern) || !WatchLinks.IsStreamId(stream.streamId)) return;
        string address;
        try
        {
            address = string.Format(CultureInfo.InvariantCulture, pattern, Uri.EscapeDataString(stream.streamId!));
        }
        catch (FormatException)
        {
            return;
        }
        picture = ProfileImages.Get(address);
        if (isActiveAndEnabled) StartCoroutine(ShowPicture(picture, stream));
    }

    private IEnumerator ShowPicture(ProfileImages.Request request, RavidoStreamResponse stream)
    {
        yield return new WaitUntil(() => request.isDone);
        if (picture != request || mStream?.streamId != stream.streamId || thumbnail == null) yield break;
        var texture = request.Texture();
        if (texture == null) yield break;
        thumbnail.texture = texture;
        thumbnail.color = Color.white;
    }

    /// <summary>Whether the card shows a picture of its stream.</summary>
    public bool HasPicture => thumbnail?.texture != null;

    // The card's buttons get their actions once. A copy shares its template's event lists, so each
    // card first takes buttons of its own.
    private void Wire()
    {
        if (wired) return;
        wired = true;
        streamBtn = Own(streamBtn);
        clipBtn = Own(clipBtn);
        profileBtn = Own(profileBtn);
        shareBtn = Own(shareBtn);
        streamBtn?.onClick.Add(_ => btn_comment());
        clipBtn?.onClick.Add(_ => btn_clipVideo());
        profileBtn?.onClick.Add(_ => btn_userProfile());
        shareBtn?.onClick.Add(_ => btn_share());
    }

    /// <summary>A button of this object's own in place of a copied one, with the same look.</summary>
    internal static Button? Own(Button? copied)
    {
        if (copied == null) return null;
        var go = copied.gameObject;
        var look = copied.defaultColor;
        bool interactable = copied.interactable;
        copied.interactable = false;
        copied.enabled = false;
        var own = go.AddComponent<Button>();
        own.defaultColor = look;
        own.interactable = interactable;
        return own;
    }

    public void btn_comment()
    {
        var s = mStream;
        if (s == null) return;
        browse?.Open(s);
        try
        {
            Hub?.logLiveEvent(new Dictionary<string, object>
            {
                ["action"] = "watch_started", ["streamID"] = s.streamId!, ["isLive"] = s.isLive, ["streamerName"] = s.streamerName!,
            });
        }
        catch (Exception)
        {
            // The stream is already open; a failed event changes nothing for the player.
        }
    }

    public void btn_userProfile()
    {
        var hub = Hub;
        if (hub == null || mStream == null) return;
        ProfileScreens.Attach(hub).ShowUserProfile(mStream.userId);
    }

    public void btn_share()
    {
        if (mStream != null) share?.Invoke(mStream);
    }

    public void btn_clipVideo()
    {
        if (mStream != null) ClipEditorScreen.Open(mStream);
    }

    protected override void OnEnable()
    {
        RavidoWebPlayer.viewCounted -= OnViewCounted;
        RavidoWebPlayer.viewCounted += OnViewCounted;
        if (!StreamRecordEvents.Follow(ref subscribedTo, Hub, onStreamDeleted, onStreamEdited)) return;
        if (picture is { isDone: false } && mStream != null) StartCoroutine(ShowPicture(picture, mStream));
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        RavidoWebPlayer.viewCounted -= OnViewCounted;
        StreamRecordEvents.Leave(ref subscribedTo, onStreamDeleted, onStreamEdited);
    }

    public bool IsSubscribed => subscribedTo != null;

    public void onStreamDeleted(string streamId)
    {
        if (mStream != null && string.Equals(mStream.streamId, streamId, StringComparison.Ordinal))
        {
            Unsubscribe();
            Destroy(gameObject);
        }
    }

    public void onStreamEdited(string streamId)
    {
        if (mStream != null && string.Equals(mStream.streamId, streamId, StringComparison.Ordinal)) OrbeloStreamObject.SetText(streamTitleTF, mStream.streamTitle);
    }
}
