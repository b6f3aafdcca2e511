using System.Text.RegularExpressions;

namespace RozOvudu.PlatformServer;

/// <summary>
/// Scripted behaviour for a route: what the next matching requests get instead of (or on top of)
/// the server's own answer. Rules are tried in the order added; each serves its count of requests.
/// </summary>
public sealed class RouteScript
{
    internal readonly string method;
    internal readonly Regex path;
    internal int remaining = 1;
    internal int? status;
    internal string? body;
    internal string contentType = "application/json";
    internal TimeSpan delay;
    internal bool drop;
    internal bool truncate;
    internal int trickleChunk;
    internal TimeSpan trickleDelay;

    internal RouteScript(string method, string pattern)
    {
        this.method = method.ToUpperInvariant();
        // "*" matches within one segment, "**" across segments.
        var rx = "^" + Regex.Escape(pattern).Replace(@"\*\*", ".*").Replace(@"\*", "[^/]*") + "$";
        path = new Regex(rx, RegexOptions.CultureInvariant);
    }

    /// <summary>Answer with this status (and the body, when given) instead of the server's own answer.</summary>
    public RouteScript Status(int code, string? text = null)
    {
        status = code;
        if (text != null) body = text;
        return this;
    }

    public RouteScript Body(string text, string type = "application/json")
    {
        body = text;
        contentType = type;
        status ??= 200;
        return this;
    }

    /// <summary>Wait before answering.</summary>
    public RouteScript Delay(TimeSpan wait)
    {
        delay = wait;
        return this;
    }

    /// <summary>Close the connection without an answer.</summary>
    public RouteScript Drop()
    {
        drop = true;
        return this;
    }

    /// <summary>Announce the whole body but send only its first half, then close the connection.</summary>
    public RouteScript Truncate()
    {
        truncate = true;
        return this;
    }

    /// <summary>Send the body a few bytes at a time.</summary>
    public RouteScript Trickle(int bytesPerChunk, TimeSpan pause)
    {
        trickleChunk = Math.Max(1, bytesPerChunk);
        trickleDelay = pause;
        return this;
    }

    /// <summary>How many requests the rule serves (default 1).</summary>
    public RouteScript Times(int count)
    {
        remaining = count;
        return this;
    }

    public RouteScript Always() => Times(int.MaxValue);

    internal bool Matches(string m, string p) => (method == "*" || method == m) && path.IsMatch(p);

    internal bool ChangesBody => status != null || truncate || trickleChunk > 0;
}

/// <summary>The scripted rules of a server.</summary>
public sealed class ServerScript
{
    private readonly List<RouteScript> rules = new();

    /// <summary>A rule for requests with this verb ("*" for any) whose path matches the pattern.</summary>
    public RouteScript On(string method, string pathPattern)
    {
        var r = new RouteScript(method, pathPattern);
        lock (rules) rules.Add(r);
        return r;
    }

    public void Clear()
    {
        lock (rules) rules.Clear();
    }

    internal RouteScript? Take(string method, string path)
    {
        // The control routes stay reachable whatever the rules say, so rules can always be cleared.
        if (path.StartsWith("/__control/", StringComparison.Ordinal)) return null;
        lock (rules)
        {
            foreach (var r in rules)
            {
                if (r.remaining <= 0 || !r.Matches(method, path)) continue;
                if (r.remaining != int.MaxValue) r.remaining--;
                return r;
            }
        }
        return null;
    }
}
