/*
 * Runs the streamer's overlay during a stream: a ticking live time, a settings layer that can end
 * the stream, and an arrow that folds the layers away. Both clocks work alike: enabling starts a
 * coroutine that rewrites the label about once a second through LiveTime.Elapsed, and disabling or
 * destroying stops it. The ticker reads its start time from the hub, while the settings layer gets
 * its own from Show, together with the callback that ends the stream.
 */
using System.Collections;
using System.Numerics;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Streaming.GoLive;

/// <summary>Elapsed live time as the overlay shows it: seconds shown, days used, never all zeros.</summary>
public static class LiveTime
{
    /// <summary>
    /// The start is cut to an int with no overflow check. A start of 1000 read at 1090 hands 90
    /// seconds to the formatter.
    /// </summary>
    public static string Elapsed(long startUnixSeconds) =>
        StringUtils.ConvertSecondsToDayHrMinFormat(unchecked(TimeUtils.GetUnixTime() - (int)startUnixSeconds), true, true, true);
}

/// <summary>The live-time ticker on the streamer's overlay.</summary>
public sealed class OrbeloLiveTimer : MonoBehaviour
{
    public Label? timerTF;
    public long streamStartTime;
    public Coroutine? timerRoutine;
    public OrbeloLive? hub;

    protected override void OnEnable()
    {
        // Read once per enabling; a destroyed or unset hub is replaced by a search, and 0 stands
        // in when none is found.
        streamStartTime = (hub.Alive() ? hub : FindObjectOfType<OrbeloLive>())?.streamStartTime ?? 0;
        timerRoutine = StartCoroutine(Tick());
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            if (timerTF != null) timerTF.text = LiveTime.Elapsed(streamStartTime);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();

    private void Stop()
    {
        if (timerRoutine != null) StopCoroutine(timerRoutine);
        // Cleared so that a destroy following a disable finds nothing left to stop.
        timerRoutine = null;
    }
}

/// <summary>The in-stream settings layer: three panels, the live time, and the end-stream confirmation.</summary>
public sealed class StreamSettingsLayer : MonoBehaviour
{
    public Toggle? detailsToggle, audioToggle, videoToggle;
    public Label? detailsLabel, audioLabel, videoLabel;
    public GameObject? DetailsSettings, AudioSettings, VideoSettings, ConfirmationLayer;
    public Label? timeTF;
    public int streamStartTime;
    public Action? endStreamFunc;
    public Coroutine? timerRoutine;

    protected override void OnEnable()
    {
        toggleChanged("details");
        timerRoutine = StartCoroutine(Tick());
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            WriteTime();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private void WriteTime()
    {
        if (timeTF != null) timeTF.text = LiveTime.Elapsed(streamStartTime);
    }

    public void Show(int startTime, Action? endCallback)
    {
        streamStartTime = startTime;
        endStreamFunc = endCallback;
        // Written before activation, so the layer doesn't appear with the previous stream's time.
        WriteTime();
        gameObject.SetActive(true);
    }

    public void toggleChanged(string toggle_type)
    {
        // An unknown name leaves the panels as they are.
        if (toggle_type is not ("details" or "audio" or "video")) return;
        DetailsSettings?.SetActive(toggle_type == "details");
        AudioSettings?.SetActive(toggle_type == "audio");
        VideoSettings?.SetActive(toggle_type == "video");
    }

    public void EndStreamSelected() => ConfirmationLayer?.SetActive(true);

    public void confirmEndStream()
    {
        // The clock stops before the callback runs; the OnDisable that follows hiding then finds
        // no routine.
        Stop();
        endStreamFunc?.Invoke();
        gameObject.SetActive(false);
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();

    private void Stop()
    {
        if (timerRoutine != null) StopCoroutine(timerRoutine);
        timerRoutine = null;
    }
}

/// <summary>Folds the streamer's overlay layers away and back with the arrow.</summary>
public sealed class StreamUIManager : MonoBehaviour
{
    public Widget? chatLayer, settingsLayer, hypeLayer, arrowIcon;
    public bool isMinimised;

    public void ToggleUI()
    {
        // The old state decides: from false, the first call hides the layers, turns the arrow to
        // 180 and leaves isMinimised true; the next call undoes it.
        bool show = isMinimised;
        chatLayer?.gameObject.SetActive(show);
        settingsLayer?.gameObject.SetActive(show);
        hypeLayer?.gameObject.SetActive(show);
        if (arrowIcon != null) arrowIcon.transform.localEulerAngles = new Vector3(0, 0, show ? 0 : 180);
        isMinimised = !isMinimised;
    }
}
