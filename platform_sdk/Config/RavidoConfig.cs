namespace Ravido.ZelkoSDKCore;

/// <summary>The remote configuration document <c>&lt;id&gt;.json</c>.</summary>
public class RavidoConfig
{
    public ZelkoConfig? zelkoConfig;
}

public class ZelkoConfig
{
    /// <summary>Playback playlist of a live stream on the real-time service's content network; {0} is the channel name.</summary>
    public const string DefaultDownstreamUrl = "https://rtc-cdn.ravido-platform.example/live/{0}/index.m3u8";

    public LiveParams? liveParams;
    public UpdateParams? updateParams;
    public EsportParams? esportParams;
    public CommunityParams? communityParams;
    public DataTrackingParams? dataTrackingParams;
    public int waitForChallenge = 60;
    public string? webPlayerURL = "";
    public string? webChatURL = "";
    public string? downstreamUrl = DefaultDownstreamUrl;

    /// <summary>A picture of one stream for its card; {0} is the stream id. Empty: cards show no picture.</summary>
    public string? streamThumbnailUrl = "";
    public string? userAPIHost;
    public string? notificationAPIHost;
}

public class LiveParams
{
    public bool isEnabled;
    public bool isComingSoon;
    public string? apiUrl;
    public string? orbeloRTMPServer;
    public string? youTubeRTMPServer;
    public string? OrbeloYouTubeStreamKey;
    public string? appId;
    public string? agoraID;
    public uint streamDefaultResolution;
    public uint streamDefaultResolution1;
    public int streamDefaultFrameRate;
    public int streamDefaultBitrate;
    public int hypeTrainTapCount;
    public uint pingTimeInSeconds;
    public bool isRecordedVideoAllowed;
    public string[]? Thumbnails;
    public bool enableFirestoreChat;
    public bool enableClip;

    /// <summary>Address of the real-time messaging hub; absent when the platform has none.</summary>
    public string? messagingUrl;
}

public class UpdateParams
{
    public bool isEnabled;
    public string? apiUrl;
    public string? secretKey;
    public string? propertyId;
    public string? studioID;
    public string? emailID;
    public string? sub;
    public string? iss;
    public long duration;
}

public class EsportParams
{
    public bool isEnabled;
    public bool isComingSoon;
    public string? apiUrl;
    public string? appId;
    public string? streamTitle;
    public string? streamDesc;
    public string? streamerName;
    public string? streamerId;
    public bool isStreamEnabled;
    public string? frontendUri;
    public string? backendUri;
    public string? rtmpAppId;
    public string? streambaseUri;
    public int defaultCharacterIndex;
    public int defaultVehicleIndex;
    public int defaultMissileLevel;
    public string? winningTitle = "Result";
    public string? losingTitle = "Result";
    public string? winningTourTitle = "Result";
    public string? winningMsg = "Congrats!!! You have won the round. Please click on proceed to next round";
    public string? losingMsg = "Better luck next time";
    public string? winningTourMsg = "Congrats!!! You have won the tournament!";
    public string? autoPromotedMsg = "Congrats! You have been auto promoted to next round. Please click on proceed to next round";
    public bool autoOpen;
}

public class CommunityParams
{
    public bool isEnabled;
    public string? apiUrl;
    public string? clientId;
    public string? clientSecret;
    public string? communityId;
    public string? groupId;
    public string? tabId;
    public string? frontEndUri;
    public string? backEndUri;
    public string? adminToken;
    public bool autoOpen;
    public bool postStreamToCommunity = true;
    public string? enableChallenge = "true";
}

public class DataTrackingParams
{
    public bool isEnabled;
    public string? appId;
    public string? apiUrl;
}
