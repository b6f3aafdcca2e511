/*
 * Runs the streamer's set-up as a chain of callbacks instead of one blocking call.
 * InitializeStream resets the screen, creates the video engine and asks for a token; the reply
 * joins the video channel, and OrbeloLiveHandler's join event starts the messaging token, login
 * and channel join, which end in completedCallback. With isRtcStreamEnabled off, the chain begins
 * at the messaging step. The steps pass their results on in shared fields such as rtc_token,
 * RTMClient and RTMChannel. A missing token or a refused login or join is logged and ends the
 * chain, so the callback does not run. DropMessaging undoes the messaging half.
 */
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Streaming;

// Set-up: sizes, channel name, the real-time client as broadcaster, the messaging login and the
// host's channel; the caller's callback runs once that channel is joined.
public partial class OrbeloLiveStream
{
    /// <summary>The real-time event handler bound to one streamer.</summary>
    public sealed class OrbeloLiveHandler : IRealtimeVideoEvents
    {
        public readonly OrbeloLiveStream _liveManager;

        public OrbeloLiveHandler(OrbeloLiveStream liveManager) => _liveManager = liveManager;

        public void OnJoinChannelSuccess(string channelId, uint localUid, int elapsed)
        {
            // Events are posted to the main thread and can arrive after the streamer was
            // destroyed, so this is checked before the set-up goes on.
            if (!_liveManager.Alive()) return;
            _liveManager.Trace("OnJoinChannelSuccess version: " + _liveManager.RTCClient?.Version);
            _liveManager.Trace(string.Format(CultureInfo.InvariantCulture, "OnJoinChannelSuccess channelName: {0}, uid: {1}, elapsed: {2}", channelId, localUid, elapsed));
            _liveManager.OnUserSuccessfullyJoinedRTCChannel(localUid);
        }

        public void OnRejoinChannelSuccess(string channelId, uint localUid, int elapsed) =>
            _liveManager.Trace(string.Format(CultureInfo.InvariantCulture, "OnRejoinChannelSuccess channelName: {0}, uid: {1}, elapsed: {2}", channelId, localUid, elapsed));

        public void OnError(int code, string message)
        {
            _liveManager.Trace(string.Format(CultureInfo.InvariantCulture, "OnError err: {0}, msg: {1}", code, message));
            // Only a failed direct push is acted on. Other codes, such as a refused join, are just
            // logged.
            if (code == RozOvudu.Streaming.Capture.FfmpegPushingClient.ERR_DIRECT_PUSH_FAILED && _liveManager.Alive()) _liveManager.DirectPushFailed(message);
        }

        public void OnLeaveChannel() => _liveManager.Trace("OnLeaveChannel");

        /// <summary>
        /// Recording hangs on this event and not on the join, so there is already video in the
        /// channel. LoopbackVideoService raises it once per join.
        /// </summary>
        public void OnFirstLocalVideoFramePublished(int elapsed)
        {
            if (_liveManager.Alive()) _liveManager.StartRecording();
        }

        public void OnLocalVideoStateChanged(int state, int reason)
        {
        }

        public void OnUserJoined(uint uid, int elapsed) =>
            _liveManager.Trace(string.Format(CultureInfo.InvariantCulture, "OnUserJoined uid: ${0} elapsed: ${1}", uid, elapsed));

        public void OnUserOffline(uint uid, int reason) =>
            _liveManager.Trace(string.Format(CultureInfo.InvariantCulture, "OnUserOffLine uid: ${0}, reason: ${1}", uid, reason));

        public void OnClientRoleChanged(RealtimeClientRole oldRole, RealtimeClientRole newRole) =>
            _liveManager.Trace("OnClientRoleChanged " + oldRole + " -> " + newRole);
    }

    /// <summary>
    /// onInitialised may run before this method returns: when RTCClient already exists it is called
    /// straight away, ahead of the hiding of the hype panels below. Otherwise it waits for the
    /// messaging channel.
    /// </summary>
    public void InitializeStream(Action onInitialised)
    {
        EnsureParts();
        Show(ConnectionStatusPanel, true);
        // The same component serves the next stream too, so flags, viewer entries and the selected
        // user left by the last one are cleared first.
        isStreamCancelled = false;
        canShowChallenge = false;
        appOutOfFocus = false;
        Show(challengeGO, true);
        Show(acceptedGO, false);
        Show(viewersHolder, false);
        // Going from the last child to the first keeps the remaining indexes valid even if a
        // destroyed child leaves the list at once.
        if (viewersGridHolder != null)
            for (int i = viewersGridHolder.childCount - 1; i >= 0; i--) Destroy(viewersGridHolder.GetChild(i).gameObject);
        oppChallengeUsers = new List<GameObject>();
        selectedRavidoUser = null;
        if (streamerChallengeBtn != null) streamerChallengeBtn.interactable = true;

        SetRect();

        completedCallback = onInitialised;
        // Both paths need the names: without video, checkRTMEngine reads rtm_channel_name
        // directly.
        setChannelInfo();

        if (isRtcStreamEnabled)
        {
            if (RTCClient != null)
            {
                // An earlier set-up still holds its channels: go on with them.
                completedCallback?.Invoke();
            }
            else
            {
                setChannelInfo();
                // The order matters. SetExternalVideoSource needs the client made here, and
                // getRTCToken comes last because its reply joins the channel.
                checkRTCEngine();
                SetExternalVideoSource();
                getRTCToken();
            }
        }
        else
        {
            // No video service picks a uid on this path, so the engine clock in whole seconds
            // stands in: 12.7 gives 12.
            rtc_user_id = (uint)Math.Max(0, Time.time);
            checkRTMEngine();
        }
        Show(hypeState, false);
        Show(hypeOverlay, false);
    }

    /// <summary>
    /// Makes the texture's short side at least 9/16 of the long one, in whole pixels. A portrait
    /// screen of 1080x2400 gives 2400 * 9 / 16 = 1350, so the texture is 1350x2400; at 1080x1920 it
    /// stays 1080x1920. The stream size comes from the settings instead, as (res0, res1) in
    /// landscape and swapped in portrait, and is 0x0 without settings.
    /// </summary>
    public void SetRect()
    {
        var screen = ScreenUtils.ScreenSize;
        int w = screen.x, h = screen.y;
        _rect = (0, 0, w, h);
        var live = Live;
        int res0 = (int)(live?.streamDefaultResolution ?? 0), res1 = (int)(live?.streamDefaultResolution1 ?? 0);
        if (IsLandscape)
        {
            textureSize = (w, Math.Max(h, w * 9 / 16));
            streamSize = (res0, res1);
        }
        else
        {
            textureSize = (Math.Max(w, h * 9 / 16), h);
            streamSize = (res1, res0);
        }
        deviceSpecificRatio = new streamScreenRatio { frameRate = live?.streamDefaultFrameRate ?? 0, bitRate = live?.streamDefaultBitrate ?? 0 };
        CreateTexture();
        Trace(string.Format(CultureInfo.InvariantCulture, "SetRect rect: {0}x{1}, texture: {2}x{3}, stream: {4}x{5}",
            w, h, textureSize.x, textureSize.y, streamSize.x, streamSize.y));
    }

    private static bool IsLandscape => LiveEntry.ScreenOrientation() is DisplayOrientation.LandscapeLeft or DisplayOrientation.LandscapeRight;

    /// <summary>The capture texture, made once and kept for every later stream.</summary>
    public void CreateTexture()
    {
        // With no usable size nothing is made, and a later call can still do it;
        // onSuccessfulJoining tries again for that reason.
        if (_texture != null || textureSize.x <= 0 || textureSize.y <= 0) return;
        _texture = new Texture2D(textureSize.x, textureSize.y);
        _texture.Fill(new Color(0, 0, 0, 1));
        _texture.Apply();
    }

    public void setChannelInfo()
    {
        var name = ZelkoSDKCore.GetChannelName();
        myChannelName = name;
        // Without a name this becomes an empty string, while myChannelName stays null.
        rtc_channel_name = name ?? "";
        rtm_channel_name = RealtimeMessages.ChannelFor(rtc_channel_name);
    }

    public void checkRTCEngine()
    {
        if (RTCClient != null)
        {
            onSuccessfulJoining();
            return;
        }
        RTCClient = StreamerLinks.VideoEngine();
        // The result is only logged. A fresh LoopbackVideoService answers -2 to a blank app id and
        // then refuses later calls with -7.
        int result = RTCClient.Initialize(Live?.agoraID, new OrbeloLiveHandler(this));
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[OrbeloLive] OrbeloLiveStream! checkRTCEngine->RTCClient Initialize: {0}", result));
    }

    public void SetExternalVideoSource()
    {
        // Asks for raw, not encoded, frames from outside. LoopbackVideoService rejects pushed
        // frames until this is on. The -1 means there is no client.
        int result = RTCClient?.SetExternalVideoSource(true, true, false) ?? -1;
        Trace("SetExternalVideoSource returns:" + result.ToString(CultureInfo.InvariantCulture));
    }

    public void getRTCToken()
    {
        var channel = rtc_channel_name;
        // The 0 matches the uid given to JoinChannel, which leaves the choice to the service.
        // Without a REST client no request goes out and the chain stops here.
        Rest?.GetRTCUserToken(0, channel, (ok, code, reply) =>
        {
            if (!this.Alive()) return;
            rtc_token = reply?.token;
            rtc_uid = reply?.userCommunicationsId;
            if (!string.IsNullOrEmpty(rtc_token)) joinRTCChannel();
            else Trace("getRTCToken no token, code: " + code.ToString(CultureInfo.InvariantCulture));
        });
    }

    public void joinRTCChannel()
    {
        var client = RTCClient;
        if (client == null) return;
        client.EnableAudio();
        client.EnableVideo();
        // Role and encoder are set before the join, so the stream enters the channel as
        // broadcaster with its final size and rates.
        client.SetClientRole(RealtimeClientRole.BROADCASTER);
        client.SetVideoEncoderConfiguration(new VideoEncoderSettings
        {
            width = streamSize.x,
            height = streamSize.y,
            frameRate = deviceSpecificRatio.frameRate,
            bitrate = deviceSpecificRatio.bitRate,
            orientationMode = IsLandscape ? VideoOrientationMode.FIXED_LANDSCAPE : VideoOrientationMode.FIXED_PORTRAIT,
            degradationPreference = DegradationPreference.MAINTAIN_FRAMERATE,
            mirrorMode = VideoMirrorMode.AUTO,
        });
        // A result of 0 only means the request was taken. LoopbackVideoService returns 0 even for
        // an empty token and reports error 110 later through OnError; success arrives as
        // OnJoinChannelSuccess.
        int ret = client.JoinChannel(rtc_token, rtc_channel_name, "", 0);
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[OrbeloLive] OrbeloLiveStream! joinRTCChannel->ret: {0}", ret));
    }

    public void OnUserSuccessfullyJoinedRTCChannel(uint uid)
    {
        // Keeps the uid the service really picked, which also identifies the streamer to the chat
        // bridge below.
        rtc_user_id = uid;
        checkRTMEngine();
        var userName = ZelkoSDKCore.GetUserService()?.GetUserName();
        chatPageBridge = StreamerLinks.ChatBridgeFactory?.Invoke(new StreamChatBridgeArgs(rtc_channel_name, rtc_channel_name,
            uid.ToString(CultureInfo.InvariantCulture), string.IsNullOrEmpty(userName) ? "Guest" : userName, null));
        if (chatPageBridge != null) HostMessaging?.OnChatBridgeCreated(chatPageBridge);
    }

    public void checkRTMEngine()
    {
        var client = StreamerLinks.MessagingClient();
        client.PeerMessageReceived += OnPeerMessage;
        RTMClient = client;
        var channel = rtm_channel_name;
        Rest?.GetRTMUserToken(0, channel, (ok, code, reply) =>
        {
            // The reply may belong to a client that has since been dropped or replaced; comparing
            // with the captured one keeps an old token out of the new session.
            if (!this.Alive() || RTMClient != client) return;
            rtm_token = reply?.token;
            if (!string.IsNullOrEmpty(rtm_token)) loginRTMClient();
            else Trace("checkRTMEngine no messaging token, code: " + code.ToString(CultureInfo.InvariantCulture));
        });
    }

    public void loginRTMClient()
    {
        var client = RTMClient;
        if (client == null) return;
        var userId = StreamerLinks.GameUserId();
        client.Login(rtm_token, userId, ok =>
        {
            if (!this.Alive() || RTMClient != client) return;
            if (ok) RTMClientLoginSuccessHandler();
            else RTMClientLoginFailureHandler(userId, 1);
        });
    }

    public void RTMClientLoginSuccessHandler() => joinRTMChannel();

    /// <summary>
    /// loginRTMClient passes a fixed 1, as the login reply is only a yes or no.
    /// </summary>
    public void RTMClientLoginFailureHandler(string? id, int errorCode) =>
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "[OrbeloLive] OrbeloLiveStream! RTMClientLoginFailureHandler id: {0}, errorCode: {1}", id, errorCode));

    public void joinRTMChannel()
    {
        var client = RTMClient;
        if (client == null) return;
        var channel = client.CreateChannel(rtm_channel_name);
        // Handlers are attached and RTMChannel is set before Join, so no early message is missed
        // and the check in the reply passes even if it comes at once.
        channel.MessageReceived += OnChannelMessage;
        channel.MemberJoined += OnMemberJoined;
        channel.MemberLeft += OnMemberLeft;
        channel.AttributesUpdated += OnAttributesUpdated;
        RTMChannel = channel;
        channel.Join(ok =>
        {
            if (!this.Alive() || RTMChannel != channel) return;
            if (ok) RTMJoinSuccessHandler(client.UserId);
            else RTMJoinFailureHandler();
        });
    }

    public void RTMJoinSuccessHandler(string? userId)
    {
        myRTMUserId = userId;
        onSuccessfulJoining();
    }

    public void RTMJoinFailureHandler() => Trace("RTMJoinFailureHandler");

    public void RTMLeaveHandler() => Trace("RTMLeaveHandler");

    public void onSuccessfulJoining()
    {
        CreateTexture();
        completedCallback?.Invoke();
    }

    // The host's channel traffic goes to the host messaging part; without one the streamer still
    // counts its viewers.
    private void OnChannelMessage(string from, string text) => HostMessaging?.RTMChannelMessageReceivedHandler(from, text);

    private void OnPeerMessage(string from, string text) => HostMessaging?.OnMessageReceivedFromPeerHandler(from, text);

    private void OnMemberJoined(string userId)
    {
        // Web chat guests are left out of this fallback count on joining and on leaving, so the
        // two stay balanced.
        if (HostMessaging is { } host) host.OnMemberJoined(userId);
        else if (!OrbeloHostMessaging.IsWebChatGuest(userId)) updateLiveUserCount(true);
    }

    private void OnMemberLeft(string userId)
    {
        if (HostMessaging is { } host) host.OnMemberLeft(userId);
        else if (!OrbeloHostMessaging.IsWebChatGuest(userId)) updateLiveUserCount(false);
    }

    private void OnAttributesUpdated(IReadOnlyDictionary<string, string> attributes) => HostMessaging?.OnChannelAttributesUpdated(attributes);

    /// <summary>
    /// Leaves the channel before logging out the client that made it. Clearing both fields makes
    /// late token, login and join replies fail their comparison and stop, and lets a second call do
    /// nothing.
    /// </summary>
    private void DropMessaging()
    {
        if (RTMChannel is { } channel)
        {
            channel.Leave();
            channel.MessageReceived -= OnChannelMessage;
            channel.MemberJoined -= OnMemberJoined;
            channel.MemberLeft -= OnMemberLeft;
            channel.AttributesUpdated -= OnAttributesUpdated;
            RTMLeaveHandler();
        }
        RTMChannel = null;
        if (RTMClient is { } client)
        {
            client.Logout();
            client.PeerMessageReceived -= OnPeerMessage;
        }
        RTMClient = null;
    }
}
