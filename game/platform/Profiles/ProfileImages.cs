using RozOvudu.Engine;

namespace RozOvudu.Platform.Profiles;

/// <summary>
/// Pictures of players fetched by address: an HTTP GET whose body is decoded (PNG or JPEG) into a
/// texture on the main thread. Anything that is not a web address, fails, is too big or is no
/// picture ends as an error text and no texture, so the caller shows its default picture.
/// </summary>
public static class ProfileImages
{
    /// <summary>The largest picture body accepted; a profile picture has no business being bigger.</summary>
    public static long MaxBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>How long one download may take.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    private static readonly HttpClient http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>A running download; poll <see cref="isDone"/> from a timed step, then read the result on the main thread.</summary>
    public sealed class Request
    {
        internal Task<(byte[]? bytes, string? error)> task = null!;
        public bool isDone => task.IsCompleted;

        /// <summary>The error text, or null once a picture arrived and decoded.</summary>
        public string? error { get; private set; }

        /// <summary>Decodes the downloaded picture (main thread only); null with <see cref="error"/> set when there is none.</summary>
        public Texture2D? Texture()
        {
            var (bytes, err) = task.Result;
            if (err != null)
            {
                error = err;
                return null;
            }
            var texture = new Texture2D(1, 1);
            if (bytes == null || !texture.LoadImage(bytes))
            {
                error = "the download is not a picture";
                return null;
            }
            return texture;
        }
    }

    public static Request Get(string? address)
    {
        var r = new Request();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            r.task = Task.FromResult<(byte[]?, string?)>((null, "not a web address"));
        else
            r.task = Download(uri);
        return r;
    }

    private static async Task<(byte[]? bytes, string? error)> Download(Uri uri)
    {
        try
        {
            using var cts = new CancellationTokenSource(Timeout);
            using var reply = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) return (null, $"HTTP/1.1 {(int)reply.StatusCode} {reply.ReasonPhrase}");
            if (reply.Content.Headers.ContentLength > MaxBytes) return (null, "the picture is larger than " + MaxBytes + " bytes");
            await using var body = await reply.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                // A server that sends no length, or lies about it, is cut off at the limit.
                if (buffer.Length + n > MaxBytes) return (null, "the picture is larger than " + MaxBytes + " bytes");
                buffer.Write(chunk, 0, n);
            }
            return (buffer.ToArray(), null);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            return (null, ex is OperationCanceledException ? "Request timeout" : ex.Message);
        }
    }
}
