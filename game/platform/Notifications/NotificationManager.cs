using System.Globalization;
using System.Text.Json;
using Ravido.ZelkoSDKCore;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Platform.Notifications;

/// <summary>One local notification as the game hands it to the device.</summary>
public sealed record LocalNotification(string title, string text, string smallIcon, DateTime fireTime, string largeIcon);

/// <summary>The notification that opened the game.</summary>
public sealed record NotificationIntent(string title, string text);

/// <summary>The device's local notifications: a channel, sending, the notification that opened the app, cancelling.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(string id, string name, string description, int importance);
    /// <summary>Schedules the notification on the channel; the device's id for it.</summary>
    int Send(LocalNotification notification, string channelId);
    NotificationIntent? GetLastIntent();
    void CancelAll();
    bool HasPermission { get; }
    void RequestPermission();
}

/// <summary>
/// The game's reminders: leaving the game queues a "come back" reminder as a local notification and
/// sends the same as a platform push; coming back cancels the local ones and notes, once, a start
/// from a notification.
/// </summary>
public class NotificationManager : MonoBehaviour
{
    public const string ChannelId = "Marlowind";
    public const string ChannelDescription = "Game Updates";
    public const int ChannelImportance = 4;
    public const string ComebackTitle = "Roz Ovudu";
    public const string ComebackText = "Open to enjoy riding!!!";
    public const int ComebackDelaySeconds = 600;
    public const string IconPath = "/public/content/assets/other/marlowind_NotificationIcon.png";

    private static NotificationManager? instance;

    /// <summary>The device's notifications this run uses (the data folder's store unless a test puts another in).</summary>
    public static ILocalNotifications Device { get; set; } = new DesktopNotifications();

    /// <summary>The local wall clock of the fire times; tests pin it.</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public Dictionary<string, LocalNotification>? queuedNotification;
    public NotificationIntent? launchedNotificationData;
    public bool pauseNotification;

    public static NotificationManager? Instance => instance.Alive() ? instance : null;

    public NotificationIntent? notificationIntentData => launchedNotificationData;

    protected override void Awake()
    {
        instance = this;
        execute();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void execute()
    {
        Device.RegisterChannel(ChannelId, ChannelId, ChannelDescription, ChannelImportance);
        getLastNotificationData();
        queuedNotification = new Dictionary<string, LocalNotification>();
        if (!Device.HasPermission) Device.RequestPermission();
        // No push messaging client runs on a desktop, so no messaging token ever arrives.
        Debug.Log("[Ravido] NotificationManager! no push messaging token on this device");
    }

    protected override void OnApplicationPause(bool pause)
    {
        Debug.Log($"[Ravido] NotificationManager! OnApplicationPause-> {pause}, paused notifications: {pauseNotification}");
        if (!pause)
        {
            getLastNotificationData();
            return;
        }
        if (pauseNotification) return;
        scheduleNotification(ComebackTitle, ComebackText, ComebackDelaySeconds, "comeback", true);
        pushAllNotifications();
    }

    public void getLastNotificationData()
    {
        launchedNotificationData = Device.GetLastIntent();
        if (launchedNotificationData is { } n)
            AnalyticsWrapper.Instance?.logAnalyticsEvent("NotificationLaunch", new Dictionary<string, string> { ["notificationTitle"] = n.title });
        Device.CancelAll();
        queuedNotification = new Dictionary<string, LocalNotification>();
    }

    public void pauseNotifications(bool isPaused) => pauseNotification = isPaused;

    public void scheduleNotification(string title, string desc, int addTimeInSeconds, string notificationType, bool ravidoNotify)
    {
        Debug.Log($"[Ravido] NotificationManager! scheduleNotification-> {title}, {desc}, {addTimeInSeconds}");
        queuedNotification ??= new Dictionary<string, LocalNotification>();
        queuedNotification.TryAdd(title, new LocalNotification(title, desc, "small", LocalNow().AddSeconds(addTimeInSeconds), "large"));
        if (!ravidoNotify) return;
        long fire = (long)Math.Round((UtcNow().AddSeconds(addTimeInSeconds) - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);
        string icon = IconHost() + IconPath;
        var data = new RavidoNotificationDataBuilder()
            .SetNotificationIcon(icon)
            .SetUserActionIcon(icon)
            .SetAppIcon(icon)
            .SetNotificationTitle(title)
            .SetNotificationSubTitle(desc)
            .SetNotificationId(title + "_" + desc)
            .SetNotificationDeepLink(DeviceInfo.StorePageAddress)
            .SetAppUrl(DeviceInfo.StorePageAddress)
            .SetNotificationType(notificationType)
            .SetFireTime(fire)
            .Build();
        Debug.Log("[Ravido] NotificationManager! push-> " + JsonSerializer.Serialize(data, new JsonSerializerOptions { IncludeFields = true }));
        RavidoNotification.SendNotification(data, ok => Debug.Log(string.Format(CultureInfo.InvariantCulture, "Notification Status: {0}", ok)));
    }

    public void scheduleNotification(string title, string desc, DateTime scheduledTime)
    {
        Debug.Log($"[Ravido] NotificationManager! scheduleNotification-> {title}, {desc}, {scheduledTime:O}");
        if (scheduledTime < LocalNow().AddSeconds(1)) return;
        queuedNotification ??= new Dictionary<string, LocalNotification>();
        queuedNotification.TryAdd(title, new LocalNotification(title, desc, "small_icon", scheduledTime, "large_icon"));
    }

    public void pushAllNotifications()
    {
        Debug.Log($"[Ravido] NotificationManager! pushAllNotifications-> {queuedNotification?.Count ?? 0}");
        if (queuedNotification == null) return;
        foreach (var n in queuedNotification.Values)
        {
            int id = Device.Send(n, ChannelId);
            Debug.Log($"[Ravido] NotificationManager! sent {id}: {n.title} at {n.fireTime:O}");
        }
    }

    public static int GetUnixTime() => Utils.TimeUtils.GetUnixTime();

    /// <summary>
    /// Shows notifications through the desktop's notification service when the session has one
    /// (the app calls this at start); a click on one hands its launch data to the running game.
    /// </summary>
    public static void UseDesktopService(string? busAddress = null)
    {
        var device = FreedesktopNotifications.ForThisSession(busAddress);
        if (device is FreedesktopNotifications desktop)
            desktop.Clicked += _ => MainThread.Post(() => Instance?.getLastNotificationData());
        Device = device;
    }

    /// <summary>The platform's content host of the running environment (where the notification icon is kept).</summary>
    private static string IconHost()
    {
        var env = OrbeloZelko.instance?.isDebugBuild == true ? REnv.Staging : REnv.Production;
        return Uri.TryCreate(SdkSettings.For(env).remoteConfig, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) : "";
    }

    internal static void ResetForRun()
    {
        instance = null;
        Device = new DesktopNotifications();
        LocalNow = () => DateTime.Now;
        UtcNow = () => DateTime.UtcNow;
    }
}

/// <summary>Builds the platform's push record; every text is required.</summary>
public sealed class RavidoNotificationDataBuilder
{
    public string? notificationIcon;
    public string? notificationTitle;
    public string? notificationSubTitle;
    public string? userActionIcon;
    public string? notificationId;
    public string? notificationDeepLink;
    public string? notificationType;
    public long notifFireTime = -1;
    public string? appIcon;
    public string? appUrl;

    public RavidoNotificationDataBuilder SetNotificationIcon(string? v) { notificationIcon = v; return this; }
    public RavidoNotificationDataBuilder SetNotificationTitle(string? v) { notificationTitle = v; return this; }
    public RavidoNotificationDataBuilder SetNotificationSubTitle(string? v) { notificationSubTitle = v; return this; }
    public RavidoNotificationDataBuilder SetUserActionIcon(string? v) { userActionIcon = v; return this; }
    public RavidoNotificationDataBuilder SetNotificationId(string? v) { notificationId = v; return this; }
    public RavidoNotificationDataBuilder SetNotificationDeepLink(string? v) { notificationDeepLink = v; return this; }
    public RavidoNotificationDataBuilder SetNotificationType(string? v) { notificationType = v; return this; }
    public RavidoNotificationDataBuilder SetFireTime(long v) { notifFireTime = v; return this; }
    public RavidoNotificationDataBuilder SetAppIcon(string? v) { appIcon = v; return this; }
    public RavidoNotificationDataBuilder SetAppUrl(string? v) { appUrl = v; return this; }

    /// <summary>The record, or null when a text or the id is missing (the fire time may stay unset).</summary>
    public RavidoNotificationData? Build()
    {
        if (new[] { notificationIcon, notificationTitle, notificationSubTitle, userActionIcon, notificationDeepLink, notificationType, appIcon, appUrl, notificationId }
            .Any(string.IsNullOrEmpty)) return null;
        return new RavidoNotificationData
        {
            notificationIcon = notificationIcon,
            notificationTitle = notificationTitle,
            notificationSubTitle = notificationSubTitle,
            userActionIcon = userActionIcon,
            notificationId = notificationId,
            notificationDeepLink = notificationDeepLink,
            notificationType = notificationType,
            notifFireTime = notifFireTime,
            gameInfo = new NotifGameInfo { app_url = appUrl, app_icon = appIcon, deeplink = notificationDeepLink },
        };
    }
}

public static class RavidoNotification
{
    /// <summary>Hands the record to the platform's notification service; without a started SDK the answer is false.</summary>
    public static void SendNotification(RavidoNotificationData? data, Action<bool> callback)
    {
        if (ZelkoSDKCore.GetNotificationService() is { } service) service.SendNotification(data, callback);
        else callback(false);
    }
}
