/*
 * Takes a stream from registration to live and down again. StartStream leads through
 * WaitForEndFrame to addStream. From there an isRtcStreamEnabled stream still has to acquire a
 * recording resource, start capture and start the recording before connectionSuccessful, while
 * others go there directly. The replies are kept in streamResponse, acquireResponse and
 * startRecordResponse, which later steps and the stop read their ids from. Replies and waits can
 * outlast a cancel, so the set-up steps check isStreamCancelled again before going on. Stopping
 * hangs on the hub's IsStreamer flag, which btn_stopStream clears first.
 */
using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Streaming;

// From a joined channel to live and back: registration, cloud recording, chat flush, pings and
// the stop in its fixed order.
public partial class OrbeloLiveStream
{
    public const string SettingsConfirmKey = "streamer.stop_confirm";

    /// <summary>
    /// Decides what a pause does to a live stream. With appOutOfFocus set, the stream gets a
    /// countdown of pauseWaitTime in which to come back; without it, the pause stops the stream at
    /// once. When the hub is not streaming, neither happens.
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (Hub is not { IsStreamer: true }) return;
        if (!pauseStatus)
        {
            // Back before the countdown ran out: the stream goes on. The out-of-focus flag was
            // cleared at the pause, so the running countdown is what tells this resume apart.
            if (pauseRoutine != null && currentWaitTime > 0) StopCoroutine(pauseRoutine);
            pauseRoutine = null;
            appOutOfFocus = false;
            return;
        }
        if (appOutOfFocus)
        {
            currentWaitTime = pauseWaitTime;
            // An earlier countdown is ended first, since two running together would both lower
            // currentWaitTime and halve the time left.
            if (pauseRoutine != null) StopCoroutine(pauseRoutine);
            pauseRoutine = StartCoroutine(PauseCountdown());
            // The flag buys one countdown only: unless it is set again, the next pause stops the
            // stream directly.
            appOutOfFocus = false;
        }
        else
        {
            btn_stopStream();
        }
    }

    /// <summary>
    /// Counts in real seconds, so a changed time scale does not stretch the wait. A currentWaitTime
    /// of 3 goes to 2, 1 and 0 and stops the stream on the third tick; a start value of 0 still
    /// waits one tick.
    /// </summary>
    private IEnumerator PauseCountdown()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            currentWaitTime--;
            if (currentWaitTime <= 0)
            {
                // Cleared before the stop, so a later resume finds no countdown to end.
                pauseRoutine = null;
                btn_stopStream();
                yield break;
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        if (Hub is { IsStreamer: true }) btn_stopStream();
    }

    public void StartStream()
    {
        // Read before it is overwritten, because btn_stopStream puts this value back.
        screenTimeOut = Screen.sleepTimeout;
        Screen.sleepTimeout = Screen.NeverSleep;
        Capture?.setPanel();
        StartCoroutine(WaitForEndFrame());
    }

    private IEnumerator WaitForEndFrame()
    {
        CustomLogger?.Log("[OrbeloLive] OrbeloLiveStream! waitForEndFrame");
        if (isStreamCancelled) yield break;
        // btn_cancelStream deletes whichever stream id it finds here, so the previous stream's
        // record must be gone before a cancel can arrive during this set-up.
        streamResponse = null;
        Show(ConnectionStatusPanel, true);
        yield return new WaitForEndOfFrame();
        resetStream();
        addStream();
    }

    public void resetStream()
    {
        if (Hub is { } hub) hub.chatCount = 0;
        hypeTrainTriggered = false;
        currentAudienceCount = totalAudienceCount = 0;
        xCount = yCount = aCount = bCount = 0;
        SetLiveCount();
    }

    private void SetLiveCount()
    {
        if (liveCountTF != null) liveCountTF.text = currentAudienceCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Registers the stream and picks the way on from the reply. Without game info nothing is sent,
    /// and a reply without a stream id ends the set-up here with a trace. The quality goes out as
    /// the resolution number in text, "0" when there are no live settings.
    /// </summary>
    public void addStream()
    {
        var game = ZelkoSDKCore.GetGameInfo();
        if (game == null || isStreamCancelled) return;
        var request = new RavidoStreamRequest
        {
            streamTitle = RavidoStreamingData.streamTitle,
            streamDesc = RavidoStreamingData.streamDesc,
            channelName = myChannelName,
            viewCount = 0,
            isLive = true,
            numberOfFollowersOfStreamer = 0,
            numberOfCurrentlyLiveUsers = 0,
            language = "English",
            streamQuality = (Live?.streamDefaultResolution ?? 0).ToString(CultureInfo.InvariantCulture),
            gameid = game.gameId,
            isUserCameraEnabled = true,
        };
        Rest?.AddStreamV2(request, (ok, code, reply) =>
        {
            // The reply can arrive after this component is destroyed or the set-up cancelled; it
            // is then not stored and starts nothing.
            if (!this.Alive() || isStreamCancelled) return;
            streamResponse = reply;
            if (string.IsNullOrEmpty(reply?.streamId))
            {
                Trace("addStream no stream registered, code: " + code.ToString(CultureInfo.InvariantCulture));
                return;
            }
            if (isRtcStreamEnabled) initStreamRecording();
            else StartCoroutine(connectionSuccessful());
        });
    }

    public void initStreamRecording() => acquireRecordingToken();

    /// <summary>
    /// Acquire, start and stop of the recording must name the same channel and uid, and the latter
    /// two also need the resource id from this reply.
    /// </summary>
    public void acquireRecordingToken()
    {
        var body = new RavidoAcquireRequestBody { cname = rtc_channel_name, uid = rtc_uid, clientRequest = new RavidoClientRequest { resourceExpiredHour = 2 } };
        Hub?.GetRecordingResourceId(body, (ok, code, reply) =>
        {
            if (!this.Alive() || isStreamCancelled) return;
            acquireResponse = reply;
            if (reply != null) StartCoroutine(PushCapture());
            else Trace("acquireRecordingToken no resource, code: " + code.ToString(CultureInfo.InvariantCulture));
        });
    }

    private IEnumerator PushCapture()
    {
        yield return new WaitForSeconds(1f);
        // A cancel may have come during the second of waiting, and capture must not start after
        // it.
        if (isStreamCancelled) yield break;
        Capture?.initiateCapture();
    }

    /// <summary>
    /// Needs the stream id from addStream and the resource id from acquireRecordingToken, and
    /// returns without a request while either is missing. A reply takes the stream live.
    /// </summary>
    public void StartRecording()
    {
        if (isStreamCancelled || streamResponse == null || acquireResponse == null) return;
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "StartRecording:: width: {0}, height:{1}, frameRate: {2}, bitrate: {3} ",
            streamSize.x, streamSize.y, deviceSpecificRatio.frameRate, deviceSpecificRatio.bitRate));
        var body = new RavidoStartRecordRequest
        {
            cname = rtc_channel_name,
            uid = rtc_uid,
            resourceId = acquireResponse.resourceId,
            height = streamSize.y,
            width = streamSize.x,
            bitrate = deviceSpecificRatio.bitRate,
            fps = deviceSpecificRatio.frameRate,
        };
        Hub?.StartRecordingRemote(streamResponse.streamId, body, (ok, code, reply) =>
        {
            if (!this.Alive() || isStreamCancelled) return;
            // StopRecording needs the sid in this reply; while the field is null it ends the
            // stream without a remote stop.
            startRecordResponse = reply;
            if (reply != null) StartCoroutine(connectionSuccessful());
            else Trace("StartRecording not started, code: " + code.ToString(CultureInfo.InvariantCulture));
        });
    }

    public IEnumerator connectionSuccessful()
    {
        Trace("connectionSuccessful");
        Show(ConnectionStatusPanel, false);
        Show(ConnectionSuccessPanel, true);
        yield return new WaitForSeconds(1f);
        if (isStreamCancelled) yield break;
        Hub?.StreamStarted();
        Show(ConnectionSuccessPanel, false);
        Show(StreamPanel, true);
        Show(muteIcon, true);
        Show(unmuteIcon, false);
        // The handles are kept because both loops run forever and end only when StopRoutines stops
        // them.
        chatRoutine = StartCoroutine(SendChats());
        pingRoutine = StartCoroutine(PingServer());
        getStreamBlobLocation();
        LogStreamEvent("stream_started");
    }

    private void LogStreamEvent(string action)
    {
        var stream = streamResponse;
        if (stream == null || Hub is not { } hub) return;
        hub.logLiveEvent(new Dictionary<string, object>
        {
            ["action"] = action,
            ["streamId"] = stream.streamId ?? "",
            ["streamerId"] = stream.userId ?? "",
            ["streamerName"] = stream.streamerName ?? "",
            ["streamerTitle"] = stream.streamTitle ?? "",
        });
    }

    public IEnumerator SendChats()
    {
        while (true)
        {
            yield return new WaitForSeconds(ChatFlushSeconds);
            FlushChats();
        }
    }

    private void FlushChats()
    {
        if (remoteChats.Count == 0) return;
        // The hub gets a list of its own, so clearing remoteChats below cannot empty the batch it
        // was handed.
        var batch = new List<RecordingChatMessage>(remoteChats);
        Hub?.AddChats(batch);
        chatHistory.AddRange(batch);
        remoteChats.Clear();
    }

    /// <summary>The ping interval; a missing or zero setting would ping every frame, so it is held at one second at least.</summary>
    public static float PingInterval(LiveParams? live) => Math.Max(1f, live?.pingTimeInSeconds ?? 0);

    /// <summary>
    /// Waits before the first ping, and reads the interval anew each round, so a changed setting
    /// counts from the next wait. The view count sent is the total of joins, not the present
    /// audience.
    /// </summary>
    public IEnumerator PingServer()
    {
        while (true)
        {
            yield return new WaitForSeconds(PingInterval(Live));
            Rest?.UpdateStream(new RavidoStopStreamRequest { streamId = streamResponse?.streamId, viewCount = totalAudienceCount, isLive = true });
            StreamerLinks.Community()?.pingHealth();
        }
    }

    public void getStreamBlobLocation()
    {
        // Held locally so that the location is written to the stream that was asked about, even if
        // streamResponse has changed by the time the reply comes.
        var stream = streamResponse;
        if (stream == null) return;
        Hub?.GetStreamById(stream.streamId, (ok, code, reply) =>
        {
            Trace("getStreamBlobLocation code: " + code.ToString(CultureInfo.InvariantCulture));
            // A reply that finds the hub no longer streaming must not announce the stream as live.
            if (!this.Alive() || Hub is not { IsStreamer: true } || reply == null) return;
            var location = reply.streamBlobLocation;
            if (string.IsNullOrEmpty(location)) return;
            stream.streamBlobLocation = OrbeloLive.RecordedFile(location);
            StreamerLinks.Community()?.userLiveStatus(stream);
        });
    }

    /// <summary>
    /// Stops a live stream; button, countdown, quit, failure and cancel all come through here. The
    /// order matters: viewers are told while the messaging channel is still held, waiting comments
    /// are flushed before the lists are cleared, and the channels are left last.
    /// </summary>
    public void btn_stopStream()
    {
        var hub = Hub;
        if (hub is not { IsStreamer: true }) return;
        Screen.sleepTimeout = screenTimeOut;
        // Cleared before the other steps, so a second call, such as a quit after the countdown ran
        // out, returns at the guard above.
        hub.IsStreamer = false;
        RTMChannel?.SendMessage(RealtimeJson.Write(RealtimeMessages.StreamStopped(RealtimeMessages.MillisecondStamp(DateTime.UtcNow))));
        stopLiveStream();
        if (isRtcStreamEnabled) StopRecording();
        else EndStream();
        StopRoutines();
        FlushChats();
        chatHistory.Clear();
        remoteChats.Clear();
        chatManager?.ClearChat();
        Capture?.stopRenderingCamera();
        Show(StreamPanel, false);
        LeaveChannels();
    }

    /// <summary>
    /// Ends the push and preview but keeps RTCClient, which LeaveChannels still needs in order to
    /// leave the channel.
    /// </summary>
    public void stopLiveStream()
    {
        if (isRtcStreamEnabled && RTCClient != null)
        {
            RTCClient.StopDirectPush();
            RTCClient.StopPreview();
        }
        StreamerLinks.SetGlobalChannelName("");
        StreamerLinks.Community()?.userLiveStopped();
        chatPageBridge?.Stop();
        chatPageBridge = null;
        canShowChallenge = false;
        LogStreamEvent("stream_ended");
    }

    /// <summary>
    /// Ends the stream at once when no recording was started; otherwise EndStream waits for the
    /// answer to the remote stop, while btn_stopStream carries on with its own steps.
    /// </summary>
    public void StopRecording()
    {
        if (acquireResponse == null || startRecordResponse == null || Hub is not { } hub)
        {
            EndStream();
            return;
        }
        var body = new RavidoStopRecordRequest { cname = rtc_channel_name, uid = rtc_uid, sid = startRecordResponse.sid, resourceId = acquireResponse.resourceId };
        // Captured now, because a new set-up may replace streamResponse before the answer arrives.
        var stream = streamResponse;
        bool ended = false;
        hub.StopRecordingRemote(body, (ok, code, reply) =>
        {
            // Lets only the first answer end the stream, should the callback run more than once.
            if (ended) return;
            ended = true;
            EndStream(stream);
        });
    }

    private void EndStream() => EndStream(streamResponse);

    /// <summary>Marks the stream ended on the platform and tells the hub, whatever the recording stop answered.</summary>
    private void EndStream(RavidoStreamResponse? stream)
    {
        UpdateStopStream(stream);
        if (stream != null) (liveHub.Alive() ? liveHub : Hub)?.StreamEnded(stream);
    }

    public void UpdateStopStream() => UpdateStopStream(streamResponse);

    private void UpdateStopStream(RavidoStreamResponse? stream)
    {
        if (stream == null) return;
        // Sends a new record with just the id, the ended flag and the total view count, leaving
        // the registered record untouched.
        Hub?.UpdateStream(new RavidoStreamResponse { streamId = stream.streamId, isLive = false, viewCount = totalAudienceCount });
    }

    /// <summary>
    /// Ends capture and the stored loops. Clearing the handles makes a repeated call harmless to
    /// them. The pause countdown is not among them: it may itself be the caller, by way of
    /// btn_stopStream.
    /// </summary>
    private void StopRoutines()
    {
        Capture?.StopCapture();
        foreach (var routine in new[] { shareRoutine, chatRoutine, pingRoutine, randomCommentRoutine })
            if (routine != null) StopCoroutine(routine);
        shareRoutine = chatRoutine = pingRoutine = randomCommentRoutine = null;
    }

    /// <summary>Leaves the real-time and the messaging channel and drops every client handle.</summary>
    private void LeaveChannels()
    {
        RTCClient?.LeaveChannel();
        RTCClient = null;
        DropMessaging();
    }

    public void btn_cancelStream()
    {
        Trace("btn_cancelStream");
        // Set first, so that pending replies and waits give up at their next check.
        isStreamCancelled = true;
        if (!string.IsNullOrEmpty(streamResponse?.streamId))
        {
            Hub?.DeleteStream(streamResponse.streamId);
            // Returns at its guard if the stream was registered but not yet live; the channels are
            // then left further down.
            btn_stopStream();
        }
        else
        {
            StopRoutines();
            Hub?.logLiveEvent(new Dictionary<string, object> { ["action"] = "stream_cancelled" });
        }
        // A cancel before going live would otherwise keep both channels, and the next set-up
        // would go on with the old real-time channel under a new name.
        if (Hub is not { IsStreamer: true }) LeaveChannels();
        Show(ConnectionStatusPanel, false);
        Show(ConnectionSuccessPanel, false);
        Show(StreamPanel, false);
    }

    public void btn_settings()
    {
        // With 12 viewers present, "%1" in the localized text becomes "12".
        if (settingsConfirmLabel != null) settingsConfirmLabel.text = Localization.Get(SettingsConfirmKey).Replace("%1", currentAudienceCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Keeps two counts: those present and all joins. Two joins, one leave and another join give 2
    /// present and 3 in total. A leave at zero is ignored, so the shown count does not go negative.
    /// </summary>
    public void updateLiveUserCount(bool added)
    {
        if (added)
        {
            currentAudienceCount++;
            totalAudienceCount++;
        }
        else if (currentAudienceCount > 0)
        {
            currentAudienceCount--;
        }
        SetLiveCount();
    }
}
