using System.Collections.Concurrent;

namespace Stormcover.Engine;

/// <summary>
/// Sounds made in code, by name. The game registers each name with a recipe at launch; a clip
/// is synthesised the first time it is asked for and kept, so a name always gives the same
/// samples. A long sound may be registered with its length up front: its samples then appear
/// only when it is first played or read.
/// </summary>
public sealed class SoundRegistry
{
    private sealed record Entry(Func<string, float[]> Recipe, Lazy<AudioClip> Clip, bool Long);

    // Reads come from any thread (worker warm-up, the frame); writes take the gate.
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private string[] _names = [];
    private string[] _loops = [];

    public SoundRegistry(int sampleRate = SoundBank.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sound needs a positive sample rate.");
        SampleRate = sampleRate;
    }

    /// <summary>Samples per second of every clip made here.</summary>
    public int SampleRate { get; }

    /// <summary>Every registered name, in the order registered.</summary>
    public IReadOnlyList<string> Names => Volatile.Read(ref _names);

    /// <summary>Clips meant to be played looped; each should run into its own start without a seam.</summary>
    public IReadOnlyList<string> LoopNames => Volatile.Read(ref _loops);

    /// <summary>Registers a sound whose samples <paramref name="recipe"/> makes from its name, on first use.</summary>
    /// <exception cref="InvalidOperationException">The name is taken: two sounds may not share one.</exception>
    public void Register(string name, Func<string, float[]> recipe, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Add(name, recipe, loop, longSound: false, () => new AudioClip(name, Make(name, recipe, null), SampleRate, () => Make(name, recipe, null)));
    }

    /// <summary>
    /// Registers a long sound of <paramref name="samples"/> samples: its clip has its length at
    /// once and its samples only when first played or read.
    /// </summary>
    public void Register(string name, int samples, Func<string, float[]> recipe, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        Add(name, recipe, loop, longSound: true, () => new AudioClip(name, samples, SampleRate, () => Make(name, recipe, samples)));
    }

    private SoundCache? _cache;

    /// <summary>
    /// Keeps the sounds made from now on in <paramref name="cache"/> and takes them from there when
    /// a later launch has them from the same build; null stops using a cache.
    /// </summary>
    public void UseCache(SoundCache? cache) => Volatile.Write(ref _cache, cache);

    /// <summary>
    /// Runs after a long sound (one registered with its length) had to be synthesised rather than
    /// read from the cache, on the thread that made it: such a sound takes tens of MiB of working
    /// buffers for the few it keeps, and this is where they can be given back.
    /// </summary>
    public Action? AfterLongSynthesis { get; set; }

    /// <summary>The samples from the cache when it holds this build's, else synthesised now (and cached).</summary>
    private float[] Make(string name, Func<string, float[]> recipe, int? samples)
    {
        var cache = Volatile.Read(ref _cache);
        string? fingerprint = null;
        if (cache is not null)
        {
            fingerprint = SoundCache.Fingerprint(recipe, SampleRate);
            if (cache.TryRead(name, fingerprint, SampleRate, samples, out var kept)) return kept;
        }
        var made = recipe(name);
        cache?.Write(name, fingerprint!, SampleRate, made);
        if (samples is not null) AfterLongSynthesis?.Invoke();
        return made;
    }

    private void Add(string name, Func<string, float[]> recipe, bool loop, bool longSound, Func<AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (_gate)
        {
            var entry = new Entry(recipe, new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication), longSound);
            if (!_entries.TryAdd(name, entry))
                throw new InvalidOperationException($"A sound named '{name}' is already registered.");
            Volatile.Write(ref _names, [.. _names, name]);
            if (loop) Volatile.Write(ref _loops, [.. _loops, name]);
        }
    }

    public bool Contains(string name) => name is not null && _entries.ContainsKey(name);

    /// <summary>The named clip, made on first call and cached.</summary>
    /// <exception cref="KeyNotFoundException">No sound of that name is registered.</exception>
    public AudioClip Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        var known = Names.Count == 0 ? "none: register the game's sounds at launch" : string.Join(", ", Names);
        throw new KeyNotFoundException($"The sound bank has no sound '{name}' (known: {known}).");
    }

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        if (name is not null && _entries.TryGetValue(name, out var entry))
        {
            clip = entry.Clip.Value;
            return true;
        }
        clip = null;
        return false;
    }

    /// <summary>How many short sounds the warm-up makes at once.</summary>
    public const int WarmUpWorkers = 4;

    /// <summary>
    /// Makes every sound registered so far on worker threads, so later Gets and first plays do not
    /// stall a frame. Safe to call more than once and alongside Get. Short sounds are made a few
    /// at a time; the long ones (each tens of MiB of working buffers for a few kept) start at once
    /// beside them, one at a time. <paramref name="warmLong"/> picks the long sounds to make now
    /// (all when null; it may wait, say for the level file); the others are made when first played.
    /// </summary>
    public Task WarmUp(Func<string, bool>? warmLong = null)
    {
        var names = Names;
        return Task.Run(() =>
        {
            var shorts = new List<string>(names.Count);
            var longs = new List<string>();
            foreach (var name in names)
                (_entries.TryGetValue(name, out var e) && e.Long ? longs : shorts).Add(name);
            var longWork = Task.Run(() =>
            {
                foreach (var name in longs)
                    if (warmLong is null || warmLong(name)) _ = Get(name).Data;
            });
            Parallel.ForEach(shorts, new ParallelOptions { MaxDegreeOfParallelism = WarmUpWorkers }, name => { _ = Get(name).Data; });
            longWork.GetAwaiter().GetResult();
        });
    }

    /// <summary>
    /// Lets every sound made so far go of its samples (a process that will play none); each is
    /// made again, the same, if it is read. Sounds not made yet stay unmade.
    /// </summary>
    public void ReleaseSamples()
    {
        foreach (var entry in _entries.Values)
            if (entry.Clip.IsValueCreated) entry.Clip.Value.ReleaseSamples();
    }

    /// <summary>Writes every sound as a WAV file named after it into <paramref name="directory"/>; returns the paths.</summary>
    public IReadOnlyList<string> Export(string directory)
    {
        Directory.CreateDirectory(directory);
        var names = Names;
        var paths = new List<string>(names.Count);
        foreach (var name in names)
        {
            var path = Path.Combine(directory, name + ".wav");
            WaveFile.Write(Get(name), path);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Synthesises a sound afresh, bypassing the cache (for checks that it is deterministic).</summary>
    /// <exception cref="KeyNotFoundException">No sound of that name is registered.</exception>
    public float[] Synthesize(string name)
    {
        if (name is not null && _entries.TryGetValue(name, out var entry)) return entry.Recipe(name);
        throw new KeyNotFoundException($"The sound bank has no sound '{name}'.");
    }
}
