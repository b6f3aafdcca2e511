/*
 * Turns purchase and restore reports into saved game value: cash, gold, keys, bikes, an extra life
 * and permanent perks. The facade events wired in Subscribe enter through the success, fail and
 * restore handlers, which branch on the product id. Grants change PlayerStats or a bike's isOwned
 * in memory, write the result through SaveManager and put the outcome in the message box. Restores
 * show no message, and the received flags keep a repeated restore from paying kit currency again.
 * Products sold as timed offers also close their panel through CloseOffer.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>What each product gives, granted when the purchase facade reports it.</summary>
public sealed partial class MenuStoreManager
{
    /// <summary>
    /// Cash for cash1 to cash5 in that order. The digit in the id picks the entry, so order and
    /// length must match the case labels in OnPurchaseConsumableSuccess.
    /// </summary>
    public static readonly int[] CashPackAmounts = { 20000, 60000, 250000, 700000, 1800000 };
    public static readonly int[] GoldPackAmounts = { 20, 60, 250, 700, 1800 };

    /// <summary>Kit currency and bike of each kit: cash, gold, catalogue index of the bike (or -1 for none).</summary>
    private static (int cash, int gold, int bike) KitOf(string id) => id switch
    {
        "starterkit" => (20000, 20, MotorManager.indexNinja300),
        "holidaykit" => (20000, 20, -1),
        "premiumkit" => (60000, 60, MotorManager.indexS1000RR),
        "bestofkit" => (250000, 250, MotorManager.indexH2R),
        _ => (0, 0, -1),
    };

    /// <summary>
    /// Rewrites the message box and lets the player close it. Without a box it returns quietly,
    /// which costs only the message, since the granting callers have saved by then.
    /// </summary>
    private static void ResultText(string text)
    {
        var box = Menus2UI.Find<MenuMessageManager>();
        if (box == null) return;
        box.SetMessage(text);
        box.SetOKButtonActive(true);
        box.SetCanBeClosed(true);
    }

    /// <summary>
    /// Received flags need a separate SavePlayerActions call, which the handlers make themselves.
    /// </summary>
    private static void SaveStatsAndFlush()
    {
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
    }

    /// <summary>
    /// Amounts are added on each report with no check for an earlier one, so this relies on the
    /// facade reporting a purchase once.
    /// </summary>
    public void OnPurchaseConsumableSuccess(string productId)
    {
        Debug.Log("MenuStoreManager: consumable granted " + productId);
        switch (productId)
        {
            case "key":
                PlayerStats.totalKeys += 1;
                SaveStatsAndFlush();
                ResultText(LanguageHelper.GetMessagePurchaseSuccessText());
                break;
            case "cash1": case "cash2": case "cash3": case "cash4": case "cash5":
                // Index 4 is the digit after the four letters: for "cash3", '3' - '1' is 2, which
                // picks 250000.
                CashPack(CashPackAmounts[productId[4] - '1']);
                break;
            case "gold1": case "gold2": case "gold3": case "gold4": case "gold5":
                GoldPack(GoldPackAmounts[productId[4] - '1']);
                break;
            case "cashprom":
                // The flag makes HasCashPromCampaign false from the next physics step, which ends
                // the offer. It is saved before CashPack adds the cash.
                PlayerStats.hasReceivedCashPromRewards = true;
                SaveManager.SavePlayerActions();
                MenuGlobals.UnblockButtons();
                // Passing false skips the isButtonsReady gate, so the panel closes even while the
                // menu ignores taps.
                CloseOffer(cashProm, ref MenuGlobals.isCashPromPanelActive, false);
                cashProm.SetButton(false);
                CashPack(CashPromAmount);
                break;
            case "goldprom":
                // Same order as the cash promotion: flag, panel, button, then GoldPack, which
                // saves the stats and sets the message last.
                PlayerStats.hasReceivedGoldPromRewards = true;
                SaveManager.SavePlayerActions();
                MenuGlobals.UnblockButtons();
                CloseOffer(goldProm, ref MenuGlobals.isGoldPromPanelActive, false);
                goldProm.SetButton(false);
                GoldPack(GoldPromAmount);
                break;
            default:
                // An id outside the cases adds no cash, but a pending bonus key is still paid, and
                // the save and the message still follow.
                CashPack(0);
                break;
        }
    }

    private static void CashPack(int n)
    {
        // The bonus flag is cleared as it is used, so it pays one key for one pack. The save below
        // covers the key and the cash together.
        if (TPIAPManager.giveBonusKeyAfterCashPurchase)
        {
            PlayerStats.totalKeys += 1;
            TPIAPManager.giveBonusKeyAfterCashPurchase = false;
        }
        PlayerStats.totalCash += n;
        PlayerStats.lifetimeCash += n;
        SaveStatsAndFlush();
        ResultText(LanguageHelper.GetMessagePurchaseCashText(n));
    }

    private static void GoldPack(int n)
    {
        // Gold has its own bonus flag, so a cash pack does not use up the key promised for a gold
        // pack.
        if (TPIAPManager.giveBonusKeyAfterGoldPurchase)
        {
            PlayerStats.totalKeys += 1;
            TPIAPManager.giveBonusKeyAfterGoldPurchase = false;
        }
        PlayerStats.totalGold += n;
        PlayerStats.lifetimeGold += n;
        SaveStatsAndFlush();
        ResultText(LanguageHelper.GetMessagePurchaseGoldText(n));
    }

    /// <summary>
    /// Changes memory only, so the caller must save. Kits also remove ads, and since
    /// HasStarterKitCampaign needs ads not yet removed, this ends the kit offer too.
    /// </summary>
    private static void KitCurrency(int cash, int gold)
    {
        PlayerStats.totalCash += cash;
        PlayerStats.lifetimeCash += cash;
        PlayerStats.totalGold += gold;
        PlayerStats.lifetimeGold += gold;
        if (!PlayerStats.hasPermanentRemoveAds) PlayerStats.hasPermanentRemoveAds = true;
    }

    /// <summary>
    /// An index outside the list, such as -1, counts as not owned. A false result therefore does
    /// not prove the index usable, and GrantBike and RestoreBike check the range again.
    /// </summary>
    private static bool IsOwned(int index)
    {
        var bikes = MotorManager.Instance.motorProperties;
        return index >= 0 && index < bikes.Count && bikes[index].isOwned;
    }

    /// <summary>
    /// Marks a bike owned and saves that bike's own record, whichever bike is selected, so the
    /// granted bike survives a restart. The garage refresh follows when that bike is on show.
    /// </summary>
    private static void GrantBike(int index, bool sound, string? successText)
    {
        var bikes = MotorManager.Instance.motorProperties;
        // Leaves before any save, sound or message when the bike is not in the catalogue.
        if (index < 0 || index >= bikes.Count) return;
        bikes[index].isOwned = true;
        MotorManager.UpdateMotorOwningStates();
        MenuThumbnailManager.UnlockThumbnailIfPresent(index);
        if (sound) Menus2UI.Buy();
        SaveManager.SaveMotorStatsByIndex(index);
        // A null text means that the caller still has stats to save and a message of its own, as
        // the kits do through SuccessText. Only the flush is done then.
        if (successText != null)
        {
            SaveStatsAndFlush();
            ResultText(successText);
        }
        else SaveManager.SaveAllGameData();
        // A redraw is needed only if this bike is the selected one and the garage is open. The
        // upgrade, gloves, paint and decals flags are then switched off together.
        if (index == GameStateManager.selectedMotorIndex && MenuGlobals.isGarageActive)
        {
            GarageHooks.refreshLockAndUpgrades?.Invoke();
            MenuGlobals.isUpgradeActive = MenuGlobals.isGlovesActive = MenuGlobals.isPaintActive = MenuGlobals.isDecalsActive = false;
        }
    }

    private static void SuccessText()
    {
        SaveStatsAndFlush();
        ResultText(LanguageHelper.GetMessagePurchaseSuccessText());
    }

    /// <summary>
    /// The listed products finish inside the switch. Ids of single bikes match no case and reach
    /// the check below it.
    /// </summary>
    public void OnPurchaseNonconsumableSuccess(string productId)
    {
        Debug.Log("MenuStoreManager: non-consumable granted " + productId);
        switch (productId)
        {
            case "doublecash":
                PlayerStats.hasPermanentDoubleCash = true;
                SaveManager.SavePlayerStats();
                SaveManager.SavePlayerActions();
                SaveManager.SaveAllGameData();
                ResultText(LanguageHelper.GetMessagePurchaseSuccessText());
                return;
            case "removeads":
                PlayerStats.hasPermanentRemoveAds = true;
                SaveManager.SavePlayerStats();
                SaveManager.SavePlayerActions();
                SaveManager.SaveAllGameData();
                ResultText(LanguageHelper.GetMessagePurchaseSuccessText());
                return;
            case "extralife":
                PlayerStats.extraLifeCount = 1;
                SuccessText();
                // The hook is null until the garage sets it, hence the conditional call.
                GarageHooks.refreshContinueCount?.Invoke();
                return;
            case "starterkit":
            case "premiumkit":
            case "bestofkit":
            {
                var kit = KitOf(productId);
                KitCurrency(kit.cash, kit.gold);
                // A bike already owned is skipped, while the kit's currency is still given. The
                // null text leaves the message to SuccessText below, so the kit shows just one.
                if (!IsOwned(kit.bike)) GrantBike(kit.bike, true, null);
                if (productId == "starterkit") PlayerStats.hasReceivedStarterKitRewards = true;
                else if (productId == "premiumkit") PlayerStats.hasReceivedPremiumKitRewards = true;
                else PlayerStats.hasReceivedBestofKitRewards = true;
                SaveManager.SavePlayerActions();
                SuccessText();
                MenuGlobals.UnblockButtons();
                // The kits share the starter kit's panel, so this one closes whichever kit was
                // bought.
                CloseOffer(starterKit, ref MenuGlobals.isStartingKitPanelActive, false);
                return;
            }
            case "holidaykit":
                KitCurrency(20000, 20);
                // An extra life already held is left alone: 0 becomes 1, and 1 stays 1.
                if (PlayerStats.extraLifeCount == 0) PlayerStats.extraLifeCount = 1;
                PlayerStats.hasReceivedHolidayKitRewards = true;
                SaveManager.SavePlayerActions();
                SuccessText();
                GarageHooks.refreshContinueCount?.Invoke();
                MenuGlobals.UnblockButtons();
                CloseOffer(starterKit, ref MenuGlobals.isStartingKitPanelActive, false);
                return;
            case "bikeprom":
                // Leaves before the received flag is set, so the promotion is not marked as used
                // when its bike has no index.
                if (MotorManager.indexYamahaR1 < 0) return;
                GrantBike(MotorManager.indexYamahaR1, true, LanguageHelper.GetMessagePurchaseSuccessText());
                PlayerStats.hasReceivedBikePromRewards = true;
                SaveManager.SavePlayerActions();
                MenuGlobals.UnblockButtons();
                CloseOffer(bikeProm, ref MenuGlobals.isBikePromPanelActive, false);
                bikeProm.SetButton(false);
                return;
        }
        if (productId.Contains("bike", StringComparison.Ordinal))
        {
            int index = MotorManager.GetSelectionIndexBy_IAP_Id(productId);
            // An id without a catalogue bike gives nothing, neither a message nor a save.
            if (index >= 0) GrantBike(index, true, LanguageHelper.GetMessagePurchaseSuccessText());
        }
    }

    public void OnPurchaseConsumableFail() => ResultText(LanguageHelper.GetMessagePurchaseFailText());

    public void OnPurchaseNonconsumableFail() => ResultText(LanguageHelper.GetMessagePurchaseFailText());

    /// <summary>Re-applies a restored permanent product without granting it twice; no sound, no message.</summary>
    public void OnPurchaseRestore(string productId)
    {
        Debug.Log("Restoring purchase: " + productId);
        switch (productId)
        {
            case "doublecash":
                // A perk already held ends the restore here, so repeated restores cause no further
                // saves.
                if (PlayerStats.hasPermanentDoubleCash) return;
                PlayerStats.hasPermanentDoubleCash = true;
                SaveActionsAndStats();
                return;
            case "removeads":
                if (PlayerStats.hasPermanentRemoveAds) return;
                PlayerStats.hasPermanentRemoveAds = true;
                SaveActionsAndStats();
                return;
            case "extralife":
                if (PlayerStats.extraLifeCount != 0) return;
                PlayerStats.extraLifeCount = 1;
                SaveStatsAndFlush();
                GarageHooks.refreshContinueCount?.Invoke();
                return;
            case "starterkit":
            case "premiumkit":
            case "bestofkit":
            case "holidaykit":
            {
                // Stands outside the received check, so ads are also removed for a player whose
                // kit currency was paid out earlier.
                if (!PlayerStats.hasPermanentRemoveAds) PlayerStats.hasPermanentRemoveAds = true;
                var kit = KitOf(productId);
                if (productId == "holidaykit")
                {
                    if (PlayerStats.extraLifeCount == 0) PlayerStats.extraLifeCount = 1;
                }
                else if (!IsOwned(kit.bike)) RestoreBike(kit.bike);
                // This refers to the static field itself, so the assignment below marks the kit as
                // paid. A first premiumkit restore with the flag false adds 60000 cash and 60
                // gold; the next finds it true and adds nothing.
                ref bool received = ref ReceivedFlag(productId);
                if (!received)
                {
                    KitCurrency(kit.cash, kit.gold);
                    received = true;
                }
                SaveActionsAndStats();
                if (productId == "holidaykit") GarageHooks.refreshContinueCount?.Invoke();
                return;
            }
        }
        // A negative index needs no test here, because RestoreBike's range check turns it away.
        if (productId == "bikeprom") RestoreBike(MotorManager.indexYamahaR1);
        else if (productId.Contains("bike", StringComparison.Ordinal)) RestoreBike(MotorManager.GetSelectionIndexBy_IAP_Id(productId));
    }

    /// <summary>
    /// The default branch answers for the holiday kit, so call this only with one of the four kit
    /// ids.
    /// </summary>
    private static ref bool ReceivedFlag(string kit)
    {
        switch (kit)
        {
            case "starterkit": return ref PlayerStats.hasReceivedStarterKitRewards;
            case "premiumkit": return ref PlayerStats.hasReceivedPremiumKitRewards;
            case "bestofkit": return ref PlayerStats.hasReceivedBestofKitRewards;
            default: return ref PlayerStats.hasReceivedHolidayKitRewards;
        }
    }

    private static void SaveActionsAndStats()
    {
        SaveManager.SavePlayerStats();
        SaveManager.SavePlayerActions();
        SaveManager.SaveAllGameData();
    }

    /// <summary>
    /// Quiet counterpart of GrantBike, without sound or message. It saves through SaveAllMotorStats
    /// instead of writing only this bike's record.
    /// </summary>
    private static void RestoreBike(int index)
    {
        var bikes = MotorManager.Instance.motorProperties;
        if (index < 0 || index >= bikes.Count) return;
        bikes[index].isOwned = true;
        MotorManager.UpdateMotorOwningStates();
        MenuThumbnailManager.UnlockThumbnailIfPresent(index);
        SaveManager.SaveAllMotorStats();
        SaveStatsAndFlush();
        if (index == GameStateManager.selectedMotorIndex && MenuGlobals.isGarageActive)
        {
            GarageHooks.refreshLockAndUpgrades?.Invoke();
            MenuGlobals.isUpgradeActive = MenuGlobals.isGlovesActive = MenuGlobals.isPaintActive = MenuGlobals.isDecalsActive = false;
        }
    }
}
