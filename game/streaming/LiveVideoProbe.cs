using RozOvudu.Engine;
using RozOvudu.Streaming.Capture;

namespace RozOvudu.Streaming;

/// <summary>
/// What scripts (the automation commands <c>get</c> and <c>call</c>) read of live video in this
/// process: the broadcaster's push and the picture watched from the relay, and pictures of both
/// saved as PNG files so that a scenario can compare what one player sends with what another sees.
/// </summary>
public static class LiveVideoProbe
{
    /// <summary>True while this process pushes a stream to a streaming server.</summary>
    public static bool pushing => FfmpegPushingClient.Latest?.directPush is { running: true };

    /// <summary>True while a lost push tries to get back to the streaming server.</summary>
    public static bool pushReconnecting => FfmpegPushingClient.Latest?.reconnecting == true;

    /// <summary>Frames the running push has sent into its encoder.</summary>
    public static int pushedFrames => FfmpegPushingClient.Latest?.directPush?.framesWritten ?? 0;

    /// <summary>The relay stream this process watches, or null.</summary>
    public static LiveVideoReader? watched => LiveRelayPictures.Current;

    public static string watchedChannel => LiveRelayPictures.CurrentChannel ?? "";

    /// <summary>Relay pictures the watched stream's decoder has made so far (shown or not).</summary>
    public static long watchedDecoded => watched?.Decoded ?? 0;

    /// <summary>Relay pictures shown so far on the watch screen.</summary>
    public static long watchedFrames => watched?.Shown ?? 0;

    /// <summary>Mean brightness (0-255) of the newest watched picture; 0 before the first.</summary>
    public static double watchedBrightness => watched?.LastPixels is { } p ? Brightness(p) : 0;

    /// <summary>Writes the newest watched picture, scaled to the width given, as a PNG; false when there is none.</summary>
    public static bool SaveWatched(string path, int width)
    {
        var r = watched;
        return r?.LastPixels is { } p && Save(path, p, r.Width, r.Height, width);
    }

    /// <summary>Writes the newest pushed picture, scaled to the width given, as a PNG; false when there is none.</summary>
    public static bool SavePushed(string path, int width)
    {
        var f = FfmpegPushingClient.Latest?.lastFrame;
        return f is { } frame && Save(path, frame.rgba, frame.width, frame.height, width);
    }

    private static GameObject? watchRoot;

    /// <summary>
    /// Opens a stream player over the whole screen on a live channel, as the watch screen would,
    /// for scripts that check the pictures without going through the stream lists. Closing it
    /// again: <see cref="CloseWatch"/>. False for a name that is no channel.
    /// </summary>
    public static bool Watch(string channel)
    {
        if (!LiveChannels.IsValid(channel)) return false;
        CloseWatch();
        watchRoot = RozOvudu.Engine.UI.UIRoot.Create("LiveVideoProbeWatch", 900).gameObject;
        EngineObject.DontDestroyOnLoad(watchRoot);
        var player = StreamPlayerView.Build(watchRoot.transform);
        player.playRecordedVideo(new Ravido.ZelkoSDKCore.RavidoStreamResponse { streamId = "probe-" + channel, channelName = channel, isLive = true }, (_, _) => { }, () => { });
        return true;
    }

    public static void CloseWatch()
    {
        if (watchRoot.Alive())
        {
            watchRoot!.GetComponentInChildren<OrbeloVideoPlayer>()?.closingWatchPanel();
            EngineObject.Destroy(watchRoot!);
        }
        watchRoot = null;
    }

    public static double Brightness(byte[] rgba)
    {
        long sum = 0;
        for (int i = 0; i + 2 < rgba.Length; i += 4) sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
        return rgba.Length < 4 ? 0 : sum / (rgba.Length / 4 * 3.0);
    }

    internal static bool Save(string path, byte[] rgba, int w, int h, int width)
    {
        if (w <= 0 || h <= 0 || rgba.Length < w * h * 4 || string.IsNullOrWhiteSpace(path)) return false;
        var image = new Image(w, h, rgba[..(w * h * 4)]);
        if (width > 0 && width < w) image = image.Resized(width, Math.Max(1, h * width / w));
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, image.EncodeToPNG());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning("[Orbelo] live video: the picture could not be saved: " + ex.Message);
            return false;
        }
    }
}
