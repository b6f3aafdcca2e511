/*
 * Builds the start screen, the top bar and the home screen of the menu from code. Each build
 * method creates groups under the given layer, hands the pieces that change later to MenuManager,
 * and wires the clicks back to it. Store, settings, more games and social clicks go by operation
 * name through RunOrLog instead, and those buttons are put in the MenuSceneContext. Texts that
 * depend on language or progress are bound to menu.texts as functions rather than set once.
 * Caption, FitInto and BottomButton keep the captions inside their boxes.
 */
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
        // The start screen is split into three groups, left, bottom and right, so that each can
        // slide in its own direction through its own tweener on the menu.
        var left = Group(layer, "StartScreenLeft", -330, 160);
        var title = Text(left.transform, "lblStartTitle", GameIdentity.Title.ToUpperInvariant(), 92, 0, 0, Color.white, bold: true);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        // Created empty: the text comes from the localisation key set on the label itself, not
        // from menu.texts.
        Text(left.transform, "lblStartTagline", "", 28, 0, -72, UITheme.Text).key = "TitleTagline";
        menu.startScreenLeftTweener = Tweener(left, ScreenOrientation.Left, false);

        var bottom = Group(layer, "StartScreenBottom", 0, 0);
        // The touch area is as large as the virtual screen, so a tap anywhere starts the menu.
        // With drawn off it is not rendered, yet its game object still carries the button.
        var touch = UIKit.Sprite(bottom.transform, "btnTouchToStart", "white", new Color(0, 0, 0, 0.012f), Screen.VirtualWidth, Screen.VirtualHeight);
        touch.drawn = false;
        var tb = touch.gameObject.AddComponent<Button>();
        tb.onClick.Add(_ => menu.OnTouchToStartButtonClicked());
        menu.btnTouchToStart = tb;
        var strip = UIKit.Sprite(bottom.transform, "TouchStrip", "bar", new Color(0, 0, 0, 0.45f), 620, 70).At(0, -250);
        strip.type = SpriteType.Sliced;
        // The strip and the label lie over the touch area. With raycastTarget off on both, a tap
        // on them goes through to the button instead of being swallowed.
        strip.raycastTarget = false;
        menu.lblTouchToStart = menu.texts.BindKey(Text(bottom.transform, "lblTouchToStart", "", 38, 0, -250, Color.white, bold: true), "TapToStart", upper: true);
        menu.lblTouchToStart.raycastTarget = false;
        menu.startScreenBottomTweener = Tweener(bottom, ScreenOrientation.Bottom, false);

        var right = Group(layer, "StartScreenRight", 470, -320);
        // Bound as a function because the sentence is looked up by key and the app version then
        // put in place of %1; a plain key binding could not fill that in.
        menu.texts.Bind(Text(right.transform, "lblStartVersion", "", 20, 0, 0, UITheme.TextDim), () => LanguageHelper.GetTextFromKey("MenuVersion").Replace("%1", DeviceInfo.AppVersion));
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
        menu.lblLogo = l;
        menu.topTopTweener = Tweener(logo, ScreenOrientation.Top, true);

        // Hangs on the layer, not on Top_Panel as the logo and the right group do, so hiding
        // Top_Panel's object leaves the back button and the avatar card in place.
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
        // Starts with the guest text, so the card has a name before the menu writes another one.
        menu.lblAvatarName = Text(avatar.transform, "lblAvatarName", LanguageHelper.GetGuestText(), 22, -76, 10, Color.white, bold: true, left: true);
        var lvl = Icon(avatar.transform, "imgLevel", "circle", 108, 0, 46, UITheme.Accent);
        menu.lblAvatarLevel = Text(lvl.transform, "lblAvatarLevel", "1", 22, 0, 1, Color.white, bold: true);
        // Track and fill share one position and size, the fill lying exactly on the track. Move or
        // resize both together; only the gold fill is kept by the menu, as the track does not
        // change.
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
        // The menu keeps lists of cash and gold labels, so a new copy of this card has to join
        // them to be updated with the others. The gold label goes into allDaimondTexts. The key
        // count has no list here: the KeyCountLabel component sits on its label instead.
        menu.allCoinAmtTexts.Add(cash);
        Icon(money.transform, "imgGem", "gem", -20, 0, 36);
        var gold = Text(money.transform, "lblGold", "0", 24, 4, 0, Color.white, bold: true, left: true);
        menu.allDaimondTexts.Add(gold);
        Icon(money.transform, "imgKey", "key", 95, 0, 34, UITheme.AccentLight);
        var keys = Text(money.transform, "lblKeys", "0", 24, 118, 0, Color.white, bold: true, left: true);
        keys.gameObject.AddComponent<KeyCountLabel>();
        return UIKit.IconButton(money.transform, "btnStore", "plus", 44, Green, () => RunOrLog("MenuManager.OnStoreButtonClicked")).At(172, 0);
    }

    /// <summary>
    /// Runs a menu operation by its name. If MenuLinks.Run returns false, the click does no more
    /// than write a log line, so a misspelt operation name still compiles and shows up only in the
    /// log.
    /// </summary>
    private static void RunOrLog(string operation)
    {
        if (!MenuLinks.Run(operation)) Debug.Log("MenuScene! " + operation + " is not available in this build");
    }

    private static readonly Color CardColor = new(0.13f, 0.16f, 0.24f, 0.92f);

    private static void BuildHome(Transform layer, MenuManager menu, MenuSceneContext ctx)
    {
        var home = Group(layer, "HomePanel", 0, 0);
        menu.HomePanel = home.gameObject;
        ctx.homePanel = home.transform;
        // HomePanel and canvasHome hold the same game object, so switching one off switches off
        // the other.
        menu.canvasHome = home.gameObject;

        // The left column: the career card, the free-ride card (the mode set-up) and the tours button.
        var careerCard = Card(home.transform, "btnCareer", -450, 140, 300, 240, CardColor);
        careerCard.gameObject.AddComponent<Button>().onClick.Add(_ => menu.CareerClick());
        var art = UIKit.Sprite(careerCard.transform, "CareerArt", "panel", new Color(0.95f, 0.5f, 0.12f), 276, 120).At(0, 48);
        art.type = SpriteType.Sliced;
        art.gradientBottom = new Color(0.7f, 0.18f, 0.05f);
        // The art covers much of the card, whose own object holds the button. Were the art to take
        // touches, a press on it would not reach the card.
        art.raycastTarget = false;
        Icon(art.transform, "imgCareerTrophy", "trophy", 0, 4, 78);
        var careerTitle = Caption(careerCard.transform, "lblCareerTitle", 34, 0, -40, 270, Color.white);
        menu.texts.Bind(careerTitle, () => LanguageHelper.GetGameModeText(GameMode.Career), upper: true);
        var progress = Caption(careerCard.transform, "lblCareerProgress", 20, 0, -82, 270, UITheme.TextDim, bold: false);
        // The method itself is bound, not its result, so the line can be worked out again after a
        // mission is completed or the language changes.
        menu.texts.Bind(progress, CareerProgressText);

        var modesCard = Card(home.transform, "modeBtn", -450, -62, 300, 124, CardColor);
        modesCard.gameObject.AddComponent<Button>().onClick.Add(_ => menu.OnGameModeShow());
        menu.modeBtn = modesCard.gameObject;
        Icon(modesCard.transform, "imgModesIcon", "play", -112, 18, 52, UITheme.Teal);
        var modesTitle = Caption(modesCard.transform, "lblModesTitle", 30, 22, 20, 220, Color.white);
        menu.texts.BindKey(modesTitle, "MenuFreeRide", upper: true);
        var modesList = Caption(modesCard.transform, "lblModesList", 18, 0, -34, 276, UITheme.TextDim, bold: false);
        // Joins the three mode names in this fixed order with a dot between them. Career is left
        // out because it has its own card above.
        menu.texts.Bind(modesList, () => string.Join(" · ", new[] { GameMode.Endless, GameMode.TimeTrial, GameMode.Relax }.Select(LanguageHelper.GetGameModeText)));

        var tour = Btn(home.transform, "tourGO", "", -450, -178, 300, 64, () => menu.OnTourBtnClick(), UITheme.Teal);
        menu.tourGO = tour.gameObject;
        Icon(tour.transform, "imgTourIcon", "star_white", -118, 2, 30);
        var tourLabel = tour.transform.Find("Label")!.GetComponent<Label>()!;
        // The box is 200 wide and sits 16 to the right of the centre, so it runs from -84 to 116.
        // The star ends at -103, which leaves 19 units between them however long the translated
        // word is.
        FitInto(tourLabel, 200, 50);
        tourLabel.transform.localPosition = new Vector3(16, 2, 0);
        menu.texts.BindKey(tourLabel, "MenuTours", upper: true);

        // The bottom bar of the home screen: settings, more games, social and the garage, one tile each
        // (the profile screen adds its tile after the garage's).
        var bottom = Group(layer, "MainBottomButtons", 0, -305);
        menu.mainBottomButtonsTweener = Tweener(bottom, ScreenOrientation.Bottom, true);
        menu.mainBottomLeftButtonsTrans = bottom.transform;
        // Tiles are 150 wide and stand 162 apart, at -525, -363, -201 and -39, which leaves a gap
        // of 12. The next free place in the row is therefore 123.
        ctx.settingsButton = BottomButton(menu, bottom.transform, "btnSettings", "gear", () => LanguageHelper.GetTextFromKey("Settings"), -525, UITheme.PanelLight, () => RunOrLog("MenuManager.OnSettingsButtonClicked"));
        ctx.moreGamesButton = BottomButton(menu, bottom.transform, "btnMoreGames", "plus", () => LanguageHelper.GetTextFromKey("MenuMoreGames"), -363, UITheme.PanelLight, () => RunOrLog("MenuManager.OnMoreGamesButtonClicked"));
        ctx.socialButton = BottomButton(menu, bottom.transform, "btnSocial", "trophy", LanguageHelper.GetGooglePlayText, -201, UITheme.PanelLight, () => RunOrLog("MenuManager.OnSocialButtonClicked"));
        // The visible text of a tile is the child named Caption, since BottomButton switches the
        // built-in Label off. Renaming that child would leave lblSocial null without an error.
        menu.lblSocial = ctx.socialButton.transform.Find("Caption")?.GetComponent<Label>();
        BottomButton(menu, bottom.transform, "btnGarage", "home", () => LanguageHelper.GetTextFromKey("MenuGarage"), -39, UITheme.Teal, () => menu.OnMainGarageButtonClicked());

        // The play button of every state: next at home and in the set-up, start on the career map.
        var playGroup = Group(layer, "PlayButtonGroup", 470, -300);
        var play = UIKit.Button(playGroup.transform, "btnPlay", "", 300, 82, () => menu.OnStartButtonClicked(), UITheme.Accent);
        // As yields null if the button's widget is not a Sprite, and this line would then throw;
        // the gradient exists on the sprite, not on the general widget.
        play.widget!.As<Sprite>()!.gradientBottom = new Color(0.85f, 0.3f, 0.05f);
        menu.btnPlay = play;
        // The glow and the border hang under the button, drawn behind it, so a screen that hides the
        // button (a bike still locked in the garage) leaves no empty frame behind.
        var glow = UIKit.Sprite(play.transform, "playBtn", "glow", UITheme.Accent.WithAlpha(0.35f), 420, 170);
        glow.raycastTarget = false;
        glow.depth = -2;
        menu.playBtn = glow.gameObject;
        // At 316 by 96 around a button of 300 by 82, the border shows 8 units at each side and 7
        // above and below. Its depth of -1 puts it between the glow at -2 and the button.
        var border = UIKit.Sprite(play.transform, "infoBackgroundBorder", "button", menu.playButtonGreenColorDefault, 316, 96);
        border.type = SpriteType.Sliced;
        border.raycastTarget = false;
        border.depth = -1;
        menu.infoBackgroundBorder = border;
        menu.lblPlay = play.transform.Find("Label")!.GetComponent<Label>();
        menu.lblPlay!.fontSize = 36;
        FitInto(menu.lblPlay, 200, 70);
        menu.lblPlay.transform.localPosition = new Vector3(-16, 2, 0);
        // Called after the button, the border and the label are stored on the menu, so that they
        // are there to be set.
        menu.ShowNextOnPlay();
        Icon(play.transform, "imgPlayIcon", "play", 110, 2, 34);
        menu.playButtonMover = MoverOn<MenuItemMover>(playGroup, ScreenOrientation.Right, true, 520);
    }

    /// <summary>The career card's line: the next mission to play of all, or that every mission is done.</summary>
    public static string CareerProgressText()
    {
        var mm = MissionManager.Instance;
        // Until the mission table is in (a screen previewed on its own) the card has no line.
        if (mm.missionList.Count == 0 || mm.missionList.Any(w => w.Count == 0)) return "";
        // Must run before the reads below: it refreshes the active world and mission indices that
        // the number is made from.
        mm.CalculateActiveIndex();
        if (mm.AreAllMissionsCompleted()) return LanguageHelper.GetMessageMissionsCompletedText();
        // activeMissionIndex counts from zero inside its world, hence the plus one, and the second
        // world adds the length of the first. With 10 missions in the first world, index 2 of the
        // second gives 2 + 1 + 10 = 13.
        int n = mm.activeMissionIndex + 1 + (mm.activeWorldIndex == 1 ? mm.missionList[0].Count : 0);
        int total = mm.missionList.Sum(w => w.Count);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        return LanguageHelper.GetTextFromKey("MenuCareerProgress").Replace("%1", n.ToString(culture)).Replace("%2", total.ToString(culture));
    }

    /// <summary>A bottom-bar tile: its icon above its caption, every caption in capitals and shrunk to fit.</summary>
    internal static Button BottomButton(MenuManager menu, Transform parent, string name, string icon, Func<string> caption, float x, Color color, Action onClick)
    {
        var b = Btn(parent, name, "", x, 8, 150, 88, onClick, color);
        var old = b.transform.Find("Label");
        // Btn brings its own centred label, which would lie across the icon. It is switched off,
        // not destroyed, and a lower, smaller caption is added in its place.
        if (old != null) old.gameObject.SetActive(false);
        Icon(b.transform, name + "Icon", icon, 0, 14, 38);
        var label = Caption(b.transform, "Caption", 17, 0, -24, 138, Color.white);
        menu.texts.Bind(label, caption, upper: true);
        return b;
    }

    /// <summary>A one-line caption that shrinks rather than spill out of its card in a longer language.</summary>
    private static Label Caption(Transform parent, string name, float size, float x, float y, float width, Color color, bool bold = true)
    {
        var l = Text(parent, name, "", size, x, y, color, bold);
        // The box is one and a half times the font size high, so a size 34 caption gets 51 units:
        // room for one line before shrinking starts.
        FitInto(l, width, size * 1.5f);
        l.raycastTarget = false;
        return l;
    }

    /// <summary>
    /// Sets the shrink mode together with the box it is measured against. Without a width and a
    /// height of its own, a label would have nothing to shrink to.
    /// </summary>
    private static void FitInto(Label l, float width, float height)
    {
        l.overflow = Overflow.ShrinkContent;
        l.width = width;
        l.height = height;
    }

    private static T? As<T>(this Widget w) where T : Widget => w as T;
}
