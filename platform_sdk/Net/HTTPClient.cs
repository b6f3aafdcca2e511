/*
 * Carries the SDK's HTTP traffic: short requests with retries, file downloads to disk and file
 * uploads, over one shared HttpClient. A short request goes from Start to RunAsync, which repeats
 * AttemptAsync until an answer is final and then posts Complete to the main thread, where the
 * callback runs and the entry leaves networkRequests. Downloads and uploads do their network work
 * in a Task while a coroutine polls it and calls back. Abort on a handle cancels a token linked
 * into the running request or download. Requests must be started on the main thread, because the
 * list and the id counter have no lock.
 */
using System.Collections;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

/// <summary>
/// The member names are the verbs on the wire: AttemptAsync passes method.ToString() to HttpMethod,
/// so renaming a member changes the request that is sent.
/// </summary>
public enum WebRequestMethod
{
    POST = 0,
    PATCH = 1,
    PUT = 2,
    GET = 3,
    DELETE = 4,
}

public sealed class NetworkRequest
{
    public WebRequestMethod method;
    public string url = "";
    public object? data;
    public Action<NetworkResponse>? callback;
    public IReadOnlyDictionary<string, string>? additionalHeaders;
}

public sealed class QueueRequests
{
    public NetworkRequest networkRequest = new();
    public int requestId;
    /// <summary>
    /// Retries made so far, 0 during the first attempt. RunAsync compares it with
    /// SdkSettings.MaxRetries and derives the length of the back-off from it.
    /// </summary>
    public int retryingCount;
}

public sealed class NetworkResponse
{
    /// <summary>
    /// True only for a status from 200 to 299 whose body was read to the end; a 200 that breaks off
    /// leaves it false while responseCode still says 200.
    /// </summary>
    public bool isSuccess;

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public long responseCode;

    /// <summary>The body text, or the description of the failure.</summary>
    public string? data;
}

/// <summary>A request in flight: can be aborted, and says when it is over.</summary>
public class WebRequestHandle
{
    private readonly CancellationTokenSource abort = new();
    internal CancellationToken Token => abort.Token;

    public int requestId { get; internal set; }
    /// <summary>
    /// Set before the final callback runs: a plain request sets it on leaving the retry loop, a
    /// download once its task has ended. Seeing true therefore does not mean that the callback has
    /// been called.
    /// </summary>
    public bool isDone { get; internal set; }
    public bool isAborted => abort.IsCancellationRequested;

    public void Abort()
    {
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

/// <summary>A file download in flight.</summary>
public sealed class DownloadRequest : WebRequestHandle
{
    private float progressValue;

    public DownloadRequest(Uri uri, string destPath)
    {
        this.uri = uri;
        this.destPath = destPath;
    }

    public Uri uri { get; }
    public string destPath { get; }
    public float downloadProgress => Volatile.Read(ref progressValue);
    internal void SetProgress(float p) => Volatile.Write(ref progressValue, p);
    public long responseCode { get; internal set; }
    public string? error { get; internal set; }
}

/// <summary>
/// The one component through which the SDK talks HTTP. Requests run off the main thread; each
/// request ends in exactly one answer, delivered on the main thread. Only transport failures and
/// 5xx, 408 and 429 answers are tried again, after a short back-off, and every attempt has a time-out.
/// </summary>
public sealed class HTTPClient : MonoBehaviour
{
    private static HTTPClient? instance;
    private static readonly HttpClient http = CreateHttpClient();

    public static HTTPClient? Instance => instance.Alive() ? instance : null;

    private int requestID;
    internal readonly List<QueueRequests> networkRequests = new();

    /// <summary>Requests waiting for their answer (bookkeeping only).</summary>
    public IReadOnlyList<QueueRequests> NetworkRequests => networkRequests;

    private static ILogger? logger => SDKCoreRuntime.Instance?.GetLogger();

    protected override void Awake()
    {
        // A second live component gives way to the first and removes its whole game object. The
        // check against this keeps the registered component from destroying itself if Awake runs
        // again.
        if (Instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // Only the registered component clears the field; a duplicate destroyed by Awake must not
        // unregister the one that stays.
        if (instance == this) instance = null;
    }

    internal static void ResetForTests() => instance = null;

    private static HttpClient CreateHttpClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
            UseProxy = true,
        };
        // The client-wide limit is off because each call brings a token with its own limit; a new
        // call without such a token could wait for an answer without end.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static bool HandleNetworkStatusCode(long code) => code is 0 or 403 or 404 or 504;

    /// <summary>Starts a request; the answer comes later, on the main thread, through <paramref name="response"/>.</summary>
    public WebRequestHandle StartWebRequest<T>(string url, WebRequestMethod method, T? data, Action<NetworkResponse>? response, IReadOnlyDictionary<string, string>? additionalHeaders)
    {
        // The body is written now: the caller may change its record once the call returns.
        string? body = data is null ? null : SdkJson.ToBody(data);
        return Start(url, method, data, body, response, additionalHeaders);
    }

    /// <summary>A request whose body is ready text; a blank text sends no body.</summary>
    public WebRequestHandle StartWebRequestString(string url, WebRequestMethod method, string? data, Action<NetworkResponse>? response, IReadOnlyDictionary<string, string>? additionalHeaders)
    {
        string? body = string.IsNullOrWhiteSpace(data) ? null : data;
        return Start(url, method, data, body, response, additionalHeaders);
    }

    private WebRequestHandle Start(string url, WebRequestMethod method, object? data, string? body, Action<NetworkResponse>? response, IReadOnlyDictionary<string, string>? additionalHeaders)
    {
        requestID++;
        var entry = new QueueRequests
        {
            requestId = requestID,
            networkRequest = new NetworkRequest { method = method, url = url, data = data, callback = response, additionalHeaders = additionalHeaders },
        };
        networkRequests.Add(entry);
        var handle = new WebRequestHandle { requestId = entry.requestId };
        // A snapshot of the headers: later additions to a host's set apply to later requests only.
        var headers = additionalHeaders?.ToArray() ?? Array.Empty<KeyValuePair<string, string>>();
        var runtime = EngineRuntime.Current;
        _ = RunAsync(entry, body, headers, handle, runtime);
        return handle;
    }

    /// <summary>
    /// Loops until an attempt gives a final answer, then posts that one answer. With MaxRetries at
    /// 2, for example, a server that keeps answering 503 is asked three times.
    /// </summary>
    private async Task RunAsync(QueueRequests entry, string? body, KeyValuePair<string, string>[] headers, WebRequestHandle handle, EngineRuntime runtime)
    {
        var request = entry.networkRequest;
        NetworkResponse final;
        while (true)
        {
            var (answer, retryable) = await AttemptAsync(request.url, request.method, body, headers, handle.Token).ConfigureAwait(false);
            if (retryable && !handle.isAborted && entry.retryingCount < SdkSettings.MaxRetries)
            {
                logger?.Log("[ZelkoSDKCore] WebRequest=> Retrying request: " + request.url);
                int n = Interlocked.Increment(ref entry.retryingCount);
                try
                {
                    // n is 1 for the first retry, so the waits are 1, 2, 4 times RetryBackoff and
                    // so on.
                    await Task.Delay(SdkSettings.RetryBackoff * Math.Pow(2, n - 1), handle.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                }
                // An abort during the wait cuts it short; the loop then ends with the answer of
                // the last attempt, so the callback sees that failure and not an abort text.
                if (!handle.isAborted) continue;
            }
            final = answer;
            break;
        }
        handle.isDone = true;
        MainThread.Post(() => Complete(entry, final, runtime));
    }

    private void Complete(QueueRequests entry, NetworkResponse answer, EngineRuntime runtime)
    {
        // A reply that outlives its engine run or its component is dropped.
        if (!ReferenceEquals(EngineRuntime.Current, runtime) || !this.Alive()) return;
        // The callback runs while its entry is still listed; the finally block removes the entry
        // even if the callback throws.
        try
        {
            entry.networkRequest.callback?.Invoke(answer);
        }
        finally
        {
            int i = networkRequests.FindIndex(q => q.requestId == entry.requestId);
            if (i >= 0) networkRequests.RemoveAt(i);
        }
    }

    private static async Task<(NetworkResponse answer, bool retryable)> AttemptAsync(string url, WebRequestMethod method, string? body, KeyValuePair<string, string>[] headers, CancellationToken abort)
    {
        var answer = new NetworkResponse();
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(abort);
        // One limit covers the whole attempt, headers and body together; a retry gets a fresh one.
        // The linked source fires on this time-out or on the caller's abort, whichever comes
        // first.
        cts.CancelAfter(SdkSettings.RequestTimeout);
        HttpResponseMessage res;
        try
        {
            // Built anew for each attempt, since HttpClient refuses to send the same request
            // message twice.
            using var req = new HttpRequestMessage(new HttpMethod(method.ToString()), url);
            if (body != null)
            {
                req.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                req.Headers.TryAddWithoutValidation("accept", "application/json");
            }
            // The caller's headers come last because SetHeader replaces: a caller's accept or
            // Content-Type wins over the JSON defaults set above.
            foreach (var (name, value) in headers) SetHeader(req, name, value);
            res = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            answer.responseCode = 0;
            answer.data = Describe(ex, abort, "Cannot connect to destination host");
            // An abort or an address that cannot be used is final; a time-out or a lost connection
            // may be tried again.
            return (answer, !abort.IsCancellationRequested && ex is not (InvalidOperationException or UriFormatException));
        }
        using (res)
        {
            int code = (int)res.StatusCode;
            answer.responseCode = code;
            string text;
            try
            {
                text = await res.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
            {
                // The answer broke off (or stalled) while its body was coming in.
                answer.data = Describe(ex, abort, "Failed to receive data");
                // Retryable whatever the status was, because the answer is incomplete;
                // responseCode keeps the status already received.
                return (answer, !abort.IsCancellationRequested);
            }
            if (code >= 200 && code <= 299)
            {
                answer.isSuccess = true;
                answer.data = text;
                return (answer, false);
            }
            // The body of an error is replaced by a status line, for example HTTP/1.1 503 Service
            // Unavailable. A 503 asks for a retry, a 404 does not.
            if (code >= 400)
            {
                answer.data = string.Format(System.Globalization.CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}", res.Version, code, res.ReasonPhrase);
                return (answer, code >= 500 || code == 408 || code == 429);
            }
            // Left here are codes below 200 and from 300 to 399, such as 304: not a success and
            // not retried, with the body text handed over as it came.
            answer.data = text;
            return (answer, false);
        }
    }

    private static string Describe(Exception ex, CancellationToken abort, string fallback)
    {
        // The abort is tested first, because an abort and a time-out both surface as
        // OperationCanceledException and only the caller's token tells them apart.
        if (abort.IsCancellationRequested) return "Request aborted";
        if (ex is OperationCanceledException) return "Request timeout";
        return string.IsNullOrEmpty(ex.Message) ? fallback : fallback + ": " + ex.Message;
    }

    private static void SetHeader(HttpRequestMessage req, string name, string value)
    {
        if (req.Content != null && name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
        {
            req.Content.Headers.Remove(name);
            req.Content.Headers.TryAddWithoutValidation(name, value);
            return;
        }
        // Without the removal, TryAddWithoutValidation would add a second value next to the first.
        req.Headers.Remove(name);
        if (!req.Headers.TryAddWithoutValidation(name, value) && req.Content != null)
        {
            req.Content.Headers.Remove(name);
            req.Content.Headers.TryAddWithoutValidation(name, value);
        }
    }

    // ---- file download ----

    /// <summary>Downloads a file straight to disk, reporting progress each frame; no retries.</summary>
    public DownloadRequest StartDownloadFile(Uri fileToDownload, string destPath, Action<DownloadRequest>? downloadStartCallback,
        Action<bool, long, string>? completionCallback, Action<Uri, float>? progressCallback)
    {
        var request = new DownloadRequest(fileToDownload, destPath);
        try
        {
            // DownloadAsync opens the file in append mode, so an older file at this path has to go
            // first or the new bytes would follow the old ones.
            if (File.Exists(destPath)) File.Delete(destPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger?.LogError("Error while downloading Video: " + ex.Message);
        }
        StartCoroutine(Downloader(request, downloadStartCallback, completionCallback, progressCallback));
        return request;
    }

    private IEnumerator Downloader(DownloadRequest request, Action<DownloadRequest>? start, Action<bool, long, string>? completion, Action<Uri, float>? progress)
    {
        // The transfer runs in the thread pool while this coroutine looks at it once per frame, so
        // the callbacks run in the coroutine and not on a pool thread.
        var task = Task.Run(() => DownloadAsync(request));
        start?.Invoke(request);
        while (!task.IsCompleted)
        {
            progress?.Invoke(request.uri, request.downloadProgress);
            yield return null;
        }
        request.isDone = true;
        if (request.error != null)
        {
            logger?.Log("Error while downloading Video: " + request.error);
            completion?.Invoke(false, request.responseCode, request.error);
        }
        else
        {
            logger?.Log("Video Downloaded");
            completion?.Invoke(true, request.responseCode, "");
        }
    }

    private static async Task DownloadAsync(DownloadRequest request)
    {
        var idle = SdkSettings.DownloadIdleTimeout;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        bool wroteFile = false;
        try
        {
            // This limit covers the wait for the headers. The read loop then re-arms the same
            // source with the idle limit, so a long file may take longer than RequestTimeout in
            // total as long as no single step stalls.
            cts.CancelAfter(SdkSettings.RequestTimeout);
            using var res = await http.GetAsync(request.uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            request.responseCode = (int)res.StatusCode;
            if (!res.IsSuccessStatusCode)
            {
                request.error = string.Format(System.Globalization.CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}", res.Version, (int)res.StatusCode, res.ReasonPhrase);
                return;
            }
            // Null when the server sends no length or when the body is decompressed on the way in.
            // Progress then stays 0 and the check for an early end is skipped.
            long? total = res.Content.Headers.ContentLength;
            await using var input = await res.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // Reached only after a success status, so an HTTP error creates neither folder nor
            // file. GetFullPath gives a bare file name its directory.
            var dir = Path.GetDirectoryName(Path.GetFullPath(request.destPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            await using var output = new FileStream(request.destPath, FileMode.Append, FileAccess.Write, FileShare.Read, 81920, useAsync: true);
            wroteFile = true;
            var buffer = new byte[81920];
            long written = 0;
            while (true)
            {
                cts.CancelAfter(idle);
                int n = await input.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                await output.WriteAsync(buffer.AsMemory(0, n), cts.Token).ConfigureAwait(false);
                written += n;
                // With 327680 bytes expected, 81920 bytes written give 0.25; Min holds the value
                // at 1 should more bytes arrive than announced.
                if (total is > 0) request.SetProgress((float)Math.Min(1.0, written / (double)total.Value));
            }
            if (total is { } expected && written < expected) request.error = "Failed to receive data: the download ended early";
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or UnauthorizedAccessException)
        {
            request.error = request.isAborted ? "Request aborted" : ex is OperationCanceledException ? "Request timeout" : ex.Message;
        }
        // Tested after the try block, when the output stream is closed and the file can be
        // deleted. An abort after the last byte still counts and removes the finished file;
        // wroteFile spares a file that this download never opened.
        if (request.isAborted)
        {
            request.error = "Request aborted";
            if (wroteFile) TryDelete(request.destPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // ---- file upload ----

    public Coroutine S3Uploadfile(Uri uploadUri, string filePath, Action<bool>? callback) => StartCoroutine(ReadAndPutFile(uploadUri, filePath, callback));

    /// <summary>
    /// Turns an exception thrown directly by the call, as for an empty path, into a faulted task,
    /// so ReadAndPutFile has one way to find a failed read.
    /// </summary>
    private static Task<byte[]> ReadAllBytes(string path)
    {
        try
        {
            return File.ReadAllBytesAsync(path);
        }
        catch (Exception ex)
        {
            return Task.FromException<byte[]>(ex);
        }
    }

    /// <summary>Reads a file and PUTs its bytes as an MP4 to the address; no SDK headers, no retry.</summary>
    public IEnumerator ReadAndPutFile(Uri uploadUri, string filePath, Action<bool>? callback)
    {
        // The tasks are polled because C# forbids yield return inside a try block that has a
        // catch; failures are read from the task's state instead.
        var read = ReadAllBytes(filePath);
        while (!read.IsCompleted) yield return null;
        if (!read.IsCompletedSuccessfully)
        {
            callback?.Invoke(false);
            yield break;
        }
        var put = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(SdkSettings.RequestTimeout);
            using var content = new ByteArrayContent(read.Result);
            content.Headers.TryAddWithoutValidation("content-type", "video/mp4");
            using var res = await http.PutAsync(uploadUri, content, cts.Token).ConfigureAwait(false);
            return res.IsSuccessStatusCode;
        });
        while (!put.IsCompleted) yield return null;
        // IsCompletedSuccessfully is tested first, since Result of a failed or cancelled task
        // would throw here.
        callback?.Invoke(put.IsCompletedSuccessfully && put.Result);
    }
}

/// <summary>The system proxy for the outside world; loopback addresses always go direct.</summary>
internal sealed class LoopbackBypassProxy : IWebProxy
{
    private readonly IWebProxy inner;

    public LoopbackBypassProxy(IWebProxy inner) => this.inner = inner;

    public ICredentials? Credentials
    {
        get => inner.Credentials;
        set => inner.Credentials = value;
    }

    /// <summary>
    /// Returning the destination itself is how an IWebProxy says that no proxy is used.
    /// </summary>
    public Uri? GetProxy(Uri destination) => IsBypassed(destination) ? destination : inner.GetProxy(destination);

    public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
}
