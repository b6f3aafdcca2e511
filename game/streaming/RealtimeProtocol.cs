using System.Globalization;

namespace RozOvudu.Streaming;

/// <summary>Which side of a stream a member is on; the two sides handle different types.</summary>
public enum RealtimeRole
{
    Host = 0,
    Viewer = 1,
}

public enum ReceiptOutcome
{
    /// <summary>The receiver acts on <see cref="RealtimeReceipt.message"/>.</summary>
    Handle = 0,

    /// <summary>A type this side does not handle, or a message that names nothing to act on: dropped silently.</summary>
    Ignored = 1,

    /// <summary>Unreadable: dropped with <see cref="RealtimeReceipt.error"/> as its error line.</summary>
    Dropped = 2,
}

public readonly record struct RealtimeReceipt(ReceiptOutcome outcome, int type, object? message, string error)
{
    public T? As<T>() where T : class => message as T;
}

/// <summary>
/// The receiving half of the channel protocol: reads a text's envelope, decides whether this side
/// handles its type, reads the record of that type and rejects records that name nothing to act
/// on. A hostile or broken text never throws; it comes back dropped or ignored.
/// </summary>
public static class RealtimeInbox
{
    private static readonly Dictionary<int, Type> recordOfType = new()
    {
        [(int)ChatType.MESSAGE] = typeof(OrbeloLiveChatMessage),
        [(int)MessageType.HYPETRAIN] = typeof(OrbeloHypeTrainMessage),
        [(int)MessageType.GAMESTATUS] = typeof(RTMSendMessageContract),
        [(int)MessageType.STREAMSTOP] = typeof(BaseMessage),
        [(int)MessageType.HYPETRAINSTATUS] = typeof(RTMHypeTrainContract),
        [(int)MessageType.RESET_HYPE_TRAIN] = typeof(BaseMessage),
        [(int)MessageType.DELETE_COMMENT] = typeof(OrbeloDeleteComment),
        [(int)MessageType.ACTIVATE_HYPETRAIN] = typeof(BaseMessage),
        [(int)MessageType.STREAM_UPDATE] = typeof(RTMStreamStatusContract),
        [(int)MessageType.REQUEST_CHALLEGE] = typeof(StreamerChallengeContract),
        [(int)MessageType.ACCEPT_CHALLENGE] = typeof(StreamerChallengeContract),
        [(int)MessageType.START_CHALLENGE] = typeof(StreamerChallengeContract),
        [(int)MessageType.DISMISS_CHALLENGE] = typeof(StreamerChallengeContract),
        [(int)MessageType.MULTI_CHANNEL] = typeof(RTMMultiChannelContract),
    };

    private static readonly HashSet<int> hostHandles = new() { 22, 25, 99, 103, 107 };
    private static readonly HashSet<int> viewerHandles = new() { 22, 25, 30, 101, 102, 103, 104, 105, 106, 108, 109, 110 };

    /// <summary>The record a type code travels as; null for codes outside the protocol (0, 2, 3 and unknown ones).</summary>
    public static Type? RecordOf(int type) => recordOfType.GetValueOrDefault(type);

    public static bool Handles(RealtimeRole role, int type) => (role == RealtimeRole.Host ? hostHandles : viewerHandles).Contains(type);

    public static RealtimeReceipt Receive(RealtimeRole role, string? text)
    {
        if (!RealtimeJson.TryReadType(text, out int type, out string error))
            return new RealtimeReceipt(ReceiptOutcome.Dropped, type, null, error);
        if (!Handles(role, type) || RecordOf(type) is not { } recordType)
            return new RealtimeReceipt(ReceiptOutcome.Ignored, type, null, "");
        var message = RealtimeJson.TryRead(text, recordType, out error);
        if (message == null)
            return new RealtimeReceipt(ReceiptOutcome.Dropped, type, null, error);
        return Check(role, type, message);
    }

    private static RealtimeReceipt Check(RealtimeRole role, int type, object message)
    {
        RealtimeReceipt Ok() => new(ReceiptOutcome.Handle, type, message, "");
        RealtimeReceipt Ignore() => new(ReceiptOutcome.Ignored, type, message, "");
        switch (message)
        {
            case OrbeloHypeTrainMessage hype when hype.data?.hypeCount == null:
                // The host counts taps and says so when one arrives without its counts.
                return role == RealtimeRole.Host
                    ? new RealtimeReceipt(ReceiptOutcome.Dropped, type, message, "hype tap without hype counts")
                    : Ignore();
            case RTMHypeTrainContract tallies when tallies.data?.hypeCount == null:
            case OrbeloLiveChatMessage chat when chat.data == null:
            case RTMSendMessageContract status when status.data?.gamestatus == null:
            case StreamerChallengeContract challenge when challenge.data == null:
            case OrbeloDeleteComment delete when delete.commentId.Length == 0:
            case RTMMultiChannelContract multi when string.IsNullOrEmpty(multi.data?.streamId):
                return Ignore();
            default:
                return Ok();
        }
    }
}

/// <summary>
/// The sending half: builds each message the way its sender fills it, so that every writer of a
/// type agrees on the values peers rely on (challenge ids, comment ids, the single hype count).
/// </summary>
public static class RealtimeMessages
{
    public const string ChannelPrefix = "rtm_";
    public const string GuestName = "Guest";

    /// <summary>Channel attribute "gs": whether the host's game runs ("T") or not ("F").</summary>
    public const string GameStateKey = "gs";
    public const string GameRunning = "T";
    public const string GameNotRunning = "F";

    /// <summary>Channel attributes an outside party may set: an opponent's channel name and stream id.</summary>
    public const string OpponentChannelKey = "OCN";
    public const string OpponentStreamKey = "OSI";

    /// <summary>The request id the host gives its attribute writes.</summary>
    public const long AttributeRequestId = 1;

    /// <summary>The messaging channel of a stream whose media channel is <paramref name="streamChannelName"/>.</summary>
    public static string ChannelFor(string streamChannelName) => ChannelPrefix + streamChannelName;

    /// <summary>The stamp status and challenge messages carry: the millisecond part of the UTC time, 0 to 999.</summary>
    public static long MillisecondStamp(DateTime utcNow) => utcNow.Millisecond;

    public static long UnixSeconds(DateTime utcNow) => new DateTimeOffset(utcNow.ToUniversalTime()).ToUnixTimeSeconds();

    /// <summary>A comment from the game's chat panel; its id is the second it was sent, so two in one second share an id.</summary>
    public static OrbeloLiveChatMessage ChatFromPanel(string message, string? userName, string? userId, long unixSeconds) => new()
    {
        timeStamp = unixSeconds,
        isFromUnity = true,
        data = new OrbeloLiveChatData
        {
            commentId = unixSeconds.ToString(CultureInfo.InvariantCulture),
            message = message ?? "",
            userMeta = new OrbeloUserMeta
            {
                userName = string.IsNullOrEmpty(userName) ? GuestName : userName,
                userId = userId ?? "",
            },
        },
    };

    /// <summary>One tap on hype item <paramref name="item"/> (0 to 3 for X, Y, A, B).</summary>
    public static OrbeloHypeTrainMessage HypeTap(int item)
    {
        if (item is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(item), item, "a hype item is 0 to 3");
        return new OrbeloHypeTrainMessage
        {
            data = new HypeFeature { hypeCount = new HypeCount { X = item == 0 ? 1 : 0, Y = item == 1 ? 1 : 0, A = item == 2 ? 1 : 0, B = item == 3 ? 1 : 0 } },
        };
    }

    /// <summary>The host's game status; the item names go out only when the game runs and they are known.</summary>
    public static RTMSendMessageContract GameStatus(bool gameStarted, uint hostUserId, IReadOnlyList<string>? hypeItems, long stamp)
    {
        var state = new GameState { gameStarted = gameStarted, hostUserId = hostUserId };
        if (gameStarted && hypeItems != null)
        {
            state.xHype = hypeItems.ElementAtOrDefault(0) ?? "";
            state.yHype = hypeItems.ElementAtOrDefault(1) ?? "";
            state.aHype = hypeItems.ElementAtOrDefault(2) ?? "";
            state.bHype = hypeItems.ElementAtOrDefault(3) ?? "";
        }
        return new RTMSendMessageContract { timeStamp = stamp, data = new GameStatus { gamestatus = state } };
    }

    public static RTMHypeTrainContract HypeTallies(HypeCount tallies, long stamp) => new()
    {
        timeStamp = stamp,
        data = new HypeFeature { hypeCount = new HypeCount { X = tallies.X, Y = tallies.Y, A = tallies.A, B = tallies.B } },
    };

    /// <summary>A bare envelope: stream stop (99), hype reset (102), hype train fired (104).</summary>
    public static BaseMessage Envelope(MessageType type, long stamp = 0) => new() { type = (int)type, timeStamp = stamp };

    public static RTMStreamStatusContract StreamStopped(long stamp) => new() { timeStamp = stamp, data = StreamState.STOPPED };

    /// <summary>The host's challenge to its viewers; the id joins the host's user id and the stamp.</summary>
    public static StreamerChallengeContract ChallengeRequest(string hostUserId, string hostName, long stamp) => new()
    {
        type = (int)MessageType.REQUEST_CHALLEGE,
        timeStamp = stamp,
        data = new ChallengeUserContract
        {
            name = hostName ?? "",
            roomId = hostUserId ?? "",
            userId = hostUserId ?? "",
            challengeId = (hostUserId ?? "") + "_" + stamp.ToString(CultureInfo.InvariantCulture),
        },
    };

    /// <summary>The start (108, to the chosen viewer) or dismissal (109) of an open challenge: the request's data again.</summary>
    public static StreamerChallengeContract ChallengeFollowUp(MessageType type, StreamerChallengeContract request)
    {
        if (type is not (MessageType.START_CHALLENGE or MessageType.DISMISS_CHALLENGE))
            throw new ArgumentOutOfRangeException(nameof(type), type, "only a start or a dismissal follows a request");
        var d = request.data ?? new ChallengeUserContract();
        return new StreamerChallengeContract
        {
            type = (int)type,
            timeStamp = request.timeStamp,
            data = new ChallengeUserContract { name = d.name, roomId = d.roomId, userId = d.userId, challengeId = d.challengeId },
        };
    }

    /// <summary>A viewer accepting: it names only itself.</summary>
    public static StreamerChallengeContract ChallengeAccept(string viewerName, string viewerUserId, long stamp) => new()
    {
        type = (int)MessageType.ACCEPT_CHALLENGE,
        timeStamp = stamp,
        data = new ChallengeUserContract { name = viewerName ?? "", userId = viewerUserId ?? "" },
    };

    /// <summary>An opponent's stream started or ended; an ended one carries no channel name.</summary>
    public static RTMMultiChannelContract OpponentStream(string channelName, string streamId, bool isLive) => new()
    {
        data = new MultiChannel { channelName = isLive ? channelName ?? "" : "", streamId = streamId ?? "", isStreaming = isLive ? 1 : 0 },
    };
}
