/*
 * Keeps one community web view and a set of fields that web replies, page messages and game events
 * read and change. Live calls go start, ping, end, tied together by the post id that the start
 * reply brings. The web view is loaded hidden, shown by a delayed coroutine that also attaches the
 * message handlers, and hidden again when the page asks for it or starts a challenge. An accept
 * link or a popup leads to user lookups, whose replies fill the two challenge sides before the
 * ride is started. Web replies arrive in callbacks, so the fields a callback reads must be set
 * before the request is sent.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.WebView;
using RozOvudu.Streaming;
using ILogger = Ravido.ZelkoSDKCore.ILogger;

namespace RozOvudu.Platform.Community;

/// <summary>
/// The stage of the challenge in progress; fetchUserInfo reads it when its reply arrives, to choose
/// between a second lookup (ACCEPT) and the popup (REQUEST).
/// </summary>
public enum CommunityChallengeType
{
    NONE = 0,
    REQUEST = 1,
    ACCEPT = 2,
    CLOSED = 3,
}

/// <summary>
/// The game's side of the platform community: the live posts of the player's streams (start,
/// keep alive, end), the community page kept loaded and hidden while the tournament page is not
/// showing, the page's messages, and the community challenges. Everything that needs the
/// player's community user record waits for one; this build never signs one in, so those paths
/// return at once.
/// </summary>
public class OrbeloCommunityController : MonoBehaviour, ICommunityLiveHooks
{
    public const string Tag = "[OrbeloCommunity] OrbeloCommunityController! ";

    public Widget? reference;
    public GameObject? challengePopup;
    public GameObject? challengeBusyPopup;
    public Label? msgLabel;

    /// <summary>
    /// Set by execute; until then the live posts, GameStarted and GameEnded do nothing.
    /// </summary>
    public bool isEnabled;
    /// <summary>
    /// Keep puts the record matching the signed-in community user here and any other record in
    /// challengedUser, whichever reply came first.
    /// </summary>
    public ChallengeData? challengeUser;
    public ChallengeData? challengedUser;
    public string? myUserName;
    public InGameWebView? webView;
    public UserTokenResponse? communityUser;
    /// <summary>
    /// Id of the current live post; empty means there is none, and then neither a ping nor an end
    /// is sent.
    /// </summary>
    public string streamPostId = "";
    public string challengerId = "";
    public string userId = "";
    /// <summary>
    /// Non-null means the poll counts as started, which the ??= starts rely on. StopPoll must null
    /// it, or a later start would be skipped.
    /// </summary>
    public Coroutine? challengePoll;
    public bool userIsInGame;
    public bool userCameFromCommunity;
    public CommunityChallengeType commChallengeType = CommunityChallengeType.NONE;
    /// <summary>
    /// Overwritten by each reply that Keep handles, so the last lookup decides the room.
    /// </summary>
    public string challengeRoomId = "";
    public bool isLandscape;

    public bool isCommunityEnabled => isEnabled;
    public ChallengeData? myUser => challengeUser;
    public ChallengeData? oppoUser => challengedUser;
    public string? communityUserName => myUserName;
    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    private static OrbeloZelko? Entry => OrbeloZelko.instance;
    private static IRavidoRestClient? Rest => ZelkoSDKCore.GetRestClient();
    private static CommunityParams? Params => ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.communityParams;
    /// <summary>
    /// A missing configuration compares as null == true, so posting is off unless it is switched on
    /// explicitly.
    /// </summary>
    private bool postsStreams => Params?.postStreamToCommunity == true;
    private bool hasCommunityUser => communityUser?.user != null;

    public void execute()
    {
        isEnabled = true;
        OrbeloMenuController.Instance?.toggleOrbeloMenuButtons();
    }

    // ---- live posts ----

    public void userLiveStatus(RavidoStreamResponse streamResponse)
    {
        if (!postsStreams) return;
        Log("userLiveStatus " + streamResponse.streamId);
        if (!isEnabled) return;
        Rest?.LiveStart(streamResponse, (ok, code, reply) =>
        {
            Log("userLiveStatus code: " + code.ToString(CultureInfo.InvariantCulture));
            // A reply without a post id leaves the field as it was.
            if (reply?.post?.id is { } id) streamPostId = id;
        });
    }

    public void pingHealth()
    {
        // A ping that comes before the start reply has delivered the id is skipped, not queued.
        if (!postsStreams || !isEnabled || string.IsNullOrEmpty(streamPostId)) return;
        Rest?.LivePing(streamPostId, (ok, code, _) => Log("pingHealth code: " + code.ToString(CultureInfo.InvariantCulture)));
    }

    public void userLiveStopped()
    {
        if (!postsStreams) return;
        if (isEnabled && !string.IsNullOrEmpty(streamPostId)) Rest?.LiveEnd(streamPostId, null);
        // Cleared without waiting for the end reply, and also when the end call was not sent, so
        // later pings stop at once.
        streamPostId = "";
    }

    // ---- the hidden page ----

    /// <summary>The tournament page opens: the community page goes away.</summary>
    public void forceClose()
    {
        // A reference to a view that is no longer alive is only dropped; there is nothing to
        // detach or destroy.
        if (!webView.Alive())
        {
            webView = null;
            return;
        }
        // The handlers come off before the view is destroyed, so its closing does not call back
        // into this controller.
        PlatformPages.StopListening(webView, onWebViewClosed, OnWebViewMessageReceived);
        Destroy(webView.gameObject);
        webView = null;
    }

    /// <summary>The tournament page closed: the community page is loaded again, hidden.</summary>
    public void forceOpen()
    {
        // A live view is kept as it is, so the page-finished handler below is added only to a
        // newly created one.
        if (webView.Alive()) return;
        CreateWebView();
        webView!.OnPageFinished += OnHiddenPageFinished;
    }

    /// <summary>
    /// Gives an absolute address in its escaped form, for example a space in the path as %20. Text
    /// that is no absolute address is returned unchanged, and a missing connect service gives an
    /// empty string.
    /// </summary>
    private string PageAddress()
    {
        var address = ZelkoSDKCore.GetConnectService()?.GetCommunityPageUri() ?? "";
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : address;
    }

    /// <summary>
    /// Replaces the field without looking at its old value, so callers first check that no live
    /// view is held. They also add their own page-finished handler afterwards.
    /// </summary>
    private void CreateWebView()
    {
        var address = PageAddress();
        webView = PlatformPages.Create(transform, "CommunityWebView", address, reference);
        webView.frame = Tournament.OrbeloTournament.PortraitFrame();
        Log("page " + PlatformPages.ForLog(address));
        webView.Load(address);
    }

    /// <summary>
    /// Stays attached to the view, so each finished load hides the page again and tells its script
    /// so. The status is not looked at.
    /// </summary>
    private void OnHiddenPageFinished(InGameWebView view, int status, string url)
    {
        challengePoll ??= StartCoroutine(runCommunityChallenge());
        view.EvaluateJavaScript("updateCommunityVisibility(false)");
        view.Hide(false, WebViewTransitionEdge.None, 0.4f);
    }

    public IEnumerator runCommunityChallenge()
    {
        yield break;
    }

    // ---- paths that need the community user ----

    public void btn_openCommunity()
    {
        if (!hasCommunityUser) return;
        Screen.orientation = DisplayOrientation.Portrait;
        Entry?.toggleLoading(true);
        StartCoroutine(delayOpeningWebView(true));
    }

    public void launchCommunity(bool shouldFourceOpen)
    {
        if (!hasCommunityUser) return;
        challengerId = "";
        InGameWebView.SetWebContentsDebuggingEnabled(false);
        InGameWebView.SetLogLevel(Entry?.isDebugBuild == true ? WebViewLogLevel.Critical : WebViewLogLevel.Off);
        // A living view is reused by loading the address again; otherwise a new one is made, so
        // webView is set for the handler below.
        if (!webView.Alive()) CreateWebView();
        else webView!.Load(PageAddress());
        webView!.OnPageFinished += (v, s, u) =>
        {
            OnHiddenPageFinished(v, s, u);
            Entry?.toggleGameAudio(false);
        };
    }

    public void checkForDeepLink()
    {
        // Without a community user the link is left in place, so a later call can still pick it
        // up.
        if (string.IsNullOrEmpty(communityUser?.user?.id) || Entry is not { } entry) return;
        var link = entry.deepLinkValue ?? "";
        // Taken out before it is checked, so a link is handled at most once, even when it turns
        // out not to be a challenge.
        entry.deepLinkValue = "";
        var parts = link.Split('?');
        // Splitting at '?' puts the path in parts[0] and the query in parts[1]. A query
        // "challengerId=12&userId=34" then sets challengerId to 12 and userId to 34; a link
        // without a query stops here.
        if (parts.Length < 2 || !parts[0].Contains(OrbeloZelko.AcceptChallengePath, StringComparison.Ordinal)) return;
        SendGameStatus("ingame");
        // Set before the lookup, because the reply handler reads it to continue with the second
        // user.
        commChallengeType = CommunityChallengeType.ACCEPT;
        foreach (var pair in parts[1].Split('&'))
        {
            var kv = pair.Split('=');
            if (kv.Length < 2) continue;
            if (kv[0] == "challengerId") challengerId = kv[1];
            else if (kv[0] == "userId") userId = kv[1];
        }
        fetchUserInfo();
    }

    public void GameStarted()
    {
        if (!isEnabled || !hasCommunityUser) return;
        StopPoll();
        SendGameStatus("ingame");
        // While this is true, user lookups and the page's streamer challenges are ignored.
        userIsInGame = true;
        commChallengeType = CommunityChallengeType.NONE;
    }

    public void GameEnded()
    {
        if (!isEnabled || !hasCommunityUser) return;
        userIsInGame = false;
        commChallengeType = CommunityChallengeType.NONE;
        challengerId = "";
        // Starts the poll again only because GameStarted cleared the handle through StopPoll.
        challengePoll ??= StartCoroutine(runCommunityChallenge());
        SendGameStatus("idle");
    }

    private void StopPoll()
    {
        if (challengePoll != null) StopCoroutine(challengePoll);
        challengePoll = null;
    }

    private void SendGameStatus(string status)
    {
        // A failure while building or sending the status is logged and goes no further, so the
        // game start or end that called it carries on.
        try
        {
            Rest?.UpdateGameStatus(JsonSerializer.Serialize(new Dictionary<string, string> { ["gameStatus"] = status }), null);
        }
        catch (Exception e)
        {
            Log("game status failed: " + e.Message);
        }
    }

    /// <summary>
    /// The shared last step of showing (true) and hiding (false). It waits a quarter second of real
    /// time, so a paused game clock does not hold it up.
    /// </summary>
    public IEnumerator delayOpeningWebView(bool shouldShow)
    {
        yield return new WaitForSecondsRealtime(0.25f);
        if (shouldShow)
        {
            if (webView.Alive())
            {
                webView!.Show(false, WebViewTransitionEdge.None, 0.4f);
                StopPoll();
                webView.EvaluateJavaScript("updateCommunityVisibility(true)");
                Entry?.toggleGameAudio(true);
            }
            else
            {
                launchCommunity(true);
            }
            // Attached after the branch above, since launchCommunity may only just have created
            // the view; hideWebView and forceClose take the handlers off again.
            PlatformPages.Listen(webView, onWebViewClosed, OnWebViewMessageReceived);
        }
        else
        {
            userCameFromCommunity = true;
            challengePoll ??= StartCoroutine(runCommunityChallenge());
        }
    }

    /// <summary>
    /// Closing is handed to the page: its script is asked to confirm, and the view is hidden only
    /// when a confirmQuit message arrives.
    /// </summary>
    public bool onWebViewClosed(InGameWebView _webView)
    {
        Log("onWebViewClosed");
        _webView.EvaluateJavaScript("quitConfirmation()");
        return false;
    }

    /// <summary>The community page's messages (only heard while the page shows).</summary>
    public void OnWebViewMessageReceived(InGameWebView _webview, WebViewMessage message)
    {
        Log("message " + PlatformPages.ForLog(message.rawMessage) + " path: " + message.path);
        // The first two paths must match exactly; the orientation and streamer-challenge paths
        // ignore case. An unknown path does nothing.
        var path = message.path;
        if (path == "confirmQuit")
        {
            hideWebView();
        }
        else if (path == "action")
        {
            var share = message.Arg("postShare");
            if (string.IsNullOrEmpty(share)) return;
            hideWebView();
            DesktopShare.Share("Community Test", "Unlock my potential", share);
        }
        else if (string.Equals(path, "openlandscape", StringComparison.OrdinalIgnoreCase))
        {
            Screen.orientation = DisplayOrientation.LandscapeLeft;
            isLandscape = true;
            FrameStep(_webview);
        }
        else if (string.Equals(path, "openportrait", StringComparison.OrdinalIgnoreCase))
        {
            Screen.orientation = DisplayOrientation.Portrait;
            isLandscape = false;
            FrameStep(_webview);
        }
        else if (string.Equals(path, OrbeloZelko.StreamerChallengePath, StringComparison.OrdinalIgnoreCase))
        {
            if (userIsInGame) return;
            var intent = ReadIntent(message.Arg("intentData"));
            if (intent == null) return;
            hideWebView();
            Entry?.startRavidoChallenge(intent.ToChallenge());
        }
    }

    /// <summary>A streamer-challenge intent, or null for a missing or unreadable one (never an error).</summary>
    internal static VCStreamerUser? ReadIntent(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // Valid JSON that is not an object, such as a list or a number, gives null. A field of
            // the wrong type throws JsonException and ends as null too.
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Deserialize<VCStreamerUser>(IntentJson) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// VCStreamerUser holds public fields, which the serializer skips by default; without this
    /// option the intent would come back with every value null.
    /// </summary>
    private static readonly JsonSerializerOptions IntentJson = new() { IncludeFields = true };

    /// <summary>
    /// Exchanges the screen's sides: 1080 wide and 1920 high gives a frame 1920 wide and 1080 high.
    /// </summary>
    private static void FrameStep(InGameWebView view)
    {
        view.frame = new UIRect(0, 0, Screen.height, Screen.width);
        view.UpdateFrame();
    }

    public void hideWebView()
    {
        Log("hideWebView");
        if (!webView.Alive()) return;
        PlatformPages.StopListening(webView, onWebViewClosed, OnWebViewMessageReceived);
        webView.Hide(false, WebViewTransitionEdge.None, 0.4f);
        webView.EvaluateJavaScript("updateCommunityVisibility(false)");
        Entry?.toggleGameAudio(false);
        // The page may have turned the screen through its orientation messages, so the game's own
        // orientation is put back.
        if (Entry is { } e) Screen.orientation = e.screenOrientation;
        StartCoroutine(delayOpeningWebView(false));
    }

    // ---- community challenges (need the community user) ----

    public void fetchUserInfo()
    {
        if (userIsInGame || !hasCommunityUser) return;
        Log("fetchUserInfo " + challengerId);
        Entry?.toggleLoading(true);
        Rest?.GetChallenger(challengerId, (ok, code, reply) =>
        {
            if (!ok || code != 200) return;
            if (reply == null)
            {
                Log("fetchUserInfo " + challengerId + ", not found");
                Entry?.toggleLoading(false);
                return;
            }
            Keep(reply);
            // Accepting needs both users: this reply gave the challenger, and the next lookup
            // fetches the one named by userId before the ride can start.
            if (commChallengeType == CommunityChallengeType.ACCEPT) fetchOtherUserInfo();
            else if (commChallengeType == CommunityChallengeType.REQUEST)
            {
                Entry?.toggleLoading(false);
                challengePopup?.SetActive(true);
                if (msgLabel != null) msgLabel.text = reply.user?.name + " wants to challenge you!";
            }
        });
    }

    /// <summary>
    /// Sorts a reply by its id. With user 9 signed in and a link naming challenger 7 and user 9,
    /// the first reply goes to challengedUser and the second to challengeUser, and the room is then
    /// the userId of record 9.
    /// </summary>
    private void Keep(ChallengeData reply)
    {
        if (reply.user?.id == communityUser?.user?.id)
        {
            if (Entry is { } e) e.challengeUserName = reply.user?.name ?? "";
            challengeUser = reply;
        }
        else
        {
            challengedUser = reply;
        }
        challengeRoomId = reply.user?.userId ?? "";
    }

    public void btn_acceptCancelChallenge(bool isAccepted)
    {
        challengePopup?.SetActive(false);
        if (!isAccepted)
        {
            challengeUser = null;
            return;
        }
        Entry?.toggleLoading(true);
        userId = communityUser?.user?.id ?? "";
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["challengerId"] = challengerId });
        // Acceptance goes through the page's own script, with the challenger's id as its JSON
        // argument; no ride is started here.
        webView?.EvaluateJavaScript(PlatformPages.Call("window.acceptChallengeRequest", json));
    }

    public void fetchOtherUserInfo()
    {
        Entry?.toggleLoading(true);
        Rest?.GetChallenger(userId, (ok, code, reply) =>
        {
            if (!ok || code != 200) return;
            if (reply == null)
            {
                Log("fetchOtherUserInfo " + userId + ", not found");
                Entry?.toggleLoading(false);
                return;
            }
            Keep(reply);
            // A challenged user without a game user id is treated as a bot, and Side carries that
            // mark into the challenge.
            if (challengedUser?.user != null && string.IsNullOrEmpty(challengedUser.user.userId)) challengedUser.user.isBot = true;
            commChallengeType = CommunityChallengeType.NONE;
            var info = new RavidoChallengeInfo
            {
                type = RavidoChallengeType.COMMUNITY,
                roomId = challengeRoomId,
                user = new[] { Side(challengeUser), Side(challengedUser) },
            };
            Entry?.startRavidoChallenge(info);
        });
    }

    /// <summary>
    /// A missing record still gives a side, with null name and id and isBot false, so the challenge
    /// has two entries.
    /// </summary>
    private static RavidoChallengeUser Side(ChallengeData? d) =>
        new() { userName = d?.user?.name, userId = d?.user?.userId, isBot = d?.user?.isBot == true };

    public void postResult(int myScore, int oppScore)
    {
        Log("postResult-> " + myScore.ToString(CultureInfo.InvariantCulture) + " : " + oppScore.ToString(CultureInfo.InvariantCulture));
        var mine = challengeUser?.user?.id;
        var theirs = challengedUser?.user?.id;
        // Pairs each score with the right id. If the sides hold ids 5 and 8 and the signed-in user
        // is 8, the swap makes mine 8, so a result of 30 to 20 gives 30 to user 8 and 20 to user
        // 5.
        if (challengedUser?.user?.id == communityUser?.user?.id) (mine, theirs) = (theirs, mine);
        var p = Params;
        Rest?.SubmitResult(new resultObj
        {
            groupId = p?.groupId,
            sectionId = p?.tabId,
            results = new[] { new userResult { userId = mine, score = myScore }, new userResult { userId = theirs, score = oppScore } },
        }, null);
    }

    public void communityChallengeCompleted() => challengerId = "";

    private void Log(string step)
    {
        if (CustomLogger is { } log) log.Log(Tag + step);
        else Debug.Log(Tag + step);
    }
}
