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
    private sealed record Entry(Func<string, float[]> Recipe, Lazy<AudioClip> Clip);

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
        Add(name, recipe, loop, () => new AudioClip(name, Make(name, recipe, null), SampleRate, () => Make(name, recipe, null)));
    }

    /// <summary>
    /// Registers a long sound of <paramref name="samples"/> samples: its clip has its length at
    /// once and its samples only when first played or read.
    /// </summary>
    public void Register(string name, int samples, Func<string, float[]> recipe, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        Add(name, recipe, loop, () => new AudioClip(name, samples, SampleRate, () => Make(name, recipe, samples)));
    }

    private SoundCache? _cache;

    /// <summary>
    /// Keeps the sounds made from now on in <paramref name="cache"/> and takes them from there when
    /// a later launch has them from the same build; null stops using a cache.
    /// </summary>
    public void UseCache(SoundCache? cache) => Volatile.Write(ref _cache, cache);

    /// <summary>The samples from the cache when it holds this build's, else synthesised now (and cached).</summary>
    private float[] Make(string name, Func<string, float[]> recipe, int? samples)
    {
        var cache = Volatile.Read(ref _cache);
        if (cache is null) return recipe(name);
        string fingerprint = SoundCache.Fingerprint(recipe, SampleRate);
        if (cache.TryRead(name, fingerprint, SampleRate, samples, out var kept)) return kept;
        var made = recipe(name);
        cache.Write(name, fingerprint, SampleRate, made);
        return made;
    }

    private void Add(string name, Func<string, float[]> recipe, bool loop, Func<AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (_gate)
        {
            var entry = new Entry(recipe, new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication));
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

    /// <summary>
    /// Makes every sound registered so far, long ones included, on worker threads, so later
    /// Gets and first plays do not stall a frame. Safe to call more than once and alongside Get.
    /// </summary>
    public Task WarmUp()
    {
        var names = Names;
        return Task.Run(() => Parallel.ForEach(names, name => { _ = Get(name).Data; }));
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
