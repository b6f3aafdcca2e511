using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.Tweening;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;

namespace RozOvudu.Foundation;

/// <summary>
/// The title screen: a pulsing tap prompt while the back-end logs in; after the tap, the
/// connection and remote-data checks, the forced-update gate, and the start-up continuation that
/// loads "mainScene". Its object survives scene loads for the game-wide helpers (analytics,
/// interstitial, rewarded advert, banner), but its own tap and check handling ends once start-up
/// has continued.
/// </summary>
public sealed class HomeScreen : MonoBehaviour
{
    public const string MainSceneName = "mainScene";

    /// <summary>While the connection panel shows, the check runs again on real time this often.</summary>
    public const float OfflineRecheckSeconds = 1f;

    public static HomeScreen? instance;

    public bool issound;
    public bool isForceUpdatePopupChecked;
    /// <summary>-1 not loaded (also after a failed login), 0 a login is running, 1 loaded.</summary>
    public int isRemoteConfigFetched = -1;
    public bool isShowingPopup;
    public bool isProduction = true;
    public GameObject? connectionCanvas;
    public Widget? tapToStart;
    public ISoundSource tapToStartAudioSource = null!;
    public bool IsStart;

    /// <summary>Start-up has gone on to the main scene (or stopped at the forced-update dialog): the title's flow is over.</summary>
    public bool flowFinished { get; private set; }

    public NativeDialog? forceUpdateDialog { get; private set; }

    private Coroutine? offlineRecheck;

    protected override void Awake()
    {
        if (instance.Alive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        tapToStartAudioSource ??= SoundSources.Create(gameObject, "tap");
        // The title already speaks the player's language; start-up loads it again in its order.
        SaveManager.LoadLanguage();
    }

    protected override void Start()
    {
        // The sounds are made on worker threads while the player looks at the title.
        SoundSources.PreloadInBackground();
        Screen.sleepTimeout = 180;
        Application.targetFrameRate = 30;
        StartCoroutine(TapWait());
        if (tapToStart.Alive())
        {
            var pulse = TweenScale.Begin(tapToStart.gameObject, 1f, new Vector3(1.2f, 1.2f, 1f));
            pulse.style = TweenStyle.PingPong;
        }
        // The login is running from here on, so a tap before it answers starts no second one.
        isRemoteConfigFetched = 0;
        BackendManager.execute(this);
    }

    protected override void Update()
    {
        if (flowFinished) return;
        if (!Input.GetMouseButtonDown(0) && !Input.GetKeyDown(KeyCode.Space) && !Input.GetKeyDown(KeyCode.Return)) return;
        if (!issound)
        {
            tapToStartAudioSource.Play();
            issound = true;
        }
        if (isShowingPopup)
        {
            // The panel froze game time; a tap retries at once.
            CheckConnection();
            return;
        }
        Invoke(nameof(CheckConnection), 2f);
        IsStart = true;
    }

    private IEnumerator TapWait()
    {
        yield return new WaitUntil(() => IsStart);
        if (tapToStart.Alive()) Tween.AnchorPos(tapToStart, new Vector2(0, -400), 1f);
        Invoke(nameof(CheckConnection), 4f);
    }

    /// <summary>The back-end facade's answer to a login.</summary>
    public void RemoteDataLoaded(bool isLoaded)
    {
        isRemoteConfigFetched = isLoaded ? 1 : -1;
        // Already tapped and waiting: check again soon rather than waiting for another tap.
        if (IsStart && !flowFinished) Invoke(nameof(CheckConnection), 2f);
    }

    public void CheckConnection()
    {
        if (flowFinished) return;
        if (!DeviceInfo.IsInternetReachable)
        {
            if (!isShowingPopup)
            {
                if (connectionCanvas.Alive()) connectionCanvas.SetActive(true);
                Time.timeScale = 0f;
                isShowingPopup = true;
                offlineRecheck = StartCoroutine(RecheckWhileOffline());
            }
            return;
        }
        switch (isRemoteConfigFetched)
        {
            case 1:
                if (!isForceUpdatePopupChecked)
                {
                    isForceUpdatePopupChecked = true;
                    ForceUpdateCheck();
                }
                break;
            case -1:
                isRemoteConfigFetched = 0;
                BackendManager.execute(this);
                break;
        }
        if (isShowingPopup)
        {
            if (connectionCanvas.Alive()) connectionCanvas.SetActive(false);
            Time.timeScale = 1f;
            isShowingPopup = false;
            if (offlineRecheck != null) StopCoroutine(offlineRecheck);
            offlineRecheck = null;
        }
    }

    /// <summary>Game time is frozen behind the panel, so the re-checks count real time.</summary>
    private IEnumerator RecheckWhileOffline()
    {
        while (isShowingPopup && !flowFinished)
        {
            yield return new WaitForSecondsRealtime(OfflineRecheckSeconds);
            if (DeviceInfo.IsInternetReachable) CheckConnection();
        }
    }

    private void ForceUpdateCheck()
    {
        var data = BackendManager.gameData;
        if (data == null)
        {
            // No remote game data: nothing demands an update and nothing enables the platform.
            Debug.Log("No remote game data; start-up continues without the forced-update check");
            ContinueStartup(MainSceneName);
            return;
        }
        string remote = data.forceUpdateVersion;
        Debug.Log("F1 forceupdateVersion " + remote);
        Debug.Log("currentVersion " + DeviceInfo.AppVersion);
        Debug.Log("F2 forceupdateVersion " + remote);
        if (IsVersionLower(DeviceInfo.AppVersion, remote))
        {
            Debug.Log("A");
            flowFinished = true;
            CancelInvoke();
            forceUpdateDialog = NativeDialog.Show(data.force_update_title, data.force_update_message, "Ok", DeviceInfo.OpenStorePage);
            return;
        }
        Debug.Log("B");
        ContinueStartup(MainSceneName);
    }

    /// <summary>Dotted versions field by field, a missing field lower than any present one; an unreadable version forces nothing.</summary>
    public static bool IsVersionLower(string app, string remote)
    {
        if (!Version.TryParse(app, out var a) || !Version.TryParse(remote, out var r)) return false;
        return a < r;
    }

    private void ContinueStartup(string sceneName)
    {
        flowFinished = true;
        CancelInvoke();
        SaveManager.LoadLanguage();
        GameServices.Purchases.Init();
        GameServices.Adverts.InitRewarded();
        GameServices.Adverts.InitPopup();
        GameServices.Purchases.InitListener();
        SaveManager.LoadPlayerTerms();
        var data = BackendManager.gameData;
        if (data is { enableRavidoSDK: true })
            OrbeloZelko.Instance.Initialise(BackendManager.myBackendID, data.ravidoGameId, !isProduction, DisplayOrientation.LandscapeLeft, null);
        SceneManager.LoadScene(sceneName);
    }

    // ---- game-wide helpers ----

    public void LogEvent(string eventName) => GameServices.Analytics.LogEvent(eventName, null);

    public void LogEventWithParam(string eventName, string paramName, string paramValue) =>
        GameServices.Analytics.LogEvent(eventName, new Dictionary<string, string> { [paramName] = paramValue });

    public void ShowInterstitial()
    {
        if (AdsManager.AdvertsRemoved) return;
        LogEvent("af_inters");
        GameServices.Adverts.ShowInterstitial("");
    }

    public void ShowRewardedAd(Action<bool> result)
    {
        LogEvent("ad_reward_onclick");
        GameServices.Adverts.ShowRewarded("", result);
    }

    public void ShowBanner() => GameServices.Adverts.ToggleBanner(true);

    public void HideBanner() => GameServices.Adverts.ToggleBanner(false);

    public void BoolToggle() => Debug.LogError(" adon = true");
}
