using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

public interface IUserService
{
    bool AutoSaveUser();
    string? GetGameUserId();
    void FetchUserProfile(Action<UserProfile?>? callback);
    void FetchUserProfile(string? userId, Action<UserProfile?>? callback);
    string? GetUserName();
    string? GetRavidoUserId();
}

public interface IRavidoConnectService
{
    string GetCommunityPageUri();
    void UpdateSDKProfile(RestCallback<UserInfoModel>? callback);
    void Init(Action<bool>? callback);
}

/// <summary>Common base of the SDK's services: each property reads the runtime anew.</summary>
public abstract class BaseRavidoService
{
    protected static SDKCoreRuntime? rt => SDKCoreRuntime.Instance;
    protected static ZelkoConfig? zelkoConfig => rt?.GetRavidoConfig()?.zelkoConfig;
    protected static RavidoInternalRestClient? restClient => rt?.InternalClient;
    protected static ServerConfiguration? serverConfig => rt?.ServerConfig;
}

/// <summary>The player's platform profile, fetched once and kept; other players' profiles on demand.</summary>
public sealed class UserService : BaseRavidoService, IUserService
{
    private RavidoUserProfile? userProfile;

    public UserService(RavidoUserProfile? profile) { }

    public RavidoUserProfile? UserProfile => userProfile;

    public bool AutoSaveUser() => true;

    public string? GetGameUserId() => rt?.InitParameters.userId;

    public void FetchUserProfile(Action<UserProfile?>? callback)
    {
        if (userProfile != null)
        {
            callback?.Invoke(userProfile);
            return;
        }
        restClient?.GetRavidoUserProfile((ok, code, profile) =>
        {
            // A failed reply never throws away a profile that an earlier reply brought.
            if (profile != null) userProfile = profile;
            callback?.Invoke(userProfile);
        });
    }

    public void FetchUserProfile(string? userId, Action<UserProfile?>? callback) =>
        restClient?.GetRavidoUserProfile(userId, (ok, code, profile) => callback?.Invoke(profile));

    public string? GetUserName() => userProfile == null ? null : userProfile.username ?? userProfile.fullname;

    public string? GetRavidoUserId() => userProfile?.userId;
}

/// <summary>The community auth token at start-up, and the address of the community page.</summary>
public sealed class RavidoConnectService : BaseRavidoService, IRavidoConnectService
{
    public void Init(Action<bool>? callback)
    {
        var client = restClient;
        if (rt == null || client == null) return;
        client.GetCommunityToken2((ok, code, reply) => callback?.Invoke(ok && code == 200 && !string.IsNullOrEmpty(reply?.token)));
    }

    public string GetCommunityPageUri()
    {
        var text = serverConfig?.CommunityFEUri.AbsoluteUri ?? "";
        if (!SdkSettings.SupportsAsyncGpuReadback) text = UpdateUrl(text, false);
        var p = zelkoConfig?.communityParams;
        var sb = new System.Text.StringBuilder(text);
        // The page's parameters need their query separator unless the address already ends with one.
        if (!text.EndsWith('?') && !text.EndsWith('&')) sb.Append(text.Contains('?') ? '&' : '?');
        sb.Append("communityId=").Append(Uri.EscapeDataString(p?.communityId ?? ""))
          .Append("&enableChallenge=").Append(Uri.EscapeDataString(p?.enableChallenge ?? ""))
          .Append("&source=game&launctype=game&referer=game_home");
        var token = rt?.CommunityToken?.token;
        if (token != null) sb.Append("&token=").Append(Uri.EscapeDataString(token)).Append("&auth=v2");
        var result = sb.ToString();
        return Uri.TryCreate(result, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : result;
    }

    /// <summary>
    /// Turns the page's going-live switch off. The rebuilt address keeps the scheme, host and port
    /// of the original (the port matters for a server that is not on the default one).
    /// </summary>
    public static string UpdateUrl(string url, bool canGoLive)
    {
        if (!url.Contains("enableLive", StringComparison.Ordinal)) return url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        var pairs = new List<KeyValuePair<string, string>>();
        bool set = false;
        foreach (var part in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            var name = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(part[(eq + 1)..]);
            if (name == "enableLive")
            {
                if (set) continue;
                value = canGoLive ? "true" : "false";
                set = true;
            }
            pairs.Add(new(name, value));
        }
        if (!set) pairs.Add(new("enableLive", canGoLive ? "true" : "false"));
        var query = string.Join("&", pairs.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value)));
        var rebuilt = new UriBuilder(uri.Scheme, uri.Host, uri.IsDefaultPort ? -1 : uri.Port) { Query = query }.Uri;
        return rebuilt.AbsoluteUri + "&";
    }

    public void UpdateSDKProfile(RestCallback<UserInfoModel>? callback)
    {
        var runtime = rt;
        if (runtime == null) return;
        var body = new UserInfoModel
        {
            userId = runtime.InitParameters.userId,
            gameUserId = runtime.InitParameters.userId,
            userName = runtime.CommunityUser?.user?.name,
            gpid = runtime.GetTrimmedAdId(),
            emailId = UserInfoModel.PlaceholderEmail,
        };
        runtime.GetRestClient()?.UpdateUserProfile(body, callback);
    }
}
