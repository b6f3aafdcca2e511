using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Menus;
using Label = RozOvudu.Engine.UI.Label;

namespace RozOvudu.Foundation;

/// <summary>One row of a board: rank, name and time texts, the own-row tag and the row's tint.</summary>
public sealed class RankingData : MonoBehaviour
{
    public Label? rankText, nameText, timeText;
    public GameObject? tagObject;
    public Color tint = new(0.8f, 0.8f, 0.8f, 0.85f);

    /// <summary>The shown texts, kept also when the row has no labels (plain text, never markup).</summary>
    public string rank = "", playerName = "", time = "";
    public string playerId = "";
    public bool isOwnRow;

    public void Fill(string rankValue, string nameValue, string timeValue)
    {
        rank = rankValue;
        playerName = nameValue;
        time = timeValue;
        if (rankText.Alive()) rankText!.text = rankValue;
        if (nameText.Alive())
        {
            // Names are whatever players typed: shown as plain text, never as markup.
            nameText!.richText = false;
            nameText.text = nameValue;
        }
        if (timeText.Alive()) timeText!.text = timeValue;
    }

    public void MarkOwn()
    {
        isOwnRow = true;
        tint = new Color(1f, 1f, 1f, 1f);
        if (tagObject.Alive()) tagObject!.SetActive(true);
    }
}

/// <summary>
/// Builds the rows of the tour screen's weekly and daily boards from the back-end's entries and marks
/// the player's own row. Each board is cleared before it is filled again, so opening the boards twice
/// shows each entry once.
/// </summary>
public sealed class LeaderBoardManager : MonoBehaviour
{
    public static LeaderBoardManager? instance;

    public RankingData? leaderBoardObject;
    public RankingData? dailyRanObj;
    public Transform? leaderBoardParent, dailyLeaderBoardParent;
    public Label? rankText, dailyRankText, weeklyOutSideRankShowText, dailyOutSideRankShowText;
    public readonly List<GameObject> cloneList = new();

    /// <summary>Where each board's last request stands, so a screen can tell waiting, empty and failed apart.</summary>
    public enum BoardState
    {
        NotAsked = 0,
        Loading = 1,
        Shown = 2,
        Failed = 3,
    }

    public BoardState weeklyState, dailyState;

    private readonly List<GameObject> weeklyRows = new();
    private readonly List<GameObject> dailyRows = new();

    public IReadOnlyList<RankingData> WeeklyRows => Rows(weeklyRows);
    public IReadOnlyList<RankingData> DailyRows => Rows(dailyRows);

    private static List<RankingData> Rows(List<GameObject> list) =>
        list.Where(g => g.Alive()).Select(g => g.GetComponent<RankingData>()).Where(r => r != null).Select(r => r!).ToList();

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>"m : s" of a time in milliseconds, whole minutes and seconds without leading zeros.</summary>
    public static string FormatTime(int milliseconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0} : {1}", milliseconds / 60000, milliseconds % 60000 / 1000);

    public void CreateeLeaderBoardWeekly(IReadOnlyList<LeaderboardEntry> result)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=yellow>CreateeLeaderBoardWeekly  {0}: Start</color>", result.Count));
        weeklyState = BoardState.Shown;
        Fill(result, weeklyRows, leaderBoardObject, leaderBoardParent, rankText, weeklyOutSideRankShowText, "WeeklyRow");
    }

    public void CreateeLeaderBoardDaily(IReadOnlyList<LeaderboardEntry> result)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=yellow>CreateeLeaderBoardDaily  {0}: Start</color>", result.Count));
        dailyState = BoardState.Shown;
        Fill(result, dailyRows, dailyRanObj, dailyLeaderBoardParent, dailyRankText, dailyOutSideRankShowText, "DailyRow");
    }

    private void Fill(IReadOnlyList<LeaderboardEntry> result, List<GameObject> rows, RankingData? template, Transform? parent,
        Label? rankLabel, Label? outsideLabel, string rowName)
    {
        // The previous rows of this board go first; an empty answer leaves no rows and the rank texts as they were.
        ClearRows(rows);
        foreach (var entry in result)
        {
            int rank = entry.position + 1;
            var row = template.Alive() ? Instantiate(template!, parent ?? transform) : NewRow(rowName, parent ?? transform);
            row.gameObject.SetActive(true);
            row.playerId = entry.playerId;
            row.Fill("#" + rank.ToString(CultureInfo.InvariantCulture), entry.displayName, FormatTime(entry.statValue));
            if (row.tagObject.Alive()) row.tagObject!.SetActive(false);
            rows.Add(row.gameObject);
            cloneList.Add(row.gameObject);
            if (entry.playerId != BackendManager.myBackendID || entry.playerId.Length == 0) continue;
            row.MarkOwn();
            if (rankLabel.Alive()) rankLabel!.text = string.Format(CultureInfo.InvariantCulture, "#{0}", rank);
            if (outsideLabel.Alive()) outsideLabel!.text = string.Format(CultureInfo.InvariantCulture, "RANK #{0}", rank);
        }
    }

    private static RankingData NewRow(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RankingData>();
    }

    private void ClearRows(List<GameObject> rows)
    {
        foreach (var r in rows)
        {
            cloneList.Remove(r);
            if (r.Alive()) Destroy(r);
        }
        rows.Clear();
    }

    /// <summary>The back-end was asked for a board (daily or weekly); its rows stay until the answer.</summary>
    public void BoardRequested(bool daily)
    {
        if (daily) dailyState = BoardState.Loading;
        else weeklyState = BoardState.Loading;
    }

    /// <summary>The back-end could not give a board; what was shown before stays.</summary>
    public void BoardFailed(bool daily)
    {
        if (daily) dailyState = BoardState.Failed;
        else weeklyState = BoardState.Failed;
    }

    public void ClearLeaderBoardEntry()
    {
        weeklyState = dailyState = BoardState.NotAsked;
        foreach (var r in cloneList)
            if (r.Alive()) Destroy(r);
        cloneList.Clear();
        weeklyRows.Clear();
        dailyRows.Clear();
    }

    internal static void ResetForRun() => instance = null;
}

/// <summary>The profile panel: the player's name on its labels, renaming, the bike name and the shop's sub-screens.</summary>
public sealed class PlayerDataHandler : SingleBehaviour<PlayerDataHandler>
{
    public List<Label> userNames = new();
    /// <summary>The text of the rename field.</summary>
    public string enteredName = "";
    public GameObject? renamePopup, profilePopup;
    public List<Label> currantBickNames = new();
    public List<GameObject> screens = new();
    public GameObject? shopScreen;
    public Label? warningText;
    public GameObject? PlayerNameShower;
    public string matchNamePattern = "^[a-zA-Z]+[a-zA-Z0-9]+$";
    public string userName = "";

    protected override void Awake()
    {
        SetName();
        var bikes = MotorManager.IsDestroyed ? null : MotorManager.Instance.motorProperties;
        if (bikes is { Count: > 0 }) SetBickName(bikes[Math.Clamp(GameStateManager.selectedMotorIndex, 0, bikes.Count - 1)].nickName);
    }

    public void SetName()
    {
        Debug.Log("AAA " + BackendManager.myName);
        userName = BackendManager.myName;
        foreach (var l in userNames)
            if (l.Alive()) ShowPlain(l, userName);
    }

    public void SetBickName(string name)
    {
        foreach (var l in currantBickNames)
            if (l.Alive()) l.text = name;
    }

    /// <summary>Player names are shown exactly as typed, never read as markup.</summary>
    private static void ShowPlain(Label label, string text)
    {
        label.richText = false;
        label.text = text;
    }

    public void PlayerNameSave()
    {
        userName = enteredName;
        if (userName.Length is >= 3 and <= 24)
        {
            if (renamePopup.Alive()) renamePopup!.SetActive(false);
            if (profilePopup.Alive()) profilePopup!.SetActive(false);
        }
        BackendManager.Ensure().SubmitNameClick(userName);
    }

    public void CloseBtnClick()
    {
        if (renamePopup.Alive()) renamePopup!.SetActive(false);
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.PlayButtonClick();
        SaveManager.SaveSettings();
    }

    public void OneScreenOn(int num)
    {
        for (int i = 0; i < screens.Count; i++)
            if (screens[i].Alive()) screens[i].SetActive(i == num);
    }

    public void CoinShopScreenOn() => OneScreenOn(0);
    public void DaimondShopScreenOn() => OneScreenOn(1);

    public bool IsUserNameValid(string inputString, Label? warning)
    {
        string? message = null;
        if (string.IsNullOrEmpty(inputString)) message = "Field should not be blank";
        else if (inputString.Length < 2) message = "Minimum 2 characters required.";
        else if (inputString.Length > 10) message = "Maximum 10 characters allow.";
        else if (!Regex.IsMatch(inputString, "^[a-zA-Z]+[a-zA-Z0-9]+$")) message = "Enter valid characters";
        if (message == null) return true;
        if (warning.Alive()) warning!.text = message;
        return false;
    }

    /// <summary>The name banner: shows the confirmed name for 3 s.</summary>
    public IEnumerator NameShower()
    {
        if (!PlayerNameShower.Alive()) yield break;
        PlayerNameShower!.SetActive(true);
        var label = PlayerNameShower.transform.childCount > 0 ? PlayerNameShower.GetComponentInChildren<Label>(true) : null;
        if (label.Alive()) ShowPlain(label!, BackendManager.myName);
        yield return new WaitForSeconds(3f);
        if (PlayerNameShower.Alive()) PlayerNameShower.SetActive(false);
    }
}
