using System.Runtime.CompilerServices;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.Tests;

internal static class KitSpritesSetup
{
    // The kits draw by sprite name and the game brings the drawings; here plain squares stand in.
    private static readonly string[] KitSprites = ["circle", "ring", "aim", "crouch", "fire", "grenade", "knife", "pause", "reload"];

#pragma warning disable CA2255 // a test assembly is the one place this start-up belongs
    [ModuleInitializer]
    internal static void Register()
    {
        foreach (var name in KitSprites)
            if (!SpriteLibrary.TryGet(name, out _)) SpriteLibrary.Add(new Sprite(name, 8, 8, () => Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray()));
    }
#pragma warning restore CA2255
}
