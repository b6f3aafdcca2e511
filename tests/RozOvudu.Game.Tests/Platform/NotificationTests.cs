/*
 * Checks the comeback reminder, the report of a start from a notification, and the builder for
 * push data. The first two boot the whole game against the shared local server through
 * PlatformGame, replacing the clock or the notification device before boot. They then pause and
 * resume the host and read the pending desktop notifications, the server's journal or the
 * analytics log. The builder test needs no game.
 */
using System.Text.Json;
using RozOvudu.Foundation.Desktop;
using RozOvudu.Platform;
using RozOvudu.Platform.Notifications;

namespace RozOvudu.Game.Tests.Platform;

[Collection(PlatformServerCollection.Name)]
public sealed class NotificationTests
{
    private readonly PlatformServerFixture s;

    public NotificationTests(PlatformServerFixture fixture) => s = fixture;

    private static readonly DateTime Now = new(2026, 5, 4, 18, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// The parameter is there only to fit the beforeBoot hook. Both clocks are fixed separately, so
    /// the expected times do not depend on the machine's time zone.
    /// </summary>
    private static void PinClock(RozOvudu.Game.Tests.Foundation.GameFixture _)
    {
        NotificationManager.LocalNow = () => Now;
        NotificationManager.UtcNow = () => new DateTime(2026, 5, 4, 16, 30, 0, DateTimeKind.Utc);
    }

    [Fact]
    public void LeavingTheGameQueuesTheComebackReminderAndSendsItAsAPushComingBackCancelsOnlyTheLocalOne()
    {
        using var p = new PlatformGame(s.Server, beforeBoot: PinClock);
        p.StartUpDone();
        var channel = ((DesktopNotifications)NotificationManager.Device).Channel;
        Assert.Equal(("Marlowind", "Marlowind", "Game Updates", 4), channel);

        p.Game.Host.SendPause(true);
        var kept = Assert.Single(DesktopNotifications.Pending());
        // The reminder is due 600 seconds after leaving, so 18:30 becomes 18:40 local time.
        Assert.Equal(("Marlowind", "Roz Ovudu", "Open to enjoy riding!!!", Now.AddSeconds(600)),
            (kept.channel, kept.title, kept.text, DateTime.Parse(kept.fireTime, null, System.Globalization.DateTimeStyles.RoundtripKind)));

        // The push travels over HTTP, so frames are pumped until the server has logged it.
        Assert.True(p.Pump(() => s.Server.Journal.Matching("POST", "/v1/notifications/pushNotification").Count == 1));
        using (var push = JsonDocument.Parse(s.Server.Journal.Matching("POST", "/v1/notifications/pushNotification")[0].Body))
        {
            var r = push.RootElement;
            // The id is the title and the text joined by an underscore.
            Assert.Equal("Roz Ovudu_Open to enjoy riding!!!", r.GetProperty("notificationId").GetString());
            Assert.Equal("comeback", r.GetProperty("notificationType").GetString());
            // The first number is 16:30 UTC on the pinned day in Unix milliseconds; the same 600
            // seconds are added to it.
            Assert.Equal(1777912200000 + 600_000, r.GetProperty("timeStamp").GetInt64());
            Assert.EndsWith(NotificationManager.IconPath, r.GetProperty("notificationIcon").GetString());
        }

        // Coming back cancels the local reminder; the push stays sent. Paused reminders schedule nothing.
        p.Game.Host.SendPause(false);
        Assert.Empty(DesktopNotifications.Pending());
        // Waiting first gives an unwanted second push time to arrive; without it the count could
        // pass too early.
        p.Settle();
        Assert.Single(s.Server.Journal.Matching("POST", "/v1/notifications/pushNotification"));

        NotificationManager.Instance!.pauseNotifications(true);
        p.Game.Host.SendPause(true);
        Assert.Empty(DesktopNotifications.Pending());
        p.Settle();
        // Still the one push from the first pause, so pausing notifications stops the push as well
        // as the local reminder.
        Assert.Single(s.Server.Journal.Matching("POST", "/v1/notifications/pushNotification"));
    }

    [Theory]
    [InlineData("Daily bonus waiting")]
    [InlineData(null)]
    public void AStartFromANotificationIsReportedOnce(string? title)
    {
        // The device is replaced before boot because the launch title is picked up during
        // start-up.
        using var p = new PlatformGame(s.Server, beforeBoot: _ => NotificationManager.Device = new DesktopNotifications { LaunchTitle = title });
        Assert.Equal(title, NotificationManager.Instance!.notificationIntentData?.title);
        // Coming back later is not a second start from that notification.
        p.Game.Host.SendPause(true);
        p.Game.Host.SendPause(false);
        // The log file may not exist when nothing was written, which counts as no events.
        var events = File.Exists(LocalAnalyticsLog.LogPath)
            ? File.ReadAllLines(LocalAnalyticsLog.LogPath).Where(l => l.Contains("NotificationLaunch", StringComparison.Ordinal)).ToList()
            : new List<string>();
        Assert.Equal(title == null ? 0 : 1, events.Count);
        if (title != null) Assert.Contains("\"notificationTitle\":\"" + title + "\"", events[0]);
        Assert.Null(NotificationManager.Instance!.notificationIntentData);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("icon", false)]
    [InlineData("title", false)]
    [InlineData("subtitle", false)]
    [InlineData("action", false)]
    [InlineData("link", false)]
    [InlineData("type", false)]
    [InlineData("appIcon", false)]
    [InlineData("appUrl", false)]
    [InlineData("id", false)]
    public void APushNeedsEveryTextButNotAFireTime(string? missing, bool builds)
    {
        // Blanks just the named field, so each row shows that this one alone makes Build return
        // null. With a null name nothing is blanked.
        string? V(string name) => name == missing ? "" : name + "-value";
        var data = new RavidoNotificationDataBuilder()
            .SetNotificationIcon(V("icon")).SetNotificationTitle(V("title")).SetNotificationSubTitle(V("subtitle"))
            .SetUserActionIcon(V("action")).SetNotificationDeepLink(V("link")).SetNotificationType(V("type"))
            .SetAppIcon(V("appIcon")).SetAppUrl(V("appUrl")).SetNotificationId(V("id"))
            .Build();
        Assert.Equal(builds, data != null);
        if (data == null) return;
        // The builder was never given a fire time; -1 marks it as unset and does not stop the
        // build.
        Assert.Equal(-1, data.notifFireTime);
        Assert.Equal(("appUrl-value", "appIcon-value", "link-value"), (data.gameInfo!.app_url, data.gameInfo.app_icon, data.gameInfo.deeplink));
    }
}
