using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Profiles;

/// <summary>
/// The container of the profile views: opens a player's profile (another player's from a stream
/// card, the player's own with its edit form from the watch screen) and closes them again.
/// </summary>
public class UserProfileManager : MonoBehaviour
{
    public ProfilePanel? profilePanel;
    public EditProfile? editProfilePanel;
    public GameObject? Panel;

    /// <summary>The hub these screens belong to.</summary>
    public OrbeloLive? hub;

    /// <summary>The profile screens of the run (the last made and still alive).</summary>
    public static UserProfileManager? Instance => instance.Alive() ? instance : null;

    private static UserProfileManager? instance;

    /// <summary>The live hub the profile screens talk to: their own, else the run's entry's.</summary>
    public static OrbeloLive? Hub => Instance?.hub ?? OrbeloZelko.instance?.orbeloLive;

    private static ILogger? Log => ZelkoSDKCore.GetLogger();

    protected override void Awake()
    {
        instance = this;
        if (Panel.Alive()) Panel!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowUserProfile(string? userId)
    {
        Log?.Log("[UserProfileManager] ShowUserProfile: " + userId);
        if (Panel.Alive()) Panel!.SetActive(true);
        bool own = string.IsNullOrEmpty(userId);
        if (profilePanel.Alive())
        {
            profilePanel!.gameObject.SetActive(!own);
            profilePanel.loadUserProfile(own ? null : userId);
        }
        if (editProfilePanel.Alive()) editProfilePanel!.gameObject.SetActive(own);
    }

    public void EditProfile()
    {
        if (Hub != null) Hub.profileSource = OrbeloLive.UserProfileSource.PROFILE;
        if (profilePanel.Alive()) profilePanel!.gameObject.SetActive(false);
        if (editProfilePanel.Alive()) editProfilePanel!.gameObject.SetActive(true);
    }

    public void ProfileSaved()
    {
        if (profilePanel.Alive()) profilePanel!.gameObject.SetActive(true);
        if (editProfilePanel.Alive()) editProfilePanel!.gameObject.SetActive(false);
    }

    public void CloseProfile(bool isForceClosed)
    {
        if (Panel.Alive()) Panel!.SetActive(false);
        if (profilePanel.Alive()) profilePanel!.gameObject.SetActive(false);
        if (editProfilePanel.Alive()) editProfilePanel!.gameObject.SetActive(false);
        if (isForceClosed) Hub?.forceClosedProfile();
    }

    /// <summary>Leaves the edit form without saving, back to the profile it was opened over.</summary>
    public void btn_closeEditProfile() => backToProfile();

    public void backToProfile()
    {
        if (editProfilePanel.Alive()) editProfilePanel!.gameObject.SetActive(false);
        if (profilePanel.Alive()) profilePanel!.getUserStreams();
    }

    /// <summary>Whether any profile view is open.</summary>
    public bool isOpen => Panel.Alive() && Panel!.activeSelf;
}

/// <summary>The form where the player changes the name and the bio the platform shows.</summary>
public class EditProfile : MonoBehaviour
{
    public const int NameLimit = 30;
    public const int BioLimit = 160;

    public Button? saveBtn;
    public InputField? usernameTF, userBioTF;
    public Sprite? picObj;
    public string? profilePicPath;

    /// <summary>Saving, saved or why not, in one line under the form.</summary>
    public Label? statusTF;
    public ProfilePanel? profile;
    public UserProfileManager? manager;

    private bool saving;
    private int saveTicket;

    private static ILogger? Log => ZelkoSDKCore.GetLogger();

    protected override void Awake()
    {
        if (profile.Alive()) profile!.onProfileLoaded += CheckForSavedUserData;
    }

    protected override void OnDestroy()
    {
        if (profile.Alive()) profile!.onProfileLoaded -= CheckForSavedUserData;
    }

    protected override void OnEnable()
    {
        Log?.Log("[EditProfile] " + gameObject.name);
        SetStatus(null);
        filled = null;
        CheckForSavedUserData();
    }

    // What the form was last filled with: a late reply must not overwrite what the player typed since.
    private (string name, string bio)? filled;

    /// <summary>Fills the form with the profile as the platform has it, unless the player has started typing.</summary>
    public void CheckForSavedUserData()
    {
        if (!profile.Alive() || !profile!.isOwnProfile || saving) return;
        if (filled is { } f && (Text(usernameTF) != f.name || Text(userBioTF) != f.bio)) return;
        if (usernameTF.Alive()) usernameTF!.text = profile.shown.name;
        if (userBioTF.Alive()) userBioTF!.text = profile.shown.bio;
        filled = (Text(usernameTF), Text(userBioTF));
        if (picObj.Alive()) ProfileScreens.LoadPicture(picObj!, profile.shown.avatar);
        OnTextValueChanged();
    }

    public void OnTextValueChanged()
    {
        if (saveBtn.Alive()) saveBtn!.isEnabled = !saving && Valid(Text(usernameTF), Text(userBioTF)) == null;
    }

    private static string Text(InputField? f) => f.Alive() ? f!.text : "";

    /// <summary>Why a name and bio cannot be sent (a text key), or null when they can.</summary>
    public static string? Valid(string name, string bio)
    {
        if (name.TrimStart().Length == 0 || bio.TrimStart().Length == 0) return "ProfileFillBoth";
        if (name.Trim().Length > NameLimit || bio.Trim().Length > BioLimit) return "ProfileTooLong";
        return null;
    }

    public void SaveUserProfile()
    {
        if (saving) return;
        var name = Text(usernameTF);
        var bio = Text(userBioTF);
        var invalid = Valid(name, bio);
        if (invalid != null)
        {
            SetStatus(invalid);
            return;
        }
        var users = ZelkoSDKCore.GetUserService();
        var rest = ZelkoSDKCore.GetRestClient();
        var userId = profile.Alive() ? profile!.viewingUserId : null;
        var gameUserId = users?.GetGameUserId();
        if (rest == null || !profile.Alive() || !profile!.isOwnProfile || profile.identity == null || string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(gameUserId))
        {
            // Without the player's identity there is nothing to save it under.
            SetStatus("ProfileSaveFailed");
            return;
        }
        var body = Copy(profile.shown.live) ?? new UserInfoModel();
        body.userId = userId;
        body.gameUserId = gameUserId;
        body.gpid = ZelkoSDKCore.GetTrimmedAdId();
        body.userName = name.Trim();
        body.biography = bio.Trim();
        saving = true;
        int ticket = ++saveTicket;
        OnTextValueChanged();
        SetStatus("ProfileSaving");
        var identity = profile.identity;
        rest.UpdateUserProfile(body, (ok, code, reply) =>
        {
            if (!this.Alive() || ticket != saveTicket) return;
            saving = false;
            if (ok && code == 200 && reply != null)
            {
                Log?.Log("[EditProfile] profile saved");
                if (UserProfileManager.Hub != null) UserProfileManager.Hub.profileSaved = true;
                if (profile.Alive())
                {
                    profile!.shown = ProfileInfo.From(identity, reply);
                    profile.ShowProfile();
                }
                SetStatus("ProfileSaved");
                (manager.Alive() ? manager : UserProfileManager.Instance)?.ProfileSaved();
                if (profile.Alive()) profile!.getUserStreams();
            }
            else
            {
                // The form keeps what the player typed, so a second try loses nothing.
                Log?.Log("[EditProfile] profile not saved, code " + code);
                SetStatus("ProfileSaveFailed");
                OnTextValueChanged();
            }
        });
    }

    // The body starts from the live profile as read, so the fields this form does not edit go back unchanged.
    private static UserInfoModel? Copy(UserInfoModel? m) =>
        m == null ? null : System.Text.Json.JsonSerializer.Deserialize<UserInfoModel>(SdkJson.Serialize(m), SdkJson.Strict);

    private void SetStatus(string? key)
    {
        if (!statusTF.Alive()) return;
        statusTF!.gameObject.SetActive(key != null);
        if (key != null) statusTF.key = key;
    }

    /// <summary>The key of the status line now shown, or null.</summary>
    public string? status => statusTF.Alive() && statusTF!.gameObject.activeSelf ? statusTF.key : null;
}

/// <summary>A name and picture holder kept for scenes that place one; it shows nothing by itself.</summary>
public class ProfilePicHolder : MonoBehaviour
{
    public Label? usernameTF;
    public Sprite? picObj;

    public void updateProfileInfo() { }

    public void loadProfilePic() { }
}
