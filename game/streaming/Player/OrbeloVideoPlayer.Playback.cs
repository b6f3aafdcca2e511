/*
 * Opens a recorded stream's file and handles picture, progress, controls and teardown for both
 * recorded and live streams. For a recording, startPlayingVideo opens the file, the media player's
 * open report leads to MakeVideoView, and playForEndFrame then starts playback and shows the view.
 * For a live stream the view is made when a remote user joins and shown by OnFirstRemoteFrame.
 * Update polls the recording's position and replays its comments. leaveAllChannel clears the
 * shared RtcEngine and MediaPlayer fields, so methods that can run later check them for null.
 */
using System.Collections;
using System.Globalization;
using RozOvudu.Engine;
using RozOvudu.Engine.UI;
using RozOvudu.Platform.Utils;

namespace RozOvudu.Streaming;

public partial class OrbeloVideoPlayer
{
    // ---- recorded file ----

    public void startPlayingVideo()
    {
        try
        {
            CustomLogger?.Log(PlayerTag + "startPlayingVideo->streamBlobLocation: " + streamResponse?.streamBlobLocation);
            // A live stream also gets here, from RTMJoinSuccessHandler, but has no file to open.
            if (IsLive) return;
            var player = MediaPlayer ?? throw new InvalidOperationException("no media player");
            // A zero result only means the open was accepted; the view waits for the
            // OPEN_COMPLETED report. A nonzero code is thrown so that it ends up in the same log
            // line as a missing player.
            int result = player.Open(OrbeloLive.RecordedFile(streamResponse?.streamBlobLocation ?? ""), 0);
            if (result != 0) throw new InvalidOperationException("open failed: " + result.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception ex)
        {
            Caught("startPlayingVideo", ex);
        }
    }

    // ---- video view ----

    public void MakeVideoView(uint uid, string channelId, VideoSourceType videoSourceType)
    {
        // Playback is started from the end of this method, so without a parent a recording is not
        // started either.
        if (videoParent == null) return;
        var go = new GameObject(uid.ToString(CultureInfo.InvariantCulture));
        go.transform.SetParent(videoParent, false);
        var image = go.AddComponent<Sprite>();
        image.spriteName = "white";
        image.color = Color.black;
        Stretch(image);
        // Hidden until there is something to show: playForEndFrame activates a recording's view,
        // OnFirstRemoteFrame a live one.
        go.SetActive(false);
        // Holds just the latest view; videoViews keeps them all for DestroyVideoView.
        mediaPlayerLoaded = go;
        videoViews.Add(go);
        var surface = go.AddComponent<StreamVideoSurface>();
        surface.SetForUser(uid, channelId, videoSourceType);
        if (videoSourceType == VideoSourceType.MEDIA_PLAYER) surface.picture = MediaPlayer as IStreamPicture;
        surface.SetEnable(true);
        surface.OnTextureSizeModify += (width, height) =>
        {
            // The surface may report a size after its view was destroyed.
            if (!go.Alive()) return;
            // The cast comes before the division: 1280 by 720 gives about 1.78, where integer
            // division would give 1.
            float ratio = (float)width / height;
            CustomLogger?.Log(string.Format(CultureInfo.InvariantCulture, "OnTextureSizeModify: {0}  {1} ratio: {2}", width, height, ratio));
            var fitter = go.GetComponent<AspectFitInParent>() ?? go.AddComponent<AspectFitInParent>();
            fitter.aspectRatio = ratio;
            Stretch(image);
            go.transform.localScale = Vector3.One;
        };
        StartCoroutine(playForEndFrame());
    }

    /// <summary>
    /// Anchors at opposite corners with no extra size make the widget fill its parent.
    /// </summary>
    private static void Stretch(Widget w)
    {
        w.anchorMin = Vector2.Zero;
        w.anchorMax = Vector2.One;
        w.sizeDelta = Vector2.Zero;
        w.transform.localPosition = Vector3.Zero;
    }

    public IEnumerator playForEndFrame()
    {
        yield return new WaitForEndOfFrame();
        // Checked after the wait, because the player may have been closed during that frame. A
        // live stream skips this block and gets just the button change below.
        if (!IsLive && MediaPlayer != null)
        {
            MediaPlayer.Play();
            mediaPlayerLoaded?.SetActive(true);
            videoLoadedCB?.Invoke();
        }
        playBtnObj?.SetActive(false);
        pauseBtnObj?.SetActive(true);
    }

    public void OnFirstRemoteFrame()
    {
        mediaPlayerLoaded?.SetActive(true);
        videoLoadedCB?.Invoke();
        muteObj?.SetActive(true);
        unmuteObj?.SetActive(false);
    }

    public void DestroyVideoView()
    {
        foreach (var view in videoViews)
            if (view.Alive()) Destroy(view);
        videoViews.Clear();
        mediaPlayerLoaded = null;
    }

    // ---- progress and comment replay ----

    protected override void Update()
    {
        // While the slider is dragged nothing is polled, so the handle is not pulled back to the
        // playing position and no comments are added.
        if (streamResponse == null || IsLive || MediaPlayer == null || isSlideTimeSlider) return;
        MediaPlayer.GetDuration(out totalDuration);
        MediaPlayer.GetPlayPosition(out currentTime);
        // The player reports milliseconds; from here on both fields hold whole seconds, so 61999
        // becomes 61.
        totalDuration /= 1000;
        currentTime /= 1000;
        if (timerTF != null)
            timerTF.text = Clock(currentTime) + " / " + Clock(totalDuration);
        if (seekBar != null)
        {
            // A duration under one second, or one not known yet, leaves the slider's range as it
            // was.
            if (totalDuration >= 1) seekBar.maxValue = totalDuration;
            seekBar.value = currentTime;
        }
        ReplayComment();
        // Back at the start, the chat is emptied and replay begins again. This holds for each
        // frame of the first second, since 0 to 999 ms all become 0; ReplayComment adds nothing
        // then, as its times are never below 0.
        if (currentTime <= 0)
        {
            chatManager?.ClearChat();
            currentChatIndex = 0;
            currentChatTime = 0;
        }
    }

    /// <summary>
    /// Clamped before the cast, so a negative time shows as zero and a huge one does not wrap
    /// around.
    /// </summary>
    private static string Clock(long seconds) =>
        StringUtils.ConvertSecondsToDayHrMinFormat((int)Math.Clamp(seconds, 0, int.MaxValue), true, true, true);

    /// <summary>
    /// Adds at most one comment per frame, so after a jump forward the backlog catches up over
    /// several frames. The index only moves forward here, so a comment waits for those before it in
    /// the array.
    /// </summary>
    private void ReplayComment()
    {
        var comments = chatResponse?.results;
        if (comments == null || currentChatIndex < 0 || currentChatIndex >= comments.Length) return;
        var comment = comments[currentChatIndex];
        // A comment without a readable time is shown at once rather than holding back every later one.
        currentChatTime = comment != null && long.TryParse(comment.timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms)
            ? (int)Math.Clamp(ms / 1000, 0, int.MaxValue)
            : 0;
        // The comparison is strict: a time stamp of 12500 becomes 12, and the comment appears once
        // currentTime is 13.
        if (currentTime <= currentChatTime) return;
        if (comment != null)
            chatManager?.AddRecordedChat(comment.chatType, comment.commentContents, true, new OrbeloUserMeta { userName = comment.userName ?? "" });
        currentChatIndex++;
    }

    /// <summary>
    /// Asks the player directly and keeps the fraction, so 1500 ms gives 1.5, unlike the whole
    /// seconds in currentTime.
    /// </summary>
    public double GetVideoTime()
    {
        if (MediaPlayer == null) return 0;
        MediaPlayer.GetPlayPosition(out var ms);
        return ms / 1000.0;
    }

    // ---- controls ----

    public void OnSlideStartTimeSlider() => isSlideTimeSlider = true;

    /// <summary>
    /// After a seek the flag stays set until the player's event calls seekCompleted; clearing it
    /// here would let Update put the old position back on the slider. Without a player no such
    /// event comes, so it is cleared at once.
    /// </summary>
    public void OnSlideStopTimeSlider()
    {
        if (MediaPlayer == null)
        {
            isSlideTimeSlider = false;
            return;
        }
        // The slider counts seconds: 12.9 is cut to 12 and sought as 12000 ms. A missing slider
        // seeks to the start.
        long seconds = (long)Math.Truncate(seekBar?.value ?? 0);
        MediaPlayer.Seek(seconds * 1000);
    }

    public void seekCompleted() => isSlideTimeSlider = false;

    public void btn_togglePlay()
    {
        if (IsLive || MediaPlayer is not { } player) return;
        // In states not listed, such as OPENING, a click changes neither playback nor buttons.
        switch (player.State)
        {
            case MediaPlayerState.PLAYING:
                player.Pause();
                playBtnObj?.SetActive(true);
                pauseBtnObj?.SetActive(false);
                break;
            case MediaPlayerState.PAUSED:
                player.Resume();
                playBtnObj?.SetActive(false);
                pauseBtnObj?.SetActive(true);
                break;
            case MediaPlayerState.PLAYBACK_COMPLETED:
            case MediaPlayerState.PLAYBACK_ALL_LOOPS_COMPLETED:
                player.Play();
                playBtnObj?.SetActive(false);
                pauseBtnObj?.SetActive(true);
                break;
        }
    }

    public void retryPlay() => MediaPlayer?.Play();

    public void btn_toggleMute(bool ShouldMute)
    {
        // Live sound is muted by dropping the audio subscription, a recording's sound on the media
        // player itself.
        if (IsLive && RtcEngine != null) RtcEngine.UpdateAudioSubscription(!ShouldMute);
        else if (MediaPlayer != null)
        {
            MediaPlayer.Mute(ShouldMute);
            MediaPlayer.AdjustPlayoutVolume(ShouldMute ? 0 : 100);
        }
        muteObj?.SetActive(!ShouldMute);
        // An active unmuteObj also serves as the record of being muted, which OnApplicationPause
        // reads.
        unmuteObj?.SetActive(ShouldMute);
    }

    public void toggleFullScreen(bool isFullScreen)
    {
        var rect = GetComponent<Widget>();
        if (rect != null)
        {
            rect.anchorMax = Vector2.One;
            if (isFullScreen)
            {
                rect.anchorMin = Vector2.Zero;
                rect.sizeDelta = Vector2.Zero;
            }
            else
            {
                // Both anchors lie on the parent's top edge, giving a full-width strip 404 high
                // that hangs from its top centre.
                rect.anchorMin = new Vector2(0, 1);
                rect.transform.localPosition = Vector3.Zero;
                rect.sizeDelta = new Vector2(0, 404);
                rect.pivot = new Vector2(0.5f, 1f);
            }
        }
        fullScreenObj?.SetActive(!isFullScreen);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsLive || RtcEngine == null) return;
        // Sound returns only if the viewer had not muted it; a missing unmute button counts as not
        // muted.
        if (paused) RtcEngine.UpdateAudioSubscription(false);
        else if (unmuteObj == null || !unmuteObj.activeSelf) RtcEngine.UpdateAudioSubscription(true);
    }

    public void LiveStreamEnded() => streamEndedObj?.SetActive(true);

    public void videoEnded()
    {
        playBtnObj?.SetActive(true);
        pauseBtnObj?.SetActive(false);
    }

    public void VideoFailed()
    {
    }

    public void MediaPlayerConnect()
    {
        muteObj?.SetActive(true);
        unmuteObj?.SetActive(false);
    }

    // ---- leaving ----

    protected override void OnDisable() => closingWatchPanel();

    /// <summary>
    /// Usually follows OnDisable; the second pass finds the fields already null and the view list
    /// empty.
    /// </summary>
    protected override void OnDestroy() => closingWatchPanel();

    public void closingWatchPanel()
    {
        CustomLogger?.Log("[OrbeloLive] OrbeloVideoPlayer! closingWatchPanel");
        try
        {
            leaveAllChannel();
        }
        catch (Exception ex)
        {
            Caught("closingWatchPanel", ex);
        }
    }

    public void leaveAllChannel()
    {
        CustomLogger?.Log(PlayerTag + "leaveAllChannel");
        DestroyVideoView();
        if (RtcEngine != null)
        {
            var client = RtcEngine;
            var player = MediaPlayer;
            // Both fields are cleared before the calls below, because a leave report destroys the
            // game object and so leads back into this method, which must then find nothing left to
            // release.
            RtcEngine = null;
            MediaPlayer = null;
            client.LeaveChannel();
            // A player made by the client is given back through it; only without a client is it
            // stopped and released directly.
            if (player != null) client.DestroyMediaPlayer(player);
        }
        else if (MediaPlayer != null)
        {
            var player = MediaPlayer;
            MediaPlayer = null;
            player.Stop();
            player.Release();
        }
        var channel = RTMChannel;
        // Join and attribute callbacks still pending compare this field with their own channel,
        // and drop out once it is null.
        RTMChannel = null;
        channel?.Leave();
        var messaging = RTMClient;
        RTMClient = null;
        if (messaging != null)
        {
            // Detached before logging out, so this client delivers no more peer messages to a
            // closing player.
            messaging.PeerMessageReceived -= OnMessageReceivedFromPeerHandler;
            messaging.Logout();
        }
    }
}
