using Stormcover.Game.weapons;
using Stormcover.Game.content.soldiers;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.content.weapons;

/// <summary>
/// Builds the explosion template (inactive; grenades and barrels copy it) and the grenade template
/// that carries it. The copy's <see cref="explosionForce"/> does the push and the damage.
/// </summary>
public static class ExplosionFactory
{
    public static readonly string[] SoundNames = ["explosion_1", "explosion_2", "explosion_3"];

    /// <summary>An inactive explosion object: flash and blast effect first, then the force.</summary>
    public static GameObject CreateTemplate(Transform? parent = null, float radius = 5f, float power = 1000f, float damage = 150f)
    {
        var go = new GameObject("Explosion", parent);
        go.SetActive(false);
        go.AddComponent<ExplosionFlash>();
        var audio = go.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 8f;
        var force = go.AddComponent<explosionForce>();
        force.radius = radius;
        force.power = power;
        force.damage = damage;
        force.waitTime = 5f;
        force.myrotation = Vector3.Zero;
        foreach (var n in SoundNames) force.explodeSounds.Add(SoundBank.Get(n));
        return go;
    }

    /// <summary>An inactive grenade: a small olive body that blows up into a copy of <paramref name="explosion"/>.</summary>
    public static GameObject CreateGrenadeTemplate(GameObject explosion, Transform? parent = null)
    {
        var go = new GameObject("Grenade", parent);
        go.SetActive(false);
        Primitives.Create(PrimitiveShape.Sphere, "Body", go.transform, Vector3.Zero, new Vector3(0.1f, 0.12f, 0.1f), new Color(0.28f, 0.32f, 0.2f));
        Primitives.Create(PrimitiveShape.Cylinder, "Fuse", go.transform, new Vector3(0, 0.07f, 0), new Vector3(0.035f, 0.04f, 0.035f), new Color(0.3f, 0.3f, 0.32f));
        Primitives.Create(PrimitiveShape.Box, "Lever", go.transform, new Vector3(0.025f, 0.05f, 0), new Vector3(0.012f, 0.07f, 0.02f), new Color(0.5f, 0.5f, 0.52f));
        var g = go.AddComponent<Grenade>();
        g.explosionTemplate = explosion;
        return go;
    }
}
