/*
 * Gates live features, caches the game's streams and forwards the game's events to the player's
 * own streamer. Control enters at execute, which checks the parameters, switches the feature on,
 * then requests the stream list and the thumbnails. Each stream response lands in
 * onStreamsReceived, which rebuilds both caches and, if the player pressed the live button, hands
 * them to the browse screen. Streamer calls go through the liveStream component that Awake sets
 * up, and most of them pass only while IsStreamer is true. REST calls are thin wrappers, except
 * that deleting and editing also notify subscribers.
 */
using System.Collections;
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

    /// <summary>
    /// These two titles double as the keys of categoryStream and as the cases of CategoryTextKey,
    /// so the caches and the translated headings depend on the same strings.
    /// </summary>
    public const string LiveCategory = "Live Streams";
    public const string EndedCategory = "Ended streams";

    /// <summary>The text key a category's title is shown under in the player's language; none for a category of the platform's own.</summary>
    public static string? CategoryTextKey(string? title) => title switch
    {
        LiveCategory => "StreamCategoryLive",
        EndedCategory => "StreamCategoryEnded",
        _ => null,
    };

    /// <summary>How long one thumbnail download may take.</summary>
    public static TimeSpan ThumbnailTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The client's own timeout is off because Download cancels each request with a token built
    /// from ThumbnailTimeout. A changed ThumbnailTimeout therefore applies from the next download
    /// on, which HttpClient.Timeout would not allow once a request has been sent.
    /// </summary>
    private static readonly HttpClient thumbnailHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    // Set from the scene; the screens behind them implement the hub-facing interfaces.
    public object? liveStream;
    public object? watchstream;
    public object? profileManager;
    public object? browse;
    public GameObject? profile;
    public GameObject? browsePanel;

    public event OnStreamBeingStopped? onLiveStreamStopped;
    public event OnHypeTrainEnabled? hypeTrainEnabled;
    public event OnStreamBeingDeleted? onStreamDeleted;
    public event OnStreamBeingEdited? onStreamEdited;

    public GameInfo? gameInfo;
    public int chatCount;
    public long streamStartTime;
    public bool IsStreamer;
    public RavidoUserFollowList? userFollowList;
    public LiveParams? liveParams;
    /// <summary>
    /// Turned on by execute only after the parameters, the app id and the player id have passed its
    /// checks.
    /// </summary>
    public bool isEnabled;
    public int liveCount;
    /// <summary>
    /// Pictures that downloaded and decoded, in the order they finished. A non-empty list also
    /// stops loadAllSprites from starting again.
    /// </summary>
    public List<Texture2D> loadedSprites = new();
    /// <summary>
    /// The pictures still to be drawn in the current round; fetchRandomThumbnail takes from it and
    /// refills it from loadedSprites when it runs out.
    /// </summary>
    public List<Texture2D> availableThumbnails = new();
    public DisplayOrientation lastScreenOrientation;
    /// <summary>
    /// Both maps hold the same record objects, so a change to a record shows in either.
    /// onStreamsReceived replaces the dictionaries instead of clearing them, so a reference kept
    /// from before a refresh no longer follows the cache.
    /// </summary>
    public Dictionary<string, List<RavidoStreamResponse>> categoryStream = new();
    public Dictionary<string, List<RavidoStreamResponse>> userStreams = new();
    /// <summary>
    /// One-shot marker: btn_live sets WATCH so that the next stream response opens a screen, and
    /// onStreamsReceived resets it to NONE.
    /// </summary>
    public FetchSource fetchSource = FetchSource.NONE;
    public UserProfileSource profileSource = UserProfileSource.NONE;
    public bool profileSaved;

    public bool IsEnabled => isEnabled;
    public int availableLiveCount => liveCount;
    public object? watchPanel => watchstream;
    public object? userProfile => profileManager;
    public UserProfileSource userProfileSource => profileSource;
    public ILogger? CustomLogger => ZelkoSDKCore.GetLogger();

    /// <summary>
    /// Null when liveStream is unset or does not implement the hooks; the forwarding methods then
    /// do nothing.
    /// </summary>
    private ILiveStreamerHooks? Streamer => liveStream as ILiveStreamerHooks;

    private void Trace(string operation) => CustomLogger?.Log("[OrbeloLive] " + operation);

    /// <summary>
    /// A streamer assigned in the scene wins, then one already on this object, and only then is a
    /// new one added. The match reporter is likewise added only if absent, so neither component is
    /// doubled here.
    /// </summary>
    protected override void Awake()
    {
        // The streamer lives on the hub's object for the whole run and serves every own stream.
        liveStream ??= GetComponent<OrbeloLiveStream>() ?? gameObject.AddComponent<OrbeloLiveStream>();
        if (GetComponent<RideMatchReporter>() == null) gameObject.AddComponent<RideMatchReporter>();
    }

    // ---- gate and watch road ----

    public void execute(LiveParams? liveParams)
    {
        // The parameters are stored before any check because LiveThumbnails falls back on them.
        // Each failed check returns before isEnabled is set, so neither the stream list nor the
        // thumbnails are requested.
        Trace("execute");
        this.liveParams = liveParams;
        if (liveParams == null || !liveParams.isEnabled)
        {
            CustomLogger?.Log("[Orbelo] OrbeloLive! Either liveParams are null or live is disabled");
            return;
        }
        if (string.IsNullOrWhiteSpace(liveParams.appId))
        {
            CustomLogger?.LogError("[Orbelo] OrbeloLive! App ID should not be null! Please add valid Game ID");
            return;
        }
        // Without a player id the start ends here with no log entry, unlike the two checks above.
        if (string.IsNullOrEmpty(LiveEntry.ActualGpid())) return;
        gameInfo = ZelkoSDKCore.GetGameInfo();
        isEnabled = true;
        // Runs after isEnabled is set, so a handler that reads IsEnabled while redrawing the menu
        // already sees true.
        LiveEntry.RefreshMenuButtons?.Invoke();
        // The stream list needs game info, but the thumbnails on the next line load either way.
        if (gameInfo != null) getLiveStreams();
        loadAllSprites();
    }

    public void btn_live()
    {
        Trace("btn_live");
        logLiveEvent(new Dictionary<string, object> { ["action"] = "click", ["item"] = "watch" });
        Screen.orientation = DisplayOrientation.Portrait;
        // Must be set before the request goes out: onStreamsReceived reads it to decide whether to
        // open a screen and take the loading display down.
        fetchSource = FetchSource.WATCH;
        LiveEntry.ToggleLoading(true);
        getLiveStreams();
    }

    public void getLiveStreams()
    {
        Trace("getLiveStreams");
        GetStreamByGame(onStreamsReceived);
    }

    /// <summary>
    /// Works from the response alone: the success flag and code are not consulted, and a null
    /// response gives no records, so both caches end up empty and liveCount becomes 0.
    /// </summary>
    public void onStreamsReceived(bool isSuccess, long resCode, RavidoStreamModel? response)
    {
        Trace("onStreamsReceived");
        var sorted = sortLiveAndRecordedVideos(response);
        categoryStream = new Dictionary<string, List<RavidoStreamResponse>>();
        userStreams = new Dictionary<string, List<RavidoStreamResponse>>();
        // The list being walked is a fresh one from the sort, so DeleteStream can remove entries
        // from the two caches inside this loop without disturbing the enumeration.
        foreach (var stream in sorted)
        {
            string category;
            if (stream.isLive)
            {
                // Overwrites the record's stored location, so live and recorded entries are both
                // played from the same field. If no address can be built it becomes null, but the
                // record is still listed as live.
                stream.streamBlobLocation = LiveAddress(stream.channelName);
                category = LiveCategory;
            }
            else if (string.IsNullOrEmpty(stream.streamBlobLocation))
            {
                // A recording that never got a file cannot be watched: the platform drops it.
                DeleteStream(stream.streamId);
                continue;
            }
            else
            {
                stream.streamBlobLocation = RecordedFile(stream.streamBlobLocation);
                category = EndedCategory;
            }
            Add(categoryStream, category, stream);
            // A record without a user still lists; it is kept under the empty id.
            Add(userStreams, stream.userId ?? "", stream);
        }
        liveCount = categoryStream.TryGetValue(LiveCategory, out var live) ? live.Count : 0;
        // A refresh that did not come from the live button, such as the one execute starts, ends
        // here with only the caches and the count updated.
        if (fetchSource != FetchSource.WATCH) return;
        fetchSource = FetchSource.NONE;
        LiveEntry.ToggleLoading(false);
        // A category key exists only once a record has been added under it, so a count of zero
        // means no watchable stream was found.
        if (categoryStream.Count > 0) (browse as ILiveBrowseScreen)?.execute(categoryStream);
        else (watchstream as ILiveWatchScreen)?.showNoStreamMessage();
    }

    private static void Add(Dictionary<string, List<RavidoStreamResponse>> map, string key, RavidoStreamResponse stream)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<RavidoStreamResponse>();
        list.Add(stream);
    }

    /// <summary>Live records newest first, then recorded records newest first.</summary>
    public static List<RavidoStreamResponse> sortLiveAndRecordedVideos(RavidoStreamModel? model)
    {
        var result = new List<RavidoStreamResponse>();
        if (model == null) return result;
        result.AddRange(NewestFirst(model.live));
        result.AddRange(NewestFirst(model.recorded));
        return result;
    }

    /// <summary>
    /// Reversing before the stable sort puts records with equal times in the opposite of their
    /// incoming order. For example A(5), B(7), C(5) becomes C, B, A and then B, C, A. Null entries
    /// are dropped, and a null array counts as empty.
    /// </summary>
    private static IEnumerable<RavidoStreamResponse> NewestFirst(RavidoStreamResponse[]? streams) =>
        streams == null
            ? Enumerable.Empty<RavidoStreamResponse>()
            : streams.Where(s => s != null).Reverse().OrderByDescending(s => s.streamLiveStatusUpdatedTime).ToList();

    /// <summary>
    /// Where a recording's file is: its stored location, with "_0.mp4" appended unless the
    /// location's file name already names an mp4 file.
    /// </summary>
    public static string RecordedFile(string location)
    {
        // Only the part after the last slash is tested, so a folder name containing .mp4 does not
        // count. "rec/abc" becomes "rec/abc_0.mp4", which a second call leaves alone, while
        // "a.mp4/b" becomes "a.mp4/b_0.mp4". The match is case-sensitive.
        int slash = location.LastIndexOf('/');
        var fileName = slash >= 0 ? location[(slash + 1)..] : location;
        return fileName.Contains(".mp4", StringComparison.Ordinal) ? location : location + "_0.mp4";
    }

    /// <summary>Where a live stream plays: the configured playback pattern with the channel name in it.</summary>
    private string? LiveAddress(string? channelName)
    {
        // The channel name fills placeholder {0}: the pattern "live/{0}/index" with channel "c7"
        // gives "live/c7/index". A missing pattern, or one string.Format rejects, such as one that
        // also asks for {1}, is logged and yields null.
        var pattern = LiveEntry.Config()?.zelkoConfig?.downstreamUrl;
        if (string.IsNullOrEmpty(pattern))
        {
            CustomLogger?.LogError("[OrbeloException]OrbeloLive! onStreamsReceived->msg: no downstreamUrl in the configuration");
            return null;
        }
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, channelName ?? "");
        }
        catch (FormatException ex)
        {
            CustomLogger?.LogError("[OrbeloException]OrbeloLive! onStreamsReceived->msg: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Returns the cached list itself, so a caller's changes reach the cache. Null means the id has
    /// no entry; a user whose streams were all deleted since the last refresh gets an empty list
    /// instead.
    /// </summary>
    public List<RavidoStreamResponse>? getUserStreams(string? userId) =>
        userId != null && userStreams.TryGetValue(userId, out var list) ? list : null;

    public void goLive() { }

    public void openUserProfile() { }

    // ---- orientation and profile source ----

    public void changetoActualOrientation()
    {
        Trace("changetoActualOrientation");
        LiveEntry.ToggleLoading(true);
        // The loading display goes up before the rotation and comes down one second later through
        // the coroutine, covering the screen while the layout changes.
        Screen.orientation = LiveEntry.ScreenOrientation();
        StartCoroutine(LoadingOffAfter(1f));
    }

    private static IEnumerator LoadingOffAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        LiveEntry.ToggleLoading(false);
    }

    public void forceClosedProfile()
    {
        // Only a profile opened from the live screen needs the game's orientation restored; for
        // the other sources closing changes nothing here.
        if (profileSource == UserProfileSource.LIVE) changetoActualOrientation();
    }

    public void setEditProfileSource(UserProfileSource source) => profileSource = source;

    // ---- thumbnails ----

    public void loadAllSprites()
    {
        Trace("loadAllSprites");
        if (loadedSprites.Count > 0) return;
        var addresses = LiveThumbnails();
        if (addresses == null) return;
        foreach (var address in addresses)
            if (!string.IsNullOrEmpty(address)) StartCoroutine(GetTexture(address));
    }

    /// <summary>
    /// The configuration's list comes first, and the one given to execute is used only when that is
    /// null. An empty array in the configuration is not null, so it does not fall back.
    /// </summary>
    private string[]? LiveThumbnails() => LiveEntry.Config()?.zelkoConfig?.liveParams?.Thumbnails ?? liveParams?.Thumbnails;

    private IEnumerator GetTexture(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            CustomLogger?.Log("[OrbeloLive] thumbnail address is not a web address: " + url);
            yield break;
        }
        var download = Download(uri);
        // Polls once the download has started, so reading Result afterwards does not block, and
        // the texture work happens in this coroutine rather than on the download's continuation.
        yield return new WaitUntil(() => download.IsCompleted);
        if (download.Result.error != null)
        {
            CustomLogger?.Log(download.Result.error);
            yield break;
        }
        try
        {
            var texture = new Texture2D(1, 1) { name = uri.AbsolutePath };
            // A reply that does not decode as a picture is turned into an exception, so it is
            // logged below and never reaches loadedSprites.
            if (!texture.LoadImage(download.Result.bytes!)) throw new InvalidDataException("not a picture: " + url);
            loadedSprites.Add(texture);
        }
        catch (Exception ex)
        {
            CustomLogger?.LogError("[OrbeloException]OrbeloLive! GetTexture->msg: " + ex.Message);
        }
    }

    /// <summary>
    /// Network failures and timeouts come back as the error text instead of being thrown, since the
    /// coroutine tests error before touching the bytes. When error is null, bytes is set.
    /// </summary>
    private static async Task<(byte[]? bytes, string? error)> Download(Uri uri)
    {
        try
        {
            // One token covers both the request and the reading of the body, so ThumbnailTimeout
            // limits the two together.
            using var cts = new CancellationTokenSource(ThumbnailTimeout);
            using var reply = await thumbnailHttp.GetAsync(uri, cts.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) return (null, $"HTTP/1.1 {(int)reply.StatusCode} {reply.ReasonPhrase}");
            return (await reply.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false), null);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return (null, ex is OperationCanceledException ? "Request timeout" : ex.Message);
        }
    }

    /// <summary>A thumbnail drawn at random; every loaded one is handed out once before any repeats.</summary>
    public Texture2D? fetchRandomThumbnail()
    {
        // Starts a new round only when the last one is used up, so pictures that finish loading
        // midway join at the next refill. With three loaded, three draws empty the list and the
        // fourth refills it. Null is returned when none is configured or none has loaded yet.
        if (availableThumbnails.Count == 0 && LiveThumbnails() is { Length: > 0 }) availableThumbnails = cloneThumbnails();
        if (availableThumbnails.Count == 0) return null;
        int i = Random.Range(0, availableThumbnails.Count);
        var pick = availableThumbnails[i];
        availableThumbnails.RemoveAt(i);
        return pick;
    }

    /// <summary>
    /// A copy is needed because each draw removes its pick; sharing the list would empty
    /// loadedSprites.
    /// </summary>
    private List<Texture2D> cloneThumbnails() => new(loadedSprites);

    // ---- analytics ----

    public void logLiveEvent(Dictionary<string, object> payload) => LiveEntry.LogEvent("OrbeloLive", payload);

    // ---- the own stream ----

    public void StreamStarted()
    {
        Trace("StreamStarted");
        LiveEntry.MenuStripInitialised?.Invoke(false);
        LiveEntry.ToggleLiveStream(true);
    }

    public void StreamEnded(RavidoStreamResponse streamResponse)
    {
        Trace("StreamEnded");
        // Subscribers receive the final record first; then the changes made by StreamStarted are
        // reversed, and the browse screen is told last.
        onLiveStreamStopped?.Invoke(streamResponse);
        LiveEntry.MenuStripInitialised?.Invoke(true);
        LiveEntry.ToggleLiveStream(false);
        (browse as ILiveBrowseScreen)?.OnStreamEnded();
    }

    public void enableGameHypeTrain(string hypeName) => hypeTrainEnabled?.Invoke(hypeName);

    // ---- live REST operations ----

    private static IRavidoRestClient? Rest => ZelkoSDKCore.GetRestClient();

    /// <summary>
    /// The REST client is looked up on each call. While there is none, this and the other wrappers
    /// send nothing and the callback is not invoked.
    /// </summary>
    public void GetStreamByGame(RestCallback<RavidoStreamModel>? callback) => Rest?.GetStream(callback);

    public void GetStreamById(string? streamId, RestCallback<RavidoStreamResponse>? callback) => Rest?.GetStreamById(streamId, callback);

    public void UpdateStream(RavidoStreamResponse? record)
    {
        if (record == null) return;
        // Subscribers are told before the request is sent and regardless of its outcome. Walking
        // the invocation list gives each one its own try block; a plain Invoke would stop at the
        // first exception.
        if (onStreamEdited != null)
        {
            // A card that fails to refresh must not keep the edit from the platform, nor from the other cards.
            foreach (var subscriber in onStreamEdited.GetInvocationList().Cast<OnStreamBeingEdited>())
            {
                try
                {
                    subscriber(record.streamId ?? "");
                }
                catch (Exception)
                {
                }
            }
        }
        Rest?.UpdateStream(record);
    }

    public void AddChats(List<RecordingChatMessage>? chats)
    {
        if (chats != null) Rest?.AddChats(chats);
    }

    public void DeleteStream(string? streamId)
    {
        Trace("DeleteStream");
        // The request is not awaited: the record leaves the caches at once, and subscribers are
        // notified last, so a handler reading the caches no longer finds it. When
        // onStreamsReceived calls this for a recording without a file, the caches hold only the
        // records processed so far.
        Rest?.DeleteStream(streamId);
        removeStream(streamId);
        onStreamDeleted?.Invoke(streamId ?? "");
    }

    public void DeleteComment(string? commentId) => Rest?.DeleteComment(commentId);

    public void GetRecordingResourceId(RavidoAcquireRequestBody body, RestCallback<RavidoAcquireResponseBody>? callback) =>
        Rest?.GetRecordingResourceId(body, callback);

    public void StartRecordingRemote(string? streamId, RavidoStartRecordRequest body, RestCallback<RavidoStartRecordResponse>? callback) =>
        Rest?.StartRecordingRemote(streamId, body, callback);

    public void StopRecordingRemote(RavidoStopRecordRequest body, RestCallback<RavidoStopRecordResponse>? callback) =>
        Rest?.StopRecordingRemote(body, callback);

    public void addFollower(string userId, string followerId, bool isFollowing, Action<bool>? callback) { }

    public void SaveUserInfo() { }

    /// <summary>Takes the first record of each list with that stream id out of the caches; emptied lists stay.</summary>
    private void removeStream(string? streamId)
    {
        // A cached record sits in one list of each map, so both must be searched. Only the lists
        // change, not the dictionaries, which keeps enumerating their values valid.
        foreach (var list in userStreams.Values) RemoveFirst(list, streamId);
        foreach (var list in categoryStream.Values) RemoveFirst(list, streamId);
    }

    private static void RemoveFirst(List<RavidoStreamResponse> list, string? streamId)
    {
        // FindIndex gives -1 when the id is absent, and the list is then left as it is.
        int i = list.FindIndex(s => s.streamId == streamId);
        if (i >= 0) list.RemoveAt(i);
    }

    // ---- game hooks: forwarded to the streamer while the player streams ----

    public void NewSceneLoadStarted()
    {
        Trace("NewSceneLoadStarted");
        // Rendering stops before the scene goes away; SceneLoaded is the counterpart that starts
        // it again.
        if (IsStreamer) Streamer?.stopRenderingCamera();
    }

    public void SceneLoaded()
    {
        Trace("SceneLoaded");
        if (IsStreamer) StartCoroutine(RenderCameraNextFrame());
    }

    private IEnumerator RenderCameraNextFrame()
    {
        // Waits one frame after the load before rendering resumes. IsStreamer was checked when the
        // coroutine started and is not checked again here.
        yield return null;
        Streamer?.renderCamera();
    }

    public void GameStarted()
    {
        Trace("GameStarted");
        if (IsStreamer) Streamer?.GameStarted();
    }

    public void GameEnded()
    {
        Trace("GameEnded");
        if (IsStreamer) Streamer?.GameEnded();
    }

    public void setHypetrainItems(List<string> hypetrain)
    {
        if (IsStreamer) Streamer?.setHypetrainItems(hypetrain);
    }

    public void ResetHype()
    {
        Trace("ResetHype");
        if (IsStreamer) Streamer?.ResetHype();
    }

    public void ToggleStreamerChallege(bool isEnabled)
    {
        if (IsStreamer) Streamer?.setChallengeInteractable(isEnabled);
    }

    public void onAppOutOfFocus(bool isOutOfFocus)
    {
        // Setting a property needs a non-null target, hence the pattern instead of the ?. used by
        // the other hooks.
        if (IsStreamer && Streamer is { } s) s.appOutOfFocus = isOutOfFocus;
    }

    public void OpponentLiveStarted(string[] opponentChannelName)
    {
        Trace("OpponentLiveStarted");
        // Unlike the game hooks above, the opponent notices are forwarded even when IsStreamer is
        // false.
        Streamer?.OpponentLiveStarted(opponentChannelName);
    }

    public void opponentLiveEnded(string streamId)
    {
        Trace("opponentLiveEnded");
        Streamer?.opponentLiveEnded(streamId);
    }

    public void GoLivee()
    {
        // StartStream is handed to InitializeStream as an argument, not called here, so the
        // streamer decides when it runs. IsStreamer is not required.
        if (Streamer is { } s) s.InitializeStream(s.StartStream);
    }
}
