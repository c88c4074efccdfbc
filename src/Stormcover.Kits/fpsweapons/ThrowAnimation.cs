using Stormcover.Engine;

namespace Stormcover.Kits.fpsweapons;

/// <summary>The first-person arm swing of a grenade throw.</summary>
internal static class ThrowAnimation
{
    public static void Play(GrenadeThrower thrower)
    {
        var anim = thrower.GetComponent<Animation>();
        if (anim is not null && anim[GrenadeThrower.ThrowState] is not null) anim.Play(GrenadeThrower.ThrowState);
    }
}
