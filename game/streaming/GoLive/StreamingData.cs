using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming.GoLive;

public enum StreamQuality
{
    P720 = 0,
    P1080 = 1,
}

public enum StreamLanguage
{
    English = 0,
    Hindi = 1,
    Marathi = 2,
    Kannada = 3,
    Telugu = 4,
    Tulu = 5,
    Bengali = 6,
    Others = 7,
}

/// <summary>The stream's quality and language as the player last chose them on the go-live screen.</summary>
public static class StreamingData
{
    public static string? streamTitle;
    public static string? streamDesc;
    public static StreamQuality streamQuality = StreamQuality.P720;
    public static StreamLanguage streamLanguage = StreamLanguage.English;
    public static int selectedMicrophoneIndex;
    public static bool isCameraSourceEnabled = true;
    public static int selectedCameraIndex;
}

/// <summary>A streamer's entry in a list: channel name, viewer count, selection highlight.</summary>
public sealed class StreamerController : Engine.MonoBehaviour
{
    public Label? channelNameTxt, viewCountTxt;
    public Sprite? selectedBG;
}
