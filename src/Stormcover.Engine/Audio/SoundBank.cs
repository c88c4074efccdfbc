using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Engine;

/// <summary>
/// Every sound of the game, made in code. A clip is synthesised the first time it is asked for
/// and kept; the same name always gives the same samples. The two music loops are made lazily
/// even then: their samples appear when they are first played or read.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly Dictionary<string, Func<string, float[]>> Recipes = new(StringComparer.Ordinal)
    {
        ["shot_pistol"] = n => WeaponSounds.Shot(n, SampleRate, WeaponSounds.Pistol),
        ["shot_rifle"] = n => WeaponSounds.Shot(n, SampleRate, WeaponSounds.Rifle),
        ["shot_smg"] = n => WeaponSounds.Shot(n, SampleRate, WeaponSounds.Smg),
        ["shot_shotgun"] = n => WeaponSounds.Shot(n, SampleRate, WeaponSounds.Shotgun),
        ["shot_heavy"] = n => WeaponSounds.Shot(n, SampleRate, WeaponSounds.Heavy),
        ["sniper_crack"] = n => WeaponSounds.SniperCrack(n, SampleRate),
        ["explosion_1"] = n => ExplosionSounds.Explosion(n, SampleRate, 1),
        ["explosion_2"] = n => ExplosionSounds.Explosion(n, SampleRate, 2),
        ["explosion_3"] = n => ExplosionSounds.Explosion(n, SampleRate, 3),
        ["knife_swish_1"] = n => BladeSounds.Swish(n, SampleRate, 1),
        ["knife_swish_2"] = n => BladeSounds.Swish(n, SampleRate, 2),
        ["knife_swish_3"] = n => BladeSounds.Swish(n, SampleRate, 3),
        ["knife_ready"] = n => BladeSounds.Ready(n, SampleRate),
        ["melee_hit"] = n => ImpactSounds.MeleeHit(n, SampleRate),
        ["bullet_impact"] = n => ImpactSounds.BulletImpact(n, SampleRate),
        ["ricochet"] = n => ImpactSounds.Ricochet(n, SampleRate),
        ["reload"] = n => WeaponSounds.Reload(n, SampleRate),
        ["empty_click"] = n => WeaponSounds.EmptyClick(n, SampleRate),
        ["grenade_pin"] = n => WeaponSounds.GrenadePin(n, SampleRate),
        ["footstep"] = n => ImpactSounds.Footstep(n, SampleRate),
        ["ui_click"] = n => InterfaceSounds.UiClick(n, SampleRate),
        ["popup_chime"] = n => InterfaceSounds.PopupChime(n, SampleRate),
        ["level_complete"] = n => InterfaceSounds.LevelComplete(n, SampleRate),
        ["level_failed"] = n => InterfaceSounds.LevelFailed(n, SampleRate),
        ["heartbeat"] = n => InterfaceSounds.Heartbeat(n, SampleRate),
        ["heal"] = n => InterfaceSounds.Heal(n, SampleRate),
        ["rain_loop"] = n => AmbienceSounds.Rain(n, SampleRate),
    };

    // Long loops: the length is known up front, the samples are made on first use.
    private static readonly Dictionary<string, (int Samples, Func<string, float[]> Make)> LazyRecipes = new(StringComparer.Ordinal)
    {
        ["music_day"] = (MusicSounds.DaySamples, MusicSounds.Day),
        ["music_night"] = (MusicSounds.NightSamples, MusicSounds.Night),
    };

    /// <summary>Clips meant to be played looped; each runs into its own start without a seam.</summary>
    public static IReadOnlyCollection<string> LoopNames { get; } = new[] { "music_day", "music_night", "rain_loop", "heartbeat" };

    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = Names0().ToDictionary(
        n => n, n => new Lazy<AudioClip>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    private static IEnumerable<string> Names0() => Recipes.Keys.Concat(LazyRecipes.Keys);

    /// <summary>Every name the bank knows, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Names0().ToArray();

    public static bool Contains(string name) => Clips.ContainsKey(name);

    /// <summary>The named clip, made on first call and cached.</summary>
    /// <exception cref="KeyNotFoundException">The bank has no sound of that name.</exception>
    public static AudioClip Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        throw new KeyNotFoundException($"The sound bank has no sound '{name}' (known: {string.Join(", ", Names)}).");
    }

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        if (name is not null && Clips.TryGetValue(name, out var lazy))
        {
            clip = lazy.Value;
            return true;
        }
        clip = null;
        return false;
    }

    /// <summary>
    /// Makes every sound, music included, on worker threads, so later Gets and first plays do
    /// not stall a frame. Safe to call more than once and alongside Get.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
        Parallel.ForEach(Names, name => { _ = Get(name).Data; }));

    /// <summary>Writes every sound as a WAV file named after it into <paramref name="directory"/>; returns the paths.</summary>
    public static IReadOnlyList<string> Export(string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>(Names.Count);
        foreach (var name in Names)
        {
            var path = Path.Combine(directory, name + ".wav");
            WaveFile.Write(Get(name), path);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Synthesises a sound afresh, bypassing the cache (for checks that it is deterministic).</summary>
    internal static float[] Synthesize(string name)
    {
        if (LazyRecipes.TryGetValue(name, out var lazy)) return lazy.Make(name);
        if (Recipes.TryGetValue(name, out var make)) return make(name);
        throw new KeyNotFoundException($"The sound bank has no sound '{name}'.");
    }

    private static AudioClip Make(string name)
    {
        if (LazyRecipes.TryGetValue(name, out var lazy))
            return new AudioClip(name, lazy.Samples, SampleRate, () => lazy.Make(name));
        return new AudioClip(name, Recipes[name](name), SampleRate);
    }
}
