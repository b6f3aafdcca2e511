using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace RozOvudu.PlatformServer.Relay;

/// <summary>The relay's routes on the platform server: nginx's notices, and the live HLS of a channel on the content address.</summary>
internal static partial class RelayRoutes
{
    [GeneratedRegex(@"\A(index\.m3u8|[0-9]{1,12}\.ts)\z", RegexOptions.CultureInvariant)]
    private static partial Regex HlsFile();

    public static void Map(WebApplication web, LocalPlatformServer s)
    {
        // nginx posts its notices as a form; only the channel name is taken from it, and the
        // recording's path is worked out here rather than trusted.
        web.MapPost(s.RelayNoticePath + "record-done", async ctx =>
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var name = form["name"].ToString();
            if (s.Recordings == null || !ChannelNames.IsValid(name))
            {
                ctx.Response.StatusCode = 400;
                return;
            }
            _ = s.Recordings.RecordingClosed(name);
            ctx.Response.StatusCode = 200;
        });

        // The same playlist nginx serves, from the content address, so that web pages play it
        // without a second origin.
        web.MapGet("/live/{channel}/{file}", async ctx =>
        {
            var channel = ctx.Request.RouteValues["channel"]?.ToString();
            var file = ctx.Request.RouteValues["file"]?.ToString();
            var relay = s.Relay;
            if (relay == null || !ChannelNames.IsValid(channel) || file == null || !HlsFile().IsMatch(file))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            var path = Path.Combine(relay.HlsFolder, channel!, file);
            if (!File.Exists(path))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            ctx.Response.Headers.CacheControl = "no-cache";
            ctx.Response.Headers.AccessControlAllowOrigin = "*";
            var type = file.EndsWith(".m3u8", StringComparison.Ordinal) ? "application/vnd.apple.mpegurl" : "video/mp2t";
            byte[] bytes;
            try
            {
                // nginx replaces the playlist as the stream goes on; read it whole.
                bytes = await File.ReadAllBytesAsync(path, ctx.RequestAborted);
            }
            catch (IOException)
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            ctx.Response.ContentType = type;
            ctx.Response.ContentLength = bytes.Length;
            await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
        });
    }
}
