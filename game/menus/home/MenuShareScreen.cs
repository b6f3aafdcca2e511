using System.Globalization;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// The bike show-off view: the garage's panels slide away, the camera pulls back to its far view and
/// the title panels of the start screen come back around the bike, with a way back to the garage and
/// a button that saves the view as a photo. It always returns to the open garage, wherever it was
/// opened from.
/// </summary>
public sealed class MenuShareScreen : SingleBehaviour<MenuShareScreen>
{
    public const string PhotoFolder = "photos";

    public MenuManager? menu;
    /// <summary>The share screen's own buttons, riding on the start screen's bottom panel.</summary>
    public GameObject? shareButtons;
    public Button? btnShareBack, btnSavePhoto;

    /// <summary>The file the last photo went to (null before the first).</summary>
    public string? lastPhoto;

    private MenuManager? Menu => menu.Alive() ? menu : MenuHomePanels.Shell;

    private static MenuGarageManager? Garage => MenuGarageManager.IsDestroyed ? null : MenuGarageManager.Instance;

    private static void In(MenuItemTweener? t, float delay) => MenuManager.In(t, delay);

    private static void Out(MenuItemTweener? t) => MenuManager.Out(t);

    private static void Mover(MenuItemMover? m, bool inside) => MenuManager.Mover(m, inside);

    private static MenuItemTweener?[] GaragePanels(MenuManager m) =>
        new[] { m.garageRightTweener, m.garageLeftArrowTweener, m.garageRightArrowTweener, m.garageTopButtonsTweener, m.garageThumbnailsTweener };

    private static MenuItemTweener?[] TopPanels(MenuManager m) => new[] { m.topTopTweener, m.topLeftTweener, m.topRightTweener };

    private static MenuItemTweener?[] StartPanels(MenuManager m) => new[] { m.startScreenLeftTweener, m.startScreenBottomTweener, m.startScreenRightTweener };

    /// <summary>The garage's own top strip (its currency card), which has no slide of its own.</summary>
    private static GameObject? GarageTop(MenuManager m) =>
        m.garageCanvas.Alive() ? m.garageCanvas!.transform.Find("GarageTop")?.gameObject : null;

    private static void ClearGarageFlags() =>
        MenuGlobals.isPaintActive = MenuGlobals.isUpgradeActive = MenuGlobals.isGlovesActive = MenuGlobals.isDecalsActive = false;

    public void OnShareScreenButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        GarageToShareScreen();
    }

    public void OnShareScreenCloseButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        ShareScreenToGarage();
    }

    public void HideShareScreenButtons() => Menus2UI.SetShown(shareButtons, false);

    public void GarageToShareScreen()
    {
        var m = Menu;
        var g = Garage;
        if (g != null && g.lastSelectableMotorIndex != GameStateManager.selectedMotorIndex) g.CheckAndLoadMotor(g.lastSelectableMotorIndex);
        if (m != null)
        {
            Menus2UI.SetShown(m.btnTouchToStart, false);
            Menus2UI.SetShown(m.lblTouchToStart, false);
            // Opened from the home screen, its cards and bottom bar leave the bike alone too.
            Menus2UI.SetShown(m.HomePanel, false);
            if (!MenuGlobals.isGarageActive) Out(m.mainBottomButtonsTweener);
        }
        Menus2UI.SetShown(shareButtons, true);
        if (m != null)
        {
            foreach (var t in GaragePanels(m)) Out(t);
            foreach (var t in TopPanels(m)) Out(t);
            Menus2UI.SetShown(GarageTop(m), false);
            Mover(m.playButtonMover, false);
            m.cameraTweener?.MoveToFar(0f, true);
            foreach (var t in StartPanels(m)) In(t, MenuGlobals.animationDelay);
        }
        MenuGlobals.isShareScreenActive = true;
        MenuGlobals.isGarageActive = false;
        ClearGarageFlags();
        g?.ExitPaintPreview();
        g?.AdjustGarageLock();
        SaveManager.SavePlayerStats();
        SaveManager.SaveCurrentMotorStats();
    }

    public void ShareScreenToGarage()
    {
        var m = Menu;
        var g = Garage;
        if (m != null)
        {
            m.cameraTweener?.MoveToClose(0f, false);
            foreach (var t in StartPanels(m)) Out(t);
            // The garage's own widgets, as opening the garage shows them.
            Menus2UI.SetShown(m.garageCanvas, true);
            Menus2UI.SetShown(GarageTop(m), true);
            Menus2UI.SetShown(m.Top_Panel, true);
            Menus2UI.SetShown(m.HomePanel, false);
            MenuGlobals.menuMode = MenuMode.Garage;
            foreach (var t in GaragePanels(m)) In(t, MenuGlobals.animationDelay);
            foreach (var t in TopPanels(m)) In(t, MenuGlobals.animationDelay);
            Mover(m.playButtonMover, true);
        }
        Menus2UI.SetShown(shareButtons, false);
        MenuGlobals.isShareScreenActive = false;
        MenuGlobals.isGarageActive = true;
        ClearGarageFlags();
        g?.ExitPaintPreview();
        g?.AdjustGarageLock();
        if (m != null && MotorManager.GetMotorCount() > 0)
        {
            var list = MotorManager.Instance.motorProperties;
            var b = list[Math.Clamp(GameStateManager.selectedMotorIndex, 0, list.Count - 1)];
            if (b.isOwned && (b.powerUpgradeCur < b.powerUpgradeMax || b.handlingUpgradeCur < b.handlingUpgradeMax || b.brakingUpgradeCur < b.brakingUpgradeMax))
                m.Invoke(nameof(MenuManager.OpenUpgradePanelLater), MenuGlobals.animationDelay * 2.8f);
        }
    }

    /// <summary>
    /// Saves the view as a PNG in the data folder's photos: the share buttons step aside for the one
    /// frame that is read, then the player hears where the photo went (or that it could not be written).
    /// </summary>
    public void OnSavePhotoClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.BlockButtons();
        // The buttons and the strip under them are not part of the picture.
        var strip = shareButtons.Alive() ? shareButtons!.transform.parent?.Find("TouchStrip")?.gameObject : null;
        Menus2UI.SetShown(shareButtons, false);
        Menus2UI.SetShown(strip, false);
        ScreenCapture.RequestReadback(r =>
        {
            Menus2UI.SetShown(strip, true);
            if (this.Alive() && MenuGlobals.isShareScreenActive) Menus2UI.SetShown(shareButtons, true);
            string? written = null;
            if (!r.hasError)
            {
                var path = DataFolder.File(Path.Combine(PhotoFolder, "photo-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png"));
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    AtomicFile.WriteAllBytes(path, r.image.EncodeToPNG());
                    written = path;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError("MenuShareScreen! the photo cannot be written: " + ex.Message);
                }
            }
            lastPhoto = written ?? lastPhoto;
            string message = written != null
                ? LanguageHelper.GetTextFromKey("PhotoSaved").Replace("%1", written, StringComparison.Ordinal)
                : LanguageHelper.GetTextFromKey("PhotoFailed");
            MenuLinks.ShowMessage("Info", message, LanguageHelper.GetOkText(), true, false);
        });
    }

    /// <summary>
    /// Puts the share screen into the menu scene: its buttons on the start screen's bottom panel, and the
    /// shell's share operations by name. Without the shell (a screen opened on its own) there is nothing to show off.
    /// </summary>
    public static MenuShareScreen? Build(Transform holder)
    {
        var m = MenuHomePanels.Shell;
        if (m == null || !m.startScreenBottomTweener.Alive()) return null;
        var share = holder.gameObject.AddComponent<MenuShareScreen>();
        share.menu = m;
        var group = new GameObject("ShareScreenButtons");
        group.transform.SetParent(m.startScreenBottomTweener!.transform, false);
        group.transform.localPosition = new Vector3(0, -250, 0);
        share.btnShareBack = UIKit.Button(group.transform, "btnShareScreenClose", "", 280, 56, share.OnShareScreenCloseButtonClicked, UITheme.PanelLight).At(-150, 0);
        share.btnShareBack.GetComponentInChildren<Label>(true)!.key = "ShareBackToGarage";
        Menus2UI.FitCaption(share.btnShareBack, 280, 56);
        share.btnSavePhoto = UIKit.Button(group.transform, "btnSavePhoto", "", 280, 56, share.OnSavePhotoClicked, UITheme.Teal).At(150, 0);
        share.btnSavePhoto.GetComponentInChildren<Label>(true)!.key = "SavePhoto";
        Menus2UI.FitCaption(share.btnSavePhoto, 280, 56);
        group.SetActive(false);
        share.shareButtons = group;
        MenuLinks.Set("MenuManager.OnShareButtonClicked", share.OnShareScreenButtonClicked);
        MenuLinks.Set("MenuManager.OnShareScreenCloseButtonClicked", share.OnShareScreenCloseButtonClicked);
        MenuLinks.Set("MenuManager.HideShareScreenButtons", share.HideShareScreenButtons);
        return share;
    }
}
