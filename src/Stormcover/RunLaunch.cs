using System.Globalization;
using Stormcover.Engine;
using Stormcover.Kits.adnetworks;
using Stormcover.Monkey;

namespace Stormcover;

/// <summary>--monkey, --record and --replay: what a launch adds around its frames for them.</summary>
public static class RunLaunch
{
    /// <summary>Frames a monkey plays when --frames does not say: ten minutes of play.</summary>
    public const long DefaultMonkeyFrames = 36_000;

    /// <summary>Files of the data directory a run starts from; a replay starts from the same.</summary>
    private static readonly string[] DataFiles = [PreferenceStore.FileName, AdBehaviour.FileName];

    /// <summary>A recorded or monkey launch fixes its seeds (and the monkey its ad mode) before anything is built.</summary>
    public static LaunchOptions Settle(LaunchOptions o)
    {
        if (!o.Monkey && o.Record is null) return o;
        int seed = o.MonkeySeed ?? o.Seed ?? Environment.TickCount;
        o = o with { Seed = o.Seed ?? seed, MonkeySeed = o.Monkey ? seed : null };
        if (o.Monkey)
        {
            // Ads that fill, fail, hang or are offline: the monkey meets each, chosen by its seed.
            var modes = AdBehaviour.Modes;
            if (o.Ads is null) o = o with { Ads = modes[(int)((uint)seed % (uint)modes.Count)] };
            o = o with { Frames = o.Frames ?? DefaultMonkeyFrames };
        }
        return o;
    }

    /// <summary>The data files as they are before the first frame.</summary>
    public static List<(string, byte[])> SnapshotData(LaunchOptions o)
    {
        var files = new List<(string, byte[])>();
        if (!DataDirectory.TryPrepare(o.DataDir, out string dir, out _)) return files;
        foreach (var name in DataFiles)
        {
            string path = Path.Combine(dir, name);
            try
            {
                if (File.Exists(path)) files.Add((name, File.ReadAllBytes(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return files;
    }

    /// <summary>The flags that rebuild this launch, with the weapon the run really started with.</summary>
    public static List<string> ArgsOf(LaunchOptions o)
    {
        var a = new List<string>();
        void Add(string flag, object? value)
        {
            if (value is null) return;
            a.Add(flag);
            a.Add(Convert.ToString(value, CultureInfo.InvariantCulture)!);
        }
        Add("--seed", o.Seed);
        Add("--ads", o.Ads);
        Add("--scene", o.Scene);
        Add("--level", o.Level);
        if (o.Level is not null || o.Weapon is not null) Add("--weapon", Stormcover.Game.progress.WeaponManager.selectedWeapon);
        Add("--quality", o.Quality);
        Add("--levels", o.LevelsFile is null ? null : Path.GetFullPath(o.LevelsFile));
        if (o.Autoplay) a.Add("--autoplay");
        if (o.Night) a.Add("--night");
        if (o.Headless) a.Add("--headless");
        return a;
    }

    /// <summary>The run's recorder or player, or null when the launch needs neither.</summary>
    public static MonkeyRun? Attach(GameEngine engine, LaunchOptions o, Replay? playback, List<(string, byte[])> files, double step)
    {
        if (playback is not null) return MonkeyRun.Play(engine, playback);
        if (!o.Monkey && o.Record is null) return null;
        var header = new Replay { StepSeconds = step };
        header.Args.AddRange(ArgsOf(o));
        header.Files.AddRange(files);
        return MonkeyRun.Record(engine, header, o.MonkeySeed, mayResize: o.Headless);
    }

    /// <summary>The headless frames of a recorded, monkey or replayed run.</summary>
    public static void RunHeadless(GameEngine engine, MonkeyRun run, Action? bot, long frames, double step)
    {
        for (long n = 0; n < frames && !engine.QuitRequested && !run.Done; n++)
        {
            bot?.Invoke();
            run.BeforeFrame();
            engine.Step(run.StepSeconds(step));
            run.AfterFrame();
        }
    }

    /// <summary>In a window the rules of a frame are checked just before the next one.</summary>
    public static Action<GameEngine> WindowHook(MonkeyRun run, Action? bot)
    {
        bool started = false;
        return _ =>
        {
            if (started) run.AfterFrame();
            started = true;
            bot?.Invoke();
            run.BeforeFrame();
        };
    }

    /// <summary>Ends the run: prints what it found, saves its file, and gives the exit code.</summary>
    public static int Finish(GameEngine engine, LaunchOptions o, MonkeyRun run, int code)
    {
        string? saveTo = o.Record;
        if (run.Monkey is not null && saveTo is null && run.Rules?.CheckAtEnd() is not null)
        {
            DataDirectory.TryPrepare(o.DataDir, out string dir, out _);
            saveTo = Path.Combine(dir, $"monkey-{o.MonkeySeed}.replay");
        }
        var state = run.Finish(run.Playing ? null : saveTo);
        var broken = run.Broken;
        if (run.Playing)
        {
            Console.WriteLine($"replay: {state}");
            var r = run.Replay;
            if (r.Hash is not null)
                Console.WriteLine(r.Hash == state.Hash ? "replay: the same final state as the recording" : $"replay: the recording ended with hash {r.Hash}, this replay differs");
            if (broken is not null) Console.WriteLine($"replay: {broken}" + (r.BrokenFrame == broken.Frame && r.BrokenRule == broken.Rule ? " (as recorded)" : ""));
        }
        else if (run.Monkey is { } m)
        {
            string acts = $"scenes {string.Join(" ", run.Rules?.ScenesSeen ?? [])}, {m.Clicks} clicks, {m.Drags} drags, {m.Presses} presses, {m.Resizes} resizes, {m.FocusLosses} focus losses, peak memory {run.PeakBytesAtStart >> 20} MB at frame {MonkeyRun.StartMemoryFrame} and {run.PeakBytesAtEnd >> 20} MB at the end";
            if (broken is null) Console.WriteLine($"monkey: seed {o.MonkeySeed}, ads {o.Ads}, {run.Replay.Frames} frames, {acts}, no rule broken; {state}");
            else
            {
                Console.WriteLine($"monkey: seed {o.MonkeySeed}, ads {o.Ads}, {run.Replay.Frames} frames, {acts}: {broken}");
                Console.WriteLine($"monkey: the run is saved in {saveTo}; replay it with: stormcover --replay {saveTo}");
                Console.WriteLine($"monkey: {state}");
            }
        }
        if (!run.Playing && o.Record is not null && broken is null) Console.WriteLine($"record: {run.Replay.Frames} frames saved in {o.Record}; {state}");
        return broken is not null ? ExitCodes.RuleBroken : code;
    }

    /// <summary>--replay FILE: rebuilds the launch the file holds, in a data directory of its own, and plays it.</summary>
    public static int Replay(LaunchOptions cmd, Func<LaunchOptions, Replay, int> launch)
    {
        Replay replay;
        try { replay = Monkey.Replay.Load(cmd.Replay!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Monkey.Replay.FormatException)
        {
            Console.Error.WriteLine($"stormcover: {(e is Monkey.Replay.FormatException ? e.Message : $"{cmd.Replay}: {e.Message}")}");
            return ExitCodes.BadInput;
        }
        LaunchOptions o;
        try { o = CommandLine.Parse(replay.Args); }
        catch (CommandLine.UsageException e)
        {
            Console.Error.WriteLine($"stormcover: {cmd.Replay}: its flags are refused: {e.Message}");
            return ExitCodes.BadInput;
        }
        bool own = cmd.DataDir is null;
        string dir = cmd.DataDir ?? Path.Combine(Path.GetTempPath(), $"stormcover-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, _) in replay.Files)
                if (!own && File.Exists(Path.Combine(dir, name)))
                {
                    Console.Error.WriteLine($"stormcover: --replay writes the run's {name} into the data directory, and {dir} has one already: give an empty directory");
                    return ExitCodes.BadInput;
                }
            foreach (var (name, bytes) in replay.Files) File.WriteAllBytes(Path.Combine(dir, name), bytes);
            return launch(o with { Headless = true, DataDir = dir, Stats = cmd.Stats, Frames = replay.Frames }, replay);
        }
        finally
        {
            if (own)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
