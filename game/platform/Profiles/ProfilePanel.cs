using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Profiles;

/// <summary>The watch screen as the profile hands it a live stream to play.</summary>
public interface IProfileStreamPlayer
{
    void playUserStream(RavidoStreamResponse stream);
}

/// <summary>
/// A player's profile: name, bio, picture, counts and the list of the player's streams, with
/// play, edit and delete on the player's own streams.
/// </summary>
public class ProfilePanel : MonoBehaviour
{
    public Label? usernameTF, userbioTF, hoursLiveTF, followersTF, followingTF, followLabel;
    public Sprite? picObj;
    public Button? editBtn, followBtn;
    public Transform? streamHolder;
    public OrbeloProfileMoreOption? profileOption;
    public PopupStreamProfile? popup;
    public EditStreamInfo? editPopup;
    public string? viewingUserId;
    public List<Texture2D> availableThumbnails = new();
    public bool isFollowingUser;
    public Dictionary<string, ProfileStreamPanel> addedStreams = new();

    /// <summary>Makes one stream row under the holder (null: no row for this stream).</summary>
    public Func<Transform, ProfileStreamPanel?>? rowBuilder;

    /// <summary>What the panel is doing now, shown in one line over the list.</summary>
    public Label? statusTF;
    public Button? retryBtn;
    public Label? noStreamsTF;

    /// <summary>True while the player's own profile is shown: only then are streams editable.</summary>
    public bool isOwnProfile;

    /// <summary>The profile last shown (platform identity merged with the live profile).</summary>
    public ProfileInfo shown = new();

    /// <summary>The platform identity of the player shown (null until it arrived).</summary>
    public UserProfile? identity;

    /// <summary>The recorded-stream player page; the web player is opened through it.</summary>
    public static Action<RavidoStreamResponse>? OpenWebPlayer { get; set; }

    /// <summary>Raised once the shown profile is complete (the edit form fills itself from it).</summary>
    public event Action? onProfileLoaded;

    private string? requestedUserId;
    private int textVersion = -1;
    private int loadTicket;

    private static ILogger? Log => ZelkoSDKCore.GetLogger();
    private static OrbeloLive? Hub => UserProfileManager.Hub;

    protected override void Update()
    {
        if (textVersion != UILocalization.Version) ShowCounts();
    }

    // ---- loading the profile ----

    /// <summary>Fetches and shows a player's profile; with no id the player's own.</summary>
    public void loadUserProfile(string? userId)
    {
        int ticket = ++loadTicket;
        requestedUserId = userId;
        isOwnProfile = userId == null;
        shown = new ProfileInfo();
        identity = null;
        ShowProfile();
        SetStatus("ProfileLoading", retry: false);
        var users = ZelkoSDKCore.GetUserService();
        if (users == null)
        {
            SetStatus("ProfileUnavailable", retry: true);
            return;
        }
        if (userId == null)
            users.FetchUserProfile(p => OnIdentity(ticket, p, (p as RavidoUserProfile)?.userId ?? users.GetRavidoUserId()));
        else
            users.FetchUserProfile(userId, p => OnIdentity(ticket, p, userId));
    }

    private void OnIdentity(int ticket, UserProfile? profile, string? userId)
    {
        if (!this.Alive() || ticket != loadTicket) return;
        if (profile == null || string.IsNullOrEmpty(userId))
        {
            SetStatus("ProfileLoadFailed", retry: true);
            return;
        }
        viewingUserId = userId;
        identity = profile;
        shown = ProfileInfo.From(profile, null);
        ShowProfile();
        SetStatus(null, retry: false);
        // The live profile adds what the player wrote here and the follow counts; no live
        // profile yet (404) is normal for a player who never saved one.
        var rest = ZelkoSDKCore.GetRestClient();
        rest?.GetUserProfile(userId, (ok, code, live) =>
        {
            if (!this.Alive() || ticket != loadTicket) return;
            if (ok && code == 200 && live != null) shown = ProfileInfo.From(profile, live);
            else if (code != 404) SetStatus("ProfileDetailsFailed", retry: true);
            ShowProfile();
            onProfileLoaded?.Invoke();
        });
        ListStreams();
        RefreshStreams(ticket);
    }

    /// <summary>Asks the platform for the game's streams again and relists this player's.</summary>
    private void RefreshStreams(int ticket)
    {
        var hub = Hub;
        if (hub == null) return;
        hub.GetStreamByGame((ok, code, model) =>
        {
            if (!this.Alive() || ticket != loadTicket) return;
            if (ok && code == 200 && model != null)
            {
                hub.onStreamsReceived(ok, code, model);
                ListStreams();
            }
            else
            {
                // The rows already shown stay; the player learns they may be out of date.
                SetStatus("ProfileStreamsFailed", retry: true);
            }
        });
    }

    public void btn_retry() => loadUserProfile(requestedUserId);

    /// <summary>Writes the shown profile into the labels and starts its picture.</summary>
    public void ShowProfile()
    {
        Plain(usernameTF, shown.name);
        Plain(userbioTF, shown.bio);
        ShowCounts();
        if (editBtn.Alive()) editBtn!.gameObject.SetActive(isOwnProfile);
        if (picObj.Alive()) ProfileScreens.LoadPicture(picObj!, shown.avatar);
    }

    private void ShowCounts()
    {
        textVersion = UILocalization.Version;
        var culture = CultureInfo.CurrentCulture;
        if (followersTF.Alive()) followersTF!.text = UILocalization.Get("ProfileFollowers").Replace("%1", shown.followers.ToString("N0", culture));
        if (followingTF.Alive()) followingTF!.text = UILocalization.Get("ProfileFollowing").Replace("%1", shown.following.ToString("N0", culture));
        if (hoursLiveTF.Alive()) hoursLiveTF!.text = UILocalization.Get("ProfileHoursLive").Replace("%1", HoursLive().ToString("0.#", culture));
    }

    private double HoursLive()
    {
        long seconds = 0;
        foreach (var row in addedStreams.Values)
            if (row.Alive() && row.myStream != null) seconds += Math.Max(0, row.myStream.streamDuration);
        return seconds / 3600.0;
    }

    private void SetStatus(string? key, bool retry)
    {
        if (statusTF.Alive())
        {
            statusTF!.gameObject.SetActive(key != null);
            if (key != null) statusTF.key = key;
        }
        if (retryBtn.Alive()) retryBtn!.gameObject.SetActive(retry);
    }

    /// <summary>The key of the status line now shown, or null.</summary>
    public string? status => statusTF.Alive() && statusTF!.gameObject.activeSelf ? statusTF.key : null;

    private static void Plain(Label? label, string? text)
    {
        if (!label.Alive()) return;
        label!.richText = false;
        label.text = text ?? "";
    }

    // ---- the stream list ----

    /// <summary>Shows the panel with the stream list of <see cref="viewingUserId"/> rebuilt from the hub's lists.</summary>
    public void getUserStreams()
    {
        gameObject.SetActive(true);
        ListStreams();
    }

    private void ListStreams()
    {
        var streams = Hub?.getUserStreams(viewingUserId);
        addedStreams = new Dictionary<string, ProfileStreamPanel>();
        if (streamHolder.Alive())
            for (int i = streamHolder!.childCount - 1; i >= 0; i--)
                Destroy(streamHolder.GetChild(i).gameObject);
        bool any = false;
        if (streams != null && streamHolder.Alive() && rowBuilder != null)
        {
            foreach (var stream in streams)
            {
                var row = rowBuilder(streamHolder!);
                if (row == null) continue;
                Texture2D? thumbnail = NextThumbnail();
                row.gameObject.SetActive(true);
                row.updateStream(stream, thumbnail, playUserStream, isOwnProfile ? moreOptions : null);
                // The same id listed twice keeps its first row; the map cannot hold both.
                if (stream.streamId != null && !addedStreams.ContainsKey(stream.streamId)) addedStreams[stream.streamId] = row;
                any = true;
            }
            ProfileScreens.LayOutRows(streamHolder!, streams.Count);
        }
        if (noStreamsTF.Alive()) noStreamsTF!.gameObject.SetActive(!any);
        ShowCounts();
    }

    private Texture2D? NextThumbnail()
    {
        var configured = LiveEntry.Config()?.zelkoConfig?.liveParams?.Thumbnails ?? Hub?.liveParams?.Thumbnails;
        if (availableThumbnails.Count == 0 && configured is { Length: > 0 }) cloneThumbnails();
        if (availableThumbnails.Count == 0) return null;
        int i = Random.Range(0, availableThumbnails.Count);
        var pick = availableThumbnails[i];
        availableThumbnails.RemoveAt(i);
        return pick;
    }

    public void cloneThumbnails() => availableThumbnails = Hub != null ? new List<Texture2D>(Hub.loadedSprites) : new List<Texture2D>();

    public void playUserStream(RavidoStreamResponse stream)
    {
        if (!stream.isLive)
        {
            if (OpenWebPlayer != null) OpenWebPlayer(stream);
            else Log?.Log("[OrbeloProfile] no web player to open the recording " + stream.streamId);
            return;
        }
        gameObject.SetActive(false);
        (Hub?.watchstream as IProfileStreamPlayer)?.playUserStream(stream);
    }

    public void moreOptions(RavidoStreamResponse stream)
    {
        if (!profileOption.Alive()) return;
        OrbeloProfileMoreOption.onOptionSelected -= onOptionSelected;
        OrbeloProfileMoreOption.onOptionSelected += onOptionSelected;
        profileOption!.showMoreOption(stream);
    }

    public void onOptionSelected(ProfileMoreOption option, RavidoStreamResponse? stream)
    {
        OrbeloProfileMoreOption.onOptionSelected -= onOptionSelected;
        if (stream == null) return;
        if (option == ProfileMoreOption.Delete && popup.Alive()) popup!.showPopup(stream, confirmDeletion);
        else if (option == ProfileMoreOption.Edit && editPopup.Alive()) editPopup!.showPopup(stream, confirmEdit);
    }

    public void confirmDeletion(RavidoStreamResponse stream)
    {
        if (stream.streamId != null && addedStreams.TryGetValue(stream.streamId, out var row) && row.Alive()) row.confirmDeletion();
    }

    public void confirmEdit(RavidoStreamResponse stream, string title, string desc)
    {
        if (stream.streamId != null && addedStreams.TryGetValue(stream.streamId, out var row) && row.Alive()) row.confirmEdit(title, desc);
    }

    public void btn_followStreamer() { }

    protected override void OnDestroy() => OrbeloProfileMoreOption.onOptionSelected -= onOptionSelected;
}

/// <summary>One stream in a profile's list.</summary>
public class ProfileStreamPanel : MonoBehaviour
{
    public Sprite? spriteImg;
    /// <summary>Shown in the thumbnail's place while the row has none.</summary>
    public GameObject? noThumbnail;
    public GameObject? liveIcon;
    public Label? titleTf;
    public Button? moreBtn;
    public RavidoStreamResponse? myStream;
    public Action<RavidoStreamResponse>? callback;
    public Action<RavidoStreamResponse>? moreCB;

    public void updateStream(RavidoStreamResponse stream, Texture2D? thumbnail, Action<RavidoStreamResponse>? play, Action<RavidoStreamResponse>? options)
    {
        if (thumbnail != null && spriteImg.Alive())
        {
            spriteImg!.texture = thumbnail;
            spriteImg.color = Color.white;
        }
        if (noThumbnail.Alive()) noThumbnail!.SetActive(spriteImg.Alive() && spriteImg!.texture == null);
        myStream = stream;
        callback = play;
        moreCB = options;
        if (liveIcon.Alive()) liveIcon!.SetActive(stream.isLive);
        if (moreBtn.Alive()) moreBtn!.gameObject.SetActive(options != null);
        SetTitle(stream.streamTitle);
    }

    private void SetTitle(string? title)
    {
        if (!titleTf.Alive()) return;
        titleTf!.richText = false;
        titleTf.text = title ?? "";
    }

    public void btn_playStream()
    {
        if (myStream != null) callback?.Invoke(myStream);
    }

    public void btn_moreOption()
    {
        if (myStream != null) moreCB?.Invoke(myStream);
    }

    public void confirmDeletion()
    {
        UserProfileManager.Hub?.DeleteStream(myStream?.streamId);
        Destroy(gameObject);
    }

    public void confirmEdit(string title, string desc)
    {
        SetTitle(title);
        if (myStream == null) return;
        myStream.streamTitle = title;
        myStream.streamDesc = desc;
        ZelkoSDKCore.GetRestClient()?.UpdateStream(new RavidoUpdateStreamInfoRequest { streamId = myStream.streamId, streamTitle = title, streamDesc = desc });
    }
}

/// <summary>What a profile shows, from the platform identity and the player's live profile.</summary>
public sealed class ProfileInfo
{
    public string name = "";
    public string bio = "";
    public string? avatar;
    public int followers;
    public int following;
    public UserInfoModel? live;

    public static ProfileInfo From(UserProfile identity, UserInfoModel? live)
    {
        var info = new ProfileInfo
        {
            name = identity.username ?? identity.fullname ?? "",
            bio = identity.bioDescription ?? "",
            avatar = identity.avatar,
            live = live,
        };
        if (live == null) return info;
        if (!string.IsNullOrWhiteSpace(live.userName)) info.name = live.userName!;
        if (!string.IsNullOrWhiteSpace(live.biography)) info.bio = live.biography!;
        if (!string.IsNullOrEmpty(live.profilepicurl) && live.profilepicurl != "default") info.avatar = live.profilepicurl;
        info.followers = live.followercount;
        info.following = live.followingcount;
        return info;
    }
}
