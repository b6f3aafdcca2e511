using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Ride;

/// <summary>The end of a ride up to the results: reset or stop, crash overlays, continue offer, skip mission, purchases.</summary>
public sealed partial class InGameHUDManager
{
    /// <summary>Seconds a please-wait box waits on a purchase before it gives up with the failure text.</summary>
    public static float pleaseWaitTimeout = 30f;

    public bool isGameOverAvailable = true;
    public int handleGameOverCount;
    public bool isHandlingGameOver;
    public GameObject panelContinue = null!;
    public MenuItemTweener panelContinueTweener = null!;
    public MenuItemMoverOptimized panelContinueFreeMover = null!;
    public Button btnContinueYes = null!, btnContinueNo = null!, btnContinueFree = null!;
    public Label lblContinueReason = null!;
    public bool isContinueActive;
    public float maxContinueTime = 4f;
    public float continueTimer = 4f;
    public bool videoCompleteEventRegistered;
    public bool isVideoAwardPermitted = true;
    public List<Sprite> bloodSplatters = new(), glassBreakers = new();
    public int activeBloodSplatterIndex = -1, activeGlassBreakerIndex = -1;
    public float maxBloodSplatterTime = 3f, maxGlassBreakerTime = 5f;
    public float bloodSplatterTimer, glassBreakerTimer;
    public int skipMissionPrice = 1;

    /// <summary>The video places of the ride in the game's list: the free continue, and the cash video offered after the results.</summary>
    public const VideoAdLocation ResurrectionVideo = VideoAdLocation.Continue, GameOverVideo = VideoAdLocation.DoubleReward;

    /// <summary>Counts up while a please-wait box waits on a purchase; the box gives up at the time-out.</summary>
    private int pleaseWaitToken;

    public void HandleGameOver()
    {
        if (!isGameOverAvailable) return;
        GameStateManager.gameState = GameState.Finished;
        if (handleGameOverCount > 0) return;
        handleGameOverCount = 1;
        if (!isHandlingGameOver) StartCoroutine(GameOverSequence());
    }

    private IEnumerator GameOverSequence()
    {
        isGameOverAvailable = false;
        isHandlingGameOver = true;
        var mode = GameStateManager.gameMode;
        float left = gameManager.timeLeft;
        bool reset = mode == GameMode.Relax || (mode is GameMode.Career or GameMode.TimeTrial && left > 0.1f);
        SlideAllGroupsOut();
        HideBottomControllers();
        EndThrottleTutorial();
        if (reset)
        {
            yield return new WaitForSeconds(3f);
            if (mode != GameMode.Relax) scoreGroupMover.isInside = true;
            speedGroupMover.isInside = true;
            distanceGroupMover.isInside = true;
            btnPauseMover.isInside = true;
            btncanvasWheelie.isInside = true;
            ShowBottomControllers();
            ActivateButtons();
            if (mode is GameMode.TimeTrial or GameMode.Career) timeLeftMover.isInside = true;
            if (mode == GameMode.Career) missionGroupMover.isInside = true;
            motorMover?.ResetMotor(false);
            GameStateManager.gameState = GameState.Running;
            isHandlingGameOver = false;
            handleGameOverCount = 0;
            isGameOverAvailable = true;
            yield break;
        }
        if (mode == GameMode.Endless) yield return new WaitForSeconds(2f);
        Look.RideBackdrop.Capture(modalBackgroundLevel1Script);
        SetModalBackground1Enabled(true);
        if (ContinueOffered()) ShowContinuePopup();
        else ShowGameOverScreen();
        isHandlingGameOver = false;
        handleGameOverCount = 0;
    }

    /// <summary>Whether a stopped ride may be continued: lives left, and (Career) the mission not achieved or (others) not idle for 180 s.</summary>
    public bool ContinueOffered()
    {
        if (GameStateManager.lifeCount <= 0) return false;
        if (GameStateManager.gameMode == GameMode.Career) return !gameManager.isMissionCompleted;
        return gameManager.endlessNonThrottleTime < 180f;
    }

    private void SlideAllGroupsOut()
    {
        scoreGroupMover.isInside = timeLeftMover.isInside = opposingLaneMover.isInside = highSpeedMover.isInside = false;
        comboMover.isInside = speedGroupMover.isInside = distanceGroupMover.isInside = btnPauseMover.isInside = false;
        missionGroupMover.isInside = btncanvasWheelie.isInside = false;
        btnGearUpLeftMover.isInside = btnGearDownLeftMover.isInside = btnGearUpRightMover.isInside = btnGearDownRightMover.isInside = false;
        btnLookLeftLeftMover.isInside = btnLookLeftRightMover.isInside = btnLookRightLeftMover.isInside = btnLookRightRightMover.isInside = false;
    }

    // ---- Crash overlays ----

    public void StartCrashEffect()
    {
        MenuGlobals.BlockButtons();
        if (Globals.showBloodEffects && bloodSplatters.Count > 0)
        {
            activeBloodSplatterIndex = Random.Range(0, bloodSplatters.Count);
            ShowOverlay(bloodSplatters[activeBloodSplatterIndex]);
            bloodSplatterTimer = 0f;
        }
        if (glassBreakers.Count > 0)
        {
            activeGlassBreakerIndex = Random.Range(0, glassBreakers.Count);
            ShowOverlay(glassBreakers[activeGlassBreakerIndex]);
            glassBreakerTimer = 0f;
        }
    }

    private static void ShowOverlay(Sprite s)
    {
        s.gameObject.SetActive(true);
        s.alpha = 0.8f;
    }

    private static void HideOverlay(Sprite s)
    {
        s.alpha = 0f;
        s.gameObject.SetActive(false);
    }

    public void HandleCrashEffects(float dt)
    {
        if (Globals.showBloodEffects && activeBloodSplatterIndex >= 0 && bloodSplatterTimer < maxBloodSplatterTime)
        {
            bloodSplatterTimer += dt;
            bloodSplatters[activeBloodSplatterIndex].alpha = 0.8f * (1f - Math.Min(1f, bloodSplatterTimer / maxBloodSplatterTime));
        }
        if (activeGlassBreakerIndex >= 0 && glassBreakerTimer < maxGlassBreakerTime)
        {
            glassBreakerTimer += dt;
            glassBreakers[activeGlassBreakerIndex].alpha = 0.8f * (1f - Math.Min(1f, glassBreakerTimer / maxGlassBreakerTime));
        }
    }

    // ---- Continue offer ----

    public void ShowContinuePopup()
    {
        AudioManager.Instance.StopAll(true, false);
        bool timeUp = GameStateManager.gameMode is GameMode.Career or GameMode.TimeTrial || gameManager.endlessNonThrottleTime >= 180f;
        lblContinueReason.text = timeUp ? LanguageHelper.GetTextFromKey("TimeIsUp") : LanguageHelper.GetCrashedText();
        uiControler.lblContinueDaimondPrice.text = NumberText.Of(Utility.GetContinuePrice());
        gameManager.timeCountFlag = true;
        isContinueActive = true;
        panelContinue.SetActive(true);
        panelContinueTweener.MoveIn(0f, true, false);
        isPanelContinueActive = true;
        continueTimer = maxContinueTime;
        SetContinueButtonsEnabled(true);
        bool freeOffered = GameStateManager.usedLifeCount == 0 && TPVideoManager.IsAdAvailable();
        panelContinueFreeMover.isInside = freeOffered;
    }

    private void SetContinueButtonsEnabled(bool on)
    {
        btnContinueYes.isEnabled = on;
        btnContinueNo.isEnabled = on;
        btnContinueFree.isEnabled = on;
    }

    public void HandleContinue(float dt)
    {
        if (!isContinueActive || messageBox.IsActive()) return;
        // A gold shortfall box closed without a purchase: the offer comes back for the rest of its
        // time, so the player is not left on an empty screen until it runs out.
        if (isPanelContinueActive && !panelContinue.activeSelf) panelContinue.SetActive(true);
        continueTimer -= dt;
        uiControler.sldContinue.value = Math.Max(0f, continueTimer / maxContinueTime);
        if (continueTimer > 0f) return;
        // The offer is over: its buttons stay blocked while it slides out, so a late press pays nothing.
        MenuGlobals.BlockButtons();
        isPanelContinueActive = false;
        isContinueActive = false;
        ShowGameOverScreen();
        panelContinueFreeMover.isInside = false;
        panelContinueTweener.MoveOut(0f, true);
    }

    public void OnContinueYesClicked()
    {
        if (!MenuGlobals.isButtonsReady || !isPanelContinueActive) return;
        AudioManager.Instance.PlayButtonClick();
        continueTimer = maxContinueTime;
        int price = Utility.GetContinuePrice();
        panelContinue.SetActive(false);
        overPopup.SetActive(false);
        if (PlayerStats.totalGold >= price) ContinueGame(price);
        else AskForGold(price, nameof(OnContinueYesClicked));
    }

    /// <summary>Hands a gold shortfall to the shortfall popup, which calls the handler again by name after a purchase.</summary>
    private void AskForGold(int price, string methodName)
    {
        if (MessageBoxHooks.goldShortfall != null)
        {
            MessageBoxHooks.goldShortfall(price, gameObject, nameof(InGameHUDManager), methodName);
            return;
        }
        messageBox.Show(MessageBoxType.Info, LanguageHelper.GetMessageSpendGoldFailText(), LanguageHelper.GetOkText(), true, false, MessageBoxImage.None, "");
    }

    public void OnContinueNoClicked()
    {
        if (!MenuGlobals.isButtonsReady || !isPanelContinueActive) return;
        AudioManager.Instance.PlayButtonClick();
        panelContinue.SetActive(false);
        Time.timeScale = 1f;
        isPanelContinueActive = false;
        isContinueActive = false;
        ShowGameOverScreen();
        panelContinueFreeMover.isInside = false;
    }

    public void OnContinueFreeButtonClicked()
    {
        if (!isPanelContinueActive || !TPVideoManager.IsAdAvailable()) return;
        PlayerPrefs.SetInt("OnContinueFree", 1);
        AudioManager.Instance.PlayButtonClick();
        SetContinueButtonsEnabled(false);
        Utility.PauseGame(true);
        ListenToVideos();
        Globals.videoAdLocation = ResurrectionVideo;
        TPVideoManager.DisplayAd();
    }

    /// <summary>A rewarded video asked for by the ride is on screen; its own close (the back key too) must not reach the HUD.</summary>
    public bool isAwaitingVideo;

    /// <summary>The frame the last video ended: the key that closed it is not also the HUD's back key.</summary>
    private int videoEndedFrame = -1;

    private void ListenToVideos()
    {
        isAwaitingVideo = true;
        if (videoCompleteEventRegistered) return;
        TPVideoManager.videoCompleted += OnVideoCompleted;
        TPVideoManager.videoEnded += OnVideoEnded;
        videoCompleteEventRegistered = true;
    }

    public void OnVideoCompleted()
    {
        switch (Globals.videoAdLocation)
        {
            case ResurrectionVideo:
                Utility.ResumeGame();
                continueTimer = maxContinueTime;
                if (isVideoAwardPermitted)
                {
                    isVideoAwardPermitted = false;
                    ContinueGame(0);
                }
                break;
            case GameOverVideo:
                Utility.ResumeGame();
                MenuGlobals.UnblockButtons();
                if (isVideoAwardPermitted)
                {
                    isVideoAwardPermitted = false;
                    PlayerStats.totalCash += 500;
                    PlayerStats.lifetimeCash += 500;
                    SaveManager.SavePlayerStats();
                    SaveManager.SaveAdStats();
                    SaveManager.SaveAllGameData();
                    messageBox.Show(MessageBoxType.Info, LanguageHelper.GetTextFromKey("AwardCash").Replace("%1", "500"),
                        LanguageHelper.GetOkText(), true, false, MessageBoxImage.None, "");
                }
                break;
        }
    }

    /// <summary>
    /// Every video's end, rewarded or not. One that ended without its reward gives the flow back: the
    /// ride is resumed and the continue offer's buttons work again (its countdown restarts), or the
    /// results' buttons are unblocked.
    /// </summary>
    private void OnVideoEnded(RewardedVideoResponse response)
    {
        isAwaitingVideo = false;
        videoEndedFrame = Time.frameCount;
        if (response.canReward) return;
        switch (Globals.videoAdLocation)
        {
            case ResurrectionVideo when isPanelContinueActive:
                Utility.ResumeGame();
                continueTimer = maxContinueTime;
                SetContinueButtonsEnabled(true);
                panelContinueFreeMover.isInside = false;
                break;
            case GameOverVideo:
                Utility.ResumeGame();
                MenuGlobals.UnblockButtons();
                break;
        }
    }

    public void ContinueGame(int continuePrice)
    {
        PlayerStats.totalGold -= continuePrice;
        PlayerStats.lifetimeContinued += 1;
        GameStateManager.lifeCount -= 1;
        GameStateManager.usedLifeCount += 1;
        SaveManager.SavePlayerStats();
        SetModalBackground1Enabled(false);
        Look.RideBackdrop.Clear(modalBackgroundLevel1Script, HudLayout.ModalSheet);
        panelContinueFreeMover.isInside = false;
        panelContinueTweener.MoveOut(0f, true);
        isPanelContinueActive = false;
        isContinueActive = false;
        foreach (var s in bloodSplatters) HideOverlay(s);
        foreach (var s in glassBreakers) HideOverlay(s);
        activeBloodSplatterIndex = activeGlassBreakerIndex = -1;
        var mode = GameStateManager.gameMode;
        gameManager.timeLeft += RideScoring.ContinueTimeBonus(mode, currentMission.missionType);
        if (mode != GameMode.Relax) scoreGroupMover.isInside = true;
        speedGroupMover.isInside = true;
        distanceGroupMover.isInside = true;
        btnPauseMover.isInside = true;
        btncanvasWheelie.isInside = true;
        ShowBottomControllers();
        ActivateButtons();
        if (mode is GameMode.TimeTrial or GameMode.Career) timeLeftMover.isInside = true;
        if (mode == GameMode.Career) missionGroupMover.isInside = true;
        if (mode == GameMode.Endless)
        {
            motorMover?.ResetMotor(false);
            GameStateManager.gameState = GameState.Running;
        }
        else
        {
            motorMover?.ResetMotor(true);
            blinkMotorAfterCountdown = true;
            StartCountdownAndRun();
        }
        isGameOverAvailable = true;
    }

    // ---- Skip mission ----

    public void OnSkipMissionClicked()
    {
        if (PlayerStats.totalGold < skipMissionPrice)
        {
            AskForGold(skipMissionPrice, nameof(OnSkipMissionClicked));
            return;
        }
        AudioManager.Instance.PlayBuy();
        PlayerStats.totalGold -= skipMissionPrice;
        // A skip never lowers the mission's best score.
        currentMission.highestScore = Math.Max(currentMission.highestScore, (int)gameManager.GetScore());
        currentMission.missionState = MissionState.Completed;
        var missions = MissionManager.Instance;
        if (!missions.IsSelectedMissionLastMission())
        {
            var next = missions.GetNextMission();
            if (!next.IsCompleted()) next.missionState = MissionState.ReadyNormal;
        }
        SaveManager.SavePlayerStats();
        SaveManager.SaveMissions();
        SaveManager.SaveAllGameData();
        btnGameOverMissionRestartGreen.gameObject.SetActive(false);
        btnGameOverMissionNext.isEnabled = true;
        btnGameOverMissionRestart.gameObject.SetActive(true);
        lblGameOverPositiveResult.gameObject.SetActive(true);
        lblGameOverPositiveResult.text = LanguageHelper.GetTextFromKey("MissionCompleted");
        lblGameOverNegativeResultScaler.ScaleToSmall(0f, true, false, AlphaTweenType.ToZero);
        lblGameOverPositiveResultScaler.ScaleToSmall(0f, true, false, AlphaTweenType.ToOne);
        ShakePanel(MenuGlobals.animationDuration, SparkleLocation.HighScore);
    }

    // ---- Purchases started from the ride ----

    public void OnPurchaseConsumableSuccess(string productId)
    {
        int cash = 0, gold = 0;
        if (productId == TPIAPManager.cash1xStr) cash = 20000;
        else if (productId == TPIAPManager.cash2xStr) cash = 60000;
        else if (productId == TPIAPManager.cash3xStr) cash = 250000;
        else if (productId == TPIAPManager.cash4xStr) cash = 700000;
        else if (productId == TPIAPManager.cash5xStr) cash = 1800000;
        else if (productId == TPIAPManager.gold1xStr) gold = 20;
        else if (productId == TPIAPManager.gold2xStr) gold = 60;
        else if (productId == TPIAPManager.gold3xStr) gold = 250;
        else if (productId == TPIAPManager.gold4xStr) gold = 700;
        else if (productId == TPIAPManager.gold5xStr) gold = 1800;
        PlayerStats.totalCash += cash;
        PlayerStats.lifetimeCash += cash;
        PlayerStats.totalGold += gold;
        PlayerStats.lifetimeGold += gold;
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        string text = gold > 0
            ? LanguageHelper.GetTextFromKey("MessagePurchaseGold").Replace("%1", Utility.IntToStr(gold))
            : LanguageHelper.GetTextFromKey("MessagePurchaseCash").Replace("%1", Utility.IntToStr(cash));
        FinishPleaseWait(text);
    }

    public void OnPurchaseNonConsumableSuccess(string productId)
    {
        if (productId == TPIAPManager.doublecashStr) PlayerStats.hasPermanentDoubleCash = true;
        else if (productId == TPIAPManager.removeadsStr)
        {
            PlayerStats.hasPermanentRemoveAds = true;
            TPLegacyAdsManager.HideBanner();
        }
        else return;
        SaveManager.SavePlayerStats();
        SaveManager.SavePlayerActions();
        SaveManager.SaveAllGameData();
        FinishPleaseWait(LanguageHelper.GetMessagePurchaseSuccessText());
    }

    public void OnPurchaseConsumableFail() => FinishPleaseWait(LanguageHelper.GetMessagePurchaseFailText());

    public void OnPurchaseNonConsumableFail() => FinishPleaseWait(LanguageHelper.GetMessagePurchaseFailText());

    /// <summary>Writes the outcome into the box and makes it closable; it does not open the box.</summary>
    private void FinishPleaseWait(string text)
    {
        pleaseWaitToken++;
        messageBox.SetMessage(text);
        messageBox.SetOKButtonActive(true);
        messageBox.canBeClosed = true;
    }

    /// <summary>Opens the please-wait box of a purchase; it ends on the answer or, without one, after the time-out.</summary>
    internal void ShowPleaseWait()
    {
        messageBox.Show(MessageBoxType.Info, LanguageHelper.GetMessagePleaseWaitText(), LanguageHelper.GetOkText(), false, false, MessageBoxImage.None, "");
        StartCoroutine(PleaseWaitTimeout(++pleaseWaitToken));
    }

    private IEnumerator PleaseWaitTimeout(int token)
    {
        yield return new WaitForSecondsRealtime(pleaseWaitTimeout);
        if (token != pleaseWaitToken || !messageBox.IsActive()) yield break;
        Debug.LogWarning("InGameHUDManager! no purchase answer within " + pleaseWaitTimeout + " s");
        FinishPleaseWait(LanguageHelper.GetMessagePurchaseFailText());
    }

    public void OnclickRewardedVideo() => OnContinueFreeButtonClicked();

    public void ContinueFreeButtonRewardReceived() => ContinueGame(0);

    public void ContinueHomeBtn() => OnHomeButtonClicked();
}
