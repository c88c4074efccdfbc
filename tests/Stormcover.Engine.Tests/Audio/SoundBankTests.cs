/*
 * Checks the sound registry, lazy clips, synthesis helpers and wave export without any game
 * sounds. Pluck and Pulse are small recipes, functions from a name to samples, and Bank registers
 * them three ways: as a one-shot, as a loop, and with a length declared up front. A declared
 * length lets a clip be handed out before its samples exist, so many tests count recipe runs to
 * show when synthesis happens and that it isn't repeated. SoundRegistry objects are private to a
 * test, while SoundBank is one shared, static registry.
 */
using Stormcover.Engine;
using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Engine.Tests.Audio;

/// <summary>The sound registry and the synthesiser's parts, on small recipes of the tests' own.</summary>
public class SoundBankTests
{
    private const int Rate = SoundBank.SampleRate;

    // A plucked saw note: oscillator, envelope, filter and the one-shot finish.
    private static float[] Pluck(string name)
    {
        // The noise comes from the sound's name, so the recipe yields the same samples on each
        // run. Unseeded noise would break the repeatability checks.
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(0.2f, Rate)];
        var lp = new Svf();
        float phase = 0f, dt = 1f / Rate, f = Dsp.Midi(69);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * dt;
            phase += f * dt;
            // One subtraction is enough to keep the phase in 0 to 1, because a 440 Hz note moves
            // far less than a whole cycle per sample.
            if (phase >= 1f) phase -= 1f;
            float x = Dsp.Saw(phase, f * dt) + 0.1f * n.Next();
            buf[i] = lp.Low(x, Svf.G(Dsp.Glide(6000f, 800f, t, 0.05f), Rate), 1f) * Dsp.AttackDecay(t, 0.002f, 0.05f);
        }
        Dsp.AddReverb(buf, Rate, 0.2f, 0.5f, 0.5f);
        return Dsp.Finish(buf, Rate);
    }

    // A loop whose last hit rings past its end: folded, the tail carries on at the start.
    private static float[] Pulse(string name)
    {
        int loop = Dsp.Samples(0.25f, Rate);
        // Three loop lengths give the hit at 0.2 s another 0.55 s to ring out, though the loop
        // itself ends at 0.25 s. FoldLoop then lays that tail over the start.
        var buf = new float[loop * 3];
        var n = Noise.For(name);
        var band = new Svf();
        float g = Svf.G(900f, Rate);
        int hit = Dsp.Samples(0.2f, Rate);
        for (int i = hit; i < buf.Length; i++)
            buf[i] = band.Band(n.Next(), g, 0.3f) * Dsp.AttackDecay((i - hit) / (float)Rate, 0.003f, 0.08f);
        var outBuf = Dsp.FoldLoop(buf, loop);
        Dsp.Normalize(outBuf, 0.8f);
        Dsp.Clamp(outBuf);
        return outBuf;
    }

    private static SoundRegistry Bank()
    {
        var bank = new SoundRegistry();
        bank.Register("pluck", Pluck);
        bank.Register("pulse_loop", Pulse, loop: true);
        // The declared count has to equal what the recipe returns, or reading the clip's data
        // throws.
        bank.Register("long_pluck", Dsp.Samples(0.2f, Rate), Pluck);
        return bank;
    }

    /// <summary>
    /// Names come from a throwaway bank, so a sound added to Bank is covered by the theory with no
    /// further change.
    /// </summary>
    public static TheoryData<string> AllNames => new(Bank().Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_finite_in_range_and_the_same_every_time(string name)
    {
        var bank = Bank();
        var clip = bank.Get(name);
        Assert.Same(clip, bank.Get(name));
        Assert.Equal(name, clip.name);
        Assert.Equal(bank.SampleRate, clip.frequency);
        var d = clip.Data;
        Assert.Equal(clip.samples, d.Length);
        Assert.InRange(clip.length, 0.05f, 30f);
        Assert.All(d, x => Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f));
        // Root mean square measures loudness over the whole sound, so a single click in silence
        // does not pass for an audible sound.
        double rms = Math.Sqrt(d.Sum(x => (double)x * x) / d.Length);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");

        // The clip's data must match a direct synthesis, and below it a second registry, sample
        // for sample. State carried from one run to the next would show up here.
        Assert.Equal(d, bank.Synthesize(name));
        Assert.Equal(d, Bank().Get(name).Data);
    }

    [Fact]
    public void A_finished_one_shot_starts_and_ends_at_silence()
    {
        var d = Bank().Get("pluck").Data;
        Assert.InRange(d[0], -1e-3f, 1e-3f);
        Assert.InRange(d[^1], -1e-3f, 1e-3f);
    }

    [Fact]
    public void A_folded_loop_runs_into_its_own_start_without_a_click()
    {
        var bank = Bank();
        Assert.Equal(["pulse_loop"], bank.LoopNames);
        var d = bank.Get("pulse_loop").Data;
        var steps = new float[d.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(d[i + 1] - d[i]);
        Array.Sort(steps);
        // The step that 99% of neighbouring samples stay at or under. Measuring the seam against
        // the sound's own movement avoids a fixed limit that would suit only one recipe.
        float typical = steps[(int)(steps.Length * 0.99)];
        float seam = MathF.Abs(d[0] - d[^1]);
        Assert.True(seam <= typical, $"the loop jumps {seam:F4} at its seam; 99% of its steps are under {typical:F4}");
    }

    [Fact]
    public async Task A_long_sound_has_its_length_at_once_and_its_samples_only_when_first_needed()
    {
        int made = 0;
        var bank = new SoundRegistry();
        // The declared count of 100 lets Get return a clip with its length while the recipe has
        // not run. The counter is interlocked because a warm-up may run recipes on other threads.
        bank.Register("long", 100, _ => { Interlocked.Increment(ref made); return new float[100]; });
        var clip = bank.Get("long");
        Assert.False(clip.isLoaded);
        Assert.Equal(100f / Rate, clip.length);
        Assert.Equal(0, made);
        await bank.WarmUp();
        Assert.True(clip.isLoaded);
        Assert.Equal(1, made);

        // Made fresh, a lazy clip has its length before its samples.
        made = 0;
        var lazy = new AudioClip("lazy", 100, 22050, () => { made++; return new float[100]; });
        Assert.False(lazy.isLoaded);
        Assert.Equal(100f / 22050f, lazy.length);
        await lazy.Prepare();
        Assert.True(lazy.isLoaded);
        _ = lazy.Data;
        Assert.Equal(1, made);

        var wrong = new AudioClip("wrong", 100, 22050, () => new float[99]);
        // The length was promised before synthesis, so a recipe that returns 99 samples for 100 is
        // refused and not padded.
        Assert.Throws<InvalidOperationException>(() => wrong.Data);
    }

    [Fact]
    public async Task A_long_sound_let_go_by_its_player_is_made_again_the_same_and_a_sound_made_from_data_is_kept()
    {
        int made = 0;
        var lazy = new AudioClip("lazy", 4096, Rate, () => { made++; return Pluck("lazy")[..4096]; });
        // Copied, so the comparison below does not lean on an array the clip has let go of.
        var first = lazy.Data.ToArray();
        Assert.True(lazy.ReleaseSamples());
        Assert.False(lazy.isLoaded);
        Assert.Equal(4096, lazy.samples); // the length stays for the engine's clock
        Assert.False(lazy.ReleaseSamples()); // nothing left to free

        await lazy.Prepare(); // a player starting it again makes it off the main thread
        Assert.True(lazy.isLoaded);
        // One run for the first read and one for Prepare after the release.
        Assert.Equal(2, made);
        Assert.Equal(first, lazy.Data);
        var read = new float[16];
        Assert.Equal(16, lazy.GetData(read, 1000));
        Assert.Equal(first.AsSpan(1000, 16).ToArray(), read);

        var eager = new AudioClip("eager", Pluck("eager"), Rate);
        // A clip built from samples has no recipe to make them again, so it refuses to release
        // them and reports false.
        Assert.False(eager.ReleaseSamples());
        Assert.True(eager.isLoaded);
    }

    [Fact]
    public void A_bank_that_will_play_nothing_lets_go_of_made_samples_and_makes_nothing_new()
    {
        var made = new Dictionary<string, int>();
        var bank = new SoundRegistry();
        foreach (var n in new[] { "used", "never" })
            bank.Register(n, name => { made[name] = made.GetValueOrDefault(name) + 1; return Pluck(name); });
        var used = bank.Get("used");
        var first = used.Data.ToArray();

        // Releasing frees what was made and runs no recipe, so the sound that was never asked for
        // stays unmade.
        bank.ReleaseSamples();
        Assert.False(used.isLoaded);
        Assert.False(made.ContainsKey("never"));
        Assert.Same(used, bank.Get("used")); // the clip stays, with its length
        Assert.Equal(first, used.Data);
        // The second run comes from reading Data just above, not from the release or from Get.
        Assert.Equal(2, made["used"]);
    }

    [Fact]
    public async Task Each_sound_is_made_once_however_many_threads_ask_for_it()
    {
        var bank = new SoundRegistry();
        var made = new int[8];
        for (int k = 0; k < made.Length; k++)
        {
            // A for loop has one variable shared by all its lambdas, so each recipe needs its own
            // copy to count in its own slot.
            int i = k;
            // The sleep holds each recipe open long enough for several threads to want the same
            // sound while it is being made.
            bank.Register("s" + i, name => { Interlocked.Increment(ref made[i]); Thread.Sleep(5); return Pluck(name); });
        }
        var warm = bank.WarmUp();
        // 64 requests over 8 names ask for each sound eight times while the warm-up is still under
        // way.
        Parallel.For(0, 64, j => _ = bank.Get("s" + j % made.Length).Data);
        await warm;
        await bank.WarmUp();
        Assert.All(made, m => Assert.Equal(1, m));
    }

    [Fact]
    public void Names_keep_their_order_and_none_is_taken_twice()
    {
        var bank = Bank();
        Assert.Equal(["pluck", "pulse_loop", "long_pluck"], bank.Names);
        var e = Assert.Throws<InvalidOperationException>(() => bank.Register("pluck", Pulse));
        Assert.Contains("pluck", e.Message);
        // Names are unique across both ways of registering, and the checks below show that a
        // refused call leaves the names and the loop list as they were.
        Assert.Throws<InvalidOperationException>(() => bank.Register("pulse_loop", 10, Pulse));
        Assert.Equal(3, bank.Names.Count);
        Assert.Equal(["pulse_loop"], bank.LoopNames);
        Assert.Throws<ArgumentException>(() => bank.Register(" ", Pluck));
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_name_in_the_message()
    {
        var bank = Bank();
        var e = Assert.Throws<KeyNotFoundException>(() => bank.Get("shot_laser"));
        Assert.Contains("shot_laser", e.Message);
        Assert.Contains("pluck", e.Message);
        Assert.False(bank.TryGet("shot_laser", out _));
        Assert.Throws<KeyNotFoundException>(() => bank.Synthesize("shot_laser"));
        Assert.True(bank.Contains("pluck"));
        Assert.False(bank.Contains("shot_laser"));

        var empty = Assert.Throws<KeyNotFoundException>(() => new SoundRegistry().Get("pluck"));
        Assert.Contains("register", empty.Message);
    }

    [Fact]
    public void The_shared_bank_gives_what_was_registered_into_it()
    {
        // The shared bank outlives this test, so a unique name keeps it from clashing with other
        // registrations.
        string name = "test_pluck_" + Guid.NewGuid().ToString("N");
        Assert.False(SoundBank.Contains(name));
        SoundBank.Register(name, Pluck);
        Assert.True(SoundBank.Contains(name));
        Assert.Contains(name, SoundBank.Names);
        Assert.Same(SoundBank.Shared.Get(name), SoundBank.Get(name));
        Assert.Equal(SoundBank.Get(name).Data, SoundBank.Synthesize(name));
    }

    [Fact]
    public void The_whole_bank_exports_as_one_file_per_sound()
    {
        var bank = Bank();
        using var dir = new Stormcover.Engine.Tests.Storage.TempDir();
        var paths = bank.Export(dir.Path);
        Assert.Equal(bank.Names.Select(n => n + ".wav").Order(StringComparer.Ordinal), dir.Names());
        // Each sample takes two bytes after the header, so the file size proves that the whole
        // sound was written.
        Assert.All(paths, p => Assert.Equal(WaveFile.HeaderSize + 2L * bank.Get(Path.GetFileNameWithoutExtension(p)).samples, new FileInfo(p).Length));
    }

    [Fact]
    public void The_wave_writer_gives_a_playable_16_bit_file()
    {
        var clip = new AudioClip("ramp", new[] { 0f, 0.5f, -1f, 1f, 2f }, 22050);
        var b = WaveFile.ToBytes(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(WaveFile.HeaderSize + 10, b.Length);
        // Bytes 24 and 40 are where a standard wave header keeps the sample rate and the size of
        // the sample data, here 5 samples of 2 bytes.
        Assert.Equal(22050, BitConverter.ToInt32(b, 24));
        Assert.Equal(10, BitConverter.ToInt32(b, 40));
        short S(int i) => BitConverter.ToInt16(b, WaveFile.HeaderSize + i * 2);
        // Full scale is 32767 both ways: 0.5 becomes 16383.5 and rounds to 16384, -1 becomes
        // -32767, and the out-of-range 2 is held at 32767 and does not wrap.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 32767 }, new[] { S(0), S(1), S(2), S(3), S(4) });
    }
}
