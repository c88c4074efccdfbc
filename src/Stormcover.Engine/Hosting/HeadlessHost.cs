namespace Stormcover.Engine;

/// <summary>Runs the frame loop with a fixed step and no window: tests, bots and soak runs.</summary>
public sealed class HeadlessHost(GameEngine engine, double step = 1.0 / 60.0)
{
    public GameEngine Engine { get; } = engine;

    public double StepSeconds { get; } = step;

    /// <summary>Called before each frame (a bot presses its inputs here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Runs up to <paramref name="frames"/> frames or until the game asks to quit; returns frames run.</summary>
    public long Run(long frames)
    {
        long n = 0;
        while (n < frames && !Engine.QuitRequested)
        {
            BeforeFrame?.Invoke();
            Engine.Step(StepSeconds);
            n++;
        }
        return n;
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> of real time pass.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        long limit = (long)Math.Ceiling(maxSeconds / StepSeconds);
        for (long i = 0; i < limit && !Engine.QuitRequested; i++)
        {
            if (condition()) return true;
            BeforeFrame?.Invoke();
            Engine.Step(StepSeconds);
        }
        return condition();
    }

    /// <summary>Runs frames worth <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => Run((long)Math.Round(seconds / StepSeconds));
}
