/*
 * Builds the garage screen in code: the bike card with stats, upgrades and purchase, the arrows,
 * the row of toggles, the thumbnail strip and the side panels. BuildGarage stores the widgets in
 * MenuGarageManager and MenuManager and hands the parents for later content to MenuSceneContext,
 * while BuildInAppCanvas makes the offer dialog. Widgets that exclude each other are built on the
 * same spot, and choosing between them is left to code that holds the references. GaragePlayFrame
 * sits on the garage canvas and, once Bind has tied it to the play button, keeps that button's
 * decoration in step. Both canvases end up inactive, and the play button must exist before
 * BuildGarage runs.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Garage ------------------------------------------------------------------------------

    /// <summary>Where the garage's side panels stand (paint, gloves, decals): left of the bike, clear of its arrow.</summary>
    public const float GarageSideX = -447, GarageSideY = -10, GarageSideWidth = 370, GarageSideHeight = 400;

    /// <summary>The arrows either side of the bike on its stand.</summary>
    public const float GarageLeftArrowX = -200, GarageRightArrowX = 180, GarageArrowY = 10;

    /// <summary>A label whose text comes from the garage's own table and follows the language.</summary>
    private static Label Keyed(Transform parent, string name, string key, float size, float x, float y, Color? color = null, bool bold = false, bool left = false)
    {
        // The text stays empty and the key supplies it. Unlike the overload that wraps a finished
        // label and takes a box size, this one sets no limits, so a caller with little room has to
        // set overflow, width and height itself.
        var l = Text(parent, name, "", size, x, y, color, bold, left);
        l.key = key;
        return l;
    }

    /// <summary>A button whose caption comes from a key and shrinks to fit in long languages.</summary>
    private static Button KeyedBtn(Transform parent, string name, string key, float x, float y, float w, float h, Action onClick, Color? color = null, float fontSize = 0, float captionInset = 16)
    {
        // The caption is the child that Btn names "Label", and renaming it there would break this
        // lookup. A fontSize of 0 keeps the size Btn chose. captionInset is the total width taken
        // from the caption: a 180 wide button with an inset of 76 leaves 104, which makes room for
        // an icon.
        var b = Btn(parent, name, "", x, y, w, h, onClick, color);
        var l = b.transform.Find("Label")!.GetComponent<Label>()!;
        l.key = key;
        if (fontSize > 0) l.fontSize = fontSize;
        l.overflow = Overflow.ShrinkContent;
        l.width = w - captionInset;
        l.height = h - 8;
        return b;
    }

    /// <summary>
    /// Builds the whole garage under one canvas group, so switching that group on or off shows or
    /// hides everything made here.
    /// </summary>
    private static void BuildGarage(Transform layer, MenuManager menu, MenuGarageManager garage, MenuSceneContext ctx)
    {
        var canvas = Group(layer, "garageCanvas", 0, 0);
        menu.garageCanvas = canvas.gameObject;
        ctx.garageCanvas = canvas.transform;
        menu.uiRootObj = null;

        CurrencyCard(Group(canvas.transform, "GarageTop", 0, 0).transform, menu);
        // Card and contents hang on this group so that garageRightTweener moves them as one. It
        // spans 250 to 630 across, clear of the right arrow, which ends at 180 + 42 = 222.
        var right = Group(canvas.transform, "GarageRight", 440, 10);
        menu.garageRightTweener = Tweener(right, ScreenOrientation.Right, true);
        menu.garageRightPanelTrans = right.transform;
        var card = Card(right.transform, "GarageCard", 0, 0, 380, 420);
        garage.lblBikeName = Text(card.transform, "lblBikeName", "", 30, 0, 180, Color.white, bold: true);
        // Which bike of the catalogue this is, in the card's corner where the stand cannot hide it.
        var counterPill = UIKit.Sprite(card.transform, "BikeCounterPill", "button", UITheme.Track, 64, 26).At(148, 180);
        // The pill spans 116 to 180 across, inside the card's half width of 190. Its text is left
        // empty here, and a BikeCounterLabel component goes on the same object as the label.
        counterPill.type = SpriteType.Sliced;
        counterPill.raycastTarget = false;
        var counter = Text(counterPill.transform, "lblBikeCounter", "", 15, 0, 1, UITheme.TextDim, bold: true);
        counter.gameObject.AddComponent<BikeCounterLabel>();
        var lives = Group(card.transform, "Lives", 0, 150);
        // The header is anchored by its right edge at 6 and the count starts at 14, so a longer
        // translation grows to the left and the gap of 8 stays.
        Keyed(lives.transform, "lblLivesHeader", "GarageLives", 15, 6, 0, UITheme.TextDim, bold: true).pivot = new Vector2(1, 0.5f);
        garage.lblContinueCount = Text(lives.transform, "lblContinueCount", "+1", 18, 14, 0, UITheme.Teal, bold: true, left: true);

        // Properties: the three stat rows, shown for an owned bike.
        var props = Group(card.transform, "garageMotorPropertiesPanel", 0, 0);
        garage.garageMotorPropertiesPanel = props.gameObject;
        garage.panelGarageMotorPropertiesTrans = props.transform;
        // One entry per stat: the row that receives the widgets, the part used in widget names,
        // the caption key and the upgrade handler. The cast gives the tuples their delegate type,
        // to which the other two methods are converted.
        var rows = new[] { (garage.power, "Power", "GaragePower", (Action)garage.OnGarageUpgradePowerClicked), (garage.handling, "Handling", "GarageHandling", garage.OnGarageUpgradeHandlingClicked), (garage.braking, "Braking", "GarageBraking", garage.OnGarageUpgradeBrakingClicked) };
        for (int i = 0; i < 3; i++)
        {
            var (row, key, title, upgrade) = rows[i];
            // Rows stand at 110, 22 and -66. A fourth would land at -154 and collide with the
            // upgrade button at -160.
            float y = 110 - i * 88;
            var caption = Keyed(props.transform, "lbl" + key, title, 18, -170, y + 18, UITheme.TextDim, bold: true, left: true);
            // The caption may use 130 units, from -170 to -40, and shrinks beyond that, because
            // the value begins at -30 on the same line.
            caption.overflow = Overflow.ShrinkContent;
            caption.width = 130;
            caption.height = 24;
            row.lblValue = Text(props.transform, "lbl" + key + "Value", "", 20, -30, y + 18, Color.white, bold: true, left: true);
            Text(props.transform, "lbl" + key + "Slash", "/", 16, 12, y + 18, UITheme.TextDim, left: true);
            row.lblMax = Text(props.transform, "lbl" + key + "Max", "", 16, 24, y + 18, UITheme.TextDim, left: true);
            // Track, maximum, next and current share one rectangle, 220 wide from x -170, so the
            // values can be compared on a single scale. All four need the same position and size
            // for that.
            Bar(props.transform, "bar" + key + "Track", -170, y - 8, 220, 16, UITheme.Track, false);
            row.barMaxUi = Bar(props.transform, "bar" + key + "MaxUi", -170, y - 8, 220, 16, UITheme.PanelLight, true);
            row.barNextUi = Bar(props.transform, "bar" + key + "NextUi", -170, y - 8, 220, 16, UITheme.AccentLight, true);
            row.barCurUi = Bar(props.transform, "bar" + key + "CurUi", -170, y - 8, 220, 16, UITheme.Accent, true);
            // A second, thin set of bars 14 units lower, with a starting width of 1.
            row.barMax = Bar(props.transform, "bar" + key + "Max", -170, y - 22, 1, 4, UITheme.PanelLight, false);
            row.barNext = Bar(props.transform, "bar" + key + "Next", -170, y - 22, 1, 4, UITheme.AccentLight, false);
            row.barCur = Bar(props.transform, "bar" + key + "Cur", -170, y - 22, 1, 4, UITheme.Accent, false);
            // The price button and the tick made further down share the position 120, y - 4: the
            // tick takes the button's place, so one of the two has to be hidden.
            var priceBtn = Btn(props.transform, "upgrade" + key + "PriceBtn", "", 120, y - 4, 112, 46, upgrade, Green);
            Icon(priceBtn.transform, "imgCoin", "coin", -36, 0, 24);
            row.price = priceBtn.transform.Find("Label")!.GetComponent<Label>();
            row.price!.fontSize = 18;
            // Moves the price 12 to the right of the button's centre, since the coin occupies the
            // left side around -36.
            row.price.transform.localPosition = new Vector3(12, 1, 0);
            row.priceBtn = priceBtn.gameObject;
            // panelBuy and priceBtn are the same object, so hiding either hides the other. In the
            // same way valueText and maxText below are second names for lblValue and lblMax.
            row.panelBuy = priceBtn.gameObject;
            row.imgThick = Icon(props.transform, "imgUpgrade" + key + "Thick", "check", 120, y - 4, 34, Green);
            row.valueText = row.lblValue;
            row.maxText = row.lblMax;
        }
        // Button and cost hang on one group so the mover takes both. The button spans -165 to 85,
        // and the cost follows with its coin at 108 and its figure starting at 130.
        var upgradeAll = Group(card.transform, "panelGarageUpgrade", 0, -160);
        garage.panelGarageUpgradeMover = MoverOn<MenuItemMover>(upgradeAll, ScreenOrientation.Bottom, true, 700);
        var all = KeyedBtn(upgradeAll.transform, "panelGarageUpgradeBtn", "GarageUpgradeAll", -40, 0, 250, 54, garage.OnGarageUpgradeBickClicked, Green, 22);
        garage.panelGarageUpgradeBtn = all.gameObject;
        var cost = Group(upgradeAll.transform, "UpgradeCost", 130, 0);
        Icon(cost.transform, "imgCoin", "coin", -22, 0, 28);
        garage.panelGarageUpgradeCostText = Text(cost.transform, "panelGarageUpgradeCostText", "", 20, 0, 0, UITheme.Gold, bold: true, left: true);

        // Lock and purchase, shown for a bike not owned.
        var lockPanel = Group(card.transform, "panelGarageLock", 0, 40);
        garage.panelGarageLock = lockPanel.gameObject;
        Icon(lockPanel.transform, "imgBikeLock", "lock", 0, 62, 72);
        garage.lblBikeLevelRequirement = Text(lockPanel.transform, "lblBikeLevelRequirement", "", 22, 0, 8, UITheme.AccentLight, bold: true);
        var price = Group(lockPanel.transform, "lblBikePriceObj", 0, -36);
        garage.lblBikePriceObj = price.gameObject;
        // Coin and gem share one spot, as the bike's price is in one currency or the other. The
        // whole price group likewise shares its place with the IAP price below, so one group at a
        // time may be visible.
        garage.imgMoneyObj = Icon(price.transform, "imgMoney", "coin", -70, 0, 40).gameObject;
        garage.imgGoldObj = Icon(price.transform, "imgGold", "gem", -70, 0, 36).gameObject;
        garage.lblBikePrice = Text(price.transform, "lblBikePrice", "", 34, -40, 0, UITheme.Gold, bold: true, left: true);
        // A second name for the same label, so both fields always show the same price.
        garage.lblBikePriceText = garage.lblBikePrice;
        var iap = Group(lockPanel.transform, "lblBikePriceIAPObj", 0, -36);
        garage.lblBikePriceIAPObj = iap.gameObject;
        garage.lblBikePriceIAP = Text(iap.transform, "lblBikePriceIAP", "", 32, 0, 0, Color.white, bold: true);

        var buttons = Group(card.transform, "panelParchaseBtnObj", 0, -120);
        garage.panelParchaseBtnObj = buttons.gameObject;
        // Buy and unlock stand on the same spot and exclude each other. Rent has a place of its
        // own: buy ends at 10 and rent begins at 25, so it can be shown beside either.
        garage.btnBuyBike = KeyedBtn(buttons.transform, "btnBuyBike", "GarageBuy", -80, 0, 180, 62, garage.OnGarageBuyBikeClicked, Green);
        garage.btnUnlockBike = KeyedBtn(buttons.transform, "btnUnlockBike", "GarageUnlock", -80, 0, 180, 62, garage.OnGarageUnlockBikeClicked, UITheme.Accent, captionInset: 76);
        Icon(garage.btnUnlockBike.transform, "imgKey", "key", -66, 2, 28);
        // The caption is 180 - 76 = 104 wide. Shifted by 16 it spans -36 to 68, clear of the key,
        // which covers -80 to -52. The rent button follows the same pattern with an inset of 64
        // and a shift of 12.
        garage.btnUnlockBike.transform.Find("Label")!.localPosition = new Vector3(16, 2, 0);
        garage.btnRentBike = KeyedBtn(buttons.transform, "btnRentBike", "GarageRent", 100, 0, 150, 62, garage.RentBtnClick, UITheme.Teal, captionInset: 64);
        Icon(garage.btnRentBike.transform, "imgRent", "play", -52, 2, 24);
        garage.btnRentBike.transform.Find("Label")!.localPosition = new Vector3(12, 2, 0);

        // Each arrow sits in a group of its own because the tweener moves the group, and the two
        // leave towards opposite sides.
        var leftArrow = Group(canvas.transform, "GarageLeftArrow", GarageLeftArrowX, GarageArrowY);
        menu.garageLeftArrowTweener = Tweener(leftArrow, ScreenOrientation.Left, true);
        garage.btnLeftArrow = UIKit.IconButton(leftArrow.transform, "btnLeftArrow", "arrow_left", 84, UITheme.PanelLight, garage.OnGarageLeftArrowClicked);
        var rightArrow = Group(canvas.transform, "GarageRightArrow", GarageRightArrowX, GarageArrowY);
        menu.garageRightArrowTweener = Tweener(rightArrow, ScreenOrientation.Right, true);
        garage.btnRightArrow = UIKit.IconButton(rightArrow.transform, "btnRightArrow", "arrow_right", 84, UITheme.PanelLight, garage.OnGarageRightArrowClicked);

        var topButtons = Group(canvas.transform, "GarageTopButtons", -190, 235);
        menu.garageTopButtonsTweener = Tweener(topButtons, ScreenOrientation.Top, true);
        // The order matters: it sets the places from left to right, and the glows are handed to
        // the manager by the same index further down. Insert a toggle in both places and raise the
        // count of 4.
        var toggles = new (string name, string key, Action click)[]
        {
            ("btnGarageUpgrade", "GarageUpgrade", garage.OnGarageUpgradeClicked),
            ("btnGaragePaint", "GaragePaint", garage.OnGaragePaintClicked),
            ("btnGarageGloves", "GarageGloves", garage.OnGarageGlovesClicked),
            ("btnGarageDecals", "GarageDecals", garage.OnGarageDecalsClicked),
        };
        var glows = new Widget[4];
        for (int i = 0; i < 4; i++)
        {
            float x = -240 + i * 160;
            // The glow's name comes from the button's without its first three letters:
            // "btnGarageUpgrade" becomes "imgGarageUpgradeGlow". At 156 by 62 it shows as a rim of
            // 5 around the 146 by 52 button.
            var glow = UIKit.Sprite(topButtons.transform, "img" + toggles[i].name.Substring(3) + "Glow", "button", UITheme.Accent, 156, 62).At(x, 0);
            glow.type = SpriteType.Sliced;
            glow.raycastTarget = false;
            glows[i] = glow;
            KeyedBtn(topButtons.transform, toggles[i].name, toggles[i].key, x, 0, 146, 52, toggles[i].click, new Color(0.2f, 0.23f, 0.31f, 0.95f), 18);
        }
        garage.imgGarageUpgradeGlow = glows[0];
        garage.imgGaragePaintGlow = glows[1];
        garage.imgGarageGlovesGlow = glows[2];
        garage.imgGarageDecalsGlow = glows[3];
        // No toggle is marked at the start, and lighting the chosen one is up to the code holding
        // these references.
        foreach (var g in glows) g.gameObject.SetActive(false);
        // The share button closes the row of toggles; it slides up out of sight for a bike not owned.
        var share = UIKit.IconButton(canvas.transform, "btnShare", "trophy", 56, UITheme.PanelLight, () => RunOrLog("MenuManager.OnShareButtonClicked")).At(180, 235);
        garage.panelShareButtonMover = MoverOn<MenuItemMover>(share, ScreenOrientation.Top, true, 300);

        var thumbs = Group(canvas.transform, "GarageThumbnails", 0, -305, 900, 100);
        menu.garageThumbnailsTweener = Tweener(thumbs, ScreenOrientation.Bottom, true);
        // The fifteen thumbnails are far wider than the screen: they scroll inside a clipped strip that ends
        // where the play button begins, instead of running under it and off the right edge.
        var strip = UIKit.ScrollView(thumbs.transform, "ThumbnailStrip", MenuThumbnailManager.StripWidth, 100, ScrollMovement.Horizontal);
        strip.transform.localPosition = new Vector3(MenuThumbnailManager.StripCentreX, 0, 0);
        // Thumbnails have to go into the scroll view's content. Put straight into the strip they
        // would not scroll with it.
        ctx.thumbnailParent = strip.content!;

        // The side panels share one place left of the bike; at most one is in at a time.
        Transform Side(string name, string titleKey, bool withCard = true)
        {
            var p = Group(canvas.transform, name, GarageSideX, GarageSideY, GarageSideWidth, GarageSideHeight);
            if (withCard)
            {
                Card(p.transform, name + "Card", 0, 0, GarageSideWidth, GarageSideHeight);
                Keyed(p.transform, "lblTitle", titleKey, 22, -GarageSideWidth / 2 + 22, GarageSideHeight / 2 - 28, UITheme.AccentLight, bold: true, left: true);
            }
            return p.transform;
        }
        var picker = Side("colorPicker", "GaragePaintTitle");
        // Each side panel has its own mover, so they slide separately and nothing here keeps two
        // from being in at once. Bring one in after sending the other out.
        garage.colorPickerMover = MoverOn<MenuItemMover>(picker.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        // The confirmation of a previewed paint: over the paint card's foot, slid in while a preview is pending.
        var paint = Side("panelGaragePaint", "", withCard: false);
        garage.panelGaragePaintMover = MoverOn<MenuItemMover>(paint.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        var gloves = Side("panelGarageGloves", "GarageGlovesTitle");
        garage.panelGarageGlovesMover = MoverOn<MenuItemMover>(gloves.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        var decals = Side("panelGarageDecals", "GarageDecalsTitle");
        garage.panelGarageDecalsMover = MoverOn<MenuItemMover>(decals.GetComponent<Panel>()!, ScreenOrientation.Left, true, 700);
        // These are the parents for content built later. colorPicker is the titled paint card,
        // while paintPanel is the bare panel of the confirmation.
        ctx.paintPanel = paint;
        ctx.glovesPanel = gloves;
        ctx.decalsPanel = decals;
        ctx.colorPicker = picker;
        garage.panelGaragePlayBtn = menu.btnPlay!.gameObject;
        // The play button's frame goes with the button, so a locked bike leaves no empty box behind.
        canvas.gameObject.AddComponent<GaragePlayFrame>().Bind(menu.btnPlay.gameObject, menu.infoBackgroundBorder?.gameObject, menu.playBtn);
        // Stands at 2000, 2000 and is one unit large, far outside the layout above, so the
        // manager's field is filled without anything showing.
        garage.btnGarageSprite = Icon(canvas.transform, "btnGarageSprite", "gear", 2000, 2000, 1);
        // Done last, once everything is attached. GaragePlayFrame gets no updates while the canvas
        // is inactive, so it leaves the play button's decoration alone until the garage opens.
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the offer dialog on a canvas of its own, outside garageCanvas, so it can be shown and
    /// hidden without touching the garage. It starts hidden.
    /// </summary>
    private static void BuildInAppCanvas(Transform layer, MenuGarageManager garage)
    {
        var canvas = Group(layer, "InAppCanvas", 0, 0);
        var card = Card(canvas.transform, "InAppCard", 0, 0, 620, 340, UITheme.PanelDark);
        var title = Keyed(card.transform, "lblInAppTitle", "GarageOfferTitle", 40, 0, 120, Color.white, bold: true);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        Icon(card.transform, "imgInAppCoin", "coin", -150, 30, 80);
        Icon(card.transform, "imgInAppGem", "gem", 0, 30, 76);
        Icon(card.transform, "imgInAppKey", "key", 150, 30, 70, UITheme.AccentLight);
        Keyed(card.transform, "lblInAppText", "GarageOfferText", 22, 0, -40, UITheme.TextDim);
        // Closes the offer before opening the store, so the dialog does not stay up underneath.
        // The store action is named by a string, which the compiler does not check.
        KeyedBtn(card.transform, "btnInAppStore", "GarageOfferButton", 0, -110, 260, 64, () => { garage.OffInAppCanvas(); RunOrLog("MenuManager.OnStoreButtonClicked"); }, Green);
        UIKit.IconButton(card.transform, "btnInAppClose", "cross", 52, UITheme.PanelLight, garage.OffInAppCanvas).At(280, 140);
        garage.InAppCanvas = canvas.gameObject;
        canvas.gameObject.SetActive(false);
    }
}

/// <summary>
/// While the garage is up, the play button's frame and glow are shown only with the button: a bike
/// that is not owned hides the button, and they must not stay behind as an empty box. Only what this
/// hid is shown again, when the button comes back or the garage closes, so the menu's own choices stand.
/// </summary>
public sealed class GaragePlayFrame : MonoBehaviour
{
    private GameObject? button;
    /// <summary>
    /// All the decoration that follows the button, without the null entries Bind was given.
    /// </summary>
    private readonly List<GameObject> decor = new();
    /// <summary>
    /// The subset of decor that this component itself switched off and still owes a return to view.
    /// </summary>
    private readonly HashSet<GameObject> hidden = new();

    /// <summary>
    /// Has to be called before the component does anything, since LateUpdate returns early without
    /// a live button. Entries may be null, as the menu's border is optional. Another call replaces
    /// the button but adds to the decoration already listed.
    /// </summary>
    public void Bind(GameObject playButton, params GameObject?[] playDecor)
    {
        button = playButton;
        foreach (var d in playDecor)
            if (d != null) decor.Add(d);
    }

    protected override void LateUpdate()
    {
        // With no button bound, or with a destroyed one, the decoration is left as it is.
        if (!button.Alive()) return;
        // Walks decor and not hidden, because hidden changes inside the loop and a set must not be
        // altered while it is being enumerated.
        foreach (var d in decor)
        {
            if (!d.Alive()) continue;
            // activeSelf looks at the object's own flag, so a hidden parent does not count as a
            // hidden button. Say the button goes off while the frame is on and the glow already
            // off: just the frame is recorded. When the button returns, Remove succeeds for the
            // frame, which is shown, and fails for the glow, which stays off.
            if (!button!.activeSelf && d.activeSelf)
            {
                d.SetActive(false);
                hidden.Add(d);
            }
            else if (button.activeSelf && hidden.Remove(d)) d.SetActive(true);
        }
    }

    /// <summary>
    /// Runs when the garage canvas is switched off. No further LateUpdate would come to undo the
    /// hiding, so the decoration is given back here, even if the button itself is still hidden.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var d in hidden)
            if (d.Alive()) d.SetActive(true);
        // Cleared after the loop, so the next opening of the garage starts with nothing owed.
        hidden.Clear();
    }
}
