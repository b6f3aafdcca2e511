/*
 * Turns the words of the command line into one AppOptions object. Parse walks the arguments once
 * from left to right, sets a property for each option it knows, and checks the combinations after
 * the walk. The setters are private, so callers get a finished object that they can only read. Bad
 * input surfaces as an ArgumentException whose message names the option at fault.
 */
using System.Globalization;

namespace RozOvudu.App;

/// <summary>The command line of the executable.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given. Parse lets no number below 1 through, so a value here
    /// is a usable frame count.
    /// </summary>
    public int? Frames { get; private set; }
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public string? InputFile { get; private set; }
    public string? AutomationFile { get; private set; }
    /// <summary>
    /// Null means no port was asked for, which differs from 0, a valid request for a free port.
    /// </summary>
    public int? AutomationPort { get; private set; }
    public string StartScene { get; private set; } = GameScenes.Title;
    public string? Link { get; private set; }
    public bool Help { get; private set; }
    public bool InstallDesktopEntry { get; private set; }

    public const string Usage = """
        Usage: RozOvudu [options]
          --headless             run without a window (fixed 60 fps clock)
          --frames N             run N frames, then close cleanly
          --data-dir DIR         keep the save, game.log and local services' data in DIR
          --screenshot FILE      with --frames: write the last frame as a PNG
          --input FILE           replay a script of timed input events
          --automation FILE      run a script of automation commands (tests, bug reports)
          --automation-port PORT take automation commands on 127.0.0.1:PORT (a testing
                                 tool; loopback only; 0 picks a free port)
          --scene NAME           start on another scene (development)
          --link URL             open the game with a link (a challenge or tournament); with
                                 the game already running on the data folder, hand it the link
          --install-desktop-entry  register the game as the handler of rozovudu:// links
          --help                 show this text
        """;

    /// <summary>
    /// Stops at the first bad argument. When an option with a value is repeated, the last one wins.
    /// </summary>
    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the word after the option and moves the loop's own index past it. For
            // "--frames 5 --headless", i goes from 0 to 1 here, and the loop's i++ then lands on
            // "--headless". The word is taken as it stands, even if it starts with dashes.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    // The invariant culture makes parsing independent of the machine's locale.
                    // "0", "-3", "1.5" and numbers too large for an int all end in the exception.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new ArgumentException("--frames needs a whole number of at least 1");
                    o.Frames = n;
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--input": o.InputFile = Value(); break;
                case "--automation": o.AutomationFile = Value(); break;
                case "--automation-port":
                    // Both ends are allowed, so 0 and 65535 pass while -1 and 65536 are refused.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) || p is < 0 or > 65535)
                        throw new ArgumentException("--automation-port needs a port number");
                    o.AutomationPort = p;
                    break;
                case "--scene": o.StartScene = Value(); break;
                case "--link": o.Link = Value(); break;
                case "--install-desktop-entry": o.InstallDesktopEntry = true; break;
                // Help does not end the walk, so an unknown option after it still throws.
                case "--help":
                case "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // Checked after the loop so that order does not matter: "--screenshot a.png --frames 10"
        // and the reverse both pass.
        if (o.Screenshot != null && o.Frames == null) throw new ArgumentException("--screenshot needs --frames N");
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs a window; drop --headless");
        return o;
    }
}
