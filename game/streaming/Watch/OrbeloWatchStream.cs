/*
 * Runs a viewer's visit to one stream, from opening it to leaving. playStream resets the screen,
 * asks the platform for the stream's record and stored comments, and hands them to the video
 * surface; firstFrameVideoLoaded then lifts the loading cover. Texts from the channel go through
 * processMessage, which parses them, checks the sender of host control messages and passes the
 * rest to Dispatch; the viewer's own taps take the same path, as do comments the web chat page
 * does not take. playingStream is the shared anchor: playStream compares late replies with it, and
 * btn_goHome clears it.
 */
using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;
using RozOvudu.Platform.Profiles;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Streaming;

public enum FullScreenType
{
    None = 0,
    Comments = 1,
    Hypetrain = 2,
}

/// <summary>
/// The viewer's screen for one stream, live or recorded: its information, the chat panel, the four
/// hype bars, the challenge pop-up and the bar of the match's other streams. It handles every
/// message a viewer receives on the stream's channel; control messages count only when the
/// messaging service stamps them as sent by the stream's host.
/// </summary>
public partial class OrbeloWatchStream : MonoBehaviour, ILiveWatchScreen, IStreamWatchScreen, IOrbeloChatSender
{
    private const string Tag = "[OrbeloLive] OrbeloWatchStream! ";

    public List<RavidoStreamResponse> availableStreams = new();
    /// <summary>
    /// Streams by category name for the other-streams layer. While this is empty,
    /// populateOtherStream reads the hub's dictionary instead; btn_goHome empties it.
    /// </summary>
    public Dictionary<string, List<RavidoStreamResponse>> categoryStream = new();
    public Dictionary<string, List<RavidoStreamResponse>> userStreams = new();
    /// <summary>
    /// The stream on screen, or null when the screen is closed. Replies and callbacks hold their
    /// own reference and compare it with this one to notice that the viewer has moved on.
    /// </summary>
    public RavidoStreamResponse? playingStream;
    /// <summary>
    /// The rows populateOtherStream instantiated. They belong to this screen, and ClearCategories
    /// destroys them before new ones are made.
    /// </summary>
    public List<GameObject> categoryObj = new();
    /// <summary>
    /// While this is true a challenge request raises no pop-up, and the back button leaves full
    /// screen instead of closing the screen.
    /// </summary>
    public bool isNormalFullscreen;
    public FullScreenType fullScreenType;
    /// <summary>
    /// The latest challenge request received, stored even when its id was rejected before.
    /// startStreamerChallenge takes the room and the opponent from here.
    /// </summary>
    public ChallengeUserContract? challengingUserInfo;
    /// <summary>
    /// Challenges this viewer turned down. playStream does not clear the list, so a repeated
    /// request stays silent after a change of stream too.
    /// </summary>
    public List<string> rejectedChallengeIds = new();
    public IWatchChatPage? chatPageBridge;
    /// <summary>
    /// Set by a request and cleared by an answer, a dismissal, the game's start, the stream's end
    /// or leaving. In full screen it is set without the pop-up being raised.
    /// </summary>
    public bool isChallengePopupCanShown;
    public bool isFullScreenMaximised = true;
    /// <summary>
    /// Taps per hype bar. Hype messages add to them, the host's tallies replace them, and a reset
    /// or a new stream sets them to zero; updateHypeBars must follow each change.
    /// </summary>
    public int xCount, yCount, aCount, bCount;

    // Scene references.
    public GameObject? panel;
    public GameObject? loadingGO;
    public GameObject? noStreamGO;
    public CoverGroup? ravidoLoadingCanvas;
    public Label? loadingStreamInfoTF;
    public Label? loadingLabel;
    public GameObject? streamSettingsGO;
    public OrbeloCategory? categoryGO;
    public Transform? categoryParentGO;
    public OrbeloStreamInfo? streamInfo;
    public OrbeloVideoSurface? videoSurface;
    public UserProfileManager? userProfile;
    public OrbeloChatManager? chatManager;
    public OrbeloMultiStream? multiStream;
    public GameObject? chatBoxGO;
    public GameObject? hypBoxGO;
    public Button? hypeBtn;
    public GameObject? goLiveBtn;
    public GameObject? defaultLayer;
    public GameObject? otherStreamLayer;
    public GameObject? chatLayer;
    public Widget? fullScreenTransform;
    public GameObject? clippingLayer;
    public GameObject? fullscreenBtn;
    public GameObject? clipBtn;
    public GameObject? challengeRequestPopup;
    public Label? requestTitleText;
    public GameObject? browserGO;
    public ILiveBrowseScreen? ravidoBrowse;
    public Button? commentBtnFS;
    public Button? hypeBtnFS;
    public Widget? chatBox;
    public Sprite? fillX, fillY, fillA, fillB;

    /// <summary>The hub this screen lists and reports through; the run's entry's hub when not set.</summary>
    public OrbeloLive? live;

    /// <summary>Where the screen lays the chat panel back when it leaves the full-screen layout.</summary>
    public Vector3 chatHomePosition;

    /// <summary>The challenge this viewer accepted: only its start hands the viewer into a ride.</summary>
    public string? acceptedChallengeId;

    /// <summary>Raised when the screen closes (back, go home, go live, a challenge hand-off).</summary>
    public event Action? closed;

    /// <summary>Opens the clip editor on a recording's file; the clip editor screen by default.</summary>
    public Action<string>? openClipEditor;

    /// <summary>Opens the go-live settings; the run's go-live screen by default.</summary>
    public Action? openGoLive;

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    /// <summary>
    /// Alive() is asked rather than a plain null test, so a destroyed hub also falls back to the
    /// run's entry. The result can still be null, hence the ?. at its uses.
    /// </summary>
    private OrbeloLive? Hub => live.Alive() ? live : OrbeloZelko.instance?.orbeloLive;

    private static IRavidoRestClient? Rest => ZelkoSDKCore.GetRestClient();

    /// <summary>
    /// Null when any link of the configuration is missing; the hype bars then stay empty and the
    /// web chat page is not used for sending.
    /// </summary>
    private static LiveParams? LiveSettings => ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.liveParams;

    /// <summary>Control messages only the stream's host may send; comments and hype taps come from anyone.</summary>
    private static readonly HashSet<int> HostOnly = new() { 30, 101, 102, 103, 104, 105, 106, 108, 109, 110 };

    public bool IsOpen => panel != null && panel.activeSelf;

    // Going live needs the picture read back from the graphics card without stalling the frame; every
    // desktop this runs on reads its window back, so the go-live control always shows.
    protected override void Start() => goLiveBtn?.SetActive(true);

    // ---- opening ----

    public void playUserStream(RavidoStreamResponse stream)
    {
        // Opened here because playStream leaves the panel as it is, and returns at once when this
        // stream is already playing.
        panel?.SetActive(true);
        playStream(stream, false);
    }

    public void showNoStreamMessage() => noStreamGO?.SetActive(true);

    public void playStream(RavidoStreamResponse? stream, bool isLiveStream)
    {
        if (stream == null) return;
        // Choosing the stream that already plays must not restart it or wipe its chat. This is
        // also why btn_goHome has to null playingStream: otherwise the same stream could not be
        // reopened.
        if (playingStream != null && string.Equals(stream.streamId, playingStream.streamId, StringComparison.Ordinal)) return;
        // Set before any request goes out, since the callbacks below test their stream against
        // this field.
        playingStream = stream;
        multiStream?.multiStreamEnded();
        chatManager?.ClearChat();
        highlightHypetrain(false);
        setDefaultLayerOnExecute();
        // A challenge belongs to the stream it came from. Without this, a start message on the new
        // channel could match an acceptance given on the previous one.
        challengingUserInfo = null;
        acceptedChallengeId = null;
        xCount = yCount = aCount = bCount = 0;
        updateHypeBars();
        streamInfo?.updateStreamInfo(stream);
        clipBtn?.SetActive(false);
        // Stays up until firstFrameVideoLoaded takes it down.
        ShowCover(true);
        if (loadingLabel != null) loadingLabel.text = stream.isLive ? "Now Streaming..." : "Now Loading...";
        SetPlain(loadingStreamInfoTF, (stream.streamTitle ?? "") + " by " + (stream.streamerName ?? ""));
        // The previous stream's page is stopped and dropped before the next is made, so that
        // comments are not sent to the old channel.
        chatPageBridge?.Stop();
        chatPageBridge = null;
        var channel = stream.channelName ?? "";
        var bridge = WatchLinks.ChatPage(channel, channel, stream.streamId ?? "", stream.streamerName ?? "", "");
        // Null is an ordinary answer: the default maker in WatchLinks returns it, and comments
        // then go through processMessage to the game's chat panel.
        if (bridge != null)
        {
            bridge.webChatReceived += handleWebChat;
            chatPageBridge = bridge;
        }
        // The id goes into a request, so one that is empty, longer than 128 or holding anything
        // but ASCII letters, digits, '-' and '_' is logged and not asked for.
        if (!WatchLinks.IsStreamId(stream.streamId))
        {
            CustomLogger?.LogError(Tag + "playStream->not a stream id: " + stream.streamId);
            return;
        }
        // Captured so both replies can tell whether the viewer has since left or chosen another
        // stream; a stale reply is then dropped.
        var asked = stream;
        Rest?.GetStreamById(stream.streamId, (ok, code, reply) =>
        {
            if (!this.Alive() || playingStream != asked) return;
            // A reply without a channel name counts as no stream, and neither the comments nor the
            // video are asked for.
            if (reply == null || string.IsNullOrEmpty(reply.channelName)) return;
            // What the platform says of the stream now (its host, its counts) is what the screen goes by.
            if (!string.IsNullOrEmpty(reply.hostUserId)) asked.hostUserId = reply.hostUserId;
            // Asked for inside the first reply so the stored comments reach the surface before
            // updateVideoSurface is called. A missing list does not hold the video back.
            Rest?.GetComments(asked.streamId, 0, 100, (okC, codeC, comments) =>
            {
                if (!this.Alive() || playingStream != asked) return;
                if (comments != null)
                {
                    // SetChats receives the list in play order, whatever order the platform
                    // returned it in.
                    if (comments.count > 0 && comments.results != null) comments.results.Sort(sortTimeStamp);
                    videoSurface?.SetChats(comments, chatManager);
                }
                videoSurface?.updateVideoSurface(asked);
                // The stream being watched is put in the bar too, so the viewer can come back to
                // it after switching to another.
                multiStream?.addStreamer(asked, (s, l) => playStream(s, l));
            });
        });
    }

    /// <summary>Oldest first by the stored play position in milliseconds; a time that is not a number goes last.</summary>
    public static int sortTimeStamp(RecordingChatMessage a, RecordingChatMessage b)
    {
        // Compared as numbers, since as text "10000" would sort before "9000".
        double x = Millis(a.timeStamp), y = Millis(b.timeStamp);
        return x > y ? 1 : x < y ? -1 : 0;
    }

    /// <summary>
    /// Missing, unreadable and NaN times all become the largest double. NaN must go because it
    /// compares false with everything, which would give the sort an inconsistent order.
    /// </summary>
    private static double Millis(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !double.IsNaN(v) ? v : double.MaxValue;

    private void setDefaultLayerOnExecute()
    {
        // Chat stays hidden along with the other streams until the first frame arrives.
        defaultLayer?.SetActive(true);
        chatLayer?.SetActive(false);
        otherStreamLayer?.SetActive(false);
        ClearCategories();
    }

    private void ClearCategories()
    {
        foreach (var row in categoryObj)
            if (row.Alive()) Destroy(row);
        categoryObj.Clear();
    }

    private void ShowCover(bool on)
    {
        if (ravidoLoadingCanvas == null) return;
        // Three settings go together: the object, its alpha and its touch blocker, so a hidden
        // cover neither shows nor takes touches.
        ravidoLoadingCanvas.gameObject.SetActive(on);
        ravidoLoadingCanvas.alpha = on ? 1 : 0;
        ravidoLoadingCanvas.interactable = on;
    }

    private static void SetPlain(Label? label, string text)
    {
        if (label == null) return;
        // Titles and names come from other users; with rich text off, markup in them appears as
        // typed instead of being applied.
        label.richText = false;
        label.text = text;
    }

    public void firstFrameVideoLoaded()
    {
        chatLayer?.SetActive(true);
        otherStreamLayer?.SetActive(false);
        ShowCover(false);
        // The screen may have been closed while the video was loading, so there may be no stream
        // left to report.
        var s = playingStream;
        if (s == null) return;
        // Clips are cut from a recording's file, so a live stream does not offer the button, nor
        // does a recording the clip service declines.
        clipBtn?.SetActive(!s.isLive && CanClip(s));
        Hub?.logLiveEvent(new Dictionary<string, object>
        {
            ["action"] = "watchstarted", ["streamid"] = s.streamId ?? "", ["userid"] = s.userId ?? "", ["islive"] = s.isLive,
        });
        // One view of a recording, counted by the platform itself so that viewers at once all count.
        if (!s.isLive && WatchLinks.IsStreamId(s.streamId))
            Rest?.AddStreamView(s.streamId, (ok, code, reply) =>
            {
                // The count is written to the stream object even if the viewer has moved on,
                // because cards may share that object; the label changes only while this stream is
                // still the one playing.
                if (reply == null) return;
                // The platform's count, shown here and on the stream's cards when the player is back.
                s.viewCount = reply.viewCount;
                if (playingStream == s) videoSurface?.ShowViewCount(reply.viewCount);
            });
    }

    private static bool CanClip(RavidoStreamResponse s) => ZelkoSDKCore.GetClipVideoService()?.CanClip(s) == true;

    /// <summary>
    /// Answers null, not an empty list, for a null id or a user without an entry.
    /// </summary>
    public List<RavidoStreamResponse>? getUserStreams(string? userId) =>
        userId != null && userStreams.TryGetValue(userId, out var list) ? list : null;

    // ---- the other streams of the match ----

    public void getStreamById(string streamId)
    {
        // The id can come from a channel message (see Dispatch), so it is checked before it goes
        // into a request.
        if (!WatchLinks.IsStreamId(streamId)) return;
        Rest?.GetStreamById(streamId, (ok, code, reply) =>
        {
            if (!this.Alive() || reply == null || string.IsNullOrEmpty(reply.channelName)) return;
            multiStream?.addStreamer(reply, (s, l) => playStream(s, l));
        });
    }

    public void btn_toggleOtherStreamLayer()
    {
        if (otherStreamLayer == null) return;
        // activeSelf is still the old state here: rows are built just before the layer shows and
        // destroyed just before it hides. After the flip the chat takes the opposite state, so one
        // of the two is visible.
        if (otherStreamLayer.activeSelf) ClearCategories();
        else populateOtherStream();
        otherStreamLayer.SetActive(!otherStreamLayer.activeSelf);
        chatLayer?.SetActive(!otherStreamLayer.activeSelf);
    }

    private void populateOtherStream()
    {
        ClearCategories();
        if (categoryGO == null || categoryParentGO == null) return;
        var categories = categoryStream.Count > 0 ? categoryStream : Hub?.categoryStream ?? new();
        int i = 0;
        foreach (var (name, list) in categories)
        {
            // Skipped before i is raised, so an empty category leaves no gap. With three
            // categories and the second empty, the rows sit at y 0 and -230.
            if (list == null || list.Count == 0) continue;
            var row = Instantiate(categoryGO, categoryParentGO);
            row.transform.localPosition = new Vector3(0, -i++ * 230, 0);
            // The row template is kept inactive, so its copy has to be switched on.
            row.gameObject.SetActive(true);
            row.populateCategoryStreams(name, list, (s, l) => playStream(s, l));
            categoryObj.Add(row.gameObject);
        }
    }

    // ---- sending ----

    public void SendMessage(OrbeloLiveChatMessage message)
    {
        if (message.data != null) message.data.commentId = TimeUtils.GetUnixTime().ToString(CultureInfo.InvariantCulture);
        var text = RealtimeJson.Write(message);
        // Only a live stream has other viewers on its channel to reach; a comment on a recording
        // is stored by Chat instead.
        if (playingStream?.isLive == true) videoSurface?.playingVideoPlayer?.SendRTMMessage(text);
        // With the web chat page in use the comment goes there and the local dispatch is skipped;
        // comments coming from the page enter the panel through handleWebChat.
        if (LiveSettings?.enableFirestoreChat == true && chatPageBridge != null)
        {
            chatPageBridge.sendMessage(message);
            return;
        }
        // Shows the viewer's own comment at once. The null sender is enough because comments are
        // not among the host-only types.
        processMessage(text, null);
    }

    public void handleWebChat(WebChatComponent component)
    {
        // Called from the page's event, so a failure is logged here rather than thrown back into
        // the page.
        try
        {
            var message = new OrbeloLiveChatMessage
            {
                timeStamp = TimeUtils.GetUnixTimeInMicroSecond(),
                data = new OrbeloLiveChatData
                {
                    commentId = TimeUtils.GetUnixTime().ToString(CultureInfo.InvariantCulture),
                    message = component.text ?? "",
                    status = "HOSTED",
                    userMeta = new OrbeloUserMeta { userName = component.name ?? "", userId = component.userId ?? "", profileIcon = component.avatar ?? "" },
                },
            };
            // Goes straight to the panel, not through Chat, so a web comment is not stored through
            // Hub.AddChats.
            chatManager?.UpdateChat(message);
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError("[OrbeloException] OrbeloWatchStream! handleWebChat->msg: " + ex.Message + " ");
        }
    }

    public void btn_hypeTrainSupport(int hypeCount)
    {
        // One tap is a message with a 1 in a single count: 2 gives Y = 1 and zeros elsewhere. A
        // number outside 1 to 4 gives all zeros and moves no bar.
        var counts = new HypeCount();
        switch (hypeCount)
        {
            case 1: counts.X = 1; break;
            case 2: counts.Y = 1; break;
            case 3: counts.A = 1; break;
            case 4: counts.B = 1; break;
        }
        var text = RealtimeJson.Write(new OrbeloHypeTrainMessage { data = new HypeFeature { hypeCount = counts } });
        if (playingStream?.isLive == true) videoSurface?.playingVideoPlayer?.SendRTMMessage(text);
        // Counts the tap here without waiting for the network; the host's next tallies replace the
        // local totals.
        processMessage(text, null);
    }

    private void updateHypeBars()
    {
        // The number of taps that fills a bar; 0 without a configuration, which Fill shows as
        // empty.
        float taps = LiveSettings?.hypeTrainTapCount ?? 0;
        Fill(fillX, xCount, taps);
        Fill(fillY, yCount, taps);
        Fill(fillA, aCount, taps);
        Fill(fillB, bCount, taps);
    }

    private static void Fill(Sprite? bar, int count, float taps)
    {
        if (bar == null) return;
        // With 20 taps to fill, 5 give 0.25 and 30 are held at 1. A threshold of zero or less
        // gives an empty bar instead of a division by zero.
        bar.fillAmount = taps > 0 ? Math.Clamp(count / taps, 0f, 1f) : 0f;
    }

    public void highlightHypetrain(bool isEnabled)
    {
        if (hypeBtn != null) hypeBtn.interactable = isEnabled;
        if (hypeBtnFS != null) hypeBtnFS.interactable = isEnabled;
        // The full-screen side panel must not stay on hype once taps are off, so it is put back to
        // "none".
        if (!isEnabled && isNormalFullscreen) btn_toggleChatHype("none");
    }

    /// <summary>Whether the four hype taps can be sent (the host's game runs).</summary>
    public bool HypeEnabled => hypeBtn?.interactable == true;

    // ---- receiving ----

    public void msgReceived(string message) => msgReceivedFrom("", message);

    /// <summary>
    /// msgReceived passes an empty sender here, which FromHost refuses: control messages arriving
    /// that way are ignored, while comments and taps still work.
    /// </summary>
    public void msgReceivedFrom(string fromUserId, string message)
    {
        CustomLogger?.Log(Tag + "msgReceived from: " + fromUserId);
        processMessage(message, fromUserId);
    }

    /// <summary>
    /// Acts on one text of the stream's channel. <paramref name="sender"/> is the messaging id the
    /// service stamped (null for the viewer's own comment or tap dispatched here at once).
    /// </summary>
    public void processMessage(string text, string? sender)
    {
        try
        {
            var receipt = RealtimeInbox.Receive(RealtimeRole.Viewer, text);
            // A dropped text is logged with its reason. Any other outcome except Handle ends
            // quietly two steps below.
            if (receipt.outcome == ReceiptOutcome.Dropped)
            {
                CustomLogger?.LogError("[OrbeloLiveException] OrbeloWatchStream! ProcessMessage->Exception " + receipt.error);
                return;
            }
            if (receipt.outcome != ReceiptOutcome.Handle) return;
            // The type is checked against the sender before Dispatch, so no handler below needs to
            // ask who sent a control message.
            if (HostOnly.Contains(receipt.type) && !FromHost(sender))
            {
                CustomLogger?.Log(Tag + "ProcessMessage->type " + receipt.type.ToString(CultureInfo.InvariantCulture) + " not from the host; ignored");
                return;
            }
            Dispatch(receipt);
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError("[OrbeloLiveException] OrbeloWatchStream! ProcessMessage->Exception " + ex.Message);
        }
    }

    private bool FromHost(string? sender)
    {
        // False while either id is missing: until the host is known, from the stream or from
        // playStream's request, control messages are ignored. The match is exact, including case.
        var host = playingStream?.hostUserId;
        return !string.IsNullOrEmpty(host) && !string.IsNullOrEmpty(sender) && string.Equals(host, sender, StringComparison.Ordinal);
    }

    private void Dispatch(RealtimeReceipt receipt)
    {
        // Reached only for receipts marked Handle. The payloads are read as present; if one were
        // missing, the exception would end in processMessage's catch and be logged.
        switch (receipt.message)
        {
            case OrbeloLiveChatMessage chat:
                Chat(chat);
                break;
            case OrbeloHypeTrainMessage hype:
                // Increments, unlike the tallies below: xCount 7 and a message with X = 1 give 8.
                var add = hype.data!.hypeCount!;
                xCount += add.X;
                yCount += add.Y;
                aCount += add.A;
                bCount += add.B;
                updateHypeBars();
                break;
            case RTMSendMessageContract status:
                // The host's game turns the taps on and off. Its start also withdraws an open
                // challenge request, and its end empties the bar of the match's other streams.
                bool started = status.data!.gamestatus!.gameStarted;
                highlightHypetrain(started);
                if (started)
                {
                    isChallengePopupCanShown = false;
                    challengeRequestPopup?.SetActive(false);
                }
                else multiStream?.multiStreamEnded();
                break;
            case RTMHypeTrainContract tallies:
                // The host's totals replace the local ones rather than adding to them: xCount 7
                // and a tally of X = 12 give 12.
                var t = tallies.data!.hypeCount!;
                (xCount, yCount, aCount, bCount) = (t.X, t.Y, t.A, t.B);
                updateHypeBars();
                break;
            case OrbeloDeleteComment delete:
                chatManager?.DeleteChat(delete.commentId);
                break;
            case RTMStreamStatusContract update:
                // STOPPED is the one state acted on; it ends everything that depends on a running
                // stream, while the screen stays open until the viewer leaves.
                if (update.data == StreamState.STOPPED)
                {
                    videoSurface?.LiveStreamEnded();
                    multiStream?.multiStreamEnded();
                    isChallengePopupCanShown = false;
                    challengeRequestPopup?.SetActive(false);
                    highlightHypetrain(false);
                }
                break;
            case StreamerChallengeContract challenge:
                Challenge(receipt.type, challenge.data!);
                break;
            case RTMMultiChannelContract multi:
                var d = multi.data!;
                // 1 means a stream of the match has started and is looked up before it joins the
                // bar; any other value takes it out.
                if (d.isStreaming == 1) getStreamById(d.streamId);
                else
                {
                    try
                    {
                        multiStream?.removeStreamer(d.streamId);
                    }
                    catch (Exception ex)
                    {
                        CustomLogger?.LogError("[OrbeloException] OrbeloWatchStream! removeStreamer->msg: " + ex.Message + " ");
                    }
                }
                break;
            // Recognised by its type number, since the message has no class of its own in this
            // switch.
            case BaseMessage reset when reset.type == (int)MessageType.RESET_HYPE_TRAIN:
                xCount = yCount = aCount = bCount = 0;
                updateHypeBars();
                break;
        }
    }

    private void Chat(OrbeloLiveChatMessage chat)
    {
        if (chat.type != (int)ChatType.MESSAGE) return;
        chatManager?.UpdateChat(chat);
        var s = playingStream;
        // Live comments are shown and no more. On a recording the viewer's comment is also stored,
        // so that it can be replayed at its moment.
        if (s == null || s.isLive) return;
        var d = chat.data!;
        var player = videoSurface?.playingVideoPlayer;
        // The time is the play position in whole milliseconds, as sortTimeStamp expects: 12.3456
        // seconds is stored as "12345". Without a player it is null and sorts last.
        var stored = new RecordingChatMessage
        {
            commentId = d.commentId,
            chatType = chat.type,
            streamId = s.streamId,
            commentContents = d.message,
            timeStamp = player != null ? ((long)(player.GetVideoTime() * 1000)).ToString(CultureInfo.InvariantCulture) : null,
            userName = d.userMeta?.userName,
            userId = d.userMeta?.userId,
            profilepicurl = d.userMeta?.profileIcon,
        };
        Hub?.AddChats(new List<RecordingChatMessage> { stored });
    }

    private void Challenge(int type, ChallengeUserContract data)
    {
        switch (type)
        {
            case (int)MessageType.REQUEST_CHALLEGE:
                challengingUserInfo = data;
                // Comes after the assignment above, so a rejected request still becomes the latest
                // one but raises nothing.
                if (rejectedChallengeIds.Contains(data.challengeId)) return;
                isChallengePopupCanShown = true;
                if (!isNormalFullscreen) challengeRequestPopup?.SetActive(true);
                SetPlain(requestTitleText, data.name + " is challenging viewers");
                break;
            case (int)MessageType.START_CHALLENGE:
                // Only the start of the challenge this viewer said yes to hands it into a ride.
                if (challengingUserInfo == null || acceptedChallengeId == null
                    || !string.Equals(data.challengeId, acceptedChallengeId, StringComparison.Ordinal))
                {
                    CustomLogger?.Log(Tag + "ProcessMessage->a challenge start this viewer did not accept; ignored");
                    return;
                }
                // The room comes from the stored request, not from the start message, whose id has
                // just been matched with the accepted one.
                startStreamerChallenge();
                break;
            case (int)MessageType.DISMISS_CHALLENGE:
                isChallengePopupCanShown = false;
                challengeRequestPopup?.SetActive(false);
                break;
        }
    }

    public void acceptOrReject(bool isAccepted)
    {
        if (isAccepted)
        {
            // Remembered before the answer is sent, so that a quick start message already finds
            // the id it must match.
            acceptedChallengeId = challengingUserInfo?.challengeId;
            var accept = RealtimeMessages.ChallengeAccept(ViewerName(), WatchLinks.ViewerId() ?? "",
                RealtimeMessages.MillisecondStamp(DateTime.UtcNow));
            videoSurface?.playingVideoPlayer?.SendRTMMessage(RealtimeJson.Write(accept));
        }
        else if (challengingUserInfo != null)
        {
            // Nothing is sent to the host on a rejection; the id is kept here and silences later
            // requests for the same challenge.
            rejectedChallengeIds.Add(challengingUserInfo.challengeId);
        }
        isChallengePopupCanShown = false;
        challengeRequestPopup?.SetActive(false);
    }

    private static string ViewerName()
    {
        var name = ZelkoSDKCore.GetUserService()?.GetUserName();
        return string.IsNullOrEmpty(name) ? RealtimeMessages.GuestName : name;
    }

    public void startStreamerChallenge()
    {
        var c = challengingUserInfo!;
        Hub?.changetoActualOrientation();
        browserGO?.SetActive(false);
        // Closes the watch screen before the ride is started, so the viewer is not left with the
        // stream over the game.
        btn_goHome(false);
        var info = new RavidoChallengeInfo
        {
            roomId = c.roomId,
            type = RavidoChallengeType.STREAMER,
            user = new[]
            {
                new RavidoChallengeUser { userName = c.name, userId = c.userId, isBot = false },
                new RavidoChallengeUser { userName = ViewerName(), userId = WatchLinks.ViewerId(), isBot = false },
            },
        };
        WatchLinks.StartChallenge(info);
    }

    // ---- leaving and hand-offs ----

    public void btn_backButton()
    {
        // The first press in full screen goes back to the window; a second one leaves the stream.
        if (isNormalFullscreen)
        {
            btn_toggleFullScreen(false);
            return;
        }
        try
        {
            // With no stream playing, reading it throws; the catch below swallows that and the
            // screen still closes.
            var s = playingStream!;
            Hub?.logLiveEvent(new Dictionary<string, object>
            {
                ["action"] = "watch_stopped", ["streamID"] = s.streamId!, ["isLive"] = s.isLive, ["streamerName"] = s.streamerName!,
            });
        }
        catch (Exception)
        {
            // Leaving must not depend on the event being sent.
        }
        btn_goHome(false);
    }

    public void btn_goHome(bool isHome)
    {
        // The surface is closed first, while playingStream still names the stream it was showing.
        videoSurface?.closingWatchPanel();
        ClearCategories();
        categoryStream.Clear();
        userStreams.Clear();
        // From here on, a reply still on its way to playStream no longer matches and is dropped.
        playingStream = null;
        isChallengePopupCanShown = false;
        challengeRequestPopup?.SetActive(false);
        if (isNormalFullscreen) btn_toggleFullScreen(false);
        noStreamGO?.SetActive(false);
        panel?.SetActive(false);
        (ravidoBrowse ?? Hub?.browse as ILiveBrowseScreen)?.OnStreamEnded();
        // Raised last, so listeners find the panel hidden and the stream cleared. btn_goLive and
        // startStreamerChallenge come through here too.
        closed?.Invoke();
    }

    public void btn_goLive()
    {
        // The stream is closed before the settings open, so the two do not run together. The
        // scene's settings object is used when no opener is set.
        btn_goHome(false);
        if (openGoLive != null) openGoLive();
        else streamSettingsGO?.SetActive(true);
    }

    public void btn_gotoUserProfile()
    {
        if (OrbeloZelko.instance is { } entry) entry.userProfileRedirection = "WatchPanel";
        // The manager set on this screen comes first, the hub's second; with neither, nothing
        // opens.
        var manager = userProfile.Alive() ? userProfile : Hub?.profileManager as UserProfileManager;
        manager?.ShowUserProfile(null);
    }

    public void closeUserProfile()
    {
        var manager = userProfile.Alive() ? userProfile : Hub?.profileManager as UserProfileManager;
        manager?.CloseProfile(false);
    }

    public void btn_clipVideo()
    {
        var location = playingStream?.streamBlobLocation;
        // A stream without a stored file has nothing to clip, so the layers are left alone.
        if (string.IsNullOrEmpty(location)) return;
        // The default layer is hidden while the editor is open. closeClipping must follow when the
        // editor closes, or the watch controls stay hidden.
        defaultLayer?.SetActive(false);
        clippingLayer?.SetActive(true);
        openClipEditor?.Invoke(OrbeloLive.RecordedFile(location));
    }

    public void closeClipping()
    {
        defaultLayer?.SetActive(true);
        clippingLayer?.SetActive(false);
    }

    public void btn_toggleChat(bool showChat)
    {
        // Chat and hype boxes exclude each other: showing one hides the other.
        chatBoxGO?.SetActive(showChat);
        hypBoxGO?.SetActive(!showChat);
    }

    /// <summary>
    /// Despite its name this changes no layout; it picks the chat box, and btn_fullscreenHypeBtn
    /// picks the hype box.
    /// </summary>
    public void btn_goFullScreen() => btn_toggleChat(true);

    public void btn_fullscreenHypeBtn() => btn_toggleChat(false);

    public void btn_goNormalScreen() { }

    public void btn_doubleFullscreen() { }

    public void btn_toggleChatLayer() => chatLayer?.SetActive(!chatLayer.activeSelf);

    public void executeWatch()
    {
        OrbeloZelko.instance?.toggleGameAudio(true);
        loadingGO?.SetActive(true);
        // The loading text is already up during this half second, before the list is asked for.
        StartCoroutine(FetchAfter(0.5f));
    }

    private IEnumerator FetchAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // The hub is told to load its sprites before the streams that may use them are fetched.
        Hub?.loadAllSprites();
        fetchStreams();
    }

    public void btn_refreshStreams() => fetchStreams();
}
