/*
 * Assembles a barrel from coloured cylinders, one collider, a rigid body and the component that
 * holds its health and explosion. The object's origin is at the foot of the drum, so a position on
 * the ground stands it there.
 */
using Stormcover.Game.weapons;
using Stormcover.Game.content.soldiers;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.content.weapons;

/// <summary>Explosive barrels: loose red drums that blow up when shot enough or caught in a blast.</summary>
public static class BarrelFactory
{
    public static GameObject Create(Transform? parent, Vector3 position, GameObject? explosionTemplate, float health = 30f)
    {
        var go = new GameObject("ExplosiveBarrel", parent) { layer = KitLayers.Props };
        // Relative to the parent when there is one, so a world position only fits a parent that is
        // not moved, turned or scaled.
        go.transform.localPosition = position;
        var red = new Color(0.72f, 0.12f, 0.08f);
        Primitives.Create(PrimitiveShape.Cylinder, "Drum", go.transform, new Vector3(0, 0.45f, 0), new Vector3(0.58f, 0.9f, 0.58f), red);
        Primitives.Create(PrimitiveShape.Cylinder, "RimTop", go.transform, new Vector3(0, 0.88f, 0), new Vector3(0.6f, 0.04f, 0.6f), red * 0.7f);
        Primitives.Create(PrimitiveShape.Cylinder, "RimMid", go.transform, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.04f, 0.6f), red * 0.7f);
        Primitives.Create(PrimitiveShape.Cylinder, "Band", go.transform, new Vector3(0, 0.62f, 0), new Vector3(0.59f, 0.12f, 0.59f), new Color(0.95f, 0.78f, 0.1f));
        Primitives.Create(PrimitiveShape.Cylinder, "Cap", go.transform, new Vector3(0.14f, 0.91f, 0.1f), new Vector3(0.08f, 0.03f, 0.08f), new Color(0.2f, 0.2f, 0.2f));
        // One capsule stands for all the cylinders: centred at 0.45 with height 0.9 it spans 0 to
        // 0.9 like the drum, and its radius of 0.3 matches the 0.6-wide rims. Resize them
        // together.
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 0.3f;
        col.height = 0.9f;
        col.center = new Vector3(0, 0.45f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.radius = 0.4f;
        var barrel = go.AddComponent<ExplosiveBarrel>();
        barrel.health = health;
        barrel.explosionTemplate = explosionTemplate;
        return go;
    }
}
