using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Profiles;

namespace RozOvudu.Streaming;

/// <summary>The playing stream's streamer, followers, title and description.</summary>
public class OrbeloStreamInfo : MonoBehaviour
{
    public OrbeloOtherProfile? otherProfile;
    public Label? followersTF;
    public Label? streamTitleTF;
    public Label? streamDescTF;
    public Label? streamerNameTF;

    public void updateStreamInfo(RavidoStreamResponse streamResponse)
    {
        otherProfile?.updateProfileInfo(streamResponse.userId);
        OrbeloStreamObject.SetText(streamerNameTF, streamResponse.streamerName);
        if (followersTF != null)
        {
            // The count stays a number; the word around it follows the player's language.
            followersTF.richText = false;
            followersTF.text = UILocalization.Get("StreamFollowers").Replace("%1",
                streamResponse.numberOfFollowersOfStreamer.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        OrbeloStreamObject.SetText(streamTitleTF, streamResponse.streamTitle);
        OrbeloStreamObject.SetText(streamDescTF, streamResponse.streamDesc);
    }
}

/// <summary>
/// Binds the video client's reports to a stream video component: the join gives it the local uid,
/// and a stopped remote picture or stopped video ends the stream on it.
/// </summary>
public interface IStreamVideoTarget
{
    void OnUserSuccessfullyJoinedRTCChannel(uint uid);
    void LiveStreamStopped();
}

public sealed class OrbeloStreamHandler : IAudienceVideoEvents
{
    private readonly IStreamVideoTarget _liveManager;

    public OrbeloStreamHandler(IStreamVideoTarget liveManager) => _liveManager = liveManager;

    public void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed) => _liveManager.OnUserSuccessfullyJoinedRTCChannel(localUid);
    public void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed) { }
    public void OnError(int code, string message) { }
    public void OnLeaveChannel() { }
    public void OnFirstRemoteVideoDecoded(uint uid, int width, int height, int elapsed) { }

    /// <summary>State 0 is a stopped remote picture.</summary>
    public void OnRemoteVideoStateChanged(uint uid, int state)
    {
        if (state == 0) _liveManager.LiveStreamStopped();
    }

    public void OnUserJoined(uint uid, int elapsed) { }
    public void OnUserOffline(uint uid, int reason) { }
    public void OnVideoStopped() => _liveManager.LiveStreamStopped();
    public void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole) { }
}
