using System.Net.Sockets;
using RozOvudu.Engine;

namespace RozOvudu.App.Automation;

/// <summary>
/// The automation of one run of the game, from the command line: a script file, a loopback
/// socket, or both, feeding one runner that the host calls every frame. Off unless asked for.
/// </summary>
public sealed class AutomationSession : IDisposable
{
    private readonly AutomationRunner runner;
    private readonly AutomationScript? script;
    private readonly AutomationServer? server;
    private readonly bool paceIdleFrames;

    public AutomationServer? Server => server;

    private AutomationSession(AutomationRunner runner, AutomationScript? script, AutomationServer? server, bool paceIdleFrames)
    {
        this.runner = runner;
        this.script = script;
        this.server = server;
        this.paceIdleFrames = paceIdleFrames;
    }

    /// <summary>Null when neither a script nor a port is given. Throws StartupException for a bad script or a busy port.</summary>
    public static AutomationSession? Open(string? scriptPath, int? port, bool headless)
    {
        if (scriptPath == null && port == null) return null;
        var commands = new AutomationCommands();
        AutomationScript? script = null;
        if (scriptPath != null)
        {
            if (!File.Exists(scriptPath)) throw new StartupException($"automation script not found: {scriptPath}");
            try
            {
                script = AutomationScript.Load(scriptPath, commands);
            }
            catch (FormatException ex)
            {
                throw new StartupException(ex.Message);
            }
        }
        var runner = new AutomationRunner(commands);
        AutomationServer? server = null;
        if (port is { } p)
        {
            try
            {
                server = AutomationServer.Start(p, runner);
            }
            catch (SocketException ex)
            {
                throw new StartupException($"the automation socket could not listen on 127.0.0.1:{p}: {ex.Message}");
            }
        }
        // A headless game waiting for socket commands would otherwise spin a core flat out.
        return new AutomationSession(runner, script, server, headless && server != null);
    }

    private bool begun, started;

    /// <summary>Starts the script once the first scene is loaded (call after asking for it).</summary>
    public void Begin() => begun = true;

    /// <summary>The host's per-frame hook.</summary>
    public void PerFrame()
    {
        if (!started)
        {
            // Commands act on the game, so they wait until its first scene has been built.
            if (!begun || !SceneManager.IsRegistered(SceneManager.GetActiveScene().name)) return;
            started = true;
            script?.Start(runner);
        }
        runner.PerFrame();
        if (paceIdleFrames && runner.Idle && script is not { Running: true }) Thread.Sleep(1);
    }

    /// <summary>The run's exit code, given the host's: a script that did not finish is a failure.</summary>
    public int Finish(int hostCode)
    {
        if (script is { Running: true })
        {
            script.Abandon();
            var at = script.Current is { } l ? $" at line {l.Number}: {l.Text}" : "";
            Console.Error.WriteLine($"RozOvudu: the game closed before the automation script finished{at}");
            Debug.LogError($"automation: the game closed before the script finished{at}");
            if (hostCode == 0) hostCode = AutomationScript.FailureExitCode;
        }
        runner.Close();
        return hostCode;
    }

    public void Dispose()
    {
        runner.Close();
        server?.Dispose();
    }
}
