using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>
/// The bar of the streams of the match on screen: the stream playing first, then the opponents'.
/// Tapping an opponent's entry plays that stream; the bar shows only with two entries or more.
/// </summary>
public class OrbeloMultiStream : MonoBehaviour
{
    /// <summary>The template entry (its picture and caption); each copy gets a button of its own.</summary>
    public Widget? multiStreamBtn;
    public int streamerRadius = 64;
    public int spacing = 12;
    public Dictionary<RavidoStreamResponse, GameObject>? multiChannelStreamers;

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    /// <summary>What each entry remembers.</summary>
    public sealed class Entry : MonoBehaviour
    {
        public RavidoStreamResponse? record;
        public Action<RavidoStreamResponse, bool>? callback;
    }

    public void addStreamer(RavidoStreamResponse streamResponse, Action<RavidoStreamResponse, bool>? callback)
    {
        multiChannelStreamers ??= new Dictionary<RavidoStreamResponse, GameObject>(ReferenceEqualityComparer.Instance);
        int n = multiChannelStreamers.Count;
        if (multiChannelStreamers.Keys.Any(r => r.streamId == streamResponse.streamId)) return;
        if (multiStreamBtn == null) return;
        var go = Instantiate(multiStreamBtn, transform).gameObject;
        // A copy shares its template's event lists, so the button is made on the copy.
        var button = go.AddComponent<Button>();
        var entry = go.AddComponent<Entry>();
        entry.record = streamResponse;
        entry.callback = callback;
        button.onClick.Add(_ => callback?.Invoke(streamResponse, true));
        if (n == 0) button.interactable = false;
        else
        {
            button.interactable = true;
            if (go.GetComponent<Sprite>() is { } image) image.color = new Color(1, 1, 1, 0);
        }
        if (go.GetComponentInChildren<Label>() is { } caption) OrbeloStreamObject.SetText(caption, streamResponse.streamerName);
        go.SetActive(true);
        multiChannelStreamers[streamResponse] = go;
        streamerUpdated();
    }

    public void removeStreamer(string streamId)
    {
        if (multiChannelStreamers != null)
        {
            var found = multiChannelStreamers.Keys.FirstOrDefault(r => r != null && r.streamId == streamId);
            if (found != null)
            {
                var go = multiChannelStreamers[found];
                go.GetComponent<Button>()?.onClick.Clear();
                Destroy(go);
                multiChannelStreamers.Remove(found);
            }
        }
        streamerUpdated();
    }

    public void multiStreamEnded() => clearMultiChannel();

    public void streamerUpdated()
    {
        int n = multiChannelStreamers?.Count ?? 0;
        gameObject.SetActive(n > 1);
        if (GetComponent<Widget>() is { } rect) rect.height = n * spacing + n * streamerRadius + 10;
        Arrange();
    }

    /// <summary>Entries stacked from the top of the bar in the order they came.</summary>
    private void Arrange()
    {
        if (multiChannelStreamers == null || GetComponent<Widget>() is not { } rect) return;
        int i = 0;
        foreach (var go in multiChannelStreamers.Values)
        {
            float y = rect.height / 2f - 5 - spacing / 2f - streamerRadius / 2f - i * (spacing + streamerRadius);
            go.transform.localPosition = new Vector3(0, y, 0);
            i++;
        }
    }

    public void clearMultiChannel()
    {
        if (multiChannelStreamers == null || multiChannelStreamers.Count == 0) return;
        foreach (var go in multiChannelStreamers.Values)
            if (go.Alive()) Destroy(go);
        multiChannelStreamers.Clear();
        gameObject.SetActive(false);
    }

    /// <summary>The entries' records in the bar's order.</summary>
    public IReadOnlyList<RavidoStreamResponse> Streams => multiChannelStreamers?.Keys.ToList() ?? new List<RavidoStreamResponse>();
}
