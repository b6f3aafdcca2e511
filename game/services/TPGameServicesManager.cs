using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Foundation;

public delegate void GPGSAuthenticateSuccessHandler();
public delegate void GPGSAuthenticateFailHandler(string userId);
public delegate void GPGSAvatarInfoChangedHandler();

/// <summary>
/// The games-services sign-in facade: the player's avatar (name and picture, or the guest avatar),
/// sign-in and sign-out, and the events through which the menu hears of results and avatar changes.
/// The service counts as always available, so the menu starts no sign-in of its own; a sign-in asked
/// for explicitly goes to the local profile and reports success or failure.
/// </summary>
public static class TPGameServicesManager
{
    public static event GPGSAuthenticateSuccessHandler? gpgsAuthSuccess;
    public static event GPGSAuthenticateFailHandler? gpgsAuthFail;
    public static event GPGSAvatarInfoChangedHandler? avatarInfoChanged;

    /// <summary>The avatar picture as image file bytes; null shows the menu's guest picture.</summary>
    public static byte[]? avatarTexture;
    public static string avatarName = "Guest";
    public static bool isAvatarGuest = true;
    public static MonoBehaviour? surrogateBehaviour;

    /// <summary>The sign-in service this run uses (the local profile unless a test puts another in).</summary>
    public static IGamesSignInService SignIn { get; set; } = new LocalGamesProfile();

    public static void Init(MonoBehaviour mb)
    {
    }

    public static void ClearAllEvents()
    {
        gpgsAuthSuccess = null;
        gpgsAuthFail = null;
        avatarInfoChanged = null;
    }

    public static bool IsGameServiceAvailable() => true;

    public static void AuthenticateGooglePlay()
    {
        Debug.Log("Authenticating GPGS..");
        Authenticate(false);
    }

    public static void AuthenticateGooglePlaySilently()
    {
        Debug.Log("Authenticating GPGS silent..");
        Authenticate(true);
    }

    private static void Authenticate(bool silent) => SignIn.Authenticate(silent, (status, userId, name) =>
    {
        if (status == SignInStatus.Success)
        {
            avatarName = name;
            isAvatarGuest = false;
            OnGPGSAuthenticationSuccess(userId);
            avatarInfoChanged?.Invoke();
        }
        else
        {
            Debug.Log("Games sign-in: " + status);
            OnGPGSAuthenticationFail(userId);
        }
    });

    public static void AuthenticateGameCenter()
    {
    }

    public static void SignOutGooglePlay()
    {
        Debug.Log("Sign Out GPGS..");
        SignIn.SignOut();
        isAvatarGuest = true;
        avatarTexture = null;
        avatarName = LanguageHelper.GetGuestText();
        avatarInfoChanged?.Invoke();
    }

    public static void ShowLeaderboards(bool isMenu)
    {
    }

    public static void ShowAchievements()
    {
    }

    public static void PostScores()
    {
    }

    /// <summary>Looks up the achievement bikes; no achievement service exists to report to.</summary>
    public static void PostMenuAchievements()
    {
        _ = (MotorManager.indexHarleyDavidson, MotorManager.indexZX10R, MotorManager.indexDucati1098R);
    }

    public static void OnGPGSAuthenticationSuccess(string userId) => gpgsAuthSuccess?.Invoke();

    public static void OnGPGSAuthenticationFail(string userId)
    {
        Debug.Log("OnGPGSAuthenticationFail");
        gpgsAuthFail?.Invoke(userId);
    }

    public static void OnAuthenticationFail(string userId)
    {
        Debug.Log("OnAuthenticationFail");
        gpgsAuthFail?.Invoke(userId);
    }

    /// <summary>Sets the avatar picture from an image file (a downloaded or picked picture).</summary>
    public static void OnUriLoaded(string path)
    {
        Debug.Log("Fetching Avatar: Uri Loaded");
        byte[]? picture = null;
        try
        {
            if (File.Exists(path))
            {
                var bytes = File.ReadAllBytes(path);
                if (LooksLikeImage(bytes)) picture = bytes;
                else Debug.Log("Photo cant be read with uri");
            }
        }
        catch (IOException)
        {
            Debug.Log("Photo cant be read with uri");
        }
        avatarTexture = picture;
        avatarInfoChanged?.Invoke();
    }

    /// <summary>
    /// Waits 0.5 s and takes the picture at <paramref name="url"/>. A desktop reads pictures from files
    /// (a path or a file address) only; anything else, or a file that is not a picture, gives none.
    /// </summary>
    public static IEnumerator FetchAvatarImage(string url, bool fetchNameLocal)
    {
        Debug.Log("Fetching Avatar Image");
        yield return new WaitForSeconds(0.5f);
        byte[]? picture = null;
        try
        {
            string? path = Uri.TryCreate(url, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath
                : !url.Contains("://", StringComparison.Ordinal) ? url : null;
            if (path != null && File.Exists(path))
            {
                var bytes = File.ReadAllBytes(path);
                if (LooksLikeImage(bytes)) picture = bytes;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.Log("Fetching Avatar Image failed: " + ex.Message);
        }
        avatarTexture = picture;
        avatarInfoChanged?.Invoke();
    }

    /// <summary>Waits 0.5 s, then tells the menu the avatar changed when asked to (the name is read locally).</summary>
    public static IEnumerator FetchAvatarImageFromUri(string uri, bool fetchNameLocal)
    {
        Debug.Log("Fetching Avatar From Uri");
        yield return new WaitForSeconds(0.5f);
        if (fetchNameLocal) avatarInfoChanged?.Invoke();
    }

    private static bool LooksLikeImage(byte[] b) =>
        b.Length > 8 && ((b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47) || (b[0] == 0xFF && b[1] == 0xD8));

    internal static void ResetForRun()
    {
        ClearAllEvents();
        avatarTexture = null;
        avatarName = "Guest";
        isAvatarGuest = true;
        surrogateBehaviour = null;
        SignIn = new LocalGamesProfile();
    }
}
