using System.Collections.Concurrent;
using RozOvudu.Engine;
using Tmds.DBus.Protocol;

namespace RozOvudu.Platform.Notifications;

/// <summary>
/// Notifications through the desktop's notification service (freedesktop notifications over the
/// session's D-Bus). A reminder is kept in the data folder as on any desktop, and shown by the
/// service when its time comes while the game runs; a click on it ("default" action) makes its
/// title and text the game's launch data, handed out once, as a start from a notification is.
/// Without a session bus, or when the service does not answer, the reminders stay in the folder.
/// </summary>
public sealed class FreedesktopNotifications : ILocalNotifications, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string AppName = "Roz Ovudu";

    private readonly DesktopNotifications kept;
    private readonly DBusConnection bus;
    private readonly ConcurrentDictionary<uint, NotificationIntent> shown = new();
    private readonly ConcurrentDictionary<int, Timer> waiting = new();
    private readonly object gate = new();
    private NotificationIntent? clicked;

    /// <summary>Raised (on a bus thread) when the player clicks one of the game's notifications.</summary>
    public event Action<NotificationIntent>? Clicked;

    private FreedesktopNotifications(DBusConnection bus, DesktopNotifications kept)
    {
        this.bus = bus;
        this.kept = kept;
    }

    /// <summary>The desktop's service when the session has a bus, else the reminders kept in the data folder.</summary>
    public static ILocalNotifications ForThisSession(string? busAddress = null)
    {
        busAddress ??= Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrWhiteSpace(busAddress)) return new DesktopNotifications();
        return Connect(busAddress, TimeSpan.FromSeconds(2)) ?? (ILocalNotifications)new DesktopNotifications();
    }

    /// <summary>Connects to the bus at this address and listens for clicks; null (and a log line) when it cannot.</summary>
    public static FreedesktopNotifications? Connect(string busAddress, TimeSpan timeout)
    {
        var bus = new DBusConnection(busAddress);
        try
        {
            if (!bus.ConnectAsync().AsTask().Wait(timeout)) throw new TimeoutException("the session bus did not answer");
            var n = new FreedesktopNotifications(bus, new DesktopNotifications());
            var watch = bus.WatchSignalAsync(Service, ObjectPath, Service, "ActionInvoked",
                (Message m, object? _) =>
                {
                    var r = m.GetBodyReader();
                    return (id: r.ReadUInt32(), action: r.ReadString());
                },
                (Notification<(uint id, string action)> signal) =>
                {
                    if (signal.HasValue) n.OnAction(signal.Value.id, signal.Value.action);
                },
                ObserverFlags.None, false, null).AsTask();
            if (!watch.Wait(timeout)) throw new TimeoutException("the session bus did not take the signal match");
            Debug.Log("Notifications: shown through the desktop's notification service");
            return n;
        }
        catch (Exception ex) when (ex is AggregateException or TimeoutException or DBusExceptionBase or DBusConnectionException or IOException or ArgumentException)
        {
            Debug.LogWarning($"Notifications: no notification service on the session bus ({(ex as AggregateException)?.InnerException?.Message ?? ex.Message}); reminders are kept in the data folder");
            bus.Dispose();
            return null;
        }
    }

    public bool HasPermission => true;

    public void RegisterChannel(string id, string name, string description, int importance) => kept.RegisterChannel(id, name, description, importance);

    public void RequestPermission()
    {
    }

    /// <summary>Keeps the reminder, and shows it through the service at its time (at once when that has passed).</summary>
    public int Send(LocalNotification n, string channelId)
    {
        int id = kept.Send(n, channelId);
        var due = n.fireTime - DateTime.Now;
        if (due <= TimeSpan.Zero) _ = ShowAsync(id, n);
        else
        {
            var timer = new Timer(_ =>
            {
                if (waiting.TryRemove(id, out var t)) t.Dispose();
                MainThread.Post(() => _ = ShowAsync(id, n));
            }, null, due > TimeSpan.FromDays(30) ? TimeSpan.FromDays(30) : due, Timeout.InfiniteTimeSpan);
            waiting[id] = timer;
        }
        return id;
    }

    /// <summary>Shows one notification now; the service's id for it, or 0 when the service did not take it.</summary>
    internal async Task<uint> ShowAsync(int keptId, LocalNotification n)
    {
        try
        {
            uint id = await bus.CallMethodAsync(NotifyMessage(n), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            shown[id] = new NotificationIntent(n.title, n.text);
            // The kept copy is the folder's record of what is still to come; the main thread owns that file.
            MainThread.Post(() => kept.Forget(keptId));
            Debug.Log($"Notifications: '{n.title}' shown by the desktop (id {id})");
            return id;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or DBusConnectionException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Debug.LogWarning($"Notifications: the desktop did not show '{n.title}' ({ex.Message}); it stays in the data folder");
            return 0;
        }
    }

    private MessageBuffer NotifyMessage(LocalNotification n)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        w.WriteString(AppName);
        w.WriteUInt32(0);
        w.WriteString("");
        w.WriteString(n.title);
        w.WriteString(n.text);
        var actions = w.WriteArrayStart(DBusType.String);
        w.WriteString("default");
        w.WriteString("Open");
        w.WriteArrayEnd(actions);
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    private void OnAction(uint id, string action)
    {
        if (action != "default" || !shown.TryRemove(id, out var intent)) return;
        lock (gate) clicked = intent;
        Debug.Log($"Notifications: the player opened '{intent.title}'");
        Clicked?.Invoke(intent);
    }

    /// <summary>A clicked notification's title and text, once; else a start from a notification as on any desktop.</summary>
    public NotificationIntent? GetLastIntent()
    {
        lock (gate)
        {
            if (clicked is { } c)
            {
                clicked = null;
                return c;
            }
        }
        return kept.GetLastIntent();
    }

    public void CancelAll()
    {
        foreach (var (key, timer) in waiting)
            if (waiting.TryRemove(key, out _)) timer.Dispose();
        kept.CancelAll();
        foreach (var id in shown.Keys)
        {
            if (!shown.TryRemove(id, out _)) continue;
            try
            {
                using var w = bus.GetMessageWriter();
                w.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
                w.WriteUInt32(id);
                bus.TrySendMessage(w.CreateMessage());
            }
            catch (Exception ex) when (ex is DBusExceptionBase or DBusConnectionException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        foreach (var t in waiting.Values) t.Dispose();
        waiting.Clear();
        bus.Dispose();
    }
}
