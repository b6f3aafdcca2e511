/*
 * Maps the platform's operations to HTTP calls: a method checks what it needs, builds an address
 * and hands body and callback to the Get, Post, Put or Delete inherited from RestClient. Path
 * values go through Seg and query values through Q within a Url delegate, which turns a refused
 * value into a null address. Ids, configuration and tokens are read from SDKCoreRuntime.Instance
 * at the time of the call. Many guarded methods neither send nor call back when such a value is
 * missing, so the runtime has to be set up first. The two community token calls store their result
 * in the runtime and the server configuration.
 */
using System.Globalization;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

/// <summary>The platform operations the game's features call.</summary>
public interface IRavidoRestClient
{
    void GetUserProfile(RestCallback<UserInfoModel>? callback);
    void GetUserProfile(string? userId, RestCallback<UserInfoModel>? callback);
    void UpdateUserProfile(UserInfoModel body, RestCallback<UserInfoModel>? callback);
    void GetUserFollowing(string? userID, RestCallback<RavidoUserFollowList>? callback);
    void addOrRemoveFollower(FollowerRequestBody body, RestCallback<FollowerRequestBody>? callback);
    /// <summary>
    /// Reports nothing back: the implementation passes no callback on, so a caller cannot learn
    /// here whether the deletion worked.
    /// </summary>
    void DeleteStream(string? streamId);
    void GetStream(RestCallback<RavidoStreamModel>? callback);
    void GetStreamById(string? streamId, RestCallback<RavidoStreamResponse>? callback);
    void GetComments(string? streamId, int startIndex, int count, RestCallback<RavidoChatResponse>? callback);
    void AddStream(RavidoStreamRequest body, RestCallback<RavidoStreamResponse>? callback);
    void AddStreamV2(RavidoStreamRequest body, RestCallback<RavidoStreamResponse>? callback);
    /// <summary>
    /// The three UpdateStream overloads post to the same address; the type of the body alone
    /// decides which fields are sent.
    /// </summary>
    void UpdateStream(RavidoStopStreamRequest body);
    void UpdateStream(RavidoUpdateStreamInfoRequest body);
    void UpdateStream(RavidoStreamResponse body);

    /// <summary>Counts one view of a stream on the platform; the reply is the record with its new count.</summary>
    void AddStreamView(string? streamId, RestCallback<RavidoStreamResponse>? callback);
    void AddChats(List<RecordingChatMessage> body);
    void DeleteComment(string? commentId);
    void GetRecordingResourceId(RavidoAcquireRequestBody body, RestCallback<RavidoAcquireResponseBody>? callback);
    void StartRecordingRemote(string? streamID, RavidoStartRecordRequest body, RestCallback<RavidoStartRecordResponse>? callback);
    void StopRecordingRemote(RavidoStopRecordRequest body, RestCallback<RavidoStopRecordResponse>? callback);
    void GetRTCUserToken(int role, string? channelName, RestCallback<TokenResponseData>? callback);
    void GetRTMUserToken(int role, string? channelName, RestCallback<TokenResponseData>? callback);
    void Track(TrackingParams trParams);
    void SubmitScore(string? roomId, RavidoTourScoreUpdateRequest body, RestCallback<ScoreUpdateResponse>? callback);
    /// <summary>The esports record of the signed-in player (the trimmed advertising id) for one match of a tournament.</summary>
    void GetTournamentEntry(string? tourId, string? roomId, RestCallback<RavidoTournamentEntry>? callback);
    void GetCommunityToken(RestCallback<UserTokenResponse>? callback);
    void LiveStart(RavidoStreamResponse liveStream, RestCallback<PostResponseObj>? callback);
    void LivePing(string? streamPostId, RestCallback<string>? callback);
    void LiveEnd(string? streamPostId, RestCallback<string>? callback);
    void UpdateGameStatus(string body, RestCallback<string>? callback);
    void GetGroups(RestCallback<GroupDetails>? callback);
    void GetGroupMembers(RestCallback<string>? callback);
    void AddUserToGroup(RestCallback<string>? callback);
    void GetChallenger(string? challengerId, RestCallback<ChallengeData>? callback);
    void GroupPost(GroupPostObj body, RestCallback<PostResponseObj>? callback);
    void SubmitResult(resultObj result, RestCallback<string>? callback);
}

/// <summary>The operations only the SDK itself uses.</summary>
public interface IInternalRestClient
{
    void GetRemoteConfig(string? gameId, RestCallback<RavidoConfig>? callback);
    void GetGameInfo(string? gameID, RestCallback<GameInfoModel>? callback);
    void GetFileUploadUrl(string? scope, string? fileToUpload, RestCallback<GetUploadUrlResponse>? callback);
    void ConvertClippedVideo(ProcessVideoRequest body, RestCallback<string>? callback);
    void SendUpdateToOrbelo(RavidoUpdateContract updateContract, RestCallback<string>? callback);
    void GetCommunityToken2(RestCallback<UserTokenResponse2>? callback);
    void GetRavidoUserProfile(RestCallback<RavidoUserProfile>? callback);
    void GetRavidoUserProfile(string? userId, RestCallback<RavidoUserProfile>? callback);
    void PushNotification(PushNotificationRequest req, RestCallback<string>? callback);
}

/// <summary>
/// Instances come from Create, because the constructor is protected. The protected helpers below
/// are shared with RavidoInternalRestClient, so a change to them reaches its calls too.
/// </summary>
public class RavidoRestClient : RestClient, IRavidoRestClient
{
    private string? _appVersion;
    private string? _appName;

    protected RavidoRestClient(ServerConfiguration serverConfig) : base(serverConfig) { }

    public static RavidoRestClient Create(ServerConfiguration serverConfig) => new(serverConfig);

    /// <summary>
    /// Looked up anew at each use, so a client may be created before the runtime. While it is null,
    /// the ids and configuration read through it are null and the checks that start with has are
    /// false.
    /// </summary>
    protected static SDKCoreRuntime? rt => SDKCoreRuntime.Instance;
    protected static string? gameUserId => rt?.initParams?.userId;

    /// <summary>
    /// The app id of the remote configuration wins over the id given at start, and an empty appId
    /// counts as none: with appId empty and initParams.gameId "g1" the result is "g1". The value
    /// can therefore change once a configuration is loaded.
    /// </summary>
    protected static string? gameId
    {
        get
        {
            var appId = rt?.ravidoConfig?.zelkoConfig?.liveParams?.appId;
            return !string.IsNullOrEmpty(appId) ? appId : rt?.initParams?.gameId;
        }
    }

    protected static bool hasGameUserId => !string.IsNullOrEmpty(gameUserId);
    protected static bool hasGameId => !string.IsNullOrEmpty(gameId);
    /// <summary>
    /// Comes from the remote configuration alone, with no fallback, so the recording calls send
    /// nothing before a configuration with this id is loaded.
    /// </summary>
    protected static string? rtcAppId => rt?.ravidoConfig?.zelkoConfig?.liveParams?.agoraID;
    protected static bool hasRtcAppId => !string.IsNullOrEmpty(rtcAppId);
    protected static ZelkoConfig? zelkoConfig => rt?.ravidoConfig?.zelkoConfig;
    /// <summary>
    /// Tells only that a configuration object exists. Its zelkoConfig may still be null, which is
    /// why callers go on using ?. after this check.
    /// </summary>
    protected static bool hasRemoteConfig => rt?.ravidoConfig != null;
    protected static bool hasCommunityToken => !string.IsNullOrEmpty(rt?.communityTokenResponse?.token);

    protected string appVersion => _appVersion ??= AppUtils.GetApplicationVersion();
    protected string appName => _appName ??= AppUtils.GetApplicationName();

    /// <summary>
    /// A value placed in a path: escaped as one segment, so an id can never reach another route.
    /// A bare "." or ".." is no id at all; the address is then not built.
    /// </summary>
    protected static string Seg(string? value)
    {
        // EscapeDataString leaves dots as they are, and Uri folds a .. segment into its parent, so
        // deletestream/.. would address /livesdk/ instead. Such a value is refused; other text is
        // escaped, for example a/b becomes a%2Fb.
        if (value is "." or "..") throw new ArgumentException("not a valid path segment: " + value);
        return Uri.EscapeDataString(value ?? "");
    }

    /// <summary>A value placed in a query.</summary>
    protected static string Q(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>The address, or null (which the REST layer reports as a request never built).</summary>
    protected static string? Url(Func<string> build)
    {
        // The delegate is called inside the try so that an exception from Seg is caught here; a
        // ready string would have thrown in the caller before Url began. Exceptions that are not
        // an ArgumentException pass through.
        try
        {
            return build();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Already opens with a question mark, so further parameters must be joined with &amp;, as
    /// StartRecordingRemote does for streamId.
    /// </summary>
    private string recordQuery => "?appVersion=" + Q(appVersion) + "&client=" + Q(appName);

    public void GetUserProfile(RestCallback<UserInfoModel>? callback)
    {
        // Without a game user id there is no request and no callback. The overload below takes the
        // id from its caller and skips this check.
        if (!hasGameUserId) return;
        Get(Url(() => baseApiURL + "/userprofileservice/userProfile/" + Seg(gameUserId)), callback);
    }

    public void GetUserProfile(string? userId, RestCallback<UserInfoModel>? callback) =>
        Get(Url(() => baseApiURL + "/userprofileservice/userProfile/" + Seg(userId)), callback);

    public void UpdateUserProfile(UserInfoModel body, RestCallback<UserInfoModel>? callback)
    {
        if (!hasGameUserId) return;
        Post(baseApiURL + "/userprofileservice/userProfile/add", body, callback);
    }

    public void GetUserFollowing(string? userID, RestCallback<RavidoUserFollowList>? callback) =>
        Get(Url(() => baseApiURL + "/userprofileservice/getfollowers/" + Seg(userID) + "?reqtype=1"), callback, (ok, code, list) =>
        {
            // This extra handler works on the parsed reply. followersId is filled with
            // followerName values in the order of results: names a and b give a list of a, b.
            // Missing results give an empty list, and a missing reply is left alone.
            if (list == null) return;
            list.followersId = new List<string>();
            foreach (var r in list.results ?? new List<RavidoFollowList>()) list.followersId.Add(r.followerName!);
        });

    public void addOrRemoveFollower(FollowerRequestBody body, RestCallback<FollowerRequestBody>? callback) =>
        Post(baseApiURL + "/userprofileservice/addfollower", body, callback);

    /// <summary>
    /// The reply type string is written out because a null callback gives the compiler nothing to
    /// infer it from.
    /// </summary>
    public void DeleteStream(string? streamId) => Delete<string>(Url(() => baseApiURL + "/livesdk/deletestream/" + Seg(streamId)), null);

    public void GetStream(RestCallback<RavidoStreamModel>? callback)
    {
        if (!hasGameId) return;
        Get(Url(() => baseApiURL + "/livesdk/getstreams/" + Seg(gameId)), callback);
    }

    public void GetStreamById(string? streamId, RestCallback<RavidoStreamResponse>? callback) =>
        Get(Url(() => baseApiURL + "/livesdk/getstream/" + Seg(streamId)), callback);

    /// <summary>
    /// All of a stream's comments: the server answers in pages, and the pages its "next" names
    /// (on the live API's own host) are fetched in turn and handed over as one reply.
    /// </summary>
    public void GetComments(string? streamId, int startIndex, int count, RestCallback<RavidoChatResponse>? callback) =>
        Get<RavidoChatResponse>(Url(() => baseApiURL + "/livesdk/getcomments/" + Seg(streamId)), (ok, code, first) =>
        {
            // A failed fetch and a set of comments that fits in one page end here, and the reply
            // goes out unchanged. Only a non-empty next starts the walk through further pages.
            if (first == null || string.IsNullOrEmpty(first.next))
            {
                callback?.Invoke(ok, code, first);
                return;
            }
            var all = new List<RecordingChatMessage>(first.results ?? Array.Empty<RecordingChatMessage>());
            FollowCommentPages(first, all, 1, callback);
        });

    /// <summary>Most pages one comment fetch follows (a server that never stops cannot keep it going).</summary>
    public const int CommentPageLimit = 200;

    /// <summary>
    /// Handles the page just received: either it delivers the comments gathered so far, or it
    /// fetches next and is called again from that reply. The list is shared along the chain, so
    /// comments keep the page order, and pages counts those already received, starting at 1.
    /// </summary>
    private void FollowCommentPages(RavidoChatResponse page, List<RecordingChatMessage> all, int pages, RestCallback<RavidoChatResponse>? callback)
    {
        var next = page.next;
        // TryCreate fails for a null or empty next, and && then keeps nextUri.Host from being
        // read. Host names are compared without regard to case.
        bool sameHost = Uri.TryCreate(next, UriKind.Absolute, out var nextUri) &&
                        string.Equals(nextUri.Host, serverConfig.ApiBaseUri.Host, StringComparison.OrdinalIgnoreCase);
        if (!sameHost || pages >= CommentPageLimit)
        {
            // Ending the walk counts as success with a fixed 200, also when the limit or another
            // host ended it. With the limit at 200, page 200 is still included and no page 201 is
            // asked for. count is taken from the last page and is not recomputed from the gathered
            // list.
            callback?.Invoke(true, 200, new RavidoChatResponse { count = page.count, next = null, previous = null, results = all.ToArray() });
            return;
        }
        Get<RavidoChatResponse>(next, (ok, code, reply) =>
        {
            // Comments gathered from earlier pages are dropped; the callback gets null with the
            // status of the page that failed.
            if (reply == null)
            {
                // A page that did not come is a failed fetch, as a first page that did not come.
                callback?.Invoke(ok, code, null);
                return;
            }
            all.AddRange(reply.results ?? Array.Empty<RecordingChatMessage>());
            FollowCommentPages(reply, all, pages + 1, callback);
        });
    }

    public void AddStream(RavidoStreamRequest body, RestCallback<RavidoStreamResponse>? callback) =>
        Post(baseApiURL + "/livesdk/addstream", body, callback);

    public void AddStreamV2(RavidoStreamRequest body, RestCallback<RavidoStreamResponse>? callback)
    {
        // Writes the name and id of the current user into the caller's own object, replacing what
        // was there; without a user service both become null.
        var users = rt?.GetUserService();
        body.streamerName = users?.GetUserName();
        body.userId = users?.GetRavidoUserId();
        // Starts from baseApiAuthoritySegment and not baseApiURL, since the path brings its own
        // /api/v2 prefix.
        Post(baseApiAuthoritySegment + "/api/v2/livesdk/addstream", body, callback);
    }

    public void UpdateStream(RavidoStopStreamRequest body) => Post<RavidoStreamResponse, RavidoStopStreamRequest>(baseApiURL + "/livesdk/updatestream", body, null);

    public void UpdateStream(RavidoUpdateStreamInfoRequest body) => Post<RavidoStreamResponse, RavidoUpdateStreamInfoRequest>(baseApiURL + "/livesdk/updatestream", body, null);

    public void UpdateStream(RavidoStreamResponse body) => Post<RavidoStreamResponse, RavidoStreamResponse>(baseApiURL + "/livesdk/updatestream", body, null);

    public void AddStreamView(string? streamId, RestCallback<RavidoStreamResponse>? callback) =>
        Post(baseApiURL + "/livesdk/addview", new RavidoStreamViewRequest { streamId = streamId }, callback);

    public void AddChats(List<RecordingChatMessage> body) => Post<string, List<RecordingChatMessage>>(baseApiURL + "/livesdk/addComments", body, null);

    public void DeleteComment(string? commentId) => Delete<string>(Url(() => baseApiURL + "/livesdk/deletecomment/" + Seg(commentId)), null);

    public void GetRecordingResourceId(RavidoAcquireRequestBody body, RestCallback<RavidoAcquireResponseBody>? callback)
    {
        if (!hasRtcAppId) return;
        Post(Url(() => baseApiURL + "/liveapi/record/" + Seg(rtcAppId) + "/acquire" + recordQuery), body, callback);
    }

    public void StartRecordingRemote(string? streamID, RavidoStartRecordRequest body, RestCallback<RavidoStartRecordResponse>? callback)
    {
        if (!hasRtcAppId) return;
        Post(Url(() => baseApiURL + "/liveapi/record/" + Seg(rtcAppId) + "/start" + recordQuery + "&streamId=" + Q(streamID)), body, callback);
    }

    public void StopRecordingRemote(RavidoStopRecordRequest body, RestCallback<RavidoStopRecordResponse>? callback)
    {
        if (!hasRtcAppId) return;
        Post(Url(() => baseApiURL + "/liveapi/record/" + Seg(rtcAppId) + "/stop" + recordQuery), body, callback);
    }

    public void GetRTCUserToken(int role, string? channelName, RestCallback<TokenResponseData>? callback) =>
        Get(TokenUrl("rtc", role, channelName), callback);

    public void GetRTMUserToken(int role, string? channelName, RestCallback<TokenResponseData>? callback) =>
        Get(TokenUrl("rtm", role, channelName), callback);

    /// <summary>
    /// kind is joined into the format pattern itself, so it must not contain braces; the other
    /// values go in as arguments. For kind rtc, user u1, role 1 and channel "a b" the address ends
    /// in /liveapi/rtc/token/u1?expiryDurationInSecs=3600&amp;role=1&amp;channel=a%20b.
    /// </summary>
    private string? TokenUrl(string kind, int role, string? channelName) => Url(() => string.Format(CultureInfo.InvariantCulture,
        "{0}/liveapi/" + kind + "/token/{1}?expiryDurationInSecs=3600&role={2}&channel={3}", baseApiURL, Seg(gameUserId), role, Q(channelName)));

    public void Track(TrackingParams trParams)
    {
        // Comparing with true treats a missing configuration like a disabled one, so nothing is
        // tracked until the configuration switches it on.
        if (zelkoConfig?.dataTrackingParams?.isEnabled != true || !hasGameUserId) return;
        // AbsoluteUri ends in a slash for a bare host; trimming it leaves exactly one slash after
        // the join.
        var analyticsBase = serverConfig.AnalyticsUri.AbsoluteUri.TrimEnd('/');
        Post<string, TrackingParams>(Url(() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", analyticsBase, Seg(gameUserId))), trParams, (ok, code, reply) =>
        {
            rt?.GetLogger()?.Log("====\n" + reply + " " + code.ToString(CultureInfo.InvariantCulture) + "\n====");
        });
    }

    public void SubmitScore(string? roomId, RavidoTourScoreUpdateRequest body, RestCallback<ScoreUpdateResponse>? callback) =>
        Post(Url(() => toureyApiUrl + "/match/update/" + Seg(roomId)), body, callback);

    public void GetTournamentEntry(string? tourId, string? roomId, RestCallback<RavidoTournamentEntry>? callback)
    {
        var gpid = rt?.GetTrimmedAdId();
        if (string.IsNullOrEmpty(gpid)) return;
        Get(Url(() => toureyApiUrl + "/esports/entry/" + Seg(tourId) + "/" + Seg(roomId) + "?gpid=" + Q(gpid)), callback);
    }

    public void GetCommunityToken(RestCallback<UserTokenResponse>? callback)
    {
        var trimmed = rt?.GetTrimmedAdId();
        if (string.IsNullOrEmpty(trimmed)) return;
        var body = new GenerateUserTokenObj { referenceIdInSource = trimmed };
        Post(communityApiUrl + ServerConfiguration.GenerateUserTokenPath, body, callback, (ok, code, reply) =>
        {
            if (reply == null || code != 200 || !ok) return;
            rt?.SetCommunityUser(reply);
            if (reply.user?.token != null) serverConfig.OnCommunityUser(reply.user.token);
        });
    }

    public void LiveStart(RavidoStreamResponse liveStream, RestCallback<PostResponseObj>? callback)
    {
        // The post needs values from the remote configuration, such as the pattern of the stream
        // link. Parts inside the configuration may still be missing; ?. then leaves the field
        // null.
        if (!hasRemoteConfig) return;
        var c = zelkoConfig;
        // Puts the channel name into the configured pattern: live/{0}.m3u8 with channel ch7 gives
        // live/ch7.m3u8. The result fills both streamLink and streamUrl, while streamBlobLocation
        // fills both videoLink and videoUrl.
        var link = FormatOne(c?.downstreamUrl, liveStream.channelName);
        var body = new StreamPostObj
        {
            description = liveStream.streamTitle,
            streamId = liveStream.streamId,
            videoLink = liveStream.streamBlobLocation,
            streamLink = link,
            groupId = c?.communityParams?.groupId,
            tabId = c?.communityParams?.tabId,
            videoUrl = liveStream.streamBlobLocation,
            slugid = liveStream.channelName,
            channel = liveStream.channelName,
            userId = liveStream.userId,
            streamUrl = link,
            videoViewCount = liveStream.viewCount.ToString(CultureInfo.InvariantCulture),
            videoId = liveStream.channelName,
            title = liveStream.streamTitle,
            streamerName = liveStream.streamerName,
            gameName = Application.productName ?? "",
            packageName = Application.identifier ?? "",
        };
        Post(communityApiUrl + "/api/live-post", body, callback);
    }

    /// <summary>A one-argument format from the configuration; a malformed pattern gets a plain replacement.</summary>
    internal static string? FormatOne(string? pattern, string? arg)
    {
        if (pattern == null) return null;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, arg);
        }
        catch (FormatException)
        {
            // Reached for a stray brace or an index beyond the single argument: {0}-{1} with ch7
            // gives ch7-{1}. A bad pattern in the configuration therefore yields a text and not an
            // exception.
            return pattern.Replace("{0}", arg, StringComparison.Ordinal);
        }
    }

    public void LivePing(string? streamPostId, RestCallback<string>? callback)
    {
        // Without a community token the call ends here, with no request and no callback; LiveEnd
        // and GroupPost follow the same rule.
        if (!hasCommunityToken) return;
        Put<string, object>(Url(() => communityApiUrl + "/api/live-post/" + Seg(streamPostId) + "/update-health"), null, callback);
    }

    public void LiveEnd(string? streamPostId, RestCallback<string>? callback)
    {
        if (!hasCommunityToken) return;
        Put<string, object>(Url(() => communityApiUrl + "/api/live-post/" + Seg(streamPostId) + "/mark-ended"), null, callback);
    }

    public void UpdateGameStatus(string body, RestCallback<string>? callback)
    {
        if (!hasRemoteConfig || !hasCommunityToken) return;
        Post(Url(() => communityApiUrl + "/api/community/" + Seg(zelkoConfig?.communityParams?.communityId) + "/update-game-status"), body, callback);
    }

    // The community's group calls are served through the community page itself.
    public void GetGroups(RestCallback<GroupDetails>? callback) { }

    public void GetGroupMembers(RestCallback<string>? callback) { }

    public void AddUserToGroup(RestCallback<string>? callback) { }

    public void GetChallenger(string? challengerId, RestCallback<ChallengeData>? callback)
    {
        if (!hasRemoteConfig || !hasCommunityToken) return;
        var p = zelkoConfig?.communityParams;
        var extra = new OrderedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["COMMUNITYID"] = p?.communityId ?? "",
            ["Authorization"] = "Bearer " + p?.adminToken,
        };
        Get(Url(() => communityApiUrl + "/api/user/" + Seg(challengerId)), callback, null, extra);
    }

    public void GroupPost(GroupPostObj body, RestCallback<PostResponseObj>? callback)
    {
        if (!hasCommunityToken) return;
        Post(communityApiUrl + "/api/post", body, callback);
    }

    public void SubmitResult(resultObj result, RestCallback<string>? callback)
    {
        if (!hasRemoteConfig || !hasCommunityToken) return;
        var p = zelkoConfig?.communityParams;
        // Names the community and its client for this one call; a value missing in the
        // configuration becomes an empty string, so no null is put in the dictionary.
        var extra = new OrderedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["COMMUNITYID"] = p?.communityId ?? "",
            ["CLIENTID"] = p?.clientId ?? "",
            ["CLIENTSECRET"] = p?.clientSecret ?? "",
        };
        Post(Url(() => communityApiUrl + "/api/community/" + Seg(p?.communityId) + "/submit-results"), result, callback, null, extra);
    }
}

/// <summary>
/// Adds the SDK's own operations to those it inherits. The new on Create hides the inherited
/// factory, so calling it through this class gives the internal client.
/// </summary>
public sealed class RavidoInternalRestClient : RavidoRestClient, IInternalRestClient
{
    private RavidoInternalRestClient(ServerConfiguration serverConfig) : base(serverConfig) { }

    public static new RavidoInternalRestClient Create(ServerConfiguration serverConfig) => new(serverConfig);

    public void GetRemoteConfig(string? gameId, RestCallback<RavidoConfig>? callback)
    {
        // The parameter hides the inherited gameId property, which itself looks into the remote
        // configuration that this call is there to fetch. An id g1 gives the file g1.json under
        // the base address, whose trailing slash is removed first.
        var configBase = serverConfig.RemoteConfigUri.AbsoluteUri.TrimEnd('/');
        Get(Url(() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}.json", configBase, Seg(gameId))), callback, (_, _, _) => { });
    }

    public void GetGameInfo(string? gameID, RestCallback<GameInfoModel>? callback) =>
        Get(Url(() => string.Format(CultureInfo.InvariantCulture, "{0}/livesdk/games/game/{1}", baseApiURL, Seg(gameID))), callback);

    /// <summary>
    /// The scope and the file name are escaped one by one, so a slash inside a file name becomes
    /// %2F and does not split the path.
    /// </summary>
    public void GetFileUploadUrl(string? scope, string? fileToUpload, RestCallback<GetUploadUrlResponse>? callback) =>
        Get(Url(() => baseApiURL + "/livesdk/video/upload/url/" + Seg(scope) + "/" + Seg(fileToUpload)), callback);

    public void ConvertClippedVideo(ProcessVideoRequest body, RestCallback<string>? callback) =>
        Post(baseApiURL + "/livesdk/video/process", body, callback);

    public void SendUpdateToOrbelo(RavidoUpdateContract updateContract, RestCallback<string>? callback) =>
        Post(updateApiUrl + "/add", updateContract, callback);

    public void GetCommunityToken2(RestCallback<UserTokenResponse2>? callback)
    {
        var p = rt?.initParams;
        // The two ids form the identity sent below. If one is missing, the callback gets a 400
        // made here, without any request, so a caller waiting for the token still has an answer.
        if (p == null || string.IsNullOrEmpty(p.gameId) || string.IsNullOrEmpty(p.userId))
        {
            callback?.Invoke(false, 400, null);
            return;
        }
        var body = new UserTokenRequest
        {
            fingerprint = rt?.AdId,
            identities = new[] { new UserIdentity { provider = p.gameId, identityType = "RAVIDO_SDK", identityValue = p.userId } },
        };
        // The server hands a user token only to the game's own client, so this request carries its credentials too.
        Post<UserTokenResponse2, UserTokenRequest>(communityApiUrl + "/api/v2/users/auth/token", body, (ok, code, reply) =>
        {
            // Read again when the reply arrives, because the runtime may have gone or been
            // replaced since the request was sent; the local copy keeps the steps below on one
            // runtime.
            var runtime = rt;
            if (ok && code == 200 && reply?.token != null && runtime != null)
            {
                // The token goes to the runtime and the server configuration first, so that the
                // profile fetch and then the caller's callback start with it in place.
                runtime.SetCommunityToken(reply);
                serverConfig.OnCommunityToken2(reply.token);
                runtime.GetUserService()?.FetchUserProfile(null);
                callback?.Invoke(true, 200, reply);
                return;
            }
            // Passes the outcome on unchanged. A 200 without a token also lands here and keeps its
            // ok, so callers have to look at the reply's token.
            callback?.Invoke(ok, code, reply);
        }, null, serverConfig.CommunityClientHeaders);
    }

    public void GetRavidoUserProfile(RestCallback<RavidoUserProfile>? callback) =>
        Get(communityApiUrl + "/api/v2/users/details", callback);

    public void GetRavidoUserProfile(string? userId, RestCallback<RavidoUserProfile>? callback) =>
        Get(Url(() => communityApiUrl + "/api/v2/users/details/" + Seg(userId)), callback);

    public void PushNotification(PushNotificationRequest req, RestCallback<string>? callback) =>
        Post(serverConfig.NotificationAPIHost + "/v1/notifications/pushNotification", req, callback);
}
