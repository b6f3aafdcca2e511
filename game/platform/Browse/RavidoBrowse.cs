using System.Collections;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Browse;

/// <summary>
/// The catalogue of the platform's streams: one row of cards for the streams on air and one for the
/// ended ones, a see-all page per row, and the home page over it. It is also what the home page
/// asks to go live, to start streaming and to watch a stream.
/// </summary>
public class RavidoBrowse : MonoBehaviour, IRavidoHomeWebViewActions, ILiveBrowseScreen
{
    public Transform? browseContentHolder;
    public Widget? panel;
    public RavidoBrowseContent? browseContent;
    public ILiveStreamerHooks? liveStream;
    public IRavidoWebView? homeWV;
    public Dictionary<string, List<RavidoStreamResponse>>? mCategoryStream;

    /// <summary>The whole screen (its header, rows and see-all page); shown by <see cref="execute"/>.</summary>
    public GameObject? browseHolder;

    /// <summary>Shown when neither row has a stream.</summary>
    public GameObject? emptyHint;

    /// <summary>The hub the screen works with; the run's entry's hub when not set.</summary>
    public OrbeloLive? live;

    /// <summary>Makes the home web view; the platform's factory unless a test sets its own.</summary>
    public Func<IRavidoHomeWebViewActions, IRavidoWebView> homeFactory = RavidoWebViewFactory.CreateHomeWebView;

    /// <summary>Opens the go-live settings (the header's live button).</summary>
    public Action? openGoLive;

    /// <summary>Raised when the screen closes.</summary>
    public event Action? closed;

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    internal OrbeloLive? Hub => live.Alive() ? live : OrbeloZelko.instance?.orbeloLive;

    private void Trace(string step) => CustomLogger?.Log("[Ravido] RavidoBrowse! " + step);

    public bool IsOpen => browseHolder != null && browseHolder.activeSelf;

    /// <summary>Whether the home page shows over the screen.</summary>
    public bool HomePageShowing => homeWV is RavidoHomeWebView { webView: { } view } && view.Alive() && view.isShowing;

    public IReadOnlyList<RavidoBrowseContent> Rows =>
        browseContentHolder == null ? Array.Empty<RavidoBrowseContent>()
            : browseContentHolder.Children().Select(t => t.GetComponent<RavidoBrowseContent>()).Where(r => r.Alive()).ToList()!;

    // ---- the catalogue ----

    public void execute(Dictionary<string, List<RavidoStreamResponse>> categoryStream)
    {
        Trace("execute");
        DestroyRows();
        OrbeloZelko.instance?.toggleGameAudio(true);
        mCategoryStream = categoryStream;
        browseHolder?.SetActive(true);
        populateStreams();
        if (homeWV != null) homeWV.Show(DisplayOrientation.Portrait);
        else
        {
            homeWV = homeFactory(this);
            homeWV.Attach(gameObject);
            homeWV.Load();
        }
    }

    private void populateStreams()
    {
        var map = mCategoryStream ?? new();
        int liveCount = map.TryGetValue(OrbeloLive.LiveCategory, out var liveList) && liveList != null ? liveList.Count : 0;
        OrbeloMenuController.Instance?.updateLiveCount(liveCount);
        int rows = 0;
        foreach (var key in new[] { OrbeloLive.LiveCategory, OrbeloLive.EndedCategory })
        {
            if (!map.TryGetValue(key, out var list) || list == null || browseContent == null || browseContentHolder == null) continue;
            var row = Instantiate(browseContent, browseContentHolder);
            row.transform.localPosition = new Vector3(0, -rows++ * RavidoBrowseContent.RowHeight, 0);
            row.browse = this;
            row.execute(key, list);
            row.gameObject.SetActive(true);
        }
        emptyHint?.SetActive(rows == 0 || map.Where(kv => kv.Key is OrbeloLive.LiveCategory or OrbeloLive.EndedCategory).All(kv => kv.Value.Count == 0));
    }

    private void DestroyRows()
    {
        if (browseContentHolder == null) return;
        foreach (var child in browseContentHolder.Children().ToList())
            Destroy(child.gameObject);
    }

    protected override void OnDisable() => DestroyRows();

    /// <summary>Closes the screen (the header's back button and the back key), back to the game.</summary>
    public void Close()
    {
        browseHolder?.SetActive(false);
        homeWV?.Hide();
        Hub?.changetoActualOrientation();
        closed?.Invoke();
    }

    /// <summary>Shows every card's record again (a view counted while the player watched it).</summary>
    public void RefreshCards()
    {
        foreach (var row in Rows)
            foreach (var card in row.Cards)
                if (card.mStream != null) card.updateContent(card.mStream);
    }

    // ---- what the home page asks ----

    public bool HasLiveUser() => true;

    public void InitLiveUser() => Hub?.goLive();

    public void StartLive()
    {
        CustomLogger?.Log("[HomeWebView Actions] GoLive");
        StartStreaming();
    }

    public void WatchLive(string streamId)
    {
        if (!WatchLinks.IsStreamId(streamId)) return;
        ZelkoSDKCore.GetRestClient()?.GetStreamById(streamId, (ok, code, reply) =>
        {
            if (!this.Alive() || reply == null || code != 200 || !ok) return;
            WatchScreen.Attach(Hub!).playUserStream(reply);
        });
    }

    public void Loading(bool isLoading) => OrbeloZelko.instance?.toggleLoading(isLoading);

    public void StartStreaming()
    {
        Hub?.changetoActualOrientation();
        StartCoroutine(StreamAfterASecond());
    }

    private IEnumerator StreamAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        homeWV?.Hide();
        var streamer = liveStream ?? Hub?.liveStream as ILiveStreamerHooks;
        if (streamer == null)
        {
            CustomLogger?.LogError("[Ravido] RavidoBrowse! StartStreaming no streamer in this run");
            yield break;
        }
        streamer.InitializeStream(streamer.StartStream);
    }

    public void OnStreamEnded()
    {
        homeWV?.Home();
    }

    public void LoadHome() => OnStreamEnded();

    public void Show() => homeWV?.Show(DisplayOrientation.Portrait);

    public void GoHome()
    {
        LoadHome();
        Show();
    }

    // ---- card hand-offs ----

    /// <summary>
    /// Where a recorded card opens its stream. The web player page takes this over when it is in the
    /// build; until then the watch screen plays the recording in the game.
    /// </summary>
    public static Action<RavidoStreamResponse>? OpenRecording;

    internal void Open(RavidoStreamResponse stream)
    {
        var hub = Hub;
        if (stream.isLive || OpenRecording == null)
        {
            if (hub != null) WatchScreen.Attach(hub).playUserStream(stream);
        }
        else OpenRecording(stream);
    }
}

/// <summary>Children of a transform, for walking them as a list.</summary>
internal static class TransformChildren
{
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }
}
