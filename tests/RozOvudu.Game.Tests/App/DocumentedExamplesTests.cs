/*
 * Takes the examples out of the README files and runs or parses them, so that documentation and
 * game cannot drift apart unnoticed. CommandLines reads the documents and feeds the theory, which
 * starts the game once for each line found, while a separate fact checks that the important
 * examples are among them. The remaining tests compare the shown script with the shipped one and
 * play the shipped demo. Game runs use the repository root as working directory, because the
 * examples name their scripts by relative paths.
 */
using System.Text.RegularExpressions;
using RozOvudu.Engine;
using RozOvudu.TestSupport;

namespace RozOvudu.Game.Tests.App;

/// <summary>Every command line and script the READMEs show runs as written, from the repository root.</summary>
public sealed class DocumentedExamplesTests
{
    private static readonly string[] Documents = { "README.md", "app/Automation/README.md" };

    /// <summary>The indented "dotnet run --project app -- ARGS" lines of a document (the plain set-up command opens a window for good, so it is not one).</summary>
    public static TheoryData<string, string> CommandLines()
    {
        var data = new TheoryData<string, string>();
        // A line counts only with exactly four spaces before the command; deeper indentation is
        // passed over. Trimming matters to the theory, which cuts the command off by its length.
        foreach (var doc in Documents)
            foreach (var line in File.ReadLines(Path.Combine(TestPaths.RepoRoot, doc)))
                if (line.StartsWith("    dotnet run --project app -- ", StringComparison.Ordinal)) data.Add(doc, line.Trim());
        return data;
    }

    /// <summary>
    /// Guards the theory's data: an example that is removed or indented differently would otherwise
    /// just stop being run.
    /// </summary>
    [Fact]
    public void TheDocumentsShowTheExamplesThisTestRuns()
    {
        var lines = CommandLines().Select(row => (string)row[1]).ToList();
        Assert.Contains(lines, l => l.Contains("--input app/examples/demo.txt", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("--automation app/examples/garage.txt", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("--screenshot", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void ADocumentedCommandLineRunsAsWritten(string document, string commandLine)
    {
        var data = TestPaths.TempDir();
        // Splitting at spaces knows no quotes, so a documented argument must not contain a space.
        // "-- --headless --frames 5" gives the three arguments --headless, --frames and 5.
        var args = commandLine["dotnet run --project app -- ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Only the places a run writes to change: a fresh data folder and a picture in the temporary folder.
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--data-dir") args[i + 1] = data;
            // A relative name such as title.png becomes a path inside the data folder, and the
            // check at the end looks for this rewritten path.
            if (args[i] == "--screenshot") args[i + 1] = Path.Combine(data, args[i + 1]);
        }
        if (!args.Contains("--data-dir")) args.AddRange(new[] { "--data-dir", data });
        bool window = !args.Contains("--headless");
        var r = Subprocess.RunApp(args, window, timeoutSeconds: 240, workingDirectory: TestPaths.RepoRoot);
        Assert.True(r.ExitCode == 0, $"{document}: '{commandLine}' exited {r.ExitCode}\n{r.Stderr}\n{Tail(r.Stdout)}");
        // IndexOf gives -1 when the example takes no picture, and the pattern then skips the
        // check.
        if (args.IndexOf("--screenshot") is var s and >= 0) Assert.True(File.Exists(args[s + 1]), "no screenshot was written");
    }

    [Fact]
    public void TheAutomationReadmeShowsTheExampleScriptAsItIsShipped()
    {
        var readme = File.ReadAllText(Path.Combine(TestPaths.RepoRoot, "app/Automation/README.md"));
        // Singleline lets the dot cross line breaks, and the lazy parts stop at the first fenced
        // block after the heading. The captured text keeps its last newline, as the file
        // comparison needs.
        var shown = Regex.Match(readme, "## Example.*?```\n(.*?)```", RegexOptions.Singleline).Groups[1].Value;
        var shipped = File.ReadAllText(Path.Combine(TestPaths.RepoRoot, "app/examples/garage.txt"));
        Assert.Equal(shipped.ReplaceLineEndings("\n"), shown.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void TheShippedDemoReachesARideAndTheReadmesInputSampleParses()
    {
        var data = TestPaths.TempDir();
        var probe = Path.Combine(data, "probe.txt");
        // The demo plays the input while this probe only watches: it waits, requires the city ride
        // within the timeout, and then ends the run.
        File.WriteAllText(probe, "wait-real 20\nwait-until scene == gameCityDay 10\nquit\n");
        var r = Subprocess.RunApp(new[] { "--headless", "--data-dir", data, "--input", "app/examples/demo.txt", "--automation", probe }, window: false,
            workingDirectory: TestPaths.RepoRoot);
        Assert.True(r.ExitCode == 0, r.Stderr + Tail(r.Stdout));

        var readme = File.ReadAllLines(Path.Combine(TestPaths.RepoRoot, "README.md"));
        int start = Array.FindIndex(readme, l => l.StartsWith("    # WHEN EVENT ARGS", StringComparison.Ordinal));
        Assert.True(start >= 0, "the README's input sample is gone");
        // The sample runs from its header to the first line without four leading spaces, so a bare
        // blank line ends it.
        var sample = string.Join("\n", readme.Skip(start).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)).Select(l => l.Trim()));
        Assert.True(InputScript.Parse(sample).Events.Count >= 3);
    }

    /// <summary>
    /// Keeps the last 3000 characters, since the end of the output is closest to the failure.
    /// </summary>
    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;
}
