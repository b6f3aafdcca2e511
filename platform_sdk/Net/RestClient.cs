using System.Text.Json;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

/// <summary>What a REST call reports: success flag, HTTP code (-1 when never built, 0 without an answer) and the reply record.</summary>
public delegate void RestCallback<in T>(bool isSuccess, long responseCode, T? response) where T : class;

/// <summary>
/// Builds each request's address and headers, sends it through the HTTP engine and turns the
/// answer into the expected record. Outcomes only ever arrive through the callbacks.
/// </summary>
public class RestClient
{
    protected readonly ServerConfiguration serverConfig;

    protected RestClient(ServerConfiguration serverConfig) => this.serverConfig = serverConfig;

    public ServerConfiguration ServerConfig => serverConfig;

    protected string baseApiURL => Trim(serverConfig.ApiBaseUri.AbsoluteUri);
    protected string baseApiAuthoritySegment => serverConfig.ApiBaseUri.GetLeftPart(UriPartial.Authority);
    protected string updateApiUrl => Trim(serverConfig.UpdateUri.AbsoluteUri);
    protected string communityApiUrl => Trim(serverConfig.CommunityUri.AbsoluteUri);
    protected string toureyApiUrl => Trim(serverConfig.EsportsUri.AbsoluteUri);

    private static string Trim(string s) => s.EndsWith('/') ? s[..^1] : s;

    private static ILogger? logger => SDKCoreRuntime.Instance?.GetLogger();

    public void Get<T>(string? url, RestCallback<T>? notificationCallback, RestCallback<T>? processingCallback = null, IReadOnlyDictionary<string, string>? additionalHeaders = null) where T : class =>
        Send<T, object>(url, WebRequestMethod.GET, null, notificationCallback, processingCallback, additionalHeaders, logFailure: true);

    public void Delete<T>(string? url, RestCallback<T>? notificationCallback, RestCallback<T>? processingCallback = null, IReadOnlyDictionary<string, string>? additionalHeaders = null) where T : class =>
        Send<T, object>(url, WebRequestMethod.DELETE, null, notificationCallback, processingCallback, additionalHeaders, logFailure: false);

    public void Post<T, TBody>(string? url, TBody? body, RestCallback<T>? notificationCallback, RestCallback<T>? processingCallback = null, IReadOnlyDictionary<string, string>? additionalHeaders = null) where T : class =>
        Send(url, WebRequestMethod.POST, body, notificationCallback, processingCallback, additionalHeaders, logFailure: false);

    public void Put<T, TBody>(string? url, TBody? body, RestCallback<T>? notificationCallback, RestCallback<T>? processingCallback = null, IReadOnlyDictionary<string, string>? additionalHeaders = null) where T : class =>
        Send(url, WebRequestMethod.PUT, body, notificationCallback, processingCallback, additionalHeaders, logFailure: false);

    private void Send<T, TBody>(string? url, WebRequestMethod method, TBody? body, RestCallback<T>? notificationCallback, RestCallback<T>? processingCallback,
        IReadOnlyDictionary<string, string>? additionalHeaders, bool logFailure) where T : class
    {
        try
        {
            var uri = ParseAddress(url);
            var engine = HTTPClient.Instance ?? throw new InvalidOperationException("the HTTP engine is not running");
            var headers = MergeHeaders(additionalHeaders, serverConfig.GetHeadersForUrl(uri));
            engine.StartWebRequest(uri.AbsoluteUri, method, body, r => NotifyRequestCompletion(r, notificationCallback, processingCallback), headers);
        }
        catch (Exception ex)
        {
            if (logFailure) logger?.LogError(ex.Message);
            notificationCallback?.Invoke(false, -1, null);
        }
    }

    /// <summary>An absolute http or https address; anything else cannot be sent.</summary>
    public static Uri ParseAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) throw new UriFormatException("The address is empty.");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            throw new UriFormatException("Invalid URI: " + url);
        return uri;
    }

    public static IReadOnlyDictionary<string, string> MergeHeaders(IReadOnlyDictionary<string, string>? additionalHeaders, OrderedDictionary<string, string> standardHeaders)
    {
        if (additionalHeaders == null || additionalHeaders.Count == 0) return standardHeaders;
        var merged = new OrderedDictionary<string, string>(standardHeaders, StringComparer.Ordinal);
        foreach (var (k, v) in additionalHeaders) merged[k] = v;
        return merged;
    }

    private static readonly string[] SecretHeaders = { "x-api-key", "auth", "authorization", "x-user-token", "clientsecret", "clientid" };

    /// <summary>Logs the names of a header set; secret values are never written.</summary>
    public static void PrintHeaders(IReadOnlyDictionary<string, string> headers, string prefix)
    {
        var line = new System.Text.StringBuilder("[").Append(prefix).Append("] ");
        foreach (var (k, v) in headers)
        {
            bool secret = SecretHeaders.Contains(k.ToLowerInvariant());
            line.Append(k).Append(':').Append(secret ? "***" : v).Append(", ");
        }
        logger?.Log(line.ToString());
    }

    public static void NotifyRequestCompletion<T>(NetworkResponse response, RestCallback<T>? notificationCallback, RestCallback<T>? processingCallback) where T : class
    {
        T? value = null;
        var data = response.data;
        if (response.responseCode == 200 && !string.IsNullOrEmpty(data))
        {
            var lower = data.ToLowerInvariant();
            if (lower != "success" && lower != "deleted")
            {
                value = Parse<T>(data);
                processingCallback?.Invoke(response.isSuccess, response.responseCode, value);
            }
        }
        notificationCallback?.Invoke(response.isSuccess, response.responseCode, value);
    }

    /// <summary>Reads a reply; a text reply type takes the body as it is. Null (and an error line) when neither reader can.</summary>
    public static T? Parse<T>(string data) where T : class
    {
        if (typeof(T) == typeof(string)) return (T)(object)data;
        try
        {
            return JsonSerializer.Deserialize<T>(data, SdkJson.Strict);
        }
        catch (Exception first) when (first is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.Log("Reparsing");
            try
            {
                return JsonSerializer.Deserialize<T>(data, SdkJson.Lenient);
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
            {
                logger?.LogError("!!! DeserializeObject failed : " + ex.Message);
                return null;
            }
        }
    }
}
