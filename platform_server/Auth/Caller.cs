using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace RozOvudu.PlatformServer.Auth;

/// <summary>
/// The user a request speaks for, from a user token the server issued. A user has two names: the
/// platform's user id and the id the game knows the player by (the identity the token was issued for).
/// </summary>
public sealed record Caller(string UserId, string? GameUserId)
{
    /// <summary>True when the id names this user (either of its names).</summary>
    public bool Is(string? id) => !string.IsNullOrEmpty(id) && (id == UserId || id == GameUserId);
}

/// <summary>
/// Checks of who may do what, shared by every route: the user behind a request, ownership, the
/// community client's credentials and the operator's control token. A refusal is answered here,
/// as 401 (no or unknown credential) or 403 (a known caller that may not), with a one-line reason.
/// </summary>
public static class Access
{
    /// <summary>Headers that may carry a user token ("Bearer " + token): the community's and the live API's.</summary>
    public static readonly string[] UserTokenHeaders = { "auth", "X-User-Token" };

    /// <summary>Stores a new user token for the user; <paramref name="identity"/> is the id the game knows the player by.</summary>
    public static string IssueUserToken(Store store, string userId, string? identity, string kind)
    {
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        store.Put("token", token, new JsonObject
        {
            ["userId"] = userId,
            ["identity"] = identity,
            ["kind"] = kind,
            ["issued"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        }, k1: userId);
        return token;
    }

    /// <summary>The caller of the request, or null when it carries no token the server knows.</summary>
    public static Caller? Identify(HttpContext ctx, Store store)
    {
        foreach (var name in UserTokenHeaders)
        {
            var header = ctx.Request.Headers[name].ToString();
            if (!header.StartsWith("Bearer ", StringComparison.Ordinal) || header.Length == 7 || header.Length > 512) continue;
            var doc = store.Get("token", header[7..]);
            if (doc?["userId"] is JsonValue v && v.TryGetValue<string>(out var userId) && !string.IsNullOrEmpty(userId))
                return new Caller(userId, doc["identity"] is JsonValue i && i.TryGetValue<string>(out var id) ? id : null);
        }
        return null;
    }

    /// <summary>The caller, or null after answering 401.</summary>
    public static async Task<Caller?> RequireUser(HttpContext ctx, Store store)
    {
        var caller = Identify(ctx, store);
        if (caller != null) return caller;
        bool any = UserTokenHeaders.Any(h => ctx.Request.Headers.ContainsKey(h));
        await Refuse(ctx, 401, any ? "the user token is not known to this server" : "a user token is required (header auth or X-User-Token)");
        return null;
    }

    /// <summary>True when the caller may change something owned by <paramref name="owner"/>; else answers 403.</summary>
    public static async Task<bool> RequireOwner(HttpContext ctx, Caller caller, string? owner, string what)
    {
        if (caller.Is(owner)) return true;
        await Refuse(ctx, 403, what + " belongs to another user");
        return false;
    }

    /// <summary>The community client's credentials, under these header names (any case), match the configured ones.</summary>
    public static bool ClientProven(HttpContext ctx, PlatformServerOptions o, string idHeader = "clientId", string secretHeader = "clientSecret", string communityHeader = "communityId")
    {
        var h = ctx.Request.Headers;
        return Same(h[idHeader].ToString(), o.CommunityClientId) && Same(h[secretHeader].ToString(), o.CommunityClientSecret) && h[communityHeader].ToString() == o.CommunityId;
    }

    /// <summary>The request names a loopback host (the address a local tool uses, not a name a page could point at).</summary>
    public static bool LoopbackHost(HttpContext ctx)
    {
        var host = ctx.Request.Host.Host;
        if (string.IsNullOrEmpty(host)) return false;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The request carries "Authorization: Bearer " + <paramref name="token"/>.</summary>
    public static bool HasBearer(HttpContext ctx, string token)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && token.Length > 0 && Same(header[7..], token);
    }

    /// <summary>Compares in constant time.</summary>
    public static bool Same(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    /// <summary>Answers with the status and a one-line reason as {"message": ...}.</summary>
    public static Task Refuse(HttpContext ctx, int status, string reason) =>
        Reply.Json(ctx, new JsonObject { ["message"] = reason.ReplaceLineEndings(" ") }, status);
}

/// <summary>Writes answers.</summary>
public static class Reply
{
    public static Task Json(HttpContext ctx, JsonNode node, int status = 200) => Text(ctx, node.ToJsonString(), "application/json", status);

    public static async Task Text(HttpContext ctx, string text, string type = "text/plain; charset=utf-8", int status = 200)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        var bytes = Encoding.UTF8.GetBytes(text);
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
    }
}
