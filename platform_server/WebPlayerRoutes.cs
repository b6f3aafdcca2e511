using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;

namespace RozOvudu.PlatformServer;

/// <summary>
/// What the player page reads of a recording besides its video: the comments made while it was
/// live, with their times from the stream's start, so the page can replay them as the video plays.
/// The page holds no key of the live API, so it reads them here; only what a viewer of the
/// recording sees (name, text, time) is given out.
/// </summary>
internal static class WebPlayerRoutes
{
    public const string CommentsPath = "/api/webplayer/comments/{streamId}";
    public const int MaxComments = 500;

    public static void Map(WebApplication web, LocalPlatformServer s)
    {
        web.MapGet(CommentsPath, async ctx =>
        {
            var id = Routes.Route(ctx, "streamId");
            var record = StreamExtrasRoutes.IsStreamId(id) ? s.Store.Get("stream", id) : null;
            // A live stream's comments are on its channel; the page replays a recording's only.
            if (record == null || record["isLive"]?.GetValueKind() == JsonValueKind.True)
            {
                await Routes.Error(ctx, 404, "no recording with this id");
                return;
            }
            var results = new JsonArray();
            foreach (var (_, c) in s.Store.Find("comment", id, null, 0, MaxComments, ascending: true))
                results.Add(new JsonObject
                {
                    ["commentId"] = Routes.Str(c, "commentId"),
                    ["userName"] = Routes.Str(c, "userName"),
                    ["commentContents"] = Routes.Str(c, "commentContents"),
                    ["timeStamp"] = Routes.Str(c, "timeStamp"),
                });
            await Routes.Json(ctx, new JsonObject { ["count"] = results.Count, ["results"] = results });
        });
    }
}
