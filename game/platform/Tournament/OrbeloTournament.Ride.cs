using System.Collections;
using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Platform.Tournament;

/// <summary>The match itself: an ESPORTS challenge is a timed ride, and the result screen follows it.</summary>
public partial class OrbeloTournament
{
    /// <summary>Seconds from the end of the ride to the result screen, so the ride's own results show first.</summary>
    public const float ResultDelaySeconds = 1.5f;

    /// <summary>The score of the last tournament ride, or -1 while none has ended.</summary>
    public int lastScore = -1;

    private Button? proceedButton;

    private void OnChallengeStarted()
    {
        // Only the entry's own tournament plays its matches (a test may leave another one behind).
        if (!this.Alive() || Entry is not { isRavidoChallenge: true, challengeInfo.type: RavidoChallengeType.ESPORTS } e || e.orbeloTournament != this) return;
        StartCoroutine(StartRide());
    }

    /// <summary>A round is a time trial on the highway at noon, one way, on the player's own bike.</summary>
    private IEnumerator StartRide()
    {
        yield return null;
        GameStateManager.gameMode = GameMode.TimeTrial;
        GameStateManager.difficultyMode = DifficultyMode.OneWay;
        GameStateManager.location = Location.Highway;
        GameStateManager.timeOfDay = TimeOfDay.Noon;
        DoLogging("match ride starts: " + Describe(tourUser));
        Entry?.toggleLoading(false);
        Utility.StartGame();
    }

    private void OnRideFinished(GameMode mode, int score, float seconds)
    {
        var entry = Entry;
        if (!this.Alive() || entry is not { isRavidoChallenge: true, challengeInfo.type: RavidoChallengeType.ESPORTS } || entry.orbeloTournament != this || tourUser == null) return;
        lastScore = score;
        var u = tourUser;
        var me = new RavidoTourTeam { userId = u.USER_ID, score = score, isWinner = true };
        var opponent = entry.challengeInfo!.user?[u.IS_FIRST_USER ? 1 : 0];
        // Nobody else rode this match: the player is the winner of it, as the round's rule has it.
        u.isWinner = opponent == null || string.IsNullOrEmpty(opponent.userId) || score >= opponent.score;
        me.isWinner = u.isWinner;
        entry.challengeCompleted(score, opponent?.score ?? 0, false);
        ZelkoSDKCore.GetRestClient()?.SubmitScore(u.ROOM_ID, new RavidoTourScoreUpdateRequest
        {
            status = "completed", winnerTeam = u.isWinner ? u.TEAM_ID : "", streamUrl = liveUrl, team1 = new[] { me }, team2 = Array.Empty<RavidoTourTeam>(),
        }, (ok, code, reply) =>
        {
            DoLogging("score submitted: " + code.ToString(CultureInfo.InvariantCulture));
            if (ok && reply?.data?.nextMatch is { } next && this.Alive() && tourUser == u)
            {
                isCompleteRoundLastRound = next.isLastLevel && u.ROUND_NUMBER >= next.level;
                u.MATCH_NUMBER = next.matchNumber;
            }
        });
        StartCoroutine(ShowResult(score));
    }

    private IEnumerator ShowResult(int score)
    {
        yield return new WaitForSecondsRealtime(ResultDelaySeconds);
        if (!this.Alive()) yield break;
        EnsureResultScreen();
        var p = esportParams ?? new EsportParams();
        bool won = tourUser?.isWinner == true;
        if (titleTF != null) titleTF.text = (won ? p.winningTitle : p.losingTitle) ?? "Result";
        if (msgTF != null)
        {
            var status = getTimeStatus();
            msgTF.text = (won ? (status.isAutoPromote ? p.autoPromotedMsg : p.winningMsg) : p.losingMsg) ?? "";
        }
        if (scorePanel?.transform.Find("lblTourScore")?.GetComponent<Label>() is { } s)
            s.text = (tourUser?.TOUR_NAME ?? "") + "  " + Utility.IntToStr(score);
        if (buttonLabelTF != null) buttonLabelTF.key = won && !isCompleteRoundLastRound ? "PlatformTourProceed" : "PlatformTourDone";
        resultScreen!.SetActive(true);
    }

    public bool resultShown => resultScreen != null && resultScreen.activeSelf;

    /// <summary>The result screen's button: a winner rides on, anyone else ends the tournament.</summary>
    public void btn_proceedTournament()
    {
        StopStreaming();
        if (resultScreen != null) resultScreen.SetActive(false);
        if (tourUser is { isWinner: true } && !isCompleteRoundLastRound) MoveToNextScene();
        else DisableTournament();
    }

    private void EnsureResultScreen()
    {
        if (resultScreen != null) return;
        var root = UIRoot.Create("TournamentUI", PlatformScreens.SortingOrder - 5);
        root.transform.SetParent(transform, false);
        // The shade is a sibling of the card, which is solid: a child would take on the shade's alpha.
        var dim = UIKit.Panel(root.transform, "tourResultScreen", Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Sprite(dim.transform, "TournamentResultShade", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        resultScreen = dim.gameObject;
        var card = UIKit.Card(dim.transform, "ResultCard", 680, 400, new Color(UITheme.PanelDark.r, UITheme.PanelDark.g, UITheme.PanelDark.b, 1f));
        titleTF = UIKit.Label(card.transform, "lblTourTitle", "", 40, UITheme.AccentLight, bold: true).At(0, 140);
        titleTF.overflow = Overflow.ShrinkContent;
        titleTF.size = new Vector2(620, 56);
        scorePanel = UIKit.Panel(card.transform, "ScorePanel", 620, 70).At(0, 60);
        var score = UIKit.Label(scorePanel.transform, "lblTourScore", "", 34, UITheme.Text, bold: true);
        score.overflow = Overflow.ShrinkContent;
        score.size = new Vector2(600, 60);
        msgTF = UIKit.Label(card.transform, "lblTourMessage", "", 24, UITheme.Text).At(0, -30);
        msgTF.overflow = Overflow.ClampContent;
        msgTF.size = new Vector2(600, 100);
        proceedButton = UIKit.Button(card.transform, "btnTourProceed", "", 300, 68, btn_proceedTournament, UITheme.Accent).At(0, -140);
        buttonLabelTF = proceedButton.transform.Find("Label")!.GetComponent<Label>()!;
        buttonLabelTF.overflow = Overflow.ShrinkContent;
        buttonLabelTF.size = new Vector2(270, 48);
        dim.gameObject.SetActive(false);
    }
}
