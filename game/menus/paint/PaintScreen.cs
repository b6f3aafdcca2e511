/*
 * Assembles the paint, decal and glove controls from code and wires them to a
 * MenuGaragePaintManager, which receives the clicks and colour changes. There are two entry
 * points: Build makes a free-standing panel with a flat sprite bike, while InstallInGarage fits
 * the same controls into an existing garage scene with 3D stands. Both share BuildPicker,
 * BuildDecals and BuildGloves, which store the widgets they create in the manager's fields and
 * lists. The class keeps no state of its own. Each entry point adds the manager to an inactive
 * holder, fills it, activates the holder and only then marks the selected glove.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// Builds the garage's customisation panel in the widget kit: the bike on show (its body takes the
/// paint, its four decal surfaces the decals), the spectrum with its buy button, the decal slots and
/// the glove strip.
/// </summary>
public static class PaintScreen
{
    public static MenuGaragePaintManager Build(Transform root)
    {
        // The holder is switched off before the manager is added and stays off until the controls
        // below have been built, so the manager becomes active with its fields and lists already
        // filled.
        var holder = new GameObject("panelGaragePaint");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var g = holder.AddComponent<MenuGaragePaintManager>();
        g.panelGaragePaint = null;

        // The bike on its stand.
        var stage = UIKit.Card(holder.transform, "panelBikeStage", 600, 470, UITheme.PanelDark).At(-320, 50);
        var painter = stage.gameObject.AddComponent<MenuMotorPainter>();
        // Fills the painter's lists of paintable widgets and decal objects, so the painter goes to
        // the manager on the next line with its bike complete.
        BuildBike(stage.transform, painter);
        g.activeMotorPainter = painter;
        // The name is read once, here; with no bike on show the label starts empty.
        var name = Menus2UI.Text(stage.transform, "lblBikeName", MenuGaragePaintManager.ShownBike?.nickName ?? "", 30, 0, 200, Color.white, bold: true);
        name.applyGradient = true;
        name.gradientTop = UITheme.AccentLight;
        name.gradientBottom = UITheme.Accent;

        // Positions inside this card are measured from its centre, so its edges lie at x ±280 and
        // y ±290. The spectrum runs from y 235 down to 85, and the four decal rows are centred at
        // -5, -73, -141 and -209.
        var side = UIKit.Card(holder.transform, "panelCustomise", 560, 580, UITheme.PanelDark).At(330, -5);
        Menus2UI.Keyed(side.transform, "lblPaintTitle", "Paint", 28, -250, 265, UITheme.AccentLight, bold: true, left: true);
        BuildPicker(side.transform, g, -65, 235);
        BuildBuy(side.transform, g, 205, 200);
        Menus2UI.Keyed(side.transform, "lblDecalsTitle", "Decals", 28, -250, 40, UITheme.AccentLight, bold: true, left: true);
        BuildDecals(side.transform, g, 520, -5);
        var gloves = UIKit.Card(holder.transform, "panelGloves", 600, 110, UITheme.PanelDark).At(-320, -270);
        Menus2UI.Keyed(gloves.transform, "lblGlovesTitle", "Gloves", 20, -285, 42, UITheme.AccentLight, bold: true, left: true);
        // Ten buttons per row at a step of 57 run from x -256 to 257. Each is 52 wide, which
        // leaves a gap of 5 and keeps the row inside the 600 wide card.
        BuildGloves(gloves.transform, g, 10, -256, 4, 57);
        holder.SetActive(true);
        // Needs the glove list that BuildGloves has just filled, so it has to come after it.
        g.MarkSelectedGlove();
        return g;
    }

    /// <summary>
    /// Puts the customisation into the garage of the menu scene: a painter with 3D decal surfaces on
    /// every bike stand, the paint, decal and glove panels in the garage's side panels, the thumbnail
    /// strip with its pictures, and the garage as the shortfall popup's target for the decals.
    /// </summary>
    public static MenuGaragePaintManager InstallInGarage(MenuSceneContext ctx)
    {
        // The context must already hold the garage, its stands and the side panels: this method
        // only adds to them. As in Build, the manager sits on an inactive holder until its
        // painters and controls are in place.
        var garage = ctx.garage;
        var holder = new GameObject("MenuGaragePaintManager");
        holder.transform.SetParent(ctx.root.transform, false);
        holder.SetActive(false);
        var g = holder.AddComponent<MenuGaragePaintManager>();
        foreach (var stand in garage.motorStands)
        {
            // One painter per stand, added to the manager in the order of motorStands, so a
            // painter and its stand share the same index.
            var painter = stand.AddComponent<MenuMotorPainter>();
            // Paintable parts are found by material name: a renderer's material takes part only if
            // it is called exactly "BikePaint". Inactive children are searched too, so a stand
            // that is hidden at this moment still gets its materials registered.
            foreach (var r in stand.GetComponentsInChildren<MeshRenderer>(true))
                foreach (var m in r.sharedMaterials)
                    if (m != null && m.name == "BikePaint") painter.materialsToBeColored.Add(m);
            AddDecalSurfaces(stand, painter);
            // The stand's glowing ring is a detail the lowest graphics quality goes without.
            var ring = stand.transform.Find("TurntableRing");
            // A stand without a child of that name is accepted; it just has nothing to drop for
            // low graphics.
            if (ring != null) painter.toBeDeactivatedOnLowGfx.Add(ring.gameObject);
            g.painters.Add(painter);
        }
        // Created after the loop, when the stands have their painters and decal quads. The
        // thumbnail strip at the end of this method takes its pictures from this studio, so
        // Prepare has to run before the strip wakes.
        var studio = new GameObject(nameof(GarageThumbnailStudio)).AddComponent<GarageThumbnailStudio>();
        studio.Prepare(garage.motorStands);
        g.studio = studio;
        // The target is handed over as an object plus a class name in text; nameof keeps that text
        // correct if the class is renamed.
        g.retryTarget = garage.gameObject;
        g.retryClass = nameof(MenuGarageManager);
        g.panelGaragePaintMover = garage.panelGaragePaintMover;
        garage.paint = g;

        // Panel positions are measured from the centre, so h / 2 is the top edge and -h / 2 the
        // bottom. The spectrum starts 56 below the top and is 40 narrower than the panel, 20 on
        // each side.
        float w = MenuScene.GarageSideWidth, h = MenuScene.GarageSideHeight;
        BuildPicker(ctx.colorPicker, g, 0, h / 2 - 56, w - 40, 150);
        // Dragging the thumb across the spectrum must not spin the garage camera behind it.
        g.picker!.onHeld += held =>
        {
            // The camera is looked up each time the hold state changes, not stored, and a scene
            // without one is tolerated. The flag follows held, so letting go of the thumb clears
            // it again.
            var orbit = EngineObject.FindObjectOfType<RTSCam>();
            if (orbit != null) orbit.dfDragFlag = held;
        };
        BuildGaragePaintFoot(ctx.colorPicker, ctx.paintPanel, g, garage);
        // With rows 68 apart the four slots are centred 92, 160, 228 and 296 below the panel's top
        // edge, which leaves the bottom for the hint.
        BuildDecals(ctx.decalsPanel, g, w - 24, h / 2 - 92);
        Menus2UI.Keyed(ctx.decalsPanel, "lblDecalsHint", "GarageDecalsHint", 15, 0, -h / 2 + 28, UITheme.TextDim);
        var marker = UIKit.Sprite(ctx.glovesPanel, "imgGloveSelection", "panel_outline", UITheme.AccentLight, 60, 70);
        marker.type = SpriteType.Sliced;
        marker.raycastTarget = false;
        // Five per row at a step of 64 run from x -128 to 128, centred on the panel. The second
        // row lies 90 lower, at y -10.
        BuildGloves(ctx.glovesPanel, g, 5, -128, 80, 64);
        // The marker was created before the gloves, so it would otherwise stay ahead of them in
        // the child order; this moves it behind the last glove.
        marker.transform.SetAsLastSibling();
        garage.imgGloveSelectionTrans = marker.transform;
        // Cleared first so that a list with older entries does not shift the numbering: position i
        // must be glove i, because selectedGloveIndex is used to index it just below.
        garage.gloveButtons.Clear();
        foreach (var glove in g.MyGlovList) garage.gloveButtons.Add(glove.transform);
        // An index outside the list leaves the marker where it was created. Copying the local
        // position works because the marker and the buttons have the same parent.
        if (Globals.selectedGloveIndex >= 0 && Globals.selectedGloveIndex < garage.gloveButtons.Count)
            marker.transform.localPosition = garage.gloveButtons[Globals.selectedGloveIndex].localPosition;
        Menus2UI.Keyed(ctx.glovesPanel, "lblGlovesHint", "GarageGlovesHint", 15, 0, -h / 2 + 28, UITheme.TextDim);
        holder.SetActive(true);
        g.MarkSelectedGlove();

        var thumbs = new GameObject(nameof(MenuThumbnailManager));
        thumbs.transform.SetParent(ctx.root.transform, false);
        // MenuThumbnailManager.Awake builds the entries and gives up at once if thumbnailParent is
        // null; it also reads studio for the pictures. Both fields are therefore set while the
        // object is inactive, and activating it comes last.
        thumbs.SetActive(false);
        var strip = thumbs.AddComponent<MenuThumbnailManager>();
        strip.thumbnailParent = ctx.thumbnailParent;
        strip.studio = studio;
        thumbs.SetActive(true);
        // A plain assignment to a static field, so installing again replaces the former garage's
        // handler instead of adding a second one. Entries read the field when pressed, so setting
        // it after the strip is built is early enough.
        MenuThumbnailManager.onThumbnailClicked = garage.OnGarageThumbnailClicked;
        return g;
    }

    /// <summary>Quads carrying the decals on the stand's bike, one material per slot, hidden until a decal is fitted.</summary>
    private static void AddDecalSurfaces(GameObject stand, MenuMotorPainter painter)
    {
        // Looks at direct children only, with a case-sensitive match on the start of the name. If
        // several match, the last one wins.
        Transform? bike = null;
        for (int i = 0; i < stand.transform.childCount; i++)
            if (stand.transform.GetChild(i).name.StartsWith("Bike", StringComparison.Ordinal)) bike = stand.transform.GetChild(i);
        // Without a bike the painter gets neither decal materials nor quads, and the rest of the
        // stand still works.
        if (bike == null) return;
        // Each silhouette says where its tank, tail and helmet are.
        var spots = Look.BikeModels.DecalSpots(bike.GetComponent<Look.BikeBuild>()?.spec ?? new Look.BikeSpec());
        for (int slot = 0; slot < 4; slot++)
        {
            // Both quads of a two-sided slot share this material, so a change made to it shows on
            // the left and the right of the bike alike.
            var m = new Engine.Material("Decal" + (slot + 1)) { doubleSided = true, renderQueue = 3000 };
            m.SetColor("_Color", new Color(0.97f, 0.97f, 0.97f, 0.95f));
            painter.decalMaterials.Add(m);
            var (at, size, sides) = spots[slot];
            // A two-sided spot is mirrored across the bike's x axis: a spot at x 0.3 gives one
            // quad at 0.3 turned 90 degrees and one at -0.3 turned -90. A spot that is not
            // two-sided gets a single unturned quad.
            var faces = sides ? new[] { (at, 90f), (new Vector3(-at.X, at.Y, at.Z), -90f) } : new[] { (at, 0f) };
            foreach (var (p, yaw) in faces)
            {
                var quad = Shapes.CreatePrimitive(PrimitiveType.Quad, m, "Decal" + (slot + 1));
                // Parented without keeping the world position, so the values below are in the
                // bike's own space and the quad moves with the bike.
                quad.transform.SetParent(bike, false);
                quad.transform.localPosition = p;
                quad.transform.localEulerAngles = new Vector3(0, yaw, 0);
                quad.transform.localScale = new Vector3(size, size, 1);
                quad.SetActive(false);
                // DecalObjects counts slots from 1, while decalMaterials is filled from position
                // 0. A two-sided slot adds two objects here, so hiding or showing a slot has to
                // cover its whole list.
                painter.DecalObjects(slot + 1).Add(quad);
            }
        }
    }

    /// <summary>
    /// The paint card's foot: the price of a new paint and a hint on the card itself, and over them,
    /// sliding in while a colour is previewed, the buy and cancel buttons.
    /// </summary>
    private static void BuildGaragePaintFoot(Transform card, Transform confirm, MenuGaragePaintManager g, MenuGarageManager garage)
    {
        // Heights here are counted up from the bottom edge at -h / 2: the price row sits at 140,
        // the hint at 100 and the confirm bar is centred at 52.
        float h = MenuScene.GarageSideHeight;
        var priceRow = new GameObject("panelPaintPrice").transform;
        priceRow.SetParent(card, false);
        priceRow.localPosition = new Vector3(0, -h / 2 + 140, 0);
        // The pivot fixes the caption's right edge at x -20, so a longer translation grows to the
        // left, away from the coin, which spans -11 to 15.
        Menus2UI.Keyed(priceRow, "lblPaintPriceCaption", "GaragePaintPrice", 17, -20, 0, UITheme.TextDim, bold: true).pivot = new Vector2(1, 0.5f);
        UIKit.Sprite(priceRow, "imgPaintCoin", "coin", Color.white, 26, 26).At(2, 0).raycastTarget = false;
        var price = Menus2UI.Text(priceRow, "lblPaintPrice", "", 22, 22, 0, UITheme.Gold, bold: true, left: true);
        // The manager and the garage hold the same label, so whichever writes the price last
        // decides what is shown.
        g.lblPaintPrice = price;
        garage.lblPaintPrice = price;
        var hint = Menus2UI.Keyed(card, "lblPaintHint", "GaragePaintHint", 15, 0, -h / 2 + 100, UITheme.TextDim);
        hint.overflow = Overflow.ShrinkContent;
        hint.width = MenuScene.GarageSideWidth - 40;
        hint.height = 22;

        var foot = UIKit.Sprite(confirm, "panelPaintConfirm", "panel", UITheme.PanelDark, MenuScene.GarageSideWidth - 24, 78).At(0, -h / 2 + 52);
        foot.type = SpriteType.Sliced;
        // Buy covers x -165 to 5 and cancel 22 to 162, a gap of 17. Both are created with empty
        // text because Caption supplies a key instead.
        var buy = UIKit.Button(foot.transform, "paintBuyClick", "", 170, 54, g.OnGaragePaintConfirmClicked, new Color(0.2f, 0.68f, 0.3f)).At(-80, 0);
        Caption(buy, "GaragePaintBuy", 150);
        g.paintBuyClick = buy.gameObject;
        var cancel = UIKit.Button(foot.transform, "paintCancelClick", "", 140, 54, g.OnGaragePaintCancelClicked, UITheme.PanelLight).At(92, 0);
        Caption(cancel, "GaragePaintCancel", 124);
    }

    private static void Caption(Button b, string key, float width)
    {
        // Expects a label somewhere below the button and throws if there is none. The fixed width
        // and height give ShrinkContent a box to fit long translations into.
        var l = b.GetComponentInChildren<Label>(true)!;
        l.key = key;
        l.fontSize = 20;
        l.overflow = Overflow.ShrinkContent;
        l.width = width;
        l.height = 40;
    }

    /// <summary>The spectrum with its thumb; the spectrum hangs below (x, y).</summary>
    public static void BuildPicker(Transform parent, MenuGaragePaintManager g, float x, float y, float width = 384, float height = 150)
    {
        var pickerHolder = new GameObject("colorPicPopup");
        pickerHolder.transform.SetParent(parent, false);
        pickerHolder.transform.localPosition = new Vector3(x, y, 0);
        var spectrum = UIKit.Sprite(pickerHolder.transform, "colorSpectrum", "white", Color.white, width, height);
        spectrum.texture = ColorSpectrum.Texture;
        spectrum.size = new Vector2(width, height);
        // A pivot at the top centre makes y the upper edge, so a taller spectrum grows downwards
        // only. The thumb below ignores the pointer, so it does not block presses on the spectrum
        // under it.
        spectrum.pivot = new Vector2(0.5f, 1f);
        spectrum.raycastTarget = true;
        var thumb = UIKit.Sprite(pickerHolder.transform, "thumb", "ring", Color.white, 26, 26);
        thumb.raycastTarget = false;
        thumb.depth = 3;
        var picker = pickerHolder.AddComponent<MyColorPickerForUI>();
        picker.colorSpectrum = spectrum;
        picker.thumb = thumb;
        picker.W = width;
        picker.H = height;
        // Comes after the spectrum, thumb and size have been assigned, so the picker is registered
        // fully set up.
        picker.Register();
        picker.onChange += g.OnGaragePaintCustomColorSelected;
        g.picker = picker;
        // A second picker component on the same object. It receives the same two numbers as the
        // sprite and the first picker, so a change of size has to reach them all.
        var wkPicker = pickerHolder.AddComponent<MyColorPicker>();
        wkPicker.w = width;
        wkPicker.h = height;
        g.colorPicPopup = pickerHolder;
    }

    /// <summary>The paint price and the buy button of a previewed colour.</summary>
    public static void BuildBuy(Transform parent, MenuGaragePaintManager g, float x, float y)
    {
        // The price label is a child of the coin and moves with it, while the button is placed
        // separately, 90 below y.
        var price = UIKit.Sprite(parent, "panelPaintPrice", "coin", Color.white, 30, 30).At(x, y);
        g.lblPaintPrice = Menus2UI.Text(price.transform, "lblPaintPrice", "", 24, 0, -34, UITheme.Gold, bold: true);
        var buy = UIKit.Button(parent, "paintBuyClick", "", 120, 52, g.OnGaragePaintConfirmClicked).At(x, y - 90);
        buy.GetComponentInChildren<Label>(true)!.key = "Buy";
        g.paintBuyClick = buy.gameObject;
    }

    /// <summary>Four decal slots: browse left and right, the browsed picture, its price and the apply button.</summary>
    public static void BuildDecals(Transform parent, MenuGaragePaintManager g, float width, float top)
    {
        // The click handlers take no argument, so each slot has its own method; position s in
        // these three arrays must belong to slot s + 1.
        Action[] lefts = { g.OnDecal1LeftClicked, g.OnDecal2LeftClicked, g.OnDecal3LeftClicked, g.OnDecal4LeftClicked };
        Action[] rights = { g.OnDecal1RightClicked, g.OnDecal2RightClicked, g.OnDecal3RightClicked, g.OnDecal4RightClicked };
        Action[] applies = { g.OnDecal1ApplyClicked, g.OnDecal2ApplyClicked, g.OnDecal3ApplyClicked, g.OnDecal4ApplyClicked };
        float left = -width / 2f, right = width / 2f;
        // Narrow panels get the smaller button so that it leaves room for the price: Build passes
        // 520 and gets 130, and anything under 450 gets 84.
        float applyWidth = width >= 450 ? 130 : 84;
        for (int s = 0; s < 4; s++)
        {
            int n = s + 1;
            // Rows are 60 high and 68 apart, leaving 8 between them; top is the centre of the
            // first row, not its upper edge.
            var row = Menus2UI.Row(parent, "rowDecal" + n, width, 60, 0, top - s * 68);
            Menus2UI.Text(row.transform, "lblSlot", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, left + 18, 0, UITheme.TextDim, bold: true);
            UIKit.IconButton(row.transform, "btnDecal" + n + "Left", "arrow_left", 40, UITheme.PanelLight, lefts[s]).At(left + 56, 0);
            var frame = UIKit.Sprite(row.transform, "frameDecal" + n, "panel_flat", UITheme.Track, 50, 50).At(left + 108, 0);
            frame.type = SpriteType.Sliced;
            frame.raycastTarget = false;
            g.imgDecal[s] = UIKit.Sprite(frame.transform, "imgDecal" + n, "dcl0", UITheme.AccentLight, 42, 42);
            g.imgDecal[s]!.raycastTarget = false;
            UIKit.IconButton(row.transform, "btnDecal" + n + "Right", "arrow_right", 40, UITheme.PanelLight, rights[s]).At(left + 160, 0);
            var pricePanel = UIKit.Sprite(row.transform, "panelDecal" + n + "Price", "coin", Color.white, 22, 22).At(left + 200, 0);
            pricePanel.raycastTarget = false;
            g.lblDecalPrice[s] = Menus2UI.Text(pricePanel.transform, "lblDecal" + n + "Price", "", 18, 14, 0, UITheme.Gold, bold: true, left: true);
            g.panelDecalPrice[s] = pricePanel.gameObject;
            // Placed from the right edge, with 6 to spare: at width 520 it is centred at 189 and
            // spans 124 to 254.
            var apply = UIKit.Button(row.transform, "btnDecal" + n + "Apply", "", applyWidth, 44, applies[s]).At(right - 6 - applyWidth / 2f, 0);
            Caption(apply, "GarageDecalApply", applyWidth - 12);
            // Has to follow Caption, which sets the font size to 20.
            apply.GetComponentInChildren<Label>(true)!.fontSize = 17;
            g.btnDecalApply[s] = apply.gameObject;
            // The same button object is stored in both arrays, so switching off either entry hides
            // the other as well.
            g.btnDecal[s] = apply.gameObject;
            // Covers the stretch that the coin, price and apply button also use: at width 520 it
            // is centred at 93 and 324 wide, from -69 to 255. Showing it together with them would
            // make them overlap.
            var state = Menus2UI.Keyed(row.transform, "lblDecal" + n + "State", "GarageDecalFitted", 16, (left + 186 + right) / 2f, 0, UITheme.TextDim, bold: true);
            state.overflow = Overflow.ShrinkContent;
            state.width = right - left - 196;
            state.height = 24;
            g.lblDecalState[s] = state;
        }
    }

    /// <summary>The glove buttons named 1 to 10 (glove index + 1), each with an overlay (third child) and a badge (fourth).</summary>
    public static void BuildGloves(Transform parent, MenuGaragePaintManager g, int perRow, float x0, float y0, float step)
    {
        for (int i = 0; i < Globals.gloveCount; i++)
        {
            // The remainder picks the column and the whole division the row. With five per row,
            // glove index 7 falls in column 2 of row 1, which in the garage is x 0, y -10.
            var b = UIKit.Sprite(parent, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "panel", UITheme.Panel, 52, 62).At(x0 + (i % perRow) * step, y0 - (i / perRow) * 90);
            b.type = SpriteType.Sliced;
            var button = b.gameObject.AddComponent<Button>();
            UIKit.Sprite(b.transform, "imgGlove", "circle", GloveColor(i), 30, 30).At(0, 8).raycastTarget = false;
            Menus2UI.Text(b.transform, "lblIndex", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 12, 0, -14, UITheme.TextDim);
            // Creation order fixes the child positions: picture, number, overlay, badge. A new
            // child should go after the badge, or the overlay and badge stop being third and
            // fourth.
            var overlay = UIKit.Sprite(b.transform, "overlay", "panel", new Color(0, 0, 0, 0.35f), 52, 62);
            overlay.type = SpriteType.Sliced;
            overlay.raycastTarget = false;
            var badge = UIKit.Sprite(b.transform, "badge", "bar", UITheme.Track, 50, 18).At(0, -40);
            // A price list shorter than the glove count gives 0 for the gloves beyond its end.
            var badgePrice = Menus2UI.Text(badge.transform, "lblPrice", Utility.IntToStr(i < Globals.glovePrices.Length ? Globals.glovePrices[i] : 0), 12, 5, 0, UITheme.Gold);
            badgePrice.raycastTarget = false;
            UIKit.Sprite(badge.transform, "icon", "coin", Color.white, 12, 12).At(-18, 0).raycastTarget = false;
            var go = b.gameObject;
            button.onClick.Add(_ => g.OnGloveClicked(go));
            // This list and gloveBuyPanels grow together, one entry per glove, so the same index
            // reaches a button and its overlay.
            g.MyGlovList.Add(go);
            g.gloveBuyPanels.Add(overlay.gameObject);
            // The first glove is never darkened. Any other glove is darkened unless the owning
            // list says true for it, and an index beyond the end of that list counts as not owned.
            overlay.gameObject.SetActive(i != 0 && !(i < Globals.gloveOwningList.Count && Globals.gloveOwningList[i]));
            if (i == 0) MenuGaragePaintManager.MarkStarterGlove(go);
        }
    }

    /// <summary>
    /// Spreads the gloves evenly in steps of 0.1 and alternates the second coordinate between 0.5
    /// and 0.62, so neighbours differ in both. Index 3 gives (0.3, 0.62).
    /// </summary>
    private static Color GloveColor(int i) => ColorSpectrum.At(i / 10f, 0.5f + (i % 2) * 0.12f);

    /// <summary>A side view of the bike: wheels, frame, tank and fairing (painted), seat and the four decal surfaces.</summary>
    private static void BuildBike(Transform parent, MenuMotorPainter painter)
    {
        // Everything hangs from this one object, so the sprite positions below are relative to it
        // and the bike can be moved as a whole. The painter learns of the parts through the lists
        // filled further down.
        var bike = new GameObject("Bike");
        bike.transform.SetParent(parent, false);
        bike.transform.localPosition = new Vector3(0, -20, 0);
        var t = bike.transform;
        var shadow = UIKit.Sprite(t, "Shadow", "glow", new Color(0, 0, 0, 0.5f), 460, 60).At(0, -130);
        shadow.raycastTarget = false;
        foreach (var (nm, x) in new[] { ("WheelBack", -150f), ("WheelFront", 155f) })
        {
            UIKit.Sprite(t, nm, "circle", new Color(0.07f, 0.07f, 0.09f), 150, 150).At(x, -60);
            UIKit.Sprite(t, nm + "Rim", "ring", new Color(0.75f, 0.77f, 0.8f), 92, 92).At(x, -60);
            UIKit.Sprite(t, nm + "Hub", "circle", new Color(0.55f, 0.57f, 0.6f), 26, 26).At(x, -60);
        }
        var fork = UIKit.Sprite(t, "Fork", "bar", new Color(0.7f, 0.72f, 0.75f), 16, 150).At(130, 0);
        // These rotations are in radians, unlike the degrees used for the decal quads: -0.45 is
        // about -26 degrees.
        fork.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f);
        var arm = UIKit.Sprite(t, "SwingArm", "bar", new Color(0.3f, 0.31f, 0.34f), 170, 18).At(-80, -50);
        arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.18f);
        UIKit.Sprite(t, "Engine", "panel", new Color(0.22f, 0.23f, 0.26f), 130, 80).At(-5, -25).type = SpriteType.Sliced;
        // The body, tank, fairing and tail start out white, unlike the frame parts with their
        // fixed colours.
        var body = UIKit.Sprite(t, "Body", "panel", Color.white, 300, 70).At(-10, 40);
        body.type = SpriteType.Sliced;
        var tank = UIKit.Sprite(t, "Tank", "panel", Color.white, 130, 70).At(20, 75);
        tank.type = SpriteType.Sliced;
        var fairing = UIKit.Sprite(t, "Fairing", "panel", Color.white, 110, 95).At(125, 55);
        fairing.type = SpriteType.Sliced;
        fairing.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f);
        var tail = UIKit.Sprite(t, "Tail", "panel", Color.white, 120, 40).At(-150, 70);
        tail.type = SpriteType.Sliced;
        tail.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        UIKit.Sprite(t, "Seat", "bar", new Color(0.1f, 0.1f, 0.12f), 120, 22).At(-80, 90);
        UIKit.Sprite(t, "Screen", "panel", new Color(0.55f, 0.75f, 0.95f, 0.6f), 50, 40).At(160, 110).type = SpriteType.Sliced;
        var light = UIKit.Sprite(t, "Headlight", "glow", new Color(1f, 0.95f, 0.7f, 0.9f), 40, 40).At(185, 50);
        painter.toBeDeactivatedOnLowGfx.Add(light.gameObject);
        // Only the widgets listed here take the paint; a new painted part must be added to this
        // list as well.
        painter.widgetsToBeColored.AddRange(new Widget[] { body, tank, fairing, tail });
        // Centres and sizes of the decal squares, in slot order: body, tank, fairing, tail. They
        // repeat the parts' coordinates, for instance (20, 75) for the tank, so moving a part
        // means moving its entry too.
        var slots = new (float x, float y, float s)[] { (-60, 40, 56), (20, 75, 48), (125, 55, 50), (-150, 70, 36) };
        for (int i = 0; i < 4; i++)
        {
            var d = UIKit.Sprite(t, "Decal" + (i + 1), "white", new Color(1, 1, 1, 0.9f), slots[i].s, slots[i].s).At(slots[i].x, slots[i].y);
            d.raycastTarget = false;
            // Starts hidden, so the bike shows no blank white squares before a decal is fitted.
            d.gameObject.SetActive(false);
            painter.DecalObjects(i + 1).Add(d.gameObject);
        }
    }
}
