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
        Text(card.transform, "lblTourName", name.Length > 0 ? name.ToUpperInvariant() : "TOUR", 34, 0, 240, Color.white, bold: true).richText = false;
        var map = UIKit.Sprite(card.transform, "TourMap", "panel", new Color(0.2f, 0.35f, 0.5f), 860, 400).At(0, 10);
        map.type = SpriteType.Sliced;
        map.raycastTarget = false;
        menu.tourScreenParent = map.transform;
        menu.TourStageTxt = Text(card.transform, "TourStageTxt", "", 26, -300, -230, UITheme.Gold, bold: true);
        menu.TourPlacetxt = Text(card.transform, "TourPlacetxt", "", 24, -60, -230, Color.white);
        Btn(card.transform, "btnTourStart", "START", 320, -230, 180, 60, menu.StartBtn, Green);
        Btn(panel.transform, "btnTourBack", "BACK", 470, -280, 200, 64, menu.BackBtn, UITheme.PanelLight);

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
        Btn(pc.transform, "btnTourGo", LanguageHelper.GetPlayText().ToUpperInvariant(), 0, -120, 240, 68, menu.OnTourStartButton, Green);
        UIKit.IconButton(pc.transform, "btnTourClose", "cross", 52, UITheme.PanelLight, menu.CloseBtn).At(250, 150);
        popup.gameObject.SetActive(false);
    }
}
