using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>Something that holds a messaging client (the streamer, its host messaging, the stream player).</summary>
public interface IMessagingClientHolder
{
    IRealtimeMessagingClient? MessagingClient { get; }
}

/// <summary>
/// A "Reconnecting…" strip over a live screen, shown for as long as the messaging client it
/// watches is getting its connection back (or something else the screen names is, such as the
/// streamer's video), so a screen that hears or shows nothing says why.
/// </summary>
public sealed class MessagingStatusLine : MonoBehaviour
{
    public const string TextKey = "messaging.reconnecting";

    /// <summary>Where the client comes from; null: the holder on the strip's own object.</summary>
    public Func<IRealtimeMessagingClient?>? source;

    /// <summary>Something else that is getting its connection back, when the screen has one.</summary>
    public Func<bool>? alsoReconnecting;
    public GameObject? line;

    public bool Showing => line != null && line.activeSelf;

    protected override void Update()
    {
        var client = source != null ? source() : GetComponent<IMessagingClientHolder>()?.MessagingClient;
        bool on = client?.IsReconnecting == true || alsoReconnecting?.Invoke() == true;
        if (line != null && line.activeSelf != on) line.SetActive(on);
    }

    /// <summary>
    /// Puts the strip on <paramref name="parent"/> at (x, y), hidden until it is needed. A strip on a
    /// template that screens copy passes no source: a copy must watch its own holder's client, not
    /// the template's.
    /// </summary>
    public static MessagingStatusLine Add(Transform parent, Func<IRealtimeMessagingClient?>? source, float width, float x, float y, Func<bool>? alsoReconnecting = null)
    {
        // A notice, not a control: a flat dark strip with the text in the accent colour.
        var back = UIKit.Sprite(parent, "MessagingReconnecting", "panel_flat", UITheme.Track, width, 36).At(x, y);
        back.type = SpriteType.Sliced;
        back.borderScale = 0.3f;
        back.raycastTarget = false;
        var label = UIKit.Label(back.transform, "lblMessagingReconnecting", "", 20, UITheme.AccentLight, bold: true);
        label.key = TextKey;
        label.overflow = Overflow.ShrinkContent;
        label.size = new Vector2(width - 16, 30);
        back.gameObject.SetActive(false);
        var status = parent.gameObject.AddComponent<MessagingStatusLine>();
        status.source = source;
        status.alsoReconnecting = alsoReconnecting;
        status.line = back.gameObject;
        return status;
    }

    /// <summary>The client of whichever of these holds one.</summary>
    public static IRealtimeMessagingClient? ClientOf(params object?[] holders)
    {
        foreach (var h in holders)
            if (h is IMessagingClientHolder { MessagingClient: { } c }) return c;
        return null;
    }
}
