using RozOvudu.Engine;

namespace RozOvudu.App.Automation;

/// <summary>
/// A plain-text file of automation commands, one a line, run in order from the frame loop.
/// Blank lines and lines starting with # are skipped. Every line is checked before the first one
/// runs. The first failing command stops the script: its line and error go to the console and
/// the log, and the game closes with <see cref="FailureExitCode"/>.
/// </summary>
public sealed class AutomationScript
{
    public const int FailureExitCode = 5;

    public readonly record struct Line(int Number, string Text);

    private readonly List<Line> lines;
    private readonly string name;
    private AutomationRunner? runner;
    private int next;

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>Every command ran and answered ok.</summary>
    public bool Finished { get; private set; }

    /// <summary>The failing line and its error, once one failed.</summary>
    public string? Failure { get; private set; }

    public bool Running => runner != null && !Finished && Failure == null;

    /// <summary>The line running now (or last run).</summary>
    public Line? Current => next > 0 ? lines[next - 1] : null;

    private AutomationScript(string name, List<Line> lines)
    {
        this.name = name;
        this.lines = lines;
    }

    /// <summary>Reads a script and checks every line; a bad line throws FormatException naming it.</summary>
    public static AutomationScript Parse(string text, AutomationCommands commands, string name = "automation script")
    {
        var list = new List<Line>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var t = raw[i].Trim();
            if (t.Length == 0 || t.StartsWith('#')) continue;
            if (commands.Check(t) is { } problem) throw new FormatException($"{name} line {i + 1}: {problem}: {t}");
            list.Add(new Line(i + 1, t));
        }
        return new AutomationScript(name, list);
    }

    public static AutomationScript Load(string path, AutomationCommands commands) =>
        Parse(File.ReadAllText(path), commands, Path.GetFileName(path));

    /// <summary>Starts feeding the lines to the runner, one after the other.</summary>
    public void Start(AutomationRunner r)
    {
        runner = r;
        Debug.Log($"automation: running {name} ({lines.Count} commands)");
        Feed();
    }

    private void Feed()
    {
        if (next >= lines.Count)
        {
            Finished = true;
            Debug.Log($"automation: {name} finished");
            return;
        }
        var line = lines[next++];
        runner!.Enqueue(line.Text, reply => Answered(line, reply));
    }

    /// <summary>Stops taking answers: the game is closing and the caller reports the unfinished script.</summary>
    public void Abandon() => abandoned = true;

    private bool abandoned;

    private void Answered(Line line, AutomationReply reply)
    {
        if (abandoned) return;
        if (!reply.Ok)
        {
            Failure = $"{name} line {line.Number} failed: {line.Text}: {reply.Error}";
            Console.Error.WriteLine($"RozOvudu: {Failure}");
            Debug.LogError($"automation: {Failure}");
            Application.Quit(FailureExitCode);
            return;
        }
        Debug.Log($"automation: {line.Number} {line.Text} -> {reply.Json}");
        if (line.Text.Split(' ', 2)[0].Equals("quit", StringComparison.OrdinalIgnoreCase))
        {
            Finished = true;
            return;
        }
        Feed();
    }
}
