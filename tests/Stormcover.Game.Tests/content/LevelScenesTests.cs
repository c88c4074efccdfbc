/*
 * Checks that GameplayScenes takes the number of levels and the scene of each from its current
 * catalog. With swaps in a catalog made from edited levels, runs the check and puts the shipped
 * one back, because that catalog is static and shared.
 */
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.Tests.content;

/// <summary>The level file alone says how many levels there are and which scene plays each.</summary>
public class LevelScenesTests
{
    private static IReadOnlyList<LevelDefinition> Shipped => LevelCatalog.Shipped.Levels;

    /// <summary>
    /// The edited levels are written to JSON and parsed again, so the check sees what a real file
    /// with those levels would give.
    /// </summary>
    private static void With(IEnumerable<LevelDefinition> levels, Action check)
    {
        GameplayScenes.Catalog = LevelCatalog.Parse(LevelJson.Write(levels), "levels.json");
        try
        {
            check();
        }
        finally
        {
            GameplayScenes.UseShippedLevels();
        }
    }

    /// <summary>
    /// 20 and -1 lie just outside the shipped range 0..19 and must give null rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, "GAMEPLAY_Day")]
    [InlineData(6, "GAMEPLAY_Night")]
    [InlineData(7, "GAMEPLAY_Day")]
    [InlineData(17, "GAMEPLAY_Night")]
    [InlineData(19, "GAMEPLAY_Day")]
    [InlineData(20, null)]
    [InlineData(-1, null)]
    public void The_shipped_file_plays_each_level_in_its_map_s_scene(int level, string? scene)
    {
        GameplayScenes.UseShippedLevels();
        Assert.Equal(20, GameplayScenes.LevelCount);
        Assert.Equal(scene, GameplayScenes.SceneFor(level));
    }

    [Fact]
    public void A_level_moved_to_the_other_map_is_played_in_the_other_scene()
    {
        // Level 7 plays in the day scene as shipped, so only its map can have moved it. The check
        // does not ask whether the level is still valid on the harbour map.
        With(Shipped.Select(l => l.Index == 7 ? l with { Map = LevelMap.harbour } : l), () =>
        {
            Assert.Equal(GameplayScenes.Night, GameplayScenes.SceneFor(7));
            Assert.Contains(7, GameplayScenes.LevelsOf(night: true));
            Assert.DoesNotContain(7, GameplayScenes.LevelsOf(night: false));
        });
    }

    [Fact]
    public void A_shorter_file_has_fewer_levels_and_says_so_for_a_number_past_its_end()
    {
        // Cutting off the tail leaves 0 to 14 without a gap, and that is a valid file. The limits
        // follow it: 14 is the last level that can be played and 15 is refused.
        With(Shipped.Where(l => l.Index < 15), () =>
        {
            Assert.Equal(15, GameplayScenes.LevelCount);
            Assert.True(GameplayScenes.Catalog.IsValid, string.Join(Environment.NewLine, GameplayScenes.Catalog.Faults));
            Assert.Null(GameplayScenes.WhyNotPlayable(14));
            Assert.Equal("level 15 does not exist (levels are 0 to 14)", GameplayScenes.WhyNotPlayable(15));
        });
    }
}
