using System.Runtime.CompilerServices;
using Stormcover.Game.content.sounds;

namespace Stormcover.Game.Tests;

/// <summary>
/// These tests build the game's scenes and soldiers, which take their sounds from the shared
/// bank; the program registers them at launch, so this assembly does as it loads, whatever test
/// runs first.
/// </summary>
internal static class SoundsAtLoad
{
    [ModuleInitializer]
    internal static void Register() => GameSounds.Register();
}
