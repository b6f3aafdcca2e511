using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>Frame rate and bit rate of the own stream; width and height are not used.</summary>
public class streamScreenRatio
{
    public int width;
    public int height;
    public int frameRate;
    public int bitRate;
}

/// <summary>
/// The streamer's side of a live stream: sets up the real-time channel as broadcaster and the
/// host's messaging channel, registers the stream with the platform, starts the cloud recording
/// once the first frame is out, flushes chat and pings while live, and stops everything in a
/// fixed order. One component on the platform entry's object serves every stream of a run.
/// </summary>
public partial class OrbeloLiveStream : MonoBehaviour, ILiveStreamerHooks, IMessagingClientHolder
{
    public const float MIN_PANEL_OFFSET_X = 0.015f;
    public const float MIN_PANEL_OFFSET_Y = 0.75f;
    public const float MAX_PANEL_OFFSET_X = 0.18f;
    public const float MAX_PANEL_OFFSET_Y = 0.944f;
    public const float MAXIMIZE_OFFSET_X = 0.6f;
    public const float MAXIMIZE_OFFSET_Y = 0.5f;
    public const int camera_width = 178;
    public const int camera_height = 100;
    public const int camera_fps = 30;

    /// <summary>How long the chat waits between flushes.</summary>
    public const float ChatFlushSeconds = 4f;

    // ---- scene ----
    public bool isRtcStreamEnabled = true;
    public IStreamChatPanel? chatManager;
    public GameObject? ConnectionStatusPanel;
    public GameObject? ConnectionSuccessPanel;
    public GameObject? StreamPanel;
    public GameObject? hypeState;
    public GameObject? hypeOverlay;
    public GameObject? muteIcon;
    public GameObject? unmuteIcon;
    public GameObject? challengeGO;
    public GameObject? acceptedGO;
    public GameObject? viewersHolder;
    public Transform? viewersGridHolder;
    public Button? streamerChallengeBtn;
    public Label? liveCountTF;
    public Label? settingsConfirmLabel;
    public GameObject? stopConfirmPanel;

    /// <summary>Shown when the stream stopped by itself (its video could not reach the streaming server).</summary>
    public GameObject? streamFailedPanel;

    public Label? streamFailedLabel;

    /// <summary>Where the stream's own chat panel goes, and the control that opens it (made by <see cref="StreamerScreens"/>).</summary>
    public Transform? chatHolder;
    public GameObject? chatButton;

    /// <summary>The parts beside the streamer; when unset, the ones on this object are used.</summary>
    public IStreamCapture? capture;
    public IStreamHostMessaging? hostMessaging;

    /// <summary>The live hub; when unset, the one on this object or the entry's.</summary>
    public OrbeloLive? liveHub;

    // ---- sizes ----
    public (int x, int y) textureSize;
    public (int x, int y) streamSize;
    public streamScreenRatio deviceSpecificRatio = new();
    public (float x, float y, float width, float height) _rect;
    public Texture2D? _texture;
    public byte[]? capturedBytes;
    public float _nextCaptureTime;

    // ---- channels and clients ----
    public string? myChannelName;
    public string rtc_channel_name = "";
    public IRealtimeVideoClient? RTCClient;
    public string? rtc_token;
    public string? rtc_uid;
    public uint rtc_user_id;
    public string rtm_channel_name = RealtimeMessages.ChannelPrefix;
    public string? rtm_token;
    public IRealtimeMessagingClient? RTMClient;
    IRealtimeMessagingClient? IMessagingClientHolder.MessagingClient => RTMClient;
    public IRealtimeChannel? RTMChannel;
    public string? myRTMUserId;
    public IStreamChatBridge? chatPageBridge;

    // ---- the stream ----
    public int currentAudienceCount;
    public int totalAudienceCount;
    public long streamStartTimeMicroSeconds;
    public RavidoStreamResponse? streamResponse;
    public RavidoAcquireResponseBody? acquireResponse;
    public RavidoStartRecordResponse? startRecordResponse;
    public bool gameStateForNewUsers;
    public Coroutine? shareRoutine;
    public Coroutine? chatRoutine;
    public Coroutine? pingRoutine;
    public Coroutine? randomCommentRoutine;
    public Coroutine? pauseRoutine;
    public List<RecordingChatMessage> chatHistory = new();
    public List<RecordingChatMessage> remoteChats = new();
    public int xCount;
    public int yCount;
    public int aCount;
    public int bCount;
    public bool hypeTrainTriggered;
    public Action? completedCallback;
    public Dictionary<string, MultiChannel> multiChannelInfo = new();
    public bool isPanelMaximised;
    public bool isCameraMaximised;
    public bool isCameraTurnedOff;
    public bool isStreamCancelled;
    public List<string> selectedWeapon = new();
    public bool canShowChallenge;
    public List<GameObject> oppChallengeUsers = new();
    public GameObject? selectedRavidoUser;
    public StreamerChallengeContract? selectedUser;
    public StreamerChallengeContract? streamerChallengeContract;
    public int pauseWaitTime = 60;
    public int currentWaitTime;
    public bool _appOutOfFocus;
    public int screenTimeOut;

    public static readonly string[] randomMsg =
    {
        "Hi", "Welcome", "Nice to see you back", "Welcome to talented engineers to the awesome game", "Yes welcome", "Tata", "Bye",
    };

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    public bool appOutOfFocus
    {
        get => _appOutOfFocus;
        set => _appOutOfFocus = value;
    }

    /// <summary>The live hub this streamer reports to (its <c>IsStreamer</c>, stream start time, events).</summary>
    public OrbeloLive? LiveHub => Hub;

    private OrbeloLive? Hub => liveHub.Alive() ? liveHub : (liveHub = GetComponent<OrbeloLive>() ?? Platform.OrbeloZelko.instance?.orbeloLive);
    private IStreamCapture? Capture => capture ??= GetComponent<IStreamCapture>();
    private IStreamHostMessaging? HostMessaging => hostMessaging ??= GetComponent<IStreamHostMessaging>();
    private static LiveParams? Live => LiveEntry.Config()?.zelkoConfig?.liveParams;
    private static IRavidoRestClient? Rest => ZelkoSDKCore.GetRestClient();

    private void Trace(string line) => CustomLogger?.Log("[OrbeloLive] OrbeloLiveStream! " + line);

    public void UpdateLog(string msg) => CustomLogger?.Log("[OrbeloLive] OrbeloLiveStream! UpdateLog->msg: " + msg);

    // ---- game hooks (forwarded by the hub while streaming) ----

    public void stopRenderingCamera() => Capture?.stopRenderingCamera();

    public void renderCamera() => Capture?.renderCamera();

    public void GameStarted() => HostMessaging?.GameStarted();

    public void GameEnded() => HostMessaging?.GameEnded();

    public void setHypetrainItems(List<string> hypetrain) => HostMessaging?.setHypetrainItems(hypetrain);

    public void ResetHype() => HostMessaging?.ResetHype();

    public void setChallengeInteractable(bool isInteractable) => HostMessaging?.setChallengeInteractable(isInteractable);

    public void OpponentLiveStarted(string[] opponentChannelName) => HostMessaging?.OpponentLiveStarted(opponentChannelName);

    public void opponentLiveEnded(string streamId) => HostMessaging?.opponentLiveEnded(streamId);

    public void onAppOutOfFocus(bool isOutOfFocus) => appOutOfFocus = isOutOfFocus;

    private static void Show(GameObject? go, bool on) => go?.SetActive(on);

    protected override void Awake()
    {
        if (ConnectionStatusPanel == null) StreamerScreens.Build(this);
    }

    /// <summary>
    /// The host messaging, the frame capture and the chat panel of the stream, made at the first set-up when the
    /// scene gave the streamer none (parts put on the object before then are used as they are).
    /// </summary>
    private void EnsureParts()
    {
        if (HostMessaging == null) hostMessaging = gameObject.AddComponent<OrbeloHostMessaging>();
        if (Capture == null) capture = gameObject.AddComponent<Capture.OrbeloLiveCapture>();
        if (hostMessaging is OrbeloHostMessaging host) StreamerScreens.BuildChallenge(this, host);
        if (chatManager == null && chatHolder != null && hostMessaging is IOrbeloChatSender sender)
        {
            chatManager = StreamerScreens.BuildChat(chatHolder, sender, Hub);
            Show(chatButton, true);
        }
    }
}
