/*
 * Proves LevelValidator's rules by breaking one level at a time. Break makes a changed copy of a
 * shipped level by name, and the main theory writes the whole set to JSON, parses it and looks for
 * the expected fault. Two tests call LevelValidator.ValidateLevel directly, one for a point that
 * is not a number and one for the width of a passage. The expected numbers come from the shipped
 * levels, so editing those can change what a row must say.
 */
using System.Numerics;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.Tests.content;

/// <summary>Broken copies of the shipped file: each fault must name its level and field.</summary>
public class LevelValidatorTests
{
    /// <summary>
    /// Shared by the tests of this class and never changed by them: each breakage is a "with" copy
    /// that leaves the loaded level as it was.
    /// </summary>
    private static readonly IReadOnlyList<LevelDefinition> Shipped = LevelCatalog.Load(LevelCatalog.DefaultPath).Levels;

    private static LevelDefinition Level(int index) => Shipped.Single(l => l.Index == index);

    /// <summary>
    /// Swaps the wave at position i for f's result and keeps the others. A position past the end
    /// changes nothing, so the expected fault would then be missing.
    /// </summary>
    private static LevelDefinition WithWave(LevelDefinition l, int i, Func<WaveDefinition, WaveDefinition> f)
        => l with { Waves = l.Waves.Select((w, k) => k == i ? f(w) : w).ToList() };

    /// <summary>
    /// Works by list position, not by id or wave, and leaves the waves' waveEnemy counts alone.
    /// Moving an enemy to another wave this way therefore puts the counts out of step, as
    /// "waveEnemy above its wave" wants.
    /// </summary>
    private static LevelDefinition WithEnemy(LevelDefinition l, int i, Func<EnemySpawn, EnemySpawn> f)
        => l with { Enemies = l.Enemies.Select((e, k) => k == i ? f(e) : e).ToList() };

    /// <summary>The named breakage applied to the level; null removes the level from the file.</summary>
    private static LevelDefinition? Break(string name, LevelDefinition l) => name switch
    {
        "no waves" => l with { Waves = [] },
        "waveEnemy sum short" => WithWave(l, 0, w => w with { WaveEnemy = w.WaveEnemy - 1 }),
        "waveEnemy above its wave" => WithEnemy(l, l.Enemies.ToList().FindIndex(e => e.Wave == 1), e => e with { Wave = 0 }),
        "waveEnemy zero" => WithWave(l, 0, w => w with { WaveEnemy = 0 }),
        "no destination at the start" => WithWave(l, 0, w => w with { Destination = null }),
        "no destination after the first wave" => WithWave(l, 1, w => w with { Destination = null }),
        "zero time limit" => l with { TimeInSecondsRequired = 0 },
        "headshots above the pellets" => l with { HeadshotsRequired = 11 },
        "headshots above the enemies" => l with { HeadshotsRequired = l.Enemies.Count + 1 },
        "no headshots asked" => l with { HeadshotsRequired = 0 },
        "eleven enemies" => WithWave(l with { Enemies = [.. l.Enemies, l.Enemies[^1] with { Id = "extra" }] }, 2, w => w with { WaveEnemy = w.WaveEnemy + 1 }),
        "wrong map" => l with { Map = LevelMap.town },
        "enemy in a wave that does not exist" => WithEnemy(l, 0, e => e with { Wave = 5 }),
        "two enemies with one id" => WithEnemy(l, 1, e => e with { Id = l.Enemies[0].Id }),
        "helicopter level that auto-runs" => l with { DontAutoRun = false },
        "helicopter level without a helicopter" => l with { Helicopter = null },
        "roof enemy in mid-air" => WithEnemy(l, 1, e => e with { Position = e.Position + new Vector3(0, 2, 0) }),
        "enemy inside a building" => WithEnemy(l, 0, e => e with { Position = new Vector3(-16, 0, 38) }),
        "destination across the water" => WithWave(l, 2, w => w with { Destination = w.Destination! with { Position = new Vector3(-20, 0, -169) } }),
        "destination in the water" => WithWave(l, 0, w => w with { Destination = w.Destination! with { Position = new Vector3(0, 0, -80) } }),
        "rusher advancing into a wall" => WithEnemy(l, 2, e => e with { AdvanceTo = [new Vector3(-16, 0, 16)] }),
        "index twice" => l with { Index = 4 },
        "index out of range" => l with { Index = 20 },
        "level removed" => null,
        "no player start" => l with { PlayerStart = null },
        "empty description" => l with { LevelDescription = " " },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each row gives the breakage, the level it is applied to, the level the fault must name, the
    /// field and part of the message. The two levels differ when the index itself is changed: level
    /// 5 renumbered to 4 makes 4 appear twice and leaves 5 missing, so that breakage has two rows.
    /// An example of the numbers: level 4 has 8 enemies, and one less in its first wave's count
    /// makes the sum 7.
    /// </summary>
    [Theory]
    [InlineData("no waves", 2, 2, "waves", "no waves")]
    [InlineData("waveEnemy sum short", 4, 4, "waves", "waveEnemy adds up to 7 but the level has 8 enemies")]
    [InlineData("waveEnemy above its wave", 7, 7, "waves[1].waveEnemy", "4 but only 3 enemies are in wave 1")]
    [InlineData("waveEnemy zero", 1, 1, "waves[0].waveEnemy", "needs at least 1")]
    [InlineData("no destination at the start", 0, 0, "waves[0].destination", "missing (the player runs there")]
    [InlineData("no destination after the first wave", 10, 10, "waves[1].destination", "missing (the wave change")]
    [InlineData("zero time limit", 9, 9, "timeInSeconds_required", "needs a positive time limit")]
    [InlineData("headshots above the pellets", 12, 12, "headshots_required", "only 10 headshot pellets")]
    [InlineData("headshots above the enemies", 3, 3, "headshots_required", "6 but the level has only 5 enemies")]
    [InlineData("no headshots asked", 18, 18, "headshots_required", "needs at least 1")]
    [InlineData("eleven enemies", 19, 19, "enemies", "11 enemies but the HUD shows at most 10")]
    [InlineData("wrong map", 6, 6, "map", "town but the level is laid out on the harbour map")]
    [InlineData("enemy in a wave that does not exist", 0, 0, "enemies[0].wave", "5 but the level's waves are 0..1")]
    [InlineData("two enemies with one id", 1, 1, "enemies[1].id", "is used by another enemy")]
    [InlineData("helicopter level that auto-runs", 8, 8, "dontAutoRun", "fought from one place")]
    [InlineData("helicopter level without a helicopter", 16, 16, "helicopter", "missing")]
    [InlineData("roof enemy in mid-air", 1, 1, "enemies[1].position", "not on top of a roof")]
    [InlineData("enemy inside a building", 0, 0, "enemies[0].position", "is inside Bakery")]
    [InlineData("destination across the water", 6, 6, "waves[2].destination", "cannot be reached on foot")]
    [InlineData("destination in the water", 15, 15, "waves[0].destination.position", "is in the water")]
    [InlineData("rusher advancing into a wall", 2, 2, "enemies[2].advanceTo[0]", "is inside Hotel")]
    [InlineData("index twice", 5, 4, "index", "appears more than once")]
    [InlineData("index twice", 5, 5, "", "missing from the file")]
    [InlineData("index out of range", 19, 20, "index", "outside 0..19")]
    [InlineData("level removed", 12, 12, "", "missing from the file")]
    [InlineData("no player start", 11, 11, "playerStart", "missing")]
    [InlineData("empty description", 13, 13, "levelDescription", "empty")]
    public void A_broken_copy_names_the_level_and_the_field(string breakage, int broken, int faultLevel, string field, string message)
    {
        // Break returns null for a removed level, and OfType drops nulls, so that level is absent
        // from the file rather than written as null.
        var levels = Shipped.Select(l => l.Index == broken ? Break(breakage, l) : l).OfType<LevelDefinition>().ToList();

        var catalog = LevelCatalog.Parse(LevelJson.Write(levels), "levels.json");

        // Exactly one fault may match level, field and text together. A breakage may cause other
        // faults as well, and those are not looked at.
        var fault = Assert.Single(catalog.Faults, f => f.Level == faultLevel && f.Field == field && f.Message.Contains(message, StringComparison.Ordinal));
        string line = fault.ToString();
        Assert.StartsWith($"levels.json: level {faultLevel}: ", line);
        Assert.DoesNotContain('\n', line);
        // This holds for a level that is missing or out of range too: there is nothing to play
        // under that number.
        Assert.False(catalog.TryGetPlayable(faultLevel, out _));
        // Level 3 serves as the healthy one, except in the row that breaks level 3 itself, where
        // level 2 takes its place.
        int untouched = broken == 3 ? 2 : 3;
        Assert.True(catalog.TryGetPlayable(untouched, out _), string.Join(Environment.NewLine, catalog.Faults));
    }

    /// <summary>
    /// Two texts are compared, the first writing and the writing of what was read back, so a value
    /// lost or altered in reading shows up as a difference. A field that LevelJson.Write leaves out
    /// altogether would not.
    /// </summary>
    [Fact]
    public void The_file_written_back_out_reads_the_same()
    {
        string once = LevelJson.Write(Shipped);
        var again = LevelCatalog.Parse(once, "levels.json");
        Assert.True(again.IsValid, string.Join(Environment.NewLine, again.Faults));
        Assert.Equal(once, LevelJson.Write(again.Levels));
    }

    [Fact]
    public void A_point_that_is_not_a_number_is_a_fault()
    {
        // JSON has no way to write NaN as a number, so the validator is called directly. Single
        // also demands that the bad point is reported once, with no follow-up faults from the
        // geometry checks.
        var level = WithEnemy(Level(0), 0, e => e with { Position = new Vector3(float.NaN, 0, 1) });
        var fault = Assert.Single(LevelValidator.ValidateLevel(level, "levels.json"));
        Assert.Equal("levels.json: level 0: enemies[0].position: not a finite point", fault.ToString());
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3.0f, true)]
    public void A_run_needs_a_way_at_least_two_metres_wide(float gap, bool reachable)
    {
        // A fenced pen in the open west back lots, with one opening of the given width.
        var centre = new Vector3(-50, 0, -100);
        // The front side is 10 m long and split in two around the opening. A gap of 1.5 gives two
        // fences of 4.25 m, a gap of 3 gives two of 3.5 m.
        float side = (10 - gap) / 2;
        PropPlacement Fence(float x, float z, float yaw, float length)
            => new() { Kind = PropKind.fence, Position = new Vector3(x, 0, z), Yaw = yaw, Size = new Vector3(length, 2.2f, 0.15f) };
        var level = Level(19);
        // The level's own props are replaced, so nothing else stands in or near the pen. With a
        // gap of 3, the front fences run from -55 to -51.5 and from -48.5 to -45 in X, and the
        // other three sides are closed.
        level = level with
        {
            Props =
            [
                Fence(-55 + side / 2, -95, 0, side), Fence(-45 - side / 2, -95, 0, side),
                Fence(-50, -105, 0, 10), Fence(-55, -100, 90, 10), Fence(-45, -100, 90, 10),
            ],
        };
        // The run now ends in the middle of the pen, so the opening is the way in. The cover is
        // removed because it was placed for the old destination.
        level = WithWave(level, 0, w => w with { Destination = new Placement { Position = centre }, Cover = null });

        var faults = LevelValidator.ValidateLevel(level, "levels.json");

        // Moving the destination and dropping the props can upset other rules, so only the "cannot
        // be reached" fault of this wave counts.
        Assert.Equal(!reachable, faults.Any(f => f.Field == "waves[0].destination" && f.Message.Contains("cannot be reached", StringComparison.Ordinal)));
    }
}
