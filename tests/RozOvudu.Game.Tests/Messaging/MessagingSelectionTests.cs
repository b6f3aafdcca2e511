using Ravido.ZelkoSDKCore;
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Messaging;

/// <summary>Which messaging service the game picks from its configuration and SDK settings.</summary>
public sealed class MessagingSelectionTests : IDisposable
{
    public void Dispose() => SdkSettings.Reset();

    [Theory]
    // The configuration names the hub.
    [InlineData("http://127.0.0.1:5101/hubs/messaging", null, false, "http://127.0.0.1:5101/hubs/messaging")]
    // An older stored configuration without the field: the hub stands beside the live API of the server the settings name.
    [InlineData(null, "http://127.0.0.2:5101/api/v1", true, "http://127.0.0.2:5101/hubs/messaging")]
    // The built-in deployment and no hub named: the in-process service.
    [InlineData(null, "https://live.example/api/v1", false, null)]
    [InlineData("not an address", null, false, null)]
    [InlineData("file:///etc/passwd", null, true, null)]
    [InlineData("", "", true, null)]
    public void TheHubIsUsedWheneverThereIsAPlatformServer(string? messagingUrl, string? apiUrl, bool ownServer, string? expected)
    {
        SdkSettings.Reset();
        if (ownServer) SdkSettings.Staging = new ServerTable { liveApi = "http://127.0.0.2:5101/api/v1" };
        var config = new RavidoConfig { zelkoConfig = new ZelkoConfig { liveParams = new LiveParams { messagingUrl = messagingUrl, apiUrl = apiUrl } } };
        Assert.Equal(expected, MessagingServices.HubUrl(config));
        Assert.Null(MessagingServices.HubUrl(null));
    }
}
