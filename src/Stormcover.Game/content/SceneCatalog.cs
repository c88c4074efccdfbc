using Stormcover.Engine;

namespace Stormcover.Game.content;

/// <summary>Every scene of the game, registered by name.</summary>
public static class SceneCatalog
{
    public const string StartupScene = startup.StartupScene.Name;

    public static void RegisterAll(SceneSystem scenes)
    {
        scenes.Register(StartupScene, startup.StartupScene.Build);
        // Until the menu scene is built, "MAINMENU" opens the first level.
        scenes.Register(startup.MainMenuStandIn.Name, startup.MainMenuStandIn.Build);
        scenes.Register(dev.SandboxScene.Name, dev.SandboxScene.Build);
        scenes.Register(dev.RangeScene.Name, dev.RangeScene.Build);
        gameplay.GameplayScenes.Register(scenes);
    }
}
