using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>One titled row of stream tiles, each a copy of the template tile.</summary>
public class OrbeloCategory : MonoBehaviour
{
    public Label? titleTF;
    public Transform? streamsParentGO;
    public OrbeloStreamObject? streamGO;

    /// <summary>The hub the tiles follow and draw their pictures from; the run's entry's hub when not set.</summary>
    public OrbeloLive? live;

    /// <summary>Horizontal distance between the tiles' centres.</summary>
    public float tileStep = 300;

    // Not readonly: a copy of the row gets a list of its own.
    public List<OrbeloStreamObject> tiles = new();

    public void populateCategoryStreams(string title, List<RavidoStreamResponse>? streams, Action<RavidoStreamResponse, bool>? click_callback)
    {
        gameObject.name = title;
        OrbeloStreamObject.SetText(titleTF, title);
        if (streamGO == null || streamsParentGO == null || streams == null) return;
        var hub = live.Alive() ? live : RozOvudu.Platform.OrbeloZelko.instance?.orbeloLive;
        foreach (var record in streams)
        {
            if (record == null) continue;
            var tile = Instantiate(streamGO, streamsParentGO);
            tile.transform.localPosition = new Vector3(tiles.Count * tileStep, 0, 0);
            tile.live = hub;
            // A copy shares its template's event lists, so each tile gets a button of its own.
            tile.gameObject.AddComponent<Button>().onClick.Add(_ => tile.btn_playSelectedStream());
            tile.gameObject.SetActive(true);
            tile.updateStream(record, click_callback, hub?.fetchRandomThumbnail());
            tiles.Add(tile);
        }
    }
}
