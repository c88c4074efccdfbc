/*
 * Turns the command line into a LogicOptions and hands it to LogicBench.Run, whose result becomes
 * the exit code. Main walks the arguments after the benchmark name, and Number consumes the value
 * behind a flag by advancing the shared index. Bad input ends the process with code 2 before any
 * benchmark work starts.
 */
using System.Globalization;

namespace Stormcover.Bench;

public static class Program
{
    /// <summary>
    /// The ranges and defaults quoted here are repeated by hand from Main and LogicOptions, so
    /// change them together.
    /// </summary>
    public const string Usage = """
        usage: Stormcover.Bench logic [options]
          Plays a level headless with the autoplay bot and reports the engine step time
          (median, p99) and the bytes allocated per frame over the frames the bot fights,
          after whole warm-up plays of the level.
          --level N      the level to play (0-19; default 8, the busiest)
          --survey       one play of every level, one line each, then the busiest in full
          --plays N      measured plays after the warm-up (default 3)
          --warmup S     seconds the process warms up with unmeasured plays (default 10)
          --seed N       seed of the random source (default 1)
          --alloc        also list the types allocated while fighting (sampled by the runtime)
          --phases       also time the engine's frame systems and each component type
        """;

    public static int Main(string[] args)
    {
        // Asking for help succeeds with 0, while giving no arguments prints the same text but
        // counts as a usage error.
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        if (args[0] != "logic")
        {
            Console.Error.WriteLine($"bench: unknown benchmark '{args[0]}' (try: logic)");
            return 2;
        }
        var options = new LogicOptions();
        // Starts at 1 because args[0] is the benchmark name. A repeated option simply overwrites
        // the earlier value.
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--level": options.Level = Number(args, ref i, 0, 19); break;
                case "--plays": options.Plays = Number(args, ref i, 1, 100); break;
                case "--warmup": options.WarmUpSeconds = Number(args, ref i, 0, 600); break;
                case "--seed": options.Seed = Number(args, ref i, int.MinValue, int.MaxValue); break;
                case "--survey": options.Survey = true; break;
                case "--alloc": options.AllocationTypes = true; break;
                case "--phases": options.Phases = true; break;
                default:
                    Console.Error.WriteLine($"bench: unknown option '{a}'");
                    return 2;
            }
        }
        return LogicBench.Run(options, Console.Out);
    }

    /// <summary>
    /// On return, i sits on the value, so the caller's i++ moves to the next flag.
    /// </summary>
    private static int Number(string[] args, ref int i, int min, int max)
    {
        string flag = args[i];
        // The increment comes first, so a flag at the end of the line fails the length test
        // instead of reading past the array. "--level 20" parses but fails the range test.
        if (++i < args.Length && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
            return n;
        Console.Error.WriteLine($"bench: {flag} needs a whole number from {min} to {max}");
        Environment.Exit(2);
        // Never reached, since Exit does not return; the method still needs a value on this path.
        return 0;
    }
}

/// <summary>
/// Initial values apply when a flag is absent. Ranges are checked only while parsing, so code that
/// sets these directly must keep to them.
/// </summary>
public sealed class LogicOptions
{
    public int Level { get; set; } = 8;
    public int Plays { get; set; } = 3;
    public int Seed { get; set; } = 1;
    public double WarmUpSeconds { get; set; } = 10;
    public bool Survey { get; set; }
    public bool AllocationTypes { get; set; }
    public bool Phases { get; set; }
}
