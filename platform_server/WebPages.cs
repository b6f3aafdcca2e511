using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using static RozOvudu.PlatformServer.Routes;

namespace RozOvudu.PlatformServer;

/// <summary>
/// The platform's web pages (community, tournaments, web player, web chat) and the small services
/// only they use: the esports data the tournament page lists and joins, the community's live
/// posts, and guest sessions of the web chat on the messaging hub. The pages are files under
/// pages/ beside the server, with the libraries the build installs from the npm registry
/// (pages/lib/); nothing they load comes from outside this server.
/// </summary>
internal static class WebPages
{
    public const string PagesFolder = "pages";
    public const string ChatPath = "/webchat/index.html";
    public const string PlayerPath = "/webplayer/index.html";
    /// <summary>Where the game looks for the chat page on the content host when the configuration names none.</summary>
    public const string DefaultChatPath = "/public/content/amp/other/commentsCloudBuild/index.html";
    public const string MessagingChannelPrefix = "rtm_";

    private static readonly Dictionary<string, string> Types = new(StringComparer.OrdinalIgnoreCase)
    {
        [".html"] = "text/html; charset=utf-8",
        [".js"] = "text/javascript; charset=utf-8",
        [".css"] = "text/css; charset=utf-8",
        [".svg"] = "image/svg+xml",
        [".png"] = "image/png",
    };

    /// <summary>The folder the pages are served from: beside the server's assembly.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, PagesFolder);

    public static void Map(WebApplication web, LocalPlatformServer s)
    {
        var store = s.Store;
        web.MapGet("/community/", ctx => Serve(ctx, s, "community/index.html"));
        web.MapGet("/tournament/", ctx => Serve(ctx, s, "tournament/index.html"));
        web.MapGet("/webplayer/", ctx => Serve(ctx, s, "webplayer/index.html"));
        web.MapGet(PlayerPath, ctx => Serve(ctx, s, "webplayer/index.html"));
        web.MapGet(ChatPath, ctx => Serve(ctx, s, "webchat/index.html"));
        web.MapGet(DefaultChatPath, ctx => Serve(ctx, s, "webchat/index.html"));
        web.MapGet("/pages/{**path}", ctx => Serve(ctx, s, ctx.Request.RouteValues["path"]?.ToString() ?? ""));

        MapEsports(web, store);
        MapLivePosts(web, s, store);
        MapChatSessions(web, s);
    }

    /// <summary>A file of the pages folder; anything outside it, or of another kind, is not found.</summary>
    private static async Task Serve(HttpContext ctx, LocalPlatformServer s, string relative)
    {
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        string? file = null;
        if (relative.Length > 0 && !relative.Contains('\\'))
        {
            var full = Path.GetFullPath(Path.Combine(root, relative));
            if (full.StartsWith(root, StringComparison.Ordinal) && Types.ContainsKey(Path.GetExtension(full))) file = full;
        }
        if (file == null || !File.Exists(file))
        {
            ctx.Response.StatusCode = 404;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync(Directory.Exists(root) ? "not found" : "the pages were not built (the server's build installs them)");
            return;
        }
        ctx.Response.ContentType = Types[Path.GetExtension(file)];
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
        ctx.Response.Headers["Content-Security-Policy"] = Policy(s);
        await ctx.Response.SendFileAsync(file, ctx.RequestAborted);
    }

    /// <summary>
    /// Pages run only this server's scripts; they reach this server's addresses (the services,
    /// the hub, the recordings and live segments of the content host) and nothing else.
    /// </summary>
    private static string Policy(LocalPlatformServer s)
    {
        var own = string.Join(' ', Enum.GetValues<ServerRole>().Select(s.Root).Distinct());
        var sockets = string.Join(' ', Enum.GetValues<ServerRole>().Select(r => "ws" + s.Root(r)[4..]).Distinct());
        return "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' data: " + own +
               "; media-src 'self' blob: " + own + "; connect-src 'self' " + own + " " + sockets + "; worker-src blob:; base-uri 'none'; form-action 'none'";
    }

    // ---- esports ----

    private static void MapEsports(WebApplication web, Store store)
    {
        web.MapGet("/api/esports/tournaments", async ctx =>
        {
            Seed(store);
            var adid = ctx.Request.Query["adid"].ToString();
            var list = new JsonArray();
            foreach (var (_, t) in store.Find("esport_tour").OrderBy(x => x.id, StringComparer.Ordinal))
            {
                var copy = (JsonObject)t.DeepClone();
                var joined = new JsonArray();
                if (adid.Length > 0)
                    foreach (var (_, e) in store.Find("esport_entry", k1: adid, k2: Str(t, "tourId")))
                        joined.Add(Str(e, "matchId"));
                copy["joined"] = joined;
                list.Add(copy);
            }
            await Json(ctx, new JsonObject { ["tournaments"] = list });
        });

        web.MapPost("/api/esports/join", async ctx =>
        {
            Seed(store);
            var body = await ReadObject(ctx);
            var adid = Str(body, "adid");
            var tourId = Str(body, "tourId");
            var matchId = Str(body, "matchId");
            var tour = tourId == null ? null : store.Get("esport_tour", tourId);
            var round = (tour?["rounds"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(r => Str(r, "matchId") == matchId);
            if (string.IsNullOrEmpty(adid) || tour == null || round == null)
            {
                await Json(ctx, new JsonObject { ["message"] = "no such tournament round" }, 404);
                return;
            }
            var key = EntryKey(adid, tourId!, matchId!);
            var entry = store.Get("esport_entry", key);
            if (entry == null)
            {
                // The player's name and team in a tournament are the service's, never the page's or the game's.
                var tag = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(adid)))[..8].ToLowerInvariant();
                entry = new JsonObject
                {
                    ["tourId"] = tourId, ["tourName"] = Str(tour, "tourName"), ["matchId"] = matchId,
                    ["matchNumber"] = Num(round["matchNumber"], 0), ["level"] = Num(round["level"], 0),
                    ["userId"] = "esp-" + tag, ["userName"] = "Rider " + tag[..4].ToUpperInvariant(), ["team"] = "team-" + tag[..2],
                    ["prizePool"] = Num(tour["prizePool"], 0), ["roundTime"] = Num(tour["roundTime"], 0), ["startTimestamp"] = Num(tour["startTimestamp"], 0),
                };
                store.Put("esport_entry", key, entry, k1: adid, k2: tourId);
            }
            var answer = (JsonObject)entry.DeepClone();
            answer["currentTimestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            await Json(ctx, answer);
        });

        web.MapGet("/api/esports/entry/{tourId}/{matchId}", async ctx =>
        {
            var gpid = ctx.Request.Query["gpid"].ToString();
            var entry = gpid.Length == 0 ? null : store.Get("esport_entry", EntryKey(gpid, Route(ctx, "tourId"), Route(ctx, "matchId")));
            if (entry == null) await Json(ctx, new JsonObject { ["message"] = "this player has not joined that round" }, 404);
            else await Json(ctx, entry);
        });
    }

    private static string EntryKey(string adid, string tourId, string matchId) => adid + "|" + tourId + "|" + matchId;

    /// <summary>The tournaments a fresh server holds: two cups with three rounds each.</summary>
    private static void Seed(Store store)
    {
        if (store.Count("esport_tour") > 0) return;
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        void Tour(string id, string name, uint prize, uint roundTime, long start)
        {
            var rounds = new JsonArray();
            for (int level = 1; level <= 3; level++)
                rounds.Add(new JsonObject { ["matchId"] = id + "-r" + level, ["matchNumber"] = level, ["level"] = level, ["title"] = "Round " + level });
            store.Put("esport_tour", id, new JsonObject
            {
                ["tourId"] = id, ["tourName"] = name, ["prizePool"] = prize, ["roundTime"] = roundTime, ["startTimestamp"] = start, ["rounds"] = rounds,
            });
        }
        Tour("cup-highway", "Highway Cup", 5000, 100, now - 60);
        Tour("cup-night", "Night Riders", 12000, 100, now + 3600);
    }

    // ---- the community's live posts ----

    private static void MapLivePosts(WebApplication web, LocalPlatformServer s, Store store)
    {
        web.MapGet("/api/community/{communityId}/live-posts", async ctx =>
        {
            if (Route(ctx, "communityId") != s.Options.CommunityId)
            {
                await Json(ctx, new JsonObject { ["message"] = "no such community" }, 404);
                return;
            }
            var posts = new JsonArray();
            foreach (var (id, p) in store.Find("livepost"))
            {
                if (p["ended"]?.GetValueKind() == JsonValueKind.True) continue;
                posts.Add(new JsonObject
                {
                    ["id"] = id, ["streamId"] = Str(p, "streamId"), ["title"] = Str(p, "title") ?? Str(p, "description"),
                    ["streamerName"] = Str(p, "streamerName"), ["userId"] = Str(p, "userId"), ["channel"] = Str(p, "channel"),
                    ["lastHealth"] = Num(p["lastHealth"], 0),
                });
            }
            await Json(ctx, new JsonObject { ["posts"] = posts });
        });
    }

    // ---- web chat guests ----

    private static void MapChatSessions(WebApplication web, LocalPlatformServer s)
    {
        // A web chat page signs in to the hub as a guest whose id the server picks, so no page can
        // speak as a player of the game; the name it shows is only a display name.
        web.MapPost("/api/webchat/session", async ctx =>
        {
            var body = await ReadObject(ctx);
            var channel = Str(body, "channel");
            if (string.IsNullOrEmpty(channel) || channel.Length > 200)
            {
                await Json(ctx, new JsonObject { ["message"] = "a channel is required" }, 400);
                return;
            }
            var userId = "web-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
            long exp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600;
            var token = Routes.IssueRealTimeToken(s.Options.RtcSecret, "rtm", userId, MessagingChannelPrefix + channel, "1", exp);
            await Json(ctx, new JsonObject
            {
                ["userId"] = userId, ["token"] = token["token"]!.GetValue<string>(), ["channel"] = MessagingChannelPrefix + channel, ["hub"] = "/hubs/messaging",
            });
        });
    }
}
