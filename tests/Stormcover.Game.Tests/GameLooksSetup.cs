using System.Runtime.CompilerServices;
using Stormcover.Game.content;

namespace Stormcover.Game.Tests;

internal static class GameLooksSetup
{
    // As the program does at launch: every screen a test builds finds the game's sprites and style.
#pragma warning disable CA2255 // a test assembly is the one place this start-up belongs
    [ModuleInitializer]
    internal static void Register() => GameLooks.Register();
#pragma warning restore CA2255
}
