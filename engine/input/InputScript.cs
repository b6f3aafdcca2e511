/*
 * Parses a timed input script into events and replays them into an InputInjector. Parse reads and
 * validates the whole text before it builds the object, so a bad line throws a FormatException and
 * no partial script exists. ApplyDue then walks the events in file order with a cursor that only
 * moves forward, and stops at the first one not yet due. Clicks are split in two: the press goes
 * out at once and the release waits in a queue that a later ApplyDue call drains.
 */
using System.Globalization;

namespace RozOvudu.Engine;

/// <summary>
/// A plain-text script of timed input events, replayed through <see cref="Input.Injected"/>.
/// One event a line: <c>WHEN EVENT ARGS</c>, where WHEN is a frame number ("120" or "f120") or
/// real seconds since start ("2.5s"), and EVENT is one of:
/// <c>key down|up|tap NAME</c>, <c>pointer down|up|move X Y</c> (virtual screen, 1280 x 720, origin
/// top-left), <c>click X Y</c> (down, and up one frame later), <c>wheel D</c>, <c>axis NAME V</c>,
/// <c>tilt V</c>, <c>type TEXT</c>, <c>quit</c>. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Parse fills exactly one of Frame and Seconds, which decides the clock the event is tested
    /// against. Line counts from 1, for error messages.
    /// </summary>
    public readonly record struct Event(int Line, int? Frame, double? Seconds, string Verb, string[] Args);

    private readonly List<Event> events;
    private int next;

    public IReadOnlyList<Event> Events => events;

    private InputScript(List<Event> events) => this.events = events;

    /// <summary>
    /// Turns true once the last event has been applied; the release of a final click may still be
    /// queued then, and needs one more ApplyDue call with a later frame.
    /// </summary>
    public bool Finished => next >= events.Count;

    public static InputScript Parse(string text)
    {
        var list = new List<Event>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw new FormatException($"input script line {i + 1}: expected 'WHEN EVENT ...', got '{line}'");
            int? frame = null;
            double? secs = null;
            var when = parts[0];
            // The trailing s picks the clock: "2.5s" gives 2.5 seconds, while "120" and "f120"
            // both give frame 120. Negative values match neither branch and throw.
            if (when.EndsWith('s') && double.TryParse(when[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0) secs = s;
            else if (int.TryParse(when.TrimStart('f'), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0) frame = f;
            else throw new FormatException($"input script line {i + 1}: '{when}' is neither a frame number nor seconds like 2.5s");
            var verb = parts[1].ToLowerInvariant();
            // Typed text is cut from the line itself, not from the split parts, so inner runs of
            // spaces survive: "10 type a  b" yields one argument, "a  b".
            var args = verb == "type" ? new[] { line[(line.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length)..].TrimStart() } : parts[2..];
            var ev = new Event(i + 1, frame, secs, verb, args);
            Validate(ev);
            list.Add(ev);
        }
        // Stable order by time; frame and second events are merged as they come due.
        return new InputScript(list);
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>
    /// Lets Apply index and parse arguments without checks of its own. A new verb needs a case in
    /// both: here an unknown one throws, there it would pass silently.
    /// </summary>
    private static void Validate(Event e)
    {
        string Err(string msg) => $"input script line {e.Line}: {msg}";
        switch (e.Verb)
        {
            case "key":
                if (e.Args.Length != 2 || e.Args[0] is not ("down" or "up" or "tap")) throw new FormatException(Err("use 'key down|up|tap NAME'"));
                // Names match in any case, but a bare number is read as the enum's value: "1"
                // means Backspace, and the digit key is "Alpha1".
                if (!Enum.TryParse<KeyCode>(e.Args[1], true, out _)) throw new FormatException(Err($"unknown key '{e.Args[1]}'"));
                break;
            case "pointer":
                if (e.Args.Length != 3 || e.Args[0] is not ("down" or "up" or "move") || !Num(e.Args[1]) || !Num(e.Args[2]))
                    throw new FormatException(Err("use 'pointer down|up|move X Y'"));
                break;
            case "click":
                if (e.Args.Length != 2 || !Num(e.Args[0]) || !Num(e.Args[1])) throw new FormatException(Err("use 'click X Y'"));
                break;
            case "wheel":
            case "tilt":
                if (e.Args.Length != 1 || !Num(e.Args[0])) throw new FormatException(Err($"use '{e.Verb} VALUE'"));
                break;
            case "axis":
                if (e.Args.Length != 2 || !Enum.TryParse<GamepadAxis>(e.Args[0], true, out _) || !Num(e.Args[1])) throw new FormatException(Err("use 'axis LeftX|LeftY|RightX|RightY|LeftTrigger|RightTrigger VALUE'"));
                break;
            case "type":
            case "quit":
                break;
            default:
                throw new FormatException(Err($"unknown event '{e.Verb}'"));
        }
    }

    private static bool Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private readonly List<(int frame, float x, float y)> pendingReleases = new();

    /// <summary>Applies every event due by this frame number and real time.</summary>
    public void ApplyDue(int frame, double realSeconds, InputInjector into)
    {
        // Runs before new events so an earlier click is released before anything else happens this
        // frame, and backwards so RemoveAt does not shift entries still to be visited.
        for (int i = pendingReleases.Count - 1; i >= 0; i--)
        {
            if (pendingReleases[i].frame > frame) continue;
            into.PointerUp(pendingReleases[i].x, pendingReleases[i].y);
            pendingReleases.RemoveAt(i);
        }
        while (next < events.Count)
        {
            var e = events[next];
            // The small tolerance absorbs rounding in the accumulated time. An event that is not
            // due also holds back those after it, even if their own time has passed.
            bool due = e.Frame is { } f ? f <= frame : e.Seconds <= realSeconds + 1e-9;
            if (!due) break;
            // Advancing first means an event that throws is not applied again on the next call.
            next++;
            Apply(e, frame, into);
        }
    }

    private void Apply(Event e, int frame, InputInjector into)
    {
        switch (e.Verb)
        {
            case "key":
                var k = Enum.Parse<KeyCode>(e.Args[1], true);
                if (e.Args[0] == "down") into.KeyDown(k);
                else if (e.Args[0] == "up") into.KeyUp(k);
                else into.KeyTap(k);
                break;
            case "pointer":
                float x = F(e.Args[1]), y = F(e.Args[2]);
                if (e.Args[0] == "down") into.PointerDown(x, y);
                else if (e.Args[0] == "up") into.PointerUp(x, y);
                else into.PointerMove(x, y);
                break;
            case "click":
                into.PointerDown(F(e.Args[0]), F(e.Args[1]));
                // Counts from the frame actually applied: a click written for frame 10 but reached
                // at 12 is released at 13.
                pendingReleases.Add((frame + 1, F(e.Args[0]), F(e.Args[1])));
                break;
            case "wheel": into.Wheel(F(e.Args[0])); break;
            case "tilt": into.Tilt(F(e.Args[0])); break;
            case "axis": into.Axis(Enum.Parse<GamepadAxis>(e.Args[0], true), F(e.Args[1])); break;
            case "type": into.Type(e.Args.Length > 0 ? e.Args[0] : ""); break;
            case "quit": Application.Quit(); break;
        }
    }
}
