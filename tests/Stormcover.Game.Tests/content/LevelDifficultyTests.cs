/*
 * Follows the difficulty scales from the level file to the enemies that fight with them.
 * WithDifficulty rewrites one level of the shipped text, and the parsing tests check which values
 * are read and which are refused with a fault. Brains builds a scene from such a text and collects
 * each enemy's figures, so that scenes with different scales can be compared enemy by enemy. The
 * validator is also called directly, for a value that JSON cannot express.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stormcover.Game.content.levels;
using Stormcover.Game.Tests.scenes;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.content;

/// <summary>A level's difficulty: read from the file, refused out of bounds, and carried to every enemy the level spawns.</summary>
public class LevelDifficultyTests
{
    private static readonly string ShippedText = File.ReadAllText(LevelCatalog.DefaultPath);

    /// <summary>The shipped file with level <paramref name="level"/>'s difficulty set to the JSON given (null text removes it).</summary>
    private static string WithDifficulty(int level, string? json)
    {
        var root = JsonNode.Parse(ShippedText, documentOptions: LevelJson.DocumentOptions)!;
        // The level is found by its index field, not its place in the list. Single throws if that
        // index is absent or used twice.
        var node = root["levels"]!.AsArray().Single(l => (int)l!["index"]! == level)!.AsObject();
        // Any shipped difficulty goes first, so a null argument really tests a level without one.
        node.Remove("difficulty");
        if (json is not null) node["difficulty"] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    /// <summary>
    /// Omitted scales must read as 1. The values 0.25 and 4 are the two ends of the allowed range,
    /// and both must be accepted.
    /// </summary>
    public static TheoryData<string?, float, float, float> Good => new()
    {
        // the difficulty as written; the accuracy, damage and reaction read
        { null, 1f, 1f, 1f },
        { "{}", 1f, 1f, 1f },
        { """{ "accuracy": 0.6 }""", 0.6f, 1f, 1f },
        { """{ "damage": 0.25, "reaction": 4 }""", 1f, 0.25f, 4f },
        { """{ "accuracy": 1.3, "damage": 1.2, "reaction": 0.8 }""", 1.3f, 1.2f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void A_difficulty_within_bounds_is_read_and_the_level_plays(string? json, float accuracy, float damage, float reaction)
    {
        var catalog = LevelCatalog.Parse(WithDifficulty(2, json), "levels.json");

        Assert.True(catalog.IsValid, string.Join(Environment.NewLine, catalog.Faults));
        Assert.True(catalog.TryGetPlayable(2, out var level));
        // A level without a difficulty may carry null here, which stands for the usual scales.
        var d = level!.Difficulty ?? EnemyDifficulty.Usual;
        Assert.Equal((accuracy, damage, reaction), (d.Accuracy, d.Damage, d.Reaction));
    }

    /// <summary>
    /// The message need only be contained in the fault's, so most rows give just its beginning. The
    /// value 0.2 lies just under the lower bound and 4.5 above the upper one.
    /// </summary>
    public static TheoryData<string, string, string> Bad => new()
    {
        // the difficulty as written; the field of the one fault; the message
        { """{ "accuracy": 0 }""", "difficulty.accuracy", "0 is outside 0.25..4 (a scale on the enemies' usual accuracy, 1 is the usual)" },
        { """{ "accuracy": 0.2 }""", "difficulty.accuracy", "0.2 is outside 0.25..4" },
        { """{ "damage": 4.5 }""", "difficulty.damage", "4.5 is outside 0.25..4" },
        { """{ "damage": -1 }""", "difficulty.damage", "-1 is outside 0.25..4" },
        { """{ "reaction": 1e30 }""", "difficulty.reaction", "1E+30 is outside 0.25..4" },
        { """{ "reaction": "slow" }""", "difficulty.reaction", "expected a number" },
        { """{ "aim": 0.5 }""", "difficulty.aim", "unknown field" },
        { "0.5", "difficulty", "expected an object" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_difficulty_is_one_line_and_only_its_level_is_refused(string json, string field, string message)
    {
        var catalog = LevelCatalog.Parse(WithDifficulty(2, json), "levels.json");

        var fault = Assert.Single(catalog.Faults);
        Assert.Equal((2, field), (fault.Level, fault.Field));
        Assert.Contains(message, fault.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', fault.ToString());
        Assert.False(catalog.TryGetPlayable(2, out _));
        Assert.True(catalog.TryGetPlayable(3, out _));
    }

    [Fact]
    public void A_scale_that_is_not_a_number_is_a_fault()
    {
        var level = LevelCatalog.Parse(ShippedText, "levels.json").Levels.Single(l => l.Index == 0);
        // JSON has no NaN, so the value is set in code on a copy of the level. NaN compares false
        // with both bounds, so a check asking only whether it is below or above them would let it
        // through.
        level = level with { Difficulty = new EnemyDifficulty { Accuracy = float.NaN } };

        var fault = Assert.Single(LevelValidator.ValidateLevel(level, "levels.json"));
        Assert.Equal("difficulty.accuracy", fault.Field);
        Assert.StartsWith("NaN is outside", fault.Message, StringComparison.Ordinal);
    }

    /// <summary>Each enemy's fighting figures in the level's scene, by name.</summary>
    private static Dictionary<string, (float initialSpread, float minSpread, float damage, float melee, float reaction, float reacquire)> Brains(int level, string? difficulty)
    {
        using var w = new SceneWorld(level, LevelCatalog.Parse(WithDifficulty(level, difficulty), "levels.json"));
        w.Run(0.1);
        // Enemies are keyed by name, so names must be unique within a level or ToDictionary
        // throws. The figures are copied into tuples because the scene is disposed on return.
        return w.gm.currentLevel!.enemies.ToDictionary(e => e.name, e =>
        {
            var b = e.GetComponent<FighterBrain>()!;
            return (b.initialSpread, b.minSpread, b.damagePerShot, b.meleeDamage, b.reactionDelay, b.reacquireDelay);
        });
    }

    [Theory]
    // Level 2 has a rusher (melee) among its riflemen, level 8 a sniper and the later waves.
    [InlineData(2)]
    [InlineData(8)]
    public void The_difficulty_reaches_every_enemy_of_every_wave(int level)
    {
        var usual = Brains(level, null);
        // Reaction scales a delay, so the harder setting lowers it while raising the other two: a
        // usual delay of 0.4 becomes 0.2 here and 0.8 in the kinder scene.
        var harder = Brains(level, """{ "accuracy": 2, "damage": 1.5, "reaction": 0.5 }""");
        var kinder = Brains(level, """{ "accuracy": 0.5, "damage": 0.5, "reaction": 2 }""");

        // The same enemies must appear under both settings, or the lookups by name below would
        // throw.
        Assert.Equal(usual.Keys.Order(), harder.Keys.Order());
        // An empty object must give exactly the usual figures, with no tolerance.
        Assert.Equal(usual, Brains(level, "{}"));
        foreach (var (name, u) in usual)
        {
            var h = harder[name];
            var k = kinder[name];
            // Twice as accurate is half the spread; kinder is twice the spread.
            Assert.Equal(u.initialSpread / 2f, h.initialSpread, 5);
            // The spread's floor must scale along with its start, or sustained fire would settle
            // at the same accuracy on every difficulty.
            Assert.Equal(u.minSpread / 2f, h.minSpread, 5);
            Assert.Equal(u.initialSpread * 2f, k.initialSpread, 5);
            Assert.Equal(u.damage * 1.5f, h.damage, 5);
            Assert.Equal(u.melee * 1.5f, h.melee, 5);
            Assert.Equal(u.melee * 0.5f, k.melee, 5);
            // Both delays follow the one reaction scale: the first response and finding the target
            // again.
            Assert.Equal(u.reaction * 0.5f, h.reaction, 5);
            Assert.Equal(u.reacquire * 0.5f, h.reacquire, 5);
            Assert.Equal(u.reaction * 2f, k.reaction, 5);
        }
    }
}
