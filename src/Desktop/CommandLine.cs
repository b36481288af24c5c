/*
 * Turns the argument array into one options object, or into a single error message when anything
 * is wrong. Parse reads the arguments left to right, checking each value as it is read through the
 * small Parse helpers, which report bad text by throwing FormatException. Only when the whole
 * array is read does it look at combinations, in Conflict, so the order of options on the line
 * does not matter to those checks. The caller gets either an object with a null error or null with
 * a message, never a half-filled object.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The executable's options, parsed from its arguments.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// BalanceCommand prints this text too on bad usage, so it also covers the subcommands, which
    /// Parse itself does not accept: there a bare word such as balance is an unknown option. The
    /// seed and window defaults quoted here are repeated by the initialisers of Seed, Width and
    /// Height and must change with them.
    /// </summary>
    public const string Usage =
        "usage: lifespheres [--headless] [--frames N] [--seed S] [--data-dir DIR] [--window WxH]\n" +
        "                   [--screenshot FILE] [--autoplay [--levels N]] [--demo NAME] [--busy] [--stats]\n" +
        "                   [--scene-changes]\n" +
        "                   [--record FILE | --replay FILE] [--frame-time S] [--offline] [--verbose]\n" +
        "                   [--msaa on|off] [--fps-cap N] [--pass-times]\n" +
        "                   [--dump-frame FILE]\n" +
        "       lifespheres balance [--levels N] [--seed S]\n" +
        "       lifespheres soak [--minutes M] [--seed S] [--replay-dir DIR]\n" +
        "       lifespheres save show FILE\n" +
        "       lifespheres save write FILE      (reads the record as JSON from standard input)\n" +
        "\n" +
        "  --headless         run the frame loop without a window (fixed 1/60 s frames)\n" +
        "  --frames N         stop after N frames and exit 0\n" +
        "  --seed S           seed of the game's random source (default 1)\n" +
        "  --data-dir DIR     persistent data directory (save file, event log)\n" +
        "  --window WxH       window size in pixels (default 540x960)\n" +
        "  --screenshot FILE  save the last frame as a PNG (windowed only); with --autoplay and a directory\n" +
        "                     (DIR/), save the menu, a fight, a purchase, the merge screen and the win panel there\n" +
        "  --autoplay         the game plays itself\n" +
        "  --levels N         with --autoplay: exit 0 once N levels are won\n" +
        "  --record FILE      write the run's starting save and every frame's input to FILE\n" +
        "  --replay FILE      play a recorded run back and check it ends on the same save and state\n" +
        "  --demo NAME        open an engine showcase scene instead of the game\n" +
        "  --busy             the benchmark's busy level: a level in play, full of creatures chasing the player\n" +
        "  --stats            print frame-time figures when the run ends (with the slowest frames and their work)\n" +
        "  --scene-changes    go through boot, PLAY, a win and NEXT, a death and RETRY, PLAY, then quit\n" +
        "  --frame-time S     advance exactly S seconds a frame, whatever the clock says (repeatable windowed runs)\n" +
        "  --offline          headless: the game sees no network (headless runs never probe the real one)\n" +
        "  --verbose          print the details (stack traces) of a fatal error\n" +
        "  --msaa on|off      multisampled edges (default: on with a GPU, off on a software renderer)\n" +
        "  --fps-cap N        frames per second at most in a window (default 60, 0 for no cap)\n" +
        "  --pass-times       windowed: time each drawing pass on its own (waits for the GL after each: slower)\n" +
        "  --dump-frame FILE  windowed, with --frames: write the last frame's meshes and draws to FILE (for the\n" +
        "                     bare raylib program in bench/ to draw the same scene)\n";

    public bool Headless;
    /// <summary>
    /// Null means the option was not given, which differs from 0: --dump-frame is refused without
    /// --frames, yet --frames 0 satisfies that check.
    /// </summary>
    public int? Frames;
    /// <summary>
    /// The default hides whether --seed was given, so Conflict looks for the option in the raw
    /// arguments instead of here.
    /// </summary>
    public int Seed = 1;
    public string DataDir;
    public int Width = 540, Height = 960;
    public string Screenshot;
    public bool Autoplay;
    public string Demo;
    public bool Stats;
    /// <summary>
    /// When set, above 0 and at most 1, as ParseSeconds enforces.
    /// </summary>
    public float? FrameTime;
    public bool Offline;
    public bool Verbose;

    /// <summary>--screenshot naming a directory (ending in a slash, or one that exists) with --autoplay: the bot's moments go there.</summary>
    public string ShotsDirectory => Autoplay && Screenshot != null && (Screenshot.EndsWith('/') || Directory.Exists(Screenshot)) ? Screenshot : null;
    public bool Busy;
    public bool SceneChanges;
    /// <summary>Multisampling asked for on the command line, or null for the machine's default.</summary>
    public bool? Msaa;
    /// <summary>The window's frame cap from the command line (0: none), or null for the game's own (60).</summary>
    public int? FpsCap;
    /// <summary>A diagnostic: the windowed frame timed pass by pass.</summary>
    public bool PassTimes;
    public string DumpFrame;
    public int? Levels;
    public string Record;
    public string Replay;

    /// <summary>The parsed options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static CommandLine Parse(string[] args, ICollection<string> demoNames, out string error)
    {
        var o = new CommandLine();
        error = null;
        // Value also advances i, so an option with a value uses up two arguments in one pass. An
        // option given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and leaves i on it, so the loop's own
            // increment moves past it. The text is taken as it stands, even with a leading dash,
            // which is what lets --seed -5 work. At the end of the array it throws, and the
            // message names the option.
            string Value()
            {
                if (i + 1 >= args.Length) throw new FormatException(a + " needs a value");
                return args[++i];
            }
            // The helpers and cases below throw FormatException to leave from any depth; the catch
            // turns the first one into the error text and ends the parse, so later arguments are
            // not looked at.
            try
            {
                switch (a)
                {
                    case "--headless": o.Headless = true; break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--busy": o.Busy = true; break;
                    case "--scene-changes": o.SceneChanges = true; break;
                    case "--stats": o.Stats = true; break;
                    case "--pass-times": o.PassTimes = true; break;
                    case "--dump-frame":
                        o.DumpFrame = Value();
                        // A shell can pass an empty argument, which Value accepts because it is
                        // present; it is refused here, before it is used as a path.
                        if (o.DumpFrame.Length == 0) throw new FormatException("--dump-frame needs a file name");
                        break;
                    case "--msaa":
                        o.Msaa = Value() switch
                        {
                            "on" => true,
                            "off" => false,
                            var v => throw new FormatException("--msaa needs on or off, not '" + v + "'"),
                        };
                        break;
                    case "--fps-cap":
                        // The minimum of 0 admits the value that switches the cap off.
                        o.FpsCap = ParseInt(a, Value(), 0);
                        break;
                    case "--offline": o.Offline = true; break;
                    case "--verbose": o.Verbose = true; break;
                    case "--frame-time":
                        o.FrameTime = ParseSeconds(a, Value());
                        break;
                    case "--frames":
                        o.Frames = ParseInt(a, Value(), 0);
                        break;
                    case "--seed":
                        // With int.MinValue as the minimum the range test can never fail, so
                        // negative seeds pass.
                        o.Seed = ParseInt(a, Value(), int.MinValue);
                        break;
                    case "--data-dir":
                        o.DataDir = Value();
                        if (o.DataDir.Length == 0) throw new FormatException("--data-dir needs a directory");
                        break;
                    case "--window":
                        (o.Width, o.Height) = ParseSize(Value());
                        break;
                    case "--screenshot":
                        o.Screenshot = Value();
                        if (o.Screenshot.Length == 0) throw new FormatException("--screenshot needs a file name");
                        break;
                    case "--levels":
                        o.Levels = ParseInt(a, Value(), 1);
                        break;
                    case "--record":
                        o.Record = Value();
                        if (o.Record.Length == 0) throw new FormatException("--record needs a file name");
                        break;
                    case "--replay":
                        o.Replay = Value();
                        if (o.Replay.Length == 0) throw new FormatException("--replay needs a file name");
                        break;
                    case "--demo":
                        o.Demo = Value();
                        // Checked while parsing so that a mistyped name fails at once, with the
                        // known names listed in the message.
                        if (!demoNames.Contains(o.Demo))
                            throw new FormatException("unknown demo '" + o.Demo + "' (known: " + string.Join(", ", demoNames) + ")");
                        break;
                    default:
                        throw new FormatException("unknown option '" + a + "'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Headless && o.Screenshot != null)
        {
            // There is no picture without a window; refusing beats silently writing nothing.
            error = "--screenshot needs a window; drop --headless (use xvfb-run on a machine without a display)";
            return null;
        }
        // Conflict's message doubles as the verdict: null means the options go together and the
        // object is handed out.
        error = Conflict(o, args);
        return error == null ? o : null;
    }

    /// <summary>
    /// Returns the first clash found, or null. It takes the raw arguments besides the parsed
    /// options because some fields have defaults: --seed 1 leaves the same Seed as no --seed at
    /// all. A new option that drives the game itself needs its rules here.
    /// </summary>
    private static string Conflict(CommandLine o, string[] args)
    {
        if (o.Levels != null && !o.Autoplay) return "--levels needs --autoplay (it says when the bot stops)";
        if (o.DumpFrame != null && (o.Headless || o.Frames == null)) return "--dump-frame writes a window's last frame: it needs --frames and no --headless";
        if (o.Busy && (o.Autoplay || o.Demo != null)) return "--busy plays the benchmark's own level; drop --autoplay and --demo";
        if (o.SceneChanges && (o.Autoplay || o.Busy || o.Demo != null)) return "--scene-changes drives the game itself; drop --autoplay, --busy and --demo";
        if (o.SceneChanges && o.Record != null) return "--scene-changes wins and dies by shortcuts a recording cannot hold; drop --record";
        if (o.Record != null && o.Demo != null) return "--record records the game, not a showcase scene; drop --demo";
        // From here on the rules concern replays alone.
        if (o.Replay == null) return null;
        if (o.Record != null) return "--record and --replay cannot be used together";
        // The recording brings its seed, screen and every input; anything else would make it play differently.
        foreach (var clash in new[] { "--autoplay", "--seed", "--demo", "--window", "--busy", "--scene-changes" })
            if (args.Contains(clash)) return "--replay plays the recorded input, seed and screen; drop " + clash;
        return null;
    }

    /// <summary>
    /// Parses a whole number of at least min, in the invariant culture so the machine's locale has
    /// no say. Text beyond the range of int fails like any other bad text. For example --levels 0
    /// comes with min 1, parses to 0, and is refused with "a whole number of at least 1".
    /// </summary>
    private static int ParseInt(string option, string s, int min)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new FormatException(option + " needs " + (min == int.MinValue ? "a whole number" : "a whole number of at least " + min) + ", not '" + s + "'");
        return v;
    }

    private static float ParseSeconds(string option, string s)
    {
        // Written as !(v > 0f) because NaN parses as a float and compares false with everything: v
        // <= 0f would let it through. Infinity is caught by the upper bound.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0f) || v > 1f)
            throw new FormatException(option + " needs seconds above 0 and at most 1, not '" + s + "'");
        return v;
    }

    private static (int, int) ParseSize(string s)
    {
        // Either case of x separates the sizes, and exactly two parts must result: 540x960 gives
        // 540 and 960, while 540x leaves an empty second part that fails to parse.
        // NumberStyles.None admits digits only, so signs and spaces are refused. Each failure
        // falls through to the one message below.
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException("--window needs WIDTHxHEIGHT in pixels (64 to 16384), not '" + s + "'");
    }
}
