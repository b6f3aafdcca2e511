using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Platform.WebView;

/// <summary>What the platform's page features share: making their web views and calling into their pages.</summary>
public static class PlatformPages
{
    /// <summary>
    /// A new web view on its own object under <paramref name="parent"/>, that may load documents of
    /// the address's host and hears messages only from the address's own site.
    /// </summary>
    public static InGameWebView Create(Transform? parent, string name, string? address, Widget? reference = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var view = go.AddComponent<InGameWebView>();
        if (reference.Alive()) view.referenceRectTransform = reference;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            view.allowedHosts.Add(uri.Host);
            view.messageOrigins.Add(InGameWebView.OriginOf(uri));
        }
        return view;
    }

    /// <summary>The back key and the page's messages go to these handlers (once, however often it is asked).</summary>
    public static void Listen(InGameWebView? view, InGameWebView.ShouldCloseHandler onClose, Action<InGameWebView, WebViewMessage> onMessage)
    {
        if (!view.Alive()) return;
        StopListening(view, onClose, onMessage);
        view!.OnShouldClose += onClose;
        view.OnMessageReceived += onMessage;
    }

    public static void StopListening(InGameWebView? view, InGameWebView.ShouldCloseHandler onClose, Action<InGameWebView, WebViewMessage> onMessage)
    {
        if (!view.Alive()) return;
        view!.OnShouldClose -= onClose;
        view.OnMessageReceived -= onMessage;
    }

    /// <summary>
    /// "function(json)": the value goes in only as JSON, so quotes and backslashes are escaped, and
    /// U+2028 and U+2029 are escaped too (older script engines end a line at them).
    /// </summary>
    public static string Call(string function, string json) => function + "(" + EscapeLineSeparators(json) + ")";

    /// <summary>In JSON text the two separators can only stand inside strings, where their escapes mean the same.</summary>
    public static string EscapeLineSeparators(string json) => json.Replace("\u2028", "\\u2028", StringComparison.Ordinal).Replace("\u2029", "\\u2029", StringComparison.Ordinal);

    /// <summary>A query of key=value pairs joined by "&amp;", each key and value escaped on its own.</summary>
    public static string Query(IEnumerable<(string key, string? value)> pairs) =>
        string.Join("&", pairs.Select(p => Uri.EscapeDataString(p.key) + "=" + Uri.EscapeDataString(p.value ?? "")));

    /// <summary>An address for the log: the query (where tokens travel) is left out.</summary>
    public static string ForLog(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        int q = address.IndexOf('?');
        return q < 0 ? address : address[..q] + "?…";
    }
}
