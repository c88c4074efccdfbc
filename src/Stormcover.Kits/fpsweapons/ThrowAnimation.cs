namespace Stormcover.Kits.fpsweapons;

/// <summary>The first-person arm swing of a grenade throw.</summary>
internal static class ThrowAnimation
{
    public static void Play(GrenadeThrower thrower) => _ = thrower;
}
