using System.Globalization;
using RozOvudu.Engine;

namespace Ravido.ZelkoSDKCore;

public interface INotificationService
{
    void SendNotification(RavidoNotificationData? data, Action<bool>? callback);
}

public interface IClipVideoService
{
    void UploadVideo(string? filePath, string? streamTitle, string? streamDesc, RavidoStreamResponse? OgStreamInfo, Action<bool, RavidoStreamResponse?>? callback);
    bool CanClip(RavidoStreamResponse? streamResponse);
}

public interface IFileDownloadService
{
    void DownloadFile(Uri fileUri, string destPath, Action<bool, long, string>? completionCallback, Action<Uri, float>? progressCallback);
    void AbortDownload(Uri fileToDownload);
}

public interface IOrbeloUpdateService
{
    void UpdateToOrbelo(RavidoUpdateContract contract, long StartTime);
}

/// <summary>Sends a push notification on behalf of the signed-in player.</summary>
public sealed class NotificationService : BaseRavidoService, INotificationService
{
    public const string ANDROID_NOTIFICATION_SOURCE = "ANDROID_GAMES";

    public void SendNotification(RavidoNotificationData? data, Action<bool>? callback)
    {
        var steps = AsyncStepHelper.Instance;
        if (steps == null)
        {
            callback?.Invoke(false);
            return;
        }
        // The sender's name is needed; without a profile within the time limit the notification fails.
        steps.DelayedUntilCall(
            () => !string.IsNullOrEmpty(rt?.GetUserService()?.GetUserName()),
            () => Send(data, callback),
            SdkSettings.NotificationProfileTimeout,
            () => callback?.Invoke(false));
    }

    private static void Send(RavidoNotificationData? data, Action<bool>? callback)
    {
        var runtime = rt;
        var profile = (runtime?.GetUserService() as UserService)?.UserProfile;
        var client = restClient;
        if (runtime == null || profile == null || data == null || client == null)
        {
            callback?.Invoke(false);
            return;
        }
        var meta = new NotificationMetaDetails
        {
            android_game_meta = new NotifGameMeta
            {
                app_url = data.gameInfo?.app_url,
                deeplink = data.gameInfo?.deeplink,
                app_icon = data.gameInfo?.app_icon,
                text = data.notificationSubTitle,
            },
        };
        var req = new PushNotificationRequest
        {
            notificationId = data.notificationId,
            notificationDeepLink = data.notificationDeepLink,
            notificationType = data.notificationType,
            notificationIcon = data.notificationIcon,
            notificationTitle = data.notificationTitle,
            notificationSubTitle = data.notificationSubTitle,
            userActionIcon = data.userActionIcon,
            readStatus = false,
            notifiedUserId = profile.userId,
            notificationSourceUserId = profile.userId,
            notificationSource = ANDROID_NOTIFICATION_SOURCE,
            notificationSourceUserAvatar = profile.avatar,
            notificationSourceUserName = profile.username,
            timeStamp = data.notifFireTime > 0 ? data.notifFireTime : NowMillis(),
            notificationFilter = runtime.InitParameters.gameId,
            notificationMetaDetails = SdkJson.Serialize(meta),
        };
        client.PushNotification(req, (ok, code, _) => callback?.Invoke(ok && code == 200));
    }

    internal static long NowMillis() => (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);
}

/// <summary>Whether a recording may be clipped; the upload chain for finished clips.</summary>
public sealed class ClipVideoService : BaseRavidoService, IClipVideoService
{
    // Clips are kept on the player's machine; nothing is uploaded from this call.
    public void UploadVideo(string? filePath, string? streamTitle, string? streamDesc, RavidoStreamResponse? OgStreamInfo, Action<bool, RavidoStreamResponse?>? callback) { }

    public bool CanClip(RavidoStreamResponse? streamResponse)
    {
        var z = zelkoConfig;
        if (z == null) return false;
        return z.liveParams?.enableClip == true && streamResponse?.canClip == true;
    }

    public void UploadFile(string uploadUrl, string cdnUrl, string filePath, string? streamTitle, string? streamDesc, RavidoStreamResponse ogStreamInfo, Action<bool, RavidoStreamResponse?>? callback)
    {
        var engine = HTTPClient.Instance;
        if (engine == null || !Uri.TryCreate(uploadUrl, UriKind.Absolute, out var uri))
        {
            callback?.Invoke(false, null);
            return;
        }
        engine.StartCoroutine(engine.ReadAndPutFile(uri, filePath, ok =>
        {
            if (ok) AddStream(filePath, streamTitle, streamDesc, cdnUrl, ogStreamInfo, callback);
            else callback?.Invoke(false, null);
        }));
    }

    public void AddStream(string filePath, string? streamTitle, string? streamDesc, string cdnUrl, RavidoStreamResponse ogStreamInfo, Action<bool, RavidoStreamResponse?>? callback)
    {
        var users = rt?.GetUserService();
        var body = new RavidoStreamRequest
        {
            streamTitle = streamTitle,
            streamDesc = streamDesc,
            channelName = "ClippedVideo:" + Path.GetFileName(filePath),
            viewCount = 0,
            isLive = false,
            numberOfFollowersOfStreamer = 0,
            numberOfCurrentlyLiveUsers = 0,
            streamBlobLocation = cdnUrl,
            streamerName = users?.GetUserName(),
            language = "English",
            streamQuality = ogStreamInfo.streamQuality,
            gameid = rt?.GetGameInfo()?.gameId,
            isUserCameraEnabled = ogStreamInfo.isUserCameraEnabled,
            userId = users?.GetRavidoUserId(),
            tags = "clip|_unprocessed",
            parentStreamId = ogStreamInfo.streamId,
        };
        var client = restClient;
        if (client == null)
        {
            callback?.Invoke(false, null);
            return;
        }
        client.AddStream(body, (ok, code, reply) =>
        {
            if (ok && reply != null) callback?.Invoke(true, reply);
            else callback?.Invoke(false, null);
        });
    }

    public void ConvertFileToDash(RavidoStreamResponse response)
    {
        if (string.IsNullOrEmpty(response.streamId)) return;
        restClient?.ConvertClippedVideo(new ProcessVideoRequest { streamId = response.streamId, scope = "SCV" }, (ok, code, reply) =>
            rt?.GetLogger()?.Log("[Ravido] ClipVideoService! ConvertFileToDash->" + code.ToString(CultureInfo.InvariantCulture)));
    }
}

/// <summary>Downloads files to disk with progress; a pending download can be aborted by its address.</summary>
public sealed class FileDownloadService : BaseRavidoService, IFileDownloadService
{
    private readonly Dictionary<string, WebRequestHandle> pendingList;

    public FileDownloadService(Dictionary<string, WebRequestHandle> pending) => pendingList = pending;

    public IReadOnlyDictionary<string, WebRequestHandle> Pending => pendingList;

    public void DownloadFile(Uri fileUri, string destPath, Action<bool, long, string>? completionCallback, Action<Uri, float>? progressCallback)
    {
        var engine = HTTPClient.Instance;
        if (engine == null)
        {
            completionCallback?.Invoke(false, 0, "the HTTP engine is not running");
            return;
        }
        var key = fileUri.AbsoluteUri;
        // A second download of an address still pending replaces the first, which is aborted.
        if (pendingList.Remove(key, out var earlier)) earlier.Abort();
        DownloadRequest? mine = null;
        engine.StartDownloadFile(fileUri, destPath,
            started =>
            {
                mine = started;
                pendingList[key] = started;
            },
            (ok, code, error) =>
            {
                if (pendingList.TryGetValue(key, out var current) && ReferenceEquals(current, mine)) pendingList.Remove(key);
                completionCallback?.Invoke(ok, code, error);
            },
            progressCallback);
    }

    public void AbortDownload(Uri fileToDownload)
    {
        if (pendingList.Remove(fileToDownload.AbsoluteUri, out var request)) request.Abort();
    }
}

/// <summary>Posts an update campaign for this player.</summary>
public sealed class OrbeloUpdateService : BaseRavidoService, IOrbeloUpdateService
{
    public void UpdateToOrbelo(RavidoUpdateContract contract, long StartTime)
    {
        var p = zelkoConfig?.updateParams;
        var adId = rt?.AdId;
        if (p == null || string.IsNullOrEmpty(p.studioID) || string.IsNullOrEmpty(p.propertyId) || string.IsNullOrEmpty(adId)) return;
        contract.setStudioProperties(p.studioID, p.propertyId);
        contract.SetTime(StartTime, StartTime + p.duration);
        contract.SetGPID(adId);
        restClient?.SendUpdateToOrbelo(contract, null);
    }
}
