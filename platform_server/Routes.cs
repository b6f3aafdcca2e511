using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using RozOvudu.PlatformServer.Auth;

namespace RozOvudu.PlatformServer;

/// <summary>Every route of the local platform server, with the behaviour of the real services.</summary>
internal static class Routes
{
    private const string Live = "/api/v1";

    public static void Map(WebApplication web, LocalPlatformServer s)
    {
        var store = s.Store;
        var o = s.Options;

        // The live API answers only requests that carry its key.
        web.Use(async (ctx, next) =>
        {
            var path = ctx.Request.Path.Value ?? "";
            if ((path.StartsWith(Live + "/", StringComparison.Ordinal) || path.StartsWith("/api/v2/livesdk/", StringComparison.Ordinal)) &&
                !Same(ctx.Request.Headers["x-api-key"].ToString(), o.LiveApiKey))
            {
                await Error(ctx, 401, "invalid api key");
                return;
            }
            await next(ctx);
        });

        if (o.EnableControlRoutes) MapControl(web, s);
        MapContent(web, s);
        MapLive(web, s, store, o);
        MapCommunity(web, s, store, o);
        MapServices(web, s, store, o);
        StreamExtrasRoutes.Map(web, s);
    }

    // ---- control: scripting and the journal over HTTP, for a local run ----

    private static void MapControl(WebApplication web, LocalPlatformServer s)
    {
        // Only a local tool that holds the operator's token gets in: the Host must be a loopback
        // address (a web page cannot make a browser send one of its own names there) and the
        // community admin token, which every client is given, is not that token.
        web.Use(async (ctx, next) =>
        {
            if (!(ctx.Request.Path.Value ?? "").StartsWith("/__control/", StringComparison.Ordinal))
            {
                await next(ctx);
                return;
            }
            if (!Access.LoopbackHost(ctx)) await Access.Refuse(ctx, 403, "the control routes answer only a loopback Host");
            else if (!Access.HasBearer(ctx, s.ControlToken)) await Access.Refuse(ctx, 401, "the control token is required (Authorization: Bearer ...)");
            else await next(ctx);
        });
        // Body: {"method":"GET","path":"/api/v1/livesdk/getstream/*","status":500,"body":"...","delayMs":0,
        //        "drop":false,"truncate":false,"trickleBytes":0,"trickleDelayMs":0,"times":1}
        web.MapPost("/__control/script", async ctx =>
        {
            var b = await ReadObject(ctx);
            var method = Str(b, "method");
            var path = Str(b, "path");
            if (b == null || string.IsNullOrEmpty(method) || string.IsNullOrEmpty(path))
            {
                await Error(ctx, 400, "method and path are required");
                return;
            }
            var rule = s.Script.On(method, path).Times((int)Num(b["times"], 1));
            if (b["status"] != null) rule.Status((int)Num(b["status"], 200), Str(b, "body"));
            else if (Str(b, "body") is string text) rule.Body(text);
            if (Num(b["delayMs"], 0) > 0) rule.Delay(TimeSpan.FromMilliseconds(Num(b["delayMs"], 0)));
            if (b["drop"]?.GetValueKind() == JsonValueKind.True) rule.Drop();
            if (b["truncate"]?.GetValueKind() == JsonValueKind.True) rule.Truncate();
            if (Num(b["trickleBytes"], 0) > 0) rule.Trickle((int)Num(b["trickleBytes"], 1), TimeSpan.FromMilliseconds(Num(b["trickleDelayMs"], 0)));
            await Text(ctx, "success");
        });
        web.MapDelete("/__control/script", async ctx =>
        {
            s.Script.Clear();
            await Text(ctx, "success");
        });
        web.MapGet("/__control/journal", async ctx =>
        {
            var list = new JsonArray();
            foreach (var e in s.Journal.Entries)
            {
                if (e.Path.StartsWith("/__control/", StringComparison.Ordinal)) continue;
                var headers = new JsonObject();
                foreach (var (k, v) in e.Headers) headers[k] = Redaction.Header(k, v);
                list.Add(new JsonObject { ["method"] = e.Method, ["host"] = e.Host, ["target"] = Redaction.Target(e.Target), ["headers"] = headers, ["body"] = e.Body });
            }
            await Json(ctx, list);
        });
        web.MapDelete("/__control/journal", async ctx =>
        {
            s.Journal.Clear();
            await Text(ctx, "success");
        });
    }

    // ---- content: remote configuration, media, uploads ----

    private static void MapContent(WebApplication web, LocalPlatformServer s)
    {
        web.MapGet(LocalPlatformServer.ConfigPath + "{env}/{file}", async ctx =>
        {
            var env = Route(ctx, "env");
            var file = Route(ctx, "file");
            if (!file.EndsWith(".json", StringComparison.Ordinal) || (env != "staging" && env != "production"))
            {
                await Error(ctx, 404, "not found");
                return;
            }
            var doc = s.ConfigDocument(env, file[..^5]);
            if (doc == null) await Error(ctx, 404, "no such configuration");
            else await Text(ctx, doc, "application/json");
        });

        // Deterministic bytes of a given size, for downloads.
        web.MapGet("/files/{size:long}.bin", async ctx =>
        {
            long size = long.Parse(Route(ctx, "size"), CultureInfo.InvariantCulture);
            if (size < 0 || size > 1L << 30)
            {
                await Error(ctx, 400, "bad size");
                return;
            }
            ctx.Response.ContentType = "application/octet-stream";
            ctx.Response.ContentLength = size;
            var buffer = new byte[64 * 1024];
            for (long done = 0; done < size;)
            {
                int n = (int)Math.Min(buffer.Length, size - done);
                for (int i = 0; i < n; i++) buffer[i] = PatternByte(done + i);
                await ctx.Response.Body.WriteAsync(buffer.AsMemory(0, n), ctx.RequestAborted);
                done += n;
            }
        });

        web.MapGet("/media/{**path}", async ctx =>
        {
            var file = SafeMediaPath(s, Route(ctx, "path"));
            if (file == null || !File.Exists(file))
            {
                await Error(ctx, 404, "not found");
                return;
            }
            // Public content: the platform's pages on the other addresses read it (a live playlist by script).
            ctx.Response.Headers.AccessControlAllowOrigin = "*";
            // Range requests are answered (206) so that players can seek in a recording.
            var type = file.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) ? "video/mp4" : "application/octet-stream";
            await Results.File(file, type, enableRangeProcessing: true).ExecuteAsync(ctx);
        });

        web.MapPut("/upload/{**path}", ctx => MediaUpload.Put(ctx, s, Route(ctx, "path")));
    }

    public static byte PatternByte(long i) => (byte)((i * 31 + 7) % 251);

    /// <summary>A path inside the media folder, or null for anything that would leave it.</summary>
    internal static string? SafeMediaPath(LocalPlatformServer s, string relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        var root = Path.GetFullPath(s.MediaDirectory) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    // ---- live API ----

    private static void MapLive(WebApplication web, LocalPlatformServer s, Store store, PlatformServerOptions o)
    {
        web.MapGet(Live + "/userprofileservice/userProfile/{userId}", async ctx =>
        {
            var p = store.Get("profile", Route(ctx, "userId"));
            if (p == null) await Error(ctx, 404, "no such profile");
            else await Json(ctx, p);
        });

        web.MapPost(Live + "/userprofileservice/userProfile/add", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            var id = Str(body, "userId");
            if (body == null || string.IsNullOrEmpty(id))
            {
                await Error(ctx, 400, "userId is required");
                return;
            }
            if (!await Access.RequireOwner(ctx, caller, id, "the profile")) return;
            var existing = store.Get("profile", id) ?? new JsonObject();
            foreach (var (k, v) in body) existing[k] = v?.DeepClone();
            store.Put("profile", id, existing);
            await Json(ctx, existing);
        });

        web.MapGet(Live + "/userprofileservice/getfollowers/{userId}", async ctx =>
        {
            var rows = store.Find("follower", k1: Route(ctx, "userId"));
            var results = new JsonArray();
            foreach (var (_, f) in rows) results.Add(f);
            await Json(ctx, new JsonObject { ["count"] = results.Count, ["results"] = results });
        });

        web.MapPost(Live + "/userprofileservice/addfollower", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            var user = Str(body, "userId");
            var follower = Str(body, "followerName");
            if (body == null || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(follower))
            {
                await Error(ctx, 400, "userId and followerName are required");
                return;
            }
            if (!caller.Is(follower))
            {
                await Access.Refuse(ctx, 403, "only the follower itself may follow or unfollow");
                return;
            }
            bool following = body["isFollowing"]?.GetValueKind() == JsonValueKind.True;
            var key = user + "\n" + follower;
            if (following)
                store.Put("follower", key, new JsonObject { ["primarykey"] = Id("f"), ["isFollowing"] = true, ["followerName"] = follower }, k1: user);
            else
                store.Delete("follower", key);
            await Json(ctx, new JsonObject { ["userId"] = user, ["followerName"] = follower, ["isFollowing"] = following });
        });

        web.MapDelete(Live + "/livesdk/deletestream/{id}", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var id = Route(ctx, "id");
            var st = store.Get("stream", id);
            if (st == null)
            {
                await Error(ctx, 404, "no such stream");
                return;
            }
            if (!await Access.RequireOwner(ctx, caller, Str(st, "userId"), "the stream")) return;
            store.Delete("stream", id);
            await Text(ctx, "deleted");
        });

        web.MapGet(Live + "/livesdk/getstreams/{gameId}", async ctx =>
        {
            var live = new JsonArray();
            var recorded = new JsonArray();
            foreach (var (_, st) in store.Find("stream", k1: Route(ctx, "gameId")))
                (st["isLive"]?.GetValueKind() == JsonValueKind.True ? live : recorded).Add(st);
            await Json(ctx, new JsonObject { ["live"] = live, ["recorded"] = recorded });
        });

        web.MapGet(Live + "/livesdk/getstream/{id}", async ctx =>
        {
            var st = store.GetRaw("stream", Route(ctx, "id"));
            if (st == null) await Error(ctx, 404, "no such stream");
            else await Text(ctx, st, "application/json");
        });

        web.MapGet(Live + "/livesdk/getcomments/{streamId}", ctx => CommentPages.Get(ctx, s, Route(ctx, "streamId")));

        RequestDelegate addStream = async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null)
            {
                await Error(ctx, 400, "a stream record is required");
                return;
            }
            // A stream is its registrant's: one without a user becomes the caller's.
            if (string.IsNullOrEmpty(Str(body, "userId"))) body["userId"] = caller.UserId;
            else if (!await Access.RequireOwner(ctx, caller, Str(body, "userId"), "the user named in the stream")) return;
            var id = Id("s");
            var now = Now();
            var channel = Str(body, "channelName") ?? id;
            var record = new JsonObject
            {
                ["streamId"] = id,
                ["streamTitle"] = body["streamTitle"]?.DeepClone(),
                ["streamDesc"] = body["streamDesc"]?.DeepClone(),
                ["channelName"] = channel,
                ["viewCount"] = Int(body, "viewCount"),
                ["isLive"] = body["isLive"]?.GetValueKind() == JsonValueKind.True,
                ["streamerName"] = body["streamerName"]?.DeepClone(),
                ["numberOfFollowersOfStreamer"] = Int(body, "numberOfFollowersOfStreamer"),
                ["numberOfCurrentlyLiveUsers"] = Int(body, "numberOfCurrentlyLiveUsers"),
                ["streamBlobLocation"] = Str(body, "streamBlobLocation") ?? s.ContentRoot + "/media/recordings/" + Uri.EscapeDataString(channel),
                ["language"] = body["language"]?.DeepClone(),
                ["streamQuality"] = body["streamQuality"]?.DeepClone(),
                ["gameid"] = body["gameid"]?.DeepClone(),
                ["isUserCameraEnabled"] = body["isUserCameraEnabled"]?.GetValueKind() == JsonValueKind.True,
                ["canShow"] = true,
                ["userId"] = body["userId"]?.DeepClone(),
                ["tags"] = body["tags"]?.DeepClone(),
                ["streamLiveStatusUpdatedTime"] = now,
                ["streamDuration"] = 0,
                ["parentStreamId"] = body["parentStreamId"]?.DeepClone(),
                ["canClip"] = true,
            };
            PutStream(store, record);
            await Json(ctx, record);
        };
        web.MapPost(Live + "/livesdk/addstream", addStream);
        web.MapPost("/api/v2/livesdk/addstream", addStream);

        web.MapPost(Live + "/livesdk/updatestream", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null)
            {
                await Error(ctx, 400, "a stream record is required");
                return;
            }
            var id = Str(body, "streamId");
            var record = id == null ? null : store.Get("stream", id);
            if (record == null)
            {
                await Error(ctx, 404, "no such stream");
                return;
            }
            if (!await Access.RequireOwner(ctx, caller, Str(record, "userId"), "the stream")) return;
            bool wasLive = record["isLive"]?.GetValueKind() == JsonValueKind.True;
            // The game sends whole records with only some fields set: an absent (null) field keeps
            // what is stored, and the live times are the server's own.
            foreach (var (k, v) in body)
                if (k is not ("streamId" or "userId" or "streamLiveStatusUpdatedTime" or "streamDuration") && v != null) record[k] = v.DeepClone();
            bool isLive = record["isLive"]?.GetValueKind() == JsonValueKind.True;
            long now = Now();
            if (wasLive != isLive)
            {
                if (wasLive && !isLive)
                {
                    long started = Num(record["streamLiveStatusUpdatedTime"], now);
                    record["streamDuration"] = (int)Math.Max(0, (now - started) / 1000);
                    _ = s.Recordings?.StreamStopped(Str(record, "channelName"));
                }
                record["streamLiveStatusUpdatedTime"] = now;
            }
            PutStream(store, record);
            await Json(ctx, record);
        });

        web.MapPost(Live + "/livesdk/addComments", ctx => CommentPages.Add(ctx, s));
        web.MapDelete(Live + "/livesdk/deletecomment/{id}", ctx => CommentPages.Delete(ctx, s, Route(ctx, "id")));

        web.MapPost(Live + "/liveapi/record/{appId}/acquire", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            var cname = Str(body, "cname");
            if (string.IsNullOrEmpty(cname))
            {
                await Error(ctx, 400, "cname is required");
                return;
            }
            var resourceId = Id("r");
            store.Put("recording", resourceId, new JsonObject { ["cname"] = cname, ["uid"] = Str(body, "uid"), ["state"] = "acquired", ["appId"] = Route(ctx, "appId"), ["owner"] = caller.UserId });
            await Json(ctx, new JsonObject { ["resourceId"] = resourceId });
        });

        web.MapPost(Live + "/liveapi/record/{appId}/start", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            var resourceId = Str(body, "resourceId");
            var rec = resourceId == null ? null : store.Get("recording", resourceId);
            if (rec == null || Str(rec, "state") != "acquired")
            {
                await Error(ctx, 400, "unknown resource");
                return;
            }
            if (!await Access.RequireOwner(ctx, caller, Str(rec, "owner"), "the recording resource")) return;
            var sid = Id("sid");
            rec["state"] = "recording";
            rec["sid"] = sid;
            rec["streamId"] = ctx.Request.Query["streamId"].ToString();
            store.Put("recording", resourceId!, rec, k1: sid);
            await Json(ctx, new JsonObject { ["sid"] = sid, ["resourceId"] = resourceId });
        });

        web.MapPost(Live + "/liveapi/record/{appId}/stop", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null)
            {
                await Error(ctx, 400, "a recording to stop is required");
                return;
            }
            var resourceId = Str(body, "resourceId");
            var rec = resourceId == null ? null : store.Get("recording", resourceId);
            if (rec == null || Str(rec, "sid") != Str(body, "sid") || Str(rec, "state") != "recording")
            {
                await Error(ctx, 404, "no such recording");
                return;
            }
            if (!await Access.RequireOwner(ctx, caller, Str(rec, "owner"), "the recording")) return;
            rec["state"] = "stopped";
            store.Put("recording", resourceId!, rec, k1: Str(rec, "sid"));
            _ = s.Recordings?.StreamStopped(Str(rec, "cname"));
            await Json(ctx, new JsonObject { ["apiResponse"] = new JsonObject { ["code"] = 0 } });
        });

        foreach (var kind in new[] { "rtc", "rtm" })
        {
            web.MapGet(Live + "/liveapi/" + kind + "/token/{userId}", async ctx =>
            {
                // A real-time token is a login to the channels and the messaging hub: only for the caller's own user.
                if (await Access.RequireUser(ctx, store) is not { } caller) return;
                var user = Route(ctx, "userId");
                if (!caller.Is(user))
                {
                    await Access.Refuse(ctx, 403, "a real-time token is issued only for the caller's own user");
                    return;
                }
                var channel = ctx.Request.Query["channel"].ToString();
                var role = ctx.Request.Query["role"].ToString();
                if (!int.TryParse(ctx.Request.Query["expiryDurationInSecs"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var expiry) || expiry <= 0)
                {
                    await Error(ctx, 400, "expiryDurationInSecs is required");
                    return;
                }
                long exp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + expiry;
                await Json(ctx, IssueRealTimeToken(o.RtcSecret, kind, user, channel, role, exp));
            });
        }

        web.MapGet(Live + "/livesdk/games/game/{gameId}", async ctx =>
        {
            var g = store.Get("game", Route(ctx, "gameId"));
            var results = new JsonArray();
            if (g != null) results.Add(g);
            await Json(ctx, new JsonObject { ["count"] = results.Count, ["results"] = results });
        });

        web.MapGet(Live + "/livesdk/video/upload/url/{scope}/{file}", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var rel = Uri.EscapeDataString(Route(ctx, "scope")) + "/" + Uri.EscapeDataString(Route(ctx, "file"));
            if (RequestInput.PathProblem("clips/" + Route(ctx, "scope") + "/" + Route(ctx, "file")) is { } problem)
            {
                await Error(ctx, 400, problem);
                return;
            }
            await Json(ctx, new JsonObject
            {
                ["uploadUrl"] = s.ContentRoot + "/upload/clips/" + rel + s.Uploads.Query("clips/" + rel, caller.UserId),
                ["cdnUrl"] = s.ContentRoot + "/media/clips/" + rel,
            });
        });

        web.MapPost(Live + "/livesdk/video/process", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null)
            {
                await Error(ctx, 400, "a stream to process is required");
                return;
            }
            var id = Str(body, "streamId");
            var st = id == null ? null : store.Get("stream", id);
            if (st == null)
            {
                await Error(ctx, 404, "no such stream");
                return;
            }
            if (!await Access.RequireOwner(ctx, caller, Str(st, "userId"), "the stream")) return;
            st["tags"] = (Str(st, "tags") ?? "").Replace("_unprocessed", "_processed", StringComparison.Ordinal);
            PutStream(store, st);
            await Text(ctx, "success");
        });
    }

    internal static void PutStream(Store store, JsonObject record) =>
        store.Put("stream", Str(record, "streamId")!, record, k1: Str(record, "gameid"), k2: Str(record, "userId"),
            num: Num(record["streamLiveStatusUpdatedTime"], 0));

    /// <summary>A real-time token: its claims and an HMAC over them, so a token can be checked later.</summary>
    internal static JsonObject IssueRealTimeToken(string secret, string kind, string user, string channel, string role, long exp)
    {
        var claims = kind + "|" + user + "|" + channel + "|" + role + "|" + exp.ToString(CultureInfo.InvariantCulture);
        var sig = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(claims));
        var token = B64Url(Encoding.UTF8.GetBytes(claims)) + "." + B64Url(sig);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(user));
        uint uid = BitConverter.ToUInt32(hash, 0) % 1_000_000_000u + 1;
        return new JsonObject
        {
            ["token"] = token,
            ["userIdHash"] = Convert.ToHexString(hash).ToLowerInvariant(),
            ["userCommunicationsId"] = uid.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>True when the token was issued by this server with this key and has not run out.</summary>
    public static bool VerifyRealTimeToken(string secret, string token, out string claims)
    {
        claims = "";
        var parts = token.Split('.');
        if (parts.Length != 2) return false;
        try
        {
            var raw = FromB64Url(parts[0]);
            var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), raw);
            if (!CryptographicOperations.FixedTimeEquals(expected, FromB64Url(parts[1]))) return false;
            claims = Encoding.UTF8.GetString(raw);
            var exp = long.Parse(claims.Split('|')[^1], CultureInfo.InvariantCulture);
            return exp > DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // ---- community API ----

    private static void MapCommunity(WebApplication web, LocalPlatformServer s, Store store, PlatformServerOptions o)
    {
        web.MapPost("/api/3pc/generate-user-token", async ctx =>
        {
            if (!Access.ClientProven(ctx, o))
            {
                await Error(ctx, 401, "unknown client");
                return;
            }
            var body = await ReadObject(ctx);
            var reference = Str(body, "referenceIdInSource");
            if (string.IsNullOrEmpty(reference))
            {
                await Error(ctx, 400, "referenceIdInSource is required");
                return;
            }
            var user = FindOrCreateUser(store, "device", reference, Str(body, "name"));
            var token = Access.IssueUserToken(store, Str(user, "userId")!, reference, "user");
            var now = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
            await Json(ctx, new JsonObject
            {
                ["user"] = new JsonObject
                {
                    ["id"] = Str(user, "userId"), ["name"] = Str(user, "fullname"), ["isVerifiedByRudazo"] = false, ["countryCode"] = "",
                    ["email"] = Str(body, "email"), ["picture"] = Str(user, "avatar") ?? "", ["role"] = "user", ["lastLoginDate"] = now,
                    ["createdAt"] = now, ["updatedAt"] = now, ["token"] = token, ["communityTypeSelection"] = "",
                },
            });
        });

        web.MapPost("/api/v2/users/auth/token", async ctx =>
        {
            // A user token is handed only to the game's own client.
            if (!Access.ClientProven(ctx, o))
            {
                await Error(ctx, 401, "unknown client: the community client credentials are required");
                return;
            }
            var body = await ReadObject(ctx);
            var identity = (body?["identities"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault();
            var provider = Str(identity, "provider");
            var value = Str(identity, "identityValue");
            if (string.IsNullOrEmpty(provider) || string.IsNullOrEmpty(value) || Str(identity, "identityType") != "RAVIDO_SDK")
            {
                await Error(ctx, 400, "one RAVIDO_SDK identity is required");
                return;
            }
            var user = FindOrCreateUser(store, provider, value, null);
            await Json(ctx, new JsonObject { ["token"] = Access.IssueUserToken(store, Str(user, "userId")!, value, "auth") });
        });

        web.MapGet("/api/v2/users/details", async ctx =>
        {
            var user = AuthUser(ctx, store);
            if (user == null) await Error(ctx, 401, "not signed in");
            else await Json(ctx, Profile(user));
        });

        web.MapGet("/api/v2/users/details/{userId}", async ctx =>
        {
            var user = store.Get("user", Route(ctx, "userId"));
            if (user == null) await Error(ctx, 404, "no such user");
            else await Json(ctx, Profile(user));
        });

        web.MapPost("/api/live-post", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null || string.IsNullOrEmpty(Str(body, "streamId")))
            {
                await Error(ctx, 400, "streamId is required");
                return;
            }
            if (string.IsNullOrEmpty(Str(body, "userId"))) body["userId"] = caller.UserId;
            else if (!await Access.RequireOwner(ctx, caller, Str(body, "userId"), "the user named in the post")) return;
            if (store.Get("stream", Str(body, "streamId")!) is { } stream && !await Access.RequireOwner(ctx, caller, Str(stream, "userId"), "the stream")) return;
            body["owner"] = caller.UserId;
            var id = Id("lp");
            body["ended"] = false;
            body["lastHealth"] = Now();
            store.Put("livepost", id, body, k1: Str(body, "streamId"));
            await Json(ctx, new JsonObject { ["message"] = "Live post created", ["post"] = new JsonObject { ["id"] = id } });
        });

        foreach (var (suffix, field) in new[] { ("update-health", "lastHealth"), ("mark-ended", "ended") })
        {
            web.MapPut("/api/live-post/{id}/" + suffix, async ctx =>
            {
                if (await Access.RequireUser(ctx, store) is not { } caller) return;
                var id = Route(ctx, "id");
                var post = store.Get("livepost", id);
                if (post == null)
                {
                    await Error(ctx, 404, "no such post");
                    return;
                }
                if (!await Access.RequireOwner(ctx, caller, Str(post, "owner") ?? Str(post, "userId"), "the live post")) return;
                if (field == "ended") post["ended"] = true;
                else post["lastHealth"] = Now();
                store.Put("livepost", id, post, k1: Str(post, "streamId"));
                await Text(ctx, "success");
            });
        }

        web.MapPost("/api/community/{communityId}/update-game-status", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            if (Route(ctx, "communityId") != o.CommunityId)
            {
                await Error(ctx, 404, "no such community");
                return;
            }
            var body = await ReadObject(ctx);
            if (body == null)
            {
                await Error(ctx, 400, "a game status object is required");
                return;
            }
            store.Put("gamestatus", caller.UserId, body);
            await Text(ctx, "success");
        });

        web.MapGet("/api/user/{id}", async ctx =>
        {
            var h = ctx.Request.Headers;
            if (h["COMMUNITYID"].ToString() != o.CommunityId || !Same(h["Authorization"].ToString(), "Bearer " + o.AdminToken))
            {
                await Error(ctx, 403, "administrator access only");
                return;
            }
            var user = store.Get("user", Route(ctx, "id"));
            if (user == null)
            {
                await Error(ctx, 404, "no such user");
                return;
            }
            await Json(ctx, new JsonObject
            {
                ["user"] = new JsonObject
                {
                    ["id"] = Str(user, "userId"), ["name"] = Str(user, "fullname"), ["userId"] = Str(user, "userId"), ["bio"] = Str(user, "bioDescription"),
                    ["isVerifiedByRudazo"] = false, ["isGoogleVerified"] = false, ["picture"] = Str(user, "avatar"), ["isBot"] = user["isBot"]?.GetValueKind() == JsonValueKind.True,
                },
            });
        });

        web.MapPost("/api/post", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null || string.IsNullOrEmpty(Str(body, "title")))
            {
                await Error(ctx, 400, "title is required");
                return;
            }
            var id = Id("p");
            body["author"] = caller.UserId;
            store.Put("post", id, body, k1: Str(body, "groupId"));
            await Json(ctx, new JsonObject { ["message"] = "Post created", ["post"] = new JsonObject { ["id"] = id } });
        });

        web.MapPost("/api/community/{communityId}/submit-results", async ctx =>
        {
            if (Route(ctx, "communityId") != o.CommunityId || !Access.ClientProven(ctx, o, "CLIENTID", "CLIENTSECRET", "COMMUNITYID"))
            {
                await Error(ctx, 401, "unknown client");
                return;
            }
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body?["results"] is not JsonArray)
            {
                await Error(ctx, 400, "results are required");
                return;
            }
            body["submittedBy"] = caller.UserId;
            store.Put("result", Id("res"), body, k1: Str(body, "groupId"));
            await Text(ctx, "success");
        });
    }

    private static JsonObject FindOrCreateUser(Store store, string provider, string value, string? name)
    {
        var key = provider + "\n" + value;
        var found = store.Find("user", k1: key);
        if (found.Count > 0) return found[0].json;
        var id = Id("u");
        var tail = value.Length > 4 ? value[^4..] : value;
        var user = new JsonObject
        {
            ["userId"] = id,
            ["username"] = "rider_" + tail,
            ["fullname"] = name ?? "Rider " + tail,
            ["bioDescription"] = "",
            ["avatar"] = "",
        };
        store.Put("user", id, user, k1: key);
        return user;
    }

    /// <summary>The user of the request's community auth token (header "auth: Bearer ...").</summary>
    private static JsonObject? AuthUser(HttpContext ctx, Store store) =>
        Access.Identify(ctx, store) is { } caller ? store.Get("user", caller.UserId) : null;

    private static JsonObject Profile(JsonObject user) => new()
    {
        ["username"] = Str(user, "username"),
        ["bioDescription"] = Str(user, "bioDescription"),
        ["fullname"] = Str(user, "fullname"),
        ["avatar"] = Str(user, "avatar"),
        ["userId"] = Str(user, "userId"),
    };

    // ---- analytics, esports, notifications, update campaigns, pages ----

    private static void MapServices(WebApplication web, LocalPlatformServer s, Store store, PlatformServerOptions o)
    {
        web.MapPost("/api/v0/ravido/{userId}", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            if (!await Access.RequireOwner(ctx, caller, Route(ctx, "userId"), "the tracking record")) return;
            var body = await ReadObject(ctx);
            if (body == null)
            {
                await Error(ctx, 400, "tracking events are required");
                return;
            }
            int count = 0;
            foreach (var (_, v) in body)
                if (v is JsonArray a) count += a.Count;
            store.Put("tracking", Id("t"), body, k1: Route(ctx, "userId"), num: Now());
            await Json(ctx, new JsonObject { ["status"] = "ok", ["events"] = count });
        });

        web.MapPost("/api/match/update/{roomId}", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null || string.IsNullOrEmpty(Str(body, "status")))
            {
                await Error(ctx, 400, "status is required");
                return;
            }
            var room = Route(ctx, "roomId");
            var match = store.Get("match", room) ?? new JsonObject { ["matchNumber"] = 1, ["level"] = 1 };
            long level = Num(match["level"], 1);
            long number = Num(match["matchNumber"], 1);
            store.Put("match", room, new JsonObject { ["matchNumber"] = number + 1, ["level"] = level + 1, ["last"] = body, ["updatedBy"] = caller.UserId });
            await Json(ctx, new JsonObject
            {
                ["status"] = 200,
                ["message"] = "Score updated",
                ["data"] = new JsonObject
                {
                    ["nextMatch"] = new JsonObject { ["id"] = Id("m"), ["matchNumber"] = number + 1, ["level"] = level + 1, ["isLastLevel"] = level + 1 >= 3 },
                },
            });
        });

        web.MapPost("/v1/notifications/pushNotification", async ctx =>
        {
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null || string.IsNullOrEmpty(Str(body, "notifiedUserId")) || string.IsNullOrEmpty(Str(body, "notificationTitle")))
            {
                await Error(ctx, 400, "notifiedUserId and notificationTitle are required");
                return;
            }
            if (!caller.Is(Str(body, "notifiedUserId")))
            {
                await Access.Refuse(ctx, 403, "a notification may only be sent to the sender's own user");
                return;
            }
            store.Put("notification", Id("n"), body, k1: Str(body, "notifiedUserId"), num: Num(body["timeStamp"], 0));
            await Text(ctx, "success");
        });

        RequestDelegate addCampaign = async ctx =>
        {
            var auth = ctx.Request.Headers["Authorization"].ToString();
            if (!auth.StartsWith("Bearer ", StringComparison.Ordinal) || !VerifyJwt(auth[7..], o.UpdateSecret))
            {
                await Error(ctx, 401, "invalid token");
                return;
            }
            // The signing key is in every client's configuration, so the token alone names no one.
            if (await Access.RequireUser(ctx, store) is not { } caller) return;
            var body = await ReadObject(ctx);
            if (body == null || string.IsNullOrEmpty(Str(body, "propertyId")))
            {
                await Error(ctx, 400, "a campaign is required");
                return;
            }
            body["postedBy"] = caller.UserId;
            store.Put("campaign", Id("cmp"), body, k1: Str(body, "propertyId"));
            await Text(ctx, "success");
        };
        web.MapPost("/developer/campaign/add", addCampaign);

        WebPages.Map(web, s);
        web.MapGet("/", ctx => Page(ctx, "Local platform server", "This server answers the game's platform requests on this machine."));
    }

    /// <summary>An HS256 web token signed with the key and not expired; the signature is compared in constant time.</summary>
    public static bool VerifyJwt(string token, string secret)
    {
        var parts = token.Split('.');
        if (parts.Length != 3) return false;
        try
        {
            using var header = JsonDocument.Parse(FromB64Url(parts[0]));
            if (!header.RootElement.TryGetProperty("alg", out var alg) || alg.GetString() != "HS256") return false;
            var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
            if (!CryptographicOperations.FixedTimeEquals(expected, FromB64Url(parts[2]))) return false;
            using var claims = JsonDocument.Parse(FromB64Url(parts[1]));
            return claims.RootElement.TryGetProperty("exp", out var exp) && exp.TryGetInt64(out var e) && e > DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            return false;
        }
    }

    // ---- helpers ----

    private static Task Page(HttpContext ctx, string title, string text) =>
        Text(ctx, "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>" + title + "</title></head><body><h1>" + title + "</h1><p>" + text + "</p></body></html>", "text/html; charset=utf-8");

    internal static string Route(HttpContext ctx, string name) => ctx.Request.RouteValues[name]?.ToString() ?? "";

    internal static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private static long idCounter;

    internal static string Id(string prefix) =>
        prefix + "-" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString("x", CultureInfo.InvariantCulture) + "-" +
        Interlocked.Increment(ref idCounter).ToString(CultureInfo.InvariantCulture) + Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant();

    private static bool Same(string given, string expected) => Access.Same(given, expected);

    /// <summary>A whole number of a document, or the fallback when it is missing or not one.</summary>
    internal static long Num(JsonNode? n, long fallback) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && long.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : fallback;

    internal static string? Str(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static int Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : 0;

    /// <summary>The body as a JSON object; null for a body that is not one (a route answers 400 with its own reason).</summary>
    internal static async Task<JsonObject?> ReadObject(HttpContext ctx)
    {
        var (node, error) = await RequestInput.ReadJson(ctx);
        if (error != null) ctx.Items[BadBody] = error;
        return node as JsonObject;
    }

    private const string BadBody = "bad-body";

    internal static Task Json(HttpContext ctx, JsonNode node, int status = 200) => Reply.Json(ctx, node, status);

    internal static Task Text(HttpContext ctx, string text, string type = "text/plain; charset=utf-8", int status = 200) => Reply.Text(ctx, text, type, status);

    /// <summary>A refusal; a 400 after a body that could not be read says why it could not.</summary>
    internal static Task Error(HttpContext ctx, int status, string message) =>
        Access.Refuse(ctx, status, status == 400 && ctx.Items[BadBody] is string why ? why : message);

    private static string B64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromB64Url(string t)
    {
        var s = t.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
