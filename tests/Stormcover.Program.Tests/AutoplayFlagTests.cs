/*
 * Checks that --autoplay takes an optional style word, before or after --level, and that the style
 * reaches the director built from the parsed options.
 */
using Stormcover;
using Stormcover.Autoplay;

namespace Stormcover.Game.Tests.program;

public class AutoplayFlagTests
{
    [Theory]
    [InlineData("--autoplay --level 3", false, 3)]
    [InlineData("--autoplay human --level 3", true, 3)]
    [InlineData("--level 3 --autoplay normal", false, 3)]
    [InlineData("--autoplay human --level all", true, -1)]
    public void The_bot_style_follows_the_autoplay_flag(string args, bool human, int level)
    {
        var o = CommandLine.Parse(args.Split(' '));
        Assert.True(o.Autoplay);
        Assert.Equal(human, o.HumanBot);
        Assert.Equal(level, o.Level);
        using var director = LevelLaunch.Director(new Stormcover.Engine.GameEngine(new Stormcover.Engine.EngineOptions()), o)!;
        // Same compares references, so the director must hold the shared style object, not an
        // equal copy.
        Assert.Same(human ? BotStyle.Human : BotStyle.Sharp, director.Style);
    }

    [Fact]
    public void A_word_after_autoplay_that_is_not_a_style_is_refused()
    {
        // The word is not taken as a style, so the parser reports it as an option of its own.
        var e = Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(["--autoplay", "expert"]));
        Assert.StartsWith("unknown option 'expert'", e.Message, StringComparison.Ordinal);
    }
}
