using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.levels;
using Stormcover.Kits.character;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// The hovering helicopter the player fights from on helicopter levels: an open cabin around the
/// middle of its floor (the level's helicopter position), rotors turning. The player looks along
/// the level's yaw, so the airframe lies across it and the view goes out of the open side door.
/// It has no colliders: the crouched player must stay in sight of the enemies below, and they in his.
/// </summary>
internal static class HelicopterBuilder
{
    private static readonly Color Hull = new(0.27f, 0.31f, 0.24f);
    private static readonly Color HullDark = new(0.18f, 0.21f, 0.17f);

    public static GameObject Build(Placement at, Transform parent, bool night)
    {
        var root = new GameObject("Helicopter", parent) { layer = KitLayers.Cover };
        root.transform.localPosition = at.Position;
        root.transform.localRotation = Rotation.Euler(0, at.Yaw, 0);
        // Nose to the left of the way the player looks; the side door faces the fight.
        var t = Parts.Group(root.transform, "Airframe", Vector3.Zero, 90f);

        Parts.Box(t, "Floor", new Vector3(0, -0.08f, 0), new Vector3(2.7f, 0.16f, 4.2f), Palette.SteelDark);
        Parts.Box(t, "Belly", new Vector3(0, -0.6f, 0.1f), new Vector3(2.5f, 0.9f, 4.6f), Hull);
        Parts.Box(t, "Roof", new Vector3(0, 2.3f, 0.1f), new Vector3(2.6f, 0.16f, 4.0f), Hull);
        foreach (float x in new[] { -1.3f, 1.3f })
            foreach (float z in new[] { -1.9f, 1.9f })
                Parts.Box(t, "Pillar", new Vector3(x, 1.1f, z), new Vector3(0.14f, 2.3f, 0.14f), HullDark);
        Parts.Box(t, "Bulkhead", new Vector3(0, 1.1f, 2.05f), new Vector3(2.6f, 2.3f, 0.12f), Hull);
        // Cockpit at the nose: a low wall with glass over it.
        Parts.Box(t, "Cockpit Wall", new Vector3(0, 0.35f, -2.2f), new Vector3(2.5f, 0.9f, 0.3f), Hull);
        Parts.Box(t, "Nose", new Vector3(0, 0.2f, -3.2f), new Vector3(2.2f, 1.7f, 1.8f), Hull);
        Parts.Shape(PrimitiveShape.Sphere, t, "Nose Cap", new Vector3(0, 0.15f, -4.05f), new Vector3(2.1f, 1.6f, 1.2f), Hull);
        Parts.Box(t, "Canopy", new Vector3(0, 1.35f, -3.0f), new Vector3(2.0f, 0.9f, 1.5f), night ? Palette.GlassNight : Palette.GlassDay);
        Parts.Box(t, "Engine", new Vector3(0, 2.7f, 0.8f), new Vector3(1.3f, 0.7f, 2.4f), HullDark);
        Parts.Box(t, "Tail Boom", new Vector3(0, 1.3f, 5.4f), new Vector3(0.6f, 0.6f, 6.8f), Hull);
        Parts.Box(t, "Fin", new Vector3(0, 2.3f, 8.6f), new Vector3(0.15f, 1.8f, 1.0f), Hull);
        Parts.Box(t, "Stabiliser", new Vector3(0, 1.4f, 7.9f), new Vector3(2.0f, 0.1f, 0.6f), Hull);
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            Parts.Box(t, "Skid", new Vector3(x, -1.5f, 0.2f), new Vector3(0.12f, 0.12f, 4.6f), Palette.SteelDark);
            foreach (float z in new[] { -1.2f, 1.5f })
                Parts.Box(t, "Skid Strut", new Vector3(x * 0.92f, -1.2f, z), new Vector3(0.1f, 0.7f, 0.1f), Palette.SteelDark);
        }
        Parts.Glow(PrimitiveShape.Sphere, t, "Light Port", new Vector3(-1.3f, 2.2f, -1.9f), new Vector3(0.18f, 0.18f, 0.18f), new Color(1f, 0.15f, 0.1f));
        Parts.Glow(PrimitiveShape.Sphere, t, "Light Starboard", new Vector3(1.3f, 2.2f, -1.9f), new Vector3(0.18f, 0.18f, 0.18f), new Color(0.2f, 1f, 0.3f));

        // Main rotor: a hub and four blades on a spinning pivot; the tail rotor on the fin.
        Parts.Post(t, "Mast", new Vector3(0, 3.0f, 0.6f), 0.2f, 0.5f, Palette.SteelDark);
        var rotor = Parts.Group(t, "Rotor", new Vector3(0, 3.55f, 0.6f));
        rotor.gameObject.AddComponent<Spin>().degreesPerSecond = 900f;
        Parts.Post(rotor, "Hub", new Vector3(0, -0.1f, 0), 0.5f, 0.2f, Palette.SteelDark);
        for (int i = 0; i < 4; i++)
        {
            var blade = Parts.Group(rotor, "Blade Arm", Vector3.Zero, i * 90f);
            Parts.Box(blade, "Blade", new Vector3(0, 0, -3.1f), new Vector3(0.32f, 0.05f, 6.0f), Palette.Rubber);
        }
        var tail = Parts.Group(t, "Tail Rotor", new Vector3(0.18f, 2.3f, 8.6f));
        var spin = tail.gameObject.AddComponent<Spin>();
        spin.axis = Vector3.UnitX;
        spin.degreesPerSecond = 1400f;
        Parts.Box(tail, "Tail Blade", Vector3.Zero, new Vector3(0.04f, 1.7f, 0.18f), Palette.Rubber);
        Parts.Box(tail, "Tail Blade", Vector3.Zero, new Vector3(0.04f, 0.18f, 1.7f), Palette.Rubber);
        return root;
    }
}
