using System.Diagnostics;
using System.Text;

namespace RozOvudu.App.Desktop;

/// <summary>
/// The desktop entry that makes the game the handler of its links (rozovudu://…): written to the
/// user's applications folder, it starts the game with --link and the address, and a start while
/// the game runs hands the link to the running game. The desktop's own tool then makes it the
/// default handler of the scheme, when the tool is there.
/// </summary>
public static class DesktopEntry
{
    public const string Scheme = "rozovudu";
    public const string FileName = "rozovudu.desktop";

    /// <summary>The user's applications folder (XDG data home).</summary>
    public static string ApplicationsFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "applications");
    }

    /// <summary>The command that starts this very build: the executable itself, or the runtime with the game's assembly.</summary>
    public static IReadOnlyList<string> LaunchCommand()
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var dll = Path.Combine(AppContext.BaseDirectory, "RozOvudu.dll");
        return Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? new[] { process, dll }
            : new[] { process };
    }

    public static string Text(IReadOnlyList<string> command) => new StringBuilder()
        .Append("[Desktop Entry]\n")
        .Append("Type=Application\n")
        .Append("Name=Roz Ovudu\n")
        .Append("Comment=Motorbike traffic riding\n")
        .Append("Exec=").Append(string.Join(' ', command.Select(Quote))).Append(" --link %u\n")
        .Append("Terminal=false\n")
        .Append("Categories=Game;\n")
        .Append("MimeType=x-scheme-handler/").Append(Scheme).Append(";\n")
        .ToString();

    /// <summary>An argument as the desktop entry format quotes it: in double quotes, with its reserved characters escaped.</summary>
    private static string Quote(string arg)
    {
        if (arg.Length > 0 && arg.All(c => char.IsLetterOrDigit(c) || c is '/' or '.' or '-' or '_')) return arg;
        var sb = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c == '%' ? "%%" : c.ToString());
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Writes the entry and asks the desktop to make it the scheme's handler; returns the entry's path.</summary>
    public static string Install(TextWriter report)
    {
        var folder = ApplicationsFolder();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        Engine.AtomicFile.WriteAllText(path, Text(LaunchCommand()));
        report.WriteLine($"RozOvudu: wrote {path}");
        if (Run("xdg-mime", "default", FileName, "x-scheme-handler/" + Scheme))
            report.WriteLine($"RozOvudu: the game now opens {Scheme}:// links");
        else
            report.WriteLine($"RozOvudu: xdg-mime was not there to make the game the default for {Scheme}:// links; the entry names it as a handler");
        Run("update-desktop-database", folder);
        return path;
    }

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
