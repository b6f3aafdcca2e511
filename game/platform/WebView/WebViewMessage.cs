namespace RozOvudu.Platform.WebView;

/// <summary>
/// A page-to-game message: an address of the view's message scheme, "scheme://path?key=value&amp;...".
/// The path is the text between "://" and "?" (so "watch/live" stays whole); arguments are URL-decoded,
/// "+" reading as a space, and the first of repeated keys wins.
/// </summary>
public sealed class WebViewMessage
{
    public string rawMessage { get; }
    public string scheme { get; }
    public string path { get; }
    public IReadOnlyDictionary<string, string> args { get; }

    private WebViewMessage(string raw, string scheme, string path, Dictionary<string, string> args)
    {
        rawMessage = raw;
        this.scheme = scheme;
        this.path = path;
        this.args = args;
    }

    /// <summary>Longest message text taken from a page; longer ones are dropped.</summary>
    public const int MaxLength = 16 * 1024;

    /// <summary>Null when the text is not an address of that scheme or is too long.</summary>
    public static WebViewMessage? Parse(string? raw, string expectedScheme)
    {
        if (string.IsNullOrEmpty(raw) || raw.Length > MaxLength) return null;
        int sep = raw.IndexOf("://", StringComparison.Ordinal);
        if (sep <= 0) return null;
        var scheme = raw[..sep];
        if (!string.Equals(scheme, expectedScheme, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = raw[(sep + 3)..];
        int hash = rest.IndexOf('#');
        if (hash >= 0) rest = rest[..hash];
        int q = rest.IndexOf('?');
        var pathPart = q < 0 ? rest : rest[..q];
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Decode(pathPart).Trim('/');
        if (q >= 0)
        {
            foreach (var pair in rest[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                var key = Decode(eq < 0 ? pair : pair[..eq]);
                var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
                if (key.Length > 0) args.TryAdd(key, value);
            }
        }
        return new WebViewMessage(raw, scheme, path, args);
    }

    /// <summary>The argument, or null when the page did not send it.</summary>
    public string? Arg(string key) => args.TryGetValue(key, out var v) ? v : null;

    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    public override string ToString() => rawMessage;
}
