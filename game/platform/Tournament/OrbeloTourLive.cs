/*
 * Takes one tournament round from a channel name to a recorded live broadcast, and down again.
 * initRTCEngine sizes the picture, opens the video client, starts the direct push and, once a
 * token arrives, joins the channel; TourLiveEventHandler turns the client's join report into the
 * caller's callback. StartStreaming is a separate call for the owner, and its replies chain
 * registration, recording and capture, each waiting for the one before. The replies stay in fields
 * because later steps and StopStreaming need their ids. isStreaming governs the capture and ping
 * loops, and StopStreaming clears it before undoing the rest.
 */
using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;
using RozOvudu.Streaming.Capture;
using RozOvudu.Streaming.GoLive;

namespace RozOvudu.Platform.Tournament;

/// <summary>
/// Streams one tournament round: joins the round's video channel as broadcaster, pushes the game's
/// picture and the microphone straight to the streaming server, registers the stream with the
/// round's tournament fields, has it recorded, and pings it while it runs. No chat, hype or
/// challenges. Whatever it started, <see cref="StopStreaming"/> ends.
/// </summary>
public class OrbeloTourLive : MonoBehaviour
{
    private const string Tag = "[Orbelo] OrbeloTourLive! ";

    /// <summary>
    /// Runs on the client's join report, and at once when initRTCEngine finds a client already
    /// there. A refused channel name or a missing token never reaches it, so a caller must not wait
    /// on it alone.
    /// </summary>
    public Action? onUserJoinedCallback;
    public bool channelJoinedSuccessfully;
    /// <summary>
    /// Filled by the registration reply, even one without a stream id; recording, pings and the
    /// closing update take the id from here. StopStreaming sets it back to null.
    /// </summary>
    public RavidoStreamResponse? streamResponse;
    /// <summary>
    /// Holds the resource id and, with recordResponse, the session id that stopping the recording
    /// needs; unless both are set, no stop request is sent.
    /// </summary>
    public RavidoAcquireResponseBody? acquireResponse;
    public RavidoStartRecordResponse? recordResponse;
    public streamScreenRatio deviceSpecificRatio = new();
    public UIRect _rect;
    /// <summary>
    /// Size of the captured picture, which follows the window; streamSize is the size sent out,
    /// which follows the configuration. The pump is built for streamSize and placed with
    /// textureSize.
    /// </summary>
    public (int x, int y) textureSize;
    public (int x, int y) streamSize;
    public byte[]? capturedBytes;
    public float _nextCaptureTime;
    public string rtc_channel_name = "";
    public IRealtimeVideoClient? RTCClient;
    public string? rtc_token;
    /// <summary>
    /// Starts as the id the caller passed and is replaced by the one in the token reply when that
    /// has one. The recording requests use it as their uid, so the start and the stop must see the
    /// same value.
    /// </summary>
    public string? rtcChannelUserId;
    public Coroutine? shareRoutine;
    public Coroutine? pingRoutine;
    public string streamBlobLocation = "";
    /// <summary>
    /// True from StartCapture to StopStreaming only. A round that is joined and registered but
    /// whose recording did not start still has false here, and then the hub is not told of an end.
    /// </summary>
    public bool isStreaming;

    /// <summary>The tournament controller whose record and recording address this stream fills.</summary>
    public OrbeloTournament? tournament;

    /// <summary>Frames pushed since the stream started (for a look at a running stream).</summary>
    public int framesPushed;

    /// <summary>Whether the direct push to the streaming server runs.</summary>
    public bool isPushing;

    public bool isChannelJoined => channelJoinedSuccessfully;

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    /// <summary>
    /// Looked up on each use and null when there is no client; the callers' "?." then skips the
    /// request, so its reply never comes and the chain stops there. StartStreaming throws instead.
    /// </summary>
    private static IRavidoRestClient? Rest => ZelkoSDKCore.GetRestClient();

    private static LiveParams? Live => ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.liveParams;

    private static EsportParams? Esport => ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.esportParams;

    /// <summary>The live hub told of the stream's start and end; the run's entry's hub when not set.</summary>
    public OrbeloLive? hub;

    private OrbeloLive? Hub => hub.Alive() ? hub : OrbeloZelko.instance?.orbeloLive;

    public void UpdateLog(string text) => CustomLogger?.Log(Tag + text);

    /// <summary>A channel fit for the video service, the push address and the recording: letters, digits, '-' and '_'.</summary>
    public static bool IsChannelName(string? name) => WatchLinks.IsStreamId(name);

    // ---- set-up and join ----

    public void initRTCEngine(string userId, string channelName, Action? joinedcallback)
    {
        // The id, name and callback are stored before the name check, because SetupClient and the
        // later replies read them from the fields.
        rtcChannelUserId = userId;
        rtc_channel_name = channelName ?? "";
        onUserJoinedCallback = joinedcallback;
        // Must stay ahead of SetupClient: StartPush appends this name to the server address as it
        // stands, and the token and recording requests carry it too.
        if (!IsChannelName(rtc_channel_name))
        {
            // The round's channel comes from a link: anything else never reaches an address.
            CustomLogger?.LogError(Tag + "initRTCEngine->not a channel name; the round is not streamed");
            return;
        }
        // Sizes come first, since StartPush and the encoder settings in SetupClient read
        // streamSize and deviceSpecificRatio.
        SetSizes();
        SetupClient();
        if (RTCClient != null)
            UpdateLog("SetExternalVideoSource->returns: " + RTCClient.SetExternalVideoSource(true, true, false).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Works out the capture and output sizes from the window, the orientation and the live
    /// configuration. Without a configuration the output is 1280x720 at 30 frames and a bit rate of
    /// 2500.
    /// </summary>
    private void SetSizes()
    {
        int w = Screen.width, h = Screen.height;
        _rect = new UIRect(0, 0, w, h);
        // The "or null" makes a missing entry count as landscape.
        bool landscape = OrbeloZelko.instance?.screenOrientation is DisplayOrientation.LandscapeLeft or DisplayOrientation.LandscapeRight or null;
        var live = Live;
        int r0 = (int)(live?.streamDefaultResolution ?? 1280), r1 = (int)(live?.streamDefaultResolution1 ?? 720);
        // The capture texture holds the whole screen: 16:9 of its long side, and taller when the screen is.
        textureSize = landscape ? (w, Math.Max(w * 9 / 16, h)) : (Math.Max(h * 9 / 16, w), h);
        // The configured pair is given long side first, so portrait swaps it: 1280 and 720 become
        // 720x1280. For the texture, a 1920x1200 landscape window gives max(1080, 1200), so
        // 1920x1200, while 2560x1080 gives max(1440, 1080), so 2560x1440.
        streamSize = landscape ? (r0, r1) : (r1, r0);
        deviceSpecificRatio = new streamScreenRatio { frameRate = live?.streamDefaultFrameRate ?? 30, bitRate = live?.streamDefaultBitrate ?? 2500 };
        UpdateLog(string.Format(CultureInfo.InvariantCulture, "sizes rect: {0}x{1}, texture: {2}x{3}, stream: {4}x{5}", w, h, textureSize.x, textureSize.y, streamSize.x, streamSize.y));
    }

    private void SetupClient()
    {
        // An existing client is reused: no second push, token request or join, only the callback,
        // so the caller proceeds as after a join.
        if (RTCClient != null)
        {
            onUserJoinedCallback?.Invoke();
            return;
        }
        var client = StreamerLinks.VideoEngine();
        RTCClient = client;
        client.Initialize(Live?.agoraID, new TourLiveEventHandler(this));
        // The push starts before the token is asked for and does not depend on the join. When the
        // token fails it keeps running until StopStreaming ends it.
        StartPush(client);
        Rest?.GetRTCUserToken(0, rtc_channel_name, (ok, code, reply) =>
        {
            // The reply may come after StopStreaming has cleared the client or a later set-up has
            // replaced it; comparing with the captured client drops such a reply instead of
            // joining with an ended one.
            if (!this.Alive() || RTCClient != client) return;
            rtc_token = reply?.token;
            if (!string.IsNullOrEmpty(reply?.userCommunicationsId)) rtcChannelUserId = reply.userCommunicationsId;
            if (string.IsNullOrEmpty(rtc_token) || string.IsNullOrEmpty(rtcChannelUserId))
            {
                Report("OnRTCToken", code, reply, PlayerPrefs.GetString("AdvertisingId", "NotSet"));
                return;
            }
            // Cleared before joining, so that only the join report of this attempt can set it.
            channelJoinedSuccessfully = false;
            // The token is a secret: only the channel is logged.
            UpdateLog("JoinChannel channel: " + rtc_channel_name);
            client.EnableAudio();
            client.EnableVideo();
            client.SetClientRole(RealtimeClientRole.BROADCASTER);
            client.SetVideoEncoderConfiguration(new VideoEncoderSettings
            {
                width = streamSize.x, height = streamSize.y, frameRate = deviceSpecificRatio.frameRate, bitrate = deviceSpecificRatio.bitRate,
                orientationMode = VideoOrientationMode.FIXED_LANDSCAPE, degradationPreference = DegradationPreference.MAINTAIN_FRAMERATE,
                mirrorMode = VideoMirrorMode.AUTO,
            });
            int ret = client.JoinChannel(rtc_token, rtc_channel_name, "", 0);
            UpdateLog("JoinChannel->ret: " + ret.ToString(CultureInfo.InvariantCulture));
        });
    }

    private void StartPush(IRealtimeVideoClient client)
    {
        UpdateLog(string.Format(CultureInfo.InvariantCulture, "cdnpush:: width: {0}, height:{1}, frameRate: {2}, bitrate: {3} ",
            streamSize.x, streamSize.y, deviceSpecificRatio.frameRate, deviceSpecificRatio.bitRate));
        var settings = new VideoEncoderSettings
        {
            width = streamSize.x, height = streamSize.y, frameRate = deviceSpecificRatio.frameRate, bitrate = deviceSpecificRatio.bitRate,
            minBitrate = -1, codec = "H264", degradationPreference = DegradationPreference.MAINTAIN_QUALITY, mirrorMode = VideoMirrorMode.DISABLED,
        };
        var url = (Live?.orbeloRTMPServer ?? "") + rtc_channel_name;
        UpdateLog("publishUrl :: " + url);
        // A return of 0 means the push was started; any other value leaves isPushing false, and
        // the set-up goes on to the join regardless.
        isPushing = client.StartDirectPush(url, settings, publishMicrophone: true, publishCustomVideo: true) == 0;
        client.StartPreview(9);
    }

    /// <summary>
    /// Called by the event handler on a successful join. The rectangle is read again in case the
    /// window changed since SetSizes, and the flag is set before the callback so that the callback
    /// already sees a joined channel.
    /// </summary>
    public void OnUserSuccessfullyJoinedChannel(long userID)
    {
        _rect = new UIRect(0, 0, Screen.width, Screen.height);
        capturedBytes = null;
        channelJoinedSuccessfully = true;
        onUserJoinedCallback?.Invoke();
    }

    // ---- registration, recording, capture and pings ----

    public void StartStreaming()
    {
        // Covers building and sending the request. A missing platform client is thrown below only
        // to end up in this catch as a log line; the caller gets no exception and no result.
        try
        {
            var user = tournament?.tourUser;
            var esport = Esport;
            UpdateLog("addStream");
            var request = new RavidoStreamRequest
            {
                streamTitle = string.IsNullOrEmpty(user?.USER_NAME) ? "OrbeloUser" : user.USER_NAME,
                streamDesc = string.Format(CultureInfo.InvariantCulture, "Round {0} | Match {1}", user?.ROUND_NUMBER ?? 0, user?.MATCH_NUMBER ?? 0),
                viewCount = 0,
                isLive = true,
                channelName = rtc_channel_name,
                numberOfFollowersOfStreamer = 0,
                numberOfCurrentlyLiveUsers = 0,
                streamBlobLocation = "TestBlob",
                streamerName = esport?.streamerName,
                language = "English",
                streamQuality = StreamingData.streamQuality.ToString(),
                gameid = esport?.appId,
                isUserCameraEnabled = false,
                userId = esport?.streamerId,
                tags = string.Format(CultureInfo.InvariantCulture, "Esport|{0}|Round {1}", user?.TOUR_NAME, user?.ROUND_NUMBER ?? 0),
            };
            UpdateLog("StartStreaming");
            var rest = Rest ?? throw new InvalidOperationException("no platform client");
            rest.AddStreamV2(request, (ok, code, reply) =>
            {
                // Replies can arrive after the component is destroyed, so each one checks this
                // before touching fields.
                if (!this.Alive()) return;
                streamResponse = reply;
                if (string.IsNullOrEmpty(reply?.streamId))
                {
                    Report("onStreamAdd", code, reply, ZelkoSDKCore.GetTrimmedAdId());
                    return;
                }
                StartRecording();
            });
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError(Tag + "StartStreaming->" + ex.Message);
        }
    }

    /// <summary>
    /// Three nested requests: a recording resource, the start of the recording with that resource's
    /// id, then the stream's record for the address of the file. A failure in either of the first
    /// two is reported and not tried again.
    /// </summary>
    private void StartRecording()
    {
        UpdateLog("OnStreamInfoAdded->maybeStartRecording");
        UpdateLog("AcquireRecordingToken");
        var acquire = new RavidoAcquireRequestBody { cname = rtc_channel_name, uid = rtcChannelUserId, clientRequest = new RavidoClientRequest { resourceExpiredHour = 2 } };
        Rest?.GetRecordingResourceId(acquire, (ok, code, reply) =>
        {
            if (!this.Alive()) return;
            acquireResponse = reply;
            if (reply == null)
            {
                Report("OnResourceID", code, null, ZelkoSDKCore.GetTrimmedAdId());
                return;
            }
            UpdateLog("StartRecording");
            var start = new RavidoStartRecordRequest
            {
                cname = rtc_channel_name, uid = rtcChannelUserId, resourceId = reply.resourceId, bitrate = deviceSpecificRatio.bitRate,
                height = streamSize.y, width = streamSize.x, fps = deviceSpecificRatio.frameRate,
            };
            Rest?.StartRecordingRemote(streamResponse?.streamId, start, (ok2, code2, started) =>
            {
                if (!this.Alive()) return;
                recordResponse = started;
                // Capture depends on the recording: without a start reply no frames are captured
                // and no pings are sent. The stream's record is asked for either way.
                if (started != null) StartCapture();
                else Report("OnRemoteRecordingStart", code2, null, ZelkoSDKCore.GetTrimmedAdId());
                Hub?.GetStreamById(streamResponse?.streamId, (ok3, code3, record) =>
                {
                    if (!this.Alive()) return;
                    streamBlobLocation = string.IsNullOrEmpty(record?.streamBlobLocation) ? "" : OrbeloLive.RecordedFile(record.streamBlobLocation);
                    // An empty location is not passed on, so an address the tournament already
                    // holds is not wiped.
                    if (tournament != null && streamBlobLocation.Length > 0) tournament.liveUrl = streamBlobLocation;
                });
            });
        });
    }

    private void StartCapture()
    {
        UpdateLog("startCapture");
        Hub?.StreamStarted();
        capturedBytes = null;
        // Set before the loops start, because the pump runs and FrameIn accepts pictures only
        // while it is true.
        isStreaming = true;
        pingRoutine = StartCoroutine(Ping());
        shareRoutine = StartCoroutine(Share());
        Hub?.logLiveEvent(new Dictionary<string, object>
        {
            ["action"] = "tourlivestarted", ["streamid"] = streamResponse?.streamId ?? "", ["userid"] = streamResponse?.userId ?? "",
        });
        StreamerLinks.SetGlobalChannelName(rtc_channel_name);
        if (OrbeloZelko.instance is { } entry) entry.globalStreamId = streamResponse?.streamId;
    }

    private IEnumerator Ping()
    {
        while (true)
        {
            // The wait is at least one second: a configured 0 gives 1, and a missing value gives
            // 30. Real time is used so that a paused or slowed game clock does not hold back the
            // pings.
            yield return new WaitForSecondsRealtime(Math.Max(1u, Live?.pingTimeInSeconds ?? 30));
            // Tested after the wait, so a stream that ended meanwhile is not marked live again by
            // a last ping.
            if (!isStreaming) yield break;
            Rest?.UpdateStream(new RavidoStopStreamRequest { streamId = streamResponse?.streamId, isLive = true });
        }
    }

    private IEnumerator Share()
    {
        UpdateLog("[OrbeloTournament] OrbeloTourLive! startScreenShare");
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        // Seconds between captures, such as 1/30 or about 0.033 at 30 frames. The Math.Max avoids
        // dividing by zero when the configured rate is 0.
        _nextCaptureTime = 1f / Math.Max(1, deviceSpecificRatio.frameRate);
        if (streamSize.x <= 0 || streamSize.y <= 0) yield break;
        // A pump is built for one output size; it is reused while the size holds, and otherwise
        // disposed of and replaced.
        if (pump == null || pump.width != streamSize.x || pump.height != streamSize.y)
        {
            pump?.Dispose();
            // The client is handed over as a function that reads the field when called, so the
            // pump gets null after StopStreaming and a new client after a restart, without being
            // rebuilt.
            pump = new FramePump(streamSize, Push) { arrived = FrameIn, engine = () => RTCClient };
        }
        var orientation = OrbeloZelko.instance?.screenOrientation ?? DisplayOrientation.LandscapeLeft;
        pump.Place(orientation, textureSize, _rect);
        yield return pump.Run(_nextCaptureTime, () => isStreaming, m => UpdateLog("ReadPixels " + m));
    }

    /// <summary>
    /// Outlives a single stream: StopStreaming leaves it in place for the next one, and OnDestroy
    /// disposes of it.
    /// </summary>
    private FramePump? pump;

    /// <summary>Main thread: a picture is in; it is pushed from the pump's writer in its own buffer.</summary>
    private bool FrameIn(byte[] frame)
    {
        // Refuses a picture that arrives after the stop, so it is neither counted nor kept.
        if (!isStreaming) return false;
        capturedBytes = frame;
        framesPushed++;
        return true;
    }

    /// <summary>Worker thread: its own copy of one frame to the client; touches nothing else.</summary>
    private void Push(byte[] frame, IRealtimeVideoClient? client) =>
        client?.PushVideoFrame(new ExternalVideoFrame
        {
            type = 1, format = 4, buffer = frame, stride = pump?.width ?? 0, height = pump?.height ?? 0, rotation = 0, timestamp = Environment.TickCount64,
        });

    /// <summary>
    /// Writes a failed step to the log and sends it as an event, with "NotSet" for a missing
    /// advertising id and an empty string for missing data. It stops nothing; what already runs
    /// goes on until StopStreaming.
    /// </summary>
    private void Report(string action, long code, object? data, string? adId)
    {
        var record = new Dictionary<string, object>
        {
            ["advert_id"] = adId ?? "NotSet", ["action"] = action, ["responseCode"] = code, ["data"] = data ?? "",
        };
        CustomLogger?.LogError(Tag + action + " failed, code: " + code.ToString(CultureInfo.InvariantCulture));
        OrbeloZelko.instance?.logEvent("TourLiveError", record);
    }

    // ---- stop ----

    /// <summary>
    /// Ends everything the stream started, each step on its own so that one failing does not leave
    /// the others running: capture and pings, the recording, the direct push and preview, the
    /// channel, and the platform's and the hub's record of the stream.
    /// </summary>
    public void StopStreaming()
    {
        // Remembered before the flag is cleared, since the hub step below must run only if
        // StartCapture had announced the stream.
        bool wasStreaming = isStreaming;
        isStreaming = false;
        Step("loops", () =>
        {
            if (shareRoutine != null) StopCoroutine(shareRoutine);
            if (pingRoutine != null) StopCoroutine(pingRoutine);
            shareRoutine = pingRoutine = null;
        });
        Step("recording", () =>
        {
            if (acquireResponse != null && recordResponse != null)
                Rest?.StopRecordingRemote(new RavidoStopRecordRequest { cname = rtc_channel_name, uid = rtcChannelUserId, resourceId = acquireResponse.resourceId, sid = recordResponse.sid }, null);
        });
        UpdateLog("stopInternalStreaming:: " + (RTCClient != null ? "client" : "no client"));
        var client = RTCClient;
        // The field is emptied before the client is shut down, so a late token reply is dropped
        // and the next initRTCEngine creates a new client. The steps below use the local copy.
        RTCClient = null;
        if (client != null)
        {
            Step("push", () => client.StopDirectPush());
            Step("preview", () => client.StopPreview());
            Step("leave", () => client.LeaveChannel());
        }
        isPushing = false;
        channelJoinedSuccessfully = false;
        var stream = streamResponse;
        // A registered stream is marked as not live even if capture never began; only the hub's
        // notice depends on wasStreaming.
        if (stream?.streamId != null)
        {
            Step("update", () => Rest?.UpdateStream(new RavidoStopStreamRequest { streamId = stream.streamId, isLive = false }));
            if (wasStreaming) Step("hub", () => Hub?.StreamEnded(stream));
        }
        // With the replies, the client and the coroutines cleared, a second call finds nothing
        // left to end.
        streamResponse = null;
        acquireResponse = null;
        recordResponse = null;
    }

    /// <summary>
    /// Runs one part of the shutdown and logs what it throws under the step's name. It catches only
    /// what is thrown during the call, not a request that fails later.
    /// </summary>
    private void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError(Tag + "StopStreaming " + name + "->" + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        // Skipped when there is neither a client nor a running capture. The pump is disposed of
        // after the stop, once isStreaming is false and its loop has been told to end.
        if (RTCClient != null || isStreaming) StopStreaming();
        pump?.Dispose();
        pump = null;
    }
}

/// <summary>The tournament streamer's reports from the video client.</summary>
public sealed class TourLiveEventHandler : IRealtimeVideoEvents
{
    public readonly OrbeloTourLive _streamManager;

    public TourLiveEventHandler(OrbeloTourLive streamManager) => _streamManager = streamManager;

    /// <summary>
    /// The one report that changes the streamer's state; the others are only logged.
    /// </summary>
    public void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed)
    {
        _streamManager.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnJoinChannelSuccess channel: {0}, uid: {1}, elapsed: {2}", channelId, localUid, elapsed));
        _streamManager.OnUserSuccessfullyJoinedChannel(localUid);
    }

    /// <summary>
    /// A rejoin is not passed on as a join, so the joined callback does not run a second time after
    /// a dropped connection.
    /// </summary>
    public void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed) => _streamManager.UpdateLog("OnRejoinChannelSuccess " + channelId);
    public void OnError(int code, string message) => _streamManager.UpdateLog(string.Format(CultureInfo.InvariantCulture, "OnError err: {0}, msg: {1}", code, message));
    public void OnLeaveChannel() => _streamManager.UpdateLog("OnLeaveChannel");
    public void OnFirstLocalVideoFramePublished(int elapsed) => _streamManager.UpdateLog("OnFirstLocalVideoFramePublished");
    public void OnLocalVideoStateChanged(int state, int reason) => _streamManager.UpdateLog("OnLocalVideoStateChanged " + state.ToString(CultureInfo.InvariantCulture));
    public void OnUserJoined(uint uid, int elapsed) => _streamManager.UpdateLog("OnUserJoined " + uid.ToString(CultureInfo.InvariantCulture));
    public void OnUserOffline(uint uid, int reason) => _streamManager.UpdateLog("OnUserOffline " + uid.ToString(CultureInfo.InvariantCulture));
    public void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole) => _streamManager.UpdateLog("OnClientRoleChanged " + newRole);
}
