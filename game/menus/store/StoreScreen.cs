using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>Builds the store panel, the four offer panels and their home-screen buttons in the widget kit.</summary>
public static class StoreScreen
{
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
            store.packPrices[i] = PackRow(list.transform, $"cash{i + 1}", MessageBoxImage.Cash1x + i, MenuStoreManager.CashPackAmounts[i], UITheme.Gold, -270, RowY(i), cashBuys[i]);
            store.packPrices[5 + i] = PackRow(list.transform, $"gold{i + 1}", MessageBoxImage.Gold1x + i, MenuStoreManager.GoldPackAmounts[i], UITheme.AccentLight, 270, RowY(i), goldBuys[i]);
        }

        // Permanent products and keys along the bottom, restoring earlier purchases under them.
        float y = -170;
        store.lblUnlockKeyPrice = Extra(list.transform, "Key", "key", "UnlockKey", -405, y, store.OnStoreUnlockKeyClicked, out _, out _);
        store.lblUnlockKeyCount = Menus2UI.Text(list.transform, "lblUnlockKeyCount", LanguageHelper.GetTotalKeysText(0), 15, -405, y + 6, UITheme.TextDim);
        store.lblDoubleCashPrice = Extra(list.transform, "DoubleCash", "coin", "DoubleCash", -135, y, store.OnStoreDoubleCashClicked, out store.btnDoubleCash, out store.lblDoubleCashPurchased);
        store.lblExtraLifePrice = Extra(list.transform, "ExtraLife", "plus", "ExtraLife", 135, y, store.OnStoreExtraLifeClicked, out store.btnExtraLife, out store.lblExtraLifePurchased);
        store.lblRemoveAdsPrice = Extra(list.transform, "RemoveAds", "cross", "RemoveAds", 405, y, store.OnStoreRemoveAdsClicked, out store.btnRemoveAds, out store.lblRemoveAdsPurchased);
        var restore = UIKit.Button(list.transform, "btnRestorePurchases", "", 280, 40, store.OnStoreRestorePurchasesClicked, UITheme.PanelLight).At(0, -258);
        Menus2UI.FitCaption(restore, 280, 40).key = "RestorePurchases";

        BuildOffer(root, store.starterKit, "StarterKit", "panelStarterKit", "btnStarterKit", store.OnStarterKitButtonClicked, store.OnStarterKitBuyClicked, store.OnStarterKitCloseClicked, false);
        BuildOffer(root, store.cashProm, "CashProm", "panelCashProm", "btnCashProm", store.OnCashPromButtonClicked, store.OnCashPromBuyClicked, store.OnCashPromCloseClicked, true);
        BuildOffer(root, store.goldProm, "GoldProm", "panelGoldProm", "btnGoldProm", store.OnGoldPromButtonClicked, store.OnGoldPromBuyClicked, store.OnGoldPromCloseClicked, true);
        BuildOffer(root, store.bikeProm, "BikeProm", "panelBikeProm", "btnBikeProm", store.OnBikePromButtonClicked, store.OnBikePromBuyClicked, store.OnBikePromCloseClicked, true);
        holder.SetActive(true);
        return store;
    }

    /// <summary>Height of the n-th pack row of both columns.</summary>
    private static float RowY(int n) => 150 - n * 58;

    private static Label PackRow(Transform parent, string id, MessageBoxImage picture, int amount, Color tint, float x, float y, Action buy)
    {
        var row = Menus2UI.Row(parent, "row_" + id, 500, 52, x, y);
        var icon = new GameObject("Icon");
        icon.transform.SetParent(row.transform, false);
        icon.transform.localPosition = new System.Numerics.Vector3(-212, 0, 0);
        PackPicture.Show(icon.transform, picture, 46);
        var amountLabel = Menus2UI.Text(row.transform, "lblAmount", Utility.IntToStr(amount), 28, -176, 0, tint, bold: true, left: true);
        amountLabel.raycastTarget = false;
        var name = Menus2UI.Keyed(row.transform, "lblName", "StorePack_" + id, 16, -40, 0, UITheme.TextDim, left: true);
        name.overflow = Overflow.ShrinkContent;
        name.width = 120;
        name.height = 40;
        var btn = UIKit.Button(row.transform, "btnStore_" + id, TPIAPManager.PriceOf(id), 150, 44, buy).At(165, 0);
        return btn.GetComponentInChildren<Label>(true)!;
    }

    private static Label Extra(Transform parent, string id, string icon, string key, float x, float y, Action buy, out GameObject? button, out GameObject? purchased)
    {
        var row = Menus2UI.Row(parent, "row_" + id, 250, 110, x, y);
        UIKit.Sprite(row.transform, "Icon", icon, Color.white, 34, 34).At(-90, 28).raycastTarget = false;
        var name = Menus2UI.Keyed(row.transform, "lblName", key, 22, 12, 28, Color.white, bold: true);
        name.overflow = Overflow.ShrinkContent;
        name.width = 170;
        name.height = 34;
        var btn = UIKit.Button(row.transform, "btn" + id, TPIAPManager.PriceOf(id.ToLowerInvariant()), 180, 44, buy).At(0, -26);
        var done = Menus2UI.Keyed(row.transform, "lbl" + id + "Purchased", "Purchased", 22, 0, -26, UITheme.Teal, bold: true);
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

    /// <summary>The offer panel's picture: what the offer gives, from the interface atlas.</summary>
    private static void OfferPicture(Transform card, string productId)
    {
        var holder = new GameObject("Picture");
        holder.transform.SetParent(card, false);
        holder.transform.localPosition = new Vector3(0, 75, 0);
        var h = holder.transform;
        UIKit.Sprite(h, "Glow", "glow", UITheme.AccentLight.WithAlpha(0.35f), 200, 200).raycastTarget = false;
        switch (productId)
        {
            case "cashprom":
                PackPicture.Show(h, MessageBoxImage.Cash4x, 120);
                break;
            case "goldprom":
                PackPicture.Show(h, MessageBoxImage.Gold3x, 120);
                break;
            case "bikeprom":
                BikePicture(h, 150);
                break;
            default:
                // The starter kit: cash, gold and a bike.
                var cash = new GameObject("Cash");
                cash.transform.SetParent(h, false);
                cash.transform.localPosition = new Vector3(-95, -8, 0);
                PackPicture.Show(cash.transform, MessageBoxImage.Cash2x, 80);
                var gold = new GameObject("Gold");
                gold.transform.SetParent(h, false);
                gold.transform.localPosition = new Vector3(95, -8, 0);
                PackPicture.Show(gold.transform, MessageBoxImage.Gold2x, 80);
                BikePicture(h, 110);
                break;
        }
    }

    /// <summary>A sports bike side on: two wheels, the frame, the tank and the seat.</summary>
    private static void BikePicture(Transform parent, float size)
    {
        var bike = new GameObject("Bike");
        bike.transform.SetParent(parent, false);
        var b = bike.transform;
        float u = size / 100f;
        void Part(string name, string sprite, Color color, float w, float h, float x, float y, float angle = 0)
        {
            var s = UIKit.Sprite(b, name, sprite, color, w * u, h * u).At(x * u, y * u);
            s.raycastTarget = false;
            if (sprite is "panel_flat" or "bar") s.type = SpriteType.Sliced;
            if (angle != 0) s.transform.localEulerAngles = new Vector3(0, 0, angle);
        }
        var body = UITheme.Accent;
        var dark = new Color(0.12f, 0.13f, 0.16f);
        Part("Shadow", "shadow", new Color(0, 0, 0, 0.35f), 110, 14, 0, -34);
        Part("WheelBack", "circle", dark, 40, 40, -32, -14);
        Part("WheelFront", "circle", dark, 40, 40, 34, -14);
        Part("RimBack", "ring", UITheme.TextDim, 26, 26, -32, -14);
        Part("RimFront", "ring", UITheme.TextDim, 26, 26, 34, -14);
        Part("Fork", "bar", UITheme.TextDim, 6, 38, 28, 2, 25);
        Part("Frame", "panel_flat", dark, 62, 8, 0, -2, 6);
        Part("Belly", "panel_flat", body, 40, 12, 4, 4, 4);
        Part("Tank", "panel_flat", body, 30, 16, 10, 15, -6);
        Part("Seat", "panel_flat", dark, 26, 8, -16, 17, 4);
        Part("Tail", "panel_flat", body, 26, 9, -38, 21, -14);
        Part("Fairing", "panel_flat", body, 26, 14, 32, 22, 28);
        Part("Screen", "panel_flat", new Color(0.6f, 0.8f, 1f, 0.8f), 12, 6, 36, 31, 40);
    }

    private const float OfferButtonWidth = 150f;

    private static void BuildOffer(Transform root, MenuStoreManager.Offer offer, string key, string panelName, string buttonName,
        Action open, Action buy, Action close, bool promotion)
    {
        // The offer's button: slides up from below the bottom edge while the offer runs.
        var btnHolder = new GameObject(buttonName + "Mover");
        btnHolder.transform.SetParent(Menus2UI.ScreenLayer(root), false);
        btnHolder.transform.localPosition = new Vector3(0, OfferRowY, 0);
        var btn = UIKit.Button(btnHolder.transform, buttonName, "", OfferButtonWidth, 64, open, UITheme.Teal);
        btn.transform.localPosition = OfferButtonPosition(offer, false);
        offer.button = btn.transform;
        // What the offer gives on the left, its name on the right.
        var caption = Menus2UI.FitCaption(btn, OfferButtonWidth - 44, 64);
        caption.key = key;
        caption.transform.localPosition = new Vector3(20, 0, 0);
        var icon = new GameObject("imgOffer");
        icon.transform.SetParent(btn.transform, false);
        icon.transform.localPosition = new Vector3(-OfferButtonWidth / 2f + 24, 0, 0);
        switch (offer.productId)
        {
            case "cashprom": PackPicture.Show(icon.transform, MessageBoxImage.Cash3x, 38); break;
            case "goldprom": PackPicture.Show(icon.transform, MessageBoxImage.Gold3x, 38); break;
            case "bikeprom": BikePicture(icon.transform, 40); break;
            default: PackPicture.Show(icon.transform, MessageBoxImage.Cash2x, 38); break;
        }
        var timer = Menus2UI.Text(btn.transform, "lbl" + key + "Timer", "", 16, 0, -44, Color.white);
        var red = UIKit.Sprite(btn.transform, "img" + key + "RedPoint", "circle", new Color(0.9f, 0.15f, 0.1f), 20, 20).At(OfferButtonWidth / 2f - 6, 26);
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
        OfferPicture(c, offer.productId);
        if (promotion)
        {
            offer.lblDescription = Menus2UI.Text(c, "lbl" + key + "BuyDescription", "", 24, 0, -20, Color.white);
            offer.lblDescription.overflow = Overflow.ShrinkContent;
            offer.lblDescription.width = 560;
            offer.lblDescription.height = 60;
            offer.lblOld = Menus2UI.Text(c, "lbl" + key + "BuyOld", "", 22, 0, -62, UITheme.TextDim);
            offer.lblOld.gameObject.AddComponent<StrikeThrough>().label = offer.lblOld;
        }
        else Menus2UI.Keyed(c, "lbl" + key + "Contents", "StarterKitContents", 22, 0, -30, Color.white);
        var buyBtn = UIKit.Button(c, "btn" + key + "Buy", "", 300, 64, buy).At(0, -140);
        offer.lblBuy = buyBtn.GetComponentInChildren<Label>(true);
        offer.panelTweener = tw;
    }
}

/// <summary>A line through a label's printed text (an old price), as wide as the text.</summary>
public sealed class StrikeThrough : MonoBehaviour
{
    public Label? label;
    private Sprite? line;

    protected override void LateUpdate()
    {
        if (!label.Alive()) return;
        if (line == null)
        {
            line = UIKit.Sprite(label!.transform, "Strike", "white", UITheme.Accent, 10, 3);
            line.raycastTarget = false;
        }
        var size = label!.printedSize;
        line.gameObject.SetActive(label.text.Length > 0);
        line.width = size.X + 12;
        // The label's pivot decides where its text sits around its position.
        line.transform.localPosition = new Vector3((0.5f - label.pivot.X) * size.X, 0, 0);
    }
}
