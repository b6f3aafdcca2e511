/*
 * Decides which mode, traffic way, road and time of day the next ride uses, what is locked, and
 * how the ride starts. A click handler changes GameStateManager, then runs a Handle...Selection
 * method, which redraws locks and markers, may move a locked choice to an open one and refreshes
 * the availability flags in MenuGlobals; the choice is saved after that. Lock panels are read back
 * as state, so they must be redrawn before a choice is corrected. Purchases set an owned flag in
 * LockInfo and go through the same refresh. Starting ends in PrepareToStartGame, with Relax
 * passing through the density panel first.
 */
using System.Collections;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>The ride set-up of the menu: mode, traffic way, road and time of day with their locks, Relax density, and the start.</summary>
public sealed partial class MenuManager
{
    /// <summary>
    /// SetModePictures gives both sprites the same sprite name, so the two pictures change
    /// together.
    /// </summary>
    public Sprite? modeImage, modeImage2;
    /// <summary>
    /// Indexed by the number given to ModeBgStatus (0 Endless, 1 Time Trial, 2 Relax), which is not
    /// the numbering of ModeSlot.
    /// </summary>
    public readonly List<Sprite> selectModeBG = new();

    /// <summary>Buttons, labels and markers by enumeration value (mode: Career, Endless, TimeTrial, Relax).</summary>
    public readonly Transform?[] modeButtons = new Transform?[4];
    /// <summary>
    /// Same slot order as modeButtons; Mark colours the label whose index equals the slot from
    /// ModeSlot.
    /// </summary>
    public readonly Label?[] modeLabels = new Label?[4];
    /// <summary>
    /// Mark moves both onto the chosen button in x and y and keeps their own z, so their drawing
    /// depth stays as the scene set it.
    /// </summary>
    public Widget? modeGlow, modeSelection;
    /// <summary>
    /// Indexed by the integer value of DifficultyMode; slot 0 is one-way and slot 1 is two-way, and
    /// the labels below must keep that order.
    /// </summary>
    public readonly Transform?[] wayButtons = new Transform?[2];
    public readonly Label?[] wayLabels = new Label?[2];
    public Widget? wayGlow, waySelection;
    /// <summary>
    /// Besides being drawn, these are read back through activeSelf in HandleGameModeSelection to
    /// decide whether the chosen way must change.
    /// </summary>
    public GameObject? oneWayLockPanel, twoWayLockPanel;
    public Label? lblOneWayLevel, lblTwoWayLevel, lblDifficultyHighScore;
    /// <summary>The best score with its header: shown for a playable way of a scored mode (Endless, Time Trial).</summary>
    public GameObject? difficultyHighScoreGroup;
    /// <summary>
    /// Indexed by the integer value of Location, since ShowRoadLocks passes (int)loc to Mark.
    /// </summary>
    public readonly Transform?[] locationButtons = new Transform?[4];
    public readonly Label?[] locationLabels = new Label?[4];
    public Widget? locationGlow, locationSelection;
    /// <summary>
    /// Indexed by the integer value of TimeOfDay: 0 Noon, 1 Evening, 2 Night. The other time arrays
    /// below use the same index.
    /// </summary>
    public readonly Transform?[] timeButtons = new Transform?[3];
    public readonly Label?[] timeLabels = new Label?[3];
    public Widget? timeGlow, timeSelection;
    /// <summary>
    /// TimeLocked reads the active state of these panels, so ShowRoadLocks must have run for the
    /// current road before their state means anything.
    /// </summary>
    public readonly GameObject?[] timeLockPanels = new GameObject?[3];
    /// <summary>
    /// For a time not owned, ShowRoadLocks shows either this group (level reached, cash alone) or
    /// the one in timeUnlockGroups (level too low, a key and cash).
    /// </summary>
    public readonly GameObject?[] timeBuyGroups = new GameObject?[3];
    public readonly GameObject?[] timeUnlockGroups = new GameObject?[3];
    public readonly Label?[] timePriceLabels = new Label?[3];
    public readonly Label?[] timeLevelLabels = new Label?[3];
    /// <summary>The cash part of a time's unlock cost (one key and the price), on its unlock button.</summary>
    public readonly Label?[] timeUnlockPriceLabels = new Label?[3];
    /// <summary>The cash bonus an Endless or Time Trial ride earns in the evening (+15%) and at night (+30%).</summary>
    public Widget? lblEveningBonus, lblNightBonus;
    /// <summary>
    /// The change handler reads slDtraficDensityValue; sldTrafficDensity is just set to the stored
    /// density when the panel opens.
    /// </summary>
    public Slider? slDtraficDensityValue, sldTrafficDensity;
    /// <summary>
    /// traficDensityText follows the slider as it moves, while lblTrafficDensityValue is written
    /// when the panel opens.
    /// </summary>
    public Label? traficDensityText, lblTrafficDensityValue;

    // ---- Lock entries ------------------------------------------------------------------------

    /// <summary>The owned flag of a mode's traffic way; modes other than Endless and TimeTrial use Relax's.</summary>
    public static ref bool WayOwned(GameMode mode, DifficultyMode way)
    {
        // The result is a reference to the LockInfo field itself, so UnlockWay can assign true to
        // the call and change the stored flag without a second switch for writing.
        bool one = way == DifficultyMode.OneWay;
        switch (mode)
        {
            case GameMode.Endless: if (one) return ref LockInfo.endlessOneWayLevelOwned; return ref LockInfo.endlessTwoWayLevelOwned;
            case GameMode.TimeTrial: if (one) return ref LockInfo.timeTrialOneWayLevelOwned; return ref LockInfo.timeTrialTwoWayLevelOwned;
            default: if (one) return ref LockInfo.relaxOneWayLevelOwned; return ref LockInfo.relaxTwoWayLevelOwned;
        }
    }

    /// <summary>
    /// Picks the level by the same mode and way split as WayOwned, so a flag and its requirement
    /// belong together. Arm order matters: the one-way arm of a mode comes before its catch-all. A
    /// new mode needs an arm here and a case in WayOwned, or it shares Relax's entries.
    /// </summary>
    public static int WayRequirement(GameMode mode, DifficultyMode way) => (mode, way) switch
    {
        (GameMode.Endless, DifficultyMode.OneWay) => LockInfo.endlessOneWayLevelRequirement,
        (GameMode.Endless, _) => LockInfo.endlessTwoWayLevelRequirement,
        (GameMode.TimeTrial, DifficultyMode.OneWay) => LockInfo.timeTrialOneWayLevelRequirement,
        (GameMode.TimeTrial, _) => LockInfo.timeTrialTwoWayLevelRequirement,
        (_, DifficultyMode.OneWay) => LockInfo.relaxOneWayLevelRequirement,
        _ => LockInfo.relaxTwoWayLevelRequirement,
    };

    /// <summary>
    /// Maps a road to the one whose Noon entry it uses: Desert and City keep their own, the rest
    /// give Winter. Highway also becomes Winter here, so callers must treat Highway Noon as open
    /// before they look anything up.
    /// </summary>
    private static Location NoonEntry(Location l) => l is Location.Desert or Location.City ? l : Location.Winter;

    /// <summary>The owned flag of a road's time of day (Highway Noon has none and is always open; other Noons outside Desert and City use Winter's).</summary>
    public static ref bool TimeOwned(Location location, TimeOfDay time)
    {
        // The road is replaced before the switch, so the Highway cases below meet Evening and
        // Night but not Noon. For example, (Highway, Noon) becomes (Winter, Noon) and returns
        // winterNoonOwned.
        if (time == TimeOfDay.Noon) location = NoonEntry(location);
        // Returns a reference so that BuyTime and UnlockTime can set the flag through the same
        // lookup the lock checks use. Specific cases must stay above the catch-alls:
        // (Location.Desert, _) stands for Night because Noon and Evening were taken before it.
        switch (location, time)
        {
            case (Location.Highway, TimeOfDay.Evening): return ref LockInfo.highwayEveningOwned;
            case (Location.Highway, _): return ref LockInfo.highwayNightOwned;
            case (Location.Desert, TimeOfDay.Noon): return ref LockInfo.desertNoonOwned;
            case (Location.Desert, TimeOfDay.Evening): return ref LockInfo.desertEveningOwned;
            case (Location.Desert, _): return ref LockInfo.desertNightOwned;
            case (Location.City, TimeOfDay.Noon): return ref LockInfo.cityNoonOwned;
            case (Location.City, TimeOfDay.Evening): return ref LockInfo.cityEveningOwned;
            case (Location.City, _): return ref LockInfo.cityNightOwned;
            case (_, TimeOfDay.Noon): return ref LockInfo.winterNoonOwned;
            case (_, TimeOfDay.Evening): return ref LockInfo.winterEveningOwned;
            default: return ref LockInfo.winterNightOwned;
        }
    }

    /// <summary>
    /// Price in cash for one road and time. It follows the same cases as TimeOwned, so the price
    /// charged belongs to the flag that is then set; change the two together.
    /// </summary>
    public static int TimePrice(Location location, TimeOfDay time)
    {
        if (time == TimeOfDay.Noon) location = NoonEntry(location);
        return (location, time) switch
        {
            (Location.Highway, TimeOfDay.Evening) => LockInfo.highwayEveningPrice,
            (Location.Highway, _) => LockInfo.highwayNightPrice,
            (Location.Desert, TimeOfDay.Noon) => LockInfo.desertNoonPrice,
            (Location.Desert, TimeOfDay.Evening) => LockInfo.desertEveningPrice,
            (Location.Desert, _) => LockInfo.desertNightPrice,
            (Location.City, TimeOfDay.Noon) => LockInfo.cityNoonPrice,
            (Location.City, TimeOfDay.Evening) => LockInfo.cityEveningPrice,
            (Location.City, _) => LockInfo.cityNightPrice,
            (_, TimeOfDay.Noon) => LockInfo.winterNoonPrice,
            (_, TimeOfDay.Evening) => LockInfo.winterEveningPrice,
            _ => LockInfo.winterNightPrice,
        };
    }

    /// <summary>
    /// Level at which a time can be bought with cash alone. Below it the same price applies and a
    /// key is needed too, as ShowRoadLocks and UnlockTime show.
    /// </summary>
    public static int TimeRequirement(Location location, TimeOfDay time)
    {
        if (time == TimeOfDay.Noon) location = NoonEntry(location);
        return (location, time) switch
        {
            (Location.Highway, TimeOfDay.Evening) => LockInfo.highwayEveningLevelRequirement,
            (Location.Highway, _) => LockInfo.highwayNightLevelRequirement,
            (Location.Desert, TimeOfDay.Noon) => LockInfo.desertNoonLevelRequirement,
            (Location.Desert, TimeOfDay.Evening) => LockInfo.desertEveningLevelRequirement,
            (Location.Desert, _) => LockInfo.desertNightLevelRequirement,
            (Location.City, TimeOfDay.Noon) => LockInfo.cityNoonLevelRequirement,
            (Location.City, TimeOfDay.Evening) => LockInfo.cityEveningLevelRequirement,
            (Location.City, _) => LockInfo.cityNightLevelRequirement,
            (_, TimeOfDay.Noon) => LockInfo.winterNoonLevelRequirement,
            (_, TimeOfDay.Evening) => LockInfo.winterEveningLevelRequirement,
            _ => LockInfo.winterNightLevelRequirement,
        };
    }

    public bool IsOneWayAvailable() => IsWayAvailable(DifficultyMode.OneWay);

    public bool IsTwoWayAvailable() => IsWayAvailable(DifficultyMode.TwoWay);

    private static bool IsWayAvailable(DifficultyMode way)
    {
        // A way opens by level or by ownership, whichever comes first. With a requirement of 5,
        // level 5 opens it with no purchase, and level 3 opens it once a key has set the owned
        // flag. Career has no way locks and answers true before any lookup.
        var mode = GameStateManager.gameMode;
        if (mode == GameMode.Career) return true;
        return PlayerStats.level >= WayRequirement(mode, way) || WayOwned(mode, way);
    }

    /// <summary>
    /// Highway is tested first because TimeOwned would answer with Winter's Noon flag for it.
    /// Unlike a way, a time of day is not opened by level: reaching the level removes the need for
    /// a key, but the time must still be bought.
    /// </summary>
    public bool IsNoonAvailable() => GameStateManager.location == Location.Highway || TimeOwned(GameStateManager.location, TimeOfDay.Noon);

    public bool IsEveningAvailable() => TimeOwned(GameStateManager.location, TimeOfDay.Evening);

    public bool IsNightAvailable() => TimeOwned(GameStateManager.location, TimeOfDay.Night);

    /// <summary>
    /// Any value other than Noon or Evening is treated as Night.
    /// </summary>
    private bool IsTimeAvailable(TimeOfDay t) => t switch
    {
        TimeOfDay.Noon => IsNoonAvailable(),
        TimeOfDay.Evening => IsEveningAvailable(),
        _ => IsNightAvailable(),
    };

    // ---- Markers -----------------------------------------------------------------------------

    private void Mark(Widget? glow, Widget? selection, Transform?[] buttons, Label?[] labels, int selected, bool shown)
    {
        // Shared by the mode, way, road and time rows. With shown false, as for a locked choice,
        // glow and selection are hidden and no label is highlighted. An index outside the buttons,
        // or a missing button, leaves the markers where they were.
        SetShown(glow, shown);
        SetShown(selection, shown);
        if (shown && selected >= 0 && selected < buttons.Length && buttons[selected].Alive())
        {
            var p = buttons[selected]!.localPosition;
            // Takes x and y from the button and z from the marker itself. Local positions are
            // copied, so markers and buttons need parents with the same coordinate space.
            if (glow.Alive()) glow!.transform.localPosition = new Vector3(p.X, p.Y, glow.transform.localPosition.Z);
            if (selection.Alive()) selection!.transform.localPosition = new Vector3(p.X, p.Y, selection.transform.localPosition.Z);
        }
        for (int i = 0; i < labels.Length; i++)
        {
            var l = labels[i];
            if (!l.Alive()) continue;
            // The gradient is turned on for each label present, selected or not. An unselected one
            // runs from white to white and looks plain, which also clears the highlight left by
            // the previous choice.
            l!.applyGradient = true;
            l.gradientTop = shown && i == selected ? selectionColor : Color.white;
            l.gradientBottom = Color.white;
        }
    }

    /// <summary>
    /// Gives the slot of a mode in modeButtons and modeLabels. Relax is the fallback, so an unknown
    /// mode marks slot 3.
    /// </summary>
    private static int ModeSlot(GameMode m) => m switch
    {
        GameMode.Career => 0,
        GameMode.Endless => 1,
        GameMode.TimeTrial => 2,
        _ => 3,
    };

    // ---- Modes -------------------------------------------------------------------------------

    /// <summary>
    /// The mode cards: "EndLess", "TimeTrial" or "FreeRide". A card picks the Winter road for its ride (not
    /// saved until the next change of a selection); the road and time rows then show Winter's locks, and the
    /// play gate follows them, so the screen never offers a start it would not allow.
    /// </summary>
    public void ModeSelectControl(string nameMode)
    {
        switch (nameMode)
        {
            case "EndLess":
                // isWay holds the way button pressed last, and the Endless card uses it to choose
                // its one-way or two-way picture.
                OnGameModeEndlessClicked(isWay);
                ModeBgStatus(0);
                break;
            case "TimeTrial":
                OnGameModeTimeTrialClicked();
                ModeBgStatus(1);
                break;
            case "FreeRide":
                OnGameModeRelaxClicked();
                ModeBgStatus(2);
                break;
        }
        // The road is set directly because SelectLocation would do nothing when buttons are
        // blocked or Winter is already chosen, and would save the change. This comes after the
        // switch, so the save inside SelectMode still holds the earlier road. A name that matches
        // no case moves to Winter as well.
        GameStateManager.location = Location.Winter;
        HandleLocationSelection();
    }

    public void ModeBgStatus(int n)
    {
        // Enables the background at index n and disables the others; an n outside the list turns
        // them all off.
        for (int i = 0; i < selectModeBG.Count; i++)
            if (selectModeBG[i].Alive()) selectModeBG[i].enabled = i == n;
    }

    private void SetModePictures(string sprite)
    {
        if (modeImage.Alive()) modeImage!.spriteName = sprite;
        if (modeImage2.Alive()) modeImage2!.spriteName = sprite;
    }

    private void SelectMode(GameMode mode)
    {
        // The mode must be set before the refresh, which reads it for locks and markers. Saving
        // comes last because the refresh may also change the traffic way, and the saved selection
        // should hold the corrected one.
        PlayClick();
        GameStateManager.gameMode = mode;
        HandleGameModeSelection();
        UpdatePlayButtonColor();
        SaveManager.SaveSelections();
    }

    public void OnGameModeEndlessClicked(bool way)
    {
        // The picture is set before the early return because the way may have changed while the
        // mode is already Endless; a second press of the card then still updates the picture.
        SetModePictures(way ? "endLessOneWay" : "endLessTowWay");
        if (!MenuGlobals.isButtonsReady || GameStateManager.gameMode == GameMode.Endless) return;
        SelectMode(GameMode.Endless);
    }

    public void OnGameModeTimeTrialClicked()
    {
        // The picture depends on the mode alone, so an early return with Time Trial already chosen
        // has nothing to redraw.
        if (!MenuGlobals.isButtonsReady || GameStateManager.gameMode == GameMode.TimeTrial) return;
        SelectMode(GameMode.TimeTrial);
        SetModePictures("timeTrail");
    }

    public void OnGameModeRelaxClicked()
    {
        if (!MenuGlobals.isButtonsReady || GameStateManager.gameMode == GameMode.Relax) return;
        SelectMode(GameMode.Relax);
        SetModePictures("freeRide");
    }

    public void OnGameModeCareerClicked()
    {
        // The home panel is hidden before the checks, so it also closes when Career is already the
        // mode. The click sound likewise plays before the test for an unchanged mode.
        SetShown(HomePanel, false);
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        if (GameStateManager.gameMode == GameMode.Career) return;
        GameStateManager.gameMode = GameMode.Career;
        HandleGameModeSelection();
        UpdatePlayButtonColor();
        SaveManager.SaveSelections();
    }

    public void HandleGameModeSelection()
    {
        // Redraws the set-up for the current mode, then corrects and redraws the way. Call it
        // after anything that changes the mode, the level or an owned way; Bought does so after a
        // way is unlocked.
        var mode = GameStateManager.gameMode;
        Mark(modeGlow, modeSelection, modeButtons, modeLabels, ModeSlot(mode), true);
        if (mode != GameMode.Career)
        {
            // The exact opposite of IsWayAvailable for a mode other than Career: not owned and
            // below the level. At level 4 with a requirement of 5 the panel shows, and at level 5
            // it does not.
            bool oneLocked = !WayOwned(mode, DifficultyMode.OneWay) && PlayerStats.level < WayRequirement(mode, DifficultyMode.OneWay);
            bool twoLocked = !WayOwned(mode, DifficultyMode.TwoWay) && PlayerStats.level < WayRequirement(mode, DifficultyMode.TwoWay);
            SetShown(oneWayLockPanel, oneLocked);
            SetShown(twoWayLockPanel, twoLocked);
            SetShown(wayLabels[0], !oneLocked);
            SetShown(wayLabels[1], !twoLocked);
            if (oneLocked && lblOneWayLevel.Alive()) lblOneWayLevel!.text = LanguageHelper.GetRequireLevelText(WayRequirement(mode, DifficultyMode.OneWay));
            if (twoLocked && lblTwoWayLevel.Alive()) lblTwoWayLevel!.text = LanguageHelper.GetRequireLevelText(WayRequirement(mode, DifficultyMode.TwoWay));
        }
        bool bonus = mode is GameMode.Endless or GameMode.TimeTrial;
        SetShown(lblEveningBonus, bonus);
        SetShown(lblNightBonus, bonus);
        // Read from the panels rather than the rules, so the correction matches what is drawn. A
        // missing panel counts as not locked.
        bool oneShown = oneWayLockPanel.Alive() && oneWayLockPanel!.activeSelf;
        bool twoShown = twoWayLockPanel.Alive() && twoWayLockPanel!.activeSelf;
        // Moves the choice when its way is locked and the other is open: one-way locked and
        // two-way open turns OneWay into TwoWay. If both are locked the choice stays, and
        // HandleDifficultyModeSelection then marks it unavailable.
        if (oneShown && GameStateManager.difficultyMode == DifficultyMode.OneWay && !twoShown) GameStateManager.difficultyMode = DifficultyMode.TwoWay;
        else if (twoShown && GameStateManager.difficultyMode == DifficultyMode.TwoWay && !oneShown) GameStateManager.difficultyMode = DifficultyMode.OneWay;
        HandleDifficultyModeSelection();
    }

    // ---- Ways --------------------------------------------------------------------------------

    public void HandleDifficultyModeLock()
    {
        // Stores the answer in MenuGlobals for the marker drawing and for StartFromLocation. It is
        // a snapshot, so it must be recomputed after a change of mode, way, level or ownership.
        var way = GameStateManager.difficultyMode;
        MenuGlobals.isDifficultyModeAvailable = GameStateManager.gameMode == GameMode.Career
            || (way == DifficultyMode.OneWay && IsOneWayAvailable())
            || (way == DifficultyMode.TwoWay && IsTwoWayAvailable());
    }

    public void OnDifficultyOneWayClicked()
    {
        // Set before the checks, so the next Endless card picture follows this press even when the
        // choice itself does not change.
        isWay = true;
        if (!MenuGlobals.isButtonsReady || GameStateManager.difficultyMode == DifficultyMode.OneWay) return;
        if (!IsOneWayAvailable() && !IsTwoWayAvailable()) return;
        PlayClick();
        GameStateManager.difficultyMode = DifficultyMode.OneWay;
        HandleDifficultyModeSelection();
        SaveManager.SaveSelections();
    }

    public void OnDifficultyTwoWayClicked()
    {
        isWay = false;
        // Leaves the choice alone if two-way is locked for the current mode; isWay has changed by
        // then all the same.
        if (!MenuGlobals.isButtonsReady || GameStateManager.difficultyMode == DifficultyMode.TwoWay || !IsTwoWayAvailable()) return;
        PlayClick();
        GameStateManager.difficultyMode = DifficultyMode.TwoWay;
        HandleDifficultyModeSelection();
        SaveManager.SaveSelections();
    }

    public void HandleDifficultyModeSelection()
    {
        // The lock flag must be refreshed first, since the markers, the score group and the early
        // return below depend on it.
        HandleDifficultyModeLock();
        bool available = MenuGlobals.isDifficultyModeAvailable;
        Mark(wayGlow, waySelection, wayButtons, wayLabels, (int)GameStateManager.difficultyMode, available);
        // The pattern covers both modes, so this reads as available and (Endless or Time Trial).
        SetShown(difficultyHighScoreGroup, available && GameStateManager.gameMode is GameMode.Endless or GameMode.TimeTrial);
        if (!available || !lblDifficultyHighScore.Alive()) return;
        // Each scored mode keeps one best score per way. Relax and Career give null, which leaves
        // the label text untouched while its group is hidden.
        int? best = (GameStateManager.gameMode, GameStateManager.difficultyMode) switch
        {
            (GameMode.Endless, DifficultyMode.OneWay) => PlayerStats.localMaxScoreEndlessOneWay,
            (GameMode.Endless, _) => PlayerStats.localMaxScoreEndlessTwoWay,
            (GameMode.TimeTrial, DifficultyMode.OneWay) => PlayerStats.localMaxScoreTimeTrialOneWay,
            (GameMode.TimeTrial, _) => PlayerStats.localMaxScoreTimeTrialTwoWay,
            _ => null,
        };
        // A best of 0 is shown as "---", so a player without a score sees no number.
        if (best is int b) lblDifficultyHighScore!.text = b == 0 ? "---" : Utility.IntToStr(b);
    }

    // ---- Locations and times -----------------------------------------------------------------

    private void SelectLocation(Location l)
    {
        // Roads have no lock of their own; the locks sit on their times of day. A road can
        // therefore be chosen with no open time, and HandleLocationSelection then leaves
        // isTimeOfDayAvailable false.
        if (!MenuGlobals.isButtonsReady || GameStateManager.location == l) return;
        PlayClick();
        GameStateManager.location = l;
        HandleLocationSelection();
        SaveManager.SaveSelections();
    }

    public void OnLocationHighwayClicked() => SelectLocation(Location.Highway);
    public void OnLocationDesertClicked() => SelectLocation(Location.Desert);
    public void OnLocationCityClicked() => SelectLocation(Location.City);
    public void OnLocationWinterClicked() => SelectLocation(Location.Winter);

    public void HandleTimeOfDayLock() => MenuGlobals.isTimeOfDayAvailable = IsTimeAvailable(GameStateManager.timeOfDay);

    /// <summary>
    /// A locked time is refused without a sound. The time is set before the refresh, which reads
    /// it, and saved after.
    /// </summary>
    private void SelectTime(TimeOfDay t)
    {
        if (!MenuGlobals.isButtonsReady || GameStateManager.timeOfDay == t || !IsTimeAvailable(t)) return;
        PlayClick();
        GameStateManager.timeOfDay = t;
        HandleTimeOfDaySelection();
        SaveManager.SaveSelections();
    }

    public void OnTimeOfDayNoonClicked() => SelectTime(TimeOfDay.Noon);
    public void OnTimeOfDayEveningClicked() => SelectTime(TimeOfDay.Evening);
    public void OnTimeOfDayNightClicked() => SelectTime(TimeOfDay.Night);

    public void HandleTimeOfDaySelection()
    {
        // The flag is refreshed first because Mark hides the markers when the chosen time is not
        // available.
        HandleTimeOfDayLock();
        Mark(timeGlow, timeSelection, timeButtons, timeLabels, (int)GameStateManager.timeOfDay, MenuGlobals.isTimeOfDayAvailable);
    }

    /// <summary>Whether a time's lock panel is up, as drawn (so the correction follows what the player sees).</summary>
    private bool TimeLocked(int t) => timeLockPanels[t].Alive() ? timeLockPanels[t]!.activeSelf : !IsTimeAvailable((TimeOfDay)t);

    /// <summary>The road marker at <paramref name="loc"/> and each time of day's lock, buy or unlock group for that road.</summary>
    private void ShowRoadLocks(Location loc)
    {
        Mark(locationGlow, locationSelection, locationButtons, locationLabels, (int)loc, true);
        for (int t = 0; t < 3; t++)
        {
            var time = (TimeOfDay)t;
            // Highway Noon is open without an owned flag, so it is handled before the lookup;
            // otherwise it would show Winter's Noon lock. Skipping the rest leaves its buy and
            // unlock groups as they were.
            if (time == TimeOfDay.Noon && loc == Location.Highway)
            {
                SetShown(timeLockPanels[t], false);
                SetShown(timeLabels[t], true);
                continue;
            }
            bool owned = TimeOwned(loc, time);
            SetShown(timeLockPanels[t], !owned);
            SetShown(timeLabels[t], owned);
            // An owned time needs no price or level text, and its two groups are not touched.
            if (owned) continue;
            int req = TimeRequirement(loc, time);
            // The level decides how a time may be had, not whether it is open. With a requirement
            // of 5 and a price of 1000, level 3 shows the unlock group (one key and 1000 cash) and
            // level 5 shows the buy group (1000 cash).
            bool belowLevel = PlayerStats.level < req;
            SetShown(timeUnlockGroups[t], belowLevel);
            SetShown(timeBuyGroups[t], !belowLevel);
            if (belowLevel && timeLevelLabels[t].Alive()) timeLevelLabels[t]!.text = LanguageHelper.GetRequireLevelText(req);
            string price = TimePrice(loc, time).ToString(CultureInfo.CurrentCulture);
            if (!belowLevel && timePriceLabels[t].Alive()) timePriceLabels[t]!.text = price;
            if (belowLevel && timeUnlockPriceLabels[t].Alive()) timeUnlockPriceLabels[t]!.text = price;
        }
    }

    public void HandleLocationSelection()
    {
        // Must come first: the next line reads the panels this call has just set for the current
        // road.
        ShowRoadLocks(GameStateManager.location);
        bool noon = !TimeLocked(0), evening = !TimeLocked(1), night = !TimeLocked(2);
        // Moves a locked time to the first open one, trying them in the order Noon, Evening,
        // Night. For example, Night chosen on a road where just Evening is owned becomes Evening.
        // With none open the time stays, and the refresh below marks it unavailable.
        switch (GameStateManager.timeOfDay)
        {
            case TimeOfDay.Noon when !noon:
                if (evening) GameStateManager.timeOfDay = TimeOfDay.Evening;
                else if (night) GameStateManager.timeOfDay = TimeOfDay.Night;
                break;
            case TimeOfDay.Evening when !evening:
                if (noon) GameStateManager.timeOfDay = TimeOfDay.Noon;
                else if (night) GameStateManager.timeOfDay = TimeOfDay.Night;
                break;
            case TimeOfDay.Night when !night:
                if (noon) GameStateManager.timeOfDay = TimeOfDay.Noon;
                else if (evening) GameStateManager.timeOfDay = TimeOfDay.Evening;
                break;
        }
        HandleTimeOfDaySelection();
    }

    // ---- Buying and unlocking (retried by name by the shortfall popup) ------------------------

    private void Bought(bool way)
    {
        // True refreshes the ways, false the roads and times. The refresh runs before the saves
        // because it may adjust the selection, and the owned flag must already be set or the
        // bought item would still be drawn locked.
        if (way) HandleGameModeSelection();
        else HandleLocationSelection();
        SaveManager.SavePlayerStats();
        SaveManager.SaveSelections();
        SaveManager.SaveLockInfo();
        SaveManager.SaveAllGameData();
        Audio.PlayBuy();
    }

    private void UnlockWay(DifficultyMode way, string method)
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        // A way costs one key and no cash, hence the price of 0 passed to the popup. The method
        // name lets the popup repeat this handler later, and nothing has been spent at this point.
        if (PlayerStats.totalKeys <= 0)
        {
            MenuLinks.UnlockCashShortfall(0, gameObject, nameof(MenuManager), method);
            return;
        }
        PlayerStats.totalKeys--;
        // Writes through the returned reference into LockInfo for the current mode, so the way is
        // unlocked for that mode alone. The way is selected before Bought, which redraws and saves
        // it.
        WayOwned(GameStateManager.gameMode, way) = true;
        GameStateManager.difficultyMode = way;
        Bought(true);
    }

    public void OnDifficultyModeUnlockOneWayClicked() => UnlockWay(DifficultyMode.OneWay, nameof(OnDifficultyModeUnlockOneWayClicked));

    public void OnDifficultyModeUnlockTwoWayClicked() => UnlockWay(DifficultyMode.TwoWay, nameof(OnDifficultyModeUnlockTwoWayClicked));

    private void BuyTime(TimeOfDay time, string method)
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        // The price is looked up for the road chosen now, and the flag set below uses the same
        // road and time.
        int price = TimePrice(GameStateManager.location, time);
        // Having exactly the price is enough: 1000 cash for a price of 1000 goes through and
        // leaves 0, while 999 opens the popup and spends nothing.
        if (PlayerStats.totalCash < price)
        {
            MenuLinks.CashShortfall(price, gameObject, nameof(MenuManager), method);
            return;
        }
        PlayerStats.totalCash -= price;
        TimeOwned(GameStateManager.location, time) = true;
        GameStateManager.timeOfDay = time;
        Bought(false);
    }

    private void UnlockTime(TimeOfDay time, string method)
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        int price = TimePrice(GameStateManager.location, time);
        // Both costs are checked before either is taken, so a player with a key but too little
        // cash keeps the key. The popup gets the full price, not the missing part.
        if (PlayerStats.totalKeys <= 0 || PlayerStats.totalCash < price)
        {
            MenuLinks.UnlockCashShortfall(price, gameObject, nameof(MenuManager), method);
            return;
        }
        PlayerStats.totalKeys--;
        PlayerStats.totalCash -= price;
        TimeOwned(GameStateManager.location, time) = true;
        GameStateManager.timeOfDay = time;
        Bought(false);
    }

    /// <summary>
    /// Each handler passes its own name, which the shortfall popup hands back for the retry. The
    /// name must match an entry in RegisterRetryTargets, and nameof keeps them equal when a method
    /// is renamed.
    /// </summary>
    public void OnTimeOfDayBuyNoonClicked() => BuyTime(TimeOfDay.Noon, nameof(OnTimeOfDayBuyNoonClicked));
    public void OnTimeOfDayBuyEveningClicked() => BuyTime(TimeOfDay.Evening, nameof(OnTimeOfDayBuyEveningClicked));
    public void OnTimeOfDayBuyNightClicked() => BuyTime(TimeOfDay.Night, nameof(OnTimeOfDayBuyNightClicked));
    public void OnTimeOfDayUnlockNoonClicked() => UnlockTime(TimeOfDay.Noon, nameof(OnTimeOfDayUnlockNoonClicked));
    public void OnTimeOfDayUnlockEveningClicked() => UnlockTime(TimeOfDay.Evening, nameof(OnTimeOfDayUnlockEveningClicked));
    public void OnTimeOfDayUnlockNightClicked() => UnlockTime(TimeOfDay.Night, nameof(OnTimeOfDayUnlockNightClicked));

    /// <summary>The handlers the shortfall popup may call again by name once the balance covers the need.</summary>
    public static readonly string[] RetryHandlers =
    {
        nameof(OnDifficultyModeUnlockOneWayClicked), nameof(OnDifficultyModeUnlockTwoWayClicked),
        nameof(OnTimeOfDayBuyNoonClicked), nameof(OnTimeOfDayBuyEveningClicked), nameof(OnTimeOfDayBuyNightClicked),
        nameof(OnTimeOfDayUnlockNoonClicked), nameof(OnTimeOfDayUnlockEveningClicked), nameof(OnTimeOfDayUnlockNightClicked),
    };

    /// <summary>Registers the retry targets once per run (they are looked up by class and method name).</summary>
    public static void RegisterRetryTargets()
    {
        // These eight registrations match RetryHandlers one for one; a new buy or unlock handler
        // must be added to both lists.
        MethodRegistry.Register<MenuManager>(nameof(OnDifficultyModeUnlockOneWayClicked), m => m.OnDifficultyModeUnlockOneWayClicked());
        MethodRegistry.Register<MenuManager>(nameof(OnDifficultyModeUnlockTwoWayClicked), m => m.OnDifficultyModeUnlockTwoWayClicked());
        MethodRegistry.Register<MenuManager>(nameof(OnTimeOfDayBuyNoonClicked), m => m.OnTimeOfDayBuyNoonClicked());
        MethodRegistry.Register<MenuManager>(nameof(OnTimeOfDayBuyEveningClicked), m => m.OnTimeOfDayBuyEveningClicked());
        MethodRegistry.Register<MenuManager>(nameof(OnTimeOfDayBuyNightClicked), m => m.OnTimeOfDayBuyNightClicked());
        MethodRegistry.Register<MenuManager>(nameof(OnTimeOfDayUnlockNoonClicked), m => m.OnTimeOfDayUnlockNoonClicked());
        MethodRegistry.Register<MenuManager>(nameof(OnTimeOfDayUnlockEveningClicked), m => m.OnTimeOfDayUnlockEveningClicked());
        MethodRegistry.Register<MenuManager>(nameof(OnTimeOfDayUnlockNightClicked), m => m.OnTimeOfDayUnlockNightClicked());
        // The braking upgrade belongs to the garage class, so it is registered under that type and
        // is not part of RetryHandlers.
        MethodRegistry.Register<MenuGarageManager>(nameof(MenuGarageManager.OnGarageUpgradeBrakingClicked), g => g.OnGarageUpgradeBrakingClicked());
    }

    // ---- Relax traffic density ---------------------------------------------------------------

    public void OpenTrafficDensityPanel()
    {
        // Shared by the play button and the rent path. It copies the stored density into sliders
        // and labels, so 40 becomes a slider value of 0.4 and the text "40%".
        MenuGlobals.isModalBackgroundLevel1Active = true;
        SetShown(panelTraficDensity, true);
        In(trafficDensityTweener, 0f);
        MenuGlobals.isTrafficDensityActive = true;
        trafficDensityPanelOpened = true;
        int d = GameStateManager.trafficDensityForRelaxMode;
        if (lblTrafficDensityValue.Alive()) lblTrafficDensityValue!.text = d.ToString(CultureInfo.CurrentCulture) + "%";
        // Set without notification, so showing the stored density does not run the change handler
        // and write it back.
        if (sldTrafficDensity.Alive()) sldTrafficDensity!.SetValueWithoutNotify(d / 100f);
        // The slider the player moves shows the density the ride will use, not the scene's first value.
        if (slDtraficDensityValue.Alive()) slDtraficDensityValue!.SetValueWithoutNotify(d / 100f);
        if (traficDensityText.Alive()) traficDensityText!.text = d.ToString(CultureInfo.CurrentCulture) + "%";
    }

    public void OnTrafficDensitySliderValueChanged()
    {
        // Changes that arrive before the panel has first been opened are ignored, so a slider's
        // starting value cannot replace the stored density.
        if (!trafficDensityPanelOpened || !slDtraficDensityValue.Alive()) return;
        // The fraction is cut, not rounded: a slider at 0.457 gives 45. The whole percent is
        // stored at once, so the ride and the label use the same number.
        GameStateManager.trafficDensityForRelaxMode = (int)MathF.Truncate(slDtraficDensityValue!.value * 100f);
        if (traficDensityText.Alive()) traficDensityText!.text = GameStateManager.trafficDensityForRelaxMode.ToString(CultureInfo.CurrentCulture) + "%";
    }

    public void OnTrafficDensityPlayClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        // The modal flags are cleared before the start, and the density chosen on the slider is
        // saved before the coroutine leads to the ride scene.
        MenuGlobals.isModalBackgroundLevel1Active = false;
        MenuGlobals.isTrafficDensityActive = false;
        SaveManager.SaveSettings();
        SaveManager.SaveAllGameData();
        StartCoroutine(PrepareToStartGame());
    }

    public void OnTrafficDensityCloseClicked()
    {
        if (!MenuGlobals.isButtonsReady) return;
        PlayClick();
        // Closes the panel without starting a ride. The density already written by the slider
        // stays in GameStateManager, and no save is made here.
        MenuGlobals.isModalBackgroundLevel1Active = false;
        Out(trafficDensityTweener);
        MenuGlobals.isTrafficDensityActive = false;
    }

    // ---- Starting a ride ---------------------------------------------------------------------

    /// <summary>
    /// Play on the set-up: the ride takes the road and time on screen (a mode card picked Winter; the player
    /// may have picked another road since, when Winter's times are locked), which the play gate has checked.
    /// </summary>
    private void StartFromLocation()
    {
        // The set-up rests in the road state with the ways on the same screen: a locked way starts nothing.
        HandleDifficultyModeLock();
        // The flag was refreshed just above, so a level gained or a way unlocked since the last
        // redraw counts.
        if (!MenuGlobals.isDifficultyModeAvailable) return;
        if (GameStateManager.gameMode == GameMode.Relax)
        {
            // Relax does not start here; the play button of the density panel starts the same
            // coroutine once a density is set.
            OpenTrafficDensityPanel();
            return;
        }
        StartCoroutine(PrepareToStartGame());
    }

    /// <summary>After a rent advert: straight to the start with the rented (or the selected) bike, on the Winter road.</summary>
    public void GaragePlayButton()
    {
        MenuGlobals.menuMode = MenuMode.Location;
        SetShown(playBtn, true);
        SetShown(ModePanel, false);
        SetShown(Tour_Panel, false);
        SetShown(TourPopUp_Panel, false);
        LogEvent("start_game GameMode: " + GameStateManager.gameMode);
        // The bike must be owned or rented to go on. The menu mode and panels have been switched
        // by then, so a refusal leaves the player on the road screen.
        if (!SelectedBikeOwned && !MenuGlobals.isRentedBike) return;
        if (GameStateManager.gameMode == GameMode.Relax)
        {
            OpenTrafficDensityPanel();
            return;
        }
        // Must come before the coroutine, which blocks the buttons as its first step;
        // SelectLocation ignores a call while buttons are not ready. It also corrects the time of
        // day for Winter and saves the selection.
        OnLocationWinterClicked();
        StartCoroutine(PrepareToStartGame());
    }

    /// <summary>Black screen with the please-wait label, then the ride scene through the loading scene.</summary>
    public IEnumerator PrepareToStartGame()
    {
        // Buttons are blocked first, so a second press during the wait is dropped by the handlers
        // that check isButtonsReady.
        MenuGlobals.BlockButtons();
        MenuGlobals.isModalBackgroundLevel3Active = true;
        if (modalBackground3.Alive())
        {
            modalBackground3!.gameObject.SetActive(true);
            modalBackground3.color = new Color(0, 0, 0, 1);
        }
        SetShown(lblPleaseWait, true);
        // Gives the black screen and the label time to be drawn before StartGame begins the change
        // of scene.
        yield return new WaitForSeconds(0.1f);
        Utility.StartGame();
    }
}
