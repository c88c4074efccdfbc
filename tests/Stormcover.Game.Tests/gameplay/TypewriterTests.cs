/*
 * Checks the briefing text that types itself out. Typewriter adds a TypingStart to the cutscene's
 * text object before the level starts, because the start itself blanks the text and begins the
 * four-second wait. The tests then step through time and compare the text after each character.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.menus;

namespace Stormcover.Game.Tests.gameplay;

public class TypewriterTests
{
    private static (GameplayFixture f, Text text) Typewriter(string story, float textTimer = 0.1f)
    {
        var f = new GameplayFixture(new LevelSetup { index = 0 });
        var text = f.cutscene.briefingText.GetComponent<Text>()!;
        // Old content shows that the start replaces what was there with a single space.
        text.text = "old";
        var typing = f.cutscene.briefingText.AddComponent<TypingStart>();
        typing.story = story;
        typing.textTimer = textTimer;
        f.Start();
        return (f, text);
    }

    [Fact]
    public void The_story_is_typed_after_4_seconds_one_character_per_pause_behind_a_leading_space()
    {
        var (f, text) = Typewriter("GO");
        Assert.Equal(" ", text.text);
        f.RunToAfterStart(3.95);
        Assert.Equal(" ", text.text);
        f.RunToAfterStart(4.0);
        Assert.Equal(" G", text.text);
        f.RunToAfterStart(4.05);
        Assert.Equal(" G", text.text);
        f.RunToAfterStart(4.1);
        Assert.Equal(" GO", text.text);
        // Long after the last character nothing more is added.
        f.Seconds(5);
        Assert.Equal(" GO", text.text);
    }

    [Fact]
    public void Text_written_meanwhile_stays_and_the_next_character_is_appended_to_it()
    {
        var (f, text) = Typewriter("ab");
        f.RunToAfterStart(4.0);
        // Each character is appended to whatever the text holds at that moment, so "[x]" becomes
        // "[x]b"; the story typed so far is not written again.
        text.text = "[x]";
        f.Seconds(1);
        Assert.Equal("[x]b", text.text);
    }

    [Fact]
    public void An_empty_story_leaves_one_space_and_the_start_restores_normal_speed()
    {
        var f = new GameplayFixture(new LevelSetup { index = 0 });
        Time.timeScale = 0.01f;
        var typing = f.cutscene.briefingText.AddComponent<TypingStart>();
        f.Start();
        Assert.Equal(1f, Time.timeScale);
        f.Seconds(6);
        Assert.Equal(" ", f.cutscene.briefingText.GetComponent<Text>()!.text);
        // The test assigns no text to the component; it must find the Text on its own object.
        Assert.Same(f.cutscene.briefingText.GetComponent<Text>(), typing.txt);
    }
}
