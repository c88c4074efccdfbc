using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> AllNames => new(SoundBank.Names);

    public static TheoryData<string> LoopNames => new(SoundBank.LoopNames);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_finite_in_range_and_the_same_every_time(string name)
    {
        var clip = SoundBank.Get(name);
        Assert.Same(clip, SoundBank.Get(name));
        Assert.Equal(name, clip.name);
        Assert.Contains(clip.frequency, new[] { 44100, 22050 });
        var d = clip.Data;
        Assert.Equal(clip.samples, d.Length);
        Assert.InRange(clip.length, 0.05f, 30f);
        Assert.All(d, x => Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f));
        double rms = Math.Sqrt(d.Sum(x => (double)x * x) / d.Length);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");

        Assert.Equal(d, SoundBank.Synthesize(name));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void One_shots_start_and_end_at_silence(string name)
    {
        if (SoundBank.LoopNames.Contains(name)) return;
        var d = SoundBank.Get(name).Data;
        Assert.InRange(d[0], -1e-3f, 1e-3f);
        Assert.InRange(d[^1], -1e-3f, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_run_into_their_own_start_without_a_click(string name)
    {
        var d = SoundBank.Get(name).Data;
        var steps = new float[d.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(d[i + 1] - d[i]);
        Array.Sort(steps);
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
        var d = SoundBank.Get(name).Data;
        float Rms(int from, int n) => MathF.Sqrt(d.Skip(from).Take(n).Sum(x => x * x) / n);
        float whole = Rms(0, d.Length);
        int window = 220;
        float head = Rms(0, window), tail = Rms(d.Length - window, window);
        Assert.True(head > 0.3f * whole && tail > 0.3f * whole, $"{name}: {head:F3} at the start and {tail:F3} at the end against {whole:F3} overall");
    }

    [Fact]
    public async Task The_music_loops_are_long_and_made_only_when_first_needed()
    {
        foreach (var name in new[] { "music_day", "music_night" })
        {
            var clip = SoundBank.Get(name);
            Assert.InRange(clip.length, 16f, 30f);
            Assert.Contains(name, SoundBank.LoopNames);
        }
        // Made fresh, a lazy clip has its length before its samples.
        int made = 0;
        var lazy = new AudioClip("lazy", 100, 22050, () => { made++; return new float[100]; });
        Assert.False(lazy.isLoaded);
        Assert.Equal(100f / 22050f, lazy.length);
        await lazy.Prepare();
        Assert.True(lazy.isLoaded);
        _ = lazy.Data;
        Assert.Equal(1, made);

        var wrong = new AudioClip("wrong", 100, 22050, () => new float[99]);
        Assert.Throws<InvalidOperationException>(() => wrong.Data);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_name_in_the_message()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("shot_laser"));
        Assert.Contains("shot_laser", e.Message);
        Assert.False(SoundBank.TryGet("shot_laser", out _));
        Assert.True(SoundBank.Contains("shot_rifle"));
    }

    [Fact]
    public void The_whole_bank_exports_as_one_file_per_sound()
    {
        using var dir = new Stormcover.Engine.Tests.Storage.TempDir();
        var paths = SoundBank.Export(dir.Path);
        Assert.Equal(SoundBank.Names.Select(n => n + ".wav").Order(StringComparer.Ordinal), dir.Names());
        Assert.All(paths, p => Assert.Equal(WaveFile.HeaderSize + 2L * SoundBank.Get(Path.GetFileNameWithoutExtension(p)).samples, new FileInfo(p).Length));
    }

    [Fact]
    public void The_wave_writer_gives_a_playable_16_bit_file()
    {
        var clip = new AudioClip("ramp", new[] { 0f, 0.5f, -1f, 1f, 2f }, 22050);
        var b = WaveFile.ToBytes(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(WaveFile.HeaderSize + 10, b.Length);
        Assert.Equal(22050, BitConverter.ToInt32(b, 24));
        Assert.Equal(10, BitConverter.ToInt32(b, 40));
        short S(int i) => BitConverter.ToInt16(b, WaveFile.HeaderSize + i * 2);
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 32767 }, new[] { S(0), S(1), S(2), S(3), S(4) });
    }
}
