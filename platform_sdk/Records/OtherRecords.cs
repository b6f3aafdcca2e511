using System.Globalization;

namespace Ravido.ZelkoSDKCore;

/// <summary>Launch record of a tournament match (never sent as JSON).</summary>
public class RavidoTournamentUser
{
    public string? GPID;
    public string? TOUR_ID;
    public string? ROOM_ID;
    public long START_TIME;
    public long CURRENT_TIME;
    public uint ROUND_NUMBER;
    public bool IS_FIRST_USER;
    public bool IS_LAST_ROUND;
    public string? CHANNEL_ID;
    public uint ROUND_DURATION;
    public string? USER_ID;
    public uint PRIZE_POOL;
    public string? USER_NAME;
    public string? TEAM_ID;
    public uint MATCH_NUMBER;
    public string? TOUR_NAME;
    public bool isWinner;
}

/// <summary>What the esports service holds of one player in one match: who the player is there and what the match pays.</summary>
public class RavidoTournamentEntry
{
    public string? tourId;
    public string? tourName;
    public string? matchId;
    public uint matchNumber;
    public uint level;
    public string? userId;
    public string? userName;
    public string? team;
    public uint prizePool;
    public uint roundTime;
    public long startTimestamp;
}

public class RavidoTourScoreUpdateRequest
{
    public string? status;
    public string? winnerTeam;
    public string? streamUrl;
    public RavidoTourTeam[]? team1;
    public RavidoTourTeam[]? team2;
}

public class RavidoTourTeam
{
    public string? userId;
    public int score;
    public bool isWinner;
}

public class ScoreUpdateResponse
{
    public int status;
    public string? message;
    public ScoreUpdateData? data;
}

public class ScoreUpdateData
{
    public ScoreUpdateNewMatch? nextMatch;
}

public class ScoreUpdateNewMatch
{
    public string? id;
    public uint matchNumber;
    public uint level;
    public bool isLastLevel;
}

public class TrackingParams
{
    public BaseEventProperties[]? userInfoEvents;
    public BaseEventProperties[]? customGameEvents;
    public BaseEventProperties[]? gameUpdatesEvents;
    public BaseEventProperties[]? liveStreamHypetrainEvents;
    public BaseEventProperties[]? tournamentEvents;
}

public class BaseEventProperties
{
    public string? userId;
    public string? gameId;
    public string? gameName;
    public string? sessionId;
    public string? impressionid;
    public string? eventName;
    public string? time;
    public string? extras;
    public string? source;
    public string? networkType;
    public string? appVersion;
    public string? packageId;
}

public class UserEventProperties : BaseEventProperties
{
    public string? deviceModel;
    public string? deviceBrand;
    public string? state;
    public string? city;
    public string? country;
    public string? installedDate;
    public string? locale;
    public string? gpid;
    public string? platform;
    public string? deviceOS;
    public string? carrier;
    public string? lastLaunchedDate;
}

public class CustomGameProperties : BaseEventProperties
{
    public string? duration;
}

public class LiveStreamProperties : BaseEventProperties
{
    public string? liveId;
    public string? title;
    public string? streamerUserId;
    public string? startTime;
    public string? endTime;
    public string? userStartTime;
    public string? userEndTime;
    public string? duration;
    public string? hypetrainstatus;
    public string? votedItemId;
    public string? streamType;
    public string? userType;
    public string? streamerInfo;
}

public class RavidoUpdateProperties : BaseEventProperties
{
    public string? updateType;
    public string? updateId;
    public string? updateTitle;
}

public class RavidoeSportProperties : BaseEventProperties
{
    public string? tourId;
    public string? title;
    public string? score;
    public string? duration;
    public string? rewardValue;
}

public class RavidoNotificationData
{
    public string? notificationId;
    public string? notificationDeepLink;
    public string? notificationType;
    public string? notificationIcon;
    public string? notificationTitle;
    public string? notificationSubTitle;
    public string? userActionIcon;
    public NotifGameInfo? gameInfo;
    public long notifFireTime = -1;
}

#pragma warning disable IDE1006
public class NotifGameInfo
{
    public string? app_url;
    public string? app_icon;
    public string? deeplink;
}
#pragma warning restore IDE1006

public class PushNotificationRequest
{
    public string? notifiedUserId;
    public string? notificationSourceUserId;
    public string? notificationSourceUserName;
    public string? notificationSourceUserAvatar;
    public long timeStamp;
    public string? notificationSource = "ANDROID_GAMES";
    public string? notificationFilter;
    public string? notificationMetaDetails;
    public bool readStatus;
    public string? notificationId;
    public string? notificationDeepLink;
    public string? notificationType;
    public string? notificationIcon;
    public string? notificationTitle;
    public string? notificationSubTitle;
    public string? userActionIcon;
}

public class NotificationMetaDetails
{
    public NotifGameMeta? android_game_meta;
}

public class NotifGameMeta
{
    public string? app_url;
    public string? deeplink;
    public string? app_icon;
    public string? text;
}

/// <summary>An update campaign: a data asset of the game and the body of the campaign request.</summary>
public class RavidoUpdateContract
{
    public string? propertyId;
    public string? studioId;
    public string? eventName;
    public string? title;
    public string? logoUrl;
    public string? endTime;
    public string? startTime;
    public string[]? gpIds;
    public string? mediaUrl;
    public bool offlineAvailable;
    public bool unlockRequired;
    public string? ctaText;
    public string? ctaUrl;
    public bool timeRestrict;

    public void setDefaultTitleDesc(string? title, string? desc)
    {
        if (!string.IsNullOrEmpty(title)) this.title = title;
        if (!string.IsNullOrEmpty(desc)) eventName = desc;
    }

    public void setMediaUrl(string? newUri) => mediaUrl = newUri;

    public string? getEventName() => eventName;

    public bool isTimeRestrict() => timeRestrict;

    public void setStudioProperties(string? studio, string? propertyID)
    {
        propertyId = propertyID ?? "";
        studioId = studio ?? "";
    }

    public void SetTime(long startTime, long endTime)
    {
        this.startTime = startTime.ToString(CultureInfo.InvariantCulture);
        this.endTime = endTime.ToString(CultureInfo.InvariantCulture);
    }

    public void SetGPID(string? gpid) => gpIds = new[] { gpid ?? "" };
}
