/*
 * Turns the reports of the video client and of the media player into calls on one
 * OrbeloVideoPlayer. UserEventHandler is handed over when the engine is initialized,
 * MpkEventHandler is registered only for recordings. A successful join starts the next stage:
 * messaging for a live stream, opening the file for a recording. Views then come from OnUserJoined
 * when live and from OPEN_COMPLETED when recorded. Reports can outlast the player, so handlers
 * check that it is alive before touching it.
 */
using System.Globalization;
using RozOvudu.Engine;

namespace RozOvudu.Streaming;

/// <summary>The video client's reports for one player; silent once the player is gone.</summary>
public sealed class UserEventHandler : IAudienceVideoEvents
{
    private readonly OrbeloVideoPlayer _sample;

    public UserEventHandler(OrbeloVideoPlayer sample) => _sample = sample;

    /// <summary>
    /// Worked out anew for each report, since the player can be destroyed between two of them.
    /// </summary>
    private bool Gone => !_sample.Alive();

    public void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed)
    {
        if (Gone) return;
        // The engine field may already be null while the player object is still alive, as
        // leaveAllChannel clears it first.
        _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "version: {0}", _sample.RtcEngine?.Version));
        _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "onJoinChannelSuccess channelName: {0}, uid: {1}, elapsed: {2}", channelId, localUid, elapsed));
        _sample.OnUserSuccessfullyJoinedChannel(localUid);
    }

    /// <summary>
    /// Only logged: running the join step again would create a second messaging client or open the
    /// file again.
    /// </summary>
    public void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed)
    {
        if (!Gone) _sample.UpdateLog("OnRejoinChannelSuccess");
    }

    public void OnError(int code, string message)
    {
        if (!Gone) _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnError err: {0}, msg: {1}", code, message));
    }

    public void OnLeaveChannel()
    {
        if (Gone) return;
        _sample.UpdateLog("OnLeaveChannel");
        // Destroying the object runs its OnDisable and OnDestroy, which release whatever is still
        // held. A player therefore does not outlive its channel and cannot be used for another
        // stream.
        EngineObject.Destroy(_sample.gameObject);
    }

    // A report that arrives after the player was destroyed has nothing left to show on.
    public void OnFirstRemoteVideoDecoded(uint uid, int width, int height, int elapsed)
    {
        if (Gone) return;
        _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnFirstRemoteVideoDecoded uid: {0}, size: {1}x{2}", uid, width, height));
        // Shows the view that OnUserJoined made, so that report has to come first.
        _sample.OnFirstRemoteFrame();
    }

    public void OnUserJoined(uint uid, int elapsed)
    {
        if (Gone) return;
        _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnUserJoined uid: {0} elapsed: {1}", uid, elapsed));
        // A recording takes its picture from the media player, so remote users in its channel get
        // no view.
        if (_sample.streamResponse?.isLive != true) return;
        _sample.BroadcasterBack();
        _sample.MakeVideoView(uid, _sample.streamResponse.channelName ?? "", VideoSourceType.REMOTE);
    }

    public void OnUserOffline(uint uid, int reason)
    {
        if (Gone) return;
        _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnUserOffline uid: {0}, reason: {1}", uid, reason));
        _sample.BroadcasterLeft();
    }

    public void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole)
    {
        if (!Gone) _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnClientRoleChanged {0} -> {1}", oldRole, newRole));
    }
}

/// <summary>The media player's reports for one player.</summary>
public sealed class MpkEventHandler : IMediaPlayerObserver
{
    private readonly OrbeloVideoPlayer _sample;

    public MpkEventHandler(OrbeloVideoPlayer sample) => _sample = sample;

    public void OnPlayerSourceStateChanged(MediaPlayerState state, int error)
    {
        if (!_sample.Alive()) return;
        _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnPlayerSourceStateChanged state: {0}, ec: {1}, playId: {2}",
            (int)state, error, _sample.MediaPlayer?.Id));
        switch (state)
        {
            case MediaPlayerState.OPENING:
                // Shows the mute button and hides the unmute one; playRecordedVideo had hidden
                // both.
                _sample.MediaPlayerConnect();
                break;
            case MediaPlayerState.OPEN_COMPLETED:
                _sample.UpdateLog("Open Complete. Click start to play media");
                // The player's id serves as the view's uid, and no channel name is needed.
                // Playback needs no click: MakeVideoView starts the coroutine that calls Play. The
                // player is null if the screen was closed in the meantime.
                if (_sample.MediaPlayer != null) _sample.MakeVideoView((uint)_sample.MediaPlayer.Id, "", VideoSourceType.MEDIA_PLAYER);
                break;
            case MediaPlayerState.PLAYBACK_COMPLETED:
            case MediaPlayerState.PLAYBACK_ALL_LOOPS_COMPLETED:
                // Only swaps the buttons, so it does no harm if both completed states are reported
                // in turn.
                _sample.videoEnded();
                break;
            case MediaPlayerState.STOPPED:
                _sample.DestroyVideoView();
                break;
            case MediaPlayerState.FAILED:
                _sample.VideoFailed();
                break;
        }
    }

    public void OnPlayerEvent(int eventCode, long elapsedMs)
    {
        if (!_sample.Alive()) return;
        _sample.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnPlayerEvent event: {0}", eventCode));
        // Lets Update follow the position again after a drag; until this event the slider and the
        // comment replay stand still.
        if (eventCode == 1) _sample.seekCompleted();
    }

    public void OnPreloadEvent(string src, int eventCode)
    {
        if (_sample.Alive()) _sample.UpdateLog("OnPreloadEvent");
    }
}
