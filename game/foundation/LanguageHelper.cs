/*
 * Turns text keys into the words shown on screen, by way of L, which asks Localization.Get.
 * Getters without arguments return the text as it is found; most of those with arguments pass it
 * through Fill, which puts their values in place of the markers. No text is kept here, so each
 * call looks it up again, and a caller that holds on to a string must ask again after a change of
 * language. Keys are plain strings that the compiler cannot check against the translations.
 */
using System.Globalization;

namespace RozOvudu.Foundation;

/// <summary>The one place code asks for on-screen texts: one getter per key, some filling "%1", "%2" and "%3".</summary>
public static class LanguageHelper
{
    private static string L(string key) => Localization.Get(key);

    /// <summary>
    /// Writes a whole number without group separators, so 1500 gives "1500" in any culture; the
    /// culture can only change the minus sign.
    /// </summary>
    private static string Dec(int v) => v.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// The arguments are tied to markers by number and not by their place in the sentence, so each
    /// language can order them freely: with "60" and "20", a text "%2 in %1 s" becomes "20 in 60
    /// s".
    /// </summary>
    private static string Fill(string key, string a1, string? a2 = null, string? a3 = null)
    {
        // Replace changes each place where the marker stands and does nothing where it is missing,
        // so a translation may repeat or leave out a value without an error.
        var text = L(key).Replace("%1", a1);
        // Null means that the caller has no such value, and the marker stays in the text; an empty
        // string would remove the marker instead.
        if (a2 != null) text = text.Replace("%2", a2);
        if (a3 != null) text = text.Replace("%3", a3);
        return text;
    }

    /// <summary>
    /// In this group without arguments the key is, with one exception, the getter's name less "Get"
    /// and "Text".
    /// </summary>
    public static string GetMissionText() => L("Mission");
    public static string GetProgressText() => L("Progress");
    public static string GetOvertakesLeftText() => L("OvertakesLeft");
    public static string GetComboLeftText() => L("ComboLeft");
    public static string GetDistanceLeftText() => L("DistanceLeft");
    public static string GetDoubleCashText() => L("DoubleCash");
    /// <summary>
    /// The keys "Evening" and "Night" are also reached through GetTimeOfDayText, which builds them
    /// from the enum names, so a renamed key affects both ways.
    /// </summary>
    public static string GetEveningText() => L("Evening");
    public static string GetNightText() => L("Night");
    public static string GetGoText() => L("Go");
    public static string GetMessageDoubleCashText() => L("MessageDoubleCash");
    public static string GetBuyText() => L("Buy");
    public static string GetMessageWatchVideoText() => L("MessageWatchVideo");
    public static string GetWatchText() => L("Watch");
    public static string GetMessageRemoveAdsText() => L("MessageRemoveAds");
    public static string GetRemoveAdsText() => L("RemoveAds");
    public static string GetSkipMissionText() => L("SkipMission");
    public static string GetNextText() => L("Next");
    public static string GetPlayText() => L("Play");
    public static string GetOkShortText() => L("OkShort");
    public static string GetOkText() => L("Ok");
    public static string GetInspectText() => L("Inspect");
    public static string GetYesText() => L("Yes");
    public static string GetUnlockText() => L("Unlock");
    /// <summary>
    /// The exception to the naming rule: search for "Finish_in_Time" itself when tracing this text.
    /// </summary>
    public static string GetMissionFinishInTimeText() => L("Finish_in_Time");
    public static string GetMessageQuitText() => L("MessageQuit");
    public static string GetMessageApplyColorText() => L("MessageApplyColor");
    public static string GetMessageUnlockNeedKeyText() => L("MessageUnlockNeedKey");
    public static string GetMessageUnlockKeyFreeText() => L("MessageUnlockKeyFree");
    public static string GetMessagePurchaseSuccessText() => L("MessagePurchaseSuccess");
    public static string GetMessageRestoreSuccessText() => L("MessageRestoreSuccess");
    public static string GetMessageRestoreFailText() => L("MessageRestoreFail");
    public static string GetMessageStoreRequestWaitingText() => L("MessageStoreRequestWaiting");
    public static string GetMessageStoreRequestNotAvailableText() => L("MessageStoreRequestNotAvailable");
    public static string GetMessagePleaseWaitText() => L("MessagePleaseWait");
    public static string GetMessagePurchaseFailText() => L("MessagePurchaseFail");
    public static string GetMessageSpendKeyFailText() => L("MessageSpendKeyFail");
    public static string GetMessageSpendCashFailText() => L("MessageSpendCashFail");
    public static string GetMessageSpendGoldFailText() => L("MessageSpendGoldFail");
    public static string GetMessage_GGS_ErrorText() => L("Message_GGS_Error");
    public static string GetMessage_GGS_Error_ShortText() => L("Message_GGS_Error_Short");
    public static string GetMessageMissionsCompletedText() => L("MessageMissionsCompleted");
    public static string GetQuitText() => L("Quit");
    public static string GetFeatureUnlockedText() => L("FeatureUnlocked");
    public static string GetFeatureReadyForSaleText() => L("FeatureReadyForSale");
    public static string GetBikeReadyForSaleText() => L("BikeReadyForSale");
    public static string GetFeatureWheelieText() => L("FeatureWheelie");
    public static string GetFeatureLookText() => L("FeatureLook");
    public static string GetFeatureHornText() => L("FeatureHorn");
    public static string GetCrashedText() => L("Crashed");
    public static string GetTimeIsUpText() => L("TimeIsUp");
    public static string GetFirstLetterOfSecondText() => L("FirstLetterOfSecond");
    public static string GetHighScoreText() => L("HighScore");
    public static string GetMissionCompletedText() => L("MissionCompleted");
    public static string GetFacebookLikeDescText() => L("FacebookLikeDesc");
    public static string GetInstagramFollowDescText() => L("InstagramFollowDesc");
    public static string GetYoutubeSubscribeDescText() => L("YoutubeSubscribeDesc");
    public static string GetWatchVideoDescCashText() => L("WatchVideoDescCash");
    public static string GetWatchVideoDescGoldText() => L("WatchVideoDescGold");
    public static string GetAlreadyAwardedText() => L("AlreadyAwarded");
    public static string GetWatchLaterText() => L("WatchLater");
    public static string GetVideoFailText() => L("VideoFail");
    public static string GetGameCenterText() => L("GameCenter");
    public static string GetGooglePlayText() => L("GooglePlay");
    public static string GetSocialText() => L("Social");
    /// <summary>
    /// Globals.InitializeSettings hands this text to the games sign-in as the guest's name, so the
    /// language has to be loaded before that; HomeScreen does so before it opens the main scene.
    /// </summary>
    public static string GetGuestText() => L("Guest");
    /// <summary>
    /// This key and the next three are shared with GetGameModeText and GetDifficultyModeText, which
    /// derive them from the enum names.
    /// </summary>
    public static string GetEndlessText() => L("Endless");
    public static string GetTimeTrialText() => L("TimeTrial");
    public static string GetOneWayText() => L("OneWay");
    public static string GetTwoWayText() => L("TwoWay");
    public static string GetComingSoonText() => L("ComingSoon");
    public static string GetTakenText() => L("Taken");
    public static string GetDailyBonusReadySmallLettersText() => L("DailyBonusReadySmallLetters");
    public static string GetGettingRustySmallLettersText() => L("GettingRustySmallLetters");
    public static string GetMissedYouSmallLettersText() => L("MissedYouSmallLetters");
    public static string GetCloudText() => L("Cloud");
    public static string GetLocalText() => L("Local");
    public static string GetSaveText() => L("Save");
    public static string GetLoadText() => L("Load");
    public static string GetDeleteText() => L("Delete");
    public static string GetCloudLoadWarningText() => L("CloudLoadWarning");
    public static string GetCloudSaveWarningText() => L("CloudSaveWarning");
    public static string GetCloudDeleteWarningText() => L("CloudDeleteWarning");
    public static string GetCloudLoadSuccessText() => L("CloudLoadSuccess");
    public static string GetCloudSaveSuccessText() => L("CloudSaveSuccess");
    public static string GetCloudDeleteSuccessText() => L("CloudDeleteSuccess");
    public static string GetCloudLoadFailText() => L("CloudLoadFail");
    public static string GetCloudSaveFailText() => L("CloudSaveFail");
    public static string GetCloudDeleteFailText() => L("CloudDeleteFail");
    public static string GetCloudNoDataText() => L("CloudNoData");

    /// <summary>
    /// The amount comes as a finished string, so its number format is the caller's choice.
    /// </summary>
    public static string GetMessageSkipMissionText(string gold) => Fill("MessageSkipMission", gold);
    public static string GetLevelUpRewardDescText(int level) => Fill("LevelUpDesc", Dec(level));
    public static string GetTotalKeysText(int totalKeys) => Fill("TotalKeys", Dec(totalKeys));
    public static string GetMissionCompleteEarlyText(int time) => Fill("Complete_Early", Dec(time));
    /// <summary>
    /// The time fills %1 and the count %2, although the key names Y before X: 20 overtakes in 60
    /// seconds passes "60" first and "20" second. The other timed missions keep the same order.
    /// </summary>
    public static string GetMissionOvertakeText(int time, int value) => Fill("Y_Overtakes_in_X_Secs", Dec(time), Dec(value));
    public static string GetMissionMaxComboText(int time, int value) => Fill("Y_MaxCombo_in_X_Secs", Dec(time), Dec(value));

    /// <summary>With miles chosen the distance is converted and shown with one decimal.</summary>
    public static string GetMissionDistanceText(int time, int valueKm) => Globals.speedUnit == SpeedUnit.Mph
        ? Fill("Y_Distance_in_X_Secs_Miles", Dec(time), (valueKm * 0.621371f).ToString("F1", CultureInfo.CurrentCulture))
        : Fill("Y_Distance_in_X_Secs", Dec(time), Dec(valueKm));

    /// <summary>
    /// Only the missing amount is filled in; the need for a key is part of the fixed wording.
    /// Amounts here go through Utility.IntToStr and not Dec, so they follow that helper's format.
    /// </summary>
    public static string GetMessageUnlockNeedKeyAndCashText(int needed) => Fill("MessageUnlockNeedKeyAndCash", Utility.IntToStr(needed));
    public static string GetMessageUnlockNeedCashText(int needed) => Fill("MessageUnlockNeedCash", Utility.IntToStr(needed));
    public static string GetMessageUnlockNeedKeyAndGoldText(int needed) => Fill("MessageUnlockNeedKeyAndGold", Utility.IntToStr(needed));
    public static string GetMessageUnlockNeedGoldText(int needed) => Fill("MessageUnlockNeedGold", Utility.IntToStr(needed));

    /// <summary>
    /// The markers stand for the amount needed, the amount on sale and its price, in that order.
    /// The price is a string and goes in unchanged, so it must arrive ready for display.
    /// </summary>
    public static string GetMessageStoreSellCashText(int needed, int buyValue, string buyPrice) =>
        Fill("MessageStoreSellCash", Utility.IntToStr(needed), Utility.IntToStr(buyValue), buyPrice);

    /// <summary>
    /// Keeps the marker order of the cash text above, so both translations can be written alike.
    /// </summary>
    public static string GetMessageStoreSellGoldText(int needed, int buyValue, string buyPrice) =>
        Fill("MessageStoreSellGold", Utility.IntToStr(needed), Utility.IntToStr(buyValue), buyPrice);

    public static string GetMessagePurchaseCashText(int val) => Fill("MessagePurchaseCash", Utility.IntToStr(val));
    public static string GetMessagePurchaseGoldText(int val) => Fill("MessagePurchaseGold", Utility.IntToStr(val));
    public static string GetRequireLevelText(int level) => Fill("RequireLevel", Dec(level));
    public static string GetMissionXText(int missionId) => Fill("MissionX", Dec(missionId));
    /// <summary>
    /// The awards use Dec, so 25000 is written "25000", while the purchase messages above leave the
    /// format to Utility.IntToStr.
    /// </summary>
    public static string GetAwardCashText(int cash) => Fill("AwardCash", Dec(cash));
    public static string GetAwardGoldText(int gold) => Fill("AwardGold", Dec(gold));
    public static string GetPowerNeededText(int power) => Fill("PowerNeeded", Dec(power));
    public static string GetPowerRecommendedText(int power) => Fill("PowerRecommended", Dec(power));
    /// <summary>
    /// The details of a cloud save come as strings and are not parsed or checked here; the caller
    /// formats dates and totals.
    /// </summary>
    public static string GetCloudDateText(string dateStr) => Fill("CloudDate", dateStr);
    public static string GetCloudTotalCashText(string totalCash) => Fill("CloudTotalCash", totalCash);
    public static string GetCloudTotalGoldText(string totalGold) => Fill("CloudTotalGold", totalGold);
    public static string GetCloudUnlockedBikesText(string unlockedBikeCount) => Fill("CloudUnlockedBikes", unlockedBikeCount);

    /// <summary>
    /// All three values are strings, so the compiler would not notice a swap: cash is %1, gold %2
    /// and the bike count %3.
    /// </summary>
    public static string GetCloudSummaryText(string totalCash, string totalGold, string unlockedBikeCount) =>
        Fill("CloudSummarySmallLetters", totalCash, totalGold, unlockedBikeCount);

    public static string GetSaleDescriptionText(string cash) => Fill("IAP_Sale_Description", cash);
    public static string GetSaleDescriptionGoldText(string gold) => Fill("IAP_Sale_Description_Gold", gold);
    /// <summary>
    /// The key is the same whichever bike is offered; only the name put into %1 changes.
    /// </summary>
    public static string GetBikeSaleText(string bikeName) => Fill("Bike3_Sale_Description", bikeName);

    /// <summary>
    /// The enum member's name is the key, so GameMode.TimeTrial looks up "TimeTrial", and renaming
    /// a member means renaming its key in the translations. A number with no member turns into its
    /// digits: (GameMode)7 would ask for the key "7". The next four getters work the same way.
    /// </summary>
    public static string GetGameModeText(GameMode mode) => L(mode.ToString());
    public static string GetDifficultyModeText(DifficultyMode mode) => L(mode.ToString());
    public static string GetLocationText(Location location) => L(location.ToString());
    /// <summary>
    /// Noon has no getter of its own above, so this is the way to its text.
    /// </summary>
    public static string GetTimeOfDayText(TimeOfDay time) => L(time.ToString());
    public static string GetGraphicsQualityText(GraphicsQuality quality) => L(quality.ToString());

    /// <summary>
    /// For keys known only at run time, such as those kept in data; what comes back for an unknown
    /// key is up to Localization.Get.
    /// </summary>
    public static string GetTextFromKey(string key) => L(key);
}
