using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Tours -------------------------------------------------------------------------------

    /// <summary>A dark backdrop under a full screen of the upper layer, up to the top bar, that takes the touches beneath it.</summary>
    private static void Backdrop(Transform parent, string name, float top, float alpha)
    {
        float h = Screen.VirtualHeight / 2f + top;
        var dim = UIKit.Sprite(parent, name, "white", new Color(0.03f, 0.04f, 0.07f, alpha), Screen.VirtualWidth, h).At(0, top - h / 2f);
        dim.depth = -20;
        var blocker = UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        blocker.fullScreen = false;
        blocker.size = new Vector2(Screen.VirtualWidth, h);
    }

    private static void BuildTours(Transform layer, Transform popupLayer, MenuManager menu)
    {
        // Over the home screen's bottom bar and floating buttons, under the top bar with the back button and money.
        var panel = Group(popupLayer, "Tour_Panel", 0, 0);
        // Under the other panels of its layer (the rankings it opens among them) and under its own pop-up.
        panel.depth = -1;
        menu.Tour_Panel = panel.gameObject;
        Backdrop(panel.transform, "TourBackdrop", 284, 0.9f);
        var card = Card(panel.transform, "TourMapCard", -150, -22, 940, 580, UITheme.PanelDark);
        var name = LiveopsController.instance.Alive() ? LiveopsController.instance!.tourData?.tourName ?? "" : "";
        var title = Text(card.transform, "lblTourName", name.ToUpperInvariant(), 32, 0, 250, Color.white, bold: true);
        title.richText = false;
        // The tour's own name comes with its data; without one the screen says what it is.
        if (name.Length == 0) Keyed(title, "SetupTour", 600, 48);
        Keyed(Text(card.transform, "lblTourRide", "", 16, 0, 216, UITheme.TextDim, bold: true), "SetupTourRide", 700, 24);
        var map = UIKit.Sprite(card.transform, "TourMap", "panel", new Color(0.16f, 0.42f, 0.62f), 900, 380).At(0, 10);
        map.type = SpriteType.Sliced;
        map.gradientBottom = new Color(0.1f, 0.26f, 0.45f);
        map.raycastTarget = false;
        // Islands along the coast, inside the map's frame.
        var rng = new System.Random(29);
        for (int i = 0; i < 9; i++)
        {
            float w = 110 + (float)rng.NextDouble() * 70, h = 50 + (float)rng.NextDouble() * 40;
            float x = Math.Clamp(-380 + i * 95 + (float)rng.NextDouble() * 30, -440 + w / 2, 440 - w / 2);
            float y = i % 2 == 0 ? -180 + h / 2 + (float)rng.NextDouble() * 20 : 180 - h / 2 - (float)rng.NextDouble() * 20;
            var land = UIKit.Sprite(map.transform, "Land", "circle", new Color(0.38f, 0.58f, 0.32f, 0.75f), w, h).At(x, y);
            land.raycastTarget = false;
            land.depth = 1;
        }
        // The stages' own space: the checkpoints' coordinates, a little inside the map's frame.
        var stages = new GameObject("TourStages").transform;
        stages.SetParent(map.transform, false);
        stages.localScale = new Vector3(0.88f, 0.88f, 1f);
        menu.tourScreenParent = stages;
        menu.TourStageTxt = Text(card.transform, "TourStageTxt", "", 26, -440, -230, UITheme.Gold, bold: true, left: true);
        menu.TourPlacetxt = Text(card.transform, "TourPlacetxt", "", 24, -290, -230, Color.white, left: true);
        menu.TourPlacetxt.overflow = Overflow.ShrinkContent;
        menu.TourPlacetxt.width = 420;
        menu.TourPlacetxt.height = 36;
        Btn(card.transform, "btnTourStart", "", 350, -230, 190, 60, menu.StartBtn, Green).KeyedCaption("SetupTourStart", 170, 44);

        // How far the player is along the tour.
        var progress = Card(panel.transform, "TourProgressCard", 485, 40, 250, 300, UITheme.PanelDark);
        Icon(progress.transform, "imgTourTrophy", "trophy", 0, 70, 110, UITheme.Gold);
        menu.lblTourProgress = Text(progress.transform, "lblTourProgress", "", 40, 0, -30, Color.white, bold: true);
        Keyed(Text(progress.transform, "lblTourProgressHeader", "", 17, 0, -80, UITheme.TextDim, bold: true), "SetupTourWon", 226, 26);
        // The way back home, level with the start (the ranking boards put their buttons in the card's title row).
        Btn(panel.transform, "btnTourBack", "", 485, -252, 250, 64, menu.BackBtn, UITheme.PanelLight).KeyedCaption("SetupBack", 226, 44);

        // The stage template: its first child names the place (a text under that child's first child).
        // Its own sprite only names the stage's state (no such picture: the disc below draws it); its colour
        // stays opaque, as the children take their alpha from it.
        var template = UIKit.Sprite(panel.transform, "tourLocationTemplate", menu.LevelClose, Color.white, 64, 64);
        template.gameObject.AddComponent<Button>();
        var pill = UIKit.Sprite(template.transform, "Name", "button", new Color(0, 0, 0, 0.75f), 136, 32).At(0, 50);
        pill.type = SpriteType.Sliced;
        pill.raycastTarget = false;
        pill.depth = 5;
        var placeName = Text(pill.transform, "Text", "", 16, 0, 0, Color.white, bold: true);
        placeName.overflow = Overflow.ShrinkContent;
        placeName.width = 124;
        placeName.height = 26;
        placeName.depth = 6;
        var pin = template.gameObject.AddComponent<TourStagePin>();
        pin.disc = UIKit.Sprite(template.transform, "Disc", "circle", Color.white, 52, 52);
        pin.disc.raycastTarget = false;
        pin.disc.depth = 3;
        pin.icon = Icon(pin.disc.transform, "Icon", "lock", 0, 0, 26);
        pin.icon.depth = 4;
        template.gameObject.SetActive(false);
        menu.tourLocationTemplate = template.gameObject;
        panel.gameObject.SetActive(false);

        var popup = Group(popupLayer, "TourPopUp_Panel", 0, 0);
        popup.depth = 1;
        menu.TourPopUp_Panel = popup.gameObject;
        Backdrop(popup.transform, "TourPopupBackdrop", 360, 0.6f);
        var pc = Card(popup.transform, "TourPopupCard", 0, 0, 560, 380, UITheme.PanelDark);
        var images = Group(pc.transform, "TourPopupImage", 0, 40);
        menu.TourPopupImage = images.transform;
        var checkpoints = LiveopsController.instance.Alive() ? LiveopsController.instance!.tourData?.tourCheckpoints ?? new List<Checkpoint>() : new List<Checkpoint>();
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var page = Group(images.transform, "Stage" + (i + 1), 0, 0);
            Text(page.transform, "lblStageNumber", "", 22, 0, 106, UITheme.Gold, bold: true);
            Icon(page.transform, "imgStage", "trophy", 0, 36, 90, UITheme.Gold);
            Text(page.transform, "lblStage", checkpoints[i].checkpointName, 28, 0, -38, Color.white, bold: true).richText = false;
        }
        // A tour ride is always two-way traffic on the highway at noon.
        string[] tags = { "SetupHighway", "SetupTwoWay", "SetupNoon" };
        for (int i = 0; i < 3; i++)
        {
            var tag = UIKit.Sprite(pc.transform, "TourTag" + i, "button", new Color(0.1f, 0.12f, 0.17f, 1f), 120, 30).At(-130 + i * 130, -48);
            tag.type = SpriteType.Sliced;
            tag.raycastTarget = false;
            Keyed(Text(tag.transform, "Label", "", 15, 0, 1, UITheme.AccentLight, bold: true), tags[i], 110, 24);
        }
        Btn(pc.transform, "btnTourGo", "", 0, -126, 240, 68, menu.OnTourStartButton, Green).KeyedCaption("SetupPlay", 210, 48);
        UIKit.IconButton(pc.transform, "btnTourClose", "cross", 52, UITheme.PanelLight, menu.CloseBtn).At(250, 160);
        popup.gameObject.SetActive(false);
    }
}

/// <summary>
/// A stage of the tour map. The stage's own sprite name carries its state ("LevelClose", "LevelContinue",
/// "LevelPass"); this draws the state as a disc: grey and locked, orange and ready, green and passed.
/// </summary>
public sealed class TourStagePin : MonoBehaviour
{
    public Sprite? disc, icon;
    private string shown = "";

    protected override void LateUpdate()
    {
        var state = GetComponent<Sprite>()?.spriteName ?? "";
        if (state == shown || !disc.Alive() || !icon.Alive()) return;
        shown = state;
        var (colour, sprite, size) = state switch
        {
            "LevelPass" => (new Color(0.3f, 0.72f, 0.35f), "check", 52f),
            "LevelContinue" => (UITheme.Accent, "play", 64f),
            _ => (new Color(0.3f, 0.33f, 0.4f), "lock", 52f),
        };
        disc!.color = colour;
        disc.size = new Vector2(size, size);
        icon!.spriteName = sprite;
    }
}
