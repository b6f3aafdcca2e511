/*
 * Runs the rules of a ride. Awake prepares the state, and FixedUpdate hands each physics step to
 * Step, which first lets StepRunning refresh speed, distance, combo and score and then advances
 * the clock of the current mode. In a career ride TestMission judges those fresh values, so that
 * order matters. CloseCall arrives from outside the step and raises combo, overtakeCount and the
 * career clock for the next step to judge. A career timeLeft doubles as a flag, with -1 meaning
 * achieved. The HUD may be missing, so uses of it are guarded.
 */
using RozOvudu.Engine;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Ride;

/// <summary>
/// The referee of one ride: resets the ride counters, prepares the career mission (or the 100 s
/// clock), picks the road layout and borders; each physics step adds score from speed, keeps the
/// timers and the combo, counts the clock down and decides when the ride is over, then hands over to
/// the HUD's game-over flow. The traffic calls <see cref="CloseCall"/> for a close pass.
/// </summary>
public sealed class GameManager : SingleBehaviour<GameManager>, IRideRules
{
    public const float StartX = 1.48092f;
    public const float ComboSeconds = 3.5f;

    public GameObject? checkPointTemplate;
    public GameObject? finishLineTemplate;
    public bool isOnFirstCountdown = true;
    public float score;
    public float distanceInMeters;
    public int combo;
    public int overtakeCount;
    public float maxSpeedAchieved;
    /// <summary>
    /// Stays at -1 until OnCrash stores a speed in km/h.
    /// </summary>
    public float speedOnCrash = -1f;
    public float totalWheelieTimer;
    public ScoreBoostState scoreBoostState = ScoreBoostState.None;
    public float curHighSpeedTimer, totalHighSpeedTimer;
    public float curOpposingLaneTimer, totalOpposingLaneTimer;
    public float timeLeft;
    public float timeCount;
    /// <summary>
    /// While true, timeCount stands still; the other clocks ignore it.
    /// </summary>
    public bool timeCountFlag;
    public float gamePlayTime;
    public bool isMissionCompleted, isMissionCompletedWithStar;
    /// <summary>
    /// The mission's state before this ride, kept apart from isMissionCompleted, which holds this
    /// ride's own result.
    /// </summary>
    public bool isMissionAlreadyCompletedBefore;
    public float comboTimer = ComboSeconds;
    public float endlessNonThrottleTime;
    public MotorMover? motorMover;
    public Mission currentMission = null!;
    /// <summary>
    /// Runs parallel to checkPointPassedList and checkPointMarkers: the same index means the same
    /// checkpoint, in rising z order.
    /// </summary>
    public readonly List<float> checkPointZList = new();
    public readonly List<bool> checkPointPassedList = new();
    public readonly List<GameObject> checkPointMarkers = new();
    public GameObject? finishLineMarker;

    bool IRideRules.isOnFirstCountdown => isOnFirstCountdown;

    private InGameHUDManager? Hud => InGameHUDManager.Cached;

    protected override void Awake()
    {
        RideLink.rules = this;
        SetUp();
        Globals.gamesPlayed += 1;
        PlayerStats.gamesPlayedAfterLastAd += 1;
        SaveManager.SaveAdStats();
        // The weather is drawn before anyone's first frame: the bike, traffic and effects read it in theirs.
        WeatherManager.Instance.SetRandomWeather();
        // A forced weather replaces the random draw; a value other than Rain or Snow turns both
        // flags off.
        if (RideScene.ForcedWeather is { } forced)
        {
            GameStateManager.isRaining = forced == "Rain";
            GameStateManager.isSnowing = forced == "Snow";
        }
    }

    protected override void OnDestroy()
    {
        // Only clears its own registration, so a manager that has already taken over the link is
        // not unhooked when this one is destroyed.
        if (RideLink.rules == this) RideLink.rules = null;
    }

    /// <summary>
    /// Called once, from Awake. PlaceCheckpoints appends to the checkpoint lists without clearing
    /// them, so a second call on the same object would double their entries.
    /// </summary>
    private void SetUp()
    {
        isOnFirstCountdown = true;
        distanceInMeters = 0f;
        combo = overtakeCount = 0;
        maxSpeedAchieved = 0f;
        totalWheelieTimer = curHighSpeedTimer = totalHighSpeedTimer = curOpposingLaneTimer = totalOpposingLaneTimer = 0f;
        timeCount = gamePlayTime = score = 0f;
        speedOnCrash = -1f;
        scoreBoostState = ScoreBoostState.None;
        isMissionCompleted = isMissionCompletedWithStar = false;

        // The ride scene places the bike of the catalogue entry; the rules take it over.
        motorMover ??= GameObject.FindWithTag("Motor")?.GetComponent<MotorMover>();
        if (motorMover != null)
        {
            // The bike starts on the mirrored side of the road when driving on the left; only its
            // z position is kept.
            float x = Globals.driveOnLeft ? -StartX : StartX;
            var p = motorMover.transform.position;
            motorMover.transform.position = new Vector3(x, 0f, p.Z);
        }
        GameStateManager.Reset();
        AudioManager.Instance.FadeIn();
        currentMission = MissionManager.Instance.GetSelectedMission();

        if (GameStateManager.gameMode == GameMode.Career)
        {
            timeLeft = currentMission.duration;
            isMissionAlreadyCompletedBefore = currentMission.IsCompleted();
            if (currentMission.missionType == MissionType.Finish_in_Time) PlaceCheckpoints();
        }
        else
        {
            // Given to each mode except Career, though Step counts it down only in TimeTrial.
            timeLeft = 100f;
        }

        bool twoWay = GameStateManager.difficultyMode == DifficultyMode.TwoWay;
        string segment = (GameStateManager.location == Location.City ? "City_" : "Generic_") + (twoWay ? "TwoWay" : "OneWay");
        var traffic = TrafficManager.Instance;
        // The segment is selected first because activeTrafficSegment is read right after it;
        // without an active segment the borders are left as they are.
        traffic.SetTrafficSegment(segment);
        if (traffic.activeTrafficSegment is { } seg) SetBorders(seg, twoWay);
    }

    private void PlaceCheckpoints()
    {
        float length = currentMission.totalDistanceInMeters;
        int n = currentMission.cpCount;
        for (int i = 1; i <= n; i++)
        {
            // Dividing by n + 1 spaces the checkpoints evenly and keeps the last one short of the
            // finish: 4000 m with 3 checkpoints puts them at 1000, 2000 and 3000. With none, only
            // the finish line is placed.
            float z = length * i / (n + 1);
            // Without a template an empty object is used, so the marker lists still match the
            // checkpoint count.
            var marker = checkPointTemplate != null ? Instantiate(checkPointTemplate) : new GameObject("CheckPoint");
            marker.name = "CheckPoint" + i;
            marker.SetActive(true);
            marker.transform.localPosition = new Vector3(0f, 0.01f, z);
            checkPointMarkers.Add(marker);
            checkPointZList.Add(z);
            checkPointPassedList.Add(false);
        }
        finishLineMarker = finishLineTemplate != null ? Instantiate(finishLineTemplate) : new GameObject("FinishLine");
        finishLineMarker.SetActive(true);
        finishLineMarker.transform.localPosition = new Vector3(0f, 0.2f, length);
    }

    /// <summary>The road borders from the layout's outermost lanes of the traffic way.</summary>
    public static void SetBorders(TrafficSegment seg, bool twoWay)
    {
        // Half a lane plus 0.2 beyond the outermost lane position: with lanes 3.6 wide and the
        // last lane at 5, the right border lies at 7.
        float half = seg.laneWidth * 0.5f + 0.2f;
        GameStateManager.terrainRightBorder = seg.lanes[^1] + half;
        // Relies on list order: lanes runs from left to right, while the last entry of
        // oppositeLanes is the one farthest left. One-way roads, or a layout with no opposite
        // lanes, use the first normal lane.
        float left = twoWay && seg.oppositeLanes.Count > 0 ? seg.oppositeLanes[^1] : seg.lanes[0];
        GameStateManager.terrainLeftBorder = left - half;
    }

    public float GetScore() => score;

    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    internal void Step(float dt)
    {
        // Placed before the countdown return and the state check, so promotions keep expiring
        // whatever the ride is doing.
        StepPromotionTimers(dt);
        var mode = GameStateManager.gameMode;
        if (GameStateManager.gameState == GameState.Running) StepRunning(mode, dt);
        // The clocks below wait until code outside this class clears the flag. StepRunning has
        // already run by then, so score and distance do not depend on the countdown.
        if (isOnFirstCountdown) return;
        if (!timeCountFlag) timeCount = Math.Max(0f, timeCount + dt);
        switch (mode)
        {
            case GameMode.TimeTrial:
                timeLeft = Math.Max(0f, timeLeft - dt);
                // Under a hundredth of a second counts as run out. The clock then stays at 0, so
                // HandleGameOver is called again in each later step that still finds it there.
                if (timeLeft < 0.01f)
                {
                    Globals.needToShowTutorialTimeLeft = true;
                    Hud?.HandleGameOver();
                }
                break;
            case GameMode.Career:
                // Once achieved the clock reads -1 and nothing more is decided.
                if (timeLeft < 0f) break;
                // The floor of 0 keeps an expired clock distinct from the -1 of an achieved
                // mission.
                timeLeft = Math.Max(0f, timeLeft - dt);
                if (timeLeft < 0.01f)
                {
                    if (GameStateManager.gameState == GameState.Running) Globals.needToShowTutorialTimeLeft = true;
                    Hud?.HandleGameOver();
                }
                else
                {
                    // Reached only with time left, so a goal met in the very step the clock runs
                    // out does not count.
                    TestMission();
                }
                break;
            case GameMode.Endless:
                if (ControllerStates.throttleType == ThrottleType.Manual && GameStateManager.gameState == GameState.Running)
                {
                    if (InputController.Instance.gasPressed) endlessNonThrottleTime = 0f;
                    else
                    {
                        endlessNonThrottleTime += dt;
                        // Past 180 s without gas the value jumps to 200 and is put back to 200
                        // each step, until pressing the gas sets it to 0.
                        if (endlessNonThrottleTime > 180f) endlessNonThrottleTime = 200f;
                    }
                }
                break;
        }
    }

    private static void StepPromotionTimers(float dt)
    {
        // Each timer runs only while its offer is available and stops at the first value of zero
        // or less, so it can end slightly below zero.
        if (Globals.starterKitAvailable && PlayerStats.starterKitTime > 0f) PlayerStats.starterKitTime -= dt;
        if (Globals.cashPromAvailable && PlayerStats.cashPromTime > 0f) PlayerStats.cashPromTime -= dt;
        if (Globals.goldPromAvailable && PlayerStats.goldPromTime > 0f) PlayerStats.goldPromTime -= dt;
        if (Globals.bikePromAvailable && PlayerStats.bikePromTime > 0f) PlayerStats.bikePromTime -= dt;
    }

    private void StepRunning(GameMode mode, float dt)
    {
        float v = motorMover != null ? motorMover.GetSpeedKmh() : 0f;
        gamePlayTime += dt;
        bool fast = v >= GameStateManager.minOvertakeSpeed;
        bool opp = motorMover != null && motorMover.isOnOppositeLane;
        bool wheeling = motorMover != null && motorMover.wheelieState == WheelieState.Wheeling;
        // Worked out before the score because StepScore takes it as input; CloseCall later reads
        // the stored value to pick its text colour.
        scoreBoostState = RideScoring.BoostState(mode, wheeling, fast, opp);
        if (v > 40f)
        {
            // StepScore is not given dt, so its result is added per physics step and the total
            // depends on the step rate.
            score += RideScoring.StepScore(mode, scoreBoostState, fast, opp, v);
            maxSpeedAchieved = Math.Max(maxSpeedAchieved, v);
        }
        if (wheeling) totalWheelieTimer += dt;
        // This is the bike's z position, the same axis the checkpoints and finish line are placed
        // on, so the two can be compared directly.
        if (motorMover != null) distanceInMeters = motorMover.GetPosZ();
        // A combo ends in two ways: at once when speed falls below minOvertakeSpeed, or when
        // comboTimer runs out with no new close pass. The timer is tested before it is lowered, so
        // the reset comes one step after it reaches zero.
        if (!fast) combo = 0;
        if (comboTimer > 0f) comboTimer -= dt;
        else if (combo > 0) combo = 0;
        if (fast)
        {
            curHighSpeedTimer += dt;
            totalHighSpeedTimer += dt;
        }
        else curHighSpeedTimer = 0f;
        // Leaving the opposite lane or dropping below 30 km/h clears the current stretch, while
        // the total keeps what it has gathered.
        if (v >= 30f && opp)
        {
            curOpposingLaneTimer += dt;
            totalOpposingLaneTimer += dt;
        }
        else curOpposingLaneTimer = 0f;
    }

    private void TestMission()
    {
        var m = currentMission;
        bool achieved = false;
        switch (m.missionType)
        {
            case MissionType.Finish_in_Time:
                if (distanceInMeters >= m.totalDistanceInMeters) achieved = true;
                else
                {
                    // Only the first checkpoint not yet passed is tested, so at most one is
                    // credited per step. An index of -1 means all are passed and only the finish
                    // remains.
                    int i = checkPointPassedList.IndexOf(false);
                    if (i >= 0 && distanceInMeters >= checkPointZList[i])
                    {
                        checkPointPassedList[i] = true;
                        timeLeft += m.cpTimeIncrement;
                        var hud = Hud;
                        // When hud is null the whole call is skipped, arguments included, so
                        // reading its colour and text here cannot fail on null.
                        hud?.AnimateCloseCall(hud.textGreenColor, hud.CheckpointText(m.cpTimeIncrement), CloseCallLocation.Center, false, true);
                    }
                }
                break;
            case MissionType.Y_Overtakes_in_X_Secs:
                achieved = overtakeCount >= m.targetCount;
                break;
            case MissionType.Y_MaxCombo_in_X_Secs:
                achieved = combo >= m.targetCount;
                break;
            case MissionType.Y_Distance_in_X_Secs:
                achieved = distanceInMeters >= m.totalDistanceInMeters;
                break;
        }
        if (!achieved) return;
        isMissionCompleted = true;
        // Must be read before timeLeft is overwritten below: with timeForGold at 20, finishing
        // with 25 s left earns the star and 15 s does not.
        isMissionCompletedWithStar = timeLeft >= m.timeForGold;
        timeLeft = -1f;
        Hud?.HandleGameOver();
    }

    /// <summary>
    /// Counts a close pass in each mode except Relax. The counters and score change before the HUD
    /// check, so a pass counts even with no HUD.
    /// </summary>
    public void CloseCall(bool isLeft)
    {
        var mode = GameStateManager.gameMode;
        if (mode == GameMode.Relax) return;
        comboTimer = ComboSeconds;
        combo += 1;
        overtakeCount += 1;
        var hud = Hud;
        hud?.SetComboValue(combo);
        float v = motorMover != null ? motorMover.GetSpeedKmh() : 0f;
        bool wheeling = motorMover != null && motorMover.wheelieState == WheelieState.Wheeling;
        bool opp = motorMover != null && motorMover.isOnOppositeLane;
        // The combo was raised above, so this pass is already part of its own bonus.
        int bonus = RideScoring.CloseCallBonus(v, combo, wheeling, opp);
        score += bonus;
        if (hud == null) return;
        var where = isLeft ? CloseCallLocation.Left : CloseCallLocation.Right;
        if (mode == GameMode.Career)
        {
            if (wheeling)
            {
                // In a career ride the popup shows the time gained, 0.3 s in a wheelie and 0.1 s
                // otherwise; the score bonus is still added but not shown.
                timeLeft += 0.3f;
                hud.AnimateCloseCall(hud.textWheelieColor, "+0.3", where, true, true);
            }
            else
            {
                timeLeft += 0.1f;
                hud.AnimateCloseCall(hud.textGreenColor, "+0.1", where, false, true);
            }
        }
        else
        {
            // Uses the boost stored by the last running step, whereas the bonus above was worked
            // out from the bike's state at this moment.
            var color = scoreBoostState switch
            {
                ScoreBoostState.Two => hud.textGreenColor,
                ScoreBoostState.Wheelie => hud.textWheelieColor,
                _ => hud.textOrangeColor,
            };
            hud.AnimateCloseCall(color, hud.BonusText(bonus), where, scoreBoostState == ScoreBoostState.Wheelie, false);
        }
    }

    public void OnCrash(float speedKmh) => speedOnCrash = speedKmh;

    /// <summary>Asks the interstitial to cache an advert a little after the start (nothing calls it).</summary>
    public System.Collections.IEnumerator PopupAdCacher()
    {
        yield return new WaitForSeconds(4f);
    }
}
