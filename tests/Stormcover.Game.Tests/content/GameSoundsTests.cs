/*
 * Checks the synthesised game sounds for level, range, repeatability and clean ends or loop seams.
 * Most tests call GameSounds.Register() and then read clips from the static SoundBank, which they
 * share. Repeating that call leaves the bank's names as they were, so the tests can run in any
 * order. Tests about a bank's first state build their own SoundRegistry, where a second Register
 * throws.
 */
using Stormcover.Engine;
using Stormcover.Game.content.sounds;

namespace Stormcover.Game.Tests.content;

/// <summary>The game's own sounds: every recipe it registers, as the program plays them.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// Registers before reading the names because xUnit evaluates the member data before a test
    /// body runs, when the bank may still be empty.
    /// </summary>
    private static IReadOnlyList<string> Registered()
    {
        GameSounds.Register();
        return SoundBank.Names;
    }

    public static TheoryData<string> AllNames => new(Registered());

    public static TheoryData<string> LoopNames => new(Registered().Where(SoundBank.LoopNames.Contains));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_finite_in_range_and_the_same_every_time(string name)
    {
        GameSounds.Register();
        var clip = SoundBank.Get(name);
        Assert.Same(clip, SoundBank.Get(name));
        Assert.Equal(name, clip.name);
        Assert.Contains(clip.frequency, new[] { 44100, 22050 });
        var d = clip.Data;
        Assert.Equal(clip.samples, d.Length);
        Assert.InRange(clip.length, 0.05f, 30f);
        Assert.All(d, x => Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f));
        // Samples are widened to double before squaring, so a long clip's sum does not lose its
        // small terms to float rounding.
        double rms = Math.Sqrt(d.Sum(x => (double)x * x) / d.Length);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");

        // Synthesises the clip afresh and compares it sample by sample with the cached one, so a
        // recipe drawing on unseeded randomness fails here.
        Assert.Equal(d, SoundBank.Synthesize(name));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void One_shots_start_and_end_at_silence(string name)
    {
        GameSounds.Register();
        // Loops pass at once: they may start away from zero, and their seam has a test of its own.
        if (SoundBank.LoopNames.Contains(name)) return;
        var d = SoundBank.Get(name).Data;
        Assert.InRange(d[0], -1e-3f, 1e-3f);
        Assert.InRange(d[^1], -1e-3f, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_run_into_their_own_start_without_a_click(string name)
    {
        GameSounds.Register();
        var d = SoundBank.Get(name).Data;
        var steps = new float[d.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(d[i + 1] - d[i]);
        Array.Sort(steps);
        // With the steps in ascending order this is their 99th percentile: a clip of 44100 samples
        // has 44099 steps, and index 43658 is taken. The top 1% is left out so that a few sharp
        // jumps inside the clip cannot excuse a bad seam.
        float typical = steps[(int)(steps.Length * 0.99)];
        float seam = MathF.Abs(d[0] - d[^1]);
        Assert.True(seam <= typical, $"{name} jumps {seam:F4} at its seam; 99% of its steps are under {typical:F4}");
    }

    [Theory]
    [InlineData("music_day")]
    [InlineData("music_night")]
    [InlineData("rain_loop")]
    public void Continuous_loops_do_not_fade_at_their_ends(string name)
    {
        // A bed that dips at its seam pulses audibly every time round: the few milliseconds
        // either side of it must be as full as the clip is on the whole.
        GameSounds.Register();
        var d = SoundBank.Get(name).Data;
        float Rms(int from, int n) => MathF.Sqrt(d.Skip(from).Take(n).Sum(x => x * x) / n);
        float whole = Rms(0, d.Length);
        // 220 samples last about 5 ms at 44100 Hz and 10 ms at 22050 Hz.
        int window = 220;
        float head = Rms(0, window), tail = Rms(d.Length - window, window);
        Assert.True(head > 0.3f * whole && tail > 0.3f * whole, $"{name}: {head:F3} at the start and {tail:F3} at the end against {whole:F3} overall");
    }

    [Fact]
    public void The_music_loops_are_long_and_made_only_when_first_needed()
    {
        // A bank of its own, so no other test has played the music into it yet.
        var bank = new SoundRegistry();
        GameSounds.Register(bank);
        foreach (var name in new[] { "music_day", "music_night", "rain_loop", "heartbeat" })
            Assert.Contains(name, bank.LoopNames);
        foreach (var name in new[] { "music_day", "music_night" })
        {
            var clip = bank.Get(name);
            Assert.InRange(clip.length, 16f, 30f);
            // The length above must be known without synthesis. Reading Data before this line
            // would defeat the check.
            Assert.False(clip.isLoaded, $"{name} was synthesised before anything played or read it");
        }
    }

    [Fact]
    public void Registering_fills_the_shared_bank_once_and_refuses_a_bank_at_another_rate()
    {
        GameSounds.Register();
        int count = SoundBank.Names.Count;
        GameSounds.Register();
        Assert.Equal(count, SoundBank.Names.Count);

        var fresh = new SoundRegistry();
        GameSounds.Register(fresh);
        Assert.Equal(SoundBank.Names, fresh.Names);
        // The bank just filled is refused a second time, and an empty one at 22050 is refused for
        // its rate.
        Assert.Throws<InvalidOperationException>(() => GameSounds.Register(fresh));
        Assert.Throws<ArgumentException>(() => GameSounds.Register(new SoundRegistry(22050)));
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_name_in_the_message()
    {
        GameSounds.Register();
        var e = Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("shot_laser"));
        Assert.Contains("shot_laser", e.Message);
        Assert.False(SoundBank.TryGet("shot_laser", out _));
        Assert.True(SoundBank.Contains("shot_rifle"));
    }
}
