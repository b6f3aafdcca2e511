using System.Text.RegularExpressions;

namespace RozOvudu.Streaming;

/// <summary>
/// Live channel names and the relay addresses made from them. A channel name goes into push and
/// play addresses and into the relay's file names, so only letters, digits, "_" and "-" pass.
/// </summary>
public static partial class LiveChannels
{
    [GeneratedRegex(@"\A[A-Za-z0-9_-]{1,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    public static bool IsValid(string? name) => name != null && Pattern().IsMatch(name);

    /// <summary>
    /// Where a viewer reads a live channel: the relay plays RTMP on the very address broadcasters
    /// push to (the configuration's <c>orbeloRTMPServer</c> + channel), which the decoder takes with
    /// the least delay. Null (with why) without a streaming server or for a bad name.
    /// </summary>
    public static string? PlayAddress(string? channel, out string why)
    {
        var server = LiveEntry.Config()?.zelkoConfig?.liveParams?.orbeloRTMPServer;
        if (!IsValid(channel))
        {
            why = "the channel name is not one a streaming server takes";
            return null;
        }
        if (string.IsNullOrEmpty(server) || !Uri.TryCreate(server + channel, UriKind.Absolute, out var uri) || uri.Scheme is not ("rtmp" or "rtmps") || uri.Host.Length == 0)
        {
            why = "live video is unavailable: no streaming server is configured";
            return null;
        }
        why = "";
        return uri.AbsoluteUri;
    }
}
