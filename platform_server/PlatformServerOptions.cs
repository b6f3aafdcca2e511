namespace RozOvudu.PlatformServer;

/// <summary>How a local platform server runs.</summary>
public sealed class PlatformServerOptions
{
    /// <summary>
    /// The addresses to listen on, one per role, in this order: live API, update-campaign API,
    /// community API, content (remote configuration and media), other services (analytics,
    /// esports, notifications, community and tournament pages). The SDK picks header sets by
    /// host, so the first three need hosts of their own. Port 0 picks a free port. With fewer
    /// addresses the last one serves the remaining roles.
    /// </summary>
    public List<string> Urls { get; set; } = new()
    {
        "http://127.0.0.1:0",
        "http://127.0.0.2:0",
        "http://127.0.0.3:0",
        "http://127.0.0.4:0",
        "http://127.0.0.5:0",
    };

    /// <summary>Folder of the SQLite database and the media files; null uses a fresh temporary folder removed at stop.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The key every live API request must carry as x-api-key.</summary>
    public string LiveApiKey { get; set; } = "7be9c2d4a6f1e8b3c5d7a9e2f4b6c8d1e3a5f7b9c2d4e6a8f1b3d5c7e9a2b4d6";

    /// <summary>The game whose configuration and game record are there from the start.</summary>
    public string GameId { get; set; } = "rozovudu-desktop";

    public string CommunityId { get; set; } = "roz-community";
    public string CommunityClientId { get; set; } = "local-client";
    public string CommunityClientSecret { get; set; } = "local-client-secret";
    public string AdminToken { get; set; } = "local-admin-token";
    public string UpdateSecret { get; set; } = "local-update-signing-key";

    /// <summary>Key of the real-time tokens the server issues.</summary>
    public string RtcSecret { get; set; } = "local-rtc-signing-key";

    /// <summary>
    /// "HOST:PORT" of a Redis that the messaging hub shares with other servers (its backplane, the
    /// logins, channel members and attributes); null keeps all of it in this process.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>More routes on the same server (features that need services of their own add them here).</summary>
    public Action<Microsoft.AspNetCore.Builder.WebApplication, LocalPlatformServer>? ExtraRoutes { get; set; }

    /// <summary>
    /// The media relay: "auto" runs the machine's nginx with its RTMP module, "off" runs none (live
    /// video is then unavailable), anything else is the path of the nginx binary to run.
    /// </summary>
    public string MediaRelay { get; set; } = "auto";

    /// <summary>The nginx RTMP module the relay loads.</summary>
    public string RelayModulePath { get; set; } = Relay.MediaRelay.DebianModulePath;

    /// <summary>Serve the control routes (/__control/script, /__control/journal), a testing tool; off unless asked for.</summary>
    public bool EnableControlRoutes { get; set; }

    /// <summary>The token the control routes ask for ("Authorization: Bearer ..."); null makes a random one at start.</summary>
    public string? ControlToken { get; set; }

    /// <summary>Write request lines to the console (a local run); tests keep it quiet.</summary>
    public bool LogRequests { get; set; }
}
