using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using RozOvudu.App.Desktop;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.App;

/// <summary>One game per data folder; a link opened while it runs reaches it over the folder's local socket.</summary>
public sealed class SingleInstanceTests
{
    private const string Link = "rozovudu://platform/streamer-challenge?data={}";

    [Fact]
    public async Task ASecondStartHandsItsLinkToTheRunningGameWhichTakesTheDeepLinkPath()
    {
        var data = TestPaths.TempDir();
        var script = Path.Combine(data, "wait.txt");
        // The link arrives at the title; the platform's entry takes it up (into the challenge) once the game reaches it.
        // A headless game runs its clock as fast as its frames go, so its wait for the link is as long as a script may
        // wait: a few real seconds, while the other starts come, can be that many of its own.
        File.WriteAllText(script, $"wait-until get DeepLinks.absoluteURL == \"{Link}\" 3600\nkey Space tap\nwait-until get OrbeloZelko.isRavidoChallenge 60\nwait-real 1\nquit\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { TestPaths.AppDll, "--headless", "--data-dir", data, "--automation", script }) psi.ArgumentList.Add(a);
        using var running = Process.Start(psi)!;
        var runningOut = running.StandardOutput.ReadToEndAsync();
        var runningErr = running.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, SingleInstance.SocketName)), TimeSpan.FromSeconds(60)), "the first game never listened");

            // A damaged link is handed over too, and the running game logs that it ignored it.
            var bad = Subprocess.RunApp(new[] { "--headless", "--data-dir", data, "--link", "not a link" }, window: false);
            Assert.True(bad.ExitCode == 0, bad.Stderr + bad.Stdout);
            var good = Subprocess.RunApp(new[] { "--headless", "--data-dir", data, "--link", Link }, window: false);
            Assert.True(good.ExitCode == 0, good.Stderr + good.Stdout);
            Assert.Contains("the link was handed to it", good.Stdout);

            Assert.True(running.WaitForExit(90_000), "the running game never saw the link");
            Assert.True(running.ExitCode == 0, await runningErr + await runningOut);
            var log = File.ReadAllText(Path.Combine(data, "game.log"));
            Assert.Contains("ignored a link handed over by a second start not a link", log);
            Assert.Contains("a link reached the running game: rozovudu://platform/streamer-challenge?…", log);
            Assert.Contains("[Orbelo] opened with a streamer-challenge link", log);
            Assert.False(File.Exists(Path.Combine(data, SingleInstance.SocketName)), "the socket outlived the game");
        }
        finally
        {
            if (!running.HasExited) running.Kill(true);
        }
    }

    [Fact]
    public void ALinkHandedOverBeforeTheGameListensReachesItsFirstListener()
    {
        var data = TestPaths.TempDir();
        using var first = SingleInstance.TryAcquire(data)!;
        // The second start is told its link was taken while the first game is still starting.
        Assert.True(SingleInstance.HandOver(data, "rozovudu://open?launchtype=Watch", out var error), error);
        Thread.Sleep(200);
        var received = new List<string>();
        first.LinkReceived += l => { lock (received) received.Add(l); };
        Assert.True(SpinWait.SpinUntil(() => { lock (received) return received.Count == 1; }, TimeSpan.FromSeconds(5)), "the early link was lost");
        Assert.True(SingleInstance.HandOver(data, "rozovudu://open?launchtype=Live", out error), error);
        Assert.True(SpinWait.SpinUntil(() => { lock (received) return received.Count == 2; }, TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { "rozovudu://open?launchtype=Watch", "rozovudu://open?launchtype=Live" }, received);
    }

    [Fact]
    public void TheFolderIsHeldOnceAndHostileMessagesAreRefusedWithoutHarm()
    {
        var data = TestPaths.TempDir();
        using var first = SingleInstance.TryAcquire(data)!;
        Assert.NotNull(first);
        var received = new List<string>();
        first.LinkReceived += l => { lock (received) received.Add(l); };
        Assert.Null(SingleInstance.TryAcquire(data));

        foreach (var hostile in new[] { new byte[] { 0xff, 0xfe, (byte)'\n' }, Encoding.ASCII.GetBytes(new string('x', SingleInstance.MaxMessageBytes + 10) + "\n"), Array.Empty<byte>() })
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(Path.Combine(data, SingleInstance.SocketName)));
            if (hostile.Length > 0) s.Send(hostile);
            s.Shutdown(SocketShutdown.Send);
            var reply = new byte[16];
            int n = s.Receive(reply);
            Assert.StartsWith("refused", Encoding.ASCII.GetString(reply, 0, n));
        }
        Assert.True(SingleInstance.HandOver(data, "rozovudu://open?launchtype=Watch", out var error), error);
        Assert.True(SpinWait.SpinUntil(() => { lock (received) return received.Count == 1; }, TimeSpan.FromSeconds(5)));
        Assert.Equal("rozovudu://open?launchtype=Watch", received[0]);

        first.Dispose();
        using var again = SingleInstance.TryAcquire(data);
        Assert.NotNull(again);
    }
}

/// <summary>The desktop entry that makes the game the handler of its links.</summary>
public sealed class DesktopEntryTests
{
    [Fact]
    public void TheEntryStartsThisBuildWithTheLinkAndClaimsTheScheme()
    {
        var home = TestPaths.TempDir();
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
        };
        var r = Subprocess.RunApp(new[] { "--install-desktop-entry" }, window: false, env: env);
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        var entry = File.ReadAllLines(Path.Combine(home, "data", "applications", DesktopEntry.FileName));
        Assert.Contains("MimeType=x-scheme-handler/rozovudu;", entry);
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.EndsWith(" --link %u", exec);
        Assert.Contains(TestPaths.AppDll, exec);

        // Where the desktop's own tool is installed, it now names the game for the scheme.
        if (File.Exists("/usr/bin/xdg-mime"))
        {
            var psi = new ProcessStartInfo("xdg-mime") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "query", "default", "x-scheme-handler/rozovudu" }) psi.ArgumentList.Add(a);
            foreach (var (k, v) in env) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            var answer = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            Assert.Equal(DesktopEntry.FileName, answer);
        }
    }
}
