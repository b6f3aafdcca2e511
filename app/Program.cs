using RozOvudu.App.Automation;
using RozOvudu.App.Desktop;
using RozOvudu.Engine;

namespace RozOvudu.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"RozOvudu: {ex.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.InstallDesktopEntry)
        {
            try
            {
                DesktopEntry.Install(Console.Out);
                return 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"RozOvudu: the desktop entry could not be written ({ex.Message})");
                return 1;
            }
        }
        return Run(options);
    }

    /// <summary>Starts the game with these options and runs it to the end; returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        AutomationSession? automation = null;
        SingleInstance? instance = null;
        try
        {
            DataFolder.Use(options.DataDir);
            instance = SingleInstance.TryAcquire(DataFolder.Path);
            if (instance == null) return HandToRunningGame(options.Link);
            Debug.OpenLogFile(DataFolder.File("game.log"));
            if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
                throw new StartupException($"{noDisplay}; {DisplayCheck.Advice}", exitCode: 3);
            Debug.Log($"Roz Ovudu {Engine.Application.version} starting ({(options.Headless ? "headless" : "window")}); data folder {DataFolder.Path}");

            InputScript? script = null;
            if (options.InputFile != null)
            {
                if (!File.Exists(options.InputFile)) throw new StartupException($"input script not found: {options.InputFile}");
                script = InputScript.Load(options.InputFile);
            }

            var hostOptions = new HostOptions
            {
                Headless = options.Headless,
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                Script = script,
            };
            // Ctrl+C in a terminal closes the game the normal way, so the save is written.
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                Engine.Application.Quit();
            };
            automation = AutomationSession.Open(options.AutomationFile, options.AutomationPort, options.Headless);
            if (automation != null) hostOptions.PerFrame = automation.PerFrame;
            Host host = options.Headless ? new HeadlessHost(hostOptions) : new DesktopHost(hostOptions);
            if (options.Link != null && IsAddress(options.Link, "--link")) RozOvudu.Platform.DeepLinks.absoluteURL = options.Link.Trim();
            // A link opened while the game runs (a second start on this data folder) takes the same deep-link path.
            instance.LinkReceived += link => MainThread.Post(() =>
            {
                if (link.Length == 0) Debug.Log("a second start on this data folder found the game running");
                else if (IsAddress(link, "a link handed over by a second start"))
                {
                    Debug.Log($"a link reached the running game: {RozOvudu.Platform.DeepLinks.ForLog(link)}");
                    RozOvudu.Platform.DeepLinks.Raise(link.Trim());
                }
            });
            RozOvudu.Platform.Notifications.NotificationManager.UseDesktopService();
            GameBoot.Start(options.StartScene);
            automation?.Begin();
            int code = host.Run();
            if (automation != null) code = automation.Finish(code);
            Debug.Log($"Roz Ovudu closed with exit code {code}");
            return code;
        }
        catch (Exception ex) when (ex is StartupException or FormatException or IOException or UnauthorizedAccessException)
        {
            // One line for the person at the terminal; the log keeps the same line.
            bool echo = Debug.toConsole;
            Debug.toConsole = false;
            Debug.LogError($"start-up failed: {ex.Message}");
            Debug.toConsole = echo;
            Console.Error.WriteLine($"RozOvudu: {ex.Message}");
            return (ex as StartupException)?.ExitCode ?? 1;
        }
        finally
        {
            automation?.Dispose();
            instance?.Dispose();
            Debug.CloseLogFile();
        }
    }

    private static bool IsAddress(string link, string from)
    {
        if (Uri.TryCreate(link.Trim(), UriKind.Absolute, out _)) return true;
        Debug.LogWarning($"ignored {from} {RozOvudu.Platform.DeepLinks.ForLog(link)}: it is not an address");
        return false;
    }

    /// <summary>Another game runs on this data folder: it gets the link (if any) and this start ends.</summary>
    private static int HandToRunningGame(string? link)
    {
        if (SingleInstance.HandOver(DataFolder.Path, link ?? "", out var error))
        {
            Console.WriteLine(link != null
                ? "RozOvudu: the game already runs on this data folder; the link was handed to it"
                : "RozOvudu: the game already runs on this data folder");
            return 0;
        }
        Console.Error.WriteLine($"RozOvudu: another game holds the data folder {DataFolder.Path} but did not answer ({error})");
        return 6;
    }
}

public sealed class StartupException(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>Registers the game's scenes and loads the first one, for any host.</summary>
public static class GameBoot
{
    public static void Start(string firstScene)
    {
        GameScenes.RegisterAll();
        SampleScenes.Register();
        Engine.UI.UISample.Register();
        if (!SceneManager.IsRegistered(firstScene)) throw new StartupException($"unknown scene '{firstScene}'");
        // The main scene loads the save; a run that starts past it (--scene) loads it here, so the
        // ride or menu plays on the player's own record and its saves do not overwrite it with defaults.
        if (firstScene != GameScenes.Title && firstScene != GameScenes.Main) Foundation.Globals.InitializeSettings();
        SceneManager.LoadScene(firstScene);
    }
}
