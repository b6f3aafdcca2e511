using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Tournament;

/// <summary>
/// A tournament round's stream: the tournament streamer on this object broadcasts the round
/// while its strip shows; the round's clock ends it and its stream, and the result screen shows.
/// </summary>
public partial class OrbeloTournament
{
    public OrbeloTourLive? live;
    public GameObject? roundScreen;
    public Label? roundTitle, roundStatus;

    private ILogger? TourLog => ZelkoSDKCore.GetLogger();

    /// <summary>Whether the round's stream runs.</summary>
    public bool IsRoundStreaming => live.Alive() && live!.isStreaming;

    /// <summary>A round being streamed: its strip is up until its time is over.</summary>
    private bool RoundShown => roundScreen != null && roundScreen.activeSelf;

    /// <summary>A launch whose tournament streams its rounds: the round's strip, its clock and its stream.</summary>
    private void StartRound()
    {
        var u = tourUser!;
        if (roundScreen == null) TourScreens.Build(this);
        SetText(roundTitle, (u.TOUR_NAME ?? "") + " - Round " + u.ROUND_NUMBER.ToString(CultureInfo.InvariantCulture));
        roundScreen?.SetActive(true);
        if (resultScreen != null) resultScreen.SetActive(false);
        // One round timer at a time: the round's replaces any other.
        if (tourTimer != null) StopCoroutine(tourTimer);
        tourTimer = StartCoroutine(runTourTimer());
        StopRoundClock();
        roundClock = StartCoroutine(RoundClock(u.ROUND_DURATION));
        StartStreaming();
        if (!IsRoundStreaming && live?.RTCClient == null) SetStatus("TourNotStreamed");
    }

    private Coroutine? roundClock;

    /// <summary>A broadcast round lasts its round time on the wall clock (a paused game does not stretch it).</summary>
    private IEnumerator RoundClock(uint seconds)
    {
        if (seconds == 0) yield break;
        yield return new WaitForSecondsRealtime(seconds);
        roundClock = null;
        RoundEnded();
    }

    private void StopRoundClock()
    {
        if (roundClock != null) StopCoroutine(roundClock);
        roundClock = null;
    }

    /// <summary>The round's time is up: its stream stops and the result shows.</summary>
    public void RoundEnded()
    {
        StopStreaming();
        roundScreen?.SetActive(false);
        EnsureResultScreen();
        SetText(titleTF, esportParams?.winningTitle ?? "Result");
        SetText(msgTF, (tourUser?.TOUR_NAME ?? "") + " - Round " + (tourUser?.ROUND_NUMBER ?? 0).ToString(CultureInfo.InvariantCulture));
        if (buttonLabelTF != null) buttonLabelTF.key = "PlatformTourDone";
        resultScreen!.SetActive(true);
    }

    public void StartStreaming()
    {
        TourLog?.LogError(Tag + "StartStreaming: " + Describe(tourUser));
        if (tourUser == null || esportParams?.isStreamEnabled != true) return;
        live ??= GetComponent<OrbeloTourLive>() ?? gameObject.AddComponent<OrbeloTourLive>();
        live.tournament = this;
        SetStatus("TourStreaming");
        if (live.channelJoinedSuccessfully) live.StartStreaming();
        else TournamentUserStartLive();
    }

    public void TournamentUserStartLive()
    {
        DoLogging("TournamentUserStartLive");
        var userId = ((long)Time.realtimeSinceStartup).ToString(CultureInfo.InvariantCulture);
        live!.initRTCEngine(userId, tourUser?.CHANNEL_ID ?? "", OnUserJoinSuccess);
        if (live.RTCClient == null) SetStatus("TourNotStreamed");
    }

    public void OnUserJoinSuccess()
    {
        DoLogging("OnUserJoinSuccess");
        live?.StartStreaming();
    }

    /// <summary>Stops the round's stream: whatever the streamer started, also when it never got as far as capturing.</summary>
    public void StopStreaming()
    {
        if (live.Alive() && (live!.isStreaming || live.RTCClient != null)) live.StopStreaming();
    }

    public void setLiveUrl(string bloblocation) => liveUrl = bloblocation;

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

/// <summary>The round's strip while it is streamed.</summary>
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
