using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Platform.Utils;
using RozOvudu.Platform.WebView;
using ILogger = Ravido.ZelkoSDKCore.ILogger;

namespace RozOvudu.Platform.Tournament;

public enum OrbeloLaunchType
{
    NONE = 0,
    HYPETRAIN = 1,
    UPDATE = 2,
}

/// <summary>What the round timer says about the current round.</summary>
public class RavidoTournamentStatus
{
    public bool isAutoPromote;
    public string msgText = "";
}

/// <summary>
/// The platform's esports tournaments: the tournament page in a web view (from the menu strip's
/// button, or loaded hidden at start), tournament launches from a link or from the page, the
/// launch record, the round timer, the hand-off of a match as an ESPORTS challenge (a timed ride)
/// and the result screen after it.
/// </summary>
public partial class OrbeloTournament : MonoBehaviour
{
    public const string Tag = "[OrbeloTournament] ";
    public const string PageMessageTournament = "tournament";
    public const string PageMessageClose = "tournamentclose";

    /// <summary>Any page address without "?": only what follows the "?" of a launch link is read.</summary>
    public const string LaunchLinkBase = "rozovudu://tournament/launch";

    /// <summary>The thirteen values of the page's "tournament" request, in the order of the launch link.</summary>
    public static readonly string[] TournamentArgs =
    {
        "matchid", "matchNumber", "team", "userId", "level", "gpid", "tournamentName", "tourId", "currenttimeStemp", "starttimestamp",
        "roundtime", "prizepool", "userName",
    };

    public Widget? reference;
    public GameObject? resultScreen;
    public Widget? scorePanel;
    public Label? titleTF;
    public Label? msgTF;
    public Label? buttonLabelTF;

    public EsportParams? esportParams;
    public long roundStartTime;
    public long currentTime;
    public RavidoTournamentStatus tourStatus = new();
    public bool isTournamentBuild;
    public RavidoTournamentUser? tourUser;
    public InGameWebView? webView;
    public long timeElapsedSinceTourStart;
    public Coroutine? tourTimer;
    public OrbeloLaunchType launchType = OrbeloLaunchType.NONE;
    public bool isEnabled;
    public string liveUrl = "";
    public bool isCompleteRoundLastRound;

    public bool tournamentLive => isTournamentBuild;
    public RavidoTournamentUser? TourUser => tourUser;
    public bool iseSporEnabled => isEnabled;
    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    private static OrbeloZelko? Entry => OrbeloZelko.instance;
    private bool subscribedDeepLinks;
    private bool hasTourId;

    protected override void Awake()
    {
        OrbeloZelko.onChallenge += OnChallengeStarted;
        RideResults.finished += OnRideFinished;
    }

    protected override void OnDestroy()
    {
        OrbeloZelko.onChallenge -= OnChallengeStarted;
        RideResults.finished -= OnRideFinished;
        if (subscribedDeepLinks) DeepLinks.deepLinkActivated -= onDeepLinkActivated;
    }

    // ---- start ----

    public void execute(EsportParams? esportParams)
    {
        this.esportParams = esportParams;
        if (esportParams?.autoOpen == true) launcheSportView(false);
        isEnabled = esportParams?.isEnabled == true;
        OrbeloMenuController.Instance?.toggleOrbeloMenuButtons();
        checkDeepLinkParams();
    }

    public void checkDeepLinkParams()
    {
        if (!subscribedDeepLinks)
        {
            DeepLinks.deepLinkActivated += onDeepLinkActivated;
            subscribedDeepLinks = true;
        }
        onDeepLinkActivated(DeepLinks.absoluteURL);
    }

    private bool autoOpen => esportParams?.autoOpen == true;

    // ---- the page ----

    public void btn_openTournament()
    {
        DoLogging("btn_openTournament");
        Screen.orientation = DisplayOrientation.Portrait;
        Entry?.toggleLoading(true);
        Entry?.orbeloCommunity?.forceClose();
        StartCoroutine(delayOpeningWebView(true));
    }

    /// <summary>The page address: the configured pattern with the trimmed advertising id as its one value.</summary>
    public string PageAddress()
    {
        var pattern = esportParams?.frontendUri ?? "";
        var adid = Uri.EscapeDataString(ZelkoSDKCore.GetTrimmedAdId() ?? "");
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, adid);
        }
        catch (FormatException)
        {
            return pattern.Replace("{0}", adid, StringComparison.Ordinal);
        }
    }

    public void launcheSportView(bool shouldOpen)
    {
        bool debug = Entry?.isDebugBuild == true;
        InGameWebView.SetWebContentsDebuggingEnabled(debug);
        InGameWebView.SetLogLevel(debug ? WebViewLogLevel.Debug : WebViewLogLevel.Off);
        var address = PageAddress();
        if (esportParams != null) esportParams.apiUrl = address;
        if (!webView.Alive())
        {
            webView = PlatformPages.Create(transform, "TournamentWebView", address, reference);
            webView.frame = PortraitFrame();
        }
        DoLogging("launcheSportView " + PlatformPages.ForLog(address));
        webView!.Load(address);
        bool shown = shouldOpen || !autoOpen;
        if (shown) webView.Show(false, WebViewTransitionEdge.None, 0.4f);
        else webView.Hide(false, WebViewTransitionEdge.None, 0.4f);
        Entry?.toggleGameAudio(shown);
    }

    /// <summary>The page stands upright: the screen's short side is its width.</summary>
    internal static UIRect PortraitFrame()
    {
        var size = ScreenUtils.ScreenSize;
        float a = Math.Min(size.x, size.y), b = Math.Max(size.x, size.y);
        return new UIRect(0, 0, a, b);
    }

    public IEnumerator delayOpeningWebView(bool shouldShow)
    {
        yield return new WaitForSecondsRealtime(0.25f);
        if (shouldShow)
        {
            if (webView.Alive())
            {
                webView!.Show(false, WebViewTransitionEdge.None, 0.4f);
                Entry?.toggleGameAudio(true);
            }
            else
            {
                launcheSportView(true);
            }
            PlatformPages.Listen(webView, onWebViewClosed, OnWebViewMessageReceived);
        }
        else
        {
            Entry?.toggleLoading(false);
        }
    }

    public bool onWebViewClosed(InGameWebView _webView)
    {
        hideWebView();
        Entry?.orbeloCommunity?.forceOpen();
        return true;
    }

    public void hideWebView()
    {
        if (webView.Alive())
        {
            PlatformPages.StopListening(webView, onWebViewClosed, OnWebViewMessageReceived);
            if (autoOpen)
            {
                webView.Hide(false, WebViewTransitionEdge.None, 0.4f);
            }
            else
            {
                webView.Hide();
                Destroy(webView.gameObject);
                webView = null;
            }
        }
        Entry?.toggleGameAudio(false);
        if (Entry is { } e) Screen.orientation = e.screenOrientation;
        StartCoroutine(delayOpeningWebView(false));
    }

    public void OnWebViewMessageReceived(InGameWebView _webview, WebViewMessage message)
    {
        DoLogging("message " + message.path);
        if (Entry is { } e) Screen.orientation = e.screenOrientation;
        switch (message.path)
        {
            case PageMessageTournament:
            {
                var values = new List<(string, string?)>();
                foreach (var key in TournamentArgs)
                {
                    var v = message.Arg(key);
                    if (v == null)
                    {
                        DoLogging("tournament message without " + key + "; ignored");
                        return;
                    }
                    values.Add((key, v));
                }
                // Each value is escaped on its own, so a name holding "&" or "=" stays one value.
                var link = LaunchLinkBase + "?" + PlatformPages.Query(values);
                // A launch with a value that is not one leaves the page open, as it was.
                if (!ReadLaunchLink(link, false)) return;
                Entry?.toggleLoading(true);
                destroyWebView();
                break;
            }
            case PageMessageClose:
                onWebViewClosed(_webview);
                break;
        }
    }

    public void destroyWebView()
    {
        if (webView.Alive())
        {
            PlatformPages.StopListening(webView, onWebViewClosed, OnWebViewMessageReceived);
            webView.Hide();
            Destroy(webView.gameObject);
        }
        webView = null;
        Entry?.toggleGameAudio(false);
        if (autoOpen) launcheSportView(false);
    }

    // ---- launches ----

    /// <summary>
    /// Reads a launch link into a new launch record. Values are read decoded; a number that is not
    /// one is logged and its pair skipped. False when some pair was skipped that way.
    /// </summary>
    public void onDeepLinkActivated(string? deeplinkURL) => ReadLaunchLink(deeplinkURL, true);

    /// <summary>
    /// As <see cref="onDeepLinkActivated"/>; false when a pair was skipped. A link with a skipped
    /// pair starts the match only when <paramref name="evenIfSkipped"/> (the match's own check
    /// against the esports record still stands in its way).
    /// </summary>
    internal bool ReadLaunchLink(string? deeplinkURL, bool evenIfSkipped)
    {
        DoLogging("onDeepLinkActivated, deeplinkURL=>" + PlatformPages.ForLog(deeplinkURL));
        bool clean = true;
        hasTourId = false;
        if (!string.IsNullOrEmpty(deeplinkURL))
        {
            tourUser = new RavidoTournamentUser();
            var pieces = deeplinkURL.Split('?');
            if (pieces.Length >= 2)
            {
                foreach (var piece in pieces[1].Split('&'))
                {
                    var kv = piece.Split('=');
                    if (kv.Length != 2) continue;
                    if (!Apply(kv[0].ToUpperInvariant(), Decode(kv[1])))
                    {
                        clean = false;
                        Debug.LogError(Tag + "launch link value of " + kv[0] + " is not a number; skipped");
                    }
                }
            }
            // An empty link starts nothing again: only a link that carries a launch does.
            if (isTournamentBuild && (clean || evenIfSkipped))
            {
                if (esportParams?.isStreamEnabled == true && hasTourId) StartRound();
                StartCoroutine(delayLoadScene());
            }
        }
        return clean;
    }

    private static string Decode(string v)
    {
        try
        {
            return Uri.UnescapeDataString(v.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return v;
        }
    }

    /// <summary>One pair of a launch link; false for a number that does not read as one.</summary>
    private bool Apply(string key, string value)
    {
        var u = tourUser!;
        switch (key)
        {
            case "TOURID":
                isTournamentBuild = true;
                hasTourId = true;
                u.TOUR_ID = value;
                return true;
            case "ORBELO":
                var t = value.ToUpperInvariant();
                if (t == "HYPETRAIN") launchType = OrbeloLaunchType.HYPETRAIN;
                else if (t == "UPDATE") launchType = OrbeloLaunchType.UPDATE;
                return true;
            case "MATCHID":
                u.ROOM_ID = value;
                return true;
            case "TEAM":
                u.TEAM_ID = value;
                return true;
            case "PRIZEPOOL":
                return ReadUInt(value, out u.PRIZE_POOL);
            case "ROUNDTIME":
                return ReadUInt(value, out u.ROUND_DURATION);
            case "LEVEL":
                return ReadUInt(value, out u.ROUND_NUMBER);
            case "GPID":
                u.GPID = value;
                u.ROUND_NUMBER = 1;
                return true;
            case "USERID":
                u.USER_ID = value;
                u.CHANNEL_ID = value;
                return true;
            case "MATCHNUMBER":
                return ReadUInt(value, out u.MATCH_NUMBER);
            case "STARTTIMESTAMP":
                return ReadLong(value, out u.START_TIME);
            case "USERNAME":
                u.USER_NAME = value;
                return true;
            case "TOURNAMENTNAME":
                u.TOUR_NAME = value;
                return true;
            case "CURRENTTIMESTEMP":
                if (!ReadLong(value, out u.CURRENT_TIME)) return false;
                timeElapsedSinceTourStart = 0;
                // One round timer at a time: the new round's replaces the old one's.
                if (tourTimer != null) StopCoroutine(tourTimer);
                tourTimer = StartCoroutine(runTourTimer());
                return true;
            default:
                return true;
        }
    }

    internal static bool ReadUInt(string s, out uint value) => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    internal static bool ReadLong(string s, out long value) => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public IEnumerator delayLoadScene()
    {
        yield return new WaitForSeconds(0.5f);
        MoveToNextScene();
        if (!webView.Alive() && autoOpen) launcheSportView(false);
    }

    /// <summary>
    /// The match hand-off. Who the link says the player is, and what it says the match pays, are
    /// first checked against the esports service's record of the signed-in player for that match;
    /// only a confirmed launch becomes an ESPORTS challenge.
    /// </summary>
    public void MoveToNextScene()
    {
        CustomLogger?.LogError(Tag + "MoveToNextScene");
        isTournamentBuild = true;
        var u = tourUser ?? new RavidoTournamentUser();
        if (string.IsNullOrEmpty(u.TOUR_ID) || string.IsNullOrEmpty(u.ROOM_ID))
        {
            Refuse("the launch names no match");
            return;
        }
        var rest = ZelkoSDKCore.GetRestClient();
        if (rest == null || string.IsNullOrEmpty(ZelkoSDKCore.GetTrimmedAdId()))
        {
            Refuse("the platform is not signed in");
            return;
        }
        var asked = u;
        rest.GetTournamentEntry(u.TOUR_ID, u.ROOM_ID, (ok, code, entry) =>
        {
            if (!this.Alive() || tourUser != asked) return;
            if (!ok || code != 200 || entry == null)
            {
                Refuse("no esports record of this player for that match (" + code.ToString(CultureInfo.InvariantCulture) + ")");
                return;
            }
            var mismatch = Mismatch(asked, entry);
            if (mismatch != null)
            {
                Refuse("the launch does not match the esports record: " + mismatch);
                return;
            }
            StartMatch(asked);
        });
    }

    /// <summary>The first claim of the launch that the record does not bear out, or null.</summary>
    internal static string? Mismatch(RavidoTournamentUser u, RavidoTournamentEntry e)
    {
        if (e.userId != u.USER_ID) return "user id";
        if (e.userName != u.USER_NAME) return "user name";
        if ((e.team ?? "") != (u.TEAM_ID ?? "")) return "team";
        if (e.prizePool != u.PRIZE_POOL) return "prize pool";
        if (e.roundTime != u.ROUND_DURATION) return "round time";
        if (e.tourId != u.TOUR_ID || e.matchId != u.ROOM_ID) return "match";
        return null;
    }

    private void Refuse(string why)
    {
        // Always in the game's log, whatever the platform's logging: a refused launch must be traceable.
        Debug.LogError(Tag + "launch refused: " + why);
        // The round's own broadcast is no match: it runs to its end; only the match is not started.
        if (RoundShown) Entry?.startRavidoChallenge(null);
        else DisableTournament();
        // Nothing will take the loading screen down after a refused launch.
        Entry?.toggleLoading(false);
    }

    private void StartMatch(RavidoTournamentUser u)
    {
        var info = new RavidoChallengeInfo
        {
            type = RavidoChallengeType.ESPORTS,
            roomId = u.ROOM_ID,
            user = new[] { new RavidoChallengeUser(), new RavidoChallengeUser() },
        };
        var me = info.user[u.IS_FIRST_USER ? 0 : 1];
        me.userName = u.USER_NAME;
        me.userId = u.USER_ID;
        if (Entry is { } e)
        {
            e.challengeUserName = u.USER_NAME ?? "";
            e.startRavidoChallenge(info);
        }
    }

    public void DisableTournament()
    {
        CustomLogger?.LogError(Tag + "Disable Tournament");
        if (tourTimer != null) StopCoroutine(tourTimer);
        tourTimer = null;
        StopRoundClock();
        isTournamentBuild = false;
        roundScreen?.SetActive(false);
        Entry?.startRavidoChallenge(null);
    }

    // ---- the round ----

    public IEnumerator runTourTimer()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            timeElapsedSinceTourStart++;
        }
    }

    public RavidoTournamentStatus getTimeStatus()
    {
        var u = tourUser;
        if (u == null) return tourStatus;
        currentTime = u.CURRENT_TIME + timeElapsedSinceTourStart;
        roundStartTime = u.START_TIME + (uint)(u.ROUND_DURATION * (u.ROUND_NUMBER - 1));
        tourStatus.isAutoPromote = false;
        long end = roundStartTime + u.ROUND_DURATION;
        if (currentTime < roundStartTime)
            tourStatus.msgText = "Next round starts in " + Span(roundStartTime - currentTime) + " time";
        else if (currentTime < end)
            tourStatus.msgText = "Round Started! \n Wait " + Span(end - currentTime) + " for next player. \n If not, You will be the winner!";
        else if (currentTime > end)
        {
            tourStatus.isAutoPromote = true;
            tourStatus.msgText = "Congrats! Promoted to next round";
        }
        return tourStatus;
    }

    private static string Span(long seconds) => StringUtils.ConvertSecondsToDayHrMinFormat((int)Math.Clamp(seconds, 0, int.MaxValue), true, true, true);

    public void DoLogging(string msg)
    {
        if (CustomLogger is { } log) log.Log(Tag + msg);
        else Debug.Log(Tag + msg);
    }

    internal static string Describe(RavidoTournamentUser? u) => u == null ? "(none)" : string.Format(CultureInfo.InvariantCulture,
        "tour {0} match {1} round {2} number {3} user {4}", u.TOUR_ID, u.ROOM_ID, u.ROUND_NUMBER, u.MATCH_NUMBER, u.USER_ID);
}
