/*
 * Decides what a newly reached level announces and walks the player through the reward panels and
 * offers after a ride. AdjustFeatureUnlockPanel looks up levelAfter in the LevelUnlocks table,
 * falls back to bikes on sale at that level, fills the panel and leaves its verdict in two flags.
 * The Open... coroutines raise one panel each; each OK handler closes its own and starts the next,
 * in the order level reward, feature unlock, mission reward, and the last one gives the results
 * buttons back. Offers are separate: StartPromotions shows what ChoosePromotion picks, and
 * OnPromotionClicked acts on the stored promotionType.
 */
using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Ride;

/// <summary>What a new level announces: a mode, a road at a time of day, a control feature, or bikes now on sale.</summary>
public sealed record LevelUnlock(int level, string headerKey, string feature, string big, string small, string square, Func<bool>? owned);

/// <summary>The fixed table of level unlocks (the default level requirements of the lock table).</summary>
public static class LevelUnlocks
{
    /// <summary>
    /// The text is put together when Of builds the record, so it follows the language in force at
    /// that call.
    /// </summary>
    private static string Mode(GameMode m, DifficultyMode w) => LanguageHelper.GetGameModeText(m) + " - " + LanguageHelper.GetDifficultyModeText(w);
    private static string Road(Location l, TimeOfDay t) => LanguageHelper.GetLocationText(l) + " - " + LanguageHelper.GetTimeOfDayText(t);

    /// <summary>The unlock of a level, or null when the table has none (bikes or nothing).</summary>
    public static LevelUnlock? Of(int level) => level switch
    {
        2 => new(2, "FeatureUnlocked", Mode(GameMode.Endless, DifficultyMode.OneWay), "endless", "oneway", "", () => LockInfo.endlessOneWayLevelOwned),
        4 => new(4, "FeatureUnlocked", LanguageHelper.GetFeatureHornText(), "", "", "horn2", null),
        6 => new(6, "FeatureUnlocked", Mode(GameMode.TimeTrial, DifficultyMode.OneWay), "timeTrial", "oneway", "", () => LockInfo.timeTrialOneWayLevelOwned),
        8 => new(8, "FeatureUnlocked", LanguageHelper.GetFeatureWheelieText(), "", "", "wheelie", null),
        10 => new(10, "FeatureReadyForSale", Road(Location.Highway, TimeOfDay.Evening), "highway", "evening", "", () => LockInfo.highwayEveningOwned),
        12 => new(12, "FeatureReadyForSale", Road(Location.Desert, TimeOfDay.Noon), "desert", "noon", "", () => LockInfo.desertNoonOwned),
        14 => new(14, "FeatureUnlocked", Mode(GameMode.Relax, DifficultyMode.OneWay), "relax", "oneway", "", () => LockInfo.relaxOneWayLevelOwned),
        16 => new(16, "FeatureReadyForSale", Road(Location.Highway, TimeOfDay.Night), "highway", "night", "", () => LockInfo.highwayNightOwned),
        18 => new(18, "FeatureReadyForSale", Road(Location.Desert, TimeOfDay.Evening), "desert", "evening", "", () => LockInfo.desertEveningOwned),
        20 => new(20, "FeatureUnlocked", Mode(GameMode.Endless, DifficultyMode.TwoWay), "endless", "twoway", "", () => LockInfo.endlessTwoWayLevelOwned),
        22 => new(22, "FeatureReadyForSale", Road(Location.City, TimeOfDay.Noon), "city", "noon", "", () => LockInfo.cityNoonOwned),
        24 => new(24, "FeatureUnlocked", Mode(GameMode.TimeTrial, DifficultyMode.TwoWay), "timeTrial", "twoway", "", () => LockInfo.timeTrialTwoWayLevelOwned),
        26 => new(26, "FeatureUnlocked", LanguageHelper.GetFeatureLookText(), "", "", "look", null),
        28 => new(28, "FeatureReadyForSale", Road(Location.Desert, TimeOfDay.Night), "desert", "night", "", () => LockInfo.desertNightOwned),
        30 => new(30, "FeatureReadyForSale", Road(Location.City, TimeOfDay.Evening), "city", "evening", "", () => LockInfo.cityEveningOwned),
        32 => new(32, "FeatureUnlocked", Mode(GameMode.Relax, DifficultyMode.TwoWay), "relax", "twoway", "", () => LockInfo.relaxTwoWayLevelOwned),
        34 => new(34, "FeatureReadyForSale", Road(Location.Winter, TimeOfDay.Noon), "winter", "noon", "", () => LockInfo.winterNoonOwned),
        36 => new(36, "FeatureReadyForSale", Road(Location.City, TimeOfDay.Night), "city", "night", "", () => LockInfo.cityNightOwned),
        38 => new(38, "FeatureReadyForSale", Road(Location.Winter, TimeOfDay.Evening), "winter", "evening", "", () => LockInfo.winterEveningOwned),
        40 => new(40, "FeatureReadyForSale", Road(Location.Winter, TimeOfDay.Night), "winter", "night", "", () => LockInfo.winterNightOwned),
        _ => null,
    };
}

/// <summary>Reward panels, unlocks and the offers after a ride.</summary>
public sealed partial class InGameHUDManager
{
    public MenuItemTweener panelLevelRewardTweener = null!, panelMissionRewardTweener = null!, panelFeatureUnlockTweener = null!, panelPromotionTweener = null!;
    public Label lblLevelRewardDesc = null!, lblLevelRewardPriceCash = null!, lblLevelRewardPriceGold = null!;
    public Button btnLevelRewardOk = null!;
    public Label lblMissionRewardPriceGold = null!;
    public Button btnMissionRewardOk = null!;
    /// <summary>
    /// Results of AdjustFeatureUnlockPanel: the first lets OnPanelRewardOkClicked insert the unlock
    /// panel into the chain, the second slides in the view button and is true for bikes alone.
    /// </summary>
    public bool featureUnlockPanelToBeShown, btnFeatureUnlockViewToBeShown;
    public Label lblFeatureUnlockHeader = null!, lblFeature = null!;
    public Sprite imgFeatureBike = null!, imgFeatureBig = null!, imgFeatureSmall = null!, imgFeatureSquare = null!;
    public Transform lblFeatureTrans = null!, imgFeatureBikeTrans = null!;
    public Button btnFeatureUnlockOk = null!, btnFeatureUnlockView = null!;
    public MenuItemMoverOptimized btnFeatureUnlockViewMover = null!;
    /// <summary>
    /// Stays empty until a level without a table entry brings bikes; an empty list makes the OK
    /// button close the panel at the first click.
    /// </summary>
    public List<MotorProperties> bikeListToBeUnlocked = new();
    /// <summary>
    /// Place of the bike on show within bikeListToBeUnlocked; NextBike moves it on and it must stay
    /// below the list's count.
    /// </summary>
    public int bikeListToBeUnlockedIndex;
    public Label lblPromotionMessage = null!, lblPromotionBtn = null!;
    public Button btnPromotionOk = null!;
    /// <summary>
    /// The offer on show, as numbered by ChoosePromotion: 6 removes ads, 4 plays a video, 2 doubles
    /// cash, and 0, 1, 3 or 5 skip the mission.
    /// </summary>
    public int promotionType;
    public bool skipMissionPromotionActivated;
    /// <summary>
    /// True from the moment the offer slides in until it is clicked, so a second click on the
    /// departing panel does nothing.
    /// </summary>
    public bool isPromotionShown;

    /// <summary>The panel's picture by name, or a stand-in icon of the interface atlas while the picture is not in it.</summary>
    private static string Icon(string name, string fallback) => UISprites.Get(name) != null ? name : fallback;

    /// <summary>
    /// Scans the motors in their own order and skips owned ones; a level without bikes gives an
    /// empty list, not null.
    /// </summary>
    public static List<MotorProperties> GetMotorsWithLevelRequirement(int requiredLevel)
    {
        // A fresh list per call, which lets AdjustFeatureUnlockPanel keep it as
        // bikeListToBeUnlocked.
        var list = new List<MotorProperties>();
        foreach (var m in MotorManager.Instance.motorProperties)
            if (m.requiredLevel == requiredLevel && !m.isOwned) list.Add(m);
        return list;
    }

    /// <summary>
    /// Prepares the unlock panel without showing it. Needs levelAfter to be set; the caller learns
    /// the outcome from the two flags, which are cleared first so that every early return means "no
    /// panel".
    /// </summary>
    public void AdjustFeatureUnlockPanel()
    {
        featureUnlockPanelToBeShown = false;
        btnFeatureUnlockViewToBeShown = false;
        int L = levelAfter;
        // From level 60 on nothing is announced, not even bikes that require such a level.
        if (L >= 60) return;
        var unlock = LevelUnlocks.Of(L);
        if (unlock != null)
        {
            // A null check function (horn, wheelie, look) means the unlock is announced regardless
            // of ownership. An owned one ends the method here without trying bikes: at level 10
            // with the highway evening road owned, no panel appears.
            if (unlock.owned != null && unlock.owned()) return;
            lblFeatureUnlockHeader.text = LanguageHelper.GetTextFromKey(unlock.headerKey);
            lblFeature.text = unlock.feature;
            imgFeatureBike.gameObject.SetActive(false);
            // The square name picks the layout: "horn2" shows one square picture, while an empty
            // name shows the big and small pair, such as "endless" with "oneway".
            bool square = unlock.square.Length > 0;
            imgFeatureSquare.gameObject.SetActive(square);
            imgFeatureBig.gameObject.SetActive(!square);
            imgFeatureSmall.gameObject.SetActive(!square);
            if (square) imgFeatureSquare.spriteName = Icon(unlock.square, "star_white");
            else
            {
                imgFeatureBig.spriteName = Icon(unlock.big, "trophy");
                imgFeatureSmall.spriteName = Icon(unlock.small, "arrow_right");
            }
            featureUnlockPanelToBeShown = true;
            return;
        }
        // Reached only for levels the table leaves out, such as 3 or 41, so a level never
        // announces a feature and a bike together.
        var bikes = GetMotorsWithLevelRequirement(L);
        if (bikes.Count == 0) return;
        bikeListToBeUnlocked = bikes;
        bikeListToBeUnlockedIndex = 0;
        lblFeatureUnlockHeader.text = LanguageHelper.GetBikeReadyForSaleText();
        lblFeature.text = bikes[0].nickName;
        imgFeatureBike.gameObject.SetActive(true);
        imgFeatureBike.spriteName = Icon(bikes[0].thumbnailName, "key");
        imgFeatureBig.gameObject.SetActive(false);
        imgFeatureSmall.gameObject.SetActive(false);
        imgFeatureSquare.gameObject.SetActive(false);
        btnFeatureUnlockViewToBeShown = true;
        // Kept in step with the bike on show, here for the first one and in NextBike for the
        // others.
        MenuGlobals.bikeIdToBeShown = bikes[0].uniqueId;
        featureUnlockPanelToBeShown = true;
    }

    /// <summary>
    /// Waits four animation lengths before the panel slides in. The active flag is raised only
    /// then, so the OK handler and the back key ignore the panel until it is on its way.
    /// </summary>
    public IEnumerator OpenLevelRewardPanel()
    {
        yield return new WaitForSeconds(4f * MenuGlobals.animationDuration);
        SetModalBackground2Enabled(true);
        panelLevelRewardTweener.MoveIn(0f, true, true);
        isPanelLevelRewardActive = true;
        yield return new WaitForSeconds(0.1f);
        AudioManager.Instance.PlayLevelUp();
    }

    /// <summary>
    /// Last panel of the chain. It switches the second background on itself, because the chain can
    /// also start here without an earlier panel having done so.
    /// </summary>
    public IEnumerator OpenMissionRewardPanel()
    {
        yield return new WaitForSeconds(0.1f);
        SetModalBackground2Enabled(true);
        panelMissionRewardTweener.MoveIn(0f, true, true);
        isPanelMissionRewardActive = true;
        yield return new WaitForSeconds(0.1f);
        AudioManager.Instance.PlayMissionReward();
    }

    /// <summary>
    /// Shows what AdjustFeatureUnlockPanel has filled in, so that method must have run for the
    /// current level first.
    /// </summary>
    public IEnumerator OpenFeatureUnlockPanel()
    {
        yield return new WaitForSeconds(0.1f);
        SetModalBackground2Enabled(true);
        panelFeatureUnlockTweener.MoveIn(0f, true, true);
        isPanelFeatureUnlockActive = true;
        yield return new WaitForSeconds(0.1f);
        AudioManager.Instance.PlayFeatureUnlock();
        // The view button follows the panel in, and only for bikes; a mode, road or control
        // feature leaves it outside.
        if (btnFeatureUnlockViewToBeShown) btnFeatureUnlockViewMover.isInside = true;
    }

    /// <summary>
    /// Closes the chain when no further panel waits: the background goes and the results buttons
    /// work again. OnMissionRewardOkClicked does the same work itself when the mission panel comes
    /// last.
    /// </summary>
    private void EndRewardChain()
    {
        SetModalBackground2Enabled(false);
        btnGameOverHome.isEnabled = true;
        btnGameOverLeaderboard.isEnabled = true;
        btnGameOverRestart.isEnabled = true;
        if (GameStateManager.gameMode == GameMode.Career) HandleCareerButtons();
    }

    public void OnPanelRewardOkClicked()
    {
        // The active flag drops at the first accepted click, so a second click during the slide
        // out cannot start the next panel twice.
        if (!MenuGlobals.isButtonsReady || !isPanelLevelRewardActive) return;
        AudioManager.Instance.PlayButtonClick();
        panelLevelRewardTweener.MoveOut(0f, true);
        isPanelLevelRewardActive = false;
        // The second background is left on while another panel follows, which avoids a fade out
        // and in between them; only EndRewardChain or the mission panel switches it off.
        if (featureUnlockPanelToBeShown) StartCoroutine(OpenFeatureUnlockPanel());
        else if (missionRewardPanelToBeShown) StartCoroutine(OpenMissionRewardPanel());
        else EndRewardChain();
    }

    /// <summary>
    /// With several bikes this button first works as "next". Three bikes: two clicks move the index
    /// from 0 to 1 to 2, and the third closes the panel and continues the chain.
    /// </summary>
    public void OnFeatureUnlockOkClicked()
    {
        if (!MenuGlobals.isButtonsReady || !isPanelFeatureUnlockActive) return;
        AudioManager.Instance.PlayButtonClick();
        // With the empty list of a mode or road unlock the count is 0, so the test fails and the
        // panel closes.
        if (bikeListToBeUnlocked.Count > 1 && bikeListToBeUnlockedIndex < bikeListToBeUnlocked.Count - 1)
        {
            StartCoroutine(NextBike());
            return;
        }
        panelFeatureUnlockTweener.MoveOut(0f, true);
        isPanelFeatureUnlockActive = false;
        btnFeatureUnlockViewMover.isInside = false;
        if (missionRewardPanelToBeShown) StartCoroutine(OpenMissionRewardPanel());
        else EndRewardChain();
    }

    public void OnMissionRewardOkClicked()
    {
        if (!MenuGlobals.isButtonsReady || !isPanelMissionRewardActive) return;
        AudioManager.Instance.PlayButtonClick();
        SetModalBackground2Enabled(false);
        panelMissionRewardTweener.MoveOut(0f, true);
        isPanelMissionRewardActive = false;
        // Cleared once the reward has been seen, so the other OK handlers no longer lead to this
        // panel.
        missionRewardPanelToBeShown = false;
        btnGameOverHome.isEnabled = true;
        btnGameOverLeaderboard.isEnabled = true;
        btnGameOverRestart.isEnabled = true;
        HandleCareerButtons();
    }

    public void OnFeatureUnlockViewClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        // Raised before OnHomeButtonClicked, so the request for the garage is already in place
        // when the way home begins.
        MenuGlobals.willOpenGarageMenu = true;
        OnHomeButtonClicked();
        panelFeatureUnlockTweener.gameObject.SetActive(false);
        btnFeatureUnlockView.gameObject.SetActive(false);
    }

    /// <summary>
    /// Swaps the bike on show: shrinks text and picture, exchanges them while small, and grows them
    /// back. Needs a further bike after the current index, which OnFeatureUnlockOkClicked checks
    /// before starting it.
    /// </summary>
    private IEnumerator NextBike()
    {
        // Keeps further clicks from advancing the index during the swap; the block is lifted by
        // hand on the last line.
        MenuGlobals.BlockButtons(10f);
        AudioManager.Instance.PlayFeatureUnlock();
        float t = 0f;
        while (t < 0.22f)
        {
            // Over 0.22 seconds the scale runs from 1 down to about 0.12 (1 - 4 x 0.22), small
            // enough to hide the exchange.
            SetNextBikeScale(1f - 4f * t);
            yield return null;
            t += MainManager.SmartRealTime;
        }
        bikeListToBeUnlockedIndex += 1;
        var bike = bikeListToBeUnlocked[bikeListToBeUnlockedIndex];
        lblFeature.text = bike.nickName;
        imgFeatureBike.spriteName = Icon(bike.thumbnailName, "key");
        MenuGlobals.bikeIdToBeShown = bike.uniqueId;
        t = 0.22f;
        while (t > 0f)
        {
            SetNextBikeScale(1f - 4f * t);
            yield return null;
            t -= MainManager.SmartRealTime;
        }
        // The loop ends on a frame step, with a last scale such as 0.96 for t = 0.01, so the full
        // size is set explicitly.
        SetNextBikeScale(1f);
        MenuGlobals.UnblockButtons();
    }

    private void SetNextBikeScale(float s)
    {
        // Clamped at zero so that a negative scale cannot mirror the widgets; NextBike itself
        // stays between 0.12 and 1.
        var v = new Vector3(Math.Max(0f, s), Math.Max(0f, s), 1f);
        lblFeatureTrans.localScale = v;
        imgFeatureBikeTrans.localScale = v;
    }

    // ---- Offers ----

    /// <summary>The offer a ride makes (after the results), or -1 for none: chosen by the run's ride counter.</summary>
    public int ChoosePromotion()
    {
        // No offers during a player's first 14 lifetime plays.
        if (PlayerStats.lifetimePlayCount < 15) return -1;
        // The remainder fixes the one candidate for this ride: 20 games give 6, 18 give 4, 16 give
        // 2. If its conditions fail the answer is -1; no other offer takes its place.
        int type = Globals.gamesPlayed % 7;
        switch (type)
        {
            case 6:
                // Offered only while not yet bought and once the store has answered its product
                // request; the cash offer below follows the same rule.
                return !PlayerStats.hasPermanentRemoveAds && TPIAPManager.requestState == IAPRequestState.RequestSuccess ? 6 : -1;
            case 4:
                // Requires that no video listener is registered yet, that the award is permitted
                // and that an ad is ready.
                return !videoCompleteEventRegistered && isVideoAwardPermitted && TPVideoManager.IsAdAvailable() ? 4 : -1;
            case 2:
                return !PlayerStats.hasPermanentDoubleCash && TPIAPManager.requestState == IAPRequestState.RequestSuccess ? 2 : -1;
            default:
                var missions = MissionManager.Instance;
                bool skip = GameStateManager.gameMode == GameMode.Career && !gameManager.isMissionCompleted
                    && !currentMission.IsCompleted() && !missions.IsSelectedMissionLastMission();
                // Returns the remainder itself (0, 1, 3 or 5), which the switches on promotionType
                // handle in their default branch.
                return skip ? type : -1;
        }
    }

    public IEnumerator StartPromotions()
    {
        if (PlayerStats.lifetimePlayCount < 15) yield break;
        // The choice is made after this wait, so it uses the store, ad and mission state of that
        // later moment.
        yield return new WaitForSeconds(0.5f);
        int type = ChoosePromotion();
        if (type < 0) yield break;
        promotionType = type;
        switch (type)
        {
            case 6:
                lblPromotionMessage.text = LanguageHelper.GetMessageRemoveAdsText();
                lblPromotionBtn.text = LanguageHelper.GetRemoveAdsText();
                break;
            case 4:
                lblPromotionMessage.text = LanguageHelper.GetMessageWatchVideoText();
                lblPromotionBtn.text = LanguageHelper.GetWatchText();
                break;
            case 2:
                lblPromotionMessage.text = LanguageHelper.GetMessageDoubleCashText();
                lblPromotionBtn.text = LanguageHelper.GetBuyText();
                break;
            default:
                skipMissionPromotionActivated = true;
                // Twice the mission's gold reward, so a reward of 50 asks 100; the field and the
                // message show the same number.
                skipMissionPrice = 2 * currentMission.goldReward;
                lblPromotionMessage.text = LanguageHelper.GetTextFromKey("MessageSkipMission").Replace("%1", NumberText.Of(skipMissionPrice));
                lblPromotionBtn.text = LanguageHelper.GetSkipMissionText();
                break;
        }
        isPromotionShown = true;
        panelPromotionTweener.MoveIn(0f, true, false);
    }

    /// <summary>
    /// Uses up the offer: the panel leaves and the flag drops before the action starts, whatever
    /// comes of it.
    /// </summary>
    public void OnPromotionClicked()
    {
        if (!MenuGlobals.isButtonsReady || !isPromotionShown) return;
        AudioManager.Instance.PlayButtonClick();
        panelPromotionTweener.MoveOut(0f, true);
        isPromotionShown = false;
        switch (promotionType)
        {
            case 6:
            case 2:
                // The box opens first, so an answer that comes at once still lands in it.
                ShowPleaseWait();
                // Returns no result here; success or failure arrives through the store events
                // subscribed in Awake.
                TPIAPManager.PurchaseNonconsumableProduct(promotionType == 6 ? TPIAPManager.removeadsStr : TPIAPManager.doublecashStr);
                break;
            case 4:
                Utility.PauseGame(true);
                MenuGlobals.BlockButtons();
                // Listening starts before the ad is displayed, so its completion finds the handler
                // in place.
                ListenToVideos();
                Globals.videoAdLocation = GameOverVideo;
                TPVideoManager.DisplayAd();
                break;
            default:
                if (skipMissionPromotionActivated) OnSkipMissionClicked();
                break;
        }
    }
}
