using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Streaming;

/// <summary>
/// The streamer as host of its stream's messaging channel: sends the streamer's comments, takes in
/// the viewers' comments and keeps them for the next comment flush, tallies hype taps and fires the
/// hype train, runs the viewer challenge, brings every member that joins up to date and announces
/// opponents' streams. The streamer attaches it to its messaging client and channel once joined.
/// Every text from a peer is read through the protocol's reader; a bad one is dropped with a log line.
/// </summary>
public class OrbeloHostMessaging : MonoBehaviour, IOrbeloChatSender, IStreamHostMessaging, IMessagingClientHolder
{
    public const string ActivatedFlag = "hypeactivated";
    public const string AvailableFlag = "hypeavailable";

    /// <summary>How often the comments taken in go to the live API, in seconds.</summary>
    public const float FlushInterval = 4f;

    public static readonly string[] randomMsg =
    {
        "Hi", "Welcome", "Nice to see you back", "Welcome to talented engineers to the awesome game", "Yes welcome", "Tata", "Bye",
    };

    /// <summary>
    /// The streamer this host serves; the one on this object when not set. While there is one, the
    /// session (client, channel, ids, stream) and the state the streamer resets between streams
    /// (comments, tallies, game and challenge state) are the streamer's own; without one (a host
    /// on its own, given its handles through <see cref="Attach"/>) they are kept here.
    /// </summary>
    public OrbeloLiveStream? liveStream;

    private OrbeloLiveStream? Streamer => liveStream.Alive() ? liveStream : (liveStream = GetComponent<OrbeloLiveStream>());

    // ---- the session ----
    private IRealtimeMessagingClient? ownClient;
    private IRealtimeChannel? ownChannel;
    private string ownChannelName = "";
    private uint ownRtcUid;
    private string ownUserId = "";
    private RavidoStreamResponse? ownStream;
    private long ownStart;

    IRealtimeMessagingClient? IMessagingClientHolder.MessagingClient => RTMClient;

    public IRealtimeMessagingClient? RTMClient { get => Streamer?.RTMClient ?? ownClient; set { if (Streamer is { } s) s.RTMClient = value; else ownClient = value; } }
    public IRealtimeChannel? RTMChannel { get => Streamer?.RTMChannel ?? ownChannel; set { if (Streamer is { } s) s.RTMChannel = value; else ownChannel = value; } }
    public string rtm_channel_name { get => Streamer?.rtm_channel_name ?? ownChannelName; set { if (Streamer is { } s) s.rtm_channel_name = value; else ownChannelName = value; } }
    public uint rtc_user_id { get => Streamer?.rtc_user_id ?? ownRtcUid; set { if (Streamer is { } s) s.rtc_user_id = value; else ownRtcUid = value; } }
    public string myRTMUserId { get => Streamer?.myRTMUserId ?? ownUserId; set { if (Streamer is { } s) s.myRTMUserId = value; else ownUserId = value; } }
    public RavidoStreamResponse? streamResponse { get => Streamer is { } s ? s.streamResponse : ownStream; set { if (Streamer is { } s) s.streamResponse = value; else ownStream = value; } }
    /// <summary>Unix milliseconds when the stream started (the name is historical).</summary>
    public long streamStartTimeMicroSeconds { get => Streamer?.streamStartTimeMicroSeconds ?? ownStart; set { if (Streamer is { } s) s.streamStartTimeMicroSeconds = value; else ownStart = value; } }

    /// <summary>The web chat page of the stream; the streamer's when it takes challenge events.</summary>
    public IHostChatPageBridge? chatPageBridge { get => ownBridge ?? Streamer?.chatPageBridge as IHostChatPageBridge; set => ownBridge = value; }
    private IHostChatPageBridge? ownBridge;

    private OrbeloChatManager? ownPanel;

    /// <summary>The chat panel of the own stream; the streamer's when it has one.</summary>
    public OrbeloChatManager? chatManager { get => ownPanel ?? Streamer?.chatManager as OrbeloChatManager; set => ownPanel = value; }

    private Action? ownStop;
    private Action<bool>? ownAudience;

    /// <summary>The streamer's stop (a stop message on the channel asks for it).</summary>
    public Action? stopStream { get => ownStop ?? (Streamer is { } s ? s.btn_stopStream : null); set => ownStop = value; }

    /// <summary>The streamer's audience count: a member joined (true) or left (false).</summary>
    public Action<bool>? updateLiveUserCount { get => ownAudience ?? (Streamer is { } s ? s.updateLiveUserCount : null); set => ownAudience = value; }

    /// <summary>The hub; the streamer's, or the run's, when not set.</summary>
    public OrbeloLive? live;

    /// <summary>Hands a started challenge to the platform entry, which takes the player into the match.</summary>
    public Action<RavidoChallengeInfo> startChallenge = info => OrbeloZelko.instance?.startRavidoChallenge(info);

    /// <summary>
    /// Members other than viewers that may stop the stream or delete comments on the channel (a
    /// moderating service, by its messaging user id). Viewers may not.
    /// </summary>
    public readonly HashSet<string> moderators = new();

    // ---- comments ----
    private readonly List<RecordingChatMessage> ownRemote = new(), ownHistory = new();
    public List<RecordingChatMessage> remoteChats => Streamer?.remoteChats ?? ownRemote;
    public List<RecordingChatMessage> chatHistory => Streamer?.chatHistory ?? ownHistory;

    // ---- hype ----
    private int ownX, ownY, ownA, ownB;
    private bool ownTriggered;
    private List<string>? ownItems;
    public int xCount { get => Streamer?.xCount ?? ownX; set { if (Streamer is { } s) s.xCount = value; else ownX = value; } }
    public int yCount { get => Streamer?.yCount ?? ownY; set { if (Streamer is { } s) s.yCount = value; else ownY = value; } }
    public int aCount { get => Streamer?.aCount ?? ownA; set { if (Streamer is { } s) s.aCount = value; else ownA = value; } }
    public int bCount { get => Streamer?.bCount ?? ownB; set { if (Streamer is { } s) s.bCount = value; else ownB = value; } }
    public bool hypeTrainTriggered { get => Streamer?.hypeTrainTriggered ?? ownTriggered; set { if (Streamer is { } s) s.hypeTrainTriggered = value; else ownTriggered = value; } }
    public List<string>? selectedWeapon { get => Streamer is { } s ? s.selectedWeapon : ownItems; set { if (Streamer is { } s) s.selectedWeapon = value ?? new List<string>(); else ownItems = value; } }
    public GameObject? hypeState;
    public Animator? hypeOverlay;

    // ---- game and opponents ----
    private bool ownRunning;
    private Dictionary<string, MultiChannel>? ownOpponents = new();
    public bool gameStateForNewUsers { get => Streamer?.gameStateForNewUsers ?? ownRunning; set { if (Streamer is { } s) s.gameStateForNewUsers = value; else ownRunning = value; } }
    public Dictionary<string, MultiChannel>? multiChannelInfo
    {
        get => Streamer is { } s ? s.multiChannelInfo : ownOpponents;
        set { if (Streamer is { } s) s.multiChannelInfo = value ?? new Dictionary<string, MultiChannel>(); else ownOpponents = value; }
    }

    // ---- challenge ----
    private bool ownOpen;
    private StreamerChallengeContract? ownChallenge, ownChosen;
    public bool canShowChallenge { get => Streamer?.canShowChallenge ?? ownOpen; set { if (Streamer is { } s) s.canShowChallenge = value; else ownOpen = value; } }
    public StreamerChallengeContract? streamerChallengeContract { get => Streamer is { } s ? s.streamerChallengeContract : ownChallenge; set { if (Streamer is { } s) s.streamerChallengeContract = value; else ownChallenge = value; } }
    public StreamerChallengeContract? selectedUser { get => Streamer is { } s ? s.selectedUser : ownChosen; set { if (Streamer is { } s) s.selectedUser = value; else ownChosen = value; } }
    /// <summary>The tiles of the viewers who accepted (a new stream's set-up destroys them with the grid's children).</summary>
    public List<ChallengeViewerTile> oppChallengeUsers
    {
        get
        {
            tiles.RemoveAll(t => !t.Alive());
            return tiles;
        }
        set => tiles = value ?? new List<ChallengeViewerTile>();
    }

    private List<ChallengeViewerTile> tiles = new();
    public ChallengeViewerTile? selectedRavidoUser;
    public ChallengeViewerTile? challengeViewerUser;
    public Transform? viewersGridHolder;
    public GameObject? viewersHolder;
    /// <summary>The card's line that no viewer has accepted yet; shown only while none has.</summary>
    public GameObject? viewersWaitingGO;
    public GameObject? challengeGO;
    public GameObject? acceptedGO;
    public Button? streamerChallengeBtn;
    public Button? proceedToPlayBtn;

    private Coroutine? chatRoutine;
    private Coroutine? randomCommentRoutine;

    private OrbeloLive? Hub => live.Alive() ? live : Streamer?.liveHub is { } sh && sh.Alive() ? sh : OrbeloZelko.instance?.orbeloLive is { } h && h.Alive() ? h : null;

    private static RavidoConfig? Config => LiveEntry.Config();

    private static string UserName()
    {
        var name = ZelkoSDKCore.GetUserService()?.GetUserName();
        return string.IsNullOrEmpty(name) ? RealtimeMessages.GuestName : name;
    }

    private static long Stamp() => RealtimeMessages.MillisecondStamp(DateTime.UtcNow);

    private static string Decimal(long v) => v.ToString(CultureInfo.InvariantCulture);

    private string StreamId => streamResponse?.streamId ?? "";

    // ======== the channel ========

    /// <summary>Takes the channel's and the client's reports from now on; the client and the channel become the held handles.</summary>
    public void Attach(IRealtimeMessagingClient client, IRealtimeChannel channel)
    {
        Detach();
        RTMClient = client;
        RTMChannel = channel;
        rtm_channel_name = channel.Name;
        if (string.IsNullOrEmpty(myRTMUserId)) myRTMUserId = client.UserId ?? "";
        channel.MessageReceived += RTMChannelMessageReceivedHandler;
        channel.MemberJoined += OnMemberJoined;
        channel.MemberLeft += OnMemberLeft;
        client.PeerMessageReceived += OnMessageReceivedFromPeerHandler;
    }

    /// <summary>Stops taking reports and drops the handles (the streamer leaves and logs out itself).</summary>
    public void Detach()
    {
        if (RTMChannel != null)
        {
            RTMChannel.MessageReceived -= RTMChannelMessageReceivedHandler;
            RTMChannel.MemberJoined -= OnMemberJoined;
            RTMChannel.MemberLeft -= OnMemberLeft;
        }
        if (RTMClient != null) RTMClient.PeerMessageReceived -= OnMessageReceivedFromPeerHandler;
        RTMChannel = null;
        RTMClient = null;
    }

    private void SendOnChannel(string text) => RTMChannel?.SendMessage(text);

    private void SendTo(string userId, string text) => RTMClient?.SendPeerMessage(userId, text);

    public void RTMChannelMessageReceivedHandler(string senderId, string text)
    {
        Debug.Log("[OrbeloLive] StreamManager! RTM channel message from " + senderId + ": " + text);
        processMessage(text, senderId);
    }

    public void OnMessageReceivedFromPeerHandler(string senderId, string text) =>
        Debug.Log("[OrbeloLive] StreamManager! RTM peer message from " + senderId + ": " + text);

    // ======== comments ========

    /// <summary>The streamer's own comment: on the channel, and shown and kept like a received one (or handed to the web chat).</summary>
    public void SendMessage(OrbeloLiveChatMessage message)
    {
        if (message?.data == null) return;
        message.data.commentId = Decimal(TimeUtils.GetUnixTime());
        var text = RealtimeJson.Write(message);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OrbeloLive] StreamManager! SendMessage, message: {0}, rtmChannel: {1}", text, rtm_channel_name));
        SendOnChannel(text);
        if (Config?.zelkoConfig?.liveParams?.enableFirestoreChat == true && chatPageBridge != null)
        {
            chatPageBridge.sendMessage(message);
            return;
        }
        processMessage(text);
    }

    /// <summary>The host's dispatcher for the streamer's own texts.</summary>
    public void processMessage(string text) => processMessage(text, null);

    /// <summary>
    /// Dispatches one text; <paramref name="senderId"/> is the member that sent it on the channel
    /// (null for the streamer's own). Nothing in a text escapes as a failure.
    /// </summary>
    public void processMessage(string text, string? senderId)
    {
        Debug.Log("[OrbeloLive] StreamManager! processMessage:: " + text);
        try
        {
            var receipt = RealtimeInbox.Receive(RealtimeRole.Host, text);
            if (receipt.outcome == ReceiptOutcome.Dropped)
            {
                Debug.LogError("[Ravido] StreamManager! ProcessMessage Exception " + receipt.error);
                return;
            }
            if (receipt.outcome != ReceiptOutcome.Handle) return;
            switch (receipt.message)
            {
                case OrbeloLiveChatMessage chat:
                    TakeComment(chat);
                    break;
                case OrbeloHypeTrainMessage hype:
                    TakeHypeTap(hype.data!.hypeCount!);
                    break;
                case OrbeloDeleteComment delete:
                    if (Trusted(senderId, "delete")) DeleteComment(delete.commentId);
                    break;
                case StreamerChallengeContract accept:
                    TakeAccept(accept, senderId);
                    break;
                case BaseMessage { type: (int)MessageType.STREAMSTOP }:
                    if (!Trusted(senderId, "stop")) break;
                    stopStream?.Invoke();
                    Analytics("stop_stream_message", p => p["streamID"] = StreamId);
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError("[Ravido] StreamManager! ProcessMessage Exception " + e.Message);
        }
    }

    // A stop or a delete from a viewer would let any member end the stream or wipe others' comments.
    private bool Trusted(string? senderId, string what)
    {
        if (senderId == null || moderators.Contains(senderId)) return true;
        Debug.LogWarning("[OrbeloLive] StreamManager! ignored a " + what + " message from member " + senderId);
        return false;
    }

    private void TakeComment(OrbeloLiveChatMessage chat)
    {
        remoteChats.Add(StoredComment(chat));
        chatManager?.UpdateChat(chat);
        var d = chat.data!;
        Analytics("chat_message", p =>
        {
            p["message"] = d.message;
            p["streamID"] = StreamId;
            p["userId"] = d.userMeta?.userId ?? "";
            p["userName"] = d.userMeta?.userName ?? "";
        });
    }

    /// <summary>The comment as the live API keeps it: its time is milliseconds since the stream started.</summary>
    public RecordingChatMessage StoredComment(OrbeloLiveChatMessage chat)
    {
        var d = chat.data!;
        return new RecordingChatMessage
        {
            commentId = StoredId(d.commentId),
            streamId = streamResponse?.streamId,
            chatType = chat.type,
            commentContents = d.message,
            timeStamp = Decimal(IntoStream()),
            userId = d.userMeta?.userId,
            profilepicurl = d.userMeta?.profileIcon,
            userName = d.userMeta?.userName,
        };
    }

    // Comment ids are the send second, so two comments of one second share one; the live API keeps
    // comments by id, and the later one would replace the earlier in the recording. The stored copy
    // of a repeat takes a suffix; the first keeps the id a delete names.
    private string StoredId(string commentId)
    {
        bool Taken(string id) => remoteChats.Any(c => c.commentId == id) || chatHistory.Any(c => c.commentId == id);
        if (!Taken(commentId)) return commentId;
        int n = 2;
        while (Taken(commentId + "-" + n.ToString(CultureInfo.InvariantCulture))) n++;
        return commentId + "-" + n.ToString(CultureInfo.InvariantCulture);
    }

    private void DeleteComment(string commentId)
    {
        int i = remoteChats.FindIndex(c => c.commentId == commentId);
        if (i >= 0) remoteChats.RemoveAt(i);
        else Hub?.DeleteComment(commentId);
        chatManager?.DeleteChat(commentId);
    }

    /// <summary>Starts sending the comments taken in to the live API every few seconds (a streamer flushes its own).</summary>
    public void StartCommentFlush()
    {
        StopCommentFlush();
        if (Streamer != null) return;
        chatRoutine = StartCoroutine(SendChats());
    }

    public void StopCommentFlush()
    {
        if (chatRoutine != null) StopCoroutine(chatRoutine);
        chatRoutine = null;
    }

    private IEnumerator SendChats()
    {
        while (true)
        {
            yield return new WaitForSeconds(FlushInterval);
            FlushComments();
        }
    }

    /// <summary>Sends the comments taken in since the last flush in one call and keeps them in the history.</summary>
    public void FlushComments()
    {
        if (remoteChats.Count == 0) return;
        var batch = new List<RecordingChatMessage>(remoteChats);
        Hub?.AddChats(batch);
        chatHistory.AddRange(batch);
        remoteChats.Clear();
    }

    /// <summary>At the stream's stop: the last comments go out, then the lists and the panel are cleared.</summary>
    public void FlushAndClear()
    {
        StopCommentFlush();
        if (randomCommentRoutine != null) StopCoroutine(randomCommentRoutine);
        randomCommentRoutine = null;
        FlushComments();
        chatHistory.Clear();
        remoteChats.Clear();
        chatManager?.ClearChat();
        canShowChallenge = false;
    }

    /// <summary>A comment of the web chat page: shown and kept, not sent on the channel.</summary>
    /// <summary>
    /// Milliseconds since the stream's video started, where a replay of the recording shows a comment;
    /// a comment made before the video started stands at its start.
    /// </summary>
    private long IntoStream()
    {
        long start = streamStartTimeMicroSeconds;
        return start <= 0 ? 0 : Math.Max(0, TimeUtils.GetUnixTimeInMicroSecond() - start);
    }

    public void handleWebChat(WebChatComponent? component)
    {
        try
        {
            var chat = new OrbeloLiveChatMessage
            {
                timeStamp = IntoStream(),
                isFromUnity = false,
                data = new OrbeloLiveChatData
                {
                    commentId = Decimal(TimeUtils.GetUnixTime()),
                    message = component!.text ?? "",
                    userMeta = new OrbeloUserMeta { userName = component.name ?? "", userId = component.userId ?? "", profileIcon = component.avatar ?? "" },
                },
            };
            remoteChats.Add(StoredComment(chat));
            chatManager?.UpdateChat(chat);
        }
        catch (Exception e)
        {
            Debug.LogError("[Ravido] OrbeloLiveStream! handleWebChat, error: " + e.Message + " ");
        }
    }

    /// <summary>Canned comments shown every few seconds (a local check of the panel; nothing starts it in a normal run).</summary>
    public void StartRandomComments()
    {
        if (randomCommentRoutine != null) StopCoroutine(randomCommentRoutine);
        randomCommentRoutine = StartCoroutine(sendRandomMsgs());
    }

    private IEnumerator sendRandomMsgs()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(2f, 5f));
            var users = ZelkoSDKCore.GetUserService();
            var chat = RealtimeMessages.ChatFromPanel(randomMsg[Random.Range(0, randomMsg.Length - 1)], UserName(), users?.GetRavidoUserId(), TimeUtils.GetUnixTime());
            processMessage(RealtimeJson.Write(chat));
        }
    }

    // ======== hype ========

    private void TakeHypeTap(HypeCount counts)
    {
        xCount += counts.X;
        yCount += counts.Y;
        aCount += counts.A;
        bCount += counts.B;
        if (!hypeTrainTriggered && selectedWeapon is { Count: 4 } items)
        {
            int threshold = Config?.zelkoConfig?.liveParams?.hypeTrainTapCount ?? 0;
            int fired = xCount >= threshold ? 0 : yCount >= threshold ? 1 : aCount >= threshold ? 2 : bCount >= threshold ? 3 : -1;
            if (fired >= 0)
            {
                SendActivateHypeTrainMessage();
                hypeTrainTriggered = true;
                StartCoroutine(disableHypetrainPopup());
                hypeOverlay?.SetBool(ActivatedFlag, true);
                Hub?.enableGameHypeTrain(items[fired]);
            }
        }
        Analytics("hype_message", p =>
        {
            p["message"] = string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}", counts.X, counts.Y, counts.A, counts.B);
            p["streamID"] = StreamId;
        });
    }

    public void SendActivateHypeTrainMessage() => SendOnChannel(RealtimeJson.Write(RealtimeMessages.Envelope(MessageType.ACTIVATE_HYPETRAIN)));

    private IEnumerator disableHypetrainPopup()
    {
        yield return new WaitForSeconds(1f);
        hypeOverlay?.SetBool(ActivatedFlag, false);
    }

    // ======== members ========

    /// <summary>
    /// Web chat pages join the channel as guests the platform names "web-…"; the streamer's own
    /// hidden chat page is one of them, so they are not counted as viewers.
    /// </summary>
    public static bool IsWebChatGuest(string? userId) => userId != null && userId.StartsWith("web-", StringComparison.Ordinal);

    public void OnMemberJoined(string userId)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OrbeloLive] StreamManager! RTM OnMemberJoined: id: {0}, userID: {1}", rtm_channel_name, userId));
        if (!IsWebChatGuest(userId)) updateLiveUserCount?.Invoke(true);
        var names = gameStateForNewUsers && selectedWeapon is { Count: 4 } ? selectedWeapon : null;
        var status = RealtimeJson.Write(RealtimeMessages.GameStatus(gameStateForNewUsers, rtc_user_id, names, Stamp()));
        LogSend("GameState", status, userId);
        SendTo(userId, status);
        if (gameStateForNewUsers)
        {
            var tallies = RealtimeJson.Write(RealtimeMessages.HypeTallies(new HypeCount { X = xCount, Y = yCount, A = aCount, B = bCount }, Stamp()));
            LogSend("Hypetrain", tallies, userId);
            SendTo(userId, tallies);
        }
        if (canShowChallenge && streamerChallengeContract != null)
        {
            streamerChallengeContract.type = (int)MessageType.REQUEST_CHALLEGE;
            var request = RealtimeJson.Write(streamerChallengeContract);
            LogSend("ChallengeRequest", request, userId);
            SendTo(userId, request);
        }
        sendMultiChannelInfo(userId);
    }

    private void LogSend(string what, string text, string userId) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OrbeloLive] StreamManager! SendMessage {0}: {1}, rtmChannel: {2}, id: {3}, userId: {4}",
            what, text, rtm_channel_name, userId, userId));

    public void sendMultiChannelInfo(string userId)
    {
        if (multiChannelInfo == null) return;
        foreach (var info in multiChannelInfo.Values)
            SendTo(userId, RealtimeJson.Write(new RTMMultiChannelContract { data = info }));
    }

    public void OnMemberLeft(string userId)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OrbeloLive] StreamManager! RTM OnMemberLeft: id: {0}, userID: {1}", rtm_channel_name, userId));
        var tile = oppChallengeUsers.FirstOrDefault(t => t.contract?.data?.userId == userId);
        if (tile != null)
        {
            oppChallengeUsers.Remove(tile);
            if (selectedRavidoUser == tile) selectedRavidoUser = null;
            RemoveTile(tile);
            ShowWaiting();
            if (selectedUser?.data?.userId == userId)
            {
                selectedUser = null;
                if (proceedToPlayBtn != null) proceedToPlayBtn.interactable = false;
            }
        }
        if (!IsWebChatGuest(userId)) updateLiveUserCount?.Invoke(false);
    }

    private void ShowWaiting() => viewersWaitingGO?.SetActive(oppChallengeUsers.Count == 0);

    private static void RemoveTile(ChallengeViewerTile tile)
    {
        tile.gameObject.SetActive(false);
        Destroy(tile.gameObject);
    }

    // ======== attributes ========

    private void SetGameStateAttribute(string value)
    {
        if (RTMChannel == null) return;
        RTMChannel.AddOrUpdateAttributes(new Dictionary<string, string> { [RealtimeMessages.GameStateKey] = value }, true, RealtimeMessages.AttributeRequestId);
        OnSetChannelAttributesResult("OK");
    }

    public void OnSetChannelAttributesResult(string resultCode)
    {
        Debug.Log("OnSetChannelAttributesResultHandler error: " + resultCode);
        var channel = RTMChannel;
        if (channel == null) return;
        channel.GetAttributes(new[] { RealtimeMessages.OpponentChannelKey, RealtimeMessages.OpponentStreamKey }, OnGetChannelAttributesResult);
        Debug.Log("GetChannelAttributesByKeys m = 0");
    }

    public void OnGetChannelAttributesResult(IReadOnlyDictionary<string, string> attributes)
    {
        Debug.Log("OnGetChannelAttributesResult count: " + attributes.Count);
        foreach (var (k, v) in attributes) Debug.Log("OnGetChannelAttributesResult " + k + " = " + v);
    }

    // ======== challenge ========

    private void TakeAccept(StreamerChallengeContract accept, string? senderId)
    {
        if (accept.type != (int)MessageType.ACCEPT_CHALLENGE) return;
        var d = accept.data!;
        // A viewer accepts for itself only: the host answers the named member, so the name must be the sender's.
        if (senderId != null && d.userId != senderId)
        {
            Debug.LogWarning("[OrbeloLive] StreamManager! ignored an accept naming " + d.userId + " from member " + senderId);
            return;
        }
        if (oppChallengeUsers.Any(t => t.contract?.data?.userId == d.userId)) return;
        AddTile(accept);
        Analytics("streamer_challenge", p => ChallengeKeys(p, "ACCEPT_CHALLENGE", d));
    }

    private void AddTile(StreamerChallengeContract contract)
    {
        if (challengeViewerUser == null || viewersGridHolder == null) return;
        var tile = Instantiate(challengeViewerUser, viewersGridHolder);
        tile.gameObject.name = "ChallengeViewer-" + oppChallengeUsers.Count.ToString(CultureInfo.InvariantCulture);
        tile.gameObject.SetActive(true);
        tile.transform.localScale = Vector3.One;
        tile.setUser(contract, onChallengeUserSelected);
        oppChallengeUsers.Add(tile);
        ChallengeViewerTile.Arrange(viewersGridHolder);
        ShowWaiting();
    }

    /// <summary>An accept from the web chat page, for the challenge that is open.</summary>
    public void handleWebChallenge(WebChallengeComponent? component)
    {
        if (streamerChallengeContract?.data is not { } open || component == null)
        {
            Debug.LogError("[Ravido] OrbeloLiveStream! handleWebChallenge, error: " + (component == null ? "no challenge event" : "no challenge is open"));
            return;
        }
        var userId = !string.IsNullOrEmpty(component.acceptedId) ? component.acceptedId : component.userId ?? "";
        if (oppChallengeUsers.Any(t => t.contract?.data?.userId == userId)) return;
        AddTile(new StreamerChallengeContract
        {
            type = (int)MessageType.ACCEPT_CHALLENGE,
            data = new ChallengeUserContract { challengeId = open.challengeId, userId = userId, name = component.userName ?? "", roomId = open.roomId },
        });
    }

    public void btn_challengeViewers()
    {
        if (!canShowChallenge)
        {
            streamerChallengeContract = RealtimeMessages.ChallengeRequest(myRTMUserId, UserName(), Stamp());
            var text = RealtimeJson.Write(streamerChallengeContract);
            Debug.Log("[OrbeloLive] StreamManager! btn_challengeViewers: " + text);
            var d = streamerChallengeContract.data!;
            chatPageBridge?.SendChallengeMessage(d.challengeId, "", d.roomId, d.userId, (int)MessageType.REQUEST_CHALLEGE, d.name);
            SendOnChannel(text);
            if (proceedToPlayBtn != null) proceedToPlayBtn.interactable = false;
            canShowChallenge = true;
            challengeGO?.SetActive(false);
            acceptedGO?.SetActive(true);
        }
        viewersHolder?.SetActive(true);
        if (streamerChallengeContract?.data is { } open) Analytics("streamer_challenge", p => ChallengeKeys(p, "SEND_CHALLENGE", open));
    }

    public void onChallengeUserSelected(ChallengeViewerTile tile, StreamerChallengeContract contract)
    {
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Ravido] OrbeloLiveStream! onChallengeUserSelected, contract: {0}", RealtimeJson.Write(contract)));
        Debug.LogError("[Ravido] OrbeloLiveStream! onChallengeUserSelected, name: " + contract.data?.name);
        Debug.LogError("[Ravido] OrbeloLiveStream! onChallengeUserSelected, id: " + contract.data?.userId);
        if (selectedRavidoUser.Alive() && selectedRavidoUser != tile) selectedRavidoUser.deselectUser();
        selectedRavidoUser = tile;
        selectedUser = contract;
        if (proceedToPlayBtn != null) proceedToPlayBtn.interactable = true;
        if (contract.data is { } d) Analytics("streamer_challenge", p => ChallengeKeys(p, "USER_SELECTED", d));
    }

    public void btn_proceedToPlay()
    {
        Debug.Log("[OrbeloLive] StreamManager! btn_proceedToPlay");
        if (selectedUser?.data is not { } chosen || streamerChallengeContract?.data is not { } open) return;
        chatManager?.gameObject.SetActive(false);
        viewersHolder?.SetActive(false);
        streamerChallengeContract.type = (int)MessageType.START_CHALLENGE;
        var start = RealtimeJson.Write(streamerChallengeContract);
        var info = new RavidoChallengeInfo
        {
            roomId = myRTMUserId,
            type = RavidoChallengeType.STREAMER,
            user = new[]
            {
                new RavidoChallengeUser { userName = UserName(), userId = myRTMUserId, isBot = false },
                new RavidoChallengeUser { userName = chosen.name, userId = chosen.userId, isBot = false },
            },
        };
        startChallenge(info);
        chatPageBridge?.SendChallengeMessage(open.challengeId, chosen.userId, open.roomId, open.userId, (int)MessageType.START_CHALLENGE, open.name);
        if (RTMClient != null)
        {
            SendTo(chosen.userId, start);
            streamerChallengeContract.type = (int)MessageType.DISMISS_CHALLENGE;
            SendOnChannel(RealtimeJson.Write(streamerChallengeContract));
        }
        viewersHolder?.SetActive(false);
        if (streamerChallengeBtn != null) streamerChallengeBtn.interactable = false;
        Analytics("streamer_challenge", p =>
        {
            p["step"] = "PROCEED_CHALLENGE";
            p["user1Name"] = info.user[0].userName ?? "";
            p["user2Name"] = info.user[1].userName ?? "";
            p["roomId"] = info.roomId ?? "";
            p["user1Id"] = info.user[0].userId ?? "";
            p["user2Id"] = info.user[1].userId ?? "";
            p["streamID"] = StreamId;
        });
    }

    private void ChallengeKeys(Dictionary<string, object> p, string step, ChallengeUserContract d)
    {
        p["step"] = step;
        p["userId"] = d.userId;
        p["roomId"] = d.roomId;
        p["userName"] = d.name;
        p["challengeID"] = d.challengeId;
        p["streamID"] = StreamId;
    }

    // ======== game hooks (through the live hub) ========

    public void GameStarted()
    {
        if (viewersGridHolder != null)
            foreach (var child in viewersGridHolder.Children.ToList())
            {
                child.gameObject.SetActive(false);
                Destroy(child.gameObject);
            }
        oppChallengeUsers = new List<ChallengeViewerTile>();
        selectedRavidoUser = null;
        ShowWaiting();
        if (streamerChallengeBtn != null) streamerChallengeBtn.interactable = false;
        gameStateForNewUsers = true;
        canShowChallenge = false;
        chatPageBridge?.SendChallengeMessage("", "", "", "", (int)MessageType.START_CHALLENGE, "");
        challengeGO?.SetActive(true);
        acceptedGO?.SetActive(false);
        viewersHolder?.SetActive(false);
        SetGameStateAttribute(RealtimeMessages.GameRunning);
    }

    public void setHypetrainItems(List<string>? names)
    {
        selectedWeapon = names;
        if (names is not { Count: >= 4 }) return;
        SendOnChannel(RealtimeJson.Write(RealtimeMessages.GameStatus(true, 0, names, Stamp())));
        hypeState?.SetActive(true);
        hypeOverlay?.gameObject.SetActive(true);
    }

    public void GameEnded()
    {
        gameStateForNewUsers = false;
        SendOnChannel(RealtimeJson.Write(RealtimeMessages.GameStatus(false, 0, null, Stamp())));
        SetGameStateAttribute(RealtimeMessages.GameNotRunning);
        multiChannelInfo = new Dictionary<string, MultiChannel>();
        if (hypeState != null)
        {
            hypeState.SetActive(false);
            hypeState.GetComponent<Animator>()?.SetBool(AvailableFlag, false);
        }
    }

    public void ResetHype()
    {
        var text = RealtimeJson.Write(RealtimeMessages.Envelope(MessageType.RESET_HYPE_TRAIN));
        SendOnChannel(text);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "ResetHype! message: {0}, rtmChannel: {1}", text, rtm_channel_name));
        hypeTrainTriggered = false;
        xCount = yCount = aCount = bCount = 0;
    }

    public void OpponentLiveStarted(string[]? names)
    {
        Debug.Log("[OrbeloLive] StreamManager! OpponentLiveStarted: " + string.Join(",", names ?? Array.Empty<string>()));
        if (RTMClient == null || names is not { Length: >= 2 } || string.IsNullOrEmpty(names[1]) || streamResponse == null || names[1] == streamResponse.streamId) return;
        var info = new MultiChannel { channelName = names[0] ?? "", streamId = names[1], isStreaming = 1 };
        SendOnChannel(RealtimeJson.Write(new RTMMultiChannelContract { data = info }));
        multiChannelInfo ??= new Dictionary<string, MultiChannel>();
        multiChannelInfo.TryAdd(info.streamId, info);
    }

    public void opponentLiveEnded(string? streamId)
    {
        Debug.Log("[OrbeloLive] StreamManager! opponentLiveEnded: " + streamId);
        if (streamResponse == null || multiChannelInfo == null) return;
        multiChannelInfo.Remove(streamId ?? "");
        SendOnChannel(RealtimeJson.Write(RealtimeMessages.OpponentStream("", streamId ?? "", false)));
    }

    public void ToggleStreamerChallege(bool enabled)
    {
        if (streamerChallengeBtn != null) streamerChallengeBtn.interactable = enabled;
    }

    public void setChallengeInteractable(bool isInteractable) => ToggleStreamerChallege(isInteractable);

    public void OnChannelAttributesUpdated(IReadOnlyDictionary<string, string> attributes) => OnGetChannelAttributesResult(attributes);

    public void OnChatBridgeCreated(IStreamChatBridge bridge)
    {
        Debug.Log("[OrbeloLive] StreamManager! web chat bridge " + (bridge is IHostChatPageBridge ? "takes" : "does not take") + " comments and challenge events");
        if (bridge is not Platform.WebChat.ChatPageBridge page) return;
        page.webChatReceived += handleWebChat;
        page.webChallengeReceived += handleWebChallenge;
    }

    // Analytics never stop the operation they describe.
    private void Analytics(string action, Action<Dictionary<string, object>> fill)
    {
        try
        {
            var payload = new Dictionary<string, object> { ["action"] = action };
            fill(payload);
            Hub?.logLiveEvent(payload);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[OrbeloLive] StreamManager! analytics " + action + ": " + e.Message);
        }
    }
}
