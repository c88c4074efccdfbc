/*
 * Turns the command line into an Options object and hands it to LevelFights.Run, whose return
 * value becomes the exit code: 0 when the measured plays all completed, 1 when one did not, 2 for
 * a bad argument or a profiler option without the profiler build. Arguments are read left to
 * right, so a repeated option keeps its last value, while level numbers add up in the order given.
 */
using System.Globalization;
using Stormcover.Game.content.gameplay;

namespace LogicBench;

public static class Program
{
    public const string Usage = """
        The game's logic per frame, headless and undrawn, while the bot fights.
          dotnet run -c Release --project bench/LogicBench [-- [level ...] [options]]
        Each level (all twenty when none is named) is played with the autoplay bot; every engine
        step is timed and its allocations counted over the frames of the fight (from the level's
        start to its outcome). Plays that warm the process up (the JIT tiers up in the background) are not
        counted. One line per level, the busiest level last.
          --plays N    measured plays of each level (default 2)
          --warmup S   seconds of unmeasured plays before the first measured one (default 10)
          --cold       no warm-up: measure from the first play of a fresh process
          --seed N     seed of the random source (default 1)
          --alloc      list what is allocated while fighting, by type and call site
          --cpu        list where the step's time goes (sampled)
        --alloc and --cpu trace the process through the runtime's event pipe; they need a build
        with the profiler: dotnet run -c Release -p:Profiler=true --project bench/LogicBench -- ...
        """;

    public static int Main(string[] args)
    {
        var options = new Options();
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "--plays": options.Plays = Number(args, ref i, 1, 1000); break;
                case "--warmup": options.WarmUpSeconds = Number(args, ref i, 0, 3600); break;
                case "--seed": options.Seed = Number(args, ref i, int.MinValue, int.MaxValue); break;
                case "--alloc": options.Allocations = true; break;
                case "--cpu": options.Cpu = true; break;
                // Measure takes a negative value to mean no warm-up; --warmup cannot give one, as
                // its lower bound is 0. Whichever of the two flags comes last decides.
                case "--cold": options.WarmUpSeconds = -1; break;
                default:
                    if (int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && GameplayScenes.Catalog.Exists(level))
                    {
                        levels.Add(level);
                        break;
                    }
                    Console.Error.WriteLine($"LogicBench: '{a}' is neither a level (0-{GameplayScenes.LevelCount - 1}) nor an option; try --help");
                    return 2;
            }
        }
        // A level named twice is measured twice; with none named the list runs from 0 to
        // LevelCount - 1.
        options.Levels = levels.Count > 0 ? levels : Enumerable.Range(0, GameplayScenes.LevelCount).ToList();
        return LevelFights.Run(options, Console.Out);
    }

    /// <summary>
    /// Takes the value after a flag by moving the caller's index onto it, so Main's own i++ then
    /// steps past it: for --plays 3 at index 0, i becomes 1 and the loop goes on at 2. A missing,
    /// malformed or out-of-range value ends the process with code 2, so the final return is never
    /// reached.
    /// </summary>
    private static int Number(string[] args, ref int i, int min, int max)
    {
        string flag = args[i];
        if (++i < args.Length && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
            return n;
        Console.Error.WriteLine($"LogicBench: {flag} needs a whole number from {min} to {max}");
        Environment.Exit(2);
        return 0;
    }
}

public sealed class Options
{
    public IReadOnlyList<int> Levels { get; set; } = [];
    public int Plays { get; set; } = 2;
    public int Seed { get; set; } = 1;
    public double WarmUpSeconds { get; set; } = 10;
    public bool Allocations { get; set; }
    public bool Cpu { get; set; }
}
