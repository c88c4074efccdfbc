using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.palette;
using Stormcover.Game.progress;

namespace Stormcover.Game.content.startup;

/// <summary>
/// Stands in for the menu scene "MAINMENU" until the real menu exists: it opens the first level's
/// gameplay scene, so the start-up scene and a level's menu button have somewhere to go. Replaced
/// by the menu's own builder.
/// </summary>
public static class MainMenuStandIn
{
    public const string Name = "MAINMENU";

    public static void Build()
    {
        var canvas = UiBuilder.Canvas("MenuStandIn", 0);
        UiBuilder.Image(canvas.transform, "Backdrop", UiPlace.Fill(), "white", Color.FromBytes(18, 20, 24));
        UiBuilder.Heading(canvas.transform, "Loading", UiPlace.Center(800, 80), "LOADING MISSION 1", 48, Palette.Ui.accent);
        canvas.gameObject.AddComponent<OpenFirstLevel>();
    }

    private sealed class OpenFirstLevel : Component
    {
        protected override void Start()
        {
            LevelManager.selectedLevel = 0;
            if (GameplayScenes.SceneFor(0) is { } scene) SceneManager.LoadScene(scene);
        }
    }
}
