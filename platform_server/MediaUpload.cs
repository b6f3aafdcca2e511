using Microsoft.AspNetCore.Http;
using RozOvudu.PlatformServer.Auth;

namespace RozOvudu.PlatformServer;

/// <summary>
/// PUT /upload/{path}: stores a file under media/ for the user its signed address names. The
/// body goes to a temporary file beside the target and is renamed over it when whole, so readers
/// and concurrent uploads only ever see one complete file. A file belongs to its first uploader.
/// </summary>
internal static class MediaUpload
{
    public static async Task Put(HttpContext ctx, LocalPlatformServer s, string relative)
    {
        if (RequestInput.PathProblem(relative) is { } problem)
        {
            await Routes.Error(ctx, 400, problem);
            return;
        }
        var file = Routes.SafeMediaPath(s, relative);
        if (file == null)
        {
            await Routes.Error(ctx, 400, "the path leaves the media folder");
            return;
        }
        var q = ctx.Request.Query;
        var user = s.Uploads.Check(relative, q["user"], q["exp"], q["sig"], out var why);
        if (user == null)
        {
            await Access.Refuse(ctx, string.IsNullOrEmpty(q["sig"]) ? 401 : 403, why);
            return;
        }
        if (Directory.Exists(file))
        {
            await Routes.Error(ctx, 400, "the path names a folder, not a file");
            return;
        }
        var key = relative.Replace('\\', '/');
        var claim = new System.Text.Json.Nodes.JsonObject { ["owner"] = user };
        if (!s.Store.TryAdd("upload", key, claim) && Routes.Str(s.Store.Get("upload", key), "owner") != user)
        {
            await Access.Refuse(ctx, 403, "the file belongs to another user");
            return;
        }
        var dir = Path.GetDirectoryName(file)!;
        var temp = Path.Combine(dir, ".upload-" + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            Directory.CreateDirectory(dir);
            if (ctx.Request.Body.CanSeek) ctx.Request.Body.Position = 0;
            await using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true))
                await ctx.Request.Body.CopyToAsync(f, ctx.RequestAborted);
            File.Move(temp, file, overwrite: true);
            MemoryKeeper.Noted(new FileInfo(file).Length);
        }
        catch (IOException) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            // A file where a folder of the path should be, or a folder where the file should be.
            await Routes.Error(ctx, 400, "the path cannot hold a file: a part of it is a file or the file is a folder");
            return;
        }
        finally
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (IOException)
            {
            }
        }
        ctx.Response.StatusCode = 200;
    }
}
