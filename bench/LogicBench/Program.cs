using System.Diagnostics;
using System.Globalization;
using Stormcover.Autoplay;
using Stormcover.Engine;
using Stormcover.Game.content;

// The game's logic per frame, headless and undrawn, while the bot fights: each level is played
// once to warm up (code, sounds, caches), then again with every engine step timed and its
// allocations counted. Prints one line per level and the busiest level last.
//   dotnet run -c Release --project bench/LogicBench [-- level ...]
var levels = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : Enumerable.Range(0, 20).ToArray();
const double Step = 1.0 / 60.0;
var engine = new GameEngine(new EngineOptions { Seed = 1 });
SceneCatalog.RegisterAll(engine.Scenes);
// One level first to warm the process up; then each level twice.
using var director = new AutoplayDirector(engine, new[] { 0 }.Concat(levels.SelectMany(l => new[] { l, l })).ToArray(), TextWriter.Null, quitWhenDone: true);
director.Begin();
var results = new List<(int Level, double Median, double P99, double Bytes, int Frames, string Play)>();
var steps = new List<double>(16384);
long bytes = 0;
int played = 0;
while (!director.Done)
{
    director.BeforeFrame();
    if (director.Results.Count != played)
    {
        played = director.Results.Count;
        // After the warm-up, every second play of a level is the measured one.
        if (played >= 3 && played % 2 == 1) Report(director.Results[^1]);
    }
    if (director.Done) break;
    bool measure = played >= 2 && played % 2 == 0 && director.Fighting;
    long a = GC.GetAllocatedBytesForCurrentThread();
    long t = Stopwatch.GetTimestamp();
    engine.Step(Step);
    double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    if (!measure) continue;
    bytes += GC.GetAllocatedBytesForCurrentThread() - a;
    steps.Add(ms);
}

void Report(LevelResult r)
{
    if (steps.Count == 0) { Console.WriteLine($"level {r.level}: no fighting frames ({r})"); return; }
    steps.Sort();
    double median = steps[steps.Count / 2], p99 = steps[Math.Min(steps.Count - 1, (int)(steps.Count * 0.99))];
    results.Add((r.level, median, p99, bytes / (double)steps.Count, steps.Count, r.ToString()));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"level {r.level,2}: {steps.Count,5} fighting frames, step ms median {median:F3} p99 {p99:F3}, {bytes / (double)steps.Count,5:F0} bytes per frame  ({r})"));
    steps.Clear();
    bytes = 0;
}

if (results.Count > 0)
{
    var busiest = results.MaxBy(r => r.Median);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"busiest: level {busiest.Level}, step ms median {busiest.Median:F3} p99 {busiest.P99:F3}, {busiest.Bytes:F0} bytes per frame; every level: {results.Average(r => r.Bytes):F0} bytes per frame on average"));
}
