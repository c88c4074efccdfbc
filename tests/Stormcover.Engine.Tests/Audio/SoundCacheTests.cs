/*
 * Checks that synthesised sounds are stored on disk and reused by later launches. Launch acts as
 * one program start: it builds a new registry over the test's own folder, so anything shared
 * between two launches has to come through files. Counted wraps a recipe and counts its runs,
 * which tells a cache hit from a new synthesis, since both give the same samples. Other tests
 * damage, block or leave behind files and expect the right sound all the same.
 */
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Audio;

/// <summary>Sounds kept on disk between launches: read back when the recipe is the same, made afresh when it is not or the file is bad.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private const int Rate = SoundBank.SampleRate;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own folder and
    /// starts with an empty cache.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sound-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when a test never wrote to the cache, and Directory.Delete would
        // throw then.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Climbs from 0 to 0.99 of the scale every 100 samples. It depends on its arguments alone, so
    /// tests can work out the expected samples again instead of keeping them.
    /// </summary>
    private static float[] Ramp(int n, float scale)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = scale * (i % 100) / 100f;
        return s;
    }

    /// <summary>
    /// Hands the registry a real method as recipe and counts its runs, interlocked because
    /// synthesis may happen on another thread.
    /// </summary>
    private sealed class Counted(Func<float[]> make)
    {
        public int Calls;

        public float[] Recipe(string _)
        {
            Interlocked.Increment(ref Calls);
            return make();
        }
    }

    /// <summary>A fresh registry (a new launch) over the test's cache folder.</summary>
    private SoundRegistry Launch(string name, Func<string, float[]> recipe, int? samples = null)
    {
        var bank = new SoundRegistry();
        // A given sample count selects the registration with a declared length, whose clip is made
        // on first need; without one the sound is registered as a short one.
        if (samples is { } n) bank.Register(name, n, recipe);
        else bank.Register(name, recipe);
        bank.UseCache(new SoundCache(_dir));
        return bank;
    }

    /// <summary>
    /// Also a check in itself: it fails unless the folder holds exactly one finished cache file.
    /// </summary>
    private string OnlyFile() => Assert.Single(Directory.GetFiles(_dir, "*.pcm"));

    [Fact]
    public void A_second_launch_reads_the_sound_back_instead_of_making_it()
    {
        var recipe = new Counted(() => Ramp(5000, 0.5f));
        var first = Launch("beep", recipe.Recipe).Get("beep").Data;
        var again = Launch("beep", recipe.Recipe).Get("beep").Data;
        // Two launches, one run: the second registry knew nothing of the first, so its samples
        // came from the file.
        Assert.Equal(1, recipe.Calls);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_changed_recipe_is_made_afresh_and_replaces_the_old_file()
    {
        var old = new Counted(() => Ramp(5000, 0.5f));
        var changed = new Counted(() => Ramp(4000, -0.25f));
        // Two lambdas are two recipe methods, as one recipe before and after its code changed.
        Func<string, float[]> before = n => old.Recipe(n), after = n => changed.Recipe(n);
        Launch("beep", before).Get("beep");
        string oldFile = OnlyFile();

        var clip = Launch("beep", after).Get("beep");
        Assert.Equal(1, changed.Calls);
        Assert.Equal(Ramp(4000, -0.25f), clip.Data);
        // The old build's file goes, so the cache does not grow with every build.
        Assert.NotEqual(oldFile, OnlyFile());

        Launch("beep", after).Get("beep");
        // The third launch adds no run, so the replacement file was not only written but is also
        // accepted.
        Assert.Equal((1, 1), (old.Calls, changed.Calls));
    }

    [Fact]
    public void The_fingerprint_follows_the_recipe_and_the_rate()
    {
        // The two lambdas have the same body but are separate methods, and that alone has to give
        // them different fingerprints.
        Func<string, float[]> a = _ => Ramp(10, 1f), b = _ => Ramp(10, 1f);
        Assert.Equal(SoundCache.Fingerprint(a, Rate), SoundCache.Fingerprint(a, Rate));
        Assert.NotEqual(SoundCache.Fingerprint(a, Rate), SoundCache.Fingerprint(b, Rate));
        Assert.NotEqual(SoundCache.Fingerprint(a, Rate), SoundCache.Fingerprint(a, 22050));
    }

    [Fact]
    public void Sounds_whose_names_share_a_start_keep_their_own_files()
    {
        var shot = new Counted(() => Ramp(300, 1f));
        var shotRifle = new Counted(() => Ramp(600, 1f));
        // Both sounds use the same method, Counted.Recipe, and one name begins with the other. A
        // clean-up that matched files by a bare name prefix would delete the rifle's file when
        // writing the shot's.
        Launch("shot", shot.Recipe).Get("shot");
        Launch("shot_rifle", shotRifle.Recipe).Get("shot_rifle");
        Launch("shot", shot.Recipe).Get("shot");
        Launch("shot_rifle", shotRifle.Recipe).Get("shot_rifle");
        Assert.Equal((1, 1), (shot.Calls, shotRifle.Calls));
        Assert.Equal(2, Directory.GetFiles(_dir, "*.pcm").Length);
    }

    public static TheoryData<string> Damage => new()
    {
        "empty", "half a header", "cut in the samples", "one sample byte changed", "not a sound file",
        "longer than it says", "another sample rate",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_made_afresh_and_written_whole(string damage)
    {
        var recipe = new Counted(() => Ramp(3000, 0.75f));
        Launch("thud", recipe.Recipe).Get("thud");
        string path = OnlyFile();
        byte[] good = File.ReadAllBytes(path);
        byte[] bad = damage switch
        {
            "empty" => [],
            "half a header" => good[..10],
            "cut in the samples" => good[..(good.Length - 7)],
            "one sample byte changed" => Flip(good, good.Length - 100),
            "not a sound file" => "RIFF this is something else entirely"u8.ToArray(),
            "longer than it says" => [.. good, 0, 0, 0, 0],
            "another sample rate" => Flip(good, 9),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        // Put under the name the cache itself chose, so the next launch finds the file and has to
        // judge it by its content.
        File.WriteAllBytes(path, bad);

        Assert.Equal(Ramp(3000, 0.75f), Launch("thud", recipe.Recipe).Get("thud").Data);
        // One run for the first launch and one for the damaged file. The file must then match the
        // good one byte for byte, and the last launch must read it without a third run.
        Assert.Equal(2, recipe.Calls);
        Assert.Equal(good, File.ReadAllBytes(OnlyFile()));
        Launch("thud", recipe.Recipe).Get("thud");
        Assert.Equal(2, recipe.Calls);
    }

    /// <summary>
    /// Works on a clone, because the good bytes are compared with the repaired file later. XOR with
    /// a non-zero value is sure to change the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void A_long_sound_is_cached_with_its_length_and_a_file_of_another_length_is_not_used()
    {
        var recipe = new Counted(() => Ramp(8000, 0.3f));
        var clip = Launch("music", recipe.Recipe, samples: 8000).Get("music");
        Assert.False(clip.isLoaded);
        // Reading Data is what makes the long sound and stores it; Get alone returned an unloaded
        // clip.
        Assert.Equal(8000, clip.Data.Length);
        Assert.Equal(Ramp(8000, 0.3f), Launch("music", recipe.Recipe, samples: 8000).Get("music").Data);
        Assert.Equal(1, recipe.Calls);

        // The same file read for a clip that expects another length is a miss, not a wrong clip.
        var cache = new SoundCache(_dir);
        // Built from the same method and rate as the registered sound, so it matches the stored
        // file; the successful read below confirms this before the wrong length is tried.
        string fp = SoundCache.Fingerprint((Func<string, float[]>)recipe.Recipe, Rate);
        Assert.True(cache.TryRead("music", fp, Rate, 8000, out _));
        Assert.False(cache.TryRead("music", fp, Rate, 9000, out _));
    }

    [Fact]
    public void A_file_left_half_written_by_a_launch_that_ended_is_cleared_by_the_next_write()
    {
        Directory.CreateDirectory(_dir);
        // Shares the sound's name and ends in .tmp, so it has to be recognised as a leftover of
        // this sound when the sound is next written.
        string left = Path.Combine(_dir, "thud-0123456789abcdef.pcm.4242.7.tmp");
        File.WriteAllBytes(left, [1, 2, 3]);
        var recipe = new Counted(() => Ramp(100, 1f));
        Launch("thud", recipe.Recipe).Get("thud");
        Assert.False(File.Exists(left));
        Assert.Single(Directory.GetFiles(_dir, "*.pcm"));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_sound()
    {
        // A file where the cache folder should be: nothing can be created under it.
        File.WriteAllText(_dir, "in the way");
        try
        {
            var recipe = new Counted(() => Ramp(2000, 0.5f));
            Assert.Equal(Ramp(2000, 0.5f), Launch("pop", recipe.Recipe).Get("pop").Data);
            Assert.Equal(Ramp(2000, 0.5f), Launch("pop", recipe.Recipe).Get("pop").Data);
            // Nothing could be stored, so each launch runs the recipe, and the failed write never
            // reaches the caller.
            Assert.Equal(2, recipe.Calls);
        }
        finally
        {
            // Dispose looks for a directory only and would leave this plain file behind.
            File.Delete(_dir);
        }
    }

    [Fact]
    public async Task Warm_up_fills_the_cache_for_every_sound()
    {
        var bank = new SoundRegistry();
        // Here the cache is attached before the sounds are registered, whereas Launch does it
        // after; both orders have to work.
        bank.UseCache(new SoundCache(_dir));
        bank.Register("a", _ => Ramp(100, 1f));
        bank.Register("b", 200, _ => Ramp(200, 1f));
        await bank.WarmUp();
        Assert.Equal(2, Directory.GetFiles(_dir, "*.pcm").Length);
        // Finished sounds leave no temporary files next to them.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public async Task A_long_sound_left_out_of_the_warm_up_is_made_on_first_use_the_same_as_warmed_and_then_comes_from_the_cache()
    {
        static float[] Loop(string name) => Ramp(3000, name == "loop_a" ? 0.5f : -0.75f);
        SoundRegistry Bank(out int[] synthesised)
        {
            // A lambda can't capture an out parameter, so the hook holds a local reference to the
            // same one-element array that the caller reads.
            var counts = synthesised = new int[1];
            var bank = new SoundRegistry();
            bank.UseCache(new SoundCache(_dir));
            bank.Register("short", _ => Ramp(100, 1f));
            bank.Register("loop_a", 3000, Loop, loop: true);
            bank.Register("loop_b", 3000, Loop, loop: true);
            bank.AfterLongSynthesis = () => Interlocked.Increment(ref counts[0]);
            return bank;
        }

        var first = Bank(out var made);
        // The filter concerns long sounds: "short" does not match it and is loaded all the same,
        // while loop_b is left out.
        await first.WarmUp(name => name == "loop_a");
        Assert.True(first.Get("short").isLoaded);
        Assert.True(first.Get("loop_a").isLoaded);
        Assert.False(first.Get("loop_b").isLoaded); // not asked for: nothing made, nothing cached
        // The hook counts long syntheses alone, so the short sound adds nothing although it was
        // made too.
        Assert.Equal(1, made[0]);
        Assert.Equal(2, Directory.GetFiles(_dir, "*.pcm").Length);

        // Made on first use it is what a warm-up would have made, and the hook runs for it too.
        Assert.Equal(first.Synthesize("loop_b"), first.Get("loop_b").Data);
        // The comparison above synthesises loop_b directly and also through its clip, yet the
        // count rises by only one, from 1 to 2.
        Assert.Equal(2, made[0]);

        // A later launch reads both loops back: no synthesis, no hook, the same samples.
        var second = Bank(out var remade);
        // No filter this time, so both loops are wanted. They can be read back because the first
        // registry has stored loop_b on first use.
        await second.WarmUp();
        Assert.Equal(0, remade[0]);
        Assert.Equal(first.Get("loop_a").Data, second.Get("loop_a").Data);
        Assert.Equal(first.Get("loop_b").Data, second.Get("loop_b").Data);
    }
}
