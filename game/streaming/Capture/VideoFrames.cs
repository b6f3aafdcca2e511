namespace RozOvudu.Streaming.Capture;

public enum VideoBufferType
{
    VIDEO_BUFFER_RAW_DATA = 1,
}

public enum VideoPixelFormat
{
    VIDEO_PIXEL_RGBA = 4,
}

/// <summary>One raw picture handed to the real-time client.</summary>
public sealed class ExternalVideoFrame
{
    public VideoBufferType type = VideoBufferType.VIDEO_BUFFER_RAW_DATA;
    public VideoPixelFormat format = VideoPixelFormat.VIDEO_PIXEL_RGBA;
    public byte[] buffer = Array.Empty<byte>();

    /// <summary>Row length in pixels.</summary>
    public int stride;
    public int height;
    public int cropLeft, cropTop, cropRight, cropBottom;
    public int rotation;

    /// <summary>Local wall-clock milliseconds since 0001-01-01.</summary>
    public long timestamp;
}

/// <summary>How the direct push to the streaming server encodes.</summary>
public sealed record DirectPushSettings(int width, int height, int frameRate, int bitrateKbps, int minBitrateKbps);

/// <summary>
/// The real-time client as the capture uses it: raw frames in (from any thread), the direct push
/// to the streaming server, the local preview and the microphone switch. Results are 0 on success.
/// </summary>
public interface IRealtimeVideoClient
{
    int PushVideoFrame(ExternalVideoFrame frame, uint videoTrackId = 0);
    int StartDirectPush(string url, DirectPushSettings settings);
    int StopDirectPush();
    int StartPreview(int sourceType);
    int StopPreview();
    int EnableLocalAudio(bool enabled);
}

/// <summary>
/// The process-wide real-time engine the frame workers take. Null until a client is created;
/// the streamer sets it and clears it when the client goes.
/// </summary>
public static class RealtimeVideoEngine
{
    private static volatile IRealtimeVideoClient? current;

    public static IRealtimeVideoClient? Current
    {
        get => current;
        set => current = value;
    }
}
