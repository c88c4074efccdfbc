using Stormcover.Game.gameplay;
using System.Numerics;
using System.Text.Json.Serialization;

namespace Stormcover.Game.content.levels;

// The shape of levels.json. Yaw is in degrees about +Y: 0 looks along -Z, 90 along -X,
// 180 along +Z, 270 along +X (the engine's Rotation.Euler(0, yaw, 0)). Positions are metres,
// Y up; a position is where the feet are.

/// <summary>A point with the direction to face.</summary>
public sealed record Placement
{
    [JsonRequired] public Vector3 Position { get; init; }
    public float Yaw { get; init; }
}

/// <summary>One enemy of a level, with the wave it fights in.</summary>
public sealed record EnemySpawn
{
    /// <summary>Unique within the level; names the scene object.</summary>
    [JsonRequired] public string Id { get; init; } = "";
    [JsonRequired] public EnemyKind Kind { get; init; }
    /// <summary>Index into <see cref="LevelDefinition.Waves"/>.</summary>
    [JsonRequired] public int Wave { get; init; }
    [JsonRequired] public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    /// <summary>Stands on a roof top of the map (or on top of a tall prop); never walks.</summary>
    public bool OnRoof { get; init; }
    public bool Crouched { get; init; }
    /// <summary>Spots the enemy walks to, in order, once its wave is on.</summary>
    public IReadOnlyList<Vector3> AdvanceTo { get; init; } = [];
}

/// <summary>A cover or barrier object; a size left out takes the kind's usual size.</summary>
public sealed record CoverObject
{
    [JsonRequired] public CoverKind Kind { get; init; }
    [JsonRequired] public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    /// <summary>Width (local X), height, depth (local Z).</summary>
    public Vector3? Size { get; init; }

    [JsonIgnore] public Vector3 EffectiveSize => Size ?? DefaultSize(Kind);

    public static Vector3 DefaultSize(CoverKind kind) => kind switch
    {
        CoverKind.sandbags => new Vector3(2.4f, 1.0f, 0.8f),
        CoverKind.crate_stack => new Vector3(2.0f, 1.4f, 1.2f),
        CoverKind.low_wall => new Vector3(3.0f, 1.1f, 0.5f),
        CoverKind.car => new Vector3(4.2f, 1.4f, 1.9f),
        CoverKind.concrete_barrier => new Vector3(3.0f, 1.0f, 0.6f),
        _ => Vector3.One,
    };
}

/// <summary>One wave: how many kills clear it and where the player fights it from.</summary>
public sealed record WaveDefinition
{
    [JsonRequired] public int WaveEnemy { get; init; }
    /// <summary>Where the player runs to before this wave; the yaw is the way the player faces on arrival.</summary>
    public Placement? Destination { get; init; }
    /// <summary>Shown once the player sets off towards the destination.</summary>
    public CoverObject? Cover { get; init; }
    /// <summary>Shown when the player arrives at the destination.</summary>
    public CoverObject? Barrier { get; init; }
}

/// <summary>A level-specific object; a size left out takes the kind's usual size.</summary>
public sealed record PropPlacement
{
    [JsonRequired] public PropKind Kind { get; init; }
    [JsonRequired] public Vector3 Position { get; init; }
    public float Yaw { get; init; }
    public Vector3? Size { get; init; }

    [JsonIgnore] public Vector3 EffectiveSize => Size ?? DefaultSize(Kind);

    /// <summary>Kinds whose top a character can stand on.</summary>
    [JsonIgnore] public bool HasStandableTop => Kind is PropKind.container or PropKind.watchtower or PropKind.truck;

    public static Vector3 DefaultSize(PropKind kind) => kind switch
    {
        PropKind.crate => new Vector3(1.2f, 1.2f, 1.2f),
        PropKind.barrel_explosive => new Vector3(0.8f, 1.2f, 0.8f),
        PropKind.barrel => new Vector3(0.8f, 1.2f, 0.8f),
        PropKind.car => new Vector3(4.2f, 1.4f, 1.9f),
        PropKind.truck => new Vector3(2.6f, 3.2f, 8.0f),
        PropKind.container => new Vector3(12.2f, 2.6f, 2.44f),
        PropKind.sandbags => new Vector3(2.4f, 1.0f, 0.8f),
        PropKind.fence => new Vector3(6.0f, 2.2f, 0.15f),
        PropKind.lamp => new Vector3(0.3f, 7.0f, 0.3f),
        PropKind.watchtower => new Vector3(3.0f, 6.0f, 3.0f),
        _ => Vector3.One,
    };
}

/// <summary>
/// How hard a level's enemies fight, as scales on their kind's usual figures: 1 is the usual,
/// below 1 is kinder to the player. Left out of a level, every scale is 1.
/// </summary>
public sealed record EnemyDifficulty
{
    /// <summary>How close their shots fall: 0.5 spreads them twice as wide, 2 half as wide.</summary>
    public float Accuracy { get; init; } = 1f;
    /// <summary>Damage of each shot and each strike.</summary>
    public float Damage { get; init; } = 1f;
    /// <summary>Time from seeing the player (or seeing them again) to the first shot.</summary>
    public float Reaction { get; init; } = 1f;

    public static readonly EnemyDifficulty Usual = new();
}

/// <summary>One playable level as written in levels.json.</summary>
public sealed record LevelDefinition
{
    [JsonRequired] public int Index { get; init; }
    [JsonRequired] public LevelMap? Map { get; init; }
    [JsonRequired] public LevelType LevelType { get; init; }
    [JsonPropertyName("headshots_required")] public int HeadshotsRequired { get; init; }
    [JsonPropertyName("timeInSeconds_required")] public int TimeInSecondsRequired { get; init; }
    [JsonRequired] public int Cash { get; init; }
    public bool DontAutoRun { get; init; }
    public bool HelicopterLevel { get; init; }
    public bool SniperLevel { get; init; }
    [JsonRequired] public string LevelDescription { get; init; } = "";
    [JsonRequired] public Placement? PlayerStart { get; init; }
    /// <summary>On helicopter levels: where the hovering helicopter is (the middle of its cabin floor).</summary>
    public Placement? Helicopter { get; init; }
    [JsonRequired] public IReadOnlyList<EnemySpawn> Enemies { get; init; } = [];
    [JsonRequired] public IReadOnlyList<WaveDefinition> Waves { get; init; } = [];
    public IReadOnlyList<PropPlacement> Props { get; init; } = [];
    /// <summary>How hard the enemies fight; absent, the usual.</summary>
    public EnemyDifficulty? Difficulty { get; init; }

    /// <summary>Where the player fights wave <paramref name="wave"/> from: its destination, else the start.</summary>
    public Vector3 FightPosition(int wave)
    {
        for (int w = Math.Min(wave, Waves.Count - 1); w >= 0; w--)
            if (Waves[w].Destination is { } d) return d.Position;
        return PlayerStart?.Position ?? Vector3.Zero;
    }
}
