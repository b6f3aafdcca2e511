using RozOvudu.Engine;
using RozOvudu.Streaming;

namespace RozOvudu.Platform.Browse;

/// <summary>What scripts read of the browse screen's cards beyond their texts: the picture a card shows.</summary>
public static class BrowseProbe
{
    /// <summary>Whether the card of a stream shows a picture of it.</summary>
    public static bool CardHasPicture(string streamId) => Card(streamId)?.HasPicture == true;

    /// <summary>Writes the picture the card of a stream shows, scaled to the width given, as a PNG; false when it shows none.</summary>
    public static bool SaveCardPicture(string streamId, string path, int width) =>
        Card(streamId)?.thumbnail?.texture is Texture2D t && LiveVideoProbe.Save(path, t.GetRawTextureData(), t.width, t.height, width);

    private static RavidoStreamContent? Card(string streamId) =>
        EngineObject.FindObjectsOfType<RavidoStreamContent>().FirstOrDefault(c => c.isActiveAndEnabled && c.mStream?.streamId == streamId);
}
