using Ravido.ZelkoSDKCore;
using RozOvudu.Platform.Profiles;
using RozOvudu.Platform.WebChat;
using RozOvudu.Platform.WebPlayer;
using RozOvudu.Streaming;

namespace RozOvudu.Platform;

/// <summary>
/// Where the live screens meet the platform's pages once the platform has started: the streamer's
/// and the viewers' web chat pages, and the web player for a profile's recorded streams. Links
/// already set are left as they are; the end of a run puts back whatever was there before.
/// </summary>
public static class PlatformPageLinks
{
    private static readonly Func<StreamChatBridgeArgs, IStreamChatBridge?> streamerChat = ChatPageBridge.Create;
    private static readonly Func<string, string, string, string, string, IWatchChatPage?> watchChat =
        (channel, slugId, userId, name, avatar) => new ChatPageBridge(channel, slugId, userId, name, avatar);
    private static readonly Action<RavidoStreamResponse> player = stream => _ = new RavidoWebPlayer(stream);
    private static Func<string, string, string, string, string, IWatchChatPage?>? watchBefore;

    public static void Install()
    {
        StreamerLinks.ChatBridgeFactory ??= streamerChat;
        if (WatchLinks.ChatPage != watchChat)
        {
            watchBefore = WatchLinks.ChatPage;
            WatchLinks.ChatPage = watchChat;
        }
        // Recorded cards and a profile's recordings open the platform's player page; without the
        // platform the game's own watch screen plays them.
        ProfilePanel.OpenWebPlayer ??= player;
        Browse.RavidoBrowse.OpenRecording ??= player;
    }

    internal static void Uninstall()
    {
        if (StreamerLinks.ChatBridgeFactory == streamerChat) StreamerLinks.ChatBridgeFactory = null;
        if (WatchLinks.ChatPage == watchChat && watchBefore != null) WatchLinks.ChatPage = watchBefore;
        watchBefore = null;
        if (ProfilePanel.OpenWebPlayer == player) ProfilePanel.OpenWebPlayer = null;
        if (Browse.RavidoBrowse.OpenRecording == player) Browse.RavidoBrowse.OpenRecording = null;
    }
}
