using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>The web chat page of a stream as the watch screen uses it.</summary>
public interface IWatchChatPage
{
    void sendMessage(OrbeloLiveChatMessage message);
    void Stop();
    event Action<WebChatComponent>? webChatReceived;
}

/// <summary>
/// What the watch screen reaches outside itself: the web chat page of a stream, made by the web chat
/// feature when there is one (none by default: comments then stay in the game's chat panel), and
/// the viewer's messaging id. Tests set their own and put the defaults back with <see cref="Reset"/>.
/// </summary>
public static class WatchLinks
{
    /// <summary>(channel, channel, stream id, streamer name, "") to a page bridge, or null.</summary>
    public static Func<string, string, string, string, string, IWatchChatPage?> ChatPage { get; set; } = null!;

    /// <summary>The id this viewer logs in to messaging with (the entry's game user id).</summary>
    public static Func<string?> ViewerId { get; set; } = null!;

    /// <summary>Hands the viewer into a challenge ride (the platform entry's challenge start).</summary>
    public static Action<RozOvudu.Platform.RavidoChallengeInfo> StartChallenge { get; set; } = null!;

    static WatchLinks() => Reset();

    public static void Reset()
    {
        ChatPage = (_, _, _, _, _) => null;
        ViewerId = () => PlayerLinks.GameUserId();
        StartChallenge = info => RozOvudu.Platform.OrbeloZelko.instance?.startRavidoChallenge(info);
    }

    /// <summary>A stream id fit to go into an address: letters, digits, '-' and '_', at most 128.</summary>
    public static bool IsStreamId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');
}

/// <summary>A group shown over other widgets: its alpha, and whether it takes touches (a blocker under it).</summary>
public sealed class CoverGroup : MonoBehaviour
{
    public Widget? panel;
    public TouchBlocker? blocker;

    public float alpha
    {
        get => panel?.alpha ?? 0;
        set
        {
            if (panel != null) panel.alpha = value;
        }
    }

    public bool interactable
    {
        get => blocker != null && blocker.gameObject.activeSelf;
        set => blocker?.gameObject.SetActive(value);
    }
}
