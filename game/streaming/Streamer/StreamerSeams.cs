using Ravido.ZelkoSDKCore;
using RozOvudu.Platform;

namespace RozOvudu.Streaming;

// What the streamer calls on the parts that sit beside it on the platform entry's object. Each
// part is a component on the streamer's own object (found with GetComponent) or set on the
// streamer's field of the same kind; a missing part is skipped, so a stream still runs without it.

/// <summary>
/// The screen capture and frame push of the own stream, with the webcam overlay and the overlay
/// controls. It reads the streamer's public state (sizes, frame rate, channel, the video client,
/// <see cref="OrbeloLiveStream.isStreamCancelled"/>) from the <see cref="OrbeloLiveStream"/> on its object.
/// </summary>
public interface IStreamCapture
{
    /// <summary>At stream start: camera overlay off and the collapsed panel's drag bounds.</summary>
    void setPanel();

    /// <summary>
    /// One second after the recording resource arrives: webcam, direct push and the capture loop;
    /// marks the hub's <c>IsStreamer</c> and the entry's global channel and stream id. Does
    /// nothing when the stream was cancelled.
    /// </summary>
    void initiateCapture();

    /// <summary>At stop: ends the capture loop. The streamer stops the direct push and the preview itself.</summary>
    void StopCapture();

    /// <summary>Creates and starts the webcam picture (after a short wait).</summary>
    void renderCamera();

    /// <summary>Stops and drops the webcam picture when it plays.</summary>
    void stopRenderingCamera();
}

/// <summary>
/// The host's side of the stream's messaging channel (comments, hype, challenges, game status).
/// The streamer binds the messaging client's and channel's events to these when it sets them up,
/// and forwards the hub's game hooks here. Comments taken in go to the streamer's
/// <see cref="OrbeloLiveStream.remoteChats"/> for the next flush; a stop message (99) calls
/// <see cref="OrbeloLiveStream.btn_stopStream"/>; members joining and leaving call
/// <see cref="OrbeloLiveStream.updateLiveUserCount"/>.
/// </summary>
public interface IStreamHostMessaging
{
    void RTMChannelMessageReceivedHandler(string fromUserId, string text);
    void OnMessageReceivedFromPeerHandler(string fromUserId, string text);
    void OnMemberJoined(string userId);
    void OnMemberLeft(string userId);
    void OnChannelAttributesUpdated(IReadOnlyDictionary<string, string> attributes);

    /// <summary>The web chat bridge of this stream was made: subscribe its chat and challenge events.</summary>
    void OnChatBridgeCreated(IStreamChatBridge bridge);

    void GameStarted();
    void GameEnded();
    void setHypetrainItems(List<string> hypetrain);
    void ResetHype();
    void setChallengeInteractable(bool isInteractable);
    void OpponentLiveStarted(string[] opponentChannelName);
    void opponentLiveEnded(string streamId);
}

/// <summary>The web chat bridge of one stream, as the streamer holds it.</summary>
public interface IStreamChatBridge
{
    void Stop();
}

/// <summary>What the streamer hands the web chat bridge factory.</summary>
public sealed record StreamChatBridgeArgs(string channel, string slugId, string userId, string userName, string? avatar);

/// <summary>The chat panel of the own stream, as the streamer and its host messaging use it.</summary>
public interface IStreamChatPanel
{
    void UpdateChat(OrbeloLiveChatMessage message);
    void DeleteChat(string commentId);
    void ClearChat();
}

/// <summary>The community feature's live post, as the streamer tells it about the own stream.</summary>
public interface ICommunityLiveHooks
{
    void pingHealth();
    void userLiveStatus(RavidoStreamResponse stream);
    void userLiveStopped();
}

/// <summary>
/// The streamer's links to things outside the live layer, in one place, with defaults that go to
/// the run's entry; tests set their own and put the defaults back with <see cref="Reset"/>.
/// </summary>
public static class StreamerLinks
{
    /// <summary>The community controller when it takes live posts; nothing otherwise.</summary>
    public static Func<ICommunityLiveHooks?> Community { get; set; } = null!;

    /// <summary>Makes the web chat bridge of a stream; null (the default) means there is none.</summary>
    public static Func<StreamChatBridgeArgs, IStreamChatBridge?>? ChatBridgeFactory { get; set; }

    /// <summary>The platform entry's game user id (the messaging login).</summary>
    public static Func<string?> GameUserId { get; set; } = null!;

    /// <summary>Sets the entry's <c>globalChannelName</c>.</summary>
    public static Action<string> SetGlobalChannelName { get; set; } = null!;

    /// <summary>The process-wide real-time video engine.</summary>
    public static Func<IRealtimeVideoClient> VideoEngine { get; set; } = null!;

    /// <summary>The messaging service clients come from.</summary>
    public static Func<IRealtimeMessagingClient> MessagingClient { get; set; } = null!;

    static StreamerLinks() => Reset();

    public static void Reset()
    {
        Community = () => OrbeloZelko.instance?.orbeloCommunity as ICommunityLiveHooks;
        ChatBridgeFactory = null;
        GameUserId = () => OrbeloZelko.instance?.gameUserId;
        SetGlobalChannelName = name =>
        {
            if (OrbeloZelko.instance is { } entry) entry.globalChannelName = name;
        };
        VideoEngine = () => LoopbackVideoService.Engine;
        MessagingClient = MessagingServices.CreateClient;
    }
}
