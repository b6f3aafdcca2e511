using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ravido.ZelkoSDKCore;

/// <summary>
/// The base address of every platform service for one run, and the header set that belongs to
/// each host. Header sets keep their entries in the order added.
/// </summary>
public sealed class ServerConfiguration
{
    public Uri RemoteConfigUri;
    internal Uri apiBaseUri;
    internal Uri analyticsUri;
    internal Uri updateUri;
    internal Uri esportsUri;
    internal Uri communityUri;
    internal Uri communityFEUri;
    internal string? userAPIHost;
    internal string? notificationAPIHost;

    public readonly OrderedDictionary<string, string> LiveAPIHeaders = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> UpdateAPIHeaders = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> CommunityAPIHeaders = new(StringComparer.Ordinal);
    internal readonly OrderedDictionary<string, string> communityTokenHeaders = new(StringComparer.Ordinal);
    internal readonly OrderedDictionary<string, string> noHeaders = new(StringComparer.Ordinal);

    /// <summary>
    /// The user token for the platform's own services that have no header set of their own
    /// (analytics, esports, notifications): their changes are made in the user's name, and the
    /// server takes them only with it. Empty until the community auth token arrives.
    /// </summary>
    internal readonly OrderedDictionary<string, string> userTokenHeaders = new(StringComparer.Ordinal);

    public const string GenerateUserTokenPath = "/api/3pc/generate-user-token";

    public Uri ApiBaseUri => apiBaseUri;
    public Uri AnalyticsUri => analyticsUri;
    public Uri UpdateUri => updateUri;
    public Uri EsportsUri => esportsUri;
    public Uri CommunityUri => communityUri;
    public Uri CommunityFEUri => communityFEUri;
    public string? UserAPIHost => userAPIHost;
    public string? NotificationAPIHost => notificationAPIHost;

    private ServerConfiguration(ServerTable t, ServerTable builtIn)
    {
        RemoteConfigUri = Base(t.remoteConfig, builtIn.remoteConfig);
        apiBaseUri = Base(t.liveApi, builtIn.liveApi);
        analyticsUri = Base(t.analytics, builtIn.analytics);
        updateUri = Base(t.update, builtIn.update);
        esportsUri = Base(t.esports, builtIn.esports);
        communityUri = Base(t.community, builtIn.community);
        communityFEUri = Base(t.communityFrontEnd, builtIn.communityFrontEnd);
        userAPIHost = t.userAPIHost;
        notificationAPIHost = t.notificationAPIHost;
    }

    /// <summary>A base from the settings; a value that is not an absolute address keeps the built-in one.</summary>
    private static Uri Base(string? configured, string builtIn)
    {
        var fallback = new Uri(builtIn);
        var uri = GetUri(configured, fallback);
        if (configured != null && ReferenceEquals(uri, fallback))
            RozOvudu.Engine.Debug.LogWarning("[ZelkoSDKCore] ServerConfiguration! not an address, the built-in base stays: " + configured);
        return uri;
    }

    /// <summary>The table of the environment (only Production selects the production column).</summary>
    public static ServerConfiguration Get(REnv serverEnv)
    {
        var builtIn = serverEnv == REnv.Production ? SdkSettings.BuiltInProduction() : SdkSettings.BuiltInStaging();
        var config = new ServerConfiguration(SdkSettings.For(serverEnv), builtIn);
        config.LiveAPIHeaders["x-api-key"] = SdkSettings.LiveApiKey;
        config.LiveAPIHeaders["ravido-sdk"] = "3";
        return config;
    }

    /// <summary>The remote configuration has arrived: community credentials, update token and base overrides.</summary>
    public void OnSDKInit(ZelkoConfig? zelkoConfig)
    {
        var community = zelkoConfig?.communityParams;
        if (community != null)
        {
            communityTokenHeaders["clientId"] = community.clientId ?? "";
            communityTokenHeaders["clientSecret"] = community.clientSecret ?? "";
            communityTokenHeaders["communityId"] = community.communityId ?? "";
        }
        UpdateAPIHeaders["Authorization"] = "Bearer " + (JWTUtils.GenerateJWTToken(zelkoConfig?.updateParams) ?? "");
        UpdateUrls(zelkoConfig);
    }

    public void UpdateUrls(ZelkoConfig? zelkoConfig)
    {
        if (zelkoConfig == null) return;
        // Parse every override first, so a bad value leaves the whole table as it was.
        var analytics = GetUri(zelkoConfig.dataTrackingParams?.apiUrl, analyticsUri);
        var update = GetUri(zelkoConfig.updateParams?.apiUrl, updateUri);
        var esports = GetUri(zelkoConfig.esportParams?.backendUri, esportsUri);
        var community = GetUri(zelkoConfig.communityParams?.backEndUri, communityUri);
        var communityFe = GetUri(zelkoConfig.communityParams?.frontEndUri, communityFEUri);
        analyticsUri = analytics;
        updateUri = update;
        esportsUri = esports;
        communityUri = community;
        communityFEUri = communityFe;
        userAPIHost = zelkoConfig.userAPIHost;
        notificationAPIHost = zelkoConfig.notificationAPIHost;
    }

    /// <summary>The fallback when the value is absent, or when it is not an absolute address.</summary>
    public static Uri GetUri(string? url, Uri fallback)
    {
        if (url == null) return fallback;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : fallback;
    }

    public void OnCommunityToken2(string? userToken)
    {
        var t = "Bearer " + userToken;
        CommunityAPIHeaders["auth"] = t;
        CommunityAPIHeaders["Client-Type"] = "Android";
        LiveAPIHeaders["X-User-Token"] = t;
        UpdateAPIHeaders["X-User-Token"] = t;
        userTokenHeaders["X-User-Token"] = t;
    }

    public void OnCommunityUser(string? userToken) => CommunityAPIHeaders["Authorization"] = "Bearer " + userToken;

    /// <summary>
    /// The header set of a request's host: live, then update, then community, then the user token
    /// for the analytics, esports and notification hosts; none for any other host.
    /// </summary>
    private string? NotificationHost() =>
        Uri.TryCreate(notificationAPIHost, UriKind.Absolute, out var u) ? u.Host.ToLowerInvariant() : null;

    /// <summary>The community client's credentials, which the auth-token request also carries.</summary>
    internal IReadOnlyDictionary<string, string> CommunityClientHeaders => communityTokenHeaders;

    public OrderedDictionary<string, string> GetHeadersForUrl(Uri uri)
    {
        var host = uri.Host.ToLowerInvariant();
        if (host == apiBaseUri.Host.ToLowerInvariant()) return LiveAPIHeaders;
        if (host == updateUri.Host.ToLowerInvariant()) return UpdateAPIHeaders;
        if (host == communityUri.Host.ToLowerInvariant())
            return uri.AbsolutePath.Contains(GenerateUserTokenPath, StringComparison.Ordinal) ? communityTokenHeaders : CommunityAPIHeaders;
        if (host == analyticsUri.Host.ToLowerInvariant() || host == esportsUri.Host.ToLowerInvariant() || host == NotificationHost()) return userTokenHeaders;
        return noHeaders;
    }
}

/// <summary>The signed token (HS256 JSON Web Token) of the update-campaign service.</summary>
public static class JWTUtils
{
    private sealed class Header
    {
        public string typ = "JWT";
        public string alg = "HS256";
    }

    private sealed class Claims
    {
        public string? email;
        public string? studioId;
        public string? propertyId;
        public string? sub;
        public string? iss;
        public long exp;
    }

    public static string? GenerateJWTToken(UpdateParams? updateParams) => GenerateJWTToken(updateParams, DateTime.UtcNow);

    /// <summary>The token made at <paramref name="now"/>; valid for 24 hours. None without settings or without a key.</summary>
    public static string? GenerateJWTToken(UpdateParams? updateParams, DateTime now)
    {
        if (updateParams == null || string.IsNullOrEmpty(updateParams.secretKey)) return null;
        var claims = new Claims
        {
            email = updateParams.emailID,
            studioId = updateParams.studioID,
            propertyId = updateParams.propertyId,
            sub = updateParams.sub,
            iss = updateParams.iss,
            exp = (long)Math.Floor((now.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds) + 86400,
        };
        var input = Base64Url(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Header(), SdkJson.Strict))) + "." +
                    Base64Url(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(claims, SdkJson.Strict)));
        return input + "." + Base64Url(Sign(input, updateParams.secretKey));
    }

    /// <summary>True when the token is a well-formed HS256 token signed with <paramref name="secretKey"/> (compared in constant time).</summary>
    public static bool VerifyJWTToken(string? token, string? secretKey)
    {
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(secretKey)) return false;
        var parts = token.Split('.');
        if (parts.Length != 3) return false;
        byte[] given;
        try
        {
            given = FromBase64Url(parts[2]);
            using var header = JsonDocument.Parse(FromBase64Url(parts[0]));
            if (!header.RootElement.TryGetProperty("alg", out var alg) || alg.GetString() != "HS256") return false;
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            return false;
        }
        var expected = Sign(parts[0] + "." + parts[1], secretKey);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    private static byte[] Sign(string input, string key) => HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(input));

    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        return Convert.FromBase64String(s);
    }
}
