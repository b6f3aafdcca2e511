using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

public static partial class MenuScene
{
    // ---- Start screen, top bar, home ---------------------------------------------------------

    private static void BuildStartScreen(Transform layer, MenuManager menu)
    {
        var left = Group(layer, "StartScreenLeft", -330, 160);
        var title = Text(left.transform, "lblStartTitle", GameIdentity.Title.ToUpperInvariant(), 92, 0, 0, Color.white, bold: true);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        Text(left.transform, "lblStartTagline", LanguageHelper.GetTextFromKey("TitleTagline"), 28, 0, -72, UITheme.Text);
        menu.startScreenLeftTweener = Tweener(left, ScreenOrientation.Left, false);

        var bottom = Group(layer, "StartScreenBottom", 0, 0);
        var touch = UIKit.Sprite(bottom.transform, "btnTouchToStart", "white", new Color(0, 0, 0, 0.012f), Screen.VirtualWidth, Screen.VirtualHeight);
        var tb = touch.gameObject.AddComponent<Button>();
        tb.onClick.Add(_ => menu.OnTouchToStartButtonClicked());
        menu.btnTouchToStart = tb;
        var strip = UIKit.Sprite(bottom.transform, "TouchStrip", "bar", new Color(0, 0, 0, 0.45f), 620, 70).At(0, -250);
        strip.type = SpriteType.Sliced;
        strip.raycastTarget = false;
        menu.lblTouchToStart = Text(bottom.transform, "lblTouchToStart", LanguageHelper.GetTextFromKey("TapToStart").ToUpperInvariant(), 38, 0, -250, Color.white, bold: true);
        menu.lblTouchToStart.raycastTarget = false;
        menu.startScreenBottomTweener = Tweener(bottom, ScreenOrientation.Bottom, false);

        var right = Group(layer, "StartScreenRight", 470, -320);
        Text(right.transform, "lblStartVersion", "v" + DeviceInfo.AppVersion, 20, 0, 0, UITheme.TextDim);
        menu.startScreenRightTweener = Tweener(right, ScreenOrientation.Right, false);
    }

    private static void BuildTopBar(Transform layer, MenuManager menu, MenuSceneContext ctx)
    {
        var top = Group(layer, "Top_Panel", 0, 0);
        menu.Top_Panel = top.gameObject;

        var logo = Group(top.transform, "TopTop", 0, 318);
        var l = Text(logo.transform, "lblLogo", GameIdentity.Title.ToUpperInvariant(), 40, 0, 0, Color.white, bold: true);
        l.applyGradient = true;
        l.gradientTop = UITheme.AccentLight;
        l.gradientBottom = UITheme.Accent;
        menu.topTopTweener = Tweener(logo, ScreenOrientation.Top, true);

        var left = Group(layer, "TopLeft", 0, 0);
        menu.topLeftTweener = Tweener(left, ScreenOrientation.Top, true);
        var back = UIKit.IconButton(left.transform, "backBtnObj", "arrow_left", 64, UITheme.PanelLight, () => menu.OnBackButtonClicked()).At(-590, 312);
        menu.backBtnObj = back.gameObject;
        menu.backButtonMover = MoverOn<MenuItemMover>(back, ScreenOrientation.Left, true, 200);
        var avatar = Card(left.transform, "Avatar", -400, 312, 280, 64);
        menu.avatarMover = MoverOn<MenuItemMover>(avatar, ScreenOrientation.Left, true, 560);
        var face = Icon(avatar.transform, "imgAvatar", "circle", -108, 0, 48, UITheme.Teal);
        Icon(face.transform, "imgAvatarStar", "star_white", 0, 0, 26);
        menu.imgAvatar = face;
        menu.lblAvatarName = Text(avatar.transform, "lblAvatarName", "Guest", 22, -76, 10, Color.white, bold: true, left: true);
        var lvl = Icon(avatar.transform, "imgLevel", "circle", 108, 0, 46, UITheme.Accent);
        menu.lblAvatarLevel = Text(lvl.transform, "lblAvatarLevel", "1", 22, 0, 1, Color.white, bold: true);
        Bar(avatar.transform, "sldAvatarLevelTrack", -76, -14, 150, 10, UITheme.Track, false);
        menu.sldAvatarLevel = Bar(avatar.transform, "sldAvatarLevel", -76, -14, 150, 10, UITheme.Gold, true);

        var right = Group(top.transform, "TopRight", 0, 0);
        menu.topRightTweener = Tweener(right, ScreenOrientation.Top, true);
        ctx.storeButton = CurrencyCard(right.transform, menu);
    }

    /// <summary>Cash, gold and keys with the store button; every copy's texts follow the player record.</summary>
    private static Button CurrencyCard(Transform parent, MenuManager menu)
    {
        var money = Card(parent, "CurrencyPanel", 430, 312, 400, 60);
        Icon(money.transform, "imgCoin", "coin", -170, 0, 40);
        var cash = Text(money.transform, "lblCoins", "0", 24, -144, 0, UITheme.Gold, bold: true, left: true);
        menu.allCoinAmtTexts.Add(cash);
        Icon(money.transform, "imgGem", "gem", -20, 0, 36);
        var gold = Text(money.transform, "lblGold", "0", 24, 4, 0, Color.white, bold: true, left: true);
        menu.allDaimondTexts.Add(gold);
        Icon(money.transform, "imgKey", "key", 95, 0, 34, UITheme.AccentLight);
        var keys = Text(money.transform, "lblKeys", "0", 24, 118, 0, Color.white, bold: true, left: true);
        keys.gameObject.AddComponent<KeyCountLabel>();
        return UIKit.IconButton(money.transform, "btnStore", "plus", 44, Green, () => RunOrLog("MenuManager.OnStoreButtonClicked")).At(172, 0);
    }

    private static void RunOrLog(string operation)
    {
        if (!MenuLinks.Run(operation)) Debug.Log("MenuScene! " + operation + " is not available in this build");
    }

    private static void BuildHome(Transform layer, MenuManager menu, MenuSceneContext ctx)
    {
        var home = Group(layer, "HomePanel", 0, 0);
        menu.HomePanel = home.gameObject;
        ctx.homePanel = home.transform;
        menu.canvasHome = home.gameObject;

        var careerCard = Card(home.transform, "btnCareer", -450, 95, 300, 250, new Color(0.13f, 0.16f, 0.24f, 0.92f));
        careerCard.gameObject.AddComponent<Button>().onClick.Add(_ => menu.CareerClick());
        var art = UIKit.Sprite(careerCard.transform, "CareerArt", "panel", new Color(0.95f, 0.5f, 0.12f), 276, 120).At(0, 50);
        art.type = SpriteType.Sliced;
        art.gradientBottom = new Color(0.7f, 0.18f, 0.05f);
        art.raycastTarget = false;
        Icon(art.transform, "imgCareerTrophy", "trophy", 0, 4, 78);
        Text(careerCard.transform, "lblCareerTitle", LanguageHelper.GetGameModeText(GameMode.Career).ToUpperInvariant(), 34, 0, -40, Color.white, bold: true).raycastTarget = false;
        var progress = Text(careerCard.transform, "lblCareerProgress", "", 20, 0, -80, UITheme.TextDim);
        progress.raycastTarget = false;
        progress.gameObject.AddComponent<CareerProgressLabel>();

        var modesCard = Card(home.transform, "modeBtn", -450, -135, 300, 150, new Color(0.13f, 0.16f, 0.24f, 0.92f));
        modesCard.gameObject.AddComponent<Button>().onClick.Add(_ => menu.OnGameModeShow());
        menu.modeBtn = modesCard.gameObject;
        Icon(modesCard.transform, "imgModesIcon", "play", -105, 18, 52, UITheme.Teal);
        Text(modesCard.transform, "lblModesTitle", "FREE RIDE", 30, 20, 30, Color.white, bold: true).raycastTarget = false;
        Text(modesCard.transform, "lblModesList", "Endless · Time Trial · Relax", 18, 0, -30, UITheme.TextDim).raycastTarget = false;

        var tour = Btn(home.transform, "tourGO", "TOURS", -120, 250, 200, 56, () => menu.OnTourBtnClick(), UITheme.Teal);
        menu.tourGO = tour.gameObject;

        // The bottom bar of the home screen: settings, more games, social, garage.
        var bottom = Group(layer, "MainBottomButtons", 0, -305);
        menu.mainBottomButtonsTweener = Tweener(bottom, ScreenOrientation.Bottom, true);
        menu.mainBottomLeftButtonsTrans = bottom.transform;
        ctx.settingsButton = BottomButton(bottom.transform, "btnSettings", "gear", "SETTINGS", -400, () => RunOrLog("MenuManager.OnSettingsButtonClicked"));
        ctx.moreGamesButton = BottomButton(bottom.transform, "btnMoreGames", "star_white", "MORE", -270, () => RunOrLog("MenuManager.OnMoreGamesButtonClicked"));
        ctx.socialButton = BottomButton(bottom.transform, "btnSocial", "trophy", LanguageHelper.GetGooglePlayText().ToUpperInvariant(), -140, () => RunOrLog("MenuManager.OnSocialButtonClicked"));
        menu.lblSocial = ctx.socialButton.transform.Find("Caption")?.GetComponent<Label>();
        var garageBtn = Btn(bottom.transform, "btnGarage", "GARAGE", 160, 0, 230, 72, () => menu.OnMainGarageButtonClicked(), UITheme.PanelLight);
        Icon(garageBtn.transform, "btnGarageIcon", "gear", -80, 2, 30);
        garageBtn.transform.Find("Label")!.localPosition = new Vector3(16, 2, 0);

        // The play button of every state: next at home and in the set-up, start on the career map.
        var playGroup = Group(layer, "PlayButtonGroup", 470, -300);
        var glow = UIKit.Sprite(playGroup.transform, "playBtn", "glow", UITheme.Accent.WithAlpha(0.35f), 420, 170);
        glow.raycastTarget = false;
        menu.playBtn = glow.gameObject;
        var border = UIKit.Sprite(playGroup.transform, "infoBackgroundBorder", "button", menu.playButtonGreenColorDefault, 316, 96);
        border.type = SpriteType.Sliced;
        border.raycastTarget = false;
        menu.infoBackgroundBorder = border;
        var play = UIKit.Button(playGroup.transform, "btnPlay", LanguageHelper.GetNextText().ToUpperInvariant(), 300, 82, () => menu.OnStartButtonClicked(), UITheme.Accent);
        play.widget!.As<Sprite>()!.gradientBottom = new Color(0.85f, 0.3f, 0.05f);
        menu.btnPlay = play;
        menu.lblPlay = play.transform.Find("Label")!.GetComponent<Label>();
        menu.lblPlay!.fontSize = 36;
        Icon(play.transform, "imgPlayIcon", "play", 110, 2, 34);
        menu.playButtonMover = MoverOn<MenuItemMover>(playGroup, ScreenOrientation.Right, true, 520);
    }

    private static Button BottomButton(Transform parent, string name, string icon, string caption, float x, Action onClick)
    {
        var b = UIKit.IconButton(parent, name, icon, 70, UITheme.PanelLight, onClick).At(x, 12);
        Text(b.transform, "Caption", caption, 15, 0, -50, UITheme.TextDim, bold: true).raycastTarget = false;
        return b;
    }

    private static T? As<T>(this Widget w) where T : Widget => w as T;
}
