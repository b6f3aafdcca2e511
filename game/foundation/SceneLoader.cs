using System.Collections;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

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

    public Widget? loading;
    public Label? lblLoading;
    public Label? lblPoint;
    public Slider? sldProgress;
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
        if (lblPoint.Alive()) lblPoint.text = "";
        pointCount = 0;
        if (sldProgress.Alive()) sldProgress.value = 0f;
        if (!Once)
        {
            yield return new WaitForSeconds(FirstLoadWait);
            Once = true;
        }
        if (!SceneManager.IsRegistered(target) || target == Utility.LoadingSceneName)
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
        if (loading.Alive()) loading.transform.localEulerAngles = new Vector3(0f, 0f, spinnerAngle);
        elapsedPointTime += Time.deltaTime;
        if (elapsedPointTime > 0.05f)
        {
            if (lblPoint.Alive() && lblLoading.Alive())
            {
                var at = lblLoading.transform.localPosition;
                lblPoint.transform.localPosition = new Vector3(at.X + lblLoading.printedSize.X / 2f + 5f, at.Y, 0f);
                pointCount = (pointCount + 1) % 4;
                lblPoint.text = pointCount == 0 ? "" : lblPoint.text + ".";
            }
            else
            {
                pointCount = (pointCount + 1) % 4;
            }
            elapsedPointTime = 0f;
        }
        if (async != null && sldProgress.Alive()) sldProgress.value = async.progress;
    }
}
