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
        var holder = new GameObject("panelGaragePaint");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var g = holder.AddComponent<MenuGaragePaintManager>();
        g.panelGaragePaint = null;

        // The bike on its stand.
        var stage = UIKit.Card(holder.transform, "panelBikeStage", 600, 470, UITheme.PanelDark).At(-320, 50);
        var painter = stage.gameObject.AddComponent<MenuMotorPainter>();
        BuildBike(stage.transform, painter);
        g.activeMotorPainter = painter;
        var name = Menus2UI.Text(stage.transform, "lblBikeName", MenuGaragePaintManager.ShownBike?.nickName ?? "", 30, 0, 200, Color.white, bold: true);
        name.applyGradient = true;
        name.gradientTop = UITheme.AccentLight;
        name.gradientBottom = UITheme.Accent;

        var side = UIKit.Card(holder.transform, "panelCustomise", 560, 580, UITheme.PanelDark).At(330, -5);
        Menus2UI.Keyed(side.transform, "lblPaintTitle", "Paint", 28, -250, 265, UITheme.AccentLight, bold: true, left: true);
        BuildPicker(side.transform, g, -65, 235);
        BuildBuy(side.transform, g, 205, 200);
        Menus2UI.Keyed(side.transform, "lblDecalsTitle", "Decals", 28, -250, 40, UITheme.AccentLight, bold: true, left: true);
        BuildDecals(side.transform, g, 520, -5);
        var gloves = UIKit.Card(holder.transform, "panelGloves", 600, 110, UITheme.PanelDark).At(-320, -270);
        Menus2UI.Keyed(gloves.transform, "lblGlovesTitle", "Gloves", 20, -285, 42, UITheme.AccentLight, bold: true, left: true);
        BuildGloves(gloves.transform, g, 10, -256, -8, 57);
        holder.SetActive(true);
        g.MarkSelectedGlove();
        return g;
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
        picker.Register();
        picker.onChange += g.OnGaragePaintCustomColorSelected;
        g.picker = picker;
        var wkPicker = pickerHolder.AddComponent<MyColorPicker>();
        wkPicker.w = width;
        wkPicker.h = height;
        g.colorPicPopup = pickerHolder;
    }

    /// <summary>The paint price and the buy button of a previewed colour.</summary>
    public static void BuildBuy(Transform parent, MenuGaragePaintManager g, float x, float y)
    {
        var price = UIKit.Sprite(parent, "panelPaintPrice", "coin", Color.white, 30, 30).At(x, y);
        g.lblPaintPrice = Menus2UI.Text(price.transform, "lblPaintPrice", "", 24, 0, -34, UITheme.Gold, bold: true);
        var buy = UIKit.Button(parent, "paintBuyClick", "", 120, 52, g.OnGaragePaintConfirmClicked).At(x, y - 90);
        buy.GetComponentInChildren<Label>(true)!.key = "Buy";
        g.paintBuyClick = buy.gameObject;
    }

    /// <summary>Four decal slots: browse left and right, the browsed picture, its price and the apply button.</summary>
    public static void BuildDecals(Transform parent, MenuGaragePaintManager g, float width, float top)
    {
        Action[] lefts = { g.OnDecal1LeftClicked, g.OnDecal2LeftClicked, g.OnDecal3LeftClicked, g.OnDecal4LeftClicked };
        Action[] rights = { g.OnDecal1RightClicked, g.OnDecal2RightClicked, g.OnDecal3RightClicked, g.OnDecal4RightClicked };
        Action[] applies = { g.OnDecal1ApplyClicked, g.OnDecal2ApplyClicked, g.OnDecal3ApplyClicked, g.OnDecal4ApplyClicked };
        float k = width / 520f;
        for (int s = 0; s < 4; s++)
        {
            int n = s + 1;
            var row = Menus2UI.Row(parent, "rowDecal" + n, width, 60, 0, top - s * 68);
            Menus2UI.Text(row.transform, "lblSlot", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 22, -235 * k, 0, UITheme.TextDim, bold: true);
            UIKit.IconButton(row.transform, "btnDecal" + n + "Left", "arrow_left", 44, UITheme.PanelLight, lefts[s]).At(-185 * k, 0);
            var frame = UIKit.Sprite(row.transform, "frameDecal" + n, "panel_flat", UITheme.Track, 52, 52).At(-120 * k, 0);
            frame.type = SpriteType.Sliced;
            g.imgDecal[s] = UIKit.Sprite(frame.transform, "imgDecal" + n, "dcl0", UITheme.AccentLight, 44, 44);
            UIKit.IconButton(row.transform, "btnDecal" + n + "Right", "arrow_right", 44, UITheme.PanelLight, rights[s]).At(-55 * k, 0);
            var pricePanel = UIKit.Sprite(row.transform, "panelDecal" + n + "Price", "coin", Color.white, 26, 26).At(40 * k, 0);
            g.lblDecalPrice[s] = Menus2UI.Text(pricePanel.transform, "lblDecal" + n + "Price", "", 22, 22, 0, UITheme.Gold, bold: true, left: true);
            g.panelDecalPrice[s] = pricePanel.gameObject;
            var apply = UIKit.Button(row.transform, "btnDecal" + n + "Apply", "", 130 * k, 46, applies[s]).At(180 * k, 0);
            apply.GetComponentInChildren<Label>(true)!.key = "Apply";
            g.btnDecalApply[s] = apply.gameObject;
            g.btnDecal[s] = apply.gameObject;
        }
    }

    /// <summary>The glove buttons named 1 to 10 (glove index + 1), each with an overlay (third child) and a badge (fourth).</summary>
    public static void BuildGloves(Transform parent, MenuGaragePaintManager g, int perRow, float x0, float y0, float step)
    {
        for (int i = 0; i < Globals.gloveCount; i++)
        {
            var b = UIKit.Sprite(parent, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "panel", UITheme.Panel, 52, 62).At(x0 + (i % perRow) * step, y0 - (i / perRow) * 90);
            b.type = SpriteType.Sliced;
            var button = b.gameObject.AddComponent<Button>();
            UIKit.Sprite(b.transform, "imgGlove", "circle", GloveColor(i), 30, 30).At(0, 8).raycastTarget = false;
            Menus2UI.Text(b.transform, "lblIndex", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 12, 0, -14, UITheme.TextDim);
            var overlay = UIKit.Sprite(b.transform, "overlay", "panel", new Color(0, 0, 0, 0.35f), 52, 62);
            overlay.type = SpriteType.Sliced;
            overlay.raycastTarget = false;
            var badge = UIKit.Sprite(b.transform, "badge", "bar", UITheme.Track, 50, 18).At(0, -40);
            var badgePrice = Menus2UI.Text(badge.transform, "lblPrice", Utility.IntToStr(i < Globals.glovePrices.Length ? Globals.glovePrices[i] : 0), 12, 5, 0, UITheme.Gold);
            badgePrice.raycastTarget = false;
            UIKit.Sprite(badge.transform, "icon", "coin", Color.white, 12, 12).At(-18, 0).raycastTarget = false;
            var go = b.gameObject;
            button.onClick.Add(_ => g.OnGloveClicked(go));
            g.MyGlovList.Add(go);
            g.gloveBuyPanels.Add(overlay.gameObject);
            overlay.gameObject.SetActive(i != 0 && !(i < Globals.gloveOwningList.Count && Globals.gloveOwningList[i]));
        }
    }

    private static Color GloveColor(int i) => ColorSpectrum.At(i / 10f, 0.5f + (i % 2) * 0.12f);

    /// <summary>A side view of the bike: wheels, frame, tank and fairing (painted), seat and the four decal surfaces.</summary>
    private static void BuildBike(Transform parent, MenuMotorPainter painter)
    {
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
        fork.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f);
        var arm = UIKit.Sprite(t, "SwingArm", "bar", new Color(0.3f, 0.31f, 0.34f), 170, 18).At(-80, -50);
        arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.18f);
        UIKit.Sprite(t, "Engine", "panel", new Color(0.22f, 0.23f, 0.26f), 130, 80).At(-5, -25).type = SpriteType.Sliced;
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
        painter.widgetsToBeColored.AddRange(new Widget[] { body, tank, fairing, tail });
        var slots = new (float x, float y, float s)[] { (-60, 40, 56), (20, 75, 48), (125, 55, 50), (-150, 70, 36) };
        for (int i = 0; i < 4; i++)
        {
            var d = UIKit.Sprite(t, "Decal" + (i + 1), "white", new Color(1, 1, 1, 0.9f), slots[i].s, slots[i].s).At(slots[i].x, slots[i].y);
            d.raycastTarget = false;
            d.gameObject.SetActive(false);
            painter.DecalObjects(i + 1).Add(d.gameObject);
        }
    }
}
