using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Streaming;

public delegate void OnStreamBeingStopped(RavidoStreamResponse stream);
public delegate void OnHypeTrainEnabled(string hypeName);
public delegate void OnStreamBeingDeleted(string streamId);
public delegate void OnStreamBeingEdited(string streamId);

/// <summary>
/// The live hub: decides whether live features are on, keeps the game's stream list by
/// category and by user, wraps the live REST operations and tells the rest of the platform
/// layer when the player's own stream starts and ends.
/// </summary>
public class OrbeloLive : MonoBehaviour
{
    public enum FetchSource { NONE = 0, WATCH = 1 }
    public enum UserProfileSource { NONE = 0, WATCH = 1, LIVE = 2, PROFILE = 3 }

    public const string LiveCategory = "Live Streams";
    public const string EndedCategory = "Ended streams";

    public object? liveStream;
    public object? watchstream;
    public object? profileManager;
    public object? browse;

    public event OnStreamBeingStopped? onLiveStreamStopped;
    public event OnHypeTrainEnabled? hypeTrainEnabled;
    public event OnStreamBeingDeleted? onStreamDeleted;
    public event OnStreamBeingEdited? onStreamEdited;

    public GameInfo? gameInfo;
    public int chatCount;
    public long streamStartTime;
    public bool IsStreamer;
    public LiveParams? liveParams;
    public bool isEnabled;
    public int liveCount;
    public Dictionary<string, List<RavidoStreamResponse>> categoryStream = new();
    public Dictionary<string, List<RavidoStreamResponse>> userStreams = new();
    public FetchSource fetchSource = FetchSource.NONE;
    public UserProfileSource profileSource = UserProfileSource.NONE;

    public bool IsEnabled => isEnabled;
    public int availableLiveCount => liveCount;

    public void execute(LiveParams? liveParams)
    {
        this.liveParams = liveParams;
    }

    public void btn_live() { }

    public void logLiveEvent(Dictionary<string, object> payload) { }

    public void StreamStarted() { }

    public void StreamEnded(RavidoStreamResponse streamResponse)
    {
        onLiveStreamStopped?.Invoke(streamResponse);
    }

    public void enableGameHypeTrain(string hypeName) => hypeTrainEnabled?.Invoke(hypeName);

    public void UpdateStream(RavidoStreamResponse record) => onStreamEdited?.Invoke(record.streamId ?? "");

    public void DeleteStream(string streamId) => onStreamDeleted?.Invoke(streamId);
}
