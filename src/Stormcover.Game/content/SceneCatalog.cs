using Stormcover.Engine;

namespace Stormcover.Game.content;

/// <summary>Every scene of the game, registered by name.</summary>
public static class SceneCatalog
{
    public const string StartupScene = "Startup";

    public static void RegisterAll(SceneSystem scenes)
    {
        // The start-up scene will hold the ad manager and its consent step.
        scenes.Register(StartupScene, static () => _ = new GameObject("Startup"));
        scenes.Register(dev.SandboxScene.Name, dev.SandboxScene.Build);
        scenes.Register(dev.RangeScene.Name, dev.RangeScene.Build);
        gameplay.GameplayScenes.Register(scenes);
        menu.MenuScene.Register(scenes);
    }
}
