using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public enum MessageBoxType
{
    Info = 0,
    ApplyPaint = 1,
    PopupIAPRequest = 2,
    PopupIAPResult = 3,
    GPGS = 4,
}

public enum MessageBoxImage
{
    None = 0,
    Cash1x = 1,
    Cash2x = 2,
    Cash3x = 3,
    Cash4x = 4,
    Cash5x = 5,
    Gold1x = 6,
    Gold2x = 7,
    Gold3x = 8,
    Gold4x = 9,
    Gold5x = 10,
    Key = 11,
}

/// <summary>
/// Where the box's OK and close buttons reach the screens that asked. The menu screens register
/// their handlers here when they are created (garage paint, shortfall popup, games sign-in), so
/// the box needs none of them to exist; an unregistered handler is skipped with a log line.
/// </summary>
public static class MessageBoxHooks
{
    /// <summary>The garage's paint confirm (OK of an ApplyPaint box).</summary>
    public static Action? garagePaintConfirm;

    /// <summary>The garage's paint cancel (close of an ApplyPaint box).</summary>
    public static Action? garagePaintCancel;

    /// <summary>The shortfall popup's sell request (OK of a PopupIAPRequest box; the box stays open).</summary>
    public static Action? popupSellRequest;

    /// <summary>The shortfall popup's result (OK or close of a PopupIAPResult box).</summary>
    public static Action? popupSellResult;

    /// <summary>The menu's games sign-in inspect (OK of a GPGS box).</summary>
    public static Action? gamesServicesInspect;

    /// <summary>
    /// The shortfall popup's entry: price in gold, the asking object, its class name and the method to
    /// call again by name after a purchase. Without a popup the ride shows a plain not-enough-gold box.
    /// </summary>
    public static Action<int, GameObject, string, string>? goldShortfall;

    internal static void Run(Action? hook, string name)
    {
        if (hook != null) hook();
        else Debug.LogWarning("MenuMessageManager! no handler registered for " + name);
    }

    public static void Clear()
    {
        garagePaintConfirm = garagePaintCancel = popupSellRequest = popupSellResult = gamesServicesInspect = null;
        goldShortfall = null;
    }
}

/// <summary>
/// The one modal message box of a scene: a message with an OK button, a close button or neither, an
/// optional money-pack picture on a coloured backdrop and a passive status line. In a ride it pauses
/// the game while open and resumes it on OK or close, unless the game was already paused when it opened.
/// </summary>
public sealed class MenuMessageManager : SingleBehaviour<MenuMessageManager>
{
    public bool isMenu = true;
    public MenuItemMoverOptimized panelMessageBoxMover = null!;
    public Label lblMessage = null!, lblMessageOK = null!, lblPassiveMessage = null!;
    public GameObject btnMessageOK = null!, btnMessageClose = null!;
    public Sprite imgPromotionBg = null!, imgPromotion = null!;
    public GameObject? imgPromotionBgObj, imgPromotionObj;
    public Button? btnMessageOkUI, btnMessageCloseUI;
    public MessageBoxType messageBoxType = MessageBoxType.Info;
    public bool canBeClosed = true;
    public Color greenColor = new(0.318f, 0.514f, 0.055f, 1f);
    public Color orangeColor = new(1f, 0.53f, 0.125f, 1f);
    public bool oldIsGamePaused;

    /// <summary>Sprite names of the pack pictures by <see cref="MessageBoxImage"/>.</summary>
    public static readonly string[] ImageSprites =
    {
        "", "PILE OF CASH", "BAG OF CASH", "TRUCK OF CASH", "SACK OF CASH", "VAULT OF CASH",
        "PILE OF GOLD", "BAG OF GOLD", "SACK OF GOLD", "CHEST OF GOLD", "MINE OF GOLD", "KEY",
    };

    private bool bound;

    /// <summary>Builds the box under an interface root, closed.</summary>
    public static MenuMessageManager Create(Transform parent, bool isMenu)
    {
        var holder = new GameObject("MenuMessageManager");
        holder.transform.SetParent(parent, false);
        var box = UIKit.Card(holder.transform, "panelMessageBox", 640, 360, UITheme.PanelDark);
        var bg = UIKit.Sprite(box.transform, "imgPromotionBg", "circle", Color.white, 150, 150).At(0, 90);
        var pic = UIKit.Sprite(bg.transform, "imgPromotion", "coin", Color.white, 100, 100);
        pic.raycastTarget = false;
        var msg = UIKit.Label(box.transform, "lblMessage", "", 28).At(0, 0);
        msg.overflow = Overflow.ShrinkContent;
        msg.width = 560;
        msg.height = 140;
        var passive = UIKit.Label(box.transform, "lblPassiveMessage", "", 22, UITheme.TextDim).At(0, -80);
        var ok = UIKit.Button(box.transform, "btnMessageOK", LanguageHelper.GetOkText(), 240, 64).At(0, -135);
        var close = UIKit.IconButton(box.transform, "btnMessageClose", "cross", 56).At(290, 150);
        var mover = holder.AddComponent<MenuItemMoverOptimized>();
        mover.targetObj = box.gameObject;
        mover.screenOrientation = ScreenOrientation.Top;
        mover.moveUpVec = new Vector3(0, 900, 0);
        mover.startOutside = true;
        mover.isInside = false;
        var m = holder.AddComponent<MenuMessageManager>();
        m.isMenu = isMenu;
        m.panelMessageBoxMover = mover;
        m.lblMessage = msg;
        m.lblMessageOK = ok.GetComponentInChildren<Label>(true)!;
        m.lblPassiveMessage = passive;
        m.btnMessageOK = ok.gameObject;
        m.btnMessageClose = close.gameObject;
        m.imgPromotionBg = bg;
        m.imgPromotion = pic;
        return m;
    }

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound) return;
        bound = true;
        imgPromotionBgObj = imgPromotionBg.gameObject;
        imgPromotionObj = imgPromotion.gameObject;
        panelMessageBoxMover.isInside = false;
        btnMessageOkUI = btnMessageOK.GetComponent<Button>();
        btnMessageCloseUI = btnMessageClose.GetComponent<Button>();
        lblPassiveMessage.text = "";
        btnMessageOkUI?.onClick.Add(_ => OnOKButtonClicked());
        btnMessageCloseUI?.onClick.Add(_ => OnCloseButtonClicked());
    }

    public void Show(MessageBoxType mbType, string message, string lblButton, bool hasOkButton, bool hasCloseButton, MessageBoxImage mbi, string passiveMsg)
    {
        Bind();
        if (mbType == MessageBoxType.PopupIAPRequest)
        {
            TPIAPManager.giveBonusKeyAfterCashPurchase = false;
            TPIAPManager.giveBonusKeyAfterGoldPurchase = false;
        }
        if (!isMenu)
        {
            // A box shown over an open box keeps the pause state the first one found, or closing it
            // would leave the ride paused for good.
            if (!IsActive()) oldIsGamePaused = Utility.IsGamePaused();
            Utility.PauseGame(true);
        }
        if (mbi == MessageBoxImage.None)
        {
            imgPromotionBgObj!.SetActive(false);
            imgPromotionObj!.SetActive(false);
        }
        else
        {
            imgPromotionBgObj!.SetActive(true);
            imgPromotionObj!.SetActive(true);
            imgPromotionBg.color = mbi <= MessageBoxImage.Cash5x ? greenColor : orangeColor;
            imgPromotion.spriteName = ImageSprites[(int)mbi];
        }
        canBeClosed = hasOkButton || hasCloseButton;
        messageBoxType = mbType;
        lblMessage.text = message;
        lblMessageOK.text = lblButton;
        lblPassiveMessage.text = passiveMsg;
        btnMessageOK.SetActive(hasOkButton);
        btnMessageClose.SetActive(hasCloseButton);
        ShowMessageBox();
    }

    public bool IsActive() => panelMessageBoxMover.isInside;

    public bool CanBeClosed() => canBeClosed;

    public void SetMessage(string message)
    {
        lblMessage.text = message;
        lblPassiveMessage.text = "";
    }

    public void ResetPassiveMessage() => lblPassiveMessage.text = "";

    public void SetOKButtonActive(bool active) => btnMessageOK.SetActive(active);

    public void SetCloseButtonActive(bool active) => btnMessageClose.SetActive(active);

    public void SetOKButtonText(string text) => lblMessageOK.text = text;

    public void SetCanBeClosed(bool value) => canBeClosed = value;

    public void SetMessageBoxType(MessageBoxType type) => messageBoxType = type;

    public void ShowMessageBox()
    {
        if (isMenu) MenuGlobals.isModalBackgroundLevel3Active = true;
        else if (InGameHUDManager.Cached is { } hud) hud.isModalBackgroundLevel2Active = true;
        panelMessageBoxMover.isInside = true;
    }

    public void HideMessageBox()
    {
        if (isMenu) MenuGlobals.isModalBackgroundLevel3Active = false;
        else if (InGameHUDManager.Cached is { } hud) hud.isModalBackgroundLevel2Active = false;
        panelMessageBoxMover.isInside = false;
    }

    private bool IsSliding => panelMessageBoxMover.state == MenuItemMoveState.Moving;

    public void OnOKButtonClicked()
    {
        if (IsSliding) return;
        AudioManager.Instance.PlayButtonClick();
        ResumeIfWeHeldThePause();
        switch (messageBoxType)
        {
            case MessageBoxType.ApplyPaint:
                MessageBoxHooks.Run(MessageBoxHooks.garagePaintConfirm, "MenuGarageManager.OnGaragePaintConfirmClicked");
                HideMessageBox();
                break;
            case MessageBoxType.PopupIAPRequest:
                // The popup reuses the open box for its result.
                MessageBoxHooks.Run(MessageBoxHooks.popupSellRequest, "PopupIAPManager.OnPopupSellRequestClicked");
                break;
            case MessageBoxType.PopupIAPResult:
                MessageBoxHooks.Run(MessageBoxHooks.popupSellResult, "PopupIAPManager.OnPopupSellResultClicked");
                HideMessageBox();
                break;
            case MessageBoxType.GPGS:
                MessageBoxHooks.Run(MessageBoxHooks.gamesServicesInspect, "MenuManager.OnGooglePlayGameServicesInspectClicked");
                HideMessageBox();
                break;
            default:
                HideMessageBox();
                break;
        }
    }

    public void OnCloseButtonClicked()
    {
        if (IsSliding) return;
        AudioManager.Instance.PlayButtonClick();
        ResumeIfWeHeldThePause();
        switch (messageBoxType)
        {
            case MessageBoxType.ApplyPaint:
                MessageBoxHooks.Run(MessageBoxHooks.garagePaintCancel, "MenuGarageManager.OnGaragePaintCancelClicked");
                break;
            case MessageBoxType.PopupIAPResult:
                MessageBoxHooks.Run(MessageBoxHooks.popupSellResult, "PopupIAPManager.OnPopupSellResultClicked");
                break;
        }
        HideMessageBox();
    }

    private void ResumeIfWeHeldThePause()
    {
        if (!isMenu && !oldIsGamePaused) Utility.ResumeGame();
    }
}
