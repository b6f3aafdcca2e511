using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Platform;

/// <summary>The platform's tracking categories; each has its own array in a tracking batch.</summary>
public enum DataTrackingEvents
{
    customGameEvents = 0,
    gameUpdatesEvents = 1,
    liveStreamHypetrainEvents = 2,
    tournamentEvents = 3,
    userInfoEvents = 4,
}

/// <summary>Sends one platform analytics event as a batch of its category.</summary>
public class OrbeloDataTracking : MonoBehaviour
{
    public List<Dictionary<string, BaseEventProperties>> pushedData = new();
    public List<string> communityData = new();
    public BaseEventProperties? userProperties;
    public string? ravido_user_id;
    public string? game_user_id;

    /// <summary>
    /// The batch holding just this event under its category (the other arrays null), or null for a
    /// category the platform does not know.
    /// </summary>
    public static TrackingParams? Batch(DataTrackingEvents logEvent, BaseEventProperties payload)
    {
        var batch = new TrackingParams();
        var one = new[] { payload };
        switch (logEvent)
        {
            case DataTrackingEvents.customGameEvents: batch.customGameEvents = one; break;
            case DataTrackingEvents.gameUpdatesEvents: batch.gameUpdatesEvents = one; break;
            case DataTrackingEvents.liveStreamHypetrainEvents: batch.liveStreamHypetrainEvents = one; break;
            case DataTrackingEvents.tournamentEvents: batch.tournamentEvents = one; break;
            case DataTrackingEvents.userInfoEvents: batch.userInfoEvents = one; break;
            default: return null;
        }
        return batch;
    }

    /// <summary>Sends the event; the SDK drops it when tracking is off in the remote configuration or the user is unknown.</summary>
    public void logSuperSetEvent(DataTrackingEvents logEvent, BaseEventProperties payload)
    {
        if (Batch(logEvent, payload) is { } batch) ZelkoSDKCore.GetRestClient()?.Track(batch);
    }

    public void execute(string? ravidoUserId, string? gameUserId)
    {
        ravido_user_id = ravidoUserId;
        game_user_id = gameUserId;
    }

    public void setAndLogUserProperties()
    {
    }
}
