using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;

namespace RozOvudu.PlatformServer.Messaging;

/// <summary>Puts the messaging hub into the platform server.</summary>
public static class MessagingSetup
{
    public const string HubPath = "/hubs/messaging";

    /// <summary>Largest frame a client may send; well above the text limit, so that an oversized text gets an answer rather than a closed connection.</summary>
    public const long MaxFrameBytes = 1024 * 1024;

    public static async Task AddServicesAsync(IServiceCollection services, PlatformServerOptions options)
    {
        var signalr = services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = MaxFrameBytes;
            o.EnableDetailedErrors = false;
        });
        services.AddSingleton(new MessagingTokens(options.RtcSecret));
        if (string.IsNullOrWhiteSpace(options.Redis))
        {
            services.AddSingleton<IMessagingState, InMemoryMessagingState>();
            return;
        }
        var state = await RedisMessagingState.ConnectAsync(options.Redis).ConfigureAwait(false);
        services.AddSingleton<IMessagingState>(_ => state);
        signalr.AddStackExchangeRedis(options.Redis, o => o.Configuration.ChannelPrefix = StackExchange.Redis.RedisChannel.Literal("rozovudu"));
    }

    public static void Map(WebApplication web)
    {
        web.UseWebSockets();
        web.MapHub<MessagingHub>(HubPath);
    }
}
