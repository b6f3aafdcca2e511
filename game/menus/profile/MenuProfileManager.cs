/*
 * Builds the profile modal and the home screen's profile tile and reward button, then runs them
 * from one component. Build creates that component on an inactive object, fills its references and
 * activates it last. Opening the panel runs Refresh, which turns static PlayerStats totals into
 * text through Rows and Grade. Separately, TriggerTutorial asks PickTutorial for a candidate and
 * plays it as a coroutine that ends by saving the tutorial's shown flag, so the next call moves on
 * to another. MenuGlobals holds the button lock and the panel flags shared with other menus.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>
/// The profile panel (lifetime statistics and a driving grade), the pick of at most one spotlight
/// tutorial when the player leaves the start screen, and the one-time free reward of the home screen.
/// </summary>
public sealed class MenuProfileManager : SingleBehaviour<MenuProfileManager>
{
    /// <summary>
    /// PlayerPrefs name of the claim flag. Renaming it would make players who have already claimed
    /// read as 0 and be paid again.
    /// </summary>
    public const string FreeRewardKey = "Freerv";

    public MenuItemTweener? panelProfileTweener;
    public Label? lblName;
    public Transform? header;
    public Label? lblGrade, lblLevel;
    public Slider? sldLevel;
    /// <summary>
    /// Row name to value label. Build fills it from Rows and Refresh looks the labels up by the
    /// same names.
    /// </summary>
    public readonly Dictionary<string, Label> values = new();
    public Button? freeRewardBtn;
    /// <summary>
    /// 1 once the reward is claimed, 0 before. Awake loads it from PlayerPrefs and FreeCashReward
    /// sets both copies.
    /// </summary>
    public int IsFreerewardClaim;

    /// <summary>A coin burst on the home screen (the menu cameras' coin effect); may be missing.</summary>
    public static Action<int>? coinBurst;

    /// <summary>
    /// Lower speed bounds in km/h, highest first. Grade returns the first match, so a row out of
    /// order would hide the ones it overtakes.
    /// </summary>
    private static readonly (float above, string grade)[] grades =
    {
        (260, "A+"), (240, "A"), (220, "A-"), (200, "B+"), (180, "B"), (160, "B-"), (140, "C+"), (125, "C"), (110, "C-"), (90, "D+"), (75, "D"), (60, "D-"),
    };

    /// <summary>
    /// Distance is in kilometres and time in seconds, so the 1000 gives metres per second before
    /// the factor turns that into km/h. At 10 seconds or less the result is 0, which also keeps a
    /// zero play time out of the division.
    /// </summary>
    public static float AverageSpeed() => PlayerStats.lifetimePlayTime > 10
        ? GameStateManager.msToKmhFactor * 1000f * PlayerStats.lifetimeDistanceTraveled / PlayerStats.lifetimePlayTime
        : 0f;

    /// <summary>
    /// Bounds are exclusive: 130 passes 125 and gives "C", exactly 260 gives "A", and exactly 60
    /// falls through to "F".
    /// </summary>
    public static string Grade(float average, int plays)
    {
        // With fewer than three rides there is no grade yet, whatever the average.
        if (plays < 3) return "-";
        foreach (var (above, grade) in grades)
            if (average > above) return grade;
        return "F";
    }

    protected override void Awake()
    {
        // A missing entry reads as 0, so a new player starts unclaimed.
        IsFreerewardClaim = PlayerPrefs.GetInt(FreeRewardKey, 0);
        if (freeRewardBtn.Alive()) freeRewardBtn!.isEnabled = IsFreerewardClaim != 1;
        MenuShellHooks.openProfile = OnProfileButtonClicked;
    }

    /// <summary>
    /// Takes kilometres whatever unit is set and converts only for display; with two decimals, 12.5
    /// becomes "12.50 KM" in an English culture.
    /// </summary>
    private static string Dist(float km) => Globals.speedUnit == SpeedUnit.Mph
        ? Utility.KmToMiles(km).ToString("F2", CultureInfo.CurrentCulture) + " MI."
        : km.ToString("F2", CultureInfo.CurrentCulture) + " KM";

    private static string Speed(float kmh) => Globals.speedUnit == SpeedUnit.Mph
        ? Utility.KmhToMph(kmh).ToString("F2", CultureInfo.CurrentCulture) + " MPH"
        : kmh.ToString("F2", CultureInfo.CurrentCulture) + " KMH";

    /// <summary>The statistic rows by name, as the panel shows them.</summary>
    public static IReadOnlyList<(string name, string value)> Rows()
    {
        float avg = AverageSpeed();
        // Each name serves as object name, title key and dictionary key in Build, so names must
        // stay unique. The order sets the place on the panel. The int casts drop part seconds:
        // 59.9 shows as 59.
        return new (string, string)[]
        {
            ("PlayCount", Utility.IntToStr(PlayerStats.lifetimePlayCount)),
            ("PlayTime", Utility.SecondsToStr((int)(PlayerStats.lifetimePlayTime * 3.6f * GameStateManager.oneOverMsToKmhFactor))),
            ("TotalDistance", Dist(PlayerStats.lifetimeDistanceTraveled)),
            ("MaxSpeed", Speed(PlayerStats.lifetimeMaxSpeed)),
            ("AverageSpeed", Speed(avg)),
            ("TotalOvertakes", Utility.IntToStr(PlayerStats.lifetimeOvertakes)),
            ("TimeInOpposing", Utility.SecondsToStr((int)PlayerStats.lifetimeOpposingLaneTimer)),
            ("WheelieTime", Utility.SecondsToStr((int)PlayerStats.lifetimeWheelieTimer)),
            ("Crashes", Utility.IntToStr(PlayerStats.lifetimeCrashes)),
            ("Continues", Utility.IntToStr(PlayerStats.lifetimeContinued)),
            ("TotalCash", Utility.IntToStr(PlayerStats.lifetimeCash)),
            ("TotalGold", Utility.IntToStr(PlayerStats.lifetimeGold)),
        };
    }

    public void OnProfileButtonClicked()
    {
        Menus2UI.SetShown(panelProfileTweener?.gameObject, true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        // Opening the panel by hand also rules out the Profile tutorial, since PickTutorial tests
        // this flag; it is saved right away.
        PlayerStats.everOpenedProfileMenu = true;
        SaveManager.SavePlayerActions();
        if (TPGameServicesManager.isAvatarGuest)
        {
            // A guest has no name line, so it is hidden and the header sits 10 units lower than
            // for a named player.
            Menus2UI.SetShown(lblName, false);
            if (header != null) header.localPosition = new Vector3(0, 170, 0);
        }
        else
        {
            Menus2UI.SetShown(lblName, true);
            if (lblName.Alive()) lblName!.text = "- " + TPGameServicesManager.avatarName + " -";
            if (header != null) header.localPosition = new Vector3(0, 180, 0);
        }
        // Values are filled in before the panel moves in, as the texts from Build may be out of
        // date by now.
        Refresh();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        panelProfileTweener?.MoveIn(0, true, true);
        MenuGlobals.isProfileActive = true;
    }

    public void Refresh()
    {
        // Rows without a living label are skipped, so a partly built or destroyed panel does no
        // harm here.
        foreach (var (name, value) in Rows())
            if (values.TryGetValue(name, out var l) && l.Alive()) l.text = value;
        if (lblGrade.Alive()) lblGrade!.text = Grade(AverageSpeed(), PlayerStats.lifetimePlayCount);
        if (lblLevel.Alive()) lblLevel!.text = Utility.IntToStr(PlayerStats.level);
        // Fraction of the way to the next level: at level 4 the divisor is the amount for level 5,
        // and 50 of 200 gives 0.25. The cast keeps the division fractional.
        sldLevel?.SetValueWithoutNotify(PlayerStats.experience / (float)Utility.CalculateExpToNextLevel(PlayerStats.level + 1));
    }

    public void OnProfileCloseClicked()
    {
        // While buttons are blocked the tap is ignored and the panel stays open, with its flags
        // unchanged.
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelProfileTweener?.MoveOut(0, false);
        MenuGlobals.isProfileActive = false;
    }

    /// <summary>
    /// The one-time free reward: 200 cash, paid and saved at once so a quit before the next save
    /// cannot lose it, then a rewarded advert (the reward does not depend on it).
    /// </summary>
    public void FreeCashReward()
    {
        // The flag is set before anything is paid, so a second call pays nothing even if it does
        // not come from the button.
        if (IsFreerewardClaim == 1) return;
        IsFreerewardClaim = 1;
        PlayerPrefs.SetInt(FreeRewardKey, 1);
        coinBurst?.Invoke(5);
        PlayerStats.totalCash += 200;
        // The balance and the lifetime total move together; the second feeds the TotalCash row of
        // the profile.
        PlayerStats.lifetimeCash += 200;
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        if (freeRewardBtn.Alive()) freeRewardBtn!.isEnabled = false;
        Menus2UI.Click();
        Globals.videoAdLocation = VideoAdLocation.Menu;
        TPVideoManager.DisplayAd();
    }

    // ---- tutorials after the start screen ----

    /// <summary>Which tutorial the touch to start would show now (null for none); the first matching row wins.</summary>
    public static MenuTutorial? PickTutorial()
    {
        // The play limits are exclusive, so "> 4" first holds at five rides. With five rides and
        // an unseen starter kit on offer, StarterKit is returned; once that is marked shown, the
        // next call can reach Profile.
        int plays = PlayerStats.lifetimePlayCount;
        if (!PlayerStats.everShownTutorialStarterKit && Globals.starterKitAvailable && plays > 4) return MenuTutorial.StarterKit;
        if (!PlayerStats.everShownTutorialCashProm && Globals.cashPromAvailable && plays > 35) return MenuTutorial.CashProm;
        if (!PlayerStats.everShownTutorialGoldProm && Globals.goldPromAvailable && CareerProgress.IsCompleted(1, 1)) return MenuTutorial.GoldProm;
        if (!PlayerStats.everShownTutorialBikeProm && Globals.bikePromAvailable && PlayerStats.lifetimePlayCountAboveMultistrada > 35) return MenuTutorial.BikeProm;
        if (!PlayerStats.everOpenedProfileMenu && !PlayerStats.everShownTutorialProfile && plays > 4) return MenuTutorial.Profile;
        if (!PlayerStats.everSavedToCloud && !PlayerStats.everShownTutorialCloud && plays > 12) return MenuTutorial.Cloud;
        return null;
    }

    /// <summary>The last step of the touch to start: at most one tutorial.</summary>
    public void TriggerTutorial()
    {
        var t = PickTutorial();
        if (t == null) return;
        // Profile and Cloud have no time limit or campaign to check, so they take the shorter
        // routine.
        StartCoroutine(t is MenuTutorial.Profile or MenuTutorial.Cloud ? SimpleTutorial(t.Value) : PromotionTutorial(t.Value));
    }

    /// <summary>
    /// Returns a reference to the static field itself, so MarkShown can assign through it. The
    /// flags must stay fields, as a property cannot be returned by ref.
    /// </summary>
    private static ref bool ShownFlag(MenuTutorial t)
    {
        switch (t)
        {
            case MenuTutorial.StarterKit: return ref PlayerStats.everShownTutorialStarterKit;
            case MenuTutorial.CashProm: return ref PlayerStats.everShownTutorialCashProm;
            case MenuTutorial.GoldProm: return ref PlayerStats.everShownTutorialGoldProm;
            case MenuTutorial.BikeProm: return ref PlayerStats.everShownTutorialBikeProm;
            case MenuTutorial.Profile: return ref PlayerStats.everShownTutorialProfile;
            // Cloud lands here, and so would a newly added tutorial without its own case.
            default: return ref PlayerStats.everShownTutorialCloud;
        }
    }

    /// <summary>
    /// Here and in the next two methods the last arm stands for BikeProm. Only promotions get this
    /// far, and a new one needs its own arm in all three.
    /// </summary>
    private static float Timer(MenuTutorial t) => t switch
    {
        MenuTutorial.StarterKit => PlayerStats.starterKitTime,
        MenuTutorial.CashProm => PlayerStats.cashPromTime,
        MenuTutorial.GoldProm => PlayerStats.goldPromTime,
        _ => PlayerStats.bikePromTime,
    };

    private static bool Campaign(MenuTutorial t) => t switch
    {
        MenuTutorial.StarterKit => MenuStoreManager.HasStarterKitCampaign(),
        MenuTutorial.CashProm => MenuStoreManager.HasCashPromCampaign(),
        MenuTutorial.GoldProm => MenuStoreManager.HasGoldPromCampaign(),
        _ => MenuStoreManager.HasBikePromCampaign(),
    };

    private static bool ButtonInside(MenuTutorial t)
    {
        var store = Menus2UI.Find<MenuStoreManager>();
        // Without a store the button counts as not inside, so PromotionTutorial keeps waiting.
        if (store == null) return false;
        return t switch
        {
            MenuTutorial.StarterKit => store.IsStarterKitButtonInside(),
            MenuTutorial.CashProm => store.IsCashPromButtonInside(),
            MenuTutorial.GoldProm => store.IsGoldPromButtonInside(),
            _ => store.IsBikePromButtonInside(),
        };
    }

    private static void MarkShown(MenuTutorial t)
    {
        ShownFlag(t) = true;
        SaveManager.SaveTutorials();
    }

    private IEnumerator PromotionTutorial(MenuTutorial t)
    {
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(0.1f);
        if (Timer(t) <= 0)
        {
            // The offer has run out: it is marked as shown without being displayed, so it no
            // longer holds back the tutorials below it in PickTutorial.
            MarkShown(t);
            yield break;
        }
        // Without a campaign the flag stays unset, so the same promotion can be picked again
        // later. Otherwise the loop checks once per frame until the store's button is in place.
        if (!Campaign(t)) yield break;
        while (!ButtonInside(t)) yield return null;
        // The loop may have taken any number of frames, so the buttons are blocked again for the
        // final pause.
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(MenuGlobals.animationDuration + 0.1f);
        MenuTutorialManager.Instance.Show(t);
        // Marked only after Show, so a routine cut short earlier leaves the tutorial to be picked
        // again.
        MarkShown(t);
    }

    private IEnumerator SimpleTutorial(MenuTutorial t)
    {
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(0.1f);
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(0.4f);
        MenuTutorialManager.Instance.Show(t);
        MarkShown(t);
    }

    /// <summary>Builds the profile panel: name, level, grade and the statistic rows.</summary>
    public static MenuProfileManager Build(Transform root)
    {
        var holder = new GameObject("MenuProfileManager");
        holder.transform.SetParent(root, false);
        // Kept inactive until the end so that Awake runs with freeRewardBtn already assigned and
        // can disable it for a claimed reward.
        holder.SetActive(false);
        var m = holder.AddComponent<MenuProfileManager>();
        m.panelProfileTweener = Menus2UI.Modal(root, "ProfilePopup", "Profile", 900, 600, out var card, m.OnProfileCloseClicked, "btnProfileClose");
        var c = card.transform;
        var head = new GameObject("header");
        head.transform.SetParent(c, false);
        head.transform.localPosition = new Vector3(0, 170, 0);
        m.header = head.transform;
        m.lblName = Menus2UI.Text(head.transform, "lblName", "", 26, 0, 30, Color.white, bold: true);
        var badge = UIKit.Sprite(head.transform, "imgGrade", "circle", UITheme.Accent, 90, 90).At(-340, -20);
        m.lblGrade = Menus2UI.Text(badge.transform, "lblGrade", "-", 40, 0, 0, Color.white, bold: true);
        Menus2UI.Keyed(head.transform, "lblLevelTitle", "Level", 20, -240, 0, UITheme.TextDim, left: true);
        m.lblLevel = Menus2UI.Text(head.transform, "lblLevel", "1", 30, -240, -30, UITheme.Gold, bold: true, left: true);
        m.sldLevel = UIKit.Slider(head.transform, "sldLevel", 420, 0).At(120, -20);
        // The slider only displays progress; the player cannot drag it.
        m.sldLevel.isEnabled = false;
        var rows = Rows();
        for (int i = 0; i < rows.Count; i++)
        {
            // Two columns, filled left to right. Integer division gives both rows of a pair the
            // same height: index 5 goes to x 215 and y 60 - 2 * 62 = -64.
            float x = i % 2 == 0 ? -215 : 215, y = 60 - (i / 2) * 62;
            var row = Menus2UI.Row(c, "row" + rows[i].name, 410, 54, x, y);
            Menus2UI.Keyed(row.transform, "lbl" + rows[i].name + "Title", rows[i].name, 20, -190, 0, UITheme.TextDim, left: true);
            var v = Menus2UI.Text(row.transform, "lbl" + rows[i].name, rows[i].value, 22, 190, 0, Color.white, bold: true);
            // With the pivot on the right edge, the value ends at x 190 and longer numbers grow
            // leftwards, towards the title.
            v.pivot = new Vector2(1, 0.5f);
            v.alignment = Engine.Text.TextAlignment.Right;
            m.values[rows[i].name] = v;
        }
        HomeButtons(m);
        holder.SetActive(true);
        return m;
    }

    /// <summary>
    /// On the menu's home screen (when there is one): the profile tile in the bottom bar, after the
    /// garage's, and the one-time free reward under the game's name.
    /// </summary>
    private static void HomeButtons(MenuProfileManager m)
    {
        var shell = MenuHomePanels.Shell;
        // Without a home screen freeRewardBtn stays null, which Awake and FreeCashReward allow
        // for.
        if (shell == null) return;
        var bar = shell.mainBottomButtonsTweener.Alive() ? shell.mainBottomButtonsTweener!.transform : null;
        if (bar != null)
        {
            // A tile like the others of the bar, after the garage's.
            var b = MenuScene.BottomButton(shell, bar, "btnProfile", "circle", () => LanguageHelper.GetTextFromKey("Profile"), 123, UITheme.PanelLight, m.OnProfileButtonClicked);
            // The icon: a rider's head and shoulders.
            var icon = b.transform.Find("btnProfileIcon")!.GetComponent<Sprite>()!;
            // The tile's own icon is switched off and two sprites drawn in its place; they take no
            // raycasts, so taps reach the tile beneath.
            icon.enabled = false;
            UIKit.Sprite(b.transform, "imgProfileHead", "circle", Color.white, 16, 16).At(0, 24).raycastTarget = false;
            var body = UIKit.Sprite(b.transform, "imgProfileBody", "button", Color.white, 28, 13).At(0, 8);
            body.type = SpriteType.Sliced;
            body.raycastTarget = false;
        }
        // The gift depends on the home panel alone and is built even when the bottom bar is
        // missing.
        if (!shell.HomePanel.Alive()) return;
        var gift = UIKit.Button(shell.HomePanel!.transform, "btnFreeReward", "", 240, 56, m.FreeCashReward, UITheme.Gold).At(0, 262);
        var label = gift.GetComponentInChildren<Label>(true)!;
        label.key = "FreeReward";
        label.fontSize = 22;
        label.color = UITheme.Track;
        label.effect = TextEffect.None;
        label.overflow = Overflow.ShrinkContent;
        // Centred at x -22, this width ends at 53, short of the coin, whose left edge is at 76 -
        // 15 = 61. Longer translations shrink to fit instead of running under it.
        label.width = 150;
        label.height = 30;
        label.transform.localPosition = new Vector3(-22, 2, 0);
        UIKit.Sprite(gift.transform, "imgFreeRewardCoin", "coin", Color.white, 30, 30).At(76, 2).raycastTarget = false;
        m.freeRewardBtn = gift;
        shell.freeRewardBtn = gift.gameObject;
    }
}
