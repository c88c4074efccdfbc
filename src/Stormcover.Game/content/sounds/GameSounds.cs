using Stormcover.Engine;

namespace Stormcover.Game.content.sounds;

/// <summary>
/// Every sound of the game, by the name the game plays it under. The program registers them at
/// launch; so does any test or bench that plays the game without it.
/// </summary>
public static class GameSounds
{
    private const int Rate = SoundBank.SampleRate;

    private static readonly Lock Gate = new();
    private static bool _shared;

    /// <summary>Fills the shared <see cref="SoundBank"/>. Calling it again does nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_shared) return;
            Register(SoundBank.Shared);
            _shared = true;
        }
    }

    /// <summary>The music loop of the day or the night map (the menu plays the day's).</summary>
    public static string MusicOf(bool night) => night ? "music_night" : "music_day";

    /// <summary>Registers every sound of the game into <paramref name="bank"/>, which must not hold any of them yet.</summary>
    public static void Register(SoundRegistry bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (bank.SampleRate != Rate)
            throw new ArgumentException($"The game's sounds are made at {Rate} Hz, not {bank.SampleRate}.", nameof(bank));

        bank.Register("shot_pistol", n => WeaponSounds.Shot(n, Rate, WeaponSounds.Pistol));
        bank.Register("shot_rifle", n => WeaponSounds.Shot(n, Rate, WeaponSounds.Rifle));
        bank.Register("shot_smg", n => WeaponSounds.Shot(n, Rate, WeaponSounds.Smg));
        bank.Register("shot_shotgun", n => WeaponSounds.Shot(n, Rate, WeaponSounds.Shotgun));
        bank.Register("shot_heavy", n => WeaponSounds.Shot(n, Rate, WeaponSounds.Heavy));
        bank.Register("sniper_crack", n => WeaponSounds.SniperCrack(n, Rate));
        bank.Register("explosion_1", n => ExplosionSounds.Explosion(n, Rate, 1));
        bank.Register("explosion_2", n => ExplosionSounds.Explosion(n, Rate, 2));
        bank.Register("explosion_3", n => ExplosionSounds.Explosion(n, Rate, 3));
        bank.Register("knife_swish_1", n => BladeSounds.Swish(n, Rate, 1));
        bank.Register("knife_swish_2", n => BladeSounds.Swish(n, Rate, 2));
        bank.Register("knife_swish_3", n => BladeSounds.Swish(n, Rate, 3));
        bank.Register("knife_ready", n => BladeSounds.Ready(n, Rate));
        bank.Register("melee_hit", n => ImpactSounds.MeleeHit(n, Rate));
        bank.Register("bullet_impact", n => ImpactSounds.BulletImpact(n, Rate));
        bank.Register("ricochet", n => ImpactSounds.Ricochet(n, Rate));
        bank.Register("reload", n => WeaponSounds.Reload(n, Rate));
        bank.Register("empty_click", n => WeaponSounds.EmptyClick(n, Rate));
        bank.Register("grenade_pin", n => WeaponSounds.GrenadePin(n, Rate));
        bank.Register("footstep", n => ImpactSounds.Footstep(n, Rate));
        bank.Register("ui_click", n => InterfaceSounds.UiClick(n, Rate));
        bank.Register("popup_chime", n => InterfaceSounds.PopupChime(n, Rate));
        bank.Register("level_complete", n => InterfaceSounds.LevelComplete(n, Rate));
        bank.Register("level_failed", n => InterfaceSounds.LevelFailed(n, Rate));
        bank.Register("heartbeat", n => InterfaceSounds.Heartbeat(n, Rate), loop: true);
        bank.Register("heal", n => InterfaceSounds.Heal(n, Rate));
        bank.Register("rain_loop", n => AmbienceSounds.Rain(n, Rate), loop: true);
        // Long loops: the length is known up front, the samples are made on first use.
        bank.Register(MusicOf(night: false), MusicSounds.DaySamples, MusicSounds.Day, loop: true);
        bank.Register(MusicOf(night: true), MusicSounds.NightSamples, MusicSounds.Night, loop: true);
    }
}
