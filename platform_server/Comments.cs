using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using RozOvudu.PlatformServer.Auth;

namespace RozOvudu.PlatformServer;

/// <summary>
/// A stream's stored comments: served in pages (newest first, "next" and "previous" as addresses),
/// added by their authors or by the stream's host, removed by the same. Comments are kept under an
/// id of the server's own, so two comments that carry the same comment id (ids are whole seconds)
/// never replace one another.
/// </summary>
internal static class CommentPages
{
    public const int DefaultPageSize = 100;
    public const int MaxPageSize = 500;

    public static async Task Get(HttpContext ctx, LocalPlatformServer s, string streamId)
    {
        var q = ctx.Request.Query;
        int page = 1, size = DefaultPageSize;
        if ((q.ContainsKey("page") && (!int.TryParse(q["page"], NumberStyles.None, CultureInfo.InvariantCulture, out page) || page < 1)) ||
            (q.ContainsKey("pageSize") && (!int.TryParse(q["pageSize"], NumberStyles.None, CultureInfo.InvariantCulture, out size) || size < 1)))
        {
            await Routes.Error(ctx, 400, "page and pageSize are whole numbers from 1");
            return;
        }
        size = Math.Min(size, MaxPageSize);
        int total = s.Store.Count("comment", streamId);
        long offset = (long)(page - 1) * size;
        var results = new JsonArray();
        if (offset < total)
            foreach (var (_, c) in s.Store.Find("comment", streamId, null, (int)offset, size, ascending: true)) results.Add(c);
        var self = s.LiveRoot + (ctx.Request.PathBase + ctx.Request.Path).ToUriComponent();
        string PageAddress(int n) => self + "?page=" + n.ToString(CultureInfo.InvariantCulture) + "&pageSize=" + size.ToString(CultureInfo.InvariantCulture);
        await Routes.Json(ctx, new JsonObject
        {
            ["count"] = total,
            ["next"] = offset + size < total ? PageAddress(page + 1) : null,
            ["previous"] = page > 1 ? PageAddress(Math.Min(page - 1, Math.Max(1, (total + size - 1) / size))) : null,
            ["results"] = results,
        });
    }

    public static async Task Add(HttpContext ctx, LocalPlatformServer s)
    {
        var store = s.Store;
        if (await Access.RequireUser(ctx, store) is not { } caller) return;
        var (node, error) = await RequestInput.ReadJson(ctx);
        if (node is not JsonArray list)
        {
            await Routes.Error(ctx, 400, error ?? "a list of comments is required");
            return;
        }
        var comments = list.OfType<JsonObject>().ToList();
        // All or nothing: every comment is the caller's own or on a stream the caller hosts.
        foreach (var c in comments)
        {
            var author = Routes.Str(c, "userId");
            if (string.IsNullOrEmpty(author) ? HostOf(store, c) is { } host && !caller.Is(host) : !caller.Is(author) && !caller.Is(HostOf(store, c)))
            {
                await Access.Refuse(ctx, 403, "a comment may be stored only by its author or the stream's host");
                return;
            }
        }
        foreach (var c in comments)
        {
            var id = Routes.Str(c, "commentId");
            if (string.IsNullOrEmpty(id)) c["commentId"] = id = Routes.Id("c");
            if (string.IsNullOrEmpty(Routes.Str(c, "userId")) && HostOf(store, c) == null) c["userId"] = caller.UserId;
            store.Put("comment", Routes.Id("cm"), c.DeepClone(), k1: Routes.Str(c, "streamId"), k2: id, num: -Routes.Now());
        }
        await Routes.Text(ctx, "success");
    }

    public static async Task Delete(HttpContext ctx, LocalPlatformServer s, string commentId)
    {
        var store = s.Store;
        if (await Access.RequireUser(ctx, store) is not { } caller) return;
        var found = store.Find("comment", null, commentId);
        if (store.Get("comment", commentId) is { } byKey) found.Add((commentId, byKey));
        if (found.Count == 0)
        {
            await Routes.Error(ctx, 404, "no such comment");
            return;
        }
        var mine = found.Where(f => caller.Is(Routes.Str(f.json, "userId")) || caller.Is(HostOf(store, f.json))).ToList();
        if (mine.Count == 0)
        {
            await Access.Refuse(ctx, 403, "a comment may be removed only by its author or the stream's host");
            return;
        }
        foreach (var (key, _) in mine) store.Delete("comment", key);
        await Routes.Text(ctx, "deleted");
    }

    /// <summary>The user who hosts the comment's stream, or null when the stream is not known.</summary>
    private static string? HostOf(Store store, JsonObject comment) =>
        Routes.Str(comment, "streamId") is { Length: > 0 } id ? Routes.Str(store.Get("stream", id), "userId") : null;
}
