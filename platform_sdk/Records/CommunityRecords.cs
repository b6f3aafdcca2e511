namespace Ravido.ZelkoSDKCore;

public class UserTokenRequest
{
    public string? fingerprint;
    public UserIdentity[]? identities;
}

public class UserIdentity
{
    public string? provider;
    public string? identityType;
    public string? identityValue;
}

public class UserTokenResponse2
{
    public string? token;
}

public class GenerateUserTokenObj
{
    public string? email;
    public string? referenceIdInSource;
    public bool createUser = true;
    public string? name = "Ravido User";
    public string? picture = "";
    public string? description = "User Description";
}

public class UserTokenResponse
{
    public CommunityUser? user;
}

public class CommunityUser
{
    public string? id;
    public string? name;
    public bool isVerifiedByRudazo;
    public string? countryCode;
    public string? email;
    public string? picture = "";
    public string? role;
    public string? lastLoginDate;
    public string? createdAt;
    public string? updatedAt;
    public string? token;
    public string? communityTypeSelection;
}

public class UpdateUserRole
{
    public string? role = "user";
}

public class UserProfile
{
    public string? username;
    public string? bioDescription;
    public string? fullname;
    public string? avatar;
}

public class RavidoUserProfile : UserProfile
{
    public string? userId;
}

public class StreamPostObj
{
    public string? description;
    public string? streamId;
    public string? videoLink;
    public string? streamLink;
    public string? groupId;
    public string? tabId;
    public string? videoUrl;
    public string? slugid;
    public string? channel;
    public string? userId;
    public string? streamUrl;
    public string? videoViewCount;
    public string? videoId;
    public string? title;
    public string? streamerName;
    public string? gameName;
    public string? packageName;
}

public class PostResponseObj
{
    public string? message;
    public PostResponseProps? post;
}

public class PostResponseProps
{
    public string? id;
}

public class GroupPostObj
{
    public string? title;
    public string? description;
    public string? groupId;
    public string? tabId;
}

public class ChallengeData
{
    public ChallengeUser? user;
}

public class ChallengeUser
{
    public string? id;
    public string? name;
    public string? userId;
    public string? bio;
    public bool isVerifiedByRudazo;
    public bool isGoogleVerified;
    public string? picture;
    public bool isBot;
}

#pragma warning disable IDE1006 // the wire names of these two records are lower case
public class resultObj
{
    public string? groupId;
    public string? sectionId;
    public userResult[]? results;
}

public class userResult
{
    public string? userId;
    public int score;
}
#pragma warning restore IDE1006

public class GroupDetails
{
    public Groups[]? groups;
}

public class Groups
{
    public string? id;
    public Tabs[]? tabs;
}

public class Tabs
{
    public string? id;
}
