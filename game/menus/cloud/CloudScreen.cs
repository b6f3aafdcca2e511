/*
 * Creates the two cloud panels and fills a MenuCloudManager with the labels, buttons and tweeners
 * it later drives. Build makes a holder object for the manager, lays out the first panel with its
 * three buttons, then the comparison panel with its columns, and returns the manager. Door and
 * Column are its helpers for a repeated button and a repeated block of five labels. Clicks go
 * straight to the manager's handlers, so the panels' behaviour is found there.
 */
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Menus;

/// <summary>Builds the cloud panel (delete, save, load) and its comparison panel.</summary>
public static class CloudScreen
{
    public static MenuCloudManager Build(Transform root)
    {
        var holder = new GameObject("MenuCloudManager");
        holder.transform.SetParent(root, false);
        // The holder stays inactive until the fields are assigned, since the manager's Start hides
        // the button group and shows the wait label through them.
        holder.SetActive(false);
        var m = holder.AddComponent<MenuCloudManager>();
        m.panelCloudTweener = Menus2UI.Modal(root, "panelCloud", "Cloud", 700, 300, out var card, m.OnCloudCloseClicked, "btnCloudClose");
        m.lblCouldPleaseWaitObj = Menus2UI.Keyed(card.transform, "lblCouldPleaseWait", "MessagePleaseWait", 26, 0, -50, UITheme.TextDim).gameObject;
        var about = Menus2UI.Keyed(card.transform, "lblCloudAbout", "TutorialCloud", 22, 0, 28, UITheme.TextDim);
        about.overflow = Overflow.ShrinkContent;
        about.width = 600;
        about.height = 40;
        var group = new GameObject("panelCloudButtonGroup");
        group.transform.SetParent(card.transform, false);
        m.panelCloudButtonGroup = group;
        // Buttons 190 wide placed 210 apart leave a gap of 20 between neighbours.
        Door(group.transform, "btnCloudDelete", "Delete", -210, m.OnCloudDeleteClicked, UITheme.PanelLight);
        Door(group.transform, "btnCloudSave", "Save", 0, m.OnCloudSaveClicked, UITheme.Teal);
        Door(group.transform, "btnCloudLoad", "Load", 210, m.OnCloudLoadClicked, UITheme.Accent);

        m.panelCloudInfoTweener = Menus2UI.Modal(root, "panelCloudInfo", "Cloud", 900, 520, out var info, m.OnCloudInfoCloseClicked, "btnCloudInfoClose");
        var i = info.transform;
        m.lblCloudInfoHeader = Menus2UI.Text(i, "lblCloudInfoHeader", "", 30, 0, 142, UITheme.AccentLight, bold: true);
        m.lblCloudInfoWarning = Menus2UI.Text(i, "lblCloudInfoWarning", "", 20, 0, 104, UITheme.TextDim);
        // The middle column spans -190 to 190 and overlaps both side columns, so ShowInfo is asked
        // for either the middle one or the pair.
        m.panelMiddleInfo = Column(i, "panelMiddleInfo", "Middle", 0, m.middle);
        m.panelLeftInfo = Column(i, "panelLeftInfo", "Left", -230, m.left);
        m.panelRightInfo = Column(i, "panelRightInfo", "Right", 230, m.right);
        m.imgArrow = UIKit.Sprite(i, "imgArrow", "arrow_right", UITheme.Accent, 60, 60).At(0, -28).gameObject;
        // The three confirm buttons share one spot; ShowInfo leaves just the one for the chosen
        // action visible.
        m.btnCloudInfoDelete = UIKit.Button(i, "btnCloudInfoDelete", "", 240, 60, m.OnCloudInfoDeleteClicked).At(0, -206).gameObject;
        m.btnCloudInfoDelete.GetComponentInChildren<Label>(true)!.key = "Delete";
        m.btnCloudInfoSave = UIKit.Button(i, "btnCloudInfoSave", "", 240, 60, m.OnCloudInfoSaveClicked, UITheme.Teal).At(0, -206).gameObject;
        m.btnCloudInfoSave.GetComponentInChildren<Label>(true)!.key = "Save";
        m.btnCloudInfoLoad = UIKit.Button(i, "btnCloudInfoLoad", "", 240, 60, m.OnCloudInfoLoadClicked).At(0, -206).gameObject;
        m.btnCloudInfoLoad.GetComponentInChildren<Label>(true)!.key = "Load";
        holder.SetActive(true);
        return m;
    }

    private static void Door(Transform parent, string name, string key, float x, Action click, Color color)
    {
        var b = UIKit.Button(parent, name, "", 190, 70, click, color).At(x, -55);
        Menus2UI.FitCaption(b, 190, 70);
        b.GetComponentInChildren<Label>(true)!.key = key;
    }

    private static GameObject Column(Transform parent, string name, string suffix, float x, Label?[] labels)
    {
        var col = Menus2UI.Row(parent, name, 380, 230, x, -28);
        // The order must match the texts in MenuCloudManager.Column, and labels needs room for
        // these five entries. Rows step down by 42, from 85 for the title to -83 for the bikes.
        string[] names = { "lblCloudInfoCloud", "lblCloudInfoDate", "lblCloudInfoTotalCash", "lblCloudInfoTotalGold", "lblCloudInfoUnlockedBikes" };
        for (int k = 0; k < names.Length; k++)
            labels[k] = Menus2UI.Text(col.transform, names[k] + suffix, "", k == 0 ? 26 : 20, 0, 85 - k * 42, k == 0 ? UITheme.AccentLight : Color.white, bold: k == 0);
        return col.gameObject;
    }
}
