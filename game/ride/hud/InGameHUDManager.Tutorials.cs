/*
 * Shows the one-time ride tutorials, the rising close-call labels, the lightning flash and the
 * career mission strip. WriteValues calls CheckRideTutorials on each running physics step; a
 * tutorial pauses the ride, and its button restarts it through the countdown. AnimateCloseCall
 * places a label in one of five reused slots, and StepCloseCallLabels, called each frame, moves it
 * up and parks it far off screen. Flash and mission panel are coroutines: the first borrows the
 * ambient light and gives it back, the second shows the mission text and then switches to live
 * progress through isMissionValueLabelReady.
 */
using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;
using RozOvudu.Menus;

namespace RozOvudu.Ride;

/// <summary>Ride tutorials, close-call labels, the thunder flash and the career mission panel.</summary>
public sealed partial class InGameHUDManager
{
    /// <summary>
    /// Number of label pairs in the pool. They are reused in turn, so a sixth close call takes over
    /// the slot of the first, even if that one is still rising.
    /// </summary>
    public const int CloseCallSlots = 5;

    public GameObject AccelatorTutorialPanel = null!, BrakeTutorialPanel = null!, SteerTutorialPanel = null!, HighSpeedTutorialPanel = null!, overTakePanel = null!;
    public Button btnTutorialHighSpeedOK = null!, btnTutorialOvertakeOK = null!, btnTutorialThrottleOK = null!;
    public bool isTutorialEnd;
    public readonly Label[] closeCallTexts = new Label[CloseCallSlots];
    public readonly Label[] lblSecondsTexts = new Label[CloseCallSlots];
    public readonly Transform[] closeCallTransforms = new Transform[CloseCallSlots];
    public readonly Transform[] lblSecondsTransforms = new Transform[CloseCallSlots];
    public int curCloseCallTextNo;
    public Sprite imgWhiteThunder = null!;
    public Label missionLabel = null!, missionValueLabel = null!;
    public Transform missionMotor = null!, missionTrack = null!, missionFinishLine = null!;
    public Sprite missionMotorSprite = null!, missionTrackSprite = null!, missionPathBg = null!;
    /// <summary>
    /// Ready-made markers; ActivateMissionPanel shows the first cpCount of them and hides the rest.
    /// </summary>
    public readonly List<Transform> MissionCheckpoints = new();
    public float missionDistanceBetweenMotorAndTrack = 3f;

    /// <summary>One rising label: its speed, the distance left and the height it rises to.</summary>
    private struct Rise
    {
        public bool active;
        /// <summary>
        /// remaining is derived anew from goal and the label's height each frame and drives both
        /// the slowing and the fading.
        /// </summary>
        public float speed, remaining, goal;
    }

    /// <summary>
    /// Two halves: index n moves the text of slot n, and index CloseCallSlots + n its seconds
    /// label, so slot 2 uses entries 2 and 7.
    /// </summary>
    private readonly Rise[] rises = new Rise[CloseCallSlots * 2];
    /// <summary>
    /// 401 entries cover 0 to 4000 in steps of ten.
    /// </summary>
    private static readonly string[] bonusTexts = new string[401];

    /// <summary>"+" and the points, cached for the usual multiples of ten.</summary>
    public string BonusText(int bonus)
    {
        // 250 lands in entry 25 and is built once; 255 or 4010 is formatted on each call. The test
        // for negatives keeps the index valid, since -10 % 10 is 0 too.
        if (bonus >= 0 && bonus % 10 == 0 && bonus / 10 < bonusTexts.Length)
            return bonusTexts[bonus / 10] ??= "+" + NumberText.Of(bonus);
        return "+" + NumberText.Of(bonus);
    }

    public string CheckpointText(int seconds) => "+" + NumberText.Of(seconds);

    // ---- Tutorials ----

    private void CheckRideTutorials(float v)
    {
        // v is in km/h whatever unit is displayed. The seen flag is set and saved as the panel
        // opens, not when it is closed, so leaving the ride meanwhile does not bring it back.
        if (!PlayerStats.everShownTutorialHighSpeed && v >= GameStateManager.minOvertakeSpeed)
        {
            Utility.PauseGame(false);
            HighSpeedTutorialPanel.SetActive(true);
            Title?.HideBanner();
            isPanelTutorialHighSpeedActive = true;
            PlayerStats.everShownTutorialHighSpeed = true;
            SaveManager.SaveTutorials();
            // Ends the check here so that both tutorials cannot open in the same step.
            return;
        }
        // Waits for the first overtake mission of the career and a speed of 100 km/h.
        if (!PlayerStats.everShownTutorialOvertake && GameStateManager.gameMode == GameMode.Career
            && MissionManager.Instance.IsSelectedMissionFirstOvertakeMission() && v >= 100f)
        {
            Utility.PauseGame(false);
            overTakePanel.SetActive(true);
            Title?.HideBanner();
            isPanelTutorialOvertakeActive = true;
            PlayerStats.everShownTutorialOvertake = true;
            SaveManager.SaveTutorials();
        }
    }

    /// <summary>
    /// Also the back key's way out. The ride stays paused until the countdown started from here has
    /// finished.
    /// </summary>
    public void OnTutorialHighSpeedOkClicked()
    {
        isPanelTutorialHighSpeedActive = false;
        HighSpeedTutorialPanel.SetActive(false);
        Title?.ShowBanner();
        StartCoroutine(CountdownAfterTutorial());
    }

    public void OnTutorialOvertakeOkClicked()
    {
        isPanelTutorialOvertakeActive = false;
        overTakePanel.SetActive(false);
        Title?.ShowBanner();
        StartCoroutine(CountdownAfterTutorial());
    }

    /// <summary>
    /// Leaves 0.3 seconds before the countdown, counted with MainManager.SmartRealTime because the
    /// ride is still paused.
    /// </summary>
    private IEnumerator CountdownAfterTutorial()
    {
        float waited = 0f;
        while (waited < 0.3f)
        {
            yield return null;
            waited += MainManager.SmartRealTime;
        }
        StartCountdownAndRun();
    }

    /// <summary>The high-speed panel's own button: counts the tutorial as shown and counts down at once.</summary>
    public void StartCountdownAndRuncall()
    {
        PlayerStats.everShownTutorialHighSpeed = true;
        // Cleared too, or a later back key would run the dismissal and a second countdown mid-ride.
        isPanelTutorialHighSpeedActive = false;
        HighSpeedTutorialPanel.SetActive(false);
        SaveManager.SaveTutorials();
        StartCountdownAndRun();
    }

    /// <summary>End of the first-ride throttle tutorial.</summary>
    public void OnFTUECompleted()
    {
        // Throttle and brake are marked together, so completing this hint settles both. The OK
        // button, the timer from Start and the pause button all end here.
        PlayerStats.everShownTutorialThrottle = true;
        PlayerStats.everShownTutorialBrake = true;
        SaveManager.SaveTutorials();
        AccelatorTutorialPanel.SetActive(false);
        Title?.ShowBanner();
    }

    public void TutorialStatus() => isTutorialEnd = true;

    // ---- Close-call labels ----

    private void PrepareCloseCallLabels()
    {
        // The seconds letter is written once for all slots; AnimateCloseCall later only colours
        // and places these labels.
        string s = LanguageHelper.GetFirstLetterOfSecondText();
        for (int i = 0; i < CloseCallSlots; i++)
        {
            closeCallTexts[i].text = "";
            lblSecondsTexts[i].text = s;
            CloseCallFinished(closeCallTransforms[i]);
            CloseCallFinished(lblSecondsTransforms[i]);
        }
    }

    /// <summary>
    /// Starts one label in the next slot. The given colour tops a gradient down to white, and the
    /// side decides x: 215 units left or right, or the middle.
    /// </summary>
    public void AnimateCloseCall(Color ccColor, string ccText, CloseCallLocation ccl, bool startAtBottom, bool hasSecondsText)
    {
        // Counts 1, 2, 3, 4, 0 from the initial 0, so the slot taken is the one used longest ago.
        curCloseCallTextNo = (curCloseCallTextNo + 1) % CloseCallSlots;
        int n = curCloseCallTextNo;
        var label = closeCallTexts[n];
        label.text = ccText;
        label.color = Color.white;
        label.applyGradient = true;
        label.gradientTop = ccColor;
        label.gradientBottom = Color.white;
        float x = ccl switch { CloseCallLocation.Left => -215f, CloseCallLocation.Right => 215f, _ => 0f };
        float y = startAtBottom ? -280f : 0f;
        closeCallTransforms[n].localPosition = new Vector3(x, y, 0f);
        StartRise(n);
        if (hasSecondsText)
        {
            var sec = lblSecondsTexts[n];
            sec.color = Color.white;
            sec.applyGradient = true;
            sec.gradientTop = ccColor;
            sec.gradientBottom = Color.white;
            // Half the printed width plus 3 puts the letter right behind the text: 100 wide at x =
            // 215 gives 268. The text must therefore be set before this line.
            lblSecondsTransforms[n].localPosition = new Vector3(x + label.printedSize.X * 0.5f + 3f, y - 8f, 0f);
            StartRise(CloseCallSlots + n);
        }
        else
        {
            // The seconds label of this slot may still be rising from an earlier close call, so it
            // is stopped and parked.
            rises[CloseCallSlots + n].active = false;
            CloseCallFinished(lblSecondsTransforms[n]);
        }
    }

    private Transform RiseTransform(int i) => i < CloseCallSlots ? closeCallTransforms[i] : lblSecondsTransforms[i - CloseCallSlots];

    private Label RiseLabel(int i) => i < CloseCallSlots ? closeCallTexts[i] : lblSecondsTexts[i - CloseCallSlots];

    /// <summary>
    /// Call it after the label has been placed: the goal is taken from its present height plus 140.
    /// Full opacity is restored because the slot's last use faded it.
    /// </summary>
    private void StartRise(int i)
    {
        var t = RiseTransform(i);
        rises[i] = new Rise { active = true, speed = 0.4f, remaining = 140f, goal = t.localPosition.Y + 140f };
        var l = RiseLabel(i);
        l.color = l.color.WithAlpha(1f);
    }

    /// <summary>Each frame on the game's frame time: the labels slow near the top, fade and park.</summary>
    private void StepCloseCallLabels(float dt)
    {
        for (int i = 0; i < rises.Length; i++)
        {
            // A reference into the array, so the changes below reach the stored struct and not a
            // copy.
            ref var r = ref rises[i];
            if (!r.active) continue;
            var t = RiseTransform(i);
            // Over the last 80 units the speed drops by 0.4 per second, from 0.4 to a floor of
            // 0.1, which keeps the label from stopping short of its goal.
            if (r.remaining < 80f) r.speed = Math.Max(r.speed - 0.4f * dt, 0.1f);
            if (r.remaining < 1f)
            {
                CloseCallFinished(t);
                r.active = false;
                continue;
            }
            // Speeds are in world units; the interface is two world units high.
            t.localPosition += new Vector3(0f, r.speed * dt * PanelMotion.UnitsPerWorldUnit, 0f);
            r.remaining = Math.Max(r.goal - t.localPosition.Y, 0f);
            var l = RiseLabel(i);
            // 0.0071 is about 1/140: nearly opaque at the start, about half at 70 units left.
            l.color = l.color.WithAlpha(r.remaining * 0.0071f);
        }
    }

    /// <summary>
    /// Parks a label by height instead of switching its object off, so the next use needs only a
    /// new position.
    /// </summary>
    public static void CloseCallFinished(Transform t)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, 5000f, p.Z);
    }

    // ---- Thunder ----

    public void AnimateThunderInner() => StartCoroutine(ThunderStep());

    public void AnimateThunder() => AnimateThunderInner();

    /// <summary>
    /// Plays one or two flashes with random speed and strength, then puts back the ambient light
    /// read at the start.
    /// </summary>
    private IEnumerator ThunderStep()
    {
        var img = imgWhiteThunder;
        img.color = new Color(1f, 1f, 1f, 0f);
        img.gameObject.SetActive(true);
        var baseAmbient = RenderSettings.ambientLight;
        float s1 = Random.Range(8f, 14f), s2 = Random.Range(8f, 14f);
        float strength1 = Random.Range(0.25f, 0.5f), strength2 = Random.Range(0.25f, 0.45f);
        // The upper bound is exclusive for integers, so this is an even chance between 0 and 1.
        bool twice = Random.Range(0, 2) == 0;
        // Before a second flash the first stops at 0.05, so the next rises from a faint glow
        // instead of from dark.
        float end1 = twice ? 0.05f : 0.01f;
        yield return Flash(img, baseAmbient, s1, strength1, end1);
        if (twice) yield return Flash(img, baseAmbient, s2, strength2, 0.01f);
        img.gameObject.SetActive(false);
        RenderSettings.ambientLight = baseAmbient;
    }

    private static IEnumerator Flash(Sprite img, Color baseAmbient, float speed, float strength, float endAlpha)
    {
        // The light rises 2.33 times as fast as the picture's opacity, and both fall at an eighth
        // of their rise. With speed 8 and strength 0.4, the rise takes about 0.05 seconds and the
        // fall about 0.4.
        float rise = speed * 2.33f, fall = speed * 2.33f * 0.125f;
        float a = img.color.a;
        while (a <= strength)
        {
            float dt = Time.deltaTime;
            a += speed * dt;
            var c = RenderSettings.ambientLight;
            RenderSettings.ambientLight = new Color(Math.Min(1f, c.r + rise * dt), Math.Min(1f, c.g + rise * dt), Math.Min(1f, c.b + rise * dt), 1f);
            img.color = new Color(1f, 1f, 1f, a);
            yield return null;
        }
        while (a >= endAlpha)
        {
            float dt = Time.deltaTime;
            a -= speed * dt * 0.125f;
            var c = RenderSettings.ambientLight;
            // Each channel stops at its starting value, so the fall cannot leave the scene darker
            // than before.
            RenderSettings.ambientLight = new Color(Math.Max(baseAmbient.r, c.r - fall * dt), Math.Max(baseAmbient.g, c.g - fall * dt),
                Math.Max(baseAmbient.b, c.b - fall * dt), 1f);
            img.color = new Color(1f, 1f, 1f, Math.Max(0f, a));
            yield return null;
        }
    }

    // ---- Mission panel ----

    private void SetMissionStripColor(Color c)
    {
        missionMotorSprite.color = c;
        missionTrackSprite.color = c;
    }

    /// <summary>
    /// Started by EndFirstCountdown in career mode. It slides the mission text in and out, then
    /// rebuilds the group for progress and slides it in again.
    /// </summary>
    public IEnumerator ActivateMissionPanel()
    {
        missionValueLabel.text = "";
        missionGroupMover.gameObject.SetActive(true);
        Debug.Log("Mision panel activate");
        yield return new WaitForSeconds(2.5f);
        missionMotor.gameObject.SetActive(false);
        foreach (var cp in MissionCheckpoints) cp.gameObject.SetActive(false);
        missionFinishLine.gameObject.SetActive(false);
        missionTrack.gameObject.SetActive(false);
        missionPathBg.gameObject.SetActive(false);
        // While false, WriteValues leaves the value label alone, so the description is not
        // overwritten by a number.
        isMissionValueLabelReady = false;
        missionLabel.text = LanguageHelper.GetMissionText();
        missionValueLabel.gameObject.SetActive(true);
        missionValueLabel.text = MissionManager.GetMissionDescription(currentMission);
        MenuGlobals.BlockButtons();
        missionGroupMover.isInside = true;
        yield return new WaitForSeconds(MenuGlobals.animationDuration + 4f);
        missionGroupMover.isInside = false;
        yield return new WaitForSeconds(MenuGlobals.animationDuration + 2f);
        // From the next physics step on WriteMissionProgress owns the label or the strip; the
        // set-up below runs without a yield, so that step finds it complete.
        isMissionValueLabelReady = true;
        var m = currentMission;
        if (m.missionType == MissionType.Finish_in_Time)
        {
            missionPathBg.gameObject.SetActive(true);
            missionMotor.gameObject.SetActive(true);
            float trackY = missionTrack.localPosition.Y;
            for (int i = 0; i < MissionCheckpoints.Count; i++)
            {
                bool shown = i < m.cpCount;
                MissionCheckpoints[i].gameObject.SetActive(shown);
                if (shown)
                {
                    // Spreads the markers evenly between start and finish. With two checkpoints on
                    // a strip from -200 to 250 the gap is 450 / 3 = 150, giving -50 and 100.
                    float x = missionTrackStartX + (missionTrackEndX - missionTrackStartX) / (m.cpCount + 1) * (i + 1);
                    MissionCheckpoints[i].localPosition = new Vector3(x, trackY, 0f);
                }
            }
            missionFinishLine.gameObject.SetActive(true);
            missionFinishLine.localPosition = new Vector3(missionTrackEndX, trackY, 0f);
            missionTrack.gameObject.SetActive(true);
            missionMotor.localPosition = new Vector3(missionTrackStartX, trackY + missionDistanceBetweenMotorAndTrack, 0f);
            // The strip shows the progress for this mission type, so the number is hidden.
            missionValueLabel.gameObject.SetActive(false);
        }
        missionLabel.text = m.missionType switch
        {
            MissionType.Finish_in_Time => LanguageHelper.GetProgressText(),
            MissionType.Y_Overtakes_in_X_Secs => LanguageHelper.GetOvertakesLeftText(),
            MissionType.Y_MaxCombo_in_X_Secs => LanguageHelper.GetComboLeftText(),
            _ => LanguageHelper.GetDistanceLeftText(),
        };
        MenuGlobals.BlockButtons();
        // Back in after a crash that slid it out only when the ride still runs.
        if (GameStateManager.gameState == GameState.Running) missionGroupMover.isInside = true;
    }

    /// <summary>A short positional shake of the results panel.</summary>
    private static IEnumerator Shake(Transform t)
    {
        var origin = t.localPosition;
        float elapsed = 0f;
        while (elapsed < 0.35f)
        {
            // The offset shrinks in a straight line, from up to 12 units at first to 6 after 0.175
            // seconds.
            float k = 1f - elapsed / 0.35f;
            t.localPosition = origin + new Vector3(Random.Range(-12f, 12f) * k, Random.Range(-12f, 12f) * k, 0f);
            yield return null;
            elapsed += MainManager.SmartRealTime;
        }
        // Offsets are taken from the stored origin and it is restored at the end, so no shake
        // leaves the panel displaced.
        t.localPosition = origin;
    }
}
