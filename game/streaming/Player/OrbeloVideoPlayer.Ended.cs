using System.Collections;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;

namespace RozOvudu.Streaming;

/// <summary>
/// A live stream can end without its stop message ever reaching the viewer: the broadcaster's
/// game dies, or the platform goes down and comes back while the message was on its way. When
/// the broadcaster's video goes away, the player asks the platform about the stream until it is
/// back or the platform says the stream is over, and then shows that it ended.
/// </summary>
public partial class OrbeloVideoPlayer
{
    /// <summary>Seconds between two questions about a stream whose video went away.</summary>
    public static float EndCheckSeconds { get; set; } = 2f;

    /// <summary>How long one question may go unanswered before it is asked again.</summary>
    private const float EndCheckTimeout = 10f;

    private bool broadcasterGone;
    private int endChecks;

    /// <summary>The broadcaster's video went away (reported by the video client).</summary>
    public void BroadcasterLeft()
    {
        if (!IsLive || broadcasterGone || !this.Alive()) return;
        broadcasterGone = true;
        int check = ++endChecks;
        StartCoroutine(AskWhetherEnded(streamResponse!.streamId, check));
    }

    /// <summary>The broadcaster's video is back: nothing ended.</summary>
    public void BroadcasterBack() => broadcasterGone = false;

    private IEnumerator AskWhetherEnded(string? streamId, int check)
    {
        while (broadcasterGone && check == endChecks && streamResponse?.streamId == streamId)
        {
            var rest = ZelkoSDKCore.GetRestClient();
            if (rest == null || string.IsNullOrEmpty(streamId)) yield break;
            bool answered = false, ended = false;
            rest.GetStreamById(streamId, (ok, _, record) =>
            {
                answered = true;
                ended = ok && record != null && !record.isLive;
            });
            float asked = Time.realtimeSinceStartup;
            yield return new WaitUntil(() => answered || Time.realtimeSinceStartup - asked > EndCheckTimeout);
            if (!broadcasterGone || check != endChecks || streamResponse?.streamId != streamId) yield break;
            if (ended)
            {
                CustomLogger?.Log(PlayerTag + "the broadcaster's video went away and the stream is over: " + streamId);
                LiveStreamEnded();
                yield break;
            }
            yield return new WaitForSecondsRealtime(EndCheckSeconds);
        }
    }
}
