namespace RozOvudu.Streaming;

/// <summary>
/// How a stream's card or tile follows the hub's deletions and edits of streams while it shows one.
/// The followed hub is kept in a field of the card itself and the handlers are its own methods, so a
/// copied card never shares a subscription with its template.
/// </summary>
internal static class StreamRecordEvents
{
    /// <summary>Follows the hub (leaving any other); false when there is no hub or it is followed already.</summary>
    public static bool Follow(ref OrbeloLive? followed, OrbeloLive? hub, OnStreamBeingDeleted deleted, OnStreamBeingEdited edited)
    {
        if (hub == null || followed == hub) return false;
        Leave(ref followed, deleted, edited);
        hub.onStreamDeleted += deleted;
        hub.onStreamEdited += edited;
        followed = hub;
        return true;
    }

    public static void Leave(ref OrbeloLive? followed, OnStreamBeingDeleted deleted, OnStreamBeingEdited edited)
    {
        if (followed == null) return;
        followed.onStreamDeleted -= deleted;
        followed.onStreamEdited -= edited;
        followed = null;
    }
}
