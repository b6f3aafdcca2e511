using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Tours -------------------------------------------------------------------------------

    private static void BuildTours(Transform layer, Transform popupLayer, MenuManager menu)
    {
        var panel = Group(layer, "Tour_Panel", 0, 0);
        menu.Tour_Panel = panel.gameObject;
        var card = Card(panel.transform, "TourMapCard", -160, 0, 900, 560, UITheme.PanelDark);
        var name = LiveopsController.instance.Alive() ? LiveopsController.instance!.tourData?.tourName ?? "" : "";
        var title = Text(card.transform, "lblTourName", name.ToUpperInvariant(), 34, 0, 240, Color.white, bold: true);
        title.richText = false;
        // The tour's own name comes with its data; without one the screen says what it is.
        if (name.Length == 0) Keyed(title, "SetupTour", 600, 48);
        var map = UIKit.Sprite(card.transform, "TourMap", "panel", new Color(0.2f, 0.35f, 0.5f), 860, 400).At(0, 10);
        map.type = SpriteType.Sliced;
        map.raycastTarget = false;
        menu.tourScreenParent = map.transform;
        menu.TourStageTxt = Text(card.transform, "TourStageTxt", "", 26, -300, -230, UITheme.Gold, bold: true);
        menu.TourPlacetxt = Text(card.transform, "TourPlacetxt", "", 24, -60, -230, Color.white);
        menu.TourPlacetxt.overflow = Overflow.ShrinkContent;
        menu.TourPlacetxt.width = 300;
        menu.TourPlacetxt.height = 36;
        KeyedCaption(Btn(card.transform, "btnTourStart", "", 320, -230, 180, 60, menu.StartBtn, Green), "SetupTourStart", 160, 44);
        KeyedCaption(Btn(panel.transform, "btnTourBack", "", 470, -280, 200, 64, menu.BackBtn, UITheme.PanelLight), "SetupBack", 180, 44);

        var template = UIKit.Sprite(panel.transform, "tourLocationTemplate", "circle", Color.white, 52, 52);
        template.gameObject.AddComponent<Button>();
        var pill = UIKit.Sprite(template.transform, "Name", "button", new Color(0, 0, 0, 0.7f), 150, 34).At(0, -44);
        pill.type = SpriteType.Sliced;
        Text(pill.transform, "Text", "", 16, 0, 0, Color.white, bold: true);
        template.gameObject.SetActive(false);
        menu.tourLocationTemplate = template.gameObject;
        panel.gameObject.SetActive(false);

        var popup = Group(popupLayer, "TourPopUp_Panel", 0, 0);
        menu.TourPopUp_Panel = popup.gameObject;
        var pc = Card(popup.transform, "TourPopupCard", 0, 0, 560, 360, UITheme.PanelDark);
        var images = Group(pc.transform, "TourPopupImage", 0, 50);
        menu.TourPopupImage = images.transform;
        var checkpoints = LiveopsController.instance.Alive() ? LiveopsController.instance!.tourData?.tourCheckpoints ?? new List<Checkpoint>() : new List<Checkpoint>();
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var page = Group(images.transform, "Stage" + (i + 1), 0, 0);
            Icon(page.transform, "imgStage", "trophy", 0, 30, 90, UITheme.Gold);
            Text(page.transform, "lblStage", checkpoints[i].checkpointName, 28, 0, -50, Color.white, bold: true).richText = false;
        }
        KeyedCaption(Btn(pc.transform, "btnTourGo", "", 0, -120, 240, 68, menu.OnTourStartButton, Green), "SetupPlay", 210, 48);
        UIKit.IconButton(pc.transform, "btnTourClose", "cross", 52, UITheme.PanelLight, menu.CloseBtn).At(250, 150);
        popup.gameObject.SetActive(false);
    }
}
