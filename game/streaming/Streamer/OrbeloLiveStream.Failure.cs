using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Streaming;

// A stream whose video is lost stops by itself, and the streamer is told why: a stream that shows
// LIVE while nobody can see it would be worse than none.
public partial class OrbeloLiveStream
{
    public const string StreamFailedKey = "streamer.failed";

    /// <summary>Why the last stream stopped by itself, or null.</summary>
    public string? lastFailure { get; private set; }

    /// <summary>The direct push could not start or was lost: stop the stream the normal way and say so on screen.</summary>
    public void DirectPushFailed(string why)
    {
        // A report from a push of an earlier stream, or of one being set up and then cancelled.
        if (!isRtcStreamEnabled || isStreamCancelled && Hub is not { IsStreamer: true }) return;
        lastFailure = why;
        CustomLogger?.LogError("[OrbeloLive] OrbeloLiveStream! the stream stopped: " + why);
        if (Hub is { IsStreamer: true }) btn_stopStream();
        else btn_cancelStream();
        if (streamFailedLabel != null) streamFailedLabel.text = Localization.Get(StreamFailedKey) + "\n" + why;
        Show(streamFailedPanel, true);
    }
}
