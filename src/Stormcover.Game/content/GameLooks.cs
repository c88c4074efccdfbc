using Stormcover.Engine.UI;
using Stormcover.Game.content.overlays;
using Stormcover.Game.content.palette;
using Stormcover.Game.content.sprites;

namespace Stormcover.Game.content;

/// <summary>
/// Puts the game's look into the engine at launch: its sprites and overlays into the sprite
/// library, its palette into the widget style. The program, and the tests and benchmarks that
/// build the game's screens, call it before building any scene.
/// </summary>
public static class GameLooks
{
    private static readonly Lock Gate = new();
    private static bool _registered;

    public static void Register()
    {
        lock (Gate)
        {
            // Once: images built earlier keep the sprites they were given.
            if (_registered) return;
            GameSprites.Register();
            Overlays.Register();
            UiStyle.Use(Palette.Ui.style);
            _registered = true;
        }
    }
}
