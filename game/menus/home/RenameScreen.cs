using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// The rename popup of the player's board name: the name shown now, a field for the new one with the
/// rules a name must keep, save and close. The player's name handler does the work (it submits every
/// text and closes on an acceptable length); a banner shows the name once the back-end confirmed it.
/// </summary>
public static class RenameScreen
{
    public const int MaxNameLength = 24;

    /// <summary>Builds the popup (hidden) and the name banner under <paramref name="root"/>, with the name handler on the popup.</summary>
    public static PlayerDataHandler Build(Transform root, out InputField field)
    {
        var holder = new GameObject("renameScreen");
        holder.transform.SetParent(root, false);
        holder.layer = root.gameObject.layer;
        holder.SetActive(false);
        var dim = UIKit.Sprite(holder.transform, "Dim", "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        dim.raycastTarget = true;
        var card = UIKit.Card(holder.transform, "renameCard", 600, 380, UITheme.PanelDark);
        var c = card.transform;
        var header = UIKit.Sprite(c, "Header", "panel", UITheme.Panel, 576, 70).At(0, 143);
        header.type = SpriteType.Sliced;
        var title = Menus2UI.Keyed(header.transform, "lblTitle", "ChangeName", 30, 0, 0, Color.white, bold: true);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;

        var current = Menus2UI.Text(c, "lblCurrentName", BackendManager.myName, 24, 0, 72, UITheme.Gold, bold: true);
        current.richText = false;
        field = UIKit.InputField(c, "inputName", "", 480, 56).At(0, 10);
        field.characterLimit = MaxNameLength;
        field.textLabel!.richText = false;
        var hint = Menus2UI.Keyed(c, "lblRenameHint", "RenameHint", 17, 0, -42, UITheme.TextDim);
        hint.overflow = Overflow.ResizeHeight;
        hint.width = 520;

        // The handler lives on its own, always active, so the back-end's confirmation finds it after the popup closed.
        var handlerObject = new GameObject(nameof(PlayerDataHandler));
        handlerObject.transform.SetParent(root, false);
        var handler = handlerObject.AddComponent<PlayerDataHandler>();
        handler.renamePopup = holder;
        handler.userNames.Add(current);
        var input = field;
        field.onChange.Add(t => handler.enteredName = t);
        field.onSubmit.Add(_ => handler.PlayerNameSave());
        var save = UIKit.Button(c, "btnRenameSave", "", 220, 60, () =>
        {
            handler.enteredName = input.text;
            handler.PlayerNameSave();
        }, UITheme.Teal).At(-120, -120);
        save.GetComponentInChildren<Label>(true)!.key = "Save";
        Menus2UI.FitCaption(save, 220, 60);
        var close = UIKit.Button(c, "btnRenameClose", "", 220, 60, handler.CloseBtnClick, UITheme.PanelLight).At(120, -120);
        close.GetComponentInChildren<Label>(true)!.key = "RenameCancel";
        Menus2UI.FitCaption(close, 220, 60);

        // The banner: the confirmed name first (the handler writes into the first label), then its caption.
        // A toast along the top edge, over the dimmed top bar rather than over the panel below it.
        var banner = UIKit.Card(root, "PlayerNameShower", 440, 72, UITheme.Teal).At(0, 318);
        banner.raycastTarget = false;
        var shown = Menus2UI.Text(banner.transform, "lblShownName", "", 26, 0, -10, Color.white, bold: true);
        shown.richText = false;
        Menus2UI.Keyed(banner.transform, "lblShownNameCaption", "NameChanged", 16, 0, 18, UITheme.Track, bold: true);
        banner.gameObject.SetActive(false);
        handler.PlayerNameShower = banner.gameObject;
        return handler;
    }

    /// <summary>Opens the popup with the field holding the name shown now.</summary>
    public static void Open(PlayerDataHandler? handler, InputField? field)
    {
        if (!handler.Alive()) return;
        handler!.SetName();
        if (field.Alive())
        {
            field!.text = BackendManager.myName;
            handler.enteredName = field.text;
        }
        Menus2UI.SetShown(handler.renamePopup, true);
    }
}
