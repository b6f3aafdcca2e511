/*
 * Lets the player try paint, decals and gloves on the garage's bike and pay for them, holding each
 * trial apart from what is owned. Paint and decals share one pattern: a browsed or picked look
 * goes straight onto the bike model, and only a confirm or apply writes it into the bike's
 * MotorProperties, takes the cash and saves. Leaving a preview or resetting the decals puts the
 * stored values back on the model. GameStateManager.selectedMotorIndex picks both the bike data
 * and the painter, so the two lists must keep the same order. Gloves have no preview: one click
 * selects an owned glove or buys a new one. The decal textures are computed pixel by pixel at the
 * end and shared by all slots.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// The garage's customisation: painting the shown bike from the spectrum (preview, then buy), the four
/// decal slots, and the rider's gloves. The decal apply handlers are retry targets of the shortfall
/// popup and are registered by name.
/// </summary>
public sealed class MenuGaragePaintManager : SingleBehaviour<MenuGaragePaintManager>
{
    public const string ClassName = nameof(MenuGaragePaintManager);

    /// <summary>One painter per bike stand of the garage, in catalogue order; empty where the screen has its own single bike.</summary>
    public readonly List<MenuMotorPainter> painters = new();
    private MenuMotorPainter? singlePainter;

    /// <summary>The painter of the bike on show.</summary>
    public MenuMotorPainter? activeMotorPainter
    {
        // The index is clamped, so with three painters a selected index of 5 still gives the third
        // one, whereas ShownBike gives null for an index outside its list. A non-null painter
        // therefore does not prove that there is a shown bike.
        get => painters.Count > 0 ? painters[Math.Clamp(GameStateManager.selectedMotorIndex, 0, painters.Count - 1)] : singlePainter;
        // The value set here is only returned while the painters list is empty; once stands are
        // listed, the selected index decides.
        set => singlePainter = value;
    }
    public GameObject? paintBuyClick;
    public MenuItemTweener? panelGaragePaint;
    public MenuItemMover? panelGaragePaintMover;
    public GameObject? colorPicPopup;

    /// <summary>The paint panel's picker (the one registered at creation when none was given).</summary>
    public MyColorPickerForUI? picker;

    public MyColorPickerForUI? Picker => picker ?? MyColorPickerForUI.Instance;
    public Label? lblPaintPrice;

    /// <summary>The decal pictures; index 0 is the empty decal.</summary>
    public readonly List<Texture2D> decals = new(DecalArt.All);
    /// <summary>
    /// The decal being browsed in each slot, counted from 0. It differs from the bike's stored
    /// decal until it is applied, and ResetDecals loads it again from the bike on show.
    /// </summary>
    public readonly int[] tmpSelectedDecalIndex = new int[4];
    public readonly Sprite?[] imgDecal = new Sprite?[4];
    public readonly GameObject?[] btnDecal = new GameObject?[4], btnDecalApply = new GameObject?[4], panelDecalPrice = new GameObject?[4];
    public readonly Label?[] lblDecalPrice = new Label?[4];

    /// <summary>
    /// Entry i must be the button of glove i, because ownership and selection are looked up with
    /// the same index. In each button, child 2 is the overlay and child 3 the owned badge, so the
    /// order of children matters.
    /// </summary>
    public readonly List<GameObject> MyGlovList = new();
    public readonly List<GameObject> gloveBuyPanels = new();
    public GameObject? myGlowBtn;
    /// <summary>
    /// Set before OnGloveClicked tests whether buttons are ready, so even an ignored press can be
    /// replayed through ClickLastSelectedGlove.
    /// </summary>
    public GameObject? lastClickedGlove;

    /// <summary>Draws the bikes' thumbnails; told when a bike's look is bought.</summary>
    public GarageThumbnailStudio? studio;

    /// <summary>
    /// The object the shortfall popup calls back for a decal: the garage's own, under its class name,
    /// where the garage runs; this panel's own on a screen of its own.
    /// </summary>
    public GameObject? retryTarget;
    /// <summary>
    /// Only used while retryTarget is alive; otherwise the popup is given this object and
    /// ClassName.
    /// </summary>
    public string retryClass = ClassName;

    /// <summary>The "fitted" / "no decal" note of each slot while the browsed decal is the stored one.</summary>
    public readonly Label?[] lblDecalState = new Label?[4];

    /// <summary>
    /// These names must equal the text that ApplyDecalClicked puts together from the slot number.
    /// Renaming a handler changes the nameof here but not that text, and the popup's retry would
    /// then ask for a name that is not registered.
    /// </summary>
    static MenuGaragePaintManager()
    {
        MethodRegistry.Register<MenuGaragePaintManager>(nameof(OnDecal1ApplyClicked), g => g.OnDecal1ApplyClicked());
        MethodRegistry.Register<MenuGaragePaintManager>(nameof(OnDecal2ApplyClicked), g => g.OnDecal2ApplyClicked());
        MethodRegistry.Register<MenuGaragePaintManager>(nameof(OnDecal3ApplyClicked), g => g.OnDecal3ApplyClicked());
        MethodRegistry.Register<MenuGaragePaintManager>(nameof(OnDecal4ApplyClicked), g => g.OnDecal4ApplyClicked());
    }

    /// <summary>Registers the retry targets and the message box's paint answers (also done when the class is first used).</summary>
    public static void RegisterHooks()
    {
        // Instance is looked up when the answer arrives, not now, so the hook does not hold on to
        // one particular manager. Plain assignment also means that calling this repeatedly
        // replaces the hook instead of stacking answers.
        MessageBoxHooks.garagePaintConfirm = () => Instance.OnGaragePaintConfirmClicked();
        MessageBoxHooks.garagePaintCancel = () => Instance.OnGaragePaintCancelClicked();
    }

    protected override void Awake()
    {
        RegisterHooks();
    }

    protected override void Start()
    {
        // Dresses every stand when there are several. The ResetDecals call after it is what sets
        // up the slots on a screen with a single bike, where this step is skipped.
        if (painters.Count > 0) ApplyStoredLooks();
        ResetDecals();
        RefreshGloves();
        ExitPaintPreview();
    }

    /// <summary>
    /// Gives null for an index outside the catalogue instead of clamping it, so callers have to
    /// test the result before they read prices or stored looks.
    /// </summary>
    public static MotorProperties? ShownBike
    {
        get
        {
            var bikes = MotorManager.Instance.motorProperties;
            int i = GameStateManager.selectedMotorIndex;
            return i >= 0 && i < bikes.Count ? bikes[i] : null;
        }
    }

    // ---- paint ----

    /// <summary>The paint toggle: the pickers go to the bike's stored position and any preview is left.</summary>
    public void OnGaragePaintClicked()
    {
        var bike = ShownBike;
        if (bike == null) return;
        var p = bike.selectedColorThumbPosition;
        // This moves only the widget-kit picker; the paint panel's own picker is moved by
        // ExitPaintPreview below.
        MyColorPicker.Instance?.SetThumbPosition(p.X, p.Y, p.Z);
        if (lblPaintPrice.Alive()) lblPaintPrice!.text = Utility.IntToStr(bike.paintPrice);
        ExitPaintPreview();
    }

    /// <summary>
    /// Serves both cancel and purchase: it always returns to the stored thumb position, so whoever
    /// calls it decides the outcome by what is stored beforehand.
    /// </summary>
    public void ExitPaintPreview()
    {
        var picker = Picker;
        var bike = ShownBike;
        if (picker != null && bike != null)
        {
            var p = bike.selectedColorThumbPosition;
            // Moving the thumb samples the spectrum there and updates the picker's value, which is
            // why picker.Value can be used as the bought colour just below.
            picker.SetThumbPosition(p.X, p.Y, p.Z);
            // A bike never painted keeps the colour it came with.
            var painter = activeMotorPainter;
            if (painter != null) painter.SetColor(p == bike.defaultColorThumbPosition ? painter.StockColor : picker.Value);
        }
        // Last, because putting the thumb back fires the picker's change, which would preview that colour.
        Menus2UI.SetShown(paintBuyClick, false);
        if (panelGaragePaintMover.Alive()) panelGaragePaintMover!.isInside = false;
        MenuGlobals.isPaintPreviewActive = false;
    }

    /// <summary>
    /// Paints the model and raises the preview flags, but stores and charges nothing. The
    /// isPaintActive test keeps thumb moves made by code, such as the one in ExitPaintPreview at
    /// start, from opening a preview while the paint panel is not in use.
    /// </summary>
    public void OnGaragePaintCustomColorSelected()
    {
        try
        {
            if (!MenuGlobals.isPaintActive) return;
            activeMotorPainter?.SetColor(Picker!.Value);
            Menus2UI.SetShown(paintBuyClick, true);
            if (panelGaragePaintMover.Alive()) panelGaragePaintMover!.isInside = true;
            MenuGlobals.isPaintPreviewActive = true;
        }
        catch (Exception ex)
        {
            Debug.Log(string.Format("ex : {0} ", ex));
        }
    }

    public void OnGaragePaintConfirmClicked()
    {
        Menus2UI.Click();
        var bike = ShownBike;
        var picker = Picker;
        if (bike == null || picker == null) return;
        // Too little cash opens the shop and returns before anything is stored, so the preview
        // stays up and the player can confirm again later.
        if (PlayerStats.totalCash < bike.paintPrice)
        {
            GarageHooks.openShopPage?.Invoke(1);
            return;
        }
        // The purchase is kept as a spectrum position, not a colour; StoredColor works the colour
        // out from it again. It has to be stored before ExitPaintPreview, which would otherwise
        // put the old paint back on the bike just paid for.
        bike.selectedColorThumbPosition = picker.GetThumbPosition();
        Look.BikePaints.Record(MotorManager.Instance.motorProperties.IndexOf(bike), picker.Value);
        PlayerStats.totalCash -= bike.paintPrice;
        ExitPaintPreview();
        SaveManager.SaveCurrentMotorStats();
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        Menus2UI.Buy();
        Menus2UI.SetShown(colorPicPopup, false);
        // The picker is put away with its panel, so the panel is not left open around an empty space.
        MenuGlobals.isPaintActive = false;
        RefreshShownThumbnail();
    }

    public void OnGaragePaintCancelClicked()
    {
        Menus2UI.Click();
        ExitPaintPreview();
    }

    // ---- decals ----

    private int StoredDecal(MotorProperties bike, int slot) => slot switch
    {
        0 => bike.decal1Index,
        1 => bike.decal2Index,
        2 => bike.decal3Index,
        _ => bike.decal4Index,
    };

    /// <summary>
    /// Slots count from 0 while the fields count from 1, and anything other than 0 to 2 lands in
    /// the fourth field, matching StoredDecal. This changes memory only, so the caller has to save.
    /// </summary>
    private static void StoreDecal(MotorProperties bike, int slot, int index)
    {
        switch (slot)
        {
            case 0: bike.decal1Index = index; break;
            case 1: bike.decal2Index = index; break;
            case 2: bike.decal3Index = index; break;
            default: bike.decal4Index = index; break;
        }
    }

    /// <summary>
    /// Compares the browsed decal with the stored one, so a new choice must be stored before this
    /// is called. With decal 2 stored, browsing 2 shows the state note, browsing 4 shows apply and
    /// the price, and browsing 0 shows apply without a price, since removal is free.
    /// </summary>
    private void UpdateDecalUI(int slot)
    {
        var bike = ShownBike;
        int index = tmpSelectedDecalIndex[slot];
        if (imgDecal[slot].Alive())
        {
            imgDecal[slot]!.spriteName = "dcl" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Index 0, or one past the list, has no texture; the empty decal is also drawn at a
            // quarter of full opacity.
            imgDecal[slot]!.texture = index > 0 && index < decals.Count ? decals[index] : null;
            imgDecal[slot]!.alpha = index > 0 ? 1f : 0.25f;
        }
        if (bike == null) return;
        bool stored = index == StoredDecal(bike, slot);
        Menus2UI.SetShown(btnDecal[slot], !stored);
        Menus2UI.SetShown(btnDecalApply[slot], !stored);
        Menus2UI.SetShown(panelDecalPrice[slot], !stored && index != 0);
        if (!stored && index != 0 && lblDecalPrice[slot].Alive()) lblDecalPrice[slot]!.text = Utility.IntToStr(bike.decalPrice);
        if (lblDecalState[slot].Alive())
        {
            Menus2UI.SetShown(lblDecalState[slot], stored);
            lblDecalState[slot]!.key = index == 0 ? "GarageDecalNone" : "GarageDecalFitted";
        }
    }

    private void ApplyDecal(int slot) => ShowDecal(activeMotorPainter, slot, tmpSelectedDecalIndex[slot]);

    /// <summary>Puts decal <paramref name="index"/> (0 = none) on a painter's slot surfaces, flat or 3D.</summary>
    private void ShowDecal(MenuMotorPainter? painter, int slot, int index)
    {
        if (painter == null) return;
        // The painter numbers its slots from 1, hence the added 1 here and in the loop.
        painter.SetDecalActivation(slot + 1, index != 0);
        var picture = index > 0 && index < decals.Count ? decals[index] : null;
        foreach (var o in painter.DecalObjects(slot + 1))
        {
            if (!o.Alive()) continue;
            if (o.GetComponent<Sprite>() is { } s) s.texture = picture;
            // A surface may be a flat sprite or a mesh, so both are tried. For index 0 the picture
            // is null, which also clears the old texture from the hidden surface.
            if (o.GetComponent<MeshRenderer>() is { } r)
                foreach (var m in r.sharedMaterials)
                    if (m != null) m.mainTexture = picture;
        }
    }

    /// <summary>The colour a stored spectrum position stands for on the paint panel's picker.</summary>
    private Color StoredColor(MenuMotorPainter painter, MotorProperties bike)
    {
        var p = bike.selectedColorThumbPosition;
        var picker = Picker;
        // The default position marks a bike that was never painted, so it gets its own colour and
        // not the spectrum's colour at that point. For other positions ColorAt reads the colour
        // without moving the thumb, so colouring all the stands raises no picker change and starts
        // no preview.
        if (p == bike.defaultColorThumbPosition || picker == null) return painter.StockColor;
        return picker.ColorAt(p);
    }

    /// <summary>
    /// Every stand shows its bike's bought paint and decals (not only the bike on show), so the bikes
    /// and their thumbnails look as the player left them; then the thumbnails are drawn again.
    /// </summary>
    public void ApplyStoredLooks()
    {
        var bikes = MotorManager.Instance.motorProperties;
        // Stops at the shorter list, so a stand without a bike, or a bike without a stand, is left
        // out.
        for (int i = 0; i < painters.Count && i < bikes.Count; i++)
        {
            var painter = painters[i];
            painter.SetColor(StoredColor(painter, bikes[i]));
            Look.BikePaints.Record(i, painter.GetColor());
            for (int s = 0; s < 4; s++) ShowDecal(painter, s, StoredDecal(bikes[i], s));
        }
        // The loop put the stored decals on the models; this brings the browsed indices and the
        // slot buttons of the shown bike back in line with them.
        ResetDecals();
        studio?.RefreshAll();
    }

    /// <summary>Draws the shown bike's thumbnail again after its look was bought.</summary>
    private void RefreshShownThumbnail() => studio?.Refresh(GameStateManager.selectedMotorIndex);

    private void Browse(int slot, int step)
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        int count = Math.Max(1, decals.Count);
        // Adding count keeps the sum from going negative, because the remainder in C# takes the
        // sign of its left side. With six decals, stepping left from 0 gives (6 + 0 - 1) % 6 = 5,
        // and stepping right from 5 gives 12 % 6 = 0. The minimum of 1 above avoids dividing by
        // zero when the list is empty.
        tmpSelectedDecalIndex[slot] = (count + tmpSelectedDecalIndex[slot] + step) % count;
        UpdateDecalUI(slot);
        ApplyDecal(slot);
    }

    public void OnDecal1LeftClicked() => Browse(0, -1);
    public void OnDecal2LeftClicked() => Browse(1, -1);
    public void OnDecal3LeftClicked() => Browse(2, -1);
    public void OnDecal4LeftClicked() => Browse(3, -1);
    public void OnDecal1RightClicked() => Browse(0, 1);
    public void OnDecal2RightClicked() => Browse(1, 1);
    public void OnDecal3RightClicked() => Browse(2, 1);
    public void OnDecal4RightClicked() => Browse(3, 1);

    /// <summary>
    /// Drops unpaid browsing in all four slots. After another bike is selected the indices still
    /// describe the previous one until this runs. Without a shown bike each slot falls back to the
    /// empty decal.
    /// </summary>
    public void ResetDecals()
    {
        var bike = ShownBike;
        for (int s = 0; s < 4; s++)
        {
            tmpSelectedDecalIndex[s] = bike == null ? 0 : StoredDecal(bike, s);
            UpdateDecalUI(s);
            ApplyDecal(s);
        }
    }

    private void ApplyDecalClicked(int slot)
    {
        if (!MenuGlobals.isButtonsReady) return;
        var bike = ShownBike;
        if (bike == null) return;
        int index = tmpSelectedDecalIndex[slot];
        // Applying what is already fitted ends here, so a repeated click or a late retry cannot
        // charge twice.
        if (index == StoredDecal(bike, slot)) return;
        Menus2UI.Click();
        if (index == 0)
        {
            StoreDecal(bike, slot, 0);
            UpdateDecalUI(slot);
            ApplyDecal(slot);
            SaveManager.SaveCurrentMotorStats();
            SaveManager.SaveAllGameData();
            RefreshShownThumbnail();
            return;
        }
        if (PlayerStats.totalCash < bike.decalPrice)
        {
            var target = retryTarget.Alive() ? retryTarget! : gameObject;
            string cls = retryTarget.Alive() ? retryClass : ClassName;
            // Slot 2 gives "OnDecal3ApplyClicked", one of the names registered in the static
            // constructor. The browsed index is left alone, so a retry comes back into this method
            // with the same choice and checks the cash again.
            string method = "OnDecal" + (slot + 1) + "ApplyClicked";
            if (MenuLinks.cashShortfall != null) MenuLinks.CashShortfall(bike.decalPrice, target, cls, method);
            else PopupIAPManager.Instance.HandleCashPopup(bike.decalPrice, target, cls, method);
            return;
        }
        PlayerStats.totalCash -= bike.decalPrice;
        // Stored before the slot is redrawn, because UpdateDecalUI decides between the apply
        // button and the fitted note by comparing with the stored index.
        StoreDecal(bike, slot, index);
        UpdateDecalUI(slot);
        ApplyDecal(slot);
        SaveManager.SaveCurrentMotorStats();
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        Menus2UI.Buy();
        RefreshShownThumbnail();
    }

    public void OnDecal1ApplyClicked() => ApplyDecalClicked(0);
    public void OnDecal2ApplyClicked() => ApplyDecalClicked(1);
    public void OnDecal3ApplyClicked() => ApplyDecalClicked(2);
    public void OnDecal4ApplyClicked() => ApplyDecalClicked(3);

    // ---- gloves ----

    private static void EnsureGloveList()
    {
        while (Globals.gloveOwningList.Count < Globals.gloveCount) Globals.gloveOwningList.Add(Globals.gloveOwningList.Count == 0);
    }

    /// <summary>Gives glove 0, which every rider owns from the start, the owned badge it is built with.</summary>
    public static void MarkStarterGlove(GameObject entry) => ShowOwnedBadge(entry, true);

    /// <summary>
    /// Restyles the badge but does not switch it on or off; callers do that, since the selected
    /// glove hides its badge. Owning a glove also hides the badge's first two children. A button
    /// with fewer than four children has no badge and is skipped.
    /// </summary>
    private static void ShowOwnedBadge(GameObject? entry, bool owned)
    {
        if (!entry.Alive()) return;
        var t = entry!.transform;
        if (t.childCount < 4) return;
        var badge = t.GetChild(3).gameObject;
        var s = badge.GetComponent<Sprite>();
        if (owned && s != null)
        {
            s.spriteName = "check";
            s.color = UITheme.Teal;
            s.size = new Vector2(20, 20);
        }
        for (int i = 0; i < badge.transform.childCount && i < 2; i++) badge.transform.GetChild(i).gameObject.SetActive(!owned);
    }

    public void RefreshGloves()
    {
        // Pads the ownership list up to the glove count, with only the very first entry of an
        // empty list set to owned, so the loop can index it by glove.
        EnsureGloveList();
        // Starts at 1 because glove 0 gets its badge from MarkStarterGlove.
        for (int i = 1; i < Globals.gloveCount && i < MyGlovList.Count; i++)
        {
            if (!Globals.gloveOwningList[i]) continue;
            ShowOwnedBadge(MyGlovList[i], true);
            MyGlovList[i].transform.GetChild(3).gameObject.SetActive(true);
        }
        int sel = Globals.selectedGloveIndex;
        // Has to follow the loop, which has just switched on the badge of every owned glove it
        // reached, the selected one included.
        if (sel >= 0 && sel < MyGlovList.Count && MyGlovList[sel].transform.childCount >= 4) MyGlovList[sel].transform.GetChild(3).gameObject.SetActive(false);
    }

    public void OnGloveClicked(GameObject gloveButton)
    {
        lastClickedGlove = gloveButton;
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        if (!int.TryParse(gloveButton.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) return;
        // Buttons are named by number from 1, so the button "3" stands for glove 2. A name that is
        // not a number, or one out of range, is ignored.
        int glove = n - 1;
        EnsureGloveList();
        if (glove < 0 || glove >= Globals.gloveCount) return;
        int before = Globals.selectedGloveIndex;
        if (Globals.gloveOwningList[glove])
        {
            Globals.selectedGloveIndex = glove;
            SetOverlay(gloveButton, false);
            SaveManager.SaveGloves();
        }
        else
        {
            // A glove with no listed price costs int.MaxValue, which sends the player to the shop
            // instead of reading past the array or giving the glove away.
            int price = glove < Globals.glovePrices.Length ? Globals.glovePrices[glove] : int.MaxValue;
            if (PlayerStats.totalCash < price)
            {
                GarageHooks.openShopPage?.Invoke(0);
                return;
            }
            PlayerStats.totalCash -= price;
            if (glove < gloveBuyPanels.Count) Menus2UI.SetShown(gloveBuyPanels[glove], false);
            Globals.gloveOwningList[glove] = true;
            Globals.selectedGloveIndex = glove;
            ShowOwnedBadge(gloveButton, true);
            SetOverlay(gloveButton, false);
            SaveManager.SavePlayerStats();
            SaveManager.SaveGloves();
            SaveManager.SaveAllGameData();
            Menus2UI.Buy();
        }
        // Clicking the glove already worn changes nothing here. Otherwise the badge returns to the
        // previous glove and leaves the new one. The new index was range-checked above, so only
        // its upper bound against the button list needs testing.
        if (before != Globals.selectedGloveIndex)
        {
            if (before >= 0 && before < MyGlovList.Count && MyGlovList[before].transform.childCount >= 4) MyGlovList[before].transform.GetChild(3).gameObject.SetActive(true);
            int now = Globals.selectedGloveIndex;
            if (now < MyGlovList.Count && MyGlovList[now].transform.childCount >= 4) MyGlovList[now].transform.GetChild(3).gameObject.SetActive(false);
            MarkSelectedGlove();
        }
    }

    private static void SetOverlay(GameObject button, bool on)
    {
        if (button.transform.childCount >= 3) button.transform.GetChild(2).gameObject.SetActive(on);
    }

    /// <summary>Moves the selection ring to the selected glove's button.</summary>
    public void MarkSelectedGlove()
    {
        Look.GarageGloves.Apply();
        // Recolours every button, so it needs no knowledge of the previous selection and can be
        // called at any time.
        for (int i = 0; i < MyGlovList.Count; i++)
            if (MyGlovList[i].GetComponent<Sprite>() is { } s) s.color = i == Globals.selectedGloveIndex ? UITheme.Accent : UITheme.Panel;
    }

    /// <summary>
    /// Runs the whole click again, so ownership and cash are checked afresh; a glove that was too
    /// dear before is bought if the cash now suffices.
    /// </summary>
    public void ClickLastSelectedGlove()
    {
        if (lastClickedGlove.Alive()) OnGloveClicked(lastClickedGlove!);
    }

    public void myGlovPanel()
    {
        MenuGlobals.isMyGloveActive = !MenuGlobals.isMyGloveActive;
        Menus2UI.SetShown(myGlowBtn, MenuGlobals.isMyGloveActive);
    }
}

/// <summary>The decal pictures, drawn once: stripes, checks, flames, a star and dots on a clear ground.</summary>
public static class DecalArt
{
    public const int Size = 64;
    private static List<Texture2D>? all;

    /// <summary>
    /// Built on first use and then shared. The position in the list is the kind passed to Make, and
    /// kind 0 matches no pattern, which makes entry 0 the fully clear, empty decal.
    /// </summary>
    public static IReadOnlyList<Texture2D> All => all ??= Enumerable.Range(0, 6).Select(Make).ToList();

    private static Texture2D Make(int kind)
    {
        // A new array is all zeros, so each pixel the pattern skips stays fully transparent.
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Pixel centres mapped to about -0.492 to 0.492, with 0 in the middle of the
                // picture. Rows run from the top, so v grows downwards.
                float u = (x + 0.5f) / Size - 0.5f, v = (y + 0.5f) / Size - 0.5f;
                // Kinds 1 and 2 work in 8-pixel steps. Kind 3 narrows from a half-width of 0.45 as
                // v grows, with a sine rippling its edge. Kind 5 repeats a 4 by 4 grid of dots
                // with a radius of 0.3 of a cell (0.09 is its square); the added 2 keeps the
                // remainder's left side positive.
                bool on = kind switch
                {
                    1 => ((x + y) / 8) % 2 == 0,
                    2 => ((x / 8) + (y / 8)) % 2 == 0,
                    3 => v > -0.45f && MathF.Abs(u) < (0.45f - (v + 0.45f) * 0.45f) * (0.75f + 0.25f * MathF.Sin(v * 40f)),
                    4 => StarInside(u, v),
                    5 => MathF.Pow((u * 4 + 2) % 1 - 0.5f, 2) + MathF.Pow((v * 4 + 2) % 1 - 0.5f, 2) < 0.09f,
                    _ => false,
                };
                if (!on) continue;
                int o = (y * Size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = 235;
            }
        return px.ToTexture(Size, Size);
    }

    private static bool StarInside(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
        // The star's radius depends on the angle. The cosine reaches full size every 72 degrees,
        // giving five points at radius 0.42, and falls to zero halfway between them, leaving 0.22.
        // Cubing makes the points slimmer, and at plus or minus 180 degrees the cosine is zero on
        // both sides, so no seam shows.
        float edge = 0.22f + 0.2f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        return r < edge;
    }
}
