using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace RozOvudu.PlatformServer;

/// <summary>
/// What the browse and watch screens need of a stream beyond its record: a counted view, a picture
/// of the stream for its card, and who hosts it (the broadcaster whose messages viewers may obey).
/// </summary>
internal static class StreamExtrasRoutes
{
    private const string Live = "/api/v1";

    /// <summary>Where a card's picture of a stream is served; {0} is the stream id.</summary>
    public const string ThumbnailPath = "/thumbnails/{0}.jpg";

    /// <summary>How long one frame grab may take.</summary>
    public static TimeSpan GrabTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Where a live channel can be read for a picture (an RTMP or HLS address, {0} the channel name)
    /// when it is not the server's own media relay; without either a live card has no picture.
    /// </summary>
    public static readonly ConditionalWeakTable<LocalPlatformServer, StrongBox<string?>> LiveSource = new();

    private static readonly ConditionalWeakTable<LocalPlatformServer, ConcurrentDictionary<string, string>> broadcasters = new();
    private static readonly object viewGate = new();

    public static void Map(WebApplication web, LocalPlatformServer s)
    {
        var store = s.Store;
        var hosts = broadcasters.GetOrCreateValue(s);
        WebPlayerRoutes.Map(web, s);

        // The game user that took a broadcaster token for a channel hosts the stream registered on it.
        web.Use(async (ctx, next) =>
        {
            var path = ctx.Request.Path.Value ?? "";
            bool isAdd = HttpMethods.IsPost(ctx.Request.Method) && (path == Live + "/livesdk/addstream" || path == "/api/v2/livesdk/addstream");
            if (!isAdd)
            {
                await next(ctx);
                if (HttpMethods.IsGet(ctx.Request.Method) && path.StartsWith(Live + "/liveapi/rtc/token/", StringComparison.Ordinal)
                    && ctx.Response.StatusCode == 200 && ctx.Request.Query["role"].ToString() == "0")
                    hosts[ctx.Request.Query["channel"].ToString()] = Uri.UnescapeDataString(path[(Live + "/liveapi/rtc/token/").Length..]);
                return;
            }
            var original = ctx.Response.Body;
            using var buffer = new MemoryStream();
            ctx.Response.Body = buffer;
            try
            {
                await next(ctx);
            }
            finally
            {
                ctx.Response.Body = original;
            }
            var bytes = buffer.ToArray();
            if (ctx.Response.StatusCode == 200 && Parse(bytes) is { } record && Str(record, "streamId") is { } id
                && hosts.TryGetValue(Str(record, "channelName") ?? "", out var host) && store.Get("stream", id) is { } stored)
            {
                stored["hostUserId"] = host;
                record["hostUserId"] = host;
                Put(store, stored);
                bytes = Encoding.UTF8.GetBytes(record.ToJsonString());
                ctx.Response.ContentLength = bytes.Length;
            }
            await original.WriteAsync(bytes, ctx.RequestAborted);
        });

        // One more view of a stream, counted here so that two viewers at once both count.
        web.MapPost(Live + "/livesdk/addview", async ctx =>
        {
            var body = await ReadObject(ctx);
            var id = Str(body, "streamId");
            JsonObject? record;
            lock (viewGate)
            {
                record = string.IsNullOrEmpty(id) ? null : store.Get("stream", id);
                if (record != null)
                {
                    long views = record["viewCount"] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;
                    record["viewCount"] = (int)Math.Min(int.MaxValue, views + 1);
                    Put(store, record);
                }
            }
            if (record == null) await Reply(ctx, new JsonObject { ["message"] = "no such stream" }, 404);
            else await Reply(ctx, record);
        });

        web.MapGet(string.Format(CultureInfo.InvariantCulture, ThumbnailPath, "{streamId}"), async ctx =>
        {
            var id = ctx.Request.RouteValues["streamId"]?.ToString() ?? "";
            var record = IsStreamId(id) ? store.Get("stream", id) : null;
            var source = record == null ? null : SourceOf(s, record);
            if (source == null)
            {
                await Reply(ctx, new JsonObject { ["message"] = "no picture of this stream" }, 404);
                return;
            }
            var picture = await Grab(source, ctx.RequestAborted);
            if (picture == null)
            {
                await Reply(ctx, new JsonObject { ["message"] = "no picture of this stream" }, 404);
                return;
            }
            ctx.Response.ContentType = "image/jpeg";
            ctx.Response.ContentLength = picture.Length;
            await ctx.Response.Body.WriteAsync(picture, ctx.RequestAborted);
        });
    }

    public static bool IsStreamId(string id) =>
        id.Length is > 0 and <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    /// <summary>
    /// The file or address a picture of the stream is read from: a recording held by this server
    /// (a file under its media folder), a recording elsewhere on the web, or a live channel on the
    /// configured relay. Anything else has no picture.
    /// </summary>
    internal static string? SourceOf(LocalPlatformServer s, JsonObject record)
    {
        bool live = record["isLive"]?.GetValueKind() == JsonValueKind.True;
        if (live)
        {
            // The relay's own address of the channel unless another is named for this server.
            var pattern = LiveSource.TryGetValue(s, out var box) ? box.Value : s.Relay is { Running: true } relay ? relay.PublishRoot + "{0}" : null;
            var channel = Str(record, "channelName") ?? "";
            if (pattern == null || !IsStreamId(channel)) return null;
            return WebAddress(string.Format(CultureInfo.InvariantCulture, pattern, channel), allowRtmp: true);
        }
        var location = Str(record, "streamBlobLocation");
        if (string.IsNullOrEmpty(location)) return null;
        int slash = location.LastIndexOf('/');
        if (!(slash >= 0 ? location[(slash + 1)..] : location).Contains(".mp4", StringComparison.Ordinal)) location += "_0.mp4";
        var mediaPrefix = s.ContentRoot + "/media/";
        if (location.StartsWith(mediaPrefix, StringComparison.Ordinal))
        {
            var root = Path.GetFullPath(s.MediaDirectory) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(Path.Combine(root, Uri.UnescapeDataString(location[mediaPrefix.Length..])));
            return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
        }
        return WebAddress(location, allowRtmp: false);
    }

    private static string? WebAddress(string address, bool allowRtmp) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || (allowRtmp && uri.Scheme == "rtmp"))
            ? uri.AbsoluteUri
            : null;

    /// <summary>One frame a second into the source (or its first), scaled to a card, as JPEG; null when none could be read.</summary>
    internal static async Task<byte[]?> Grab(string source, CancellationToken cancel)
    {
        bool local = !source.Contains("://", StringComparison.Ordinal);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(GrabTimeout);
        // A recording shorter than a second has its picture at the start.
        return await Run(source, local, local ? "1" : null, timeout.Token)
               ?? (local ? await Run(source, local, null, timeout.Token) : null);
    }

    private static async Task<byte[]?> Run(string source, bool local, string? seek, CancellationToken cancel)
    {
        var ffmpeg = Environment.GetEnvironmentVariable("ROZOVUDU_FFMPEG") is { Length: > 0 } tool ? tool : "ffmpeg";
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin" }) info.ArgumentList.Add(a);
        // The tool reads only the kind of source it was given: a file, or the web and relay protocols.
        info.ArgumentList.Add("-protocol_whitelist");
        info.ArgumentList.Add(local ? "file" : "http,https,tcp,tls,rtmp,crypto");
        if (seek != null)
        {
            info.ArgumentList.Add("-ss");
            info.ArgumentList.Add(seek);
        }
        info.ArgumentList.Add("-i");
        info.ArgumentList.Add(local ? "file:" + source : source);
        foreach (var a in new[] { "-frames:v", "1", "-vf", "scale=320:-2", "-f", "image2", "-c:v", "mjpeg", "pipe:1" }) info.ArgumentList.Add(a);
        Process? p = null;
        try
        {
            p = Process.Start(info);
            if (p == null) return null;
            p.StandardInput.Close();
            var errors = p.StandardError.ReadToEndAsync(cancel);
            using var picture = new MemoryStream();
            await p.StandardOutput.BaseStream.CopyToAsync(picture, cancel);
            await p.WaitForExitAsync(cancel);
            await errors;
            return p.ExitCode == 0 && picture.Length > 0 ? picture.ToArray() : null;
        }
        catch (Exception ex) when (ex is OperationCanceledException or System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
        finally
        {
            if (p is { HasExited: false })
            {
                try
                {
                    p.Kill(true);
                }
                catch (InvalidOperationException)
                {
                }
            }
            p?.Dispose();
        }
    }

    private static void Put(Store store, JsonObject record) =>
        store.Put("stream", Str(record, "streamId")!, record, k1: Str(record, "gameid"), k2: Str(record, "userId"),
            num: record["streamLiveStatusUpdatedTime"] is JsonValue v && v.TryGetValue<long>(out var t) ? t : 0);

    private static JsonObject? Parse(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Str(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static async Task<JsonObject?> ReadObject(HttpContext ctx)
    {
        try
        {
            return await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static async Task Reply(HttpContext ctx, JsonNode node, int status = 200)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        var bytes = Encoding.UTF8.GetBytes(node.ToJsonString());
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
    }
}
