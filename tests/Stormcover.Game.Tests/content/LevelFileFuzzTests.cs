/*
 * Feeds damaged copies of the shipped level file to LevelCatalog.Load, one test case for each kind
 * of mutation. Each copy is written to a temporary levels.json and loaded; its faults must be
 * single lines, and the levels still playable go through WithinBounds. That method checks their
 * numbers against LevelValidator's own limits, so a changed limit is followed here without an
 * edit.
 */
using System.Numerics;
using Stormcover.Game.content.levels;
using Stormcover.Tests.Shared;

namespace Stormcover.Game.Tests.content;

/// <summary>
/// The shipped level file mangled in every way of the mutation table, from a fixed seed: each
/// gives either levels or fault lines, never an exception, and nothing it lets through carries a
/// number the builders could not take.
/// </summary>
public class LevelFileFuzzTests
{
    /// <summary>
    /// Failure messages give the kind and round, which lead back to the same bytes only while seed,
    /// round count and shipped file stay the same.
    /// </summary>
    private const int Seed = 14_000_014;
    private const int Rounds = 40;

    private static readonly byte[] Shipped = File.ReadAllBytes(LevelCatalog.DefaultPath);

    public static TheoryData<string> Kinds => new(FileMutations.Kinds.Select(k => k.Kind));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_mangled_file_gives_levels_or_one_line_faults(string kind)
    {
        string dir = Directory.CreateTempSubdirectory("stormcover-fuzz-").FullName;
        try
        {
            string path = Path.Combine(dir, "levels.json");
            int changed = 0;
            foreach (var (k, round, file) in FileMutations.All(Shipped, Seed, Rounds))
            {
                // The table yields the files of all kinds, so those of the other test cases are
                // skipped.
                if (k != kind) continue;
                // A mutation may happen to leave the bytes as they were, so real changes are
                // counted for the check after the loop.
                if (!file.AsSpan().SequenceEqual(Shipped)) changed++;
                File.WriteAllBytes(path, file);
                LevelCatalog catalog;
                try { catalog = LevelCatalog.Load(path); }
                catch (Exception e)
                {
                    Assert.Fail($"{kind}, round {round}: {e.GetType().Name}: {e.Message}");
                    // Assert.Fail has already thrown, but the compiler needs this to accept that
                    // catalog is assigned below.
                    throw;
                }
                foreach (var fault in catalog.Faults)
                {
                    string line = fault.ToString();
                    Assert.StartsWith("levels.json: ", line);
                    Assert.False(line.Contains('\n'), $"{kind}, round {round}: {line}");
                }
                // Refused levels are passed over, as only playable ones reach the builders.
                for (int i = 0; i < catalog.LevelCount; i++)
                    if (catalog.TryGetPlayable(i, out var level)) WithinBounds(level, $"{kind}, round {round}, level {i}");
            }
            // At least 21 of the 40 rounds must differ from the shipped file, or the case would
            // prove little.
            Assert.True(changed > Rounds / 2, $"only {changed} of {Rounds} rounds of '{kind}' changed the file");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>What a playable level hands the builders and the physics.</summary>
    private static void WithinBounds(LevelDefinition level, string what)
    {
        // NaN fails these comparisons and so does infinity, so no separate check for finite
        // numbers is needed.
        void Point(Vector3 p) => Assert.True(MathF.Abs(p.X) <= LevelValidator.MaxCoordinate && MathF.Abs(p.Z) <= LevelValidator.MaxCoordinate
            && p.Y >= LevelValidator.MinHeight && p.Y <= LevelValidator.MaxHeight, $"{what}: {p}");
        void Size(Vector3 s) => Assert.True(s.X >= LevelValidator.MinSize && s.X <= LevelValidator.MaxSize && s.Y >= LevelValidator.MinSize
            && s.Y <= LevelValidator.MaxSize && s.Z >= LevelValidator.MinSize && s.Z <= LevelValidator.MaxSize, $"{what}: size {s}");
        Assert.InRange(level.Cash, 0, LevelValidator.MaxCash);
        Assert.InRange(level.Props.Count, 0, LevelValidator.MaxProps);
        Assert.InRange(level.Enemies.Count, 0, LevelValidator.MaxEnemies);
        foreach (var p in level.Props)
        {
            Point(p.Position);
            Size(p.EffectiveSize);
        }
        foreach (var e in level.Enemies)
        {
            Point(e.Position);
            Assert.InRange(e.AdvanceTo.Count, 0, LevelValidator.MaxAdvanceSpots);
        }
        // A wave may lack a cover or a barrier, so null is allowed for either.
        foreach (var w in level.Waves)
            foreach (var c in new[] { w.Cover, w.Barrier })
                if (c is not null)
                {
                    Point(c.Position);
                    Size(c.EffectiveSize);
                }
        // The time is checked only for time-based levels; other types may hold any value there.
        if (level.LevelType == Game.gameplay.LevelType.time_based) Assert.InRange(level.TimeInSecondsRequired, 1, LevelValidator.MaxTimeSeconds);
    }
}
