namespace Stormcover.Engine;

/// <summary>The engine's clocks. Totals are integer ticks (100 ns) so long runs never drift.</summary>
public sealed class TimeState
{
    public const long TicksPerSecond = 10_000_000;
    private float _timeScale = 1f;

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    public static double ToSeconds(long ticks) => ticks / (double)TicksPerSecond;

    public long TimeTicks { get; private set; }
    public long UnscaledTicks { get; private set; }
    public long LevelLoadTicks { get; private set; }
    public long FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Longest frame that game time will count; a long hitch does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// The game is held as a phone holds an app under a full-screen ad: game time stands still
    /// while real time goes on, whatever the time scale says.
    /// </summary>
    public bool Suspended { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        long real = ToTicks(realSeconds);
        UnscaledTicks += real;
        UnscaledDeltaTime = (float)realSeconds;
        long capped = Math.Min(real, ToTicks(MaximumDeltaTime));
        long scaled = Suspended ? 0 : (long)Math.Round(capped * (double)_timeScale);
        TimeTicks += scaled;
        DeltaTime = (float)ToSeconds(scaled);
    }

    internal void MarkLevelLoaded() => LevelLoadTicks = TimeTicks;
}
