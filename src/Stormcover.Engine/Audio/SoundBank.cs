namespace Stormcover.Engine;

/// <summary>
/// The process's sounds by name: one shared <see cref="SoundRegistry"/> that the game fills at
/// launch and that everything playing a sound reads. Names are the game's; the engine knows none.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    public static SoundRegistry Shared { get; } = new();

    /// <inheritdoc cref="SoundRegistry.Register(string, Func{string, float[]}, bool)"/>
    public static void Register(string name, Func<string, float[]> recipe, bool loop = false) => Shared.Register(name, recipe, loop);

    /// <inheritdoc cref="SoundRegistry.Register(string, int, Func{string, float[]}, bool)"/>
    public static void Register(string name, int samples, Func<string, float[]> recipe, bool loop = false) => Shared.Register(name, samples, recipe, loop);

    /// <inheritdoc cref="SoundRegistry.Names"/>
    public static IReadOnlyList<string> Names => Shared.Names;

    /// <inheritdoc cref="SoundRegistry.LoopNames"/>
    public static IReadOnlyList<string> LoopNames => Shared.LoopNames;

    public static bool Contains(string name) => Shared.Contains(name);

    /// <inheritdoc cref="SoundRegistry.Get"/>
    public static AudioClip Get(string name) => Shared.Get(name);

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip) => Shared.TryGet(name, out clip);

    /// <inheritdoc cref="SoundRegistry.WarmUp"/>
    public static Task WarmUp(Func<string, bool>? warmLong = null) => Shared.WarmUp(warmLong);

    /// <inheritdoc cref="SoundRegistry.ReleaseSamples"/>
    public static void ReleaseSamples() => Shared.ReleaseSamples();

    /// <inheritdoc cref="SoundRegistry.Export"/>
    public static IReadOnlyList<string> Export(string directory) => Shared.Export(directory);

    /// <inheritdoc cref="SoundRegistry.Synthesize"/>
    public static float[] Synthesize(string name) => Shared.Synthesize(name);
}
