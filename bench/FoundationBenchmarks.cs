using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using RozOvudu.Engine;
using RozOvudu.Foundation;

namespace RozOvudu.Bench;

/// <summary>
/// Start-up and save costs of the game foundation.
/// The start-up figure is a whole process: the built game started headless with an automation
/// script that taps the title and waits for "menuScene", then quits. On the headless clock the
/// 2 s connection check and the 4 s first-load wait are simulated time, so they cost only their
/// frames and the figure is the start-up work itself.
/// dotnet run -c Release --project bench -- --filter '*Foundation*'
/// </summary>
[MemoryDiagnoser]
public class FoundationBenchmarks
{
    private HeadlessHost host = null!;
    private string dataDir = "";
    private string appDll = "";
    private string script = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "rz-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        RozOvudu.Engine.Debug.toConsole = false;
        appDll = FindApp();
        script = Path.Combine(dataDir, "to-menu.txt");
        File.WriteAllText(script, "wait-frames 2\nclick TapToStart\nwait-scene menuScene 30\nquit\n");

        // A started game with every save group written once, as after a cloud load.
        GameRun.ResetStatics();
        DataFolder.Use(Path.Combine(dataDir, "save"));
        host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Title);
        host.StepFrames(3);
        host.Input.PointerDown(640, 420);
        host.Step();
        host.Input.PointerUp(640, 420);
        if (!host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu, 2000))
            throw new InvalidOperationException("the game did not reach the menu");
        SaveEveryGroup();
        SaveManager.SaveAllGameData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolder.Use(null);
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private static void SaveEveryGroup()
    {
        SaveManager.SaveSettings();
        SaveManager.SaveControllerStates();
        SaveManager.SavePlayerStats();
        SaveManager.SavePlayerTerms();
        SaveManager.SavePlayerActions();
        SaveManager.SaveAdStats();
        SaveManager.SaveTutorials();
        SaveManager.SaveSelections();
        SaveManager.SaveSelectedMotorIndex();
        SaveManager.SaveGloves();
        SaveManager.SaveLockInfo();
        SaveManager.SaveStarterKitTime();
        SaveManager.SaveCashPromTime();
        SaveManager.SaveGoldPromTime();
        SaveManager.SaveBikePromTime();
        SaveManager.SaveNotificationIds();
        SaveManager.SaveLanguage();
        SaveManager.SaveMissions();
        SaveManager.SaveAllMotorStats();
    }

    [Benchmark(Description = "every save group written (in memory)")]
    public void SaveAllGroups() => SaveEveryGroup();

    [Benchmark(Description = "every save group written, then SaveAllGameData")]
    public void SaveAllGroupsAndFlush()
    {
        SaveEveryGroup();
        // Something changed, as after a real ride, so the flush writes the file.
        PlayerStats.totalCash++;
        SaveManager.SavePlayerStats();
        SaveManager.SaveAllGameData();
    }

    [Benchmark(Description = "process start to menuScene, tap scripted (headless)")]
    public int ProcessStartToMenu()
    {
        var save = Path.Combine(dataDir, "proc-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { appDll, "--headless", "--automation", script, "--data-dir", save }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}");
        return p.ExitCode;
    }

    private static string FindApp()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "RozOvudu.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(d.FullName, "app", "bin", config, "net10.0", "RozOvudu.dll");
                if (File.Exists(dll)) return dll;
            }
            throw new FileNotFoundException("build the app first: dotnet build -c Release app");
        }
        throw new DirectoryNotFoundException("repository root not found");
    }
}
