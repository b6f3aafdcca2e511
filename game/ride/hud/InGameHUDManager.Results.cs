/*
 * Settles a finished ride and plays the results screen. ShowGameOverScreen computes, pays and
 * saves the whole outcome in one pass, then starts coroutines that only display figures already
 * stored in fields. The coroutines wait out their delays and raise the isHandling flags;
 * HandleCoinCounting, HandleLeveling and HandleAfterLeveling then advance the numbers by the frame
 * time they are given and lower the flags when done. Because payment does not depend on the
 * animations, the player can leave in the middle of them. The button handlers at the end leave
 * through PrepareToChangeScene, except the leaderboard one, which stays on the screen.
 */
using System.Collections;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Ride;

/// <summary>The results: leaderboard time, money lines, career state, experience, best score, saving, the counting animations and leaving.</summary>
public sealed partial class InGameHUDManager
{
    /// <summary>
    /// These rates are only handed on to RideScoring.Money through MoneyRates; no sums are done
    /// with them here.
    /// </summary>
    public float moneyEarnedPerMiles = 75f, moneyEarnedPerOvetake = 10f, moneyEarnedPerSpeed = 5f, moneyEarnedPerOpposite = 8.5f;
    /// <summary>
    /// Final amounts, set once in ShowGameOverScreen before the counting starts. The total here is
    /// the one before the evening, night and double bonuses.
    /// </summary>
    public int targetGameOverDistanceMoney, targetGameOverOvertakeMoney, targetGameOverHighSpeedMoney, targetGameOverOppositeMoney,
        targetGameOverMissionMoney, targetGameOverTotalMoney;
    /// <summary>
    /// Amounts shown at this moment. They climb to the matching targets and are display only, so
    /// they must not be used for paying.
    /// </summary>
    public int currentGameOverDistanceMoney, currentGameOverOvertakeMoney, currentGameOverHighSpeedMoney, currentGameOverOppositeMoney,
        currentGameOverMissionMoney, currentGameOverTotalMoney;
    public bool hasEveningBonusMoney, hasNightBonusMoney, hasDoubleMoney;
    /// <summary>
    /// Totals that BonusLine counts up to, one for each kind of bonus. The final one is what is
    /// paid into totalCash.
    /// </summary>
    public int targetGameOverTotalMoneyWithEvening, targetGameOverTotalMoneyWithNight, targetGameOverTotalMoneyWithDouble, targetGameOverTotalMoneyFinal;
    public bool isHandlingCoinCounting;
    public float elapsedCoinCountingTime, elapsedPlayCoinTime;
    /// <summary>
    /// The bar runs in two parts: first from expBefore to expAnimateTo on a scale of
    /// expToNextLevel, then, after a level-up only, from 0 to expAfter on a scale of
    /// expToNextNextLevel.
    /// </summary>
    public int levelBefore, expBefore, expToNextLevel, expAnimateTo, levelAfter, expAfter, expToNextNextLevel;
    public bool isLevelUp;
    /// <summary>
    /// Experience drawn by the bar right now. It is a float so that small frame steps are not lost
    /// to rounding.
    /// </summary>
    public float expTemp;
    public bool isHandlingLeveling, isHandlingAfterLeveling;
    /// <summary>
    /// Raised when star gold is paid, and read by HandleLeveling when the bar stops without a
    /// level-up.
    /// </summary>
    public bool missionRewardPanelToBeShown;
    public bool isNewBest;

    public Label lblGameOverScoreValue = null!, lblGameOverMissionValue = null!, lblGameOverPositiveResult = null!, lblGameOverNegativeResult = null!;
    public MenuItemScaler lblGameOverPositiveResultScaler = null!, lblGameOverNegativeResultScaler = null!;
    public Transform lblGameOverNegativeResultTrans = null!;
    public Label lblGameOverTotalTimeOfDay = null!, lblGameOverTotalDouble = null!;
    public MenuItemMover lblGameOverTotalTimeOfDayMover = null!, lblGameOverTotalDoubleMover = null!;
    public Label lblGameOverLevel = null!, lblGameOverLevelUpper = null!;
    public Transform lblGameOverLevelTrans = null!;
    public Sprite sldGameOverLevelLeft = null!, sldGameOverLevelRight = null!;
    public Sprite imgMissionCompletedLine = null!;
    public GameObject overPopup = null!, panelGameOverScore = null!, panelGameOverSummary = null!, panelGameOverButtons = null!;
    public Button btnGameOverHome = null!, btnGameOverLeaderboard = null!, btnGameOverRestart = null!, btnGameOverMissionRestart = null!,
        btnGameOverMissionRestartGreen = null!, btnGameOverMissionNext = null!;
    public Transform? panelShaker;

    /// <summary>
    /// Seconds before each money line starts counting, indexed by the number passed to CountLine. A
    /// further line needs a further entry here.
    /// </summary>
    private float[] lineDelays = { 0f, 0.1f, 0.2f, 0.3f, 0.4f };

    /// <summary>The results of the ride: everything is paid and saved here, before the first animation frame.</summary>
    public void ShowGameOverScreen()
    {
        // Everything below pays and saves, so a second call for the same ride would pay it twice.
        if (isPanelGameOverActive) return;
        isPanelGameOverActive = true;
        var gm = gameManager;
        var ui = uiControler;
        var mode = GameStateManager.gameMode;
        bool twoWay = GameStateManager.difficultyMode == DifficultyMode.TwoWay;
        int S = (int)gm.GetScore();
        AudioManager.Instance.StopAll(true, false);
        sparkleCam?.SetActive(true);
        Title?.HideBanner();
        StartCoroutine(PopupAdAfter(1f));

        // The backend receives the ride time in whole milliseconds, not the score: 12.5 seconds
        // becomes 12500.
        int T = (int)(gm.timeCount * 1000f);
        var backend = BackendManager.Ensure();
        backend.SubmitScore(T);
        backend.DailySubmitScore(T);

        ui.GameOverSetValues(S);
        RideResults.Report(mode, S, gm.timeCount);
        lblGameOverScoreValue.text = Utility.IntToStr(S);
        if (twoWay) ui.lblGameOverOppositeValue.text = gm.totalOpposingLaneTimer.ToString("F1", CultureInfo.CurrentCulture);

        var missions = MissionManager.Instance;
        int missionCash = 0;
        bool achieved = gm.isMissionCompleted;
        if (mode != GameMode.Career)
        {
            btnGameOverMissionRestart.gameObject.SetActive(false);
            btnGameOverMissionRestartGreen.gameObject.SetActive(false);
            btnGameOverMissionNext.gameObject.SetActive(false);
        }
        else
        {
            var m = currentMission;
            ui.lblGameOverMissionValue.text = achieved ? LanguageHelper.GetOkShortText() : "-";
            // Taken before the state changes, so a first win pays the full reward. The double-cash
            // line of the results doubles it, so it is taken here without the permanent double.
            missionCash = achieved ? RideScoring.MissionCashBeforeDouble(m) : 0;
            bool changed = false;
            if (achieved)
            {
                // Gold is paid only on the step up to CompletedWithStar. A mission already
                // completed without a star still earns it, while one that has its star pays
                // nothing on a repeat. A win without a star never lowers a starred mission, as the
                // second branch requires one not yet completed.
                if (gm.isMissionCompletedWithStar && m.missionState != MissionState.CompletedWithStar)
                {
                    m.missionState = MissionState.CompletedWithStar;
                    PlayerStats.totalGold += m.goldReward;
                    PlayerStats.lifetimeGold += m.goldReward;
                    lblMissionRewardPriceGold.text = NumberText.Of(m.goldReward);
                    missionRewardPanelToBeShown = true;
                    changed = true;
                }
                else if (!gm.isMissionCompletedWithStar && !m.IsCompleted())
                {
                    m.missionState = MissionState.Completed;
                    changed = true;
                }
                // Opens the following mission, but leaves it alone when it is completed or already
                // open, so replaying an old mission does not reset later progress.
                if (!missions.IsSelectedMissionLastMission())
                {
                    var next = missions.GetNextMission();
                    if (!next.IsCompleted() && next.missionState != MissionState.ReadyNormal)
                    {
                        next.missionState = MissionState.ReadyNormal;
                        changed = true;
                    }
                }
            }
            // Outside the achieved check on purpose of the result: a failed attempt can also raise
            // the mission's highest score.
            if (S > m.highestScore)
            {
                m.highestScore = S;
                changed = true;
            }
            // The mission changes above are gathered into one write, which is skipped when nothing
            // changed.
            if (changed) SaveManager.SaveMissions();
            btnGameOverLeaderboard.gameObject.SetActive(false);
            btnGameOverRestart.gameObject.SetActive(false);
            HandleCareerButtons();
        }

        var rates = new MoneyRates(moneyEarnedPerMiles, moneyEarnedPerOvetake, moneyEarnedPerSpeed, moneyEarnedPerOpposite);
        // missionCash is 0 outside Career and for a failed mission. The permanent double goes in
        // as a flag, so the bonuses are worked out in one place.
        var money = RideScoring.Money(mode, GameStateManager.timeOfDay, twoWay, PlayerStats.hasPermanentDoubleCash, rates,
            gm.distanceInMeters, gm.overtakeCount, gm.totalHighSpeedTimer, gm.totalOpposingLaneTimer, missionCash);
        targetGameOverDistanceMoney = money.distance;
        targetGameOverOvertakeMoney = money.overtake;
        targetGameOverHighSpeedMoney = money.highSpeed;
        targetGameOverOppositeMoney = money.opposite;
        targetGameOverMissionMoney = money.mission;
        targetGameOverTotalMoney = money.total;
        hasEveningBonusMoney = money.evening;
        hasNightBonusMoney = money.night;
        hasDoubleMoney = money.doubled;
        targetGameOverTotalMoneyWithEvening = money.withEvening;
        targetGameOverTotalMoneyWithNight = money.withNight;
        targetGameOverTotalMoneyWithDouble = money.withDouble;
        targetGameOverTotalMoneyFinal = money.final;

        // Must be read before PlayerStats is overwritten below, as the bar animation starts from
        // these old values.
        levelBefore = PlayerStats.level;
        expBefore = PlayerStats.experience;
        // The mission state was already updated above and can no longer tell a first win from a
        // repeat, so the flag kept by the game manager is used.
        bool firstWin = mode == GameMode.Career && achieved && !gm.isMissionAlreadyCompletedBefore;
        int gain = RideScoring.ExperienceGain(S, firstWin, missions.selectedWorldIndex, missions.selectedMissionIndex);
        var lvl = RideScoring.Level(levelBefore, expBefore, gain);
        expToNextLevel = lvl.expToNextLevel;
        isLevelUp = lvl.isLevelUp;
        levelAfter = lvl.levelAfter;
        expAnimateTo = lvl.expAnimateTo;
        expAfter = lvl.expAfter;
        expToNextNextLevel = lvl.expToNextNextLevel;
        PlayerStats.level = levelAfter;
        PlayerStats.experience = expAfter;
        int levelCash = 0, levelGold = 0;
        // The award is worked out from the level reached and is paid apart from the ride money,
        // which is added further down.
        if (isLevelUp)
        {
            levelCash = Utility.CalculateLevelAwardCash(levelAfter);
            levelGold = Utility.CalculateLevelAwardGold(levelAfter);
            PlayerStats.totalCash += levelCash;
            PlayerStats.lifetimeCash += levelCash;
            PlayerStats.totalGold += levelGold;
            PlayerStats.lifetimeGold += levelGold;
            AdjustFeatureUnlockPanel();
        }
        // These labels are filled even without a level-up, then with 0 as the prices. The reward
        // panel is opened only from the level-up branch of HandleLeveling.
        lblLevelRewardDesc.text = LanguageHelper.GetTextFromKey("LevelUpDesc").Replace("%1", NumberText.Of(levelAfter));
        lblLevelRewardPriceCash.text = Utility.IntToStr(levelCash);
        lblLevelRewardPriceGold.text = NumberText.Of(levelGold);

        // The final amount already contains the mission cash and all bonuses, so nothing from the
        // separate lines may be added again.
        PlayerStats.totalCash += money.final;
        PlayerStats.lifetimeCash += money.final;
        PlayerStats.lifetimePlayCount += 1;
        // The cast drops the fraction of a second of each ride, and the next line turns metres
        // into kilometres: 2500 adds 2.5.
        PlayerStats.lifetimePlayTime += (int)gm.gamePlayTime;
        PlayerStats.lifetimeDistanceTraveled += gm.distanceInMeters * 0.001f;
        PlayerStats.lifetimeOpposingLaneTimer += gm.totalOpposingLaneTimer;
        PlayerStats.lifetimeWheelieTimer += gm.totalWheelieTimer;
        PlayerStats.lifetimeOvertakes += gm.overtakeCount;
        PlayerStats.lifetimeMaxSpeed = Math.Max(PlayerStats.lifetimeMaxSpeed, gm.maxSpeedAchieved);
        // A rented bike has its own index, so the selected one would credit the wrong bike. The
        // comparison below includes indexMultistrada itself.
        int bikeIndex = MenuGlobals.isRentedBike ? GameStateManager.rentedMotorIndex : GameStateManager.selectedMotorIndex;
        if (bikeIndex >= MotorManager.indexMultistrada) PlayerStats.lifetimePlayCountAboveMultistrada += 1;

        // Has to run before the saves, since it may change PlayerStats, and before
        // ShowResultLines, which picks its text by isNewBest.
        isNewBest = UpdateBestScore(mode, twoWay, S);

        // Saved after the last change to the stats and before any animation, so leaving during the
        // counting loses nothing.
        SaveManager.SaveStarterKitTime();
        SaveManager.SaveCashPromTime();
        SaveManager.SaveGoldPromTime();
        SaveManager.SaveBikePromTime();
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();

        overPopup.SetActive(true);
        panelGameOverScore.SetActive(true);
        panelGameOverSummary.SetActive(true);
        panelGameOverButtons.SetActive(true);
        // Sets the plain colours first. For a completed mission, ShowResultLines starts an
        // animation that calls this again with true, so the order matters.
        SetResultButtonSprites(false);
        // The returned seconds hold back the experience bar until the headline for this result has
        // had its time.
        float d = ShowResultLines(mode, achieved);
        StartCoroutine(StartHandlingLevel(d));
        StartCoroutine(StartCoinCounting());
        StartCoroutine(StartPromotions());
    }

    /// <summary>
    /// Runs beside the results, so the one-second wait does not delay payment or counting.
    /// </summary>
    private IEnumerator PopupAdAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        PopupAddManager.ShowPopupAd(PopupAddType.InGameAd);
    }

    /// <summary>A new best of Endless or TimeTrial by traffic way (an equal score is not a new best).</summary>
    public static bool UpdateBestScore(GameMode mode, bool twoWay, int score)
    {
        // The twoWay cases must stand before the plain ones of the same mode, or they could not be
        // reached. Career and Relax keep no best score here and give false.
        switch (mode)
        {
            case GameMode.Endless when twoWay:
                return Better(ref PlayerStats.localMaxScoreEndlessTwoWay, score);
            case GameMode.Endless:
                return Better(ref PlayerStats.localMaxScoreEndlessOneWay, score);
            case GameMode.TimeTrial when twoWay:
                return Better(ref PlayerStats.localMaxScoreTimeTrialTwoWay, score);
            case GameMode.TimeTrial:
                return Better(ref PlayerStats.localMaxScoreTimeTrialOneWay, score);
            default:
                return false;
        }
    }

    /// <summary>
    /// Writes through the reference, so the matching PlayerStats field changes directly. With a
    /// best of 500, a score of 500 gives false and 501 is stored.
    /// </summary>
    private static bool Better(ref int best, int score)
    {
        if (best >= score) return false;
        best = score;
        return true;
    }

    private void SetResultButtonSprites(bool won)
    {
        // The buttons are found by their place under the panel: child 1 is retry and child 2 is
        // next. Reordering the children would colour the wrong ones.
        var retry = panelGameOverButtons.transform.GetChild(1).GetComponent<Sprite>();
        var next = panelGameOverButtons.transform.GetChild(2).GetComponent<Sprite>();
        // This can only switch the next button off; switching it on is left to
        // HandleCareerButtons.
        if (!currentMission.IsCompleted()) btnGameOverMissionNext.isEnabled = false;
        if (retry != null) retry.color = won ? UITheme.Teal : UITheme.PanelLight;
        if (next != null) next.color = won ? UITheme.Teal : UITheme.Accent;
    }

    /// <summary>
    /// Picks the headline texts, logs the outcome and returns the extra delay in seconds for the
    /// experience bar.
    /// </summary>
    private float ShowResultLines(GameMode mode, bool achieved)
    {
        var pos = lblGameOverPositiveResult;
        var neg = lblGameOverNegativeResult;
        string modeName = mode.ToString();
        // Checked before the mode, so a new best replaces the time-up or crash text. Career does
        // not come here, as UpdateBestScore gives false for it.
        if (isNewBest)
        {
            pos.gameObject.SetActive(true);
            pos.text = LanguageHelper.GetTextFromKey("HighScore");
            lblGameOverPositiveResultScaler.ScaleToSmall(0.5f, true, false, AlphaTweenType.ToOne);
            ShakePanel(MenuGlobals.animationDuration + 0.5f, SparkleLocation.HighScore);
            neg.gameObject.SetActive(false);
            LogEvent("win_Mode " + modeName);
            return 0.3f;
        }
        int lvl = PlayerPrefs.GetInt("Lvlnum", 0);
        switch (mode)
        {
            case GameMode.TimeTrial:
                neg.text = LanguageHelper.GetTextFromKey("TimeIsUp");
                pos.gameObject.SetActive(false);
                LogEvent("fail_Mode " + modeName);
                return 0f;
            case GameMode.Endless:
            case GameMode.Relax:
                // At 180 seconds or more in endlessNonThrottleTime the ride is reported as time
                // up, otherwise as a crash.
                neg.text = gameManager.endlessNonThrottleTime >= 180f ? LanguageHelper.GetTextFromKey("TimeIsUp") : LanguageHelper.GetCrashedText();
                pos.gameObject.SetActive(false);
                LogEvent("fail_Mode " + modeName);
                return 0f;
            default:
                if (achieved)
                {
                    // The negative label is reused for the mission description, so its colour is
                    // changed to light grey. Its text must be set before
                    // MissionCompletionAnimation measures it.
                    neg.color = new Color(0.8f, 0.8f, 0.8f, 1f);
                    neg.text = LanguageHelper.GetMissionText() + ":  " + MissionManager.GetMissionDescription(currentMission);
                    pos.gameObject.SetActive(true);
                    pos.text = LanguageHelper.GetTextFromKey("MissionCompleted");
                    StartCoroutine(MissionCompletionAnimation());
                    LogEvent("win_level" + lvl);
                    // Slightly longer than the 1.2 seconds that MissionCompletionAnimation waits
                    // before drawing its line.
                    return 1.25f;
                }
                neg.text = LanguageHelper.GetTextFromKey("TimeIsUp");
                pos.gameObject.SetActive(false);
                LogEvent("fail_level" + lvl);
                return 0f;
        }
    }

    // ---- Coin counting ----

    private IEnumerator StartCoinCounting()
    {
        yield return new WaitForSeconds(MenuGlobals.animationDuration);
        isHandlingCoinCounting = true;
        AudioManager.Instance.PlayCoinCounter();
    }

    /// <summary>
    /// The step is a share of the whole amount, so large and small sums take about the same time.
    /// The added 1 guarantees progress when the share rounds to 0, and Min stops overshoot. For 640
    /// at rate 1 and a frame of 1/64 second, the step is 10 + 1 = 11; for 5 it is 1.
    /// </summary>
    private static int CountStep(float dt, int shown, int amount, float rate) =>
        Math.Min(amount, shown + (int)(dt * rate * amount) + 1);

    /// <summary>
    /// Advances all lines by one frame. Meant to run while isHandlingCoinCounting is set; it clears
    /// that flag itself when every line and the total are complete.
    /// </summary>
    public void HandleCoinCounting(float dt)
    {
        elapsedCoinCountingTime += dt;
        elapsedPlayCoinTime += dt;
        // Limits the coin sound to one in 0.05 seconds, whatever the frame rate.
        if (elapsedPlayCoinTime >= 0.05f)
        {
            AudioManager.Instance.PlayCoinCounter();
            elapsedPlayCoinTime = 0f;
        }
        var ui = uiControler;
        bool done = true;
        // The &= operator evaluates its right side even when done is already false, so all five
        // lines count side by side. With && a running line would hold up those after it.
        done &= CountLine(dt, 0, targetGameOverDistanceMoney, ref currentGameOverDistanceMoney, ui.lblGameOverDistanceMoney);
        done &= CountLine(dt, 1, targetGameOverOvertakeMoney, ref currentGameOverOvertakeMoney, ui.lblGameOverOvertakeMoney);
        done &= CountLine(dt, 2, targetGameOverHighSpeedMoney, ref currentGameOverHighSpeedMoney, ui.lblGameOverHighSpeedMoney);
        done &= CountLine(dt, 3, targetGameOverOppositeMoney, ref currentGameOverOppositeMoney, ui.lblGameOverOppositeMoney);
        done &= CountLine(dt, 4, targetGameOverMissionMoney, ref currentGameOverMissionMoney, ui.lblGameOverMissionMoney);
        // The total has no delay but a lower rate, about 1.3 seconds for any large sum. It reports
        // not done even on the frame it arrives, so the bonuses start one call later at the
        // earliest.
        if (currentGameOverTotalMoney < targetGameOverTotalMoney)
        {
            currentGameOverTotalMoney = CountStep(dt, currentGameOverTotalMoney, targetGameOverTotalMoney, 0.75f);
            ui.lblGameOverTotalMoney.text = Utility.IntToStr(currentGameOverTotalMoney);
            done = false;
        }
        if (!done) return;
        ui.lblGameOverTotalMoney.text = Utility.IntToStr(targetGameOverTotalMoney);
        isHandlingCoinCounting = false;
        // Only one chain is started. When a time-of-day bonus comes first, BonusLine starts the
        // double itself, so both never count the same total at once.
        if (hasEveningBonusMoney) StartCoroutine(BonusLine(BonusKind.Evening));
        else if (hasNightBonusMoney) StartCoroutine(BonusLine(BonusKind.Night));
        else if (hasDoubleMoney) StartCoroutine(BonusLine(BonusKind.Double));
    }

    /// <summary>
    /// Gives true once this line shows its full amount, and steps it by one frame otherwise.
    /// </summary>
    private bool CountLine(float dt, int index, int amount, ref int shown, Label label)
    {
        // A line's turn comes after its delay, also for a line with nothing to count: the counting is
        // not over before every line has shown its amount, or quick lines would leave the later ones blank.
        if (elapsedCoinCountingTime < lineDelays[index]) return false;
        if (shown >= amount)
        {
            // A line worth nothing gets a 0 in place of a blank, written once, as the text is no
            // longer empty afterwards.
            if (shown == 0 && label.text.Length == 0) label.text = "0";
            return true;
        }
        shown = CountStep(dt, shown, amount, 1f);
        label.text = Utility.IntToStr(shown);
        return shown >= amount;
    }

    private enum BonusKind { Evening, Night, Double }

    /// <summary>
    /// Slides in the bonus label and counts the shown total on to that bonus's target. The
    /// percentages are only text; the amounts come from RideScoring.Money, so a changed rate there
    /// needs a changed text here.
    /// </summary>
    private IEnumerator BonusLine(BonusKind kind)
    {
        var ui = uiControler;
        int target = kind switch
        {
            BonusKind.Evening => targetGameOverTotalMoneyWithEvening,
            BonusKind.Night => targetGameOverTotalMoneyWithNight,
            _ => targetGameOverTotalMoneyWithDouble,
        };
        // Evening and night share one label and mover, while double has its own, so it can slide
        // in as the other slides out.
        var label = kind == BonusKind.Double ? lblGameOverTotalDouble : lblGameOverTotalTimeOfDay;
        var mover = kind == BonusKind.Double ? lblGameOverTotalDoubleMover : lblGameOverTotalTimeOfDayMover;
        label.text = kind switch
        {
            BonusKind.Evening => LanguageHelper.GetEveningText() + " +15%",
            BonusKind.Night => LanguageHelper.GetNightText() + " +30%",
            _ => LanguageHelper.GetDoubleCashText() + " +100%",
        };
        mover.isInside = true;
        yield return new WaitForSeconds(MenuGlobals.animationDuration);
        // The distance is fixed before the loop to keep the speed steady; taken anew each frame,
        // it would shrink and the counting would slow down. From 1000 to 1150 it stays 150.
        int D = target - currentGameOverTotalMoney;
        float spent = 0f, sound = 0f;
        while (currentGameOverTotalMoney < target)
        {
            float dt = Time.deltaTime;
            spent += dt;
            sound += dt;
            if (sound >= 0.05f)
            {
                AudioManager.Instance.PlayCoinCounter();
                sound = 0f;
            }
            currentGameOverTotalMoney = Math.Min(target, currentGameOverTotalMoney + (int)(dt * 0.75f * D) + 1);
            ui.lblGameOverTotalMoney.text = Utility.IntToStr(currentGameOverTotalMoney);
            yield return null;
        }
        // A small bonus is counted in a few frames, so the rest of 0.6 seconds is waited out to
        // keep its label readable.
        if (spent < 0.6f) yield return new WaitForSeconds(0.6f - spent);
        // The double goes on from the total just reached. The last bonus in the chain stays for
        // one more second instead.
        if (kind != BonusKind.Double && hasDoubleMoney)
        {
            StartCoroutine(BonusLine(BonusKind.Double));
            mover.isInside = false;
            yield break;
        }
        yield return new WaitForSeconds(1f);
        mover.isInside = false;
    }

    // ---- Experience bar ----

    private IEnumerator StartHandlingLevel(float d)
    {
        // Shows the old level and bar first, although PlayerStats already holds the new values. A
        // scale of 0 gives an empty bar instead of a division by zero.
        lblGameOverLevel.gameObject.SetActive(true);
        lblGameOverLevel.text = NumberText.Of(levelBefore);
        SetLevelBars(expToNextLevel > 0 ? (float)expBefore / expToNextLevel : 0f);
        // The buttons are locked only when a level reward is coming; without a level-up the player
        // may leave at once.
        if (isLevelUp) SetResultsButtonsEnabled(false);
        yield return new WaitForSeconds(4f * MenuGlobals.animationDuration + d);
        // The starting value is set before the flag, so the first HandleLeveling call goes on from
        // the bar already drawn.
        expTemp = expBefore;
        isHandlingLeveling = true;
    }

    private void SetLevelBars(float fill)
    {
        sldGameOverLevelLeft.fillAmount = fill;
        sldGameOverLevelRight.fillAmount = fill;
    }

    /// <summary>
    /// Changes only whether the buttons react. Which of them are visible is decided in
    /// ShowGameOverScreen and HandleCareerButtons.
    /// </summary>
    internal void SetResultsButtonsEnabled(bool on)
    {
        btnGameOverHome.isEnabled = on;
        btnGameOverLeaderboard.isEnabled = on;
        btnGameOverRestart.isEnabled = on;
        btnGameOverMissionRestart.isEnabled = on;
        btnGameOverMissionRestartGreen.isEnabled = on;
        btnGameOverMissionNext.isEnabled = on;
    }

    /// <summary>
    /// Moves the bar by 70% of expAnimateTo a second. From 300 to 700 that is 490 a second, so
    /// about 0.8 seconds.
    /// </summary>
    public void HandleLeveling(float dt)
    {
        expTemp += dt * expAnimateTo * 0.7f;
        if (expTemp >= expAnimateTo)
        {
            expTemp = expAnimateTo;
            if (isLevelUp)
            {
                SetLevelBars(1f);
                // Restarts the value at 0 for the second run, which HandleAfterLeveling draws on
                // the scale of the new level.
                expTemp = 0f;
                lblGameOverLevel.gameObject.SetActive(false);
                lblGameOverLevelUpper.gameObject.SetActive(true);
                lblGameOverLevelUpper.text = NumberText.Of(levelAfter);
                ShakePanel(MenuGlobals.animationDelay + MenuGlobals.animationDuration, SparkleLocation.Level);
                StartCoroutine(OpenLevelRewardPanel());
                isHandlingAfterLeveling = true;
                isHandlingLeveling = false;
                // Leaves before the last line of the method, which would draw the reset value and
                // empty the bar just filled.
                return;
            }
            if (missionRewardPanelToBeShown) StartCoroutine(OpenMissionRewardPanel());
            isHandlingLeveling = false;
        }
        SetLevelBars(expToNextLevel > 0 ? expTemp / expToNextLevel : 0f);
    }

    /// <summary>
    /// Second run of the bar after a level-up, from 0 to expAfter. When expAfter is 0 it ends on
    /// the first call with an empty bar.
    /// </summary>
    public void HandleAfterLeveling(float dt)
    {
        expTemp = Math.Min(expAfter, expTemp + dt * expAfter * 0.7f);
        SetLevelBars(expToNextNextLevel > 0 ? expTemp / expToNextNextLevel : 0f);
        if (expTemp >= expAfter) isHandlingAfterLeveling = false;
    }

    // ---- Career ----

    private IEnumerator MissionCompletionAnimation()
    {
        SetResultButtonSprites(true);
        yield return new WaitForSeconds(1.2f);
        // The line is sized to the printed mission text plus a margin of 20, which also keeps the
        // division below away from zero.
        float W = lblGameOverNegativeResult.printedSize.X + 20f;
        var line = imgMissionCompletedLine;
        line.gameObject.SetActive(true);
        line.transform.localPosition = new Vector3(-W / 2f, -20f, 0f);
        // Tilts the line to rise 40 units over the text width, starting 20 below the middle. For a
        // width of 400 that is atan(0.1), about 5.7 degrees.
        line.transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan(40f / W) * 180f / MathF.PI);
        line.width = 2f;
        while (line.width < W)
        {
            yield return null;
            // Grows by the full width each second, so drawing takes about one second for any text.
            // The cap lies just above W, so the loop can end.
            line.width = Math.Min(W + 2f, line.width + W * Time.deltaTime);
        }
        ShakePanel(MenuGlobals.animationDuration, SparkleLocation.HighScore);
    }

    /// <summary>
    /// Offers one of two sets. If the mission has never been won, or is the last one, the green
    /// restart shows and next is disabled; otherwise next is enabled beside the plain restart. A
    /// failed replay of a mission won earlier still allows next.
    /// </summary>
    public void HandleCareerButtons()
    {
        btnGameOverMissionNext.gameObject.SetActive(true);
        btnGameOverMissionRestart.isEnabled = true;
        btnGameOverMissionRestartGreen.isEnabled = true;
        var missions = MissionManager.Instance;
        bool stuck = (!gameManager.isMissionCompleted && !currentMission.IsCompleted()) || missions.IsSelectedMissionLastMission();
        btnGameOverMissionRestartGreen.gameObject.SetActive(stuck);
        btnGameOverMissionNext.isEnabled = !stuck;
        btnGameOverMissionRestart.gameObject.SetActive(!stuck);
    }

    public void ShakePanel(float delay, SparkleLocation location) => StartCoroutine(ShakePanelStep(delay, location));

    /// <summary>
    /// The shake is skipped without a panelShaker, but the sounds play anyway. Sparkles need a
    /// transform and a location other than None, and any location but HighScore puts them at the
    /// level label.
    /// </summary>
    private IEnumerator ShakePanelStep(float delay, SparkleLocation location)
    {
        yield return new WaitForSeconds(delay);
        if (panelShaker != null) StartCoroutine(Shake(panelShaker));
        AudioManager.Instance.PlayHit();
        AudioManager.Instance.PlayExplosion();
        if (sparklesTrans != null && location != SparkleLocation.None)
        {
            sparklesTrans.position = location == SparkleLocation.HighScore ? lblGameOverNegativeResultTrans.position : lblGameOverLevelTrans.position;
            sparkles?.Play();
        }
    }

    // ---- Leaving ----

    public void OnHomeButtonClicked()
    {
        Title?.ShowInterstitial();
        if (!MenuGlobals.isButtonsReady) return;
        overPopup.SetActive(false);
        AudioManager.Instance.StopAll(true, true);
        AudioManager.Instance.PlayButtonClick();
        StartCoroutine(PrepareToChangeScene(true));
    }

    /// <summary>
    /// Starts the same ride again, without stopping the audio as the home and next buttons do.
    /// </summary>
    public void OnRestartButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.PlayButtonClick();
        StartCoroutine(PrepareToChangeScene(false));
    }

    public void OnNextMissionButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.StopAll(true, true);
        AudioManager.Instance.PlayButtonClick();
        // Next does not start a ride: it goes to the menu scene, and this flag has to be set
        // before that scene loads.
        MenuGlobals.willOpenCareerMenu = true;
        StartCoroutine(PrepareToChangeScene(true));
    }

    public void OnLeaderboardsButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        AudioManager.Instance.PlayButtonClick();
        TPGameServicesManager.ShowLeaderboards(false);
    }

    /// <summary>Where the ride leaves to: the menu scene, or the same ride again.</summary>
    public string? leavingTo;

    /// <summary>
    /// Shared way out for the home, restart and next buttons. It blocks input and covers the screen
    /// before waiting, so no further press acts during the change.
    /// </summary>
    public IEnumerator PrepareToChangeScene(bool isMenu)
    {
        MenuGlobals.BlockButtons();
        SetModalBackground2Enabled(true);
        modalBackgroundLevel2.SetActive(true);
        modalBackgroundLevel2Script.color = new Color(0f, 0f, 0f, 1f);
        lblPleaseWaitObj.SetActive(true);
        // Read before ResumeGame, so the length of the wait rests on the state in which the player
        // left.
        bool finished = GameStateManager.gameState == GameState.Finished;
        Utility.ResumeGame();
        yield return new WaitForSeconds(finished ? 0.1f : 0.01f);
        // Recorded just before loading. For a restart the name comes from the current location and
        // time of day, while StartGame does the loading itself.
        leavingTo = isMenu ? MainManager.MenuSceneName : Utility.RideSceneName(GameStateManager.location, GameStateManager.timeOfDay);
        if (isMenu) Utility.LoadScene(MainManager.MenuSceneName);
        else Utility.StartGame();
    }
}
