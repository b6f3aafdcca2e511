/*
 * Turns one line of text into a command that runs over as many frames as it needs. Start has Parse
 * check the words and build a function, and that function's step sequence goes into an
 * AutomationTask. Each Poll advances the sequence by one step: a null step means "still running,
 * come back next frame", and a reply ends the command. Execute drives that loop itself by stepping
 * a host, while AutomationRunner polls from the frame loop. An AutomationException becomes a
 * failure reply in either phase, through Start while parsing and through Poll while running.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using RozOvudu.Engine;
using static RozOvudu.App.Automation.CommandSyntax;

namespace RozOvudu.App.Automation;

/// <summary>
/// The automation commands, by name: waits, input on named widgets, reads of widgets, objects
/// and the game's own state, log marks, screenshots and quitting. Scripts (<c>--automation</c>),
/// the loopback socket (<c>--automation-port</c>) and tests all go through this one layer.
/// <para>
/// A command that spans frames (a wait, a click) is a <see cref="AutomationTask"/> polled once per
/// frame by <see cref="AutomationRunner"/>. In-process, <see cref="Execute"/> runs a command to its
/// end, stepping the headless host it was given for as many frames as the command needs.
/// </para>
/// Widget commands act only through the normal input path (pointer and keys injected at virtual
/// coordinates), so a blocked or disabled widget reacts exactly as it would to a player.
/// </summary>
public sealed class AutomationCommands
{
    private readonly HeadlessHost? host;
    private readonly GameReflection reflection;
    /// <summary>
    /// Log positions by the name given to "mark NAME". They live in this object, so "mark" and
    /// "log-since" must go through the same instance to share a name. Names are case-sensitive, and
    /// reusing one overwrites its position.
    /// </summary>
    private readonly Dictionary<string, int> marks = new(StringComparer.Ordinal);

    /// <summary>Frames a drag takes from press to release.</summary>
    public const int DragFrames = 8;

    /// <summary>
    /// Parse refuses a verb that is not in this table before it reaches its switch, so a new
    /// command needs an entry here as well as a case there. An entry without a case would fall
    /// through to the help answer.
    /// </summary>
    private static readonly (string verb, string usage)[] usages =
    {
        ("wait", "wait SECONDS"),
        ("wait-real", "wait-real SECONDS"),
        ("wait-frames", "wait-frames N"),
        ("wait-scene", "wait-scene NAME TIMEOUT"),
        ("wait-until", "wait-until get|text|visible|enabled|scene ... [==|!=|<|> VALUE] TIMEOUT"),
        ("click", "click WIDGET"),
        ("press", "press WIDGET"),
        ("release", "release WIDGET"),
        ("drag", "drag WIDGET DX DY"),
        ("key", "key NAME down|up|tap"),
        ("type", "type TEXT"),
        ("axis", "axis LeftX|LeftY|RightX|RightY|LeftTrigger|RightTrigger|tilt VALUE|release"),
        ("text", "text WIDGET"),
        ("visible", "visible WIDGET"),
        ("enabled", "enabled WIDGET"),
        ("widgets", "widgets [ROOT]"),
        ("objects", "objects"),
        ("scene", "scene"),
        ("get", "get Type.member"),
        ("set", "set Type.member VALUE"),
        ("call", "call Type.Method [ARGS...]"),
        ("screenshot", "screenshot FILE.png"),
        ("mark", "mark [NAME]"),
        ("log-since", "log-since MARK"),
        ("quit", "quit"),
        ("help", "help"),
    };

    /// <param name="host">The headless host that <see cref="Execute"/> steps for commands spanning frames; null when a frame loop polls the tasks.</param>
    /// <param name="extraAssemblies">Further assemblies whose types get, set and call may reach (a test's own singletons).</param>
    public AutomationCommands(HeadlessHost? host = null, IEnumerable<Assembly>? extraAssemblies = null)
    {
        this.host = host;
        // Concat throws on null, hence the empty array when no extra assemblies are given.
        reflection = new GameReflection(GameReflection.GameAssemblies.Concat(extraAssemblies ?? Array.Empty<Assembly>()));
    }

    public static IEnumerable<string> Usages => usages.Select(u => u.usage);

    /// <summary>Runs one command to its end. Commands spanning frames step the host given to the constructor.</summary>
    public AutomationReply Execute(string line)
    {
        // Polls before it steps, so a plain read answers without advancing the game. A click needs
        // three polls with two host steps between them: press, release, answer.
        var task = Start(line);
        while (true)
        {
            if (task.Poll() is { } reply) return reply;
            if (host == null) return AutomationReply.Failure($"'{line.Trim()}' spans frames: give AutomationCommands a host, or run it through an AutomationRunner");
            host.Step();
        }
    }

    /// <summary>Runs one command and throws <see cref="AutomationFailedException"/> if it fails.</summary>
    public AutomationReply Require(string line)
    {
        var r = Execute(line);
        return r.Ok ? r : throw new AutomationFailedException(line.Trim(), r.Error ?? "failed");
    }

    /// <summary>Checks a line's syntax without running it: null when it is a valid command, else the reason.</summary>
    public string? Check(string line)
    {
        // Parse only builds the command and does not run it, so checking leaves the game
        // untouched. Names looked up at run time are not covered: "click Nowhere" passes here and
        // fails when it is polled.
        try
        {
            Parse(line);
            return null;
        }
        catch (AutomationException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>Starts a command; poll the task once per frame until it answers.</summary>
    public AutomationTask Start(string line)
    {
        try
        {
            // The second pair of parentheses creates the step sequence, but an iterator's body
            // does not begin until the first MoveNext. Input is therefore injected, and wait
            // deadlines are set, at the first Poll rather than here.
            return new AutomationTask(line, Parse(line)().GetEnumerator());
        }
        catch (AutomationException ex)
        {
            return AutomationTask.Failed(line, ex.Message);
        }
    }

    /// <summary>
    /// First throws if the verb is missing from the table, so call this only with a verb that Parse
    /// has already found there.
    /// </summary>
    private static AutomationException Usage(string verb) =>
        new($"usage: {usages.First(u => u.verb == verb).usage}");

    /// <summary>
    /// Works in two stages: words are counted and numbers converted now, and the returned function
    /// starts the command later. Keep argument checks outside the returned function, or Check will
    /// no longer report them.
    /// </summary>
    private Func<IEnumerable<AutomationReply?>> Parse(string line)
    {
        var w = Tokenize(line);
        if (w.Count == 0) throw new AutomationException("empty command");
        // The verb is matched without regard to case, while the arguments keep theirs.
        var verb = w[0].ToLowerInvariant();
        var a = w.Skip(1).ToList();
        if (!usages.Any(u => u.verb == verb)) throw new AutomationException($"unknown command '{w[0]}' (try 'help')");

        // Both bounds are inclusive and count the words after the verb.
        void Count(int min, int max)
        {
            if (a.Count < min || a.Count > max) throw Usage(verb);
        }

        switch (verb)
        {
            case "wait":
            {
                Count(1, 1);
                var s = Seconds(a[0], "SECONDS");
                return () => WaitGame(s);
            }
            case "wait-real":
            {
                Count(1, 1);
                var s = Seconds(a[0], "SECONDS");
                return () => WaitReal(s);
            }
            case "wait-frames":
            {
                Count(1, 1);
                var n = WholeNumber(a[0], "N");
                // Refused while parsing, so Check reports an excessive count before a script
                // starts.
                if (n > MaxFrames) throw new AutomationException($"N may be at most {MaxFrames} frames, not {a[0]}");
                return () => WaitFrames(n);
            }
            case "wait-scene":
            {
                Count(2, 2);
                var t = Seconds(a[1], "TIMEOUT");
                return () => WaitScene(a[0], t);
            }
            case "wait-until":
            {
                if (a.Count < 2) throw Usage(verb);
                // The last word is the timeout and everything before it is the condition.
                // "wait-until scene == Title 5" gives a timeout of 5 and the condition words
                // scene, ==, Title.
                var timeout = Seconds(a[^1], "TIMEOUT");
                var cond = Condition.Parse(a.Take(a.Count - 1).ToList(), this);
                return () => WaitUntil(cond, timeout);
            }
            case "click":
                Count(1, 1);
                return () => Click(a[0]);
            case "press":
                Count(1, 1);
                return () => PressOrRelease(a[0], down: true);
            case "release":
                Count(1, 1);
                return () => PressOrRelease(a[0], down: false);
            case "drag":
            {
                Count(3, 3);
                float dx = (float)Number(a[1], "DX"), dy = (float)Number(a[2], "DY");
                return () => Drag(a[0], dx, dy);
            }
            case "key":
            {
                Count(2, 2);
                // The input-script order ("key tap Space") is taken as well.
                var (name, action) = a[0].ToLowerInvariant() is "down" or "up" or "tap" && a[1].ToLowerInvariant() is not ("down" or "up" or "tap") ? (a[1], a[0]) : (a[0], a[1]);
                // The words were swapped only if the first is an action and the second is not.
                // "tap Space" becomes name Space, action tap, but in "up down" both are actions,
                // so the order stands: name up, action down.
                action = action.ToLowerInvariant();
                if (action is not ("down" or "up" or "tap")) throw Usage(verb);
                // KeyCode.None parses as a valid enum name but is no key to press, so it is
                // refused like an unknown one.
                if (!TryEnum(typeof(KeyCode), name, out var k) || (KeyCode)k! == KeyCode.None) throw new AutomationException($"unknown key '{name}'");
                return () => Key((KeyCode)k!, action);
            }
            case "type":
            {
                if (a.Count == 0) throw Usage(verb);
                // The text is the rest of the line as written, or one quoted word.
                var rest = line.TrimStart()[w[0].Length..].Trim();
                // Unquoted text keeps its inner spacing, which the split words would lose: "type a
                // b" types both spaces. Quotes are dropped only when the whole text is one quoted
                // word; in "type say "hi"" there are two words, so the quotes are typed too.
                var text = rest.StartsWith('"') && a.Count == 1 ? a[0] : rest;
                return () => TypeText(text);
            }
            case "axis":
            {
                Count(2, 2);
                // Tilt is handled apart from the GamepadAxis names and is passed on as a null
                // axis.
                bool tilt = a[0].Equals("tilt", StringComparison.OrdinalIgnoreCase);
                object? axis = null;
                if (!tilt && !TryEnum(typeof(GamepadAxis), a[0], out axis)) throw Usage(verb);
                // Null means let go of the axis, which is not the same as setting it to 0.
                float? value = a[1].Equals("release", StringComparison.OrdinalIgnoreCase) ? null : (float)Number(a[1], "VALUE");
                return () => Axis(tilt ? null : (GamepadAxis)axis!, value);
            }
            case "text":
            case "visible":
            case "enabled":
            {
                Count(1, 1);
                // The form is checked now, but the widget is read only when the command runs.
                // Conditions read through the same ReadForm, so "text W" means the same in both.
                var read = ReadForm(w);
                return () => Once(() => AutomationReply.Success(("widget", a[0]), (verb, read())));
            }
            case "widgets":
                Count(0, 1);
                return () => Once(() => Widgets(a.Count == 1 ? a[0] : null));
            case "objects":
                Count(0, 0);
                return () => Once(Objects);
            case "scene":
                Count(0, 0);
                return () => Once(() => AutomationReply.Success(("scene", SceneManager.GetActiveScene().name)));
            case "get":
                Count(1, 1);
                return () => Once(() => AutomationReply.Success(("name", a[0]), ("value", reflection.Get(a[0]))));
            case "set":
                Count(2, 2);
                return () => Once(() => AutomationReply.Success(("name", a[0]), ("value", reflection.Set(a[0], a[1]))));
            case "call":
                if (a.Count < 1) throw Usage(verb);
                return () => Once(() => AutomationReply.Success(("name", a[0]), ("value", reflection.Call(a[0], a.Skip(1).ToList()))));
            case "screenshot":
                Count(1, 1);
                // Checked while parsing, so a wrong extension is reported without waiting for a
                // frame.
                if (!a[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new AutomationException("screenshot writes a PNG: name the file FILE.png");
                return () => Screenshot(a[0]);
            case "mark":
                Count(0, 1);
                return () => Once(() => Mark(a.Count == 1 ? a[0] : null));
            case "log-since":
                Count(1, 1);
                return () => Once(() => LogSince(a[0]));
            case "quit":
                Count(0, 0);
                return () => Once(() =>
                {
                    // This only requests the quit. The success reply still goes out:
                    // AutomationRunner delivers it first, then sees QuitRequested and starts
                    // nothing more.
                    Application.Quit(0);
                    return AutomationReply.Success();
                });
            // Only "help" gets here, because the table check above has turned unknown verbs away
            // and the other verbs have their own case.
            default: // help
                return () => Once(() => AutomationReply.Success(("commands", new JsonArray(usages.Select(u => (JsonNode?)JsonValue.Create(u.usage)).ToArray()))));
        }
    }

    /// <summary>
    /// Wraps an immediate action as a one-step sequence. The action runs inside the first Poll, so
    /// whatever it throws becomes a failure reply there.
    /// </summary>
    private static IEnumerable<AutomationReply?> Once(Func<AutomationReply> f)
    {
        yield return f();
    }

    // ---- reads ----

    /// <summary>A read form (get X, text W, visible W, enabled W, scene) as a function of the current game.</summary>
    internal Func<JsonNode?> ReadForm(IReadOnlyList<string> w)
    {
        // Picks the reader once and returns a function that looks at the game afresh on each call,
        // which is what lets wait-until test it frame after frame. An empty list or a wrong word
        // count falls to the default case and throws.
        var verb = w.Count > 0 ? w[0].ToLowerInvariant() : "";
        switch (verb)
        {
            case "get" when w.Count == 2:
                return () => reflection.Get(w[1]);
            case "text" when w.Count == 2:
                return () => JsonValue.Create(Widget(w[1]).Text);
            case "enabled" when w.Count == 2:
                return () => JsonValue.Create(Widget(w[1]).Enabled);
            case "visible" when w.Count == 2:
                // A widget that does not exist is not visible: waiting for a popup to go works either way.
                return () => JsonValue.Create(Inspector.Find(w[1])?.Visible ?? false);
            case "scene" when w.Count == 1:
                return () => JsonValue.Create(SceneManager.GetActiveScene().name);
            default:
                throw new AutomationException("a condition reads 'get Type.member', 'text WIDGET', 'visible WIDGET', 'enabled WIDGET' or 'scene'");
        }
    }

    private static IUiInspector Inspector =>
        UiInspection.Inspector ?? throw new AutomationException("no widget inspector is registered: the interface is not running");

    private static WidgetInfo Widget(string nameOrPath) =>
        Inspector.Find(nameOrPath) ?? throw new AutomationException($"no widget '{nameOrPath}'");

    /// <summary>
    /// Demands visibility but not that the widget is enabled. A disabled widget still receives the
    /// input, and the reply's "enabled" value tells the caller so.
    /// </summary>
    private static WidgetInfo Shown(string nameOrPath)
    {
        var info = Widget(nameOrPath);
        if (!info.Visible) throw new AutomationException($"widget '{nameOrPath}' is not visible");
        return info;
    }

    internal static JsonObject WidgetJson(WidgetInfo i) => new()
    {
        ["name"] = i.Name,
        ["path"] = i.Path,
        ["text"] = i.Text,
        ["visible"] = i.Visible,
        ["enabled"] = i.Enabled,
        ["rect"] = new JsonObject { ["x"] = i.VirtualRect.X, ["y"] = i.VirtualRect.Y, ["width"] = i.VirtualRect.Width, ["height"] = i.VirtualRect.Height },
    };

    private static AutomationReply Widgets(string? root)
    {
        var inspector = Inspector;
        // Looks the root up first, so a mistyped name is a failure rather than something to be
        // confused with a root that has nothing visible.
        if (root != null && inspector.Find(root) == null) throw new AutomationException($"no widget '{root}'");
        var list = new JsonArray();
        foreach (var i in inspector.Widgets(root))
            if (i.Visible) list.Add(WidgetJson(i));
        return AutomationReply.Success(("widgets", list));
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        // Climbs from the object to its topmost parent, so the names come out leaf first and need
        // reversing: Button, Panel, Canvas becomes "Canvas/Panel/Button".
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static AutomationReply Objects()
    {
        var list = new JsonArray();
        foreach (var go in EngineRuntime.Current.EnumerateObjects())
        {
            var comps = new JsonArray();
            // Leaves out the Transform and components that are no longer alive, so the list can be
            // empty.
            foreach (var c in go.Components)
                if (c is not Transform && c.Alive()) comps.Add(c.GetType().Name);
            list.Add(new JsonObject { ["name"] = go.name, ["path"] = PathOf(go), ["scene"] = go.scene.name, ["components"] = comps });
        }
        return AutomationReply.Success(("objects", list));
    }

    // ---- waits ----

    private static IEnumerable<AutomationReply?> WaitGame(double seconds)
    {
        // The tiny allowance absorbs rounding in summed frame times. At 60 fps "wait 0.1" is due
        // on the sixth frame; a clock reading a hair under 0.1 would otherwise cost a seventh. A
        // wait of 0 answers on the first poll.
        double end = Time.timeAsDouble + seconds - 1e-9;
        while (Time.timeAsDouble < end) yield return null;
        yield return AutomationReply.Success(("waited", seconds));
    }

    private static IEnumerable<AutomationReply?> WaitReal(double seconds)
    {
        // Measured on the real clock, so the number of frames that pass depends on how fast they
        // run.
        double end = Time.realtimeSinceStartupAsDouble + seconds - 1e-9;
        while (Time.realtimeSinceStartupAsDouble < end) yield return null;
        yield return AutomationReply.Success(("waited", seconds));
    }

    private static IEnumerable<AutomationReply?> WaitFrames(int n)
    {
        // Counted from the first poll: at frame 100, "wait-frames 3" answers on the poll that sees
        // frame 103. With 0 it answers at once.
        int end = Time.frameCount + n;
        while (Time.frameCount < end) yield return null;
        yield return AutomationReply.Success(("frames", n));
    }

    private static IEnumerable<AutomationReply?> WaitScene(string name, double timeout)
    {
        double end = Time.realtimeSinceStartupAsDouble + timeout;
        // The scene is compared before the deadline, so a timeout of 0 still succeeds if the scene
        // is already active. The comparison is case-sensitive.
        while (SceneManager.GetActiveScene().name != name)
        {
            if (Time.realtimeSinceStartupAsDouble >= end)
            {
                yield return AutomationReply.Failure($"timed out after {Show(timeout)} s waiting for scene '{name}' (the scene is '{SceneManager.GetActiveScene().name}')");
                yield break;
            }
            yield return null;
        }
        yield return AutomationReply.Success(("scene", name));
    }

    private static IEnumerable<AutomationReply?> WaitUntil(Condition cond, double timeout)
    {
        double end = Time.realtimeSinceStartupAsDouble + timeout;
        while (true)
        {
            // Tested before the deadline is looked at, so the condition gets at least one try, and
            // one that comes true on the last frame still counts.
            var (holds, value, problem) = cond.Test();
            if (holds) break;
            if (Time.realtimeSinceStartupAsDouble >= end)
            {
                // A problem reported by the last test takes precedence over the value, so the
                // timeout message explains why nothing could be compared.
                var last = problem ?? "last value " + JsonValues.Show(value);
                yield return AutomationReply.Failure($"timed out after {Show(timeout)} s waiting until {cond.Text} ({last})");
                yield break;
            }
            yield return null;
        }
        yield return AutomationReply.Success(("condition", cond.Text));
    }

    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- input ----

    private static InputInjector Injected => Input.Injected;

    private static IEnumerable<AutomationReply?> Click(string name)
    {
        var w = Shown(name);
        float x = w.VirtualRect.CenterX, y = w.VirtualRect.CenterY;
        // The press point is kept for the release, so both land on the same spot even if the
        // widget moves or disappears in between.
        Injected.PointerDown(x, y);
        // Ends the frame so that the game sees the press before the release.
        yield return null;
        Injected.PointerUp(x, y);
        // Buttons act on release: answer once the release frame has run.
        yield return null;
        yield return AutomationReply.Success(("widget", name), ("x", x), ("y", y), ("enabled", w.Enabled));
    }

    private static IEnumerable<AutomationReply?> PressOrRelease(string name, bool down)
    {
        // A press needs a shown widget; a release must always let go, even of a widget the press hid.
        var w = down ? Shown(name) : Inspector.Find(name);
        // A release whose widget no longer exists happens at the pointer's current position
        // instead.
        var at = w is { } found ? new System.Numerics.Vector2(found.VirtualRect.CenterX, found.VirtualRect.CenterY) : Input.pointerVirtual;
        // A press leaves the pointer down after the command has answered, so a script must follow
        // it with a release.
        if (down) Injected.PointerDown(at.X, at.Y);
        else Injected.PointerUp(at.X, at.Y);
        yield return null;
        yield return AutomationReply.Success(("widget", name), ("x", at.X), ("y", at.Y), ("enabled", w?.Enabled ?? false));
    }

    private static IEnumerable<AutomationReply?> Drag(string name, float dx, float dy)
    {
        var w = Shown(name);
        float x = w.VirtualRect.CenterX, y = w.VirtualRect.CenterY;
        Injected.PointerDown(x, y);
        yield return null;
        // Moves in equal parts, one per frame: with DX 80 the offsets are 10, 20 and so on up to
        // 80. The last move already reaches the release point, so letting go adds no jump.
        for (int i = 1; i <= DragFrames; i++)
        {
            Injected.PointerMove(x + dx * i / DragFrames, y + dy * i / DragFrames);
            yield return null;
        }
        Injected.PointerUp(x + dx, y + dy);
        yield return null;
        yield return AutomationReply.Success(("widget", name), ("x", x), ("y", y), ("toX", x + dx), ("toY", y + dy));
    }

    private static IEnumerable<AutomationReply?> Key(KeyCode key, string action)
    {
        switch (action)
        {
            // "down" keeps the key held after the answer until an "up" arrives. The default case
            // is "tap", as Parse admits no fourth action.
            case "down": Injected.KeyDown(key); break;
            case "up": Injected.KeyUp(key); break;
            default: Injected.KeyTap(key); break;
        }
        yield return null;
        yield return AutomationReply.Success(("key", key.ToString()), ("action", action));
    }

    private static IEnumerable<AutomationReply?> TypeText(string text)
    {
        // The text is injected in one go, and the yield gives the game a frame to take it in
        // before the command answers.
        Injected.Type(text);
        yield return null;
        yield return AutomationReply.Success(("typed", text));
    }

    private static IEnumerable<AutomationReply?> Axis(GamepadAxis? axis, float? value)
    {
        // A null axis means tilt and a null value means release, which gives four cases. "axis
        // tilt release" arrives with both null, calls ReleaseTilt and answers axis "tilt" with a
        // null value.
        if (axis is { } ax)
        {
            if (value is { } v) Injected.Axis(ax, v);
            else Injected.ReleaseAxis(ax);
        }
        else if (value is { } v) Injected.Tilt(v);
        else Injected.ReleaseTilt();
        yield return null;
        yield return AutomationReply.Success(("axis", axis?.ToString() ?? "tilt"), ("value", value));
    }

    // ---- log, screenshot ----

    private AutomationReply Mark(string? name)
    {
        // The position is also returned, so a caller can pass the number to log-since without
        // naming the mark.
        int m = Debug.Mark();
        if (name != null) marks[name] = m;
        return AutomationReply.Success(("mark", m));
    }

    private AutomationReply LogSince(string mark)
    {
        int from;
        // Names are tried before numbers, so a mark named "5" hides log position 5. Text that is
        // neither a known name nor a whole number of at least 0 fails.
        if (marks.TryGetValue(mark, out var named)) from = named;
        else if (!int.TryParse(mark, NumberStyles.Integer, CultureInfo.InvariantCulture, out from) || from < 0)
            throw new AutomationException($"no mark '{mark}': use a number from 'mark' or a name given to 'mark NAME'");
        var lines = Debug.Since(from);
        const int Limit = 2000;
        var list = new JsonArray();
        // Keeps the newest lines when there are too many: of 2500, the first 500 are skipped and
        // "truncated" is true. Max keeps the skip at 0 for shorter logs.
        foreach (var l in lines.Skip(Math.Max(0, lines.Count - Limit)))
            list.Add(new JsonObject { ["level"] = l.Level.ToString().ToLowerInvariant(), ["message"] = l.Message, ["frame"] = l.Frame });
        // The new mark can be handed to the next log-since, so a caller can follow the log piece
        // by piece.
        return AutomationReply.Success(("lines", list), ("truncated", lines.Count > Limit), ("mark", Debug.Mark()));
    }

    private static IEnumerable<AutomationReply?> Screenshot(string file)
    {
        // Thrown at the first poll, not while parsing, so Check accepts the command in a headless
        // game.
        if (Application.isHeadless) throw new AutomationException("screenshot needs the window: the game is running headless");
        // A relative name is resolved against the process's current directory.
        var request = ScreenCapture.Ask(Path.GetFullPath(file));
        // The next drawn frame writes it; a window that stops drawing must not hang the script.
        for (int i = 0; i < 600 && !request.Done; i++) yield return null;
        // Reached once the request is done or after 600 unanswered polls, about ten seconds at 60
        // fps. An unfinished request is withdrawn before its outcome is read below.
        if (!request.Done) ScreenCapture.Cancel(request);
        yield return request.Ok
            ? AutomationReply.Success(("file", request.Path))
            : AutomationReply.Failure(request.Error ?? $"the screenshot could not be written to {request.Path}");
    }
}

/// <summary>One running command. Poll it once per frame until it answers.</summary>
public sealed class AutomationTask
{
    /// <summary>
    /// Null only in a task made by Failed, which holds its reply from the start. Otherwise this
    /// task owns the sequence and disposes it on answering or being abandoned.
    /// </summary>
    private readonly IEnumerator<AutomationReply?>? steps;

    public string Line { get; }

    /// <summary>The answer once the command has finished; null while it runs.</summary>
    public AutomationReply? Reply { get; private set; }

    public bool Done => Reply != null;

    internal AutomationTask(string line, IEnumerator<AutomationReply?> steps)
    {
        Line = line.Trim();
        this.steps = steps;
    }

    private AutomationTask(string line, AutomationReply reply)
    {
        Line = line.Trim();
        Reply = reply;
    }

    internal static AutomationTask Failed(string line, string error) => new(line, AutomationReply.Failure(error));

    /// <summary>Stops a command whose asker has gone: its steps are ended (their clean-up runs) and it answers no more.</summary>
    internal void Abandon(string why)
    {
        // An answer already given stands. Otherwise the reason becomes the reply, which
        // AutomationRunner collects with its next Poll and delivers like any other.
        if (Reply != null) return;
        Reply = AutomationReply.Failure(why);
        steps?.Dispose();
    }

    /// <summary>Advances the command by one frame's worth; returns the answer when it has finished.</summary>
    public AutomationReply? Poll()
    {
        // Polling again after the end returns the same reply and runs nothing twice.
        if (Reply != null || steps == null) return Reply;
        try
        {
            // A sequence that ends without yielding a reply counts as a plain success. A null step
            // leaves Reply unset, and the command goes on next frame.
            if (!steps.MoveNext()) Reply = AutomationReply.Success();
            else if (steps.Current is { } r) Reply = r;
        }
        catch (AutomationException ex)
        {
            // These messages are written for the caller and pass through unchanged, while other
            // exceptions get their type name in front.
            Reply = AutomationReply.Failure(ex.Message);
        }
        catch (Exception ex)
        {
            // A fault in game code reached by a command must answer, not stop the game.
            Reply = AutomationReply.Failure($"{ex.GetType().Name}: {ex.Message}");
        }
        if (Reply != null) steps.Dispose();
        return Reply;
    }
}
