/*
 * Holds the shipped level file to its design rules, beyond being valid: variety, rising
 * difficulty, fair sight lines and sensible places for enemies and barrels. The catalog is loaded
 * once and only read. The placement tests collect their problems in a list and assert at the end,
 * so one run names every bad spot instead of stopping at the first. Visible does the sight checks
 * from the map and the level's props.
 */
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.Tests.content;

/// <summary>The level file the game ships: valid, and built the way the game's levels are meant to play.</summary>
public class ShippedLevelsTests
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultPath);

    private static IReadOnlyList<LevelDefinition> Levels => Catalog.Levels;

    private static IEnumerable<LevelDefinition> Where(Func<LevelDefinition, bool> f) => Levels.Where(f);

    [Fact]
    public void The_shipped_file_has_all_twenty_levels_without_a_fault()
    {
        Assert.True(Catalog.IsValid, string.Join(Environment.NewLine, Catalog.Faults));
        // Comparing the sorted numbers with 0 to 19 catches a gap, a duplicate and a surplus level
        // at once.
        Assert.Equal(Enumerable.Range(0, 20), Levels.Select(l => l.Index).Order());
        for (int i = 0; i < 20; i++) Assert.True(Catalog.TryGetPlayable(i, out _), $"level {i}");
    }

    [Fact]
    public void The_levels_cover_every_goal_and_style()
    {
        Assert.True(Where(l => l.LevelType == LevelType.headshots).Count() >= 3);
        var timed = Where(l => l.LevelType == LevelType.time_based).ToList();
        Assert.True(timed.Count >= 3);
        // Both ends are allowed, so 60 and 120 seconds pass.
        Assert.All(timed, l => Assert.InRange(l.TimeInSecondsRequired, 60, 120));
        Assert.True(Where(l => l.SniperLevel).Count() >= 3);
        var heli = Where(l => l.HelicopterLevel).ToList();
        Assert.Equal(2, heli.Count);
        Assert.All(heli, l => Assert.True(l.DontAutoRun));
        Assert.True(Where(l => l.DontAutoRun && !l.HelicopterLevel).Count() >= 2);
        Assert.True(Where(l => l.Enemies.Any(e => e.OnRoof)).Count() >= 10);
        Assert.True(Where(l => l.Waves.Any(w => w.Barrier is not null)).Count() >= 3);
        // Counts the levels whose waves are not all the same size: waves of 2, 2 and 3 have two
        // distinct sizes and count, waves of 3 and 3 do not.
        Assert.True(Where(l => l.Waves.Select(w => w.WaveEnemy).Distinct().Count() > 1).Count() >= 10, "waves of different sizes");
    }

    [Fact]
    public void Difficulty_and_reward_rise_from_the_intro_to_the_finale()
    {
        var byIndex = Levels.OrderBy(l => l.Index).ToList();
        // The rise is strict: two neighbouring levels with equal cash fail.
        for (int i = 1; i < byIndex.Count; i++) Assert.True(byIndex[i].Cash > byIndex[i - 1].Cash, $"cash of level {i}");
        var intro = byIndex[0];
        Assert.Equal(LevelType.normal, intro.LevelType);
        Assert.InRange(intro.Waves.Count, 1, 2);
        Assert.InRange(intro.Enemies.Count, 1, 4);
        Assert.All(intro.Enemies, e => Assert.Equal(EnemyKind.rifleman, e.Kind));
        var finale = byIndex[19];
        Assert.Equal(3, finale.Waves.Count);
        Assert.Equal(LevelValidator.MaxEnemies, finale.Enemies.Count);
        Assert.True(finale.Enemies.Select(e => e.Kind).Distinct().Count() >= 3);
        // No level may have more enemies than the finale, though another may have as many.
        Assert.Equal(byIndex.Max(l => l.Enemies.Count), finale.Enemies.Count);
        // The first five levels forgive a new player.
        foreach (var l in byIndex.Take(5))
        {
            // A level without its own difficulty is judged by the usual values. Lower accuracy and
            // damage are kinder, while reaction is kinder when higher, so it is held to at least
            // 1.
            var d = l.Difficulty ?? EnemyDifficulty.Usual;
            Assert.True(d.Accuracy < 1f && d.Damage < 1f && d.Reaction >= 1f, $"level {l.Index} is not kinder than usual");
        }
    }

    [Fact]
    public void Sniper_targets_stand_far_off_and_in_plain_sight()
    {
        var problems = new List<string>();
        foreach (var level in Where(l => l.SniperLevel))
            foreach (var e in level.Enemies)
            {
                var from = level.FightPosition(e.Wave);
                // Measured on the ground plane, so the height of a roof does not add to the
                // distance. Exactly 60 and exactly 150 m are accepted.
                float d = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(e.Position.X, e.Position.Z));
                if (d is < 60 or > 150) problems.Add($"level {level.Index} {e.Id}: {d:0} m away");
                if (!Visible(level, from, 1.6f, e.Position)) problems.Add($"level {level.Index} {e.Id} is hidden");
            }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Every_enemy_can_be_seen_from_where_its_wave_is_fought()
    {
        var problems = new List<string>();
        foreach (var level in Levels)
            foreach (var e in level.Enemies)
            {
                // A helicopter level is fought from the player's start, not from a wave's fight
                // position, and with the eye lower, at 1.0 instead of 1.6 m.
                var from = level.HelicopterLevel ? level.PlayerStart!.Position : level.FightPosition(e.Wave);
                float eye = level.HelicopterLevel ? 1.0f : 1.6f;
                // An enemy who advances may start out of sight, as long as he can be seen at the
                // last spot he runs to. Without any spots this is simply his position again.
                var spot = e.AdvanceTo.Count > 0 ? e.AdvanceTo[^1] : e.Position;
                if (!Visible(level, from, eye, e.Position) && !Visible(level, from, eye, spot))
                    problems.Add($"level {level.Index} {e.Id} cannot be seen from {from}");
                // Someone on a roof never comes down to be seen: his chest has to clear the roof's edge,
                // or only the top of his head shows while he shoots.
                else if (e.OnRoof && !Visible(level, from, eye, e.Position, 1.2f))
                    problems.Add($"level {level.Index} {e.Id} shows only his head over the roof's edge from {from}");
            }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Rushers_charge_into_knife_range_and_barrels_sit_by_the_enemies()
    {
        var problems = new List<string>();
        var rushers = Where(l => l.Enemies.Any(e => e.Kind == EnemyKind.rusher)).ToList();
        Assert.True(rushers.Count >= 5);
        foreach (var level in rushers)
            foreach (var e in level.Enemies.Where(e => e.Kind == EnemyKind.rusher))
            {
                // A rusher with no spots fails outright, and the last spot must be less than 8 m
                // from where the wave is fought.
                if (e.AdvanceTo.Count == 0 || Vector3.Distance(e.AdvanceTo[^1], level.FightPosition(e.Wave)) >= 8f)
                    problems.Add($"level {level.Index} {e.Id} stops short of the player");
            }

        var barrelled = Where(l => l.Props.Any(p => p.Kind == PropKind.barrel_explosive)).ToList();
        Assert.True(barrelled.Count >= 8);
        // A barrel passes if one enemy starts or passes within 4 m of it. The starting position is
        // dropped to ground level first, so an enemy on a roof above the barrel is not ruled out
        // by his height.
        foreach (var level in barrelled)
            foreach (var p in level.Props.Where(p => p.Kind == PropKind.barrel_explosive))
                if (!level.Enemies.Any(e => Vector3.Distance(Ground(e.Position), p.Position) < 4f
                        || e.AdvanceTo.Any(a => Vector3.Distance(a, p.Position) < 4f)))
                    problems.Add($"level {level.Index}: barrel at {p.Position} has no enemy near it");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Enemies_face_the_player_and_night_levels_have_lamps_on_the_map()
    {
        var problems = new List<string>();
        foreach (var level in Levels)
            foreach (var e in level.Enemies)
            {
                float want = LevelGeometry.YawTowards(e.Position, level.FightPosition(e.Wave));
                // The difference is wrapped before it is compared, since headings of 350 and 10
                // degrees are 20 apart, not 340.
                if (MathF.Abs(Engine.Rotation.WrapSigned(e.Yaw - want)) > 45f) problems.Add($"level {level.Index} {e.Id}");
            }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        Assert.Contains(MapLayouts.Harbour.Lamps, l => l.Lit);
        Assert.DoesNotContain(MapLayouts.Town.Lamps, l => l.Lit);
    }

    private static Vector3 Ground(Vector3 p) => p with { Y = 0 };

    /// <summary>Eye to the chest or the head of someone standing (or crouching) at <paramref name="feet"/>.</summary>
    private static bool Visible(LevelDefinition level, Vector3 fromFeet, float eyeHeight, Vector3 feet, params float[] heights)
    {
        var map = MapLayouts.For(level.Map!.Value);
        var eye = fromFeet + new Vector3(0, eyeHeight, 0);
        // Without given heights both chest (1.2) and head (1.7) are tried, and one clear line is
        // enough. The roof check passes 1.2 alone, so there the head cannot save it.
        foreach (float h in heights.Length > 0 ? heights : [1.2f, 1.7f])
        {
            var target = feet + new Vector3(0, h, 0);
            // A prop the person stands on is left out, because its own box could otherwise block
            // the line to him. The covers and barriers of the waves are not looked at here.
            if (map.LineOfSight(eye, target)
                && !level.Props.Any(p => !LevelGeometry.StandsOnTop(feet, p.Position, p.EffectiveSize, p.Yaw)
                    && LevelGeometry.SegmentHitsBox(eye, target, p.Position, p.EffectiveSize, p.Yaw)))
                return true;
        }
        return false;
    }
}
