using Ravido.ZelkoSDKCore;

namespace RozOvudu.Streaming;

/// <summary>
/// Which messaging service the game talks to: the platform server's hub whenever the game runs
/// against a platform server (its configuration names the hub, or the SDK settings point at a
/// server of their own), else the service inside this process.
/// </summary>
public static class MessagingServices
{
    public const string HubPath = "/hubs/messaging";

    /// <summary>The hub's address, or null when there is no platform server to reach.</summary>
    public static string? HubUrl(RavidoConfig? config)
    {
        var live = config?.zelkoConfig?.liveParams;
        if (Http(live?.messagingUrl) is { } named) return named.AbsoluteUri;
        // A server whose stored configuration predates the hub field still serves the hub beside its live API.
        if (PointsAtOwnServer() && Http(live?.apiUrl) is { } api) return api.GetLeftPart(UriPartial.Authority) + HubPath;
        return null;
    }

    public static IRealtimeMessagingClient CreateClient() =>
        HubUrl(LiveEntry.Config()) is { } url ? new HubMessagingClient(url) : LoopbackMessagingService.Shared.CreateClient();

    private static Uri? Http(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    private static bool PointsAtOwnServer() =>
        SdkSettings.Staging.liveApi != SdkSettings.BuiltInStaging().liveApi || SdkSettings.Production.liveApi != SdkSettings.BuiltInProduction().liveApi;
}
