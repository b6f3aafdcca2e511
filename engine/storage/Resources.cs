namespace RozOvudu.Engine;

/// <summary>
/// Assets by path under the build's assets folder (copied beside the executable). A missing asset
/// is logged once and answered with null, never an exception.
/// </summary>
public static class Resources
{
    private static string? root;
    private static readonly HashSet<string> reportedMissing = new();

    public static string Root
    {
        get => root ??= FindRoot();
        set => root = value;
    }

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("ROZOVUDU_ASSETS");
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree (tests, tools): walk up to the repository's assets folder.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "RozOvudu.sln"))) return candidate;
        }
        return beside;
    }

    /// <summary>The full path of an asset, or null when it is not there. Paths may not leave the assets folder.</summary>
    public static string? PathOf(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootFull = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public static bool Exists(string relative) => PathOf(relative) != null;

    /// <summary>The names of the folders directly under an assets folder, sorted; none when it is not there.</summary>
    public static IReadOnlyList<string> Folders(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootFull = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!(full + Path.DirectorySeparatorChar).StartsWith(rootFull, StringComparison.Ordinal) || !Directory.Exists(full)) return Array.Empty<string>();
        var names = Directory.GetDirectories(full).Select(Path.GetFileName).OfType<string>().ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static string? LoadText(string relative) => Read(relative, File.ReadAllText);

    public static byte[]? LoadBytes(string relative) => Read(relative, File.ReadAllBytes);

    private static T? Read<T>(string relative, Func<string, T> read) where T : class
    {
        var p = PathOf(relative);
        if (p == null) { ReportMissing(relative); return null; }
        try
        {
            return read(p);
        }
        catch (IOException ex)
        {
            Debug.LogError($"Resources: cannot read {relative}: {ex.Message}");
            return null;
        }
    }

    private static void ReportMissing(string relative)
    {
        lock (reportedMissing)
            if (!reportedMissing.Add(relative)) return;
        Debug.LogWarning($"Resources: asset not found: {relative}");
    }
}
