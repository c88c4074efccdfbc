/*
 * Turns the argument list into one immutable LaunchOptions record, or throws a UsageException
 * whose message tells the user what is wrong. Parse walks the arguments once, replacing the record
 * with a changed copy for each flag, so a repeated flag's later value wins; the rules about flags
 * that clash run after the loop and so do not depend on their order. Checks that need more than
 * the command line come later: Launcher looks up scene names and AdLaunch the ad mode.
 */
using System.Globalization;

namespace Stormcover;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit was given; a headless run then goes on with long.MaxValue as its limit.
    /// </summary>
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>--quit-file FILE: the window quits once FILE exists.</summary>
    public string? QuitFile { get; init; }
    public bool Stats { get; init; }
    public (int Width, int Height)? Windowed { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Null opens the start-up scene, unless Level picks the scene instead.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>A level index, or -1 for "all".</summary>
    public int? Level { get; init; }
    public int? Weapon { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The bot plays as a new player would (--autoplay human).</summary>
    public bool HumanBot { get; init; }
    public bool CheckLevels { get; init; }
    /// <summary>
    /// Null when --check-levels came without a file; Launcher then checks LevelsFile, and passes
    /// null on if that is missing too.
    /// </summary>
    public string? CheckLevelsFile { get; init; }
    /// <summary>A level file to play in place of the shipped one.</summary>
    public string? LevelsFile { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null makes Launcher seed the engine from Environment.TickCount, so such runs differ from one
    /// another.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// A given value is also pinned in the engine by Launcher; null leaves the engine's quality
    /// level alone here.
    /// </summary>
    public int? Quality { get; init; }
    public bool Night { get; init; }
    public bool Help { get; init; }
    /// <summary>The ad networks' mode as given; checked when the networks are set up.</summary>
    public string? Ads { get; init; }
    /// <summary>--monkey [SEED]: random play through every screen, checked by the rules.</summary>
    public bool Monkey { get; init; }
    /// <summary>
    /// Stays null for a bare --monkey, which keeps "no seed given" apart from a seed of 0.
    /// </summary>
    public int? MonkeySeed { get; init; }
    /// <summary>--record FILE: the run's seed, flags and input are saved there.</summary>
    public string? Record { get; init; }
    /// <summary>--replay FILE: plays a recording headless and prints the final state's hash.</summary>
    public string? Replay { get; init; }
    /// <summary>The window loop steps 1/60 s per frame whatever the clock says (repeatable pictures).</summary>
    public bool FixedStep { get; init; }
    /// <summary>Where to write the last frame's triangles, cameras and UI for the bench's reference program.</summary>
    public string? DumpScene { get; init; }
}

/// <summary>Parses the flags; a bad one ends in a single line that says what is wrong.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, not built from the switch in Parse: the ranges for levels, weapons and
    /// quality stand in both places and must be changed together.
    /// </summary>
    public const string Usage = """
        Usage: Stormcover [options]
          --level N|all        go straight into level N (0-19); with --autoplay, all plays every level
          --weapon N           fight with weapon index N (0-11)
          --autoplay [human]   a bot plays; "human" plays at a new player's pace and aim
          --headless           no window: a fixed-step loop (bots, soak runs)
          --frames N           quit after N frames
          --screenshot FILE    save the last drawn frame as PNG
          --quit-file FILE     the window quits once FILE exists (for scripts that drive it)
          --stats              print frame-time and allocation figures at exit
          --windowed WxH       window size (default 1280x720)
          --fullscreen         start in full screen (F11 toggles)
          --scene NAME         open a scene by name (sandbox, range, ...)
          --night              the sandbox starts at night
          --quality N          graphics quality 0-5
          --seed N             seed of the random source
          --data-dir DIR       where preferences and the log live
          --ads MODE           simulated ad networks: fill, nofill, slow, failing, offline,
                               video-only, primary-only (default: ads.json in the data
                               directory, else fill)
          --levels FILE        play the levels of FILE instead of the game's own (checked first)
          --check-levels [F]   validate the level file (F, the --levels file or the game's own) and exit
          --monkey [SEED]      a careless player clicks, drags and presses at random; stops at the first broken rule
          --record FILE        save the run's seed, flags and input to FILE
          --replay FILE        play a recorded run headless and print the hash of its final state
          --fixed-step         the window steps 1/60 s per frame (repeatable pictures)
          --dump-scene DIR     write the last frame's scene for bench/ReferenceDraw
          --help               this text
        """;

    /// <summary>
    /// Parse throws this at the first problem it meets, so one message is reported even if several
    /// flags are bad.
    /// </summary>
    public sealed class UsageException(string message) : Exception(message);

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option. It moves the loop's own i, so the value
            // is not parsed again as an option, while a still holds the option's name for error
            // messages.
            string Next()
            {
                // A value that starts with two dashes counts as missing, so "--scene --stats" is
                // reported and --stats is not swallowed as a scene name. One dash is allowed,
                // which lets "--seed -5" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option '{a}' needs a value");
                return args[++i];
            }
            int Int(string v, int min, int max)
            {
                // Text that is no number, a number too big for an int and one outside the range
                // all end in the same message; both bounds are allowed values.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new UsageException($"option '{a}' takes a whole number from {min} to {max}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames": o = o with { Frames = Int(Next(), 1, int.MaxValue) }; break;
                case "--screenshot": o = o with { Screenshot = Next() }; break;
                case "--quit-file": o = o with { QuitFile = Next() }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--night": o = o with { Night = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--dump-scene": o = o with { DumpScene = Next() }; break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    // The next argument is consumed only if it is one of these two words. Anything
                    // else is left for the loop, so "--autoplay --stats" works and "--autoplay 5"
                    // fails on the unknown option '5'.
                    if (i + 1 < args.Count && args[i + 1] is "human" or "normal") o = o with { HumanBot = args[++i] == "human" };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--scene": o = o with { Scene = Next() }; break;
                case "--data-dir": o = o with { DataDir = Next() }; break;
                case "--levels": o = o with { LevelsFile = Next() }; break;
                case "--ads": o = o with { Ads = Next() }; break;
                case "--record": o = o with { Record = Next() }; break;
                case "--replay": o = o with { Replay = Next() }; break;
                case "--monkey":
                    o = o with { Monkey = true };
                    // Unlike --autoplay, this takes whatever follows without two dashes as the
                    // seed: "--monkey 7" and "--monkey -3" set one, and "--monkey abc" is an
                    // error.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o = o with { MonkeySeed = Int(args[++i], int.MinValue, int.MaxValue) };
                    break;
                case "--weapon": o = o with { Weapon = Int(Next(), 0, 11) }; break;
                case "--seed": o = o with { Seed = Int(Next(), int.MinValue, int.MaxValue) }; break;
                case "--quality": o = o with { Quality = Int(Next(), 0, 5) }; break;
                case "--level":
                    {
                        string v = Next();
                        // The -1 for "all" cannot be typed as a number, since Int refuses anything
                        // below 0.
                        o = o with { Level = v == "all" ? -1 : Int(v, 0, 19) };
                        break;
                    }
                case "--windowed":
                    {
                        string v = Next();
                        var parts = v.Split('x', 'X');
                        // NumberStyles.None accepts digits alone, so signs and spaces are refused.
                        // "1280X720" gives 1280 and 720; "1280x" fails on its empty second part
                        // and "1x2x3" on having three parts.
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 320 || h < 200 || w > 16384 || h > 16384)
                            throw new UsageException($"option '--windowed' takes a size like 1280x720, not '{v}'");
                        o = o with { Windowed = (w, h) };
                        break;
                    }
                case "--check-levels":
                    o = o with { CheckLevels = true };
                    // The file is optional: at the end of the line, or before another flag with
                    // two dashes, CheckLevelsFile stays null.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o = o with { CheckLevelsFile = args[++i] };
                    break;
                default:
                    throw new UsageException($"unknown option '{a}' (try --help)");
            }
        }
        // From here on the flags are checked against each other. The order decides which message
        // is shown when several rules are broken.
        if (o.Monkey && o.Autoplay) throw new UsageException("use either --monkey or --autoplay, not both");
        if (o.Replay is not null && (o.Monkey || o.Autoplay || o.Record is not null || o.Level is not null || o.Scene is not null))
            throw new UsageException("'--replay' takes its flags from the file: add only --data-dir or --stats");
        // The bot moves from level to level by loading scenes itself, which a recording of input cannot repeat.
        if (o.Record is not null && o.Level == -1) throw new UsageException("'--record' plays one level at a time, not '--level all'");
        // A null Level is not equal to -1, so a launch without --level passes. Together with
        // --record, the rule above speaks first, with or without --autoplay.
        if (o.Level == -1 && !o.Autoplay) throw new UsageException("'--level all' needs --autoplay");
        // Nothing is drawn without a window, so there would be no picture to save.
        if (o.Screenshot is not null && o.Headless)
            throw new UsageException("'--screenshot' needs a window and '--headless' has none; drop one of them (xvfb-run -a gives a window without a display)");
        return o;
    }
}
