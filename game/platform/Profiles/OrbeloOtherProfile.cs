using System.Collections;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform.Profiles;

/// <summary>
/// Another player's name and picture, wherever a stream's streamer is shown. Each call fetches
/// that player's platform profile anew and fills the view when the reply comes.
/// </summary>
public class OrbeloOtherProfile : MonoBehaviour
{
    public const string GuestKey = "ProfileGuest";

    public Label? usernameTF;
    public Sprite? picObj;
    public string? myUserId;
    public UserProfile? userProfile;

    /// <summary>The picture shown while there is none of the player's own.</summary>
    public string defaultPicture = ProfileScreens.DefaultPicture;

    private static ILogger? Log => ZelkoSDKCore.GetLogger();

    public void updateProfileInfo(string? userId)
    {
        Log?.Log("[OrbeloOtherProfile] updateProfileInfo: " + userId);
        myUserId = userId;
        fetchUser(userId);
    }

    public void fetchUser(string? userId)
    {
        var users = ZelkoSDKCore.GetUserService();
        if (users == null) return;
        users.FetchUserProfile(userId, profile =>
        {
            // A reply for a player this view no longer shows is stale: a slow answer about the
            // previous streamer must not overwrite the one now on the card.
            if (!this.Alive() || userId != myUserId) return;
            OnProfile(profile);
        });
    }

    private void OnProfile(UserProfile? profile)
    {
        if (profile == null)
        {
            if (usernameTF.Alive()) usernameTF!.key = GuestKey;
            ShowDefaultPicture();
            return;
        }
        userProfile = profile;
        Log?.Log("[OrbeloOtherProfile] profile of " + myUserId + ": " + profile.username);
        if (usernameTF.Alive())
        {
            usernameTF!.richText = false;
            usernameTF.text = profile.username ?? profile.fullname ?? "";
        }
        if (profile.avatar != null && gameObject.activeInHierarchy) StartCoroutine(loadProfilePic());
    }

    public IEnumerator loadProfilePic()
    {
        if (userProfile == null || string.IsNullOrEmpty(userProfile.avatar)) yield break;
        var forUser = myUserId;
        var request = ProfileImages.Get(userProfile.avatar);
        yield return new WaitUntil(() => request.isDone);
        if (forUser != myUserId) yield break;
        try
        {
            var texture = request.Texture();
            if (texture == null)
            {
                Log?.Log("[OrbeloOtherProfile] picture: " + request.error);
                ShowDefaultPicture();
                yield break;
            }
            if (picObj.Alive())
            {
                picObj!.texture = texture;
                picObj.color = Color.white;
            }
        }
        catch (Exception ex)
        {
            Log?.LogError("[OrbeloException]OrbeloOtherProfile! loadProfilePic->msg: " + ex.Message);
        }
    }

    public void btn_showProfile() { }

    private void ShowDefaultPicture()
    {
        if (!picObj.Alive()) return;
        picObj!.texture = null;
        picObj.spriteName = defaultPicture;
    }
}
