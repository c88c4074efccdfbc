namespace Stormcover.Autoplay;

/// <summary>
/// How the bot plays: how fast it sees, turns and settles its aim, and which tactics it knows.
/// <see cref="Sharp"/> is the bot that proves every level can be won; <see cref="Human"/> plays
/// as a new player does, to measure how hard each level is for one.
/// </summary>
public sealed record BotStyle
{
    public required string name { get; init; }

    /// <summary>Seconds from seeing a new target (or one that showed again) to starting to move the aim.</summary>
    public float reaction { get; init; }

    /// <summary>Jitter of the reaction, seconds either way.</summary>
    public float reactionJitter { get; init; }

    /// <summary>Degrees per second the view can turn at most (a wrist's flick for a player).</summary>
    public float turnRate { get; init; } = 420f;

    /// <summary>Share of the aim error taken per 60 Hz frame: how eagerly the view closes on the point.</summary>
    public float turnShare { get; init; } = 0.3f;

    /// <summary>Errors below this many degrees are taken whole, so the sights settle instead of creeping.</summary>
    public float snapBelow { get; init; } = 0.6f;

    /// <summary>A flick lands off the point by this share of the angle turned (plus <see cref="driftFloor"/> degrees)...</summary>
    public float driftShare { get; init; }

    public float driftFloor { get; init; }

    /// <summary>...and settles onto it with this time constant, in seconds.</summary>
    public float settleTime { get; init; } = 0.3f;

    /// <summary>Degrees of the hand's slow wander that never settles (in the unzoomed view; zoomed and scoped it is smaller by the look speed).</summary>
    public float wobble { get; init; }

    /// <summary>Degrees a press of the trigger knocks the sights off the mark in the unzoomed view (they settle as a flick does).</summary>
    public float clickPull { get; init; }

    /// <summary>Share of the target's angular size the sights must be within before a shot.</summary>
    public float fireTolerance { get; init; } = 0.8f;

    /// <summary>Clicks per second at most with a gun that fires once per click.</summary>
    public float clickRate { get; init; } = 30f;

    /// <summary>Picks the threat that shoots at the player and is nearest, before what is in front of the sights.</summary>
    public bool threatFirst { get; init; }

    /// <summary>Tops up the magazine in cover; otherwise reloads only when it is empty.</summary>
    public bool tacticalReload { get; init; }

    /// <summary>Ducks behind cover while reloading and when a sniper's scope glints at the player.</summary>
    public bool usesCover { get; init; }

    public bool grenades { get; init; }

    /// <summary>Keeps aiming while ducked after a hard hit (a new player only hides).</summary>
    public bool aimsWhileDucked { get; init; }

    /// <summary>
    /// Knows only the enemies it has seen on screen (within this many degrees of the sights, in
    /// the open) or that hit it; 0 knows every enemy's place, as the sharp bot does.
    /// </summary>
    public float noticeAngle { get; init; }

    /// <summary>Shots at a target that never land: try another after this many seconds.</summary>
    public float giveUpAfter { get; init; } = 5f;

    /// <summary>Plays to win: instant eyes, a fast steady hand, every tactic the player has.</summary>
    public static readonly BotStyle Sharp = new()
    {
        name = "normal",
        threatFirst = true,
        tacticalReload = true,
        usesCover = true,
        grenades = true,
        aimsWhileDucked = true,
    };

    /// <summary>
    /// A new player with a mouse: a quarter second to react, a turn no faster than a quick wrist,
    /// a flick that lands off the mark and settles, a hand that wanders a little, shots when the
    /// crosshair is roughly on, a reload only when the gun is empty, no grenades; it knows only the
    /// enemies it has seen or that hit it, and looks about the street ahead for the rest.
    /// </summary>
    public static readonly BotStyle Human = new()
    {
        name = "human",
        reaction = 0.25f,
        reactionJitter = 0.06f,
        turnRate = 180f,
        turnShare = 0.12f,
        snapBelow = 0f,
        driftShare = 0.12f,
        driftFloor = 1f,
        settleTime = 0.4f,
        wobble = 0.8f,
        clickPull = 1.5f,
        fireTolerance = 1.6f,
        clickRate = 5f,
        noticeAngle = 40f,
        giveUpAfter = 8f,
    };

    /// <summary>The style named on the command line ("human"), or null for an unknown name.</summary>
    public static BotStyle? Named(string name) => name switch
    {
        "normal" => Sharp,
        "human" => Human,
        _ => null,
    };
}
