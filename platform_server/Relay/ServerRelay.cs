using System.Security.Cryptography;
using RozOvudu.PlatformServer.Relay;

namespace RozOvudu.PlatformServer;

/// <summary>The platform server's media relay: started after the web server (nginx's notices come back to it), stopped first.</summary>
public sealed partial class LocalPlatformServer
{
    private readonly string relaySecret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    /// <summary>The running relay, or null when it is off or cannot run here.</summary>
    public MediaRelay? Relay { get; private set; }

    /// <summary>The copies of the relay's recordings (with the relay only).</summary>
    public RelayRecordings? Recordings { get; private set; }

    /// <summary>Why live video is unavailable on this server (null while the relay runs or when it was turned off).</summary>
    public string? MediaRelayProblem { get; private set; }

    /// <summary>Where nginx sends its notices: a path nobody else can guess.</summary>
    internal string RelayNoticePath => "/__relay/" + relaySecret + "/";

    /// <summary>The push address configurations stored before the relay named; it stands for the relay now.</summary>
    internal const string LegacyPushAddress = "rtmp://127.0.0.5:1935/live/";

    /// <summary>What the configuration's "${rtmp}" stands for: the push address prefix, empty without a relay.</summary>
    internal string RelayPublishRoot => Relay is { Running: true } r ? r.PublishRoot : "";

    private async Task StartRelayAsync(CancellationToken cancel)
    {
        var nginx = MediaRelay.FindNginx(options.MediaRelay, out var reason);
        if (nginx == null)
        {
            if (reason != null) RelayUnavailable(reason);
            return;
        }
        try
        {
            Relay = await MediaRelay.StartAsync(nginx, Path.Combine(DataDirectory, "relay"), ServicesRoot + RelayNoticePath, options.RelayModulePath, cancel).ConfigureAwait(false);
            Recordings = new RelayRecordings(this, Relay);
            _ = Recordings.EndStreamsNotBackAsync();
            var started = Relay;
            started.Died += said =>
            {
                if (Relay == started) RelayUnavailable("nginx ended unexpectedly: " + said);
            };
        }
        catch (MediaRelayUnavailableException ex)
        {
            RelayUnavailable(ex.Message);
        }
    }

    private void RelayUnavailable(string reason)
    {
        MediaRelayProblem = "live video is unavailable: " + reason;
        Console.Error.WriteLine("media relay: " + MediaRelayProblem);
    }

    /// <summary>Stops the relay (if it runs) and starts a new one on new ports; the configuration then names the new one.</summary>
    public async Task RestartMediaRelayAsync(CancellationToken cancel = default)
    {
        await StopRelayAsync().ConfigureAwait(false);
        MediaRelayProblem = null;
        await StartRelayAsync(cancel).ConfigureAwait(false);
    }

    private async Task StopRelayAsync()
    {
        var relay = Relay;
        Relay = null;
        if (relay != null) await relay.DisposeAsync().ConfigureAwait(false);
    }
}
