using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Foundation.Desktop;

namespace RozOvudu.Foundation;

/// <summary>
/// The online back-end facade for the whole run: login with the install's id (making the account
/// and a guest name the first time), the remote records of the title data, the display name, the
/// ride-time statistics and the weekly and daily boards. Every answer arrives later on the main
/// thread; failures are logged and leave the game as it was.
/// </summary>
public sealed class BackendManager : PersistentService<BackendManager>
{
    public const string ProductionTitleKey = "GameData";
    public const string TestTitleKey = "testGameData";
    public const string TourTitleKey = "TourData";
    public const string WeeklyStatistic = "UserData";
    public const string DailyStatistic = "PlayerLeaderboard";
    public const int BoardSize = 10;

    public static BackendManager? myInstance => instance;
    public static string myName = "";
    public static string myBackendID = "";
    public static GameData? remoteGameData;

    /// <summary>The whole title data of the last login (key to JSON text).</summary>
    public static IReadOnlyDictionary<string, string> titleData = new Dictionary<string, string>();

    public static GameData? gameData => remoteGameData;

    /// <summary>The title screen that asked for the login, told of its outcome.</summary>
    private static HomeScreen? titleScreen;

    private static IBackendService Service => GameServices.Backend;

    /// <summary>The run's facade, made on first use when the scene data carried none.</summary>
    public static BackendManager Ensure()
    {
        return instance ?? new GameObject(nameof(BackendManager)).AddComponent<BackendManager>();
    }

    /// <summary>The title screen's start of the login; it hears the outcome through <see cref="HomeScreen.RemoteDataLoaded"/>.</summary>
    public static void execute(HomeScreen screen)
    {
        titleScreen = screen;
        Ensure().execute();
    }

    public void execute() => Login();

    private static bool IsProduction
    {
        get
        {
            var screen = titleScreen.Alive() ? titleScreen : HomeScreen.instance;
            return !screen.Alive() || screen!.isProduction;
        }
    }

    public void Login()
    {
        string id = DeviceInfo.DeviceUniqueIdentifier;
        if (Service is IOnlineBackend online)
        {
            online.LoginWithCustomId(id, true, OnSuccess, OnError);
            return;
        }
        // A back-end that only logs in: no profile comes with it.
        Service.Login(id, r =>
        {
            if (r.Success) OnSuccess(new BackendLogin(r.PlayerId, false, null, r.TitleData));
            else OnError(new BackendError("LoginFailed", "the back-end refused the login"));
        });
    }

    private void OnSuccess(BackendLogin result)
    {
        Debug.Log("Successful login/account create!");
        myBackendID = result.playerId;
        titleData = result.titleData;
        if (!string.IsNullOrEmpty(result.displayName))
        {
            myName = result.displayName!;
        }
        else
        {
            string guest = "Guest_" + Random.Range(9999, 999999);
            SubmitNameClick(guest);
            myName = guest;
        }
        if (result.titleData.TryGetValue(TourTitleKey, out var tourJson))
        {
            var tour = TourData.Parse(tourJson);
            if (tour != null) LiveopsController.Ensure().tourData = tour;
            else Debug.LogWarning("BackendManager: the tour data is unreadable; the tour stays as it was");
        }
        string key = IsProduction ? ProductionTitleKey : TestTitleKey;
        if (result.titleData.TryGetValue(key, out var json))
        {
            var data = GameData.Parse(json);
            if (data != null) remoteGameData = data;
            else Debug.LogWarning($"BackendManager: the title data \"{key}\" is unreadable; the remote game data stays as it was");
        }
        ReportToTitle(true);
    }

    private void OnError(BackendError error)
    {
        Debug.Log("Error while logging in/creating account!");
        Debug.LogError(error.GenerateErrorReport());
        ReportToTitle(false);
    }

    private static void ReportToTitle(bool loaded)
    {
        var screen = titleScreen.Alive() ? titleScreen : HomeScreen.instance;
        if (screen.Alive()) screen!.RemoteDataLoaded(loaded);
    }

    public void SubmitNameClick(string name)
    {
        Debug.Log("Submit");
        if (Service is not IOnlineBackend online)
        {
            OnApiError(new BackendError("NotSupported", "this back-end keeps no display names"));
            return;
        }
        online.UpdateUserTitleDisplayName(name, DiaplayNameUpdate, OnApiError);
    }

    public void DiaplayNameUpdate(string confirmedName)
    {
        myName = confirmedName;
        Debug.Log("Update Use Name " + confirmedName);
        // On the title scene there is no profile panel yet; it reads the name when it is created.
        var panel = PlayerDataHandler.IsDestroyed ? FindObjectOfType<PlayerDataHandler>() : PlayerDataHandler.Instance;
        if (!panel.Alive()) return;
        panel!.SetName();
        StartCoroutine(panel.NameShower());
    }

    /// <summary>A ride's counted time in seconds as the statistics keep it: whole milliseconds, truncated.</summary>
    public static int RideTimeMilliseconds(float seconds) => (int)(seconds * 1000f);

    public void SubmitScore(int playerScore) => Submit(WeeklyStatistic, playerScore);

    public void DailySubmitScore(int playerScore) => Submit(DailyStatistic, playerScore);

    private static void Submit(string statistic, int value)
    {
        if (Service is not IOnlineBackend online)
        {
            OnApiError(new BackendError("NotSupported", "this back-end keeps no statistics"));
            return;
        }
        online.UpdatePlayerStatistics(new[] { (statistic, value) }, () => Debug.Log("Successfully submitted high score"), OnApiError);
    }

    public void GetLeaderBoard() => RequestBoard(WeeklyStatistic, false, rows => LeaderBoardManager.instance?.CreateeLeaderBoardWeekly(rows));

    public void GetDailyLeaderBoard() => RequestBoard(DailyStatistic, true, rows => LeaderBoardManager.instance?.CreateeLeaderBoardDaily(rows));

    private static void RequestBoard(string statistic, bool daily, Action<IReadOnlyList<LeaderboardEntry>> show)
    {
        Debug.Log("<color=yellow>GetLeaderBoard : Start</color>");
        // The board's screen hears of the request and of a failure, so it can say "loading" or "failed".
        static void Failed(bool daily, BackendError error)
        {
            OnApiError(error);
            if (LeaderBoardManager.instance.Alive()) LeaderBoardManager.instance!.BoardFailed(daily);
        }
        if (LeaderBoardManager.instance.Alive()) LeaderBoardManager.instance!.BoardRequested(daily);
        if (Service is not IOnlineBackend online)
        {
            Failed(daily, new BackendError("NotSupported", "this back-end keeps no leaderboards"));
            return;
        }
        online.GetLeaderboard(statistic, 0, BoardSize, rows =>
        {
            Debug.Log("<color=yellow>DisplayLeaderboard : Start</color>");
            if (LeaderBoardManager.instance.Alive()) show(rows);
        }, error => Failed(daily, error));
    }

    private static void OnApiError(BackendError error)
    {
        Debug.LogWarning("Something went wrong with your API call. Here's some debug information:");
        Debug.LogError(error.GenerateErrorReport());
    }

    internal static void ResetForRun()
    {
        first = null;
        myName = "";
        myBackendID = "";
        remoteGameData = null;
        titleData = new Dictionary<string, string>();
        titleScreen = null;
    }
}

/// <summary>Holds the tour definition of the title data for the whole run.</summary>
public sealed class LiveopsController : PersistentService<LiveopsController>
{
    public TourData tourData = new();

    public static LiveopsController Ensure()
    {
        return instance ?? new GameObject(nameof(LiveopsController)).AddComponent<LiveopsController>();
    }

    internal static void ResetForRun() => first = null;
}
