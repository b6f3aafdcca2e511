using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Foundation;

namespace RozOvudu.Menus;

/// <summary>Tours: a chain of stages from the remote tour data, the stored current stage, and the tour ride.</summary>
public sealed partial class MenuManager
{
    public readonly List<GameObject> Levelselector = new();
    public readonly List<GameObject> CountryName = new();
    public GameObject? tourLocationTemplate;
    public Transform? tourScreenParent;
    /// <summary>One picture per stage, shown one at a time in the tour pop-up.</summary>
    public Transform? TourPopupImage;
    public Label? TourStageTxt, TourPlacetxt;
    /// <summary>Stages won out of the tour's stages.</summary>
    public Label? lblTourProgress;
    public string LevelClose = "LevelClose", LevelContinue = "LevelContinue", LevelPass = "LevelPass";

    private static List<Checkpoint> Checkpoints =>
        LiveopsController.instance.Alive() ? LiveopsController.instance!.tourData?.tourCheckpoints ?? new List<Checkpoint>() : new List<Checkpoint>();

    /// <summary>Builds one stage per checkpoint and selects the stored stage; missing tour data leaves an empty screen.</summary>
    public void SetupTourScreen()
    {
        var checkpoints = Checkpoints;
        if (tourLocationTemplate.Alive() && tourScreenParent.Alive())
        {
            for (int i = 0; i < checkpoints.Count; i++)
            {
                var cp = checkpoints[i];
                var stage = Instantiate(tourLocationTemplate!, tourScreenParent);
                stage.name = "TourStage" + (i + 1);
                stage.SetActive(true);
                stage.transform.localPosition = cp.coordinatePos;
                Levelselector.Add(stage);
                var text = stage.GetComponentInChildren<Label>(true);
                if (text != null)
                {
                    text.richText = false;
                    text.text = cp.checkpointName;
                }
                if (stage.transform.childCount > 0) CountryName.Add(stage.transform.GetChild(0).gameObject);
            }
        }
        // The road from stage to stage, under the stages.
        for (int i = 1; i < Levelselector.Count; i++)
        {
            var a = checkpoints[i - 1].coordinatePos;
            var d = checkpoints[i].coordinatePos - a;
            float length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
            var road = UIKit.Sprite(tourScreenParent!, "TourRoad", "bar", new Color(0.2f, 0.2f, 0.22f, 0.9f), length, 12)
                .At(a.X + d.X / 2f, a.Y + d.Y / 2f);
            road.type = SpriteType.Sliced;
            road.raycastTarget = false;
            road.depth = 2;
            road.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        }
        for (int i = 0; i < Levelselector.Count; i++)
        {
            var b = Levelselector[i].GetComponent<Button>();
            if (b == null) continue;
            b.onClick.Clear();
            int index = i;
            b.onClick.Add(_ => Level_Btn(index));
        }
        Level_Btn(PlayerPrefs.GetInt("Tour", 0));
    }

    /// <summary>Selects stage i; only the current stage (the stored one) can be clicked.</summary>
    public void Level_Btn(int i)
    {
        int t = PlayerPrefs.GetInt("Tour", 0);
        for (int k = 0; k < Levelselector.Count; k++)
        {
            var img = Levelselector[k].GetComponent<Sprite>();
            var b = Levelselector[k].GetComponent<Button>();
            if (img != null) img.spriteName = k > t ? LevelClose : k == t ? LevelContinue : LevelPass;
            if (b != null) b.isEnabled = k == t;
        }
        lastSelectedLevel = i;
        foreach (var n in CountryName) SetShown(n, false);
        bool known = i >= 0 && i < Levelselector.Count;
        if (known && i < CountryName.Count) SetShown(CountryName[i], true);
        if (TourStageTxt.Alive()) TourStageTxt!.text = StageText(i);
        if (lblTourProgress.Alive())
            lblTourProgress!.text = Math.Clamp(t, 0, Levelselector.Count).ToString(System.Globalization.CultureInfo.CurrentCulture) + " / "
                + Levelselector.Count.ToString(System.Globalization.CultureInfo.CurrentCulture);
        // The pop-up's pages name their stages in the language of the moment.
        if (TourPopupImage.Alive())
            for (int k = 0; k < TourPopupImage!.childCount; k++)
                if (TourPopupImage.GetChild(k).Find("lblStageNumber")?.GetComponent<Label>() is { } number) number.text = StageText(k);
        if (TourPlacetxt.Alive())
        {
            // All stages done, or no tour data: the place line says so instead of naming a stage that is not there.
            var checkpoints = Checkpoints;
            TourPlacetxt!.richText = false;
            TourPlacetxt.text = known && i < checkpoints.Count ? checkpoints[i].checkpointName
                : Localization.Get(checkpoints.Count == 0 ? "SetupTourNone" : "SetupTourComplete");
        }
    }

    private static string StageText(int index) =>
        Localization.Get("SetupTourStage").Replace("%1", (index + 1).ToString(System.Globalization.CultureInfo.CurrentCulture));

    public void OnTourBtnClick()
    {
        SetShown(HomePanel, false);
        SetShown(Tour_Panel, true);
        SetShown(modeBtn, true);
        SetShown(backBtnObj, true);
        SetShown(selectModeBtn, false);
        // The stage texts in the language of the moment (it may have changed since the menu was built).
        Level_Btn(lastSelectedLevel);
        var backend = BackendManager.myInstance;
        if (backend.Alive())
        {
            backend!.GetDailyLeaderBoard();
            backend.GetLeaderBoard();
        }
    }

    public void StartBtn()
    {
        if (lastSelectedLevel < 0 || lastSelectedLevel >= Levelselector.Count) return;
        SetShown(TourPopUp_Panel, true);
        PlayerPrefs.SetInt("Tour", lastSelectedLevel);
        if (TourPopupImage.Alive())
        {
            var p = TourPopupImage!;
            for (int i = 0; i < p.childCount; i++) p.GetChild(i).gameObject.SetActive(false);
            if (lastSelectedLevel < p.childCount) p.GetChild(lastSelectedLevel).gameObject.SetActive(true);
        }
    }

    public void CloseBtn()
    {
        SetShown(TourPopUp_Panel, false);
        SetShown(Tour_Panel, true);
    }

    public void BackBtn()
    {
        SetShown(HomePanel, true);
        SetShown(Top_Panel, true);
        SetShown(Tour_Panel, false);
    }

    /// <summary>A tour ride: Career, two-way, Highway at Noon, whatever the buttons' block.</summary>
    public void OnTourStartButton()
    {
        SetShown(HomePanel, false);
        SetShown(ModePanel, false);
        SetShown(Tour_Panel, false);
        SetShown(TourPopUp_Panel, false);
        GameStateManager.gameMode = GameMode.Career;
        GameStateManager.difficultyMode = DifficultyMode.TwoWay;
        isTourMatch = true;
        // The tour's road and time are set directly: a blocked button must not leave the previous ones.
        if (GameStateManager.location != Location.Highway || GameStateManager.timeOfDay != TimeOfDay.Noon)
        {
            GameStateManager.location = Location.Highway;
            GameStateManager.timeOfDay = TimeOfDay.Noon;
            HandleLocationSelection();
            SaveManager.SaveSelections();
        }
        PlayClick();
        StartCoroutine(PrepareToStartGame());
    }

    /// <summary>A won tour ride moves on one stage.</summary>
    public void TourLevelIncrement()
    {
        if (!isTourMatch) return;
        isTourMatch = false;
        lastSelectedLevel++;
        PlayerPrefs.SetInt("Tour", lastSelectedLevel);
    }
}
