/*
 * Pays out the menu's rewards and keeps its widgets in step with PlayerStats, which holds what was
 * already claimed and is written out through SaveManager. Awake puts the widgets in their starting
 * state and subscribes to two static events; Start then runs the daily-bonus entry check or just
 * refreshes the boxes. After that FixedUpdate polls on separate timers, while click handlers open
 * panels, pay rewards and start coroutines. Panel flags in MenuGlobals tell the rest of the menu,
 * and the polling here, what is open. The static hooks let this code reach the menu shell without
 * referring to it.
 */
using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>What the free-cash screen needs of the menu shell; the shell sets them, each may be missing.</summary>
public static class MenuShellHooks
{
    /// <summary>Colours the home panel's day boxes up to a day index after a daily bonus claim.</summary>
    public static Action<int>? afterDailyBonusClaimBoxColor;

    /// <summary>Shows or hides the home panel (hidden while the daily bonus panel is up).</summary>
    public static Action<bool>? setHomePanelShown;

    /// <summary>Opens an address outside the game (social pages, the store page).</summary>
    public static Action<string> openUrl = Application.OpenURL;

    /// <summary>The settings panel (the cloud tutorial's Apply opens it) and the profile panel.</summary>
    public static Action? openSettings, openProfile;

    /// <summary>The clock the daily bonus reads; tests move it.</summary>
    public static Func<DateTime> now = () => DateTime.Now;
}

/// <summary>
/// The free rewards of the menu: the five-day daily bonus, one-time follow rewards for three social
/// pages, repeatable rewarded videos, and the rate-me prompt.
/// </summary>
public sealed class MenuFreeCashManager : SingleBehaviour<MenuFreeCashManager>
{
    /// <summary>
    /// This array and the four below share one index: slot i belongs to day i + 1.
    /// UpdateDailyBonusGUI relies on that when it compares the available day with i + 1.
    /// </summary>
    public readonly GameObject?[] btnDayTake = new GameObject?[5];
    public readonly GameObject?[] lockedTake = new GameObject?[5];
    /// <summary>Ticks on the days of the streak already claimed, which show no lock.</summary>
    public readonly GameObject?[] imgDayThick = new GameObject?[5];
    /// <summary>Time left until the next day of the streak is due, on that day's box.</summary>
    public readonly Label?[] lblDayCountDown = new Label?[5];
    public readonly Label?[] lblDayReward = new Label?[5];
    /// <summary>
    /// Despite the name it times a scale punch, not a rotation: the free-cash button pulses about
    /// every five seconds while it is inside.
    /// </summary>
    public float buttonRotateTimer;
    public MenuItemMover? panelFreeCashButtonMover;
    public Transform? freeCashButton;
    public MenuItemTweener? panelFreeCashTweener;
    public Label? lblFreeCashRedPoint;
    /// <summary>
    /// Number of reward buttons enabled at the last one-second check. It feeds the badge, and at
    /// zero the free-cash button slides out.
    /// </summary>
    public int availableItemCount;
    public Button? btnFacebook, btnInstagram, btnYoutube, btnVideo;
    public Label? lblFacebookDescription, lblInstagramDescription, lblYoutubeDescription, lblVideoDescription;
    public GameObject? imgFacebookThick, imgInstagramThick, imgYoutubeThick;
    /// <summary>
    /// Clicking the video button or finishing a video sets this back to zero, so about a second
    /// passes before ad availability is asked for again.
    /// </summary>
    public float videoCheckTimer;
    /// <summary>
    /// Only decides whether an unfinished video brings up the failure message. A click sets it and
    /// a completely watched video clears it.
    /// </summary>
    public bool isVideoAwardPermitted = true;
    /// <summary>
    /// Last state applied to the daily gold marker, so the two objects are touched only when that
    /// state changes.
    /// </summary>
    public bool oldShowDailyVideoReward;
    public GameObject? panelDailyReward, panelDailyRewardInner;
    public MenuItemTweener? panelDailyBonusTweener;
    public float elapsedDailyBonusUpdateTimer;
    public MenuItemMover? btnDailyBonusMover;
    public GameObject? imgDailyBonusRedPoint;
    public MenuItemTweener? panelRateMeTweener;
    public MenuItemMover? btnRateMeMover;
    public GameObject? imgRateMeRedPoint;
    public float elapsedRateMeButtonTimer;

    public const string FacebookPage = "https://social.rozovudu.example/facebook";
    public const string InstagramPage = "https://social.rozovudu.example/instagram";
    public const string YoutubePage = "https://social.rozovudu.example/youtube";

    /// <summary>Cash and gold of a claim, by the number of days claimed before it (day 5 repeats).</summary>
    public static (int cash, int gold, int box) DailyBonusRow(int daysClaimed) => daysClaimed switch
    {
        <= 0 => (200, 0, 0),
        1 => (1000, 1, 1),
        2 => (2000, 1, 2),
        3 => (2000, 2, 3),
        _ => (3000, 2, 4),
    };

    /// <summary>
    /// Reads the hook on each use and calls it without a null check, so a replacement clock must be
    /// a real function.
    /// </summary>
    private static DateTime Now => MenuShellHooks.now();

    /// <summary>
    /// Midnight of the current date plus 27 hours is 03:00 on the next date. At 01:00 on the 5th
    /// this gives 03:00 on the 6th, not 03:00 on the 5th.
    /// </summary>
    private static DateTime Today0300Tomorrow => Now.Date.AddHours(27);

    private bool subscribed;

    /// <summary>
    /// Puts the widgets in a cautious starting state. The video button begins disabled with the
    /// "later" text, and FixedUpdate enables it once an ad is available.
    /// </summary>
    protected override void Awake()
    {
        if (panelFreeCashButtonMover.Alive()) panelFreeCashButtonMover!.isInside = false;
        availableItemCount = 0;
        Menus2UI.SetShown(panelDailyReward, false);
        Menus2UI.SetShown(panelDailyRewardInner, false);
        SetSocial(btnFacebook, lblFacebookDescription, imgFacebookThick, PlayerStats.everLikedFacebook, LanguageHelper.GetFacebookLikeDescText(), true);
        SetSocial(btnInstagram, lblInstagramDescription, imgInstagramThick, PlayerStats.everFollowedInstagram, LanguageHelper.GetInstagramFollowDescText(), true);
        SetSocial(btnYoutube, lblYoutubeDescription, imgYoutubeThick, PlayerStats.everSubscribedYoutube, LanguageHelper.GetYoutubeSubscribeDescText(), true);
        if (lblVideoDescription.Alive()) lblVideoDescription!.text = LanguageHelper.GetWatchLaterText();
        if (btnVideo.Alive()) btnVideo!.isEnabled = false;
        TPVideoManager.videoCompleted += OnVideoCompleted;
        subscribed = true;
        Foundation.Localization.onLanguageChanged += OnLanguageChanged;
    }

    /// <summary>
    /// The events are static and would otherwise keep this object referenced and call it after
    /// destruction. Removing a handler that was never added does nothing, so this also works if
    /// Awake did not run.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed) TPVideoManager.videoCompleted -= OnVideoCompleted;
        subscribed = false;
        Foundation.Localization.onLanguageChanged -= OnLanguageChanged;
    }

    /// <summary>
    /// The texts are stored in the labels as finished strings, so a language change has to write
    /// them again. The first call covers the social and video descriptions, the second the
    /// countdown.
    /// </summary>
    private void OnLanguageChanged()
    {
        CheckForInternet();
        UpdateDailyBonusGUI();
    }

    protected override void Start()
    {
        Menus2UI.SetShown(imgDailyBonusRedPoint, false);
        Menus2UI.SetShown(imgRateMeRedPoint, !PlayerStats.everClickedRateMeButton);
        if (btnRateMeMover.Alive()) btnRateMeMover!.isInside = false;
        // With games already played the boxes are only refreshed. The entry check, which may open
        // the panel by itself, and the notification step run only while the count is zero.
        if (Globals.gamesPlayed != 0) UpdateDailyBonusGUI();
        else
        {
            StartCoroutine(HandleDailyBonus());
            StartCoroutine(HandleNotifications());
        }
    }

    /// <summary>
    /// Applies a page's claimed state to its widgets: a claimed page has a disabled button and the
    /// "already awarded" text. Missing widgets are skipped one by one.
    /// </summary>
    private static void SetSocial(Button? btn, Label? desc, GameObject? tick, bool rewarded, string pageText, bool setTick)
    {
        if (btn.Alive()) btn!.isEnabled = !rewarded;
        if (desc.Alive()) desc!.text = rewarded ? LanguageHelper.GetAlreadyAwardedText() : pageText;
        if (setTick) Menus2UI.SetShown(tick, rewarded);
    }

    /// <summary>
    /// The claimed state is applied first and the offline case then disables all three social
    /// buttons, so the order matters. Calling it again once online enables the unclaimed ones.
    /// Offline, the video row is left as it is.
    /// </summary>
    public void CheckForInternet()
    {
        bool online = DeviceInfo.IsInternetReachable;
        SetSocial(btnFacebook, lblFacebookDescription, imgFacebookThick, PlayerStats.everLikedFacebook, LanguageHelper.GetFacebookLikeDescText(), true);
        SetSocial(btnInstagram, lblInstagramDescription, imgInstagramThick, PlayerStats.everFollowedInstagram, LanguageHelper.GetInstagramFollowDescText(), true);
        SetSocial(btnYoutube, lblYoutubeDescription, imgYoutubeThick, PlayerStats.everSubscribedYoutube, LanguageHelper.GetYoutubeSubscribeDescText(), true);
        if (online)
        {
            // The enabled button is the sign that an ad was found, so the reward text appears only
            // together with a usable button.
            if (lblVideoDescription.Alive()) lblVideoDescription!.text = btnVideo.Alive() && btnVideo!.isEnabled ? VideoDescription() : LanguageHelper.GetWatchLaterText();
        }
        else
        {
            foreach (var b in new[] { btnFacebook, btnInstagram, btnYoutube })
                if (b.Alive()) b!.isEnabled = false;
        }
    }

    private static string VideoDescription() => PlayerStats.isDailyVideoAwardActive ? LanguageHelper.GetWatchVideoDescGoldText() : LanguageHelper.GetWatchVideoDescCashText();

    // ---- daily bonus ----

    /// <summary>The first menu entry of a run: a missed day moves the due time on, a due bonus opens the panel.</summary>
    public IEnumerator HandleDailyBonus()
    {
        // With the bonus due on Tuesday at 03:00, entering on Wednesday at 04:00 is more than 24
        // hours late, and the due time moves to Thursday at 03:00. The count of days taken is not
        // touched, so the streak continues where it stood. A player with no games played also gets
        // a new due time.
        if (PlayerStats.lifetimePlayCount == 0 || Now > PlayerStats.nextDailyBonusTime.AddHours(24))
        {
            PlayerStats.nextDailyBonusTime = Today0300Tomorrow;
            SaveManager.SavePlayerActions();
            UpdateDailyBonusGUI();
            yield break;
        }
        if (Now > PlayerStats.nextDailyBonusTime)
        {
            // Buttons are blocked during the half second before the panel opens. They are released
            // before the handler is called because it stops short of opening the panel while
            // isButtonsReady is false.
            MenuGlobals.BlockButtons();
            yield return new WaitForSeconds(0.5f);
            MenuGlobals.UnblockButtons();
            OnDailyBonusButtonClicked();
            yield break;
        }
        UpdateDailyBonusGUI();
    }

    /// <summary>The take button on offer now: 1 to 5, or 0 when nothing is due.</summary>
    public static int AvailableTakeButton()
    {
        // Day 1 is decided before the due time is looked at, so it is open even when nothing is
        // due. Otherwise, when due, 2 days taken gives button 3, 4 gives 5, and 7 still gives 5,
        // because the last day repeats.
        int d = PlayerStats.lastTakenDailyBonusDay;
        bool due = Now > PlayerStats.nextDailyBonusTime;
        if (d <= 0) return 1;
        if (!due) return 0;
        return d <= 3 ? d + 1 : 5;
    }

    /// <summary>
    /// Whether day box <paramref name="box"/> (0 to 4) of the streak was claimed: the first four once
    /// their day is taken, the fifth (which repeats) while its claim of the day is taken and the next not due.
    /// </summary>
    public static bool IsDayClaimed(int box, int daysClaimed, int available) =>
        box < 4 ? daysClaimed > box : daysClaimed >= 5 && available != 5;

    /// <summary>
    /// More than a redraw: when the bonus is over 24 hours late it also moves the due time and
    /// saves. This keeps the rule in force while the panel is open, where FixedUpdate calls the
    /// method repeatedly.
    /// </summary>
    public void UpdateDailyBonusGUI()
    {
        if (Now > PlayerStats.nextDailyBonusTime.AddHours(24))
        {
            PlayerStats.nextDailyBonusTime = Today0300Tomorrow;
            SaveManager.SavePlayerActions();
        }
        int available = AvailableTakeButton();
        int d = PlayerStats.lastTakenDailyBonusDay;
        for (int i = 0; i < 5; i++)
        {
            // With 2 days taken and nothing due, boxes 0 and 1 are ticked and 2 to 4 locked; once
            // due, box 2 swaps its lock for the take button. The offered box never counts as
            // claimed, so the three marks exclude one another.
            bool claimed = IsDayClaimed(i, d, available);
            Menus2UI.SetShown(btnDayTake[i], available == i + 1);
            Menus2UI.SetShown(lockedTake[i], available != i + 1 && !claimed);
            Menus2UI.SetShown(imgDayThick[i], claimed);
        }
        // While nothing is due the next day's box counts down to it.
        int next = available == 0 ? Math.Min(d, 4) : -1;
        // Rounding up keeps the last part of a second visible as 1. At the exact due moment the
        // result is 0 and the countdown hides, although the bonus becomes available only once the
        // clock is past that moment.
        int left = (int)Math.Ceiling((PlayerStats.nextDailyBonusTime - Now).TotalSeconds);
        for (int i = 0; i < 5; i++)
        {
            var label = lblDayCountDown[i];
            if (!label.Alive()) continue;
            Menus2UI.SetShown(label, i == next && left > 0);
            if (i == next && left > 0) label!.text = Utility.SecondsToStr(left);
        }
        Menus2UI.SetShown(imgDailyBonusRedPoint, available != 0);
    }

    /// <summary>
    /// Pays the bonus on offer. A claim is paid only when a bonus is due (day 1 always is), so a
    /// second tap, a stale button or a day box cannot pay the same day twice.
    /// </summary>
    public void OnDailyBonusTakeClicked()
    {
        // The count is read before it is raised, because DailyBonusRow expects the days claimed
        // before this one. With 1 day taken the claim pays 1000 cash and 1 gold, reports box 1 and
        // leaves the count at 2.
        int d = PlayerStats.lastTakenDailyBonusDay;
        Debug.Log("OnDailyBonusTakeClicked day " + d + " ready " + MenuGlobals.isButtonsReady);
        if (!MenuGlobals.isButtonsReady) return;
        // The offer is worked out again here instead of relying on the button being visible; if it
        // has gone, the boxes are brought up to date and nothing is paid.
        if (AvailableTakeButton() == 0)
        {
            UpdateDailyBonusGUI();
            return;
        }
        Menus2UI.Buy();
        var row = DailyBonusRow(d);
        PlayerStats.totalCash += row.cash;
        PlayerStats.lifetimeCash += row.cash;
        PlayerStats.totalGold += row.gold;
        PlayerStats.lifetimeGold += row.gold;
        MenuShellHooks.afterDailyBonusClaimBoxColor?.Invoke(row.box);
        PlayerStats.lastTakenDailyBonusDay += 1;
        // Counting from the old due time, not from the moment of the claim, keeps the hour fixed.
        // A bonus due at 03:00 and taken at 20:00 is next due at 03:00 the following day.
        PlayerStats.nextDailyBonusTime = PlayerStats.nextDailyBonusTime.AddHours(24);
        SaveManager.SavePlayerActions();
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
        UpdateDailyBonusGUI();
        MenuShellHooks.setHomePanelShown?.Invoke(true);
    }

    /// <summary>
    /// Serves both the home-screen button and HandleDailyBonus, which calls it to open the panel
    /// without a tap.
    /// </summary>
    public void OnDailyBonusButtonClicked()
    {
        MenuShellHooks.setHomePanelShown?.Invoke(false);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        UpdateDailyBonusGUI();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        panelDailyBonusTweener?.MoveIn(0, true, true);
        // This flag switches on the refresh in FixedUpdate that keeps the countdown running and
        // shows the take button when the bonus falls due.
        MenuGlobals.isDailyBonusActive = true;
        if (HomeScreen.instance.Alive()) HomeScreen.instance!.LogEvent("DailyRewardbutton_click");
    }

    public void OnDailyBonusCloseClicked()
    {
        MenuShellHooks.setHomePanelShown?.Invoke(true);
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        UpdateDailyBonusGUI();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelDailyBonusTweener?.MoveOut(0, false);
        // Clearing the flag stops the periodic refresh of the boxes.
        MenuGlobals.isDailyBonusActive = false;
        SaveManager.SavePlayerStats();
        SaveManager.SavePlayerActions();
        SaveManager.SaveAllGameData();
        // The interstitial is requested last, after the progress has been saved.
        if (HomeScreen.instance.Alive()) HomeScreen.instance!.ShowInterstitial();
    }

    // ---- each physics step ----

    protected override void FixedUpdate()
    {
        // The timers below are set to zero when they fire, so a leftover fraction is dropped and
        // the intervals are minimum times, not exact ones.
        float dt = Time.fixedDeltaTime;
        videoCheckTimer += dt;
        if (videoCheckTimer >= 1f)
        {
            // Availability is asked for only while the button is disabled. Once enabled it stays
            // so until a click or a completed video disables it; this poll never does.
            if (btnVideo.Alive() && !btnVideo!.isEnabled)
            {
                if (TPVideoManager.IsAdAvailable())
                {
                    if (lblVideoDescription.Alive()) lblVideoDescription!.text = VideoDescription();
                    btnVideo.isEnabled = true;
                }
                else if (lblVideoDescription.Alive()) lblVideoDescription!.text = LanguageHelper.GetWatchLaterText();
            }
            // Evaluated after the button may have just been enabled, so the marker appears in the
            // same pass.
            bool show = PlayerStats.isDailyVideoAwardActive && btnVideo.Alive() && btnVideo!.isEnabled;
            if (show != oldShowDailyVideoReward)
            {
                Menus2UI.SetShown(panelDailyReward, show);
                Menus2UI.SetShown(panelDailyRewardInner, show);
                oldShowDailyVideoReward = show;
            }
            // Counts after the video button was updated. Two unclaimed pages and a ready video
            // give 3; the offline state set by CheckForInternet lowers the number too.
            availableItemCount = new[] { btnFacebook, btnInstagram, btnYoutube, btnVideo }.Count(b => b.Alive() && b!.isEnabled);
            if (lblFreeCashRedPoint.Alive()) lblFreeCashRedPoint!.text = availableItemCount.ToString(System.Globalization.CultureInfo.CurrentCulture);
            // Unlike the daily bonus button, this one may stay while the garage is open, which is
            // why it needs the separate offset below.
            if (panelFreeCashButtonMover.Alive())
                panelFreeCashButtonMover!.isInside = availableItemCount > 0 && MenuGlobals.menuMode == MenuMode.Garage
                    && !MenuGlobals.isOnStartingScreen && !MenuGlobals.isShareScreenActive;
            videoCheckTimer = 0f;
        }
        // Set on every step, so the button changes place as soon as the garage opens or closes,
        // without waiting for the one-second check.
        if (freeCashButton.Alive()) freeCashButton!.localPosition = FreeCashScreen.FreeCashButtonOffset(MenuGlobals.isGarageActive);
        buttonRotateTimer += dt;
        if (buttonRotateTimer > 5f)
        {
            // The pulse is skipped while the button is outside, yet the timer restarts either way.
            if (panelFreeCashButtonMover.Alive() && panelFreeCashButtonMover!.isInside)
                Engine.Tweening.Tween.PunchScale(panelFreeCashButtonMover.transform, new System.Numerics.Vector3(0.15f, 0.15f, 0), 0.4f, 6);
            buttonRotateTimer = 0f;
        }
        if (MenuGlobals.isDailyBonusActive)
        {
            elapsedDailyBonusUpdateTimer += dt;
            if (elapsedDailyBonusUpdateTimer > 0.4f)
            {
                UpdateDailyBonusGUI();
                elapsedDailyBonusUpdateTimer = 0f;
            }
        }
        // Follows the menu state on every step and depends on no reward, so the button also shows
        // on days with nothing to claim.
        if (btnDailyBonusMover.Alive())
            btnDailyBonusMover!.isInside = MenuGlobals.menuMode == MenuMode.Garage && !MenuGlobals.isGarageActive
                && !MenuGlobals.isOnStartingScreen && !MenuGlobals.isShareScreenActive;
        elapsedRateMeButtonTimer += dt;
        if (elapsedRateMeButtonTimer > 0.3f)
        {
            UpdateRateMeButton();
            elapsedRateMeButtonTimer = 0f;
        }
    }

    // ---- free-cash panel ----

    public void OnFreeCashButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        // The rows are refreshed before the panel slides in, since the connection may have changed
        // since the last time they were set.
        CheckForInternet();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        panelFreeCashTweener?.MoveIn(0, true, true);
        MenuGlobals.isFreeCashPanelActive = true;
    }

    public void OnFreeCashPanelCloseClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelFreeCashTweener?.MoveOut(0, false);
        // Closing saves the ad statistics as well, which the daily bonus panel does not do.
        MenuGlobals.isFreeCashPanelActive = false;
        SaveManager.SavePlayerStats();
        SaveManager.SavePlayerActions();
        SaveManager.SaveAdStats();
        SaveManager.SaveAllGameData();
    }

    public void OnFacebookClicked() => Social(PlayerStats.everLikedFacebook, nameof(HandleFacebookLike));
    public void OnInstagramClicked() => Social(PlayerStats.everFollowedInstagram, nameof(HandleInstagramFollow));
    public void OnYoutubeClicked() => Social(PlayerStats.everSubscribedYoutube, nameof(HandleYoutubeSubscribe));

    /// <summary>
    /// Ignores taps on a page already rewarded. Only the chosen iterator is created; a step name
    /// other than the first two ends in the Youtube branch, so a new page needs its own case.
    /// </summary>
    private void Social(bool rewarded, string step)
    {
        if (!MenuGlobals.isButtonsReady || rewarded) return;
        Menus2UI.Click();
        StartCoroutine(step switch
        {
            nameof(HandleFacebookLike) => HandleFacebookLike(),
            nameof(HandleInstagramFollow) => HandleInstagramFollow(),
            _ => HandleYoutubeSubscribe(),
        });
    }

    public IEnumerator HandleFacebookLike() => SocialReward(btnFacebook, lblFacebookDescription, imgFacebookThick, () => PlayerStats.everLikedFacebook = true, FacebookPage);
    public IEnumerator HandleInstagramFollow() => SocialReward(btnInstagram, lblInstagramDescription, imgInstagramThick, () => PlayerStats.everFollowedInstagram = true, InstagramPage);
    public IEnumerator HandleYoutubeSubscribe() => SocialReward(btnYoutube, lblYoutubeDescription, imgYoutubeThick, () => PlayerStats.everSubscribedYoutube = true, YoutubePage);

    /// <summary>
    /// Shared body of the three follow rewards. The flag is set through a delegate because an
    /// iterator cannot take a ref parameter. Flag, gold and saves all come before the first wait,
    /// so they are recorded before the page opens and the player leaves the game.
    /// </summary>
    private static IEnumerator SocialReward(Button? btn, Label? desc, GameObject? tick, Action setFlag, string url)
    {
        if (btn.Alive()) btn!.isEnabled = false;
        setFlag();
        PlayerStats.totalGold += 2;
        PlayerStats.lifetimeGold += 2;
        SaveManager.SavePlayerStats();
        SaveManager.SavePlayerActions();
        SaveManager.SaveAllGameData();
        yield return new WaitForSeconds(0.1f);
        MenuShellHooks.openUrl(url);
        yield return new WaitForSeconds(1f);
        // The tick and the message wait until a second after the page was opened, while the
        // payment has already been made.
        Menus2UI.SetShown(tick, true);
        if (desc.Alive()) desc!.text = LanguageHelper.GetAlreadyAwardedText();
        InfoBox(LanguageHelper.GetAwardGoldText(2));
    }

    /// <summary>
    /// If no message manager is found the text is dropped silently, and the reward it reports is
    /// unaffected.
    /// </summary>
    private static void InfoBox(string text) =>
        Menus2UI.Find<MenuMessageManager>()?.Show(MessageBoxType.Info, text, LanguageHelper.GetOkText(), true, false, MessageBoxImage.None, "");

    // ---- rewarded video ----

    public void OnVideoClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        // The button is disabled and the location recorded before DisplayAd, because
        // OnVideoCompleted reads that location to decide whether the video belongs to this menu.
        videoCheckTimer = 0f;
        if (btnVideo.Alive()) btnVideo!.isEnabled = false;
        isVideoAwardPermitted = true;
        Globals.videoAdLocation = VideoAdLocation.Menu;
        TPVideoManager.DisplayAd();
    }

    /// <summary>
    /// Handles a static event that also reports videos started elsewhere; the location check leaves
    /// those alone. The button is then disabled whatever the outcome, and FixedUpdate enables it
    /// again when another ad is ready.
    /// </summary>
    public void OnVideoCompleted()
    {
        Debug.Log("MenuFreeCashManager: video completed at " + Globals.videoAdLocation);
        if (Globals.videoAdLocation != VideoAdLocation.Menu) return;
        videoCheckTimer = 0f;
        if (lblVideoDescription.Alive()) lblVideoDescription!.text = LanguageHelper.GetWatchLaterText();
        if (btnVideo.Alive()) btnVideo!.isEnabled = false;
        if (TPVideoManager.HasWatchedCompletely())
        {
            isVideoAwardPermitted = false;
            // The active daily award pays 2 gold once and clears its flag; with the flag off, a
            // video pays 200 cash. Hiding the marker here avoids waiting for the next one-second
            // check.
            if (PlayerStats.isDailyVideoAwardActive)
            {
                Menus2UI.SetShown(panelDailyReward, false);
                Menus2UI.SetShown(panelDailyRewardInner, false);
                PlayerStats.isDailyVideoAwardActive = false;
                PlayerStats.lifetimeWatchedVideoCount += 1;
                PlayerStats.totalGold += 2;
                PlayerStats.lifetimeGold += 2;
                SaveVideoReward();
                InfoBox(LanguageHelper.GetAwardGoldText(2));
            }
            else
            {
                PlayerStats.totalCash += 200;
                PlayerStats.lifetimeCash += 200;
                SaveVideoReward();
                InfoBox(LanguageHelper.GetAwardCashText(200));
            }
        }
        else if (isVideoAwardPermitted) InfoBox(LanguageHelper.GetVideoFailText());
    }

    private static void SaveVideoReward()
    {
        SaveManager.SavePlayerStats();
        SaveManager.SaveAdStats();
        SaveManager.SaveAllGameData();
    }

    // ---- rate me ----

    public void UpdateRateMeButton()
    {
        if (!btnRateMeMover.Alive()) return;
        // Home means garage mode with the garage itself closed; the career map counts as well.
        bool atHomeOrMap = (MenuGlobals.menuMode == MenuMode.Garage && !MenuGlobals.isGarageActive) || MenuGlobals.menuMode == MenuMode.Career;
        // The button leaves for good once everRatedMe is set, and until then it also needs the
        // career progress checked here.
        btnRateMeMover!.isInside = !PlayerStats.everRatedMe && CareerProgress.IsCompleted(0, 12) && atHomeOrMap
            && !MenuGlobals.isOnStartingScreen && !MenuGlobals.isShareScreenActive;
    }

    public void OnRateMeButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        panelRateMeTweener?.MoveIn(0, true, true);
        MenuGlobals.isRateMeActive = true;
        // The red dot marks a button never pressed. The flag is saved at once, and Start reads it
        // to keep the dot hidden on later visits.
        Menus2UI.SetShown(imgRateMeRedPoint, false);
        PlayerStats.everClickedRateMeButton = true;
        SaveManager.SavePlayerActions();
    }

    public void OnRateMeRateNowClicked()
    {
        // HandleRateMe sets everRatedMe before its first wait, so a second tap during the closing
        // delay stops here.
        if (!MenuGlobals.isButtonsReady || PlayerStats.everRatedMe) return;
        Menus2UI.Click();
        StartCoroutine(HandleRateMe());
    }

    /// <summary>
    /// Records and saves the rating flag before opening the store page, as the player leaves the
    /// game at that point. The panel closes a second later.
    /// </summary>
    public IEnumerator HandleRateMe()
    {
        PlayerStats.everRatedMe = true;
        SaveManager.SavePlayerStats();
        SaveManager.SavePlayerActions();
        SaveManager.SaveAllGameData();
        MenuShellHooks.openUrl(Globals.googlePlayMarketLink);
        yield return new WaitForSeconds(1f);
        if (btnRateMeMover.Alive()) btnRateMeMover!.isInside = false;
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelRateMeTweener?.MoveOut(0, false);
        MenuGlobals.isRateMeActive = false;
    }

    /// <summary>
    /// Leaves everRatedMe alone, so the home-screen button stays available after the panel is
    /// dismissed.
    /// </summary>
    public void OnRateMeCloseClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        Menus2UI.Click();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        panelRateMeTweener?.MoveOut(0, false);
        MenuGlobals.isRateMeActive = false;
    }

    // ---- notification ids ----

    public IEnumerator HandleNotifications()
    {
        // The flag is set before the wait, so a second call within those five seconds ends here
        // too and the ids are loaded and saved only once.
        if (Globals.hasNotificationsHandled) yield break;
        Globals.hasNotificationsHandled = true;
        yield return new WaitForSeconds(5f);
        SaveManager.LoadNotificationIds();
        SaveManager.SaveNotificationIds();
        SaveManager.SaveAllGameData();
    }
}
