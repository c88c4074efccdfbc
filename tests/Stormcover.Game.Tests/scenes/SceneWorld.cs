/*
 * Loads one level's gameplay scene into a new engine and lets a test advance it in fixed steps.
 * The game keeps its managers in statics, so these are reset before loading and again on disposal,
 * and two worlds cannot be used side by side.
 */
using Stormcover.Game.scene;
using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.scenes;

/// <summary>A fresh engine with the game's scenes registered and one gameplay scene loaded for a level.</summary>
internal sealed class SceneWorld : IDisposable
{
    public const double Step = 1.0 / 30.0;

    public readonly GameEngine engine;

    public SceneWorld(int level, LevelCatalog? catalog = null, bool rethrow = true)
    {
        GameStatics.Reset();
        // Static as well, so it is set after the reset and before the scene loads.
        LevelManager.selectedLevel = level;
        if (catalog is not null) GameplayScenes.Catalog = catalog;
        engine = new GameEngine(new EngineOptions { RethrowExceptions = rethrow, Seed = 11 });
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(GameplayScenes.SceneFor(level)!);
    }

    public GameManager gm => GameManager.instance!;

    public MemoryLogSink log => engine.Log.Memory;

    public void Run(double seconds)
    {
        // Rounds up to whole steps: 0.05 seconds takes two steps of 1/30.
        for (double t = 0; t < seconds; t += Step) engine.Step(Step);
    }

    public void Dispose() => GameStatics.Reset();
}
