using System.Diagnostics;

namespace RozOvudu.Bench;

/// <summary>The built game app, run as its own process in a 1280 x 720 Xvfb screen.</summary>
internal static class AppUnderXvfb
{
    public static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RozOvudu.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public static string AppDll()
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            var p = Path.Combine(Repo(), "app", "bin", config, "net10.0", "RozOvudu.dll");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("build the app first (dotnet build app -c Release)");
    }

    /// <summary>Runs the command under xvfb-run and returns what it wrote (standard output, then standard error).</summary>
    public static string Run(IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(args)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }
}
