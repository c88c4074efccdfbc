namespace Stormcover.Engine;

/// <summary>
/// A mono sound: float samples in -1..1 at a fixed sample rate. Clips are immutable once made;
/// a clip may be made lazily, its samples synthesised the first time anyone reads them.
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;
    private float[]? _data;
    private readonly Func<float[]>? _make;
    private readonly Lock _gate = new();
    private Task? _preparing;

    /// <summary>A clip over the given samples (kept, not copied).</summary>
    public AudioClip(string name, float[] samples, int frequency) : this(name, samples, frequency, null) { }

    /// <summary>
    /// A clip over the given samples that <paramref name="remake"/> can make again, the same, so
    /// they may be let go of while a player holds its own copy (see <see cref="ReleaseSamples"/>).
    /// </summary>
    public AudioClip(string name, float[] samples, int frequency, Func<float[]>? remake)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        this.name = name;
        this.frequency = frequency;
        this.samples = samples.Length;
        _data = samples;
        _make = remake;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A clip of known length whose samples are made on first use (long music loops).</summary>
    public AudioClip(string name, int sampleCount, int frequency, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        this.name = name;
        this.frequency = frequency;
        samples = sampleCount;
        _make = make;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-wide number that backends key their caches by.</summary>
    public int Id { get; }

    public string name { get; }

    /// <summary>Samples per second (44100 or 22050 for the bank's clips).</summary>
    public int frequency { get; }

    /// <summary>Number of samples (the clip is mono, so also the number of frames).</summary>
    public int samples { get; }

    public int channels => 1;

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>True while the samples exist: clips made from data have them until <see cref="ReleaseSamples"/>.</summary>
    public bool isLoaded => Volatile.Read(ref _data) is not null;

    /// <summary>The samples; made now if the clip is lazy. Do not write to them.</summary>
    public float[] Data
    {
        get
        {
            var d = Volatile.Read(ref _data);
            if (d is not null) return d;
            lock (_gate)
            {
                if (_data is null)
                {
                    var made = _make!();
                    if (made.Length != samples)
                        throw new InvalidOperationException($"Clip '{name}' was made with {made.Length} samples instead of {samples}.");
                    Volatile.Write(ref _data, made);
                }
                return _data;
            }
        }
    }

    /// <summary>
    /// Lets go of the samples once a player holds its own copy of them, or when nothing will play
    /// them; a later read makes them again, the same. A clip with nothing to make its samples
    /// from keeps them: false, nothing is freed.
    /// </summary>
    public bool ReleaseSamples()
    {
        if (_make is null) return false;
        lock (_gate)
        {
            if (_data is null || (_preparing is { IsCompleted: false })) return false;
            Volatile.Write(ref _data, null);
            _preparing = null;
            return true;
        }
    }

    /// <summary>
    /// Makes a lazy clip's samples on a worker thread, so a player can start it without
    /// stalling the frame. Completes at once for a clip that is already made.
    /// </summary>
    public Task Prepare()
    {
        if (isLoaded) return Task.CompletedTask;
        lock (_gate)
        {
            return _preparing ??= Task.Run(() => { _ = Data; });
        }
    }

    /// <summary>Copies samples from <paramref name="offsetSamples"/> into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetData(Span<float> buffer, int offsetSamples)
    {
        var d = Data;
        if (offsetSamples < 0 || offsetSamples >= d.Length) return 0;
        int n = Math.Min(buffer.Length, d.Length - offsetSamples);
        d.AsSpan(offsetSamples, n).CopyTo(buffer);
        return n;
    }

    public override string ToString() => name;
}
