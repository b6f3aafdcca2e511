using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;

namespace RozOvudu.Streaming;

/// <summary>The watch screen as a stream player reports to it.</summary>
public interface IStreamWatchScreen
{
    /// <summary>A text from the stream's messaging channel (channel or peer message).</summary>
    void msgReceived(string text);

    /// <summary>The same text with its sender as the messaging service stamped it; screens that check senders take this one.</summary>
    void msgReceivedFrom(string fromUserId, string text) => msgReceived(text);

    /// <summary>An opponent's stream announced on the channel; the screen fetches and adds it.</summary>
    void getStreamById(string streamId);
}

/// <summary>The player's links to the services it plays through; tests set their own and put the defaults back with <see cref="Reset"/>.</summary>
public static class PlayerLinks
{
    public static Func<IAudienceVideoClient> VideoClient { get; set; } = null!;
    public static Func<IRealtimeMessagingClient> MessagingClient { get; set; } = null!;

    /// <summary>The platform entry's game user id (the messaging login).</summary>
    public static Func<string?> GameUserId { get; set; } = null!;

    static PlayerLinks() => Reset();

    public static void Reset()
    {
        // The in-process service, read back from the media relay whenever the configuration names one.
        VideoClient = () => RelayAudienceClient.Around(LoopbackAudienceService.Engine);
        MessagingClient = MessagingServices.CreateClient;
        GameUserId = () => OrbeloZelko.instance?.gameUserId;
    }
}

/// <summary>
/// Plays one stream on the watch screen: a live one as audience of its video channel, with its
/// messaging channel joined as a viewer; a recorded one from its file through the client's media
/// player. One player object serves one stream and is destroyed after it.
/// </summary>
public partial class OrbeloVideoPlayer : MonoBehaviour, IMessagingClientHolder
{
    private const string PlayerTag = "[Orbelo] OrbeloVideoPlayer! ";
    private const string MessagingTag = "[OrbeloLive] OrbeloStreamVideo! ";
    private const string ErrorTag = "[OrbeloException] OrbeloVideoPlayer! ";

    public Transform? videoParent;
    public GameObject? controlsGO;
    public GameObject? playBtnObj;
    public GameObject? pauseBtnObj;
    public GameObject? muteObj;
    public GameObject? unmuteObj;
    public GameObject? fullScreenObj;
    public Slider? seekBar;
    public Label? timerTF;
    public IStreamWatchScreen? watchStream;
    public GameObject? streamEndedObj;
    public RavidoStreamResponse? streamResponse;
    public Action<bool, int>? user_statusCB;
    public Action? videoLoadedCB;
    public RavidoChatResponse? chatResponse;
    public OrbeloChatManager? chatManager;
    public int currentChatIndex;
    public int currentChatTime;
    public bool isSlideTimeSlider;
    public string? rtc_token;
    public string? rtc_user_id;
    public IAudienceVideoClient? RtcEngine;
    public IStreamMediaPlayer? MediaPlayer;
    public string? rtm_token;
    public IRealtimeMessagingClient? RTMClient;
    IRealtimeMessagingClient? IMessagingClientHolder.MessagingClient => RTMClient;
    public IRealtimeChannel? RTMChannel;
    public GameObject? mediaPlayerLoaded;
    public int myRTMUserId;
    public long totalDuration;
    public long currentTime;

    /// <summary>Every video view made for this stream (a live channel may carry several users).</summary>
    // Not readonly: a copy of the template player gets a list of its own.
    private List<GameObject> videoViews = new();

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    private static LiveParams? Live => ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.liveParams;

    private bool IsLive => streamResponse?.isLive == true;

    private string ChannelName => streamResponse?.channelName ?? "";

    private string MessagingChannelName => RealtimeMessages.ChannelFor(ChannelName);

    public void UpdateLog(string msg) => CustomLogger?.Log(msg);

    private void Caught(string method, Exception ex) => CustomLogger?.LogError(ErrorTag + method + "->msg: " + ex.Message + " ");

    // ---- start ----

    public void playRecordedVideo(RavidoStreamResponse m_streamResponse, Action<bool, int>? userstatusCB, Action? videoLoadedCB)
    {
        streamEndedObj?.SetActive(false);
        CustomLogger?.Log(PlayerTag + "playRecordedVideo->m_streamResponse: " + m_streamResponse?.streamId);
        streamResponse = m_streamResponse;
        user_statusCB = userstatusCB;
        this.videoLoadedCB = videoLoadedCB;
        getRTCToken();
        muteObj?.SetActive(false);
        unmuteObj?.SetActive(false);
    }

    public void SetChats(RavidoChatResponse? chats, OrbeloChatManager? m_chatManager)
    {
        try
        {
            chatResponse = chats;
            chatManager = m_chatManager;
            if (IsLive) chatManager?.PopulateChat(chats);
        }
        catch (Exception ex)
        {
            Caught("SetChats", ex);
        }
    }

    public void getRTCToken()
    {
        var rest = ZelkoSDKCore.GetRestClient();
        if (rest == null)
        {
            CustomLogger?.Log(PlayerTag + "getRTCToken->no platform client");
            return;
        }
        var stream = streamResponse;
        rest.GetRTCUserToken(1, ChannelName, (ok, code, reply) =>
        {
            if (!this.Alive() || streamResponse != stream) return;
            // The reply carries the token itself, which never goes to the log.
            CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, PlayerTag + "getRTCToken->code: {0}, token: {1}", code,
                string.IsNullOrEmpty(reply?.token) ? "none" : "received"));
            rtc_token = reply?.token;
            if (string.IsNullOrEmpty(rtc_token)) return;
            loadMediaPlayer();
        });
    }

    private void loadMediaPlayer()
    {
        InitEngine();
        if (!IsLive) InitMediaPlayer();
        JoinChannelWithMPK();
    }

    public void InitEngine()
    {
        RtcEngine = PlayerLinks.VideoClient();
        int result = RtcEngine.Initialize(Live?.agoraID, new UserEventHandler(this));
        RtcEngine.SetLogFile(Application.persistentDataPath + "/rtc.log");
        CustomLogger?.Log(PlayerTag + "InitEngine->result: " + result.ToString(CultureInfo.InvariantCulture));
    }

    public void InitMediaPlayer()
    {
        MediaPlayer = RtcEngine?.CreateMediaPlayer();
        if (MediaPlayer == null)
        {
            CustomLogger?.Log("CreateMediaPlayer failed!");
            return;
        }
        MediaPlayer.RegisterObserver(new MpkEventHandler(this));
        CustomLogger?.Log("playerId id: " + MediaPlayer.Id.ToString(CultureInfo.InvariantCulture));
    }

    public void JoinChannelWithMPK()
    {
        var client = RtcEngine;
        if (client == null) return;
        client.SetClientRole(RealtimeClientRole.AUDIENCE);
        int ret = client.JoinChannel(rtc_token, ChannelName, 0, subscribeAudio: true, subscribeVideo: true);
        CustomLogger?.Log(PlayerTag + "JoinChannelWithMPK->ret: " + ret.ToString(CultureInfo.InvariantCulture));
    }

    public void OnUserSuccessfullyJoinedChannel(uint uid)
    {
        rtc_user_id = uid.ToString(CultureInfo.InvariantCulture);
        if (IsLive) initRTMEngine();
        else startPlayingVideo();
    }

    // ---- messaging (live) ----

    public void initRTMEngine()
    {
        var client = PlayerLinks.MessagingClient();
        client.PeerMessageReceived += OnMessageReceivedFromPeerHandler;
        RTMClient = client;
        var rest = ZelkoSDKCore.GetRestClient();
        rest?.GetRTMUserToken(0, MessagingChannelName, (ok, code, reply) =>
        {
            if (!this.Alive() || RTMClient != client) return;
            rtm_token = reply?.token;
            if (string.IsNullOrEmpty(rtm_token))
            {
                CustomLogger?.Log(MessagingTag + "initRTMEngine no messaging token, code: " + code.ToString(CultureInfo.InvariantCulture));
                return;
            }
            var userId = PlayerLinks.GameUserId();
            client.Login(rtm_token, userId, loggedIn =>
            {
                if (!this.Alive() || RTMClient != client) return;
                if (loggedIn) RTMClientLoginSuccessHandler();
                else RTMClientLoginFailureHandler(userId, 1);
            });
        });
    }

    public void RTMClientLoginSuccessHandler()
    {
        var client = RTMClient;
        if (client == null) return;
        var channel = client.CreateChannel(MessagingChannelName);
        channel.MessageReceived += OnChannelMessageReceived;
        channel.MemberJoined += OnMemberJoinedHandler;
        channel.MemberLeft += OnMemberLeftHandler;
        channel.AttributesUpdated += OnAttributesUpdatedHandler;
        RTMChannel = channel;
        channel.Join(joined =>
        {
            if (!this.Alive() || RTMChannel != channel) return;
            if (joined) RTMJoinSuccessHandler();
            else RTMJoinFailureHandler(rtc_user_id, 1);
        });
    }

    public void RTMClientLoginFailureHandler(string? id, int errorCode) =>
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, MessagingTag + "RTMCallback RTMClientLoginFailureHandler id: {0}, errorCode: {1}", id, errorCode));

    public void RTMJoinFailureHandler(string? uid, int errorCode) =>
        CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, MessagingTag + "RTMCallback RTMJoinFailureHandler uid: {0}, errorCode: {1}", uid, errorCode));

    public void RTMJoinSuccessHandler()
    {
        CustomLogger?.Log(MessagingTag + "RTMCallback RTMJoinSuccessHandler channel: " + MessagingChannelName);
        myRTMUserId = RtmUserIdOf(rtc_user_id);
        var channel = RTMChannel;
        channel?.GetAttributes(null, attributes =>
        {
            if (this.Alive() && RTMChannel == channel) OnAttributesUpdatedHandler(attributes);
        });
        startPlayingVideo();
        // The messaging client offers no member list; the count moves with members joining and leaving.
    }

    /// <summary>A local uid above the signed range keeps its 32 bits (read back as unsigned it is the same id).</summary>
    public static int RtmUserIdOf(string? uid) =>
        uint.TryParse(uid, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? unchecked((int)value) : 0;

    public int getRtmUserId() => myRTMUserId;

    private void OnChannelMessageReceived(string fromUserId, string text)
    {
        CustomLogger?.Log(MessagingTag + "RTMCallback ChannelMessageReceived from: " + fromUserId);
        watchStream?.msgReceivedFrom(fromUserId, text);
    }

    private void OnMessageReceivedFromPeerHandler(string fromUserId, string text)
    {
        if (!this.Alive()) return;
        CustomLogger?.Log(MessagingTag + "RTMCallback MessageReceivedFromPeer from: " + fromUserId);
        watchStream?.msgReceivedFrom(fromUserId, text);
    }

    private void OnMemberJoinedHandler(string userId) => user_statusCB?.Invoke(true, 1);

    private void OnMemberLeftHandler(string userId) => user_statusCB?.Invoke(false, 1);

    private void OnAttributesUpdatedHandler(IReadOnlyDictionary<string, string> attributes)
    {
        CustomLogger?.Log(MessagingTag + "RTMCallback attributes count: " + attributes.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var (key, value) in attributes)
        {
            CustomLogger?.Log(MessagingTag + "RTMCallback attribute " + key + ": " + value);
            if (key == "OSI" && !string.IsNullOrEmpty(value)) watchStream?.getStreamById(value);
        }
    }

    public void SendRTMMessage(string message) => RTMChannel?.SendMessage(message);
}
