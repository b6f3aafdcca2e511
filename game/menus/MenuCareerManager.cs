/*
 * Draws the career map and turns clicks on it into the selected mission. The selection is held by
 * MissionManager as a world index and a mission index; opening the panel, clicking a pin or
 * choosing a world changes these, and UpdateCareerGUI then redraws pins, scrolling and mission
 * card from them. Drawing the card also writes the ride's settings, so the ride follows what the
 * card shows. Code that changes the selection has to shrink the old pin first, because the redraw
 * replaces the reference to it. Opening the panel may also start one tutorial as a coroutine.
 */
using System.Collections;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.Tweening;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Ride;

namespace RozOvudu.Menus;

/// <summary>A mission pin of the career map; its normal sprite is named after its mission's state, and its look follows it.</summary>
public sealed class MissionPin : MonoBehaviour
{
    /// <summary>
    /// The click handler cuts off as many characters as this prefix has and parses the rest as the
    /// mission's number.
    /// </summary>
    public const string NamePrefix = "MissionPin_";

    public Sprite? body, icon;
    /// <summary>
    /// The starting value names a locked state, so a pin that SetState has not reached yet is taken
    /// as locked when clicked.
    /// </summary>
    public string normalSprite = "LockedHard";

    /// <summary>
    /// Stores the state's name before looking at the sprites, so the lock test in
    /// OnMissionPinClicked works even for a pin without images. That test compares against literal
    /// names, so renaming a locked enumeration value means changing it there too.
    /// </summary>
    public void SetState(MissionState state)
    {
        normalSprite = state.ToString();
        if (!body.Alive() || !icon.Alive()) return;
        // The three ready states share one symbol and differ by colour alone; a state not listed
        // here falls through to the grey lock.
        var (colour, sprite) = state switch
        {
            MissionState.Completed => (new Color(0.35f, 0.7f, 0.35f), "check"),
            MissionState.CompletedWithStar => (new Color(0.95f, 0.72f, 0.15f), "star_white"),
            MissionState.ReadyEasy => (new Color(0.2f, 0.75f, 0.35f), "play"),
            MissionState.ReadyNormal => (new Color(1f, 0.55f, 0.1f), "play"),
            MissionState.ReadyHard => (new Color(0.9f, 0.2f, 0.15f), "play"),
            _ => (new Color(0.3f, 0.33f, 0.4f), "lock"),
        };
        body!.color = colour;
        icon!.spriteName = sprite;
    }
}

/// <summary>
/// The career map: two worlds of mission pins in scroll panels, the mission card under the map for the
/// selected pin (road, way, time, best score, rewards, bonus goal, power advice and a warning when the
/// bike is too weak), the help panel and the tutorial triggers. Selecting a mission prepares the ride.
/// </summary>
public sealed class MenuCareerManager : SingleBehaviour<MenuCareerManager>
{
    public GameObject? Map0Frame, Map1Frame;
    public Widget? scrollViewContainer;
    public ScrollView? scrollViewPanelW0, scrollViewPanelW1;
    public Widget? world0Map, world1Map;
    public Widget? imgWorld0Selection, imgWorld1Selection;
    /// <summary>
    /// Half of how far each map is larger than the view, which is the scroll limit to either side
    /// of the centre. They stay zero until InitializeCareerMenu has run, and until then
    /// ScrollToSelected can only aim at the centre.
    /// </summary>
    public float widthDiffW0, heightDiffW0, widthDiffW1, heightDiffW1;
    public bool careerMenuInitialized;

    /// <summary>
    /// A pin's place in its list is its mission's index in that world; PinOf and the state refresh
    /// in UpdateCareerGUI rely on this order.
    /// </summary>
    public readonly List<Button> missionPins_World0 = new();
    public readonly List<Button> missionPins_World1 = new();
    /// <summary>
    /// Refers to one of the two lists above and is no copy, so adding or removing pins through it
    /// changes that world's list.
    /// </summary>
    public List<Button> activeMissionPins = new();
    public Sprite? pinBg;
    public Transform? pinBgTrans;
    public Color pinBgEasyColor = new(0.2f, 0.8f, 0.35f);
    public Color pinBgNormalColor = new(1f, 0.6f, 0.1f);
    public Color pinBgHardColor = new(0.95f, 0.22f, 0.15f);
    public Color pinBgCompletedColor = new(0.4f, 0.75f, 1f);
    public bool isLockBtn;

    public Transform? panelMissionInfoTrans;
    public Sprite? imgMissionInfoBg;
    public Label? lblMissionInfoHeader, LblMissionNoTxt, lblMissionInfoHighestScoreValue, lblMissionInfoHighestScoreHeader;
    public Widget? imgMissionImfoSeparator;
    public Label? Modetxt, WayTxt, Envirnmenttxt;
    public Button? startBtn;

    public GameObject? panelPowerInfoObj;
    public Transform? panelPowerInfoTrans;
    public Sprite? imgPowerInfoBg;
    public Label? lblPowerInfo;

    public GameObject? panelMissionWarning;
    public Button? btnMissionWarningUpgrade, btnMissionWarningGarage, btnMissionWarningNext;
    public Label? lblMissionWarningOrange, lblMissionWarningRed, lblMissionWarningDescription;
    public GameObject? btnPlay;

    public Label? lblCareerInfoCashMission, LblcareerinfoCashMissionTmp, lblCareerInfoGoldMission, LblcareerinfoGoldMissionTmp;
    public Label? lblCareerInfoCashValue, LblcareerinfoCashValueTmp, lblCareerInfoGoldValue, LblcareerinfoGoldValueTmp;
    public Transform? imgCashTrans;
    public Sprite? imgGold;
    public Label? lblBonus;
    public Widget? bonusGlow;
    public Sprite? imgLine1, imgLine2, imgBonusLine;
    public GameObject? imgLine1Obj, imgBonusLineObj;
    public Sprite? imgTick;
    public Transform? imgTickTrans;

    public MenuItemTweener? panelCareerHelpTweener;
    public MenuItemAlpha? panelCareerInfoAlpha;
    public MenuItemMover? btnInfoToGarageMover, btnCareerHelpMover;

    /// <summary>The advice the warning gave last ("NewBike" or "Upgrade") and its suffix ("Needed" or "Recommended"); empty without a warning.</summary>
    public string warningAdvice = "", warningSuffix = "";

    /// <summary>
    /// The pin drawn last as selected, or null when the selected mission has no pin. ShrinkPin
    /// needs it before UpdateCareerGUI assigns the next one.
    /// </summary>
    private Button? selectedPin;

    private static MissionManager Missions => MissionManager.Instance;

    protected override void Start()
    {
        MenuManager.SetShown(Map0Frame, true);
        MenuManager.SetShown(Map1Frame, false);
        if (pinBg.Alive())
        {
            pinBgTrans = pinBg!.transform;
            // Linear speed keeps the turn even from one loop to the next. As each loop covers 180
            // degrees, the restart goes unnoticed only with a sprite that looks the same upside
            // down.
            var spin = TweenRotation.Begin(pinBg.gameObject, 2f, new Vector3(0, 0, 180f));
            spin.style = TweenStyle.Loop;
            spin.method = TweenMethod.Linear;
            var pulse = TweenScale.Begin(pinBg.gameObject, 1f, new Vector3(1.2f, 1.2f, 1f));
            pulse.style = TweenStyle.PingPong;
            pulse.method = TweenMethod.EaseInOut;
        }
        if (imgTick.Alive()) imgTickTrans = imgTick!.transform;
        activeMissionPins = Missions.selectedWorldIndex == 0 ? missionPins_World0 : missionPins_World1;
        MenuManager.SetShown(panelMissionWarning, false);
        // Both buttons start outside; OnCareerPanelActivated brings them in and
        // OnCareerPanelDeactivated sends them out again.
        if (btnInfoToGarageMover.Alive()) btnInfoToGarageMover!.isInside = false;
        if (btnCareerHelpMover.Alive()) btnCareerHelpMover!.isInside = false;
    }

    protected override void FixedUpdate()
    {
        // The sizes are measured in the first fixed step instead of in Start; after that the flag
        // reduces this to a single check.
        if (!careerMenuInitialized) InitializeCareerMenu();
    }

    /// <summary>
    /// Measures the scroll limits once; later calls return at once, so a map or view resized
    /// afterwards keeps the old limits. A missing container counts as a view of size zero.
    /// </summary>
    public void InitializeCareerMenu()
    {
        if (careerMenuInitialized) return;
        float vw = scrollViewContainer.Alive() ? scrollViewContainer!.width : 0f, vh = scrollViewContainer.Alive() ? scrollViewContainer!.height : 0f;
        if (world0Map.Alive())
        {
            // A map 2000 wide in a view 1200 wide gives (2000 - 1200) * 0.5 = 400, so the map may
            // shift by 400 to the left or right.
            widthDiffW0 = (world0Map!.width - vw) * 0.5f;
            heightDiffW0 = (world0Map.height - vh) * 0.5f;
        }
        if (world1Map.Alive())
        {
            widthDiffW1 = (world1Map!.width - vw) * 0.5f;
            heightDiffW1 = (world1Map.height - vh) * 0.5f;
        }
        careerMenuInitialized = true;
    }

    /// <summary>
    /// Selects the active mission anew at each opening, so a pin picked earlier is not kept. The
    /// active indices and the difficulties must be calculated before they are copied and drawn, and
    /// StartTutorial comes after that because it tests the selected mission.
    /// </summary>
    public void OnCareerPanelActivated()
    {
        MenuLinks.Run("MenuFreeCashManager.UpdateRateMeButton");
        ShrinkPin(selectedPin);
        var mm = Missions;
        mm.CalculateActiveIndex();
        mm.CalculateDifficulties();
        mm.selectedWorldIndex = mm.activeWorldIndex;
        mm.selectedMissionIndex = mm.activeMissionIndex;
        UpdateCareerGUI();
        if (btnInfoToGarageMover.Alive()) btnInfoToGarageMover!.isInside = true;
        if (btnCareerHelpMover.Alive()) btnCareerHelpMover!.isInside = true;
        // When a tutorial starts, the message about finished missions is skipped with its flag
        // unset, so a later opening without a tutorial can still show it.
        if (StartTutorial()) return;
        if (!MenuGlobals.hasShownMissionsFinishedMessage && mm.AreAllMissionsCompleted())
        {
            MenuLinks.ShowMessage("Info", LanguageHelper.GetMessageMissionsCompletedText(), LanguageHelper.GetOkText(), true, false);
            MenuGlobals.hasShownMissionsFinishedMessage = true;
        }
    }

    /// <summary>The name of the tutorial the last opening started, or empty.</summary>
    public string startedTutorial = "";

    /// <summary>
    /// Starts the first tutorial whose conditions hold, so the order of the tests is their priority
    /// and one opening starts one at the most. The shown flags are set by the coroutines, not here.
    /// </summary>
    private bool StartTutorial()
    {
        startedTutorial = "";
        var mm = Missions;
        if (!PlayerStats.everOpenedCareerHelpMenu && !PlayerStats.everShownTutorialCareer && PlayerStats.lifetimePlayCount > 0)
            return Begin("Career", CareerTutorial());
        if (!PlayerStats.everShownTutorialImpossibleMission && mm.GetSelectedMission().IsHard())
            return Begin("ImpossibleMission", ImpossibleMissionTutorial());
        // The comparison is strict: a count of 4 is not enough, the fifth play is the first that
        // qualifies.
        if (!PlayerStats.everShownTutorialStarterKit && Globals.starterKitAvailable && PlayerStats.lifetimePlayCount > 4)
            return Begin("StarterKit", PromotionTutorial("StarterKit", () => PlayerStats.starterKitTime, () => PlayerStats.everShownTutorialStarterKit = true));
        if (!PlayerStats.everShownTutorialCashProm && Globals.cashPromAvailable && PlayerStats.lifetimePlayCount > 35)
            return Begin("CashProm", PromotionTutorial("CashProm", () => PlayerStats.cashPromTime, () => PlayerStats.everShownTutorialCashProm = true));
        // Indices count from zero, so this asks for the second mission of the second world; the
        // mission list must hold both.
        if (!PlayerStats.everShownTutorialGoldProm && Globals.goldPromAvailable && mm.missionList[1][1].IsCompleted())
            return Begin("GoldProm", PromotionTutorial("GoldProm", () => PlayerStats.goldPromTime, () => PlayerStats.everShownTutorialGoldProm = true));
        if (!PlayerStats.everShownTutorialBikeProm && Globals.bikePromAvailable && PlayerStats.lifetimePlayCountAboveMultistrada > 35)
            return Begin("BikeProm", PromotionTutorial("BikeProm", () => PlayerStats.bikePromTime, () => PlayerStats.everShownTutorialBikeProm = true));
        return false;
    }

    /// <summary>
    /// Returns true so that StartTutorial can pass the result straight on. The iterator handed in
    /// has not run any of its body before StartCoroutine takes it.
    /// </summary>
    private bool Begin(string name, IEnumerator step)
    {
        startedTutorial = name;
        StartCoroutine(step);
        return true;
    }

    private IEnumerator CareerTutorial()
    {
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(0.5f);
        // Set after the wait, so a coroutine stopped during that half second leaves the tutorial
        // due for another opening.
        PlayerStats.everShownTutorialCareer = true;
        SaveManager.SaveTutorials();
    }

    private IEnumerator ImpossibleMissionTutorial()
    {
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(0.5f);
        MenuLinks.Run("MenuTutorialManager.ShowTutorialImpossibleMission");
        PlayerStats.everShownTutorialImpossibleMission = true;
        SaveManager.SaveTutorials();
    }

    /// <summary>
    /// Serves the four promotions by building link names from the kind: "GoldProm" asks
    /// "MenuStoreManager.HasGoldPromCampaign" and runs "MenuTutorialManager.ShowTutorialGoldProm".
    /// The timer is a delegate so that it is read after the first wait, and markShown lets each
    /// kind set its own flag, since an iterator cannot take a ref parameter.
    /// </summary>
    private IEnumerator PromotionTutorial(string kind, Func<float> timer, Action markShown)
    {
        yield return new WaitForSeconds(0.1f);
        // With the time run out, the tutorial is marked as shown without appearing, so it no
        // longer stands before the later ones in StartTutorial.
        if (timer() <= 0f)
        {
            markShown();
            SaveManager.SaveTutorials();
            yield break;
        }
        // Without a campaign the coroutine ends and leaves the flag alone, so this kind can be
        // tried again at another opening.
        if (!MenuLinks.Ask("MenuStoreManager.Has" + kind + "Campaign")) yield break;
        // This wait has no time limit, which is why the buttons are blocked only after it: the
        // menu stays usable until the store button has arrived.
        yield return new WaitUntil(() => MenuLinks.Ask("MenuStoreManager.Is" + kind + "ButtonInside", true));
        MenuGlobals.BlockButtons();
        yield return new WaitForSeconds(MenuGlobals.animationDuration + 0.1f);
        MenuLinks.Run("MenuTutorialManager.ShowTutorial" + kind);
        markShown();
        SaveManager.SaveTutorials();
    }

    public void OnCareerPanelDeactivated()
    {
        if (btnInfoToGarageMover.Alive()) btnInfoToGarageMover!.isInside = false;
        if (btnCareerHelpMover.Alive()) btnCareerHelpMover!.isInside = false;
        if (panelCareerInfoAlpha.Alive()) panelCareerInfoAlpha!.Hide(0f);
    }

    /// <summary>
    /// Hides just the panel: the advice, its suffix and the hidden play button stay as
    /// AdjustWarning left them until the card is drawn again.
    /// </summary>
    public void HideWarning() => MenuManager.SetShown(panelMissionWarning, false);

    // ---- Drawing -----------------------------------------------------------------------------

    private static void GrowPin(Button? pin)
    {
        if (!pin.Alive()) return;
        var t = TweenScale.Begin(pin!.gameObject, 0.3f, new Vector3(1.3f, 1.3f, 1f));
        t.method = TweenMethod.EaseOut;
    }

    /// <summary>
    /// Accepts null, as at the first opening, when nothing was selected yet. The tween is removed
    /// before the scale is reset, because a running one would go on writing its own scale over it.
    /// </summary>
    private static void ShrinkPin(Button? pin)
    {
        if (!pin.Alive()) return;
        var tw = pin!.GetComponent<TweenScale>();
        if (tw != null) Destroy(tw);
        pin.transform.localScale = Vector3.One;
    }

    /// <summary>
    /// Treats a world other than 0 as the second one, and gives null for an index outside the list,
    /// so callers must check the result.
    /// </summary>
    private Button? PinOf(int world, int mission)
    {
        var list = world == 0 ? missionPins_World0 : missionPins_World1;
        return mission >= 0 && mission < list.Count ? list[mission] : null;
    }

    /// <summary>
    /// Redraws the whole map from the two selected indices, which the caller must have set to an
    /// existing mission. It enlarges the new pin but does not shrink the old one.
    /// </summary>
    public void UpdateCareerGUI()
    {
        var mm = Missions;
        activeMissionPins = mm.selectedWorldIndex == 0 ? missionPins_World0 : missionPins_World1;
        bool w0 = mm.selectedWorldIndex == 0;
        MenuManager.SetShown(scrollViewPanelW0, w0);
        MenuManager.SetShown(imgWorld0Selection, w0);
        MenuManager.SetShown(scrollViewPanelW1, !w0);
        MenuManager.SetShown(imgWorld1Selection, !w0);

        var mission = mm.GetSelectedMission();
        selectedPin = PinOf(mm.selectedWorldIndex, mm.selectedMissionIndex);
        if (pinBgTrans.Alive() && selectedPin.Alive())
        {
            // One background serves all pins by moving under the selected one. Position and scale
            // are reset because they are relative to the new parent, and being the first sibling
            // puts it before the pin's other children.
            pinBgTrans!.SetParent(selectedPin!.transform, false);
            pinBgTrans.SetAsFirstSibling();
            pinBgTrans.localPosition = new Vector3(0, 0, 0);
            pinBgTrans.localScale = Vector3.One;
            if (pinBg.Alive()) pinBg!.color = PinColour(mission).WithAlpha(0.55f);
            GrowPin(selectedPin);
        }
        AdjustSelectedMissionGUI();
        ScrollToSelected();
        // Runs to the shorter of the two lists, so surplus pins keep their old look. Clicks depend
        // on this step too, as it renews the state name they read.
        for (int i = 0; i < activeMissionPins.Count && i < mm.missionList[mm.selectedWorldIndex].Count; i++)
            activeMissionPins[i].GetComponent<MissionPin>()?.SetState(mm.missionList[mm.selectedWorldIndex][i].missionState);
    }

    /// <summary>
    /// Completion is tested first and so wins over difficulty; white is left for a mission that
    /// none of the four tests accepts.
    /// </summary>
    private Color PinColour(Mission m) =>
        m.IsCompleted() ? pinBgCompletedColor : m.IsEasy() ? pinBgEasyColor : m.IsNormal() ? pinBgNormalColor : m.IsHard() ? pinBgHardColor : Color.white;

    /// <summary>
    /// Moves the map opposite to the pin's offset to bring the pin to the centre, but not past the
    /// limits. With a limit of 400, a pin at x = 100 gives -100, while one at 550 gives -550,
    /// clamped to -400. Math.Abs is needed because a map smaller than the view has a negative
    /// difference, and Math.Clamp throws when its lower bound exceeds the upper.
    /// </summary>
    private void ScrollToSelected()
    {
        var mm = Missions;
        var panel = mm.selectedWorldIndex == 0 ? scrollViewPanelW0 : scrollViewPanelW1;
        if (!panel.Alive() || !selectedPin.Alive()) return;
        var p = selectedPin!.transform.localPosition;
        float wd = mm.selectedWorldIndex == 0 ? widthDiffW0 : widthDiffW1, hd = mm.selectedWorldIndex == 0 ? heightDiffW0 : heightDiffW1;
        panel!.SpringTo(new Vector2(Math.Clamp(-p.X, -Math.Abs(wd), Math.Abs(wd)), Math.Clamp(-p.Y, -Math.Abs(hd), Math.Abs(hd))), 6f);
    }

    private static void Text(Label? l, string text)
    {
        if (l.Alive()) l!.text = text;
    }

    private static void Tag(Label? l, string key)
    {
        if (l.Alive()) l!.key = key;
    }

    /// <summary>The mission card for the selected mission; it also writes the career ride's road, way, time and "Lvlnum".</summary>
    public void AdjustSelectedMissionGUI()
    {
        var mm = Missions;
        var mission = mm.GetSelectedMission();
        // The ride's settings are written for a locked mission as well; what holds such a ride
        // back here is the disabled start button.
        GameStateManager.location = mission.location;
        GameStateManager.difficultyMode = mission.difficultyMode;
        GameStateManager.timeOfDay = mission.timeOfDay;
        // The tags name the ride by its enumeration names, which are also the keys of their texts.
        Tag(Modetxt, mission.location.ToString());
        Tag(WayTxt, mission.difficultyMode.ToString());
        Tag(Envirnmenttxt, mission.timeOfDay.ToString());
        bool locked = mission.IsLocked();
        // A locked mission gets a low card without the score rows. The same height places the
        // power panel further down, so both must use this value.
        float cardHeight = locked ? 34f : 90f;
        if (imgMissionInfoBg.Alive()) imgMissionInfoBg!.height = cardHeight;
        MenuManager.SetShown(lblMissionInfoHighestScoreValue, !locked);
        MenuManager.SetShown(lblMissionInfoHighestScoreHeader, !locked);
        MenuManager.SetShown(imgMissionImfoSeparator, !locked);
        if (!locked) Text(lblMissionInfoHighestScoreValue, mission.highestScore == 0 ? "-" : Utility.IntToStr(mission.highestScore));
        if (startBtn.Alive()) startBtn!.isEnabled = !locked;
        // The play lock follows the mission on the card, so it never outlives the locked pin that set it.
        isLockBtn = locked;

        // Counts through both worlds, unlike the number in a pin's name, which restarts in each.
        // If the first world has 20 missions, index 2 in the second gives 2 + 1 + 20 = 23.
        int number = mm.selectedMissionIndex + 1 + (mm.selectedWorldIndex == 1 ? mm.missionList[0].Count : 0);
        PlayerPrefs.SetInt("Lvlnum", number);
        Text(lblMissionInfoHeader, LanguageHelper.GetMissionXText(number));
        Text(LblMissionNoTxt, LanguageHelper.GetMissionXText(number));

        // Completed and easy missions need no advice on power. Of the others, normal ones get the
        // recommended power, and the rest get the needed power in the colour for hard.
        if (mission.IsCompleted() || mission.IsEasy())
        {
            MenuManager.SetShown(panelPowerInfoObj, false);
        }
        else if (lblPowerInfo.Alive())
        {
            bool normal = mission.IsNormal();
            lblPowerInfo!.text = normal
                ? LanguageHelper.GetPowerRecommendedText(MissionManager.GetRecommendedPowerFromDifficulty(mission.missionDifficulty))
                : LanguageHelper.GetPowerNeededText(MissionManager.GetNeededPowerFromDifficulty(mission.missionDifficulty));
            lblPowerInfo.color = normal ? pinBgNormalColor : pinBgHardColor;
            // The text must be set before this, since the width follows its printed size: 120.7
            // plus 16 is cut to 136.
            if (imgPowerInfoBg.Alive()) imgPowerInfoBg!.width = (int)(lblPowerInfo.printedSize.X + 16f);
            // Keeps a gap of 8 below the card: y is -98 under the full card of 90 and -42 under
            // the locked one of 34.
            if (panelPowerInfoTrans.Alive()) panelPowerInfoTrans!.localPosition = new Vector3(0, -8f - cardHeight, 0);
            MenuManager.SetShown(panelPowerInfoObj, true);
        }

        AdjustWarning(mission);
        AdjustRewards(mission);
    }

    /// <summary>
    /// Chooses between the plain play button and the warning panel, which take each other's place.
    /// It resets the advice first, so nothing remains from the mission shown before.
    /// </summary>
    private void AdjustWarning(Mission mission)
    {
        warningAdvice = warningSuffix = "";
        // Leaving here when there are no bikes matters for the code below: on an empty list the
        // clamp's upper bound would be -1, and Math.Clamp would throw.
        if (mission.IsLocked() || !(mission.IsNormal() || mission.IsHard()) || MotorManager.GetMotorCount() == 0)
        {
            MenuManager.SetShown(panelMissionWarning, false);
            MenuManager.SetShown(btnPlay, true);
            return;
        }
        var bikes = MotorManager.Instance.motorProperties;
        var bike = bikes[Math.Clamp(GameStateManager.selectedMotorIndex, 0, bikes.Count - 1)];
        // The power with each upgrade bought, not the present power: a base of 50 with five
        // upgrades of 4 gives 70.
        float best = bike.powerBase + bike.powerUpgradeMax * MotorProperties.perUpgradeIncrement;
        // A new bike is advised when no upgrade is left, or when even full upgrades fall short.
        // Falling short means still impossible for a hard mission, but for a normal one it is
        // enough that the mission would not become easy.
        bool newBike = bike.powerUpgradeCur >= bike.powerUpgradeMax
            || MissionManager.IsDifficultyImpossible(best, mission.missionDifficulty)
            || (mission.IsNormal() && !MissionManager.IsDifficultyEasy(best, mission.missionDifficulty));
        warningAdvice = newBike ? "NewBike" : "Upgrade";
        MenuManager.SetShown(btnMissionWarningGarage, newBike);
        MenuManager.SetShown(btnMissionWarningUpgrade, !newBike);
        bool hard = mission.IsHard();
        MenuManager.SetShown(lblMissionWarningRed, hard);
        MenuManager.SetShown(lblMissionWarningOrange, !hard);
        // Going on regardless is allowed for a normal mission only; on a hard one the button is
        // disabled, leaving the garage or the upgrade.
        if (btnMissionWarningNext.Alive()) btnMissionWarningNext!.isEnabled = !hard;
        warningSuffix = hard ? "Needed" : "Recommended";
        // Advice and suffix join into one of four text keys, such as "NewBikeNeeded" or
        // "UpgradeRecommended", so changing either word breaks the lookup.
        Text(lblMissionWarningDescription, LanguageHelper.GetTextFromKey(warningAdvice + warningSuffix));
        MenuManager.SetShown(panelMissionWarning, true);
        MenuManager.SetShown(btnPlay, false);
    }

    private void AdjustRewards(Mission mission)
    {
        string goal = MissionManager.GetMissionDescription(mission), bonus = MissionManager.GetMissionBonusDescription(mission);
        string cash = Utility.IntToStr(mission.GetCashReward()), gold = Utility.IntToStr(mission.goldReward);
        // Each text goes to a label and to its Tmp counterpart; both must be written together or
        // the two would show different missions.
        Text(lblCareerInfoCashMission, goal);
        Text(LblcareerinfoCashMissionTmp, goal);
        Text(lblCareerInfoGoldMission, bonus);
        Text(LblcareerinfoGoldMissionTmp, bonus);
        Text(lblCareerInfoCashValue, cash);
        Text(LblcareerinfoCashValueTmp, cash);
        Text(lblCareerInfoGoldValue, gold);
        Text(LblcareerinfoGoldValueTmp, gold);
        if (imgCashTrans.Alive() && lblCareerInfoCashValue.Alive())
        {
            var p = imgCashTrans!.localPosition;
            // Places the cash image by the printed width of the amount, so the label must already
            // hold its new text. A width of 80 puts it at 80 * 0.5 + 30 = 70.
            imgCashTrans.localPosition = new Vector3(lblCareerInfoCashValue!.printedSize.X * 0.5f + 30f, p.Y, p.Z);
        }
        // The star means the bonus goal has been met: its gold reward is then greyed, lined and
        // ticked, and the glow is shown only while the bonus is still open.
        bool star = mission.missionState == MissionState.CompletedWithStar;
        var tint = star ? new Color(0.5f, 0.5f, 0.5f, 1f) : new Color(1f, 1f, 1f, 1f);
        if (imgGold.Alive()) imgGold!.color = tint;
        if (lblCareerInfoGoldMission.Alive()) lblCareerInfoGoldMission!.color = tint;
        if (lblCareerInfoGoldValue.Alive()) lblCareerInfoGoldValue!.color = tint;
        if (lblBonus.Alive()) lblBonus!.color = tint;
        MenuManager.SetShown(imgLine1Obj, star);
        MenuManager.SetShown(imgLine2, star);
        MenuManager.SetShown(imgTick, star);
        MenuManager.SetShown(imgBonusLineObj, star);
        MenuManager.SetShown(bonusGlow, !star);
        // Without the star the lines and the tick are hidden, so there is nothing to measure or
        // place.
        if (!star || !lblCareerInfoGoldMission.Alive()) return;
        // The lines and the tick follow the text's width. For a width of 100 centred at x = 20,
        // the lines become 110 wide and the tick goes to 20 + 50 + 35 = 105.
        float w = lblCareerInfoGoldMission!.printedSize.X;
        float centre = lblCareerInfoGoldMission.transform.localPosition.X;
        if (imgLine1.Alive()) imgLine1!.width = w + 10f;
        if (imgLine2.Alive()) imgLine2!.width = w + 10f;
        if (imgTickTrans.Alive())
        {
            var p = imgTickTrans!.localPosition;
            imgTickTrans.localPosition = new Vector3(centre + w * 0.5f + 35f, p.Y, p.Z);
        }
        if (imgBonusLine.Alive() && lblBonus.Alive()) imgBonusLine!.width = lblBonus!.printedSize.X + 10f;
    }

    // ---- Input -------------------------------------------------------------------------------

    /// <summary>A pin was clicked: its name is the prefix and the mission's number within its world.</summary>
    public void OnMissionPinClicked(GameObject pin)
    {
        int number;
        try
        {
            // "MissionPin_7" gives 7. A name shorter than the prefix, a rest that is no number and
            // a number too large for an int each throw one of the exceptions caught below, and the
            // click is dropped with a warning.
            number = int.Parse(pin.name.Substring(MissionPin.NamePrefix.Length), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or OverflowException)
        {
            Debug.LogWarning("MenuCareerManager! pin name " + pin.name + " is not a mission pin");
            return;
        }
        var mm = Missions;
        if (number < 1 || number > mm.missionList[mm.selectedWorldIndex].Count) return;
        // The pin's number starts at 1 and the index at 0. A click on the pin already selected
        // skips the redraw but still renews the lock flag below.
        if (number != mm.selectedMissionIndex + 1)
        {
            ShrinkPin(selectedPin);
            mm.selectedMissionIndex = number - 1;
            UpdateCareerGUI();
        }
        // Read after the redraw, which has just refreshed the name through SetState. A pin without
        // the component yields an empty name, which matches no locked state.
        var state = pin.GetComponent<MissionPin>()?.normalSprite ?? "";
        isLockBtn = state is "LockedHard" or "LockedNormal" or "LockedEasy";
    }

    /// <summary>
    /// Shared by both world buttons, so world is 0 or 1. Clicks are ignored while the menu's
    /// buttons are not ready.
    /// </summary>
    private void SelectWorld(int world)
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.SetShown(Map0Frame, world == 0);
        MenuManager.SetShown(Map1Frame, world == 1);
        MenuManager.PlayClick();
        ShrinkPin(selectedPin);
        var mm = Missions;
        mm.selectedWorldIndex = world;
        // Must be set along with the world before the redraw, because the old index may lie beyond
        // the end of the new world's list.
        mm.selectedMissionIndex = mm.GetLastAvailableMissionForWorld(world);
        UpdateCareerGUI();
    }

    public void OnWorld0Clicked() => SelectWorld(0);

    public void OnWorld1Clicked() => SelectWorld(1);

    public void OnCareerHelpButtonClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        // Saved at once, and it also keeps StartTutorial from starting the career tutorial later,
        // since a player who opened the help no longer needs it.
        PlayerStats.everOpenedCareerHelpMenu = true;
        SaveManager.SavePlayerActions();
        MenuGlobals.isModalBackgroundLevel1Active = true;
        if (panelCareerHelpTweener.Alive()) panelCareerHelpTweener!.MoveIn(0f, true, true);
        MenuGlobals.isCareerHelpActive = true;
    }

    /// <summary>
    /// Undoes what opening the help set, the modal background and the active flag; both must be
    /// cleared together with moving the panel out.
    /// </summary>
    public void OnCareerHelpCloseClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        MenuManager.PlayClick();
        MenuGlobals.isModalBackgroundLevel1Active = false;
        if (panelCareerHelpTweener.Alive()) panelCareerHelpTweener!.MoveOut(0f, false);
        MenuGlobals.isCareerHelpActive = false;
    }
}
