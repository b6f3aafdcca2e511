using System.Globalization;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>
/// Holds the watch screen's stream player: for each stream it copies the template player, starts
/// the copy and passes the player controls to it. It also lays the video out for the full-screen
/// layouts: the whole screen, or the screen less the side panel.
/// </summary>
public class OrbeloVideoSurface : MonoBehaviour
{
    public GameObject? liveIcon;
    public GameObject? recordedIcon;
    public Label? userCountTF;
    public OrbeloVideoPlayer? orbeloVideoPlayer;
    public OrbeloWatchStream? watchStream;
    public RavidoStreamResponse? playingStream;
    public int totalLiveUsers;
    public OrbeloVideoPlayer? playingPlayer;
    public Widget? playerVideoTransform;
    public RavidoChatResponse? chatResponse;
    public OrbeloChatManager? chatManager;

    /// <summary>The area the player fills; it grows to the whole screen in the full-screen layouts.</summary>
    public Widget? videoHolder;

    /// <summary>Where the holder sits and how large it is in the windowed layout.</summary>
    public Vector3 windowedPosition;
    public Vector2 windowedSize = new(StreamPlayerView.Width, StreamPlayerView.Height);

    private bool fullScreen;

    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    public OrbeloVideoPlayer? playingVideoPlayer => playingPlayer;

    public void SetChats(RavidoChatResponse? chats, OrbeloChatManager? manager)
    {
        try
        {
            chatResponse = chats;
            chatManager = manager;
            if (playingStream?.isLive == true || watchStream?.playingStream?.isLive == true) chatManager?.PopulateChat(chats);
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError("[OrbeloException] OrbeloVideoPlayer! SetChats->msg: " + ex.Message + " ");
        }
    }

    public void updateVideoSurface(RavidoStreamResponse stream)
    {
        if (playingPlayer.Alive() && playingStream != null)
        {
            playingPlayer!.leaveAllChannel();
            watchStream?.live?.logLiveEvent(new Dictionary<string, object>
            {
                ["action"] = "watchstopped", ["streamid"] = playingStream.streamId ?? "", ["userid"] = playingStream.userId ?? "",
                ["islive"] = playingStream.isLive,
            });
            Destroy(playingPlayer.gameObject);
            playingStream = null;
        }
        playingStream = stream;
        totalLiveUsers = 0;
        liveIcon?.SetActive(stream.isLive);
        recordedIcon?.SetActive(!stream.isLive);
        ShowViewCount(stream.isLive ? stream.numberOfCurrentlyLiveUsers : stream.viewCount);
        if (orbeloVideoPlayer == null) return;
        var copy = Instantiate(orbeloVideoPlayer, orbeloVideoPlayer.transform.parent);
        copy.transform.SetSiblingIndex(orbeloVideoPlayer.transform.GetSiblingIndex());
        copy.watchStream = watchStream;
        copy.gameObject.name = "OrbeloVideoPlayer-" + (stream.streamId ?? "");
        copy.gameObject.SetActive(true);
        playingPlayer = copy;
        playerVideoTransform = copy.GetComponent<Widget>();
        Rewire(copy);
        Fill(copy);
        copy.playRecordedVideo(stream, updateTotalLiveUsers, onVideoLoaded);
        copy.SetChats(chatResponse, chatManager);
    }

    /// <summary>
    /// The copy's controls act on the copy. A copy shares its template's event lists, whose actions
    /// were bound to the template; only one copy plays at a time and the template never does, so
    /// the lists are set anew for each copy. Full screen is the screen's layout, not the player's alone.
    /// </summary>
    private void Rewire(OrbeloVideoPlayer copy)
    {
        void Set(GameObject? go, Action action)
        {
            if (go?.GetComponent<Button>() is { } b) b.onClick.Set(_ => action());
        }
        Set(copy.playBtnObj, copy.btn_togglePlay);
        Set(copy.pauseBtnObj, copy.btn_togglePlay);
        Set(copy.muteObj, () => copy.btn_toggleMute(true));
        Set(copy.unmuteObj, () => copy.btn_toggleMute(false));
        Set(copy.fullScreenObj, () => watchStream?.btn_toggleFullScreen(true));
        if (copy.seekBar != null && copy.seekBar.GetComponent<SeekDrag>() is { } drag)
        {
            drag.player = copy;
            copy.seekBar.onChange.Set(_ => drag.Moved());
        }
    }

    public void ShowViewCount(int count)
    {
        if (userCountTF != null) userCountTF.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void updateTotalLiveUsers(bool added, int count)
    {
        totalLiveUsers = added ? totalLiveUsers + count : Math.Max(0, totalLiveUsers - count);
        ShowViewCount(totalLiveUsers);
    }

    public void onVideoLoaded() => watchStream?.firstFrameVideoLoaded();

    public void closingWatchPanel()
    {
        if (playingPlayer.Alive() && playingStream != null)
        {
            playingPlayer!.closingWatchPanel();
            playingPlayer.gameObject.SetActive(false);
            Destroy(playingPlayer.gameObject);
        }
        playingPlayer = null;
        playingStream = null;
        chatResponse = null;
    }

    public void LiveStreamEnded() => playingPlayer?.LiveStreamEnded();

    public void btn_togglePlay() => playingPlayer?.btn_togglePlay();

    public void btn_toggleAudio(bool ShouldMute) => playingPlayer?.btn_toggleMute(ShouldMute);

    public void OnSlideStartTimeSlider() => playingPlayer?.OnSlideStartTimeSlider();

    public void OnSlideStopTimeSlider() => playingPlayer?.OnSlideStopTimeSlider();

    public void btn_goHome() => watchStream?.btn_goHome(false);

    /// <summary>The holder fills the whole screen in the full-screen layouts and returns to its place after.</summary>
    public void toggleFullScreen(bool isFullScreen)
    {
        fullScreen = isFullScreen;
        if (videoHolder != null)
        {
            if (isFullScreen)
            {
                videoHolder.transform.localPosition = Vector3.Zero;
                videoHolder.size = new Vector2(Screen.VirtualWidth, Screen.VirtualHeight);
            }
            else
            {
                videoHolder.transform.localPosition = windowedPosition;
                videoHolder.size = windowedSize;
            }
        }
        // The player always fills the holder; only its own full-screen control goes away in full screen.
        if (playingPlayer != null)
        {
            Fill(playingPlayer);
            playingPlayer.fullScreenObj?.SetActive(!isFullScreen);
        }
    }

    private void Fill(OrbeloVideoPlayer player)
    {
        if (player.GetComponent<Widget>() is not { } rect) return;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.transform.localPosition = Vector3.Zero;
        player.fullScreenObj?.SetActive(!fullScreen);
        // The controls sit at the bottom of the picture, however large it is.
        if (player.controlsGO?.GetComponent<Widget>() is { } bar)
        {
            bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0);
            bar.transform.localPosition = new Vector3(0, bar.height / 2f + (fullScreen ? 24 : 0), 0);
        }
    }

    /// <summary>With the side panel in view the video takes the screen less the panel; else all of it.</summary>
    public void toggleFSVideo(bool withSidePanel)
    {
        if (videoHolder == null || !fullScreen) return;
        float width = Screen.VirtualWidth - (withSidePanel ? OrbeloWatchStream.SidePanelWidth : 0);
        videoHolder.size = new Vector2(width, Screen.VirtualHeight);
        videoHolder.transform.localPosition = new Vector3(-(Screen.VirtualWidth - width) / 2f, 0, 0);
    }
}
