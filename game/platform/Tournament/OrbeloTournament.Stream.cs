using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Tournament;

/// <summary>
/// A tournament round from its launch link: the round's record, its stream (the tournament
/// streamer on this object), the round clock and the result screen whose proceed button ends the
/// round and its stream.
/// </summary>
public partial class OrbeloTournament
{
    public RavidoTournamentUser? tourUser;
    public string liveUrl = "";
    public OrbeloTourLive? live;
    public long timeElapsedSinceTourStart;
    public GameObject? roundScreen;
    public GameObject? resultScreen;
    public Label? roundTitle, roundStatus, resultTitle, resultMessage;
    private Coroutine? tourTimer;
    private bool linksFollowed;

    private ILogger? TourLog => ZelkoSDKCore.GetLogger();

    /// <summary>Whether the round's stream runs.</summary>
    public bool IsRoundStreaming => live.Alive() && live!.isStreaming;

    /// <summary>Follows launch links from now on, and reads the one the game was opened with.</summary>
    public void checkDeepLinkParams()
    {
        if (!linksFollowed)
        {
            linksFollowed = true;
            DeepLinks.deepLinkActivated += onDeepLinkActivated;
        }
        onDeepLinkActivated(DeepLinks.absoluteURL);
    }

    protected override void OnDestroy()
    {
        if (linksFollowed) DeepLinks.deepLinkActivated -= onDeepLinkActivated;
    }

    /// <summary>
    /// A tournament launch link: its query keys (any letter case) fill a new round record; a link
    /// naming a tournament starts its round. A value that is not a number where one belongs stops
    /// the reading there.
    /// </summary>
    public void onDeepLinkActivated(string? deeplinkURL)
    {
        TourLog?.Log("[OrbeloTournament] onDeepLinkActivated, deeplinkURL=>" + Redacted(deeplinkURL));
        if (string.IsNullOrEmpty(deeplinkURL)) return;
        var parts = deeplinkURL.Split('?');
        if (parts.Length < 2) return;
        var user = new RavidoTournamentUser();
        bool isTour = false;
        foreach (var piece in parts[1].Split('&'))
        {
            var kv = piece.Split('=');
            if (kv.Length != 2) continue;
            if (!Apply(user, kv[0].ToUpperInvariant(), kv[1], ref isTour))
            {
                TourLog?.LogError("[OrbeloTournament] the launch link's " + kv[0] + " is not a number");
                return;
            }
        }
        if (!isTour) return;
        tourUser = user;
        isTournamentBuild = true;
        StartRound();
    }

    /// <summary>The link without its query: the query names players and rooms.</summary>
    private static string Redacted(string? link) => link == null ? "" : link.Split('?')[0];

    private bool Apply(RavidoTournamentUser u, string key, string value, ref bool isTour)
    {
        switch (key)
        {
            case "TOURID": u.TOUR_ID = value; isTour = true; return true;
            case "MATCHID": u.ROOM_ID = value; return true;
            case "TEAM": u.TEAM_ID = value; return true;
            case "USERNAME": u.USER_NAME = value; return true;
            case "TOURNAMENTNAME": u.TOUR_NAME = value; return true;
            case "GPID": u.GPID = value; u.ROUND_NUMBER = 1; return true;
            case "USERID": u.USER_ID = value; u.CHANNEL_ID = value; return true;
            case "ROUNDTIME": return uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out u.ROUND_DURATION);
            case "LEVEL": return uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out u.ROUND_NUMBER);
            case "MATCHNUMBER": return uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out u.MATCH_NUMBER);
            case "PRIZEPOOL": return uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out u.PRIZE_POOL);
            case "STARTTIMESTAMP": return long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out u.START_TIME);
            case "CURRENTTIMESTEMP":
                timeElapsedSinceTourStart = 0;
                return long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out u.CURRENT_TIME);
            default: return true;
        }
    }

    private void StartRound()
    {
        var u = tourUser!;
        if (roundScreen == null) TourScreens.Build(this);
        SetText(roundTitle, (u.TOUR_NAME ?? "") + " - Round " + u.ROUND_NUMBER.ToString(CultureInfo.InvariantCulture));
        roundScreen?.SetActive(true);
        resultScreen?.SetActive(false);
        if (tourTimer != null) StopCoroutine(tourTimer);
        tourTimer = StartCoroutine(RoundClock());
        if (esportParams?.isStreamEnabled == true) StartStreaming();
        else SetStatus("TourNotStreamed");
    }

    private IEnumerator RoundClock()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            timeElapsedSinceTourStart++;
            uint duration = tourUser?.ROUND_DURATION ?? 0;
            if (duration > 0 && timeElapsedSinceTourStart >= duration)
            {
                RoundEnded();
                yield break;
            }
        }
    }

    /// <summary>The round's time is up: its stream stops and the result shows.</summary>
    public void RoundEnded()
    {
        StopStreaming();
        roundScreen?.SetActive(false);
        SetText(resultTitle, esportParams?.winningTitle ?? "Result");
        SetText(resultMessage, (tourUser?.TOUR_NAME ?? "") + " - Round " + (tourUser?.ROUND_NUMBER ?? 0).ToString(CultureInfo.InvariantCulture));
        resultScreen?.SetActive(true);
    }

    public void StartStreaming()
    {
        TourLog?.LogError("[OrbeloTournament] StartStreaming: round " + (tourUser?.ROUND_NUMBER ?? 0).ToString(CultureInfo.InvariantCulture));
        if (tourUser == null || esportParams?.isStreamEnabled != true) return;
        live ??= GetComponent<OrbeloTourLive>() ?? gameObject.AddComponent<OrbeloTourLive>();
        live.tournament = this;
        SetStatus("TourStreaming");
        if (live.channelJoinedSuccessfully) live.StartStreaming();
        else TournamentUserStartLive();
    }

    public void TournamentUserStartLive()
    {
        var userId = ((long)Time.realtimeSinceStartup).ToString(CultureInfo.InvariantCulture);
        live!.initRTCEngine(userId, tourUser?.CHANNEL_ID ?? "", OnUserJoinSuccess);
        if (live.RTCClient == null) SetStatus("TourNotStreamed");
    }

    public void OnUserJoinSuccess() => live?.StartStreaming();

    /// <summary>Stops the round's stream: whatever the streamer started, also when it never got as far as capturing.</summary>
    public void StopStreaming()
    {
        if (live.Alive() && (live!.isStreaming || live.RTCClient != null)) live.StopStreaming();
    }

    public void setLiveUrl(string bloblocation) => liveUrl = bloblocation;

    public void btn_proceedTournament()
    {
        StopStreaming();
        resultScreen?.SetActive(false);
        DisableTournament();
    }

    public void DisableTournament()
    {
        TourLog?.LogError("[OrbeloTournament] Disable Tournament");
        if (tourTimer != null) StopCoroutine(tourTimer);
        tourTimer = null;
        isTournamentBuild = false;
        roundScreen?.SetActive(false);
        OrbeloZelko.instance?.startRavidoChallenge(null);
    }

    private void SetStatus(string key)
    {
        if (roundStatus != null) roundStatus.key = key;
    }

    private static void SetText(Label? label, string text)
    {
        if (label == null) return;
        label.richText = false;
        label.text = text;
    }
}

/// <summary>The round's strip while it runs, and its result screen with the proceed button.</summary>
public static class TourScreens
{
    public const int SortingOrder = 870;

    public static void Build(OrbeloTournament t)
    {
        var root = UIRoot.Create("OrbeloTournamentUI", SortingOrder);
        root.transform.SetParent(t.transform, false);

        var strip = UIKit.Card(root.transform, "tourRoundStrip", 520, 96, new Color(UITheme.PanelDark.r, UITheme.PanelDark.g, UITheme.PanelDark.b, 1f)).At(-Screen.VirtualWidth / 2f + 290, Screen.VirtualHeight / 2f - 64);
        var trophy = UIKit.Sprite(strip.transform, "tourTrophy", "trophy", UITheme.Gold, 48, 48).At(-220, 0);
        trophy.raycastTarget = false;
        t.roundTitle = Text(strip.transform, "tourRoundTitle", 26, UITheme.Text, 20, 18, 420, true);
        t.roundStatus = Text(strip.transform, "tourRoundStatus", 20, UITheme.AccentLight, 20, -18, 420, false);
        strip.gameObject.SetActive(false);
        t.roundScreen = strip.gameObject;

        // The shade is a sibling of the card, which is solid: a child would take on the shade's alpha.
        var dim = UIKit.Panel(root.transform, "tourResultScreen", Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Sprite(dim.transform, "tourResultShade", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        var card = UIKit.Card(dim.transform, "tourResultCard", 620, 340, new Color(UITheme.PanelDark.r, UITheme.PanelDark.g, UITheme.PanelDark.b, 1f));
        UIKit.Sprite(card.transform, "tourResultTrophy", "trophy", UITheme.Gold, 84, 84).At(0, 100).raycastTarget = false;
        t.resultTitle = Text(card.transform, "tourResultTitle", 36, UITheme.AccentLight, 0, 20, 560, true);
        t.resultMessage = Text(card.transform, "tourResultMessage", 24, UITheme.Text, 0, -30, 560, false);
        t.resultTitle.alignment = t.resultMessage.alignment = Engine.Text.TextAlignment.Center;
        t.resultTitle.pivot = t.resultMessage.pivot = new Vector2(0.5f, 0.5f);
        var proceed = UIKit.Button(card.transform, "btnTourProceed", "", 260, 64, t.btn_proceedTournament, UITheme.Accent).At(0, -110);
        proceed.KeyedCaption("TourProceed", 240);
        dim.gameObject.SetActive(false);
        t.resultScreen = dim.gameObject;
    }

    private static Label Text(Transform parent, string name, float size, Color color, float x, float y, float width, bool bold)
    {
        var l = UIKit.Label(parent, name, "", size, color, bold).At(x, y);
        l.overflow = Overflow.ShrinkContent;
        l.size = new Vector2(width, size + 12);
        l.richText = false;
        return l;
    }
}
