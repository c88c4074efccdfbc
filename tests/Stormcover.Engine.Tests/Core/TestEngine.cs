using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

/// <summary>A fresh engine that rethrows, stepped at a fixed 60 frames a second.</summary>
internal static class TestEngine
{
    public const double Step = 1.0 / 60.0;

    public static GameEngine Create() => new(new EngineOptions { RethrowExceptions = true });

    public static void Frames(this GameEngine e, int n)
    {
        for (int i = 0; i < n; i++) e.Step(Step);
    }
}
