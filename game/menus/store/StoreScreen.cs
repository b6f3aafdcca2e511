using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>Builds the store panel, the four offer panels and their home-screen buttons in the widget kit.</summary>
public static class StoreScreen
{
    private static readonly string[] cashPackNames = { "PILE OF CASH", "BAG OF CASH", "TRUCK OF CASH", "SACK OF CASH", "VAULT OF CASH" };
    private static readonly string[] goldPackNames = { "PILE OF GOLD", "BAG OF GOLD", "SACK OF GOLD", "CHEST OF GOLD", "MINE OF GOLD" };

    /// <summary>The store's panel tweener, for the home screen's store button.</summary>
    public static MenuItemTweener? panelStoreTweener;

    public static MenuStoreManager Build(Transform root, Action? onClose)
    {
        var tw = Menus2UI.Modal(root, "panelStore", "Store", 1120, 600, out var card, onClose, "btnStoreClose");
        tw.transform.localPosition = new Vector3(0, -30, 0);
        panelStoreTweener = tw;
        var holder = new GameObject("MenuStoreManager");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var store = holder.AddComponent<MenuStoreManager>();
        var c = card.transform;

        store.lblStoreWaiting = Menus2UI.Keyed(c, "lblStoreWaiting", "MessageStoreRequestWaiting", 26, 0, 0, UITheme.TextDim);
        store.lblStoreNotAvailable = Menus2UI.Keyed(c, "lblStoreNotAvailable", "MessageStoreRequestNotAvailable", 26, 0, -40, UITheme.TextDim);
        var list = new GameObject("scrollView");
        list.transform.SetParent(c, false);
        store.scrollView = list;

        Menus2UI.Keyed(list.transform, "lblCashHeader", "StoreCash", 26, -270, 205, UITheme.Gold, bold: true);
        Menus2UI.Keyed(list.transform, "lblGoldHeader", "StoreGold", 26, 270, 205, UITheme.AccentLight, bold: true);
        Action[] cashBuys = { store.OnStoreCash1Clicked, store.OnStoreCash2Clicked, store.OnStoreCash3Clicked, store.OnStoreCash4Clicked, store.OnStoreCash5Clicked };
        Action[] goldBuys = { store.OnStoreGold1Clicked, store.OnStoreGold2Clicked, store.OnStoreGold3Clicked, store.OnStoreGold4Clicked, store.OnStoreGold5Clicked };
        for (int i = 0; i < 5; i++)
        {
            store.packPrices[i] = PackRow(list.transform, $"cash{i + 1}", cashPackNames[i], MenuStoreManager.CashPackAmounts[i], "coin", UITheme.Gold, -270, 150 - i * 62, cashBuys[i]);
            store.packPrices[5 + i] = PackRow(list.transform, $"gold{i + 1}", goldPackNames[i], MenuStoreManager.GoldPackAmounts[i], "gem", UITheme.AccentLight, 270, 150 - i * 62, goldBuys[i]);
        }

        // Permanent products and keys along the bottom.
        float y = -212;
        store.lblUnlockKeyPrice = Extra(list.transform, "Key", "key", "UnlockKey", -405, y, store.OnStoreUnlockKeyClicked, out _, out _);
        store.lblUnlockKeyCount = Menus2UI.Text(list.transform, "lblUnlockKeyCount", LanguageHelper.GetTotalKeysText(0), 16, -405, y + 6, UITheme.TextDim);
        store.lblDoubleCashPrice = Extra(list.transform, "DoubleCash", "coin", "DoubleCash", -135, y, store.OnStoreDoubleCashClicked, out store.btnDoubleCash, out store.lblDoubleCashPurchased);
        store.lblExtraLifePrice = Extra(list.transform, "ExtraLife", "plus", "ExtraLife", 135, y, store.OnStoreExtraLifeClicked, out store.btnExtraLife, out store.lblExtraLifePurchased);
        store.lblRemoveAdsPrice = Extra(list.transform, "RemoveAds", "cross", "RemoveAds", 405, y, store.OnStoreRemoveAdsClicked, out store.btnRemoveAds, out store.lblRemoveAdsPurchased);
        var restore = UIKit.Button(c, "btnRestorePurchases", "", 220, 44, store.OnStoreRestorePurchasesClicked, UITheme.PanelLight).At(-420, 265);
        restore.GetComponentInChildren<Label>(true)!.key = "RestorePurchases";

        BuildOffer(root, store.starterKit, "StarterKit", "panelStarterKit", "btnStarterKit", store.OnStarterKitButtonClicked, store.OnStarterKitBuyClicked, store.OnStarterKitCloseClicked, false);
        BuildOffer(root, store.cashProm, "CashProm", "panelCashProm", "btnCashProm", store.OnCashPromButtonClicked, store.OnCashPromBuyClicked, store.OnCashPromCloseClicked, true);
        BuildOffer(root, store.goldProm, "GoldProm", "panelGoldProm", "btnGoldProm", store.OnGoldPromButtonClicked, store.OnGoldPromBuyClicked, store.OnGoldPromCloseClicked, true);
        BuildOffer(root, store.bikeProm, "BikeProm", "panelBikeProm", "btnBikeProm", store.OnBikePromButtonClicked, store.OnBikePromBuyClicked, store.OnBikePromCloseClicked, true);
        holder.SetActive(true);
        return store;
    }

    private static Label PackRow(Transform parent, string id, string picture, int amount, string icon, Color tint, float x, float y, Action buy)
    {
        var row = Menus2UI.Row(parent, "row_" + id, 500, 56, x, y);
        UIKit.Sprite(row.transform, "Icon", icon, Color.white, 40, 40).At(-220, 0).raycastTarget = false;
        var amountLabel = Menus2UI.Text(row.transform, "lblAmount", Utility.IntToStr(amount), 28, -190, 0, tint, bold: true, left: true);
        amountLabel.raycastTarget = false;
        Menus2UI.Text(row.transform, "lblName", picture, 16, -40, 0, UITheme.TextDim, left: true);
        var btn = UIKit.Button(row.transform, "btnStore_" + id, TPIAPManager.PriceOf(id), 150, 44, buy).At(165, 0);
        return btn.GetComponentInChildren<Label>(true)!;
    }

    private static Label Extra(Transform parent, string id, string icon, string key, float x, float y, Action buy, out GameObject? button, out GameObject? purchased)
    {
        var row = Menus2UI.Row(parent, "row_" + id, 250, 126, x, y);
        UIKit.Sprite(row.transform, "Icon", icon, Color.white, 36, 36).At(-90, 34).raycastTarget = false;
        Menus2UI.Keyed(row.transform, "lblName", key, 22, 10, 34, Color.white, bold: true);
        var btn = UIKit.Button(row.transform, "btn" + id, TPIAPManager.PriceOf(id.ToLowerInvariant()), 180, 44, buy).At(0, -30);
        var done = Menus2UI.Keyed(row.transform, "lbl" + id + "Purchased", "Purchased", 22, 0, -30, UITheme.Teal, bold: true);
        done.gameObject.SetActive(false);
        button = btn.gameObject;
        purchased = done.gameObject;
        return btn.GetComponentInChildren<Label>(true)!;
    }

    /// <summary>Height of the offer buttons' row above the screen centre: over the play button, under the
    /// right-hand summary panels of the career map and the set-up screen.</summary>
    private const float OfferRowY = -170;

    /// <summary>
    /// Where an offer's button sits inside its mover. The starter kit and the bike promotion never run
    /// together (one wants no bike past the 300, the other one past the Multistrada), nor do the cash and
    /// gold promotions, so two places on the right above the play button hold them all. The starter kit
    /// and bike buttons also stay in while the garage is open, where the right side is the bike's card and
    /// the left the paint, gloves and decal panels: there they sit in the free top strip between the
    /// profile and the currencies.
    /// </summary>
    public static Vector3 OfferButtonPosition(MenuStoreManager.Offer offer, bool garageOpen)
    {
        bool cashOrGold = offer.productId is "cashprom" or "goldprom";
        if (cashOrGold) return new Vector3(395, 0, 0);
        return garageOpen ? new Vector3(-140, 490, 0) : new Vector3(555, 0, 0);
    }

    /// <summary>Puts an offer's button in its place for the screen, and has it leave by the nearer edge.</summary>
    public static void PlaceOfferButton(MenuStoreManager.Offer offer, bool garageOpen)
    {
        if (!offer.button.Alive()) return;
        var place = OfferButtonPosition(offer, garageOpen);
        offer.button!.localPosition = place;
        if (offer.btnMover.Alive())
            offer.btnMover!.screenOrientation = place.Y > 0 ? ScreenOrientation.Top : ScreenOrientation.Bottom;
    }

    private static void BuildOffer(Transform root, MenuStoreManager.Offer offer, string key, string panelName, string buttonName,
        Action open, Action buy, Action close, bool promotion)
    {
        // The offer's button: slides up from below the bottom edge while the offer runs.
        var btnHolder = new GameObject(buttonName + "Mover");
        btnHolder.transform.SetParent(Menus2UI.ScreenLayer(root), false);
        btnHolder.transform.localPosition = new Vector3(0, OfferRowY, 0);
        var btn = UIKit.Button(btnHolder.transform, buttonName, "", 128, 64, open, UITheme.Teal);
        btn.transform.localPosition = OfferButtonPosition(offer, false);
        offer.button = btn.transform;
        Menus2UI.FitCaption(btn, 128, 64).key = key;
        var timer = Menus2UI.Text(btn.transform, "lbl" + key + "Timer", "", 16, 0, -44, Color.white);
        var red = UIKit.Sprite(btn.transform, "img" + key + "RedPoint", "circle", new Color(0.9f, 0.15f, 0.1f), 20, 20).At(58, 26);
        var mover = btnHolder.AddComponent<MenuItemMover>();
        mover.screenOrientation = ScreenOrientation.Bottom;
        // Far enough down that the button and its countdown are wholly off the screen when out.
        mover.moveUpVec = new Vector3(0, 320, 0);
        mover.isInside = false;
        mover.startOutside = true;
        offer.btnMover = mover;
        offer.lblTimer = timer;
        offer.imgRedPoint = red.gameObject;

        var tw = Menus2UI.Modal(root, panelName, key, 620, 420, out var card, close, "btn" + key + "Close");
        var c = card.transform;
        UIKit.Sprite(c, "Picture", promotion ? "coin" : "trophy", Color.white, 110, 110).At(0, 70).raycastTarget = false;
        if (promotion)
        {
            offer.lblDescription = Menus2UI.Text(c, "lbl" + key + "BuyDescription", "", 24, 0, -20, Color.white);
            offer.lblOld = Menus2UI.Text(c, "lbl" + key + "BuyOld", "", 20, 0, -60, UITheme.TextDim);
        }
        else Menus2UI.Keyed(c, "lbl" + key + "Contents", "StarterKitContents", 22, 0, -30, Color.white);
        var buyBtn = UIKit.Button(c, "btn" + key + "Buy", "", 300, 64, buy).At(0, -140);
        offer.lblBuy = buyBtn.GetComponentInChildren<Label>(true);
        offer.panelTweener = tw;
    }
}
