namespace Ravido.ZelkoSDKCore;

public class RavidoStreamRequest
{
    public string? streamTitle;
    public string? streamDesc;
    public string? channelName;
    public int viewCount;
    public bool isLive;
    public string? streamerName;
    public int numberOfFollowersOfStreamer;
    public int numberOfCurrentlyLiveUsers;
    public string? streamBlobLocation;
    public string? language;
    public string? streamQuality;
    public string? gameid;
    public bool isUserCameraEnabled;
    public string? userId;
    public string? tags;
    public string? parentStreamId;
}

public class RavidoStreamResponse
{
    public string? streamId;
    public string? streamTitle;
    public string? streamDesc;
    public string? channelName;
    public int viewCount;
    public bool isLive;
    public string? streamerName;
    public int numberOfFollowersOfStreamer;
    public int numberOfCurrentlyLiveUsers;
    public string? streamBlobLocation;
    public string? language;
    public string? streamQuality;
    public string? gameid;
    public bool isUserCameraEnabled;
    public bool canShow = true;
    public string? userId;
    public string? tags;
    public long streamLiveStatusUpdatedTime;
    public int streamDuration;
    public string? parentStreamId;
    public bool canClip;

    /// <summary>The messaging id of the stream's broadcaster, as the platform saw it take its channel; only its control messages count.</summary>
    public string? hostUserId;
}

/// <summary>One more view of a stream.</summary>
public class RavidoStreamViewRequest
{
    public string? streamId;
}

public class RavidoStreamModel
{
    public RavidoStreamResponse[]? live;
    public RavidoStreamResponse[]? recorded;
    public List<RavidoStreamResponse>? liveStreams = new();
    public List<RavidoStreamResponse>? recordedStreams = new();
}

public class RavidoStopStreamRequest
{
    public string? streamId;
    public int viewCount;
    public bool isLive;
}

public class RavidoUpdateStreamInfoRequest
{
    public string? streamId;
    public string? streamTitle;
    public string? streamDesc;
}

public class GameInfoModel
{
    public int count;
    public GameInfo[]? results;
}

public class GameInfo
{
    public string? gameId;
    public string? gameName;
    public int studioId;
    public bool isActive;
    public string? gameCode;
    public string? streamTitleLength;
    public string? streamDescriptionLength;
    public string[]? supportedQualities;
    public string[]? supportedLanguages;
    public string[]? hypeTrainList;
    public bool enableUserVideo;
    public bool enableScreenShare;
    public string? defaultStreamSettings;
}

public class TokenResponseData
{
    public string? token;
    public string? userIdHash;
    public string? userCommunicationsId;
}

public class RavidoAcquireRequestBody
{
    public string? cname;
    public string? uid;
    public RavidoClientRequest? clientRequest;
}

public class RavidoClientRequest
{
    public int resourceExpiredHour;
}

public class RavidoAcquireResponseBody
{
    public string? resourceId;
}

public class RavidoStartRecordRequest
{
    public string? cname;
    public string? uid;
    public string? resourceId;
    public int height;
    public int width;
    public int bitrate;
    public int fps;
}

public class RavidoStartRecordResponse
{
    public string? sid;
    public string? resourceId;
}

public class RavidoStopRecordRequest
{
    public string? cname;
    public string? uid;
    public string? sid;
    public string? resourceId;
}

public class RavidoStopRecordResponse
{
    public RavidoApiResponse? apiResponse;
}

public class RavidoApiResponse
{
    public int? code;
}

public class RecordingChatMessage
{
    public string? commentId;
    public string? streamId;
    public int chatType;
    public string? commentContents;
    public string? timeStamp;
    public string? userId;
    public string? profilepicurl;
    public string? userName;
}

public class RavidoChatResponse
{
    public int count;
    public string? next;
    public string? previous;
    public RecordingChatMessage[]? results;
}

public class UserInfoModel
{
    /// <summary>Stands in for an e-mail address the platform does not ask the player for.</summary>
    public const string PlaceholderEmail = "player@users.ravido-platform.example";

    public string? userId;
    public string? gameUserId;
    public string? gpid;
    public string? userName;
    public string? biography;
    public string? emailId = PlaceholderEmail;
    public string? phoneNumber = "123456789";
    public string? profilepicurl = "default";
    public string? timeStamp = "123";
    public string? twitter_handle;
    public string? facebook_handle;
    public string? twitch_profile;
    public string? insta_profile;
    public bool orbelo_enabled;
    public bool stream_enabled = true;
    public bool is_banned;
    public bool is_banned_from_comment;
    public int followercount;
    public int followingcount;
}

public class RavidoUserFollowList
{
    public int count;
    public List<RavidoFollowList>? results;
    public List<string>? followersId = new();
}

public class RavidoFollowList
{
    public string? primarykey;
    public bool isFollowing;
    public string? followerName;
}

public class FollowerRequestBody
{
    public string? userId;
    public string? followerName;
    public bool isFollowing;
}

public class ProcessVideoRequest
{
    public string? streamId;
    public string? scope;
}

public class GetUploadUrlResponse
{
    public string? uploadUrl;
    public string? cdnUrl;
}

/// <summary>The one go-live form of the process.</summary>
public static class RavidoStreamingData
{
    public static string? streamTitle;
    public static string? streamDesc;
    public static int microPhoneIndex;
    public static string? cameraName;
}
