/*
 * Runs the garage screen around one shared index, GameStateManager.selectedMotorIndex, which the
 * Shown property turns into a catalogue entry. Browsing handlers pass through ShowIndex, which
 * saves the old bike, changes the index and calls LoadSelectedMotor to switch the stand, labels
 * and lock panel. Buying and unlocking take the price first and then meet in CompletePurchase,
 * while upgrades go through Upgrade. The top panels are driven by flags in MenuGlobals: click
 * handlers only set them, and FixedUpdate compares them with remembered copies and moves the
 * panels when one has changed. Paint, decal and glove clicks are handed on to the paint manager.
 */
using System.Collections;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>The widgets of one stat row of the garage in both interface layers.</summary>
public sealed class GarageStatRow
{
    /// <summary>Widget-kit bars (their width is set) and canvas-kit bars (their fill is set).</summary>
    public Sprite? barCur, barNext, barMax, barCurUi, barNextUi, barMaxUi;
    /// <summary>
    /// lblValue and valueText receive the same current value, and lblMax and maxText the same
    /// maximum; Row skips a widget that is missing, so a layer may leave its half empty.
    /// </summary>
    public Label? lblValue, valueText, lblMax, maxText, price;
    /// <summary>
    /// Visible only while the upgrade panel is open on an owned bike whose stat has reached its
    /// last level.
    /// </summary>
    public Widget? imgThick;
    public GameObject? priceBtn, panelBuy;
}

/// <summary>
/// The garage: one catalogue bike at a time on its stand, browsing, buying, unlocking, renting for a
/// ride after an advert, the three stat upgrades and the top panels (upgrade, paint, gloves, decals).
/// The shown bike is always <see cref="GameStateManager.selectedMotorIndex"/>.
/// </summary>
public sealed class MenuGarageManager : SingleBehaviour<MenuGarageManager>
{
    /// <summary>
    /// Indexed like the catalogue, so stand 3 carries bike 3, the order in which
    /// MenuGarageWorld.Build creates its stands. A reordered list would show the wrong bike under
    /// the right name.
    /// </summary>
    public readonly List<GameObject> motorStands = new();
    /// <summary>
    /// The stand that ShowIndex must hide before the next one appears; LoadSelectedMotor sets it.
    /// </summary>
    public GameObject? activeStand;
    public Sprite? btnGarageSprite;
    public Button? btnLeftArrow, btnRightArrow;

    /// <summary>
    /// Index of the last owned bike that was shown. A rent puts the selection back to it, so
    /// browsing locked bikes must leave it alone.
    /// </summary>
    public int lastSelectableMotorIndex;
    /// <summary>
    /// Index at the last stat redraw. Starting at -1, which is no catalogue position, makes the
    /// first FixedUpdate draw the rows.
    /// </summary>
    public int oldMotorIndex = -1;
    /// <summary>
    /// Flag values that ApplyTopPanelFlags last acted on. They start false, which matches the
    /// closed panels that StartUp sets up.
    /// </summary>
    public bool oldIsPaintActive, oldIsUpgradeActive, oldIsGlovesActive, oldIsDecalsActive;

    public readonly GarageStatRow power = new(), handling = new(), braking = new();
    public Label? lblContinueCount;

    public GameObject? panelGarageLock, garageMotorPropertiesPanel, panelParchaseBtnObj, panelGaragePlayBtn, panelGarageUpgradeBtn;
    public Label? panelGarageUpgradeCostText;
    public Button? btnBuyBike, btnUnlockBike, btnRentBike;
    public GameObject? lblBikePriceObj, lblBikePriceIAPObj, imgMoneyObj, imgGoldObj;
    public Label? lblBikePriceText, lblBikePrice, lblBikePriceIAP, lblBikeLevelRequirement, lblBikeName, lblPaintPrice;

    public MenuItemMover? panelGarageUpgradeMover, panelGaragePaintMover, panelGarageGlovesMover, panelGarageDecalsMover, colorPickerMover, panelShareButtonMover;
    public Widget? imgGarageUpgradeGlow, imgGaragePaintGlow, imgGarageGlovesGlow, imgGarageDecalsGlow;
    public GameObject? colorPicPopup, glovesPopup;
    public Transform? imgGloveSelectionTrans;
    public readonly List<Transform> gloveButtons = new();

    public Transform? panelGarageMotorPropertiesTrans;
    /// <summary>
    /// One-shot request raised by AdjustGarageLock and consumed by the next FixedUpdate, which then
    /// places the properties panel.
    /// </summary>
    public bool panelGarageMotorPropertiesTransToBeSet;

    /// <summary>
    /// Hour, minute and second hand, in that order; SetClock turns each about its own Z axis.
    /// </summary>
    public Transform? clockAkrep, clockYelkovan, clockSaniye;
    public float elapsedClockTime;

    public GameObject? InAppCanvas;

    /// <summary>The shop page the last shortfall asked for (0 cash, 1 gold), -1 for none.</summary>
    public int lastShopPage = -1;

    /// <summary>The paint, decal and glove panels of this garage (they answer the handlers below).</summary>
    public MenuGaragePaintManager? paint;

    /// <summary>
    /// The runtime runs this once, before the first instance exists or a static member is used, so
    /// the names are registered before an upgrade of this class can hand one to the shortfall
    /// popup.
    /// </summary>
    static MenuGarageManager()
    {
        // The shortfall popup calls these again by name once a cash pack covers the price.
        MethodRegistry.Register<MenuGarageManager>(nameof(OnGarageUpgradeBrakingClicked), g => g.OnGarageUpgradeBrakingClicked());
        MethodRegistry.Register<MenuGarageManager>(nameof(OnDecal1ApplyClicked), g => g.OnDecal1ApplyClicked());
        MethodRegistry.Register<MenuGarageManager>(nameof(OnDecal2ApplyClicked), g => g.OnDecal2ApplyClicked());
        MethodRegistry.Register<MenuGarageManager>(nameof(OnDecal3ApplyClicked), g => g.OnDecal3ApplyClicked());
        MethodRegistry.Register<MenuGarageManager>(nameof(OnDecal4ApplyClicked), g => g.OnDecal4ApplyClicked());
    }

    /// <summary>
    /// Turns a destroyed panel into a plain null, so that the ?. in the forwarding handlers skips
    /// the call instead of reaching a dead object.
    /// </summary>
    private MenuGaragePaintManager? Paint => paint.Alive() ? paint : null;

    private static List<MotorProperties> Bikes => MotorManager.Instance.motorProperties;

    /// <summary>
    /// The clamp keeps a stale or negative index inside the catalogue: with 10 bikes, index 12
    /// reads bike 9. It needs at least one bike, because Math.Clamp throws when the upper bound is
    /// -1, hence the count checks in HandleUpgradesUI and AdjustGarageLock.
    /// </summary>
    private static MotorProperties Shown => Bikes[Math.Clamp(GameStateManager.selectedMotorIndex, 0, Bikes.Count - 1)];

    private static AudioManager Audio => AudioManager.Instance;

    protected override void Start() => StartCoroutine(StartUp());

    /// <summary>
    /// Everything before the wait brings stands, glows and panels to a closed state; everything
    /// after it loads the selected bike on top of that state.
    /// </summary>
    private IEnumerator StartUp()
    {
        foreach (var s in motorStands)
        {
            // A missing or destroyed stand is skipped, but keeps its place in the list so the
            // later indices still match the catalogue.
            if (!s.Alive()) continue;
            s.SetActive(false);
            s.transform.localPosition = Vector3.Zero;
            s.transform.localRotation = Quaternion.Identity;
        }
        MenuLinks.Run("MenuGarageManager.RefreshGloves");
        UpdateArrows();
        MenuManager.SetShown(imgGaragePaintGlow, false);
        MenuManager.SetShown(imgGarageUpgradeGlow, false);
        MenuManager.SetShown(imgGarageDecalsGlow, false);
        // Movers are put outside directly because ApplyTopPanelFlags touches a panel only when its
        // flag changes, and flag and copy both being false would move nothing.
        foreach (var m in new[] { panelGarageUpgradeMover, panelGaragePaintMover, panelGarageGlovesMover, panelGarageDecalsMover, colorPickerMover, panelShareButtonMover })
            if (m.Alive()) m!.isInside = false;
        panelGarageMotorPropertiesTransToBeSet = false;
        yield return new WaitForSeconds(0.1f);
        // Settled before LoadSelectedMotor, which updates this value only for an owned bike. If
        // the garage opens on a locked bike, the first owned one serves as the place to return to
        // after a rent.
        lastSelectableMotorIndex = Shown.isOwned ? GameStateManager.selectedMotorIndex : FirstOwnedIndex();
        LoadSelectedMotor();
        MenuLinks.Run("MenuThumbnailManager.ScrollThumbnailsToSelectedMotor");
        TPGameServicesManager.PostMenuAchievements();
        if (HomeScreen.instance.Alive()) HomeScreen.instance!.HideBanner();
        // Being back in the garage ends a rent; OnRentAdvertAnswered sets the flag again for the
        // next ride.
        MenuGlobals.isRentedBike = false;
        HandleUpgradesUI();
    }

    /// <summary>
    /// Scans in catalogue order and falls back to 0 when no bike is owned, so the result can name a
    /// locked bike in that case.
    /// </summary>
    private static int FirstOwnedIndex()
    {
        for (int i = 0; i < Bikes.Count; i++)
            if (Bikes[i].isOwned) return i;
        return 0;
    }

    protected override void FixedUpdate()
    {
        // Polling the index catches changes made outside ShowIndex too, such as the one in
        // OnRentAdvertAnswered, so the stat rows follow the selection whoever changes it.
        if (GameStateManager.selectedMotorIndex != oldMotorIndex)
        {
            HandleUpgradesUI();
            oldMotorIndex = GameStateManager.selectedMotorIndex;
        }
        ApplyTopPanelFlags();
        bool garageShown = MenuGlobals.isGarageActive && MenuGlobals.menuMode == MenuMode.Garage;
        // Recomputed on each step because ownership, garage visibility and menu mode can each
        // change without a call to this class.
        if (panelShareButtonMover.Alive()) panelShareButtonMover!.isInside = Shown.isOwned && garageShown;
        if (panelGarageMotorPropertiesTransToBeSet && panelGarageMotorPropertiesTrans.Alive())
        {
            var p = panelGarageMotorPropertiesTrans!.localPosition;
            // The panel is moved 10000 units up rather than deactivated, so it stays active while
            // out of view; X and Z are kept.
            panelGarageMotorPropertiesTrans.localPosition = new Vector3(p.X, Shown.isOwned && garageShown ? 0f : 10000f, p.Z);
            panelGarageMotorPropertiesTransToBeSet = false;
        }
        elapsedClockTime += Time.deltaTime;
        // Hands move about once a second. Dropping the surplus over one second causes no drift,
        // since the angles are read afresh from the system time.
        if (elapsedClockTime >= 1f)
        {
            SetClock(DateTime.Now);
            elapsedClockTime = 0f;
        }
        // The range check covers a glove index of -1 or one beyond the buttons; the marker then
        // stays where it is.
        if (MenuGlobals.isGlovesActive && imgGloveSelectionTrans.Alive() && Globals.selectedGloveIndex >= 0 && Globals.selectedGloveIndex < gloveButtons.Count)
        {
            var target = gloveButtons[Globals.selectedGloveIndex].localPosition;
            var cur = imgGloveSelectionTrans!.localPosition;
            // Covers a share of the remaining distance per step, so the marker slows as it
            // arrives: a 0.02 s step gives 0.2, leaving 80 of 100 units, then 64. The clamp stops
            // a long step from overshooting.
            imgGloveSelectionTrans.localPosition = Vector3.Lerp(cur, target, Math.Clamp(Time.deltaTime * 10f, 0f, 1f));
        }
    }

    /// <summary>Wall-clock hand angles in degrees about Z: hour, minute, second.</summary>
    public static (float hour, float minute, float second) ClockAngles(DateTime t) =>
        (t.Hour % 12 * 30f + t.Minute % 60 * 0.5f, t.Minute * 6f + t.Second % 60 * 0.1f, t.Second * 6f + t.Millisecond % 1000 * 0.001f);

    private void SetClock(DateTime now)
    {
        // At 15:30:20 this gives 105 for the hour hand (3 * 30 + 30 * 0.5), 182 for the minute
        // hand (180 + 2) and about 120 for the second hand.
        var (h, m, s) = ClockAngles(now);
        if (clockAkrep.Alive()) clockAkrep!.localEulerAngles = new Vector3(0, 0, h);
        if (clockYelkovan.Alive()) clockYelkovan!.localEulerAngles = new Vector3(0, 0, m);
        if (clockSaniye.Alive()) clockSaniye!.localEulerAngles = new Vector3(0, 0, s);
    }

    /// <summary>
    /// Each block stores the new flag value and acts once per change. Code that wants a panel open
    /// or closed therefore only sets the MenuGlobals flag, and the glow, mover and popup follow on
    /// the next FixedUpdate.
    /// </summary>
    private void ApplyTopPanelFlags()
    {
        if (MenuGlobals.isPaintActive != oldIsPaintActive)
        {
            bool on = oldIsPaintActive = MenuGlobals.isPaintActive;
            MenuManager.SetShown(imgGaragePaintGlow, on);
            if (colorPickerMover.Alive()) colorPickerMover!.isInside = on;
            MenuManager.SetShown(colorPicPopup, on);
        }
        if (MenuGlobals.isUpgradeActive != oldIsUpgradeActive)
        {
            bool on = oldIsUpgradeActive = MenuGlobals.isUpgradeActive;
            MenuManager.SetShown(imgGarageUpgradeGlow, on);
            if (panelGarageUpgradeMover.Alive()) panelGarageUpgradeMover!.isInside = on;
            // Row shows the next-level bars, prices and buy buttons only while this flag is on, so
            // the rows must be redrawn when it flips.
            HandleUpgradesUI();
        }
        if (MenuGlobals.isGlovesActive != oldIsGlovesActive)
        {
            bool on = oldIsGlovesActive = MenuGlobals.isGlovesActive;
            MenuManager.SetShown(imgGarageGlovesGlow, on);
            if (panelGarageGlovesMover.Alive()) panelGarageGlovesMover!.isInside = on;
            MenuManager.SetShown(glovesPopup, on);
        }
        if (MenuGlobals.isDecalsActive != oldIsDecalsActive)
        {
            bool on = oldIsDecalsActive = MenuGlobals.isDecalsActive;
            MenuManager.SetShown(imgGarageDecalsGlow, on);
            if (panelGarageDecalsMover.Alive()) panelGarageDecalsMover!.isInside = on;
            // Runs on opening and on closing, so the decal slots are reset either way.
            MenuLinks.Run("MenuGarageManager.ResetDecalSlots");
        }
    }

    // ---- Top panel toggles -------------------------------------------------------------------

    private static void ClearTopFlags() =>
        MenuGlobals.isUpgradeActive = MenuGlobals.isPaintActive = MenuGlobals.isGlovesActive = MenuGlobals.isDecalsActive = false;

    /// <summary>
    /// Takes the flag by reference so one method serves all four panels and at most one of them
    /// stays open. With paint open, a click on upgrade clears paint and sets upgrade; a second
    /// click on upgrade finds it on and leaves all four off.
    /// </summary>
    private void Toggle(ref bool flag)
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        // Must be read before ClearTopFlags, which also clears the field that flag refers to; read
        // afterwards it would be false and a second click could not close the panel.
        bool was = flag;
        ClearTopFlags();
        flag = !was;
        ExitPaintPreview();
    }

    public void OnGarageUpgradeClicked() => Toggle(ref MenuGlobals.isUpgradeActive);

    public void OnGaragePaintClicked()
    {
        // Repeats the button gate of Toggle so that the picker thumb is not moved by a click that
        // Toggle is going to ignore.
        if (MenuGlobals.isButtonsReady) MenuLinks.Run("MenuGarageManager.PlaceColourPickerThumb");
        Toggle(ref MenuGlobals.isPaintActive);
    }

    public void OnGarageGlovesClicked() => Toggle(ref MenuGlobals.isGlovesActive);

    public void OnGarageDecalsClicked() => Toggle(ref MenuGlobals.isDecalsActive);

    public void ExitPaintPreview()
    {
        // When Run reports false, the preview flag is cleared here so that it cannot stay set.
        if (!MenuLinks.Run("MenuGarageManager.ExitPaintPreview")) MenuGlobals.isPaintPreviewActive = false;
    }

    // ---- Stat rows ---------------------------------------------------------------------------

    private static string Num(float v) => v.ToString(CultureInfo.CurrentCulture);

    private static void Width(Sprite? s, float value)
    {
        // Scales the stat to the bar size and cuts off the fraction: 5 of a maximum 10 on a
        // 155-wide bar gives 77.5, stored as 77.
        if (s.Alive()) s!.width = (int)(value * MenuGlobals.garageUiBarSize / MotorProperties.maxUpgrade);
    }

    private static void Fill(Sprite? s, float value)
    {
        // The canvas bar takes a fraction instead of a width, so 5 of a maximum 10 becomes 0.5.
        if (s.Alive()) s!.fillAmount = value / MotorProperties.maxUpgrade;
    }

    /// <summary>
    /// Draws one stat in both layers from its base b, bought levels c and level limit m. The caller
    /// passes these in, so the same code serves power, handling and braking.
    /// </summary>
    private void Row(GarageStatRow row, float b, int c, int m, int upgradePrice, bool owned)
    {
        float i = MotorProperties.perUpgradeIncrement;
        // v is the stat now and w the stat with all levels bought. With base 4, an increment of
        // 0.5, 2 levels bought and a limit of 5, v is 5 and w is 6.5.
        float v = b + c * i, w = b + m * i;
        // A further level is offered only for an owned bike, with the upgrade panel open and a
        // level left; the next bars, the price and the buy widgets all hang on this one test.
        bool open = owned && MenuGlobals.isUpgradeActive && c < m;
        Width(row.barCur, v);
        Fill(row.barCurUi, v);
        MenuManager.SetShown(row.imgThick, owned && MenuGlobals.isUpgradeActive && c >= m);
        MenuManager.SetShown(row.barNext, open);
        if (open) Width(row.barNext, v + i);
        MenuManager.SetShown(row.barNextUi, open);
        if (open) Fill(row.barNextUi, v);
        MenuManager.SetShown(row.priceBtn, open);
        MenuManager.SetShown(row.panelBuy, open);
        if (open && row.price.Alive()) row.price!.text = Utility.IntToStr(upgradePrice);
        // At the last level w equals v, so the maximum bar would only cover the current one and is
        // hidden.
        MenuManager.SetShown(row.barMax, c < m);
        if (c < m) Width(row.barMax, w);
        MenuManager.SetShown(row.barMaxUi, c < m);
        if (c < m) Fill(row.barMaxUi, w);
        foreach (var l in new[] { row.lblValue, row.valueText })
            if (l.Alive()) l!.text = Num(v);
        foreach (var l in new[] { row.lblMax, row.maxText })
            if (l.Alive()) l!.text = Num(w);
    }

    /// <summary>The three stat rows, the lives label, for the shown bike.</summary>
    public void HandleUpgradesUI()
    {
        // Shown cannot be read from an empty catalogue.
        if (Bikes.Count == 0) return;
        var bike = Shown;
        Row(power, bike.powerBase, bike.powerUpgradeCur, bike.powerUpgradeMax, bike.GetPowerUpgradePrice(), bike.isOwned);
        Row(handling, bike.handlingBase, bike.handlingUpgradeCur, bike.handlingUpgradeMax, bike.GetHandlingUpgradePrice(), bike.isOwned);
        Row(braking, bike.brakingBase, bike.brakingUpgradeCur, bike.brakingUpgradeMax, bike.GetBrakingUpgradePrice(), bike.isOwned);
        OnPurchase();
    }

    /// <summary>
    /// Adds the lives of the shown bike to the player's extra lives, so 2 and 3 read as +5.
    /// HandleUpgradesUI calls it too, since the first part changes with the bike.
    /// </summary>
    public void OnPurchase()
    {
        if (lblContinueCount.Alive() && Bikes.Count > 0)
            lblContinueCount!.text = "+" + (Shown.lifeCount + PlayerStats.extraLifeCount).ToString(CultureInfo.CurrentCulture);
    }

    // ---- Showing and browsing ----------------------------------------------------------------

    private void LoadSelectedMotor()
    {
        int index = GameStateManager.selectedMotorIndex;
        var bike = Shown;
        // A locked bike leaves the old value in place, which is what a later rent returns to.
        if (bike.isOwned) lastSelectableMotorIndex = index;
        // Without a live stand at this index no model is switched on and activeStand keeps its old
        // value, while the labels and lock panel still follow the new bike.
        if (index >= 0 && index < motorStands.Count && motorStands[index].Alive())
        {
            activeStand = motorStands[index];
            activeStand.SetActive(true);
            activeStand.GetComponent<MenuMotorPainter>()?.AdjustGraphics();
        }
        if (btnGarageSprite.Alive()) btnGarageSprite!.spriteName = bike.iconName;
        if (lblPaintPrice.Alive()) lblPaintPrice!.text = Utility.IntToStr(bike.paintPrice);
        if (lblBikeName.Alive()) lblBikeName!.text = bike.nickName;
        if (!PlayerDataHandler.IsDestroyed) PlayerDataHandler.Instance.SetBickName(bike.nickName);
        ExitPaintPreview();
        // Comes after the index and stand are settled; for a locked bike it also closes any open
        // top panel.
        AdjustGarageLock();
        MenuLinks.Run("MenuGarageManager.ResetDecalSlots");
    }

    /// <summary>
    /// The one path by which browsing changes bikes. Callers check the range first, since the index
    /// is stored and saved as given.
    /// </summary>
    private void ShowIndex(int index)
    {
        if (activeStand.Alive()) activeStand!.SetActive(false);
        // Has to come before the index changes, because Shown, and with it this ownership test,
        // follows the index. The bike being left is the one to save.
        if (Shown.isOwned) SaveManager.SaveCurrentMotorStats();
        GameStateManager.selectedMotorIndex = index;
        SaveManager.SaveSelectedMotorIndex();
        LoadSelectedMotor();
        UpdateArrows();
    }

    public void OnGarageLeftArrowClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        // Placed after the click sound, so a press at the first bike is heard but changes nothing.
        if (GameStateManager.selectedMotorIndex <= 0) return;
        ShowIndex(GameStateManager.selectedMotorIndex - 1);
        MenuLinks.Run("MenuThumbnailManager.ScrollThumbnailsToSelectedMotor");
    }

    public void OnGarageRightArrowClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        if (GameStateManager.selectedMotorIndex >= Bikes.Count - 1) return;
        ShowIndex(GameStateManager.selectedMotorIndex + 1);
        MenuLinks.Run("MenuThumbnailManager.ScrollThumbnailsToSelectedMotor");
    }

    public void OnGarageThumbnailClicked(int mIndex)
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        // Clicking the thumbnail of the bike already shown does nothing more than play the click.
        if (mIndex < 0 || mIndex > Bikes.Count - 1 || mIndex == GameStateManager.selectedMotorIndex) return;
        ShowIndex(mIndex);
        AdjustGarageLock();
        MenuLinks.Run("MenuThumbnailManager.ScrollThumbnailsToSelectedMotor");
    }

    /// <summary>Shows another bike without the button gate or sound (menu shell, career map, ride requests).</summary>
    public void CheckAndLoadMotor(int selectedMotor)
    {
        if (selectedMotor < 0 || selectedMotor > Bikes.Count - 1 || selectedMotor == GameStateManager.selectedMotorIndex)
        {
            // The same bike is loaded again to refresh its stand, labels and lock panel, without
            // the saving and hiding that ShowIndex does. An index outside the catalogue is
            // ignored.
            if (selectedMotor == GameStateManager.selectedMotorIndex) LoadSelectedMotor();
            return;
        }
        ShowIndex(selectedMotor);
        MenuLinks.Run("MenuThumbnailManager.ScrollThumbnailsToSelectedMotor");
    }

    private void UpdateArrows()
    {
        if (btnLeftArrow.Alive()) btnLeftArrow!.isEnabled = GameStateManager.selectedMotorIndex != 0;
        // With 10 bikes the right arrow goes dead at index 9, the same limit at which its click
        // handler returns.
        if (btnRightArrow.Alive()) btnRightArrow!.isEnabled = GameStateManager.selectedMotorIndex + 1 != Bikes.Count;
    }

    // ---- Lock and purchase panel -------------------------------------------------------------

    public void AdjustGarageLock()
    {
        // Set even if the method returns early; the panel itself is moved on the next FixedUpdate.
        panelGarageMotorPropertiesTransToBeSet = true;
        if (Bikes.Count == 0) return;
        var bike = Shown;
        // Lock widgets belong to the garage screen only. With another menu mode active, a bike
        // that is not owned takes the unlocked branch below, which hides them.
        bool locked = !bike.isOwned && MenuGlobals.isGarageActive && MenuGlobals.menuMode == MenuMode.Garage;
        if (locked)
        {
            MenuManager.SetShown(panelGarageLock, true);
            MenuManager.SetShown(panelParchaseBtnObj, true);
            MenuManager.SetShown(garageMotorPropertiesPanel, false);
            MenuManager.SetShown(panelGaragePlayBtn, false);
            MenuManager.SetShown(panelGarageUpgradeBtn, false);
            // Upgrading or painting a locked bike is not offered; the open panel slides out when
            // ApplyTopPanelFlags sees the cleared flag.
            ClearTopFlags();
            if (bike.isIAP)
            {
                MenuManager.SetShown(btnBuyBike, true);
                MenuManager.SetShown(btnUnlockBike, false);
                MenuManager.SetShown(lblBikeLevelRequirement, false);
                MenuManager.SetShown(lblBikePriceObj, false);
                MenuManager.SetShown(imgMoneyObj, false);
                MenuManager.SetShown(imgGoldObj, false);
                // The store price can be shown only after the product request has succeeded. Until
                // then the buy button is visible but disabled, and this method has to run again to
                // enable it.
                bool ready = TPIAPManager.requestState == IAPRequestState.RequestSuccess;
                MenuManager.SetShown(lblBikePriceIAPObj, ready);
                if (ready && lblBikePriceIAP.Alive()) lblBikePriceIAP!.text = TPIAPManager.GetBikePrice(bike.iapId_Android);
                if (btnBuyBike.Alive()) btnBuyBike!.isEnabled = ready;
                return;
            }
            // Chooses between two buttons: at level 4 with level 6 required, the unlock button and
            // the requirement text appear; at level 6 the plain buy button does. Unlocking costs a
            // key on top of the price.
            bool belowLevel = PlayerStats.level < bike.requiredLevel;
            if (lblBikeLevelRequirement.Alive()) lblBikeLevelRequirement!.text = LanguageHelper.GetRequireLevelText(bike.requiredLevel);
            if (lblBikePriceText.Alive()) lblBikePriceText!.text = bike.price.ToString(CultureInfo.CurrentCulture);
            if (lblBikePrice.Alive()) lblBikePrice!.text = Utility.IntToStr(bike.price);
            MenuManager.SetShown(lblBikePriceObj, true);
            MenuManager.SetShown(btnBuyBike, !belowLevel);
            MenuManager.SetShown(btnUnlockBike, belowLevel);
            MenuManager.SetShown(lblBikeLevelRequirement, belowLevel);
            MenuManager.SetShown(imgMoneyObj, !bike.isGold);
            MenuManager.SetShown(imgGoldObj, bike.isGold);
            MenuManager.SetShown(lblBikePriceIAPObj, false);
            // Undoes the disabled state that a store bike shown earlier may have left on this
            // shared button.
            if (!belowLevel && btnBuyBike.Alive()) btnBuyBike!.isEnabled = true;
            return;
        }
        MenuManager.SetShown(panelGarageLock, false);
        MenuManager.SetShown(panelParchaseBtnObj, false);
        MenuManager.SetShown(garageMotorPropertiesPanel, true);
        MenuManager.SetShown(panelGaragePlayBtn, true);
        MenuManager.SetShown(panelGarageUpgradeBtn, bike.brakingUpgradeCur < bike.brakingUpgradeMax);
        if (panelGarageUpgradeCostText.Alive())
            panelGarageUpgradeCostText!.text = Utility.IntToStr(bike.GetBrakingUpgradePrice() + bike.GetPowerUpgradePrice() + bike.GetHandlingUpgradePrice());
    }

    /// <summary>
    /// Page 0 is cash and any other value gold. A registered shop link takes precedence; otherwise
    /// the shop screen of PlayerDataHandler is opened, and if that is destroyed only the page is
    /// remembered.
    /// </summary>
    private void ShowShop(int page)
    {
        lastShopPage = page;
        if (MenuLinks.openShopPage != null)
        {
            MenuLinks.OpenShopPage(page);
            return;
        }
        if (PlayerDataHandler.IsDestroyed) return;
        var p = PlayerDataHandler.Instance;
        if (p.shopScreen.Alive()) p.shopScreen!.SetActive(true);
        if (page == 0) p.CoinShopScreenOn();
        else p.DaimondShopScreenOn();
    }

    // ---- Buying, unlocking, renting ----------------------------------------------------------

    public void OnGarageBuyBikeClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        var bike = Shown;
        // Stops a second press after a purchase from taking the price again.
        if (bike.isOwned) return;
        if (bike.isIAP)
        {
            // Only starts the store purchase and shows a wait message. Nothing is deducted and
            // ownership is not set here, so CompletePurchase is not called on this route.
            TPIAPManager.PurchaseNonconsumableProduct(bike.iapId_Android);
            MenuLinks.ShowMessage("Info", LanguageHelper.GetMessagePleaseWaitText(), LanguageHelper.GetOkText(), false, false);
            return;
        }
        if (bike.isGold)
        {
            // The balance is tested before anything is taken, so a shortfall leaves the gold
            // untouched and only opens the shop.
            if (PlayerStats.totalGold < bike.price)
            {
                ShowShop(1);
                return;
            }
            PlayerStats.totalGold -= bike.price;
        }
        else
        {
            if (PlayerStats.totalCash < bike.price)
            {
                ShowShop(0);
                return;
            }
            PlayerStats.totalCash -= bike.price;
        }
        CompletePurchase();
    }

    public void OnGarageUnlockBikeClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        var bike = Shown;
        if (bike.isOwned || bike.isIAP) return;
        int balance = bike.isGold ? PlayerStats.totalGold : PlayerStats.totalCash;
        // Needs a key and the full price together. With 1 key and 500 cash, a bike at 400 leaves 0
        // keys and 100 cash; without a key nothing is taken and the shop opens on the bike's
        // currency.
        if (PlayerStats.totalKeys <= 0 || balance < bike.price)
        {
            ShowShop(bike.isGold ? 1 : 0);
            return;
        }
        PlayerStats.totalKeys--;
        if (bike.isGold) PlayerStats.totalGold -= bike.price;
        else PlayerStats.totalCash -= bike.price;
        CompletePurchase();
    }

    /// <summary>
    /// Shared end of buying and unlocking; the caller must already have deducted the price, as no
    /// balance is checked here.
    /// </summary>
    private void CompletePurchase()
    {
        // Comes first because the lock panel and the stat rows redrawn below read this flag.
        Shown.isOwned = true;
        MotorManager.UpdateMotorOwningStates();
        AdjustGarageLock();
        HandleUpgradesUI();
        MenuLinks.unlockThumbnail?.Invoke(GameStateManager.selectedMotorIndex);
        TPGameServicesManager.PostMenuAchievements();
        ClearTopFlags();
        // The new bike is now a valid place to return to after a rent.
        lastSelectableMotorIndex = GameStateManager.selectedMotorIndex;
        // Saving follows all the changes above, so the new ownership, the reduced balance and the
        // selection are stored together.
        SaveManager.SaveCurrentMotorStats();
        SaveManager.SavePlayerStats();
        SaveManager.SaveSelectedMotorIndex();
        SaveManager.SaveAllGameData();
        Audio.PlayBuy();
    }

    /// <summary>Rents the shown bike for one ride once a rewarded advert has been watched to its end.</summary>
    public void RentBtnClick()
    {
        var ads = AdsManager.instance;
        if (!ads.Alive())
        {
            Debug.Log("MenuGarageManager! no advert service; the rent needs a watched advert");
            return;
        }
        // Grants nothing itself; the rent depends on the answer passed to OnRentAdvertAnswered.
        ads!.showRewarded("", OnRentAdvertAnswered);
    }

    /// <summary>
    /// A watched advert grants the rent, and so does an answer that no advert is available at all (the
    /// player is not made to pay for the service being down); an advert not loaded yet or closed before
    /// its end grants nothing.
    /// </summary>
    public void OnRentAdvertAnswered(RewardedVideoResponse response)
    {
        if (!response.canReward && response.reason != NoRewardReason.ADS_NOT_AVAILABLE) return;
        MenuGlobals.isRentedBike = true;
        // Must be read before the selection is put back below. With bike 5 shown and bike 2 last
        // owned, the rented index becomes 5 and the selected index 2, so the locked bike does not
        // stay selected.
        GameStateManager.rentedMotorIndex = GameStateManager.selectedMotorIndex;
        MenuManager.PlayClick();
        GameStateManager.selectedMotorIndex = lastSelectableMotorIndex;
        var menu = MenuManager.instance;
        // Last, so that the rent flag and both indices are in place when play starts.
        if (menu.Alive()) menu!.GaragePlayButton();
    }

    // ---- Upgrades ----------------------------------------------------------------------------

    private enum Stat { Power, Handling, Braking }

    /// <summary>
    /// Buys one level of one stat and returns true only when it was paid for; a locked bike, a full
    /// stat or too little cash returns false with the balance unchanged.
    /// </summary>
    private bool Upgrade(Stat stat)
    {
        var bike = Shown;
        int cur = stat switch { Stat.Power => bike.powerUpgradeCur, Stat.Handling => bike.handlingUpgradeCur, _ => bike.brakingUpgradeCur };
        int max = stat switch { Stat.Power => bike.powerUpgradeMax, Stat.Handling => bike.handlingUpgradeMax, _ => bike.brakingUpgradeMax };
        // Tested ahead of the click sound, so a press that cannot buy anything is silent.
        if (!bike.isOwned || cur >= max) return false;
        MenuManager.PlayClick();
        // The price depends on the number of levels already bought, so it has to be read before
        // the count goes up.
        int price = bike.GetUpgradePrice(cur);
        if (PlayerStats.totalCash < price)
        {
            // Passes this object and the handler's registered name along with the price, so the
            // name must match the one in the static constructor.
            if (stat == Stat.Braking) MenuLinks.CashShortfall(price, gameObject, nameof(MenuGarageManager), nameof(OnGarageUpgradeBrakingClicked));
            else ShowShop(1);
            return false;
        }
        PlayerStats.totalCash -= price;
        switch (stat)
        {
            case Stat.Power: bike.powerUpgradeCur++; break;
            case Stat.Handling: bike.handlingUpgradeCur++; break;
            default: bike.brakingUpgradeCur++; break;
        }
        // Redraws the bars and the next price from the raised level before the new state is saved.
        HandleUpgradesUI();
        SaveManager.SaveCurrentMotorStats();
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        Audio.PlayBuy();
        return true;
    }

    public void OnGarageUpgradePowerClicked() => Upgrade(Stat.Power);

    public void OnGarageUpgradeHandlingClicked() => Upgrade(Stat.Handling);

    public void OnGarageUpgradeBrakingClicked() => Upgrade(Stat.Braking);

    /// <summary>One level of all three stats, only when the cash covers all three prices.</summary>
    public void OnGarageUpgradeBickClicked()
    {
        var bike = Shown;
        // Summed before any purchase, since each bought level can change the price of the next.
        int total = bike.GetBrakingUpgradePrice() + bike.GetHandlingUpgradePrice() + bike.GetPowerUpgradePrice();
        if (PlayerStats.totalCash < total)
        {
            ShowShop(0);
            return;
        }
        // Each call tests ownership, level limit and cash again for its own stat, so a full stat
        // is passed over while the others still gain a level.
        Upgrade(Stat.Braking);
        Upgrade(Stat.Handling);
        Upgrade(Stat.Power);
        // Upgrade redraws only the stat rows; the combined price and the upgrade button are
        // refreshed here.
        AdjustGarageLock();
    }

    // ---- Paint, decals and gloves (the panels do the work) ----------------------------------

    public void OnGaragePaintCustomColorSelected() => Paint?.OnGaragePaintCustomColorSelected();

    /// <summary>
    /// This and the handlers below do nothing while no paint manager is alive.
    /// </summary>
    public void OnGaragePaintConfirmClicked() => Paint?.OnGaragePaintConfirmClicked();

    public void OnGaragePaintCancelClicked() => Paint?.OnGaragePaintCancelClicked();

    public void OnDecal1LeftClicked() => Paint?.OnDecal1LeftClicked();
    public void OnDecal2LeftClicked() => Paint?.OnDecal2LeftClicked();
    public void OnDecal3LeftClicked() => Paint?.OnDecal3LeftClicked();
    public void OnDecal4LeftClicked() => Paint?.OnDecal4LeftClicked();
    public void OnDecal1RightClicked() => Paint?.OnDecal1RightClicked();
    public void OnDecal2RightClicked() => Paint?.OnDecal2RightClicked();
    public void OnDecal3RightClicked() => Paint?.OnDecal3RightClicked();
    public void OnDecal4RightClicked() => Paint?.OnDecal4RightClicked();
    /// <summary>
    /// The four apply handlers are also reached by name through the static constructor's
    /// registrations, so they must stay callable without arguments.
    /// </summary>
    public void OnDecal1ApplyClicked() => Paint?.OnDecal1ApplyClicked();
    public void OnDecal2ApplyClicked() => Paint?.OnDecal2ApplyClicked();
    public void OnDecal3ApplyClicked() => Paint?.OnDecal3ApplyClicked();
    public void OnDecal4ApplyClicked() => Paint?.OnDecal4ApplyClicked();

    public void ResetDecals() => Paint?.ResetDecals();

    public void RefreshGloves() => Paint?.RefreshGloves();

    public void OnGloveClicked(GameObject gloveButton) => Paint?.OnGloveClicked(gloveButton);

    public void ClickLastSelectedGlove() => Paint?.ClickLastSelectedGlove();

    public void myGlovPanel() => Paint?.myGlovPanel();

    // ---- In-app offer canvas -----------------------------------------------------------------

    public void OpenInAppCanvas()
    {
        MenuManager.SetShown(InAppCanvas, true);
        // Both flags are raised along with the canvas and have to be lowered together in
        // OffInAppCanvas, otherwise the menu would still count as covered after it closes.
        MenuGlobals.isModalBackgroundLevel1Active = true;
        MenuGlobals.isSettingsActive = true;
    }

    public void OffInAppCanvas()
    {
        MenuManager.SetShown(InAppCanvas, false);
        MenuGlobals.isModalBackgroundLevel1Active = false;
        MenuGlobals.isSettingsActive = false;
    }
}
