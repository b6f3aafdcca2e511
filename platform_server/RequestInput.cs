using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace RozOvudu.PlatformServer;

/// <summary>
/// Reading what a client sent: a JSON body is taken whole, checked to be UTF-8 and parsed at
/// once, so a malformed one is a 400 at the door and never an error later in a route.
/// </summary>
internal static class RequestInput
{
    /// <summary>Largest JSON body a route reads.</summary>
    public const int JsonLimit = 1024 * 1024;

    /// <summary>Longest path segment (a file or folder name on disk takes 255 bytes).</summary>
    public const int SegmentLimit = 255;

    /// <summary>The body as JSON, or null with the reason it is not usable.</summary>
    public static async Task<(JsonNode? node, string? error)> ReadJson(HttpContext ctx)
    {
        var req = ctx.Request;
        if (req.ContentLength is > JsonLimit) return (null, "the body is larger than " + JsonLimit + " bytes");
        if (req.Body.CanSeek) req.Body.Position = 0;
        // Read into an array of its own (never the shared pool, which would keep large ones).
        var buffer = new byte[req.ContentLength is long known ? (int)known : 16 * 1024];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (req.ContentLength != null && await req.Body.ReadAsync(new byte[1], ctx.RequestAborted) == 0) break;
                if (buffer.Length >= JsonLimit) return (null, "the body is larger than " + JsonLimit + " bytes");
                Array.Resize(ref buffer, Math.Min(JsonLimit, buffer.Length * 2));
            }
            // Small reads: the buffering stream under the body rents a buffer the size of each read.
            int n = await req.Body.ReadAsync(buffer.AsMemory(length, Math.Min(16 * 1024, buffer.Length - length)), ctx.RequestAborted);
            if (n == 0) break;
            length += n;
        }
        MemoryKeeper.Noted(length);
        var bytes = buffer.AsMemory(0, length);
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) return (null, "the body is not valid UTF-8");
        try
        {
            // The document reads the array in place; the nodes made from it keep it alive as long as they live.
            var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
            JsonNode? node = doc.RootElement.ValueKind switch
            {
                JsonValueKind.Object => JsonObject.Create(doc.RootElement),
                JsonValueKind.Array => JsonArray.Create(doc.RootElement),
                _ => JsonValue.Create(doc.RootElement),
            };
            return (node, null);
        }
        catch (JsonException)
        {
            return (null, "the body is not valid JSON");
        }
    }

    /// <summary>Why a relative path under a folder cannot name a file, or null when it can.</summary>
    public static string? PathProblem(string relative)
    {
        if (string.IsNullOrEmpty(relative)) return "a file path is required";
        if (relative.EndsWith('/') || relative.EndsWith('\\')) return "the path names a folder, not a file";
        foreach (var seg in relative.Split('/'))
        {
            if (seg.Length == 0) return "the path has an empty segment";
            if (Encoding.UTF8.GetByteCount(seg) > SegmentLimit) return "a path segment is longer than " + SegmentLimit + " bytes";
            if (seg.IndexOf('\0') >= 0) return "the path holds a NUL character";
        }
        return null;
    }
}
