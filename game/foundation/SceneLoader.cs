using System.Collections;
using RozOvudu.Engine;

namespace RozOvudu.Foundation;

/// <summary>
/// The loading scene: shows the drive-safely label on the first change of a run, waits 4 s of game
/// time on the first load, then loads the target asynchronously with progress, spinner and dots.
/// </summary>
public sealed class SceneLoader : MonoBehaviour
{
    public const float FirstLoadWait = 4f;

    /// <summary>The first load of the run has had its wait.</summary>
    public static bool Once;

    public ScreenPanel? loading;
    public ScreenLabel? lblLoading;
    public ScreenLabel? lblPoint;
    public LoadingBar? sldProgress;
    public GameObject? lblDrifeSafelyObj;
    public int pointCount;
    public float elapsedPointTime;
    public AsyncOperation? async;

    /// <summary>Spinner angle in degrees about the axis pointing away from the viewer.</summary>
    public float spinnerAngle;

    protected override void Start() => StartCoroutine(LoadTarget());

    private IEnumerator LoadTarget()
    {
        string target = Globals.sceneToBeLoaded;
        Debug.Log("Globals.sceneToBeLoaded : 1 || " + target);
        if (lblDrifeSafelyObj.Alive()) lblDrifeSafelyObj.SetActive(Globals.showDriveSafelyLabel);
        Globals.showDriveSafelyLabel = false;
        if (lblPoint.Alive()) lblPoint.SetText("");
        pointCount = 0;
        if (sldProgress.Alive()) sldProgress.value = 0f;
        if (!Once)
        {
            yield return new WaitForSeconds(FirstLoadWait);
            Once = true;
        }
        if (!SceneManager.IsRegistered(target))
        {
            // Nothing to go to: the menu is the safe place.
            Debug.LogError($"SceneLoader: unknown target scene '{target}'; loading the menu");
            target = MainManager.MenuSceneName;
        }
        async = SceneManager.LoadSceneAsync(target);
        yield return async;
    }

    protected override void Update()
    {
        spinnerAngle = (spinnerAngle + 50f * Time.deltaTime) % 360f;
        elapsedPointTime += Time.deltaTime;
        if (elapsedPointTime > 0.05f)
        {
            if (lblPoint.Alive() && lblLoading.Alive())
            {
                lblPoint.anchoredPosition = new Vector2(lblLoading.anchoredPosition.X + lblLoading.PrintedWidth / 2f + 5f, lblLoading.anchoredPosition.Y);
                pointCount = (pointCount + 1) % 4;
                lblPoint.SetText(pointCount == 0 ? "" : lblPoint.text + ".");
            }
            else
            {
                pointCount = (pointCount + 1) % 4;
            }
            elapsedPointTime = 0f;
        }
        if (async != null && sldProgress.Alive()) sldProgress.value = async.progress;
    }

    protected override void LateUpdate()
    {
        if (!loading.Alive() || !loading.visible) return;
        // The spinner: twelve spokes turning with the angle, the newest brightest.
        var c = loading.ScreenPoint;
        for (int i = 0; i < 12; i++)
        {
            float a = (spinnerAngle + i * 30f) * MathF.PI / 180f;
            float alpha = 0.2f + 0.8f * i / 11f;
            Overlay.Line(c.X + MathF.Cos(a) * 14f, c.Y - MathF.Sin(a) * 14f, c.X + MathF.Cos(a) * 30f, c.Y - MathF.Sin(a) * 30f,
                Color.white.WithAlpha(alpha), 4f);
        }
    }
}

/// <summary>A horizontal progress bar from 0 to 1.</summary>
public sealed class LoadingBar : ScreenView
{
    public Vector2 size = new(600, 16);
    public float value;

    protected override void Draw()
    {
        var p = ScreenPoint;
        float x = p.X - size.X / 2f, y = p.Y - size.Y / 2f;
        Overlay.Rect(x, y, size.X, size.Y, new Color(1, 1, 1, 0.15f));
        Overlay.Rect(x, y, size.X * Math.Clamp(value, 0f, 1f), size.Y, color);
    }
}
