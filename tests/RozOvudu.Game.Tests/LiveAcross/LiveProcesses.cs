using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.LiveAcross;

/// <summary>Lines a child process writes, kept as they come, so a test can wait for one.</summary>
public sealed class ProcessOutput
{
    private readonly List<string> lines = new();

    public void Attach(Process p)
    {
        p.OutputDataReceived += (_, e) => Add(e.Data);
        p.ErrorDataReceived += (_, e) => Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
    }

    public string[] Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    /// <summary>The first match of the pattern in a line written so far, or null.</summary>
    public Match? Find(Regex pattern) => Lines.Select(l => pattern.Match(l)).FirstOrDefault(m => m.Success);

    /// <summary>The last lines, without the sound system's complaints under a virtual screen.</summary>
    public string Tail(int count = 40) =>
        string.Join("\n", Lines.Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).TakeLast(count));

}

public static class ChildProcesses
{
    /// <summary>Ends a child and everything it started, and waits for it.</summary>
    public static void End(Process? p)
    {
        if (p == null) return;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10000);
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    /// <summary>Sends a signal by number to one process (15 asks it to stop, 9 kills it).</summary>
    public static void Signal(int pid, int signal)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal.ToString(CultureInfo.InvariantCulture), pid.ToString(CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
    }

    public static bool Alive(int pid) =>
        Directory.Exists("/proc/" + pid) && !SafeRead("/proc/" + pid + "/stat").Contains(") Z ", StringComparison.Ordinal);

    private static string SafeRead(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>The ids of the processes whose command line holds this text (children of the tests only: the text names their folders).</summary>
    public static int[] WithCommandLine(string text)
    {
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            var cmd = SafeRead(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
            if (cmd.Contains(text, StringComparison.Ordinal) && Alive(pid)) found.Add(pid);
        }
        return found.ToArray();
    }

    /// <summary>The direct children of a process with this program name.</summary>
    public static int[] Children(int parent, string name)
    {
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            var stat = SafeRead(Path.Combine(dir, "stat"));
            // pid (comm) state ppid ...
            int close = stat.LastIndexOf(')');
            if (close < 0) continue;
            var comm = stat[(stat.IndexOf('(') + 1)..close];
            var rest = stat[(close + 2)..].Split(' ');
            if (comm == name && rest.Length > 1 && rest[1] == parent.ToString(CultureInfo.InvariantCulture) && rest[0] != "Z") found.Add(pid);
        }
        return found.ToArray();
    }

    /// <summary>Polls a condition until it holds or the time is up; the last answer.</summary>
    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}

/// <summary>
/// One virtual screen for several windows: xvfb-run keeps an X server up for as long as its
/// command (a sleep) runs, and says which display and authority file it made. A session that
/// already has a display uses it.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? xvfb;

    public string Display { get; }
    public string? Authority { get; }

    public VirtualScreen()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own))
        {
            Display = own;
            Authority = Environment.GetEnvironmentVariable("XAUTHORITY");
            return;
        }
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "echo \"$DISPLAY $XAUTHORITY\"; exec sleep 3600" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        var first = xvfb.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(30)) || first.Result is not { } line || !line.StartsWith(':'))
        {
            ChildProcesses.End(xvfb);
            throw new InvalidOperationException("the virtual screen did not start");
        }
        var parts = line.Split(' ', 2);
        Display = parts[0];
        Authority = parts.Length > 1 && parts[1].Length > 0 ? parts[1] : null;
    }

    public void Dispose() => ChildProcesses.End(xvfb);
}

/// <summary>
/// The platform server as its own process (the built server beside the tests), with its own data
/// folder and the SDK settings file it writes. It can be stopped and started again on the same
/// addresses and data.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private static readonly Regex RoleLine = new(@"^\s+(Live|Update|Community|Content|Services)\s+(http://\S+)$");
    private static readonly Regex RelayLine = new(@"media relay: push (rtmp://\S+)CHANNEL");

    private Process? process;
    private string[]? urls;

    public string DataDirectory { get; }
    public string SettingsFile { get; }
    public ProcessOutput Output { get; private set; } = new();

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "RozOvudu.PlatformServer.dll");

    public ServerProcess(string folder)
    {
        DataDirectory = Path.Combine(folder, "server");
        SettingsFile = Path.Combine(folder, "platform-settings.json");
        Start();
    }

    /// <summary>The live API's address (the first role).</summary>
    public string LiveRoot => urls![0];

    /// <summary>The content address, where media and recordings are served.</summary>
    public string ContentRoot => urls![3];

    /// <summary>The relay's push address prefix, or null when the server runs no relay.</summary>
    public string? RelayPublishRoot => Output.Find(RelayLine)?.Groups[1].Value;

    /// <summary>The relay's process id (from its pid file), or 0.</summary>
    public int RelayProcessId
    {
        get
        {
            try
            {
                return int.Parse(File.ReadAllText(Path.Combine(DataDirectory, "relay", "nginx.pid")).Trim(), CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                return 0;
            }
        }
    }

    public int ProcessId => process?.Id ?? 0;

    private void Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll);
        var args = new List<string> { "--data-dir", DataDirectory, "--settings-out", SettingsFile, "--media-relay", "auto", "--quiet" };
        // A restart takes the addresses the first run got, so the games' settings stay right.
        if (urls != null) args.AddRange(new[] { "--urls", string.Join(";", urls) });
        foreach (var a in args) psi.ArgumentList.Add(a);
        Output = new ProcessOutput();
        process = Process.Start(psi) ?? throw new InvalidOperationException("the platform server did not start");
        Output.Attach(process);
        if (!ChildProcesses.WaitFor(() => process.HasExited || Output.Lines.Any(l => l.StartsWith("Data in ", StringComparison.Ordinal)), 60))
            throw new TimeoutException("the platform server did not come up:\n" + Output.Tail());
        if (process.HasExited) throw new InvalidOperationException("the platform server ended at start:\n" + Output.Tail());
        var roles = Output.Lines.Select(l => RoleLine.Match(l)).Where(m => m.Success).Select(m => m.Groups[2].Value).ToArray();
        if (roles.Length != 5) throw new InvalidOperationException("the platform server did not name its addresses:\n" + Output.Tail());
        urls = roles;
    }

    /// <summary>Starts the stopped server again on the same addresses and data.</summary>
    public void StartAgain()
    {
        // The old sockets may take a moment to be free again.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                Start();
                return;
            }
            catch (InvalidOperationException) when (DateTime.UtcNow < until)
            {
                ChildProcesses.End(process);
                Thread.Sleep(250);
            }
        }
    }

    /// <summary>Stops the server the way a person does (Ctrl+C; it stops nginx with it).</summary>
    public void Stop()
    {
        if (process == null) return;
        if (!process.HasExited)
        {
            ChildProcesses.Signal(process.Id, 15);
            if (!process.WaitForExit(20000)) process.Kill(entireProcessTree: true);
        }
        ChildProcesses.End(process);
        process = null;
    }

    public void Dispose()
    {
        Stop();
        // A relay left behind by a server that could not stop it would hold its folder.
        foreach (var pid in ChildProcesses.WithCommandLine(DataDirectory)) ChildProcesses.Signal(pid, 9);
    }
}

/// <summary>
/// One game process in the window on the shared virtual screen, with its own data folder, pointed
/// at the platform server, driven and read through its automation port.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly Regex PortLine = new(@"automation: listening on 127\.0\.0\.1:(\d+)");

    private readonly Process process;
    private readonly TcpClient socket = new();
    private readonly StreamReader reader;
    private readonly StreamWriter writer;

    public string Name { get; }
    public string DataDirectory { get; }
    public ProcessOutput Output { get; } = new();
    public int ProcessId => process.Id;

    public GameProcess(string name, string folder, VirtualScreen screen, ServerProcess server)
    {
        Name = name;
        DataDirectory = Path.Combine(folder, name);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { TestPaths.AppDll, "--data-dir", DataDirectory, "--automation-port", "0" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        if (screen.Authority != null) psi.Environment["XAUTHORITY"] = screen.Authority;
        psi.Environment["ZELKO_SDK_SETTINGS"] = server.SettingsFile;
        process = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        Output.Attach(process);
        Match? port = null;
        if (!ChildProcesses.WaitFor(() => process.HasExited || (port = Output.Find(PortLine)) != null, 60) || port == null)
        {
            ChildProcesses.End(process);
            throw new InvalidOperationException($"game {name} did not open its automation port:\n" + Output.Tail());
        }
        socket.Connect("127.0.0.1", int.Parse(port.Groups[1].Value, CultureInfo.InvariantCulture));
        // Every command carries its own time limit; this one only catches a game that hangs.
        socket.ReceiveTimeout = 180000;
        var stream = socket.GetStream();
        reader = new StreamReader(stream, new UTF8Encoding(false));
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    public bool Exited => process.HasExited;

    /// <summary>One command; its answer, ok or not.</summary>
    public JsonObject Send(string command)
    {
        try
        {
            writer.WriteLine(command);
            var line = reader.ReadLine() ?? throw new IOException("the game closed its automation port");
            return JsonNode.Parse(line)!.AsObject();
        }
        catch (IOException e)
        {
            throw new InvalidOperationException($"game {Name} stopped answering at '{command}': {e.Message}\n{Output.Tail()}", e);
        }
    }

    /// <summary>One command that must succeed; its answer.</summary>
    public JsonObject Do(string command)
    {
        var answer = Send(command);
        if (answer["ok"]?.GetValue<bool>() != true)
            throw new Xunit.Sdk.XunitException($"game {Name}: '{command}' failed: {answer["error"]}\n--- its live log ---\n{LiveLog()}");
        return answer;
    }

    public string Text(string widget) => (string?)Do("text " + widget)["text"] ?? "";

    public JsonNode? Get(string member) => Do("get " + member)["value"];

    /// <summary>The visible widgets under a root that show a text: (name, text).</summary>
    public (string name, string text)[] Widgets(string root) =>
        Do("widgets " + root)["widgets"]!.AsArray()
            .Select(w => ((string)w!["name"]!, (string?)w["text"] ?? ""))
            .Where(w => w.Item2.Length > 0).ToArray();

    public string[] Texts(string root) => Widgets(root).Select(w => w.text).Distinct().ToArray();

    /// <summary>The game log's last lines about live features, errors and automation: what explains a failed step.</summary>
    public string LiveLog(int count = 40)
    {
        try
        {
            using var file = new FileStream(Path.Combine(DataDirectory, "game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var text = new StreamReader(file);
            var lines = text.ReadToEnd().Split('\n');
            return string.Join("\n", lines.Where(l => l.Contains("Orbelo", StringComparison.Ordinal) || l.Contains("live video", StringComparison.Ordinal)
                                                  || l.Contains("rror", StringComparison.Ordinal) || l.Contains("xception", StringComparison.Ordinal)
                                                  || l.Contains("automation", StringComparison.Ordinal)).TakeLast(count));
        }
        catch (IOException e)
        {
            return "(no game log: " + e.Message + ")";
        }
    }

    /// <summary>Ends the game at once, as a crash or a closed laptop would.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10000);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                writer.WriteLine("quit");
                process.WaitForExit(5000);
            }
        }
        catch (IOException)
        {
        }
        socket.Dispose();
        ChildProcesses.End(process);
    }
}
