/*
 * Runs the autoplay bot through real levels without a display and checks the outcomes the director
 * records. The director picks the bot's actions in BeforeFrame, which HeadlessHost calls before
 * each step; after Begin, the host runs for a fixed number of frames and the tests read
 * director.Results. Play holds this set-up for the tests at 60 Hz, while the per-level test builds
 * its own at 30 Hz and the revive test drives the frames by hand. Static game state is reset
 * before each engine is built, so that one run does not leak into the next.
 */
using Stormcover.Game.scene;
using Stormcover.Autoplay;
using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.autoplay;

public class AutoplayTests
{
    /// <summary>Levels a level is all but certain to be over by, in game seconds.</summary>
    private const float Limit = 240f;

    /// <summary>
    /// Level indices start at zero, so this yields 0 to 19.
    /// </summary>
    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_finishes_the_level_with_the_level_complete_outcome(int level)
    {
        GameStatics.Reset();
        // The seed depends only on the level, so a failing level replays the same way: level 12
        // runs on 1012.
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 1000 + level });
        SceneCatalog.RegisterAll(engine.Scenes);
        var output = new StringWriter();
        using var director = new AutoplayDirector(engine, [level], output, quitWhenDone: true) { TimeLimit = Limit };
        var host = new HeadlessHost(engine, 1.0 / 30.0) { BeforeFrame = director.BeforeFrame };
        director.Begin();
        // 240 s at 30 frames a second is 7200 frames; the 60 extra give the director two seconds
        // past its own time limit to record a result before the host stops.
        host.Run((long)(Limit * 30) + 60);

        var result = Assert.Single(director.Results);
        Assert.True(result.completed, output.ToString());
        // Completion alone is not enough: the kills must match the number of enemies in the
        // level's catalog entry.
        Assert.Equal(GameplayScenes.Catalog.Find(level)!.Enemies.Count, result.kills);
        Assert.DoesNotContain(engine.Log.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>The first five levels are the ones a new player must be able to win: the human-paced bot wins them.</summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(3, 7)]
    [InlineData(4, 7)]
    public void The_human_paced_bot_wins_the_first_levels(int level, int seed)
    {
        var (director, output, engine) = Play([level], seed, BotStyle.Human);
        // Play hands the director over undisposed because its results are read here; the caller
        // has to dispose it.
        using (director)
        {
            var result = Assert.Single(director.Results);
            Assert.True(result.completed, output.ToString());
            Assert.DoesNotContain(engine.Log.Memory.Entries, e => e.Level == LogLevel.Error);
        }
    }

    /// <summary>Seeds on which the bot once lost a level of the twenty (7 and 18): a run of all of them, as --level all plays.</summary>
    [Theory]
    [InlineData(618746200)]
    [InlineData(-2144646324)]
    public void The_bot_wins_all_twenty_levels_on_seeds_that_once_lost_one(int seed)
    {
        var (director, output, _) = Play(Enumerable.Range(0, GameplayScenes.LevelCount).ToArray(), seed, BotStyle.Sharp);
        using (director)
        {
            Assert.Equal(GameplayScenes.LevelCount, director.Results.Count);
            Assert.True(director.AllCompleted, output.ToString());
        }
    }

    /// <summary>Plays levels one after the other as the headless program does: a 60 Hz step, the seed given.</summary>
    private static (AutoplayDirector director, StringWriter output, GameEngine engine) Play(int[] levels, int seed, BotStyle style)
    {
        GameStatics.Reset();
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = seed });
        SceneCatalog.RegisterAll(engine.Scenes);
        var output = new StringWriter();
        var director = new AutoplayDirector(engine, levels, output, quitWhenDone: true) { TimeLimit = Limit, Style = style };
        var host = new HeadlessHost(engine) { BeforeFrame = director.BeforeFrame };
        director.Begin();
        // Each level gets 240 * 60 + 120 = 14520 frames, two seconds beyond its limit, so twenty
        // levels may take up to 290400.
        host.Run((long)(Limit * 60 + 120) * levels.Length);
        return (director, output, engine);
    }

    /// <summary>
    /// The rows pin the wording: LevelFailed reads as "died in", a null outcome as "no outcome
    /// after", and other outcomes appear by name. Seconds are rounded to one decimal, so 40.06
    /// becomes 40.1.
    /// </summary>
    [Theory]
    [InlineData("LevelComplete", 84.24f, 260, 2, false, "level 7: LevelComplete in 84.2 s, kills 8, headshots 3, cash 260, stars 2")]
    [InlineData("LevelComplete", 84.24f, 260, 2, true, "level 7: LevelComplete in 84.2 s, kills 8, headshots 3, cash 260, stars 2, revived once")]
    [InlineData("LevelFailed", 40.06f, 0, 0, false, "level 7: died in 40.1 s, kills 8, headshots 3, cash 0, stars 0")]
    [InlineData("LevelFailed", 40.06f, 0, 0, true, "level 7: died in 40.1 s, kills 8, headshots 3, cash 0, stars 0, revived once")]
    [InlineData("LevelFailedHeadshots", 61f, 0, 0, false, "level 7: LevelFailedHeadshots in 61.0 s, kills 8, headshots 3, cash 0, stars 0")]
    [InlineData(null, 420f, 0, 0, false, "level 7: no outcome after 420.0 s, kills 8, headshots 3, cash 0, stars 0")]
    public void One_line_per_level_names_the_outcome_time_kills_headshots_cash_and_stars(string? outcome, float seconds, int cash, int stars, bool revived, string line)
        => Assert.Equal(line, new LevelResult(7, outcome, seconds, 8, 3, cash, stars, revived).ToString());

    [Fact]
    public void A_bot_that_dies_with_a_rewarded_ad_ready_takes_the_revive_once_and_says_so()
    {
        GameStatics.Reset();
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 1012 });
        SceneCatalog.RegisterAll(engine.Scenes);
        // The ad lasts no time and closes itself, so nobody has to dismiss it; settling before the
        // level begins lets it be ready when the player dies.
        var ads = Stormcover.Game.ads.AdsTestRig.Create(engine, "fill", tune: b => b with { AutoClose = true, CloseDelaySeconds = 0, VideoSeconds = 0 });
        ads.Settle();
        var output = new StringWriter();
        using var director = new AutoplayDirector(engine, [12], output, quitWhenDone: true) { TimeLimit = Limit };
        // Begin has to come before the health change: the player is fetched on the next statement,
        // with no frame in between.
        director.Begin();
        // A player who dies at the first hit; the revive then gives them a hundred more.
        var health = GameManager.instance!.player.GetComponent<Health>()!;
        health.health = health.maxHealth = 1f;
        // No HeadlessHost here, because the ad rig advances the frames; BeforeFrame is therefore
        // called by hand, ahead of each one. The loop ends when the director is done or after 240
        // * 60 = 14400 frames.
        for (int i = 0; i < Limit * 60 && !director.Done; i++)
        {
            director.BeforeFrame();
            ads.Frame();
            // The bot may well fight the level through unhurt: a stray shot twenty seconds in, if none found it before.
            if (health.maxHealth == 1f && director.Fighting && Time.timeSinceLevelLoad > 20f) health.TakeDamage(1f, false);
        }

        var result = Assert.Single(director.Results);
        Assert.True(result.revived, output.ToString());
        Assert.Contains("revived once", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, LevelController.instance!.reviveCount);
        // 1 + 100 from the revive. The changed maximum also keeps the loop's stray shot from
        // hitting a revived player.
        Assert.Equal(101f, health.maxHealth);
    }
}
