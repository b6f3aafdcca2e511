using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>One money pack the shortfall popup can offer.</summary>
public readonly record struct ShortfallPack(string productId, int amount, MessageBoxImage image);

/// <summary>
/// The currency-shortfall popup: a screen that cannot afford an action hands over the price and the
/// action (object, class name, method name); the popup offers the smallest pack that covers the gap,
/// buys it, and afterwards calls the action again by name through <see cref="MethodRegistry"/>, so
/// only registered handlers can ever be reached.
/// </summary>
public sealed class PopupIAPManager : SingleBehaviour<PopupIAPManager>
{
    public int lastNeededCash;
    public int lastNeededGold;
    public string lastProductId = "";
    public bool lastIsCash = true;
    public GameObject? targetObj;
    public string targetClass = "";
    public string targetMethod = "";

    /// <summary>The garage's in-app page, opened when the purchase service is not ready. The menu scene sets it; a ride has none.</summary>
    public static Action? openInAppCanvas;

    private static readonly (int upTo, ShortfallPack pack)[] cashPacks =
    {
        (20000, new("cash1", 20000, MessageBoxImage.Cash1x)),
        (60000, new("cash2", 60000, MessageBoxImage.Cash2x)),
        (250000, new("cash3", 250000, MessageBoxImage.Cash3x)),
        (700000, new("cash4", 700000, MessageBoxImage.Cash4x)),
        (int.MaxValue, new("cash5", 1800000, MessageBoxImage.Cash5x)),
    };

    private static readonly (int upTo, ShortfallPack pack)[] goldPacks =
    {
        (20, new("gold1", 20, MessageBoxImage.Gold1x)),
        (60, new("gold2", 60, MessageBoxImage.Gold2x)),
        (250, new("gold3", 250, MessageBoxImage.Gold3x)),
        (700, new("gold4", 700, MessageBoxImage.Gold4x)),
        (int.MaxValue, new("gold5", 1800, MessageBoxImage.Gold5x)),
    };

    /// <summary>The smallest cash pack whose bound (inclusive) covers the shortfall.</summary>
    public static ShortfallPack ChooseCashPack(int shortfall) => Choose(cashPacks, shortfall);

    public static ShortfallPack ChooseGoldPack(int shortfall) => Choose(goldPacks, shortfall);

    private static ShortfallPack Choose((int upTo, ShortfallPack pack)[] table, int shortfall)
    {
        foreach (var (upTo, pack) in table)
            if (shortfall <= upTo) return pack;
        return table[^1].pack;
    }

    /// <summary>Hooks the message box's OK and close of the popup's boxes to this popup.</summary>
    public static void RegisterBoxHooks()
    {
        MessageBoxHooks.popupSellRequest = () => Instance.OnPopupSellRequestClicked();
        MessageBoxHooks.popupSellResult = () => Instance.OnPopupSellResultClicked();
        MessageBoxHooks.goldShortfall = (value, obj, cls, method) => Instance.HandleGoldPopup(value, obj, cls, method);
    }

    protected override void Awake() => RegisterBoxHooks();

    private static bool StoreReady => TPIAPManager.requestState == IAPRequestState.RequestSuccess;

    private static MenuMessageManager? Box => Menus2UI.Find<MenuMessageManager>();

    private void StoreTarget(GameObject? tObj, string tClass, string tMethod)
    {
        targetObj = tObj;
        targetClass = tClass ?? "";
        targetMethod = tMethod ?? "";
    }

    public void HandleCashPopup(int value, GameObject? tObj, string tClass, string tMethod)
    {
        StoreTarget(tObj, tClass, tMethod);
        if (!StoreReady)
        {
            ShowCashFailMessage();
            return;
        }
        var pack = OfferCash(value);
        ShowOffer(LanguageHelper.GetMessageStoreSellCashText(lastNeededCash, pack.amount, TPIAPManager.PriceOf(pack.productId)),
            LanguageHelper.GetBuyText(), pack.image, "");
    }

    public void HandleGoldPopup(int value, GameObject? tObj, string tClass, string tMethod)
    {
        StoreTarget(tObj, tClass, tMethod);
        if (!StoreReady)
        {
            ShowGoldFailMessage();
            return;
        }
        var pack = OfferGold(value);
        ShowOffer(LanguageHelper.GetMessageStoreSellGoldText(lastNeededGold, pack.amount, TPIAPManager.PriceOf(pack.productId)),
            LanguageHelper.GetBuyText(), pack.image, "");
    }

    /// <summary>For unlocks that cost one key plus <paramref name="value"/> cash: a key, or a cash pack (with a free key when none is held).</summary>
    public void HandleUnlockCashPopup(int value, GameObject? tObj, string tClass, string tMethod) =>
        HandleUnlock(value, tObj, tClass, tMethod, cash: true);

    public void HandleUnlockGoldPopup(int value, GameObject? tObj, string tClass, string tMethod) =>
        HandleUnlock(value, tObj, tClass, tMethod, cash: false);

    private void HandleUnlock(int value, GameObject? tObj, string tClass, string tMethod, bool cash)
    {
        StoreTarget(tObj, tClass, tMethod);
        int balance = cash ? PlayerStats.totalCash : PlayerStats.totalGold;
        bool hasKey = PlayerStats.totalKeys > 0;
        if (!hasKey)
        {
            if (balance >= value && StoreReady)
            {
                lastProductId = TPIAPManager.keyStr;
                ShowOffer(LanguageHelper.GetMessageUnlockNeedKeyText(), LanguageHelper.GetUnlockText(), MessageBoxImage.Key, "");
                return;
            }
            if (!StoreReady)
            {
                ShowKeyFailMessage();
                return;
            }
        }
        else if (!StoreReady)
        {
            if (cash) ShowCashFailMessage();
            else ShowGoldFailMessage();
            return;
        }

        var pack = cash ? OfferCash(value) : OfferGold(value);
        int needed = cash ? lastNeededCash : lastNeededGold;
        if (hasKey)
        {
            string text = cash ? LanguageHelper.GetMessageUnlockNeedCashText(needed) : LanguageHelper.GetMessageUnlockNeedGoldText(needed);
            ShowOffer(text, LanguageHelper.GetUnlockText(), pack.image, "");
        }
        else
        {
            string text = cash ? LanguageHelper.GetMessageUnlockNeedKeyAndCashText(needed) : LanguageHelper.GetMessageUnlockNeedKeyAndGoldText(needed);
            ShowOffer(text, LanguageHelper.GetUnlockText(), pack.image, LanguageHelper.GetMessageUnlockKeyFreeText());
            // Set after the box is up: the next pack grant of this currency adds the free key, even if this box is closed.
            if (cash) TPIAPManager.giveBonusKeyAfterCashPurchase = true;
            else TPIAPManager.giveBonusKeyAfterGoldPurchase = true;
        }
    }

    /// <summary>An offer box with OK and close, and the offered pack's picture on the box's disc.</summary>
    private static void ShowOffer(string text, string button, MessageBoxImage image, string passive)
    {
        var box = Box;
        if (box == null) return;
        box.Show(MessageBoxType.PopupIAPRequest, text, button, true, true, image, passive);
        if (box.imgPromotion.Alive()) PackPicture.Show(box.imgPromotion.transform, image, 118);
    }

    private ShortfallPack OfferCash(int value)
    {
        lastIsCash = true;
        lastNeededCash = value - PlayerStats.totalCash;
        var pack = ChooseCashPack(lastNeededCash);
        lastProductId = pack.productId;
        return pack;
    }

    private ShortfallPack OfferGold(int value)
    {
        lastIsCash = false;
        lastNeededGold = value - PlayerStats.totalGold;
        var pack = ChooseGoldPack(lastNeededGold);
        lastProductId = pack.productId;
        return pack;
    }

    /// <summary>OK of the offer box: the box turns into a waiting result box and the pack is bought.</summary>
    public void OnPopupSellRequestClicked()
    {
        var box = Box;
        if (box != null)
        {
            box.SetMessageBoxType(MessageBoxType.PopupIAPResult);
            box.SetCanBeClosed(false);
            box.SetMessage(LanguageHelper.GetMessagePleaseWaitText());
            box.SetOKButtonActive(false);
            box.SetCloseButtonActive(false);
            box.SetOKButtonText(LanguageHelper.GetOkText());
        }
        TPIAPManager.PurchaseConsumableProduct(lastProductId);
    }

    /// <summary>True when the balance now covers what the last offer was for.</summary>
    public bool IsShortfallCovered()
    {
        if (lastProductId == TPIAPManager.keyStr) return PlayerStats.totalKeys > 0;
        return lastIsCash ? PlayerStats.totalCash >= lastNeededCash : PlayerStats.totalGold >= lastNeededGold;
    }

    /// <summary>
    /// OK or close of the result box. The retry runs on the next frame, after the box has hidden
    /// itself, so a new offer the retried action opens stays on screen.
    /// </summary>
    public void OnPopupSellResultClicked()
    {
        if (!IsShortfallCovered()) return;
        if (!targetObj.Alive() || targetClass.Length == 0 || targetMethod.Length == 0) return;
        var obj = targetObj!;
        string cls = targetClass, method = targetMethod;
        StartCoroutine(RetryNextFrame(obj, cls, method));
    }

    private System.Collections.IEnumerator RetryNextFrame(GameObject obj, string cls, string method)
    {
        yield return null;
        RetryNow(obj, cls, method);
    }

    /// <summary>Unblocks the buttons (so the target's own ready test passes) and calls the target by name.</summary>
    public static bool RetryNow(GameObject obj, string cls, string method)
    {
        MenuGlobals.UnblockButtons();
        return MethodRegistry.TryCall(obj, cls, method);
    }

    public void ShowCashFailMessage() => OpenInAppCanvas();

    public void ShowGoldFailMessage() => OpenInAppCanvas();

    public void ShowKeyFailMessage() => OpenInAppCanvas();

    /// <summary>
    /// The garage's in-app page in the menu. A ride has none: there the box says the store is not
    /// available, so a continue or skip tapped without gold is not met with silence.
    /// </summary>
    private static void OpenInAppCanvas()
    {
        var box = Box;
        if (box != null && !box.isMenu)
        {
            box.Show(MessageBoxType.Info, LanguageHelper.GetMessageStoreRequestNotAvailableText(), LanguageHelper.GetOkText(), true, false, MessageBoxImage.None, "");
            return;
        }
        if (openInAppCanvas != null) openInAppCanvas();
        else Debug.Log("PopupIAPManager: purchase service not ready and no in-app page in this scene");
    }
}
