namespace RozOvudu.Streaming;

// The records that travel as text on a stream's messaging channel. Every public field is a key,
// in declaration order; texts start as "" because an unset text goes on the wire as "".

/// <summary>Type codes of the messages on a stream's messaging channel.</summary>
public enum MessageType
{
    CHAT = 0,
    HYPETRAIN = 25,
    POLL = 2,
    HYPETRAINENABLE = 3,
    GAMESTATUS = 30,
    STREAMSTOP = 99,
    HYPETRAINSTATUS = 101,
    RESET_HYPE_TRAIN = 102,
    DELETE_COMMENT = 103,
    ACTIVATE_HYPETRAIN = 104,
    STREAM_UPDATE = 105,
    REQUEST_CHALLEGE = 106,
    ACCEPT_CHALLENGE = 107,
    START_CHALLENGE = 108,
    DISMISS_CHALLENGE = 109,
    MULTI_CHANNEL = 110,
}

/// <summary>Kinds of chat line; only <see cref="MESSAGE"/> is ever sent.</summary>
public enum ChatType
{
    MESSAGE = 22,
    STICKER = 105,
    VOICE = 102,
}

public enum StreamState
{
    STARTED = 0,
    PROGRESS = 1,
    STOPPED = 2,
}

/// <summary>The envelope every message is first read as; also the whole of types 99, 102 and 104.</summary>
public class BaseMessage
{
    public int type;
    public long timeStamp;
    public string data = "";
}

public class OrbeloUserMeta
{
    public string userName = "";
    public string userId = "";
    public string profileIcon = "";
}

public class OrbeloLiveChatData
{
    public string commentId = "";
    public string message = "";
    public string status = "HOSTED";
    public OrbeloUserMeta? userMeta;
}

/// <summary>A chat comment (type 22).</summary>
public class OrbeloLiveChatMessage
{
    public int type = (int)ChatType.MESSAGE;
    public long timeStamp;
    public bool isFromUnity;
    public OrbeloLiveChatData? data;
}

/// <summary>Tap counts of the four hype-train items, in the order of the item list.</summary>
public class HypeCount
{
    public int X;
    public int Y;
    public int A;
    public int B;
}

public class HypeFeature
{
    public HypeCount? hypeCount;
}

/// <summary>One viewer's hype tap (type 25).</summary>
public class OrbeloHypeTrainMessage
{
    public int type = (int)MessageType.HYPETRAIN;
    public long timeStamp;
    public bool isFromUnity;
    public HypeFeature? data;
}

public class GameState
{
    public bool gameStarted;
    public uint hostUserId;
    public string xHype = "";
    public string yHype = "";
    public string aHype = "";
    public string bHype = "";
}

public class GameStatus
{
    public GameState? gamestatus;
}

/// <summary>The host's game status (type 30).</summary>
public class RTMSendMessageContract
{
    public int type = (int)MessageType.GAMESTATUS;
    public long timeStamp;
    public GameStatus? data;
}

/// <summary>The host's hype tallies for a member that joins while the game runs (type 101).</summary>
public class RTMHypeTrainContract
{
    public int type = (int)MessageType.HYPETRAINSTATUS;
    public long timeStamp;
    public HypeFeature? data;
}

/// <summary>Removes one comment (type 103).</summary>
public class OrbeloDeleteComment
{
    public int type = (int)MessageType.DELETE_COMMENT;
    public string commentId = "";
}

/// <summary>Stream status (type 105); only <see cref="StreamState.STOPPED"/> is sent.</summary>
public class RTMStreamStatusContract
{
    public int type = (int)MessageType.STREAM_UPDATE;
    public long timeStamp;
    public StreamState data;
}

public class ChallengeUserContract
{
    public string name = "";
    public string roomId = "";
    public string userId = "";
    public string challengeId = "";
}

/// <summary>The viewer challenge: request, accept, start and dismiss (types 106 to 109).</summary>
public class StreamerChallengeContract
{
    public int type;
    public long timeStamp;
    public ChallengeUserContract? data;
}

public class MultiChannel
{
    public string channelName = "";
    public string streamId = "";
    public long streamTime;
    public int isStreaming;
}

/// <summary>An opponent's stream started (isStreaming 1) or ended (0) (type 110).</summary>
public class RTMMultiChannelContract
{
    public int type = (int)MessageType.MULTI_CHANNEL;
    public long timeStamp;
    public MultiChannel? data;
}

// Declared by the protocol but built and read by nobody; kept so that the whole record set exists.

public class OrbeloChatModel
{
}

public class StopStreamMessage
{
    public int streamState;
}

public class HypeTrainState
{
    public int X;
    public int Y;
    public int A;
    public int B;
}

public class StreamStopMessage
{
    public int type;
    public long timeStamp;
    public HypeFeature? data;
}

public class UserData
{
    public int userId;
    public string userName = "";
}

public class Message
{
    public BaseMessage? DeliverableMessage;
    public UserData? userData;
}

public class GetUpdateUrlResponse
{
    public string uploadUrl = "";
    public string cdnUrl = "";
}

public class ProcessVideoInfo
{
    public string streamId = "";
    public string scope = "";
}

public class StreamRequestBody
{
    public string streamTitle = "";
    public string streamDesc = "";
    public string channelName = "";
    public int viewCount;
    public bool isLive;
    public string streamerName = "";
    public int numberOfFollowersOfStreamer;
    public int numberOfCurrentlyLiveUsers;
    public string streamBlobLocation = "";
    public string language = "";
    public string streamQuality = "";
    public string gameid = "";
    public bool isUserCameraEnabled;
    public string userId = "";
    public string tags = "";
}
