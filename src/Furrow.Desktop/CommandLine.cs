/*
 * Turns the argument list into one Options object in two stages. Parse walks the arguments from
 * left to right, setting switches itself and passing most options that need a value to Apply,
 * which converts and range-checks that value. Rules that span several options wait until the walk
 * is over, so the order on the command line doesn't matter to them. The first problem found ends
 * the parse with a null result and a message; no half-filled Options gets out. Nothing is printed
 * and no file is touched here.
 */
using System.Globalization;

namespace Furrow.Desktop;

/// <summary>Reads the options; anything unknown or malformed is an error with a message.</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text, not built from the code below: a new option, a changed range or another level
    /// count has to be edited here by hand as well.
    /// </summary>
    public const string Usage = """
        Usage: furrow [options]

          --help               show this text
          --version            print the version
          --data-dir DIR       keep preferences, logs and screenshots in DIR
          --scene NAME         start in scene NAME instead of the start-up scene
          --mode M             choose the mode first: traditional or modern (or 0, 1)
          --level N            choose the level first, numbered as the menu shows them (1 = first)
          --window WxH         window size in pixels (default 1280x720)
          --fullscreen         start in borderless full screen (F11 toggles)
          --frames N           quit after N frames
          --seconds S          quit after S seconds of real time
          --screenshot PATH    save the last frame as PNG when quitting (the screenshot
                               key, F12 unless rebound, saves one during play)
          --record-audio PATH  write everything the game mixed to a WAV file
          --check [DIR]        validate all content (default: the shipped content) and exit
          --configure-traffic [DIR]
                               lay out the traffic networks of the content (default: the
                               shipped content) and save them, then exit
          --autoplay           the autopilot plays the chosen level (--mode, --level) by its
                               guide, in the window so you can watch how it is won
          --headless           no window, no sound device, no display: the fixed 1/60 s clock
                               as fast as the machine allows (with --autoplay: one line per
                               level, exit 0 when won; otherwise run --frames or --seconds of
                               game time)
          --all                with --headless --autoplay: every authored level of both modes
          --write-script FILE  with --autoplay: save the autopilot's inputs for one level as
                               an input script that --input-script replays

        Testing options:
          --content-dir DIR    load content from DIR
          --input-script FILE  replay timed pointer, key and stick events from FILE
                               (the clock then advances 1/60 s a frame)
          --uncapped           do not cap the frame rate (benchmarks)
          --stats              print frame-time figures and the start-up milestones (seconds
                               from the process's start to the engine, the window, the first
                               frame and the first menu frame) when quitting; with --headless
                               --autoplay also each level's speed (benchmarks)

        Exit codes: 0 done, 1 failed, 2 bad options or input script, 3 no usable display,
        4 broken content, 5 another copy of the game is using the same data directory.
        """;

    /// <summary>Parses <paramref name="args"/>; null with <paramref name="error"/> set when they are wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A null list is a caller's mistake and throws; wrong options typed by the player come
        // back through error instead.
        ArgumentNullException.ThrowIfNull(args);
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the value of the current option. It advances the loop's
            // own i, so the loop doesn't then read the value as an option. At the end of the list,
            // or before something starting with "--", it returns null and leaves i alone: in
            // "--scene --stats" the value is missing and --stats is not swallowed. A single dash
            // passes, so "-5" reaches the option's own check.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }
            // Names match exactly, including case, and a value must be a separate argument:
            // "--window=800x600" ends up in the default branch as unknown. A repeated option
            // overwrites its earlier value.
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--check":
                    o.Check = true;
                    // The directory is optional, so its absence is no error, unlike with Value().
                    // "--check --stats" leaves CheckDir untouched and --stats for the next turn.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.CheckDir = args[++i];
                    break;
                case "--configure-traffic":
                    o.ConfigureTraffic = true;
                    // Shares CheckDir with --check; if both are given with a directory, the later
                    // one stays.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.CheckDir = args[++i];
                    break;
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--all":
                    o.All = true;
                    break;
                case "--write-script":
                {
                    string? v = Value();
                    // Catches an empty argument ("") as well as a missing one.
                    if (string.IsNullOrEmpty(v))
                    {
                        error = $"{a} needs a value";
                        return null;
                    }
                    o.WriteScript = v;
                    break;
                }
                // Each name listed here needs its own case in Apply, except --seconds, which is
                // Apply's default: a name added only here would be read as a number of seconds.
                case "--data-dir" or "--content-dir" or "--scene" or "--screenshot" or "--record-audio" or "--input-script" or "--window" or "--frames" or "--seconds" or "--mode" or "--level":
                {
                    string? v = Value();
                    if (string.IsNullOrEmpty(v))
                    {
                        error = $"{a} needs a value";
                        return null;
                    }
                    if (!Apply(o, a, v, out error))
                        return null;
                    break;
                }
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Checked after the loop because --mode may follow --level. Without --mode the traditional
        // limit applies: "--level 15" passes alone, but with "--mode modern" it is refused, as 15
        // is above 14.
        if (o.Level is { } level)
        {
            int max = (o.Mode ?? 0) == 1 ? ModernLevels : TraditionalLevels;
            if (level > max)
            {
                error = $"--level wants 1 to {max} for the {((o.Mode ?? 0) == 1 ? "modern" : "traditional")} mode, not {level}";
                return null;
            }
        }
        if (o.All && !(o.Autoplay && o.Headless))
        {
            error = "--all plays every level headless: use it with --headless --autoplay";
            return null;
        }
        if (o.All && o.Level is not null)
        {
            error = "--all plays every level: leave out --level";
            return null;
        }
        if (o.WriteScript is not null && !o.Autoplay)
        {
            error = "--write-script saves the autopilot's inputs: use it with --autoplay";
            return null;
        }
        if (o.WriteScript is not null && o.All)
        {
            error = "--write-script saves the inputs of one level: leave out --all";
            return null;
        }
        // Without a window there is no close button to end the run, so a limit in frames or
        // seconds is required.
        if (o.Headless && !o.Autoplay && o.Frames is null && o.Seconds is null)
        {
            error = "--headless without --autoplay needs --frames or --seconds";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Upper limits for --level, one per mode. Parse doesn't consult the content, so a higher level
    /// is refused until the number here is raised.
    /// </summary>
    public const int TraditionalLevels = 15;
    public const int ModernLevels = 14;

    /// <summary>
    /// Stores one non-empty value in o. False always comes with a message in error, which Parse
    /// hands on to its caller; paths and scene names are taken as they are, without checking that
    /// they exist.
    /// </summary>
    private static bool Apply(Options o, string name, string v, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--data-dir":
                o.DataDir = v;
                return true;
            case "--content-dir":
                o.ContentDir = v;
                return true;
            case "--scene":
                o.Scene = v;
                return true;
            case "--screenshot":
                o.Screenshot = v;
                return true;
            case "--record-audio":
                o.RecordAudio = v;
                return true;
            case "--input-script":
                o.InputScript = v;
                return true;
            case "--window":
            {
                string[] p = v.Split('x', 'X');
                // NumberStyles.None allows digits only, so signs, spaces and separators fail, as
                // does a number too big for int. "1280x" fails on its empty second part and
                // "1x2x3" on its three parts. Width and height are set only once both are valid.
                if (p.Length == 2 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                    && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
                {
                    o.Width = w;
                    o.Height = h;
                    return true;
                }
                error = $"--window wants WIDTHxHEIGHT between 160x120 and 16384x16384, not '{v}'";
                return false;
            }
            case "--mode":
                // The words are case-sensitive; anything else gives null, which serves as the
                // failure mark below.
                o.Mode = v switch
                {
                    "traditional" or "0" => 0,
                    "modern" or "1" => 1,
                    _ => null,
                };
                if (o.Mode is null)
                    error = $"--mode wants traditional or modern (or 0, 1), not '{v}'";
                return o.Mode is not null;
            case "--level":
                // Only the lower bound is tested here; Parse tests the upper one once the mode is
                // known. The number stays 1-based, and DesktopHost subtracts 1 when it sets the
                // menu's level.
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int lv) && lv >= 1)
                {
                    o.Level = lv;
                    return true;
                }
                error = $"--level wants a level number from 1, not '{v}'";
                return false;
            case "--frames":
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                {
                    o.Frames = n;
                    return true;
                }
                error = $"--frames wants a whole number above 0, not '{v}'";
                return false;
            default:
                // Fractions and exponents are allowed, always with a point as the decimal mark:
                // "2.5" and "1e2" pass. NaN fails s > 0, and infinity needs the IsFinite test,
                // since the time limit would never be reached.
                if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s))
                {
                    o.Seconds = s;
                    return true;
                }
                error = $"--seconds wants a number of seconds above 0, not '{v}'";
                return false;
        }
    }
}
