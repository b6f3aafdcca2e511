/*
 * Fills the watch screen from the hub's stream list and switches the screen between its windowed
 * and full-screen layouts. fetchStreams asks the hub for streams; the reply is sorted into lists
 * by category and by user, then one stream starts to play. For full screen, the buttons leave a
 * choice in fullScreenType, and showFullScreen turns it into comments, hype or plain video and
 * clears it again. isNormalFullscreen records the current layout, so the chat panel is moved over
 * only on entry and moved back when the windowed layout returns.
 */
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform;

namespace RozOvudu.Streaming;

public partial class OrbeloWatchStream
{
    /// <summary>Width of the full-screen side panel (comments or hype) on the virtual screen.</summary>
    public const float SidePanelWidth = 400;

    // ---- the screen's own list ----

    private void fetchStreams()
    {
        setDefaultLayerOnExecute();
        Hub?.GetStreamByGame(onStreamsReceived);
    }

    /// <summary>
    /// Rebuilds the lists from scratch on each reply. Success and result code are not tested here,
    /// only passed on to the hub at the end; what the screen shows depends on whether any streams
    /// came out of the response.
    /// </summary>
    public void onStreamsReceived(bool isSuccess, long resCode, RavidoStreamModel? response)
    {
        availableStreams = OrbeloLive.sortLiveAndRecordedVideos(response);
        categoryStream = new Dictionary<string, List<RavidoStreamResponse>>();
        userStreams = new Dictionary<string, List<RavidoStreamResponse>>();
        RavidoStreamResponse? first = null;
        var pattern = ZelkoSDKCore.GetRavidoConfig()?.zelkoConfig?.downstreamUrl;
        foreach (var stream in availableStreams)
        {
            if (stream.isLive)
            {
                // A live stream's address is built from the configured pattern and its channel
                // name, replacing whatever the record held.
                stream.streamBlobLocation = LiveAddress(pattern, stream.channelName);
                first ??= stream;
            }
            else if (string.IsNullOrEmpty(stream.streamBlobLocation) || string.Equals(stream.streamBlobLocation, "null", StringComparison.OrdinalIgnoreCase))
            {
                // A recording without a location, or with the text "null" in any casing, is kept
                // out of both maps but stays in availableStreams.
                continue;
            }
            var category = CategoryOf(stream);
            if (category != null) Add(categoryStream, category, stream);
            // A stream without a category is still listed under its user; streams without a user
            // id share the empty key.
            Add(userStreams, stream.userId ?? "", stream);
        }
        // The stream already playing wins, then the first live one, then the first in the list. It
        // is picked before playingStream is cleared below, which would otherwise lose the current
        // choice.
        var toPlay = playingStream ?? first ?? availableStreams.FirstOrDefault();
        loadingGO?.SetActive(false);
        if (availableStreams.Count == 0)
        {
            noStreamGO?.SetActive(true);
            panel?.SetActive(false);
        }
        else
        {
            panel?.SetActive(true);
            ClearCategories();
            playingStream = null;
            playStream(toPlay, toPlay?.isLive == true);
        }
        Hub?.onStreamsReceived(isSuccess, resCode, response);
    }

    /// <summary>
    /// The screen's category of a record: untagged live and recorded streams, and one per esports
    /// pairing ("Esport|North|South" is North-South). An esports tag without both sides, or any
    /// other tag, lists the stream under no category.
    /// </summary>
    public static string? CategoryOf(RavidoStreamResponse stream)
    {
        if (string.IsNullOrEmpty(stream.tags)) return stream.isLive ? OrbeloLive.LiveCategory : "Explore other streams";
        var parts = stream.tags.Split('|');
        // The tag match is case-sensitive and parts after the third are ignored:
        // "Esport|North|South|Final" gives "North-South", while "Esport|North" has two parts and
        // gives null.
        return parts[0] == "Esport" && parts.Length >= 3 ? parts[1] + "-" + parts[2] : null;
    }

    /// <summary>
    /// Puts the escaped channel name into the pattern, so "my room" goes in as "my%20room". A
    /// missing or malformed pattern gives null instead of an exception that would stop the whole
    /// list from loading.
    /// </summary>
    private static string? LiveAddress(string? pattern, string? channel)
    {
        if (string.IsNullOrEmpty(pattern)) return null;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Uri.EscapeDataString(channel ?? ""));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static void Add(Dictionary<string, List<RavidoStreamResponse>> map, string key, RavidoStreamResponse s)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<RavidoStreamResponse>();
        list.Add(s);
    }

    // ---- full-screen layouts ----

    public void btn_toggleFullScreen(bool isFullScreen)
    {
        if (isFullScreen)
        {
            showFullScreen();
            challengeRequestPopup?.SetActive(false);
        }
        else
        {
            defaultLayer?.SetActive(true);
            fullScreenTransform?.gameObject.SetActive(false);
            fullscreenBtn?.SetActive(true);
            if (chatManager != null && chatLayer != null)
            {
                // Undoes the parent, position and scale that showFullScreen gave the chat panel,
                // and shows it again in case the last full-screen view had hidden it.
                chatManager.gameObject.SetActive(true);
                chatManager.transform.SetParent(chatLayer.transform, false);
                chatManager.transform.localPosition = chatHomePosition;
                chatManager.transform.localScale = Vector3.One;
            }
            hypeBtn?.gameObject.SetActive(true);
            if (isChallengePopupCanShown) challengeRequestPopup?.SetActive(true);
        }
        videoSurface?.toggleFullScreen(isFullScreen);
        // Set last, because showFullScreen reads the old value to tell entering full screen from
        // changing the view inside it.
        isNormalFullscreen = isFullScreen;
    }

    private void showFullScreen()
    {
        // Runs only on entry; later calls just change the view in the switch below.
        if (!isNormalFullscreen)
        {
            Screen.orientation = OrbeloZelko.instance?.screenOrientation ?? DisplayOrientation.LandscapeLeft;
            defaultLayer?.SetActive(false);
            fullScreenTransform?.gameObject.SetActive(true);
            hypeBtn?.gameObject.SetActive(false);
            fullscreenBtn?.SetActive(false);
            if (chatManager != null && fullScreenTransform != null)
            {
                chatManager.transform.SetParent(fullScreenTransform.transform, false);
                chatManager.transform.localPosition = new Vector3(0, -30, 0);
                // The side panel is narrower than the windowed chat column.
                chatManager.transform.localScale = new Vector3(0.86f, 0.86f, 1);
            }
        }
        switch (fullScreenType)
        {
            case FullScreenType.Hypetrain:
                videoSurface?.toggleFSVideo(true);
                SidePanel(true);
                hypBoxGO?.SetActive(true);
                chatManager?.gameObject.SetActive(false);
                Interactable(commentBtnFS, true);
                Interactable(hypeBtnFS, false);
                break;
            case FullScreenType.Comments:
                videoSurface?.toggleFSVideo(true);
                SidePanel(true);
                chatManager?.gameObject.SetActive(true);
                hypBoxGO?.SetActive(false);
                Interactable(commentBtnFS, false);
                // Follows the windowed hype button, so hype can't be opened from here while that
                // one is disabled or missing.
                Interactable(hypeBtnFS, hypeBtn?.interactable == true);
                break;
            default:
                videoSurface?.toggleFSVideo(false);
                SidePanel(false);
                chatManager?.gameObject.SetActive(false);
                hypBoxGO?.SetActive(false);
                break;
        }
        // The choice lasts for one call. A later call that sets no new one falls to the default
        // case and hides the side panel, which is how "none" works.
        fullScreenType = FullScreenType.None;
    }

    /// <summary>The side panel at the right edge, or moved out of view to the right.</summary>
    private void SidePanel(bool shown)
    {
        if (fullScreenTransform == null) return;
        // On a screen 1280 wide, x is 640 - 200 = 440 when shown and 840 when hidden, just past
        // the right edge at 640.
        float x = Screen.VirtualWidth / 2f - SidePanelWidth / 2f + (shown ? 0 : SidePanelWidth);
        fullScreenTransform.transform.localPosition = new Vector3(x, 0, 0);
    }

    /// <summary>Whether the full-screen side panel is in view.</summary>
    public bool SidePanelShown =>
        fullScreenTransform != null && fullScreenTransform.gameObject.activeSelf
        && fullScreenTransform.transform.localPosition.X < Screen.VirtualWidth / 2f;

    private static void Interactable(Button? b, bool on)
    {
        if (b != null) b.interactable = on;
    }

    /// <summary>
    /// Any other string is ignored.
    /// </summary>
    public void btn_toggleChatHype(string toggleType)
    {
        switch (toggleType)
        {
            case "none":
                showFullScreen();
                break;
            case "comments":
                fullScreenType = FullScreenType.Comments;
                Interactable(commentBtnFS, false);
                Interactable(hypeBtnFS, hypeBtn?.interactable == true);
                showFullScreen();
                break;
            case "hypetrain":
                fullScreenType = FullScreenType.Hypetrain;
                Interactable(commentBtnFS, true);
                Interactable(hypeBtnFS, false);
                showFullScreen();
                break;
        }
    }

    public void btn_minmaxFS()
    {
        bool was = isFullScreenMaximised;
        isFullScreenMaximised = !isFullScreenMaximised;
        // Uses the value from before the flip: the press that sets the flag hides the side panel,
        // and the next one brings the comments back.
        btn_toggleChatHype(was ? "comments" : "none");
    }

    public void btn_hypeTrainSelected()
    {
        if (isNormalFullscreen) return;
        // Must come before the toggle, which reads and clears it.
        fullScreenType = FullScreenType.Hypetrain;
        btn_toggleFullScreen(true);
    }
}
