using RozOvudu.App.Automation;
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
        return Run(options);
    }

    /// <summary>Starts the game with these options and runs it to the end; returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        AutomationSession? automation = null;
        try
        {
            DataFolder.Use(options.DataDir);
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
            if (options.Link != null)
            {
                if (Uri.TryCreate(options.Link.Trim(), UriKind.Absolute, out _)) RozOvudu.Platform.DeepLinks.absoluteURL = options.Link.Trim();
                else Debug.LogWarning($"ignored --link {RozOvudu.Platform.DeepLinks.ForLog(options.Link)}: it is not an address");
            }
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
            Debug.CloseLogFile();
        }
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
