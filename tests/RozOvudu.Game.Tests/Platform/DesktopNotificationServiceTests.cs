/*
 * Checks desktop notifications over a private session bus whose daemon the constructor starts and
 * Dispose kills. The game's side sends reminders through FreedesktopNotifications, and FakeService
 * records each one and sends clicks back as signals. Reminders that can't be shown yet are kept in
 * a data folder, which the tests point at a temporary directory. Time and callbacks only move on
 * while Pump steps the headless host, so waits go through it.
 */
using System.Diagnostics;
using RozOvudu.Engine;
using RozOvudu.Platform.Notifications;
using Tmds.DBus.Protocol;

namespace RozOvudu.Game.Tests.Platform;

/// <summary>
/// Notifications through a real session bus: a private dbus-daemon started by the test, with a
/// notification service of the test's own on it that records what it is asked and sends clicks.
/// </summary>
public sealed class DesktopNotificationServiceTests : IDisposable
{
    private readonly Process daemon;
    private readonly string address;
    /// <summary>
    /// The random part gives each test instance its own folder, so reminders kept by one test are
    /// not found by another.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "rz-notify-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public DesktopNotificationServiceTests()
    {
        Assert.True(File.Exists("/usr/bin/dbus-daemon"), "dbus-daemon is not installed (Debian's dbus-daemon package)");
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so Dispose can kill it.
        // --print-address=1 writes the bus address to standard output, where the next ReadLine
        // waits for it.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
        daemon = Process.Start(psi)!;
        address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        Directory.CreateDirectory(dataDir);
        // Reminders are kept under this folder, so it is set before the host is made and before
        // any notification is sent. Dispose undoes it with null, because the setting is static.
        DataFolder.Use(dataDir);
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        DataFolder.Use(null);
        if (!daemon.HasExited) daemon.Kill();
        daemon.Dispose();
    }

    /// <summary>
    /// Plays the desktop's part on the bus: it answers the calls the game makes and can raise the
    /// signal a real desktop sends when a notification is clicked.
    /// </summary>
    private sealed class FakeService(DBusConnection bus) : IPathMethodHandler
    {
        public readonly List<(string app, string summary, string body, string[] actions)> Calls = new();
        /// <summary>
        /// Raised before use, so the first notification gets id 41 and the second 42. The clicks in
        /// the test rely on 41.
        /// </summary>
        private uint next = 40;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.MemberAsString == "Notify")
            {
                // The reader only moves forward, so fields the test ignores must still be read in
                // their place: the id to replace, the icon, the hints and the timeout lie between
                // or after the ones recorded.
                var r = request.GetBodyReader();
                string app = r.ReadString();
                r.ReadUInt32();
                r.ReadString();
                string summary = r.ReadString(), body = r.ReadString();
                var actions = r.ReadArrayOfString();
                r.ReadDictionaryOfStringToVariantValue();
                r.ReadInt32();
                uint id;
                // Bus calls arrive on another thread than the one that reads Count, so both take
                // this lock. The id is drawn inside it to keep ids in step with the list.
                lock (Calls)
                {
                    Calls.Add((app, summary, body, actions));
                    id = ++next;
                }
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(id);
                context.Reply(w.CreateMessage());
            }
            else if (request.MemberAsString == "CloseNotification")
            {
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
            }
            else context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        public void Click(uint id, string action = "default")
        {
            using var w = bus.GetMessageWriter();
            // No destination is given, so the signal is broadcast and the receiver must decide by
            // id and action whether it is meant. "us" declares an unsigned integer followed by a
            // string, the order written below.
            w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
            w.WriteUInt32(id);
            w.WriteString(action);
            bus.TrySendMessage(w.CreateMessage());
        }

        public int Count
        {
            get
            {
                lock (Calls) return Calls.Count;
            }
        }
    }

    /// <summary>
    /// Steps the host until the condition holds, or returns false once the time is up. The
    /// condition is tested before the clock, so one that already holds succeeds without a step.
    /// </summary>
    private bool Pump(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            host.Step();
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// A negative number of seconds makes a reminder that is already due.
    /// </summary>
    private static LocalNotification Reminder(string title, double inSeconds) =>
        new(title, "Open to enjoy riding!!!", "small", DateTime.Now.AddSeconds(inSeconds), "large");

    [Fact]
    public async Task RemindersAreShownByTheDesktopAndAClickHandsTheirLaunchDataToTheGame()
    {
        // Both ends are made off the test's own synchronisation context, as in the game (which has
        // none): the bus's callbacks then never wait for a thread the test keeps busy stepping.
        using var notifications = await Task.Run(() => FreedesktopNotifications.Connect(address, TimeSpan.FromSeconds(5)));
        Assert.NotNull(notifications);

        // No service on the bus yet: the reminder stays in the data folder.
        notifications!.Send(Reminder("Early", -1), "ch");
        // The condition never holds, so this simply runs the game for half a second; the false
        // result is expected and ignored.
        Pump(() => false, 0.5);
        Assert.Equal(new[] { "Early" }, DesktopNotifications.Pending().Select(e => e.title));

        var (serverBus, service) = await Task.Run(async () =>
        {
            var bus = new DBusConnection(address);
            await bus.ConnectAsync();
            var fake = new FakeService(bus);
            bus.AddMethodHandler(fake);
            // The name is taken only after the handler is in place, so a call made as soon as the
            // name appears finds something to answer it.
            await bus.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
            return (bus, fake);
        });
        using var serverBusOwner = serverBus;

        // Clears "Early", which was kept while no service existed. Otherwise it could be shown too
        // and upset the counts and ids below.
        notifications.CancelAll();
        await Task.Run(() =>
        {
            notifications.Send(Reminder("Roz Ovudu", -1), "ch");
            notifications.Send(Reminder("Later", 0.6), "ch");
        });
        Assert.True(Pump(() => service.Count == 1), "the due reminder was not shown");
        var shown = service.Calls[0];
        Assert.Equal(("Roz Ovudu", "Roz Ovudu", "Open to enjoy riding!!!"), (shown.app, shown.summary, shown.body));
        Assert.Contains("default", shown.actions);
        // "Later" is due 0.6 seconds after sending, so for a while it is the only one kept.
        Assert.True(Pump(() => DesktopNotifications.Pending().Select(e => e.title).SequenceEqual(new[] { "Later" })), "the shown one should leave the kept list; the later one waits in it");
        Assert.True(Pump(() => service.Count == 2), "the later reminder was not shown at its time");

        Assert.Null(notifications.GetLastIntent());
        var clicked = new List<string>();
        notifications.Clicked += i => { lock (clicked) clicked.Add(i.title); };
        // Three clicks are sent but only the last may count: 12345 was not handed out, and 41 is
        // the first reminder's id but first comes with an action other than "default".
        service.Click(12345);     // not one of ours
        service.Click(41, "dismiss-ish");
        service.Click(41);
        Assert.True(Pump(() => { lock (clicked) return clicked.Count == 1; }), "the click never reached the game");
        Assert.Equal(new NotificationIntent("Roz Ovudu", "Open to enjoy riding!!!"), notifications.GetLastIntent());
        // Reading the intent uses it up, so a second read finds nothing and the same click can't
        // be acted on twice.
        Assert.Null(notifications.GetLastIntent());
    }

    [Fact]
    public void WithoutASessionBusTheRemindersAreKeptInTheDataFolder()
    {
        // An empty address and one that nothing listens on both fall back to keeping reminders in
        // the folder. The running daemon's address gives the bus version, which holds a connection
        // and so is disposed.
        Assert.IsType<DesktopNotifications>(FreedesktopNotifications.ForThisSession(""));
        Assert.IsType<DesktopNotifications>(FreedesktopNotifications.ForThisSession("unix:path=/nonexistent/bus-" + Guid.NewGuid().ToString("N")));
        using var real = FreedesktopNotifications.ForThisSession(address) as IDisposable;
        Assert.IsType<FreedesktopNotifications>(real);
    }
}
