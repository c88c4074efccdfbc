/*
 * Checks the sensitivity, sound and quality rows on a small fixture by calling their button
 * methods directly. A press is followed to each place its value ends up: the slider fill, the
 * store, and then the look speeds, the listener volume or the engine quality. The sensitivity and
 * sound rows step alike but differ at the ends of the bar, and the engine quality follows its
 * button with a delay in game time. Volume, quality level and time scale are static, so tests set
 * them directly and need the fixture built first.
 */
using Stormcover.Engine;
using Stormcover.Game.settings;

namespace Stormcover.Game.Tests.settings;

public class SettingsTests
{
    /// <summary>
    /// Allows for single-precision error in values built from steps of 0.1. Speeds, which multiply
    /// that error by 5 or 10, are compared with 1e-4.
    /// </summary>
    private const float Near = 1e-5f;

    [Fact]
    public void Start_applies_the_stored_sensitivity_volume_and_quality_without_writing_the_value_texts()
    {
        var prefs = new PreferenceStore();
        prefs.SetFloat(Settings.AimSensPref, 0.7f);
        prefs.SetFloat(Settings.SoundPref, 0.4f);
        prefs.SetInt(Settings.QualityPref, 5);
        var f = new SettingsFixture(prefs);
        // The stored value times 10 is the horizontal speed and times 5 the vertical one, so 0.7
        // gives 7 and 3.5.
        Assert.Equal(7f, f.input.horizontalRotateSpeed, Near);
        Assert.Equal(3.5f, f.input.verticalRotateSpeed, Near);
        Assert.Equal(0.7f, f.settings.aimSensSlider.fillAmount);
        Assert.Equal(0.4f, AudioListener.volume);
        Assert.True(f.Selected("high") && !f.Selected("medium"));
        Assert.Equal("", f.settings.aimSensSliderValue.text ?? "");
        // The engine quality is applied a tenth of a second after the start, so it can't be
        // checked without running first.
        f.Run(0.2);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void A_fresh_store_starts_at_0_3_and_medium_quality()
    {
        var f = new SettingsFixture();
        Assert.Equal(3f, f.input.horizontalRotateSpeed, Near);
        Assert.Equal(0.3f, AudioListener.volume, Near);
        // Asking with a default of -1 proves that the 2 was written to the store and not merely
        // assumed.
        Assert.Equal(2, f.prefs.GetInt(Settings.QualityPref, -1));
    }

    // From 0.3 the plus arrow climbs in single-precision steps; the seventh press lands exactly on 1.
    [Theory]
    [InlineData(1, 0.4f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.6f)]
    [InlineData(4, 0.7f)]
    [InlineData(5, 0.8f)]
    [InlineData(6, 0.9f)]
    public void Plus_steps_from_0_3_store_each_inner_level(int presses, float level)
    {
        var f = new SettingsFixture();
        // Both rows get the same number of presses. Two presses, for example, give a fill of 0.5,
        // speeds of 5 and 2.5, and a volume of 0.5.
        for (int i = 0; i < presses; i++) { f.settings.aimSensePlus(); f.settings.soundPlus(); }
        Assert.Equal(level, f.settings.aimSensSlider.fillAmount, Near);
        Assert.Equal(level, f.prefs.GetFloat(Settings.AimSensPref), Near);
        Assert.Equal(level * 10f, f.input.horizontalRotateSpeed, 1e-4f);
        Assert.Equal(level * 5f, f.input.verticalRotateSpeed, 1e-4f);
        Assert.Equal(level, f.prefs.GetFloat(Settings.SoundPref), Near);
        Assert.Equal(level, AudioListener.volume, 1e-4f);
    }

    [Fact]
    public void The_seventh_plus_reaches_exactly_1_the_sensitivity_keeps_its_last_inner_step_and_the_sound_stores_1()
    {
        var f = new SettingsFixture();
        for (int i = 0; i < 7; i++) { f.settings.aimSensePlus(); f.settings.soundPlus(); }
        Assert.Equal(1f, f.settings.aimSensSlider.fillAmount);
        // The sensitivity is stored and applied just while the fill lies strictly between 0 and 1.
        // The press that fills the bar therefore leaves 0.9 and a speed of 9, while the sound row
        // also handles the end itself.
        Assert.Equal(0.9f, f.prefs.GetFloat(Settings.AimSensPref), Near);
        Assert.Equal(9f, f.input.horizontalRotateSpeed, 1e-4f);
        Assert.Equal(1f, f.prefs.GetFloat(Settings.SoundPref));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal("1%", f.settings.aimSensSliderValue.text);

        // Plus again on full bars: the sensitivity changes nothing; the sound stores 1 and sets 1 again.
        AudioListener.volume = 0.5f;
        // Store and volume are moved away from 1 so that the next press has something to put back.
        f.prefs.SetFloat(Settings.SoundPref, 0.2f);
        f.settings.aimSensePlus();
        f.settings.soundPlus();
        Assert.Equal(9f, f.input.horizontalRotateSpeed, 1e-4f);
        Assert.Equal(0.9f, f.prefs.GetFloat(Settings.AimSensPref), Near);
        Assert.Equal(1f, f.prefs.GetFloat(Settings.SoundPref));
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void Minus_from_0_3_leaves_a_tiny_remainder_that_counts_as_inside_then_reaches_0()
    {
        var f = new SettingsFixture();
        for (int i = 0; i < 3; i++) { f.settings.aimSenseMinus(); f.settings.soundMinus(); }
        float tiny = f.settings.aimSensSlider.fillAmount;
        // Taking 0.1 from 0.3 three times in single precision leaves a few hundred-millionths.
        // That is above 0, so it is stored like any inner level.
        Assert.InRange(tiny, 1e-9f, 1e-7f);
        Assert.Equal(tiny, f.prefs.GetFloat(Settings.AimSensPref));
        // Three steps down from 3 and 1.5.
        Assert.Equal(0f, f.input.horizontalRotateSpeed, 1e-4f);
        Assert.Equal(0f, f.input.verticalRotateSpeed, 1e-4f);
        Assert.Equal(tiny, f.prefs.GetFloat(Settings.SoundPref));
        // The volume moves by the step from where it was, not to the fill.
        Assert.Equal(0f, AudioListener.volume, 1e-4f);

        // The fourth press brings the fill to exactly 0. The sensitivity row ignores that end and
        // keeps the tiny value, while the sound row stores 0 and silences the listener.
        f.settings.aimSenseMinus();
        f.settings.soundMinus();
        Assert.Equal(0f, f.settings.aimSensSlider.fillAmount);
        Assert.Equal(tiny, f.prefs.GetFloat(Settings.AimSensPref));
        Assert.Equal(0f, f.input.horizontalRotateSpeed, 1e-4f);
        Assert.Equal(0f, f.prefs.GetFloat(Settings.SoundPref, -1f));
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal("0%", f.settings.soundSliderValue.text);
    }

    [Fact]
    public void The_sound_arrow_moves_the_volume_from_where_it_is()
    {
        var f = new SettingsFixture();
        // The fill stands at 0.3 and the volume is set apart from it. One press adds 0.1 to each,
        // giving 0.4 and 0.7, where copying the fill would have given 0.4 twice.
        AudioListener.volume = 0.6f;
        f.settings.soundPlus();
        Assert.Equal(0.4f, f.settings.soundSlider.fillAmount, Near);
        Assert.Equal(0.7f, AudioListener.volume, Near);
    }

    [Theory]
    [InlineData(0.5f, "0.5%")]
    [InlineData(0.70000005f, "0.7%")]
    [InlineData(1.4901161e-8f, "1.490116E-08%")]
    [InlineData(1f, "1%")]
    public void The_value_text_is_the_fill_itself_with_seven_digits_and_a_percent_sign(float fill, string shown)
        => Assert.Equal(shown, Settings.ValueText(fill));

    [Fact]
    public void An_invalid_stored_quality_is_logged_and_changes_nothing()
    {
        var prefs = new PreferenceStore();
        // The accepted levels are 0 for low, 2 for medium and 5 for high, so 1 matches none of
        // them.
        prefs.SetInt(Settings.QualityPref, 1);
        var f = new SettingsFixture(prefs);
        Assert.Contains("Invalid quality setting fetched: 1", f.engine.Log.Memory.Lines);
        Assert.True(f.Selected("medium") && !f.Selected("low") && !f.Selected("high"));
        // Level 4 acts as a marker: half a second is longer than the delay, so a change still
        // waiting to be applied would overwrite it.
        QualitySettings.SetQualityLevel(4);
        f.Run(0.5);
        Assert.Equal(4, QualitySettings.GetQualityLevel());
        Assert.Equal(1, f.prefs.GetInt(Settings.QualityPref));
    }

    /// <summary>
    /// The delay counts scaled time. At scale 1 it ends between 0.08 and 0.14 seconds, and at 0.01
    /// it takes 0.1 / 0.01 = 10 seconds of engine time, between 9.9 and 10.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.08, 0.14)]
    [InlineData(0.01f, 9.9, 10.1)]
    public void The_engine_quality_follows_a_tenth_of_a_second_of_game_time_later(float timeScale, double before, double after)
    {
        var f = new SettingsFixture();
        // Lets the quality change from the start finish, so that the level is 2 before the button
        // is pressed.
        f.Run(0.2);
        Time.timeScale = timeScale;
        f.settings.QualityLow();
        Assert.Equal(0, f.prefs.GetInt(Settings.QualityPref, -1));
        Assert.True(f.Selected("low") && !f.Selected("medium"));
        f.Run(before);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        f.Run(after - before);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void At_time_scale_0_the_quality_waits_until_the_game_runs_again()
    {
        var f = new SettingsFixture();
        f.Run(0.2);
        Time.timeScale = 0f;
        f.settings.QualityHigh();
        Assert.Equal(5, f.prefs.GetInt(Settings.QualityPref));
        // Five seconds at scale 0 add nothing to the wait, although the choice is already stored.
        f.Run(5);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Time.timeScale = 1f;
        f.Run(0.2);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Each_arrow_highlights_its_row_and_plains_the_other()
    {
        var f = new SettingsFixture();
        var s = f.settings;
        (Action Press, bool Aim)[] presses = [(s.aimSensePlus, true), (s.aimSenseMinus, true), (s.soundMinus, false), (s.soundPlus, false), (s.aimSensePlus, true)];
        // The last press returns from the sound row to the sensitivity row, so the highlight is
        // seen moving both ways.
        foreach (var (press, aim) in presses)
        {
            press();
            Assert.Equal(aim, f.Highlighted(s.aimObj));
            Assert.Equal(!aim, f.Highlighted(s.soundObj));
        }
    }
}
