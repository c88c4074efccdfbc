namespace Stormcover.Engine;

/// <summary>The game's clock, read from the current engine.</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.TimeState;

    /// <summary>1 is normal speed, 0.01 slow motion, 0 stops game time.</summary>
    public static float timeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    /// <summary>Seconds of game time this frame (scaled and capped).</summary>
    public static float deltaTime => S.DeltaTime;

    public static float unscaledDeltaTime => S.UnscaledDeltaTime;

    public static float time => (float)TimeState.ToSeconds(S.TimeTicks);

    public static float unscaledTime => (float)TimeState.ToSeconds(S.UnscaledTicks);

    public static float timeSinceLevelLoad => (float)TimeState.ToSeconds(S.TimeTicks - S.LevelLoadTicks);

    public static long frameCount => S.FrameCount;

    public static float maximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }
}
