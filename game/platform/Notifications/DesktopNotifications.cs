using System.Globalization;
using System.Text.Json;
using RozOvudu.Engine;

namespace RozOvudu.Platform.Notifications;

/// <summary>
/// Local notifications on a desktop. There is no notification centre the game can schedule into,
/// so a reminder is kept in the data folder (platform/notifications.json: what would show, and
/// when) and the log says so; cancelling empties it. A start "from a notification" is the title in
/// the ROZOVUDU_NOTIFICATION variable, handed out once per run.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string StoreFile = "platform/notifications.json";
    public const string LaunchVariable = "ROZOVUDU_NOTIFICATION";

    private bool launchRead;
    private int nextId = 1;

    /// <summary>The launch title for this run instead of the variable (tests).</summary>
    public string? LaunchTitle { get; set; } = Environment.GetEnvironmentVariable(LaunchVariable);

    public bool HasPermission => true;

    public (string id, string name, string description, int importance)? Channel { get; private set; }

    public void RegisterChannel(string id, string name, string description, int importance) => Channel = (id, name, description, importance);

    public void RequestPermission()
    {
    }

    public int Send(LocalNotification n, string channelId)
    {
        var list = Pending();
        list.Add(new Entry(nextId, channelId, n.title, n.text, n.fireTime.ToString("O", CultureInfo.InvariantCulture)));
        Write(list);
        Debug.Log($"DesktopNotifications: '{n.title}' kept for {n.fireTime:O} (a desktop shows no system notification)");
        return nextId++;
    }

    public NotificationIntent? GetLastIntent()
    {
        if (launchRead || string.IsNullOrWhiteSpace(LaunchTitle)) return null;
        launchRead = true;
        return new NotificationIntent(LaunchTitle.Trim(), "");
    }

    public void CancelAll()
    {
        if (Pending().Count > 0) Write(new List<Entry>());
    }

    /// <summary>Drops one kept reminder (the desktop's service has shown it).</summary>
    internal void Forget(int id)
    {
        var list = Pending();
        if (list.RemoveAll(e => e.id == id) > 0) Write(list);
    }

    public sealed record Entry(int id, string channel, string title, string text, string fireTime);

    /// <summary>The reminders now waiting (an unreadable store counts as none).</summary>
    public static List<Entry> Pending()
    {
        var path = DataFolder.File(StoreFile);
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path)) ?? new() : new();
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning("DesktopNotifications: the kept reminders are unreadable (" + ex.Message + ")");
            return new();
        }
    }

    private static void Write(List<Entry> list)
    {
        try
        {
            var path = DataFolder.File(StoreFile);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(list));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("DesktopNotifications: cannot keep the reminders (" + ex.Message + ")");
        }
    }
}
