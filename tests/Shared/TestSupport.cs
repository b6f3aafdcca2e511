using System.Diagnostics;
using Raylib_cs;

namespace RozOvudu.TestSupport;

/// <summary>Paths, subprocess runs and picture checks shared by the test projects.</summary>
public static class TestPaths
{
    /// <summary>The repository root (the folder holding RozOvudu.sln).</summary>
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "RozOvudu.sln"))) return d.FullName;
            throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>Where tests keep pictures and other files for people to look at after a run.</summary>
    public static string Artifacts(string sub)
    {
        var p = Path.Combine(RepoRoot, "artifacts", sub);
        Directory.CreateDirectory(p);
        return p;
    }

    public static string TempDir()
    {
        var p = Path.Combine(Path.GetTempPath(), "rozovudu-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>The built game beside the test assembly.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "RozOvudu.dll");
}

public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr);

public static class Subprocess
{
    /// <summary>Runs the game with these arguments; with a window it goes under Xvfb when no display is set.</summary>
    public static ProcessResult RunApp(IEnumerable<string> args, bool window, int timeoutSeconds = 120, IReadOnlyDictionary<string, string>? env = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        bool needXvfb = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (needXvfb)
        {
            psi.FileName = "xvfb-run";
            // Window runs go on in parallel across the test assemblies: each starts its search for a
            // free display at a number of its own, so two starts never race for the same one.
            var first = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", first, "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(TestPaths.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return new ProcessResult(p.ExitCode, stdout.Result, stderr.Result);
    }
}

public static class PictureCheck
{
    /// <summary>Distinct colours (coarsely quantised) and the share of the most common one.</summary>
    public static (int distinct, double dominantShare, int width, int height) Analyse(string pngPath)
    {
        var img = Raylib.LoadImage(pngPath);
        try
        {
            if (img.Width == 0) throw new InvalidOperationException($"{pngPath} is not a readable picture");
            var counts = new Dictionary<int, int>();
            int total = 0;
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    int key = (c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    total++;
                }
            return (counts.Count, counts.Values.Max() / (double)total, img.Width, img.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
