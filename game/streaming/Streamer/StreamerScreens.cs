using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>
/// The streamer's own screens, above the game and below the platform's loading screen: the
/// connecting card (with its cancel), the short "you are live" card, the in-stream bar (live
/// badge, viewers, microphone, stop) and the stop confirmation.
/// </summary>
public static class StreamerScreens
{
    public const int SortingOrder = 880;
    public const float BarWidth = 452;

    public static void Build(OrbeloLiveStream streamer)
    {
        var root = UIRoot.Create("OrbeloStreamUI", SortingOrder);
        root.transform.SetParent(streamer.transform, false);

        var connecting = Dimmed(root.transform, "ConnectionStatusPanel");
        var card = UIKit.Card(connecting.transform, "ConnectingCard", 480, 230, UITheme.PanelDark);
        var ring = UIKit.Sprite(card.transform, "ConnectingRing", "ring", UITheme.Accent, 52, 52).At(0, 62);
        ring.raycastTarget = false;
        UIKit.Sprite(ring.transform, "ConnectingDot", "circle", UITheme.AccentLight, 14, 14).At(0, 22).raycastTarget = false;
        ring.gameObject.AddComponent<Spin>();
        Text(card.transform, "lblStreamConnecting", "streamer.connecting", 28, UITheme.Text, 420, 44, bold: true).At(0, 0);
        var cancel = UIKit.Button(card.transform, "btnStreamCancel", "", 200, 58, streamer.btn_cancelStream, UITheme.PanelLight).At(0, -70);
        Caption(cancel, "streamer.cancel", 170);
        connecting.SetActive(false);

        var success = Dimmed(root.transform, "ConnectionSuccessPanel");
        var done = UIKit.Card(success.transform, "LiveNowCard", 420, 130, UITheme.PanelDark);
        Text(done.transform, "lblStreamLiveNow", "streamer.live_now", 36, UITheme.Teal, 380, 60, bold: true);
        success.SetActive(false);

        // The in-stream bar sits in the top-left corner and leaves the rest of the screen to the game.
        var bar = UIKit.Card(root.transform, "StreamPanel", BarWidth, 112, UITheme.PanelDark).At(-640 + 16 + BarWidth / 2, 360 - 16 - 56);
        var badge = UIKit.Sprite(bar.transform, "LiveBadge", "button", new Color(0.9f, 0.16f, 0.2f, 1f), 92, 38).At(-166, 22);
        badge.type = SpriteType.Sliced;
        Text(badge.transform, "lblStreamLive", "streamer.live_badge", 22, Color.white, 80, 30, bold: true);
        var count = UIKit.Label(bar.transform, "lblStreamViewers", "0", 30, UITheme.Text, bold: true).At(-166, -24);
        count.overflow = Overflow.ShrinkContent;
        count.size = new Vector2(92, 40);
        Text(bar.transform, "lblStreamWatching", "streamer.viewers", 18, UITheme.TextDim, 96, 28).At(-78, -24);
        var mute = UIKit.Sprite(bar.transform, "MicOn", "sound", UITheme.Teal, 36, 36).At(-78, 22);
        var unmute = UIKit.Sprite(bar.transform, "MicOff", "sound", UITheme.TextDim, 36, 36).At(-78, 22);
        UIKit.Sprite(unmute.transform, "MicOffCross", "cross", UITheme.Accent, 30, 30).raycastTarget = false;
        unmute.gameObject.SetActive(false);

        // The chat panel opens beside the game on demand; it is made when the stream has its host messaging.
        var chatHolder = new GameObject("StreamChatHolder");
        chatHolder.transform.SetParent(bar.transform, false);
        chatHolder.transform.localPosition = new Vector3(640 - 16 - ChatPanel.Width / 2 - (-640 + 16 + BarWidth / 2), -(360 - 16 - 56), 0);
        chatHolder.SetActive(false);
        var chat = UIKit.Button(bar.transform, "btnStreamChat", "", 116, 58, () => chatHolder.SetActive(!chatHolder.activeSelf), UITheme.PanelLight).At(38, 0);
        Caption(chat, "streamer.chat", 96);
        chat.gameObject.SetActive(false);

        var confirm = Dimmed(root.transform, "StopConfirmPopup");
        var stop = UIKit.Button(bar.transform, "btnStreamStop", "", 110, 58, () =>
        {
            streamer.btn_settings();
            confirm.SetActive(true);
        }, UITheme.Accent).At(158, 0);
        Caption(stop, "streamer.stop", 92);
        // The same strip says so while the stream's video gets back to the streaming server.
        MessagingStatusLine.Add(bar.transform, () => streamer.RTMClient, BarWidth - 40, 0, -56 - 24,
            () => streamer.RTCClient is Capture.FfmpegPushingClient { reconnecting: true });
        bar.gameObject.SetActive(false);

        var box = UIKit.Card(confirm.transform, "StopConfirmCard", 640, 300, UITheme.PanelDark);
        Text(box.transform, "lblStopTitle", "streamer.stop_title", 34, UITheme.AccentLight, 580, 50, bold: true).At(0, 100);
        var message = UIKit.Label(box.transform, "lblStopConfirm", "", 24, UITheme.Text).At(0, 22);
        message.overflow = Overflow.ClampContent;
        message.size = new Vector2(560, 96);
        var yes = UIKit.Button(box.transform, "btnStopYes", "", 240, 64, () =>
        {
            confirm.SetActive(false);
            streamer.btn_stopStream();
        }, UITheme.Accent).At(-135, -90);
        Caption(yes, "streamer.stop", 210);
        var no = UIKit.Button(box.transform, "btnStopNo", "", 240, 64, () => confirm.SetActive(false), UITheme.PanelLight).At(135, -90);
        Caption(no, "streamer.keep", 210);
        confirm.SetActive(false);

        // A stream that stopped by itself says so until the streamer has read it.
        var failed = Dimmed(root.transform, "StreamFailedPopup");
        var failCard = UIKit.Card(failed.transform, "StreamFailedCard", 640, 300, UITheme.PanelDark);
        Text(failCard.transform, "lblStreamFailedTitle", "streamer.failed_title", 34, UITheme.AccentLight, 580, 50, bold: true).At(0, 100);
        var failText = UIKit.Label(failCard.transform, "lblStreamFailed", "", 22, UITheme.Text).At(0, 16);
        failText.overflow = Overflow.ClampContent;
        failText.size = new Vector2(580, 120);
        var ok = UIKit.Button(failCard.transform, "btnStreamFailedOk", "", 240, 64, () => failed.SetActive(false), UITheme.PanelLight).At(0, -100);
        Caption(ok, "streamer.ok", 210);
        failed.SetActive(false);
        streamer.streamFailedPanel = failed;
        streamer.streamFailedLabel = failText;

        streamer.ConnectionStatusPanel = connecting;
        streamer.ConnectionSuccessPanel = success;
        streamer.StreamPanel = bar.gameObject;
        streamer.stopConfirmPanel = confirm;
        streamer.liveCountTF = count;
        streamer.settingsConfirmLabel = message;
        streamer.muteIcon = mute.gameObject;
        streamer.unmuteIcon = unmute.gameObject;
        streamer.chatHolder = chatHolder.transform;
        streamer.chatButton = chat.gameObject;
    }

    /// <summary>
    /// The host's challenge controls beside the in-stream bar: the challenge button under it (shown
    /// with the bar), the card of viewers who accepted in the middle of the screen, and the hype
    /// badge at the bar's end. Made once, when the stream first has its host messaging.
    /// </summary>
    public static void BuildChallenge(OrbeloLiveStream streamer, OrbeloHostMessaging host)
    {
        if (host.streamerChallengeBtn != null || streamer.StreamPanel is not { } bar || bar.transform.parent is not { } root) return;
        HostChallengePanel.Build(root, host);
        host.streamerChallengeBtn!.transform.SetParent(bar.transform, false);
        // Beside the camera picture that hangs under the bar's left end.
        host.streamerChallengeBtn.transform.localPosition = new Vector3(-BarWidth / 2 + Capture.CameraOverlay.PanelWidth + 12 + 150, -56 - 14 - 30, 0);
        // The card keeps clear of the chat panel on the right.
        if (host.viewersHolder != null) host.viewersHolder.transform.localPosition = new Vector3(-110, -30, 0);
        if (host.hypeState != null)
        {
            host.hypeState.transform.SetParent(bar.transform, false);
            host.hypeState.transform.localPosition = new Vector3(BarWidth / 2 + 48, 0, 0);
        }
    }

    /// <summary>Makes the stream's chat panel in its holder, wired to the host messaging that sends and takes comments.</summary>
    public static OrbeloChatManager BuildChat(Transform holder, IOrbeloChatSender sender, OrbeloLive? hub)
    {
        var panel = ChatPanel.Build(holder, "StreamChatPanel");
        panel.liveStream = sender;
        panel.live = hub;
        return panel;
    }

    private static GameObject Dimmed(Transform parent, string name)
    {
        var dim = UIKit.Sprite(parent, name, "white", UITheme.Dim, Screen.VirtualWidth, Screen.VirtualHeight);
        UIKit.Child<TouchBlocker>(dim.transform, "Blocker");
        return dim.gameObject;
    }

    private static Label Text(Transform parent, string name, string key, float fontSize, Color color, float width, float height, bool bold = false)
    {
        var l = UIKit.Label(parent, name, "", fontSize, color, bold);
        l.key = key;
        l.overflow = Overflow.ShrinkContent;
        l.size = new Vector2(width, height);
        return l;
    }

    private static void Caption(Button b, string key, float width) => b.KeyedCaption(key, width, 40);

    /// <summary>Turns the connecting ring on real time.</summary>
    private sealed class Spin : MonoBehaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0, 0, -240f * Time.unscaledDeltaTime));
    }
}
