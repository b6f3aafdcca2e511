/*
 * Creates a single MenuFreeCashManager and the widgets it drives. Build adds the manager to an
 * inactive holder, makes the three modal panels and their buttons with the manager's methods as
 * click handlers, stores the widgets in the manager's fields, and activates the holder last.
 * SocialRow and Mover make the repeated pieces. No state is kept here: later changes come from the
 * manager, which slides the home-screen buttons through isInside and asks FreeCashButtonOffset for
 * a position on every physics step.
 */
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>Builds the free-cash, daily bonus and rate-me panels and their home-screen buttons.</summary>
public static class FreeCashScreen
{
    public static MenuFreeCashManager Build(Transform root)
    {
        // The holder stays inactive while the fields are filled, because the manager's Awake
        // writes texts into these labels and disables the video button. The component must exist
        // before the widgets do, since its methods are passed to them as click handlers.
        var holder = new GameObject("MenuFreeCashManager");
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var m = holder.AddComponent<MenuFreeCashManager>();

        // Free cash: three follow rewards and the rewarded video.
        m.panelFreeCashTweener = Menus2UI.Modal(root, "panelFreeCash", "FreeCash", 900, 560, out var card, m.OnFreeCashPanelCloseClicked, "btnFreeCashClose");
        // The tuple order of SocialRow (button, description, tick) must match the three fields
        // assigned. The rows lie 98 apart (130, 32, -66) and are 90 high, which leaves a gap of 8.
        var c = card.transform;
        (m.btnFacebook, m.lblFacebookDescription, m.imgFacebookThick) = SocialRow(c, "Facebook", new Color(0.23f, 0.35f, 0.6f), 130, m.OnFacebookClicked);
        (m.btnInstagram, m.lblInstagramDescription, m.imgInstagramThick) = SocialRow(c, "Instagram", new Color(0.75f, 0.2f, 0.45f), 32, m.OnInstagramClicked);
        (m.btnYoutube, m.lblYoutubeDescription, m.imgYoutubeThick) = SocialRow(c, "Youtube", new Color(0.8f, 0.12f, 0.1f), -66, m.OnYoutubeClicked);
        var video = Menus2UI.Row(c, "rowVideo", 820, 110, 0, -190, UITheme.Panel);
        UIKit.Sprite(video.transform, "imgVideo", "play", UITheme.Teal, 56, 56).At(-350, 0).raycastTarget = false;
        m.lblVideoDescription = Menus2UI.Text(video.transform, "lblVideoDescription", "", 24, -300, 0, Color.white, left: true);
        // The description changes with the reward on offer and with the language, so its text
        // shrinks to fit a 400 by 90 box instead of spreading towards the button.
        m.lblVideoDescription.overflow = Overflow.ShrinkContent;
        m.lblVideoDescription.width = 400;
        m.lblVideoDescription.height = 90;
        m.btnVideo = UIKit.Button(video.transform, "btnVideo", "", 180, 56, m.OnVideoClicked, UITheme.Teal).At(290, -10);
        m.btnVideo.GetComponentInChildren<Label>(true)!.key = "Watch";
        // The daily gold marker sits on the video button's top edge, clear of its caption.
        var daily = UIKit.Sprite(video.transform, "panelDailyReward", "bar", UITheme.Gold, 150, 28).At(290, 36);
        // Awake hides the marker and its gem, and FixedUpdate then shows them only while the gold
        // reward is active and the video button is enabled.
        m.panelDailyReward = daily.gameObject;
        var dailyInner = UIKit.Sprite(daily.transform, "panelDailyRewardInner", "gem", Color.white, 22, 22).At(-55, 0);
        m.panelDailyRewardInner = dailyInner.gameObject;
        // This is fixed text. It has to agree with the 2 gold that OnVideoCompleted pays for the
        // daily video.
        Menus2UI.Text(daily.transform, "lblDailyReward", "+2", 18, 5, 0, UITheme.Track, bold: true);

        // The home-screen button with its count badge.
        var fcHolder = new GameObject("btnFreeCashMover");
        fcHolder.transform.SetParent(Menus2UI.ScreenLayer(root), false);
        fcHolder.transform.localPosition = new Vector3(560, 120, 0);
        var fcBtn = UIKit.Button(fcHolder.transform, "btnFreeCash", "", 120, 64, m.OnFreeCashButtonClicked, UITheme.Gold);
        Menus2UI.FitCaption(fcBtn, 120, 64).key = "FreeCash";
        var badge = UIKit.Sprite(fcBtn.transform, "imgFreeCashRedPoint", "circle", new Color(0.9f, 0.15f, 0.1f), 30, 30).At(55, 28);
        // The zero is only a starting value; FixedUpdate writes the number of enabled reward
        // buttons over it about once a second.
        m.lblFreeCashRedPoint = Menus2UI.Text(badge.transform, "lblFreeCashRedPoint", "0", 16, 0, 0, Color.white, bold: true);
        m.panelFreeCashButtonMover = Mover(fcHolder, ScreenOrientation.Right);
        // From anywhere on the screen the button goes wholly off its right edge.
        m.panelFreeCashButtonMover.moveRightVec = new Vector3(1400, 0, 0);
        // The inner button is kept apart from its mover so that the garage offset can shift the
        // button while the mover handles sliding in and out.
        m.freeCashButton = fcBtn.transform;

        // Daily bonus: five days.
        m.panelDailyBonusTweener = Menus2UI.Modal(root, "panelDailyBonus", "DailyBonus", 1000, 420, out var dcard, m.OnDailyBonusCloseClicked, "btnDailyBonusClose");
        for (int i = 0; i < 5; i++)
        {
            // The boxes read the same table that a claim pays from, so the amounts shown and paid
            // stay equal when the table changes.
            var row = MenuFreeCashManager.DailyBonusRow(i);
            // Centres run -380, -190, 0, 190, 380; with a width of 176 that leaves 14 between
            // boxes. Index 4, the day that repeats, gets the lighter panel.
            var box = Menus2UI.Row(dcard.transform, "boxDay" + (i + 1), 176, 270, -380 + i * 190, -25, i == 4 ? UITheme.PanelLight : UITheme.Panel);
            var day = Menus2UI.Keyed(box.transform, "lblDay" + (i + 1), "Day" + (i + 1), 24, 0, 105, UITheme.AccentLight, bold: true);
            UIKit.Sprite(box.transform, "imgCash", "coin", Color.white, 44, 44).At(0, 52).raycastTarget = false;
            m.lblDayReward[i] = Menus2UI.Text(box.transform, "lblDayCash", Utility.IntToStr(row.cash), 26, 0, 12, UITheme.Gold, bold: true);
            // Day 1 pays no gold, so its box has no gem line.
            if (row.gold > 0)
            {
                UIKit.Sprite(box.transform, "imgGold", "gem", Color.white, 26, 26).At(-16, -26).raycastTarget = false;
                Menus2UI.Text(box.transform, "lblDayGold", "+" + row.gold, 22, 14, -26, Color.white, bold: true);
            }
            // The take button, the lock and the tick share one spot at (0, -90).
            // UpdateDailyBonusGUI shows exactly one of them per box, so a new state needs the same
            // care to avoid overlap.
            var take = UIKit.Button(box.transform, "btnDayTake" + (i + 1), "", 150, 52, m.OnDailyBonusTakeClicked).At(0, -90);
            take.GetComponentInChildren<Label>(true)!.key = "Take";
            m.btnDayTake[i] = take.gameObject;
            var locked = UIKit.Sprite(box.transform, "lockedTake" + (i + 1), "lock", UITheme.TextDim, 40, 40).At(0, -90);
            m.lockedTake[i] = locked.gameObject;
            var tick = UIKit.Sprite(box.transform, "imgDay" + (i + 1) + "Thick", "check", UITheme.Teal, 46, 46).At(0, -90);
            tick.gameObject.SetActive(false);
            m.imgDayThick[i] = tick.gameObject;
            var countDown = Menus2UI.Text(box.transform, "lblDay" + (i + 1) + "CountDown", "", 18, 0, -60, UITheme.TextDim, bold: true);
            countDown.gameObject.SetActive(false);
            m.lblDayCountDown[i] = countDown;
            _ = day;
        }
        var dbHolder = new GameObject("btnDailyBonusMover");
        dbHolder.transform.SetParent(Menus2UI.ScreenLayer(root), false);
        dbHolder.transform.localPosition = new Vector3(560, 30, 0);
        var dbBtn = UIKit.Button(dbHolder.transform, "btnDailyBonus", "", 120, 64, m.OnDailyBonusButtonClicked, UITheme.Accent);
        Menus2UI.FitCaption(dbBtn, 120, 64).key = "DailyBonus";
        m.imgDailyBonusRedPoint = UIKit.Sprite(dbBtn.transform, "imgDailyBonusRedPoint", "circle", new Color(0.9f, 0.15f, 0.1f), 20, 20).At(55, 28).gameObject;
        m.btnDailyBonusMover = Mover(dbHolder, ScreenOrientation.Right);

        // Rate me.
        m.panelRateMeTweener = Menus2UI.Modal(root, "panelRateMe", "RateMe", 620, 360, out var rcard, m.OnRateMeCloseClicked, "btnRateMeClose");
        // The stars are decoration without a click handler; only the button below them starts the
        // rating.
        for (int i = 0; i < 5; i++) UIKit.Sprite(rcard.transform, "Star" + i, "star", Color.white, 60, 60).At(-140 + i * 70, 40);
        var rate = UIKit.Button(rcard.transform, "btnRateMeRateNow", "", 260, 64, m.OnRateMeRateNowClicked).At(0, -90);
        rate.GetComponentInChildren<Label>(true)!.key = "RateNow";
        var rmHolder = new GameObject("btnRateMeMover");
        rmHolder.transform.SetParent(Menus2UI.ScreenLayer(root), false);
        rmHolder.transform.localPosition = new Vector3(560, -60, 0);
        var rmBtn = UIKit.IconButton(rmHolder.transform, "btnRateMe", "star_white", 64, UITheme.Teal, m.OnRateMeButtonClicked);
        m.imgRateMeRedPoint = UIKit.Sprite(rmBtn.transform, "imgRateMeRedPoint", "circle", new Color(0.9f, 0.15f, 0.1f), 18, 18).At(24, 24).gameObject;
        m.btnRateMeMover = Mover(rmHolder, ScreenOrientation.Right);

        // Activation comes after the last field is assigned. A widget added below this line could
        // be missed by Awake.
        holder.SetActive(true);
        return m;
    }

    /// <summary>
    /// Where the free-cash button sits inside its mover. It stays in while the garage is open, where the
    /// right side holds the bike's card with its buy and upgrade buttons and the left the paint, gloves and
    /// decal panels; there it moves to the free top strip, beside the offer button.
    /// </summary>
    public static Vector3 FreeCashButtonOffset(bool garageOpen) => garageOpen ? new Vector3(-535, 200, 0) : Vector3.Zero;

    /// <summary>
    /// Adds a mover that starts outside, so a button stays out of view until the manager sets
    /// isInside. The distance of 260 is a default; Build replaces it for the free-cash button,
    /// which may rest at x = 560 - 535 = 25 in the garage, where 260 would take it only to 285.
    /// </summary>
    private static MenuItemMover Mover(GameObject go, ScreenOrientation side)
    {
        var mover = go.AddComponent<MenuItemMover>();
        mover.screenOrientation = side;
        mover.moveRightVec = new Vector3(260, 0, 0);
        mover.startOutside = true;
        mover.isInside = false;
        return mover;
    }

    /// <summary>
    /// Builds one follow row and returns the parts the manager updates. The description is left
    /// empty for Awake to fill, and the tick stays hidden until the reward is taken. The "+2"
    /// caption must agree with the gold paid in SocialReward.
    /// </summary>
    private static (Button, Label, GameObject) SocialRow(Transform parent, string page, Color tint, float y, Action click)
    {
        var row = Menus2UI.Row(parent, "row" + page, 820, 90, 0, y, UITheme.Panel);
        var icon = UIKit.Sprite(row.transform, "img" + page, "circle", tint, 56, 56).At(-350, 0);
        // A page name other than the first two falls through to the bell, so a further page needs
        // its own case to get a different picture.
        var picture = page switch { "Facebook" => "heart", "Instagram" => "person", _ => "bell" };
        UIKit.Sprite(icon.transform, "img" + page + "Icon", picture, Color.white, 32, 32).raycastTarget = false;
        var desc = Menus2UI.Text(row.transform, "lbl" + page + "Description", "", 24, -300, 0, Color.white, left: true);
        var btn = UIKit.Button(row.transform, "btn" + page, "+2", 150, 52, click, tint).At(300, 0);
        UIKit.Sprite(btn.transform, "imgGem", "gem", Color.white, 24, 24).At(-40, 0).raycastTarget = false;
        var tick = UIKit.Sprite(row.transform, "img" + page + "Thick", "check", UITheme.Teal, 44, 44).At(190, 0);
        tick.gameObject.SetActive(false);
        return (btn, desc, tick.gameObject);
    }
}
