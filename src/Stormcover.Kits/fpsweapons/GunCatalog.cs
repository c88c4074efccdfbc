namespace Stormcover.Kits.fpsweapons;

/// <summary>How a gun handles: everything the first-person gun and the enemies' guns need.</summary>
public sealed record GunProfile
{
    public required int index { get; init; }
    public required string name { get; init; }

    /// <summary>The shop's three stats, 0..1.</summary>
    public required float accuracy { get; init; }
    public required float range { get; init; }
    public required float damage { get; init; }

    public required float fireInterval { get; init; }
    public required int magazine { get; init; }
    public required float reloadTime { get; init; }
    public bool automatic { get; init; }
    public bool scoped { get; init; }
    public int pellets { get; init; } = 1;
    public required string sound { get; init; }

    /// <summary>Rounds carried beside the magazine when the gun is issued: six magazines, and never fewer than 30 rounds.</summary>
    public int reserve => Math.Max(30, magazine * 6);

    /// <summary>Damage of one ray on the body (before a head zone's factor).</summary>
    public float damagePerRay => scoped ? 100f + 60f * damage : pellets > 1 ? (10f + 10f * damage) : 20f + 30f * damage;

    /// <summary>Longest shot in world units; a scope adds the reach a sniper level's far targets need.</summary>
    public float maxRange => (scoped ? 60f : 25f) + 125f * range;

    /// <summary>Spread (tangent of the half cone) from the hip.</summary>
    public float hipSpread => pellets > 1 ? 0.035f + 0.05f * (1f - accuracy) : 0.012f + 0.05f * (1f - accuracy);

    /// <summary>Spread while aiming (zoom) or through the scope.</summary>
    public float aimSpread => pellets > 1 ? hipSpread * 0.55f : scoped ? 0.0015f + 0.006f * (1f - accuracy) : hipSpread * 0.35f;

    /// <summary>Degrees the view kicks up with each shot.</summary>
    public float recoil => (0.5f + 2.2f * (1f - accuracy)) * (0.6f + 0.8f * damage) * (scoped ? 1.6f : 1f);

    /// <summary>Main camera field of view while aiming.</summary>
    public float zoomFov => scoped ? 12f + 10f * (1f - range) : 45f;

    public float pushForce => 150f + 350f * damage;

    /// <summary>One shot of this gun at the spread it has at the moment of firing.</summary>
    public Shot ShotWith(float spread) => new(damagePerRay, maxRange, pushForce, spread, pellets);
}

/// <summary>The twelve guns, by weapon index 0..11.</summary>
public static class GunCatalog
{
    public const int Count = 12;

    /// <summary>Weapon indices of the sniper rifles.</summary>
    public static readonly int[] SniperIndices = [1, 6, 10, 11];

    public static bool IsSniper(int index) => Array.IndexOf(SniperIndices, index) >= 0;

    private static readonly GunProfile[] Specs =
    [
        new() { index = 0, name = "Carbine", accuracy = 0.5f, range = 0.4f, damage = 0.3f, fireInterval = 0.11f, magazine = 30, reloadTime = 1.9f, automatic = true, sound = "shot_rifle" },
        new() { index = 1, name = "Marksman", accuracy = 0.2f, range = 0.8f, damage = 0.5f, fireInterval = 1.05f, magazine = 5, reloadTime = 2.6f, scoped = true, sound = "sniper_crack" },
        new() { index = 2, name = "Breacher", accuracy = 0.9f, range = 0.2f, damage = 1.0f, fireInterval = 0.85f, magazine = 6, reloadTime = 2.8f, pellets = 8, sound = "shot_shotgun" },
        new() { index = 3, name = "Battle Rifle", accuracy = 0.4f, range = 0.8f, damage = 1.0f, fireInterval = 0.24f, magazine = 20, reloadTime = 2.3f, sound = "shot_heavy" },
        new() { index = 4, name = "Assault Rifle", accuracy = 0.6f, range = 0.4f, damage = 0.5f, fireInterval = 0.1f, magazine = 30, reloadTime = 2.0f, automatic = true, sound = "shot_rifle" },
        new() { index = 5, name = "Machine Pistol", accuracy = 0.1f, range = 0.3f, damage = 0.3f, fireInterval = 0.06f, magazine = 32, reloadTime = 1.5f, automatic = true, sound = "shot_smg" },
        new() { index = 6, name = "Designated Rifle", accuracy = 0.7f, range = 0.8f, damage = 0.6f, fireInterval = 0.45f, magazine = 10, reloadTime = 2.4f, scoped = true, sound = "sniper_crack" },
        new() { index = 7, name = "Compact SMG", accuracy = 0.8f, range = 0.6f, damage = 0.2f, fireInterval = 0.075f, magazine = 40, reloadTime = 1.6f, automatic = true, sound = "shot_smg" },
        new() { index = 8, name = "Light Machine Gun", accuracy = 0.2f, range = 0.9f, damage = 0.8f, fireInterval = 0.09f, magazine = 100, reloadTime = 4.2f, automatic = true, sound = "shot_heavy" },
        new() { index = 9, name = "Auto Shotgun", accuracy = 0.2f, range = 0.5f, damage = 1.0f, fireInterval = 0.3f, magazine = 10, reloadTime = 3.0f, automatic = true, pellets = 8, sound = "shot_shotgun" },
        new() { index = 10, name = "Bolt Sniper", accuracy = 1.0f, range = 0.9f, damage = 0.8f, fireInterval = 1.2f, magazine = 5, reloadTime = 2.8f, scoped = true, sound = "sniper_crack" },
        new() { index = 11, name = "Heavy Sniper", accuracy = 1.0f, range = 1.0f, damage = 1.0f, fireInterval = 1.5f, magazine = 5, reloadTime = 3.4f, scoped = true, sound = "sniper_crack" },
    ];

    public static IReadOnlyList<GunProfile> All => Specs;

    /// <summary>The gun of a weapon index; indices outside 0..11 fall back to the first gun.</summary>
    public static GunProfile Get(int index) => index >= 0 && index < Specs.Length ? Specs[index] : Specs[0];
}
