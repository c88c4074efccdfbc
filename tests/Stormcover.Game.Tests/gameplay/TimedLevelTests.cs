/*
 * Covers levels played against the clock: the countdown text, the time-out, a win in the last
 * second, and the pause. TimedLevel starts a level with one wave of two kills, and the tests move
 * game time with RunToAfterStart or Seconds. The clock reaches 00:00 one second before the
 * time-out, and whichever comes first, last kill or time-out, decides the outcome.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.Tests.gameplay;

public class TimedLevelTests
{
    private static GameplayFixture TimedLevel(int seconds = 60) =>
        new GameplayFixture(new LevelSetup { type = LevelType.time_based, seconds = seconds, waves = [2] }).Start();

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.5 shows 00:59. Minutes do not roll over into
    /// hours: 6000 / 60 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(95f, "01:35")]
    [InlineData(60f, "01:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void The_countdown_text_shows_whole_minutes_and_seconds(float timeValue, string text)
    {
        var f = TimedLevel();
        f.controller.timeValue = timeValue;
        f.controller.DisplayTimer();
        Assert.Equal(text, f.gm.TimerText.text);
        // The negative case must be clamped in the field itself, not just in the text.
        Assert.True(f.controller.timeValue >= 0f);
    }

    [Fact]
    public void A_60_second_level_counts_down_to_00_00_and_fails_about_61_seconds_after_the_start()
    {
        var f = TimedLevel();
        Assert.True(f.gm.Timer.activeSelf);
        f.Frames(1);
        Assert.Equal("01:00", f.gm.TimerText.text);

        // Each second ends after the frame's display, so the text follows one frame later.
        f.RunToAfterStart(1.0);
        Assert.Equal("01:00", f.gm.TimerText.text);
        f.RunToAfterStart(1.05);
        Assert.Equal("00:59", f.gm.TimerText.text);
        f.RunToAfterStart(60.0);
        Assert.Equal("00:01", f.gm.TimerText.text);
        f.RunToAfterStart(60.05);
        Assert.Equal("00:00", f.gm.TimerText.text);

        // The final second is played out in full: sixty ticks bring the text to 00:00 at 60 s, and
        // the time-out comes at 61 s.
        f.RunToAfterStart(60.95);
        Assert.False(f.controller.levelTimeout);
        f.RunToAfterStart(61.0);
        Assert.True(f.controller.levelTimeout);
        Assert.Null(f.controller.startedOutcome);
        // The time-out flag is set first, and the outcome starts from it one frame later.
        f.Frames(1);
        Assert.Equal("LevelFailedTimeBased", f.controller.startedOutcome);
        Assert.True(f.controller.stopTimer);

        // Once the timer has stopped, clearing the wave no longer decides anything.
        f.controller.startedOutcome = null;
        f.Kill(0);
        f.Kill(1);
        f.Frames(2);
        Assert.Null(f.controller.startedOutcome);
    }

    [Fact]
    public void A_last_kill_within_the_last_second_wins_and_the_shown_time_stays()
    {
        var f = TimedLevel();
        // 60.5 s lies between the text reaching 00:00 and the time-out at 61 s, the only stretch
        // where a win at zero is possible.
        f.RunToAfterStart(60.5);
        Assert.Equal("00:00", f.gm.TimerText.text);
        f.Kill(0);
        f.Kill(1);
        Assert.Equal("LevelComplete", f.controller.startedOutcome);

        // Three seconds carry the clock past 61 s, where a timer still running would have set the
        // time-out.
        f.Seconds(3);
        Assert.False(f.controller.levelTimeout);
        Assert.Equal("LevelComplete", f.controller.startedOutcome);
        Assert.Equal("00:00", f.gm.TimerText.text);
    }

    [Fact]
    public void Pause_slows_the_countdown_a_hundredfold_and_resume_restores_it()
    {
        var f = TimedLevel();
        // The quarter second keeps the checks off the tick boundaries: game time goes 0.25, then
        // 0.75 (still 01:00), then 1.25 (00:59), and 2.25 after the resume (00:58).
        f.RunToAfterStart(0.25);
        f.controller.Pause();
        Assert.True(f.gm.pause.activeSelf);
        Assert.False(f.mouseLock.enabled);
        Assert.False(f.crosshair.enabled);
        Assert.Equal(0.01f, Time.timeScale);

        // 50 real seconds are half a second of game time.
        f.Seconds(50);
        Assert.Equal("01:00", f.gm.TimerText.text);
        f.Seconds(50);
        Assert.Equal("00:59", f.gm.TimerText.text);

        f.controller.Unpause();
        Assert.False(f.gm.pause.activeSelf);
        Assert.True(f.mouseLock.enabled);
        Assert.True(f.crosshair.enabled);
        Assert.Equal(1f, Time.timeScale);
        f.Seconds(1);
        Assert.Equal("00:58", f.gm.TimerText.text);
    }
}
